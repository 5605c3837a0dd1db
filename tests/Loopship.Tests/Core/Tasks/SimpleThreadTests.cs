using System.Collections;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

public sealed class SimpleThreadTests
{
    private readonly TaskHost _host = new();

    private static IEnumerator Frames(int n, List<string> log, string name)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
        log.Add($"{name}end");
    }

    [Fact]
    public void ARunnerThatNeverStartedIsCompleted()
    {
        var t = new SimpleThread(_host);
        Assert.True(t.IsCompleted());
        Assert.Equal(0, t.m_threadState);
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCall()
    {
        var log = new List<string>();
        var t = new SimpleThread(_host);
        Assert.Equal(1, t.MyStart(Frames(2, log, "a")));
        Assert.Equal(new[] { "a0" }, log);
        Assert.False(t.IsCompleted());
        Assert.Equal(1, t.m_threadState);
    }

    [Fact]
    public void CompletionIsReportedAfterTheTaskEndsAndResetsTheRunner()
    {
        var log = new List<string>();
        var t = new SimpleThread(_host);
        t.MyStart(Frames(2, log, "a"));
        _host.Step(); // started this frame: not advanced again
        Assert.Equal(new[] { "a0" }, log);
        _host.Step();
        Assert.False(t.IsCompleted());
        _host.Step();
        Assert.Equal(new[] { "a0", "a1", "aend" }, log);
        Assert.True(t.tryWaitThread);
        Assert.Equal(1, t.m_threadState); // ended, still counted as running until asked
        Assert.True(t.IsCompleted());
        Assert.Equal(0, t.m_threadState);
        Assert.True(t.IsCompleted());
    }

    [Fact]
    public void A_step_made_once_and_started_again_runs_a_frame_after_each_start_and_a_restart_drops_the_run_before()
    {
        int runs = 0;
        var step = new NextFrameStep(() => runs++);
        var t = new SimpleThread(_host);
        // Started three times over, the last start before the earlier ones reached their frame: one run.
        t.MyStart(step.Again());
        t.MyStart(step.Again());
        t.MyStart(step.Again());
        _host.Step(); // the frame it was started in
        Assert.Equal(0, runs);
        Assert.False(t.IsCompleted());
        _host.Step();
        Assert.Equal(1, runs);
        Assert.True(t.IsCompleted());

        // Each later start runs it once more, a frame later, and the runner reports each end.
        for (int i = 2; i <= 4; i++)
        {
            t.MyStart(step.Again());
            Assert.False(t.IsCompleted());
            _host.Step();
            _host.Step();
            Assert.Equal(i, runs);
            Assert.True(t.IsCompleted());
            Assert.Equal(0, t.m_threadState);
        }
    }

    // A runner that starts task after task plays each on the task it played the last one on, once that one has ended
    // and left the host: a start then makes nothing.
    [Fact]
    public void A_runner_started_again_after_its_task_ended_makes_nothing()
    {
        int runs = 0;
        var step = new NextFrameStep(() => runs++);
        var t = new SimpleThread(_host);
        void Play()
        {
            t.MyStart(step.Again());
            _host.Step();
            _host.Step();
            t.IsCompleted();
        }
        Play();
        Assert.Equal(0, Allocation.Smallest(Play));
        Assert.True(runs >= 2);
        Assert.Equal(0, _host.RunningCount);
    }

    private static IEnumerator Restarting(SimpleThread t, List<string> log, bool inFirstStep)
    {
        log.Add("a0");
        if (!inFirstStep) yield return null;
        t.MyStart(Frames(2, log, "b")); // from inside its own step: "a" ends here
        log.Add("a after restart");
        yield return null;
        log.Add("a1");
    }

    // A task that starts its own runner again from inside its step ends there, and the new task runs on a task of its
    // own from its start; so does a task started again after a stop in the same frame, while the stopped one is still
    // in the host's list.
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_runner_started_again_before_its_task_left_the_host_plays_the_new_task_whole(bool fromInside, bool inFirstStep)
    {
        var log = new List<string>();
        var t = new SimpleThread(_host);
        if (fromInside)
        {
            // A task that has ended once puts the runner's task out of the host first.
            t.MyStart(Frames(0, log, "x"));
            log.Clear();
            t.MyStart(Restarting(t, log, inFirstStep));
        }
        else
        {
            t.MyStart(Frames(3, log, "a"));
            _host.Step();
            _host.Step();
            t.MyStart(Frames(1, log, "c"));
            t.MyStart(Frames(2, log, "b"));
        }
        for (int i = 0; i < 6; i++) _host.Step();
        var want = fromInside
            ? new[] { "a0", "b0", "a after restart", "b1", "bend" }
            : new[] { "a0", "a1", "c0", "b0", "b1", "bend" };
        Assert.Equal(want, log);
        Assert.True(t.IsCompleted());
        Assert.Equal(0, _host.RunningCount);
    }

    [Fact]
    public void A_runner_started_again_plays_each_new_task_from_its_start()
    {
        var log = new List<string>();
        var t = new SimpleThread(_host);
        t.MyStart(Frames(3, log, "a"));
        _host.Step();
        _host.Step();
        t.MyStart(Frames(1, log, "b")); // "a" dropped where it stood
        for (int i = 0; i < 4; i++) _host.Step();
        Assert.Equal(new[] { "a0", "a1", "b0", "bend" }, log);
        Assert.True(t.IsCompleted());
    }

    [Fact]
    public void ATaskThatEndsAtOnceIsCompletedWithoutAFrame()
    {
        var t = new SimpleThread(_host);
        t.MyStart(Frames(0, new List<string>(), "a"));
        Assert.True(t.IsCompleted());
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer start");
        yield return Frames(1, log, "inner");
        log.Add("outer after inner");
        yield return new WaitSeconds(0.05f);
        log.Add("outer after wait");
    }

    [Fact]
    public void NestedTasksRunToTheirEndAndWaitsAddTheFrameTime()
    {
        var log = new List<string>();
        float saved = FrameClock.DeltaTime;
        try
        {
            FrameClock.DeltaTime = 0.02f;
            var task = _host.Start(Outer(log));
            Assert.Equal(new[] { "outer start", "inner0" }, log);
            _host.Step(); // same frame as the start
            _host.Step(); // inner ends, outer goes on and starts its wait
            Assert.Equal("outer after inner", log[^1]);
            _host.Step(); // 0.02
            _host.Step(); // 0.04
            Assert.False(task.IsDone);
            _host.Step(); // 0.06 ≥ 0.05
            Assert.True(task.IsDone);
            Assert.Equal("outer after wait", log[^1]);
            Assert.Equal(0, _host.RunningCount);
        }
        finally { FrameClock.DeltaTime = saved; }
    }

    [Fact]
    public void ATaskStartedDuringAStepWaitsForTheNextFrame()
    {
        var log = new List<string>();
        var inner = new SimpleThread(_host);
        IEnumerator Starter()
        {
            yield return null;
            inner.MyStart(Frames(1, log, "b"));
            yield return new WaitUntil(inner.IsCompleted);
            log.Add("starter end");
        }
        _host.Start(Starter());
        _host.Step();
        _host.Step(); // starter starts b: b0 at once, b is not advanced again in this step
        Assert.Equal(new[] { "b0" }, log);
        _host.Step();
        Assert.Equal(new[] { "b0", "bend" }, log); // the starter saw b not yet finished before b's step
        _host.Step();
        Assert.Equal("starter end", log[^1]);
    }
}
