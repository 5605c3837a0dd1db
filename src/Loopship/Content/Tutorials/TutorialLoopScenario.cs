using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Content.Tutorials;

/// <summary>
/// What the later tutorial loops share: the scenario opens at the set-up of its own loop number only and marks the loop
/// a tutorial loop (the ordinary set-up and role pre-assignment stay shut); its action 0 casts the loop once
/// (<see cref="LoopMade"/>) and goes straight to the first morning.
/// </summary>
public abstract class TutorialLoopScenario : ScenarioContents
{
    /// <summary>Mark of the open record: the loop has been cast.</summary>
    public const ushort LoopMade = 0x800;

    /// <summary>The loop the scenario guides.</summary>
    protected abstract int LoopNumber { get; }

    /// <summary>Opens in the set-up state of its own loop only.</summary>
    public override bool CanOpen(GameData gd) => base.CanOpen(gd) && gd.baseData.loop == LoopNumber;

    /// <summary>The loop marks the opening sets: a tutorial loop (the first two loops also keep loop-end scenes shut).</summary>
    protected virtual ulong LoopMarks => GameData.sf_TutorialLoop;

    /// <summary>The base opening, then the loop marks of a tutorial loop.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= LoopMarks;
        return true;
    }

    /// <summary>Action 0's candidate: once per opening, until the loop is cast.</summary>
    protected static void CastSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & LoopMade) != 0) return;
        ad.type = 0;
        ad.power = 1f;
    }

    /// <summary>Action 0's end: the loop is built, so the first morning comes at once.</summary>
    protected static void ToMorning()
    {
        Data.gd.SetState(GameData.gs_Morning);
        Data.gd.forwardNext = true;
    }
}
