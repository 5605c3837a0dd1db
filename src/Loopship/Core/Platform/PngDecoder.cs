using System.Buffers.Binary;
using System.IO.Compression;

namespace Loopship.Core.Platform;

/// <summary>
/// Reads PNG files into straight RGBA in managed code, safe from any thread: it touches no native library but the
/// runtime's own inflater, and shares nothing between calls. It reads the files the pack is made of and the common
/// rest (8 bits a channel in grey, grey and alpha, RGB, RGBA or a palette; 16 bits a channel cut to 8), not
/// interlaced, with no transparent key colour; <see cref="Decode"/> gives null for any other layout, which a caller then reads another way.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side read (a larger picture counts as a layout this reader does not take).</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads a PNG file; null when its layout is not one this reader takes or the file cannot be read.</summary>
    public static ImageData? DecodeFile(string path)
    {
        byte[] file;
        try { file = AssetFiles.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Decode(file);
    }

    /// <summary>
    /// Reads a PNG file's bytes: null when the layout is not one this reader takes; throws
    /// <see cref="InvalidDataException"/> when the file is damaged (a short chunk, no image data, data too short).
    /// </summary>
    public static ImageData? Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 + 25 || !file[..8].SequenceEqual(Signature)) return null;
        int pos = 8;
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        var data = new MemoryStream();
        bool header = false, end = false;
        while (!end)
        {
            if (pos + 8 > file.Length) throw new InvalidDataException("PNG: the file ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            if (length > int.MaxValue || pos + 12 + (long)length > file.Length) throw new InvalidDataException("PNG: a chunk runs past the file");
            var body = file.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length < 13) throw new InvalidDataException("PNG: short header");
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                depth = body[8];
                colour = body[9];
                if (w is 0 or > MaxSide || h is 0 or > MaxSide) return null;
                if (body[10] != 0 || body[11] != 0 || body[12] != 0) return null; // another compression, filter set or interlaced
                if (!(depth == 8 && colour is 0 or 2 or 3 or 4 or 6) && !(depth == 16 && colour is 0 or 2 or 4 or 6)) return null;
                (width, height) = ((int)w, (int)h);
                header = true;
            }
            else if (!header) throw new InvalidDataException("PNG: the header is not first");
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colour != 3) return null; // one colour keyed transparent: left to another reader
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) end = true;
        }
        if (data.Length == 0) throw new InvalidDataException("PNG: no image data");
        if (colour == 3 && (palette is null || palette.Length % 3 != 0)) throw new InvalidDataException("PNG: a palette picture without its palette");

        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bpp = channels * depth / 8; // bytes a pixel in the file
        int stride = width * bpp;
        var rows = new byte[checked((stride + 1) * height)];
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            int got = 0;
            try
            {
                while (got < rows.Length)
                {
                    int n = z.Read(rows, got, rows.Length - got);
                    if (n == 0) break;
                    got += n;
                }
            }
            catch (IOException e) { throw new InvalidDataException("PNG: damaged image data: " + e.Message, e); }
            if (got < rows.Length) throw new InvalidDataException("PNG: the image data is short");
        }

        var rgba = PixelBuffers.Rent(checked(width * height * 4), clear: false);
        var zeros = new byte[stride]; // the row above the first
        // Each row is unfiltered in place, against the row above it (already unfiltered).
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            var line = rows.AsSpan(at + 1, stride);
            ReadOnlySpan<byte> prior = y == 0 ? zeros : rows.AsSpan(at - stride, stride);
            Unfilter(rows[at], line, prior, bpp);
            Expand(line, rgba.AsSpan(y * width * 4, width * 4), colour, depth, palette, paletteAlpha);
        }
        return new ImageData(width, height, rgba) { Recyclable = true };
    }

    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = line.Length;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < n; i++) line[i] += line[i - bpp];
                break;
            case 2:
                for (int i = 0; i < n; i++) line[i] += prior[i];
                break;
            case 3:
                for (int i = 0; i < bpp && i < n; i++) line[i] += (byte)(prior[i] >> 1);
                for (int i = bpp; i < n; i++) line[i] += (byte)((line[i - bpp] + prior[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < bpp && i < n; i++) line[i] += prior[i]; // no left neighbour: the one above
                for (int i = bpp; i < n; i++)
                {
                    int a = line[i - bpp], b = prior[i], c = prior[i - bpp];
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"PNG: unknown row filter {filter}");
        }
    }

    private static void Expand(ReadOnlySpan<byte> line, Span<byte> to, int colour, int depth, byte[]? palette, byte[]? paletteAlpha)
    {
        int step = depth / 8; // 16-bit channels keep their high byte
        int width = to.Length / 4;
        switch (colour)
        {
            case 6 when step == 1:
                line.CopyTo(to);
                break;
            case 6:
                for (int x = 0; x < width; x++)
                    for (int c = 0; c < 4; c++) to[x * 4 + c] = line[(x * 4 + c) * 2];
                break;
            case 2:
                for (int x = 0; x < width; x++)
                {
                    to[x * 4] = line[x * 3 * step];
                    to[x * 4 + 1] = line[(x * 3 + 1) * step];
                    to[x * 4 + 2] = line[(x * 3 + 2) * step];
                    to[x * 4 + 3] = 255;
                }
                break;
            case 0:
                for (int x = 0; x < width; x++)
                {
                    byte v = line[x * step];
                    to[x * 4] = v; to[x * 4 + 1] = v; to[x * 4 + 2] = v; to[x * 4 + 3] = 255;
                }
                break;
            case 4:
                for (int x = 0; x < width; x++)
                {
                    byte v = line[x * 2 * step];
                    to[x * 4] = v; to[x * 4 + 1] = v; to[x * 4 + 2] = v; to[x * 4 + 3] = line[(x * 2 + 1) * step];
                }
                break;
            default: // 3: a palette index a pixel
                int entries = palette!.Length / 3;
                for (int x = 0; x < width; x++)
                {
                    int i = line[x];
                    if (i >= entries) throw new InvalidDataException("PNG: a pixel names a colour past the palette");
                    to[x * 4] = palette[i * 3];
                    to[x * 4 + 1] = palette[i * 3 + 1];
                    to[x * 4 + 2] = palette[i * 3 + 2];
                    to[x * 4 + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                }
                break;
        }
    }
}
