using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>Thrown by <see cref="HeadlessPlay"/> when a run stops moving; the message is the state dump.</summary>
public sealed class StallException(string dump) : Exception(dump);

/// <summary>
/// Plays the real application headless, frame by frame on the fixed clock, with a scripted player that keeps
/// giving its go-aheads: whenever the engine waits it lets it go on (unless <see cref="AutoForward"/> is cleared), and every <see cref="TapEvery"/> frames it
/// taps the Submit key (in the player's room it first moves up to rest, so the free time ends). The touch edition takes no keys: there the tap is a finger's, on the open dialog's first
/// button or else on the message window (<see cref="TouchTarget"/>). A run that stops moving for <see cref="StallWatch.Limit"/> frames throws a
/// <see cref="StallException"/> carrying a dump of game state, phase, engine state, flags, the script queue and
/// the layer map, so a soft lock fails a test instead of being waited out.
/// </summary>
public sealed class HeadlessPlay
{
    private readonly HeadlessHost _host;
    private readonly Application _app;
    private readonly StallWatch _watch;
    private readonly StringBuilder _layers = new();
    private long _frames;
    private bool _fingerDown;

    public HeadlessPlay(HeadlessHost host, Application app, int stallLimit = StallWatch.DefaultLimit)
    {
        _host = host;
        _app = app;
        _watch = new StallWatch(LayerKeys, stallLimit);
    }

    /// <summary>Frames between two taps of the Submit key; 0 turns the taps off.</summary>
    public int TapEvery { get; set; } = 20;

    /// <summary>
    /// When set (the default) the scripted player lets the engine go on whenever it waits, unless the discussion
    /// window has a command list open (that offer is the keys' and clicks' to answer). Cleared, the go-ahead comes only
    /// from the screens that own it, driven by the scripted keys and clicks, as a person plays.
    /// </summary>
    public bool AutoForward { get; set; } = true;

    /// <summary>The key the scripted player taps.</summary>
    public Key SubmitKey { get; set; } = Key.Enter;

    /// <summary>Extra per-frame choices of the scripted player (answering dialogs, choosing targets), before the frame.</summary>
    public Action<long>? Player { get; set; }

    public long Frames => _frames;

    public StallWatch Watch => _watch;

    /// <summary>Runs one frame of the real application with the scripted player.</summary>
    public void Step()
    {
        Player?.Invoke(_frames);
        var gd = Data.gd;
        if (AutoForward && gd.seState == GameData.ScenarioState.ss_wait && !Screens.InGame.InterfaceScreen.ListOpenIn(Data.sp))
            gd.forward = true;
        if (_fingerDown)
        {
            // The finger came onto its target last frame: it presses and lifts there now.
            _fingerDown = false;
            _host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            _host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        }
        else if (TapEvery > 0 && _frames % TapEvery == 0)
        {
            if (Util.IsGooglePlayGamesPC())
            {
                var key = TapKey();
                _host.Input.Enqueue(InputEvent.KeyDown(key));
                _host.Input.Enqueue(InputEvent.KeyUp(key));
            }
            else
            {
                _host.Input.Enqueue(InputEvent.Move(TouchTarget()));
                _fingerDown = true;
            }
        }
        _host.RunFrame();
        _frames++;
        if (_watch.Observe()) throw new StallException(_watch.Dump());
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>
    /// The key the scripted player taps this time: Submit, except in the player's room, where it first walks the cursor up
    /// to the rest item (a Submit elsewhere would open the raise panel or the skill list, which it has no use for).
    /// </summary>
    private Key TapKey()
        => TopRoom() is { selectTgt: not RoomRest } ? Key.UpArrow : SubmitKey;

    /// <summary>The own room's item that ends the free time.</summary>
    private const int RoomRest = 0;

    /// <summary>The player's room while its menu takes input and no dialog or page stands above it.</summary>
    private Loopship.Screens.LoopRoom.MyRoomScreen? TopRoom()
    {
        var map = _app.m_frontBuffer;
        for (int i = map.Count - 1; i >= 0; i--)
        {
            var s = map.ValueAt(i);
            if (s is Loopship.Screens.LoopRoom.MyRoomScreen { selectState: 0 } room) return room;
            if (s is YesNoDialogScreen || s.coverOther) return null;
        }
        return null;
    }

    /// <summary>The touch edition's message window, across the foot of the frame.</summary>
    public static readonly Vector2 MessageWindowPoint = new(640f, 626f);

    /// <summary>
    /// Where the scripted finger taps, the first of these that is up:
    /// <list type="bullet">
    /// <item>the first button of the topmost dialog that is shown and takes answers;</item>
    /// <item>the vote screen's decision button while the player picks (the vote goes to the chip the cursor stands
    /// on) and under its result;</item>
    /// <item>the loop result's go-on button;</item>
    /// <item>the night's target choice's decision button (the target the cursor stands on);</item>
    /// <item>the free time map's decision button (the way on to the place the cursor stands on);</item>
    /// <item>the next loop's set-up's decision button (the loop starts as dealt);</item>
    /// <item>the player's room's rest item (one tap puts the cursor there, the next one takes it);</item>
    /// <item>or else the message window.</item>
    /// </list>
    /// </summary>
    public Vector2 TouchTarget()
    {
        var map = _app.m_frontBuffer;
        for (int i = map.Count - 1; i >= 0; i--)
        {
            switch (map.ValueAt(i))
            {
                case YesNoDialogScreen { state: 1, m_isFinished: false } d when Centre(d, 1000) is { } yes: return yes;
                case Loopship.Screens.InGame.VoteScreen { state: Loopship.Screens.InGame.VoteScreen.Pick or Loopship.Screens.InGame.VoteScreen.Result } v when Centre(v, 9001) is { } decide: return decide;
                case Loopship.Screens.InGame.ResultScreen { state: 0, isMouseEnable: true } r when Centre(r, 900) is { } next: return next;
                case Loopship.Screens.InGame.SelectTgtScreen { state: Loopship.Screens.InGame.SelectTgtScreen.Choosing or Loopship.Screens.InGame.SelectTgtScreen.Result } t when Centre(t, 9001) is { } pick: return pick;
                case Loopship.Screens.LoopRoom.Move2Screen { state: 0 } map2 when Centre(map2, 9001) is { } go: return go;
                case Loopship.Screens.LoopRoom.MakeLoopScreen { state: 0 } m when Centre(m, 9001) is { } start: return start;
            }
        }
        if (TopRoom() is { } room && Centre(room, 100 + RoomRest) is { } rest) return rest;
        return MessageWindowPoint;
    }

    /// <summary>The frame point at the middle of what takes the click of a screen's sprite (<see cref="ClickArea"/>), or
    /// null when it has none by that key.</summary>
    public static Vector2? Centre(Screen s, uint key)
    {
        if (!s.m_spriteMap.TryGetValue(key, out var sprite)) return null;
        var node = ClickArea(sprite.Node);
        return Vector2.Transform(node.Size * 0.5f, Matrix3x2.CreateTranslation(-node.Pivot * node.Size) * node.WorldMatrix);
    }

    /// <summary>What takes a picture's click: the picture itself, or, when it takes none, the first shown transparent
    /// area laid on it that does (a button whose plate fills part of its picture takes its click there).</summary>
    public static SceneNode ClickArea(SceneNode node)
    {
        if (node.RaycastTarget) return node;
        foreach (var k in node.Children)
            if (k is RectNode { Active: true, RaycastTarget: true }) return k;
        return node;
    }

    private string LayerKeys()
    {
        _layers.Clear();
        var map = _app.m_frontBuffer;
        for (int i = 0; i < map.Count; i++)
        {
            if (i > 0) _layers.Append(',');
            _layers.Append(map.KeyAt(i));
        }
        return _layers.ToString();
    }
}
