namespace Loopship.Core;

/// <summary>
/// The development log. It is switched off at start-up, as the engine's own log is; tools and tests switch it on or
/// install a sink. Writing to a switched-off log costs nothing beyond the call.
/// </summary>
public static class DevLog
{
    private static readonly HashSet<string> _once = new(StringComparer.Ordinal);

    private static bool _enabled;
    private static int _holds;

    /// <summary>When false (the default after start-up) nothing is written. While the log is held on
    /// (<see cref="HoldOn"/>) it reads true whatever it was set to.</summary>
    public static bool Enabled
    {
        get => _enabled || Volatile.Read(ref _holds) > 0;
        set => _enabled = value;
    }

    /// <summary>
    /// Keeps the log on until the returned handle is disposed, across anything that switches it off meanwhile (the
    /// start-up's step that silences the engine log): a tool or test that listens to a whole run holds it.
    /// </summary>
    public static IDisposable HoldOn()
    {
        Interlocked.Increment(ref _holds);
        return new Hold();
    }

    private sealed class Hold : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) Interlocked.Decrement(ref _holds);
        }
    }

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
