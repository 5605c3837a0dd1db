using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dreth;

/// <summary>
/// Drethmoor's fifth event. On a night of a loop where Drethmoor is on the human side, the player knows Fenna's special
/// note 2, and the two of them and Drethmoor and the player think well enough of one another, Drethmoor and Fenna have
/// dinner in the dining room through the free time. When the player goes there, the player may ask what they talk of
/// and, later, tease the old man about his age (which costs his liking); Fenna tells him the name of the ship she means
/// to command one day, and once she has gone he tells the player he means to see this crew home. The scene gives his
/// special note 5 and 50 experience, binds the two closer, marks the story (which opens Calder's second event sooner)
/// and never plays again in the save. Drethmoor stays taken for the rest of the loop.
/// </summary>
public class Dreth5Scenario : ScenarioContents
{
    public const int FennaId = 4, DrethId = 5;
    public const byte DiningRoom = 7;

    private const string Steps = "se_ashioto_08";

    /// <summary>The talk over dinner after the player sits down, in order.</summary>
    private static readonly SceneKit.Beat[] Dinner =
    [
        new(8, 0, DrethId, 0, 2, W, Named: true), new(9, 1, DrethId, 0, 2, W | N), new(10, 6, FennaId, 0, 0, W),
        new(11, 6, DrethId, 0, 2, W), new(12, 5, FennaId, DrethId, 0, W), new(13, 0, DrethId, FennaId, 2, W),
        new(14, 5, FennaId, DrethId, 0, W), new(15, 5, FennaId, DrethId, 0, W | N | C), new(16, 5, DrethId, FennaId, 2, W),
        new(17, 6, FennaId, DrethId, 0, W), new(18, 0, DrethId, FennaId, 2, W), new(19, 6, DrethId, FennaId, 2, N),
    ];

    /// <summary>The name of her ship.</summary>
    private static readonly SceneKit.Beat[] ShipName =
    [
        new(24, 1, FennaId, DrethId, 0, W), new(25, 1, DrethId, Nobody, 2, W), new(26, 6, FennaId, DrethId, 0, W),
        new(27, 0, DrethId, FennaId, 2, W), new(28, 1, FennaId, DrethId, 0, W), new(29, 4, DrethId, FennaId, 2),
    ];

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.3f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(DrethId), selTgtFlg: Chara(FennaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDrothText, sheet: 4, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Drethmoor and Fenna take the dining room for the night (the map shows Drethmoor).
        NightPlacement(0, DiningRoom, static sd => Tonight.Pair(sd.mainP, sd.targetP));

        // 1: the two at dinner; Drethmoor asks the player to sit. He is taken for the rest of the loop.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
            },
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa")
                .RoomScreens(endFrame: false)
                .Show(s.P, 5, 2).Show(s.T, 5, 0)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                .At(2).Say(2, 5, s.P, Nobody, C)
                .Music("bgm03", 0f, 0.8f)
                .TextWait()
                .At(0).Say(3, 5, s.T, Nobody, W)
                .At(2).Say(4, 0, s.P, Nobody));

        // 2: the player asks what they were talking about.
        Act(room, label: 5, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => s.Show(s.T, 5, 0).At(1).Say(6, 4, Me, s.P, C));

        // 3: the talk over dinner (after the question or without it).
        Act(room, label: 7, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s => s.Lines(Dinner));

        // 4: the player teases him about his age: he takes it, cooler toward the player.
        Act(room, label: 20, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => s.Show(s.T, 5, 0).At(1).Say(21, 4, Me, s.P, W | C).At(2).Say(22, 2, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, trust: 0f, friend: -0.1f, love: -0.05f));

        // 5: the name of her ship; she goes, and he speaks to the player alone. His note, and on to the night's choices.
        Act(room, label: 23, needs: 0x8, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s =>
            {
                s.Lines(ShipName)
                    .LoadSound(Steps).FadeMusic(0f, 0.8f, 1.5f).Se("se_jin_11").WaitLoad()
                    .TextWait()
                    .At(0).Say(30, 6, s.T, s.P, W)
                    .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
                    .FadeMusic(-1f, 0f, 2.5f, true).Se(Steps, 0.6f)
                    .WaitFade(true, true, 30).Wait(1f)
                    .StopSe().UnloadSound(Steps).Se("se_jidoudoa").Wait(1f)
                    .Backdrop(endFrame: false, cover: 30)
                    .Show(s.P, 5, 1)
                    .CloseUp()
                    .CrossFade(Shade, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.4f)
                    .At(1).Say(31, 5, s.P, Me, W | N | C, Me)
                    .Se("se_jin_09")
                    .TintIn(0xF283D9C4u, Tint, 0.6f, endFrame: false, type: 3)
                    .Say(32, 5, s.P, Me, W)
                    .Wait(0.05f, false)
                    .CrossFade(TintedScene, 40002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Wait(0.7f)
                    .SpecialNote(s.P, 5, 33, endFrame: false)
                    .WaitFade(true, true, 40002).Wait(0.8f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int dreth = sd.mainP, fenna = sd.targetP;
                gd.ChangeFriend(dreth, fenna, 2f, false);
                gd.ChangeInsideTrust(dreth, fenna, 1f);
                gd.ChangeFriend(fenna, dreth, 0.4f, false);
                gd.ChangeInsideTrust(fenna, dreth, 0.15f);
                TowardPlayer(dreth, trust: 0.15f, friend: 0.4f, love: 0f);
                gd.ChangeLove(dreth, fenna, 0.7f);
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
                gd.baseData.sce_all_flg |= saf_Dreth5Done;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Drethmoor and Fenna are aboard, the player knows Fenna's special note 2, Drethmoor is on the human side, and each
    /// of these holds strictly: his liking for the player above -0.15 and public trust in the player above 0.4; his liking
    /// for Fenna above 0 and inside trust in her above 0.45; her liking for him above -0.15 and inside trust in him above
    /// 0.42. A running character event of the loop does not keep it shut.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dreth = SceneKit.SeatOfId(DrethId), fenna = SceneKit.SeatOfId(FennaId);
        if (dreth < 0 || fenna < 0 || (gd.chara[fenna].allFlg & (1UL << 2)) == 0) return false;
        var d = gd.chara[dreth];
        if (d.i_yaku > (int)Loopship.Core.Setting.Yakuwari.y_Murabito) return false;
        return gd.GetFriend(dreth, Me) > -0.15f && d.p_trust[Me] > 0.4f
            && gd.GetFriend(dreth, fenna) > 0f && gd.GetInsideTrust(dreth, fenna, false) > 0.45f
            && gd.GetFriend(fenna, dreth) > -0.15f && gd.GetInsideTrust(fenna, dreth, false) > 0.42f;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    /// <summary>One and a half times rarer than an even draw.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd) => 1.5f;

    /// <summary>The warm colour over the room as he speaks of the crew.</summary>
    private const uint Tint = 15;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Shade = { 30 },
        TintedScene = { 0, Tint, SceneKit.Portraits, SceneKit.WindowLayer };
}
