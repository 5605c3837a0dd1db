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
/// taps the Submit key. A run that stops moving for <see cref="StallWatch.Limit"/> frames throws a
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

    public HeadlessPlay(HeadlessHost host, Application app, int stallLimit = StallWatch.DefaultLimit)
    {
        _host = host;
        _app = app;
        _watch = new StallWatch(LayerKeys, stallLimit);
    }

    /// <summary>Frames between two taps of the Submit key; 0 turns the taps off.</summary>
    public int TapEvery { get; set; } = 20;

    /// <summary>
    /// When set (the default) the scripted player lets the engine go on whenever it waits. Cleared, the go-ahead comes
    /// only from the screens that own it, driven by the scripted keys and clicks, as a person plays.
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
        if (AutoForward && gd.seState == GameData.ScenarioState.ss_wait) gd.forward = true;
        if (TapEvery > 0 && _frames % TapEvery == 0)
        {
            _host.Input.Enqueue(InputEvent.KeyDown(SubmitKey));
            _host.Input.Enqueue(InputEvent.KeyUp(SubmitKey));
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
