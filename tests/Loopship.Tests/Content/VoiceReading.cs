using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// How a row reads beside the speaker's voice beyond the words for "I" and "you": how each sentence ends (the voice
/// table's endings and the endings the person never says), the plural of the first person, the suffix the row gives a
/// name filled in, and every word that gives a person a sex (he, she, 彼, 彼女, 他, 她) against the record's.
/// </summary>
internal static partial class VoiceReading
{
    /// <summary>The sentences of a Japanese cell as the reader meets them: each one's words up to its closing mark
    /// (。！？), the trailing …」』） and a long vowel's marks left off, and the mark ('\0' where the cell ends without one).</summary>
    public static IEnumerable<(string Body, char Mark)> Sentences(string ja)
    {
        // A note in brackets ((名乗ることはない)) is no one's sentence.
        string text = Aside().Replace(SameSenseTests.Read(ja).Replace(" ", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal), "");
        foreach (Match m in Sentence().Matches(text))
        {
            // A call that closes the sentence (……だろう、{1}！) is no ending of it: the words before it are.
            string body = TrailingCall().Replace(m.Groups[1].Value, "").TrimEnd('…', '‥', '」', '』', '）', ')', '〜', '～', 'ー', '、', '—', '♪', '・');
            if (body.Length == 0) continue;
            string mark = m.Groups[2].Value;
            char c = mark.Length == 0 ? '\0' : mark[0] switch { '!' => '！', '?' => '？', var x => x };
            yield return (body, c);
        }
    }

    [GeneratedRegex(@"、(?:\{\d\}|[\p{IsKatakana}ー]+)(?:さん|ちゃん|様|くん)?[…‥]*$")]
    private static partial Regex TrailingCall();

    [GeneratedRegex(@"（[^（）]*）|\([^()]*\)")]
    private static partial Regex Aside();

    [GeneratedRegex(@"([^。！？!?]+)([。！？!?]*)")]
    private static partial Regex Sentence();

    /// <summary>How much of the end of <paramref name="body"/> one of <paramref name="endings"/> holds, with up to two
    /// of か ね よ な after it (the longest such; 0 where none ends it).</summary>
    internal static int OwnEnd(string body, string[] endings)
    {
        int held = 0;
        for (int tail = 0; tail <= 2 && tail < body.Length; tail++)
        {
            if (tail > 0 && "かねよな".IndexOf(body[^tail]) < 0) break;
            string stem = body[..^tail];
            foreach (string e in endings)
                if (e.Length > 0 && stem.EndsWith(e, StringComparison.Ordinal)) held = Math.Max(held, e.Length + tail);
        }
        return held;
    }

    /// <summary>Whether a sentence ends in the never-word <paramref name="n"/> (one closed by 。, ？ or ！ read only before
    /// that mark) and none of the speaker's endings explains more of its end than the word: an ending of theirs with
    /// a mark after it (だ with な) does not let through the word that is just that (だな).</summary>
    public static bool EndsInNever(string body, char mark, string n, int covered)
    {
        char closing = n.Length > 0 && n[^1] is '。' or '？' or '！' ? n[^1] : '\0';
        string word = closing == '\0' ? n : n[..^1];
        return word.Length > 0 && word.Length >= covered && body.EndsWith(word, StringComparison.Ordinal)
            && (closing == '\0' || closing == mark);
    }

    /// <summary>The sentences of a row that end as the speaker never ends one (voice.ending): an ending they never
    /// say, unless one of their own holds more of the sentence's end (ですよ is a polite speaker's, though they never
    /// end in よ; のよ is no one's whose own よ holds only its last letter).</summary>
    public static List<(string What, string How)> EndingFaults(VoiceTable.Voice voice, string ja)
    {
        var found = new List<(string, string)>();
        foreach (var (body, mark) in Sentences(ja))
        {
            if (body.EndsWith("どうぞ", StringComparison.Ordinal)) continue;
            int own = OwnEnd(body, voice.Endings);
            string? not = voice.Not.FirstOrDefault(n => EndsInNever(body, mark, n, own));
            if (not is not null)
                found.Add(("voice.ending", $"{voice.Person} ends a sentence in \"{not}\" ({body}{mark}), whose endings are {string.Join(" ", voice.Endings.DefaultIfEmpty("-"))}"));
            else if (SexedFault(voice.Person, voice.Sex, body, mark, own) is { } sexed)
                found.Add(sexed);
        }
        return found;
    }

    /// <summary>The endings the voice table gives as one sex's (@woman, @soft, @man).</summary>
    internal static readonly VoiceTable.SexedEndings Sexed = VoiceTable.SexedEndings.Read(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory));

    /// <summary>A sentence that ends as a voice of <paramref name="sex"/> never ends one (voice.sex): a woman's or a
    /// soft ending from a man, a man's from a woman, either sex's from a voice of neither; unless one of the person's
    /// own endings (<paramref name="held"/>) or a word any voice says (@any) holds as much of its end. A sentence closed on no mark reads as closed by
    /// a full stop.</summary>
    public static (string What, string How)? SexedFault(string person, int sex, string body, char mark, int held)
    {
        char closing = mark == '\0' ? '。' : mark;
        held = Math.Max(held, Sexed.EndIn(VoiceTable.SexedEndings.Any, body, closing).Length);
        foreach (string list in VoiceTable.SexedEndings.NeverOf(sex))
        {
            var (word, length) = Sexed.EndIn(list, body, closing);
            if (word is not null && length > held)
                return ("voice.sex", $"{person}, {(sex switch { 0 => "a man", 1 => "a woman", _ => "of neither sex" })}, ends \"{body}{mark}\" with the {list}'s \"{word}\"");
        }
        return null;
    }

    /// <summary>The plurals of the Japanese first persons: a person says the plural of their own (私たち for 私,
    /// 俺たち for 俺), or 我々.</summary>
    private static readonly (string Word, Regex Pattern)[] Plurals =
    [
        ("私", new Regex(@"(?<![公無])私(?:たち|達|ども)")),
        ("わたし", new Regex(@"わたし(?:たち|達)")),
        ("わたくし", new Regex(@"わたくし(?:たち|ども)")),
        ("僕", new Regex(@"僕(?:たち|ら|達)")),
        ("ぼく", new Regex(@"(?<![\p{IsHiragana}])ぼく(?:たち|ら)")),
        ("俺", new Regex(@"俺(?:たち|ら|達)")),
        ("おれ", new Regex(@"(?<![\p{IsHiragana}])おれ(?:たち|ら)")),
        ("わし", new Regex(@"(?<![かまこ交回壊])わし(?:たち|ら)")),
        ("あたし", new Regex(@"あたし(?:たち|ら)")),
    ];

    /// <summary>A plural first person not of the speaker's own "I" (voice.first).</summary>
    public static List<(string What, string How)> PluralFaults(VoiceTable.Voice voice, string ja)
    {
        var found = new List<(string, string)>();
        string j = SameSenseTests.Read(ja);
        foreach (var (word, pattern) in Plurals)
            if (!voice.First.Contains(word) && pattern.Match(j) is { Success: true } m)
                found.Add(("voice.first", $"{voice.Person} says \"{m.Value}\", whose first person is {string.Join(" or ", voice.First.DefaultIfEmpty("none"))}"));
        return found;
    }

    private static readonly string[] Honorifics = ["さん", "様", "さま", "ちゃん", "くん", "君", "殿", "先生"];

    /// <summary>A name filled in ({0}) that the row gives a suffix the speaker gives no one (voice.name): the
    /// speaker's form for all ("*") is the one a name filled in takes.</summary>
    public static List<(string What, string How)> FilledNameFaults(VoiceTable.Voice voice, string ja)
    {
        var found = new List<(string, string)>();
        string all = voice.Suffix.GetValueOrDefault("*", "");
        string j = SameSenseTests.Read(ja);
        foreach (Match m in Slot().Matches(j))
        {
            string rest = j[(m.Index + m.Length)..];
            string got = Honorifics.FirstOrDefault(h => rest.StartsWith(h, StringComparison.Ordinal)) ?? "";
            if (got.Length > 0 && got != all && !voice.Suffix.ContainsValue(got))
                found.Add(("voice.name", $"{voice.Person} calls {m.Value} \"{m.Value}{got}\", where they say \"{m.Value}{all}\""));
        }
        return found;
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    // ---- sex ----------------------------------------------------------------------------------------------------

    private static readonly Regex EnMale = new(@"\b(?:he|him|his|himself)\b", RegexOptions.IgnoreCase);
    private static readonly Regex EnFemale = new(@"\b(?:she|her|hers|herself)\b", RegexOptions.IgnoreCase);
    private static readonly Regex JaMale = new(@"彼(?!女|ら|等|方|岸|此)");
    private static readonly Regex JaFemale = new(@"彼女(?!ら|たち|達)");
    private static readonly Regex ZhMale = new(@"(?<![其吉排利自])他(?!们|人|乡|国|处|方|日|者|物|妈)");
    private static readonly Regex ZhFemale = new(@"她(?!们)");

    /// <summary>The words of a row (Japanese, English, Chinese) that speak of one person as male or female, each as
    /// (the sex it gives, the word).</summary>
    public static IEnumerable<(int Sex, string Word)> SexWords(string[] cells)
    {
        var read = cells.Select(SameSenseTests.Read).ToArray();
        foreach (var (sex, lang, pattern) in new[]
                 {
                     (0, 0, JaMale), (1, 0, JaFemale), (0, 1, EnMale), (1, 1, EnFemale), (0, 2, ZhMale), (1, 2, ZhFemale),
                 })
            foreach (Match m in pattern.Matches(read[lang]))
                yield return (sex, m.Value);
    }

    /// <summary>What a row says of the sex of the one it speaks of (voice.sex): <paramref name="sex"/> the record's
    /// (2: no sexed word at all; -1: a person the row does not know, a name filled in, of whom no sexed word holds).</summary>
    public static List<(string What, string How)> SexFaults(string who, int sex, string[] cells)
    {
        var found = new List<(string, string)>();
        foreach (var (given, word) in SexWords(cells))
            if (given != sex)
                found.Add(("voice.sex", sex switch
                {
                    -1 => $"\"{word}\" gives a sex to {who}, whose sex the row does not know",
                    2 => $"\"{word}\" gives a sex to {who}, whose record gives none",
                    _ => $"\"{word}\" gives {who} the sex their record does not ({(sex == 0 ? "male" : "female")})",
                }));
        return found;
    }
}
