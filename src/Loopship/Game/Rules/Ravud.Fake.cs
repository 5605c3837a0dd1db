/*
 * Fills in the result history that backs a claim, one list per day index from 0 to day - 2.
 * MakeFakeRireki compares the claimer's true role with the claimed one and goes to PublishTrue,
 * which marks the existing entries, or to Invent, which clears each day and writes new ones. An
 * entry is a byte with the seat in the low four bits, 0x80 for published and 0x10 for a positive
 * result. Both paths also enter what the results imply in the claimer's p_knowTable. Invent draws
 * random numbers, so repeated calls can give different histories.
 */
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// Histories of results that come with a claim of an investigating role: the real one published by a true
// holder, an invented one for a false claimer.
public static partial class Ravud
{
    /// <summary>
    /// Builds or publishes the history of results for <paramref name="cid"/>'s claim of <paramref name="yaku"/>;
    /// returns the persons the history declares Kelmir. Day 1 or a bad seat returns 0 and changes nothing.
    /// </summary>
    public static ushort MakeFakeRireki(int cid, int yaku, GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var bd = g.baseData;
        if (!IsSeat(cid) || bd.day < 2) return 0;
        return g.chara[cid].i_yaku == yaku ? PublishTrue(cid, yaku) : Invent(cid, yaku);
    }

    private static ushort PublishTrue(int cid, int yaku)
    {
        var g = mydata;
        var ch = g.chara;
        var me = ch[cid];
        var dead = g.baseData.deadList;
        int n = N;
        ushort result = 0;
        // Index i belongs to day i + 1, and the current day has no result yet: on day 3 the
        // indexes are 0 and 1.
        for (int i = 0; i <= g.baseData.day - 2; i++)
        {
            var list = Day(me.yaku_rireki, i);
            if (list == null) continue;
            for (int k = 0; k < list.Count; k++)
            {
                byte e = (byte)(list[k] | 0x80);
                list[k] = e;
                int t = e & 0x0F;
                // In a guardian's history 0x10 marks a protection that stopped an attack: the person saved is
                // certainly no Kelmir, and is never published as one.
                if ((e & 0x10) != 0 && yaku != yKari)
                {
                    IsY(yRavud, t, me.p_knowTable);
                    result |= Bit(t);
                }
                else IsNotY(yRavud, t, me.p_knowTable);
                if (yaku == yUranai)
                {
                    // An investigated person who was not attacked cannot be yFox. The result is
                    // real, so the claimer's inner table learns it along with the public one.
                    if (IsSeat(t) && ch[t].doa != doaKamare)
                    {
                        IsNotY(yFox, t, me.p_knowTable);
                        IsNotY(yFox, t, me.i_knowTable);
                    }
                    for (int s = 0; s < n; s++)
                    {
                        // The investigation explains only its own target's death, so others lost
                        // on the same day index are ruled out as yFox.
                        if (s == t || s >= dead.Length || dead[s] != i) continue;
                        IsNotY(yFox, s, me.p_knowTable);
                        IsNotY(yFox, s, me.i_knowTable);
                    }
                }
            }
        }
        return result;
    }

    private static ushort Invent(int cid, int yaku)
    {
        var g = mydata;
        var bd = g.baseData;
        var ch = g.chara;
        var me = ch[cid];
        var dead = bd.deadList;
        var shokei = bd.shokeiList;
        int n = N;
        int day = bd.day;
        float co = g.GetAttr(cid, Setting.E_att.at_Courage, false);
        float pl = g.GetAttr(cid, Setting.E_att.at_Playful, false);
        float ne = g.GetAttr(cid, Setting.E_att.at_Neat, false);
        float de = g.GetAttr(cid, Setting.E_att.at_Desire, false);
        ushort result = 0;

        // Seats that can no longer be drawn. At the start of pass i it holds those frozen at an
        // index up to i, those lost before i, and earlier targets; persons lost at i itself can
        // still be drawn.
        uint ex = 0;
        for (int p = 0; p < n; p++)
            if ((p < shokei.Length && shokei[p] == 0) || ch[p].doa == doaFumei) ex |= 1u << p;

        for (int i = 0; i <= day - 2; i++)
        {
            int d = i + 1;
            // A missing day list stores no entry, but the knowledge table is still updated for
            // that day.
            var list = Day(me.yaku_rireki, i);
            list?.Clear();

            int diedCount = 0, b = -1;
            for (int s = 0; s < n; s++)
            {
                if (s >= dead.Length || dead[s] != i) continue;
                diedCount++;
                // Remembers the last person lost that day who could still be yFox and is not
                // certainly honest in the claimer's public view.
                if (me.p_rate[s] < 1 && me.p_foxRate[s] > 0) b = s;
            }

            int target = -1;
            if (yaku == yUranai)
            {
                int x;
                bool found;
                // Two deaths on one day suggest that the investigation caused one. If seats 3 and
                // 7 were lost and only 7 can be yFox, the invented target is 7.
                if (b >= 0 && diedCount >= 2) { x = b; found = true; }
                else
                {
                    // Prefers someone whose result would still tell something, neither certainly
                    // honest nor certainly yFox; the second round accepts anyone not excluded.
                    found = Draw(cid, ex, out x, s => me.p_rate[s] < 1 && me.p_foxRate[s] < 1);
                    if (!found) found = Draw(cid, ex, out x, static _ => true);
                }
                target = x;
                if (found)
                {
                    var cx = ch[x];
                    // A positive result is forced when the claimer's public view already proves
                    // yRavud or the target claims that role. A rival yUranai claimer, or a person
                    // with rate 0, is declared one as long as it remains possible.
                    bool kel = (me.p_rate[x] <= 0 && Known(me, x) == yRavud) || cx.p_yaku == yRavud
                               || me.p_ravudRate[x] >= 1
                               || ((me.p_rate[x] <= 0 || cx.p_yaku == yUranai) && me.p_ravudRate[x] > 0);
                    // Only the newest result is left to chance, and only for an awake person not
                    // yet certainly honest.
                    if (!kel && d == day - 1 && me.p_rate[x] < 1 && g.rate[x] < 1
                        && !Has(g.peopleFlg[7], x) && !Has(g.peopleFlg[8], x) && cx.doa == doaSeizon)
                    {
                        float r = GetRate(x, me.p_rateTbl, yRavud);
                        if (r >= 1) kel = true;
                        else if (r > 0)
                        {
                            float fx = g.GetFriend(cid, x);
                            // With co and pl at 0.5 the base threshold is 0.1. A friendship of 0.5
                            // lowers it to 0.05 when ne is 0.75 and raises it to 0.15 when ne is
                            // 0.25.
                            if (Known(me, x) != yRavud || me.i_yaku == yFox)
                                kel = Util.GetRandF() < 0.1f * co + 0.1f * pl - 0.4f * (ne - 0.5f) * fx;
                            else if (cid != 0 && me.i_yaku != yKyojin)
                                kel = Util.GetRandF() < 0.025f * de + 0.075f * pl - 0.4f * (ne - 0.5f) * fx;
                        }
                    }
                    // Membership in this set overrides every reason above, even a certain one, so
                    // it has to be tested last.
                    if (kel && Has(g.peopleFlg[11], x)) kel = false;
                    byte entry;
                    if (kel)
                    {
                        IsY(yRavud, x, me.p_knowTable);
                        result |= Bit(x);
                        // Seat 5 is stored as 0x95 when declared and 0x85 when cleared.
                        entry = (byte)(x | 0x90);
                    }
                    else
                    {
                        IsNotY(yRavud, x, me.p_knowTable);
                        g.ChangeInsideTrust(cid, x, 0.6f);
                        entry = (byte)(x | 0x80);
                    }
                    // Unlike a true result, an invented one teaches the claimer nothing, so only
                    // the public table changes.
                    if (cx.doa != doaKamare) IsNotY(yFox, x, me.p_knowTable);
                    for (int s = 0; s < n; s++)
                        if (s != x && s < dead.Length && dead[s] == i) IsNotY(yFox, s, me.p_knowTable);
                    list?.Add(entry);
                }
            }
            else if (yaku == yReibai)
            {
                // There is no draw for this role: the results concern exactly the persons frozen
                // at this day index.
                for (int x = 0; x < n; x++)
                {
                    if (x >= shokei.Length || shokei[x] != i) continue;
                    bool kel;
                    // Certain cases are settled first, so that the result does not contradict the
                    // known probabilities; reports matter only for what remains open.
                    if (me.p_ravudRate[x] >= 1) kel = true;
                    else if (me.p_foxRate[x] >= 1 || g.rate[x] >= 1 || Has(g.peopleFlg[7], x) || Has(g.peopleFlg[8], x)
                             || me.p_ravudRate[x] <= 0 || me.i_rate[x] <= 0) kel = false;
                    else
                    {
                        bool backed = false, forbidden = false;
                        var rep = ch[x].reported;
                        for (int k = 0; k < rep.Count; k++)
                        {
                            int r = rep[k] & 0x0F;
                            if (!IsSeat(r)) continue;
                            // A yRavud claimer listens to reports from fellow yRavud. A yKyojin
                            // other than the player weighs each suspected reporter with a random
                            // draw of its own.
                            bool counts = (ch[r].i_yaku == yRavud && me.i_yaku == yRavud && me.p_rate[x] > 0)
                                          || (me.i_yaku == yKyojin && me.i_ravudRate[r] > 0 && cid != 0 && me.p_rate[x] > 0
                                              && 1 - me.i_ravudRate[r] > 0.25f * co + 0.25f * pl + 0.5f * Util.GetRandF());
                            if (!counts) continue;
                            if ((rep[k] & 0x20) != 0) backed = true;
                            else forbidden = true;
                        }
                        if (d == day - 1 && Util.GetRandF() < 0.075f * co + 0.075f * pl) backed = true;
                        // One counted report without 0x20 outweighs any number with it, and with
                        // no backing at all the person is cleared.
                        kel = backed && !forbidden;
                    }
                    byte entry;
                    if (kel)
                    {
                        IsY(yRavud, x, me.p_knowTable);
                        result |= Bit(x);
                        entry = (byte)(x | 0x90);
                    }
                    else
                    {
                        IsNotY(yRavud, x, me.p_knowTable);
                        entry = (byte)(x | 0x80);
                    }
                    list?.Add(entry);
                }
            }
            else if (yaku == yKari)
            {
                int day_i = i;
                // The protected person must have outlived that day, otherwise the claimed
                // protection would have failed.
                bool found = Draw(cid, ex, out int x, s => s >= dead.Length || dead[s] > day_i);
                target = x;
                // The entry never carries 0x10, so an invented history claims no stopped attack
                // and adds nothing to the returned set.
                if (found) list?.Add((byte)(x | 0x80));
            }

            // Keeps later draws from choosing the same target again. The yReibai branch leaves
            // target at -1 and is not concerned.
            if ((yaku == yUranai || yaku == yKari) && target >= 0) ex |= Bit(target);
            // Added only after the pass, because someone lost at index i was still a possible
            // target in it.
            for (int p = 0; p < n; p++)
                if ((p < shokei.Length && shokei[p] == d) || (p < dead.Length && dead[p] == i)) ex |= 1u << p;
        }
        return result;
    }

    /// <summary>
    /// A seat beyond the knowledge list reads as yUnknown.
    /// </summary>
    private static int Known(GameData.character c, int seat)
        => (uint)seat < (uint)c.knowledge.Count ? (int)c.knowledge[seat] : yUnknown;

    /// <summary>
    /// Up to 21 draws of a seat; the first of the first 20 that is not <paramref name="cid"/>, not excluded and
    /// passes <paramref name="ok"/> is taken. On failure <paramref name="x"/> is the last seat drawn.
    /// </summary>
    private static bool Draw(int cid, uint ex, out int x, Func<int, bool> ok)
    {
        int n = N;
        x = -1;
        // The limit ends the search when no seat qualifies, but it can also miss one that does:
        // with one acceptable seat among 16 and even draws, 20 tries fail about 27% of the time.
        // Callers must therefore handle false.
        for (int k = 0; k < 21; k++)
        {
            x = Util.GetRand(n);
            if (k < 20 && x != cid && (ex & (1u << x)) == 0 && ok(x)) return true;
        }
        return false;
    }
}
