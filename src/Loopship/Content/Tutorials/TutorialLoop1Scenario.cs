using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The first loop of a new game: five people (the player, Miro the guide, Vesa, Iko the one Kelmir, Dovan), a
/// scripted first day (the opening picture, the walk to the meeting, the first vote that always puts Dovan to sleep,
/// Iko's visit in the night) and a scripted second morning and vote between Iko and Miro, after which the loop runs
/// by the ordinary rules until it is decided. It opens at every start of loop 1 and keeps the ordinary set-up shut.
/// The record's <c>mainP</c> is Miro's seat and its <c>targetP</c> the Kelmir's, both set when the loop is cast.
/// </summary>
public partial class TutorialLoop1Scenario : TutorialLoopScenario
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3;

    /// <summary>The cast by character id, the player first.</summary>
    public static readonly int[] Cast = { 0, MiroId, VesaId, IkoId, DovanId };

    /// <summary>Marks of the open record: the true-ending route, the loop cast, the two accusations, Miro chosen on day 2.</summary>
    public const ushort TrueEndRoute = 0x40, MiroSpoke = 0x1000, KelmirSpoke = 0x2000, MiroChosen = 0x4000;

    /// <summary>The first loop's sheet of the tutorial table.</summary>
    public const int Sheet = 1;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_MakeLoop),
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: Sheet, pos: 1, always: Line.V);

        ulong morning = States(gs_Morning), scene = States(gs_MorningScene), decided = States(gs_VoteDecided),
            voteScene = States(gs_VoteScene), freeScene = States(gs_FreeTimeScene), talk = States(gs_Discussion);

        // ---- day 1 ------------------------------------------------------------------------------------------------
        // 0: the cast and the deal.
        Act(States(gs_MakeLoop), label: 0, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: CastSelect, doIt: CastLoop, finish: ToMorning);
        // 1: the first morning: into the opening picture.
        Act(morning, label: 1, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), forceForward: true,
            select: FirstMorningSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            finAtHere: OpenPicture);
        // 2 to 7: the opening picture and waking up.
        Act(scene, label: 2, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: FirstWordsSelect, doIt: MarkSpeaker, scene: FirstWords, after: static () => Gallery(0, 0));
        Act(scene, label: 6, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: FirstAnswerSelect, scene: HearYou, after: static () => Gallery(0, 1));
        Act(scene, label: 10, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: FirstAnswerSelect, scene: WhoAreYou, after: static () => Gallery(0, 1, 2));
        Act(scene, label: 14, needs: B(1), forbids: ~B(1), sets: 0, clears: 0,
            select: AskAgainSelect, scene: AskAgain, after: static () => Gallery(0, 3));
        Act(scene, label: 17, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: GiveUpSelect, doIt: GiveUpFriend, scene: GiveUp, doAfter: GiveUpLove);
        Act(scene, label: 22, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: B(0),
            select: Day1Phase0Miro, scene: WakeUp, finish: GoOn);
        // 8 to 13: the corridor and the walk to the main console.
        Act(scene, label: 25, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: Day1Phase1Miro, scene: Corridor);
        Act(scene, label: 28, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: SecondAnswerSelect, scene: RememberNothing,
            doAfter: static (ref scenarioData sd, ref actionData _) => Love(ref sd, -0.05f));
        Act(scene, label: 32, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: SecondAnswerSelect, scene: RememberALittle,
            doAfter: static (ref scenarioData sd, ref actionData _) => Love(ref sd, 0.025f));
        Act(scene, label: 38, needs: B(1), forbids: ~B(1), sets: 0, clears: 0, select: WaitsSelect, scene: MiroWaits);
        Act(scene, label: 38, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0, select: GoesOnSelect, scene: MiroGoesOn,
            doAfter: static (ref scenarioData sd, ref actionData _) => Love(ref sd, -0.025f));
        Act(scene, label: 41, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: B(0),
            select: Day1Phase1Miro, scene: ToMainConsole, finish: GoOn);
        // 14, 15: the meeting and the vote.
        Act(scene, label: 44, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: MeetingSelect, doIt: SetPos, scene: Meeting);
        Act(scene, label: 56, needs: B(1), forbids: ~B(0, 1), sets: B(2), clears: 0, select: VoteSelect, scene: OpenVote);
        // 16, 17: Dovan's cold sleep, whoever was chosen.
        Act(decided, label: 58, needs: B(0), forbids: ~B(0), sets: B(3), clears: B(0), priority: 10000,
            select: DovanLeavesSelect, scene: DovanLastWords, doAfter: FreezeDovan, finish: ToColdSleepRoom,
            nissi: Label(63));
        Act(voteScene, label: 64, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: DovanLeavesSelect, scene: ColdSleepRoom, finish: ToNight);
        // 18 to 28: the night: Iko's visit.
        Act(States(gs_FreeTime), label: 73, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000,
            forceForward: true, select: IntoNightSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            finish: ToNightScene);
        Act(freeScene, label: 74, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000, forceForward: true,
            select: IkoVisitSelect, scene: IkoKnocks);
        Act(freeScene, label: 84, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0),
            select: AnswerIko, scene: static s => Answer(s, 85, 86, 0), after: static () => IkoLove(-0.05f));
        Act(freeScene, label: 87, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0),
            select: AnswerIko, scene: static s => Answer(s, 88, 89, 1), after: static () => IkoLove(0.025f));
        Act(freeScene, label: 90, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: NoAnswerToIko, scene: IkoNoAnswer);
        Act(freeScene, label: 92, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: 0, select: IkoGoesOnSelect, scene: IkoGoesOn);
        Act(freeScene, label: 95, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: AnswerIko, scene: static s => Answer(s, 96, 97, 4));
        Act(freeScene, label: 98, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: AnswerIko, scene: static s => Answer(s, 99, 100, 1, Me), after: static () => IkoLove(0.025f));
        Act(freeScene, label: 101, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0, select: NoAnswerToIko, scene: IkoWaits);
        Act(freeScene, label: 104, needs: B(4), forbids: ~Span(1, 4), sets: B(5), clears: 0, select: IkoGoesOnSelect, scene: IkoTalks);
        Act(freeScene, label: 109, needs: B(5), forbids: ~Span(1, 5), sets: B(6), clears: 0, select: IkoGoesOnSelect,
            scene: ShipVoiceAtNight, finish: ToNightChoices);

        // ---- day 2 ------------------------------------------------------------------------------------------------
        // 29 to 32: the alarm and the report at the main console.
        Act(morning, label: 118, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000, forceForward: true,
            select: SecondMorningSelect, doIt: SecondMorning, doAfter: LogSecondMorning, finish: ToSecondMorningScene,
            nissi: new[] { Label(119), Label(120) });
        Act(scene, label: 121, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: AlarmSelect, scene: Alarm);
        Act(scene, label: 131, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: ConsoleSelect, doIt: SetPos, scene: AtTheConsole);
        Act(scene, label: 137, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: ConsoleSelect, scene: ShipReport,
            finish: ToDiscussion);
        // 33: the two accusations of the discussion.
        Act(talk, label: 147, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), select: AccusationSelect, doIt: Accuse,
            doAfter: LogAccusation, finAtHere: AfterAccusation, nissi: Rows(150, 157));
        // 34 to 36: Iko chosen.
        Act(decided, label: 158, needs: B(0), forbids: ~B(0), sets: B(3), clears: B(0), priority: 10000,
            select: IkoChosenSelect, scene: IkoLastWords, doAfter: FreezeIko, finish: IkoToColdSleep, nissi: Label(163));
        Act(voteScene, label: 164, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: IkoPathSelect, scene: WithMiroInTheCorridor, after: static () => Gallery(1, 0));
        Act(voteScene, label: 169, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: IkoPathSelect,
            scene: MiroLesson, finish: ToSecondNight);
        // 37 to 39: Miro chosen.
        Act(decided, label: 180, needs: B(0), forbids: ~B(0), sets: B(3), clears: B(0), priority: 10000,
            select: MiroChosenSelect, scene: MiroLastWords, doAfter: FreezeMiro, finAtHere: MiroToColdSleep, nissi: Label(182));
        Act(voteScene, label: 183, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: MiroPathSelect, scene: MiroInTheColdSleepRoom, after: static () => Gallery(1, 0));
        Act(voteScene, label: 190, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: MiroPathSelect,
            scene: LastWordsOfTheLoop, after: static () => Gallery(2, 0), finish: ToSecondNight);

        // ---- the true ending ---------------------------------------------------------------------------------------
        // 40, 41: the extra command of the first answer, after a normal ending (with or without the story's mark).
        Act(scene, label: 205, offered: true, needs: B(1), forbids: ~B(1), sets: B(16), clears: B(1),
            select: RouteCommand(withMark: true), doIt: TakeRoute, scene: static s => OpeningWords(s, 206));
        Act(scene, label: 207, offered: true, needs: B(1), forbids: ~B(1), sets: B(16), clears: B(1),
            select: RouteCommand(withMark: false), doIt: TakeRoute, scene: static s => OpeningWords(s, 208));
        // 42 to 47: the infirmary, the corridor, the main console.
        Act(scene, label: 209, needs: B(16), forbids: ~B(16), sets: B(17), clears: 0, select: MiroOnRoute, scene: InTheInfirmary);
        Act(scene, label: 217, offered: true, needs: B(17), forbids: ~B(16, 17), sets: B(18), clears: 0,
            select: AnswerOnRoute, scene: static s => AnswerMiro(s, 218));
        Act(scene, label: 219, offered: true, needs: B(17), forbids: ~B(16, 17), sets: B(18), clears: 0,
            select: AnswerOnRoute, scene: static s => AnswerMiro(s, 220));
        Act(scene, label: 221, needs: B(17), forbids: ~Span(16, 18), sets: B(19), clears: 0, select: MiroOnRoute,
            scene: static s => MiroGoesOut(s, answered: (G.actionFlg & B(18)) != 0));
        Act(scene, label: 228, needs: B(19), forbids: ~Span(16, 19), sets: B(20), clears: 0, select: MiroOnRoute,
            scene: MiroInTheCorridor);
        Act(scene, label: 236, offered: true, needs: B(20), forbids: ~Span(16, 20), sets: B(21), clears: 0,
            select: ToConsoleOnRoute, doIt: ToConsole, finish: IntoTheRouteDiscussion);
        // 48 to 59: the day's discussion, one scripted chain per phase.
        Act(talk, label: 246, offered: true, needs: B(0), forbids: ~B(0), sets: Span(0, 47), clears: B(0), priority: 50000,
            select: TalkStep(0), doIt: FirstPhase, finish: CameraBack);
        Act(talk, label: 266, offered: true, needs: B(0), forbids: ~B(0), sets: B(52), clears: B(0), priority: 50000,
            select: TalkStep(1), doIt: DovanAsks);
        Act(talk, label: 269, offered: true, needs: B(52), forbids: ~B(52), sets: B(53), clears: 0, priority: 50000,
            select: TalkStep(1), doIt: IkoAnswers);
        Act(talk, label: 276, offered: true, needs: B(53), forbids: ~B(52, 53), sets: B(54), clears: 0, priority: 50000,
            select: TalkStep(1), doIt: IkoUnmasked);
        Act(talk, label: 298, offered: true, needs: B(54), forbids: ~Span(52, 54), sets: B(55), clears: 0, priority: 50000,
            select: TalkStep(1), doIt: IkoAsSheIs, finish: DiscussionMusic);
        Act(talk, label: 301, offered: true, needs: B(0), forbids: ~B(0), sets: B(52), clears: B(0), priority: 50000,
            select: TalkStep(2), doIt: DovanTurns);
        Act(talk, label: 306, offered: true, needs: B(52), forbids: ~B(52), sets: B(53), clears: 0, priority: 50000,
            select: TalkStep(2), doIt: MiroAndVesa);
        Act(talk, label: 313, offered: true, needs: B(53), forbids: ~B(52, 53), sets: Span(0, 55), clears: 0, priority: 50000,
            select: TalkStep(2), doIt: MiroAndTheShip, finish: CameraBack);
        Act(talk, label: 329, offered: true, needs: B(0), forbids: ~B(0), sets: B(52), clears: B(0), priority: 50000,
            select: TalkStep(3), doIt: TheHall);
        Act(talk, label: 356, offered: true, needs: B(52), forbids: ~B(52), sets: Span(0, 47), clears: 0, priority: 50000,
            select: TalkStep(3), doIt: MiroAnswersVesa, finish: CameraBack);
        Act(talk, label: 360, offered: true, needs: B(0), forbids: ~B(0), sets: B(52), clears: B(0), priority: 50000,
            select: TalkStep(4), doIt: IkoAndMiro);
        Act(talk, label: 363, offered: true, needs: B(52), forbids: ~B(52), sets: Span(0, 47), clears: 0, priority: 50000,
            select: TalkStep(4), doIt: ToTheVoteScene, finAtHere: IntoTheVoteScene);
        // 60 to 64: the vote scene: Miro's question until the player answers.
        Act(voteScene, label: 388, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 50000, forceForward: true,
            select: MiroAsks, scene: MiroTurns);
        Act(voteScene, label: 393, needs: B(1), forbids: ~B(1), sets: 0, clears: 0, priority: 50000,
            select: MiroAsks, doIt: AskAgainTrim, scene: TheQuestion);
        Act(voteScene, label: 395, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0, priority: 50000,
            select: AnswerToMiro, scene: static s => AnswerAndReply(s, 396, 1));
        Act(voteScene, label: 398, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0, priority: 50000,
            select: AnswerToMiro, scene: static s => AnswerAndReply(s, 399, 7));
        Act(voteScene, label: 401, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0, priority: 50000,
            select: AnswerToMiro, scene: static s => AnswerAndReply(s, 402, 4));
        // 65: the finale, and the return to the title.
        Act(voteScene, label: 404, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: 0, priority: 50000,
            select: FinaleSelect, scene: Finale, finish: CloseTrueEnding);
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Opens in the set-up state of loop 1 only (every new game), at every start of that loop.</summary>
    protected override int LoopNumber => 1;

    /// <summary>No loop-end scene runs in this loop either.</summary>
    protected override ulong LoopMarks => sf_TutorialLoop | sf_EndSceneRan;

    /// <summary>
    /// The relation pins while the loop is scripted. The night attack and the first vote spare the player (and on day 1
    /// Miro; the vote spares Vesa and Iko too, so Dovan is the only one left for it); Miro and the Kelmir stay fond of
    /// and trusting toward the player, Dovan cold; on day 1 everyone trusts Miro and the Kelmir, on day 2 the two turn
    /// against each other. Bounds are indexed [toward whom][whose]. A seat not cast (or not yet: -1) pins nothing.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        TutorialFrame.PinFirstLoop(gd, sd, SeatOf(gd, VesaId), SeatOf(gd, IkoId), static (gd, i, main, target) =>
        {
            if (i == main || i == target)
            {
                gd.b_love_min[0][i] = 0.25f;
                gd.b_trust_min[0][i] = 0.75f;
            }
            else if (i == SeatOf(gd, DovanId))
            {
                gd.b_love_max[0][i] = -0.99f;
                gd.b_trust_max[0][i] = 0f;
            }
        });
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int SeatOf(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    // ---- action 0: the cast --------------------------------------------------------------------------------------

    private static void CastLoop(ref scenarioData sd, ref actionData ad)
    {
        sd.flg |= LoopMade;
        TutorialFrame.CastLoop(Data.gd, ref sd, Cast, MiroId, new[] { (Y.y_Ravud, 1) }, new[] { (IkoId, Y.y_Ravud) });
    }

    // ---- masks ----------------------------------------------------------------------------------------------------

    private static ulong B(params int[] bits) => Bit(bits);

    private static ulong Span(int lo, int hi) => TutorialFrame.Span(lo, hi);

    private string[] Rows(int first, int last)
    {
        var rows = new string[last - first + 1];
        for (int i = 0; i < rows.Length; i++) rows[i] = Label(first + i);
        return rows;
    }
}
