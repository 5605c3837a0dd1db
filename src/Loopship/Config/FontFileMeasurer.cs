using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Config;

/// <summary>
/// Text metrics read from the pack's font files the way the desktop window measures its merged font: glyph advances
/// of a 48-pixel atlas cut to whole pixels and scaled to the size asked, lines 1.2 sizes apart; a character no file has
/// (or a blank one with no advance) takes half the size, or the whole size when it is wide. Lets a run without a window
/// wrap and fit its labels as the window does.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private const int AtlasSize = 48;

    private readonly StandInFont _font;
    private readonly Dictionary<int, float> _advances = new();

    private FontFileMeasurer(StandInFont font) => _font = font;

    /// <summary>The measurer over the fonts of the pack under <paramref name="assetsDirectory"/> (found above the program when null);
    /// null when the font files are missing.</summary>
    public static FontFileMeasurer? Load(string? assetsDirectory = null)
    {
        var font = StandInFont.Load(assetsDirectory);
        return font.HasFonts ? new FontFileMeasurer(font) : null;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float GlyphAdvance(int codepoint, float fontSize)
    {
        if (!_advances.TryGetValue(codepoint, out float adv))
        {
            adv = _font.AtlasAdvance(codepoint, AtlasSize) ?? 0f;
            if (adv <= 0f) adv = FixedTextMeasurer.IsWide(codepoint) ? AtlasSize : AtlasSize * 0.5f;
            _advances[codepoint] = adv;
        }
        return adv * fontSize / AtlasSize;
    }

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float w = 0f;
        foreach (var run in new RichText.RunEnumerator(line, ColorF.White))
            foreach (var rune in run.Text.EnumerateRunes()) w += GlyphAdvance(rune.Value, fontSize);
        return w;
    }
}
