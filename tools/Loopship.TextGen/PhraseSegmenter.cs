using System.Text.Json;
using System.Text.RegularExpressions;
using Loopship.Core;

namespace Loopship.TextGen;

/// <summary>
/// Where a Japanese or Chinese sentence may be parted between two phrases: the BudouX parser (the models and their
/// licence are in Phrases/ beside this file). Each position between two characters is scored by the weights the model
/// gives the characters around it, singly, in pairs and in threes; a position whose score is above zero is a phrase
/// boundary. It gives the same boundaries as the package's own parser.
/// </summary>
public sealed partial class PhraseSegmenter
{
    public const string ModelDir = "tools/Loopship.TextGen/Phrases";

    private readonly Dictionary<string, Dictionary<string, int>> _model;
    private readonly long _total;

    private static readonly string[] Features = ["UW1", "UW2", "UW3", "UW4", "UW5", "UW6", "BW1", "BW2", "BW3", "TW1", "TW2", "TW3", "TW4"];

    public PhraseSegmenter(string modelJson)
    {
        _model = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, int>>>(modelJson)
            ?? throw new InvalidDataException("a phrase model is an object of feature tables");
        _total = _model.Values.SelectMany(g => g.Values).Sum(v => (long)v);
    }

    private static readonly Dictionary<string, PhraseSegmenter> Loaded = [];

    /// <summary>The segmenter of a language (0 Japanese, 2 Chinese), its model read from below the repository root.</summary>
    public static PhraseSegmenter For(string repoRoot, int language)
    {
        string file = Path.Combine(repoRoot, ModelDir, language == 2 ? "zh-hans.json" : "ja.json");
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(file, out var s))
                Loaded.Add(file, s = new PhraseSegmenter(File.ReadAllText(file))
                {
                    NeverSplit = NeverSplitWords(repoRoot),
                    Words = language == 2 ? ChineseWords.For(repoRoot) : null,
                    JapanesePhrases = language == 0 ? JapaneseWords.For(repoRoot) : null,
                });
            return s;
        }
    }

    /// <summary>The words never parted, whatever the model scores (the game's own words and common words it
    /// splits): Phrases/never-split.txt, one a line.</summary>
    public IReadOnlyList<string> NeverSplit { get; init; } = [];

    /// <summary>The Chinese words no boundary falls inside (the model does not know words), or none.</summary>
    public ChineseWords? Words { get; init; }

    /// <summary>The Japanese phrases (bunsetsu) no boundary falls inside (the model parts some words and compound
    /// particles: わた／したち, と／して), or none.</summary>
    public JapaneseWords? JapanesePhrases { get; init; }

    public static string[] NeverSplitWords(string repoRoot) =>
        File.ReadAllLines(Path.Combine(repoRoot, ModelDir, "never-split.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 1 && !l.StartsWith('#')).ToArray();

    /// <summary>The text from <paramref name="a"/> to <paramref name="b"/>, both kept within the text (as the parser's
    /// substring does).</summary>
    private static string Sub(string s, int a, int b)
    {
        a = Math.Clamp(a, 0, s.Length);
        b = Math.Clamp(b, 0, s.Length);
        if (a > b) (a, b) = (b, a);
        return s.Substring(a, b - a);
    }

    private int Weight(int feature, string key)
    {
        if (key.Length == 0) return 0;
        return _model.TryGetValue(Features[feature], out var g) && g.TryGetValue(key, out int w) ? w : 0;
    }

    /// <summary>The positions (1 … length − 1) at which the sentence parts into phrases.</summary>
    public List<int> Boundaries(string s)
    {
        var result = new List<int>();
        for (int i = 1; i < s.Length; i++)
        {
            long score = 0;
            score += Weight(0, Sub(s, i - 3, i - 2));
            score += Weight(1, Sub(s, i - 2, i - 1));
            score += Weight(2, Sub(s, i - 1, i));
            score += Weight(3, Sub(s, i, i + 1));
            score += Weight(4, Sub(s, i + 1, i + 2));
            score += Weight(5, Sub(s, i + 2, i + 3));
            score += Weight(6, Sub(s, i - 2, i));
            score += Weight(7, Sub(s, i - 1, i + 1));
            score += Weight(8, Sub(s, i, i + 2));
            score += Weight(9, Sub(s, i - 3, i));
            score += Weight(10, Sub(s, i - 2, i + 1));
            score += Weight(11, Sub(s, i - 1, i + 2));
            score += Weight(12, Sub(s, i, i + 3));
            // The parser's score is the weights less half of all the model's weights: above zero, a boundary.
            if (2 * score - _total > 0) result.Add(i);
        }
        return result;
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>Characters the model leaves each alone in a row (the Chinese model parts 循／环 and 飞／船 so) are read
    /// as one phrase: the places between them are taken out of <paramref name="set"/>, the boundaries of a text of
    /// <paramref name="length"/> characters.</summary>
    public static void JoinSingles(ISet<int> set, int length)
    {
        int[] at = [0, .. set.Order(), length];
        for (int k = 1; k < at.Length - 1; k++)
            if (at[k] - at[k - 1] == 1 && at[k + 1] - at[k] == 1) set.Remove(at[k]);
    }

    /// <summary>Marks after which a phrase ends, and the closing marks that still belong to it.</summary>
    private const string PhraseEnd = "。、，！？!?…：；";
    private const string AfterPhraseEnd = "」』）】〕”’ー〜～";

    /// <summary>Hiragana of the i row that end the stem of a verb joined to another (名乗り出る, 見逃す); に is left out,
    /// being mostly the particle.</summary>
    private const string VerbStemEnd = "いきぎしじちびみり";

    /// <summary>Hiragana that follow a kanji as the ending of a verb (出る, 迫る, 見逃す, 持つ): not the particles.</summary>
    private const string VerbEnding = "うくぐすつぬぶむるきけこさしせそたちてなばびべぼまみめらりれろわっいえおげごじぜぞだどん";

    /// <summary>Kana a verb's plain form ends with before こと (見逃すこと, 知ったこと, 言わないこと).</summary>
    private const string VerbFormEnd = "うくぐすつぬぶむるたいだ";

    private static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF' or '々';

    /// <summary>A name that stands for any name in a placeholder while the phrases are found, in the language's script.</summary>
    public static string StandIn(int language) => language == 2 ? "米罗" : "ミロ";

    /// <summary>
    /// The phrase boundaries of a line that holds placeholders, as places in the line as written: position k is before
    /// character k of the line, a placeholder counting as its characters. The phrases are found with a stand-in name in
    /// every placeholder; no boundary falls inside a placeholder. A stop, a comma or a mark that ends a sentence always
    /// ends a phrase (where closing marks do not follow it).
    /// </summary>
    public HashSet<int> BoundariesOf(string line, int language)
    {
        string name = StandIn(language);
        return BoundariesOf(line, language, Slot(), _ => name);
    }

    /// <summary>As <see cref="BoundariesOf(string, int)"/>, for a line whose placeholders <paramref name="slots"/>
    /// finds, each read as the words <paramref name="standIn"/> gives it while the phrases are found.</summary>
    public HashSet<int> BoundariesOf(string line, int language, Regex slots, Func<Match, string> standIn)
    {
        var map = new List<int>(); // for each character of the filled line, its place in the line as written; -1 inside a name
        var filled = new System.Text.StringBuilder();
        var names = new List<(int At, int Length)>(); // where the stand-ins stand in the filled line
        int from = 0;
        foreach (Match m in slots.Matches(line))
        {
            string name = standIn(m);
            names.Add((filled.Length + m.Index - from, name.Length));
            for (int k = from; k < m.Index; k++) { filled.Append(line[k]); map.Add(k); }
            for (int k = 0; k < name.Length; k++) { filled.Append(name[k]); map.Add(k == 0 ? m.Index : -1); }
            from = m.Index + m.Length;
        }
        for (int k = from; k < line.Length; k++) { filled.Append(line[k]); map.Add(k); }
        var set = new HashSet<int>();
        string f = filled.ToString();
        foreach (int b in Boundaries(f))
            if (map[b] >= 0) set.Add(map[b]);
        // A stop, a comma or a mark that ends a sentence ends a phrase, whatever the model scores.
        for (int b = 1; b < f.Length; b++)
            if (map[b] >= 0 && PhraseEnd.Contains(f[b - 1]) && !PhraseEnd.Contains(f[b]) && !AfterPhraseEnd.Contains(f[b])) set.Add(map[b]);
        if (language == 2 && Words is not null)
        {
            // No boundary inside a word (the segmenter's words, the game's terms among them): a phrase the model
            // starts inside one starts with the word instead (人昨 / 晚 is 人 / 昨晚).
            foreach (var (start, length) in Words.Words(f))
            {
                bool moved = false;
                for (int b = start + 1; b < start + length; b++)
                    if (map[b] >= 0 && ChineseWords.IsHan(f[b - 1]) && ChineseWords.IsHan(f[b]) && set.Remove(map[b])) moved = true;
                if (moved && start > 0 && map[start] >= 0) set.Add(map[start]);
            }
        }
        if (language == 0 && JapanesePhrases is not null)
        {
            // No boundary inside a phrase as MeCab parts it: a phrase the model starts inside one starts with it
            // instead (人に／ついて is 、／人について).
            var inside = JapanesePhrases.Inside(f, names);
            for (int b = 1; b < f.Length; b++)
            {
                if (map[b] < 0 || !inside.Contains(b) || !set.Remove(map[b])) continue;
                int start = b - 1;
                while (start > 0 && inside.Contains(start)) start--;
                if (start > 0 && map[start] >= 0) set.Add(map[start]);
            }
        }
        if (language == 2)
            for (int b = 1; b < f.Length; b++)
            {
                if (map[b] < 0) continue;
                // A Chinese particle belongs to the phrase before it: no line opens with one. 地 and 得 may open a
                // line as the first of a word (得知, 地图) or after a stop or a comma.
                if ("的了吗吧呢着".Contains(f[b])) set.Remove(map[b]);
                else if (PhraseLines.ChineseNeverOpening.Contains(f[b]) && !PhraseLines.OpensAfter(f[b - 1])
                    && (Words is null || !Words.Words(f).Exists(w => w.Start == b && w.Length > 1)))
                    set.Remove(map[b]);
            }
        if (language == 0)
            for (int b = 2; b < f.Length; b++)
            {
                if (map[b] < 0) continue;
                // A compound verb is one word: the first verb's stem (a kanji and its i-row ending) stays with the
                // second (名乗り出る, 呼び止める).
                if (VerbStemEnd.Contains(f[b - 1]) && IsKanji(f[b - 2]) && IsKanji(f[b]) && b + 1 < f.Length && VerbEnding.Contains(f[b + 1]))
                    set.Remove(map[b]);
                // こと after a verb's plain form belongs to the verb (見逃すことを).
                if (string.CompareOrdinal(f, b, "こと", 0, 2) == 0 && VerbFormEnd.Contains(f[b - 1]))
                    set.Remove(map[b]);
            }
        // A word of the never-split list is one phrase, wherever it stands.
        foreach (string word in NeverSplit)
            for (int at = f.IndexOf(word, StringComparison.Ordinal); at >= 0; at = f.IndexOf(word, at + 1, StringComparison.Ordinal))
                for (int b = at + 1; b < at + word.Length; b++)
                    if (map[b] >= 0) set.Remove(map[b]);
        return set;
    }
}
