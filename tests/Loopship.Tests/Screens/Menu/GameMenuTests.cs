/*
 * Checks the in-game menu hub: where its cursor opens, its level-up badge and one-time notice, and
 * the roads to restart, options, title and back to play. Each test builds its own TitleWorld, and
 * most open the hub through OpenHub, which prepares a save slot, script slot 8 and the veil.
 * Dialogs and page changes take several frames, so tests run frames before the next press, and the
 * waiting loops have a limit so that a failure ends in an assertion instead of a hang. In Press
 * and Held, 0 confirms, 1 cancels, 7 is up and 8 is down.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class GameMenuTests
{
    /// <summary>
    /// slot8 is the entry to open on, with -1 for none. A slot is created only if no loop is
    /// loaded, so flags that a test has set on its own slot survive. The veil goes up first because
    /// the tests expect it under the hub and check whether it stays or goes.
    /// </summary>
    private static GameMenuScreen OpenHub(TitleWorld w, int slot8 = -1)
    {
        if (w.Sdm.m_gameData.baseData.loop == 0) Assert.True(w.Sdm.CreateNewSlot(0));
        w.H.Sp.select[8] = slot8;
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var hub = w.Open<GameMenuScreen>(Setting.Screen.s_GameMenu, GameMenuScreen.Layer);
        w.H.Frame();
        return hub;
    }

    private static int ShownHighlights(GameMenuScreen hub)
    {
        int n = 0;
        // Entries 0 to 4 have their highlights at sprites 20, 40, 60, 80 and 100.
        for (uint k = 20; k <= 100; k += 20) if (hub.m_spriteMap[k].GetVisible()) n++;
        return n;
    }

    // what slot 8 holds -> the entry the hub opens on; a stale 99 of another road gives entry 0
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(99, 0)]
    [InlineData(7, 0)]
    public void TheHubOpensOnTheEntryAPageLeft(int slot8, int entry)
    {
        using var w = new TitleWorld();
        var hub = OpenHub(w, slot8);
        Assert.Equal(entry, hub.selectTgt);
        Assert.Equal(1, ShownHighlights(hub));
        Assert.True(hub.m_spriteMap[(uint)(20 + 20 * entry)].GetVisible());
        Assert.False(MessageLog.canLogMessage);
        // Opening uses the slot up, so a later opening does not land on the same entry by
        // accident.
        Assert.Equal(-1, w.H.Sp.GetSelect(8));
    }

    [Theory]
    [InlineData(265, 5000u, true, 1000, true)]
    [InlineData(266, 5000u, true, 1000, false)]
    [InlineData(10, 999u, true, 1000, false)]
    [InlineData(10, 1000u, true, 1000, true)]
    [InlineData(10, 5000u, false, 1000, false)]
    public void TheLevelUpBadgeNeedsTheRoomShownTheExperienceAndALevelUpTo265(int level, uint exp, bool room, int need, bool shown)
    {
        // The same cost at every level makes the outcome depend on the level limit, the experience
        // and the room flag alone. 300 entries reach past level 266.
        var table = Enumerable.Repeat(need, 300).ToList();
        ulong bits = room ? GameData.saf_MoveRoomHintShown : 0;
        Assert.Equal(shown, GameMenuScreen.BadgeShown(level, exp, bits, table));
    }

    [Theory]
    [InlineData(true, false, false, true, true)]    // first opening in the run: flag set and notice
    [InlineData(true, false, true, true, false)]    // notice already shown in this run: only the flag
    [InlineData(true, true, false, true, false)]    // the slot had the flag: nothing
    [InlineData(false, false, false, false, false)] // before the normal ending: nothing
    public void TheOneTimeLoadNotice(bool cleared, bool slotFlag, bool shownInRun, bool flagAfter, bool notice)
    {
        using var w = new TitleWorld();
        // Created here rather than in OpenHub, so that the flags below are set on the slot the hub
        // will read.
        Assert.True(w.Sdm.CreateNewSlot(0));
        var gd = w.Sdm.m_gameData;
        gd.pf_clearNormal = cleared;
        gd.pf_loadDialogChecked = shownInRun;
        // Two memories are at work: this flag belongs to the slot, pf_loadDialogChecked to the
        // run. The notice needs both unset, while the slot flag is set after the normal ending in
        // either case.
        if (slotFlag) gd.baseData.sce_all_flg |= GameData.saf_LoadNoticeShown;
        else gd.baseData.sce_all_flg &= ~GameData.saf_LoadNoticeShown;
        var hub = OpenHub(w);
        Assert.Equal(flagAfter, (gd.baseData.sce_all_flg & GameData.saf_LoadNoticeShown) != 0);
        // State 7 is entered at once, but the dialog is looked for only after a few more frames.
        Assert.Equal(notice ? 7 : 0, hub.selectState);
        w.H.Frames(3);
        Assert.Equal(notice, w.H.Map[GameMenuScreen.DialogLayer] is YesNoDialogScreen);
    }

    // The opener's frozen copy fades out over 0.25 s before the hub opens, the skip chord (Cancel with Down) held or not.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHubOpensOnceTheOpenersCopyHasFadedEvenWithTheSkipChordHeld(bool skip)
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        // Layer 50 plays the opener's picture and is drawn for one frame before Open gets its
        // number.
        w.H.Sp.SetColorScreen(0x203040FFu, 50);
        w.H.Frame();
        // Held keys stay down through the whole wait, so a fade that could be skipped would be cut
        // short here.
        if (skip) { w.In.Held.Add(1); w.In.Held.Add(8); }
        Assert.True(GameMenuScreen.Open(w.H.Sp, new uint[] { 50 }));
        int frames = 0;
        while (w.H.Map[GameMenuScreen.Layer] is null && frames < 120) { w.H.Frame(); frames++; }
        Assert.IsType<GameMenuScreen>(w.H.Map[GameMenuScreen.Layer]);
        // Counts frames as time: the hub must not appear before 0.25 s have been run.
        Assert.True(frames * ScreenHarness.Dt >= 0.25f, $"the hub opened after {frames} frames");
    }

    [Fact]
    public void UpFromTheFirstEntryWrapsAndCancelWithMenuClosesOnce()
    {
        using var w = new TitleWorld();
        var hub = OpenHub(w);
        w.Press(7);
        Assert.Equal(4, hub.selectTgt);
        w.Press(8);
        Assert.Equal(0, hub.selectTgt);
        // Both keys go down in the same frame; either one closes the hub, and together they must
        // not start the closing twice.
        w.Press(1, 6);
        Assert.True(hub.isScreenEnd);
        for (int i = 0; i < 60 && w.H.Map[GameMenuScreen.Layer] is not null; i++) w.H.Frame();
        Assert.Null(w.H.Map[GameMenuScreen.Layer]);
        Assert.Null(w.H.Map[GameMenuScreen.VeilLayer]);
        Assert.True(MessageLog.canLogMessage);
    }

    [Fact]
    public void RestartWithoutTheLoopStartShowsTheNoticeAndTheHubStaysUsable()
    {
        using var w = new TitleWorld();
        var hub = OpenHub(w);
        // With the loop start gone the restart has nothing to load. The name is changed in memory
        // only, so it would be lost if the restart replaced the running game before noticing.
        File.Delete(w.Dir.Full("save/slot0/0100.data"));
        w.Sdm.m_gameData.pellName = "Kept";
        w.Press(0);                        // entry 0 before the normal ending: the restart question
        Assert.Equal(8, hub.selectState);
        for (int i = 0; i < 40; i++) w.H.Frame();
        w.Press(0);                        // yes
        for (int i = 0; i < 10; i++) w.H.Frame();
        // The states run from 8 (question) to 6 (notice) and back to 0, where the hub takes keys
        // again.
        Assert.Equal(6, hub.selectState);
        Assert.IsType<YesNoDialogScreen>(w.H.Map[GameMenuScreen.DialogLayer]);
        Assert.Equal("Kept", w.Sdm.m_gameData.pellName);
        for (int i = 0; i < 30; i++) w.H.Frame();
        w.Press(0);
        for (int i = 0; i < 10; i++) w.H.Frame();
        Assert.Equal(0, hub.selectState);
        w.Press(8);
        Assert.Equal(1, hub.selectTgt);
    }

    [Fact]
    public void TheOptionsEntryOpensThePageAndItsBackReturnsToTheHubOnOptions()
    {
        using var w = new TitleWorld();
        var hub = OpenHub(w, 2);
        w.Press(0);
        for (int i = 0; i < 120 && w.H.Map[GameMenuScreen.PageLayer] is not GameMenuOptionScreen; i++) w.H.Frame();
        var page = Assert.IsType<GameMenuOptionScreen>(w.H.Map[GameMenuScreen.PageLayer]);
        Assert.False(page.fromTitle);
        // Page and hub replace each other; they are not stacked.
        Assert.Null(w.H.Map[GameMenuScreen.Layer]);
        w.H.Frames(3);
        w.Press(1);
        // The hub can be on its layer while steps are still queued, so the wait also asks for an
        // empty queue before the page layer is checked.
        for (int i = 0; i < 120 && !(w.H.Map[GameMenuScreen.Layer] is GameMenuScreen && w.H.Sp.scriptQueue.Count == 0); i++) w.H.Frame();
        var again = Assert.IsType<GameMenuScreen>(w.H.Map[GameMenuScreen.Layer]);
        // The hub is built anew, so the cursor on entry 2 has to be handed over and cannot be left
        // from the old one.
        Assert.NotSame(hub, again);
        Assert.Equal(2, again.selectTgt);
        Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
        Assert.NotNull(w.H.Map[GameMenuScreen.VeilLayer]);
    }

    [Fact]
    public void TheTitleRoadRemovesPlayAndBuildsTheTitle()
    {
        using var w = new TitleWorld();
        w.H.Sp.SetColorScreen(0x000000FFu, 20);              // something of play below the menu
        var hub = OpenHub(w, 4);
        w.Press(0);
        // Leaving for the title asks first: state 5 waits for a yes, and the 40 frames let the
        // dialog get ready for the key.
        Assert.Equal(5, hub.selectState);
        for (int i = 0; i < 40; i++) w.H.Frame();
        w.Press(0);
        // The longest wait here, since play is taken down and the title built before the queue is
        // empty.
        for (int i = 0; i < 400 && !(w.H.Map[0] is Loopship.Screens.Title.TitleScreen && w.H.Sp.scriptQueue.Count == 0); i++) w.H.Frame();
        Assert.IsType<Loopship.Screens.Title.TitleScreen>(w.H.Map[0]);
        Assert.Null(w.H.Map[20]);
        Assert.Null(w.H.Map[GameMenuScreen.Layer]);
        Assert.Null(w.H.Map[GameMenuScreen.VeilLayer]);
        Assert.Null(w.H.Map[100]);
    }
}
