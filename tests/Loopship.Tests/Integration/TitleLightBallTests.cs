using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The title side's light balls as the start-up leaves them over the title: every ball is drawn over the title's
/// night and under everything else the title shows (its logo, its menu, its words).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TitleLightBallTests
{
    [Fact]
    public void The_light_balls_rise_over_the_titles_night_and_under_its_logo_and_menu()
    {
        using var s = new GameSession(1);
        var sp = s.App.m_scriptParser!;
        Assert.True(s.Play.RunUntil(() => s.App.m_frontBuffer.ContainsKey(0) && sp.scriptQueue.Count == 0, 1200), "the title is not up");
        s.Play.Run(120);
        var cmds = s.Host.LastFrame.Commands;
        int night = -1, firstBall = int.MaxValue, lastBall = -1, firstOther = int.MaxValue, balls = 0;
        for (int i = 0; i < cmds.Length; i++)
        {
            string layer = cmds[i].Layer?.Name ?? "";
            if (layer.StartsWith("LightBallScreen", StringComparison.Ordinal))
            {
                balls++;
                firstBall = Math.Min(firstBall, i);
                lastBall = i;
            }
            else if (layer.StartsWith("TitleScreen", StringComparison.Ordinal))
            {
                if (cmds[i].Node?.Name == "title00_bg") night = i;
                else firstOther = Math.Min(firstOther, i);
            }
        }
        Assert.True(balls > 0 && night >= 0 && firstOther < int.MaxValue, $"balls {balls}, night {night}, title pictures from {firstOther}");
        Assert.True(night < firstBall, $"a ball ({firstBall}) is drawn under the night ({night})");
        Assert.True(lastBall < firstOther, $"a ball ({lastBall}) is drawn over the title's logo or menu ({firstOther})");
    }
}
