using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Ardo's second event in real play: the first night of its loop saved into a slot, loaded back and played on by keys
/// to the next loop's set-up (the move map's decision for the hangar the first night, everything else the screens'
/// own go-ahead), on a seed whose loop the crew wins with Ardo and the player awake: his ending takes the win over and
/// the result follows it, a day on and Ardo taken by his flight.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ArdoSecondEndingPlayTests
{
    private const int Slot = 111;

    /// <summary>What one loop showed.</summary>
    private sealed record Seen(bool Played, string Dump, List<string> Faults, int Outcome, bool Talked, bool Ended,
        int EndDay, int ResultDay, int ArdoAtResult, bool Logged, bool ArdoAwakeAtEnd, string States)
    {
        public int[] StateList => States.Split(',').Select(int.Parse).ToArray();
        public override string ToString() => $"outcome {Outcome}, talked {Talked}, ending {Ended}, states {States}";
    }

    [Fact]
    public void A_crew_win_after_ardos_talk_plays_his_ending_into_the_result()
    {
        var (_, seen) = SeedSearch.Find(SceneFixture.Seed, seed =>
        {
            var run = Play(seed);
            Assert.True(run.Played, "seed " + seed + ":\n" + run.Dump);
            Assert.Empty(run.Faults);
            return run;
        }, r => r.Talked && r.Outcome == Ravud.end_CrewWin && r.ArdoAwakeAtEnd,
            "the crew's win after Ardo's talk with Ardo awake");
        Assert.True(seen.Ended, "Ardo's ending took the win over: " + seen);
        Assert.Contains(GameData.gs_EndScene, seen.StateList);
        Assert.Equal(seen.EndDay + 1, seen.ResultDay);
        Assert.Equal((int)Setting.Doa.doa_Kamare, seen.ArdoAtResult);
        Assert.True(seen.Logged, "the ending's log entry");
    }

    private static Seen Play(int seed)
    {
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For("Ardo2Scenario:ardo-talk")!, static gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            // The crew already doubts Fenna, the Kelmir, so that the days may come to her; her attack spares Ardo
            // and the player, so that the win finds both awake.
            int fenna = gd.personFromId[Ardo2Id.Fenna], ardo = gd.personFromId[Ardo2Id.Ardo];
            gd.chara[fenna].buf[13] |= (ushort)((1 << ardo) | 1);
            foreach (var c in gd.chara)
            {
                if (c.id == Ardo2Id.Fenna) continue;
                c.p_rate[fenna] = 0.1f;
                c.i_trust[fenna] = 0.1f;
            }
        });
        var run = new LoopRun(s);
        var gd = s.Gd;
        int ardo = gd.personFromId[Ardo2Id.Ardo];
        bool mapped = false, ended = false, atResult = false, logged = false, decided = false, ardoAwakeAtEnd = false;
        int endDay = -1, resultDay = -1, ardoAtResult = -1;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            if (!mapped && NightVisitPlayTests.VisitorWaiting(gd, out int place, ardo) >= 0)
            {
                mapped = true;
                NightVisitPlayTests.TakeMapDecision(gd, place);
            }
            var img = gd.baseData;
            if (img.state is GameData.gs_EndAtNight or GameData.gs_EndAtMorning && !decided)
            {
                decided = true;
                ardoAwakeAtEnd = gd.chara[ardo].doa == 0;
            }
            if (img.state == GameData.gs_EndScene && !ended
                && gd.sceOn.Exists(r => r.id == Slot && (r.flg & ScenarioContents.sof_StateOwner) != 0))
            {
                ended = true;
                endDay = img.day;
            }
            if (img.state == GameData.gs_Result && !atResult && img.loop == run.StartLoop)
            {
                atResult = true;
                resultDay = img.day;
                ardoAtResult = gd.chara[ardo].doa;
                logged = gd.nissiList.Exists(n => n.sid == Slot && n.aid == 20);
            }
            inner?.Invoke(frame);
        };
        bool ok = run.Play(200_000);
        var ind = gd.baseData.sce_ind_flg[Slot];
        return new Seen(ok, ok ? "" : s.Play.Watch.Dump(), run.Faults.ToList(), run.Outcome,
            (ind & Loopship.Content.Events.Ardo.Ardo2Scenario.ind_ArdoTalkSeen) != 0, ended, endDay, resultDay, ardoAtResult,
            logged, ardoAwakeAtEnd, string.Join(",", run.States));
    }

    private static class Ardo2Id
    {
        public const int Ardo = Loopship.Content.Events.Ardo.Ardo2Scenario.ArdoId, Fenna = Loopship.Content.Events.Ardo.Ardo2Scenario.FennaId;
    }
}
