using System.Collections;

namespace Loopship.Core;

/// <summary>
/// Advances every running stepped task once per frame. The frame host calls <see cref="Step"/> after the
/// frame's update and drawing. Starting a task runs its first step at once, inside the start call; a task
/// started during a frame is next advanced in the following frame's <see cref="Step"/>.
/// </summary>
public sealed class TaskHost
{
    private readonly List<StepTask> _tasks = new();
    private long _frame;

    /// <summary>The host the system starts its tasks on. Tests may install a fresh one.</summary>
    public static TaskHost Current { get; set; } = new();

    /// <summary>Number of tasks still running.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tasks) if (!t.IsDone) n++;
            return n;
        }
    }

    /// <summary>Starts <paramref name="routine"/>: its first step runs now.</summary>
    public StepTask Start(IEnumerator routine) => Start(routine, null);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start(IEnumerator)"/> does, on <paramref name="finished"/> when
    /// that is a task of its owner's that has ended and left every host's list (a runner that starts task after task
    /// keeps one), else on a new task.
    /// </summary>
    internal StepTask Start(IEnumerator routine, StepTask? finished)
    {
        ArgumentNullException.ThrowIfNull(routine);
        StepTask task;
        if (finished is { CanRenew: true })
        {
            task = finished;
            task.Renew(routine);
        }
        else task = new StepTask(routine);
        task.StartFrame = _frame;
        task.Advance(fromHost: false);
        if (!task.IsDone)
        {
            _tasks.Add(task);
            task.Listed = true;
        }
        return task;
    }

    private static readonly Predicate<StepTask> s_dropDone = static t =>
    {
        if (!t.IsDone) return false;
        t.Listed = false;
        return true;
    };

    /// <summary>Advances every task that was running before this frame by one step, then ends the frame.</summary>
    public void Step()
    {
        int count = _tasks.Count; // tasks started during this step are appended and wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.IsDone || t.StartFrame == _frame) continue;
            t.Advance(fromHost: true);
        }
        _tasks.RemoveAll(s_dropDone);
        _frame++;
    }

    /// <summary>Drops every task (shutdown, tests).</summary>
    public void Clear()
    {
        foreach (var t in _tasks)
        {
            t.Stop();
            t.Listed = false;
        }
        _tasks.Clear();
    }
}
