using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The scenario's side of the scene kit: the bound text table, the scene of an action, and the Act overload that
// takes a label row, the offered switch and plain delegates. See SceneKit.cs for the guide.
public partial class ScenarioContents
{
    /// <summary>The player's seat, nobody, and the ship's guide voice, as line speakers and addressees.</summary>
    protected const int Me = SceneKit.Me, Nobody = SceneKit.Nobody, Guide = SceneKit.Guide;

    /// <summary>The scene kit bound by <see cref="UseText"/>; null for a scenario that stages no lines.</summary>
    protected internal SceneKit? Kit { get; private set; }

    /// <summary>
    /// Binds the scenario's scenes and labels to one sheet of one text table (call it in <see cref="SetParam"/> before
    /// the actions). <paramref name="pos"/> is the portrait position of every line, <paramref name="always"/> the line
    /// flags every line carries.
    /// </summary>
    protected SceneKit UseText(Func<ResourceManager, TextTableBase> table, int sheet, int pos = 1, Line always = Line.None)
        => Kit = new SceneKit(table, sheet, pos, always);

    /// <summary>The kit bound to an open record and the action about to run (for a ref-form DoIt).</summary>
    protected SceneKit Scene(in GameData.scenarioData sd, in GameData.actionData ad) => BoundKit().Bind(sd, ad);

    /// <summary>The kit bound to an open record.</summary>
    protected SceneKit Scene(in GameData.scenarioData sd) => BoundKit().Bind(sd);

    private SceneKit BoundKit()
        => Kit ?? throw new InvalidOperationException(GetType().Name + " queues a scene without UseText in SetParam");

    /// <summary>Row <paramref name="row"/> of the bound sheet without a face: a command label, a banner, a log entry.</summary>
    protected string Label(int row) => BoundKit().Row(row);

    /// <summary>
    /// Appends one action whose command name is row <paramref name="label"/> of the bound sheet, looked up now.
    /// <paramref name="offered"/>: the action is a player command (needSelect 0, and its candidate gets bit 0 of
    /// <c>canPlayUser</c> after <paramref name="select"/> has made it one); otherwise needSelect -1, so the engine
    /// alone draws it. The scene is either <paramref name="scene"/> (the kit already bound to the record and the action)
    /// or <paramref name="doIt"/> (the engine's ref form); <paramref name="after"/> and <paramref name="finish"/> are
    /// plain after-effects run after <paramref name="doAfter"/> and <paramref name="finAtHere"/> when both are given.
    /// </summary>
    protected ActionContents Act(ulong state, int label, bool offered = false, ulong needs = af_First, ulong forbids = 0,
        ulong sets = af_Done, ulong clears = af_First, int priority = 0, bool forceForward = false,
        ActionContents._SelectUser? select = null, Action<SceneKit>? scene = null, ActionContents._DoIt? doIt = null,
        Action? after = null, ActionContents._DoAfter? doAfter = null,
        Action? finish = null, ActionContents._FinAtHere? finAtHere = null,
        ActionContents._CanDo? canDo = null, ActionContents._GetPlace? getPlace = null, bool showName = false,
        params string[] nissi)
    {
        var a = Act(state, needs, forbids, sets, clears, priority, select, doIt, doAfter, finAtHere, canDo, getPlace,
            offered ? 0 : -1, forceForward, label >= 0 ? Label(label) : null, showName, nissi);
        if (offered)
        {
            var inner = a.SelectUser;
            a.SelectUser = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                inner(ref sd, ref ad);
                if (ad.power >= 0f) ad.canPlayUser |= 1;
            };
        }
        if (scene != null)
        {
            var kit = BoundKit();
            var first = a.DoIt;
            bool hasFirst = doIt != null;
            a.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (hasFirst) first(ref sd, ref ad);
                scene(kit.Bind(sd, ad));
            };
        }
        if (after != null)
        {
            var first = a.DoAfter;
            bool hasFirst = doAfter != null;
            a.DoAfter = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (hasFirst) first(ref sd, ref ad);
                after();
            };
        }
        if (finish != null)
        {
            var first = a.FinAtHere;
            bool hasFirst = finAtHere != null;
            a.FinAtHere = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (hasFirst) first(ref sd, ref ad);
                finish();
            };
        }
        return a;
    }

    private int _passDrawAt = -1;
    private float _passDraw;

    /// <summary>
    /// A uniform draw in [0, 1] taken once per scenario selection pass: the pass asks <see cref="CanOpen"/> twice (to
    /// list the openable scenarios, then again just before each opens), and both calls must see the same draw, or a
    /// chance written there would be met twice over.
    /// </summary>
    protected float PassDraw()
    {
        int pass = ScenarioEngineObj.SelectionPass;
        if (pass != _passDrawAt)
        {
            _passDrawAt = pass;
            _passDraw = Util.GetRandF();
        }
        return _passDraw;
    }

    /// <summary>The open record's mark of a loop that ended at night (set by a loop-end takeover that asks for it).</summary>
    public const ushort sof_NightEnd = 0x800;

    /// <summary>
    /// The loop-end takeover: in the first phase of a decided loop (states 32 and 33) this action outranks the result's
    /// own close and queues nothing: the frame stays as the loop left it until the scene's own steps change it. At the
    /// end of the phase it enters the scene state 26 with its record as owner. With <paramref name="marksNight"/> the record
    /// gets <see cref="sof_NightEnd"/> when the loop ended at night.
    /// </summary>
    /// <paramref name="when"/>, when given, is the scene's own condition besides the first phase.
    protected ActionContents EndTakeover(int label, int priority, bool marksNight = false, float power = 1f, SceneGate? when = null)
        => Act(States(GameData.gs_EndAtMorning, GameData.gs_EndAtNight), label: label, needs: af_First,
            forbids: ~af_First, sets: af_Done, clears: af_First, priority: priority, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (Data.gd.baseData.phase == 0 && (when is null || when(sd))) ad.power = power;
            },
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                if (marksNight && gd.baseData.state == GameData.gs_EndAtNight) sd.flg |= sof_NightEnd;
                gd.forwardNext = true;
            },
            finAtHere: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(GameData.gs_EndScene, ref sd);
                Data.gd.forwardNext = true;
            });

    /// <summary>
    /// The select of an exclusive scene's automatic action: a candidate of <paramref name="power"/>, the record's main
    /// person acting, only while the record owns the state and the phase is the state's first.
    /// </summary>
    protected static ActionContents._SelectUser OwnerFirstPhase(float power, bool byTarget = false)
        => byTarget
            ? (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (!OwnsStatePhase(sd)) return;
                ad.power = power;
                ad.mainP = sd.targetP;
            }
            : (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (!OwnsStatePhase(sd)) return;
                ad.power = power;
                ad.mainP = sd.mainP;
            };

    /// <summary>
    /// The select of a player's answer in an exclusive scene: a candidate of <paramref name="power"/> addressed to the
    /// record's main person (with <paramref name="toTarget"/>, its target), while the record owns the state's first phase.
    /// </summary>
    protected static ActionContents._SelectUser OwnerAnswer(float power, bool toTarget = false)
        => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            if (!OwnsStatePhase(sd)) return;
            ad.power = power;
            ad.targetP = toTarget ? sd.targetP : sd.mainP;
        };

    /// <summary>The record owns the exclusive state and its first phase plays.</summary>
    protected static bool OwnsStatePhase(in GameData.scenarioData sd)
        => (sd.flg & sof_StateOwner) != 0 && Data.gd.baseData.phase == 0;

    /// <summary>
    /// The free-time scene entry: while <paramref name="when"/> holds, the record lacks <paramref name="mark"/> and no
    /// scene has taken this night's free time yet (<c>sf_FreeTimeSceneTaken</c>, cleared each night), this action
    /// outranks the free time's own (<paramref name="priority"/>), takes its phase (every chain bit to 59 set, the first
    /// removed), marks the night's free time taken and the record with <paramref name="mark"/>, runs
    /// <paramref name="taken"/> and enters <paramref name="into"/> (the free-time scene state, or another such as the end
    /// scene) with the record as owner. With <paramref name="secondPass"/> it plays only in the engine's second pass of a
    /// phase in which nothing else was chosen (<c>af_Retry</c> with <c>af_First</c>). <paramref name="people"/>, when
    /// given, names the action's people once the gate holds. The scene's actions there need the owner mark; the last
    /// hands the night back with <c>SetState(gs_FreeTime, ref sd)</c> or goes on to the night's choices.
    /// </summary>
    protected ActionContents FreeTimeSceneEntry(int label, SceneGate when, ActionContents._DoIt? taken = null,
        ushort mark = 0, int priority = 10000, int into = GameData.gs_FreeTimeScene, float power = 1f,
        ActionContents._SelectUser? people = null, bool secondPass = false)
    {
        ArgumentNullException.ThrowIfNull(when);
        return Act(States(GameData.gs_FreeTime), label: label, needs: secondPass ? af_First | af_Retry : af_First,
            forbids: FreeTimeSceneForbids, sets: af_AllButTop, clears: af_First, priority: priority, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((Data.gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken) != 0 || (sd.flg & mark) != 0 || !when(sd)) return;
                people?.Invoke(ref sd, ref ad);
                ad.power = power;
            },
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg |= mark;
                gd.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken;
                taken?.Invoke(ref sd, ref ad);
                gd.forwardNext = true;
            },
            finAtHere: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(into, ref sd);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>The chain bits a free-time scene entry may find besides its own: none but the last-phase and retry bits.</summary>
    public const ulong FreeTimeSceneForbids = 0x3FFFFFFFFFFFFFFEUL;

    /// <summary>The first night's free time (day 1, or a story's day 0).</summary>
    public static readonly SceneGate OnFirstNight = static (in GameData.scenarioData _) => Data.gd.baseData.day <= 1;

    /// <summary>A scene's condition read from its open record (the engine's state is read from <c>Data.gd</c>).</summary>
    public delegate bool SceneGate(in GameData.scenarioData sd);

    /// <summary>Every chain bit but the two top ones: what the night cut-in leaves set, so nothing else plays in its phase.</summary>
    public const ulong af_AllButTop = 0x0FFFFFFFFFFFFFFFUL;

    /// <summary>
    /// The night cut-in: while <paramref name="when"/> holds, this action outranks the attack choice of the night
    /// (<paramref name="priority"/>, the attack choice's own actions are 0) and takes its phase (every chain bit from 0
    /// to 59 set, the first removed, so none of them can follow); it puts <paramref name="mark"/> on its record (0:
    /// none) and enters the night scene state 27 with its record as owner. The scene's first action there needs the
    /// owner mark; the scene hands the night back by entering a night choice's state (the engineer's to play the night's
    /// choices from the start, the guardian's when the scene has chosen the victim itself).
    /// </summary>
    protected ActionContents NightCutIn(int label, SceneGate when, ushort mark = 0, int priority = 10000, float power = 1f)
        => Act(States(GameData.gs_SelectAttack), label: label, needs: af_First, forbids: ~af_First, sets: af_AllButTop,
            clears: af_First, priority: priority, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (when(sd)) ad.power = power;
            },
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                sd.flg |= mark;
                Data.gd.forwardNext = true;
            },
            finAtHere: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(GameData.gs_NightScene, ref sd);
                Data.gd.forwardNext = true;
            });
}
