namespace Loopship.Core;

/// <summary>
/// The frame host's own frame duration. The application sets <see cref="DeltaTime"/> at the start of every
/// frame, before any update; waits that measure time (script waits, task waits) add it up.
/// </summary>
/// <remarks>This is a duration, unlike the application's wrapped phase clock handed to screens and steps.</remarks>
public static class FrameClock
{
    /// <summary>Seconds the current frame advances the game.</summary>
    public static float DeltaTime { get; set; } = 1f / 60f;
}
