using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.TextGen;

namespace Loopship.Tests.Integration;

/// <summary>
/// The lines of the message window as the player sees them: read off the window's text box in every frame of a
/// headless run, each text once, as the box laid it out (its lines after the box's setter and breaker), and checked
/// against the phrases. A break (the box's line end inside a text) fails when it falls inside a phrase, parts a name,
/// lets a closing mark open a line, or leaves a sentence's last line with one or two letters besides its marks; in
/// Chinese also when it falls inside a word the word segmenter finds or opens a line with 地 or 得, in Japanese when
/// it falls inside a phrase MeCab finds (<see cref="Content.WordBreaks"/>).
/// </summary>
internal sealed class SeenLines
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>Marks after which a sentence has ended.</summary>
    private const string SentenceEnd = "。！？!?…」』）】";

    private readonly int _lang;
    private readonly PhraseSegmenter _seg;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private string _last = "";

    public readonly List<string> Faults = [];

    /// <summary>The texts read, each once.</summary>
    public int Texts => _seen.Count;

    /// <summary>The texts read that broke into more than one line.</summary>
    public int Broken { get; private set; }

    public SeenLines(int lang)
    {
        _lang = lang;
        _seg = PhraseSegmenter.For(Root, lang);
    }

    /// <summary>Reads the message window's text box, when a screen holds it, for a text not read before.</summary>
    public void Look(Application app, string where)
    {
        if (!app.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var screen) || screen is null) return;
        if (!screen.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area) || area.strList.Count == 0) return;
        string key = string.Join("\n", area.strList);
        if (key == _last) return;
        _last = key;
        if (!_seen.Add(key)) return;
        Check(area.strList, Names(), where);
    }

    /// <summary>Reads every text box of every screen up (the message window's aside) for a text not read before: each
    /// of the text's own paragraphs (its line feeds) checked in the lines the box broke it into.</summary>
    public void LookAll(Application app, string where)
    {
        var front = app.m_frontBuffer;
        for (int i = 0; i < front.Count; i++)
        {
            var screen = front.ValueAt(i);
            if (screen is null) continue;
            foreach (var (name, area) in screen.m_textAreaMap)
            {
                if (area.strList.Count < 2 || (front.KeyAt(i) == SceneKit.WindowLayer && name == SceneKit.WindowText)) continue;
                string key = screen.GetType().Name + " " + name + "\n" + string.Join("\n", area.strList);
                if (!_seen.Add(key)) continue;
                foreach (var paragraph in Paragraphs(area))
                    Check(paragraph, Names(), $"{where} {screen.GetType().Name} {name}");
            }
        }
    }

    /// <summary>The lines of an area grouped by the paragraphs of the text it was given (those it shows).</summary>
    internal static List<List<string>> Paragraphs(TextArea area)
    {
        var result = new List<List<string>>();
        string[] given = PhraseLines.Strip(area.Given).Split('\n');
        int line = 0;
        foreach (string p in given)
        {
            int want = Count(p), have = 0;
            var lines = new List<string>();
            while (line < area.strList.Count && (have < want || lines.Count == 0))
            {
                string l = area.strList[line++];
                lines.Add(l);
                have += Count(l);
                if (want == 0) break;
            }
            if (lines.Count > 0) result.Add(lines);
            if (line >= area.strList.Count) break;
        }
        return result;
    }

    // The characters of a text besides its blanks and tags (a break may drop a blank).
    private static int Count(string s)
    {
        s = s.Replace(TextArea.OpenTag, "", StringComparison.Ordinal).Replace(TextArea.CloseTag, "", StringComparison.Ordinal);
        int n = 0;
        foreach (char c in s) if (!char.IsWhiteSpace(c)) n++;
        return n;
    }

    /// <summary>Every name a line can hold: the people's names and the player's, bare and with each form of address.</summary>
    private static List<string> Names()
    {
        var names = new List<string>();
        var forms = new List<string> { "" };
        foreach (var c in Data.Chara)
            if (!string.IsNullOrEmpty(c.t_keisho) && !forms.Contains(c.t_keisho)) forms.Add(c.t_keisho);
        foreach (var c in Data.Chara)
            if (!string.IsNullOrEmpty(c.name))
                foreach (string f in forms) names.Add(c.name + f);
        return names;
    }

    /// <summary>Checks one text as laid out in <paramref name="lines"/>; what is wrong goes to <see cref="Faults"/>.</summary>
    public void Check(IReadOnlyList<string> lines, IReadOnlyList<string> names, string where)
    {
        if (lines.Count < 2) return;
        Broken++;
        var found = Find(lines, names, _lang, _seg);
        foreach (string f in found) Faults.Add($"{where}: {f}: {string.Join(" / ", lines)}");
    }

    /// <summary>What is wrong with the breaks of a text laid out in <paramref name="lines"/>.</summary>
    public static List<string> Find(IReadOnlyList<string> lines, IReadOnlyList<string> names, int lang, PhraseSegmenter seg)
    {
        var faults = new List<string>();
        lines = lines.Select(l => l.Replace(TextArea.OpenTag, "", StringComparison.Ordinal).Replace(TextArea.CloseTag, "", StringComparison.Ordinal)).ToList();
        string text = string.Concat(lines);
        var breaks = new List<int>();
        int at = 0;
        for (int l = 0; l < lines.Count - 1; l++) breaks.Add(at += lines[l].Length);
        // Where the names stand in the text, longest first so that a name with its form of address counts once.
        var spans = new List<(int At, int Length)>();
        foreach (string n in names.OrderByDescending(n => n.Length))
            for (int i = text.IndexOf(n, StringComparison.Ordinal); i >= 0; i = text.IndexOf(n, i + 1, StringComparison.Ordinal))
                if (!spans.Exists(s => i < s.At + s.Length && s.At < i + n.Length)) spans.Add((i, n.Length));
        var phrases = seg.BoundariesOf(text, lang);
        for (int l = 1; l < lines.Count; l++)
        {
            int b = breaks[l - 1];
            string line = lines[l], before = lines[l - 1];
            if (line.Length == 0 || before.Length == 0) continue;
            bool nameEdge = spans.Exists(s => s.At == b || s.At + s.Length == b);
            if (spans.Exists(s => b > s.At && b < s.At + s.Length)) faults.Add($"a name parted at line {l + 1}");
            else if (!nameEdge && !phrases.Contains(b) && !SentenceEnd.Contains(before.TrimEnd('　', ' ')[^1]))
                faults.Add($"a break inside a phrase before line {l + 1}");
            if (PhraseLines.Closing.Contains(line[0]) && !spans.Exists(s => s.At == b)) faults.Add($"line {l + 1} opens with a closing mark");
        }
        // No break inside a word the segmenter finds (in Japanese a phrase), no Chinese line opening with 地 or 得.
        if (lang is 0 or 2) faults.AddRange(Content.WordBreaks.Find(lines, spans, lang));
        string last = lines[^1], prev = lines[^2].TrimEnd('　', ' ');
        if (last.Length > 0 && prev.Length > 0 && !SentenceEnd.Contains(prev[^1]) && PhraseLines.Letters(last) <= 2)
            faults.Add("a last line of one or two letters");
        return faults;
    }
}
