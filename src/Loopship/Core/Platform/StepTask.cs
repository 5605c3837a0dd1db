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
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private float _waited;
    internal long StartFrame;

    internal StepTask(IEnumerator routine) => _stack.Push(routine);

    /// <summary>True once the task has run to its end (or was stopped).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the task; it is never advanced again.</summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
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
        RunSteps();
    }

    private void RunSteps()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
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
