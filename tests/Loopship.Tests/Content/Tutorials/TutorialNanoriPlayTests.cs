/*
 * Plays sixth loops headless from one seed after another until a run contains action 6, then
 * checks what that run recorded: its action order, the move map coming up afterwards, the learned
 * bit and the drawn text.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>Miro's night talk on the role claim met in a loop played headless by keys alone, through the real frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialNanoriPlayTests
{
    private sealed record Run(List<int> Ran, bool MapAfterTalk, bool Learned, DrawnTextAudit Audit, string Dump);

    private static Run PlaySixthLoop(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(new int[0], loop: 6, storyFlags: SceneStage.StoryByLoop5);
        var gd = s.Gd;
        var scenario = Data.Scenario.First(x => x is TutorialNanoriScenario);
        var ran = ActionsRun.Record(scenario);
        var audit = new DrawnTextAudit();
        bool map = false;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            // Latches only once action 6 has run, so a move map waiting earlier in the loop does
            // not count.
            if (ran.Contains(6) && img.state == GameData.gs_FreeTime && SceneStage.MapWaits(gd)) map = true;
        };
        // A seed whose talk never comes stops when the loop number passes 6 or the 40000 limit is
        // reached, and its run still returns for the search to reject.
        s.Play.RunUntil(() => map || gd.baseData.loop > 6, 40000);
        return new Run(ran.ToList(), map, (gd.chara[0].allFlg & 1UL) != 0, audit, s.Play.Watch.Dump());
    }

    [Fact]
    public void A_sixth_loop_night_plays_miros_talk_by_keys_and_then_the_move_map()
    {
        var (_, r) = SeedSearch.Find(7, PlaySixthLoop, x => x.Ran.Contains(6), "Miro's talk in the sixth loop", count: 20);
        Assert.True(r.MapAfterTalk, r.Dump);
        // Only the ends of the order are pinned, as the middle depends on the answer picked: 0, 1,
        // 3, 6 passes as well as 0, 1, 2, 5, 6.
        Assert.Equal(0, r.Ran[0]);
        Assert.Equal(1, r.Ran[1]);
        Assert.Equal(6, r.Ran[^1]);
        Assert.True(r.Learned);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }
}
