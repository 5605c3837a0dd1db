using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Wylo;

/// <summary>
/// Wylo's fourth event. At nightfall, when Wylo, Drethmoor and Miro (awake, her special note 4 known) are on no bad
/// terms with one another, Wylo likes the player and Drethmoor does not dislike the player, the three stay in the lobby
/// for the night's free time. When the player comes, Drethmoor asks Wylo about home and Wylo goes quiet; the player may
/// ask Wylo what the story is and Drethmoor about his table, or let the talk go on. The close tells why Drethmoor keeps
/// his table: one special note each of Wylo (5) and Drethmoor (1), warmer friendships all round, 100 experience.
/// Played once in the save.
/// </summary>
public class Wylo4Scenario : ScenarioContents
{
    public const int WyloId = 6, DrethmoorId = 5, MiroId = 11;
    public const byte Lobby = 15;
    public const int GalleryEvent = 12, GalleryScene = 2;
    public const string MiroFigure = "p11a";

    private static readonly uint[] Covers = { SceneKit.PlaceCover, SceneKit.PlaceName };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.3f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(WyloId), selTgtFlg: Chara(DrethmoorId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioWyloText, sheet: 3, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: the three stay in the lobby for the night; the map shows Wylo there.
        NightPlacement(0, Lobby,
            who: static sd =>
            {
                int bits = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(Miro(Data.gd));
                return new Tonight(bits, sd.mainP, bits);
            },
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                // Miro comes in through the actions themselves: without her there is no one to place.
                ad.counterP = Miro(Data.gd);
                if (ad.counterP < 0) ad.power = -1f;
            });

        // 1: the player comes into the lobby; Miro in her own figure.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = Miro(Data.gd);
            },
            doIt: RoomSceneBegins,
            scene: static s => s.Se("se_ashioto_01").Load(MiroFigure).Wait(0.45f).WaitLoad()
                .Step(static _ =>
                {
                    var sp = Data.sp;
                    if (sp is null) return true;
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    sp.ChangeCharaTexture(MiroId, MiroFigure, 10, SceneKit.Portraits, true);
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: true)
                .Show(s.P, 4, 1)
                .CloseUp()
                .Wait(0.8f).StopSe()
                .CrossFade(Covers, 50003, 0.3f, 0, wait: true, removeFrom: true)
                .At(1).Say(2, 0, s.P, Me, W | N | C, Me)
                .Music("bgm05", 0f, 0.8f)
                .At(1).Say(3, 1, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int m = Miro(gd);
                gd.ChangeFriend(sd.mainP, m, 1.5f, false);
                gd.ChangeLove(sd.mainP, m, 0.15f);
                gd.ChangeInsideTrust(sd.mainP, sd.targetP, 0.9f);
            });

        // 2: the player asks Wylo (the command); 3: the middle scene plays after it or at once.
        Act(room, label: 4, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.At(1).Say(5, 0, Me, s.P, W | C).At(1).Say(6, 1, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.ChangeFriend(sd.mainP, Me, 0.3f, false);
                Data.gd.ChangeLove(sd.mainP, Me, 0.05f);
            });
        Act(room, label: 7, needs: af_Done, forbids: ~0x6UL, sets: Bit(3), clears: 0x0, select: WithMiro(1f),
            scene: static s =>
            {
                int w = s.P, d = s.T, m = s.Counter;
                s.At(0).Say(8, 5, m, Nobody, W)
                    .At(2).Say(9, 0, d, w, W)
                    .At(1).Say(10, 0, w, Nobody, W)
                    .At(1).Say(11, 3, w, Nobody, W | N)
                    .At(2).Say(12, 0, d, w, W)
                    .At(1).Say(13, 0, w, Nobody, W)
                    .At(0).Say(14, 0, m, Nobody, W)
                    .At(2).Say(15, 2, d, w);
            },
            after: static () => Data.gd.RegMemEvent(GalleryEvent, GalleryScene, 5, true));

        // 4: the player asks Drethmoor about his table (the command); 5: the close plays after it or at once.
        Act(room, label: 16, offered: true, needs: Bit(3), forbids: ~0xEUL, sets: Bit(4), clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
            },
            scene: static s => s.At(1).Say(17, 0, Me, s.T, C));
        Act(room, label: 18, needs: Bit(3), forbids: ~0x1EUL, sets: Bit(5), clears: 0x0, select: WithMiro(1f),
            scene: static s =>
            {
                int w = s.P, d = s.T, m = s.Counter;
                s.At(0).Say(19, 2, m, Nobody, W)
                    .At(1).Say(20, 5, w, d, W)
                    .At(2).Say(21, 1, d, Nobody, W)
                    .At(0).Say(22, 0, m, d, W)
                    .At(2).Say(23, 0, d, Nobody, W)
                    .At(2).Say(24, 6, d, Nobody, W | N)
                    .At(0).Say(25, 2, m, d, W)
                    .At(2).Say(26, 5, d, Nobody, W)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(MiroFigure, wait: 0.75f)
                    .SpecialNotes(w, 5, d, 1, 27, 100, endFrame: false)
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int w = sd.mainP, d = sd.targetP, m = Miro(gd);
                gd.ChangeFriend(w, d, 0.35f, false);
                gd.ChangeFriend(w, Me, 0.35f, false);
                gd.ChangeFriend(d, w, 0.35f, false);
                gd.ChangeFriend(d, m, 0.35f, false);
                gd.ChangeFriend(d, Me, 0.35f, false);
                gd.ChangeFriend(m, w, 0.35f, false);
                gd.ChangeFriend(m, d, 0.35f, false);
                gd.ChangeFriend(m, Me, 0.2f, false);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int w = Seat(gd, WyloId), d = Seat(gd, DrethmoorId), m = Seat(gd, MiroId);
        if (w < 0 || d < 0 || !LoopSteps.Awake(gd, m)) return false;
        return gd.GetFriend(w, d) > -0.15f && gd.GetFriend(d, w) > -0.15f
               && gd.GetFriend(w, m) > -0.2f && gd.GetFriend(m, w) > -0.2f
               && gd.GetFriend(w, Me) > 0f && gd.GetFriend(d, Me) > -0.15f
               && (gd.chara[m].allFlg & (1UL << 4)) != 0;
    }

    /// <summary>Wylo's liking for the player; Drethmoor's does not weigh.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => Math.Max(0.5f * gd.GetFriend(mainNum, Me) + 1f, 0.01f);

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    /// <summary>A scene action on the room test with the record's people and Miro as its counter person.</summary>
    private static ActionContents._SelectUser WithMiro(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
            ad.counterP = Miro(Data.gd);
        };

    /// <summary>Miro's seat in this loop, or -1.</summary>
    private static int Miro(GameData gd) => Seat(gd, MiroId);

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
