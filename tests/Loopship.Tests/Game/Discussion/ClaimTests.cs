/*
 * Checks how role claims, counter-claims, calls for a role and answers to a call change the game
 * state in RavudNormalScenario. Each test deals roles to seats through DiscussionFixture, then
 * drives single actions by hand. Select asks an action for its candidate and weight, Run performs
 * it and applies its flag masks, Open makes a record the start of the chain, and After settles
 * that opening once the answers are in. Trust and knowledge mostly shift in that last step, so a
 * test that checks them runs the claim, opens it, adds any answer and only then settles.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>Role claims, counter-claims, the call and stepping forward, over small hand-built loops.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClaimTests
{
    /// <summary>
    /// These are indexes into the scenario's action table; the role numbers below also index the
    /// per-role arrays such as yakuAlivableNum.
    /// </summary>
    private const int Claim = 12, CounterClaim = 13, Call = 14, StepForward = 15, NoAnswer = 16;
    private const int E = 1, D = 2, G = 3, P = 4, C = 5, K = 7;

    /// <summary>
    /// On day 1 nothing has grown yet, so a base of 1 only loses the role's deduction: 0.4 for the
    /// engineer, 0.15 for the doctor, 0.1 for the pair. With a guardian possible the base comes
    /// back unchanged, even on day 3.
    /// </summary>
    [Theory]
    // role, day, guardian possible, base, expected
    [InlineData(E, 1, false, 1f, 0.6f)]
    [InlineData(D, 1, false, 1f, 0.85f)]
    [InlineData(P, 1, false, 1f, 0.9f)]
    [InlineData(E, 3, false, 1f, 1.26f)]
    [InlineData(D, 4, false, 1f, 1.6f)]
    [InlineData(E, 3, true, 1f, 1f)]
    public void Without_a_guardian_claims_start_lower_and_grow_by_day(int role, int day, bool guardian, float b, float expected)
    {
        // The first argument is the random seed; the roles of seats 0 to 4 follow.
        using var f = new DiscussionFixture(1, 5, 1, 2, 5, 7);
        f.G.baseData.day = (byte)day;
        f.G.yakuAlivableNum[G] = (ushort)(guardian ? 1 : 0);
        // engineer day 3: × (0.33 × 2 + 1) = × 1.66, − 0.4; doctor day 4: × 1.75 − 0.15
        Assert.Equal(expected, RavudNormalScenario.ClaimStop(b, role), 0.0001f);
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it, since it replaces global tables. Rebuild
    /// runs again here because the constructor ran it before the day was set.
    /// </summary>
    private static DiscussionFixture Eight()
    {
        // seats: 0 player (crew), 1 engineer, 2 Kelmir, 3 Kelmir, 4 crew, 5 doctor, 6 pair, 7 pair
        var f = new DiscussionFixture(5, C, E, K, K, C, D, P, P);
        f.G.baseData.day = 2;
        f.F.Rebuild();
        return f;
    }

    /// <summary>
    /// Returns the record as the action left it. Pass that one to Open, since the settlement reads
    /// what the action filled in. The target -1 means nobody is addressed.
    /// </summary>
    private static GameData.actionData RunClaim(DiscussionFixture f, int aid, int seat, int role)
    {
        var ad = DiscussionFixture.Record(aid, seat, -1, role);
        return f.Run(ad);
    }

    [Fact]
    public void A_claim_writes_the_public_table_and_the_claimers_own()
    {
        using var f = Eight();
        f.G.actionFlg = ScenarioContents.af_First;
        RunClaim(f, Claim, 1, E);
        Assert.Equal(E, f.G.chara[1].p_yaku);
        Assert.True(f.G.makeRate);
        // Publicly seat 1 is no doctor, guardian, pair or crew; its own public table has it as the engineer.
        ushort bit = 1 << 1;
        // A slot stands for a role and a bit for a seat; a set bit rules the seat out. Seat 1 is
        // bit value 2, set in the doctor's slot and clear in the engineer's.
        Assert.NotEqual(0, f.G.knowTable[5] & bit); // the doctor's slot excludes seat 1
        Assert.Equal(0, f.G.knowTable[1] & bit);
        // The whole value is compared, so a flag left over from the opening would fail too. 0x10
        // is the state in which a counter-claim is selected further down.
        Assert.Equal(0x10UL, f.G.actionFlg);
        Assert.Equal(0f, f.G.isLie);
    }

    [Fact]
    public void A_true_engineers_claim_raises_its_public_probability_well_above_one_in_n()
    {
        using var f = Eight();
        float before = Ravud.GetRate(1, f.G.rateTbl, E);
        f.Open(RunClaim(f, Claim, 1, E));
        var o = f.Opening;
        f.After(ref o);
        // The probabilities are read only after a rebuild, as the settlement changes what they are
        // worked out from. The value before serves the failure message alone.
        f.F.Rebuild();
        float after = Ravud.GetRate(1, f.G.rateTbl, E);
        Assert.True(after > 0.5f, $"engineer probability {before} -> {after}");
        Assert.True(after > 2f / f.F.N);
    }

    [Fact]
    public void A_true_engineer_countered_by_a_fake_drops_its_trust_and_the_fake_keeps_its_own()
    {
        using var f = Eight();
        // Starting trusts above zero, so that a drop to 0 and an unchanged 0.6 can be told apart.
        f.G.chara[1].i_trust[2] = 0.8f;
        f.G.chara[2].i_trust[1] = 0.6f;
        f.Open(RunClaim(f, Claim, 1, E));
        var counter = DiscussionFixture.Record(CounterClaim, 2, 1, E);
        f.Run(counter);
        Assert.Equal(0.2f, f.G.isLie);
        // A counter-claimer is entered in the opening record as a seat bit, here 1 << 2 = 4, and
        // the settlement below works from that mask.
        Assert.Equal(1 << 2, f.Opening.tuizuiP);
        var o = f.Opening;
        f.After(ref o);
        Assert.Equal(0f, f.G.chara[1].i_trust[2]);
        Assert.Equal(0.6f, f.G.chara[2].i_trust[1], 0.0001f);
        Assert.Equal(0f, f.G.chara[1].p_trust[2]);
        Assert.Equal(0f, f.G.chara[2].p_trust[1]);
    }

    [Fact]
    public void A_claim_another_scenario_made_is_countered_into_its_own_entry_and_settled_by_the_shared_calls()
    {
        using var f = Eight();
        // A scripted claim: Kelmir 2 declares the engineer through the shared call; its record is another scenario's.
        RavudNormalScenario.DeclareClaim(2, E);
        Assert.Equal(E, f.G.chara[2].p_yaku);
        var claim = DiscussionFixture.Record(37, 2, 4, E);
        // The record's owner and id are not this scenario's, so the fixture's After, which looks
        // the id up in this scenario's own actions, does not fit. The test passes the entry's
        // fields to SettleClaim instead.
        claim.scenarioNum = 5;
        claim.ctuizuiP = 1 << 4;
        f.Open(claim);
        f.G.chara[1].i_trust[2] = 0.8f;
        f.Run(DiscussionFixture.Record(CounterClaim, 1, 2, E)); // the true engineer answers
        var entry = f.Opening;
        // The counter-claim adds seat 1 to the opening and leaves the owner and id alone.
        Assert.Equal((5, 37, 1 << 1), (entry.scenarioNum, entry.id, (int)entry.tuizuiP));

        RavudNormalScenario.SettleClaim(entry.mainP, entry.type, entry.tuizuiP, entry.ctuizuiP);
        Assert.Equal(0f, f.G.chara[1].p_trust[2]); // claimer and counter-claimer fall out
        Assert.Equal(0f, f.G.chara[2].p_trust[1]);
        Assert.Equal(0f, f.G.chara[1].i_trust[2]); // the true engineer knows the claimer lies
        Assert.Equal(-1f, f.G.chara[4].friendship[2]); // the named crew member turns on the claimer
        Assert.True(Ravud.CheckNotY(E, 5, f.G.knowTable)); // everyone else is publicly no engineer
        Assert.False(Ravud.CheckNotY(E, 1, f.G.knowTable));
    }

    /// <summary>
    /// The cases are a seat below the range, one past the eight seats, and a valid seat claiming
    /// plain crew.
    /// </summary>
    [Theory]
    [InlineData(-1, E)]
    [InlineData(9, E)]
    [InlineData(1, C)]
    public void The_shared_settlement_of_a_claim_outside_the_loop_or_of_an_unclaimable_role_changes_nothing(int claimer, int role)
    {
        using var f = Eight();
        // The trusts are turned into text to take a snapshot; holding the arrays themselves would
        // compare them with themselves later.
        var before = f.G.chara.Select(c => string.Join(",", c.p_trust)).ToArray();
        ushort[] table = f.G.knowTable.ToArray();
        RavudNormalScenario.DeclareClaim(claimer, role);
        RavudNormalScenario.SettleClaim(claimer, role, 1 << 3, 1 << 4);
        Assert.Equal(before, f.G.chara.Select(c => string.Join(",", c.p_trust)).ToArray());
        // The public table is compared only for the two seats outside the loop; for crew claimed
        // by seat 1 the test speaks for trust alone.
        if (claimer < 0 || claimer >= 8) Assert.Equal(table, f.G.knowTable.ToArray());
    }

    [Fact]
    public void A_kelmir_accused_by_a_false_engineer_records_it_only_publicly()
    {
        using var f = Eight();
        var ad = DiscussionFixture.Record(Claim, 2, -1, E);
        ad = f.Run(ad);
        // Whatever the invented history named, make it name Kelmir 3 and crew 4.
        ad.ctuizuiP = (1 << 3) | (1 << 4);
        f.Open(ad);
        ushort claimer = 1 << 2;
        int engineerSlot = 1;
        ushort privateBefore = f.G.chara[3].i_knowTable[engineerSlot];
        var o = f.Opening;
        f.After(ref o);
        Assert.NotEqual(0, f.G.chara[3].p_knowTable[engineerSlot] & claimer);
        // Compared with the earlier value and not with zero, as the rule is that the Kelmir's
        // private view of the claimer does not move. Crew 4, named by the same claim, does rule
        // the claimer out privately.
        Assert.Equal(privateBefore & claimer, f.G.chara[3].i_knowTable[engineerSlot] & claimer);
        Assert.NotEqual(0, f.G.chara[4].i_knowTable[engineerSlot] & claimer);
        Assert.Equal(-1f, f.G.chara[4].friendship[2]);
    }

    [Fact]
    public void Two_awake_pair_claimers_confirm_the_pair_and_everyone_trusts_both()
    {
        using var f = Eight();
        f.Open(RunClaim(f, Claim, 6, P));
        // The partner's claim is written by hand without running a second action, so the public
        // role and the count of living claimers must be set together.
        f.G.chara[7].p_yaku = P; // the partner claimed too
        f.G.yakuCOAliveNum[P] = 2;
        var o = f.Opening;
        f.After(ref o);
        Assert.Equal(1f, f.G.chara[6].p_trust[7]);
        Assert.Equal(1f, f.G.chara[4].p_trust[6]);
        Assert.Equal(1f, f.G.chara[4].p_trust[7]);
        // The mask drops the other seats, so only the bits of 6 and 7, 64 + 128, are required.
        Assert.Equal((1 << 6) | (1 << 7), f.G.peopleFlg[7] & ((1 << 6) | (1 << 7)));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Four_claimers_close_the_counter_claim(int claimed, bool offered)
    {
        using var f = Eight();
        f.Open(RunClaim(f, Claim, 2, E)); // a Kelmir claims; the silent true engineer answers with weight 20
        f.G.actionFlg = 0x10;
        // The count is forced while only one claim was really made; the limit therefore goes by
        // this number. A negative power means that the action is not offered: three claims still
        // leave room for seat 1, four do not.
        f.G.yakuCONum[E] = (ushort)claimed;
        var ad = f.Select(CounterClaim);
        Assert.Equal(offered, ad.power >= 0f);
        if (offered) Assert.Contains(1, new[] { ad.mainP });
    }

    [Fact]
    public void The_players_counter_claim_line_goes_by_the_number_of_opponents()
    {
        using var f = Eight();
        Setting.language = 1;
        // One opponent: the player's own line. Two: the fixed sentence, whatever the names hold.
        var one = RavudNormalScenario.CounterClaimLine(0, E, 1 << 1);
        Assert.DoesNotContain("fakes", one.Text);
        // The record is taken out, changed and stored back. The odd name holds both a comma and
        // "and", so a count made from the joined text would see several opponents where the mask
        // has one bit.
        var nameField = Data.Chara[1];
        string saved = nameField.name;
        nameField.name = "Ves, and Co";
        Data.Chara[1] = nameField;
        try
        {
            var oneOdd = RavudNormalScenario.CounterClaimLine(0, E, 1 << 1);
            Assert.DoesNotContain("are fakes", oneOdd.Text);
            var two = RavudNormalScenario.CounterClaimLine(0, E, (1 << 1) | (1 << 2));
            Assert.StartsWith("You stated that you are the real", two.Text);
            Assert.Contains(" and ", two.Text);
        }
        finally
        {
            // Data.Chara is shared, so the name goes back even when an assertion fails.
            nameField.name = saved;
            Data.Chara[1] = nameField;
        }
    }

    [Fact]
    public void Telvaris_doctor_counter_claim_joins_two_opponents_with_or()
    {
        // seat 1 Telvari (id 14) the doctor; seats 2, 3 claimed the doctor before.
        using var f = new DiscussionFixture(2, C, D, K, K, C);
        Setting.language = 1;
        // Only seat 1 changes character, so it speaks with record 14, while seats 2 and 3 still
        // hold characters 2 and 3. That is why their names can be read by seat number below.
        f.G.chara[1].id = 14;
        var line = RavudNormalScenario.CounterClaimLine(1, D, (1 << 2) | (1 << 3));
        Assert.Contains(" or ", line.Text);
        Assert.Contains(Data.Chara[2].name, line.Text);
        Assert.Contains(Data.Chara[3].name, line.Text);
    }

    [Theory]
    [InlineData(1, 50f)]
    [InlineData(2, 150f)]
    public void The_call_for_the_doctor_weighs_by_the_day(int day, float factor)
    {
        using var f = new DiscussionFixture(3, C, C, K, C, C);
        f.G.baseData.day = (byte)day;
        f.G.yakuAlivableNum[G] = 1;
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].hate = 0.0001f;
        // With the doctor the only role that may be called, the choice of role is settled and only
        // the weight is under test.
        Array.Clear(f.G.canCoByYaku);
        f.G.canCoByYaku[D] = true;
        // A set bit bars a seat. Bits 0, 2, 3 and 4 are set, which leaves bit 1.
        f.G.peopleFlg[6] = 0b11101; // only seat 1 may call
        var ad = f.Select(Call);
        Assert.Equal(1, ad.mainP);
        Assert.Equal(D, ad.type);
        // w = 0.3 × 0.5 + 0.5 × 0.5 + 0.2 × 0.5 − restraint
        float w = 0.5f - Ravud.GetYokushi(1, 0.25f);
        Assert.Equal(w * factor, ad.power, 0.01f);
    }

    [Theory]
    [InlineData(0.88f, true)]
    [InlineData(0.9f, false)]
    public void Nine_skilled_callers_are_each_considered_with_eight_ninths(float draw, bool considered)
    {
        // Ten seats: the player, eight more crew and one Kelmir, so seats 1 to 9 are the nine
        // possible callers.
        using var f = new DiscussionFixture(3, C, C, C, C, C, C, C, C, C, K);
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].hate = 0.0001f;
        f.G.yakuAlivableNum[G] = 1;
        Array.Clear(f.G.canCoByYaku);
        f.G.canCoByYaku[E] = true;
        int skilled = 0;
        for (int s = 1; s < f.F.N; s++) if (Ravud.HaveSkill(s, 0)) skilled++;
        Assert.Equal(9, skilled);
        // 8/9 is about 0.889, so a draw of 0.88 lets a caller through and 0.9 does not. Each
        // caller takes one draw, and the tenth, 0.5, is there for a draw after them.
        var draws = Enumerable.Repeat(draw, 9).Append(0.5f).ToArray();
        // Declared after the fixture, so it is disposed first, and the fixture then puts back the
        // source from before the test.
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(draws));
        var ad = f.Select(Call);
        Assert.Equal(considered, ad.power > 0f);
    }

    [Fact]
    public void A_called_role_is_not_called_again_by_a_computer_person()
    {
        using var f = new DiscussionFixture(3, C, C, K, C, C);
        Array.Clear(f.G.canCoByYaku);
        f.G.canCoByYaku[E] = true;
        // The engineer is the only role open to a call, so once its flag is set no call remains
        // and the power cannot rise above zero.
        f.G.baseData.sce_flg |= GameData.sf_CalledEngineer;
        var ad = f.Select(Call);
        Assert.True(ad.power <= 0f);
    }

    [Fact]
    public void Nobody_stepping_forward_leaves_the_players_remark()
    {
        using var f = Eight();
        f.Open(DiscussionFixture.Record(Call, 4, -1, P));
        // 0x20 is the state in which an answer to a call is chosen.
        f.G.actionFlg = 0x20;
        var ad = f.Select(NoAnswer);
        Assert.Equal(0.01f, ad.power);
        Assert.Equal(0, ad.mainP);
        // One step forward among the actions done is enough to withdraw the remark: its power goes
        // from 0.01 to -1.
        f.G.actionsDid.Add(DiscussionFixture.Record(StepForward, 6, -1, P));
        Assert.Equal(-1f, f.Select(NoAnswer).power);
    }

    [Fact]
    public void Stepping_forward_flushes_the_call()
    {
        using var f = Eight();
        var call = DiscussionFixture.Record(Call, 4, -1, E);
        call.power = 0.5f;
        f.Open(call);
        f.G.actionFlg = 0x20;
        var ad = f.Select(StepForward);
        Assert.True(ad.power > 0f);
        // The role comes from the opening call, since the candidate record starts without one.
        Assert.Equal(E, ad.type);
        f.Run(ad);
        Assert.True(f.G.flushDoFinish);
        // 0x20 stays and 0x10 is added, so the step forward opens the same counter-claim state as
        // a claim does.
        Assert.Equal(0x30UL, f.G.actionFlg);
    }
}
