using BenchmarkDotNet.Attributes;
using Loopship.Core;

namespace Loopship.Bench.Core;

/// <summary>
/// Frames of a dialogue line waiting for the player on the headless platform: the real application with the dialogue
/// demo's line on screen (portraits, message window, name plate), the input context polled and the sound manager
/// stepped every frame. Time and allocated bytes are reported per frame.
/// </summary>
[MemoryDiagnoser]
public class DialogueFramesBench
{
    public const int Frames = 10_000;

    private BenchHost _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.Start();
        var game = _bench.Game;
        bool pending = true;
        for (int i = 0; i < 1200; i++)
        {
            if (pending) pending = !DialogueDemo.TryStart(game);
            _bench.Host.RunFrame();
        }
        if (pending || !game.m_frontBuffer.ContainsKey(50)) throw new InvalidOperationException("the dialogue line did not arrive");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WaitingLineFrames() => _bench.Host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();
}
