namespace Loopship.Core.Platform;

/// <summary>
/// Whether the window system's button events reach the <see cref="MouseButtonQueue"/>, judged once a frame against
/// the per-frame reading of the buttons: both are fed by the same event poll, so a press the per-frame reading saw
/// came through the queue too. A queue that has had any change is trusted for good; a queue still empty in a frame
/// where the per-frame reading saw a press is deaf (its callbacks went somewhere else), and the host reads the
/// buttons once a frame from that frame on. The first frame is not judged: a press polled before the queue was
/// chained shows in the per-frame reading alone. Allocates nothing.
/// </summary>
public sealed class MouseQueueCheck
{
    private bool _judged;

    /// <summary>The queue has had a change: nothing more is asked.</summary>
    public bool Trusted { get; private set; }

    /// <summary>The queue was found deaf: the host reads the buttons once a frame.</summary>
    public bool Deaf { get; private set; }

    /// <summary>Whether the host still needs to ask the per-frame reading for <see cref="Frame"/>.</summary>
    public bool Watching => !Trusted && !Deaf;

    /// <summary>
    /// One frame, before the queue is drained: the changes waiting in it and whether the per-frame reading saw a
    /// button go down. True in the one frame the queue is found deaf (the host then says so, once, and reads this
    /// frame's buttons once a frame already).
    /// </summary>
    public bool Frame(int queuePending, bool perFramePressed)
    {
        if (!Watching) return false;
        if (queuePending > 0)
        {
            Trusted = true;
            return false;
        }
        bool first = !_judged;
        _judged = true;
        if (first || !perFramePressed) return false;
        Deaf = true;
        return true;
    }
}
