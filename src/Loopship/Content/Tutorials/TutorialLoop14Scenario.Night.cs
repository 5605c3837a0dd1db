/*
 * Plays the first night's free-time scene with Miro and LuNet as a chain of steps that FirstNight
 * sets up through Act. Progress is kept in bits: each step after the entry names the bits it
 * needs, forbids the rest, and sets a new one when the scene moves on, so the order of the story
 * lives in those masks. The select callbacks weigh a step and fill in its people, the scene
 * methods queue pictures, sound and lines on a SceneKit, and the closing callbacks change
 * relations and events. Loaded places and pictures are handed from one step to the next, so a
 * later step often unloads what an earlier one loaded.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The twelfth loop's first night: Miro takes the free time in the corridor, the talk with her, LuNet found in the
// recreation room, the player's answer, LuNet's story and Miro's goodnight, then LuNet's first special note.
public partial class TutorialLoop14Scenario
{
    /// <summary>The corridor of the talk and the recreation room where LuNet hides.</summary>
    public const byte Corridor = 31, RecreationRoom = 16;

    /// <summary>The packed figure of Miro's close-up and the pictures of LuNet found.</summary>
    private const string MiroFigure = "p11a", Found = "ive009_0", Story = "ive009_1_0", StoryBoy = "ive009_1_1", StoryGirl = "ive009_1_2";

    /// <summary>
    /// x, y, width and height of the part shown; 720 by 405 has the same 16:9 shape as the 960 by
    /// 540 picture, so the close-up is not stretched.
    /// </summary>
    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f);
    private static readonly Vector2 OverlayAt = new(419.25f, 65.25f);

    /// <summary>
    /// Layer lists for cross-fades and clips. Black40 must name the same layer as the cover: 40
    /// argument of the pictures it uncovers.
    /// </summary>
    private static readonly uint[] Black40 = { 40 }, Back = { 0 }, SceneAll = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>LuNet's story picture with its two overlays (by the player's sex), the first shown.</summary>
    private static readonly SceneKit.Overlay[] StoryPicture =
        [new(Story, 0), new(StoryBoy, 1, OverlayAt), new(StoryGirl, 2, OverlayAt)];

    /// <summary>The player's sex as set up (0, 1 or 2).</summary>
    private static int PlayerSex => Data.Chara.Length > 0 ? Data.Chara[0].sex : 0;

    /// <summary>
    /// SetParam calls this between the opening and the day 2 report, which gives the steps their
    /// numbers 4 to 13. Traced through the masks, the bits run 1, 2, 6, 14, 30, 62. Only the
    /// corridor step clears its own bit; the later ones keep theirs, so each long forbids constant
    /// leaves open just the bits gathered so far: ...F9 allows bits 1 and 2, ...F1 adds bit 3 and
    /// ...E1 adds bit 4. A step added in between needs its bit worked into the masks after it.
    /// </summary>
    private void FirstNight()
    {
        ulong scene = States(gs_FreeTimeScene);
        // 4: the first night's free time, when nothing else took it.
        FreeTimeSceneEntry(23, OnFirstNight, mark: NightTaken, secondPass: true);
        // 5: Miro in the corridor.
        Act(scene, label: 24, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Returning here leaves power and people as they came in; the other select
                // callbacks of the night bow out the same way.
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = Seat(MiroId);
            },
            scene: MiroInTheCorridor);
        // 6 to 9: the talk; the player's commands (6, 7, 9) or Miro going on (8 once, then 7, then 9).
        Act(scene, label: 26, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Talk(sd, ref ad, 0f, toScenarioMain: false),
            scene: static s =>
            {
                // Seats depend on the deal, so they are looked up from the cast id when the scene
                // runs and not kept from set-up.
                int miro = Seat(MiroId);
                s.At(1).Say(27, -1, Me, miro, W | C).Say(28, 6, miro, Me, W).Say(29, 2, miro, Me);
            },
            after: static () =>
            {
                int miro = Seat(MiroId);
                G.RegMemEvent(12, 2, 6, true);
                // The friendly way out of the talk: friendship up 0.5 and love up 0.025, against
                // -1 and -0.25 when the talk ends by label 35.
                G.ChangeFriend(miro, Me, 0.5f, false);
                G.ChangeLove(miro, Me, 0.025f);
            });
        // Sets no bit, so the talk stays open and this step can come again. Done steers the talk:
        // up to 1, label 33 has power 1 and this one 0; from 2 to 4, label 33 drops out and this
        // one rises to 1; from 5, this one drops out and label 35 comes in.
        Act(scene, label: 30, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: 0, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Done <= 4) Talk(sd, ref ad, Done > 1 ? 1f : 0f, toScenarioMain: true);
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                int miro = Seat(MiroId);
                var s = Scene(sd);
                // Talk puts the record's main person, LuNet's seat, into mainP, so when Miro goes
                // on by herself the player's line is left out. The test needs the action, which is
                // why this step uses doIt and not scene.
                if (ad.mainP == Me) s.At(1).Say(31, -1, Me, miro, W | C);
                s.At(1).Say(32, 5, miro, Me);
            },
            after: static () => G.RegMemEvent(12, 2, 5, true));
        // Not offered to the player and, like label 30, sets no bit, so the talk goes on after it.
        Act(scene, label: 33, needs: Bit(1), forbids: ~Bit(1), sets: 0, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Done <= 1) Talk(sd, ref ad, 1f, toScenarioMain: false);
            },
            scene: static s => s.At(1).Say(34, 2, Seat(MiroId), Me));
        // Sets Bit(2) as label 26 does. The talk steps forbid that bit, so either of the two
        // closes the talk and opens the way to LuNet.
        Act(scene, label: 35, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Done >= 5) Talk(sd, ref ad, 1f, toScenarioMain: true);
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                int miro = Seat(MiroId);
                var s = Scene(sd);
                if (ad.mainP == Me) s.At(1).Say(36, -1, Me, miro, W | C);
                s.At(1).Say(37, 3, miro, Me);
            },
            after: static () =>
            {
                int miro = Seat(MiroId);
                G.RegMemEvent(12, 2, 3, true);
                G.ChangeLove(miro, Me, -0.25f);
                G.ChangeFriend(miro, Me, -1f, false);
            });
        // 10: LuNet found in the recreation room; she joins the loop awake.
        Act(scene, label: 38, needs: Bit(2), forbids: 0xFFFFFFFFFFFFFFF9UL, sets: Bit(3), clears: 0,
            select: WithLuNet, scene: LuNetFound,
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                // doAfter is used because it is handed the record, whose main person is LuNet's
                // seat.
                var gd = G;
                int lunet = sd.mainP;
                gd.RegMemEvent(13, 0, 0, false);
                gd.RegMemEvent(13, 1, 0, false);
                gd.ChangeFriend(lunet, Me, -1f, false);
                // The deal put this seat at doa_Fumei. Awake tests for doa_Seizon, so LuNet's line
                // at the day 2 report depends on this change.
                SceneKit.ChangeSeat(gd, lunet, Setting.Doa.doa_Seizon, id, 10);
                // The deal raises the same three flags after it has changed seats and relations.
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
            });
        // 11, 12: the player's answer to LuNet, or Miro's for the player.
        Act(scene, label: 43, offered: true, needs: Bit(3), forbids: 0xFFFFFFFFFFFFFFF1UL, sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Power is 0 here and 1 for Miro's reply in label 45. Both wait on the same bits
                // and both set Bit(4), which both forbid, so one answer shuts out the other.
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = Seat(MiroId);
            },
            scene: static s => s.Wait(0.05f, false).WithoutBadges(k => k.At(1).Say(44, -1, Me, LuNetSeat, N | C)),
            after: static () =>
            {
                // Only sex 1 gains with Miro by answering in person; for 0 and 2 nothing changes.
                if (PlayerSex != 1) return;
                int miro = Seat(MiroId);
                G.ChangeFriend(miro, Me, 0.5f, false);
                G.ChangeLove(miro, Me, 0.05f);
            });
        // Miro speaks for the player, so she is both main person and target. Her friendship change
        // is +0.25 for sex 1 and -0.5 otherwise, less than the +0.5 that sex 1 gets from answering
        // in person.
        Act(scene, label: 45, offered: true, needs: Bit(3), forbids: 0xFFFFFFFFFFFFFFF1UL, sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = Seat(MiroId);
            },
            scene: static s => s.Wait(0.05f, false)
                .WithoutBadges(k => k.At(2).Say(46, 0, Seat(MiroId), LuNetSeat, N | C, Me)),
            after: static () => G.ChangeFriend(Seat(MiroId), Me, PlayerSex == 1 ? 0.25f : -0.5f, false));
        // 13: LuNet's story, Miro's goodnight, LuNet's first special note; the free time goes on.
        Act(scene, label: 47, needs: Bit(4), forbids: 0xFFFFFFFFFFFFFFE1UL, sets: Bit(5), clears: 0,
            select: WithLuNet, scene: LuNetsStory,
            after: static () =>
            {
                G.RegMemEvent(12, 2, 6, true);
                // Splits on sex 1 against the rest, as LuNetsStory does, so the event agrees with
                // the version of the story that was shown.
                G.RegMemEvent(13, 1, PlayerSex == 1 ? 2 : 1, true);
            },
            finAtHere: (ref scenarioData sd, ref actionData ad) =>
            {
                // The note goes to the seat the scene was about (the finishing action's target), kept as the step is made.
                int lunet = G.IsSeat(ad.targetP) ? ad.targetP : LuNetSeat;
                // Takes down the corridor and Miro's figure, which LuNetsStory loaded again for
                // her goodnight and left standing.
                Scene(sd).Wait(0.1f, false).CrossFade(SceneAll, 60, 0.8f).UnloadPlace().Unload(MiroFigure)
                    .Wait(0.2f).Se("se_ashioto_03", 0.7f).WaitFade(true, true, 60).Wait(1f)
                    .SpecialNote(lunet, 0, 65, endFrame: false, exp: 0).Wait(0.4f);
                // Leaves gs_FreeTimeScene, the state the night's Act steps are set up for.
                G.SetState(gs_FreeTime, ref sd);
                G.forwardNext = true;
            });
    }

    /// <summary>
    /// -1 when LuNet is not in the loop, as Seat gives it.
    /// </summary>
    private static int LuNetSeat => Seat(LuNetId);

    /// <summary>A step of the talk: in its first phase, Miro spoken to, the action's main person the record's or Miro's.</summary>
    private static void Talk(in scenarioData sd, ref actionData ad, float power, bool toScenarioMain)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = power;
        ad.targetP = Seat(MiroId);
        // Without the flag, mainP stays as it came in.
        if (toScenarioMain) ad.mainP = sd.mainP;
    }

    /// <summary>LuNet's scenes: Miro the action's main person, LuNet (the record's main person) its target.</summary>
    private static void WithLuNet(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 1f;
        ad.mainP = Seat(MiroId);
        // The closing callback of LuNet's story reads this target to choose the seat that gets the
        // special note.
        ad.targetP = sd.mainP;
    }

    // ---- 5: Miro in the corridor -----------------------------------------------------------------------------------------

    private static void MiroInTheCorridor(SceneKit s)
    {
        var sp = Data.sp;
        int miro = Seat(MiroId);
        s.Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .LoadPlace(Corridor)
            .At(-1).Say(25, -1, miro, Me, N | C, Me)
            .WaitLoad().Load(MiroFigure).WaitLoad();
        // Comes after WaitLoad because the close-up is built from the figure just loaded.
        MiroCloseUp(s, miro, 0);
        // Lifts the black cover that MiroCloseUp left on layer 40. WaitFade has to repeat the
        // cross-fade's own layer, 41, to wait for the right one.
        s.CrossFade(Black40, 41, 0.4f, type: 4).Music("bgm03", 0f, 0.75f).WaitFade(true, true, 41);
    }

    /// <summary>Miro's close-up figure in the corridor under a black cover at 40 (faded away by the caller).</summary>
    private static void MiroCloseUp(SceneKit s, int miro, int face)
        => s.CloseUpFigure(miro, MiroFigure, endFrame: true, cover: 40).Show(miro, face, 1).Clip(BackAndPortraits, CloseView, 0f, 1f);

    // ---- 10: LuNet found ----------------------------------------------------------------------------------------------------

    private static void LuNetFound(SceneKit s)
    {
        var sp = Data.sp;
        int miro = Seat(MiroId), lunet = LuNetSeat;
        // Clears away the corridor and the figure left by MiroInTheCorridor. Further down, LuNet's
        // picture is panned by moving a 960 by 540 window from y 422 to y 0 with wait: false, so
        // the fade from black and the music run during the pan.
        s.Wait(0.05f, false).Se("se_ashioto_02", 0.7f).FadeMusic(-1f, 0f, 1.2f, stop: true)
            .CrossFade(SceneAll, 30, 0.75f, type: 4, wait: true).UnloadPlace().Unload(MiroFigure)
            // Through black into the recreation room's flash and name.
            .Do(() =>
            {
                sp.SetColorScreen(0x000000FFu, 50003);
                SceneKit.FadeNow(50003, 0.75f, 0f);
            }, endFrame: false)
            .Do(() =>
            {
                // ShowPlaceBanner is not given a place, so the new one is set before the call.
                G.baseData.place = RecreationRoom;
                SceneKit.ShowPlaceBanner(sp);
            }, endFrame: false)
            .WaitLoad().WaitFade(true, false, 50003).StopSe().Se("se_jidoudoa")
            .Load(Story).WaitLoad().Load(StoryBoy).WaitLoad().Load(StoryGirl).WaitLoad().Load(Found)
            .Step(_ =>
            {
                // The place cover and name are lifted only after the three story pictures are
                // loaded. Found may still be loading; it is waited for after LuNet's first line,
                // which needs no picture.
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            // Her voice first, then the picture, panned up from its lower part.
            .At(-1).Say(39, -1, lunet, Nobody, W | N | C)
            .WaitLoad()
            .EventPicture(0, [new SceneKit.Overlay(Found, 0)], [0], endFrame: false, cover: 40)
            .Clip(Back, new Vector4(0f, 0f, 960f, 540f), 3.2f, 1f, wait: false, from: new Vector4(0f, 422f, 960f, 540f))
            .CrossFade(Black40, 41, 0.6f).WaitFade(true, true, 41)
            .Music("bgm15").Wait(1f)
            .WithoutBadges(k => k.At(1).Say(40, 6, lunet, miro, N | C))
            .Wait(0.4f, false).WaitText().HideWindow()
            .FadeMusic(-1f, 0.7f, 1.5f)
            .WithoutBadges(k => k.At(2).Say(41, 2, miro, lunet, W | N | C))
            .CrossFade(Back, 30, 0.4f, type: 6).Unload(Found)
            .EventPicture(0, StoryPicture, [0], endFrame: false)
            .WaitFade(true, true, 30)
            .WithoutBadges(k => k.At(1).Say(42, 0, lunet, miro, N | C));
    }

    // ---- 13: LuNet's story ---------------------------------------------------------------------------------------------------

    private static readonly SceneKit.Beat[] StoryTalk =
    [
        new(50, 2, MiroId, LuNetId, 2, W),
        new(51, 5, LuNetId, MiroId, 1, W),
        new(52, 3, MiroId, LuNetId, 2, W),
        new(53, 0, LuNetId, MiroId, 1, W),
        new(54, 6, LuNetId, MiroId, 1, N),
    ];

    /// <summary>
    /// Beats hold cast ids where Say takes seats, so the tables can be static. These rows are apart
    /// from StoryTalk because notice 55 and the music change come between them; the goodnight to
    /// the player, rows 63 and 64, is spoken at the end of LuNetsStory.
    /// </summary>
    private static readonly SceneKit.Beat[] Goodnight =
    [
        new(56, 5, LuNetId, MiroId, 1, W | N),
        new(57, 2, MiroId, LuNetId, 2, W),
        new(58, 6, LuNetId, MiroId, 1, W),
        new(59, 2, MiroId, LuNetId, 2, W),
        new(60, 4, LuNetId, MiroId, 1, W),
        new(61, 2, MiroId, LuNetId, 2, W),
        new(62, 0, LuNetId, MiroId, 1, W),
    ];

    private static void LuNetsStory(SceneKit s)
    {
        var sp = Data.sp;
        // Falls back to 960 by 540 when no display size is at hand. The clip on Miro's portrait is
        // then x 480, y 80, 480 wide and 270 high.
        var size = sp.m_rs?.m_displaySize;
        float w = size?.width ?? 960f, h = size?.height ?? 540f;
        int miro = Seat(MiroId), lunet = LuNetSeat;
        // 0 and 2 both take the other branch, with the boy's overlay and row 49.
        bool girl = PlayerSex == 1;
        // Works on the StoryPicture that LuNetFound left on the screen; 1 and 2 are the overlay
        // numbers given to StoryBoy and StoryGirl there.
        s.CrossFade(Back, 10, 0.4f, removeFrom: false)
            .Sprite(0, girl ? 2u : 1u, true).WaitFade(true, true, 10);
        if (girl) s.At(1).Say(48, 1, lunet, Me, W | N | C, Me);
        else s.At(1).Say(49, 0, lunet, Me, W | N | C);
        // The three pictures were loaded by LuNetFound and kept until now, as the line above is
        // spoken over them.
        s.CrossFade(Back, 40, 0.25f).Unload(Story).Unload(StoryBoy).Unload(StoryGirl)
            .LoadPlace(RecreationRoom).WaitLoad().WaitFade(true, true, 40)
            .Step(_ =>
            {
                // The black on layer 40 goes up in the same step that turns the background and
                // portrait screens on, then fades, so the room comes up out of black.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 40);
                SceneKit.FadeNow(40, 0.4f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 2, 2).Clip(BackAndPortraits, new Vector4(w * 0.5f, 80f, w * 0.5f, h * 0.5f), 0f, 1f)
            .WaitFade(true, true, 40)
            .Lines(StoryTalk)
            .WaitText().Notice(55, 3)
            .HideWindow().FadeMusic(-1f, 1f, 1f)
            .Lines(Goodnight)
            // Back to the corridor, Miro's close-up and her goodnight to the player.
            .FadeMusic(-1f, 0f, 0.6f, stop: true)
            .CrossFade(BackAndPortraits, 30, 1f, type: 4).UnloadPlace().LoadPlace(Corridor).WaitLoad()
            .Se("se_jidoudoa").Load(MiroFigure).WaitLoad().WaitFade(true, true, 30).Wait(0.6f);
        // The corridor and the figure had to be loaded again first, since LuNetFound unloaded
        // both. They stay up after the last line for the step's closing callback to remove.
        MiroCloseUp(s, miro, 1);
        s.CrossFade(Black40, 41, 0.6f, wait: true)
            .At(1).Say(63, 1, miro, Me, W, Me)
            .Say(64, 6, miro, Me, N, Me);
    }
}
