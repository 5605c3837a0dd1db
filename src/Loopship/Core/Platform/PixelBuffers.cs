namespace Loopship.Core.Platform;

/// <summary>
/// Pixel buffers kept for the next picture of the same size. A window backend gives a picture's buffer back once its
/// texture is made and nothing else holds the pixels; a decoder or the stand-in painter takes its next buffer from
/// here. Pictures a screen lets go come back with the next day in the same sizes (backgrounds, portraits, the
/// interface atlases), so they are drawn again into the buffers of the last ones instead of new ones. At most
/// <see cref="BudgetBytes"/> are kept, and a few buffers of one length. Safe from any thread.
/// </summary>
public static class PixelBuffers
{
    private const int MaxPerLength = 3;
    private static readonly object s_gate = new();
    private static readonly Dictionary<int, Stack<byte[]>> s_kept = new();
    private static long s_keptBytes;

    /// <summary>Most bytes kept at once.</summary>
    public static long BudgetBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Bytes kept now.</summary>
    public static long KeptBytes
    {
        get { lock (s_gate) return s_keptBytes; }
    }

    /// <summary>A buffer of exactly <paramref name="length"/> bytes, all zero unless <paramref name="clear"/> is false
    /// (for a caller that writes every byte).</summary>
    public static byte[] Rent(int length, bool clear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        byte[]? buffer = null;
        lock (s_gate)
        {
            if (s_kept.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                buffer = stack.Pop();
                s_keptBytes -= length;
            }
        }
        if (buffer is null) return new byte[length];
        if (clear) Array.Clear(buffer);
        return buffer;
    }

    /// <summary>Keeps a buffer nobody uses any more for a later <see cref="Rent"/>; false when it is left to the
    /// collector (over the budget, or enough of its length kept).</summary>
    public static bool Return(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        lock (s_gate)
        {
            if (s_keptBytes + buffer.Length > BudgetBytes) return false;
            if (!s_kept.TryGetValue(buffer.Length, out var stack)) s_kept[buffer.Length] = stack = new Stack<byte[]>(MaxPerLength);
            if (stack.Count >= MaxPerLength) return false;
            foreach (var kept in stack) if (ReferenceEquals(kept, buffer)) return false;
            stack.Push(buffer);
            s_keptBytes += buffer.Length;
            return true;
        }
    }

    /// <summary>Lets every kept buffer go.</summary>
    public static void Clear()
    {
        lock (s_gate)
        {
            s_kept.Clear();
            s_keptBytes = 0;
        }
    }
}
