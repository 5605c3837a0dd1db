using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// Closes a decided loop: from the third loop on a short notice when one side has won, then in <c>gs_Result</c>
/// the result screen behind a black cover, with the engine stopped until that screen starts the next loop.
/// </summary>
public class ResultScenario : LoopScenario
{
    public const uint NoticeLayer = 50400;

    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_EndAtMorning, GameData.gs_EndAtNight),
            shouldCloseByState: States(GameData.gs_Morning));
        Act(States(GameData.gs_EndAtMorning, GameData.gs_EndAtNight), needs: af_First,
            forbids: AllButFirst, sets: af_Done, clears: af_First, needSelect: -1, forceForward: true,
            name: LoopSteps.BaseText(9, 0), select: FirstOfCycle,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                int row = NoticeRow(gd);
                if (row >= 0) QueueNotice(LoopSteps.BaseText(9, row));
                gd.forwardNext = true;
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                Data.gd.SetState(GameData.gs_Result);
                Data.gd.forwardNext = true;
            });
        Act(States(GameData.gs_Result), needs: af_First, forbids: AllButFirst, sets: af_Done,
            clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(9, 3), select: FirstOfCycle,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                Data.gd.stopScenario = true;
                LoopSteps.QueueCover();
                LoopSteps.QueueLoad("result");
                if (!ScreenFactory.IsRegistered(Setting.Screen.s_Result))
                {
                    // No result screen to hand over to: go on to the next loop here instead of idling for good.
                    DevLog.WriteOnce("loop result without a screen", "ResultScenario: no result screen; the next loop starts at once");
                    // The next loop starts behind the engine's own end-of-action step, which this step queues after.
                    Data.sp.AddScript(_ =>
                    {
                        Data.sp.AddScript(_ =>
                        {
                            Data.sp.RemoveScreen(LoopSteps.Cover);
                            Data.gd.stopScenario = false;
                            StartNextLoop(Data.gd);
                            return true;
                        }, ScriptParser.Script.EndAtOnce, true);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, false);
                    return;
                }
                LoopSteps.QueueScreen(Setting.Screen.s_Result, LoopSteps.PhaseScreenLayer);
                LoopSteps.QueueUncover(0.25f);
            });
    }

    /// <summary>
    /// The next loop after a result: loop number + 1, day 1, the set-up state, the autosave queued, the result
    /// textures released, the loop emptied and the engine restarted. The result screen calls it when the player goes on.
    /// </summary>
    public static void StartNextLoop(GameData gd)
    {
        var sp = Data.sp;
        // The count stops at its top rather than wrapping round to 0, which is no loop's number.
        if (gd.baseData.loop < ushort.MaxValue) gd.baseData.loop++;
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_MakeLoop);
        sp.AutoSave(LoopSteps.AutoSaveLayer);
        sp.UnloadTexture("result");
        gd.ClearLoop();
        Scenario.ScenarioEngine.MyStart();
    }

    private static void FirstOfCycle(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (Data.gd.actionsDid.Count == 0) ad.power = 1f;
    }

    /// <summary>
    /// The notice's row of sheet 9, or -1 for none: only from the third loop and only for a side's win; row 1 when
    /// no Kelmir is awake, row 2 otherwise.
    /// </summary>
    public static int NoticeRow(GameData gd)
    {
        if (gd.baseData.loop <= 2) return -1;
        int end = LoopSteps.EndTest(gd);
        if (end < Ravud.end_CrewWin || end > Ravud.end_BugWin) return -1;
        return gd.yakuAliveNum[(int)Setting.Yakuwari.y_Ravud] == 0 ? 1 : 2;
    }

    /// <summary>The chime, the one-button dialog, and a step that ends once the player has closed it.</summary>
    private static void QueueNotice(string text)
    {
        var sp = Data.sp;
        sp.PlaySeInScript("se_square", 1f);
        sp.SetDialogScreen(NoticeLayer, text, 2, false);
        sp.AddScript(ScriptParser.Script.StartAtOnce, _ => sp.GetSelect(0) >= 0, false);
    }
}
