using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Iko's dining-room night in real play: the stage's nightfall of day 2 saved into a slot and loaded back, then played
/// on through the real frames by keys only: the move map's cursor walked by the arrows to the dining room the three
/// took and Submit, the player's answers taken from the message window's list by Speak, the arrows and Submit, the
/// stall watch on, until the night goes on to the engineer's choice.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IkoDiningNightPlayTests
{
    private const int Slot = 101;

    private sealed record Run(bool Done, int Went, int Presses, List<int> Ran, IkoKeysWatch Seen,
        ulong Skills, uint Exp, int Ind, uint Gallery12, uint Gallery49, float MiroLove, float LoveBefore, bool Taken,
        string Dump)
    {
        public override string ToString() => $"done {Done} went {Went} ran [{string.Join(",", Ran)}] offers {Seen.Offers.Count}";
    }

    private static Run Play(int seed, int[] answers)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        float before = 0f;
        s.LoadStage(SceneStage.For(nameof(Iko2Scenario))!, gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            before = gd.chara[gd.personFromId[Iko2Scenario.MiroId]].love[0];
        });
        var gd = s.Gd;
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        int iko = gd.personFromId[Iko2Scenario.IkoId], miro = gd.personFromId[Iko2Scenario.MiroId];
        var map = MapKeys.Attach(s, g => g.baseData.state == GameData.gs_FreeTime ? MapKeys.EventPlace(g, iko) : -1);
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        CommandKeys.Attach(s, g =>
        {
            foreach (int a in answers)
                if (!ran.Contains(a) && Loopship.Screens.InGame.CommandPick.Find(g, Slot, a) >= 0) return (Slot, a);
            return null;
        });
        var watch = IkoKeysWatch.Attach(s, Slot);
        bool done = s.Play.RunUntil(() => (gd.baseData.sce_ind_flg[Slot] & 0x2) != 0
                                          && gd.baseData.state == GameData.gs_SelectEngineer, 30000);
        var img = gd.baseData;
        return new Run(done, map.Went, map.Presses, ran, watch, gd.chara[0].allFlg, img.gainExp,
            img.sce_ind_flg[Slot], img.memEventList[12].childImg[2], img.memEventList[49].childImg[1],
            gd.chara[miro].love[0], before, log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)),
            done ? "" : s.Play.Watch.Dump());
    }

    // the answers taken by keys (action indices) -> Miro's reply the player reads, the sign of her love's change
    [Theory]
    [InlineData(new[] { 2, 5 }, 31, 1)]
    [InlineData(new[] { 3, 6 }, 34, -1)]
    public void The_dining_room_is_walked_to_and_the_night_teaches_the_counterattack_by_keys(int[] answers, int reply, int loveSign)
    {
        var (seed, r) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, answers), static r => r.Done,
            "the dining-room night played to the engineer's choice", count: 5);
        Assert.True(r.Presses > 0, "the map's cursor started on the dining room: the walk was never tried");
        Assert.Equal(Iko2Scenario.DiningRoom, r.Went);
        Assert.Equal(new[] { 0, 1, answers[0], 4, answers[1], 7 }, r.Ran);
        // what the player read: both offers as listed, the greeting, Miro in the corridor, her reply, the parting
        Assert.Equal(new[] { "It suits you / Lose the outfit", "You were fair / A little harsh" }, r.Seen.Offers);
        foreach (int row in new[] { 2, 20, 22, reply, 36 })
            Assert.True(r.Seen.Saw(1, row), $"seed {seed}: row {row} never stood whole: {string.Join(" | ", r.Seen.Lines)}");
        // Miro's word with the player's name in it
        Assert.True(r.Seen.Saw(1, 25), "row 25 with the player's name never stood whole");
        Assert.DoesNotContain(r.Seen.Lines, l => l.Contains('{') || l.Contains('}'));
        // the end: the skill, its experience once, the event done for the save, the gallery's pictures
        Assert.Equal(1UL << Iko2Scenario.Skill, r.Skills & (1UL << Iko2Scenario.Skill));
        Assert.Equal(50u, r.Exp);
        Assert.Equal(0x7, r.Ind & 0x7);
        Assert.Equal(0x19u, r.Gallery49);
        Assert.Equal(answers[1] == 5 ? 0xF8u : 0xB8u, r.Gallery12);
        Assert.Equal(loveSign, Math.Sign(r.MiroLove - r.LoveBefore));
        Assert.False(r.Taken, "a layer was taken over");
    }
}
