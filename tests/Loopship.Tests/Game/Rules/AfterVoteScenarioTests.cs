/*
 * Plays the scenario that follows a vote and checks who speaks, who is frozen and which state
 * comes next. A typical test builds an eight-seat harness, writes the outcome of the vote as a
 * seat mask into peopleFlg[1], opens the scenario in the decided, tied or tied-again state, runs
 * to the night or the revote, and reads the actions, lines and log entries left behind. Other
 * tests stop after Open and ask a single action through Select, some of them with a hand-made
 * record in actionsDid first.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Game.Rules;

/// <summary>What follows the vote, played by the real engine over hand-built days.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AfterVoteScenarioTests
{
    // Seat: 0 player (crew), 1 engineer, 2 doctor, 3 Kelmir, 4 crew, 5 crew, 6 bug, 7 Kelmir.
    private static readonly int[] Roles = { 5, 1, 2, 7, 5, 5, 8, 7 };
    /// <summary>
    /// These numbers index the actions of Data.Scenario[Sid] and come back as aid in the done list,
    /// so they must stay in step with the scenario's action table.
    /// </summary>
    private const int LastWords = 0, Farewell = 1, ColdSleep = 2, RevoteCall = 3, TieAgainCall = 4, FreezeAll = 5,
        SpareAll = 6, Agree = 7, Disagree = 8, Result = 9, NoDecision = 10, Plea = 11, PlayerPlea = 12,
        Refused = 14, Granted = 15, NoProposal = 16;
    private const int Sid = DayScenarioHarness.AfterVote;

    /// <summary>
    /// Packs seats into a mask with one bit each: Set(3, 4) is 8 + 16 = 24. A ushort has room for
    /// seats 0 to 15, and naming a seat twice changes nothing.
    /// </summary>
    private static ushort Set(params int[] seats)
    {
        int m = 0;
        foreach (int s in seats) m |= 1 << s;
        return (ushort)m;
    }

    /// <summary>Everyone awake votes for <paramref name="votedFor"/> unless named in <paramref name="otherVotes"/>.</summary>
    private static void Votes(DayScenarioHarness h, int votedFor, params (int voter, int target)[] otherVotes)
    {
        // Days count from 1 and the vote history from 0, so today's votes sit at day - 1.
        int d = h.G.baseData.day - 1;
        for (int s = 0; s < h.F.N; s++)
        {
            // A seat that is no longer awake casts no vote, and one whose history has no entry for
            // today is passed over, so a test may clear a history before calling this.
            if (h.G.chara[s].doa != 0 || d >= h.G.chara[s].tohyo_rireki.Count) continue;
            int t = votedFor;
            // The loop does not stop at a match, so the last pair for a voter wins. The person
            // voted for votes too, for themselves unless a pair says otherwise.
            foreach (var (v, tt) in otherVotes) if (v == s) t = tt;
            h.G.chara[s].tohyo_rireki[d].Add((byte)t);
        }
    }

    /// <summary>
    /// Checks the traces of a freeze together: the fate, the day index it is filed under, the
    /// dissolved partnership and a single log entry. The index is compared with the current day, so
    /// call this before the day moves on.
    /// </summary>
    private static void AssertFrozenOnce(DayScenarioHarness h, int seat)
    {
        var c = h.G.chara[seat];
        Assert.Equal((int)Setting.Doa.doa_Shokei, c.doa);
        Assert.Equal(h.G.baseData.day - 1, h.G.baseData.shokeiList[seat]);
        Assert.Equal(0, c.buf[7]);
        Assert.Single(h.G.nissiList, e => e.kakushi == 3 && e.talkerP == 1 && e.tgtP == seat);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ADecidedVoteEndsInTheColdSleepAndTheNight(int seed)
    {
        using var h = new DayScenarioHarness(seed, Roles);
        // Seat 4 is the player's cooperation partner.
        h.G.chara[4].buf[7] = Set(0);
        // A partnership is kept on both sides: seat 4 holds the bit of seat 0, and seat 0 the bit
        // of seat 4.
        h.G.chara[0].buf[7] = Set(4);
        for (int s = 0; s < 8; s++) h.G.chara[s].friendship[4] = 1f;
        // Seats 1 and 5 vote for seat 3, which leaves them free to say farewell to seat 4.
        Votes(h, 4, (1, 3), (5, 3));
        h.G.peopleFlg[1] = Set(4);
        h.Open(Sid, GameData.gs_VoteDecided);
        h.RunToState(GameData.gs_Night);

        var acts = h.Actions(Sid);
        Assert.Equal(LastWords, acts[0]);
        Assert.Equal(ColdSleep, acts[^1]);
        Assert.Single(acts, a => a == ColdSleep);
        // The slice drops the first and the last action. It may be empty, as the number of
        // farewells is left open.
        Assert.All(acts[1..^1], a => Assert.Equal(Farewell, a));
        AssertFrozenOnce(h, 4);
        // The player was the partner of the frozen person, so the player's own entry is cleared
        // and the partner-lost flag rises.
        Assert.Equal(0, h.G.chara[0].buf[7]);
        Assert.NotEqual(0UL, h.G.baseData.sce_flg & GameData.sf_PartnerLost);
        Assert.Equal(GameData.gs_Night, h.G.baseData.state);
        // The night's selection closes the scenario.
        Assert.DoesNotContain(h.G.sceOn, s => s.id == Sid);
    }

    [Fact]
    public void TheColdSleepDialogShowsATypedNameAsItStands()
    {
        using var h = new DayScenarioHarness(1, Roles);
        var me = Data.Chara[0];
        me.name = "Ana<color=red>";
        Data.Chara[0] = me;
        Votes(h, 0);
        h.G.peopleFlg[1] = Set(0);
        h.Open(Sid, GameData.gs_VoteDecided);
        string shown = "";
        // The dialog text is copied on each check, so the last text seen is kept even if the
        // dialog is gone at the end. The run stops once night is reached and the script queue has
        // drained.
        h.RunUntil(() =>
        {
            if (h.Sp.m_sb.TryGetValue(200, out var dlg)
                && dlg.m_textAreaMap.TryGetValue("mes", out var area)) shown = string.Concat(area.strList);
            return h.G.baseData.state == GameData.gs_Night && h.Sp.scriptQueue.Count == 0;
        });
        // The opening bracket of the name comes out as the full-width sign U+FF1C while the
        // closing one stays, so the name reads as text and does not start a colour tag.
        Assert.Contains("Ana\uFF1Ccolor=red>", shown);
        Assert.DoesNotContain("<color", shown);
        Assert.Contains("cold sleep", shown);
        AssertFrozenOnce(h, 0);
    }

    [Fact]
    public void NobodyWhoVotedForTheLeavingPersonSaysFarewell()
    {
        // Six seeds give chance six tries. Everybody is equally fond of seat 4, but seat 5 is the
        // one bystander who voted elsewhere; seat 4's own vote for seat 3 must not make it a
        // speaker.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var h = new DayScenarioHarness(seed, Roles);
            for (int s = 0; s < 8; s++) h.G.chara[s].friendship[4] = 1f;
            Votes(h, 4, (5, 3), (4, 3));
            h.G.peopleFlg[1] = Set(4);
            h.Open(Sid, GameData.gs_VoteDecided);
            h.RunToState(GameData.gs_Night);
            foreach (var d in h.Done.Where(d => d.aid == Farewell)) Assert.Equal(5, d.main);
        }
    }

    [Fact]
    public void WithoutAVoteOnRecordABystanderMayStillSayFarewell()
    {
        // Seats 5 and 6 end up without a vote for today in two ways: seat 5 has no days, so Votes
        // skips it, and seat 6 has a day whose list is empty. The others voted for seat 4, so a
        // farewell can come from these two alone.
        using var h = new DayScenarioHarness(2, Roles);
        for (int s = 0; s < 8; s++) h.G.chara[s].friendship[4] = 1f;
        h.G.chara[5].tohyo_rireki.Clear(); // no history at all
        Votes(h, 4, (6, 3));
        // Cleared after Votes, which would otherwise fill the day again.
        h.G.chara[6].tohyo_rireki[h.G.baseData.day - 1].Clear(); // an empty day
        h.G.peopleFlg[1] = Set(4);
        h.Open(Sid, GameData.gs_VoteDecided);
        h.RunToState(GameData.gs_Night);
        var speakers = h.Done.Where(d => d.aid == Farewell).Select(d => d.main).ToList();
        Assert.NotEmpty(speakers);
        Assert.All(speakers, s => Assert.True(s is 5 or 6));
    }

    [Fact]
    public void AFreezeRunsOnce()
    {
        using var h = new DayScenarioHarness(1, Roles);
        h.G.chara[4].buf[7] = Set(5);
        h.G.chara[5].buf[7] = Set(4);
        Assert.True(RavudTohyogoScenario.Freeze(h.G, 4, Sid, 0));
        h.G.chara[4].buf[7] = Set(5); // a later pairing must not be undone by a second freeze
        // The first freeze happens on day 2 and files index 1. On day 3 a second freeze that went
        // through would file 2, so the check for 1 below shows that nothing was rewritten.
        h.G.baseData.day++;
        Assert.False(RavudTohyogoScenario.Freeze(h.G, 4, Sid, 14));
        // Seat 15 lies beyond the eight seats and -1 before them; both are turned down without a
        // log entry.
        Assert.False(RavudTohyogoScenario.Freeze(h.G, 15, Sid, 0));
        Assert.False(RavudTohyogoScenario.Freeze(h.G, -1, Sid, 0));
        Assert.Single(h.G.nissiList);
        Assert.Equal(1, h.G.baseData.shokeiList[4]);
        Assert.Equal(Set(5), h.G.chara[4].buf[7]);
        Assert.Equal(0, h.G.chara[5].buf[7]);
        // The pair was seats 4 and 5, without the player, so the partner-lost flag stays down.
        Assert.Equal(0UL, h.G.baseData.sce_flg & GameData.sf_PartnerLost);
    }

    [Fact]
    public void ATieCallsTheRevoteAmongTheTied()
    {
        using var h = new DayScenarioHarness(4, Roles);
        h.G.peopleFlg[1] = Set(3, 4);
        h.Open(Sid, GameData.gs_VoteTie);
        h.RunToState(GameData.gs_Revote);
        Assert.Equal(new[] { RevoteCall }, h.Actions(Sid));
        var call = h.Done.Single();
        // The caller has to be one of the six seats outside the tie, and the log entry carries
        // that caller in tgtP.
        Assert.NotEqual(3, call.main);
        Assert.NotEqual(4, call.main);
        string line = h.Lines.Single().text;
        Assert.Contains(Data.Chara[3].name, line);
        Assert.Contains(Data.Chara[4].name, line);
        Assert.Single(h.G.nissiList, e => e.kakushi == 3 && e.tgtP == call.main);
    }

    [Fact]
    public void WhenEveryoneIsTiedThePlayersSeatCallsTheRevoteForEveryone()
    {
        using var h = new DayScenarioHarness(4, Roles);
        // Copying the mask of everybody leaves no untied seat to make the call, so it falls to
        // seat 0.
        h.G.peopleFlg[1] = h.G.peopleFlg[0];
        h.Open(Sid, GameData.gs_VoteTie);
        h.RunToState(GameData.gs_Revote);
        Assert.Equal(0, h.Done.Single().main);
        Assert.Contains("everyone", h.Lines.Single().text);
    }

    /// <summary>Bystanders who want neither proposal: no trust, no friendship, shielding the tied, earnest and greedy.</summary>
    private static void Unwilling(DayScenarioHarness h, ushort tied)
    {
        for (int c = 0; c < 8; c++)
        {
            // Tied seats are passed over here and picked out again in the inner loop, so the
            // bystanders' feelings change toward the tied and not toward each other.
            if ((tied & (1 << c)) != 0) continue;
            h.F.Attr(c, Setting.E_att.at_Neat, 0f);
            h.F.Attr(c, Setting.E_att.at_Desire, 1f);
            h.F.Attr(c, Setting.E_att.at_Playful, 0f);
            h.F.Attr(c, Setting.E_att.at_Logic, 0f);
            // Every bystander gets the mask of tied seats. Together with Playful and Logic at 0
            // this sets them apart from Freezers, who get Playful at 1 and no mask.
            h.G.chara[c].buf[13] = tied;
            for (int t = 0; t < 8; t++)
            {
                if ((tied & (1 << t)) == 0) continue;
                h.G.chara[c].i_trust[t] = 0f;
                h.G.chara[c].friendship[t] = -1f;
            }
        }
    }

    /// <summary>Bystanders who want the tied frozen: no trust, no friendship, careless and greedy.</summary>
    private static void Freezers(DayScenarioHarness h, ushort tied)
    {
        for (int c = 0; c < 8; c++)
        {
            if ((tied & (1 << c)) != 0) continue;
            h.F.Attr(c, Setting.E_att.at_Neat, 0f);
            h.F.Attr(c, Setting.E_att.at_Desire, 1f);
            h.F.Attr(c, Setting.E_att.at_Playful, 1f);
            for (int t = 0; t < 8; t++)
            {
                if ((tied & (1 << t)) == 0) continue;
                h.G.chara[c].i_trust[t] = 0f;
                h.G.chara[c].friendship[t] = -1f;
            }
        }
    }

    [Fact]
    public void ASecondTieWithNoProposalSkipsToTheLastPhaseAndEndsTheDayWithNobodyFrozen()
    {
        using var h = new DayScenarioHarness(6, Roles);
        ushort tied = Set(3, 4);
        Unwilling(h, tied);
        h.G.peopleFlg[1] = tied;
        h.Open(Sid, GameData.gs_VoteTieAgain);
        h.RunToState(GameData.gs_Night);
        // With no proposal there is nothing to answer or count, so the call is followed directly
        // by the two closing actions, with neither last words nor a cold sleep.
        Assert.Equal(new[] { TieAgainCall, NoProposal, NoDecision }, h.Actions(Sid));
        Assert.All(h.G.chara, c => Assert.NotEqual((int)Setting.Doa.doa_Shokei, c.doa));
        Assert.DoesNotContain(h.G.sceOn, s => s.id == Sid);
    }

    [Fact]
    public void ACarriedFreezeAllHearsAndFreezesEveryTiedPerson()
    {
        using var h = new DayScenarioHarness(8, Roles);
        ushort tied = Set(3, 4);
        Freezers(h, tied);
        h.G.peopleFlg[1] = tied;
        h.Open(Sid, GameData.gs_VoteTieAgain);
        h.RunToState(GameData.gs_Night);

        var acts = h.Actions(Sid);
        Assert.Equal(TieAgainCall, acts[0]);
        Assert.Equal(FreezeAll, acts[1]);
        // IndexOf gives the first count, or -1 if there was none. A value above 1 proves that the
        // count came after the proposal and keeps the slice below in range.
        int result = Array.IndexOf(acts, Result);
        Assert.True(result > 1);
        Assert.All(acts[2..result], a => Assert.True(a is Agree or Disagree));
        // Once the proposal carries, the scenario goes on in the decided state, where each tied
        // person speaks last words once. Their order is left open, hence the sort.
        var decided = h.Done.Where(d => d.state == GameData.gs_VoteDecided && d.aid == LastWords).Select(d => d.main);
        Assert.Equal(new[] { 3, 4 }, decided.OrderBy(s => s));
        Assert.Equal(ColdSleep, acts[^1]);
        AssertFrozenOnce(h, 3);
        AssertFrozenOnce(h, 4);
        // The carried proposal is logged by its proposer.
        Assert.Single(h.G.nissiList, e => e.aid == Result && e.tgtP == 15);
    }

    // proposer -> whether the portraits on stage before the count stay
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)]
    public void TheCountOfAProposalHidesThePortraitsOnlyWhenAComputerProposed(int proposer, bool portraitsStay)
    {
        using var h = new DayScenarioHarness(8, Roles);
        h.G.peopleFlg[1] = Set(3, 7);
        h.Open(Sid, GameData.gs_VoteTieAgain);
        // The stage is set by hand: three layers are made, and seat 5 is shown on layer 20 and
        // given thirty frames, so that it stands there before the count.
        h.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        h.Sp.ShowChara(5, 0, 0, 20, false);
        h.H.Frames(30);
        // Sprites are keyed by character id times 100, not by seat, so the seat is turned into an
        // id first. A sprite missing from the map counts as hidden.
        int shownId = h.G.chara[5].id;
        var chara = h.Sp.m_sb[20]!;
        bool Shown(int id) => chara.m_spriteMap.TryGetValue((uint)(id * 100), out var body) && body.GetVisible();
        Assert.True(Shown(shownId));

        // the proposal's record, answered by two agreements
        var opening = new GameData.actionData();
        // The proposal is added after Open, with doFinishNum at 0, and selecting the count must
        // take its proposer from this record. The agreements of seats 1 and 2 are the mask 2 + 4 =
        // 6.
        opening.Initialize();
        opening.mainP = proposer;
        opening.type = 0;
        opening.tuizuiP = Set(1, 2);
        h.G.actionsDid.Add(opening);
        h.G.doFinishNum = 0;
        var ad = Select(h, Result);
        Assert.Equal(proposer, ad.mainP);
        var sd = h.Record(Sid);
        // The action is run directly, so the test steps the frames itself. The limit of 600 ends
        // the loop if the queue never empties.
        Data.Scenario[Sid].actions[Result].DoIt(ref sd, ref ad);
        for (int i = 0; i < 600 && h.Sp.scriptQueue.Count > 0; i++) h.H.Frame();

        Assert.Equal(portraitsStay, Shown(shownId));
        if (proposer != 0) Assert.True(Shown(h.G.chara[proposer].id), "the proposer is shown");
        Assert.Contains(h.Lines, l => l.speaker == proposer);
    }

    [Theory]
    [InlineData(0, 0, false)] // nobody answered
    [InlineData(2, 2, false)] // equal
    [InlineData(1, 2, false)]
    [InlineData(2, 1, true)]
    [InlineData(1, 0, true)]
    public void AProposalCarriesOnlyWithMoreAgreements(int agreed, int disagreed, bool carried)
    {
        // Each count becomes a mask with that many bits: 2 agreements give 0b11, and 1
        // disagreement gives 0b1 moved up by 8, which is 0x100. The shift keeps the masks apart,
        // so no seat answers both ways. A count of 0 gives an empty mask.
        ushort a = (ushort)((1 << agreed) - 1);
        ushort d = (ushort)(((1 << disagreed) - 1) << 8);
        Assert.Equal(carried, RavudTohyogoScenario.Carried(a, d));
    }

    // ---- pleas --------------------------------------------------------------------------------------------

    /// <summary>Seat 7 becomes LuNet, who has the plea skill, with every ability at its top.</summary>
    private static void LunetAtSeven(DayScenarioHarness h)
    {
        // The id table and the seat must agree both ways. Without the -1, ids 7 and 13 would both
        // lead to seat 7.
        h.G.personFromId[7] = -1;
        h.G.chara[7].id = 13;
        h.G.personFromId[13] = 7;
        var cd = Data.Chara[13];
        cd.attr = Enumerable.Repeat(0.5f, 6).ToList();
        cd.abil = Enumerable.Repeat(1f, 6).ToList();
        cd.abilMax = Enumerable.Repeat(1f, 6).ToList();
        cd.hpMin = 1f;
        Data.Chara[13] = cd;
    }

    /// <summary>
    /// Runs an action's selection alone and returns the record it filled in, with nothing
    /// performed. Callers open the scenario first, and fill actionsDid when the action looks back
    /// at an earlier record.
    /// </summary>
    private static GameData.actionData Select(DayScenarioHarness h, int action)
    {
        var sd = h.Record(Sid);
        var ad = new GameData.actionData();
        ad.Initialize();
        Data.Scenario[Sid].actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void AComputerPleaNeedsTheStoryFlagAndHappensOncePerLoop(bool open, bool doneBefore, bool offered)
    {
        using var h = new DayScenarioHarness(1, Roles);
        LunetAtSeven(h);
        if (open) h.G.baseData.sce_all_flg |= GameData.saf_PleaOpen;
        if (doneBefore) h.G.baseData.sce_flg |= GameData.sf_PleaDone;
        h.G.peopleFlg[1] = Set(7);
        h.Open(Sid, GameData.gs_VoteDecided);
        var ad = Select(h, Plea);
        // A power above 0 marks this plea as offered. The player's plea is read differently, with
        // 0 as the offer.
        Assert.Equal(offered, ad.power > 0f);
        if (offered) Assert.Equal(7, ad.mainP);
    }

    [Fact]
    public void TheGrantedPowerLosesTenBelowFourAwakeOneAtFourAndOneForAnExposedPleader()
    {
        using var h = new DayScenarioHarness(1, Roles);
        LunetAtSeven(h);
        for (int s = 0; s < 8; s++) h.F.Attr(s, Setting.E_att.at_Playful, 0f); // no random term
        h.G.peopleFlg[1] = Set(7);
        h.Open(Sid, GameData.gs_VoteDecided);
        // The plea's record is the opening one.
        var plea = new GameData.actionData();
        plea.Initialize();
        plea.mainP = 7;
        plea.power = 2f;
        h.G.actionsDid.Add(plea);
        h.G.doFinishNum = 0;
        // Writes the awake count and the exposed mask straight into the state, both on each call,
        // so one call leaves nothing over for the next. A recount in between would overwrite
        // aliveNum.
        float Power(int alive, bool exposed)
        {
            h.G.aliveNum = alive;
            h.G.peopleFlg[9] = exposed ? Set(7) : (ushort)0;
            return Select(h, Granted).power;
        }
        // Five awake and nobody exposed is the baseline. Four awake costs 1 and three awake costs
        // 10 rather than 11, so the two awake penalties do not add up.
        float five = Power(5, false);
        Assert.Equal(five - 1f, Power(4, false), 3);
        Assert.Equal(five - 10f, Power(3, false), 3);
        Assert.Equal(five - 1f, Power(5, true), 3);
        Assert.Equal(1f, Select(h, Refused).power);
    }

    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)] // somebody else's last words
    [InlineData(true, false, false, false)] // the skill not learned
    [InlineData(true, true, true, false)]   // already pleaded in this loop
    public void ThePlayerPleadsOnlyRightAfterOwnLastWordsWithTheSkillOncePerLoop(bool ownWords, bool skill, bool before, bool offered)
    {
        using var h = new DayScenarioHarness(1, Roles);
        // Seats 0 and 4 were both picked, so the last words can belong to either, and the second
        // case differs from the first in the speaker alone.
        h.G.peopleFlg[1] = Set(0, 4);
        if (skill) h.G.chara[0].allFlg |= 1UL << (int)Setting.SkillList.sk_Stealth_Dogeza;
        // With all six abilities at their top, the learned bit is what decides whether the player
        // has the skill.
        for (int a = 0; a < 6; a++) h.F.Abil(0, (Setting.E_abil)a, 1f);
        if (before) h.G.baseData.sce_flg |= GameData.sf_PlayerPleaded;
        h.Open(Sid, GameData.gs_VoteDecided);
        var words = new GameData.actionData();
        words.Initialize();
        words.mainP = ownWords ? 0 : 4;
        h.G.actionsDid.Add(words);
        h.G.doFinishNum = 0;
        var ad = Select(h, PlayerPlea);
        Assert.Equal(offered, ad.power == 0f);
        if (offered) Assert.Equal(1, ad.canPlayUser & 1);
    }

    [Theory]
    [InlineData(8, true)]  // eight awake, the pleader's note still hidden: the plea is all but sure
    [InlineData(3, false)] // three awake, the note known: the plea cannot carry
    public void AComputerPleaIsGrantedOrRefusedAndTheDayGoesOn(int awake, bool granted)
    {
        using var h = new DayScenarioHarness(2, Roles);
        LunetAtSeven(h);
        // Removes seats from 2 upward, sparing seat 1 and the pleader in seat 7, until the wanted
        // number is awake. For 8 nothing is removed; for 3 it takes seats 2 to 6 and leaves 0, 1
        // and 7.
        for (int s = 1; s < 8 && h.F.N - CountRemoved(h) > awake; s++)
            if (s != 7 && s != 1) h.F.Remove(s, Setting.Doa.doa_Kamare, 0);
        h.F.Rebuild();
        // Bit 3 of the pleader's allFlg is the known note of the second case.
        if (!granted) h.G.chara[7].allFlg |= 0x8;
        h.G.baseData.sce_all_flg |= GameData.saf_PleaOpen;
        // Voting comes after the removals, so that removed seats cast no vote.
        Votes(h, 7);
        h.G.peopleFlg[1] = Set(7);
        h.Open(Sid, GameData.gs_VoteDecided);
        h.RunToState(GameData.gs_Night);

        var acts = h.Actions(Sid);
        Assert.Equal(Plea, acts[0]);
        // The expected answer must appear and the other must not. Last words are absent in both
        // outcomes, even when the pleader is frozen after all.
        Assert.Contains(granted ? Granted : Refused, acts);
        Assert.DoesNotContain(granted ? Refused : Granted, acts);
        Assert.DoesNotContain(LastWords, acts);
        // The once-per-loop flag is set whether or not the plea was granted.
        Assert.NotEqual(0UL, h.G.baseData.sce_flg & GameData.sf_PleaDone);
        if (granted) Assert.Equal(0, h.G.chara[7].doa);
        else AssertFrozenOnce(h, 7);
        Assert.Equal(GameData.gs_Night, h.G.baseData.state);
    }

    private static int CountRemoved(DayScenarioHarness h) => h.G.chara.Count(c => c.doa != 0);
}
