using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class AttackVisitTests
{
    private static (RulesFixture f, RSOsouScenario sc) Store(int playerRole, int loop, params int[] others)
    {
        var roles = new[] { playerRole }.Concat(others).ToArray();
        var f = new RulesFixture(roles);
        f.Rebuild();
        var g = f.G;
        g.baseData.loop = (ushort)loop;
        g.baseData.sce_all_flg = GameData.saf_MoveRoomHintShown;
        Ravud.MakeYakuAliveNum(g);
        g.SetState(GameData.gs_Night);
        var sc = new RSOsouScenario();
        sc.SetParam(141);
        return (f, sc);
    }

    [Theory]
    [InlineData(7, 12, new[] { 7, 5, 5, 5, 5 }, true)]   // 2 Kelmir among 6 awake: 5 < 6
    [InlineData(7, 12, new[] { 7, 5, 5, 5 }, false)]     // among 5: 2 × 2 + 1 is not below 5
    [InlineData(7, 11, new[] { 7, 5, 5, 5, 5 }, false)]  // loops up to 11
    [InlineData(5, 12, new[] { 7, 7, 5, 5, 5 }, false)]  // the player is no Kelmir
    public void The_attack_visit_opens_for_a_Kelmir_player_in_late_loops_while_the_side_is_short(int player, int loop, int[] others, bool opens)
    {
        var (f, sc) = Store(player, loop, others);
        using var _ = f;
        Assert.Equal(opens, sc.CanOpen(f.G));
    }

    [Fact]
    public void Only_a_fellow_Kelmir_visits_and_never_names_a_fellow()
    {
        var (f, sc) = Store(7, 20, 7, 5, 5, 5, 7);
        using var _ = f;
        var g = f.G;
        Assert.True(sc.CalTaste(g, 1, -1) > 0f);
        Assert.Equal(0f, sc.CalTaste(g, 2, -1));
        f[1].knowledge[5] = Setting.Yakuwari.y_Ravud;
        f[1].knowledge[0] = Setting.Yakuwari.y_Ravud;
        for (int seed = 0; seed < 30; seed++)
        {
            Util.SetRand(seed);
            var (victim, power) = RSOsouScenario.ChooseVictim(g, 1);
            Assert.Contains(victim, new[] { 2, 3, 4 });
            Assert.True(power > 0f);
        }
    }
}
