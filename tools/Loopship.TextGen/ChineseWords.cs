using System.Text.RegularExpressions;
using JiebaNet.Segmenter;

namespace Loopship.TextGen;

/// <summary>
/// The words of a Chinese text, as the jieba word segmenter (jieba.NET, MIT; its dictionary is copied beside the tool
/// from the package) finds them, with the game's own terms as its user words: the glossary's names of the people,
/// roles, pages and places, and the Chinese words of Phrases/never-split.txt. The phrase model does not know words, so the setter takes out every
/// phrase boundary it finds inside one of these (and the tests read the lines as shown against the same words).
/// </summary>
public sealed partial class ChineseWords
{
    /// <summary>Where the segmenter's dictionary is read from, beside the running program.</summary>
    public static string DictionaryDir => Path.Combine(AppContext.BaseDirectory, "jieba");

    /// <summary>How often a user word counts as seen: high enough that a game's term is taken whole where the
    /// dictionary would cut it otherwise (重来时 as 重 / 来时).</summary>
    private const int UserWordFrequency = 100_000;

    private readonly JiebaSegmenter _segmenter;
    private readonly object _lock = new();

    /// <summary>The user words the segmenter was given.</summary>
    public IReadOnlyList<string> UserWords { get; }

    private ChineseWords(IReadOnlyList<string> userWords)
    {
        if (!File.Exists(Path.Combine(DictionaryDir, "dict.txt")))
            throw new InvalidDataException($"the Chinese word segmenter's dictionary is missing: {Path.Combine(DictionaryDir, "dict.txt")}");
        ConfigManager.ConfigFileBaseDir = DictionaryDir;
        _segmenter = new JiebaSegmenter();
        foreach (string w in userWords) _segmenter.AddWord(w, UserWordFrequency);
        UserWords = userWords;
    }

    private static readonly Dictionary<string, ChineseWords> Loaded = [];

    /// <summary>The segmenter with the game's terms below <paramref name="repoRoot"/> as its user words. The
    /// segmenter's dictionary is one for the process, so the user words of the first root stay for all.</summary>
    public static ChineseWords For(string repoRoot)
    {
        lock (Loaded)
        {
            if (Loaded.Count > 0) return Loaded.Values.First();
            var w = new ChineseWords(GameTerms(repoRoot));
            Loaded.Add(repoRoot, w);
            return w;
        }
    }

    [GeneratedRegex(@"^\p{IsCJKUnifiedIdeographs}[\p{IsCJKUnifiedIdeographs}A-Za-z·]+$")]
    private static partial Regex ChineseTerm();

    /// <summary>The game's own Chinese terms: the glossary's people, roles, notebook pages and places, and the Chinese
    /// never-split words.</summary>
    public static List<string> GameTerms(string repoRoot) => AllGameTerms(repoRoot, 2).Where(t => ChineseTerm().IsMatch(t)).ToList();

    /// <summary>The game's own terms in a language (0 Japanese, 2 Chinese), in ordinal order: the glossary's people,
    /// roles, notebook pages and places, and the never-split words.</summary>
    public static SortedSet<string> AllGameTerms(string repoRoot, int lang)
    {
        var terms = new SortedSet<string>(StringComparer.Ordinal);
        int column = lang == 0 ? 1 : 2; // the glossary's columns: English, Japanese, Chinese
        foreach (var t in Glossary.Read(repoRoot).Terms)
            if (t.Kind is "person" or "role" or "page" or "place" && t.Words[column].Length > 0) terms.Add(t.Words[column]);
        foreach (string w in PhraseSegmenter.NeverSplitWords(repoRoot)) terms.Add(w);
        return terms;
    }

    /// <summary>The words of <paramref name="text"/> as (start, length), in order, every character in one.</summary>
    public List<(int Start, int Length)> Words(string text)
    {
        var words = new List<(int, int)>();
        if (text.Length == 0) return words;
        lock (_lock)
            foreach (var t in _segmenter.Tokenize(text))
                words.Add((t.StartIndex, t.EndIndex - t.StartIndex));
        return words;
    }

    /// <summary>The places (1 … length − 1) inside a word of two or more Chinese characters of
    /// <paramref name="text"/>: no line may break there.</summary>
    public HashSet<int> Inside(string text)
    {
        var set = new HashSet<int>();
        foreach (var (start, length) in Words(text))
            for (int k = start + 1; k < start + length; k++)
                if (IsHan(text[k - 1]) && IsHan(text[k])) set.Add(k);
        return set;
    }

    public static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF';

    /// <summary>The Chinese characters a line never opens with: the particles 地 and 得 that tie what comes before
    /// them to the verb.</summary>
    public const string NeverOpening = Loopship.Core.PhraseLines.ChineseNeverOpening;
}
