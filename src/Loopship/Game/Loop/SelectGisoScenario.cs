/*
 * Registers the three actions of the false-report phase and holds the weighing behind them. For
 * each report the select step names a claimer, doIt marks that seat in peopleFlg[6] and opens the
 * target screen if it is the player's, and doAfter writes the result into the claimer's
 * yaku_rireki. Those daily lists are read back on later nights through HistoryOf, so earlier
 * reports limit and colour new ones. Kelmir claimers also share gd.gTable, which their reports
 * both consult and change. The third action hands the night to Ravud.NextDay, so the reports have
 * to be recorded before it runs.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using A = Loopship.Core.Setting.E_abil;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The night's false reports and its end: every awake false engineer claimer picks a person and a result, every
/// false doctor claimer gives a result for each person frozen today, each weighed against what is publicly known and
/// tested for consistency (a Kelmir claimer through the side's table of the night); the player as a false claimer
/// answers on the target screen. The last action resolves the night.
/// </summary>
public class SelectGisoScenario : LoopScenario
{
    /// <summary>Open-record mark: the reports of this night are made.</summary>
    public const ushort DoneMark = 0x800;

    /// <summary>Bits 2 to 63: the reports tolerate only <c>af_First</c> and <c>af_Done</c>.</summary>
    public const ulong ReportForbids = ~0x3UL;

    /// <summary>
    /// Scratch list shared by all instances; SelectEngineerLie clears it before filling it, so its
    /// content means nothing between calls.
    /// </summary>
    private static readonly List<SelPlayerData> s_list = new(64);
    /// <summary>
    /// Stands in for the side's table when the claimer is not a Kelmir; passed together with 255 in
    /// place of gd.osou.
    /// </summary>
    private static readonly List<ushort> s_empty = new();
    private static readonly int[] KelmirOnly = { (int)Y.y_Ravud };
    /// <summary>
    /// An engineer's human result speaks against both roles, so its test takes the pair;
    /// RecordEngineerLie strikes the same two roles from the side's table.
    /// </summary>
    private static readonly int[] KelmirOrBug = { (int)Y.y_Ravud, (int)Y.y_Fox };

    public override void SetParam(int _id)
    {
        NightHeader(_id);
        Act(States(GameData.gs_SelectFake), needs: 0, forbids: ReportForbids, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: false, name: LoopSteps.BaseText(11, 0), nissi: new[] { LoopSteps.BaseText(11, 1) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                // Once DoneMark is set this returns before any actor or power is written.
                if ((sd.flg & DoneMark) != 0) return;
                SelectEngineerLie(Data.gd, ref ad);
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                // Marked before the branch, so the seat leaves canPlayUser whether or not a screen
                // is opened; without it the same claimer could be selected again.
                MarkActed(gd, ad.mainP);
                if (ad.type != 3)
                {
                    gd.forwardNext = true;
                    return;
                }
                // The screen opens only if an awake seat lies outside the player's reports of
                // earlier days. Otherwise type becomes 4, which RecordEngineerLie answers by
                // returning without a record.
                if (SelectEngineerScenario.AnyoneUnreported(gd, 0))
                {
                    gd.forwardNext = false;
                    LoopSteps.QueueTargetScreen(1);
                }
                else
                {
                    ad.type = 4;
                    gd.forwardNext = true;
                }
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) => RecordEngineerLie(Data.gd, ref ad, id),
            finAtHere: MarkDone);
        Act(States(GameData.gs_SelectFake), needs: 0, forbids: ReportForbids, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: false, name: LoopSteps.BaseText(11, 2),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((sd.flg & DoneMark) != 0) return;
                SelectDoctorLie(Data.gd, ref ad);
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                MarkActed(gd, ad.mainP);
                // Type 4 here is the player's own turn, not the "nobody left" mark it is in the
                // engineer action.
                if (ad.type == 4)
                {
                    gd.forwardNext = false;
                    LoopSteps.QueueTargetScreen(2);
                }
                else gd.forwardNext = true;
            },
            doAfter: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                // The computer's results are drawn and written here, all at once for the claimer;
                // on the player's turn this step writes nothing.
                if (ad.type != 4) DoctorLies(Data.gd, ad.mainP);
            },
            finAtHere: MarkDone);
        // Takes the phase onward: it needs no target and weighs nothing, and its doAfter is the
        // one place here that calls Ravud.NextDay.
        Act(States(GameData.gs_SelectFake), needs: af_First | af_Retry, forbids: MoveOnForbids, sets: 0, clears: af_First,
            needSelect: -1, forceForward: true, name: LoopSteps.BaseText(11, 3), select: PowerOne,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true,
            doAfter: static (ref GameData.scenarioData _, ref GameData.actionData _) => Ravud.NextDay(Data.gd),
            finAtHere: GoOn);
    }

    /// <summary>
    /// Shared by both report actions; the mark it sets is the one their select steps test first.
    /// </summary>
    private static readonly ActionContents._FinAtHere MarkDone = static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
    {
        sd.flg |= DoneMark;
        Data.gd.forwardNext = true;
    };

    /// <summary>
    /// Sets the seat's bit, for example 8 for seat 3. Both selections subtract this mask from the
    /// awake people; a number that is no seat is ignored.
    /// </summary>
    private static void MarkActed(GameData gd, int seat)
    {
        if (LoopSteps.IsSeat(gd, seat)) gd.peopleFlg[6] |= (ushort)(1 << seat);
    }

    /// <summary>An awake person who claims <paramref name="role"/> without holding it.</summary>
    public static bool FalseClaimer(GameData gd, int s, Y role)
        => LoopSteps.Awake(gd, s) && gd.chara[s].p_yaku == (int)role && gd.chara[s].i_yaku != (int)role;

    /// <summary>What a claimer has reported on the earlier days.</summary>
    public struct History
    {
        /// <summary>
        /// One bit per seat named in an earlier report, whatever the result was.
        /// </summary>
        public int reported;
        /// <summary>
        /// Counts entries rather than people, so a seat listed twice counts twice.
        /// </summary>
        public int kelmir;
        public int human;
        /// <summary>
        /// Set when an earlier Kelmir result fell on someone who claims engineer now; the claim is
        /// read at the time of the call, not as it stood on the day of the report.
        /// </summary>
        public bool engineerBlack;
        public bool doctorBlack;
    }

    /// <summary>
    /// Decodes the daily lists: the low four bits are the seat and 0x10 marks a Kelmir result, so
    /// 0x13 is "seat 3, Kelmir" and 0x03 is "seat 3, human".
    /// </summary>
    public static History HistoryOf(GameData gd, int c)
    {
        var h = new History();
        var me = gd.chara[c];
        // Reads lists 0 to day - 2 only. Tonight's entries go to list day - 1 and stay out; on day
        // 3 lists 0 and 1 are read, on day 1 none.
        int upto = Math.Min(gd.baseData.day - 1, me.yaku_rireki.Count);
        for (int d = 0; d < upto; d++)
        {
            foreach (byte b in me.yaku_rireki[d])
            {
                int s = b & 0x0F;
                h.reported |= 1 << s;
                if ((b & 0x10) != 0)
                {
                    h.kelmir++;
                    if (LoopSteps.IsSeat(gd, s))
                    {
                        if (gd.chara[s].p_yaku == (int)Y.y_Uranai) h.engineerBlack = true;
                        if (gd.chara[s].p_yaku == (int)Y.y_Reibai) h.doctorBlack = true;
                    }
                }
                else h.human++;
            }
        }
        return h;
    }

    /// <summary>
    /// One claimer's attributes, read once so that the loops over seats need not ask for them
    /// again.
    /// </summary>
    private readonly struct Traits
    {
        public readonly float logic, neat, social, desire, courage, playful, logicAbil;

        public Traits(GameData gd, int c)
        {
            logic = gd.GetAttr(c, T.at_Logic, false);
            neat = gd.GetAttr(c, T.at_Neat, false);
            social = gd.GetAttr(c, T.at_Social, false);
            desire = gd.GetAttr(c, T.at_Desire, false);
            courage = gd.GetAttr(c, T.at_Courage, false);
            playful = gd.GetAttr(c, T.at_Playful, false);
            logicAbil = gd.GetAbil(c, A.ab_Logic, false);
        }

        /// <summary>
        /// How strongly the claimer follows its partner's certainty: neat 0.5 and logic 0.5 give 2,
        /// enough to outweigh most other terms.
        /// </summary>
        public float Partnered => neat + 1f + (1f - logic);

        /// <summary>
        /// Uses up a random number on each call, so a caller that needs the answer twice must keep
        /// it. With logicAbil 0.3, courage 0.5 and logic 0.4 the threshold is 0.6 * 0.9 + 0.2 =
        /// 0.74; with logicAbil 0 it is 0.2.
        /// </summary>
        public bool CarefulDraw() => Util.GetRandF() < 2f * logicAbil * ((1f - courage) + logic) + 0.2f;
    }

    // ---- the false engineer ----------------------------------------------------------------------------------

    public static void SelectEngineerLie(GameData gd, ref GameData.actionData ad)
    {
        // Awake people who have not acted yet.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        // The player's turn comes before any computer draw. It needs autoMode to be non-zero; with
        // autoMode 0 the loop below starts at seat 0 and the computer lies for that seat too.
        if ((ad.canPlayUser & 1) != 0 && gd.chara.Count > 0 && gd.chara[0].id == 0 && gd.baseData.autoMode != 0
            && FalseClaimer(gd, 0, Y.y_Uranai))
        {
            ad.mainP = 0;
            ad.type = 3;
            ad.power = 1f;
            return;
        }
        s_list.Clear();
        float sum = 0f;
        int n = Math.Min(gd.chara.Count, 16);
        for (int c = gd.baseData.autoMode; c < n; c++)
        {
            if ((ad.canPlayUser & (1u << c)) == 0 || !FalseClaimer(gd, c, Y.y_Uranai)) continue;
            sum += AddEngineerLies(gd, c, s_list);
        }
        // One draw over all claimers' candidates settles the liar, the target and the result
        // together. A negative pick, as for no candidates, leaves the action without a power.
        int pick = LoopSteps.Walk(s_list, sum);
        if (pick < 0) return;
        // The action carries the weight of the whole list, not that of the drawn candidate.
        ad.power = sum;
        ad.mainP = s_list[pick].main;
        ad.targetP = s_list[pick].tgt;
        ad.type = s_list[pick].type;
    }

    /// <summary>Claimer <paramref name="c"/>'s weighted lies (type 1 a Kelmir result, 0 a human one); returns their sum.</summary>
    public static float AddEngineerLies(GameData gd, int c, List<SelPlayerData> list)
    {
        var me = gd.chara[c];
        var tr = new Traits(gd, c);
        SelectEngineerScenario.CareFlags(gd, c, out bool flagA, out bool flagB);
        var h = HistoryOf(gd, c);
        int kelmirNum = gd.baseData.yakuNum[(int)Y.y_Ravud];
        int awake = Util.Count16(gd.peopleFlg[0]);
        // A Kelmir result must stay believable in number: below the Kelmir in the loop, and below
        // half the others awake. The division is whole: with 9 awake the limit is 4, so at most 2
        // earlier ones allow another; with 6 awake it is 2, so none may exist; with 4 awake it is
        // 1 and no Kelmir result is possible.
        bool canBlack = h.kelmir < kelmirNum && h.kelmir + 1 < (awake - 1) / 2;
        // Human results may not outnumber the people who are not Kelmir.
        bool canWhite = h.human < gd.baseData.totalNum - kelmirNum;
        if (!canBlack && !canWhite) return 0f;
        int partner = AttackWeight.Partner(gd, c);
        // These claimers skip the scaling by public Kelmir rate further down, so they weigh both
        // results at full strength.
        bool ac = me.i_yaku == (int)Y.y_Kyojin;
        bool kelmir = me.i_yaku == (int)Y.y_Ravud;
        // Replaces the fixed deductions of 3 and 2 for a poor logician. CareFlags sets flagB only
        // below 0.2 logicAbil, so this stays under 0.8 and such a claimer may still pick a
        // pointless target.
        float penalty = flagB ? 1.5f * tr.logicAbil + 0.5f : 0f;
        int n = Math.Min(gd.chara.Count, 16);
        float sum = 0f;
        for (int t = 0; t < n; t++)
        {
            if (t == c || !LoopSteps.Awake(gd, t) || (h.reported & (1 << t)) != 0) continue;
            if (((gd.peopleFlg[7] | gd.peopleFlg[8]) & (1 << t)) != 0) continue;
            var tc = gd.chara[t];
            // Seats already certain are skipped, unless they claim Kelmir. A careful claimer
            // respects both its own p_rate and the public rate; flagA drops the first test, flagB
            // drops both, since flagB implies flagA.
            if (tc.p_yaku != (int)Y.y_Ravud && !((flagA || me.p_rate[t] < 1f) && (gd.rate[t] < 1f || flagB))) continue;

            float m = 0.25f * Util.GetRandF();
            if (me.p_rate[t] > 0f) m += (1f - me.p_trust[t]) + (1f - me.p_rate[t]) * tr.logic;
            else m += 0.1f;
            float f = gd.GetFriend(c, t);
            m += 0.5f * f * Util.GetRandF();
            if (me.p_rate[t] >= 1f && tc.p_yaku != (int)Y.y_Ravud) m -= flagB ? penalty : 3f;
            if (me.p_ravudRate[t] >= 1f || (me.p_rate[t] <= 0f && me.p_ravudRate[t] <= 0f && me.p_foxRate[t] <= 0f))
                m -= flagB ? penalty : 2f;
            if (tc.p_yaku == (int)Y.y_Reibai) m -= 2f * (0.25f * tr.logic + 0.75f * tr.logicAbil) * (1f - me.i_foxRate[t]);
            m += Ravud.GetRate(t, me.p_rateTbl, (int)Y.y_Fox) * tr.logic;
            bool blackAllowed;
            // A seat the claimer must publicly hold to be a Fox gets no Kelmir result. A human one
            // is favoured only when a Kelmir claimer privately knows better about gd.osou;
            // otherwise -1000 pushes the weight down to the floor, which still leaves the seat on
            // the list.
            if (me.p_foxRate[t] >= 1f)
            {
                blackAllowed = false;
                if (kelmir && t == gd.osou && me.i_foxRate[t] <= 0f) m += 0.7f * (1f - tr.courage) + 0.3f * tr.playful;
                else m = -1000f;
            }
            else blackAllowed = canBlack;
            // Hate 0 halves the weight and hate 1 keeps it whole.
            float baseW = m * (0.5f * tc.hate + 0.5f);
            float pubK = Ravud.GetRate(t, gd.rateTbl, (int)Y.y_Ravud);
            float myPubK = Ravud.GetRate(t, me.p_rateTbl, (int)Y.y_Ravud);
            float myK = Ravud.GetRate(t, me.i_rateTbl, (int)Y.y_Ravud);
            bool black, white;
            // Chooses which results can be told. Certain Kelmir in either table allows only the
            // Kelmir result, and nothing if that is barred; a zero in either allows only the human
            // one; anything between allows both within the two limits.
            if (pubK >= 1f || myPubK >= 1f)
            {
                black = blackAllowed;
                white = false;
            }
            else if (pubK > 0f && myPubK > 0f && blackAllowed)
            {
                black = true;
                white = canWhite;
            }
            else
            {
                black = false;
                white = canWhite;
            }
            float it = gd.GetInsideTrust(c, t, true);
            // The value 0.5 means neither certainty, for a claimer with no partner.
            float partnerK = partner >= 0 ? gd.chara[partner].p_ravudRate[t] : 0.5f;
            if (black)
            {
                float j = baseW - 0.25f * f * (0.3f * tr.playful + 0.7f * tr.neat) + 0.25f * it * (1f - tr.logic);
                if (h.kelmir > 0) j -= 0.25f * h.kelmir * (0.6f * tr.courage + 0.4f * tr.playful);
                // A second Kelmir result on someone claiming the same role looks doubtful: it
                // costs from 0.5 at playful 1 up to 1 at playful 0.
                if ((tc.p_yaku == (int)Y.y_Uranai && h.engineerBlack) || (tc.p_yaku == (int)Y.y_Reibai && h.doctorBlack))
                    j -= 0.5f * (1f - tr.playful) + 0.5f;
                if (partner >= 0)
                {
                    if (partnerK >= 1f) j += tr.Partnered;
                    else if (partnerK <= 0f) j -= tr.Partnered;
                }
                // Reached with a zero rate only when the other table is certain of Kelmir. The two
                // tables contradict each other, so all earlier terms are dropped and the floor of
                // 0.0001 applies.
                if (pubK <= 0f || myPubK <= 0f || (me.p_rate[t] >= 1f && tc.p_yaku != (int)Y.y_Ravud)) j = 0f;
                else if (pubK < 1f && myPubK < 1f)
                {
                    float avg = Ravud.GetAverageTrust(c, t, false, false);
                    // A Kelmir holds back from naming a fellow Kelmir: a full 1 off when its own
                    // table is certain, otherwise an amount that shrinks with desire and grows
                    // with neat.
                    if (kelmir && tc.i_yaku == (int)Y.y_Ravud)
                    {
                        j -= myK >= 1f ? 1f
                            : 0.75f * ((0.75f * (1f - tr.desire) + 0.25f) + (0.75f * tr.neat + 0.25f))
                              + 0.25f * avg * (0.5f * tr.logic + 0.5f * tr.social);
                    }
                    else if (ac)
                    {
                        if (myK >= 1f) j -= 1f;
                        else j += -0.75f * myK * (0.5f * tr.logic + 0.5f * (1f - tr.desire))
                                  + 0.5f * (1f - myK) * avg * (0.3f * (1f - tr.social) + 0.7f * tr.courage);
                    }
                    else if (kelmir) j += avg * 0.3f * (1f - me.i_rate[t]) * (0.6f * tr.playful + 0.4f * tr.courage);
                }
                // With j 1.2, myPubK 0.25 and bias 1, an ac claimer weighs 1.2 and any other
                // claimer 0.3.
                float power = (ac ? j : myPubK * j) * me.yakuBias[t];
                // The floor keeps every listed candidate drawable. An undecided seat gets the far
                // smaller one, so it hardly competes with a seat whose Kelmir result is already
                // certain.
                if (power <= 0.0001f) power = pubK < 1f && myPubK < 1f ? 0.0000001f : 0.0001f;
                var e = new SelPlayerData();
                e.Initialize(c, t, power, 1);
                list.Add(e);
                sum += power;
            }
            if (white)
            {
                float w = baseW + 0.125f * f * tr.playful - 0.25f * it * (1f - tr.logic);
                if (partner >= 0)
                {
                    // Signs are the reverse of the Kelmir result's: a partner certain of Kelmir
                    // makes a human result less likely.
                    if (partnerK >= 1f) w -= tr.Partnered;
                    else if (partnerK <= 0f) w += tr.Partnered;
                }
                if (pubK > 0f && myPubK > 0f)
                {
                    // Knowing the seat to be Kelmir raises the human result, which covers for it.
                    if (me.knowledge[t] == Y.y_Ravud)
                        w += 0.25f * (0.6f * tr.neat + 0.4f * (1f - tr.desire) + (0.75f * tr.courage + 0.25f));
                    else if (ac) w += 0.5f * myK * (0.5f * tr.logic + 0.5f * tr.courage);
                }
                float power = (ac ? w : (1f - myPubK) * w) * me.yakuBias[t];
                // The larger floor goes to a seat whose human result is certain in the claimer's
                // own public table.
                if (power <= 0.0001f) power = myPubK <= 0f ? 0.0001f : 0.0000001f;
                var e = new SelPlayerData();
                e.Initialize(c, t, power, 0);
                list.Add(e);
                sum += power;
            }
        }
        return sum;
    }

    /// <summary>The consistency test of one report by <paramref name="c"/> that <paramref name="t"/> is a Kelmir or a human.</summary>
    private static int Test(GameData gd, int c, int t, bool kelmirResult, bool sideTable)
    {
        var roles = kelmirResult ? KelmirOnly : KelmirOrBug;
        // Only a Kelmir claimer is tested against the side's table and gd.osou; others get the
        // empty table and 255, so the side's shared knowledge does not steer them.
        return sideTable
            ? Ravud.ReportTest(c, (ReadOnlySpan<int>)roles, t, kelmirResult, gd.gTable, gd.osou, false)
            : Ravud.ReportTest(c, (ReadOnlySpan<int>)roles, t, kelmirResult, s_empty, 255, false);
    }

    /// <summary>
    /// The false engineer's report at the phase end: the player's choice from the mailbox (a seat that is awake and
    /// a result of 0 or 1, else nothing), or a computer's result turned by public certainty and its tests; then the
    /// history entry, the side's table for a Kelmir claimer's consistent report, the log line and a fresh bias.
    /// </summary>
    public static void RecordEngineerLie(GameData gd, ref GameData.actionData ad, int sid)
    {
        if (ad.type == 4) return;
        int c = ad.mainP;
        if (!LoopSteps.IsSeat(gd, c)) return;
        var me = gd.chara[c];
        bool kelmir = me.i_yaku == (int)Y.y_Ravud;
        int t;
        bool black;
        int test;
        if (ad.type == 3)
        {
            // Mailbox slot 0 holds the seat and slot 1 the result. A rejected answer leaves no
            // entry, and the seat still counts as having acted.
            t = Data.sp.GetSelect(0);
            int result = Data.sp.GetSelect(1);
            if (!LoopSteps.Awake(gd, t) || t == c || (result != 0 && result != 1)) return;
            ad.targetP = t;
            black = result == 1;
            ad.type = result;
            // The player's result is never altered; its test only decides whether the side's table
            // is updated below.
            test = Test(gd, c, t, black, kelmir);
        }
        else
        {
            t = ad.targetP;
            if (!LoopSteps.Awake(gd, t) || t == c) return;
            black = ad.type == 1;
            // Public certainty in the claimer's own table overrides the drawn result before any
            // test is made.
            if (!black && me.p_ravudRate[t] >= 1f) black = true;
            else if (black && me.p_ravudRate[t] <= 0f) black = false;
            var tr = new Traits(gd, c);
            test = Test(gd, c, t, black, kelmir);
            // Drawn once and kept, because the branches below ask for it repeatedly. A careless
            // claimer keeps its result whatever the test says.
            bool careless = !tr.CarefulDraw();
            if (test >= -2 || careless)
            {
                // A careful claimer tries the opposite of a doubtful result and takes it if it
                // does well enough: at least -2 for a Kelmir at -2, above -2 for other negatives,
                // at least 0 for a 0. The retest overwrites test, but a positive value always
                // comes with the switch, so it never belongs to the dropped result.
                if (!careless && test == -2 && kelmir)
                {
                    test = Test(gd, c, t, !black, true);
                    if (test >= -2) black = !black;
                }
                else if (!careless && test < 0)
                {
                    test = Test(gd, c, t, !black, kelmir);
                    if (test > -2) black = !black;
                }
                else if (!careless && test == 0)
                {
                    test = Test(gd, c, t, !black, kelmir);
                    if (test >= 0) black = !black;
                }
            }
            else
            {
                // Below -2 a careful claimer switches outright. A Kelmir or ac claimer whose
                // opposite is also below -1 may switch back: with desire 0.6 that takes a draw
                // above 0.6, or above 0.3 for ac.
                black = !black;
                bool ac = me.i_yaku == (int)Y.y_Kyojin;
                if (kelmir || ac)
                {
                    test = Test(gd, c, t, black, kelmir);
                    if (test < -1 && Util.GetRandF() > tr.desire * (ac ? 0.5f : 1f)) black = !black;
                }
            }
            // With no Kyojin left in yakuAlivableNum, a careful claimer does not call a rival
            // engineer human; placed last, this overrules what the tests chose.
            if (!careless && !black && gd.chara[t].p_yaku == (int)Y.y_Uranai
                && gd.yakuAlivableNum[(int)Y.y_Kyojin] == 0) black = true;
            ad.type = black ? 1 : 0;
        }
        // Adds 16 for a Kelmir result, so seat 5 is stored as 21 or 5, the form HistoryOf decodes.
        // If there is no list for the day the entry is skipped and the rest still runs.
        LoopSteps.DayList(me, gd.baseData.day - 1)?.Add((byte)(t + (black ? 16 : 0)));
        // The side's table takes the report as fact only if it tested positive and the claimer can
        // still publicly be what it claims.
        if (test > 0 && kelmir && gd.rate[c] > 0f)
        {
            if (black) Ravud.IsY((int)Y.y_Ravud, t, gd.gTable);
            else
            {
                Ravud.IsNotY((int)Y.y_Ravud, t, gd.gTable);
                Ravud.IsNotY((int)Y.y_Fox, t, gd.gTable);
            }
        }
        // The seat tells player from computer here, since ad.type has been overwritten with the
        // result. The claimed role is logged, not the held one.
        gd.RegNissiData(sid, 0, c == 0 ? 4 : 132, LoopSteps.Talker(gd, c), me.p_yaku, t);
        gd.InitYakuBias(c);
    }

    // ---- the false doctor ------------------------------------------------------------------------------------

    public static void SelectDoctorLie(GameData gd, ref GameData.actionData ad)
    {
        // With nobody frozen today there is nothing to report, so no doctor action is offered.
        if (gd.GetShokeiNum(gd.baseData.day) == 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        int n = Math.Min(gd.chara.Count, 16);
        // Takes the first eligible seat without a draw; the others get their turn in later
        // selections, once this one is marked as acted. It starts at seat 0 because the player is
        // handled in the same loop.
        for (int s = 0; s < n; s++)
        {
            if ((ad.canPlayUser & (1u << s)) == 0 || !FalseClaimer(gd, s, Y.y_Reibai)) continue;
            ad.mainP = s;
            ad.targetP = -1;
            ad.power = 1f;
            ad.type = s == 0 && gd.baseData.autoMode != 0 ? 4 : -1;
            return;
        }
    }

    /// <summary>A computer false doctor's result for every person frozen today, in seat order.</summary>
    public static void DoctorLies(GameData gd, int c)
    {
        if (!LoopSteps.IsSeat(gd, c)) return;
        var me = gd.chara[c];
        var tr = new Traits(gd, c);
        // Kept as a running tally: the counts grow inside the loop, so a second person frozen on
        // the same day is judged with the first result included.
        var h = HistoryOf(gd, c);
        int partner = AttackWeight.Partner(gd, c);
        bool kelmir = me.i_yaku == (int)Y.y_Ravud;
        bool ac = me.i_yaku == (int)Y.y_Kyojin;
        int kelmirNum = gd.baseData.yakuNum[(int)Y.y_Ravud];
        int day = gd.baseData.day;
        int n = Math.Min(gd.chara.Count, 16);
        for (int k = 0; k < n; k++)
        {
            // The list stores the freezing day less one, and 255 for nobody frozen: on day 3 only
            // the value 2 matches.
            if (gd.baseData.shokeiList[k] == 255 || gd.baseData.shokeiList[k] + 1 != day) continue;
            var kc = gd.chara[k];
            float pubK = Ravud.GetRate(k, gd.rateTbl, (int)Y.y_Ravud);
            float myPubK = Ravud.GetRate(k, me.p_rateTbl, (int)Y.y_Ravud);
            float myK = Ravud.GetRate(k, me.i_rateTbl, (int)Y.y_Ravud);
            float f = gd.GetFriend(c, k);
            float it = gd.GetInsideTrust(c, k, true);
            // Both weights start from the same base, and inside trust tilts them: with f 0, logic
            // 0.5 and it 0.8, b is 1.4 and w is 1.1. At logic 1 the tilt disappears.
            float b = 0.5f * f * tr.playful + 1f + it * (1f - tr.logic);
            float w = 0.5f * f * tr.playful + 1f + (1f - it) * (1f - tr.logic);
            // Tighter than the engineer's limit: with 3 Kelmir in the loop, another Kelmir result
            // needs fewer than 2 so far.
            bool canBlack = me.p_foxRate[k] < 1f && h.kelmir < kelmirNum - 1;
            bool weighBlack, weighWhite;
            float partnerK = partner >= 0 ? gd.chara[partner].p_ravudRate[k] : 0.5f;
            if (pubK >= 1f || myPubK >= 1f)
            {
                weighWhite = false;
                weighBlack = canBlack;
                b = 1f;
            }
            else
            {
                weighWhite = h.human < gd.baseData.totalNum - kelmirNum;
                weighBlack = canBlack && pubK > 0f && myPubK > 0f;
                if (weighBlack)
                {
                    if ((kc.p_yaku == (int)Y.y_Uranai && h.engineerBlack) || (kc.p_yaku == (int)Y.y_Reibai && h.doctorBlack))
                        b -= 0.5f * (1f - tr.playful) + 0.5f;
                    if (partner >= 0)
                    {
                        if (partnerK >= 1f) b += tr.Partnered;
                        else if (partnerK <= 0f) b -= tr.Partnered;
                    }
                    float avg = Ravud.GetAverageTrust(c, k, false, false);
                    if (me.knowledge[k] == Y.y_Ravud)
                        b -= pubK < 1f && myK >= 1f ? 1f
                            : 0.5f * ((0.75f * (1f - tr.desire) + 0.25f) + (0.75f * tr.courage + 0.25f));
                    else if (ac)
                    {
                        if (pubK < 1f && myK >= 1f) b -= 1f;
                        else b += 0.75f * (1f - myK) * avg * (0.5f * tr.logic + 0.5f * tr.courage);
                    }
                    else if (kelmir) b += 0.3f * me.i_rate[k] * avg * (0.6f * tr.playful + 0.4f * tr.courage);
                }
            }
            if (weighWhite)
            {
                if (partner >= 0)
                {
                    if (partnerK >= 1f) w -= tr.Partnered;
                    else if (partnerK <= 0f) w += tr.Partnered;
                }
                // When either table rules Kelmir out, the partner's influence is discarded; b is
                // not weighed in that case either.
                if (pubK <= 0f || myPubK <= 0f) w = 1f;
                else if (me.knowledge[k] == Y.y_Ravud)
                    w += 0.5f * (0.6f * tr.neat + 0.4f * (1f - tr.desire) + (0.75f * tr.courage + 0.25f));
            }
            float mw = 0f, vw = 0f;
            if (weighBlack)
            {
                mw = ac ? b : myPubK * b;
                // An admitted result keeps a small chance, while one that is not admitted stays at
                // exactly 0.
                if (mw <= 0f) mw = 0.001f;
            }
            if (weighWhite)
            {
                vw = ac ? w : (1f - myPubK) * w;
                if (vw <= 0f) vw = 0.001f;
            }
            // With mw 0.6 and vw 0.2, a draw of 0.5 gives 0.4, below 0.6, so Kelmir. If neither
            // result was admitted the comparison is 0 < 0, which yields human.
            bool black = Util.GetRandF() * (mw + vw) < mw;
            if (tr.CarefulDraw()) black = DoctorConsistency(gd, c, k, black, kelmir, ac, tr.desire);
            LoopSteps.DayList(me, day - 1)?.Add((byte)(k + (black ? 16 : 0)));
            if (black) h.kelmir++;
            else h.human++;
            // Unlike the engineer's report, this goes into the side's table without a test value,
            // and a human result rules out only Kelmir, not Fox.
            if (kelmir)
            {
                if (black) Ravud.IsY((int)Y.y_Ravud, k, gd.gTable);
                else Ravud.IsNotY((int)Y.y_Ravud, k, gd.gTable);
            }
        }
    }

    /// <summary>A careful false doctor's check of its result against the opposite one; returns the result kept.</summary>
    private static bool DoctorConsistency(GameData gd, int c, int k, bool black, bool kelmir, bool ac, float desire)
    {
        int test = DoctorTest(gd, c, k, black, kelmir);
        // A 1 is kept without testing the opposite.
        if (test == 1) return black;
        int opposite = DoctorTest(gd, c, k, !black, kelmir);
        if (test < -2)
        {
            if (kelmir || ac)
            {
                // Both results are bad, so desire decides: the lower it is, the likelier the first
                // result is kept, and ac halves the threshold.
                if (opposite < -1) return Util.GetRandF() > desire * (ac ? 0.5f : 1f) ? black : !black;
                return !black;
            }
            return !black;
        }
        if (test == -2)
        {
            // A Kelmir accepts an opposite that is equally poor at -2; others switch only for -1
            // or better.
            if (kelmir) return opposite < -2 ? black : !black;
            return opposite >= -1 ? !black : black;
        }
        // Ties go to the opposite in these two cases: a test of 0 against an opposite of 0
        // switches the result.
        if (test == -1) return opposite >= -1 ? !black : black;
        if (test == 0) return opposite >= 0 ? !black : black;
        return black;
    }

    /// <summary>
    /// Takes KelmirOnly for either result, where the engineer's test widens a human result to Fox
    /// as well.
    /// </summary>
    private static int DoctorTest(GameData gd, int c, int k, bool kelmirResult, bool kelmir)
        => kelmir
            ? Ravud.ReportTest(c, (ReadOnlySpan<int>)KelmirOnly, k, kelmirResult, gd.gTable, gd.osou, false)
            : Ravud.ReportTest(c, (ReadOnlySpan<int>)KelmirOnly, k, kelmirResult, s_empty, 255, false);
}
