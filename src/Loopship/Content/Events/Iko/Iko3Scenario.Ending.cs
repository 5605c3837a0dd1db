/*
 * Registers the steps that play the event's last part and builds the scene for each of them.
 * SetEnding lays out the steps: a takeover of the loop's end, the lounge, a repeating prompt with
 * two answers, and two closings that open only after the longer answer. Each step's flag masks
 * decide what may follow, and the select functions fill in who acts. The scene methods chain their
 * steps on a SceneKit and lean on one another for loaded pictures: Everything leaves two loaded,
 * and whichever closing follows must unload them. The three closing steps end through
 * IntoTheResult, which moves the game to the result state.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Iko;

// Iko's third event at the loop's end: a Kelmir win shared by the player with Iko awake after the second meeting takes
// the end into the sky lounge. The player answers her by saying it is over (the short ending, her note), or by asking
// her to tell everything (her note), then stays with her, or, when only the two are left after the warm parting, holds
// her close through the photographs of the long ending.
public partial class Iko3Scenario
{
    /// <summary>
    /// Keys for pictures that are loaded and unloaded by hand. A key must be loaded before
    /// EventPicture or PictureFigure uses it, and unloaded only once it is covered or faded out.
    /// Small variants such as "ivep02_03_2_1" are written out where they are used.
    /// </summary>
    private const string View = "ivep02_03_0", Shoulder = "ivep02_03_1", Embrace = "ivep02_03_2", FirstLoop = "ivep02_03_3",
        Launched = "ivep02_00_1", Camera = "ivep02_03_4", CameraClose = "ivep02_03_4_1", Promise = "ivep02_03_5",
        Finding = "ivep02_03_6", Album = "ivep02_03_7";

    /// <summary>
    /// One position for the insets laid by Inset, so successive insets replace each other in the
    /// same spot.
    /// </summary>
    private static readonly Vector2 InsetAt = new(381f, 72f);
    /// <summary>
    /// Cover50000 is the layer the lounge is built behind and then faded from.
    /// PictureAndWindowAtZero fades the picture and the text window out together at the close of
    /// the two shorter endings.
    /// </summary>
    private static readonly uint[] Cover50000 = { 50000 }, PictureAndWindowAtZero = { 0, SceneKit.WindowLayer };

    /// <summary>
    /// The masks form a chain: needs names the flags that must be set, and forbids, being their
    /// complement, shuts a step as soon as a later flag appears. Once the longer answer sets
    /// Bit(2), the prompt and both first answers no longer match, and only the two closings, which
    /// allow Bit(1, 2), can open. A new step needs its own bit and matching forbids masks.
    /// </summary>
    private void SetEnding()
    {
        // The steps after the takeover share this state mask, so they can run only in the end
        // scene.
        ulong end = States(gs_EndScene);

        // 25: a Kelmir win with the player and Iko awake, after the second meeting, takes the loop's end.
        EndTakeover(86, 9500, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            // The cheap tests come first and the win check last, so CheckEnd runs only when the
            // second meeting is done, no action is recorded yet and both are awake. A Kelmir win
            // that the player does not share gives another result and leaves the loop's end alone.
            return (sd.flg & SecondDone) != 0 && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me)
                   && LoopSteps.Awake(gd, sd.mainP) && Ravud.CheckEnd() == Ravud.end_KelmirWinWithPlayer;
        });

        // 26: the sky lounge.
        Act(end, label: 87, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: OwnerFirstPhase(1f), scene: Lounge);

        // 27: she waits while the player says nothing.
        RepeatingPrompt(end, label: 93, bound: 4, needs: af_Done, forbids: ~af_Done, clears: af_First, priority: 10000,
            select: OwnerFirstPhase(1f),
            scene: static s => s.Wait(0.2f).Say(94, 0, s.P, Me, N | C | V, Me));

        // 28: "it's over now": the short ending, her note.
        Act(end, label: 95, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: af_First,
            priority: 10000, select: OwnerAnswer(0f), scene: ItIsOver,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // Scene 1, picture 0 is also what staying with her registers, so either short
                // closing fills the same gallery entry.
                gd.RegMemEvent(GalleryEnd, 1, 0, false);
                TowardPlayer(sd.mainP, 0f, 0.5f, 0.1f);
                // Finish and complete are set here, before IntoTheResult runs as the step's
                // finish. The longer answer sets neither, because one of the two closings still
                // has to follow it.
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: IntoTheResult);

        // 29: "tell me everything": her note, then the player's last answer.
        Act(end, label: 115, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            priority: 10000, select: OwnerAnswer(0f), scene: Everything,
            after: static () => Data.gd.RegMemEvent(GalleryEnd, 0, 0, false));

        // 30: staying with her (also her own way on).
        Act(end, label: 143, offered: true, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Leaving before ad is filled keeps the step from being put forward outside this
                // event's own phase.
                if (!OwnsStatePhase(sd)) return;
                // Power 1 matches the steps that come by themselves, such as the lounge, whereas
                // those offered only as answers use 0. This step is both: an answer for the player
                // and the way on without one.
                ad.power = 1f;
                // With Iko as main person, the step's own way on gives byPlayer false below. A
                // command has the player as main person and gives true, which adds the promise.
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) => StayWithHer(Scene(sd, ad), byPlayer: ad.mainP == Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEnd, 1, 0, false);
                TowardPlayer(sd.mainP, 0f, 0.5f, 0.15f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: IntoTheResult);

        // 31: holding her close, when only the two are left after the warm parting.
        Act(end, label: 150, offered: true, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // All three conditions must hold. With three people alive the choice is not
                // offered even after the warm parting, and with two alive it is still withheld if
                // WarmParting is not set; staying with her is then the only closing.
                if (!OwnsStatePhase(sd) || Data.gd.aliveNum > 2 || (sd.flg & WarmParting) == 0) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: HoldHerClose,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // The last argument is false for picture 0 of a scene and true for the rest: (2,
                // 0) passes false, (2, 1) to (2, 3) pass true. The list starts at scene 2, since
                // scene 0 was registered by the longer answer and scene 1 belongs to the short
                // closings.
                foreach (var (scene, picture) in LongEndingPictures)
                    gd.RegMemEvent(GalleryEnd, scene, picture, picture != 0);
                // The last two values, 1.5 and 0.75, are well above the 0.5 with 0.1 or 0.15 of
                // the other endings, so this closing moves Iko's feelings the most.
                TowardPlayer(sd.mainP, 0f, 1.5f, 0.75f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: IntoTheResult);
    }

    /// <summary>The gallery pictures of the long ending, in the order they are registered.</summary>
    public static readonly (int Scene, int Picture)[] LongEndingPictures =
    {
        (2, 0), (2, 1), (2, 2), (2, 3), (3, 0), (3, 1), (3, 2), (3, 3), (4, 0), (5, 0), (5, 1), (6, 0), (7, 0), (8, 0),
    };

    /// <summary>
    /// Shared as the finish of the three closing steps. The state is changed before the game is
    /// told to go forward, so what comes next is already the result.
    /// </summary>
    private static void IntoTheResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }

    /// <summary>Only the two left after the warm parting: her richer words and experience.</summary>
    private static bool OnlyTheTwo(SceneKit s) => Data.gd.aliveNum == 2 && (s.Flags & WarmParting) != 0;

    /// <summary>The lounge: the dialog of the loop's end, Iko at the window, her words; 250 experience for only the two
    /// after the warm parting, else 100.</summary>
    private static void Lounge(SceneKit s)
    {
        int iko = s.P;
        // Taken once, so the experience and her first line agree: two alive after the warm parting
        // gives 250 and row 89, while three alive, or no warm parting, gives 100 and row 90.
        bool two = OnlyTheTwo(s);
        s.LoadPlace(SkyLounge).WaitLoad().Se("se_square").Dialog(88, 2, yesNo: false).WaitAnswer()
            .Backdrop(endFrame: false, cover: 50000).OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: true)
            .Show(iko, 4, 1).Clip(BackAndPortraits, Middle, 0f, 1f)
            .CrossFade(Cover50000, 50003, 0.7f, wait: true).Wait(0.4f);
        // A plain statement between two chains: it runs while the scene is being put together, not
        // when the steps around it are played.
        Data.gd.baseData.gainExp += two ? 250u : 100u;
        s.Say(two ? 89 : 90, two ? 4 : 0, iko, Nobody, W | N | C | V)
            .Say(91, 1, iko, Me, N | V).Music("bgm02", 0f, 1f).TextWait()
            .Say(92, 0, iko, Me, N | V, Me);
    }

    /// <summary>The short ending: the stars, her thoughts, her words, the view, the note.</summary>
    private static void ItIsOver(SceneKit s)
    {
        int iko = s.P;
        // Rows 100 to 104 are her thoughts, said to Nobody while layer 30 covers the room. The
        // backdrop and her figure are set up again behind that cover, and only then does Cover30
        // fade away, so the rebuilding is not seen. View is loaded during row 111, which hides the
        // loading behind the text, and is unloaded after the last fade because no other step
        // follows this ending.
        s.FadeMusic(-1f, 0.4f, 1.2f).Say(96, 0, Me, iko, W | C | V).Say(97, 0, iko, Me, W | V, Me)
            .FadeMusic(-1f, 0f, 1.3f, true)
            .Clip(BackAndPortraits, Whole, 1.6f, 1f).Say(98, 4, iko, Me, W | V, Me).Say(99, 6, iko, Me, W | N | V, Me)
            .CrossFade(BackAndPortraits, 30, 0.6f, wait: true).Music("bgm23", 2f, 0.5f)
            .Wait(0.4f).Say(100, 6, iko, Nobody, W | N | C)
            .Wait(0.2f).Say(101, 6, iko, Nobody, W | N | C)
            .Wait(0.2f).Say(102, 6, iko, Nobody, W | N | C)
            .Wait(0.5f).Say(103, 6, iko, Nobody, W | N | C)
            .Wait(0.4f).Say(104, 6, iko, Nobody, W | N | C)
            .Backdrop(endFrame: true, cover: 30).Show(iko, 1, 1).Clip(BackAndPortraits, Middle, 0f, 1f)
            .CrossFade(Cover30, 31, 0.7f, wait: true)
            .Say(105, 1, iko, Me, W | N | C | V).Say(106, 0, iko, Me, W | N | V).Wait(0.4f).FadeMusic(-1f, 0.75f, 0.6f)
            .Say(OnlyTheTwo(s) ? 107 : 108, 2, iko, Me, W | N | V, Me).Say(109, 0, iko, Me, W | N | V, Me)
            .Say(110, 0, Me, Nobody, W | C | V).Say(111, 1, iko, Me, V).Load(View).WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.4f, wait: true).Wait(0.4f)
            .EventPicture(0, new[] { new SceneKit.Overlay(View, 0) }, Shown, endFrame: true, cover: 30)
            .CrossFade(Cover30, 31, 0.6f, wait: true)
            .Say(112, 0, iko, Me, W | N | C, Me).Wait(0.05f, false).Wait(0.55f).FadeMusic(-1f, 0f, 4.5f, true)
            .CrossFade(PictureAndWindowAtZero, 40002, 2f, wait: true).UnloadPlace().Unload(View)
            .SpecialNote(iko, Note, 113, endFrame: false, exp: 50).Wait(1.4f)
            .Se("se_square").Dialog(114, 1, yesNo: false).WaitAnswer().Wait(0.6f);
        Data.gd.forwardNext = true;
    }

    /// <summary>The long talk: how she kept the secret, her thoughts, the note, and her head on the player's shoulder.</summary>
    private static void Everything(SceneKit s)
    {
        int iko = s.P;
        // Her thoughts, rows 129 to 133, use the same cover and rebuild as in ItIsOver. View and
        // Shoulder are loaded near the end and deliberately stay loaded: Shoulder is on screen for
        // row 142 while the player chooses, and StayWithHer shows View. No forwardNext is set
        // here, since an answer is still awaited.
        s.Say(116, 0, Me, iko, W | C | V).FadeMusic(-1f, 0.4f, 0.8f).Say(117, 4, iko, Me, W | V, Me)
            .CrossFade(BackAndPortraits, 30, 0.4f, wait: true).Say(118, 0, Me, iko, W | N | C | V).Wait(0.2f)
            .Backdrop(endFrame: true, cover: 30).Show(iko, 6, 1).Clip(BackAndPortraits, Shoulderview, 0f, 1f)
            .CrossFade(Cover30, 31, 0.7f, wait: true).FadeMusic(-1f, 0.85f, 1f)
            .Say(119, 6, iko, Me, W | N | C | V).Say(120, 2, iko, Me, W | N | V, Me)
            .Say(121, 0, Me, iko, W | C | V).Say(122, 4, iko, Me, W | V)
            .Say(123, 0, Me, iko, W | C | V).Say(124, 5, iko, Me, W | V)
            .Wait(0.4f).FadeMusic(-1f, 0f, 1.2f, true)
            .Say(125, 4, iko, Me, W | N | V).Say(126, 2, iko, Me, N | V, Me).Music("bgm21", 2f, 0.75f).TextWait()
            .Say(127, 0, iko, Me, W | N | V, Me).Say(128, 3, iko, Me, W | N | V)
            .CrossFade(BackAndPortraits, 30, 0.6f, wait: true).FadeMusic(-1f, 0.6f, 1f)
            .Wait(0.4f).Say(129, 6, iko, Nobody, W | N | C)
            .Wait(0.2f).Say(130, 6, iko, Nobody, W | N | C)
            .Wait(0.4f).Say(131, 6, iko, Nobody, W | N | C)
            .Wait(0.5f).Say(132, 6, iko, Nobody, W | N | C)
            .Wait(0.4f).Say(133, 6, iko, Nobody, W | N | C)
            .Backdrop(endFrame: true, cover: 30).Show(iko, 0, 1).Clip(BackAndPortraits, Shoulderview, 0f, 1f).FadeMusic(-1f, 0.8f, 1f)
            .CrossFade(Cover30, 31, 0.7f, wait: true)
            .Say(134, 0, iko, Me, W | N | C | V).Say(135, 2, iko, Me, W | N | V).Say(136, 3, iko, Me, W | N | V)
            .FadeMusic(-1f, 0f, 2f, true).Say(137, 6, iko, Me, W | N | V).Wait(0.05f, false)
            .SpecialNote(iko, Note, 138, endFrame: false, exp: 50).Wait(0.8f)
            .Say(139, 0, iko, Me, N | V, Me).Music("bgm14", 1.2f, 0.75f).TextWait()
            .Say(140, 2, iko, Me, W | N | V).Say(141, 3, iko, Me, N | V)
            .Load(View).WaitLoad().TextWait()
            .Load(Shoulder).WaitLoad()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .PictureFigure(Shoulder, endFrame: false, faceCenter: 33f, screens: false)
            .WaitFade(true, true, 30)
            .Say(142, 0, iko, Me, N | C | V);
    }

    /// <summary>
    /// Both returns from the cover in Everything use this view, so changing it moves the shot
    /// before and after her thoughts alike.
    /// </summary>
    private static readonly Vector4 Shoulderview = new(240f, 80f, 480f, 270f);

    /// <summary>The short closing: the player's promise when the player gave it (a command is played with the player as
    /// its main person, the drawn way on with Iko), then the view from the window and the end.</summary>
    private static void StayWithHer(SceneKit s, bool byPlayer)
    {
        // Used as Iko's seat throughout, even when the player is the action's main person; that
        // case is told apart by byPlayer alone.
        int iko = s.P;
        var gd = Data.gd;
        if (byPlayer)
        {
            // Only a promise the player chose to give earns this; it comes on top of the change
            // the step makes in its doAfter.
            TowardPlayer(iko, 0f, 0f, 0.15f);
            s.Say(144, 1, Me, iko, W | C | V)
                .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Visible(10000, false).Show(iko, 5, 1)
                .Camera(1).WaitCamera(true, BackAndPortraits).WaitFade(true, true, 30)
                .Say(145, 5, iko, Me, N | C | V).WaitLine(0, endFrame: false)
                .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide().Show(iko, 1, 1).WaitFade(true, true, 30)
                .TextWait();
        }
        // Both ways meet here, so the shoulder figure is hidden again: without the promise it is
        // still on screen from Everything. Shoulder is unloaded only after the fade to layer 30
        // has finished, and View only after the fade to 40002. That last fade takes the window
        // layer along, so the layer is opened anew for row 149 and then removed.
        s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Visible(10000, false).Hide().Show(iko, 0, 1)
            .WaitFade(true, true, 30)
            .Say(146, 0, iko, Me, W | N | C | V).FadeMusic(-1f, 1f, 1.2f)
            .CrossFade(BackAndPortraits, 30, 0.4f, wait: true).Unload(Shoulder).Wait(0.4f)
            .EventPicture(0, new[] { new SceneKit.Overlay(View, 0) }, Shown, endFrame: true, cover: 30)
            .CrossFade(Cover30, 31, 0.6f, wait: true)
            .Say(147, 0, iko, Me, W | N | C, Me).Wait(0.05f, false).Wait(0.35f).FadeMusic(-1f, 0f, 4.5f, true)
            .CrossFade(PictureAndWindowAtZero, 40002, 1f, wait: true).UnloadPlace().Unload(View).Wait(0.4f)
            .Se("se_square").Dialog(148, 1, yesNo: false).WaitAnswer().Wait(1.5f)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Say(149, 0, iko, Nobody, W | N | C).Remove(SceneKit.WindowLayer).Wait(0.5f);
        gd.forwardNext = true;
    }

    /// <summary>The long ending: the embrace, the first loop, the old photograph and a new one, her album.</summary>
    private static void HoldHerClose(SceneKit s)
    {
        int iko = s.P;
        // Drops what Everything left loaded, once the fade has covered it. View is never shown in
        // this ending but must be unloaded all the same.
        s.StopMusic().Se("se_okiagari", 0.65f)
            .CrossFade(BackAndPortraits, 30, 0.25f, wait: true).UnloadPlace().Unload(Shoulder).Unload(View).Wait(0.2f)
            .Say(151, 1, Me, iko, N | C).Load(Embrace).WaitLoad().TextWait()
            .EventPicture(0, new[] { new SceneKit.Overlay(Embrace, 0) }, Shown, endFrame: true, cover: 30)
            .Music("bgm07", 0f, 0.6f).CrossFade(Cover30, 31, 0.6f, wait: true).Wait(0.2f);
        // The pattern of the long ending: Beat speaks over the present picture, loads the next one
        // and freezes the screen on layer 30; Inset then builds the new picture behind the copy
        // and fades the copy away.
        Beat(s, 152, "ivep02_03_2_1", named: false);
        Inset(s, Embrace, "ivep02_03_2_1").FadeMusic(-1f, 0.7f, 0.4f);
        Beat(s, 153, "ivep02_03_2_2", named: false);
        // The old inset may go only now: Beat has just copied the screen, so the frozen copy
        // stands in for it. Unloading before Beat would take away a picture still being shown.
        s.Unload("ivep02_03_2_1");
        // Row 154 goes through Beat's steps by hand, because it needs an extra wait between the
        // text and the copy.
        Inset(s, Embrace, "ivep02_03_2_2").FadeMusic(-1f, 0.8f, 0.4f).Wait(0.2f)
            .Say(154, 1, iko, Me, N | C, Me).Load("ivep02_03_2_3").WaitLoad().TextWait().Wait(0.4f)
            .Copy(Layer0, 30, true).Unload("ivep02_03_2_2");
        // Row 155 loads the next full picture together with a sound that is not played until
        // Finding appears, much later. Embrace and its last inset are unloaded together once the
        // copy is taken, as the scene moves to another picture.
        Inset(s, Embrace, "ivep02_03_2_3").FadeMusic(-1f, 1f, 0.4f).Wait(0.4f)
            .Say(155, 1, iko, Me, N | C).Load(FirstLoop).WaitLoad().LoadSound("se_hirate_01").WaitLoad().TextWait()
            .Copy(Layer0, 30, true).Unload(Embrace).Unload("ivep02_03_2_3")
            .EventPicture(0, new[] { new SceneKit.Overlay(FirstLoop, 0) }, Shown, endFrame: true)
            .CrossFade(Cover30, 31, 0.6f, wait: true);
        Beat(s, 156, "ivep02_03_3_1", named: true);
        Inset(s, FirstLoop, "ivep02_03_3_1");
        Beat(s, 157, "ivep02_03_3_2", named: true);
        s.Unload("ivep02_03_3_1");
        Inset(s, FirstLoop, "ivep02_03_3_2");
        Beat(s, 158, "ivep02_03_3_3", named: true);
        s.Unload("ivep02_03_3_2");
        // The change to Launched fades the layer out instead of freezing it, and the footstep
        // sounds play over the cover. The new picture is placed behind layer 30 and stays hidden
        // through rows 160 and 161 until Cover30 fades.
        Inset(s, FirstLoop, "ivep02_03_3_3")
            .Say(159, 1, iko, Me, N | C).TextWait()
            .FadeMusic(-1f, 0.6f, 2f)
            .CrossFade(Layer0, 30, 0.8f).Unload("ivep02_03_3_3").Unload(FirstLoop)
            .Load(Launched).WaitLoad().WaitFade(true, true, 30)
            .Se("se_fuku_02", 0.8f).Wait(0.1f, false).Se("se_ashioto_09").Wait(1.5f).StopSe()
            .EventPicture(0, new[] { new SceneKit.Overlay(Launched, 0) }, Shown, endFrame: true, cover: 30)
            .Wait(0.6f).Say(160, 1, iko, Me, W | N | C, Me)
            .Wait(0.6f).Say(161, 1, iko, Me, W | N | C)
            .CrossFade(Cover30, 31, 0.7f, wait: true).Wait(0.4f);
        Beat(s, 162, Camera, named: true);
        s.Unload(Launched)
            .EventPicture(0, new[] { new SceneKit.Overlay(Camera, 0) }, Shown, endFrame: true)
            .CrossFade(Cover30, 31, 0.6f, wait: true).Wait(0.4f);
        Beat(s, 163, CameraClose, named: false);
        // CameraClose is laid over Camera without the inset position, so Inset cannot be used
        // here. Both pictures are needed until the quick fade after row 164, and are unloaded
        // together.
        s.EventPicture(0, new[] { new SceneKit.Overlay(Camera, 0), new SceneKit.Overlay(CameraClose, 10) }, Shown, endFrame: true)
            .CrossFade(Cover30, 31, 0.4f, wait: true)
            .Say(164, 1, iko, Me, N | C).Load(Promise).WaitLoad().LoadSound("se_fuku_05").WaitLoad().TextWait()
            .Se("se_fuku_05").FadeMusic(0f, 1f, 1f)
            .CrossFade(Layer0, 30, 0.15f, 4, wait: true).Unload(Camera).Unload(CameraClose)
            .EventPicture(0, new[] { new SceneKit.Overlay(Promise, 0) }, Shown, endFrame: false, cover: 30)
            .CrossFade(Cover30, 31, 0.15f, 4, wait: true);
        Beat(s, 165, Finding, named: true);
        // Album is loaded under row 166, so it is ready when the dialog is answered. The two
        // sounds loaded along the way are released only at the very end, after their last use; a
        // new exit from this scene would have to release them too.
        s.Unload(Promise)
            .EventPicture(0, new[] { new SceneKit.Overlay(Finding, 0) }, Shown, endFrame: true)
            .CrossFade(Cover30, 31, 0.25f, 6, wait: true)
            .Se("se_hirate_01")
            .Say(166, 1, iko, Me, N | C, Me).Load(Album).WaitLoad().Wait(0.6f, false).WaitText(press: false)
            .FadeMusic(0f, 0.5f, 1f).Se("se_square").Dialog(167, 1, yesNo: false).WaitAnswer()
            .HideWindow()
            .Copy(Layer0, 30, true).Unload(Finding).StopSe()
            .EventPicture(0, new[] { new SceneKit.Overlay(Album, 0) }, Shown, endFrame: true)
            .FadeMusic(-1f, 1f, 0.35f).CrossFade(Cover30, 31, 0.3f, 6, wait: true)
            .Say(168, 1, iko, Me, N | C, Me).FadeMusic(-1f, 1f, 0.8f).WaitText()
            .Remove(SceneKit.WindowLayer).Wait(1.5f).FadeMusic(-1f, 0f, 15f, true)
            .CrossFade(Layer0, 40002, 3.5f, wait: true).Unload(Album).StopSe()
            .UnloadSound("se_fuku_05").UnloadSound("se_hirate_01").Wait(3f);
        Data.gd.forwardNext = true;
    }

    /// <summary>A line of the long ending while the next picture loads, then the present picture frozen on layer 30.</summary>
    private static void Beat(SceneKit s, int row, string next, bool named)
    {
        // The variants differ only in the last argument, the player's seat, which is passed when
        // named is true.
        if (named) s.Say(row, 1, s.P, Me, N | C, Me);
        else s.Say(row, 1, s.P, Me, N | C);
        // The order matters: the picture loads while the line is being read, and the copy is taken
        // only after the text has been waited for. Callers then unload the old picture at once,
        // relying on the copy being in place.
        s.Load(next).WaitLoad().TextWait().Copy(Layer0, 30, true);
    }

    /// <summary>The picture again with an inset, faded in from the frozen copy.</summary>
    private static SceneKit Inset(SceneKit s, string picture, string inset)
        => s.EventPicture(0, new[] { new SceneKit.Overlay(picture, 0), new SceneKit.Overlay(inset, 10, InsetAt) }, Shown, endFrame: true)
            .CrossFade(Cover30, 31, 0.4f, wait: true);
}
