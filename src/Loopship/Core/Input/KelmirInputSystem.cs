using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The desktop edition's input-action set: the map "Player" with twenty named actions and their keyboard and mouse
/// bindings, read from the description shipped in the library (KelmirInputSystem.inputactions) into an
/// <see cref="InputActionAsset"/>, to which the wrapper forwards. Each action answers the per-frame questions (went
/// down, held, went up) from the platform input through its bindings, and once a frame (<see cref="InputActionAsset.Update"/>)
/// raises its started, performed and cancelled notifications from the same input; a binding's path can be replaced at
/// run time ("&lt;Keyboard&gt;/" and a key name), which is how stored key names take effect.
/// </summary>
public sealed class KelmirInputSystem : IEnumerable<InputAction>, IDisposable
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

    private int m_KeyboardMouseSchemeIndex = -1, m_GamepadSchemeIndex = -1, m_TouchSchemeIndex = -1,
        m_JoystickSchemeIndex = -1, m_XRSchemeIndex = -1;

    /// <summary>The live set built from the description: every operation of the wrapper forwards to it.</summary>
    public InputActionAsset asset { get; }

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
        asset = InputActionAsset.FromJson(descriptionJson, input);
        m_Player = asset.FindActionMap("Player") ?? throw new InvalidDataException("input actions: no map named Player");
        InputAction Find(string n) => m_Player.FindAction(n)
            ?? throw new InvalidDataException("input actions: the map Player has no action " + n);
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

    /// <summary>Destroys the asset: its actions are switched off for good.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>Every action of the set, map by map in declaration order.</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public IReadOnlyList<InputAction> Actions => asset.actions;
    public IReadOnlyList<ControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>Every binding of the set, action by action in declaration order.</summary>
    public IEnumerable<InputBinding> bindings => asset.bindings;

    /// <summary>Only the bindings that match this mask act (null: all).</summary>
    public InputBindingMask? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    /// <summary>Only bindings to these devices act (null: every device).</summary>
    public IReadOnlyList<string>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>The action by name ("Submit" or "Player/Submit", in any case) or by identifier.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => asset.FindAction(nameOrId, throwIfNotFound);

    /// <summary>The index within its action of the first binding that matches the mask, and that action; -1 and null when none does.</summary>
    public int FindBinding(InputBindingMask mask, out InputAction? action) => asset.FindBinding(mask, out action);

    public int BindingCount => asset.bindings.Count();

    /// <summary>The view of the map "Player": its actions by name and the registration of listeners.</summary>
    public PlayerActions Player => new(this);

    /// <summary>
    /// A small value view of the set that presents the map "Player": one accessor per action, the map itself, its
    /// switch, and the listeners, which hear the notifications the actions raise once a frame (the game itself polls its
    /// actions and registers none).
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
            var schemes = asset.controlSchemes;
            for (int i = 0; i < schemes.Count && index < 0; i++) if (schemes[i].name == name) index = i;
            if (index < 0) throw new InvalidDataException("input actions: no control scheme " + name);
        }
        return asset.controlSchemes[index];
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
    internal InputActionMap(string name, Guid id, IReadOnlyList<InputAction> actions)
    {
        this.name = name;
        this.id = id;
        this.actions = actions;
    }

    public string name { get; }
    public Guid id { get; }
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

    /// <summary>The action of this map by name (in any case) or by identifier, or null.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        foreach (var a in actions) if (a.name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase)) return a;
        if (InputActionAsset.TryParseId(nameOrId, out var id))
            foreach (var a in actions) if (a.id == id) return a;
        return null;
    }
}

/// <summary>
/// A pattern of bindings: a binding matches when it agrees with every part the mask gives (the path, declared or
/// in effect; one of the groups, ';' between them; the action's name; the identifier).
/// </summary>
public readonly record struct InputBindingMask(string? path = null, string? groups = null, string? action = null, Guid? id = null)
{
    public static InputBindingMask MaskByGroup(string group) => new(groups: group);

    public bool Matches(InputBinding binding)
    {
        if (path is not null && !path.Equals(binding.path, StringComparison.OrdinalIgnoreCase)
            && !path.Equals(binding.effectivePath, StringComparison.OrdinalIgnoreCase)) return false;
        if (action is not null && !action.Equals(binding.action, StringComparison.OrdinalIgnoreCase)) return false;
        if (id is { } i && i != binding.id) return false;
        if (groups is not null)
        {
            bool any = false;
            foreach (var g in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                foreach (var h in binding.groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    any |= g.Equals(h, StringComparison.OrdinalIgnoreCase);
            if (!any) return false;
        }
        return true;
    }
}

/// <summary>
/// The live action set built from a description: its maps and their actions, the control schemes, and what limits the
/// bindings in effect (a binding mask, a device list). <see cref="Update"/>, once a frame after the input's poll,
/// raises the actions' notifications.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputAction> _actions = new();
    private readonly List<KelmirInputSystem.ControlScheme> _schemes = new();
    private InputBindingMask? _mask;
    private IReadOnlyList<string>? _devices;

    private InputActionAsset(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<InputActionMap> actionMaps => _maps;
    public IReadOnlyList<InputAction> actions => _actions;
    public IReadOnlyList<KelmirInputSystem.ControlScheme> controlSchemes => _schemes;

    /// <summary>Whether <see cref="Dispose"/> destroyed the set.</summary>
    public bool disposed { get; private set; }

    /// <summary>Every binding, action by action in declaration order.</summary>
    public IEnumerable<InputBinding> bindings
    {
        get
        {
            foreach (var a in _actions)
                foreach (var b in a.bindings) yield return b;
        }
    }

    /// <summary>Only the bindings that match this mask act (null: all).</summary>
    public InputBindingMask? bindingMask
    {
        get => _mask;
        set
        {
            _mask = value;
            Limited = _mask is not null || _devices is not null;
        }
    }

    /// <summary>Only bindings to these devices act ("&lt;Keyboard&gt;" or "Keyboard", in any case; null: every device).</summary>
    public IReadOnlyList<string>? devices
    {
        get => _devices;
        set
        {
            _devices = value?.ToArray();
            Limited = _mask is not null || _devices is not null;
        }
    }

    // Some binding may be out of effect: the actions ask before reading one.
    internal bool Limited { get; private set; }

    /// <summary>Builds the set from a description; a malformed one throws (<see cref="JsonException"/> or <see cref="InvalidDataException"/>).</summary>
    public static InputActionAsset FromJson(string descriptionJson, IInput? input)
    {
        using var doc = JsonDocument.Parse(descriptionJson);
        var root = doc.RootElement;
        var asset = new InputActionAsset(root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "");
        if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("input actions: the description has no maps");
        foreach (var m in maps.EnumerateArray())
        {
            var list = new List<InputAction>();
            var byName = new Dictionary<string, InputAction>(StringComparer.OrdinalIgnoreCase);
            if (m.TryGetProperty("actions", out var acts))
                foreach (var a in acts.EnumerateArray())
                {
                    var act = new InputAction(a.GetProperty("name").GetString() ?? "", a.GetProperty("type").GetString() ?? "Button",
                        input, IdOf(a), asset);
                    list.Add(act);
                    byName.TryAdd(act.name, act);
                }
            if (m.TryGetProperty("bindings", out var binds))
                foreach (var b in binds.EnumerateArray())
                {
                    var actionName = b.GetProperty("action").GetString() ?? "";
                    if (byName.TryGetValue(actionName, out var act))
                        act.AddBinding(new InputBinding(b.GetProperty("path").GetString() ?? "", IdOf(b),
                            b.TryGetProperty("groups", out var g) ? g.GetString() ?? "" : "", act.name));
                }
            asset._maps.Add(new InputActionMap(m.GetProperty("name").GetString() ?? "", IdOf(m), list));
            asset._actions.AddRange(list);
        }
        if (root.TryGetProperty("controlSchemes", out var schemes))
        {
            foreach (var s in schemes.EnumerateArray())
            {
                var devices = new List<string>();
                foreach (var d in s.GetProperty("devices").EnumerateArray()) devices.Add(d.GetProperty("devicePath").GetString() ?? "");
                asset._schemes.Add(new KelmirInputSystem.ControlScheme(s.GetProperty("name").GetString() ?? "",
                    s.GetProperty("bindingGroup").GetString() ?? "", devices));
            }
        }
        return asset;
    }

    private static Guid IdOf(JsonElement e)
        => e.TryGetProperty("id", out var id) && TryParseId(id.GetString(), out var g) ? g : Guid.Empty;

    internal static bool TryParseId(string? text, out Guid id) => Guid.TryParse(text, out id) && id != Guid.Empty;

    public InputActionMap? FindActionMap(string nameOrId)
    {
        foreach (var m in _maps) if (m.name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase)) return m;
        if (TryParseId(nameOrId, out var id))
            foreach (var m in _maps) if (m.id == id) return m;
        return null;
    }

    /// <summary>The action by name ("Submit" or "Player/Submit", in any case) or by identifier ("{...}" or bare).</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        int slash = nameOrId.IndexOf('/');
        if (slash > 0) found = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
        else
            foreach (var m in _maps)
                if ((found = m.FindAction(nameOrId)) is not null) break;
        if (found is null && throwIfNotFound) throw new ArgumentException("no input action named " + nameOrId, nameof(nameOrId));
        return found;
    }

    /// <summary>The index within its action of the first binding that matches the mask, and that action; -1 and null when none does.</summary>
    public int FindBinding(InputBindingMask mask, out InputAction? action)
    {
        foreach (var a in _actions)
            for (int i = 0; i < a.bindings.Count; i++)
                if (mask.Matches(a.bindings[i]))
                {
                    action = a;
                    return i;
                }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => _actions.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    /// <summary>Switches every action off (an action under way is cancelled) for good.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Disable();
        disposed = true;
    }

    /// <summary>
    /// Raises this frame's notifications of every enabled action from the input as the frame's poll left it: a button
    /// action that goes down is started and performed, and cancelled once none of its bindings is held; a value action
    /// is started and performed when its value leaves zero, performed again on each change, and cancelled at zero.
    /// </summary>
    public void Update()
    {
        if (disposed) return;
        foreach (var a in _actions) a.Update();
    }

    /// <summary>Whether a binding is in effect under the mask and the device list.</summary>
    internal bool Uses(InputBinding binding)
    {
        if (_mask is { } m && !m.Matches(binding)) return false;
        if (_devices is { } list)
        {
            var p = binding.effectivePath.AsSpan();
            int slash = p.IndexOf('/');
            var device = (slash < 0 ? p : p[..slash]).Trim("<>");
            bool pointer = device.Equals("Pointer", StringComparison.OrdinalIgnoreCase);
            foreach (var d in list)
            {
                var name = d.AsSpan().Trim().Trim("<>");
                if (name.Equals(device, StringComparison.OrdinalIgnoreCase)) return true;
                // A pointer binding takes any pointing device.
                if (pointer && (name.Equals("Mouse", StringComparison.OrdinalIgnoreCase)
                                || name.Equals("Touchscreen", StringComparison.OrdinalIgnoreCase)
                                || name.Equals("Pen", StringComparison.OrdinalIgnoreCase))) return true;
            }
            return false;
        }
        return true;
    }
}

/// <summary>One bound control of an action, parsed from its path ("&lt;Keyboard&gt;/enter", "&lt;Mouse&gt;/leftButton").</summary>
public sealed class InputBinding
{
    public enum Control { None, Key, AnyKey, MouseButton, MouseScroll, MousePosition, PointerPosition }

    public InputBinding(string path) : this(path, Guid.Empty, "", "") { }

    public InputBinding(string path, Guid id, string groups, string action)
    {
        this.id = id;
        this.groups = groups ?? "";
        this.action = action ?? "";
        SetPath(path);
    }

    public Guid id { get; }

    /// <summary>The binding groups (control schemes) it belongs to, ';' between them; empty for none.</summary>
    public string groups { get; }

    /// <summary>The name of the action it binds.</summary>
    public string action { get; }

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
    private readonly InputActionAsset? _asset;
    private readonly List<InputBinding> _bindings = new();
    // Between a start and its cancel; the value the last update read.
    private bool _inProgress;
    private Vector2 _lastValue;
    private bool _readsValue;

    internal InputAction(string name, string type, IInput? input, Guid id = default, InputActionAsset? asset = null)
    {
        this.name = name;
        this.type = type;
        this.id = id;
        _input = input;
        _asset = asset;
    }

    public string name { get; }
    public string type { get; }
    public Guid id { get; }
    public bool enabled { get; private set; }
    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>Whether a start has not been followed by its cancel yet.</summary>
    public bool inProgress => _inProgress;

    /// <summary>A value source that stands in for a device this edition does not bind (a stick in tests).</summary>
    public Func<Vector2>? ValueSource { get; set; }

    internal void AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        // A value action, or a button bound to a position or the wheel, acts on a value rather than on presses.
        _readsValue = type == "Value" || _bindings.Exists(b => b.control is InputBinding.Control.MousePosition
            or InputBinding.Control.PointerPosition or InputBinding.Control.MouseScroll);
    }

    public void Enable() => enabled = true;

    /// <summary>Switches the action off; one under way is cancelled.</summary>
    public void Disable()
    {
        enabled = false;
        if (_inProgress)
        {
            _inProgress = false;
            Notify(Phase.Canceled);
        }
        _lastValue = Vector2.Zero;
    }

    private bool Uses(InputBinding b) => _asset is not { Limited: true } a || a.Uses(b);

    /// <summary>
    /// This frame's notifications from the input as polled: a button action is started and performed when it goes
    /// down and cancelled once none of its bindings is held (the same frame when it went down and up between two
    /// polls); a value action is started and performed when its value leaves zero (so a value there when the action
    /// is switched on is reported at once), performed again on each change, and cancelled when it is back at zero.
    /// A button bound to a value counts as pressed from half a unit on, and is performed once until it is let go.
    /// </summary>
    internal void Update()
    {
        if (!enabled || _input is null) return;
        if (!_readsValue)
        {
            if (WasPressedThisFrame() && !_inProgress)
            {
                _inProgress = true;
                Notify(Phase.Started);
                Notify(Phase.Performed);
            }
            if (_inProgress && !IsPressed())
            {
                _inProgress = false;
                Notify(Phase.Canceled);
            }
            return;
        }
        var v = CurrentValue();
        bool actuated = type == "Value" ? v != Vector2.Zero : v.LengthSquared() >= 0.25f;
        if (actuated)
        {
            if (!_inProgress)
            {
                _inProgress = true;
                Notify(Phase.Started);
                Notify(Phase.Performed);
            }
            else if (type == "Value" && v != _lastValue) Notify(Phase.Performed);
        }
        else if (_inProgress)
        {
            _inProgress = false;
            Notify(Phase.Canceled);
        }
        _lastValue = v;
    }

    // A value action over buttons reads 1 while one is held (or went down this frame), else its two-axis value.
    private Vector2 CurrentValue()
    {
        foreach (var b in _bindings)
            if (b.control is InputBinding.Control.Key or InputBinding.Control.AnyKey or InputBinding.Control.MouseButton)
                return WasPressedThisFrame() || IsPressed() ? Vector2.UnitX : Vector2.Zero;
        return ReadVector2();
    }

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

    /// <summary>The notifications of a change of the action, raised by <see cref="InputActionAsset.Update"/>. The game polls its actions and attaches no handler.</summary>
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
            if (!Uses(b)) continue;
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
            if (!Uses(b)) continue;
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
            if (!Uses(b)) continue;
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
            if (!Uses(b)) continue;
            if (b.control == InputBinding.Control.MouseScroll) return _input.Wheel;
            if (b.control is InputBinding.Control.MousePosition or InputBinding.Control.PointerPosition) return _input.Pointer;
        }
        return Vector2.Zero;
    }
}
