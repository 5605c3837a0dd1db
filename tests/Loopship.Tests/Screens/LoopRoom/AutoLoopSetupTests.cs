/*
 * Checks how AutoLoopSetup.Run fills in the loop set-up screen from the aims a scenario search
 * offers. Open installs the aims in the static SearchScenario.Aims and opens the screen on a fixed
 * save of nine people and two Kelmir; Press then seeds the random numbers and runs the set-up
 * once. Many tests repeat Press over a range of seeds on the same screen, so each run starts from
 * the counts the last one left. Results are read from the screen's people, yakuNum and ChosenRole
 * and from the target written into sce_flg.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

[Collection(GlobalStateCollection.Name)]
public sealed class AutoLoopSetupTests : IDisposable
{
    /// <summary>
    /// Bit r opens role r; roles 5 and 7 are left out of the mask.
    /// </summary>
    private const ulong AllRoles = (1UL << 1) | (1UL << 2) | (1UL << 3) | (1UL << 4) | (1UL << 6) | (1UL << 8);
    private readonly RoomFixture _f = new();

    public void Dispose()
    {
        // Aims is static and would otherwise carry this test's aims into the next one.
        SearchScenario.Aims = null;
        _f.Dispose();
    }

    private MakeLoopScreen Open(params SearchScenario.SearchContents[] aims)
    {
        SearchScenario.Aims = () => aims;
        var img = _f.Img;
        img.loop = 30;
        img.totalNum = 9;
        Array.Clear(img.yakuNum);
        img.yakuNum[7] = 2;
        img.sce_all_flg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_AutoSetupOpen | AllRoles;
        var s = _f.Open<MakeLoopScreen>(Setting.Screen.s_MakeLoop, MakeLoopScreen.Layer);
        _f.Frame();
        return s;
    }

    /// <summary>
    /// gMin and gMax bound the Kelmir count, need and forbid list role numbers, and good and bad
    /// are masks with bit r for role r. The defaults name no role at all.
    /// </summary>
    private static SearchScenario.SearchContents Aim(int id, int pMin = 9, int gMin = 2, int gMax = 5, int[]? need = null,
        int[]? forbid = null, uint good = 0, uint bad = 0) => new()
    {
        scenarioId = id, power = 1f, pMin = pMin, gMin = gMin, gMax = gMax, goodYaku = good, badYaku = bad,
        needYaku = new List<int>(need ?? []), kinsiYaku = new List<int>(forbid ?? []),
    };

    private int Press(MakeLoopScreen s, int seed)
    {
        // Seeding right before the run makes a failing seed repeatable. The value returned is the
        // number of passes made.
        Util.SetRand(seed);
        return AutoLoopSetup.Run(s, _f.Gd);
    }

    /// <summary>
    /// Reads back the scenario id of the aim taken: 0 is a real id, and 255 means that no aim was
    /// found.
    /// </summary>
    private int TargetByte => (int)(_f.Gd.baseData.sce_flg >> GameData.sf_TargetScenarioShift);

    [Theory]
    [InlineData(15, 15, 15)]
    [InlineData(7, 7, 15)]
    public void People_follow_the_aims_smallest_count(int pMin, int low, int high)
    {
        var s = Open(Aim(40, pMin: pMin, gMin: 1, gMax: 2));
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 200; seed++)
        {
            Press(s, seed);
            Assert.InRange(s.people, low, high);
            seen.Add(s.people);
        }
        // All counts in the range must turn up, not just stay inside it: 7 to 15 gives nine
        // different values over 200 seeds.
        Assert.Equal(high - low + 1, seen.Count);
    }

    [Fact]
    public void An_exact_Kelmir_range_gives_that_count_whatever_the_people()
    {
        var s = Open(Aim(41, pMin: 7, gMin: 3, gMax: 3));
        for (int seed = 1; seed <= 60; seed++)
        {
            Press(s, seed);
            Assert.Equal(3, s.yakuNum[7]);
        }
    }

    [Fact]
    public void Needed_roles_stay_and_forbidden_roles_never_join()
    {
        var s = Open(Aim(42, pMin: 11, need: [3, 8], forbid: [1, 6]));
        for (int seed = 1; seed <= 100; seed++)
        {
            Press(s, seed);
            // Exactly 1 after every run: a needed role already present from the run before is not
            // added again.
            Assert.Equal(1, s.yakuNum[3]);
            Assert.Equal(1, s.yakuNum[8]);
            Assert.Equal(0, s.yakuNum[1]);
            Assert.Equal(0, s.yakuNum[6]);
            Assert.Equal(42, TargetByte);
        }
    }

    [Fact]
    public void A_player_drawn_as_the_bug_gets_no_balancing()
    {
        uint others = (1 << 1) | (1 << 2) | (1 << 3) | (1 << 4) | (1 << 5) | (1 << 6) | (1 << 7);
        var s = Open(Aim(43, pMin: 12, need: [8], good: 1 << 8, bad: others));
        for (int seed = 1; seed <= 40; seed++)
        {
            // Cleared before each run, so that a count above 0 afterwards could only come from
            // balancing in this run.
            foreach (int r in new[] { 1, 2, 3, 4, 6 }) s.yakuNum[r] = 0;
            Press(s, seed);
            Assert.Equal(8, s.ChosenRole);
            foreach (int r in new[] { 1, 2, 3, 4, 6 }) Assert.Equal(0, s.yakuNum[r]);
        }
    }

    [Fact]
    public void No_aim_leaves_the_counts_makes_five_passes_and_writes_255()
    {
        var s = Open();
        // A copy is needed, as the run works on the screen's own array and comparing that with
        // itself would prove nothing.
        var before = (int[])s.yakuNum.Clone();
        Assert.Equal(5, Press(s, 3));
        Assert.Equal(before, s.yakuNum);
        Assert.Equal(255, TargetByte);
    }

    [Fact]
    public void The_first_aim_writes_scenario_zero()
    {
        var s = Open(SearchScenario.FirstAim());
        Press(s, 5);
        Assert.Equal(0, TargetByte);
    }

    [Fact]
    public void One_pass_suffices_when_it_changes_a_role_and_the_player_holds_one()
    {
        // Role 1 starts at 0 and is needed, so the first pass changes a count; it is also the only
        // good role, and the player gets it.
        var s = Open(Aim(44, pMin: 10, need: [1], good: 1 << 1, bad: ~(1u << 1)));
        Assert.Equal(0, s.yakuNum[1]);
        Assert.Equal(1, Press(s, 9));
        Assert.Equal(1, s.ChosenRole);
    }

    [Fact]
    public void The_speak_key_runs_it_and_the_noise_refuses_it_before_the_first_story_step()
    {
        var s = Open(Aim(45, pMin: 15, gMin: 2, gMax: 2));
        _f.Tap(Key.W);
        Assert.Equal(15, s.people);
        Assert.Equal(45, TargetByte);
        Assert.Equal(0, s.state);

        _f.Gd.baseData.sce_all_flg |= GameData.saf_NoKelmirOpen;
        // Set back from 15 so that a run would show: people still at 9 after the second tap means
        // that the key was refused, with state 1 as the sign.
        s.people = 9;
        _f.Drain();
        _f.Tap(Key.W);
        Assert.Equal(1, s.state);
        Assert.Equal(9, s.people);
    }

    [Fact]
    public void Balancing_ends_when_the_crew_is_short_and_nothing_may_leave()
    {
        // Five people with four needed roles (the pair counts two) and one Kelmir: the crew is one short and every
        // present role is needed. The set-up is left for the confirmation to refuse.
        var s = Open(Aim(46, pMin: 15, gMin: 1, gMax: 1, need: [1, 2, 3, 4, 6, 8]));
        Press(s, 1);
        s.people = 5;
        // Recounts after people was set by hand; yakuNum[5] is what remains for plain crew and
        // goes below 0 when the roles outnumber the people.
        s.CountMura();
        Assert.True(s.yakuNum[5] < 0);
        // Nine Kelmir and six needed roles, of which the pair counts two, make 9 + 7 = 16 for 15
        // people, so the crew stays short. Run has to return all the same, though no role may be
        // taken out.
        SearchScenario.Aims = () => [Aim(47, pMin: 15, gMin: 9, gMax: 9, need: [1, 2, 3, 4, 6, 8])];
        Press(s, 2);
        Assert.True(s.yakuNum[5] < 0);
        _f.Drain();
        _f.Tap(Key.Enter);
        Assert.Equal(1, s.state);
    }
}
