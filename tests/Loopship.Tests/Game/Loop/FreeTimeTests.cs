using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class FreeTimeTests
{
    private static RulesFixture Crew(int n)
    {
        var f = new RulesFixture(Enumerable.Repeat(5, n).ToArray());
        f.G.SetState(GameData.gs_Night);
        return f;
    }

    private static void Places(RulesFixture f, int seat, ulong like, ulong hate)
    {
        var cd = Data.Chara[f[seat].id];
        cd.likePlace = like;
        cd.hatePlace = hate;
        Data.Chara[f[seat].id] = cd;
    }

    private const ulong AllFreePlaces = ((1UL << 31) - 1) & ~0x1FUL;

    [Fact]
    public void The_night_frees_every_place_up_to_the_last_corridor()
    {
        using var f = Crew(4);
        Assert.Equal(33, f.G.placeUsed.Length);
        f.G.placeUsed[32] = 2;
        Assert.True(MoveScenario.AnyPlaceListed(f.G));
        f.G.SetState(GameData.gs_Night);
        Assert.All(f.G.placeUsed, b => Assert.Equal(255, b));
        Assert.False(MoveScenario.AnyPlaceListed(f.G));
    }

    [Fact]
    public void A_person_who_hates_every_free_place_or_finds_them_taken_cannot_be_placed()
    {
        using var f = Crew(4);
        Places(f, 1, 0, AllFreePlaces);
        Assert.Equal(-1, MoveScenario.DrawPlace(f.G, 1));
        Places(f, 1, 0, AllFreePlaces & ~(1UL << 12));
        Assert.Equal(12, MoveScenario.DrawPlace(f.G, 1));
        f.G.placeUsed[12] = 3;
        Assert.Equal(-1, MoveScenario.DrawPlace(f.G, 1));
        Assert.Equal(-1, MoveScenario.DrawPlace(f.G, -1));
        Assert.Equal(-1, MoveScenario.DrawPlace(f.G, 9));
    }

    [Fact]
    public void A_liked_place_has_three_entries_in_the_draw()
    {
        using var f = Crew(4);
        Places(f, 2, 1UL << 7, AllFreePlaces & ~((1UL << 7) | (1UL << 9)));
        Util.SetRand(5);
        int liked = 0, other = 0;
        for (int i = 0; i < 4000; i++)
        {
            int p = MoveScenario.DrawPlace(f.G, 2);
            if (p == 7) liked++;
            else if (p == 9) other++;
            else Assert.Fail("drew place " + p);
        }
        Assert.InRange(liked / (double)other, 2.6, 3.4);
    }

    [Fact]
    public void Places_outside_the_free_time_range_are_never_drawn()
    {
        using var f = Crew(4);
        Places(f, 1, ulong.MaxValue, 0);
        for (int i = 0; i < 200; i++)
        {
            int p = MoveScenario.DrawPlace(f.G, 1);
            Assert.InRange(p, 5, 30);
        }
    }

    [Theory]
    [InlineData(15, 8)]
    [InlineData(9, 6)]
    [InlineData(6, 5)]
    [InlineData(5, 4)]
    public void The_talk_limit_follows_the_people_of_the_loop(int people, int limit)
    {
        using var f = Crew(people);
        Assert.Equal(limit, TalkScenario.TalkLimit(f.G));
    }

    [Fact]
    public void Talkers_stop_at_the_limit_and_never_include_the_player()
    {
        using var f = Crew(6);
        for (int s = 0; s < 6; s++) Places(f, s, 0, 0);
        var ad = new GameData.actionData();
        ad.Initialize();
        TalkScenario.SelectTalker(f.G, ref ad);
        Assert.InRange(ad.mainP, 1, 5);
        Assert.InRange(ad.targetP, 5, 30);
        Assert.Equal(5f, ad.power, 3); // five talkers of weight 1 + 0.5 × friendship 0
        f.G.peopleFlg[5] = 0b111110; // five engaged: (6 + 9) / 3 = 5
        ad.Initialize();
        TalkScenario.SelectTalker(f.G, ref ad);
        Assert.True(ad.power < 0);
    }

    /// <summary>
    /// Free time ended where nobody meets the player: the arrival's white flash and name banner (put up by the move
    /// map's choice, never faded by a meeting) go with the scene, so nothing stands over the night's choices and the
    /// morning's results; after a meeting (the scene open, the flash long gone) the scene goes as before.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Free_time_ended_at_a_place_leaves_no_flash_or_scene_standing(bool banner, bool scene)
    {
        using var f = Crew(4);
        using var h = new ScreenHarness();
        h.LoadAllGroups();
        f.G.SetState(GameData.gs_AtPlace);
        if (scene)
            foreach (var (kind, layer) in new[] { (Setting.Screen.s_BG, 0u), (Setting.Screen.s_Chara, 20u), (Setting.Screen.s_Interface, 50u) })
                h.Sp.SetScreen(kind, layer, true);
        if (banner) Loopship.Game.Scenario.SceneKit.ShowPlaceBanner(h.Sp);
        MoveScenario.EndFreeTime(f.G);
        h.Frames(90);
        Assert.Empty(h.Sp.scriptQueue);
        Assert.Equal(GameData.gs_SelectEngineer, f.G.baseData.state);
        foreach (uint layer in new uint[] { 0, 20, 50, Loopship.Game.Scenario.SceneKit.PlaceCover, Loopship.Game.Scenario.SceneKit.PlaceName })
            Assert.False(h.Map.ContainsKey(layer), "layer " + layer + " still stands");
    }
}
