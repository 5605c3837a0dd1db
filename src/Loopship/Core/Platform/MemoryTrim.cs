namespace Loopship.Core.Platform;

/// <summary>
/// A loop leaves behind what its scenes and screens made, and the collector keeps the room it grew for them (its
/// young-generation budget), so a long session's resident memory climbs loop by loop while the live heap stays flat.
/// Once a loop is over and the engine starts again, the host gives that room back with one blocking, compacting
/// collection between two frames, in the frame that already builds the next loop's set-up. Hosts that play for a
/// player switch it on; tests and tools that run loops back to back leave it off and do not pay for it.
/// </summary>
public static class MemoryTrim
{
    private static bool _due;
    private static long _runs;

    /// <summary>How many collections ran so far (frame statistics note the frames they ran in).</summary>
    public static long Runs => Interlocked.Read(ref _runs);

    /// <summary>Whether a finished loop asks for the collection (off unless the host switches it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The game: a loop is over, or a game was set up or loaded, and the engine starts again.</summary>
    public static void EngineRestarted()
    {
        if (Enabled) _due = true;
    }

    /// <summary>The host, between frames: runs the collection once if one is due. True when it ran.</summary>
    public static bool RunIfDue()
    {
        if (!_due) return false;
        _due = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Interlocked.Increment(ref _runs);
        return true;
    }
}
