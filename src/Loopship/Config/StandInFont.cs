using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;
using Loopship.Core.Platform;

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
        public required CheckedFont Font;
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

    /// <summary>The faces from font file contents, in order; a missing (null) or damaged one is left out (with a line
    /// to <paramref name="warn"/> naming it by <paramref name="names"/>, when given). A file reaches the rasteriser
    /// only once <see cref="CheckedFont.Read"/> took it, and then only the glyphs that passed their check.</summary>
    public StandInFont(IEnumerable<byte[]?> fonts, IReadOnlyList<string>? names = null, Action<string>? warn = null)
    {
        int i = -1;
        foreach (var data in fonts)
        {
            i++;
            string name = names is not null && i < names.Count ? names[i] : $"font {i + 1}";
            var checkedFont = CheckedFont.Read(data, out string? refusal);
            if (checkedFont is null)
            {
                warn?.Invoke(RefusalLine(name, refusal));
                continue;
            }
            try
            {
                var info = CreateFont(checkedFont.Data, 0);
                if (info is null)
                {
                    warn?.Invoke(RefusalLine(name, "the rasteriser did not take it"));
                    continue;
                }
                m_faces.Add(new Face { Info = info, Font = checkedFont, Ascent = checkedFont.Ascent, Descent = checkedFont.Descent });
            }
            catch (Exception e)
            {
                // A damaged or unreadable font only costs the text: boxes are drawn instead.
                warn?.Invoke(RefusalLine(name, e.Message));
            }
        }
    }

    /// <summary>The line said for a font file that is left out.</summary>
    public static string RefusalLine(string file, string? reason)
        => $"the font {file} is not used ({reason ?? "it cannot be read"}); its characters are drawn as boxes";

    /// <summary>True for a font file the rasteriser may be handed (<see cref="CheckedFont.Read"/> takes it).</summary>
    internal static bool IsFontFile(byte[] data) => CheckedFont.Read(data, out _) is not null;

    /// <summary>The fonts of the pack as an asset source gives them (<see cref="FontFiles"/>).</summary>
    public static StandInFont Load(Loopship.Core.Platform.IAssetSource source, Action<string>? warn = null)
        => new(FontFiles.Select(source.LoadData).ToArray(), FontFiles, warn);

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
    public float? AtlasAdvance(int codepoint, int pixelHeight)
    {
        foreach (var face in m_faces)
        {
            if (FaceGlyph(face, codepoint) is not int index) continue;
            int adv = face.Font.HorizontalMetrics(index).Advance;
            return (int)(adv * (pixelHeight / (face.Ascent - face.Descent)));
        }
        return null;
    }

    // The glyph a face draws a character with, as the rasteriser finds it; null when the face has none that passed
    // its check. A space the face has no glyph for takes the missing glyph's (as the rasteriser would).
    private static int? FaceGlyph(Face face, int codepoint)
    {
        if (face.Font.Has(codepoint)) return face.Font.GlyphIndex(codepoint);
        if (codepoint == ' ' && face.Font.GlyphIndex(codepoint) == 0 && face.Font.GlyphUsable(0)) return 0;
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
            if (FaceGlyph(face, codepoint) is not int index) continue;
            float scale = size / (face.Ascent - face.Descent);
            int adv = face.Font.HorizontalMetrics(index).Advance;
            int x0, y0, x1, y1;
            stbtt_GetGlyphBitmapBox(face.Info, index, scale, scale, &x0, &y0, &x1, &y1);
            var g = new Glyph { Advance = adv * scale, OffsetX = x0, OffsetY = (int)MathF.Round(face.Ascent * scale) + y0, Width = x1 - x0, Height = y1 - y0 };
            // The checked box keeps a glyph within a few sizes; a bitmap is never made larger than that.
            int most = 2 * CheckedFont.BoxLimit * size + 2;
            if (g.Width > 0 && g.Height > 0 && g.Width <= most && g.Height <= most)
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
