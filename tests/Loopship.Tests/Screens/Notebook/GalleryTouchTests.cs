/*
 * Runs the gallery with the rig in its touch edition, where the buttons are sprites keyed from
 * 4000 up, each with a child node that takes the touch. TapAt passes pointer positions to the
 * fixture frame by frame, while Swipe queues raw input events as a touch screen would. Actions
 * that load a scene are followed by the rig's Settle; moves within the list or the view need only
 * plain frames.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>The gallery on touch devices: presses on release over the button, the slider, held arrows, swipes.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GalleryTouchTests : IDisposable
{
    private readonly GalleryRig _r = new(touch: true);
    private RoomFixture _f => _r.F;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Taps aim at the button's first RectNode child, its touch area, and not at the sprite; First
    /// throws when a button has none, which fails the test there.
    /// </summary>
    private static SceneNode HitOf(GalleryScreen s, uint key)
        => s.m_spriteMap[key].Node.Children.OfType<RectNode>().First();

    /// <summary>A tap: the pointer comes over the point, goes down and comes up there.</summary>
    private void TapAt(Vector2 p)
    {
        _f.Frame(p);
        _f.Frame(p, press: true);
        _f.Frame(p, release: true);
    }

    /// <summary>A one-finger drag from one frame point to another, as the touch screen reports it.</summary>
    private void Swipe(Vector2 from, Vector2 to)
    {
        // Raw events measure y from the opposite edge to the frame points used here, so y is
        // turned over while x passes unchanged.
        _f.Input.Enqueue(InputEvent.Move(new Vector2(from.X, Scene.FrameHeight - from.Y)));
        _f.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        _f.Frame();
        // The move gets a frame of its own while the button is down, so the screen sees a drag and
        // not just a press and a release.
        _f.Input.Enqueue(InputEvent.Move(new Vector2(to.X, Scene.FrameHeight - to.Y)));
        _f.Frame();
        _f.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        _f.Frame();
    }

    /// <summary>
    /// Ten events are the last count without a slider and eleven the first with one; 25 also has
    /// more events than thumbnails.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(25, true)]
    public void The_slider_exists_only_from_eleven_and_moves_the_selection(int n, bool slider)
    {
        var s = _r.Unlock(Enumerable.Range(0, n).ToArray()).Open();
        Assert.Equal(slider, s.sliderSelect is not null);
        Assert.Equal(slider, s.isSliderEnable);
        Assert.Equal(slider, s.m_spriteMap[4000].m_visible);
        Assert.Equal(slider, s.m_spriteMap[4030].m_visible);
        Assert.True(s.m_spriteMap[4010].m_visible && s.m_spriteMap[4020].m_visible && s.m_spriteMap[4070].m_visible);
        // The guide's words, then the blanks that keep them left of the buttons.
        Assert.Equal(_f.H.Rs.GetScreenText(10, 14), RoomFixture.TextOf(s, "downMes").TrimEnd('\u2003', '\u2002', '\u00A0'));
        // With ten events there is no slider object, so the rest of the test does not apply.
        if (!slider) return;
        var sl = s.sliderSelect!;
        // Slider values are list positions, 0 to n - 1.
        Assert.Equal(n - 1, sl.MaxValue);
        Assert.Equal(16f, sl.Size.Y);
        // A touch a little above the thin track lands on its fill and moves the selection all the same.
        var aboveLeft = Vector2.Transform(new Vector2(2f, -20f), sl.WorldMatrix);
        // The points are given in the slider's own space and carried to the frame by its world
        // matrix. The press lands mid-track, and the next frames drag it to two units from the
        // left end and let go there.
        _f.Frame(Vector2.Transform(new Vector2(sl.Size.X * 0.5f, -20f), sl.WorldMatrix), press: true);
        _f.Frame(aboveLeft);
        _f.Frame(aboveLeft, release: true);
        Assert.Equal(0, s.selectTgt);
        var right = Vector2.Transform(new Vector2(sl.Size.X - 2f, sl.Size.Y * 0.5f), sl.WorldMatrix);
        _f.Frame(right, press: true);
        _f.Frame(right, release: true);
        Assert.Equal(n - 1, s.selectTgt);
        // Going from the first position to the last moves the strip, so the cursor is checked only
        // after the easing is over.
        _f.Frames(200);
        Assert.True(s.m_spriteMap[1200].m_visible);
        _f.Click(_f.CentreOf(HitOf(s, 4000)));                     // ten back
        _f.Frame();
        Assert.Equal(n - 11, s.selectTgt);
        // The link works both ways: the button changed the selection, and the slider's value
        // followed, from 24 to 14 with 25 events.
        Assert.Equal(n - 11, sl.Value);
    }

    [Fact]
    public void A_first_tap_on_a_picture_selects_it_and_a_second_opens_it()
    {
        var s = _r.Unlock(7, 8, 9).Open();
        // Of 7, 8, 9 the oldest is 7, at position 2, which is sprite 102.
        var third = _f.CentreOf(s.m_spriteMap[102].Node);
        TapAt(third);
        Assert.Equal(2, s.selectTgt);
        Assert.Equal(1, s.selectState);
        TapAt(third);
        _r.Settle(s);
        Assert.Equal(2, s.selectState);
        Assert.Equal(7, s.selectMemory);
        Assert.True(s.m_spriteMap[4040].m_visible && s.m_spriteMap[4050].m_visible && s.m_spriteMap[4090].m_visible);
        Assert.False(s.m_spriteMap[4070].m_visible);
        TapAt(_f.CentreOf(HitOf(s, 4040)));                        // Back
        _r.Settle(s);
        Assert.Equal(1, s.selectState);
    }

    [Fact]
    public void A_held_arrow_pans_until_it_is_let_go()
    {
        // Scene 1 is the only one unlocked for event 5, so opening the event lands directly on a
        // scene wide enough to pan.
        _r.Gd.RegMemEvent(5, 1, 0, false);
        var s = _r.Open();
        TapAt(_f.CentreOf(HitOf(s, 4070)));                        // open
        _r.Settle(s);
        Assert.True(s.moveLR);
        Assert.True(s.m_spriteMap[4110].m_visible && s.m_spriteMap[4130].m_visible);
        Assert.False(s.m_spriteMap[4100].m_visible);
        var arrow = _f.CentreOf(HitOf(s, 4110));
        _f.Frame(arrow, press: true);
        // Unlike the buttons, which act on release, an arrow starts moving the view on the press
        // itself.
        Assert.True(s.isMoveRight);
        _f.Frames(10);
        float moved = s.ViewEdge().X;
        // Ten frames at five units make 50; the range allows two frames either way.
        Assert.InRange(moved, 40f, 60f);
        _f.Frame(arrow, release: true);
        Assert.False(s.isMoveRight);
        // Were the pan still running, five more frames would add about 25 units and fail the next
        // check.
        _f.Frames(5);
        Assert.Equal(moved, s.ViewEdge().X, 2);                    // let go: the view stays
    }

    [Fact]
    public void Swipes_change_the_event_and_the_zoom_button_toggles()
    {
        // Event 1 is registered first, so event 5 is the newest and the one the open button shows.
        _r.Gd.RegMemEvent(1, 0, 0, false);
        _r.Gd.RegMemEvent(5, 2, 0, false);
        _r.Gd.RegMemEvent(5, 2, 1, true);
        var s = _r.Open();
        TapAt(_f.CentreOf(HitOf(s, 4070)));
        _r.Settle(s);
        Assert.Equal(5, s.selectMemory);
        Assert.True(s.m_spriteMap[4060].m_visible && s.m_spriteMap[4080].m_visible);
        TapAt(_f.CentreOf(HitOf(s, 4060)));
        Assert.True(s.isMoveCDState);
        // The zoom eases in, so the view is compared only after it has had time to finish.
        _f.Frames(40);
        Assert.Equal(Screen.Placement(new Vector4(240f, 80f, 480f, 270f)).Z, _r.LayerAt(0)!.GetClipPosition().Z, 3);
        Swipe(new Vector2(800f, 300f), new Vector2(600f, 300f));   // left: the next event
        _r.Settle(s);
        Assert.Equal(1, s.selectMemory);
        Swipe(new Vector2(600f, 300f), new Vector2(800f, 300f));   // right: the previous
        _r.Settle(s);
        Assert.Equal(5, s.selectMemory);
        Assert.False(s.isMoveCDState);                             // drawn again whole: the next press zooms in
        TapAt(_f.CentreOf(HitOf(s, 4060)));
        Assert.True(s.isMoveCDState);
    }
}
