using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// Input as polled at the start of the current frame. "Went down" and "went up" hold for exactly the frame of the
/// change; "held" for as long as the key is down. A press and release that both happen between two polls are not
/// lost: the key reads as went down (and held) in one frame and as went up in the next.
/// </summary>
public interface IInput
{
    bool WentDown(Key key);
    bool IsHeld(Key key);
    bool WentUp(Key key);

    bool WentDown(MouseButton button);
    bool IsHeld(MouseButton button);
    bool WentUp(MouseButton button);

    /// <summary>
    /// The button went down this frame on a node of the scene that takes presses (the pointer dispatch gave it the
    /// press): the press is that node's, not a click on nothing. False for an input that the scene's dispatch does not
    /// mark.
    /// </summary>
    bool PressTaken(MouseButton button) => false;

    /// <summary>Some key went down this frame.</summary>
    bool AnyKeyWentDown { get; }

    /// <summary>Some key is held (an input that keeps no count asks every key).</summary>
    bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < KeyNames.KeyCount; i++) if (IsHeld((Key)i)) return true;
            return false;
        }
    }

    /// <summary>Some key went up this frame (an input that keeps no count asks every key).</summary>
    bool AnyKeyWentUp
    {
        get
        {
            for (int i = 1; i < KeyNames.KeyCount; i++) if (WentUp((Key)i)) return true;
            return false;
        }
    }

    /// <summary>Pointer position in frame pixels (1280x720, y down); outside the frame when the window's bars hold it.</summary>
    Vector2 Pointer { get; }

    /// <summary>Wheel movement of this frame (y positive away from the user).</summary>
    Vector2 Wheel { get; }

    /// <summary>Characters typed this frame, in order (for a name entry field).</summary>
    ReadOnlySpan<char> TypedChars { get; }
}
