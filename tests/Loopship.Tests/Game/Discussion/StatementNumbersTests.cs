/*
 * Pins the numbers behind the discussion's choices: who may speak next, how strongly, and what a
 * statement leaves in the opening record and the log. A test sets up the loop, opens a record
 * where the action answers one, sets the flags and trust values, and then calls Select to weigh an
 * action, Run to carry it out or After to settle it. In a selection's result a power of -1 means
 * that nothing is offered, 0 that only the player may take it, and a positive value that a
 * computer person is a candidate. The flags decide the pass, and several cases differ only in the
 * retry flag.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>The discussion's numeric cases over a small loop of plain persons (personality and abilities 0.5).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StatementNumbersTests
{
    /// <summary>
    /// Action ids as Record and Select take them. Sus and Defend open an exchange, while the
    /// others, apart from Vote, answer one.
    /// </summary>
    private const int Sus = 0, Join = 1, Counter = 2, Reply = 4, Defend = 5, CounterDef = 7, Thanks = 9, Turn = 10, Vote = 11;

    private static DiscussionFixture Loop() => new(7, 5, 5, 5, 5, 5, 7);

    /// <summary>Every seat's hate tiny, so the restraint is all but 0.</summary>
    private static void Calm(DiscussionFixture f)
    {
        // Overwrites every seat's hate, so a test that needs a certain value must set it after
        // this call. The value is tiny but not zero.
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].hate = 0.0001f;
    }

    /// <summary>
    /// Hate counts squared against 0.7: 0.8 gives 0.64, which falls short, and 0.9 gives 0.81,
    /// which passes. The power in the first row is not read.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, 0f)]
    [InlineData(0.9f, true, 27.5f)]
    public void The_opener_is_turned_on_only_when_resented_enough(float hate, bool offered, float power)
    {
        using var f = Loop();
        Calm(f);
        // Seat 2 suspected seat 3; only seat 4 may turn on it, trusting and liking it not at all.
        f.Open(DiscussionFixture.Record(Sus, 2, 3, 0));
        f.G.actionFlg = ScenarioContents.af_Done;
        f.G.peopleFlg[6] = 0b101111; // everybody but seat 4 has spoken
        f.G.chara[2].hate = hate;
        f.G.chara[4].i_trust[2] = 0f;
        f.G.chara[4].friendship[2] = -1f;
        var ad = f.Select(Turn);
        if (!offered)
        {
            Assert.Equal(-1f, ad.power);
            return;
        }
        Assert.Equal(4, ad.mainP);
        Assert.Equal(2, ad.targetP);
        Assert.Equal(1, ad.type);
        // 2.5 × (0.81 − 0.7) = 0.275, × 200 × (0.4 × 0.5 + 0.6 × 0.5)
        Assert.Equal(power, ad.power, 0.01f);
    }

    [Fact]
    public void An_opener_with_a_joiner_is_never_turned_on()
    {
        using var f = Loop();
        var o = DiscussionFixture.Record(Sus, 2, 3, 0);
        // Joiners are kept as one bit for each seat, here seat 5.
        o.tuizuiP = 1 << 5;
        f.Open(o);
        f.G.actionFlg = ScenarioContents.af_Done;
        // Full hate clears the 0.7 threshold, so the refusal cannot come from too little
        // resentment.
        f.G.chara[2].hate = 1f;
        Assert.Equal(-1f, f.Select(Turn).power);
    }

    /// <summary>
    /// With no trust the weight is 0.66, and 0.66 × 100 × 0.5 = 33. With full trust it is 0, which
    /// counts as no offer (-1) and not as an offer at power 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 33f)]
    [InlineData(1f, -1f)]
    public void The_defended_answers_the_less_the_others_trust_it(float averageTrust, float power)
    {
        using var f = Loop();
        Calm(f);
        f.Open(DiscussionFixture.Record(Defend, 1, 3, 0));
        f.G.actionFlg = 0x1000 | ScenarioContents.af_Retry; // no carried pull in the retry pass
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].p_trust[3] = averageTrust;
        var ad = f.Select(Thanks);
        Assert.Equal(3, ad.mainP);
        Assert.Equal(1, ad.targetP);
        // w = 0.66 × (1 − A) − 0 − 0; × 100 × (0.3 × 0.5 + 0.2 × 0.5 + 0.5 × 0.5)
        Assert.Equal(power, ad.power, 0.05f);
    }

    [Fact]
    public void Three_joiners_spend_a_pull_of_0_89_and_nobody_else_is_asked()
    {
        using var f = Loop();
        var o = DiscussionFixture.Record(Sus, 1, 5, 2);
        // Each joiner takes 0.3 from the pull: 0.89, 0.59, 0.29, -0.01. The third may still join
        // because 0.29 is above zero, and after that the pull is used up.
        o.power3 = 0.89f;
        f.Open(o);
        f.G.actionFlg = ScenarioContents.af_Done;
        for (int j = 2; j <= 4; j++)
        {
            var ad = DiscussionFixture.Record(Join, j, 5, 1);
            f.Run(ad);
        }
        Assert.Equal(-0.01f, f.Opening.power3, 0.0001f);
        // Bits 2, 3 and 4 stand for the three seats that joined.
        Assert.Equal(0b11100, f.Opening.tuizuiP);
        // Clearing the spoken marks leaves the spent pull as the reason why no computer person is
        // asked.
        f.G.peopleFlg[6] = 0; // even with everybody free to speak again
        var next = f.Select(Join);
        Assert.Equal(0f, next.power); // the player's command only
        Assert.Equal(1, next.canPlayUser & 1);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0f)]
    public void A_defence_counter_carries_the_pull_only_in_the_first_pass(bool retry, float carried)
    {
        using var f = Loop();
        var o = DiscussionFixture.Record(Defend, 1, 3, 0);
        o.power3 = 0.6f;
        f.Open(o);
        f.G.actionFlg = 0x1000 | (retry ? ScenarioContents.af_Retry : 0);
        var ad = f.Run(DiscussionFixture.Record(CounterDef, 2, 3, 0));
        // The expected pull comes from the same rule functions the game uses, so the test fixes
        // only how much of the defence's 0.6 is taken off it.
        float pull = Ravud.GetCharismaPower(2, Ravud.GetHanronCharismaRate(2, 1));
        Assert.Equal(pull - carried, f.Opening.cpower3, 0.0001f);
        Assert.Equal(2, f.Opening.counterP);
        // The counter adds the bits 0xc and keeps 0x1000. The retry bit is masked out so that one
        // expectation serves both rows.
        Assert.Equal(0xcUL | 0x1000UL, f.G.actionFlg & ~ScenarioContents.af_Retry);
        _ = ad;
    }

    [Fact]
    public void A_defence_pull_of_0_6_lowers_every_counter_urge_by_0_3()
    {
        using var f = Loop();
        Calm(f);
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].p_trust[3] = 0.1f; // somebody to counter against
        f.G.chara[5].i_trust[3] = 0f;
        f.G.chara[5].i_trust[1] = 0f;
        // Opens a fresh record and sets the flags again on each call, since the three measurements
        // share one loop and must differ only in pull and pass.
        float Urge(float pull, ulong flags)
        {
            var o = DiscussionFixture.Record(Defend, 1, 3, 0);
            o.power3 = pull;
            f.Open(o);
            f.G.actionFlg = flags;
            f.G.peopleFlg[6] = 0b011111; // only seat 5 may counter
            return f.Select(CounterDef).power;
        }
        float free = Urge(0f, 0x1000);
        float carried = Urge(0.6f, 0x1000);
        // The retry pass ignores the carried pull, so the urge equals the one measured with no
        // pull at all. In the first pass half of 0.6 is taken off the weight, which costs 0.3 × 50
        // = 15.
        float retried = Urge(0.6f, 0x1000 | ScenarioContents.af_Retry);
        // one candidate (seat 5): weight = w × 100 × (0.3 × 0.5 + 0.25 × 0.5 + 0.45 × 0.5) = w × 50
        Assert.Equal(free - 0.3f * 50f, carried, 0.01f);
        Assert.Equal(free, retried, 0.01f);
    }

    [Fact]
    public void The_players_defence_on_private_trust_0_3_still_weighs_15()
    {
        using var f = Loop();
        Span<float> w = stackalloc float[3];
        RavudNormalScenario.PlayerDefendWeights(3, 0.3f, w);
        Assert.Equal(15f, w[2], 0.0001f);
    }

    [Theory]
    // action, type, power ×, power2 ×
    [InlineData(Sus, 0, 0.5f, 1.5f)]
    [InlineData(Sus, 4, 1.5f, 0.5f)]
    [InlineData(Sus, 2, 1f, 1f)]
    [InlineData(Defend, 0, 0.5f, 1.5f)]
    [InlineData(Defend, 1, 1.5f, 0.5f)]
    [InlineData(Defend, 2, 1f, 1f)]
    public void The_reason_reweighs_the_strengths_when_the_chain_settles(int aid, int type, float logic, float perform)
    {
        using var f = Loop();
        var ad = DiscussionFixture.Record(aid, 1, 3, type);
        // Both sides are reweighed before they are netted: with a factor of 0.5, 10 and 4 become 5
        // and 2, leaving 3 = 6 × 0.5. The counter's own strengths stay in the record, reweighed
        // but not netted.
        ad.power = 10f; ad.power2 = 10f; ad.cpower = 4f; ad.cpower2 = 4f;
        f.After(ref ad);
        // The settling then nets the counter off (standing 1): max(power − cpower, 1).
        Assert.Equal(Math.Max(6f * logic, 1f), ad.power, 0.0001f);
        Assert.Equal(Math.Max(6f * perform, 1f), ad.power2, 0.0001f);
        Assert.Equal(4f * logic, ad.cpower, 0.0001f);
        Assert.Equal(4f * perform, ad.cpower2, 0.0001f);
        var e = f.G.nissiList[^1];
        Assert.Equal(1, e.kakushi);
        // The log byte packs the target with the reason above it: type 4 against seat 3 gives 4 ×
        // 16 + 3 = 67.
        Assert.Equal(3 | (type << 4), e.tgtP);
    }

    [Fact]
    public void A_settled_target_offers_the_player_only_dislike_and_cooperation_reasons()
    {
        using var f = Loop();
        f.G.chara[0].i_rate[3] = 1f; // the player knows seat 3's claim for certainly true
        f.G.chara[3].hate = 0.95f;
        Span<float> w = stackalloc float[8];
        RavudNormalScenario.PlayerReasonWeights(3, 0.2f, w);
        Assert.True(w[1] > 0f);
        // Certainty about the claim closes reasons 2 to 5 and 7, leaving reason 1 with a weight
        // above zero.
        for (int r = 2; r <= 5; r++) Assert.Equal(0f, w[r]);
        Assert.Equal(0f, w[7]);

        f.G.chara[0].i_rate[3] = 0.5f; // an open target always offers reason 5, at least 10
        f.G.chara[3].hate = 0.5f;
        // The same span is passed again, so the call has to overwrite the zero left in slot 5.
        RavudNormalScenario.PlayerReasonWeights(3, 0.9f, w);
        Assert.True(w[5] >= 10f);
    }

    [Fact]
    public void The_victim_reason_reads_yesterdays_votes_and_a_missing_day_is_no_vote()
    {
        using var f = Loop();
        var g = f.G;
        g.baseData.day = 2;
        // Seat 4 was attacked last night; its vote history of day 1 is missing altogether.
        g.chara[4].doa = (int)Setting.Doa.doa_Kamare;
        g.baseData.deadList[4] = 0;
        // The awake mask has to be rebuilt after the seat's state changes, and only then is it
        // copied into peopleFlg[1].
        f.F.RefreshAwake();
        g.peopleFlg[1] = g.peopleFlg[0];
        // Two kinds of gap are covered: seat 4 has no days at all, while seat 3 has its first day
        // with no votes in it. Indexing either without a check would throw.
        g.chara[4].tohyo_rireki.Clear();
        g.chara[3].tohyo_rireki[0].Clear();
        for (int s = 0; s < f.F.N; s++) { g.chara[s].i_ravudRate[3] = 0.5f; g.chara[s].p_ravudRate[3] = 0.5f; }
        g.chara[4].p_trust[3] = 0f;
        g.chara[3].p_trust[4] = 0f;
        g.chara[3].p_rate[4] = 1f;
        var ad = f.Select(Sus); // no exception on the missing day
        Assert.True(ad.power >= 0f);
    }

    [Fact]
    public void The_vote_call_weighs_every_silent_person_even_at_full_restraint()
    {
        using var f = Loop();
        f.G.actionFlg = ScenarioContents.af_First | ScenarioContents.af_LastPhase;
        // Full hate is full restraint for every seat, yet the call must still come out above zero.
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].hate = 1f;
        f.G.peopleFlg[9] = 0b10; // an exposed enemy may still call
        var ad = f.Select(Vote);
        Assert.True(ad.power > 0f);
        Assert.Equal(-1, ad.targetP);
        Assert.Equal(-1, ad.type);
        // The mask of those who may call equals the whole of peopleFlg[0], so the mark on seat 1
        // takes nobody out.
        Assert.Equal((int)f.G.peopleFlg[0], ad.canPlayUser);
    }

    [Fact]
    public void A_follow_up_whose_opening_record_is_missing_offers_nothing()
    {
        using var f = Loop();
        // The finished count says 3 while the list of actions is empty, so a follow-up that looked
        // up its opening without a check would read past the end.
        f.G.actionsDid.Clear();
        f.G.doFinishNum = 3;
        foreach (int aid in new[] { Join, Counter, 3, Reply, 6, CounterDef, 8, Thanks, Turn })
            Assert.Equal(-1f, f.Select(aid).power);
    }

    [Fact]
    public void A_counter_is_drawn_only_in_the_retry_pass()
    {
        using var f = Loop();
        Calm(f);
        f.Open(DiscussionFixture.Record(Sus, 1, 3, 2));
        f.G.actionFlg = ScenarioContents.af_Done;
        // Everybody trusts seat 3 fully, so grounds to counter exist in both passes, and only the
        // flag set below lets a computer person be drawn.
        for (int s = 0; s < f.F.N; s++) { f.G.chara[s].i_trust[3] = 1f; f.G.chara[s].p_trust[3] = 1f; f.G.chara[s].p_rate[3] = 1f; }
        var first = f.Select(Counter);
        Assert.Equal(0f, first.power); // the player's command only
        f.G.actionFlg |= ScenarioContents.af_Retry;
        var retry = f.Select(Counter);
        Assert.True(retry.power > 0f);
        // The speaker drawn is neither the suspected seat itself nor the player, who acts only by
        // command.
        Assert.NotEqual(3, retry.mainP);
        Assert.NotEqual(0, retry.mainP);
    }

    [Fact]
    public void A_player_command_with_no_computer_candidate_is_offered_at_power_zero()
    {
        using var f = Loop();
        for (int s = 0; s < f.F.N; s++) { f.G.chara[s].hate = 0.5f; for (int t = 0; t < f.F.N; t++) { f.G.chara[s].friendship[t] = 1f; f.G.chara[s].i_trust[t] = 1f; } }
        // Bit 0 stays clear, so the player is the one person still free to speak. That gives power
        // 0 with the player's bit set, and not the -1 of an action nobody can take.
        f.G.peopleFlg[6] = 0b111110; // every computer has spoken
        var ad = f.Select(Sus);
        Assert.Equal(0f, ad.power);
        Assert.Equal(1, ad.canPlayUser & 1);
    }
}
