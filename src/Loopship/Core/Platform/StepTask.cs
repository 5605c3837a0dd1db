using System.Collections;

namespace Loopship.Core;

/// <summary>Yielded by a stepped task: resume once this many seconds of frame time have passed.</summary>
public sealed class WaitSeconds
{
    public readonly float Seconds;

    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yielded by a stepped task: resume on the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;

    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>
/// One running stepped task. A stepped task is an <see cref="IEnumerator"/> whose every <c>yield return</c>
/// is a wait point: <c>null</c> waits for the next frame, a <see cref="WaitSeconds"/> for that much frame time,
/// a <see cref="WaitUntil"/> for its condition, and another <see cref="IEnumerator"/> (or a <see cref="StepTask"/>)
/// runs that task to its end first, its first step at once.
/// </summary>
public sealed class StepTask
{
    // The routines being run, innermost last: the first two held here (most tasks run one routine, or one within
    // another), any deeper ones on a stack made only then.
    private IEnumerator? _outer, _inner;
    private Stack<IEnumerator>? _deeper;
    private int _depth;
    private object? _wait;
    private float _waited;
    internal long StartFrame;

    internal StepTask(IEnumerator routine) => Push(routine);

    /// <summary>In its host's list of running tasks (until the host drops it, done).</summary>
    internal bool Listed;

    // Inside its own steps (a task ended from within them is not set up again until they return).
    private bool _advancing;

    /// <summary>A task that can run another routine as a new one would: done, out of its host's list, not stepping.</summary>
    internal bool CanRenew => IsDone && !Listed && !_advancing;

    /// <summary>Makes this finished task (<see cref="CanRenew"/>) what a new one for <paramref name="routine"/> is.</summary>
    internal void Renew(IEnumerator routine)
    {
        _outer = _inner = null;
        _deeper?.Clear();
        _depth = 0;
        _wait = null;
        _waited = 0f;
        IsDone = false;
        Push(routine);
    }

    private void Push(IEnumerator routine)
    {
        if (_depth == 0) _outer = routine;
        else if (_depth == 1) _inner = routine;
        else (_deeper ??= new Stack<IEnumerator>()).Push(routine);
        _depth++;
    }

    private IEnumerator Top => _depth == 1 ? _outer! : _depth == 2 ? _inner! : _deeper!.Peek();

    private void Pop()
    {
        if (_depth == 0) return; // stopped from within its own step
        _depth--;
        if (_depth >= 2) _deeper!.Pop();
        else if (_depth == 1) _inner = null;
        else _outer = null;
    }

    /// <summary>True once the task has run to its end (or was stopped).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the task; it is never advanced again.</summary>
    public void Stop()
    {
        IsDone = true;
        _outer = _inner = null;
        _deeper?.Clear();
        _depth = 0;
        _wait = null;
    }

    /// <summary>Runs steps until the task reaches a wait point that is not yet satisfied, or ends.</summary>
    internal void Advance(bool fromHost)
    {
        if (IsDone) return;
        switch (_wait)
        {
            case WaitSeconds ws:
                if (fromHost) _waited += FrameClock.DeltaTime;
                if (_waited < ws.Seconds) return;
                break;
            case WaitUntil wu:
                if (!wu.Condition()) return;
                break;
            case StepTask other:
                if (!other.IsDone) return;
                break;
        }
        _wait = null;
        _advancing = true;
        RunSteps();
        _advancing = false;
    }

    private void RunSteps()
    {
        while (_depth > 0)
        {
            var top = Top;
            if (!top.MoveNext())
            {
                Pop();
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    Push(nested);
                    continue; // its first step at once
                case StepTask other:
                    if (other.IsDone) continue;
                    _wait = other;
                    return;
                case WaitSeconds ws:
                    _waited = 0f;
                    if (ws.Seconds <= 0f) continue;
                    _wait = ws;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    _wait = wu;
                    return;
                default:
                    return; // null (or any other value): the next frame
            }
        }
        IsDone = true;
    }
}
