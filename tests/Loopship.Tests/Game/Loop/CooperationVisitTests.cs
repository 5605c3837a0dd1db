using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class CooperationVisitTests
{
    private static (RulesFixture f, RSKyoryokuScenario sc) Store(int playerRole, int visitorRole)
    {
        var f = new RulesFixture(playerRole, visitorRole, 5, 5, 7);
        var g = f.G;
        var v = f[1];
        v.i_trust[0] = 0.9f;
        v.p_rate[0] = 0.8f;
        v.i_rate[0] = 0.8f;
        v.friendship[0] = 0.8f;
        var sc = new RSKyoryokuScenario();
        sc.SetParam(140);
        return (f, sc);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(7, 7, false)] // fellow Kelmir never offer
    [InlineData(4, 4, false)] // nor fellows of the stay-behind pair
    [InlineData(5, 7, true)]  // a Kelmir may offer to a human player
    public void Fellows_never_offer(int player, int visitor, bool offers)
    {
        var (f, sc) = Store(player, visitor);
        using var _ = f;
        Assert.Equal(offers, sc.CalTaste(f.G, 1, -1) > 0f);
    }

    [Fact]
    public void No_offer_to_an_exposed_player_nor_from_someone_with_a_partner_or_no_belief_in_the_player()
    {
        var (f, sc) = Store(5, 5);
        using var _ = f;
        Assert.True(sc.CalTaste(f.G, 1, -1) > 0f);
        f.G.peopleFlg[9] = 1;
        Assert.Equal(0f, sc.CalTaste(f.G, 1, -1));
        f.G.peopleFlg[9] = 0;
        f[1].buf[7] = 1 << 2;
        Assert.Equal(0f, sc.CalTaste(f.G, 1, -1));
        f[1].buf[7] = 0;
        f[1].i_rate[0] = 0f; // a human-side visitor must privately hold the player genuine
        Assert.Equal(0f, sc.CalTaste(f.G, 1, -1));
    }

    [Theory]
    [InlineData(0UL, 0UL, 0, true)]
    [InlineData(0UL, 0UL, 1 << 2, false)]          // the player has a partner
    [InlineData(GameData.sf_PartnerLost, 0UL, 0, false)]
    [InlineData(0UL, GameData.saf_MoveRoomHintShown, 0, false)] // the hint not shown yet
    public void The_offer_opens_only_for_a_player_without_a_partner(ulong sceFlg, ulong withoutStory, int partner, bool opens)
    {
        var (f, sc) = Store(5, 5);
        using var _ = f;
        var g = f.G;
        g.baseData.sce_all_flg = GameData.saf_MoveRoomHintShown & ~withoutStory;
        g.baseData.sce_flg = sceFlg;
        f[0].buf[7] = (ushort)partner;
        g.SetState(GameData.gs_Night);
        // Dovan (3) sits at seat 3 of the fixture and is one of the visitors.
        Assert.Equal(opens, sc.CanOpen(g));
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0.3f)]
    public void Accepting_pairs_both_ways_and_makes_them_friends(float before)
    {
        var (f, sc) = Store(5, 5);
        using var _ = f;
        var g = f.G;
        f[0].friendship[1] = before;
        f[1].friendship[0] = before;
        RSKyoryokuScenario.Pair(g, 0, 1);
        Assert.Equal((1 << 1, 0, 1 << 0, 0), (f[0].buf[7], f[0].buf[8], f[1].buf[7], f[1].buf[8]));
        var accept = sc.actions[2];
        var sd = new GameData.scenarioData();
        sd.Initialize();
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = 0;
        ad.targetP = 1;
        accept.DoAfter(ref sd, ref ad);
        Assert.Equal(1f, f[0].friendship[1], 4);
        Assert.Equal(1f, f[1].friendship[0], 4);
        Assert.Equal(1f, f[0].p_trust[1], 4);
    }
}
