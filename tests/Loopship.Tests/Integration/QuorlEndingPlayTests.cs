using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Quorl's ending in real play: the last day's morning saved into a slot, loaded back and played on by keys through the
/// day's own discussion and vote (the player's vote by the taps), the crew's win at nightfall, his scene with its two
/// commands picked by <see cref="CommandPick"/> or left to the engine, to the result. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class QuorlEndingPlayTests
{
    private const int Slot = 92;

    private sealed record EndRun(bool Done, bool KelmirVoted, int Picked, int End, int Ind, uint Exp, uint[] Gallery,
        float LoveBefore, float LoveAfter, List<string> Taken, string Dump)
    {
        public override string ToString() => $"done {Done} Kelmir voted {KelmirVoted} picked {Picked} end {End}";
    }

    private static EndRun Ending(int seed, int[] picks)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        float before = 0f;
        s.LoadStage(SceneStage.For("Quorl3Scenario:ending-vote")!, gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            before = gd.chara[gd.personFromId[Quorl3Scenario.QuorlId]].love[0];
        });
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        TargetKeys.Attach(s);
        var gd = s.Gd;
        var sp = s.App.m_scriptParser!;
        int iko = gd.personFromId[2], quorl = gd.personFromId[Quorl3Scenario.QuorlId];
        int next = 0;
        bool otherVoted = false;
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            if (gd.baseData.state == GameData.gs_Night && gd.chara[iko].doa == 0) otherVoted = true;
            if (next >= picks.Length || gd.baseData.state != GameData.gs_EndScene || gd.seState != GameData.ScenarioState.ss_wait
                || sp.scriptQueue.Count != 0) return;
            int i = CommandPick.Find(gd, Slot, picks[next]);
            if (i >= 0 && CommandPick.Pick(gd, i)) next++;
        };
        bool done = s.Play.RunUntil(() => otherVoted || gd.baseData.state == GameData.gs_Result || gd.baseData.day > 3, 60000);
        var img = gd.baseData;
        var mem = img.memEventList[Quorl3Scenario.GalleryEvent];
        return new EndRun(done && !otherVoted, gd.chara[iko].doa == (int)Setting.Doa.doa_Shokei && img.shokeiList[iko] == 2,
            next, LoopSteps.EndTest(gd), img.sce_ind_flg[Slot], img.gainExp, [.. mem.childImg], before,
            gd.chara[quorl].love[0], log.Where(l => l.Contains("is taken", StringComparison.Ordinal)).ToList(),
            done ? "" : s.Play.Watch.Dump());
    }

    // the commands the player picks in Quorl's scene (action indices; none: the engine draws them)
    [Theory]
    [InlineData(new[] { 17, 18 })]
    [InlineData(new int[0])]
    public void The_days_vote_on_the_last_kelmir_ends_the_loop_with_quorls_scene_to_the_result(int[] picks)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => Ending(seed, picks), static e => e.KelmirVoted && e.Done,
            "the day's vote on the last Kelmir", count: 20);
        Assert.Equal(picks.Length, r.Picked);
        Assert.Equal(Ravud.end_CrewWin, r.End);
        Assert.Equal(0x7, r.Ind & 0x7);
        Assert.True(r.Exp >= 250u, r.Exp + " experience");
        for (int scene = 3; scene <= 7; scene++) Assert.Equal(1u, r.Gallery[scene] & 1u);
        Assert.Equal(Math.Min(1f, r.LoveBefore + 1f), r.LoveAfter, 0.0001f);
        Assert.Empty(r.Taken);
    }
}
