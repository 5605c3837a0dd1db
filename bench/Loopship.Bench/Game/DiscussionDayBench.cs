using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Bench.Game;

/// <summary>
/// A whole computer-played discussion day of the late loop of fifteen (day 4: eleven awake, two claimed engineers, a
/// doctor), through the real frames with the Enter key every 20 frames as <c>--demo loop</c> plays: from the first
/// frame of the discussion to the vote. Each day starts from the same state, built again before it; reported per
/// day, and per frame (the day's time divided by its frames, printed at the end).
/// </summary>
/// <remarks>
/// A day's first runs go through code the runtime has not yet recompiled at its higher tier, and on a loaded machine
/// that recompilation comes late: with two warm-up days the measured days were a mix of both and swung between about
/// 20 and 150 ms of the frame thread's own processor time for the same code. Six warm-up days let the measured ones
/// run the recompiled code.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 6, iterationCount: 8)]
public class DiscussionDayBench
{
    private BenchHost _bench = null!;
    private long _frame;

    /// <summary>Frames of the last day played.</summary>
    public static long LastFrames;

    [IterationSetup]
    public void Setup()
    {
        _bench?.Stop();
        _bench = BenchHost.StartAtTitle();
        var game = _bench.Game;
        var sdm = game.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("no slot");
        game.m_scriptParser!.RemoveAllScreen();
        game.m_resourceManager.LoadGameSceneData();
        NotebookDemo.Prepare(sdm.m_gameData, untilNight: false);
        ScenarioEngine.MyStart();
        _frame = 0;
        if (!Run(() => Data.gd.baseData.state == GameData.gs_Discussion, 20_000))
            throw new InvalidOperationException("the discussion did not start");
    }

    [IterationCleanup]
    public void Cleanup() => Console.WriteLine($"// frames in the day: {LastFrames}");

    [GlobalCleanup]
    public void Stop() => _bench?.Stop();

    private bool Run(Func<bool> until, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (until()) return true;
            if (_frame % 20 == 0)
            {
                _bench.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                _bench.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            _bench.Host.RunFrame();
            _frame++;
        }
        return until();
    }

    [Benchmark]
    public long DiscussionDay()
    {
        long start = _frame;
        if (!Run(() => Data.gd.baseData.state != GameData.gs_Discussion, 200_000))
            throw new InvalidOperationException("the discussion did not end");
        LastFrames = _frame - start;
        return LastFrames;
    }
}
