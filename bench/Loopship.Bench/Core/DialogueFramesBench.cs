using Loopship.Game.Scenario;
using BenchmarkDotNet.Attributes;
using Loopship.Core;

namespace Loopship.Bench.Core;

/// <summary>
/// Frames of a dialogue line on the headless platform: the real application with the dialogue demo's line on screen
/// (portraits, message window, name plate), the input context polled and the sound manager stepped every frame; the
/// line waiting for the player, and a three-line text typing in the message window. Time and allocated bytes are
/// reported per frame.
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

    /// <summary>Frames in one typing benchmark call: all of them reveal the line a step further.</summary>
    public const int TypingFrames = 60;

    /// <summary>Three full lines for the message window, long enough to type through more than <see cref="TypingFrames"/>.</summary>
    public const string TypedLine =
        "The night shift logged a fault in the\ncold-sleep bay, and nobody signed for it\nbefore the morning bell rang twice.";

    private TextArea _area = null!;

    // The message window takes the line again before each typing call, so that every measured frame types.
    [IterationSetup(Target = nameof(TypingLineFrames))]
    public void RetypeLine()
    {
        var window = _bench.Game.m_frontBuffer[50]!;
        window.SetText("test", TypedLine, false, false);
        _area = window.m_textAreaMap["test"];
    }

    [Benchmark(OperationsPerInvoke = TypingFrames)]
    public void TypingLineFrames()
    {
        _bench.Host.Run(TypingFrames);
        if (_area.posOld >= TextArea.lastPos) throw new InvalidOperationException("the line finished typing inside the measured frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();
}
