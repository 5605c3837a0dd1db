namespace Loopship.Game.Rules;

public static partial class Ravud
{
    /// <summary>
    /// Row s of <paramref name="changeTable"/> becomes its OR with row s of <paramref name="sourceTable"/>, for the
    /// first n rows (n = <c>totalNum</c>) that both tables hold.
    /// </summary>
    public static void PileTableOR(List<ushort> changeTable, List<ushort> sourceTable)
    {
        int n = Math.Min(SlotNum(), Math.Min(changeTable.Count, sourceTable.Count));
        for (int s = 0; s < n; s++) changeTable[s] = (ushort)(changeTable[s] | sourceTable[s]);
    }

    /// <summary>The same over fixed buffers.</summary>
    public static void PileTableOR(Span<ushort> changeTable, ReadOnlySpan<ushort> sourceTable)
    {
        int n = Math.Min(SlotNum(), Math.Min(changeTable.Length, sourceTable.Length));
        for (int s = 0; s < n; s++) changeTable[s] = (ushort)(changeTable[s] | sourceTable[s]);
    }
}
