using Loopship.Game.Characters;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// Whom a joiner's line agrees with. Joining the objection to a doubt sides with the objector and the doubted person
/// against the accuser; joining the objection to a defence sides against the defender. The check reads the line as
/// the game fills it: a name that the line agrees with stands in one of the language's phrases of agreement.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class JoinLineSideTests
{
    private const int Suspect = 0, JoinCounter = 3, Defend = 5, JoinCounterDefence = 8;

    /// <summary>The phrases that agree with the name put in place of "@", in Japanese, English and Chinese.</summary>
    private static readonly string[][] Agreement =
    [
        ["@の言う通り", "@のおっしゃる通り", "@に賛成", "@が正しい", "@の反論", "@の意見", "@と同じ", "@の言い分", "@の言うこと", "@が用心するのは正しい"],
        ["@ is right", "@ is quite right", "@ has the right of it", "I'm with @", "agree with @", "@ has a point",
            "@ has a fair point", "@'s got a point", "@'s objection", "Same as @", "@ makes sense", "@ is right to be careful"],
        ["@说得对", "@说得很对", "@才是对的", "我站@", "我同意@", "@反驳", "跟@一样", "@说得在理", "@谨慎一些是对的", "@小心一点也是对的"],
    ];

    /// <summary>Whether the line agrees with the name; in Japanese the name may carry the speaker's suffix (さん, ちゃん).</summary>
    private static bool AgreesWith(string line, string name, int lang)
        => Agreement[lang].Any(p => (lang == 0 ? new[] { name, name + "さん", name + "ちゃん" } : [name])
            .Any(n => line.Contains(p.Replace("@", n), StringComparison.Ordinal)));

    /// <summary>
    /// Vesa (seat 1) is doubted by Dovan (seat 3) and Iko (seat 2) objects; or Dovan defends Vesa and Iko objects. Each
    /// other crew member joins the objection, warm and cold toward Vesa, and the line spoken names the opposed person
    /// and agrees with nobody but the objector.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.8f)]
    [InlineData(false, 0.2f)]
    public void The_joiner_of_an_objection_opposes_the_accuser_or_the_defender(bool doubt, float trust)
    {
        using var f = new DiscussionFixture(7, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 7);
        var problems = new List<string>();
        for (int j = 4; j < 15; j++)
        {
            var o = DiscussionFixture.Record(doubt ? Suspect : Defend, 3, 1, 0);
            o.counterP = 2;
            f.Open(o);
            f.G.chara[j].p_trust[1] = trust;
            f.Lines.Clear();
            f.Run(DiscussionFixture.Record(doubt ? JoinCounter : JoinCounterDefence, j, 1, 0));
            var (speaker, _, text) = Assert.Single(f.Lines);
            Assert.Equal(j, speaker);
            if (!text.Contains("Dovan")) problems.Add($"seat {j}: \"{text}\" does not name Dovan");
            if (AgreesWith(text, "Dovan", 1)) problems.Add($"seat {j}: \"{text}\" agrees with Dovan");
            if (AgreesWith(text, "Vesa", 1) != false) problems.Add($"seat {j}: \"{text}\" agrees with Vesa");
            if (doubt && !AgreesWith(text, "Iko", 1)) problems.Add($"seat {j}: \"{text}\" does not side with Iko");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Every person's join lines in the three languages, filled as the game fills them: the objection's joiner agrees
    /// with the objector ("{2}") and never with the accuser ("{1}"); the defence counter's joiner agrees with neither
    /// the defender ("{1}") nor the person vouched for ("{0}"); the one who exaggerates the counter to a statement
    /// agrees with the one who countered ("{2}"), not with the statement's speaker ("{0}").
    /// </summary>
    [Fact]
    public void Every_join_line_agrees_only_with_the_objector()
    {
        var sheets = CharaTextGenerator.Build(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory));
        var problems = new List<string>();
        int seen = 0;
        foreach (var sheet in sheets)
            foreach (var row in sheet.Rows)
            {
                string field = row.Entry?.Field ?? "";
                bool counter = field is "t_hanron_t0" or "t_hanron_t1", defence = field is "t_thanron_t0" or "t_thanron_t1";
                if (field == "t_skill_t_kyakushoku" && row.Entry!.Value.Index == 2)
                {
                    seen++;
                    for (int lang = 0; lang < 3; lang++)
                        if (AgreesWith(row.Text[lang], "{0}", lang) || !AgreesWith(row.Text[lang], "{2}", lang))
                            problems.Add($"{sheet.Name} {row.Key} [{lang}]: does not side with {{2}} against {{0}}: {row.Text[lang]}");
                    continue;
                }
                if (!counter && !defence) continue;
                seen++;
                for (int lang = 0; lang < 3; lang++)
                {
                    string text = row.Text[lang];
                    if (AgreesWith(text, "{1}", lang)) problems.Add($"{sheet.Name} {row.Key} [{lang}]: agrees with {{1}}: {text}");
                    if (AgreesWith(text, "{0}", lang)) problems.Add($"{sheet.Name} {row.Key} [{lang}]: agrees with {{0}}: {text}");
                    if (counter && !AgreesWith(text, "{2}", lang)) problems.Add($"{sheet.Name} {row.Key} [{lang}]: does not side with {{2}}: {text}");
                    if (!text.Contains("{1}")) problems.Add($"{sheet.Name} {row.Key} [{lang}]: does not name {{1}}: {text}");
                }
            }
        Assert.True(seen > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
