using Loopship.Core;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The developer log held on and caught into <see cref="Lines"/> for the length of a using block (with
/// <c>resetOnce</c> the once-only lines forgotten first, so they show again). The log stays on across a session's
/// start-up, which switches the engine log off, so a check on the lines sees the whole run; the sink it replaced
/// comes back on dispose. Lines may arrive from the save worker's thread, so the list is written under a lock.
/// </summary>
internal sealed class DevLogCapture : IDisposable
{
    private readonly Action<string> _sink = DevLog.Sink;
    private readonly IDisposable _hold;

    public List<string> Lines { get; } = new();

    public DevLogCapture(bool resetOnce = false)
    {
        if (resetOnce) DevLog.ResetOnce();
        _hold = DevLog.HoldOn();
        DevLog.Sink = line => { lock (Lines) Lines.Add(line); };
    }

    /// <summary>
    /// Puts the sink back and lets go of the log; fails when not one line arrived in the whole block, since a check on
    /// a log that saw nothing (a log switched off under it, a sink replaced) could never fail.
    /// </summary>
    public void Dispose()
    {
        DevLog.Sink = _sink;
        _hold.Dispose();
        int n;
        lock (Lines) n = Lines.Count;
        if (n == 0) throw new Xunit.Sdk.XunitException("the developer log caught no line at all: the checks on it saw nothing");
    }
}
