using BenchmarkDotNet.Attributes;
using Loopship.Core.Platform;

namespace Loopship.Bench.Core;

/// <summary>
/// The font check's work at the window's start, for each of the pack's font files: the walk over every glyph its
/// character map gives (as the start once made it) against the checks of the characters a start draws (every
/// character of the text tables, as a Japanese or Chinese start asks for them, and printable ASCII); and the read of
/// the file with its format 4 search fields damaged (entrySelector 65535) and the format 12 map hidden, which is
/// refused.
/// </summary>
[MemoryDiagnoser]
public class FontStartBench
{
    [Params("DejaVuSans.ttf", "DroidSansFallbackFull.ttf")]
    public string File { get; set; } = "";

    private byte[] _bytes = [];
    private byte[] _damaged = [];
    private int[] _drawn = [];

    [GlobalSetup]
    public void Setup()
    {
        string assets = AssetPaths.FindAssetsDirectory()!;
        _bytes = System.IO.File.ReadAllBytes(Path.Combine(assets, "fonts", File));
        var set = new SortedSet<int>(Enumerable.Range(32, 95));
        foreach (var f in Directory.GetFiles(Path.Combine(assets, "text"), "*.json"))
            FontCoverage.AddTableCharacters(System.IO.File.ReadAllText(f), -1, set);
        _drawn = [.. set];
        _damaged = (byte[])_bytes.Clone();
        int cmap = Table(_damaged, "cmap");
        int records = U16(_damaged, cmap + 2);
        for (int i = 0; i < records; i++)
        {
            int rec = cmap + 4 + 8 * i, sub = cmap + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(_damaged.AsSpan(rec + 4));
            if (U16(_damaged, sub) == 12) _damaged[rec + 1] = 7; // a platform the rasteriser skips
            if (U16(_damaged, sub) == 4) { _damaged[sub + 10] = 0xFF; _damaged[sub + 11] = 0xFF; }
        }
    }

    private static int U16(byte[] f, int at) => f[at] << 8 | f[at + 1];

    private static int Table(byte[] f, string tag)
    {
        for (int i = 0; i < U16(f, 4); i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag)
                return (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + 16 * i + 8));
        throw new InvalidOperationException("no " + tag);
    }

    [Benchmark(Baseline = true)]
    public int WalkEveryGlyph() => CheckedFont.Read(_bytes, out _)!.Codepoints().Count;

    [Benchmark]
    public int CheckDrawnGlyphs()
    {
        var font = CheckedFont.Read(_bytes, out _)!;
        int n = 0;
        foreach (int c in _drawn) if (font.Has(c)) n++;
        return n;
    }

    [Benchmark]
    public bool ReadDamagedSearch() => CheckedFont.Read(_damaged, out _) is null;
}
