using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Iko's partner's night carried to her human ending in real play, by keys only: the stage's nightfall of day 2 (the
/// player Iko's cooperation partner, the Kelmir Calder) saved into a slot and loaded back; the move map's cursor walked
/// by the arrows to the second dormitory where she waits, the player's two answers taken from the message window's
/// list; the loop's days then played on by the taps (the night's choices by <see cref="TargetKeys"/>) until a vote
/// puts Calder to sleep and the crew's win at nightfall gives Iko the loop's end in the sky lounge, where the player's
/// answer and the promise are taken by keys again, to the result. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IkoDormitoryLoopPlayTests
{
    private const int Slot = Iko1Scenario.Id;

    private sealed record Run(bool Done, int Went, List<int> Ran, IkoKeysWatch Seen, int End, bool BothAwake, ulong Skills,
        ulong IkoNotes, uint Exp, int Ind, uint Confidence, bool Running, List<string> Faults, bool Taken, string Dump)
    {
        public bool Ending => Ran.Contains(17);
        public override string ToString()
            => $"done {Done} end {End} both awake {BothAwake} ran [{string.Join(",", Ran)}] faults {string.Join("; ", Faults.Take(2))}";
    }

    private static Run Play(int seed, int[] picks)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For(nameof(Iko1Scenario))!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int start = img.loop, night = img.day;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        TargetKeys.Attach(s);
        var map = MapKeys.Attach(s, g => g.baseData.loop == start && g.baseData.day == night ? MapKeys.EventPlace(g, iko) : -1);
        CommandKeys.Attach(s, g =>
        {
            foreach (int a in picks)
                if (!ran.Contains(a) && CommandPick.Find(g, Slot, a) >= 0) return (Slot, a);
            return null;
        });
        var seen = IkoKeysWatch.Attach(s, Slot);
        bool done = s.Play.RunUntil(() => img.loop != start || img.state == GameData.gs_Result, 200_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(done, map.Went, ran, seen, LoopSteps.EndTest(gd), LoopSteps.Awake(gd, 0) && LoopSteps.Awake(gd, iko),
            gd.chara[0].allFlg, gd.chara[iko].allFlg, img.gainExp, img.sce_ind_flg[Slot],
            img.memEventList[Iko1Scenario.ConfidenceGallery].childImg[0], (img.sce_flg & GameData.sf_EventRunning) != 0,
            loop.Faults, log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)), done ? "" : s.Play.Watch.Dump());
    }

    // the player's answers by keys: in the dormitory, then in the sky lounge (18: the promise) -> the lines each gives
    [Theory]
    [InlineData(new[] { 3, 6, 15, 18 }, new[] { 8, 19, 22, 56, 57 })]
    [InlineData(new[] { 4, 7, 16, 18 }, new[] { 12, 25, 26, 61, 62 })]
    public void The_partners_night_by_keys_leads_to_the_human_ending_after_the_crews_win(int[] picks, int[] rows)
    {
        var (seed, r) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, picks), static r => r.Done && r.Ending,
            "a crew win after the dormitory night with Iko and the player awake", count: 24);
        Assert.Empty(r.Faults);
        Assert.False(r.Taken, "a layer was taken over");
        Assert.Equal(Iko1Scenario.Dormitory, r.Went);
        // the night, then the loop's end as Iko's: the dormitory's chain, then the lounge's
        Assert.Equal(new[] { 1, 2, picks[0], 5, picks[1], 8, 9, 10, picks[2], 17, 18 }, r.Ran);
        Assert.Equal(new[] { "I came to sleep / Me too", "Really coming? / I'll go it alone",
            "Tell me / Don't force it", "I promise" }, r.Seen.Offers);
        foreach (int row in rows)
            Assert.True(r.Seen.Saw(0, row), $"seed {seed}: row {row} never stood whole: {string.Join(" | ", r.Seen.Lines)}");
        Assert.DoesNotContain(r.Seen.Lines, l => l.Contains('{') || l.Contains('}'));
        Assert.Equal(Ravud.end_CrewWin, r.End);
        Assert.True(r.BothAwake);
        // the help skill once, the confided note, the completion, the promise's picture, the loop let go
        Assert.Equal(1UL << Iko1Scenario.Skill, r.Skills & (1UL << Iko1Scenario.Skill));
        Assert.Equal(1UL << Iko1Scenario.HumanNote,
            r.IkoNotes & ((1UL << Iko1Scenario.HumanNote) | (1UL << Iko1Scenario.KelmirNote)));
        Assert.True(r.Exp >= 300u, r.Exp + " experience: the skill's 50 and the ending's 250");
        Assert.Equal(Iko1Scenario.FirstPartSeen | 0x6, r.Ind & (Iko1Scenario.FirstPartSeen | 0x6));
        Assert.NotEqual(0u, r.Confidence & 0x40u);
    }
}
