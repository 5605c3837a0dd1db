using Loopship.Core;
using System.Numerics;

namespace Loopship.Core.Platform;

public enum InputEventKind : byte { KeyDown, KeyUp, MouseDown, MouseUp, PointerMove, Wheel, Char }

/// <summary>One raw input event as a backend or an input script reports it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value)
{
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, (int)k, default);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, (int)k, default);
    public static InputEvent MouseDown(MouseButton b) => new(InputEventKind.MouseDown, (int)b, default);
    public static InputEvent MouseUp(MouseButton b) => new(InputEventKind.MouseUp, (int)b, default);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, 0, p);
    public static InputEvent Scroll(Vector2 d) => new(InputEventKind.Wheel, 0, d);
    public static InputEvent Char(char c) => new(InputEventKind.Char, c, default);
}

/// <summary>
/// The input state both hosts share. Backends <see cref="Enqueue"/> raw events as they arrive; <see cref="Poll"/>, once
/// at the start of each frame, turns queued events into this frame's state. The queue is the press queue: a key (or
/// button) changes at most once per poll, so when a key went down and up between two polls the release waits in the
/// queue for the next frame (see <see cref="Poll"/>).
/// </summary>
public sealed class InputState : IInput, ITouchSource
{
    private const int Keys = KeyNames.KeyCount;
    private const int Buttons = 3;

    private readonly Queue<InputEvent> _queue = new(64);
    private readonly bool[] _held = new bool[Keys + Buttons];
    private readonly bool[] _down = new bool[Keys + Buttons];
    private readonly bool[] _up = new bool[Keys + Buttons];
    private readonly bool[] _changed = new bool[Keys + Buttons];
    private readonly bool[] _blocked = new bool[Keys + Buttons];
    // The buttons whose press of this frame a node of the scene took (cleared by the next poll).
    private readonly bool[] _taken = new bool[Buttons];
    private bool _anyTaken;
    // The slots whose edges or marks the last poll set: the next poll clears only these.
    private readonly int[] _touched = new int[Keys + Buttons];
    private int _touchedCount;
    private int _heldKeys;
    private char[] _chars = new char[32];
    private int _charCount;
    private int _touchCount;
    private readonly TouchPoint[] _touch = new TouchPoint[1];

    public Vector2 Pointer { get; private set; } = new(-1f, -1f);
    public Vector2 Wheel { get; private set; }
    public bool AnyKeyWentDown { get; private set; }
    /// <summary>Some key is held (kept as a count of the held keys).</summary>
    public bool AnyKeyHeld => _heldKeys > 0;
    /// <summary>Some key went up this frame.</summary>
    public bool AnyKeyWentUp { get; private set; }
    public ReadOnlySpan<char> TypedChars => _chars.AsSpan(0, _charCount);

    /// <summary>
    /// The touch screen as the input context reads it: the left mouse button is finger 0 (Began on the press, Moved or
    /// Stationary while held, Ended on the release), at the pointer with y counted UP from the frame's bottom edge.
    /// </summary>
    public ReadOnlySpan<TouchPoint> Touches => _touch.AsSpan(0, _touchCount);

    /// <summary>Events still waiting for a later frame.</summary>
    public int Pending => _queue.Count;

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    public bool WentDown(Key key) => Get(_down, (int)key);
    public bool IsHeld(Key key) => Get(_held, (int)key);
    public bool WentUp(Key key) => Get(_up, (int)key);
    public bool WentDown(MouseButton b) => Get(_down, Keys + (int)b);
    public bool IsHeld(MouseButton b) => Get(_held, Keys + (int)b);
    public bool WentUp(MouseButton b) => Get(_up, Keys + (int)b);

    private static bool Get(bool[] a, int i) => (uint)i < (uint)a.Length && i != 0 && a[i];

    public bool PressTaken(MouseButton b) => (uint)b < Buttons && _taken[(int)b];

    /// <summary>
    /// Marks this frame's press of the button as taken by a node of the scene (the host's pointer dispatch found a
    /// handler for it under the pointer); nothing when the button did not go down this frame. The next poll clears it.
    /// </summary>
    public void TakePress(MouseButton b)
    {
        if (!WentDown(b)) return;
        _taken[(int)b] = true;
        _anyTaken = true;
    }

    /// <summary>
    /// Starts a new frame: clears the edges and applies the queued events. A key or button changes at most once per
    /// frame; an event that would change it a second time waits for the next frame, and so does every later event of
    /// that key. The mouse is one stream: once one of its events waits (or a button has changed this frame), later
    /// pointer moves and buttons wait behind it, so a release is seen where it happened. Keys, typed characters and the
    /// wheel do not wait for each other. The work grows with the events and the slots they changed, not with the keys.
    /// </summary>
    public void Poll()
    {
        for (int i = 0; i < _touchedCount; i++)
        {
            int t = _touched[i];
            _down[t] = _up[t] = _changed[t] = _blocked[t] = false;
        }
        _touchedCount = 0;
        if (_anyTaken)
        {
            Array.Clear(_taken);
            _anyTaken = false;
        }
        Wheel = Vector2.Zero;
        _charCount = 0;
        AnyKeyWentDown = false;
        AnyKeyWentUp = false;
        bool mouseBlocked = false, mouseChanged = false;
        var pointerBefore = Pointer;

        int n = _queue.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                case InputEventKind.MouseDown:
                case InputEventKind.MouseUp:
                    {
                        bool mouse = e.Kind is InputEventKind.MouseDown or InputEventKind.MouseUp;
                        int slot = mouse ? Keys + e.Code : e.Code;
                        if (slot <= 0 || slot >= _held.Length || (mouse && (uint)e.Code >= Buttons)) break; // unknown: dropped
                        if (_blocked[slot] || (mouse && mouseBlocked)) { Defer(e, slot, mouse, ref mouseBlocked); break; }
                        bool isDown = e.Kind is InputEventKind.KeyDown or InputEventKind.MouseDown;
                        if (isDown == _held[slot]) break; // repeat or stray release: no change
                        if (_changed[slot]) { Defer(e, slot, mouse, ref mouseBlocked); break; }
                        // Neither changed nor held back yet this poll, so not on the list yet.
                        _touched[_touchedCount++] = slot;
                        _changed[slot] = true;
                        _held[slot] = isDown;
                        if (isDown)
                        {
                            _down[slot] = true;
                            if (!mouse)
                            {
                                AnyKeyWentDown = true;
                                _heldKeys++;
                            }
                        }
                        else
                        {
                            _up[slot] = true;
                            if (!mouse)
                            {
                                AnyKeyWentUp = true;
                                _heldKeys--;
                            }
                        }
                        if (mouse) mouseChanged = true;
                        break;
                    }
                case InputEventKind.PointerMove:
                    if (mouseBlocked || mouseChanged) { _queue.Enqueue(e); mouseBlocked = true; }
                    else Pointer = e.Value;
                    break;
                case InputEventKind.Wheel:
                    Wheel += e.Value;
                    break;
                case InputEventKind.Char:
                    if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
                    _chars[_charCount++] = (char)e.Code;
                    break;
            }
        }

        // The left button is finger 0.
        int left = Keys + (int)MouseButton.Left;
        var at = new Vector2(Pointer.X, Scene.FrameHeight - Pointer.Y);
        _touchCount = 1;
        if (_down[left]) _touch[0] = new TouchPoint(0, TouchPhase.Began, at);
        else if (_up[left]) _touch[0] = new TouchPoint(0, TouchPhase.Ended, at);
        else if (_held[left]) _touch[0] = new TouchPoint(0, Pointer != pointerBefore ? TouchPhase.Moved : TouchPhase.Stationary, at);
        else _touchCount = 0;
    }

    private void Defer(InputEvent e, int slot, bool mouse, ref bool mouseBlocked)
    {
        _queue.Enqueue(e); // behind the events already waiting, in their order
        if (!_blocked[slot] && !_changed[slot]) _touched[_touchedCount++] = slot;
        _blocked[slot] = true;
        if (mouse) mouseBlocked = true;
    }

    /// <summary>Releases everything (focus lost): held keys go up in the next poll.</summary>
    public void ReleaseAll()
    {
        for (int i = 1; i < _held.Length; i++)
        {
            if (!_held[i]) continue;
            _queue.Enqueue(i < Keys ? InputEvent.KeyUp((Key)i) : InputEvent.MouseUp((MouseButton)(i - Keys)));
        }
    }
}
