using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Save;

/// <summary>Why the last load of a slot file did not take effect.</summary>
public enum SaveLoadFailure
{
    None = 0,
    /// <summary>There is no such file (or the name is not one of a slot's file names).</summary>
    Missing = 1,
    /// <summary>The file exists but cannot be decoded into an image; it is left untouched.</summary>
    Damaged = 2,
    /// <summary>
    /// The options file decodes, but it holds a game's image (a slot file copied into its place): it is set aside as
    /// a damaged one is, and the start goes on with defaults.
    /// </summary>
    GameFile = 3,
}

/// <summary>Why the options file found at the start stays in its place.</summary>
public enum OptionsKeptInPlace
{
    None = 0,
    /// <summary>It cannot be read, and every name to set it aside under is taken.</summary>
    UnreadableNamesTaken = 1,
    /// <summary>It cannot be read, and the move that would set it aside failed.</summary>
    UnreadableNotMoved = 2,
    /// <summary>It holds a game, and every name of a kept game is taken.</summary>
    GameNamesTaken = 3,
    /// <summary>It holds a game, and the move to a name of a kept game failed.</summary>
    GameNotMoved = 4,
}

/// <summary>Every name a copy could be set aside under is taken: nothing is moved, and nothing is written over.</summary>
public sealed class SetAsideNamesTakenException(string message, string folder) : IOException(message)
{
    /// <summary>The folder (below the data folder) whose set-aside names are all taken.</summary>
    public string Folder { get; } = folder;
}

/// <summary>The one component that touches save files: slots, snapshots and the options file.</summary>
public partial class SaveDataManager
{
    /// <summary>Number of save slots (numbered 0, 1 and 2).</summary>
    public const int MAX_SLOTID_NUM = 3;

    public const string SettingDirectory = "/save/setting";
    public const string SettingFileName = "/setting.data";
    public const string SettingPath = SettingDirectory + SettingFileName;
    /// <summary>Where a damaged options file is kept aside so that start-up can go on with defaults.</summary>
    public const string DamagedSettingPath = SettingPath + ".damaged";
    public const string AutoFileName = "auto.data";
    public const string LoopStartFileName = "0100.data";
    public const string PastDirectoryName = "past";
    /// <summary>Suffix of a slot directory set aside while it is deleted.</summary>
    public const string DeletingSuffix = ".deleting";

    /// <summary>The persistent root, taken when the manager initialises.</summary>
    public static string SaveDirectory { get; private set; } = "";

    /// <summary>
    /// The persistent data directory: the platform's storage of the running game, or, with no platform set up (tools),
    /// "Loopship" in the user's local application data.
    /// </summary>
    public static Func<IStorage> DefaultStorage { get; set; } = static () =>
        PlatformServices.Current?.Storage
        ?? new DirectoryStorage(Path.Combine(Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Loopship"), createRoot: false);

    public SaveDataFileImage m_saveDataImage = new();
    public PrefDataFileImage m_prefDataImage = new();
    public int m_currentSlotId;
    public GameData m_gameData = null!;
    public bool isSaving;
    public int initialState;

    /// <summary>Why the last <see cref="LoadSlot"/> returned false (None after a load that succeeded).</summary>
    public SaveLoadFailure lastLoadFailure;

    /// <summary>Why the options file was not read at start-up (None when it was read).</summary>
    public SaveLoadFailure prefLoadFailure;

    private IStorage _fs = null!;
    private readonly Func<IStorage>? _storageFactory;

    /// <summary>A manager over the platform's persistent directory.</summary>
    public SaveDataManager() : this(null) { }

    /// <summary>A manager over a given directory (tests, tools).</summary>
    public SaveDataManager(Func<IStorage>? storage)
    {
        _storageFactory = storage;
    }

    /// <summary>The storage in use (after <see cref="Initialize"/>).</summary>
    public IStorage Storage => _fs;

    // ---------------------------------------------------------------- paths

    // The paths a save writes are made once (a save runs several times a day).
    private static readonly string[] s_slotDirectories = Enumerable.Range(0, MAX_SLOTID_NUM).Select(s => "/save/slot" + s).ToArray();
    private static readonly string[] s_pastDirectories = s_slotDirectories.Select(d => d + "/" + PastDirectoryName).ToArray();
    private static readonly string?[] s_snapshotNames = new string?[100 * 100];

    private static string SlotDirectory(int slot) => IsSlot(slot) ? s_slotDirectories[slot] : "/save/slot" + slot;
    private static string SlotFile(int slot, string name) => "/save" + "/slot" + slot + "/" + name;
    private static string PastDirectory(int slot) => IsSlot(slot) ? s_pastDirectories[slot] : SlotDirectory(slot) + "/" + PastDirectoryName;

    /// <summary>The snapshot name of a day and game state ("0320.data" for day 3, state 20).</summary>
    public static string SnapshotName(int day, int state)
    {
        if (day is < 0 or > 99 || state is < 0 or > 99) return string.Format("{0, 2:D2}{1, 2:D2}.data", day, state);
        // Two threads may make the same name at once; either copy serves.
        return s_snapshotNames[day * 100 + state] ??= string.Format("{0, 2:D2}{1, 2:D2}.data", day, state);
    }

    /// <summary>True for the names a slot's "past" directory may hold: four digits and ".data".</summary>
    public static bool IsSnapshotName(string? name)
        => name is { Length: 9 } && char.IsAsciiDigit(name[0]) && char.IsAsciiDigit(name[1])
           && char.IsAsciiDigit(name[2]) && char.IsAsciiDigit(name[3]) && name.EndsWith(".data", StringComparison.Ordinal);

    /// <summary>True for the file names <see cref="LoadSlot"/> accepts: "auto.data", "0100.data" and "past/NNNN.data".</summary>
    public static bool IsSlotFileName(string? name)
        => name == AutoFileName || name == LoopStartFileName
           || (name is not null && name.StartsWith(PastDirectoryName + "/", StringComparison.Ordinal)
               && IsSnapshotName(name[(PastDirectoryName.Length + 1)..]));

    private static bool IsSlot(int slot) => slot is >= 0 and < MAX_SLOTID_NUM;

    // ---------------------------------------------------------------- start-up

    /// <summary>
    /// Start-up: validates the save settings, reads or makes the options file, removes what an interrupted write or
    /// delete left behind, and binds a new store to a default game image. A malformed password or salt setting stops
    /// start-up with <see cref="SaveSettingsException"/>.
    /// </summary>
    public bool Initialize()
    {
        WaitForSave();
        isSaving = false;
        _prefOnDiskLength = -1;
        _prefKeptInPlace = false;
        _prefKeptInPlaceSaid = false;
        Array.Fill(_setAsideAtNextSave, -1);
        Array.Clear(_offeredFrom);
        Array.Clear(_loadedGame);
        Array.Fill(_otherGamesAtNextSave, true);
        foreach (var unkept in _unkeptByMend) unkept.Clear();
        ForgetAllSnapshots();
        ForgetAllKnownGames();
        WaitForSaveAtPoll = !(PlatformServices.Current?.SavesInBackground ?? false);
        Encryptor.Settings = SaveCipherSettings.FromEnvironment();
        _fs = _storageFactory?.Invoke() ?? DefaultStorage();
        SaveDirectory = _fs.Root;
        ReadUntold();
        ReadEmptyCaptions();

        m_saveDataImage.Init();
        m_prefDataImage.Init();

        isSaving = true;
        initialState = 0;
        try
        {
            RemoveLeftovers();
            bool prefRead = LoadPrefData();
            if (!prefRead) m_prefDataImage.SetDefaultValues();
            SettleSlotsSetAside();
            var autos = new AutoAtStart[MAX_SLOTID_NUM];
            for (int slot = 0; slot < MAX_SLOTID_NUM; slot++) autos[slot] = ReadAutoAtStart(slot);
            bool found = FindSlotsByFiles(autos, prefLoadFailure == SaveLoadFailure.Missing);
            // The marks of the captions left empty go down before the options that hold those captions.
            WriteEmptyCaptions();
            if (!prefRead)
            {
                initialState = found ? 2 : 1;
                try
                {
                    SavePrefData();
                }
                catch (Exception e) when (IsFileSystemError(e))
                {
                    // The game runs on; the options are written again at the next save.
                    DevLog.Write("save: the options file could not be written at start-up: " + e.GetType().Name);
                }
            }
            for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
                if (m_prefDataImage.usedSlot[slot]) MendSnapshots(slot, autos[slot]);
            ReadUntoldGames();
        }
        finally
        {
            isSaving = false;
        }
        m_saveDataImage.SetDefaultValues();

        m_gameData = new GameData();
        m_gameData.Initialize(m_saveDataImage);
        MakePrefData();
        m_currentSlotId = 0;
        // The start-up reads the saved options (input mode, volumes) through the hub before any slot is loaded:
        // the hub's store is this one from now on, not the empty placeholder.
        Data.gd = m_gameData;
        return true;
    }

    // Temporary files of interrupted writes.
    private void RemoveLeftovers()
    {
        var dirs = new List<string> { SettingDirectory };
        for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
        {
            dirs.Add(SlotDirectory(slot));
            dirs.Add(PastDirectory(slot));
        }
        foreach (var dir in dirs)
        {
            foreach (var name in SafeListTemporary(dir))
                TryFs(() => _fs.DeleteFile(dir + "/" + name), "remove a stale temporary file");
        }
    }

    // A slot directory set aside by a delete that was interrupted: removed when the options say the slot is unused
    // (the delete got that far), the copies set aside in it kept; put back when they still say it is in use and its
    // directory is gone.
    private void SettleSlotsSetAside()
    {
        for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
        {
            string dir = SlotDirectory(slot);
            string aside = dir + DeletingSuffix;
            if (!SafeDirectoryExists(aside)) continue;
            if (m_prefDataImage.usedSlot[slot] && !SafeDirectoryExists(dir))
                TryFs(() => _fs.Move(aside, dir), "put a slot set aside back");
            else
                RemoveDeletedSlot(slot);
        }
    }

    // A slot's auto file as the start-up read it, once for every use: the game it holds when the load takes it, or why
    // it was refused (null when there is no auto file).
    private readonly record struct AutoAtStart(SaveDataFileImage? Image, byte[]? Bytes, string? Refused);

    private AutoAtStart ReadAutoAtStart(int slot)
    {
        if (!SlotEntryExists(slot, AutoFileName)) return default;
        try
        {
            var img = ReadSlotFile(slot, AutoFileName, out byte[] bytes);
            return new AutoAtStart(img, bytes, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new AutoAtStart(null, null, DescribeLoadError(e));
        }
    }

    /// <summary>How many snapshots of a slot the options call unused are tried, newest first, for a game to offer.</summary>
    public const int SnapshotsTriedForAGame = 32;

    /// <summary>
    /// The slot folders outrank the options' slot list, read or made new: the options may be another build's, a copy
    /// of another file, or behind what was saved (a stop between a save's game files and its options, a slot deleted
    /// under the running game and saved again). The game a slot offers is its auto file, or, when that is missing or
    /// refused, its newest snapshot (then its loop start) the load takes: Continue loads that same game
    /// (<see cref="LoadNewestGame"/>). A slot whose folder holds such a game is in use, its caption built from the
    /// game offered (the name, loop and level it holds, the time it was written) unless that is the auto file and the
    /// caption already says the same; with the options file missing, a slot found by its auto file keeps the empty caption (and the date 0) of the options made
    /// new until its next save. A slot the options call in use that holds no game the load takes keeps what the
    /// options say, caption and all: Continue there says the game cannot be loaded, and its files stay where they
    /// are. A slot the options call unused whose files are all refused stays unused: a new game there sets them aside
    /// before it writes (<see cref="SetAsideForNewGame"/>). The options file itself is left as it is; the next save
    /// writes it. True when a slot is in use afterwards.
    /// </summary>
    private bool FindSlotsByFiles(AutoAtStart[] autos, bool optionsMissing)
    {
        bool any = false;
        var leftEmpty = new bool[MAX_SLOTID_NUM];
        for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
        {
            var caption = m_prefDataImage.slotParam[slot];
            SaveDataFileImage? img = autos[slot].Image;
            string from = AutoFileName;
            if (img is null)
            {
                img = NewestGameAmongSnapshots(slot, out from);
                if (img is not null)
                {
                    _setAsideAtNextSave[slot] = PointOf(img);
                    _offeredFrom[slot] = from;
                }
            }
            if (m_prefDataImage.usedSlot[slot])
            {
                any = true;
                if (img is null)
                {
                    DevLog.Write("save: the options call slot " + slot + " in use, but its folder holds no game the load takes; Continue there cannot load");
                    continue;
                }
                // An earlier file than the auto file gets its own caption: the time in the options' is the auto file's.
                // The empty caption of a slot found by its auto file with the options missing (below) stays so until
                // the slot's next save (marked beside the options; an earlier build marked it by the time of that file
                // in the caption's own date); one emptied otherwise is made again from the game.
                if (from == AutoFileName && caption.detail == "" && (_captionLeftEmpty[slot] || caption.date >= CaptionDate(CaptionEpoch)))
                {
                    leftEmpty[slot] = _captionLeftEmpty[slot];
                    continue;
                }
                if (from == AutoFileName && CaptionSays(caption.detail, img)) continue;
                DevLog.Write("save: the caption of slot " + slot + " is not its game's; it is read again from " + from);
            }
            else
            {
                if (img is null) continue;
                m_prefDataImage.usedSlot[slot] = true;
                any = true;
                DevLog.Write("save: slot " + slot + " holds a game the options call unused (" + from + "); it is in use");
                if (optionsMissing && from == AutoFileName)
                {
                    // As a start without an options file always did: in use from the options' defaults, its caption
                    // empty (and its date 0) until the next save; at the starts until then a mark of our own, outside
                    // the caption, keeps it so.
                    caption.detail = "";
                    leftEmpty[slot] = true;
                    continue;
                }
            }
            DateTime? written = null;
            TryFs(() => written = _fs.LastWriteTime(SlotFile(slot, from)), "read the time a slot file was written");
            InitSlotParam(img, caption, written ?? Util.LocalNow(), Setting.language);
        }
        lock (_captionLeftEmpty) leftEmpty.CopyTo(_captionLeftEmpty, 0);
        return any;
    }

    // The slot files a load of the slot's latest game tries, in order: the auto file, then the snapshots newest
    // first, then the loop start (a bounded number of snapshots and loop start that exist).
    private List<string> LatestGameCandidates(int slot)
    {
        var names = new List<string>();
        if (SafeDirectoryExists(PastDirectory(slot))) TryFs(() =>
        {
            foreach (string n in _fs.ListFiles(PastDirectory(slot)))
                if (IsSnapshotName(n)) names.Add(PastDirectoryName + "/" + n);
        }, "list the snapshots of a slot");
        names.Sort(StringComparer.Ordinal);
        names.Reverse();
        names.Add(LoopStartFileName);
        var tried = new List<string>();
        foreach (string name in names)
        {
            if (!SlotEntryExists(slot, name)) continue;
            if (tried.Count == SnapshotsTriedForAGame) break;
            tried.Add(name);
        }
        return tried;
    }

    // The slot's snapshots and loop start the load takes (a bounded number tried), the game furthest on first: the
    // highest loop, then the latest point of it. A folder may hold files of more than one game (a loop start of a
    // later loop beside the snapshots of an earlier one): the name of a file does not say which is the newest.
    // Each candidate's game is read from the head of its image alone (GameInSlotFile): a file the load refuses by its
    // head is left out; one whose head reads may still be refused further on, which the load of it finds.
    private List<(string Name, SaveHead Head)> GamesAmongSnapshots(int slot)
    {
        var games = new List<(string Name, SaveHead Head)>();
        foreach (string name in LatestGameCandidates(slot))
        {
            var game = GameInSlotFile(slot, name);
            if (game.Loads) games.Add((name, game.Head));
        }
        // The point is the one the image holds, not its file's name (a file renamed by hand, or copied over another).
        // A stable sort: of two at the same loop and point, the one tried first (the snapshot) stays first.
        var ranked = games.Select((g, i) => (g, i)).OrderByDescending(x => x.g.Head.Loop).ThenByDescending(x => PointOf(x.g.Head)).ThenBy(x => x.i)
                          .Select(x => x.g).ToList();
        return ranked;
    }

    // The newest game among the slot's snapshots and loop start that the load takes; null when none does. The games
    // are loaded in their rank until one is taken whole: the search ends at the first that loads.
    private SaveDataFileImage? NewestGameAmongSnapshots(int slot, out string from)
    {
        from = "";
        foreach (var (name, _) in GamesAmongSnapshots(slot))
        {
            try
            {
                var img = ReadSlotFile(slot, name, out _);
                from = name;
                return img;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Its head reads, the rest of it is refused: the next one is tried.
            }
        }
        return null;
    }

    // Whether a caption's first two lines are those the game's image gives (name, loop and level, in either of the
    // caption's two forms): a caption keeps the language it was made in and the time of its save.
    private static bool CaptionSays(string? detail, SaveDataFileImage img)
    {
        if (string.IsNullOrEmpty(detail)) return false;
        string loop = img.loop.ToString(), lv = img.pellLv.ToString("D3");
        string name = img.pellName ?? "";
        return detail.StartsWith(string.Concat(name, "\nLoop", loop, "  Lv.", lv, "\n"), StringComparison.Ordinal)
               || detail.StartsWith(string.Concat(name, "\n", loop, "周目\u3000Lv.", lv, "\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// A save writes "auto.data", then the snapshot of the same day and state, then deletes the later snapshots. A
    /// save cut short between those steps leaves "auto.data" without its snapshot, or with snapshots of a later time
    /// that the save was about to delete: start-up finishes the job, so that the slot's snapshot list always ends
    /// with the game "auto.data" holds. Only an auto file the load would take (<see cref="ReadSlotFile"/>, the load's
    /// own checks) is acted on: anything else, and a snapshot in its place that is not a plain file, leaves the slot
    /// exactly as it is, with one line that says why. Nothing is lost to the mend: an auto file the load takes may
    /// still not be the game that was saved (changed by hand or by a fault), so the snapshot it would write over (one
    /// of other bytes) and the later ones it would delete are set aside under names the slot's lists never read
    /// (<see cref="SetAsideName"/>), with one line; a slot whose snapshots already end with its auto file is left
    /// as it is. A file that cannot be set aside (every name of it taken, or its move failed) stays where it is, the
    /// auto file's snapshot is not written over it, and the slot's next save sets it aside before it writes anything,
    /// or stops and says why.
    /// </summary>
    private void MendSnapshots(int slot, AutoAtStart auto)
    {
        if (auto.Image is not { } img || auto.Bytes is not { } bytes)
        {
            if (auto.Refused is not null)
                DevLog.Write("save: slot " + slot + ": its auto file cannot be loaded (" + auto.Refused + "); the slot is left as it is");
            return;
        }
        string snapshot = SnapshotPathOf(slot, img.day, img.state);
        int now = img.day * 100 + img.state;
        var keep = new List<string>();
        bool write = false;
        bool looked = TryFs(() =>
        {
            var kind = _fs.EntryKind(snapshot);
            if (kind is not (StorageEntryKind.None or StorageEntryKind.File))
                throw new StorageNotAFileException("the snapshot of the auto file is not a file (" + kind + "): " + snapshot);
            write = kind == StorageEntryKind.None
                    || !_fs.ReadAllBytes(snapshot, SavePipeline.MaxFileBytes).AsSpan().SequenceEqual(bytes);
            // A snapshot whose very bytes a copy set aside before holds (a new game cut short after its auto file,
            // whose own set-aside copied the loop start) is written over as it is: it is kept there already.
            if (kind == StorageEntryKind.File && write && KeptCopyOf(snapshot, _fs.ReadAllBytes(snapshot, SavePipeline.MaxFileBytes)) is null)
                keep.Add(snapshot);
            // With the auto file's own snapshot not in place, the later ones are all the slot has of those times.
            foreach (string name in _fs.ListFiles(PastDirectory(slot)))
            {
                if (!IsSnapshotName(name) || int.Parse(name.AsSpan(0, 4)) <= now) continue;
                keep.Add(PastDirectory(slot) + "/" + name);
            }
        }, "look at the snapshots of the auto file");
        ForgetSnapshots(slot);
        if (!looked || (!write && keep.Count == 0)) return;
        // Each file goes to a name of its own: one whose every name is taken (or whose move fails) stays where it is,
        // and the slot's next save sets it aside first or stops, saying why, before it could write over or delete it.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var aside = new List<(string From, string To)>();
        var unkept = new List<string>();
        foreach (string path in keep)
        {
            string? to = null;
            if (TryFs(() => to = FreeSetAsideName(path, taken), "find a name to set a snapshot aside under") && to is not null) aside.Add((path, to));
            else unkept.Add(path);
        }
        RememberSetAside(SetAsideKind.Copy, SlotDirectory(slot), aside.Select(a => a.To).ToList());
        var moved = new List<string>();
        foreach (var (from, to) in aside)
        {
            if (TryFs(() => _fs.Move(from, to), "set a snapshot aside")) moved.Add(to[(to.LastIndexOf('/') + 1)..]);
            else unkept.Add(from);
        }
        // The auto file's snapshot is written only where nothing of other bytes is left in its place.
        write &= !unkept.Contains(snapshot);
        bool done = write && TryFs(() => _fs.WriteAllBytes(snapshot, bytes), "write the snapshot of the auto file again");
        _unkeptByMend[slot].Clear();
        _unkeptByMend[slot].AddRange(unkept);
        string said = "save: slot " + slot + ": the snapshot of its auto file "
                      + (unkept.Contains(snapshot) ? "is not written again" : write ? done ? "is written again" : "could not be written again" : "is in place");
        if (moved.Count > 0) said += "; set aside (not listed, put back by renaming): " + string.Join(", ", moved);
        if (unkept.Count > 0)
            said += "; could not be set aside, and the slot's next save sets them aside first or stops: "
                    + string.Join(", ", unkept.Select(u => u[(SlotDirectory(slot).Length + 1)..]));
        DevLog.Write(said);
    }

    /// <summary>Suffix of a snapshot the start-up's mend set aside: "0204.data.aside", then ".aside.1" and on.</summary>
    public const string SetAsideSuffix = ".aside";

    /// <summary>How many set-aside copies of one snapshot name are kept apart before the mend gives up.</summary>
    public const int SetAsideKeep = 100;

    /// <summary>The set-aside name of that number (0 the first) for a snapshot file's name.</summary>
    public static string SetAsideName(string name, int n) => n == 0 ? name + SetAsideSuffix : name + SetAsideSuffix + "." + n;

    // The first set-aside name of the path that nothing holds (and that this set-aside has not given out yet); a file
    // set aside before is never replaced. With every name taken the file cannot be kept: whatever would lose it stops.
    private string FreeSetAsideName(string path, HashSet<string> taken)
    {
        for (int n = 0; n < SetAsideKeep; n++)
        {
            string name = SetAsideName(path, n);
            if (!taken.Contains(name) && _fs.EntryKind(name) == StorageEntryKind.None && taken.Add(name)) return name;
        }
        throw new SetAsideNamesTakenException("every set-aside name of " + path + " is taken", path[..path.LastIndexOf('/')]);
    }

    // The copy set aside under one of the path's set-aside names that holds these very bytes; null when none does. A
    // copy made before is not made again.
    private string? KeptCopyOf(string path, ReadOnlySpan<byte> bytes)
    {
        for (int n = 0; n < SetAsideKeep; n++)
        {
            string name = SetAsideName(path, n);
            if (_fs.EntryKind(name) != StorageEntryKind.File) continue;
            byte[] kept;
            try { kept = _fs.ReadAllBytes(name, SavePipeline.MaxFileBytes); }
            catch (IOException) { continue; }
            if (kept.AsSpan().SequenceEqual(bytes)) return name;
        }
        return null;
    }

    // The snapshot a save of that day and state writes: "0100.data" for a loop's set-up, else "past/DDSS.data".
    private static string SnapshotPathOf(int slot, int day, int state)
        => day == 1 && state == 0 ? SlotFile(slot, LoopStartFileName) : PastDirectory(slot) + "/" + SnapshotName(day, state);

    /// <summary>
    /// Reads and checks a slot file as the load takes it: decoded, every array at the format's length (its shape), a
    /// point a game is saved at and can go on from (a state a save is made in, a day of a loop), and an image the
    /// store accepts. The one check of a slot file:
    /// the load and the start-up's mend both go through it. Throws (a file-system error or
    /// <see cref="SaveFormatException"/>) for a file the load refuses; lines for the modes it mended go to the log.
    /// </summary>
    private SaveDataFileImage ReadSlotFile(int slot, string fileName, out byte[] bytes)
    {
        // What the read tells of the file's game is kept for the reads of it that follow (a save's set-aside).
        string path = SlotFile(slot, fileName);
        var stamp = SafeStampOf(path);
        bytes = ReadSaveFile(path);
        var mended = new List<string>();
        SaveDataFileImage read;
        try
        {
            read = CheckedSlotImage(bytes, mended);
        }
        catch (SaveFormatException)
        {
            RememberGame(slot, fileName, stamp, new SlotFileGame(false, default, true));
            throw;
        }
        RememberGame(slot, fileName, stamp, new SlotFileGame(true, SaveHead.Of(read), true));
        foreach (var m in mended) DevLog.Write("save: slot " + slot + " file " + fileName + ": " + m);
        return read;
    }

    private IReadOnlyList<string> SafeListTemporary(string dir)
    {
        try { return _fs.ListTemporaryFiles(dir); }
        catch (Exception e) when (IsFileSystemError(e)) { return []; }
    }

    // All bytes of a save or options file; one too long to be a save file is refused as damaged before it is read.
    private byte[] ReadSaveFile(string path)
    {
        try { return _fs.ReadAllBytes(path, SavePipeline.MaxFileBytes); }
        catch (StorageFileTooLongException e) { throw new SaveFormatException("the file is too long to be a save file", e); }
    }

    private bool SafeDirectoryExists(string dir)
    {
        try { return _fs.DirectoryExists(dir); }
        catch (Exception e) when (IsFileSystemError(e)) { return false; }
    }

    private static bool TryFs(Action a, string what)
    {
        try
        {
            a();
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            DevLog.Write("save: could not " + what + ": " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    private static bool IsFileSystemError(Exception e)
        => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    // ---------------------------------------------------------------- options

    /// <summary>
    /// Reads the options file into a new image that replaces the current one; true when it was read. A missing file
    /// gives false; so does a damaged one, kept aside as "setting.data.damaged", or one that holds a game's image
    /// (<see cref="HoldsGameImage"/>), kept as "setting.data.game" (the reason is in <see cref="prefLoadFailure"/>).
    /// </summary>
    public bool LoadPrefData()
    {
        prefLoadFailure = SaveLoadFailure.None;
        PrefDataFileImage read;
        try
        {
            if (_fs.EntryKind(SettingPath) == StorageEntryKind.None)
            {
                prefLoadFailure = SaveLoadFailure.Missing;
                return false;
            }
            read = SavePipeline.Decode<PrefDataFileImage>(ReadSaveFile(SettingPath), out byte[] text);
            if (HoldsGameImage(text))
            {
                // The codec is shared and an options image takes its missing members' defaults, so a game's file reads
                // as options; taken, the next save would write the options over the game it holds.
                DevLog.Write("save: the options file holds a game's image, not options; it is kept aside and defaults are used");
                prefLoadFailure = SaveLoadFailure.GameFile;
                KeepOptionsAside(holdsGame: true);
                return false;
            }
            _prefOnDisk = text;
            _prefOnDiskLength = text.Length;
            FillMissingOptions(read);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever goes wrong in reading or decoding, the file is kept aside and the defaults are used: a file that
            // cannot be read now may still be sound, so the defaults written next never replace it, and a fault in
            // the decoder itself must never end every start-up for as long as the file is there.
            DevLog.Write("save: the options file cannot be read (" + DescribeLoadError(e) + "); it is kept aside and defaults are used");
            prefLoadFailure = SaveLoadFailure.Damaged;
            KeepOptionsAside(holdsGame: false);
            return false;
        }
        m_prefDataImage = read;
        return true;
    }

    // The members of each image at the top of its JSON object; the two sets share no name.
    private static readonly HashSet<string> s_optionsMembers = new(SaveJson.MemberNames(typeof(PrefDataFileImage)), StringComparer.Ordinal);
    private static readonly HashSet<string> s_gameOnlyMembers =
        new(SaveJson.MemberNames(typeof(SaveDataFileImage)).Where(n => !s_optionsMembers.Contains(n)), StringComparer.Ordinal);

    /// <summary>
    /// Whether a JSON text that the options reader accepts is a game's image: more of the names at the top of its
    /// object are members only a game's image has than members of the options image. A game's file (its auto file,
    /// loop start or any snapshot, of any build) holds some seventy of the first and none of the second; an options
    /// file of any build holds none of the first, however many of its own members it lacks or adds, so that a file of
    /// another build still reads as options. A text with neither (an empty object) reads as options, as before.
    /// </summary>
    internal static bool HoldsGameImage(ReadOnlySpan<byte> json)
    {
        int game = 0, options = 0;
        foreach (string name in SaveJson.TopMemberNames(json))
        {
            if (s_gameOnlyMembers.Contains(name)) game++;
            else if (s_optionsMembers.Contains(name)) options++;
        }
        return game > options;
    }

    /// <summary>
    /// How many options files set aside fill the first names ("setting.data.damaged", then ".damaged.1" and on) before
    /// an older build's game kept among them is moved to a name of a kept game.
    /// </summary>
    public const int DamagedSettingKeep = 5;

    /// <summary>How many names an options file set aside can take; with every one taken, the file stays in its place.</summary>
    public const int DamagedSettingNames = SetAsideKeep;

    /// <summary>The name of the set-aside options file of that number (0 the first).</summary>
    public static string DamagedSettingName(int n) => n == 0 ? DamagedSettingPath : DamagedSettingPath + "." + n;

    // The unreadable file goes to the first free set-aside name; a file set aside earlier is never replaced nor
    // deleted: it may be the player's options under another password, or a game's file that cannot be read. Once the
    // first names are taken, one of them that holds a game's image (set aside so by an older build) moves to a name
    // of a kept game, and is told. A game's file in the options' place goes to a name of its own ("setting.data.game",
    // then ".game.1" and on), which nothing ever drops, and is put on the list of copies to tell. Whatever stands in
    // the file's place (a directory, a pipe, a link) is set aside the same way: a move renames the entry alone and
    // loses nothing it holds or leads to. When the file cannot be set aside (every name taken, or the move fails), it
    // stays where it is and the options are not written over it for as long as the game runs; the title says why.
    private void KeepOptionsAside(bool holdsGame)
    {
        _prefOnDiskLength = -1;
        _prefKeptInPlaceWhy = OptionsKeptInPlace.None;
        bool namesTaken = false;
        if (TryFs(() =>
            {
                try
                {
                    SetOptionsAside(holdsGame);
                }
                catch (SetAsideNamesTakenException)
                {
                    namesTaken = true;
                    throw;
                }
            }, "keep the damaged options file aside")) return;
        bool stillThere = true;
        TryFs(() => stillThere = _fs.EntryKind(SettingPath) != StorageEntryKind.None, "look at the options file");
        if (!stillThere) return;
        _prefKeptInPlace = true;
        _prefKeptInPlaceWhy = (holdsGame, namesTaken) switch
        {
            (true, true) => OptionsKeptInPlace.GameNamesTaken,
            (true, false) => OptionsKeptInPlace.GameNotMoved,
            (false, true) => OptionsKeptInPlace.UnreadableNamesTaken,
            _ => OptionsKeptInPlace.UnreadableNotMoved,
        };
        DevLog.Write("save: the options file that cannot be read stays in its place; the options are not written over it this run");
    }

    // The move of the options file aside (a file-system error when it cannot be made).
    private void SetOptionsAside(bool holdsGame)
    {
        if (holdsGame)
        {
            string to = FreeGameInSettingName();
            RememberSetAside(SetAsideKind.OptionsPlace, SettingDirectory, [to]);
            _fs.Move(SettingPath, to);
            return;
        }
        int free = 0;
        while (free < DamagedSettingKeep && _fs.EntryKind(DamagedSettingName(free)) != StorageEntryKind.None) free++;
        if (free == DamagedSettingKeep)
        {
            // Games first: each moves to a name of its own, which frees its place, and is told.
            for (int n = 1; n < DamagedSettingKeep; n++)
            {
                if (!FileHoldsGame(DamagedSettingName(n))) continue;
                string to;
                try { to = FreeGameInSettingName(); }
                catch (SetAsideNamesTakenException) { break; }   // it stays kept where it is
                RememberSetAside(SetAsideKind.OptionsPlace, SettingDirectory, [to]);
                _fs.Move(DamagedSettingName(n), to);
            }
            free = 1;
            while (free < DamagedSettingNames && _fs.EntryKind(DamagedSettingName(free)) != StorageEntryKind.None) free++;
            if (free == DamagedSettingNames) throw new SetAsideNamesTakenException("every set-aside name of the options file is taken", SettingDirectory);
        }
        _fs.Move(SettingPath, DamagedSettingName(free));
    }

    // The first name of a kept game's file that nothing holds; with every one taken the file stays in its place.
    private string FreeGameInSettingName()
    {
        for (int n = 0; n < SetAsideKeep; n++)
            if (_fs.EntryKind(GameInSettingName(n)) == StorageEntryKind.None) return GameInSettingName(n);
        throw new SetAsideNamesTakenException("every name of a kept game's file is taken", SettingDirectory);
    }

    // Whether a file decodes to a game's image (a file that cannot be read is not known to hold one).
    private bool FileHoldsGame(string path)
    {
        try
        {
            if (_fs.EntryKind(path) != StorageEntryKind.File) return false;
            SavePipeline.Decode<PrefDataFileImage>(ReadSaveFile(path), out byte[] text);
            return HoldsGameImage(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    // The unreadable options file could not be set aside: no write replaces it.
    private bool _prefKeptInPlace;
    private OptionsKeptInPlace _prefKeptInPlaceWhy;

    /// <summary>
    /// Why the options file found at the start stays in its place (None when it was read, missing or set aside): the
    /// options are not saved over it this run.
    /// </summary>
    public OptionsKeptInPlace OptionsFileKeptInPlace => _prefKeptInPlace ? _prefKeptInPlaceWhy : OptionsKeptInPlace.None;

    /// <summary>The full path of the folder of the options file.</summary>
    public string SettingFolder
    {
        get
        {
            string folder = SettingDirectory;
            TryFs(() => folder = _fs.GetFullPath(SettingDirectory), "find the full path of a folder");
            return folder;
        }
    }

    // An options file from an older build, or one edited by hand, may lack members or hold arrays of other lengths:
    // fill what is missing with defaults and keep every value that is there, up to each array's own length. Entries
    // beyond it are dropped: nothing reads them, and written back, a long array would make a file the reader refuses.
    private static void FillMissingOptions(PrefDataFileImage p)
    {
        if (p.pf_keyConfigs is null) p.InitkeyConfigs();
        else if (p.pf_keyConfigs.Length != PrefDataFileImage.KEY_CONFIG_NUM || p.pf_keyConfigs.Any(k => k is null))
        {
            var keys = Exactly(p.pf_keyConfigs, PrefDataFileImage.KEY_CONFIG_NUM);
            for (int i = 0; i < keys.Length; i++) keys[i] ??= PrefDataFileImage.DefaultKeyConfigs[i];
            p.pf_keyConfigs = keys;
        }
        p.usedSlot = Exactly(p.usedSlot, MAX_SLOTID_NUM);
        var captions = Exactly(p.slotParam, MAX_SLOTID_NUM);
        for (int i = 0; i < captions.Length; i++)
        {
            captions[i] ??= new SaveDataSlotParam();
            captions[i].detail ??= "";
        }
        p.slotParam = captions;
        p.pf_achievements = Exactly(p.pf_achievements, PrefDataFileImage.ACHIEVEMENT_NUM);
        p.pf_clearName ??= "";
    }

    private static T[] Exactly<T>(T[]? a, int length)
    {
        if (a is not null && a.Length == length) return a;
        var r = new T[length];
        a?.AsSpan(0, Math.Min(a.Length, length)).CopyTo(r);
        return r;
    }

    /// <summary>
    /// Writes the options image to "/save/setting/setting.data"; a file-system failure, or an image too large to be
    /// read back (the old file is then kept), raises an error.
    /// </summary>
    public bool SavePrefData()
    {
        WaitForSave();
        WritePref(m_prefDataImage, onlyWhenChanged: false);
        return true;
    }

    /// <summary>Copies the options image into the store's mirror (the key array by reference).</summary>
    public bool MakePrefData()
    {
        MapOptions(m_prefDataImage, m_gameData, toStore: true);
        return true;
    }

    /// <summary>Copies the store's mirror back into the options image; an empty clear name never clears a stored one.</summary>
    public void SetPrefFromData() => MapOptions(m_prefDataImage, m_gameData, toStore: false);

    /// <summary>
    /// The one mapping between the options image and the store's mirror of it, read in either direction: each mirrored
    /// option is one line here.
    /// </summary>
    private static void MapOptions(PrefDataFileImage p, GameData g, bool toStore)
    {
        Map(ref p.pf_bgmVolume, ref g.pf_bgmVolume, toStore);
        Map(ref p.pf_seVolume, ref g.pf_seVolume, toStore);
        Map(ref p.pf_msgSpeed, ref g.pf_msgSpeed, toStore);
        Map(ref p.pf_skipStopAtEvent, ref g.pf_skipStopAtEvent, toStore);
        Map(ref p.pf_skipStopAtRavud, ref g.pf_skipStopAtRavud, toStore);
        Map(ref p.pf_cleared, ref g.pf_cleared, toStore);
        Map(ref p.pf_clearType, ref g.pf_clearType, toStore);
        Map(ref p.pf_clearKelm0, ref g.pf_clearKelm0, toStore);
        Map(ref p.pf_clearNormal, ref g.pf_clearNormal, toStore);
        if (toStore || !string.IsNullOrEmpty(g.clearName)) Map(ref p.pf_clearName, ref g.clearName, toStore);
        Map(ref p.pf_windowMode, ref g.pf_windowMode, toStore);
        Map(ref p.pf_windowSize, ref g.pf_windowSize, toStore);
        Map(ref p.pf_uiMode, ref g.pf_uiMode, toStore);
        Map(ref p.pf_keyConfigs, ref g.pf_keyConfigs, toStore);
    }

    private static void Map<T>(ref T image, ref T store, bool toStore)
    {
        if (toStore) store = image;
        else image = store;
    }

    // ---------------------------------------------------------------- slots

    /// <summary>Whether "/save/slot{slot}/{name}" exists as a file.</summary>
    public bool IsDataExist(int slotId, string fileName)
    {
        if (!IsSlot(slotId) || !IsSlotFileName(fileName)) return false;
        try { return _fs.FileExists(SlotFile(slotId, fileName)); }
        catch (Exception e) when (IsFileSystemError(e)) { return false; }
    }

    // Whether anything is at the slot file's path: a file, or something else the load then refuses as damaged.
    private bool SlotEntryExists(int slotId, string fileName)
    {
        if (!IsSlot(slotId) || !IsSlotFileName(fileName)) return false;
        try { return _fs.EntryKind(SlotFile(slotId, fileName)) != StorageEntryKind.None; }
        catch (Exception e) when (IsFileSystemError(e)) { return false; }
    }

    /// <summary>Whether the slot is in use.</summary>
    public bool IsSlotExist(int slotId) => IsSlot(slotId) && m_prefDataImage.usedSlot[slotId];

    /// <summary>True when at least one slot is in use.</summary>
    public bool HaveSlot()
    {
        for (int i = 0; i < MAX_SLOTID_NUM; i++) if (m_prefDataImage.usedSlot[i]) return true;
        return false;
    }

    public int GetCurrentSlotId() => m_currentSlotId;

    public SaveDataFileImage getSaveDataFileImage() => m_saveDataImage;

    /// <summary>Copies the slot's caption into the record; -1 (record untouched) when the slot is not in use.</summary>
    public int GetSlotParam(int slotId, SaveDataSlotParam param)
    {
        if (!IsSlotExist(slotId)) return -1;
        param.detail = m_prefDataImage.slotParam[slotId].detail;
        param.date = m_prefDataImage.slotParam[slotId].date;
        return 1;
    }

    /// <summary>Makes the slot directory and its "past" directory when missing; false when they cannot be made.</summary>
    public bool CreateDirectory(int slotId)
    {
        if (!IsSlot(slotId)) return false;
        return TryFs(() =>
        {
            _fs.CreateDirectory(SlotDirectory(slotId));
            _fs.CreateDirectory(PastDirectory(slotId));
        }, "make the slot directories");
    }

    /// <summary>
    /// Starts a new game in the slot; true when it was created or the slot is already in use. When the slot cannot
    /// be made or its first save fails, the slot is left unused, its partial directory removed, and false returned.
    /// </summary>
    /// <summary>
    /// When the last new game did not come about because every name a file of the folder could be set aside under was
    /// taken: the full path of that folder (the player moves some of those copies, and the new game can be made). Null
    /// otherwise.
    /// </summary>
    public string? LastCreateNamesTakenIn { get; private set; }

    public bool CreateNewSlot(int slotId)
    {
        LastCreateNamesTakenIn = null;
        if (!IsSlot(slotId)) return false;
        WaitForSave();
        if (m_prefDataImage.usedSlot[slotId]) return true;
        _setAsideAtNextSave[slotId] = -1;
        _offeredFrom[slotId] = null;
        _loadedGame[slotId] = null;
        ForgetKnownGames(slotId);

        m_saveDataImage.SetDefaultValues();
        m_gameData.Initialize(m_saveDataImage);
        MakePrefData();
        m_gameData.GetFromBaseData(m_saveDataImage);

        m_saveDataImage.slotNum = (byte)slotId;
        m_currentSlotId = slotId;
        ForgetSnapshots(slotId);
        isSaving = true;
        bool existed = SafeDirectoryExists(SlotDirectory(slotId));
        bool pastExisted = SafeDirectoryExists(PastDirectory(slotId));
        if (!CreateDirectory(slotId))
        {
            if (!existed) TryFs(() => _fs.DeleteDirectory(SlotDirectory(slotId)), "remove a partial slot directory");
            isSaving = false;
            return false;
        }

        // A folder this new game did not make may hold a game the options did not list: it is set aside first.
        var setAside = new List<(string From, string To)>();
        var keptBefore = new List<(string From, string To)>();
        if (existed && !SetAsideForNewGame(slotId, setAside, keptBefore))
        {
            PutBack(slotId, setAside, keptBefore);
            RemoveMadePast(slotId, pastExisted);
            isSaving = false;
            return false;
        }

        var caption = m_prefDataImage.slotParam[slotId];
        var (oldDetail, oldDate) = (caption.detail, caption.date);
        m_prefDataImage.usedSlot[slotId] = true;
        // What the folder held is set aside above (or the folder is new): the new game's saves look for no other game
        // in it, and what the start's mend could not keep is among what the new game kept or stopped on.
        var unkept = _unkeptByMend[slotId].ToArray();
        _unkeptByMend[slotId].Clear();
        _otherGamesAtNextSave[slotId] = false;
        if (SaveData(0))
        {
            TellSetAside(slotId, setAside);
            // What the copies hold is read now, in the new game's own task, for the notices its screen shows next.
            KnowGamesOf(setAside.Select(a => a.To));
            return true;
        }
        _unkeptByMend[slotId].AddRange(unkept);
        _otherGamesAtNextSave[slotId] = true;

        LastCreateNamesTakenIn ??= LastSaveNamesTakenIn;
        // The first save failed, at whatever step: the slot stays unused with the caption it had, and the folder goes
        // back to what it was. A directory made for the new game is removed. In one that was there before, every
        // file the new game wrote is removed (at the places it set aside first, so that nothing else stands there)
        // and every file set aside goes back to its place.
        m_prefDataImage.usedSlot[slotId] = false;
        caption.detail = oldDetail;
        caption.date = oldDate;
        if (!existed) TryFs(() => _fs.DeleteDirectory(SlotDirectory(slotId)), "remove a partial slot directory");
        else
        {
            RemoveNewGameFiles(slotId, [.. setAside, .. keptBefore]);
            PutBack(slotId, setAside, keptBefore);
            RemoveMadePast(slotId, pastExisted);
        }
        isSaving = false;
        return false;
    }

    // The files a new game's first save writes (its auto file and loop start), removed after that save failed. Only a
    // plain file is removed, and only one the new game wrote: what stood at those places before was set aside first,
    // moved, or copied and left in place until the save replaced it (the same bytes as its copy: kept).
    private void RemoveNewGameFiles(int slot, List<(string From, string To)> setAside)
    {
        foreach (string name in new[] { AutoFileName, LoopStartFileName })
        {
            string path = SlotFile(slot, name);
            TryFs(() =>
            {
                if (_fs.EntryKind(path) != StorageEntryKind.File) return;
                foreach (var (from, to) in setAside)
                    if (from == path && SameFileBytes(path, to)) return;
                _fs.DeleteFile(path);
            }, "remove a file of the new game that did not come about");
        }
        ForgetSnapshots(slot);
    }

    // Whether two paths are plain files of the same bytes.
    private bool SameFileBytes(string a, string b)
        => _fs.EntryKind(a) == StorageEntryKind.File && _fs.EntryKind(b) == StorageEntryKind.File
           && _fs.ReadAllBytes(a, SavePipeline.MaxFileBytes).AsSpan().SequenceEqual(_fs.ReadAllBytes(b, SavePipeline.MaxFileBytes));

    // The snapshot directory a new game made in a folder that had none, removed again when nothing is in it.
    private void RemoveMadePast(int slot, bool pastExisted)
    {
        if (pastExisted) return;
        string past = PastDirectory(slot);
        TryFs(() =>
        {
            if (_fs.EntryKind(past) == StorageEntryKind.Directory && _fs.ListFiles(past).Count == 0
                && _fs.ListDirectories(past).Count == 0 && _fs.ListTemporaryFiles(past).Count == 0)
                _fs.DeleteDirectory(past);
        }, "remove the snapshot directory of a new game that did not come about");
    }

    /// <summary>
    /// A new game writes the slot's auto file and loop start and deletes the slot's snapshots. In a folder that was
    /// there before, each of those files (and whatever else stands at their places) is first set aside under the
    /// names the start-up's mend uses ("auto.data.aside", "past/0204.data.aside", then ".aside.1" and on), which no
    /// list of the slot reads: only the player's own delete or overwrite removes a game. The snapshots are moved
    /// first; the loop start and then the auto file, when they are plain files, are copied aside and stay in place
    /// until the new game's save replaces each whole, so that a stop at any point leaves the played game at its own
    /// names or the new one there, never neither. Each file set aside is added to the list; false when something
    /// cannot be set aside.
    /// </summary>
    private bool SetAsideForNewGame(int slot, List<(string From, string To)> moved, List<(string From, string To)> keptBefore)
    {
        string? namesTakenIn = null;
        bool done = TryFs(() =>
        {
            try { SetAsideForNewGameFiles(slot, moved, keptBefore); }
            catch (SetAsideNamesTakenException e)
            {
                namesTakenIn = e.Folder;
                throw;
            }
        }, "set aside the files a new game would replace");
        ForgetSnapshots(slot);
        if (namesTakenIn is { } folder)
        {
            string full = folder;
            TryFs(() => full = _fs.GetFullPath(folder), "find the full path of a folder");
            LastCreateNamesTakenIn = full;
        }
        return done;
    }

    private void SetAsideForNewGameFiles(int slot, List<(string From, string To)> moved, List<(string From, string To)> keptBefore)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var aside = new List<(string From, string To, byte[]? Bytes)>();
        foreach (string name in _fs.ListFiles(PastDirectory(slot)))
        {
            if (!IsSnapshotName(name)) continue;
            string path = PastDirectory(slot) + "/" + name;
            aside.Add((path, FreeSetAsideName(path, taken), null));
        }
        foreach (string name in new[] { LoopStartFileName, AutoFileName })
        {
            string path = SlotFile(slot, name);
            var kind = _fs.EntryKind(path);
            if (kind == StorageEntryKind.None) continue;
            byte[]? bytes = null;
            if (kind == StorageEntryKind.File)
            {
                try { bytes = _fs.ReadAllBytes(path, SavePipeline.MaxFileBytes); }
                catch (IOException) { bytes = null; }   // too long or unreadable: moved instead
            }
            // A copy set aside before that holds these very bytes (a new game cut short here) is not made again.
            if (bytes is not null && KeptCopyOf(path, bytes) is { } kept) keptBefore.Add((path, kept));
            else aside.Add((path, FreeSetAsideName(path, taken), bytes));
        }
        RememberSetAside(SetAsideKind.Copy, SlotDirectory(slot), aside.Select(a => a.To).ToList());
        foreach (var (from, to, bytes) in aside)
        {
            if (bytes is not null) _fs.WriteAllBytes(to, bytes);
            else _fs.Move(from, to);
            moved.Add((from, to));
        }
    }

    // A new game that did not come about: what it set aside goes back to its place when nothing stands there; a copy
    // of a file still in its place, the same bytes, is removed; what cannot go back stays set aside, and is told.
    private void PutBack(int slot, List<(string From, string To)> moved, List<(string From, string To)> keptBefore)
    {
        // A file whose copy was set aside before goes back as a copy of it when its place is empty; that copy stays.
        foreach (var (from, kept) in keptBefore)
            TryFs(() =>
            {
                if (_fs.EntryKind(from) == StorageEntryKind.None && _fs.EntryKind(kept) == StorageEntryKind.File)
                    _fs.WriteAllBytes(from, _fs.ReadAllBytes(kept, SavePipeline.MaxFileBytes));
            }, "put back a file kept aside before");
        for (int i = moved.Count - 1; i >= 0; i--)
        {
            var (from, to) = moved[i];
            if (TryFs(() =>
                {
                    if (_fs.EntryKind(from) == StorageEntryKind.None) _fs.Move(to, from);
                    else if (SameFileBytes(from, to)) _fs.DeleteFile(to);
                    else throw new IOException("a file of the new game stands at " + from);
                }, "put back a file set aside for a new game")) moved.RemoveAt(i);
        }
        ForgetSnapshots(slot);
        TellSetAside(slot, moved);
        // What went back is off the list of copies to tell now, not at the next start.
        PruneUntold();
    }

    private void TellSetAside(int slot, List<(string From, string To)> moved)
    {
        if (moved.Count == 0) return;
        DevLog.Write("save: slot " + slot + ": a new game's folder held files of a game; set aside (not listed, put back by renaming): "
                     + string.Join(", ", moved.Select(m => m.To[(SlotDirectory(slot).Length + 1)..])));
    }

    /// <summary>
    /// Saves now: kinds 0 and 1 the game (its "auto.data", its snapshot, the caption) and then the options; kind 2 the
    /// options only. Later snapshots are deleted only after both game files are written. Any failure stops the save,
    /// deletes nothing more, and returns false; nothing is thrown. The worker writes it (<see cref="BeginSave"/>)
    /// and this waits for it.
    /// </summary>
    public bool SaveData(int saveType)
    {
        BeginSave(saveType);
        return WaitForSave();
    }

    /// <summary>Writes the current game image to the file in the directory (made when missing); errors are raised.</summary>
    public bool SaveGameData(string directory, string fileName)
    {
        WaitForSave();
        return SaveGameData(directory, fileName, _encoder.Encode(m_saveDataImage));
    }

    private bool SaveGameData(string directory, string fileName, ReadOnlySpan<byte> bytes)
    {
        ForgetAllSnapshots();
        if (!fileName.StartsWith('/')) fileName = "/" + fileName;
        _fs.CreateDirectory(directory);
        _fs.WriteAllBytes(directory + fileName, bytes);
        return true;
    }

    /// <summary>Deletes the slot's snapshots later than the day and state; 1, or -1 when the slot is not in use.</summary>
    public int DeletePastData(int slotId, int day, int state)
    {
        if (!IsSlotExist(slotId)) return -1;
        WaitForSave();
        DeleteLaterSnapshots(slotId, day, state);
        return 1;
    }

    /// <summary>
    /// The snapshot names in the slot's "past" directory (only names of four digits and ".data"; anything else there
    /// is ignored); their number, or -1 when the slot is not in use.
    /// </summary>
    public int LoadPastFileList(int slotId, out string[] fileList, bool unused)
    {
        _ = unused;
        fileList = [];
        if (!IsSlotExist(slotId)) return -1;
        WaitForSave();
        fileList = PastFiles(slotId);
        return fileList.Length;
    }

    /// <summary>
    /// Loads a slot file ("auto.data", "0100.data" or "past/NNNN.data"). True when loaded. False when the file is
    /// missing or damaged, with nothing changed; <see cref="lastLoadFailure"/> tells which. Never throws for a file.
    /// </summary>
    public bool LoadSlot(int slotId, string fileName)
    {
        lastLoadFailure = SaveLoadFailure.None;
        WaitForSave();
        if (!SlotEntryExists(slotId, fileName))
        {
            lastLoadFailure = SaveLoadFailure.Missing;
            return false;
        }
        SaveDataFileImage read;
        try
        {
            read = ReadSlotFile(slotId, fileName, out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any fault of reading or decoding, expected or not, is a damaged file: it stays as it is and nothing
            // changes.
            DevLog.Write("save: slot " + slotId + " file " + fileName + " cannot be read: " + DescribeLoadError(e));
            lastLoadFailure = SaveLoadFailure.Damaged;
            return false;
        }
        bool taken;
        try
        {
            taken = m_gameData.GetFromBaseData(read);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store's checks let through an image it then failed on part way: the store goes back onto the image
            // it had, so that the game the player was in stays as it was.
            DevLog.Write("save: slot " + slotId + " file " + fileName + " failed in the store: " + DescribeLoadError(e));
            RebindStore();
            lastLoadFailure = SaveLoadFailure.Damaged;
            return false;
        }
        if (!taken)
        {
            // The store refused the image and changed nothing.
            lastLoadFailure = SaveLoadFailure.Damaged;
            return false;
        }
        m_saveDataImage = read;
        m_currentSlotId = slotId;
        if (IsSlot(slotId))
        {
            // Whichever file was loaded, the game's first save first sets aside the slot's files of any other game.
            _loadedGame[slotId] = (read.pellName ?? "", read.loop);
            _otherGamesAtNextSave[slotId] = true;
        }
        return true;
    }

    /// <summary>
    /// Loads the slot's latest game, the one its caption names: its auto file, or, when that is missing or refused,
    /// the newest of its snapshots (then its loop start) the load takes. <paramref name="loadedFrom"/> is the file
    /// loaded (null when none); <paramref name="autoFailure"/> why the auto file was not (None when it was). Nothing is
    /// written: the first save of the game loaded from an earlier file first sets aside the auto file and the snapshots
    /// later than that file's point, under names no list of the slot reads, so that the save neither writes over nor
    /// deletes any of them. False, with nothing changed, when no file of the slot loads (<see cref="lastLoadFailure"/>
    /// tells why the auto file did not).
    /// </summary>
    public bool LoadNewestGame(int slotId, out string? loadedFrom, out SaveLoadFailure autoFailure)
    {
        loadedFrom = null;
        autoFailure = SaveLoadFailure.None;
        if (LoadSlot(slotId, AutoFileName))
        {
            loadedFrom = AutoFileName;
            return true;
        }
        var failure = autoFailure = lastLoadFailure;
        if (!IsSlot(slotId)) return false;
        // The game the start offered for the slot, when it still loads (read once more, by the load); else the newest
        // one the slot holds now.
        IEnumerable<string> Tries()
        {
            if (_offeredFrom[slotId] is { } offered) yield return offered;
            foreach (var g in GamesAmongSnapshots(slotId)) yield return g.Name;
        }
        foreach (string name in Tries())
        {
            if (!LoadSlot(slotId, name)) continue;
            loadedFrom = name;
            _setAsideAtNextSave[slotId] = PointOf(m_saveDataImage);
            DevLog.Write("save: slot " + slotId + ": its auto file " + (failure == SaveLoadFailure.Missing ? "is missing" : "cannot be loaded")
                         + "; the game goes on from " + name + ", and its next save first sets aside the auto file and any later snapshot");
            return true;
        }
        lastLoadFailure = failure;
        return false;
    }

    /// <summary>As <see cref="LoadNewestGame(int, out string?, out SaveLoadFailure)"/>, without why the auto file was not loaded.</summary>
    public bool LoadNewestGame(int slotId, out string? loadedFrom) => LoadNewestGame(slotId, out loadedFrom, out _);

    // By slot, the save point (day × 100 + state) of the game the slot offers when that is an earlier file than its
    // refused or missing auto file: the slot's next save first sets aside its auto file and the snapshots after that
    // point, whatever the game saved was loaded from (Continue, or the loop's start). -1 when nothing waits.
    private readonly int[] _setAsideAtNextSave = [-1, -1, -1];

    // By slot, the file the start offered when the slot's auto file was missing or refused (Continue loads it).
    private readonly string?[] _offeredFrom = new string?[MAX_SLOTID_NUM];

    // By slot, the game last loaded from it (its player's name and loop): the slot's first save after the start and
    // after each load sets aside every file of the slot that holds another game, before anything can be written over it.
    private readonly (string Name, int Loop)?[] _loadedGame = new (string, int)?[MAX_SLOTID_NUM];

    // By slot, whether the slot's next save first looks for the files of another game than the one loaded: at the start
    // and after every load; a new game's own set-aside has done it for its folder.
    private readonly bool[] _otherGamesAtNextSave = [true, true, true];

    // By slot, the files the start's mend could not set aside (every name taken, or the move failed): the slot's next
    // save first sets them aside, or stops before it writes anything.
    private readonly List<string>[] _unkeptByMend = [[], [], []];

    // The save point of a game image: day × 100 + state, what the snapshot of that point is named after.
    private static int PointOf(SaveDataFileImage img) => img.day * 100 + img.state;
    private static int PointOf(SaveHead head) => head.Day * 100 + head.State;

    /// <summary>What the first save of a game in a slot sets aside before it writes, planned on the frame.</summary>
    private readonly record struct SetAsideBeforeSave(int After, bool OtherGames, (string Name, int Loop) Game, string[] Unkept)
    {
        public bool Any => After >= 0 || OtherGames || Unkept.Length > 0;
    }

    // The first save of a game in a slot, after the start or a load, whichever file was loaded: every file of the slot
    // that holds another game than the one loaded (another player's name or another loop, or not readable as a game;
    // the unnamed set-up of loop 0 is the start of every game) is moved aside first, each to its first free set-aside
    // name, so that the game's saves neither write over nor delete any of them. So is, when the game was loaded from
    // an earlier file than its refused or missing auto file, the auto file and every snapshot after the point loaded,
    // and what the start's mend could not keep. The auto file, which this save replaces whole, is copied aside and left
    // in place until then (a copy of its very bytes kept before is not made again), so that a stop at any point
    // leaves a game at the slot's own names; the other files are moved. The worker plans it and puts it on the list of
    // copies to tell before it moves anything, so that a stop in between still has them told at the next start; a
    // name that cannot be found (every one taken) or a file-system error stops the save before anything is moved or
    // written.
    private void SetAsideBeforeFirstSave(int slot, SetAsideBeforeSave what, int day, int state, List<string> moved)
    {
        var plan = new List<(string From, string To, byte[]? Copy)>();
        bool kept = false;
        try
        {
            var taken = new HashSet<string>(StringComparer.Ordinal);
            var planned = new HashSet<string>(StringComparer.Ordinal);
            void Plan(string path, byte[]? copy = null)
            {
                if (planned.Add(path)) plan.Add((path, FreeSetAsideName(path, taken), copy));
            }
            bool Other(string fileName) => what.OtherGames && !HoldsGame(slot, fileName, what.Game);

            string auto = SlotFile(slot, AutoFileName);
            var autoKind = _fs.EntryKind(auto);
            if (autoKind != StorageEntryKind.None && (what.After >= 0 || Other(AutoFileName)))
            {
                byte[]? bytes = null;
                if (autoKind == StorageEntryKind.File)
                {
                    try { bytes = _fs.ReadAllBytes(auto, SavePipeline.MaxFileBytes); }
                    catch (IOException) { bytes = null; }   // too long or unreadable: moved instead
                }
                if (bytes is null || KeptCopyOf(auto, bytes) is null) Plan(auto, bytes);
            }
            string loopStart = SlotFile(slot, LoopStartFileName);
            if (_fs.EntryKind(loopStart) != StorageEntryKind.None && Other(LoopStartFileName)) Plan(loopStart);
            // The snapshots as the slot's set knows them (listed once, as the save's own delete reads them after), and
            // the one this save writes, whatever the set says.
            if (_fs.EntryKind(PastDirectory(slot)) == StorageEntryKind.Directory)
            {
                var set = KnownSnapshots(slot);
                var keys = new List<int>();
                for (int key = set.NextAbove(-1); key >= 0; key = set.NextAbove(key)) keys.Add(key);
                if (!(day == 1 && state == 0) && SnapshotKey(day, state) is >= 0 and var own && !keys.Contains(own)) keys.Add(own);
                foreach (int key in keys)
                {
                    string name = SnapshotName(key / 100, key % 100);
                    string path = PastDirectory(slot) + "/" + name;
                    // A file of the game is told by its open (one that is not there names no game): only one to be moved
                    // is looked for first.
                    if ((what.After >= 0 && key > what.After) || Other(PastDirectoryName + "/" + name))
                        if (_fs.EntryKind(path) != StorageEntryKind.None) Plan(path);
                }
            }
            foreach (string path in what.Unkept)
                if (_fs.EntryKind(path) != StorageEntryKind.None) Plan(path);
            var to = new List<string>(plan.Count);
            foreach (var (_, t, _) in plan) to.Add(t);
            RememberSetAside(SetAsideKind.Copy, SlotDirectory(slot), to);
            foreach (var (from, t, copy) in plan)
            {
                if (copy is not null) _fs.WriteAllBytes(t, copy);
                else _fs.Move(from, t);
                moved.Add(t[(SlotDirectory(slot).Length + 1)..]);
                if (from.StartsWith(PastDirectory(slot) + "/", StringComparison.Ordinal) && IsSnapshotName(from[(PastDirectory(slot).Length + 1)..]))
                    _snapshots[slot].Remove(int.Parse(from.AsSpan(PastDirectory(slot).Length + 1, 4)));
            }
            kept = true;
        }
        finally
        {
            // Whatever stopped the set-aside part way leaves the directory to be listed again.
            if (!kept) ForgetSnapshots(slot);
            // What was learned of the files moved no longer names what is at their names (their stamps would say so
            // too); the rest stays known, and goes to the slot's index with this save.
            foreach (var (from, _, copy) in plan)
                if (copy is null && from.StartsWith(SlotDirectory(slot) + "/", StringComparison.Ordinal)) ForgetKnownGame(slot, from[(SlotDirectory(slot).Length + 1)..]);
        }
        // What each copy holds is read here, off the frame, for the notice that tells it.
        KnowGamesOf(plan.Select(p => p.To));
    }

    // Whether a slot file holds the game given (the unnamed set-up of a new game is part of every game). The file's game
    // is what the start or a load learned of it while it is unchanged since, else the head of its image read alone
    // (GameInSlotFile): only a file the load refuses, by its head or whole, is not the game.
    private bool HoldsGame(int slot, string fileName, (string Name, int Loop) game)
    {
        var known = GameInSlotFile(slot, fileName, fromIndex: true);
        if (!known.NamesGame) return false;
        return known.Head.Loop == 0 || (known.Head.Loop == game.Loop && known.Head.Name == game.Name);
    }

    private void RebindStore()
    {
        try
        {
            m_gameData.GetFromBaseData(m_saveDataImage);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DevLog.Write("save: the store could not go back onto its image: " + DescribeLoadError(e));
        }
    }

    private static string DescribeLoadError(Exception e)
        => e is SaveFormatException || IsFileSystemError(e) ? e.Message : "unexpected " + e.GetType().Name + ": " + e.Message;

    /// <summary>
    /// Deletes a slot: its directory is set aside, the options are written with the slot unused, then the set-aside
    /// directory is removed, the copies of a game set aside in it kept in the slot's folder
    /// (<see cref="SetAsideCopiesFolder"/>; the delete's question says where). True when done or the slot is not in use; false when the directory cannot be set aside
    /// or the options cannot be written (the slot is then kept as it was).
    /// </summary>
    public bool DeleteSlot(int slotId)
    {
        if (!IsSlotExist(slotId)) return true;
        WaitForSave();
        ForgetSnapshots(slotId);
        ForgetKnownGames(slotId);
        isSaving = true;
        try
        {
            string dir = SlotDirectory(slotId);
            string aside = dir + DeletingSuffix;
            bool movedAside = false;
            // What an earlier delete left set aside is finished first, its copies set aside kept; when they cannot
            // all be kept, this delete does not go ahead.
            if (SafeDirectoryExists(aside)) RemoveDeletedSlot(slotId);
            if (SafeDirectoryExists(aside)) return false;
            if (SafeDirectoryExists(dir))
            {
                if (!TryFs(() => _fs.Move(dir, aside), "set the slot directory aside")) return false;
                movedAside = true;
            }

            m_prefDataImage.usedSlot[slotId] = false;
            string oldDetail = m_prefDataImage.slotParam[slotId].detail;
            m_prefDataImage.slotParam[slotId].detail = "";
            if (!TryFs(() => SavePrefData(), "write the options"))
            {
                m_prefDataImage.usedSlot[slotId] = true;
                m_prefDataImage.slotParam[slotId].detail = oldDetail;
                if (movedAside) TryFs(() => _fs.Move(aside, dir), "put the slot directory back");
                return false;
            }
            // The slot's game is gone by the player's own hand: nothing waits to be set aside at its next save. A
            // delete that did not go through leaves all of it waiting, as the folder stays as it was.
            _setAsideAtNextSave[slotId] = -1;
            _offeredFrom[slotId] = null;
            _loadedGame[slotId] = null;
            _unkeptByMend[slotId].Clear();
            CaptionNoLongerLeftEmpty(slotId);
            if (movedAside) RemoveDeletedSlot(slotId);
            return true;
        }
        finally
        {
            isSaving = false;
        }
    }

    /// <summary>Deletes one file under "/save"; false for any other path or when it cannot be deleted.</summary>
    public bool DeleteGameData(string path)
    {
        WaitForSave();
        if (path is null || !path.StartsWith("/save/", StringComparison.Ordinal)) return false;
        ForgetAllSnapshots();
        return TryFs(() => _fs.DeleteFile(path), "delete a save file");
    }

    /// <summary>Key bindings are saved with the options file.</summary>
    public void SaveKeyConfig() { }

    /// <summary>Key bindings are read with the options file.</summary>
    public void LoadKeyConfig(object? controllerContext) { _ = controllerContext; }

    public bool MyFinalize() => false;

    // ---------------------------------------------------------------- caption

    /// <summary>Builds the slot's caption from the game image and the local time of the save.</summary>
    public void InitSlotParam(int slotId) => InitSlotParam(slotId, Util.LocalNow());

    internal void InitSlotParam(int slotId, DateTime localNow) => InitSlotParam(slotId, localNow, Setting.language);

    internal void InitSlotParam(int slotId, DateTime localNow, int language)
        => InitSlotParam(m_saveDataImage, m_prefDataImage.slotParam[slotId], localNow, language);

    private static void InitSlotParam(SaveDataFileImage img, SaveDataSlotParam caption, DateTime localNow, int language)
    {
        caption.date = CaptionDate(localNow);
        bool english = language == 1;
        caption.detail = string.Concat(
            img.pellName, english ? "\nLoop" : "\n", img.loop.ToString(),
            english ? "  Lv." : "周目\u3000Lv.", img.pellLv.ToString("D3"), "\n",
            localNow.Year.ToString("D4"), "/", localNow.Month.ToString("D2"), "/", localNow.Day.ToString("D2"), " ",
            localNow.Hour.ToString("D2"), ":", localNow.Minute.ToString("D2"));
    }

    private static readonly DateTime CaptionEpoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The caption's ordering stamp: minutes since 2000-01-01 UTC plus 60, so that it orders slots by the real
    /// time of the save and every value of an older file (0..59, a seconds field) sorts as older.
    /// </summary>
    public static int CaptionDate(DateTime localNow)
    {
        DateTime utc = localNow.Kind == DateTimeKind.Utc ? localNow : localNow.ToUniversalTime();
        double minutes = Math.Floor((utc - CaptionEpoch).TotalMinutes);
        return (int)Math.Clamp(minutes + 60, 60, int.MaxValue);
    }

    // ---------------------------------------------------------------- image shape

    private static readonly SaveDataFileImage ShapeTemplate = MakeTemplate();

    private static SaveDataFileImage MakeTemplate()
    {
        var t = new SaveDataFileImage();
        t.Init();
        return t;
    }

    /// <summary>
    /// A read game image must have every array at least at the length the format gives it (the lengths <see
    /// cref="SaveDataFileImage.Init"/> allocates, inner arrays of the records included): the store reads each of those
    /// entries, so a shorter one would make it fail halfway through a load and is refused as damaged. An array takes
    /// the length its text gives: a longer one is read as written (the store takes what it reads), and its entries
    /// beyond the usual length must be whole records too, since a later reset of the image walks every entry.
    /// </summary>
    internal static void CheckImageShape(SaveDataFileImage img)
    {
        img.pellName ??= "";
        foreach (var f in typeof(SaveDataFileImage).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!f.FieldType.IsArray) continue;
            CheckShape(f.Name, f.GetValue(ShapeTemplate)!, f.GetValue(img));
        }
    }

    private static void CheckShape(string name, object template, object? value)
    {
        if (value is null) throw new SaveFormatException($"member \"{name}\" is missing");
        if (template is Array ta)
        {
            if (value is not Array va || va.Length < ta.Length)
                throw new SaveFormatException($"member \"{name}\" holds {(value as Array)?.Length} entries, fewer than {ta.Length}");
            var et = ta.GetType().GetElementType()!;
            if (et.IsPrimitive) return;
            if (ta.Length == 0)
            {
                for (int i = 0; i < va.Length; i++)
                    if (va.GetValue(i) is null) throw new SaveFormatException($"member \"{name}[{i}]\" is missing");
                return;
            }
            for (int i = 0; i < va.Length; i++) CheckShape(name + "[" + i + "]", ta.GetValue(Math.Min(i, ta.Length - 1))!, va.GetValue(i));
            return;
        }
        foreach (var f in template.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (f.FieldType.IsArray) CheckShape(name + "." + f.Name, f.GetValue(template)!, f.GetValue(value));
        }
    }
}
