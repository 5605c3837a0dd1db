using System.Text.RegularExpressions;

namespace Loopship.TextGen;

/// <summary>
/// How each person speaks of themself and of the others (assets/text-src/chara/voices.tsv): in Japanese the first
/// person, the word for "you" and the suffix after the others' names, in Chinese the word for "you". The shared lines
/// (lines.txt) are written in the shared voice; a person's sheet takes each of them in the person's own words.
/// </summary>
public static class VoiceTable
{
    public const string File = "assets/text-src/chara/voices.tsv";

    /// <summary>The voice of the shared lines, as the table names it.</summary>
    public const string Shared = "shared";

    /// <summary>A voice: the first persons and the words for "you" in Japanese (the first of each is the one the
    /// person says; more are forms read as theirs), the suffix after the names of the others (by English name; ""
    /// is bare, the key "*" every one not listed), "you" in Chinese; the sex of the person's record (-1 none given),
    /// the tone of the shared lines they speak and the register of the variants written for them (null where the
    /// personality picks, or none), the endings of their sentences and the endings they never say.</summary>
    public sealed record Voice(string Person, string[] First, string[] You, Dictionary<string, string> Suffix, string[] ZhYou,
        int Sex = -1, string? Tone = null, string? Register = null, string[]? Endings = null, string[]? Not = null)
    {
        public string[] Endings { get; init; } = Endings ?? [];
        public string[] Not { get; init; } = Not ?? [];
    }

    /// <summary>The tones a voice may fix.</summary>
    public static readonly string[] Tones = ["cool", "sharp", "soft"];

    public static Dictionary<string, Voice> Read(string repoRoot) => Read(System.IO.File.ReadAllLines(Path.Combine(repoRoot, File)));

    /// <summary>Reads a voice table: person, first person, you, names, you in Chinese, then (where given) sex, tone,
    /// register, endings and not (tab-separated; words of one cell separated by blanks; names as "*=さん Fenna=様",
    /// "-" for bare; "-" for no sex, tone or register).</summary>
    public static Dictionary<string, Voice> Read(IEnumerable<string> lines)
    {
        var voices = new Dictionary<string, Voice>(StringComparer.Ordinal);
        int n = 0;
        foreach (var line in lines)
        {
            n++;
            if (line.Length == 0 || line[0] is '#' or '@') continue;
            var cells = line.Split('\t');
            if (cells.Length < 5) throw new InvalidDataException($"{File}:{n}: a voice is person, first person, you, names and you in Chinese");
            string[] Words(int k) => cells[k].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var suffix = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in Words(3))
            {
                int eq = pair.IndexOf('=');
                if (eq <= 0) throw new InvalidDataException($"{File}:{n}: \"{pair}\" is not person=suffix");
                string s = pair[(eq + 1)..];
                suffix[pair[..eq]] = s == "-" ? "" : s;
            }
            string? Cell(int k) => k < cells.Length && cells[k].Trim() is { Length: > 0 } c && c != "-" ? c : null;
            int sex = -1;
            if (Cell(5) is { } sx && !(int.TryParse(sx, out sex) && sex is >= 0 and <= 2))
                throw new InvalidDataException($"{File}:{n}: sex \"{sx}\" is not 0, 1 or 2");
            string? tone = Cell(6);
            if (tone is not null && !Tones.Contains(tone))
                throw new InvalidDataException($"{File}:{n}: tone \"{tone}\" is not one of {string.Join(", ", Tones)}");
            string? register = Cell(7);
            if (register is not null && !Regex.IsMatch(register, "^[a-z]+$"))
                throw new InvalidDataException($"{File}:{n}: register \"{register}\" is not a word of small letters");
            string[] Optional(int k) => k < cells.Length ? Words(k) : [];
            var voice = new Voice(cells[0].Trim(), Words(1), Words(2), suffix, Words(4), sex, tone, register, Optional(8), Optional(9));
            if (!voices.TryAdd(voice.Person, voice))
                throw new InvalidDataException($"{File}:{n}: {cells[0].Trim()} has two voices");
        }
        return voices;
    }

    /// <summary>
    /// The endings a Japanese reader hears as one sex's (the table's @woman, @soft and @man lines, with the nouns of
    /// @noun): a man says no woman's and no soft ending, a woman no man's, and a voice of neither sex neither a
    /// woman's nor a man's; the words of @any, which any voice says, hold against them as a person's own endings do.
    /// Each word is read at a sentence's end as a "not" word is, with up to two of か ね よ な after it where it closes
    /// on no mark; "N" at its head is a noun, "E", "I" and "U" any kana of the e, i and u rows, "K" a kanji.
    /// </summary>
    public sealed class SexedEndings
    {
        public const string Woman = "woman", Soft = "soft", Man = "man", Any = "any";

        private readonly Dictionary<string, (string Word, Regex Pattern, char Mark)[]> lists;

        private SexedEndings(Dictionary<string, (string, Regex, char)[]> lists) => this.lists = lists;

        /// <summary>The lists a voice of <paramref name="sex"/> never ends a sentence with (0 a man, 1 a woman, 2
        /// neither; none for a sex not given).</summary>
        public static string[] NeverOf(int sex) => sex switch
        {
            0 => [Woman, Soft],
            1 => [Man],
            2 => [Woman, Man],
            _ => [],
        };

        public IReadOnlyList<string> Words(string list) => lists.TryGetValue(list, out var l) ? [.. l.Select(w => w.Word)] : [];

        /// <summary>The word of <paramref name="list"/> a sentence ends in and how much of its end it holds (the
        /// longest; 0 where none), the sentence's words being <paramref name="body"/> and its closing mark
        /// <paramref name="mark"/> ('。' where it closes on none).</summary>
        public (string? Word, int Length) EndIn(string list, string body, char mark)
        {
            if (!lists.TryGetValue(list, out var words)) return (null, 0);
            (string? Word, int Length) best = (null, 0);
            foreach (var (word, pattern, closing) in words)
            {
                if (closing != '\0' && closing != mark) continue;
                var m = pattern.Match(body);
                if (m.Success && m.Length > best.Length) best = (word, m.Length);
            }
            return best;
        }

        public static SexedEndings Read(string repoRoot) => Read(System.IO.File.ReadAllLines(Path.Combine(repoRoot, File)));

        public static SexedEndings Read(IEnumerable<string> lines)
        {
            var raw = new Dictionary<string, string[]>(StringComparer.Ordinal);
            int n = 0;
            foreach (var line in lines)
            {
                n++;
                if (line.Length == 0 || line[0] != '@') continue;
                var cells = line.Split('\t');
                string name = cells[0][1..].Trim();
                if (cells.Length != 2 || name is not ("noun" or Woman or Soft or Man or Any))
                    throw new InvalidDataException($"{File}:{n}: a list of endings is @noun, @woman, @soft, @man or @any, a tab and its words");
                if (!raw.TryAdd(name, cells[1].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
                    throw new InvalidDataException($"{File}:{n}: @{name} is given twice");
            }
            string noun = @"(?:[\p{IsCJKUnifiedIdeographs}々\p{IsKatakana}ー]" + string.Concat(raw.GetValueOrDefault("noun", []).Select(w => "|" + Regex.Escape(w))) + ")";
            var lists = new Dictionary<string, (string, Regex, char)[]>(StringComparer.Ordinal);
            foreach (string list in new[] { Woman, Soft, Man, Any })
                lists[list] = [.. raw.GetValueOrDefault(list, []).Select(w =>
                {
                    char closing = w[^1] is '。' or '！' or '？' ? w[^1] : '\0';
                    string core = closing == '\0' ? w : w[..^1];
                    string head = core.Length > 1 ? core[0] switch
                    {
                        'N' => noun,
                        'E' => "[えけげせぜてでねへべぺめれ]",
                        'I' => "[いきぎしじちぢにひびぴみり]",
                        'U' => "[うくぐすずつづぬふぶぷむゆる]",
                        'K' => @"\p{IsCJKUnifiedIdeographs}",
                        _ => "",
                    } : "";
                    string rest = head.Length > 0 ? core[1..] : core;
                    if (rest.Length == 0 || rest.Any(c => c is >= 'A' and <= 'Z'))
                        throw new InvalidDataException($"{File}: \"{w}\" of @{list} is no ending");
                    string tail = closing == '\0' ? "[かねよな]{0,2}" : "";
                    return (w, new Regex(head + Regex.Escape(rest) + tail + "$"), closing);
                })];
            return new SexedEndings(lists);
        }
    }

    // The shared voice's words as they stand in a line: 私 as a word (its plural too, not 私室 or 公私), あなた and
    // the sharp tone's あんた (their plurals too), and 你 (not 你们).
    private static readonly Regex SharedFirst = new(@"(?<![公無])私(?!室|物|服|的|設|立|生活|事|用|語|有|情|費|欲|道|鉄|刑|心)");
    private static readonly Regex SharedYou = new(@"あなた(?!方|がた)|あんた(?!方)");
    private static readonly Regex SharedZhYou = new(@"你(?!们)");

    /// <summary>
    /// A shared line in a person's words: the shared first person and "you" in Japanese and the Chinese "you" become
    /// the person's own (the Japanese and Chinese cells; English has one word for each). A person whose voice is the
    /// shared one keeps the line as it stands.
    /// </summary>
    public static (string Ja, string Zh) InOwnWords(Voice shared, Voice own, string ja, string zh)
    {
        if (own.First.Length > 0 && own.First[0] != shared.First[0])
            ja = SharedFirst.Replace(ja, own.First[0]);
        if (own.You.Length > 0 && !shared.You.SequenceEqual(own.You))
            ja = SharedYou.Replace(ja, own.You[0]);
        if (own.ZhYou.Length > 0 && own.ZhYou[0] != shared.ZhYou[0])
            zh = SharedZhYou.Replace(zh, own.ZhYou[0]);
        return (ja, zh);
    }
}
