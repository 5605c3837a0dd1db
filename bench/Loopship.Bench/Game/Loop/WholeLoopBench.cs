using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Bench.Game.Loop;

/// <summary>
/// A whole loop of nine played headless through the real frames, by the Enter key every 20 frames as <c>--demo loop</c>
/// plays it: from the set-up screen to the next loop's set-up. Reported per loop. Every frame is also timed and its
/// allocation counted; the cleanup prints, over every loop played: the frames, those over a 60 Hz frame's 16.7 ms of
/// work (and how many of them built a screen, that is made a scene layer), the slowest frames, and the bytes allocated
/// per frame (the frame count of the last loop reads the per-frame cost off the table: time / frames).
/// </summary>
[MemoryDiagnoser]
public class WholeLoopBench
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private BenchHost _bench = null!;
    private long _frame;
    private long _loops, _frames, _bytes, _over, _overBuilding;
    private readonly List<(double Ms, long Frame, bool Building)> _slowest = new();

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
        if (_frames > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// whole loops: {_loops} loops, {_frames} frames, {_over} over {FrameBudgetMs:0.0} ms of work ({_overBuilding} of them building a screen, {_over - _overBuilding} not), {_bytes / (double)_frames:0.0} bytes allocated per frame"));
            _slowest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            foreach (var (ms, frame, building) in _slowest.Take(5))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"//   slow frame {frame}: {ms:0.00} ms{(building ? ", building a screen" : "")}"));
        }
        _bench.Stop();
    }

    public static long LastFrames;

    [Benchmark]
    public int OneLoop()
    {
        var gd = Data.gd;
        int loop = gd.baseData.loop;
        long start = _frame;
        var scene = _bench.Host.Scene;
        for (int i = 0; i < 400_000; i++)
        {
            if (_frame % 20 == 0)
            {
                _bench.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                _bench.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            long layers = scene.LayersMade;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            _bench.Host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Count(ms, scene.LayersMade != layers);
            _frame++;
            if (Data.gd.baseData.loop != loop && Data.gd.baseData.state == GameData.gs_MakeLoop) break;
        }
        LastFrames = _frame - start;
        _frames += LastFrames;
        _loops++;
        return Data.gd.baseData.loop;
    }

    private void Count(double ms, bool building)
    {
        if (ms > FrameBudgetMs)
        {
            _over++;
            if (building) _overBuilding++;
        }
        // The five slowest so far, kept without sorting every frame.
        if (_slowest.Count < 5) _slowest.Add((ms, _frame, building));
        else
        {
            int min = 0;
            for (int i = 1; i < _slowest.Count; i++) if (_slowest[i].Ms < _slowest[min].Ms) min = i;
            if (ms > _slowest[min].Ms) _slowest[min] = (ms, _frame, building);
        }
    }
}
