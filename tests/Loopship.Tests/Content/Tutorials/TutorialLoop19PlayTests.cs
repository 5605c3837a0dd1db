/*
 * Plays the loop in which the player is the bug from its set-up by simulated key presses, and
 * checks which actions ran, the states passed and the story flags left behind. Play drives one
 * GameSession and condenses it into a Run, so the tests read a finished record after the session
 * is disposed. Since the outcome depends on the seed, each test hands a player method to
 * SeedSearch.Find with the outcome it needs, then asserts on the run that matched.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The loop in which the player first plays the bug, played headless by keys alone through the real frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop19PlayTests
{
    /// <summary>
    /// Ran keeps the action numbers of scenario 29 in the order they ran, and States the state
    /// labels with consecutive repeats collapsed.
    /// </summary>
    private sealed record Run(List<int> Ran, List<string> States, Y PlayerRole, bool SetUpUpAtDeal, ulong Story, int Loop,
        bool OpenAgain, int Closings, string Dump, DrawnTextAudit Audit)
    {
        /// <summary>
        /// The text a record generates would show the lists as type names and print the whole Dump,
        /// so this one spells out the action numbers.
        /// </summary>
        public override string ToString() => $"ran [{string.Join(",", Ran)}] loop {Loop}";
    }

    private static Run PlayToTheCorridor(int seed) => Play(seed, toTheEnd: false);

    /// <summary>Loop 16 by keys from its set-up to the corridor, or with <paramref name="toTheEnd"/> on into the next loop.</summary>
    private static Run Play(int seed, bool toTheEnd)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(new int[0], loop: 16, storyFlags: SceneStage.StoryByLoop16);
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[29]);
        var audit = new DrawnTextAudit();
        var states = new List<string>();
        bool setUpAtDeal = false;
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            // A label is the state number, plus the type name of the screen on layer 100 when that
            // layer is in use. State 0 under the set-up screen gives "0+MakeLoopScreen", so one
            // state can add several entries as screens come and go.
            string st = img.state + (s.App.m_frontBuffer.ContainsKey(100) ? "+" + s.App.m_frontBuffer[100]?.GetType().Name : "");
            if (states.Count == 0 || states[^1] != st) states.Add(st);
            if (img.state == GameData.gs_PreStart && ran.Contains(1) && s.App.m_frontBuffer.ContainsKey(100)) setUpAtDeal = true;
        };
        Y role = Y.y_Unknown;
        s.Play.RunUntil(() =>
        {
            // The role is read while loop 16 is in its morning, since by the end of a full run the
            // seats belong to the next loop. It stays y_Unknown if no morning is reached.
            if (gd.baseData.loop == 16 && gd.baseData.state == GameData.gs_Morning && gd.chara.Count > 0) role = (Y)gd.chara[0].i_yaku;
            // && binds before ||, so there are two ways to stop: at free time after action 5 when
            // only the corridor is wanted, or past loop 16's successor set-up in either mode.
            return !toTheEnd && ran.Contains(5) && gd.baseData.state == GameData.gs_FreeTime
                   || gd.baseData.loop > 16 && gd.baseData.state != GameData.gs_MakeLoop;
        }, toTheEnd ? 120000 : 40000);
        bool again = gd.baseData.loop > 16 && Data.Scenario[29].CanOpen(gd);
        return new Run(ran.ToList(), states, role, setUpAtDeal, gd.baseData.sce_all_flg, gd.baseData.loop, again,
            TutorialLoop19Scenario.Closings(gd, 29), s.Play.Watch.Dump(), audit);
    }

    [Fact]
    public void Loop_sixteen_plays_by_keys_from_the_set_up_dealing_the_bug_to_the_corridor()
    {
        var (_, r) = SeedSearch.Find(7, PlayToTheCorridor, x => x.Ran.Contains(5), "the corridor on the first night", count: 20);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, r.Ran);
        Assert.Equal(Y.y_Fox, r.PlayerRole);
        // The set-up screen, then the deal, the morning's scene and the discussion: no ordinary set-up in between.
        Assert.Equal("0+MakeLoopScreen", r.States[1]);
        Assert.Contains("5", r.States);
        Assert.Contains("31", r.States);
        Assert.Equal(0UL, r.Story & GameData.saf_BugIntroduced);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }

    [Fact]
    public void A_loop_won_as_the_bug_plays_the_closing_into_the_result_and_marks_the_bug_introduced()
    {
        // The corridor player also serves here: in a run that wins before the corridor its first
        // stop does not fire, and play carries on into loop 17.
        var (_, r) = SeedSearch.Find(7, PlayToTheCorridor, x => x.Ran.Contains(7), "a win as the bug", count: 20);
        Assert.Equal(6, r.Ran[^2]);
        Assert.Equal(7, r.Ran[^1]);
        // A prefix match is needed because the label may carry a screen name. FindIndex gives -1
        // when nothing matches, and end > 0 rejects that before the neighbours are indexed.
        int end = r.States.FindIndex(x => x.StartsWith("26"));
        Assert.True(end > 0 && r.States[end - 1] is "32" or "33" && r.States[end + 1].StartsWith("35"), string.Join(" ", r.States));
        Assert.NotEqual(0UL, r.Story & GameData.saf_BugIntroduced);
        Assert.Equal(17, r.Loop);
        Assert.False(r.OpenAgain);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }

    [Fact]
    public void A_loop_of_the_bug_that_ends_any_other_way_leaves_the_bug_unintroduced_and_counts_its_closing()
    {
        // Requiring loop 17 drops runs that used up their frames inside loop 16, where the missing
        // action 7 would say nothing about how the loop ended.
        var (_, r) = SeedSearch.Find(7, seed => Play(seed, toTheEnd: true), x => x.Loop == 17 && !x.Ran.Contains(7),
            "the bug's loop ending otherwise", count: 120); // far enough for later content moving the draws
        Assert.DoesNotContain(6, r.Ran);
        Assert.Equal(0UL, r.Story & GameData.saf_BugIntroduced);
        // Closed once: the next time it opens (one loop in four) Miro speaks her second set of lines.
        Assert.Equal(1, r.Closings);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }
}
