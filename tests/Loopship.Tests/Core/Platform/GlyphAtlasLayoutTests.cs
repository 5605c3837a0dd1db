using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The font atlas's packing: every glyph with its padding lies inside the atlas and apart from every other, whatever
/// the glyphs' heights (a glyph taller than the font's size, as accents over capitals and tall brackets are, in the
/// last row was written past the end of the font loader's own atlas).
/// </summary>
public sealed class GlyphAtlasLayoutTests
{
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        { "one glyph", [(30, 40)] },
        { "a space and empty glyphs", [(13, 48), (0, 0), (0, 0)] },
        { "a row of the font's size", Enumerable.Repeat((28, 48), 95).ToArray() },
        // A tall glyph last, where a row as high as the font's size would end before it does.
        { "tall glyph last", [.. Enumerable.Repeat((28, 40), 120), (30, 75)] },
        { "tall glyphs throughout", Enumerable.Range(0, 300).Select(i => (10 + i % 37, 20 + i * 7 % 70)).ToArray() },
        { "one glyph wider than the start width", [(200, 50), (5, 5)] },
        { "two thousand ideographs", Enumerable.Range(0, 2000).Select(i => (44 + i % 5, 45 + i % 7)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_and_its_padding_lie_inside_the_atlas_apart_from_the_others(string set, (int, int)[] glyphs)
    {
        const int padding = 4;
        var sizes = glyphs.Select(g => (Width: g.Item1, Height: g.Item2)).ToArray();
        var (width, height, at) = GlyphAtlasLayout.Pack(sizes, padding);
        Assert.True((width & (width - 1)) == 0, $"{set}: the width {width} is not a power of two");
        Assert.Equal(sizes.Length, at.Length);
        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = at[i];
            var cell = (X0: x - padding, Y0: y - padding, X1: x + w + padding, Y1: y + h + padding);
            Assert.True(cell.X0 >= 0 && cell.Y0 >= 0 && cell.X1 <= width && cell.Y1 <= height,
                $"{set}: glyph {i} ({w}x{h} at {x},{y}) with its padding leaves the {width}x{height} atlas");
            cells.Add(cell);
        }
        // Apart: no two cells share a pixel.
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                Assert.False(overlap, $"{set}: glyphs {i} and {j} overlap");
            }
        // Not wasteful: the atlas holds no more than twice its glyphs' area and a row's height over.
        long area = sizes.Sum(s => (long)(s.Width + 2 * padding) * (s.Height + 2 * padding));
        int tallest = sizes.Max(s => s.Height) + 2 * padding;
        Assert.True((long)width * height <= 2 * area + (long)width * tallest * 2, $"{set}: {width}x{height} for {area} pixels of glyphs");
    }
}
