using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Fenna's second event and the vote after it, by keys only: the second nightfall saved into a slot and loaded back,
/// the move map walked by the arrows to the lab she has taken, her night there played by the taps to her note, then
/// the loop's days played on until a vote puts her to sleep: her own last line, and the after-vote's cold sleep finding
/// her asleep already. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna2LoopPlayTests
{
    private const int Slot = 122;

    private sealed record Run(List<int> Ran, int FirstWalk, bool Asleep, int SleptOn, ulong Notes, bool Complete, bool LastLine,
        List<string> Sleeps, List<string> Faults, bool Taken)
    {
        public bool Voted => Ran.Contains(6) && SleptOn > 0;
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] first walk {FirstWalk} asleep {Asleep} on day {SleptOn} faults {string.Join("; ", Faults)}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For(nameof(Fenna2Scenario))!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        var sp = s.App.m_scriptParser!;
        int fenna = gd.personFromId[Fenna2Scenario.FennaId];
        int start = img.loop;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        var map = MapKeys.Attach(s, g => g.baseData.loop == start && g.baseData.day == 2 ? Fenna2Scenario.Lab : -1);
        var rs = sp.m_rs!;
        string last = rs.GetText(rs.scenarioFennaText, 1, 19, -1);
        string head = last[..Math.Min(last.Length, 16)];
        int firstWalk = -1, sleptOn = 0;
        bool lastLine = false;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (firstWalk < 0 && map.Went >= 0) firstWalk = map.Went;
            if (sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var t)
                && string.Concat(t.strList).StartsWith(head, StringComparison.Ordinal))
                lastLine = true;
            if (sleptOn == 0 && img.state == GameData.gs_Night && gd.chara[fenna].doa == (int)Setting.Doa.doa_Shokei) sleptOn = img.day;
        };
        // on until the event has closed after her sleep (or without it), or the loop is over
        bool done = s.Play.RunUntil(() => img.loop != start || img.day > 2 && !gd.sceOn.Exists(r => r.id == Slot), 150_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(ran, firstWalk, gd.chara[fenna].doa == (int)Setting.Doa.doa_Shokei, sleptOn, gd.chara[fenna].allFlg,
            (img.sce_ind_flg[Slot] & 0x2) != 0, lastLine,
            gd.nissiList.Where(n => n.kakushi == 3 && (n.mainP == fenna || n.tgtP == fenna)).Select(n => n.sid + ":" + n.aid).ToList(),
            loop.Faults, log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void Her_lab_night_and_a_later_vote_on_her_bring_her_last_line_and_one_sleep()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Voted, "a vote on Fenna after her lab night");
        Assert.Empty(run.Faults);
        Assert.Equal(Fenna2Scenario.Lab, run.FirstWalk);
        // the lab placed and played to its close, then her last words at the vote, once
        Assert.Equal(0, run.Ran[0]);
        Assert.Equal(5, run.Ran[run.Ran.IndexOf(6) - 1]);
        Assert.Single(run.Ran, 6);
        Assert.NotEqual(0UL, run.Notes & (1UL << Fenna2Scenario.Note));
        Assert.True(run.LastLine, "her last line was not shown");
        Assert.True(run.Asleep, $"seed {seed}: {run}");
        // one cold sleep in the public log, under her own last words
        Assert.Equal(new[] { Slot + ":6" }, run.Sleeps);
        Assert.True(run.SleptOn > 2, $"seed {seed}: {run}");
        Assert.True(run.Complete, $"seed {seed}: the event not complete after her sleep");
        Assert.False(run.Taken, "a layer was taken over");
    }
}
