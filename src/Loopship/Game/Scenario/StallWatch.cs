using System.Text;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>
/// Watches a headless run for a soft lock: when for <see cref="Limit"/> frames, while the scripted player keeps
/// giving its go-aheads, neither the game state, the phase, the engine state, the script queue's length nor the
/// layer map's keys change, the run is stalled. <see cref="Dump"/> tells what it was waiting in.
/// The engine going round its idle states (cycle start, choice, wait, opening) without ever running an action is
/// no change: an engine that finds nothing to do for ever is stalled too. Entering a state that runs an action,
/// flushes or ends a phase, or stopping, is a change.
/// </summary>
public sealed class StallWatch
{
    public const int DefaultLimit = 3600;

    private readonly Func<string>? _layerKeys;
    private (int state, int phase, GameData.ScenarioState se, int queue, string layers) _last;
    private long _frame;
    private long _lastChange;

    /// <param name="layerKeys">The layer map's keys as text (the application's screens), or null when there are none.</param>
    public StallWatch(Func<string>? layerKeys = null, int limit = DefaultLimit)
    {
        if (limit < 1) throw new ArgumentOutOfRangeException(nameof(limit));
        _layerKeys = layerKeys;
        Limit = limit;
        _last = Read();
    }

    public int Limit { get; }

    /// <summary>Frames since the last change.</summary>
    public long Unchanged => _frame - _lastChange;

    public bool Stalled => Unchanged >= Limit;

    /// <summary>Call once per frame after the frame ran; returns true once the run has stalled.</summary>
    public bool Observe()
    {
        _frame++;
        var now = Read();
        bool moved = now.state != _last.state || now.phase != _last.phase || now.queue != _last.queue
                     || now.layers != _last.layers || (now.se != _last.se && !IsIdle(now.se));
        _last = now;
        if (moved) _lastChange = _frame;
        return Stalled;
    }

    // States the engine passes through on every cycle, also when it finds nothing to do.
    private static bool IsIdle(GameData.ScenarioState se) => se is GameData.ScenarioState.ss_init
        or GameData.ScenarioState.ss_finished or GameData.ScenarioState.ss_select or GameData.ScenarioState.ss_wait
        or GameData.ScenarioState.ss_dowait or GameData.ScenarioState.ss_opening;

    private (int state, int phase, GameData.ScenarioState se, int queue, string layers) Read()
    {
        var gd = Data.gd;
        var img = gd.baseData;
        int queue = Data.sp?.scriptQueue.Count ?? -1;
        return (img?.state ?? -1, img?.phase ?? -1, gd.seState, queue, _layerKeys?.Invoke() ?? "");
    }

    /// <summary>Game state, phase, engine state, flags, open scenarios and the script queue, for a failure message.</summary>
    public string Dump()
    {
        var gd = Data.gd;
        var img = gd.baseData;
        var sb = new StringBuilder();
        sb.AppendLine($"stalled for {Unchanged} frames (frame {_frame})");
        if (img != null)
        {
            sb.AppendLine($"state {img.state} phase {img.phase}/{img.phaseMax} day {img.day} loop {img.loop} totalNum {img.totalNum}");
            sb.AppendLine($"sce_all_flg 0x{img.sce_all_flg:X16} sce_flg 0x{img.sce_flg:X16}");
        }
        sb.AppendLine($"engine {gd.seState} actionFlg 0x{gd.actionFlg:X16} forward {gd.forward} forwardNext {gd.forwardNext} " +
                      $"stop {gd.stopScenario} selScenario {gd.selScenario} flush {gd.flushDoFinish}");
        sb.AppendLine($"chosen scenario slot {gd.actionDoIt.scenarioNum} action {gd.actionDoIt.id}; candidates {gd.actions.Count}, done {gd.actionsDid.Count}");
        foreach (var sd in gd.sceOn)
        {
            string name = (uint)sd.id < (uint)Data.Scenario.Length ? Data.Scenario[sd.id].GetType().Name : "?";
            sb.AppendLine($"  open {sd.id} {name} flg 0x{sd.flg:X4} main {sd.mainP} target {sd.targetP}");
        }
        var sp = Data.sp;
        if (sp != null)
            sb.AppendLine($"script queue {sp.scriptQueue.Count}, paused {sp.waitNext}, interrupt {(sp.scriptWarikomi != null)}");
        if (_layerKeys != null) sb.AppendLine($"layers {_layerKeys()}");
        return sb.ToString();
    }
}
