namespace Loopship.Core.Platform;

/// <summary>
/// Where each glyph of a font atlas goes: glyphs one after another in rows (a row as high as its tallest glyph), each
/// with its padding on every side inside the atlas, in an atlas of a power-of-two width and a height that holds
/// every row. Unlike a layout of fixed row heights, a glyph taller than the font's size still lands wholly inside,
/// so copying the glyphs' pixels into an atlas of this size never writes past it.
/// </summary>
public static class GlyphAtlasLayout
{
    /// <summary>The atlas's size and each glyph's top-left corner (its padding lies around that rectangle).</summary>
    public static (int Width, int Height, (int X, int Y)[] At) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(glyphs), "a glyph of negative size");
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // About square: the width is the power of two at or above the square root of the area, at least the widest glyph.
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        var at = new (int X, int Y)[glyphs.Length];
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (w, h) = glyphs[i];
            int cellW = w + 2 * padding, cellH = h + 2 * padding;
            if (x + cellW > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            at[i] = (x + padding, y + padding);
            x += cellW;
            rowHeight = Math.Max(rowHeight, cellH);
        }
        int height = Math.Max(1, y + rowHeight);
        return (width, height, at);
    }
}
