using System.Text;

namespace Loopship.Save;

/// <summary>
/// The record stream that carries the JSON text inside a save file: a serialisation header, one string record and
/// the end record. Written byte by byte and read with a strict reader of exactly that layout; nothing else is
/// ever interpreted.
/// </summary>
public static class BinarySerializer
{
    /// <summary>Serialisation header (type 0, root id 1, header id -1, version 1.0) and the string record's type and id 1.</summary>
    public static ReadOnlySpan<byte> Header =>
    [
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00,
    ];

    public const int HeaderLength = 22;
    public const byte MessageEnd = 11;
    private const int StringRecordTypeOffset = 17;

    /// <summary>The record stream of one text.</summary>
    public static byte[] Serialize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int n = Encoding.UTF8.GetByteCount(text);
        int prefix = PrefixLength(n);
        var result = new byte[HeaderLength + prefix + n + 1];
        Header.CopyTo(result);
        WritePrefix(result.AsSpan(HeaderLength, prefix), n);
        Encoding.UTF8.GetBytes(text, result.AsSpan(HeaderLength + prefix, n));
        result[^1] = MessageEnd;
        return result;
    }

    /// <summary>The record stream of UTF-8 text already encoded.</summary>
    public static byte[] SerializeUtf8(ReadOnlySpan<byte> utf8)
    {
        int n = utf8.Length;
        int prefix = PrefixLength(n);
        var result = new byte[HeaderLength + prefix + n + 1];
        Header.CopyTo(result);
        WritePrefix(result.AsSpan(HeaderLength, prefix), n);
        utf8.CopyTo(result.AsSpan(HeaderLength + prefix, n));
        result[^1] = MessageEnd;
        return result;
    }

    /// <summary>Writes the header and length prefix that come before a text of that many UTF-8 bytes; their length.</summary>
    internal static int WriteHead(Span<byte> dest, int textLength)
    {
        int prefix = PrefixLength(textLength);
        Header.CopyTo(dest);
        WritePrefix(dest.Slice(HeaderLength, prefix), textLength);
        return HeaderLength + prefix;
    }

    /// <summary>Most bytes <see cref="WriteHead"/> writes.</summary>
    internal const int MaxHeadLength = HeaderLength + 5;

    /// <summary>Bytes of the record stream of a text of that many UTF-8 bytes.</summary>
    internal static long StreamLength(int textLength) => HeaderLength + PrefixLength(textLength) + (long)textLength + 1;

    /// <summary>
    /// The text held by a record stream, or null when the stream is well formed up to its root record but that record
    /// is not a string. Raises <see cref="SaveFormatException"/> for anything else that is not exactly the layout.
    /// </summary>
    public static string? Deserialize(ReadOnlySpan<byte> data)
    {
        var range = FindText(data);
        if (range is null) return null;
        try
        {
            return StrictUtf8.GetString(data.Slice(range.Value.Start, range.Value.Length));
        }
        catch (DecoderFallbackException e)
        {
            throw new SaveFormatException("the text in the record stream is not valid UTF-8", e);
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Where the UTF-8 text lies in a record stream (null when the root record is not a string).</summary>
    internal static (int Start, int Length)? FindText(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderLength + 2)
            throw new SaveFormatException("the record stream is too short");
        if (!data[..StringRecordTypeOffset].SequenceEqual(Header[..StringRecordTypeOffset]))
            throw new SaveFormatException("the record stream's header is not the expected one");
        if (data[StringRecordTypeOffset] != Header[StringRecordTypeOffset])
            return null;
        if (!data[StringRecordTypeOffset..HeaderLength].SequenceEqual(Header[StringRecordTypeOffset..]))
            throw new SaveFormatException("the record stream's string record is not the expected one");

        int pos = HeaderLength;
        uint length = 0;
        int shift = 0;
        while (true)
        {
            if (pos >= data.Length) throw new SaveFormatException("the record stream ends inside the length prefix");
            if (shift == 35) throw new SaveFormatException("the record stream's length prefix is longer than 5 bytes");
            byte b = data[pos++];
            if (shift == 28 && (b & 0xF8) != 0)
                throw new SaveFormatException("the record stream's length prefix is out of range");
            length |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0) break;
        }
        // Room for the text and the end record; compared as wide numbers, so that a prefix running to the very end of
        // the data (room -1) cannot wrap round to a huge unsigned value and let the read run off the end.
        long room = (long)data.Length - pos - 1;
        if (length > room)
            throw new SaveFormatException("the record stream's length prefix is longer than the data");
        int start = pos;
        pos += (int)length;
        if (data[pos] != MessageEnd) throw new SaveFormatException("the record stream has no end record after its text");
        if (pos + 1 != data.Length) throw new SaveFormatException("data follows the record stream's end record");
        return (start, (int)length);
    }

    private static int PrefixLength(int n)
    {
        int count = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) count++;
        return count;
    }

    private static void WritePrefix(Span<byte> dest, int n)
    {
        uint v = (uint)n;
        int i = 0;
        while (v >= 0x80)
        {
            dest[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        dest[i] = (byte)v;
    }

}
