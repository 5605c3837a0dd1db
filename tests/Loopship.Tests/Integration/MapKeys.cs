using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;

namespace Loopship.Tests.Integration;

/// <summary>
/// The keys-only player's way with the night's move map: while the map takes input and <see cref="Want"/> names a place
/// it offers, the session's own taps are held off and the arrows walk the map's cursor there (each press the arrow whose
/// next place lies nearest the wanted one, as the map's own search picks it), then Submit goes. Nothing is set by hand:
/// the map decides as it does for a person.
/// </summary>
internal sealed class MapKeys
{
    private const int Gap = 5;

    private static readonly (Key Key, Vector2 Dir)[] Arrows =
    [
        (Key.UpArrow, new Vector2(0, -1)), (Key.DownArrow, new Vector2(0, 1)),
        (Key.LeftArrow, new Vector2(-1, 0)), (Key.RightArrow, new Vector2(1, 0)),
    ];

    private readonly GameSession _s;
    private int _tapEvery;
    private bool _holding;
    private int _wait;

    private MapKeys(GameSession s, Func<GameData, int> want)
    {
        _s = s;
        Want = want;
    }

    /// <summary>The place to go to on the map standing now (-1: leave the map to the session's taps).</summary>
    public Func<GameData, int> Want { get; }

    /// <summary>The place the map was left for, once Submit took it (-1 before).</summary>
    public int Went { get; private set; } = -1;

    /// <summary>Arrow presses the walks took.</summary>
    public int Presses { get; private set; }

    /// <summary>Chains the map keys before the session's scripted player.</summary>
    public static MapKeys Attach(GameSession s, Func<GameData, int> want)
    {
        var keys = new MapKeys(s, want);
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            keys.Step();
        };
        return keys;
    }

    /// <summary>The place marked for a character event tonight (the first, or the one <paramref name="seat"/> waits in).</summary>
    public static int EventPlace(GameData gd, int seat = -1)
        => seat >= 0 ? Array.IndexOf(gd.placeUsed, (byte)(seat | 0x80)) : Array.FindIndex(gd.placeUsed, b => b != 255 && b >= 128);

    /// <summary>The map while it waits for the player's choice with nothing above it.</summary>
    private static Move2Screen? WaitingMap(GameData gd)
    {
        var sp = Data.sp;
        if (sp is null || gd.baseData.state != GameData.gs_FreeTime || sp.scriptQueue.Count != 0) return null;
        if (!sp.m_sb.TryGetValue(Move2Screen.Layer, out var s) || s is not Move2Screen { state: 0, isScreenEnd: false } map)
            return null;
        var front = Data.sp!.m_sb;
        for (int i = front.Count - 1; i >= 0 && front.KeyAt(i) > Move2Screen.Layer; i--)
            if (front.ValueAt(i).coverOther || front.KeyAt(i) == 50400) return null;
        return map.selectTgt >= 0 ? map : null;
    }

    private void Step()
    {
        var gd = Data.gd;
        int place = gd is null ? -1 : Want(gd);
        var map = gd is null || place < 0 ? null : WaitingMap(gd);
        if (map is null || !map.selectList.Contains((byte)place))
        {
            if (_holding) _s.Play.TapEvery = _tapEvery;
            _holding = false;
            return;
        }
        if (!_holding) _tapEvery = _s.Play.TapEvery;
        _holding = true;
        _s.Play.TapEvery = 0;
        if (_wait-- > 0) return;
        if (map.selectTgt == place)
        {
            Went = place;
            Press(Key.Enter);
            return;
        }
        var goal = map.placeXY[place];
        float best = Vector2.Distance(map.placeXY[map.selectTgt], goal);
        Key? key = null;
        foreach (var (k, d) in Arrows)
        {
            int i = map.Search(d, 0.65f, MathF.PI / 2.7f, inclusive: true);
            if (i < 0) i = map.Search(d, 0.65f, MathF.PI / 2f, inclusive: false);
            if (i < 0) continue;
            float left = map.selectList[i] == place ? 0f : Vector2.Distance(map.placeXY[map.selectList[i]], goal);
            if (left < best)
            {
                best = left;
                key = k;
            }
        }
        Assert.True(key is not null, $"no arrow brings the map's cursor from place {map.selectTgt} nearer to {place}");
        Presses++;
        Press(key!.Value);
    }

    private void Press(Key key)
    {
        _s.Host.Input.Enqueue(InputEvent.KeyDown(key));
        _s.Host.Input.Enqueue(InputEvent.KeyUp(key));
        _wait = Gap;
    }
}
