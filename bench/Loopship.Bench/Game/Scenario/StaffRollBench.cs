using BenchmarkDotNet.Attributes;
using Loopship.Content.Story;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Bench.Game.Scenario;

/// <summary>
/// The normal ending's staff roll played headless from its demo stage through the real application: the roll is
/// queued outside the measure (the lounge's opening and the queuing of every step), then its first farewells play,
/// 2,400 frames per operation (the logo, Iko's and Pyrel's farewells with their pages). Time and allocated bytes are
/// reported per frame; the frame hook, the timer and the mark waits allocate nothing, so the bytes are those of the
/// frames that load a picture or lay out a page.
/// </summary>
[MemoryDiagnoser]
public class StaffRollBench
{
    public const int Frames = 2400;

    private BenchHost _bench = null!;
    private SceneDemo _demo = null!;

    [IterationSetup]
    public void QueueTheRoll()
    {
        _bench?.Stop();
        _bench = BenchHost.StartAtTitle();
        _demo = SceneDemo.Create(nameof(MainWithoutKlastScenario) + ":roll", null, null, out _)!;
        var roll = (MainWithoutKlastScenario)Data.Scenario[138];
        for (int f = 0; f < 3000 && !roll.isRun; f++)
        {
            _demo.Frame(_bench.Game);
            _bench.Host.RunFrame();
        }
        if (!roll.isRun) throw new InvalidOperationException("the staff roll was not queued");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StaffRollFrames()
    {
        var host = _bench.Host;
        for (int f = 0; f < Frames; f++)
        {
            _demo.Frame(_bench.Game);
            host.RunFrame();
        }
    }

    [IterationCleanup]
    public void CheckPlayed()
    {
        var roll = (MainWithoutKlastScenario)Data.Scenario[138];
        if (roll.time < 39f) throw new InvalidOperationException("the staff roll did not run: " + roll.time);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench?.Stop();
}
