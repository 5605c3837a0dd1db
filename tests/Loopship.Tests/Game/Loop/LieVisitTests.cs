using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class LieVisitTests
{
    private static (RulesFixture f, RSUsoScenario sc) Store(params int[] roles)
    {
        var f = new RulesFixture(roles);
        f.Rebuild();
        var g = f.G;
        g.baseData.loop = 8;
        g.baseData.day = 2;
        g.baseData.sce_all_flg = GameData.saf_MoveRoomHintShown;
        Ravud.MakeYakuAliveNum(g);
        g.SetState(GameData.gs_Night);
        var sc = new RSUsoScenario();
        sc.SetParam(139);
        return (f, sc);
    }

    [Theory]
    [InlineData(8, 5, true)]
    [InlineData(7, 5, false)] // loops up to 7
    [InlineData(8, 3, false)] // three or fewer awake
    public void The_lie_visit_opens_from_loop_8_with_more_than_three_awake(int loop, int awake, bool opens)
    {
        var (f, sc) = Store(5, 5, 5, 5, 7);
        using var _ = f;
        var g = f.G;
        g.baseData.loop = (ushort)loop;
        for (int s = awake; s < 5; s++) f.Remove(s, Setting.Doa.doa_Shokei, 0);
        Ravud.MakeYakuAliveNum(g);
        Assert.Equal(opens, sc.CanOpen(g));
    }

    [Fact]
    public void A_human_visitor_accuses_the_highest_seat_it_caught_lying()
    {
        var (f, sc) = Store(5, 5, 5, 5, 7, 5);
        using var _ = f;
        var g = f.G;
        for (int s = 0; s < 6; s++) { f[1].p_rate[s] = 0.5f; f[0].p_rate[s] = 0.5f; }
        f[1].buf[11] = (1 << 2) | (1 << 4);
        Assert.Equal(4, RSUsoScenario.ChooseAccused(g, 1));
        f[1].buf[11] = 0;
        Assert.Equal(-1, RSUsoScenario.ChooseAccused(g, 1));
    }

    [Fact]
    public void Seeing_through_a_false_accusation_never_drops_below_its_floor()
    {
        var (f, sc) = Store(5, 7, 5, 5, 5);
        using var _ = f;
        f.Abil(0, Setting.E_abil.ab_Sence, 0f);
        f.Abil(1, Setting.E_abil.ab_Stealth, 1f);
        Assert.True(RSUsoScenario.SeeThroughChance(f.G, 1) >= 0.001f);
        Assert.InRange(RSUsoScenario.SeeThroughChance(f.G, 1), 0.001f, 0.25f * 2f + 0.001f);
    }

    [Fact]
    public void Vesa_never_makes_a_false_accusation_and_no_liar_visits_a_Kelmir_player()
    {
        var (f, sc) = Store(5, 7, 5, 5, 5);
        using var _ = f;
        var g = f.G;
        var v = f[1];
        v.i_rate[0] = 0.8f;
        v.p_rate[0] = 0.8f;
        v.i_ravudRate[0] = 0f;
        f[0].p_trust[1] = 0.9f;
        v.i_trust[0] = 0.9f;
        v.friendship[0] = 0.9f;
        v.id = 1; // Vesa
        for (int seed = 0; seed < 20; seed++)
        {
            Util.SetRand(seed);
            Assert.Equal(0f, sc.CalTaste(g, 1, -1));
        }
        v.id = 2;
        f[0].i_yaku = 7;
        for (int seed = 0; seed < 20; seed++)
        {
            Util.SetRand(seed);
            Assert.Equal(0f, sc.CalTaste(g, 1, -1));
        }
        f[0].i_yaku = 5;
        bool offered = false;
        for (int seed = 0; seed < 40 && !offered; seed++)
        {
            Util.SetRand(seed);
            offered = sc.CalTaste(g, 1, -1) > 0f;
        }
        Assert.True(offered);
    }

    [Fact]
    public void The_pins_hold_only_after_the_accusation_and_close_takes_them_back()
    {
        var (f, sc) = Store(5, 7, 5, 5, 5);
        using var _ = f;
        var g = f.G;
        f[0].p_rate[1] = 0.5f;
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = 139;
        sd.mainP = 1;
        sd.targetP = 3;
        sc.CalcBias(g, ref sd);
        Assert.Equal(0, f[1].buf[13]);
        sd.flg |= NightVisitScenario.sof_VisitDone;
        f[1].buf[5] = 1 << 3;
        sc.CalcBias(g, ref sd);
        Assert.Equal(0f, g.b_love_max[3][1]);
        Assert.Equal(0.55f, g.b_trust_min[0][1]);
        Assert.Equal(1, f[1].buf[13] & 1);
        Assert.NotEqual(0, g.peopleFlg[10] & (1 << 3));
        sc.Close(g, ref sd);
        Assert.Equal(0, f[1].buf[5] & (1 << 3));
        Assert.Equal(0, f[1].buf[13] & 1);
    }
}
