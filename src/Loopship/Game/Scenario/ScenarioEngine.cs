/*
 * Drives the scenarios frame by frame: ScenarioEngine forwards to one shared ScenarioEngineObj,
 * whose MyUpdate acts on the state in Data.gd.seState. Initialize must run first, because it
 * creates the task runners, and MyStart then enters ss_init. In a cycle CycleStart resets the
 * store, DoSelScenario closes and opens scenarios, DoActSel draws an action, RunChosen runs it and
 * DoActEnd applies after-effects; the state moves on once a pass's runner reports completion. The
 * passes share lists in the store: sceOn, actions, actionDoIt and actionsDid. Action records name
 * a scenario by its position in sceOn, so those positions must hold still during a cycle.
 */
using System.Collections;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>The static facade through which the application and the screens drive the scenario engine.</summary>
public static class ScenarioEngine
{
    public static readonly ScenarioEngineObj scenarioEngineObj = new();

    public static void Initialize() => scenarioEngineObj.Initialize();
    public static void CharaLoveInitialize() => scenarioEngineObj.CharaLoveInitialize();
    public static void MyStart() => scenarioEngineObj.MyStart();
    public static void MyUpdate() => scenarioEngineObj.MyUpdate();
    public static bool Stop() => scenarioEngineObj.Stop();
    public static void MyFinalize() => scenarioEngineObj.MyFinalize();
}

/// <summary>
/// The engine: a ten-state machine kept in the store's seState. One cycle is one phase of the current game state:
/// an optional selection pass closes and opens scenarios, then actions are chosen, run and played one at a time
/// until nothing is left, then the after-effects run and the phase is counted.
/// </summary>
public sealed class ScenarioEngineObj
{
    /// <summary>
    /// The first engine constructed; the constructor's ??= keeps a later one from replacing it.
    /// </summary>
    public static ScenarioEngineObj? Instance;
    public static SimpleThread? actSelThread;
    public static SimpleThread? actEndThread;
    public static SimpleThread? selScenarioThread;

    /// <summary>
    /// Scenarios that passed their gates in the current selection pass, keyed by priority. Kept as
    /// a field so that Clear can recycle its value lists from pass to pass.
    /// </summary>
    private readonly MultiDictionary<int, int> _openable = new();
    /// <summary>
    /// Indexed by scenario id: true while that scenario is already open. DoSelScenario rebuilds it
    /// on each pass to keep an open scenario from being opened a second time.
    /// </summary>
    private readonly bool[] _opened = new bool[ScenarioRegistry.SlotCount];

    public ScenarioEngineObj()
    {
        Instance ??= this;
    }

    // ---- registry ------------------------------------------------------------------------------------------

    public void Initialize()
    {
        foreach (var fill in ScenarioRegistry.CharaFills) fill();
        ScenarioRegistry.FillScenarios();
        // Until these runners exist MyUpdate returns at once, so a started engine stays in ss_init
        // without this call.
        CreateTaskRunners();
    }

    /// <summary>The three task runners of the passes, in the order the registry creates them.</summary>
    internal static void CreateTaskRunners()
    {
        actSelThread = new SimpleThread();
        actEndThread = new SimpleThread();
        selScenarioThread = new SimpleThread();
    }

    public void CharaLoveInitialize()
    {
        foreach (var fill in ScenarioRegistry.LoveFills) fill();
    }

    public void MyStart()
    {
        Data.gd.seState = GameData.ScenarioState.ss_init;
        Loopship.Core.Platform.MemoryTrim.EngineRestarted();
    }

    /// <summary>
    /// Consumes a pending stop request: the flag is cleared, the state becomes ss_none and the
    /// caller gets true. MyUpdate then does nothing until the state is set again, as MyStart does.
    /// Without a request nothing changes.
    /// </summary>
    public bool Stop()
    {
        var gd = Data.gd;
        if (!gd.stopScenario) return false;
        gd.stopScenario = false;
        gd.seState = GameData.ScenarioState.ss_none;
        return true;
    }

    public void MyFinalize()
    {
        for (int i = 0; i < Data.Scenario.Length; i++)
        {
            Data.Scenario[i]?.Destroy();
            // The placeholder has id -1, which the loops over Data.Scenario take as the end of the
            // registered slots; leaving null or the destroyed object here would not give the gate
            // checks a fresh header.
            Data.Scenario[i] = new ScenarioContents();
        }
    }

    // ---- the per-frame step ----------------------------------------------------------------------------------

    public void MyUpdate()
    {
        var gd = Data.gd;
        if (gd == null || gd.seState == GameData.ScenarioState.ss_none) return;
        if (actSelThread == null || actEndThread == null || selScenarioThread == null) return;

        // Handled ahead of the switch so that the state CycleStart picks, ss_opening or
        // ss_finished, is already served in this same frame. After a stop the state is ss_none,
        // which matches no case.
        if (gd.seState == GameData.ScenarioState.ss_init)
        {
            if (gd.stopScenario) Stop();
            else CycleStart(gd);
        }

        switch (gd.seState)
        {
            case GameData.ScenarioState.ss_finished:
                if (Stop()) return;
                // The -1 is how the coming pass reports that it drew nothing: DoActSel writes
                // actionDoIt only when it has a choice. Both lists are emptied together because
                // actionsCanSelect holds indices into actions.
                gd.actionDoIt.id = -1;
                gd.actions.Clear();
                gd.actionsCanSelect.Clear();
                gd.forward = false;
                // forwardNext is a one-shot request made ahead of time: it becomes forward for the
                // coming choice and is used up, otherwise ss_wait holds until something sets
                // forward.
                if (gd.forwardNext)
                {
                    gd.forward = true;
                    gd.forwardNext = false;
                }
                actSelThread.MyStart(_actSel.Again());
                gd.seState = GameData.ScenarioState.ss_select;
                return;

            case GameData.ScenarioState.ss_select:
                if (!actSelThread.IsCompleted()) return;
                // Tested after IsCompleted, so a stop request lets the running pass end first
                // instead of leaving its lists half filled.
                if (Stop()) return;
                if (ShouldRetry(gd))
                {
                    // The second pass keeps the candidates of the first, since the lists are not
                    // cleared here. With af_Retry set, actions that need the bit become playable
                    // and those that forbid it drop out.
                    gd.actionFlg |= ScenarioContents.af_Retry;
                    actSelThread.MyStart(_actSel.Again());
                    return;
                }
                if (gd.actionDoIt.id < 0 || gd.actionDoIt.scenarioNum < 0)
                {
                    gd.seState = GameData.ScenarioState.ss_wait;
                }
                else
                {
                    // An action with forceForward goes straight to ss_dowait, without waiting for
                    // forward. When nothing was drawn the state is ss_wait as well, so the end of
                    // a phase also waits for forward.
                    var act = ActionOf(gd, gd.actionDoIt);
                    gd.seState = act != null && act.forceForward
                        ? GameData.ScenarioState.ss_dowait
                        : GameData.ScenarioState.ss_wait;
                }
                if (gd.seState == GameData.ScenarioState.ss_wait) gd.waitCount++;
                return;

            case GameData.ScenarioState.ss_wait:
                if (Stop()) return;
                if (gd.forward) gd.seState = GameData.ScenarioState.ss_dowait;
                return;

            case GameData.ScenarioState.ss_dowait:
                if (Stop()) return;
                // Script steps still queued must play out before the next action starts or the
                // phase ends.
                if (Data.sp.scriptQueue.Count != 0) return;
                bool chosen = gd.actionDoIt.id >= 0 && gd.actionDoIt.scenarioNum >= 0 && ActionOf(gd, gd.actionDoIt) != null;
                if (!chosen)
                {
                    // No choice and nothing run in this cycle: start a new cycle without
                    // after-effects and without counting a phase. If actions did run, their
                    // after-effects come first and ss_dofinish closes the phase.
                    if (gd.actionsDid.Count == 0)
                    {
                        gd.seState = GameData.ScenarioState.ss_init;
                    }
                    else
                    {
                        actEndThread.MyStart(_actEnd.Again());
                        gd.seState = GameData.ScenarioState.ss_dofinish;
                    }
                }
                else
                {
                    RunChosen(gd);
                }
                return;

            // MyUpdate has nothing to do here, not even a stop check: CompletionStart, queued by
            // RunChosen, moves the state on.
            case GameData.ScenarioState.ss_doing:
                return;

            case GameData.ScenarioState.ss_doflush:
                if (!actEndThread.IsCompleted()) return;
                if (Stop()) return;
                // The flush covered the actions run before the current one, so the mark is taken
                // before the current one is added. With two entries done, doFinishNum becomes 2,
                // the current action lands at index 2, and the next DoActEnd starts there instead
                // of repeating 0 and 1.
                gd.doFinishNum = gd.actionsDid.Count;
                gd.actionsDid.Add(gd.actionDoIt);
                gd.seState = GameData.ScenarioState.ss_finished;
                return;

            case GameData.ScenarioState.ss_dofinish:
                if (!actEndThread.IsCompleted()) return;
                if (Stop()) return;
                // A cycle during which stateChanged was set does not count as a phase. The test
                // and the count come before FinAtHere, so that handler sees the new phase number.
                if (!gd.stateChanged) gd.baseData.phase++;
                FinAtHereOfLast(gd);
                gd.seState = GameData.ScenarioState.ss_init;
                return;

            case GameData.ScenarioState.ss_opening:
                if (!selScenarioThread.IsCompleted()) return;
                if (Stop()) return;
                gd.seState = GameData.ScenarioState.ss_finished;
                return;
        }
    }

    /// <summary>
    /// Allows one more choice pass when the first found no candidate or drew none, as happens when
    /// the powers add up to zero. It applies at the start of the chain (af_First still set) or in
    /// states 8 and 9, and af_Retry blocks a further repeat while it stays set.
    /// </summary>
    private static bool ShouldRetry(GameData gd)
    {
        bool nothing = gd.actions.Count == 0 || gd.actionDoIt.id == -1;
        if (!nothing || (gd.actionFlg & ScenarioContents.af_Retry) != 0) return false;
        int state = gd.baseData.state;
        return (gd.actionFlg & ScenarioContents.af_First) != 0 || state == 8 || state == 9;
    }

    private static ScenarioContents.ActionContents? ActionOf(GameData gd, in GameData.actionData ad)
    {
        // The cast turns a negative number into a huge one, so -1 fails the same single comparison
        // as a slot past the end. Callers get null for a record that names no existing action.
        if ((uint)ad.scenarioNum >= (uint)gd.sceOn.Count) return null;
        var sc = ScenarioAt(gd.sceOn[ad.scenarioNum].id);
        if (sc == null || (uint)ad.id >= (uint)sc.actions.Count) return null;
        return sc.actions[ad.id];
    }

    private static ScenarioContents? ScenarioAt(int sid) =>
        (uint)sid < (uint)Data.Scenario.Length ? Data.Scenario[sid] : null;

    // ---- cycle start ------------------------------------------------------------------------------------------

    private void CycleStart(GameData gd)
    {
        gd.actionsDid.Clear();
        gd.counterP = -1;
        gd.doFinishNum = 0;
        gd.tuizuiP = 0;
        gd.ctuizuiP = 0;
        gd.mainPower = 0;
        gd.counterPower = 0;

        // Starts a fresh chain word, which also drops af_Retry and whatever the last cycle's
        // actions had set.
        gd.actionFlg = ScenarioContents.af_First;
        gd.stateChanged = false;
        if (gd.baseData.phase >= gd.baseData.phaseMax)
            gd.actionFlg = ScenarioContents.af_First | ScenarioContents.af_LastPhase;

        // Each row is a bit mask of seats, bit s for seat s, rebuilt from the seats' doa values.
        // FillPeople later intersects these rows with a scenario's selectors. Row 1 is left alone
        // here and is reset further down on request.
        gd.peopleFlg[0] = 0;
        gd.peopleFlg[2] = 0;
        gd.peopleFlg[3] = 0;
        gd.peopleFlg[4] = 0;
        gd.peopleFlg[6] = 0;
        int n = Math.Min((int)gd.baseData.totalNum, 15);
        for (int s = 0; s < n; s++)
        {
            ushort bit = (ushort)(1 << s);
            // Seats without data yet count as row 0: with totalNum 3 and madeData false, row 0
            // becomes binary 111, or 7.
            if (!gd.madeData || s >= gd.chara.Count)
            {
                gd.peopleFlg[0] |= bit;
                continue;
            }
            switch (gd.chara[s].doa)
            {
                case (int)Setting.Doa.doa_Seizon: gd.peopleFlg[0] |= bit; break;
                case (int)Setting.Doa.doa_Kamare: gd.peopleFlg[2] |= bit; break;
                case (int)Setting.Doa.doa_Shokei: gd.peopleFlg[3] |= bit; break;
                case (int)Setting.Doa.doa_Fumei: gd.peopleFlg[4] |= bit; break;
            }
        }

        if (gd.clearKouho)
        {
            // Copies row 0 after it has been rebuilt; moved above the seat loop, this would take a
            // mask that is zero.
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.clearKouho = false;
            Ravud.MakeYakuAliveNum(gd);
        }
        if (gd.recalHY)
        {
            gd.RecalHate();
            gd.RecalAllYakuBias();
            gd.recalHY = false;
        }
        if (gd.selScenario)
        {
            gd.selScenario = false;
            gd.seState = GameData.ScenarioState.ss_opening;
            // Created on first use because its lambda calls an instance method, which a field
            // initializer may not do; the two other steps call static methods. Data.gd is read
            // when the step runs, not when it is made.
            selScenarioThread!.MyStart((_selScenario ??= new NextFrameStep(() => DoSelScenario(Data.gd))).Again());
        }
        else
        {
            gd.seState = GameData.ScenarioState.ss_finished;
        }
    }

    // ---- rate and bias refresh ----------------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the rate tables from the store: the role and claimer counts, the working copy of the rates, the role
    /// probabilities and how many holders of each role can still be awake.
    /// </summary>
    public static void MakeRateTables(GameData gd)
    {
        gd.makeRateTime = 0;
        gd.madedPerson = 0;
        gd.rateError = false;
        Ravud.MakeTLerNum(gd);
        gd.CopyToTempRate();
        Ravud.MakeRate(gd);
        Ravud.MakeYakuRate(gd);
        Ravud.MakeYakuAlivableNum(gd);
    }

    /// <summary>
    /// Rebuilds what the store's dirty flags ask for, in a fixed order: rate tables, the
    /// per-scenario biases, the whole-game biases, then trust and targets. Each flag is cleared
    /// once its part is done, so a call with no flag set costs nothing.
    /// </summary>
    private static void Refresh(GameData gd)
    {
        if (gd.makeRate)
        {
            Log("Make rate table.");
            MakeRateTables(gd);
            ClearRollerBits(gd, 0x400UL, (int)Setting.Yakuwari.y_Uranai);
            ClearRollerBits(gd, 0x800UL, (int)Setting.Yakuwari.y_Reibai);
        }
        if (gd.setBias)
        {
            int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
            for (int j = 0; j < n; j++)
            {
                // Back to neutral before the open scenarios add their share: no bias, with love
                // limited to -1..1 and trust to 0..1. Without the reset, biases of scenarios since
                // closed would linger.
                gd.b_hate[j] = 0;
                for (int i = 0; i < n; i++)
                {
                    gd.b_love[i][j] = 0;
                    gd.b_love_max[i][j] = 1;
                    gd.b_love_min[i][j] = -1;
                    gd.b_trust[i][j] = 0;
                    gd.b_trust_max[i][j] = 1;
                    gd.b_trust_min[i][j] = 0;
                }
            }
            gd.peopleFlg[10] = 0;
            gd.peopleFlg[11] = 0;
            for (int k = 0; k < gd.sceOn.Count; k++)
            {
                // A list element cannot be passed by ref, so the record goes through a local and
                // is stored back; otherwise changes made by CalcBias could be lost. The same
                // pattern recurs in the passes below.
                var sd = gd.sceOn[k];
                ScenarioAt(sd.id)?.CalcBias(gd, ref sd);
                gd.sceOn[k] = sd;
            }
            gd.setBias = false;
        }
        if (gd.setAllBias)
        {
            int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
            for (int j = 0; j < n; j++)
            {
                gd.ba_hate[j] = 0;
                for (int i = 0; i < n; i++)
                {
                    gd.ba_love[i][j] = 0;
                    gd.ba_trust[i][j] = 0;
                }
            }
            foreach (var sc in Data.Scenario)
            {
                // The first empty slot ends the loop, so registered scenarios must fill the slots
                // from 0 without a gap; one placed after a gap would be skipped. DoSelScenario
                // relies on the same rule.
                if (sc == null || sc.id == -1) break;
                sc.CalcBiasAllGame(gd);
            }
            gd.setAllBias = false;
        }
        // makeRate stays set until here because this step has to follow the bias rebuild; clearing
        // it in the first block would skip the recalculation.
        if (gd.makeRate)
        {
            Ravud.RecalTrustAndTarget(gd);
            gd.makeRate = false;
        }
    }

    /// <summary>
    /// Acts when the loop flag is set but canRollerYaku no longer holds for the role: it clears the
    /// flag and zeroes entries 5 and 6 of each seat's buf. Refresh calls it right after the rate
    /// tables are rebuilt.
    /// </summary>
    private static void ClearRollerBits(GameData gd, ulong bit, int role)
    {
        if ((gd.baseData.sce_flg & bit) == 0 || gd.canRollerYaku[role]) return;
        gd.baseData.sce_flg &= ~bit;
        foreach (var seat in gd.chara)
        {
            if (seat.buf.Count > 6)
            {
                seat.buf[5] = 0;
                seat.buf[6] = 0;
            }
        }
    }

    // ---- selection pass --------------------------------------------------------------------------------------------

    // The three passes as the engine's runners play them: a frame's wait, then the pass (as the entries below), each
    // made once.
    private NextFrameStep? _selScenario;
    private readonly NextFrameStep _actSel = new(() => DoActSel(Data.gd));
    private readonly NextFrameStep _actEnd = new(() => DoActEnd(Data.gd));

    public IEnumerator SelScenarioEntry()
    {
        yield return SelScenario();
    }

    /// <summary>
    /// Coroutine form of the pass: it gives up one frame, then does the work in a single step.
    /// Calling it runs nothing until the returned enumerator is advanced.
    /// </summary>
    public IEnumerator SelScenario()
    {
        yield return null;
        DoSelScenario(Data.gd);
    }

    /// <summary>The count of scenario selection passes run so far (a pass's own draws are keyed by it).</summary>
    public static int SelectionPass { get; internal set; }

    internal void DoSelScenario(GameData gd)
    {
        SelectionPass++;
        if (gd.baseData.state > 1 && !gd.madeRateOnce)
        {
            // Refreshed before any gate is tested, so that ShouldClose and CanOpen overrides read
            // current tables.
            Refresh(gd);
            gd.peopleFlg[12] = 0;
        }
        Array.Clear(_opened);

        for (int k = 0; k < gd.sceOn.Count;)
        {
            var sd = gd.sceOn[k];
            var sc = ScenarioAt(sd.id);
            if (sc == null || sc.ShouldClose(gd, ref sd))
            {
                sc?.Close(gd, ref sd);
                // Removal shifts the later records down, so k stays put to visit the one that
                // moved in. It also changes the positions that action records refer to, which is
                // why closing belongs between cycles. The closed scenario is not marked in _opened
                // and may open again in this very pass.
                gd.sceOn.RemoveAt(k);
                continue;
            }
            _opened[sd.id] = true;
            sd.flg = (ushort)(sd.flg & ~ScenarioContents.sof_PassMark);
            gd.sceOn[k] = sd;
            k++;
        }

        _openable.Clear();
        for (int sid = 0; sid < Data.Scenario.Length; sid++)
        {
            var sc = Data.Scenario[sid];
            if (sc == null || sc.id == -1) break;
            if (_opened[sid]) continue;
            // Appetite falls for each closed scenario, whether or not its gates let it open, and
            // stops at 0.
            gd.sce_harapeko[sid] = Math.Max(gd.sce_harapeko[sid] - sc.reduceHarapeko, 0f);
            if (sc.CanOpen(gd)) _openable.Add(sc.priority, sid);
        }

        // Lower priority numbers open first, and equal ones in slot order because they were added
        // that way. The order matters: an opening can charge its people at once. A person at 0.8
        // charged 0.5 keeps 0.3, and a later scenario with eatMain 0.8 then sees 0.375, not above
        // 0.5, and passes them over.
        foreach (var pair in _openable.Pairs)
        {
            foreach (int sid in pair.Value)
            {
                var sc = Data.Scenario[sid];
                // The gates are tested again because an earlier opening in this loop may have
                // changed the flags they read.
                if (sc.CanOpen(gd)) sc.Open(gd);
            }
        }
        // The set of open scenarios may have changed, so the next Refresh must rebuild the biases
        // from it.
        gd.setBias = true;
    }

    // ---- action-choice pass ------------------------------------------------------------------------------------------

    public IEnumerator ActSelEntryAsync()
    {
        yield return ActSel();
    }

    public IEnumerator ActSel()
    {
        yield return null;
        DoActSel(Data.gd);
    }

    /// <summary>
    /// Collects candidates from the open scenarios, keeps the highest priority level and draws one
    /// by weight into actionDoIt. If the powers add up to zero, actionDoIt keeps the -1 set before
    /// the pass, while the candidates remain listed for commands.
    /// </summary>
    internal static void DoActSel(GameData gd)
    {
        for (int k = 0; k < gd.sceOn.Count; k++)
        {
            var sd = gd.sceOn[k];
            ScenarioAt(sd.id)?.Myupdate(gd, ref sd);
            gd.sceOn[k] = sd;
        }
        if (gd.baseData.state > 1) Refresh(gd);

        for (int i = 0; i < gd.sceOn.Count; i++)
        {
            var sc = ScenarioAt(gd.sceOn[i].id);
            if (sc == null) continue;
            for (int a = 0; a < sc.actions.Count; a++)
            {
                // Tested for each action rather than once per scenario, since CanDo or SelectUser
                // may set one of these flags on the record stored back below; the scenario's
                // remaining actions are then skipped.
                if ((gd.sceOn[i].flg & (ScenarioContents.sof_NoAction | ScenarioContents.sof_Finish | ScenarioContents.sof_Complete)) != 0)
                    break;
                var act = sc.actions[a];
                if (!act.CanPlay()) continue;
                var copy = gd.sceOn[i];
                if (act.CanDo(ref copy))
                {
                    var cand = new GameData.actionData();
                    cand.Initialize();
                    cand.scenarioNum = i;
                    cand.id = a;
                    act.SelectUser(ref copy, ref cand);
                    // SelectUser vetoes the action with a negative power. Power 0 keeps it in the
                    // list without weight in the draw, so it can still be offered as a command.
                    if (cand.power >= 0f) gd.actions.Add(cand);
                }
                gd.sceOn[i] = copy;
            }
        }

        // Candidates with power 0 do not raise the bar. With priority 0 at power 1, priority 2 at
        // power 0.5 and priority 5 at power 0, p is 2: the first is dropped, the last stays.
        // Starting from 0 also means that a negative priority is dropped.
        int p = 0;
        foreach (var cand in gd.actions)
        {
            if (cand.power > 0f)
            {
                var act = ActionOf(gd, cand);
                if (act != null && act.priority > p) p = act.priority;
            }
        }

        float sum = 0f;
        for (int k = 0; k < gd.actions.Count;)
        {
            var act = ActionOf(gd, gd.actions[k]);
            if (act == null || act.priority < p)
            {
                gd.actions.RemoveAt(k);
                DropCommandIndex(gd.actionsCanSelect, k);
                continue;
            }
            var cand = gd.actions[k];
            // Stores the position in actions, not the record. The duplicate test matters on a
            // retry, where the same action can be in the list from both passes and should appear
            // once as a command.
            if ((cand.canPlayUser & 1) != 0 && act.needSelect >= 0 && !ListedAsCommand(gd, cand))
                gd.actionsCanSelect.Add(k);
            sum += cand.power;
            k++;
        }

        if (sum > 0f && gd.actions.Count > 0)
        {
            // Walks the weights until the remainder falls inside one. With powers 1 and 3 and a
            // random 0.5, x starts at 2; 1 is not above 2, x drops to 1, and 3 is above 1, so
            // index 1 wins. Should rounding let the walk run out, the last candidate is taken.
            float x = sum * Util.GetRandF();
            int chosen = gd.actions.Count - 1;
            for (int k = 0; k < gd.actions.Count; k++)
            {
                if (gd.actions[k].power > x) { chosen = k; break; }
                x -= gd.actions[k].power;
            }
            gd.actionDoIt = gd.actions[chosen];
        }
    }

    // A retry pass works over the first pass's list: when it drops a candidate, the commands listed before keep
    // naming the same candidates (and one that was dropped leaves the list).
    private static void DropCommandIndex(List<int> commands, int removed)
    {
        // Goes backwards so that RemoveAt does not skip an entry. Removing candidate 2 turns
        // commands 0, 2, 3 into 0, 2: the old 2 leaves and 3 follows its candidate down.
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            if (commands[i] == removed) commands.RemoveAt(i);
            else if (commands[i] > removed) commands[i]--;
        }
    }

    private static bool ListedAsCommand(GameData gd, in GameData.actionData cand)
    {
        foreach (int idx in gd.actionsCanSelect)
        {
            if ((uint)idx >= (uint)gd.actions.Count) continue;
            var other = gd.actions[idx];
            if (other.scenarioNum == cand.scenarioNum && other.id == cand.id) return true;
        }
        return false;
    }

    // ---- running an action ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Told of each chosen action right before its <c>DoIt</c> runs and right after, so that the steps it queued can be
    /// told from the others (the listing tool's hook on a headless run); null in play.
    /// </summary>
    public interface IActionWatcher
    {
        void Running(GameData gd, in GameData.actionData action);
        void Ran(GameData gd, in GameData.actionData action);
    }

    /// <summary>The watcher of the actions run (see <see cref="IActionWatcher"/>); null unless a headless tool sets it.</summary>
    public static IActionWatcher? Watcher { get; set; }

    /// <summary>
    /// Expects a valid actionDoIt, which ss_dowait has checked. It runs DoIt, updates the chain
    /// word and queues the completion step; the action joins actionsDid later, when that step has
    /// run.
    /// </summary>
    private static void RunChosen(GameData gd)
    {
        // The first action of a cycle sets the main and target persons; follow-up actions leave
        // them as they are.
        if (gd.actionsDid.Count == 0)
        {
            gd.targetP_old = gd.targetP;
            gd.targetP = gd.actionDoIt.targetP;
            gd.mainP = gd.actionDoIt.mainP;
        }
        gd.seState = GameData.ScenarioState.ss_doing;
        gd.isLie = 0;

        int slot = gd.actionDoIt.scenarioNum;
        var act = ActionOf(gd, gd.actionDoIt)!;
        if (act.shoudShowCommandName) gd.commandName = act.name;

        var copy = gd.sceOn[slot];
        // Read once, so the same watcher gets both calls even if the property changes while DoIt
        // runs.
        var watcher = Watcher;
        watcher?.Running(gd, gd.actionDoIt);
        act.DoIt(ref copy, ref gd.actionDoIt);
        watcher?.Ran(gd, gd.actionDoIt);
        // DoIt works on the local record, so a change it makes directly to this slot of sceOn is
        // overwritten here. The bounds test covers a DoIt that shortened the list.
        if (slot < gd.sceOn.Count) gd.sceOn[slot] = copy;

        if ((gd.actionFlg & ScenarioContents.af_Retry) != 0 && (act.canNotPlayByActionFlg & ScenarioContents.af_Retry) != 0)
            gd.actionFlg &= ~ScenarioContents.af_Retry;
        // Clearing comes last, so a bit in both masks ends up clear. With the defaults, af_First
        // alone (1) becomes (1 | 2) & ~1 = 2, which is af_Done, and actions that need af_First are
        // no longer offered.
        gd.actionFlg = (gd.actionFlg | act.changedActionFlg) & ~act.reduceActionFlg;

        // Queued after DoIt has added its own steps. The state stays ss_doing until this callback
        // runs, which keeps the next choice from starting early.
        Data.sp.AddScript(CompletionStart, ScriptParser.Script.EndAtOnce, false);
    }

    private static readonly ScriptParser.Script._MainFunc CompletionStart = static _ =>
    {
        var gd = Data.gd;
        // On a flush the current action is not added yet: DoActEnd must see just the earlier ones,
        // and ss_doflush adds it afterwards. Otherwise the action is recorded at once and its
        // after-effects wait for a later DoActEnd.
        if (gd.flushDoFinish)
        {
            gd.flushDoFinish = false;
            gd.seState = GameData.ScenarioState.ss_doflush;
            actEndThread!.MyStart(ScenarioEngine.scenarioEngineObj._actEnd.Again());
        }
        else
        {
            gd.seState = GameData.ScenarioState.ss_finished;
            gd.actionsDid.Add(gd.actionDoIt);
        }
        return true;
    };

    // ---- after-effects -----------------------------------------------------------------------------------------------

    public IEnumerator ActEndEntry()
    {
        yield return ActEnd();
    }

    public IEnumerator ActEnd()
    {
        yield return null;
        DoActEnd(Data.gd);
    }

    internal static void DoActEnd(GameData gd)
    {
        // Starts at doFinishNum, so actions already handled by a flush do not get their
        // after-effects twice.
        for (int k = gd.doFinishNum; k < gd.actionsDid.Count; k++)
        {
            var entry = gd.actionsDid[k];
            var act = ActionOf(gd, entry);
            if (act == null) continue;
            var inst = gd.sceOn[entry.scenarioNum];
            act.DoAfter(ref inst, ref entry);
            gd.sceOn[entry.scenarioNum] = inst;
            // Stored back so that FinAtHereOfLast sees what DoAfter changed in the entry.
            gd.actionsDid[k] = entry;
        }
    }

    /// <summary>The phase end: the last action done may move the game on (after the phase has been counted).</summary>
    private static void FinAtHereOfLast(GameData gd)
    {
        int last = gd.actionsDid.Count - 1;
        if (last < 0) return;
        var entry = gd.actionsDid[last];
        var act = ActionOf(gd, entry);
        if (act == null) return;
        var inst = gd.sceOn[entry.scenarioNum];
        act.FinAtHere(ref inst, ref entry);
        gd.sceOn[entry.scenarioNum] = inst;
        gd.actionsDid[last] = entry;
    }

    private static void Log(string line) => DevLog.Write(line);
}
