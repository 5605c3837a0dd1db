using BenchmarkDotNet.Attributes;

namespace Loopship.Bench;

/// <summary>
/// Frames of the idle title state on the headless platform: the real application, started and run until its start-up
/// script has placed the title, then 10,000 more frames per operation. Time and allocated bytes are reported per frame.
/// </summary>
[MemoryDiagnoser]
public class IdleFramesBench
{
    public const int Frames = 10_000;

    private BenchHost _bench = null!;

    [GlobalSetup]
    public void Setup() => _bench = BenchHost.StartAtTitle();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleTitleFrames() => _bench.Host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();
}
