using System.Buffers.Binary;
using System.IO.Compression;

namespace Loopship.Core.Platform;

/// <summary>
/// Reads PNG files into straight RGBA in managed code, safe from any thread: it touches no native library but the
/// runtime's own inflater, and shares nothing between calls. <see cref="Decode"/> reads the files the pack is made of
/// and the common rest (8 bits a channel in grey, grey and alpha, RGB, RGBA or a palette; 16 bits a channel cut to 8),
/// not interlaced, with no transparent key colour, and gives null for any other layout; <see cref="DecodeEveryLayout"/>
/// reads every layout the format has (also 1, 2 and 4-bit grey and palettes, interlaced rows, a keyed transparent
/// colour), so that a picture file is never left to a reader that trusts what it is told (a native one read a
/// palette index past a short palette from memory it had not written). What a header claims is weighed before anything is allocated: a picture past
/// <see cref="MaxPixels"/>, or whose data could not fill the rows it declares, is refused, and the rows are
/// inflated one at a time straight into the picture, so a read allocates about the picture it gives and no more.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side read.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The most pixels a picture may have, in any layout and for any reader: 4096 × 4096, 64 MiB as RGBA. The pack's
    /// largest picture (2058 × 2388, 4.9 million pixels) is a third of it, so a redrawn or larger picture has room,
    /// while a header that claims more (a damaged or hostile file: 16384 × 16384 is a gigabyte) is refused before
    /// a byte of it is allocated.
    /// </summary>
    public const long MaxPixels = 4096L * 4096;

    // Deflate writes at most 258 bytes in two bits: no stream inflates to more than 1032 times its length.
    private const int MaxInflation = 1032;

    /// <summary>Reads a PNG file; null when its layout is not one this reader takes or the file cannot be read.</summary>
    public static ImageData? DecodeFile(string path)
    {
        byte[] file;
        try { file = AssetFiles.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Decode(file);
    }

    /// <summary>
    /// Reads a picture file in any PNG layout (<see cref="DecodeEveryLayout"/>); null when it is not a PNG file or
    /// cannot be read, and throws <see cref="InvalidDataException"/> for a damaged one.
    /// </summary>
    public static ImageData? DecodeFileEveryLayout(string path)
    {
        byte[] file;
        try { file = AssetFiles.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return DecodeEveryLayout(file);
    }

    /// <summary>
    /// Reads a PNG file's bytes in any layout the format defines; null only for a file that is not PNG. Throws
    /// <see cref="InvalidDataException"/> for a damaged one, as <see cref="Decode"/> does, and for a header no PNG has
    /// (another compression, bits a channel the colour type does not take).
    /// </summary>
    public static ImageData? DecodeEveryLayout(ReadOnlyMemory<byte> file) => Decode(file, every: true);

    /// <summary>
    /// Reads a PNG file's bytes: null when the layout is not one this reader takes; throws
    /// <see cref="InvalidDataException"/> when the file is damaged (a short chunk, no image data, data too short)
    /// or claims a picture past <see cref="MaxPixels"/>.
    /// </summary>
    public static ImageData? Decode(ReadOnlyMemory<byte> file) => Decode(file, every: false);

    private static ImageData? Decode(ReadOnlyMemory<byte> file, bool every)
    {
        var bytes = file.Span;
        if (bytes.Length < 8 + 25 || !bytes[..8].SequenceEqual(Signature)) return null;
        int pos = 8;
        int width = 0, height = 0, depth = 0, colour = -1;
        bool interlaced = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        byte[]? key = null;
        var data = new ChunkStream(file);
        bool header = false, end = false;
        while (!end)
        {
            if (pos + 8 > bytes.Length) throw new InvalidDataException("PNG: the file ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            var type = bytes.Slice(pos + 4, 4);
            if (length > int.MaxValue || pos + 12 + (long)length > bytes.Length) throw new InvalidDataException("PNG: a chunk runs past the file");
            int bodyAt = pos + 8;
            var body = bytes.Slice(bodyAt, (int)length);
            pos += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length < 13) throw new InvalidDataException("PNG: short header");
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                depth = body[8];
                colour = body[9];
                // Weighed first, whatever the layout: a picture refused here goes to no other reader either.
                if (w == 0 || h == 0) throw new InvalidDataException($"PNG: a picture of {w} × {h} pixels");
                if (w > MaxSide || h > MaxSide || (ulong)w * h > MaxPixels)
                    throw new InvalidDataException($"PNG: {w} × {h} pixels is more than a picture may have ({MaxPixels} pixels)");
                bool common = body[10] == 0 && body[11] == 0 && body[12] == 0
                              && ((depth == 8 && colour is 0 or 2 or 3 or 4 or 6) || (depth == 16 && colour is 0 or 2 or 4 or 6));
                if (!common && !every) return null; // another compression, filter set, interlaced, or bits below 8
                if (!common)
                {
                    bool layout = colour switch
                    {
                        0 => depth is 1 or 2 or 4 or 8 or 16,
                        3 => depth is 1 or 2 or 4 or 8,
                        2 or 4 or 6 => depth is 8 or 16,
                        _ => false,
                    };
                    if (!layout) throw new InvalidDataException($"PNG: {depth} bits a channel in colour type {colour} is no PNG layout");
                    if (body[10] != 0 || body[11] != 0 || body[12] > 1) throw new InvalidDataException("PNG: an unknown compression, filter set or interlace");
                    interlaced = body[12] == 1;
                }
                (width, height) = ((int)w, (int)h);
                header = true;
            }
            else if (!header) throw new InvalidDataException("PNG: the header is not first");
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colour == 3) paletteAlpha = body.ToArray();
                else if (!every) return null; // one colour keyed transparent: left to another reader
                else if (colour is 0 or 2 && body.Length >= (colour == 0 ? 2 : 6)) key = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add(bodyAt, body.Length);
            else if (type.SequenceEqual("IEND"u8)) end = true;
        }
        if (data.Length == 0) throw new InvalidDataException("PNG: no image data");
        if (colour == 3 && (palette is null || palette.Length % 3 != 0)) throw new InvalidDataException("PNG: a palette picture without its palette");

        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bpp = Math.Max(1, channels * depth / 8); // bytes a pixel in the file (a whole byte below 8 bits)
        // The passes of the rows: seven of an interlaced picture (first column and row, steps), one otherwise.
        ReadOnlySpan<(int X, int Y, int Dx, int Dy)> passes = interlaced ? Adam7 : [(0, 0, 1, 1)];
        long raw = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            long pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
            if (pw > 0 && ph > 0) raw += ((pw * channels * depth + 7) / 8 + 1) * ph;
        }
        if (raw > data.Length * MaxInflation)
            throw new InvalidDataException($"PNG: {data.Length} bytes of image data cannot fill {width} × {height} pixels");

        int outStride = width * 4;
        var rgba = PixelBuffers.Rent(checked(outStride * height), clear: false);
        // Straight RGBA rows are inflated into the picture itself and unfiltered there against the row above; other
        // layouts go through a row of their own and the one before it.
        bool direct = colour == 6 && depth == 8 && !interlaced;
        var pixel = new Pixels(colour, depth, palette, paletteAlpha, key);
        bool done = false;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            Span<byte> filter = stackalloc byte[1];
            foreach (var (x0, y0, dx, dy) in passes)
            {
                int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
                if (pw <= 0 || ph <= 0) continue;
                int stride = (int)(((long)pw * channels * depth + 7) / 8);
                var line = direct ? null : new byte[stride];
                var prior = direct ? null : new byte[stride];
                for (int j = 0; j < ph; j++)
                {
                    int y = y0 + j * dy;
                    Span<byte> row = direct ? rgba.AsSpan(y * outStride, outStride) : line;
                    ReadOnlySpan<byte> above = direct ? (y == 0 ? default : rgba.AsSpan((y - 1) * outStride, outStride)) : prior;
                    if (Inflate(z, filter) < 1 || Inflate(z, row) < row.Length) throw new InvalidDataException("PNG: the image data is short");
                    Unfilter(filter[0], row, above, bpp, first: j == 0);
                    if (!direct)
                    {
                        pixel.Expand(row, rgba.AsSpan(y * outStride, outStride), x0, dx, pw);
                        (line, prior) = (prior, line);
                    }
                }
            }
            done = true;
        }
        finally
        {
            if (!done) PixelBuffers.Return(rgba);
        }
        return new ImageData(width, height, rgba) { Recyclable = true };
    }

    private static ReadOnlySpan<(int X, int Y, int Dx, int Dy)> Adam7 =>
        new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    // Fills the span from the inflater as far as its data goes: the count read.
    private static int Inflate(ZLibStream z, Span<byte> to)
    {
        try
        {
            return z.ReadAtLeast(to, to.Length, throwOnEndOfStream: false);
        }
        catch (IOException e) { throw new InvalidDataException("PNG: damaged image data: " + e.Message, e); }
    }

    // The image data chunks of a file, read as one stream where they lie (nothing copied).
    private sealed class ChunkStream(ReadOnlyMemory<byte> file) : Stream
    {
        private readonly List<(int At, int Length)> _chunks = new(1);
        private int _chunk, _offset;
        private long _length;

        public void Add(int at, int length)
        {
            if (length == 0) return;
            _chunks.Add((at, length));
            _length += length;
        }

        public override int Read(Span<byte> buffer)
        {
            int got = 0;
            while (got < buffer.Length && _chunk < _chunks.Count)
            {
                var (at, length) = _chunks[_chunk];
                int n = Math.Min(buffer.Length - got, length - _offset);
                file.Span.Slice(at + _offset, n).CopyTo(buffer[got..]);
                got += n;
                _offset += n;
                if (_offset == length) { _chunk++; _offset = 0; }
            }
            return got;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _length;
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // Undoes a row's filter in place, against the row above it (already unfiltered); the first row has zeros above.
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp, bool first)
    {
        int n = line.Length;
        if (first)
        {
            // Nothing above: Up adds nothing, Average halves the left neighbour alone and Paeth takes it.
            switch (filter)
            {
                case 0 or 2:
                    return;
                case 1 or 4:
                    for (int i = bpp; i < n; i++) line[i] += line[i - bpp];
                    return;
                case 3:
                    for (int i = bpp; i < n; i++) line[i] += (byte)(line[i - bpp] >> 1);
                    return;
                default:
                    throw new InvalidDataException($"PNG: unknown row filter {filter}");
            }
        }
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

    // A row of the file's samples made straight RGBA: the row's pixels go to every step-th pixel of the picture's row
    // from its first column (an interlaced pass), or to each in turn.
    private readonly struct Pixels(int colour, int depth, byte[]? palette, byte[]? paletteAlpha, byte[]? key)
    {
        private int Sample(ReadOnlySpan<byte> line, int index)
        {
            if (depth == 8) return line[index];
            if (depth == 16) return line[index * 2] << 8 | line[index * 2 + 1];
            int bit = index * depth;
            return line[bit >> 3] >> (8 - depth - (bit & 7)) & ((1 << depth) - 1);
        }

        // A sample as 8 bits: 16-bit ones keep their high byte, those below 8 are scaled up (grey 1 bit: 0 or 255).
        private byte Eight(int sample) => depth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << depth) - 1)),
        };

        private int Key(int channel) => key![channel * 2] << 8 | key[channel * 2 + 1];

        public void Expand(ReadOnlySpan<byte> line, Span<byte> to, int x0, int dx, int count)
        {
            int entries = palette is null ? 0 : palette.Length / 3;
            for (int i = 0; i < count; i++)
            {
                int at = (x0 + i * dx) * 4;
                switch (colour)
                {
                    case 0:
                    {
                        int v = Sample(line, i);
                        byte g = Eight(v);
                        to[at] = g; to[at + 1] = g; to[at + 2] = g;
                        to[at + 3] = key is not null && v == Key(0) ? (byte)0 : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        int r = Sample(line, i * 3), g = Sample(line, i * 3 + 1), b = Sample(line, i * 3 + 2);
                        to[at] = Eight(r); to[at + 1] = Eight(g); to[at + 2] = Eight(b);
                        to[at + 3] = key is not null && r == Key(0) && g == Key(1) && b == Key(2) ? (byte)0 : (byte)255;
                        break;
                    }
                    case 4:
                    {
                        byte g = Eight(Sample(line, i * 2));
                        to[at] = g; to[at + 1] = g; to[at + 2] = g; to[at + 3] = Eight(Sample(line, i * 2 + 1));
                        break;
                    }
                    case 6:
                        for (int c = 0; c < 4; c++) to[at + c] = Eight(Sample(line, i * 4 + c));
                        break;
                    default: // 3: a palette index a pixel
                    {
                        int e = Sample(line, i);
                        if (e >= entries) throw new InvalidDataException("PNG: a pixel names a colour past the palette");
                        to[at] = palette![e * 3];
                        to[at + 1] = palette[e * 3 + 1];
                        to[at + 2] = palette[e * 3 + 2];
                        to[at + 3] = paletteAlpha is not null && e < paletteAlpha.Length ? paletteAlpha[e] : (byte)255;
                        break;
                    }
                }
            }
        }
    }
}
