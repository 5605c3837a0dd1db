using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Loopship.Core;

namespace Loopship.TextGen;

/// <summary>
/// The phrases (bunsetsu: a word with the particles, auxiliaries and endings that hang on it) of the game's Japanese
/// texts, as the MeCab morphological analyser with the IPADIC dictionary (Debian's mecab and mecab-ipadic-utf8) parts
/// them, the game's terms as its user words (the people's names, the role names, the never-split words). A line may
/// break between two of them, never inside one: not inside a word (わた／したち, その／後), nor between a word and
/// what hangs on it (見つけ／た, 静まり／返っている), nor inside a compound particle (と／して, に／ついて, を／通して,
/// と／いう), which stays with the word before it.
///
/// MeCab is not needed to read them: the text tool's setter (<c>--set-lines</c>) parts every Japanese text of the
/// tables and writes the phrases to Phrases/ja-words.txt, and this reads that file. A text that is not there whole
/// is read as pieces of the texts that are (a line put together from rows, a row cut at a table break); a piece
/// found nowhere is left unknown, and no break is judged inside it.
/// </summary>
public sealed class JapaneseWords
{
    /// <summary>The committed phrases, below the repository root.</summary>
    public const string File = PhraseSegmenter.ModelDir + "/ja-words.txt";

    /// <summary>What parts two phrases in a line of the file.</summary>
    public const char Separator = '¦';

    /// <summary>What a name, a placeholder or an input stands as while a text is parted and looked up.</summary>
    public const string NameStandIn = "ミロ";

    /// <summary>The dictionary MeCab reads (Debian's mecab-ipadic-utf8), its sources (mecab-ipadic) for the user
    /// words' dictionary, and the tool that builds that.</summary>
    public const string DictionaryDir = "/var/lib/mecab/dic/ipadic-utf8";
    public const string DictionarySourceDir = "/usr/share/mecab/dic/ipadic";
    public const string DictIndex = "/usr/lib/mecab/mecab-dict-index";

    /// <summary>Debian's packages the setter needs, installed when missing where the tool runs as root.</summary>
    public const string Packages = "mecab mecab-ipadic-utf8";

    /// <summary>Compound particles that MeCab parts into a particle and a verb (に／よれば, に／比べて), or may part
    /// (と／いう): they hang on the word before them and are never parted. The others it reads as one (として,
    /// について, によって, を通して, に対して).</summary>
    public static readonly string[] CompoundParticles =
    [
        "という", "といった", "にとって", "によれば", "によると", "に向けて", "に応じて", "に基づいて", "に比べて", "に加えて",
    ];

    private readonly string _corpus; // every text between line feeds, with a line feed at each end
    private readonly bool[] _starts; // whether a phrase starts at each character of the corpus
    private readonly Dictionary<string, int> _whole = new(StringComparer.Ordinal); // a text: where it stands in the corpus
    private readonly Dictionary<string, HashSet<int>> _cache = new(StringComparer.Ordinal);

    /// <summary>The texts and their phrases, in the order of the file.</summary>
    public IReadOnlyList<string> Lines { get; }

    public JapaneseWords(IReadOnlyList<string> lines)
    {
        Lines = lines;
        var corpus = new StringBuilder("\n");
        var starts = new List<bool> { true };
        foreach (string line in lines)
        {
            int at = corpus.Length;
            bool next = true;
            foreach (char c in line)
            {
                if (c == Separator) { next = true; continue; }
                corpus.Append(c);
                starts.Add(next);
                next = false;
            }
            _whole.TryAdd(corpus.ToString(at, corpus.Length - at), at);
            corpus.Append('\n');
            starts.Add(true);
        }
        _corpus = corpus.ToString();
        _starts = [.. starts];
    }

    private static readonly Dictionary<string, JapaneseWords> Loaded = [];

    /// <summary>The committed phrases below <paramref name="repoRoot"/> (none where the file is missing).</summary>
    public static JapaneseWords For(string repoRoot)
    {
        string path = Path.Combine(repoRoot, File);
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(path, out var w))
                Loaded.Add(path, w = new JapaneseWords(System.IO.File.Exists(path) ? Read(System.IO.File.ReadAllLines(path)) : []));
            return w;
        }
    }

    /// <summary>The lines of the file besides its comments.</summary>
    public static List<string> Read(IEnumerable<string> file) => file.Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    /// <summary>
    /// The places (1 … length − 1) of <paramref name="text"/> that fall inside a phrase: no line may break there. The
    /// names at <paramref name="names"/> (filled into the text, or stand-ins for its placeholders) are read as a name
    /// each, and never parted.
    /// </summary>
    public HashSet<int> Inside(string text, IReadOnlyList<(int At, int Length)>? names = null)
    {
        // The text with a stand-in for every name, and for each of its characters its place in the text.
        var q = new StringBuilder(text.Length);
        var map = new List<int>();
        var spans = (names ?? []).Where(n => n.Length > 0 && n.At >= 0 && n.At + n.Length <= text.Length).OrderBy(n => n.At).ToList();
        int from = 0;
        foreach (var (at, length) in spans)
        {
            if (at < from) continue;
            for (int k = from; k < at; k++) { q.Append(text[k]); map.Add(k); }
            for (int k = 0; k < NameStandIn.Length; k++) { q.Append(NameStandIn[k]); map.Add(k == 0 ? at : -1); }
            from = at + length;
        }
        for (int k = from; k < text.Length; k++) { q.Append(text[k]); map.Add(k); }
        map.Add(text.Length);
        var inside = new HashSet<int>();
        foreach (int b in InsideOf(q.ToString()))
            if (map[b] >= 0) inside.Add(map[b]);
        foreach (var (at, length) in spans)
            for (int k = at + 1; k < at + length; k++) inside.Add(k);
        return inside;
    }

    /// <summary>The places inside a phrase of a text whose names stand as <see cref="NameStandIn"/>.</summary>
    private HashSet<int> InsideOf(string q)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(q, out var known)) return known;
            var inside = new HashSet<int>();
            // The text whole, or else the longest pieces of it that some text holds, one after another.
            int pos = 0;
            while (pos < q.Length)
            {
                int length = q.Length - pos;
                int at = pos == 0 && _whole.TryGetValue(q, out int whole) ? whole : _corpus.IndexOf(q.Substring(pos, length), StringComparison.Ordinal);
                if (at < 0)
                {
                    // The longest piece some text holds: a piece is held only if every shorter one is.
                    int lo = 0, hi = length - 1;
                    while (lo < hi)
                    {
                        int mid = (lo + hi + 1) / 2;
                        int found = _corpus.IndexOf(q.Substring(pos, mid), StringComparison.Ordinal);
                        if (found >= 0) { lo = mid; at = found; } else hi = mid - 1;
                    }
                    length = lo;
                    if (length > 0 && at < 0) at = _corpus.IndexOf(q.Substring(pos, length), StringComparison.Ordinal);
                }
                if (length == 0) { pos++; continue; } // a character no text holds
                for (int k = 1; k < length; k++)
                    if (!_starts[at + k]) inside.Add(pos + k);
                pos += length;
            }
            _cache.Add(q, inside);
            return inside;
        }
    }

    // ---- Parting the texts with MeCab (the setter's run, and the drift test where MeCab is installed) ----

    /// <summary>Whether MeCab, its dictionary and the user dictionary's builder are on this machine.</summary>
    public static bool MecabAvailable =>
        System.IO.File.Exists(Path.Combine(DictionaryDir, "sys.dic")) && System.IO.File.Exists(Path.Combine(DictionarySourceDir, "matrix.def"))
        && System.IO.File.Exists(DictIndex) && FindMecab() is not null;

    private static string? FindMecab()
        => (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Select(d => Path.Combine(d, "mecab")).FirstOrDefault(System.IO.File.Exists);

    /// <summary>Installs MeCab and its dictionary from Debian's packages where they are missing and the tool runs as
    /// root; elsewhere says what to install.</summary>
    public static void EnsureMecab()
    {
        if (MecabAvailable) return;
        if (Environment.UserName == "root")
        {
            Console.WriteLine($"textgen: installing {Packages} (the Japanese phrases are read by MeCab)");
            var env = new Dictionary<string, string> { ["DEBIAN_FRONTEND"] = "noninteractive" };
            try
            {
                Run("apt-get", ["update", "-qq"], null, env);
                Run("apt-get", ["install", "-y", "-qq", .. Packages.Split(' ')], null, env);
            }
            catch (Exception e) when (e is InvalidDataException or System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine($"textgen: {Packages} could not be installed: {e.Message}");
            }
        }
        if (!MecabAvailable)
            throw new InvalidDataException($"the Japanese phrases are read by MeCab: install Debian's packages {Packages} (apt-get install {Packages})");
    }

    /// <summary>The file's text for every Japanese text of the tables below <paramref name="repoRoot"/>, parted by
    /// MeCab.</summary>
    public static string Build(string repoRoot)
    {
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var sheets in SheetTextGenerator.Build(repoRoot).Values.Append(CharaTextGenerator.Build(repoRoot)))
            foreach (var sheet in sheets)
                foreach (var row in sheet.Rows)
                    if (row?.Text is { Length: > 0 } cells && cells[0] is { } ja)
                        foreach (string t in Texts(ja))
                            if (t.Length > 0 && t.Any(IsJapanese)) texts.Add(t);
        var list = texts.ToList();
        var parted = Part(list, GameTerms(repoRoot));
        var sb = new StringBuilder();
        sb.Append("# The phrases of every Japanese text of the tables, as MeCab with the IPADIC dictionary parts them, the\n")
          .Append("# game's terms as its user words; ").Append(Separator).Append(" stands between two phrases, ").Append(NameStandIn)
          .Append(" for every name, placeholder and input.\n")
          .Append("# Written by the text tool (dotnet run --project tools/Loopship.TextGen -- --set-lines): do not edit.\n");
        for (int i = 0; i < list.Count; i++) sb.Append(parted[i]).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the file anew below <paramref name="repoRoot"/> (MeCab installed when missing) and reads it.</summary>
    public static JapaneseWords Refresh(string repoRoot)
    {
        EnsureMecab();
        string path = Path.Combine(repoRoot, File);
        string text = Build(repoRoot);
        if (!System.IO.File.Exists(path) || System.IO.File.ReadAllText(path) != text)
        {
            System.IO.File.WriteAllText(path, text);
            Console.WriteLine($"wrote {path}");
        }
        lock (Loaded)
        {
            var w = new JapaneseWords(Read(text.Split('\n')));
            Loaded[path] = w;
            return w;
        }
    }

    private static bool IsJapanese(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF';

    /// <summary>The texts of a table's cell as the game shows it: the cell read whole, its lines joined (a sentence
    /// runs on over a table break), or, in a page of more lines than the message window holds (the staff roll's),
    /// each line on its own.</summary>
    public static IEnumerable<string> Texts(string cell)
    {
        string s = ResourceManager.SplitFaceTag(ResourceManager.RemoveMetaString(cell), out _);
        var lines = s.Split('\n');
        return lines.Length > LineSetter.Lines ? lines.Select(Normalize) : [Normalize(s)];
    }

    /// <summary>A text as it is looked up: no tags, break marks or line breaks, and <see cref="NameStandIn"/> for every
    /// placeholder and input.</summary>
    public static string Normalize(string text)
    {
        string s = Tag.Replace(text, "").Replace("\n", "", StringComparison.Ordinal).Replace(PhraseLines.Mark.ToString(), "", StringComparison.Ordinal);
        s = Placeholder.Replace(s, NameStandIn);
        if (s.Contains(Separator)) throw new InvalidDataException($"a Japanese text holds {Separator}, which parts the phrases: {s}");
        return s.StartsWith('#') ? "" : s;
    }

    private static readonly Regex Tag = new("<[^<>]*>");
    private static readonly Regex Placeholder = new(@"\{[^{}]*\}");

    /// <summary>The game's Japanese terms: the people's names, the role names and the never-split words.</summary>
    public static List<string> GameTerms(string repoRoot)
        => ChineseWords.AllGameTerms(repoRoot, 0).Where(t => t.Length > 1 && t.Any(IsJapanese)).ToList();

    /// <summary>The texts parted into phrases (<see cref="Separator"/> between two), by MeCab with
    /// <paramref name="terms"/> as its user words.</summary>
    public static List<string> Part(IReadOnlyList<string> texts, IReadOnlyList<string> terms)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"loopship-mecab-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            // The user words: nouns of their own (the names, the roles, the game's words in kanji and katakana).
            var csv = new StringBuilder();
            foreach (string t in terms.Where(t => !t.Any(c => c is >= '\u3040' and <= '\u309F')))
                csv.Append(t.Replace(",", "", StringComparison.Ordinal)).Append(",1288,1288,1000,名詞,固有名詞,一般,*,*,*,").Append(t).Append(",*,*\n");
            string userCsv = Path.Combine(dir, "user.csv"), userDic = Path.Combine(dir, "user.dic");
            System.IO.File.WriteAllText(userCsv, csv.ToString());
            Run(DictIndex, ["-d", DictionarySourceDir, "-u", userDic, "-f", "utf-8", "-t", "utf-8", userCsv], null);
            var sentences = Morphemes(texts, userDic: userDic);
            var result = new List<string>(texts.Count);
            for (int i = 0; i < texts.Count; i++) result.Add(Join(texts[i], Starts(texts[i], sentences[i], terms)));
            return result;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>The morphemes of each text as MeCab reads them with the system dictionary (and the user dictionary
    /// given), one list a text (a text holds no line break); <paramref name="buffer"/> is MeCab's input buffer, as long
    /// as the longest text.</summary>
    public static List<List<Token>> Morphemes(IReadOnlyList<string> texts, int buffer = 1 << 20, string? userDic = null)
    {
        string[] dictionaries = userDic is null ? ["-d", DictionaryDir] : ["-d", DictionaryDir, "-u", userDic];
        string output = Run(FindMecab() ?? throw new InvalidOperationException("MeCab is not on this machine"),
            [.. dictionaries, "-b", buffer.ToString(System.Globalization.CultureInfo.InvariantCulture), "-F", "%m\t%H\n", "-U", "%m\t%H\n", "-E", "EOS\n"],
            string.Join("\n", texts) + "\n");
        var sentences = new List<List<Token>> { new() };
        foreach (string line in output.Split('\n'))
        {
            if (line == "EOS") { sentences.Add([]); continue; }
            int tab = line.IndexOf('\t');
            if (tab <= 0) continue;
            sentences[^1].Add(new Token(line[..tab], line[(tab + 1)..].Split(',')));
        }
        sentences.RemoveAt(sentences.Count - 1);
        if (sentences.Count != texts.Count) throw new InvalidDataException($"MeCab read {sentences.Count} texts of {texts.Count}");
        return sentences;
    }

    private static string Join(string text, SortedSet<int> starts)
    {
        var sb = new StringBuilder(text.Length + starts.Count);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && starts.Contains(i)) sb.Append(Separator);
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// <summary>A morpheme as MeCab gives it: its letters and its features (part of speech, its kinds, the
    /// conjugation's type and form, the base form, ...).</summary>
    public sealed record Token(string Surface, string[] Features)
    {
        public string Pos => Features.Length > 0 ? Features[0] : "";
        public string Kind => Features.Length > 1 ? Features[1] : "";
        public string Form => Features.Length > 5 ? Features[5] : "";
        public string Base => Features.Length > 6 ? Features[6] : "";
        public bool NounLike => Pos == "名詞" && Kind is not ("非自立" or "特殊") || Pos == "記号" && Kind == "アルファベット";
    }

    /// <summary>Whether a morpheme hangs on the one before it, in the phrase that one is in.</summary>
    public static bool HangsOn(Token t, Token prev)
    {
        // A particle hangs on a closing mark as on the words it closes (「嘘を暴く」で), not on a stop, a comma or an
        // ellipsis (……／でも).
        if (prev.Pos == "記号")
            return prev.Kind == "括弧開" || (prev.Kind == "アルファベット" && t.NounLike) || (t.Pos == "記号" && t.Kind != "括弧開")
                || (t.Pos is "助詞" or "助動詞" && prev.Kind == "括弧閉");
        if (t.Pos == "記号") return t.Kind != "括弧開" && !(t.Kind == "アルファベット" && !prev.NounLike);
        if (prev.Pos == "接頭詞") return true;
        return t.Pos switch
        {
            "助詞" or "助動詞" => true,
            "動詞" => t.Kind is "非自立" or "接尾"
                || (prev.Pos == "名詞" && prev.Kind == "サ変接続" && t.Base is "する" or "できる")
                || (prev.Pos == "動詞" && prev.Form.StartsWith("連用", StringComparison.Ordinal)),
            "形容詞" => t.Kind is "非自立" or "接尾",
            // A noun on a noun is a compound (コールドスリープ室, 結果画面).
            "名詞" => t.Kind is "接尾" or "非自立" or "特殊" || prev.NounLike,
            _ => false,
        };
    }

    /// <summary>Where the phrases of <paramref name="text"/> start (besides its start), from MeCab's morphemes.</summary>
    public static SortedSet<int> Starts(string text, IReadOnlyList<Token> tokens, IReadOnlyList<string> terms)
    {
        var starts = new SortedSet<int>();
        var tokenAt = new Dictionary<int, Token>(); // a morpheme by where it starts
        var ends = new HashSet<int>();
        int pos = 0;
        Token? prev = null;
        foreach (var t in tokens)
        {
            int at = text.IndexOf(t.Surface, pos, StringComparison.Ordinal);
            if (at < 0) throw new InvalidDataException($"MeCab's morpheme 「{t.Surface}」 is not in 「{text}」");
            // Blanks MeCab passes over hang on what is before them.
            if (prev is not null && !HangsOn(t, prev)) starts.Add(at);
            tokenAt[at] = t;
            ends.Add(at + t.Surface.Length);
            pos = at + t.Surface.Length;
            prev = t;
        }
        // A compound particle is one, and hangs on the word before it (人について, ミロという).
        foreach (string p in CompoundParticles)
            for (int at = text.IndexOf(p, StringComparison.Ordinal); at >= 0; at = text.IndexOf(p, at + 1, StringComparison.Ordinal))
            {
                if (!tokenAt.ContainsKey(at) || !ends.Contains(at + p.Length)) continue;
                for (int k = at + 1; k < at + p.Length; k++) starts.Remove(k);
                if (at > 0 && !"。、，！？!?…：；」』）".Contains(text[at - 1]) && text[at - 1] != ' ' && text[at - 1] != '　') starts.Remove(at);
            }
        // The game's terms are never parted.
        foreach (string w in terms)
            for (int at = text.IndexOf(w, StringComparison.Ordinal); at >= 0; at = text.IndexOf(w, at + 1, StringComparison.Ordinal))
                for (int k = at + 1; k < at + w.Length; k++) starts.Remove(k);
        return starts;
    }

    private static string Run(string file, string[] args, string? input, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = input is not null ? new UTF8Encoding(false) : null,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidDataException($"{file} could not be started");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (input is not null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidDataException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return stdout.Result;
    }
}
