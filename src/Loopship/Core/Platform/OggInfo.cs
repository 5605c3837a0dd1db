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

    [ThreadStatic] private static long t_bytesChecked;

    /// <summary>The bytes <see cref="CheckStream"/> was handed on the calling thread so far (its work there).</summary>
    public static long BytesCheckedOnThisThread => t_bytesChecked;

    /// <summary>
    /// Whether a file holds a whole, undamaged Vorbis stream, before a native decoder is handed it: its pages lie one
    /// after another from its first byte to its last, each whole and with
    /// its checksum right, of one stream numbered in sequence from 0, the first alone marked as the first, the one
    /// marked as the last the last, each marked as going on with a packet exactly when the one before broke one off,
    /// their granule positions never going back; the first three packets are the identification, comment and setup
    /// headers, whole and within their counts (<see cref="Header"/>), and a page with sound follows them. Otherwise
    /// false, and <paramref name="why"/> says what was found. The decoder is handed only what passes: it read past its
    /// memory on damaged headers, and its player decoded no sound for ever on a damaged first sound page, and sought
    /// for ever over pages whose lengths or positions were false.
    /// </summary>
    public static bool CheckStream(ReadOnlySpan<byte> file, [NotNullWhen(false)] out string? why)
    {
        t_bytesChecked += file.Length;
        int at = 0, sequence = 0, packets = 0, packetLength = 0, channels = 0;
        uint serial = 0;
        long granule = 0;
        bool sound = false, last = false;
        var packet = new MemoryStream(); // the header being gathered (the three are a few kilobytes)
        while (at < file.Length)
        {
            // A page the file's end cuts short is refused too: a length made false by damage reads the same, and the
            // decoder sought for ever over one.
            bool whole = at + 27 <= file.Length && at + 27 + file[at + 26] <= file.Length;
            int segments = whole ? file[at + 26] : 0, length = 27 + segments;
            for (int i = 0; i < segments; i++) length += file[at + 27 + i];
            if (!whole || at + length > file.Length)
            {
                if (!file[at..].StartsWith("OggS"u8[..Math.Min(4, file.Length - at)])) return Refuse(out why, $"page {sequence} at byte {at} has no page mark");
                return Refuse(out why, $"the stream ends at byte {file.Length}, inside page {sequence}{(sound ? "" : ", before its first sound")}");
            }
            var page = file.Slice(at, length);
            if (!page[..4].SequenceEqual("OggS"u8)) return Refuse(out why, $"page {sequence} at byte {at} has no page mark");
            if (last) return Refuse(out why, $"page {sequence} comes after the page marked as the last");
            if (page[4] != 0) return Refuse(out why, $"page {sequence} is of version {page[4]}");
            if (BinaryPrimitives.ReadUInt32LittleEndian(page[22..]) != Crc(page))
                return Refuse(out why, $"page {sequence}'s checksum is wrong");
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            if (sequence == 0) serial = pageSerial;
            else if (pageSerial != serial) return Refuse(out why, $"page {sequence} is of another stream");
            uint number = BinaryPrimitives.ReadUInt32LittleEndian(page[18..]);
            if (number != (uint)sequence) return Refuse(out why, $"page {sequence} is numbered {number}");
            bool continued = (page[5] & 1) != 0, first = (page[5] & 2) != 0;
            last = (page[5] & 4) != 0;
            if (first != (sequence == 0)) return Refuse(out why, $"page {sequence} is{(first ? "" : " not")} marked as the stream's first");
            if (continued != (packetLength > 0))
                return Refuse(out why, $"page {sequence} {(continued ? "goes on with a packet that had ended" : "leaves a packet unfinished")}");
            long position = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            if (position != -1)
            {
                if (position < granule) return Refuse(out why, $"page {sequence}'s granule position {position} goes back from {granule}");
                granule = position;
            }
            // The page's packets: a lacing value of 255 goes on, a smaller one ends a packet.
            int offset = at + 27 + segments;
            for (int i = 0; i < segments; i++)
            {
                int lace = page[27 + i];
                if (packets < 3) packet.Write(file.Slice(offset, lace));
                packetLength += lace;
                offset += lace;
                if (lace == 255) continue;
                if (packets < 3)
                {
                    if (!Header(packet.GetBuffer().AsSpan(0, (int)packet.Length), packets, ref channels, out why)) return false;
                    packet.SetLength(0);
                }
                packets++;
                packetLength = 0;
                // The identification header is alone on the first page, which ends with it.
                if (sequence == 0 && i != segments - 1) return Refuse(out why, "the first page holds more than the identification header");
            }
            if (sequence == 0 && packets == 0) return Refuse(out why, "the identification header goes on past the first page");
            sound |= packets > 3 && position > 0;
            at += length;
            sequence++;
        }
        if (!sound) return Refuse(out why, $"the stream ends at byte {file.Length}, inside page {sequence}, before its first sound");
        why = null;
        return true;
    }

    // One of the three headers, whole: the identification header's fields, the comment header's lengths within it,
    // and the setup header read through as the decoder reads it, every count and index within what it counts.
    private static bool Header(ReadOnlySpan<byte> p, int index, ref int channels, [NotNullWhen(false)] out string? why)
    {
        string[] names = ["identification", "comment", "setup"];
        if (p.Length < 7 || p[0] != 2 * index + 1 || !p.Slice(1, 6).SequenceEqual("vorbis"u8))
            return Refuse(out why, $"the {names[index]} header is missing");
        switch (index)
        {
            case 0:
            {
                if (p.Length != 30) return Refuse(out why, $"the identification header is {p.Length} bytes long, not 30");
                uint version = BinaryPrimitives.ReadUInt32LittleEndian(p[7..]);
                channels = p[11];
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(p[12..]);
                int small = p[28] & 15, large = p[28] >> 4;
                if (version != 0) return Refuse(out why, $"the stream is of version {version}");
                if (channels is 0 or > MaxChannels) return Refuse(out why, $"the stream has {channels} channels");
                if (rate is 0 or > FileAssetSource.MaxSampleRate) return Refuse(out why, $"a sample rate of {rate} Hz");
                if (small is < 6 or > 13 || large is < 6 or > 13 || small > large) return Refuse(out why, $"block sizes of 2^{small} and 2^{large}");
                if ((p[29] & 1) == 0) return Refuse(out why, "the identification header has no framing bit");
                break;
            }
            case 1:
            {
                // The vendor's words, then a count of comments, each its length and its words; then the framing bit.
                long at = 7;
                if (!Take(p, ref at) || at + 4 > p.Length) return Refuse(out why, "the comment header's vendor runs past it");
                long count = BinaryPrimitives.ReadUInt32LittleEndian(p[(int)at..]);
                at += 4;
                if (count > (p.Length - at) / 4) return Refuse(out why, $"the comment header counts {count} comments");
                for (long i = 0; i < count; i++)
                    if (!Take(p, ref at)) return Refuse(out why, $"comment {i} runs past the comment header");
                if (at >= p.Length || (p[(int)at] & 1) == 0) return Refuse(out why, "the comment header has no framing bit");
                break;
            }
            default:
                if (Setup(p[7..], channels) is { } fault) return Refuse(out why, "the setup header: " + fault);
                break;
        }
        why = null;
        return true;
    }

    // A length and the words it counts, within the header.
    private static bool Take(ReadOnlySpan<byte> p, ref long at)
    {
        if (at + 4 > p.Length) return false;
        long n = BinaryPrimitives.ReadUInt32LittleEndian(p[(int)at..]);
        at += 4;
        if (n > p.Length - at) return false;
        at += n;
        return true;
    }

    /// <summary>The most channels a stream may have (the decoder's own limit).</summary>
    public const int MaxChannels = 16;

    // The setup header's bits, least significant first; reading past its end gives zeros and is remembered.
    private ref struct Bits(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private long _at;

        public readonly bool Past => _at > (long)_data.Length * 8;
        public readonly long Left => Math.Max(0, (long)_data.Length * 8 - _at);

        public uint Read(int count)
        {
            uint v = 0;
            for (int i = 0; i < count; i++, _at++)
                if (_at < (long)_data.Length * 8 && (_data[(int)(_at >> 3)] >> (int)(_at & 7) & 1) != 0) v |= 1u << i;
            return v;
        }

        public bool Skip(long count)
        {
            if (count > Left) { _at = (long)_data.Length * 8 + 1; return false; }
            _at += count;
            return true;
        }
    }

    private static int ILog(long v)
    {
        int n = 0;
        for (; v > 0; v >>= 1) n++;
        return n;
    }

    // What is wrong with a setup header (after its type and name), or null: its codebooks, time slots, floors,
    // residues, mappings and modes, each count and index within what it counts, no codeword lengths that make no
    // code, only the floor type the decoder takes, and its framing bit, all within its bytes.
    private static string? Setup(ReadOnlySpan<byte> data, int channels)
    {
        var b = new Bits(data);
        int books = (int)b.Read(8) + 1;
        var entries = new long[books];
        var dimensions = new long[books];
        for (int c = 0; c < books; c++)
        {
            if (b.Read(24) != 0x564342) return $"codebook {c} has no sync pattern";
            dimensions[c] = b.Read(16);
            entries[c] = b.Read(24);
            if (dimensions[c] == 0 || entries[c] == 0) return $"codebook {c} is of {entries[c]} entries of {dimensions[c]} values";
            // The codeword lengths (each 1 to 31), which may not ask for more codes than there are.
            ulong kraft = 0;
            if (b.Read(1) == 0)
            {
                bool sparse = b.Read(1) != 0;
                for (long e = 0; e < entries[c] && !b.Past; e++)
                {
                    if (sparse && b.Read(1) == 0) continue;
                    int length = (int)b.Read(5) + 1;
                    if (length == 32) return $"codebook {c} has a codeword of 32 bits";
                    kraft += 1UL << (32 - length);
                }
            }
            else
            {
                int length = (int)b.Read(5) + 1;
                for (long e = 0; e < entries[c] && !b.Past; length++)
                {
                    if (length >= 32) return $"codebook {c} has codewords of 32 bits or more";
                    long n = b.Read(ILog(entries[c] - e));
                    if (e + n > entries[c]) return $"codebook {c} gives lengths to more entries than it has";
                    kraft += (ulong)n << (32 - length);
                    e += n;
                }
            }
            if (kraft > 1UL << 32) return $"codebook {c}'s codeword lengths ask for more codes than there are";
            uint lookup = b.Read(4);
            if (lookup > 2) return $"codebook {c} has a lookup of type {lookup}";
            if (lookup > 0)
            {
                b.Read(32);
                b.Read(32);
                int valueBits = (int)b.Read(4) + 1;
                b.Read(1);
                long values = lookup == 1 ? Lookup1Values(entries[c], dimensions[c]) : entries[c] * dimensions[c];
                if (values <= 0 || !b.Skip(values * valueBits)) return $"codebook {c}'s lookup table runs past the header";
            }
        }
        int times = (int)b.Read(6) + 1;
        for (int t = 0; t < times; t++)
            if (b.Read(16) != 0) return $"time slot {t} is not empty";
        int floors = (int)b.Read(6) + 1;
        for (int f = 0; f < floors; f++)
        {
            uint type = b.Read(16);
            if (type != 1) return $"floor {f} is of type {type}";
            int partitions = (int)b.Read(5);
            var classOf = new int[partitions];
            int classes = 0;
            for (int i = 0; i < partitions; i++) classes = Math.Max(classes, (classOf[i] = (int)b.Read(4)) + 1);
            var classDimensions = new int[classes];
            for (int k = 0; k < classes; k++)
            {
                classDimensions[k] = (int)b.Read(3) + 1;
                int subclasses = (int)b.Read(2);
                if (subclasses > 0 && b.Read(8) >= books) return $"floor {f}'s class {k} names a codebook it has not";
                for (int j = 0; j < 1 << subclasses; j++)
                    if ((int)b.Read(8) - 1 >= books) return $"floor {f}'s class {k} names a codebook it has not";
            }
            b.Read(2);
            int rangeBits = (int)b.Read(4);
            var xs = new List<uint> { 0, 1u << rangeBits };
            foreach (int k in classOf)
                for (int d = 0; d < classDimensions[k]; d++) xs.Add(b.Read(rangeBits));
            xs.Sort();
            for (int i = 1; i < xs.Count; i++)
                if (xs[i] == xs[i - 1]) return $"floor {f} has the point {xs[i]} twice";
        }
        int residues = (int)b.Read(6) + 1;
        for (int r = 0; r < residues; r++)
        {
            uint type = b.Read(16);
            if (type > 2) return $"residue {r} is of type {type}";
            uint begin = b.Read(24), end = b.Read(24);
            b.Read(24);
            if (begin > end) return $"residue {r} begins after it ends";
            int classifications = (int)b.Read(6) + 1;
            uint classBook = b.Read(8);
            if (classBook >= books) return $"residue {r} names a codebook it has not";
            // The decoder lays out a table of the class book's entries times its values.
            if (entries[classBook] * dimensions[classBook] > 1 << 20) return $"residue {r}'s class book is of {entries[classBook]} entries of {dimensions[classBook]} values";
            var cascade = new uint[classifications];
            for (int k = 0; k < classifications; k++)
            {
                uint low = b.Read(3);
                cascade[k] = (b.Read(1) != 0 ? b.Read(5) << 3 : 0) | low;
            }
            foreach (uint bitsSet in cascade)
                for (int j = 0; j < 8; j++)
                    if ((bitsSet >> j & 1) != 0 && b.Read(8) >= books) return $"residue {r} names a codebook it has not";
        }
        int mappings = (int)b.Read(6) + 1;
        for (int m = 0; m < mappings; m++)
        {
            uint type = b.Read(16);
            if (type != 0) return $"mapping {m} is of type {type}";
            int submaps = b.Read(1) != 0 ? (int)b.Read(4) + 1 : 1;
            if (b.Read(1) != 0)
            {
                int steps = (int)b.Read(8) + 1, width = ILog(channels - 1);
                for (int i = 0; i < steps; i++)
                {
                    uint magnitude = b.Read(width), angle = b.Read(width);
                    if (magnitude >= channels || angle >= channels || magnitude == angle) return $"mapping {m} couples channels {magnitude} and {angle}";
                }
            }
            if (b.Read(2) != 0) return $"mapping {m}'s reserved bits are set";
            if (submaps > 1)
                for (int ch = 0; ch < channels; ch++)
                    if (b.Read(4) >= submaps) return $"mapping {m} puts channel {ch} in a submap it has not";
            for (int i = 0; i < submaps; i++)
            {
                b.Read(8);
                if (b.Read(8) >= floors) return $"mapping {m} names a floor it has not";
                if (b.Read(8) >= residues) return $"mapping {m} names a residue it has not";
            }
        }
        int modes = (int)b.Read(6) + 1;
        for (int i = 0; i < modes; i++)
        {
            b.Read(1);
            if (b.Read(16) != 0 || b.Read(16) != 0) return $"mode {i} is of a window or transform there is not";
            if (b.Read(8) >= mappings) return $"mode {i} names a mapping it has not";
        }
        if (b.Read(1) != 1) return "it has no framing bit";
        return b.Past ? "it ends inside itself" : null;
    }

    // The largest whole number whose power of the dimensions is at most the entries (a lookup table of type 1).
    private static long Lookup1Values(long entries, long dimensions)
    {
        long r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Power(r, dimensions) > entries) r--;
        while (Power(r + 1, dimensions) <= entries) r++;
        return r;
    }

    private static long Power(long v, long n)
    {
        if (v <= 1) return v;
        long p = 1;
        for (long i = 0; i < n; i++)
        {
            if (p > long.MaxValue / Math.Max(1, v)) return long.MaxValue;
            p *= v;
        }
        return p;
    }

    private static bool Refuse(out string why, string what)
    {
        why = what;
        return false;
    }

    // Eight tables: the first is a byte's remainder, each next one the same byte's followed by one zero byte more, so
    // eight bytes are taken in one step.
    private static readonly uint[] CrcTables = MakeCrcTables();

    private static uint[] MakeCrcTables()
    {
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x8000_0000) != 0 ? r << 1 ^ 0x04C1_1DB7 : r << 1;
            t[i] = r;
        }
        for (int k = 1; k < 8; k++)
            for (int i = 0; i < 256; i++)
            {
                uint p = t[(k - 1) * 256 + i];
                t[k * 256 + i] = p << 8 ^ t[p >> 24];
            }
        return t;
    }

    /// <summary>A page's checksum (CRC-32, polynomial 0x04C11DB7, unreflected, from 0), its own field read as zero.</summary>
    public static uint Crc(ReadOnlySpan<byte> page)
    {
        if (page.Length < 26) return CrcLongHand(page);
        uint crc = Update(0, page[..22]);
        crc = Update(crc, [0, 0, 0, 0]);
        return Update(crc, page[26..]);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        var t = CrcTables.AsSpan();
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint a = crc ^ BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
            crc = t[7 * 256 + (int)(a >> 24)] ^ t[6 * 256 + (int)(a >> 16 & 255)] ^ t[5 * 256 + (int)(a >> 8 & 255)] ^ t[4 * 256 + (int)(a & 255)] ^
                  t[3 * 256 + data[i + 4]] ^ t[2 * 256 + data[i + 5]] ^ t[256 + data[i + 6]] ^ t[data[i + 7]];
        }
        for (; i < data.Length; i++) crc = crc << 8 ^ t[(int)(crc >> 24 ^ data[i])];
        return crc;
    }

    /// <summary>The same checksum a byte a step, as it was first written (the reference the faster one is held to).</summary>
    internal static uint CrcLongHand(ReadOnlySpan<byte> page)
    {
        var t = CrcTables.AsSpan(0, 256);
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = crc << 8 ^ t[(int)((crc >> 24) ^ b)];
        }
        return crc;
    }
}
