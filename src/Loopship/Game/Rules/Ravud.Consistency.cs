/*
 * Tests whether what is known, claimed or reported can still be true. A knowledge table has one
 * row per role slot, and bit i of a row means that person i cannot hold that slot; tables are
 * combined by OR, so exclusions only add up. Mujun looks for a slot or person with no possibility
 * left, while MujunFromRavudNum weighs the same exclusions against the dealt role counts and the
 * number of people awake. COTest and ReportTest write a hypothetical claim into a scratch copy of
 * the public table and then run these tests on it. All of them read the current game through
 * mydata.
 */
namespace Loopship.Game.Rules;

// Consistency tests over knowledge tables. None of them changes a table the caller passes.
public static partial class Ravud
{
    /// <summary>
    /// Scratch rows for ReportTest and COTest, overwritten by each call. Their contents mean
    /// nothing after the call returns, and two calls of the same test must not overlap.
    /// </summary>
    private static readonly ushort[] s_reportCopy = new ushort[MaxSeats];
    private static readonly ushort[] s_coCopy = new ushort[MaxSeats];


    /// <summary>True when <paramref name="table"/> OR-ed with the public table contradicts itself.</summary>
    public static bool CheckMujunTable(List<ushort> table) => CheckMujunTable((ReadOnlySpan<ushort>)Rows(table));

    /// <inheritdoc cref="CheckMujunTable(List{ushort})"/>
    public static bool CheckMujunTable(ReadOnlySpan<ushort> table) => Mujun(table, default);

    /// <summary>True when both tables OR-ed with the public table contradict themselves.</summary>
    public static bool CheckMujunTable(List<ushort> a, List<ushort> b)
        => Mujun(Rows(a), Rows(b));

    /// <inheritdoc cref="CheckMujunTable(List{ushort}, List{ushort})"/>
    public static bool CheckMujunTable(ReadOnlySpan<ushort> a, ReadOnlySpan<ushort> b) => Mujun(a, b);

    private static bool Mujun(ReadOnlySpan<ushort> a, ReadOnlySpan<ushort> b)
    {
        var know = (ReadOnlySpan<ushort>)Rows(mydata.knowTable);
        int n = N;
        ushort all = mydata.kt_allNo;
        uint and = all;
        for (int s = 0; s < n; s++)
        {
            uint row = (s < a.Length ? a[s] : 0u) | (s < b.Length ? b[s] : 0u) | (s < know.Length ? know[s] : 0u);
            row &= 0xFFFF;
            // A full row leaves nobody for the slot. With three people and all = 0b111, a row of
            // 0b111 is a contradiction, while 0b101 still leaves person 1.
            if (row >= all) return true;
            and &= row;
        }
        // A bit that survives the AND over the rows belongs to a person excluded from every slot,
        // who could then hold no role at all.
        return and != 0;
    }

    /// <summary>
    /// A seat number picks the public knowledge table of that seat; any other number, such as -1,
    /// picks the table public to everyone.
    /// </summary>
    private static ReadOnlySpan<ushort> AddTable(int addTableTgt)
        => (uint)addTableTgt < (uint)N ? Rows(mydata.chara[addTableTgt].p_knowTable) : Rows(mydata.knowTable);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint Row(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int s)
        => (s < tbl.Length ? tbl[s] : 0u) | (s < add.Length ? add[s] : 0u);

    /// <summary><paramref name="tgt"/> is certainly a Kelmir in the combined table.</summary>
    public static bool CheckRavud(List<ushort> tbl, int tgt, int addTableTgt) => Ravud_(Rows(tbl), AddTable(addTableTgt), tgt);

    /// <inheritdoc cref="CheckRavud(List{ushort}, int, int)"/>
    public static bool CheckRavud(ReadOnlySpan<ushort> tbl, int tgt, int addTableTgt) => Ravud_(tbl, AddTable(addTableTgt), tgt);

    /// <summary><paramref name="tgt"/> is certainly not a Kelmir in the combined table.</summary>
    public static bool CheckNotRavud(List<ushort> tbl, int tgt, int addTableTgt) => NotRole(Rows(tbl), AddTable(addTableTgt), tgt, yRavud);

    /// <inheritdoc cref="CheckNotRavud(List{ushort}, int, int)"/>
    public static bool CheckNotRavud(ReadOnlySpan<ushort> tbl, int tgt, int addTableTgt) => NotRole(tbl, AddTable(addTableTgt), tgt, yRavud);

    /// <summary><paramref name="tgt"/> is certainly not the bug in the combined table.</summary>
    public static bool CheckNotFox(List<ushort> tbl, int tgt, int addTableTgt) => NotRole(Rows(tbl), AddTable(addTableTgt), tgt, yFox);

    /// <inheritdoc cref="CheckNotFox(List{ushort}, int, int)"/>
    public static bool CheckNotFox(ReadOnlySpan<ushort> tbl, int tgt, int addTableTgt) => NotRole(tbl, AddTable(addTableTgt), tgt, yFox);

    /// <summary><paramref name="tgt"/> certainly does not hold what it presents as.</summary>
    public static bool CheckNotTrue(List<ushort> tbl, int tgt, int addTableTgt) => NotTrue(Rows(tbl), AddTable(addTableTgt), tgt);

    /// <inheritdoc cref="CheckNotTrue(List{ushort}, int, int)"/>
    public static bool CheckNotTrue(ReadOnlySpan<ushort> tbl, int tgt, int addTableTgt) => NotTrue(tbl, AddTable(addTableTgt), tgt);

    // The slots whose combined row excludes person i.
    private static uint ExMask(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int i, int n)
    {
        // A number outside the seats yields no exclusions, so nothing is taken as proven about it.
        if ((uint)i >= MaxSeats) return 0;
        uint m = 0;
        for (int s = 0; s < n; s++)
            if (((Row(tbl, add, s) >> i) & 1) != 0) m |= 1u << s;
        return m;
    }

    private static uint AllSlots(int n) => (1u << n) - 1;

    private static uint CrewPresenters()
    {
        var ch = mydata.chara;
        int n = N;
        uint m = 0;
        for (int s = 0; s < n; s++)
            if (ch[s].p_yaku == yMurabito) m |= 1u << s;
        return m;
    }

    /// <summary>
    /// The person must be excluded from every other slot and from none of the Kelmir slots. With
    /// five slots and kel = 0b00001, ex = 0b11110 is certain, but 0b11111 is not, since that person
    /// fits nowhere.
    /// </summary>
    private static bool IsCertainKelmir(uint ex, uint all, uint kel) => (ex & all) == (all & ~kel);

    /// <summary>
    /// The slots that must all be excluded before a person presenting as p counts as refuted. For
    /// yMurabito the set is widened, slot s being added only when seat s itself presents as
    /// yMurabito, because the mask of presenters is indexed by seat.
    /// </summary>
    private static uint NotTrueSlots(int p, uint crewPresenters)
    {
        uint counted = SlotsOf(p);
        if (p == yMurabito) counted |= SlotsOf(yUranai, yMurabito) & crewPresenters;
        return counted;
    }

    private static bool Ravud_(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int tgt)
    {
        int n = N;
        return IsCertainKelmir(ExMask(tbl, add, tgt, n), AllSlots(n), SlotsOf(yRavud));
    }

    private static bool NotRole(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int tgt, int yaku)
    {
        uint mask = SlotsOf(yaku);
        // Every slot of the role must be excluded; one open slot is enough to fail. An empty mask
        // makes the test true for everybody.
        return (ExMask(tbl, add, tgt, N) & mask) == mask;
    }

    private static bool NotTrue(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int tgt)
    {
        // A number that is no seat counts as not true, unlike in NotRole, where it proves nothing.
        if (!IsSeat(tgt)) return true;
        uint counted = NotTrueSlots(mydata.chara[tgt].p_yaku, CrewPresenters());
        return (ExMask(tbl, add, tgt, N) & counted) == counted;
    }

    /// <summary>
    /// True when the combined table contradicts the dealt role counts or the rule that the loop is still undecided.
    /// <paramref name="kariDead"/>: the seat removed tonight, 255 for somebody not yet known, -1 for nobody.
    /// </summary>
    public static bool CheckMujunFromRavudNum(List<ushort> tbl, int kariDead, int addTableTgt)
        => MujunFromRavudNum(Rows(tbl), AddTable(addTableTgt), kariDead);

    /// <inheritdoc cref="CheckMujunFromRavudNum(List{ushort}, int, int)"/>
    public static bool CheckMujunFromRavudNum(ReadOnlySpan<ushort> tbl, int kariDead, int addTableTgt)
        => MujunFromRavudNum(tbl, AddTable(addTableTgt), kariDead);

    private static bool MujunFromRavudNum(ReadOnlySpan<ushort> tbl, ReadOnlySpan<ushort> add, int kariDead)
    {
        var ch = mydata.chara;
        int n = N;
        // Turns the table round in one pass: ex[i] collects the slots closed to person i, the same
        // mask ExMask would give, without scanning the rows again for each person.
        Span<uint> ex = stackalloc uint[MaxSeats];
        for (int s = 0; s < n; s++)
        {
            uint row = Row(tbl, add, s) & 0xFFFFu;
            while (row != 0)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(row);
                row &= row - 1;
                ex[i] |= 1u << s;
            }
        }
        uint all = AllSlots(n), kel = SlotsOf(yRavud), fox = SlotsOf(yFox), crewP = CrewPresenters();
        Span<int> jBy = stackalloc int[9];
        Span<int> njBy = stackalloc int[9];
        Span<int> ntBy = stackalloc int[9];
        Span<int> nfBy = stackalloc int[9];
        int j = 0, jAwake = 0, nj = 0, njAwake = 0, nt = 0, nf = 0, awake = 0;
        for (int i = 0; i < n; i++)
        {
            var c = ch[i];
            bool isAwake = c.doa == doaSeizon && i != kariDead;
            if (isAwake) awake++;
            // Role numbers outside the table are counted under 0, which the role loop below,
            // starting at 1, does not read.
            int p = (uint)c.p_yaku < 9u ? c.p_yaku : 0;
            uint exI = ex[i];
            if (IsCertainKelmir(exI, all, kel))
            {
                j++;
                if (isAwake) jAwake++;
                jBy[p]++;
            }
            else if ((exI & kel) == kel)
            {
                nj++;
                if (isAwake) njAwake++;
                njBy[p]++;
                uint counted = NotTrueSlots(c.p_yaku, crewP);
                bool notTrue = (exI & counted) == counted;
                bool notFox = (exI & fox) == fox;
                if (notTrue)
                {
                    nt++;
                    ntBy[p]++;
                    // nf counts only people who are refuted as well as cleared of yFox, whereas
                    // nfBy also takes those whose claim still stands, since the surplus test at
                    // the end compares it with the number of true holders.
                    if (notFox) { nf++; nfBy[p]++; }
                }
                else if (notFox) nfBy[p]++;
            }
        }

        int unknownGone = kariDead >= n ? 1 : 0; // 255 or any value that is not a seat
        // People awake after the night. A known seat in kariDead was already left out of awake
        // above, so only an unknown removal is subtracted here.
        int a = awake - unknownGone;
        // The loop would already be decided if known Kelmir made up half of those awake: with a =
        // 6, three are a contradiction and two are not.
        if (2 * jAwake >= a) return true;
        // unknownGone is taken from both sides, so this holds exactly when everyone counted awake
        // is known not to be a Kelmir.
        if (njAwake - unknownGone >= a) return true;
        int k7 = Dealt(yRavud), k6 = Dealt(yKyojin), k8 = Dealt(yFox);
        if (j > k7) return true;
        // The fewest Kelmir that can still be awake: the dealt number less everyone gone who is
        // not cleared. With n = 10, k7 = 3, four awake and five of the six gone cleared, at most
        // one Kelmir is gone, so least = 5 - 10 + 4 + 3 = 2, and 4 <= 2 * 2 is a contradiction.
        int least = nj - njAwake + awake - n + k7;
        if (a <= 2 * least) return true;
        // While some Kelmir are unidentified, only refuted people count. A refuted person who is
        // no Kelmir must be yKyojin or yFox, and one cleared of yFox too must be yKyojin, so more
        // of them than were dealt is a contradiction.
        if (j < k7) return nf > k6 || nt > k6 + k8;
        // From here on every dealt Kelmir is identified; if none of them is awake, the loop would
        // be over.
        if (jAwake == 0) return true;

        // With the Kelmir all known, surplus claims can be counted per role. Two cleared people
        // presenting as yUranai with one dealt add 1 to e, and e must fit into the yKyojin and
        // yFox dealt; f does the same for people also cleared of yFox and must fit into yKyojin
        // alone.
        int e = 0, f = 0, corr = 0;
        for (int r = 1; r <= 8; r++)
        {
            int real;
            if (r == yMurabito)
            {
                // The number of honest yMurabito presenters is not a dealt count: it includes
                // holders of yUranai or yReibai who present as yMurabito while no counted person
                // claims their role. corr is read at this point, so only roles with smaller
                // numbers have contributed to it.
                real = corr;
                for (int s = 0; s < n; s++)
                {
                    var c = ch[s];
                    if (c.p_yaku != yMurabito) continue;
                    int y = c.i_yaku;
                    if (y == yKari || y == yLover || y == yMurabito) real++;
                    else if ((y == yUranai || y == yReibai) && jBy[y] + njBy[y] == 0) real++;
                }
            }
            else real = Dealt(r);
            // Fewer unrefuted claimants than dealt holders means that a true holder is not among
            // them and may present as yMurabito. One cleared but refuted claimant with one dealt
            // gives 1 - 1 - 1 = -1, which raises corr by one.
            if ((r == yUranai || r == yReibai) && jBy[r] + njBy[r] > 0 && njBy[r] - real - ntBy[r] < 0) corr++;
            if (njBy[r] > real) e += njBy[r] - real;
            if (nfBy[r] > real) f += nfBy[r] - real;
        }
        return e > k6 + k8 || f > k6;
    }

    /// <summary>Whether the public stance of <paramref name="people"/> has broken down against the public results.</summary>
    public static bool CheckHatan(int people, bool checkAfter)
    {
        if (!IsSeat(people)) return false;
        var g = mydata;
        var ch = g.chara;
        int n = N;
        // Someone the public already rates at 0 has no stance left to break.
        if (g.rate[people] <= 0) return false;
        var me = ch[people];
        var pr = me.p_rate;
        bool meAwake = me.doa == doaSeizon;
        for (int i = 0; i < n; i++)
        {
            float r = g.rate[i], p = pr[i];
            if ((r >= 1 && p <= 0) || (r <= 0 && p >= 1)) return true;
            // The stricter test asks an awake person to share each settled public rating fully:
            // for r = 1, p = 0.6 passes the line above but fails here.
            if (checkAfter && meAwake && ((r >= 1 && p < 1) || (r <= 0 && p > 0))) return true;
        }
        bool dealsEng = Dealt(yUranai) > 0, dealsDoc = Dealt(yReibai) > 0;
        int possEng = 0, possDoc = 0, discredited = 0, coEng = 0, coDoc = 0, coLover = 0;
        for (int i = 0; i < n; i++)
        {
            int py = ch[i].p_yaku;
            if (py == yUranai) coEng++;
            else if (py == yReibai) coDoc++;
            else if (py == yLover) coLover++;
            if (pr[i] > 0)
            {
                // A yMurabito presenter also counts as a possible holder, because the true one may
                // not have claimed yet. If a dealt role has no possible holder in this person's
                // view, the stance fails below.
                if (dealsEng && (py == yUranai || py == yMurabito) && GetRate(i, me.p_rateTbl, yUranai) > 0) possEng++;
                if (dealsDoc && (py == yReibai || py == yMurabito) && GetRate(i, me.p_rateTbl, yReibai) > 0) possDoc++;
            }
            else if (py == yMurabito) discredited++;
        }
        if ((dealsEng && possEng == 0) || (dealsDoc && possDoc == 0)) return true;
        // The most yMurabito presenters that can be false. Each role claim beyond the first
        // already uses up one false person: with four dealt in these three roles and three yUranai
        // claims, 4 + 1 - 3 = 2 remain, so a third discredited presenter breaks the stance.
        // Exactly one yLover presenter switches this test off.
        int allowance = Dealt(yRavud) + Dealt(yKyojin) + Dealt(yFox);
        if (coEng > 0) allowance += 1 - coEng;
        if (coDoc > 0) allowance += 1 - coDoc;
        return discredited > allowance && coLover != 1;
    }

    /// <summary>What the public table settles about <paramref name="people"/>: 1 nothing, 2 Kelmir, 3 AC adherent, 4 bug, 6 not a Kelmir.</summary>
    public static int CheckRavudOrElse(int people)
    {
        var g = mydata;
        var ch = g.chara;
        int n = N;
        Span<int> notKBy = stackalloc int[9];
        int certK = 0;
        bool peopleNotK = false;
        for (int i = 0; i < n; i++)
        {
            float r = GetRate(i, g.rateTbl, yRavud);
            int py = (uint)ch[i].p_yaku < 9u ? ch[i].p_yaku : 0;
            if (r >= 1)
            {
                if (i == people) return 2;
                certK++;
            }
            else if (r <= 0)
            {
                if (i == people) peopleNotK = true;
                notKBy[py]++;
            }
        }
        // Counts cleared people presenting a role beyond its true holders, as MujunFromRavudNum
        // does, but with a simpler count for yMurabito and without corr.
        int e = 0;
        for (int r = 1; r <= 8; r++)
        {
            int real;
            if (r == yMurabito)
            {
                real = 0;
                for (int s = 0; s < n; s++)
                    if (ch[s].p_yaku == yMurabito && ch[s].i_yaku >= yUranai && ch[s].i_yaku <= yMurabito) real++;
            }
            else real = Dealt(r);
            if (notKBy[r] > real) e += notKBy[r] - real;
        }
        // Once the surplus fills the dealt yKyojin and yFox, a person not cleared is taken as
        // Kelmir, even if certK is still short. With one of each dealt, a surplus of 2 is enough.
        if (!peopleNotK && e >= Dealt(yKyojin) + Dealt(yFox)) return 2;
        // An uncleared person stays open only while some Kelmir are unidentified; when all are
        // found, the person cannot be one and the remaining roles are tried.
        if (!peopleNotK && certK < Dealt(yRavud)) return 1;
        if (GetRate(people, g.rateTbl, yKyojin) >= 1) return 3;
        if (GetRate(people, g.rateTbl, yFox) >= 1) return 4;
        return 6;
    }

    /// <summary>-1 when a claim of <paramref name="yaku"/> by <paramref name="people"/> contradicts the public table, else 1.</summary>
    public static float COTest(int yaku, int people)
    {
        var copy = s_coCopy.AsSpan(0, N);
        // IsY writes into the table it is given, so the claim is tried on a copy and the public
        // table stays as it was.
        CopyRows(Rows(mydata.knowTable), copy);
        IsY(yaku, people, copy);
        return CheckMujunTable((ReadOnlySpan<ushort>)copy) ? -1f : 1f;
    }

    private static void CopyRows(ReadOnlySpan<ushort> from, Span<ushort> to)
    {
        // Clearing first keeps rows of an earlier call from showing through when the source is
        // shorter; a longer source is cut to the length of the target.
        to.Clear();
        int k = Math.Min(from.Length, to.Length);
        from[..k].CopyTo(to);
    }

    /// <summary>
    /// Tests a report by <paramref name="cid"/> that <paramref name="tgt"/> is (<paramref name="isY"/>) or is not each
    /// listed role: -3 contradiction, -2 breaks an awake believed Kelmir ally, -1 breaks a person taken as certainly
    /// truthful, 0 breaks a cooperation partner, 1 no contradiction.
    /// </summary>
    public static int ReportTest(int cid, ReadOnlySpan<int> yaku, int tgt, bool isY, List<ushort>? tbl, int kariDead, bool cidOnly)
        => ReportTest(cid, yaku, tgt, isY, tbl == null ? default : (ReadOnlySpan<ushort>)Rows(tbl), kariDead, cidOnly);

    /// <inheritdoc cref="ReportTest(int, ReadOnlySpan{int}, int, bool, List{ushort}?, int, bool)"/>
    public static int ReportTest(int cid, IReadOnlyList<int> yaku, int tgt, bool isY, List<ushort>? tbl, int kariDead, bool cidOnly)
    {
        Span<int> list = stackalloc int[Math.Min(yaku.Count, 16)];
        for (int k = 0; k < list.Length; k++) list[k] = yaku[k];
        return ReportTest(cid, list, tgt, isY, tbl == null ? default : (ReadOnlySpan<ushort>)Rows(tbl), kariDead, cidOnly);
    }

    /// <inheritdoc cref="ReportTest(int, ReadOnlySpan{int}, int, bool, List{ushort}?, int, bool)"/>
    public static int ReportTest(int cid, ReadOnlySpan<int> yaku, int tgt, bool isY, ReadOnlySpan<ushort> tbl, int kariDead, bool cidOnly)
    {
        if (!IsSeat(cid)) return -3;
        var g = mydata;
        int n = N;
        var copy = s_reportCopy.AsSpan(0, n);
        CopyRows(Rows(g.knowTable), copy);
        // The extra table is merged only when it has exactly one row per seat; a null table
        // arrives here as an empty span and is passed over.
        if (tbl.Length == n)
            for (int s = 0; s < n; s++) copy[s] |= tbl[s];
        for (int k = 0; k < yaku.Length; k++)
        {
            if (isY) IsY(yaku[k], tgt, copy);
            else IsNotY(yaku[k], tgt, copy);
        }
        var me = g.chara[cid];
        // The report must fit what the reporter has publicly committed to, so that table is merged
        // before the first test. It stays in the copy for the tests of the others below.
        PileTableOR(copy, Rows(me.p_knowTable));
        if (CheckMujunTable((ReadOnlySpan<ushort>)copy) || CheckMujunFromRavudNum((ReadOnlySpan<ushort>)copy, kariDead, -1)) return -3;
        if (cidOnly) return 1;
        // The first seat in seat order whose table breaks decides the result, so the loop does not
        // search for the gravest outcome.
        for (int i = 0; i < n; i++)
        {
            if (i == cid) continue;
            var other = g.chara[i];
            // An ally is known as a Kelmir from the reporter's own knowledge or, for a yKyojin,
            // from a private rate of 1. One who is asleep, publicly certain or rated 0 by the
            // public is passed over and does not fall through to the tests below.
            bool ally = (i < me.knowledge.Count && (int)me.knowledge[i] == yRavud)
                        || (me.i_yaku == yKyojin && me.i_ravudRate[i] >= 1);
            if (ally)
            {
                if (other.doa == doaSeizon && me.p_ravudRate[i] < 1 && g.rate[i] > 0 && Breaks(copy, i, kariDead)) return -2;
            }
            else if (me.p_rate[i] >= 1)
            {
                if (Breaks(copy, i, kariDead)) return -1;
            }
            else if (Has(me.buf[7], i) && me.p_rate[i] > 0)
            {
                // Bit i of buf[7] marks a cooperation partner, who matters here only while the
                // reporter still gives that person a public rate above 0.
                if (Breaks(copy, i, kariDead)) return 0;
            }
        }
        return 1;
    }

    /// <summary>
    /// Adds person i's public table to the report and runs both tests, as a report may leave every
    /// slot fillable and still violate the dealt numbers.
    /// </summary>
    private static bool Breaks(ReadOnlySpan<ushort> copy, int i, int kariDead)
        => CheckMujunTable(copy, (ReadOnlySpan<ushort>)Rows(mydata.chara[i].p_knowTable))
           || CheckMujunFromRavudNum(copy, kariDead, i);
}
