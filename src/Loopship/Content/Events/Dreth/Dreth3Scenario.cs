using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dreth;

/// <summary>
/// Drethmoor's third event. On a night of a loop where the player knows Drethmoor's special note 1 and he likes and
/// trusts the player, he waits in the shower room through the free time (rarely: the event is weighed three times
/// down). When the player goes there, he speaks of the liars he loved and asks whether a kind lie or a hurting truth
/// is better; the player's answer (or silence) moves his love and friendship for the player. Whatever the answer, the
/// scene gives his special note 2, 50 experience and gallery event 49, and never plays again in the save.
/// </summary>
public class Dreth3Scenario : ScenarioContents
{
    public const int DrethId = 5;
    public const byte ShowerRoom = 18;
    public const int GalleryEvent = 49;
    public const string Picture = "ivep05_01_0", Towel = "p05a";
    private const string Squeak = "K_se_kyu_02";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.5f, eatTgt: 0f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(DrethId), selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDrothText, sheet: 2, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Drethmoor waits in the shower room for the night.
        NightPlacement(0, ShowerRoom);

        // 1: the steam, his question, the picture left up while the answers are offered.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Picture).WaitLoad().Load(Towel).Wait(0.42f).WaitLoad()
                .Se("se_jidoudoa")
                .RoomScreens(endFrame: false)
                .Portrait(DrethId, Towel, endFrame: false)
                .Do(static () => Data.sp.SetCharaSingleTexture(10000, Picture, 1, -40f, SceneKit.Portraits), endFrame: false)
                .Visible(10000, false)
                .CloseUp()
                .Show(s.P, 4, 1)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
                .LoadSound(Squeak).Wait(0.2f).WaitLoad()
                .Say(2, 4, s.P, Me, N, Me)
                .Music("bgm02", 0f, 0.8f)
                .TextWait()
                .Say(3, 4, Me, Nobody, W | C)
                .Say(4, 0, s.P, Me, W)
                .Say(5, 4, s.P, Me, N)
                .Clip(BackAndPortraits, new Vector4(240f, 270f, 480f, 270f), 1.2f, 1f)
                .WaitLine(0, endFrame: true)
                .Se(Squeak)
                .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                .Hide().Show(s.P, 2, 1).WaitFade(true, true, 30)
                .Clip(BackAndPortraits, new Vector4(240f, 80f, 480f, 270f), 0.25f, -2.5f)
                .TextWait()
                .Say(6, 0, s.P, Me, W | N)
                .Say(7, 4, s.P, Me, W | N)
                .StopSe().UnloadSound(Squeak)
                .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                .Hide().Visible(10000, true).WaitFade(true, true, 30)
                .Say(8, 1, s.P, Me, N | C),
            doAfter: static (ref scenarioData _, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 2, true);
                gd.RegMemEvent(GalleryEvent, 1, 4, true);
            });

        // 2: no answer: he lets it go, colder toward the player.
        Act(room, label: 9, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Wait(0.2f)
                .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                .Hide().Visible(10000, false).Show(s.P, 3, 1).WaitFade(true, true, 30)
                .Say(10, 3, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 1, 3, true);
                TowardPlayer(sd.mainP, trust: 0f, friend: -0.4f, love: -0.1f);
            });

        // 3: the truth, even if it hurts: what his wife said at the end.
        Act(room, label: 11, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Say(12, 4, Me, s.P, W | C)
                .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                .Visible(10000, false).Show(s.P, 4, 1)
                .Camera(1).WaitCamera(true, BackAndPortraits)
                .WaitFade(true, true, 30)
                .Say(13, 4, s.P, Me, W | N | C)
                .Say(14, 5, s.P, Me, W | N)
                .Say(15, 1, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 1, true);
                gd.RegMemEvent(GalleryEvent, 1, 5, true);
                TowardPlayer(sd.mainP, trust: 0f, friend: 1.05f, love: 0.25f);
            });

        // 4: a kind lie: a gentle heart, and a warning.
        Act(room, label: 16, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Say(17, 4, Me, s.P, W | C)
                .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                .Visible(10000, false).Show(s.P, 0, 1).WaitFade(true, true, 30)
                .Say(18, 0, s.P, Me, W | N | C)
                .Say(19, 2, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, trust: 0f, friend: 0.1f, love: -0.05f));

        // 5: the close: the note, the experience, and on to the night's choices.
        Act(room, label: 20, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true)
                    .Unload(Towel).Unload(Picture).UnloadPlace()
                    .Wait(0.7f)
                    .SpecialNote(s.P, 2, 21, endFrame: false)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Drethmoor is aboard, the player knows his special note 1, and he likes (friendship above 0.3) and privately
    /// trusts (above 0.55) the player. A running character event of the loop does not keep it shut.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dreth = SceneKit.SeatOfId(DrethId);
        if (dreth < 0 || (gd.chara[dreth].allFlg & (1UL << 1)) == 0) return false;
        return gd.GetFriend(dreth, Me) > 0.3f && gd.GetInsideTrust(dreth, Me, false) > 0.55f;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
}
