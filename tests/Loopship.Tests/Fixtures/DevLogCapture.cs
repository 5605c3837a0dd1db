using Loopship.Core;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The developer log switched on and caught into <see cref="Lines"/> for the length of a using block (with
/// <c>resetOnce</c> the once-only lines forgotten first, so they show again); the switch and the sink it replaced come
/// back on dispose. Lines may arrive from the save worker's thread, so the list is written under a lock.
/// </summary>
internal sealed class DevLogCapture : IDisposable
{
    private readonly bool _enabled = DevLog.Enabled;
    private readonly Action<string> _sink = DevLog.Sink;

    public List<string> Lines { get; } = new();

    public DevLogCapture(bool resetOnce = false)
    {
        if (resetOnce) DevLog.ResetOnce();
        DevLog.Enabled = true;
        DevLog.Sink = line => { lock (Lines) Lines.Add(line); };
    }

    public void Dispose() => (DevLog.Enabled, DevLog.Sink) = (_enabled, _sink);
}
