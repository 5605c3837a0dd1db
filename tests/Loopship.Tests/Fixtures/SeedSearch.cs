namespace Loopship.Tests.Fixtures;

/// <summary>
/// Finds the seed a seeded test needs. A whole-game run's draws depend on every scenario that opens before the part a
/// test watches, so a seed picked by hand for an outcome stops showing it once more content draws from the source.
/// A test names where to start (its old seed, tried first) and how many seeds it may try; the search plays each in
/// turn and returns the first whose run shows what the test needs, or fails naming what no seed of the range showed.
/// </summary>
public static class SeedSearch
{
    /// <summary>How many seeds a search tries when the test does not say.</summary>
    public const int DefaultRange = 40;

    /// <summary>
    /// Plays seeds <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 with
    /// <paramref name="play"/> until one's result satisfies <paramref name="shows"/>; that seed and its result.
    /// </summary>
    public static (int Seed, T Result) Find<T>(int first, Func<int, T> play, Func<T, bool> shows, string what,
        int count = DefaultRange)
    {
        var tried = new List<string>();
        for (int seed = first; seed < first + count; seed++)
        {
            var result = play(seed);
            if (shows(result)) return (seed, result);
            if (tried.Count < 8) tried.Add($"{seed}: {result}");
        }
        throw new Xunit.Sdk.XunitException(
            $"no seed of {first} to {first + count - 1} shows {what} (first tries: {string.Join("; ", tried)})");
    }

    /// <summary>The first seed from <paramref name="first"/> on whose run satisfies <paramref name="shows"/>.</summary>
    public static int Find(int first, Func<int, bool> shows, string what, int count = DefaultRange)
        => Find(first, seed => shows(seed), static ok => ok, what, count).Seed;
}
