using Loopship.Content.Events.Telv;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Telvari's third event in real play: a late loop set up for nine with a stay-behind pair of two on the set-up
/// screen, the keys going on through it, on a seed whose loop start draws the event (one in three): the loop is cast
/// by the event and goes on into its first day.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TelvLoopStartPlayTests
{
    private const int Slot = 109;

    // the set-up's counts by role: one engineer, the pair, five crew, one Kelmir
    private static readonly int[] Counts = { 0, 1, 0, 0, 2, 5, 0, 1 };

    private sealed record Run(bool Opened, int State, int[] Cast, int Pair, int Telvari, int Quorl);

    private static Run Play(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(Counts, loop: 30, storyFlags: SceneStage.StoryByBug | GameData.saf_AfterBugDone);
        var gd = s.Gd;
        gd.baseData.s_chara_all_flg[Telv3Scenario.TelvariId] |= 1UL << 2;
        gd.baseData.s_chara_all_flg[Telv3Scenario.MiroId] |= 1UL << 1;
        bool reached = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Discussion, 20000);
        if (!reached) throw new InvalidOperationException("the loop did not reach its discussion\n" + s.Play.Watch.Dump());
        bool opened = (gd.baseData.sce_ind_flg[Slot] & 1) != 0;
        return new Run(opened, gd.baseData.state, gd.chara.Select(c => (int)c.id).ToArray(),
            gd.chara.Count(c => c.i_yaku == (int)Y.y_Lover),
            Telv1Scenario.Seat(gd, Telv3Scenario.TelvariId) is int t && t >= 0 ? gd.chara[t].i_yaku : -1,
            Telv1Scenario.Seat(gd, Telv3Scenario.QuorlId) is int q && q >= 0 ? gd.chara[q].i_yaku : -1);
    }

    [Fact]
    public void A_loop_start_the_event_draws_is_cast_by_it_through_the_real_set_up()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Opened, "a loop start that draws Telvari's third event");
        Assert.True(seed >= SceneFixture.Seed);
        Assert.Equal(9, run.Cast.Length);
        foreach (int id in Telv3Scenario.Cast) Assert.Contains(id, run.Cast);
        Assert.Equal(2, run.Pair);
        Assert.Equal((int)Y.y_Lover, run.Telvari);
        Assert.Equal((int)Y.y_Lover, run.Quorl);
    }
}
