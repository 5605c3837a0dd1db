/*
 * Steps the screens laid over the game frame by frame through a ScreenHarness and checks when they
 * appear, pulse, hide and go away. A test puts a screen up with SetScreen under a numeric key,
 * finds it in the harness map by that key and runs a set number of frames, so those counts are
 * part of the expected timing. Input is simulated by editing the sets in _in between frames.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class OverlayScreenTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly CommandStore _s = new();
    private readonly KeyInput _in = new();

    public OverlayScreenTests()
    {
        // The harness holds this same object, so later edits to _in reach the next frame.
        _h.Input = _in;
        _h.LoadAllGroups();
    }

    public void Dispose()
    {
        _s.Dispose();
        _h.Dispose();
    }

    [Fact]
    public void Cancel_hides_the_interface_until_it_is_released_and_a_click_brings_it_back_too()
    {
        _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        var w = (InterfaceScreen)_h.Map[50]!;
        _h.Frame();
        _in.Pressed.Add(1);
        _h.Frame();
        _in.Clear();
        Assert.Equal(InterfaceScreen.Hidden, w.select);
        Assert.IsType<UnvisibleScreen>(_h.Map[45003]);
        // Down is the held state, apart from the one-frame Pressed. While it contains 1 the hiding
        // screen stays up, and one frame after the release it is gone.
        _in.Down.Add(1);
        _h.Frames(10);
        Assert.True(_h.Map.ContainsKey(45003)); // held
        _in.Down.Clear();
        _h.Frame();
        Assert.False(_h.Map.ContainsKey(45003));
        // The interface gets one more frame after the hiding screen has left before it is expected
        // to be idle.
        _h.Frame();
        Assert.Equal(InterfaceScreen.Idle, w.select);

        _in.Down.Add(1); // held, so that only the click brings the interface back
        _in.Pressed.Add(1);
        _h.Frame();
        _in.Clear();
        _h.Frame();
        var hide = (UnvisibleScreen)_h.Map[45003]!;
        var hit = hide.transform.Children.Single(c => c.Name == "btnUIShowObjHitEvent");
        // Calls the handler directly in place of a real click; the screen is removed in the
        // following frame.
        hit.PointerDown!(hit);
        _h.Frame();
        Assert.False(_h.Map.ContainsKey(45003));
    }

    [Fact]
    public void The_place_banner_sweeps_in_over_48_frames_and_turns_swipes_off_while_up()
    {
        // Must be set before SetScreen, because the title is checked before any frame has run.
        _s.Gd.baseData.place = 5;
        _h.Sp.SetScreen(Setting.Screen.s_PlaceName, 50002, true);
        var b = (PlaceNameScreen)_h.Map[50002]!;
        Assert.False(Setting.isPlaceSwipeEnable);
        Assert.Equal(Setting.PlaceName[5], string.Concat(b.m_textAreaMap["title"].strList));
        // Stops one frame short: time is still below 1 after 47 frames and exactly 1 after the
        // 48th.
        _h.Frames(47);
        Assert.True(b.time < 1f);
        _h.Frame();
        Assert.Equal(1f, b.time);
        Assert.Equal(960f - 3.5f * b.sizeX, b.m_spriteMap[100].GetDisplayOffset().X, 2);
        _h.Sp.RemoveScreen(50002);
        Assert.True(Setting.isPlaceSwipeEnable);
    }

    /// <summary>
    /// Indexes past either end of the table must give an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(255)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_place_outside_the_table_has_no_name(int place) => Assert.Equal("", PlaceNameScreen.PlaceNameOf(place));

    [Fact]
    public void The_message_flash_pulses_once_and_finishes()
    {
        _h.Sp.SetScreen(Setting.Screen.s_VoskMes, 35, true);
        var v = (VoskMesScreen)_h.Map[35]!;
        _h.Frames(5);
        Assert.Equal(0.627f, v.Alpha, 3);
        _h.Frames(90);
        Assert.True(v.m_isFinished);
        Assert.Equal(0f, v.Alpha);
    }

    [Fact]
    public void The_alarm_repeats_its_pulse_until_removed()
    {
        _h.Sp.SetScreen(Setting.Screen.s_VoskCaution, 45, true);
        var v = (VoskCautionScreen)_h.Map[45]!;
        _h.Frames(40);
        Assert.True(v.isOver);
        // This makes 100 frames in all, which at 60 a second is 1.667 s, just past the 1.654 s
        // period, so the alpha has only begun to climb again.
        _h.Frames(60);
        Assert.False(v.isOver); // a new rise after 1.654 s
        Assert.True(v.Alpha < 0.2f);
        Assert.Equal(1f, v.RepeatVolume);
    }

    // banner kind -> text colour (red channel), size
    [Theory]
    [InlineData(Setting.Screen.s_DiscussMes, 0f, 1f)]
    [InlineData(Setting.Screen.s_InfoUpdateMes, 1f, 0.85f)]
    public void Banners_show_their_line_in_their_own_colour_and_not_while_covered(Setting.Screen kind, float red, float size)
    {
        _h.Sp.SetScreen(kind, 45002, true);
        var b = (BannerScreen)_h.Map[45002]!;
        _h.Sp.SetScreen(Setting.Screen.s_none, 50000, false);
        // A screen at key 50000 that covers others keeps the banner at 45002 hidden, however many
        // frames pass.
        _h.Map[50000]!.coverOther = true;
        _h.Frames(10);
        Assert.False(b.IsShown);
        _h.Sp.RemoveScreen(50000);
        // The banner was only held back, not dropped: it shows within two frames once the cover is
        // gone.
        _h.Frames(2);
        Assert.True(b.IsShown);
        var area = b.m_textAreaMap["mes"];
        Assert.Equal(red, area.color[0].X);
        Assert.Equal(size, area.size);
    }
}
