using System.Collections;

namespace Loopship.Core;

/// <summary>
/// Task runner: plays one stepped task and can be polled for completion. There are no operating-system
/// threads: the task is advanced by the frame host's <see cref="TaskHost"/>.
/// </summary>
public sealed class SimpleThread
{
    private IEnumerator? _task;
    private StepTask? _running, _last;

    /// <summary>0 idle, 1 running (also after the task has ended, until <see cref="IsCompleted"/> is asked).</summary>
    public int m_threadState;

    /// <summary>Set when the task has run to its end.</summary>
    public bool tryWaitThread;

    /// <summary>The host tasks are started on; <see cref="TaskHost.Current"/> unless given.</summary>
    public TaskHost? Host { get; set; }

    public SimpleThread() => m_threadState = 0;

    public SimpleThread(TaskHost host) : this() => Host = host;

    /// <summary>Stores the task and starts it (its first step runs now); returns 1.</summary>
    public int MyStart(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _running?.Stop(); // a runner plays one task at a time: a restart drops the old one
        _task = task;
        tryWaitThread = false;
        m_threadState = 1;
        // The task the runner played last serves again once it has ended and left its host.
        _running = (Host ?? TaskHost.Current).Start(_Start(), _last);
        _last = _running;
        return 1;
    }

    /// <summary>
    /// True when idle; false while the task runs; once the task has ended returns true, drops the task
    /// and goes back to idle.
    /// </summary>
    public bool IsCompleted()
    {
        if (m_threadState == 0) return true;
        if (!tryWaitThread) return false;
        _task = null;
        _running = null;
        m_threadState = 0;
        return true;
    }

    // The runner's own routine around the task: the task to its end, then the mark that it ended. One per runner,
    // set back at each start (the run before is stopped by then).
    private Runner? _runner;

    private IEnumerator _Start() => (_runner ??= new Runner(this)).Again();

    private sealed class Runner : IEnumerator
    {
        private readonly SimpleThread _owner;
        private int _state;

        public Runner(SimpleThread owner) => _owner = owner;

        public Runner Again()
        {
            _state = 0;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _state = 1;
                if (_owner._task != null)
                {
                    Current = _owner._task;
                    return true;
                }
            }
            if (_state == 1)
            {
                _state = 2;
                Current = null;
                _owner.tryWaitThread = true;
            }
            return false;
        }

        public void Reset() => Again();
    }
}
