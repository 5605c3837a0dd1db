/*
 * Registers two night scenes, Miro's visit and the meeting in Calder's room, and the flags that
 * tie them together. The visit takes over a free time, runs as a chain of acts in gs_FreeTimeScene
 * and returns to gs_FreeTime. It leaves one mark in the save and one on the record, and the
 * meeting's placement reads both. The meeting then sets sof_RoomTalkDone, without which the finale
 * does not start. Engage is called by the visit, or by the meeting when this record had no visit.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

// The nights of Calder's fourth event: Miro's visit to the player's room in the first free time with Calder the
// player's partner (once in the save), and Calder waiting in her private room each free time until the player comes.
// Lines name their switches W (wait), N (camera stays), C (portraits kept), V (role badges).
public partial class Calder4Scenario
{
    /// <summary>
    /// The acts are chained by flags: af_First admits the corridor scene, af_Done the two answers,
    /// and Bit(2) the goodnight, which sets Bit(3) and so shuts itself out.
    /// </summary>
    private void MiroVisit()
    {
        ulong scene = States(gs_FreeTimeScene);

        // 1: Miro's visit takes the first free time with Calder the player's partner.
        FreeTimeSceneEntry(4, static (in scenarioData sd) =>
            {
                var gd = Data.gd;
                // Miro must be awake because he plays the scene. The seen mark is read from the
                // save, so a later loop skips the visit, while Engaged and sf_EventRunning keep it
                // from starting over another event.
                return LoopSteps.Awake(gd, sd.targetP) && IsPartner(gd, sd.mainP) && (Ind(gd) & sif_MiroVisitSeen) == 0
                       && !Engaged(gd, sd) && (gd.baseData.sce_flg & sf_EventRunning) == 0;
            },
            taken: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // Both marks are written when the scene is taken, not when it ends, so a visit
                // that has begun already counts as seen. The save's mark bars a second visit;
                // sof_MiroVisit tells the meeting that this record has already called Engage.
                Engage(gd, sd);
                gd.baseData.sce_ind_flg[Slot] |= sif_MiroVisitSeen;
                sd.flg |= sof_MiroVisit;
            });

        // 2: Miro in the corridor, then in the player's room.
        Act(scene, label: 5, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: OwnerFirstPhase(1f, byTarget: true),
            scene: static s =>
            {
                int m = s.T;
                // Text 6 is spoken before Miro is shown. Figure is loaded in the corridor because
                // the room step puts it on his portrait. The footsteps run across the change of
                // place and are stopped just before the door sounds.
                s.LoadPlace(Corridor).Wait(0.8f).WaitLoad()
                    .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: true)
                    .At(-1).Say(6, -1, m, Me, N | C | V, Me)
                    .Music("bgm03", 0f, 0.75f)
                    .Do(static () =>
                    {
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetColorScreen(0x000000FFu, 40);
                    }, endFrame: true)
                    .At(1).Show(m, 0, 1)
                    .CloseUp()
                    .CrossFade(Layer40, 41, 0.4f, 4)
                    .Load(Figure).WaitLoad()
                    .WaitFade(true, true, 41)
                    .TextWait()
                    .Say(7, 0, m, Me, W | N | C | V, Me)
                    .Se("se_ashioto_02", 0.7f)
                    .CrossFade(BackAndPortraits, 40, 0.4f, 4)
                    .UnloadPlace()
                    .LoadPlace(PlayersRoom).WaitLoad()
                    .WaitFade(true, true, 40)
                    .Wait(1.6f)
                    .StopSe()
                    .Se("se_jidoudoa")
                    .Do(static () =>
                    {
                        // All of this is set up under the black sheet on layer 40, so the
                        // background and Miro's new figure are in place before the fade to 41
                        // reveals them.
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                        sp.ChangeCharaTexture(MiroId, Figure, 10, SceneKit.Portraits, true);
                        sp.SetColorScreen(0x000000FFu, 40);
                    }, endFrame: true)
                    .Show(m, 0, 1)
                    .CrossFade(Layer40, 41, 0.4f, 4)
                    .WaitFade(true, true, 41)
                    .Wait(0.25f)
                    .Say(8, 0, m, Me, W | V, Me)
                    .Say(9, 5, m, Me, N | V);
            },
            after: static () => Data.gd.RegMemEvent(12, 2, 5, true));

        // 3, 4: the player's answer; going on plays 4 without the player's line.
        Act(scene, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0,
            select: OwnerAnswer(0f, toTarget: true),
            scene: static s => s.At(-1).Say(11, -1, Me, s.T, W | C | V).At(1).Say(12, 6, s.T, Me, V),
            after: static () => Data.gd.RegMemEvent(12, 2, 6, true));
        // One act serves two cases: the player picking this answer, and the scene going on by
        // itself.
        Act(scene, label: 13, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Without ownership of the phase ad is left as it came. Otherwise the power of 1,
                // against the 0 given to the answer above, lets the act go on unprompted with Miro
                // as both speaker and listener.
                if (!OwnsStatePhase(sd)) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.targetP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.At(-1).Say(14, -1, Me, sd.targetP, W | C | V);
                s.At(1).Say(15, 2, sd.targetP, Me, W | V, Me)
                    .Say(16, 3, sd.targetP, Me, W | N | V)
                    .Say(17, 2, sd.targetP, Me, N | V);
            },
            after: static () => Data.gd.RegMemEvent(12, 2, 3, true));

        // 5: Miro says goodnight; back to the free time.
        Act(scene, label: 18, needs: Bit(2), forbids: ~0x6UL, sets: Bit(3), clears: 0x0, select: OwnerFirstPhase(1f, byTarget: true),
            scene: static s =>
            {
                // Figure stays loaded through the answers, since Miro's portrait uses it until
                // here. The place and the figure are released once the fade over the whole scene
                // has been started.
                s.At(1).Say(19, 0, s.T, Me, W | N | V)
                    .Say(20, 2, s.T, Me, W | N | V)
                    .Say(21, 0, s.T, Me, W | N | V, Me)
                    .FadeMusic(-1f, 0f, 1.5f, true)
                    .Wait(0.05f, false)
                    .CrossFade(SceneAll, 60, 1f)
                    .UnloadPlace()
                    .Unload(Figure)
                    .WaitFade(true, true, 60)
                    .Wait(1.6f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // Friendship rises by 0.5 whichever answer was given, because both answers lead to
                // this act.
                if (LoopSteps.IsSeat(gd, sd.targetP)) gd.ChangeFriend(sd.targetP, Me, 0.5f, false);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // Going back to gs_FreeTime leaves the rest of the free time to be played, and
                // Calder's placement can follow with the seen mark now set.
                Data.gd.SetState(gs_FreeTime, ref sd);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>
    /// The placement puts Calder in the room, and the act plays when the player is there.
    /// sof_Playing and sof_RoomTalkDone both block a new placement, during the meeting and after
    /// it.
    /// </summary>
    private void RoomMeeting()
    {
        // 6: Calder waits in her private room (the map shows her) each free time until the meeting has played.
        NightPlacement(22, PrivateRoom, blockedBy: sof_RoomTalkDone | sof_Playing | sof_Placed, mark: sof_Placed,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // A power of -1 withdraws the placement; otherwise the value is left as it was. If
                // this record had the visit, the partnership is enough. If the visit is known only
                // from the save, the record must also not be Engaged and no event may be running:
                // with sof_MiroVisit clear and sf_EventRunning set, Calder does not wait.
                if ((Ind(gd) & sif_MiroVisitSeen) == 0 || !IsPartner(gd, sd.mainP)
                    || ((sd.flg & sof_MiroVisit) == 0 && (Engaged(gd, sd) || (gd.baseData.sce_flg & sf_EventRunning) != 0)))
                    ad.power = -1f;
            });

        // 7: the meeting in her room.
        Act(States(gs_AtPlace), label: 23, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                // Set after RoomSceneOpens, which takes ad by reference, so the player is the
                // target whatever that call wrote.
                ad.targetP = Me;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // After a visit this record is engaged already, so the call is made only when
                // there was none.
                if ((sd.flg & sof_MiroVisit) == 0) Engage(gd, sd);
                sd.flg |= sof_Playing;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
            },
            scene: static s =>
            {
                int c = s.P;
                // The picture has to be loaded before PutPicture uses it. Text 24 is heard while
                // the black sheet on layer 30 still hides the picture, and the fade to 31 uncovers
                // it. The second Clip does not wait, so text 25 can come while the view is still
                // moving up from 236 to 0.
                s.Load(RoomPicture).Wait(0.45f).WaitLoad()
                    .Se("se_jidoudoa")
                    .Do(static () =>
                    {
                        var sp = Data.sp!;
                        SceneKit.PutPicture(0, Room, Layer0);
                        sp.SetColorScreen(0x000000FFu, 30);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    }, endFrame: true)
                    .Clip(Layer0, new(0f, 236f, 960f, 540f), 0f, 1f)
                    .CrossFade(Covers, 50003, 0.3f, 0, wait: true)
                    .At(1).Say(24, 1, c, Me, N | C)
                    .Music("bgm19", 2f, 0.25f)
                    .CrossFade(Layer30, 31, 1f, 0, wait: true)
                    .TextWait()
                    .FadeMusic(-1f, 1f, 1.5f)
                    .Clip(Layer0, new(0f, 0f, 960f, 540f), 2f, 1f, wait: false)
                    .Wait(0.8f)
                    .Say(25, 1, c, Me, W | N | C)
                    .FadeMusic(-1f, 0f, 1.2f, true)
                    .CrossFade(Layer0, 30, 0.25f, 0, wait: true)
                    .Unload(RoomPicture)
                    .Do(static () =>
                    {
                        // The picture has faded and been unloaded by now, so layer 0 is free for
                        // the room's background, again prepared under black.
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetColorScreen(0x000000FFu, 40);
                    }, endFrame: true)
                    .Show(c, 2, 1)
                    .CloseUp()
                    .CrossFade(Layer40, 41, 0.6f, 0, wait: true)
                    .Wait(0.4f)
                    .Music("bgm03", 0.5f, 0.75f)
                    .Say(26, 4, c, Me, W | V)
                    .Say(27, 0, c, Me, W | N | V)
                    .Wait(0.2f)
                    .Say(28, 2, c, Me, W | N | V)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneAll, 40002, 1f)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                // Playing is cleared and the talk marked done in one assignment, so no moment lies
                // between them in which the placement is unblocked. The cast is needed because the
                // bit operators give an int.
                sd.flg = (ushort)((sd.flg & ~sof_Playing) | sof_RoomTalkDone);
                // The log packs the speaker as seat plus 16 times the claimed role: seat 3
                // claiming role 2 gives 3 + 32 = 35. This only works while seats stay below 16.
                if (LoopSteps.IsSeat(gd, sd.mainP))
                    gd.RegNissiData(Slot, 7, 1, sd.mainP + 16 * gd.chara[sd.mainP].p_yaku, 255, 15);
            },
            finish: BackToTheNight,
            nissi: Label(29));
    }

    /// <summary>
    /// The place's cover and name, faded away together once the picture lies beneath them.
    /// </summary>
    private static readonly uint[] Covers = { SceneKit.PlaceCover, SceneKit.PlaceName };
    /// <summary>
    /// Shared with the finale, which has to load RoomPicture again because the meeting unloads it.
    /// </summary>
    private static readonly SceneKit.Overlay[] Room = { new(RoomPicture, 0) };
}
