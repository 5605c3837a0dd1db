using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Pyrel;

/// <summary>
/// Pyrel's first event. At nightfall, when Pyrel (human side, on good terms with the player) has seen through the
/// lie of someone still awake and not exposed, but not the player's, and Dovan and an AC adherent sail this loop,
/// Pyrel takes the dining room for the night's free time. When the player goes there, Pyrel talks about the person
/// caught lying (the lowest seat of them); the player answers twice. The scene unlocks Pyrel's special note 3 and
/// gallery pictures of event 53, raises Pyrel's relations toward the player and is never played again in the save.
/// </summary>
public class Pyrel1Scenario : ScenarioContents
{
    public const int PyrelId = 8, DovanId = 3;
    public const byte DiningRoom = 7;
    public const int GalleryEvent = 53;
    public const string Portrait = "p08a";

    /// <summary>The open record's mark of the player's warm answer (beside the room event's own marks).</summary>
    public const ushort WarmAnswer = 0x2000;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioPyrelText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Pyrel takes the dining room for the night.
        // The person caught lying is the scene's target: with none (or only the player) left, Pyrel stays away.
        NightPlacement(0, DiningRoom,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int caught = Caught(gd, sd.mainP);
                int target = caught == 0 ? -1 : gd.GetZeroNum((ulong)caught);
                ad.targetP = target;
                if (target <= 0 || target >= gd.chara.Count) ad.power = -1f;
            },
            placed: static (ref scenarioData sd, ref actionData ad) => sd.targetP = ad.targetP);

        // 1: the scene opens.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.RoomEventOpen(Portrait, 6, endFrame: false).Wait(0.2f)
                .Say(2, 0, s.P, Nobody, N | C)
                .Music("bgm05", 0f, 0.75f)
                .TextWait()
                .Say(3, 5, s.P, Me, N, Me, s.T),
            after: static () => Gallery(0, 5));

        // 2, 3: the first answer (3 is the player's command; going on without it gives 2).
        Act(room, label: 4, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Say(5, 4, s.P, Me, N), after: static () => Gallery(4));
        Act(room, label: 6, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Say(7, 0, Me, s.P, W | C).Say(8, 4, s.P, Me), after: static () => Gallery(4));

        // 4
        Act(room, label: 9, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Say(10, 3, s.P, Me, Line.None, Me), after: static () => Gallery(3));

        // 5: the lie comes out (runs without the player's go-ahead).
        Act(room, label: 11, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, forceForward: true,
            select: OnRoomTest(1f, withTarget: true),
            scene: static s => s.StopSe()
                .Do(static () =>
                {
                    SceneKit.FadeNow(0, 0.8f, 1f, 5, 0f, 0);
                    SceneKit.FadeNow(SceneKit.Portraits, 0.8f, 1f, 100, 0f, -1, true);
                    Data.sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
                }, endFrame: false)
                .Se("se_uso")
                .WaitFade(false, false, 0, SceneKit.Portraits)
                .WaitText()
                .Window(Me, s.P).Text(12).TextWait()
                .Say(13, 2, s.P, Me, N, Me)
                .FadeMusic(-1f, 0.8f, 1.2f)
                .TextWait()
                .Say(14, 0, s.P, Me, W | N).Say(15, 3, s.P, Me, W | N, Me)
                .Say(16, 4, s.P, Nobody, W | N)
                .Say(17, 7, s.P, Me, W | N)
                .Say(18, 0, s.P, Me, W | N, Me, s.T).Say(19, 4, s.P, Me, W | N, Me, s.T)
                .Say(20, 5, s.P, Me, W | N, Me, s.T).Say(21, 0, s.P, Me, W | N, Me, s.T)
                .Say(22, 5, s.P, Me, N, Me, s.T),
            after: static () => Gallery(2, 3, 4, 5, 7));

        // 6 to 9: the second answer (7, 8, 9 are the player's commands; going on draws among all four).
        Act(room, label: 23, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Say(24, 7, s.P, Me, N));
        Act(room, label: 25, offered: true, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0x0,
            select: CommandOnRoomTest(1f),
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= WarmAnswer,
            scene: static s => s.Say(26, 7, Me, s.P, W | C).Say(27, 0, s.P, Me, Line.None, Me),
            after: static () => Relations(0.2f, 0.3f, 0.05f));
        Act(room, label: 28, offered: true, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0x0,
            select: CommandOnRoomTest(1f),
            scene: static s => s.Say(29, 7, Me, s.P, W | C).Say(30, 7, s.P, Me),
            after: static () => Relations(0f, 0.1f, 0f));
        RepeatingPrompt(room, 31, bound: 6, offered: true, needs: 0x10, forbids: ~0x1EUL,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                s_command(ref sd, ref ad);
                ad.counterP = sd.targetP;
            },
            // Asked again and again, the question keeps the phase's list of done actions at six at most.
            scene: static s => s.Say(32, 7, Me, s.P, W | C).Say(33, 7, s.P, Me, W)
                .Say(34, 0, s.P, Me, W | N, Me, s.Counter).Say(35, 4, s.P, Me, W | N, Me, s.Counter)
                .Say(36, 5, s.P, Me, W | N, Me, s.Counter).Say(37, 0, s.P, Me, W | N, Me, s.Counter)
                .Say(38, 5, s.P, Me, N, Me, s.Counter));

        // 10: the close.
        Act(room, label: 39, needs: 0x20, forbids: ~0x3EUL, sets: 0x40, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                if ((s.Flags & WarmAnswer) != 0) s.Say(40, 2, s.P, Me, W | N, Me);
                else s.Say(DovanAwakeAndNotTarget(s.T) ? 41 : 42, 2, s.P, Me, W | N);
                s.Say(43, 1, s.P, Me, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Portrait)
                    .SpecialNote(s.P, 3, 44, endFrame: false)
                    .WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                TowardPlayer(sd.mainP, 0.1f, 0.5f, 0.1f);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int p = Seat(gd, PyrelId);
        if (p < 0 || Seat(gd, DovanId) < 0) return false;
        if (gd.baseData.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Kyojin] == 0) return false;
        var pyrel = gd.chara[p];
        if (pyrel.buf.Count <= 11 || pyrel.buf[11] == 0) return false;
        if (pyrel.i_yaku > (int)Loopship.Core.Setting.Yakuwari.y_Murabito) return false;
        if (!(gd.GetFriend(p, 0) > -0.15f)) return false;
        if (!(gd.GetInsideTrust(p, 0, false) > 0.42f)) return false;
        int caught = Caught(gd, p);
        return caught != 0 && (caught & 1) == 0;
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int p = gd.sceOn[^1].mainP;
        if (p >= 0 && p < gd.chara.Count) gd.chara[p].scenarioFlg |= 1;
        return true;
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>Seen through by Pyrel, awake and not exposed as hostile.</summary>
    private static int Caught(GameData gd, int pyrel)
    {
        if (!gd.IsSeat(pyrel)) return 0;
        var buf = gd.chara[pyrel].buf;
        int seen = buf.Count > 11 ? buf[11] : 0;
        return seen & gd.peopleFlg[0] & ~gd.peopleFlg[9];
    }

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    private static readonly ActionContents._SelectUser s_command = CommandOnRoomTest(1f);

    private static bool DovanAwakeAndNotTarget(int target)
    {
        var gd = Data.gd;
        int d = Seat(gd, DovanId);
        return d >= 0 && d != target && InSet(gd.peopleFlg[0], d);
    }

    private static void Gallery(params int[] variants)
    {
        foreach (int v in variants) Data.gd.RegMemEvent(GalleryEvent, 0, v, true);
    }

    /// <summary>Pyrel's inside trust, friendship and love toward the player rise.</summary>
    private static void Relations(float trust, float friend, float love) => TowardPlayer(Seat(Data.gd, PyrelId), trust, friend, love);
}
