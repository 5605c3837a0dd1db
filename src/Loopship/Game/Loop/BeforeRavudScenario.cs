using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The morning frame: autosave (skipped once after a load), from day 2 the night's role result, the morning's log
/// lines, the end test, and the way into the day (the loop-start screen on day 1, the report from day 2) with the
/// day's screens set up behind a black cover.
/// </summary>
public class BeforeRavudScenario : LoopScenario
{
    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_Morning),
            shouldCloseByState: States(GameData.gs_Night));
        Act(States(GameData.gs_Morning), needs: af_First, forbids: AllButFirst, sets: af_Done,
            clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(2, 0),
            nissi: new[] { LoopSteps.BaseText(2, 1), LoopSteps.BaseText(2, 2), LoopSteps.BaseText(2, 3) },
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                if (Data.gd.actionsDid.Count == 0) ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                var sp = Data.sp;
                sp.CheckNoRelease();
                if (gd.loadFlg) gd.loadFlg = false;
                else sp.AutoSave(LoopSteps.AutoSaveLayer);
                if (gd.baseData.day >= 2 && ScreenFactory.IsRegistered(Setting.Screen.s_Yakukekka))
                    LoopSteps.QueueScreen(Setting.Screen.s_Yakukekka, LoopSteps.PhaseScreenLayer);
                else gd.forwardNext = true; // day 1, or no role-result screen to give the go-ahead
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData _) => WriteMorningLog(Data.gd),
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => EndOfMorning(Data.gd));
    }

    /// <summary>The morning's line, then one line per seat attacked in the night just past, in seat order.</summary>
    private void WriteMorningLog(GameData gd)
    {
        var img = gd.baseData;
        int day = img.day;
        gd.RegNissiData(id, 0, 0, 255, day, 0x0F);
        if (day < 2 || gd.GetDeadNum(day - 1) < 1) return;
        int text = img.yakuNum[(int)Setting.Yakuwari.y_Fox] == 0 ? 1 : 2;
        int n = Math.Min(gd.chara.Count, 16);
        for (int i = 0; i < n; i++)
        {
            if (img.deadList[i] == day - 2) gd.RegNissiData(id, 0, 3, 2, 255, (text << 4) | i);
        }
    }

    /// <summary>The morning's phase end: the end test, the loop start on day 1, the day screens.</summary>
    public static void EndOfMorning(GameData gd)
    {
        var sp = Data.sp;
        if (LoopSteps.EndTest(gd) != Ravud.end_None)
        {
            gd.forwardNext = true;
            gd.SetState(GameData.gs_EndAtMorning);
            return;
        }
        int next = GameData.gs_Report;
        if (gd.baseData.day == 1)
        {
            next = GameData.gs_Discussion;
            LoopSteps.QueueLoad("base_bg");
            LoopSteps.QueueLoad("loop");
            sp.AddScript(_ =>
            {
                sp.SetColorScreen(LoopSteps.Black, LoopSteps.Cover);
                sp.RemoveScreen(LoopSteps.BgLayer);
                sp.SetScreen(Setting.Screen.s_Loop, LoopSteps.BgLayer, true, false, -1);
                return true;
            }, ScriptParser.Script.EndAtOnce, true);
            LoopSteps.QueueUncover(0.25f);
            sp.PlayBgmInScript("bgm01", 4f, 1f, -1, true);
            sp.WaitSec(2.5f, true);
            sp.SetFadeScreen(new uint[] { LoopSteps.BgLayer }, LoopSteps.CoverFade, 0.25f, 0, false, true, true);
            sp.UnloadTexture("base_bg");
            sp.UnloadTexture("loop");
            sp.WaitFade(new uint[] { LoopSteps.CoverFade }, true, true);
        }
        gd.SetState(next);
        QueueDayScreens(gd);
    }

    /// <summary>Behind the black cover: the main console, then the background, portraits and message window.</summary>
    public static void QueueDayScreens(GameData gd)
    {
        var sp = Data.sp;
        LoopSteps.QueueCover();
        LoopSteps.QueueClearScene();
        sp.LoadPlace(0, true);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            LoopSteps.OpenDayScreens();
            sp.ChangeBgmWithTrust();
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        LoopSteps.QueueUncover(1.0f, 6);
    }
}
