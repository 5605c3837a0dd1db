using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Characters;

/// <summary>
/// The free-time talk (inner list 0 of the spoken lines, but for the tip scene and the day-1 opening) is spoken at
/// night, after the vote: no person, in no tone and no language, greets there with a daytime greeting (こんにちは,
/// "good morning", 早上好), which a reader meets in the dark corridor and stops at.
/// </summary>
public partial class NightTalkGreetingTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The positions of inner list 0 that are not spoken in the night's free time.</summary>
    private static readonly int[] NotAtNight = [11, 16];

    [GeneratedRegex(@"(?:^|\.)p0\.(\d+)(?:@\w+)?$")]
    private static partial Regex FreeTimeKey();

    /// <summary>The greetings of the daytime, by column (Japanese, English, Chinese).</summary>
    private static readonly Regex[] DayGreeting =
    [
        new("こんにちは|おはよう"),
        new(@"(?i)\b(good )?(morning|afternoon)\b(?=[,.!])|\bgood day\b"),
        new("早上好|早安|早啊|下午好|中午好"),
    ];

    [Fact]
    public void No_free_time_talk_greets_with_the_daytime()
    {
        var problems = new List<string>();
        int read = 0;
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                var m = FreeTimeKey().Match(row.Key);
                if (!m.Success || NotAtNight.Contains(int.Parse(m.Groups[1].Value))) continue;
                read++;
                for (int lang = 0; lang < 3; lang++)
                    if (DayGreeting[lang].Match(row.Text[lang]) is { Success: true } g)
                        problems.Add($"{sheet.Name} {row.Key} [{lang}]: \"{g.Value}\" in {row.Text[lang]}");
            }
        Assert.True(read > 100, $"only {read} free-time lines were read");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The check itself: the daytime greetings it must find and the night's it must let pass.</summary>
    [Theory]
    [InlineData(0, "あ、ミロ。ええと、こんにちは。", true)]
    [InlineData(1, "Morning, Miro! Breakfast first.", true)]
    [InlineData(1, "Good afternoon, Miro.", true)]
    [InlineData(2, "早上好，米罗。", true)]
    [InlineData(0, "あ、ミロ。ええと……こんばんは。", false)]
    [InlineData(1, "Oh, Miro. Good evening, I suppose.", false)]
    [InlineData(1, "I'll tell them in the morning report.", false)]
    [InlineData(2, "你好，米罗。今晚真安静，是吧？", false)]
    public void The_check_tells_the_daytime_greetings(int lang, string text, bool daytime)
        => Assert.Equal(daytime, DayGreeting[lang].IsMatch(text));
}
