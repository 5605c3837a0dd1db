using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Ardo;

/// <summary>
/// Ardo's first event. On a night when Ardo, Vesa and Iko sail together and the player, Vesa and Iko publicly trust
/// one another (each in the others and in themselves), and Vesa and Iko like each other, the three gather in the power
/// room for the night's free time. When the player goes there, Vesa and Iko meet the player in the corridor, the
/// three of them catch Ardo rehearsing a show in the power room, and Ardo owns up to why. Twice the player may put in
/// a line (to Vesa, then to Ardo), which raises that person's love and friendship for the player. The scene reveals
/// Ardo's special note 2, gives 50 experience and variant pictures 0, 1 and 5 of gallery event 23, and is never
/// played again in the save.
/// </summary>
public class Ardo1Scenario : ScenarioContents
{
    public const int VesaId = 1, IkoId = 2, ArdoId = 10;
    public const byte PowerRoom = 10, Corridor = 32;
    public const int GalleryEvent = 23;
    /// <summary>Vesa's portrait in the power room's dim light.</summary>
    public const string VesaPortrait = "p01a";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(ArdoId), selTgtFlg: Chara(VesaId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioArdoText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Ardo, Vesa and Iko take the power room for the night (the map shows Ardo).
        NightPlacement(0, PowerRoom, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = IkoSeat());

        // 1: the corridor, then the power room; Vesa hears a voice behind the door.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = IkoSeat();
            },
            doIt: RoomSceneBegins,
            scene: static s => s.UnloadPlace().LoadPlace(Corridor, false).Wait(0.45f).WaitLoad()
                .Do(static () => SceneScreens(window: true, fadeCovers: true), endFrame: false)
                .Show(s.T, 0, 0).Show(s.Counter, 0, 2)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.25f)
                .At(0).Say(2, 0, s.T, Me, C, Me)
                .Music("bgm14", 1.2f, 1f)
                .TextWait()
                .At(2).Say(3, 1, s.Counter, Me, W, Me)
                .Se("se_ashioto_03", 0.7f)
                .CrossFade(BackAndPortraits, 30, 0.4f, 4, wait: false, removeFrom: true)
                .UnloadPlace().LoadPlace(PowerRoom).WaitLoad().WaitFade(true, true, 30)
                .Load(VesaPortrait).Wait(1.4f).WaitLoad().StopSe().Wait(0.4f)
                .Do(static () =>
                {
                    SceneScreens(window: false, fadeCovers: false);
                    Data.sp?.ChangeCharaTexture(VesaId, VesaPortrait, 10, SceneKit.Portraits, true);
                    Data.sp?.SetColorScreen(0x000000FFu, 30);
                }, endFrame: false)
                .Show(s.T, 0, 0)
                .Clip(BackAndPortraits, new Vector4(0f, 40f, 720f, 405f), 0f, 1f)
                .CrossFade(Layer30, 31, 0.4f, 0, wait: true, removeFrom: true)
                .Wait(0.6f)
                .At(0).Say(4, 1, s.T, Nobody, N),
            after: static () => Gallery(1));

        // 2: the player's first line, to Vesa (a command; going on gives 3 at once).
        Act(room, label: 5, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
                ad.counterP = IkoSeat();
            },
            scene: static s => s.Show(s.Counter, 0, 2).At(1).Say(6, 4, Me, s.T, C),
            doAfter: static (ref scenarioData sd, ref actionData _) => Warmer(sd.targetP));

        // 3: Ardo is heard rehearsing, then seen.
        Act(room, label: 7, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: TheThree(1f),
            scene: static s => s.At(2).Say(8, 0, s.Counter, s.T, W)
                .At(0).Say(9, 0, s.T, Nobody, W)
                .At(0).Say(10, 1, s.T, Nobody, W | N)
                .FadeMusic(-1f, 0f, 0.8f, true)
                .At(2).Say(11, 1, s.P, Nobody, N | C)
                .WaitLine(0, endFrame: true)
                .CrossFade(BackAndPortraits, 30, 0.4f, 4, wait: false, removeFrom: false)
                .Show(s.P, 0, 2)
                .Clip(BackAndPortraits, new Vector4(480f, 80f, 480f, 270f), 0f, 1f)
                .WaitFade(true, true, 30)
                .WaitText(false).Music("bgm09", 0.4f, 0.8f).TextWait()
                .At(2).Say(12, 1, s.P, Nobody, N),
            after: static () => Gallery(0, 1));

        // 4: the player's second line, to Ardo (a command; going on gives 5 at once).
        Act(room, label: 13, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
                ad.counterP = sd.targetP;
            },
            scene: static s => s.Show(s.Counter, 0, 0).At(1).Say(14, 4, Me, s.P, C),
            doAfter: static (ref scenarioData sd, ref actionData _) => Warmer(sd.mainP));

        // 5: Ardo owns up; the three leave him to it, and Vesa and Iko talk outside.
        Act(room, label: 15, needs: 0x8, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: TheThree(1f),
            scene: static s =>
            {
                s.At(1).Say(16, 4, s.Counter, s.P, W)
                    .At(2).Say(17, 5, s.P, Nobody, W)
                    .At(2).Say(18, 6, s.P, Nobody, W | N)
                    .At(0).Say(19, 0, s.T, s.P, W)
                    .At(2).Say(20, 0, s.P, Nobody, W)
                    .At(1).Say(21, 1, s.Counter, s.P, W)
                    .At(2).Say(22, 0, s.P, s.Counter, W)
                    .Wait(0.25f)
                    .At(2).Say(23, 6, s.P, Nobody, W | N)
                    .FadeMusic(-1f, 0f, 1.5f, true).Se("se_ashioto_03", 0.8f)
                    .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true).Unload(VesaPortrait)
                    .WaitFade(true, true, 30).Wait(1f).StopSe().Se("se_jidoudoa", 0.6f).Wait(0.8f)
                    .Do(static () =>
                    {
                        SceneScreens(window: false, fadeCovers: false);
                        Data.sp?.SetColorScreen(0x000000FFu, 30);
                    }, endFrame: false)
                    .Show(s.T, 5, 1)
                    .Clip(BackAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
                    .CrossFade(Layer30, 31, 0.6f, 0, wait: true, removeFrom: true)
                    .Wait(0.4f)
                    .At(0).Say(24, 5, s.T, Nobody, N | C)
                    .Wait(0.4f).Music("bgm03", 0.5f, 0.8f)
                    .TextWait().At(2).Say(25, 0, s.Counter, s.T, W)
                    .At(0).Say(26, 0, s.T, s.Counter)
                    .WaitLine(0, endFrame: true)
                    .FadeMusic(0f, 0.8f, 1f).Se("se_jin_04", 1f)
                    .TextWait().At(2).Say(27, 4, s.Counter, s.T, W)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(null, wait: 0.7f)
                    .SpecialNote(s.P, 2, 28, endFrame: false)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Gallery(5);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Vesa, Iko and Ardo are aboard; the player, Vesa and Iko are awake, none exposed as hostile, and each of them
    /// publicly believes in and trusts every one of the three (themselves included); Vesa and Iko like each other.
    /// Ardo's own standing plays no part.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int vesa = Seat(gd, VesaId), iko = Seat(gd, IkoId), ardo = Seat(gd, ArdoId);
        if (vesa < 0 || iko < 0 || ardo < 0) return false;
        if (!StandTogether(gd, [Me, vesa, iko], withSelf: true)) return false;
        return gd.GetFriend(vesa, iko) >= 0.05f && gd.GetFriend(iko, vesa) >= 0.05f;
    }

    /// <summary>Ardo's liking for the player makes the gathering likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f + 0.5f * gd.GetFriend(mainNum, Me);

    public override float GetRate(GameData gd, ref scenarioData sd) => 5f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Layer30 = { 30 };

    /// <summary>Ardo, Vesa and Iko placed in the power room and busy tonight; the map shows Ardo.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(IkoSeat());
        return new Tonight(three, sd.mainP, three);
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int IkoSeat() => Seat(Data.gd, IkoId);

    /// <summary>A scene action of the three, drawn on the room test (main and target the record's, Iko the counter).</summary>
    private static ActionContents._SelectUser TheThree(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
            ad.counterP = IkoSeat();
        };

    /// <summary>
    /// The scene's screens at once: the current place's background, the portrait layer and (with
    /// <paramref name="window"/>) the message window; with <paramref name="fadeCovers"/> the covers the move map left
    /// fade out over 0.3 s.
    /// </summary>
    private static void SceneScreens(bool window, bool fadeCovers)
    {
        var sp = Data.sp;
        if (sp is null) return;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        if (!fadeCovers) return;
        SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
        SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
    }

    /// <summary>The addressed person's love (+0.05) and friendship (+0.15, by the player's charm) for the player rise.</summary>
    private static void Warmer(int seat)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat) || seat == Me) return;
        gd.ChangeLove(seat, Me, 0.05f);
        gd.ChangeFriend(seat, Me, 0.15f, false);
    }

    private static void Gallery(params int[] variants)
    {
        foreach (int v in variants) Data.gd.RegMemEvent(GalleryEvent, 0, v, true);
    }
}
