using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Screens.Menu;

/// <summary>One laid line of a help page's words: its text and where it starts (page pixels, y downward) and how wide
/// it may be, and the action whose key badge it captions, if it is a caption.</summary>
public readonly record struct HelpLine(string Text, float X, float Y, float MaxWidth, float Size = HelpPageLayout.FontSize,
    string? Caption = null);

/// <summary>
/// Where a help page's words and picture go, in the pixels of the page picture (1280 x 640, y downward). The words
/// run down a column on the left; the picture's drawing sits scaled in a box on the right. The key badges that the
/// screen labels with the bound keys stay where the key-label table puts them: the words flow round them (a line that
/// meets a badge stops short of it, or moves below it when too little room is left), and the picture's box is the
/// first of a few places that no badge of any language touches. The art tool draws the pictures from the same boxes.
/// </summary>
public static class HelpPageLayout
{
    public const float PageWidth = 1280f, PageHeight = 640f;

    /// <summary>The size of the words and the pixels between their lines.</summary>
    public const float FontSize = 24f, LineGap = 5f;

    /// <summary>The size of a page's own heading, written above its words on the pages whose title bar has none.</summary>
    public const float HeadingSize = 30f;

    /// <summary>Where a Japanese or Chinese line of a page's words may break: the text tool writes one between every two
    /// phrases of the words (a zero-width space, drawn as nothing), and the page breaks its lines only there.</summary>
    public const char BreakMark = PhraseLines.Mark;

    /// <summary>The row of the help sheet with a page's words is its entry title's row plus this.</summary>
    public const int BodyRowOffset = 100;

    /// <summary>The rows saying what each key of the keys page does, the rows naming the same actions' inputs on a touch
    /// screen and the rows saying how to give them there, in the order of <see cref="KeyActions"/>.</summary>
    public const int KeyRowFirst = 160, TouchRowFirst = 170, TouchDoRowFirst = 180;

    /// <summary>The row naming a gamepad button from what the pad prints on it ("the {0} button"), and the row saying
    /// to press a key or button by its name ("press {0}").</summary>
    public const int PadNameRow = 178, PressRow = 179;

    /// <summary>The row that puts a key's name after what it does ("{0} ({1})"), for the keys page's rows whose key
    /// has no label of its own.</summary>
    public const int NamedKeyRow = 168;

    /// <summary>A page whose words differ in gamepad mode or on the touch edition has them in the row of its entry
    /// title plus these, where that row exists.</summary>
    public const int PadWordsOffset = 200, TouchWordsOffset = 300;

    /// <summary>The actions of the keys page, top to bottom, as the help sheet's key rows name them.</summary>
    public static readonly string[] KeyActions = { "Speak", "Submit", "Cancel", "Data", "Menu", "StatusView", "SettingView", "BackLog" };

    /// <summary>The keys page's rows whose key has no label of its own (its words name the key), at these heights (y per
    /// language, as the labels' table gives them: up from the page's middle). Cancel stands halfway between Submit and
    /// Data, and the three under Menu go on from it at <see cref="KeysRowPitch"/>, so the rows keep an even step where
    /// the labels' table leaves them free.</summary>
    public static readonly (string Action, float[] Y)[] KeysPageWordRows =
    {
        ("Cancel", new[] { 227.5f, 227f, 226.25f }),
        ("StatusView", new[] { 112.5f, 112f, 114.5f }),
        ("SettingView", new[] { 74.5f, 74f, 76.5f }),
        ("BackLog", new[] { 36.5f, 36f, 38.5f }),
    };

    /// <summary>The step between the keys page's rows under Menu (page pixels).</summary>
    public const float KeysRowPitch = 38f;

    /// <summary>The paper left between two bands of the keys page, the same between every two rows and in every
    /// language: each band runs to within half of it of the middle between its row and the next.</summary>
    public const float KeysBandGap = 6f;

    /// <summary>How far a key's plate (its cap, the pad's button, the action's sign) reaches above and below the middle
    /// of its label (page pixels): inside the narrowest band with room to spare.</summary>
    public const float KeyPlateHalf = 13f;

    /// <summary>The band of the keys page's row of an action in a language (page pixels, y downward): from the words'
    /// column to past the action's sign, and from halfway between its row and the one above to halfway to the one below,
    /// less half the gap either side (the first and last rows as far out as their one neighbour's half). Empty for an
    /// action the page has no row for.</summary>
    public static RectF KeysBand(string action, int lang)
    {
        int row = Array.IndexOf(KeyActions, action);
        if (row < 0 || !KeysRowAt(action, lang, out float x, out float y)) return default;
        float Middle(int r)
        {
            KeysRowAt(KeyActions[r], lang, out float rx, out float ry);
            return LabelAt(rx, ry).Y + KeyLabelHeight / 2f;
        }
        float mid = Middle(row);
        float above = row > 0 ? (mid - Middle(row - 1)) / 2f : (Middle(row + 1) - mid) / 2f;
        float below = row < KeyActions.Length - 1 ? (Middle(row + 1) - mid) / 2f : (mid - Middle(row - 1)) / 2f;
        float top = mid - above + KeysBandGap / 2f, bottom = mid + below - KeysBandGap / 2f;
        float left = TextBox.X - 14f, right = Badge(LabelAt(x, y).X, 0f).Right + 6f;
        return new RectF(left, top, right - left, bottom - top);
    }

    /// <summary>The height of a key's label the screen writes on its cap (page pixels).</summary>
    public const float KeyLabelHeight = 24f;

    /// <summary>Every badge of the pages but the keys page's unlabelled rows: one for each label the screen writes.</summary>
    public static readonly (string Page, string Action, float[] X, float[] Y)[] PageBadges = GameMenuHelpScreen.KeyLabels.ToArray();

    /// <summary>Where the keys page's row of an action stands in a language: its label's top-left (from the page's
    /// middle, y upward), labelled or not; false for an action the page has no row for.</summary>
    public static bool KeysRowAt(string action, int lang, out float x, out float y)
    {
        x = y = 0f;
        bool found = false;
        foreach (var (p, a, lx, ly) in GameMenuHelpScreen.KeyLabels)
        {
            if (p != GameMenuHelpScreen.KeysPage) continue;
            x = lx[lang];
            if (a == action) { y = ly[lang]; return true; }
            found = true;
        }
        if (!found) return false;
        foreach (var (a, ly) in KeysPageWordRows)
            if (a == action) { y = ly[lang]; return true; }
        return false;
    }

    /// <summary>Whether the key of an action has a label of its own on a page.</summary>
    public static bool Labelled(string page, string action)
    {
        foreach (var (p, a, _, _) in GameMenuHelpScreen.KeyLabels) if (p == page && a == action) return true;
        return false;
    }

    /// <summary>The words' column on every page, and on the keys page the part of it below the key rows.</summary>
    public static readonly RectF TextBox = new(40f, 26f, 660f, 570f);
    public static readonly RectF KeysTextBox = new(40f, 330f, 660f, 154f);

    /// <summary>The keys page's line on the skip chord, under its words.</summary>
    public static readonly RectF ChordBox = new(40f, 488f, 660f, 104f);

    /// <summary>The places tried for a page's picture, in order. The lowest end 18 pixels above the page's foot (596):
    /// the picture's frame, 6 pixels round its box, keeps clear of the strip where the page buttons sit.</summary>
    private static readonly RectF[] s_pictureBoxes =
    {
        new(724f, 150f, 520f, 300f), new(724f, 340f, 520f, 238f), new(724f, 40f, 520f, 250f), new(760f, 380f, 440f, 198f),
    };

    /// <summary>Room a badge keeps round it, and the narrowest stretch of a line worth writing beside one.</summary>
    public const float BadgeMargin = 14f;
    private const float NarrowestLine = 240f;

    /// <summary>The rectangle a key badge covers: its cap from the label's top-left (x, y) and the action's sign
    /// beside it.</summary>
    public static RectF Badge(float x, float y) => new(x - 8f, y - 12f, 116f, 48f);

    /// <summary>The label's top-left of a key-label entry in page pixels.</summary>
    public static (float X, float Y) LabelAt(float x, float y) => (PageWidth / 2f + x, PageHeight / 2f - y);

    /// <summary>The badges of a page in one language (0 Japanese, 1 English, 2 Chinese).</summary>
    public static IEnumerable<RectF> Badges(string page, int lang)
    {
        foreach (var (p, _, x, y) in PageBadges)
            if (p == page)
            {
                var (lx, ly) = LabelAt(x[lang], y[lang]);
                yield return Badge(lx, ly);
            }
    }

    private static bool Meets(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The box of a page's picture: the first place that no badge of any language meets.</summary>
    public static RectF PictureBox(string page)
    {
        foreach (var box in s_pictureBoxes)
        {
            bool clear = true;
            for (int l = 0; l < 3 && clear; l++)
                foreach (var b in Badges(page, l))
                    if (Meets(box, b)) { clear = false; break; }
            if (clear) return box;
        }
        return s_pictureBoxes[^1];
    }

    /// <summary>The scale and top-left at which a 1280 x 640 drawing fills a box, centred, keeping its shape.</summary>
    public static (float Scale, float X, float Y) Fit(RectF box)
    {
        float s = MathF.Min(box.Width / PageWidth, box.Height / PageHeight);
        return (s, box.X + (box.Width - PageWidth * s) / 2f, box.Y + (box.Height - PageHeight * s) / 2f);
    }

    public static float LineHeight(ITextMeasurer m) => m.LineHeight(FontSize) + LineGap;

    /// <summary>
    /// Lays a page's words (key names already written in) into its column, flowing round the page's badges in that
    /// language (<paramref name="badgeLang"/>: the gamepad's and the touch screen's pictures put them where the English
    /// keyboard picture does). Paragraphs are split at line feeds, with a half line between them, and broken by
    /// <see cref="LineBreaker"/>, each line as wide as the badges beside it leave it. False when the words do not all
    /// fit (what fits is laid).
    /// </summary>
    public static bool Lay(string text, int lang, int badgeLang, ITextMeasurer m, string page, List<HelpLine> into)
        => LayPage(null, text, lang, badgeLang, m, page, into);

    /// <summary>As <see cref="Lay(string, int, int, ITextMeasurer, string, List{HelpLine})"/>, under a heading of its own
    /// when <paramref name="heading"/> is given (it must fit on one line). With <paramref name="captionOf"/> (the words
    /// saying what an action's key does) each badge of a page but the keys page gets its caption beside it, and the
    /// words keep off the line the two stand on.</summary>
    public static bool LayPage(string? heading, string text, int lang, int badgeLang, ITextMeasurer m, string page, List<HelpLine> into,
        Func<string, string>? captionOf = null)
    {
        var box = page == GameMenuHelpScreen.KeysPage ? KeysTextBox : TextBox;
        bool fits = true;
        if (!string.IsNullOrEmpty(heading))
        {
            float h = m.LineHeight(HeadingSize) + LineGap;
            into.Add(new HelpLine(heading, box.X, box.Y, box.Width, HeadingSize));
            fits = m.MeasureWidth(heading, HeadingSize) <= box.Width;
            box = new RectF(box.X, box.Y + h * 1.4f, box.Width, box.Height - h * 1.4f);
        }
        var obstacles = new List<RectF>();
        foreach (var (p, action, x, y) in PageBadges)
        {
            if (p != page) continue;
            var (lx, ly) = LabelAt(x[badgeLang], y[badgeLang]);
            var badge = Badge(lx, ly);
            if (captionOf is null || page == GameMenuHelpScreen.KeysPage)
            {
                obstacles.Add(badge);
                continue;
            }
            var caption = Caption(badge, captionOf(action), m) with { Caption = action };
            into.Add(caption);
            // A captioned badge keeps its line to itself: the words go on above or below it.
            float right = MathF.Max(box.Right, MathF.Max(badge.Right, caption.X + caption.MaxWidth));
            obstacles.Add(new RectF(box.X, badge.Y, right - box.X, badge.Height));
        }
        return Lay(text, lang, m, box, obstacles.ToArray(), into) && fits;
    }

    /// <summary>The caption of a key badge: what its key does, on the badge's line, ending just left of the badge where
    /// the page leaves it room from the words' column on, else starting just right of it.</summary>
    public static HelpLine Caption(RectF badge, string words, ITextMeasurer m)
    {
        float w = m.MeasureWidth(words, FontSize) + 2f, y = badge.Y + (badge.Height - LineHeight(m)) / 2f;
        float end = badge.X - BadgeMargin;
        return end - w >= TextBox.X ? new HelpLine(words, end - w, y, w) : new HelpLine(words, badge.Right + BadgeMargin, y, w);
    }

    public static bool Lay(string text, int lang, ITextMeasurer m, RectF box, RectF[] badges, List<HelpLine> into)
    {
        float lh = LineHeight(m);
        float y = box.Y;
        var fit = new LineFit(m, FontSize, box.Width);
        var rows = new List<float>();
        var widths = new List<float>();
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (paragraph.AsSpan().Trim(' ').Length > 0)
            {
                // The rows left in the column from y, each as wide as its badges leave it.
                rows.Clear();
                widths.Clear();
                for (float at = y; at + lh <= box.Bottom + 0.01f;)
                {
                    float width = Room(box, badges, at, lh, out float below);
                    if (width < NarrowestLine) { at = below; continue; }
                    rows.Add(at);
                    widths.Add(width);
                    at += lh;
                }
                // A paragraph the column has no row left for does not fit (and has no width to be broken to).
                if (rows.Count == 0) return false;
                Wrap(paragraph, lang, fit, lines, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(widths));
                for (int i = 0; i < lines.Count; i++)
                {
                    if (i >= rows.Count) return false;
                    into.Add(new HelpLine(lines[i], box.X, rows[i], widths[i]));
                }
                y = rows[lines.Count - 1] + lh;
            }
            y += lh / 2f;
        }
        return true;
    }

    /// <summary>
    /// Breaks a paragraph of a page into lines, line i <paramref name="widths"/>[i] wide. A paragraph with break marks
    /// (<see cref="BreakMark"/>, Japanese and Chinese words marked between their phrases) breaks only at them, each line
    /// holding as many whole phrases as fit, and only a phrase wider than its line is broken inside, as below; the marks
    /// are not written (nor are they in English, which breaks at its blanks). A paragraph without them breaks as <see cref="LineBreaker"/> does: in Japanese and Chinese a page
    /// keeps a katakana or Latin word, and a short quoted name, whole where its line can break before it instead. In
    /// either, a Japanese or Chinese paragraph does not end on a line that holds only a syllable or two and the closing
    /// mark: the line before gives it a few characters, breaking where the rules (and the marks) allow.
    /// </summary>
    public static void Wrap(string paragraph, int lang, LineFit fit, List<string> lines, ReadOnlySpan<float> widths)
    {
        lines.Clear();
        if (paragraph.IndexOf(BreakMark) >= 0)
        {
            if (lang != 1)
            {
                WrapAtMarks(paragraph, lang, fit, lines, widths);
                return;
            }
            paragraph = paragraph.Replace(BreakMark.ToString(), "", StringComparison.Ordinal);
        }
        var rest = paragraph.AsSpan().Trim(' ');
        while (!rest.IsEmpty)
        {
            var lineFit = fit with { MaxWidth = widths[Math.Min(lines.Count, widths.Length - 1)] };
            int c = LineBreaker.Cut(rest, int.MaxValue, lang, lineFit);
            if (lang != 1 && c < rest.Length) c = KeepQuote(rest, KeepWord(rest, c));
            lines.Add(rest[..c].TrimEnd(' ').ToString());
            rest = rest[c..].TrimStart(' ');
        }
        if (lang == 1 || lines.Count < 2 || Syllables(lines[^1]) > 2) return;
        string before = lines[^2], last = lines[^1];
        for (int b = before.Length - (3 - Syllables(last)); b >= Math.Max(1, before.Length - 8); b--)
        {
            if (!CanBreak(before, b) || WordKind(before[b - 1]) != 0 && WordKind(before[b - 1]) == WordKind(before[b])) continue;
            lines[^2] = before[..b];
            lines[^1] = before[b..] + last;
            return;
        }
    }

    /// <summary>The words of a paragraph with break marks broken at them (see <see cref="Wrap"/>).</summary>
    private static void WrapAtMarks(string paragraph, int lang, LineFit fit, List<string> lines, ReadOnlySpan<float> widths)
    {
        // The words without their marks, and where the marks stood.
        var words = new System.Text.StringBuilder(paragraph.Length);
        var marks = new List<int>();
        foreach (char ch in paragraph)
            if (ch != BreakMark) words.Append(ch);
            else if (marks.Count == 0 || marks[^1] != words.Length) marks.Add(words.Length);
        string text = words.ToString();
        int end = text.Length;
        while (end > 0 && text[end - 1] == ' ') end--;
        int at = 0, lastStart = 0, beforeStart = 0;
        while (at < end && text[at] == ' ') at++;
        while (at < end)
        {
            var lineFit = fit with { MaxWidth = widths[Math.Min(lines.Count, widths.Length - 1)] };
            var rest = text.AsSpan(at, end - at);
            int fits = lineFit.Characters(rest, int.MaxValue);
            int cut;
            if (fits >= rest.Length) cut = end;
            else
            {
                cut = LastMark(text, marks, at, at + fits);
                // A phrase wider than the line is broken inside, as the breaker breaks words without marks, from the
                // line's start on: a shorter line before it would gain nothing.
                if (cut >= 0)
                {
                    int next = NextMark(marks, cut, end);
                    if (lineFit.Characters(text.AsSpan(cut, next - cut), int.MaxValue) < next - cut) cut = -1;
                }
                if (cut < 0)
                {
                    int c = LineBreaker.Cut(rest, int.MaxValue, lang, lineFit);
                    cut = at + (lang != 1 && c < rest.Length ? KeepQuote(rest, KeepWord(rest, c)) : c);
                }
            }
            beforeStart = lastStart;
            lastStart = at;
            lines.Add(text[at..cut].TrimEnd(' '));
            at = cut;
            while (at < end && text[at] == ' ') at++;
        }
        if (lang == 1 || lines.Count < 2 || Syllables(lines[^1]) > 2) return;
        // A lone syllable or two at the end takes the last phrases of the line before, where they still fit its line.
        var lastFit = fit with { MaxWidth = widths[Math.Min(lines.Count - 1, widths.Length - 1)] };
        for (int k = marks.Count - 1; k >= 0; k--)
        {
            int b = marks[k];
            if (b >= lastStart || b <= beforeStart || !CanBreak(text, b)) continue;
            if (lastStart - b > 8) break;
            string last = text[b..end];
            if (lastFit.Characters(last, int.MaxValue) < last.Length) break;
            lines[^2] = text[beforeStart..b].TrimEnd(' ');
            lines[^1] = last;
            return;
        }
    }

    /// <summary>The first mark after <paramref name="from"/>, or <paramref name="end"/>.</summary>
    private static int NextMark(List<int> marks, int from, int end)
    {
        foreach (int b in marks) if (b > from && b < end) return b;
        return end;
    }

    /// <summary>The last mark after <paramref name="from"/> and at most at <paramref name="upTo"/> where the line may
    /// break, or -1.</summary>
    private static int LastMark(string text, List<int> marks, int from, int upTo)
    {
        for (int k = marks.Count - 1; k >= 0; k--)
        {
            int b = marks[k];
            if (b > upTo) continue;
            if (b <= from) return -1;
            if (CanBreak(text, b)) return b;
        }
        return -1;
    }

    private static bool IsKana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC';

    /// <summary>Whether a line may break before character i of a text.</summary>
    private static bool CanBreak(ReadOnlySpan<char> text, int i)
        => i > 0 && i < text.Length && TextArea.kinsoku_last.IndexOf(text[i - 1]) < 0 && TextArea.kinsoku_first.IndexOf(text[i]) < 0;

    /// <summary>The break of a line at <paramref name="c"/>, moved back to the start of the katakana or Latin word it
    /// would part (a key's name, "ＡＣ") when the line may break there and keeps at least half of what it holds.</summary>
    private static int KeepWord(ReadOnlySpan<char> text, int c)
    {
        int kind = WordKind(text[c - 1]);
        if (kind == 0 || WordKind(text[c]) != kind) return c;
        int start = c - 1;
        while (start > 0 && WordKind(text[start - 1]) == kind) start--;
        return start * 2 >= c && CanBreak(text, start) ? start : c;
    }

    /// <summary>The break of a line at <paramref name="c"/>, moved back before the opening mark of a short quoted name
    /// (a command such as 「嘘を暴く」) it would part, when the line may break there and keeps at least half of what it
    /// holds.</summary>
    private static int KeepQuote(ReadOnlySpan<char> text, int c)
    {
        const int Longest = 12;
        int open = -1;
        for (int i = c - 1; i >= 0 && i >= c - Longest; i--)
        {
            if (IsClosing(text[i])) return c;
            if (IsOpening(text[i])) { open = i; break; }
        }
        if (open < 0) return c;
        int close = -1;
        for (int i = c; i < text.Length && i <= open + Longest; i++)
            if (IsClosing(text[i])) { close = i; break; }
        return close >= 0 && open * 2 >= c && CanBreak(text, open) ? open : c;
    }

    private static bool IsOpening(char c) => c is '「' or '『' or '“';
    private static bool IsClosing(char c) => c is '」' or '』' or '”';

    /// <summary>1 for a katakana, 2 for a character of a Latin word, else 0.</summary>
    private static int WordKind(char c) => IsKana(c) ? 1 : IsLatin(c) ? 2 : 0;

    /// <summary>A letter or digit of a Latin-script word, half- or full-width.</summary>
    private static bool IsLatin(char c)
        => (c < '\u2000' && char.IsLetterOrDigit(c)) || c is >= '\uFF10' and <= '\uFF19' or >= '\uFF21' and <= '\uFF3A' or >= '\uFF41' and <= '\uFF5A';

    /// <summary>The characters of a line besides the closing marks at its end.</summary>
    private static int Syllables(string line)
    {
        int n = line.Length;
        while (n > 0 && TextArea.kinsoku_first.IndexOf(line[n - 1]) >= 0) n--;
        return n;
    }

    /// <summary>How wide a line at y may be in the column, stopping short of any badge it meets; when that leaves too
    /// little, <paramref name="below"/> is where the lowest such badge ends.</summary>
    private static float Room(RectF box, RectF[] badges, float y, float lh, out float below)
    {
        float right = box.Right;
        below = y + lh;
        var band = new RectF(box.X, y, box.Width, lh);
        foreach (var b in badges)
        {
            if (!Meets(band, b)) continue;
            right = MathF.Min(right, b.X - BadgeMargin);
            below = MathF.Max(below, b.Bottom + 2f);
        }
        return right - box.X;
    }
}
