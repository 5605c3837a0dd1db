namespace Loopship.Core.Platform;

/// <summary>
/// Font metrics of the one merged font (Latin glyphs first, then kana and CJK). Sizes are in frame pixels; a font
/// size is the nominal pixel height of the font. Measured text may hold the colour tags of <see cref="RichText"/>,
/// which take no room.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Distance between two baselines at this size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Advance width of one character.</summary>
    float GlyphAdvance(int codepoint, float fontSize);

    /// <summary>Width of one line of text (no line breaks); colour tags are skipped.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize);
}

public static class TextMeasurerExtensions
{
    /// <summary>Size of a block of text split at '\n': the widest line by the number of lines times the line height.</summary>
    public static System.Numerics.Vector2 Measure(this ITextMeasurer m, ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int lines = 1;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            width = MathF.Max(width, m.MeasureWidth(line, fontSize));
            if (nl < 0) break;
            text = text[(nl + 1)..];
            lines++;
        }
        return new System.Numerics.Vector2(width, lines * m.LineHeight(fontSize));
    }
}

/// <summary>
/// Metrics without a font file: narrow characters (below U+1100) advance half the font size, wide ones (kana, CJK,
/// full-width forms) the whole size, and lines are 1.2 sizes apart. The headless platform and tests use it.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float GlyphAdvance(int codepoint, float fontSize) => IsWide(codepoint) ? fontSize : fontSize * 0.5f;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float w = 0f;
        var runs = new RichText.RunEnumerator(line, ColorF.White);
        while (runs.MoveNext())
        {
            foreach (var rune in runs.Current.Text.EnumerateRunes()) w += GlyphAdvance(rune.Value, fontSize);
        }
        return w;
    }

    public static bool IsWide(int cp) => cp >= 0x1100 && !(cp >= 0xFF61 && cp <= 0xFFDC);
}
