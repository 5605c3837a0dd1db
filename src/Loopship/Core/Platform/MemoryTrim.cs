namespace Loopship.Core.Platform;

/// <summary>
/// A loop leaves behind what its scenes and screens made, and the collector keeps the room it grew for them (its
/// young-generation budget), so a long session's resident memory climbs loop by loop while the live heap stays flat.
/// Once the engine starts again (a loop is over, a game was set up or loaded, a discussion closed), the host gives
/// that room back with one blocking, compacting collection between two frames. The collection takes longer than a
/// frame, so it waits for a frame that shows black after a frame that showed black (the loop's end holds the screen
/// black before the next loop's card): the picture the player sees then stays the same black a little longer, and
/// no moving picture stalls. The start-up asks for it too once the game is set up: reading the tables leaves some
/// megabytes behind in the young generation, which would otherwise stay resident through the title (the first
/// collections come late, the young generation's budget being large). Hosts that play for a player switch it on;
/// tests and tools that run loops back to back leave it off and do not pay for it.
/// </summary>
public static class MemoryTrim
{
    private static bool _due;
    private static readonly BlackHold s_hold = new();
    private static long _runs;

    /// <summary>How many collections ran so far (frame statistics note the frames they ran in).</summary>
    public static long Runs => Interlocked.Read(ref _runs);

    /// <summary>Whether a finished loop asks for the collection (off unless the host switches it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The game is set up (its tables read, its first screens not made yet).</summary>
    public static void SetUpDone()
    {
        if (Enabled) _due = true;
    }

    /// <summary>The game: a loop is over, or a game was set up or loaded, and the engine starts again.</summary>
    public static void EngineRestarted()
    {
        if (Enabled) _due = true;
    }

    /// <summary>
    /// The host, between frames, with the frame just walked: runs the collection once if one is due and this frame and
    /// the one before it show only black. True when it ran. Costs nothing while none is due.
    /// </summary>
    public static bool RunIfDue(DrawList frame)
    {
        if (!_due)
        {
            s_hold.Reset();
            return false;
        }
        if (!s_hold.Next(frame)) return false;
        _due = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Interlocked.Increment(ref _runs);
        return true;
    }
}

/// <summary>
/// Follows the frames' pictures to tell when one black frame follows another (<see cref="DrawList.ShowsOnlyBlack"/>):
/// a frame that takes long there changes nothing the player sees.
/// </summary>
public sealed class BlackHold
{
    private bool _lastBlack;

    /// <summary>The next frame's draw list: true when it and the frame before it show only black.</summary>
    public bool Next(DrawList frame)
    {
        bool black = frame.ShowsOnlyBlack();
        bool held = black && _lastBlack;
        _lastBlack = black;
        return held;
    }

    /// <summary>Forgets the frame before (the next frame starts a new run).</summary>
    public void Reset() => _lastBlack = false;
}
