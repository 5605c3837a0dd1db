/*
 * Feeds made-up touches to a ControllerContext frame by frame and asks which swipe it recognised.
 * Frame replaces the touches of the fake source and runs one MyUpdate, and the swipe queries then
 * answer for that frame. The context follows a finger from its Began touch, so the tests put a
 * finger down before moving it. Platform and swipe switches are static in Setting, hence the
 * set-up and Dispose around each test. The last test is apart from this and steps a touch effect
 * on a task host of its own.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the tests write static settings.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TouchGestureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test switches to mobile.
    /// </summary>
    private readonly bool _mobile = Setting.isPlatformMobile;
    private readonly FakeTouches _touches = new();
    private readonly ControllerContext _c;

    private sealed class FakeTouches : ITouchSource
    {
        /// <summary>
        /// Stays in place until the next Frame call replaces it; a finger left out of that call is
        /// simply absent from the frame.
        /// </summary>
        public TouchPoint[] Now = Array.Empty<TouchPoint>();
        public ReadOnlySpan<TouchPoint> Touches => Now;
    }

    public TouchGestureTests()
    {
        Setting.isPlatformMobile = true;
        // Swipes open, whatever an earlier test's screens left.
        Setting.isPlaceSwipeEnable = true;
        Setting.isFadeSwipeEnable = true;
        _c = new ControllerContext { TouchSource = _touches };
        _c.Initialize();
    }

    public void Dispose()
    {
        Setting.isPlatformMobile = _mobile;
        Setting.isFadeSwipeEnable = true;
        Setting.isPlaceSwipeEnable = true;
    }

    /// <summary>
    /// The arguments are the complete set of touches for one frame, in the order the context sees
    /// them.
    /// </summary>
    private void Frame(params TouchPoint[] t)
    {
        _touches.Now = t;
        _c.MyUpdate();
    }

    private static TouchPoint P(int id, TouchPhase ph, float x, float y) => new(id, ph, new Vector2(x, y));

    // dx, dy of one move from the touch-down point -> the direction recognised ("" none)
    [Theory]
    [InlineData(0f, 36f, "up")]
    [InlineData(0f, 35f, "")]
    [InlineData(0f, -36f, "down")]
    [InlineData(40f, 40f, "")]
    [InlineData(-50f, 10f, "left")]
    [InlineData(36f, -35.9f, "right")]
    public void One_finger_swipes(float dx, float dy, string dir)
    {
        Frame(P(7, TouchPhase.Began, 100, 100));
        // The row values pin the rule: 36 units count and 35 do not, the longer axis decides (36
        // against 35.9 is right), and an exact diagonal such as 40, 40 gives nothing.
        Frame(P(7, TouchPhase.Moved, 100 + dx, 100 + dy));
        Assert.Equal(dir == "up", _c.IsTouchSwipeUP());
        Assert.Equal(dir == "down", _c.IsTouchSwipeDOWN());
        Assert.Equal(dir == "left", _c.IsTouchSwipeLEFT());
        Assert.Equal(dir == "right", _c.IsTouchSwipeRIGHT());
        // A swipe is reported for a single frame: with the finger resting at the same point, the
        // next frame must report none.
        Frame(P(7, TouchPhase.Stationary, 100 + dx, 100 + dy));
        Assert.False(_c.IsTouchSwipeUP() || _c.IsTouchSwipeDOWN() || _c.IsTouchSwipeLEFT() || _c.IsTouchSwipeRIGHT());
        if (dir == "") Assert.Equal(new Vector2(100, 100), _c.fingerUp[0]); // the reference point stays
    }

    [Fact]
    public void A_long_stroke_swipes_each_time_it_travels_past_the_threshold_again()
    {
        Frame(P(1, TouchPhase.Began, 0, 0));
        var at = new List<int>();
        for (int y = 10; y <= 110; y += 10)
        {
            Frame(P(1, TouchPhase.Moved, 0, y));
            if (_c.IsTouchSwipeUP()) at.Add(y);
        }
        // The first step beyond 35 is 40, and the reference point moves there. At 70 the travel is
        // only 30, at 80 it is 40 and counts again; the next would be 120, after the loop ends.
        Assert.Equal(new[] { 40, 80 }, at);
    }

    [Fact]
    public void Two_fingers_the_same_way_make_a_multi_swipe_and_opposite_ways_two_single_ones()
    {
        Frame(P(1, TouchPhase.Began, 100, 100), P(2, TouchPhase.Began, 300, 100));
        Frame(P(1, TouchPhase.Moved, 60, 100), P(2, TouchPhase.Moved, 260, 100));
        Assert.True(_c.IsTouchMultiSwipeLEFT());
        Assert.False(_c.IsTouchSwipeLEFT());
        // Measured from where the last swipe left each finger: 60 to 20 is 40 left, 260 to 300 is
        // 40 right.
        Frame(P(1, TouchPhase.Moved, 20, 100), P(2, TouchPhase.Moved, 300, 100));
        Assert.True(_c.IsTouchSwipeLEFT());
        Assert.True(_c.IsTouchSwipeRIGHT());
        Assert.False(_c.IsTouchMultiSwipeLEFT() || _c.IsTouchMultiSwipeRIGHT());
    }

    [Fact]
    public void A_third_finger_is_ignored_even_after_one_lifts()
    {
        Frame(P(1, TouchPhase.Began, 0, 0), P(2, TouchPhase.Began, 50, 0), P(3, TouchPhase.Began, 100, 0));
        // Finger 3 travels 60, well past the threshold, in the very frame in which finger 1 gives
        // up its place.
        Frame(P(1, TouchPhase.Ended, 0, 0), P(2, TouchPhase.Stationary, 50, 0), P(3, TouchPhase.Moved, 100, 60));
        Assert.False(_c.IsTouchSwipeUP());
        Frame(P(2, TouchPhase.Stationary, 50, 0), P(3, TouchPhase.Moved, 100, 120));
        Assert.False(_c.IsTouchSwipeUP());
        // -1 marks a free place: finger 3 did not move into the one finger 1 left.
        Assert.Equal(-1, _c.touchId[0]);
    }

    [Fact]
    public void With_swipe_on_release_only_the_whole_travel_is_tested_when_the_finger_lifts()
    {
        _c.detectSwipeOnlyAfterRelease = true;
        Frame(P(1, TouchPhase.Began, 0, 0));
        Frame(P(1, TouchPhase.Moved, 0, 100));
        Assert.False(_c.IsTouchSwipeUP());
        // The finger lifts where it already was, so the swipe comes from the 100 units since
        // touch-down, not from movement in this frame.
        Frame(P(1, TouchPhase.Ended, 0, 100));
        Assert.True(_c.IsTouchSwipeUP());
    }

    [Fact]
    public void Swipes_are_hidden_while_a_fade_is_awaited_and_reset_tap_ends_a_stroke()
    {
        Frame(P(1, TouchPhase.Began, 0, 0));
        Setting.isFadeSwipeEnable = false;
        Frame(P(1, TouchPhase.Moved, 0, 40));
        Assert.False(_c.IsTouchSwipeUP());
        Setting.isFadeSwipeEnable = true;
        // Opening the switch again must not deliver the hidden swipe late.
        Frame(P(1, TouchPhase.Stationary, 0, 40));
        Assert.False(_c.IsTouchSwipeUP());
        _c.ResetTap();
        // 160 units beyond the last position would be a swipe if the stroke were still followed
        // after ResetTap.
        Frame(P(1, TouchPhase.Moved, 0, 200));
        Assert.False(_c.IsTouchSwipeUP());
    }

    [Fact]
    public void After_a_resume_a_finger_that_was_down_starts_no_swipe()
    {
        Frame(P(1, TouchPhase.Began, 0, 0));
        _c.OnResume();
        Frame(P(1, TouchPhase.Moved, 0, 100));
        Assert.False(_c.IsTouchSwipeUP());
        Assert.Equal(-1, _c.touchId[0]);
    }

    [Fact]
    public void The_desktop_edition_offers_no_swipes()
    {
        // The constructor has already initialised the context as mobile, so this also shows that
        // the setting takes effect after Initialize.
        Setting.isPlatformMobile = false;
        Frame(P(1, TouchPhase.Began, 0, 0));
        Frame(P(1, TouchPhase.Moved, 0, 100));
        Assert.False(_c.IsTouchSwipeUP());
    }

    [Fact]
    public void A_touch_effect_started_in_frame_f_is_gone_in_frame_f_plus_4()
    {
        var old = TaskHost.Current;
        var host = new TaskHost();
        // The current host is static: it is replaced before the effect starts, so that the steps
        // below drive the effect, and put back in finally even when an assertion fails.
        TaskHost.Current = host;
        try
        {
            var parent = new Loopship.Core.Platform.SceneNode("canvas");
            var node = parent.AddChild(new Loopship.Core.Platform.SceneNode("touch"));
            var effect = new TouchEffect(node);
            effect.Start(); // frame F
            // This step completes frame F itself; the loop then runs F+1 to F+4, and the node must
            // lose its parent in the last of them.
            host.Step();
            var alive = new List<bool>();
            for (int f = 1; f <= 4; f++)
            {
                host.Step();
                alive.Add(node.Parent is not null);
            }
            Assert.Equal(new[] { true, true, true, false }, alive);
            Assert.True(effect.IsDestroyed);
        }
        finally { TaskHost.Current = old; }
    }
}
