using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Drethmoor's courtship of Fenna ending in real play: the last day's morning saved into a slot, loaded back and played
/// on by keys through the day's own discussion (where Drethmoor speaks up for or courts Fenna) and vote (the player's
/// vote by the taps), the crew's win at nightfall, the corridor with the player's word picked or left to the engine, to
/// the result. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna1EndingPlayTests
{
    private const int Slot = 116;

    private sealed record EndRun(bool Done, bool KelmirVoted, bool Marked, int Picked, int End, int Ind, uint Exp,
        uint Ending, float LoveBefore, float LoveAfter, List<string> Taken, string Dump)
    {
        public override string ToString() => $"done {Done} Kelmir voted {KelmirVoted} marked {Marked} picked {Picked} end {End}";
    }

    private static EndRun Ending(int seed, bool word)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        float before = 0f;
        s.LoadStage(SceneStage.For("Fenna1Scenario:ending-vote")!, gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            before = gd.chara[gd.personFromId[Fenna1Scenario.DrethId]].love[0];
        });
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        TargetKeys.Attach(s);
        var gd = s.Gd;
        var sp = s.App.m_scriptParser!;
        int dovan = gd.personFromId[3], dreth = gd.personFromId[Fenna1Scenario.DrethId];
        int picked = 0;
        bool otherVoted = false, marked = false;
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            if (gd.baseData.state == GameData.gs_Night && gd.chara[dovan].doa == 0) otherVoted = true;
            if (gd.sceOn.Any(r => r.id == Slot && (r.flg & (Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted)) != 0)) marked = true;
            if (!word || picked > 0 || gd.baseData.state != GameData.gs_EndScene || gd.seState != GameData.ScenarioState.ss_wait
                || sp.scriptQueue.Count != 0) return;
            int i = CommandPick.Find(gd, Slot, 19);
            if (i >= 0 && CommandPick.Pick(gd, i)) picked++;
        };
        bool done = s.Play.RunUntil(() => otherVoted || gd.baseData.state == GameData.gs_Result || gd.baseData.day > 3, 60000);
        var img = gd.baseData;
        return new EndRun(done && !otherVoted, gd.chara[dovan].doa == (int)Setting.Doa.doa_Shokei && img.shokeiList[dovan] == 2,
            marked, picked, LoopSteps.EndTest(gd), img.sce_ind_flg[Slot], img.gainExp,
            img.memEventList[Fenna1Scenario.EndingGallery].childImg[0], before, gd.chara[dreth].love[0],
            log.Where(l => l.Contains("is taken", StringComparison.Ordinal)).ToList(), done ? "" : s.Play.Watch.Dump());
    }

    // the player's word to Drethmoor in the corridor -> his love toward the player gained
    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.1f)]
    public void The_days_vote_on_the_last_kelmir_ends_the_loop_in_the_corridor_and_completes_the_event(bool word, float love)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => Ending(seed, word), static e => e.KelmirVoted && e.Done && e.Marked,
            "Drethmoor's word for Fenna and the day's vote on the last Kelmir", count: 20);
        Assert.Equal(word ? 1 : 0, r.Picked);
        Assert.Equal(Ravud.end_CrewWin, r.End);
        Assert.Equal(0x1E07, r.Ind);
        Assert.True(r.Exp >= 250u, r.Exp + " experience");
        Assert.Equal(1u, r.Ending & 1u);
        Assert.Equal(Math.Min(1f, r.LoveBefore + love), r.LoveAfter, 0.01f);
        Assert.Empty(r.Taken);
    }
}
