using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

public sealed partial class SameSenseTests
{
    /// <summary>
    /// What a row says beyond its names: that it was only this (only, だけ, 只有), that someone was alone (alone,
    /// 一人で, 独自) or together (together, 一緒に, 一起), that it happens every day or night (毎晩, 每天), always (いつも, 总是), never again (二度と). Each
    /// kind has, in every language (by column), the words that say it plainly, and the wider set of words that can
    /// carry it ("Only twice?" and たった二回, "Three of us left" and 只剩三个, "leave me alone" and 放っておいて). A
    /// row differs where one language says it plainly and another has no word that could carry it.
    /// A word of the plain set is read in its sense only: 一个人 is "alone" before a verb of doing (一个人扛, 一个人去)
    /// and not in 有一个人 ("someone"); だけ after a verb or a count (聞いているだけ, 一度だけ) and しか before a verb
    /// (待つしかない, "have to") are left to the wider set; "leave her alone" is "let her be", "the facts alone
    /// should" is "only the facts"; "only if" is a condition.
    /// </summary>
    private static readonly (string Kind, Regex[] Says, Regex[] Carries)[] Shades =
    [
        ("says.only",
        [
            new(@"(?i)(?<!\bif |\bnot |\bthe |\ban? |\bit's |\bis )\bonly\b(?! just| one\b| fair| if\b)|\bnothing but\b|\bno one but\b|\bnobody but\b|\bsolely\b"),
            new("(?<![ぁ-ゖ]|一度|一つ|ひとつ|一人|ひとり|少し|ちょっと|一言|一回|一日|一票|一瞬|一口|これ|それ|あれ|どれ|好き|でき|今回|今日|ここ)だけ(?!ど|れど|じゃなく|でなく|で[はも]なく|の[こ事])|(?<![ぁ-ゖ])しか(?![けるしもた])(?=[^、。]{0,8}(ない|ません|なかった))|(?<![飲込ど])のみ(?![ん物])"),
            new("只有|唯一|唯有|仅|只剩|(?<![道束那这的])光是|只凭|只靠"),
        ],
        [
            new(@"(?i)\b(only|just|alone|nothing but|but|merely|sole|solely|except|single|simply|no one else|nobody else|no more than|all|save|unless|else|itself|themselves|left|last|the one|once|at most|between (us|the two of us|ourselves)|own|to myself|no more)\b"),
            new("だけ|しか|のみ|ばかり|唯一|ただ|一人|ひとり|きり|さえ|単に|ほか|他|以外|限り|こそ|たった|残|ようやく|やっと|でいい|それ以上"),
            new("只|仅|唯一|光|就|单|才|不过|而已|全|都|一个人|独|除了|除非|以外|剩|自己|专属|不止|别人|别的"),
        ]),
        ("says.alone",
        [
            new(@"(?i)(?<!\b(leave|left|let|leaving)\b[^.,;]{0,20})\balone\b(?! (should|keeps?|is|are|was|can|will|would|does|do|proves?|moves?)\b)|\bon (my|your|his|her|their|our) own\b|\bby (my|your|him|her|them|our)sel(f|ves)\b"),
            new("(?<!もう)(一人|ひとり|独り)(で(?!も)|きり|ぼっち|じゃ|では)|単独で|(一人|ひとり)でも(?=[。、！])"),
            new("独自|单独|孤身|独处|(?<![有是])一个人(?=[扛面醒争硬做追问干待去来走睡过住想背承撑应担])|自己一个人"),
        ],
        [
            new(@"(?i)\b(alone|own|by \w+sel(f|ves)|lonely|only|myself|yourself|himself|herself|themselves|ourselves|just me|no one else|solo|single-handed|to myself|be)\b"),
            new("一人|ひとり|独り|二人きり|二人で|だけ|自分で|自力|寂し|単独|自ら|放って|ほっと"),
            new("一个人|独|单|自己|只|两人|孤|寂寞|不止|亲自|一人|两个人"),
        ]),
        ("says.daily",
        [
            new(@"(?i)\bevery (day|night|morning|evening)\b|\bdaily\b|\bnightly\b|\beach (day|night|morning)\b"),
            new("毎日|毎晩|毎朝|毎夜|日課|日ごと|日に日に"),
            new("每天|每晚|每个?早上|每夜|天天|每一天|每日"),
        ],
        [
            new(@"(?i)\b(every|each|daily|nightly|day after day|night after night|all day|always|a (day|night)|per (day|night)|morning and night|day by day|any (day|night))\b"),
            new("毎|日々|連日|いつも|日ごと|日に日に|たび|一晩に|一日|夜ごと|全ての夜"),
            new("每|天天|日日|总|一直|夜夜|按天|逐日|一天一|一晚一"),
        ]),
        ("says.always",
        [
            new(@"(?i)\balways\b"),
            new("いつも|常に"),
            new("总是|始终|向来|一向"),
        ],
        [
            new(@"(?i)\b(always|ever|forever|usual|usually|habit|constant\w*|whenever|never|all the time|every|each|as ever|still|keep|kept|normal|normally|to the end|like that|like this|all the others|more than ever|how (that|it) goes|loop after loop|time after time|again and again|can't stop)\b"),
            new("いつも|常|ずっと|いつだって|いつでも|必ず|決まって|普段|習慣|相変わらず|毎|つきもの|どの|たび|いつまでも|変わらず|前から|昔から|ばかり|何度|変わ|一度|いつか|最後まで|まま|じまい|いくらでも|ことがある|最初から|初めから|もんだ|ものだ"),
            new("总|常|一直|向来|一向|始终|永远|老是|平时|习惯|照例|每|从来|仍|老样子|照旧|以往|以前|一定|从不|从没|照常|老面孔"),
        ]),
        // Japanese と after a word is "with" (ミロと歩く), so Japanese always may carry it; and 一块 is "a piece".
        ("says.together",
        [
            new(@"(?i)(?<!\b(hold|holds|held|fit|fits|put|puts|add|adds|work|working)\s)\btogether\b"),
            new("一緒に|いっしょに|(?<!と)共に|(?<![とま])ともに"),
            new("一起|一同|一块儿"),
        ],
        [
            new(@"(?i)\b(together|with|both|join|joined|alongside|company|pair|us|we|each other|team|at once|combined|come|coming|along|let's|everyone|all|two of|three of|in this|as one|gather\w*|meet|around|pile|too|you and|and you|and I|and me)\b"),
            new("一緒|いっしょ|共|とも|二人|三人|みんな|皆|揃|そろ|互い|協力|付き合|ついて|連れ|組|全員|一蓮托生|同じ|(?<=\\S)と|集ま|集め|寄り添|同時|込み|巻き込|まで|いてくれ"),
            new("一起|一同|一块|和|跟|同|陪|共|俩|两人|合作|大家|一道|与|彼此|咱们|我们|随|紧挨"),
        ]),
        // Chinese 再也 and 不再 stand in rows that say no more than "no one was left": they carry "never again" but
        // do not say it plainly.
        ("says.neverAgain",
        [
            new(@"(?i)\bnever again\b|\bnever\b[^.]{0,30}\bagain\b"),
            new("二度と"),
            new("(?!)"),
        ],
        [
            new(@"(?i)\b(never|again|no more|any ?more|no longer|last|done|over|ever|for good|forever)\b"),
            new("二度と|もう|二度|決して|これ以上|最後|二度目|終わ"),
            new("再|永远|不会|不再|最后|了"),
        ]),
    ];

    /// <summary>The kinds of <see cref="Shades"/> a row says plainly in some language and has no word for in another.</summary>
    private static IEnumerable<(string What, string How)> ShadeDifferences(string[] cells)
    {
        foreach (var (kind, says, carries) in Shades)
        {
            var plain = Enumerable.Range(0, 3).Select(c => says[c].IsMatch(cells[c])).ToArray();
            var carried = Enumerable.Range(0, 3).Select(c => carries[c].IsMatch(cells[c])).ToArray();
            if (!plain.Any(p => p) || carried.All(p => p)) continue;
            yield return (kind, string.Join(", ", Enumerable.Range(0, 3).Select(c =>
                $"{Glossary.Languages[c]} {(plain[c] ? "says it" : carried[c] ? "may carry it" : "has no word for it")}")));
        }
    }
}
