using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The title side's light balls over the new game's set-up form, frame by frame as they rise: each ball is drawn over
/// the night behind the form, and one that crosses the form's paper card is drawn under a picture of the form that
/// covers the whole card, so no ball ever shows over the card.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpLightBallTests
{
    [Fact]
    public void The_light_balls_rise_over_the_night_and_never_over_the_forms_card()
    {
        using var run = new TitleRun();
        run.OpenSetUp();
        run.Until(() => run.Idle, 300, "the set-up form settled");
        var card = new RectF(PellSetScreen.Card.X * (4f / 3f), PellSetScreen.Card.Y * (4f / 3f),
            PellSetScreen.Card.Width * (4f / 3f), PellSetScreen.Card.Height * (4f / 3f));
        int balls = 0, onCard = 0;
        var faults = new List<string>();
        for (int frame = 0; frame < 600 && faults.Count < 5; frame++)
        {
            run.Play.Run(1);
            var cmds = run.Host.LastFrame.Commands;
            int night = -1, lastCover = -1;
            for (int i = 0; i < cmds.Length; i++)
            {
                if (!Of(in cmds[i], "PellSetScreen") || cmds[i].Kind != DrawKind.Image || cmds[i].Color.A < 0.99f) continue;
                if (cmds[i].Node?.Name == "bg") night = i;
                if (Covers(DrawnLayoutAudit.Rect(in cmds[i]), card)) lastCover = i;
            }
            Assert.True(night >= 0, "the set-up's night is not drawn");
            for (int i = 0; i < cmds.Length; i++)
            {
                if (!Of(in cmds[i], "LightBallScreen") || cmds[i].Color.A <= 0f) continue;
                balls++;
                if (i < night) faults.Add($"frame {frame}: a ball ({i}) is drawn under the night ({night})");
                var ball = DrawnLayoutAudit.Rect(in cmds[i]);
                if (!Meets(ball, card)) continue;
                onCard++;
                if (i > lastCover) faults.Add($"frame {frame}: the ball at {ball} ({i}) is drawn over the card {card} (last picture over all of it: {lastCover})");
            }
        }
        Assert.True(balls > 0 && onCard > 0, $"{balls} balls drawn, {onCard} of them across the card");
        Assert.Empty(faults);
    }

    private static bool Of(in DrawCommand c, string screen) => c.Layer?.Name.StartsWith(screen, StringComparison.Ordinal) == true;

    private static bool Covers(RectF outer, RectF inner)
        => outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom >= inner.Bottom - 0.5f;

    private static bool Meets(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
