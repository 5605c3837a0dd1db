using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The tutorial loops from the fifth on played headless by keys alone, through the real frames, into the next loop.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoopsPlayTests
{
    // the loop -> its tutorial's scenario id, the actions that must have run by the loop's end (played on the first seed
    // from 7 on whose loop runs them all)
    [Theory]
    [InlineData(5, 20, new[] { 0, 1, 2 })]
    [InlineData(6, 21, new[] { 0, 1, 2, 5 })]
    [InlineData(7, 22, new[] { 0, 1, 2, 7, 8 })]
    [InlineData(8, 23, new[] { 0, 1, 2, 4, 5, 7, 8, 9, 11, 12 })]
    // ... Dovan refusing the first victim chosen: the choice is made again on another seat
    [InlineData(8, 23, new[] { 0, 1, 2, 4, 5, 7, 8, 9, 10, 11, 12 })]
    [InlineData(9, 24, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(10, 25, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(11, 26, new[] { 0, 1, 2, 4, 5, 7, 8 })]
    // ... the vote choosing Miro, and a night's walk that met him
    [InlineData(11, 26, new[] { 0, 1, 2, 4, 5, 7, 8, 10 })]
    [InlineData(11, 26, new[] { 0, 1, 2, 4, 5, 7, 8, 9 })]
    public void A_tutorial_loop_plays_by_keys_from_its_set_up_into_the_next_loop(int loop, int sid, int[] mustRun)
    {
        var (_, run) = SeedSearch.Find(7, seed => new Run(PlayByKeys(loop, sid, seed)), r => mustRun.All(r.Ran.Contains),
            "actions " + string.Join(",", mustRun), count: 60);
        Assert.All(mustRun, a => Assert.Contains(a, run.Ran));
    }

    private sealed record Run(List<int> Ran)
    {
        public override string ToString() => "ran " + string.Join(",", Ran);
    }

    /// <summary>
    /// The loop played by keys from its set-up on <paramref name="seed"/> into the next loop, checked soundly whatever
    /// its road; the tutorial's actions in the order they ran.
    /// </summary>
    private static List<int> PlayByKeys(int loop, int sid, int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(new int[0], loop: loop, storyFlags: SceneStage.StoryByLoop5);
        var gd = s.Gd;
        using var run = new TutorialKeysRun(s, sid, loop);
        var (ran, states, audit) = (run.Ran, run.States, run.Audit);
        // A victim a fellow refuses is chosen again on the next seat.
        TargetKeys.Attach(s);
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == loop + 1 && gd.baseData.state != GameData.gs_MakeLoop, 80000);
        Assert.True(reached, "seed " + seed + ": " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(1, ran.Count(a => a == 0));
        Assert.DoesNotContain(GameData.gs_PreStart, states);
        Assert.Contains(GameData.gs_Result, states);
        // The loop's tutorial closed with it and does not open again.
        Assert.DoesNotContain(gd.sceOn, r => r.id == sid);
        Assert.False(Data.Scenario[sid].CanOpen(gd));
        Assert.True(audit.Count == 0, audit.Report());
        return ran;
    }
}
