using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's second event. Once the bug's story has played, a loop won by the player's side with Miro awake and on the
/// same side ends in the corridor with Miro, in place of the ordinary loop-end scene: she keeps count of the loops
/// and asks to be found again; the player may answer on the way. The player learns Miro's special note 1 and gains
/// 50 experience, her love for the player rises, gallery event 12 gains its pictures and the loop's result follows.
/// Once per save.
/// </summary>
public class Miro2Scenario : ScenarioContents
{
    public const int MiroId = 11;
    public const byte Corridor = 31;
    public const int GalleryEvent = 12, Note = 1;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9500, reduceHarapeko: 0f, eatMain: 0.3f, eatTgt: 0f,
            canOpenByState: States(gs_EndAtMorning, gs_EndAtNight), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_EndSceneRan | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(MiroId), selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioMiroText, sheet: 1, pos: 1, always: V);
        ulong end = States(gs_EndScene);

        // 0: the decided loop's end taken over.
        EndTakeover(0, 9200);

        // 1: the outcome, the corridor, Miro.
        Act(end, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: OwnerFirstPhase(1f),
            scene: static s => s.AfterTheWin(Corridor, 7)
                .Say(4, 7, s.P, Me, N | C)
                .Music("bgm23", 1.5f, 0.75f).TextWait()
                .Say(5, 1, s.P, Me, N),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 7, true));

        // 2, 3: the player's answer.
        Act(end, label: 6, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 5000,
            select: OwnerAnswer(0f), scene: static s => s.Say(7, 0, Me, s.P, W | C).Say(8, 5, s.P, Me, Line.None, Me),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 5, true));
        Act(end, label: 9, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 5000,
            select: OwnerAnswer(0f), scene: static s => s.Say(10, 0, Me, s.P, W | C).Say(11, 5, s.P, Me, Line.None, Me),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 5, true));

        // 4: the loops she counted; the note; the result.
        Act(end, label: 12, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 5000,
            select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                var gd = Data.gd;
                bool answered = (gd.actionFlg & Bit(2)) != 0;
                string me = SceneKit.Name(Me), loop = gd.baseData.loop.ToString(System.Globalization.CultureInfo.InvariantCulture);
                s.Say(13, 7, s.P, Me, answered ? W | N : W, Me)
                    .Say(14, 0, s.P, Me, W | N, Me);
                if (gd.baseData.loop == 61)
                    s.SayWith(15, 7, s.P, Me, W | N, me, loop).Say(16, 4, s.P, Me, W | N, Me).Say(17, 7, s.P, Me, W | N, Me);
                else
                    s.SayWith(18, 2, s.P, Me, W | N, me, loop).Say(19, 7, s.P, Me, W | N, Me);
                s.Say(20, 6, s.P, Me, W | N).Say(21, 0, s.P, Me, W | N).Say(22, 0, s.P, Me, W | N | C).Say(23, 7, s.P, Me, W | N)
                    .Wait(0.4f)
                    .Say(24, 1, s.P, Me, W | N).Say(25, 6, s.P, Me, W | N)
                    .FadeMusic(-1f, 0.4f, 2f).Wait(0.05f, false)
                    .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Unload(MiroAfterTheWin.Portrait).Wait(0.7f)
                    .SpecialNote(s.P, Note, 26, endFrame: false, exp: 50)
                    .WaitFade(true, true, 40002).Wait(0.8f)
                    .Notice(27, 1)
                    .FadeMusic(-1f, 0f, 2f, true).Wait(0.5f);
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 6, true);
                gd.RegMemEvent(GalleryEvent, 2, 7, true);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, 0.1f);
            },
            finish: static () =>
            {
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>Miro aboard and on the player's side of a loop the player's side has won.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int miro = Miro1Scenario.Seat(gd, MiroId);
        return miro >= 0 && MiroAfterTheWin.SameSide(gd, miro) && MiroAfterTheWin.SharedWin();
    }

    /// <summary>Opened, the scene takes the loop's end: no other loop-end scene opens.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_EndSceneRan;
        return true;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
}
