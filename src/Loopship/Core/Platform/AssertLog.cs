using System.Diagnostics;

namespace Loopship.Core.Platform;

/// <summary>
/// In a debug build of the game a failed internal check is reported on standard error and in the development log,
/// and play goes on: the default listener would end the process at once and lose the game in progress. Tests keep
/// the default, so a failed check still stops them loudly.
/// </summary>
public sealed class AssertLog : TraceListener
{
    /// <summary>Replaces the trace listeners by this one (the game hosts call it first thing).</summary>
    public static void Install()
    {
        Trace.Listeners.Clear();
        Trace.Listeners.Add(new AssertLog());
    }

    /// <summary>Where the report goes besides the development log; standard error unless replaced.</summary>
    public Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    public override void Write(string? message) { }

    public override void WriteLine(string? message) { }

    public override void Fail(string? message, string? detailMessage)
    {
        string line = "Loopship: internal check failed: " + message + (string.IsNullOrEmpty(detailMessage) ? "" : " " + detailMessage);
        Sink(line);
        DevLog.Write(line);
    }
}
