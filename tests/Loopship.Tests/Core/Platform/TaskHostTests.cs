/*
 * Drives TaskHost by hand with small iterators that write to a log or count, each call to Step
 * standing for the end of a frame. The tests fix when a started task advances, how a yielded
 * iterator nests and hands back, how a task stops itself and how waiting uses frame time. That
 * time comes from the static FrameClock, so the class belongs to the collection for global state,
 * whose tests xUnit does not run in parallel with one another.
 */
using System.Collections;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// The frame host's stepped tasks: the first step runs inside Start; the Step that ends the frame in which a task
/// was started leaves it alone, so its second step runs one frame later.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class TaskHostTests
{
    [Fact]
    public void FirstStepRunsInsideStartAndTheRestOncePerLaterFrame()
    {
        var log = new List<string>();
        IEnumerator Task()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        var runner = new TaskHost();
        var t = runner.Start(Task());
        Assert.Equal(new[] { "a" }, log);
        runner.Step(); // the frame it was started in
        Assert.Equal(new[] { "a" }, log);
        runner.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        // Runs "c" and reaches the iterator's end; the same Step marks the task done and takes it
        // out of the running count.
        runner.Step();
        Assert.True(t.IsDone);
        Assert.Equal(0, runner.RunningCount);
    }

    [Fact]
    public void NestedTaskRunsAtOnceAndTheOuterGoesOnInTheStepItEnds()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }
        var runner = new TaskHost();
        runner.Start(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        // Ends the starting frame and moves nothing. The second Step finishes Inner and carries on
        // with Outer in the same call.
        runner.Step();
        runner.Step();
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
    }

    [Fact]
    public void RoutinesNestedFourDeepEachResumeTheOneThatStartedThem()
    {
        var log = new List<string>();
        IEnumerator Level(int n)
        {
            log.Add("in" + n);
            yield return null;
            // Resuming level n logs "in" for n + 1 at once. With the first Step idle, "in2" to
            // "in4" come in Steps 2 to 4, and Step 5 unwinds from "out4" to "out1".
            if (n < 4) yield return Level(n + 1);
            log.Add("out" + n);
        }
        var runner = new TaskHost();
        var t = runner.Start(Level(1));
        // The cap of 10 turns a task that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 10 && !t.IsDone; i++) runner.Step();
        Assert.True(t.IsDone);
        Assert.Equal(new[] { "in1", "in2", "in3", "in4", "out4", "out3", "out2", "out1" }, log);

        // A task started again after one that went deep starts from its own first routine.
        log.Clear();
        var again = runner.Start(Level(3));
        for (int i = 0; i < 10 && !again.IsDone; i++) runner.Step();
        Assert.Equal(new[] { "in3", "in4", "out4", "out3" }, log);
    }

    [Fact]
    public void A_task_stopped_in_its_own_step_ends_there()
    {
        var log = new List<string>();
        StepTask? self = null;
        IEnumerator Inner()
        {
            log.Add("inner");
            self!.Stop();
            yield break;
        }
        IEnumerator Outer()
        {
            // Start runs the first step before it returns, while self is still null. This yield
            // puts Inner off to a later Step, when self has been assigned.
            yield return null;
            yield return Inner();
            log.Add("never");
        }
        var runner = new TaskHost();
        self = runner.Start(Outer());
        for (int i = 0; i < 4; i++) runner.Step();
        Assert.True(self.IsDone);
        Assert.Equal(new[] { "inner" }, log);
    }

    [Fact]
    public void WaitSecondsCountsFrameTime()
    {
        int steps = 0;
        bool done = false;
        IEnumerator Task()
        {
            yield return new WaitSeconds(0.5f);
            done = true;
        }
        var runner = new TaskHost();
        // DeltaTime is static, so the finally block puts the old value back even when a step
        // throws.
        var previous = FrameClock.DeltaTime;
        FrameClock.DeltaTime = 0.1f;
        try
        {
            runner.Start(Task());
            while (!done && steps < 100) { runner.Step(); steps++; }
        }
        finally { FrameClock.DeltaTime = previous; }
        // Five frames of 0.1 make 0.5; the range leaves room for the Step that ends the starting
        // frame and for float rounding.
        Assert.InRange(steps, 5, 7);
    }

    [Fact]
    public void TaskStartedDuringAStepWaitsForTheNextFrame()
    {
        var runner = new TaskHost();
        int innerSteps = 0;
        IEnumerator Counter()
        {
            while (true) { innerSteps++; yield return null; }
        }
        IEnumerator Starter()
        {
            yield return null;
            runner.Start(Counter());
        }
        runner.Start(Starter());
        runner.Step();
        // The first Step only ended Starter's own frame. This one resumes it and starts Counter,
        // which the same Step must not advance again.
        runner.Step();
        Assert.Equal(1, innerSteps); // only its first step, inside Start
        runner.Step();
        Assert.Equal(2, innerSteps);
    }
}
