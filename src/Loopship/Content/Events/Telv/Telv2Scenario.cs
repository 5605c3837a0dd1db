using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Telv;

/// <summary>
/// Telvari's second event. In a loop after the bug's story with Telvari (not a Kelmir), Ardo, Calder, Iko and Quorl
/// aboard, Calder's first special note known, exactly one of Ardo and Calder secretly off the human side and the group
/// (the player and those five, Calder aside) trusting one another in public, Telvari gathers the five at the main
/// console for the night's free time. When the player goes there, Ardo comes out of the dark, the player may answer
/// him and then Iko, and Calder and Ardo clash over two pictures while Iko is left alone. The scene unlocks Telvari's
/// note 2 and Ardo's note 4 and gallery event 35's two scenes, turns Ardo against Calder and toward Telvari, gives
/// 100 experience and is never played again in the save.
/// </summary>
public class Telv2Scenario : ScenarioContents
{
    public const int TelvariId = 14, ArdoId = 10, CalderId = 9, IkoId = 2, QuorlId = 7;
    public const byte MainConsole = 5;
    public const int GalleryEvent = 35;
    public const string QuorlFigure = "ivep07_01_2", TelvariPicture = "ivep14_01_0", CalderPicture = "ivep09_01_2";
    public const string Steps = "se_ashioto_17", Leaving = "se_ashioto_03";

    /// <summary>Character ids of the gathering, Telvari first.</summary>
    public static readonly int[] Gathered = { TelvariId, ArdoId, CalderId, IkoId, QuorlId };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, eatTgt: 0.3f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(TelvariId), selTgtFlg: Chara(ArdoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 1, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Telvari gathers the five at the main console (the map shows Telvari).
        NightPlacement(0, MainConsole, static sd => Five(),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = Seat(CalderId));

        // 1: Telvari's gathering; Ardo comes out of the dark.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                if (ad.power >= 0f) ad.counterP = Seat(QuorlId);
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int telv = sd.mainP, ardo = sd.targetP;
                Telv1Scenario.Occupy(gd, telv, ardo, Seat(CalderId));
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
                if (gd.IsSeat(telv) && gd.IsSeat(ardo))
                {
                    gd.ChangeInsideTrust(ardo, telv, 0.25f);
                    gd.ChangeFriend(telv, ardo, 1f, false);
                    gd.ChangeFriend(ardo, telv, 0.5f, false);
                }
            },
            scene: static s =>
            {
                int quorl = s.Counter;
                s.LoadSound(Steps).WaitLoad().Load(QuorlFigure).Wait(0.45f).WaitLoad()
                    .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
                    .Show(s.P, 1, 1)
                    .Clip(s_backAndPortraits, Quarter(), 0f, 1f)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                    .At(1).Say(2, 0, s.P, quorl, N | C).Wait(0.2f).Music("bgm02", 0f, 0.75f).TextWait()
                    .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide()
                    .Do(static () => Data.sp!.SetCharaSingleTexture(10000, QuorlFigure, 2, 0f, SceneKit.Portraits), endFrame: false)
                    .Camera(2).WaitCamera(true, s_backAndPortraits).WaitFade(true, true, 30)
                    .At(2).Say(3, 0, quorl, s.P, W | N | C)
                    .FadeMusic(-1f, 0f, 3f, true).Se(Steps, 0.7f)
                    .CrossFade(s_backAndPortraits, 30, 0.4f, type: 2, removeFrom: true)
                    .Unload(QuorlFigure).WaitFade(true, true, 30).Wait(0.2f)
                    .At(1).Say(4, 0, Me, Nobody, W | N | C)
                    .Do(static () => Backdrop(30), endFrame: false)
                    .Show(s.T, 1, 1)
                    .Clip(s_backAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f).Wait(0.4f)
                    .At(1).Say(5, 1, s.T, Nobody, N | C).WaitText(false).Music("bgm09")
                    .CrossFade(s_cover, 31, 0.4f, removeFrom: true).WaitFade(true, true, 31)
                    .TextWait()
                    .Say(6, 0, s.T, Me, N);
            });

        // 2, 3: the player's answer to Ardo (commands; going on without one leads to 4).
        Act(room, label: 7, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: ToArdo,
            scene: static s => s.At(1).Say(8, 1, Me, s.T, W | C).Say(9, 6, s.T, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.targetP, 0f, 0.55f, 0.15f));
        Act(room, label: 10, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: ToArdo,
            scene: static s => s.At(1).Say(11, 1, Me, s.T, W | C).Say(12, 5, s.T, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.targetP, 0f, -0.15f, -0.05f));

        // 4: Calder and Iko speak.
        Act(room, label: 13, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: CalderAndIko,
            scene: static s =>
            {
                int calder = Seat(CalderId), iko = s.Counter;
                s.At(2).Say(14, 3, calder, Nobody, W)
                    .At(1).Say(15, 2, iko, Me, Line.None, Me);
            });

        // 5, 6: the player's answer to Iko (commands; going on without one leads to 7).
        Act(room, label: 16, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: ToIko,
            scene: static s => s.At(0).Say(17, 1, Me, Seat(IkoId), W | C).At(1).Say(18, 1, Seat(IkoId), Me, Line.None, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => IkoAnswered(sd.targetP, 0.35f, 0.1f, -0.35f, -0.1f));
        Act(room, label: 19, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: ToIko,
            scene: static s => s.At(0).Say(20, 1, Me, Seat(IkoId), W | C).At(1).Say(21, 3, Seat(IkoId), Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => IkoAnswered(sd.targetP, -0.2f, -0.1f, 0.15f, 0.05f));

        // 7: the clash between Calder and Ardo, and Iko left alone.
        Act(room, label: 22, needs: 0x8, forbids: ~0x1EUL, sets: 0x20, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                CalderAndIko(ref sd, ref ad);
                if (ad.power >= 0f) ad.tuizuiP = (ushort)Tonight.SeatBit(sd.mainP);
            },
            scene: static s =>
            {
                int ardo = s.T, calder = Seat(CalderId), iko = Seat(IkoId);
                s.StopSe().UnloadSound(Steps).FadeMusic(-1f, 0f, 1f, true)
                    .At(2).Say(23, 4, calder, Nobody).WaitText(false).Music("bgm17").TextWait()
                    .At(1).Say(24, 4, iko, calder, W)
                    .At(0).Say(25, 3, ardo, Nobody, W)
                    .At(1).Say(26, 5, iko, calder, W)
                    .At(0).Say(27, 4, ardo, Nobody, W)
                    .At(2).Say(28, 2, calder, ardo)
                    .WaitLine(1, endFrame: true)
                    .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide().Show(calder, 4, 2)
                    .WaitFade(true, true, 30).TextWait()
                    .FadeMusic(-1f, 0.6f, 1f)
                    .At(0).Say(29, 5, ardo, Nobody, W)
                    .At(1).Say(30, 2, iko, calder, W)
                    .At(0).Say(31, 1, ardo, Nobody).Music("bgm09").TextWait()
                    .At(1).Say(32, 4, iko, ardo, W)
                    .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: true)
                    .Load(TelvariPicture).WaitLoad().WaitFade(true, true, 30)
                    .EventPicture(0, s_telvariPicture, s_first, endFrame: false, cover: 30)
                    .CrossFade(s_cover, 31, 0.6f, removeFrom: true).WaitFade(true, true, 31)
                    .WithoutBadges(k => k.At(0).Say(33, 3, ardo, calder, N | C))
                    .Load(CalderPicture).WaitLoad().TextWait()
                    .Music("bgm17")
                    .CrossFade(s_back, 30, 0.25f, type: 4, removeFrom: true).Unload(TelvariPicture)
                    .EventPicture(0, s_calderPicture, s_first, endFrame: false)
                    .WaitFade(true, true, 30)
                    .WithoutBadges(k => k.At(0).Say(34, 3, calder, ardo, W | N | C))
                    .FadeMusic(-1f, 0f, 3f, true)
                    .CrossFade(s_back, 30, 0.5f, removeFrom: true).Unload(CalderPicture)
                    .Wait(0.1f).Se(Leaving).WaitFade(true, true, 30).Wait(1.2f).StopSe()
                    .Do(static () => Backdrop(30), endFrame: false)
                    .Show(iko, 5, 1)
                    .Clip(s_backAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f)
                    .CrossFade(s_cover, 31, 0.6f, removeFrom: true).WaitFade(true, true, 31)
                    .At(1).Say(35, 5, iko, Nobody, W | N | C)
                    .Say(36, 3, iko, Nobody, W | N)
                    .Wait(0.05f, false)
                    .CloseScene(null, 40002, 1f, 0, 0.7f)
                    .Do(() => Telv1Scenario.Note(ardo, 4), endFrame: false)
                    .SpecialNote(s.P, 2, 37, endFrame: false, exp: 100)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                int ardo = sd.targetP, calder = Seat(CalderId), telv = sd.mainP;
                if (gd.IsSeat(ardo) && gd.IsSeat(calder))
                {
                    gd.ChangeFriend(ardo, calder, -1.05f, false);
                    gd.ChangeFriend(calder, ardo, -1.05f, false);
                    gd.ChangeInsideTrust(ardo, calder, -0.35f);
                    gd.ChangeInsideTrust(calder, ardo, -0.35f);
                }
                if (gd.IsSeat(ardo) && gd.IsSeat(telv))
                {
                    gd.ChangeInsideTrust(ardo, telv, 0.35f);
                    gd.ChangeFriend(ardo, telv, 1.05f, false);
                }
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        Span<int> group = stackalloc int[Gathered.Length + 1];
        group[0] = Me;
        for (int i = 0; i < Gathered.Length; i++)
        {
            int s = Telv1Scenario.Seat(gd, Gathered[i]);
            if (!gd.IsSeat(s)) return false;
            group[i + 1] = s;
        }
        var notes = gd.baseData.s_chara_all_flg;
        if (CalderId >= notes.Length || (notes[CalderId] & (1UL << 1)) == 0) return false;
        int telv = group[1], ardo = group[2], calder = group[3];
        if (gd.chara[telv].i_yaku == (int)Setting.Yakuwari.y_Ravud) return false;
        bool ardoOff = gd.chara[ardo].i_yaku > (int)Setting.Yakuwari.y_Murabito;
        bool calderOff = gd.chara[calder].i_yaku > (int)Setting.Yakuwari.y_Murabito;
        if (ardoOff == calderOff) return false;
        foreach (int s in group)
        {
            if ((gd.peopleFlg[0] & (1 << s)) == 0 || (gd.peopleFlg[9] & (1 << s)) != 0) return false;
        }
        foreach (int a in group)
        {
            if (a == calder) continue;
            var c = gd.chara[a];
            foreach (int b in group)
            {
                if (b == a || b == calder) continue;
                if (b >= c.p_rate.Count || b >= c.p_trust.Count) return false;
                if (!(c.p_rate[b] > 0f) || !(c.p_trust[b] >= 0.35f)) return false;
            }
        }
        return true;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_back = { 0 }, s_cover = { 30 }, s_first = { 0 };
    private static readonly SceneKit.Overlay[] s_telvariPicture = { new(TelvariPicture, 0) }, s_calderPicture = { new(CalderPicture, 0) };

    private static int Seat(int charaId) => Telv1Scenario.Seat(Data.gd, charaId);

    /// <summary>The five placed and busy at the main console, Telvari shown on the map.</summary>
    private static Tonight Five()
    {
        int placed = 0;
        foreach (int id in Gathered) placed |= Tonight.SeatBit(Seat(id));
        return new Tonight(placed, Seat(TelvariId), placed);
    }

    /// <summary>The view of the quarter of the display from the left, half its size (the opening's camera).</summary>
    private static Vector4 Quarter()
    {
        var size = Data.sp?.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        return new Vector4(w / 4f, 80f, w / 2f, h / 2f);
    }

    /// <summary>The backdrop and the portrait layer made again, a black cover over them at <paramref name="cover"/>.</summary>
    private static void Backdrop(uint cover)
    {
        var sp = Data.sp!;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        sp.SetColorScreen(0x000000FFu, cover);
    }

    /// <summary>An answer to Ardo: a command addressed to him.</summary>
    private static void ToArdo(ref scenarioData sd, ref actionData ad)
    {
        if (!RoomTest(sd)) return;
        ad.power = 0f;
        ad.mainP = Me;
        ad.targetP = sd.targetP;
    }

    /// <summary>An answer to Iko: a command addressed to her, Ardo beside.</summary>
    private static void ToIko(ref scenarioData sd, ref actionData ad)
    {
        if (!RoomTest(sd)) return;
        ad.power = 0f;
        ad.mainP = Me;
        ad.targetP = Seat(IkoId);
        ad.counterP = sd.targetP;
    }

    /// <summary>Calder speaks to Ardo, Iko beside.</summary>
    private static void CalderAndIko(ref scenarioData sd, ref actionData ad)
    {
        if (!RoomTest(sd)) return;
        ad.power = 1f;
        ad.mainP = Seat(CalderId);
        ad.targetP = sd.targetP;
        ad.counterP = Seat(IkoId);
    }

    /// <summary>Iko's and Ardo's regard of the player move by the answer to Iko; Ardo cools toward Iko either way.</summary>
    private static void IkoAnswered(int ardo, float ikoFriend, float ikoLove, float ardoFriend, float ardoLove)
    {
        var gd = Data.gd;
        int iko = Seat(IkoId);
        TowardPlayer(iko, 0f, ikoFriend, ikoLove);
        TowardPlayer(ardo, 0f, ardoFriend, ardoLove);
        if (gd.IsSeat(ardo) && gd.IsSeat(iko)) gd.ChangeFriend(ardo, iko, -0.4f, false);
    }
}
