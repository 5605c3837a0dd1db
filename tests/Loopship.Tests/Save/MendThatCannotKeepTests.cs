using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Tests.Core.Dialogue;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// The start's mend of a slot whose auto file is older than two of its snapshots sets aside each file whose name is
/// free; one whose every set-aside name is taken stays, and the slot's next save stops before it writes anything, its
/// notice saying why and in which folder, in every language; once the player has moved one of those copies, the next
/// save sets the file aside and saves. No byte of either snapshot is lost on the way.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MendThatCannotKeepTests
{
    private static string Past(string name) => "save/slot0/past/" + name;

    // Ann's slot played to day 4 morning, its auto file then a changed game of day 3 night (older than 0320 and 0404,
    // and of other bytes than 0320), with every set-aside name of 0404 taken.
    private static void MakeFolder(string dir)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
        foreach (var (day, state) in new[] { (3, 20), (4, 4) })
        {
            var img = m.m_saveDataImage;
            (img.day, img.state) = ((byte)day, (byte)state);
            img.pellExp += 37;
            SaveKillScript.SeatNine(img);
            Assert.True(m.SaveData(0));
        }
        OtherGamesAtEveryStartTests.Rewrite(dir, "past/0320.data", "auto.data", t => t["pellExp"] = 5555);
        for (int n = 0; n < SaveDataManager.SetAsideKeep; n++)
            File.WriteAllBytes(Path.Combine(dir, Past(SaveDataManager.SetAsideName("0404.data", n))), [(byte)n, 4]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mend_that_cannot_keep_a_snapshot_stops_the_save_that_would_lose_it_and_says_why(int language)
    {
        using var dir = new TempDir();
        MakeFolder(dir.Path);
        byte[] old0320 = File.ReadAllBytes(dir.Full(Past("0320.data")));
        byte[] old0404 = File.ReadAllBytes(dir.Full(Past("0404.data")));
        byte[] auto = File.ReadAllBytes(dir.Full("save/slot0/auto.data"));

        using var h = new ScreenHarness(language);
        var input = new PressInput();
        h.Input = input;
        var fs = new FaultyStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        h.Sp.m_gameLogManager = new GameLogManager(m);

        // The start: 0320, whose names are free, is set aside and written again from the auto file; 0404 stays.
        Assert.Equal(old0320, File.ReadAllBytes(dir.Full(Past("0320.data.aside"))));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full(Past("0320.data"))));
        Assert.Equal(old0404, File.ReadAllBytes(dir.Full(Past("0404.data"))));
        Assert.True(m.SetAsideToTell, "the snapshot set aside is not to be told");
        var afterStart = StartUpLeavesRefusedSlotsTests.Files(dir.Path);

        // Continue, and the autosave of the next morning: it stops, writes nothing, and says why and where.
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal(SaveDataManager.AutoFileName, from);
        var img = m.m_saveDataImage;
        (img.day, img.state) = ((byte)4, (byte)4);
        img.pellExp = 6161;
        var notice = AutoSave(h);
        bool kept = StartUpLeavesRefusedSlotsTests.Files(dir.Path).Values.Any(v => v.AsSpan().SequenceEqual(old0404));
        Assert.True(notice is not null, $"the save went on (saved: {m.LastSaveSucceeded}), and the old 0404 is {(kept ? "still there" : "lost")}");
        string said = string.Concat(Loopship.Tests.Screens.Title.TitleRun.DialogLines(notice!));
        string folder = Path.GetFullPath(dir.Full("save/slot0/past"));
        Assert.Equal(AutoSaveScreen.NamesTakenNotice(h.Rs, folder).Replace("\n", ""), said);
        Assert.Contains(".aside.99", said);
        Assert.Equal(folder, m.LastSaveNamesTakenIn);
        StartUpLeavesRefusedSlotsTests.SameFiles(afterStart, StartUpLeavesRefusedSlotsTests.Files(dir.Path), "after the save that stopped");
        input.Pressed.Add(0);
        h.Frame();
        input.Pressed.Clear();
        h.Frames(2);

        // One copy moved elsewhere by the player: the next autosave sets 0404 aside there, and saves.
        File.Delete(dir.Full(Past(SaveDataManager.SetAsideName("0404.data", 7))));
        Assert.Null(AutoSave(h));
        Assert.Null(m.LastSaveNamesTakenIn);
        Assert.Equal(old0404, File.ReadAllBytes(dir.Full(Past(SaveDataManager.SetAsideName("0404.data", 7)))));
        Assert.Equal(old0320, File.ReadAllBytes(dir.Full(Past("0320.data.aside"))));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal(6161u, m.m_saveDataImage.pellExp);
    }

    // An autosave played in frames; the notice it left at its layer, if any.
    private static YesNoDialogScreen? AutoSave(ScreenHarness h)
    {
        bool done = false;
        h.Sp.AutoSave(60000);
        h.Sp.AddScript(_ => { done = true; return true; }, ScriptParser.Script.EndAtOnce, false);
        for (int i = 0; i < 300 && !done; i++) h.Frame();
        Assert.True(done, "the autosave did not end");
        h.Frames(40);
        return h.Map[AutoSaveScreen.NoticeLayer] as YesNoDialogScreen;
    }
}
