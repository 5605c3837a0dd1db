using System.Buffers.Binary;
using System.IO.Compression;
using Loopship.Core.Platform;
using StbImageWriteSharp;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The managed PNG reader that reads pictures ahead on the thread pool: every layout it takes gives the pixels
/// written, whatever row filter the writer chose; a layout it does not take gives null (another reader's turn), and a
/// damaged file an error, never a picture of the wrong size.
/// </summary>
public sealed class PngDecoderTests
{
    // Pixels with every channel varying, so that a filter predicting from the wrong neighbour shows.
    private static byte[] Pixels(int w, int h, int channels)
    {
        var p = new byte[w * h * channels];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 37 + (i / (w * channels)) * 11 + (i % channels) * 91);
        return p;
    }

    private static byte[] ToRgba(byte[] px, int channels)
    {
        int n = px.Length / channels;
        var rgba = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            byte r, g, b, a;
            switch (channels)
            {
                case 1: r = g = b = px[i]; a = 255; break;
                case 2: r = g = b = px[i * 2]; a = px[i * 2 + 1]; break;
                case 3: r = px[i * 3]; g = px[i * 3 + 1]; b = px[i * 3 + 2]; a = 255; break;
                default: r = px[i * 4]; g = px[i * 4 + 1]; b = px[i * 4 + 2]; a = px[i * 4 + 3]; break;
            }
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        return rgba;
    }

    [Theory]
    [InlineData(ColorComponents.RedGreenBlueAlpha, 4)]
    [InlineData(ColorComponents.RedGreenBlue, 3)]
    [InlineData(ColorComponents.GreyAlpha, 2)]
    [InlineData(ColorComponents.Grey, 1)]
    public void A_file_of_another_writer_reads_back_as_written(ColorComponents layout, int channels)
    {
        const int w = 61, h = 23;
        var px = Pixels(w, h, channels);
        using var f = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, layout, f);
        var image = PngDecoder.Decode(f.ToArray());
        Assert.NotNull(image);
        Assert.Equal((w, h), (image.Width, image.Height));
        Assert.Equal(ToRgba(px, channels), image.Rgba);
    }

    // A PNG of one layout with a chosen filter on every row (the checksums are left 0: the reader does not read them).
    private static byte[] Write(int w, int h, int depth, int colour, byte[] raw, int filter, byte[]? palette = null,
        byte[]? alpha = null, int interlace = 0)
    {
        int bpp = Math.Max(1, raw.Length / (w * h));
        int stride = w * bpp;
        var rows = new MemoryStream();
        var prior = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var line = raw.AsSpan(y * stride, stride);
            rows.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                int pred = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                rows.WriteByte((byte)(line[i] - pred));
            }
            line.CopyTo(prior);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(rows.ToArray());
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)h);
        head[8] = (byte)depth; head[9] = (byte)colour; head[12] = (byte)interlace;
        Chunk(file, "IHDR", head);
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (alpha is not null) Chunk(file, "tRNS", alpha);
        // The data split over two chunks, as writers do for large pictures.
        var data = z.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }

    // RGBA rows are unfiltered in the picture itself, the other layouts in a row of their own: both ways, each filter.
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    [InlineData(3, 6)]
    [InlineData(4, 6)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    public void Every_row_filter_is_undone(int filter, int colour)
    {
        const int w = 17, h = 9;
        int channels = colour == 6 ? 4 : 3;
        var px = Pixels(w, h, channels);
        var image = PngDecoder.Decode(Write(w, h, 8, colour, px, filter));
        Assert.NotNull(image);
        Assert.Equal(ToRgba(px, channels), image.Rgba);
    }

    [Fact]
    public void Sixteen_bit_channels_keep_their_high_byte_and_a_palette_gives_its_colours_and_alpha()
    {
        const int w = 5, h = 3;
        var wide = Pixels(w, h, 8); // RGBA, two bytes a channel
        var image = PngDecoder.Decode(Write(w, h, 16, 6, wide, 4));
        Assert.NotNull(image);
        for (int i = 0; i < w * h * 4; i++) Assert.Equal(wide[i * 2], image.Rgba[i]);

        byte[] palette = [10, 20, 30, 40, 50, 60, 70, 80, 90];
        byte[] alpha = [0, 128]; // the third entry is opaque
        var index = new byte[w * h];
        for (int i = 0; i < index.Length; i++) index[i] = (byte)(i % 3);
        var pal = PngDecoder.Decode(Write(w, h, 8, 3, index, 1, palette, alpha));
        Assert.NotNull(pal);
        for (int i = 0; i < index.Length; i++)
        {
            int e = index[i];
            Assert.Equal(new[] { palette[e * 3], palette[e * 3 + 1], palette[e * 3 + 2], e < 2 ? alpha[e] : (byte)255 },
                pal.Rgba.AsSpan(i * 4, 4).ToArray());
        }
    }

    [Fact]
    public void A_layout_it_does_not_take_is_left_to_another_reader()
    {
        var px = Pixels(4, 4, 4);
        Assert.Null(PngDecoder.Decode(Write(4, 4, 8, 6, px, 0, interlace: 1)));
        Assert.Null(PngDecoder.Decode(Write(4, 4, 4, 3, new byte[16], 0, palette: [1, 2, 3])));
        Assert.Null(PngDecoder.Decode(Write(4, 4, 8, 2, Pixels(4, 4, 3), 0, alpha: [0, 0, 0, 0, 0, 0])));
        Assert.Null(PngDecoder.Decode("GIF89a................................."u8.ToArray()));
    }

    // Samples of a layout packed as the file holds them (bits below 8 from the highest bit of a byte), row by row,
    // with the picture they give: each row of an interlaced file's seven passes, or each row once.
    private static (byte[] File, byte[] Rgba) Layout(int w, int h, int depth, int colour, bool interlaced, byte[]? palette = null,
        byte[]? key = null)
    {
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int max = (1 << Math.Min(depth, 16)) - 1;
        int entries = palette is null ? 0 : palette.Length / 3;
        var samples = new int[w * h * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = colour == 3 ? (i * 7 + i / w) % entries : (i * 2654435761u % (uint)(max + 1)) is var v ? (int)v : 0;
        if (key is not null) for (int c = 0; c < channels; c++) samples[c] = key[c * 2] << 8 | key[c * 2 + 1]; // the first pixel is the key
        byte Eight(int v) => depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
        var rgba = new byte[w * h * 4];
        for (int p = 0; p < w * h; p++)
        {
            var s = samples.AsSpan(p * channels, channels);
            byte[] px = colour switch
            {
                0 => [Eight(s[0]), Eight(s[0]), Eight(s[0]), 255],
                2 => [Eight(s[0]), Eight(s[1]), Eight(s[2]), 255],
                3 => [palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], 255],
                4 => [Eight(s[0]), Eight(s[0]), Eight(s[0]), Eight(s[1])],
                _ => [Eight(s[0]), Eight(s[1]), Eight(s[2]), Eight(s[3])],
            };
            // Every pixel of the key colour is transparent (the first one is made so; others may be it too).
            bool isKey = key is not null;
            for (int c = 0; c < channels && isKey; c++) isKey = s[c] == (key![c * 2] << 8 | key[c * 2 + 1]);
            if (isKey) px[3] = 0;
            px.CopyTo(rgba, p * 4);
        }
        var rows = new MemoryStream();
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : new[] { (0, 0, 1, 1) };
        foreach (var (x0, y0, dx, dy) in passes)
            for (int y = y0; y < h; y += dy)
            {
                if (x0 >= w) continue;
                rows.WriteByte(0);
                int bits = 0, used = 0;
                for (int x = x0; x < w; x += dx)
                    for (int c = 0; c < channels; c++)
                    {
                        int v = samples[(y * w + x) * channels + c];
                        if (depth == 16) { rows.WriteByte((byte)(v >> 8)); rows.WriteByte((byte)v); continue; }
                        bits = bits << depth | v;
                        used += depth;
                        if (used == 8) { rows.WriteByte((byte)bits); bits = used = 0; }
                    }
                if (used > 0) rows.WriteByte((byte)(bits << (8 - used)));
            }
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)h);
        head[8] = (byte)depth; head[9] = (byte)colour; head[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", head);
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (key is not null) Chunk(file, "tRNS", key);
        Chunk(file, "IDAT", Deflated(rows.ToArray()));
        Chunk(file, "IEND", []);
        return (file.ToArray(), rgba);
    }

    public static TheoryData<int, int, bool, bool> EveryLayout()
    {
        var data = new TheoryData<int, int, bool, bool>();
        foreach (bool interlaced in new[] { false, true })
        {
            foreach (int d in new[] { 1, 2, 4, 8, 16 }) data.Add(d, 0, interlaced, false);
            foreach (int d in new[] { 1, 2, 4, 8 }) data.Add(d, 3, interlaced, false);
            foreach (int c in new[] { 2, 4, 6 }) { data.Add(8, c, interlaced, false); data.Add(16, c, interlaced, false); }
            data.Add(8, 0, interlaced, true);
            data.Add(16, 2, interlaced, true);
            data.Add(4, 0, interlaced, true);
        }
        return data;
    }

    // Every layout the format has reads by the managed reader, as the window host reads a picture: the sizes that
    // leave the last interlaced passes empty or part-filled, a row's bits ending inside a byte, a keyed colour.
    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Every_layout_reads_back_as_written(int depth, int colour, bool interlaced, bool keyed)
    {
        foreach (var (w, h) in new[] { (1, 1), (3, 2), (13, 9), (17, 16) })
        {
            byte[]? palette = colour == 3 ? Enumerable.Range(0, 3 * (1 << depth)).Select(i => (byte)(i * 53 + 7)).ToArray() : null;
            byte[]? key = keyed ? (colour == 0 ? [0, (byte)((1 << depth) - 2)] : [0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC]) : null;
            var (file, rgba) = Layout(w, h, depth, colour, interlaced, palette, key);
            var image = PngDecoder.DecodeEveryLayout(file);
            Assert.NotNull(image);
            Assert.Equal((w, h), (image.Width, image.Height));
            Assert.True(rgba.AsSpan().SequenceEqual(image.Rgba), $"{w}×{h}: other pixels");
            Assert.True(rgba.AsSpan().SequenceEqual(HostRead(file).Rgba), $"{w}×{h}: the host reads other pixels");
        }
    }

    /// <summary>The picture as the window host reads it from a file, which is removed again.</summary>
    private static ImageData HostRead(byte[] file)
    {
        string path = Saved(file);
        try { return Loopship.SaveFuzz.GamePaths.DecodePicture(path)!; }
        finally { File.Delete(path); }
    }

    private static string Saved(byte[] file)
    {
        string path = Path.Combine(Path.GetTempPath(), "loopship-png-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, file);
        return path;
    }

    // A picture of the layouts the common reader leaves aside, damaged, is the managed reader's error as the window
    // host reads it, never a picture from a reader that trusts it (the hostile picture runs found Raylib's giving
    // pixels of memory it never wrote for a palette index past a short palette: the same file read twice differed).
    [Theory]
    [InlineData(4, false)]
    [InlineData(2, true)]
    [InlineData(8, true)]
    [InlineData(1, true)]
    public void A_damaged_picture_of_any_layout_is_an_error_where_the_host_reads_it(int depth, bool interlaced)
    {
        var (file, _) = Layout(9, 7, depth, 3, interlaced, palette: Enumerable.Range(0, 3 << depth).Select(i => (byte)i).ToArray());
        // The palette cut to one colour: the pixels name colours past it.
        var chunks = file.AsSpan(8 + 25);
        int plte = 8 + 25;
        Assert.Equal("PLTE", System.Text.Encoding.ASCII.GetString(chunks[4..8]));
        var cut = new MemoryStream();
        cut.Write(file.AsSpan(0, plte));
        Chunk(cut, "PLTE", [9, 9, 9]);
        int after = plte + 12 + (3 << depth);
        cut.Write(file.AsSpan(after));
        string path = Saved(cut.ToArray());
        var warnings = new List<string>();
        var dir = Directory.CreateTempSubdirectory("loopship-png-");
        try
        {
            Assert.Throws<InvalidDataException>(() => Loopship.SaveFuzz.GamePaths.DecodePicture(path));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "textures"));
            File.Copy(path, Path.Combine(dir.FullName, "textures", "Cut.png"));
            var standIn = new ImageData(1, 1, new byte[4]);
            var src = new FileAssetSource(dir.FullName)
            {
                ImageDecoder = Loopship.SaveFuzz.GamePaths.DecodePicture, Warn = warnings.Add, TextureStandIn = _ => standIn, DecodeAhead = true,
            };
            src.ReadAhead("Cut");
            Assert.Same(standIn, src.LoadTexture("Cut"));
            Assert.Contains(warnings, w => w.Contains("past the palette", StringComparison.Ordinal));
        }
        finally { dir.Delete(recursive: true); File.Delete(path); }
    }

    /// <summary>An 8 × 8 picture's file with the named damage, or a header that claims what <see cref="Claim"/> makes.</summary>
    private static byte[] Damaged(string damage)
    {
        var px = Pixels(8, 8, 4);
        return damage switch
        {
            "short data" => Retitle(Write(8, 4, 8, 6, px[..(px.Length / 2)], 0), 8, 8),
            "cut file" => Write(8, 8, 8, 6, px, 0)[..60],
            "bad filter" => Write(8, 8, 8, 6, px, 7),
            "index past palette" => Write(8, 8, 8, 3, Enumerable.Repeat((byte)5, 64).ToArray(), 0, palette: [1, 2, 3]),
            "no data" => WithoutData(Write(8, 8, 8, 6, px, 0)),
            _ => Claim(damage),
        };
    }

    public static TheoryData<string> Damage => new()
    {
        "short data", "cut file", "bad filter", "index past palette", "no data",
        "large header, little data: RGBA16", "large header, little data: RGBA8", "large header, little data: RGB16",
        "little data for its rows", "large picture of zeros",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_an_error_not_a_picture(string damage)
    {
        byte[] file = Damaged(damage);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file));
    }

    // The files that claim far more than they hold: a header of 16384 × 16384 (a gigabyte and more of rows) over a
    // few bytes of data, 4096 × 4096 (within the limit) over as few, and a megabyte of deflated zeros (160 MB of
    // rows) under a 16384 × 16384 header.
    private static byte[] Claim(string damage) => damage switch
    {
        "large header, little data: RGBA16" => Claimed(16384, 16384, 16, 6, Deflated(new byte[12])),
        "large header, little data: RGBA8" => Claimed(16384, 16384, 8, 6, Deflated(new byte[12])),
        "large header, little data: RGB16" => Claimed(16384, 16384, 16, 2, Deflated(new byte[12])),
        "little data for its rows" => Claimed(4096, 4096, 8, 6, Deflated(new byte[12])),
        "large picture of zeros" => Claimed(16384, 16384, 8, 6, Zeros(1 << 20)),
        _ => throw new ArgumentException(damage),
    };

    private static byte[] Deflated(byte[] raw)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        return z.ToArray();
    }

    private static byte[] Claimed(int w, int h, int depth, int colour, byte[] data)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)h);
        head[8] = (byte)depth; head[9] = (byte)colour;
        Chunk(file, "IHDR", head);
        Chunk(file, "IDAT", data);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // A zlib stream of about the given length holding nothing but zeros, written as deflate's fixed codes would be
    // (one zero, then copies of 258 bytes at distance 1, 13 bits each), with its checksum: about 160 bytes of zeros
    // a byte, made at once where a compressor would take seconds.
    private static byte[] Zeros(int length)
    {
        var bytes = new List<byte>(length + 16) { 0x78, 0x01 };
        int bits = 0, used = 0;
        void Put(int value, int count) // count bits of value, lowest first
        {
            for (int i = 0; i < count; i++)
            {
                bits |= ((value >> i) & 1) << used;
                if (++used == 8) { bytes.Add((byte)bits); bits = 0; used = 0; }
            }
        }
        void Code(int code, int count) // a Huffman code, its highest bit first
        {
            for (int i = count - 1; i >= 0; i--) Put((code >> i) & 1, 1);
        }
        Put(1, 1); // the last block
        Put(1, 2); // fixed codes
        Code(0b00110000, 8); // the literal 0
        long zeros = 1;
        while (bytes.Count < length)
        {
            Code(0b11000101, 8); // length 258
            Code(0, 5); // distance 1
            zeros += 258;
        }
        Code(0, 7); // the block's end
        if (used > 0) bytes.Add((byte)bits);
        uint a = 1, b = (uint)(zeros % 65521); // Adler-32 of zeros alone
        uint adler = (b << 16) | a;
        bytes.AddRange([(byte)(adler >> 24), (byte)(adler >> 16), (byte)(adler >> 8), (byte)adler]);
        return bytes.ToArray();
    }

    // Whatever a damaged file claims, the pack's loader gives its stand-in and a warning, and the read allocates
    // little: no buffer is made for rows the data cannot fill or for a picture past the limit.
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_gets_its_stand_in_and_a_warning_with_little_memory(string damage)
    {
        byte[] file = Damaged(damage);
        var dir = Directory.CreateTempSubdirectory("loopship-png-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "textures"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "textures", "Damaged.png"), file);
            var warnings = new List<string>();
            var standIn = new ImageData(1, 1, new byte[4]);
            var src = new FileAssetSource(dir.FullName)
            {
                ImageDecoder = PngDecoder.DecodeFile, Warn = warnings.Add, TextureStandIn = _ => standIn,
            };
            long before = GC.GetAllocatedBytesForCurrentThread();
            var image = src.LoadTexture("Damaged");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(standIn, image);
            Assert.Contains(warnings, w => w.StartsWith("texture Damaged: PNG: ", StringComparison.Ordinal));
            Assert.True(allocated < 64_000_000, $"{allocated:N0} bytes allocated for {file.Length:N0} bytes of file");
        }
        finally { dir.Delete(recursive: true); }
    }

    // The header says 8 by 8 while the data holds half the rows.
    private static byte[] Retitle(byte[] file, int w, int h)
    {
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), (uint)h);
        return file;
    }

    private static byte[] WithoutData(byte[] file)
    {
        // Signature and header chunk, then IEND only.
        var s = new MemoryStream();
        s.Write(file.AsSpan(0, 8 + 25));
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    [Fact]
    public void The_packs_pictures_read_at_the_size_their_header_gives()
    {
        var root = AssetPaths.FindAssetsDirectory();
        Assert.NotNull(root);
        var files = Directory.GetFiles(Path.Combine(root, "textures"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var path in files.Where((_, i) => i % 25 == 0))
        {
            var bytes = File.ReadAllBytes(path);
            var image = PngDecoder.Decode(bytes);
            Assert.True(image is not null, path);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), (uint)image.Width);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)), (uint)image.Height);
            Assert.Contains(image.Rgba, b => b != 0);
        }
    }
}
