/*
 * Tests TaskRunner with iterators that log or count their steps. Step receives the frame time as
 * an argument, so these tests touch no shared clock. The first Step after Start already advances
 * the task, whereas a TaskHost lets that one pass, which is why the counts here are one lower.
 */
using System.Collections;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class TaskRunnerTests
{
    [Fact]
    public void FirstStepRunsInsideStartAndTheRestOncePerStep()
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
        var runner = new TaskRunner();
        var t = runner.Start(Task());
        Assert.Equal(new[] { "a" }, log);
        runner.Step(1 / 60f);
        Assert.Equal(new[] { "a", "b" }, log);
        runner.Step(1 / 60f);
        Assert.True(t.IsDone);
        Assert.Equal(0, runner.Count);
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
        var runner = new TaskRunner();
        runner.Start(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        // One Step is enough: Inner resumes and ends, and Outer goes on within the same call.
        runner.Step(0.1f);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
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
        var runner = new TaskRunner();
        runner.Start(Task());
        // The cap of 100 keeps a wait that never ends from hanging the run.
        while (!done && steps < 100) { runner.Step(0.1f); steps++; }
        // Five times 0.1 makes 0.5; a sixth step is allowed because the float sum may fall just
        // short.
        Assert.InRange(steps, 5, 6);
    }

    [Fact]
    public void TaskStartedDuringAStepWaitsForTheNextStep()
    {
        var runner = new TaskRunner();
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
        // Resumes Starter, which adds Counter while the runner is in the middle of its pass; the
        // new task must not be advanced in that same pass.
        runner.Step(0.1f);
        Assert.Equal(1, innerSteps); // only its first step, inside Start
        runner.Step(0.1f);
        Assert.Equal(2, innerSteps);
    }
}
