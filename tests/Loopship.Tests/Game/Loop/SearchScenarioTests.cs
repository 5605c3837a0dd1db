/*
 * Checks SearchScenario, the planner that picks which scenario to steer the next loop toward.
 * Initialize fills sc with aims, each with a power and its own IsGot and CanGet tests; Select
 * draws among the eligible ones by power and copies the winner's settings into the planner's
 * fields, and Delete empties the list. Progress prepares the store and Planner the object. Data
 * and SearchScenario.Aims are static, so what one test writes there can reach the next.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class SearchScenarioTests
{
    /// <summary>
    /// A store with no story flags and full resources, so that resource costs shut out no aim. The
    /// charm goes into the static Data.Chara entry of character 0, not into the returned fixture.
    /// </summary>
    private static RulesFixture Progress(int loop, float charm)
    {
        var f = new RulesFixture(5, 5, 7);
        var img = f.G.baseData;
        img.loop = (ushort)loop;
        img.sce_all_flg = 0;
        Array.Clear(img.s_chara_all_flg);
        Array.Fill(img.s_chara_resource, (byte)255);
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = charm;
        return f;
    }

    private static SearchScenario Planner()
    {
        SearchScenario.Aims = null;
        var p = new SearchScenario();
        p.Initialize();
        return p;
    }

    /// <summary>
    /// Gives positions in sc, not scenario ids: position 1, for example, holds scenario 36. The
    /// resource cost that Select also checks is left out here.
    /// </summary>
    private static List<int> Reachable(SearchScenario p, GameData gd)
        => Enumerable.Range(0, p.sc.Count).Where(i => !p.sc[i].IsGot(gd) && p.sc[i].CanGet(gd)).ToList();

    [Theory]
    [InlineData(1, 0.5f, "0,1,4,5,6,9,10,13,25,30,31,38,39,40,44,51,53,54,55", 15.01f)]
    [InlineData(30, 0.5f, "0,2,4,5,6,9,10,13,25,31,33,38,39,40,44,49,51,53,54,55", 21.51f)]
    public void With_no_progress_the_reachable_aims_and_their_power_are_known(int loop, float charm, string aims, float power)
    {
        using var f = Progress(loop, charm);
        var p = Planner();
        Assert.Equal(57, p.sc.Count);
        var got = Reachable(p, f.G);
        Assert.Equal(aims, string.Join(",", got));
        Assert.Equal(power, got.Sum(i => p.sc[i].power), 3);
    }

    [Fact]
    public void At_a_charm_of_exactly_029_neither_of_wylos_charm_clauses_holds()
    {
        using var f = Progress(30, 0.29f);
        var p = Planner();
        Assert.False(p.sc[1].CanGet(f.G));  // loop 30 and charm not below 0.29
        Assert.False(p.sc[2].CanGet(f.G));  // charm not above 0.29
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = 0.2899f;
        Assert.True(p.sc[1].CanGet(f.G));
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = 0.2901f;
        Assert.True(p.sc[2].CanGet(f.G));
    }

    [Fact]
    public void Dovans_high_notes_are_read_on_the_whole_word()
    {
        using var f = Progress(1, 0.5f);
        var p = Planner();
        Assert.False(p.sc[19].CanGet(f.G));
        f.G.baseData.s_chara_all_flg[3] = 1UL << 33;
        Assert.True(p.sc[19].CanGet(f.G));
        Assert.True(p.sc[41].IsGot(f.G));
        f.G.baseData.s_chara_all_flg[3] = 1UL << 1; // a 32-bit shift of 33 would read bit 1
        Assert.False(p.sc[19].CanGet(f.G));
        Assert.False(p.sc[41].IsGot(f.G));
    }

    [Fact]
    public void A_fresh_planner_that_draws_nothing_keeps_its_defaults_and_after_delete_nothing_is_drawn()
    {
        using var f = Progress(1, 0.5f);
        var p = new SearchScenario();
        Assert.False(p.Select(f.G));
        // Without Initialize there are no aims, so Select fails and leaves the fields as
        // constructed; 255 as scenarioId means that nothing was chosen. After Delete, a failed
        // Select likewise keeps the previous choice.
        Assert.Equal((255, 15, 2, 5, 0u, 0u), (p.scenarioId, p.ninzu, p.gmin, p.gmax, p.badYaku, p.goodYaku));
        Assert.Empty(p.needYaku);
        p.Initialize();
        Assert.True(p.Select(f.G));
        int id = p.scenarioId;
        p.Delete();
        Assert.Empty(p.sc);
        Assert.False(p.Select(f.G));
        Assert.Equal(id, p.scenarioId);
    }

    [Fact]
    public void With_every_real_aim_seen_only_the_catch_all_is_drawn()
    {
        using var f = Progress(90, 0.5f);
        Array.Fill(f.G.baseData.s_chara_all_flg, ulong.MaxValue);
        f.G.baseData.sce_all_flg = ulong.MaxValue;
        var p = Planner();
        Assert.Equal(new[] { 0 }, Reachable(p, f.G));
        Assert.True(p.Select(f.G));
        Assert.Equal((0, 9, 2, 5, 1u, 0u), (p.scenarioId, p.ninzu, p.gmin, p.gmax, p.badYaku, p.goodYaku));
        Assert.Empty(p.needYaku);
        Assert.Empty(p.kinsiYaku);
    }

    /// <summary>
    /// The draw is scaled by the total power, and an aim is taken once the running sum is greater
    /// than that value. A draw of 0 therefore passes and a draw of 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)] // x equals the only aim's power: not greater, so nothing is chosen
    public void A_single_eligible_aim_is_drawn_unless_the_draw_is_exactly_one(float draw, bool chosen)
    {
        using var f = Progress(90, 0.5f);
        Array.Fill(f.G.baseData.s_chara_all_flg, ulong.MaxValue);
        f.G.baseData.sce_all_flg = ulong.MaxValue;
        var p = Planner();
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(draw));
        Assert.Equal(chosen, p.Select(f.G));
        Assert.Equal(chosen ? 0 : 255, p.scenarioId);
    }

    [Fact]
    public void A_draw_of_zero_takes_the_first_eligible_aim_and_the_lists_are_copies()
    {
        using var f = Progress(1, 0.5f);
        var p = Planner();
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0f));
        Assert.True(p.Select(f.G));
        Assert.Equal(0, p.scenarioId);
        // The total power at loop 1 is 15.01, of which the first aim has 0.01. This draw scales to
        // about 0.0115, just past the first aim and inside the second.
        using var __ = ScriptedRandomSource.Install(new ScriptedRandomSource(0.01f / 15.01f + 0.0001f));
        Assert.True(p.Select(f.G));
        Assert.Equal(36, p.scenarioId); // the next eligible aim, Wylo's loop-end scene
        Assert.Equal(new[] { 1 }, p.needYaku);
        p.needYaku.Add(7);
        Assert.Equal(new[] { 1 }, p.sc[1].needYaku);
    }

    [Theory]
    [InlineData(127, false)]
    [InlineData(128, true)] // equal to the cost passes
    public void An_aim_whose_first_main_character_lacks_the_resource_is_not_drawn(byte resource, bool eligible)
    {
        using var f = Progress(90, 0.5f);
        Array.Fill(f.G.baseData.s_chara_all_flg, ulong.MaxValue);
        f.G.baseData.sce_all_flg = ulong.MaxValue;
        // Data.Scenario is shared by the whole run, so the two values changed below are kept and
        // put back in finally.
        var sc = Data.Scenario[80];
        uint keepMain = sc.selMainFlg;
        float keepEat = sc.eatMain;
        try
        {
            sc.selMainFlg = 1u << 1; // Vesa
            // The cost is a share of 255, so 128 / 255 asks for 128 points: 127 falls short and
            // 128 is just enough.
            sc.eatMain = 128f / 255f;
            f.G.baseData.s_chara_resource[1] = resource;
            SearchScenario.Aims = () => new[]
            {
                new SearchScenario.SearchContents { scenarioId = 80, power = 1f, pMin = 9 },
            };
            // Built directly and not through Planner, which would reset Aims to null and bring
            // back the built-in list in place of the single aim set above.
            var p = new SearchScenario();
            p.Initialize();
            Assert.Equal(eligible, p.Select(f.G));
        }
        finally
        {
            SearchScenario.Aims = null;
            sc.selMainFlg = keepMain;
            sc.eatMain = keepEat;
        }
    }
}
