using Loopship.Core;

namespace Loopship.Game.Scenario;

// The scene kit's timeline: a per-frame hook for one scene object that keeps its own clock (the staff roll's timer),
// and the wait for an absolute mark on such a clock. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>A scene object that advances its own clock by the frame's time while it is armed.</summary>
    public interface IFrameTick
    {
        void Tick(float frameTime);
    }

    /// <summary>A clock whose marks a scene waits for (microseconds, in the clock's own arithmetic).</summary>
    public interface IMarkClock
    {
        bool Reached(float markMicros);
    }

    private static IFrameTick? s_frameTick;

    /// <summary>
    /// Arms the per-frame hook with <paramref name="tick"/> (one at a time; a later arm replaces it). The application
    /// calls it every frame right after the screens' pass and before the scenario engine and the script runner, with
    /// the frame host's frame time, so a mark test of the same frame already sees this frame's time.
    /// </summary>
    public static void ArmFrameHook(IFrameTick tick) => s_frameTick = tick ?? throw new ArgumentNullException(nameof(tick));

    /// <summary>Disarms the hook when <paramref name="tick"/> holds it (another scene's arm is left alone).</summary>
    public static void DisarmFrameHook(IFrameTick tick)
    {
        if (ReferenceEquals(s_frameTick, tick)) s_frameTick = null;
    }

    /// <summary>Whether <paramref name="tick"/> holds the hook.</summary>
    public static bool FrameHookArmed(IFrameTick tick) => ReferenceEquals(s_frameTick, tick);

    /// <summary>The frame's call of the hook (nothing when it is not armed); allocates nothing.</summary>
    public static void RunFrameHook(float frameTime) => s_frameTick?.Tick(frameTime);

    /// <summary>
    /// A wait for mark <paramref name="seconds"/> on <paramref name="clock"/>: it ends in the first frame the clock has
    /// reached the mark, at once when the queue arrives late; with <paramref name="endFrame"/> it ends that frame's
    /// queue work. No input shortens it.
    /// </summary>
    public SceneKit WaitMark(IMarkClock clock, double seconds, bool endFrame)
    {
        ArgumentNullException.ThrowIfNull(clock);
        float mark = Micros(seconds);
        Sp.AddScript(ScriptParser.Script.StartAtOnce, _ => clock.Reached(mark), single: endFrame);
        return this;
    }

    /// <summary>A mark in seconds (three decimals) as whole microseconds.</summary>
    public static float Micros(double seconds) => (float)Math.Round(seconds * 1_000_000d);
}
