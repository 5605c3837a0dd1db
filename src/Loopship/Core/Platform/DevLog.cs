namespace Loopship.Core;

/// <summary>
/// The development log. It is switched off at start-up, as the engine's own log is; tools and tests switch it on or
/// install a sink. Writing to a switched-off log costs nothing beyond the call.
/// </summary>
public static class DevLog
{
    private static readonly HashSet<string> _once = new(StringComparer.Ordinal);

    /// <summary>When false (the default after start-up) nothing is written.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Where lines go when enabled; standard error unless replaced.</summary>
    public static Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    public static void Write(string line)
    {
        if (Enabled) Sink(line);
    }

    /// <summary>Writes the line only the first time this key is seen in the run (for example a missing asset).</summary>
    public static void WriteOnce(string key, string line)
    {
        if (!_once.Add(key)) return;
        if (Enabled) Sink(line);
    }

    /// <summary>Forgets which once-only keys were seen (tests).</summary>
    public static void ResetOnce() => _once.Clear();
}
