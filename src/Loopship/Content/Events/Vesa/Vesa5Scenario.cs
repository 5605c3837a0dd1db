using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's fifth event. Open from a morning when Vesa knows the player well (her notes 0 to 4 and her marks of the last
/// morning and the closer talk), a male player on the human side who can ask for cooperation, and her regard for the
/// player high. When the player's own request to cooperate in a discussion is aimed at her, she accepts it ahead of the
/// ordinary answers: the two become partners, she shields the player from her votes and, as a Kelmir, from the night's
/// attack. Three night meetings follow (the EVA Room, then private room 1 twice); a hostile Vesa is missing
/// after the first, which the next report tells. The third meeting's vow lets her take the end of a loop the crew wins
/// with both awake and still partners: the two go out on the hull to watch the sunrise.
/// </summary>
public class Vesa5Scenario : ScenarioContents
{
    public const int VesaId = 1, IkoId = 2, FennaId = 4, MiroId = 11, NirelId = 12;
    public const byte EvaRoom = 24, PrivateRoom = 26;
    public const int MeetingGallery = 22, EndingGallery = 2;
    public const string First = "ivep01_00_0", Second = "ivep01_00_1", AcceptSound = "se_se_11";

    /// <summary>The open record's marks (beside the placement, 0x8000): the first meeting under way, the second, the
    /// third; the first, second and third played; accepted; the third night's placement; the vow.</summary>
    public const ushort FirstPlaying = 0x4000, SecondPlaying = 0x2000, ThirdPlaying = 0x1000, FirstPlayed = 0x800,
        SecondPlayed = 0x400, ThirdPlayed = 0x200, Accepted = 0x100, ThirdTonight = 0x80, Vow = 0x40;

    /// <summary>The mark the sense of cooperation leaves on the player's and Vesa's words (bit 34 of <c>allFlg</c>).</summary>
    public const int CloserTalkBit = Vesa4Scenario.CloserTalkBit, LastMorningBit = Vesa3Scenario.LastMorningBit;

    /// <summary>The chain bit the cooperation request opens a discussion phase with.</summary>
    public const int RequestBit = 17;

    private static readonly uint[] Covers = { 50001, 50002 }, Pictures = { 0, SceneKit.Portraits },
        DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Layer0 = { 0 }, Layer30 = { 30 }, FirstSprite = { 0 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(VesaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioVesaText, sheet: 4, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Vesa accepts the player's own request to cooperate, ahead of the ordinary answers.
        var accept = Act(States(gs_Discussion, gs_Revote), label: 0, needs: Bit(RequestBit), forbids: 0xF0FFFFFFFFFDFFFFUL,
            sets: 0xFFFF, clears: 0x0, priority: 10, showName: true,
            select: AcceptSelect,
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int v = ad.mainP;
                gd.baseData.sce_flg |= sf_EventRunning;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                if (!gd.IsSeat(v) || !gd.IsSeat(Me)) return;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(v);
                gd.GainHate(v, 0.1f);
                var vesa = gd.chara[v];
                if (vesa.buf.Count > 8)
                {
                    vesa.buf[7] = (ushort)Tonight.SeatBit(ad.targetP);
                    vesa.buf[8] = 0;
                }
                vesa.scenarioFlg |= 1;
                var me = gd.chara[Me];
                if (me.buf.Count > 8)
                {
                    me.buf[7] = (ushort)Tonight.SeatBit(v);
                    me.buf[8] = 0;
                }
            },
            scene: Accepts,
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int v = ad.mainP;
                sd.flg |= Accepted;
                if (!gd.IsSeat(v)) return;
                gd.RegNissiData(sd.id, 0, 1, v | (gd.chara[v].p_yaku * 16), 255, 0);
                gd.ChangeInsideTrust(v, Me, 1f);
                gd.ChangePersonaTrust(v, Me, 1f, 1f, 1f, true);
                gd.ChangeFriend(v, Me, 1.5f, true);
                gd.ChangeInsideTrust(Me, v, 1f);
                gd.ChangePersonaTrust(Me, v, 1f, 1f, 1f, true);
                gd.ChangeFriend(Me, v, 1.5f, true);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
                Scene(sd).StopSe().UnloadSound(AcceptSound).Camera(-1),
            nissi: Label(5));
        accept.needSelect = 0;

        // 1: the first night's placement in the EVA room (never with Vesa the last Kelmir awake).
        NightPlacement(6, EvaRoom, blockedBy: sof_PlacedTonight | FirstPlayed, unmark: FirstPlayed,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & Accepted) == 0 || LastKelmir(gd, sd.mainP)) ad.power = -1f;
            });

        // 2: the first meeting.
        Act(room, label: 7, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | FirstPlaying)) != sof_PlacedTonight || !RoomOf(sd, EvaRoom)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= FirstPlaying,
            scene: FirstMeeting,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(MeetingGallery, 0, 0, true);
                gd.RegMemEvent(MeetingGallery, 1, 0, true);
                if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, 0.4f, false);
                sd.flg = (ushort)((sd.flg & ~FirstPlaying) | FirstPlayed);
                gd.setBias = true;
                if (gd.IsSeat(sd.mainP) && gd.chara[sd.mainP].i_yaku >= (int)Y.y_Kyojin)
                    SceneKit.ChangeSeat(gd, sd.mainP, Setting.Doa.doa_Fumei, sd.id, 2);
            },
            finish: BackToTheNight);

        // 3: the morning report of a hostile Vesa gone missing; the event ends there.
        Act(States(gs_Report), label: 14, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x0, priority: 9900,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & FirstPlayed) == 0 || !gd.IsSeat(sd.mainP) || gd.baseData.phase != 0) return;
                var vesa = gd.chara[sd.mainP];
                if (vesa.i_yaku < (int)Y.y_Kyojin || vesa.doa != (int)Setting.Doa.doa_Fumei) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: Disappearance,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegNissiData(sd.id, 3, 3, 0, 255, sd.mainP);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: static () => Data.sp?.SetNormalClipAnim(-1),
            nissi: Label(21));

        // 4: the second night's placement in private room 1.
        NightPlacement(22, PrivateRoom, blockedBy: sof_PlacedTonight | SecondPlayed,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & FirstPlayed) == 0) ad.power = -1f;
            });

        // 5: the second meeting.
        Act(room, label: 23, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | SecondPlaying | ThirdTonight)) != sof_PlacedTonight
                    || !RoomOf(sd, PrivateRoom)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= SecondPlaying,
            scene: static s =>
            {
                MeetingOpening(s).Say(24, 1, s.P, Me)
                    .Music("bgm18", 0f, 0.75f).TextWait();
                ToPicture(s, 10000).Say(25, 0, s.P, Me, W | N | C, Me);
                BackToPortrait(s, 10000, 1).Say(26, 3, s.P, Me, N | C);
            });

        // 6, 7: the choice after it (7 is also what going on gives).
        Act(room, label: 27, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondChoice(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s =>
            {
                s.Say(28, 1, Me, s.P, W | C).FadeMusic(-1f, 1f, 0.6f).Say(29, 1, s.P, Me, W);
                ToPicture(s, 10000).Say(30, 0, s.P, Me, W | N | C);
                Swap(s, 10000, 10010).Say(31, 0, s.P, Me, W | N | C, Me)
                    .Wait(0.2f, false).CrossFade(Pictures, 30, 0.8f, wait: true).Unload(First).Unload(Second).UnloadPlace()
                    .WaitFade(true, true, 30)
                    .Say(32, 1, Me, Nobody, W | N | C)
                    .Remove(SceneKit.WindowLayer).FadeMusic(-1f, 0f, 2f, true).Wait(1f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => SecondPlayedOut(ref sd, 1f),
            finish: BackToTheNight);
        Act(room, label: 33, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondChoice(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(34, 1, Me, s.P, W | C);
                s.FadeMusic(-1f, 0.4f, 1f).Say(35, 3, s.P, Me, W).Say(36, 1, s.P, Me, W | N).Wait(0.05f, false);
                MeetingClose(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => SecondPlayedOut(ref sd, -0.25f),
            finish: BackToTheNight);

        // 8: the third night's placement in private room 1.
        NightPlacement(37, PrivateRoom, blockedBy: sof_PlacedTonight | ThirdPlayed, mark: sof_PlacedTonight | ThirdTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & SecondPlayed) == 0) ad.power = -1f;
            });

        // 9: the third meeting (with no command taken, its own close ends the night's scene).
        Act(room, label: 38, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | ThirdPlaying | ThirdTonight)) != (sof_PlacedTonight | ThirdTonight)
                    || !RoomOf(sd, PrivateRoom)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= ThirdPlaying,
            scene: static s => MeetingOpening(s).Say(39, 3, s.P, Me, None, Me)
                .Music("bgm06", 0f, 0.8f).TextWait()
                .Say(40, 0, s.P, Me, W | N, Me).Say(41, 1, s.P, Me, N, Me),
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg = (ushort)((sd.flg & ~(ThirdPlaying | ThirdPlayed)) | ThirdPlayed);
                MeetingClose(Scene(sd));
                Data.gd.forwardNext = true;
                Data.gd.SetState(gs_SelectEngineer);
            });

        // 10, 11: the choice after it (neither is what going on gives); only 11 makes the vow.
        Act(room, label: 42, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: ThirdChoice,
            scene: static s =>
            {
                s.Say(43, 1, Me, s.P, W | C).Say(44, 3, s.P, Me, W).Say(45, 1, s.P, Me, W | N).Wait(0.05f, false);
                MeetingClose(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ThirdPlayedOut(ref sd, 1f, vow: false),
            finish: BackToTheNight);
        Act(room, label: 46, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: ThirdChoice,
            scene: static s =>
            {
                s.Say(47, 1, Me, s.P, W | C).FadeMusic(-1f, 0f, 0.2f).Say(48, 4, s.P, Me, W).FadeMusic(-1f, 1f, 0.8f);
                s.CrossFade(Pictures, 30, 0.4f, removeFrom: false).Sprite(SceneKit.Portraits, 10010, true).WaitFade(true, true, 30)
                    .Say(49, 1, s.P, Me, W | N | C).Wait(0.05f, false);
                MeetingClose(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ThirdPlayedOut(ref sd, -0.25f, vow: true),
            finish: BackToTheNight,
            nissi: Label(50));

        // 12: the crew's win with the vow, both awake and still partners: the loop's end is theirs.
        EndTakeover(51, 9500, when: static (in scenarioData sd) => EndingDue(Data.gd, sd));

        // 13: the hull at sunrise.
        Act(States(gs_EndScene), label: 52, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: Ending,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int k = 0; k < 8; k++) gd.RegMemEvent(EndingGallery, k, 0, false);
                gd.baseData.gainExp += 250;
                if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, 1f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    // ---- the acceptance -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The acceptance as a candidate: the phase's opening is the player's request aimed at Vesa (read through the guarded
    /// opening record: after a load, or with the asked person no seat, nothing is offered), Vesa free, no other event
    /// running, the player not settled hostile in her eyes, no partner yet; its power her willingness and the player's
    /// appeal.
    /// </summary>
    public static void AcceptSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        if (!Opening.TryGet(out var r) || !gd.IsSeat(r.targetP) || !gd.IsSeat(r.mainP)) return;
        ad.mainP = r.targetP;
        ad.targetP = r.mainP;
        ad.canPlayUser = (ushort)Tonight.SeatBit(ad.mainP);
        int v = sd.mainP;
        if (r.mainP != Me || r.targetP != v || !gd.IsSeat(v) || !gd.IsSeat(Me)) return;
        var vesa = gd.chara[v];
        if ((vesa.scenarioFlg & 1) != 0 || (gd.baseData.sce_flg & sf_EventRunning) != 0) return;
        bool human = vesa.i_yaku <= (int)Y.y_Murabito;
        if (!(vesa.p_rate[Me] > 0f) || (human && !(vesa.i_rate[Me] > 0f))) return;
        if (vesa.buf.Count > 7 && vesa.buf[7] != 0) return;
        if (v < gd.baseData.autoMode) return;
        float rate = human ? vesa.i_rate[Me] : vesa.p_rate[Me];
        float f = (gd.GetInsideTrust(v, Me, false) - 0.6f) * (0.5f * gd.GetAttr(v, Setting.E_att.at_Social, true) + 0.5f)
                  + (gd.GetFriend(v, Me) - 0.3f) * (0.5f * gd.GetAttr(v, Setting.E_att.at_Playful, false) + 0.5f)
                  + (rate - 0.65f) * (0.75f * gd.GetAttr(v, Setting.E_att.at_Logic, false) + 0.25f);
        if (!human)
            f += 0.5f * gd.GetAttr(v, Setting.E_att.at_Playful, false) + 0.5f * gd.GetAttr(v, Setting.E_att.at_Desire, false);
        float p = f + gd.GetAbil(Me, Setting.E_abil.ab_Charm, false) + 0.15f * gd.GetAbil(Me, Setting.E_abil.ab_Charisma, false)
                  + 0.15f * gd.GetAbil(Me, Setting.E_abil.ab_Logic, false) + 0.3f * gd.GetAbil(Me, Setting.E_abil.ab_Perform, false);
        if (p > 0f) ad.power = p;
    }

    private static void Accepts(SceneKit s)
    {
        var gd = Data.gd;
        int v = s.P;
        s.LoadSound(AcceptSound).AtCurrent().Say(1, 1, v, Me)
            .WaitLoad().FadeMusic(0f, 1f, 4f).Se(AcceptSound);
        int iko = Present(gd, IkoId), fenna = Present(gd, FennaId), nirel = Present(gd, NirelId);
        if (Fond(gd, iko, v)) s.TextWait().AtNext().Say(2, 3, iko, Me, None, Me);
        else if (Fond(gd, fenna, v)) s.TextWait().AtNext().Say(3, 1, fenna, v);
        else if (Fond(gd, nirel, v)) s.TextWait().AtNext().Say(4, 6, nirel, Nobody);
        s.At(1);
    }

    private static bool Fond(GameData gd, int seat, int v) => seat >= 0 && gd.GetFriend(seat, v) > 0f;

    // ---- the meetings ---------------------------------------------------------------------------------------------------

    /// <summary>A meeting's opening: its two pictures loaded, the door, the room with Vesa's two pictures held hidden on
    /// the portrait layer, her portrait, and the covers the move map left faded away.</summary>
    private static SceneKit MeetingOpening(SceneKit s)
        => s.Load(First).WaitLoad().Load(Second).Wait(0.4f).WaitLoad().Se("se_jidoudoa")
            .Step(static _ =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetCharaSingleTexture(10000, First, 1, 0f, SceneKit.Portraits);
                sp.SetCharaSingleTexture(10010, Second, 1, 0f, SceneKit.Portraits);
                if (sp.m_sb.TryGetValue(SceneKit.Portraits, out var scr))
                    foreach (uint key in s_pictureKeys)
                        if (scr.m_spriteMap.TryGetValue(key, out var sprite)) sprite.SetVisible(false);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(s.P, 0, 1)
            .CrossFade(Covers, 50003, 0.3f, wait: true).Wait(0.25f);

    private static readonly uint[] s_pictureKeys = { 10000, 10010 };

    /// <summary>From Vesa's portrait to her picture <paramref name="key"/> under a fade.</summary>
    private static SceneKit ToPicture(SceneKit s, uint key)
        => s.CrossFade(Pictures, 30, 0.4f, removeFrom: false).Hide().Sprite(SceneKit.Portraits, key, true).WaitFade(true, true, 30);

    /// <summary>From one of her pictures to the other under a fade.</summary>
    private static SceneKit Swap(SceneKit s, uint from, uint to)
        => s.CrossFade(Pictures, 30, 0.4f, removeFrom: false).Sprite(SceneKit.Portraits, from, false)
            .Sprite(SceneKit.Portraits, to, true).WaitFade(true, true, 30);

    /// <summary>From her picture back to her portrait with expression <paramref name="face"/>.</summary>
    private static SceneKit BackToPortrait(SceneKit s, uint key, int face)
        => s.CrossFade(Pictures, 30, 0.4f, removeFrom: false).Sprite(SceneKit.Portraits, key, false).Show(s.P, face, 1)
            .WaitFade(true, true, 30);

    /// <summary>A meeting's close: the music out, the room faded away, the pictures and the place unloaded.</summary>
    private static SceneKit MeetingClose(SceneKit s)
        => s.FadeMusic(-1f, 0f, 2f, true).CrossFade(DayLayers, 30, 0.6f).Unload(First).Unload(Second).UnloadPlace()
            .WaitFade(true, true, 30).Wait(0.2f);

    private static void FirstMeeting(SceneKit s)
    {
        var gd = Data.gd;
        int v = s.P;
        bool hostile = gd.IsSeat(v) && gd.chara[v].i_yaku >= (int)Y.y_Ravud;
        MeetingOpening(s).Say(8, 1, v, Me, None, Me)
            .Music("bgm18", 0f, 0.8f).TextWait();
        ToPicture(s, 10000).Say(9, 0, v, Me, W | N | C, Me);
        Swap(s, 10000, 10010).Say(10, 0, v, Me, W | N | C);
        s.CrossFade(Pictures, 30, 0.4f, removeFrom: false).Sprite(SceneKit.Portraits, 10010, false).Show(v, 0, 1)
            .WaitFade(true, true, 30)
            .Say(11, 2, v, Me, W | N | C, Me)
            .Say(hostile ? 12 : 13, hostile ? 3 : 1, v, Me, W | N)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(DayLayers, 40002, 1f).Unload(First).Unload(Second).UnloadPlace().WaitFade(true, true, 40002);
        gd.forwardNext = true;
    }

    private static bool SecondChoice(in scenarioData sd)
        => (sd.flg & (sof_PlacedTonight | SecondPlaying)) == (sof_PlacedTonight | SecondPlaying) && RoomOf(sd, PrivateRoom);

    private static void ThirdChoice(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & (sof_PlacedTonight | ThirdPlaying)) != (sof_PlacedTonight | ThirdPlaying) || !RoomOf(sd, PrivateRoom)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }

    private static void SecondPlayedOut(ref scenarioData sd, float friend)
    {
        var gd = Data.gd;
        if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, friend, false);
        sd.flg = (ushort)((sd.flg & ~(SecondPlaying | SecondPlayed)) | SecondPlayed);
    }

    private static void ThirdPlayedOut(ref scenarioData sd, float friend, bool vow)
    {
        var gd = Data.gd;
        if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, friend, false);
        ushort played = (ushort)(ThirdPlayed | (vow ? Vow : 0));
        sd.flg = (ushort)((sd.flg & ~(ThirdPlaying | ThirdPlayed | Vow)) | played);
        if (vow && gd.IsSeat(sd.mainP)) gd.RegNissiData(sd.id, 11, 129, sd.mainP | (gd.chara[sd.mainP].p_yaku * 16), 255, 0);
    }

    // ---- the report of her disappearance ------------------------------------------------------------------------------

    private static void Disappearance(SceneKit s)
    {
        var gd = Data.gd;
        int iko = Present(gd, IkoId), miro = Present(gd, MiroId);
        if (iko >= 0) s.AtNext().Say(15, 4, iko, Nobody, W);
        else if (miro >= 0) s.AtNext().Say(16, 0, miro, Nobody, W);
        else s.At(-1).Say(17, 6, Me, Nobody, W);
        s.FadeMusic(-1f, 0f, 0.8f).Wait(0.2f)
            .OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: true)
            .At(-1).Say(18, -1, Guide, Nobody, W | C).Say(19, -1, Guide, Nobody, W | C)
            .Remove(35)
            .Say(20, 6, Me, Nobody)
            .FadeMusic(-1f, 1f, 3f)
            .At(1);
    }

    // ---- the ending -----------------------------------------------------------------------------------------------------

    public static readonly string[] EndingPictures =
        { "ive001_0", "ive001_1", "ive001_2", "ivep01_03_0", "ivep01_03_1", "ivep01_03_2", "ivep01_03_3", "ivep01_03_4" };

    private static void Ending(SceneKit s)
    {
        int v = s.P;
        var p = EndingPictures;
        s.Load(p[0]).WaitLoad()
            .Notice(53, 1)
            .LoadPlace(EvaRoom)
            .Step(static _ =>
            {
                SceneKit.ShowPlaceBanner(Data.sp, 0.3f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, Covers)
            .Se("se_jidoudoa").Wait(0.45f, false).WaitLoad().UnloadPlace();
        var first = new[] { new SceneKit.Overlay(p[0], 0) };
        s.PictureOpens(0, first, FirstSprite, endFrame: false)
            .WaitFade(true, true, Covers).Wait(0.4f)
            .WithoutBadges(k => k.Say(54, 0, v, Me, N | C, Me))
            .Load(p[1]).Music("bgm14", 2.5f, 0.6f).WaitLoad().TextWait()
            .WithoutBadges(k => k.Say(55, 5, v, Me, W | N | C))
            .Wait(0.2f)
            .Say(56, 5, Me, Nobody, W | N | C)
            .FadeMusic(-1f, 0.8f, 1f);
        Turn(s, p[1], 0.6f, load: p[2], drop: p[0]).Wait(0.2f)
            .WithoutBadges(k => k.Say(57, 5, v, Me, W | N | C, Me).Say(58, 5, v, Me, W | N | C, Me).Say(59, 5, v, Me, W | N | C))
            .FadeMusic(-1f, 1f, 1f);
        Turn(s, p[2], 0.6f, load: p[3], drop: p[1]).Wait(0.2f)
            .WithoutBadges(k => k.Say(60, 5, v, Me, W | N | C))
            .FadeMusic(-1f, 0f, 1f, true).Wait(0.4f);
        Turn(s, p[3], 0.6f, load: p[4], drop: p[2])
            .WithoutBadges(k => k.Say(61, 5, v, Me, N | C)).WaitText(false)
            .Music("bgm06", 0f, 1f).TextWait()
            .CrossFade(Layer0, 30, 0.25f).Unload(p[3]).Load(p[5]).WaitLoad().WaitFade(true, true, 30)
            .EventPicture(0, new[] { new SceneKit.Overlay(p[4], 0) }, FirstSprite, endFrame: false, cover: 30)
            .CrossFade(Layer30, 31, 0.4f, wait: true).Wait(0.25f)
            .WithoutBadges(k => k.Say(62, 5, v, Me, W | N | C, Me));
        Turn(s, p[5], 0.4f, load: p[6], drop: p[4])
            .WithoutBadges(k => k.Say(63, 5, v, Me, W | N | C, Me));
        Turn(s, p[6], 0.4f, load: p[7], drop: p[5]).Wait(0.4f)
            .WithoutBadges(k => k.Say(64, 5, v, Me, W | N | C, Me))
            .FadeMusic(-1f, 0.4f, 3f)
            .CrossFade(Layer0, 30, 0.4f)
            .EventPicture(0, new[] { new SceneKit.Overlay(p[7], 0) }, FirstSprite, endFrame: false)
            .WaitFade(true, true, 30)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0x000000FFu, 40000);
                SceneKit.FadeNow(40000, 3f, 1f, 0, 0f);
            }, endFrame: false)
            .WaitFade(false, true, 40000)
            .Remove(0).Remove(SceneKit.WindowLayer).Remove(40000)
            .Unload(p[6]).Unload(p[7])
            .Wait(0.8f)
            .Notice(65, 1)
            .FadeMusic(-1f, 0f, 3f, true);
        Data.gd.forwardNext = true;
    }

    /// <summary>The ending's picture change: layer 0 fades away, <paramref name="drop"/> is released and
    /// <paramref name="load"/> asked for, <paramref name="picture"/> stands whole on layer 0, then the waits.</summary>
    private static SceneKit Turn(SceneKit s, string picture, float seconds, string load, string drop)
        => s.CrossFade(Layer0, 30, seconds).Unload(drop).Load(load)
            .EventPicture(0, new[] { new SceneKit.Overlay(picture, 0) }, FirstSprite, endFrame: false)
            .WaitLoad().WaitFade(true, true, 30);

    // ---- gates ----------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int v = Vesa1Scenario.SeatOf(gd, VesaId);
        if (v < 0 || !gd.IsSeat(v) || !gd.IsSeat(Me)) return false;
        if (Data.Chara.Length == 0 || Data.Chara[0].sex != 0) return false;
        if (gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        var vesa = gd.chara[v];
        if (vesa.i_yaku == (int)Y.y_Kyojin) return false;
        const ulong marks = (1UL << 32) | (1UL << LastMorningBit), notes = 0x1F;
        if ((vesa.allFlg & marks) != marks || (vesa.allFlg & notes) != notes) return false;
        const ulong closer = 1UL << CloserTalkBit;
        if ((vesa.allFlg & closer) == 0 && (gd.chara[Me].allFlg & closer) == 0) return false;
        if (!Ravud.HaveSkill(0, Setting.SkillList.sk_Perform_Kyoryoku)) return false;
        return gd.GetFriend(v, Me) > 0.15f && gd.GetInsideTrust(v, Me, false) > 0.5f && vesa.love[Me] > 0.25f;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        int v = sd.mainP;
        if (!LoopSteps.IsSeat(gd, v)) return true;
        ushort bit = (ushort)Tonight.SeatBit(v);
        bool awake = (gd.peopleFlg[0] & bit) != 0;
        if (!awake && (gd.peopleFlg[4] & bit) == 0) return true;
        if (awake && (sd.flg & Accepted) != 0 && PartnerOf(gd) != v) return true;
        if ((gd.baseData.state & ~1) == gs_EndAtMorning && !EndingDue(gd, sd, inPhase: false)) return true;
        return false;
    }

    /// <summary>After the acceptance the running mark is cleared (never toggled, which would set it again after someone
    /// else cleared it), and Vesa's shield over the player in her votes is lifted.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & Accepted) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        if (LoopSteps.IsSeat(gd, sd.mainP) && gd.chara[sd.mainP].buf.Count > 13)
            gd.chara[sd.mainP].buf[13] = (ushort)(gd.chara[sd.mainP].buf[13] & ~1);
        base.Close(gd, ref sd);
    }

    /// <summary>Once begun: Vesa never votes for the player while she has anyone else, and as a Kelmir the Kelmir side
    /// leaves the player out of the night's attack.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Begun) == 0 || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        var vesa = gd.chara[sd.mainP];
        if (vesa.buf.Count > 13) vesa.buf[13] |= 1;
        if (vesa.i_yaku == (int)Y.y_Ravud) gd.peopleFlg[10] |= 1;
    }

    // ---- helpers --------------------------------------------------------------------------------------------------------

    /// <summary>The player's cooperation partner: the lowest seat of the player's partner set, or -1 for none.</summary>
    public static int PartnerOf(GameData gd)
    {
        if (!gd.IsSeat(Me) || gd.chara[Me].buf.Count <= 7) return -1;
        int z = gd.GetZeroNum(gd.chara[Me].buf[7]);
        return z < 16 ? z : -1;
    }

    /// <summary>The ending is due: a crew win with the vow, the player and Vesa awake and still partners (and, inside
    /// the takeover's phase, nothing else run yet).</summary>
    public static bool EndingDue(GameData gd, in scenarioData sd, bool inPhase = true)
    {
        if ((sd.flg & Vow) == 0 || (inPhase && gd.actionsDid.Count != 0)) return false;
        if (!LoopSteps.Awake(gd, Me) || !LoopSteps.Awake(gd, sd.mainP)) return false;
        if (inPhase && PartnerOf(gd) != sd.mainP) return false;
        return LoopSteps.EndTest(gd) == Ravud.end_CrewWin;
    }

    /// <summary>A Kelmir Vesa who is the last Kelmir awake.</summary>
    private static bool LastKelmir(GameData gd, int v)
        => LoopSteps.IsSeat(gd, v) && gd.chara[v].i_yaku == (int)Y.y_Ravud && gd.yakuAliveNum[(int)Y.y_Ravud] == 1;

    /// <summary>The room test of room <paramref name="room"/>: Vesa where the player is, and that place the room.</summary>
    private static bool RoomOf(in scenarioData sd, byte room) => InRoom(sd) && Data.gd.baseData.place == room;

    /// <summary>The seat of a character who is aboard, awake and not exposed as hostile; -1 otherwise.</summary>
    private static int Present(GameData gd, int charaId)
    {
        int s = Vesa1Scenario.SeatOf(gd, charaId);
        if (!LoopSteps.Awake(gd, s)) return -1;
        return (gd.peopleFlg[9] & (1 << s)) != 0 ? -1 : s;
    }
}
