using System.Collections;

namespace Loopship.Core.Platform;

/// <summary>Yield this from a stepped task to wait a number of seconds of frame time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>One running stepped task, as <see cref="TaskRunner.Start"/> returns it.</summary>
public sealed class StepTask
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal float WaitLeft;

    internal StepTask() { }

    /// <summary>True once the routine (and every routine it nested) has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the task; it takes no further step.</summary>
    public void Stop()
    {
        IsDone = true;
        Frames.Clear();
    }
}

/// <summary>
/// Plays stepped tasks: an <see cref="IEnumerator"/> is one task, each <c>MoveNext</c> one step. A step yields
/// <c>null</c> (go on next frame), a <see cref="WaitSeconds"/> (go on once that much frame time has passed) or another
/// <see cref="IEnumerator"/> (run it as a nested task; this one goes on, in the same step, once the nested one ends).
/// Starting a task runs its first step at once, inside <see cref="Start"/>; after that the host calls
/// <see cref="Step"/> once per frame. Tasks started during a step take their next step in the next frame.
/// </summary>
public sealed class TaskRunner
{
    private readonly List<StepTask> _tasks = new();

    /// <summary>Tasks still running.</summary>
    public int Count => _tasks.Count;

    public StepTask Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new StepTask();
        task.Frames.Push(routine);
        Advance(task, 0f);
        if (!task.IsDone) _tasks.Add(task);
        return task;
    }

    /// <summary>One frame: every task started before this call takes one step.</summary>
    public void Step(float deltaTime)
    {
        int n = _tasks.Count;
        for (int i = 0; i < n && i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsDone) continue;
            if (task.WaitLeft > 0f)
            {
                task.WaitLeft -= deltaTime;
                if (task.WaitLeft > 0f) continue;
            }
            Advance(task, deltaTime);
        }
        _tasks.RemoveAll(static t => t.IsDone);
    }

    /// <summary>Stops every task.</summary>
    public void Clear()
    {
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }

    private static void Advance(StepTask task, float deltaTime)
    {
        while (task.Frames.Count > 0)
        {
            var top = task.Frames.Peek();
            if (!top.MoveNext())
            {
                task.Frames.Pop();
                (top as IDisposable)?.Dispose();
                continue; // the routine that nested it goes on in this same step
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    task.Frames.Push(nested);
                    continue; // the nested routine's first step runs at once
                case WaitSeconds w:
                    task.WaitLeft = w.Seconds;
                    return;
                case StepTask other:
                    task.Frames.Push(WaitFor(other));
                    continue;
                default:
                    return; // null or anything else: next frame
            }
        }
        task.IsDone = true;
    }

    private static IEnumerator WaitFor(StepTask other)
    {
        while (!other.IsDone) yield return null;
    }
}
