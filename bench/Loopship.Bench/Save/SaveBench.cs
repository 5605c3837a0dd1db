using BenchmarkDotNet.Attributes;
using Loopship.Save;

namespace Loopship.Bench.Save;

/// <summary>
/// One full game save (auto, snapshot, options) and one load of a late-loop image, on a temporary directory whose
/// "past" directory holds that many earlier snapshots besides (a save lists that directory only once, not per save).
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private string _root = "";
    private SaveDataManager _manager = null!;

    [Params(1, 1000)]
    public int Snapshots;

    [GlobalSetup]
    public void Setup()
    {
        _manager = LateLoopManager(out _root);
        string past = Path.Combine(_root, "save", "slot0", "past");
        byte[] bytes = File.ReadAllBytes(Path.Combine(_root, "save", "slot0", "auto.data"));
        // Earlier snapshots than the late loop's day 14, state 20: a save keeps them all.
        for (int key = 101, made = 1; made < Snapshots && key < 1420; key++, made++)
            File.WriteAllBytes(Path.Combine(past, SaveDataManager.SnapshotName(key / 100, key % 100)), bytes);
        // Started again over the files, as the game would find them.
        _manager = new SaveDataManager(() => new Loopship.Core.Platform.DirectoryStorage(_root));
        _manager.Initialize();
        if (!_manager.LoadSlot(0, "auto.data")) throw new InvalidOperationException("the late loop does not load");
    }

    /// <summary>A manager on a new temporary directory whose slot 0 holds the late loop, saved and loaded back.</summary>
    internal static SaveDataManager LateLoopManager(out string root)
    {
        string dir = root = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        var manager = new SaveDataManager(() => new Loopship.Core.Platform.DirectoryStorage(dir));
        manager.Initialize();
        manager.CreateNewSlot(0);
        FillLateLoop(manager.m_saveDataImage);
        // Saved once and loaded back, so the store holds the fifteen seats the timed save packs.
        if (!manager.SaveData(0) || !manager.LoadSlot(0, "auto.data"))
            throw new InvalidOperationException("the late-loop image does not save and load back: " + manager.m_gameData.lastLoadError);
        return manager;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A loop late in the game: 15 seats, day 14, full histories, a full public log and gallery.</summary>
    internal static void FillLateLoop(SaveDataManager.SaveDataFileImage img)
    {
        var rng = new Random(14);
        img.pellName = "Ann";
        img.loop = 180;
        img.pellLv = 99;
        img.day = 14;
        img.state = 20;
        img.totalNum = 15;
        for (int i = 0; i < 15; i++) img.s_id[i] = (byte)i;
        img.sce_all_flg = 0xFFFF_0000_FFFF_00A0UL;
        for (int i = 0; i < 200; i++) { img.sce_ind_flg[i] = (ushort)rng.Next(65536); img.sce_ind_harapeko[i] = (ushort)rng.Next(65535); }
        foreach (var m in new[] { img.s_loveList, img.s_inside_trust, img.s_inside_knowTable, img.s_inside_rate, img.s_persona_trust,
                     img.s_persona_knowTable, img.s_persona_rate, img.s_friend, img.s_yaku_bias, img.s_buf })
            foreach (var row in m) for (int i = 0; i < row.data.Length; i++) row.data[i] = (uint)rng.Next(65536);
        foreach (var row in img.s_knowledge) for (int i = 0; i < 15; i++) row.data[i] = rng.Next(9);
        foreach (var h in new[] { img.s_yaku_rireki, img.s_tohyo_rireki })
            foreach (var e in h) foreach (var seat in e.array) for (int d = 0; d < 14; d++) seat.data[d] = rng.Next(256);
        for (int i = 0; i < 15; i++) img.s_chara_all_flg[i] = (ulong)rng.NextInt64();
        for (int i = 0; i < 127; i++) { img.s_sceon_id[i] = (ushort)rng.Next(148); img.s_sceon_power[i] = (ushort)rng.Next(65536); }
        for (int i = 0; i < 1024; i++)
        {
            img.s_koukai_scenario_id[i] = (ushort)rng.Next(148);
            img.s_koukai_nissi_id[i] = (byte)rng.Next(20);
            img.s_koukai_Ptalk[i] = (byte)rng.Next(15);
            img.s_koukai_Pmain[i] = (byte)rng.Next(15);
            img.s_koukai_Ptgt[i] = (byte)rng.Next(15);
        }
        for (int i = 0; i < 90; i++)
        {
            img.memEventRedistedList[i] = (byte)i;
            img.memEventList[i].sceneList = (uint)rng.Next(65536);
            for (int s = 0; s < 16; s++) img.memEventList[i].childImg[s] = (uint)rng.Next(65536);
        }
    }

    [Benchmark]
    public bool FullSave() => _manager.SaveData(0);

    [Benchmark]
    public bool Load() => _manager.LoadSlot(0, "auto.data");
}

/// <summary>
/// What an autosave costs the frame now that the worker writes it: packing the store into the image, copying the
/// image and the options for the worker, and handing them over (the late-loop image of <see cref="SaveBench"/>).
/// Each timed hand-off starts with the worker idle, and the worker is held until the hand-off is over (<see
/// cref="WorkerHold"/>): the allocations counted, which are every thread's, are the calling thread's alone. The save
/// handed over is let go and waited for outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class SaveHandOffBench
{
    private string _root = "";
    private SaveDataManager _manager = null!;
    private readonly WorkerHold _hold = new();

    [GlobalSetup]
    public void Setup()
    {
        _manager = SaveBench.LateLoopManager(out _root);
        // one save more, so that the worker's copy has the image's shape
        _manager.SaveData(0);
    }

    [IterationSetup]
    public void WorkerIdle()
    {
        _manager.WaitForSave();
        _hold.Hold();
    }

    [IterationCleanup]
    public void LetGo()
    {
        _hold.Release();
        if (!_manager.WaitForSave()) throw new InvalidOperationException("the save handed over failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hold.Release();
        _manager.WaitForSave();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void HandOff() => _manager.BeginSave(0);
}

/// <summary>
/// Holds the save worker: a work posted to it that waits until it is let go, so that a save handed over meanwhile waits
/// behind it in the worker's queue and nothing of it runs (nor allocates) until then.
/// </summary>
internal sealed class WorkerHold : SaveWorker.IWork
{
    private readonly ManualResetEventSlim _running = new(false), _letGo = new(false);
    private bool _held;

    /// <summary>Posts the hold and returns once the worker is inside it.</summary>
    public void Hold()
    {
        if (_held) return;
        _running.Reset();
        _letGo.Reset();
        _held = true;
        SaveWorker.Post(this);
        if (!_running.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the save worker did not take the hold");
    }

    public void Release()
    {
        if (!_held) return;
        _held = false;
        _letGo.Set();
    }

    public void Run()
    {
        _running.Set();
        _letGo.Wait();
    }
}

/// <summary>
/// The processor time of the whole process (every thread's: the save worker's too) over each timed call, printed at
/// the end of a benchmark's run as a line of its own: the Allocated column counts every thread's bytes, and this is
/// the time to set beside it on a machine others keep busy, where the wall clock waits for them.
/// </summary>
internal sealed class ProcessorTimes
{
    private readonly double[] _ms = new double[4096];
    private int _count;
    private TimeSpan _start;

    public void Start() => _start = Environment.CpuUsage.TotalTime;

    public void Stop()
    {
        if (_count < _ms.Length) _ms[_count++] = (Environment.CpuUsage.TotalTime - _start).TotalMilliseconds;
    }

    /// <summary>The line: the median and the least of the calls after the first (its jitting left out).</summary>
    public void Print(string what)
    {
        if (_count < 2) return;
        var calls = _ms.AsSpan(1, _count - 1).ToArray();
        Array.Sort(calls);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// {what}: processor time median {calls[calls.Length / 2]:0.00} ms, least {calls[0]:0.00} ms, over {calls.Length} calls"));
        _count = 0;
    }
}

/// <summary>
/// The slot's own recovery paths on the late-loop slot of <see cref="SaveBench"/> (with that many snapshots): a start
/// over the slot with its auto file missing (it searches the snapshots for the game to offer); Continue from the
/// title on a slot whose auto file and newest snapshot are refused, the start and the load (it goes on from the newest
/// snapshot the load takes); the first save after it, which first sets aside the refused auto file and snapshot after
/// reading every earlier file for the game it holds (the whole save, and the frame's hand-off of it); the overwrite of
/// the played slot (its delete, then the new game); and a new game in a folder the options do not list whose files are
/// all refused (they are set aside before the new game writes). Each timed call starts from the folder as it was,
/// copied anew; where a manager is not part of what is timed, one is started over it untimed. Each benchmark also
/// prints the process's processor time per call (<see cref="ProcessorTimes"/>).
/// </summary>
[MemoryDiagnoser]
public class SlotRecoveryBench
{
    private string _template = "", _root = "";
    private SaveDataManager _manager = null!;
    private readonly WorkerHold _hold = new();
    private readonly ProcessorTimes _cpu = new();

    /// <summary>The slot's snapshots: the late loop's own and the earlier ones (at least one, the one Continue takes).</summary>
    [Params(2, 1000)]
    public int Snapshots;

    private string Played => Path.Combine(_template, "played");
    private string Refused => Path.Combine(_template, "refused");
    private string AutoMissing => Path.Combine(_template, "automissing");
    private string Unlisted => Path.Combine(_template, "unlisted");

    [GlobalSetup]
    public void Setup()
    {
        _template = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        _root = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        try { MakeTemplates(); }
        catch
        {
            // A set-up that fails gets no clean-up call: what it made goes here.
            Cleanup();
            throw;
        }
    }

    private void MakeTemplates()
    {
        var manager = SaveBench.LateLoopManager(out string made);
        manager.WaitForSave();
        string past = Path.Combine(made, "save", "slot0", "past");
        byte[] bytes = File.ReadAllBytes(Path.Combine(made, "save", "slot0", "auto.data"));
        for (int key = 101, n = 1; n < Snapshots && key < 1420; key++, n++)
            File.WriteAllBytes(Path.Combine(past, SaveDataManager.SnapshotName(key / 100, key % 100)), bytes);
        // The templates' files are copied for each run, so that no index of their games holds: each run's own is made
        // over its copies where it stands for a slot an earlier run of the game has seen (IndexAsAnEarlierRunLeftIt).
        File.Delete(Path.Combine(made, "save", "slot0", SaveDataManager.HeadIndexFileName));
        try { Copy(made, Played); }
        finally { Directory.Delete(made, true); }

        // Refused: the auto file and the newest snapshot cut short; Continue goes on from the snapshot before it.
        Copy(Played, Refused);
        string slot = Path.Combine(Refused, "save", "slot0");
        var snapshots = Directory.GetFiles(Path.Combine(slot, "past")).Order(StringComparer.Ordinal).ToList();
        if (snapshots.Count < 2) throw new InvalidOperationException("the late loop has fewer than two snapshots");
        Cut(Path.Combine(slot, "auto.data"));
        Cut(snapshots[^1]);

        // The auto file missing: the start searches the snapshots for the game the slot offers.
        Copy(Played, AutoMissing);
        File.Delete(Path.Combine(AutoMissing, "save", "slot0", "auto.data"));

        // Unlisted: no options, and every file of the slot refused: the slot stays unused, and a new game sets them aside.
        Copy(Played, Unlisted);
        Directory.Delete(Path.Combine(Unlisted, "save", "setting"), true);
        foreach (var f in Directory.GetFiles(Path.Combine(Unlisted, "save", "slot0"), "*", SearchOption.AllDirectories)) Cut(f);
    }

    private static void Cut(string file)
    {
        byte[] b = File.ReadAllBytes(file);
        File.WriteAllBytes(file, b[..(b.Length / 2)]);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // The data folder as the template holds it (a save in flight waited for first).
    private void LayOut(string template)
    {
        _hold.Release();
        _manager?.WaitForSave();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
        Copy(template, _root);
    }

    private SaveDataManager NewManager()
    {
        string root = _root;
        return new SaveDataManager(() => new Loopship.Core.Platform.DirectoryStorage(root));
    }

    // The data folder as the template holds it, and a manager started over it as the game starts.
    private void StartOver(string template)
    {
        LayOut(template);
        _manager = NewManager();
        _manager.Initialize();
    }

    // Slot 0's index of its files' games as an earlier run of the game leaves it, having read or written each file (its
    // start, its loads and its saves): each file told once and the index written, by a start of its own, untimed; then
    // the files a template damaged are written again, so that their stamps are no longer those the index holds, as a
    // file damaged since.
    private void IndexAsAnEarlierRunLeftIt(params string[] damaged)
    {
        var indexer = NewManager();
        indexer.Initialize();
        string slot = Path.Combine(_root, "save", "slot0");
        var names = Directory.GetFiles(Path.Combine(slot, "past")).Select(f => SaveDataManager.PastDirectoryName + "/" + Path.GetFileName(f))
            .Append(SaveDataManager.AutoFileName).Append(SaveDataManager.LoopStartFileName).Where(SaveDataManager.IsSlotFileName);
        foreach (string name in names)
            if (File.Exists(Path.Combine(slot, name))) indexer.GameInSlotFile(0, name);
        indexer.WriteHeadIndex(0, null);
        if (!File.Exists(Path.Combine(slot, SaveDataManager.HeadIndexFileName))) throw new InvalidOperationException("no index was written");
        foreach (string name in damaged)
        {
            string file = Path.Combine(slot, name);
            byte[] bytes = File.ReadAllBytes(file);
            File.Delete(file);
            File.WriteAllBytes(file, bytes);
        }
    }

    // The names of the files the refused template damaged: its auto file and its newest snapshot.
    private string[] RefusedFiles()
        => [SaveDataManager.AutoFileName, SaveDataManager.PastDirectoryName + "/" + Path.GetFileName(
            Directory.GetFiles(Path.Combine(_root, "save", "slot0", "past")).Order(StringComparer.Ordinal).Last())];

    [GlobalCleanup]
    public void Cleanup()
    {
        _hold.Release();
        _manager?.WaitForSave();
        foreach (var dir in new[] { _root, _template })
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [IterationSetup(Target = nameof(StartWithTheAutoFileMissing))]
    public void AutoFileMissing()
    {
        LayOut(AutoMissing);
        IndexAsAnEarlierRunLeftIt();
    }

    /// <summary>A start over the slot whose auto file is missing: the search of its snapshots for the game it offers.</summary>
    [Benchmark]
    public bool StartWithTheAutoFileMissing()
    {
        _cpu.Start();
        _manager = NewManager();
        _manager.Initialize();
        _cpu.Stop();
        if (!_manager.IsSlotExist(0)) throw new InvalidOperationException("the slot of snapshots is not offered");
        return true;
    }

    [GlobalCleanup(Target = nameof(StartWithTheAutoFileMissing))]
    public void StartPrinted()
    {
        _cpu.Print(nameof(StartWithTheAutoFileMissing));
        Cleanup();
    }

    [IterationSetup(Target = nameof(ContinueFromAnEarlierFile))]
    public void RefusedFolder()
    {
        LayOut(Refused);
        IndexAsAnEarlierRunLeftIt(RefusedFiles());
    }

    /// <summary>
    /// Continue from the title on the slot whose auto file and newest snapshot are refused: the start, which finds the
    /// game the slot offers, and Continue's load of it.
    /// </summary>
    [Benchmark]
    public bool ContinueFromAnEarlierFile()
    {
        _cpu.Start();
        _manager = NewManager();
        _manager.Initialize();
        bool loaded = _manager.LoadNewestGame(0, out string? from);
        _cpu.Stop();
        if (!loaded || from == SaveDataManager.AutoFileName)
            throw new InvalidOperationException("Continue did not go on from an earlier file: " + from);
        return true;
    }

    [GlobalCleanup(Target = nameof(ContinueFromAnEarlierFile))]
    public void ContinuePrinted()
    {
        _cpu.Print(nameof(ContinueFromAnEarlierFile));
        Cleanup();
    }

    [IterationSetup(Target = nameof(SetAsideSave))]
    public void Continued()
    {
        LayOut(Refused);
        IndexAsAnEarlierRunLeftIt(RefusedFiles());
        ContinueOver();
    }

    // Continue over the data folder as it lies: a start, and the load of the earlier file the slot offers.
    private void ContinueOver()
    {
        _manager = NewManager();
        _manager.Initialize();
        if (!_manager.LoadNewestGame(0, out string? from) || from == SaveDataManager.AutoFileName)
            throw new InvalidOperationException("Continue did not go on from an earlier file: " + from);
    }

    /// <summary>
    /// The first save after that Continue, whole, over a slot an earlier run of the game has seen: the game of each of
    /// the slot's files told (from the slot's index while the file is unchanged), the refused ones set aside, then the
    /// save.
    /// </summary>
    [Benchmark]
    public bool SetAsideSave() => TimedSave();

    // The save, its processor time counted (every thread's), and the name it is printed under.
    private string _timedSave = nameof(SetAsideSave);
    private bool TimedSave()
    {
        _cpu.Start();
        bool saved = _manager.SaveData(0);
        _cpu.Stop();
        return saved;
    }

    [GlobalCleanup(Targets = [nameof(SetAsideSave), nameof(SetAsideSaveOverCopiedFiles)])]
    public void SetAsideSavePrinted()
    {
        _cpu.Print(_timedSave);
        Cleanup();
    }

    [IterationSetup(Target = nameof(SetAsideSaveOverCopiedFiles))]
    public void ContinuedOverCopies()
    {
        _timedSave = nameof(SetAsideSaveOverCopiedFiles);
        LayOut(Refused);
        ContinueOver();
    }

    /// <summary>
    /// The same first save over a slot whose files were all copied in since the game last ran (no index of them holds):
    /// the head of each earlier file read.
    /// </summary>
    [Benchmark]
    public bool SetAsideSaveOverCopiedFiles() => TimedSave();

    /// <summary>
    /// The frame's part of that first save: what the autosave hands the worker, the worker held until it is over
    /// (<see cref="WorkerHold"/>), so that the time and the bytes are the calling thread's alone.
    /// </summary>
    [Benchmark]
    public void SetAsideHandOff() => _manager.BeginSave(0);

    [IterationSetup(Target = nameof(SetAsideHandOff))]
    public void ContinuedWorkerHeld()
    {
        Continued();
        _hold.Hold();
    }

    // Untimed: the timed write did what it stands for.
    [IterationCleanup(Targets = [nameof(SetAsideSave), nameof(SetAsideSaveOverCopiedFiles), nameof(SetAsideHandOff), nameof(NewGameOverRefusedFiles)])]
    public void SetAside()
    {
        _hold.Release();
        _manager.WaitForSave();
        if (!File.Exists(Path.Combine(_root, "save", "slot0", "auto.data.aside")) || !File.Exists(Path.Combine(_root, "save", "slot0", "auto.data")))
            throw new InvalidOperationException("the refused auto file was not set aside before the save");
    }

    [IterationSetup(Target = nameof(OverwritePlayed))]
    public void PlayedSlot() => StartOver(Played);

    /// <summary>A new game over the played slot, as the slot list's overwrite makes it: the delete, then the new game.</summary>
    [Benchmark]
    public bool OverwritePlayed() => _manager.DeleteSlot(0) && _manager.CreateNewSlot(0);

    [IterationCleanup(Target = nameof(OverwritePlayed))]
    public void Overwritten()
    {
        _manager.WaitForSave();
        if (!_manager.IsSlotExist(0) || Directory.GetFiles(Path.Combine(_root, "save", "slot0", "past")).Length != 0)
            throw new InvalidOperationException("the overwrite did not leave a new game in the slot");
    }

    [IterationSetup(Target = nameof(NewGameOverRefusedFiles))]
    public void UnlistedFolder()
    {
        StartOver(Unlisted);
        if (_manager.IsSlotExist(0)) throw new InvalidOperationException("the slot of refused files is in use");
    }

    /// <summary>A new game in the folder of refused files: they are set aside, then the new game is saved.</summary>
    [Benchmark]
    public bool NewGameOverRefusedFiles() => _manager.CreateNewSlot(0);
}
