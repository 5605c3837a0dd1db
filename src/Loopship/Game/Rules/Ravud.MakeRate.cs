/*
 * Rebuilds the role probabilities by running passes until one of them changes no conclusion or a
 * ceiling is met. MakeRate points mydata at the game and loops over OnePass, which turns the
 * public knowledge table into rates, lets ClaimWeighting blend in the claimers' reports, and
 * starts over whenever that yields new exclusions. Once the public view has settled or
 * makeRateTime has passed 10, PersonViews does the same work for each person and may write new
 * bits that call for another pass. The static buffers are scratch space shared by all these steps,
 * so one rebuild must end before another begins. CheckRate reads the finished rates and compares
 * them with the true roles.
 */
using System.Diagnostics;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// The role-probability rebuild: public view, then every person's private and public view, feeding settled
// conclusions back into the knowledge tables.
public static partial class Ravud
{
    /// <summary>
    /// Indexed by role number 0..8. The public weighting of a pass fixes these values, and the
    /// per-person weightings later in that pass reuse them unchanged.
    /// </summary>
    private static readonly float[] s_thresholds = new float[9];
    /// <summary>
    /// Rates from the knowledge table alone, kept so that step 7 can tell who was pushed to 0 by
    /// the claims and who stood at 0 before them.
    /// </summary>
    private static readonly float[] s_firstRate = new float[MaxSeats];
    /// <summary>
    /// Working table of PersonViews: it holds the private view first and is then overwritten with
    /// the public one, so shared knowledge is not altered while a view is built.
    /// </summary>
    private static readonly ushort[] s_viewCopy = new ushort[MaxSeats];

    /// <summary>
    /// Hard ceiling on passes and restarts of one rebuild. The natural bound is 11 passes (a further pass only
    /// while the count is 10 or less) plus at most one restart per person; the ceiling sits well above it so it
    /// never changes a result, and only stops a damaged state from looping.
    /// </summary>
    internal static int MakeRatePassCap(int n) => 16 + 2 * n;

    /// <summary>Number of passes the last rebuild ran (diagnostics and tests).</summary>
    internal static int LastMakeRatePasses { get; private set; }

    /// <summary>
    /// Again asks for another pass because tables or groups changed; MakeRate may still refuse it
    /// at the ceiling.
    /// </summary>
    private enum PassEnd { Done, Again }

    /// <summary>Rebuilds the public, private and public-per-person role probabilities of the loop.</summary>
    public static void MakeRate(GameData gamedata)
    {
        // OnePass, ClaimWeighting and the other helpers reach the game through mydata instead of a
        // parameter, so it is set before the first pass.
        mydata = gamedata;
        int cap = MakeRatePassCap(N);
        int passes = 0;
        int bestC0 = -1; // largest count of hostile persons in a tallied pass's C0; -1 no tally yet
        BeginRoleBatch();
        try
        {
            while (true)
            {
                passes++;
                var end = OnePass(ref bestC0);
                if (end == PassEnd.Done) break;
                // Tested after the pass, so a pass that ends in Done on the last allowed round
                // still counts as a normal finish.
                if (passes >= cap)
                {
                    Debug.WriteLine("MakeRate: pass ceiling reached; keeping the state reached.");
                    break;
                }
            }
        }
        finally
        {
            EndRoleBatch();
        }
        LastMakeRatePasses = passes;
        // TallyBase runs after the last pass because madedPerson can grow during the rebuild,
        // while C0 differs from pass to pass and so enters as its maximum. Two human-side persons
        // marked black and one hostile person in C0 give 2 + 1 = 3 and raise the flag. Nothing
        // here lowers it again.
        if (bestC0 >= 0 && TallyBase() + bestC0 >= 3) gamedata.rateError = true;
    }

    /// <summary>
    /// Returns early at steps 8, 11 and 14. Steps 11 and 14 ask for another pass only while
    /// makeRateTime is at most 10, whereas step 8 does so without looking at it and without a
    /// tally.
    /// </summary>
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
        // The two masks differ on purpose: settled includes madedPerson and spares those people
        // the liar and broken-claim tests, while excluded leaves madedPerson out and adds everyone
        // not awake, to decide who may stand in a group.
        ushort settled = (ushort)(g.peopleFlg[7] | g.peopleFlg[9] | g.madedPerson);
        ushort excluded = (ushort)(g.peopleFlg[7] | g.peopleFlg[9] | (all & ~awake));

        // 3. tidy the settled groups: a person stays only in the earliest group that holds it.
        ushort grouped = 0;
        var groups = g.charaKakuList;
        // The index moves on only when the group survives, since RemoveAt shifts the next group
        // into the same place.
        for (int gi = 0; gi < groups.Count;)
        {
            var grp = groups[gi];
            int w = 0;
            for (int k = 0; k < grp.Count; k++)
            {
                int p = grp[k];
                if (Has(excluded, p)) continue;
                // Adding the person to excluded at once is what drops later duplicates. With 5
                // excluded beforehand, the group 3, 5, 3 shrinks to 3, and a later group that
                // holds 3 loses it too.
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
        // g.rate still holds the figures from before this pass, as step 5 overwrites it later. A
        // person at 1 is believed, so the exclusions in their public table become shared
        // knowledge. After a restart with remadeData this is skipped for one pass, which leaves c0
        // empty.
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
        var rate = Floats(g.rate, n);
        g.rateTbl.Clear();
        AddRateTable(g.rateTbl, (ReadOnlySpan<ushort>)know, 1f);
        FillRates(g.rateTbl, rate, default, default, default);
        rate.CopyTo(s_firstRate);

        // 6.
        for (int k = 0; k < 9; k++) s_thresholds[k] = 15f;
        // Public tables may have changed since the claims were last read, so the cache is dropped
        // before the weighting uses it.
        s_claimsStale = true;
        bool knowChanged = ClaimWeighting(g.rateTbl, rate, true);

        // 7.
        FillRates(g.rateTbl, rate, Floats(g.lowrate, n), default, default);
        ushort certain = 0, impossible = 0;
        bool marked = false;
        for (int p = 0; p < n; p++)
        {
            float r = rate[p];
            AssertFinite(r, "rate");
            if (r >= 1) certain |= Bit(p);
            if (r <= 0)
            {
                impossible |= Bit(p);
                // A rate above 0 before the weighting and 0 after it means the claims ruled this
                // person out. Someone already at 0 in the first rates causes no restart, which
                // keeps the same finding from repeating.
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
            // The new marks are in t_knowTable by now, so they must be written before this call.
            // The flag then makes the next pass skip step 4.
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
                // The next pass counts madedPerson as settled, so a liar found here is not tested
                // and reported again.
                g.madedPerson |= Bit(p);
                liars |= Bit(p);
            }
        }

        // 10.
        ushort newly = (ushort)((impossible | c0 | certain | liars) & ~excluded & all);
        // By now excluded also holds everyone in a surviving group, so a person joins a new group
        // only if no other has them. If 2 is impossible, 4 is certain and 4 is already grouped,
        // the new group is just 2. With nobody new the mask is 0, which lets the passes come to an
        // end.
        if (newly != 0)
        {
            var grp = new List<int>(System.Numerics.BitOperations.PopCount(newly));
            for (int p = 0; p < n; p++)
                if (Has(newly, p)) grp.Add(p);
            groups.Add(grp);
        }

        // 11.
        bool unsettled = liars != 0 || newly != 0 || certain != c0 || knowChanged;
        // certain differing from c0 means the tables merged in step 4 came from another set of
        // believed people than this pass arrived at, so the result is not yet stable. Past the
        // tenth count the views are built from the state as it stands.
        if (unsettled && g.makeRateTime <= 10)
        {
            Tally(c0, ref bestC0);
            return PassEnd.Again;
        }

        // 12. per-person views.
        bool changed = false, kelmirExcluded = false;
        // Runs in seat order, and a public table changed for one person is already seen in the
        // views of those after them.
        for (int c = 0; c < n; c++)
            PersonViews(c, ref changed, ref kelmirExcluded);

        // 13. broken claims.
        g.madeRateOnce = true;
        for (int i = 0; i < n; i++)
        {
            if (Has(certain, i) || Has(settled, i) || g.rate[i] <= 0 || Has(grouped, i)) continue;
            var ci = ch[i];
            // For a claim of a dealt role 1 to 5, IsBlack below sets the very bit tested here, so
            // the same broken claim does not ask for passes again and again.
            if (CheckNotY(ci.p_yaku, i, g.knowTable)) continue;
            if (!CheckHatan(i, true)) continue;
            IsBlack(i, g.knowTable);
            changed = true;
            // For these two claims the mark goes into both tables, the temporary one before
            // CopyFromTempRate is called, and the next pass skips step 4.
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

    /// <summary>The first n figures of a per-person list, written in place.</summary>
    private static Span<float> Floats(List<float> list, int n) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..n];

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
            // Under the scripted flag seat 0 is left out of the count even when its role is
            // hostile.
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
            if (y >= yUranai && y <= yMurabito && Has(black, p)) t++;
            // This case weighs 2, so together with a single human-side person marked black it
            // reaches the limit of 3 with no one from C0.
            if (y == yRavud && ch[p].doa == doaKamare) t += 2;
        }
        return t;
    }

    /// <summary>
    /// Both flags are only ever raised here, so one call cannot cancel what an earlier person
    /// reported. Bits written to this person's own tables after a view was copied reach that view
    /// in the next pass.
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
        // Someone hiding their role knows they hold it even where public knowledge denies it, so
        // their own bit is cleared in the slots of the true role. This comes before the private
        // table is merged, so exclusions recorded there survive.
        if (me.i_yaku != me.p_yaku && me.i_yaku != yMurabito) IsYAfter(me.i_yaku, c, copy);
        PileTableOR(copy, Rows(me.i_knowTable));
        // A person excluded here changes the copy against which the following seats are tested, so
        // the seat order matters.
        for (int q = 0; q < n; q++)
            if (CheckMujunTable((ReadOnlySpan<ushort>)copy, Rows(ch[q].p_knowTable))) IsBlack(q, copy);
        var itbl = me.i_rateTbl;
        itbl.Clear();
        AddRateTable(itbl, (ReadOnlySpan<ushort>)copy, 1f);
        var iRate = Floats(me.i_rate, n);
        var iKelmir = Floats(me.i_ravudRate, n);
        var iFox = Floats(me.i_foxRate, n);
        var iEnemy = Floats(me.i_enemyRate, n);
        // Filled twice: the first fill supplies the credibility that ClaimWeighting needs, the
        // second reads the rates back from the weighted table.
        FillRates(itbl, iRate, default, default, default);
        ClaimWeighting(itbl, iRate, false);
        FillRates(itbl, iRate, default, iKelmir, iFox);
        int sure = 0;
        bool human = me.i_yaku <= yMurabito;
        for (int q = 0; q < n; q++)
        {
            float j = iKelmir[q], f = iFox[q];
            AssertFinite(iRate[q] + j + f, "private rate");
            // With j = 0.3 and f = 0.1, a human-side viewer gets 0.4, yFox gets 0.3, and the
            // remaining roles get 0.1.
            iEnemy[q] = human ? j + f : me.i_yaku == yFox ? j : f;
            if (j >= 1) sure++;
        }
        // All dealt yRavud are found, so anyone strictly between 0 and 1 cannot be one. With two
        // dealt and two seats at 1, a seat at 0.2 is excluded; seats at 0 are passed over and
        // trigger nothing.
        if (sure >= Dealt(yRavud))
        {
            for (int q = 0; q < n; q++)
            {
                float j = iKelmir[q];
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
            // The copy is corrected in any case, but the lasting public table changes only if the
            // claimed role was still open there and the viewer's own public rate is above 0.
            if (!CheckNotY(cq.p_yaku, q, me.p_knowTable) && g.rate[c] > 0)
            {
                IsBlack(q, me.p_knowTable);
                s_claimsStale = true;
                changed = true;
            }
        }
        var ptbl = me.p_rateTbl;
        ptbl.Clear();
        AddRateTable(ptbl, (ReadOnlySpan<ushort>)copy, 1f);
        var pRate = Floats(me.p_rate, n);
        var pKelmir = Floats(me.p_ravudRate, n);
        var pFox = Floats(me.p_foxRate, n);
        var pEnemy = Floats(me.p_enemyRate, n);
        FillRates(ptbl, pRate, default, default, default);
        for (int q = 0; q < n; q++)
        {
            // CheckPeople is true once the hostile slots exclude this seat, so a certain person is
            // written, and a new pass requested, only the first time.
            if (pRate[q] >= 1 && !CheckPeople(q, me.p_knowTable))
            {
                IsWhite(q, me.p_knowTable);
                s_claimsStale = true;
                changed = true;
            }
        }
        ClaimWeighting(ptbl, pRate, false);
        FillRates(ptbl, pRate, default, pKelmir, pFox);
        sure = 0;
        for (int q = 0; q < n; q++)
        {
            float j = pKelmir[q], f = pFox[q];
            AssertFinite(pRate[q] + j + f, "public rate");
            // Unlike the private figure, this sum does not depend on the viewer's true role.
            pEnemy[q] = j + f;
            if (j >= 1) sure++;
        }
        if (sure >= Dealt(yRavud))
        {
            for (int q = 0; q < n; q++)
            {
                float j = pKelmir[q];
                if (j > 0 && j < 1)
                {
                    IsNotY(yRavud, q, me.p_knowTable);
                    // The same deduction as in the private view, but a public table feeds the
                    // claim cache, which must therefore be read again.
                    s_claimsStale = true;
                    kelmirExcluded = true;
                }
            }
        }
    }

    // The claimers of each role and, per slot, the union of their public tables' exclusions (the only entries their
    // reports can raise), read once per pass and again only after a claimer's public table changed.
    private static readonly ushort[] s_claimers = new ushort[9];
    /// <summary>
    /// Flattened by role and slot: role 2, slot 3 lies at 2 * MaxSeats + 3.
    /// </summary>
    private static readonly ushort[] s_claimUnion = new ushort[9 * MaxSeats];
    /// <summary>
    /// Indexed by seat and rewritten for each role; only the entries of the claimers now being
    /// weighed are meaningful.
    /// </summary>
    private static readonly float[] s_claimWeight = new float[MaxSeats];
    private static readonly float[] s_claimX = new float[MaxSeats];
    /// <summary>
    /// Must be raised after any change to a public table: Reported reads the live tables, but
    /// ClaimWeighting visits only the entries in the cached union, so a new bit would otherwise be
    /// missed.
    /// </summary>
    private static bool s_claimsStale = true;

    private static void ReadClaims()
    {
        var ch = mydata.chara;
        int n = N;
        ushort all = AllSeats;
        Array.Clear(s_claimers);
        Array.Clear(s_claimUnion);
        for (int q = 0; q < n; q++)
        {
            int k = ch[q].p_yaku;
            // The unsigned cast turns a negative role into a huge number, so one test rejects both
            // ends of the range.
            if ((uint)k >= 9u) continue;
            s_claimers[k] |= Bit(q);
            var pk = Rows(ch[q].p_knowTable);
            int m = Math.Min(n, pk.Length);
            for (int s = 0; s < m; s++) s_claimUnion[k * MaxSeats + s] |= (ushort)(pk[s] & all);
        }
        s_claimsStale = false;
    }

    /// <summary>
    /// Entry (q, s) of the claimers' weighted reports: each claimer whose public table excludes q from slot s adds its
    /// weight, in seat order, an entry above 0.9999 becoming exactly 1 (as <see cref="AddRateTable(RateTable, ReadOnlySpan{ushort}, float)"/> sums them).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Reported(List<GameData.character> ch, uint claimers, int q, int s)
    {
        float x = 0f;
        while (claimers != 0)
        {
            int c = System.Numerics.BitOperations.TrailingZeroCount(claimers);
            claimers &= claimers - 1;
            var pk = Rows(ch[c].p_knowTable);
            if (s < pk.Length && (pk[s] & (1u << q)) != 0)
            {
                x += s_claimWeight[c];
                if (x > 0.9999f) x = 1f;
            }
        }
        return x;
    }

    /// <summary>
    /// Weighs the reports of every claimed role into a view's rate table by the claimers' credibility.
    /// In the public pass also fixes the thresholds and settles certain entries into the public table;
    /// returns whether it set a new bit there.
    /// </summary>
    private static bool ClaimWeighting(RateTable v, ReadOnlySpan<float> r, bool isPublic)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        var know = Rows(g.knowTable);
        if (s_claimsStale) ReadClaims();
        var x = s_claimX;
        bool newBit = false;
        for (int k = 1; k <= 8; k++)
        {
            if (Dealt(k) == 0 || k == yLover || k == yMurabito || g.yakuCONum[k] == 0) continue;
            uint claimers = s_claimers[k];
            float sum = 0f;
            for (uint m = claimers; m != 0; m &= m - 1) sum += r[System.Numerics.BitOperations.TrailingZeroCount(m)];
            if (sum <= 0) continue;
            // Credibility is scaled down only when it adds up to more than 1. Rates 0.9 and 0.6
            // become weights 0.6 and 0.4, so an exclusion both report counts as certain; rates 0.3
            // and 0.4 stay as they are and together give 0.7.
            float f = sum > 1 ? 1f / sum : 1f;
            for (uint m = claimers; m != 0; m &= m - 1)
            {
                int c = System.Numerics.BitOperations.TrailingZeroCount(m);
                s_claimWeight[c] = f * r[c];
            }
            int unionBase = k * MaxSeats;

            // Entries that no claimer's report touches stay 0 in the reports and leave the view's table as it is.
            if (k == yUranai || k == yReibai)
            {
                // Roles run upwards, so yUranai is weighed with its own floor before a later
                // yReibai call lowers the thresholds further; the per-person views then use the
                // final values.
                if (isPublic) LowerThresholds(k);
                for (int s = 0; s < n; s++)
                {
                    uint touched = s_claimUnion[unionBase + s];
                    if (touched == 0) continue;
                    float total = 0f;
                    for (uint m = touched; m != 0; m &= m - 1)
                    {
                        int q = System.Numerics.BitOperations.TrailingZeroCount(m);
                        float xq = Reported(ch, claimers, q, s);
                        x[q] = xq;
                        if (xq >= 0.9999f)
                        {
                            // Certain entries are set before the total is taken, so they do not
                            // use up the slot's allowance for uncertain ones.
                            v.Set(q, s, 1f);
                            if (isPublic && s < know.Length && !Has(know[s], q))
                            {
                                know[s] |= Bit(q);
                                newBit = true;
                            }
                        }
                    }
                    for (uint m = touched; m != 0; m &= m - 1)
                    {
                        int q = System.Numerics.BitOperations.TrailingZeroCount(m);
                        if (x[q] > 0 && v.At(q, s) < 1) total += x[q];
                    }
                    int sy = SlotRole(s);
                    float thr = (uint)sy < 9u ? s_thresholds[sy] : 15f;
                    for (uint m = touched; m != 0; m &= m - 1)
                    {
                        int q = System.Numerics.BitOperations.TrailingZeroCount(m);
                        float xq = x[q], cur = v.At(q, s);
                        if (!(cur < 1 && cur < xq)) continue;
                        float val = xq;
                        // Limits the doubt that reports may put on one slot. With a threshold of
                        // 1, three reports of 0.6 total 1.8 and become 0.33 each, adding up to 1.
                        // With 0.75 and a single report of 0.8, the total is below 1 and the entry
                        // becomes 0.6. The next line lets an entry rise but not fall.
                        if (total > thr) val = total < 1 ? xq * thr : xq * thr / total;
                        if (val > cur) v.Set(q, s, val);
                    }
                }
            }
            else
            {
                for (int s = 0; s < n; s++)
                {
                    for (uint m = s_claimUnion[unionBase + s]; m != 0; m &= m - 1)
                    {
                        int q = System.Numerics.BitOperations.TrailingZeroCount(m);
                        float cur = v.At(q, s), xq = Reported(ch, claimers, q, s);
                        // Other roles have no threshold: the stronger of the report and the
                        // present entry wins.
                        float val = xq > cur ? xq : cur;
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
        // A new bit makes the public pass unsettled, so the next pass rebuilds its rates from the
        // enlarged table.
        return newBit;
    }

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
                // Counts the people this claimer excludes from the slot beyond shared knowledge:
                // with 0011 known and 0111 claimed the result is 1. The smallest count over all
                // such claimers and the role's slots becomes the threshold.
                int extra = System.Numerics.BitOperations.PopCount((uint)(pk[s] & ~(s < know.Length ? know[s] : 0)) & 0xFFFFu);
                int sy = SlotRole(s);
                if ((uint)sy < 9u && extra < s_thresholds[sy]) s_thresholds[sy] = extra;
            }
        }
        // A claimer who adds nothing to a slot brings its role's threshold to 0, which would
        // suppress the reports entirely; such values are lifted to this floor. A 0.75 left by the
        // first call is below 1 too, so the second call replaces it with 0.24.
        float floor = k == yUranai ? 0.75f : 0.24f;
        for (int y = 1; y <= 8; y++)
            if (s_thresholds[y] < 1) s_thresholds[y] = floor;
    }

    /// <summary>Self-test of the public results against the true roles: true at the first wrong conclusion.</summary>
    public static bool CheckRate(GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        ushort black = (ushort)(g.madedPerson | g.peopleFlg[9]);
        bool scripted = (g.baseData.sce_flg & GameData.sf_BugIntro) != 0;
        for (int p = 0; p < n; p++)
        {
            int y = ch[p].i_yaku;
            if (y >= yUranai && y <= yMurabito)
            {
                // A human-side person must be neither marked black nor at rate 0. A hostile one
                // counts as a wrong conclusion only when fully believed while publicly claiming a
                // role up to yMurabito, with scripted seat 0 exempt.
                if (Has(black, p) || g.rate[p] <= 0) return true;
            }
            else if (y >= yKyojin && !(p == 0 && scripted) && g.rate[p] >= 1 && ch[p].p_yaku <= yMurabito) return true;
        }
        return false;
    }
}
