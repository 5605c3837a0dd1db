/*
 * Checks how ControllerContext turns each frame's input into pressed, held and released answers
 * per action index, hold counters per direction, and a keyboard or gamepad mode. Make wires an
 * input into a new context; a test then sets the input of a frame, calls MyUpdate once for that
 * frame and reads the answers. RawInput returns just what the test put in its sets, while
 * InputState works from queued events and has to be polled before MyUpdate. Setting,
 * TaskHost.Current, FrameClock.DeltaTime and the context's maps by name are static, so Dispose and
 * one finally block write back the values that tests change there.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// xUnit creates one instance per test case, so the constructor and Dispose run around each Fact
/// and each InlineData row. Classes in the same collection do not run in parallel, which the static
/// values written here depend on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ControllerContextTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the value from before
    /// the constructor forces the flag to false.
    /// </summary>
    private readonly bool _mobile = Setting.isPlatformMobile;

    public ControllerContextTests() => Setting.isPlatformMobile = false;

    public void Dispose()
    {
        // Only the platform flag goes back to its saved value. The two swipe flags are set to true
        // whatever they were before the test.
        Setting.isPlatformMobile = _mobile;
        Setting.isFadeSwipeEnable = true;
        Setting.isPlaceSwipeEnable = true;
    }

    /// <summary>An input whose answers the test sets directly (a key may go down and up within one frame).</summary>
    private sealed class RawInput : IInput
    {
        /// <summary>
        /// The three sets are independent: adding to Down does not add to Held. A test that wants a
        /// normal held key fills both, and one that fills Down and Up alone describes a tap too
        /// short to be seen as held.
        /// </summary>
        public readonly HashSet<Key> Down = new(), Held = new(), Up = new();
        public readonly HashSet<MouseButton> MDown = new(), MHeld = new(), MUp = new();
        public Vector2 WheelValue;
        public bool WentDown(Key key) => Down.Contains(key);
        public bool IsHeld(Key key) => Held.Contains(key);
        public bool WentUp(Key key) => Up.Contains(key);
        public bool WentDown(MouseButton b) => MDown.Contains(b);
        public bool IsHeld(MouseButton b) => MHeld.Contains(b);
        public bool WentUp(MouseButton b) => MUp.Contains(b);
        public bool AnyKeyWentDown => Down.Count > 0;
        public Vector2 Pointer => default;
        public Vector2 Wheel => WheelValue;
        public ReadOnlySpan<char> TypedChars => default;
        /// <summary>
        /// Ends a frame's changes but leaves Held and MHeld as they are, so a key stays held over
        /// later frames until the test empties those sets itself.
        /// </summary>
        public void Clear() { Down.Clear(); Up.Clear(); MDown.Clear(); MUp.Clear(); WheelValue = default; }
    }

    /// <summary>
    /// The input is assigned before Initialize, and the start mode is set last. Mode 0 starts on
    /// the keyboard and 1 on the gamepad. Values that the context should start from, such as
    /// Setting.isPlatformMobile, must be set before this call.
    /// </summary>
    private static ControllerContext Make(IInput input, int mode = 0)
    {
        var c = new ControllerContext { Input = input };
        c.Initialize();
        c.ModeInitialize(mode);
        return c;
    }

    [Fact]
    public void The_action_set_has_twenty_actions_twenty_one_bindings_and_five_schemes()
    {
        // A null input is enough here, since names, bindings and schemes are inspected without
        // reading a key.
        var set = new KelmirInputSystem(null);
        Assert.Equal(KelmirInputSystem.ActionNames, set.Actions.Select(a => a.name));
        Assert.Equal(21, set.BindingCount);
        Assert.Equal(new[] { "Keyboard&Mouse", "Gamepad", "Touch", "Joystick", "XR" }, set.controlSchemes.Select(s => s.name));
        // The scheme is read twice but the lookup count must be 1, which shows that the second
        // read reuses the first result.
        _ = set.GamepadScheme;
        _ = set.GamepadScheme;
        Assert.Equal(1, set.SchemeLookups);
        // The JSON is well formed, but its only map is called Other and has no actions, so the
        // constructor has to refuse it with an exception instead of yielding an empty set.
        Assert.Throws<InvalidDataException>(() => new KelmirInputSystem("{\"maps\":[{\"name\":\"Other\",\"actions\":[],\"bindings\":[]}]}", null));
    }

    [Fact]
    public void A_key_down_and_up_within_one_frame_is_pressed_and_released_but_not_held()
    {
        var input = new RawInput();
        var c = Make(input);
        // Held stays empty on purpose. Pressed and released must come from the down and up
        // answers, and held from IsHeld alone, so index 0 reads true, true and false for the same
        // frame.
        input.Down.Add(Key.Enter);
        input.Up.Add(Key.Enter);
        c.MyUpdate();
        Assert.True(c.IsButtonPressed(0));
        Assert.True(c.IsButtonUp(0));
        Assert.False(c.IsButtonDown(0));
        Assert.True(ControllerContext.buttonTrigger["Submit"]);
        Assert.True(c.IsButtonPressed(13)); // AnyKey
    }

    [Fact]
    public void The_maps_by_name_follow_every_frame_and_the_context_that_polls_last()
    {
        var input = new RawInput();
        var c = Make(input);
        // This context has its own RawInput with nothing in it, so its poll must write false over
        // all three entries that the first context left in the shared maps.
        var other = Make(new RawInput());
        (bool, bool, bool) Submit() => (ControllerContext.buttonTrigger["Submit"], ControllerContext.buttonPress["Submit"],
            ControllerContext.buttonRelease["Submit"]);

        input.Down.Add(Key.Enter);
        input.Held.Add(Key.Enter);
        c.MyUpdate();
        Assert.Equal((true, true, false), Submit());
        // Removes the down event only. Enter is still in Held, so the trigger entry drops while
        // the press entry stays true.
        input.Clear();
        c.MyUpdate(); // still held
        Assert.Equal((false, true, false), Submit());
        other.MyUpdate(); // another context's poll: its own state, written whole
        Assert.Equal((false, false, false), Submit());
        // Nothing changed in this context's input since its last poll. The press entry can only
        // return to true if MyUpdate writes the maps in full and not just the entries that
        // changed.
        c.MyUpdate(); // back: the held key shows again though it did not change
        Assert.Equal((false, true, false), Submit());
        input.Held.Clear();
        input.Up.Add(Key.Enter);
        c.MyUpdate();
        Assert.Equal((false, false, true), Submit());
        input.Clear();
        c.MyUpdate();
        Assert.Equal((false, false, false), Submit());
    }

    [Fact]
    public void A_tap_through_the_press_queue_is_kept_as_a_press_then_a_release()
    {
        var input = new InputState();
        var c = Make(input);
        // Both events are queued before the first poll, yet InputState hands them out over two
        // polls: the first shows Z pressed and held, the second shows it released. With RawInput
        // the same tap falls into a single frame.
        input.Enqueue(InputEvent.KeyDown(Key.Z));
        input.Enqueue(InputEvent.KeyUp(Key.Z));
        input.Poll();
        c.MyUpdate();
        Assert.True(c.IsButtonPressed(1));
        Assert.True(c.IsButtonDown(1));
        input.Poll();
        c.MyUpdate();
        Assert.False(c.IsButtonPressed(1));
        Assert.True(c.IsButtonUp(1));
    }

    [Theory]
    [InlineData(MouseButton.Right, new[] { 1, 14 })]
    [InlineData(MouseButton.Left, new[] { 14, 15 })]
    [InlineData(MouseButton.Middle, new[] { 14 })]
    public void Mouse_buttons_set_several_actions(MouseButton b, int[] indexes)
    {
        var input = new RawInput();
        var c = Make(input);
        input.MDown.Add(b);
        input.MHeld.Add(b);
        c.MyUpdate();
        // Checking all 16 indexes also proves that no other action reacts. For the right button, 1
        // (Cancel) and 14 (MouseAnyButton) are true and the other fourteen false; index 15 must
        // agree with IsMouseEnterPressed.
        for (int i = 0; i < 16; i++) Assert.Equal(indexes.Contains(i), c.IsButtonPressed(i));
        Assert.Equal(indexes.Contains(15), c.IsMouseEnterPressed());
    }

    [Fact]
    public void Holding_down_for_fifty_frames_steps_the_menu_on_frames_1_30_38_46()
    {
        var input = new RawInput();
        var c = Make(input);
        var steps = new List<int>();
        for (int f = 1; f <= 50; f++)
        {
            // From frame 2 on only Held carries the key, so the later steps come from the hold
            // counter and not from new presses.
            input.Clear();
            if (f == 1) input.Down.Add(Key.DownArrow);
            input.Held.Add(Key.DownArrow);
            c.MyUpdate();
            // With a first beat of 30 and a repeat of 8, the menu steps on the press itself and
            // then when the count reaches 30, 30 + 8 = 38 and 46. The next step would be 54, past
            // the 50 frames run here.
            if (Util.IsMenuUpDown(c, 30, 8) == 1) steps.Add(f);
        }
        Assert.Equal(new[] { 1, 30, 38, 46 }, steps);
        // Letting go must set the counter to 0, so that the next press starts again with a step on
        // its first frame. Index 0 is down.
        input.Held.Clear();
        c.MyUpdate();
        Assert.Equal(0, c.pressingDir[0]);
    }

    // first beat, repeat, frames Down is held -> frames on which the menu steps (+1 down, -1 up)
    [Theory]
    [InlineData(0, 4, 9, new[] { 1, 4, 8 }, new int[0])]
    [InlineData(-3, 4, 9, new[] { 1, 5, 9 }, new int[0])]
    [InlineData(0, 0, 5, new[] { 1 }, new int[0])]
    [InlineData(3, 2, 8, new[] { 1, 3, 5, 7 }, new int[0])]
    public void Released_directions_never_fire_whatever_the_beats(int first, int cont, int frames, int[] down, int[] up)
    {
        var input = new RawInput();
        var c = Make(input);
        var seenDown = new List<int>();
        var seenUp = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            input.Clear();
            if (f == 1) input.Down.Add(Key.DownArrow);
            input.Held.Add(Key.DownArrow);
            c.MyUpdate();
            // Past the press, a step falls where the held count has reached the first beat and
            // their difference is a multiple of the repeat. For -3 and 4, frame 5 gives 5 + 3 = 8
            // and steps, as does 9 with 12. A repeat of 0 yields the press alone and must not end
            // in a division by zero.
            int step = Util.IsMenuUpDown(c, first, cont);
            if (step == 1) seenDown.Add(f);
            if (step == -1) seenUp.Add(f);
            // Directions 1 to 3 have a count of 0. With a first beat of 0 and a repeat of 4, a
            // count of 0 would itself fall on a beat, so the answer has to depend on the direction
            // being held as well.
            for (int d = 1; d < 4; d++) Assert.False(c.IsDirPressing(d, first, cont), "direction " + d + " is not held");
        }
        Assert.Equal(down, seenDown);
        Assert.Equal(up, seenUp);
    }

    [Fact]
    public void The_hold_counter_falls_back_by_6000_after_100000()
    {
        var input = new RawInput();
        var c = Make(input);
        input.Held.Add(Key.RightArrow);
        // Writing the counter directly spares 99999 frames. The next poll gives 100000, which is
        // still allowed; the one after gives 100000 + 1 - 6000 = 94001. As 6000 is a multiple of
        // 8, a repeat of 8 keeps its rhythm across the fall.
        c.pressingDir[1] = 99999;
        c.MyUpdate();
        Assert.Equal(100000, c.pressingDir[1]);
        c.MyUpdate();
        Assert.Equal(94001, c.pressingDir[1]);
    }

    /// <summary>
    /// The limit is strict and works on the size of the value, so both signs count. 0.75 has an
    /// exact float form, so those rows test equality itself and not a rounded neighbour.
    /// </summary>
    public static TheoryData<float, float, bool> StickCases => new()
    {
        { 0.75f, 0f, false }, { 0.7501f, 0f, true }, { -0.7501f, 0f, true }, { 0f, 0.75f, false }, { 0f, -0.76f, true },
    };

    [Theory]
    [MemberData(nameof(StickCases))]
    public void The_stick_counts_beyond_three_quarters(float x, float y, bool counts)
    {
        var input = new RawInput();
        var c = Make(input, mode: 0);
        // ValueSource stands in for the stick. It must be set after Make, because inputActions
        // comes from the context that Make sets up.
        c.inputActions!.m_Player_Move.ValueSource = () => new Vector2(x, y);
        c.MyUpdate();
        // A count of 1 means that a direction began in this frame. The check does not say which
        // one, only that some direction did; the same stick movement also has to switch the mode
        // and raise the change flag.
        Assert.Equal(counts, c.pressingDir.Any(h => h == 1));
        Assert.Equal(counts ? ControllerContext.ContorollMode.GamePad : ControllerContext.ContorollMode.Keyboard, c.mode);
        Assert.Equal(counts, c.useContorollerChange);
    }

    // start mode, key, stick, wheel, gate open -> end mode, change flag, cursor shown
    [Theory]
    [InlineData(0, true, true, false, true, ControllerContext.ContorollMode.Keyboard, true, true)]   // both fire: keyboard wins
    [InlineData(0, false, true, false, true, ControllerContext.ContorollMode.GamePad, true, false)]
    [InlineData(1, true, false, false, true, ControllerContext.ContorollMode.Keyboard, true, true)]
    [InlineData(1, false, false, true, true, ControllerContext.ContorollMode.Keyboard, true, true)]  // wheel
    [InlineData(1, false, false, false, true, ControllerContext.ContorollMode.GamePad, false, true)]
    [InlineData(1, true, false, false, false, ControllerContext.ContorollMode.GamePad, false, true)]  // gate closed
    [InlineData(0, false, true, false, false, ControllerContext.ContorollMode.Keyboard, false, true)]
    public void Mode_switch_precedence(int start, bool key, bool stick, bool wheel, bool gate,
        ControllerContext.ContorollMode end, bool changed, bool cursor)
    {
        var input = new RawInput();
        var c = Make(input, start);
        // The gate decides whether input may switch the mode. When closed, the key or stick leaves
        // both the mode and the change flag alone.
        c.SetUseContorollerChangeEnable(gate);
        if (key) { input.Down.Add(Key.K); input.Held.Add(Key.K); }
        if (stick) c.inputActions!.m_Player_Move.ValueSource = () => new Vector2(0f, 0.9f);
        if (wheel) input.WheelValue = new Vector2(0f, 1f);
        c.MyUpdate();
        Assert.Equal(end, c.mode);
        Assert.Equal(changed, c.GetUseContorollerChange());
        // The cursor follows a switch and not the mode itself: starting at 1 with no input stays
        // on GamePad with the cursor shown, while a stick movement from 0 hides it.
        Assert.Equal(cursor, c.CursorVisible);
    }

    [Fact]
    public void A_pinned_gamepad_mode_stays_whatever_is_pressed_while_the_keys_still_act()
    {
        var input = new RawInput();
        var c = Make(input, 0);
        // The context starts at 0, so the pin itself has to move it to GamePad. Enter and the
        // wheel, which would each bring an unpinned context back to the keyboard, must then leave
        // mode and flag alone.
        c.PinGamepadMode();
        Assert.Equal(ControllerContext.ContorollMode.GamePad, c.mode);
        input.Down.Add(Key.Enter);
        input.Held.Add(Key.Enter);
        input.WheelValue = new Vector2(0f, 1f);
        c.MyUpdate();
        Assert.Equal(ControllerContext.ContorollMode.GamePad, c.mode);
        Assert.False(c.GetUseContorollerChange());
        Assert.True(c.IsButtonPressed(ControllerContext.kButtonCircle));
    }

    [Fact]
    public void A_forced_refresh_works_with_the_gate_closed_and_the_saved_mode_reads_one_as_gamepad()
    {
        var c = Make(new RawInput(), 1);
        Assert.Equal(ControllerContext.ContorollMode.GamePad, c.mode);
        // GetUsedController is true on the keyboard side: it answers false after 1 and 2, and true
        // after 0.
        c.ModeInitialize(2);
        Assert.False(c.GetUsedController());
        c.ModeInitialize(0);
        Assert.True(c.GetUsedController());
        // The gate is closed first, so the flag raised by the next call can only come from the
        // forced refresh. It then stays up until it is reset.
        c.SetUseContorollerChangeEnable(false);
        c.UseContorollerChangeEnable();
        Assert.True(c.GetUseContorollerChange());
        c.ResetUseContorollerChange();
        Assert.False(c.GetUseContorollerChange());
    }

    // stored names -> names in effect
    [Theory]
    [InlineData(new[] { "Enter", "W", "Z", "A", "Q", "E", "C" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })]
    [InlineData(new[] { "Return", "S", "X", "D", "1", "PageDown", "Space" }, new[] { "Return", "S", "X", "D", "1", "PageDown", "Space" })]
    [InlineData(new[] { "Bogus", "", "Z", "A", "Q", "E", "C" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })]
    [InlineData(new[] { "S", "S", "Z", "A", "Q", "E", "C" }, new[] { "S", "W", "Z", "A", "Q", "E", "C" })]  // duplicate
    [InlineData(new[] { "Enter", "Return", "Z", "A", "Q", "E", "C" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })] // same key
    [InlineData(new[] { "Enter" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })] // short array
    [InlineData(new[] { "Enter", "Z", "Z", "A", "Q", "E", "C" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })] // the other's default
    [InlineData(new[] { "W", "Enter", "Z", "A", "Q", "E", "C" }, new[] { "W", "Enter", "Z", "A", "Q", "E", "C" })] // swapped: fine
    [InlineData(new[] { "C", "C", "C", "C", "C", "C", "C" }, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })]
    public void Stored_key_names_are_validated_against_the_key_table(string[] stored, string[] effective)
        => Assert.Equal(effective, KeyConfig.Resolve(stored));

    [Fact]
    public void Stored_names_rebind_the_live_keys_through_the_override()
    {
        var input = new RawInput();
        var c = Make(input);
        // The array is read by position: the first name belongs to index 0 (Submit), the third to
        // Cancel and the last to BackLog.
        c.ApplyKeyConfigs(new[] { "S", "W", "X", "A", "Q", "E", "Nope" });
        input.Down.Add(Key.S);
        c.MyUpdate();
        Assert.True(c.IsButtonPressed(0));
        input.Clear();
        // The default must stop working once S has replaced it, so an override takes the place of
        // the key and does not add a second one.
        input.Down.Add(Key.Enter);
        c.MyUpdate();
        Assert.False(c.IsButtonPressed(0));
        input.Clear();
        input.Down.Add(Key.C); // the unknown name keeps BackLog's default
        c.MyUpdate();
        Assert.True(c.IsButtonPressed(11));
        input.Clear();
        input.MDown.Add(MouseButton.Right); // Cancel's mouse binding is untouched
        c.MyUpdate();
        Assert.True(c.IsButtonPressed(1));
        // Cancel's first binding is the key and its second the right mouse button. Only the first
        // gets the override, which is why the mouse press above still acts.
        Assert.Equal("<Keyboard>/X", c.GetPlayerActionsDic()!["Cancel"].bindings[0].effectivePath);
    }

    [Fact]
    public void The_touch_edition_answers_false_everywhere()
    {
        // Set before Make so that the context is initialized as the touch edition. Key, held state
        // and wheel are all supplied below, so the false answers cannot come from a lack of input.
        Setting.isPlatformMobile = true;
        var input = new RawInput();
        var c = Make(input);
        input.Down.Add(Key.Enter);
        input.Held.Add(Key.Enter);
        input.WheelValue = new Vector2(0, 2);
        c.MyUpdate();
        for (int i = 0; i < 16; i++) Assert.False(c.IsButtonPressed(i) || c.IsButtonDown(i) || c.IsButtonUp(i));
        Assert.Null(c.GetPlayerActionsDic());
        Assert.Equal(Vector2.Zero, c.GetLeftStick());
        Assert.False(c.IsMouseWheelUPDown());
        Assert.False(c.IsDirPressing(0, 1, 8));
    }

    /// <summary>
    /// A left press that a node of the scene took (a button, a row) is that node's: the context does not read it as the
    /// mouse's submit, a click on nothing, in its frame or while it is held; it still tells that the mouse is in use (the
    /// display leaves the gamepad's pictures). A press nothing took is read, and the mark of a taken press goes with the
    /// next poll.
    /// </summary>
    [Fact]
    public void A_press_a_node_took_is_no_click_on_nothing()
    {
        var input = new InputState();
        var c = Make(input, mode: 1);
        Assert.False(c.GetUsedController());
        void Frame(InputEvent? e, bool taken)
        {
            if (e is { } ev) input.Enqueue(ev);
            // The order matters: Poll delivers the press and drops the mark of the frame before,
            // TakePress marks the new press, and MyUpdate reads the mark. Taking before the poll
            // would lose the mark.
            input.Poll();
            if (taken) input.TakePress(MouseButton.Left);
            c.MyUpdate();
        }

        Frame(InputEvent.MouseDown(MouseButton.Left), taken: true);
        Assert.True(input.PressTaken(MouseButton.Left));
        Assert.False(c.IsMouseEnterPressed());
        Assert.True(c.IsButtonPressed(14)); // MouseAnyButton
        Assert.True(c.GetUsedController());
        // Asking to take with no new press sets no mark, yet the held button must still not turn
        // into a submit one frame late.
        Frame(null, taken: true); // held: no press this frame to take
        Assert.False(input.PressTaken(MouseButton.Left));
        Assert.False(c.IsMouseEnterPressed());
        // The button has to go up first, or the next MouseDown would not be a new press.
        Frame(InputEvent.MouseUp(MouseButton.Left), taken: false);
        Frame(InputEvent.MouseDown(MouseButton.Left), taken: false);
        Assert.True(c.IsMouseEnterPressed());
        Assert.False(input.PressTaken(MouseButton.Left));
    }

    [Fact]
    public void The_gate_changes_one_frame_after_the_wait()
    {
        var host = new TaskHost();
        var old = TaskHost.Current;
        TaskHost.Current = host;
        try
        {
            // Quarter seconds are exact in binary, so 0.5 is reached after exactly two steps. The
            // gate is still open after steps 1 and 2 and is closed from step 3 on.
            FrameClock.DeltaTime = 0.25f;
            var c = Make(new RawInput());
            c.WaitUseContorollerChangeEnable(false, 0.5f);
            var seen = new List<bool>();
            for (int i = 0; i < 4; i++) { host.Step(); seen.Add(c.useContorollerChangeEnable); }
            Assert.Equal(new[] { true, true, false, false }, seen);
        }
        finally
        {
            // The host goes back to the saved one, while the frame time is set to a fixed 1/60 and
            // not to an earlier value. The finally block does this even if the assertion fails.
            TaskHost.Current = old;
            FrameClock.DeltaTime = 1f / 60f;
        }
    }
}
