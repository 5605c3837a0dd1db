using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// The mouse buttons as the window system reports them, each press and release in its order, between two frames:
/// a host that samples the buttons once a frame sees nothing of a press released within the same frame (a quick
/// click, a touchpad tap, any click on a slow frame), while this queue keeps both and hands them to the press queue,
/// which gives the press to one frame and the release to the next. Each change keeps the pointer where it happened,
/// so a click lands where it was made even when the pointer moved on before the frame.
/// <para>The host feeds it from the window system's callbacks (<see cref="Moved"/>, <see cref="Changed"/>) and drains
/// it once a frame, on the thread that runs both. It allocates only when one frame brings more changes than it held
/// before.</para>
/// </summary>
public sealed class MouseButtonQueue
{
    private struct Change
    {
        public MouseButton Button;
        public bool Down;
        public Vector2 At;
    }

    private Change[] _changes = new Change[16];
    private int _count;
    private Vector2 _pointer = new(float.NaN, float.NaN);
    private Vector2 _lastSent = new(float.NaN, float.NaN);

    /// <summary>Changes waiting for the next <see cref="Drain"/>.</summary>
    public int Pending => _count;

    /// <summary>The pointer moved to a position in window coordinates.</summary>
    public void Moved(Vector2 windowPosition) => _pointer = windowPosition;

    /// <summary>
    /// A button went down or up (the window system's button number: 0 left, 1 right, 2 middle; others are not read by
    /// the game and are dropped).
    /// </summary>
    public void Changed(int button, bool down)
    {
        if ((uint)button > (uint)MouseButton.Middle) return;
        if (_count == _changes.Length) Array.Resize(ref _changes, _count * 2);
        _changes[_count++] = new Change { Button = (MouseButton)button, Down = down, At = _pointer };
    }

    /// <summary>
    /// Puts the waiting changes into the press queue, each after a pointer move to where it happened (in frame
    /// coordinates: window position less the offset, divided by the scale), and then the pointer's present position.
    /// </summary>
    public void Drain(InputState input, Vector2 pointerNow, float scale, Vector2 offset)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _changes[i];
            MoveTo(input, c.At, scale, offset);
            input.Enqueue(c.Down ? InputEvent.MouseDown(c.Button) : InputEvent.MouseUp(c.Button));
        }
        _count = 0;
        _pointer = pointerNow;
        MoveTo(input, pointerNow, scale, offset);
    }

    private void MoveTo(InputState input, Vector2 window, float scale, Vector2 offset)
    {
        if (float.IsNaN(window.X) || float.IsNaN(window.Y)) return;
        var p = (window - offset) / scale;
        if (p == _lastSent) return;
        input.Enqueue(InputEvent.Move(p));
        _lastSent = p;
    }
}
