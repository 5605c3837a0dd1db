/*
 * Exercises KelmirInputSystem and its asset: look-ups, binding limits, disposal, and the started,
 * performed and canceled notifications of its actions. Ear records the notifications as text, and
 * FrameInput turns a short notation into the input of one frame. In the scripted tests the order
 * is to enable the set, add the listener, then for each frame call FrameInput.Set and asset.Update
 * and compare what was heard. One test runs a whole headless GameSession instead, and the binding
 * tests ask the actions directly without an update.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using static Loopship.Core.KelmirInputSystem;

namespace Loopship.Tests.Core.Input;

/// <summary>
/// The input-action set as a whole: the asset the wrapper forwards to (its actions, bindings, look-ups, binding mask
/// and device list, its end), and the notifications its actions raise from the input each frame.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class InputActionAssetTests
{
    /// <summary>A listener that writes down each notification with the host frame it came in.</summary>
    private sealed class Ear(Func<long> frame, List<string> heard) : IPlayerActions
    {
        /// <summary>
        /// The text is the frame, the action name and the phase, parted by single spaces. Tests
        /// below split on those spaces or cut off the first two characters, so a change of format
        /// breaks them. The frame is asked for when the notification arrives, not when the listener
        /// is made.
        /// </summary>
        private void Hear(InputAction.CallbackContext c) => heard.Add($"{frame()} {c.action.name} {c.phase}");
        public void OnSubmit(InputAction.CallbackContext c) => Hear(c);
        public void OnCancel(InputAction.CallbackContext c) => Hear(c);
        public void OnData(InputAction.CallbackContext c) => Hear(c);
        public void OnSpeak(InputAction.CallbackContext c) => Hear(c);
        public void OnSettingView(InputAction.CallbackContext c) => Hear(c);
        public void OnStatusView(InputAction.CallbackContext c) => Hear(c);
        public void OnMenu(InputAction.CallbackContext c) => Hear(c);
        public void OnUp(InputAction.CallbackContext c) => Hear(c);
        public void OnDown(InputAction.CallbackContext c) => Hear(c);
        public void OnLeft(InputAction.CallbackContext c) => Hear(c);
        public void OnRight(InputAction.CallbackContext c) => Hear(c);
        public void OnBackLog(InputAction.CallbackContext c) => Hear(c);
        public void OnMove(InputAction.CallbackContext c) => Hear(c);
        public void OnAnyButton(InputAction.CallbackContext c) => Hear(c);
        public void OnAnyKey(InputAction.CallbackContext c) => Hear(c);
        public void OnMouseAnyButton(InputAction.CallbackContext c) => Hear(c);
        public void OnMouseMove(InputAction.CallbackContext c) => Hear(c);
        public void OnMouseSubmit(InputAction.CallbackContext c) => Hear(c);
        public void OnOnPointer(InputAction.CallbackContext c) => Hear(c);
        public void OnMouseScroll(InputAction.CallbackContext c) => Hear(c);
    }

    [Fact]
    public void A_listener_on_the_Player_view_hears_a_scripted_key_press_in_a_headless_run()
    {
        using var s = new GameSession(1);
        var actions = s.App.m_controllerContext.inputActions;
        Assert.NotNull(actions);
        var heard = new List<string>();
        long Frame() => s.Host.Host.FrameCount;
        actions.Player.AddCallbacks(new Ear(Frame, heard));
        // The script starts five frames ahead, so the listener is in place before the first key
        // event. The ten frames run below reach past the release at the start frame plus 2.
        long at = Frame() + 5;
        // W (Speak) does nothing at the title; it is held for two frames.
        s.Host.Script = InputScript.Parse($"{at} down W\n{at + 2} up W");
        for (int i = 0; i < 10; i++) s.Host.RunFrame();
        // The frame between press and release has no entry, so a held key raises nothing more.
        // Notifications are sorted by frame and then by the action's place in ActionNames, which
        // makes the check independent of the order among actions; LINQ's sort is stable, so
        // Started still has to come before Performed within one action.
        Assert.Equal(new[]
        {
            $"{at} Speak Started", $"{at} Speak Performed", $"{at} AnyKey Started", $"{at} AnyKey Performed",
            $"{at + 2} Speak Canceled", $"{at + 2} AnyKey Canceled",
        }, heard.OrderBy(h => long.Parse(h.Split(' ')[0])).ThenBy(h => Array.IndexOf(ActionNames, h.Split(' ')[1])));
    }

    // Frames of input (keys or mouse buttons: +X down, -X up, X tapped within the frame, w wheel, >x;y pointer), and
    // what a listener hears frame by frame ('|' between frames).
    [Theory]
    [InlineData("+Enter|.|-Enter", "Submit Started,Submit Performed,AnyKey Started,AnyKey Performed|.|Submit Canceled,AnyKey Canceled")]
    [InlineData("Enter|.", "Submit Started,Submit Performed,Submit Canceled,AnyKey Started,AnyKey Performed,AnyKey Canceled|.")]
    [InlineData("+R|-R", "Cancel Started,Cancel Performed,MouseAnyButton Started,MouseAnyButton Performed|Cancel Canceled,MouseAnyButton Canceled")]
    [InlineData("+L|-L", "MouseAnyButton Started,MouseAnyButton Performed,MouseSubmit Started,MouseSubmit Performed|MouseAnyButton Canceled,MouseSubmit Canceled")]
    // Two keys of AnyKey: it starts once and is cancelled when the last is let go.
    [InlineData("+Z|+A|-Z|-A", "Cancel Started,Cancel Performed,AnyKey Started,AnyKey Performed|Data Started,Data Performed|Cancel Canceled|Data Canceled,AnyKey Canceled")]
    [InlineData("w|w|.", "MouseScroll Started,MouseScroll Performed|.|MouseScroll Canceled")]
    // The pointer: started when first there (the check of the state on enabling), performed on each move.
    [InlineData(">10;20|>30;20|.", "MouseMove Started,MouseMove Performed,OnPointer Started,OnPointer Performed|MouseMove Performed|.")]
    public void Each_action_is_started_performed_and_cancelled_by_its_bindings(string frames, string hears)
    {
        var input = new FrameInput();
        var set = new KelmirInputSystem(input);
        // The set is enabled before the first frame is set, so whatever is heard comes from the
        // updates in the loop.
        set.Enable();
        var heard = new List<string>();
        set.Player.AddCallbacks(new Ear(() => 0, heard));
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            // The input has to be in place before Update, which compares it with the state it
            // knows. Two frames of "w" give the same wheel value, so the second is silent, and the
            // frame without a wheel step cancels.
            input.Set(frame);
            set.asset.Update();
            // The listener's frame is fixed at 0 here, so each entry starts with "0 " and dropping
            // two characters leaves name and phase. A silent frame becomes "." to match the
            // notation of the test data.
            seen.Add(heard.Count == 0 ? "." : string.Join(",", heard.Select(h => h[2..])));
            heard.Clear();
        }
        Assert.Equal(hears, string.Join("|", seen));
    }

    [Fact]
    public void Switching_off_an_action_under_way_cancels_it_and_a_disposed_set_stays_off()
    {
        var input = new FrameInput();
        var set = new KelmirInputSystem(input);
        set.Enable();
        var heard = new List<string>();
        set.Player.AddCallbacks(new Ear(() => 0, heard));
        input.Set("+Enter");
        set.asset.Update();
        // Drops the started and performed entries of the press, so that the list afterwards holds
        // only what Dispose raises. Enter is still held, which leaves both Submit and AnyKey under
        // way.
        heard.Clear();
        set.Dispose();
        Assert.Equal(new[] { "0 Submit Canceled", "0 AnyKey Canceled" }, heard);
        Assert.True(set.asset.disposed);
        Assert.All(set, a => Assert.False(a.enabled));
        Assert.Throws<ObjectDisposedException>(() => set.Enable());
        heard.Clear();
        // On an enabled set this tap raises six notifications, three each for Submit and AnyKey. A
        // disposed set can still be updated without an exception, but must stay silent.
        input.Set("Enter");
        set.asset.Update();
        Assert.Empty(heard);
    }

    [Fact]
    public void The_wrapper_forwards_its_actions_bindings_and_look_ups_to_the_asset()
    {
        var set = new KelmirInputSystem(null);
        Assert.Equal(ActionNames, set.Select(a => a.name));
        Assert.Same(set.asset.actions, set.Actions);
        Assert.Equal(set.asset.bindings, set.bindings);
        Assert.Equal(new[] { "<Keyboard>/enter", "<Keyboard>/z", "<Mouse>/rightButton" }, set.bindings.Take(3).Select(b => b.path));
        Assert.All(set.bindings, b => Assert.NotEqual(Guid.Empty, b.id));
        // As many distinct ids as there are bindings means that no two share one, which finding a
        // binding by its id relies on.
        Assert.Equal(21, set.bindings.Select(b => b.id).Distinct().Count());

        var submit = set.m_Player_Submit;
        Assert.NotEqual(Guid.Empty, submit.id);
        // The same action must be found by its name in either case, by map and name, and by its
        // id, both in the plain form and in upper case with braces.
        foreach (var key in new[] { "Submit", "submit", "Player/Submit", submit.id.ToString(), submit.id.ToString("B").ToUpperInvariant() })
            Assert.Same(submit, set.FindAction(key));
        // A wrong map name or an unknown id gives null; an exception comes only when
        // throwIfNotFound is set.
        Assert.Null(set.FindAction("Other/Submit"));
        Assert.Null(set.FindAction(Guid.NewGuid().ToString()));
        Assert.Throws<ArgumentException>(() => set.FindAction("Jump", throwIfNotFound: true));

        // The number returned is the place within the action's own bindings and not in the whole
        // set: the right button is 1 within Cancel but 2 in the list checked above.
        Assert.Equal(1, set.FindBinding(new InputBindingMask(path: "<Mouse>/rightButton"), out var action));
        Assert.Same(set.m_Player_Cancel, action);
        var scroll = set.m_Player_MouseScroll.bindings[0];
        Assert.Equal(0, set.FindBinding(new InputBindingMask(id: scroll.id), out action));
        Assert.Same(set.m_Player_MouseScroll, action);
        // The set has a Gamepad scheme, yet no binding belongs to that group. A miss gives -1 and
        // also sets the out action to null, clearing the one from the call before.
        Assert.Equal(-1, set.FindBinding(InputBindingMask.MaskByGroup("Gamepad"), out action));
        Assert.Null(action);
    }

    [Fact]
    public void A_binding_mask_or_a_device_list_limits_the_bindings_in_effect()
    {
        var input = new FrameInput();
        var set = new KelmirInputSystem(input);
        set.Enable();
        // Both ways to Cancel are pressed, which shows that key and mouse work before any limit is
        // set.
        input.Set("+Z,+R");
        Assert.True(set.m_Player_Cancel.WasPressedThisFrame());

        set.devices = new[] { "<Mouse>" };
        Assert.Equal(new[] { "<Mouse>" }, set.asset.devices);
        // Z goes down in this frame, but its binding is outside the device list, so only the mouse
        // binding of Cancel can still press it.
        input.Set("Z");
        Assert.False(set.m_Player_Cancel.WasPressedThisFrame());
        input.Set("R");
        Assert.True(set.m_Player_Cancel.WasPressedThisFrame());
        input.Set(">5;5");
        Assert.Equal(new Vector2(5, 5), set.m_Player_OnPointer.ReadVector2()); // a pointer binding takes the mouse

        // The device list is removed first. Left in place, it would shut out the keyboard binding
        // that the mask below lets through, and nothing would be in effect.
        set.devices = null;
        set.bindingMask = new InputBindingMask(path: "<Keyboard>/z");
        Assert.Equal(new InputBindingMask(path: "<Keyboard>/z"), set.asset.bindingMask);
        input.Set("R");
        Assert.False(set.m_Player_Cancel.WasPressedThisFrame());
        input.Set("Z");
        Assert.True(set.m_Player_Cancel.WasPressedThisFrame());
        // Z did go down, but AnyKey's own binding does not match the mask, so the key cannot reach
        // it.
        Assert.False(set.m_Player_AnyKey.WasPressedThisFrame());

        set.bindingMask = null;
        input.Set("R");
        Assert.True(set.m_Player_Cancel.WasPressedThisFrame());
    }

    /// <summary>
    /// One frame's input written as the tests above read it: a key or button (R, L, M for the mouse) pressed (+X),
    /// let go (-X), or pressed and let go within the frame (X); "w" a wheel step; "&gt;x;y" the pointer; ',' between them.
    /// </summary>
    private sealed class FrameInput : IInput
    {
        /// <summary>
        /// The down and up sets last for one Set call, while the held set is carried from frame to
        /// frame.
        /// </summary>
        private readonly HashSet<Key> _down = new(), _held = new(), _up = new();
        private readonly HashSet<MouseButton> _mDown = new(), _mHeld = new(), _mUp = new();
        private Vector2 _wheel;

        public void Set(string frame)
        {
            // Held keys, held buttons and the pointer are left alone. That is why "." means a
            // frame without changes: Enter from an earlier "+Enter" is still held and the pointer
            // has not moved.
            _down.Clear(); _up.Clear(); _mDown.Clear(); _mUp.Clear();
            _wheel = default;
            if (frame == ".") return;
            foreach (var part in frame.Split(','))
            {
                if (part == "w") { _wheel = new Vector2(0, 1); continue; }
                if (part.StartsWith('>'))
                {
                    // The semicolon parts the coordinates because the comma already parts the
                    // entries. The invariant culture keeps a decimal point readable on any
                    // machine.
                    var xy = part[1..].Split(';');
                    Pointer = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                        float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
                    continue;
                }
                // A name without a sign gets '=', a tap. Each part needs at least one character,
                // as the first is read here.
                char op = part[0] is '+' or '-' ? part[0] : '=';
                string name = op == '=' ? part : part[1..];
                // These three letters are taken as mouse buttons, so the keys of the same name
                // cannot be written in this notation.
                if (name is "R" or "L" or "M")
                {
                    var b = name == "R" ? MouseButton.Right : name == "L" ? MouseButton.Left : MouseButton.Middle;
                    if (op != '-') _mDown.Add(b);
                    if (op == '+') _mHeld.Add(b);
                    // '+' gives down and held, '-' gives up and ends the hold, and a tap gives
                    // down and up with no hold. A tap of a button that is already held therefore
                    // ends that hold too. Keys follow the same rule below.
                    if (op != '+') { _mUp.Add(b); _mHeld.Remove(b); }
                }
                else
                {
                    var k = KeyNames.Parse(name);
                    if (op != '-') _down.Add(k);
                    if (op == '+') _held.Add(k);
                    if (op != '+') { _up.Add(k); _held.Remove(k); }
                }
            }
        }

        public bool WentDown(Key key) => _down.Contains(key);
        public bool IsHeld(Key key) => _held.Contains(key);
        public bool WentUp(Key key) => _up.Contains(key);
        public bool WentDown(MouseButton b) => _mDown.Contains(b);
        public bool IsHeld(MouseButton b) => _mHeld.Contains(b);
        public bool WentUp(MouseButton b) => _mUp.Contains(b);
        public bool AnyKeyWentDown => _down.Count > 0;
        /// <summary>
        /// Stays true until the last key is let go: after "+Z", "+A" and "-Z" the set still
        /// contains A, so AnyKey is canceled only by "-A".
        /// </summary>
        public bool AnyKeyHeld => _held.Count > 0;
        public bool AnyKeyWentUp => _up.Count > 0;
        /// <summary>
        /// Keeps its last position until a part with '&gt;' writes a new one, so frames that do not
        /// mention it count as no movement.
        /// </summary>
        public Vector2 Pointer { get; private set; }
        public Vector2 Wheel => _wheel;
        public ReadOnlySpan<char> TypedChars => default;
    }
}
