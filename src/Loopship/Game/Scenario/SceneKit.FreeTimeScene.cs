using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The free-time scene entry of the scene kit: a night's free time taken for a scene of the scenario's own when nothing
// else took it. See SceneKit.cs for the guide.
public partial class ScenarioContents
{
    /// <summary>The chain bits a free-time scene entry may find besides its own two: none but the last-phase bit.</summary>
    public const ulong FreeTimeSceneForbids = 0x3FFFFFFFFFFFFFFEUL;

    /// <summary>
    /// The free-time scene entry: the action of <c>gs_FreeTime</c> that plays only in the engine's second pass of a phase
    /// in which nothing else was chosen (<c>af_First</c> and <c>af_Retry</c>, nothing else but the last-phase bit), and
    /// only while no other scene has taken tonight's free time (<see cref="GameData.sf_FreeTimeSceneTaken"/>, cleared
    /// each night), the record lacks <paramref name="mark"/> and <paramref name="when"/> holds. It takes the phase
    /// (every chain bit to 59 set), marks the night taken and the record with <paramref name="mark"/>, and enters
    /// <paramref name="into"/> (the free-time scene state, or the end scene) with its record as owner.
    /// </summary>
    protected ActionContents FreeTimeSceneEntry(int label, SceneGate when, ushort mark = 0, int priority = 10000,
        int into = GameData.gs_FreeTimeScene, float power = 1f)
    {
        ArgumentNullException.ThrowIfNull(when);
        return Act(States(GameData.gs_FreeTime), label: label, needs: af_First | af_Retry, forbids: FreeTimeSceneForbids,
            sets: af_AllButTop, clears: af_First, priority: priority, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((Data.gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken) != 0 || (sd.flg & mark) != 0) return;
                if (when(sd)) ad.power = power;
            },
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                sd.flg |= mark;
                Data.gd.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken;
                Data.gd.forwardNext = true;
            },
            finAtHere: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(into, ref sd);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>The first night's free time (day 1, or a story's day 0).</summary>
    public static readonly SceneGate OnFirstNight = static (in GameData.scenarioData _) => Data.gd.baseData.day <= 1;
}
