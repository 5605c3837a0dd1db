using System.Numerics;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Pyrel;

/// <summary>
/// Pyrel's second event. At nightfall, once the bug's story has been played, when Pyrel likes and trusts the player,
/// Pyrel takes the shower room for the night's free time. When the player walks in, the scene opens on an event
/// picture; the player's first answer may end it at once (Pyrel's friendship falls, the event opens again on a later
/// night). A full scene unlocks Pyrel's special note 4 and gallery event 36, raises Pyrel's friendship and love toward
/// the player and is never played again in the save.
/// </summary>
public class Pyrel2Scenario : ScenarioContents
{
    public const int PyrelId = 8;
    public const byte ShowerRoom = 18;
    public const int GalleryEvent = 36;
    public const string Picture = "ivep08_00_0", Overlay = "ivep08_00_0_1", Portrait = "p08c";

    /// <summary>The overlay's sprite key on the picture and its upper-left corner.</summary>
    public const uint OverlayKey = 10;
    public static readonly Vector2 OverlayAt = new(254.25f, 150f);

    /// <summary>The closing dialog's rows: on the touch edition and on the desktop (it names the cancel key).</summary>
    public const int TouchDialogRow = 26, DesktopDialogRow = 28, CancelKey = 2;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.6f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioPyrelText, sheet: 1, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: Pyrel takes the shower room for the night.
        NightPlacement(0, ShowerRoom);

        // 1: the scene opens on the event picture.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Overlay).WaitLoad().Load(Picture).Wait(0.45f).WaitLoad()
                .Se("se_jidoudoa").Music("bgm98", 0.3f, 0.65f)
                .PictureOpens(0, s_sprites, s_base, endFrame: true)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                .Say(2, 0, s.P, Nobody, N | C, Me)
                .WaitText(false).TextWait()
                .Say(3, 5, s.P, Me, N | C),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 0, 0, false));

        // 2 to 4: the first answer (3 and 4 are the player's commands; going on without one gives 2).
        Act(room, label: 4, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Wait(0.1f).Say(5, 4, s.P, Me, W | N | C).Wait(0.05f, false);
                WhiteCover(s).WaitFade(false, true, SceneKit.PlaceCover);
                Data.gd.forwardNext = true;
            });
        Act(room, label: 6, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s =>
            {
                s.Wait(0.1f).Say(7, 0, Me, s.P, W | N | C)
                    .CrossFade(s_back, 30, 0.25f, removeFrom: false).Sprite(0, OverlayKey, true)
                    .Clip(s_back, new Vector4(14f, 30f, 720f, 405f), 0.4f, -2.5f)
                    .WaitFade(true, true, 30).Say(8, 4, s.P, Me, W | N | C)
                    .Wait(0.05f, false).FadeMusic(-1f, 1f, 0.6f);
                WhiteCover(s).WaitFade(false, true, SceneKit.PlaceCover).Wait(0.6f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 0, 1, true);
                TowardPlayer(sd.mainP, 0.25f, 0.75f, 0.1f);
            });
        Act(room, label: 9, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0xFFF, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s =>
            {
                s.Wait(0.1f).Say(10, 0, Me, s.P, W | N | C).Say(11, 4, s.P, Me, W | N | C)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(s_pictureAndWindow, 40002, 1f).Se("se_ashioto_03")
                    .UnloadPlace().Unload(Overlay).Unload(Picture)
                    .WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // The scene ends here, begun but unfinished: closing refunds half the appetite, and it opens again.
                TowardPlayer(sd.mainP, 0f, -0.2f, 0f);
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
            },
            finish: BackToTheNight);

        // 5: under the white cover, the picture gives way to Pyrel's portrait.
        Act(room, label: 12, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                Data.sp.RemoveScreen(0);
                s.Unload(Overlay).Unload(Picture)
                    .LoadSound("K_se_kyu_02").WaitLoad().LoadSound("K_se_switch_door_03").WaitLoad()
                    .Load(Portrait).Wait(1.4f).WaitLoad()
                    .StopMusic()
                    .Se("K_se_kyu_02").Wait(0.6f).Se("K_se_switch_door_03")
                    .CloseUpFigure(s.P, Portrait, endFrame: true, cover: 0)
                    .Show(s.P, 4, 1).Clip(s_backAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f).Wait(0.2f)
                    .CrossFade(s_cover, SceneKit.PlaceName, 0.6f, wait: true)
                    .Say(13, 3, s.P, Me, N | C | V)
                    .Wait(0.4f).Music("bgm05", 0f, 1f)
                    .TextWait()
                    .Say(14, 3, Me, Nobody, C | V);
            },
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 1, 4, false));

        // 6, 7: the second answer (6 is the player's command; going on without it gives 7).
        Act(room, label: 15, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Wait(0.1f).Say(16, 2, Me, s.P, W | N | C | V).Say(17, 2, s.P, Me, V),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 1, 2, true));
        Act(room, label: 18, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Say(19, 5, s.P, Me, W | V).Say(20, 2, s.P, Me, N | V),
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 1, 5, true);
                Data.gd.RegMemEvent(GalleryEvent, 1, 2, true);
            });

        // 8: the close, with the dialog that waits for its answer.
        Act(room, label: 21, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                int lines = SceneKit.ByLanguage(english: 2, japanese: 2, chinese: 1);
                s.Say(22, 3, s.P, Me, W | N | V).Say(23, 0, s.P, Me, W | N | V).Say(24, 1, s.P, Me, W | N | V)
                    .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide().Show(s.P, 3, 1)
                    .WaitFade(true, true, 30)
                    .Say(25, 3, s.P, Me, N | C | V).Camera(-1).WaitText(false)
                    .EditionDialog(TouchDialogRow, lines, DesktopDialogRow, lines, s_cancelKey)
                    .TextWait()
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .UnloadSound("K_se_kyu_02").UnloadSound("K_se_switch_door_03")
                    .CloseScene(Portrait, seconds: 1.4f, wait: 0.7f)
                    .SpecialNote(s.P, 4, 27, endFrame: false)
                    .WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 0, true);
                gd.RegMemEvent(GalleryEvent, 1, 1, true);
                gd.RegMemEvent(GalleryEvent, 1, 3, true);
                TowardPlayer(sd.mainP, 0f, 0.2f, 0.05f);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int p = (uint)PyrelId < (uint)gd.personFromId.Length ? gd.personFromId[PyrelId] : -1;
        if (!gd.IsSeat(p)) return false;
        return gd.GetFriend(p, 0) > 0.15f && gd.GetInsideTrust(p, 0, false) > 0.45f;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => gd.GetFriend(mainNum, 0) + 0.6f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    private static readonly SceneKit.Overlay[] s_sprites =
        { new(Picture, 0), new(Overlay, OverlayKey, OverlayAt) };
    private static readonly uint[] s_base = { 0 }, s_back = { 0 }, s_cover = { SceneKit.PlaceCover },
        s_backAndPortraits = { 0, SceneKit.Portraits }, s_pictureAndWindow = { 0, SceneKit.WindowLayer };
    private static readonly int[] s_cancelKey = { CancelKey };

    /// <summary>The white cover: opaque white at the place cover's layer, faded in from nothing over 0.6 s.</summary>
    private static SceneKit WhiteCover(SceneKit s)
        => s.Cover(0xFFFFFFFFu, SceneKit.PlaceCover, endFrame: false).FadeTo(SceneKit.PlaceCover, 0.6f, 1f, endFrame: false, type: 0, from: 0f);

}
