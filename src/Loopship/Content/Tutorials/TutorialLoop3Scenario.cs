using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The third loop: seven aboard (the player on the crew side, one engineer and two Kelmir among the other six), a
/// morning quarrel with Drethmoor at the console in which the player may answer back, the first day's discussion and
/// vote left to the ordinary scenarios, and the first night's free time taken over to show the move map. It opens at
/// every start of loop 3 and keeps the ordinary set-up shut; the record's <c>mainP</c> is Fenna's seat and its
/// <c>targetP</c> Drethmoor's, both set when the loop is cast.
/// </summary>
public partial class TutorialLoop3Scenario : TutorialLoopScenario
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5;

    /// <summary>The cast by character id, the player first.</summary>
    public static readonly int[] Cast = { 0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId };

    /// <summary>Mark of the open record (besides the cast): the first night's free time taken for the map.</summary>
    public const ushort MapShown = 0x1000;

    /// <summary>The third loop's sheet of the tutorial table.</summary>
    public const int Sheet = 3;

    /// <summary>Every action bit but the phase marks: one action holding them all ends its phase for every other.</summary>
    public const ulong AllActionBits = 0x0FFFFFFFFFFFFFFFUL;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_MakeLoop),
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: Sheet, pos: 1, always: Line.V);

        ulong scene = States(gs_MorningScene);
        // 0: the cast and the deal.
        Act(States(gs_MakeLoop), label: 0, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: CastSelect, doIt: CastLoop, finish: ToMorning);
        // 1: the first morning: the loop-start screen, then the console.
        Act(States(gs_Morning), label: 1, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            forceForward: true, select: FirstMorningSelect,
            doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true, finAtHere: LoopStart);
        // 2 to 4: the quarrel, the player's retort or not, the others.
        Act(scene, label: 2, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: QuarrelSelect, scene: Quarrel);
        Act(scene, label: 9, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: RetortSelect, scene: Retort, doAfter: RetortCools);
        Act(scene, label: 12, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(2, 3), clears: 0,
            select: QuarrelSelect, scene: OthersSpeak, finAtHere: ToDiscussion);
        // 5, 6: the first night's free time and the move map.
        FreeTimeSceneEntry(19, OnFirstNight, mark: MapShown, secondPass: true);
        Act(States(gs_FreeTimeScene), label: 20, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true, select: MapLessonSelect, doIt: static (ref scenarioData _, ref actionData _) =>
            {
                // From the map on, the engine waits for the player's choice of place.
                G.forwardNext = false;
            }, scene: MapLesson, finish: static () => G.forwardNext = true);
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    protected override int LoopNumber => 3;

    /// <summary>
    /// The relation pins while the loop runs: the night attack and the voters' top spare the player, and everyone but
    /// Dovan trusts the player at least 0.5 (bounds indexed [toward whom][whose]).
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        if (n <= 0) return;
        gd.peopleFlg[10] |= 1;
        gd.peopleFlg[11] |= 1;
        int dovan = TutorialLoop1Scenario.SeatOf(gd, DovanId);
        for (int p = 1; p < n; p++)
            if (p != dovan) gd.b_trust_min[0][p] = 0.5f;
    }

    // ---- action 0: the cast --------------------------------------------------------------------------------------

    private static GameData G => Data.gd;

    private static void CastLoop(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        sd.flg |= LoopMade;
        TutorialCast.Make(gd, Cast, Roles, Forced);
        sd.mainP = TutorialLoop1Scenario.SeatOf(gd, FennaId);
        sd.targetP = TutorialLoop1Scenario.SeatOf(gd, DrethmoorId);
    }

    private static readonly (Y, int)[] Roles = { (Y.y_Ravud, 2), (Y.y_Uranai, 1) };
    private static readonly (int, Y)[] Forced = { (0, Y.y_Murabito) };

}
