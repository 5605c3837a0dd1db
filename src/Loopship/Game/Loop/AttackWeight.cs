using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using A = Loopship.Core.Setting.E_abil;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// How much a Kelmir wishes to attack one person tonight: the night's attack and a fellow Kelmir's night visit both
/// weigh their victims here. <see cref="Power"/> is the wish turned into a power, before the list it goes into.
/// </summary>
public static class AttackWeight
{
    private static readonly int[] NotKelmirNorBug = { (int)Y.y_Ravud, (int)Y.y_Fox };

    /// <summary>
    /// The awake count less twice the awake Kelmir: below 2 is the final night (a successful attack leaves the
    /// Kelmir at least half), exactly 2 is near the end.
    /// </summary>
    public static int Margin(GameData gd)
        => Util.Count16(gd.peopleFlg[0]) - 2 * gd.yakuAliveNum[(int)Y.y_Ravud];

    /// <summary>Kelmir <paramref name="k"/>'s cooperation partner, -1 for none or one it holds for certain false.</summary>
    public static int Partner(GameData gd, int k)
    {
        var me = gd.chara[k];
        if (me.buf.Count <= 7 || me.buf[7] == 0) return -1;
        int p = gd.GetZeroNum(me.buf[7]);
        if (!LoopSteps.IsSeat(gd, p) || me.p_rate[p] <= 0f) return -1;
        return p;
    }

    /// <summary>
    /// The scapegoat: among the awake people <paramref name="k"/> does not know to be Kelmir, skipping the confirmed
    /// who claim a human role, the one with the lowest average trust, strictly below 1 (ties keep the earlier seat).
    /// </summary>
    public static int Scapegoat(GameData gd, int k)
    {
        var me = gd.chara[k];
        int n = Math.Min(gd.chara.Count, 16);
        int best = -1;
        float low = 1f;
        for (int j = 0; j < n; j++)
        {
            if (j == k || !LoopSteps.Awake(gd, j) || me.knowledge[j] == Y.y_Ravud) continue;
            bool confirmed = (gd.peopleFlg[7] & (1 << j)) != 0 || (gd.peopleFlg[8] & (1 << j)) != 0
                             || gd.rate[j] >= 1f || me.p_rate[j] >= 1f;
            if (confirmed && gd.chara[j].p_yaku < 6) continue;
            float avg = Ravud.GetAverageTrust(k, j, false, false);
            if (avg < low)
            {
                low = avg;
                best = j;
            }
        }
        return best;
    }

    /// <summary>True when <paramref name="t"/> survived an attack on an earlier night.</summary>
    public static bool AttackedBefore(GameData gd, int t)
    {
        var hist = gd.baseData.kami_rireki;
        int upto = Math.Min(gd.baseData.day - 1, hist.Length);
        for (int i = 0; i < upto; i++)
            if (hist[i] == t) return true;
        return false;
    }

    /// <summary>
    /// The power of <paramref name="k"/>'s wish to attack <paramref name="t"/> (0 for the surely-bug), with the
    /// pushed-target factor applied. <paramref name="partner"/> -1 leaves out the partner terms;
    /// <paramref name="visit"/> tests the consequence only when careful and maps its result as a visitor does.
    /// </summary>
    public static float Power(GameData gd, int k, int t, int partner, int scapegoat, bool visit, out bool attackedBefore)
    {
        var me = gd.chara[k];
        var tc = gd.chara[t];
        float logic = gd.GetAttr(k, T.at_Logic, false);
        float neat = gd.GetAttr(k, T.at_Neat, false);
        float social = gd.GetAttr(k, T.at_Social, false);
        float desire = gd.GetAttr(k, T.at_Desire, false);
        float courage = gd.GetAttr(k, T.at_Courage, false);
        float playful = gd.GetAttr(k, T.at_Playful, false);
        float logicAbil = gd.GetAbil(k, A.ab_Logic, false);
        int margin = Margin(gd);
        bool final = margin < 2;
        bool nearEnd = margin == 2;
        bool white = (gd.peopleFlg[7] & (1 << t)) != 0;

        float v = 0.25f * Util.GetRandF() + gd.GetInsideTrust(k, t, true) * (0.5f * logic + 0.5f)
                  + Ravud.GetAverageTrust(k, t, false, false) * (0.5f * social + 0.5f) - gd.GetFriend(k, t) * neat;
        float partnerTerm = 0.6f * neat + 0.4f * (1f - logic) + 0.5f;
        if (t == partner) v -= partnerTerm;
        if (!final)
        {
            float pt = tc.p_trust[k];
            if (pt >= 0.55f) v -= 2.22f * (pt - 0.55f) * social;
            if (tc.p_yaku == (int)Y.y_Uranai) v += ClaimerTerm(gd, me.i_rate[t], white, 1.5f, 6f, 2f, 1f, desire, courage, logic, playful);
            else if (tc.p_yaku == (int)Y.y_Reibai) v += ClaimerTerm(gd, me.i_rate[t], white, 1f, 3f, 1f, 0.7f, desire, courage, logic, playful);
            if (white || (gd.peopleFlg[8] & (1 << t)) != 0) v += 0.5f * logic + 0.5f * desire + 0.25f;
            else if (gd.rate[t] >= 1f && tc.p_yaku < 6) v += 0.5f * (0.6f * logic + 0.4f * (1f - courage)) + 0.25f;
            else
            {
                if (me.i_rate[t] <= 0f && me.i_foxRate[t] <= 0f)
                {
                    v -= 0.5f * neat;
                    bool onlyClaimer = tc.p_yaku != (int)Y.y_Murabito && (uint)tc.p_yaku < 9u
                                       && gd.yakuCOAliveNum[tc.p_yaku] == 1;
                    if (nearEnd || onlyClaimer) v -= 0.5f * logic;
                }
                if (tc.p_yaku <= 5) v *= 1f - logicAbil * logic;
                if (t == scapegoat && logicAbil >= 0.3f) v -= 3f * logicAbil;
            }
            if ((gd.peopleFlg[9] & (1 << t)) != 0) v -= 1.25f * (0.5f * logic + 0.5f * desire);
            else if (gd.rate[t] <= 0f) v -= 0.5f * logic + 0.5f * (1f - playful);
            if (partner >= 0 && gd.chara[partner].p_ravudRate[t] >= 1f) v -= partnerTerm;
        }
        float fox = Ravud.GetRate(t, me.i_rateTbl, (int)Y.y_Fox);
        attackedBefore = false;
        var hist = gd.baseData.kami_rireki;
        int nights = Math.Min(gd.baseData.day - 1, hist.Length);
        for (int i = 0; i < nights; i++)
        {
            if (hist[i] != t) continue;
            attackedBefore = true;
            if (fox >= 0.5f) v -= 2.5f * (0.5f * logic + 0.5f);
            else if (!final && fox <= 0f && logic >= 0.45f) v -= 0.5f * ((1f - courage) + 0.5f);
            else v -= 2f * (2f * (1f - courage) + 0.5f);
        }
        if (final)
        {
            v += 2f * Ravud.GetRate(t, me.i_rateTbl, (int)Y.y_Kari) * logic
                 - Ravud.GetRate(t, me.i_rateTbl, (int)Y.y_Kyojin) * neat;
        }
        else
        {
            foreach (byte b in tc.reported)
            {
                if ((b & 0x10) == 0) continue;
                int r = b & 0x0F;
                if (r == k) v -= 5f;
                if (LoopSteps.IsSeat(gd, r) && me.knowledge[r] == Y.y_Ravud)
                    v -= (gd.GetFriend(k, r) + 1f) * 0.5f * neat + 1f + Ravud.GetAverageTrust(k, r, false, false) * desire;
            }
            bool careful = Util.GetRandF() < 2f * logicAbil * ((1f - courage) + logic) + 0.2f;
            bool test = visit ? careful : careful || gd.yakuAliveNum[(int)Y.y_Ravud] <= 1;
            if (test)
            {
                int res = Ravud.ReportTest(k, (ReadOnlySpan<int>)NotKelmirNorBug, t, false, (List<ushort>?)null, -1, false);
                float penalty = 5f * (Ravud.GetAverageTrust(k, t, false, false) + 0.3f * (1f - desire) + 0.45f * neat
                                      + 0.25f * (1f - playful));
                if (res < -2) v = 0f;
                else if (res == -2 && gd.rate[t] > 0f) v -= penalty;
                else if (!visit && res < 0 && careful) v = 0f;
                else if (!visit && res == 0 && careful) v -= penalty;
            }
        }
        float power = fox >= 1f ? 0f : v * (0.6f * tc.hate * (1f - Ravud.GetStealthRate(k, t)) + 0.4f);
        if (me.buf.Count > 14 && (me.buf[14] & (1 << t)) != 0) power *= attackedBefore ? 2.5f : 1000f;
        return power;
    }

    private static float ClaimerTerm(GameData gd, float iRate, bool white, float f1, float whiteBonus1, float f2,
        float whiteBonus2, float desire, float courage, float logic, float playful)
    {
        float v = 0f;
        if (iRate > 0f && gd.yakuAlivableNum[(int)Y.y_Kari] == 0)
        {
            v += f1 * iRate * (0.4f * desire + 0.2f * (1f - courage) + 0.4f * logic);
            if (white) v += whiteBonus1;
        }
        v += f2 * iRate * (0.3f * (1f - playful) + 0.2f * (1f - courage) + 0.5f * logic);
        if (white) v += whiteBonus2;
        return v;
    }

    /// <summary>The player's share as a target: 0.7, and a quarter of that on day 1 or with bit 36 of the loop flags.</summary>
    public static float PlayerFactor(GameData gd)
    {
        float f = 0.7f;
        if (gd.baseData.day == 1 || (gd.baseData.sce_flg & GameData.sf_PlayerAttackQuarter) != 0) f *= 0.25f;
        return f;
    }
}
