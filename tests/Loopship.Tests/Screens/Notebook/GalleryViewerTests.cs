/*
 * Checks what the viewer draws on the desktop edition and how its view moves: picture layers 0, 20
 * and 30, variants, panning, zoom, the bar, and the references held on textures. Most tests unlock
 * a scene through View, or by hand when several are needed, then press keys through the rig and
 * compare shown sprites or the clip rectangle. The rig's Tap settles the queue after a key, while
 * the fixture's Tap does not, which matters where a test looks at the queue or at a view still
 * easing. Tests that count references take the first count before the gallery opens.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

[Collection(GlobalStateCollection.Name)]
public sealed class GalleryViewerTests : IDisposable
{
    private readonly GalleryRig _r = new();
    private RoomFixture _f => _r.F;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Enter opens position 0, so no other new event may be unlocked after this one. Without
    /// variants, variant 0 is registered; further ones are registered with the last argument true.
    /// The state check makes a failed open show up here and not later in the test.
    /// </summary>
    private GalleryScreen View(int ev, int scene, params int[] variants)
    {
        _r.Gd.RegMemEvent(ev, scene, variants.Length > 0 ? variants[0] : 0, false);
        foreach (int v in variants.Skip(1)) _r.Gd.RegMemEvent(ev, scene, v, true);
        var s = _r.Open();
        _r.Tap(s, Key.Enter);
        Assert.Equal(2, s.selectState);
        return s;
    }

    /// <summary>
    /// Read from layer 0 on each use, so it throws when no scene is drawn, and a value from before
    /// a key press has to be copied to be kept.
    /// </summary>
    private Vector4 Clip => _r.LayerAt(0)!.GetClipPosition();

    /// <summary>
    /// Compared part by part with a tolerance, because the view is the result of float arithmetic
    /// and easing.
    /// </summary>
    private static void Near(Vector4 want, Vector4 got)
    {
        Assert.Equal(want.X, got.X, 2);
        Assert.Equal(want.Y, got.Y, 2);
        Assert.Equal(want.Z, got.Z, 3);
        Assert.Equal(want.W, got.W, 3);
    }

    /// <summary>
    /// The view of a scene neither zoomed nor panned: the full 960 by 540 area put through the same
    /// placement as the other expected views.
    /// </summary>
    private static readonly Vector4 Whole = Screen.Placement(new Vector4(0, 0, 960, 540));

    [Fact]
    public void A_packed_scene_draws_its_background_and_only_the_overlay_of_the_variant()
    {
        // W steps through the unlocked variants 0, 1, 4 and not through every number. A variant's
        // overlay is keyed ten times its number, so the second step shows sprite 40.
        var s = View(4, 0, 0, 1, 4);
        Assert.Equal(new[] { "0:ive002_0" }, GalleryRig.Shown(_r.LayerAt(0)));
        Assert.Empty(GalleryRig.Shown(_r.LayerAt(20)));            // variant 0: the base pictures alone
        Assert.Equal(5, _r.LayerAt(20)!.m_spriteMap.Count);        // overlays at 10, 20, .. 50
        Assert.Empty(GalleryRig.Shown(_r.LayerAt(30)));
        Assert.Null(_r.LayerAt(40));                               // the black has faded away
        Assert.Null(_r.LayerAt(45));
        Near(Whole, Clip);

        _r.Tap(s, Key.W);
        Assert.Equal(new[] { "10:ive002_0_1" }, GalleryRig.Shown(_r.LayerAt(20)));
        Near(Whole, Clip);
        Assert.False(s.oldClipUsed);

        _r.Tap(s, Key.W);                                          // variant 4 has a view of its own
        Assert.Equal(new[] { "40:ive002_0_4" }, GalleryRig.Shown(_r.LayerAt(20)));
        Near(Screen.Placement(new Vector4(241f, 413f, 478f, 269f)), Clip);
        Assert.True(s.oldClipUsed);
        // The three picture layers must share one view, or the overlay would no longer lie over
        // its background.
        Near(Clip, _r.LayerAt(20)!.GetClipPosition());
        Near(Clip, _r.LayerAt(30)!.GetClipPosition());

        _r.Tap(s, Key.W);                                          // back to variant 0: the scene's view again
        Assert.Empty(GalleryRig.Shown(_r.LayerAt(20)));
        Near(Whole, Clip);
        Assert.False(s.oldClipUsed);
        Assert.Null(_r.LayerAt(40));
    }

    [Fact]
    public void Speak_does_nothing_with_a_single_variant()
    {
        var s = View(4, 0, 0);
        // The fixture's Tap is used on purpose: the rig's would run the queue empty and hide a
        // step that should not have been queued.
        _f.Tap(Key.W);
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.Null(_r.LayerAt(40));
        Assert.Equal(0, s.selectChild);
        Assert.False(s.m_spriteMap[2020].m_visible);               // no variant hint either
    }

    // event, scene, can pan across, can pan down, key held, the view edge it stops at
    [Theory]
    [InlineData(5, 1, true, false, Key.RightArrow, 156.75f)]
    [InlineData(5, 1, true, false, Key.LeftArrow, 0f)]
    [InlineData(20, 1, false, true, Key.DownArrow, 210f)]
    [InlineData(20, 1, false, true, Key.RightArrow, 0f)]       // exactly display-wide: no pan across
    [InlineData(3, 1, false, true, Key.DownArrow, 238.5f)]
    public void Panning_stops_at_the_edges_of_the_composition(int ev, int scene, bool lr, bool ud, Key key, float edge)
    {
        _r.Gd.RegMemEvent(ev, scene, 0, false);
        var s = _r.Open();
        _r.Tap(s, Key.Enter);
        while (s.selectableScene[s.selectScene] != scene) _r.Tap(s, Key.Enter);
        Assert.Equal(lr, s.moveLR);
        Assert.Equal(ud, s.moveUD);
        // Ninety frames at five units would cover 450, more than the furthest edge of 238.5, so
        // the view is stopped by the edge and not by the release.
        _r.Hold(key, 90);
        // Only the axis of the held key is compared; the last check takes both.
        float Axis(Vector2 v) => key is Key.LeftArrow or Key.RightArrow ? v.X : v.Y;
        Assert.Equal(edge, Axis(s.ViewEdge()), 2);
        // The cases that end at 0 have not moved, so there is nothing to pan back.
        if (edge > 0f)
        {
            _r.Hold(key == Key.RightArrow ? Key.LeftArrow : Key.UpArrow, 10);
            // Ten frames back take off 50, so from 156.75 the view comes to 106.75.
            Assert.Equal(edge - 50f, Axis(s.ViewEdge()), 2);      // five units a frame
            // Held far longer than the way back needs, the view must stop at zero and not run past
            // it.
            _r.Hold(key == Key.RightArrow ? Key.LeftArrow : Key.UpArrow, 100);
            Assert.Equal(Vector2.Zero, s.ViewEdge());
        }
    }

    [Fact]
    public void The_wheel_pans_a_wide_scene_and_the_view_moves_on_every_picture_layer()
    {
        var s = View(5, 1, 0);
        Assert.True(s.moveLR);
        // One notch of the wheel moves the view by five units, as far as one frame of a held key,
        // and across, since this scene pans that way.
        _f.Input.Enqueue(InputEvent.Scroll(new Vector2(0f, 1f)));
        _f.Frames(2);
        Assert.Equal(5f, s.ViewEdge().X, 2);
        Near(Clip, _r.LayerAt(30)!.GetClipPosition());
    }

    [Fact]
    public void A_zoom_is_kept_when_the_face_of_a_character_scene_changes()
    {
        var s = View(5, 2, 0, 2);
        Assert.True(s.moveCD);
        // In this scene the body is sprite 0 of layer 20 and stays on show, with the face added
        // beside it as a second sprite.
        Assert.Equal(new[] { "0:body" }, GalleryRig.Shown(_r.LayerAt(20)));
        Assert.Contains(_f.H.Rs.GetScreenText(10, 11).Split(';')[0], RoomFixture.TextOf(s, "downMes"));
        Assert.True(s.m_spriteMap[2040].m_visible);
        _f.Tap(Key.UpArrow);
        _f.Frames(40);
        var zoomed = Screen.Placement(new Vector4(240f, 80f, 480f, 270f));
        Near(zoomed, Clip);
        _r.Tap(s, Key.W);
        // CurrentVariant is the variant's number, not its index: with 0 and 2 unlocked, one step
        // gives 2.
        Assert.Equal(2, s.CurrentVariant);
        // The face's name is read from the layer itself, so this checks that sprites 0 and 20 are
        // shown and not which face it is.
        Assert.Equal(new[] { "0:body", "20:" + _r.LayerAt(20)!.m_spriteMap[20].Node.Name }, GalleryRig.Shown(_r.LayerAt(20)));
        // Ten more frames would reveal a view that starts easing back to the whole picture after
        // the change.
        _f.Frames(10);
        Near(zoomed, Clip);
        _f.Tap(Key.DownArrow);
        _f.Frames(40);
        Near(Whole, Clip);
    }

    [Fact]
    public void Data_hides_the_bar_and_any_press_brings_it_back()
    {
        var s = View(7, 0, 0, 1);
        var bar = s.m_spriteMap[2000].Node;
        Assert.True(bar.ActiveInHierarchy);
        _f.Tap(Key.A);
        Assert.False(s.isUIVisible);
        Assert.False(bar.ActiveInHierarchy);
        // Visibility is read from the nodes' place in the hierarchy, because hiding the bar must
        // leave each sprite's own visible flag as it was.
        Assert.False(s.m_spriteMap[1000].Node.ActiveInHierarchy);
        Assert.False(s.m_spriteMap[2070].Node.ActiveInHierarchy);
        // This object is active only while the bar is hidden, and the click that follows brings
        // the bar back.
        Assert.True(s.btnUIVisibleChangeObj!.Active);
        _f.Click(new Vector2(640f, 300f));
        _f.Frame();
        Assert.True(s.isUIVisible);
        Assert.True(bar.ActiveInHierarchy);
        Assert.False(s.btnUIVisibleChangeObj.Active);
        _f.Tap(Key.A);
        _f.Tap(Key.A);                                             // Data toggles
        Assert.True(s.isUIVisible);
        // Hidden for other reasons stays hidden when the bar comes back: the up/down hint of a flat scene.
        Assert.False(s.m_spriteMap[2040].Node.ActiveInHierarchy);
    }

    [Fact]
    public void With_one_event_Submit_steps_through_its_scenes_and_wraps_to_the_same_event()
    {
        _r.Gd.RegMemEvent(0, 0, 0, false);
        _r.Gd.RegMemEvent(0, 1, 0, false);
        _r.Gd.RegMemEvent(0, 2, 0, false);
        var s = _r.Open();
        _r.Tap(s, Key.Enter);
        Assert.Equal(0, s.selectScene);
        _r.Tap(s, Key.Enter);
        Assert.Equal(1, s.selectScene);
        Assert.Equal(new[] { "0:ive00_1" }, GalleryRig.Shown(_r.LayerAt(0)));
        _r.Tap(s, Key.Enter);
        Assert.Equal(2, s.selectScene);
        // From the last scene Submit goes on to the next event, which with a single event is the
        // same one again, at its first scene.
        _r.Tap(s, Key.Enter);
        Assert.Equal(0, s.selectScene);
        Assert.Equal(0, s.selectMemory);
        Assert.Equal(new[] { "0:ive000_0" }, GalleryRig.Shown(_r.LayerAt(0)));
        _r.Tap(s, Key.E);                                          // next and previous reload the same event
        Assert.Equal(0, s.selectMemory);
        _r.Tap(s, Key.Q);
        Assert.Equal(0, s.selectMemory);
    }

    [Fact]
    public void Pictures_come_back_to_their_count_after_a_walk_through_the_gallery()
    {
        // Counted before the opener loads the gallery's own atlases.
        var start = _r.TextureCounts();
        _r.Gd.RegMemEvent(4, 0, 0, false);
        _r.Gd.RegMemEvent(4, 0, 1, true);
        _r.Gd.RegMemEvent(5, 0, 0, false);
        _r.Gd.RegMemEvent(5, 1, 0, false);
        _r.Gd.RegMemEvent(5, 2, 0, false);
        _r.Gd.RegMemEvent(5, 2, 3, true);
        _r.Gd.RegMemEvent(13, 0, 0, false);
        var s = _r.Open();
        _r.Tap(s, Key.Enter);
        // The strip is 13, 5, 4. The keys lead from 13 through the three scenes of 5, where the
        // first W finds one variant and the second changes the face, then on to 4, back to 5 and
        // 13, and forward to 5 again.
        foreach (var k in new[] { Key.Enter, Key.Enter, Key.W, Key.Enter, Key.W, Key.E, Key.Q, Key.Q, Key.Enter })
            _r.Tap(s, k);
        // Shows that the viewer was holding references at this point; without it the equal counts
        // at the end would prove little.
        Assert.True(_r.TextureCounts().Refs > start.Refs);
        _r.Tap(s, Key.Z);
        Assert.Null(_r.LayerAt(0));
        // Opened and closed a second time, so that a reference lost on re-entry would show in the
        // counts as well.
        _r.Tap(s, Key.Enter);
        _r.Tap(s, Key.Z);
        _f.Tap(Key.Z);
        _f.Drain();
        _f.Frames(2);
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
        Assert.Equal(start, _r.TextureCounts());
        foreach (uint l in new uint[] { 0, 20, 30, 40, 45, 50, 50001, 50002, 60 }) Assert.Null(_r.LayerAt(l));
    }

    [Fact]
    public void The_opener_steps_open_it_under_white_and_leaving_sets_the_go_ahead()
    {
        var gd = _r.Gd;
        gd.forward = gd.forwardNext = false;
        _r.Unlock(1, 2);
        _f.Sp.SetColorScreen(0x336699FF, GalleryScreen.Layer); // something stood at 50
        GalleryScreen.QueueOpen(_f.Sp);
        bool sawWhite = false;
        // Frames are run one at a time instead of drained, because the white layers come and go
        // while the steps run and have to be caught in between.
        for (int i = 0; i < 200 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            _f.Frame();
            sawWhite |= _f.H.Map[50001] is not null || _f.H.Map[60] is not null;
        }
        Assert.True(sawWhite);
        var s = Assert.IsType<GalleryScreen>(_f.H.Map[GalleryScreen.Layer]);
        Assert.True(s.coverOther);
        Assert.Null(_f.H.Map[60]);
        // The queue is empty, but the screen gets one more frame before the first key, as in the
        // rig's own Open.
        _f.Frame();
        _f.Tap(Key.RightArrow);
        _r.Tap(s, Key.Enter);
        Assert.Equal(1, s.selectMemory);
        _r.Tap(s, Key.Z);
        Assert.False(gd.forward || gd.forwardNext);
        _f.Tap(Key.Z);
        // The go-ahead is set by the key press itself, before the queued steps have taken the
        // layer away.
        Assert.True(gd.forward && gd.forwardNext);
        _f.Drain();
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
    }

    [Fact]
    public void A_switch_to_the_gamepad_rebuilds_the_bar()
    {
        var s = View(5, 1, 0);
        Assert.Equal("gallery_A_KB", s.m_spriteMap[2000].Node.Name);
        _r.Gd.pf_uiMode = 1;
        // The call only marks the bar for a rebuild; the next frame carries it out and clears
        // isUIChange, so the sprites are read after that frame.
        s.ChangeActionButton();
        _f.Frame();
        Assert.False(s.isUIChange);
        // The gamepad hint is 34 units wide, scaled by 4/3 to about 45.33 on the display.
        Assert.Equal(34f * 4f / 3f, s.m_spriteMap[2000].GetSizeInDisplay().X, 2);
        Assert.Contains(_f.H.Rs.GetScreenText(10, 5).Split(';')[0], RoomFixture.TextOf(s, "downMes"));
    }

    [Fact]
    public void The_page_buttons_turn_to_the_previous_and_next_memory()
    {
        _r.Unlock(1, 2, 3);
        var s = _r.Open();
        _r.Tap(s, Key.Enter);
        Assert.Equal(3, s.selectMemory);
        Assert.True(s.m_spriteMap[2060].m_visible && s.m_spriteMap[2070].m_visible);
        // The strip is 3, 2, 1: sprite 2070 goes on to the older event 2, and 2060 goes back to 3
        // and then round to 1.
        _f.Click(_f.CentreOf(s.m_spriteMap[2070].Node));
        _r.Settle(s);
        Assert.Equal(2, s.selectMemory);
        _f.Click(_f.CentreOf(s.m_spriteMap[2060].Node));
        _r.Settle(s);
        _f.Click(_f.CentreOf(s.m_spriteMap[2060].Node));
        _r.Settle(s);
        Assert.Equal(1, s.selectMemory);                           // from the newest back round to the oldest
    }

    [Fact]
    public void A_gallery_removed_while_a_scene_is_on_view_takes_the_scene_with_it()
    {
        var start = _r.TextureCounts();
        var s = View(4, 0, 0, 1);
        Assert.NotNull(_r.LayerAt(20));
        // The screen is removed directly, without the steps that leaving by key would queue, so
        // the gallery has to take down its picture layers on its own removal.
        _f.Sp.RemoveScreen(GalleryScreen.Layer);
        foreach (uint l in GalleryScreen.PictureLayers) Assert.Null(_r.LayerAt(l));
        // The opener loaded these two atlases, and here they are given back by hand; otherwise
        // their references would keep the counts above the start.
        foreach (var t in new[] { "gallery", "gallery_button" }) _f.H.Rs.UnloadTexture(t);
        Assert.Equal(start, _r.TextureCounts());
    }
}
