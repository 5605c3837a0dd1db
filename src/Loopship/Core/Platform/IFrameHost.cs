using Loopship.Core;

namespace Loopship.Core.Platform;

/// <summary>
/// The game side of the frame loop: the host calls <see cref="Start"/> once, <see cref="Update"/> once per frame with
/// that frame's duration, and <see cref="OnDestroy"/> once at the end. All three run on the one frame thread.
/// </summary>
public interface IFrameHandler
{
    void Start();
    void Update(float frameTime);
    void OnDestroy();
}

/// <summary>
/// What the host offers the game about its frame loop. One frame of a host is, in this order: input poll and pointer
/// events, <see cref="IFrameHandler.Update"/>, one step of every stepped task (<see cref="Tasks"/>), the scene walk
/// and its drawing, the audio update.
/// </summary>
public interface IFrameHost
{
    /// <summary>Duration of the current frame in seconds (exactly 1/60 on a fixed clock).</summary>
    float DeltaTime { get; }

    /// <summary>Frames the host has begun so far: 1 during the first frame.</summary>
    long FrameCount { get; }

    /// <summary>The requested frame rate; the Raylib host passes it to its frame limiter.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>The engine log switch (the development log): when off, <see cref="Log"/> writes nothing.</summary>
    bool LogEnabled { get; set; }

    void Log(string message);

    /// <summary>Stepped tasks, advanced once per frame after the frame's update.</summary>
    TaskHost Tasks { get; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    void Quit();
}
