namespace Loopship.Core;

/// <summary>A source of uniform 32-bit values; the game's one random source draws through it.</summary>
public interface IRandomSource
{
    /// <summary>Seeds the source; the same seed gives the same sequence.</summary>
    void Seed(int seed);

    /// <summary>The next uniform 32-bit value.</summary>
    uint NextUInt32();
}

/// <summary>
/// The default random source: xoshiro128** seeded through splitmix64. Its sequence is fixed by this code
/// alone (not by the runtime), so a seed replays the same game on every machine.
/// </summary>
public sealed class XoshiroRandomSource : IRandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public XoshiroRandomSource(int seed = 0) => Seed(seed);

    public void Seed(int seed)
    {
        ulong x = unchecked((ulong)(uint)seed);
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt32()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = unchecked(x += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
