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
        var ch = g.chara;
        int y = yaku == 0 ? ch[people].p_yaku : yaku;
        if (y != yMurabito && Dealt(y) == 0) { lowRate = 0; return 0; }

        float rowNum = 0f, colSum = 0f, guardShare = 0f, lastCrewShare = 0f;
        bool guardMass = false, crewMass = false;
        for (int s = 0; s < n; s++)
        {
            int sy = ch[s].i_yaku;
            float o = 1f - rateTbl.At(people, s);
            bool counted = y == yMurabito ? sy >= yUranai && sy <= yMurabito : sy == y;
            if (counted) rowNum += o;

            float mass = rateTbl.ColumnOpen(s, n);
            if (y != yMurabito)
            {
                if (sy == y && mass > 0) colSum += o / mass;
                continue;
            }
            if (mass <= 0) continue;
            float share = o / mass;
            if (sy == yMurabito)
            {
                colSum += share;
                crewMass = true;
                lastCrewShare = share;
            }
            else if (sy == yKari)
            {
                guardMass = true;
                guardShare = share;
            }
            else if ((sy == yUranai || sy == yReibai || sy == yLover) && g.yakuCONum[sy] == 0)
                colSum += share;
        }
        if (y == yMurabito && guardMass) colSum += crewMass ? lastCrewShare : guardShare;

        float rowDen = rateTbl.RowOpen(people, n);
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
}
