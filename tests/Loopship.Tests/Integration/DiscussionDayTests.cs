/*
 * Plays the game headless through DayDriver, which runs a GameSession and records finished actions
 * in Done. Two tests check that runs of 4 and 200 days complete, the longer one passing the game
 * state to Check after each step. Another compares the entries Log gathers from two runs of one
 * seed and from a neighbouring seed. The last makes the player's choice through CommandPick and
 * waits for the action to turn up in Done. Hooks such as AfterStep and Player are set before
 * Start, so they are in place when play begins.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>Whole discussion days through the real frame loop of the headless game, every seat computer-driven.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DiscussionDayTests
{
    [Fact]
    public void A_few_computer_played_days_run_through_the_real_frames()
    {
        using var session = new GameSession(seed: 11);
        session.NewLoop();
        var driver = new DayDriver(session);
        driver.Start();
        Assert.True(driver.PlayDays(4, 60_000), session.Play.Watch.Dump());
        Assert.True(driver.DiscussionDays >= 4);
        // Completed days alone would not show that anyone acted, so at least one scenario 0 action
        // must have been recorded during the discussion state.
        Assert.Contains(driver.Done, d => d.sid == 0 && d.state == GameData.gs_Discussion);
    }

    /// <summary>Two hundred days: no stall, bounded phases, sound values, person sets within the loop.</summary>
    [Fact]
    public void Two_hundred_discussion_days_keep_the_store_sound()
    {
        using var session = new GameSession(seed: 2026);
        session.NewLoop();
        var driver = new DayDriver(session);
        // Faults are gathered here rather than asserted inside the hook, so the run goes on and
        // the failure message can show the first ten together.
        var bad = new List<string>();
        driver.AfterStep = step => Check(session.Gd, step, bad);
        driver.Start();
        Assert.True(driver.PlayDays(200, 2_000_000), session.Play.Watch.Dump());
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(10)));
        Assert.True(driver.DiscussionDays >= 200);
        Assert.True(driver.LoopsEnded >= 5);
        Assert.True(driver.PhaseLengths.Max() <= 40, "a phase ran " + driver.PhaseLengths.Max() + " actions");
        int[] seen = driver.Done.Where(d => d.sid == 0).Select(d => d.aid).Distinct().Order().ToArray();
        foreach (int aid in new[] { 0, 1, 2, 3, 4, 5, 11, 12, 13, 14, 28 })
            Assert.True(seen.Contains(aid), "action " + aid + " never done; done: " + string.Join(",", seen));
        // One vote call per discussion or re-vote discussion: none while the vote screen is up.
        Assert.True(driver.DiscussionDays <= 2 * driver.Days + driver.LoopsEnded, driver.DiscussionDays + " calls in " + driver.Days + " days");
    }

    private static void Check(GameData gd, string step, List<string> bad)
    {
        int n = gd.chara.Count;
        // One bit per seat in the loop: with n = 5 this is 0x1F, so a row holding 0x20 names a
        // sixth person and is reported.
        ushort all = (ushort)((1 << n) - 1);
        for (int row = 0; row < 10; row++)
            if ((gd.peopleFlg[row] & ~all) != 0) bad.Add($"{step}: row {row} holds 0x{gd.peopleFlg[row]:X4} in a loop of {n}");
        for (int a = 0; a < n; a++)
        {
            var c = gd.chara[a];
            // The range is written as a negated "inside" test so that NaN, which fails both
            // comparisons, is reported too; the checks below do the same.
            if (!(c.hate >= 0f && c.hate <= 1f)) bad.Add($"{step}: hate of {a} is {c.hate}");
            for (int b = 0; b < n; b++)
            {
                if (!(c.i_trust[b] >= 0f && c.i_trust[b] <= 1f)) bad.Add($"{step}: i_trust {a}->{b} = {c.i_trust[b]}");
                if (!(c.p_trust[b] >= 0f && c.p_trust[b] <= 1f)) bad.Add($"{step}: p_trust {a}->{b} = {c.p_trust[b]}");
                if (!(c.friendship[b] >= -1f && c.friendship[b] <= 1f)) bad.Add($"{step}: friendship {a}->{b} = {c.friendship[b]}");
            }
        }
    }

    /// <summary>
    /// Plays the seed for the given number of days and returns the nissiList entries as text, in
    /// the order they appeared.
    /// </summary>
    private static List<string> Log(int seed, int days)
    {
        using var session = new GameSession(seed);
        session.NewLoop();
        var driver = new DayDriver(session);
        var log = new List<string>();
        int seen = 0;
        driver.AfterStep = step =>
        {
            var list = session.Gd.nissiList;
            // nissiList can be emptied during play, so seen is only an index into its current
            // contents. If 12 entries were read and the list now holds 3, reading restarts at 0
            // and takes all 3.
            if (list.Count < seen) seen = 0;
            for (; seen < list.Count; seen++)
            {
                var e = list[seen];
                log.Add($"{e.sid}:{e.aid}:{e.kakushi}:{e.talkerP}:{e.mainP}:{e.tgtP}");
            }
            // The entries of the "end" step are copied first, then the index is reset so that the
            // next list is read from its start.
            if (step == "end") seen = 0;
        };
        driver.Start();
        Assert.True(driver.PlayDays(days, 600_000), session.Play.Watch.Dump());
        return log;
    }

    [Fact]
    public void One_seed_gives_one_public_log()
    {
        var a = Log(77, 30);
        var b = Log(77, 30);
        // Two empty logs would compare equal, so a minimum length comes first.
        Assert.True(a.Count > 50);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Log(78, 30));
    }

    /// <summary>
    /// Each row is an action id and a wording used only in failure messages.
    /// </summary>
    public static TheoryData<int, string> Commands => new()
    {
        { 0, "suspect" }, { 5, "defend" }, { 1, "join the suspicion" }, { 2, "counter the suspicion" },
        { 4, "reply of the suspected" }, { 11, "call the vote" },
    };

    /// <summary>The player takes a discussion command through the interface's pick, as the interface commits it.</summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void The_player_takes_a_command_through_the_pick(int aid, string what)
    {
        using var session = new GameSession(seed: 300 + aid);
        session.NewLoop();
        var driver = new DayDriver(session);
        bool picked = false;
        driver.Player = _ =>
        {
            var gd = session.Gd;
            // Acts only while the scenario waits and forward is off, and stops after one
            // successful pick. A failed attempt leaves picked false, so a later call tries again.
            if (picked || gd.seState != GameData.ScenarioState.ss_wait || gd.forward) return;
            int i = CommandPick.Find(gd, 0, aid);
            if (i < 0) return;
            var targets = new List<int>();
            int kind = CommandPick.TargetKind(gd, i);
            // A command that needs a target is left alone while it has none, since the pick below
            // always takes index 0.
            if (kind > 0 && CommandPick.Targets(gd, kind, targets) == 0) return;
            picked = CommandPick.Pick(gd, i, 0);
        };
        driver.Start();
        Assert.True(session.Play.RunUntil(() => driver.Done.Any(d => d.sid == 0 && d.aid == aid && d.main == 0), 400_000),
            what + " never done by the player\n" + session.Play.Watch.Dump());
        var done = driver.Done.First(d => d.sid == 0 && d.aid == aid && d.main == 0);
        if (aid is 0 or 5) Assert.True(done.target is > 0 and < 15);
        if (aid == 0) Assert.InRange(done.type, 0, 7);
        // The low four bits of talkerP are compared with seat 0, the player: 0x10 matches, 0x11
        // does not.
        if (aid == 0 || aid == 5)
            Assert.True(session.Play.RunUntil(() => session.Gd.nissiList.Any(e => e.aid == aid && (e.talkerP & 0x0f) == 0), 20_000),
                "the player's " + what + " was never logged when its chain settled");
    }
}
