using System.Numerics;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's fourth event. At nightfall, with a male player whom Vesa likes and trusts, she takes the shower room for the
/// night; when the player goes there, a scene told over its pictures plays with two music players layered. The player
/// may keep silent, laugh it off (she cools sharply), or say they were worried, which leads to a closer talk through
/// the partition (and the mark her fifth event needs) with one more question before she leaves. Every path unlocks
/// pictures of gallery event 24 and completes the event.
/// </summary>
public class Vesa4Scenario : ScenarioContents
{
    public const int VesaId = 1;
    public const byte ShowerRoom = 18;
    public const int GalleryEvent = 24;

    /// <summary>Vesa's mark of the closer talk (not a special note); her fifth event asks for it.</summary>
    public const int CloserTalkBit = 34;

    public const string Picture = "ivep01_02_0", Near = "ivep01_02_0_1", Closer = "ivep01_02_0_2";
    public const string DoorSound = "K_se_switch_door_03", TowelSound = "K_se_kyu_02";

    private static readonly Vector2 OverlayCorner = new(261f, 91.5f);
    private static readonly Overlay[] s_pictures = { new(Picture, 0), new(Near, 10, OverlayCorner), new(Closer, 20, OverlayCorner) };
    private static readonly uint[] s_baseShown = { 0 }, Layer0 = { 0 }, Layer40 = { 40 }, Layer30 = { 30 },
        DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly Vector4 Whole = new(0f, 0f, 960f, 540f), Centre = new(0f, 0f, 720f, 405f),
        Face = new(60f, 20f, 600f, 337.5f), Down = new(60f, 204f, 600f, 337.5f), Standing = new(120f, 60f, 720f, 405f);

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.6f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(VesaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioVesaText, sheet: 3, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: Vesa takes the shower room tonight.
        NightPlacement(0, ShowerRoom);

        // 1: the scene opens over its pictures.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: Opens,
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 0, 0, false));

        // 2: silence (what going on gives at the first choice).
        Act(room, label: 6, needs: 0x2, forbids: ~0x2UL, sets: 0xFFF, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Wait(0.1f).CrossFade(Layer0, 30, 0.25f, removeFrom: false).Sprite(0, 10, true).WaitFade(true, true, 30)
                    .Say(7, 4, s.P, Me, W | N | C)
                    .FadeMusic(-1f, 0f, 1f, true, 1);
                Return(s, 0).Say(8, 4, s.P, Me, W | N | C).Wait(0.05f, false);
                Closing(s);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 0.1f, 0f),
            finish: BackToTheNight);

        // 3: the first answer: she cools sharply.
        Act(room, label: 9, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0xFFF, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s =>
            {
                s.Clip(Layer0, Whole, 0.4f, -2.5f)
                    .Say(10, 4, Me, s.P, W | N | C)
                    .CrossFade(Layer0, 30, 0.25f, removeFrom: false).Sprite(0, 10, true).Clip(Layer0, Centre, 0.4f, -2.5f)
                    .WaitFade(true, true, 30)
                    .FadeMusic(-1f, 0f, 1.5f, true, 1)
                    .Say(11, 4, s.P, Me, W | N | C);
                Return(s, 3).Say(12, 3, s.P, Me, W | N | C).Wait(0.05f, false);
                Closing(s);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, -0.5f, -0.25f),
            finish: BackToTheNight);

        // 4: the second answer: the closer talk through the partition.
        Act(room, label: 13, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Clip(Layer0, Whole, 0.4f, -2.5f)
                .Say(14, 4, Me, s.P, W | N | C)
                .CrossFade(Layer0, 30, 0.25f, removeFrom: false).Sprite(0, 20, true).Clip(Layer0, Face, 0.4f, -2.5f)
                .WaitFade(true, true, 30)
                .FadeMusic(-1f, 0f, 0.6f, true, 1)
                .Say(15, 4, s.P, Me, W | N | C)
                .Say(16, 4, s.P, Me, N | C, Me)
                .Music("bgm06", 1f, 0.8f, 1),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 2, true);
                if (!gd.IsSeat(sd.mainP)) return;
                gd.ChangeFriend(sd.mainP, Me, 0.4f, false);
                gd.ChangeLove(sd.mainP, Me, 0.15f);
                gd.chara[sd.mainP].allFlg |= 1UL << CloserTalkBit;
            });

        // 5: the last question before she goes.
        Act(room, label: 17, offered: true, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Clip(Layer0, Down, 3f, 1f)
                .CrossFade(Layer0, 30, 0.25f, removeFrom: false).Sprite(0, 10, true).Sprite(0, 20, false).WaitFade(true, true, 30)
                .FadeMusic(-1f, 0f, 0.4f)
                .Clip(Layer0, Face, 0.4f, -2.5f, wait: false)
                .Say(18, 4, s.P, Me, W | N | C)
                .Say(19, 4, Me, Nobody, N | C),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 0, 1, true));

        // 6: Vesa leaves (after the closer talk; what going on gives).
        Act(room, label: 20, needs: 0x4, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.FadeMusic(-1f, 0.8f, 1.2f, false, 1);
                Return(s, 1).Say(21, 1, s.P, Me, W | N | C).Wait(0.05f, false).FadeMusic(-1f, 0f, 3f, true, 1);
                Closing(s);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 0f, 0f, gallery: false),
            finish: BackToTheNight);
    }

    private static void Opens(SceneKit s)
    {
        s.LoadSound(DoorSound).WaitLoad().LoadSound(TowelSound).WaitLoad()
            .Load(Near).WaitLoad().Load(Closer).WaitLoad().Load(Picture)
            .Wait(0.25f).Se("se_jidoudoa").Music("bgm98", 0.2f, 0.05f, 0).WaitLoad().Wait(0.15f)
            .Do(static () =>
            {
                Data.sp.SetScreen(Core.Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(50001, 0.3f, 0f, 0, -1f);
                SceneKit.FadeNow(50002, 0.3f, 0f, 0, -1f);
            }, endFrame: false)
            .WaitFade(true, true, 50001, 50002).Wait(0.2f)
            .Say(2, 0, Me, Nobody, W | N | C | V)
            .Wait(0.05f, false)
            .EventPicture(0, s_pictures, s_baseShown, endFrame: true, cover: 40)
            .Wait(0.2f).Se(DoorSound).Wait(0.2f)
            .FadeMusic(-1f, 0.6f, 0.4f, false, 0)
            .CrossFade(Layer40, 41, 0.4f, 4, wait: true)
            .Say(3, 5, s.P, Nobody, W | N | C).Say(4, 0, Me, Nobody, W | N | C)
            .Music("bgm17", 0f, 1f, 1)
            .Clip(Layer0, Centre, 0.4f, -2.5f)
            .Say(5, 5, s.P, Nobody, N | C);
    }

    /// <summary>Back from the pictures: Vesa standing in the shower room with expression <paramref name="face"/>.</summary>
    private static SceneKit Return(SceneKit s, int face)
        => s.CrossFade(Layer0, 30, 0.25f).Unload(Near).Unload(Closer).Unload(Picture)
            .Wait(0.1f).StopMusic(0).Se(TowelSound).WaitFade(true, true, 30).Wait(0.8f).Se("se_okiagari")
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Core.Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Core.Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
            }, endFrame: false)
            .Show(s.P, face, 1)
            .Clip(Layer0, Standing, 0f, 1f)
            .Wait(0.8f).CrossFade(Layer30, 31, 0.4f, wait: true).Wait(0.2f);

    /// <summary>The room fades away, the sounds go, footsteps and the door; on to the night's choices.</summary>
    private static void Closing(SceneKit s)
    {
        s.CrossFade(DayLayers, 40002, 1f).StopSe().UnloadSound(DoorSound).UnloadSound(TowelSound).UnloadPlace()
            .Se("se_ashioto_03").WaitFade(true, true, 40002).StopSe().Se("se_jidoudoa").Wait(0.8f);
        Data.gd.forwardNext = true;
    }

    /// <summary>The scene's end: the gallery's variant 1 (unless not <paramref name="gallery"/>), Vesa's change toward the
    /// player, the scene mark off, and the event finished and completed.</summary>
    private static void Ended(ref scenarioData sd, float friend, float love, bool gallery = true)
    {
        var gd = Data.gd;
        if (gallery) gd.RegMemEvent(GalleryEvent, 0, 1, true);
        if (gd.IsSeat(sd.mainP))
        {
            if (friend != 0f) gd.ChangeFriend(sd.mainP, Me, friend, false);
            if (love != 0f) gd.ChangeLove(sd.mainP, Me, love);
        }
        RoomSceneEnds(ref sd);
    }

    // ---- gates ----------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int v = Vesa1Scenario.SeatOf(gd, VesaId);
        if (v < 0 || !gd.IsSeat(v)) return false;
        if (Data.Chara.Length == 0 || Data.Chara[0].sex != 0) return false;
        return gd.GetFriend(v, Me) > 0.5f && gd.GetInsideTrust(v, Me, false) > 0.5f;
    }

    /// <summary>Three times rarer than a plain event, six times once begun in an earlier loop without an end.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
    {
        var ind = gd.baseData.sce_ind_flg;
        return (uint)id < (uint)ind.Length && (ind[id] & 0x1) != 0 ? 6f : 3f;
    }
}
