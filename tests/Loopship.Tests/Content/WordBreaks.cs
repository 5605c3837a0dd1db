using Loopship.Core;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Japanese and Chinese lines as shown, read against a real segmenter's words, not against the phrase model the marks
/// come from. Chinese: the words of jieba (the text tool's <see cref="ChineseWords"/>, the game's terms as its user
/// words); a line break inside a word of two or more Chinese characters is a fault, and so is a line opening with the
/// particle 地 or 得 (a word by itself: 得知 and 地图 may open a line, and so may anything after a stop or a comma).
/// The names filled into a line are read as words of their own: the text between them is segmented piece by piece.
/// Japanese: the phrases (bunsetsu) of MeCab with IPADIC, as the text tool committed them (<see cref="JapaneseWords"/>,
/// the game's terms as its user words, compound particles whole); a line break inside one is a fault (わた／したち,
/// 人に／ついて, 見つけ／た). A name filled in is read as a name: it hangs its particles on it (ミロ／は is a fault).
/// </summary>
internal static class WordBreaks
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    public static ChineseWords Words => ChineseWords.For(Root);

    public static JapaneseWords Phrases => JapaneseWords.For(Root);

    /// <summary>What is wrong with the breaks of a Japanese (<paramref name="lang"/> 0) or Chinese (2) text laid out in
    /// <paramref name="lines"/> (tags and marks taken out), the names standing at <paramref name="names"/> in the lines
    /// joined.</summary>
    public static List<string> Find(IReadOnlyList<string> lines, IReadOnlyList<(int At, int Length)>? names = null, int lang = 2)
    {
        var clean = lines.Select(Clean).ToList();
        var breaks = new List<int>();
        var lineAt = new Dictionary<int, int>(); // a break: the line it opens
        int at = 0;
        for (int l = 0; l < clean.Count - 1; l++)
        {
            at += clean[l].Length;
            if (clean[l].Length == 0 || clean[l + 1].Length == 0) continue;
            breaks.Add(at);
            lineAt[at] = l + 2;
        }
        return Faults(string.Concat(clean), breaks, names, lang).Select(f => $"{f.Fault} before line {lineAt[f.At]}").ToList();
    }

    /// <summary>The break marks (<see cref="PhraseLines.Mark"/>) of a marked text that stand inside a word (in Chinese
    /// also before the particle 地 or 得), each with the words round it ("…人昨|晚…"); <paramref name="names"/> gives
    /// where the names stand in the text without its marks, read as words of their own.</summary>
    public static List<string> BadMarks(string marked, Func<string, IReadOnlyList<(int At, int Length)>>? names = null, int lang = 2)
    {
        var sb = new System.Text.StringBuilder();
        var marks = new List<int>();
        foreach (char c in marked)
            if (c == PhraseLines.Mark) { if (sb.Length > 0) marks.Add(sb.Length); }
            else sb.Append(c);
        string text = sb.ToString();
        marks = marks.Where(m => m < text.Length).Distinct().ToList();
        return Faults(text, marks, names?.Invoke(text), lang)
            .Select(f => $"{f.Fault}: …{text[Math.Max(0, f.At - 4)..f.At]}|{text[f.At..Math.Min(text.Length, f.At + 4)]}…").ToList();
    }

    private static List<(int At, string Fault)> Faults(string text, IReadOnlyList<int> breaks, IReadOnlyList<(int At, int Length)>? names, int lang)
        => lang == 0 ? JapaneseFaults(text, breaks, names) : ChineseFaults(text, breaks, names);

    /// <summary>The breaks of <paramref name="text"/> (places before a character) that fall inside a phrase.</summary>
    private static List<(int At, string Fault)> JapaneseFaults(string text, IReadOnlyList<int> breaks, IReadOnlyList<(int At, int Length)>? names)
    {
        var inside = Phrases.Inside(text, names);
        var faults = new List<(int, string)>();
        foreach (int b in breaks)
        {
            // A name parted is a fault of its own, told by the line checks.
            if (b <= 0 || b >= text.Length || !inside.Contains(b) || (names ?? []).Any(n => b > n.At && b < n.At + n.Length)) continue;
            int start = b - 1, end = b + 1;
            while (start > 0 && inside.Contains(start)) start--;
            while (end < text.Length && inside.Contains(end)) end++;
            faults.Add((b, $"a break inside the phrase 「{text[start..b]}／{text[b..end]}」"));
        }
        return faults;
    }

    /// <summary>The breaks of <paramref name="text"/> (places before a character) that fall inside a word or before
    /// a lone 地 or 得.</summary>
    private static List<(int At, string Fault)> ChineseFaults(string text, IReadOnlyList<int> breaks, IReadOnlyList<(int At, int Length)>? names)
    {
        // The text between the names, each piece segmented on its own.
        var cuts = new List<int> { 0, text.Length };
        foreach (var (a, n) in names ?? []) { cuts.Add(a); cuts.Add(a + n); }
        cuts = cuts.Where(c => c >= 0 && c <= text.Length).Distinct().Order().ToList();
        var lone = new HashSet<int>(); // the places of a one-character word
        var words = new Dictionary<int, string>(); // a place inside a word: the word
        for (int k = 0; k + 1 < cuts.Count; k++)
        {
            int from = cuts[k], to = cuts[k + 1];
            if (names is not null && names.Any(s => s.At == from && s.Length == to - from)) continue;
            string piece = text[from..to];
            foreach (var (start, length) in Words.Words(piece))
            {
                if (length == 1) lone.Add(from + start);
                for (int b = start + 1; b < start + length; b++)
                    if (ChineseWords.IsHan(piece[b - 1]) && ChineseWords.IsHan(piece[b]))
                        words[from + b] = piece.Substring(start, length);
            }
        }
        var faults = new List<(int, string)>();
        foreach (int b in breaks)
        {
            if (b <= 0 || b >= text.Length) continue;
            if (words.TryGetValue(b, out string? word)) faults.Add((b, $"a break inside the word 「{word}」"));
            char first = text[b];
            string head = text[..b].TrimEnd(' ', '\u3000');
            if (PhraseLines.ChineseNeverOpening.Contains(first) && lone.Contains(b) && (head.Length == 0 || !PhraseLines.OpensAfter(head[^1])))
                faults.Add((b, $"a line opening with {first}"));
        }
        return faults;
    }

    /// <summary>A line as the player reads it: no colour tags, no break marks.</summary>
    public static string Clean(string line)
        => PhraseLines.Strip(line.Replace(TextArea.OpenTag, "", StringComparison.Ordinal).Replace(TextArea.CloseTag, "", StringComparison.Ordinal));
}
