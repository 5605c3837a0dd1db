/*
 * Plays seeded game sessions through the frame loop and asserts on the state they leave behind.
 * Two tests begin the loop themselves and gather the states passed from the predicate given to
 * RunUntil. The rest hand the session to a LoopRun, which hooks the frame callback, collects
 * faults and ends its Play once the way into the next loop stands. Where a test needs a loop of a
 * certain length or with a certain event, it searches seeds for one.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>Loops played headless through the real frame loop, the go-ahead coming only from the screens.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopPlayTests
{
    // Nine people: engineer, doctor, guardian, four crew, two Kelmir.
    internal static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    [Fact]
    public void A_new_loop_goes_from_the_set_up_screen_to_the_first_discussion_by_keys_alone()
    {
        using var s = new GameSession(7);
        s.BeginLoop(Nine);
        var gd = s.Gd;
        var seen = new List<int>();
        bool reached = s.Play.RunUntil(() =>
        {
            // Only a change is added, so a state held for many frames counts once, while a return
            // to an earlier state would show up again and break the exact sequence compared below.
            if (seen.Count == 0 || seen[^1] != gd.baseData.state) seen.Add(gd.baseData.state);
            // The script queue must be empty too, or the layer checks below could run with scripts
            // still pending.
            return gd.baseData.state == GameData.gs_Discussion && s.App.m_scriptParser!.scriptQueue.Count == 0;
        }, 6000);
        Assert.True(reached, s.Play.Watch.Dump());
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning, GameData.gs_Discussion }, seen);
        Assert.Equal(1, gd.baseData.day);

        // The loop was cast as set up.
        Assert.True(gd.madeData);
        Assert.Equal(9, gd.chara.Count);
        // Index 0 is left out; entries 1 to 8 of Nine sum to 1+1+1+0+4+0+2+0 = 9, the head count
        // asserted above.
        for (int r = 1; r <= 8; r++)
            Assert.Equal(gd.baseData.yakuNum[r], gd.chara.Count(c => c.i_yaku == r));

        // The day's screens stand; the covers and phase screens are gone.
        var map = s.App.m_frontBuffer;
        Assert.IsType<BgScreen>(map[0]);
        Assert.IsType<CharaScreen>(map[20]);
        Assert.IsType<Loopship.Screens.InGame.InterfaceScreen>(map[50]);
        foreach (uint gone in new uint[] { 100, 50000, 50001, 60000 }) Assert.False(map.ContainsKey(gone), "layer " + gone);

        // The morning saved its snapshot of day 1.
        Assert.True(s.Host.Platform.Storage.FileExists(s.SlotPath(0, "past/0104.data")));
    }

    // Fifteen people: every role.
    private static readonly int[] Fifteen = { 0, 1, 1, 1, 2, 5, 1, 3, 1 };

    /// <summary>
    /// Seed, cast, the player's role, and whether the player falsely claims engineer on the first
    /// day. With y_Unknown the player keeps whatever role is dealt.
    /// </summary>
    public static TheoryData<int, string, Y, bool> Loops => new()
    {
        { 3, "nine", Y.y_Murabito, false },
        { 4, "nine", Y.y_Uranai, false },
        { 5, "nine", Y.y_Kari, false },
        { 6, "nine", Y.y_Ravud, false },
        { 8, "nine", Y.y_Murabito, true },
        { 9, "fifteen", Y.y_Unknown, false },
        { 10, "fifteen", Y.y_Ravud, false },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_whole_loop_plays_by_keys_to_the_result_and_into_the_next_loop(int seed, string cast, Y role, bool falseEngineer)
    {
        using var s = new GameSession(seed);
        var run = new LoopRun(s, cast == "nine" ? Nine : Fifteen, role, falseEngineer);
        Assert.True(run.Play(120_000), "frames ran out:\n" + s.Play.Watch.Dump());
        Assert.Empty(run.Faults);
        // Outcome starts at -2 and is set only on entering the result, so the range also proves
        // the result was reached.
        Assert.InRange(run.Outcome, 0, 12);
        Assert.InRange(run.LastDay, 1, 15);
        Assert.True(run.Mornings >= 1);
        Assert.Contains(GameData.gs_Result, run.States);
        // A loop may be decided on day 1 before any free time, so the night states are demanded
        // only from day 2.
        if (run.LastDay >= 2)
        {
            Assert.Contains(GameData.gs_FreeTime, run.States);
            Assert.True(run.FakeNights >= 1);
        }
        // The player's engineer scans, guardian protections and false reports reach the history through the screens.
        if (role is Y.y_Uranai or Y.y_Kari || falseEngineer)
            Assert.Equal(run.FakeNights, run.PlayerEntries);
    }

    [Fact]
    public void With_the_own_room_open_each_free_time_rests_there_by_keys_and_the_night_goes_on()
    {
        // a seed whose loop lasts into a night's free time (the draws move with every scenario that asks them)
        SeedSearch.Find(3, seed =>
        {
            using var s = new GameSession(seed);
            var run = new LoopRun(s, Nine, Y.y_Murabito, storyFlags: GameData.saf_MyRoomOpen);
            Assert.True(run.Play(120_000), "frames ran out:\n" + s.Play.Watch.Dump());
            Assert.Empty(run.Faults);
            int visits = 0;
            // States holds changes only, so i + 1 is the next different state; a visit in last
            // place has no successor to check.
            for (int i = 0; i + 1 < run.States.Count; i++)
            {
                if (run.States[i] != GameData.gs_MyRoomVisit) continue;
                visits++;
                Assert.Equal(GameData.gs_SelectEngineer, run.States[i + 1]);
            }
            // Zero visits rejects the seed, but the checks above still had to pass for it.
            return visits;
        }, visits => visits >= 1, "a rest in the own room");
    }

    [Fact]
    public void The_same_seed_plays_the_same_loop()
    {
        string Log()
        {
            using var s = new GameSession(21);
            var run = new LoopRun(s, Nine);
            Assert.True(run.Play(120_000), s.Play.Watch.Dump());
            return string.Join(";", s.Gd.nissiList.Select(n => $"{n.sid}:{n.aid}:{n.kakushi}:{n.talkerP}:{n.mainP}:{n.tgtP}"))
                   + "|" + run.Outcome + "|" + run.LastDay;
        }
        // Each call builds and disposes its own session, so the two logs can agree only if nothing
        // carries over and the draws depend on the seed.
        Assert.Equal(Log(), Log());
    }

    /// <summary>
    /// The first two digits of the file name are the day, so both snapshots must load as day 2.
    /// </summary>
    [Theory]
    [InlineData("past/0204.data", GameData.gs_Morning)]
    [InlineData("past/0220.data", GameData.gs_Night)]
    public void A_loaded_morning_or_night_snapshot_plays_on_to_the_result(string snapshot, int state)
    {
        // A seed whose loop lasts at least three days, so both snapshots exist (found from 20 on).
        var (_, found) = SeedSearch.Find(20, seed =>
        {
            // No using here: an accepted session must outlive the lambda, so the rejecting and
            // throwing paths dispose it themselves and the caller owns the one returned.
            var one = new GameSession(seed);
            try
            {
                var run = new LoopRun(one, Fifteen, Y.y_Murabito);
                // Up to the loop's end (the next loop's first save would drop the snapshots of this one).
                Assert.True(one.Play.RunUntil(() => one.Gd.baseData.state is GameData.gs_EndAtMorning or GameData.gs_EndAtNight, 120_000),
                    one.Play.Watch.Dump());
                if (run.LastDay >= 3) return one;
            }
            catch
            {
                one.Dispose();
                throw;
            }
            one.Dispose();
            return null;
        }, one => one is not null, "a loop of three days or more", count: 60);
        using var s = found!;
        Assert.True(s.Sdm.IsDataExist(0, snapshot));

        s.App.m_scriptParser!.RemoveAllScreen();
        Assert.True(s.Sdm.LoadSlot(0, snapshot), s.Gd.lastLoadError);
        var gd = s.Gd;
        Assert.Equal(state, gd.baseData.state);
        Assert.Equal(2, gd.baseData.day);
        gd.loadFlg = true;
        ScenarioEngine.MyStart();
        // Made after the load because this constructor reads the loop, day and state from the
        // data. A day 2 morning sets its last day to 1, so that morning passes as 1 + 1; a day 2
        // night sets it to 2, so the next morning must be day 3.
        var again = new LoopRun(s);
        Assert.True(again.Play(120_000), s.Play.Watch.Dump());
        Assert.Empty(again.Faults);
        Assert.InRange(again.Outcome, 0, 12);
    }

    [Fact]
    public void With_the_events_open_the_pre_assignment_casts_the_loop_once_and_the_opening_greets_the_player()
    {
        using var s = new GameSession(12);
        var pre = Data.Scenario[14].actions[0];
        var inner = pre.DoIt;
        int plainCasts = 0;
        // Counts the runs of this casting action and still passes them on, so play is unchanged.
        pre.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            plainCasts++;
            inner(ref sd, ref ad);
        };
        try
        {
            // RolesOpen is given by hand because BeginLoop is called directly; a LoopRun would add
            // it itself.
            s.BeginLoop(Nine, storyFlags: LoopRun.RolesOpen | GameData.saf_EventsOpen);
            var gd = s.Gd;
            var seen = new List<int>();
            bool reached = s.Play.RunUntil(() =>
            {
                if (seen.Count == 0 || seen[^1] != gd.baseData.state) seen.Add(gd.baseData.state);
                return gd.baseData.state == GameData.gs_Discussion;
            }, 8000);
            Assert.True(reached, s.Play.Watch.Dump());
            Assert.Equal(0, plainCasts);
            Assert.True(gd.madeData);
            Assert.Equal(9, gd.chara.Count);
            Assert.Contains(GameData.gs_MorningScene, seen);
            Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_LoopOwned);
        }
        finally
        {
            // The scenario table is static, so the wrapper must come off even when an assertion
            // throws, or it would stay for later tests.
            pre.DoIt = inner;
        }
    }
}
