/*
 * Measures a notebook's log page and hub page on two hosts, each filled by its own call of Loop
 * with a synthetic log. Setup opens one page per host over a veil layer and keeps the log screen
 * in _page. OpenFullLog replaces that screen and must refresh _page, which ScrollOneRow moves
 * directly, without input or frames. The idle benchmarks only run frames on their host.
 */
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Game.State;

namespace Loopship.Bench.Screens;

/// <summary>
/// The public log on the headless platform over a fifteen-person loop whose log is full (1,024 entries, a day heading
/// every 32): opening the page (listing every entry and drawing the newest seven), scrolling it by one row (the rows
/// erased and drawn again), and idle frames of the open log and of the hub.
/// </summary>
[MemoryDiagnoser]
public class NotebookBench
{
    public const int Frames = 2_000;
    public const int Entries = 1024;

    private BenchHost _log = null!;
    private BenchHost _hub = null!;
    private DataLogScreen _page = null!;
    /// <summary>
    /// Starts at -1 because ScrollOneRow turns it before moving: at startNum 0 the first call makes
    /// it 1, so the index goes to 1 and not to -1.
    /// </summary>
    private int _step = -1;

    private sealed class LogLines : ScenarioContents
    {
        public override void SetParam(int _id) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _log = Loop();
        var sp = _log.Game.m_scriptParser!;
        sp.SetColorScreen(Notebook.VeilColour(_log.Game.m_resourceManager), Notebook.VeilLayer);
        sp.SetScreen(Setting.Screen.s_DataLog, Notebook.PageLayer, true);
        _page = (DataLogScreen)_log.Game.m_frontBuffer[Notebook.PageLayer]!;
        _log.Host.Run(10);
        _hub = Loop();
        var hsp = _hub.Game.m_scriptParser!;
        hsp.SetColorScreen(Notebook.VeilColour(_hub.Game.m_resourceManager), Notebook.VeilLayer);
        hsp.SetScreen(Setting.Screen.s_Data, Notebook.PageLayer, true);
        _hub.Host.Run(10);
    }

    /// <summary>A started game whose store holds a fifteen-person loop with a full public log.</summary>
    private static BenchHost Loop()
    {
        var b = BenchHost.StartAtTitle();
        var sdm = b.Game.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("no slot");
        var gd = StateFixture.Seats(15);
        gd.baseData.day = 14;
        // The save manager and Data.gd must hold the same object. Data is shared by both hosts, so
        // the second Loop call replaces what the first one set there, with contents built by the
        // same steps.
        sdm.m_gameData = gd;
        Data.gd = gd;
        var sc = new LogLines { id = 150 };
        var a = new ScenarioContents.ActionContents();
        a.nissi.AddRange(new[] { "Day {0}", "{0} has been quiet all day and I do not like it.", "I am the {0}." });
        sc.actions.Add(a);
        // Registered under the sid that each entry below carries; aid 0 picks the action just
        // added.
        Data.Scenario[150] = sc;
        for (int i = 0; i < Entries; i++)
        {
            var e = new GameData.nissiData { sid = 150, aid = 0, mainP = 255 };
            // The heading test comes first, so i = 288, a multiple of both 32 and 9, is a heading
            // with mainP 10. Otherwise two values share a byte, the lower four bits holding 0 to
            // 14 from i % 15: i = 9 gives talkerP 9 + 16 = 25, and i = 5 gives talkerP 5 + 80 = 85
            // and tgtP 5 + 16 = 21.
            if (i % 32 == 0) { e.kakushi = 0; e.mainP = (byte)(i / 32 + 1); e.tgtP = 15; }
            else if (i % 9 == 0) { e.kakushi = 2; e.talkerP = (byte)((i % 15) | (1 << 4)); e.mainP = 1; e.tgtP = 15 | (2 << 4); }
            else { e.kakushi = (byte)(i % 5 == 0 ? 11 : 1); e.talkerP = (byte)((i % 15) | (5 << 4)); e.tgtP = (byte)((i * 7 % 15) | (1 << 4)); }
            gd.RegNissiData(e.sid, e.aid, e.kakushi, e.talkerP, e.mainP, e.tgtP);
        }
        var rs = b.Game.m_resourceManager;
        foreach (var t in new[] { "data_all", "data", "data_log" }) rs.LoadTexture(t);
        return b;
    }

    [Benchmark]
    public void OpenFullLog()
    {
        var sp = _log.Game.m_scriptParser!;
        sp.RemoveScreen(Notebook.PageLayer);
        sp.SetScreen(Setting.Screen.s_DataLog, Notebook.PageLayer, true);
        _page = (DataLogScreen)_log.Game.m_frontBuffer[Notebook.PageLayer]!;
    }

    [Benchmark]
    public void ScrollOneRow()
    {
        // The direction turns at either end before the step is taken, so repeated calls sweep back
        // and forth over the list.
        if (_page.startNum == 0 || _page.startNum >= _page.nissiIdList.Count - DataLogScreen.Rows) _step = -_step;
        // Erasing comes while startNum still has the value the rows were drawn with; drawing comes
        // after the step.
        _page.EraseDatas();
        _page.startNum += _step;
        _page.ShowDatas();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleLogFrames() => _log.Host.Run(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleHubFrames() => _hub.Host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Stop();
        _hub.Stop();
    }
}
