using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Tests.Integration;

/// <summary>
/// The keys-only player's way with the night's target screen: the first time a choice is asked it takes the seat the
/// cursor starts on (Enter), and each time the same night asks the same choice again (a fellow refused the seat) it
/// walks the cursor one seat further down before Enter, as a person told "not that one" does. Without it a refused
/// first seat would be chosen for ever. While the screen stands the session's own taps are held off.
/// </summary>
internal sealed class TargetKeys
{
    private const uint Layer = 100;

    private readonly GameSession _s;
    private readonly int _tapEvery;
    private readonly Queue<Key> _keys = new();
    private object? _screen;
    private int _day = -1, _type = -1, _asked, _wait;

    private readonly Func<int, int, bool>? _spare;

    private TargetKeys(GameSession s, Func<int, int, bool>? spare)
    {
        _s = s;
        _tapEvery = s.Play.TapEvery;
        _spare = spare;
    }

    /// <summary>Chains the target screen's keys before the session's scripted player. With <paramref name="spare"/>
    /// (the screen's choice kind, a seat), the seats it names are walked past as a person would leave them alone.</summary>
    public static TargetKeys Attach(GameSession s, Func<int, int, bool>? spare = null)
    {
        var keys = new TargetKeys(s, spare);
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            keys.Step();
        };
        return keys;
    }

    /// <summary>How many times a choice was asked again.</summary>
    public int Repeats { get; private set; }

    private void Step()
    {
        var sp = Data.sp;
        if (sp is null || !sp.m_sb.TryGetValue(Layer, out var scr) || scr is not SelectTgtScreen { isScreenEnd: false } t)
        {
            _s.Play.TapEvery = _tapEvery;
            return;
        }
        _s.Play.TapEvery = 0;
        if (!ReferenceEquals(_screen, t))
        {
            _screen = t;
            var img = Data.gd.baseData;
            if (img.day == _day && t.selectType == _type)
            {
                _asked++;
                Repeats++;
            }
            else
            {
                _asked = 0;
                _day = img.day;
                _type = t.selectType;
            }
            _keys.Clear();
            int rows = Math.Clamp(t.maxKouho_s, 1, 6);
            int downs = _asked % rows;
            if (_spare is not null)
            {
                // the asked-th seat of the first column not spared (the cursor starts on the first row)
                for (int k = 0, left = _asked % rows; k < rows && k < t.idList.Count; k++)
                {
                    if (_spare(t.selectType, t.idList[k])) continue;
                    downs = k;
                    if (left-- == 0) break;
                }
            }
            for (int k = 0; k < downs; k++) _keys.Enqueue(Key.DownArrow);
            _keys.Enqueue(Key.Enter);
            _wait = 12;
        }
        // The screen takes keys once nothing is queued (its fade in is over).
        if (sp.scriptQueue.Count != 0)
        {
            _wait = 10;
            return;
        }
        if (_wait-- > 0 || _keys.Count == 0) return;
        var key = _keys.Dequeue();
        _s.Host.Input.Enqueue(InputEvent.KeyDown(key));
        _s.Host.Input.Enqueue(InputEvent.KeyUp(key));
        _wait = 6;
    }
}
