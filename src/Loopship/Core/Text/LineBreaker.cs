using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The game's one line breaker, used by the text boxes (<see cref="TextArea.BreakLines(string, int, int, int, LineFit)"/>),
/// the help pages and the words drawn into pictures. A line holds at most a count of characters and at most the width
/// of a <see cref="LineFit"/>, whichever limit comes first. English breaks after the last blank within the limits;
/// Japanese and Chinese break between any two characters, but a line never starts with a closing mark
/// (<see cref="TextArea.kinsoku_first"/>) nor ends with an opening one (<see cref="TextArea.kinsoku_last"/>), and a
/// stop or comma just past the count of characters may stay on the line. Words laid out of a text box (the help pages'
/// words round their key badges, the words drawn into pictures) also keep a Latin word (a key's name, "ＡＣ") whole
/// in a Japanese or Chinese line. A word longer than a whole line is cut where the line ends.
/// </summary>
public static class LineBreaker
{
    private static bool In(string set, char c) => set.IndexOf(c) >= 0;

    /// <summary>
    /// How many characters of <paramref name="line"/> (no tags, no line feeds) go on its first line: all of them when
    /// the line fits, else at least one. In Japanese and Chinese a stop or comma just past the count of characters stays
    /// on the line (never past the width) when it ends the text, or when a mark that may not start a line follows it:
    /// the line ends after the stop, and that mark begins the next.
    /// </summary>
    public static int Cut(ReadOnlySpan<char> line, int maxLength, int language, LineFit fit, bool wholeLatinWords = false)
    {
        int m = fit.Characters(line, Math.Max(1, maxLength));
        if (line.Length <= m) return line.Length;
        int c;
        if (language == 1)
        {
            c = EnglishCut(line, m);
        }
        else
        {
            bool stopHangs = In(TextArea.kinsoku_kuten, line[m]) && fit.Characters(line, m + 1) > m;
            if (stopHangs && m == line.Length - 1) return line.Length;
            c = stopHangs && m + 1 < line.Length && In(TextArea.kinsoku_first, line[m + 1]) ? m + 1 : KinsokuCut(line, m, wholeLatinWords);
        }
        return SurrogateSafe(line, c);
    }

    /// <summary>
    /// Breaks a text without tags into the lines it is drawn in (cleared first): at its line feeds and by
    /// <see cref="Cut"/> keeping Latin words whole, without the blanks at each break. Line i is <paramref name="widths"/>[i] wide (the last of
    /// them for the lines after; <paramref name="fit"/>'s own width when none are given), for words that flow round
    /// something drawn beside them.
    /// </summary>
    public static void Wrap(ReadOnlySpan<char> text, int language, LineFit fit, List<string> into, ReadOnlySpan<float> widths = default,
        int maxLength = int.MaxValue)
    {
        into.Clear();
        while (true)
        {
            int nl = text.IndexOf('\n');
            var rest = (nl < 0 ? text : text[..nl]).TrimStart(' ');
            do
            {
                var lineFit = widths.IsEmpty ? fit : fit with { MaxWidth = widths[Math.Min(into.Count, widths.Length - 1)] };
                int c = Cut(rest, maxLength, language, lineFit, wholeLatinWords: true);
                into.Add(rest[..c].TrimEnd(' ').ToString());
                rest = rest[c..].TrimStart(' ');
            } while (!rest.IsEmpty);
            if (nl < 0) return;
            text = text[(nl + 1)..];
        }
    }

    /// <summary>Where an English line longer than <paramref name="m"/> breaks: after the last blank within it, else at
    /// <paramref name="m"/>.</summary>
    private static int EnglishCut(ReadOnlySpan<char> line, int m)
    {
        int sp = line[..m].LastIndexOf(' ');
        return sp >= 0 ? sp + 1 : m;
    }

    /// <summary>
    /// Where a Japanese or Chinese line longer than <paramref name="m"/> breaks: at the last place within it that
    /// kinsoku allows (with <paramref name="wholeLatinWords"/>, first the last such place that does not part a Latin
    /// word in two), else at <paramref name="m"/>.
    /// </summary>
    private static int KinsokuCut(ReadOnlySpan<char> line, int m, bool wholeLatinWords)
    {
        for (int pass = wholeLatinWords ? 0 : 1; pass < 2; pass++)
            for (int a = m; a >= 1; a--)
            {
                if (In(TextArea.kinsoku_last, line[a - 1]) || In(TextArea.kinsoku_first, line[a])) continue;
                if (pass == 0 && IsLatinWordChar(line[a - 1]) && IsLatinWordChar(line[a])) continue;
                return a;
            }
        return m;
    }

    /// <summary>A letter or digit of a Latin-script word (not a kana or ideograph), half- or full-width ("ＡＣ").</summary>
    public static bool IsLatinWordChar(char c)
        => (c < '\u2000' && (char.IsLetterOrDigit(c) || c == '\'')) || c is >= '\uFF10' and <= '\uFF19' or >= '\uFF21' and <= '\uFF3A' or >= '\uFF41' and <= '\uFF5A';

    private static int SurrogateSafe(ReadOnlySpan<char> line, int c)
    {
        if (c > 0 && c < line.Length && char.IsHighSurrogate(line[c - 1]) && char.IsLowSurrogate(line[c])) c = c > 1 ? c - 1 : c + 1;
        return Math.Clamp(c, 1, line.Length);
    }
}

/// <summary>
/// The width a box gives its lines: the most characters from a line's start whose glyphs, measured at the box's font
/// size, stand within <see cref="MaxWidth"/> frame pixels (blanks may stand past it: they are not seen). The default
/// limits nothing beyond a count of characters.
/// </summary>
public readonly record struct LineFit(ITextMeasurer? Measurer, float FontSize, float MaxWidth)
{
    /// <summary>How many characters of <paramref name="line"/> (no tags, no line feeds) a line of the box holds, at
    /// most <paramref name="maxLength"/> and at least one.</summary>
    public int Characters(ReadOnlySpan<char> line, int maxLength)
    {
        int most = Math.Min(maxLength, line.Length);
        if (Measurer is null || MaxWidth <= 0f || FontSize <= 0f) return Math.Max(1, maxLength);
        float w = 0f;
        int i = 0;
        while (i < most)
        {
            int cp = line[i], n = 1;
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                cp = char.ConvertToUtf32(line[i], line[i + 1]);
                n = 2;
            }
            w += Measurer.GlyphAdvance(cp, FontSize);
            if (w > MaxWidth && cp != ' ') break;
            i += n;
        }
        return i >= line.Length ? Math.Max(1, maxLength) : Math.Max(1, i);
    }
}
