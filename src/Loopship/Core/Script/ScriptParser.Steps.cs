namespace Loopship.Core;

public partial class ScriptParser
{
    /// <summary>What a step does on a frame, from the runner, the step's own record and the frame time.</summary>
    private delegate bool StepWork<T>(ScriptParser sp, ref T arg, float e) where T : struct;

    /// <summary>
    /// A kind of step queued line after line (the cross-fade, the portrait, the camera, the window, the text): each
    /// step is a record of its arguments in a step object that goes back to its kind once played and serves the next,
    /// so queuing one makes nothing. The work is a static function of the runner and the record.
    /// </summary>
    private sealed class StepKind<T> where T : struct
    {
        private readonly StepWork<T> _start;
        private readonly StepWork<T>? _end;
        private readonly Script._EndFunc _endAtOnce;
        private readonly bool _single;
        private readonly Stack<Step> _spare = new();

        /// <param name="start">The start function (called each frame until it holds).</param>
        /// <param name="end">The end test; none ends the step in the frame it started.</param>
        /// <param name="single">When the step is dropped, the runner ends its work for this frame.</param>
        public StepKind(StepWork<T> start, StepWork<T>? end, bool single)
        {
            _start = start;
            _end = end;
            _endAtOnce = Script.EndAtOnce;
            _single = single;
        }

        /// <summary>Appends a step of this kind with these arguments to the runner's queue.</summary>
        public void Queue(ScriptParser sp, in T arg)
        {
            if (!_spare.TryPop(out var step)) step = new Step(this, sp);
            step.Arg = arg;
            step.Script.state = 0;
            sp.scriptQueue.Enqueue(step.Script);
        }

        private sealed class Step : Script.IPlayed
        {
            private readonly StepKind<T> _kind;
            private readonly ScriptParser _sp;
            public T Arg;
            public readonly Script Script;

            public Step(StepKind<T> kind, ScriptParser sp)
            {
                _kind = kind;
                _sp = sp;
                Script = new Script(Start, kind._end is null ? kind._endAtOnce : End, kind._single) { Played = this };
            }

            private bool Start(float e) => _kind._start(_sp, ref Arg, e);

            private bool End(float e) => _kind._end!(_sp, ref Arg, e);

            public void Done(Script script)
            {
                Arg = default;
                if (_kind._spare.Count < 16) _kind._spare.Push(this);
            }
        }
    }
}
