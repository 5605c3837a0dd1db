using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using A = Loopship.Core.Setting.E_abil;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The engineer's scan of the night: a computer engineer draws whom to scan among the people it has not scanned,
/// the player as engineer picks on the target screen; the choice goes to <c>uranau</c> and the engineer's history,
/// and the night moves on to the attack.
/// </summary>
public class SelectEngineerScenario : LoopScenario
{
    /// <summary>Open-record mark: tonight's scan has been chosen.</summary>
    public const ushort ChosenMark = 0x800;

    private static readonly List<SelPlayerData> s_list = new(64);

    public override void SetParam(int _id)
    {
        NightHeader(_id);
        Act(States(GameData.gs_SelectEngineer), needs: af_First, forbids: AllButFirst, sets: af_Done,
            clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(10, 0),
            nissi: new[] { LoopSteps.BaseText(10, 1) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((sd.flg & ChosenMark) != 0) return;
                Select(Data.gd, ref ad);
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg |= ChosenMark;
                if (ad.type < 0)
                {
                    gd.forwardNext = true;
                    return;
                }
                if (!AnyoneUnreported(gd, 0))
                {
                    ad.type = 4;
                    gd.forwardNext = true;
                    return;
                }
                LoopSteps.QueueTargetScreen(1);
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) => Record(Data.gd, ref ad, id),
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true);
        MoveOn(GameData.gs_SelectEngineer, GameData.gs_SelectAttack, LoopSteps.BaseText(10, 2));
    }

    /// <summary>
    /// The selection: the player's turn when the player is an awake engineer, otherwise one weighted draw over
    /// every awake computer engineer's candidates.
    /// </summary>
    public static void Select(GameData gd, ref GameData.actionData ad)
    {
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        if (LoopSteps.PlayerTurn(gd, ad.canPlayUser, Y.y_Uranai))
        {
            ad.type = 0;
            ad.mainP = 0;
            ad.power = 1f;
            return;
        }
        s_list.Clear();
        float sum = 0f;
        int n = Math.Min(gd.chara.Count, 16);
        for (int e = gd.baseData.autoMode; e < n; e++)
        {
            if ((ad.canPlayUser & (1u << e)) == 0 || gd.chara[e].i_yaku != (int)Y.y_Uranai) continue;
            sum += AddCandidates(gd, e, s_list);
        }
        int pick = LoopSteps.Walk(s_list, sum);
        if (pick < 0) return;
        ad.power = sum;
        ad.mainP = s_list[pick].main;
        ad.targetP = s_list[pick].tgt;
        ad.type = -1;
    }

    /// <summary>The flags of an investigator's care: A (not a careful logician) and B (a poor one).</summary>
    public static void CareFlags(GameData gd, int e, out bool flagA, out bool flagB)
    {
        float logicAbil = gd.GetAbil(e, A.ab_Logic, false);
        flagA = !(logicAbil >= 0.4f && gd.GetAttr(e, T.at_Neat, true) >= 0.66f);
        flagB = logicAbil < 0.2f && gd.GetAttr(e, T.at_Logic, false) < 0.3f;
    }

    /// <summary>Appends engineer <paramref name="e"/>'s weighted scan candidates; returns the sum of their powers.</summary>
    public static float AddCandidates(GameData gd, int e, List<SelPlayerData> list)
    {
        var me = gd.chara[e];
        CareFlags(gd, e, out bool flagA, out bool flagB);
        float logicAbil = gd.GetAbil(e, A.ab_Logic, false);
        float logic = gd.GetAttr(e, T.at_Logic, false);
        float neat = gd.GetAttr(e, T.at_Neat, false);
        float penalty = flagB ? 1.5f * logicAbil + 0.5f : 0f;
        int n = Math.Min(gd.chara.Count, 16);
        int day = gd.baseData.day;
        float sum = 0f;
        for (int t = 0; t < n; t++)
        {
            if (t == e || !LoopSteps.Awake(gd, t)) continue;
            var tc = gd.chara[t];
            if (me.i_rate[t] >= 1f && tc.p_yaku == (int)Y.y_Fox) continue;
            if (me.knowledge[t] != Y.y_Unknown) continue;
            if (tc.p_yaku != (int)Y.y_Ravud && !((flagA || me.p_rate[t] < 1f) && (gd.rate[t] < 1f || flagB))) continue;
            if (!(me.yakuBias[t] > 0f)) continue;
            if (EndsADayList(me, t, day)) continue;

            float w = 0.25f * Util.GetRandF();
            if (me.p_rate[t] > 0f) w += (1f - gd.GetInsideTrust(e, t, true)) + (1f - me.i_rate[t]) * logic;
            else w += 0.35f;
            float f = gd.GetFriend(e, t);
            if (f >= 0.5f) w += f * neat;
            if (me.p_rate[t] >= 1f && tc.p_yaku != (int)Y.y_Ravud) w -= flagB ? penalty : 3f;
            if (me.p_ravudRate[t] >= 1f || (me.p_rate[t] <= 0f && me.p_ravudRate[t] <= 0f && me.p_foxRate[t] <= 0f))
                w -= flagB ? penalty : 2f;
            else if (me.i_ravudRate[t] >= 1f) w += 0.25f * logicAbil + 0.25f;
            else if (me.i_rate[t] <= 0f && me.i_ravudRate[t] <= 0f && me.i_foxRate[t] <= 0f) w -= 0.75f * logicAbil + 0.25f;
            if (tc.p_yaku == (int)Y.y_Reibai && me.i_foxRate[t] < 0.5f)
                w -= (0.25f * logic + 0.75f * logicAbil) * (1f - me.i_foxRate[t]);
            float fox = Ravud.GetRate(t, me.i_rateTbl, (int)Y.y_Fox);
            float power = (w + fox * logic) * (0.5f * tc.hate + 0.5f) * me.yakuBias[t];
            if (power <= 0f) power = 0.0001f;
            var cand = new SelPlayerData();
            cand.Initialize(e, t, power, -1);
            list.Add(cand);
            sum += power;
        }
        return sum;
    }

    /// <summary>True when <paramref name="t"/> is the last entry of one of the engineer's daily scan lists so far.</summary>
    private static bool EndsADayList(GameData.character me, int t, int day)
    {
        int last = Math.Min(day, me.yaku_rireki.Count);
        for (int d = 0; d < last; d++)
        {
            var l = me.yaku_rireki[d];
            if (l.Count > 0 && (l[^1] & 0x0F) == t) return true;
        }
        return false;
    }

    /// <summary>
    /// True when an awake seat lies outside seat <paramref name="seat"/> and everyone in its history of the earlier
    /// days (lists 0 to day − 2).
    /// </summary>
    public static bool AnyoneUnreported(GameData gd, int seat)
    {
        int done = 1 << seat;
        var c = gd.chara[seat];
        int upto = Math.Min(gd.baseData.day - 1, c.yaku_rireki.Count);
        for (int d = 0; d < upto; d++)
            foreach (byte b in c.yaku_rireki[d]) done |= 1 << (b & 0x0F);
        return (gd.peopleFlg[0] & ~done & 0xFFFF) != 0;
    }

    /// <summary>
    /// The scan's record at the phase end: the player's answer read from the mailbox; nothing for no choice or an
    /// answer that names no awake seat; else <c>uranau</c>, the history entry, the log line and a fresh bias.
    /// </summary>
    public static void Record(GameData gd, ref GameData.actionData ad, int sid)
    {
        if (ad.type == 0) ad.targetP = Data.sp.GetSelect(0);
        if (ad.type == 4) return;
        if (!LoopSteps.IsSeat(gd, ad.mainP) || !LoopSteps.Awake(gd, ad.targetP) || ad.targetP == ad.mainP) return;
        gd.uranau = ad.targetP;
        LoopSteps.DayList(gd.chara[ad.mainP], gd.baseData.day - 1)?.Add((byte)ad.targetP);
        gd.RegNissiData(sid, 0, ad.type >= 0 ? 4 : 132, LoopSteps.Talker(gd, ad.mainP), gd.chara[ad.mainP].i_yaku, ad.targetP);
        gd.InitYakuBias(ad.mainP);
    }
}
