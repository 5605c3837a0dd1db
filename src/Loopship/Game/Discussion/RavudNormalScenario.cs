using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

/// <summary>
/// The daytime discussion of every loop: opens each morning, plays through the discussion and re-vote phases (its
/// lie exposure also in the report phase) and closes at night. Everything said in the discussion is one of its 29
/// actions; their order is the action id the public log stores, so it never changes.
/// </summary>
public sealed partial class RavudNormalScenario : ScenarioContents
{
    /// <summary>Sheet of the base scenario texts that holds the discussion's names, log texts and lines.</summary>
    public const int TextSheet = 4;

    /// <summary>Open-record flag: a computer person suggested the vote today (the skip to the last phase waits for it).</summary>
    public const ushort sof_VoteProposed = 0x400;

    private const ulong Talk = 0x300;        // gs_Discussion and gs_Revote
    private const ulong FirstDayTalk = 0x100; // gs_Discussion only
    private const ulong WithReport = 0x380;  // gs_Report, gs_Discussion and gs_Revote

    private readonly CandidateWalk _walk = new();

    /// <summary>A row of the discussion's text sheet in the current language ("[scenarioBase 4:row]" when missing).</summary>
    public static string Row(int row) =>
        Data.sp?.m_rs?.GetScenarioBaseText(TextSheet, row, -1) ?? "[scenarioBase " + TextSheet + ":" + row + "]";

    private static string[] Rows(int first, int last)
    {
        var r = new string[last - first + 1];
        for (int i = 0; i < r.Length; i++) r[i] = Row(first + i);
        return r;
    }

    public override void SetParam(int _id)
    {
        Header(_id, priority: 0, absolute: true, reduceHarapeko: 0f,
            canOpenByState: 1UL << GameData.gs_Morning, shouldCloseByState: 1UL << GameData.gs_Night,
            shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: [0], peopleTgtFlg: [0], eatMain: 0f, eatTgt: 0f);
        actions.Clear();

        //   aid  states       requires             forbids              sets                 clears               prio
        /* 0 suspect */
        Act(Talk, 0x1, 0xfffffffffffffffe, 0x2, 0x1, 0, SuspectSelect, SuspectDoIt, SuspectAfter, ResetView,
            needSelect: 1, name: Row(0), showName: true, nissi: Rows(1, 8));
        /* 1 join the suspicion */
        Act(Talk, 0x2, 0xf0fffffffffffffd, 0, 0, 0, JoinSuspicionSelect, JoinSuspicionDoIt, null, ResetView,
            needSelect: 0, name: Row(9));
        /* 2 counter the suspicion */
        Act(Talk, 0x2, 0x78fffffffffffff9, 0xc, 0, 0, CounterSelect, CounterDoIt, CounterAfter, ResetView,
            needSelect: 0, name: Row(10), showName: true, nissi: Rows(11, 12));
        /* 3 join the counter */
        Act(Talk, 0xe, 0x70fffffffffffff1, 0, 0, 0, JoinCounterSelect, JoinCounterDoIt, null, ResetView,
            needSelect: 0, name: Row(13));
        /* 4 reply of the suspected */
        Act(Talk, 0x2, 0x70fffffffffffff9, 0x4, 0, 0, ReplySelect, ReplyDoIt, null, ResetView,
            needSelect: 0, name: Row(14), showName: true);
        /* 5 defend */
        Act(Talk, 0x1, 0xfffffffffffffffe, 0x1000, 0x1, 0, DefendSelect, DefendDoIt, DefendAfter, ResetView,
            needSelect: 1, name: Row(15), showName: true, nissi: Rows(16, 18));
        /* 6 join the defence */
        Act(Talk, 0x1000, 0xf0ffffffffffefff, 0, 0, 0, JoinDefenceSelect, JoinDefenceDoIt, null, ResetView,
            needSelect: 0, name: Row(19));
        /* 7 counter the defence */
        Act(Talk, 0x1000, 0x78ffffffffffeffb, 0xc, 0, 0, CounterDefenceSelect, CounterDefenceDoIt, CounterDefenceAfter, ResetView,
            needSelect: 0, name: Row(20), showName: true, nissi: Rows(21, 21));
        /* 8 join the counter to a defence */
        Act(Talk, 0x100c, 0x70ffffffffffeff3, 0, 0, 0, JoinCounterDefenceSelect, JoinCounterDefenceDoIt, null, ResetView,
            needSelect: 0, name: Row(22));
        /* 9 reply of the defended */
        Act(Talk, 0x1000, 0x70ffffffffffefff, 0x4, 0, 0, ThanksSelect, ThanksDoIt, null, ResetView,
            needSelect: 0, name: Row(23), showName: true);
        /* 10 turn on the opener */
        Act(Talk, 0, 0xf8ffffffffffeffd, 0x0800000000000002, 0x00fffffffffffffc, 0, TurnSelect, TurnDoIt, TurnAfter, ResetView,
            needSelect: 0, name: Row(24), showName: true, nissi: Rows(25, 25));
        /* 11 call the vote */
        Act(Talk, 0x4000000000000001, 0xbffffffffffffffe, 0x2, 0, 0, VoteCallSelect, VoteCallDoIt, null, null,
            needSelect: 0, name: Row(26));
        /* 12 claim a role */
        Act(Talk, 0x1, 0xfffffffffffffffe, 0x10, 0x1, 0, ClaimSelect, ClaimDoIt, ClaimAfter, ResetView,
            needSelect: 2, name: Row(27), showName: true, nissi: Rows(28, 28));
        /* 13 counter-claim */
        Act(Talk, 0x10, 0x70ffffffffffffcf, 0, 0, 10, CounterClaimSelect, CounterClaimDoIt, CounterClaimAfter, ResetView,
            needSelect: 0, name: Row(29), showName: true, nissi: Rows(30, 30));
        /* 14 call for claims */
        Act(FirstDayTalk, 0x1, 0xfffffffffffffffe, 0x20, 0x1, 0, CallSelect, CallDoIt, CallAfter, ResetView,
            needSelect: 3, name: Row(31), showName: true, nissi: Rows(32, 32));
        /* 15 step forward and claim */
        Act(FirstDayTalk, 0x20, 0xffffffffffffffdf, 0x10, 0, 0, StepForwardSelect, StepForwardDoIt, StepForwardAfter, ResetView,
            needSelect: 0, name: Row(33), showName: true, nissi: Rows(34, 34));
        /* 16 nobody steps forward */
        Act(FirstDayTalk, 0x20, 0xffffffffffffffdf, 0x00fffffffffffff0, 0, 0, NoAnswerSelect, NoAnswerDoIt, null, null,
            needSelect: -1, name: Row(35));
        /* 17 vouch human */
        Act(Talk, 0x1, 0xfffffffffffffffe, 0x100, 0, 0, VouchSelect, VouchDoIt, VouchAfter, ResetView,
            needSelect: 1, name: Row(37), showName: true, nissi: Rows(39, 40));
        /* 18 vouch enemy */
        Act(Talk, 0x1, 0xfffffffffffffffe, 0x200, 0, 0, EnemySelect, EnemyDoIt, EnemyAfter, ResetView,
            needSelect: 1, name: Row(41), showName: true, nissi: Rows(43, 49));
        /* 19 rebut the human vouching, first form */
        Act(Talk, 0x100, 0xfffffffffffffcfe, 0xffffffffffff, 0x1, 0, RebutSelect(19), RebutDoIt(19), RebutAfter(19), ResetView,
            needSelect: 0, name: Row(50), showName: true, nissi: Rows(51, 51));
        /* 20 rebut the human vouching, second form */
        Act(Talk, 0x100, 0xfffffffffffffcfe, 0xffffffffffff, 0x1, 0, RebutSelect(20), RebutDoIt(20), RebutAfter(20), ResetView,
            needSelect: 0, name: Row(52), showName: true, nissi: Rows(53, 53));
        /* 21 rebut the enemy vouching, first form */
        Act(Talk, 0x200, 0xfffffffffffffcfe, 0xffffffffffff, 0x1, 0, RebutSelect(21), RebutDoIt(21), RebutAfter(21), ResetView,
            needSelect: 0, name: Row(54), showName: true, nissi: Rows(55, 55));
        /* 22 rebut the enemy vouching, second form */
        Act(Talk, 0x200, 0xfffffffffffffcfe, 0xffffffffffff, 0x1, 0, RebutSelect(22), RebutDoIt(22), RebutAfter(22), ResetView,
            needSelect: 0, name: Row(56), showName: true, nissi: Rows(57, 57));
        /* 23 thanks of the vouched */
        Act(Talk, 0x8000000000000100, 0x7ffffffffffffcfe, 0xffffffffffff, 0x1, 0, VouchedThanksSelect, VouchedThanksDoIt, null, ResetView,
            needSelect: 0, name: Row(58));
        /* 24 reaction of the exposed */
        Act(Talk, 0x8000000000000200, 0x7ffffffffffffcfe, 0xffffffffffff, 0x1, 0, ExposedSelect, ExposedDoIt, null, ResetView,
            needSelect: -1, name: Row(59));
        /* 25 vote proposal */
        Act(Talk, 0x8000000000000001, 0x7ffffffffffffffe, 0x40000, 0x1, 0, ProposalSelect, ProposalDoIt, ProposalAfter, ResetView,
            needSelect: -1, name: Row(61));
        /* 26 the player calls the vote */
        Act(Talk, 0x40000, 0x7ffffffffffbffff, 0x00ffffffffffffff, 0, 0, PlayerVoteSelect, PlayerVoteDoIt, null, null,
            needSelect: 0, name: Row(62));
        /* 27 skip to the last phase */
        Act(Talk, 0x8000000000000001, 0x7ffffffffffffffe, 0, 0x1, 0, SkipSelect, SkipDoIt, SkipAfter, null,
            needSelect: -1, name: Row(64));
        /* 28 expose a lie */
        Act(WithReport, 0, 0x4000000000000001, 0x0100000000000000, 0, 0, LieSelect, LieDoIt, LieAfter, ResetView,
            needSelect: -1, forceForward: true, name: Row(65), nissi: Rows(67, 67));

        SpeechLines.ReportShortRecords();
    }

    /// <summary>The end of a phase for most statements: back to the full view.</summary>
    private static void ResetView(ref GameData.scenarioData sd, ref GameData.actionData ad) => Data.sp?.SetNormalClipAnim(-1);
}
