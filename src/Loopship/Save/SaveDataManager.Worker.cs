using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Save;

/// <summary>Where the save handed to the worker stands.</summary>
public enum SaveProgress
{
    /// <summary>No save was handed over since the last one was seen through.</summary>
    Idle = 0,
    /// <summary>The worker is encoding or writing.</summary>
    Running = 1,
    /// <summary>Every file of the save is written and on the disk.</summary>
    Saved = 2,
    /// <summary>The save stopped at a failure; what it wrote before stays.</summary>
    Failed = 3,
}

// Saves off the frame: the frame packs the store into the image and copies the image (and the options) into the
// save's own record; the save worker encodes and writes that copy while the frame goes on. One save at a time: the
// next hand-off, and every other operation of the manager that touches the files, first waits for the one in flight.
public partial class SaveDataManager
{
    /// <summary>
    /// When true (the default: tests, the headless host and fixed-step runs) the autosave's poll waits for the worker,
    /// so the save ends in the frame it is handed over in and every run takes the same frames. The desktop in real
    /// time clears it: the save then ends in whatever frame the worker is done in.
    /// </summary>
    public bool WaitForSaveAtPoll { get; set; } = true;

    /// <summary>The result of the last save seen through (true when it wrote everything).</summary>
    public bool LastSaveSucceeded { get; private set; }

    /// <summary>
    /// When the last save stopped because every name a copy could be set aside under was taken: the full path of the
    /// folder those copies are in (the player moves some of them, and the game saves again). Null otherwise.
    /// </summary>
    public string? LastSaveNamesTakenIn { get; private set; }

    /// <summary>How many saves were handed over since the manager was made (the window's frame statistics tell the
    /// frames that handed one over by it).</summary>
    public long SavesHandedOver { get; private set; }

    private readonly SaveJob _job = new();
    private bool _handedOver;
    private readonly SaveEncoder _encoder = new();
    // The JSON text of the options file as it is on the disk, in a buffer kept from one write to the next; its length
    // is -1 when the text is unknown (then the next write is made).
    private byte[] _prefOnDisk = [];
    private int _prefOnDiskLength = -1;
    private bool _prefKeptInPlaceSaid;

    /// <summary>What one save carries to the worker, and what it brings back.</summary>
    private sealed class SaveJob : SaveWorker.IWork
    {
        public SaveDataManager Owner = null!;
        public int Kind;
        public int Slot;
        public bool SlotInUse;
        public readonly SaveDataFileImage Image = new();
        public readonly PrefDataFileImage Pref = new();
        /// <summary>What the slot's files set aside before the game is written are (nothing: <see cref="SetAsideBeforeSave.Any"/> false).</summary>
        public SetAsideBeforeSave SetAsideFirst;
        public bool SetAsideDone;
        public readonly List<string> SetAside = [];
        public bool GameWritten;
        public bool Succeeded;
        /// <summary>The folder whose set-aside names are all taken, when that stopped the save (null otherwise).</summary>
        public string? NamesTakenIn;
        public readonly List<string> Log = [];
        private bool _done;

        public void Reset()
        {
            SetAsideFirst = default;
            SetAsideDone = false;
            SetAside.Clear();
            GameWritten = false;
            Succeeded = false;
            NamesTakenIn = null;
            Log.Clear();
            lock (this) _done = false;
        }

        public void Run()
        {
            try
            {
                Succeeded = Owner.WriteSave(this);
            }
            catch (Exception e)
            {
                Log.Add("save: the save did not complete: " + e.GetType().Name + ": " + e.Message);
                if (e is SetAsideNamesTakenException taken) NamesTakenIn = taken.Folder;
                Succeeded = false;
            }
            lock (this)
            {
                _done = true;
                Monitor.PulseAll(this);
            }
        }

        /// <summary>Ends a job that never reached the worker.</summary>
        public void MarkDone()
        {
            lock (this) _done = true;
        }

        public bool IsDone
        {
            get { lock (this) return _done; }
        }

        public void Wait()
        {
            lock (this)
                while (!_done) Monitor.Wait(this);
        }
    }

    /// <summary>
    /// Hands a save to the worker: kinds 0 and 1 the game (its "auto.data", its snapshot, the caption) and then the
    /// options, kind 2 the options only. The store is packed into the image and the image copied now, on the calling
    /// thread; <see cref="PollSave"/> or <see cref="WaitForSave"/> sees the save through. A save still in flight is
    /// waited for first.
    /// </summary>
    public void BeginSave(int saveType)
    {
        WaitForSave();
        SavesHandedOver++;
        isSaving = true;
        var job = _job;
        job.Reset();
        job.Owner = this;
        job.Kind = saveType;
        job.Slot = m_currentSlotId;
        try
        {
            job.SlotInUse = IsSlotExist(m_currentSlotId);
            if (saveType <= 1)
            {
                m_gameData.SetToBaseData();
                ImageCopy<SaveDataFileImage>.Into(m_saveDataImage, job.Image);
            }
            SetPrefFromData();
            ImageCopy<PrefDataFileImage>.Into(m_prefDataImage, job.Pref);
            if (saveType <= 1 && IsSlot(job.Slot))
            {
                int slot = job.Slot;
                job.SetAsideFirst = new SetAsideBeforeSave(_setAsideAtNextSave[slot], _otherGamesAtNextSave[slot],
                    _loadedGame[slot] ?? (job.Image.pellName ?? "", job.Image.loop), [.. _unkeptByMend[slot]]);
            }
            if (saveType <= 1 && IsSlot(job.Slot)) InitSlotParam(job.Image, job.Pref.slotParam[job.Slot], Util.LocalNow(), Setting.language);
        }
        catch (Exception e)
        {
            // Nothing is written: the save fails as a whole.
            job.Log.Add("save: the save could not be taken: " + e.GetType().Name + ": " + e.Message);
            job.Succeeded = false;
            _handedOver = true;
            job.MarkDone();
            return;
        }
        _handedOver = true;
        SaveWorker.Post(job);
    }

    /// <summary>
    /// Where the save handed over stands; once it has ended it is seen through here (its caption taken into the
    /// options, <see cref="isSaving"/> cleared) and Saved or Failed is returned once, Idle after that. With
    /// <see cref="WaitForSaveAtPoll"/> set, a running save is waited for.
    /// </summary>
    public SaveProgress PollSave()
    {
        if (!_handedOver) return SaveProgress.Idle;
        if (WaitForSaveAtPoll) _job.Wait();
        else if (!_job.IsDone) return SaveProgress.Running;
        Complete();
        return LastSaveSucceeded ? SaveProgress.Saved : SaveProgress.Failed;
    }

    /// <summary>Waits for a save in flight and sees it through; its result, or true when none was in flight.</summary>
    public bool WaitForSave()
    {
        if (!_handedOver) return true;
        _job.Wait();
        Complete();
        return LastSaveSucceeded;
    }

    private void Complete()
    {
        var job = _job;
        _handedOver = false;
        foreach (var line in job.Log) DevLog.Write(line);
        if (job.SetAsideDone)
        {
            _setAsideAtNextSave[job.Slot] = -1;
            _offeredFrom[job.Slot] = null;
            _otherGamesAtNextSave[job.Slot] = false;
            _unkeptByMend[job.Slot].Clear();
        }
        if (job.SetAside.Count > 0)
        {
            DevLog.Write("save: slot " + job.Slot + ": set aside before the first save of the game loaded (not listed, put back by renaming): "
                         + string.Join(", ", job.SetAside));
        }
        if (job.GameWritten && IsSlot(job.Slot))
        {
            var from = job.Pref.slotParam[job.Slot];
            var to = m_prefDataImage.slotParam[job.Slot];
            to.detail = from.detail;
            to.date = from.date;
        }
        LastSaveSucceeded = job.Succeeded;
        LastSaveNamesTakenIn = null;
        if (job.NamesTakenIn is { } folder)
        {
            string full = folder;
            TryFs(() => full = _fs.GetFullPath(folder), "find the full path of a folder");
            LastSaveNamesTakenIn = full;
        }
        isSaving = false;
    }

    // The worker's part of a save: only the job's copies and the files, nothing the frame uses.
    private bool WriteSave(SaveJob job)
    {
        if (job.Kind <= 1)
        {
            var img = job.Image;
            int slot = job.Slot;
            var bytes = _encoder.Encode(img);
            if (job.SetAsideFirst.Any)
            {
                // The first save since the start or a load: the files of another game, and those the game loaded from
                // an earlier file than its auto file would replace, are kept, not replaced.
                SetAsideBeforeFirstSave(slot, job.SetAsideFirst, img.day, img.state, job.SetAside);
                job.SetAsideDone = true;
            }
            WriteGameFile(SlotDirectory(slot), SlotPath(s_autoPaths, slot, AutoFileName), bytes);
            RememberWritten(slot, AutoFileName, img);
            if (img.day == 1 && img.state == 0)
            {
                WriteGameFile(SlotDirectory(slot), SlotPath(s_loopStartPaths, slot, LoopStartFileName), bytes);
                RememberWritten(slot, LoopStartFileName, img);
            }
            else
            {
                WriteSnapshot(slot, img.day, img.state, bytes);
                RememberWritten(slot, PastDirectoryName + "/" + SnapshotName(img.day, img.state), img);
            }
            job.GameWritten = true;
            // What the save wrote and what the start and this save read of the slot's files, for the starts to come.
            WriteHeadIndex(slot, job.Log);
            // A slot deleted under the running game gets its files written again, but the options keep it unused.
            if (!job.SlotInUse) return true;
            DeleteLaterSnapshots(slot, img.day, img.state);
            // The unreadable options file stays: the game is saved without the options (the next start finds the
            // slots by their files, as after any unreadable options file).
            if (_prefKeptInPlace)
            {
                if (!_prefKeptInPlaceSaid) job.Log.Add("save: the game is saved; the options are not, as the unreadable options file stays in their place");
                _prefKeptInPlaceSaid = true;
                return true;
            }
        }
        WritePref(job.Pref, onlyWhenChanged: true);
        // The options on the disk hold the slot's caption of this save.
        if (job.Kind <= 1) CaptionNoLongerLeftEmpty(job.Slot);
        return true;
    }

    private static readonly string[] s_autoPaths = new string[MAX_SLOTID_NUM];
    private static readonly string[] s_loopStartPaths = new string[MAX_SLOTID_NUM];
    // Snapshot paths by slot and day × 100 + state, made once each (only the worker asks for them).
    private static readonly Dictionary<int, string>[] s_snapshotPaths =
        Enumerable.Range(0, MAX_SLOTID_NUM).Select(_ => new Dictionary<int, string>()).ToArray();

    private static string SlotPath(string[] cache, int slot, string name)
        => IsSlot(slot) ? cache[slot] ??= SlotDirectory(slot) + "/" + name : SlotDirectory(slot) + "/" + name;

    private static string SnapshotPath(int slot, int day, int state)
    {
        if (!IsSlot(slot) || day is < 0 or > 99 || state is < 0 or > 99) return PastDirectory(slot) + "/" + SnapshotName(day, state);
        var paths = s_snapshotPaths[slot];
        int key = day * 100 + state;
        if (!paths.TryGetValue(key, out var path)) paths[key] = path = PastDirectory(slot) + "/" + SnapshotName(day, state);
        return path;
    }

    private void WriteGameFile(string directory, string path, ReadOnlySpan<byte> bytes)
    {
        _fs.CreateDirectory(directory);
        _fs.WriteAllBytes(path, bytes);
    }

    // Writes the options image; a save's write is left out when the file already holds exactly its text.
    private void WritePref(PrefDataFileImage pref, bool onlyWhenChanged)
    {
        if (_prefKeptInPlace) throw new IOException("the options file that could not be read or set aside is not written over");
        _encoder.WriteJson(pref);
        if (onlyWhenChanged && _prefOnDiskLength >= 0 && _encoder.Json.SequenceEqual(_prefOnDisk.AsSpan(0, _prefOnDiskLength))) return;
        var bytes = _encoder.EncodeJson();
        _prefOnDiskLength = -1;
        _fs.CreateDirectory(SettingDirectory);
        _fs.WriteAllBytes(SettingPath, bytes);
        var json = _encoder.Json;
        if (_prefOnDisk.Length < json.Length) _prefOnDisk = new byte[json.Length];
        json.CopyTo(_prefOnDisk);
        _prefOnDiskLength = json.Length;
    }
}

/// <summary>
/// The one thread besides the frame's: it runs the saves handed to it, one after another, in the order handed over.
/// It is a background thread, so it never keeps the process alive; the application's shutdown waits for a save in
/// flight itself.
/// </summary>
internal static class SaveWorker
{
    public interface IWork
    {
        void Run();
    }

    private static readonly Queue<IWork> s_queue = new();
    private static Thread? s_thread;

    public static void Post(IWork work)
    {
        lock (s_queue)
        {
            s_queue.Enqueue(work);
            if (s_thread is null)
            {
                s_thread = new Thread(Loop) { IsBackground = true, Name = "save worker" };
                s_thread.Start();
            }
            Monitor.Pulse(s_queue);
        }
    }

    private static void Loop()
    {
        while (true)
        {
            IWork work;
            lock (s_queue)
            {
                while (s_queue.Count == 0) Monitor.Wait(s_queue);
                work = s_queue.Dequeue();
            }
            work.Run();
        }
    }
}
