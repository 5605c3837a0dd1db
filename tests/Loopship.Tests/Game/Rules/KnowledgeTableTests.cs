using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class KnowledgeTableTests
{
    // Seats: 0 crew, 1 engineer, 2 Kelmir, 3 Kelmir, 4 crew, 5 crew.
    private static RulesFixture Loop() => new(5, 1, 7, 7, 5, 5);

    [Fact]
    public void IsY_on_a_role_with_one_slot_pins_the_holder_and_drops_an_old_exclusion()
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        t[1] = 0b000001; // person 0 was excluded from the engineer slot
        Ravud.IsY(1, 0, t);
        Assert.Equal((ushort)(f.G.kt_allNo & ~1), t[1]);
        for (int s = 0; s < 6; s++)
            if (s != 1) Assert.Equal(1, t[s] & 1);
    }

    [Fact]
    public void IsY_on_a_shared_role_for_someone_excluded_from_all_its_slots_is_a_contradiction()
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        t[2] = t[3] = 0b010000; // person 4 cannot be either Kelmir
        Ravud.IsY(7, 4, t);
        for (int s = 0; s < 6; s++) Assert.Equal(0b010000, t[s] & 0b010000);
        Assert.True(Ravud.CheckMujunTable(t));
    }

    [Theory]
    [InlineData(0)] // no role
    [InlineData(8)] // the bug is not dealt in this loop
    public void IsY_of_a_role_without_slots_excludes_the_person_everywhere(int yaku)
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        Ravud.IsY(yaku, 5, t);
        Assert.All(t, row => Assert.Equal(0b100000, row));
        Assert.False(Ravud.CheckNotY(yaku, 5, t)); // no slot of that role to read
    }

    [Fact]
    public void CheckNotY_reads_the_first_slot_of_the_role()
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        t[2] = 0b1; // first Kelmir slot excludes 0, the second does not
        Assert.True(Ravud.CheckNotY(7, 0, t));
        t[2] = 0; t[3] = 0b1;
        Assert.False(Ravud.CheckNotY(7, 0, t));
    }

    [Fact]
    public void CheckPeople_is_true_for_everybody_without_hostile_slots()
    {
        using var f = new RulesFixture(5, 1, 2, 5);
        var t = new List<ushort>(new ushort[4]);
        for (int p = 0; p < 4; p++) Assert.True(Ravud.CheckPeople(p, t));
    }

    [Fact]
    public void IsWhite_IsBlack_and_IsYAfter_set_and_clear_by_side()
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        Ravud.IsWhite(4, t);
        Assert.True(Ravud.CheckPeople(4, t));
        Assert.Equal(new ushort[] { 0, 0, 16, 16, 0, 0 }, t);
        Ravud.IsBlack(2, t);
        Assert.Equal(new ushort[] { 4, 4, 16, 16, 4, 4 }, t);
        Ravud.IsYAfter(7, 4, t);
        Assert.Equal(new ushort[] { 4, 4, 0, 0, 4, 4 }, t);
    }

    [Fact]
    public void Clear_and_pile_stay_inside_their_bounds()
    {
        using var f = Loop();
        var empty = new List<ushort>();
        Ravud.ClearTable(empty);
        Assert.Empty(empty);
        var a = new List<ushort>(new ushort[8]);
        var b = Enumerable.Repeat((ushort)3, 8).ToList();
        Ravud.PileTableOR(a, b);
        Assert.Equal(new ushort[] { 3, 3, 3, 3, 3, 3, 0, 0 }, a); // only the first n rows
        Ravud.ClearTable(a);
        Assert.All(a, r => Assert.Equal(0, r));
    }

    [Fact]
    public void A_seat_outside_the_table_never_sets_a_wrapped_bit()
    {
        using var f = Loop();
        var t = new List<ushort>(new ushort[6]);
        Ravud.IsNotY(7, -1, t);
        Ravud.IsBlack(-17, t);
        Ravud.IsWhite(40, t);
        Assert.All(t, r => Assert.Equal(0, r));
    }
}

[Collection(GlobalStateCollection.Name)]
public class ConsistencyTests
{
    [Fact]
    public void CheckMujunTable_true_for_a_row_of_everybody_even_when_each_person_has_a_slot()
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        var t = new List<ushort>(new ushort[4]);
        t[0] = f.G.kt_allNo;
        Assert.True(Ravud.CheckMujunTable(t));
        t[0] = 0b0111;
        Assert.False(Ravud.CheckMujunTable(t));
    }

    [Fact]
    public void CheckMujunTable_of_two_tables_pools_both_with_the_public_one()
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        var a = new List<ushort> { 0b0001, 0, 0, 0 };
        var b = new List<ushort> { 0, 0b0001, 0b0001, 0 };
        f.G.knowTable[3] = 0b0001; // person 0 now excluded from all four slots
        Assert.False(Ravud.CheckMujunTable(a));
        Assert.True(Ravud.CheckMujunTable(a, b));
    }

    [Fact]
    public void A_Kelmir_private_table_does_not_make_its_fellow_certainly_Kelmir()
    {
        using var f = new RulesFixture(5, 1, 7, 7, 5, 5);
        var own = f[2].i_knowTable;
        Assert.False(Ravud.CheckRavud(own, 3, -1)); // the fellow is excluded from the asker's own Kelmir slot
        Assert.False(Ravud.CheckNotRavud(own, 3, -1)); // but not from its own one
        Assert.True(Ravud.CheckNotFox(own, 3, -1)); // no bug dealt: nothing can fail
    }

    [Fact]
    public void CheckMujunFromRavudNum_counts_an_unknown_removal_only_for_255()
    {
        // Five seats, two Kelmir (3, 4), both publicly certain: two of five awake is not yet half.
        using var f = new RulesFixture(5, 5, 5, 7, 7);
        var t = new List<ushort> { 0b11000, 0b11000, 0b11000, 0, 0 };
        Assert.True(Ravud.CheckRavud(t, 3, -1));
        Assert.False(Ravud.CheckMujunFromRavudNum(t, -1, -1));
        // With one more person gone tonight they would be half of four.
        Assert.True(Ravud.CheckMujunFromRavudNum(t, 255, -1));
        Assert.True(Ravud.CheckMujunFromRavudNum(t, 0, -1));
        // Removing one of the certain Kelmir tonight leaves one of four: still undecided.
        Assert.False(Ravud.CheckMujunFromRavudNum(t, 3, -1));
    }

    [Fact]
    public void CheckHatan_is_false_for_someone_already_discredited()
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        f.G.rate[1] = 0f;
        f[1].p_rate[2] = 1f;
        f.G.rate[2] = 0f;
        Assert.False(Ravud.CheckHatan(1, true));
        f.G.rate[1] = 0.5f;
        Assert.True(Ravud.CheckHatan(1, false)); // certain where the public finds it impossible
    }

    [Fact]
    public void ReportTest_with_cidOnly_never_gives_the_partner_codes()
    {
        using var f = new RulesFixture(5, 1, 7, 7, 5, 5);
        f.Rebuild();
        for (int tgt = 0; tgt < 6; tgt++)
            foreach (bool isY in new[] { true, false })
            {
                int code = Ravud.ReportTest(2, [7], tgt, isY, (List<ushort>?)null, -1, true);
                Assert.True(code == 1 || code == -3, $"code {code}");
            }
    }

    [Fact]
    public void ReportTest_refuses_a_report_against_the_public_table()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        Ravud.IsNotY(7, 3, f.G.knowTable); // seat 3 publicly cannot be the Kelmir
        Assert.Equal(-3, Ravud.ReportTest(2, [7], 3, true, (List<ushort>?)null, -1, true));
        Assert.Equal(1, Ravud.ReportTest(2, [7], 3, false, (List<ushort>?)null, -1, true));
    }

    [Fact]
    public void COTest_refuses_a_claim_the_public_table_rules_out()
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        Assert.Equal(1f, Ravud.COTest(1, 3));
        Ravud.IsNotY(1, 3, f.G.knowTable);
        Ravud.IsNotY(5, 3, f.G.knowTable);
        Ravud.IsNotY(7, 3, f.G.knowTable);
        Assert.Equal(-1f, Ravud.COTest(1, 3));
    }

    [Fact]
    public void CheckRavudOrElse_settles_a_person_only_once_the_table_does()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 6);
        f.Rebuild();
        Assert.Equal(1, Ravud.CheckRavudOrElse(2));
        Ravud.IsY(7, 2, f.G.knowTable);
        f.Rebuild();
        Assert.Equal(2, Ravud.CheckRavudOrElse(2));
        Assert.Equal(6, Ravud.CheckRavudOrElse(0)); // certainly not a Kelmir now, nothing else known
    }
    [Theory]
    [InlineData(false, 1)] // one certain non-Kelmir engineer claimer: nothing beyond the true count
    [InlineData(true, 2)]  // a second one is a liar beyond the count and uses up the AC adherent
    public void CheckRavudOrElse_names_the_undecided_Kelmir_once_cleared_liars_use_up_the_others(bool secondCleared, int expected)
    {
        // Seats: 0 crew, 1 engineer, 2 Kelmir, 3 AC adherent, 4 crew, 5 crew; 1 and 3 claim engineer.
        using var f = new RulesFixture(5, 1, 7, 6, 5, 5);
        var g = f.G;
        g.chara[1].p_yaku = 1;
        g.chara[3].p_yaku = 1;
        Ravud.IsNotY(7, 1, g.knowTable);
        if (secondCleared) Ravud.IsNotY(7, 3, g.knowTable);
        g.rateTbl.Clear();
        Ravud.AddRateTable(g.rateTbl, g.knowTable, 1f);
        Assert.Equal(expected, Ravud.CheckRavudOrElse(2));
        Assert.Equal(6, Ravud.CheckRavudOrElse(1)); // certainly not a Kelmir, nothing else known
    }

    [Theory]
    [InlineData(1, 0b1001, true)]  // the engineer slot belongs to a claimer: only the crew slots count
    [InlineData(5, 0b1001, false)] // the engineer presents as crew: its slot counts too
    [InlineData(5, 0b1011, true)]
    public void CheckNotTrue_for_a_crew_presenter_counts_the_human_slots_of_crew_presenters(int engPublic, int slotsExcluded, bool expected)
    {
        // Seats: 0 crew, 1 engineer, 2 Kelmir, 3 crew; seat 2 presents as crew.
        using var f = new RulesFixture(5, 1, 7, 5);
        f.G.chara[1].p_yaku = engPublic;
        var t = new List<ushort> { 0, 0, 0, 0 };
        for (int s = 0; s < 4; s++)
            if ((slotsExcluded >> s & 1) != 0) t[s] |= 1 << 2;
        Assert.Equal(expected, Ravud.CheckNotTrue(t, 2, -1));
    }
}
