/*
 * Plays one scripted morning event in two actions, with SetParam declaring its gates, text sheet
 * and actions. CanOpen and Open add the checks and side effects the header cannot express: who is
 * seated, which note Miro holds, and marking the loop as owned. The first action brings up the
 * main console; the second runs the conversation once progress bit 0x1 is set, then records the
 * event, marks it finished and moves the game to discussion. Scenes are built as chains of
 * SceneKit steps, so delegates inside them look up or recheck state when they run.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's sixth event. On the first morning of a loop with Vesa, Miro, Dovan, Drethmoor, LuNet and Fenna aboard, once
/// Miro's special note 1 is known, Vesa takes the loop: after the loop card the six meet at the main console, where
/// Vesa speaks of a loop only she remembers. The first time it gives her special note 5; then the day's discussion
/// opens. Drethmoor grows fonder of and more trusting toward Vesa when it opens.
/// </summary>
public class Vesa6Scenario : ScenarioContents
{
    public const int VesaId = 1, MiroId = 11, DovanId = 3, DrethmoorId = 5, LuNetId = 13, FennaId = 4;
    public const byte MainConsole = 5;
    /// <summary>
    /// VesaNote is a bit position in allFlg, not a mask: 1UL &lt;&lt; 5 gives 0x20.
    /// </summary>
    public const int GalleryEvent = 23, VesaNote = 5;
    public const string Portrait = "p01a", UsualPortrait = "p01";

    /// <summary>
    /// Each id here must have a seat before the event can open, so adding one narrows when it can
    /// happen.
    /// </summary>
    private static readonly int[] s_six = { VesaId, MiroId, DovanId, DrethmoorId, LuNetId, FennaId };
    private static readonly uint[] BackLayer = { 0 }, FadeLayer = { SceneKit.TakeoverFade }, BackAndPortraits = { 0, SceneKit.Portraits };

    public override void SetParam(int sid)
    {
        // The closing state mask has bits 35 to 63 set. Closing also follows sof_Finish, which the
        // second action raises when it ends.
        Header(sid, priority: -1000, eatMain: 0.25f, reduceHarapeko: 0.1f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_LoopOwned, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(VesaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioVesaText, sheet: 5, pos: 1, always: V);

        // 0: right after the morning's own first action, the day is the event's: the loop card and the main console.
        StoryTakeover(0, ToTheMainConsole, priority: 1000, story: false);

        // 1: the six at the main console.
        Act(States(gs_MorningScene), label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                // Returning early leaves power and mainP untouched; only the state owner, no later
                // than day 1 and in phase 0, gets power 1.
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: AtTheMainConsole,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                foreach (int variant in new[] { 0, 1, 4 }) gd.RegMemEvent(GalleryEvent, 0, variant, true);
                // Seat and role are packed into one number, with the role in steps of 16: seat 3
                // with p_yaku 2 gives 3 + 32 = 35.
                if (gd.IsSeat(sd.mainP)) gd.RegNissiData(id, 1, 1, sd.mainP + 16 * gd.chara[sd.mainP].p_yaku, 255, 0);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () => Data.gd.SetState(gs_Discussion),
            nissi: Label(11));
    }

    private static void ToTheMainConsole(SceneKit s)
    {
        var sp = Data.sp;
        // The portrait is requested here and waited for below, because the later step puts it on
        // the portrait layer.
        s.LoopCard(endFrame: true).LoadPlace(MainConsole).WaitLoad().Load(Portrait)
            .Music("bgm01", 1.4f, 1f)
            .Wait(1.6f).WaitLoad()
            .Se("se_noiseB")
            .CrossFade(BackLayer, SceneKit.TakeoverFade, 0.2f, type: 7)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(VesaId, Portrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, FadeLayer);
    }

    private static void AtTheMainConsole(SceneKit s)
    {
        var gd = Data.gd;
        var sp = Data.sp;
        int v = s.P;
        s.Wait(0.5f).Se("se_jidoudoa", 0.7f)
            .At(0).Say(2, 1, v, Me, W)
            .At(1).Say(3, 2, Seat(DovanId), v, W)
            .FadeMusic(0f, 1f, 2f).Se("se_jin_01")
            .At(0).Say(4, 0, v, Nobody).TextWait()
            .At(1).Say(5, 4, Seat(MiroId), v, W)
            .FadeMusic(0f, 1f, 2f).Se("se_jin_11")
            .At(0).Say(6, 4, v, Nobody, W)
            .At(2).Say(7, 6, Seat(DrethmoorId), v, W)
            .Step(_ =>
            {
                // Vesa's layer goes back to the usual portrait before the event portrait is
                // unloaded further down, so the layer is not left showing a released texture.
                sp.ChangeCharaTexture(VesaId, UsualPortrait, 10, SceneKit.Portraits, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(1).Say(8, 4, Seat(LuNetId), Seat(DrethmoorId), W)
            .Unload(Portrait)
            .At(2).Say(9, 6, Seat(FennaId), Nobody, W)
            .Camera(-1).Wait(0.2f);
        // The note bit doubles as the first-time marker: once 0x20 is set, the note, its message
        // and the 50 experience are all skipped.
        if (gd.IsSeat(v) && (gd.chara[v].allFlg & (1UL << VesaNote)) == 0)
        {
            s.Do(() =>
                {
                    var g = Data.gd;
                    // The seat is checked again because this runs as a scene step, after the outer
                    // test was made.
                    if (!g.IsSeat(v)) return;
                    g.chara[v].allFlg |= 1UL << VesaNote;
                    g.CalKelm(v);
                }, endFrame: false)
                .StopSe()
                .Info(10, 0, true);
            gd.baseData.gainExp += 50;
        }
        s.At(1);
        gd.forwardNext = true;
    }

    /// <summary>
    /// Turns a character id into this loop's seat number, which the dialogue calls take; CanOpen
    /// has already refused any negative result for the six.
    /// </summary>
    private static int Seat(int charaId) => Vesa1Scenario.SeatOf(Data.gd, charaId);

    // ---- gates ----------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        foreach (int c in s_six)
            if (Vesa1Scenario.SeatOf(gd, c) < 0) return false;
        // Note 1 is bit 1 of Miro's allFlg, so the mask is 0x2.
        int miro = Vesa1Scenario.SeatOf(gd, MiroId);
        return gd.IsSeat(miro) && (gd.chara[miro].allFlg & (1UL << 1)) != 0;
    }

    /// <summary>Opening takes the loop, and Drethmoor warms to Vesa.</summary>
    public override bool Open(GameData gd)
    {
        // A refusal by the base leaves the loop unowned and the relationships unchanged.
        if (!base.Open(gd)) return false;
        // The header lists this same flag as a bar to opening, so the event cannot open again
        // while it stays set.
        gd.baseData.sce_flg |= sf_LoopOwned;
        int dreth = Vesa1Scenario.SeatOf(gd, DrethmoorId), v = Vesa1Scenario.SeatOf(gd, VesaId);
        if (gd.IsSeat(dreth) && gd.IsSeat(v) && dreth != v)
        {
            gd.ChangeFriend(dreth, v, 1.5f, false);
            gd.ChangeInsideTrust(dreth, v, 0.5f);
        }
        return true;
    }

    /// <summary>Vesa's friendship toward the player, shifted to 0..2.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
        => gd.IsSeat(mainNum) ? gd.GetFriend(mainNum, Me) + 1f : 0f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;
}
