using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.SaveFuzz;

/// <summary>Slot files of each kind (auto, loop start, snapshot), or options files, through <see cref="SaveFuzzer"/>.</summary>
public sealed class SaveKind(int seed, bool options) : IFuzzKind
{
    private readonly SaveFuzzer _fuzzer = new(seed, only: options);

    public string Name => options ? "options" : "slot";
    public bool Native => false;

    public KindCase Make(int index)
    {
        var c = _fuzzer.Make(index);
        return new KindCase(index, c.Layer.ToString(), c.What, [(options ? "setting.data" : "slot.data", c.Bytes)]);
    }

    public (FuzzOutcome, string?) Run(KindCase c)
    {
        // Measured by the worker around this call, as every kind's case is: by its processor time, the clock only for
        // a hang.
        return _fuzzer.Load(new FuzzCase(c.Index, Enum.Parse<FuzzLayer>(c.Layer), options, c.What, c.Files[0].Bytes));
    }

    public void Dispose() => _fuzzer.Dispose();
}

/// <summary>
/// The start-up over a whole data folder: a played game in slot 0 (its loop start, a snapshot of each of its four
/// save points, the auto file of the last) and the options that name it, with damage of one or more sorts: a hostile
/// auto file or snapshot (the save generator's), the sound auto file changed through the codec (one to three edits of
/// its values, its save point and its arrays, a file whose bytes decode), hostile options, entries that are not files
/// (a FIFO, a directory, a link out of the folder, a dangling link), and leftovers (temporary files, a slot set aside,
/// stray names). The start is <see cref="SaveDataManager.Initialize"/> over the folder's <see cref="DirectoryStorage"/>,
/// as the game's start-up makes it. After it no byte the slot held is lost: every file is where it was, or (only when
/// the load takes the auto file, which the start mends the snapshots from) set aside whole under a set-aside name of
/// its own path, and what the start wrote is the auto file's own snapshot; a sound slot is not changed at all. The
/// hostile files are kept, a file outside the folder a link names is untouched, and a sound slot is still the game.
/// </summary>
public sealed class StartupKind : IFuzzKind
{
    private readonly int _seed;
    private readonly SaveFuzzer _saves;
    private readonly string _root;
    private int _run;

    public StartupKind(int seed)
    {
        _seed = seed;
        _saves = new SaveFuzzer(seed, only: false);
        _root = Scratch.Make("start");
        _played = Played(_saves);
        _soundAutoJson = Encoding.UTF8.GetBytes(SavePipeline.DecodeText(SoundAuto));
    }

    public string Name => "startup";
    public bool Native => false;

    private const string Slot = "save/slot0/", Past = "save/slot0/past/", Setting = "save/setting/setting.data", Auto = Slot + "auto.data";
    internal static readonly (int Day, int State)[] PlayedPoints = [(1, 4), (1, 20), (2, 4), (2, 20)];

    /// <summary>
    /// The played game's file at each of <see cref="PlayedPoints"/>: the loop the save generator made, saved by the
    /// game's own encoder at each point, with experience gained on the way, so that every file has bytes of its own.
    /// </summary>
    internal static byte[][] Played(SaveFuzzer saves)
    {
        var played = new byte[PlayedPoints.Length][];
        for (int i = 0; i < PlayedPoints.Length; i++)
        {
            var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(saves.LoopFile);
            (img.day, img.state) = ((byte)PlayedPoints[i].Day, (byte)PlayedPoints[i].State);
            img.pellExp += (uint)(37 * i);
            played[i] = SavePipeline.Encode(img);
        }
        return played;
    }
    private static readonly string[] Snapshots = [.. PlayedPoints.Select(p => Past + SaveDataManager.SnapshotName(p.Day, p.State))];
    private static readonly string[] Targets = [Auto, Slot + "0100.data", Snapshots[2], Setting];
    private readonly byte[][] _played;
    private readonly byte[] _soundAutoJson;
    private byte[] SoundAuto => _played[^1];

    public KindCase Make(int index)
    {
        var rng = new Random(CaseSeed.Of(_seed, index, FuzzKinds.Salt("startup")));
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [Setting] = _saves.OptionsFile,
            [Auto] = SoundAuto,
            [Slot + "0100.data"] = _saves.NewGameFile,
        };
        for (int i = 0; i < Snapshots.Length; i++) files[Snapshots[i]] = _played[i];
        var special = new List<string>();
        var what = new List<string>();
        // One entry a path: a file put there replaces an entry that is not a file, and the other way round.
        void Put(string at, byte[] bytes)
        {
            special.RemoveAll(e => e.Split(' ')[1] == at);
            files[at] = bytes;
        }
        var layers = new List<string>();
        int sorts = 1 + (rng.Next(3) == 0 ? rng.Next(3) : 0);
        for (int s = 0; s < sorts; s++)
        {
            switch (rng.Next(7))
            {
                case 6:
                {
                    var (how, bytes) = DisagreeingOptions(rng, files);
                    Put(Setting, bytes);
                    what.Add("options the load accepts, against the folder: " + how);
                    layers.Add("options against the folder");
                    break;
                }
                case 0:
                {
                    var c = _saves.Make(rng.Next(1 << 30));
                    Put(Auto, c.Bytes);
                    what.Add("auto.data: " + c.What);
                    layers.Add("hostile auto");
                    break;
                }
                case 5:
                {
                    var (how, json) = ChangedAuto(rng, _soundAutoJson);
                    Put(Auto, Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(json))));
                    what.Add("auto.data changed: " + how);
                    layers.Add("changed auto");
                    break;
                }
                case 1:
                {
                    var c = _saves.Make(rng.Next(1 << 30));
                    string at = rng.Next(2) == 0 ? Slot + "0100.data" : Snapshots[rng.Next(Snapshots.Length)];
                    Put(at, c.Bytes);
                    what.Add(at + ": " + c.What);
                    layers.Add("hostile snapshot");
                    break;
                }
                case 2:
                {
                    var (how, bytes) = Damage.Bytes(rng, _saves.OptionsFile, _saves.LoopFile);
                    Put(Setting, bytes);
                    what.Add("options: " + how);
                    layers.Add("hostile options");
                    break;
                }
                case 3:
                {
                    string at = Targets[rng.Next(Targets.Length)];
                    files.Remove(at);
                    special.RemoveAll(e => e.Split(' ')[1] == at);
                    string entry = rng.Next(5) switch
                    {
                        0 => "fifo " + at,
                        1 => "dir " + at,
                        2 => "link " + at + " -> outside",
                        3 => "link " + at + " -> nowhere",
                        _ => "link " + at + " -> outside-dir",
                    };
                    special.Add(entry);
                    what.Add(entry);
                    layers.Add("not a file");
                    break;
                }
                default:
                {
                    switch (rng.Next(4))
                    {
                        case 0:
                            files[Slot + ".auto.data.1a2b3c4d.tmp"] = _saves.LoopFile[..rng.Next(_saves.LoopFile.Length)];
                            files["save/setting/.setting.data.tmp"] = [];
                            what.Add("temporary files of interrupted writes");
                            break;
                        case 1:
                            files["save/slot0.deleting/auto.data"] = _saves.LoopFile;
                            what.Add("a slot set aside by an interrupted delete");
                            break;
                        case 2:
                            files[Past + "12800.data"] = _saves.LoopFile;
                            files[Past + "notes.txt"] = "x"u8.ToArray();
                            files[Slot + "auto.data.bak"] = _saves.LoopFile;
                            what.Add("stray names in the slot");
                            break;
                        default:
                            files[Setting + ".damaged"] = _saves.LoopFile;
                            files["save/slot3/auto.data"] = _saves.NewGameFile;
                            what.Add("a kept damaged options file and a slot the options do not name");
                            break;
                    }
                    layers.Add("leftovers");
                    break;
                }
            }
        }
        string layer = layers.Distinct().Count() > 1 ? "mixed" : layers[0];
        return new KindCase(index, layer, string.Join("; ", what), files.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)).ToList())
        {
            Special = special,
        };
    }

    // An options file the load accepts whose slot list says otherwise than the folder: slot 0 unused, a caption that
    // is not its game's, a slot in use that holds nothing, another file of the game in its place, a fresh install's,
    // or a slot the options call unused that holds files of a game the load refuses.
    private (string, byte[]) DisagreeingOptions(Random rng, Dictionary<string, byte[]> files)
    {
        static byte[] Wrap(JsonNode tree) => Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(Encoding.UTF8.GetBytes(tree.ToJsonString()))));
        var tree = JsonNode.Parse(SavePipeline.DecodeText(_saves.OptionsFile))!.AsObject();
        switch (rng.Next(6))
        {
            case 5:
                // A slot the options call unused, its folder holding files of a game the load refuses.
                files["save/slot1/auto.data"] = SoundAuto[..^16];
                files["save/slot1/0100.data"] = _saves.NewGameFile[..^1];
                files["save/slot1/past/0204.data"] = _played[2][..^16];
                return ("slot 1 unused, holding files the load refuses", _saves.OptionsFile);
            case 0:
                tree["usedSlot"]![0] = false;
                if (rng.Next(2) == 0) tree["slotParam"]![0]!["detail"] = "";
                return ("slot 0 marked unused", Wrap(tree));
            case 1:
                tree["slotParam"]![0]!["detail"] = rng.Next(2) == 0 ? "" : "Zed\nLoop9  Lv.099\n2001/01/01 00:00";
                tree["slotParam"]![0]!["date"] = rng.Next(1 << 30);
                return ("slot 0's caption not its game's", Wrap(tree));
            case 2:
                int slot = 1 + rng.Next(2);
                tree["usedSlot"]![slot] = true;
                tree["slotParam"]![slot] = tree["slotParam"]![0]!.DeepClone();
                return ($"slot {slot} marked used holding nothing", Wrap(tree));
            case 3:
                var others = files.Where(f => f.Key.StartsWith(Slot, StringComparison.Ordinal)).Select(f => f.Key).Order(StringComparer.Ordinal).ToArray();
                string from = others[rng.Next(others.Length)];
                return (from + " in the options' place", files[from]);
            default:
                var fresh = new SaveDataManager.PrefDataFileImage();
                fresh.Init();
                return ("a fresh install's options", SavePipeline.Encode(fresh));
        }
    }

    private static readonly string[] FlagWords = ["sce_all_flg", "sce_flg", "s_chara_all_flg"];
    private static readonly string[] FlagValues = ["-2147483648", "-1", "0", "1", "2147483647", "4294967295", "9223372036854775808", "18446744073709551615"];
    private static readonly string[] Scalars = ["pellExp", "gainExp", "pellLv", "loop", "phase", "phaseMax", "place", "totalNum", "houkokuID", "whiteID", "autoMode"];
    private static readonly int[] SaveStates = [0, 4, 20, 4, 20, 8, 35];

    // One to three edits of the sound auto file's JSON tree, each one a file the codec reads back: a flag word set to
    // an edge, another save point (a day reached or never reached, past the last), an array (or a record's row) of
    // another length, a value inside an array or a field changed within its type.
    private static (string, byte[]) ChangedAuto(Random rng, byte[] json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var arrays = root.Where(p => p.Value is JsonArray).Select(p => p.Key).ToArray();
        var what = new List<string>();
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            switch (rng.Next(6))
            {
                case 0:
                {
                    string word = FlagWords[rng.Next(FlagWords.Length)];
                    var value = JsonNode.Parse(FlagValues[rng.Next(FlagValues.Length)]);
                    if (root[word] is JsonArray a)
                    {
                        if (a.Count == 0) a.Add(0);
                        int i = rng.Next(a.Count);
                        a[i] = value;
                        word += $"[{i}]";
                    }
                    else root[word] = value;
                    what.Add($"{word} = {value}");
                    break;
                }
                case 1:
                {
                    int day = 1 + rng.Next(16), state = SaveStates[rng.Next(SaveStates.Length)];
                    root["day"] = day;
                    if (rng.Next(3) > 0) root["state"] = state;
                    what.Add($"the save point day {day} state {root["state"]}");
                    break;
                }
                case 2:
                case 3:
                {
                    // An array at the top, or one row inside a record of it.
                    var (where, a) = PickArray(rng, root, arrays);
                    var copy = a.Select(x => x?.DeepClone()).ToList();
                    var now = new JsonArray();
                    string how;
                    switch (rng.Next(5))
                    {
                        case 0: how = "doubled"; foreach (var x in copy.Concat(copy.Select(y => y?.DeepClone()))) now.Add(x); break;
                        case 1: how = "emptied"; break;
                        case 2:
                        {
                            int keep = rng.Next(copy.Count);
                            how = $"cut to {keep}";
                            foreach (var x in copy.Take(keep)) now.Add(x);
                            break;
                        }
                        case 3: how = "one entry longer"; foreach (var x in copy.Append(copy.Count > 0 ? copy[^1]?.DeepClone() : 0)) now.Add(x); break;
                        default: how = "one entry shorter"; foreach (var x in copy.Take(Math.Max(0, copy.Count - 1))) now.Add(x); break;
                    }
                    Replace(root, where, now);
                    what.Add(where + " " + how);
                    break;
                }
                case 4:
                {
                    var (where, a) = PickArray(rng, root, arrays);
                    if (a.Count == 0 || a[0] is not JsonValue) goto default;
                    int i = rng.Next(a.Count), v = rng.Next(256);
                    a[i] = v;
                    what.Add($"{where}[{i}] = {v}");
                    break;
                }
                default:
                {
                    string field = Scalars[rng.Next(Scalars.Length)];
                    int v = field is "loop" or "pellExp" or "gainExp" ? rng.Next(65536) : rng.Next(256);
                    root[field] = v;
                    what.Add($"{field} = {v}");
                    break;
                }
            }
        }
        return (string.Join(", ", what), Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    // A top-level array member, or, in an array of records, the row of one record ("s_buf[3].data").
    private static (string Where, JsonArray Array) PickArray(Random rng, JsonObject root, string[] arrays)
    {
        string name = arrays[rng.Next(arrays.Length)];
        var a = root[name]!.AsArray();
        if (a.Count == 0 || a[0] is not JsonObject || rng.Next(3) == 0) return (name, a);
        int i = rng.Next(a.Count);
        var rec = a[i]!.AsObject();
        var inner = rec.Where(p => p.Value is JsonArray).ToArray();
        if (inner.Length == 0) return (name, a);
        var (key, value) = inner[rng.Next(inner.Length)];
        var row = value!.AsArray();
        if (row.Count > 0 && row[0] is JsonObject r2 && r2.FirstOrDefault(p => p.Value is JsonArray) is { Value: JsonArray deep } kv)
        {
            int j = rng.Next(row.Count);
            return ($"{name}[{i}].{key}[{j}].{kv.Key}", row[j]![kv.Key]!.AsArray());
        }
        return ($"{name}[{i}].{key}", row);
    }

    // Puts the array in place of the one a path of <see cref="PickArray"/> names.
    private static void Replace(JsonObject root, string where, JsonArray now)
    {
        var parts = where.Split('.');
        JsonNode node = root;
        for (int k = 0; k < parts.Length; k++)
        {
            string part = parts[k];
            int br = part.IndexOf('[');
            string key = br < 0 ? part : part[..br];
            if (k == parts.Length - 1)
            {
                node[key] = now;
                return;
            }
            int i = int.Parse(part[(br + 1)..^1]);
            node = node[key]![i]!;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    private string? _dir;

    public (FuzzOutcome, string?) Run(KindCase c)
    {
        string dir = Path.Combine(_root, "d" + _run++);
        _dir = dir;
        string outside = Path.Combine(_root, "outside-" + _run);
        string outsideDir = outside + "-dir";
        byte[] outsideBytes = _saves.LoopFile;
        File.WriteAllBytes(outside, outsideBytes);
        Directory.CreateDirectory(outsideDir);
        try
        {
            foreach (var (name, bytes) in c.Files)
            {
                string path = Path.Combine(dir, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            Directory.CreateDirectory(Path.Combine(dir, Past));
            foreach (var e in c.Special)
            {
                var parts = e.Split(' ');
                string path = Path.Combine(dir, parts[1]);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                switch (parts[0])
                {
                    case "fifo":
                        if (mkfifo(path, 0x1B6) != 0) throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
                        break;
                    case "dir":
                        Directory.CreateDirectory(path);
                        File.WriteAllBytes(Path.Combine(path, "inside"), [1, 2, 3]);
                        break;
                    default:
                        File.CreateSymbolicLink(path, parts[3] switch
                        {
                            "outside" => outside,
                            "outside-dir" => outsideDir,
                            _ => Path.Combine(_root, "no-such-file"),
                        });
                        break;
                }
            }

            var fifos = c.Special.Where(e => e.StartsWith("fifo ", StringComparison.Ordinal)).Select(e => e[5..]).ToHashSet(StringComparer.Ordinal);
            var before = Snapshot(dir, fifos);
            var m = new SaveDataManager(() => new DirectoryStorage(dir));
            m.Initialize();
            var after = Snapshot(dir, fifos);

            if (!File.ReadAllBytes(outside).AsSpan().SequenceEqual(outsideBytes) || Directory.EnumerateFileSystemEntries(outsideDir).Any())
                return (FuzzOutcome.Changed, "the start wrote through a link out of the data folder");
            // The files of the slot: none lost; changed, moved or added only by the mend of a slot whose auto file
            // the load takes.
            var changes = SlotChanges(before, after, c.Files.FirstOrDefault(f => f.Name == Auto).Bytes, out bool mended);
            if (changes.Count == 0 && mended)
            {
                bool autoLoads = c.Special.All(e => !e.Contains("auto.data", StringComparison.Ordinal)) && m.LoadSlot(0, "auto.data");
                bool soundSlot = c.Special.Count == 0 && Snapshots.Select((name, i) => (name, i)).All(p =>
                    c.Files.Any(f => f.Name == p.name && f.Bytes.AsSpan().SequenceEqual(_played[p.i])))
                    && c.Files.Any(f => f.Name == Auto && f.Bytes.AsSpan().SequenceEqual(SoundAuto));
                if (!autoLoads) changes.Add("the start mended the snapshots of an auto file the load refuses");
                else if (soundSlot) changes.Add("the start changed a sound slot");
            }
            if (changes.Count > 0)
                return (FuzzOutcome.Changed, "the start changed the slot: " + string.Join(", ", changes));
            // Hostile options are kept (as they were, or set aside whole).
            if (before.TryGetValue(Setting, out var setting) && !setting.AsSpan().SequenceEqual(_saves.OptionsFile)
                && !after.Values.Any(v => v.AsSpan().SequenceEqual(setting)))
                changes.Add("the hostile options file was lost");
            if (changes.Count > 0)
            {
                bool autoLoads = c.Special.All(e => !e.Contains("auto.data", StringComparison.Ordinal)) && m.LoadSlot(0, "auto.data");
                bool onlySnapshots = changes.All(ch => ch.StartsWith(Past, StringComparison.Ordinal) || ch.StartsWith(Slot + "0100.data", StringComparison.Ordinal));
                if (!(autoLoads && onlySnapshots))
                    return (FuzzOutcome.Changed, "the start changed the slot (its auto file " + (autoLoads ? "loads" : "is refused") + "): " + string.Join(", ", changes));
            }
            // A slot whose auto file and options are sound is still the player's game; so is one whose auto file the
            // load takes, whatever the options say of it.
            bool soundAuto = c.Files.Any(f => f.Name == Auto && f.Bytes.AsSpan().SequenceEqual(SoundAuto));
            bool soundGame = soundAuto && c.Files.Any(f => f.Name == Setting && f.Bytes.AsSpan().SequenceEqual(_saves.OptionsFile));
            if (soundGame && !m.IsSlotExist(0)) return (FuzzOutcome.Changed, "the start lost the sound game of slot 0");
            bool autoTaken = c.Special.All(e => !e.Contains("auto.data", StringComparison.Ordinal)) && m.LoadSlot(0, "auto.data");
            if (autoTaken && !m.IsSlotExist(0)) return (FuzzOutcome.Changed, "the start does not offer the game slot 0's auto file holds");
            // A new game in each slot the start shows empty replaces nothing of the slot without setting it aside.
            for (int slot = 0; slot < SaveDataManager.MAX_SLOTID_NUM; slot++)
            {
                if (m.IsSlotExist(slot)) continue;
                var held = Snapshot(dir, fifos);
                if (!m.CreateNewSlot(slot)) continue;
                var now = Snapshot(dir, fifos);
                string prefix = "save/slot" + slot + "/";
                foreach (var (name, bytes) in held)
                {
                    if (!name.StartsWith(prefix, StringComparison.Ordinal) || IsTemp(name)) continue;
                    if (now.TryGetValue(name, out var there) && there.AsSpan().SequenceEqual(bytes)) continue;
                    bool keptAside = Enumerable.Range(0, SaveDataManager.SetAsideKeep).Select(n => SaveDataManager.SetAsideName(name, n))
                        .Any(a => !held.ContainsKey(a) && now.TryGetValue(a, out var kept) && kept.AsSpan().SequenceEqual(bytes));
                    if (!keptAside) return (FuzzOutcome.Changed, $"a new game in slot {slot}, shown empty, replaced {name} without setting it aside");
                }
            }
            if (!File.ReadAllBytes(outside).AsSpan().SequenceEqual(outsideBytes) || Directory.EnumerateFileSystemEntries(outsideDir).Any())
                return (FuzzOutcome.Changed, "a new game wrote through a link out of the data folder");
            // Loaded: the start went on with the slot's game (a changed auto file the load takes counts so).
            bool damaged = c.Special.Count > 0 || m.prefLoadFailure != SaveLoadFailure.None
                           || (!soundAuto && !(m.IsSlotExist(0) && m.LoadSlot(0, "auto.data")));
            return (damaged ? FuzzOutcome.Refused : FuzzOutcome.Loaded, null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            try { File.Delete(outside); Directory.Delete(outsideDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// What the start did to the slot's files that it may not: a file lost (not at its place, nor whole under one of
    /// its set-aside names), a file written that is not the auto file's bytes, a set-aside name that holds something
    /// else than what was at its path. <paramref name="mended"/> tells whether it moved or wrote anything at all.
    /// </summary>
    private static List<string> SlotChanges(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after, byte[]? auto, out bool mended)
    {
        var changes = new List<string>();
        mended = false;
        var setAside = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, bytes) in before)
        {
            if (!name.StartsWith(Slot, StringComparison.Ordinal) || IsTemp(name)) continue;
            if (after.TryGetValue(name, out var now) && now.AsSpan().SequenceEqual(bytes)) continue;
            mended = true;
            string? kept = null;
            for (int n = 0; n < SaveDataManager.SetAsideKeep && kept is null; n++)
            {
                string aside = SaveDataManager.SetAsideName(name, n);
                if (!before.ContainsKey(aside) && after.TryGetValue(aside, out var there) && there.AsSpan().SequenceEqual(bytes)) kept = aside;
            }
            if (kept is null) changes.Add(name + (after.ContainsKey(name) ? " written over" : " removed") + " and not set aside");
            else setAside.Add(kept);
            if (after.TryGetValue(name, out now) && (auto is null || !now.AsSpan().SequenceEqual(auto)))
                changes.Add(name + " written with other bytes than the auto file's");
        }
        foreach (var (name, bytes) in after)
        {
            if (!name.StartsWith(Slot, StringComparison.Ordinal) || before.ContainsKey(name) || setAside.Contains(name)) continue;
            mended = true;
            if (auto is null || !bytes.AsSpan().SequenceEqual(auto)) changes.Add(name + " added with other bytes than the auto file's");
        }
        return changes;
    }

    private static bool IsTemp(string name) => Path.GetFileName(name).StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal);

    // A file's bytes, opened so that a FIFO (one the start moved: a damaged options file set aside) gives what is in
    // it, nothing when nobody writes, instead of waiting for a writer.
    private static byte[] ReadWithoutWaiting(string path)
    {
        int fd = open(path, 0x800 /* O_RDONLY | O_NONBLOCK */);
        if (fd < 0) throw new IOException("cannot open " + path + ": " + Marshal.GetLastPInvokeError());
        using var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    // Every regular file under the folder by its relative path: links not followed, the case's FIFOs not opened.
    private static Dictionary<string, byte[]> Snapshot(string dir, HashSet<string> fifos)
    {
        var map = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string rel = Path.GetRelativePath(dir, f.FullName).Replace('\\', '/');
            // A FIFO may have been set aside by its name: it is never a file's bytes, there or moved.
            if (f is not FileInfo || f.LinkTarget is not null || fifos.Contains(rel)
                || fifos.Any(ff => rel.StartsWith(ff + SaveDataManager.SetAsideSuffix, StringComparison.Ordinal))) continue;
            try { map[rel] = ReadWithoutWaiting(f.FullName); }
            catch (IOException) { }
        }
        return map;
    }

    public void Unblock(KindCase c)
    {
        // A start blocked opening a FIFO (for reading, or for writing) goes on once the other end has been opened and
        // closed. The FIFO may have been moved (set aside as damaged): every entry of the folder is opened so, which
        // leaves a regular file as it is.
        if (_dir is null || !c.Special.Any(e => e.StartsWith("fifo ", StringComparison.Ordinal))) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
            {
                int fd = open(f, 2 | 0x800 /* O_RDWR | O_NONBLOCK */);
                if (fd >= 0) close(fd);
            }
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _saves.Dispose();
        Scratch.Remove(_root);
    }
}
