namespace Loopship.Core;

/// <summary>
/// Which glyph draws a character, where a language sets it otherwise than the font's own glyph. Japanese and Chinese
/// set the ellipsis centred on the line, as their kana and ideographs sit; the Latin font's ellipsis sits on the
/// baseline and its CJK font has none, so a Japanese or Chinese game draws it with the Latin font's midline ellipsis,
/// whose advance is the same: every line measures as before, only the dots move up.
/// </summary>
public static class GlyphChoice
{
    public const int Ellipsis = 0x2026, MidlineEllipsis = 0x22EF;

    /// <summary>The characters a font must hold for <see cref="Drawn"/> to draw them.</summary>
    public const string Substitutes = "\u22EF";

    /// <summary>The character whose glyph draws <paramref name="codepoint"/> in a game of <paramref name="language"/>
    /// (0 Japanese, 1 English, 2 Chinese); its advance stays the one of <paramref name="codepoint"/>.</summary>
    public static int Drawn(int codepoint, int language) =>
        codepoint == Ellipsis && language != 1 ? MidlineEllipsis : codepoint;
}
