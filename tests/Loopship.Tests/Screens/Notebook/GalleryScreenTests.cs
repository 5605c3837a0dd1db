/*
 * Exercises the gallery on the desktop edition: the strip of unlocked events, how the selection
 * moves through it, and what the viewer lists once an event is opened. A test registers unlocks
 * first and then opens the screen through GalleryRig. After that it sends keys or clicks and reads
 * the screen's public state and its sprite map. Tests that load a scene go through the rig's Tap
 * or Settle, which run frames until the step queue is empty and the viewer takes input again.
 * Leaving the gallery only queues steps, so those tests drain the queue before they look for the
 * missing layer.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// Unlocks go into the static Data.gd and the rig changes a static setting, so this class shares a
/// collection with the other gallery tests: xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GalleryScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own rig, and
    /// Dispose puts the static swipe setting back afterwards.
    /// </summary>
    private readonly GalleryRig _r = new();
    private RoomFixture _f => _r.F;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Unlocking comes before opening, and the order of the arguments matters: the last new event
    /// ends up at position 0. With no arguments the gallery opens on whatever the test registered
    /// itself.
    /// </summary>
    private GalleryScreen Open(params int[] events) => _r.Unlock(events).Open();

    [Fact]
    public void The_strip_lists_unlocked_events_newest_first_and_wraps()
    {
        var s = Open(5, 2, 9);
        // Unlocked as 5, 2, 9, the strip reads 9, 2, 5; a position past the end gives -1 instead
        // of throwing.
        Assert.Equal(new[] { 9, 2, 5 }, new[] { s.EventAt(0), s.EventAt(1), s.EventAt(2) });
        Assert.Equal(-1, s.EventAt(3));
        Assert.Equal(3, s.maxThumb);
        // Thumbnail sprites are keyed 100 plus their slot, so three events fill 100 to 102 and 103
        // is not created.
        Assert.Equal("gallery_s09", s.m_spriteMap[100].Node.Name);
        Assert.False(s.m_spriteMap.ContainsKey(103));
        // Left from position 0 wraps to 2, right from 2 wraps back to 0, and the next right is an
        // ordinary step to 1.
        _f.Tap(Key.LeftArrow);
        Assert.Equal(2, s.selectTgt);
        _f.Tap(Key.RightArrow);
        Assert.Equal(0, s.selectTgt);
        _f.Tap(Key.RightArrow);
        Assert.Equal(1, s.selectTgt);
    }

    [Fact]
    public void The_viewer_shows_only_unlocked_scenes_and_back_returns_to_the_list()
    {
        var gd = Data.gd;
        gd.RegMemEvent(4, 0, 0, false);
        gd.RegMemEvent(1, 2, 0, false);
        gd.RegMemEvent(1, 3, 1, true);   // a variant unlocked alone still lists its scene
        // Event 1 already has scenes 2 and 3, so this adds scene 0 to it and no second entry.
        // Event 1 came after event 4 and therefore stands at position 0, where Enter opens it.
        var s = Open(1);
        _r.Tap(s, Key.Enter);
        Assert.Equal(2, s.selectState);
        Assert.Equal(1, s.selectMemory);
        // The scenes come out in ascending order although 0 was registered last, and scene 1,
        // which was not unlocked, is left out.
        Assert.Equal(new[] { 0, 2, 3 }, s.selectableScene);
        Assert.Equal(new[] { 0 }, s.selectableChild);
        _r.Tap(s, Key.W);                // a single variant: nothing to change
        Assert.Equal(0, s.selectChild);
        _r.Tap(s, Key.Enter);
        _r.Tap(s, Key.Enter);
        // selectScene is an index into selectableScene, not a scene number: index 2 here means
        // scene 3.
        Assert.Equal(2, s.selectScene);
        Assert.Empty(s.selectableChild);  // scene 3 has one picture: variant 1 names none, so nothing is drawn
        Assert.Equal(-1, s.selectChild);
        Assert.Null(_r.LayerAt(0));
        _r.Tap(s, Key.Enter);            // past the last scene: the next older event
        Assert.Equal(4, s.selectMemory);
        Assert.Equal(1, s.selectTgt);
        _r.Tap(s, Key.E);                // next event wraps to the newest
        Assert.Equal(1, s.selectMemory);
        Assert.NotEqual("", RoomFixture.TextOf(s, "evName"));
        Assert.False(s.m_spriteMap[0].m_visible);
        _r.Tap(s, Key.Z);
        Assert.Equal(1, s.selectState);
        Assert.True(s.m_spriteMap[0].m_visible);
        Assert.Equal("", RoomFixture.TextOf(s, "evName"));
        Assert.Null(_r.LayerAt(0));      // the picture layers go with the scene
    }

    [Fact]
    public void Every_memory_has_a_title_of_its_own_in_the_current_language()
    {
        var s = Open(0);
        var table = _f.H.Rs.m_config!.m_eventData;
        Assert.Equal(57, table.Count);
        // The title is passed as the assertion's message too, so a failure shows which text was
        // empty or began with a bracket.
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.memName) || e.memName.StartsWith('['), e.memName));
        _r.Tap(s, Key.Enter);
        Assert.Equal(_f.H.Rs.GetOthersText(0, 0), RoomFixture.TextOf(s, "evName"));
    }

    [Fact]
    public void A_first_click_on_a_picture_selects_it_and_a_second_opens_it()
    {
        var s = Open(7, 8);
        // Event 8 was unlocked last and takes slot 0, so sprite 101 belongs to event 7.
        var second = _f.CentreOf(s.m_spriteMap[101].Node);
        _f.Click(second);
        Assert.Equal(1, s.selectTgt);
        Assert.Equal(1, s.selectState);
        _f.Click(second);
        _f.Frame();
        // Only one frame has run since the click and the load may still be going on, so the test
        // asks only that the list state has been left; selectMemory is already set by then.
        Assert.NotEqual(1, s.selectState);
        Assert.Equal(7, s.selectMemory);
    }

    [Fact]
    public void Leaving_hands_control_back_and_releases_the_pictures()
    {
        var gd = Data.gd;
        // Both flags start false, so finding them true below proves that leaving set them.
        gd.forward = gd.forwardNext = false;
        Open(3);
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.True(gd.forward);
        Assert.True(gd.forwardNext);
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
        // The registry still returns an entry for each atlas after the gallery is gone; a count of
        // zero means that no reference is held on it.
        Assert.Equal(0, _f.H.Rs.GetTexture("gallery")!.count);
        Assert.Equal(0, _f.H.Rs.GetTexture("gallery_button")!.count);
        Assert.True(MessageLog.canLogMessage);
    }

    [Fact]
    public void With_nothing_unlocked_the_gallery_opens_empty_and_still_closes()
    {
        var s = Open();
        Assert.Equal(0, s.maxThumb);
        Assert.False(s.m_spriteMap[1200].m_visible);
        // Enter has no event to open here, so the screen stays in the list state, and Z must still
        // lead out.
        _f.Tap(Key.Enter);
        Assert.Equal(1, s.selectState);
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
    }

    [Fact]
    public void A_long_strip_pages_by_ten_and_scrolls_with_the_selection()
    {
        var ids = Enumerable.Range(0, 20).ToArray();
        var s = Open(ids);
        // Twenty events are unlocked but only fourteen thumbnail sprites exist; scrolling points
        // them at other events.
        Assert.Equal(14, s.maxThumb);
        Assert.True(s.m_spriteMap[1100].m_visible);
        _f.Tap(Key.DownArrow);
        Assert.Equal(10, s.selectTgt);
        _f.Tap(Key.DownArrow);
        Assert.Equal(19, s.selectTgt);   // clamped to the last, not wrapped
        // The strip eases towards the selection over many frames, so leftThumb is read only after
        // it has had time to arrive.
        _f.Frames(120);
        Assert.True(s.scrollX > 0);
        Assert.True(s.leftThumb > 0);
        // A position in the list becomes a sprite slot by taking off leftThumb, the position shown
        // in the first slot.
        int slot = s.selectTgt - s.leftThumb;
        Assert.InRange(slot, 0, s.maxThumb - 1);
        Assert.Equal("gallery_s" + s.EventAt(s.selectTgt).ToString("D2"), s.m_spriteMap[(uint)(100 + slot)].Node.Name);
        Assert.True(s.m_spriteMap[1200].m_visible);
        // Ten back from 19 gives 9, and ten more would pass the start, so the selection stops at
        // 0.
        _f.Tap(Key.UpArrow);
        _f.Tap(Key.UpArrow);
        Assert.Equal(0, s.selectTgt);
    }

    // N, start, key, expected selection
    [Theory]
    [InlineData(30, 3, Key.UpArrow, 0)]
    [InlineData(30, 0, Key.UpArrow, 29)]
    [InlineData(30, 28, Key.DownArrow, 29)]
    [InlineData(30, 29, Key.DownArrow, 0)]
    [InlineData(30, 12, Key.UpArrow, 2)]
    [InlineData(11, 0, Key.DownArrow, 10)]
    [InlineData(10, 4, Key.DownArrow, 4)]  // ten or fewer: no jumps
    [InlineData(1, 0, Key.RightArrow, 0)]  // one event: left and right wrap onto it
    [InlineData(1, 0, Key.LeftArrow, 0)]
    public void Jumps_of_ten_stop_at_the_ends_before_they_wrap(int n, int start, Key key, int expected)
    {
        var s = Open(Enumerable.Range(0, n).ToArray());
        // The start position is written straight into the screen, so that one key press is the
        // whole move under test. With 30 events, up from 3 stops at 0, and only a further up from
        // 0 wraps to 29.
        s.selectTgt = start;
        _f.Tap(key);
        Assert.Equal(expected, s.selectTgt);
    }

    // N -> scroll bar, up/down hint, the ten-step touch buttons and the touch slider appear
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(15, true)]
    public void The_scroll_bar_and_ten_steps_come_with_the_eleventh_event(int n, bool many)
    {
        var s = Open(Enumerable.Range(0, n).ToArray());
        Assert.Equal(many, s.m_spriteMap[1100].m_visible);
        Assert.Equal(many, s.m_spriteMap[1110].m_visible);
        Assert.Equal(many, s.m_spriteMap[2040].m_visible);
        Assert.True(s.m_spriteMap[2050].m_visible && s.m_spriteMap[2000].m_visible && s.m_spriteMap[2010].m_visible);
        // The expected count is n up to a ceiling of 14, so 11 gives 11 and 15 gives 14. The
        // scroll bar therefore appears before the thumbnails run out.
        Assert.Equal(Math.Min(n, n > 13 ? 14 : n), s.maxThumb);
        Assert.Null(s.sliderSelect);      // the slider is the touch edition's
        Assert.Equal(many, RoomFixture.TextOf(s, "downMes").Contains(_f.H.Rs.GetScreenText(10, 0)));
    }

    /// <summary>
    /// Thirty events have positions 0 to 29, so at position 20 the scroll thumb is expected at 39 +
    /// 879 / 29 * 20, about 645.21.
    /// </summary>
    [Fact]
    public void Past_fourteen_the_thumbnails_are_re_pointed_and_the_cursor_hides_outside_them()
    {
        var s = Open(Enumerable.Range(0, 30).ToArray());
        Assert.Equal(14, s.maxThumb);
        Assert.Equal(14, s.m_spriteMap.Keys.Count(k => k is >= 100 and < 200));
        _f.Tap(Key.DownArrow);
        _f.Tap(Key.DownArrow);            // position 20 before the strip has eased there
        Assert.Equal(20, s.selectTgt);
        // Position 20 is outside the fourteen slots still on show, so the cursor has no thumbnail
        // to stand on until the strip catches up.
        Assert.False(s.m_spriteMap[1200].m_visible);
        _f.Frames(200);
        int slot = 20 - s.leftThumb;
        Assert.InRange(slot, 0, 13);
        Assert.True(s.m_spriteMap[1200].m_visible);
        for (int i = 0; i < 14; i++)
            Assert.Equal("gallery_s" + s.EventAt(s.leftThumb + i).ToString("D2"), s.m_spriteMap[(uint)(100 + i)].Node.Name);
        // The scroll thumb travels 879 units over the list.
        Assert.Equal(39f + 879f / 29f * 20f, s.m_spriteMap[1110].GetDisplayOffset().X, 2);
    }

    [Fact]
    public void An_unlocked_id_outside_the_table_shows_the_first_thumbnail_also_when_re_pointed()
    {
        var gd = Data.gd;
        var ids = Enumerable.Range(0, 20).ToList();
        // Registered before the other twenty, event 70 is the oldest of 21 and stands at position
        // 20.
        gd.RegMemEvent(70, 0, 0, false);  // outside the 57 of the table
        foreach (int e in ids) gd.RegMemEvent(e, 0, 0, false);
        var s = Open();
        Assert.Equal(70, s.EventAt(20));
        s.selectTgt = 20;
        _f.Frames(200);
        int slot = 20 - s.leftThumb;
        Assert.Equal("gallery_s00", s.m_spriteMap[(uint)(100 + slot)].Node.Name);
        _f.Tap(Key.Enter);
        _r.Settle(s);
        Assert.Equal(2, s.selectState);
        // The viewer still reaches its input state with an empty scene list, so code that indexes
        // selectableScene has to allow for that.
        Assert.Empty(s.selectableScene);  // nothing of it can be drawn
        Assert.Null(_r.LayerAt(0));
        Assert.True(s.m_spriteMap[2010].m_visible); // the way back still shows
    }

    [Fact]
    public void Clicks_on_the_key_hints_do_their_keys_actions()
    {
        var s = Open(3, 4);
        var hintB = s.m_spriteMap[2050].Node; // left/right: nothing
        _f.Click(_f.CentreOf(hintB));
        Assert.Equal(1, s.selectState);
        Assert.Equal(0, s.selectTgt);
        _f.Click(_f.CentreOf(s.m_spriteMap[2000].Node));
        _r.Settle(s);
        Assert.Equal(2, s.selectState);
        Assert.Equal(4, s.selectMemory);
        _f.Click(_f.CentreOf(s.m_spriteMap[2010].Node));
        _r.Settle(s);
        Assert.Equal(1, s.selectState);
        // The same hint acts by state: in the viewer it returned to the list, and in the list it
        // leaves the gallery.
        _f.Click(_f.CentreOf(s.m_spriteMap[2010].Node));
        _f.Drain();
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
    }
}
