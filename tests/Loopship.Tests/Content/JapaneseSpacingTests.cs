using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// One rule for the space after a question or exclamation mark in Japanese, as a typesetter sets it: a full-width
/// space follows ？ or ！ when the sentence goes on in the same line, and none stands before a closing bracket or
/// at the end of a line. Read from every Japanese text of every table the game loads.
/// </summary>
public sealed partial class JapaneseSpacingTests
{
    /// <summary>A mark run followed by more of the line with no space between.</summary>
    [GeneratedRegex("[？！]+(?=[^？！\u3000」』）】〕〉”’、。，\n|])")]
    private static partial Regex Unspaced();

    /// <summary>A mark run whose space stands before a closing bracket, a line break or the end.</summary>
    [GeneratedRegex("[？！]+\u3000(?=[」』）】〕〉”’\n|]|$)")]
    private static partial Regex SpacedAtEnd();

    [Fact]
    public void A_full_width_space_follows_a_question_or_exclamation_mark_only_where_the_line_goes_on()
    {
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
        var faults = new List<string>();
        int marks = 0;
        foreach (var table in rm.AllTextTables())
            for (int s = 0; s < table.sheets.Count; s++)
                for (int r = 0; r < table.sheets[s].list.Count; r++)
                {
                    string? ja = table.GetRaw(s, r, 0);
                    if (ja is null) continue;
                    ja = ja.Replace("\u200B", "", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
                    marks += ja.Count(c => c is '？' or '！');
                    foreach (var (pattern, what) in new[] { (Unspaced(), "no space before the line goes on"), (SpacedAtEnd(), "a space before a closing mark or the line's end") })
                        foreach (Match m in pattern.Matches(ja))
                            faults.Add($"{table.TableName} {s}:{r}: {what}: …{ja[Math.Max(0, m.Index - 8)..Math.Min(ja.Length, m.Index + m.Length + 8)]}…");
                }
        Assert.True(marks > 1000, $"only {marks} marks were read");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
