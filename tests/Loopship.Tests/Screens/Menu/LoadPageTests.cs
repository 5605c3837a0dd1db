/*
 * Runs the load page in headless frames against save files on disk. World makes slot 0 and copies
 * its first save under the wanted snapshot names, and Open lays the veil, opens the page and runs
 * one frame. The snapshot files must exist before Open, since the tests read the row list as it
 * stands after opening. After that the tests send button numbers through Press and read the page's
 * cursor, scroll position, sprites and save state.
 */
using Loopship.Core;
using Loopship.Save;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// xUnit runs the tests of one collection one after another, so state they share through statics is
/// not changed by two of them at once.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoadPageTests
{
    [Theory]
    [InlineData("1220.data", 1, 20)]
    [InlineData("0304.data", 1, 4)]
    [InlineData("0340.data", 1, -1)]   // a state beyond the table: the empty word
    [InlineData("1220.data", 0, 20)]
    public void ASnapshotIsLabelledWithItsDayAndStateWord(string name, int language, int state)
    {
        // A state of -1 stands for a file name whose state has no word; the label must then end in
        // nothing rather than throw.
        string word = state >= 0 ? Setting.StateName[state] : "";
        // The first two digits are the day, and parsing drops the leading zero: "0304.data" gives
        // day 3, not "03".
        int day = int.Parse(name[..2]);
        // The day word goes before the number in language 1 and after it otherwise, and only
        // language 1 puts a comma before the state word.
        string expected = language == 1 ? "Day " + day + ", " + word : day + "日目" + word;
        Assert.Equal(expected, GameMenuLoadScreen.Label(name, language == 1 ? "Day " : "日目", language));
    }

    /// <summary>A slot with snapshots copied from its own first save under the given names.</summary>
    private static TitleWorld World(params string[] snapshots)
    {
        var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        // The new slot has to exist first, because its automatic save supplies the bytes of each
        // snapshot. With identical contents, only the file names can set the rows apart.
        var bytes = File.ReadAllBytes(w.Dir.Full("save/slot0/auto.data"));
        foreach (var n in snapshots) File.WriteAllBytes(w.Dir.Full("save/slot0/past/" + n), bytes);
        return w;
    }

    private static GameMenuLoadScreen Open(TitleWorld w)
    {
        // The veil lies under the page as a screen of its own, so the loading test can check that
        // both are taken down.
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var page = w.Open<GameMenuLoadScreen>(Setting.Screen.s_GameMenuLoad, GameMenuScreen.PageLayer);
        w.H.Frame();
        return page;
    }

    [Fact]
    public void RowsAreTheLatestTheLoopStartAndOnlyTheListedSnapshotsInTimeOrder()
    {
        // The names are given out of order to show that the page sorts them.
        using var w = World("0320.data", "0104.data", "0208.data");
        // Neither this name nor the five-digit one below has the form of four digits and ".data",
        // so neither may become a row.
        File.WriteAllText(w.Dir.Full("save/slot0/past/notes.txt"), "x");
        File.WriteAllText(w.Dir.Full("save/slot0/past/12345.data"), "x");
        var page = Open(w);
        // Two fixed rows come before the three snapshots, so row 3 is the snapshot at index 1,
        // "0208.data".
        Assert.Equal(5, page.selectMax);
        Assert.Equal(new[] { "0104.data", "0208.data", "0320.data" }, page.v_dirent);
        Assert.Equal("past/0208.data", page.FileOf(3));
        Assert.Equal("load_frame_now", page.m_spriteMap[GameMenuLoadScreen.FrameKey(4)].Node.Name);
        Assert.Equal("load_frame", page.m_spriteMap[GameMenuLoadScreen.FrameKey(3)].Node.Name);
        Assert.False(page.m_spriteMap[2100].GetVisible());
    }

    [Fact]
    public void TheWindowScrollsToKeepARowAboveAndBelowAndWrapsAtBothEnds()
    {
        // Nine snapshots and the two fixed rows make 11 rows for a window of eight, so the top row
        // can go no further than 3.
        var names = Enumerable.Range(1, 9).Select(d => d.ToString("D2") + "04.data").ToArray();
        using var w = World(names);
        var page = Open(w);
        Assert.Equal(11, page.selectMax);
        Assert.True(page.m_spriteMap[2200].GetVisible());
        // On row 7 the window has to start at 1, showing rows 1 to 8, to keep one row visible
        // below the cursor.
        for (int i = 0; i < 7; i++) w.Press(8);
        Assert.Equal((7, 1), (page.selectTgt, page.selectTop));
        w.Press(8);
        Assert.Equal((8, 2), (page.selectTgt, page.selectTop));
        for (int i = 0; i < 8; i++) w.Press(7);
        Assert.Equal((0, 0), (page.selectTgt, page.selectTop));
        w.Press(7);                                   // wraps to the last row and shows the last eight
        Assert.Equal((10, 3), (page.selectTgt, page.selectTop));
        Assert.True(page.m_spriteMap[2100].GetVisible());
        Assert.False(page.m_spriteMap[2200].GetVisible());
        w.Press(8);                                   // and back to the first
        Assert.Equal((0, 0), (page.selectTgt, page.selectTop));
    }

    [Fact]
    public void AThousandSnapshotsNeverDisplaceTheCursorTheArrowsOrTheButtons()
    {
        // The index is split into a day and a state below 33, so every name keeps four digits and
        // is unique: 998 gives "3108.data".
        var names = Enumerable.Range(0, 999).Select(i => (i / 33 + 1).ToString("D2") + (i % 33).ToString("D2") + ".data").Distinct().ToArray();
        using var w = World(names);
        var page = Open(w);
        Assert.Equal(names.Length + 2, page.selectMax);
        // Rows and fixed parts share one sprite map. If the keys of a long list ran into 2000,
        // 2100 or 5001, a row's picture would turn up here.
        Assert.Equal("load_cursor", page.m_spriteMap[2000].Node.Name);
        Assert.Equal("cursor_yellow", page.m_spriteMap[2100].Node.Name);
        Assert.Equal("action_dicision", page.m_spriteMap[5001].Node.Name);
        Assert.Equal("load_frame_now", page.m_spriteMap[GameMenuLoadScreen.FrameKey(page.selectMax - 1)].Node.Name);
    }

    [Fact]
    public void AnUnreadableSnapshotGivesTheMissingFileNoticeAndChangesNothing()
    {
        using var w = World("0204.data");
        string file = w.Dir.Full("save/slot0/past/0204.data");
        var junk = Enumerable.Range(0, 200).Select(i => (byte)(i * 11)).ToArray();
        File.WriteAllBytes(file, junk);
        // The name marks the game in memory; a failed load that had already replaced the data
        // would lose it.
        w.Sdm.m_gameData.pellName = "Kept";
        var page = Open(w);
        // Two steps down from the latest save reach row 2, the first snapshot.
        w.Press(8);
        w.Press(8);
        Assert.Equal(2, page.selectTgt);
        w.Press(0);
        Assert.Equal(Screen.SaveState.CannotLoad, page.m_saveState);
        Assert.Equal("Kept", w.Sdm.m_gameData.pellName);
        Assert.Equal(junk, File.ReadAllBytes(file));
        // The state changes on the press itself, but the notice needs some frames to appear.
        for (int i = 0; i < 40; i++) w.H.Frame();
        Assert.IsType<YesNoDialogScreen>(w.H.Map[GameMenuScreen.DialogLayer]);
        w.Press(0);
        for (int i = 0; i < 5; i++) w.H.Frame();
        Assert.Equal(Screen.SaveState.None, page.m_saveState);
        Assert.Equal(2, page.selectTgt);
    }

    [Fact]
    public void LoadingASnapshotHandsOverToTheLoadingScreenAtItsDayAndState()
    {
        // World is not used here, because its copies all hold the same day and state, while this
        // test needs snapshots with contents of their own.
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var gd = w.Sdm.m_gameData;
        gd.baseData.loop = 1;
        gd.baseData.day = 3;
        gd.SetState(Loopship.Game.State.GameData.gs_Night);
        Assert.True(w.Sdm.SaveData(0));
        gd.baseData.day = 4;
        gd.SetState(Loopship.Game.State.GameData.gs_Morning);
        Assert.True(w.Sdm.SaveData(0));
        var page = Open(w);
        Assert.Equal(new[] { "0320.data", "0404.data" }, page.v_dirent);
        // Row 2 is "0320.data", the older snapshot, so loading has to take the game in memory from
        // day 4 back to day 3.
        w.Press(8);
        w.Press(8);
        w.Press(0);
        Assert.Equal(3, w.Sdm.m_gameData.baseData.day);
        Assert.Equal(20, w.Sdm.m_gameData.baseData.state);
        // The limit of 200 frames ends the wait, so a handover that does not happen fails the next
        // assertion instead of hanging.
        for (int i = 0; i < 200 && w.H.Map[50001] is not Loopship.Screens.LoadingScreen; i++) w.H.Frame();
        Assert.IsType<Loopship.Screens.LoadingScreen>(w.H.Map[50001]);
        Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
        Assert.Null(w.H.Map[GameMenuScreen.VeilLayer]);
    }
}
