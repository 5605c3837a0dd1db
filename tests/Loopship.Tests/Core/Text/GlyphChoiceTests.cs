using Loopship.Config;
using Loopship.Core;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// The ellipsis as each language sets it, read from the game's own font files in the order the window merges them:
/// in Japanese and Chinese its dots sit on the middle of the line, level with the kana, and it takes the room the
/// Latin ellipsis takes (every line measures as before); in English it is the Latin font's own, on the baseline.
/// </summary>
public sealed class GlyphChoiceTests
{
    private static readonly StandInFont Font = StandInFont.Load(Path.Combine(Loopship.TextGen.CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));

    /// <summary>The vertical middle of a glyph's ink, in pixels below the top of its line at 48 pixels.</summary>
    private static float Middle(int codepoint)
    {
        var g = Font.GetGlyph(codepoint, 48);
        Assert.True(g.Height > 0, $"U+{codepoint:X4} draws nothing");
        return g.OffsetY + g.Height / 2f;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_ellipsis_sits_mid_line_in_Japanese_and_Chinese_and_on_the_baseline_in_English(int language, bool centred)
    {
        Assert.True(Font.HasFonts, "the font files were not read");
        int drawn = GlyphChoice.Drawn(GlyphChoice.Ellipsis, language);
        float kana = Middle('あ'), han = Middle('中'), dots = Middle(drawn);
        Assert.Equal(centred, Math.Abs(dots - kana) <= 2f && Math.Abs(dots - han) <= 2f);
        // Drawn at the ellipsis's own advance: the substitute's ink fits it, and the window holds the substitute.
        var g = Font.GetGlyph(drawn, 48);
        Assert.InRange(g.OffsetX + g.Width, 1, Font.GetGlyph(GlyphChoice.Ellipsis, 48).Advance + 1f);
        foreach (char c in GlyphChoice.Substitutes) Assert.NotNull(Font.AtlasAdvance(c, 48));
    }

}
