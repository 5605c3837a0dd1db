using System.Buffers;
using System.Buffers.Binary;

namespace Loopship.Core.Platform;

/// <summary>
/// The length of an Ogg Vorbis file read from its pages without decoding: the sample rate from the stream's first
/// header, the sample count from the granule position of its last page.
/// </summary>
public static class OggInfo
{
    /// <summary>Seconds of sound in the stream (seekable); false when it is not an Ogg Vorbis stream this can read.</summary>
    public static bool TryReadLength(Stream f, out double seconds)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[64];
        f.Position = 0;
        if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        return TryReadLength(head, f, out seconds);
    }

    private static bool TryReadLength(ReadOnlySpan<byte> head, Stream f, out double seconds)
    {
        seconds = 0;
        // First page: "OggS", then the identification header "\x01vorbis", version, channels, rate.
        if (!head[..4].SequenceEqual("OggS"u8)) return false;
        int segments = head[26];
        int body = 27 + segments;
        if (body + 16 > head.Length) return false;
        if (head[body] != 1 || !head.Slice(body + 1, 6).SequenceEqual("vorbis"u8)) return false;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(head[(body + 12)..]);
        if (rate is 0 or > 384_000) return false;
        // The last page lies within the file's last 64 KiB (a page is at most 65,307 bytes); it is most often short, so
        // the last 8 KiB are looked at first.
        foreach (int span in (ReadOnlySpan<int>)[8192, 65_536])
        {
            long tailStart = Math.Max(0, f.Length - span);
            var rented = ArrayPool<byte>.Shared.Rent((int)(f.Length - tailStart));
            try
            {
                var tail = rented.AsSpan(0, (int)(f.Length - tailStart));
                f.Position = tailStart;
                f.ReadExactly(tail);
                for (int i = tail.Length - 27; i >= 0; i--)
                {
                    if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S') continue;
                    long granule = BinaryPrimitives.ReadInt64LittleEndian(tail[(i + 6)..]);
                    if (granule <= 0) continue;
                    seconds = granule / (double)rate;
                    return true;
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
            if (tailStart == 0) break;
        }
        return false;
    }
}
