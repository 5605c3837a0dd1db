using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// Where a text's glyphs put ink, as the window draws them: each character's glyph from the pack's font files at the
/// window's atlas size, scaled to the text's size and set at the line's glyph box top plus the glyph's own offset, one
/// advance after the other (<see cref="TextLayout"/> places the lines). Unlike a line's glyph box this holds the
/// descenders, the accents and the brackets that reach past the box.
/// </summary>
internal sealed class GlyphInk : IDisposable
{
    /// <summary>The size the window's font atlas rasterizes its glyphs at.</summary>
    private const int AtlasSize = 48;

    /// <summary>The least coverage of a glyph's pixel that counts as ink.</summary>
    private const byte Coverage = 48;

    private readonly StandInFont _font;
    private readonly ITextMeasurer _measurer;

    private GlyphInk(StandInFont font, ITextMeasurer measurer)
    {
        _font = font;
        _measurer = measurer;
    }

    /// <summary>The ink of the pack's fonts, the lines laid out by <paramref name="measurer"/> (the run's); null when
    /// the font files are missing.</summary>
    public static GlyphInk? Load(ITextMeasurer measurer)
    {
        var font = StandInFont.Load(AssetPaths.FindAssetsDirectory());
        if (font.HasFonts) return new GlyphInk(font, measurer);
        font.Dispose();
        return null;
    }

    /// <summary>The box round the ink of each drawn line of a text command that has any, in frame pixels, in a game of
    /// <paramref name="language"/> (0 Japanese, 1 English, 2 Chinese: the glyph some characters are drawn with).</summary>
    public List<RectF> Lines(in DrawCommand c, int language)
    {
        var boxes = new List<RectF>();
        var text = c.ShownText;
        float step = TextLayout.LineStep(_measurer, in c), top = TextLayout.FirstGlyphTop(_measurer, in c);
        float scale = c.FontSize / AtlasSize;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = TextLayout.LineLeft(in c, TextLayout.NeedsWidth(in c) ? _measurer.MeasureWidth(line, c.FontSize) : 0f);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var run in new RichText.RunEnumerator(line, ColorF.White))
                foreach (var rune in run.Text.EnumerateRunes())
                {
                    int cp = rune.Value;
                    var g = _font.GetGlyph(GlyphChoice.Drawn(cp, language), AtlasSize);
                    for (int gy = 0; gy < g.Height; gy++)
                        for (int gx = 0; gx < g.Width; gx++)
                        {
                            if (g.Alpha[gy * g.Width + gx] < Coverage) continue;
                            float px = x + (g.OffsetX + gx) * scale, py = top + (g.OffsetY + gy) * scale;
                            x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px + scale);
                            y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py + scale);
                        }
                    x += _measurer.GlyphAdvance(cp, c.FontSize);
                }
            if (x1 > x0) boxes.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
            if (nl < 0) break;
            text = text[(nl + 1)..];
            top += step;
        }
        return boxes;
    }

    public void Dispose() => _font.Dispose();
}
