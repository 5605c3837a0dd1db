using BenchmarkDotNet.Attributes;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Game.Rules;

namespace Loopship.Bench.Game;

/// <summary>
/// The skills' candidate passes on a seeded late-game loop of fifteen with every skill open and learned: the six
/// openers at the start of a phase (the heaviest: the vote call and the plea weigh every speaker against every
/// target), and the reactions that follow a suspicion. Each is one SelectUser per action, as the engine's choice runs them.
/// </summary>
[MemoryDiagnoser]
public class SkillBench
{
    private RulesFixture m_f = null!;
    private readonly RavudSkillScenario m_skills = new();
    private GameData.scenarioData m_rec;
    private GameData.actionData m_opener;

    [GlobalSetup]
    public void Setup()
    {
        m_f = RulesFixture.LateGame(7919);
        var g = m_f.G;
        g.baseData.autoMode = 1;
        g.baseData.sce_all_flg |= GameData.saf_SayHumanOpen | GameData.saf_SmallTalkOpen | GameData.saf_VoteCallOpen
                                  | GameData.saf_DontVoteOpen;
        g.chara[0].allFlg = ulong.MaxValue;
        g.yakuAlivableNum[8] = 1;
        m_skills.SetParam(31);
        m_rec = new GameData.scenarioData { id = 31, flg = 3 };
        // a hostile report on two people, so the vote call has targets
        g.chara[3].reported.Add(0x31);
        g.chara[5].reported.Add(0x32);
        m_opener = new GameData.actionData();
        m_opener.Initialize();
        m_opener.mainP = 2;
        m_opener.targetP = 4;
        m_opener.power3 = 1f;
        m_opener.type = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => m_f.Dispose();

    private float Pass(params int[] actions)
    {
        float sum = 0f;
        foreach (int a in actions)
        {
            var ad = new GameData.actionData();
            ad.Initialize();
            m_skills.actions[a].SelectUser(ref m_rec, ref ad);
            sum += ad.power;
        }
        return sum;
    }

    private static readonly int[] Openers = [0, 5, 9, 14, 20, 24];
    private static readonly int[] Reactions = [28, 29, 30, 33, 34, 35, 36, 37];

    [Benchmark]
    public float OpenersPass()
    {
        var g = m_f.G;
        g.SetState(GameData.gs_Discussion);
        g.actionFlg = ScenarioContents.af_First;
        g.peopleFlg[6] = 0;
        g.actionsDid.Clear();
        return Pass(Openers);
    }

    [Benchmark]
    public float ReactionsPass()
    {
        var g = m_f.G;
        g.SetState(GameData.gs_Discussion);
        g.actionFlg = ScenarioContents.af_Done;
        g.peopleFlg[6] = (ushort)(1 << 2);
        g.actionsDid.Clear();
        g.actionsDid.Add(m_opener);
        g.doFinishNum = 0;
        return Pass(Reactions);
    }
}
