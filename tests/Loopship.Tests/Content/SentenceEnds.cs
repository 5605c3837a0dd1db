using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// How a Japanese reader hears the end of each sentence of a row: the row parted into its sentences (at 。！？…, and at
/// a comma before a call closing the sentence, "…だな、{0}。", before an inverted tail, "…だな、物事の転がり方は。",
/// and after an explaining の, "違うの、…"), and each sentence's last words read by their parts of speech (MeCab with
/// IPADIC): the woman's endings (a noun or an adverb with よ or ね, a verb's noun form with よ or ね, a particle with
/// よ or ね, わ after a predicate, the explaining の, のよ, かしら, もん, ちょうだい), the man's (な after a noun, a verb,
/// an adjective or a particle, ぞ, ぜ, a plain command, a plain question in か or だ, the tag だろう, his ん for ない)
/// and the soft ones (a request in て with ね or よ); beside them the voice table's own lists of each sex's endings.
/// </summary>
internal static partial class SentenceEnds
{
    /// <summary>A word as MeCab reads it: its surface, part of speech (two levels), conjugated form and base form.</summary>
    public sealed record Token(string Surface, string Pos, string Pos2, string Form, string Base);

    /// <summary>A sentence as the reader meets its end: its words up to its closing mark, and the mark ('。' where it
    /// closes on none).</summary>
    public readonly record struct Sentence(string Body, char Mark);

    [GeneratedRegex(@"「[^「」]*」|『[^『』]*』")]
    private static partial Regex Quote();

    [GeneratedRegex(@"（[^（）]*）|\([^()]*\)")]
    private static partial Regex Aside();

    [GeneratedRegex(@"([^。！？!?…‥]+)([。！？!?…‥]*)")]
    private static partial Regex Marks();

    /// <summary>A call that closes a sentence after a comma: a name filled in or a katakana name, with a suffix.</summary>
    [GeneratedRegex(@"^(?:\{\d\}|[\p{IsKatakana}ー・]+)(?:さん|ちゃん|くん|様|さま)?[…‥ー〜～っ]*$")]
    private static partial Regex Call();

    /// <summary>An inverted tail: what the sentence speaks of, put after its predicate (…だな、物事の転がり方は).</summary>
    [GeneratedRegex(@"(?:は|が|も|を|って|のは|とは)[…‥ー〜～]*$")]
    private static partial Regex InvertedTail();

    private static readonly char[] Closers = ['…', '‥', '」', '』', '）', ')', '〜', '～', 'ー', '、', '—', '♪', '・', '☆', '"', '　', ' ', 'っ'];

    /// <summary>
    /// The sentences of a Japanese cell: its face tag, line breaks and phrase marks taken off, a quotation read as a
    /// noun (someone else's words, not the speaker's ending), an aside in brackets left out; each sentence at its
    /// closing mark, and a sentence that ends before a comma: a call closing it (…ないの、イコ。), an inverted tail
    /// (…だな、物事の転がり方は。). (A clause before a comma in the middle of a sentence is not read as an end: an の
    /// there names more often than it explains, 〜てるの、正しいと思う.)
    /// </summary>
    public static IEnumerable<Sentence> Split(string ja)
    {
        string text = Loopship.Core.ResourceManager.SplitFaceTag(Loopship.Core.ResourceManager.RemoveMetaString(ja), out _);
        text = SameSenseTests.Read(text).Replace(" ", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal);
        text = Aside().Replace(text, "");
        text = Quote().Replace(text, JapaneseWords.NameStandIn);
        foreach (Match m in Marks().Matches(text))
        {
            string body = m.Groups[1].Value;
            string marks = m.Groups[2].Value;
            char mark = marks.Length == 0 ? '。' : marks[0] switch { '!' => '！', '?' => '？', '…' or '‥' => '。', var x => x };
            // A comma whose rest is a call or an inverted tail closes the sentence there; a comma after the
            // explaining の closes a clause as a full stop would.
            var parts = body.Split('、');
            for (int k = 0; k < parts.Length; k++)
            {
                string rest = string.Join("、", parts[(k + 1)..]);
                string here = parts[k].TrimEnd(Closers);
                if (here.Length == 0) continue;
                if (k == parts.Length - 1) { yield return new Sentence(here, mark); break; }
                if (Call().IsMatch(rest.Trim()) || InvertedTail().IsMatch(rest) && !rest.Contains('、'))
                {
                    yield return new Sentence(here, mark);
                    break;
                }
            }
        }
    }

    // ---- MeCab ---------------------------------------------------------------------------------------------------

    /// <summary>The words of each text as MeCab reads them (names filled in stand as a name), in one run.</summary>
    public static Dictionary<string, Token[]> Parse(IEnumerable<string> texts)
    {
        var list = texts.Distinct().ToList();
        var result = new Dictionary<string, Token[]>(StringComparer.Ordinal);
        if (list.Count == 0) return result;
        var read = JapaneseWords.Morphemes(list.Select(t => SlotOrName().Replace(t, JapaneseWords.NameStandIn)).ToList(), 4194304);
        var sentences = read.Select(ts => ts.Select(t =>
        {
            string F(int k) => k < t.Features.Length ? t.Features[k] : "*";
            return new Token(t.Surface, F(0), F(1), F(5), F(6));
        }).ToList()).ToList();
        for (int i = 0; i < list.Count; i++) result[list[i]] = [.. sentences[i]];
        return result;
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex SlotOrName();

    // ---- the endings ---------------------------------------------------------------------------------------------

    /// <summary>An ending one sex's speech has (the list it stands in: woman, man or soft, as the voice table names
    /// them), the words of the sentence's end it holds, and how the reader hears it.</summary>
    public readonly record struct Sexed(string List, string Word, string How);

    private static bool Final(Token t) => t.Pos == "助詞" && t.Pos2.Contains("終助詞", StringComparison.Ordinal);

    private static readonly string[] Honorific = ["なさる", "くださる", "下さる", "いらっしゃる", "おっしゃる", "ござる"];

    private static readonly string[] Polite = ["です", "ます", "でし", "ませ", "でしょ", "ましょ", "まし"];

    /// <summary>The adjectives of a wish or a feeling, with which な is anyone's (ほしいな, うれしいな, いいな).</summary>
    private static readonly string[] Feeling = ["ほしい", "欲しい", "うれしい", "嬉しい", "いい", "良い", "よい", "楽しい", "たのしい", "寂しい", "さびしい", "さみしい", "悲しい", "かなしい"];

    /// <summary>
    /// How the end of one sentence sounds, by its words (<paramref name="tokens"/>, as MeCab read the sentence's
    /// body): each sex's ending it ends with, or none. A sentence read as a clause before a comma
    /// (<paramref name="mark"/> '、') is read only for the explaining の.
    /// </summary>
    public static IEnumerable<Sexed> Read(Token[] tokens, char mark)
    {
        var t = tokens.Where(x => x.Pos != "記号").ToList();
        while (t.Count > 0 && t[^1].Surface is "ー" or "〜" or "～" or "っ") t.RemoveAt(t.Count - 1);
        if (t.Count == 0) yield break;
        int end = t.Count;
        int first = end;
        while (first > 0 && Final(t[first - 1])) first--;
        var finals = t[first..end];
        Token? head = first > 0 ? t[first - 1] : null;
        Token? before = first > 1 ? t[first - 2] : null;
        string Tail(int from) => string.Concat(t[Math.Max(0, from)..].Select(x => x.Surface));

        if (mark == '、')
        {
            // The explaining の before a comma (違うの、…), not the possessive (私の、…).
            if (finals.Count == 1 && finals[0].Surface == "の") yield return new Sexed("woman", Tail(first - 1), "the explaining の");
            yield break;
        }

        if (finals.Count == 0)
        {
            var last = t[^1];
            if (last.Pos == "動詞" && last.Form.StartsWith("命令", StringComparison.Ordinal) && !Honorific.Contains(last.Base))
                yield return new Sexed("man", Tail(end - 1), "a plain command");
            else if (last.Surface == "ちょうだい")
                yield return new Sexed("woman", Tail(end - 1), "ちょうだい");
            else if (last.Surface is "もん" && last.Pos == "名詞")
                yield return new Sexed("woman", Tail(end - 1), "もん");
            else if (last.Pos == "助動詞" && last.Surface == "ん" && last.Base == "ぬ")
                yield return new Sexed("man", Tail(end - 2), "his ん for ない");
            else if (last.Surface == "だろ" && last.Pos == "助動詞")
                yield return new Sexed("man", Tail(end - 1), "the short だろ");
            else if (last.Surface == "う" && before is not null && end >= 2 && t[end - 2].Surface == "だろ")
            {
                // The tag だろう: asked (だろう？) or after a denial (じゃないだろう), not a plain guess.
                bool denial = end >= 3 && t[end - 3].Surface is "ない" or "なかっ";
                if ((mark == '？' || denial) && !Wonders(t)) yield return new Sexed("man", Tail(end - (denial ? 3 : 2)) + (mark == '？' ? "？" : ""), "the tag だろう");
            }
            // (A confirming んだ？ with no question word, 聞かないんだ？, is anyone's.)
            else if (last.Surface == "だ" && last.Pos == "助動詞" && mark == '？' && !(before is { Surface: "ん" or "の" } && !Wonders(t)))
                yield return new Sexed("man", Tail(end - 1) + "？", "a plain question in だ");
            yield break;
        }

        var f0 = finals[0];
        string word = Tail(first - 1);
        switch (f0.Surface)
        {
            case "ぞ" or "ぜ":
                yield return new Sexed("man", Tail(first), f0.Surface);
                yield break;
            // (A wish or a feeling, 〜たいな, 〜てほしいな, うれしいな, and a wistful 〜けどな, are anyone's.)
            case "な" when (finals.Count == 1 || finals[1].Surface is not ("あ" or "ぁ")) && !(head is { Pos: "助動詞", Surface: "たい" })
                && !(head is { Pos: "形容詞" } && Feeling.Contains(head.Base)) && !(head is { Pos: "助詞", Surface: "けど" or "けれど" })
                && !(head is { Pos: "動詞", Form: "連用形" }):
                yield return new Sexed("man", word, "な after " + (head?.Pos ?? "nothing"));
                yield break;
            case "わ" when head is { Pos: "動詞" or "形容詞" or "助動詞" }:
                yield return new Sexed("woman", word, "わ after a predicate");
                yield break;
            case "かしら":
                yield return new Sexed("woman", Tail(first), "かしら");
                yield break;
            case "もん":
                yield return new Sexed("woman", word, "もん");
                yield break;
            case "の" when finals.Count == 1 && mark != '？':
                yield return new Sexed("woman", word, "the explaining の");
                yield break;
            case "の" when finals.Count > 1 && finals[1].Surface is "よ" or "ね":
                yield return new Sexed("woman", word, "の with " + finals[1].Surface);
                yield break;
            // (A proposal, "shall we", is anyone's: しようか.)
            case "か" when finals.Count == 1 && mark == '？' && head is not null && !(head.Pos == "助動詞" && head.Surface is "う" or "よう")
                && !t[Math.Max(0, first - 3)..first].Any(x => x.Pos == "助動詞" && Polite.Any(p => x.Surface.StartsWith(p, StringComparison.Ordinal)))
                && head.Pos is "動詞" or "形容詞" or "助動詞" or "名詞" or "助詞":
                yield return new Sexed("man", word + "？", "a plain question in か");
                yield break;
            case "よ" or "ね" when head is not null:
            {
                bool yo = f0.Surface == "よ";
                if (head.Pos is "名詞" or "連体詞" && !(head.Pos2 == "接尾" && head.Surface is "さん" or "ちゃん"))
                    yield return new Sexed("woman", word, $"{f0.Surface} after a noun");
                // An adverb with よ (初めてよ), and そうね; たぶんね, 少しね are anyone's.
                else if (head.Pos == "副詞" && (yo || head.Surface is "そう" or "こう" or "ああ"))
                    yield return new Sexed("woman", word, $"{f0.Surface} after an adverb");
                else if (head.Pos == "動詞" && head.Form.StartsWith("連用", StringComparison.Ordinal) && head.Surface is "て" or "で" or "ちゃ" or "じゃ")
                    yield return new Sexed("soft", word, $"a request in て with {f0.Surface}");
                // A verb's noun form (言いつけよ, 決まりね); not a verb after て (してくれよ, 申してみよ), a command.
                else if (head.Pos == "動詞" && head.Form == "連用形" && before is not null
                    && !(before is { Pos: "助詞", Surface: "て" or "で" } && before.Pos2.StartsWith("接続", StringComparison.Ordinal)) && head.Base != "くれる")
                    yield return new Sexed("woman", word, $"{f0.Surface} after a verb's noun form");
                else if (head.Pos == "助詞" && head.Surface is "て" or "で" && head.Pos2.StartsWith("接続", StringComparison.Ordinal) && before is { Pos: "動詞" })
                    yield return new Sexed("soft", word, $"a request in て with {f0.Surface}");
                // A particle with よ (私もよ, からよ); with ね (からね, かもね) it is anyone's, and after the old man's
                // copula (じゃからよ) it is his.
                else if (yo && head.Pos == "助詞" && !Final(head) && head.Surface is not ("と" or "ば" or "けど" or "けれど" or "し" or "のに" or "ので")
                    && before is not { Surface: "じゃ" })
                    yield return new Sexed("woman", word, $"{f0.Surface} after a particle");
                yield break;
            }
        }
    }

    /// <summary>Whether a sentence asks with a question word (誰と話してるんだろう？ wonders, it does not tag).</summary>
    public static bool Wonders(IEnumerable<Token> t) => t.Any(x => x.Surface is "誰" or "何" or "なに" or "なん" or "どう" or "どこ" or "いつ" or "なぜ"
        or "どうして" or "どれ" or "どの" or "どんな" or "どっち" or "どちら" or "いくつ" or "いくら");

    /// <summary>The words for "you" a man says and no woman and no voice of neither sex: お前 in any form (お前たち,
    /// お前さん), 貴様, てめえ.</summary>
    [GeneratedRegex(@"お前|おまえ|貴様|てめえ|てめぇ")]
    public static partial Regex MansYou();
}
