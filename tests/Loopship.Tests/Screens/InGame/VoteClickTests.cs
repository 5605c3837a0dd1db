using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The vote's pick in real headless frames, the day played to the vote by taps, then clicked (tapped on the touch
/// edition) by the pointer as a player does: each candidate is chosen by a click wherever the pick cursor's frame is
/// drawn round its plate (its middle and 3 pixels inside each edge of its lit pixels, as the frame shows them) and by
/// none just outside it (8 pixels past each edge), in each language; no click of them casts the vote.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VoteClickTests
{
    [Theory]
    [MemberData(nameof(FramedClicks.LanguagesAndEditions), MemberType = typeof(FramedClicks))]
    public void Each_candidate_takes_a_click_where_the_cursor_frames_it_and_not_beside_it(DeviceLanguage language, Edition edition)
    {
        // The pick stands through every click: no frame of it changes the game, which the stall watch would take for a soft lock.
        using var w = new NotebookWalk(5, edition, untilNight: false, language: language, stallLimit: 100_000);
        w.S.Play.TapEvery = 20;
        // A wait the finger's tap does not reach (its window shows no message) goes on by itself.
        w.S.Play.AutoForward = edition == Edition.Touch;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen, 20000, "the vote");
        // No more taps: one would cast the vote.
        w.S.Play.TapEvery = 0;
        w.S.Play.AutoForward = false;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen { state: VoteScreen.Pick } v && w.Sp.scriptQueue.Count == 0
                      && v.m_spriteMap[6000].GetVisible(), 600, "the vote's pick");
        w.S.Play.Run(30);
        var vote = (VoteScreen)w.At(VoteScreen.Layer)!;
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        // What a sprite's picture shows (its lit pixels), or its whole rectangle (what takes its click).
        RectF Drawn(uint key, bool whole = false)
        {
            var node = vote.m_spriteMap[key].Node;
            foreach (ref readonly var c in w.S.Host.LastFrame.Commands)
                if (ReferenceEquals(c.Node, node) && c.Kind == DrawKind.Image && c.Color.A >= 0.5f)
                    return whole ? DrawnLayoutAudit.Rect(in c) : pics.Shown(in c, 128);
            throw new Xunit.Sdk.XunitException($"sprite {key} is not drawn");
        }
        void Click(Vector2 p)
        {
            w.Click(p);
            // The pointer leaves the grid, so the next click comes in afresh.
            w.S.Host.Input.Enqueue(InputEvent.Move(new Vector2(1270f, 20f)));
            w.S.Play.Run(2);
        }
        int candidates = vote.ballot.maxKouho_s;
        // The people who can be picked (not the player's own row, nor those out of the vote).
        var pickable = Enumerable.Range(1, candidates - 1).Where(vote.ballot.IsCandidatePosition).ToList();
        Assert.True(pickable.Count > 2, $"{pickable.Count} people to pick from");
        var chips = Enumerable.Range(0, candidates).Select(p => pickable.Contains(p) ? Drawn(1000 + (uint)p) : default).ToArray();
        var areas = Enumerable.Range(0, candidates).Select(p => pickable.Contains(p) ? Drawn(1000 + (uint)p, whole: true) : default).ToArray();
        bool On(RectF r, Vector2 p) => p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;
        // Away on another candidate first: not the one chosen now (a click on it would vote), nor one under the points
        // about to be clicked.
        void Away(int p, Vector2[] points)
        {
            foreach (int q in pickable)
                if (q != p && q != vote.selectTgt && !points.Any(x => On(areas[q], x)))
                {
                    Click(FramedClicks.Middle(chips[q]));
                    Assert.True(q == vote.selectTgt, $"a click on the middle of candidate {q}'s plate {chips[q]} chose {vote.selectTgt} (under it: {w.S.App.m_resourceManager.Scene.HitTest(FramedClicks.Middle(chips[q]))?.Name}, the vote's state {vote.state})");
                    return;
                }
            throw new Xunit.Sdk.XunitException($"no candidate to step away to from {p}");
        }
        var faults = new List<string>();
        foreach (int p in pickable)
        {
            var chip = FramedClicks.Middle(chips[p]);
            if (vote.selectTgt != p)
            {
                Away(p, [chip]);
                Click(chip);
            }
            Assert.True(vote.selectTgt == p, $"a click on the middle of candidate {p}'s plate chose {vote.selectTgt}");
            var r = Drawn(6000);
            var inside = FramedClicks.In(r);
            var outside = FramedClicks.Out(r);
            foreach (var x in inside)
            {
                Away(p, [x]);
                Click(x);
                if (vote.selectTgt != p) faults.Add($"candidate {p}: a click at {x.X:0},{x.Y:0} on the cursor's frame {r} chose {vote.selectTgt}");
            }
            foreach (var x in outside)
            {
                Away(p, [x]);
                Click(x);
                if (vote.selectTgt == p) faults.Add($"candidate {p}: a click at {x.X:0},{x.Y:0} outside the cursor's frame {r} chose it");
            }
            Assert.Equal(VoteScreen.Pick, vote.state);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(0, vote.ballot.nowPlayer);
    }
}
