using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's eighth event. After his seventh, in a loop of nine or more where Dovan is the bug and the player human (it
/// opens on the first morning), Dovan waits in the lobby one night: Calder and Dovan meet there, and the night ends with
/// Dovan turned against the player (Calder's special note 5, gallery event 27's first scenes, 50 experience). A later
/// loop plays a shorter lobby scene to the same turn, and on the nights after it a talk with Dovan is a short cold
/// exchange. For the rest of such a loop Dovan is held cold toward the player while Calder (and Miro) are held warm, and
/// the engineers all but pass Dovan over. When the loop is decided with the player and Dovan awake, his farewell takes
/// over its end over five pictures: gallery event 27's last scenes, 250 experience, story bit 34, and the event done.
/// </summary>
public class Dovan8Scenario : DovanRoomEvent
{
    public const int CalderId = 9, MiroId = 11;
    public const byte Lobby = 15;
    public const int CalderNote = 5, GalleryEvent = 27, Farewell = 250;

    /// <summary>The open record's marks: tonight's placement is the later loops' lobby scene; Dovan is turned against the
    /// player in this loop; the later-night exchange has played once.</summary>
    public const ushort LaterPlacement = 0x4000, Turned = 0x2000, Exchanged = 0x1000;

    /// <summary>The event's own word (kept across loops): the first path's scenes have been seen.</summary>
    public const ushort ind_FirstPathSeen = 0x100;

    /// <summary>How many done actions Dovan's waiting line leaves in the end scene's phase.</summary>
    public const int WaitBound = 4;

    /// <summary>How many people the loop needs.</summary>
    public const int People = 9;

    /// <summary>The engineers' scan weight for Dovan while he is turned.</summary>
    public const float ScanWeight = 0.0001f;

    public const string Night = "ivep03_00_3", Close4 = "ivep03_00_4", Close5 = "ivep03_00_5",
        Last0 = "ivep03_00_0", Last01 = "ivep03_00_0_1", Last02 = "ivep03_00_0_2", Last1 = "ivep03_00_1", Last2 = "ivep03_00_2";

    private static readonly uint[] s_back = { 0, SceneKit.Portraits }, s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_layer0 = { 0 }, s_layer10 = { 10 }, s_layer30 = { 30 }, s_layer40 = { 40 }, s_black = { 50000 },
        s_pictureWindow = { 0, SceneKit.WindowLayer }, s_shown = { 0 };

    private static readonly SceneKit.Overlay[] s_night = { new(Night, 0) }, s_last1 = { new(Last1, 0) }, s_last2 = { new(Last2, 0) },
        s_last0 =
        {
            new(Last0, 0), new(Last01, 10, new Vector2(463.5f, 123f)), new(Last02, 20, new Vector2(463.5f, 123f)),
        };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 1f, eatMain: 0.51f, eatTgt: 0.35f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_TutorialLoop | sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(DovanId), selTgtFlg: Chara(CalderId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDovanText, sheet: 7, pos: 1);
        ulong atPlace = States(gs_AtPlace), end = States(gs_EndScene);

        // 0: Dovan waits in the lobby tonight (Calder kept free of the night's talks).
        LobbyPlacement(0, firstPath: true);

        // 1: Calder and Dovan in the lobby.
        Act(atPlace, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!InTheLobby(sd, later: false)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => Taken(sd.mainP),
            scene: TheMeeting);

        // 2: the night scene (a command; drawn as well).
        Act(atPlace, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: LobbyCommand,
            doIt: (ref scenarioData sd, ref actionData ad) => TheNight(Scene(sd, ad), ad.mainP == Me),
            doAfter: static (ref scenarioData _, ref actionData _) =>
            {
                for (int scene = 0; scene <= 2; scene++) G.RegMemEvent(GalleryEvent, scene, 0, false);
            });

        // 3: Calder's talk; Dovan is turned against the player.
        Act(atPlace, label: 27, offered: true, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: LobbyCommand,
            doIt: (ref scenarioData sd, ref actionData ad) => CaldersTalk(Scene(sd, ad), ad.mainP == Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var ind = G.baseData.sce_ind_flg;
                if ((uint)sd.id < (uint)ind.Length) ind[sd.id] |= ind_FirstPathSeen;
                TurnAgainstThePlayer(ref sd);
            },
            finish: BackToTheNight);

        // 4: Dovan waits in the lobby tonight, in a loop after the first path was seen.
        LobbyPlacement(34, firstPath: false);

        // 5: the later loops' lobby scene.
        Act(atPlace, label: 35, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!InTheLobby(sd, later: true)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                Taken(sd.mainP);
                G.forwardNext = true;
            },
            scene: TheLaterLobby,
            doAfter: static (ref scenarioData sd, ref actionData _) => TurnAgainstThePlayer(ref sd),
            finish: BackToTheNight);

        // 6: on a later night a talk with Dovan is a short cold exchange (the talk take-over).
        Act(atPlace, label: 40, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (Turned | sof_PlacedTonight)) != Turned || !TalkPartner(out int talked)) return;
                ad.mainP = talked;
                ad.targetP = Me;
                if (talked == sd.mainP) ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(ad.mainP);
                gd.forwardNext = true;
                TheExchange(Scene(sd, ad), ad.mainP, (sd.flg & Exchanged) != 0);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                sd.flg |= Exchanged;
                int d = sd.mainP;
                if (!gd.IsSeat(d)) return;
                gd.GainKelm(d, 0.0005f);
                gd.chara[d].scenarioRes = Math.Min(gd.chara[d].scenarioRes + 0.03f, 1f);
            },
            finish: BackToTheNight);

        // 7: the decided loop is Dovan's while he is turned and both are awake.
        EndTakeover(45, 9500, when: static (in scenarioData sd) =>
        {
            var gd = G;
            return (sd.flg & Turned) != 0 && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP);
        });

        // 8 to 13: the end scene in private room 4.
        Act(end, label: 46, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: Owner(1f, false), scene: TheEndOpens);
        RepeatingPrompt(end, 58, WaitBound, needs: af_Done, forbids: ~af_Done, select: Owner(1f, false),
            scene: static s => s.At(1).Say(59, 0, s.P, Me, N | V)).priority = 9500;
        Act(end, label: 60, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 9500,
            select: Owner(0f, true),
            scene: static s => s.At(1).Say(61, 4, Me, s.P, W | C | V).Say(62, 0, s.P, Me, V),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, -0.05f, 0f));
        Act(end, label: 63, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 9500,
            select: Owner(0f, true),
            scene: static s => s.At(1).Say(64, 4, Me, s.P, W | C | V).Say(65, 6, s.P, Me, V),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.1f, 0f));
        Act(end, label: 66, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 9500,
            select: Owner(1f, false),
            scene: static s => s.At(1).Say(67, 1, s.P, Me, W | N | V).FadeMusic(-1f, 0f, 1.6f, true)
                .Say(68, 0, s.P, Me, W | N | V).Music("bgm19", 1.2f, 0.55f).Say(69, 0, s.P, Me, N | V));
        Act(end, label: 70, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2, 3)), sets: Bit(4), clears: 0,
            priority: 9500, select: Owner(1f, true),
            doIt: (ref scenarioData sd, ref actionData ad) => TheFarewell(Scene(sd, ad), ad.mainP == Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.RegMemEvent(GalleryEvent, 3, 1, true);
                gd.RegMemEvent(GalleryEvent, 3, 2, true);
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                gd.baseData.gainExp += Farewell;
                gd.baseData.sce_all_flg |= saf_Dovan8Done;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    // ---- gates -------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || img.totalNum < People) return false;
        int dovan = Seat(gd, DovanId);
        if (!gd.IsSeat(dovan) || gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        return gd.chara[dovan].i_yaku == (int)Y.y_Fox && (img.sce_all_flg & saf_Dovan7Done) != 0;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        return (state == gs_EndAtMorning || state == gs_EndAtNight) && (sd.flg & Turned) == 0;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & Turned) != 0)
        {
            // The lobby scene took the loop's exclusive mark: closing gives it back (cleared, never flipped on again).
            gd.baseData.sce_flg &= ~sf_EventRunning;
            // Half of each charge is given back here, and the inherited close may give back half again.
            Refund(gd, sd.mainP, eatMain);
            Refund(gd, sd.targetP, eatTgt);
        }
        base.Close(gd, ref sd);
    }

    private static void Refund(GameData gd, int seat, float eat)
    {
        if (seat >= 1 && seat < gd.baseData.totalNum && gd.IsSeat(seat) && eat > 0f)
            gd.chara[seat].scenarioRes = Math.Min(gd.chara[seat].scenarioRes + eat * 0.5f, 1f);
    }

    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_Open | Turned)) != (sof_Open | Turned)) return;
        int d = sd.mainP, calder = sd.targetP;
        int n = gd.b_love_min.Count;
        if (!gd.IsSeat(d) || d >= n) return;
        // the bounds are indexed toward whom first, then who holds them
        gd.b_love_max[Me][d] = -0.75f;
        gd.b_trust_max[Me][d] = 0.15f;
        if (gd.IsSeat(calder) && calder < n)
        {
            gd.b_love_min[Me][calder] = 0.15f;
            gd.b_trust_min[Me][calder] = 0.55f;
            gd.b_love_min[d][calder] = 0.15f;
            gd.b_trust_min[d][calder] = 0.55f;
        }
        int miro = Seat(gd, MiroId);
        if (miro >= 1 && gd.IsSeat(miro) && miro < n)
        {
            gd.b_love_min[d][miro] = 0.25f;
            gd.b_trust_min[d][miro] = 0.65f;
            gd.b_love_min[Me][miro] = 0.35f;
            gd.b_trust_min[Me][miro] = 0.65f;
            var buf = gd.chara[miro].buf;
            if (buf.Count > 13) buf[13] = (ushort)(buf[13] | (1 << d) | 1);
        }
        for (int s = 1; s < gd.baseData.totalNum && s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            if (c.i_yaku == (int)Y.y_Uranai && d < c.yakuBias.Count) c.yakuBias[d] = ScanWeight;
        }
    }

    // ---- actions' pieces -----------------------------------------------------------------------------------------------

    /// <summary>Actions 0 and 4: Dovan in the lobby tonight, Calder kept out of the night's talks.</summary>
    private void LobbyPlacement(int label, bool firstPath)
        => NightPlacement(label, Lobby,
            who: static sd => new Tonight(Tonight.SeatBit(sd.mainP), sd.mainP, Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP)),
            blockedBy: Turned | sof_PlacedTonight,
            mark: firstPath ? sof_PlacedTonight : (ushort)(sof_PlacedTonight | LaterPlacement),
            unmark: firstPath ? LaterPlacement : (ushort)0,
            select: firstPath
                ? static (ref scenarioData sd, ref actionData ad) => { if (!LobbyDue(G, sd, true)) ad.power = -1f; }
                : static (ref scenarioData sd, ref actionData ad) => { if (!LobbyDue(G, sd, false)) ad.power = -1f; });

    /// <summary>The placement's terms besides Dovan being awake and free and the lobby free.</summary>
    private static bool LobbyDue(GameData gd, in scenarioData sd, bool firstPath)
    {
        var ind = gd.baseData.sce_ind_flg;
        bool seen = (uint)sd.id < (uint)ind.Length && (ind[sd.id] & ind_FirstPathSeen) != 0;
        if (seen == firstPath || !gd.IsSeat(sd.mainP)) return false;
        var d = gd.chara[sd.mainP];
        if ((d.scenarioFlg & 1) != 0 || (gd.baseData.sce_flg & sf_EventRunning) != 0) return false;
        if (!(d.p_enemyRate.Count > 0 && d.p_enemyRate[0] > 0f) || !(d.p_rate.Count > 0 && d.p_rate[0] < 1f)) return false;
        return LoopSteps.Awake(gd, sd.targetP) && gd.chara[sd.targetP].place == 255;
    }

    /// <summary>Tonight's lobby placement of the path asked for, and the player in the lobby.</summary>
    private static bool InTheLobby(in scenarioData sd, bool later)
        => (sd.flg & (sof_PlacedTonight | LaterPlacement)) == (later ? sof_PlacedTonight | LaterPlacement : sof_PlacedTonight)
           && InRoom(sd);

    /// <summary>Actions 2 and 3: a command in the lobby of the first path, drawn as well; Dovan its main and counter
    /// person, Calder its target.</summary>
    private static void LobbyCommand(ref scenarioData sd, ref actionData ad)
    {
        if (!InTheLobby(sd, later: false)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.counterP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    /// <summary>The end scene's actions: the record owns the scene state, in its first phase.</summary>
    private static ActionContents._SelectUser Owner(float power, bool targetDovan)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            if (targetDovan) ad.targetP = sd.mainP;
        };

    /// <summary>A lobby scene begins: Dovan taken for the loop and the loop's exclusive mark held.</summary>
    private static void Taken(int dovan)
    {
        var gd = G;
        if (gd.IsSeat(dovan)) gd.chara[dovan].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_EventRunning;
    }

    /// <summary>Dovan turns against the player: friendship -2 (scaled by the player's charm), inside trust -1, and the
    /// loop's bounds from the next pass on.</summary>
    private static void TurnAgainstThePlayer(ref scenarioData sd)
    {
        var gd = G;
        int d = sd.mainP;
        if (gd.IsSeat(d) && d != Me)
        {
            gd.ChangeFriend(d, Me, -2f, false);
            gd.ChangeInsideTrust(d, Me, -1f);
        }
        sd.flg |= Turned;
        gd.setBias = true;
    }

    private static SceneKit SingleFigure(SceneKit s, int key, string texture, uint pos)
        => s.Do(() => Data.sp!.SetCharaSingleTexture(key, texture, pos, -30f, SceneKit.Portraits), endFrame: false);

    private static SceneKit BackAndPortraits(SceneKit s, bool window, uint cover = 0)
    {
        var sp = Data.sp!;
        return s.Step(_ =>
        {
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);
    }

    // ---- scenes ------------------------------------------------------------------------------------------------------

    /// <summary>Action 1: the player comes into the lobby to Calder and Dovan.</summary>
    private static void TheMeeting(SceneKit s)
    {
        int d = s.P, calder = s.T;
        BackAndPortraits(s.Wait(0.45f), window: true)
            .Show(calder, 0, 2)
            .Clip(s_back, new Vector4(480f, 80f, 480f, 270f), 0f, 1f)
            .CrossFade(s_covers, 50003, 0.3f, wait: true)
            .At(2).Say(2, 1, calder, Me, N | C | V, Me)
            .Music("bgm10", 1f, 1f).TextWait()
            .Show(d, 1, 0)
            .At(1).Say(3, 1, Me, Nobody, W | C | V)
            .At(0).Say(4, 4, d, calder, W | V, Me)
            .At(2).Say(5, 2, calder, d, W | V, Me)
            .Say(6, 4, calder, Me, N | V, Me)
            .At(1);
    }

    /// <summary>Action 2: the night scene over its picture, the flash, and Dovan's own words.</summary>
    private static void TheNight(SceneKit s, bool picked)
    {
        var sp = Data.sp!;
        int d = s.P, calder = s.T;
        if (picked) s.Show(d, 0, 0).At(1).Say(8, 1, Me, calder, W | C | V).At(0).Say(9, 0, d, calder, W | V);
        else s.At(0).Say(10, 0, d, calder, W | V);
        s.FadeMusic(-1f, 0f, 1.6f, true)
            .At(2).Say(11, 6, calder, d, V)
            .LoadSound("se_fuku_05").WaitLoad().Load(Night).WaitLoad().TextWait()
            .CrossFade(s_back, 30, 0.25f, type: 2, wait: true).Se("se_fuku_05")
            .EventPicture(0, s_night, s_shown, endFrame: true, cover: 30)
            .CrossFade(s_layer30, 31, 0.25f, type: 2, wait: true).Wait(0.5f).Music("bgm16", 0.4f, 0.8f)
            .At(2).Say(12, 0, calder, d, W | N | C, Me).Wait(0.2f)
            .At(0).Say(13, 5, d, calder, W | N | C).Wait(0.2f)
            .At(2).Say(14, 0, calder, d, W | N | C).Wait(0.2f)
            .Say(15, 0, calder, d, W | N | C)
            .StopSe().UnloadSound("se_fuku_05").StopMusic(-1, isOld: true).Se("se_noiseB_03")
            .Do(() =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 40);
                if (sp.m_sb.TryGetValue(40, out var white)) white.SetFadeIn(0.2f, 7);
                sp.SetColorScreen(0xFFFFFFFFu, 45);
                SceneKit.FadeNow(45, 0.2f, 0f, 7, 1f);
            }, endFrame: false)
            .WaitFade(true, true, 45).Wait(1.6f).StopSe().WaitFade(false, true, 40)
            .Remove(0).Unload(Night).Wait(0.4f);
        BackAndPortraits(s, window: false)
            .Show(d, 3, 0)
            .Clip(s_back, new Vector4(0f, 40f, 720f, 405f), 0f, 1f)
            .CrossFade(s_layer40, 41, 0.6f, wait: true)
            .At(0).Say(16, 3, d, Nobody, W | N | C | V).Say(17, 2, d, calder, V)
            .Music("bgm00", 1f, 0.8f).TextWait()
            .At(2).Say(18, 5, calder, d, W | V, Me)
            .At(0).Say(19, 5, d, Nobody, W | V)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .At(2).Say(20, 4, calder, d, V).Load(Close4).WaitLoad().TextWait();
        SingleFigure(s, 10000, Close4, 0)
            .At(0).Say(21, 5, d, Me, C | V, Me).Music("bgm17", 0f, 1f).TextWait()
            .At(2).Say(22, 1, calder, d, V).Load(Close5).WaitLoad().TextWait()
            .Sprite(SceneKit.Portraits, 10000, false);
        SingleFigure(s, 10010, Close5, 0)
            .At(0).Say(23, 5, d, Nobody, W | C | V)
            .CrossFade(s_back, 30, 0.25f, removeFrom: false)
            .Sprite(SceneKit.Portraits, 10010, false).Hide().Show(d, 3, 0)
            .WaitFade(true, true, 30)
            .Say(24, 5, d, Nobody, W | N | C | V)
            .FadeMusic(-1f, 0f, 3f, true).Se("se_ashioto_03", 0.7f)
            .CrossFade(s_back, 30, 0.4f).Unload(Close4).Unload(Close5).WaitFade(true, true, 30)
            .Say(25, 5, Me, Nobody, W | N | C | V).StopSe();
        BackAndPortraits(s, window: false, cover: 40)
            .Show(calder, 3, 1)
            .CloseUp()
            .CrossFade(s_layer40, 41, 0.6f, wait: true)
            .At(1).Say(26, 3, calder, Nobody, N | C | V);
    }

    /// <summary>Action 3: Calder's word to the player, his note, and the night's end.</summary>
    private static void CaldersTalk(SceneKit s, bool picked)
    {
        int calder = s.T;
        s.At(1).Music("bgm10", 2f, 0.9f);
        if (picked) s.Say(28, 1, Me, calder, W | C | V).Say(29, 6, calder, Me, W | V);
        else s.Say(30, 0, calder, Me, W | V, Me).Say(31, 6, calder, Me, W | N | V);
        s.Wait(0.2f).Say(32, 0, calder, Me, W | N | V).Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 3.5f, true).CloseScene(null, wait: 0.7f)
            .SpecialNote(calder, CalderNote, 33, endFrame: false, exp: 50)
            .WaitFade(true, true, 40002).Wait(0.4f);
        G.forwardNext = true;
    }

    /// <summary>Action 5: a later loop's lobby, over the night picture.</summary>
    private static void TheLaterLobby(SceneKit s)
    {
        var sp = Data.sp!;
        int d = s.P;
        s.UnloadPlace().Load(Night).Wait(0.45f).WaitLoad()
            .Step(_ =>
            {
                SceneKit.PutPicture(0, s_night, s_shown);
                sp.SetColorScreen(0x000000FFu, 30);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(s_covers, 50003, 0.3f, wait: true).Wait(0.25f)
            .At(1).Say(36, 1, -3, Nobody, W | N | C)
            .Music("bgm19", 1.4f, 1f).CrossFade(s_layer30, 31, 0.4f, type: 4, wait: true).Wait(0.2f)
            .Say(37, 1, Me, Nobody, W | N | C).Say(38, 1, Me, Nobody, W | N | C)
            .Say(39, 1, d, Nobody, W | N | C).Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 3.5f, true).CrossFade(s_pictureWindow, 30, 0.6f, wait: true)
            .Unload(Night).Wait(0.4f);
    }

    /// <summary>Action 6: the cold exchange that ends a talk with Dovan on a later night.</summary>
    private static void TheExchange(SceneKit s, int d, bool again)
    {
        s.Load(Close5).WaitLoad()
            .CrossFade(s_back, 30, 0.25f, removeFrom: false).Hide();
        SingleFigure(s, 10010, Close5, 1)
            .Camera(1).WaitCamera(true, s_back).WaitFade(true, true, 30)
            .At(1).Say(again ? 42 : 41, 1, d, Me, W | N | C | V)
            .CrossFade(s_back, 30, 0.4f, type: 4).UnloadPlace().Unload(Close5).Se("se_jidoudoa")
            .WaitFade(true, true, 30).Wait(0.2f)
            .Say(again ? 44 : 43, 1, Me, Nobody, W | N | C | V)
            .Wait(0.05f, false).Remove(SceneKit.WindowLayer).Wait(0.4f);
    }

    /// <summary>Action 8: the loop's end in private room 4, by whether a Kelmir is still awake.</summary>
    private static void TheEndOpens(SceneKit s)
    {
        int d = s.P;
        bool kelmir = G.yakuAliveNum.Length > (int)Y.y_Ravud && G.yakuAliveNum[(int)Y.y_Ravud] > 0;
        s.At(1).LoadPlace(PrivateRoom4).WaitLoad()
            .Notice(kelmir ? 47 : 48, kelmir ? 2 : 1)
            .Wait(0.35f);
        BackAndPortraits(s, window: true, cover: 50000)
            .Show(d, 3, 1).CloseUp()
            .CrossFade(s_black, 50001, 0.6f).WaitFade(true, true, 50001)
            .Say(kelmir ? 49 : 50, kelmir ? 2 : 3, d, Me, N | C | V)
            .Music("bgm23", 0.6f, 0.65f).TextWait()
            .Say(kelmir ? 51 : 52, 0, d, Me, W | N | V)
            .Say(53, 0, Me, d, W | C | V)
            .Say(54, 0, d, Me, W | V, Me)
            .Say(55, 3, d, Me, W | N | V).Say(56, 0, d, Me, W | N | V)
            .FadeMusic(-1f, 1f, 1f).Wait(0.2f)
            .Say(57, 1, d, Me, N | V);
    }

    /// <summary>Action 13: Dovan's farewell over the five pictures.</summary>
    private static void TheFarewell(SceneKit s, bool picked)
    {
        int d = s.P;
        s.At(1);
        if (picked) s.Say(71, 4, Me, d, W | C | V).Say(72, 1, d, Me, W | V);
        else s.Say(73, 1, d, Me, W | N | V);
        s.FadeMusic(-1f, 0.8f, 1.6f)
            .Say(74, 4, Me, d, W | C | V).Say(75, 0, d, Me, W | V).Say(76, 5, d, Me, W | N | V).Say(77, 1, d, Me, W | N | V)
            .FadeMusic(-1f, 0f, 2.4f, true).Say(78, 0, d, Me, W | N | V)
            .CrossFade(s_back, 30, 0.6f, wait: true).UnloadPlace().Wait(0.2f).Music("bgm21", 1f, 0.5f)
            .Say(79, 0, d, Me, W | N | C).Say(80, 0, d, Me, N | C)
            .Load(Last0).WaitLoad().Load(Last01).WaitLoad().Load(Last02).WaitLoad().TextWait()
            .Say(81, 0, d, Me, N | C)
            .WaitLine(0, endFrame: true)
            .EventPicture(0, s_last0, s_shown, endFrame: true, cover: 30)
            .FadeMusic(-1f, 0.75f, 0.6f).CrossFade(s_layer30, 31, 0.25f, wait: true).TextWait()
            .SwapOverlay(0, 20, 10)
            .Say(82, 0, d, Me, W | N | C)
            .SwapOverlay(0, 10, 20)
            .Say(83, 0, d, Me, N | C).Load(Last1).WaitLoad().TextWait()
            .Copy(s_layer0, 30, true).Unload(Last0).Unload(Last01).Unload(Last02)
            .EventPicture(10, s_last1, s_shown, endFrame: true)
            .FadeMusic(-1f, 1f, 0.6f).CrossFade(s_layer30, 31, 0.4f, type: 6, wait: true)
            .Say(84, 0, d, Me, N | C).Load(Last2).WaitLoad().TextWait()
            .EventPicture(0, s_last2, s_shown, endFrame: true)
            .CrossFade(s_layer10, 31, 0.4f, wait: true).Unload(Last1).Wait(0.4f)
            .Say(85, 0, d, Me, W | N | C).Remove(SceneKit.WindowLayer)
            .Step(_ =>
            {
                SceneKit.FadeNow(0, 4f, 0f, 101, 1f, effect: true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, 0).Unload(Last2).Wait(0.4f)
            .Dialog(86, 1, yesNo: false).WaitAnswer()
            .FadeMusic(-1f, 0f, 2.5f, true);
        G.forwardNext = true;
    }
}
