using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// How a help page breaks its Japanese and Chinese words: a katakana word or a key's name is not parted where the line
/// can break before it, and a paragraph does not end on a line of one syllable and its stop. Every character here is
/// 24 pixels wide (the fixed measurer at size 24), so a line of 240 pixels holds ten.
/// </summary>
public sealed class HelpPageWrapTests
{
    [Theory]
    // The line would end inside ケルミア: it breaks before the word.
    [InlineData("あいうえおかきケルミアがいる", 0, "あいうえおかき|ケルミアがいる")]
    // The word starts too early in the line to move it down whole: the line breaks where it fills.
    [InlineData("あいケルミアケルミアケルミア", 0, "あいケルミアケルミア|ケルミア")]
    // A lone syllable and its stop take two more characters from the line before.
    [InlineData("あいうえおかきくけこす。", 0, "あいうえおかきく|けこす。")]
    // ... never from before a closing mark ("、" cannot start a line).
    [InlineData("あいうえおかきく、こす。", 0, "あいうえおかき|く、こす。")]
    [InlineData("一二三四五六七八九十来。", 2, "一二三四五六七八|九十来。")]
    // A key's name in Latin letters stays whole.
    [InlineData("あいうえおかきくEnterで進む", 0, "あいうえおかきく|Enterで進む")]
    // A quoted command's name stays whole: the line breaks before its opening mark.
    [InlineData("あいうえおか「嘘を暴く」で指摘", 0, "あいうえおか|「嘘を暴く」で指摘")]
    [InlineData("一二三四五六“揭穿谎言”指出", 2, "一二三四五六|“揭穿谎言”指出")]
    // ... unless the name starts too early in the line to move down whole.
    [InlineData("あい「うえおかきくけこさし」す", 0, "あい「うえおかきくけ|こさし」す")]
    // English breaks at its blanks as always.
    [InlineData("Press the key to open it now", 1, "Press the key to|open it now")]
    public void A_page_keeps_its_words_whole_and_ends_no_paragraph_on_a_lone_syllable(string text, int lang, string expected)
    {
        var lines = new List<string>();
        var fit = new LineFit(new FixedTextMeasurer(), HelpPageLayout.FontSize, 240f);
        HelpPageLayout.Wrap(text, lang, fit, lines, new[] { 240f });
        Assert.Equal(expected, string.Join('|', lines));
    }

    [Theory]
    // Marked words ("/" stands for the mark) break only at their marks, each line as full of whole phrases as it can
    // be, and the marks are not written.
    [InlineData("あなたは/押している間は/開いたままで、/離すと/閉じます。", 0, "あなたは|押している間は|開いたままで、離すと|閉じます。")]
    [InlineData("按住/打开/乘员页面，/松开/按键/就会/关闭。", 2, "按住打开乘员页面，|松开按键就会关闭。")]
    // A phrase wider than the line is broken inside it, by the rules for words without marks.
    [InlineData("あ/いうえおかきくけこさしすせ/そ", 0, "あいうえおかきくけこ|さしすせそ")]
    // A mark where a line may not break (before a closing mark) is passed over.
    [InlineData("あいうえお/かき/」くけこさし", 0, "あいうえお|かき」くけこさし")]
    // A paragraph that would end on a lone syllable and its stop takes the last phrase of the line before, which still
    // fits the line.
    [InlineData("あいうえおか/きくけ/こ。", 0, "あいうえおか|きくけこ。")]
    // English words with marks break at their blanks as always, without the marks.
    [InlineData("Press the/ key to open it now", 1, "Press the key to|open it now")]
    public void Marked_words_break_only_between_their_phrases(string text, int lang, string expected)
    {
        var lines = new List<string>();
        var fit = new LineFit(new FixedTextMeasurer(), HelpPageLayout.FontSize, 240f);
        HelpPageLayout.Wrap(text.Replace('/', HelpPageLayout.BreakMark), lang, fit, lines, new[] { 240f });
        Assert.Equal(expected, string.Join('|', lines));
    }
}
