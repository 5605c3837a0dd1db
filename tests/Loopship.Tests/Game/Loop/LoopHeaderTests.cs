using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

/// <summary>When the loop's scenarios may open, on small stores.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopHeaderTests
{
    private static T Made<T>(int sid) where T : ScenarioContents, new()
    {
        var sc = new T();
        sc.SetParam(sid);
        return sc;
    }

    [Theory]
    [InlineData(GameData.gs_MakeLoop, 0UL, true)]
    [InlineData(GameData.gs_MakeLoop, GameData.sf_TutorialLoop, false)]
    [InlineData(GameData.gs_PreStart, 0UL, false)]
    public void The_set_up_opens_in_its_state_unless_a_tutorial_owns_the_loop(int state, ulong sceFlg, bool opens)
    {
        using var f = new RulesFixture(5, 5, 7);
        f.G.baseData.sce_flg = sceFlg;
        f.G.SetState(state);
        Assert.Equal(opens, Made<MakeLoopScenario>(8).CanOpen(f.G));
        // The casting has no such gate.
        f.G.SetState(GameData.gs_PreStart);
        Assert.True(Made<PreStartScenario>(14).CanOpen(f.G));
    }

    [Theory]
    [InlineData(1, true, 0UL, true)]
    [InlineData(2, true, 0UL, false)]
    [InlineData(1, false, 0UL, false)]
    [InlineData(1, true, GameData.sf_LoopOwned, false)]
    public void The_opening_needs_day_1_the_events_and_a_loop_nobody_owns(int day, bool eventsOpen, ulong sceFlg, bool opens)
    {
        using var f = new RulesFixture(5, 5, 7);
        f.G.baseData.day = (byte)day;
        f.G.baseData.sce_all_flg = eventsOpen ? GameData.saf_EventsOpen : 0;
        f.G.baseData.sce_flg = sceFlg;
        f.G.SetState(GameData.gs_Morning);
        Assert.Equal(opens, Made<OPScenario>(135).CanOpen(f.G));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_own_room_opens_at_night_once_the_story_opened_it(bool roomOpen, bool opens)
    {
        using var f = new RulesFixture(5, 5, 7);
        f.G.baseData.sce_all_flg = roomOpen ? GameData.saf_MyRoomOpen : 0;
        f.G.SetState(GameData.gs_Night);
        Assert.Equal(opens, Made<TalkMyroomScenario>(13).CanOpen(f.G));
        Assert.True(Made<MoveScenario>(11).CanOpen(f.G));
    }

    [Theory]
    // Kelmir player, Kelmir Miro: boost; Kelmir player, human Miro: none; bug player: never; both crew: boost.
    [InlineData(7, 7, true)]
    [InlineData(7, 5, false)]
    [InlineData(8, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    public void The_regard_for_Miro_rises_only_when_the_player_and_Miro_stand_on_one_side(int player, int miro, bool boost)
    {
        using var f = new RulesFixture(player, miro, 5, 5);
        var g = f.G;
        // Seat 1 holds Miro.
        Array.Fill(g.personFromId, -1);
        g.chara[1].id = OPScenario.Miro;
        for (int s = 0; s < 4; s++) g.personFromId[g.chara[s].id] = s;
        g.baseData.sce_all_flg = GameData.saf_AfterBugDone;
        g.baseData.loop = 20;
        float before = g.chara[2].i_trust[1];
        Assert.Equal(boost, OPScenario.MiroBoost(g));
        Assert.Equal(boost, (g.baseData.sce_flg & GameData.sf_MiroTrustRaised) != 0);
        if (!boost) Assert.Equal(before, g.chara[2].i_trust[1]);
    }

    [Fact]
    public void Without_Miro_or_before_the_late_loops_there_is_no_boost()
    {
        using var f = new RulesFixture(5, 5, 5, 5);
        var g = f.G;
        g.baseData.sce_all_flg = GameData.saf_AfterBugDone;
        g.baseData.loop = 20;
        Assert.False(OPScenario.MiroBoost(g)); // Miro not cast
        g.chara[1].id = OPScenario.Miro;
        g.personFromId[OPScenario.Miro] = 1;
        g.baseData.loop = 19;
        Assert.False(OPScenario.MiroBoost(g)); // early loop: needs Dovan's step and not the later one
        g.baseData.sce_all_flg |= GameData.saf_Dovan8Done;
        Assert.True(OPScenario.MiroBoost(g));
    }
}
