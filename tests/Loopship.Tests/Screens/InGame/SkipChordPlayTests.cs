using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The skip chord (Cancel and Down held) against the interface's own Cancel, which hides it: played by real frames
/// through the first loop, where Miro asks the silent player twice and then gives up in four lines, the chord going
/// down in each order its two keys can.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkipChordPlayTests
{
    private const int TutorialId = 16, GiveUpAction = 6;

    /// <summary>The first loop played by taps until Miro's giving-up scene shows its first line, then left alone.</summary>
    private static GameSession AtGivingUp()
    {
        var s = new GameSession(5, stallLimit: 5000);
        try
        {
            var ran = ActionsRun.Record(Data.Scenario[TutorialId]);
            s.BeginLoop(new int[0], loop: 1);
            Assert.True(s.Play.RunUntil(() => ran.Contains(GiveUpAction), 20000), string.Join(",", ran) + "\n" + s.Play.Watch.Dump());
            s.Play.TapEvery = 0;
            string before = Line(s);
            Assert.True(s.Play.RunUntil(() => Line(s).Length > 0 && Line(s) != before, 600), s.Play.Watch.Dump());
            Assert.False(Hidden(s));
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    private static string Line(GameSession s)
        => s.App.m_frontBuffer.TryGetValue(ScriptParser.MessageLayer, out var w) && w.m_textAreaMap.TryGetValue("test", out var a)
           && a.strList.Count > 0 ? a.strList[0] : "";

    private static bool Hidden(GameSession s) => s.App.m_frontBuffer.ContainsKey(InGamePages.HideLayer);

    private static void Down(GameSession s, Key k) => s.Host.Input.Enqueue(InputEvent.KeyDown(k));

    // frames between Down going down and Cancel going down (negative: Cancel first)
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-3)]
    public void The_chord_held_skips_the_lines_and_leaves_the_interface_shown(int downLead)
    {
        using var s = AtGivingUp();
        var (first, second) = downLead >= 0 ? (Key.DownArrow, Key.Z) : (Key.Z, Key.DownArrow);
        Down(s, first);
        s.Play.Run(Math.Abs(downLead));
        Down(s, second);
        var lines = new List<string> { Line(s) };
        int hiddenFrames = 0;
        for (int f = 0; f < 300; f++)
        {
            s.Play.Step();
            if (Hidden(s)) hiddenFrames++;
            if (Line(s) is { Length: > 0 } l && l != lines[^1]) lines.Add(l);
        }
        Assert.True(lines.Count >= 3, "the lines seen while the chord was held:\n" + string.Join("\n", lines));
        // Cancel first hides for the frame it is alone; once Down joins, the interface is back.
        Assert.True(hiddenFrames <= (downLead < 0 ? Math.Abs(downLead) + 2 : 0), hiddenFrames + " frames hidden");
        Assert.False(Hidden(s));
    }

    [Fact]
    public void A_plain_cancel_still_hides_the_interface_until_it_is_released()
    {
        using var s = AtGivingUp();
        Down(s, Key.Z);
        s.Play.Step();
        for (int f = 0; f < 120; f++)
        {
            s.Play.Step();
            Assert.True(Hidden(s), "frame " + f);
        }
        s.Host.Input.Enqueue(InputEvent.KeyUp(Key.Z));
        s.Play.Run(3);
        Assert.False(Hidden(s));
    }
}
