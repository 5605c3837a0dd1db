using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Pyrel's events in real play: a stage saved into a slot, loaded back and played on by keys alone through the real
/// frames, the stall watch on, to the next loop's set-up.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PyrelMorningPlayTests
{
    private const int Slot = 78;

    // the stage: nightfall after the vote put Pyrel to sleep, or the first morning of the loop, the day's vote played
    [Theory]
    [InlineData("Pyrel3Scenario:night1")]
    [InlineData("Pyrel3Scenario:day1")]
    public void Pyrel_put_into_cold_sleep_brings_lunets_morning_and_the_loop_ends_at_nightfall(string stage)
    {
        // The vote must choose Pyrel and the night's victim leave the four the morning needs awake: a seed whose day does,
        // in a bounded range.
        var (_, run) = SeedSearch.Find(SceneFixture.Seed, seed =>
        {
            using var devLog = new DevLogCapture();
            var log = devLog.Lines;
            using var s = new GameSession(seed);
            s.LoadStage(SceneStage.For(stage)!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
            var gd = s.Gd;
            var loop = new LoopRun(s);
            int pyrel = gd.personFromId[8];
            bool sceneSeen = false, frozenBefore = false;
            var audit = new DrawnTextAudit();
            var inner = s.Play.Player;
            s.Play.Player = frame =>
            {
                inner?.Invoke(frame);
                if (gd.baseData.loop != loop.StartLoop) return;
                audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
                // the event's own morning scene: its record owns the scene state
                if (gd.baseData.state != GameData.gs_MorningScene
                    || !gd.sceOn.Any(o => o.id == Slot && (o.flg & ScenarioContents.sof_StateOwner) != 0)) return;
                if (!sceneSeen) frozenBefore = gd.chara[pyrel].doa == (int)Setting.Doa.doa_Shokei && gd.baseData.day == 2;
                sceneSeen = true;
            };
            bool ok = loop.Play(120_000);
            Assert.True(ok, "seed " + seed + ":\n" + s.Play.Watch.Dump());
            Assert.Empty(loop.Faults);
            Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
            Assert.True(audit.Count == 0, audit.Report()); // no placeholder drawn in the loop
            return (Seen: sceneSeen, FrozenBefore: frozenBefore, loop.Outcome, loop.LastDay, States: loop.States.ToList(),
                Ind: gd.baseData.sce_ind_flg[Slot]);
        }, r => r.Seen, "LuNet's morning after Pyrel's cold sleep");
        Assert.True(run.FrozenBefore, "the morning scene came before Pyrel's cold sleep or on another day");
        Assert.Equal(Ravud.end_Special7, run.Outcome);
        Assert.Equal(2, run.LastDay);
        Assert.Contains(GameData.gs_EndAtNight, run.States);
        Assert.Equal(2, run.Ind & 2);
    }

    /// <summary>
    /// Pyrel's fifth event in real play: the first morning of a loop that meets its gate (loop 60, two Kelmir of eight,
    /// Pyrel and the player), saved into a slot, loaded back and played by keys alone to the next loop's set-up. A seed
    /// is sought, in a bounded range, whose loop the Kelmir win with Pyrel and the player awake.
    /// </summary>
    [Fact]
    public void A_kelmir_loop_with_pyrel_plays_the_first_arc_and_won_the_ending_into_the_result()
    {
        const int slot = 79;
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, seed =>
        {
            using var devLog = new DevLogCapture();
            var log = devLog.Lines;
            using var s = new GameSession(seed);
            s.LoadStage(SceneStage.For("Pyrel5Scenario")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
            var gd = s.Gd;
            var loop = new LoopRun(s);
            var audit = new DrawnTextAudit();
            bool arcBeforeNight2 = false;
            var inner = s.Play.Player;
            s.Play.Player = frame =>
            {
                inner?.Invoke(frame);
                if (gd.baseData.loop != loop.StartLoop) return;
                audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
                if (gd.baseData.day == 1 && (gd.baseData.sce_ind_flg[slot] & 0x100) != 0) arcBeforeNight2 = true;
            };
            bool ok = loop.Play(200_000);
            Assert.True(ok, "seed " + seed + ":\n" + s.Play.Watch.Dump());
            Assert.Empty(loop.Faults);
            Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
            Assert.True(audit.Count == 0, audit.Report());
            return (loop.Outcome, Ind: gd.baseData.sce_ind_flg[slot], Arc: arcBeforeNight2, States: loop.States.ToList());
        }, r => r.Outcome == Ravud.end_KelmirWinWithPlayer && (r.Ind & 0x6) == 0x6,
            "a loop the Kelmir win with Pyrel and the player awake");
        _ = seed;
        Assert.True(run.Arc, "the first arc played on day 1");
        Assert.Equal(0x100, run.Ind & 0x100);
        // the decided loop's end went through the event's own scene into the result
        int end = run.States.IndexOf(GameData.gs_EndScene);
        Assert.True(end > 0 && run.States.IndexOf(GameData.gs_Result) > end, string.Join(",", run.States));
    }
}
