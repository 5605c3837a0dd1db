using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The fourth loop: the player as the engineer among seven, Fenna the guardian angel, Drethmoor crew and two Kelmir
/// among Miro, Vesa, Iko and Dovan. One Kelmir (the record's <c>targetP</c>) falsely claims the engineer on day 1 and
/// the player counters; Fenna (its <c>mainP</c>) meets the player in the corridor on the first night, tells the quiet
/// morning that she guarded the player, is questioned on day 2 and waits in private room 4 on the second night. The
/// pins steer the first night's attack onto the player and Fenna's guard onto the player, the second night's attack
/// onto Fenna while she is awake.
/// </summary>
public partial class TutorialLoop4Scenario : TutorialLoopScenario
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5;

    /// <summary>The cast by character id, the player first.</summary>
    public static readonly int[] Cast = { 0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId };

    /// <summary>
    /// Marks of the open record besides the cast: the visit playing, the claim made, the question asked, the first night's
    /// scene taken; <see cref="sof_PassMark"/> (Fenna placed tonight) is the engine's mark cleared at each selection.
    /// </summary>
    public const ushort VisitPlaying = 0x400, Claimed = 0x1000, Questioned = 0x2000, NightSceneTaken = 0x4000,
        FennaPlaced = sof_PassMark;

    /// <summary>The fourth loop's sheet of the tutorial table.</summary>
    public const int Sheet = 4;

    /// <summary>Every action bit but the phase marks: one action holding them all ends its phase for every other.</summary>
    public const ulong AllActionBits = 0x0FFFFFFFFFFFFFFFUL;

    /// <summary>Fenna waits in private room 4 on the second night.</summary>
    public const byte FennasRoom = 29;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_MakeLoop),
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: Sheet, pos: 1, always: Line.V);

        ulong scene = States(gs_MorningScene), talk = States(gs_Discussion, gs_Revote), night = States(gs_FreeTimeScene),
            place = States(gs_AtPlace);
        // ---- day 1 ------------------------------------------------------------------------------------------------
        // 0: the cast and the deal.
        Act(States(gs_MakeLoop), label: 0, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: CastSelect, doIt: CastLoop, finish: ToMorning);
        // 1: the loop-start screen and the morning picture.
        Act(States(gs_Morning), label: 1, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), forceForward: true,
            select: FirstMorningSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            finAtHere: MorningPicture);
        // 2 to 5: Drethmoor at the window, the player's answer, his story.
        Act(scene, label: 2, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: GreetingSelect, scene: Greeting, after: static () => Gallery(4, 0, (0, false), (1, true)));
        Act(scene, label: 7, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: AnswerSelect, scene: ListenGladly, doAfter: static (ref scenarioData sd, ref actionData _) => Warms(sd, 1f));
        Act(scene, label: 10, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: 0,
            select: GoesOnSelect, doIt: CutShort, doAfter: static (ref scenarioData sd, ref actionData _) => Warms(sd, -1f));
        Act(scene, label: 13, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: 0,
            select: GreetingSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true, scene: Story,
            after: static () => Gallery(4, 0, (2, true), (3, true), (4, true), (5, true)), finish: static () => G.forwardNext = true);
        // 6: at the main console, into the discussion.
        Act(scene, label: 17, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), forceForward: true,
            select: ConsoleSelect, scene: AtTheConsole, finAtHere: ToDiscussion);
        // 7, 8: the false engineer claim and the player's counter-claim.
        Act(talk, needs: B(0), forbids: ~B(0), sets: B(4), clears: B(0), priority: 10000, select: ClaimSelect, doIt: FalseClaim,
            doAfter: ClaimSettled, finAtHere: static (ref scenarioData _, ref actionData _) => CameraBack(),
            needSelect: 0, name: Label(24), nissi: Label(29));
        Act(talk, needs: B(4), forbids: ~(B(4, 5) | Span(56, 59)), sets: 0, clears: 0, priority: 10, select: CounterSelect,
            doIt: CounterClaim, doAfter: CounterSettled, finAtHere: static (ref scenarioData _, ref actionData _) => CameraBack(),
            needSelect: -1, name: Label(30), nissi: Label(33));
        // 9 to 17: the first night's scene with Fenna.
        FreeTimeSceneEntry(34, OnFirstNight, mark: NightSceneTaken, secondPass: true);
        Act(night, label: 35, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), priority: 10000, forceForward: true,
            select: CorridorSelect, scene: Corridor);
        Act(night, label: 37, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), priority: 10000,
            select: HisSceneSelect, doIt: HisScene, after: static () => GalleryScenes(5, (0, 0, false), (1, 0, false),
                (1, 1, true), (2, 1, false), (2, 2, true)));
        Act(night, label: 50, offered: true, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: B(0), priority: 10000,
            select: ThankSelect, scene: ThankHer, doAfter: static (ref scenarioData sd, ref actionData _) => FennaLove(sd, 0.05f));
        Act(night, label: 54, needs: B(2), forbids: ~B(1, 2), sets: B(3), clears: B(0), priority: 10000,
            select: FennaGoesOnSelect, scene: FennaGoesOn,
            doAfter: static (ref scenarioData sd, ref actionData _) => FennaLove(sd, -0.025f));
        Act(night, label: 56, needs: B(1), forbids: ~B(1), sets: B(2, 3), clears: B(0), priority: 10000,
            select: OtherSceneSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            scene: OtherScene, after: static () => Gallery(5, 2, (0, false), (3, true), (4, true), (6, true)));
        Act(night, label: 62, needs: B(3), forbids: ~Span(1, 3), sets: B(4), clears: B(0), priority: 10000,
            select: FromRecordSelect, scene: FennaReplies, after: static () => Gallery(5, 2, (5, true)));
        Act(night, label: 64, offered: true, needs: B(4), forbids: ~Span(1, 4), sets: B(5), clears: B(0), priority: 10000,
            select: AskSelect, scene: AskAboutTheClaim, after: static () => Gallery(5, 2, (5, true), (6, true)));
        Act(night, label: 68, needs: B(4), forbids: ~Span(1, 5), sets: B(6), clears: B(0), priority: 10000,
            select: FromRecordSelect, doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            scene: Leaving, after: static () => Gallery(5, 2, (3, true), (4, true)), finAtHere: BackToFreeTime);

        // ---- day 2 ------------------------------------------------------------------------------------------------
        // 18, 19: the quiet night explained, Fenna questioned.
        Act(States(gs_Report), label: 71, needs: B(0), forbids: ~B(0), sets: Span(0, 59), clears: 0, priority: 10000,
            forceForward: true, select: QuietNightSelect, doIt: QuietNightHate, scene: QuietNight,
            finAtHere: static (ref scenarioData _, ref actionData _) => CameraBack());
        Act(States(gs_Discussion), needs: B(0), forbids: ~B(0), sets: Span(0, 59), clears: B(0), select: QuestionSelect,
            doIt: Question, doAfter: static (ref scenarioData sd, ref actionData _) => sd.flg |= Questioned,
            finAtHere: static (ref scenarioData _, ref actionData _) => CameraBack(), needSelect: 0, name: Label(91));
        // 20 to 23: the second night's visit to private room 4.
        Act(States(gs_FreeTime), label: 99, needs: B(0), forbids: ~B(0), sets: 0, clears: B(0), priority: 10, forceForward: true,
            select: ToHerRoomSelect, doIt: ToHerRoom, finish: static () => G.forwardNext = true);
        Act(place, label: 100, needs: B(0), forbids: ~B(0), sets: B(1), clears: B(0), select: VisitSelect,
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= VisitPlaying, scene: Visit,
            after: static () => Gallery(5, 2, (4, true), (6, true)), finAtHere: LeaveTheRoom);
        Act(place, label: 106, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: StaySelect,
            scene: StayWithHer, doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Gallery(5, 2, (3, true));
                FennaLove(sd, 0.1f);
            }, finAtHere: LeaveTheRoom);
        Act(place, label: 110, offered: true, needs: B(1), forbids: ~B(1), sets: B(2), clears: B(0), select: HandSelect,
            scene: TakeHerHand, doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Gallery(5, 2, (1, true));
                FennaLove(sd, 0.2f);
            }, finAtHere: LeaveInTheDark);
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    protected override int LoopNumber => 4;

    /// <summary>
    /// The relation pins while the loop runs. Rows 10 and 11 always hold the player; on day 1 the attack can go to the
    /// player alone and Fenna is called human by every false report; on day 2 the attack can go to Fenna alone while
    /// she is awake. On day 1 an engineer claimant is called human and (but the player) loses the aim on Fenna, and
    /// everyone trusts Fenna and the claimants at least 0.5; everyone but the claiming Kelmir trusts the player at least
    /// 0.5. The guardian angel aims at the player alone, with the whole aim when the rebuilt one left the player none
    /// (else her guard would have nobody to go to). Bounds are indexed [toward whom][whose]; a seat outside the cast
    /// (-1 among them) pins nothing.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        if (n <= 0) return;
        ushort all = (ushort)((1 << n) - 1);
        int day = gd.baseData.day, fenna = TutorialLoop1Scenario.SeatOf(gd, FennaId);
        bool fennaSeat = (uint)fenna < (uint)n;
        gd.peopleFlg[10] |= 1;
        gd.peopleFlg[11] |= 1;
        if (day == 1)
        {
            gd.peopleFlg[10] = (ushort)(~gd.peopleFlg[10] & all);
            if (fennaSeat) gd.peopleFlg[11] |= (ushort)(1 << fenna);
        }
        else if (day == 2 && fennaSeat && gd.chara[fenna].doa == 0)
            gd.peopleFlg[10] = (ushort)(all & ~(1 << fenna));
        for (int i = 0; i < n; i++)
        {
            var ci = gd.chara[i];
            var aim = ci.yakuBias;
            if (ci.p_yaku == (int)Y.y_Uranai && day == 1)
            {
                gd.peopleFlg[11] |= (ushort)(1 << i);
                if (i != 0 && fennaSeat && fenna < aim.Count) aim[fenna] = 0f;
            }
            bool guardian = ci.i_yaku == (int)Y.y_Kari;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                if (j != 0)
                {
                    if (guardian && j < aim.Count) aim[j] = 0f;
                    if (day == 1 && (j == fenna || gd.chara[j].p_yaku == (int)Y.y_Uranai)) gd.b_trust_min[j][i] = 0.5f;
                }
                else if (i != sd.targetP) gd.b_trust_min[0][i] = 0.5f;
            }
            if (guardian && i != 0 && aim.Count > 0 && aim[0] <= 0f) aim[0] = 1f;
        }
    }

    // ---- action 0: the cast --------------------------------------------------------------------------------------

    private static GameData G => Data.gd;

    private static readonly (Y, int)[] Roles = { (Y.y_Ravud, 2), (Y.y_Uranai, 1), (Y.y_Kari, 1) };
    private static readonly (int, Y)[] Forced = { (0, Y.y_Uranai), (FennaId, Y.y_Kari), (DrethmoorId, Y.y_Murabito) };

    private static void CastLoop(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        sd.flg |= LoopMade;
        TutorialCast.Make(gd, Cast, Roles, Forced);
        sd.targetP = Claimant(gd);
        int fenna = TutorialLoop1Scenario.SeatOf(gd, FennaId), dreth = TutorialLoop1Scenario.SeatOf(gd, DrethmoorId);
        sd.mainP = fenna;
        if (gd.IsSeat(fenna))
        {
            gd.ChangeFriend(fenna, 0, 2f, false);
            gd.ChangeInsideTrust(fenna, 0, 1f);
            if (gd.IsSeat(sd.targetP))
            {
                gd.ChangeFriend(fenna, sd.targetP, -1f, false);
                gd.ChangeInsideTrust(fenna, sd.targetP, -0.6f);
            }
        }
        if (gd.IsSeat(dreth))
        {
            gd.chara[dreth].i_trust[0] = 0.65f;
            gd.chara[dreth].friendship[0] = 0.5f;
        }
    }


    /// <summary>
    /// The Kelmir who will claim the engineer's role: walking up the seats, each Kelmir becomes the claimant and stays so
    /// when a draw falls below one half, so the lower one is chosen by an even draw and the last one otherwise; -1 with
    /// no Kelmir in the loop.
    /// </summary>
    public static int Claimant(GameData gd)
    {
        int claimant = -1, n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++)
        {
            if (gd.chara[s].i_yaku != (int)Y.y_Ravud) continue;
            claimant = s;
            if (Util.GetRandF() < 0.5f) break;
        }
        return claimant;
    }

    // ---- shared small pieces -------------------------------------------------------------------------------------------

    private static ulong B(params int[] bits) => Bit(bits);

    /// <summary>Bits <paramref name="lo"/> to <paramref name="hi"/>, both included.</summary>
    private static ulong Span(int lo, int hi) => TutorialFrame.Span(lo, hi);

    private static int Day => G.baseData.day;
    private static int Phase => G.baseData.phase;
    private static int Seat(int charaId) => TutorialLoop1Scenario.SeatOf(G, charaId);
    private static bool Awake(int seat) => Loopship.Game.Loop.LoopSteps.Awake(G, seat);
    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    /// <summary>The player character is of sex 0 (the male characters' value).</summary>
    private static bool Sex0 => Data.Chara.Length > 0 && Data.Chara[0].sex == 0;

    /// <summary>The gallery entries of an event's scene: (child, shown only as a variant).</summary>
    private static void Gallery(int ev, int scene, params (int Child, bool Variant)[] children)
    {
        foreach (var (child, variant) in children) G.RegMemEvent(ev, scene, child, variant);
    }

    /// <summary>The gallery entries of an event across scenes: (scene, child, shown only as a variant).</summary>
    private static void GalleryScenes(int ev, params (int Scene, int Child, bool Variant)[] entries)
    {
        foreach (var (scene, child, variant) in entries) G.RegMemEvent(ev, scene, child, variant);
    }

    private static void CameraBack() => Data.sp?.SetNormalClipAnim(-1);

    private static void FennaLove(in scenarioData sd, float by)
    {
        if (G.IsSeat(sd.mainP)) G.ChangeLove(sd.mainP, Me, by);
    }
}
