/*
 * Drives the notebook pages with touch input and checks the page, cursor or scroll position that
 * results. Two input routes are used: Swipe feeds finger phases through FakeTouches, while taps
 * and presses go through the fixture's pointer frames. The constructor hooks up the touch source,
 * loads the atlases and registers the screens, and must do so before Open puts a page on the
 * notebook's layer. After an action that changes page, Page lets the change finish and returns the
 * new screen. Dispose puts back the shared scenario table and swipe setting.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The notebook on the touch edition: taps act on pointer up and only over the element the pointer entered, swipes
/// page and scroll (and are consumed), the arrows answer through their centred transparent areas.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookTouchTests : IDisposable
{
    private readonly RoomFixture _f = new(touch: true);
    private readonly FakeTouches _touch = new();
    /// <summary>
    /// A shallow copy: it remembers which object sits in each slot, so a test may replace a slot
    /// but should not edit an existing entry and expect it to be restored.
    /// </summary>
    private readonly ScenarioContents[] _scenarios = (ScenarioContents[])Data.Scenario.Clone();
    private int _finger = 1;

    private sealed class FakeTouches : ITouchSource
    {
        /// <summary>
        /// Stays in force until replaced, so a test sets it before every frame in which the touch
        /// should differ.
        /// </summary>
        public TouchPoint[] Now = Array.Empty<TouchPoint>();
        public ReadOnlySpan<TouchPoint> Touches => Now;
    }

    /// <summary>
    /// Read by the field initializer, which runs before the constructor body turns the setting on,
    /// so Dispose restores the value found before the test.
    /// </summary>
    private readonly bool _placeSwipe = Setting.isPlaceSwipeEnable;

    public NotebookTouchTests()
    {
        // Another screen's test may have left swipes switched off for a place picture.
        Setting.isPlaceSwipeEnable = true;
        _f.Cc.TouchSource = _touch;
        // Open shows pages directly instead of walking from the hub, so the atlases that an opener
        // would have loaded are loaded here.
        foreach (var t in new[] { "data_all", "data", "data_engineer", "data_doctor", "data_join", "cIndex", "data_vote", "data_log" })
            _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose()
    {
        Setting.isPlaceSwipeEnable = _placeSwipe;
        // Copied back into the same array, so code that already holds a reference to Data.Scenario
        // sees the restored entries too.
        Array.Copy(_scenarios, Data.Scenario, _scenarios.Length);
        _f.Dispose();
    }

    /// <summary>
    /// Shows the veil and then the page, and runs two frames before handing the page over. The cast
    /// throws if the screen kind does not create a T.
    /// </summary>
    private T Open<T>(Setting.Screen kind) where T : Screen
    {
        _f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        _f.Sp.SetScreen(kind, Book.PageLayer, true);
        var s = (T)_f.H.Map[Book.PageLayer]!;
        _f.Frames(2);
        return s;
    }

    /// <summary>
    /// Waits for the pending change and runs one more frame before looking at the layer. IsType
    /// accepts the exact type only, so a page that did not change fails here, unless old and new
    /// share a type; then the caller must check the day, person or instance.
    /// </summary>
    private T Page<T>() where T : Screen
    {
        _f.Drain();
        _f.Frame();
        return Assert.IsType<T>(_f.H.Map[Book.PageLayer]);
    }

    /// <summary>One finger down, moved by <paramref name="d"/> in the next frame, lifted in the one after.</summary>
    private void Swipe(Vector2 d)
    {
        // Each gesture takes a new finger id, so nothing remembered about an earlier finger can
        // apply to it.
        int id = _finger++;
        var at = new Vector2(480, 300);
        _touch.Now = new[] { new TouchPoint(id, TouchPhase.Began, at) };
        _f.Frame();
        _touch.Now = new[] { new TouchPoint(id, TouchPhase.Moved, at + d) };
        _f.Frame();
        _touch.Now = new[] { new TouchPoint(id, TouchPhase.Ended, at + d) };
        _f.Frame();
        // Without clearing the array, the Ended touch would be reported again in each later frame.
        _touch.Now = Array.Empty<TouchPoint>();
        _f.Frame();
    }

    /// <summary>
    /// Y grows upward, so Up is positive. A Left swipe starts at (480, 300) and ends at (400, 300).
    /// </summary>
    private static readonly Vector2 Left = new(-80, 0), Right = new(80, 0), Up = new(0, 80), Down = new(0, -80);

    private Vector2 At(Screen s, uint key) => _f.CentreOf(s.m_spriteMap[key].Node);

    private void Tap(Screen s, uint key) => _f.Click(At(s, key));

    /// <summary>Pressed over an element, moved off it (the pointer leaves), released there.</summary>
    private void PressAndSlideOff(Vector2 at)
    {
        // A frame without a press comes first, so the pointer has entered the element before it
        // goes down.
        _f.Frame(at);
        _f.Frame(at, press: true);
        _f.Frame(new Vector2(5, 700));
        _f.Frame(new Vector2(5, 700), release: true);
    }

    [Fact]
    public void Hub_a_first_tap_moves_the_cursor_a_second_opens_and_disabled_items_and_slid_off_taps_do_nothing()
    {
        var gd = _f.Cast(9);
        gd.chara[0].tohyo_rireki[0].Add(0x02);
        var hub = Open<DataScreen>(Setting.Screen.s_Data);
        Assert.False(hub.canSelect[1]);
        Tap(hub, 1201);                  // disabled
        Assert.Equal(0, hub.selectTgt);
        PressAndSlideOff(At(hub, 1204));
        Assert.Equal(0, hub.selectTgt);
        _f.Tap(Key.DownArrow);           // no keys move the cursor on touch
        Assert.Equal(0, hub.selectTgt);
        Tap(hub, 1202);
        Assert.Equal(2, hub.selectTgt);
        // Taking half the size difference off the cursor's centre compares corners instead of
        // centres: the corner of 1300 must lie (-8, 2) * 4/3, about (-10.7, 2.7), from that of
        // item 1202.
        Assert.Equal(At(hub, 1202) + new Vector2(-8, 2) * 4f / 3f, At(hub, 1300) - (hub.m_spriteMap[1300].Node.Size - hub.m_spriteMap[1202].Node.Size) * 0.5f, new Vec2Comparer());
        // The cursor is already on this item, so the same tap now opens it.
        Tap(hub, 1202);
        Page<DataVoteScreen>();
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Values that compare equal must share a hash. With a tolerance no finer hash can promise
        /// that, so one constant serves.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Hub_the_back_button_lights_under_the_finger_and_closes_the_notebook()
    {
        _f.Cast(9);
        var hub = Open<DataScreen>(Setting.Screen.s_Data);
        // The pointer only rests on the button here; 5052 must light up before any press.
        _f.Frame(At(hub, 5002));
        Assert.True(hub.m_spriteMap[5052].GetVisible());
        Assert.Equal(-1.125f, hub.m_spriteMap[5052].m_displayOffset.Y);
        _f.Frame(At(hub, 5002), press: true);
        _f.Frame(At(hub, 5002), release: true);
        _f.Drain();
        Assert.Null(_f.H.Map[Book.PageLayer]);
        Assert.Null(_f.H.Map[Book.VeilLayer]);
    }

    [Fact]
    public void Results_a_swipe_switches_to_the_neighbour_and_is_consumed_even_without_one()
    {
        var gd = _f.Cast(9);
        gd.baseData.day = 2;
        gd.chara[2].p_yaku = 1;
        gd.chara[2].yaku_rireki[0].Add(0x80 | 3);
        var alone = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.False(alone.canRight);    // no doctor has published anything
        Swipe(Left);
        Assert.Same(alone, _f.H.Map[Book.PageLayer]);
        gd.chara[4].p_yaku = 2;
        gd.chara[4].yaku_rireki[0].Add(0x80 | 1);
        // The first page is taken down by hand and a new one opened, so that canRight is worked
        // out with the doctor's entry in place.
        _f.H.Map.Remove(Book.PageLayer);
        alone.MyFinalize();
        var engineer = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.True(engineer.canRight);
        Swipe(Left);
        var d = Page<DataDoctorScreen>();
        Assert.True(d.canLeft);
        // The switch also writes select[8]: 3 on the doctor page, and 1 once the arrow leads back
        // to the engineer page.
        Assert.Equal(3, _f.Sp.select[8]);
        Tap(d, 9300);                    // the arrow itself
        Page<DataEngineerScreen>();
        Assert.Equal(1, _f.Sp.select[8]);
    }

    [Fact]
    public void Results_the_swipe_toward_no_neighbour_is_taken_off_the_input()
    {
        _f.Cast(9);
        var engineer = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        int id = _finger++;
        _touch.Now = new[] { new TouchPoint(id, TouchPhase.Began, new Vector2(480, 300)) };
        _f.Frame();
        _touch.Now = new[] { new TouchPoint(id, TouchPhase.Moved, new Vector2(380, 300)) };
        _f.Frame();
        // Checked while the finger is still down, 100 units left of its start. The swipe must
        // already be gone and the finger slot reset to -1, although there was no page to switch
        // to.
        Assert.False(_f.Cc.IsTouchSwipeLEFT());   // consumed by the page in the frame it came
        Assert.Equal(-1, _f.Cc.touchId[0]);
        Assert.Same(engineer, _f.H.Map[Book.PageLayer]);
    }

    [Fact]
    public void Crew_list_taps_select_then_open_and_a_slid_off_tap_does_nothing()
    {
        _f.Cast(9);
        var list = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        PressAndSlideOff(At(list, 1003));
        Assert.Equal(0, list.selectTgt);
        Tap(list, 1003);
        Assert.Equal(3, list.selectTgt);
        // The cursor sprite 6000 must share the offset of the tapped entry; entry 1003 is index 3,
        // which is also the person opened below.
        Assert.Equal(list.m_spriteMap[1003].m_displayOffset, list.m_spriteMap[6000].m_displayOffset);
        _f.Frame(At(list, 5002));
        Assert.True(list.m_spriteMap[5052].GetVisible());
        Tap(list, 1003);
        var p = Page<DataJoinScreen>();
        Assert.Equal(3, p.nowPeople);
    }

    [Fact]
    public void Profile_swipes_page_and_switch_views_and_the_arrow_answers_through_its_centred_area()
    {
        var gd = _f.Cast(5);
        for (int id = 1; id <= 4; id++)
        {
            // Taken by ref, so the fields are set in the Data.Chara element itself and not in a
            // local copy.
            ref var r = ref Data.Chara[id];
            r.d_tokkiNum = 3;
            r.d_tokki = new List<string> { "a", "b", "c" };
            r.t_temp = new List<string> { "ability" };
        }
        // Set for the first two profiles, so that the ability view (state 3) can be kept when the
        // swipe moves from person 0 to person 1.
        gd.chara[1].allFlg = 1;
        gd.chara[2].allFlg = 1;
        _f.Sp.select[7] = 0;
        var p = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        Assert.False(p.m_spriteMap[3200].Node.RaycastTarget);
        // The picture itself ignores the pointer; a child area answers for it. Single also fails
        // if there are two such areas.
        var area = p.m_spriteMap[3200].Node.Children.Single(c => c.Name == "btnCursorHitEvent_1");
        Assert.Equal(new Vector2(75, 75), area.Size);
        Assert.Equal(_f.CentreOf(p.m_spriteMap[3200].Node), _f.CentreOf(area), new Vec2Comparer());
        _f.Click(_f.CentreOf(area));
        Assert.Equal(3, p.state);
        Swipe(Down);
        Assert.Equal(0, p.state);
        Swipe(Up);
        Assert.Equal(3, p.state);
        Swipe(Left);                     // next person, keeping the ability view (she has one)
        var next = Page<DataJoinScreen>();
        Assert.Equal((1, 3), (next.nowPeople, next.state));
        Swipe(Right);
        Assert.Equal(0, Page<DataJoinScreen>().nowPeople);
    }

    [Fact]
    public void Vote_swipes_and_arrows_page_the_ballots()
    {
        var gd = _f.Cast(4);
        gd.baseData.day = 2;
        // The index in each byte array is the seat: on day 1 seat 0 gets 0x02 and seat 3 gets
        // 0x01.
        foreach (var (d, bytes) in new[] { (1, new[] { 0x02, 0x81, 0x82, 0x01 }), (2, new[] { 0x01, 0x81, 0x82, 0x02 }) })
            for (int s = 0; s < 4; s++) gd.chara[s].tohyo_rireki[d - 1].Add((byte)bytes[s]);
        // Opens on day 2, trial 0, which leaves day 1 for the right swipe to reach.
        _f.Sp.select[6] = 2;
        _f.Sp.select[7] = 0;
        var v = Open<DataVoteScreen>(Setting.Screen.s_DataVote);
        Swipe(Right);
        var first = Page<DataVoteScreen>();
        Assert.Equal((1, 0), (first.day, first.trial));
        Tap(first, 9301);
        var again = Page<DataVoteScreen>();
        Assert.Equal((2, 0), (again.day, again.trial));
        Assert.NotSame(v, again);
    }

    [Fact]
    public void Log_swipes_scroll_and_jump_and_a_held_arrow_steps_until_the_finger_leaves()
    {
        var gd = _f.Cast(9);
        var sc = new LogLines { id = 150 };
        var a = new ScenarioContents.ActionContents();
        a.nissi.AddRange(new[] { "Day {0}", "talk" });
        sc.actions.Add(a);
        Data.Scenario[150] = sc;
        // Each day adds one head and six talk lines, 21 entries in all, with the heads at indexes
        // 0, 7 and 14. The page opens on the last head, hence 14 below.
        for (int d = 1; d <= 3; d++)
        {
            gd.nissiList.Add(new GameData.nissiData { sid = 150, kakushi = 0, mainP = (byte)d, tgtP = 15 });
            for (int k = 0; k < 6; k++)
                gd.nissiList.Add(new GameData.nissiData { sid = 150, kakushi = 1, talkerP = (byte)(1 + k), mainP = 255, tgtP = 15 | (1 << 4) });
        }
        var log = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        Assert.Equal(14, log.startNum);
        Swipe(Down);                     // a downward swipe shows earlier entries
        Assert.Equal(13, log.startNum);
        Swipe(Up);
        Assert.Equal(14, log.startNum);
        Swipe(Left);                     // on a day's head: to the previous day's
        Assert.Equal(7, log.startNum);
        Swipe(Right);                    // to the next day's head
        Assert.Equal(14, log.startNum);
        Assert.False(log.m_spriteMap[5010].Node.RaycastTarget);
        var up = log.m_spriteMap[5010].Node.Children.Single(c => c.Name == "btnCursorHitEvent_0");
        var at = _f.CentreOf(up);
        _f.Frame(at);
        _f.Frame(at, press: true);
        // The finger stays put and pressed, so steps after the first come from the repeat timer
        // alone.
        for (int i = 0; i < 30; i++) _f.Frame(at);
        // The arrow moves toward earlier entries, so startNum falls and the difference from 14
        // counts the steps.
        int held = 14 - log.startNum;
        Assert.InRange(held, 3, 5);      // one step, then one every 0.15 s
        _f.Frame(new Vector2(5, 700));   // the finger leaves the arrow
        int left = log.startNum;
        // Still pressed but off the arrow: 20 more frames must not move the log.
        _f.Frames(20);
        Assert.Equal(left, log.startNum);
        _f.Frame(new Vector2(5, 700), release: true);
    }

    private sealed class LogLines : ScenarioContents
    {
        /// <summary>
        /// Does nothing, so the scenario holds just the actions the test adds.
        /// </summary>
        public override void SetParam(int _id) { }
    }
}
