using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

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
        if (rate is 0 or > FileAssetSource.MaxSampleRate) return false;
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

    /// <summary>
    /// Whether a file's start holds a whole, undamaged Vorbis stream head, before a native decoder is handed it: the
    /// pages from the first to the first one that ends a sound packet (a positive granule position) are complete, each
    /// with its checksum right, of one stream in sequence from page 0 (the first page alone and marked as the first,
    /// each later one marked as continuing a packet exactly when the one before broke one off); the first three
    /// packets are the identification, comment and setup headers; the identification header gives one or more
    /// channels, a rate of 1 to <see cref="FileAssetSource.MaxSampleRate"/> (as for WAVE), block sizes of 2^6 to 2^13
    /// (the short at most the long) and its framing bit. Otherwise false, and <paramref name="why"/> says what was
    /// found. The decoder is handed only what passes: on a damaged header it read past its memory, and on a damaged
    /// first sound page its player, which starts a track again each time it runs out, decoded no sound for ever.
    /// </summary>
    public static bool CheckStart(ReadOnlySpan<byte> file, [NotNullWhen(false)] out string? why)
    {
        int at = 0, sequence = 0, packets = 0, packetLength = 0;
        uint serial = 0;
        Span<byte> packetHead = stackalloc byte[30];
        while (true)
        {
            string cut = $"the stream ends at byte {file.Length}, inside page {sequence}, before its first sound";
            if (at + 27 > file.Length) return Refuse(out why, cut);
            var head = file.Slice(at, 27);
            if (!head[..4].SequenceEqual("OggS"u8)) return Refuse(out why, $"page {sequence} at byte {at} has no page mark");
            if (head[4] != 0) return Refuse(out why, $"page {sequence} is of version {head[4]}");
            int segments = head[26];
            if (at + 27 + segments > file.Length) return Refuse(out why, cut);
            int body = 0;
            foreach (byte lace in file.Slice(at + 27, segments)) body += lace;
            int length = 27 + segments + body;
            if (at + length > file.Length) return Refuse(out why, cut);
            var page = file.Slice(at, length);
            if (BinaryPrimitives.ReadUInt32LittleEndian(page[22..]) != Crc(page))
                return Refuse(out why, $"page {sequence}'s checksum is wrong");
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            if (sequence == 0) serial = pageSerial;
            else if (pageSerial != serial) return Refuse(out why, $"page {sequence} is of another stream");
            uint number = BinaryPrimitives.ReadUInt32LittleEndian(page[18..]);
            if (number != (uint)sequence) return Refuse(out why, $"page {sequence} is numbered {number}");
            bool continued = (head[5] & 1) != 0, first = (head[5] & 2) != 0;
            if (first != (sequence == 0)) return Refuse(out why, $"page {sequence} is{(first ? "" : " not")} marked as the stream's first");
            if (continued != (packetLength > 0))
                return Refuse(out why, $"page {sequence} {(continued ? "goes on with a packet that had ended" : "leaves a packet unfinished")}");
            // The page's packets: a lacing value of 255 goes on, a smaller one ends a packet.
            int offset = at + 27 + segments;
            for (int i = 0; i < segments; i++)
            {
                int lace = page[27 + i], have = Math.Min(packetLength, packetHead.Length);
                if (packets < 3) file.Slice(offset, Math.Min(lace, packetHead.Length - have)).CopyTo(packetHead[have..]);
                packetLength += lace;
                offset += lace;
                if (lace == 255) continue;
                if (packets < 3 && !Header(packetHead[..Math.Min(packetLength, packetHead.Length)], packets, packetLength, out why)) return false;
                packets++;
                packetLength = 0;
                // The identification header is alone on the first page, which ends with it.
                if (sequence == 0 && i != segments - 1) return Refuse(out why, "the first page holds more than the identification header");
            }
            if (sequence == 0 && packets == 0) return Refuse(out why, "the identification header goes on past the first page");
            if (packets > 3 && BinaryPrimitives.ReadInt64LittleEndian(page[6..]) > 0) break;
            at += length;
            sequence++;
        }
        why = null;
        return true;
    }

    private static bool Header(ReadOnlySpan<byte> p, int index, int length, [NotNullWhen(false)] out string? why)
    {
        byte type = (byte)(2 * index + 1);
        string[] names = ["identification", "comment", "setup"];
        if (p.Length < 7 || p[0] != type || !p.Slice(1, 6).SequenceEqual("vorbis"u8))
            return Refuse(out why, $"the {names[index]} header is missing");
        if (index == 0)
        {
            if (length != 30) return Refuse(out why, $"the identification header is {length} bytes long, not 30");
            uint version = BinaryPrimitives.ReadUInt32LittleEndian(p[7..]);
            int channels = p[11];
            uint rate = BinaryPrimitives.ReadUInt32LittleEndian(p[12..]);
            int small = p[28] & 15, large = p[28] >> 4;
            if (version != 0) return Refuse(out why, $"the stream is of version {version}");
            if (channels == 0) return Refuse(out why, "the stream has no channels");
            if (rate is 0 or > FileAssetSource.MaxSampleRate) return Refuse(out why, $"a sample rate of {rate} Hz");
            if (small is < 6 or > 13 || large is < 6 or > 13 || small > large) return Refuse(out why, $"block sizes of 2^{small} and 2^{large}");
            if ((p[29] & 1) == 0) return Refuse(out why, "the identification header has no framing bit");
        }
        why = null;
        return true;
    }

    private static bool Refuse(out string why, string what)
    {
        why = what;
        return false;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x8000_0000) != 0 ? r << 1 ^ 0x04C1_1DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>A page's checksum (CRC-32, polynomial 0x04C11DB7, unreflected, from 0), its own field read as zero.</summary>
    public static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = crc << 8 ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }
}
