using System.Collections;

namespace Loopship.Core;

/// <summary>
/// A stepped task that waits for the next frame and then runs one action, made once and started again and again (as
/// <c>yield return null;</c> followed by the action, without a new iterator for every start). A runner that starts it
/// again drops the run before, so one instance serves one runner.
/// </summary>
public sealed class NextFrameStep : IEnumerator
{
    private readonly Action _action;
    private int _state;

    public NextFrameStep(Action action) => _action = action ?? throw new ArgumentNullException(nameof(action));

    /// <summary>This step from its start, for a runner to play.</summary>
    public IEnumerator Again()
    {
        _state = 0;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                _state = 1;
                return true;
            case 1:
                _state = 2;
                _action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _state = 0;
}
