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

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_is_undone(int filter)
    {
        const int w = 17, h = 9;
        var px = Pixels(w, h, 4);
        var image = PngDecoder.Decode(Write(w, h, 8, 6, px, filter));
        Assert.NotNull(image);
        Assert.Equal(px, image.Rgba);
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
        Assert.Null(PngDecoder.Decode("GIF89a................................."u8));
    }

    public static TheoryData<string> Damage => new() { "short data", "cut file", "bad filter", "index past palette", "no data" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_an_error_not_a_picture(string damage)
    {
        var px = Pixels(8, 8, 4);
        byte[] file = damage switch
        {
            "short data" => Retitle(Write(8, 4, 8, 6, px[..(px.Length / 2)], 0), 8, 8),
            "cut file" => Write(8, 8, 8, 6, px, 0)[..60],
            "bad filter" => Write(8, 8, 8, 6, px, 7),
            "index past palette" => Write(8, 8, 8, 3, Enumerable.Repeat((byte)5, 64).ToArray(), 0, palette: [1, 2, 3]),
            _ => Write(8, 8, 8, 6, px, 0) is var f ? WithoutData(f) : [],
        };
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file));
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
