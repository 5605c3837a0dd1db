using System.Runtime.InteropServices;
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
        var r = _fuzzer.Run(new FuzzCase(c.Index, Enum.Parse<FuzzLayer>(c.Layer), options, c.What, c.Files[0].Bytes));
        return (r.Outcome, r.Detail);
    }

    public void Dispose() => _fuzzer.Dispose();
}

/// <summary>
/// The start-up over a whole data folder: a sound game in slot 0 (its auto file, its loop start, two snapshots) and
/// the options that name it, with damage of one or more sorts: a hostile auto file or snapshot (the save generator's),
/// hostile options, entries that are not files (a FIFO, a directory, a link out of the folder, a dangling link), and
/// leftovers (temporary files, a slot set aside, stray names). The start is <see cref="SaveDataManager.Initialize"/>
/// over the folder's <see cref="DirectoryStorage"/>, as the game's start-up makes it. After it, every file of the
/// slot is as it was (unless its auto file is one the load takes, which the start may mend snapshots from), the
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
        _root = Path.Combine(Path.GetTempPath(), "loopship-fuzz-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
    }

    public string Name => "startup";
    public bool Native => false;

    private const string Slot = "save/slot0/", Past = "save/slot0/past/", Setting = "save/setting/setting.data";
    private static readonly string[] Snapshots = [Past + "0210.data", Past + "0320.data"];
    private static readonly string[] Targets = ["save/slot0/auto.data", "save/slot0/0100.data", Past + "0210.data", Setting];

    public KindCase Make(int index)
    {
        var rng = new Random(CaseSeed.Of(_seed, index, FuzzKinds.Salt("startup")));
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [Setting] = _saves.OptionsFile,
            [Slot + "auto.data"] = _saves.LoopFile,
            [Slot + "0100.data"] = _saves.NewGameFile,
            [Snapshots[0]] = _saves.LoopFile,
            [Snapshots[1]] = _saves.LoopFile,
        };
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
            switch (rng.Next(5))
            {
                case 0:
                {
                    var c = _saves.Make(rng.Next(1 << 30));
                    Put(Slot + "auto.data", c.Bytes);
                    what.Add("auto.data: " + c.What);
                    layers.Add("hostile auto");
                    break;
                }
                case 1:
                {
                    var c = _saves.Make(rng.Next(1 << 30));
                    string at = rng.Next(2) == 0 ? Slot + "0100.data" : Snapshots[rng.Next(2)];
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
            // The files of the slot: none lost, changed or added, unless the auto file is one the load takes.
            var changes = new List<string>();
            foreach (var (name, bytes) in before)
            {
                if (!name.StartsWith(Slot, StringComparison.Ordinal) || IsTemp(name)) continue;
                if (!after.TryGetValue(name, out var now)) changes.Add(name + " removed");
                else if (!now.AsSpan().SequenceEqual(bytes)) changes.Add(name + " changed");
            }
            foreach (var name in after.Keys)
                if (name.StartsWith(Slot, StringComparison.Ordinal) && !before.ContainsKey(name)) changes.Add(name + " added");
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
            // A slot whose auto file and options are sound is still the player's game.
            bool soundGame = c.Files.Any(f => f.Name == Slot + "auto.data" && f.Bytes.AsSpan().SequenceEqual(_saves.LoopFile))
                             && c.Files.Any(f => f.Name == Setting && f.Bytes.AsSpan().SequenceEqual(_saves.OptionsFile));
            if (soundGame && !m.IsSlotExist(0)) return (FuzzOutcome.Changed, "the start lost the sound game of slot 0");
            bool damaged = c.Special.Count > 0 || m.prefLoadFailure != SaveLoadFailure.None
                           || c.Files.Any(f => f.Name == Slot + "auto.data" && !f.Bytes.AsSpan().SequenceEqual(_saves.LoopFile));
            return (damaged ? FuzzOutcome.Refused : FuzzOutcome.Loaded, null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            try { File.Delete(outside); Directory.Delete(outsideDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
            if (f is not FileInfo || f.LinkTarget is not null || fifos.Contains(rel)) continue;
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
        try { Directory.Delete(_root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
