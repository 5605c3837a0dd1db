using System.Text.Json.Nodes;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// The start-up's mend of a slot's snapshots acts only on an auto file the load would take: over an auto file the
/// load refuses, the real game starts to its title with every file of the folder as it was, and says why once. Over
/// one the load takes, the mend loses nothing: what it would write over or delete is set aside, out of the lists.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StartUpLeavesRefusedSlotsTests
{
    /// <summary>
    /// A sound slot 0 as a player leaves it: its loop start, two snapshots (day 2 morning, day 3 night) and the auto
    /// file of the later one. Returns the auto file's bytes and its JSON text.
    /// </summary>
    internal static (byte[] Auto, string Json) MakeSoundSlot(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.CreateNewSlot(0));
        foreach (var (day, state) in new[] { (2, 4), (3, 20) })
        {
            var img = m.m_saveDataImage;
            img.loop = 1;
            img.day = (byte)day;
            img.state = (byte)state;
            SaveKillScript.SeatNine(img);
            m.m_gameData.pellName = "Ann";
            Assert.True(m.SaveData(0));
        }
        byte[] auto = File.ReadAllBytes(Path.Combine(dir, "save/slot0/auto.data"));
        SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(auto, out byte[] json);
        Assert.Equal(["0204.data", "0320.data"], Directory.GetFiles(Path.Combine(dir, "save/slot0/past")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        return (auto, System.Text.Encoding.UTF8.GetString(json));
    }

    private static byte[] Edited(string json, Action<JsonObject> edit)
    {
        var tree = JsonNode.Parse(json)!.AsObject();
        edit(tree);
        return HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString()));
    }

    /// <summary>
    /// Every file under the folder by its path, with its bytes, but a slot's index of its files' games: the game's own
    /// shortcut, which it adds to and writes again as it goes and which holds nothing of a game.
    /// </summary>
    internal static SortedDictionary<string, byte[]> Files(string dir)
    {
        var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(f) != SaveDataManager.HeadIndexFileName) all[Path.GetRelativePath(dir, f)] = File.ReadAllBytes(f);
        return all;
    }

    internal static void SameFiles(SortedDictionary<string, byte[]> before, SortedDictionary<string, byte[]> after, string what)
    {
        Assert.True(before.Keys.SequenceEqual(after.Keys),
            $"{what}: files before: {string.Join(", ", before.Keys)}; after: {string.Join(", ", after.Keys)}");
        foreach (var (path, bytes) in before)
            Assert.True(bytes.AsSpan().SequenceEqual(after[path]), $"{what}: {path} changed");
    }

    // The hostile auto files: what each is, and how it is made from the sound auto file (its bytes, its JSON).
    private static readonly (string What, Func<byte[], string, byte[]> Make)[] HostileAutoFiles =
    [
        ("cut short", (auto, _) => auto[..^16]),
        ("empty", (_, _) => []),
        ("the options file", (_, _) => Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.Serialize(
            "{\"usedSlot\":[true,false,false],\"pf_msgSpeed\":50}")))),
        ("one member missing", (_, json) => Edited(json, t => t.Remove("s_knowledge"))),
        ("an array too short", (_, json) => Edited(json, t => t["s_id"] = new JsonArray(0, 1))),
        ("day 128", (_, json) => Edited(json, t => t["day"] = 128)),
        ("day 17 at night", (_, json) => Edited(json, t => t["day"] = 17)),
        ("day 0", (_, json) => Edited(json, t => t["day"] = 0)),
        ("a state no game is saved in", (_, json) => Edited(json, t => t["state"] = 7)),
        ("a loop's set-up on day 3", (_, json) => Edited(json, t => t["state"] = 0)),
        ("a loop under way numbered 0", (_, json) => Edited(json, t => t["loop"] = 0)),
        ("a seat out of range", (_, json) => Edited(json, t => t["totalNum"] = 40)),
    ];

    public static TheoryData<string> HostileAutoFileNames() => [.. HostileAutoFiles.Select(h => h.What)];

    [Theory]
    [MemberData(nameof(HostileAutoFileNames))]
    public void A_start_over_an_auto_file_the_load_refuses_reaches_the_title_with_every_file_as_it_was(string what)
    {
        using var dir = new TempDir();
        var (auto, json) = MakeSoundSlot(dir.Path);
        byte[] hostile = HostileAutoFiles.Single(h => h.What == what).Make(auto, json);
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), hostile);
        var before = Files(dir.Path);

        using var log = new DevLogCapture();
        using (var run = new TitleRun(dir.Path))
        {
            Assert.False(run.Sdm.LoadSlot(0, SaveDataManager.AutoFileName), what + ": the load took it");
            Assert.Equal(SaveLoadFailure.Damaged, run.Sdm.lastLoadFailure);
            Assert.True(((Loopship.Screens.Title.TitleScreen)run.Top(0)!).ContinueShown, what + ": Continue is not shown");
            // the player's last loadable points are there and load
            foreach (string point in new[] { "past/0320.data", "past/0204.data", SaveDataManager.LoopStartFileName })
                Assert.True(run.Sdm.LoadSlot(0, point), $"{what}: {point} does not load after the start");
        }
        SameFiles(before, Files(dir.Path), what);
        string[] said;
        lock (log.Lines) said = log.Lines.Where(l => l.Contains("slot 0: its auto file cannot be loaded")).ToArray();
        Assert.True(said.Length == 1, $"{what}: the refusal was said {said.Length} times:\n{string.Join("\n", said)}");
    }

    /// <summary>
    /// A slot played from its loop start through five save points (day 1 morning and night, day 2 morning and night,
    /// day 3 morning), each file of its own bytes; the auto file is the last one. Returns the auto file's JSON text.
    /// </summary>
    internal static string MakePlayedSlot(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.CreateNewSlot(0));
        uint exp = 100;
        foreach (var (day, state) in new[] { (1, 4), (1, 20), (2, 4), (2, 20), (3, 4) })
        {
            var img = m.m_saveDataImage;
            img.loop = 1;
            img.day = (byte)day;
            img.state = (byte)state;
            img.pellExp = exp += 37;
            SaveKillScript.SeatNine(img);
            m.m_gameData.pellName = "Ann";
            Assert.True(m.SaveData(0));
        }
        Assert.Equal(["0104.data", "0120.data", "0204.data", "0220.data", "0304.data"],
            Directory.GetFiles(Path.Combine(dir, "save/slot0/past")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        return SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, "save/slot0/auto.data")));
    }

    private static JsonArray Doubled(JsonNode? a)
    {
        var arr = a!.AsArray();
        var d = new JsonArray();
        for (int k = 0; k < 2; k++) foreach (var x in arr) d.Add(x?.DeepClone());
        return d;
    }

    private static JsonArray Cut(JsonNode? a, int keep)
    {
        var d = new JsonArray();
        foreach (var x in a!.AsArray().Take(keep)) d.Add(x?.DeepClone());
        return d;
    }

    // Auto files changed through the game's own codec, each a file whose bytes decode: one to three edits of its
    // values and arrays. The load takes a point a game can be at (the start may then mend the slot's snapshots from
    // it) and refuses an array shorter than the format's or a day after the last, as a damaged file; an array
    // longer than the format's is read with the length it was written with.
    private static readonly (string What, bool Loads, Action<JsonObject> Edit)[] ChangedAutoFiles =
    [
        ("the flag word -2147483648 and a matrix doubled", true, t => { t["sce_all_flg"] = -2147483648; t["s_inside_rate"] = Doubled(t["s_inside_rate"]); }),
        ("the flag word -2147483648", true, t => t["sce_all_flg"] = -2147483648),
        ("the loop's flags all set", true, t => t["sce_flg"] = ulong.MaxValue),
        ("a person's trust changed", true, t => t["s_inside_trust"]![1]!["data"]![0] = 12345),
        ("the experience changed", true, t => t["pellExp"] = 999),
        ("a day reached earlier (day 2 morning)", true, t => t["day"] = 2),
        ("a day reached earlier at night (day 1)", true, t => { t["day"] = 1; t["state"] = 20; }),
        ("the loop's set-up", true, t => { t["day"] = 1; t["state"] = 0; }),
        ("a day never reached (day 9)", true, t => t["day"] = 9),
        ("a night never reached (day 3)", true, t => t["state"] = 20),
        ("the last day (15)", true, t => t["day"] = 15),
        ("day 16", false, t => t["day"] = 16),
        ("the loop 65535", true, t => t["loop"] = 65535),
        ("an array emptied", false, t => t["s_hate"] = new JsonArray()),
        ("a matrix emptied", false, t => t["s_yaku_bias"] = new JsonArray()),
        ("the open scenarios cut", false, t => t["s_sceon_id"] = Cut(t["s_sceon_id"], 127)),
        ("an array cut to the seats in use", false, t => t["s_id"] = Cut(t["s_id"], 9)),
        ("a matrix cut to the seats in use", false, t => t["s_friend"] = Cut(t["s_friend"], 9)),
        ("an array doubled", true, t => t["sce_ind_flg"] = Doubled(t["sce_ind_flg"])),
        ("the gallery doubled", true, t => t["memEventList"] = Doubled(t["memEventList"])),
        ("a row of a matrix doubled", true, t => t["s_buf"]![3]!["data"] = Doubled(t["s_buf"]![3]!["data"])),
        ("a history day list cut", false, t => t["s_yaku_rireki"]![0]!["array"]![2]!["data"] = Cut(t["s_yaku_rireki"]![0]!["array"]![2]!["data"], 4)),
        ("the log doubled and a day earlier", true, t => { t["s_koukai_scenario_id"] = Doubled(t["s_koukai_scenario_id"]); t["day"] = 2; }),
        ("three edits: day 2 at night, the flags, the experience", true, t => { t["day"] = 2; t["state"] = 20; t["sce_all_flg"] = 0; t["pellExp"] = 1; }),
    ];

    public static TheoryData<string> ChangedAutoFileNames() => [.. ChangedAutoFiles.Select(h => h.What)];

    /// <summary>
    /// The real game started over a played slot whose auto file was changed through the codec: whatever it makes
    /// of the file, every file the slot held before is still on the disk byte for byte (at its place, or set aside
    /// under a name the slot's lists never read), the lists show no file but the slot's own and the auto file's own
    /// snapshot, and a second start changes nothing more.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedAutoFileNames))]
    public void A_start_over_a_changed_auto_file_keeps_every_byte_of_the_slot(string what)
    {
        using var dir = new TempDir();
        string json = MakePlayedSlot(dir.Path);
        var edit = ChangedAutoFiles.Single(h => h.What == what);
        byte[] changed = Edited(json, edit.Edit);
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), changed);
        var before = Files(dir.Path);

        bool loads;
        string[] listed;
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(240);
            loads = run.Sdm.LoadSlot(0, SaveDataManager.AutoFileName);
            Assert.True(run.Sdm.LoadPastFileList(0, out listed, false) >= 0);
        }
        Assert.True(loads == edit.Loads, $"{what}: the load {(loads ? "takes" : "refuses")} it");
        var after = Files(dir.Path);
        var lost = before.Where(f => !after.Values.Any(v => v.AsSpan().SequenceEqual(f.Value)))
            .Select(f => f.Key).ToArray();
        Assert.True(lost.Length == 0, $"{what} (the load {(loads ? "takes" : "refuses")} it): lost {string.Join(", ", lost)}");
        // What the slot's lists read: the files that were there, and the auto file's own snapshot written from it.
        string slot = Path.Combine("save", "slot0");
        foreach (string name in listed.Select(n => Path.Combine(slot, "past", n)).Append(Path.Combine(slot, SaveDataManager.LoopStartFileName)))
        {
            if (!after.TryGetValue(name, out var now)) continue;
            Assert.True(now.AsSpan().SequenceEqual(changed) || (before.TryGetValue(name, out var was) && was.AsSpan().SequenceEqual(now)),
                $"{what}: the list reads {name}, which is neither what it was nor the auto file");
        }
        if (!loads) SameFiles(before, after, what);

        using (new TitleRun(dir.Path)) { }
        SameFiles(after, Files(dir.Path), what + ", at the second start");
    }

    [Fact]
    public void A_start_over_a_played_slot_changes_nothing()
    {
        using var dir = new TempDir();
        MakePlayedSlot(dir.Path);
        var before = Files(dir.Path);
        using (var run = new TitleRun(dir.Path)) run.Play.Run(240);
        SameFiles(before, Files(dir.Path), "a played slot");
    }

    [Fact]
    public void A_start_over_a_sound_auto_file_cut_off_from_its_snapshot_still_mends_it()
    {
        using var dir = new TempDir();
        var (auto, _) = MakeSoundSlot(dir.Path);
        File.Delete(dir.Full("save/slot0/past/0320.data"));
        File.Copy(dir.Full("save/slot0/past/0204.data"), dir.Full("save/slot0/past/0420.data"));
        byte[] later = File.ReadAllBytes(dir.Full("save/slot0/past/0420.data"));
        using var log = new DevLogCapture();
        using (var run = new TitleRun(dir.Path))
        {
            // the list ends with the auto file's own point; the later one is set aside, out of the list
            Assert.Equal(2, run.Sdm.LoadPastFileList(0, out var listed, false));
            Assert.Equal(["0204.data", "0320.data"], listed.Order(StringComparer.Ordinal));
        }
        Assert.Equal(["0204.data", "0320.data", "0420.data.aside"], Directory.GetFiles(dir.Full("save/slot0/past")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full("save/slot0/past/0320.data")));
        Assert.Equal(later, File.ReadAllBytes(dir.Full("save/slot0/past/0420.data.aside")));
        string[] said;
        lock (log.Lines) said = log.Lines.Where(l => l.StartsWith("save: slot 0:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["save: slot 0: the snapshot of its auto file is written again; set aside (not listed, put back by renaming): 0420.data.aside"], said);
    }

    [Fact]
    public void Set_aside_copies_are_never_written_over()
    {
        using var dir = new TempDir();
        string json = MakePlayedSlot(dir.Path);
        // Two changed auto files in turn over the same point: each start sets aside what the one before wrote.
        var kept = new List<byte[]> { File.ReadAllBytes(dir.Full("save/slot0/past/0304.data")) };
        foreach (int exp in new[] { 1, 2, 3 })
        {
            byte[] changed = Edited(json, t => t["pellExp"] = exp);
            File.WriteAllBytes(dir.Full("save/slot0/auto.data"), changed);
            using (new TitleRun(dir.Path)) { }
            Assert.Equal(changed, File.ReadAllBytes(dir.Full("save/slot0/past/0304.data")));
            kept.Add(changed);
        }
        Assert.Equal(kept[0], File.ReadAllBytes(dir.Full("save/slot0/past/0304.data.aside")));
        Assert.Equal(kept[1], File.ReadAllBytes(dir.Full("save/slot0/past/0304.data.aside.1")));
        Assert.Equal(kept[2], File.ReadAllBytes(dir.Full("save/slot0/past/0304.data.aside.2")));
    }
}
