/*
 * Recomputes the role probabilities in a GameData in place, as the yardstick for Ravud.MakeRate.
 * MakeRate repeats OnePass until a pass settles or the cap is reached, then sets the error mark
 * from the tallies. A pass turns the public knowledge into a rate table, lets ClaimWeighting add
 * the claimers' reports, and either restarts from the temp copy, repeats with what it learned, or
 * goes on to PersonViews for each seat. It shares mydata and the helpers of Ravud and keeps static
 * scratch buffers, so only one rebuild can run at a time. The caller must first zero makeRateTime
 * and fill the temp copy with CopyToTempRate.
 */
using System.Runtime.InteropServices;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Game.Rules.Ravud;

namespace Loopship.Tests.Game.Rules;

/// <summary>
/// The role-probability rebuild as it was written before it was made to fill each role's figures in one walk and to
/// read the claimers' tables once per pass: kept here, and only here, as the reference the rebuild must match exactly.
/// Do not change it to follow the rebuild; a change of what the rebuild computes is a change of this reference first.
/// </summary>
internal static class ReferenceRate
{
    /// <summary>
    /// Holds the weighted reports of one role at a time and is cleared before the next.
    /// </summary>
    private static readonly RateTable s_claimScratch = new();
    /// <summary>
    /// Limits by role on the summed reports against a slot. The public weighting sets them, and the
    /// private and public views of the same pass then read them, so the public weighting has to
    /// come first.
    /// </summary>
    private static readonly float[] s_thresholds = new float[9];
    /// <summary>
    /// The rates of this pass before any claim was weighed. Step 7 uses them to tell who fell to
    /// zero because of the reports.
    /// </summary>
    private static readonly float[] s_firstRate = new float[MaxSeats];
    private static readonly ushort[] s_viewCopy = new ushort[MaxSeats];

    /// <summary>Passes the last reference rebuild ran.</summary>
    public static int LastPasses { get; private set; }

    private enum PassEnd { Done, Again }

    public static void MakeRate(GameData gamedata)
    {
        mydata = gamedata;
        // The limit of 10 on makeRateTime does not hold back the restart in step 8, so this cap is
        // what ends a rebuild that restarts without settling.
        int cap = MakeRatePassCap(N);
        int passes = 0;
        // Stays -1 until a pass reaches Tally. If each pass restarted in step 8, the error mark is
        // left alone.
        int bestC0 = -1;
        BeginRoleBatch();
        try
        {
            while (true)
            {
                passes++;
                var end = OnePass(ref bestC0);
                if (end == PassEnd.Done) break;
                if (passes >= cap) break;
            }
        }
        finally
        {
            // In a finally block so that the batch is closed even when a pass throws, for instance
            // from AssertFinite.
            EndRoleBatch();
        }
        LastPasses = passes;
        // Two attacked Kelmir already give 4 and set the mark; one gives 2 and needs one more
        // point. The mark is only ever set here, so the caller has to clear it.
        if (bestC0 >= 0 && TallyBase() + bestC0 >= 3) gamedata.rateError = true;
    }

    /// <summary>
    /// Clears the target first: if the source is shorter, the remaining rows are zero and not
    /// leftovers from the previous person.
    /// </summary>
    private static void CopyRows(ReadOnlySpan<ushort> from, Span<ushort> to)
    {
        to.Clear();
        int k = Math.Min(from.Length, to.Length);
        from[..k].CopyTo(to);
    }

    private static PassEnd OnePass(ref int bestC0)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        ushort all = AllSeats;

        // 1.
        g.makeRateTime++;
        g.MakeReportedList();

        // 2.
        ushort awake = (ushort)(g.peopleFlg[0] & all);
        // Both sets are fixed here, so a liar found in step 9 counts as settled only from the next
        // pass on.
        ushort settled = (ushort)(g.peopleFlg[7] | g.peopleFlg[9] | g.madedPerson);
        ushort excluded = (ushort)(g.peopleFlg[7] | g.peopleFlg[9] | (all & ~awake));

        // 3. tidy the settled groups: a person stays only in the earliest group that holds it.
        ushort grouped = 0;
        var groups = g.charaKakuList;
        // Compacts each group in place, with w as the write position. If 5 is excluded, the group
        // 3, 5, 3 becomes just 3, because the first 3 is added to the excluded set before the
        // second is read. The index moves on only when the group stays, as RemoveAt shifts the
        // next one into its place.
        for (int gi = 0; gi < groups.Count;)
        {
            var grp = groups[gi];
            int w = 0;
            for (int k = 0; k < grp.Count; k++)
            {
                int p = grp[k];
                if (Has(excluded, p)) continue;
                excluded |= Bit(p);
                grouped |= Bit(p);
                grp[w++] = p;
            }
            if (w < grp.Count) grp.RemoveRange(w, grp.Count - w);
            if (grp.Count == 0) groups.RemoveAt(gi);
            else gi++;
        }

        // 4.
        ushort c0 = 0;
        var know = Rows(g.knowTable);
        // Persons certain from the previous figures have their public tables merged into the
        // public one. The pass after a restart skips this once and so begins with an empty c0.
        if (!g.remadeData)
        {
            for (int p = 0; p < n; p++)
            {
                if (g.rate[p] >= 1)
                {
                    c0 |= Bit(p);
                    PileTableOR(know, Rows(ch[p].p_knowTable));
                }
            }
        }
        else g.remadeData = false;

        // 5.
        g.rateTbl.Clear();
        AddRateTable(g.rateTbl, (ReadOnlySpan<ushort>)know, 1f);
        for (int p = 0; p < n; p++)
        {
            // Role 0 asks for the rate of the role the person publicly claims.
            float r = GetRate(p, g.rateTbl, 0);
            g.rate[p] = r;
            s_firstRate[p] = r;
        }

        // 6.
        for (int k = 0; k < 9; k++) s_thresholds[k] = 15f;
        // Has to follow the loop above: the weighting reads g.rate as the credibility of the
        // claimers.
        bool knowChanged = ClaimWeighting(g.rateTbl, g.rate, true);

        // 7.
        ushort certain = 0, impossible = 0;
        bool marked = false;
        for (int p = 0; p < n; p++)
        {
            float low = 0;
            float r = GetRate(p, g.rateTbl, 0, ref low);
            AssertFinite(r, "rate");
            g.rate[p] = r;
            g.lowrate[p] = low;
            if (r >= 1) certain |= Bit(p);
            if (r <= 0)
            {
                impossible |= Bit(p);
                // Only a fall from above zero calls for a restart; a person at zero from the start
                // would otherwise trigger one on each pass. The mark goes into the temp table
                // because the restart copies that table back over the public one.
                if (s_firstRate[p] > 0)
                {
                    IsBlack(p, g.t_knowTable);
                    marked = true;
                }
            }
        }

        // 8.
        if (marked)
        {
            // Drops what this pass put into the public table, since it rested on a claim that
            // turned out impossible. The marks made above survive in the temp copy.
            g.CopyFromTempRate();
            g.remadeData = true;
            return PassEnd.Again;
        }

        // 9. liars by the role counts.
        know = Rows(g.knowTable);
        ushort liars = 0;
        for (int p = 0; p < n; p++)
        {
            if (Has(certain, p) || Has(settled, p) || g.rate[p] <= 0 || Has(grouped, p)) continue;
            if (CheckMujunFromRavudNum(ch[p].p_knowTable, -1, -1))
            {
                IsBlack(p, know);
                g.madedPerson |= Bit(p);
                liars |= Bit(p);
            }
        }

        // 10.
        ushort newly = (ushort)((impossible | c0 | certain | liars) & ~excluded & all);
        // Persons already in a group are in excluded, so each person enters a new group once and a
        // settled state yields no new one.
        if (newly != 0)
        {
            var grp = new List<int>(System.Numerics.BitOperations.PopCount(newly));
            for (int p = 0; p < n; p++)
                if (Has(newly, p)) grp.Add(p);
            groups.Add(grp);
        }

        // 11.
        bool unsettled = liars != 0 || newly != 0 || certain != c0 || knowChanged;
        // The certain set must equal c0, because a newly certain person's table is merged only in
        // step 4 of the next pass. From the eleventh pass on the work goes ahead unsettled, so the
        // views below still get filled.
        if (unsettled && g.makeRateTime <= 10)
        {
            Tally(c0, ref bestC0);
            return PassEnd.Again;
        }

        // 12. per-person views.
        bool changed = false, kelmirExcluded = false;
        for (int c = 0; c < n; c++)
            PersonViews(c, ref changed, ref kelmirExcluded);

        // 13. broken claims.
        g.madeRateOnce = true;
        for (int i = 0; i < n; i++)
        {
            if (Has(certain, i) || Has(settled, i) || g.rate[i] <= 0 || Has(grouped, i)) continue;
            var ci = ch[i];
            // A claim already ruled out publicly is passed over, otherwise it would count as a
            // change on each pass.
            if (CheckNotY(ci.p_yaku, i, g.knowTable)) continue;
            if (!CheckHatan(i, true)) continue;
            IsBlack(i, g.knowTable);
            changed = true;
            // The reports of these two roles may already have shaped the tables, so the pass is
            // undone from the temp copy, where the mark is also kept. Later seats in this loop are
            // then checked against the restored public table.
            if (ci.p_yaku == yUranai || ci.p_yaku == yReibai)
            {
                IsBlack(i, g.t_knowTable);
                g.CopyFromTempRate();
                g.remadeData = true;
            }
        }

        // 14.
        if ((changed || kelmirExcluded) && g.makeRateTime <= 10)
        {
            Tally(c0, ref bestC0);
            return PassEnd.Again;
        }

        // 15.
        Tally(c0, ref bestC0);
        return PassEnd.Done;
    }

    /// <summary>
    /// Counts the persons taken as certain whose true role is Kelmir or bug, leaving out seat 0 in
    /// the scripted loop. The highest count of all tallied passes is kept, not the last.
    /// </summary>
    private static void Tally(ushort c0, ref int bestC0)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        bool scripted = (g.baseData.sce_flg & GameData.sf_BugIntro) != 0;
        int cnt = 0;
        for (int p = 0; p < n; p++)
        {
            if (!Has(c0, p)) continue;
            int y = ch[p].i_yaku;
            if ((y == yRavud || y == yFox) && !(p == 0 && scripted)) cnt++;
        }
        if (cnt > bestC0) bestC0 = cnt;
    }

    // The part of the tally that every pass shares: it reads only the state the whole rebuild ends with.
    private static int TallyBase()
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        ushort black = (ushort)(g.madedPerson | g.peopleFlg[9]);
        int t = 0;
        for (int p = 0; p < n; p++)
        {
            int y = ch[p].i_yaku;
            // A human role that was declared a liar or marked black adds one point, an attacked
            // Kelmir two.
            if (y >= yUranai && y <= yMurabito && Has(black, p)) t++;
            if (y == yRavud && ch[p].doa == doaKamare) t += 2;
        }
        return t;
    }

    /// <summary>
    /// Works out how seat c sees the others, first with its private knowledge and then with what it
    /// can say openly. Exclusions found here go into the person's own tables and take effect in the
    /// next pass; the refs tell OnePass whether one is needed.
    /// </summary>
    private static void PersonViews(int c, ref bool changed, ref bool kelmirExcluded)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        var me = ch[c];
        var copy = s_viewCopy.AsSpan(0, n);
        var know = (ReadOnlySpan<ushort>)Rows(g.knowTable);

        // Private view.
        CopyRows(know, copy);
        // A person who presents as something else still knows its true role, so that is entered in
        // the private view only. Crew is left out.
        if (me.i_yaku != me.p_yaku && me.i_yaku != yMurabito) IsYAfter(me.i_yaku, c, copy);
        PileTableOR(copy, Rows(me.i_knowTable));
        // A person whose public table contradicts this view is marked black in it. The marks
        // change the copy as the loop runs, so later seats are tested against earlier marks and
        // the seat order affects the result.
        for (int q = 0; q < n; q++)
            if (CheckMujunTable((ReadOnlySpan<ushort>)copy, Rows(ch[q].p_knowTable))) IsBlack(q, copy);
        var itbl = me.i_rateTbl;
        itbl.Clear();
        AddRateTable(itbl, (ReadOnlySpan<ushort>)copy, 1f);
        // A first set of rates without claims, needed by ClaimWeighting as credibility; the loop
        // after it overwrites them with the weighed ones.
        for (int q = 0; q < n; q++) me.i_rate[q] = GetRate(q, itbl, 0);
        ClaimWeighting(itbl, me.i_rate, false);
        int sure = 0;
        bool human = me.i_yaku <= yMurabito;
        for (int q = 0; q < n; q++)
        {
            float r = GetRate(q, itbl, 0), j = GetRate(q, itbl, yRavud), f = GetRate(q, itbl, yFox);
            AssertFinite(r + j + f, "private rate");
            me.i_rate[q] = r;
            me.i_ravudRate[q] = j;
            me.i_foxRate[q] = f;
            // Who counts as an enemy depends on the viewer. With j = 0.25 and f = 0.125 a human
            // gets 0.375, the bug 0.25 and the remaining roles 0.125.
            me.i_enemyRate[q] = human ? j + f : me.i_yaku == yFox ? j : f;
            if (j >= 1) sure++;
        }
        // Once as many persons are certain Kelmir as were dealt, anyone still between 0 and 1
        // cannot be one.
        if (sure >= Dealt(yRavud))
        {
            for (int q = 0; q < n; q++)
            {
                float j = me.i_ravudRate[q];
                if (j > 0 && j < 1)
                {
                    IsNotY(yRavud, q, me.i_knowTable);
                    kelmirExcluded = true;
                }
            }
        }

        // Public view.
        CopyRows(know, copy);
        PileTableOR(copy, Rows(me.p_knowTable));
        for (int q = 0; q < n; q++)
        {
            var cq = ch[q];
            if (!CheckMujunTable((ReadOnlySpan<ushort>)copy, Rows(cq.p_knowTable))) continue;
            IsBlack(q, copy);
            // The copy is marked in any case, but the lasting table only if the mark is new and
            // the person's own claim is still possible. Without the first test each pass would
            // report a change.
            if (!CheckNotY(cq.p_yaku, q, me.p_knowTable) && g.rate[c] > 0)
            {
                IsBlack(q, me.p_knowTable);
                changed = true;
            }
        }
        var ptbl = me.p_rateTbl;
        ptbl.Clear();
        AddRateTable(ptbl, (ReadOnlySpan<ushort>)copy, 1f);
        for (int q = 0; q < n; q++)
        {
            float r = GetRate(q, ptbl, 0);
            me.p_rate[q] = r;
            // CheckPeople keeps an entry that is already white from counting as a change again.
            if (r >= 1 && !CheckPeople(q, me.p_knowTable))
            {
                IsWhite(q, me.p_knowTable);
                changed = true;
            }
        }
        ClaimWeighting(ptbl, me.p_rate, false);
        sure = 0;
        for (int q = 0; q < n; q++)
        {
            float r = GetRate(q, ptbl, 0), j = GetRate(q, ptbl, yRavud), f = GetRate(q, ptbl, yFox);
            AssertFinite(r + j + f, "public rate");
            me.p_rate[q] = r;
            me.p_ravudRate[q] = j;
            me.p_foxRate[q] = f;
            // Always the sum, unlike the private view, so that the public figure does not depend
            // on the person's true role.
            me.p_enemyRate[q] = j + f;
            if (j >= 1) sure++;
        }
        if (sure >= Dealt(yRavud))
        {
            for (int q = 0; q < n; q++)
            {
                float j = me.p_ravudRate[q];
                if (j > 0 && j < 1)
                {
                    IsNotY(yRavud, q, me.p_knowTable);
                    kelmirExcluded = true;
                }
            }
        }
    }

    /// <summary>
    /// Weighs the reports of every claimed role into a view's rate table by the claimers' credibility.
    /// In the public pass also fixes the thresholds and settles certain entries into the public table;
    /// returns whether it set a new bit there.
    /// </summary>
    private static bool ClaimWeighting(RateTable v, List<float> r, bool isPublic)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        var know = Rows(g.knowTable);
        var scratch = s_claimScratch;
        bool newBit = false;
        for (int k = 1; k <= 8; k++)
        {
            if (Dealt(k) == 0 || k == yLover || k == yMurabito || g.yakuCONum[k] == 0) continue;
            float sum = 0f;
            for (int q = 0; q < n; q++)
                if (ch[q].p_yaku == k) sum += r[q];
            if (sum <= 0) continue;
            // Scales the claimers' credibility down to a sum of 1 at most: rates 0.8 and 0.6
            // become about 0.57 and 0.43, while a lone 0.5 stays as it is.
            float f = sum > 1 ? 1f / sum : 1f;
            scratch.Clear();
            for (int q = 0; q < n; q++)
                if (ch[q].p_yaku == k) AddRateTable(scratch, ch[q].p_knowTable, f * r[q]);

            if (k == yUranai || k == yReibai)
            {
                // Only the public call lowers the limits, and before they are read below.
                if (isPublic) LowerThresholds(k);
                for (int s = 0; s < n; s++)
                {
                    float total = 0f;
                    // Near certainties are written first, because the total below leaves out
                    // persons whose entry is already 1.
                    for (int q = 0; q < n; q++)
                    {
                        float x = scratch.At(q, s);
                        if (x >= 0.9999f)
                        {
                            v.Set(q, s, 1f);
                            if (isPublic && s < know.Length && !Has(know[s], q))
                            {
                                know[s] |= Bit(q);
                                newBit = true;
                            }
                        }
                    }
                    for (int q = 0; q < n; q++)
                    {
                        float x = scratch.At(q, s);
                        if (x > 0 && v.At(q, s) < 1) total += x;
                    }
                    int sy = SlotRole(s);
                    // The unsigned cast turns a negative role into a large number, so a slot
                    // without a valid role falls back to 15.
                    float thr = (uint)sy < 9u ? s_thresholds[sy] : 15f;
                    for (int q = 0; q < n; q++)
                    {
                        float x = scratch.At(q, s), cur = v.At(q, s);
                        if (!(cur < 1 && cur < x)) continue;
                        float val = x;
                        // Above the limit the reports are scaled down. With a limit of 0.75, x =
                        // 0.3 and a total of 0.9 give 0.225, while x = 0.6 and a total of 1.5 give
                        // 0.3. The result is stored only if it raises the entry.
                        if (total > thr) val = total < 1 ? x * thr : x * thr / total;
                        if (val > cur) v.Set(q, s, val);
                    }
                }
            }
            else
            {
                for (int s = 0; s < n; s++)
                {
                    for (int q = 0; q < n; q++)
                    {
                        float cur = v.At(q, s), x = scratch.At(q, s);
                        // For the other roles the larger of the two values stands, with no limit
                        // on the total.
                        float val = x > cur ? x : cur;
                        if (val >= 0.9999f)
                        {
                            val = 1f;
                            if (isPublic && s < know.Length && !Has(know[s], q))
                            {
                                know[s] |= Bit(q);
                                newBit = true;
                            }
                        }
                        if (val != cur) v.Set(q, s, val);
                    }
                }
            }
        }
        return newBit;
    }

    /// <summary>
    /// Lowers each role's limit to the smallest number of persons that a credible claimer of either
    /// reporting role excludes from one of its slots beyond the public table.
    /// </summary>
    private static void LowerThresholds(int k)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        var know = Rows(g.knowTable);
        for (int p = 0; p < n; p++)
        {
            var cp = ch[p];
            if ((cp.p_yaku != yUranai && cp.p_yaku != yReibai) || g.rate[p] <= 0) continue;
            var pk = Rows(cp.p_knowTable);
            int m = Math.Min(n, pk.Length);
            for (int s = 0; s < m; s++)
            {
                // Counts bits new to the public table: 0110 against a public 0010 gives 1.
                int extra = System.Numerics.BitOperations.PopCount((uint)(pk[s] & ~(s < know.Length ? know[s] : 0)) & 0xFFFFu);
                int sy = SlotRole(s);
                if ((uint)sy < 9u && extra < s_thresholds[sy]) s_thresholds[sy] = extra;
            }
        }
        // A limit under 1 is replaced by the floor of the role being weighed. That includes a
        // floor set by an earlier call, so 0.75 can still drop to 0.24 in the same pass.
        float floor = k == yUranai ? 0.75f : 0.24f;
        for (int y = 1; y <= 8; y++)
            if (s_thresholds[y] < 1) s_thresholds[y] = floor;
    }
}
