using BenchmarkDotNet.Attributes;
using Loopship.Screens.InGame;
using Loopship.Tests.Game.Rules;

namespace Loopship.Bench.Screens;

/// <summary>
/// One whole ballot of fifteen on the seeded late-game loop: the opening (record bytes, display order), every
/// computer voter's scoring of every candidate and its vote, and the tally. Each operation takes its record bytes
/// back off afterwards, so the day's lists do not grow from one operation to the next; the ballot object is reused.
/// </summary>
[MemoryDiagnoser]
public class VoteBallotBench
{
    private RulesFixture m_f = null!;
    private readonly VoteBallot m_ballot = new();

    [GlobalSetup]
    public void Setup()
    {
        m_f = RulesFixture.LateGame(7919);
        var g = m_f.G;
        g.peopleFlg[1] = g.peopleFlg[0];
        m_f.Rebuild();
        Ballot();
    }

    [Benchmark]
    public int Ballot()
    {
        var g = m_f.G;
        g.peopleFlg[1] = g.peopleFlg[0];
        m_ballot.Open(g);
        while (!m_ballot.AllVoted) m_ballot.ComputerVote();
        m_ballot.Tally();
        int day = g.baseData.day - 1;
        foreach (var c in g.chara)
        {
            var list = c.tohyo_rireki[day];
            list.RemoveAt(list.Count - 1);
        }
        return m_ballot.selectedList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_f.Dispose();
}
