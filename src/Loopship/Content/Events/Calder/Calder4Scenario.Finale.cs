/*
 * Registers the closing scene of a won loop as a takeover followed by a chain of acts, and ends by
 * handing the loop over to its result state. Each act is let in by the flags the one before it
 * left, so the lounge, one answer and the stars follow in that order whichever answer is taken.
 * The takeover depends on sof_RoomTalkDone, which RoomMeeting sets when the meeting in Calder's
 * room has played. The lambdas are static and reach the game through Data.gd and the screen
 * through Data.sp. The last act also shows the room meeting's picture again, through the shared
 * Room overlay.
 */
using System.Numerics;
using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

// The finale of Calder's fourth event: a decided loop Calder's side has won, with the room meeting played and the two
// still partners and awake, ends in the sky lounge. Calder's words, the player's answer (or none), the stars over
// three pictures, her special note 4, 200 experience, the story's mark; then the loop's result.
public partial class Calder4Scenario
{
    /// <summary>
    /// Asset names for both Load and Unload. The last act loads all three and releases them after
    /// its final fade, so a picture added here needs both calls there.
    /// </summary>
    public const string SkyPicture = "ivep09_03_0", StarPicture = "ivep09_02_0_1", NamePicture = "ivep09_02_0_2";

    /// <summary>
    /// The flags step forward like this: the lounge needs af_First alone and leaves af_Done; an
    /// answer needs af_Done alone and adds Bit(2); the stars need Bit(2) and add Bit(3). Because
    /// forbids covers the rest of the word, an act that has run shuts itself out by the bit it
    /// sets. A new step needs its own bit and a matching change to the forbids mask of the step
    /// after it.
    /// </summary>
    private void Finale()
    {
        // Each Act below is tied to this one state, so leaving gs_EndScene at the end of the last
        // act puts the chain out of reach.
        ulong end = States(gs_EndScene);

        // 8: the decided loop's end taken over.
        EndTakeover(30, 9500, when: static (in scenarioData sd) =>
        {
            // An empty actionsDid limits the takeover to the moment before the phase has any
            // action recorded. The room talk must be marked on this record, Calder must still be
            // the player's partner, both must be awake, and her side must have won.
            var gd = Data.gd;
            return (sd.flg & sof_RoomTalkDone) != 0 && IsPartner(gd, sd.mainP) && gd.actionsDid.Count == 0
                   && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP) && SideWon(gd, sd.mainP);
        });

        // 9: the lounge.
        Act(end, label: 31, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                int c = s.P;
                // The place is loaded and the notice given before anything is drawn. The Do step
                // then sets the background, portraits and text window together with a black sheet
                // on layer 40, and the later cross-fade of that layer reveals Calder already in
                // place.
                s.LoadPlace(SkyLounge).WaitLoad()
                    .Notice(32, 1)
                    .Wait(0.8f)
                    .Do(static () =>
                    {
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        sp.SetColorScreen(0x000000FFu, 40);
                    }, endFrame: true)
                    .At(1).Show(c, 2, 1)
                    .CloseUp()
                    .Say(33, 2, c, Me, N | C | V)
                    .Wait(0.4f)
                    .Music("bgm16", 0f, 0.4f)
                    .CrossFade(Layer40, 41, 0.4f, 0, wait: true)
                    .TextWait()
                    .Say(34, 0, c, Me, W | V)
                    .Say(35, 6, c, Me, W | N | V)
                    .Say(36, 0, c, Me, N | V);
            });

        // 10 to 12: the player's answers; 13: Calder goes on when the player gives none.
        Act(end, label: 38, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First, priority: 10000,
            select: OwnerAnswer(0f),
            scene: static s => s.FadeMusic(-1f, 0.25f, 1.2f)
                .At(1).Say(39, 0, Me, s.P, W | C | V)
                .Say(40, 1, s.P, Me, W | V, Me)
                .Say(41, 0, s.P, Me, W | N | V)
                .Say(42, 3, s.P, Me, W | N | V)
                .FadeMusic(-1f, 0.6f, 1.2f)
                .Say(43, 4, s.P, Me, W | N | V)
                .Say(44, 0, Me, s.P, C | V));
        // Same flag test as the answer above, so taking either one sets Bit(2) and closes the
        // others. This one also raises Calder's love by 0.05 in doAfter; the first answer leaves
        // it alone.
        Act(end, label: 45, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First, priority: 10000,
            select: OwnerAnswer(0f),
            scene: static s => s.FadeMusic(-1f, 0.25f, 1.2f)
                .At(1).Say(46, 0, Me, s.P, W | C | V)
                .Say(47, 4, s.P, Me, W | V)
                .FadeMusic(-1f, 0.6f, 1.2f)
                .Say(48, 0, s.P, Me, N | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => Love(sd, 0.05f));
        // The costly answer: it lowers love by 0.1, twice what the second one gains.
        Act(end, label: 49, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First, priority: 10000,
            select: OwnerAnswer(0f),
            scene: static s => s.At(1).Say(50, 0, Me, s.P, W | C | V)
                .FadeMusic(-1f, 0f, 0.4f)
                .Say(51, 4, s.P, Me, W | V)
                .FadeMusic(-1f, 0.6f, 2f)
                .Say(52, 3, s.P, Me, W | N | V)
                .Say(53, 0, Me, Nobody, C | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => Love(sd, -0.1f));
        // Not offered, and selected with 1 where the offered answers pass 0. It sets the same
        // Bit(2), so the stars follow without an answer from the player.
        Act(end, label: 54, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First, priority: 10000,
            select: OwnerFirstPhase(1f),
            scene: static s => s.At(1).Say(55, 3, s.P, Me, W | N | V)
                .FadeMusic(-1f, 0.6f, 1.2f)
                .Say(56, 4, s.P, Me, W | N | V)
                .Say(57, 0, Me, Nobody, C | V));

        // 14: the stars, her fourth note, the result.
        Act(end, label: 58, needs: Bit(2), forbids: ~0x6UL, sets: Bit(3), clears: 0x0, priority: 10000,
            select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                // Every picture change starts a fade to layer 30, switches the sprites or the
                // clip, and then waits on 30, so the switch falls inside the fade. Sprite 20 comes
                // on first, and the next change turns 10 on and 20 off. The pictures are unloaded
                // only after the last cross-fade has been waited for.
                int c = s.P;
                s.At(1).Say(59, 3, c, Me, W | V)
                    .Say(60, 2, c, Me, W | N | V)
                    .Say(61, 4, c, Me, W | N | V)
                    .FadeMusic(-1f, 0.15f, 3.5f)
                    .CrossFade(BackAndPortraits, 30, 0.6f)
                    .UnloadPlace()
                    .Load(SkyPicture).WaitLoad()
                    .WaitFade(true, true, 30)
                    .Say(62, 0, Me, Nobody, N | C | V)
                    .Load(StarPicture).WaitLoad()
                    .Load(NamePicture).WaitLoad()
                    .TextWait()
                    .Wait(0.05f, false)
                    .SpecialNote(c, 4, 63, endFrame: false, exp: 200)
                    .Wait(0.6f)
                    .FadeMusic(-1f, 0.6f, 2f)
                    .EventPicture(0, Sky, Layer0, endFrame: true, cover: 40)
                    .CrossFade(Layer40, 41, 0.4f, 0, wait: true)
                    .Wait(0.2f)
                    .Say(64, 4, c, Nobody, W | N | C)
                    .Wait(0.2f)
                    .Say(65, 4, c, Nobody, W | N | C)
                    .CrossFade(Layer0, 30, 0.25f, 0, removeFrom: false)
                    .Sprite(0, 20, true)
                    .WaitFade(true, true, 30)
                    .Wait(0.2f)
                    .Say(66, 4, c, Nobody, W | N | C)
                    .Say(67, 0, Me, Nobody, W | N | C)
                    .FadeMusic(-1f, 0f, 1.2f, true)
                    .CrossFade(Layer0, 30, 0.25f, 0, removeFrom: false)
                    .Sprite(0, 10, true)
                    .Sprite(0, 20, false)
                    .WaitFade(true, true, 30)
                    .Say(68, 4, c, Me, W | N | C, Me)
                    .Music("bgm19", 2f, 0.5f)
                    .CrossFade(Layer0, 30, 0.25f, 0, removeFrom: false)
                    .Clip(Layer0, new Vector4(240f, 0f, 480f, 270f), 0f, 1f)
                    .WaitFade(true, true, 30)
                    .Wait(0.2f)
                    .Say(69, 4, c, Me, N | C)
                    .Load(RoomPicture).WaitLoad()
                    .TextWait()
                    .FadeMusic(-1f, 1f, 0.4f)
                    .CrossFade(Layer0, 30, 0.25f)
                    .EventPicture(0, Room, Layer0, endFrame: false)
                    .Clip(Layer0, new Vector4(390f, 0f, 480f, 270f), 0f, 1f)
                    .WaitFade(true, true, 30)
                    .Wait(0.2f)
                    .Say(70, 4, c, Me, W | N | C, Me)
                    .FadeMusic(-1f, 0f, 0.1f, true)
                    .Wait(0.01f, false)
                    .Se("se_noiseB")
                    .Cover(0xFFFFFF7Fu, 40, endFrame: false)
                    .CrossFade(Flash, 50000, 0.2f, 7, wait: true)
                    .Unload(RoomPicture).Unload(SkyPicture).Unload(StarPicture).Unload(NamePicture)
                    .Wait(1.5f)
                    .Notice(71, 1);
                // A plain statement after the chain, not a Do step within it.
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // Three pictures of gallery entry 0 are registered, then picture 0 of entry 1,
                // which the room meeting registers too.
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 0, 2, true);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                // Unlike the record's flags set next, this bit goes into sce_all_flg, and it is
                // OR-ed in so the other stories' bits stay.
                gd.baseData.sce_all_flg |= saf_Calder4Done;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                // The state changes in finish, not in the scene, so the marks of doAfter have
                // their own step and the result does not start from inside the scene's lambda.
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>Calder's love for the player changes by <paramref name="by"/>.</summary>
    private static void Love(in scenarioData sd, float by)
    {
        var gd = Data.gd;
        // The order of arguments matters: it is Calder's feeling toward the player that moves, not
        // the reverse. A mainP that is no seat changes nothing.
        if (LoopSteps.IsSeat(gd, sd.mainP)) gd.ChangeLove(sd.mainP, Me, by);
    }

    /// <summary>
    /// The layers that dissolve in the closing flash. Layer 40 then holds the cover 0xFFFFFF7F,
    /// white with an alpha of 127 out of 255, about half, so the picture still shows through it.
    /// </summary>
    private static readonly uint[] Flash = { 0, 40, SceneKit.WindowLayer };
    /// <summary>
    /// The numbers 10 and 20 are the ones the Sprite calls switch by. Both overlays have the same
    /// offset, so swapping one for the other does not shift the image.
    /// </summary>
    private static readonly SceneKit.Overlay[] Sky =
    {
        new(SkyPicture, 0), new(StarPicture, 10, new Vector2(361.5f, 49.5f)), new(NamePicture, 20, new Vector2(361.5f, 49.5f)),
    };
}
