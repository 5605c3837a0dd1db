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
            var co = g.yakuCONum;
            bool openEng = co[yUranai] == 0, openDoc = co[yReibai] == 0, openLover = co[yLover] == 0;
            float guardShare = 0f, lastCrewShare = 0f;
            bool guardMass = false, crewMass = false;
            uint human = SlotsOf(yUranai, yMurabito) & ((1u << n) - 1);
            while (human != 0)
            {
                int s = System.Numerics.BitOperations.TrailingZeroCount(human);
                human &= human - 1;
                int sy = SlotRole(s);
                float o = 1f - v[rowBase + s];
                rowNum += o;
                float mass = col[s];
                if (mass <= 0) continue;
                float share = o / mass;
                switch (sy)
                {
                    case yMurabito:
                        colSum += share;
                        crewMass = true;
                        lastCrewShare = share;
                        break;
                    case yKari:
                        guardMass = true;
                        guardShare = share;
                        break;
                    case yUranai:
                        if (openEng) colSum += share;
                        break;
                    case yReibai:
                        if (openDoc) colSum += share;
                        break;
                    case yLover:
                        if (openLover) colSum += share;
                        break;
                }
            }
            if (guardMass) colSum += crewMass ? lastCrewShare : guardShare;
        }

        float rowDen = rateTbl.RowSums[people];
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
