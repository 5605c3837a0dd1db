/*
 * Lets Quorl wait in the power room on a later night and plays the second meeting if the player
 * comes. The placement carries the marks Placed and Second, and SecondGate demands both before it
 * fills in one of the room's actions. From there the chain flags lead from the entrance through
 * one of three replies to the close, with an optional remark before it. The replies change Quorl's
 * feelings toward the player, while EndingRoute selects some of the lines and decides whether the
 * event completes here or stays open for the ending.
 */
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Quorl;

// The second meeting in the power room (actions 7 to 14).
public partial class Quorl3Scenario
{
    /// <summary>
    /// Sprite numbers on the portrait layer, not tied to one picture: StillA holds ivep07_01_0 here
    /// and ivep07_01_2 in the ending.
    /// </summary>
    private const uint StillA = 10000, StillB = 10100, StillC = 10200;

    private void SecondMeeting()
    {
        ulong room = States(gs_AtPlace);

        // 7: on a later night, while Quorl is fond of the player, he waits in the power room again.
        NightPlacement(25, PowerRoom, blockedBy: 0, mark: Placed | Second,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int quorl = sd.mainP;
                // The masked comparison asks two things at once: the first meeting is over and
                // nothing is placed yet. With both FirstOver and Placed set the result differs
                // from FirstOver and he is turned down. The liking must exceed 0.4, so exactly 0.4
                // fails, and SecondOver keeps the meeting from being arranged again.
                if ((sd.flg & (FirstOver | Placed)) != FirstOver || !(gd.GetFriend(quorl, Me) > 0.4f) || (sd.flg & SecondOver) != 0
                    || !(gd.chara[quorl].p_rate[Me] > 0f))
                    ad.power = -1f;
                else ad.targetP = Nobody;
            });

        // 8: the player comes in.
        Act(room, label: 26, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, priority: 20,
            select: SecondGate(100f, command: false),
            scene: static s =>
            {
                // Both pictures are loaded before the reply is known. Only the first reply shows
                // them, but the meeting's close unloads them whichever reply was given.
                s.Load("ivep07_01_0").WaitLoad().Load("ivep07_01_1").Wait(0.4f).WaitLoad()
                    .Se("se_jidoudoa", 1f)
                    .RoomScreens(endFrame: false).Show(s.P, 0, 1)
                    .WaitFade(true, true, Covers).Wait(0.4f).At(1);
                // Either greeting starts the same music after its first line, so the later steps
                // need not know which one played.
                if ((s.Flags & EndingRoute) != 0)
                    s.Say(27, 5, s.P, Me, W, Me)
                        .Say(28, 0, s.P, Me, N).Wait(0.6f).Music("bgm06", 0f, 0.7f).TextWait()
                        .Say(29, 6, s.P, Nobody, W | N)
                        .Say(30, 5, s.P, Me, N, Me);
                else
                    s.Say(31, 1, s.P, Me, Line.None, Me).Music("bgm06", 0f, 0.7f).TextWait()
                        .Say(32, 1, s.P, Me, N | C, Me);
            });

        // 9, 10: the player's answers; 11: none.
        Act(room, label: 33, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0x0,
            select: SecondGate(0f, command: true),
            scene: static s => s.At(1).Say(34, 0, Me, s.P, C).TextWait()
                .FadeMusic(-1f, 0f, 0.5f, true)
                .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false).Hide()
                .PortraitPicture(StillA, "ivep07_01_0", endFrame: false).Camera(1).WaitCamera(true, 0, SceneKit.Portraits)
                .WaitFade(true, true, 30)
                .Say(35, 0, s.P, Me, N | C).Music("bgm05", 0f, 1f).TextWait()
                .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false).Sprite(SceneKit.Portraits, StillA, false)
                .PortraitPicture(StillB, "ivep07_01_1", endFrame: false).WaitFade(true, true, 30)
                .Say(36, 0, s.P, Me, W | N | C)
                .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false)
                .Sprite(SceneKit.Portraits, StillA, true).Sprite(SceneKit.Portraits, StillB, false).WaitFade(true, true, 30)
                .Say(37, 0, s.P, Me, W | N | C)
                .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false)
                .Sprite(SceneKit.Portraits, StillA, false).Show(s.P, 5, 1).WaitFade(true, true, 30)
                .FadeMusic(-1f, 0f, 1f, true)
                .Say(38, 0, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                if (!gd.IsSeat(sd.mainP)) return;
                // This is the one reply that brings Quorl closer, and the only one that changes
                // his trust.
                gd.ChangeLove(sd.mainP, Me, 0.3f);
                gd.ChangeInsideTrust(sd.mainP, Me, 0.45f);
                gd.ChangeFriend(sd.mainP, Me, 0.5f, false);
            });
        // All three replies need Bit(4) alone and set Bit(5), so the first to run shuts out the
        // other two.
        Act(room, label: 39, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0x0,
            select: SecondGate(0f, command: true),
            scene: static s => s.At(1).Say(40, 0, Me, s.P, W | C).Say(41, 0, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                if (!gd.IsSeat(sd.mainP)) return;
                gd.ChangeLove(sd.mainP, Me, -0.2f);
                gd.ChangeFriend(sd.mainP, Me, -0.4f, false);
            });
        // The engine's own step when the player gives no answer. Silence costs less than the
        // second reply: 0.1 of love against 0.2, and 0.15 of liking against 0.4.
        Act(room, label: 42, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0x0,
            select: SecondGate(1f, command: false),
            scene: static s => s.At(1).Say(43, 0, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                if (!gd.IsSeat(sd.mainP)) return;
                gd.ChangeLove(sd.mainP, Me, -0.1f);
                gd.ChangeFriend(sd.mainP, Me, -0.15f, false);
            });

        // 12: Quorl goes on; 13: the player's remark (a command) beside 14, the meeting's close.
        Act(room, label: 44, needs: Bit(5), forbids: ~(Bit(4) | Bit(5)), sets: Bit(6), clears: 0x0,
            select: SecondGate(1f, command: false),
            scene: static s => s.At(1).Say(45, 0, s.P, Me, N).Music("bgm06", 0f, 0.7f).TextWait()
                .Say(46, 6, s.P, Me, N));
        // The remark fits only until Bit(7) or Bit(8) is set, so it can be made once and not after
        // the close.
        Act(room, label: 47, offered: true, needs: Bit(6), forbids: ~(Bit(4) | Bit(5) | Bit(6)), sets: Bit(7), clears: 0x0,
            select: SecondGate(0f, command: true),
            scene: static s => s.At(1).Say(48, 0, Me, s.P, W | C).Say(49, 5, s.P, Me));
        // Bit(7) is allowed but not needed, so the close follows with or without the remark: both
        // 4, 5, 6 and 4, 5, 6, 7 fit. Once it adds Bit(8), neither action fits again.
        Act(room, label: 50, needs: Bit(6), forbids: ~(Bit(4) | Bit(5) | Bit(6) | Bit(7)), sets: Bit(8), clears: 0x0,
            select: SecondGate(1f, command: false),
            scene: static s =>
            {
                var gd = G;
                // The seat is tested first because it indexes chara. If Quorl already has the
                // note, the scene skips both the note and its 50 experience.
                bool newNote = gd.IsSeat(s.P) && (gd.chara[s.P].allFlg & (1UL << Note)) == 0;
                s.At(1).Say(51, 0, s.P, Me, N)
                    .Load("ivep07_01_2").WaitLoad().TextWait()
                    .Say(52, 0, s.P, Me, W | N | C).Wait(0.2f)
                    .Say(53, 6, s.P, Me, W | N);
                // The ending route adds one more line over a still picture before both routes join
                // in the same fade and unloading.
                if ((s.Flags & EndingRoute) != 0)
                    s.FadeMusic(-1f, 1f, 1f)
                        .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false).Hide()
                        .PortraitPicture(StillC, "ivep07_01_2", endFrame: false).WaitFade(true, true, 30)
                        .Say(54, 6, s.P, Me, W | N | C);
                s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Unload("ivep07_01_0").Unload("ivep07_01_1").Unload("ivep07_01_2");
                if (newNote) s.Wait(0.7f).SpecialNote(s.P, Note, 55, endFrame: false, exp: 50);
                s.WaitFade(true, true, 40002).Wait(0.4f);
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                // SecondOver is what the placement checks on later nights. Without EndingRoute the
                // event is finished and complete now; with it, completion is left to the ending's
                // last step.
                sd.flg |= SecondOver;
                if ((sd.flg & EndingRoute) == 0) ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: BackToTheNight);
    }

    /// <summary>The second meeting's gate: placed tonight for it and Quorl where the player is.</summary>
    private static ActionContents._SelectUser SecondGate(float power, bool command)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Both marks must be present: Placed without Second fails the comparison, so a night
            // arranged for something else cannot start these actions. On failure the action is
            // left untouched.
            if ((sd.flg & (Placed | Second)) != (Placed | Second) || !InRoom(sd)) return;
            ad.mainP = sd.mainP;
            // A command is spoken by the player, so Quorl has to be its target; the engine's own
            // steps keep the target they came with.
            if (command) ad.targetP = sd.mainP;
            ad.power = power;
        };
}
