using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Bench.Game.Rules;

/// <summary>
/// The role-probability rebuild on the late fifteen-person loop the notebook runs and its demo use (two claimed
/// engineers with their scans, a doctor with its checks, people frozen and attacked), at day 4's morning and at its
/// nightfall, repeated on the state the loop's own rebuild left, as the engine runs it before an action choice.
/// </summary>
[MemoryDiagnoser]
public class LateLoopRateBench
{
    private BenchHost _bench = null!;
    private GameData _gd = null!;

    [Params(false, true)]
    public bool AtNightfall;

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.StartAtTitle();
        var sdm = _bench.Game.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("no slot");
        _bench.Game.m_scriptParser!.RemoveAllScreen();
        _bench.Game.m_resourceManager.LoadGameSceneData();
        _gd = sdm.m_gameData;
        NotebookDemo.Prepare(_gd, untilNight: AtNightfall);
        ScenarioEngineObj.MakeRateTables(_gd);
        _gd.CopyToTempRate();
        Console.WriteLine($"// passes of the rebuild: {Ravud.LastMakeRatePasses}");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();

    [Benchmark]
    public float MakeRate()
    {
        var g = _gd;
        g.makeRateTime = 0;
        g.madedPerson = 0;
        g.rateError = false;
        Ravud.MakeRate(g);
        return g.rate[1];
    }
}
