using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Pyrel's third event in real play: nightfall after the first day's vote put Pyrel into cold sleep, the stage saved
/// into a slot, loaded back and played on by keys alone through the real frames (the night, the next morning's scene,
/// its nightfall), the stall watch on, to the next loop's set-up.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PyrelMorningPlayTests
{
    private const int Slot = 78;

    /// <summary>Seeds tried from the fixture's: the night's victim must leave the four the morning needs awake.</summary>
    private const int SeedsTried = 40;

    [Fact]
    public void Pyrel_put_into_cold_sleep_brings_lunets_morning_and_the_loop_ends_at_nightfall()
    {
        var tried = new List<string>();
        for (int seed = SceneFixture.Seed; seed < SceneFixture.Seed + SeedsTried; seed++)
        {
            var log = new List<string>();
            var (enabled, sink) = (DevLog.Enabled, DevLog.Sink);
            DevLog.Enabled = true;
            DevLog.Sink = log.Add;
            try
            {
                using var s = new GameSession(seed);
                s.LoadStage(SceneStage.For("Pyrel3Scenario:night1")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
                var gd = s.Gd;
                var run = new LoopRun(s);
                int pyrel = gd.personFromId[8];
                bool sceneSeen = false, frozenBefore = false;
                var audit = new DrawnTextAudit();
                var inner = s.Play.Player;
                s.Play.Player = frame =>
                {
                    inner?.Invoke(frame);
                    if (gd.baseData.loop == run.StartLoop)
                        audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
                    if (gd.baseData.loop != run.StartLoop || gd.baseData.state != GameData.gs_MorningScene) return;
                    if (!sceneSeen) frozenBefore = gd.chara[pyrel].doa == (int)Setting.Doa.doa_Shokei && gd.baseData.day == 2;
                    sceneSeen = true;
                };
                bool ok = run.Play(60_000);
                Assert.True(ok, "seed " + seed + ":\n" + s.Play.Watch.Dump());
                Assert.Empty(run.Faults);
                Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
                if (!sceneSeen)
                {
                    tried.Add($"seed {seed}: outcome {run.Outcome} on day {run.LastDay}");
                    continue;
                }
                Assert.True(frozenBefore, "the morning scene came before Pyrel's cold sleep or on another day");
                Assert.Equal(Ravud.end_Special7, run.Outcome);
                Assert.Equal(2, run.LastDay);
                Assert.Contains(GameData.gs_EndAtNight, run.States);
                Assert.Equal(2, gd.baseData.sce_ind_flg[Slot] & 2);
                Assert.True(audit.Count == 0, audit.Report()); // no placeholder drawn in the loop
                return;
            }
            finally { (DevLog.Enabled, DevLog.Sink) = (enabled, sink); }
        }
        Assert.Fail("no seed brought LuNet's morning:\n" + string.Join("\n", tried));
    }
}
