using System.Numerics;

namespace Loopship.Core;

/// <summary>One active touch: the platform's id, its phase this frame and its screen position (pixels, y up).</summary>
public readonly record struct TouchPoint(int Id, TouchPhase Phase, Vector2 Position);
