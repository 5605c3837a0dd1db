/*
 * Tests the skill scenario at three levels: whether a step's masks let it play, whom its selection
 * lists, and what its after-effect writes. The mask tests put a chain word in the store and call
 * CanPlay on the whole table. The selection tests build a Crew, record an opening action through
 * Opener where the step answers one, and read the power, speaker and player bits that Select
 * returns. The after-effect tests call DoAfter directly and inspect seat masks in the characters'
 * buf slots. The rest covers vote reasons and texts. Store and language are global, so fixtures
 * are disposed and a changed language is restored.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Game.Scenario;
using static Loopship.Game.State.GameData;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// The skill scenario's table and choices: which skill steps may follow which in a phase, who may open a skill, and
/// what the after-effects leave in the store. Seat s holds character id s (the rules fixture), so the computer
/// characters' repertoires decide who can use a skill.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RavudSkillScenarioTests
{
    /// <summary>
    /// Builds a fresh scenario for each caller, with its parameter set before the action table is
    /// used.
    /// </summary>
    private static RavudSkillScenario Make()
    {
        var s = new RavudSkillScenario();
        s.SetParam(31);
        return s;
    }

    private const ulong First = ScenarioContents.af_First, Done = ScenarioContents.af_Done,
        Last = ScenarioContents.af_LastPhase, Retry = ScenarioContents.af_Retry;

    /// <summary>
    /// Turns bit positions into a chain word: B(2, 3) is 4 + 8 = 12. A repeated position changes
    /// nothing, and no positions give 0.
    /// </summary>
    private static ulong B(params int[] bits)
    {
        ulong m = 0;
        foreach (int b in bits) m |= 1UL << b;
        return m;
    }

    // the chain word of a phase -> the skill actions that may play in it
    public static TheoryData<string, int, ulong, int[]> Chains => new()
    {
        { "a fresh discussion phase: the openers", gs_Discussion, First, [0, 5, 9, 14, 20, 24] },
        { "a fresh re-vote phase: only the vote skills open", gs_Revote, First, [14, 20] },
        { "the last phase: no skill at all", gs_Discussion, First | Last, [] },
        { "after a suspicion", gs_Discussion, Done, [28, 29, 30, 33, 34, 35, 36, 37] },
        { "after a suspicion and its counter", gs_Discussion, Done | B(2, 3), [31, 32] },
        { "after a suspicion and a no-counter", gs_Discussion, Done | B(59), [28, 30, 33, 36, 37] },
        { "after a help request", gs_Discussion, Done | B(2) | Retry, [38] },
        { "a suspicion in the retry pass", gs_Discussion, Done | Retry, [33, 34, 35, 36, 37] },
        { "after a defence", gs_Discussion, B(12), [28, 29, 30] },
        { "a call to declare oneself human", gs_Discussion, B(6), [1, 2, 3] },
        { "after a refusal", gs_Discussion, B(6, 7), [4] },
        { "small talk", gs_Discussion, B(10), [6, 7, 8] },
        { "a line-up", gs_Discussion, B(11), [10, 11, 13] },
        { "a line-up after its counter", gs_Discussion, B(11, 2, 3), [12, 13] },
        { "a vote call", gs_Revote, B(15), [15, 16, 17, 18, 28, 29, 30, 33, 35, 36, 37] },
        { "a vote call in the retry pass", gs_Revote, B(15) | Retry, [17, 18, 33, 35, 36, 37] },
        { "a vote call after its counter", gs_Revote, B(15, 2, 3), [19, 31, 32] },
        { "a plea", gs_Revote, B(16), [21, 22, 28, 29, 30] },
        { "a cooperation offer", gs_Discussion, B(17), [25, 26, 27] },
        { "after a closing step", gs_Discussion, ScenarioContents.Bit(6) | RavudSkillScenario.Close55, [] },
        { "the night", gs_Night, First, [] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Skill_steps_follow_only_the_chains_they_belong_to(string chain, int state, ulong word, int[] playable)
    {
        var gd = TestStore.Make(state, 0, 1, 2);
        // CanPlay takes no arguments, so the word has to be in the store before the table is
        // scanned.
        gd.actionFlg = word;
        var s = Make();
        var can = new List<int>();
        for (int i = 0; i < s.actions.Count; i++)
            if (s.actions[i].CanPlay()) can.Add(i);
        // The scan collects indices in ascending order, so the expected arrays must be ascending
        // too; on a mismatch the message lists what was really playable.
        Assert.True(playable.SequenceEqual(can), chain + ": " + string.Join(",", can));
    }

    [Theory]
    [InlineData(RavudSkillScenario.Close47)]
    [InlineData(RavudSkillScenario.Close55)]
    public void After_a_closing_step_nothing_of_either_discussion_scenario_plays(ulong closing)
    {
        var gd = TestStore.Make(gs_Discussion, 0, 1, 2);
        var skills = Make();
        var talk = new RavudNormalScenario();
        talk.SetParam(0);
        // These words each open some chain when they stand alone, so a step found playable below
        // would mean that the closing flag failed to stop it.
        foreach (ulong chain in new[] { B(6), B(10), B(11), B(15), B(16), Done, B(12) })
        {
            gd.actionFlg = chain | closing;
            // The cast gives both tuples the common base type, which lets one loop check the two
            // scenarios against the same word.
            foreach (var (name, sc) in new[] { ("skill", (ScenarioContents)skills), ("discussion", talk) })
                for (int i = 0; i < sc.actions.Count; i++)
                    Assert.False(sc.actions[i].CanPlay(), $"{name} action {i} after closing {chain:X}");
        }
    }

    [Fact]
    public void The_table_holds_39_steps_and_only_the_chain_steps_are_never_offered()
    {
        var s = Make();
        Assert.Equal(39, s.actions.Count);
        int[] drawnOnly = [1, 4, 8, 13, 15, 27];
        for (int i = 0; i < s.actions.Count; i++)
            Assert.True((s.actions[i].needSelect < 0) == drawnOnly.Contains(i), "action " + i);
        Assert.Equal(4, s.actions[9].needSelect);
        Assert.Equal(5, s.actions[37].needSelect);
        Assert.Equal(1, s.actions[14].needSelect);
    }

    /// <summary>
    /// Builds the common starting point: day 3, a fresh first pass of the discussion, nobody
    /// speaking and no action done. Tests change just what they need afterwards. The caller must
    /// dispose the fixture.
    /// </summary>
    private static RulesFixture Crew(int n = 9)
    {
        // every seat crew except one Kelmir at the end
        var roles = Enumerable.Repeat(5, n).ToArray();
        // The Kelmir takes the last seat, so its number moves with the crew size: seat 8 by
        // default, seat 13 for a crew of 14.
        roles[n - 1] = 7;
        var f = new RulesFixture(roles);
        f.G.baseData.autoMode = 1;
        f.G.baseData.day = 3;
        f.G.stateFlg = 1UL << gs_Discussion;
        f.G.actionFlg = First;
        f.G.mainP = -1;
        f.G.actionsDid.Clear();
        f.G.yakuAlivableNum[7] = 1;
        f.G.yakuAlivableNum[8] = 1;
        f.G.yakuAliveNum[7] = 1;
        return f;
    }

    /// <summary>
    /// Runs one step's selection and returns the record it filled. In the tests below a power of -1
    /// means the step is not available, 0 together with a player bit means the player alone may
    /// take it, and a positive power means a computer character is listed in mainP.
    /// </summary>
    private static GameData.actionData Select(RavudSkillScenario s, int action, GameData.scenarioData sd = default)
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.id = action;
        s.actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    [Fact]
    public void The_call_to_declare_oneself_human_waits_for_its_story_step()
    {
        using var f = Crew();
        // The player is given the skill up front, so the first refusal can come only from the
        // missing story flag and not from an unlearned skill.
        f.G.chara[0].allFlg |= 1UL << (int)Setting.SkillList.sk_Sence_SayNingen;
        var s = Make();
        var before = Select(s, 0);
        Assert.Equal(-1f, before.power);

        f.G.baseData.sce_all_flg |= saf_SayHumanOpen;
        var open = Select(s, 0);
        Assert.True(open.power > 0f, "a computer caller is listed");
        Assert.Contains(open.mainP, new[] { 1, 8 }); // Vesa and Pyrel have the skill among seats 1..8
        Assert.True((open.canPlayUser & 1) != 0, "the player who learned it may call");

        // after a call nobody else calls, but the player still may, once
        f.G.baseData.sce_flg |= sf_SayHumanUsed;
        var used = Select(s, 0);
        Assert.Equal(0f, used.power);
        f.G.baseData.sce_flg |= sf_PlayerSayHumanUsed;
        Assert.Equal(-1f, Select(s, 0).power);
    }

    [Fact]
    public void On_day_one_the_call_needs_a_stronger_case()
    {
        using var f = Crew();
        f.G.baseData.sce_all_flg |= saf_SayHumanOpen;
        var s = Make();
        // The same seed is set before both selections, so they draw the same random numbers and
        // the day is the only thing that differs.
        Util.SetRand(5);
        float later = Select(s, 0).power;
        f.G.baseData.day = 1;
        Util.SetRand(5);
        float first = Select(s, 0).power;
        Assert.True(first < later, $"day 1 {first} against day 3 {later}");
    }

    /// <summary>
    /// Makes the given record the sole action done and points doFinishNum at it, which is where
    /// follow-up steps look for the action they answer. Call it again after changing the record.
    /// </summary>
    private static void Opener(GameData g, GameData.actionData o)
    {
        g.actionsDid.Clear();
        g.actionsDid.Add(o);
        g.doFinishNum = 0;
    }

    [Fact]
    public void A_follow_up_without_its_opener_offers_nothing()
    {
        using var f = Crew();
        f.G.baseData.sce_all_flg |= saf_SmallTalkOpen | saf_SayHumanOpen;
        f.G.doFinishNum = 3; // points past the empty list
        var s = Make();
        // The list is every index from 0 to 38 except the openers 0, 5, 9, 14, 20 and 24, which
        // need no earlier action.
        foreach (int a in new[] { 1, 2, 3, 4, 6, 7, 8, 10, 11, 12, 13, 15, 16, 17, 18, 19, 21, 22, 23, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38 })
        {
            // The word carries the chain bits of several courses at once and is set again on each
            // turn, so a step is refused for want of an opener and not for want of its chain. The
            // lookup must yield -1 here, not an index error.
            f.G.actionFlg = Done | B(6, 10, 11, 15, 16, 17);
            var ad = Select(s, a);
            Assert.True(ad.power == -1f, "action " + a);
        }
    }

    [Fact]
    public void A_fourth_person_never_joins_the_small_talk_and_nobody_after_an_objection()
    {
        using var f = Crew();
        f.G.baseData.sce_all_flg |= saf_SmallTalkOpen;
        f.G.actionFlg = B(10);
        var s = Make();
        var o = new GameData.actionData();
        o.Initialize();
        o.mainP = 2;
        // Joiners are kept as a seat mask: seats 3, 4 and 5 give 8 + 16 + 32 = 56.
        o.tuizuiP = B16(3, 4, 5);
        Opener(f.G, o);
        Assert.Equal(-1f, Select(s, 6).power);
        Assert.Equal(10000f, Select(s, 8).power); // three joined: the closing line all but certain

        // One joiner alone would leave room for more, so it is the counter from seat 4 that now
        // rules out both joining and the closing line.
        o.tuizuiP = B16(3);
        o.counterP = 4;
        Opener(f.G, o);
        Assert.Equal(-1f, Select(s, 6).power);
        Assert.Equal(-1f, Select(s, 8).power);
    }

    /// <summary>
    /// The seat-mask counterpart of B for the store's 16-bit fields, good for seats 0 to 15. The
    /// bits are gathered in an int because shifts yield int, then narrowed once.
    /// </summary>
    private static ushort B16(params int[] seats)
    {
        int m = 0;
        foreach (int s in seats) m |= 1 << s;
        return (ushort)m;
    }

    [Fact]
    public void Small_talk_leaves_the_listening_Kelmir_a_mark_and_closes_the_day_when_LuNet_opens_it()
    {
        using var f = Crew(14); // seat 13 is LuNet, the Kelmir is seat 13 too
        var s = Make();
        var sd = new GameData.scenarioData();
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = 2;
        ad.type = 1;
        s.actions[5].DoAfter(ref sd, ref ad);
        Assert.True((sd.flg & RavudSkillScenario.sof_SmallTalkHeld) != 0);
        Assert.Equal(0UL, f.G.baseData.sce_flg & sf_SmallTalkClosed);
        // Slot 0 of buf is a mask of openers, so opener 2 appears as bit 2, value 4. The crew
        // member in seat 5 must keep 0, which shows that merely being present leaves no mark.
        Assert.True((f.G.chara[13].buf[0] & (1 << 2)) != 0, "the Kelmir who listened remembers the opener");
        Assert.Equal(0, f.G.chara[5].buf[0]);

        // The same records are used again with a new opener who is both LuNet and the Kelmir, so
        // one call checks the closing of the day and the rule against marking oneself.
        ad.mainP = 13;
        s.actions[5].DoAfter(ref sd, ref ad);
        Assert.True((f.G.baseData.sce_flg & sf_SmallTalkClosed) != 0);
        Assert.True((f.G.chara[13].buf[0] & (1 << 13)) == 0, "the Kelmir who opened it is not marked");
    }

    [Fact]
    public void A_plea_outweighed_by_its_counter_sways_nobody()
    {
        using var f = Crew();
        var s = Make();
        var sd = new GameData.scenarioData();
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = 1;
        ad.targetP = 3;
        ad.tuizuiP = B16(2);
        ad.power = 10f;
        ad.cpower = 400f; // x far below zero: the quotient would be no chance at all
        // Puts the pleader and the joiner, seats 1 and 2, into this mask: 2 + 4 = 6.
        f.G.peopleFlg[6] = B16(1, 2);
        s.actions[20].DoAfter(ref sd, ref ad);
        // Two slots are kept apart: slot 4 marks those swayed toward the target, slot 3 those who
        // pledged. A lost plea leaves slot 4 without bit 3 for every seat, while both who spoke
        // for seat 3 still carry that bit in slot 3.
        for (int p = 0; p < f.N; p++)
            Assert.True((f.G.chara[p].buf[4] & (1 << 3)) == 0, "seat " + p + " swayed");
        Assert.True((f.G.chara[1].buf[3] & (1 << 3)) != 0 && (f.G.chara[2].buf[3] & (1 << 3)) != 0, "pleader and joiner pledge");
        Assert.True((sd.flg & RavudSkillScenario.sof_PleaMade) != 0);
    }

    [Fact]
    public void A_computer_with_a_partner_refuses_every_offer()
    {
        using var f = Crew();
        var s = Make();
        var o = new GameData.actionData();
        o.Initialize();
        o.mainP = 2;
        o.targetP = 6; // Wylo
        Opener(f.G, o);
        f.G.actionFlg = B(17);
        // Both ratings toward every seat are raised to 1, so that acceptance is possible and the
        // later refusal can be put down to the partner alone.
        for (int t = 0; t < f.N; t++) f.G.chara[6].p_rate[t] = f.G.chara[6].i_rate[t] = 1f;
        Assert.True(Select(s, 25).power > 0f, "a free Wylo may accept");
        // Slot 7 holds partners as a seat mask. A partner in seat 4, someone other than the one
        // offering, is enough to turn acceptance from positive to -1 and to fix the refusal at 1.
        f.G.chara[6].buf[7] = B16(4);
        Assert.Equal(-1f, Select(s, 25).power);
        Assert.Equal(1f, Select(s, 26).power);
        Assert.Equal(-1f, Select(s, 27).power); // the silent answer is the player's alone
    }

    [Fact]
    public void An_accepted_offer_makes_partners_who_trust_each_other_fully()
    {
        using var f = Crew();
        var s = Make();
        var sd = new GameData.scenarioData();
        var ad = new GameData.actionData();
        ad.Initialize();
        // The accepter is the speaker here and the one who offered is the target, the reverse of
        // the offer's own record.
        ad.mainP = 6;
        ad.targetP = 2;
        // The bond is written on both sides by hand before the after-effect runs, so the
        // assertions concern the trust that follows from it, in both directions.
        f.G.chara[6].buf[7] = B16(2);
        f.G.chara[2].buf[7] = B16(6);
        s.actions[25].DoAfter(ref sd, ref ad);
        Assert.Equal(1f, f.G.chara[6].p_trust[2]);
        Assert.Equal(1f, f.G.chara[2].p_trust[6]);
        Assert.Equal(1f, f.G.GetFriend(6, 2), 3);
    }

    [Fact]
    public void Evasion_in_the_retry_pass_ignores_the_accusation_s_pull()
    {
        using var f = Crew();
        var s = Make();
        var o = new GameData.actionData();
        o.Initialize();
        o.mainP = 1;
        o.targetP = 2; // Iko can evade
        // A pull well above zero makes its absence visible. The opener stays the same in both
        // selections and only the Retry flag changes, so the drop in power comes from the pass.
        o.power3 = 5f;
        Opener(f.G, o);
        f.G.actionFlg = Done;
        float withPull = Select(s, 33).power;
        f.G.actionFlg = Done | Retry;
        float without = Select(s, 33).power;
        Assert.True(withPull > 0f);
        Assert.True(without < withPull, $"retry {without} against {withPull}");
    }

    [Fact]
    public void Only_the_accused_answers_and_the_player_accused_takes_it_as_a_command()
    {
        using var f = Crew();
        // The player gets every skill bit, and the loop below raises abilities 0 to 5 to the full,
        // so no answer is held back by a missing skill or a low ability.
        f.G.chara[0].allFlg = ulong.MaxValue;
        for (int a = 0; a < 6; a++) f.Abil(0, (Setting.E_abil)a, 1f); // every ability line reached
        var s = Make();
        var o = new GameData.actionData();
        o.Initialize();
        o.mainP = 3;
        o.targetP = 0;
        o.power3 = 1f;
        Opener(f.G, o);
        f.G.actionFlg = Done;
        f.G.baseData.phase = 1;
        f.G.baseData.phaseMax = 10;
        f.G.chara[0].i_rate[3] = 0f; // the player privately rules the accuser out, so may warn against it
        foreach (int a in new[] { 33, 35, 36, 37 })
        {
            var ad = Select(s, a);
            // Power 0 says that no computer character is listed, and canPlayUser equal to 1 that
            // the player's bit is the only one set. The speaker must still be seat 0, since the
            // accused is the one who answers.
            Assert.True(ad.power == 0f && ad.canPlayUser == 1 && ad.mainP == 0, "action " + a);
        }
    }

    /// <summary>
    /// The expected digit is one less than the number of claimers and stops at 3: two claimers give
    /// 1, four give 3, and six give 3 as well, not 5. Languages 0 and 2 expect the full-width form
    /// of the digit, language 1 the plain one.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "1")]
    [InlineData(3, 1, "2")]
    [InlineData(4, 1, "3")]
    [InlineData(6, 1, "3")]
    [InlineData(2, 0, "１")]
    [InlineData(3, 2, "２")]
    public void The_line_up_join_names_how_many_votes_the_claimers_cost(int claimers, int language, string digit)
    {
        using var f = Crew();
        int old = Setting.language;
        try
        {
            Setting.language = language;
            f.G.yakuCONum[1] = (ushort)claimers;
            Assert.Equal(digit, RavudSkillScenario.ClaimerDigit(1));
        }
        finally { Setting.language = old; }
    }

    // reports on seat 5 (reporter seat | 0x10 hostile), the caller, whether the caller claims the engineer -> reason
    [Theory]
    [InlineData(new byte[0], 1, false, 3)]
    [InlineData(new byte[] { 0x12 }, 1, false, 0)]
    [InlineData(new byte[] { 0x12 }, 1, true, 3)]
    [InlineData(new byte[] { 0x12, 0x11 }, 1, true, 1)]
    [InlineData(new byte[] { 0x02 }, 1, false, 3)]
    public void A_vote_call_has_the_reason_its_reports_give(byte[] reports, int caller, bool callerClaimsEngineer, int reason)
    {
        using var f = Crew();
        f.G.chara[5].reported.AddRange(reports);
        if (callerClaimsEngineer) f.G.chara[caller].p_yaku = 1;
        // Byte 0x12 is a hostile report from seat 2. It gives reason 0 to an ordinary caller but 3
        // to a caller who claims the engineer; with 0x11 added, the caller in seat 1 is a reporter
        // and gets 1. Byte 0x02 lacks the hostile bit, so it leaves 3, the same as no report.
        Assert.Equal(reason, RavudSkillScenario.VoteReason(caller, 5, true, out _));
        f.G.peopleFlg[9] = B16(5);
        // Once the target itself is in this mask the reason becomes 2 whatever the reports say, so
        // every row is checked a second time.
        Assert.Equal(2, RavudSkillScenario.VoteReason(caller, 5, true, out _));
    }

    [Fact]
    public void A_reported_vote_call_names_every_valid_reporter_unless_the_caller_is_one()
    {
        using var f = Crew();
        // Seats 2 and 3 report seat 5 as hostile and seat 4 does not. With reporter 3 discounted,
        // seat 2 alone is left, a mask of 4.
        f.G.chara[5].reported.AddRange(new byte[] { 0x12, 0x13, 0x04 });
        f.G.peopleFlg[9] = B16(3); // reporter 3 is exposed: its report does not count
        Assert.Equal(0, RavudSkillScenario.VoteReason(1, 5, false, out ushort reporters));
        Assert.Equal(B16(2), reporters);
        f.G.chara[5].reported.Add(0x11);
        Assert.Equal(1, RavudSkillScenario.VoteReason(1, 5, false, out _));
    }

    // joiners, counter joiners -> whether the joiner pledges (the spread chance is 0 here, so only a carried call does it)
    [Theory]
    [InlineData(new[] { 2 }, new int[0], true)]
    [InlineData(new[] { 2 }, new[] { 3 }, false)]
    [InlineData(new[] { 2, 4 }, new[] { 3 }, true)]
    public void A_line_up_that_did_not_carry_binds_only_its_caller(int[] joiners, int[] counterJoiners, bool joinerPledges)
    {
        using var f = Crew();
        // Seats 6 and 7 claim role 1, the role this line-up names, so a pledge appears in slot 5
        // as 64 + 128 = 192.
        f.G.chara[6].p_yaku = 1;
        f.G.chara[7].p_yaku = 1;
        var s = Make();
        var sd = new GameData.scenarioData();
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = 1;
        ad.type = 1;
        ad.tuizuiP = B16(joiners);
        ad.ctuizuiP = B16(counterJoiners);
        ad.counterP = 8;
        ad.power = ad.power2 = ad.cpower = ad.cpower2 = 0f; // no spread to the listeners
        f.G.peopleFlg[6] = (ushort)(B16(1, 8) | B16(joiners) | B16(counterJoiners));
        s.actions[9].DoAfter(ref sd, ref ad);
        Assert.Equal(B16(6, 7), f.G.chara[1].buf[5]);
        // The rows fix where the line lies: one joiner against none carries, one against one does
        // not, two against one does. The caller pledges in all three, while joiner 2 does so only
        // when the call carries. Slot 6 must stay empty for everyone.
        Assert.Equal(joinerPledges ? B16(6, 7) : 0, f.G.chara[2].buf[5]);
        for (int p = 0; p < f.N; p++) Assert.Equal(0, f.G.chara[p].buf[6]);
    }

    // language, widest command name (the command list and the command-name banner are that wide)
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 20)]
    [InlineData(2, 7)]
    public void Every_skill_command_name_fits_the_command_list(int language, int width)
    {
        int old = Setting.language;
        try
        {
            // The language is set before the tables are loaded, and put back in the finally block
            // because it is a global setting that later tests read.
            Setting.language = language;
            var pack = new ResourceManager();
            pack.LoadTextTables();
            foreach (int row in new[] { 0, 6, 7, 10, 14, 15, 20, 22, 23, 25, 27, 29, 30, 31, 32, 34, 35, 37, 38, 40, 41, 43, 45,
                         49, 51, 53, 55, 57, 59, 61, 63, 65, 67, 69 })
            {
                string name = pack.GetScenarioBaseText(RavudSkillScenario.TextSheet, row, -1);
                // Text elements are counted instead of chars, so a character built from several
                // code units takes one place in the width.
                Assert.True(new System.Globalization.StringInfo(name).LengthInTextElements <= width, $"row {row} \"{name}\"");
            }
        }
        finally { Setting.language = old; }
    }

    [Fact]
    public void Every_row_the_skills_read_has_text()
    {
        var pack = new ResourceManager();
        pack.LoadTextTables();
        for (int row = 0; row <= 71; row++)
        {
            string en = pack.GetScenarioBaseText(RavudSkillScenario.TextSheet, row, -1);
            // A missing row is recognised by an empty text or a leading bracket; rows 0 to 71 are
            // read, including those that are not command names.
            Assert.False(string.IsNullOrEmpty(en) || en.StartsWith('['), "sheet 16 row " + row + ": " + en);
        }
    }
}
