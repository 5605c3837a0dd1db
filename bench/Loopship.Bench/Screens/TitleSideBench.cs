using BenchmarkDotNet.Attributes;
using Loopship.Core.Platform;

namespace Loopship.Bench.Screens;

/// <summary>
/// The title side on the headless platform: idle frames of the player set-up (reached from the title by keys), and
/// the work of the frame that creates a new slot (a full save of the new game and the options).
/// </summary>
[MemoryDiagnoser]
public class TitleSideBench
{
    public const int Frames = 5_000;

    private BenchHost _setUp = null!;
    private BenchHost _slots = null!;

    [GlobalSetup]
    public void Setup()
    {
        _setUp = BenchHost.StartAtTitle();
        Tap(_setUp, Key.Enter, 150);
        Tap(_setUp, Key.Enter, 300);
        if (_setUp.Game.m_frontBuffer[0]?.GetType().Name != "PellSetScreen") throw new InvalidOperationException("the set-up did not open");
        _slots = BenchHost.StartAtTitle();
    }

    private static void Tap(BenchHost b, Key key, int frames)
    {
        b.Host.Input.Enqueue(InputEvent.KeyDown(key));
        b.Host.Input.Enqueue(InputEvent.KeyUp(key));
        b.Host.Run(frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleSetUpFrames() => _setUp.Host.Run(Frames);

    [IterationSetup(Target = nameof(CreateNewSlot))]
    public void FreeSlot() => _slots.Game.m_gameLogManager.m_saveDataManager.DeleteSlot(0);

    [Benchmark]
    public bool CreateNewSlot() => _slots.Game.m_gameLogManager.m_saveDataManager.CreateNewSlot(0);

    [GlobalCleanup]
    public void Cleanup()
    {
        _setUp.Stop();
        _slots.Stop();
    }
}
