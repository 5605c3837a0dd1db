/*
 * Moves trust and friendship between awake people in two passes that do not call each other.
 * RecalAllTrust follows a night: it weighs the trust and votes between each victim and the
 * survivors, and NextDay calls it after advancing the day. RecalTrustAndTarget gives every awake
 * person an aim in nerau, by weighted draw or by lowest trust. It collects candidates in static
 * arrays that are refilled for each person, so two runs must not overlap.
 */
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// Trust moved outside of statements: after a night's attack, and the aim every awake person draws.
public static partial class Ravud
{
    private static readonly int[] s_candSeat = new int[MaxSeats];
    private static readonly float[] s_candWeight = new float[MaxSeats];
    private static readonly float[] s_candTrust = new float[MaxSeats];

    /// <summary>First vote of a seat on a day, or -1 when that day is missing or empty (no vote).</summary>
    private static int FirstVote(GameData.character c, int dayIndex)
    {
        var d = Day(c.tohyo_rireki, dayIndex);
        // Only the low four bits name the seat, so an entry of 0x13 reads as seat 3.
        return d == null || d.Count == 0 ? -1 : d[0] & 0x0F;
    }

    /// <summary>
    /// After the day count has advanced: for every person removed last night, everybody trusts less the awake
    /// persons who looked at odds with the victim. <paramref name="deadNum"/> is the number removed (0, 1 or 2).
    /// </summary>
    public static void RecalAllTrust(GameData gamedata, int deadNum)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        int dayIdx = g.baseData.day - 2;
        if (dayIdx < 0) return;
        var dead = g.baseData.deadList;
        for (int v = 0; v < n; v++)
        {
            if (v >= dead.Length || dead[v] != dayIdx) continue;
            var cv = ch[v];
            int voteV = FirstVote(cv, dayIdx);
            for (int o = 0; o < n; o++)
            {
                var co = ch[o];
                if (co.doa != doaSeizon) continue;
                float lg = g.GetAttr(o, Setting.E_att.at_Logic, false);
                float so = g.GetAttr(o, Setting.E_att.at_Social, false);
                float ne = g.GetAttr(o, Setting.E_att.at_Neat, false);
                float pl = g.GetAttr(o, Setting.E_att.at_Playful, false);
                // The human side judges by its private yRavud rates, the rest by the public ones.
                bool human = co.i_yaku <= yMurabito;
                for (int x = 0; x < n; x++)
                {
                    if (x == o) continue;
                    var cx = ch[x];
                    if (cx.doa != doaSeizon) continue;
                    // Reset before the filters below, so it happens for every awake pair whenever
                    // somebody was removed.
                    co.fudoTrust[x] = 0f;
                    if (co.i_rate[x] >= 1 || co.p_rate[x] >= 1) continue;
                    if (!((human ? co.i_ravudRate[x] : co.p_ravudRate[x]) > 0)) continue;
                    float vt = cv.p_trust[x];
                    if (!(vt <= 0.55f)) continue;
                    // A victim's trust of 0.2 in x gives 0.3, and x's trust of 0.3 in the victim
                    // adds 0.5 * 0.2 = 0.1. A trust between 0.5 and 0.55 starts slightly below
                    // zero and needs the later terms to have an effect.
                    float a = 0.5f - vt;
                    float xt = cx.p_trust[v];
                    if (xt < 0.5f) a += 0.5f * (0.5f - xt);
                    if (cv.p_rate[x] > 0)
                    {
                        if (voteV == x) a += 0.25f * lg;
                        if (FirstVote(cx, dayIdx) == v) a += 0.25f * lg;
                    }
                    // With two victims, each one carries half the weight.
                    float b = deadNum < 2 ? a : a * 0.5f;
                    if (!(b > 0.025f)) continue;
                    g.ChangeInsideTrust(o, x, -0.35f * b * (0.65f * lg + 0.35f * so));
                    // The closer o was to the victim, the more of its friendship x loses.
                    float f = b * g.GetFriend(o, v) * (0.5f * ne + 0.25f * (1 - pl) + 0.25f * so);
                    if (f > 0) g.ChangeFriend(o, x, -f, false);
                    AssertFinite(co.i_trust[x], "trust");
                    AssertFinite(co.friendship[x], "friendship");
                }
            }
        }
    }

    /// <summary>Every awake person draws its aim; a human-side person brings its trust toward the aim to about 0.3.</summary>
    public static void RecalTrustAndTarget(GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        for (int c = 0; c < n; c++)
        {
            var me = ch[c];
            if (me.doa != doaSeizon) continue;
            float lg = g.GetAttr(c, Setting.E_att.at_Logic, false);
            float ne = g.GetAttr(c, Setting.E_att.at_Neat, false);
            float so = g.GetAttr(c, Setting.E_att.at_Social, false);
            float co = g.GetAttr(c, Setting.E_att.at_Courage, false);
            float de = g.GetAttr(c, Setting.E_att.at_Desire, false);
            float pl = g.GetAttr(c, Setting.E_att.at_Playful, false);
            int y = me.i_yaku;
            int cnt = 0, lowest = -1;
            float minT = 1.1f, sum = 0f;
            for (int x = 0; x < n; x++)
            {
                if (x == c || ch[x].doa != doaSeizon) continue;
                bool cand = ((y >= yKyojin && me.p_enemyRate[x] > 0) || (me.i_rate[x] < 1 && me.i_enemyRate[x] > 0))
                            && me.p_rate[x] < 1;
                if (!cand) continue;
                float t = g.GetInsideTrust(c, x, false);
                float f = g.GetFriend(c, x);
                float w = 2f * (1 - t) * (1 - t) * (0.5f * (1 - lg) + 0.5f) + (1 - f) * (0.4f * (1 - lg) + 0.6f * ne);
                float avg = GetAverageTrust(c, x, false, false);
                if (y == yKyojin)
                    w += (1 - avg) * (1 - co) + (1 - GetRate(x, me.i_rateTbl, yRavud)) * (1 - de) * 1.5f;
                else if (y == yRavud)
                {
                    w += (1 - avg) * so + GetRate(x, me.i_rateTbl, yFox) * (0.6f * co + 0.4f) * 2f;
                    if (me.i_ravudRate[x] < 1) w += 0.5f * ne + 0.5f * (1 - pl);
                }
                else
                    w += (1 - avg) * so + me.i_enemyRate[x] * (0.6f * lg + 0.4f) * 1.25f;
                AssertFinite(w, "aim weight");
                s_candSeat[cnt] = x;
                s_candWeight[cnt] = w;
                s_candTrust[cnt] = t;
                cnt++;
                sum += w;
                // lowest is an index into the candidate arrays and not a seat, and equal trust
                // keeps the earlier one.
                if (t < minT) { minT = t; lowest = cnt - 1; }
            }

            int aim;
            // The draw is made only while all candidates stand above 0.3. Once one is at or below
            // it, the human side takes 255 and the others take the least trusted; without
            // candidates the others take 0.
            if (sum > 0 && minT > 0.3f)
            {
                int pick = lowest;
                // Weights 1, 2 and 1 give a sum of 4. With r at 2.5 the first is passed, r falls
                // to 1.5 and the second is picked. The preset pick serves if no weight exceeds
                // what is left of r.
                float r = sum * Util.GetRandF();
                for (int k = 0; k < cnt; k++)
                {
                    if (s_candWeight[k] > r) { pick = k; break; }
                    r -= s_candWeight[k];
                }
                aim = s_candSeat[pick];
                // The trusts here are above 0.3, so the change is a drop: a trust of 0.5 and a
                // random value of 0.4 ask for 0.3 - 0.5 - 0.04 = -0.24.
                if (y <= yMurabito)
                    g.ChangeInsideTrust(c, aim, 0.3f - s_candTrust[pick] - 0.1f * Util.GetRandF());
            }
            else if (y <= yMurabito) aim = 255;
            else aim = lowest >= 0 ? s_candSeat[lowest] : 0;
            me.nerau = (byte)aim;
        }
    }
}
