/*
 * Tests the options page in the form the title opens. StepSpeed and VolumeStep are checked on
 * their own, then the page is driven by keys, by the pointer and through EnterSelect. Open stores
 * the volume and speed before it opens the page, because the sliders take their positions from
 * them. Edits reach the game data at once; Back puts the found values back, while Decide saves
 * them.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class OptionsTests
{
    // The speed is stepped in signed arithmetic and kept within 10..110: an unsigned field wraps below 5 and turns
    // "at most 110" into the slowest speed; a hand-edited value outside the range edits as the nearest valid one.
    [Theory]
    [InlineData(50u, 1, 45u)]
    [InlineData(10u, 1, 10u)]
    [InlineData(110u, -1, 110u)]
    [InlineData(5u, 1, 10u)]
    [InlineData(0u, -1, 15u)]
    [InlineData(115u, 1, 105u)]
    [InlineData(4000000000u, -1, 110u)]
    public void TheMessageSpeedStepsWithinItsRange(uint stored, int c, uint after) => Assert.Equal(after, GameMenuOptionScreen.StepSpeed(stored, c));

    /// <summary>
    /// The slider has 20 steps of 0.05, so 0.37 is 7.4 steps and shows at 7. Values outside 0 to 1
    /// go to the nearer end, and NaN counts as full volume.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 7)]
    [InlineData(1f, 20)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 20)]
    [InlineData(7f, 20)]
    [InlineData(-3f, 0)]
    public void AStoredVolumeShowsAtTheNearestStep(float stored, int step) => Assert.Equal(step, GameMenuOptionScreen.VolumeStep(stored));

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which each test does through its
    /// discard variable.
    /// </summary>
    private static (TitleWorld W, GameMenuOptionScreen Page) Open(float bgm, uint speed)
    {
        var w = new TitleWorld();
        var gd = w.Sdm.m_gameData;
        gd.pf_bgmVolume = bgm;
        gd.pf_msgSpeed = speed;
        w.H.Sp.select[8] = 99;
        w.H.Sp.SetColorScreen(0x00688260u, 100);
        var page = w.Open<GameMenuOptionScreen>(Setting.Screen.s_GameMenuOption, GameMenuOptionScreen.TitleLayer);
        w.H.Frames(2);
        return (w, page);
    }

    [Fact]
    public void AKeyStepFromAnInBetweenVolumeAddsAStepWhileADragTakesTheSliderPosition()
    {
        var (w, page) = Open(0.37f, 50);
        using var _ = w;
        var gd = w.Sdm.m_gameData;
        Assert.Equal(7, page.sliderBGM!.Value);
        // The button is held for one frame and then cleared, so it gives a single step.
        w.In.Pressed.Add(10);
        w.H.Frame();
        w.In.Pressed.Clear();
        // The step is added to the stored value, 0.37 + 0.05, not to the shown step, which would
        // give 0.40. The slider then shows 8.4 steps as 8.
        Assert.Equal(0.42f, gd.pf_bgmVolume, 4);
        Assert.Equal(8, page.sliderBGM.Value);
        // A press on the track at step 12 and a drag to step 3.
        var s = page.sliderBGM;
        // Turns a step into a point on the track at half its height, then into scene coordinates,
        // where the pointer is dispatched.
        Vector2 At(int step) => Vector2.Transform(new Vector2(s.HandleInset + s.Travel * step / 20f, s.Size.Y / 2), s.WorldMatrix);
        w.H.Scene.DispatchPointer(At(12), true, false);
        // A pointer sets the volume from the position alone, 12 / 20 = 0.6, so the odd 0.02 is
        // gone.
        Assert.Equal(0.6f, gd.pf_bgmVolume, 4);
        w.H.Scene.DispatchPointer(At(3), false, false);
        Assert.Equal(0.15f, gd.pf_bgmVolume, 4);
        w.H.Scene.DispatchPointer(At(3), false, true);
        w.H.Scene.DispatchPointer(At(18), false, false);   // released: no more dragging
        Assert.Equal(0.15f, gd.pf_bgmVolume, 4);
    }

    /// <summary>Each slider's fill runs from the track's start to the middle of its handle, wherever the handle goes.</summary>
    [Fact]
    public void EachSliderFillsUpToItsHandle()
    {
        var (w, page) = Open(0.37f, 50);
        using var _ = w;
        void Check(int row)
        {
            // The rows' handles have the keys 100, 200 and 300, and each fill lies 60 above its
            // handle's key.
            var fill = page.m_spriteMap[(uint)(100 * (row + 1) + 60)].Node;
            var handle = page.m_spriteMap[(uint)(100 * (row + 1))].Node;
            Assert.True(fill.Active, "the fill is not shown");
            // The fill node keeps its full width and shows only the fraction in Fill, so its
            // visible end has to be worked out.
            float right = fill.Position.X + fill.Size.X * fill.Fill;
            float middle = handle.Position.X + handle.Size.X / 2;
            Assert.InRange(right - middle, -2f, 2f);
        }
        for (int row = 0; row < 3; row++) Check(row);
        var s = page.sliderBGM!;
        Vector2 At(int step) => Vector2.Transform(new Vector2(s.HandleInset + s.Travel * step / 20f, s.Size.Y / 2), s.WorldMatrix);
        foreach (int step in new[] { 0, 3, 12, 20 })
        {
            w.H.Scene.DispatchPointer(At(step), true, false);
            w.H.Scene.DispatchPointer(At(step), false, true);
            Assert.Equal(step, s.Value);
            Check(0);
        }
        // The handle stands at step 20 by now; only the agreement of fill and handle is checked
        // after this key step.
        w.In.Pressed.Add(10);
        w.H.Frame();
        w.In.Pressed.Clear();
        Check(0);
    }

    [Fact]
    public void BackRestoresTheValuesAsTheyWereFoundAndWritesNothing()
    {
        // Both values are ones the page itself would not set, which shows that Back returns them
        // unclamped.
        var (w, page) = Open(float.NaN, 3);
        using var _ = w;
        var gd = w.Sdm.m_gameData;
        Assert.Equal(20, page.sliderBGM!.Value);
        // A smaller stored number is a faster speed. 3 counts as 10, the fastest, and shows at the
        // last step.
        Assert.Equal(20, page.sliderMassegeSpeed!.Value);
        page.selectTgt = 2;
        w.In.Pressed.Add(9);              // Left: slower
        w.H.Frame();
        w.In.Pressed.Clear();
        // The stored 3 is first brought to 10, and the slower step then adds 5.
        Assert.Equal(15u, gd.pf_msgSpeed);
        // Counted just before Back, so a write during the closing frames would also be noticed.
        long writes = w.Fs.Writes;
        w.Press(1);
        Assert.True(float.IsNaN(gd.pf_bgmVolume));
        Assert.Equal(3u, gd.pf_msgSpeed);
        for (int i = 0; i < 60 && w.H.Map[GameMenuOptionScreen.TitleLayer] is not null; i++) w.H.Frame();
        Assert.Null(w.H.Map[GameMenuOptionScreen.TitleLayer]);
        Assert.Equal(writes, w.Fs.Writes);
    }

    [Fact]
    public void DecideWritesTheOptionsAloneAndFromTheTitleMenuDoesNothing()
    {
        var (w, page) = Open(1f, 50);
        using var _ = w;
        var gd = w.Sdm.m_gameData;
        Assert.False(page.m_spriteMap[5000].GetVisible());
        // In this form the button is hidden and its key must queue no script.
        w.Press(6);
        Assert.Empty(w.H.Sp.scriptQueue);
        page.selectTgt = 3;
        w.In.Pressed.Add(10);
        w.H.Frame();
        w.In.Pressed.Clear();
        Assert.False(gd.pf_skipStopAtEvent);
        w.Press(0);
        for (int i = 0; i < 120 && w.H.Map[GameMenuOptionScreen.TitleLayer] is not null; i++) w.H.Frame();
        // A second manager on the same file system sees only what was written, not the first one's
        // memory.
        var fresh = Loopship.Tests.Save.SaveFixture.NewManager(w.Fs);
        Assert.False(fresh.m_prefDataImage.pf_skipStopAtEvent);
        // Saving the options must not create a save slot.
        Assert.False(w.Sdm.HaveSlot());
    }

    [Fact]
    public void PressingTheStateAlreadyShownChangesNothing()
    {
        var (w, page) = Open(1f, 50);
        using var _ = w;
        int before = page.selectTgt;
        // The tens choose the state, 1 for on and 2 for off, and the units name the row. The code
        // sets a state rather than toggling it, so 13 leaves an "on" row as it is.
        page.EnterSelect(13);            // already on
        Assert.True(w.Sdm.m_gameData.pf_skipStopAtEvent);
        page.EnterSelect(23);
        Assert.False(w.Sdm.m_gameData.pf_skipStopAtEvent);
        Assert.Equal(before, page.selectTgt);
    }
}
