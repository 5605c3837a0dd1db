using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The loop set-up: in <c>gs_MakeLoop</c> it opens the set-up screen with its music and waits for the player's
/// confirmation there, then moves the game to <c>gs_PreStart</c>. A tutorial loop keeps it closed.
/// </summary>
public class MakeLoopScenario : LoopScenario
{
    /// <summary>Open-record mark: the set-up screen has been shown in this opening.</summary>
    public const ushort ShownMark = 0x800;

    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_MakeLoop), canNotOpenBySceFlg: GameData.sf_TutorialLoop,
            shouldCloseByState: ~States(GameData.gs_MakeLoop));
        Act(States(GameData.gs_MakeLoop), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: true, name: LoopSteps.BaseText(6, 0),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((sd.flg & ShownMark) != 0) return;
                ad.type = 0;
                ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                sd.flg |= ShownMark;
                if (ad.type < 0)
                {
                    Data.gd.forwardNext = true;
                    return;
                }
                LoopSteps.QueueSetUpScreen();
            },
            finAtHere: GoOn);
        MoveOn(GameData.gs_MakeLoop, GameData.gs_PreStart, LoopSteps.BaseText(6, 1));
    }

}
