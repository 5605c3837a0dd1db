/*
 * Scores how willing the person in seat i is to back a statement or the counter to it. A rating
 * method rejects an i that is no seat, gathers a Terms for that person, weighs friendship, trust
 * and role estimates against restraint, and hands the sum to Result or Result0, which turn a low
 * score into -1. Several methods refuse before scoring when the rate tables already rule the
 * stance out. GetTohyoRisk supplies the voting methods with a separate figure from 0 to 1. Figures
 * come from the current mydata store, so that store must be in place before a call.
 */
using Loopship.Core;

namespace Loopship.Game.Rules;

// Follow and counter willingness: one person's score for joining a statement or the counter to it,
// above a small threshold, or -1 when the person is not willing.
public static partial class Ravud
{
    private const float Siki = Setting.SikiTrust;

    // The terms every formula uses, gathered once per call for person i.
    private readonly ref struct Terms
    {
        public readonly int I;
        public readonly State.GameData G;
        public readonly State.GameData.character Me;
        /// <summary>
        /// Y is the raw restraint; R is Y shifted by trp and floored at zero, so a high trp can
        /// cancel restraint but not turn it into a bonus. With Y = 0.2, trp 0.5 leaves 0.2, trp 0
        /// gives 0.45 and trp 1 gives -0.05, cut to 0.
        /// </summary>
        public readonly float Y, R;

        public Terms(int i, float trp)
        {
            I = i;
            G = mydata;
            Me = G.chara[i];
            Y = GetYokushi(i, 0f);
            R = Math.Max(0f, Y + 0.5f * (0.5f - trp));
        }

        public float T(int x) => G.GetInsideTrust(I, x, false);
        public float F(int x) => G.GetFriend(I, x);
        /// <summary>
        /// The table readers from here to Pj give 0 for an x that is no seat, so such a target
        /// never indexes a table.
        /// </summary>
        public float P(int x) => IsSeat(x) ? Me.p_trust[x] : 0f;
        public float Pr(int x) => IsSeat(x) ? Me.p_rate[x] : 0f;
        public float Ir(int x) => IsSeat(x) ? Me.i_rate[x] : 0f;
        public float Ie(int x) => IsSeat(x) ? Me.i_enemyRate[x] : 0f;
        public float If(int x) => IsSeat(x) ? Me.i_foxRate[x] : 0f;
        public float Pe(int x) => IsSeat(x) ? Me.p_enemyRate[x] : 0f;
        public float Pj(int x) => IsSeat(x) ? Me.p_ravudRate[x] : 0f;
        public float Attr(Setting.E_att a) => G.GetAttr(I, a, false);
        public float Lab => G.GetAbil(I, Setting.E_abil.ab_Logic, false);
        /// <summary>
        /// Relies on the numeric order of the role constants: a role numbered up to yMurabito
        /// counts as human, which decides whether Ie or Pe is consulted below.
        /// </summary>
        public bool Human => Me.i_yaku <= yMurabito;
        public bool Hostile => Me.i_yaku == yRavud || Me.i_yaku == yKyojin;

        /// <summary>
        /// Reluctance to turn on targetP, subtracted where i would join an accusation. It is zero
        /// unless i is yRavud or yKyojin, and grows with i's own rate of targetP being yRavud. Rate
        /// 1 with courage 0.5, neat 0.8 and playful 0.4 gives 0.1 + 0.4 + 0.18 = 0.68.
        /// </summary>
        public float H(int targetP)
        {
            if (!Hostile) return 0f;
            float co = Attr(Setting.E_att.at_Courage), ne = Attr(Setting.E_att.at_Neat), pl = Attr(Setting.E_att.at_Playful);
            return GetRate(targetP, Me.i_rateTbl, yRavud) * (0.2f * co + 0.5f * ne + 0.3f * (1 - pl));
        }

        /// <summary>
        /// Holds when i is in peopleFlg[1] and at most two seats are set there, so being alone in
        /// the set counts too.
        /// </summary>
        public bool LastTwo
        {
            get
            {
                ushort cand = G.peopleFlg[1];
                return System.Numerics.BitOperations.PopCount((uint)cand) <= 2 && Has(cand, I);
            }
        }
    }

    private static float Result(float s) => s > Siki ? s : -1f;

    /// <summary>
    /// Used for proposals about a whole role: anything above zero is enough there, while zero
    /// itself still gives -1.
    /// </summary>
    private static float Result0(float s) => s > 0 ? s : -1f;

    /// <summary>Willingness of <paramref name="i"/> to join mainP's suspicion of targetP.</summary>
    public static float GetUtagaiTuizuiRate(int i, int mainP, int targetP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        float s;
        // Types 0 and 1 leave trust out. Friendship 0.6 for mainP and 0 for targetP, with trp 0.5
        // and R 0.1, gives 0.125 + 0.3 - 0.1 = 0.325 before H is taken off.
        if (type <= 1)
            s = 0.25f * trp + 0.5f * (t.F(mainP) - t.F(targetP)) - t.R;
        else
        {
            if (t.P(targetP) >= 1 || t.Pr(targetP) >= 1) return -1f;
            // Joining needs some enemy rate for targetP: humans look in i_enemyRate, the others in
            // p_enemyRate.
            if (t.Human ? t.Ie(targetP) <= 0 : t.Pe(targetP) <= 0) return -1f;
            s = 0.25f * trp + 0.5f * (t.F(mainP) - t.F(targetP))
                + (t.T(mainP) + 0.5f * t.P(mainP)) - (t.T(targetP) + 0.5f * t.P(targetP)) - t.R;
            if (type == 3) s += 0.25f;
        }
        s -= t.H(targetP);
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join mainP's defence of targetP.</summary>
    public static float GetKabaiTuizuiRate(int i, int mainP, int targetP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        if (t.LastTwo) return -1f;
        float s;
        // Type 0 with a positive Pr rests on friendship, mostly for targetP. Type 0 without it
        // falls into the branch below and is refused there.
        if (type == 0 && t.Pr(targetP) > 0)
            s = 0.25f * trp + 0.75f * t.F(targetP) + 0.25f * t.F(mainP) - t.R;
        else
        {
            if (t.P(targetP) <= 0 || t.Pr(targetP) <= 0) return -1f;
            // The -0.75 centres the trust part: with T and P at 0.5 for both people, 0.75 * 0.75 +
            // 0.25 * 0.75 = 0.75, so neutral trust adds nothing.
            s = 0.25f * trp + 0.5f * (0.75f * t.F(mainP) + 0.25f * t.F(targetP))
                + 0.75f * (t.T(targetP) + 0.5f * t.P(targetP)) + 0.25f * (t.T(mainP) + 0.5f * t.P(mainP)) - 0.75f - t.R;
        }
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to back targetP's proposal to cold-sleep every claimer of role <paramref name="type"/>.</summary>
    public static float GetRollerTuizuiRate(int i, int mainP, int targetP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        // Restraint is taken from Y rather than R, so a positive trp only softens it: Y 0.3 and
        // trp 0.8 leave 0.1. The trust term is centred, giving 0 at trust 0.5.
        float s = GetRollerRate(i, type) - Math.Max(0f, t.Y - 0.25f * trp) + (0.2f * t.T(targetP) - 0.1f) + 0.15f * t.F(targetP);
        return Result0(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join mainP's call to vote for targetP.</summary>
    public static float GetDotohyoTuizuiRate(int i, int mainP, int targetP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        float ne = t.Attr(Setting.E_att.at_Neat), so = t.Attr(Setting.E_att.at_Social);
        float lg = t.Attr(Setting.E_att.at_Logic), co = t.Attr(Setting.E_att.at_Courage);
        // The feeling part of the score, with friendship weighted by neatness and trust by
        // sociability. It is blended with the reasoned part v by lg: lg 0.25, e 0.4 and v 0.8 give
        // 0.3 + 0.2 = 0.5.
        float e = 0.25f * trp + 0.5f * ((t.F(mainP) - t.F(targetP)) * ne
                  + 0.5f * ((t.T(mainP) + 0.5f * t.P(mainP)) - (t.T(targetP) + 0.5f * t.P(targetP))) * so) - t.R;
        if (t.Hostile) e += t.Pj(targetP) * (1 - ne);
        float ie = t.Ie(targetP);
        float v = ie;
        if (Has(t.G.peopleFlg[8], targetP)) v -= 0.5f;
        if (ie <= 0) v -= 0.5f;
        // The risk is charged at twice its value for courage 1, rising to four times for courage
        // 0, and scaled by Lab.
        if (lg > 0.3f) v -= GetTohyoRisk(i, targetP) * t.Lab * (2 * (1 - co) + 2);
        float s = (1 - lg) * e + lg * v;
        // Both deductions come after the blend, so lg cannot dilute them.
        if (Has(t.Me.buf[7], targetP)) s -= 1f;
        if (Has(t.Me.buf[13], targetP)) s -= 10f;
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join mainP's call not to vote for targetP.</summary>
    public static float GetDonttohyoTuizuiRate(int i, int mainP, int targetP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        if (t.LastTwo) return -1f;
        float lg = t.Attr(Setting.E_att.at_Logic), ne = t.Attr(Setting.E_att.at_Neat);
        // The risk of freezing targetP speaks for sparing them, so it is added here where
        // GetDotohyoTuizuiRate subtracts it.
        float a = lg > 0.3f ? GetTohyoRisk(i, targetP) * t.Lab : 0f;
        float s = a + 0.25f * trp + 0.5f * (t.T(mainP) - 0.5f) + 0.25f * t.F(mainP) - t.R
                  + 0.25f * (t.T(targetP) - 0.5f) + 0.25f * t.F(targetP) * ne;
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join counterP's counter (defending targetP) against mainP's suspicion.</summary>
    public static float GetUtagaiHanronTuizuiRate(int i, int mainP, int targetP, int counterP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        if (t.P(targetP) <= 0 || t.Pr(targetP) <= 0) return -1f;
        float s;
        if (type <= 1)
            s = 0.25f * trp + 0.75f * t.F(targetP) + 0.25f * t.F(counterP) - t.R;
        else
        {
            s = 0.25f * trp + 0.5f * (0.75f * t.F(targetP) + 0.25f * t.F(counterP))
                + 0.75f * (t.T(targetP) + 0.5f * t.P(targetP)) + 0.25f * (t.T(counterP) + 0.5f * t.P(counterP)) - 0.75f - t.R;
            // Mirrors the 0.25 that type 3 adds in GetUtagaiTuizuiRate: what makes the accusation
            // easier to join makes it harder to counter.
            if (type == 3) s -= 0.25f;
        }
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join counterP's counter (attacking targetP) against mainP's defence.</summary>
    public static float GetKabaiHanronTuizuiRate(int i, int mainP, int targetP, int counterP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        if (type >= 1)
        {
            if (t.Pr(targetP) >= 1) return -1f;
            if (t.Human ? (t.Ir(targetP) >= 1 || t.Ie(targetP) <= 0) : t.Pe(targetP) <= 0) return -1f;
        }
        if (t.P(targetP) >= 1) return -1f;
        // Distrust of targetP enters as 1 - T and 1 - P, so low trust raises the score, and the
        // -0.75 again cancels values of 0.5.
        float s = 0.25f * trp + 0.5f * (0.25f * t.F(counterP) - 0.75f * t.F(targetP))
                  + 0.75f * ((1 - t.T(targetP)) + 0.5f * (1 - t.P(targetP))) + 0.25f * (t.T(counterP) + 0.5f * t.P(counterP)) - 0.75f - t.R;
        s -= t.H(targetP);
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join counterP's objection to targetP's freeze-all proposal for role <paramref name="type"/>.</summary>
    public static float GetRollerHanronTuizuiRate(int i, int mainP, int targetP, int counterP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        // GetRollerRate is negated, so objecting appeals where freezing the role does not. Trust
        // terms are centred at 0.5; friendship for targetP, who made the proposal, counts against
        // objecting.
        float s = -GetRollerRate(i, type) - t.R + (0.1f * (1 - t.T(targetP)) - 0.05f) - 0.1f * t.F(targetP)
                  + (0.2f * t.T(counterP) - 0.1f) + 0.2f * t.F(counterP);
        return Result0(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join counterP's objection to mainP's call to vote for targetP.</summary>
    public static float GetDotohyoHanronTuizuiRate(int i, int mainP, int targetP, int counterP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        if (t.G.yakuAlivableNum[yFox] == 0 && t.Pj(targetP) >= 1) return -1f;
        float ne = t.Attr(Setting.E_att.at_Neat), so = t.Attr(Setting.E_att.at_Social);
        float lg = t.Attr(Setting.E_att.at_Logic), co = t.Attr(Setting.E_att.at_Courage);
        // Neatness and sociability scale their parts from half weight at 0 to full weight at 1.
        // The last term favours objecting while the enemy rate is below 0.5 and works against it
        // above.
        float s = (0.75f * t.F(targetP) + 0.25f * t.F(counterP)) * (0.5f * ne + 0.5f)
                  + (0.75f * (t.T(targetP) + 0.5f * t.P(targetP)) + 0.25f * (t.T(counterP) + 0.5f * t.P(counterP)) - 0.75f) * (0.5f * so + 0.5f)
                  - t.R + (0.5f - t.Ie(targetP)) * (0.5f * ne + 0.5f);
        if (t.Hostile) s -= t.Pj(targetP) * (1 - ne);
        if (lg > 0.3f) s += GetTohyoRisk(i, targetP) * t.Lab * ((1 - co) + 2);
        if (Has(t.G.peopleFlg[8], targetP)) s += 1f;
        return Result(s);
    }

    /// <summary>Willingness of <paramref name="i"/> to join counterP's objection to mainP's call not to vote for targetP.</summary>
    public static float GetDonttohyoHanronTuizuiRate(int i, int mainP, int targetP, int counterP, int type, float trp)
    {
        if (!IsSeat(i)) return -1f;
        var t = new Terms(i, trp);
        var g = t.G;
        float so = t.Attr(Setting.E_att.at_Social), de = t.Attr(Setting.E_att.at_Desire), lg = t.Attr(Setting.E_att.at_Logic);
        float a = 1f;
        if (g.otherNum >= 2 && g.yakuAlivableNum[yFox] != 0 && t.Me.i_yaku != yFox)
        {
            float fx = t.If(targetP);
            a = fx <= 0 ? 0.5f : fx >= 0.5f ? 1f : 1f - 0.5f * (0.5f - fx);
        }
        if (t.Pe(targetP) >= 1 || a < 1 || t.Ie(targetP) >= 1 || g.otherNum < 2) a = 0.3f;
        else
        {
            // a is exactly 1 on entering this branch, so this line leaves T + Ie: trust 0.3 and
            // enemy rate 0.4 give 0.7.
            a -= 1 - t.T(targetP) - t.Ie(targetP);
            if (t.Hostile) a += t.Pj(targetP);
            a -= 0.25f * t.F(targetP);
        }
        if (lg > 0.3f) a -= 2 * GetTohyoRisk(i, targetP) * t.Lab;
        float s = a + 0.5f * (t.T(counterP) - t.T(mainP)) * (0.5f * so + 0.5f)
                  - 0.25f * (t.F(counterP) - t.F(mainP)) * (0.5f * de + 0.5f) - t.R - 0.25f * t.F(targetP) * (1 - lg);
        return Result(s);
    }

    /// <summary>Risk figure 0..1 for <paramref name="i"/> of putting <paramref name="targetP"/> into cold sleep while the bug may be awake.</summary>
    public static float GetTohyoRisk(int i, int targetP)
    {
        if (!IsSeat(i) || !IsSeat(targetP)) return 0f;
        var g = mydata;
        var ch = g.chara;
        var me = ch[i];
        int n = N;
        if (g.yakuAlivableNum[yFox] == 0 || me.i_foxRate[targetP] >= 1 || me.i_ravudRate[targetP] <= 0
            || me.i_yaku == yFox || g.otherNum <= 1) return 0f;
        ushort awake = g.peopleFlg[0];
        bool bugAwake = false;
        int cnt = 0, goneK = 0;
        float sumJ = 0f, sumF = 0f;
        for (int x = 0; x < n; x++)
        {
            if (x == i) continue;
            float jr = me.i_ravudRate[x], fr = me.i_foxRate[x];
            // Awake seats show whether a yFox may still be up and how many may be yRavud. Absent
            // seats show how much of the yFox chance has already left; one certain to be yFox ends
            // the matter with 0.
            if (Has(awake, x))
            {
                if (fr > 0) bugAwake = true;
                if (jr > 0) { cnt++; sumJ += jr; }
            }
            else
            {
                if (fr > 0)
                {
                    if (fr >= 1) return 0f;
                    sumF += fr;
                }
                if (jr >= 1) goneK++;
            }
        }
        if (!bugAwake) return 0f;
        // Caps the awake suspects by the count still possible and by the number dealt minus those
        // certainly gone, so many vague suspicions do not pass for several yRavud.
        cnt = Math.Min(cnt, Math.Min(g.yakuAlivableNum[yRavud], Dealt(yRavud) - goneK));
        // Ravud rate 0.8, fox rate 0.1 and sumF 0.1 give 0.6. With two or more possible yRavud
        // awake, half of sumJ comes off, so sumJ 1.0 leaves 0.1; a negative result is clamped to
        // 0.
        float a = me.i_ravudRate[targetP] - me.i_foxRate[targetP] - sumF;
        if (cnt >= 2) a -= 0.5f * sumJ;
        return Clamp01(a);
    }
}
