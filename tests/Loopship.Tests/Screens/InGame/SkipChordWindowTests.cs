using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The message window's go-ahead under the held skip chord (Cancel and Down): it goes on as a press does, and where
/// the skip stop swallows a press (the glow of offered commands) the chord stays stopped until it is let go.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkipChordWindowTests : IDisposable
{
    private const int Cancel = 1, Down = 8;
    private readonly ScreenHarness _h = new();
    private readonly CommandStore _s;
    private readonly KeyInput _in = new();

    public SkipChordWindowTests()
    {
        _s = new CommandStore(players: 12);
        _h.Input = _in;
        _h.LoadAllGroups();
        _s.Gd.baseData.day = 2;
        _s.Gd.baseData.state = 8;
        _h.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        _h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        Assert.IsType<InterfaceScreen>(_h.Map[50]);
    }

    public void Dispose()
    {
        _s.Dispose();
        _h.Dispose();
    }

    private void Hold(bool on)
    {
        _in.Pressed.Clear();
        _in.Down.Clear();
        if (on) _in.Down.UnionWith(new[] { Cancel, Down });
    }

    // commands offered, skip stop on -> whether the held chord gives the go-ahead at once
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_held_chord_gives_the_go_ahead_unless_the_skip_stop_holds_it(bool offered, bool stop, bool goesOn)
    {
        var gd = _s.Gd;
        gd.pf_skipStopAtRavud = stop;
        if (!offered) gd.actionsCanSelect.Clear();
        Hold(true);
        _h.Frame();
        Assert.Equal(goesOn, gd.forward);
        Assert.False(_h.Map.ContainsKey(InGamePages.HideLayer));
        if (goesOn) return;
        // stopped: it stays so while the chord is held, past the bright part of the glow
        _h.Frames(90);
        Assert.False(gd.forward);
        // let go and held again, it goes on
        Hold(false);
        _h.Frame();
        Hold(true);
        _h.Frame();
        Assert.True(gd.forward);
    }
}
