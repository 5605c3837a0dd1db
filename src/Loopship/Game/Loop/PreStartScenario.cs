using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The loop's casting: in <c>gs_PreStart</c> it has the store build the loop and deal its roles, waits for the
/// player to acknowledge the role announcement, and starts the first morning with the recalculations requested.
/// </summary>
public class PreStartScenario : LoopScenario
{
    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_PreStart),
            shouldCloseByState: ~States(GameData.gs_PreStart));
        Act(States(GameData.gs_PreStart), needs: af_First, forbids: AllButFirst, sets: af_Done,
            clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(8, 0),
            select: PowerOne,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.MakeLoop(),
            finAtHere: GoOn);
        MoveOn(GameData.gs_PreStart, GameData.gs_Morning, LoopSteps.BaseText(8, 1), static gd =>
        {
            gd.SetState(GameData.gs_Morning);
            gd.clearKouho = true;
            gd.setAllBias = true;
            gd.makeRate = true;
            gd.forwardNext = true;
        });
    }
}
