using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The second loop of a new game, which brings in the engineer: five people (the player, Miro, Vesa, Iko, Dovan), one
/// engineer and one Kelmir, Vesa holding one of the two. A guided first morning with Miro, the opening statement of the
/// first discussion, the first night's walk with the ship's guide voice and Vesa's scene in the dining room, Vesa's
/// engineer claim on day 2 and a scene after the second vote; from the second night the loop runs by the ordinary
/// rules until it is decided. The record's <c>mainP</c> is Vesa's seat, its <c>targetP</c> the Kelmir's when Vesa is
/// the engineer (-1 when she is the Kelmir herself).
/// </summary>
public partial class TutorialLoop2Scenario : TutorialLoopScenario
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3;

    /// <summary>The cast by character id, the player first.</summary>
    public static readonly int[] Cast = { 0, MiroId, VesaId, IkoId, DovanId };

    /// <summary>Marks of the open record: the loop cast, the opening statement made, Vesa's claim made, Vesa chosen on day 2.</summary>
    public const ushort StatementMade = 0x1000, ClaimMade = 0x2000, VesaChosen = 0x4000;

    /// <summary>The second loop's sheet of the tutorial table.</summary>
    public const int Sheet = 2;

    /// <summary>How likely Vesa is the engineer (otherwise she is the Kelmir).</summary>
    public const float VesaEngineerChance = 0.4f;

    /// <summary>The claim's action (its record is read by the answer that follows it).</summary>
    public const int ClaimAction = 37;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_MakeLoop),
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: Sheet, pos: 1, always: Line.V);

        ulong scene = States(gs_MorningScene), talk = States(gs_Discussion), free = States(gs_FreeTimeScene),
            claim = States(gs_Discussion, gs_Revote), decided = States(gs_VoteDecided), voteScene = States(gs_VoteScene);

        // ---- day 1: the cast, the loop start, Miro's first talk, the opening statement -----------------------------
        Act(States(gs_MakeLoop), label: 0, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: CastSelect, doIt: CastLoop, finish: ToMorning);
        Act(States(gs_Morning), label: 1, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), forceForward: true,
            select: LoopStartSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            finAtHere: LoopStart);
        Act(scene, label: 2, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: Morning(1f, static () => Miro, static () => Iko), scene: FirstLines);
        Act(scene, label: 6, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: Morning(0f, null, static () => Iko), scene: PlayerToIko, doAfter: PlayerToIkoAfter);
        Act(scene, label: 14, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: Morning(1f, static () => Dovan, static () => Iko), scene: DovanToIko,
            after: static () => G.ChangeFriend(Iko, Dovan, -0.4f, false));
        Act(scene, label: 17, needs: B(2), forbids: ~Span(1, 2), sets: B(3), clears: 0,
            select: Morning(1f, static () => Miro, static () => Vesa), scene: MiroToVesa);
        Act(scene, label: 22, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: ToMiro, scene: static s => PlayerToMiro(s, 23));
        Act(scene, label: 24, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: Morning(1f, static () => Dovan, static () => Miro), scene: static s => OneLine(s, 25, 1, 1));
        Act(scene, label: 26, needs: B(4), forbids: ~Span(1, 4), sets: B(5), clears: 0,
            select: Morning(1f, static () => Miro, null), scene: MiroExplains);
        Act(scene, label: 31, offered: true, needs: B(5), forbids: ~Span(1, 5), sets: B(6), clears: 0,
            select: ToMiro, scene: static s => PlayerToMiro(s, 32));
        Act(scene, label: 33, needs: B(5), forbids: ~Span(1, 5), sets: B(6), clears: 0,
            select: Morning(1f, static () => Vesa, static () => Miro), scene: static s => OneLine(s, 34, 5, 1));
        Act(scene, label: 35, needs: B(6), forbids: ~Span(1, 6), sets: B(7), clears: 0,
            select: Morning(1f, static () => Dovan, static () => Miro), scene: DovanRemarks);
        Act(scene, label: 39, offered: true, needs: B(7), forbids: ~Span(1, 7), sets: B(8), clears: 0,
            select: ToMiro, scene: static s => PlayerToMiro(s, 40));
        Act(scene, label: 41, needs: B(7), forbids: ~Span(1, 7), sets: B(8), clears: 0,
            select: Morning(1f, static () => Iko, static () => Miro), scene: static s => OneLine(s, 42, 4, 1));
        Act(scene, label: 43, needs: B(8), forbids: ~Span(1, 8), sets: B(9), clears: 0,
            select: Morning(1f, static () => Miro, static () => Dovan), scene: MiroToDovan);
        Act(scene, label: 49, offered: true, needs: B(9), forbids: ~Span(1, 9), sets: B(10), clears: 0,
            select: ToMiro, scene: PlayerAsksMiro);
        Act(scene, label: 52, needs: B(9), forbids: ~Span(1, 9), sets: B(10), clears: 0,
            select: Morning(1f, static () => Dovan, static () => Miro), scene: DovanAsksMiro);
        Act(scene, label: 55, needs: B(10), forbids: ~Span(1, 10), sets: B(11), clears: 0,
            select: Morning(1f, static () => Miro, static () => Me), scene: MiroCloses, finish: ToDiscussion);
        Act(talk, label: 62, offered: true, needs: B(0), forbids: ~B(0), sets: Span(0, 59), clears: B(0),
            select: StatementSelect, doIt: Statement, doAfter: StatementAfter, finish: static () => Sp.SetNormalClipAnim(-1),
            nissi: Label(69));

        // ---- night 1: the walk with the guide voice -------------------------------------------------------------
        Act(States(gs_FreeTime), label: 70, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000,
            forceForward: true, select: TakeFreeTimeSelect, doIt: TakeFreeTime, finish: ToFreeTimeScene);
        Act(free, label: 71, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000, forceForward: true,
            select: Walk(1f, toIko: false), scene: ToRecreationRoom);
        Act(free, label: 76, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: Walk(0f, toIko: true), scene: AskAboutTheLoop);
        Act(free, label: 84, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: Walk(0f, toIko: true), scene: AskAboutVosk);
        Act(free, label: 89, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: Walk(0f, toIko: true), scene: AskAboutTheKelmir);
        Act(free, label: 95, needs: B(1), forbids: ~Span(1, 2), sets: B(3), clears: 0,
            select: Walk(1f, toIko: true), scene: ToDiningRoom);
        Act(free, label: 99, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: Walk(0f, toIko: true), scene: static s => SecondAnswer(s, 100, 101));
        Act(free, label: 102, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: Walk(0f, toIko: true), scene: static s => SecondAnswer(s, 103, 104));
        Act(free, label: 105, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: Walk(0f, toIko: true), scene: static s => SecondAnswer(s, 106, 107));
        Act(free, label: 108, needs: B(3), forbids: ~Span(1, 4), sets: B(5), clears: 0,
            select: Walk(1f, toIko: true), scene: WalkEnds, finish: static () => G.forwardNext = true);

        // ---- night 1: Vesa in the dining room -----------------------------------------------------------------------
        Act(free, label: 110, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000, forceForward: true,
            select: VesaSceneSelect, scene: VesaInTheDiningRoom, after: static () => Gallery(0, 0, 1));
        Act(free, label: 115, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: AnswerVesa(0f), scene: AskAboutTheVote, after: static () => G.ChangeLove(Vesa, Me, 0.025f));
        Act(free, label: 119, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: AnswerVesa(0f), scene: MakeHerADrink, after: static () => G.ChangeLove(Vesa, Me, 0.05f));
        Act(free, label: 123, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: AnswerVesa(1f), scene: VoskSpeaksForYou, after: static () => G.ChangeLove(Vesa, Me, -0.05f));
        Act(free, label: 127, needs: B(2), forbids: ~Span(1, 2), sets: B(3), clears: 0,
            select: VesaStorySelect, scene: VesasStory, after: VesasStoryGallery);
        Act(free, label: 134, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: AnswerVesaStory, scene: static s => AnswerTheStory(s, 135, 10, 136));
        Act(free, label: 137, offered: true, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0,
            select: AnswerVesaStory, scene: static s => AnswerTheStory(s, 138, 20, 139),
            after: static () => G.ChangeLove(Vesa, Me, 0.025f));
        Act(free, label: 140, needs: B(3), forbids: ~Span(1, 4), sets: B(5), clears: 0,
            select: VesaSceneEndSelect, scene: VesaSceneEnds, after: AimTheEngineer, finish: BackToTheNight);

        // ---- day 2: Vesa's claim, the vote's outcome and the last scene ------------------------------------------
        Act(claim, label: 149, offered: true, needs: B(0), forbids: ~B(0), sets: B(4), clears: B(0), priority: 10000,
            select: ClaimSelect, doIt: Claim, doAfter: ClaimAfter, finish: static () => Sp.SetNormalClipAnim(-1),
            nissi: Label(155));
        Act(claim, label: 156, needs: B(4), forbids: ~(B(4, 5) | Span(56, 59)), sets: Span(0, 59), clears: 0, priority: 5,
            select: AnswerSelect, doIt: Answer);
        Act(decided, label: 168, needs: B(0), forbids: ~B(0), sets: B(3), clears: B(0), priority: 10000,
            select: ChosenSelect, scene: ChosenLastWords, doAfter: FreezeChosen, finish: IntoColdSleepRoom,
            nissi: Label(169));
        Act(voteScene, label: 170, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: WithVesa(1f, static sd => sd.mainP, static _ => Me), scene: VesaInTheColdSleepRoom);
        Act(voteScene, label: 174, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0),
            select: WithVesa(0f, null, static sd => sd.mainP), scene: static s => AnswerInTheColdSleepRoom(s, 175, 176),
            doAfter: static (ref scenarioData sd, ref actionData _) => G.ChangeLove(sd.mainP, Me, 0.05f));
        Act(voteScene, label: 177, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0),
            select: WithVesa(0f, null, static sd => sd.mainP), scene: static s => AnswerInTheColdSleepRoom(s, 178, 179),
            doAfter: static (ref scenarioData sd, ref actionData _) => G.ChangeLove(sd.mainP, Me, -0.05f));
        Act(voteScene, label: 180, needs: B(1), forbids: ~Span(1, 2), sets: B(3), clears: 0,
            select: WithVesa(1f, static sd => sd.mainP, static _ => Me), scene: VesasLastWords,
            after: static () => G.RegMemEvent(1, 3, 0, false), finAtHere: AfterVesasLastWords);
        Act(voteScene, label: 183, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: 0, forceForward: true,
            select: LieSeenSelect, scene: SeeThroughTheLie, doAfter: LieSeenAfter, finish: ToSecondNight,
            nissi: Label(187));
        Act(decided, label: 188, needs: B(0), forbids: ~B(0), sets: B(3), clears: B(0), priority: 10000,
            select: VesaChosenSelect, doIt: VesaPutToSleep, doAfter: FreezeVesa, finish: VesaToColdSleepRoom,
            nissi: Label(190));
        Act(voteScene, label: 191, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: FarewellSelect, scene: VesasFarewell, finish: ToSecondNight);
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Opens in the set-up state of loop 2 only, at every start of that loop.</summary>
    protected override int LoopNumber => 2;

    /// <summary>No loop-end scene runs in this loop either.</summary>
    protected override ulong LoopMarks => sf_TutorialLoop | sf_EndSceneRan;

    /// <summary>
    /// The relation pins while the loop is scripted: the night attack spares the player (and on night 1 Vesa); everyone
    /// but Dovan stays fond of and trusting toward the player, Vesa most; on day 1 everyone trusts Vesa and the Kelmir,
    /// on day 2 the two turn against each other. Bounds are indexed [toward whom][whose]. A seat not cast (or not yet:
    /// -1) pins nothing.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        TutorialFrame.PinFirstLoop(gd, sd, sd.targetP, -1, static (gd, i, main, _) =>
        {
            if (i == main)
            {
                gd.b_love_min[0][i] = 0.15f;
                gd.b_trust_min[0][i] = 0.56f;
            }
            else if (i != SeatOf(gd, DovanId))
            {
                gd.b_love_min[0][i] = 0.05f;
                gd.b_trust_min[0][i] = 0.56f;
            }
        });
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int SeatOf(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    // ---- action 0: the cast --------------------------------------------------------------------------------------

    /// <summary>The cast: the player crew, Vesa the engineer by the chance above and otherwise the Kelmir; the store deals
    /// the other of the two roles to one of Miro, Iko and Dovan.</summary>
    private static void CastLoop(ref scenarioData sd, ref actionData ad)
    {
        sd.flg |= LoopMade;
        var vesa = Util.GetRandF() < VesaEngineerChance ? Y.y_Uranai : Y.y_Ravud;
        TutorialFrame.CastLoop(Data.gd, ref sd, Cast, VesaId, new[] { (Y.y_Ravud, 1), (Y.y_Uranai, 1) },
            new[] { (0, Y.y_Murabito), (VesaId, vesa) });
    }

    // ---- masks ----------------------------------------------------------------------------------------------------

    private static ulong B(params int[] bits) => Bit(bits);

    private static ulong Span(int lo, int hi) => TutorialFrame.Span(lo, hi);
}
