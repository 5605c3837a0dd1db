/*
 * Checks that the menu screens allocate no memory while frames pass without input. Idle hands 120
 * direct FrameUpdate calls to Allocation.Smallest, and each test expects zero from it. Screens are
 * opened and run for a few frames before measuring, so the work of opening is not counted.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class MenuIdleTests
{
    /// <summary>A keyboard with nothing pressed (the capture reads it every frame).</summary>
    private sealed class Quiet : IInput
    {
        public bool WentDown(Key key) => false;
        public bool IsHeld(Key key) => false;
        public bool WentUp(Key key) => false;
        public bool WentDown(MouseButton button) => false;
        public bool IsHeld(MouseButton button) => false;
        public bool WentUp(MouseButton button) => false;
        public bool AnyKeyWentDown => false;
        public System.Numerics.Vector2 Pointer => default;
        public System.Numerics.Vector2 Wheel => default;
        public ReadOnlySpan<char> TypedChars => default;
    }

    /// <summary>
    /// Only the screen's own update is measured, not the rest of a frame. The time passed in starts
    /// at 0 and grows by a sixtieth of a second per call.
    /// </summary>
    private static long Idle(TitleWorld w, Screen s)
        => Allocation.Smallest(() =>
        {
            for (int i = 0; i < 120; i++) s.FrameUpdate(i / 60f, w.In, false);
        });

    [Theory]
    [InlineData(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, -1)]
    [InlineData(Setting.Screen.s_GameMenuOption, GameMenuScreen.PageLayer, -1)]
    [InlineData(Setting.Screen.s_GameMenuOption, GameMenuOptionScreen.TitleLayer, 99)]
    [InlineData(Setting.Screen.s_GameMenuLoad, GameMenuScreen.PageLayer, -1)]
    [InlineData(Setting.Screen.s_GameMenuSkill, GameMenuScreen.PageLayer, -1)]
    [InlineData(Setting.Screen.s_GameMenuKeyConfig, GameMenuKeyConfigScreen.HubLayer, -1)]
    [InlineData(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer, -1)]
    public void TheHubAndEveryPageAllocateNothingOnIdleFrames(Setting.Screen kind, uint layer, int slot8)
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        // The slot is filled before opening, and the title's form of the options page is opened
        // with 99 in it.
        w.H.Sp.select[8] = slot8;
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var s = w.Open<Screen>(kind, layer);
        w.H.Frames(3);
        // A script still queued would mean the opening had not finished, and its work could show
        // up in the measurement.
        Assert.Empty(w.H.Sp.scriptQueue);
        Assert.Equal(0, Idle(w, s));
    }

    [Fact]
    public void CapturingAKeyAllocatesNothingWhileNoKeyIsPressed()
    {
        using var w = new TitleWorld();
        var keys = w.Open<GameMenuKeyConfigScreen>(Setting.Screen.s_GameMenuKeyConfig, GameMenuKeyConfigScreen.HubLayer);
        // The quiet keyboard is in place before the press below starts the capture, so no key can
        // end it.
        keys.Keys = new Quiet();
        w.H.Frame();
        w.Press(0);
        Assert.Equal(1, keys.selectState);
        Assert.Equal(0, Idle(w, keys));
        // The capture must still be waiting; otherwise the zero above would have been measured on
        // some other state.
        Assert.Equal(1, keys.selectState);
    }
}
