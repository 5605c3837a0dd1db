using Loopship.Core;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// A random source that yields chosen values of <see cref="Util.GetRandF"/> in order (then 0.5 forever), so a test
/// can steer a weighted draw exactly. Install with <see cref="Install"/> inside the global-state collection. Given a
/// source to go on with (<see cref="Then"/>), the values after the chosen ones come from it instead (a draw that retries
/// until it finds a free seat would never end on a constant).
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private const uint Steps = 1u << 24;
    private readonly Queue<float> _values = new();

    public ScriptedRandomSource(params float[] randF)
    {
        foreach (var f in randF) _values.Enqueue(f);
    }

    public void Enqueue(params float[] randF)
    {
        foreach (var f in randF) _values.Enqueue(f);
    }

    public int Remaining => _values.Count;

    /// <summary>The source that yields every value after the chosen ones (null: 0.5 forever).</summary>
    public IRandomSource? Then { get; init; }

    public void Seed(int seed) => Then?.Seed(seed);

    public uint NextUInt32()
    {
        if (_values.Count == 0 && Then is not null) return Then.NextUInt32();
        float f = _values.Count > 0 ? _values.Dequeue() : 0.5f;
        if (f < 0f || f > 1f) throw new ArgumentOutOfRangeException(nameof(f));
        uint v = (uint)Math.Round(f * Steps);
        // Above the rejection threshold of a draw in [0, 2^24] and congruent to v modulo 2^24 + 1.
        return v + Steps + 1;
    }

    /// <summary>Installs a source and returns a scope that puts the previous one back.</summary>
    public static IDisposable Install(ScriptedRandomSource source)
    {
        var previous = Util.RandomSource;
        Util.RandomSource = source;
        return new Restore(previous);
    }

    private sealed class Restore(IRandomSource previous) : IDisposable
    {
        public void Dispose() => Util.RandomSource = previous;
    }
}
