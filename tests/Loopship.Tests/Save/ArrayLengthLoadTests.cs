using System.Text.Json.Nodes;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Tests.Save;

/// <summary>
/// An array of a game image takes the length its text gives. A longer one than the game writes loads, and the game
/// it holds is the one of its usual entries; a shorter one, whose entries the store would read past its end, is
/// refused and the slot stays as it was. Every array of the image is tried, the records' inner arrays too.
/// </summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class ArrayLengthLoadTests
{
    // Every array of a played auto file by its path in the JSON text: the image's members, and the inner arrays of
    // the records in an array of records (of its first record; the others are alike).
    public static TheoryData<string> ArrayPaths()
    {
        using var dir = new TempDir();
        var tree = JsonNode.Parse(StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path))!.AsObject();
        var paths = new TheoryData<string>();
        foreach (var (name, node) in tree)
        {
            if (node is not JsonArray a) continue;
            paths.Add(name);
            if (a.Count > 0 && a[0] is JsonObject record)
                foreach (var (inner, value) in record)
                    if (value is JsonArray) paths.Add(name + "/0/" + inner);
        }
        return paths;
    }

    private static JsonArray At(JsonObject tree, string path, out JsonNode parent, out string key)
    {
        string[] p = path.Split('/');
        parent = tree;
        key = p[0];
        if (p.Length == 3)
        {
            parent = tree[p[0]]!.AsArray()[int.Parse(p[1])]!;
            key = p[2];
        }
        return parent[key]!.AsArray();
    }

    private static string Changed(string json, string path, int by)
    {
        var tree = JsonNode.Parse(json)!.AsObject();
        var a = At(tree, path, out var parent, out string key);
        var d = new JsonArray();
        int length = Math.Max(0, a.Count + by);
        // Entries past the usual length repeat the last one (a record stays a whole record).
        for (int i = 0; i < length; i++) d.Add(a[Math.Min(i, a.Count - 1)]?.DeepClone());
        parent[key] = d;
        return tree.ToJsonString();
    }

    private static byte[] Wrapped(string json) => HostileSaveTests.Wrap(BinarySerializer.Serialize(json));

    // Loads the slot's auto file and saves the game again: the JSON text of the auto file then written.
    private static string LoadAndSaveAgain(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), "the load refused the auto file: " + m.lastLoadFailure);
        Assert.True(m.SaveData(0));
        return SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, "save/slot0/auto.data")));
    }

    [Theory]
    [MemberData(nameof(ArrayPaths))]
    public void An_array_written_longer_loads_with_the_game_of_its_usual_entries(string path)
    {
        using var sound = new TempDir();
        string json = StartUpLeavesRefusedSlotsTests.MakePlayedSlot(sound.Path);
        string soundAgain = LoadAndSaveAgain(sound.Path);

        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), Wrapped(Changed(json, path, +3)));
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), path + ": the load refused it: " + m.lastLoadFailure);
        int usual = At(JsonNode.Parse(json)!.AsObject(), path, out _, out _).Count;
        var read = JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(dir.Full("save/slot0/auto.data"))))!.AsObject();
        Assert.Equal(usual + 3, At(read, path, out _, out _).Count);

        // The game read from it is the sound file's: saved again, its usual entries and every other member are the
        // ones the sound file gives when it is loaded and saved again.
        var again = JsonNode.Parse(LoadAndSaveAgain(dir.Path))!.AsObject();
        var a = At(again, path, out var parent, out string key);
        var cut = new JsonArray();
        for (int i = 0; i < usual && i < a.Count; i++) cut.Add(a[i]?.DeepClone());
        parent[key] = cut;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(soundAgain), again),
            path + ": the game read from the longer array is not the sound file's");
    }

    [Theory]
    [MemberData(nameof(ArrayPaths))]
    public void An_array_written_shorter_is_refused_and_the_slot_stays_as_it_was(string path)
    {
        using var dir = new TempDir();
        string json = StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        if (At(JsonNode.Parse(json)!.AsObject(), path, out _, out _).Count == 0) return;
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), Wrapped(Changed(json, path, -1)));
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.False(m.LoadSlot(0, SaveDataManager.AutoFileName), path + ": the load took it");
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), path);
    }
}
