using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The third and fourth loops played by keys through the real frames from their set-up to the next loop.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop34PlayTests
{
    private static readonly int[] Offered = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    // loop, seed, scenario id -> the loop casts its own seven, plays to its result and into the next loop, closed there
    [Theory]
    [InlineData(3, 2, 18)]
    [InlineData(3, 5, 18)]
    [InlineData(4, 2, 19)]
    [InlineData(4, 7, 19)]
    public void A_tutorial_loop_plays_by_keys_from_its_set_up_into_the_next_loop(int loop, int seed, int scenario)
    {
        using var s = new GameSession(seed);
        var run = new LoopRun(s, Offered, loop: loop);
        var audit = new DrawnTextAudit();
        bool opened = false;
        int cast = 0;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var gd = s.Gd;
            if (gd.baseData.loop == loop && gd.sceOn.Exists(r => r.id == scenario)) opened = true;
            if (gd.baseData.loop == loop && gd.madeData) cast = gd.chara.Count;
            audit.Look(s.Host.LastFrame, () => $"loop {gd.baseData.loop} day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
        };
        // Into the next loop: its set-up screen after loop 4, the fourth loop's own first morning after loop 3.
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.loop == loop + 1 && (run.NextLoopReady
            || (s.Gd.baseData.state == GameData.gs_Morning && s.Gd.madeData)), 200_000), s.Play.Watch.Dump());
        Assert.Empty(run.Faults);
        Assert.True(opened);
        Assert.Equal(7, cast);
        Assert.Equal(loop + 1, s.Gd.baseData.loop);
        Assert.DoesNotContain(s.Gd.sceOn, r => r.id == scenario);
        Assert.True(audit.Count == 0, audit.Report());
    }
}
