using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Bench;

/// <summary>
/// The input poll of a steady frame alone, as both hosts run it: the press queue polled, then the input context's
/// per-frame read of its buttons through the action set (went down, held, went up of each, "any key" among them),
/// 1,000 frames per operation, with no key held and with one key held. The input state clears only what changed and
/// counts its held keys; beside it the same frames over the long-hand poll, which clears every slot and asks every key.
/// </summary>
[MemoryDiagnoser]
public class InputPollBench
{
    public const int Frames = 1_000;

    [Params(false, true)]
    public bool KeyHeld;

    private InputState _input = null!;
    private LongHandInput _longHand = null!;
    private ControllerContext _quickContext = null!, _longContext = null!;
    private bool _mobile;

    [GlobalSetup]
    public void Setup()
    {
        _mobile = Setting.isPlatformMobile;
        Setting.isPlatformMobile = false;
        _input = new InputState();
        _longHand = new LongHandInput();
        _quickContext = Context(_input);
        _longContext = Context(_longHand);
        if (!KeyHeld) return;
        _input.Enqueue(InputEvent.KeyDown(Key.RightArrow));
        _longHand.Enqueue(InputEvent.KeyDown(Key.RightArrow));
    }

    private static ControllerContext Context(IInput input)
    {
        var c = new ControllerContext { Input = input };
        c.Initialize();
        c.ModeInitialize(0);
        return c;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void InputStatePoll()
    {
        for (int i = 0; i < Frames; i++)
        {
            _input.Poll();
            _quickContext.MyUpdate();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LongHandPoll()
    {
        for (int i = 0; i < Frames; i++)
        {
            _longHand.Poll();
            _longContext.MyUpdate();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Setting.isPlatformMobile = _mobile;
}
