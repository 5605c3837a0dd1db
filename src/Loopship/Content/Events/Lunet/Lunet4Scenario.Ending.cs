/*
 * Registers the event's last stretch as actions that hand over to one another through bits in
 * sd.flg. The night placement marks sof_SecondPlaced, which the greeting needs; the greeting sets
 * sof_SecondMeeting, which SecondMeetingRuns asks for before the player's answer or LuNet's own
 * close can play. Both of those swap that bit for sof_Spares, but the answer alone sets
 * sof_EndingArmed, without which EndingDue refuses the takeover at the loop's end. TheEnding then
 * plays in gs_EndScene, and its action finishes the event and moves on to gs_Result.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Lunet;

// The second meeting in the recreation room (a later night of the loop, or a night of a later loop) and the ending in
// the player's room when the Kelmir side wins with the player.
public partial class Lunet4Scenario
{
    /// <summary>
    /// The layers TheEnding clips to a view; the window layer is left out, so the text window is
    /// not clipped with the room.
    /// </summary>
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>
    /// SetParam calls this after FirstMeeting and NightScene have added actions 0 to 12; the
    /// numbers 13 to 18 below hold only while that order stays.
    /// </summary>
    private void SecondMeetingAndEnding()
    {
        ulong room = States(gs_AtPlace);

        // 13: LuNet waits in the recreation room once the first night ended well (not while another event runs in a
        // loop whose first meeting this opening did not play).
        NightPlacement(40, RecreationRoom, blockedBy: sof_Spares | sof_SecondMeeting | sof_PlacedTonight,
            mark: sof_PlacedTonight | sof_SecondPlaced,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // After this opening's own first meeting the running mark is the event's own, so
                // sof_FirstPlayed keeps it from counting as another event's.
                bool otherRuns = (sd.flg & sof_FirstPlayed) == 0 && (G.baseData.sce_flg & sf_EventRunning) != 0;
                if (otherRuns || !FirstNightKept(sd.id)) ad.power = -1f;
            });

        // 14: LuNet greets the player again; in a loop without the first meeting the event is charged here.
        Act(room, label: 41, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                const ushort marks = sof_PlacedTonight | sof_SecondPlaced | sof_SecondMeeting;
                // The first two marks must be on and sof_SecondMeeting off. sof_SecondPlaced tells
                // this greeting from the first meeting's, which wants it off; sof_SecondMeeting,
                // set in doIt, stops a second greeting.
                if ((sd.flg & marks) != (sof_PlacedTonight | sof_SecondPlaced) || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // With sof_FirstPlayed on, action 1 has already charged the event and set the
                // running mark, so neither is done again.
                if ((sd.flg & sof_FirstPlayed) == 0)
                {
                    ChangeSceOnFlg(G, ref sd, sof_Begun);
                    G.baseData.sce_flg |= sf_EventRunning;
                }
                sd.flg |= sof_SecondMeeting;
            },
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa").RoomScreens(endFrame: true)
                .Show(s.P, 3, 1)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.25f)
                .Say(42, 3, s.P, Nobody, V)
                .TextWait()
                .Music("bgm14", 1f, 1f)
                .Say(43, 0, s.P, Me, W | N | V).Say(44, 2, s.P, Me, W | N | V).Say(45, 3, s.P, Me, N | V));

        // 15: the player answers, which arms the ending; 16: LuNet alone, which finishes the event.
        Act(room, label: 46, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondMeetingRuns(sd)) return;
                ad.power = 0f;
                // doAfter reads ad.targetP to find whose feelings change, so it has to be set
                // here.
                ad.targetP = sd.mainP;
            },
            scene: static s => Leave(s.FadeMusic(-1f, 0f, 1.5f, true)
                .Say(47, 0, Me, s.P, W | C | V)
                .Music("bgm23", 2f, 0.6f)
                .Say(48, 4, s.P, Me, W | V).Say(49, 3, s.P, Me, W | N | V).Say(50, 0, s.P, Me, W | N | V)),
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                sd.flg |= sof_EndingArmed;
                // Friendship rises by 0.5 and love stays as it is.
                TowardPlayer(ad.targetP, 0f, 0.5f, 0f);
                // Ends the talk and starts the sparing that CalcBias applies; sof_Spares also
                // blocks a new placement. With 0xE00 on the record (placed 0x800, meeting 0x400,
                // armed 0x200) the result is 0xB00.
                sd.flg = (ushort)((sd.flg & ~sof_SecondMeeting) | sof_Spares);
            },
            finish: BackToTheNight);
        // Asks for the same history as the answer, 0x2 and nothing else. Whichever plays first
        // adds 0x4, which both forbid, so the other can no longer follow.
        Act(room, label: 51, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondMeetingRuns(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s => Leave(s.Music("bgm05", 0.1f, 1f)
                .Say(52, 5, s.P, Me, W | N | V).Say(53, 6, s.P, Me, W | N | V)),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // sof_EndingArmed is not set on this path, so no ending can follow. sof_Spares
                // also lets Close clear the running mark in a loop without the first meeting, so
                // it goes on the record before sof_Finish asks for the close.
                sd.flg = (ushort)((sd.flg & ~sof_SecondMeeting) | sof_Spares);
                ChangeSceOnFlg(G, ref sd, sof_Finish);
            },
            finish: BackToTheNight);

        // 17: the loop's end becomes the ending; 18: the ending in the player's room.
        EndTakeover(54, 9500, when: static (in scenarioData sd) => EndingDue(G, sd, anyPhase: false));
        Act(States(gs_EndScene), label: 55, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Plays only while this record owns the scene state, and only in its first phase.
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) =>
            {
                // The experience for the ending is given here; TheEnding shows the special note
                // with exp: 0.
                G.baseData.gainExp += 150;
                G.forwardNext = true;
            },
            scene: TheEnding,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // Scene 5 follows scenes 1 to 4, which the corridor outcome of the first night
                // registers.
                G.RegMemEvent(GalleryEvent, 5, 0, false);
                TowardPlayer(sd.mainP, 0f, 0.5f, 0.15f);
                ChangeSceOnFlg(G, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    /// <summary>
    /// Shared by actions 15 and 16. It needs sof_SecondMeeting on, where the greeting needs it off,
    /// and turns false as soon as either action's doAfter clears that bit.
    /// </summary>
    private static bool SecondMeetingRuns(in scenarioData sd)
        => (sd.flg & (sof_PlacedTonight | sof_SecondMeeting)) == (sof_PlacedTonight | sof_SecondMeeting) && InRoom(sd);

    /// <summary>
    /// The last two numbers keep one ratio, 720 / 405 = 600 / 337.5 = 16:9; change them in pairs,
    /// or the two views no longer share a shape.
    /// </summary>
    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f), NearView = new(180f, 60f, 600f, 337.5f);

    /// <summary>Action 18: the night of the win in the player's room; LuNet's special note 2.</summary>
    private static void TheEnding(SceneKit s)
    {
        var sp = Data.sp;
        s.LoadPlace(PlayersRoom).WaitLoad()
            .Notice(56, 2)
            .Wait(0.4f)
            .Step(_ =>
            {
                // The three layers are opened in the same step that lays black on layer 40, so the
                // room is first seen when the cross-fade takes Black40 away.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(s.P, 0, 1)
            .Clip(BackAndPortraits, CloseView, 0f, 1f)
            .CrossFade(Black40, 41, 0.4f, wait: true).Wait(0.25f)
            .Say(57, 0, s.P, Me, N | C | V)
            .WaitText(press: false)
            .Music("bgm15", 0f, 0.75f)
            .TextWait()
            .Say(58, 5, s.P, Me, W | N | V)
            .FadeMusic(-1f, 0.5f, 1.2f)
            .Say(59, 3, s.P, Me, W | V)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Say(60, 2, s.P, Me, W | N | V)
            .Load(Ending)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0x000000FFu, 40);
                SceneKit.FadeNow(40, 1.4f, 1f, 0, 0f);
            }, endFrame: false)
            .Say(61, 0, s.P, Nobody, N | V)
            .WaitFade(false, true, 40).WaitLoad()
            .TextWait()
            .Remove(0).Remove(SceneKit.Portraits).Wait(0.6f)
            .EventPicture(0, new[] { new SceneKit.Overlay(Ending, 0) }, FirstKey, endFrame: true)
            .Say(62, 0, s.P, Nobody, N | C)
            .Music("bgm23", 2f, 0.8f).Wait(1f)
            .CrossFade(Black40, 41, 1.4f, type: 6)
            .TextWait().WaitFade(true, true, 41)
            .Say(63, 0, s.P, Nobody, W | N | C).Say(64, 0, s.P, Nobody, W | N | C).Say(65, 0, s.P, Nobody, W | N | C)
            .Copy(Back, 40, true).Unload(Ending)
            .Do(static () =>
            {
                // Portraits was removed before the picture and layer 0 went with the copy, so both
                // are opened again; the window layer was never removed. Layer 40 now holds the
                // copied picture, so the next Black40 cross-fade goes from the picture to the
                // room, not from black.
                Data.sp.SetScreen(Setting.Screen.s_BG, 0, true);
                Data.sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            }, endFrame: false)
            .Show(s.P, 7, 1)
            .Clip(BackAndPortraits, NearView, 0f, 1f)
            .FadeMusic(-1f, 0.45f, 2f)
            .CrossFade(Black40, 41, 1f, wait: true).Wait(0.25f)
            .Say(66, 7, s.P, Nobody, W | N | C | V)
            .Say(67, 0, Me, Nobody, W | C | V)
            .FadeMusic(-1f, 0f, 4f, true)
            .Say(68, 0, s.P, Me, W | N | V)
            .Say(69, 0, Me, s.P, W | N | C | V)
            .Say(70, 5, s.P, Me, W | N | C | V)
            .Say(71, 0, Me, s.P, W | N | C | V)
            .Say(72, 6, s.P, Me, V)
            .Music("bgm15", 0f, 1f)
            .TextWait()
            .Say(73, 0, s.P, Me, W | N | V)
            .Say(74, 0, Me, Nobody, W | C | V)
            .Say(75, 6, s.P, Me, W | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0.35f, 2f)
            .CrossFade(SceneLayers, 30, 1.4f).UnloadPlace().Wait(0.6f)
            .SpecialNote(s.P, LunetNote, 76, endFrame: false, exp: 0)
            .WaitFade(true, true, 30).Wait(0.25f)
            .Notice(77, 1)
            .FadeMusic(-1f, 0f, 3f, true);
    }
}
