using System.Text;
using System.Text.RegularExpressions;
using Loopship.Core;

namespace Loopship.TextGen;

/// <summary>
/// Sets the Japanese and Chinese lines of the message window by hand-placed line breaks: a part of a line (the text
/// between two of the table's breaks) that the window would wrap with the longest name in its placeholders is broken
/// in the table between two phrases, each line filled as far as the window's 31 characters allow with that name, no
/// line opening with a closing mark or a small kana, no name or katakana word parted, and the last line holding at
/// least three characters besides its closing marks with the shortest name. A table break inside a phrase, or one
/// that leaves a sentence's last two characters alone, is taken out and the part set again. Parts that fit are left
/// as written, so a second run changes nothing, and a run after the words change sets only what then wraps. The same
/// run marks the phrases of the help pages' words (see HelpPhrases).
///   dotnet run --project tools/Loopship.TextGen -- --set-lines
/// </summary>
public static partial class LineSetter
{
    /// <summary>The message window's characters a line in Japanese and Chinese.</summary>
    public const int Width = 31;

    /// <summary>The message window's lines.</summary>
    public const int Lines = 3;

    /// <summary>The longest and shortest name a placeholder takes.</summary>
    public const int LongestName = 6, ShortestName = 1;

    /// <summary>Marks that may not open a line: those the breaker keeps from a line's start, and the full-width
    /// closing ones it lets through.</summary>
    public const string Closing = TextArea.kinsoku_first + "？！）」』】〕，：；";

    /// <summary>Marks after which a sentence has ended.</summary>
    private const string SentenceEnd = "。！？!?…」』）】";

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>The keys of spoken lines in the character sources (the people's profile texts, names and forms of
    /// address are not shown in the message window).</summary>
    [GeneratedRegex(@"^(t_|p\d)")]
    private static partial Regex Spoken();

    public static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC' or >= '\u31F0' and <= '\u31FF';

    /// <summary>What the run did: the parts it set, and those to reword by hand: set only by breaking inside a phrase,
    /// or into more lines than the window holds.</summary>
    public sealed class Report
    {
        public readonly List<string> Set = [];
        public readonly List<string> Poor = [];
    }

    /// <summary>Sets every Japanese and Chinese cell of the scene tables and every Japanese and Chinese spoken line
    /// below the repository root, writing back the files it changes.</summary>
    public static Report Run(string repoRoot)
    {
        var report = new Report();
        var seg = new[] { PhraseSegmenter.For(repoRoot, 0), null, PhraseSegmenter.For(repoRoot, 2) };
        string tables = Path.Combine(repoRoot, SheetTextGenerator.SourceDir);
        var own = OwnWindowRows(repoRoot);
        foreach (string dir in Directory.GetDirectories(tables, "Entity_Scenario*").Order(StringComparer.Ordinal))
            foreach (string file in Directory.GetFiles(dir, "*.tsv").Order(StringComparer.Ordinal))
            {
                var lines = File.ReadAllLines(file);
                bool changed = false;
                for (int i = 0; i < lines.Length; i++)
                {
                    if (lines[i].StartsWith('#') || lines[i].StartsWith('@')) continue;
                    var cells = lines[i].Split('\t');
                    string sheet = Path.GetFileName(file).Split('.')[0].TrimStart('0');
                    if (own.Contains($"{Path.GetFileName(dir)} {(sheet.Length == 0 ? "0" : sheet)}:{cells[0]}")) continue;
                    for (int lang = 0; lang <= 2; lang += 2)
                    {
                        int col = lang == 0 ? 2 : 3;
                        if (cells.Length <= col || cells[col].Length == 0) continue;
                        string set = SetCell(cells[col], lang, seg[lang]!, $"{Path.GetFileName(dir)}/{Path.GetFileName(file)}:{i + 1} {(lang == 0 ? "ja" : "zh")}", report);
                        if (set != cells[col]) { cells[col] = set; changed = true; }
                    }
                    lines[i] = string.Join('\t', cells);
                }
                if (changed) File.WriteAllText(file, string.Join("\n", lines) + "\n");
            }
        foreach (string name in new[] { "lines.txt", "people.txt" })
        {
            string chara = Path.Combine(repoRoot, CharaTextGenerator.TemplateDir, name);
            var text = File.ReadAllLines(chara);
            bool any = false;
            for (int i = 0; i < text.Length; i++)
            {
                int eq = text[i].IndexOf(" = ", StringComparison.Ordinal);
                if (eq < 0 || text[i].StartsWith('#')) continue;
                string key = text[i][..eq].Trim();
                int lang = key.EndsWith("#ja", StringComparison.Ordinal) ? 0 : key.EndsWith("#zh", StringComparison.Ordinal) ? 2 : -1;
                if (lang < 0 || !Spoken().IsMatch(key)) continue;
                string cell = text[i][(eq + 3)..];
                string set = SetCell(cell, lang, seg[lang]!, $"{name}:{i + 1} {key}", report);
                if (set != cell) { text[i] = text[i][..(eq + 3)] + set; any = true; }
            }
            if (any) File.WriteAllText(chara, string.Join("\n", text) + "\n");
        }
        // The help pages break their own lines where the page is shown: their phrases are marked instead.
        HelpPhrases.Run(repoRoot, report);
        return report;
    }

    /// <summary>The list of the scene rows shown in a window of their own (the dialogs, set by their authors for
    /// it), which the setter leaves alone: "table sheet:row" a line, in Phrases/own-window-rows.txt.</summary>
    public static HashSet<string> OwnWindowRows(string repoRoot) =>
        File.ReadAllLines(Path.Combine(repoRoot, PhraseSegmenter.ModelDir, "own-window-rows.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal);

    /// <summary>A cell as written (its breaks the two characters backslash and n) set for the window.</summary>
    public static string SetCell(string cell, int lang, PhraseSegmenter seg, string where, Report? report = null)
    {
        if (cell.Contains('<') || cell.Contains("\\\"", StringComparison.Ordinal) || cell.Contains('|')) return cell;
        var parts = cell.Split("\\n").ToList();
        // A text of more lines than the window holds is a page set line by line (the staff roll's), not the window's.
        if (parts.Count > Lines) return cell;
        // A table break inside a phrase, or before a sentence's last one or two characters, is taken out.
        for (int k = parts.Count - 1; k > 0; k--)
        {
            string prev = parts[k - 1], cur = parts[k];
            if (prev.Length == 0 || cur.Length == 0) continue;
            bool inPhrase = !seg.BoundariesOf(prev + cur, lang).Contains(prev.Length);
            bool shortTail = !SentenceEnd.Contains(prev[^1]) && Letters(cur, ShortestName) <= 2;
            if (inPhrase || shortTail)
            {
                parts[k - 1] = prev + cur;
                parts.RemoveAt(k);
            }
        }
        var result = new List<string>();
        foreach (string part in parts)
        {
            if (!Wraps(part, lang)) { result.Add(part); continue; }
            var lines = SetPart(part, lang, seg, out bool poor);
            report?.Set.Add($"{where}: {string.Join(" / ", lines)}");
            if (poor) report?.Poor.Add($"{where}: {string.Join(" / ", lines)}");
            result.AddRange(lines);
        }
        if (result.Count > Lines && report is not null && !parts.All(p => !Wraps(p, lang)))
            report.Poor.Add($"{where}: {result.Count} lines, more than the window holds: {string.Join(" / ", result)}");
        return string.Join("\\n", result);
    }

    /// <summary>The part with a name of <paramref name="n"/> letters in each placeholder.</summary>
    public static string Fill(string part, int n) => Slot().Replace(part, new string('Ｗ', n));

    /// <summary>Whether the window wraps the part with a name of some length in its placeholders.</summary>
    public static bool Wraps(string part, int lang)
    {
        for (int n = ShortestName; n <= LongestName; n++)
            if (TextArea.BreakLines(Fill(part, n), Width, 99, lang).Count > 1) return true;
        return false;
    }

    /// <summary>The letters of a text: its characters besides its marks and blanks, a placeholder counting as
    /// <paramref name="name"/> letters.</summary>
    public static int Letters(string text, int name)
    {
        int count = 0;
        string filled = Fill(text, name);
        foreach (char c in filled)
            if (char.IsLetterOrDigit(c)) count++;
        return count;
    }

    /// <summary>
    /// Breaks one part into lines at phrase boundaries: the fewest lines, and of those the lines filled furthest, a
    /// break after a sentence's end or a comma taken before a fuller line (see LineCost); no line longer than the
    /// window with the longest name, none opening with a closing mark or a small kana, no name or katakana word
    /// parted, the last line at least three letters long. An ideographic space at a break is dropped. Where no such
    /// setting is found the phrase boundaries are let go (<paramref name="poor"/>), to be reworded by hand.
    /// </summary>
    public static List<string> SetPart(string part, int lang, PhraseSegmenter seg, out bool poor)
    {
        var phrases = seg.BoundariesOf(part, lang);
        var best = Solve(part, i => phrases.Contains(i) || (i > 0 && part[i - 1] == '　') || (i < part.Length && part[i] == '　'));
        poor = best is null;
        best ??= Solve(part, _ => true);
        if (best is null) return [part];
        return best;
    }

    private static List<string>? Solve(string part, Func<int, bool> phrase)
    {
        int n = part.Length;
        var slots = Slot().Matches(part).Select(m => (m.Index, m.Length)).ToList();
        bool InSlot(int i) => slots.Any(s => i > s.Index && i < s.Index + s.Length);
        bool IsSlotAt(int i) => slots.Any(s => s.Index == i);
        bool IsSlotEnd(int i) => slots.Any(s => s.Index + s.Length == i);
        // Where a break may fall: between two characters, not in a name or a katakana word, not before a closing mark
        // nor after an opening one.
        bool Can(int i)
        {
            if (i <= 0 || i >= n || InSlot(i) || !phrase(i)) return false;
            char before = part[i - 1], after = part[i];
            if (after == '　') return false; // the break goes after the space
            if (Closing.Contains(after) && !IsSlotAt(i)) return false;
            // An opening mark stays with what it opens; an ellipsis or a dash may end a line, not part its pair.
            if (TextArea.kinsoku_last.Contains(before) && !IsSlotEnd(i) && !("…‥—".Contains(before) && after != before)) return false;
            if (IsKatakana(before) && IsKatakana(after) && !IsSlotAt(i) && !IsSlotEnd(i)) return false;
            return true;
        }
        string Line(int a, int b)
        {
            string s = part[a..b];
            return s.EndsWith('　') ? s[..^1] : s;
        }
        int Length(string s) => Fill(s, LongestName).Length;
        // best[a]: the fewest lines part[a..] takes, and of those the setting of least cost.
        var best = new (List<string> Lines, int Cost)?[n + 1];
        best[n] = ([], 0);
        for (int a = n - 1; a >= 0; a--)
        {
            if (a > 0 && !Can(a)) continue;
            (List<string> Lines, int Cost)? found = null;
            for (int b = a + 1; b <= n; b++)
            {
                if (b < n && !Can(b)) continue;
                string line = Line(a, b);
                int len = Length(line);
                if (len > Width) break;
                int letters = Letters(line, ShortestName);
                if (b == n && a > 0 && letters <= 2) continue;
                if (best[b] is not { } rest) continue;
                int cost = rest.Cost + (b == n ? (a > 0 && letters < 6 ? 2 * (6 - letters) : 0) : LineCost(line, len, letters));
                var lines = new List<string>(rest.Lines.Count + 1) { line };
                lines.AddRange(rest.Lines);
                if (found is not { } f || lines.Count < f.Lines.Count || (lines.Count == f.Lines.Count && cost < f.Cost))
                    found = (lines, cost);
            }
            if (found is { } g) best[a] = g;
        }
        return best[0]?.Lines;
    }

    /// <summary>What a line that is not the part's last costs: the room it leaves, less twenty-four when it ends a
    /// sentence and twelve when it ends on a comma, a colon or a dash, more six when it ends between two phrases with no mark, and
    /// more for a line of fewer than eight letters.</summary>
    private static int LineCost(string line, int len, int letters)
    {
        int cost = Width - len;
        string end = line.TrimEnd('」', '』', '）', '】', '”', '’');
        if (end.Length > 0 && "。！？!?…".Contains(end[^1])) cost -= 24;
        else if (end.Length > 0 && "、，：；—".Contains(end[^1])) cost -= 12;
        else cost += 6;
        if (letters < 8) cost += 2 * (8 - letters);
        return cost;
    }

}
