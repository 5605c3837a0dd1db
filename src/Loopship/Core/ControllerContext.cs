/*
 * MyUpdate copies the platform's key and mouse state into arrays indexed by button number, and the
 * queries read only those arrays, so an answer holds until the next poll. After the copy it
 * advances one hold counter per direction, which IsDirPressing turns into menu repeat. The mode
 * and the controller-change flag are separate state that the poll does not touch.
 */
using Loopship.Core.Platform;

namespace Loopship.Core;

// Start-up seam until the input context lands: the members the frame loop uses, with the default keyboard bindings
// read from the platform input at the poll (so screens see the input polled at the end of the previous frame).
public class ControllerContext : IControllerInput
{
    public enum ContorollMode { GamePad = 0, Keyboard = 1 }

    public static readonly string[] InputKeys =
    {
        "Submit", "Cancel", "Data", "Speak", "StatusView", "SettingView", "Menu", "Up", "Down", "Left", "Right",
        "BackLog", "AnyButton", "AnyKey", "MouseAnyButton", "MouseSubmit",
    };

    /// <summary>
    /// Entry i drives button i, so the order must follow InputKeys: Key.UpArrow sits at 7, the
    /// index Count(2, 7) reads.
    /// </summary>
    private static readonly Key[] Bindings =
    {
        Key.Enter, Key.Z, Key.A, Key.W, Key.Q, Key.E, Key.Escape, Key.UpArrow, Key.DownArrow, Key.LeftArrow,
        Key.RightArrow, Key.C,
    };

    private readonly bool[] _press = new bool[16];
    private readonly bool[] _trigger = new bool[16];
    private readonly bool[] _release = new bool[16];
    private readonly int[] _pressingDir = new int[4];

    public ContorollMode mode = ContorollMode.GamePad;
    public bool useContorollerChange;

    public void Initialize() { }

    /// <summary>
    /// The argument's numbering is the reverse of the enum's: 0 gives Keyboard, whose enum value is
    /// 1, so a plain cast would swap the modes.
    /// </summary>
    public void ModeInitialize(int _mode) => mode = _mode == 0 ? ContorollMode.Keyboard : ContorollMode.GamePad;

    public void MyUpdate()
    {
        var input = PlatformServices.Current?.Input;
        if (input is null || !Util.IsGooglePlayGamesPC()) return;
        for (int i = 0; i < Bindings.Length; i++)
        {
            _press[i] = input.IsHeld(Bindings[i]);
            _trigger[i] = input.WentDown(Bindings[i]);
            _release[i] = input.WentUp(Bindings[i]);
        }
        _trigger[13] = input.AnyKeyWentDown;
        _press[15] = input.IsHeld(MouseButton.Left);
        _trigger[15] = input.WentDown(MouseButton.Left);
        _release[15] = input.WentUp(MouseButton.Left);
        // Reads _trigger[15], so the left button must be stored first.
        _trigger[14] = _trigger[15] || input.WentDown(MouseButton.Right) || input.WentDown(MouseButton.Middle);
        // hold counters: 0 down, 1 right, 2 up, 3 left
        Count(0, 8); Count(1, 10); Count(2, 7); Count(3, 9);
    }

    private void Count(int dir, int button) => _pressingDir[dir] = _press[button] ? _pressingDir[dir] + 1 : 0;

    /// <summary>
    /// True only for the poll in which the button went down; IsButtonDown is the held state. The
    /// uint cast turns a negative key into a large number, so one comparison rejects both ends.
    /// </summary>
    public bool IsButtonPressed(int key) => (uint)key < 16u && _trigger[key];
    public bool IsButtonDown(int key) => (uint)key < 16u && _press[key];
    public bool IsButtonUp(int key) => (uint)key < 16u && _release[key];
    public bool IsMouseEnterPressed() => IsButtonPressed(15);

    public bool IsDirPressing(int dir, int firstBeat, int contBeat)
    {
        if ((uint)dir >= 4u) return false;
        int n = _pressingDir[dir];
        // The zero test matters when firstBeat is 0: a released direction would otherwise pass, as
        // 0 % contBeat is 0.
        if (n < firstBeat || n == 0) return false;
        // With firstBeat 20 and contBeat 5 this fires at counts 20, 25 and 30; with contBeat 0
        // only at 20.
        return contBeat < 1 ? n == firstBeat : (n - firstBeat) % contBeat == 0;
    }

    public bool GetUseContorollerChange() => useContorollerChange;
    public void ResetUseContorollerChange() => useContorollerChange = false;
    public void UseContorollerChangeEnable() => useContorollerChange = true;
    public bool GetUsedController() => mode == ContorollMode.Keyboard;
}
