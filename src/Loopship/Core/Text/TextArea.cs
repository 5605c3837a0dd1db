using System.Numerics;
using System.Text;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The text box of every screen: <see cref="maxLine"/> one-line labels stacked <see cref="height"/> apart, into which
/// a text is broken by the game's own rules (word wrap for English, kinsoku for Japanese and Chinese) and revealed
/// <see cref="showTime"/> milliseconds per character. Lengths count UTF-16 code units, tags included; a label never
/// shows half a highlight tag or half a surrogate pair. The one piece of mark-up is the highlight span
/// <c>&lt;color="yellow"&gt;</c> … <c>&lt;/color&gt;</c>; any other tag-like text is shown as it stands.
/// </summary>
public class TextArea
{
    public const string OpenTag = "<color=\"yellow\">";
    public const string CloseTag = "</color>";
    public const int lastPos = 10000;

    /// <summary>Marks a Japanese or Chinese line never starts with: closing brackets and quotes, stops and the other
    /// marks that close a phrase, small kana, the long vowel mark (84 characters).</summary>
    public const string kinsoku_first =
        ",\uFF09)]\uFF5D\u3001\u3015\u3009\u300B\u300D\u300F\u3011\u3019\u3017\u301F\u2019\u201D\uFF60\u00BB\u309D\u309E\u30FC" +
        "\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6\u3041\u3043\u3045\u3047\u3049\u3063\u3083" +
        "\u3085\u3087\u308E\u3095\u3096\u31F0\u31F1\u31F2\u31F3\u31F4\u31F5\u31F6\u31F7\u31F8\u31F9\u31F7\u309A\u31FA\u31FB" +
        "\u31FC\u31FD\u31FE\u31FF\u3005\u303B\u2010\u30A0\u2013\u301C\uFF5E?!\u203C\u2047\u2048\u2049\u30FB\u2026:;/\u3002.";

    /// <summary>Marks a Japanese or Chinese line never ends with: opening brackets and quotes, dashes and ellipses
    /// (23 characters).</summary>
    public const string kinsoku_last =
        "\uFF08([\uFF5B\u3014\u3008\u300A\u300C\u300E\u3010\u3018\u3016\u301D\u2018\u201C\uFF5F\u00AB\u2014\u2026\u2025\u3033\u3034\u3035";

    /// <summary>The stops and commas that may stand one past a line's count of characters.</summary>
    public const string kinsoku_kuten = "\u3002\u3001.,";

    private static GraphicsContext? s_graphicsContext;
    private static ResourceManager? s_resourceManager;

    /// <summary>The node the labels hang under (the screen puts it on its canvas).</summary>
    public SceneNode Root { get; } = new("textArea");

    public TextNode textBase;
    private readonly TextNode _ownTextBase = new("textBase");
    public readonly List<TextNode> textSpriteList = new();
    public readonly List<int> strNowList = new();
    public readonly List<string> strList = new();
    /// <summary>The text last given to the area, as given (its marks and line feeds kept): what a check of its lines
    /// reads them against.</summary>
    public string Given { get; private set; } = "";
    // The label text of each whole line of strList, made once when the text is set; typing only moves the count of
    // characters each label shows.
    private readonly List<string> _labelLines = new();
    public bool skip;
    public int maxLine = 3;
    public int nowLine = -1;
    public float height = 36f;
    public int maxLength = 20;
    /// <summary>The widest a line may be, in frame pixels at the labels' font size (0: only <see cref="maxLength"/>
    /// limits a line): a box narrower than its count of characters sets it, so each line stays inside.</summary>
    public float maxWidth;
    public readonly List<bool> changeArray = new();
    public Vector2 position;
    public bool visible = true;
    public string textureName = "";
    public GameFont? font;
    public readonly List<Vector4> color = new();
    public int depth;
    public TextAlign textAlign;
    public float size;
    public messageLogType logType;
    public int posOld, posNow;
    public float timer;
    public int showTime = 200;
    public int waitAfterHyoji = 300;
    // Filled element by element: an array written as constants is copied from the assembly's data through a field
    // handle, which costs an allocation of its own for every text area made.
    public int[] fontSize = FontSizes(47);

    private static int[] FontSizes(int size)
    {
        var sizes = new int[3];
        sizes[0] = sizes[1] = sizes[2] = size;
        return sizes;
    }

    private bool _finalized;

    // The labels of areas come from a pool and go back to it when an area is set up again or let go, so that a
    // window made again and again (the message window after every vote and report) makes no new labels. One pool per
    // thread: the frames run on one.
    [ThreadStatic] private static SceneNodePool? t_labels;
    private static SceneNodePool Labels => t_labels ??= new SceneNodePool();
    private static readonly string[] s_lineNames = Enumerable.Range(0, 32).Select(i => "line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private void LetLabelsGo()
    {
        var pool = Labels;
        foreach (var l in textSpriteList) pool.Recycle(l);
        textSpriteList.Clear();
    }

    public TextArea() { textBase = _ownTextBase; }

    /// <summary>
    /// Back to the state of a text area just made, for a screen that makes its areas again from those of its finished
    /// predecessor (<see cref="Screen.NewTextArea"/>): every field as the constructor leaves it, its nodes detached
    /// and childless. Only an area that was let go (<see cref="MyFinalize"/>) is set back.
    /// </summary>
    internal void ResetForReuse()
    {
        LetLabelsGo();
        Root.ResetForReuse("textArea");
        textBase = _ownTextBase;
        _ownTextBase.ResetForReuse("textBase");
        strNowList.Clear();
        strList.Clear();
        Given = "";
        _labelLines.Clear();
        changeArray.Clear();
        color.Clear();
        skip = false;
        maxLine = 3;
        nowLine = -1;
        height = 36f;
        maxLength = 20;
        maxWidth = 0f;
        position = Vector2.Zero;
        visible = true;
        textureName = "";
        font = null;
        depth = 0;
        textAlign = default;
        size = 0f;
        logType = default;
        posOld = posNow = 0;
        timer = 0f;
        showTime = 200;
        waitAfterHyoji = 300;
        if (fontSize.Length != 3) fontSize = new int[3];
        fontSize[0] = fontSize[1] = fontSize[2] = 47;
        _finalized = false;
    }

    internal bool IsFinalized => _finalized;

    /// <summary>True while the area's object is shown.</summary>
    public bool IsActive => Root.Active;

    public static void Initialize(GraphicsContext? graphicsContext, ResourceManager? resourceManager)
    {
        s_graphicsContext = graphicsContext;
        s_resourceManager = resourceManager;
    }

    private static ITextMeasurer Measurer => s_resourceManager?.TextMeasurer ?? FallbackMeasurer;

    /// <summary>The width its lines are broken to, at the font size of its labels (none without <see cref="maxWidth"/>).</summary>
    private LineFit Fit => maxWidth > 0f
        ? new LineFit(Measurer, textSpriteList.Count > 0 ? textSpriteList[0].FontSize : fontSize[(uint)Setting.language < 3u ? Setting.language : 1], maxWidth)
        : default;
    private static readonly FixedTextMeasurer FallbackMeasurer = new();

    // ---- set-up ----

    public void SetParam(int length, int line, float height, Vector2 position, int showtime, int depth, GameFont? font,
        int textAlign, Vector4 color)
    {
        LetLabelsGo();
        changeArray.Clear();
        this.color.Clear();
        strNowList.Clear();
        maxLength = Math.Max(1, length);
        maxWidth = 0f;
        maxLine = Math.Max(0, line);
        this.height = height;
        this.position = position;
        showTime = Math.Max(0, showtime);
        this.depth = depth;
        this.font = font;
        this.textAlign = (TextAlign)textAlign;
        size = 1f;
        waitAfterHyoji = 4 * showTime;
        timer = 0f;
        strList.Clear();
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        for (int i = 0; i < maxLine; i++)
        {
            changeArray.Add(false);
            var label = (TextNode)textBase.Clone(Labels);
            label.Name = i < s_lineNames.Length ? s_lineNames[i] : "line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Text = "";
            label.RaycastTarget = false;
            label.Active = true;
            label.FontSize = fontSize[lang];
            label.Font = font?.Name ?? "default";
            label.Color = ToColor(color);
            label.Size = new Vector2(Scene.FrameWidth, height);
            switch (this.textAlign)
            {
                case TextAlign.k_text_Left: label.Pivot = new Vector2(0f, 0f); label.Align = TextAlign.Left; break;
                case TextAlign.k_text_Right: label.Pivot = new Vector2(1f, 0f); label.Align = TextAlign.Right; break;
                case TextAlign.k_text_Center: label.Pivot = new Vector2(0.5f, 0f); label.Align = TextAlign.Center; break;
            }
            this.color.Add(color);
            textSpriteList.Add(label);
            Root.AddChild(label);
        }
        logType = messageLogType.messageLogType_None;
        visible = true;
        Root.Active = true;
    }

    /// <summary>Anchors label <paramref name="line"/> at a canvas point (y up from the canvas's top-left).</summary>
    public void SetFromLeftUpper(int line, float displayX, float displayY)
    {
        if ((uint)line >= (uint)textSpriteList.Count) return;
        textSpriteList[line].Position = new Vector2(displayX, -displayY);
    }

    private static ColorF ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- text ----

    /// <summary>Replaces the text; on return <paramref name="str"/> holds the broken lines, each followed by "\n".</summary>
    public void SetText(ref string str, bool skipping, bool shouldLog)
    {
        SetText(str, skipping, shouldLog);
        var sb = new StringBuilder();
        foreach (var l in strList) sb.Append(l).Append('\n');
        str = sb.ToString();
    }

    /// <summary>Replaces the text with its broken lines (as the overload that hands them back, without doing so).</summary>
    public void SetText(string? str, bool skipping, bool shouldLog)
    {
        ClearText(0, shouldLog);
        skip = skipping;
        if (shouldLog) MessageLog.UnregistLog(logType);
        // A text marked between its phrases (put together by the game, or laid into a box of its own width) is set
        // at them first; the breaker then finds its lines short enough.
        string text = str ?? "";
        Given = text;
        if (text.IndexOf(PhraseLines.Mark) >= 0) text = PhraseLines.Set(text, maxLength, Setting.language, Fit);
        BreakLines(text, maxLength, maxLine, Setting.language, strList, Fit);
        foreach (var l in strList)
        {
            _labelLines.Add(LabelText(l, l.Length));
            strNowList.Add(0);
            if (shouldLog && logType is messageLogType.messageLogType_Name or messageLogType.messageLogType_Text
                    or messageLogType.messageLogType_Dialog)
                MessageLog.RecordLog(logType, l);
        }
    }

    public void ClearText(int msgSpeed, bool shouldLog)
    {
        if (shouldLog) MessageLog.RegistLog(logType);
        timer = 0f;
        posOld = posNow = 0;
        for (int i = 0; i < textSpriteList.Count; i++)
        {
            textSpriteList[i].Text = "";
            textSpriteList[i].ShownLength = -1;
            textSpriteList[i].Active = false;
            changeArray[i] = false;
        }
        strList.Clear();
        _labelLines.Clear();
        strNowList.Clear();
        nowLine = -1;
        skip = false;
        if (msgSpeed > 0)
        {
            showTime = msgSpeed;
            waitAfterHyoji = 4 * msgSpeed;
        }
    }

    /// <summary>Does nothing (the labels are filled by the reveal).</summary>
    public void SetTextarea(string text) { }

    /// <summary>One step of the reveal; the frame time is the frame host's (the argument is not used).</summary>
    public bool MyUpdate(float ellapseSec)
    {
        float frameMs = FrameClock.DeltaTime * 1000f;
        if (!float.IsFinite(frameMs) || frameMs < 0f) frameMs = 0f;
        if (!visible || strList.Count == 0) return true;
        if (posOld >= lastPos)
        {
            timer += frameMs;
            return true;
        }
        if (showTime <= 0)
        {
            posNow = lastPos;
            if (skip)
            {
                skip = false;
                timer += waitAfterHyoji;
            }
        }
        else if (skip)
        {
            posNow = lastPos;
            skip = false;
            timer += waitAfterHyoji;
        }
        else
        {
            timer += frameMs;
            if (timer >= showTime)
            {
                int steps = (int)(timer / showTime);
                posNow = (int)Math.Min(lastPos, (long)posNow + steps);
                timer -= steps * (float)showTime;
            }
        }

        if (posNow > posOld)
        {
            int start = 0;
            bool stopped = false;
            int walked = 0;
            for (int li = 0; li < strList.Count && li < maxLine; li++)
            {
                int len = strList[li].Length;
                int end = start + len;
                walked = li + 1;
                if (posOld >= end && len > 0) { start = end; continue; }
                if (posNow >= end)
                {
                    strNowList[li] = len;
                    changeArray[li] = true;
                    if (len > 0) TraceRowTyped(li);
                    start = end;
                    continue;
                }
                strNowList[li] += posNow - Math.Max(posOld, start);
                changeArray[li] = true;
                nowLine = li;
                stopped = true;
                break;
            }
            if (!stopped)
            {
                posNow = lastPos;
                nowLine = walked;
            }
        }

        ShowLabels();
        if (posOld < lastPos && posNow >= lastPos) TraceTyped();
        posOld = posNow;
        return true;
    }

    /// <summary>With the host's trace on, names the text just typed to its end (what a shot of a line waits for).</summary>
    private void TraceTyped()
    {
        var platform = PlatformServices.Current;
        if (platform is null || !platform.Tracing) return;
        platform.Trace(ShotWatch.LineTypedPrefix + string.Join(' ', strList).Replace('\n', ' '));
    }

    /// <summary>With the host's trace on, names one line of the text just typed to its end (what a shot of a row
    /// waits for: a moment inside a text of several lines).</summary>
    private void TraceRowTyped(int line)
    {
        var platform = PlatformServices.Current;
        if (platform is null || !platform.Tracing) return;
        platform.Trace(ShotWatch.RowTypedPrefix + strList[line].Replace('\n', ' '));
    }

    private void ShowLabels()
    {
        for (int i = 0; i < textSpriteList.Count; i++)
        {
            bool show = i <= nowLine && visible;
            if (show && i < changeArray.Count && changeArray[i])
            {
                UpdateText(this, i);
                changeArray[i] = false;
            }
            textSpriteList[i].Active = show;
        }
    }

    public bool Finished() => strList.Count == 0 || (nowLine >= strList.Count && timer >= waitAfterHyoji);

    public void SetVisible(bool visible)
    {
        for (int i = 0; i < textSpriteList.Count; i++)
        {
            bool show = visible && i <= nowLine;
            if (show && changeArray[i])
            {
                UpdateText(this, i);
                changeArray[i] = false;
            }
            textSpriteList[i].Active = show;
        }
        this.visible = visible;
        Root.Active = visible;
    }

    public void SetSize(float size)
    {
        this.size = size;
        float lh = font?.LineHeight ?? 47f;
        foreach (var l in textSpriteList) l.FontSize = lh * size;
    }

    public void SetTextSpriteColorCoeff(int i, Vector4 color)
    {
        if ((uint)i >= (uint)textSpriteList.Count) return;
        this.color[i] = color;
        textSpriteList[i].Color = ToColor(color);
    }

    public void SetTextSpriteColorCoeff(int i, float r, float g, float b, float a) => SetTextSpriteColorCoeff(i, new Vector4(r, g, b, a));

    public void SetTextSpriteColorCoeffR(int i, float value) => SetChannel(i, 0, value);
    public void SetTextSpriteColorCoeffG(int i, float value) => SetChannel(i, 1, value);
    public void SetTextSpriteColorCoeffB(int i, float value) => SetChannel(i, 2, value);

    private void SetChannel(int i, int ch, float value)
    {
        if ((uint)i >= (uint)textSpriteList.Count) return;
        var c = textSpriteList[i].Color;
        var v = new Vector4(c.R, c.G, c.B, c.A);
        v[ch] = value;
        SetTextSpriteColorCoeff(i, v);
    }

    /// <summary>Only the label's alpha; the stored colour stays.</summary>
    public void SetTextSpriteColorCoeffA(int i, float a)
    {
        if ((uint)i >= (uint)textSpriteList.Count) return;
        textSpriteList[i].Color = textSpriteList[i].Color.WithAlpha(a);
    }

    public void SetAutoSize(int i, bool autoSize, float min, float max)
    {
        if ((uint)i >= (uint)textSpriteList.Count) return;
        var l = textSpriteList[i];
        l.AutoSize = autoSize;
        l.MinFontSize = min;
        l.MaxFontSize = max;
    }

    /// <summary>The label's rectangle takes its preferred size.</summary>
    public void SetSizeDelt(int line)
    {
        if ((uint)line >= (uint)textSpriteList.Count) return;
        var l = textSpriteList[line];
        l.Size = l.PreferredSize(Measurer);
    }

    public bool GetChanged(int line, bool falseAfterCheck)
    {
        if ((uint)line >= (uint)changeArray.Count) return false;
        bool v = changeArray[line];
        if (falseAfterCheck) changeArray[line] = false;
        return v;
    }

    /// <summary>
    /// Label <paramref name="line"/> shows the first revealed characters of its line, cut at a safe place: the label
    /// holds the whole line's text and a count of characters shown, so a step of the reveal makes no new string.
    /// </summary>
    public static void UpdateText(TextArea textArea, int line)
    {
        if ((uint)line >= (uint)textArea.textSpriteList.Count) return;
        var label = textArea.textSpriteList[line];
        if ((uint)line >= (uint)textArea.strList.Count)
        {
            label.Text = "";
            label.ShownLength = -1;
            return;
        }
        string s = textArea.strList[line];
        int n = Math.Clamp(textArea.strNowList[line], 0, s.Length);
        label.Text = line < textArea._labelLines.Count ? textArea._labelLines[line] : LabelText(s, s.Length);
        int shown = SafeCut(s, n);
        label.ShownLength = shown >= s.Length ? -1 : shown;
    }

    /// <summary>
    /// The label text for the first <paramref name="count"/> characters of a line: never half a highlight tag or half
    /// a surrogate pair, and tag-like text other than the highlight tags shown as it stands.
    /// </summary>
    public static string LabelText(string line, int count)
    {
        count = SafeCut(line, count);
        var span = line.AsSpan(0, count);
        if (span.IndexOf('<') < 0) return count == line.Length ? line : span.ToString();
        var sb = new StringBuilder(count + 8);
        int i = 0;
        while (i < span.Length)
        {
            if (span[i] == '<')
            {
                if (span[i..].StartsWith(OpenTag)) { sb.Append(OpenTag); i += OpenTag.Length; continue; }
                if (span[i..].StartsWith(CloseTag)) { sb.Append(CloseTag); i += CloseTag.Length; continue; }
                sb.Append(LooksLikeTag(span, i) ? EscapedLessThan : '<');
                i++;
                continue;
            }
            sb.Append(span[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// What a '&lt;' that would begin mark-up other than the highlight tags becomes on a label: the full-width
    /// less-than sign, which reads the same and cannot open a tag.
    /// </summary>
    public const char EscapedLessThan = '\uFF1C';

    /// <summary>True when the label's mark-up would read a tag at <paramref name="i"/> (a '&lt;' up to the next '&gt;'
    /// holding "/color" or starting with "color=").</summary>
    private static bool LooksLikeTag(ReadOnlySpan<char> s, int i)
    {
        var rest = s[(i + 1)..];
        int gt = rest.IndexOf('>');
        if (gt < 0) return false;
        var tag = rest[..gt];
        return tag.Equals("/color", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Backs a cut off from the inside of a highlight tag and from between the halves of a surrogate pair.</summary>
    public static int SafeCut(string line, int count)
    {
        count = Math.Clamp(count, 0, line.Length);
        if (count > 0 && count < line.Length && char.IsHighSurrogate(line[count - 1]) && char.IsLowSurrogate(line[count])) count--;
        foreach (var tag in TagPair)
        {
            int from = Math.Max(0, count - tag.Length + 1);
            int at = line.IndexOf(tag, from, StringComparison.Ordinal);
            while (at >= 0 && at < count)
            {
                if (at + tag.Length > count) return SafeCut(line, at);
                at = line.IndexOf(tag, at + 1, StringComparison.Ordinal);
                if (at >= count) break;
            }
        }
        return count;
    }

    private static readonly string[] TagPair = { OpenTag, CloseTag };

    /// <summary>
    /// Text that comes from the player (the name) made safe to embed in a line: a '&lt;' can no longer begin a tag.
    /// </summary>
    public static string EscapePlayerText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++) sb.Append(text[i] == '<' && LooksLikeTag(text, i) ? EscapedLessThan : text[i]);
        return sb.ToString();
    }

    // ---- measurement ----

    public static float GetHeight(GameFont? font) => font?.LineHeight ?? 47f;

    public static int GetDefaultCharWidths(GameFont? font) => font?.PointSize ?? 47;

    /// <summary>Width of glyph-table entry <paramref name="index"/> at the font's point size (entry 1: a full-width glyph).</summary>
    public static float GetCharWidth(GameFont? font, int index)
    {
        int pt = GetDefaultCharWidths(font);
        return Measurer.GlyphAdvance(index == 1 ? '\u3042' : ' ', pt);
    }

    public int GetFontTableIndex(GameFont? font, char c) => 1;

    public float GetSizeX() => strList.Count > 0 ? GetSizeX(strList[0]) : 0f;

    public float GetSizeX(string str)
    {
        int pt = GetDefaultCharWidths(font);
        float w = GetCharWidth(font, 1);
        if (w <= 0f || pt <= 0) return 0f;
        float sum = 0f;
        foreach (char c in str ?? "") sum += w / pt;
        return sum;
    }

    public float GetPositionX(int pos)
    {
        if (strList.Count == 0) return position.X;
        string s = strList[0];
        pos = Math.Clamp(pos, 0, s.Length);
        float units = GetSizeX(s[..pos]);
        return position.X + size * (units * GetDefaultCharWidths(font)) * GraphicsContext.m_textureRatio;
    }

    public void MyFinalize()
    {
        if (_finalized) return;
        ClearText(0, true);
        LetLabelsGo();
        changeArray.Clear();
        Root.RemoveFromParent();
        _finalized = true;
    }

    // ---- line breaking ----

    /// <summary>
    /// Breaks a text into display lines: split at line feeds, each line longer than <paramref name="maxLength"/> or
    /// wider than <paramref name="fit"/> broken by <see cref="LineBreaker.Cut"/> (English: after the last space within
    /// the limit; Japanese and Chinese: kinsoku, with a stop or comma that ends the text allowed one past the count),
    /// highlight tags carried over a break, and lines beyond <paramref name="maxLine"/> dropped. The blanks at a break
    /// stay in the lines.
    /// </summary>
    public static List<string> BreakLines(string text, int maxLength, int maxLine, int language, LineFit fit = default)
    {
        var lines = new List<string>();
        BreakLines(text, maxLength, maxLine, language, lines, fit);
        return lines;
    }

    /// <summary>As <see cref="BreakLines(string, int, int, int)"/>, into a list the caller keeps (cleared first). The
    /// lines are found as ranges of the text and made into strings only as they are kept: a text of one line that fits
    /// is added as it stands, and a line equal to the one the list held at its place before (a list that grows line by
    /// line, typed or counted) is kept as that string.</summary>
    public static void BreakLines(string text, int maxLength, int maxLine, int language, List<string> lines, LineFit fit = default)
    {
        int m = Math.Max(1, maxLength);
        var before = t_before ??= new List<string>();
        before.Clear();
        before.AddRange(lines);
        lines.Clear();
        for (int from = 0; lines.Count < maxLine;)
        {
            int nl = text.IndexOf('\n', from);
            int to = nl < 0 ? text.Length : nl;
            var raw = text.AsSpan(from, to - from);
            if (raw.IndexOf('<') >= 0) BreakTagged(text.Substring(from, to - from), m, maxLine, language, lines, fit);
            else BreakPlain(text, from, to, m, maxLine, language, lines, before, fit);
            if (nl < 0) break;
            from = nl + 1;
        }
        before.Clear();
    }

    // The lines a list held before it was broken again, looked at for a line that comes out the same.
    [ThreadStatic] private static List<string>? t_before;

    /// <summary>The range [from, to) of the text, a line without tags, broken into the lines that follow.</summary>
    private static void BreakPlain(string text, int from, int to, int maxLength, int maxLine, int language, List<string> lines,
        List<string> before, LineFit fit)
    {
        while (lines.Count < maxLine)
        {
            var line = text.AsSpan(from, to - from);
            int c = LineBreaker.Cut(line, maxLength, language, fit);
            if (c >= line.Length)
            {
                lines.Add(Keep(text, from, to, lines.Count, before));
                return;
            }
            lines.Add(Keep(text, from, from + c, lines.Count, before));
            from += c;
        }
    }

    /// <summary>The range [from, to) of the text as a string: the text itself when it is the whole, else the string
    /// the list held at this line before when it reads the same, else a new one.</summary>
    private static string Keep(string text, int from, int to, int index, List<string> before)
    {
        if (from == 0 && to == text.Length) return text;
        var range = text.AsSpan(from, to - from);
        if (index < before.Count && range.SequenceEqual(before[index])) return before[index];
        return range.ToString();
    }

    /// <summary>One line holding a tag, broken with the highlight carried over each break; what it gives goes after
    /// the lines already in the list, up to <paramref name="maxLine"/> of them.</summary>
    private static void BreakTagged(string first, int maxLength, int maxLine, int language, List<string> lines, LineFit fit)
    {
        int at = lines.Count;
        lines.Add(first);
        for (int i = at; i < lines.Count; i++)
        {
            if (i >= maxLine) break;
            string raw = lines[i];
            int s = raw.IndexOf(OpenTag, StringComparison.Ordinal);
            int e = raw.IndexOf(CloseTag, StringComparison.Ordinal);
            string line = raw.Replace(OpenTag, "", StringComparison.Ordinal).Replace(CloseTag, "", StringComparison.Ordinal);
            // Tag positions in the stripped line.
            int sS = s < 0 ? -1 : s - (e >= 0 && e < s ? CloseTag.Length : 0);
            int eS = e < 0 ? -1 : e - (s >= 0 && s < e ? OpenTag.Length : 0);

            int c = LineBreaker.Cut(line, maxLength, language, fit);
            if (c >= line.Length)
            {
                lines[i] = PutTags(line, sS, eS);
                continue;
            }

            string kept = line[..c];
            string rest = line[c..];
            if (sS >= 0 && sS < c)
            {
                if (eS >= 0 && eS <= c)
                {
                    kept = PutTags(kept, sS, eS);
                }
                else
                {
                    kept = kept.Insert(sS, OpenTag) + CloseTag;
                    if (eS >= 0)
                        rest = OpenTag + rest.Insert(Math.Clamp(eS - c, 0, rest.Length), CloseTag);
                    else rest = OpenTag + rest;
                }
            }
            else if (sS >= c)
            {
                rest = PutTags(rest, sS - c, eS >= 0 ? eS - c : -1);
            }
            else if (eS >= 0)
            {
                // A closing tag without an opening one stays where it was.
                if (eS <= c) kept = kept.Insert(eS, CloseTag);
                else rest = rest.Insert(Math.Clamp(eS - c, 0, rest.Length), CloseTag);
            }
            lines[i] = kept;
            lines.Insert(i + 1, rest);
        }
        if (lines.Count > maxLine) lines.RemoveRange(maxLine, lines.Count - maxLine);
    }

    private static string PutTags(string line, int sS, int eS)
    {
        if (sS < 0 && eS < 0) return line;
        if (sS >= 0 && eS >= 0 && eS < sS)
        {
            // The closing tag came first: put them back in the order they stood.
            line = line.Insert(Math.Clamp(sS, 0, line.Length), OpenTag);
            return line.Insert(Math.Clamp(eS, 0, line.Length), CloseTag);
        }
        if (sS >= 0) line = line.Insert(Math.Clamp(sS, 0, line.Length), OpenTag);
        if (eS >= 0) line = line.Insert(Math.Clamp(eS + (sS >= 0 ? OpenTag.Length : 0), 0, line.Length), CloseTag);
        return line;
    }
}
