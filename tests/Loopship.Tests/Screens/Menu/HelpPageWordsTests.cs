using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// Every help page explains its topic in words, in all three languages, and the words fit the page as the window
/// lays them out: measured with the pack's fonts, no line runs past its column or onto a key badge, each badge stands
/// beside the words saying what its key does, nothing is left over at the column's foot, and Japanese and Chinese
/// lines keep a Latin word (a key's name) and a katakana word whole and end no paragraph on a lone syllable.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HelpPageWordsTests
{
    private static readonly string[] Languages = { "Japanese", "English", "Chinese" };

    /// <summary>Every entry of every topic, the touch edition's last one with them, as (topic, entry).</summary>
    private static IEnumerable<(int T, int P)> Pages()
    {
        for (int t = 0; t < GameMenuHelpScreen.Topics; t++)
            for (int p = 0; p < GameMenuHelpScreen.EntryRows[t].Length; p++) yield return (t, p);
    }

    private static ResourceManager Pack(int language)
    {
        Setting.language = language;
        var pack = new ResourceManager();
        pack.LoadTextTables();
        return pack;
    }

    private static string Fill(string text, string key)
    {
        foreach (var a in HelpPageLayout.KeyActions)
            text = text.Replace("{" + a + "}", key, StringComparison.Ordinal).Replace("{do:" + a + "}", key, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Text of more paragraphs than its box has rows for, in each language: the layout says it does not fit,
    /// keeps the lines that do, and does not fail.</summary>
    [Theory]
    [InlineData(0, "一行目。\n二行目。\n三行目。\n四行目。")]
    [InlineData(1, "One.\nTwo.\nThree.\nFour.")]
    [InlineData(2, "第一行。\n第二行。\n第三行。\n第四行。")]
    public void Paragraphs_past_the_boxs_last_row_do_not_fit_and_break_nothing(int language, string text)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        var lines = new List<HelpLine>();
        Assert.False(HelpPageLayout.Lay(text, language, measurer, HelpPageLayout.ChordBox, Array.Empty<RectF>(), lines));
        Assert.NotEmpty(lines);
    }

    [Fact]
    public void Every_page_and_key_row_has_its_own_words_in_every_language()
    {
        int old = Setting.language;
        try
        {
            var pack = Pack(1);
            var faults = new List<string>();
            string Text(int l, int row)
            {
                Setting.language = l;
                return pack.GetScreenText(11, row);
            }
            void Row(int row, int shortest, string what, bool named = false)
            {
                string en = Text(1, row);
                for (int l = 0; l < 3; l++)
                {
                    string s = Text(l, row);
                    if (s.Trim().Length < shortest) faults.Add($"{what} (row {row}) has no words in {Languages[l]}: \"{s}\"");
                    else if (l != 1 && s == en) faults.Add($"{what} (row {row}) is English in {Languages[l]}");
                    // A row that words a name takes it once, as {0}.
                    if (named && s.Split("{0}").Length != 2) faults.Add($"{what} (row {row}) does not take the name once in {Languages[l]}: \"{s}\"");
                    string filled = Fill(named ? s.Replace("{0}", "K", StringComparison.Ordinal) : s, "K");
                    if (filled.Contains('{') || filled.Contains('}')) faults.Add($"{what} (row {row}) has a mark for no key in {Languages[l]}: \"{s}\"");
                }
            }
            foreach (var (t, p) in Pages())
            {
                int entry = GameMenuHelpScreen.EntryRows[t][p];
                Row(entry + HelpPageLayout.BodyRowOffset, 40, GameMenuHelpScreen.PageName(t, p));
                // A page's own words for gamepad mode or the touch edition, where it has them.
                foreach (int own in new[] { entry + HelpPageLayout.PadWordsOffset, entry + HelpPageLayout.TouchWordsOffset })
                    if (pack.screenText.GetRaw(11, own, 1) != null) Row(own, 40, GameMenuHelpScreen.PageName(t, p));
            }
            for (int i = 0; i < HelpPageLayout.KeyActions.Length; i++)
            {
                Row(HelpPageLayout.KeyRowFirst + i, 4, "what the key " + HelpPageLayout.KeyActions[i] + " does");
                Row(HelpPageLayout.TouchRowFirst + i, 2, "the touch word of " + HelpPageLayout.KeyActions[i]);
                Row(HelpPageLayout.TouchDoRowFirst + i, 2, "the touch gesture of " + HelpPageLayout.KeyActions[i]);
            }
            Row(HelpPageLayout.PadNameRow, 4, "the name of a gamepad button", named: true);
            Row(HelpPageLayout.PressRow, 4, "the pressing of a key or button", named: true);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Setting.language = old; }
    }

    private static bool IsLatin(char c) => char.IsAsciiLetterOrDigit(c);

    private static bool IsKana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC';

    // The keys as bound by default, and the longest name a key can have, written into every key mark; the gamepad's
    // buttons; the touch screen's buttons and swipes.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false, GameMenuHelpScreen.InputMode.Gamepad)]
    [InlineData(1, false, GameMenuHelpScreen.InputMode.Gamepad)]
    [InlineData(2, false, GameMenuHelpScreen.InputMode.Gamepad)]
    [InlineData(0, false, GameMenuHelpScreen.InputMode.Touch)]
    [InlineData(1, false, GameMenuHelpScreen.InputMode.Touch)]
    [InlineData(2, false, GameMenuHelpScreen.InputMode.Touch)]
    public void The_words_of_every_page_fit_their_column_round_the_key_badges(int language, bool longestKey,
        GameMenuHelpScreen.InputMode inputs = GameMenuHelpScreen.InputMode.Keyboard)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        string longest = KeyNames.All.Select(KeyNames.GetName).OrderByDescending(n => n.Length).First();
        int old = Setting.language;
        try
        {
            var pack = Pack(language);
            string CaptionOf(string a) => pack.GetScreenText(11, HelpPageLayout.KeyRowFirst + Array.IndexOf(HelpPageLayout.KeyActions, a));
            var faults = new List<string>();
            var lines = new List<HelpLine>();
            foreach (var (t, p) in Pages())
            {
                string page = GameMenuHelpScreen.PageName(t, p);
                string body = GameMenuHelpScreen.FillInputs(
                    pack.GetScreenText(11, GameMenuHelpScreen.WordsRow(pack, GameMenuHelpScreen.EntryRows[t][p], inputs)), pack, inputs,
                    a => longestKey ? longest : a == "Menu" ? "Esc" : KeyConfig.DefaultNames[KeyConfig.SlotOf(a)], new System.Text.StringBuilder());
                string? heading = t > 2 ? pack.GetScreenText(11, GameMenuHelpScreen.EntryRows[t][p]) : null;
                // The keyboard's pictures put the badges where this language's labels go; the gamepad's and the touch
                // screen's where the English ones go.
                var badgeLangs = inputs == GameMenuHelpScreen.InputMode.Keyboard ? new[] { language, 1 }.Distinct() : new[] { 1 };
                foreach (int badgeLang in badgeLangs)
                {
                    lines.Clear();
                    if (!HelpPageLayout.LayPage(heading, body, language, badgeLang, measurer, page, lines, CaptionOf))
                        faults.Add($"{page}: the words do not all fit: last line \"{lines.LastOrDefault().Text}\"");
                    var badges = HelpPageLayout.Badges(page, badgeLang).ToArray();
                    // Each badge stands beside the words saying what its key does, on their line, and no other words
                    // share that line.
                    var captions = lines.Where(l => l.Caption is not null).ToList();
                    foreach (var (_, action, x, y) in HelpPageLayout.PageBadges.Where(k => k.Page == page && page != GameMenuHelpScreen.KeysPage))
                    {
                        var (lx, ly) = HelpPageLayout.LabelAt(x[badgeLang], y[badgeLang]);
                        var badge = HelpPageLayout.Badge(lx, ly);
                        var c = captions.SingleOrDefault(l => l.Caption == action);
                        if (c.Text is null) { faults.Add($"{page}: the {action} badge has no words beside it"); continue; }
                        if (c.Text != CaptionOf(action)) faults.Add($"{page}: the {action} badge is captioned \"{c.Text}\"");
                        float w = measurer.MeasureWidth(c.Text, c.Size), h = measurer.LineHeight(c.Size);
                        float gap = c.X > badge.X ? c.X - badge.Right : badge.X - (c.X + w);
                        if (gap < 0f || gap > HelpPageLayout.BadgeMargin + 4f)
                            faults.Add($"{page}: \"{c.Text}\" stands {gap:0} px from its badge");
                        if (MathF.Abs(c.Y + h / 2f - (badge.Y + badge.Height / 2f)) > 6f)
                            faults.Add($"{page}: \"{c.Text}\" is not on its badge's line");
                        if (c.X < 0f || c.X + w > HelpPageLayout.PageWidth)
                            faults.Add($"{page}: \"{c.Text}\" runs off the page");
                        var picture = HelpPageLayout.PictureBox(page);
                        if (c.X < picture.Right && picture.X < c.X + w && c.Y < picture.Bottom && picture.Y < c.Y + h)
                            faults.Add($"{page}: \"{c.Text}\" is written over the picture");
                        foreach (var l in lines.Where(l => l.Caption is null && l.Size == HelpPageLayout.FontSize))
                            if (l.Y < badge.Bottom && badge.Y < l.Y + measurer.LineHeight(l.Size))
                                faults.Add($"{page}: \"{l.Text}\" shares the line of the {action} badge");
                    }
                    lines.RemoveAll(l => l.Caption is not null);
                    for (int i = 0; i < lines.Count; i++)
                    {
                        var l = lines[i];
                        float w = measurer.MeasureWidth(l.Text, l.Size);
                        if (w > l.MaxWidth + 0.5f) faults.Add($"{page}: \"{l.Text}\" is {w:0} px wide in a line of {l.MaxWidth:0}");
                        var ink = new RectF(l.X, l.Y, w, measurer.LineHeight(l.Size));
                        if (ink.Right > HelpPageLayout.TextBox.Right + 0.5f || ink.Bottom > HelpPageLayout.TextBox.Bottom + 0.5f)
                            faults.Add($"{page}: \"{l.Text}\" runs out of the column");
                        foreach (var b in badges)
                            if (ink.X < b.Right && b.X < ink.Right && ink.Y < b.Bottom && b.Y < ink.Bottom)
                                faults.Add($"{page}: \"{l.Text}\" is written over a key badge");
                        if (l.Size < 20f) faults.Add($"{page}: \"{l.Text}\" is smaller than a reader can read");
                        if (language != 1 && i > 0 && lines[i - 1].Text.Length > 0 && l.Text.Length > 0
                            && IsLatin(lines[i - 1].Text[^1]) && IsLatin(l.Text[0]))
                            faults.Add($"{page}: a Latin word is broken between \"{lines[i - 1].Text}\" and \"{l.Text}\"");
                        // Within a paragraph (the next line one line height down) no katakana word is parted, and
                        // no paragraph ends on a line of a syllable or two.
                        bool sameParagraph = i > 0 && lines[i - 1].Size == l.Size
                            && MathF.Abs(l.Y - lines[i - 1].Y - HelpPageLayout.LineHeight(measurer)) < 1f;
                        bool lastOfParagraph = l.Size == HelpPageLayout.FontSize && (i == lines.Count - 1
                            || MathF.Abs(lines[i + 1].Y - l.Y - HelpPageLayout.LineHeight(measurer)) >= 1f);
                        if (language != 1 && sameParagraph && lines[i - 1].Text.Length > 0 && l.Text.Length > 0
                            && IsKana(lines[i - 1].Text[^1]) && IsKana(l.Text[0]))
                            faults.Add($"{page}: a katakana word is broken between \"{lines[i - 1].Text}\" and \"{l.Text}\"");
                        if (language != 1 && lastOfParagraph && i > 0 && sameParagraph && l.Text.TrimEnd('。', '、', '」', '）', '！', '？').Length <= 2)
                            faults.Add($"{page}: the line \"{l.Text}\" holds only a syllable or two and its mark");
                    }
                    // Every word of the page is written, whole: the lines read back as the text.
                    string Squeeze(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != HelpPageLayout.BreakMark).ToArray());
                    string laid = Squeeze(string.Concat(lines.Select(x => x.Text)));
                    if (laid != Squeeze((heading ?? "") + body)) faults.Add($"{page}: the laid lines do not read as the page's words");
                    if (language == 1)
                    {
                        var words = body.Split(new[] { ' ', '\n' }, StringSplitOptions.RemoveEmptyEntries).ToHashSet();
                        foreach (var l in lines.Skip(heading is null ? 0 : 1))
                            foreach (var word in l.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                                if (!words.Contains(word)) faults.Add($"{page}: \"{word}\" is part of a word cut in two");
                    }
                }
            }
            // The keys page: what each key does, left of its badge, and the skip chord in its own box.
            foreach (var action in HelpPageLayout.KeyActions)
            {
                string words = pack.GetScreenText(11, HelpPageLayout.KeyRowFirst + Array.IndexOf(HelpPageLayout.KeyActions, action));
                foreach (int badgeLang in new[] { language, 1 })
                {
                    Assert.True(HelpPageLayout.KeysRowAt(action, badgeLang, out float x, out float y), "the keys page has no row for " + action);
                    var (lx, ly) = HelpPageLayout.LabelAt(x, y);
                    float room = HelpPageLayout.Badge(lx, ly).X - 14f - HelpPageLayout.TextBox.X;
                    float w = measurer.MeasureWidth(words, HelpPageLayout.FontSize);
                    if (w > room) faults.Add($"keys page: \"{words}\" is {w:0} px wide beside a badge {room:0} px away");
                }
            }
            lines.Clear();
            string chord = Util.FillPlaceholders(pack.GetScreenText(11, GameMenuHelpScreen.SkipChordRow), longestKey ? longest : "Z");
            if (!HelpPageLayout.Lay(chord, language, measurer, HelpPageLayout.ChordBox, Array.Empty<RectF>(), lines))
                faults.Add($"keys page: the skip chord \"{chord}\" does not fit its box");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Setting.language = old; }
    }
}
