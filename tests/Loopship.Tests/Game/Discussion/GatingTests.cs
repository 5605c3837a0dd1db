/*
 * Checks the order in which discussion actions may chain, by replaying flag arithmetic on a 64-bit
 * chain word without running a discussion. Course folds After over a list of action indices, After
 * first asserting that the step is playable and then applying its set and clear masks. Playable
 * then filters the scenario's action list by game state and by the resulting word, and the
 * theories compare that list with a table row. The facts pin the silent day, the other game
 * states, the selection settings and the texts. The expected numbers are positions in the action
 * list, so inserting or reordering actions shifts them.
 */
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// The chaining of the discussion's actions, generated from the action list itself: from a phase's start (first,
/// middle or last phase; first or retry pass), run one action's masks the way the engine does and list which actions
/// may play next. Each row is what the scenario's bit table says of that course.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GatingTests
{
    private const ulong First = ScenarioContents.af_First, Last = ScenarioContents.af_LastPhase, Retry = ScenarioContents.af_Retry;

    /// <summary>
    /// Shared by the mask tests, which only read its action list; a test that changed an action
    /// here would disturb the others.
    /// </summary>
    private static readonly RavudNormalScenario S = Make();

    private static RavudNormalScenario Make()
    {
        var s = new RavudNormalScenario();
        s.SetParam(0);
        return s;
    }

    /// <summary>The actions playable in <paramref name="state"/> with chain word <paramref name="flg"/>.</summary>
    private static int[] Playable(int state, ulong flg)
    {
        // Scanning by index makes the result ascending, and the expected arrays must be written in
        // that order because the comparisons are order-sensitive.
        var list = new List<int>();
        for (int a = 0; a < S.actions.Count; a++)
        {
            var act = S.actions[a];
            // Three conditions must hold: the bit numbered by the state is set in the action's
            // state mask, no forbidding flag is in the word, and every required flag is in it. An
            // action with an empty required mask therefore passes the last one on any word.
            if ((act.canPlayByState & (1UL << state)) != 0 && (act.canNotPlayByActionFlg & flg) == 0
                && (act.canPlayByActionFlg & flg) == act.canPlayByActionFlg)
                list.Add(a);
        }
        return list.ToArray();
    }

    /// <summary>The chain word after the engine has run <paramref name="aid"/> on <paramref name="flg"/>.</summary>
    private static ulong After(ulong flg, int aid)
    {
        var act = S.actions[aid];
        // A course that lists an impossible step fails here, at that step, instead of reaching the
        // final comparison with a meaningless word. The check uses the discussion state, so
        // courses cannot replay a step that is limited to another state.
        Assert.Contains(aid, Playable(GameData.gs_Discussion, flg));
        if ((flg & Retry) != 0 && (act.canNotPlayByActionFlg & Retry) != 0) flg &= ~Retry;
        // Setting comes before clearing, so a flag named in both masks ends up cleared.
        return (flg | act.changedActionFlg) & ~act.reduceActionFlg;
    }

    /// <summary>
    /// Replays the steps left to right, each on the word the previous one left; with no steps the
    /// start word comes back unchanged, which is how the phase-start rows work.
    /// </summary>
    private static ulong Course(ulong start, params int[] done)
    {
        ulong f = start;
        foreach (int a in done) f = After(f, a);
        return f;
    }

    /// <summary>
    /// Each row holds a label, the start word, the actions already run and the indices that may
    /// follow. In the reply row, 0 and then 4 are run from First, and 2, 4 and 28 remain: compared
    /// with the suspicion alone, 1 and 10 have dropped out.
    /// </summary>
    public static TheoryData<string, ulong, int[], int[]> Courses => new()
    {
        // phase starts
        { "start of a phase", First, [], [0, 5, 12, 14, 17, 18] },
        { "start, retry pass", First | Retry, [], [25, 27] },
        { "last phase", First | Last, [], [11] },
        { "last phase, retry pass", First | Last | Retry, [], [] },
        // a suspicion and its followers
        { "after a suspicion", First, [0], [1, 2, 4, 10, 28] },
        { "after a suspicion, retry", First | Retry, [], [25, 27] },
        { "suspicion then a join", First, [0, 1], [1, 2, 4, 10, 28] },
        { "suspicion then the reply (the suspected has spoken)", First, [0, 4], [2, 4, 28] },
        { "suspicion then a counter", First, [0, 2], [3, 28] },
        { "counter then its joiner", First, [0, 2, 3], [3, 28] },
        { "turned on the opener", First, [0, 10], [1, 4, 28] },
        // a defence
        { "after a defence", First, [5], [6, 7, 9, 10, 28] },
        { "defence then the reply", First, [5, 9], [7, 28] },
        { "defence then its counter", First, [5, 7], [8, 28] },
        { "defence turned around", First, [5, 10], [1, 4, 28] },
        // claims and calls
        { "after a claim", First, [12], [13, 28] },
        { "after a call for claims", First, [14], [15, 16, 28] },
        { "a call answered", First, [14, 15], [13, 28] },
        { "a call unanswered", First, [14, 16], [28] },
        // vouching
        { "after a human vouch", First, [17], [19, 20] },
        { "after an enemy vouch", First, [18], [21, 22] },
        { "a rebutted vouch", First, [17, 19], [28] },
        { "the vote call", First | Last, [11], [] },
        { "a lie exposed within a suspicion", First, [0, 28], [1, 2, 4, 10, 28] },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void Follow_ups_in_a_first_pass(string course, ulong start, int[] done, int[] expected)
    {
        ulong f = Course(start, done);
        Assert.True(expected.SequenceEqual(Playable(GameData.gs_Discussion, f)),
            course + ": " + string.Join(",", Playable(GameData.gs_Discussion, f)));
    }

    /// <summary>
    /// These courses also start from First without Retry, which the test adds later. After a
    /// suspicion the first pass allows 1, 2, 4, 10 and 28, while the retry pass keeps just 2, 4 and
    /// 28.
    /// </summary>
    public static TheoryData<string, ulong, int[], int[]> RetryCourses => new()
    {
        { "suspicion, retry pass", First, [0], [2, 4, 28] },
        { "defence, retry pass", First, [5], [7, 9, 28] },
        { "counter, retry pass", First, [0, 2], [3, 28] },
        { "human vouch, retry pass: only the thanks", First, [17], [23] },
        { "enemy vouch, retry pass: only the reaction", First, [18], [24] },
        { "claim, retry pass", First, [12], [13, 28] },
    };

    [Theory]
    [MemberData(nameof(RetryCourses))]
    public void Follow_ups_in_the_retry_pass(string course, ulong start, int[] done, int[] expected)
    {
        // Retry is added after the replay, not before it: on a fresh retry word only 25 and 27 are
        // playable, so After would reject an opener such as 0.
        ulong f = Course(start, done) | Retry;
        Assert.True(expected.SequenceEqual(Playable(GameData.gs_Discussion, f)),
            course + ": " + string.Join(",", Playable(GameData.gs_Discussion, f)));
    }

    [Fact]
    public void A_silent_day_proposes_then_offers_the_player_the_call_then_skips()
    {
        ulong f = After(First | Retry, 25);
        Assert.Equal([26, 28], Playable(GameData.gs_Discussion, f));
        ulong called = After(f, 26);
        Assert.Empty(Playable(GameData.gs_Discussion, called));
        // The skip is replayed from a fresh retry word, as an alternative to the proposal and not
        // as its continuation.
        ulong skipped = After(First | Retry, 27);
        Assert.Equal([28], Playable(GameData.gs_Discussion, skipped));
    }

    [Fact]
    public void The_revote_has_no_calls_for_claims_and_the_report_only_the_lie_exposure()
    {
        // Compared with the start of a discussion phase, 14 is the one action missing. The same
        // word gives different lists here because the state bit alone differs.
        Assert.Equal([0, 5, 12, 17, 18], Playable(GameData.gs_Revote, First));
        Assert.Empty(Playable(GameData.gs_Report, First));
        Assert.Equal([28], Playable(GameData.gs_Report, ScenarioContents.af_Done));
        Assert.Empty(Playable(GameData.gs_Night, First));
    }

    [Fact]
    public void Only_the_choosing_commands_are_offered_to_the_player()
    {
        // Pairs each action with its index before filtering, so the result is the positions of the
        // actions with a negative needSelect.
        int[] never = S.actions.Select((a, i) => (a, i)).Where(p => p.a.needSelect < 0).Select(p => p.i).ToArray();
        Assert.Equal([16, 24, 25, 27, 28], never);
        Assert.Equal(1, S.actions[0].needSelect);
        Assert.Equal(1, S.actions[5].needSelect);
        Assert.Equal(2, S.actions[12].needSelect);
        Assert.Equal(3, S.actions[14].needSelect);
        Assert.True(S.actions[28].forceForward);
        Assert.Equal(1, S.actions.Count(a => a.forceForward));
        Assert.Equal(10, S.actions[13].priority);
        Assert.Equal(29, S.actions.Count);
    }

    [Fact]
    public void Every_name_and_log_text_is_a_real_row()
    {
        // Reads the fixture's own scenario instead of the shared one, and treats an opening
        // bracket anywhere in a name or log text as the sign of a missing row.
        using var f = new DiscussionFixture(1, 5, 5, 5, 7);
        foreach (var a in f.S.actions)
        {
            Assert.DoesNotContain("[", a.name);
            foreach (var t in a.nissi) Assert.DoesNotContain("[", t);
        }
        Assert.Equal(8, f.S.actions[0].nissi.Count);
        Assert.Equal(7, f.S.actions[18].nissi.Count);
    }
}
