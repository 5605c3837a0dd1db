/*
 * Stages a one-morning story event as a chain of scripted actions that hand over to one another
 * through bits in the action flags. SetParam registers the chain: an opening, three reactions to
 * it, a prompt with two long routes, and a shared last room. The actions declare which bits they
 * need, forbid and set, so those bits decide what may follow. The scene methods compose pictures,
 * lines and sounds through SceneKit and share its layers and loaded resources, so one scene may
 * release what an earlier one loaded. CanOpen, Open and GetRate govern the start; Miro6Steps holds
 * the staging sequences used along the way.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's sixth event. On the first morning of a loop with Miro, Drethmoor and Nirel aboard, once the story is far
/// enough on, Miro shows the player the pictures she has been keeping and asks where to look next. Turning away, or
/// saying nothing, ends it: Miro draws back from everyone else and the day goes on; the event may come again later,
/// with a shorter opening. Following her leads to the water room with Nirel or the sky lounge with Drethmoor, then to
/// the cold-sleep room, where Miro and the player go to sleep together: the loop ends that night, and the event
/// never comes again.
/// </summary>
public class Miro6Scenario : ScenarioContents
{
    /// <summary>
    /// SlotId picks this event's entry in sce_ind_flg when Opening looks for an earlier early end,
    /// while EndEarly writes that mark through sd.id; the two must be the same number or the short
    /// opening is not chosen. The other three are character ids, which Miro1Scenario.Seat turns
    /// into seat numbers, so they cannot stand in where a seat is expected.
    /// </summary>
    public const int SlotId = 126, MiroId = 11, DrethId = 5, NirelId = 12;
    /// <summary>
    /// Gallery event 46 is filled by scene number: 0 the opening, 1 either early end, 2 the
    /// corridor, 3 and 4 the water room, 5 to 7 the sky lounge, 8 the sleep. MiroGallery is the
    /// same entry that Miro5Scenario fills, so renumbering one without the other would split Miro's
    /// pictures.
    /// </summary>
    public const int GalleryEvent = 46, MiroGallery = 12, WaterGallery = 54;
    /// <summary>
    /// Place numbers handed to LoadPlace. The value 12 is also NirelId and MiroGallery, but these
    /// are separate number spaces, so changing one does not call for changing the others.
    /// </summary>
    public const byte OwnRoom = 6, Console = 5, Corridor = 31, WaterRoom = 22, SkyLounge = 12, ColdSleepRoom = 9;
    /// <summary>
    /// Note is a bit position, not a mask: ColdSleep shifts 1 by it, giving 0x10. Experience is
    /// added to the loop's gainExp by the last action alone, so an early end does not pay it.
    /// </summary>
    public const int Note = 4, Experience = 250;
    public const string Portrait = "p11a", NirelPortrait = "p12a";

    /// <summary>The event's own marks in its save entry: an early end played (the short opening), each long scene.</summary>
    public const ushort EndedEarly = 0x100, NirelScene = 0x200, DrethScene = 0x400;

    /// <summary>The chain's private bits: the answer due, Nirel's or Drethmoor's scene played, the cold-sleep room, a reply, the end.</summary>
    public const ulong AnswerDue = 0x4, PlayedNirel = 0x10, PlayedDreth = 0x20, LongScene = 0x100, InColdSleepRoom = 0x200,
        Replied = 0x400, Closed = 0x800;

    public override void SetParam(int sid)
    {
        // The event refuses to open while sf_LoopOwned is set, the same flag Open raises, so it
        // also shuts itself out once it has started. The state mask for closing has bits 35 to 63
        // set. Closing by flag waits for sof_Finish, which both EndEarly and the last action
        // raise; a new ending has to raise it too.
        Header(sid, priority: -4000, absolute: false, reduceHarapeko: 0.05f, eatMain: 0.6f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(MiroId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        // Sheet 4 must be chosen before the actions below, since their labels and lines are given
        // only as row numbers.
        UseText(static rs => rs.scenarioMiroText, sheet: 4);
        ulong scene = States(gs_MorningScene);

        // 0: the morning taken over; the loop card opens on Miro's pictures.
        StoryTakeover(0, story: false, opening: static s => s.LoopCard(endFrame: true)
            .Load("ivep11_00_0_1").WaitLoad().Load("ivep11_00_0_2").WaitLoad().Load("ivep11_00_0").Wait(1.2f).WaitLoad()
            .Se("se_noiseB")
            .CrossFade(L0, SceneKit.TakeoverFade, 0.2f, 7, wait: false, removeFrom: true)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Unload("base_bg").Unload("loop").WaitFade(true, true, SceneKit.TakeoverFade));

        // 1: the pictures in the player's room (the short form once an early end has played).
        Act(scene, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: MiroMorningScenario.InFirstPhase, scene: Opening,
            after: static () =>
            {
                // Scene 0 gets variants 0 to 2, matching the base picture and its two overlays.
                // They are registered after the opening whichever form was played, as both forms
                // show the same three sprites.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 0, 2, true);
            });

        // 2: the player turns away; 3: no answer. Either ends the event for this loop.
        Act(scene, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0,
            select: MiroMorningScenario.AnswerInFirstPhase,
            scene: static s => s.Wait(0.01f, false)
                .Curtain(L0, 0.25f).UnloadPictureA().Stage(endFrame: false).Show(s.P, 5, 1).Lift(0.35f)
                .Say(11, 5, Me, s.P, W | C | V).Say(12, 3, s.P, Me, W | V).Say(13, 0, s.P, Me, N | V)
                .Load("ivep11_00_1").WaitLoad().TextWait()
                .Curtain(L0And20, 0.25f).EventPicture(0, PictureB, Base, endFrame: false, cover: 30).Lift(0.4f)
                .Say(14, 6, s.P, Nobody, N | C).PanAway(),
            doAfter: static (ref scenarioData sd, ref actionData _) => EndEarly(ref sd, 1, 0.25f, 0.5f, 0.1f, 0.25f),
            finish: static () => Data.gd.SetState(gs_Discussion));
        // Silence is an action of its own, not offered as an answer. It needs and forbids the same
        // bits as the two answers, so whichever of the three runs first shuts out the others.
        // Setting 0xFFFF raises Closed (0x800) among the rest, a bit that the later actions all
        // forbid, and so the chain cannot go on after an early end.
        Act(scene, label: 15, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0,
            select: MiroMorningScenario.InFirstPhase,
            scene: static s => s.Curtain(L0, 0.25f).UnloadPictureA().Stage(endFrame: false).Show(s.P, 0, 1)
                .Clip(L0And20, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f).Lift(0.35f)
                .Say(16, 0, s.P, Me, N | V)
                .Load("ivep11_00_1").WaitLoad().TextWait()
                .Curtain(L0And20, 0.25f).EventPicture(0, PictureB, Base, endFrame: false, cover: 30).Lift(0.4f)
                .Say(17, 6, s.P, Nobody, N | C).PanAway(),
            doAfter: static (ref scenarioData sd, ref actionData _) => EndEarly(ref sd, 1, 0.5f, 1f, 0.2f, 0.6f),
            finish: static () => Data.gd.SetState(gs_Discussion));

        // 4: the player follows her out into the corridor.
        Act(scene, label: 18, offered: true, needs: af_Done, forbids: ~af_Done, sets: AnswerDue, clears: 0,
            select: MiroMorningScenario.AnswerInFirstPhase, scene: IntoTheCorridor,
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 0, false));

        // 5: Miro asks again until the player says where.
        RepeatingPrompt(scene, label: 25, bound: 5, needs: AnswerDue, forbids: ~(af_Done | AnswerDue),
            select: MiroMorningScenario.InFirstPhase,
            scene: static s => s.Wait(0.2f).Say(26, 6, s.P, Nobody, W | N | C).Say(27, 0, Me, Nobody, N | C));

        // 6: to the water room, Nirel's pictures.
        Act(scene, label: 28, offered: true, needs: AnswerDue, forbids: ~(af_Done | AnswerDue), sets: PlayedNirel | LongScene,
            clears: 0, select: Counter(NirelId),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // Only the water room route raises saf_ClearTypeSecond; the sky lounge route
                // leaves it alone. NirelScene goes into the event's save entry, unlike
                // PlayedNirel, which lives in the action flags and is what ColdSleep reads later
                // to pick its lines.
                var img = Data.gd.baseData;
                img.sce_all_flg |= saf_ClearTypeSecond;
                img.sce_ind_flg[sd.id] |= NirelScene;
            },
            scene: static s => { NirelsScene(s); Data.gd.forwardNext = true; },
            after: static () =>
            {
                // Registers thirteen pictures: variants 0 to 5 of scene 3, scene 4, and variants 0
                // to 5 of the water room's own gallery event. The first loop starts at 1 because
                // variant 0 has just been registered with a different last argument; the second
                // starts at 0 because that gallery event has no such separate call.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                for (int v = 1; v <= 5; v++) gd.RegMemEvent(GalleryEvent, 3, v, true);
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                for (int v = 0; v <= 5; v++) gd.RegMemEvent(WaterGallery, 0, v, true);
            });

        // 7: to the sky lounge, Drethmoor's pictures.
        Act(scene, label: 56, offered: true, needs: AnswerDue, forbids: ~(af_Done | AnswerDue), sets: PlayedDreth | LongScene,
            clears: 0, select: Counter(DrethId),
            doIt: static (ref scenarioData sd, ref actionData _) => Data.gd.baseData.sce_ind_flg[sd.id] |= DrethScene,
            scene: static s => { DrethsScene(s); Data.gd.forwardNext = true; },
            after: static () =>
            {
                // Twelve pictures for this route: four in scene 5, five in scene 6, one in scene
                // 7, and two in Miro's own gallery event. The two routes exclude each other,
                // because either one sets LongScene, which the prompt and both choices forbid, so
                // one playing fills scenes 3 and 4 or scenes 5 to 7, not both.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                for (int v = 1; v <= 3; v++) gd.RegMemEvent(GalleryEvent, 5, v, true);
                gd.RegMemEvent(GalleryEvent, 6, 0, false);
                for (int v = 1; v <= 4; v++) gd.RegMemEvent(GalleryEvent, 6, v, true);
                gd.RegMemEvent(GalleryEvent, 7, 0, false);
                gd.RegMemEvent(MiroGallery, 2, 6, true);
                gd.RegMemEvent(MiroGallery, 2, 7, true);
            });

        // 8: Miro alone in the cold-sleep room.
        Act(scene, label: 92, needs: LongScene, forbids: ~(af_Done | AnswerDue | PlayedNirel | PlayedDreth | LongScene),
            sets: InColdSleepRoom, clears: 0, select: MiroMorningScenario.InFirstPhase,
            scene: static s => s.LoadPlace(ColdSleepRoom).Wait(0.6f).WaitLoad().PlaceBanner(endFrame: false)
                .Load(Portrait).Wait(0.6f, false).WaitLoad()
                .PortraitStage(MiroId, Portrait, cover: 0, window: true)
                .Show(s.P, 7, 1).Clip(L0And20, CloseView, 0f, 1f)
                .CrossFade(Cards, 50003, 0.6f, 0, wait: true, removeFrom: true).Wait(0.4f)
                .Say(93, 7, s.P, Me, V, Me).WaitText(false).Music("bgm06", 0f, 0.75f).TextWait()
                .Say(94, 1, s.P, Me, N | V, Me),
            after: static () => Data.gd.RegMemEvent(MiroGallery, 2, 7, true));

        // 9, 10: the player's reply.
        const ulong afterRoom = af_Done | AnswerDue | PlayedNirel | PlayedDreth | LongScene | InColdSleepRoom;
        // A reply is allowed only between the room's opening lines and the ending: it needs
        // InColdSleepRoom and is blocked by Replied, so the two replies exclude each other. The
        // ending accepts the flags with or without Replied, which lets the chain finish when the
        // player says nothing.
        Act(scene, label: 95, offered: true, needs: InColdSleepRoom, forbids: ~afterRoom, sets: Replied, clears: 0,
            select: MiroMorningScenario.AnswerInFirstPhase,
            scene: static s => s.Say(96, 6, Me, s.P, W | C | V).Say(97, 5, s.P, Me, V, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => Reply(sd.mainP, 5, 0.15f));
        // The cooler of the two replies: it adds 0.05 love where the other adds 0.15, and
        // registers variant 7 instead of 5. Variant 7 was already registered when the room opened,
        // so this reply brings no new picture.
        Act(scene, label: 98, offered: true, needs: InColdSleepRoom, forbids: ~afterRoom, sets: Replied, clears: 0,
            select: MiroMorningScenario.AnswerInFirstPhase,
            scene: static s => s.Say(99, 6, Me, s.P, W | C | V).Say(100, 7, s.P, Me, V),
            doAfter: static (ref scenarioData sd, ref actionData _) => Reply(sd.mainP, 7, 0.05f));

        // 11: the two of them go to sleep; the loop ends tonight.
        Act(scene, label: 101, needs: InColdSleepRoom, forbids: ~(afterRoom | Replied), sets: Closed, clears: 0,
            select: MiroMorningScenario.InFirstPhase,
            doIt: static (ref scenarioData _, ref actionData _) => Data.gd.baseData.gainExp += Experience,
            scene: static s => { ColdSleep(s); Data.gd.forwardNext = true; },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // Love is raised only if Miro still counts as a seat, but the flags are set
                // regardless, so the event finishes either way. Raising sof_Complete together with
                // sof_Finish is what sets this ending apart from EndEarly, which raises sof_Finish
                // alone and leaves the event able to return.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 8, 0, false);
                gd.RegMemEvent(MiroGallery, 2, 6, true);
                gd.RegMemEvent(MiroGallery, 2, 7, true);
                if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, 0.3f);
                gd.baseData.sce_flg |= sf_EndSceneRan;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                // The early ends go on to gs_Discussion; this ending jumps to gs_Night instead, so
                // the loop's day is skipped once both sleepers have been taken out by ColdSleep.
                Data.gd.SetState(gs_Night);
                Data.gd.forwardNext = true;
            },
            nissi: Label(115));
    }

    // ---- the opening and its early ends -------------------------------------------------------------------------------

    private static void Opening(SceneKit s)
    {
        // Chooses between two sets of rows by the EndedEarly mark. A first showing speaks rows 2,
        // 3, 4, 5 and 9; a later one speaks 6, 7, 8 and 9. Both leave PictureA on layer 0 with
        // overlay 20 in place of overlay 10, and the three reactions rely on that: each fades
        // layer 0 away and then unloads those textures.
        var gd = Data.gd;
        bool again = (gd.baseData.sce_ind_flg[SlotId] & EndedEarly) != 0;
        s.LoadPlace(OwnRoom).Wait(0.4f).WaitLoad();
        int closing;
        if (!again)
        {
            // The long form speaks before the picture appears and starts the music only with the
            // picture; the short form starts the music first.
            s.Say(2, 5, s.P, Nobody, N | C).WaitText(false)
                .EventPicture(0, PictureA, Base, endFrame: false, cover: 30).Lift(0.4f)
                .Music("bgm14", 0.4f, 0.85f).TextWait().Wait(0.2f)
                .Say(3, 0, s.P, Nobody, N | C).TextWait()
                .ShowOverlay(10)
                .Say(4, 0, s.P, Nobody, N | C).TextWait()
                .SwapOverlay(0, 10, 20);
            // Row that closes this form; it is spoken after the branches meet, just before the
            // player's row 9.
            closing = 5;
        }
        else
        {
            s.Music("bgm14", 0.4f, 0.85f)
                .Say(6, 5, s.P, Nobody, N | C)
                .EventPicture(0, PictureA, Base, endFrame: false, cover: 30).Lift(0.4f).TextWait()
                .ShowOverlay(10)
                .Say(7, 0, s.P, Nobody, N | C).TextWait()
                .SwapOverlay(0, 10, 20);
            closing = 8;
        }
        s.Say(closing, 0, s.P, Nobody, W | N | C).Wait(0.2f).Say(9, 0, Me, Nobody, N | C);
    }

    /// <summary>
    /// An early end's after-effects: the pictures' scene in the gallery, the short opening from now on, Miro's liking
    /// and inside trust for everyone but the player and herself lowered by fresh draws, the event finished for this loop.
    /// </summary>
    private static void EndEarly(ref scenarioData sd, int scene, float friend, float friendSpread, float trust, float trustSpread)
    {
        // Both early ends pass scene 1, so they share one gallery scene and differ only in how far
        // the feelings drop. The EndedEarly mark is written to the save entry before the seat
        // test, so the short opening follows even if Miro is not seated.
        var gd = Data.gd;
        gd.RegMemEvent(GalleryEvent, scene, 0, false);
        gd.baseData.sce_ind_flg[sd.id] |= EndedEarly;
        int miro = sd.mainP;
        // Seats start at 1, which leaves the player out, and Miro's own seat is skipped. The drop
        // is a base plus a spread times a draw: with a draw of 0.5, turning away costs 0.25 + 0.5
        // x 0.5 = 0.5 liking and 0.1 + 0.25 x 0.5 = 0.225 trust, while silence costs 1.0 and 0.5.
        if (gd.IsSeat(miro))
            for (int seat = 1; seat < gd.baseData.totalNum; seat++)
            {
                if (seat == miro) continue;
                // Liking and trust take separate draws, made afresh for each seat, so a small loss
                // of one says nothing about the other.
                gd.ChangeFriend(miro, seat, -(friend + friendSpread * Util.GetRandF()), false);
                gd.ChangeInsideTrust(miro, seat, -(trust + trustSpread * Util.GetRandF()));
            }
        // Raised last, since sof_Finish is the flag the header closes the event on.
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
    }

    /// <summary>
    /// Leaves two things behind for the actions that follow. PictureC stays on layer 0 during the
    /// repeated prompt until LeaveTheCorridor fades it and unloads its texture, and the footstep
    /// sound stays loaded until NirelsScene or DrethsScene unloads it. A new way out of the
    /// corridor has to release both.
    /// </summary>
    private static void IntoTheCorridor(SceneKit s)
        => s.Curtain(L0, 0.25f).UnloadPictureA().Stage(endFrame: false).Show(s.P, 5, 1)
            .FadeMusic(-1f, 0f, 0.4f, true).Lift(0.35f)
            .Music("bgm15", 0f, 0.9f)
            .Say(19, 5, Me, s.P, N | C | V)
            .LoadSound(Steps).WaitLoad().TextWait()
            .Say(20, 4, s.P, Me, W | V)
            .FadeMusic(0.4f, 0.6f, 1f).Se(Steps, 0.7f)
            .CrossFade(L0And20, 30, 0.25f, 4, wait: true, removeFrom: true)
            .Say(21, 5, Me, s.P, N | C)
            .UnloadPlace().LoadPlace(Corridor).Wait(0.4f).WaitLoad()
            .StopSe().Se("se_jidoudoa")
            .Load("ivep11_00_2").WaitLoad().TextWait()
            .Se(Steps, 0.7f).Wait(0.8f).FadeMusic(-1f, 0.9f, 0.6f)
            .At(2).Say(23, 4, s.P, Me, N | C, Me).At(1)
            .EventPicture(0, PictureC, Base, endFrame: false, cover: 30)
            .CrossFade(L30, 31, 0.4f, 2, wait: true, removeFrom: true)
            .TextWait()
            .Say(24, 5, Me, Nobody, N | C);

    // ---- Nirel's scene in the water room --------------------------------------------------------------------------------

    private static void NirelsScene(SceneKit s)
    {
        // The seats are read into locals so that the delegates queued below keep the numbers.
        // Counter is Nirel here because the select made by Counter(NirelId) stored her seat in
        // counterP.
        int miro = s.P, nirel = s.Counter;
        // Layer 0 holds the picture and layer 30 either a frozen copy or a black cover. To change
        // an overlay, the old image is copied to 30 and faded while the sprite is switched on
        // layer 0 beneath it, so the change looks like a dissolve; the wait on 30 keeps the next
        // change from starting while that copy is still up.
        s.Wait(0.2f).FadeMusic(0f, 0.9f, 1f).Se("se_jin_08").Say(29, 6, Me, Nobody, N | C).TextWait()
            .LeaveTheCorridor(30, 31)
            .UnloadPlace().LoadPlace(WaterRoom).Wait(1f).PlaceBanner(endFrame: false).WaitLoad()
            .LoadSound("se_tsuri_soft").WaitLoad().LoadSound("se_tsuri").WaitLoad();
        // The five overlays and then the base must be loaded before WaterPicture builds all six
        // sprites. The place card covers the screen during these loads.
        foreach (var o in WaterOverlays) s.Load(o.Texture).WaitLoad();
        // The overlays are stepped through as 10, 20, 30 and 40, each replacing the one before.
        // UnloadWater then releases the whole set, after the layer showing it has been removed,
        // and the scene moves on to other pictures and to Nirel's portrait.
        s.Load(Water).Wait(0.45f, false).WaitLoad().StopSe().UnloadSound(Steps)
            .Step(_ => WaterPicture(miro, window: true), ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, Cards)
            .Wait(0.4f).Se("se_tsuri_soft").Wait(1f)
            .Say(32, -1, miro, Nobody, W | N | C).Music("bgm05", 0f, 0.8f)
            .CrossFade(L30, 31, 0.8f, 6, wait: true, removeFrom: true).Wait(0.4f)
            .Say(33, 6, Me, Nobody, W | N | C).View(Near).Say(34, -1, miro, Me, W | N | C, Me).View(Whole)
            .Say(35, 6, Me, Nobody, W | N | C)
            .CrossFade(L0, 30, 0.25f, 0, wait: false, removeFrom: false).Sprite(0, 10, true).View(Near)
            .WaitFade(true, true, 30).Say(36, -1, miro, Me, N | C).WaitLine(0, endFrame: false)
            .OverlayUnder(10, 20, 0.25f).TextWait().FadeMusic(-1f, 0.35f, 1f)
            .Do(static () => BlackIn(0.4f), endFrame: false).WaitFade(false, true, 30)
            .Say(37, 6, Me, Nobody, W | N | C).Say(38, -1, miro, Me, N | C, Me).Wait(0.2f)
            .Sprite(0, 20, false).Sprite(0, 30, true).Music("bgm04", 0.4f, 0.75f)
            .CrossFade(L30, 31, 0.25f, 2, wait: false, removeFrom: true)
            .Clip(L0, Near, 0.4f, -2.5f, wait: true, from: NearRight)
            .WaitFade(true, true, 31).TextWait().FadeMusic(-1f, 1f, 0.35f)
            .OverlayUnder(30, 40, 0.25f).Say(39, -1, miro, Nobody, W | N | C, Me).FadeMusic(-1f, 0f, 0.2f, true)
            .CrossFade(L0, 30, 0.2f, 0, wait: false, removeFrom: true).UnloadWater().WaitFade(true, true, 30)
            .Load("ivep11_00_4").Wait(0.4f).WaitLoad()
            .EventPicture(0, Line4, Base, endFrame: true, cover: 30).Se("se_tsuri")
            .CrossFade(L30, 31, 0.4f, 6, wait: true, removeFrom: true).Wait(0.2f)
            .Say(40, 6, miro, Nobody, W | N | C).Wait(0.4f)
            .CrossFade(L0, 30, 1f, 3, wait: false, removeFrom: true).Unload("ivep11_00_4").WaitFade(true, true, 30)
            .Load(NirelPortrait).Wait(1.2f).WaitLoad()
            .PortraitStage(NirelId, NirelPortrait, cover: 30).Show(nirel, 0, 1).Clip(L0And20, Middle, 0f, 1f)
            .CrossFade(L30, 31, 0.6f, 0, wait: true, removeFrom: true)
            .Say(41, 6, nirel, Nobody, N | C | V).Wait(0.4f).Music("bgm05", 0f, 0.8f).TextWait()
            .At(2).Say(42, 3, miro, nirel, W | V).At(1).Say(43, 4, nirel, miro, W | V)
            .At(2).Say(44, 6, miro, nirel, W | V).At(1).Say(45, 1, nirel, miro, V).WaitLine(0, endFrame: false)
            .FadeMusic(-1f, 0.4f, 2.2f).CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false)
            .Show(nirel, 3, 1).WaitFade(true, true, 30).TextWait()
            .At(2).Say(46, 0, miro, nirel, W | V).FadeMusic(-1f, 0f, 2.2f, true)
            .At(1).Say(47, 5, nirel, miro, W | V, Me).Music("bgm23", 0.4f, 0.55f)
            .At(2).Say(48, 0, miro, nirel, W | V).At(1).Say(49, 2, nirel, miro, W | V)
            .At(2).Say(50, 0, miro, nirel, W | V).Wait(0.2f).FadeMusic(-1f, 0f, 1.6f, true)
            .Say(51, 1, miro, Me, W | N | V, Me).At(1)
            .CrossFade(L0And20, 30, 0.4f, 0, wait: false, removeFrom: true).Unload(NirelPortrait).UnloadPlace()
            .WaitFade(true, true, 30);
        // UnloadWater released these textures earlier in the scene, so the return to the water
        // picture has to load them again before the second WaterPicture call.
        foreach (var o in WaterOverlays) s.Load(o.Texture).WaitLoad();
        // This time the window is still open and the place card is long gone, hence window: false.
        // Overlay 50 comes up first and then gives way to 40, after which the set is unloaded a
        // second time.
        s.Load(Water).Wait(0.75f).WaitLoad()
            .Step(_ => WaterPicture(miro, window: false), ScriptParser.Script.EndAtOnce, endFrame: true)
            .Music("bgm05", 0.4f, 0.8f).CrossFade(L30, 31, 0.6f, 6, wait: true, removeFrom: true).Wait(0.2f)
            .Say(52, 1, miro, Me, N | C).TextWait()
            .CrossFade(L0, 30, 0.25f, 0, wait: false, removeFrom: false).Sprite(0, 50, true).WaitFade(true, true, 30)
            .Say(53, 1, miro, Me, W | N | C).Wait(0.2f)
            .OverlayUnder(50, 40, 0.25f)
            .Say(54, 1, miro, Nobody, W | N | C).FadeMusic(-1f, 0f, 0.2f, true)
            .CrossFade(L0, 30, 0.2f, 0, wait: false, removeFrom: true).UnloadWater().Load("ivep11_00_4").WaitLoad()
            .WaitFade(true, true, 30)
            .EventPicture(0, Line4, Base, endFrame: true, cover: 30).Se("se_tsuri")
            .CrossFade(L30, 31, 0.4f, 6, wait: true, removeFrom: true)
            .Say(55, 6, miro, Nobody, W | N | C)
            .FadeTo(0, 3.2f, 0f, endFrame: true, type: 102, from: 1f, effect: true).WaitFade(false, true, 0)
            .CrossFade(L0And50, SceneKit.PlaceCover, 1.3f, 3, wait: false, removeFrom: true).Unload("ivep11_00_4")
            .WaitFade(true, true, SceneKit.PlaceCover)
            .StopSe().UnloadSound("se_tsuri").UnloadSound("se_tsuri_soft").Wait(0.8f);
    }

    // ---- Drethmoor's scene in the sky lounge ----------------------------------------------------------------------------

    /// <summary>One line of the cross-cut: Drethmoor's lines over his picture, Miro's over hers.</summary>
    private readonly record struct Cut(int Row, bool Dreth, int To, string? UnloadAtCut, string? Overlay, int Effect,
        float Before, string? LoadDuring, bool Named = false);

    /// <summary>
    /// Codes for the listener in the table below. The table is static while seats differ from loop
    /// to loop, so it can hold only a code, which DrethsScene turns into a seat.
    /// </summary>
    private const int ToMiro = 1, ToDreth = 2, ToPlayer = 3, ToNobody = 0;

    /// <summary>
    /// Rows 63 to 74, with the texture traffic woven in: a cut loads what a later cut shows and
    /// unloads what the cut before has finished with. Row 63 loads ivep11_00_6_2, row 64 shows it,
    /// and row 65 unloads it. The final cut loads ivep11_00_7_4 for MemoryLast, which follows the
    /// loop. Reordering or removing a cut means following each texture from its load to its unload
    /// again.
    /// </summary>
    private static readonly Cut[] CrossCut =
    {
        new(63, true, ToMiro, "ivep11_00_6_1", null, 2, 0f, "ivep11_00_6_2"),
        new(64, false, ToDreth, null, "ivep11_00_6_2", 4, 0.2f, "ivep11_00_7_1"),
        new(65, true, ToMiro, "ivep11_00_6_2", "ivep11_00_7_1", 2, 0f, null),
        new(66, false, ToDreth, "ivep11_00_7_1", null, 4, 0f, "ivep11_00_7_2"),
        new(67, true, ToMiro, null, "ivep11_00_7_2", 2, 0f, "ivep11_00_6_3"),
        new(68, false, ToDreth, null, "ivep11_00_6_3", 4, 0f, null),
        new(69, true, ToMiro, "ivep11_00_6_3", "ivep11_00_7_2", 2, 0f, null),
        new(70, false, ToDreth, "ivep11_00_7_2", null, 4, 0f, null),
        new(71, true, ToNobody, null, null, 2, 0f, "ivep11_00_6_2"),
        new(72, false, ToDreth, null, "ivep11_00_6_2", 4, 0.2f, "ivep11_00_7_3"),
        new(73, true, ToMiro, "ivep11_00_6_2", "ivep11_00_7_3", 2, 0f, "ivep11_00_6_3"),
        new(74, false, ToPlayer, "ivep11_00_7_3", "ivep11_00_6_3", 4, 0f, "ivep11_00_7_4", Named: true),
    };

    /// <summary>
    /// Follows the same path as the water room scene: corridor left, place card, full-screen
    /// pictures, then portraits. The place is unloaded while the pictures are up and loaded again
    /// before PortraitStage, which needs its backdrop.
    /// </summary>
    private static void DrethsScene(SceneKit s)
    {
        int miro = s.P, dreth = s.Counter;
        s.Wait(0.2f).Say(57, 6, Me, Nobody, N | C).TextWait()
            .LeaveTheCorridor(58, 59)
            .UnloadPlace().LoadPlace(SkyLounge).Wait(1f).PlaceBanner(endFrame: false).WaitLoad()
            .UnloadPlace().Load(Lounge).Wait(0.6f, false).WaitLoad().Load("ivep11_00_6_1").WaitLoad()
            .StopSe().UnloadSound(Steps)
            .Step(_ =>
            {
                // The picture and window are put up first and the black cover laid over them, all
                // before the place card starts to fade, so the card gives way to black. The cover
                // itself is faded out later, after the first line has begun.
                var gd = Data.gd;
                if (gd.IsSeat(miro)) gd.ChangeFriend(miro, Me, 1f, false);
                var sp = Data.sp!;
                SceneKit.PutPicture(0, LoungeFirst, BaseAndFirst);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 30);
                CardOut();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Music("bgm96", 0.8f, 0.4f, target: 0).WaitFade(true, true, Cards).Wait(1.2f)
            .Say(60, -1, miro, Me, N | C, Me).WaitText(false).FadeMusic(-1f, 1f, 0.8f)
            .CrossFade(L30, 31, 0.8f, 6, wait: true, removeFrom: true).TextWait()
            .Say(61, 6, miro, Me, N | C).TextWait()
            .CrossFade(L0, 30, 0.4f, 0, wait: false, removeFrom: false).Sprite(0, 10, false).WaitFade(true, true, 30)
            .Say(62, -1, miro, Me, N | C).Load(Memory).WaitLoad().TextWait();
        // Runs while the scene is being composed and appends one group of steps per cut. The
        // textures Lounge, Memory and ivep11_00_6_1 must be loaded by then, since the early cuts
        // draw on them without loading them.
        foreach (var c in CrossCut)
        {
            // Moves the current picture to layer 30 as a frozen copy and clears layer 0. It comes
            // before the unload so that the texture being released no longer belongs to the live
            // picture.
            s.Copy(L0, 30, removeFrom: true);
            if (c.UnloadAtCut is { } gone) s.Unload(gone);
            // Drethmoor's cuts use Memory as the base and his overlay position; Miro's use Lounge
            // and hers. A cut without an overlay gets the base sprite alone.
            var at = c.Dreth ? DrethOverlayAt : MiroOverlayAt;
            var sprites = c.Overlay is { } o
                ? new[] { new Overlay(c.Dreth ? Memory : Lounge, 0), new Overlay(o, 10, at) }
                : new[] { new Overlay(c.Dreth ? Memory : Lounge, 0) };
            s.EventPicture(0, sprites, BaseAndFirst, endFrame: true).CrossFade(L30, 31, 0.25f, c.Effect, wait: true, removeFrom: true);
            if (c.Before > 0f) s.Wait(c.Before);
            int from = c.Dreth ? dreth : miro;
            // Any code not matched, ToNobody included, falls to Nobody. Row 71 is the one cut that
            // uses it.
            int to = c.To switch { ToMiro => miro, ToDreth => dreth, ToPlayer => Me, _ => Nobody };
            // A named cut hands over the player's seat as an extra argument, as other lines do
            // when they carry the player's name; just row 74 needs it.
            if (c.Named) s.Say(c.Row, -1, from, to, N | C, Me);
            else s.Say(c.Row, -1, from, to, N | C);
            // Queued after the line has started and before TextWait, so the loading is hidden
            // behind the text and the next cut does not have to pause for it.
            if (c.LoadDuring is { } next) s.Load(next).WaitLoad();
            s.TextWait();
        }
        // Row 74 was the last cut to use ivep11_00_6_3 and Lounge, so both go once layer 0 has
        // faded. Memory has to stay a little longer, as it is also the base of MemoryLast, and is
        // unloaded after row 78.
        s.FadeMusic(-1f, 0.6f, 0.6f).CrossFade(L0, 30, 0.6f, 0, wait: true, removeFrom: true)
            .Unload("ivep11_00_6_3").Unload(Lounge).Wait(0.2f)
            .Say(75, -1, Me, Nobody, W | N | C).FadeMusic(-1f, 0f, 1.2f, true).Wait(2.3f).Music("bgm97", 0f, 1f).Wait(0.4f)
            .EventPicture(0, MemoryLast, BaseAndFirst, endFrame: true, cover: 30).CrossFade(L30, 31, 0.25f, 0, wait: true, removeFrom: true)
            .Say(76, -1, dreth, Nobody, W | N | C).Say(77, -1, Me, Nobody, W | N | C).Say(78, -1, miro, Nobody, N | C)
            .CrossFade(L0, 30, 0.4f, 4, wait: false, removeFrom: true).Unload("ivep11_00_7_4").Unload(Memory)
            .Load("ivep11_00_8").WaitLoad().WaitFade(true, true, 30).TextWait().FadeMusic(-1f, 0.4f, 0.8f)
            .EventPicture(0, Bridge, Base, endFrame: true, cover: 30).CrossFade(L30, 31, 0.4f, 4, wait: true, removeFrom: true).Wait(0.6f)
            .Say(79, -1, miro, Nobody, W | N | C).Wait(0.4f).Say(80, -1, Me, Nobody, W | N | C).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(L0, 30, 0.8f, 0, wait: true, removeFrom: true).Unload("ivep11_00_8")
            .Load(Portrait).Wait(1.8f).WaitLoad().LoadPlace(SkyLounge).WaitLoad()
            .PortraitStage(MiroId, Portrait, cover: 30).Show(miro, 6, 1).Clip(L0And20, Middle, 0f, 1f)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Say(81, 6, miro, Nobody, N | C | V).Wait(0.4f).Music("bgm18", 0f, 0.8f).TextWait()
            .At(2).Say(82, 0, dreth, miro, W | V).FadeMusic(-1f, 0.5f, 1.6f)
            .At(1).Say(83, 0, miro, dreth, W | V).At(2).Say(84, 5, dreth, miro, W | V).At(1).Say(85, 2, miro, dreth, W | V)
            .FadeMusic(-1f, 0f, 1.2f, true).At(2).Say(86, 5, dreth, Nobody, W | V).Music("bgm23", 0.4f, 0.75f)
            .At(1).Say(87, 6, miro, dreth, W | V).At(2).Say(88, 5, dreth, miro, W | V).At(1).Say(89, 7, miro, dreth, W | V)
            .At(2).Say(90, 3, dreth, miro, W | V).At(1).Say(91, 1, miro, dreth, W | V, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.2f, true)
            .CrossFade(L0And20And50, SceneKit.PlaceCover, 0.6f, 0, wait: false, removeFrom: true)
            .Unload(Portrait).UnloadPlace().WaitFade(true, true, SceneKit.PlaceCover).Wait(0.6f);
    }

    // ---- the cold-sleep room: the reply and the end ----------------------------------------------------------------------

    private static void Reply(int miro, int variant, float love)
    {
        // The picture is registered whether or not Miro is seated; only the change in love depends
        // on the seat.
        var gd = Data.gd;
        gd.RegMemEvent(MiroGallery, 2, variant, true);
        if (gd.IsSeat(miro)) gd.ChangeLove(miro, Me, love);
    }

    /// <summary>
    /// Composes the ending, and near its close also changes the game state: the two seats are
    /// altered inside a queued step, after the screen has gone dark and before the closing notices,
    /// not while the scene is being put together.
    /// </summary>
    private static void ColdSleep(SceneKit s)
    {
        int miro = s.P;
        if ((Data.gd.actionFlg & PlayedNirel) != 0)
            s.Say(102, 6, miro, Nobody, W | N | V).Say(103, 1, miro, Me, W | N | V);
        else
            s.Say(104, 6, miro, Nobody, W | N | V).Say(105, 7, miro, Me, W | N | V).Say(106, 1, miro, Me, W | N | V);
        s.FadeMusic(0.25f, 0.9f, 1.2f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: true)
            .At(-1).Say(107, -1, Guide, Nobody, W | C | V).At(1)
            .Say(108, 6, miro, Me, W | N | V, Me).Say(109, 0, miro, Me, W | N | V)
            .CrossFade(L0And35And20, 30, 0.2f, 0, wait: false, removeFrom: true).Load("ivep11_00_5").WaitLoad()
            .WaitFade(true, true, 30).FadeMusic(-1f, 1f, 1f)
            .EventPicture(0, Hands, Base, endFrame: false, cover: 30).CrossFade(L30, 31, 0.4f, 0, wait: false, removeFrom: true)
            .WaitFade(true, true, 31).Wait(0.2f).Say(110, 1, miro, Me, W | N | C).Wait(0.4f)
            .CrossFade(L0, 30, 0.2f, 0, wait: true, removeFrom: true).Unload("ivep11_00_5")
            .PortraitStage(MiroId, Portrait, cover: 30).Show(miro, 1, 1).Clip(L0And20, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(L30, 31, 0.4f, 0, wait: false, removeFrom: true).WaitFade(true, true, 31)
            .Say(111, 1, miro, Me, W | N | C | V).Wait(0.4f).Say(112, 7, miro, Me, W | N | V).Wait(0.6f)
            .StopMusic().Se("se_gatyan", 0.6f)
            .CrossFade(L0And20And50, 30, 0.1f, 0, wait: false, removeFrom: true).Wait(0.1f).Se("se_pusyu")
            .UnloadPlace().Unload(Portrait).WaitFade(true, true, 30).Wait(2f)
            .Do(() =>
            {
                // Both sleepers go through the same seat change, with this event's slot passed
                // along. The seat test comes only after these calls and guards just the mark set
                // on Miro's entry.
                var gd = Data.gd;
                SceneKit.ChangeSeat(gd, Me, Setting.Doa.doa_Shokei, SlotId, 11);
                SceneKit.ChangeSeat(gd, miro, Setting.Doa.doa_Shokei, SlotId, 11);
                if (!gd.IsSeat(miro)) return;
                // The entry is copied out, changed and stored back; without the last assignment
                // the mark would be lost if chara holds values instead of references. Bit 4 is set
                // in allFlg, and the other bits are kept.
                var m = gd.chara[miro];
                m.allFlg |= 1UL << Note;
                gd.chara[miro] = m;
            }, endFrame: false)
            .Info(113).WaitFade(true, true, 30).Wait(0.25f)
            .Notice(114, 1);
    }

    // ---- pictures ---------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The water room's picture with its five overlays hidden, under a black cover; Miro's liking for the player rises
    /// as it opens. With <paramref name="window"/> the message window opens too and the place card fades out.
    /// </summary>
    private static bool WaterPicture(int miro, bool window)
    {
        // Liking goes up by 1 on each call, and NirelsScene calls this twice, so the water room
        // route adds 1 two times where the sky lounge route adds it once. Taking out the second
        // picture would therefore also change the balance between the routes.
        var gd = Data.gd;
        if (gd.IsSeat(miro)) gd.ChangeFriend(miro, Me, 1f, false);
        var sp = Data.sp!;
        // Base lists key 0 only, so the five overlays are present but hidden until the scene
        // switches them on by key.
        SceneKit.PutPicture(0, WaterSprites, Base);
        // LeaveTheCorridor removed the window layer, so the first call has to open it again.
        if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        sp.SetColorScreen(0x000000FFu, 30);
        if (window) CardOut();
        // True ends the step at once; the fades started here go on, and the caller waits for them.
        return true;
    }

    /// <summary>
    /// The place card is made of two layers, and both must be faded. This only starts the fades, so
    /// the scenes follow it with a wait on Cards before going on.
    /// </summary>
    private static void CardOut()
    {
        SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
        SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
    }

    /// <summary>
    /// Creates the black layer at 30 and then fades it in over the picture. The lookup guards
    /// against the layer not being there, in which case no fade is started; NirelsScene waits on
    /// layer 30 right after.
    /// </summary>
    private static void BlackIn(float seconds)
    {
        var sp = Data.sp!;
        sp.SetColorScreen(0x000000FFu, 30);
        if (sp.m_sb.TryGetValue(30, out var black)) black.SetFadeIn(seconds, 0);
    }

    /// <summary>
    /// LeaveTheCorridor and the unloading helpers in Miro6Steps spell some of these names out as
    /// text, because the constants are private to this class. A renamed resource has to be changed
    /// in both places.
    /// </summary>
    private const string Steps = "se_ashioto_multi_01", Water = "ivep11_00_3", Lounge = "ivep11_00_6", Memory = "ivep11_00_7";

    /// <summary>
    /// Offsets at which overlays sit on their base picture. They must stay declared above the
    /// sprite arrays that use them: static fields are initialised in textual order, and an array
    /// built earlier would take (0, 0) instead.
    /// </summary>
    private static readonly Vector2 PictureAt = new(444f, 0f), WaterAt = new(316.5f, 88.5f),
        DrethOverlayAt = new(337.5f, 92.25f), MiroOverlayAt = new(471.75f, 113.25f);

    /// <summary>
    /// Both overlays share one position, so swapping key 10 for key 20 changes the detail in place
    /// without moving it.
    /// </summary>
    private static readonly Overlay[] PictureA =
    {
        new("ivep11_00_0", 0), new("ivep11_00_0_1", 10, PictureAt), new("ivep11_00_0_2", 20, PictureAt),
    };
    private static readonly Overlay[] PictureB = { new("ivep11_00_1", 0) }, PictureC = { new("ivep11_00_2", 0) };
    /// <summary>
    /// Kept apart from the base sprite so that NirelsScene can walk the list and load each
    /// overlay's texture by name.
    /// </summary>
    private static readonly Overlay[] WaterOverlays =
    {
        new("ivep11_00_3_1", 10, WaterAt), new("ivep11_00_3_2", 20, WaterAt), new("ivep11_00_3_3", 30, WaterAt),
        new("ivep11_00_3_4", 40, WaterAt), new("ivep11_00_3_5", 50, WaterAt),
    };
    /// <summary>
    /// Base first, then the overlays. It spreads WaterOverlays, so it has to be declared after it;
    /// placed earlier, it would find null there and the type's initialisation would fail.
    /// </summary>
    private static readonly Overlay[] WaterSprites = [new(Water, 0), .. WaterOverlays];
    private static readonly Overlay[] Line4 = { new("ivep11_00_4", 0) }, Hands = { new("ivep11_00_5", 0) }, Bridge = { new("ivep11_00_8", 0) };
    private static readonly Overlay[] LoungeFirst = { new(Lounge, 0), new("ivep11_00_6_1", 10, new Vector2(411f, 0f)) };
    /// <summary>
    /// The overlay texture is loaded by the last entry of CrossCut, not near the place where this
    /// picture is shown.
    /// </summary>
    private static readonly Overlay[] MemoryLast = { new(Memory, 0), new("ivep11_00_7_4", 10, new Vector2(229.5f, 0f)) };

    /// <summary>
    /// Keys that are visible when a picture is put up: the base alone, or the base with the overlay
    /// at key 10. Sprites not listed start hidden.
    /// </summary>
    private static readonly uint[] Base = { 0 }, BaseAndFirst = { 0, 10 };

    /// <summary>
    /// Layer sets for fades and camera moves. The names say 20 and 50, but the values come from
    /// SceneKit's constants, so the arrays follow a change there while the names would not. They
    /// are internal because Miro6Steps uses them, and readonly protects only the reference: code
    /// that wrote to an element would change it for every user.
    /// </summary>
    internal static readonly uint[] L0 = { 0 }, L0And20 = { 0, SceneKit.Portraits }, L30 = { 30 }, L40 = { 40 },
        L0And50 = { 0, SceneKit.WindowLayer }, L0And20And50 = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        L0And35And20 = { 0, 35, SceneKit.Portraits }, Cards = { SceneKit.PlaceCover, SceneKit.PlaceName };

    /// <summary>
    /// Views given as left, top, width and height within a 960 by 540 screen. Each keeps that 16 to
    /// 9 shape, as in 600 by 337.5, so a new view should too or the picture would be stretched.
    /// Moving from NearRight to Near slides the view 60 to the left without changing its size.
    /// </summary>
    internal static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f), Near = new(120f, 50f, 600f, 337.5f),
        NearRight = new(180f, 50f, 600f, 337.5f), Whole = new(0f, 0f, 960f, 540f), Middle = new(240f, 80f, 480f, 270f);

    // ---- the event's opening test and its own operations -------------------------------------------------------------

    /// <summary>Day 1, Miro, Drethmoor and Nirel aboard, past loop 64 or once the first main-story step has played.</summary>
    public override bool CanOpen(GameData gd)
    {
        // The base test applies the header's conditions first, so the seat lookups run only for an
        // event that could otherwise open.
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        // A negative seat means the character is not aboard. All three are required although a
        // playing visits only one of Nirel and Drethmoor, because the player picks the route later
        // and Counter looks up the seat without testing it again.
        if (Miro1Scenario.Seat(gd, MiroId) < 0 || Miro1Scenario.Seat(gd, DrethId) < 0 || Miro1Scenario.Seat(gd, NirelId) < 0)
            return false;
        // Loop 64 is not enough by itself; 65 is the first that passes without the story flag.
        return gd.baseData.loop > 64 || (gd.baseData.sce_all_flg & saf_MainFirstDone) != 0;
    }

    /// <summary>Opened, the event owns the loop.</summary>
    public override bool Open(GameData gd)
    {
        // The flag is raised only after the base class has opened the event, so a refused opening
        // leaves the loop free for other events. EndEarly does not clear it, and the loop stays
        // owned after an early end.
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned;
        return true;
    }

    /// <summary>
    /// A constant, so who is seated where has no influence on this event's score.
    /// </summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    /// <summary>Four times as rare as the ordinary event the first time, eight times once it has begun before.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => (gd.baseData.sce_ind_flg[id] & 1UL) == 0 ? 4f : 8f;

    /// <summary>An answer that takes the player on with a counter person (by character id).</summary>
    private static ActionContents._SelectUser Counter(int charaId)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // The shared test decides first whether the answer can be given and reports a refusal
            // as a negative power. Only an accepted answer gets its counterP, which the scene then
            // reads as s.Counter.
            MiroMorningScenario.AnswerInFirstPhase(ref sd, ref ad);
            if (ad.power >= 0f) ad.counterP = Miro1Scenario.Seat(Data.gd, charaId);
        };
}

/// <summary>The step groups of Miro's sixth event, each written once.</summary>
internal static class Miro6Steps
{
    /// <summary>The layers given fade away over a frozen copy at 30 (waited for, the layers removed).</summary>
    public static SceneKit Curtain(this SceneKit s, uint[] layers, float seconds)
        => s.CrossFade(layers, 30, seconds, 0, wait: true, removeFrom: true);

    /// <summary>The black cover at 30 lifts over <paramref name="seconds"/>.</summary>
    public static SceneKit Lift(this SceneKit s, float seconds)
        => s.CrossFade(Miro6Scenario.L30, 31, seconds, 0, wait: true, removeFrom: true);

    /// <summary>
    /// To be called once layer 0 has been faded and removed; each caller runs Curtain first, so the
    /// textures are not released while the picture is still on screen.
    /// </summary>
    public static SceneKit UnloadPictureA(this SceneKit s)
        => s.Unload("ivep11_00_0_1").Unload("ivep11_00_0_2").Unload("ivep11_00_0");

    /// <summary>A step: the backdrop and the portrait layer under a black cover at 30; with <paramref name="endFrame"/> it
    /// ends its frame (the portrait comes up in the next one).</summary>
    public static SceneKit Stage(this SceneKit s, bool endFrame)
        => s.Step(static _ =>
        {
            // The cover goes up in the same step as the backdrop, so the bare stage is not seen
            // before the portrait is set; the caller then shows the portrait and calls Lift.
            var sp = Data.sp!;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.SetColorScreen(0x000000FFu, 30);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);

    /// <summary>
    /// A step that runs on: the backdrop and the portrait layer with <paramref name="atlas"/> standing for the
    /// character, under a black cover at <paramref name="cover"/> (0 none), the message window opened with <paramref name="window"/>.
    /// </summary>
    public static SceneKit PortraitStage(this SceneKit s, int charaId, string atlas, uint cover, bool window = false)
        => s.Step(_ =>
        {
            // The character's texture can be swapped only after the portrait layer exists, hence
            // the order. The cold-sleep room passes cover 0 because the place card is still hiding
            // the screen there.
            var sp = Data.sp!;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.ChangeCharaTexture((uint)charaId, atlas, 10, SceneKit.Portraits, true);
            if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: false);

    /// <summary>Overlay <paramref name="key"/> of the picture at 0 comes up beneath a fading copy.</summary>
    public static SceneKit ShowOverlay(this SceneKit s, uint key)
        => s.CrossFade(Miro6Scenario.L0, 30, 0.4f, 0, wait: false, removeFrom: false).Sprite(0, key, true)
            .WaitFade(true, true, 30);

    /// <summary>Overlay <paramref name="hide"/> gives way to <paramref name="show"/> beneath a fading copy.</summary>
    public static SceneKit OverlayUnder(this SceneKit s, uint hide, uint show, float seconds)
        => s.SwapOverlay(0, hide, show, seconds);

    /// <summary>A camera move of the picture at 0 over 0.4 s.</summary>
    public static SceneKit View(this SceneKit s, Vector4 view)
        => s.Clip(Miro6Scenario.L0, view, 0.4f, -2.5f);

    /// <summary>
    /// Releases the base and all five overlays together, so showing the water picture again means
    /// loading all six. The layer using them must be gone first.
    /// </summary>
    public static SceneKit UnloadWater(this SceneKit s)
        => s.Unload("ivep11_00_3_1").Unload("ivep11_00_3_2").Unload("ivep11_00_3_3").Unload("ivep11_00_3_4")
            .Unload("ivep11_00_3_5").Unload("ivep11_00_3");

    /// <summary>
    /// The corridor left behind: the player's line, the picture frozen and faded through a black cover, Miro's line
    /// (<paramref name="first"/>, with the player's name) once it types, the cover lifting, the footsteps, the picture
    /// gone, Miro's line <paramref name="second"/>, the window taken away and the music out.
    /// </summary>
    public static SceneKit LeaveTheCorridor(this SceneKit s, int first, int second)
        => s.Copy(Miro6Scenario.L0, 40, removeFrom: false)
            .Cover(0x000000FFu, 30, endFrame: false).CrossFade(Miro6Scenario.L40, 31, 0.45f, 4, wait: true, removeFrom: true)
            .Say(first, 0, s.P, SceneKit.Me, Line.N | Line.C, SceneKit.Me).WaitLine(0, endFrame: false)
            .CrossFade(Miro6Scenario.L30, 31, 0.25f, 2, wait: true, removeFrom: true).TextWait()
            .Se("se_ashioto_multi_01", 0.7f)
            .CrossFade(Miro6Scenario.L0, 31, 0.25f, 4, wait: false, removeFrom: true).Unload("ivep11_00_2")
            .WaitFade(true, true, 31).Wait(0.4f)
            .Say(second, 0, s.P, SceneKit.Me, Line.W | Line.N | Line.C)
            .Remove(SceneKit.WindowLayer).FadeMusic(-1f, 0f, 2f, true).Wait(0.4f);

    /// <summary>
    /// The early ends' close: once Miro's line has begun its second line (or finished), a twelve-second pan down the
    /// picture into black, the window and the picture faded away, and the main console opened from white.
    /// </summary>
    public static SceneKit PanAway(this SceneKit s)
        => s.WaitLine(0, endFrame: false)
            .Clip(Miro6Scenario.L0, new Vector4(0f, 468f, 960f, 540f), 12f, 1f, wait: false)
            .Do(static () =>
            {
                // The black layer at 40 takes the same twelve seconds to fade in as the pan takes
                // to run, and neither is waited for. If the player moves on sooner, the following
                // cross-fade covers both, and layer 40 is removed before the console is loaded.
                var sp = Data.sp!;
                sp.SetColorScreen(0x000000FFu, 40);
                if (sp.m_sb.TryGetValue(40, out var black)) black.SetFadeIn(12f, 0);
            }, endFrame: false)
            .TextWait().Wait(0.05f, false).FadeMusic(-1f, 0f, 1.4f, true)
            .CrossFade(Miro6Scenario.L0And50, 30, 0.6f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload("ivep11_00_1").WaitFade(true, true, 30).Remove(40)
            .Do(static () => { }, endFrame: false) // an empty step, passed in the frame it is reached
            .LoadPlace(Miro6Scenario.Console).Wait(1.2f).WaitLoad()
            .Step(static _ =>
            {
                // The console's layers and their cover are put up in one step, so the new place is
                // first seen through the fade that follows.
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, SceneKit.PlaceCover);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(new[] { SceneKit.PlaceCover }, SceneKit.PlaceName, 1f, 6, wait: false, removeFrom: true).Wait(0.4f)
            .Music("bgm01", 1f, 1f).WaitFade(true, true, SceneKit.PlaceName)
            .Do(static () => Data.gd.forwardNext = true, endFrame: false);
}
