using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's third event, with Fenna as its target, in three stages that may fall in different loops of a save. The lobby
/// scene (once a save): at night Vesa and Fenna take the lobby together, and when the player walks in the two are
/// caught talking fondly (Vesa's special note 4). The private room: in a loop where Vesa is a Kelmir, from day 2 she
/// takes private room 1 alone and tells the player she will keep them safe; for the rest of the loop the Kelmir leave
/// the player alone at night, Vesa never targets the player and her regard for the player stays high. The last
/// morning: once she is the one Kelmir left awake after that talk, she takes a morning over, leaves the ship from the
/// airlock while the player listens, and the loop ends at nightfall with its own ending.
/// </summary>
public class Vesa3Scenario : ScenarioContents
{
    public const int VesaId = 1, FennaId = 4;
    public const byte Lobby = 15, PrivateRoom = 26, OwnRoom = 6;
    public const int GalleryEvent = 23, VesaNote = 4;
    public const string Portrait = "p01a", LobbyPicture = "ivep01_01_0";

    /// <summary>The open record's marks: tonight's placement is the private room; the lobby scene under way and played in
    /// this loop; the private-room scene under way and played in this loop.</summary>
    public const ushort PrivateTonight = 0x0800, LobbyPlaying = 0x4000, LobbyPlayed = 0x2000,
        RoomPlaying = 0x0400, RoomPlayed = 0x1000;

    /// <summary>The event's own word: the lobby scene has been seen in this save.</summary>
    public const ushort ind_LobbySeen = 0x100;

    /// <summary>Vesa's progress mark once her last morning has played (not a special note).</summary>
    public const int LastMorningBit = 33;

    /// <summary>How often a crew Vesa's event opens before the lobby scene: a draw under this refuses it.</summary>
    public const float CrewRefusal = 0.85f;

    private static readonly uint[] Covers = { 50001, 50002 }, BackAndPortraits = { 0, SceneKit.Portraits },
        DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Layer40 = { 40 }, Layer41 = { 41 }, Layer0 = { 0 },
        Layers0And41 = { 0, 41 };

    public override void SetParam(int sid)
    {
        s_slot = sid;
        Header(sid, priority: -5000, eatMain: 0.4f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Morning, gs_Night), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(VesaId), selTgtFlg: Chara(FennaId), peopleMainFlg: new[] { 0 },
            peopleTgtFlg: new[] { 0, 1, 2, 3, 4 });
        UseText(static rs => rs.scenarioVesaText, sheet: 2, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Vesa and Fenna take the lobby tonight (until the lobby scene has been seen once).
        NightPlacement(0, Lobby, who: static sd => Tonight.Pair(sd.mainP, sd.targetP),
            blockedBy: sof_PlacedTonight | LobbyPlaying, unmark: PrivateTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!LobbyMayPlay(Data.gd, sd)) ad.power = -1f;
            });

        // 1: the lobby scene.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | LobbyPlaying | PrivateTonight)) != sof_PlacedTonight || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.baseData.sce_flg |= sf_EventRunning;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                sd.flg |= LobbyPlaying;
            },
            scene: LobbyScene,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                if (gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP))
                {
                    gd.ChangeFriend(sd.mainP, sd.targetP, 0.4f, false);
                    gd.ChangeFriend(sd.targetP, sd.mainP, 0.25f, false);
                }
                sd.flg = (ushort)((sd.flg & ~LobbyPlaying) | LobbyPlayed);
                var ind = gd.baseData.sce_ind_flg;
                if ((uint)sd.id < (uint)ind.Length) ind[sd.id] |= ind_LobbySeen;
            },
            finish: BackToTheNight);

        // 2: a Kelmir Vesa takes private room 1 tonight, from day 2, once a loop.
        NightPlacement(15, PrivateRoom, blockedBy: sof_PlacedTonight | RoomPlayed | RoomPlaying,
            mark: sof_PlacedTonight | PrivateTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!PrivateRoomMayPlay(Data.gd, sd)) ad.power = -1f;
            });

        // 3: the private-room scene.
        Act(room, label: 16, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | PrivateTonight | RoomPlaying)) != (sof_PlacedTonight | PrivateTonight)
                    || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.baseData.sce_flg |= sf_EventRunning;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                sd.flg |= RoomPlaying;
            },
            scene: PrivateRoomScene,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, 0.3f, false);
                sd.flg = (ushort)((sd.flg & ~(RoomPlaying | RoomPlayed)) | RoomPlayed);
                gd.setBias = true;
            },
            finish: BackToTheNight);

        LastMorning();
    }

    // ---- the lobby ------------------------------------------------------------------------------------------------------

    private static void LobbyScene(SceneKit s)
    {
        var sp = Data.sp;
        int v = s.P, f = s.T;
        s.Load(LobbyPicture).WaitLoad().Load(Portrait).Wait(0.35f).WaitLoad()
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(VesaId, Portrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(v, 0, 0).Show(f, 0, 2)
            .CrossFade(Covers, 50003, 0.3f, wait: true).Wait(0.25f)
            .At(1).Say(2, 0, Me, Nobody, N | C)
            .Wait(0.4f).Music("bgm03", 0f, 0.8f).TextWait()
            .At(0).Say(3, 0, v, f, W | C)
            .At(2).Say(4, 2, f, v, W).Say(5, 0, f, v, W | N)
            .At(0).Say(6, 0, v, f, W)
            .At(2).Say(7, 0, f, v, W)
            .At(0).Say(8, 0, v, f, W)
            .At(2).Say(9, 0, f, v, W)
            .At(0).Say(10, 1, v, f, W)
            .At(2).Say(11, 6, f, Nobody, W, Me)
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .Do(static () => Data.sp.SetCharaSingleTexture(10000, LobbyPicture, 0, 0f, SceneKit.Portraits), endFrame: false)
            .Camera(0).WaitCamera(true, BackAndPortraits).WaitFade(true, true, 30)
            .At(0).Say(12, 1, v, Me, W | N | C, Me)
            .Show(f, 6, 2)
            .At(1).Say(13, 0, Me, Nobody, W | C)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(DayLayers, 40002, 1f).Unload(LobbyPicture).Unload(Portrait).UnloadPlace()
            .WaitFade(true, true, 40002)
            .SpecialNote(v, VesaNote, 14, endFrame: false)
            .Wait(0.4f);
        Data.gd.forwardNext = true;
    }

    // ---- private room 1 -------------------------------------------------------------------------------------------------

    private static void PrivateRoomScene(SceneKit s)
    {
        int v = s.P;
        bool lobbyThisLoop = (s.Flags & LobbyPlayed) != 0;
        s.Wait(0.45f).Se("se_jidoudoa")
            .Step(static _ =>
            {
                LoopSteps.OpenDayScreens();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(v, 5, 1)
            .CrossFade(Covers, 50003, 0.3f, wait: true).Wait(0.25f)
            .At(1).Say(17, 5, v, Me, None, Me)
            .WaitText(false).Music("bgm06", 0f, 0.75f).TextWait()
            .Say(lobbyThisLoop ? 18 : 19, 0, v, Me, W | N)
            .Say(20, 5, v, Me, W | N).Say(21, 0, v, Me, W | N).Say(24, 5, v, Me, W | N)
            .Say(25, 3, v, Me, W | N, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(DayLayers, 40002, 1f).UnloadPlace().WaitFade(true, true, 40002)
            .Wait(0.4f);
        Data.gd.forwardNext = true;
    }

    // ---- the last morning -----------------------------------------------------------------------------------------------

    private void LastMorning()
    {
        // 4: the morning is hers when she is the one Kelmir left awake after this loop's private room.
        OwnMorning(26, static (ref scenarioData sd, ref actionData ad) =>
        {
            if (LastMorningDue(Data.gd, sd)) ad.power = 1f;
        }, nissi: new[] { Label(27), Label(28), Label(29) });

        // 5: the alarm, the airlock, the slides, and Vesa gone.
        Act(States(gs_MorningScene), label: 30, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: ClosingScene,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                var img = gd.baseData;
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                for (int k = 1; k <= 5; k++) gd.RegMemEvent(GalleryEvent, 2, k, true);
                for (int scene = 3; scene <= 8; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                img.gainExp += 100;
                img.sce_flg |= sf_VesaLeftShip;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].allFlg |= 1UL << LastMorningBit;
                img.sce_all_flg |= saf_VesaLastMorning;
                img.sce_flg |= sf_EndSceneRan;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                Data.gd.SetState(gs_Night);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>The pictures of the airlock, as the scene shows them.</summary>
    public const string Airlock = "ivep01_01_1", Room = "ivep01_01_3", Outside0 = "ivep01_01_2_0",
        Outside1 = "ivep01_01_2_1", Outside2 = "ivep01_01_2_2", Outside3 = "ivep01_01_2_3", Outside4 = "ivep01_01_2_4";

    /// <summary>The last slides: the first of them, then the ones that follow it in turn.</summary>
    public static readonly string[] Slides = { "ivep01_01_4", "ivep01_01_5", "ivep01_01_6", "ivep01_01_7", "ivep01_01_8" };

    /// <summary>The closing scene's narration: no speaker, no name plate, no portrait.</summary>
    private const int Narration = Nobody;

    private static void ClosingScene(SceneKit s)
    {
        var sp = Data.sp;
        int v = s.P;
        var size = sp?.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        s.At(-1).LoadPlace(OwnRoom)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0x000000FFu, 40);
                Data.sp.SetScreen(Setting.Screen.s_VoskCaution, 45, true);
            }, endFrame: false)
            .WaitLoad()
            .Do(LoopSteps.OpenDayScreens, endFrame: false)
            .CrossFade(Layer40, 41, 1f).WaitFade(true, true, 41)
            .Say(31, -1, Narration, Nobody, W | N | C).Say(32, -1, Narration, Nobody, W | N | C)
            .Do(static () =>
            {
                if (Data.sp.m_sb.TryGetValue(45, out var alarm)) alarm.NotifyFinish(4f, 0, true);
            }, endFrame: false)
            .Music("bgm17", 0f, 1f)
            .Say(33, -1, Me, Nobody, W | N | C)
            .Se("se_noiseB").Wait(0.2f)
            .WithoutBadges(k => k.Say(34, -1, v, Me, W | N | C))
            .Say(35, -1, Me, Nobody, N | C)
            .Camera(0).WaitCamera(true, BackAndPortraits).Load(Airlock).Wait(0.3f).Camera(2).WaitCamera(true, BackAndPortraits)
            .TextWait()
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: false)
            .Say(36, -1, Narration, Nobody, W | C)
            .Remove(45).Remove(35).Wait(0.4f).FadeMusic(-1f, 0f, 1.4f, true).Remove(SceneKit.WindowLayer)
            .Se("se_square")
            .Do(static () =>
            {
                // The airlock opens out from a thin line.
                SceneKit.PutPicture(40, new[] { new SceneKit.Overlay(Airlock, 0) }, FirstSprite);
                if (!Data.sp.m_sb.TryGetValue(40, out var scr)) return;
                scr.SetAlphaCoeff(0f);
                scr.SetFade(0.35f, 1f, 0, 0f, -1, false);
            }, endFrame: false)
            .Clip(Layer40, new System.Numerics.Vector4(0f, 0f, w, h), 0.35f, -4f, wait: true,
                from: new System.Numerics.Vector4(0f, -30000f, w, h + 60000f), skip: false)
            .WaitFade(false, true, 40).Remove(SceneKit.Portraits).Remove(0).UnloadPlace()
            .Load(Outside0).WaitLoad().Load(Outside1).Wait(3f).WaitLoad()
            .Se("se_noiseB");
        Swap(s, Layer40, Outside0, 41, 0.2f, 7, keep: true)
            .Step(static _ =>
            {
                Data.sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true);
        s.WithoutBadges(k => k.Say(37, -1, v, Nobody, N | C)).Music("bgm21", 2f, 0.4f).TextWait();
        Swap(s, Layer41, Outside1, 41, 0.4f, 0);
        s.WithoutBadges(k => k.Say(38, -1, v, Nobody, N | C)).Load(Room).WaitLoad().TextWait()
            .Remove(41).Unload(Outside1)
            .CrossFade(Layer40, 41, 0.25f).Unload(Airlock)
            .EventPicture(0, new[] { new SceneKit.Overlay(Room, 0) }, FirstSprite, endFrame: false)
            .WaitFade(true, true, 41)
            .Wait(1.4f)
            .Se("se_noiseB");
        Swap(s, Layer0, Outside0, 41, 0.2f, 7, keep: true);
        s.WithoutBadges(k => k.Say(39, -1, v, Nobody, W | N | C).Say(40, -1, Narration, Nobody, W | N | C))
            .Load(Outside2).WaitLoad();
        Swap(s, Layer41, Outside2, 41, 0.4f, 0, unload: Outside0);
        s.WithoutBadges(k => k.Say(41, -1, v, Nobody, W | N | C)).FadeMusic(-1f, 0.8f, 4f)
            .WithoutBadges(k => k.Say(42, -1, Narration, Nobody, N | C)).Load(Outside3).WaitLoad().TextWait();
        Swap(s, Layer41, Outside3, 41, 0.4f, 0);
        s.WithoutBadges(k => k.Say(43, -1, v, Nobody, W | N | C).Say(44, -1, Narration, Nobody, N | C))
            .Load(Outside4).WaitLoad().TextWait();
        Swap(s, Layer41, Outside4, 41, 0.4f, 0);
        s.WithoutBadges(k => k.Say(45, -1, v, Nobody, W | N | C).Say(46, -1, Narration, Nobody, N | C)).TextWait();
        Swap(s, Layer41, Outside3, 41, 0.4f, 0, unload: Outside4);
        s.WithoutBadges(k => k.Say(47, -1, v, Me, W | N | C, Me));
        Swap(s, Layer41, Outside2, 41, 0.4f, 0, unload: Outside3);
        s.WithoutBadges(k => k.Say(48, -1, v, Me, N | C)).Load(Slides[0]).WaitLoad().TextWait()
            .Remove(SceneKit.WindowLayer).StopMusic()
            .Se("se_noiseB");
        Swap(s, Layers0And41, Slides[0], 0, 0.2f, 7, unload: Room, unload2: Outside2);
        for (int k = 1; k < Slides.Length; k++)
        {
            s.Load(Slides[k]).WaitLoad().Wait(1.4f);
            Swap(s, Layer0, Slides[k], 0, 0.6f, 0, unload: Slides[k - 1], missing: k == Slides.Length - 1 ? v : Nobody);
        }
        s.Wait(2.4f).Notice(49, 2).Wait(0.4f)
            .CrossFade(Layer0, 44, 0.6f, wait: true).Unload(Slides[^1]);
        Data.gd.forwardNext = true;
    }

    private static readonly uint[] FirstSprite = { 0 };

    /// <summary>
    /// A picture change: a copy of <paramref name="from"/> fading at 44 (the layers kept with <paramref name="keep"/>),
    /// the pictures named unloaded, <paramref name="picture"/> put whole on <paramref name="layer"/> (and, with a
    /// <paramref name="missing"/> seat, that seat gone missing in the same step), then the wait for the fade.
    /// </summary>
    private static SceneKit Swap(SceneKit s, uint[] from, string picture, uint layer, float seconds, int type,
        bool keep = false, string? unload = null, string? unload2 = null, int missing = Nobody)
    {
        s.CrossFade(from, 44, seconds, type, removeFrom: !keep);
        if (unload is not null) s.Unload(unload);
        if (unload2 is not null) s.Unload(unload2);
        var sprites = new[] { new SceneKit.Overlay(picture, 0) };
        s.Do(() =>
        {
            SceneKit.PutPicture(layer, sprites, FirstSprite);
            if (missing != Nobody) SceneKit.ChangeSeat(Data.gd, missing, Setting.Doa.doa_Fumei, -1, -1);
        }, endFrame: false);
        return s.WaitFade(true, true, 44);
    }

    // ---- gates ----------------------------------------------------------------------------------------------------------

    private int _drawKey = -1;
    private bool _drawRefused;

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int v = Vesa1Scenario.SeatOf(gd, VesaId), f = Vesa1Scenario.SeatOf(gd, FennaId);
        if (v < 0 || f < 0 || !gd.IsSeat(v) || !gd.IsSeat(f) || !gd.IsSeat(Me)) return false;
        if (gd.baseData.yakuNum[(int)Y.y_Ravud] < 2) return false;
        if (gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        var vesa = gd.chara[v];
        if ((vesa.allFlg & (1UL << 2)) == 0) return false;
        if (vesa.i_yaku != (int)Y.y_Ravud)
        {
            if (LobbySeen(gd)) return false;
            if (RefusedThisPass(gd)) return false;
        }
        return gd.GetFriend(v, Me) > -0.15f;
    }

    /// <summary>
    /// The opening draw of a crew Vesa, made once per selection: the engine asks twice in one pass (to list and then to
    /// open), and a second draw would make the chance the product of two.
    /// </summary>
    private bool RefusedThisPass(GameData gd)
    {
        var img = gd.baseData;
        int key = ((img.loop * 64 + img.day) * 64 + img.state) * 64 + img.phase;
        if (key != _drawKey)
        {
            _drawKey = key;
            _drawRefused = Util.GetRandF() < CrewRefusal;
        }
        return _drawRefused;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)
           || (gd.baseData.state == gs_Morning && !LobbySeen(gd));

    /// <summary>A scene of this loop set the running mark: it is cleared (never toggled, which would set it again after
    /// someone else cleared it).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (RoomPlayed | LobbyPlayed)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// While open Vesa makes no false claim; after this loop's private room, while she is awake, the player is left out
    /// of the night's attack, Vesa never targets the player, and her regard for the player is floored (bounds are
    /// indexed [toward whom][whose]).
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        var vesa = gd.chara[sd.mainP];
        vesa.scenarioFlg |= 4;
        if ((sd.flg & RoomPlayed) == 0 || !LoopSteps.Awake(gd, sd.mainP)) return;
        gd.peopleFlg[10] |= 1;
        if (vesa.buf.Count > 13) vesa.buf[13] |= 1;
        gd.b_love_min[Me][sd.mainP] = 0.5f;
        gd.b_trust_min[Me][sd.mainP] = 0.65f;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => LobbySeen(gd) ? 1f : 3f;

    // ---- helpers --------------------------------------------------------------------------------------------------------

    /// <summary>The lobby scene has been seen in this save.</summary>
    public static bool LobbySeen(GameData gd)
    {
        var ind = gd.baseData.sce_ind_flg;
        int sid = s_slot;
        return (uint)sid < (uint)ind.Length && (ind[sid] & ind_LobbySeen) != 0;
    }

    /// <summary>The event's slot (set by SetParam).</summary>
    private static int s_slot = -1;

    /// <summary>Tonight's lobby: not seen yet, Fenna awake, neither sure the other is hostile, Vesa not cold to the player.</summary>
    private static bool LobbyMayPlay(GameData gd, in scenarioData sd)
    {
        int v = sd.mainP, f = sd.targetP;
        if (LobbySeen(gd) || !LoopSteps.Awake(gd, f) || !LoopSteps.IsSeat(gd, v)) return false;
        if (!(gd.chara[v].p_rate[f] > 0f) || !(gd.chara[f].p_rate[v] > 0f)) return false;
        return gd.GetFriend(v, Me) > -0.15f;
    }

    /// <summary>Tonight's private room: from day 2, no other event running this loop (the own lobby scene aside), the
    /// lobby seen, Vesa a Kelmir not gone cold on the player.</summary>
    private static bool PrivateRoomMayPlay(GameData gd, in scenarioData sd)
    {
        if (gd.baseData.day < 2 || !LoopSteps.IsSeat(gd, sd.mainP)) return false;
        if ((sd.flg & LobbyPlayed) == 0 && (gd.baseData.sce_flg & sf_EventRunning) != 0) return false;
        if (!LobbySeen(gd) || gd.chara[sd.mainP].i_yaku != (int)Y.y_Ravud) return false;
        return !(gd.GetFriend(sd.mainP, Me) < -0.15f);
    }

    /// <summary>The last morning is due: after this loop's private room, Vesa the one Kelmir awake (with a bug awake, only
    /// for a bug player), Vesa and the player awake.</summary>
    public static bool LastMorningDue(GameData gd, in scenarioData sd)
    {
        if ((sd.flg & RoomPlayed) == 0 || gd.yakuAliveNum[(int)Y.y_Ravud] != 1) return false;
        if (!LoopSteps.IsSeat(gd, sd.mainP) || gd.chara[sd.mainP].i_yaku != (int)Y.y_Ravud) return false;
        if (gd.yakuAliveNum[(int)Y.y_Fox] != 0 && gd.chara[Me].i_yaku != (int)Y.y_Fox) return false;
        return LoopSteps.Awake(gd, sd.mainP) && LoopSteps.Awake(gd, Me);
    }
}
