using BenchmarkDotNet.Attributes;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Game.Rules;

namespace Loopship.Bench.Game.Loop;

/// <summary>
/// One selection pass each of the night's attack, protection, false reports and the attack visit's victim on the seeded late-game loop of
/// fifteen (three Kelmir, a guardian, true and false claimers). Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class NightChoiceBench
{
    private RulesFixture m_f = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_f = RulesFixture.LateGame(7919);
        m_f.Rebuild();
        var g = m_f.G;
        for (int s = 0; s < m_f.N; s++) g.InitYakuBias(s);
        g.baseData.autoMode = 1;
        g.osou = -1;
        for (int s = 1; s < m_f.N && m_kelmir < 0; s++)
            if (g.chara[s].doa == 0 && g.chara[s].i_yaku == 7) m_kelmir = s;
    }

    private int m_kelmir = -1;

    [GlobalCleanup]
    public void Cleanup() => m_f.Dispose();

    private static GameData.actionData Fresh()
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        return ad;
    }

    [Benchmark]
    public float Attack()
    {
        var ad = Fresh();
        SelectRavudScenario.Select(m_f.G, ref ad);
        return ad.power;
    }

    [Benchmark]
    public float Protection()
    {
        var ad = Fresh();
        SelectHunterScenario.Select(m_f.G, ref ad);
        return ad.power;
    }

    /// <summary>A fellow Kelmir's night visit weighing tonight's victim (one placement pass of the attack visit).</summary>
    [Benchmark]
    public int VisitVictim() => RSOsouScenario.ChooseVictim(m_f.G, m_kelmir).seat;

    [Benchmark]
    public float FalseReports()
    {
        var ad = Fresh();
        SelectGisoScenario.SelectEngineerLie(m_f.G, ref ad);
        return ad.power;
    }
}
