/*
 * Input events wait in a queue until Poll turns them into the state that the properties and
 * queries report until the next Poll. A slot changes at most once per poll: an event that would
 * change it again goes back into the queue, so a quick press and release show in two successive
 * frames. Held state and pointer position carry over between polls, while edges, wheel and typed
 * characters start afresh.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The press queue's poll worked out the long way: every key's and button's edges cleared each frame, "some key held"
/// and "some key went up" asked of every key in turn. The input state keeps count of what changed instead; what it
/// answers after each poll must be what this gives.
/// </summary>
public sealed class LongHandInput : IInput
{
    private const int Keys = KeyNames.KeyCount;
    private const int Buttons = 3;

    private readonly Queue<InputEvent> _queue = new(64);
    /// <summary>
    /// Keys and buttons share one index: button b sits at Keys + b, after the keys, and slot 0 is
    /// never set or reported.
    /// </summary>
    private readonly bool[] _held = new bool[Keys + Buttons];
    private readonly bool[] _down = new bool[Keys + Buttons];
    private readonly bool[] _up = new bool[Keys + Buttons];
    private readonly bool[] _changed = new bool[Keys + Buttons];
    private readonly bool[] _blocked = new bool[Keys + Buttons];
    private char[] _chars = new char[32];
    private int _charCount;

    public Vector2 Pointer { get; private set; } = new(-1f, -1f);
    public Vector2 Wheel { get; private set; }
    public bool AnyKeyWentDown { get; private set; }
    /// <summary>
    /// A view into the reused buffer, so it must be read before the next Poll overwrites it.
    /// </summary>
    public ReadOnlySpan<char> TypedChars => _chars.AsSpan(0, _charCount);

    /// <summary>Events still waiting for a later frame.</summary>
    public int Pending => _queue.Count;

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    public bool WentDown(Key key) => Get(_down, (int)key);
    public bool IsHeld(Key key) => Get(_held, (int)key);
    public bool WentUp(Key key) => Get(_up, (int)key);
    public bool WentDown(MouseButton b) => Get(_down, Keys + (int)b);
    public bool IsHeld(MouseButton b) => Get(_held, Keys + (int)b);
    public bool WentUp(MouseButton b) => Get(_up, Keys + (int)b);

    /// <summary>
    /// A negative index turns into a huge unsigned number, so one comparison rejects both ends and
    /// an unknown code answers false instead of throwing.
    /// </summary>
    private static bool Get(bool[] a, int i) => (uint)i < (uint)a.Length && i != 0 && a[i];

    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < KeyNames.KeyCount; i++) if (IsHeld((Key)i)) return true;
            return false;
        }
    }

    public bool AnyKeyWentUp
    {
        get
        {
            for (int i = 1; i < KeyNames.KeyCount; i++) if (WentUp((Key)i)) return true;
            return false;
        }
    }

    public void Poll()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_changed);
        Array.Clear(_blocked);
        Wheel = Vector2.Zero;
        _charCount = 0;
        AnyKeyWentDown = false;
        bool mouseBlocked = false, mouseChanged = false;

        // Counted before the loop, because deferred events join the same queue and must wait for
        // the next poll.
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
                        // The button code is checked by itself too, since code -1 would otherwise
                        // land on the last key's slot.
                        if (slot <= 0 || slot >= _held.Length || (mouse && (uint)e.Code >= Buttons)) break; // unknown: dropped
                        // Must come before the repeat test, as the held state lags behind deferred
                        // events. With down, up, down in one batch, the up is deferred; the second
                        // down would then look like a repeat and be lost, leaving the key up.
                        if (_blocked[slot] || (mouse && mouseBlocked)) { Defer(e, slot, mouse, ref mouseBlocked); break; }
                        bool isDown = e.Kind is InputEventKind.KeyDown or InputEventKind.MouseDown;
                        if (isDown == _held[slot]) break; // repeat or stray release: no change
                        if (_changed[slot]) { Defer(e, slot, mouse, ref mouseBlocked); break; }
                        _changed[slot] = true;
                        _held[slot] = isDown;
                        if (isDown)
                        {
                            _down[slot] = true;
                            if (!mouse) AnyKeyWentDown = true;
                        }
                        else _up[slot] = true;
                        if (mouse) mouseChanged = true;
                        break;
                    }
                case InputEventKind.PointerMove:
                    // A move after a button change waits, and holds back later button events, so
                    // the pointer stays where the click happened. Press, move, release gives the
                    // press at the old position, then the move and release one poll later.
                    if (mouseBlocked || mouseChanged) { _queue.Enqueue(e); mouseBlocked = true; }
                    else Pointer = e.Value;
                    break;
                case InputEventKind.Wheel:
                    Wheel += e.Value;
                    break;
                case InputEventKind.Char:
                    // Characters are never deferred, so the buffer doubles instead: the 33rd in
                    // one poll grows it to 64.
                    if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
                    _chars[_charCount++] = (char)e.Code;
                    break;
            }
        }
    }

    private void Defer(InputEvent e, int slot, bool mouse, ref bool mouseBlocked)
    {
        _queue.Enqueue(e); // behind the events already waiting, in their order
        _blocked[slot] = true;
        if (mouse) mouseBlocked = true;
    }

    /// <summary>Releases everything (focus lost): held keys go up in the next poll.</summary>
    public void ReleaseAll()
    {
        // Only queues the releases; the held state stays as it is until Poll. If a release was
        // already waiting, the extra one is dropped there as stray.
        for (int i = 1; i < _held.Length; i++)
        {
            if (!_held[i]) continue;
            _queue.Enqueue(i < Keys ? InputEvent.KeyUp((Key)i) : InputEvent.MouseUp((MouseButton)(i - Keys)));
        }
    }
}
