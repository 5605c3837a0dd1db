using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Loopship.Config;

/// <summary>
/// Text for the stand-in pictures: DejaVu Sans first, Droid Sans Fallback for kana and CJK. Glyphs are rasterised
/// once per size and kept. When the font files are missing every character is drawn as a box instead.
/// </summary>
internal sealed class StandInFont : IDisposable
{
    private sealed class Face
    {
        public required stbtt_fontinfo Info;
        public required byte[] Data;
        public float Ascent, Descent;
    }

    internal sealed class Glyph
    {
        public int Width, Height, OffsetX, OffsetY;
        public float Advance;
        public byte[] Alpha = [];
    }

    private readonly List<Face> m_faces = [];
    private readonly Dictionary<(int Codepoint, int Size), Glyph> m_glyphs = [];

    public bool HasFonts => m_faces.Count > 0;

    /// <summary>Frees the faces' copies of their files (the rasteriser's own), at once rather than at finalization;
    /// the font then has no faces.</summary>
    public void Dispose()
    {
        foreach (var face in m_faces) face.Info.Dispose();
        m_faces.Clear();
        m_glyphs.Clear();
    }

    /// <summary>The font files of the pack, in the order their glyphs are looked for.</summary>
    public static readonly string[] FontFiles = ["fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf"];

    /// <summary>The faces from font file contents, in order; a missing (null) or damaged one is left out.</summary>
    public StandInFont(IEnumerable<byte[]?> fonts)
    {
        foreach (var data in fonts)
        {
            if (data is null || !IsFontFile(data)) continue;
            try
            {
                var info = CreateFont(data, 0);
                if (info is null) continue;
                var face = new Face { Info = info, Data = data };
                unsafe
                {
                    int asc, desc, gap;
                    stbtt_GetFontVMetrics(info, &asc, &desc, &gap);
                    face.Ascent = asc;
                    face.Descent = desc;
                }
                m_faces.Add(face);
            }
            catch (Exception)
            {
                // A damaged or unreadable font only costs the text: boxes are drawn instead.
            }
        }
    }

    // The rasteriser reads a font file through raw pointers and trusts its offsets, so a file is handed to it only when
    // its table directory and the tables it reads lie inside the file.
    private static readonly uint[] RequiredTables =
        [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("loca"), Tag("glyf"), Tag("maxp")];

    private static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);

    private static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    /// <summary>True for a TrueType file whose table directory, and every table the rasteriser needs, lie inside it.</summary>
    internal static bool IsFontFile(byte[] data)
    {
        if (data.Length < 12) return false;
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != Tag("true")) return false;
        int tables = data[4] << 8 | data[5];
        if (12L + 16L * tables > data.Length) return false;
        int found = 0;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            long offset = U32(data, at + 8), length = U32(data, at + 12);
            if (offset + length > data.Length) return false;
            int k = Array.IndexOf(RequiredTables, U32(data, at));
            if (k >= 0) found |= 1 << k;
        }
        return found == (1 << RequiredTables.Length) - 1;
    }

    /// <summary>The fonts of the pack as an asset source gives them (<see cref="FontFiles"/>).</summary>
    public static StandInFont Load(Loopship.Core.Platform.IAssetSource source)
        => new(FontFiles.Select(source.LoadData).ToArray());

    /// <summary>Finds the fonts under the assets folder: an explicit folder, else the first folder above the
    /// program that holds "assets/fonts".</summary>
    public static StandInFont Load(string? assetsDirectory)
    {
        string? dir = assetsDirectory ?? FindAssetsDirectory();
        return dir is null ? new StandInFont([]) : Load(new Loopship.Core.Platform.FileAssetSource(dir));
    }

    /// <summary>The asset pack's folder, as the platform finds it.</summary>
    public static string? FindAssetsDirectory() => Loopship.Core.Platform.AssetPaths.FindAssetsDirectory();

    /// <summary>Width in pixels of a line of text at a pixel height.</summary>
    public float Measure(ReadOnlySpan<char> text, int size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += GetGlyph(cp, size).Advance;
        }
        return w;
    }

    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, text[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>
    /// The advance of a character as the desktop's font atlas keeps it: the first face that has the glyph, scaled to
    /// a pixel height by the face's ascent to descent and cut to whole pixels; null when no face has it.
    /// </summary>
    public unsafe float? AtlasAdvance(int codepoint, int pixelHeight)
    {
        foreach (var face in m_faces)
        {
            int index = stbtt_FindGlyphIndex(face.Info, codepoint);
            if (index == 0 && codepoint != ' ') continue;
            int adv, lsb;
            stbtt_GetGlyphHMetrics(face.Info, index, &adv, &lsb);
            return (int)(adv * (pixelHeight / (face.Ascent - face.Descent)));
        }
        return null;
    }

    public Glyph GetGlyph(int codepoint, int size)
    {
        if (m_glyphs.TryGetValue((codepoint, size), out var g)) return g;
        g = Rasterise(codepoint, size);
        m_glyphs[(codepoint, size)] = g;
        return g;
    }

    private unsafe Glyph Rasterise(int codepoint, int size)
    {
        foreach (var face in m_faces)
        {
            int index = stbtt_FindGlyphIndex(face.Info, codepoint);
            if (index == 0 && codepoint != ' ') continue;
            float scale = size / (face.Ascent - face.Descent);
            int adv, lsb;
            stbtt_GetGlyphHMetrics(face.Info, index, &adv, &lsb);
            int x0, y0, x1, y1;
            stbtt_GetGlyphBitmapBox(face.Info, index, scale, scale, &x0, &y0, &x1, &y1);
            var g = new Glyph { Advance = adv * scale, OffsetX = x0, OffsetY = (int)MathF.Round(face.Ascent * scale) + y0, Width = x1 - x0, Height = y1 - y0 };
            if (g.Width > 0 && g.Height > 0)
            {
                g.Alpha = new byte[g.Width * g.Height];
                fixed (byte* p = g.Alpha) stbtt_MakeGlyphBitmap(face.Info, p, g.Width, g.Height, g.Width, scale, scale, index);
            }
            else
            {
                g.Width = g.Height = 0;
            }
            return g;
        }
        // No font has it (or no font at all): a hollow box, except for a space.
        var box = new Glyph { Advance = size * 0.6f };
        if (codepoint == ' ') return box;
        int bw = Math.Max(3, (int)(size * 0.5f)), bh = Math.Max(4, (int)(size * 0.7f));
        box.Width = bw;
        box.Height = bh;
        box.OffsetX = (int)(size * 0.05f);
        box.OffsetY = (int)(size * 0.2f);
        box.Alpha = new byte[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                if (x == 0 || y == 0 || x == bw - 1 || y == bh - 1) box.Alpha[y * bw + x] = 255;
        return box;
    }
}
