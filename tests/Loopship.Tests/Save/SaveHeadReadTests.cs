using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// The game a slot file holds read from the head of its image alone: the same game as the whole read gives on every
/// file the load takes, refused only where the whole read refuses too, the whole read asked where the head cannot be
/// told, bounded work on a file whatever it says of its sizes; and the start's search and a continued game's first
/// save reading no more of the slot's files than that, what the start learned serving the save after it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveHeadReadTests
{
    private const string Slot0 = "save/slot0/";

    // ---------------------------------------------------------------- files

    /// <summary>A file of the game's own codec from a JSON text changed by hand.</summary>
    private static byte[] FileOfText(string json) => HostileSaveTests.Wrap(BinarySerializer.Serialize(json));

    private static JsonObject Tree(byte[] file) => JsonNode.Parse(SavePipeline.DecodeText(file))!.AsObject();

    internal static byte[] Changed(byte[] file, Action<JsonObject> change)
    {
        var t = Tree(file);
        change(t);
        return FileOfText(t.ToJsonString());
    }

    // A played slot's snapshot (Ann, loop 1, day 2 at night).
    private static byte[] PlayedFile(TempDir dir)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        return File.ReadAllBytes(dir.Full(Slot0 + "past/0220.data"));
    }

    private static SaveDataManager.SaveDataFileImage Whole(byte[] file) => SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(file);

    // Whether the load refuses a file: decoded whole, its shape, its point and the store's checks.
    private static bool LoadRefuses(byte[] file)
    {
        try
        {
            var img = Whole(file);
            SaveDataManager.CheckImageShape(img);
            return GameData.CheckSavePoint(img) is not null || GameData.CheckImage(img) is not null;
        }
        catch (SaveFormatException)
        {
            return true;
        }
    }

    private static SaveHeadResult ReadHead(byte[] file, out SaveHead head, out SaveHeadReader reader)
    {
        reader = new SaveHeadReader();
        using var stream = new MemoryStream(file, writable: false);
        return reader.Read(stream, out head);
    }

    // Files the load takes, each with whether its head lies within what the head's read inflates.
    private static readonly (string What, bool HeadRead, Func<byte[], byte[]> Make)[] TakenFiles =
    [
        ("a played slot's snapshot", true, f => f),
        ("a new game's set-up, unnamed, loop 0", true, f => Changed(f, t => { t["pellName"] = "???"; t["loop"] = 0; t["day"] = 1; t["state"] = 0; })),
        ("a name of many scripts, quotes and escapes", true, f => Changed(f, t => t["pellName"] = "A\"n\\n\t\u00e9\u3042\u4e2d\U0001F600")),
        ("a name long enough that the head lies past the first pieces inflated", true, f => Changed(f, t => t["pellName"] = new string('x', 20_000))),
        ("members the image does not know before the head", true, f =>
        {
            var t = Tree(f);
            var o = new JsonObject { ["unknown"] = new JsonArray(1, 2, 3), ["more"] = new JsonObject { ["a"] = "b" } };
            foreach (var (k, v) in t) o[k] = v?.DeepClone();
            return FileOfText(o.ToJsonString());
        }),
        ("the image's first members in the other order", true, f =>
        {
            var members = Tree(f).ToList();
            var o = new JsonObject();
            foreach (var (k, v) in members.Take(20).Reverse().Concat(members.Skip(20))) o[k] = v?.DeepClone();
            return FileOfText(o.ToJsonString());
        }),
        ("the loop's member at the end, past what the head's read inflates", false, f =>
        {
            var t = Tree(f);
            var loop = t["loop"]!.DeepClone();
            t.Remove("loop");
            t["unknown"] = new string('u', SaveHeadReader.MaxHeadText);
            t["loop"] = loop;
            return FileOfText(t.ToJsonString());
        }),
        ("a loop under way counting no one (its seats are read whole)", false, f => Changed(f, t =>
        {
            t["totalNum"] = 0;
            t["s_id"] = new JsonArray([.. Enumerable.Range(0, 15).Select(_ => (JsonNode?)JsonValue.Create(0))]);
        })),
        ("a name past what the head's read inflates", false, f => Changed(f, t => t["pellName"] = new string('y', 2 * SaveHeadReader.MaxHeadText))),
        ("a record of the image before the head, with members it does not know", true, f =>
        {
            var t = Tree(f);
            var o = new JsonObject { ["memEventList"] = t["memEventList"]!.DeepClone() };
            o["memEventList"]![0]!.AsObject()["unknown"] = new JsonObject { ["x"] = new JsonArray(1, 2) };
            foreach (var (k, v) in t) if (k != "memEventList") o[k] = v?.DeepClone();
            return FileOfText(o.ToJsonString());
        }),
    ];

    public static TheoryData<string> TakenFileNames() => [.. TakenFiles.Select(c => c.What)];

    [Theory]
    [MemberData(nameof(TakenFileNames))]
    public void The_head_of_a_file_the_load_takes_gives_the_game_the_whole_read_gives(string what)
    {
        using var dir = new TempDir();
        var (_, headRead, make) = TakenFiles.Single(c => c.What == what);
        byte[] file = make(PlayedFile(dir));
        Assert.False(LoadRefuses(file), what + ": the load refuses the file made");
        var whole = Whole(file);
        SaveDataManager.CheckImageShape(whole);

        var result = ReadHead(file, out var head, out var reader);
        Assert.True(result == (headRead ? SaveHeadResult.Read : SaveHeadResult.Unsure), $"{what}: the head read gives {result} ({reader.Why})");
        if (headRead) Assert.Equal(SaveHead.Of(whole), head);
        Assert.True(reader.BytesInflated <= SaveHeadReader.MaxHeadText + 16 * 1024, $"{what}: {reader.BytesInflated} bytes inflated");

        // The manager's answer is the whole read's, whether its head was read or the whole read was asked.
        File.WriteAllBytes(dir.Full(Slot0 + "past/0220.data"), file);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        var game = m.GameInSlotFile(0, "past/0220.data");
        Assert.True(game.Loads, what + ": the manager refuses the file");
        Assert.Equal(SaveHead.Of(whole), game.Head);
        Assert.Equal(headRead ? (1, 0) : (1, 1), m.GameReads);
    }

    // ---------------------------------------------------------------- hostile files

    private static readonly SaveCipherSettings Other = SaveCipherSettings.Create("Otherpass", "salt1234");

    private static byte[] RecordStream(byte[] file) => GZipCompressor.Decompress(Encryptor.Decrypt(file));

    private static byte[] Gzip(byte[] file) => Encryptor.Decrypt(file);

    // A record stream of the text with a length prefix of the value given (the gzip stream and cipher sound).
    private static byte[] StreamSaying(byte[] text, long length)
    {
        var prefix = new List<byte>();
        ulong v = (ulong)length;
        while (v >= 0x80)
        {
            prefix.Add((byte)(v | 0x80));
            v >>= 7;
        }
        prefix.Add((byte)v);
        return HostileSaveTests.Wrap([.. BinarySerializer.Header, .. prefix, .. text, BinarySerializer.MessageEnd]);
    }

    private static byte[] TextOf(byte[] file) => Encoding.UTF8.GetBytes(SavePipeline.DecodeText(file));

    private static byte[] WithGzip(byte[] file, Action<byte[]> change)
    {
        byte[] gz = Encryptor.Decrypt(file);
        change(gz);
        return Encryptor.Encrypt(gz);
    }

    // Files the whole read refuses, at every layer, each lying about itself where it can.
    private static readonly (string What, Func<byte[], byte[]> Make)[] HostileFiles =
    [
        ("written under another password", f => Encryptor.Encrypt(Encryptor.Decrypt(f), Other)),
        ("cut short by a block", f => f[..^16]),
        ("cut short by five bytes", f => f[..^5]),
        ("cut to half its blocks", f => f[..(f.Length / 32 * 16)]),
        ("cut to its first block", f => f[..16]),
        ("cut to its first two blocks", f => f[..32]),
        ("empty", _ => []),
        ("its gzip stream cut short, enciphered whole", f => Encryptor.Encrypt(Gzip(f)[..^100])),
        ("its gzip stream cut to its first bytes, enciphered whole", f => Encryptor.Encrypt(Gzip(f)[..40])),
        ("not a gzip stream", f => WithGzip(f, gz => gz[0] ^= 0xFF)),
        ("a gzip stream of another method", f => WithGzip(f, gz => gz[2] = 7)),
        ("a deflate block of a type there is not", f => WithGzip(f, gz => gz[10] |= 0x06)),
        ("a gzip trailer whose length is one more", f => WithGzip(f, gz => BinaryPrimitives.WriteUInt32LittleEndian(gz.AsSpan(gz.Length - 4), BinaryPrimitives.ReadUInt32LittleEndian(gz.AsSpan(gz.Length - 4)) + 1))),
        ("a gzip trailer whose length is past the cap", f => WithGzip(f, gz => BinaryPrimitives.WriteUInt32LittleEndian(gz.AsSpan(gz.Length - 4), uint.MaxValue))),
        ("a gzip trailer whose length is 0", f => WithGzip(f, gz => BinaryPrimitives.WriteUInt32LittleEndian(gz.AsSpan(gz.Length - 4), 0))),
        ("a record stream whose prefix says ten bytes more", f => StreamSaying(TextOf(f), TextOf(f).Length + 10)),
        ("a record stream whose prefix says one byte less", f => StreamSaying(TextOf(f), TextOf(f).Length - 1)),
        ("a record stream whose prefix says 4 GiB", f => StreamSaying(TextOf(f), uint.MaxValue)),
        ("a record stream whose prefix runs to six bytes", f => HostileSaveTests.Wrap([.. BinarySerializer.Header, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01, .. TextOf(f), 11])),
        ("a record stream whose prefix is out of range", f => HostileSaveTests.Wrap([.. BinarySerializer.Header, 0x80, 0x80, 0x80, 0x80, 0x10, .. TextOf(f), 11])),
        ("a record stream of another header", f => { var s = RecordStream(f); s[3] ^= 1; return HostileSaveTests.Wrap(s); }),
        ("a record stream whose root is not a string", f => { var s = RecordStream(f); s[17] = 0x07; return HostileSaveTests.Wrap(s); }),
        ("a record stream whose string record has another id", f => { var s = RecordStream(f); s[18] = 0x02; return HostileSaveTests.Wrap(s); }),
        ("a record stream with its end record missing", f => HostileSaveTests.Wrap(RecordStream(f)[..^1])),
        ("a JSON text that is not an object", _ => FileOfText("[1, 2, 3]")),
        ("a JSON text that does not parse in its head", f => FileOfText("{\"slotNum\":0,\"pellName\":\"Ann\",,\"loop\":1" + Encoding.UTF8.GetString(TextOf(f))[1..])),
        ("a loop that is not a number", f => Changed(f, t => t["loop"] = "one")),
        ("a loop past its type", f => Changed(f, t => t["loop"] = 70000)),
        ("a name that is a number", f => Changed(f, t => t["pellName"] = 5)),
        ("a state no game is saved in", f => Changed(f, t => t["state"] = 5)),
        ("a day after the last", f => Changed(f, t => t["day"] = 16)),
        ("a loop under way numbered 0", f => Changed(f, t => t["loop"] = 0)),
        ("a name of bytes that are not UTF-8", f =>
        {
            byte[] text = TextOf(f);
            int at = Encoding.UTF8.GetString(text).IndexOf("\"Ann\"", StringComparison.Ordinal) + 1;
            text[at] = 0xC3;
            text[at + 1] = 0x28;
            return HostileSaveTests.Wrap(BinarySerializer.SerializeUtf8(text));
        }),
        ("an image nested past the depth the reader takes", f => FileOfText("{\"unknown\":" + new string('[', 40) + new string(']', 40) + "," + Encoding.UTF8.GetString(TextOf(f))[1..])),
    ];

    public static TheoryData<string> HostileFileNames() => [.. HostileFiles.Select(c => c.What)];

    [Theory]
    [MemberData(nameof(HostileFileNames))]
    public void The_head_read_refuses_a_hostile_file_only_where_the_whole_read_does_and_reads_a_bounded_part(string what)
    {
        using var dir = new TempDir();
        byte[] file = HostileFiles.Single(c => c.What == what).Make(PlayedFile(dir));
        Assert.True(LoadRefuses(file), what + ": the load takes the file made");

        var result = ReadHead(file, out _, out var reader);
        Assert.True(result is SaveHeadResult.Refused or SaveHeadResult.Unsure, $"{what}: the head read gives {result}");
        Assert.True(reader.FileBytesRead <= 4096 + 48, $"{what}: {reader.FileBytesRead} bytes of the file read");
        Assert.True(reader.BytesInflated <= SaveHeadReader.MaxHeadText + 16 * 1024, $"{what}: {reader.BytesInflated} bytes inflated");

        File.WriteAllBytes(dir.Full(Slot0 + "past/0220.data"), file);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.False(m.GameInSlotFile(0, "past/0220.data").Loads, what + ": the manager takes the file");
    }

    /// <summary>
    /// Files damaged at random, at each layer (a byte of the cipher text, of the gzip stream, of the record stream or
    /// of the JSON text's start changed, the layers above made again): where the head's read refuses one, the load
    /// refuses it too; where the head reads and the load takes the file, the head is the load's; never more than a
    /// bounded part is read.
    /// </summary>
    [Fact]
    public void Files_damaged_at_random_are_refused_by_their_head_only_where_the_load_refuses_them()
    {
        using var dir = new TempDir();
        byte[] file = PlayedFile(dir);
        byte[] gz = Encryptor.Decrypt(file);
        byte[] stream = GZipCompressor.Decompress(gz);
        byte[] text = TextOf(file);
        var random = new Random(133);
        var seen = new Dictionary<SaveHeadResult, int>();
        for (int i = 0; i < 800; i++)
        {
            int layer = i % 4;
            byte[] damaged = layer switch
            {
                0 => Flip(file, random, file.Length),
                1 => Encryptor.Encrypt(Flip(gz, random, gz.Length)),
                2 => HostileSaveTests.Wrap(Flip(stream, random, 64)),
                _ => HostileSaveTests.Wrap(BinarySerializer.SerializeUtf8(Flip(text, random, 400))),
            };
            var result = ReadHead(damaged, out var head, out var reader);
            seen[result] = seen.GetValueOrDefault(result) + 1;
            bool refused = LoadRefuses(damaged);
            string what = $"case {i} (layer {layer})";
            if (result == SaveHeadResult.Refused) Assert.True(refused, $"{what}: the head's read refuses a file the load takes ({reader.Why})");
            if (result == SaveHeadResult.Read && !refused) Assert.Equal(SaveHead.Of(Whole(damaged)), head);
            Assert.True(reader.FileBytesRead <= 4096 + 48 && reader.BytesInflated <= SaveHeadReader.MaxHeadText + 16 * 1024,
                $"{what}: {reader.FileBytesRead} bytes read, {reader.BytesInflated} inflated");
        }
        // every answer was met
        Assert.True(seen.GetValueOrDefault(SaveHeadResult.Refused) > 0 && seen.GetValueOrDefault(SaveHeadResult.Read) > 0,
            string.Join(", ", seen.Select(kv => kv.Key + " " + kv.Value)));
    }

    // A copy with one to three bytes changed among the first bytes given.
    private static byte[] Flip(byte[] data, Random random, int within)
    {
        byte[] copy = [.. data];
        int n = 1 + random.Next(3);
        for (int k = 0; k < n; k++) copy[random.Next(Math.Min(within, copy.Length))] ^= (byte)(1 + random.Next(255));
        return copy;
    }

    /// <summary>
    /// What the head cannot see: damage past the part it reads (here the gzip checksum, which is over the whole
    /// stream). The head reads, and the load refuses the file; the start's search goes on to the next file.
    /// </summary>
    [Fact]
    public void Damage_past_the_head_is_the_loads_to_find_and_the_start_offers_the_next_file()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        File.Delete(dir.Full(Slot0 + "auto.data"));
        string newest = dir.Full(Slot0 + "past/0304.data");
        byte[] damaged = WithGzip(File.ReadAllBytes(newest), gz => gz[^8] ^= 0x01);
        File.WriteAllBytes(newest, damaged);
        Assert.True(LoadRefuses(damaged));
        Assert.Equal(SaveHeadResult.Read, ReadHead(damaged, out _, out _));

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.IsSlotExist(0));
        var caption = new SaveDataManager.SaveDataSlotParam();
        Assert.Equal(1, m.GetSlotParam(0, caption));
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        Assert.Equal((1, 2, 20), (m.m_saveDataImage.loop, m.m_saveDataImage.day, m.m_saveDataImage.state));
    }

    // ---------------------------------------------------------------- the work a start and a save do

    // Slot 0 played by Ann with snapshots of the same game at every point before its last (copies of its 0220), its
    // auto file cut short or missing, its newest snapshot (0304) cut short; with no index of its files' games (as a
    // slot copied in, or played before the index was kept), so that each file's game is read from the file.
    internal static void LargeSlot(TempDir dir, int snapshots, bool autoMissing)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        File.Delete(dir.Full(Slot0 + SaveDataManager.HeadIndexFileName));
        byte[] bytes = File.ReadAllBytes(dir.Full(Slot0 + "past/0220.data"));
        for (int key = 101, n = 0; n < snapshots && key < 220; key++)
        {
            string path = dir.Full(Slot0 + "past/" + SaveDataManager.SnapshotName(key / 100, key % 100));
            if (File.Exists(path) || key % 100 == 0) continue;
            File.WriteAllBytes(path, bytes);
            n++;
        }
        string auto = dir.Full(Slot0 + "auto.data");
        if (autoMissing) File.Delete(auto);
        else File.WriteAllBytes(auto, File.ReadAllBytes(auto)[..^16]);
        string newest = dir.Full(Slot0 + "past/0304.data");
        File.WriteAllBytes(newest, File.ReadAllBytes(newest)[..^16]);
    }

    // A game file of slot 0 (its index of its files' games is no game's, and is read and written as a whole).
    private static bool IsSlotFile(string path)
        => (path.StartsWith("/save/slot0/", StringComparison.Ordinal) || path.StartsWith("save/slot0/", StringComparison.Ordinal))
           && !path.EndsWith("/" + SaveDataManager.HeadIndexFileName, StringComparison.Ordinal);

    /// <summary>
    /// A start over a slot whose auto file is missing reads the head of each file it tries (at most 32) and decodes
    /// whole only the one it offers; Continue loads that one whole again, and no other.
    /// </summary>
    [Fact]
    public void A_start_over_a_slot_without_its_auto_file_reads_the_heads_of_its_candidates_and_one_file_whole()
    {
        using var dir = new TempDir();
        LargeSlot(dir, snapshots: 60, autoMissing: true);
        var fs = new CountingStorage(new DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        string[] whole = [.. fs.ReadWhole.Where(IsSlotFile)];
        Assert.True(whole.SequenceEqual(["/save/slot0/past/0220.data"]), "the start read whole: " + string.Join(", ", whole));
        Assert.Equal(SaveDataManager.SnapshotsTriedForAGame, fs.Opened.Count(IsSlotFile));
        Assert.Equal((SaveDataManager.SnapshotsTriedForAGame, 0), m.GameReads);
        Assert.True(fs.PartBytes <= SaveDataManager.SnapshotsTriedForAGame * (4096 + 48), $"{fs.PartBytes} bytes of heads read");

        fs.ClearReads();
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        whole = [.. fs.ReadWhole.Where(IsSlotFile)];
        Assert.True(whole.SequenceEqual(["/save/slot0/past/0220.data"]), "Continue read whole: " + string.Join(", ", whole));
        Assert.Empty(fs.Opened);
    }

    /// <summary>
    /// The first save after a Continue from an earlier file reads no file of the slot whole: the files the start read
    /// are told from what it learned of them, unchanged since, and every other earlier file by the head of its image.
    /// </summary>
    [Fact]
    public void The_first_save_after_a_Continue_reads_the_head_of_each_earlier_file_and_none_the_start_read()
    {
        using var dir = new TempDir();
        LargeSlot(dir, snapshots: 60, autoMissing: false);
        var fs = new CountingStorage(new DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        var readAtStart = fs.Opened.Where(IsSlotFile).Concat(fs.ReadWhole.Where(IsSlotFile)).ToHashSet(StringComparer.Ordinal);
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        var s = m.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        // the files the save reads for the game they hold: the loop start and every snapshot up to the one loaded
        var earlierFiles = Directory.GetFiles(dir.Full(Slot0 + "past")).Select(Path.GetFileName)
            .Where(n => string.CompareOrdinal(n, "0220.data") <= 0).Select(n => "/save/slot0/past/" + n).Append("/save/slot0/0100.data").ToArray();
        int earlier = earlierFiles.Length;
        int unread = earlierFiles.Count(f => !readAtStart.Contains(f));
        Assert.True(unread > 0 && unread < earlier, $"{unread} of {earlier} earlier files were not read at the start");

        fs.ClearReads();
        var reads = m.GameReads;
        Assert.True(m.SaveData(0));
        // The refused auto file is read whole once, for its copy set aside (it stays in place until the save replaces
        // it); no file is read whole to tell its game.
        var readWhole = fs.ReadWhole.Where(IsSlotFile).Where(p => p != "/save/slot0/auto.data").ToList();
        Assert.True(readWhole.Count == 0, "the save read whole: " + string.Join(", ", readWhole));
        // Besides the earlier files, the head of each copy the save set aside is read once, for the notice that
        // tells it at the next title.
        var copies = fs.Opened.Where(p => p.EndsWith(".aside", StringComparison.Ordinal)).ToArray();
        var opened = fs.Opened.Where(p => !p.EndsWith(".aside", StringComparison.Ordinal)).ToArray();
        Assert.True(!opened.Any(readAtStart.Contains), "the save read again what the start read: " + string.Join(", ", opened.Where(readAtStart.Contains)));
        Assert.Equal(unread, opened.Length);
        Assert.Equal(copies.Length, copies.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal((reads.Heads + opened.Length + copies.Length, reads.Whole), m.GameReads);
        Assert.True(fs.PartBytes <= (opened.Length + copies.Length) * (4096 + 48), $"{fs.PartBytes} bytes of heads read");
        // every earlier file of the game stays where it was; the refused ones are set aside
        Assert.True(File.Exists(dir.Full(Slot0 + "auto.data.aside")) && File.Exists(dir.Full(Slot0 + "past/0304.data.aside")));
        Assert.Equal(earlier - 1 + 1, Directory.GetFiles(dir.Full(Slot0 + "past")).Count(f => SaveDataManager.IsSnapshotName(Path.GetFileName(f))));
    }

    /// <summary>
    /// A file that changed after the start learned its game is read again, though it keeps its length and its time
    /// of writing: another player's file put in the place of an earlier snapshot is set aside by the save.
    /// </summary>
    [SkippableFact]
    public void A_file_changed_since_the_start_is_read_again_though_its_length_and_time_stay()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stamp tells a file's changes apart by their entry's change time on Linux");
        using var dir = new TempDir();
        LargeSlot(dir, snapshots: 4, autoMissing: false);
        string earlier = dir.Full(Slot0 + "past/0204.data");
        byte[] own = File.ReadAllBytes(earlier);
        // another player's game of the same length
        byte[]? other = null;
        for (uint exp = 1; exp < 5000 && other is null; exp++)
        {
            byte[] f = Changed(own, t => { t["pellName"] = "Bob"; t["pellExp"] = exp; });
            if (f.Length == own.Length) other = f;
        }
        Assert.NotNull(other);
        var written = File.GetLastWriteTimeUtc(earlier);

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.GameInSlotFile(0, "past/0204.data").Loads);
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        File.WriteAllBytes(earlier, other!);
        File.SetLastWriteTimeUtc(earlier, written);
        Assert.Equal((own.Length, written), (new FileInfo(earlier).Length, File.GetLastWriteTimeUtc(earlier)));

        var s = m.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        Assert.True(m.SaveData(0));
        Assert.Equal(other, File.ReadAllBytes(dir.Full(Slot0 + "past/0204.data.aside")));
        Assert.False(File.Exists(earlier));
    }

    /// <summary>
    /// Reading a late file's game takes the head of its image: a few kilobytes of the file and of its text, and few
    /// bytes allocated, where the whole read decodes and allocates every array of the image.
    /// </summary>
    [Fact]
    public void Telling_a_files_game_allocates_a_small_part_of_what_its_whole_read_does()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        File.Delete(dir.Full(Slot0 + SaveDataManager.HeadIndexFileName));
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        byte[] file = File.ReadAllBytes(dir.Full(Slot0 + "past/0220.data"));
        int inflated = RecordStream(file).Length;
        var result = ReadHead(file, out _, out var reader);
        Assert.Equal(SaveHeadResult.Read, result);
        Assert.True(reader.BytesInflated * 10 < inflated, $"{reader.BytesInflated} of {inflated} bytes inflated");
        Assert.True(reader.FileBytesRead * 2 < file.Length || reader.FileBytesRead <= 4096 + 48, $"{reader.FileBytesRead} of {file.Length} bytes read");

        // warmed, then counted: each call on a file unknown to the manager (it keeps nothing of these)
        for (int i = 0; i < 3; i++) _ = m.GameInSlotFile(0, "past/0204.data");
        long wholeBefore = GC.GetAllocatedBytesForCurrentThread();
        _ = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(file);
        long whole = GC.GetAllocatedBytesForCurrentThread() - wholeBefore;
        var fresh = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        _ = fresh.GameInSlotFile(0, "past/0120.data");
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string name in new[] { "past/0104.data", "past/0204.data", "past/0304.data", "0100.data" })
            Assert.True(fresh.GameInSlotFile(0, name).Loads, name);
        long perFile = (GC.GetAllocatedBytesForCurrentThread() - before) / 4;
        Assert.True(perFile * 20 < whole, $"{perFile} bytes allocated a file to tell its game, {whole} to decode it whole");
        Assert.Equal((5, 0), fresh.GameReads);
    }
}
