using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Fenna's vote call in real play, by keys only: the second morning saved into a slot (Vesa's report naming Iko hostile
/// out, Dovan believing and trusting Fenna, a second Kelmir among the rest) and loaded back, played on by the taps
/// through the report and the discussion until Fenna calls the vote on Iko on Vesa's word, the day's vote and
/// nightfall, then the move map walked by the arrows to the lobby where she and Dovan talk it over, to the engineer's
/// choice with the call learnt by the player. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna3LoopPlayTests
{
    private const int Slot = 117;

    private sealed record Run(List<int> Ran, int Went, bool CallOpen, bool CalledToday, bool Learnt, List<string> Lines,
        string Reporter, string Called, int CalledSeat, List<string> Logged, List<string> Faults, bool Taken)
    {
        public bool Lobby => Ran.Contains(2);
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] went {Went} open {CallOpen} learnt {Learnt} faults {string.Join("; ", Faults)}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        // the stage's day saved at its morning, before the report
        var stage = SceneStage.For(nameof(Fenna3Scenario))!;
        stage.State = GameData.gs_Morning;
        // a second Kelmir among the rest, so that the day's vote on Iko does not decide the loop before the night
        stage.RoleCounts = [(Setting.Yakuwari.y_Uranai, 1), (Setting.Yakuwari.y_Ravud, 2)];
        s.LoadStage(stage, static gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            // Dovan believes and trusts Fenna, as the lobby's terms ask
            int fenna = gd.personFromId[Fenna3Scenario.FennaId], dovan = gd.personFromId[Fenna3Scenario.DovanId];
            gd.chara[dovan].p_rate[fenna] = 0.5f;
            gd.chara[dovan].p_trust[fenna] = 0.6f;
        });
        var gd = s.Gd;
        var img = gd.baseData;
        var sp = s.App.m_scriptParser!;
        int start = img.loop;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        var map = MapKeys.Attach(s, g => g.baseData.loop == start && g.baseData.day == 2
                                         && g.placeUsed[Fenna3Scenario.Lobby] is >= 128 and not 255 ? Fenna3Scenario.Lobby : -1);
        var lines = new List<string>();
        bool calledToday = false;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            calledToday |= img.day == 2 && (img.sce_flg & GameData.sf_FennaVoteCall) != 0;
            if (sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var t)
                && string.Concat(t.strList) is { Length: > 0 } line && (lines.Count == 0 || lines[^1] != line))
                lines.Add(line);
        };
        bool done = s.Play.RunUntil(() => img.loop != start || img.day > 2
                                          || img.day == 2 && img.state == GameData.gs_SelectEngineer && ran.Contains(2), 100_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        int iko = gd.personFromId[2], vesa = gd.personFromId[1];
        return new Run(ran, map.Went, (img.sce_all_flg & GameData.saf_VoteCallOpen) != 0, calledToday,
            (gd.chara[0].allFlg & (1UL << (int)Setting.SkillList.sk_Logic_DoTohyo)) != 0, lines, SceneKit.Name(vesa), SceneKit.Name(iko), iko,
            gd.nissiList.Where(n => n.sid == Slot).Select(n => n.aid + ":" + n.tgtP).ToList(),
            loop.Faults, log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void Her_call_on_a_published_report_brings_the_lobby_and_the_player_learns_the_call()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Lobby, "Fenna's call and the lobby that night");
        Assert.Empty(run.Faults);
        Assert.Equal(new[] { 0, 1, 2 }, run.Ran);
        Assert.Equal(Fenna3Scenario.Lobby, run.Went);
        Assert.True(run.CalledToday && run.CallOpen, $"seed {seed}: {run}");
        Assert.True(run.Learnt, $"seed {seed}: the player did not learn the call");
        // the call names the one called and the reporter whose word it stands on
        Assert.Contains(run.Lines, l => l.Contains(run.Called, StringComparison.Ordinal) && l.Contains(run.Reporter, StringComparison.Ordinal));
        // one log entry of the call, on Iko
        Assert.Equal(new[] { "0:" + run.CalledSeat }, run.Logged);
        Assert.DoesNotContain(run.Lines, l => l.Contains('{') || l.Contains('}'));
        Assert.False(run.Taken, "a layer was taken over");
    }
}
