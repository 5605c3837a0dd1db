using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Fenna's fourth event over one whole loop of nine, by keys only: the first morning saved into a slot and loaded back,
/// the morning taken over at the console, the first night's move map walked by the arrows to the lab where the player
/// stands by her (the command taken from the message window's list), her return in the next report, the sky lounge
/// walked to when it is marked and the player's answer there, the days between played by the taps, until a crew win
/// with Fenna and the player awake takes the loop's end at the console with her, and the loop goes on to the next one's
/// set-up. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna4LoopPlayTests
{
    private const int Slot = 124;

    private sealed record Run(List<int> Ran, int FirstWalk, int FennaAtFirstNight, int FennaAtResult, int Outcome, bool NextLoop, int Ind, ulong Notes,
        uint Exp, List<string> Faults, bool Taken, string Audit)
    {
        public bool Ended => Ran.Contains(20);
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] first walk {FirstWalk} end {Outcome} next {NextLoop} faults {string.Join("; ", Faults)}";
    }

    private static Run Play(int seed, bool standBy)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For(nameof(Fenna4Scenario))!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int fenna = gd.personFromId[Fenna4Scenario.FennaId];
        int start = img.loop;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        int firstWalk = -1, fennaAtNight = -1, fennaAtResult = -1;
        uint exp = 0;
        var audit = new DrawnTextAudit();
        // the first night to the lab; a later night to the lounge when the event marks it for Fenna and Ardo
        var map = MapKeys.Attach(s, g =>
        {
            if (g.baseData.loop != start) return -1;
            if (g.baseData.day == 1) return Fenna4Scenario.Lab;
            return g.placeUsed[Fenna4Scenario.SkyLounge] is >= 128 and not 255 ? Fenna4Scenario.SkyLounge : -1;
        });
        // standing by her in the lab (or going on without a word), the warmer answer in the lounge and at the console
        int[] answers = standBy ? [5, 12, 17] : [12, 17];
        CommandKeys.Attach(s, g =>
        {
            foreach (int c in answers)
                if (!ran.Contains(c) && CommandPick.Find(g, Slot, c) >= 0) return (Slot, c);
            return null;
        });
        ulong notes = 0;
        int ind = 0;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (firstWalk < 0 && map.Went >= 0) firstWalk = map.Went;
            if (img.loop != start) return;
            audit.Look(s.Host.LastFrame, () => $"day {img.day} state {img.state} frame {frame}");
            notes = gd.chara[fenna].allFlg;
            ind = img.sce_ind_flg[Slot];
            if (img.day == 1 && img.state == GameData.gs_FreeTime && fennaAtNight < 0) fennaAtNight = gd.chara[fenna].doa;
            if (img.state != GameData.gs_Result) return;
            exp = img.gainExp;
            fennaAtResult = gd.chara[fenna].doa;
        };
        bool done = loop.Play(200_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(ran, firstWalk, fennaAtNight, fennaAtResult, loop.Outcome, loop.NextLoopReady, ind, notes, exp, loop.Faults,
            log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)), audit.Count == 0 ? "" : audit.Report());
    }

    [Fact]
    public void A_loop_of_nine_from_the_takeover_to_fennas_ending_at_the_console()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, standBy: true), static r => r.Ended,
            "a loop of nine ended at the console with Fenna");
        Assert.Empty(run.Faults);
        // the takeover and her walk-out, the lab marked and found with Miro, the player's word, her return in the report
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 7 }, run.Ran.Take(6));
        Assert.Equal(Fenna4Scenario.Lab, run.FirstWalk);
        Assert.Equal((int)Setting.Doa.doa_Fumei, run.FennaAtFirstNight);
        // the crew's win taken over: the console, the player's answer, the closing pictures (her prompt may repeat)
        Assert.Equal(new[] { 15, 16, 17, 20 }, run.Ran.SkipWhile(a => a != 15).Where(a => a != 19));
        Assert.Equal(Ravud.end_CrewWin, run.Outcome);
        const int Marks = Fenna4Scenario.IndMorning | Fenna4Scenario.IndStoodBy | Fenna4Scenario.IndEnding | 0x2;
        Assert.Equal(Marks, run.Ind & Marks);
        Assert.NotEqual(0UL, run.Notes & (1UL << Fenna4Scenario.Note));
        Assert.True(run.Exp > 0u, $"seed {seed}: no experience at the result");
        Assert.True(run.NextLoop, $"seed {seed}: {run}");
        Assert.False(run.Taken, "a layer was taken over");
        Assert.True(run.Audit.Length == 0, run.Audit);
    }

    /// <summary>
    /// The same loop with the player's word left out in the lab: Miro leaves her be, the event ends there with Fenna
    /// missing to the loop's result, and nothing of her return or the loop's end at the console follows.
    /// </summary>
    [Fact]
    public void A_loop_of_nine_without_the_players_word_leaves_her_missing_to_the_result()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, standBy: false), static r => r.NextLoop && r.Ran.Contains(4),
            "a loop of nine with the lab found with Miro");
        Assert.Empty(run.Faults);
        Assert.Equal(new[] { 0, 1, 2, 4, 6 }, run.Ran);
        Assert.Equal(Fenna4Scenario.Lab, run.FirstWalk);
        Assert.Equal((int)Setting.Doa.doa_Fumei, run.FennaAtResult);
        Assert.Equal(Fenna4Scenario.IndMorning, run.Ind & (Fenna4Scenario.IndMorning | Fenna4Scenario.IndStoodBy | Fenna4Scenario.IndEnding | 0x2));
        Assert.Equal(0UL, run.Notes & (1UL << Fenna4Scenario.Note));
        Assert.False(run.Taken, "a layer was taken over");
        Assert.True(run.Audit.Length == 0, run.Audit);
    }
}
