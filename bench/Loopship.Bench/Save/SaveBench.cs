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
/// Each timed hand-off starts with the worker idle: the save before it is waited for outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class SaveHandOffBench
{
    private string _root = "";
    private SaveDataManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _manager = SaveBench.LateLoopManager(out _root);
        // one save more, so that the worker's copy has the image's shape
        _manager.SaveData(0);
    }

    [IterationSetup]
    public void WorkerIdle() => _manager.WaitForSave();

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.WaitForSave();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void HandOff() => _manager.BeginSave(0);
}
