using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// The line breaker's rules, as the help pages and the pictures' words use it and as the text boxes break by it:
/// measured by the fixed measurer at size 20 (a Latin letter or blank 10 pixels, a kana or ideograph 20).
/// </summary>
public sealed class LineBreakerTests
{
    private const float Size = 20f;
    private static readonly FixedTextMeasurer Measurer = new();

    /// <summary>(language, line widths (none: no width), most characters on a line, text, lines).</summary>
    public static TheoryData<int, float[], int, string, string[]> Rules => new()
    {
        // Pixel width: English breaks after the last blank that fits; a word that ends at the edge stays on its line
        // (the blank after it may stand past the edge).
        { 1, [100f], 99, "aaa bbb ccc ddd", ["aaa bbb", "ccc ddd"] },
        { 1, [110f], 99, "aaa bbb ccc ddd", ["aaa bbb ccc", "ddd"] },
        // Whichever limit comes first: the count of characters, or the width.
        { 1, [1000f], 10, "aaa bbb ccc ddd", ["aaa bbb", "ccc ddd"] },
        { 1, [60f], 10, "abcdefghij", ["abcdef", "ghij"] },
        // A width per line (words beside a badge), the last one for the lines after.
        { 0, [60f, 100f], 99, "あいうえおかきくけこさし", ["あいう", "えおかきく", "けこさし"] },
        { 1, [50f, 100f], 99, "aaa bbb ccc ddd eee", ["aaa", "bbb ccc", "ddd eee"] },
        // A closing mark never starts a line: the character before it goes down with it, and so do two marks.
        { 0, [100f], 99, "あいうえお」かき", ["あいうえ", "お」かき"] },
        { 2, [100f], 99, "你好我们走）好吗", ["你好我们", "走）好吗"] },
        { 2, [80f], 99, "我们走吧?好吗?", ["我们走", "吧?好吗?"] },
        { 0, [120f], 99, "あいうえお。」か", ["あいうえ", "お。」か"] },
        // A stop just past the count of characters stays on the line, and the closing mark after it begins the next;
        // not past the width.
        { 0, [], 5, "あいうえお。」か", ["あいうえお。", "」か"] },
        { 0, [100f], 99, "あいうえお。」か", ["あいうえ", "お。」か"] },
        // An opening mark never ends one.
        { 0, [100f], 99, "あいうえ「おか", ["あいうえ", "「おか"] },
        // A word longer than a whole line is cut where the line ends.
        { 1, [60f], 99, "abcdefghij klm", ["abcdef", "ghij", "klm"] },
        { 0, [50f], 99, "Adalbertaは", ["Adalb", "erta", "は"] },
        // A stop that ends the text may stand one past the count of characters, never past the width.
        { 0, [], 5, "あいうえお、", ["あいうえお、"] },
        { 0, [100f], 99, "あいうえお、", ["あいうえ", "お、"] },
        // Line feeds break; blanks at the start of a line are not drawn.
        { 1, [1000f], 99, "ab\n\n  cd", ["ab", "", "cd"] },
    };

    /// <summary>
    /// A Latin word (a key's name, "ＡＣ") in a Japanese or Chinese line: the words laid out of a text box (the help
    /// pages', the pictures') keep it whole; a text box breaks it where the line ends, as any other characters.
    /// </summary>
    [Theory]
    [InlineData(0, 80f, "あいうAdaは", new[] { "あいう", "Adaは" }, new[] { "あいうAd", "aは" })]
    [InlineData(2, 80f, "我们找Ada了", new[] { "我们找", "Ada了" }, new[] { "我们找Ad", "a了" })]
    [InlineData(0, 60f, "あいＡＣ主義", new[] { "あい", "ＡＣ主", "義" }, new[] { "あいＡ", "Ｃ主義" })]
    [InlineData(0, 50f, "Adalbertaは", new[] { "Adalb", "erta", "は" }, new[] { "Adalb", "erta", "は" })]
    public void A_Latin_word_stays_whole_in_laid_out_words_not_in_a_text_box(int language, float width, string text, string[] wrapped, string[] boxed)
    {
        var lines = new List<string>();
        LineBreaker.Wrap(text, language, new LineFit(Measurer, Size, width), lines);
        Assert.Equal(wrapped, lines);
        Assert.Equal(boxed, TextArea.BreakLines(text, 99, 99, language, new LineFit(Measurer, Size, width)));
    }

    /// <summary>The rules with one width or none, as a text box has.</summary>
    public static TheoryData<int, float[], int, string, string[]> OneWidth()
    {
        var data = new TheoryData<int, float[], int, string, string[]>();
        foreach (var row in Rules)
            if (((float[])row[1]).Length <= 1) data.Add((int)row[0], (float[])row[1], (int)row[2], (string)row[3], (string[])row[4]);
        return data;
    }

    private static LineFit Fit(float[] widths) => widths.Length > 0 ? new LineFit(Measurer, Size, widths[0]) : default;

    [Theory]
    [MemberData(nameof(Rules))]
    public void Words_are_wrapped_by_the_rules(int language, float[] widths, int maxLength, string text, string[] expected)
    {
        var lines = new List<string>();
        LineBreaker.Wrap(text, language, Fit(widths), lines, widths, maxLength);
        Assert.Equal(expected, lines);
    }

    /// <summary>A text box breaks by the same rules (its lines keep their blanks).</summary>
    [Theory]
    [MemberData(nameof(OneWidth))]
    public void A_text_box_breaks_by_the_same_rules(int language, float[] widths, int maxLength, string text, string[] expected)
    {
        var lines = TextArea.BreakLines(text, maxLength, 99, language, Fit(widths));
        Assert.Equal(expected, lines.Select(l => l.Trim(' ')));
    }
}
