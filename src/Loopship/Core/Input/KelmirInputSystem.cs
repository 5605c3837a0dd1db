using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The desktop edition's input-action set: the map "Player" with twenty named actions and their keyboard and mouse
/// bindings, read from the description shipped in the library (KelmirInputSystem.inputactions). Each action answers
/// the per-frame questions (went down, held, went up) from the platform input through its bindings; a binding's path
/// can be replaced at run time ("&lt;Keyboard&gt;/" and a key name), which is how stored key names take effect.
/// </summary>
public sealed class KelmirInputSystem
{
    public const string DescriptionResource = "Loopship.Core.KelmirInputSystem.inputactions";

    /// <summary>The twenty action names in declaration order.</summary>
    public static readonly string[] ActionNames =
    {
        "Submit", "Cancel", "Data", "Speak", "SettingView", "StatusView", "Menu", "Up", "Down", "Left", "Right",
        "BackLog", "Move", "AnyButton", "AnyKey", "MouseAnyButton", "MouseMove", "MouseSubmit", "OnPointer", "MouseScroll",
    };

    public sealed class ControlScheme
    {
        public ControlScheme(string name, string bindingGroup, IReadOnlyList<string> devices)
        {
            this.name = name;
            this.bindingGroup = bindingGroup;
            this.devices = devices;
        }

        public readonly string name;
        public readonly string bindingGroup;
        public readonly IReadOnlyList<string> devices;
    }

    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ControlScheme> _schemes = new();
    private int m_KeyboardMouseSchemeIndex = -1, m_GamepadSchemeIndex = -1, m_TouchSchemeIndex = -1,
        m_JoystickSchemeIndex = -1, m_XRSchemeIndex = -1;

    /// <summary>The map "Player" that holds the twenty actions.</summary>
    public readonly InputActionMap m_Player;

    // The listeners registered through the Player view, in the order they came.
    private readonly List<IPlayerActions> m_PlayerActionsCallbackInterfaces = new();

    /// <summary>Scheme name lookups made so far (each scheme is looked up once and then cached).</summary>
    public int SchemeLookups { get; private set; }

    public readonly InputAction m_Player_Submit, m_Player_Cancel, m_Player_Data, m_Player_Speak, m_Player_SettingView,
        m_Player_StatusView, m_Player_Menu, m_Player_Up, m_Player_Down, m_Player_Left, m_Player_Right, m_Player_BackLog,
        m_Player_Move, m_Player_AnyButton, m_Player_AnyKey, m_Player_MouseAnyButton, m_Player_MouseMove,
        m_Player_MouseSubmit, m_Player_OnPointer, m_Player_MouseScroll;

    /// <summary>Builds the set from the shipped description over a platform input.</summary>
    public KelmirInputSystem(IInput? input) : this(ReadDescription(), input) { }

    /// <summary>Builds the set from a description; a description without the map or one of the actions throws.</summary>
    public KelmirInputSystem(string descriptionJson, IInput? input)
    {
        using var doc = JsonDocument.Parse(descriptionJson);
        var root = doc.RootElement;
        JsonElement? player = null;
        foreach (var m in root.GetProperty("maps").EnumerateArray())
            if (m.GetProperty("name").GetString() == "Player") player = m;
        if (player is not { } map) throw new InvalidDataException("input actions: no map named Player");

        foreach (var a in map.GetProperty("actions").EnumerateArray())
        {
            var act = new InputAction(a.GetProperty("name").GetString() ?? "", a.GetProperty("type").GetString() ?? "Button", input);
            _actions.Add(act);
            _byName.TryAdd(act.name, act);
        }
        foreach (var b in map.GetProperty("bindings").EnumerateArray())
        {
            var actionName = b.GetProperty("action").GetString() ?? "";
            if (_byName.TryGetValue(actionName, out var act)) act.AddBinding(b.GetProperty("path").GetString() ?? "");
        }
        if (root.TryGetProperty("controlSchemes", out var schemes))
        {
            foreach (var s in schemes.EnumerateArray())
            {
                var devices = new List<string>();
                foreach (var d in s.GetProperty("devices").EnumerateArray()) devices.Add(d.GetProperty("devicePath").GetString() ?? "");
                _schemes.Add(new ControlScheme(s.GetProperty("name").GetString() ?? "", s.GetProperty("bindingGroup").GetString() ?? "", devices));
            }
        }

        InputAction Find(string n) => _byName.TryGetValue(n, out var a) ? a
            : throw new InvalidDataException("input actions: the map Player has no action " + n);
        m_Player_Submit = Find("Submit"); m_Player_Cancel = Find("Cancel"); m_Player_Data = Find("Data");
        m_Player_Speak = Find("Speak"); m_Player_SettingView = Find("SettingView"); m_Player_StatusView = Find("StatusView");
        m_Player_Menu = Find("Menu"); m_Player_Up = Find("Up"); m_Player_Down = Find("Down"); m_Player_Left = Find("Left");
        m_Player_Right = Find("Right"); m_Player_BackLog = Find("BackLog"); m_Player_Move = Find("Move");
        m_Player_AnyButton = Find("AnyButton"); m_Player_AnyKey = Find("AnyKey"); m_Player_MouseAnyButton = Find("MouseAnyButton");
        m_Player_MouseMove = Find("MouseMove"); m_Player_MouseSubmit = Find("MouseSubmit"); m_Player_OnPointer = Find("OnPointer");
        m_Player_MouseScroll = Find("MouseScroll");
        m_Player = new InputActionMap("Player", _actions);
    }

    public static string ReadDescription()
    {
        using var s = typeof(KelmirInputSystem).Assembly.GetManifestResourceStream(DescriptionResource)
            ?? throw new InvalidDataException("input actions: the description is not in the library");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public IReadOnlyList<InputAction> Actions => _actions;
    public IReadOnlyList<ControlScheme> controlSchemes => _schemes;

    public void Enable() => m_Player.Enable();
    public void Disable() => m_Player.Disable();
    public bool Contains(InputAction action) => _actions.Contains(action);

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        if (_byName.TryGetValue(nameOrId, out var a)) return a;
        if (throwIfNotFound) throw new ArgumentException("no input action named " + nameOrId);
        return null;
    }

    public int BindingCount
    {
        get
        {
            int n = 0;
            foreach (var a in _actions) n += a.bindings.Count;
            return n;
        }
    }

    /// <summary>The view of the map "Player": its actions by name and the registration of listeners.</summary>
    public PlayerActions Player => new(this);

    /// <summary>
    /// A small value view of the set that presents the map "Player": one accessor per action, the map itself, its
    /// switch, and the listeners. Nothing in the game registers one; the actions are polled.
    /// </summary>
    public readonly struct PlayerActions
    {
        private readonly KelmirInputSystem m_Wrapper;

        public PlayerActions(KelmirInputSystem wrapper) => m_Wrapper = wrapper;

        public InputAction Submit => m_Wrapper.m_Player_Submit;
        public InputAction Cancel => m_Wrapper.m_Player_Cancel;
        public InputAction Data => m_Wrapper.m_Player_Data;
        public InputAction Speak => m_Wrapper.m_Player_Speak;
        public InputAction SettingView => m_Wrapper.m_Player_SettingView;
        public InputAction StatusView => m_Wrapper.m_Player_StatusView;
        public InputAction Menu => m_Wrapper.m_Player_Menu;
        public InputAction Up => m_Wrapper.m_Player_Up;
        public InputAction Down => m_Wrapper.m_Player_Down;
        public InputAction Left => m_Wrapper.m_Player_Left;
        public InputAction Right => m_Wrapper.m_Player_Right;
        public InputAction BackLog => m_Wrapper.m_Player_BackLog;
        public InputAction Move => m_Wrapper.m_Player_Move;
        public InputAction AnyButton => m_Wrapper.m_Player_AnyButton;
        public InputAction AnyKey => m_Wrapper.m_Player_AnyKey;
        public InputAction MouseAnyButton => m_Wrapper.m_Player_MouseAnyButton;
        public InputAction MouseMove => m_Wrapper.m_Player_MouseMove;
        public InputAction MouseSubmit => m_Wrapper.m_Player_MouseSubmit;
        public InputAction OnPointer => m_Wrapper.m_Player_OnPointer;
        public InputAction MouseScroll => m_Wrapper.m_Player_MouseScroll;

        public InputActionMap Get() => m_Wrapper.m_Player;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>
        /// Registers a listener: its handler of each action hears that action's started, performed and cancelled
        /// notifications. A null listener, or one already registered, is ignored.
        /// </summary>
        public void AddCallbacks(IPlayerActions? instance)
        {
            if (instance is null || m_Wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
            m_Wrapper.Attach(instance, true);
        }

        /// <summary>Takes a registered listener away with its handlers; one not registered is ignored.</summary>
        public void RemoveCallbacks(IPlayerActions? instance)
        {
            if (instance is null || !m_Wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance)) return;
            m_Wrapper.Attach(instance, false);
        }

        /// <summary>Takes every registered listener away, then registers <paramref name="instance"/> as <see cref="AddCallbacks"/> does.</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            var list = m_Wrapper.m_PlayerActionsCallbackInterfaces;
            foreach (var old in list) m_Wrapper.Attach(old, false);
            list.Clear();
            AddCallbacks(instance);
        }

        /// <summary>The listeners registered, in order.</summary>
        public IReadOnlyList<IPlayerActions> Listeners => m_Wrapper.m_PlayerActionsCallbackInterfaces;
    }

    /// <summary>A listener of the map "Player": one handler per action, in the actions' order.</summary>
    public interface IPlayerActions
    {
        void OnSubmit(InputAction.CallbackContext context);
        void OnCancel(InputAction.CallbackContext context);
        void OnData(InputAction.CallbackContext context);
        void OnSpeak(InputAction.CallbackContext context);
        void OnSettingView(InputAction.CallbackContext context);
        void OnStatusView(InputAction.CallbackContext context);
        void OnMenu(InputAction.CallbackContext context);
        void OnUp(InputAction.CallbackContext context);
        void OnDown(InputAction.CallbackContext context);
        void OnLeft(InputAction.CallbackContext context);
        void OnRight(InputAction.CallbackContext context);
        void OnBackLog(InputAction.CallbackContext context);
        void OnMove(InputAction.CallbackContext context);
        void OnAnyButton(InputAction.CallbackContext context);
        void OnAnyKey(InputAction.CallbackContext context);
        void OnMouseAnyButton(InputAction.CallbackContext context);
        void OnMouseMove(InputAction.CallbackContext context);
        void OnMouseSubmit(InputAction.CallbackContext context);
        void OnOnPointer(InputAction.CallbackContext context);
        void OnMouseScroll(InputAction.CallbackContext context);
    }

    // Hooks a listener's handlers onto (or off) the three notifications of each action. A handler made anew from the
    // same listener and method equals the one attached, so it comes off again.
    private void Attach(IPlayerActions listener, bool on)
    {
        (InputAction Action, Action<InputAction.CallbackContext> Handler)[] pairs =
        {
            (m_Player_Submit, listener.OnSubmit),
            (m_Player_Cancel, listener.OnCancel),
            (m_Player_Data, listener.OnData),
            (m_Player_Speak, listener.OnSpeak),
            (m_Player_SettingView, listener.OnSettingView),
            (m_Player_StatusView, listener.OnStatusView),
            (m_Player_Menu, listener.OnMenu),
            (m_Player_Up, listener.OnUp),
            (m_Player_Down, listener.OnDown),
            (m_Player_Left, listener.OnLeft),
            (m_Player_Right, listener.OnRight),
            (m_Player_BackLog, listener.OnBackLog),
            (m_Player_Move, listener.OnMove),
            (m_Player_AnyButton, listener.OnAnyButton),
            (m_Player_AnyKey, listener.OnAnyKey),
            (m_Player_MouseAnyButton, listener.OnMouseAnyButton),
            (m_Player_MouseMove, listener.OnMouseMove),
            (m_Player_MouseSubmit, listener.OnMouseSubmit),
            (m_Player_OnPointer, listener.OnOnPointer),
            (m_Player_MouseScroll, listener.OnMouseScroll),
        };
        foreach (var (action, handler) in pairs)
        {
            if (on)
            {
                action.started += handler;
                action.performed += handler;
                action.canceled += handler;
            }
            else
            {
                action.started -= handler;
                action.performed -= handler;
                action.canceled -= handler;
            }
        }
    }

    private ControlScheme Scheme(ref int index, string name)
    {
        if (index == -1)
        {
            SchemeLookups++;
            index = _schemes.FindIndex(s => s.name == name);
            if (index < 0) throw new InvalidDataException("input actions: no control scheme " + name);
        }
        return _schemes[index];
    }

    public ControlScheme KeyboardMouseScheme => Scheme(ref m_KeyboardMouseSchemeIndex, "Keyboard&Mouse");
    public ControlScheme GamepadScheme => Scheme(ref m_GamepadSchemeIndex, "Gamepad");
    public ControlScheme TouchScheme => Scheme(ref m_TouchSchemeIndex, "Touch");
    public ControlScheme JoystickScheme => Scheme(ref m_JoystickSchemeIndex, "Joystick");
    public ControlScheme XRScheme => Scheme(ref m_XRSchemeIndex, "XR");
}

/// <summary>A named map of actions, switched on and off as a whole.</summary>
public sealed class InputActionMap
{
    internal InputActionMap(string name, IReadOnlyList<InputAction> actions)
    {
        this.name = name;
        this.actions = actions;
    }

    public string name { get; }
    public IReadOnlyList<InputAction> actions { get; }

    /// <summary>Whether the map is switched on (its last switch was <see cref="Enable"/>).</summary>
    public bool enabled { get; private set; }

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
        enabled = true;
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
        enabled = false;
    }
}

/// <summary>One bound control of an action, parsed from its path ("&lt;Keyboard&gt;/enter", "&lt;Mouse&gt;/leftButton").</summary>
public sealed class InputBinding
{
    public enum Control { None, Key, AnyKey, MouseButton, MouseScroll, MousePosition, PointerPosition }

    public InputBinding(string path) => SetPath(path);

    /// <summary>The path as declared.</summary>
    public string path { get; private set; } = "";

    /// <summary>The run-time replacement of the path, or null.</summary>
    public string? overridePath { get; private set; }

    public string effectivePath => overridePath ?? path;

    public Control control { get; private set; }
    public Key key { get; private set; }
    public MouseButton mouseButton { get; private set; }

    internal void SetOverride(string? p)
    {
        overridePath = p;
        Parse(effectivePath);
    }

    private void SetPath(string p)
    {
        path = p ?? "";
        Parse(effectivePath);
    }

    private void Parse(string p)
    {
        control = Control.None;
        key = Key.None;
        int slash = p.IndexOf('/');
        if (slash < 0) return;
        var device = p[..slash];
        var name = p[(slash + 1)..];
        switch (device)
        {
            case "<Keyboard>":
                if (name.Equals("anyKey", StringComparison.OrdinalIgnoreCase)) control = Control.AnyKey;
                else if (KeyNames.TryParse(name, out var k)) { control = Control.Key; key = k; }
                break;
            case "<Mouse>":
                switch (name)
                {
                    case "leftButton": control = Control.MouseButton; mouseButton = MouseButton.Left; break;
                    case "rightButton": control = Control.MouseButton; mouseButton = MouseButton.Right; break;
                    case "middleButton": control = Control.MouseButton; mouseButton = MouseButton.Middle; break;
                    case "scroll": control = Control.MouseScroll; break;
                    case "position": control = Control.MousePosition; break;
                }
                break;
            case "<Pointer>":
                if (name == "position") control = Control.PointerPosition;
                break;
        }
    }
}

/// <summary>
/// One named action. Went down: some binding went down this frame; held: some binding is held; went up: some binding
/// went up this frame and none is held. A control pressed and released between two polls therefore reads as went down
/// and went up in one frame, without held, when the input reports it so.
/// </summary>
public sealed class InputAction
{
    private readonly IInput? _input;
    private readonly List<InputBinding> _bindings = new();

    internal InputAction(string name, string type, IInput? input)
    {
        this.name = name;
        this.type = type;
        _input = input;
    }

    public string name { get; }
    public string type { get; }
    public bool enabled { get; private set; }
    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>A value source that stands in for a device this edition does not bind (a stick in tests).</summary>
    public Func<Vector2>? ValueSource { get; set; }

    internal void AddBinding(string path) => _bindings.Add(new InputBinding(path));

    public void Enable() => enabled = true;
    public void Disable() => enabled = false;

    /// <summary>The stage of an action's change that a notification reports.</summary>
    public enum Phase { Started, Performed, Canceled }

    /// <summary>What a notification hands its handlers: the action and the stage of its change.</summary>
    public readonly struct CallbackContext
    {
        public CallbackContext(InputAction action, Phase phase)
        {
            this.action = action;
            this.phase = phase;
        }

        public readonly InputAction action;
        public readonly Phase phase;
    }

    /// <summary>The notifications of a change of the action. The game polls its actions and attaches no handler.</summary>
    public event Action<CallbackContext>? started, performed, canceled;

    /// <summary>Hands a notification of <paramref name="phase"/> to the handlers attached to it.</summary>
    internal void Notify(Phase phase)
    {
        var handlers = phase switch { Phase.Started => started, Phase.Performed => performed, _ => canceled };
        handlers?.Invoke(new CallbackContext(this, phase));
    }

    /// <summary>Replaces the path of binding <paramref name="bindingIndex"/> (null restores the declared one).</summary>
    public void ApplyBindingOverride(int bindingIndex, string? overridePath)
    {
        if ((uint)bindingIndex < (uint)_bindings.Count) _bindings[bindingIndex].SetOverride(overridePath);
    }

    /// <summary>Index of the first keyboard binding (declared path on the keyboard), or -1.</summary>
    public int KeyboardBindingIndex()
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].path.StartsWith("<Keyboard>/", StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool WasPressedThisFrame()
    {
        if (!enabled || _input is null) return false;
        foreach (var b in _bindings)
        {
            switch (b.control)
            {
                case InputBinding.Control.Key: if (_input.WentDown(b.key)) return true; break;
                case InputBinding.Control.AnyKey: if (_input.AnyKeyWentDown) return true; break;
                case InputBinding.Control.MouseButton: if (_input.WentDown(b.mouseButton)) return true; break;
            }
        }
        return false;
    }

    public bool IsPressed()
    {
        if (!enabled || _input is null) return false;
        foreach (var b in _bindings)
        {
            switch (b.control)
            {
                case InputBinding.Control.Key: if (_input.IsHeld(b.key)) return true; break;
                case InputBinding.Control.AnyKey: if (_input.AnyKeyHeld) return true; break;
                case InputBinding.Control.MouseButton: if (_input.IsHeld(b.mouseButton)) return true; break;
            }
        }
        return false;
    }

    public bool WasReleasedThisFrame()
    {
        if (!enabled || _input is null) return false;
        bool up = false;
        foreach (var b in _bindings)
        {
            switch (b.control)
            {
                case InputBinding.Control.Key: up |= _input.WentUp(b.key); break;
                case InputBinding.Control.AnyKey: up |= _input.AnyKeyWentUp; break;
                case InputBinding.Control.MouseButton: up |= _input.WentUp(b.mouseButton); break;
            }
        }
        return up && !IsPressed();
    }

    /// <summary>The two-axis value: the wheel for a scroll binding, the pointer for a position binding, else (0, 0).</summary>
    public Vector2 ReadVector2()
    {
        if (ValueSource is { } src) return src();
        if (!enabled || _input is null) return Vector2.Zero;
        foreach (var b in _bindings)
        {
            if (b.control == InputBinding.Control.MouseScroll) return _input.Wheel;
            if (b.control is InputBinding.Control.MousePosition or InputBinding.Control.PointerPosition) return _input.Pointer;
        }
        return Vector2.Zero;
    }
}
