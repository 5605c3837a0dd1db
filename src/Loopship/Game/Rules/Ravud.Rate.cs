namespace Loopship.Game.Rules;

// Role probabilities read from rate tables, and the table arithmetic.
public static partial class Ravud
{
    /// <summary>Adds <paramref name="trust"/> to entry (q, s) wherever row s of <paramref name="from"/> excludes q.</summary>
    public static void AddRateTable(RateTable to, List<ushort> from, float trust) => AddRateTable(to, (ReadOnlySpan<ushort>)Rows(from), trust);

    /// <inheritdoc cref="AddRateTable(RateTable, List{ushort}, float)"/>
    public static void AddRateTable(RateTable to, ReadOnlySpan<ushort> from, float trust)
    {
        int n = Math.Min(N, from.Length);
        for (int s = 0; s < n; s++)
        {
            uint row = from[s];
            while (row != 0)
            {
                int q = System.Numerics.BitOperations.TrailingZeroCount(row);
                row &= row - 1;
                if (q >= MaxSeats) break;
                to.AddAt(q, s, trust);
            }
        }
    }

    /// <summary>Probability 0..1 that <paramref name="people"/> holds <paramref name="yaku"/> (0: its public role) in the table.</summary>
    public static float GetRate(int people, RateTable rateTbl, int yaku)
    {
        float low = 0;
        return GetRate(people, rateTbl, yaku, ref low);
    }

    /// <summary>As <see cref="GetRate(int, RateTable, int)"/>, also giving the smaller of the two shares.</summary>
    public static float GetRate(int people, RateTable rateTbl, int yaku, ref float lowRate)
    {
        var g = mydata;
        int n = N;
        if (!IsSeat(people)) { lowRate = 0; return 0; }
        int y = yaku == 0 ? g.chara[people].p_yaku : yaku;
        if (y != yMurabito && Dealt(y) == 0) { lowRate = 0; return 0; }

        float[] col = rateTbl.EnsureSums(n);
        float[] v = rateTbl.Values;
        int rowBase = people * RateTable.Size;
        float rowNum = 0f, colSum = 0f;
        if (y != yMurabito)
        {
            uint mask = SlotsOf(y) & ((1u << n) - 1);
            while (mask != 0)
            {
                int s = System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                float o = 1f - v[rowBase + s];
                rowNum += o;
                float mass = col[s];
                if (mass > 0) colSum += o / mass;
            }
        }
        else
        {
            var crew = new CrewShares(g.yakuCONum);
            uint human = SlotsOf(yUranai, yMurabito) & ((1u << n) - 1);
            while (human != 0)
            {
                int s = System.Numerics.BitOperations.TrailingZeroCount(human);
                human &= human - 1;
                crew.Add(SlotRole(s), 1f - v[rowBase + s], col[s]);
            }
            rowNum = crew.Row;
            colSum = crew.Column;
        }
        return Shares(rowNum, rateTbl.RowSums[people], colSum, out lowRate);
    }

    /// <summary>
    /// The probability from a person's summed openness over the counted slots (<paramref name="rowNum"/>), over all
    /// slots (<paramref name="rowDen"/>) and the column share: the larger of row and column share, 0 when the smaller
    /// is 0 or less, 1 when the larger reaches 1.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Shares(float rowNum, float rowDen, float colSum, out float lowRate)
    {
        float a = rowDen == 0 ? rowNum : rowNum / rowDen;
        float b = colSum;
        float hi, lo;
        if (a > b) { hi = a; lo = b; }
        else { hi = b; lo = a; }
        if (lo <= 0) { lowRate = 0; return 0; }
        if (hi >= 1) { lowRate = 1; return 1; }
        lowRate = lo;
        return hi;
    }

    // How a human-side slot enters the crew figure's column share.
    private enum CrewPart { None, Counted, Crew, Guard }

    /// <summary>
    /// The part a slot of role <paramref name="sy"/> plays in the crew figure's column share: crew slots count (and
    /// the last of them with mass may stand in for the guardian angel's), the guardian angel's slot is held apart,
    /// the engineer, doctor and stay-behind pair slots count only while nobody claims their role.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static CrewPart CrewPartOf(int sy, ushort[] claimed) => sy switch
    {
        yMurabito => CrewPart.Crew,
        yKari => CrewPart.Guard,
        yUranai or yReibai or yLover => claimed[sy] == 0 ? CrewPart.Counted : CrewPart.None,
        _ => CrewPart.None,
    };

    /// <summary>
    /// The crew figure's sums over the human-side slots of one person, fed slot by slot in ascending order: the row
    /// openness of every human-side slot, the column shares the slot's <see cref="CrewPart"/> admits, and, when the
    /// guardian angel's slot has mass, the share of the last crew slot with mass (or the guardian's own when no crew
    /// slot has one).
    /// </summary>
    private struct CrewShares(ushort[] claimed)
    {
        private float _col, _guardShare, _lastCrewShare;
        private bool _guardMass, _crewMass;

        public float Row;

        /// <summary>Adds a human-side slot of role <paramref name="sy"/> with openness <paramref name="o"/> and column mass <paramref name="mass"/>.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public void Add(int sy, float o, float mass)
        {
            Row += o;
            if (mass <= 0) return;
            float share = o / mass;
            switch (CrewPartOf(sy, claimed))
            {
                case CrewPart.Crew:
                    _col += share;
                    _crewMass = true;
                    _lastCrewShare = share;
                    break;
                case CrewPart.Guard:
                    _guardMass = true;
                    _guardShare = share;
                    break;
                case CrewPart.Counted:
                    _col += share;
                    break;
            }
        }

        public readonly float Column => _guardMass ? _col + (_crewMass ? _lastCrewShare : _guardShare) : _col;
    }

    // FillRates' sums, one row of RateTable.Size persons each: row openness by role (0..8), the crew row, column
    // shares by role, the crew column, the last crew share, the guardian's share, and the shares of the slot being added.
    private const int FillRows = 23;
    private const int FillCrewRow = 9, FillCol = 10, FillCrewCol = 19, FillLastCrew = 20, FillGuard = 21, FillShare = 22;
    private static readonly float[] s_fill = new float[FillRows * RateTable.Size];

    /// <summary>
    /// The figures of every person of the table at once, the slots walked in ascending order and every person's sums
    /// kept side by side (so the sums are those <see cref="GetRate(int, RateTable, int, ref float)"/> makes, term for
    /// term): into <paramref name="rate"/> the probability of the person's public role (and the smaller share into
    /// <paramref name="low"/> when it is not empty); into <paramref name="kelmir"/> and <paramref name="fox"/>, when
    /// not empty, those of the Kelmir and the bug. Runs inside a role batch (the slot roles held).
    /// </summary>
    internal static void FillRates(RateTable t, Span<float> rate, Span<float> low, Span<float> kelmir, Span<float> fox)
    {
        const int W = RateTable.Size;
        var g = mydata;
        var ch = g.chara;
        var claimed = g.yakuCONum;
        int n = N;
        float[] col = t.EnsureSums(n);
        float[] rowDen = t.RowSums;
        float[] open = t.OpenBySlot;
        var acc = s_fill;
        Array.Clear(acc);
        bool guardMass = false, crewMass = false;
        for (int s = 0; s < n; s++)
        {
            int sy = SlotRole(s);
            if ((uint)sy >= 9u) continue;
            int o = s * W;
            float mass = col[s];
            bool human = sy >= yUranai && sy <= yMurabito;
            Lanes.Add(acc, sy * W, open, o);
            if (human) Lanes.Add(acc, FillCrewRow * W, open, o);
            if (!(mass > 0)) continue;
            Lanes.Divide(open, o, mass, acc, FillShare * W);
            Lanes.Add(acc, (FillCol + sy) * W, acc, FillShare * W);
            if (!human) continue;
            switch (CrewPartOf(sy, claimed))
            {
                case CrewPart.Crew:
                    Lanes.Add(acc, FillCrewCol * W, acc, FillShare * W);
                    crewMass = true;
                    Array.Copy(acc, FillShare * W, acc, FillLastCrew * W, W);
                    break;
                case CrewPart.Guard:
                    guardMass = true;
                    Array.Copy(acc, FillShare * W, acc, FillGuard * W, W);
                    break;
                case CrewPart.Counted:
                    Lanes.Add(acc, FillCrewCol * W, acc, FillShare * W);
                    break;
            }
        }
        bool kelmirDealt = Dealt(yRavud) != 0, foxDealt = Dealt(yFox) != 0;
        for (int q = 0; q < n; q++)
        {
            float den = rowDen[q], lo, r;
            int y = ch[q].p_yaku;
            if (y == yMurabito)
            {
                float crewCol = acc[FillCrewCol * W + q];
                if (guardMass) crewCol += crewMass ? acc[FillLastCrew * W + q] : acc[FillGuard * W + q];
                r = Shares(acc[FillCrewRow * W + q], den, crewCol, out lo);
            }
            else if (Dealt(y) == 0) { r = 0; lo = 0; }
            else r = Shares(acc[y * W + q], den, acc[(FillCol + y) * W + q], out lo);
            rate[q] = r;
            if (!low.IsEmpty) low[q] = lo;
            if (!kelmir.IsEmpty) kelmir[q] = kelmirDealt ? Shares(acc[yRavud * W + q], den, acc[(FillCol + yRavud) * W + q], out _) : 0;
            if (!fox.IsEmpty) fox[q] = foxDealt ? Shares(acc[yFox * W + q], den, acc[(FillCol + yFox) * W + q], out _) : 0;
        }
    }

    /// <summary>
    /// Element-wise sums and quotients over one row of <see cref="RateTable.Size"/> persons, lane by lane, so that
    /// every person's figure gets exactly the additions and divisions a single lookup makes.
    /// </summary>
    private static class Lanes
    {
        private static readonly int Step = System.Numerics.Vector<float>.Count;

        public static void Add(float[] to, int at, float[] x, int from)
        {
            if ((uint)(at + RateTable.Size) > (uint)to.Length || (uint)(from + RateTable.Size) > (uint)x.Length)
                throw new ArgumentOutOfRangeException(nameof(at));
            ref float a = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(to);
            ref float b = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(x);
            for (int i = 0; i < RateTable.Size; i += Step)
            {
                var sum = System.Numerics.Vector.LoadUnsafe(ref a, (nuint)(at + i)) + System.Numerics.Vector.LoadUnsafe(ref b, (nuint)(from + i));
                System.Numerics.Vector.StoreUnsafe(sum, ref a, (nuint)(at + i));
            }
        }

        public static void Divide(float[] x, int from, float d, float[] to, int at)
        {
            if ((uint)(at + RateTable.Size) > (uint)to.Length || (uint)(from + RateTable.Size) > (uint)x.Length)
                throw new ArgumentOutOfRangeException(nameof(at));
            ref float a = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(x);
            ref float r = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(to);
            var dv = new System.Numerics.Vector<float>(d);
            for (int i = 0; i < RateTable.Size; i += Step)
                System.Numerics.Vector.StoreUnsafe(System.Numerics.Vector.LoadUnsafe(ref a, (nuint)(from + i)) / dv, ref r, (nuint)(at + i));
        }
    }
}
