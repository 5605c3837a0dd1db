using BenchmarkDotNet.Attributes;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Bench.Game.Loop;

/// <summary>
/// A whole loop of nine played headless through the real frames, by the Enter key every 20 frames as <c>--demo loop</c>
/// plays it: from the set-up screen to the next loop's set-up. Reported per loop; the frame count of the last loop is
/// printed so that the per-frame cost can be read off (time / frames).
/// </summary>
[MemoryDiagnoser]
public class WholeLoopBench
{
    private BenchHost _bench = null!;
    private long _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.StartAtTitle();
        if (!LoopDemo.TryStart(_bench.Game)) throw new InvalidOperationException("the loop did not start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// frames in the last loop: {LastFrames}");
        _bench.Stop();
    }

    public static long LastFrames;

    [Benchmark]
    public int OneLoop()
    {
        var gd = Data.gd;
        int loop = gd.baseData.loop;
        long start = _frame;
        for (int i = 0; i < 400_000; i++)
        {
            if (_frame % 20 == 0)
            {
                _bench.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                _bench.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            _bench.Host.RunFrame();
            _frame++;
            if (Data.gd.baseData.loop != loop && Data.gd.baseData.state == GameData.gs_MakeLoop) break;
        }
        LastFrames = _frame - start;
        return Data.gd.baseData.loop;
    }
}
