using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class RateTests
{
    [Fact]
    public void An_empty_table_gives_every_person_the_human_share()
    {
        // Seven seats: engineer, doctor, guardian, crew x2, Kelmir, AC adherent: h = 5 human slots.
        using var f = new RulesFixture(1, 2, 3, 5, 5, 7, 6);
        var t = new RateTable();
        for (int p = 0; p < 7; p++)
        {
            float low = -1;
            Assert.Equal(5f / 7f, Ravud.GetRate(p, t, 5, ref low), 5);
            Assert.Equal(5f / 7f, low, 5);
            Assert.Equal(1f / 7f, Ravud.GetRate(p, t, 7), 5);
        }
        Assert.Equal(0f, Ravud.GetRate(0, t, 8)); // no bug dealt
        Assert.Equal(0f, Ravud.GetRate(0, t, 4));
    }

    [Fact]
    public void A_role_closed_in_the_row_gives_zero_whatever_the_column()
    {
        using var f = new RulesFixture(1, 5, 5, 7);
        var t = new RateTable();
        t[2, 3] = 1f; // person 2 cannot be the Kelmir
        Assert.Equal(0f, Ravud.GetRate(2, t, 7));
        Assert.True(Ravud.GetRate(3, t, 7) > 1f / 4f);
    }

    [Fact]
    public void AddRateTable_rounds_near_certainty_to_exactly_one()
    {
        using var f = new RulesFixture(1, 5, 5, 7);
        var t = new RateTable();
        var k = new List<ushort> { 0, 0, 0, 0b0001 };
        Ravud.AddRateTable(t, k, 0.99995f);
        Assert.Equal(1f, t[0, 3]);
        Assert.Equal(0f, t[1, 3]);
        Assert.Equal(0f, Ravud.GetRate(0, t, 7));
    }

    [Fact]
    public void Column_totals_follow_every_write()
    {
        using var f = new RulesFixture(1, 5, 5, 7);
        var t = new RateTable();
        float before = Ravud.GetRate(3, t, 7);
        t[0, 3] = 1f;
        t[1, 3] = 1f;
        float after = Ravud.GetRate(3, t, 7);
        Assert.True(after > before);
        t.Clear();
        Assert.Equal(before, Ravud.GetRate(3, t, 7));
    }

    [Fact]
    public void Public_role_zero_reads_the_claim()
    {
        using var f = new RulesFixture(1, 5, 5, 7);
        f.Claim(3, 1); // the Kelmir claims engineer
        var t = new RateTable();
        Assert.Equal(Ravud.GetRate(3, t, 1), Ravud.GetRate(3, t, 0));
    }

    [Fact]
    public void Without_claims_the_rebuild_gives_everybody_the_human_share()
    {
        using var f = new RulesFixture(1, 2, 3, 5, 5, 5, 7, 7, 6);
        f.Rebuild();
        for (int p = 0; p < 9; p++)
        {
            Assert.Equal(6f / 9f, f.G.rate[p], 4);
            Assert.Equal(6f / 9f, f.G.lowrate[p], 4);
        }
        Assert.True(f.G.madeRateOnce);
        Assert.False(f.G.rateError);
    }

    [Fact]
    public void A_certain_claimer_reports_become_public_fact()
    {
        // Seat 1 is the only engineer; once its claim is certain, its public table goes into the public one.
        using var f = new RulesFixture(5, 1, 5, 7, 5);
        f.Claim(1, 1);
        Ravud.IsNotY(7, 0, f[1].p_knowTable); // seat 1 reports seat 0 human
        for (int s = 0; s < 5; s++) if (s != 1) Ravud.IsNotY(1, s, f.G.knowTable);
        f.Rebuild();
        Assert.Equal(1f, f.G.rate[1]);
        f.Rebuild();
        for (int s = 0; s < 5; s++)
            Assert.Equal(f.G.knowTable[s] | f[1].p_knowTable[s], f.G.knowTable[s]);
        Assert.Equal(1f, f.G.rateTbl[0, 3]);
    }

    [Fact]
    public void A_claim_that_breaks_on_the_reports_restarts_with_the_claimer_black()
    {
        // Two engineer claimers; the true engineer (1) is pinned publicly, so the false one (3) cannot be it.
        using var f = new RulesFixture(5, 1, 5, 7, 5);
        f.Claim(1, 1);
        f.Claim(3, 1);
        f.G.rate[1] = 1f; // last rebuild made it certain
        Ravud.IsY(1, 1, f[1].p_knowTable);
        f.G.knowTable[1] = (ushort)(f.G.kt_allNo & ~0b10);
        f.Rebuild();
        Assert.Equal(0f, f.G.rate[3]);
        Assert.True(f.G.makeRateTime <= Ravud.MakeRatePassCap(5));
    }

    [Fact]
    public void Passes_stop_after_the_count_runs_out()
    {
        using var f = new RulesFixture(5, 1, 2, 5, 7, 7, 6, 5, 5);
        f.Claim(4, 1);
        f.Claim(1, 1);
        f.Claim(2, 2);
        f.Claim(5, 2);
        f.G.makeRateTime = 10; // only one more pass may run
        f.G.madedPerson = 0;
        Ravud.MakeTLerNum(f.G);
        f.G.CopyToTempRate();
        Ravud.MakeRate(f.G);
        Assert.True(Ravud.LastMakeRatePasses <= 1 + 9); // one pass plus at most one restart per person
        Assert.True(f.G.madeRateOnce);
    }

    [Fact]
    public void A_restart_that_settles_nothing_stops_at_the_ceiling()
    {
        // Seat 3 presents as the Kelmir while the certain engineer (1) says it is not: every pass finds its
        // claim impossible, marks it black in the snapshot (which does not touch the Kelmir slot) and restarts.
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        f.Claim(1, 1);
        Ravud.IsNotY(7, 3, f[1].p_knowTable);
        Ravud.IsY(1, 1, f.G.knowTable);
        f.Claim(3, 7);
        f.Rebuild();
        Assert.Equal(Ravud.MakeRatePassCap(5), Ravud.LastMakeRatePasses);
        Assert.Equal(1f, f.G.rate[1]);
        Assert.Equal(0f, f.G.rate[3]);
    }

    [Fact]
    public void Two_attacked_Kelmir_alone_set_the_error_mark()
    {
        using var f = new RulesFixture(5, 5, 7, 7, 5, 5, 5);
        f.Remove(2, Loopship.Core.Setting.Doa.doa_Kamare, 0);
        f.Remove(3, Loopship.Core.Setting.Doa.doa_Kamare, 1);
        f.Rebuild();
        Assert.True(f.G.rateError);
    }
    [Theory]
    [InlineData(-1, 0.5f, false, false)] // nothing wrong
    [InlineData(4, 0.5f, true, false)]   // a crew member declared a liar
    [InlineData(4, 0f, false, false)]    // a crew member whose claim the public finds impossible
    [InlineData(2, 1f, false, false)]    // a Kelmir whose crew claim the public finds certain
    [InlineData(2, 1f, false, true)]     // the same Kelmir presenting as a Kelmir is no fault
    public void CheckRate_finds_a_conclusion_against_the_true_roles(int seat, float rate, bool liar, bool presentsKelmir)
    {
        // Seats: 0 crew, 1 engineer, 2 Kelmir, 3 crew, 4 crew.
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        var g = f.G;
        for (int s = 0; s < f.N; s++) g.rate[s] = 0.5f;
        bool expected = seat >= 0 && !presentsKelmir;
        if (seat >= 0)
        {
            g.rate[seat] = rate;
            if (liar) g.madedPerson |= (ushort)(1 << seat);
            if (presentsKelmir) f[seat].p_yaku = 7;
        }
        Assert.Equal(expected, Ravud.CheckRate(g));
    }

    [Fact]
    public void CheckRate_spares_the_scripted_player()
    {
        // The player is a Kelmir shown as crew by a tutorial loop.
        using var f = new RulesFixture(7, 1, 5, 5, 5);
        var g = f.G;
        for (int s = 0; s < f.N; s++) g.rate[s] = 0.5f;
        g.rate[0] = 1f;
        Assert.True(Ravud.CheckRate(g));
        g.baseData.sce_flg |= 0x80UL;
        Assert.False(Ravud.CheckRate(g));
    }
}
