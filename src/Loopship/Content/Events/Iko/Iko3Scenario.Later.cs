/*
 * Registers the actions that follow Iko's first meeting and holds the helpers they share. Within
 * the second meeting, marks in actionFlg pass control along: the photographs set Bit(12), the
 * player's answer adds Bit(13), and either parting adds Bit(14), which the meeting's actions all
 * forbid. Lasting results go into the record's sd.flg, where SecondDone and WarmParting steer the
 * placement, CalcBias and ShouldClose. The late lines choose by the StandsWith bit that CalcBias
 * keeps, and the line after the vote finishes the event.
 */
using System.Numerics;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Iko;

// Iko's third event after the first meeting: the second meeting over her photographs, her lines when the player talks
// with her at a place, and her last words after a vote that sends the player to sleep with hers.
public partial class Iko3Scenario
{
    /// <summary>
    /// A name ending in _1 is an overlay laid at an offset on the picture with the same stem, so
    /// both must be loaded when the pair is drawn.
    /// </summary>
    private const string Launch = "ivep02_02_0", LaunchPlayer = "ivep02_02_0_1", Turning = "ivep02_02_1", Dinner = "ivep02_02_2",
        Question = "ivep02_02_3", QuestionClose = "ivep02_02_3_1", Hands = "ivep02_02_4", HandsClose = "ivep02_02_4_1",
        Together = "ivep02_02_5";

    /// <summary>
    /// SetParam calls this after registering actions 0 to 16. SaidWantsToStop recognises the
    /// player's wish by action id 12, so new actions belong after that one, or the id there must
    /// change too.
    /// </summary>
    private void SetLaterScenes()
    {
        ulong room = States(gs_AtPlace);

        // 17: she waits in her room again for the second meeting.
        NightPlacement(57, Room, blockedBy: Placed | SecondDone, mark: Placed | SecondNight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // The first placement is blocked by FirstDone and this one demands it, so the two
                // do not compete for a night. With four alive the power becomes -1, the same
                // refusal the first placement uses; with five the night can go ahead.
                if ((sd.flg & FirstDone) == 0 || Data.gd.aliveNum < 5) ad.power = -1f;
                else ad.targetP = -1;
            });

        // 18: the photographs.
        Act(room, label: 58, needs: af_First, forbids: ~af_First, sets: Bit(12), clears: af_First,
            select: Arrives(second: true), scene: Photographs,
            after: static () =>
            {
                // The two numbers follow the endings of the picture names: Launch is 0, 0 and
                // LaunchPlayer is 0, 1, with true given for the overlays. Dinner (2, 0) is the
                // last one shown by Photographs; the answer and the warm parting register their
                // own.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryMeeting, 0, 0, false);
                gd.RegMemEvent(GalleryMeeting, 0, 1, true);
                gd.RegMemEvent(GalleryMeeting, 1, 0, false);
                gd.RegMemEvent(GalleryMeeting, 2, 0, false);
            });

        // 19: the player's answer: still one of them.
        Act(room, label: 67, offered: true, needs: Bit(12), forbids: ~Bit(12), sets: Bit(13), clears: 0,
            select: Answer(first: false),
            scene: static s => s.FadeMusic(-1f, 0f, 1.8f, true).Wait(0.2f)
                .Say(68, 1, Me, s.P, N | C | V).Load(Question).WaitLoad().TextWait()
                .EventPicture(8, new[] { new SceneKit.Overlay(Question, 0) }, Shown, endFrame: true)
                .CrossFade(Layer9, 11, 0.25f).Unload(Dinner).WaitFade(true, true, 11)
                .Wait(0.4f).Say(69, 1, s.P, Me, N | C, Me).Load(QuestionClose).WaitLoad().TextWait()
                .Copy(Layer8, 10, true)
                .EventPicture(9, new[] { new SceneKit.Overlay(Question, 0), new SceneKit.Overlay(QuestionClose, 10, new Vector2(455.25f, 54.75f)) }, Shown, endFrame: true)
                .CrossFade(Layer10, 11, 0.25f)
                .Clip(Layer9, Photo, 0.8f, -2.5f, wait: false)
                .Wait(0.4f).Say(70, 1, s.P, Nobody, N | C)
                .WaitCamera(true, 9).WaitFade(true, true, 11),
            after: static () =>
            {
                // Registered here and not with the photographs, because a player who stays silent
                // does not see these two pictures.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryMeeting, 3, 0, false);
                gd.RegMemEvent(GalleryMeeting, 3, 1, true);
                TowardPlayer(Seat(gd, IkoId), 0f, 0.5f, 0f);
            });

        // 20: the cool parting (unless the player told her of wanting to stop).
        Act(room, label: 71, needs: Bit(12), forbids: ~Bit(12, 13), sets: Bit(14), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Idle returns a delegate, which is run at once on the same record and action.
                // Without WantsToStop it gives power 1 whether or not the player has answered.
                // With WantsToStop this parting stays out, and the warm one also needs Bit(13), so
                // neither is selected until the player answers.
                if ((sd.flg & WantsToStop) == 0) Idle(second: true)(ref sd, ref ad);
            },
            scene: static s =>
            {
                // Bit(13) tells which pictures are still loaded: the answer's scene swapped Dinner
                // for Question and QuestionClose. Both routes put their last picture on layer 9,
                // so one cross-fade serves either case.
                bool answered = (Data.gd.actionFlg & Bit(13)) != 0;
                // Photographs loaded this sound ahead of time. The warm parting does not play it
                // but still has to unload it.
                s.Wait(0.4f).StopMusic().Se("se_fuku_05", 0.6f).CrossFade(Layer9, 30, 0.2f);
                if (answered) s.Unload(Question).Unload(QuestionClose);
                else s.Unload(Dinner);
                s.WaitFade(true, true, 30)
                    .Backdrop(endFrame: true, cover: 30)
                    .Show(s.P, 6, 1).Clip(BackAndPortraits, Middle, 0f, 1f)
                    .CrossFade(Cover30, 31, 0.4f, wait: true).StopSe().UnloadSound("se_fuku_05")
                    .Say(72, 1, s.P, Me, N | C | V).Music("bgm05", 0f, 1f).TextWait()
                    .Say(73, 0, s.P, Me, W | N | V);
                Parting(s, 0.2f);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => sd.flg |= SecondDone,
            finish: BackToTheNight);

        // 21: the warm parting.
        Act(room, label: 74, needs: Bit(13), forbids: ~Bit(12, 13), sets: Bit(14), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // This is AtHerPlace's test for a second night with WantsToStop joined to the
                // mask: 0x8000 + 0x1000 + 0x80 = 0x9080, and all three marks must be present.
                if ((sd.flg & (Placed | SecondNight | WantsToStop)) != (Placed | SecondNight | WantsToStop)
                    || (Data.gd.actionFlg & Bit(13)) == 0 || !InRoom(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                // After the first, each picture goes one layer under the one on show (9, then 8,
                // then 7), and cross-fading the upper layer uncovers it. The chain has to end on
                // layer 7, because PictureAndWindow fades that layer at the close.
                s.CrossFade(Layer9, 30, 0.4f).Unload(Question).Unload(QuestionClose).Load(Hands).WaitLoad()
                    .WaitFade(true, true, 30).Wait(0.4f)
                    .EventPicture(9, new[] { new SceneKit.Overlay(Hands, 0) }, Shown, endFrame: true, cover: 30)
                    .CrossFade(Cover30, 31, 0.6f, wait: true)
                    .Wait(0.4f).Say(75, 6, s.P, Nobody, N | C).Music("bgm23", 1f, 0.8f).Load(HandsClose).WaitLoad().TextWait()
                    .EventPicture(8, new[] { new SceneKit.Overlay(Hands, 0), new SceneKit.Overlay(HandsClose, 10, new Vector2(441f, 57f)) }, Shown, endFrame: true)
                    .CrossFade(Layer9, 31, 0.6f, wait: true)
                    .Wait(0.4f).Say(76, 6, s.P, Nobody, N | C, Me).Load(Together).WaitLoad().TextWait().Wait(0.4f)
                    .EventPicture(7, new[] { new SceneKit.Overlay(Together, 0) }, Shown, endFrame: true)
                    .CrossFade(Layer8, 31, 0.8f, wait: true).Unload(Hands).Unload(HandsClose)
                    .Wait(0.6f).Say(77, 6, s.P, Me, W | N | C, Me).Wait(0.4f).Wait(0.05f, false)
                    .StopSe().UnloadSound("se_fuku_05").FadeMusic(-1f, 0f, 2.5f, true)
                    .CrossFade(PictureAndWindow, 40002, 1.5f).UnloadPlace().Unload(Together)
                    .WaitFade(true, true, 40002).Wait(1.5f);
                // This close fades the picture instead of the room and so does not go through
                // Parting; it must set forwardNext itself.
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryMeeting, 4, 0, false);
                gd.RegMemEvent(GalleryMeeting, 4, 1, true);
                gd.RegMemEvent(GalleryMeeting, 5, 0, false);
                int iko = Seat(gd, IkoId);
                TowardPlayer(iko, 0f, 1f, 0f);
                // Friendship rises by 1 at each warm parting, but the 0.25 of love is given once.
                // The mark lives in sce_ind_flg, which is kept across loops, so a later loop skips
                // this block.
                if ((gd.baseData.sce_ind_flg[Id] & WarmLoveGiven) == 0)
                {
                    TowardPlayer(iko, 0f, 0f, 0.25f);
                    gd.baseData.sce_ind_flg[Id] |= WarmLoveGiven;
                }
                // WarmParting makes CalcBias keep its 0.55 floors and the StandsWith bit even with
                // four or fewer alive. SecondDone blocks another placement and lets ShouldClose
                // hold the event open for the ending when the Kelmir win with both awake.
                sd.flg |= SecondDone | WarmParting;
            },
            finish: BackToTheNight);

        // 22, 23: when the player talks with her at a place after the first meeting.
        Act(room, label: 78, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // This matches the case where CalcBias drops the player: four or fewer alive and
                // no warm parting. The StandsWith test keeps this line back while the bit is still
                // set, for instance when the count has just fallen from five to four.
                if (!TalkedWith(sd) || gd.aliveNum > 4 || (sd.flg & WarmParting) != 0
                    || (gd.chara[sd.mainP].buf[StandsWith] & 1) != 0) return;
                Talks(ref sd, ref ad);
            },
            scene: static s => LateLine(s, 79, 6, named: false),
            after: LateLineAfter, finAtHere: LateLineEnds);
        // Shares its marks with the action above: each sets Bit(2), which both forbid, so one line
        // shuts out the other.
        Act(room, label: 80, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // No head count is needed, since CalcBias sets this bit after the first meeting
                // just when more than four are alive or the parting was warm.
                if (!TalkedWith(sd) || (Data.gd.chara[sd.mainP].buf[StandsWith] & 1) == 0) return;
                Talks(ref sd, ref ad);
            },
            scene: static s => LateLine(s, 81, 1, named: true),
            after: LateLineAfter, finAtHere: LateLineEnds);

        // 24: after the vote that sends the player to sleep with her first vote.
        Act(States(gs_VoteDecided), label: 82, needs: af_Done, forbids: ~(af_First | af_Done), sets: 0, clears: af_Done,
            priority: 100,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int iko = sd.mainP;
                // Seats from 16 up are refused because the masks below are 16 bits wide.
                if ((sd.flg & FirstDone) == 0 || !PendingPerson(out int chosen) || !gd.IsSeat(iko) || iko >= 16) return;
                ad.targetP = chosen;
                // Leaves the seats in set 0 that are in neither set 1 nor set 6. With 0b0111,
                // 0b0010 and 0b0100 the result is 0b0001.
                ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[1] & ~gd.peopleFlg[6]);
                if (chosen != Me || (ad.canPlayUser & (1 << iko)) == 0 || !FirstVoteForPlayer(gd, iko)) return;
                ad.power = 10000f;
                ad.mainP = iko;
            },
            scene: static s =>
            {
                var gd = Data.gd;
                // Puts Iko into set 6, which the select above subtracts, so she is not picked
                // again while the bit stands. Afterwards doAfter raises sof_Finish, the mark
                // Header names for closing the event.
                gd.peopleFlg[6] |= (ushort)(1 << s.P);
                gd.GainHate(s.P, 0.1f);
                s.AtNext().Say(83, 3, s.P, Me, W | V, Me).Say(84, 6, s.P, Me, W | N | V, Me).Say(85, 0, s.P, Me, N | V).At(1);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(Data.gd, ref sd, sof_Finish),
            finish: static () => Data.sp?.SetNormalClipAnim(-1));
    }

    /// <summary>The second meeting's opening: the room again, her question, the photographs one by one.</summary>
    private static void Photographs(SceneKit s)
    {
        // Each picture is loaded before EventPicture draws it, mostly while a line is being read,
        // and is unloaded once its successor takes over. Dinner and se_fuku_05 are left loaded at
        // the end: the answer or the cool parting releases the picture, and either parting the
        // sound.
        int iko = s.P;
        s.Wait(0.45f).Se("se_jidoudoa")
            .RoomScreens(endFrame: true, fadeSeconds: 0.3f).Show(iko, 0, 1).CloseUp().WaitFade(true, true, MapCovers).Wait(0.4f)
            .Say(59, 1, iko, Me, N | C | V).Music("bgm03", 0f, 0.95f).TextWait()
            .Say(60, 1, iko, Me, N | V).Load(Launch).WaitLoad().TextWait()
            .FadeMusic(0f, 0.5f, 1.6f).Se("se_ashioto_03", 0.8f)
            .CrossFade(BackAndPortraits, 30, 0.4f).WaitFade(true, true, 30).Wait(0.4f).StopSe()
            .EventPicture(10, new[] { new SceneKit.Overlay(Launch, 0) }, Shown, endFrame: true, cover: 40)
            .CrossFade(Cover40, 41, 0.4f, wait: true).Wait(0.2f)
            .Say(61, 1, iko, Me, N | C).Load(LaunchPlayer).WaitLoad().TextWait()
            .EventPicture(9, new[] { new SceneKit.Overlay(Launch, 0), new SceneKit.Overlay(LaunchPlayer, 10, new Vector2(165.75f, 0f)) }, Shown, endFrame: true)
            .CrossFade(Layer10, 11, 0.4f).WaitFade(true, true, 11)
            .Say(62, 1, iko, Me, W | N | C, Me).Wait(0.4f)
            .CrossFade(Layer9, 11, 0.2f).Unload(Launch).Unload(LaunchPlayer).Load(Turning).WaitLoad().WaitFade(true, true, 11)
            .Se("se_fuku_02", 0.7f).Wait(0.4f).FadeMusic(-1f, 0.95f, 1.4f)
            .EventPicture(10, new[] { new SceneKit.Overlay(Turning, 0) }, Shown, endFrame: true, cover: 40)
            .CrossFade(Cover40, 41, 0.6f, wait: true).Wait(0.4f)
            .Say(63, 1, iko, Me, N | C).Load(Dinner).WaitLoad().TextWait()
            .Say(64, 1, iko, Me, W | N | C, Me).Wait(0.4f)
            .EventPicture(9, new[] { new SceneKit.Overlay(Dinner, 0) }, Shown, endFrame: true)
            .CrossFade(Layer10, 11, 0.6f).Unload(Turning).LoadSound("se_fuku_05").WaitLoad().WaitFade(true, true, 11).Wait(0.2f)
            .Say(66, 1, iko, Me, N | C, Me);
    }

    /// <summary>The player talked with Iko at a place tonight after the first meeting, not on a meeting night.</summary>
    private static bool TalkedWith(in scenarioData sd)
        => (sd.flg & (FirstDone | Placed)) == FirstDone && TalkPartner(out int seat) && seat == sd.mainP;

    /// <summary>
    /// Shared end of both late selects. A select that returns before reaching it leaves the power
    /// untouched.
    /// </summary>
    private static void Talks(ref scenarioData sd, ref actionData ad)
    {
        ad.power = 100f;
        ad.mainP = sd.mainP;
        ad.targetP = Me;
    }

    private static void LateLine(SceneKit s, int row, int face, bool named)
    {
        // Marks Iko in the same set that the vote line's select subtracts from its candidates.
        Data.gd.peopleFlg[6] |= (ushort)(1 << s.P);
        s.AtCurrent();
        if (named) s.Say(row, face, s.P, Me, V, Me);
        else s.Say(row, face, s.P, Me, V);
    }

    /// <summary>
    /// No record is passed in, so her seat is looked up by character id. Seat gives -1 for an id
    /// outside its table, and the check below stops that before it is used as an index.
    /// </summary>
    private static void LateLineAfter()
    {
        var gd = Data.gd;
        int iko = Seat(gd, IkoId);
        if (!gd.IsSeat(iko)) return;
        gd.GainKelm(iko, 0.0005f);
        var c = gd.chara[iko];
        // Capped at 1: 0.50 becomes 0.53, while 0.98 becomes 1 and not 1.01.
        c.scenarioRes = Math.Min(1f, c.scenarioRes + 0.03f);
    }

    /// <summary>Her line ends the night's free time: the place faded away into the name banner's layer.</summary>
    private void LateLineEnds(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.forwardNext = true;
        gd.SetState(gs_SelectEngineer);
        Scene(sd, ad).CrossFade(SceneAndWindow, SceneKit.PlaceName, 0.25f).UnloadPlace().WaitFade(true, true, SceneKit.PlaceName);
    }

    /// <summary>Iko's first vote of the day went to the player (an empty list is no vote).</summary>
    private static bool FirstVoteForPlayer(GameData gd, int iko)
    {
        var lists = gd.chara[iko].tohyo_rireki;
        // Day 1 is entry 0. On day 0 the index is -1, which as uint is larger than any count, so
        // the answer is false without touching the list.
        int day = gd.baseData.day - 1;
        // The low four bits of an entry hold the seat voted for, and the player's is 0: 0x30
        // counts as a vote for the player, 0x13 does not. Later entries of the same day are
        // ignored.
        return (uint)day < (uint)lists.Count && lists[day].Count > 0 && (lists[day][0] & 0xF) == 0;
    }
}
