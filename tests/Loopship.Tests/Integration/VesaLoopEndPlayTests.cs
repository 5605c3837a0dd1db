using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The ends of loops Vesa's events take, in real play: the stage saved into a slot, loaded back and played on through
/// the real frames by keys (dialogs and lines pressed on by the scripted player, commands by <see cref="CommandPick"/>),
/// with the stall watch on, until the result: her last morning ending the loop at nightfall with its own ending, the
/// crew's win with the vow ending on the hull and the Kelmir's win in the EVA room; and her reveal in a day's discussion
/// through the vote to her farewell. No screen of a scene finds its layer taken.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VesaLoopEndPlayTests
{
    // the stage, its slot, the command to pick (-1 none), the end test's outcome at the result, the event completed
    public static TheoryData<string, int, int, int, bool> Ends() => new()
    {
        { "Vesa3Scenario:last-morning", 83, -1, Ravud.end_Special11, true },
        { "Vesa5Scenario:ending", 84, -1, Ravud.end_CrewWin, true },
        { "Vesa2Scenario:ending", 81, 7, Ravud.end_KelmirWinWithPlayer, true },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_loops_end_plays_through_her_scene_to_the_result(string stage, int slot, int pick, int outcome, bool completed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        var sp = s.App.m_scriptParser!;
        s.LoadStage(SceneStage.For(stage)!);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        bool picked = pick < 0;
        s.Play.Player = _ =>
        {
            if (picked || gd.baseData.state != GameData.gs_EndScene || gd.seState != GameData.ScenarioState.ss_wait
                || sp.scriptQueue.Count != 0) return;
            int i = CommandPick.Find(gd, slot, pick);
            if (i >= 0 && CommandPick.Pick(gd, i)) picked = true;
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Result, 40000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(picked, "the ending's command was not offered");
        Assert.Equal(outcome, LoopSteps.EndTest(gd));
        Assert.Equal(completed, (gd.baseData.sce_ind_flg[slot] & 0x2) != 0);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    /// <summary>The discussion's draws decide when the reveal comes: the seed is searched from the scene fixture's on.</summary>
    [Fact]
    public void The_reveal_plays_by_keys_through_the_vote_to_her_farewell()
    {
        var (_, seen) = SeedSearch.Find(SceneFixture.Seed, static seed => Reveal(seed),
            static r => r.Frozen && r.Note, "the reveal through the vote to the farewell", count: 20);
        Assert.True(seen.Done, seen.Dump);
        Assert.Equal(3, seen.Day);
        Assert.Empty(seen.Taken);
    }

    private sealed record RevealRun(bool Done, bool Frozen, bool Note, int Day, List<string> Taken, string Dump)
    {
        public override string ToString() => $"done {Done} frozen {Frozen} note {Note} day {Day}";
    }

    private static RevealRun Reveal(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For("Vesa1Scenario:morning3")!);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        TargetKeys.Attach(s);
        var gd = s.Gd;
        int v = gd.personFromId[1];
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_SelectEngineer || gd.baseData.day > 3, 40000);
        return new RevealRun(done, gd.chara[v].doa == (int)Setting.Doa.doa_Shokei,
            (gd.chara[v].allFlg & (1UL << 2)) != 0, // her special note 2, from the farewell
            gd.baseData.day, log.Where(l => l.Contains("is taken", StringComparison.Ordinal)).ToList(),
            done ? "" : s.Play.Watch.Dump());
    }
}
