using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The title side's light balls over the new game's set-up form, frame by frame as they rise: their layer sorts over
/// the form, so each ball is drawn over all of it, and its picture keeps it a faint mote there: where a ball crosses
/// the form's paper card (its labels, the values written on it), no pixel of it covers more than a third of what lies
/// under it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpLightBallTests
{
    /// <summary>The most a ball's brightest pixel may cover of the card under it.</summary>
    private const float Faint = 0.33f;

    [Fact]
    public void The_light_balls_rise_over_the_form_as_faint_motes()
    {
        using var run = new TitleRun();
        run.OpenSetUp();
        run.Until(() => run.Idle, 300, "the set-up form settled");
        var card = new RectF(PellSetScreen.Card.X * (4f / 3f), PellSetScreen.Card.Y * (4f / 3f),
            PellSetScreen.Card.Width * (4f / 3f), PellSetScreen.Card.Height * (4f / 3f));
        var pictures = new PackPictures(1);
        int balls = 0, onCard = 0;
        var faults = new List<string>();
        for (int frame = 0; frame < 600 && faults.Count < 5; frame++)
        {
            run.Play.Run(1);
            var cmds = run.Host.LastFrame.Commands;
            int lastForm = -1;
            for (int i = 0; i < cmds.Length; i++)
                if (Of(in cmds[i], "PellSetScreen")) lastForm = i;
            Assert.True(lastForm >= 0, "the set-up form is not drawn");
            for (int i = 0; i < cmds.Length; i++)
            {
                if (!Of(in cmds[i], "LightBallScreen") || cmds[i].Color.A <= 0f) continue;
                balls++;
                if (i < lastForm) faults.Add($"frame {frame}: a ball ({i}) is drawn under the form's pictures (the last at {lastForm})");
                var ball = DrawnLayoutAudit.Rect(in cmds[i]);
                if (!Meets(ball, card)) continue;
                onCard++;
                float strongest = cmds[i].Color.A * Peak(pictures, in cmds[i]) / 255f;
                if (strongest > Faint) faults.Add($"frame {frame}: the ball at {ball} covers {strongest:0.00} of the card under it");
            }
        }
        Assert.True(balls > 0 && onCard > 0, $"{balls} balls drawn, {onCard} of them across the card");
        Assert.Empty(faults);
    }

    /// <summary>The largest alpha of the picture's pixels in the command's rectangle.</summary>
    private static byte Peak(PackPictures pictures, in DrawCommand c)
    {
        var pic = pictures.Get(c.Texture!);
        Assert.NotNull(pic);
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        byte peak = 0;
        for (int y = (int)src.Y; y < (int)src.Bottom; y++)
            for (int x = (int)src.X; x < (int)src.Right; x++)
                peak = Math.Max(peak, pic.Alpha[y * pic.Width + x]);
        return peak;
    }

    private static bool Of(in DrawCommand c, string screen) => c.Layer?.Name.StartsWith(screen, StringComparison.Ordinal) == true;

    private static bool Meets(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
