/*
 * Checks how the scenario engine opens scenarios, offers and draws actions, counts phases and
 * hands a night or a free time over to a scene, and how StallWatch tells a stuck engine from a
 * moving one. A test builds its state with Store, puts toy scenarios into Data.Scenario with
 * Register, calls MyStart, and then advances the engine through Frame, either directly or through
 * RunUntil, which also gives the player's go-ahead. Engine and tests meet in static state, so the
 * constructor installs a fresh host, seed and table and Dispose puts the earlier ones back. The
 * shared xUnit collection keeps these tests from running in parallel with others that belong to
 * it.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using SS = Loopship.Game.State.GameData.ScenarioState;

namespace Loopship.Tests.Game.Scenario;

/// <summary>
/// Toy scenarios driven through the real engine, script runner and task host, one frame at a time, in the
/// frame order of the application (engine, script runner, then the stepped tasks).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScenarioEngineTests : IDisposable
{
    /// <summary>
    /// These are const because the InlineData attributes below accept only compile-time constants.
    /// </summary>
    private const int Discussion = 8;
    private const int Morning = 4;

    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the globals as they
    /// were before the constructor replaces them.
    /// </summary>
    private readonly TaskHost _previousHost = TaskHost.Current;
    private readonly IRandomSource _previousRandom = Util.RandomSource;
    private readonly ScenarioContents[] _previousTable = Data.Scenario;
    private readonly ScriptParser _sp = new();
    /// <summary>
    /// Holds one line per frame that changed the engine state. RunUntil prints it when the engine
    /// stalls, and SameSeedSameTrace compares it between two runs.
    /// </summary>
    private readonly List<string> _trace = new();
    private int _frame;

    /// <summary>
    /// Each slot gets a blank ScenarioContents, so a walk over the table meets no null and a test
    /// fills just the slots it needs. The task runners are created last, once the new host is
    /// current.
    /// </summary>
    public ScenarioEngineTests()
    {
        TaskHost.Current = new TaskHost();
        Util.SetRand(7);
        _sp.Initialize();
        Data.Scenario = new ScenarioContents[Data.ScenarioNum];
        for (int i = 0; i < Data.Scenario.Length; i++) Data.Scenario[i] = new ScenarioContents();
        ScenarioEngineObj.CreateTaskRunners();
    }

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row and disposes it afterwards, so
    /// the globals are restored even when an assertion has failed.
    /// </summary>
    public void Dispose()
    {
        TaskHost.Current = _previousHost;
        Util.RandomSource = _previousRandom;
        Data.Scenario = _previousTable;
    }

    /// <summary>
    /// A scenario whose content comes from a delegate. SetParam stores the id first, so the
    /// delegate can already rely on it. The class name itself is checked in a StallWatch dump
    /// below.
    /// </summary>
    private sealed class Toy : ScenarioContents
    {
        private readonly Action<Toy> _fill;
        public Toy(Action<Toy> fill) => _fill = fill;
        public override void SetParam(int _id)
        {
            id = _id;
            _fill(this);
        }
        /// <summary>
        /// With the defaults an action needs af_First, clears it and sets af_Done, so it does not
        /// qualify a second time on the same af_First. Tests that chain actions replace these bits
        /// with their own.
        /// </summary>
        public ActionContents Add(ulong state, ulong needs = af_First, ulong forbids = 0, ulong sets = af_Done,
            ulong clears = af_First, int priority = 0, ActionContents._SelectUser? select = null,
            ActionContents._DoIt? doIt = null, ActionContents._DoAfter? doAfter = null,
            ActionContents._FinAtHere? finAtHere = null, bool forceForward = false, string? name = null)
            => Act(state, needs, forbids, sets, clears, priority, select, doIt, doAfter, finAtHere,
                forceForward: forceForward, name: name);
        /// <summary>
        /// Both this and FreeTime return the built action, so that a test can attach its own DoIt
        /// handler to it afterwards.
        /// </summary>
        public ActionContents CutIn(SceneGate when, ushort mark) => NightCutIn(-1, when, mark);
        public ActionContents FreeTime(SceneGate when, ushort mark) => FreeTimeSceneEntry(-1, when, mark: mark, secondPass: true);
    }

    /// <summary>
    /// Builds a select delegate that gives a candidate a fixed power. With command set it also
    /// marks the candidate as selectable by the player, so Power(0f, command: true) is listed as a
    /// command but cannot be drawn.
    /// </summary>
    private static ScenarioContents.ActionContents._SelectUser Power(float p, bool command = false) =>
        (ref GameData.scenarioData _, ref GameData.actionData ad) =>
        {
            ad.power = p;
            if (command) ad.canPlayUser = 1;
        };

    /// <summary>
    /// SetParam runs the fill delegate at once, so the actions are built here, while their doIt and
    /// doAfter bodies run later, when the engine plays them. Those bodies share the test's locals
    /// by capture, which is how the results get back to the assertions.
    /// </summary>
    private Toy Register(int sid, Action<Toy> fill)
    {
        var t = new Toy(fill);
        Data.Scenario[sid] = t;
        t.SetParam(sid);
        return t;
    }

    /// <summary>
    /// The tests assert on the returned object while Frame and the action bodies go through
    /// Data.gd, so both must be the same store. With phaseMax at 2, phases 0, 1 and 2 are played
    /// and the third is the last.
    /// </summary>
    private GameData Store(int state)
    {
        var gd = TestStore.Make(state, 0, 6, 8);
        gd.baseData.phaseMax = 2;
        gd.selScenario = true;
        return gd;
    }

    /// <summary>
    /// Compares the engine state before and after the whole frame, so several changes within one
    /// frame show up as a single line from the first state to the last.
    /// </summary>
    private void Frame()
    {
        var gd = Data.gd;
        var before = gd.seState;
        Application.UpdateScripts(_sp, 0f, null);
        TaskHost.Current.Step();
        _frame++;
        if (gd.seState != before) _trace.Add($"frame {_frame}: {before} -> {gd.seState}");
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame, and one
    /// that asks for ss_wait returns before the go-ahead is given. A later call then gives it and
    /// moves the engine on. Running out of frames fails the test with the trace.
    /// </summary>
    private void RunUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            if (Data.gd.seState == SS.ss_wait) Data.gd.forward = true; // the scripted player's go-ahead
            Frame();
        }
        Assert.True(done(), "engine stalled:\n" + string.Join("\n", _trace));
    }

    /// <summary>
    /// The floor is the highest priority among candidates that have power. Here 9000 has none and
    /// leaves it alone, 10 with power 0.2 sets it, and 5 is dropped despite its larger power of 5.
    /// The 9000 candidate lies above the floor, so it stays listed as a command.
    /// </summary>
    [Fact]
    public void PowerZeroDoesNotRaiseTheFloorButStaysAsACommand()
    {
        var gd = Store(Discussion);
        var ran = new List<int>();
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), priority: 9000, select: Power(0f, command: true),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add(9000));
            t.Add(ScenarioContents.States(Discussion), priority: 10, select: Power(0.2f, command: true),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add(10));
            t.Add(ScenarioContents.States(Discussion), priority: 5, select: Power(5f, command: true));
        });
        ScenarioEngine.MyStart();
        RunUntil(() => gd.seState == SS.ss_wait);

        Assert.Equal(2, gd.actions.Count);                  // priority 5 is below the floor of 10
        Assert.Equal(new[] { 0, 1 }, gd.actionsCanSelect);
        Assert.Equal(1, gd.actionDoIt.id);                  // only the powered candidate is drawn
        RunUntil(() => ran.Count > 0);
        Assert.Equal(new[] { 10 }, ran);
    }

    /// <summary>
    /// The candidate has power and is a command, so its priority of -1 is the one thing that can
    /// exclude it. With nothing drawn, actionDoIt.id is -1.
    /// </summary>
    [Fact]
    public void NegativePriorityNeverSurvives()
    {
        var gd = Store(Discussion);
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), priority: -1, select: Power(3f, command: true));
        });
        ScenarioEngine.MyStart();
        RunUntil(() => gd.seState == SS.ss_wait);
        Assert.Empty(gd.actions);
        Assert.Equal(-1, gd.actionDoIt.id);
    }

    /// <summary>
    /// The first action sets bit 40, which it also forbids, so it cannot play twice whether or not
    /// af_First stays set. What follows is then up to the retry: in Morning it comes only while
    /// af_First is still set, in Discussion it comes even after af_First was cleared.
    /// </summary>
    [Theory]
    // state, chain word after the first action, expect the retry fallback to be drawn
    [InlineData(Morning, true, true)]
    [InlineData(Morning, false, false)]
    [InlineData(Discussion, false, true)]
    public void RetryRunsOnlyWhereAllowed(int state, bool firstStillSet, bool retried)
    {
        var gd = Store(state);
        bool fallback = false;
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(state);
            // A first action that runs once and leaves af_First as asked.
            t.Add(ScenarioContents.States(state), needs: ScenarioContents.af_First, forbids: 1UL << 40,
                sets: (1UL << 40) | ScenarioContents.af_Done, clears: firstStillSet ? 0 : ScenarioContents.af_First,
                select: Power(1f));
            t.Add(ScenarioContents.States(state), needs: ScenarioContents.af_Retry, forbids: 0, select: Power(1f),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => fallback = true);
        });
        ScenarioEngine.MyStart();
        // The phase count gives the row without a retry a way to end; waiting for the fallback
        // alone would run into the frame limit.
        RunUntil(() => fallback || gd.baseData.phase >= 1);
        Assert.Equal(retried, fallback);
    }

    [Fact]
    public void ARetryThatRaisesTheFloorKeepsTheCommandListOnItsSurvivors()
    {
        // The first pass lists two unpowered commands; the retry adds a powered fallback of higher priority,
        // which drops both: the command list must name only candidates that are still there.
        var gd = Store(Discussion);
        // Actions get their ids in the order they are added: 0 and 1 have priority 0, 2 and 3 have
        // priority 5. Action 2 has power and raises the floor to 5, and action 3 survives because
        // it is level with the floor, though it is no command.
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), select: Power(0f, command: true));
            t.Add(ScenarioContents.States(Discussion), select: Power(0f, command: true));
            t.Add(ScenarioContents.States(Discussion), needs: ScenarioContents.af_Retry, priority: 5,
                select: Power(1f, command: true));
            t.Add(ScenarioContents.States(Discussion), needs: ScenarioContents.af_Retry, priority: 5,
                select: Power(0f));
        });
        ScenarioEngine.MyStart();
        RunUntil(() => gd.seState == SS.ss_wait);

        Assert.Equal(new[] { 2, 3 }, gd.actions.Select(a => a.id));
        // actionsCanSelect holds positions in gd.actions, not action ids: position 0 is the action
        // with id 2. actionDoIt.id on the next line is an id.
        Assert.Equal(new[] { 0 }, gd.actionsCanSelect);
        Assert.Equal(2, gd.actionDoIt.id);
    }

    [Fact]
    public void FlushRunsTheAfterEffectsOfEarlierActions()
    {
        var gd = Store(Discussion);
        var after = new List<int>();
        int step = 0;
        // Four actions form a chain in which each sets the bit the next one needs: 0 needs
        // af_First and sets bit 11, 1 needs 11 and sets 12, 2 needs 12 and sets 13, 3 needs 13.
        // Each clears the bit it used, so the order is fixed and none repeats within the phase.
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            for (int k = 0; k < 4; k++)
            {
                // The closures need a copy per turn, since a for loop has a single k, which would
                // be 4 by the time they run.
                int me = k;
                ulong need = k == 0 ? ScenarioContents.af_First : 1UL << (10 + k);
                t.Add(ScenarioContents.States(Discussion), needs: need, sets: 1UL << (11 + k), clears: need,
                    select: Power(1f),
                    doIt: (ref GameData.scenarioData _, ref GameData.actionData _) =>
                    {
                        step = me;
                        if (me == 2) Data.gd.flushDoFinish = true;
                    },
                    doAfter: (ref GameData.scenarioData _, ref GameData.actionData _) => after.Add(me));
            }
        });
        ScenarioEngine.MyStart();
        // Stops right after action 2 has asked for the flush. Three actions are done, but the
        // flush covers just the two before it; the after-effect of action 2 itself is still due.
        RunUntil(() => step == 2 && gd.seState == SS.ss_finished);
        Assert.Equal(new[] { 0, 1 }, after);
        Assert.Equal(2, gd.doFinishNum);
        Assert.Equal(3, gd.actionsDid.Count);
        RunUntil(() => gd.seState == SS.ss_init && gd.baseData.phase == 1);
        // The end of the phase ran the remaining after-effects, 2 and 3, without repeating the two
        // already flushed.
        Assert.Equal(new[] { 0, 1, 2, 3 }, after);
    }

    [Fact]
    public void WithoutAGoAheadTheEngineWaitsEvenWhenNothingIsChosen()
    {
        var gd = Store(Discussion);
        ScenarioEngine.MyStart();
        // Calls Frame directly because RunUntil would set forward as soon as the engine waits.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(SS.ss_wait, gd.seState);
        gd.forward = true;
        Frame();
        Frame();
        Assert.Equal(SS.ss_init, gd.seState); // nothing done: back to a new cycle, no phase counted
        Assert.Equal(0, gd.baseData.phase);
    }

    [Fact]
    public void ForwardNextAndForceForwardGoOnWithoutThePlayer()
    {
        var gd = Store(Discussion);
        int done = 0;
        Register(0, t =>
        {
            // forceForward carries this action past the wait, and the forwardNext it sets does the
            // same for the second action, which has no forceForward of its own. Bit 20 links the
            // two, and the second clears it, so it plays once for each time the first does.
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), forceForward: true, sets: 1UL << 20,
                select: Power(1f), doIt: (ref GameData.scenarioData _, ref GameData.actionData _) =>
                {
                    done++;
                    Data.gd.forwardNext = true;
                });
            t.Add(ScenarioContents.States(Discussion), needs: 1UL << 20, clears: 1UL << 20, select: Power(1f),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => done++);
        });
        ScenarioEngine.MyStart();
        for (int i = 0; i < 40 && done < 2; i++) Frame(); // never a go-ahead from the player
        Assert.Equal(2, done);
        // Looks at the first four state changes only; a wait after those is allowed. The lines
        // differ in their frame number, so IndexOf finds the line itself.
        Assert.DoesNotContain(_trace, l => l.Contains("-> ss_wait") && _trace.IndexOf(l) < 4);
    }

    [Fact]
    public void PhasesAreCountedAndTheLastPhaseFlagIsSet()
    {
        var gd = Store(Discussion);
        var flags = new List<ulong>();
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            // The action uses up af_First, so it plays once per phase, and the index in flags
            // equals the phase it was recorded in.
            t.Add(ScenarioContents.States(Discussion), select: Power(1f),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => flags.Add(Data.gd.actionFlg));
        });
        ScenarioEngine.MyStart();
        RunUntil(() => gd.baseData.phase == 3, 2000);
        Assert.True(flags.Count >= 3);
        Assert.Equal(0UL, flags[0] & ScenarioContents.af_LastPhase);
        Assert.Equal(0UL, flags[1] & ScenarioContents.af_LastPhase);
        Assert.NotEqual(0UL, flags[2] & ScenarioContents.af_LastPhase);
    }

    [Fact]
    public void AStateChangeInFinAtHereStopsThePhaseCount()
    {
        var gd = Store(Discussion);
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            // finAtHere acts as an action that moves the game to another state: it raises
            // stateChanged and resets the phase itself. If the engine still counted the finished
            // phase, the phase would end at 1 instead of 0.
            t.Add(ScenarioContents.States(Discussion), select: Power(1f),
                finAtHere: (ref GameData.scenarioData _, ref GameData.actionData _) =>
                {
                    Data.gd.stateChanged = true;
                    Data.gd.baseData.phase = 0;
                });
        });
        ScenarioEngine.MyStart();
        // ss_init comes round in every cycle, so the first wait makes sure that the second one
        // catches the ss_init after the action has played.
        RunUntil(() => gd.actionsDid.Count == 1);
        RunUntil(() => gd.seState == SS.ss_init);
        Assert.Equal(0, gd.baseData.phase);
    }

    // the cut-in's condition holds? -> what played in the attack choice's phase, the state after it, and whether the
    // cut-in's record owns the night scene with its mark
    [Theory]
    [InlineData(true, "cut-in,scene", GameData.gs_NightScene, true)]
    [InlineData(false, "attack", GameData.gs_SelectAttack, false)]
    public void The_night_cut_in_takes_the_attack_choice_into_its_own_night_scene(bool holds, string played, int state, bool owns)
    {
        const int attack = GameData.gs_SelectAttack, scene = GameData.gs_NightScene;
        const ushort mark = 0x4000;
        var gd = Store(attack);
        var ran = new List<string>();
        Register(0, t =>
        {
            // The attack choice of the night: the first action of its phase, priority 0.
            t.canOpenByState = ScenarioContents.States(attack);
            // Forbidding every bit except af_First means that anything already played in this
            // phase blocks the attack. Together with the phase check in select, it can play only
            // at the start of phase 0, so it appears at most once in ran.
            t.Add(ScenarioContents.States(attack), forbids: ~ScenarioContents.af_First, forceForward: true,
                select: (ref GameData.scenarioData _, ref GameData.actionData ad) =>
                {
                    if (Data.gd.baseData.phase == 0) ad.power = 1f;
                },
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("attack"));
        });
        Register(1, t =>
        {
            t.canOpenByState = ScenarioContents.States(attack);
            // The handler is added to the action the builder made, so whatever doIt the builder
            // gave it still runs. The gate closes once the mark is on the record, which keeps the
            // cut-in from playing again.
            t.CutIn((in GameData.scenarioData sd) => holds && (sd.flg & mark) == 0, mark).DoIt +=
                (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("cut-in");
            t.Add(ScenarioContents.States(scene), forbids: ~ScenarioContents.af_First, forceForward: true,
                select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
                {
                    // The scene gets power only if this scenario's own record is the state owner,
                    // so "scene" in ran shows that the cut-in handed over ownership as well as
                    // changing the state.
                    if ((sd.flg & GameData.sof_StateOwner) != 0 && Data.gd.baseData.phase == 0) ad.power = 1f;
                },
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("scene"));
        });
        ScenarioEngine.MyStart();
        RunUntil(() => ran.Count == (holds ? 2 : 1) && gd.seState == SS.ss_init);
        // Runs on past the expected result, so that an action that wrongly plays again would show
        // up in ran.
        for (int i = 0; i < 40; i++) Frame();
        Assert.Equal(played, string.Join(",", ran));
        Assert.Equal(state, gd.baseData.state);
        // Single also fails if the record was closed or opened twice, so the scenario must still
        // be open exactly once after the change of state.
        var rec = gd.sceOn.Single(r => r.id == 1);
        Assert.Equal(owns, (rec.flg & GameData.sof_StateOwner) != 0);
        Assert.Equal(owns, (rec.flg & mark) != 0);
    }

    // what else stands in the free time -> what played, the state after it, whether the entry's record owns the
    // free-time scene with its mark, whether tonight's free time is marked taken (a phase another action took is
    // left to it: the entry waits for a phase nothing else was chosen in)
    [Theory]
    [InlineData("nothing", "entry,scene", GameData.gs_FreeTimeScene, true, true)]
    [InlineData("a free-time action in the first phase", "other,entry,scene", GameData.gs_FreeTimeScene, true, true)]
    [InlineData("the night taken", "", GameData.gs_FreeTime, false, true)]
    [InlineData("the record marked", "", GameData.gs_FreeTime, false, false)]
    [InlineData("its condition false", "", GameData.gs_FreeTime, false, false)]
    public void The_free_time_scene_entry_takes_only_a_free_time_nothing_else_took(string besides, string played, int state,
        bool owns, bool taken)
    {
        const int free = GameData.gs_FreeTime, scene = GameData.gs_FreeTimeScene;
        const ushort mark = 0x2000;
        var gd = Store(free);
        if (besides == "the night taken") gd.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken;
        var ran = new List<string>();
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(free);
            // Scenario 0 is open in every row but offers an action in this one only. That action
            // takes phase 0, so the entry has to come in a later phase, which gives
            // "other,entry,scene".
            if (besides == "a free-time action in the first phase")
                t.Add(ScenarioContents.States(free), forbids: ~ScenarioContents.af_First, forceForward: true,
                    select: (ref GameData.scenarioData _, ref GameData.actionData ad) =>
                    {
                        if (Data.gd.baseData.phase == 0) ad.power = 1f;
                    },
                    doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("other"));
        });
        Register(1, t =>
        {
            t.canOpenByState = ScenarioContents.States(free);
            t.FreeTime((in GameData.scenarioData _) => besides != "its condition false", mark).DoIt +=
                (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("entry");
            t.Add(ScenarioContents.States(scene), forbids: ~ScenarioContents.af_First, forceForward: true,
                select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
                {
                    if ((sd.flg & GameData.sof_StateOwner) != 0 && Data.gd.baseData.phase == 0) ad.power = 1f;
                },
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => ran.Add("scene"));
        });
        ScenarioEngine.MyStart();
        // The record exists only after the engine has opened scenario 1, so the mark cannot be set
        // before the start. It has to be there before the entry is chosen, hence the stop at the
        // first frame that shows the record.
        RunUntil(() => gd.sceOn.Any(r => r.id == 1));
        if (besides == "the record marked")
        {
            int at = gd.sceOn.FindIndex(r => r.id == 1);
            // Copies the record out, sets the bit and writes it back; with a value type, changing
            // the local alone would not reach the list.
            var rec = gd.sceOn[at];
            rec.flg |= mark;
            gd.sceOn[at] = rec;
        }
        // Splitting an empty string gives one empty entry, so RemoveEmptyEntries is needed to get
        // a count of 0 for the rows where nothing plays. Those rows pass this wait at the next
        // ss_init, and the extra frames below give a wrong entry time to appear.
        RunUntil(() => ran.Count == played.Split(',', StringSplitOptions.RemoveEmptyEntries).Length && gd.seState == SS.ss_init,
            limit: 200);
        for (int i = 0; i < 40; i++) Frame();
        Assert.Equal(played, string.Join(",", ran));
        Assert.Equal(state, gd.baseData.state);
        var entry = gd.sceOn.Single(r => r.id == 1);
        Assert.Equal(owns, (entry.flg & GameData.sof_StateOwner) != 0);
        // In the marked row the test set the bit itself, so the mark is expected there without
        // ownership. In the same way, the taken flag of "the night taken" was set before the
        // start.
        Assert.Equal(owns || besides == "the record marked", (entry.flg & mark) != 0);
        Assert.Equal(taken, (gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken) != 0);
    }

    [Fact]
    public void SelectionPassClosesFinishedAndOpensByPriority()
    {
        var gd = Store(Discussion);
        var order = new List<int>();
        // Scenarios open in ascending priority, and equal priorities keep table order: -3 for 1, 0
        // for 3, then 10 for both 0 and 2.
        foreach (var (sid, prio) in new[] { (0, 10), (1, -3), (2, 10), (3, 0) })
        {
            Register(sid, t =>
            {
                t.canOpenByState = ScenarioContents.States(Discussion);
                t.priority = prio;
                t.reduceHarapeko = 0.25f;
            });
        }
        // Opening scenario 0 takes off its reduceHarapeko of 0.25, and 0.1 - 0.25 stops at 0
        // instead of going negative.
        gd.sce_harapeko[0] = 0.1f;
        // Scenario 4 is already on the open list when the engine starts and may not open in any
        // state, so the pass must take it off; the expected order has no 4.
        gd.sceOn.Add(new GameData.scenarioData { id = 4, flg = 0xB });
        Register(4, t => t.canOpenByState = 0);
        Register(6, t => t.canOpenByState = ScenarioContents.States(Discussion)); // behind an empty slot: never walked
        ScenarioEngine.MyStart();
        RunUntil(() => gd.seState == SS.ss_wait);
        foreach (var sd in gd.sceOn) order.Add(sd.id);
        Assert.Equal(new[] { 1, 3, 0, 2 }, order);
        Assert.Equal(0f, gd.sce_harapeko[0]);
    }

    [Fact]
    public void StopRequestTakesEffectAtTheNextCheck()
    {
        var gd = Store(Discussion);
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), select: Power(1f),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.stopScenario = true);
        });
        ScenarioEngine.MyStart();
        RunUntil(() => gd.seState == SS.ss_none);
        // The engine clears the request when it obeys it. The extra frame then shows that ss_none
        // lasts although the flag is down.
        Assert.False(gd.stopScenario);
        Frame();
        Assert.Equal(SS.ss_none, gd.seState);
    }

    [Fact]
    public void SameSeedSameTrace()
    {
        string Run()
        {
            // Trace lines contain the frame number, so the trace and the counter must start
            // afresh, as must the seed, for two runs to be comparable.
            _trace.Clear();
            _frame = 0;
            Util.SetRand(42);
            var gd = Store(Discussion);
            var picks = new List<int>();
            Register(0, t =>
            {
                t.canOpenByState = ScenarioContents.States(Discussion);
                for (int k = 0; k < 5; k++)
                {
                    int me = k;
                    // All five have the same priority and some power, 0.1 up to 4.1, so none is
                    // dropped by the floor and the random source decides between them.
                    t.Add(ScenarioContents.States(Discussion), select: Power(0.1f + k),
                        doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => picks.Add(me));
                }
            });
            ScenarioEngine.MyStart();
            RunUntil(() => gd.baseData.phase == 2, 2000);
            return string.Join(",", picks) + "\n" + string.Join("\n", _trace);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void StallWatchCatchesAStepThatNeverEnds()
    {
        var gd = Store(Discussion);
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            // The added script step returns false each time, so it never counts as finished and
            // the engine stays in ss_doing.
            t.Add(ScenarioContents.States(Discussion), select: Power(1f),
                doIt: (ref GameData.scenarioData _, ref GameData.actionData _) =>
                    Data.sp.AddScript(ScriptParser.Script.StartAtOnce, static _ => false, false));
        });
        var watch = new StallWatch(limit: 300);
        ScenarioEngine.MyStart();
        int frames = 0;
        // The loop is written out because the watch must observe once per frame. The bound of 1000
        // turns a missed stall into a failed assertion instead of an endless loop.
        while (!watch.Stalled && frames < 1000)
        {
            if (gd.seState == SS.ss_wait) gd.forward = true;
            Frame();
            watch.Observe();
            frames++;
        }
        Assert.True(watch.Stalled);
        // The watch needs 300 observations without progress; the 40 frames on top leave room for
        // the engine to get going and reach the endless step.
        Assert.InRange(frames, 300, 340);
        string dump = watch.Dump();
        Assert.Contains("engine ss_doing", dump);
        Assert.Contains("script queue 2", dump); // the endless step and the engine's completion step
        Assert.Contains("open 0 Toy", dump);
    }

    [Fact]
    public void StallWatchCatchesAnEngineThatCyclesWithNothingToDo()
    {
        // Nothing is ever offered: the engine goes round its idle states for ever without counting a phase.
        var gd = Store(Discussion);
        var watch = new StallWatch(limit: 300);
        ScenarioEngine.MyStart();
        int frames = 0;
        while (!watch.Stalled && frames < 1000)
        {
            // The go-aheads keep the engine state changing, so the watch must not take such a
            // change for progress.
            if (gd.seState == SS.ss_wait) gd.forward = true;
            Frame();
            watch.Observe();
            frames++;
        }
        Assert.True(watch.Stalled, watch.Dump());
        Assert.InRange(frames, 300, 340);
        Assert.Contains("state 8 phase 0", watch.Dump());
    }

    [Fact]
    public void StallWatchIsQuietWhileTheEngineCycles()
    {
        var gd = Store(Discussion);
        Register(0, t =>
        {
            t.canOpenByState = ScenarioContents.States(Discussion);
            t.Add(ScenarioContents.States(Discussion), select: Power(1f));
        });
        var watch = new StallWatch(limit: 300);
        ScenarioEngine.MyStart();
        // 1200 frames are four times the limit, so a watch that missed the progress of the phases
        // would have stalled well before the end.
        for (int i = 0; i < 1200; i++)
        {
            if (gd.seState == SS.ss_wait) gd.forward = true;
            Frame();
            Assert.False(watch.Observe(), watch.Dump());
        }
    }
}
