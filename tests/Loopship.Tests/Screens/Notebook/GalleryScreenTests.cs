using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

[Collection(GlobalStateCollection.Name)]
public sealed class GalleryScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public GalleryScreenTests()
    {
        foreach (var t in new[] { "gallery", "gallery_button" }) _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose() => _f.Dispose();

    private GalleryScreen Open(params int[] events)
    {
        var gd = Data.gd;
        foreach (int e in events) gd.RegMemEvent(e, 0, 0, false);
        _f.Sp.SetScreen(Setting.Screen.s_Gallery, GalleryScreen.Layer, true);
        var s = Assert.IsType<GalleryScreen>(_f.H.Map[GalleryScreen.Layer]);
        _f.Frame();
        return s;
    }

    [Fact]
    public void The_strip_lists_unlocked_events_newest_first_and_wraps()
    {
        var s = Open(5, 2, 9);
        Assert.Equal(new[] { 9, 2, 5 }, new[] { s.EventAt(0), s.EventAt(1), s.EventAt(2) });
        Assert.Equal(-1, s.EventAt(3));
        Assert.Equal(3, s.maxThumb);
        Assert.Equal("gallery_s09", s.m_spriteMap[100].Node.Name);
        Assert.False(s.m_spriteMap.ContainsKey(103));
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
        var s = Open(1);
        _f.Tap(Key.Enter);
        Assert.Equal(2, s.selectState);
        Assert.Equal(1, s.selectMemory);
        Assert.Equal(new[] { 0, 2, 3 }, s.selectableScene);
        Assert.Equal(new[] { 0 }, s.selectableChild);
        _f.Tap(Key.W);                   // a single variant: nothing to change
        Assert.Equal(0, s.selectChild);
        _f.Taps(Key.Enter, 2);
        Assert.Equal(2, s.selectScene);
        Assert.Empty(s.selectableChild);  // scene 3 has one picture: variant 1 names none, so nothing is drawn
        Assert.Equal(-1, s.selectChild);
        _f.Tap(Key.Enter);               // past the last scene: the next older event
        Assert.Equal(4, s.selectMemory);
        Assert.Equal(1, s.selectTgt);
        _f.Tap(Key.E);                   // next event wraps to the newest
        Assert.Equal(1, s.selectMemory);
        Assert.NotEqual("", RoomFixture.TextOf(s, "evName"));
        Assert.False(s.m_spriteMap[0].m_visible);
        _f.Tap(Key.Z);
        Assert.Equal(1, s.selectState);
        Assert.True(s.m_spriteMap[0].m_visible);
        Assert.Equal("", RoomFixture.TextOf(s, "evName"));
    }

    [Fact]
    public void Every_memory_has_a_title_of_its_own_in_the_current_language()
    {
        var s = Open(0);
        var table = _f.H.Rs.m_config!.m_eventData;
        Assert.Equal(57, table.Count);
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.memName) || e.memName.StartsWith('['), e.memName));
        _f.Tap(Key.Enter);
        Assert.Equal(_f.H.Rs.GetOthersText(0, 0), RoomFixture.TextOf(s, "evName"));
    }

    [Fact]
    public void A_first_click_on_a_picture_selects_it_and_a_second_opens_it()
    {
        var s = Open(7, 8);
        var second = _f.CentreOf(s.m_spriteMap[101].Node);
        _f.Click(second);
        Assert.Equal(1, s.selectTgt);
        Assert.Equal(1, s.selectState);
        _f.Click(second);
        _f.Frame();
        Assert.Equal(2, s.selectState);
        Assert.Equal(7, s.selectMemory);
    }

    [Fact]
    public void Leaving_hands_control_back_and_releases_the_pictures()
    {
        var gd = Data.gd;
        gd.forward = gd.forwardNext = false;
        Open(3);
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.True(gd.forward);
        Assert.True(gd.forwardNext);
        Assert.Null(_f.H.Map[GalleryScreen.Layer]);
        Assert.Equal(0, _f.H.Rs.GetTexture("gallery")!.count);
        Assert.True(MessageLog.canLogMessage);
    }

    [Fact]
    public void With_nothing_unlocked_the_gallery_opens_empty_and_still_closes()
    {
        var s = Open();
        Assert.Equal(0, s.maxThumb);
        Assert.False(s.m_spriteMap[1200].m_visible);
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
        Assert.Equal(14, s.maxThumb);
        Assert.True(s.m_spriteMap[1100].m_visible);
        _f.Tap(Key.DownArrow);
        Assert.Equal(10, s.selectTgt);
        _f.Tap(Key.DownArrow);
        Assert.Equal(19, s.selectTgt);   // clamped to the last, not wrapped
        _f.Frames(120);
        Assert.True(s.scrollX > 0);
        Assert.True(s.leftThumb > 0);
        int slot = s.selectTgt - s.leftThumb;
        Assert.InRange(slot, 0, s.maxThumb - 1);
        Assert.Equal("gallery_s" + s.EventAt(s.selectTgt).ToString("D2"), s.m_spriteMap[(uint)(100 + slot)].Node.Name);
        Assert.True(s.m_spriteMap[1200].m_visible);
        _f.Tap(Key.UpArrow);
        _f.Tap(Key.UpArrow);
        Assert.Equal(0, s.selectTgt);
    }
}
