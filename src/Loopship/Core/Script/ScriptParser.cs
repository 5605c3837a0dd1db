namespace Loopship.Core;

/// <summary>
/// The script runner: the one shared work queue. Steps are played strictly in order, frame by frame.
/// Beside the queue it carries three channels shared by screens and scenarios: the nine-slot answer
/// mailbox <see cref="select"/>, the pause flag <see cref="waitNext"/> and the one-shot interrupt step
/// <see cref="scriptWarikomi"/>.
/// </summary>
/// <remarks>
/// The commands that open screens, fade, show text, play sound or load assets live in other parts of this
/// class; this part holds the queue, the step record, the skip rule, the channels and the plain waits.
/// </remarks>
public partial class ScriptParser
{
    /// <summary>One queued step.</summary>
    public sealed class Script
    {
        /// <summary>Start function: called once per frame until it returns true.</summary>
        public delegate bool _MainFunc(float e);

        /// <summary>End test: called once per frame from the step's first frame on; true drops the step.</summary>
        public delegate bool _EndFunc(float e);

        public _MainFunc MainFunc;
        public _EndFunc EndFunc;
        /// <summary>When the step is dropped, the runner ends its work for this frame.</summary>
        public bool isSingle;
        /// <summary>0 until the start function has returned true, then 1.</summary>
        public int state;

        public Script(_MainFunc mainf, _EndFunc endf, bool single)
        {
            MainFunc = mainf ?? throw new ArgumentNullException(nameof(mainf));
            EndFunc = endf ?? throw new ArgumentNullException(nameof(endf));
            isSingle = single;
            state = 0;
        }

        /// <summary>Told once the runner has played the step and taken it off the queue.</summary>
        internal interface IPlayed
        {
            void Done(Script script);
        }

        /// <summary>The owner of a step object that serves again once played (told by the runner); none for others.</summary>
        internal IPlayed? Played;

        /// <summary>A start function or end test that holds at once.</summary>
        public static readonly _MainFunc StartAtOnce = static _ => true;

        /// <summary>An end test that holds at once.</summary>
        public static readonly _EndFunc EndAtOnce = static _ => true;
    }

    /// <summary>
    /// The runner in use: the one <see cref="Initialize()"/> published last (the game's hub reaches it as
    /// <c>Data.sp</c>), so that scenario code reaches it from anywhere. Null before start-up has created it.
    /// </summary>
    public static ScriptParser? Instance { get; internal set; }

    /// <summary>Called with the runner when it publishes itself (the hub hooks in here).</summary>
    public static Action<ScriptParser>? Published { get; set; }

    /// <summary>The work queue; code anywhere may append steps to it.</summary>
    public readonly Queue<Script> scriptQueue = new();

    /// <summary>The interrupt step: runs once before the queue, even while it is paused or empty.</summary>
    public Script? scriptWarikomi;

    /// <summary>The runner's own task runner for loads.</summary>
    public SimpleThread loaderThread = new();

    /// <summary>Skip input seen in this frame.</summary>
    public bool isSkipPressed;

    /// <summary>The pause flag: while set, the queue does not move.</summary>
    public bool waitNext;

    /// <summary>The answer mailbox; -1 in a slot means no answer.</summary>
    public readonly int[] select = new int[Setting.SelectMax];

    /// <summary>Latch: the player clicked or touched the message window since the runner last looked.</summary>
    public bool isMessageWindow;

    /// <summary>The resource manager (text lookups, textures); set by the start-up.</summary>
    public ResourceManager? m_rs;

    /// <summary>Frame duration source for timed waits; the frame host's duration unless replaced.</summary>
    public Func<float> FrameTime { get; set; } = static () => FrameClock.DeltaTime;

    /// <summary>
    /// Sets the runner up: publishes it, clears the flags and the interrupt step, creates its task runner
    /// and empties the mailbox. Returns 1. The overload that also takes the layer map and the managers
    /// calls this first.
    /// </summary>
    public int Initialize()
    {
        Instance = this;
        isSkipPressed = false;
        waitNext = false;
        isMessageWindow = false;
        scriptWarikomi = null;
        loaderThread = new SimpleThread();
        ClearSelect();
        InitializeParts();
        Published?.Invoke(this);
        return 1;
    }

    /// <summary>Hook for the other parts of the runner (resource loader and the like) to set themselves up.</summary>
    partial void InitializeParts();

    /// <summary>Sets all nine mailbox slots to -1 (no answer).</summary>
    public void ClearSelect() => Array.Fill(select, -1);

    /// <summary>The per-frame entry, with the frame clock and the input context. Returns 1.</summary>
    public int MyUpdate(float ellapseSec, IControllerInput? controllerContext)
    {
        isSkipPressed = false;

        var warikomi = scriptWarikomi;
        if (warikomi != null)
        {
            scriptWarikomi = null; // cleared first: the step may set a new interrupt for the next frame
            warikomi.MainFunc(ellapseSec);
        }

        if (scriptQueue.Count == 0 || waitNext) return 1;

        bool skip = false;
        if (controllerContext != null)
        {
            if (controllerContext.IsButtonPressed(0)) skip = true;
            if (controllerContext.IsMouseEnterPressed()) skip = true;
            if (SkipChordHeld(controllerContext)) skip = true;
        }
        if (isMessageWindow)
        {
            isMessageWindow = false; // one touch skips once
            skip = true;
        }
        isSkipPressed = skip;

        DoScript(ellapseSec);
        return 1;
    }

    /// <summary>
    /// The skip chord: Cancel and Down held together. It skips every frame it is held, so the screens that take a Cancel
    /// press (the discussion interface hides itself on one) leave a Cancel that is part of the chord to the runner.
    /// </summary>
    public static bool SkipChordHeld(IControllerInput? input)
        => input is not null && input.IsButtonDown(1) && input.IsButtonDown(8);

    /// <summary>
    /// Told of every step the runner plays: right before its functions are called in a frame and right after, with
    /// whether it ends there. The listing tool's hook on a headless run; null in play, where it costs one read a frame.
    /// </summary>
    public interface IStepWatcher
    {
        void Playing(Script step);
        void Played(Script step, bool ends);
    }

    /// <summary>The watcher of the steps played (see <see cref="IStepWatcher"/>); null unless a headless tool sets it.</summary>
    public static IStepWatcher? Watcher { get; set; }

    /// <summary>Plays the queue for one frame. Returns 1.</summary>
    public int DoScript(float ellapseSec)
    {
        float e = ellapseSec;
        var watcher = Watcher;
        while (scriptQueue.Count > 0)
        {
            var head = scriptQueue.Peek();
            watcher?.Playing(head);
            if (head.state == 0 && head.MainFunc(e)) head.state = 1;
            bool ends = head.EndFunc(e);
            watcher?.Played(head, ends);
            if (!ends) break;

            // A step's functions may queue more steps (they go to the tail). Should one have emptied the queue
            // instead, the head is gone already and must not be dropped a second time.
            bool single = head.isSingle;
            if (scriptQueue.Count > 0 && ReferenceEquals(scriptQueue.Peek(), head))
            {
                scriptQueue.Dequeue();
                head.Played?.Done(head);
            }
            if (single) break;
            e = 0f;
        }
        return 1;
    }

    /// <summary>Does nothing: queued steps are simply abandoned at shutdown. Returns 1.</summary>
    public int MyFinalize() => 1;

    /// <summary>
    /// Reads mailbox slot <paramref name="selectType"/> (0..8) once: returns its value and, when that is not
    /// -1, empties the slot. A slot outside 0..8 reads as -1.
    /// </summary>
    public int GetSelect(int selectType)
    {
        if ((uint)selectType >= (uint)select.Length) return -1;
        int v = select[selectType];
        if (v != -1) select[selectType] = -1;
        return v;
    }

    /// <summary>Appends a step to the queue.</summary>
    public void AddScript(Script script) => scriptQueue.Enqueue(script ?? throw new ArgumentNullException(nameof(script)));

    /// <summary>Appends a step made of a start function, an end test and the single flag.</summary>
    public void AddScript(Script._MainFunc mainf, Script._EndFunc endf, bool single)
        => scriptQueue.Enqueue(new Script(mainf, endf, single));

    /// <summary>
    /// Queues a single timed wait: the end test adds the frame duration (not its argument) to a counter that
    /// starts at 0 now, and holds once the counter reaches <paramref name="waitTime"/>, or earlier on skip
    /// input when <paramref name="canSkip"/>. Returns 1.
    /// </summary>
    public int WaitSec(float waitTime, bool canSkip)
    {
        float counter = 0f;
        scriptQueue.Enqueue(new Script(Script.StartAtOnce, _ =>
        {
            counter += FrameTime();
            if (counter >= waitTime) return true;
            return canSkip && isSkipPressed;
        }, single: true));
        return 1;
    }

    /// <summary>Queues a chained step that passes without effect in the frame it is reached.</summary>
    public void CheckNoRelease()
        => scriptQueue.Enqueue(new Script(Script.StartAtOnce, Script.EndAtOnce, single: false));

    /// <summary>Forgets the published runner (tests, and a second start-up in one process).</summary>
    internal static void ResetInstance() => Instance = null;
}
