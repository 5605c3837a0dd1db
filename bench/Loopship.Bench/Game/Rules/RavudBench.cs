using BenchmarkDotNet.Attributes;
using Loopship.Game.Rules;
using Loopship.Tests.Game.Rules;

namespace Loopship.Bench.Game.Rules;

/// <summary>
/// The rules library on a seeded late-game loop of fifteen (day 5, four removed, claims with histories): a full
/// role-probability rebuild, and a whole night resolution (a scan, an attack stopped by the guardian, last
/// night's victim weighed by everyone), both repeatable on the same state.
/// </summary>
[MemoryDiagnoser]
public class RavudBench
{
    private RulesFixture m_f = null!;
    private int m_scan, m_attack;
    private byte m_day;

    [GlobalSetup]
    public void Setup()
    {
        m_f = RulesFixture.LateGame(7919);
        var g = m_f.G;
        // Last night's victim, so that the trust recalculation has work: someone awake who is not the player.
        int victim = -1;
        for (int s = 1; s < m_f.N && victim < 0; s++)
            if (g.chara[s].doa == 0 && g.chara[s].i_yaku != 7 && g.chara[s].i_yaku != 3) victim = s;
        g.baseData.day = 5;
        m_f.Remove(victim, Loopship.Core.Setting.Doa.doa_Kamare, 3);
        g.baseData.day = 4;
        m_day = g.baseData.day;
        m_scan = m_attack = -1;
        for (int s = 0; s < m_f.N; s++)
        {
            var c = g.chara[s];
            if (c.doa != 0 || c.i_yaku != 5) continue;
            if (m_scan < 0) m_scan = s;
            m_attack = s;
        }
        m_f.Rebuild();
        g.CopyToTempRate();
    }

    [GlobalCleanup]
    public void Cleanup() => m_f.Dispose();

    [Benchmark]
    public float MakeRate()
    {
        var g = m_f.G;
        g.makeRateTime = 0;
        g.madedPerson = 0;
        g.rateError = false;
        Ravud.MakeRate(g);
        return g.rate[1];
    }

    [Benchmark]
    public int NextDay()
    {
        var g = m_f.G;
        g.baseData.day = m_day;
        g.uranau = m_scan;
        g.osou = m_attack;
        g.mamoru = m_attack;
        Ravud.NextDay(g);
        return g.baseData.day;
    }

    [Benchmark]
    public float GetRateAllRoles()
    {
        var g = m_f.G;
        float sum = 0;
        for (int q = 0; q < m_f.N; q++)
            for (int r = 1; r <= 8; r++) sum += Ravud.GetRate(q, g.chara[3].i_rateTbl, r);
        return sum;
    }
}
