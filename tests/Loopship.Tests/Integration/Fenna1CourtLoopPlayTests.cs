using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Drethmoor's courtship of Fenna carried to its end in one loop, by keys only: the nightfall of the loop's second day
/// (the first two nights done in earlier loops, Drethmoor having spoken up for her) saved into a slot and loaded back,
/// the move map walked by the arrows to the lab where Fenna waits for the third night, then the loop's days and
/// nights played on by the taps until a crew win with the three awake ends it in the corridor (the player's word to
/// Drethmoor taken from the message window's list) and the loop goes on to the next one's set-up. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna1CourtLoopPlayTests
{
    private const int Slot = 116;

    private sealed record Run(List<int> Ran, int FirstWalk, int Outcome, bool NextLoop, int Ind, uint Exp, uint Ending,
        List<string> Faults, bool Taken, string Audit)
    {
        public bool Ended => Ran.Contains(20);
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] first walk {FirstWalk} end {Outcome} next {NextLoop} faults {string.Join("; ", Faults)}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For("Fenna1Scenario:third")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int start = img.loop;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        var map = MapKeys.Attach(s, g => g.baseData.loop == start && g.baseData.day == 2 ? Fenna1Scenario.Lab : -1);
        CommandKeys.Attach(s, g => !ran.Contains(19) && CommandPick.Find(g, Slot, 19) >= 0 ? (Slot, 19) : null);
        int firstWalk = -1, ind = 0;
        uint exp = 0, ending = 0;
        var audit = new DrawnTextAudit();
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (firstWalk < 0 && map.Went >= 0) firstWalk = map.Went;
            if (img.loop != start) return;
            audit.Look(s.Host.LastFrame, () => $"day {img.day} state {img.state} frame {frame}");
            ind = img.sce_ind_flg[Slot];
            ending = img.memEventList[Fenna1Scenario.EndingGallery].childImg[0];
            if (img.state == GameData.gs_Result) exp = img.gainExp;
        };
        bool done = loop.Play(200_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(ran, firstWalk, loop.Outcome, loop.NextLoopReady, ind, exp, ending, loop.Faults,
            log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)), audit.Count == 0 ? "" : audit.Report());
    }

    [Fact]
    public void The_third_night_in_the_lab_and_a_crew_win_end_the_courtship_in_the_corridor()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Ended, "a loop that ends in the corridor");
        Assert.Empty(run.Faults);
        Assert.Equal(Fenna1Scenario.Lab, run.FirstWalk);
        // the third night placed and played before anything else of the event; the loop's end taken over, the corridor,
        // the player's word and the picture
        Assert.Equal(new[] { 15, 16 }, run.Ran.Take(2));
        Assert.Equal(new[] { 17, 18, 19, 20 }, run.Ran.SkipWhile(a => a != 17));
        Assert.Equal(Ravud.end_CrewWin, run.Outcome);
        const int Marks = Fenna1Scenario.ThirdDone | 0x2;
        Assert.Equal(Marks, run.Ind & Marks);
        Assert.Equal(1u, run.Ending & 1u);
        Assert.True(run.Exp >= 250u, $"seed {seed}: {run.Exp} experience");
        Assert.True(run.NextLoop, $"seed {seed}: {run}");
        Assert.False(run.Taken, "a layer was taken over");
        Assert.True(run.Audit.Length == 0, run.Audit);
    }
}
