/*
 * Pins down the frame-by-frame rules of ScriptParser by building a fresh runner, filling its
 * queue, mailbox or interrupt slot, and stepping it through Frame. Within a frame the interrupt
 * runs first, then, unless waitNext is set, the step at the head of the queue: its start function
 * is called until it returns true, and its end function decides when the step leaves. A step whose
 * third argument is false lets its successor run in the same frame; true makes the successor wait
 * for the next one. NewRunner has to come before Frame, because Initialize resets the flags, the
 * mailbox and the interrupt slot.
 */
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// Initialize writes static references such as ScriptParser.Instance, so the tests share an xunit
/// collection, whose members do not run in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScriptParserTests
{
    /// <summary>
    /// A fixed frame length turns waits into whole frame counts: one frame is about 0.0167 s, three
    /// are about 0.05 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The test sets the answers directly. Nothing clears the sets between frames, so a key left in
    /// Pressed counts as newly pressed in each following frame until the test removes it.
    /// </summary>
    private sealed class Input : IControllerInput
    {
        public readonly HashSet<int> Pressed = new();
        public readonly HashSet<int> Held = new();
        public bool Mouse;
        public bool IsButtonPressed(int key) => Pressed.Contains(key);
        public bool IsButtonDown(int key) => Held.Contains(key);
        public bool IsMouseEnterPressed() => Mouse;
        public bool IsDirPressing(int dir, int firstBeat, int contBeat) => false;
    }

    private static ScriptParser NewRunner()
    {
        // The constant FrameTime replaces real time, so a WaitSec ends after a number of Frame
        // calls that can be worked out beforehand.
        var sp = new ScriptParser { FrameTime = () => Dt };
        sp.Initialize();
        return sp;
    }

    /// <summary>Runs one frame of the runner with the given clock.</summary>
    private static void Frame(ScriptParser sp, float clock = 12.5f, IControllerInput? input = null) => sp.MyUpdate(clock, input);

    [Fact]
    public void InitializePublishesTheRunnerAndEmptiesTheMailbox()
    {
        ScriptParser? published = null;
        // Published is static. The finally block sets it back to null even when an assertion
        // fails, so runners made by later tests do not call into this closure.
        ScriptParser.Published = p => published = p;
        try
        {
            var sp = new ScriptParser();
            // The fields are given non-default values first; on a new object the checks for false
            // and null below would pass even if Initialize reset nothing.
            sp.waitNext = true;
            sp.isMessageWindow = true;
            sp.scriptWarikomi = new ScriptParser.Script(_ => true, _ => true, false);
            Assert.Equal(1, sp.Initialize());
            Assert.Same(sp, ScriptParser.Instance);
            Assert.Same(sp, Loopship.Game.State.Data.sp);
            Assert.Same(sp, published);
            Assert.All(sp.select, v => Assert.Equal(-1, v));
            Assert.Equal(9, sp.select.Length);
            Assert.False(sp.waitNext);
            Assert.False(sp.isMessageWindow);
            Assert.Null(sp.scriptWarikomi);
        }
        finally { ScriptParser.Published = null; }
    }

    /// <summary>
    /// The end function is asked in the same frame even though the start function returned false,
    /// and its answer decides: the step leaves the queue with its state still 0.
    /// </summary>
    [Fact]
    public void AStepWhoseEndHoldsIsDroppedWithoutEverStarting()
    {
        var sp = NewRunner();
        int starts = 0;
        var step = new ScriptParser.Script(_ => { starts++; return false; }, _ => true, true);
        sp.AddScript(step);
        Frame(sp);
        Assert.Empty(sp.scriptQueue);
        Assert.Equal(1, starts); // asked once, never succeeded
        Assert.Equal(0, step.state);
    }

    [Fact]
    public void TheStartFunctionStopsBeingCalledOnceItSucceeds()
    {
        var sp = NewRunner();
        int starts = 0, ends = 0;
        bool done = false;
        // Start fails in frame 1 and succeeds in frame 2, so frame 3 asks the end function alone:
        // two starts, three ends. Frame 4 ends the step without a third start.
        sp.AddScript(_ => { starts++; return starts >= 2; }, _ => { ends++; return done; }, true);
        Frame(sp);
        Frame(sp);
        Frame(sp);
        Assert.Equal(2, starts);
        Assert.Equal(3, ends);
        done = true;
        Frame(sp);
        Assert.Equal(2, starts);
        Assert.Empty(sp.scriptQueue);
    }

    [Fact]
    public void ChainedStepsRunInOneFrameAndReceiveZeroAfterTheFirst()
    {
        var sp = NewRunner();
        var args = new List<(string, float)>();
        sp.AddScript(e => { args.Add(("a", e)); return true; }, _ => true, false);
        sp.AddScript(e => { args.Add(("b", e)); return true; }, _ => true, false);
        sp.AddScript(e => { args.Add(("c", e)); return true; }, _ => true, true);
        sp.AddScript(e => { args.Add(("d", e)); return true; }, _ => true, false);
        Frame(sp, clock: 7.25f);
        // The first step played in a frame gets the clock, and steps chained behind it get 0, so
        // time is not counted twice within a frame. Step c is single (true), which leaves d for
        // the next frame.
        Assert.Equal(new[] { ("a", 7.25f), ("b", 0f), ("c", 0f) }, args);
        Frame(sp, clock: 7.5f);
        Assert.Equal(("d", 7.5f), args[^1]); // behind a single step: the next frame, with the clock
        Assert.Empty(sp.scriptQueue);
    }

    [Fact]
    public void AStillRunningStepHoldsTheStepsBehindIt()
    {
        var sp = NewRunner();
        bool release = false, laterRan = false;
        // The end function reads the captured variable each time it is called, so the test can
        // release the step between two frames.
        sp.AddScript(_ => true, _ => release, false);
        sp.AddScript(_ => { laterRan = true; return true; }, _ => true, false);
        Frame(sp);
        Frame(sp);
        Assert.False(laterRan);
        release = true;
        Frame(sp);
        Assert.True(laterRan); // chained: in the same frame as the release
    }

    /// <summary>
    /// Step a queues its child while b is already waiting, so appending gives a, b, a-child. All
    /// three are chained, and the runner has to notice a step added while it is playing the queue
    /// to finish them in one frame.
    /// </summary>
    [Fact]
    public void StepsQueuedByAStepGoToTheTail()
    {
        var sp = NewRunner();
        var order = new List<string>();
        sp.AddScript(_ =>
        {
            order.Add("a");
            sp.AddScript(_ => { order.Add("a-child"); return true; }, _ => true, false);
            return true;
        }, _ => true, false);
        sp.AddScript(_ => { order.Add("b"); return true; }, _ => true, false);
        Frame(sp);
        Assert.Equal(new[] { "a", "b", "a-child" }, order);
    }

    [Fact]
    public void WaitSecAddsTheFrameTimeNotTheClock()
    {
        var sp = NewRunner();
        // Were the clock argument added instead, the first frame's 59 would already exceed 0.045
        // and end the wait.
        sp.WaitSec(0.045f, canSkip: false);
        bool after = false;
        sp.AddScript(_ => { after = true; return true; }, _ => true, false);
        // the clock argument is a wrapped phase value; a large one must not end the wait
        Frame(sp, clock: 59f);
        Frame(sp, clock: 59.5f);
        Assert.Equal(2, sp.scriptQueue.Count);
        Frame(sp, clock: 0.1f); // 3 × 1/60 ≈ 0.05 ≥ 0.045
        Assert.Single(sp.scriptQueue);
        Assert.False(after); // the wait is single: the next step waits for the next frame
        Frame(sp);
        Assert.True(after);
    }

    /// <summary>
    /// A wait of 0 is already met at its first check, so it leaves the queue in that frame instead
    /// of holding it for one more.
    /// </summary>
    [Fact]
    public void AZeroWaitEndsInTheFrameItIsReached()
    {
        var sp = NewRunner();
        sp.WaitSec(0f, canSkip: false);
        Frame(sp);
        Assert.Empty(sp.scriptQueue);
    }

    [Fact]
    public void TheWaitCounterStartsWhenQueuedAndGrowsFromTheStepsFirstFrame()
    {
        var sp = NewRunner();
        bool hold = true;
        sp.AddScript(_ => true, _ => !hold, true);
        // The 0.0001 s margin keeps float rounding from deciding the result: one frame gives about
        // 0.0167, below the target of about 0.0332, and two give about 0.0333, just above it.
        sp.WaitSec(2 * Dt - 0.0001f, canSkip: false);
        Frame(sp);
        Frame(sp); // the wait has not been reached yet: its counter does not grow
        hold = false;
        Frame(sp); // the holder ends (single)
        Frame(sp); // wait: one frame
        Assert.Single(sp.scriptQueue);
        Frame(sp); // two frames
        Assert.Empty(sp.scriptQueue);
    }

    /// <summary>
    /// The skip flag is set in both cases, because it reports the input; canSkip decides whether
    /// the wait reacts to it.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SkipInputEndsOnlyASkippableWait(bool canSkip, bool ended)
    {
        var sp = NewRunner();
        sp.WaitSec(10f, canSkip);
        var input = new Input();
        input.Pressed.Add(0);
        Frame(sp, input: input);
        Assert.True(sp.isSkipPressed);
        Assert.Equal(ended, sp.scriptQueue.Count == 0);
    }

    public static TheoryData<string> SkipInputs => new() { "submit", "mouse", "cancel+down" };

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void EachSkipInputSetsTheSkipFlag(string kind)
    {
        var sp = NewRunner();
        sp.WaitSec(10f, true);
        var input = new Input();
        switch (kind)
        {
            case "submit": input.Pressed.Add(0); break;
            case "mouse": input.Mouse = true; break;
            // This is the cancel+down case. It needs keys 1 and 8 held together; the next test
            // shows that either one alone is not a skip.
            default: input.Held.Add(1); input.Held.Add(8); break;
        }
        Frame(sp, input: input);
        Assert.True(sp.isSkipPressed);
    }

    [Fact]
    public void CancelAloneOrDownAloneIsNoSkip()
    {
        var sp = NewRunner();
        sp.WaitSec(10f, true);
        var input = new Input();
        input.Held.Add(1);
        Frame(sp, input: input);
        Assert.False(sp.isSkipPressed);
        input.Held.Clear();
        input.Held.Add(8);
        Frame(sp, input: input);
        Assert.False(sp.isSkipPressed);
    }

    /// <summary>
    /// The same two held keys that skip a wait leave the flag false here, because there is no step
    /// to skip.
    /// </summary>
    [Fact]
    public void WithAnEmptyQueueHoldingCancelAndDownIsNoSkip()
    {
        var sp = NewRunner();
        var input = new Input();
        input.Held.Add(1);
        input.Held.Add(8);
        Frame(sp, input: input);
        Assert.False(sp.isSkipPressed);
    }

    /// <summary>
    /// The wait is not skippable, so it stays queued and the second frame still looks at the input.
    /// A flag left over from the first frame would otherwise skip a later wait nobody pressed for.
    /// </summary>
    [Fact]
    public void TheSkipFlagIsClearedEveryFrame()
    {
        var sp = NewRunner();
        sp.WaitSec(10f, false);
        var input = new Input();
        input.Pressed.Add(0);
        Frame(sp, input: input);
        Assert.True(sp.isSkipPressed);
        Frame(sp, input: new Input());
        Assert.False(sp.isSkipPressed);
    }

    /// <summary>
    /// isMessageWindow acts as a one-time skip request, used up by the first frame that plays the
    /// queue. Both waits last 10 s, far longer than these few frames, so a wait that disappears was
    /// skipped and did not run out.
    /// </summary>
    [Fact]
    public void AMessageWindowTouchSkipsOnceAndStaysLatchedWhileTheQueueIsIdle()
    {
        var sp = NewRunner();
        sp.isMessageWindow = true;
        Frame(sp); // empty queue: the touch stays latched
        Assert.True(sp.isMessageWindow);
        sp.waitNext = true;
        sp.WaitSec(10f, true);
        sp.WaitSec(10f, true);
        Frame(sp); // paused: still latched
        Assert.True(sp.isMessageWindow);
        Assert.Equal(2, sp.scriptQueue.Count);
        sp.waitNext = false;
        Frame(sp); // the first frame the queue moves: one wait skipped, latch cleared
        Assert.False(sp.isMessageWindow);
        Assert.Single(sp.scriptQueue);
        Frame(sp);
        Assert.Single(sp.scriptQueue); // a second skip needs a second touch
        sp.isMessageWindow = true;
        Frame(sp);
        Assert.Empty(sp.scriptQueue);
    }

    [Fact]
    public void ThePauseFlagFreezesTheQueueButNotTheInterrupt()
    {
        var sp = NewRunner();
        int queueCalls = 0, interruptCalls = 0;
        sp.AddScript(_ => { queueCalls++; return true; }, _ => { queueCalls++; return true; }, true);
        sp.waitNext = true;
        // An interrupt gets one start call and is then gone, even when that call returns false.
        // The throwing end function makes the test fail if the runner ever asks it.
        sp.scriptWarikomi = new ScriptParser.Script(_ => { interruptCalls++; return false; }, _ => throw new InvalidOperationException("never called"), true);
        var input = new Input();
        input.Pressed.Add(0);
        Frame(sp, input: input);
        Assert.Equal(1, interruptCalls);
        Assert.Equal(0, queueCalls);
        Assert.False(sp.isSkipPressed);
        Assert.Null(sp.scriptWarikomi);
        Frame(sp);
        Assert.Equal(1, interruptCalls); // exactly once
    }

    /// <summary>
    /// The interrupt slot has to be emptied before the start function runs, or at least not cleared
    /// afterwards; otherwise the second interrupt, written from inside the first, would be wiped.
    /// It runs in the next frame, not in the current one.
    /// </summary>
    [Fact]
    public void TheInterruptRunsBeforeTheQueueAndMayQueueASecondInterrupt()
    {
        var sp = NewRunner();
        var order = new List<string>();
        sp.AddScript(_ => { order.Add("queue"); return true; }, _ => true, false);
        sp.scriptWarikomi = new ScriptParser.Script(_ =>
        {
            order.Add("interrupt");
            sp.scriptWarikomi = new ScriptParser.Script(_ => { order.Add("second"); return true; }, _ => true, false);
            return true;
        }, _ => true, false);
        Frame(sp);
        Assert.Equal(new[] { "interrupt", "queue" }, order);
        Frame(sp);
        Assert.Equal("second", order[^1]);
    }

    /// <summary>
    /// The interrupt slot holds one script and is not a queue: the later write wins, and the first
    /// script is lost without being called.
    /// </summary>
    [Fact]
    public void ASecondInterruptWrittenBeforeTheFrameReplacesTheFirst()
    {
        var sp = NewRunner();
        var ran = new List<string>();
        sp.scriptWarikomi = new ScriptParser.Script(_ => { ran.Add("first"); return true; }, _ => true, false);
        sp.scriptWarikomi = new ScriptParser.Script(_ => { ran.Add("second"); return true; }, _ => true, false);
        Frame(sp);
        Assert.Equal(new[] { "second" }, ran);
    }

    /// <summary>
    /// waitNext is looked at before the queue starts to play, not between chained steps. Step b
    /// therefore still runs in the frame in which a sets the flag; b is single, so c falls into the
    /// next frame and is held by the pause.
    /// </summary>
    [Fact]
    public void PausingDuringThePlayTakesEffectNextFrame()
    {
        var sp = NewRunner();
        bool bRan = false, cRan = false;
        sp.AddScript(_ => { sp.waitNext = true; return true; }, _ => true, false);
        sp.AddScript(_ => { bRan = true; return true; }, _ => true, true);
        sp.AddScript(_ => { cRan = true; return true; }, _ => true, false);
        Frame(sp);
        Assert.True(bRan);
        Frame(sp);
        Assert.False(cRan);
    }

    /// <summary>
    /// GetSelect returns the slot's value and puts -1 back, so one answer cannot satisfy two steps.
    /// A test for "greater than 0" would lose the valid answer 0; -1 means empty.
    /// </summary>
    [Fact]
    public void EachAnswerIsReadOnce()
    {
        var sp = NewRunner();
        sp.select[0] = 3;
        Assert.Equal(3, sp.GetSelect(0));
        Assert.Equal(-1, sp.GetSelect(0));
        Assert.Equal(-1, sp.select[0]);
        sp.select[4] = 0;
        Assert.Equal(0, sp.GetSelect(4)); // 0 is an answer
        Assert.Equal(-1, sp.GetSelect(4));
    }

    /// <summary>
    /// The slots run from 0 to 8. An index just outside either end, or an extreme one, yields -1,
    /// the same as an empty slot, instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MinValue)]
    public void AMailboxSlotOutsideTheNineReadsAsNoAnswer(int slot)
    {
        var sp = NewRunner();
        Assert.Equal(-1, sp.GetSelect(slot));
    }

    [Fact]
    public void AStepPollingTheMailboxEndsWhenTheAnswerArrives()
    {
        var sp = NewRunner();
        int answer = -1;
        // The end function stores what it reads, because the reading itself empties the slot. It
        // sees -1 twice and keeps waiting, then 2, which is at least 0 and ends the step.
        sp.AddScript(ScriptParser.Script.StartAtOnce, _ => (answer = sp.GetSelect(0)) >= 0, true);
        Frame(sp);
        Frame(sp);
        Assert.Single(sp.scriptQueue);
        sp.select[0] = 2; // a screen answers during the screen pass
        Frame(sp);
        Assert.Empty(sp.scriptQueue);
        Assert.Equal(2, answer);
        Assert.Equal(-1, sp.select[0]);
    }

    /// <summary>
    /// Two of these steps in a row would cost two frames if they were single; the marker behind
    /// them runs in the first frame, so both are chained.
    /// </summary>
    [Fact]
    public void CheckNoReleasePassesWithinTheFrame()
    {
        var sp = NewRunner();
        bool after = false;
        sp.CheckNoRelease();
        sp.CheckNoRelease();
        sp.AddScript(_ => { after = true; return true; }, _ => true, false);
        Frame(sp);
        Assert.True(after);
        Assert.Empty(sp.scriptQueue);
    }

    /// <summary>
    /// The unfinished wait is still queued after MyFinalize, so a caller that wants an empty queue
    /// cannot rely on this call to clear it.
    /// </summary>
    [Fact]
    public void FinalizeAbandonsNothingAndReturnsOne()
    {
        var sp = NewRunner();
        sp.WaitSec(1f, false);
        Assert.Equal(1, sp.MyFinalize());
        Assert.Single(sp.scriptQueue);
    }

    /// <summary>
    /// Once a step has run, the runner may remove it only if it is still at the head. Here the
    /// second step clears the queue and adds a new one during its own start; removing whatever is
    /// first would drop the new step. That step's end function returns false, so it has to remain.
    /// </summary>
    [Fact]
    public void AStepThatEmptiesTheQueueDoesNotDropTheStepQueuedAfterIt()
    {
        var sp = NewRunner();
        bool fresh = false;
        sp.AddScript(_ => true, _ => true, false);
        sp.AddScript(_ =>
        {
            sp.scriptQueue.Clear();
            sp.AddScript(_ => { fresh = true; return true; }, _ => false, false);
            return true;
        }, _ => true, false);
        Frame(sp);
        Assert.True(fresh);
        Assert.Single(sp.scriptQueue); // the new step is still running, not dropped in place of the cleared one
    }
}
