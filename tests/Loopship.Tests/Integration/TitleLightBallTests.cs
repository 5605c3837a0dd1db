using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The title side's light balls as the start-up leaves them over the title: their layer (500) sorts over the title
/// (layer 0), so every ball rises over the whole picture, its night, logo, menu and words alike.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TitleLightBallTests
{
    [Fact]
    public void The_light_balls_rise_over_the_whole_title()
    {
        using var s = new GameSession(1);
        var sp = s.App.m_scriptParser!;
        Assert.True(s.Play.RunUntil(() => s.App.m_frontBuffer.ContainsKey(0) && sp.scriptQueue.Count == 0, 1200), "the title is not up");
        s.Play.Run(120);
        var cmds = s.Host.LastFrame.Commands;
        int firstBall = int.MaxValue, lastTitle = -1, balls = 0, night = -1;
        for (int i = 0; i < cmds.Length; i++)
        {
            string layer = cmds[i].Layer?.Name ?? "";
            if (layer.StartsWith("LightBallScreen", StringComparison.Ordinal))
            {
                balls++;
                firstBall = Math.Min(firstBall, i);
            }
            else if (layer.StartsWith("TitleScreen", StringComparison.Ordinal))
            {
                lastTitle = i;
                if (cmds[i].Node?.Name == "title00_bg") night = i;
            }
        }
        Assert.True(balls > 0 && night >= 0, $"balls {balls}, night {night}");
        Assert.True(lastTitle < firstBall, $"a ball ({firstBall}) is drawn under the title's pictures (the last at {lastTitle})");
    }
}
