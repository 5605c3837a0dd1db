using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Fenna;

/// <summary>
/// Fenna's second event, a night in the lab. On a night when Fenna likes and trusts the player enough she takes the
/// lab for herself; when the player walks in she shows the night's pictures of her work and tells why she keeps her
/// formal voice. One of three short endings follows (by the player's sex, and for the player of sex 0 a command of
/// their own), then her special note 2 with its banner and experience, and the night goes on to the engineer's choice.
/// Once played, the event stays open for the loop: if the vote later puts Fenna to sleep, she speaks her own last line.
/// </summary>
public class Fenna2Scenario : ScenarioContents
{
    public const int FennaId = 4;
    public const byte Lab = 19;
    public const int Note = 2, GalleryEvent = 29;

    /// <summary>The marks of the record: the lab taken tonight, the scene begun, the night played in this loop.</summary>
    public const ushort sof_LabTaken = sof_PlacedTonight, sof_LabScene = sof_InRoom, sof_Played = sof_FirstPartDone;

    public const string Arrival = "ivep04_01_0", Screens = "ivep04_01_1", ScreensGlow = "ivep04_01_1_1",
        Logbook = "ivep04_01_2", Window = "ivep04_01_3", CloseUp = "ivep04_01_4", Smile = "ivep04_01_4_1",
        Blush = "ivep04_01_4_2";

    private static GameData G => Data.gd;

    private static readonly uint[] s_first = { 0 }, s_placeCovers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_layer10 = { 10 }, s_layer9 = { 9 }, s_layer8 = { 8 }, s_layer7 = { 7 }, s_layer6 = { 6 }, s_black = { 30 },
        s_copy = { 30 }, s_closing = { 6, SceneKit.WindowLayer };

    private static readonly Overlay[] s_arrival = { new(Arrival, 0) },
        s_screens = { new(Screens, 0), new(ScreensGlow, 10, new Vector2(504f, 129.75f)) },
        s_logbook = { new(Logbook, 0) }, s_window = { new(Window, 0) },
        s_closeUp = { new(CloseUp, 0), new(Smile, 10, new Vector2(372.75f, 66f)), new(Blush, 20, new Vector2(372.75f, 66f)) };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.35f, eatTgt: 0f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(FennaId), selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioFennaText, sheet: 1, pos: 1);

        ulong lab = States(gs_AtPlace);

        // 0: Fenna takes the lab for the night.
        NightPlacement(0, Lab, blockedBy: sof_LabTaken | sof_LabScene | sof_Played);

        // 1: the scene in the lab, when the player walks in.
        Act(lab, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(G, ref sd, sof_Begun);
                sd.flg |= sof_LabScene;
            },
            scene: TheLab,
            after: static () =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 1, true);
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
            });

        // 2 to 4: the ending, exactly one: 2 for a player of any sex but 0; for sex 0, 3 is the engine's own and 4 the
        // player's command.
        Act(lab, label: 9, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Ending(sex0: false, power: 1f, command: false),
            scene: static s => s.CrossFade(s_layer6, 30, 0.4f, removeFrom: false).Visible(20, true, 6)
                .WaitFade(true, true, 30).Say(10, 0, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, 4, 2, true);
                TowardPlayer(sd.mainP, 0f, 0.35f, 0.1f);
            });
        Act(lab, label: 11, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Ending(sex0: true, power: 1f, command: false),
            scene: static s => s.CrossFade(s_layer6, 30, 0.4f, removeFrom: false).Visible(10, true, 6)
                .WaitFade(true, true, 30).Say(12, 0, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, 4, 1, true);
                TowardPlayer(sd.mainP, 0f, 0.25f, 0f);
            });
        Act(lab, label: 13, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Ending(sex0: true, power: 0f, command: true),
            scene: static s => s.Wait(0.2f).Say(14, 0, Me, s.P, W | N | C)
                .CrossFade(s_layer6, 30, 0.4f, removeFrom: false).Visible(10, true, 6)
                .WaitFade(true, true, 30).Say(15, 6, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, 4, 1, true);
                TowardPlayer(sd.mainP, 0f, 1.5f, 0.2f);
            });

        // 5: the close of the scene: her special note, the banner and experience, and on to the engineer's choice.
        Act(lab, label: 16, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                s.Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true).Wait(0.2f)
                    .CrossFade(s_closing, 40002, 1.5f)
                    .Unload(CloseUp).Unload(Smile).Unload(Blush).Wait(1.2f)
                    .SpecialNote(s.P, Note, 17, endFrame: false, exp: 50)
                    .WaitFade(true, true, 40002).Wait(0.8f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => sd.flg = (ushort)((sd.flg & ~sof_LabScene) | sof_Played),
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });

        // 6: after a played night, Fenna's own last words when the vote chooses her.
        Act(States(gs_VoteDecided), label: 18, needs: af_First, forbids: ~(af_First | af_Done), sets: af_Done, clears: 0,
            priority: 10, nissi: Label(20),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int f = sd.mainP;
                if ((sd.flg & sof_Played) == 0 || !gd.IsSeat(f) || f >= 16) return;
                if ((gd.peopleFlg[1] & (1 << f)) == 0 || (gd.peopleFlg[6] & (1 << f)) != 0) return;
                ad.mainP = f;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.peopleFlg[6] |= (ushort)(1 << sd.mainP);
                gd.flushDoFinish = true;
            },
            scene: static s => s.AtNext().Say(19, 3, s.P, Nobody, V),
            doAfter: (ref scenarioData sd, ref actionData _) => RavudTohyogoScenario.Freeze(G, sd.mainP, id, 6),
            finish: static () => Data.sp?.SetNormalClipAnim(-1));
    }

    // ---- opening and closing -------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int f = Seat(gd, FennaId);
        return f >= 0 && gd.GetFriend(f, Me) > 0.2f && gd.GetInsideTrust(f, Me, false) > 0.5f;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        return gd.baseData.state == gs_Morning && (sd.flg & sof_Played) == 0;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Played) != 0) ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        base.Close(gd, ref sd);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 4f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int PlayerSex() => Data.Chara.Length > 0 ? Data.Chara[0].sex : 0;

    /// <summary>An ending's test: the scene begun here, the player's sex as asked; a command is addressed to Fenna.</summary>
    private static ActionContents._SelectUser Ending(bool sex0, float power, bool command)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd) || (PlayerSex() == 0) != sex0) return;
            ad.power = power;
            if (command) ad.targetP = sd.mainP;
            else ad.mainP = sd.mainP;
        };

    /// <summary>Action 1: the lab at night, picture by picture, to the line the player's sex decides.</summary>
    private static void TheLab(SceneKit s)
    {
        var sp = Data.sp;
        int f = s.P;
        s.UnloadPlace()
            .Load(Arrival).Wait(0.45f).WaitLoad()
            .Se("se_jidoudoa")
            .PictureOpens(10, s_arrival, s_first, endFrame: false)
            .WaitFade(true, true, s_placeCovers).Wait(0.4f)
            .Say(2, 3, f, Nobody, N | C)
            .Music("bgm18", 0.6f, 0.5f)
            .Load(Screens).WaitLoad().Load(ScreensGlow).WaitLoad().TextWait().Wait(0.6f)
            .EventPicture(9, s_screens, s_first, endFrame: false)
            .FadeMusic(-1f, 0.6f, 1.2f)
            .CrossFade(s_layer10, 30, 0.75f, wait: true).Unload(Arrival)
            .Say(3, 5, f, Me, W | N | C, Me)
            .CrossFade(s_layer9, 30, 0.25f, removeFrom: false).Visible(10, true, 9).WaitFade(true, true, s_copy)
            .Say(4, 5, f, Me, N | C)
            .Load(Logbook).WaitLoad().TextWait()
            .CrossFade(s_layer9, 30, 0.6f).Unload(Screens).Unload(ScreensGlow).WaitFade(true, true, s_copy).Wait(0.6f)
            .EventPicture(8, s_logbook, s_first, endFrame: false, cover: 30)
            .CrossFade(s_black, 31, 1f, wait: true).Wait(0.2f)
            .Say(5, 0, f, Me, N | C)
            .Load(Window).WaitLoad().TextWait()
            .EventPicture(7, s_window, s_first, endFrame: false)
            .CrossFade(s_layer8, 30, 0.6f).Unload(Logbook).WaitFade(true, true, s_copy).Wait(0.2f)
            .Say(6, 0, f, Me, N | C)
            .Load(CloseUp).WaitLoad().Load(Smile).WaitLoad().Load(Blush).WaitLoad().TextWait()
            .CrossFade(s_layer7, 30, 0.6f).Unload(Window).WaitFade(true, true, s_copy).Wait(0.2f)
            .EventPicture(6, s_closeUp, s_first, endFrame: false, cover: 30)
            .CrossFade(s_black, 31, 0.6f, wait: true).Wait(0.2f);
        if (PlayerSex() != 0) s.Say(8, 0, f, Me, N | C);
        else s.Say(7, 0, f, Me, N | C, Me);
    }
}
