using BenchmarkDotNet.Attributes;
using Loopship.Core;

namespace Loopship.Bench.Core;

/// <summary>
/// Headless frames of the real application with one extra screen of 200 sprites (atlas cuts, moved, tinted and turned
/// every frame) and 20 three-line text areas. "Shown" keeps the texts whole; "Typing" gives every area a new text each
/// second, so the reveal runs all the time. Time and allocated bytes are reported per frame (1,000 frames an operation).
/// </summary>
[MemoryDiagnoser]
public class ScreenFramesBench
{
    public const int Frames = 1_000;

    private BenchHost _bench = null!;
    private StressScreen _screen = null!;

    [Params(false, true)]
    public bool Typing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.StartAtTitle();
        _screen = new StressScreen { Typing = Typing };
        _bench.Game.m_scriptParser!.SetScreen(_screen, 1000, false);
        _bench.Host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesWith200SpritesAnd20TextAreas() => _bench.Host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();
}
