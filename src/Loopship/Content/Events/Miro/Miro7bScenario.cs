using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's loop-end event. Once Dovan's eighth event has played and before the first main-story step, a loop won by
/// the player's side with Miro awake on the same side and Calder aboard ends at the main console with Miro, in place
/// of the ordinary loop-end scene: what Dovan left in the ship's log makes loops without Kelmir possible. It sets story
/// bit 35 and the progress mark of loops without Kelmir (kept by the options file at the next save), adds two gallery
/// pictures and hands over to the loop's result. Once bit 35 is set it comes back only after Calder's fifth event,
/// with its later lines.
/// </summary>
public class Miro7bScenario : ScenarioContents
{
    public const int MiroId = 11, CalderId = 9;
    public const int GalleryEvent = 12;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9550, absolute: true, reduceHarapeko: 0f, eatMain: 0f, eatTgt: 0f,
            canOpenByState: States(gs_EndAtMorning, gs_EndAtNight), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_EndSceneRan | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(MiroId), selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioMiroText, sheet: 6, pos: 1, always: V);

        // 0: the decided loop's end taken over.
        EndTakeover(0, 9200);

        // 1: the console; the loops without Kelmir; the result.
        Act(States(gs_EndScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9200,
            forceForward: true, select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                bool later = (Data.gd.baseData.sce_all_flg & saf_NoKelmirOpen) != 0;
                s.AfterTheWin(MiroMorningScenario.Console, 0)
                    .Say(4, 0, s.P, Me, N | C, Me).TextWait();
                if (!later)
                    s.Say(5, 2, s.P, Me).Music("bgm21", 1.5f, 1f).TextWait()
                        .Say(6, 3, s.P, Me, W | N).Say(7, 5, s.P, Me, W | N).Say(8, 2, s.P, Me, W | N);
                else
                    s.Say(9, 2, s.P, Me).Music("bgm21", 1.5f, 1f).TextWait()
                        .Say(10, 5, s.P, Me, W | N);
                s.Wait(0.4f)
                    .Say(11, 3, s.P, Me, N).WaitText()
                    .Copy(SceneLayers, SceneKit.TakeoverFade, removeFrom: true)
                    .UnloadPlace().Unload(MiroAfterTheWin.Portrait).StopMusic().Se("se_noiseB")
                    .CrossFade(Fade, SceneKit.PlaceName, 0.2f, 7, wait: true, removeFrom: true)
                    .Wait(1.6f)
                    .Notice(12, 1);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData _, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 3, true);
                gd.RegMemEvent(GalleryEvent, 2, 5, true);
                gd.baseData.sce_all_flg |= saf_NoKelmirOpen;
            },
            finish: static () =>
            {
                var gd = Data.gd;
                gd.pf_clearKelm0 = true;
                gd.saveType = 1;
                gd.SetState(gs_Result);
                gd.forwardNext = true;
            });
    }

    /// <summary>
    /// Before the first main-story step; for the first time, or again once Calder's fifth event has played; Miro and
    /// Calder aboard, Dovan's eighth event played, Miro on the player's side of a loop the player's side has won.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        ulong story = gd.baseData.sce_all_flg;
        if ((story & saf_MainFirstDone) != 0) return false;
        if ((story & saf_NoKelmirOpen) != 0 && (story & saf_Calder5Done) == 0) return false;
        int miro = Miro1Scenario.Seat(gd, MiroId);
        if (miro < 0 || (story & saf_Dovan8Done) == 0 || Miro1Scenario.Seat(gd, CalderId) < 0) return false;
        return MiroAfterTheWin.SameSide(gd, miro) && MiroAfterTheWin.SharedWin();
    }

    /// <summary>Opened, the scene takes the loop's end: no other loop-end scene opens.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_EndSceneRan;
        return true;
    }

    /// <summary>Closing marks the event finished (it is never completed: its story bits decide when it comes again).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
        base.Close(gd, ref sd);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Fade = { SceneKit.TakeoverFade };
}
