using System.Text.Json.Nodes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Screens;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// What the title offers under Continue is what Continue loads. A slot whose auto file is missing or refused while
/// an earlier file of it loads is offered with that file's caption; Continue by keys loads it, says so once, and
/// writes nothing; the game's next save sets the refused auto file and every later snapshot aside, deleting and
/// writing over none. A slot the options call in use with no game there is offered and Continue says it cannot
/// load it; a slot found by its auto file with no options file shows an empty caption until its next save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OfferedGameTests
{
    private const string OptionsPath = "save/setting/setting.data";

    private static string Slot0(string name) => "save/slot0/" + name;

    private static void CutShort(string dir, string rel)
    {
        string f = Path.Combine(dir, rel);
        File.WriteAllBytes(f, File.ReadAllBytes(f)[..^16]);
    }

    private static JsonObject OptionsTree(string dir)
        => JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, OptionsPath))))!.AsObject();

    private static void WriteOptions(string dir, JsonObject tree)
        => File.WriteAllBytes(Path.Combine(dir, OptionsPath), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));

    /// <summary>Slot 1 played by Bea: loop 3, day 2 at night.</summary>
    private static void MakeBea(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.CreateNewSlot(1));
        var img = m.m_saveDataImage;
        img.loop = 3;
        img.day = 2;
        img.state = 20;
        img.pellExp = 5000;
        SaveKillScript.SeatNine(img);
        m.m_gameData.pellName = "Bea";
        Assert.True(m.SaveData(0));
    }

    // Slot 0 played by Ann (MakePlayedSlot: the loop start, 0104, 0120, 0204, 0220, 0304, the auto file of 0304),
    // then its auto file made missing or refused: each case with the file the slot then offers.
    private static readonly (string What, string Offered, Action<string> Make)[] RefusedAutoFiles =
    [
        ("the auto file missing", "past/0304.data", d => File.Delete(Path.Combine(d, Slot0("auto.data")))),
        ("the auto file cut short", "past/0304.data", d => CutShort(d, Slot0("auto.data"))),
        ("a directory in the auto file's place", "past/0304.data", d =>
        {
            File.Delete(Path.Combine(d, Slot0("auto.data")));
            Directory.CreateDirectory(Path.Combine(d, Slot0("auto.data")));
        }),
        ("the auto file and the newest snapshot cut short", "past/0220.data", d =>
        {
            CutShort(d, Slot0("auto.data"));
            CutShort(d, Slot0("past/0304.data"));
        }),
        ("the auto file missing and every snapshot cut short", "0100.data", d =>
        {
            File.Delete(Path.Combine(d, Slot0("auto.data")));
            foreach (string f in Directory.GetFiles(Path.Combine(d, Slot0("past")))) CutShort(d, Path.GetRelativePath(d, f));
        }),
        ("the auto file cut short, the options calling the slot unused", "past/0304.data", d =>
        {
            CutShort(d, Slot0("auto.data"));
            var t = OptionsTree(d);
            t["usedSlot"]![0] = false;
            t["slotParam"]![0]!["detail"] = "";
            WriteOptions(d, t);
        }),
        ("the auto file cut short, slot 0's caption slot 1's", "past/0304.data", d =>
        {
            MakeBea(d);
            CutShort(d, Slot0("auto.data"));
            var t = OptionsTree(d);
            t["slotParam"]![0] = t["slotParam"]![1]!.DeepClone();
            WriteOptions(d, t);
        }),
        ("the auto file cut short, the options file deleted", "past/0304.data", d =>
        {
            CutShort(d, Slot0("auto.data"));
            File.Delete(Path.Combine(d, OptionsPath));
        }),
    ];

    public static TheoryData<string> RefusedAutoFileNames() => [.. RefusedAutoFiles.Select(h => h.What)];

    [Theory]
    [MemberData(nameof(RefusedAutoFileNames))]
    public void Continue_on_a_slot_whose_auto_file_is_refused_loads_the_game_its_caption_names_and_the_next_save_keeps_every_byte(string what)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var (_, offered, make) = RefusedAutoFiles.Single(h => h.What == what);
        make(dir.Path);
        // the offered file written at a time of its own, apart from the options' caption of the auto file
        File.SetLastWriteTime(dir.Full(Slot0(offered)), new DateTime(2025, 1, 2, 3, 4, 0, DateTimeKind.Local));
        var offeredImage = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(dir.Full(Slot0(offered))));
        const string offeredWritten = "2025/01/02 03:04";
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        // a start without an options file writes one; everything else stays as it is until the game's next save
        bool optionsMade = !before.ContainsKey(Path.Combine("save", "setting", "setting.data"));

        using (var run = new TitleRun(dir.Path))
        {
            var title = (TitleScreen)run.Top(0)!;
            Assert.True(title.ContinueShown, what + ": Continue is not offered");
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
            // the caption is the offered game's: its name, loop and level, and the time its file was written
            string expected = $"{offeredImage.pellName}\nLoop{offeredImage.loop}  Lv.{offeredImage.pellLv:D3}\n";
            Assert.True(caption.detail.StartsWith(expected, StringComparison.Ordinal) && caption.detail.Length == expected.Length + 16,
                $"{what}: slot 0's caption reads \"{caption.detail}\", not \"{expected}\" and a date");
            Assert.EndsWith(offeredWritten, caption.detail);

            CloseNotices(run);
            Assert.Equal(1, title.selectTgt);
            run.Tap(Key.Enter);
            var load = run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
            Assert.Equal(0, load.selectTgt);
            Assert.Equal(caption.detail, string.Join("\n", load.m_textAreaMap["slot0"].strList.Where(l => l.Length > 0)));
            run.Tap(Key.Enter);

            // said once, before the loading screen: the game goes on from an earlier save
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, what + ": the notice of the earlier save");
            run.Play.Run(30);
            var notice = (YesNoDialogScreen)run.Top(SlotScreen.DialogLayer)!;
            var lines = notice.m_textAreaMap.Values.SelectMany(a => a.strList).Where(l => l.Length > 0).ToArray();
            // it names the loop and day of the save the game goes on from, and whether the latest was missing or unread
            int earlierRow = what.StartsWith("the auto file missing", StringComparison.Ordinal) ? LoadSlotScreen.LatestMissingRow : LoadSlotScreen.EarlierSaveRow;
            string row = string.Format(run.App.m_resourceManager!.GetScreenText(17, earlierRow), offeredImage.loop, offeredImage.day);
            Assert.Equal(row.Replace("\\n", "").Replace("\n", ""), string.Concat(lines));
            Assert.Equal(row.Replace("\\n", "\n").Split('\n').Length, lines.Length);
            Assert.Contains($"loop {offeredImage.loop}, day {offeredImage.day}.", string.Concat(lines));
            Assert.Equal(Screen.SaveState.Wait, load.m_saveState);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, what + ": the loading screen");
            run.Until(() => run.Sdm.m_saveDataImage.pellExp == offeredImage.pellExp, 600, what + ": the offered game loaded");
            var img = run.Sdm.m_saveDataImage;
            Assert.Equal((offeredImage.loop, offeredImage.day, offeredImage.state), (img.loop, img.day, img.state));
            Assert.Equal(0, run.Sdm.GetCurrentSlotId());
        }
        var afterContinue = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        if (optionsMade) afterContinue.Remove(Path.Combine("save", "setting", "setting.data"));
        StartUpLeavesRefusedSlotsTests.SameFiles(before, afterContinue, what + ": after Continue, before any save");

        // The game's next save (a later point, as the autosave makes it): the refused auto file and every later
        // snapshot are set aside, none written over or deleted.
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal(offered, from);
        var s = m.m_saveDataImage;
        (s.day, s.state) = s.state switch { 0 => ((byte)1, (byte)4), 4 => (s.day, (byte)20), _ => ((byte)(s.day + 1), (byte)4) };
        s.pellExp = 4321;
        Assert.True(m.SaveData(0));
        // only the auto file missing leaves nothing after the game loaded; a directory in its place is set aside but
        // holds no file of a game to tell of
        Assert.True(m.SetAsideToTell == (what != "the auto file missing" && !what.Contains("directory")),
            what + ": the copies set aside are not to be told");
        before.Remove(Path.Combine("save", "setting", "setting.data"));
        AllThere(before, dir.Path, what + ", after the next save");
        if (what.Contains("directory")) Assert.True(Directory.Exists(dir.Full(Slot0("auto.data.aside"))), what + ": the directory is not set aside");
        string point = SaveDataManager.SnapshotName(s.day, s.state);
        Assert.Equal(point, m.LoadPastFileList(0, out var listed, false) > 0 ? listed.Order(StringComparer.Ordinal).Last() : "");

        // The start after it: the saved game is offered from its auto file and loads with no word of an earlier save.
        using (var run = new TitleRun(dir.Path))
        {
            CloseNotices(run);
            var load = OpenContinue(run);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen || run.Top(SlotScreen.DialogLayer) is not null, 120, what + ": the loading screen");
            Assert.Null(run.Top(SlotScreen.DialogLayer));
            run.Until(() => run.Sdm.m_saveDataImage.pellExp == 4321, 600, what + ": the saved game loaded");
        }
    }

    // Slot 1 as the options call it in use, over slot 0 played by Ann: what its folder holds in each case.
    private static readonly (string What, Action<string> Make)[] UsedSlotsWithoutAGame =
    [
        ("no folder", _ => { }),
        ("an empty folder", d => Directory.CreateDirectory(Path.Combine(d, "save/slot1/past"))),
        ("every file refused", d =>
        {
            foreach (string f in Directory.GetFiles(Path.Combine(d, "save/slot0"), "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(d, "save/slot1", Path.GetRelativePath(Path.Combine(d, "save/slot0"), f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.WriteAllBytes(to, File.ReadAllBytes(f)[..^16]);
            }
        }),
    ];

    public static TheoryData<string> UsedSlotWithoutAGameNames() => [.. UsedSlotsWithoutAGame.Select(h => h.What)];

    /// <summary>
    /// A slot the options call in use whose folder holds no game the load takes is offered as the options say, with
    /// their caption; Continue on it by keys says it cannot be loaded, and nothing on the disk changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(UsedSlotWithoutAGameNames))]
    public void A_slot_the_options_call_in_use_with_no_game_is_offered_and_Continue_says_it_cannot_load_it(string what)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        UsedSlotsWithoutAGame.Single(h => h.What == what).Make(dir.Path);
        var t = OptionsTree(dir.Path);
        t["usedSlot"]![1] = true;
        t["slotParam"]![1]!["detail"] = "Cid\nLoop4  Lv.009\n2026/04/01 10:00";
        WriteOptions(dir.Path, t);
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);

        using (var run = new TitleRun(dir.Path))
        {
            Assert.True(run.Sdm.IsSlotExist(1), what + ": slot 1 is not offered");
            CloseNotices(run);
            var load = OpenContinue(run);
            run.Tap(Key.DownArrow);
            Assert.Equal(1, load.selectTgt);
            Assert.True(load.CursorSlotOccupied, what + ": slot 1 is shown empty");
            Assert.Equal("Cid\nLoop4  Lv.009\n2026/04/01 10:00", string.Join("\n", load.m_textAreaMap["slot1"].strList.Where(l => l.Length > 0)));
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, what + ": the cannot-load notice");
            run.Play.Run(30);
            var notice = (YesNoDialogScreen)run.Top(SlotScreen.DialogLayer)!;
            Assert.Equal(run.App.m_resourceManager!.GetScreenText(17, 3),
                string.Concat(notice.m_textAreaMap.Values.SelectMany(a => a.strList)));
            Assert.Null(run.Top(50001));
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is null && load.m_saveState == Screen.SaveState.None, 120, what + ": back from the notice");
            // slot 0's game still loads from the same screen
            run.Tap(Key.UpArrow);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, what + ": the loading screen");
        }
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), what);
    }

    /// <summary>
    /// With the options file deleted, a slot whose auto file loads is in use again with an empty caption until its
    /// next save (at that start and the next ones); the settings notice shows, and Continue loads the game with no
    /// other word.
    /// </summary>
    [Fact]
    public void With_the_options_deleted_a_slot_found_by_its_auto_file_is_offered_with_an_empty_caption_and_loads()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(2));
        var img = m.m_saveDataImage;
        (img.loop, img.day, img.state, img.pellExp) = (1, 2, 4, 321);
        SaveKillScript.SeatNine(img);
        m.m_gameData.pellName = "Dee";
        Assert.True(m.SaveData(0));
        File.Delete(dir.Full(OptionsPath));

        // The start that makes the options again, and one after it with no save between: the caption stays empty.
        using (var first = new TitleRun(dir.Path))
        {
            var shown = new SaveDataManager.SaveDataSlotParam { detail = "x" };
            Assert.Equal(1, first.Sdm.GetSlotParam(2, shown));
            Assert.Equal("", shown.detail);
            Assert.IsType<YesNoDialogScreen>(first.Top(TitleScreen.NoticeLayer));
            CloseNotices(first);
        }
        Assert.True(File.Exists(dir.Full(OptionsPath)));
        using var run = new TitleRun(dir.Path);
        Assert.True(run.Sdm.IsSlotExist(2));
        Assert.False(run.Sdm.IsSlotExist(0) || run.Sdm.IsSlotExist(1));
        var caption = new SaveDataManager.SaveDataSlotParam { detail = "x" };
        Assert.Equal(1, run.Sdm.GetSlotParam(2, caption));
        Assert.Equal("", caption.detail);
        CloseNotices(run);
        var title = (TitleScreen)run.Top(0)!;
        Assert.Equal(1, title.selectTgt);
        run.Tap(Key.Enter);
        var load = run.UntilScreen<LoadSlotScreen>(200);
        run.Play.Run(6);
        // the cursor starts on the one slot in use, its caption empty, not the empty slot's mark
        Assert.Equal(2, load.selectTgt);
        Assert.True(load.CursorSlotOccupied);
        Assert.Equal("", string.Concat(load.m_textAreaMap["slot2"].strList));
        run.Tap(Key.Enter);
        run.Until(() => run.Top(50001) is LoadingScreen || run.Top(SlotScreen.DialogLayer) is not null, 120, "the loading screen");
        Assert.Null(run.Top(SlotScreen.DialogLayer));
        run.Until(() => run.Sdm.m_saveDataImage.pellExp == 321, 600, "slot 2's game loaded");
        Assert.Equal(2, run.Sdm.GetCurrentSlotId());
    }

    /// <summary>
    /// With the options file deleted, slots 0 and 2 found by their auto files (slot 2's written later) are in use from
    /// the options' defaults: their captions empty and their dates 0, at that start and the next, so Continue's cursor
    /// starts on slot 0 (the lowest on a tie). A mark beside the options keeps the captions empty; once slot 2 is saved
    /// its caption and date are its game's, and the cursor starts there.
    /// </summary>
    [Fact]
    public void Slots_found_by_their_auto_files_with_the_options_missing_keep_the_default_caption_and_date_until_saved()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        foreach (var (slot, name) in new[] { (0, "Ann"), (2, "Dee") })
        {
            Assert.True(m.CreateNewSlot(slot));
            var img = m.m_saveDataImage;
            (img.loop, img.day, img.state) = (1, 2, 4);
            SaveKillScript.SeatNine(img);
            m.m_gameData.pellName = name;
            Assert.True(m.SaveData(0));
        }
        File.SetLastWriteTime(dir.Full("save/slot0/auto.data"), new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
        File.SetLastWriteTime(dir.Full("save/slot2/auto.data"), new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
        File.Delete(dir.Full(OptionsPath));

        int Preselected(TitleRun run)
        {
            CloseNotices(run);
            run.Tap(Key.Enter);
            var load = run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            return load.selectTgt;
        }
        for (int start = 0; start < 2; start++)
        {
            using var run = new TitleRun(dir.Path);
            foreach (int slot in new[] { 0, 2 })
            {
                var caption = new SaveDataManager.SaveDataSlotParam { detail = "x", date = -1 };
                Assert.Equal(1, run.Sdm.GetSlotParam(slot, caption));
                Assert.True(caption is { detail: "", date: 0 }, $"start {start + 1}: slot {slot}'s caption is \"{caption.detail}\", date {caption.date}");
            }
            Assert.Equal(0, Preselected(run));
        }

        // slot 2 saved: its caption and date are its game's; slot 0 stays as it was
        var next = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(next.CaptionLeftEmpty(0) && next.CaptionLeftEmpty(2));
        Assert.True(next.LoadNewestGame(2, out _));
        next.m_saveDataImage.state = 20;
        Assert.True(next.SaveData(0));
        Assert.False(next.CaptionLeftEmpty(2));
        using (var run = new TitleRun(dir.Path))
        {
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, run.Sdm.GetSlotParam(2, caption));
            Assert.True(caption.detail.StartsWith("Dee\nLoop1  Lv.", StringComparison.Ordinal) && caption.date > 0, $"slot 2's caption \"{caption.detail}\", date {caption.date}");
            Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
            Assert.True(caption is { detail: "", date: 0 }, $"slot 0's caption \"{caption.detail}\", date {caption.date}");
            Assert.Equal(2, Preselected(run));
        }
        Assert.Equal("0\n", File.ReadAllText(dir.Full(SaveDataManager.EmptyCaptionsPath)));
    }

    /// <summary>
    /// An options file an earlier build wrote at a start without one (its empty caption marked by the time of the auto
    /// file in the caption's date) is read as that build left it: the caption stays empty, its date as stored, until
    /// the slot's next save.
    /// </summary>
    [Fact]
    public void An_earlier_builds_empty_caption_marked_by_its_date_stays_empty_until_the_next_save()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var t = OptionsTree(dir.Path);
        int marked = SaveDataManager.CaptionDate(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
        t["slotParam"]![0]!["detail"] = "";
        t["slotParam"]![0]!["date"] = marked;
        WriteOptions(dir.Path, t);
        for (int start = 0; start < 2; start++)
        {
            var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, m.GetSlotParam(0, caption));
            Assert.True(caption.detail == "" && caption.date == marked, $"start {start + 1}: the caption \"{caption.detail}\", date {caption.date}");
            if (start == 0) continue;
            Assert.True(m.LoadNewestGame(0, out _));
            Assert.True(m.SaveData(0));
            Assert.Equal(1, m.GetSlotParam(0, caption));
            Assert.StartsWith("Ann\nLoop1  Lv.", caption.detail);
        }
    }

    /// <summary>
    /// The notice of an earlier save reads whole in each language, each line of its row on a line of its own: that the
    /// latest save could not be read, or that it is missing, and the loop (named as the slot's caption names it) and
    /// day it goes on from.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, false)]
    [InlineData(DeviceLanguage.Japanese, false)]
    [InlineData(DeviceLanguage.ChineseSimplified, false)]
    [InlineData(DeviceLanguage.English, true)]
    [InlineData(DeviceLanguage.Japanese, true)]
    [InlineData(DeviceLanguage.ChineseSimplified, true)]
    public void The_notice_of_an_earlier_save_reads_whole_in_each_language(DeviceLanguage language, bool missing)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        if (missing) File.Delete(dir.Full(Slot0("auto.data")));
        else CutShort(dir.Path, Slot0("auto.data"));
        using var run = new TitleRun(dir.Path, language: language);
        CloseNotices(run);
        OpenContinue(run);
        run.Tap(Key.Enter);
        run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, "the notice of the earlier save");
        run.Play.Run(30);
        var notice = (YesNoDialogScreen)run.Top(SlotScreen.DialogLayer)!;
        var lines = notice.m_textAreaMap.Values.SelectMany(a => a.strList).Where(l => l.Length > 0).ToArray();
        // the save it goes on from: the newest snapshot, loop 1, day 3, in the words of each language
        var rm = run.App.m_resourceManager!;
        var row = string.Format(rm.GetScreenText(17, missing ? LoadSlotScreen.LatestMissingRow : LoadSlotScreen.EarlierSaveRow), 1, 3).Replace("\\n", "\n").Split('\n');
        Assert.Equal(row, lines);
        // missing is said as missing, not as unreadable, and the other way round
        Assert.NotEqual(rm.GetScreenText(17, missing ? LoadSlotScreen.EarlierSaveRow : LoadSlotScreen.LatestMissingRow).Split('\n')[0], lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains('{') || l.Contains('\\'));
        string said = language switch { DeviceLanguage.Japanese => "1周目・3日目", DeviceLanguage.ChineseSimplified => "1周目·第3天", _ => "loop 1, day 3" };
        Assert.Contains(said, lines[^1]);
        run.Tap(Key.Enter);
        run.Until(() => run.Top(50001) is LoadingScreen, 120, "the loading screen");
    }

    /// <summary>
    /// A restart of the loop on a slot whose auto file and newest snapshot are refused: the first save of the loop's
    /// start sets both aside instead of writing over the auto file and deleting the snapshot; the snapshots the load
    /// takes go as a restart's save drops them.
    /// </summary>
    [Fact]
    public void A_restart_on_a_slot_whose_auto_file_is_refused_sets_the_refused_files_aside()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        CutShort(dir.Path, Slot0("auto.data"));
        CutShort(dir.Path, Slot0("past/0304.data"));
        byte[] auto = File.ReadAllBytes(dir.Full(Slot0("auto.data")));
        byte[] newest = File.ReadAllBytes(dir.Full(Slot0("past/0304.data")));

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.IsSlotExist(0));
        Assert.True(m.LoadSlot(0, SaveDataManager.LoopStartFileName));
        Assert.True(m.SaveData(0));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full(Slot0("auto.data.aside"))));
        Assert.Equal(newest, File.ReadAllBytes(dir.Full(Slot0("past/0304.data.aside"))));
        Assert.Equal(0, m.LoadPastFileList(0, out _, false));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
    }

    // A slot file rewritten through the game's codec with some of its members changed.
    private static void Rewrite(string dir, string from, string to, Action<JsonObject> change)
    {
        var tree = JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, Slot0(from)))))!.AsObject();
        change(tree);
        File.WriteAllBytes(Path.Combine(dir, Slot0(to)), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
    }

    // Slot 0's auto file missing and its folder holding files of two games: each case with the file the slot offers,
    // the loop it is of, and the file of the other game.
    private static readonly (string What, string Offered, int Loop, string Other, Action<string> Make)[] TwoGames =
    [
        ("the loop start of loop 5 beside the snapshots of loop 2", "0100.data", 5, "past/0304.data", d =>
        {
            foreach (string f in Directory.GetFiles(Path.Combine(d, Slot0("past"))))
                Rewrite(d, "past/" + Path.GetFileName(f), "past/" + Path.GetFileName(f), t => t["loop"] = 2);
            Rewrite(d, "past/0304.data", "0100.data", t => { t["loop"] = 5; t["day"] = 1; t["state"] = 0; t["pellExp"] = 9999; });
        }),
        ("another player's loop start beside the snapshots of loop 2", "past/0304.data", 2, "0100.data", d =>
        {
            foreach (string f in Directory.GetFiles(Path.Combine(d, Slot0("past"))))
                Rewrite(d, "past/" + Path.GetFileName(f), "past/" + Path.GetFileName(f), t => t["loop"] = 2);
            Rewrite(d, "past/0304.data", "0100.data", t => { t["loop"] = 1; t["day"] = 1; t["state"] = 0; t["pellName"] = "Bob"; });
        }),
    ];

    public static TheoryData<string> TwoGameNames() => [.. TwoGames.Select(h => h.What)];

    /// <summary>
    /// A slot whose auto file is missing and whose folder holds files of two games offers the game furthest on (the
    /// highest loop, then the latest point), whatever the files' names; Continue loads it; its first save and its
    /// loop's end set aside the other game's files, told, and write over none of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(TwoGameNames))]
    public void Continue_on_a_folder_of_two_games_goes_on_with_the_newest_and_writes_over_nothing_of_the_other(string what)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var (_, offered, loop, other, make) = TwoGames.Single(h => h.What == what);
        make(dir.Path);
        File.Delete(dir.Full(Slot0("auto.data")));
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        before.Remove(Path.Combine("save", "setting", "setting.data"));
        var offeredImage = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(dir.Full(Slot0(offered))));
        byte[] otherBytes = File.ReadAllBytes(dir.Full(Slot0(other)));

        using (var run = new TitleRun(dir.Path))
        {
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
            Assert.True(caption.detail.StartsWith($"Ann\nLoop{loop}  Lv.", StringComparison.Ordinal), $"{what}: slot 0 is offered as \"{caption.detail}\"");
            CloseNotices(run);
            OpenContinue(run);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, what + ": the notice of the earlier save");
            run.Play.Run(30);
            Assert.Contains($"loop {loop}, day {offeredImage.day}.", string.Concat(TitleRun.DialogLines(run.Top(SlotScreen.DialogLayer)!)));
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, what + ": the loading screen");
            var img = run.Sdm.m_saveDataImage;
            Assert.Equal((loop, offeredImage.day, offeredImage.state, offeredImage.pellExp), (img.loop, img.day, img.state, img.pellExp));
        }

        // the game's next save, then the save of its loop's end (the next loop's start)
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal(offered, from);
        var s = m.m_saveDataImage;
        (s.day, s.state) = ((byte)(s.day + 1), (byte)4);
        Assert.True(m.SaveData(0));
        Assert.True(m.SetAsideToTell, what + ": the other game's files set aside are not to be told");
        AllThere(before, dir.Path, what + ", after the next save");
        s.loop++;
        (s.day, s.state) = ((byte)1, (byte)0);
        Assert.True(m.SaveData(0));
        // the game's own files go as its play replaces them; every file of the other game is kept, byte for byte
        var after = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        foreach (var (path, bytes) in before)
        {
            var game = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(bytes);
            if (game.loop == loop && game.pellName == "Ann") continue;
            Assert.True(after.Any(a => a.Value.AsSpan().SequenceEqual(bytes)), $"{what}: after the loop's end, the other game's {path} is gone");
        }
        Assert.Contains(after, f => f.Key != Path.Combine("save", "slot0", other.Replace('/', Path.DirectorySeparatorChar)) && f.Value.AsSpan().SequenceEqual(otherBytes));

        // the next start tells the copies set aside
        using (var run = new TitleRun(dir.Path))
        {
            var seen = SetAsideKeptAndToldTests.TitleNotices(run);
            // the copy told by the other game it holds
            var (name, otherLoop) = loop == 5 ? ("Ann", 2) : ("Bob", 1);
            var pattern = SetAsideKeptAndToldTests.Expected.Notice(dir.Path, SetAsideWords.CopyRow, 1, name, otherLoop, "save/slot0", null);
            Assert.True(seen.Count(n => n.Contains("kept aside:", StringComparison.Ordinal)) == 1 && seen.Any(pattern.IsMatch),
                what + ": the player read:\n" + string.Join("\n", seen) + "\nwanted: " + pattern);
        }
    }

    /// <summary>
    /// Within one loop, Continue goes on from the snapshot whose game is furthest on, by the point the file holds and
    /// not by its name: with the day 4 snapshot renamed 0204.data, it goes on from day 4, says so, and the next save
    /// keeps every byte.
    /// </summary>
    [Fact]
    public void Continue_ranks_the_snapshots_of_a_loop_by_the_point_each_holds_not_by_its_name()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
        foreach (var (day, state) in new[] { (3, 20), (4, 4) })
        {
            (m.m_saveDataImage.day, m.m_saveDataImage.state) = ((byte)day, (byte)state);
            m.m_saveDataImage.pellExp = (uint)(day * 1000 + state);
            Assert.True(m.SaveData(0));
        }
        CutShort(dir.Path, Slot0("auto.data"));
        File.Move(dir.Full(Slot0("past/0404.data")), dir.Full(Slot0("past/0204.data")), overwrite: true);
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        before.Remove(Path.Combine("save", "setting", "setting.data"));

        using (var run = new TitleRun(dir.Path))
        {
            CloseNotices(run);
            OpenContinue(run);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, "the notice of the earlier save");
            run.Play.Run(30);
            string notice = string.Concat(TitleRun.DialogLines(run.Top(SlotScreen.DialogLayer)!));
            Assert.True(notice.Contains("loop 1, day 4.", StringComparison.Ordinal), "the notice reads: " + notice);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, "the loading screen");
            var img = run.Sdm.m_saveDataImage;
            Assert.True((img.day, img.state, img.pellExp) == (4, 4, 4004u), $"Continue went on from day {img.day}, state {img.state}");
        }

        var next = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(next.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0204.data", from);
        (next.m_saveDataImage.day, next.m_saveDataImage.state) = ((byte)4, (byte)20);
        Assert.True(next.SaveData(0));
        AllThere(before, dir.Path, "after the next save");
    }

    /// <summary>
    /// The first save of a game continued from an earlier file hands its set-aside to the save worker: the frame that
    /// hands the save over touches no file, and the worker lists the copies to tell before it moves any file.
    /// </summary>
    [Fact]
    public void The_set_aside_of_a_continued_games_first_save_is_made_off_the_frame_and_listed_before_any_move()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        CutShort(dir.Path, Slot0("auto.data"));
        CutShort(dir.Path, Slot0("past/0304.data"));
        var fs = new ThreadLogStorage(new DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        (m.m_saveDataImage.day, m.m_saveDataImage.state) = ((byte)3, (byte)4);
        int frame = Environment.CurrentManagedThreadId;
        fs.Clear();
        m.BeginSave(0);
        var duringHandOver = fs.Ops.Where(o => o.Thread == frame).ToArray();
        Assert.True(m.WaitForSave());
        Assert.True(duringHandOver.Length == 0, "the frame touched files: " + string.Join(", ", duringHandOver.Select(o => o.Op + " " + o.Path)));
        var ops = fs.Ops.ToArray();
        int listed = Array.FindIndex(ops, o => o.Op == "write" && o.Path == SaveDataManager.UntoldPath);
        int firstMove = Array.FindIndex(ops, o => o.Op == "move");
        Assert.True(listed >= 0 && firstMove > listed, $"the list written at {listed}, the first move at {firstMove}");
        Assert.All(ops.Where(o => o.Op is "move" || o.Path == SaveDataManager.UntoldPath), o => Assert.NotEqual(frame, o.Thread));
        Assert.True(File.Exists(dir.Full(Slot0("auto.data.aside"))) && File.Exists(dir.Full(Slot0("past/0304.data.aside"))));
    }

    /// <summary>A storage that passes everything on and notes each write, move and listing with the thread that made it.</summary>
    private sealed class ThreadLogStorage(IStorage inner) : IStorage
    {
        private readonly List<(int Thread, string Op, string Path)> _ops = [];
        public (int Thread, string Op, string Path)[] Ops { get { lock (_ops) return [.. _ops]; } }
        public void Clear() { lock (_ops) _ops.Clear(); }
        private void Note(string op, string path) { lock (_ops) _ops.Add((Environment.CurrentManagedThreadId, op, path)); }
        public string Root => inner.Root;
        public bool FileExists(string path) { Note("look", path); return inner.FileExists(path); }
        public bool DirectoryExists(string path) { Note("look", path); return inner.DirectoryExists(path); }
        public StorageEntryKind EntryKind(string path) { Note("look", path); return inner.EntryKind(path); }
        public void CreateDirectory(string path) { Note("mkdir", path); inner.CreateDirectory(path); }
        public byte[] ReadAllBytes(string path) { Note("read", path); return inner.ReadAllBytes(path); }
        public byte[] ReadAllBytes(string path, long maxBytes) { Note("read", path); return inner.ReadAllBytes(path, maxBytes); }
        public void WriteAllBytes(string path, ReadOnlySpan<byte> data) { Note("write", path); inner.WriteAllBytes(path, data); }
        public void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes) { Note("append", path); inner.AppendToFile(path, data, maxBytes); }
        public void DeleteFile(string path) { Note("delete", path); inner.DeleteFile(path); }
        public void DeleteDirectory(string path) { Note("rmdir", path); inner.DeleteDirectory(path); }
        public void Move(string from, string to) { Note("move", from); inner.Move(from, to); }
        public IReadOnlyList<string> ListFiles(string directory) { Note("list", directory); return inner.ListFiles(directory); }
        public IReadOnlyList<string> ListTemporaryFiles(string directory) { Note("list", directory); return inner.ListTemporaryFiles(directory); }
        public IReadOnlyList<string> ListDirectories(string directory) { Note("list", directory); return inner.ListDirectories(directory); }
        public string GetFullPath(string path) => inner.GetFullPath(path);
        public DateTime? LastWriteTime(string path) => inner.LastWriteTime(path);
    }

    /// <summary>Continue by keys from the title up to the slot screen, the cursor on slot 0.</summary>
    private static LoadSlotScreen OpenContinue(TitleRun run)
    {
        var title = (TitleScreen)run.Top(0)!;
        Assert.True(title.ContinueShown);
        Assert.Equal(1, title.selectTgt);
        run.Tap(Key.Enter);
        var load = run.UntilScreen<LoadSlotScreen>(200);
        run.Play.Run(6);
        for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
        Assert.Equal(0, load.selectTgt);
        return load;
    }

    // The title's notices (the settings made again, a copy set aside) closed by Enter.
    private static void CloseNotices(TitleRun run)
    {
        for (int i = 0; i < 3 && run.Top(TitleScreen.NoticeLayer) is { } notice; i++)
        {
            run.Play.Run(30);
            run.Tap(Key.Enter);
            run.Until(() => !ReferenceEquals(run.Top(TitleScreen.NoticeLayer), notice), 120, "a title notice closes");
            run.Play.Run(5);
        }
        Assert.Null(run.Top(TitleScreen.NoticeLayer));
    }

    // Every file there before is there byte for byte, at its path or set aside beside it.
    internal static void AllThere(SortedDictionary<string, byte[]> before, string dir, string what)
    {
        var after = StartUpLeavesRefusedSlotsTests.Files(dir);
        var lost = before.Where(f =>
                !(after.TryGetValue(f.Key, out var now) && now.AsSpan().SequenceEqual(f.Value))
                && !after.Any(a => a.Key.StartsWith(f.Key + SaveDataManager.SetAsideSuffix, StringComparison.Ordinal) && a.Value.AsSpan().SequenceEqual(f.Value)))
            .Select(f => f.Key).ToArray();
        Assert.True(lost.Length == 0, $"{what}: lost {string.Join(", ", lost)}");
    }
}
