/*
 * Checks how the night's choices are made and written down: the engineer's scan, the Kelmir
 * attack, the guardian's pick and the false reports. A test seats roles through Night, changes a
 * few facts on the store and calls a scenario's Select, which fills an actionData with acting
 * seat, target, type and power. Record then turns an answer into entries on the store and its log.
 * Weighing methods such as Wish and Power are also called directly. The random source and Data are
 * static, so tests that compare two weights reseed before each.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Game.Loop;

/// <summary>The night choices' selections and records on small stores (no frames).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NightChoiceTests
{
    /// <summary>
    /// Role numbers as RulesFixture takes them. The trailing underscore keeps Ravud_ from hiding
    /// the static class Ravud, whose methods are called below.
    /// </summary>
    private const int Uranai = 1, Kari = 3, Crew = 5, Kyojin = 6, Ravud_ = 7, Fox = 8;

    private static GameData.actionData Fresh()
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        return ad;
    }

    /// <summary>
    /// The position in roles is the seat number, and seat 0 is the player. The biases are set after
    /// Rebuild, for the N seats. The caller owns the fixture and disposes it.
    /// </summary>
    private static RulesFixture Night(params int[] roles)
    {
        var f = new RulesFixture(roles);
        f.Rebuild();
        for (int s = 0; s < f.N; s++) f.G.InitYakuBias(s);
        return f;
    }

    private static List<int> ScanTargets(RulesFixture f, int e)
    {
        var list = new List<ScenarioContents.SelPlayerData>();
        SelectEngineerScenario.AddCandidates(f.G, e, list);
        return list.Select(c => c.tgt).ToList();
    }

    // ---- the engineer ----------------------------------------------------------------------------------------

    public static TheoryData<string, int, bool> EngineerFilter => new()
    {
        { "plain", 2, true },
        { "known role", 2, false },
        { "ends a day list", 2, false },
        { "ends an earlier list only in its middle", 2, true },
        { "genuine bug claimer", 2, false },
        { "certain claimer, careful engineer", 2, false },
        { "certain Kelmir claimer, careful engineer", 2, true },
        { "zero bias", 2, false },
    };

    [Theory]
    [MemberData(nameof(EngineerFilter))]
    public void The_engineers_filter(string fixture, int t, bool offered)
    {
        // Seats: 0 player crew, 1 engineer, 2..4 crew, 5 Kelmir.
        using var f = Night(Crew, Uranai, Crew, Crew, Crew, Ravud_);
        var e = f[1];
        f.G.baseData.day = 3;
        // Each row starts from the same village and sets up one condition about seat 2. The plain
        // row matches no case, so it shows that seat 2 is offered when nothing is changed.
        switch (fixture)
        {
            case "known role": e.knowledge[t] = Y.y_Murabito; break;
            // The filter looks at the last entry of the list: [2] leaves seat 2 out, while [2, 3]
            // in the next case ends in 3 and seat 2 is offered again.
            case "ends a day list": e.yaku_rireki[0].Add((byte)t); break;
            case "ends an earlier list only in its middle": e.yaku_rireki[0].Add((byte)t); e.yaku_rireki[0].Add(3); break;
            case "genuine bug claimer": e.i_rate[t] = 1f; f[t].p_yaku = Fox; break;
            case "certain claimer, careful engineer":
            case "certain Kelmir claimer, careful engineer":
                // A careful engineer (Logic ability 0.4 or more, Neat 0.34 or less) clears flag A.
                f.Abil(1, Setting.E_abil.ab_Logic, 0.6f);
                f.Attr(1, Setting.E_att.at_Neat, 0.2f);
                e.p_rate[t] = 1f;
                if (fixture.Contains("Kelmir")) f[t].p_yaku = Ravud_;
                break;
            case "zero bias": e.yakuBias[t] = 0f; break;
        }
        Assert.Equal(offered, ScanTargets(f, 1).Contains(t));
        Assert.DoesNotContain(1, ScanTargets(f, 1));
    }

    [Fact]
    public void Every_offered_scan_has_a_positive_weight_and_the_draw_sums_them()
    {
        using var f = Night(Crew, Uranai, Crew, Crew, Crew, Ravud_);
        for (int t = 2; t <= 5; t++) f[1].p_rate[t] = 1f; // heavy penalties push weights below zero
        var list = new List<ScenarioContents.SelPlayerData>();
        // AddCandidates returns the sum of the weights it added. A weighted draw scales by that
        // total, so it has to agree with the list.
        float sum = SelectEngineerScenario.AddCandidates(f.G, 1, list);
        Assert.All(list, c => Assert.True(c.power > 0f));
        Assert.Equal(list.Sum(c => c.power), sum, 4);
        var ad = Fresh();
        SelectEngineerScenario.Select(f.G, ref ad);
        Assert.Equal(1, ad.mainP);
        // Type -1 marks a choice already made for a computer seat, with the target in targetP.
        // Where the player holds the role, Select gives another type and leaves the choice open: 0
        // for the scan, 2 for the attack.
        Assert.Equal(-1, ad.type);
        Assert.True(ad.power > 0f);
    }

    [Fact]
    public void The_player_as_engineer_chooses_even_beside_a_computer_engineer()
    {
        using var f = Night(Uranai, Uranai, Crew, Crew, Ravud_);
        var ad = Fresh();
        SelectEngineerScenario.Select(f.G, ref ad);
        Assert.Equal((0, 0, 1f), (ad.type, ad.mainP, ad.power));
    }

    [Fact]
    public void No_awake_engineer_offers_no_scan()
    {
        using var f = Night(Crew, Uranai, Crew, Crew, Ravud_);
        f.Remove(1, Setting.Doa.doa_Shokei, 0);
        var ad = Fresh();
        SelectEngineerScenario.Select(f.G, ref ad);
        Assert.True(ad.power < 0f);
    }

    /// <summary>
    /// Answers for a village of six seats: -1 lies below the range, 9 beyond it, and 4 is removed
    /// first. None of them may reach uranau, the seat's list or the log.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(4)] // asleep
    public void A_scan_answer_that_names_no_awake_seat_records_nothing(int answer)
    {
        using var f = Night(Uranai, Crew, Crew, Crew, Crew, Ravud_);
        f.Remove(4, Setting.Doa.doa_Shokei, 0);
        int log = f.G.nissiList.Count;
        var ad = Fresh();
        ad.mainP = 0;
        ad.type = 0;
        ad.targetP = answer; // the computer form: the answer already in place
        ad.type = -1;
        SelectEngineerScenario.Record(f.G, ref ad, 4);
        Assert.Equal(-1, f.G.uranau);
        Assert.Empty(f[0].yaku_rireki[0]);
        Assert.Equal(log, f.G.nissiList.Count);

        // The same object with a valid seat goes through, so it was the answer that stopped the
        // earlier call. Seat 2 is crew and is stored as its bare number; a Kelmir result adds 16,
        // as in the false reports below.
        ad.targetP = 2;
        SelectEngineerScenario.Record(f.G, ref ad, 4);
        Assert.Equal(2, f.G.uranau);
        Assert.Equal(new byte[] { 2 }, f[0].yaku_rireki[0]);
        Assert.Equal(132, f.G.nissiList[^1].kakushi);
    }

    // ---- the attack ------------------------------------------------------------------------------------------

    [Fact]
    public void Two_Kelmir_pool_their_wishes_and_never_aim_at_a_fellow_or_a_shielded_seat()
    {
        using var f = Night(Crew, Ravud_, Ravud_, Crew, Crew, Crew, Crew);
        f.G.baseData.day = 2;
        f.G.peopleFlg[10] = 1 << 3;
        var ad = Fresh();
        SelectRavudScenario.Select(f.G, ref ad);
        var all = SelectRavudScenario.Pool.Concat(SelectRavudScenario.Low).Concat(SelectRavudScenario.Reserve).ToList();
        Assert.Contains(all, e => e.main == 1);
        Assert.Contains(all, e => e.main == 2);
        Assert.DoesNotContain(all, e => e.tgt is 1 or 2 or 3);
        Assert.InRange(ad.targetP, 0, 6);
        Assert.Contains(ad.mainP, new[] { 1, 2 });
        Assert.Equal(-1, ad.type);
    }

    [Fact]
    public void A_spared_target_stands_in_the_reserve_and_is_drawn_only_when_nothing_else_is_left()
    {
        using var f = Night(Crew, Ravud_, Crew, Crew);
        // Bits 0, 2 and 3 spare the whole village outside seat 1. Those seats go to the reserve at
        // 0.0001 each, so the power of the choice comes to 3 × 0.0001 = 0.0003.
        f[1].buf[13] = (1 << 0) | (1 << 2) | (1 << 3);
        var ad = Fresh();
        SelectRavudScenario.Select(f.G, ref ad);
        Assert.DoesNotContain(SelectRavudScenario.Pool, e => e.power > 0.0001f);
        Assert.Equal(3, SelectRavudScenario.Reserve.Count);
        Assert.Equal(3 * 0.0001f, ad.power, 6);
    }

    [Theory]
    [InlineData(false, 1000f)]
    [InlineData(true, 2.5f)]
    public void A_pushed_target_weighs_a_thousand_times_until_an_attack_on_it_failed(bool attackedBefore, float factor)
    {
        using var f = Night(Crew, Ravud_, Crew, Crew, Crew);
        f.G.baseData.day = 3;
        // Seat 2 was attacked on an earlier night and is still awake, so that attack failed and
        // the push multiplies by 2.5 instead of 1000. This is set before the plain weight is
        // taken, so it affects both weights.
        if (attackedBefore) f.G.baseData.kami_rireki[0] = 2;
        // The same seed before both calls gives them the same draws, so the ratio of the two
        // weights comes from the push bit alone.
        Util.SetRand(3);
        float plain = AttackWeight.Power(f.G, 1, 2, -1, -1, false, out _);
        f[1].buf[14] = 1 << 2;
        Util.SetRand(3);
        float pushed = AttackWeight.Power(f.G, 1, 2, -1, -1, false, out bool before);
        Assert.Equal(attackedBefore, before);
        Assert.Equal(plain * factor, pushed, Math.Abs(plain * factor) * 1e-4 + 1e-6);
    }

    /// <summary>
    /// The base factor is 0.7. Day 1 multiplies it by 0.25, giving 0.175, and the flag brings the
    /// same quarter on day 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0UL, 0.7f * 0.25f)]
    [InlineData(2, 0UL, 0.7f)]
    [InlineData(2, GameData.sf_PlayerAttackQuarter, 0.7f * 0.25f)]
    public void The_player_weighs_less_as_a_target_on_the_first_night(int day, ulong flags, float factor)
    {
        using var f = Night(Crew, Ravud_, Crew);
        f.G.baseData.day = (byte)day;
        f.G.baseData.sce_flg = flags;
        Assert.Equal(factor, AttackWeight.PlayerFactor(f.G), 5);
    }

    [Fact]
    public void The_surely_bug_target_has_no_power()
    {
        using var f = Night(Crew, Ravud_, Fox, Crew, Crew);
        // Puts the bug role for seat 2 into seat 1's own knowledge. Rebuild carries it into the
        // rates, and the GetRate check confirms that precondition before the weight is read.
        Ravud.IsY(Fox, 2, f[1].i_knowTable);
        f.Rebuild();
        Assert.True(Ravud.GetRate(2, f[1].i_rateTbl, Fox) >= 1f);
        Assert.Equal(0f, AttackWeight.Power(f.G, 1, 2, -1, -1, false, out _));
    }

    [Fact]
    public void The_player_as_Kelmir_chooses_for_the_side_and_an_attack_on_nobody_records_nothing()
    {
        using var f = Night(Ravud_, Ravud_, Crew, Crew, Crew);
        var ad = Fresh();
        SelectRavudScenario.Select(f.G, ref ad);
        Assert.Equal((2, 1f), (ad.type, ad.power));
        int log = f.G.nissiList.Count;
        // From here the test answers for the player: type -1 with targetP filled in. A target of
        // -1 must leave osou at -1 and the history byte at 255, its value while no attack is
        // recorded.
        ad.type = -1;
        ad.mainP = 0;
        ad.targetP = -1;
        SelectRavudScenario.Record(f.G, ref ad, 6);
        Assert.Equal(-1, f.G.osou);
        Assert.Equal(255, f.G.baseData.kami_rireki[0]);
        Assert.Equal(log, f.G.nissiList.Count);
        ad.targetP = 3;
        SelectRavudScenario.Record(f.G, ref ad, 6);
        Assert.Equal(3, f.G.osou);
        Assert.Equal(3, f.G.baseData.kami_rireki[0]);
        Assert.True(Ravud.CheckNotY(Ravud_, 3, f.G.gTable));
    }

    [Fact]
    public void Final_and_near_the_end_nights_follow_the_awake_count()
    {
        using var f = Night(Crew, Ravud_, Ravud_, Crew, Crew, Crew);
        // Margin depends on the counts made here, so they are made again after a seat leaves. Both
        // results fit the awake seats less twice the Kelmir: 6 − 4 = 2, then 5 − 4 = 1.
        Ravud.MakeYakuAliveNum(f.G);
        Assert.Equal(2, AttackWeight.Margin(f.G)); // 6 awake, 2 Kelmir: near the end
        f.Remove(5, Setting.Doa.doa_Shokei, 0);
        Ravud.MakeYakuAliveNum(f.G);
        Assert.Equal(1, AttackWeight.Margin(f.G)); // final night
    }

    // ---- the guardian ----------------------------------------------------------------------------------------

    [Fact]
    public void A_white_engineer_claimer_taken_for_genuine_gets_the_largest_additions()
    {
        using var f = Night(Crew, Kari, Uranai, Crew, Crew, Ravud_);
        f.Rebuild();
        var g = f.G;
        // Seat 1, the guardian, holds this claim for certain, so the first wish already contains
        // the addition for a genuine claimer. The white bit replaces that addition, which is why
        // 0.63 is taken off again: 3.5 + 1.05 − 0.63 = 3.92 more than before.
        f[2].p_yaku = Uranai;
        f[1].i_rate[2] = 1f;
        Util.SetRand(1);
        float before = SelectHunterScenario.Wish(g, 1, 2);
        g.peopleFlg[7] = 1 << 2;
        Util.SetRand(1);
        float white = SelectHunterScenario.Wish(g, 1, 2);
        // Logic 0.5, Playful 0.5: + (5 × 0.5 + 1) for the white claimer, and the standing 1.5 × (0.6 × 0.5 + 0.4)
        // in place of the genuine one 0.9 × (0.3 × 0.5 + 0.4 + 0.3 × 0.5).
        float expected = before + 3.5f + 1.5f * 0.7f - 0.9f * 0.7f;
        Assert.Equal(expected, white, 3);
    }

    [Fact]
    public void A_person_known_to_be_false_loses_five_times_the_standing()
    {
        using var f = Night(Crew, Kari, Crew, Crew, Ravud_);
        f.Rebuild();
        var g = f.G;
        f[1].i_rate[2] = 0.5f;
        g.rate[2] = 0.5f;
        Util.SetRand(1);
        float middle = SelectHunterScenario.Wish(g, 1, 2);
        f[1].i_rate[2] = 0f;
        Util.SetRand(1);
        float known = SelectHunterScenario.Wish(g, 1, 2);
        // crew claimer in the middle: × (1 − 0.5 × 0.5); known false: − 5 × 0.7
        Assert.True(known < middle - 3f, $"{known} vs {middle}");
    }

    [Fact]
    public void Quorl_leans_toward_the_attack_target_and_LuNet_guards_almost_only_Miro_and_some()
    {
        using var f = Night(Crew, Kari, Crew, Crew, Ravud_);
        var g = f.G;
        g.osou = 2;
        Util.SetRand(1);
        float plain = SelectHunterScenario.Wish(g, 1, 2);
        f[1].id = 7; // Quorl
        Util.SetRand(1);
        float quorl = SelectHunterScenario.Wish(g, 1, 2);
        Assert.Equal(plain + 1f, quorl, 3);
        f[1].id = 13; // LuNet; seat 2 holds character 2
        var cd = Data.Chara[2];
        cd.sex = 0;
        Data.Chara[2] = cd;
        Util.SetRand(1);
        float lunet = SelectHunterScenario.Wish(g, 1, 2);
        Assert.Equal(plain * 0.01f, lunet, 3);
    }

    [Fact]
    public void The_guardian_never_protects_itself_nor_a_Kelmir_or_bug_claimer()
    {
        using var f = Night(Crew, Kari, Crew, Crew, Ravud_);
        f[4].p_yaku = Ravud_;
        // The target is drawn at random, so one run could miss a wrong candidate by luck; fifty
        // make that unlikely. Seat 1 is the guardian and seat 4 claims Kelmir.
        for (int i = 0; i < 50; i++)
        {
            var ad = Fresh();
            SelectHunterScenario.Select(f.G, ref ad);
            Assert.Equal(1, ad.mainP);
            Assert.DoesNotContain(ad.targetP, new[] { 1, 4 });
        }
    }

    // ---- the false reports -----------------------------------------------------------------------------------

    [Fact]
    public void A_false_engineer_never_reports_twice_on_one_person_nor_on_a_white_one()
    {
        // Seats: 0 player crew, 1 Kelmir claiming engineer, 2..5 crew, 6 Kelmir.
        using var f = Night(Crew, Ravud_, Crew, Crew, Crew, Crew, Ravud_);
        f.Claim(1, Uranai);
        f.G.baseData.day = 3;
        // Three seats must drop out for different reasons: 1 is the claimer, 2 has a report in
        // this list, and 3 has its white bit set in peopleFlg[7].
        f[1].yaku_rireki[0].Add(2);
        f.G.peopleFlg[7] = 1 << 3;
        f.Rebuild();
        var list = new List<ScenarioContents.SelPlayerData>();
        SelectGisoScenario.AddEngineerLies(f.G, 1, list);
        Assert.NotEmpty(list);
        Assert.DoesNotContain(list, c => c.tgt is 1 or 2 or 3);
        Assert.All(list, c => Assert.InRange(c.type, 0, 1));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, -1)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]
    public void The_players_false_report_needs_an_awake_seat_and_a_result_of_0_or_1(int seat, int result)
    {
        using var f = Night(Crew, Crew, Crew, Crew, Ravud_);
        f.Claim(0, Uranai);
        var sp = new ScriptParser();
        // Data.sp is static and the player's menu picks are read from it, so the old parser is put
        // back in finally even when an assertion throws.
        var keep = Data.sp;
        Data.sp = sp;
        try
        {
            sp.ClearSelect();
            sp.select[0] = seat;
            sp.select[1] = result;
            var ad = Fresh();
            ad.mainP = 0;
            ad.type = 3;
            int log = f.G.nissiList.Count;
            SelectGisoScenario.RecordEngineerLie(f.G, ref ad, 7);
            Assert.Empty(f[0].yaku_rireki[0]);
            Assert.Equal(log, f.G.nissiList.Count);

            sp.select[0] = 2;
            sp.select[1] = 1;
            // Set again because the earlier call took the same object by ref. The entry packs seat
            // and result into one byte: seat 2 with result 1 gives 2 + 16 × 1 = 18.
            ad.type = 3;
            SelectGisoScenario.RecordEngineerLie(f.G, ref ad, 7);
            Assert.Equal(new byte[] { 2 + 16 }, f[0].yaku_rireki[0]);
            Assert.Equal(4, f.G.nissiList[^1].kakushi);
        }
        finally
        {
            Data.sp = keep;
        }
    }

    [Fact]
    public void A_false_doctor_out_of_Kelmir_reports_gives_only_human_results()
    {
        // Seats: 0 player, 1 AC adherent claiming doctor, 2 and 3 frozen today, 4 Kelmir, 5 crew.
        using var f = Night(Crew, Kyojin, Crew, Ravud_, Ravud_, Crew);
        f.Claim(1, 2);
        f.G.baseData.day = 2;
        f.Remove(2, Setting.Doa.doa_Shokei, 1);
        f.Remove(3, Setting.Doa.doa_Shokei, 1);
        f[1].yaku_rireki[0].Add(5 + 16); // one Kelmir report already: two Kelmir less one
        f.Rebuild();
        // A careless claimer (Logic ability 0: careful only under a draw of 0.2; every draw here is 0.5) keeps its draw.
        f.Abil(1, Setting.E_abil.ab_Logic, 0f);
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource());
        SelectGisoScenario.DoctorLies(f.G, 1);
        // With the Kelmir reports used up, both seats come out human, as bare numbers without 16.
        // Seat 3 really is a Kelmir, so the result does not follow the true role. List 0 keeps the
        // earlier report.
        Assert.Equal(new byte[] { 2, 3 }, f[1].yaku_rireki[1]);
    }
}
