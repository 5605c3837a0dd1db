namespace Loopship.Core;

/// <summary>
/// Sets a Japanese or Chinese text between its phrases before a text box breaks it. The text tool writes a break mark
/// (<see cref="Mark"/>, a zero-width space, never drawn) between every two phrases of the words that the game puts
/// together (a line joined from two parts, a line filled with a list of names) or lays into a box of its own width
/// (the skill descriptions); the game writes one after each joining word of a list of names. A paragraph that runs past
/// its box is broken at marks only: the fewest lines, each filled as far as the box allows, a break after a
/// sentence's end or a comma taken before a fuller line, no line opening with a closing mark, the last line holding
/// at least three letters besides its marks. A name filled in holds no mark, so it is never parted. The marks are
/// taken out; the lines go to the box's own breaker, which then finds each of them short enough. A paragraph the marks
/// cannot set (a phrase longer than the box) is left to the breaker, without its marks.
/// The text tool's line setter sets the message window's table rows with the same solver (<see cref="Solve"/>).
/// </summary>
public static class PhraseLines
{
    /// <summary>Where a line may break between two phrases: drawn as nothing, and taken out before a line is shown.</summary>
    public const char Mark = '\u200B';

    /// <summary>Marks that may not open a line: those the breaker keeps from a line's start, and the full-width
    /// closing ones it lets through.</summary>
    public const string Closing = TextArea.kinsoku_first + "？！）」』】〕，：；";

    /// <summary>The Chinese particles a line never opens with: 地 and 得 tie what comes before them to the verb. After
    /// a stop or a comma (<see cref="OpensAfter"/>) they begin a word (得知, 地图), and a line may open with them.</summary>
    public const string ChineseNeverOpening = "地得";

    /// <summary>Whether a line may open with 地 or 得 after <paramref name="before"/>: a stop, a comma or a closing mark.</summary>
    public static bool OpensAfter(char before) => PhraseEnd.Contains(before) || "」』）】”’".Contains(before);

    /// <summary>The letters of a text: its characters besides its marks and blanks.</summary>
    public static int Letters(ReadOnlySpan<char> text)
    {
        int count = 0;
        foreach (char c in text)
            if (char.IsLetterOrDigit(c)) count++;
        return count;
    }

    /// <summary>Whether a line may break before character <paramref name="i"/> of <paramref name="s"/> by the marks
    /// around it alone: not before a closing mark or an ideographic space (the break goes after it), not after an
    /// opening mark (an ellipsis or a dash may end a line, not part its pair), in Chinese not before 地 or 得 but after a
    /// stop or a comma.</summary>
    public static bool MayBreak(string s, int i, int language = -1)
    {
        if (i <= 0 || i >= s.Length) return false;
        char before = s[i - 1], after = s[i];
        if (after == '\u3000' || Closing.Contains(after)) return false;
        if (language == 2 && ChineseNeverOpening.Contains(after) && !OpensAfter(before)) return false;
        if (TextArea.kinsoku_last.Contains(before) && !("…‥—".Contains(before) && after != before)) return false;
        return true;
    }

    /// <summary>Marks after which a phrase has ended, and so a line may break where two parts of a line meet.</summary>
    private const string PhraseEnd = "。、，！？!?…：；";

    /// <summary>A line put together from parts: in Japanese and Chinese a mark where two parts meet after a phrase's
    /// end (a sentence's stop, a comma), so that the line may break there as between the parts' own phrases.</summary>
    public static string Join(params string[] parts)
    {
        var sb = new System.Text.StringBuilder();
        foreach (string part in parts)
        {
            if (sb.Length > 0 && part.Length > 0 && Setting.language != 1)
            {
                int end = sb.Length - 1;
                while (end > 0 && "」』）】”’".Contains(sb[end])) end--;
                if (PhraseEnd.Contains(sb[end]) && !Closing.Contains(part[0])) sb.Append(Mark);
            }
            sb.Append(part);
        }
        return sb.ToString();
    }

    /// <summary>The text without its marks.</summary>
    public static string Strip(string text) => text.IndexOf(Mark) < 0 ? text : text.Replace(Mark.ToString(), "", StringComparison.Ordinal);

    /// <summary>
    /// The text with its marked paragraphs set for a box of <paramref name="maxLength"/> characters a line (and the
    /// width of <paramref name="fit"/>): line feeds where the lines break, no marks. English is only stripped of them.
    /// </summary>
    public static string Set(string text, int maxLength, int language, LineFit fit = default)
    {
        if (text.IndexOf(Mark) < 0) return text;
        if (language == 1 || text.Contains('<')) return Strip(text);
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int from = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', from);
            string para = nl < 0 ? text[from..] : text[from..nl];
            SetParagraph(para, Math.Max(1, maxLength), language, fit, sb);
            if (nl < 0) break;
            sb.Append('\n');
            from = nl + 1;
        }
        return sb.ToString();
    }

    private static void SetParagraph(string para, int maxLength, int language, LineFit fit, System.Text.StringBuilder into)
    {
        var words = new System.Text.StringBuilder(para.Length);
        var marks = new HashSet<int>();
        foreach (char ch in para)
            if (ch == Mark) marks.Add(words.Length);
            else words.Append(ch);
        string text = words.ToString();
        bool Fits(string line) => LineBreaker.Cut(line, maxLength, language, fit) >= line.Length;
        if (Fits(text))
        {
            into.Append(text);
            return;
        }
        var lines = Solve(text, i => marks.Contains(i) && MayBreak(text, i, language), Fits, static l => l.Length, static l => Letters(l), maxLength);
        if (lines is null)
        {
            into.Append(text);
            return;
        }
        into.Append(string.Join('\n', lines));
    }

    /// <summary>
    /// Breaks one paragraph into lines where <paramref name="canBreak"/> allows: the fewest lines, and of those the
    /// setting of least cost (see <see cref="LineCost"/>); every line <paramref name="fits"/>, the last at least three
    /// letters long when it is not the only one (<paramref name="letters"/> counts them; a line's
    /// <paramref name="length"/> is its characters as shown). An ideographic space at a break is dropped. Null when
    /// no such setting exists.
    /// </summary>
    public static List<string>? Solve(string part, Func<int, bool> canBreak, Func<string, bool> fits, Func<string, int> length,
        Func<string, int> letters, int width)
    {
        int n = part.Length;
        string Line(int a, int b)
        {
            string s = part[a..b];
            return s.EndsWith('\u3000') ? s[..^1] : s;
        }
        // best[a]: the fewest lines part[a..] takes, and of those the setting of least cost.
        var best = new (List<string> Lines, int Cost)?[n + 1];
        best[n] = ([], 0);
        for (int a = n - 1; a >= 0; a--)
        {
            if (a > 0 && !canBreak(a)) continue;
            (List<string> Lines, int Cost)? found = null;
            for (int b = a + 1; b <= n; b++)
            {
                if (b < n && !canBreak(b)) continue;
                string line = Line(a, b);
                int len = length(line);
                if (len > width + 1) break;
                if (!fits(line)) continue;
                int lineLetters = letters(line);
                if (b == n && a > 0 && lineLetters <= 2) continue;
                if (best[b] is not { } rest) continue;
                int cost = rest.Cost + (b == n ? (a > 0 && lineLetters < 6 ? 2 * (6 - lineLetters) : 0) : LineCost(line, len, lineLetters, width));
                if (found is { } f && (rest.Lines.Count + 1 > f.Lines.Count || (rest.Lines.Count + 1 == f.Lines.Count && cost >= f.Cost))) continue;
                var lines = new List<string>(rest.Lines.Count + 1) { line };
                lines.AddRange(rest.Lines);
                found = (lines, cost);
            }
            if (found is { } g) best[a] = g;
        }
        return best[0]?.Lines;
    }

    /// <summary>What a line that is not the paragraph's last costs: the room it leaves, less twenty-four when it ends a
    /// sentence and twelve when it ends on a comma, a colon or a dash, more six when it ends between two phrases with
    /// no mark, and more for a line of fewer than eight letters.</summary>
    private static int LineCost(string line, int len, int letters, int width)
    {
        int cost = width - len;
        string end = line.TrimEnd('」', '』', '）', '】', '”', '’');
        if (end.Length > 0 && "。！？!?…".Contains(end[^1])) cost -= 24;
        else if (end.Length > 0 && "、，：；—".Contains(end[^1])) cost -= 12;
        else cost += 6;
        if (letters < 8) cost += 2 * (8 - letters);
        return cost;
    }
}
