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
    public StepTask Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new StepTask(routine) { StartFrame = _frame };
        task.Advance(fromHost: false);
        if (!task.IsDone) _tasks.Add(task);
        return task;
    }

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
        _tasks.RemoveAll(static t => t.IsDone);
        _frame++;
    }

    /// <summary>Drops every task (shutdown, tests).</summary>
    public void Clear()
    {
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }
}
