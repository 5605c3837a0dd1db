/*
 * Registers the night step that acts in gs_SelectGuardian and then moves on to gs_SelectFake.
 * Select fills the action: on a player turn it leaves the target open, otherwise it pools Wish
 * times bias over guardian and target pairs and draws once. The sign of ad.type steers the rest:
 * below zero the choice is already made, otherwise Record fetches it from the target screen's
 * answer. The attack's Record must have set gd.osou beforehand, because Wish reads it.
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
/// The guardian angel's protection of the night, chosen after the attack: a computer guardian draws its charge by
/// weight (leaning toward tonight's target by its Sence), the player as guardian picks on the target screen.
/// </summary>
public class SelectHunterScenario : LoopScenario
{
    /// <summary>Open-record mark: tonight's protection has been chosen.</summary>
    public const ushort ChosenMark = 0x800;

    /// <summary>
    /// Scratch lists shared by all calls, so two selections must not overlap. The powers in this
    /// one add up to the sum that the draw walks through.
    /// </summary>
    private static readonly List<SelPlayerData> s_pool = new(64);
    /// <summary>
    /// Pairs whose power came out below 0.0001, negative wishes included; used only when s_pool
    /// stays empty.
    /// </summary>
    private static readonly List<SelPlayerData> s_low = new(64);

    public override void SetParam(int _id)
    {
        NightHeader(_id);
        Act(States(GameData.gs_SelectGuardian), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: true, name: LoopSteps.BaseText(12, 0), nissi: new[] { LoopSteps.BaseText(12, 1) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                // Once doIt has set the mark, this returns before touching ad, so the night's
                // choice is not drawn again.
                if ((sd.flg & ChosenMark) != 0) return;
                Select(Data.gd, ref ad);
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                sd.flg |= ChosenMark;
                if (ad.type < 0) Data.gd.forwardNext = true;
                else LoopSteps.QueueTargetScreen(4);
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) => Record(Data.gd, ref ad, id),
            finAtHere: GoOn);
        MoveOn(GameData.gs_SelectGuardian, GameData.gs_SelectFake, LoopSteps.BaseText(12, 2));
    }

    /// <summary>
    /// Fills ad with guardian and target, or with seat 0 alone on a player turn. If no pair
    /// qualifies, only canPlayUser has changed on return.
    /// </summary>
    public static void Select(GameData gd, ref GameData.actionData ad)
    {
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        if (LoopSteps.PlayerTurn(gd, ad.canPlayUser, Y.y_Kari))
        {
            ad.mainP = 0;
            ad.type = 1;
            ad.power = 1f;
            return;
        }
        s_pool.Clear();
        s_low.Clear();
        float sum = 0f;
        // Seats are bits of a 16-bit mask, hence the cap at 16.
        int n = Math.Min(gd.chara.Count, 16);
        // With autoMode at 1 the draw leaves out seat 0; with 0 it takes that seat in.
        for (int g = gd.baseData.autoMode; g < n; g++)
        {
            if ((ad.canPlayUser & (1u << g)) == 0 || gd.chara[g].i_yaku != (int)Y.y_Kari) continue;
            for (int t = 0; t < n; t++)
            {
                if (t == g || !LoopSteps.Awake(gd, t)) continue;
                var me = gd.chara[g];
                // Written as a negated comparison so that a bias of zero, below zero or NaN drops
                // the target.
                if (gd.chara[t].p_yaku > 6 || (int)me.knowledge[t] > 6 || !(me.yakuBias[t] > 0f)) continue;
                float power = 100f * Wish(gd, g, t) * me.yakuBias[t];
                var e = new SelPlayerData();
                if (power < 0.0001f)
                {
                    e.Initialize(g, t, 0.0001f, -1);
                    s_low.Add(e);
                }
                else
                {
                    e.Initialize(g, t, power, -1);
                    s_pool.Add(e);
                    sum += power;
                }
            }
        }
        // Fallback: the low entries weigh 0.0001 each, so three of them give a sum of 0.0003 and
        // equal chances.
        if (s_pool.Count == 0)
        {
            if (s_low.Count == 0) return;
            s_pool.AddRange(s_low);
            sum = 0.0001f * s_low.Count;
        }
        // One draw settles guardian and target together, so with several guardians a single one
        // protects tonight.
        var pick = s_pool[LoopSteps.Walk(s_pool, sum)];
        ad.power = sum;
        ad.mainP = pick.main;
        ad.targetP = pick.tgt;
        ad.type = -1;
    }

    /// <summary>Guardian <paramref name="g"/>'s wish to protect <paramref name="t"/>, before the bias and the scale of 100.</summary>
    public static float Wish(GameData gd, int g, int t)
    {
        var me = gd.chara[g];
        var tc = gd.chara[t];
        float logic = gd.GetAttr(g, T.at_Logic, false);
        float neat = gd.GetAttr(g, T.at_Neat, false);
        float social = gd.GetAttr(g, T.at_Social, false);
        float unplayful = gd.GetAttr(g, T.at_Playful, true);
        float logicAbil = gd.GetAbil(g, A.ab_Logic, false);
        bool white = (gd.peopleFlg[7] & (1 << t)) != 0;

        // The result may go negative; Select then files the pair under s_low.
        float r = 0.25f * Util.GetRandF() + gd.GetInsideTrust(g, t, true) * (unplayful + 0.5f)
                  + Ravud.GetAverageTrust(g, t, false, false) * social * 0.5f + gd.GetFriend(g, t) * (0.7f * neat + 0.3f);
        if (tc.p_yaku == (int)Y.y_Uranai)
        {
            r += 4f * me.i_rate[t] * (0.5f * logic + 0.5f);
            if (white) r += 5f * logic + 1f;
        }
        else if (tc.p_yaku == (int)Y.y_Reibai)
        {
            r += 2f * me.i_rate[t] * (0.5f * logic + 0.5f);
            if (white) r += 2.5f * logic + 0.5f;
        }
        // Only the first matching case counts. With logic and unplayful both 1, white adds 1.5, a
        // rate of 1 adds 1.5, an own i_rate of 1 adds 0.9, and an i_rate of 0 takes off 5. The
        // last case scales down everything gathered so far.
        if (white) r += 1.5f * (0.6f * unplayful + 0.4f);
        else if (gd.rate[t] >= 1f) r += 1.5f * (0.2f * logic + 0.4f + 0.4f * unplayful);
        else if (me.i_rate[t] >= 1f) r += 0.9f * (0.3f * logic + 0.4f + 0.3f * unplayful);
        else if (me.i_rate[t] <= 0f) r -= 5f * (0.3f * logic + 0.4f + 0.3f * unplayful);
        else if (tc.p_yaku == (int)Y.y_Murabito) r *= 1f - logicAbil * logic;
        // Added after the scaling above, so the pull toward the attacked seat is not reduced by
        // it.
        if (t == gd.osou)
        {
            r += 0.5f * gd.GetAbil(g, A.ab_Sence, false);
            if (me.id == 7) r += 1f;
        }
        // Compares character ids, not seats. A wish of 5 drops to 0.05, which at bias 1 means a
        // power of 5 instead of 500.
        if (me.id == 13 && tc.id != 11 && Data.Chara[tc.id].sex != 1) r *= 0.01f;
        return r;
    }

    /// <summary>
    /// The protection's record at the phase end: the player's answer from the mailbox; <c>mamoru</c> keeps -1 and
    /// nothing is written for no choice or a seat that is not awake; else the history entry, a fresh bias and the
    /// log line.
    /// </summary>
    public static void Record(GameData gd, ref GameData.actionData ad, int sid)
    {
        // For a computer guardian targetP already holds the drawn seat; only the player's answer
        // is read here.
        if (ad.type >= 0) ad.targetP = Data.sp.GetSelect(0);
        if (!LoopSteps.IsSeat(gd, ad.mainP) || !LoopSteps.Awake(gd, ad.targetP) || ad.targetP == ad.mainP) return;
        gd.mamoru = ad.targetP;
        // The history is indexed from zero, so day 1 goes to entry 0; a null list is skipped.
        LoopSteps.DayList(gd.chara[ad.mainP], gd.baseData.day - 1)?.Add((byte)ad.targetP);
        gd.InitYakuBias(ad.mainP);
        gd.RegNissiData(sid, 0, ad.type >= 0 ? 4 : 132, LoopSteps.Talker(gd, ad.mainP), gd.chara[ad.mainP].i_yaku, ad.targetP);
    }
}
