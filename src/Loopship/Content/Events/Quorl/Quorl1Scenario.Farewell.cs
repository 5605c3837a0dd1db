/*
 * Plays what follows a vote for Iko once the plant meeting has been seen: Farewell registers four
 * actions, and Letters builds the long scene that one of them uses. They hand over through sd.flg:
 * freezing Iko sets IkoFrozen, which lets Quorl be placed in the private room, and the visit there
 * sets FarewellPlayed. A morning that finds IkoFrozen without FarewellPlayed plays the
 * disappearance instead, so the visit rules it out. The scenario's mainP is Quorl and its targetP
 * is Iko throughout, whatever order an action gives them. A select callback refuses by leaving
 * ad.power alone or by writing -1.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Quorl;

// Iko's cold sleep after the vote, Quorl's night in the private room and his disappearance (actions 7 to 10).
public partial class Quorl1Scenario
{
    /// <summary>
    /// Labels, spoken lines, notices and log entries draw on one running sequence of text numbers,
    /// here 36 to 64, so an added line needs a number none of them holds. Two ChangeSeat calls
    /// carry the action numbers 9 and 10 as literals and must follow if the actions are renumbered.
    /// </summary>
    private void Farewell()
    {
        // 7: the vote chose Iko while two Kelmir are awake: her farewell to Quorl replaces the ordinary cold sleep.
        Act(States(gs_VoteDecided), label: 36, needs: af_First, forbids: ~(af_First | af_Done), sets: 0x0, clears: 0x0,
            priority: 100,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // Both marks are needed: SeenMeeting is read through Ind, while Replied sits in
                // this scenario's own flags and shows that Quorl answered Iko.
                if ((Ind(gd) & SeenMeeting) == 0 || (sd.flg & Replied) == 0 || gd.yakuAliveNum[(int)Setting.Yakuwari.y_Ravud] < 2)
                    return;
                int iko = sd.targetP, quorl = sd.mainP;
                // A seat counts while its bit is in peopleFlg[1] and not in peopleFlg[6]. With
                // 0x28 and 0x00, seats 3 and 5 both count, so Iko in 5 and Quorl in 3 is refused;
                // with 0x28 and 0x08 only seat 5 is left and the farewell goes on.
                int candidates = gd.peopleFlg[1] & ~gd.peopleFlg[6];
                if (!InSet(candidates, iko) || InSet(candidates, quorl)) return;
                // The action turns the scenario's pair round: Iko is the one acting and Quorl the
                // one addressed, so doIt below marks Iko's seat through ad.mainP.
                ad.mainP = iko;
                ad.targetP = quorl;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // The night placement and the missing-in-the-morning action both test this flag;
                // without it neither could follow.
                sd.flg |= IkoFrozen;
                gd.flushDoFinish = true;
                // Taking Iko out of the candidates computed in select keeps this action from
                // passing again on the same bits. The range test matters because a shift by -1
                // would set bit 31 and a shift by 16 would be lost in the cast.
                if (ad.mainP is >= 0 and < 16) gd.peopleFlg[6] |= (ushort)(1 << ad.mainP);
            },
            scene: static s =>
            {
                // The scene reads the pair in the scenario's order, Quorl first, although ad.mainP
                // is Iko here.
                int quorl = s.P, iko = s.T;
                // Each picture is loaded and waited for before FullPicture shows it, and the first
                // is unloaded before the second is loaded. After each one the background and
                // portrait screens are opened again and Iko is shown anew, since the full picture
                // had taken their place.
                s.At(1).Say(37, 3, iko, quorl, W)
                    .At(2).Say(38, 5, quorl, iko, W)
                    .FadeMusic(-1f, 0f, 0.8f, true)
                    .At(1).Say(39, 0, iko, quorl, W)
                    .At(2).Say(40, 4, quorl, Nobody)
                    .Music("bgm19", 2f, 0.65f)
                    .TextWait()
                    .At(1).Say(41, 1, iko, quorl)
                    .Load("ivep07_00_0").WaitLoad().TextWait()
                    .FadeMusic(-1f, 1f, 0.5f)
                    // the pod
                    .CrossFade(BackAndPortraits, 30, 0.25f, 4, wait: false, removeFrom: true)
                    .FullPicture("ivep07_00_0", endFrame: false)
                    .WaitFade(true, true, 30)
                    .At(2).WithoutBadges(k => k.Say(42, 4, quorl, Nobody, W | N | C))
                    .CrossFade(Back, 30, 0.25f, 2, wait: false, removeFrom: true).Unload("ivep07_00_0")
                    .OpenScreen(Setting.Screen.s_BG, 0, endFrame: false).OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
                    .Show(iko, 1, 1).Clip(BackAndPortraits, Centre, 0f, 1f, wait: true)
                    .WaitFade(true, true, 30)
                    .At(1).Say(43, 1, iko, quorl, N | C)
                    .Load("ivep07_00_1").WaitLoad().TextWait()
                    .At(1).Say(44, 3, iko, quorl, W | N)
                    .CrossFade(BackAndPortraits, 30, 0.25f, 4, wait: false, removeFrom: true)
                    .FullPicture("ivep07_00_1", endFrame: false)
                    .WaitFade(true, true, 30)
                    .At(2).WithoutBadges(k => k.Say(45, 4, quorl, Nobody, W | N | C))
                    .CrossFade(Back, 30, 0.25f, 2, wait: false, removeFrom: true).Unload("ivep07_00_1")
                    .OpenScreen(Setting.Screen.s_BG, 0, endFrame: false).OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
                    .Show(iko, 0, 1).Clip(BackAndPortraits, Centre, 0f, 1f, wait: true)
                    .WaitFade(true, true, 30)
                    .At(1).Say(46, 0, iko, quorl, N | C);
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // Gallery entries 0 and 1 match the two pictures of this scene, ivep07_00_0 and
                // ivep07_00_1; the visit registers the rest.
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                // the public log's entry, the day of her sleep and the end of her pact, as the after-vote's own freeze
                SceneKit.ChangeSeat(gd, sd.targetP, Setting.Doa.doa_Shokei, 90, ad.id);
            },
            finish: static () => Data.sp?.SetNormalClipAnim(-1),
            nissi: Label(47));

        // 8: that night Quorl waits in the private room.
        NightPlacement(48, PrivateRoom, blockedBy: 0, mark: Arranged | InPrivateRoom, priority: 20,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Passes only with IkoFrozen set and the other two clear, so an Arranged mark
                // still standing from the plant blocks this placement as well. When the test
                // passes, power stays as it was handed in.
                if ((sd.flg & (IkoFrozen | FarewellPlayed | Arranged)) != IkoFrozen) ad.power = -1f;
            });

        // 9: the player comes to Quorl's room.
        Act(States(gs_AtPlace), label: 49, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Arranged alone stands for the plant meeting, which MeetingHere tests; here
                // InPrivateRoom must be set too, and the player must be in the room.
                if ((sd.flg & (Arranged | InPrivateRoom)) != (Arranged | InPrivateRoom) || !InRoom(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 100f;
            },
            scene: static s =>
            {
                s.WithoutBadges(Letters);
                var gd = G;
                gd.baseData.gainExp += 100;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // Entries 2 to 7 are the six pictures Letters shows, ivep07_00_2 to ivep07_00_7.
                for (int scene = 2; scene <= 7; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                if (gd.IsSeat(sd.mainP)) gd.RegNissiData(90, ad.id, 3, 0, 255, sd.mainP);
                // From here on the selects of the placement and of the morning disappearance both
                // fail.
                sd.flg |= FarewellPlayed;
                // Only this ending passes sof_Complete; the disappearance passes sof_Finish alone.
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            },
            nissi: Label(61));

        // 10: the player stayed away: the next morning Quorl is missing.
        Act(States(gs_Morning), label: 62, needs: af_Done, forbids: ~af_Done, sets: 0x0, clears: 0x0, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // IkoFrozen without FarewellPlayed means the goodbye was not seen, and the phase
                // must be 0.
                if ((sd.flg & (IkoFrozen | FarewellPlayed)) != IkoFrozen || gd.baseData.phase != 0) return;
                // IsSeat comes first because it guards the index into chara; a doa other than 0
                // means Quorl's state has already changed.
                if (!gd.IsSeat(sd.mainP) || gd.chara[sd.mainP].doa != 0) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int quorl = sd.mainP;
                // The seat changes in doIt, ahead of the notice and of the end check in finAtHere,
                // so that both come after he is gone.
                SceneKit.ChangeSeat(gd, quorl, Setting.Doa.doa_Fumei, 90, 10);
                gd.makeRate = true;
                // Clears Quorl's bit and leaves the other seats alone: for seat 3 the mask is
                // 0xFFF7.
                if (quorl is >= 0 and < 16) gd.peopleFlg[5] &= (ushort)~(1 << quorl);
                gd.forwardNext = true;
            },
            scene: static s => s.Notice(63, 1).Wait(0.4f),
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                if (gd.IsSeat(sd.mainP)) gd.RegNissiData(90, ad.id, 3, 0, 255, sd.mainP);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                // A negative result lets the day go on into the report; zero or more leads to
                // gs_EndAtMorning.
                if (Ravud.CheckEnd() < 0)
                {
                    gd.SetState(gs_Report);
                    Scene(sd).IntoTheReport(MainConsole);
                    return;
                }
                gd.forwardNext = true;
                gd.SetState(gs_EndAtMorning);
            },
            nissi: Label(64));
    }

    /// <summary>Quorl's room: the letters, the pan down the wall, the goodbye; then he is gone and the notes are known.</summary>
    private static void Letters(SceneKit s)
    {
        // Kept in locals because the lambda near the end of the chain uses quorl long after this
        // line.
        int quorl = s.P, iko = s.T;
        // A picture's Load and WaitLoad stand before the step that shows it, mostly while a line
        // is being read, and its Unload follows the cross-fade that takes it away. Moving a Load
        // past its FullPicture would show a picture that is not ready. The seat change is passed
        // to Do as a lambda, so it happens at that point in the script, after the last fade and
        // before the notes, and not while the chain is being built.
        s.At(1)
            .LoadSound("se_fuku_05").WaitLoad().UnloadPlace().Load("ivep07_00_2").Wait(0.45f).WaitLoad().Se("se_jidoudoa")
            .Step(static _ =>
            {
                // The first picture goes up as an overlay under the covers, which the next
                // cross-fade removes; the interface screen is set in the same step so the window
                // is ready for the first line.
                SceneKit.PutPicture(0, RoomPicture, FirstSprite);
                Data.sp?.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Covers, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .Say(50, 0, quorl, Nobody, W | N | C).Wait(0.6f)
            .Say(51, 0, quorl, Me, N | C).Music("bgm14", 2f, 1f).TextWait()
            // the wall of letters, from the top down
            .Se("se_ashioto_02").CrossFade(Back, 30, 0.4f, 0, wait: false, removeFrom: true).Unload("ivep07_00_2")
            .Load("ivep07_00_3").WaitLoad().WaitFade(true, true, 30).Wait(0.6f)
            .StopSe().Se("se_okiagari", 0.6f).Wait(0.3f)
            .FullPicture("ivep07_00_3", endFrame: true, cover: 30)
            .CrossFade(Copy30, 31, 0.6f, 0, wait: true, removeFrom: true).Wait(0.6f)
            .Say(52, 0, quorl, Me, N | C).Wait(0.6f)
            .Clip(Back, PanEnd, 10f, 1f, wait: false, skip: true)
            .TextWait().Wait(1f)
            .Say(53, 0, quorl, Me, N | C).Load("ivep07_00_4").WaitLoad().TextWait().WaitCamera(true, 0)
            .CrossFade(Back, 30, 0.35f, 0, wait: false, removeFrom: true).Unload("ivep07_00_3")
            .FullPicture("ivep07_00_4", endFrame: true).WaitFade(true, true, 30).Wait(0.25f)
            .Say(54, 0, quorl, Me, N | C).Load("ivep07_00_5").WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 1.2f, true)
            .Say(55, 0, quorl, Nobody, N | C)
            // the music comes back once the line has run on past its first line (or has typed in full)
            .WaitLine(0, endFrame: true).Music("bgm19", 0.1f, 1f)
            .CrossFade(Back, 30, 0.25f, 3, wait: false, removeFrom: true).Unload("ivep07_00_4")
            .FullPicture("ivep07_00_5", endFrame: true).WaitFade(true, true, 30).TextWait()
            .CrossFade(Back, 30, 0.4f, 0, wait: false, removeFrom: true).Unload("ivep07_00_5")
            .Load("ivep07_00_6").WaitLoad().WaitFade(true, true, 30)
            .Se("se_fuku_05").FullPicture("ivep07_00_6", endFrame: true, cover: 30)
            .CrossFade(Copy30, 31, 0.25f, 0, wait: true, removeFrom: true)
            .Say(56, 0, quorl, Nobody, N | C).Load("ivep07_00_7").WaitLoad().TextWait()
            .CrossFade(Back, 30, 0.4f, 0, wait: false, removeFrom: true).Unload("ivep07_00_6")
            .FullPicture("ivep07_00_7", endFrame: true).WaitFade(true, true, 30)
            .Say(57, 0, quorl, Nobody, W | N | C).Wait(1.2f).StopSe().UnloadSound("se_fuku_05")
            .Say(58, 0, quorl, Nobody, W | N | C).Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .CrossFade(BackAndWindow, 40002, 2f, 0, wait: false, removeFrom: true).Unload("ivep07_00_7")
            .WaitFade(true, true, 40002)
            // he is gone; what the player learned of the two
            .Do(() => SceneKit.ChangeSeat(G, quorl, Setting.Doa.doa_Fumei, 90, 9), endFrame: false)
            .SpecialNotes(quorl, QuorlNote, iko, IkoNote, 59, 0, endFrame: false)
            .Wait(2f).Notice(60, 1).Wait(0.4f);
    }

    /// <summary>
    /// One overlay showing sprite 0 of the picture that Letters loads first; the name must stay
    /// equal to the one in its Load and Unload calls.
    /// </summary>
    private static readonly SceneKit.Overlay[] RoomPicture = { new("ivep07_00_2", 0) };
    private static readonly uint[] FirstSprite = { 0 };

    /// <summary>
    /// The cast to uint rejects negative seats together with those above 15: -1 becomes 4294967295.
    /// With set 0x24, seat 5 gives true and seat 3 false.
    /// </summary>
    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
}
