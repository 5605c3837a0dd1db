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
                LoopSteps.QueueScreen(Setting.Screen.s_Result, LoopSteps.PhaseScreenLayer);
                LoopSteps.QueueUncover(0.25f);
            });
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
