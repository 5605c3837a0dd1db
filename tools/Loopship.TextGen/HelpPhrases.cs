using System.Text;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Screens.Menu;

namespace Loopship.TextGen;

/// <summary>
/// Marks the phrases of the help pages' Japanese and Chinese words. A page's column is as wide as its key badges and the
/// bound keys' names leave it, so its lines are broken when the page is shown, not in the table: the table carries a
/// break mark (<see cref="HelpPageLayout.BreakMark"/>) between every two phrases of the words, and the page breaks its
/// lines only at those. The phrases are the segmenter's, with an input mark ("{Speak}", "{do:Speak}") or a key's
/// placeholder read as a key's name or its pressing; no mark goes where a line may not break (before a closing mark,
/// after an opening one), inside a katakana or Latin word, or inside a short quoted name (a command such as
/// 「嘘を暴く」), nor between two characters that the model leaves each alone in a row. The marks are taken out and
/// written again on each run, so a run changes nothing unless the words changed. The line setter runs it (<c>--set-lines</c>).
/// </summary>
public static partial class HelpPhrases
{
    public const char Mark = HelpPageLayout.BreakMark;

    /// <summary>The help sheet, its source files <c>11.*.tsv</c> of the screen-text table.</summary>
    public const string Table = "Entity_ScreenText";
    public const int Sheet = 11;

    /// <summary>The rows of the help sheet that a page lays into its column: the words of every page, in each mode
    /// they have words of their own for, and the skip chord.</summary>
    public static SortedSet<int> Rows()
    {
        var rows = new SortedSet<int> { GameMenuHelpScreen.SkipChordRow };
        foreach (int[] topic in GameMenuHelpScreen.EntryRows)
            foreach (int entry in topic)
            {
                rows.Add(entry + HelpPageLayout.BodyRowOffset);
                rows.Add(entry + HelpPageLayout.PadWordsOffset);
                rows.Add(entry + HelpPageLayout.TouchWordsOffset);
            }
        return rows;
    }

    /// <summary>An input mark or a key's placeholder.</summary>
    [GeneratedRegex(@"\{(do:)?[A-Za-z]+\}|\{\d\}")]
    public static partial Regex Input();

    /// <summary>What an input mark reads as while the phrases are found: a key's name, or the pressing of it.</summary>
    private static string StandIn(Match m, int lang)
    {
        bool doing = m.Value.StartsWith("{do:", StringComparison.Ordinal);
        return lang == 2 ? (doing ? "按确定键" : "确定键") : (doing ? "決定キーを押す" : "決定キー");
    }

    private static bool IsOpening(char c) => c is '「' or '『' or '“' or '（';
    private static bool IsClosing(char c) => c is '」' or '』' or '”' or '）';

    /// <summary>The longest quoted name kept whole, its marks included.</summary>
    private const int LongestQuote = 12;

    /// <summary>The places (1 … length − 1) between two phrases of a paragraph of a help page (no break marks, no line
    /// feeds) where its line may break: position k is before character k, an input mark counting as its characters.</summary>
    public static SortedSet<int> BoundariesOf(string paragraph, int lang, PhraseSegmenter seg)
    {
        var inputs = Input().Matches(paragraph);
        bool InInput(int i)
        {
            foreach (Match m in inputs) if (i > m.Index && i < m.Index + m.Length) return true;
            return false;
        }
        // Where a short quoted name runs, opening mark to closing mark.
        var quotes = new List<(int Open, int Close)>();
        for (int i = 0; i < paragraph.Length; i++)
        {
            if (!IsOpening(paragraph[i]) || paragraph[i] == '（') continue;
            int close = -1;
            for (int j = i + 1; j < paragraph.Length && j - i < LongestQuote; j++)
                if (IsClosing(paragraph[j])) { close = j; break; }
                else if (IsOpening(paragraph[j])) break;
            if (close > 0) quotes.Add((i, close));
        }
        var set = new SortedSet<int>();
        foreach (int b in seg.BoundariesOf(paragraph, lang, Input(), m => StandIn(m, lang)))
        {
            if (b <= 0 || b >= paragraph.Length || InInput(b)) continue;
            char before = paragraph[b - 1], after = paragraph[b];
            if (after == ' ' || before == ' ') continue;
            if (LineSetter.Closing.Contains(after) || TextArea.kinsoku_last.Contains(before)) continue;
            if (LineSetter.IsKatakana(before) && LineSetter.IsKatakana(after)) continue;
            if (LineBreaker.IsLatinWordChar(before) && LineBreaker.IsLatinWordChar(after)) continue;
            if (quotes.Exists(q => b > q.Open && b <= q.Close)) continue;
            set.Add(b);
        }
        PhraseSegmenter.JoinSingles(set, paragraph.Length);
        return set;
    }

    /// <summary>A help page's cell as written (its paragraphs parted by the two characters backslash and n) with a
    /// break mark between every two of its phrases, and nowhere else.</summary>
    public static string MarkCell(string cell, int lang, PhraseSegmenter seg)
    {
        var parts = cell.Replace(Mark.ToString(), "", StringComparison.Ordinal).Split("\\n");
        var sb = new StringBuilder(cell.Length + 64);
        for (int p = 0; p < parts.Length; p++)
        {
            if (p > 0) sb.Append("\\n");
            string part = parts[p];
            var marks = BoundariesOf(part, lang, seg);
            for (int i = 0; i < part.Length; i++)
            {
                if (marks.Contains(i)) sb.Append(Mark);
                sb.Append(part[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>Marks the Japanese and Chinese words of every help page row below the repository root, writing back the
    /// files it changes; each row it marks anew goes into the report with its phrases parted by " / ".</summary>
    public static void Run(string repoRoot, LineSetter.Report report)
    {
        var seg = new[] { PhraseSegmenter.For(repoRoot, 0), null, PhraseSegmenter.For(repoRoot, 2) };
        var rows = Rows();
        string dir = Path.Combine(repoRoot, SheetTextGenerator.SourceDir, Table);
        foreach (string file in Directory.GetFiles(dir, $"{Sheet:00}.*.tsv").Order(StringComparer.Ordinal))
        {
            var lines = File.ReadAllLines(file);
            bool changed = false;
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith('#') || lines[i].StartsWith('@')) continue;
                var cells = lines[i].Split('\t');
                if (!int.TryParse(cells[0], out int row) || !rows.Contains(row)) continue;
                for (int lang = 0; lang <= 2; lang += 2)
                {
                    int col = lang == 0 ? 2 : 3;
                    if (cells.Length <= col || cells[col].Length == 0) continue;
                    string marked = MarkCell(cells[col], lang, seg[lang]!);
                    if (marked == cells[col]) continue;
                    cells[col] = marked;
                    changed = true;
                    report.Set.Add($"{Table}/{Path.GetFileName(file)}:{i + 1} {(lang == 0 ? "ja" : "zh")}: {marked.Replace(Mark.ToString(), " / ", StringComparison.Ordinal)}");
                }
                lines[i] = string.Join('\t', cells);
            }
            if (changed) File.WriteAllText(file, string.Join("\n", lines) + "\n");
        }
    }
}
