using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dreth;

/// <summary>
/// Drethmoor's fourth event. From loop 30, on a night after someone has been attacked, when Dovan, Drethmoor and LuNet
/// sail with the player, LuNet is free, and the four stand together (each publicly believing in and trusting each,
/// themselves too), the three sit at Drethmoor's dining-room table for the night's free time. When the player goes
/// there, the player picks what he tells (or lets LuNet speak), which warms one of the three to the player; then he
/// tells of the night the stars went out on the old routes, before there was a guide. The scene gives his special note
/// 3, 50 experience and variant pictures of gallery event 49, and never plays again in the save.
/// </summary>
public class Dreth4Scenario : ScenarioContents
{
    public const int DovanId = 3, DrethId = 5, LuNetId = 13;
    public const byte DiningRoom = 7;
    public const int GalleryEvent = 49;
    public const string Towel = "p05a";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(DrethId), selTgtFlg: Chara(DovanId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDrothText, sheet: 3, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Drethmoor, Dovan and LuNet take the dining room for the night (the map shows Drethmoor).
        NightPlacement(0, DiningRoom, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = SceneKit.SeatOfId(LuNetId));

        // 1: the table; Drethmoor lets the player choose what he tells (his line stays up for the choice).
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = SceneKit.SeatOfId(LuNetId);
            },
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Towel).Wait(0.45f).WaitLoad().Se("se_jidoudoa")
                .RoomScreens(endFrame: false)
                .Portrait(DrethId, Towel, endFrame: false)
                .Show(s.P, 0, 1)
                .CloseUp()
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                .At(1).Say(2, 4, s.P, Nobody, None, Me)
                .Music("bgm03", 0f, 0.8f)
                .TextWait()
                .At(0).Say(3, 0, s.T, Nobody, W)
                .At(2).Say(4, 0, s.Counter, Nobody, W)
                .At(1).Say(5, 3, s.P, Nobody, W, Me)
                .At(1).Say(6, 0, s.P, Nobody, N),
            doAfter: static (ref scenarioData _, ref actionData _) => Gallery(0, 3, 4));

        // 2: the player presses on: LuNet speaks up.
        Act(room, label: 7, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = SceneKit.SeatOfId(LuNetId);
            },
            scene: static s => s.At(2).Say(8, 5, SceneKit.SeatOfId(LuNetId), Me),
            doAfter: static (ref scenarioData _, ref actionData _) =>
                TowardPlayer(SceneKit.SeatOfId(LuNetId), trust: 0f, friend: 0.15f, love: 0f));

        // 3: let LuNet warm up the room (Drethmoor a little put out).
        Act(room, label: 9, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Asking(LuNetId),
            scene: static s => s.At(1).Say(10, 4, Me, s.P, W | C).At(2).Say(11, 5, SceneKit.SeatOfId(LuNetId), Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                TowardPlayer(sd.mainP, trust: 0f, friend: -0.1f, love: -0.1f);
                TowardPlayer(SceneKit.SeatOfId(LuNetId), trust: 0f, friend: 0.2f, love: 0.05f);
            });

        // 4: ask about the ship he lost (Dovan had hoped for the guide).
        Act(room, label: 12, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Asking(DovanId),
            scene: static s => s.At(1).Say(13, 4, Me, s.P, W | C).At(1).Say(14, 0, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                TowardPlayer(sd.mainP, trust: 0f, friend: 0.1f, love: 0.05f);
                TowardPlayer(sd.targetP, trust: 0f, friend: 0f, love: -0.05f);
            });

        // 5: ask how they steered with no guide (Dovan's own question).
        Act(room, label: 15, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Asking(DovanId),
            scene: static s => s.At(1).Say(16, 4, Me, s.P, W | C).At(0).Say(17, 4, s.T, Me, None, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
                TowardPlayer(sd.targetP, trust: 0f, friend: 0.1f, love: 0.05f));

        // 6: the night the stars went out; his note, the experience, and on to the night's choices.
        Act(room, label: 18, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.counterP = SceneKit.SeatOfId(LuNetId);
            },
            scene: static s =>
            {
                int lunet = SceneKit.SeatOfId(LuNetId);
                s.At(2).Say(19, 6, lunet, Nobody, W)
                    .At(0).Say(20, 0, s.T, Nobody, W)
                    .At(1).Say(21, 2, s.P, Nobody, W)
                    .FadeMusic(-1f, 0f, 1.6f, true)
                    .At(1).Say(22, 4, s.P, Nobody, N)
                    .WaitLine(1, endFrame: true);
                Startled(s);
                s.TextWait()
                    .Music("bgm22", 0f, 1f)
                    .At(2).Say(23, 4, lunet, s.P, W)
                    .At(1).Say(24, 0, s.P, Nobody, W)
                    .At(1).Say(25, 4, s.P, Nobody, W | N)
                    .At(1).Say(26, 4, s.P, Nobody, N | C)
                    .WaitLine(0, endFrame: true)
                    .FadeMusic(0.2f, 1f, 1f);
                Startled(s);
                s.TextWait()
                    .At(0).Say(27, 0, s.T, Nobody, W)
                    .At(2).Say(28, 0, lunet, Me, W, Me)
                    .At(1).Say(29, 0, s.P, Nobody)
                    .Se("se_se_03")
                    .TextWait()
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(Towel, wait: 0.7f)
                    .SpecialNote(s.P, 3, 30, endFrame: false)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Gallery(2, 4, 5);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// From loop 30, after someone has been attacked this loop: Dovan, Drethmoor and LuNet are aboard, LuNet is not
    /// taken by another event, and the player and the three stand together, each believing in and trusting themselves
    /// too.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = SceneKit.SeatOfId(DovanId), dreth = SceneKit.SeatOfId(DrethId), lunet = SceneKit.SeatOfId(LuNetId);
        if (dovan < 0 || dreth < 0 || lunet < 0 || gd.deadNum < 1 || gd.baseData.loop < 30) return false;
        if ((gd.chara[lunet].scenarioFlg & 1) != 0) return false;
        return StandTogether(gd, [Me, dovan, dreth, lunet], withSelf: true);
    }

    /// <summary>Drethmoor's liking for the player makes the gathering likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f + 0.8f * gd.GetFriend(mainNum, Me);

    /// <summary>Five times rarer before loop 80.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd) => gd.baseData.loop < 80 ? 5f : 1f;

    /// <summary>A player's command to Drethmoor on the room test, the person it concerns as the counter person.</summary>
    private static ActionContents._SelectUser Asking(int counterId)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = 0f;
            ad.targetP = sd.mainP;
            ad.counterP = SceneKit.SeatOfId(counterId);
        };

    /// <summary>The sound, and Drethmoor's startled face cut in over a quick fade of the view.</summary>
    private static void Startled(SceneKit s)
        => s.Se("se_se_03")
            .CrossFade(BackAndPortraits, 30, 0.1f, 0, wait: false, removeFrom: false)
            .Hide().Show(s.P, 5, 1)
            .WaitFade(true, true, 30);

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>Drethmoor, Dovan and LuNet placed in the dining room and busy tonight; the map shows Drethmoor.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(SceneKit.SeatOfId(LuNetId));
        return new Tonight(three, sd.mainP, three);
    }

    private static void Gallery(params int[] variants)
    {
        foreach (int v in variants) Data.gd.RegMemEvent(GalleryEvent, 1, v, true);
    }
}
