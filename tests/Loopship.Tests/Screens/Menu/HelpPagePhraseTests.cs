using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;
using Mode = Loopship.Screens.Menu.GameMenuHelpScreen.InputMode;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// The help pages' Japanese and Chinese lines break between phrases. Every page is laid out as the screen lays it,
/// with the pack's fonts, round its key badges, in every input mode, with the keys as bound by default and with the
/// longest name a key has: each break between two lines of a paragraph falls between two phrases of the words as the
/// text tool's segmenter finds them (an input counts as one phrase of what it is written as), unless the phrase is
/// wider than its line; no break falls inside a word the segmenter finds (in Japanese a phrase MeCab finds), nor
/// does a Chinese line open with 地 or 得; and no break mark is written.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HelpPagePhraseTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    public static TheoryData<int, Mode, bool> Cases()
    {
        var data = new TheoryData<int, Mode, bool>();
        foreach (int lang in new[] { 0, 2 })
        {
            data.Add(lang, Mode.Keyboard, false);
            data.Add(lang, Mode.Keyboard, true);
            data.Add(lang, Mode.Gamepad, false);
            data.Add(lang, Mode.Touch, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_page_breaks_its_lines_between_phrases(int lang, Mode inputs, bool longestKey)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        string longest = KeyNames.All.Select(KeyNames.GetName).OrderByDescending(n => n.Length).First();
        string KeyName(string a) => longestKey ? longest : a == "Menu" ? "Esc" : KeyConfig.DefaultNames[KeyConfig.SlotOf(a)];
        var seg = PhraseSegmenter.For(Root, lang);
        int old = Setting.language;
        try
        {
            Setting.language = lang;
            var pack = new ResourceManager();
            pack.LoadTextTables();
            string CaptionOf(string a) => pack.GetScreenText(11, HelpPageLayout.KeyRowFirst + Array.IndexOf(HelpPageLayout.KeyActions, a));
            var faults = new List<string>();
            var lines = new List<HelpLine>();
            int pages = 0;
            for (int t = 0; t < GameMenuHelpScreen.Topics; t++)
                for (int p = 0; p < GameMenuHelpScreen.EntryRows[t].Length; p++)
                {
                    string page = GameMenuHelpScreen.PageName(t, p);
                    string words = pack.GetScreenText(11, GameMenuHelpScreen.WordsRow(pack, GameMenuHelpScreen.EntryRows[t][p], inputs));
                    string Fill(string s) => GameMenuHelpScreen.FillInputs(s, pack, inputs, KeyName, new StringBuilder());
                    string? heading = t > 2 ? pack.GetScreenText(11, GameMenuHelpScreen.EntryRows[t][p]) : null;
                    var badgeLangs = inputs == Mode.Keyboard ? new[] { lang, 1 }.Distinct() : new[] { 1 };
                    foreach (int badgeLang in badgeLangs)
                    {
                        lines.Clear();
                        HelpPageLayout.LayPage(heading, Fill(words), lang, badgeLang, measurer, page, lines, CaptionOf);
                        lines.RemoveAll(l => l.Caption is not null || l.Size != HelpPageLayout.FontSize);
                        Check(page, words, Fill, lines, lang, seg, measurer, faults);
                    }
                    pages++;
                }
            // The skip chord under the keys page's keys, in its own box.
            if (inputs == Mode.Keyboard)
            {
                string chord = pack.GetScreenText(11, GameMenuHelpScreen.SkipChordRow);
                string FillKey(string s) => Util.FillPlaceholders(s, KeyName("Cancel"));
                lines.Clear();
                HelpPageLayout.Lay(FillKey(chord), lang, measurer, HelpPageLayout.ChordBox, Array.Empty<RectF>(), lines);
                Check("the skip chord", chord, FillKey, lines, lang, seg, measurer, faults);
            }
            Assert.True(pages >= 47, "only " + pages + " pages were laid");
            Assert.True(faults.Count == 0, $"{faults.Count} breaks inside a phrase:\n" + string.Join("\n", faults));
        }
        finally { Setting.language = old; }
    }

    /// <summary>Walks the laid lines of a text through its words, paragraph by paragraph, and lists each break that falls
    /// inside a phrase no wider than its line ("前／後" at the break).</summary>
    private static void Check(string page, string template, Func<string, string> fill, List<HelpLine> lines, int lang,
        PhraseSegmenter seg, ITextMeasurer measurer, List<string> faults)
    {
        int line = 0;
        foreach (string para in template.Replace(HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal).Split('\n'))
        {
            if (para.Trim().Length == 0) continue;
            var phrases = HelpPhrases.BoundariesOf(para, lang, seg);
            // The paragraph as written on the page, and for each of its characters its place in the words (-1 inside
            // an input after its first character).
            var text = new StringBuilder();
            var place = new List<int>();
            int from = 0;
            foreach (System.Text.RegularExpressions.Match m in HelpPhrases.Input().Matches(para))
            {
                for (int k = from; k < m.Index; k++) { text.Append(para[k]); place.Add(k); }
                string input = fill(m.Value);
                for (int k = 0; k < input.Length; k++) { text.Append(input[k]); place.Add(k == 0 ? m.Index : -1); }
                from = m.Index + m.Length;
            }
            for (int k = from; k < para.Length; k++) { text.Append(para[k]); place.Add(k); }
            string written = text.ToString();
            var between = new List<int> { 0 };
            for (int i = 1; i < written.Length; i++) if (place[i] >= 0 && phrases.Contains(place[i])) between.Add(i);
            between.Add(written.Length);
            int at = 0;
            while (at < written.Length && written[at] == ' ') at++;
            int firstLine = line;
            while (at < written.Length)
            {
                if (line >= lines.Count) { faults.Add($"{page}: \"{written[at..]}\" is not laid"); return; }
                var l = lines[line++];
                if (l.Text.Contains(HelpPageLayout.BreakMark)) faults.Add($"{page}: a break mark is written in \"{l.Text}\"");
                string shown = l.Text.Replace(HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal);
                if (!written.AsSpan(at).StartsWith(shown, StringComparison.Ordinal))
                {
                    faults.Add($"{page}: the line \"{shown}\" does not read on from \"{written[..at]}\"");
                    return;
                }
                at += shown.Length;
                bool blank = at < written.Length && written[at] == ' ';
                while (at < written.Length && written[at] == ' ') at++;
                if (at >= written.Length || blank || between.Contains(at)) continue;
                int start = between.Last(b => b < at), end = between.First(b => b > at);
                if (measurer.MeasureWidth(written.AsSpan(start, end - start), l.Size) > l.MaxWidth) continue;
                faults.Add($"{page}: 「{written[start..at]}／{written[at..end]}」 ({shown})");
            }
            // No break inside a word the segmenter finds (in Japanese a phrase), no Chinese line opening with 地 or 得;
            // the inputs as written read as names.
            if (line - firstLine > 1)
            {
                var laid = lines.GetRange(firstLine, line - firstLine).Select(l => l.Text).ToList();
                string shownText = string.Concat(laid.Select(Content.WordBreaks.Clean));
                var inputs = new List<(int At, int Length)>();
                foreach (string input in HelpPhrases.Input().Matches(para).Select(m => fill(m.Value)).Where(v => v.Length > 0).Distinct())
                    for (int i = shownText.IndexOf(input, StringComparison.Ordinal); i >= 0; i = shownText.IndexOf(input, i + 1, StringComparison.Ordinal))
                        if (!inputs.Exists(s => i < s.At + s.Length && s.At < i + input.Length)) inputs.Add((i, input.Length));
                foreach (string f in Content.WordBreaks.Find(laid, inputs, lang)) faults.Add($"{page}: {f}: {string.Join(" / ", laid)}");
            }
        }
    }
}
