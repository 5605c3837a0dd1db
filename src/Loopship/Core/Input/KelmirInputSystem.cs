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

    public void Enable() { foreach (var a in _actions) a.Enable(); }
    public void Disable() { foreach (var a in _actions) a.Disable(); }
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
