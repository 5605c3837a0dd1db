using System.Runtime.InteropServices;
using System.Text;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.SaveFuzz;

/// <summary>
/// A slot's index of its files' games (<see cref="SaveDataManager.HeadIndexFileName"/>), damaged. A played game in slot
/// 0 (its loop start, four snapshots, its auto file) is laid out and continued once, so that the game's own save reads
/// every file and writes the index; the index is then damaged at its bytes (the generator's flips, cuts, splices), at
/// its lines (dropped, doubled, cut, moved, two fields swapped, a number changed, each with its check sum kept or made
/// again), or put out of its place by something that is not a file (a FIFO, a directory, a link out of the folder, a
/// dangling link). The run is a later start's Continue and two saves. After it the saves went through, what was saved
/// loads, every file of the game is where it was or set aside whole, nothing outside the data folder is touched, and
/// what is at the index's name that is not the index (no file, a file that does not begin as the index does) is as it
/// was.
/// The damage is drawn when the case is made and put on the index when it runs (the index names the files' stamps,
/// which exist only then).
/// </summary>
public sealed class IndexKind : IFuzzKind
{
    private readonly int _seed;
    private readonly SaveFuzzer _saves;
    private readonly string _root;
    private readonly byte[][] _played;
    private int _run;

    private const string Slot = "save/slot0/", Index = Slot + SaveDataManager.HeadIndexFileName;
    private static (int Day, int State)[] PlayedPoints => StartupKind.PlayedPoints;

    public IndexKind(int seed)
    {
        _seed = seed;
        _saves = new SaveFuzzer(seed, only: false);
        _root = Scratch.Make("index");
        _played = StartupKind.Played(_saves);
    }

    public string Name => "index";
    public bool Native => false;

    private static readonly string[] Layers = ["bytes", "lines", "not a file"];

    public KindCase Make(int index)
    {
        var rng = new Random(CaseSeed.Of(_seed, index, FuzzKinds.Salt("index")));
        string layer = Layers[rng.Next(Layers.Length)];
        int damageSeed = rng.Next();
        return new KindCase(index, layer, layer + " damage, drawn from " + damageSeed, [("damage", BitConverter.GetBytes(damageSeed))]);
    }

    public (FuzzOutcome, string?) Run(KindCase c)
    {
        string dir = Path.Combine(_root, "d" + _run++);
        string outside = Path.Combine(_root, "outside-" + _run);
        // The files outside the data folder, and what each must still hold at the end.
        var outsideFiles = new Dictionary<string, byte[]> { [outside] = _saves.LoopFile };
        File.WriteAllBytes(outside, _saves.LoopFile);
        try
        {
            // The played game, and the game's own save over it: every file read, the index written.
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
            {
                ["save/setting/setting.data"] = _saves.OptionsFile,
                [Slot + SaveDataManager.AutoFileName] = _played[^1],
                [Slot + SaveDataManager.LoopStartFileName] = _saves.NewGameFile,
            };
            for (int i = 0; i < PlayedPoints.Length; i++) files[Slot + "past/" + SaveDataManager.SnapshotName(PlayedPoints[i].Day, PlayedPoints[i].State)] = _played[i];
            foreach (var (name, bytes) in files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, name))!);
                File.WriteAllBytes(Path.Combine(dir, name), bytes);
            }
            var first = new SaveDataManager(() => new DirectoryStorage(dir));
            first.Initialize();
            if (!first.LoadNewestGame(0, out _)) return (FuzzOutcome.Thrown, "the played game does not load");
            if (!first.SaveData(0)) return (FuzzOutcome.Thrown, "the played game's save failed");
            string index = Path.Combine(dir, Index);
            if (!File.Exists(index)) return (FuzzOutcome.Changed, "the save wrote no index");

            string what = Damaged(c, index, outside, outsideFiles);
            var before = GameFiles(dir);
            // What is at the index's name that is not the index (no file, or a file that does not begin as the index
            // does) is left as it is.
            var storage = new DirectoryStorage(dir);
            var kindBefore = storage.EntryKind("/" + Index);
            byte[]? notTheIndex = null;
            if (kindBefore == StorageEntryKind.File)
            {
                byte[] b = File.ReadAllBytes(index);
                if (b.Length > 0 && !b.AsSpan().StartsWith("loopship slot heads 1\n"u8)) notTheIndex = b;
            }

            // A later start's Continue, and two saves.
            var m = new SaveDataManager(() => new DirectoryStorage(dir));
            m.Initialize();
            if (!m.LoadNewestGame(0, out _)) return (FuzzOutcome.Changed, what + ": the game does not load");
            var img = m.m_saveDataImage;
            (img.day, img.state) = (3, 4);
            if (!m.SaveData(0)) return (FuzzOutcome.Thrown, what + ": the first save failed");
            (img.day, img.state) = (3, 20);
            if (!m.SaveData(0)) return (FuzzOutcome.Thrown, what + ": the second save failed");
            if (!m.LoadSlot(0, SaveDataManager.AutoFileName)) return (FuzzOutcome.Thrown, what + ": what was saved does not load");

            foreach (var (path, bytes) in outsideFiles)
                if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return (FuzzOutcome.Changed, what + ": a file outside the data folder was written");
            var after = GameFiles(dir);
            foreach (var (name, bytes) in before)
            {
                if (name == Slot + SaveDataManager.AutoFileName) continue;
                bool kept = (after.TryGetValue(name, out var there) && there.AsSpan().SequenceEqual(bytes))
                            || Enumerable.Range(0, SaveDataManager.SetAsideKeep).Any(n => after.TryGetValue(SaveDataManager.SetAsideName(name, n), out var aside) && aside.AsSpan().SequenceEqual(bytes));
                if (!kept) return (FuzzOutcome.Changed, what + ": " + name + " is lost");
            }
            var kind = storage.EntryKind("/" + Index);
            if ((kindBefore != StorageEntryKind.File && kind != kindBefore)
                || (notTheIndex is not null && (kind != StorageEntryKind.File || !File.ReadAllBytes(index).AsSpan().SequenceEqual(notTheIndex))))
                return (FuzzOutcome.Changed, what + ": what was at the index's name, not the index, was written over");
            // Loaded: the saves left an index of the game's own where they could write one.
            bool sound = kind == StorageEntryKind.File && File.ReadAllText(index).StartsWith("loopship slot heads 1\n", StringComparison.Ordinal);
            return (sound ? FuzzOutcome.Loaded : FuzzOutcome.Refused, null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            foreach (string path in outsideFiles.Keys)
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // The case's damage put on the index the game wrote; what it was.
    private static string Damaged(KindCase c, string index, string outside, Dictionary<string, byte[]> outsideFiles)
    {
        var rng = new Random(BitConverter.ToInt32(c.Files[0].Bytes));
        byte[] sound = File.ReadAllBytes(index);
        switch (c.Layer)
        {
            case "bytes":
            {
                var (how, bytes) = Damage.Bytes(rng, sound);
                File.WriteAllBytes(index, bytes);
                return "the index's bytes: " + how;
            }
            case "lines":
            {
                var lines = Encoding.ASCII.GetString(sound).Split('\n').ToList();
                var what = new List<string>();
                for (int k = 1 + rng.Next(3); k > 0; k--) what.Add(DamageLine(rng, lines));
                File.WriteAllBytes(index, Encoding.ASCII.GetBytes(string.Join('\n', lines)));
                return "the index's lines: " + string.Join(", ", what);
            }
            default:
            {
                File.Delete(index);
                switch (rng.Next(4))
                {
                    case 0:
                        if (mkfifo(index, 0x1B6) != 0) throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
                        return "a FIFO in the index's place";
                    case 1:
                        Directory.CreateDirectory(index);
                        return "a directory in the index's place";
                    case 2:
                        outsideFiles[outside + "-index"] = sound;
                        File.WriteAllBytes(outside + "-index", sound);
                        File.CreateSymbolicLink(index, outside + "-index");
                        return "a link out of the folder to a copy of the index";
                    default:
                        File.CreateSymbolicLink(index, outside + "-nowhere");
                        return "a dangling link in the index's place";
                }
            }
        }
    }

    // One line of the index damaged (the first, its header, among them).
    private static string DamageLine(Random rng, List<string> lines)
    {
        if (lines.Count == 0) return "none left";
        int i = rng.Next(lines.Count);
        string line = lines[i];
        var parts = line.Split('\t');
        switch (rng.Next(7))
        {
            case 0:
                lines.RemoveAt(i);
                return "line " + i + " dropped";
            case 1:
                lines.Insert(rng.Next(lines.Count + 1), line);
                return "line " + i + " doubled";
            case 2:
                lines[i] = line[..rng.Next(line.Length + 1)];
                return "line " + i + " cut";
            case 3:
                lines.RemoveAt(i);
                lines.Insert(rng.Next(lines.Count + 1), line);
                return "line " + i + " moved";
            case 4 when parts.Length > 2:
            {
                int a = rng.Next(parts.Length), b = rng.Next(parts.Length);
                (parts[a], parts[b]) = (parts[b], parts[a]);
                lines[i] = Summed(rng, parts);
                return "line " + i + ": fields " + a + " and " + b + " swapped";
            }
            case 5 when parts.Length > 2:
            {
                int a = 2 + rng.Next(parts.Length - 2);
                parts[a] = rng.Next(4) switch
                {
                    0 => "-1",
                    1 => "0",
                    2 => long.MaxValue.ToString(),
                    _ => (long.TryParse(parts[a], out long n) ? n + 1 : 7).ToString(),
                };
                lines[i] = Summed(rng, parts);
                return "line " + i + ": field " + a + " changed";
            }
            default:
                lines[i] = line + new string('x', rng.Next(1, 5000));
                return "line " + i + " grown";
        }
    }

    // The line of its fields, its check sum made again to match half the time (the last field is the sum).
    private static string Summed(Random rng, string[] parts)
    {
        if (parts.Length < 2 || rng.Next(2) == 0) return string.Join('\t', parts);
        string body = string.Join('\t', parts[..^1]);
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.ASCII.GetBytes(body))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return body + "\t" + h.ToString("x16");
    }

    // Every regular game file of the folder but the index, by its path with '/' between parts.
    private static Dictionary<string, byte[]> GameFiles(string dir)
    {
        var all = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var fs = new DirectoryStorage(dir);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(dir, "save"), "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
            if (rel == Index || fs.EntryKind("/" + rel) != StorageEntryKind.File) continue;
            all[rel] = File.ReadAllBytes(f);
        }
        return all;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public void Dispose()
    {
        _saves.Dispose();
        Scratch.Remove(_root);
    }
}
