using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Bench.Game.Scenario;

/// <summary>
/// The scene kit: one scene queued (Pyrel's first event, the longest action of its scene: 35 steps' worth of lines,
/// fades and music), and the whole event played headless from its prepared stage through the real application, with
/// the player pressing on and picking two answers. Time and allocated bytes are reported per queued scene and per
/// frame of play. Queuing is where the kit allocates (the steps' closures); a frame that only plays steps allocates
/// nothing (about six frames in seven of the event), so the bytes per frame are those of the frames that queue an
/// action's steps or load its pictures (the stand-in portrait and backdrop are drawn on first load).
/// </summary>
[MemoryDiagnoser]
public class SceneKitBench
{
    /// <summary>Frames of one played event: from the title through the dining-room scene, and the night going on.</summary>
    public const int PlayFrames = 1800;

    private BenchHost _bench = null!;
    private SceneDemo _demo = null!;

    [IterationSetup(Target = nameof(PlayedSceneFrames))]
    public void StartAtTitle()
    {
        _bench?.Stop();
        _bench = BenchHost.StartAtTitle();
        _demo = SceneDemo.Create("Pyrel1Scenario", null, new[] { 3, 7 }, out _)!;
        // The stage's loop is built outside the measured frames: that is the prepared store, not the scene.
        _demo.Frame(_bench.Game);
        _bench.Host.RunFrame();
    }

    [Benchmark(OperationsPerInvoke = PlayFrames)]
    public void PlayedSceneFrames()
    {
        var host = _bench.Host;
        for (int f = 0; f < PlayFrames; f++)
        {
            if (f % 20 == 0)
            {
                host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            _demo.Frame(_bench.Game);
            host.RunFrame();
        }
    }

    [IterationCleanup(Target = nameof(PlayedSceneFrames))]
    public void CheckPlayed()
    {
        if ((Data.gd.baseData.sce_ind_flg[75] & 0x2) == 0)
            throw new InvalidOperationException("the event did not play to its end in " + PlayFrames + " frames");
    }

    private ScriptParser _sp = null!;
    private SceneKit _kit = null!;

    [GlobalSetup(Target = nameof(QueueOneScene))]
    public void SetUpQueue()
    {
        _bench = BenchHost.StartAtTitle();
        _sp = _bench.Game.m_scriptParser!;
        _kit = new SceneKit(static rs => rs.scenarioPyrelText, sheet: 0, pos: 1, always: Line.V);
        _kit.Bind(new GameData.scenarioData { mainP = 1, targetP = 2 });
    }

    /// <summary>The lie-revealing action of Pyrel's first event, as its scene queues it.</summary>
    [Benchmark]
    public int QueueOneScene()
    {
        var s = _kit;
        const Line W = Line.W, N = Line.N;
        s.StopSe()
            .Do(static () => SceneKit.FadeNow(0, 0.8f, 1f, 5, 0f, 0), endFrame: false)
            .Se("se_uso")
            .WaitFade(false, false, 0, SceneKit.Portraits)
            .WaitText()
            .Window(SceneKit.Me, s.P).Text(12).TextWait()
            .Say(13, 2, s.P, SceneKit.Me, N, SceneKit.Me)
            .FadeMusic(-1f, 0.8f, 1.2f)
            .TextWait()
            .Say(14, 0, s.P, SceneKit.Me, W | N).Say(15, 3, s.P, SceneKit.Me, W | N, SceneKit.Me)
            .Say(16, 4, s.P, SceneKit.Nobody, W | N)
            .Say(17, 7, s.P, SceneKit.Me, W | N)
            .Say(18, 0, s.P, SceneKit.Me, W | N, SceneKit.Me, s.T).Say(19, 4, s.P, SceneKit.Me, W | N, SceneKit.Me, s.T)
            .Say(20, 5, s.P, SceneKit.Me, W | N, SceneKit.Me, s.T).Say(21, 0, s.P, SceneKit.Me, W | N, SceneKit.Me, s.T)
            .Say(22, 5, s.P, SceneKit.Me, N, SceneKit.Me, s.T);
        int n = _sp.scriptQueue.Count;
        _sp.scriptQueue.Clear();
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench?.Stop();
}
