namespace Loopship.Game.Rules;

// Knowledge tables: one 16-bit row per role slot (slot s carries the true role of seat s); bit p of a row set
// means person p cannot hold that slot. Every operation changes the holder's table in place.
public static partial class Ravud
{
    /// <summary>Records that <paramref name="people"/> holds <paramref name="yaku"/>.</summary>
    public static void IsY(int yaku, int people, List<ushort> tbl) => IsY(yaku, people, Rows(tbl));

    /// <inheritdoc cref="IsY(int, int, List{ushort})"/>
    public static void IsY(int yaku, int people, Span<ushort> tbl)
    {
        int n = Math.Min(N, tbl.Length);
        ushort bit = Bit(people);
        bool single = Dealt(yaku) == 1;
        ushort pinned = (ushort)(mydata.kt_allNo & ~bit);
        uint mask = SlotsOf(yaku);
        for (int s = 0; s < n; s++)
        {
            if ((mask & (1u << s)) != 0)
            {
                if (single) tbl[s] = pinned;
            }
            else tbl[s] |= bit;
        }
    }

    /// <summary>Clears bit <paramref name="people"/> in every slot of <paramref name="yaku"/>.</summary>
    public static void IsYAfter(int yaku, int people, List<ushort> tbl) => IsYAfter(yaku, people, Rows(tbl));

    /// <inheritdoc cref="IsYAfter(int, int, List{ushort})"/>
    public static void IsYAfter(int yaku, int people, Span<ushort> tbl)
    {
        ushort keep = (ushort)~Bit(people);
        AndSlots(SlotsOf(yaku), tbl, keep);
    }

    /// <summary>Sets bit <paramref name="people"/> in every slot of <paramref name="yaku"/>.</summary>
    public static void IsNotY(int yaku, int people, List<ushort> tbl) => IsNotY(yaku, people, Rows(tbl));

    /// <inheritdoc cref="IsNotY(int, int, List{ushort})"/>
    public static void IsNotY(int yaku, int people, Span<ushort> tbl) => OrSlots(SlotsOf(yaku), people, tbl);

    private static void OrSlots(uint mask, int people, Span<ushort> tbl)
    {
        ushort bit = Bit(people);
        if (bit == 0) return;
        int n = Math.Min(N, tbl.Length);
        mask &= (1u << n) - 1;
        while (mask != 0)
        {
            int s = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            tbl[s] |= bit;
        }
    }

    private static void AndSlots(uint mask, Span<ushort> tbl, ushort keep)
    {
        int n = Math.Min(N, tbl.Length);
        mask &= (1u << n) - 1;
        while (mask != 0)
        {
            int s = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            tbl[s] &= keep;
        }
    }

    /// <summary>Sets bit <paramref name="people"/> in every slot whose role is in the list.</summary>
    public static void IsNotY(IReadOnlyList<int> yakulist, int people, List<ushort> tbl)
    {
        var ch = mydata.chara;
        var rows = Rows(tbl);
        int n = Math.Min(N, rows.Length);
        ushort bit = Bit(people);
        for (int s = 0; s < n; s++)
        {
            int y = ch[s].i_yaku;
            for (int k = 0; k < yakulist.Count; k++)
                if (yakulist[k] == y) { rows[s] |= bit; break; }
        }
    }

    /// <summary>Excludes <paramref name="people"/> from every human-side slot (roles 1..5).</summary>
    public static void IsBlack(int people, List<ushort> tbl) => IsBlack(people, Rows(tbl));

    /// <inheritdoc cref="IsBlack(int, List{ushort})"/>
    public static void IsBlack(int people, Span<ushort> tbl) => OrRange(people, tbl, yUranai, yMurabito);

    /// <summary>Excludes <paramref name="people"/> from every hostile slot (roles 6..8).</summary>
    public static void IsWhite(int people, List<ushort> tbl) => IsWhite(people, Rows(tbl));

    /// <inheritdoc cref="IsWhite(int, List{ushort})"/>
    public static void IsWhite(int people, Span<ushort> tbl) => OrRange(people, tbl, yKyojin, yFox);

    private static void OrRange(int people, Span<ushort> tbl, int lo, int hi) => OrSlots(SlotsOf(lo, hi), people, tbl);

    /// <summary>Whether the first slot of <paramref name="yaku"/> excludes <paramref name="people"/>; false when none is dealt.</summary>
    public static bool CheckNotY(int yaku, int people, List<ushort> tbl) => CheckNotY(yaku, people, (ReadOnlySpan<ushort>)Rows(tbl));

    /// <inheritdoc cref="CheckNotY(int, int, List{ushort})"/>
    public static bool CheckNotY(int yaku, int people, ReadOnlySpan<ushort> tbl)
    {
        int n = Math.Min(N, tbl.Length);
        uint mask = SlotsOf(yaku) & ((1u << n) - 1);
        if (mask == 0) return false;
        return Has(tbl[System.Numerics.BitOperations.TrailingZeroCount(mask)], people);
    }

    /// <summary>True when every hostile slot (roles 6..8) excludes <paramref name="people"/> (certainly white).</summary>
    public static bool CheckPeople(int people, List<ushort> tbl) => CheckPeople(people, (ReadOnlySpan<ushort>)Rows(tbl));

    /// <inheritdoc cref="CheckPeople(int, List{ushort})"/>
    public static bool CheckPeople(int people, ReadOnlySpan<ushort> tbl)
    {
        int n = Math.Min(N, tbl.Length);
        uint mask = SlotsOf(yKyojin, yFox) & ((1u << n) - 1);
        while (mask != 0)
        {
            int s = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            if (!Has(tbl[s], people)) return false;
        }
        return true;
    }

    /// <summary>Sets every row of the table to 0, whatever its length.</summary>
    public static void ClearTable(List<ushort> tbl) => Rows(tbl).Clear();

    /// <inheritdoc cref="ClearTable(List{ushort})"/>
    public static void ClearTable(Span<ushort> tbl) => tbl.Clear();
}
