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
/// The slot folders outrank the options file's slot list. Over every way an options file the load accepts can
/// disagree with the folder, a played game is offered under Continue with its own caption, a new game started by
/// keys never removes a byte of it (each file is at its path, or set aside), and Continue loads it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OptionsAgainstFolderTests
{
    private const string OptionsPath = "save/setting/setting.data";

    // Slot 0 as StartUpLeavesRefusedSlotsTests.MakePlayedSlot leaves it: Ann, loop 1, day 3 morning, experience 285.
    private static readonly (int Loop, int Day, int State, uint Exp) PlayedPoint = (1, 3, 4, 100 + 5 * 37);

    /// <summary>A second played slot, slot 1: Bob at loop 2, day 2 at night.</summary>
    private static void MakeSecondSlot(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.IsSlotExist(0));
        Assert.True(m.CreateNewSlot(1));
        var img = m.m_saveDataImage;
        img.loop = 2;
        img.day = 2;
        img.state = 20;
        SaveKillScript.SeatNine(img);
        m.m_gameData.pellName = "Bob";
        Assert.True(m.SaveData(0));
    }

    private static JsonObject OptionsTree(string dir)
        => JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, OptionsPath))))!.AsObject();

    // Written through the game's own codec: the load accepts it.
    private static void WriteOptions(string dir, JsonObject tree)
        => File.WriteAllBytes(Path.Combine(dir, OptionsPath), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));

    // Each way the options can disagree with the folder, made over the played slot 0 (and slot 1 where it says).
    private static readonly (string What, Action<string> Make)[] Disagreements =
    [
        ("slot 0 marked unused", d =>
        {
            var t = OptionsTree(d);
            t["usedSlot"]![0] = false;
            t["slotParam"]![0]!["detail"] = "";
            WriteOptions(d, t);
        }),
        ("slot 0 marked unused, its caption kept", d =>
        {
            var t = OptionsTree(d);
            t["usedSlot"]![0] = false;
            WriteOptions(d, t);
        }),
        ("slot 1 marked used holding no game", d =>
        {
            var t = OptionsTree(d);
            t["usedSlot"]![1] = true;
            t["slotParam"]![1] = t["slotParam"]![0]!.DeepClone();
            WriteOptions(d, t);
        }),
        ("slot 0's name and date are slot 1's", d =>
        {
            MakeSecondSlot(d);
            var t = OptionsTree(d);
            t["slotParam"]![0] = t["slotParam"]![1]!.DeepClone();
            WriteOptions(d, t);
        }),
        ("slot 0's caption empty", d =>
        {
            var t = OptionsTree(d);
            t["slotParam"]![0]!["detail"] = "";
            t["slotParam"]![0]!["date"] = 0;
            WriteOptions(d, t);
        }),
        ("the auto file in the options' place", d => File.Copy(Path.Combine(d, "save/slot0/auto.data"), Path.Combine(d, OptionsPath), true)),
        ("a snapshot in the options' place", d => File.Copy(Path.Combine(d, "save/slot0/past/0204.data"), Path.Combine(d, OptionsPath), true)),
        ("a fresh install's options", d =>
        {
            using var fresh = new TempDir();
            SaveFixture.NewManager(new DirectoryStorage(fresh.Path));
            File.Copy(fresh.Full(OptionsPath), Path.Combine(d, OptionsPath), true);
        }),
        ("no slot list at all", d => WriteOptions(d, new JsonObject { ["pf_msgSpeed"] = 80 })),
        ("an options file that cannot be read", d => File.WriteAllBytes(Path.Combine(d, OptionsPath), [1, 2, 3])),
    ];

    public static TheoryData<string> DisagreementNames() => [.. Disagreements.Select(h => h.What)];

    [Theory]
    [MemberData(nameof(DisagreementNames))]
    public void A_played_game_survives_options_that_disagree_with_its_folder_and_is_offered_under_Continue(string what)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        Disagreements.Single(h => h.What == what).Make(dir.Path);
        var played = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        foreach (string k in played.Keys.Where(k => !k.StartsWith("save" + Path.DirectorySeparatorChar + "slot", StringComparison.Ordinal)).ToArray())
            played.Remove(k);
        bool second = played.Keys.Any(k => k.Contains("slot1"));

        // The start, then New Game by keys on slot 0: the played game's slot asks before anything is replaced, and
        // no is the answer.
        using (var run = new TitleRun(dir.Path))
        {
            var title = (TitleScreen)run.Top(0)!;
            Assert.True(title.ContinueShown, what + ": Continue is not offered");
            Assert.True(run.Sdm.IsSlotExist(0), what + ": slot 0 is not in use");
            // a slot the options call in use is offered, game or not (Continue there says it cannot load it)
            Assert.Equal(second || what == "slot 1 marked used holding no game", run.Sdm.IsSlotExist(1));
            Assert.False(run.Sdm.IsSlotExist(2));
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
            Assert.True(caption.detail.StartsWith("Ann\nLoop1  Lv.", StringComparison.Ordinal), $"{what}: slot 0's caption reads \"{caption.detail}\"");

            // the settings notice of an options file made again, and any of a copy set aside, are closed first
            SetAsideKeptAndToldTests.TitleNotices(run);
            run.Tap(Key.UpArrow);
            Assert.Equal(0, title.selectTgt);
            run.Tap(Key.Enter);
            var create = run.UntilScreen<CreateSlotScreen>(200);
            run.Play.Run(6);
            for (int i = 0; i < 3 && create.selectTgt != 0; i++) run.Tap(Key.UpArrow);
            Assert.Equal(0, create.selectTgt);
            Assert.True(create.CursorSlotOccupied, what + ": slot 0 is shown empty");
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen || run.Top(0) is PellSetScreen, 900, "the overwrite question");
            Assert.True(run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, what + ": the new game replaced slot 0 without asking");
            run.Play.Run(25);
            run.Tap(Key.Z);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is null && create.m_saveState == Screen.SaveState.None, 120, "back from the question");
        }
        AllThere(played, dir.Path, what + ", after New Game");

        // The next start: Continue by keys loads the played game.
        using (var run = new TitleRun(dir.Path))
        {
            ContinueSlot0ByKeys(run, what);
        }
        AllThere(played, dir.Path, what + ", after Continue");
    }

    // Continue by keys, slot 0 picked: the played game is what is loaded.
    private static void ContinueSlot0ByKeys(TitleRun run, string what)
    {
        var title = (TitleScreen)run.Top(0)!;
        Assert.True(title.ContinueShown, what + ": Continue is not offered");
        Assert.Equal(1, title.selectTgt);
        run.Tap(Key.Enter);
        var load = run.UntilScreen<LoadSlotScreen>(200);
        run.Play.Run(6);
        for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
        Assert.Equal(0, load.selectTgt);
        Assert.True(load.CursorSlotOccupied, what + ": slot 0 is not offered under Continue");
        string shown = string.Concat(load.m_textAreaMap["slot0"].strList);
        Assert.True(shown.Contains("Ann", StringComparison.Ordinal), $"{what}: slot 0 shows \"{shown}\"");
        run.Tap(Key.Enter);
        run.Until(() => run.Top(50001) is LoadingScreen, 120, "the loading screen");
        var img = run.Sdm.m_saveDataImage;
        run.Until(() => run.Sdm.m_saveDataImage.pellExp == PlayedPoint.Exp, 600, what + ": the played game loaded");
        img = run.Sdm.m_saveDataImage;
        Assert.Equal((PlayedPoint.Loop, PlayedPoint.Day, PlayedPoint.State), (img.loop, img.day, img.state));
        Assert.Equal(0, run.Sdm.GetCurrentSlotId());
    }

    // Every file the played slots held is there byte for byte, at its path or set aside beside it.
    private static void AllThere(SortedDictionary<string, byte[]> before, string dir, string what)
    {
        var after = StartUpLeavesRefusedSlotsTests.Files(dir);
        var lost = before.Where(f =>
                !(after.TryGetValue(f.Key, out var now) && now.AsSpan().SequenceEqual(f.Value))
                && !after.Any(a => a.Key.StartsWith(f.Key + SaveDataManager.SetAsideSuffix, StringComparison.Ordinal) && a.Value.AsSpan().SequenceEqual(f.Value)))
            .Select(f => f.Key).ToArray();
        Assert.True(lost.Length == 0, $"{what}: lost {string.Join(", ", lost)}");
    }

    /// <summary>
    /// A slot the player sees as empty whose folder still holds files of a game (ones the load refuses, or the game
    /// of a slot the running game calls unused): a new game there by keys goes ahead, and every one of those files is
    /// set aside first, none written over or deleted.
    /// </summary>
    [Fact]
    public void A_new_game_by_keys_in_a_slot_shown_empty_sets_aside_every_file_it_would_replace()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        // every game file refused by the load: the auto file, the loop start and the snapshots cut short
        foreach (string f in Directory.EnumerateFiles(dir.Full("save/slot0"), "*.data", SearchOption.AllDirectories))
            File.WriteAllBytes(f, File.ReadAllBytes(f)[..^16]);
        var t = OptionsTree(dir.Path);
        t["usedSlot"]![0] = false;
        t["slotParam"]![0]!["detail"] = "";
        WriteOptions(dir.Path, t);
        var held = StartUpLeavesRefusedSlotsTests.Files(dir.Full("save/slot0"));

        using (var run = new TitleRun(dir.Path))
        {
            Assert.False(((TitleScreen)run.Top(0)!).ContinueShown);
            run.OpenSetUp();
            Assert.True(run.Sdm.IsSlotExist(0));
            // told on the slot screen, before the set-up: files that cannot be read as a game, and their folder
            Assert.Matches(SetAsideKeptAndToldTests.Expected.Notice(dir.Path, 1, 1, null, 1, "save/slot0", null), string.Concat(Assert.Single(run.SlotNotices)));
            Assert.False(run.Sdm.SetAsideToTell);
            Assert.Equal(0, run.Sdm.LoadPastFileList(0, out var listed, false));
            Assert.Empty(listed);
        }
        var after = StartUpLeavesRefusedSlotsTests.Files(dir.Full("save/slot0"));
        foreach (var (path, bytes) in held)
        {
            Assert.True(after.TryGetValue(path + SaveDataManager.SetAsideSuffix, out var kept), path + " is not set aside");
            Assert.Equal(bytes, kept);
        }
    }

    [Fact]
    public void A_new_game_in_a_slot_the_running_game_calls_unused_sets_its_game_aside()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var held = StartUpLeavesRefusedSlotsTests.Files(dir.Full("save/slot0"));
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        m.m_prefDataImage.usedSlot[0] = false;
        Assert.False(m.SetAsideToTell);
        Assert.True(m.CreateNewSlot(0));
        Assert.True(m.SetAsideToTell);
        var after = StartUpLeavesRefusedSlotsTests.Files(dir.Full("save/slot0"));
        foreach (var (path, bytes) in held)
            Assert.Equal(bytes, after[path + SaveDataManager.SetAsideSuffix]);
        Assert.Equal(0, m.LoadPastFileList(0, out var listed, false));
        Assert.Empty(listed);
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal((0, 1, 0), (m.m_saveDataImage.loop, m.m_saveDataImage.day, m.m_saveDataImage.state));
    }

    /// <summary>
    /// A start whose mend sets a snapshot aside tells the player so once, over the title, in the player's language;
    /// Enter closes it and the menu works; the next start, with nothing more set aside, tells nothing.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, 1)]
    [InlineData(DeviceLanguage.Japanese, 2)]
    [InlineData(DeviceLanguage.ChineseSimplified, 3)]
    public void A_copy_set_aside_at_the_start_is_told_once_on_the_title(DeviceLanguage language, int column)
    {
        using var dir = new TempDir();
        string json = StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var tree = JsonNode.Parse(json)!.AsObject();
        tree["pellExp"] = 999;
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));

        using (var run = new TitleRun(dir.Path, language: language))
        {
            Assert.True(File.Exists(dir.Full("save/slot0/past/0304.data.aside")));
            var notice = Assert.IsType<YesNoDialogScreen>(run.Top(TitleScreen.NoticeLayer));
            string row = TextRow(1, column);
            run.Play.Run(30);
            var lines = notice.m_textAreaMap.Values.SelectMany(a => a.strList).Where(l => l.Length > 0).ToArray();
            // Ann's game, and the folder it lies in
            Assert.Matches(SetAsideKeptAndToldTests.Expected.Notice(dir.Path, 1, column, "Ann", 1, "save/slot0", null), string.Concat(lines));
            // the box holds each fixed line of the row whole: none broken in two
            foreach (string fixedLine in row.Split("\\n").Where(l => !l.Contains('{')))
                Assert.True(lines.Contains(fixedLine), $"\"{fixedLine}\" is broken: {string.Join(" | ", lines)}");
            Assert.True(lines.Length <= YesNoDialogScreen.MostLines);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(TitleScreen.NoticeLayer) is null, 120, "the notice closes");
            Assert.False(run.Sdm.SetAsideToTell);
            var title = (TitleScreen)run.Top(0)!;
            Assert.True(title.ContinueShown);
            run.Tap(Key.Enter);
            run.UntilScreen<LoadSlotScreen>(200);
        }
        using (var run = new TitleRun(dir.Path, language: language))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
        }
    }

    [Fact]
    public void With_the_options_made_again_the_set_aside_copy_is_told_after_the_settings_notice()
    {
        using var dir = new TempDir();
        string json = StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var tree = JsonNode.Parse(json)!.AsObject();
        tree["pellExp"] = 999;
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
        File.WriteAllBytes(dir.Full(OptionsPath), [1, 2, 3]);

        using var run = new TitleRun(dir.Path);
        foreach (int row in new[] { 0, 1 })
        {
            run.Until(() => run.Top(TitleScreen.NoticeLayer) is YesNoDialogScreen, 120, "notice " + row);
            var notice = (YesNoDialogScreen)run.Top(TitleScreen.NoticeLayer)!;
            run.Play.Run(30);
            string read = string.Concat(notice.m_textAreaMap.Values.SelectMany(a => a.strList));
            if (row == 0) Assert.Equal(Flat(TextRow(row, 1)), Flat(read));
            else Assert.Matches(SetAsideKeptAndToldTests.Expected.Notice(dir.Path, 1, 1, "Ann", 1, "save/slot0", null), read);
            run.Tap(Key.Enter);
            run.Until(() => !ReferenceEquals(run.Top(TitleScreen.NoticeLayer), notice), 120, "notice " + row + " closes");
        }
        run.Play.Run(30);
        Assert.Null(run.Top(TitleScreen.NoticeLayer));
        var title = (TitleScreen)run.Top(0)!;
        Assert.True(title.ContinueShown);
        run.Tap(Key.Enter);
        run.UntilScreen<LoadSlotScreen>(200);
    }

    // A row of the title notice sheet in one language column (1 English, 2 Japanese, 3 Chinese), line breaks as "\n".
    private static string TextRow(int row, int column)
    {
        string src = Path.Combine(AssetPaths.FindAssetsDirectory()!, "text-src", "tables", "Entity_ScreenText", "26.title.tsv");
        var line = File.ReadLines(src).Single(l => l.StartsWith(row + "\t", StringComparison.Ordinal));
        return line.Split('\t')[column];
    }

    private static string Flat(string s) => s.Replace("\\n", "").Replace("\n", "");
}
