using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's sixth event. In every loop in which the player is the bug and Calder is aboard, Calder waits in the sky
/// lounge at night until the player visits her. The first visit in the save is a longer scene over an event picture;
/// later ones open with a greeting. Then the player may have Calder help change the player's abilities (the ability
/// screen), look back at the gallery (once the normal ending has been cleared) or, from the second visit on, leave; a
/// short parting follows and the night goes on to the engineer's choice. After a parting or leaving the event stays
/// shut for the loop; it comes back in the next loop in which the player is the bug. It changes no relation, note,
/// experience or gallery entry.
/// </summary>
public class Calder6Scenario : ScenarioContents
{
    public const int CalderId = 9;
    public const byte SkyLounge = 12;
    /// <summary>The save's mark of the first visit played (bit 7 of the scenario's word): later visits are short and may
    /// be left.</summary>
    public const ushort sif_FirstVisitDone = 0x80;

    public const string FirstPicture = "ive004_0", PassPicture = "ive004_1";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -1000, absolute: true, canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(CalderId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioCalderText, sheet: 5, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: Calder waits in the sky lounge (the map shows her).
        NightPlacement(0, SkyLounge);

        // 1: the visit; pressing on without a command at the first visit leaves (a later night may bring her back).
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => Visit(s, FirstVisitDone(Data.gd)),
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
                gd.baseData.sce_ind_flg[sd.id] |= sif_FirstVisitDone;
                Scene(sd).FadeMusic(-1f, 0f, 3f, true)
                    .CrossFade(s_backAndPortraits, 30, 0.6f, wait: true)
                    .Say(10, 5, Me, Nobody, W | N | C | V)
                    .Remove(SceneKit.WindowLayer)
                    .UnloadPlace()
                    .Wait(0.4f);
                BackToTheNight();
            });

        // 2: the ability screen (a command, while its screen can open).
        Act(room, label: 11, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd) || !Opens(Setting.Screen.s_ParamChange)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => Pass(s, 12, 4, 13, 0)
                .Say(14, 0, s.P, Me, W | N | C)
                .Say(15, 0, s.P, Me, N | C)
                .Load("paramChange").WaitLoad().TextWait()
                .Remove(SceneKit.WindowLayer)
                .FadeMusic(-1f, 0.3f, 0.15f)
                .Se("se_noiseB")
                .Do(static () =>
                {
                    var sp = Data.sp!;
                    sp.SetColorScreen((sp.m_rs?.defColor_blueScr ?? 0x006882FFu) - 159u, SceneKit.Portraits);
                    sp.SetScreen(Setting.Screen.s_ParamChange, SceneKit.WindowLayer, true);
                    sp.SetColorScreen(0xFFFFFFFFu, 60);
                }, endFrame: false)
                .CrossFade(s_flash, 50001, 0.2f, 7, wait: true));

        // 3: the gallery (a command once the normal ending has been cleared, while its screen can open).
        Act(room, label: 16, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x8, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd) || !Data.gd.pf_clearNormal || !Opens(Setting.Screen.s_Gallery)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => Pass(s, 17, 4, 18, 5)
                .Say(19, 0, s.P, Me, N | C)
                .Load("gallery").Load("gallery_button").WaitLoad().TextWait()
                .Remove(SceneKit.WindowLayer)
                .FadeMusic(-1f, 0.3f, 0.15f)
                .Se("se_noiseB")
                .Do(static () =>
                {
                    var sp = Data.sp!;
                    sp.SetScreen(Setting.Screen.s_Gallery, SceneKit.WindowLayer, true);
                    sp.SetColorScreen(0xFFFFFFFFu, 60);
                }, endFrame: false)
                .CrossFade(s_flash, 50001, 0.2f, 7, wait: true)
                .Remove(0)
                .Unload(PassPicture));

        // 4: leaving (from the second visit on; going on without a command leaves too, without the player's line).
        Act(room, label: 20, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd) || !FirstVisitDone(Data.gd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(21, 4, Me, sd.mainP, W | C | V);
                s.Say(22, 2, sd.mainP, Me, W | V)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3f, true)
                    .CrossFade(s_sceneAndWindow, 40002, 0.4f)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, firstVisit: false),
            finish: BackToTheNight);

        // 5, 6: the parting after the ability screen and after the gallery.
        Parting(23, 0x4, ~0x6UL, 4, 24, 4, 25, 3, unloadPass: true);
        Parting(26, 0x8, ~0xAUL, 1, 27, 1, 28, 4, unloadPass: false);
    }

    private void Parting(int label, ulong needs, ulong forbids, int face, int first, int firstFace, int second, int secondFace,
        bool unloadPass)
        => Act(States(gs_AtPlace), label: label, needs: needs, forbids: forbids, sets: 0xFFFF, clears: 0x0,
            select: OnRoomTest(1f),
            scene: s =>
            {
                if (unloadPass) s.Unload(PassPicture);
                s.Do(static () =>
                    {
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        sp.SetColorScreen(0x000000FFu, SceneKit.PlaceCover);
                    }, endFrame: false)
                    .Show(s.P, face, 1)
                    .Clip(s_backAndPortraits, s_near, 0f, 1f)
                    .FadeMusic(-1f, 0.6f, 1.2f)
                    .CrossFade(s_cover, SceneKit.PlaceName, 0.6f, wait: true)
                    .Say(first, firstFace, s.P, Me, W | N | C | V)
                    .Say(second, secondFace, s.P, Me, W | N | V)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3f, true)
                    .CrossFade(s_sceneAndWindow, 40002, 1f)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, firstVisit: true),
            finish: BackToTheNight);

    /// <summary>Only while the player is the bug and Calder is aboard, once a loop.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int calder = (uint)CalderId < (uint)gd.personFromId.Length ? gd.personFromId[CalderId] : -1;
        if (calder < 0 || (gd.baseData.sce_flg & sf_Calder6Played) != 0) return false;
        return gd.chara.Count > 0 && gd.chara[Me].i_yaku == (int)Setting.Yakuwari.y_Fox;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    /// <summary>The scenario's slot in the engine (its word of the save holds the first visit's mark).</summary>
    public const int Slot = 136;

    private static bool FirstVisitDone(GameData gd) => (gd.baseData.sce_ind_flg[Slot] & sif_FirstVisitDone) != 0;

    /// <summary>
    /// Whether a screen of <paramref name="kind"/> can open: a command that hands the night to a screen that never comes
    /// would wait for its closing for ever, so it is offered only while the screen is there (told once in the log).
    /// </summary>
    private static bool Opens(Setting.Screen kind)
    {
        if (ScreenFactory.IsRegistered(kind)) return true;
        if (s_told.Add(kind)) DevLog.Write("Calder6: " + kind + " has no screen; its command is not offered");
        return false;
    }

    private static readonly HashSet<Setting.Screen> s_told = new();

    /// <summary>An ending: finished, the visit over, shut for the loop (and with <paramref name="firstVisit"/> the first
    /// visit marked seen).</summary>
    private static void Ended(ref scenarioData sd, bool firstVisit)
    {
        var gd = Data.gd;
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
        sd.flg = (ushort)(sd.flg & ~sof_InRoom);
        if (firstVisit) gd.baseData.sce_ind_flg[sd.id] |= sif_FirstVisitDone;
        gd.baseData.sce_flg |= sf_Calder6Played;
    }

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits },
        s_sceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, s_first = { 0 }, s_copy = { 30 }, s_flash = { 60 },
        s_cover = { SceneKit.PlaceCover };
    private static readonly SceneKit.Overlay[] s_firstPicture = { new(FirstPicture, 0) }, s_passPicture = { new(PassPicture, 0) };
    private static readonly Vector4 s_near = new(180f, 60f, 600f, 337.5f);

    /// <summary>The visit: Calder in the lounge, then the greeting of a later visit or the first visit's scene.</summary>
    private static void Visit(SceneKit s, bool later)
    {
        s.Wait(0.45f)
            .Se("se_jidoudoa")
            .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
            .Show(s.P, 3, 1)
            .CloseUp()
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Wait(0.4f);
        if (later)
        {
            s.Say(2, 3, s.P, Me, C | V).Music("bgm16", 1f, 0.6f);
            return;
        }
        s.Say(3, 0, s.P, Me, W | N | C | V, Me)
            .Say(4, 5, Me, s.P, W | C | V)
            .Say(5, 0, s.P, Me, C | V)
            .Music("bgm16", 3f, 0.6f)
            .Load(FirstPicture).WaitLoad().TextWait()
            .Copy(s_backAndPortraits, 30, true)
            .EventPicture(0, s_firstPicture, s_first, endFrame: false)
            .Clip(s_first, new Vector4(120f, 0f, 720f, 405f), 5f, 1f, wait: false, from: new Vector4(120f, 80f, 720f, 405f))
            .CrossFade(s_copy, 31, 0.6f, wait: true)
            .Wait(0.4f)
            .Say(6, 0, s.P, Nobody, W | N | C)
            .Wait(0.4f)
            .Say(7, 0, s.P, Nobody, W | N | C)
            .Do(static () =>
            {
                var sp = Data.sp!;
                sp.SetColorScreen(0x000000FFu, 30);
                if (sp.m_sb.TryGetValue(30, out var cover)) cover.SetFadeIn(0.4f, 0);
            }, endFrame: false)
            .WaitFade(false, true, 30)
            .Remove(0)
            .Do(static () =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            }, endFrame: false)
            .Show(s.P, 3, 1)
            .Clip(s_backAndPortraits, s_near, 0f, 1f)
            .CrossFade(s_copy, 31, 0.4f, wait: true)
            .Unload(FirstPicture)
            .Say(8, 0, s.P, Nobody, W | N | C | V)
            .Say(9, 0, s.P, Me, N | V);
    }

    /// <summary>The walk to the window before a screen: two lines, the pass picture over black fading in, the music up.</summary>
    private static SceneKit Pass(SceneKit s, int ask, int askFace, int answer, int answerFace)
        => s.Say(ask, askFace, Me, s.P, W | C | V)
            .Say(answer, answerFace, s.P, Me, V)
            .Load(PassPicture).WaitLoad().TextWait()
            .Se("se_ashioto_02")
            .CrossFade(s_backAndPortraits, 30, 0.4f, wait: true)
            .Wait(0.4f)
            .Step(static _ =>
            {
                SceneKit.PutPicture(0, s_passPicture, s_first);
                Data.sp!.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .StopSe()
            .FadeMusic(-1f, 1f, 0.8f)
            .CrossFade(s_copy, 31, 0.4f, wait: true)
            .Wait(0.2f);
}
