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
    public const string Closing = PhraseLines.Closing;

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
        // The Japanese phrases as MeCab parts them, written anew first: the setter and the tests read that file.
        JapaneseWords.Refresh(repoRoot);
        var seg = new[] { PhraseSegmenter.For(repoRoot, 0), null, PhraseSegmenter.For(repoRoot, 2) };
        string tables = Path.Combine(repoRoot, SheetTextGenerator.SourceDir);
        var own = OwnWindowRows(repoRoot);
        var assembled = AssembledLines(repoRoot);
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
                    string place = $"{Path.GetFileName(dir)} {(sheet.Length == 0 ? "0" : sheet)}:{cells[0]}";
                    // A dialog is left as written, unless the game puts it together (then it is marked, as the
                    // dialog's box sets marked texts too).
                    if (own.Contains(place) && !assembled.Contains(place)) continue;
                    for (int lang = 0; lang <= 2; lang += 2)
                    {
                        int col = lang == 0 ? 2 : 3;
                        if (cells.Length <= col || cells[col].Length == 0) continue;
                        string set = SetRow(place, cells[col], lang, seg[lang]!, assembled,
                            $"{Path.GetFileName(dir)}/{Path.GetFileName(file)}:{i + 1} {(lang == 0 ? "ja" : "zh")}", report);
                        if (set != cells[col]) { cells[col] = set; changed = true; }
                    }
                    lines[i] = string.Join('\t', cells);
                }
                if (changed) File.WriteAllText(file, string.Join("\n", lines) + "\n");
            }
        foreach (string file in Directory.GetFiles(Path.Combine(tables, HelpPhrases.Table), "*.tsv").Order(StringComparer.Ordinal))
        {
            var lines = File.ReadAllLines(file);
            bool changed = false;
            string sheet = Path.GetFileName(file).Split('.')[0].TrimStart('0');
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith('#') || lines[i].StartsWith('@')) continue;
                var cells = lines[i].Split('\t');
                string place = $"{HelpPhrases.Table} {(sheet.Length == 0 ? "0" : sheet)}:{cells[0]}";
                if (!assembled.Contains(place)) continue;
                for (int col = 2; col <= 3 && col < cells.Length; col++)
                {
                    if (cells[col].Length == 0) continue;
                    string set = SetRow(place, cells[col], col == 2 ? 0 : 2, seg[col == 2 ? 0 : 2]!, assembled);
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
                string set = SetLine(key, cell, lang, seg[lang]!, assembled, $"{name}:{i + 1} {key}", report);
                if (set != cell) { text[i] = text[i][..(eq + 3)] + set; any = true; }
            }
            if (any) File.WriteAllText(chara, string.Join("\n", text) + "\n");
        }
        // The help pages break their own lines where the page is shown: their phrases are marked instead.
        HelpPhrases.Run(repoRoot, report);
        return report;
    }

    /// <summary>The field of a character line's key ("t_uranai_f.0@soft#ja" is t_uranai_f).</summary>
    public static string FieldOf(string key)
    {
        int end = key.IndexOfAny(['.', '@', '~', '#']);
        return end < 0 ? key : key[..end];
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

    /// <summary>Whether a part may break before character <paramref name="i"/>: between two phrases
    /// (<paramref name="phrase"/>), not inside a name's placeholder, before a closing mark (a name may follow one),
    /// after an opening one, or inside a katakana word (a name's edge may touch one), by the marks' rules of
    /// <see cref="PhraseLines.MayBreak"/>.</summary>
    public static bool CanBreak(string part, int i, Func<int, bool> phrase)
    {
        int n = part.Length;
        if (i <= 0 || i >= n || !phrase(i)) return false;
        bool InSlot = false, IsSlotAt = false, IsSlotEnd = false;
        foreach (Match m in Slot().Matches(part))
        {
            if (i > m.Index && i < m.Index + m.Length) InSlot = true;
            if (m.Index == i) IsSlotAt = true;
            if (m.Index + m.Length == i) IsSlotEnd = true;
        }
        if (InSlot) return false;
        char before = part[i - 1], after = part[i];
        if (after == '　') return false; // the break goes after the space
        if (Closing.Contains(after) && !IsSlotAt) return false;
        // An opening mark stays with what it opens; an ellipsis or a dash may end a line, not part its pair.
        if (TextArea.kinsoku_last.Contains(before) && !IsSlotEnd && !("…‥—".Contains(before) && after != before)) return false;
        if (IsKatakana(before) && IsKatakana(after) && !IsSlotAt && !IsSlotEnd) return false;
        return true;
    }

    private static List<string>? Solve(string part, Func<int, bool> phrase)
        => PhraseLines.Solve(part, i => CanBreak(part, i, phrase), line => Fill(line, LongestName).Length <= Width,
            line => Fill(line, LongestName).Length, line => Letters(line, ShortestName), Width);

    /// <summary>
    /// A cell of a line the game puts together (see Phrases/assembled-lines.txt), marked for the text box to set once
    /// it is put together: a break mark (<see cref="PhraseLines.Mark"/>) between every two phrases where a line may
    /// break, and the table's breaks kept only after a sentence's end (the others were set for a name of a length the
    /// line no longer has).
    /// </summary>
    public static string MarkCell(string cell, int lang, PhraseSegmenter seg, bool keepBreaks = false)
    {
        if (cell.Contains('<') || cell.Contains('|')) return cell;
        var parts = PhraseLines.Strip(cell).Split("\\n").ToList();
        for (int k = parts.Count - 1; k > 0 && !keepBreaks; k--)
        {
            string prev = parts[k - 1].TrimEnd('　');
            if (prev.Length > 0 && SentenceEnd.Contains(prev[^1])) continue;
            parts[k - 1] += parts[k];
            parts.RemoveAt(k);
        }
        var sb = new StringBuilder(cell.Length + 32);
        for (int p = 0; p < parts.Count; p++)
        {
            if (p > 0) sb.Append("\\n");
            string part = parts[p];
            var phrases = seg.BoundariesOf(part, lang);
            phrases.RemoveWhere(i => !CanBreak(part, i, _ => true));
            PhraseSegmenter.JoinSingles(phrases, part.Length);
            for (int i = 0; i < part.Length; i++)
            {
                if (phrases.Contains(i)) sb.Append(PhraseLines.Mark);
                sb.Append(part[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>The lines the game puts together: the fields of character lines and the "table sheet:row" of scene
    /// rows in Phrases/assembled-lines.txt.</summary>
    public static HashSet<string> AssembledLines(string repoRoot)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (string l in File.ReadAllLines(Path.Combine(repoRoot, PhraseSegmenter.ModelDir, "assembled-lines.txt")))
        {
            string line = l.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var range = Regex.Match(line, @"^(.+:)(\d+)-(\d+)$");
            if (!range.Success) { set.Add(line); continue; }
            for (int r = int.Parse(range.Groups[2].Value); r <= int.Parse(range.Groups[3].Value); r++) set.Add(range.Groups[1].Value + r);
        }
        return set;
    }

    /// <summary>The rows of the screen-text table that a box of their own width sets at their marks (the skill
    /// descriptions): their places "table sheet:row" among <paramref name="assembled"/>.</summary>
    public static bool IsBoxRow(string place) => place.StartsWith(HelpPhrases.Table + " ", StringComparison.Ordinal);

    /// <summary>A Japanese or Chinese cell of a table row at <paramref name="place"/> ("table sheet:row") as the
    /// setter leaves it: marked when the game puts it together or a box sets it, else (a scene row) set for the
    /// window.</summary>
    public static string SetRow(string place, string cell, int lang, PhraseSegmenter seg, HashSet<string> assembled, string where = "",
        Report? report = null)
    {
        if (assembled.Contains(place)) return MarkCell(cell, lang, seg, keepBreaks: IsBoxRow(place));
        return place.StartsWith("Entity_Scenario", StringComparison.Ordinal) ? SetCell(cell, lang, seg, where, report) : cell;
    }

    /// <summary>A Japanese or Chinese spoken line of the character sources (its key "field.index@tone#ja") as the setter
    /// leaves it.</summary>
    public static string SetLine(string key, string cell, int lang, PhraseSegmenter seg, HashSet<string> assembled, string where = "",
        Report? report = null)
        => assembled.Contains(FieldOf(key)) ? MarkCell(cell, lang, seg) : SetCell(cell, lang, seg, where, report);

}
