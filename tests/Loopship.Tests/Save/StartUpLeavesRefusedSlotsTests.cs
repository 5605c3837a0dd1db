using System.Text.Json.Nodes;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// The start-up's mend of a slot's snapshots acts only on an auto file the load would take: over an auto file the
/// load refuses, the real game starts to its title with every file of the folder as it was, and says why once.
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

    /// <summary>Every file under the folder by its path, with its bytes.</summary>
    internal static SortedDictionary<string, byte[]> Files(string dir)
    {
        var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(dir, f)] = File.ReadAllBytes(f);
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

    [Fact]
    public void A_start_over_a_sound_auto_file_cut_off_from_its_snapshot_still_mends_it()
    {
        using var dir = new TempDir();
        var (auto, _) = MakeSoundSlot(dir.Path);
        File.Delete(dir.Full("save/slot0/past/0320.data"));
        File.Copy(dir.Full("save/slot0/past/0204.data"), dir.Full("save/slot0/past/0420.data"));
        using (var run = new TitleRun(dir.Path)) { }
        Assert.Equal(["0204.data", "0320.data"], Directory.GetFiles(dir.Full("save/slot0/past")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full("save/slot0/past/0320.data")));
    }
}
