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
/// A game's file (an auto file, a loop start, a snapshot) copied into the options file's place reads as options, since
/// the codec is shared and missing options take their defaults. The real start sets it aside whole, as it does an
/// options file it cannot read, and goes on with defaults and the slots found by their files; a new game and its save
/// by keys then write the options without touching it, even when that file is the last copy of its game. An options
/// file of this or another build (a member fewer, a member more) is still read as options and left where it is.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameFileInOptionsPlaceTests
{
    private const string OptionsPath = "save/setting/setting.data";

    /// <summary>Slot 0 played by Ann (day 3 morning, five save points), slot 1 by Bob (loop 2, day 2 at night).</summary>
    private static void MakeTwoPlayedSlots(string dir)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.CreateNewSlot(1));
        var img = m.m_saveDataImage;
        img.loop = 2;
        img.day = 2;
        img.state = 20;
        img.pellExp = 777;
        SaveKillScript.SeatNine(img);
        m.m_gameData.pellName = "Bob";
        Assert.True(m.SaveData(0));
        Assert.True(File.Exists(Path.Combine(dir, "save/slot1/past/0220.data")));
    }

    public static TheoryData<string, bool> GameFiles() => new()
    {
        { "auto.data", false },
        { "0100.data", false },
        { "past/0204.data", false },
        { "auto.data", true },
        { "0100.data", true },
        { "past/0220.data", true },
    };

    /// <param name="name">The slot file copied into the options' place.</param>
    /// <param name="folderGone">False: slot 0's file, its folder kept. True: slot 1's file, its folder then deleted, so
    /// that the copy is the only one of that point of Bob's game.</param>
    [Theory]
    [MemberData(nameof(GameFiles))]
    public void A_games_file_in_the_options_place_is_set_aside_and_outlives_a_new_game_and_its_save(string name, bool folderGone)
    {
        using var dir = new TempDir();
        MakeTwoPlayedSlots(dir.Path);
        int from = folderGone ? 1 : 0;
        string source = dir.Full($"save/slot{from}/{name}");
        byte[] copied = File.ReadAllBytes(source);
        File.Copy(source, dir.Full(OptionsPath), true);
        if (folderGone) Directory.Delete(dir.Full("save/slot1"), true);
        var played = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        played.Remove(OptionsPath);
        string what = $"slot {from}'s {name}{(folderGone ? ", its folder gone" : "")}";
        int newSlot = folderGone ? 1 : 2;
        string aside = dir.Full(SaveDataManager.GameInSettingName(0));

        using (var run = new TitleRun(dir.Path))
        {
            Assert.Equal(SaveLoadFailure.GameFile, run.Sdm.prefLoadFailure);
            Assert.True(File.Exists(aside), what + ": not set aside");
            Assert.Equal(copied, File.ReadAllBytes(aside));
            // the start goes on as over options it cannot read: the slots by their files, the settings notice
            Assert.True(run.Sdm.IsSlotExist(0), what + ": slot 0 is not offered");
            Assert.Equal(!folderGone, run.Sdm.IsSlotExist(1));
            Assert.False(run.Sdm.IsSlotExist(2));
            Assert.IsType<YesNoDialogScreen>(run.Top(TitleScreen.NoticeLayer));
            // the settings notice says a game stood in its place; the next one names it and where it was kept
            var told = SetAsideKeptAndToldTests.TitleNotices(run);
            Assert.Equal(2, told.Count);
            var game = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(copied);
            Assert.Matches(SetAsideKeptAndToldTests.Expected.Notice(dir.Path, 2, 1, game.pellName, game.loop,
                "save/setting", "setting.data.game"), told[1]);

            // New Game by keys in the first free slot, through the set-up to the engine
            var title = (TitleScreen)run.Top(0)!;
            Assert.True(title.ContinueShown);
            run.Tap(Key.UpArrow);
            run.NewGameByKeys("Cy", newSlot);
            run.Until(() => run.Top(50001) is null && run.Top(50000) is null && run.Idle, 3000, "the hand-over to the engine");
            Assert.True(run.Sdm.IsSlotExist(newSlot));
            Assert.True(File.Exists(dir.Full($"save/slot{newSlot}/auto.data")));
        }

        // the copied bytes are still there; the options written in their place are options
        Assert.True(File.Exists(aside) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(copied),
            $"{what}: after a new game and its save, the copied file is not at {SaveDataManager.GameInSettingName(0)}");
        Assert.False(File.Exists(dir.Full(SaveDataManager.GameInSettingName(1))));
        Assert.False(File.Exists(dir.Full(SaveDataManager.DamagedSettingName(0))));
        Assert.False(SaveDataManager.HoldsGameImage(
            System.Text.Encoding.UTF8.GetBytes(SavePipeline.DecodeText(File.ReadAllBytes(dir.Full(OptionsPath))))));
        var kept = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(aside));
        // a game's point of the slot it came from: the loop start, or the day and state its name or its slot's last save gives
        var point = name switch
        {
            SaveDataManager.LoopStartFileName => (1, 0),
            SaveDataManager.AutoFileName => folderGone ? (2, 20) : (3, 4),
            _ => (int.Parse(name.AsSpan(5, 2)), int.Parse(name.AsSpan(7, 2))),
        };
        Assert.Equal((from, point), ((int)kept.slotNum, ((int)kept.day, (int)kept.state)));
        var after = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        foreach (var (path, bytes) in played)
            Assert.True(after.TryGetValue(path, out var now) && now.AsSpan().SequenceEqual(bytes), $"{what}: {path} changed or lost");

        // The next start reads its options and offers every played slot under Continue.
        using (var run = new TitleRun(dir.Path))
        {
            Assert.Equal(SaveLoadFailure.None, run.Sdm.prefLoadFailure);
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
            var offered = new Dictionary<int, string> { [0] = "Ann", [newSlot] = "Cy" };
            if (!folderGone) offered[1] = "Bob";
            var load = OpenContinue(run);
            for (int slot = 0; slot < SaveDataManager.MAX_SLOTID_NUM; slot++)
            {
                CursorTo(run, load, slot);
                Assert.Equal(offered.ContainsKey(slot), load.CursorSlotOccupied);
                if (offered.TryGetValue(slot, out var player))
                {
                    string shown = string.Concat(load.m_textAreaMap["slot" + slot].strList);
                    Assert.True(shown.StartsWith(player, StringComparison.Ordinal), $"{what}: slot {slot} shows \"{shown}\"");
                }
            }
            // Ann's game loads from Continue
            CursorTo(run, load, 0);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, "the loading screen");
            run.Until(() => run.Sdm.m_saveDataImage.pellExp == 100 + 5 * 37, 600, what + ": Ann's game loaded");
            Assert.Equal(0, run.Sdm.GetCurrentSlotId());
        }
        Assert.Equal(copied, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_games_file_takes_a_name_of_its_own_and_leaves_the_ones_set_aside_before()
    {
        using var dir = new TempDir();
        MakeTwoPlayedSlots(dir.Path);
        byte[] earlier = [1, 2, 3];
        File.WriteAllBytes(dir.Full(SaveDataManager.DamagedSettingName(0)), earlier);
        byte[] game = File.ReadAllBytes(dir.Full("save/slot1/auto.data"));
        File.WriteAllBytes(dir.Full(OptionsPath), game);
        Directory.Delete(dir.Full("save/slot1"), true);

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.Equal(SaveLoadFailure.GameFile, m.prefLoadFailure);
        Assert.Equal(2, m.initialState);
        Assert.Equal(earlier, File.ReadAllBytes(dir.Full(SaveDataManager.DamagedSettingName(0))));
        Assert.False(File.Exists(dir.Full(SaveDataManager.DamagedSettingName(1))));
        Assert.Equal(game, File.ReadAllBytes(dir.Full(SaveDataManager.GameInSettingName(0))));
        Assert.True(m.CreateNewSlot(1));
        Assert.Equal(game, File.ReadAllBytes(dir.Full(SaveDataManager.GameInSettingName(0))));
        Assert.Equal(SaveLoadFailure.None, SaveFixture.NewManager(new DirectoryStorage(dir.Path)).prefLoadFailure);
    }

    private static LoadSlotScreen OpenContinue(TitleRun run)
    {
        var title = (TitleScreen)run.Top(0)!;
        Assert.True(title.ContinueShown);
        Assert.Equal(1, title.selectTgt);
        run.Tap(Key.Enter);
        var load = run.UntilScreen<LoadSlotScreen>(200);
        run.Play.Run(6);
        return load;
    }

    private static void CursorTo(TitleRun run, SlotScreen screen, int slot)
    {
        for (int i = 0; i < 3 && screen.selectTgt != slot; i++) run.Tap(Key.DownArrow);
        Assert.Equal(slot, screen.selectTgt);
    }

    private static JsonObject OptionsTree(string dir)
        => JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, OptionsPath))))!.AsObject();

    // Options files of this build and of others, each with a message speed of 80 the start must take.
    private static readonly (string What, Action<JsonObject> Edit)[] RealOptions =
    [
        ("this build's", _ => { }),
        ("one without its key bindings", t => t.Remove("pf_keyConfigs")),
        ("one without its window size", t => t.Remove("pf_windowSize")),
        ("one with a member this build does not know", t => t["pf_textSize"] = 2),
        ("one with a member named as a game's is", t => t["day"] = 3),
    ];

    public static TheoryData<string> RealOptionNames() => [.. RealOptions.Select(o => o.What)];

    [Theory]
    [MemberData(nameof(RealOptionNames))]
    public void An_options_file_of_this_or_another_build_is_read_as_options_and_never_set_aside(string what)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var tree = OptionsTree(dir.Path);
        tree["pf_msgSpeed"] = 80;
        RealOptions.Single(o => o.What == what).Edit(tree);
        byte[] options = HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString()));
        File.WriteAllBytes(dir.Full(OptionsPath), options);

        using (var run = new TitleRun(dir.Path))
        {
            Assert.Equal(SaveLoadFailure.None, run.Sdm.prefLoadFailure);
            Assert.Equal(0, run.Sdm.initialState);
            Assert.Equal(80u, run.Sdm.m_gameData.pf_msgSpeed);
            Assert.Equal(options, File.ReadAllBytes(dir.Full(OptionsPath)));
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
            Assert.True(run.Sdm.IsSlotExist(0));

            run.Tap(Key.UpArrow);
            run.NewGameByKeys("Cy", 1);
            run.Until(() => run.Top(50001) is null && run.Top(50000) is null && run.Idle, 3000, "the hand-over to the engine");
        }
        for (int n = 0; n < SaveDataManager.DamagedSettingKeep; n++)
            Assert.False(File.Exists(dir.Full(SaveDataManager.DamagedSettingName(n))), $"{what}: set aside as {SaveDataManager.DamagedSettingName(n)}");
        var written = SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(File.ReadAllBytes(dir.Full(OptionsPath)));
        Assert.Equal(80u, written.pf_msgSpeed);
        Assert.Equal([true, true, false], written.usedSlot);
    }
}
