using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's fifth event. Once loops without Kelmir can be set up and before the main story's first step, a loop the
/// crew wins with the player and Calder both human and Calder still awake ends in the sky lounge instead of the
/// ordinary loop-end scene: a one-line dialog, Calder's few words by the window, another dialog, the loop's result. It
/// marks the story (Miro's console scene tells its later runs by the mark), changes no relation and is never completed,
/// so it plays at the end of every such loop.
/// </summary>
public class Calder5Scenario : ScenarioContents
{
    public const int CalderId = 9;
    public const byte SkyLounge = 12;
    private const string Steps = "se_ashioto_08";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9500, reduceHarapeko: 0f, eatMain: 0.15f, eatTgt: 0f,
            canOpenByState: States(gs_EndAtMorning, gs_EndAtNight), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_EndSceneRan | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(CalderId), selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioCalderText, sheet: 4, pos: 1);

        // 0: the decided loop's end taken over.
        EndTakeover(0, 9500);

        // 1: the lounge.
        Act(States(gs_EndScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: OwnerFirstPhase(1f), scene: Lounge,
            after: static () => Data.gd.baseData.sce_all_flg |= saf_Calder5Done,
            finish: static () =>
            {
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>A crew win of a loop after the Kelmir-free loops opened and before the main story began, the player and
    /// Calder both human.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if ((gd.baseData.sce_all_flg & (saf_NoKelmirOpen | saf_MainFirstDone)) != saf_NoKelmirOpen) return false;
        if (gd.chara.Count == 0 || gd.chara[Me].i_yaku > (int)Setting.Yakuwari.y_Murabito) return false;
        int calder = (uint)CalderId < (uint)gd.personFromId.Length ? gd.personFromId[CalderId] : -1;
        if (calder < 0 || gd.chara[calder].i_yaku > (int)Setting.Yakuwari.y_Murabito) return false;
        return Ravud.CheckEnd() == Ravud.end_CrewWin;
    }

    /// <summary>Opened, the scene takes the loop's end: no other loop-end scene opens.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_EndSceneRan;
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
        base.Close(gd, ref sd);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static void Lounge(SceneKit s)
    {
        int c = s.P;
        s.LoadSound(Steps).WaitLoad()
            .Se("se_square").Dialog(2, 1, yesNo: false)
            .LoadPlace(SkyLounge).WaitLoad()
            .WaitAnswer()
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Say(3, 4, c, Me, N | C)
            .Wait(0.35f)
            .Do(static () =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, Dark);
                SceneKit.FadeNow(Dark, 0.7f, 0f);
            }, endFrame: false)
            .Show(c, 0, 1)
            .CloseUp()
            .WaitFade(true, true, Dark)
            .Music("bgm03", 0f, 0.8f)
            .TextWait()
            .Say(4, 5, c, Nobody, W | N | V)
            .Say(5, 3, c, Me, W | N | V)
            .Say(6, 2, Me, Nobody, W | C | V)
            .Say(7, 0, c, Me, W | V, Me)
            .Se(Steps)
            .FadeMusic(-1f, 0f, 4f, true)
            .CrossFade(BackAndPortraits, Dark, 0.4f, 0, wait: true, removeFrom: true)
            .Wait(2f).StopSe().Wait(0.2f)
            .Say(8, 2, Me, Nobody, W | N | C | V)
            .UnloadSound(Steps)
            .Remove(SceneKit.WindowLayer)
            .Wait(0.4f)
            .Notice(9, 1)
            .UnloadPlace()
            .Wait(0.5f);
        Data.gd.forwardNext = true;
    }

    private const uint Dark = 30;
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
}
