using Loopship.Game.Scenario;
using BenchmarkDotNet.Attributes;
using Loopship.Core;

namespace Loopship.Bench.Core;

/// <summary>
/// Frames of a dialogue line on the headless platform: the real application with a line of the dialogue demo's scene
/// on screen, said by one seat to another (the speaker's portrait, the message window, the speaker's name plate, and
/// the face and name of the person spoken to), the input context polled and the sound manager stepped every frame;
/// the line waiting for the player, and a three-line text typing in the message window. Time and allocated bytes are
/// reported per frame.
/// </summary>
[MemoryDiagnoser]
public class DialogueFramesBench
{
    public const int Frames = 10_000;

    private BenchHost _bench = null!;

    /// <summary>The line's speaker and the person it is said to: seats of the demo's scene.</summary>
    public const int Speaker = 2, SpokenTo = 1;

    /// <summary>The sprite of the message window that shows the face of the person spoken to.</summary>
    private const uint SpokenToFace = 400;

    public const string Line = "Morning. You were on watch last night, weren't you?";

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.Start();
        var game = _bench.Game;
        bool pending = true;
        for (int i = 0; i < 1200; i++)
        {
            if (pending) pending = !SayLine(game);
            _bench.Host.RunFrame();
        }
        if (pending || !game.m_frontBuffer.TryGetValue(50, out var window) || window is null)
            throw new InvalidOperationException("the dialogue line did not arrive");
        if (!window.m_spriteMap.TryGetValue(SpokenToFace, out var face) || !face.GetVisible())
            throw new InvalidOperationException("the line draws no face of the person it is said to");
    }

    // The demo's scene, once the start-up has reached the title, and one line said by a seat to another, waiting for
    // the player; true once it has been queued.
    private static bool SayLine(Application app)
    {
        var sp = app.m_scriptParser;
        if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return false;
        if (!app.m_frontBuffer.ContainsKey(0)) return false;
        DialogueDemo.SetUpScene(app);
        sp.SetNormalSerifu(Speaker, SpokenTo, 1, [Line, "2"], true, false, false, true);
        return true;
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
