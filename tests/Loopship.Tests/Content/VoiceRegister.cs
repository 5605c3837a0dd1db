using System.Text.RegularExpressions;

namespace Loopship.Tests.Content;

/// <summary>
/// The register a Japanese row is said in: polite (です, ます and their forms), plain (a sentence closed by だ, a plain
/// verb or adjective, with its particles), or neither (a row of both, or of none: a name, a thanks, a greeting, a
/// request in て, a guess in でしょう), and the people a row is said to by its calls.
/// </summary>
internal static partial class VoiceRegister
{
    public enum Register { Polite, Plain }

    /// <summary>A polite sentence end; ます of a verb whose own stem ends so (覚ます, 冷ます) is no polite one.</summary>
    [GeneratedRegex(@"(?<![覚冷済澄励悩])(?:です|ます|ました|でした|ません|ましょう|ください|ませんか|ございます)(?:よ|ね|よね|か|が|けど)?$")]
    private static partial Regex Polite();

    /// <summary>Ends that a voice of either register says: a guess, a thanks, a greeting, a request of なさい, and a
    /// word said alone (また？, はい, まさか).</summary>
    [GeneratedRegex(@"(?:でしょう|でしょ|ありがとう|おはよう|おめでとう|なさい|どうぞ)(?:か|ね|よ)?$|^(?:また|まだ|もう|ただ|はい|いいえ|うん|ええ|まあ|さあ|ほら|ねえ|ああ|そう|まさか|たぶん|きっと|ずっと|もっと|ちょっと|やっと|本当|ほんと)$")]
    private static partial Regex Either();

    /// <summary>A plain sentence end: だ, a plain verb or adjective (its dictionary or past form, ない), with the
    /// particles after it.</summary>
    [GeneratedRegex(@"(?:だ|だった|じゃない|ない|[るたうくすつぬむぐぶい])(?:よ|ね|よね|な|さ|か|の|ぞ|ぜ|わ)?$")]
    private static partial Regex Plain();

    [GeneratedRegex(@"「[^「」]*」|『[^『』]*』")]
    private static partial Regex Quoted();

    /// <summary>The register of one sentence's words (as <see cref="VoiceReading.Sentences"/> gives them), or null.</summary>
    public static Register? OfSentence(string body) =>
        Polite().IsMatch(body) ? Register.Polite : Either().IsMatch(body) ? null : Plain().IsMatch(body) ? Register.Plain : null;

    /// <summary>The register of a row: the one its sentences are said in, or null where they are said in both or in
    /// neither. What the row quotes is not its speaker's register.</summary>
    public static Register? Of(string ja)
    {
        var found = VoiceReading.Sentences(Quoted().Replace(ja, "。")).Select(s => OfSentence(s.Body)).Where(r => r is not null).Distinct().ToList();
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>The people a row calls by name (opening a sentence before a comma or a stop, or closing one after a
    /// comma), by English name.</summary>
    public static IEnumerable<string> Called(string ja)
    {
        string text = SameSenseTests.Read(ja).Replace("\\n", "\n", StringComparison.Ordinal);
        foreach (var p in Voices.People)
        {
            string name = Regex.Escape(p.Ja);
            if (Regex.IsMatch(text, @"(?:^|[。！？…　\n])" + name + @"(?:さん|ちゃん|くん)?[、。！？…]")
                || Regex.IsMatch(text, @"、" + name + @"(?:さん|ちゃん|くん)?(?=[。！？…」]|$)"))
                yield return p.En;
        }
    }
}
