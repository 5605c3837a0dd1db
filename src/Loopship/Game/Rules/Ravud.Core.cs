using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

/// <summary>
/// The rules and reasoning library: stateless operations over the current store (<see cref="mydata"/>).
/// Everything runs on the frame thread; the scratch buffers below are reused by every call and never escape.
/// </summary>
public static partial class Ravud
{
    // Role numbers (Setting.Yakuwari) as plain ints: the store keeps roles as int.
    internal const int yUnknown = 0, yUranai = 1, yReibai = 2, yKari = 3, yLover = 4, yMurabito = 5,
        yKyojin = 6, yRavud = 7, yFox = 8;

    // Person states (Setting.Doa).
    internal const int doaSeizon = 0, doaKamare = 2, doaShokei = 3, doaFumei = 4;

    /// <summary>Largest number of seats a table can hold.</summary>
    internal const int MaxSeats = 16;

    /// <summary>Number of persons of the current loop, clamped to what a table can hold.</summary>
    internal static int N
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var g = mydata;
            var img = g.baseData;
            int n = img == null ? 0 : img.totalNum;
            if (n > g.chara.Count) n = g.chara.Count;
            return n > MaxSeats ? MaxSeats : n;
        }
    }

    /// <summary>The bit of a seat in a person set; 0 for anything that is not a seat (never a wrapped shift).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ushort Bit(int seat) => (uint)seat < MaxSeats ? (ushort)(1u << seat) : (ushort)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Has(uint set, int seat) => (uint)seat < MaxSeats && (set & (1u << seat)) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsSeat(int seat) => (uint)seat < (uint)N;

    /// <summary>The dealt count of a role in this loop (0 for a number that is not a role).</summary>
    internal static int Dealt(int yaku)
    {
        var yn = mydata.baseData.yakuNum;
        return (uint)yaku < (uint)yn.Length ? yn[yaku] : 0;
    }

    // Slot roles: while a batch operation (the rebuild) runs, the true role of every slot and the slot set of
    // every role are read once into these buffers; otherwise they are read from the seats on each call.
    private static readonly int[] s_slotRole = new int[MaxSeats];
    private static readonly ushort[] s_roleMask = new ushort[9];
    private static int s_batch;

    /// <summary>Holds the slot roles for the duration of a batch; pair with <see cref="EndRoleBatch"/>.</summary>
    internal static void BeginRoleBatch()
    {
        if (s_batch++ > 0) return;
        var ch = mydata.chara;
        int n = N;
        Array.Clear(s_roleMask);
        for (int s = 0; s < MaxSeats; s++)
        {
            int y = s < n ? ch[s].i_yaku : -1;
            s_slotRole[s] = y;
            if ((uint)y < 9u) s_roleMask[y] |= (ushort)(1u << s);
        }
    }

    internal static void EndRoleBatch()
    {
        if (s_batch > 0) s_batch--;
    }

    /// <summary>The true role carried by slot s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int SlotRole(int s) => s_batch > 0 ? s_slotRole[s] : mydata.chara[s].i_yaku;

    /// <summary>The slots (seats) whose true role is <paramref name="yaku"/>.</summary>
    internal static ushort SlotsOf(int yaku)
    {
        if (s_batch > 0) return (uint)yaku < 9u ? s_roleMask[yaku] : (ushort)0;
        var ch = mydata.chara;
        int n = N;
        uint m = 0;
        for (int s = 0; s < n; s++)
            if (ch[s].i_yaku == yaku) m |= 1u << s;
        return (ushort)m;
    }

    /// <summary>The slots whose true role lies in lo..hi.</summary>
    internal static ushort SlotsOf(int lo, int hi)
    {
        if (s_batch > 0)
        {
            uint r = 0;
            for (int y = Math.Max(lo, 0); y <= hi && y < 9; y++) r |= s_roleMask[y];
            return (ushort)r;
        }
        var ch = mydata.chara;
        int n = N;
        uint m = 0;
        for (int s = 0; s < n; s++)
        {
            int y = ch[s].i_yaku;
            if (y >= lo && y <= hi) m |= 1u << s;
        }
        return (ushort)m;
    }

    /// <summary>Awake persons by their live state (not the person-set row, which the engine rebuilds later).</summary>
    internal static ushort AwakeLive()
    {
        var ch = mydata.chara;
        int n = N;
        uint m = 0;
        for (int s = 0; s < n; s++)
            if (ch[s].doa == doaSeizon) m |= 1u << s;
        return (ushort)m;
    }

    internal static ushort AllSeats => (ushort)((1u << N) - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Span<ushort> Rows(List<ushort> tbl) => CollectionsMarshal.AsSpan(tbl);

    /// <summary>Debug check that no NaN or infinity enters a trust, friendship, hate or rate value.</summary>
    [Conditional("DEBUG")]
    internal static void AssertFinite(float v, string what)
        => Debug.Assert(float.IsFinite(v), $"non-finite value entered {what}");

    /// <summary>
    /// Adds <paramref name="delta"/> to a counter entry of a person's <c>buf</c>, saturating at 0 and 65535
    /// instead of wrapping. The entries that hold person sets are written as sets, never through this.
    /// </summary>
    public static void AddBufCounter(int cid, int entry, int delta)
    {
        if (!IsSeat(cid)) return;
        var buf = mydata.chara[cid].buf;
        if ((uint)entry >= (uint)buf.Count) return;
        int v = buf[entry] + delta;
        buf[entry] = (ushort)Math.Clamp(v, 0, ushort.MaxValue);
    }

    /// <summary>The day list of a history, or null when that day is missing (read as no vote, no result).</summary>
    internal static List<byte>? Day(List<List<byte>> hist, int dayIndex)
        => (uint)dayIndex < (uint)hist.Count ? hist[dayIndex] : null;

    /// <summary>ORs a mark into the last entry of a day's history; nothing when the day has no entry.</summary>
    internal static void MarkLast(List<List<byte>> hist, int dayIndex, byte mark)
    {
        var d = Day(hist, dayIndex);
        if (d == null || d.Count == 0) return;
        d[^1] = (byte)(d[^1] | mark);
    }
}
