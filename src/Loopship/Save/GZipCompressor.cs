using System.Buffers.Binary;
using System.IO.Compression;

namespace Loopship.Save;

/// <summary>The gzip layer of a save file: one member, inflated with a cap so a crafted file cannot exhaust memory.</summary>
public static class GZipCompressor
{
    /// <summary>Most bytes a save file may inflate to.</summary>
    public const int MaxInflatedBytes = 16 * 1024 * 1024;

    /// <summary>The gzip stream of the whole array.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 4 + 64);
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gz.Write(data);
        }
        return output.ToArray();
    }

    public static byte[] Compress(byte[] data) => Compress(data.AsSpan());

    /// <summary>
    /// The inflated bytes of a gzip stream, read in pieces of up to 4096 bytes until it ends. Raises
    /// <see cref="SaveFormatException"/> for a stream that is not one valid gzip member (magic, checksum, length)
    /// or that would inflate beyond <see cref="MaxInflatedBytes"/>.
    /// </summary>
    public static byte[] Decompress(byte[] data) => Decompress(data, MaxInflatedBytes);

    internal static byte[] Decompress(byte[] data, int cap)
    {
        if (data.Length < 18 || data[0] != 0x1F || data[1] != 0x8B || data[2] != 8)
            throw new SaveFormatException("not a gzip stream");
        uint expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 8));
        uint expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        if (expectedSize > (uint)cap)
            throw new SaveFormatException("the gzip stream inflates beyond the allowed size");

        var output = new MemoryStream((int)expectedSize);
        try
        {
            using var gz = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            var piece = new byte[4096];
            int read;
            while ((read = gz.Read(piece, 0, piece.Length)) > 0)
            {
                if (output.Length + read > cap)
                    throw new SaveFormatException("the gzip stream inflates beyond the allowed size");
                output.Write(piece, 0, read);
            }
        }
        catch (InvalidDataException e)
        {
            throw new SaveFormatException("the gzip stream is damaged", e);
        }

        // The trailer of the one member must describe everything inflated: this also catches a stream cut short,
        // which the inflater itself lets pass, and a second member appended to the first.
        byte[] result = output.ToArray();
        if ((uint)result.Length != expectedSize || Crc32(result) != expectedCrc)
            throw new SaveFormatException("the gzip stream's checksum or length does not match its data");
        return result;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
