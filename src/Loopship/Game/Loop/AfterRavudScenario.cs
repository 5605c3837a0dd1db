/*
 * Registers a single forced action for the night state, whose three callbacks share the current
 * store, Data.gd. The selection callback gives the action power only while nothing has been done
 * yet. The action body then gives the go-ahead and queues the autosave, and the closing callback
 * runs the end test to choose the next state.
 */
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The night frame: autosave (skipped once after a load), the end test, and the way into free time with the
/// night's log line, or to the end of the loop.
/// </summary>
public class AfterRavudScenario : LoopScenario
{
    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_Night),
            shouldCloseByState: States(GameData.gs_Morning));
        Act(States(GameData.gs_Night), needs: af_First, forbids: AllButFirst, sets: af_Done,
            clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(1, 0),
            nissi: new[] { LoopSteps.BaseText(1, 1) },
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                if (Data.gd.actionsDid.Count == 0) ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                var sp = Data.sp;
                sp.CheckNoRelease();
                // Set ahead of the load check, so the early return below still leaves the go-ahead
                // given.
                gd.forwardNext = true;
                if (gd.loadFlg)
                {
                    // The morning frame tests the same flag, so whichever frame runs first after a
                    // load uses it up; left set, it would suppress later autosaves too.
                    gd.loadFlg = false;
                    return;
                }
                sp.AutoSave(LoopSteps.AutoSaveLayer);
                sp.WaitSec(0.01f, false);
            },
            finAtHere: (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                if (LoopSteps.EndTest(gd) == Ravud.end_None)
                {
                    // Reads the instance's id, so this lambda cannot be static like the others.
                    gd.RegNissiData(id, 0, 128, 255, gd.baseData.day, 0x0F);
                    gd.forwardNext = true;
                    gd.SetState(GameData.gs_FreeTime);
                }
                else
                {
                    gd.forwardNext = true;
                    gd.SetState(GameData.gs_EndAtNight);
                }
            });
    }
}
