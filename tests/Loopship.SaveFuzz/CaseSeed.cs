namespace Loopship.SaveFuzz;

/// <summary>
/// The seed of one case's random source: a fixed mix of the run's seed, the case's index and the kind's salt, the
/// same in every process and on every machine (the runtime's <see cref="HashCode"/> is salted per process, so a case
/// seeded by it could not be made again). <see cref="Random(int)"/> with a seed gives the same draws everywhere.
/// </summary>
public static class CaseSeed
{
    public static int Of(int seed, int index, int salt)
    {
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)index * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)salt * 0x165667B19E3779F9UL;
        // SplitMix64's finaliser.
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }
}
