using System.Collections;
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The game's one input object. Screens ask it by button index (0 Submit ... 15 MouseSubmit). On the desktop edition it
/// snapshots sixteen actions of the input-action set once per frame (at the end of the frame, so every reader sees the
/// input of the previous poll), counts held directions for menu repeat and switches the display mode between
/// <see cref="ContorollMode.GamePad"/> and <see cref="ContorollMode.Keyboard"/>. On the touch edition every button
/// query answers false and the touch gestures are the only input it offers.
/// </summary>
public partial class ControllerContext : IControllerInput
{
    public enum ContorollMode { GamePad = 0, Keyboard = 1 }

    public const int kButtonCircle = 0, kButtonCross = 1, kButtonSquare = 2, kButtonTriangle = 3, kButtonL = 4,
        kButtonR = 5, kButtonStart = 6, kButtonUp = 7, kButtonDown = 8, kButtonLeft = 9, kButtonRight = 10,
        kButtonStickL = 11, kButtonMAX = 12, kButtonMouseLeftClick = 15;

    public const int ButtonCount = 16;

    /// <summary>The action name of each button index.</summary>
    public static readonly string[] InputKeys =
    {
        "Submit", "Cancel", "Data", "Speak", "StatusView", "SettingView", "Menu", "Up", "Down", "Left", "Right",
        "BackLog", "AnyButton", "AnyKey", "MouseAnyButton", "MouseSubmit",
    };

    private static readonly string[] DicOrder =
    {
        "Submit", "Cancel", "Up", "Down", "Right", "Left", "Menu", "BackLog", "Speak", "Data", "StatusView",
        "SettingView", "AnyButton", "AnyKey", "MouseAnyButton", "MouseSubmit",
    };

    public static readonly Dictionary<string, bool> buttonPress = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, bool> buttonTrigger = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, bool> buttonRelease = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, InputAction> playerActionsDic = new(StringComparer.Ordinal);

    public float newLeftX, newLeftY;
    public readonly int[] pressingDir = new int[4];
    public KelmirInputSystem? inputActions;
    public bool useContorollerChange;
    public ContorollMode mode = ContorollMode.GamePad;
    public bool useContorollerChangeEnable = true;
    public bool useInputFeild;

    // The snapshots by index (the maps above are filled from them for readers by name).
    private readonly bool[] _press = new bool[ButtonCount];
    private readonly bool[] _trigger = new bool[ButtonCount];
    private readonly bool[] _release = new bool[ButtonCount];
    private readonly InputAction?[] _byIndex = new InputAction?[ButtonCount];
    private IInput? _input;
    private static ControllerContext? s_mapsWriter;

    /// <summary>The mouse cursor is shown (follows the mode from the first automatic switch on).</summary>
    public bool CursorVisible { get; private set; } = true;

    /// <summary>Pointer events on screen elements are dispatched.</summary>
    public bool UiEventsEnabled { get; private set; } = true;

    /// <summary>Tells the host to show or hide the mouse cursor.</summary>
    public Action<bool>? CursorVisibilityChanged { get; set; }

    /// <summary>Tells the host to switch pointer events on or off.</summary>
    public Action<bool>? UiEventsChanged { get; set; }

    /// <summary>The platform input the actions read; the current platform's unless set before <see cref="Initialize"/>.</summary>
    public IInput? Input
    {
        get => _input;
        set => _input = value;
    }

    /// <summary>Sets the context up for the edition decided at start-up.</summary>
    public void Initialize()
    {
        _input ??= PlatformServices.Current?.Input;
        if (Util.IsGooglePlayGamesPC())
        {
            buttonTrigger.Clear();
            buttonPress.Clear();
            buttonRelease.Clear();
            foreach (var n in InputKeys)
            {
                buttonTrigger[n] = false;
                buttonPress[n] = false;
                buttonRelease[n] = false;
            }
            Array.Clear(_press);
            Array.Clear(_trigger);
            Array.Clear(_release);
            s_mapsWriter = this;
            useInputFeild = false;
            inputActions = new KelmirInputSystem(_input);
            inputActions.Enable();
            playerActionsDic.Clear();
            foreach (var n in DicOrder) playerActionsDic[n] = inputActions.FindAction(n, true)!;
            for (int i = 0; i < ButtonCount; i++) _byIndex[i] = playerActionsDic[InputKeys[i]];
        }
        else
        {
            useInputFeild = false;
            inputActions = null;
            playerActionsDic.Clear();
            Array.Clear(_byIndex);
            isSwipeEnable = true;
        }
    }

    public void ModeInitialize(int _mode) => mode = _mode == 0 ? ContorollMode.Keyboard : ContorollMode.GamePad;

    private bool _modePinned;

    /// <summary>Puts the display mode on the gamepad for good: no key, click or touch switches it back (a host's
    /// automation option; the keys still act).</summary>
    public void PinGamepadMode()
    {
        mode = ContorollMode.GamePad;
        _modePinned = true;
    }

    /// <summary>
    /// Applies stored key names to the keyboard bindings of the seven configurable actions, by the reading both the
    /// hints and the bindings share (<see cref="KeyConfig.Resolve"/>). The start-up and the key configuration use it.
    /// </summary>
    public void ApplyKeyConfigs(IReadOnlyList<string?>? stored)
    {
        if (inputActions is null) return;
        var names = KeyConfig.Resolve(stored);
        for (int slot = 0; slot < KeyConfig.SlotCount; slot++)
        {
            var a = inputActions.FindAction(KeyConfig.SlotActions[slot]);
            if (a is null) continue;
            int b = a.KeyboardBindingIndex();
            if (b >= 0) a.ApplyBindingOverride(b, "<Keyboard>/" + KeyNames.GetName(KeyNames.Parse(names[slot])));
        }
    }

    /// <summary>The per-frame poll (after the screens, the scenario engine and the script runner).</summary>
    public void MyUpdate()
    {
        if (Util.IsGooglePlayGamesPC() && inputActions is not null)
        {
            // The maps by name are shared: a context that did not write them last writes every value once.
            // The actions' notifications come from the same input as the polls below.
            inputActions.asset.Update();
            bool all = !ReferenceEquals(s_mapsWriter, this);
            s_mapsWriter = this;
            for (int i = 0; i < ButtonCount; i++)
            {
                var a = _byIndex[i];
                bool t = a?.WasPressedThisFrame() ?? false;
                // The mouse's submit is a click on nothing: a press that a node under the pointer took (a button, a
                // list's row) was that node's, and is not read again, a frame later, by a screen the node's action
                // uncovered or changed (a button that gives way to another in its place).
                if (i == kButtonMouseLeftClick && t && (_input?.PressTaken(MouseButton.Left) ?? false)) t = false;
                bool p = a?.IsPressed() ?? false;
                bool r = a?.WasReleasedThisFrame() ?? false;
                // The maps by name follow the arrays; they are written only when a value changes.
                if (all || _trigger[i] != t) { _trigger[i] = t; buttonTrigger[InputKeys[i]] = t; }
                if (all || _press[i] != p) { _press[i] = p; buttonPress[InputKeys[i]] = p; }
                if (all || _release[i] != r) { _release[i] = r; buttonRelease[InputKeys[i]] = r; }
            }
            var move = inputActions.m_Player_Move.ReadVector2();
            newLeftX = move.X;
            newLeftY = move.Y;
            Count(0, _press[kButtonDown] || newLeftY < -0.75f);
            Count(1, _press[kButtonRight] || newLeftX > 0.75f);
            Count(2, _press[kButtonUp] || newLeftY > 0.75f);
            Count(3, _press[kButtonLeft] || newLeftX < -0.75f);
            bool touchBegan = AnyTouchBegan();
            if (useContorollerChangeEnable && !_modePinned) ModeSwitch(touchBegan);
        }
        TouchUpdate();
    }

    private void Count(int dir, bool held)
    {
        if (!held)
        {
            pressingDir[dir] = 0;
            return;
        }
        int v = pressingDir[dir] + 1;
        if (v > 100000) v -= 6000;
        pressingDir[dir] = v;
    }

    private void ModeSwitch(bool touchBegan)
    {
        if ((_trigger[12] || Math.Abs(newLeftY) > 0.75f || Math.Abs(newLeftX) > 0.75f) && mode == ContorollMode.Keyboard)
        {
            mode = ContorollMode.GamePad;
            SetCursor(false);
            SetUiEvents(useInputFeild);
            useContorollerChange = true;
            DevLog.Write("keyboard -> game pad !!!!!!!!!!!!!!!!!!");
        }
        if ((_trigger[13] || _trigger[14] || touchBegan || IsMouseWheelUPDown() || IsMouseWheelDownDown())
            && mode == ContorollMode.GamePad)
        {
            mode = ContorollMode.Keyboard;
            SetCursor(true);
            SetUiEvents(true);
            useContorollerChange = true;
            DevLog.Write("game pad -> keyboard !!!!!!!!!!!!!!!!!!");
        }
    }

    private void SetCursor(bool visible)
    {
        CursorVisible = visible;
        CursorVisibilityChanged?.Invoke(visible);
    }

    private void SetUiEvents(bool on)
    {
        UiEventsEnabled = on;
        UiEventsChanged?.Invoke(on);
    }

    // ---- queries ----

    private static bool Desktop => Util.IsGooglePlayGamesPC();

    public bool IsButtonPressed(int key) => Desktop && (uint)key < ButtonCount && _trigger[key];
    public bool IsButtonDown(int key) => Desktop && (uint)key < ButtonCount && _press[key];
    public bool IsButtonUp(int key) => Desktop && (uint)key < ButtonCount && _release[key];
    /// <summary>The left button went down (in the poll the readers see) on nothing of the scene that takes a press.</summary>
    public bool IsMouseEnterPressed() => IsButtonPressed(kButtonMouseLeftClick);

    private float WheelY => Desktop && inputActions is not null ? inputActions.m_Player_MouseScroll.ReadVector2().Y : 0f;
    public bool IsMouseWheelUPDown() => WheelY > 0.75f;
    public bool IsMouseWheelDownDown() => WheelY < -0.75f;

    public Vector2 GetLeftStick() => Desktop ? new Vector2(newLeftX, newLeftY) : Vector2.Zero;

    /// <summary>
    /// Hold repeat: the direction is held, for h frames with h ≥ firstBeat and (h − firstBeat) a multiple of contBeat.
    /// A direction that is not held never fires, whatever the beats (a first beat of 0 would otherwise fire for
    /// every released direction and step a menu against the one being held).
    /// </summary>
    public bool IsDirPressing(int dir, int firstBeat, int contBeat)
    {
        if ((uint)dir >= 4u) return false;
        int h = pressingDir[dir];
        if (h < 1 || h < firstBeat) return false;
        return contBeat >= 1 ? (h - firstBeat) % contBeat == 0 : h == firstBeat;
    }

    public void UseContorollerChangeEnable() => useContorollerChange = true;
    public bool GetUseContorollerChange() => useContorollerChange;
    public void ResetUseContorollerChange() => useContorollerChange = false;
    public bool GetUsedController() => mode == ContorollMode.Keyboard;
    public void SetUseContorollerChangeEnable(bool enable) => useContorollerChangeEnable = enable;

    /// <summary>Sets the switch gate one frame after the summed frame time reaches <paramref name="wait"/>.</summary>
    public void WaitUseContorollerChangeEnable(bool enable, float wait) => TaskHost.Current.Start(WaitGate(enable, wait));

    private IEnumerator WaitGate(bool enable, float wait)
    {
        float t = 0f;
        do
        {
            t += FrameClock.DeltaTime;
            yield return null;
        } while (t < wait);
        useContorollerChangeEnable = enable;
    }

    public Dictionary<string, InputAction>? GetPlayerActionsDic() => Desktop ? playerActionsDic : null;

    public void SetUseInputFeild(bool use)
    {
        useInputFeild = use;
        if (use) SetUiEvents(true);
    }
}
