using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Characters;

/// <summary>
/// The people's English lines read true for every word their places take: each person's line of a list, in the tone
/// the person speaks it, filled with every fill its speaker gives it.
/// </summary>
public sealed partial class LineFillTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The English line of entry <paramref name="index"/> of <paramref name="field"/> as each person speaks it.</summary>
    private static List<(string Where, string Text)> Lines(string field, int index) =>
        CharaTextGenerator.Build(Root).SelectMany(s => s.Rows)
            .Where(r => r.Entry is { } e && e.Field == field && e.Index == index)
            .Select(r => (r.Key, r.Text[1])).ToList();

    [GeneratedRegex(@"(^|[.!?]\s+)\p{Ll}")]
    private static partial Regex LowerSentenceStart();

    [GeneratedRegex(@"\b1 [a-z]+s\b")]
    private static partial Regex OneOfMany();

    /// <summary>A vouched person's thanks: {1} is the word for what the vouch said they are, "human" or the claimed
    /// role's name; no sentence of it starts with a word that is written small.</summary>
    [Theory]
    [InlineData("human")]
    [InlineData("Engineer")]
    [InlineData("Doctor")]
    public void A_vouched_persons_thanks_reads_as_a_sentence_with_every_word_for_what_they_are(string said)
    {
        var lines = Lines("t_hosho_get", 0);
        Assert.NotEmpty(lines);
        var faults = lines.Select(l => (l.Where, Text: l.Text.Replace("{0}", "Vesa").Replace("{1}", said)))
            .Where(l => LowerSentenceStart().IsMatch(l.Text)).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The line-up's join: {2} is "1" with two claimants, and the words after it agree with one.</summary>
    [Fact]
    public void The_line_ups_join_agrees_with_its_digit_of_one()
    {
        var lines = Lines("t_skill_roller", 1);
        Assert.NotEmpty(lines);
        var faults = lines.Select(l => (l.Where, Text: l.Text.Replace("{0}", "Engineer").Replace("{1}", "Vesa").Replace("{2}", "1")))
            .Where(l => OneOfMany().IsMatch(l.Text)).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The answer to three or more claimants: {1} is the list of their names, which no "of" goes before.</summary>
    [Fact]
    public void The_answer_to_many_claimants_names_them_as_a_list()
    {
        var lines = Lines("t_co_after", 2);
        Assert.NotEmpty(lines);
        var faults = lines.Where(l => l.Text.Contains("of {1}", StringComparison.Ordinal)).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
