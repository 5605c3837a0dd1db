using BenchmarkDotNet.Attributes;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Game.Rules;

namespace Loopship.Bench.Game.Rules;

/// <summary>
/// The candidate passes of the day scenarios on a seeded late-game loop of fifteen: one pass of every morning-report
/// action with engineers and doctors due, and one pass of the proposals and answers after a second tie among three
/// (the heaviest: every bystander weighs every tied person). Each pass walks the seats once per action.
/// </summary>
[MemoryDiagnoser]
public class DayScenarioBench
{
    private RulesFixture m_f = null!;
    private readonly RavudHoukokuScenario m_report = new();
    private readonly RavudTohyogoScenario m_after = new();
    private GameData.scenarioData m_reportRec, m_afterRec;

    [GlobalSetup]
    public void Setup()
    {
        m_f = RulesFixture.LateGame(7919);
        var g = m_f.G;
        g.baseData.autoMode = 1;
        m_report.SetParam(10);
        m_after.SetParam(1);
        m_reportRec = new GameData.scenarioData { id = 10, flg = 3 };
        m_afterRec = new GameData.scenarioData { id = 1, flg = 3 | RavudTohyogoScenario.sof_TieAgainAnnounced };
        ushort due = 0, tied = 0;
        for (int s = 1; s < m_f.N; s++)
        {
            var c = g.chara[s];
            if (c.doa != 0) continue;
            if (c.p_yaku is 1 or 2) due |= (ushort)(1 << s);
            else if (Loopship.Core.Util.Count16(tied) < 3) tied |= (ushort)(1 << s);
        }
        g.peopleFlg[5] = due;
        g.peopleFlg[1] = tied;
        var proposal = new GameData.actionData();
        proposal.Initialize();
        proposal.mainP = 1;
        proposal.type = 0;
        g.actionsDid.Clear();
        g.actionsDid.Add(proposal);
        g.doFinishNum = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => m_f.Dispose();

    private static float Pass(ScenarioContents sc, ref GameData.scenarioData rec, int from, int to)
    {
        float sum = 0f;
        for (int a = from; a <= to; a++)
        {
            var ad = new GameData.actionData();
            ad.Initialize();
            sc.actions[a].SelectUser(ref rec, ref ad);
            sum += ad.power;
        }
        return sum;
    }

    [Benchmark]
    public float MorningReportPass()
    {
        var g = m_f.G;
        g.SetState(GameData.gs_Report);
        g.baseData.phase = 1;
        g.peopleFlg[6] = 0;
        return Pass(m_report, ref m_reportRec, 0, 6);
    }

    [Benchmark]
    public float SecondTiePass()
    {
        var g = m_f.G;
        g.SetState(GameData.gs_VoteTieAgain);
        g.baseData.phase = 1;
        g.peopleFlg[6] = 0;
        return Pass(m_after, ref m_afterRec, 5, 8);
    }
}
