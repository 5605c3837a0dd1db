using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Loop;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The scene keeps each node's matrix until its placement changes, skips the trigonometry of unturned and mirrored
/// nodes, and does not hit-test a resting pointer again over an unchanged scene. Over real headless frames of the
/// game (a loop played by taps through its discussion into the vote, the notebook's log with its mirrored bubbles, the
/// stress screen's turning sprites), every frame's draw commands are placed as the long-hand walk places them, to the
/// bit, and the node the pointer rests over is the one the long-hand hit test finds, while the pointer wanders over the
/// frame.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneWalkAgreementTests
{
    public enum Run { LoopIntoTheVote, NotebookLog, StressScreen }

    public static TheoryData<Run> Runs => new() { Run.LoopIntoTheVote, Run.NotebookLog, Run.StressScreen };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_frame_draws_and_hits_as_the_long_hand_walk_does(Run run)
    {
        // The run has to show what it is there for: a vote with the pointer over nodes, mirrored pictures, turned ones.
        SeedSearch.Find(1, seed => Play(run, seed), seen => run switch
        {
            Run.LoopIntoTheVote => seen.VoteFrames > 0 && seen.Hovering > 0,
            Run.NotebookLog => seen.Mirrored > 0,
            _ => seen.Turned > 0,
        }, run.ToString(), count: 4);
    }

    [Fact]
    public void The_pointer_resting_on_a_chip_of_the_standing_vote_is_not_hit_tested_again()
    {
        var (seed, _) = SeedSearch.Find(1, seed =>
        {
            using var s = new GameSession(seed);
            return StandingVote(s) is not null;
        }, static found => found, "a vote that waits for the player", count: 4);
        using var s = new GameSession(seed);
        var vote = StandingVote(s)!;
        var chip = Loopship.Game.Scenario.HeadlessPlay.Centre(vote, 1000 + (uint)vote.selectTgt)!.Value;
        s.Host.Input.Enqueue(InputEvent.Move(chip));
        s.Play.Run(30);
        var scene = s.Host.Scene;
        Assert.NotNull(scene.Hovered);
        long walks = scene.HitTests;
        s.Play.Run(120);
        Assert.Equal(VoteScreen.Pick, vote.state);
        Assert.Equal(walks, scene.HitTests);
    }

    /// <summary>The loop demo played by taps until its vote waits for the player's choice, faded in, no more taps.</summary>
    private static VoteScreen? StandingVote(GameSession s)
    {
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        s.Play.TapEvery = 20;
        VoteScreen? vote = null;
        if (!s.Play.RunUntil(() => (vote = s.App.m_frontBuffer.TryGetValue(40, out var v) ? v as VoteScreen : null) is { state: VoteScreen.Pick }, 30000))
            return null;
        s.Play.TapEvery = 0;
        s.Play.Run(180);
        return vote!.state == VoteScreen.Pick ? vote : null;
    }

    private sealed class Seen
    {
        public long Frames, Commands, Turned, Mirrored, Hovering, VoteFrames;

        public override string ToString()
            => $"{Frames} frames, {Commands} commands, {Turned} turned, {Mirrored} mirrored, {Hovering} frames hovering, {VoteFrames} of the vote";
    }

    // Where the pointer goes, one point after another, so that it rests over buttons, between them and off the frame.
    private static readonly Vector2[] Points =
    {
        new(640, 360), new(200, 600), new(1100, 650), new(640, 620), new(90, 90), new(1200, 80), new(400, 300),
        new(880, 420), new(-5, -5), new(320, 500), new(960, 560),
    };

    private static Seen Play(Run run, int seed)
    {
        var seen = new Seen();
        switch (run)
        {
            case Run.LoopIntoTheVote:
            {
                using var s = new GameSession(seed);
                Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
                Watch(s.Host, s.Play, seen, () => s.App.m_frontBuffer.TryGetValue(40, out var v) && v is VoteScreen);
                s.Play.TapEvery = 20;
                long voteSeenAt = -1;
                s.Play.RunUntil(() =>
                {
                    if (voteSeenAt < 0 && seen.VoteFrames > 0) voteSeenAt = s.Play.Frames;
                    return voteSeenAt >= 0 && s.Play.Frames > voteSeenAt + 400;
                }, 30000);
                break;
            }
            case Run.NotebookLog:
            {
                using var w = new NotebookWalk(seed);
                w.ToMoveMap();
                Watch(w.S.Host, w.S.Play, seen, () => false);
                w.Key(Key.A);
                w.Key(Key.Enter);
                foreach (var k in new[] { Key.UpArrow, Key.UpArrow, Key.LeftArrow, Key.LeftArrow, Key.RightArrow, Key.DownArrow })
                {
                    w.Key(k);
                    w.S.Play.Run(20);
                }
                break;
            }
            case Run.StressScreen:
            {
                using var s = new GameSession(seed);
                s.App.m_scriptParser!.SetScreen(new StressScreen { Typing = true }, 1000, false);
                Watch(s.Host, s.Play, seen, () => false);
                s.Play.Run(400);
                break;
            }
        }
        return seen;
    }

    /// <summary>Before each frame: the last frame's commands against the long-hand placement of their nodes, then the
    /// pointer's kept hit against the long-hand hit test; every so often the pointer moves on.</summary>
    private static void Watch(HeadlessHost host, Loopship.Game.Scenario.HeadlessPlay play, Seen seen, Func<bool> voting)
    {
        var scene = host.Scene;
        var earlier = play.Player;
        long first = play.Frames;
        play.Player = frame =>
        {
            earlier?.Invoke(frame);
            if (frame > first) Check(scene, host.LastFrame, seen, frame);
            if (voting()) seen.VoteFrames++;
            if (scene.PointerEventsEnabled)
            {
                // The dispatch the next frame makes first, made now over the scene as the last frame left it.
                var at = host.Input.Pointer;
                scene.DispatchPointer(at, false, false);
                var expected = LongHandSceneWalk.HitTest(scene, at);
                if (!ReferenceEquals(expected, scene.Hovered))
                    throw new Xunit.Sdk.XunitException($"frame {frame}: the pointer at {at} rests over {Describe(scene.Hovered)}; the long-hand hit test finds {Describe(expected)}");
                Assert.Same(expected, scene.HitTest(at));
                if (expected is not null) seen.Hovering++;
            }
            if ((frame - first) % 29 == 0) host.Input.Enqueue(InputEvent.Move(Points[(int)((frame - first) / 29 % Points.Length)]));
        };
    }

    private static void Check(Scene scene, DrawList list, Seen seen, long frame)
    {
        seen.Frames++;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var e = LongHandSceneWalk.Placement(c.Node);
            bool flip = c.Node is ImageNode ? c.FlipX : e.FlipX;
            bool same = c.Position == e.Position && c.Size == e.Size && c.Origin == e.Origin && c.Rotation == e.Rotation
                        && flip == e.FlipX;
            if (c.Node is TextNode text) same &= c.FontSize == text.EffectiveFontSize(scene.TextMeasurer) * e.TextScale;
            if (!same)
                throw new Xunit.Sdk.XunitException(
                    $"frame {frame}: {Describe(c.Node)} drawn at {c.Position} size {c.Size} origin {c.Origin} turned {c.Rotation} flipped {c.FlipX}; " +
                    $"the long hand places it at {e.Position} size {e.Size} origin {e.Origin} turned {e.Rotation} flipped {e.FlipX}");
            seen.Commands++;
            if (c.Rotation != 0f) seen.Turned++;
            if (c.Node is ImageNode img && c.FlipX != img.FlipX) seen.Mirrored++;
        }
    }

    private static string Describe(SceneNode? n) => n is null ? "nothing" : $"{n} of {n.Layer?.Name ?? "no layer"}";
}
