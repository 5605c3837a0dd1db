using Loopship.Content.Events.Dreth;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Drethmoor's two dining-room nights in real play: the stage's nightfall saved into a slot and loaded back, then played
/// on through the real frames by keys only: the move map's cursor walked by the arrows to the place marked for the
/// event and taken by Submit, the commands taken from the message window's list, the stall watch on, until the night
/// goes on to the engineer's choice.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DrethDiningNightPlayTests
{
    // the stage, its event's slot, the commands taken (action indices, in the order offered) -> the actions that ran
    [Theory]
    [InlineData("Dreth4Scenario", 95, new[] { 4 }, new[] { 0, 1, 4, 6 })]
    [InlineData("Dreth4Scenario", 95, new int[0], new[] { 0, 1, 2, 6 })]
    [InlineData("Dreth5Scenario", 97, new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData("Dreth5Scenario", 97, new int[0], new[] { 0, 1, 3, 5 })]
    public void The_dining_room_is_walked_to_on_the_map_and_the_dinner_plays_to_the_night_choices(string stage, int slot,
        int[] commands, int[] ran)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        s.LoadStage(SceneStage.For(stage)!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        int dreth = gd.personFromId[Dreth5Scenario.DrethId];
        var map = MapKeys.Attach(s, g => g.baseData.state == GameData.gs_FreeTime ? MapKeys.EventPlace(g, dreth) : -1);
        List<int> taken = new(), actions = new();
        CommandKeys.Attach(s, g =>
        {
            foreach (int c in commands)
                if (!taken.Contains(c) && Loopship.Screens.InGame.CommandPick.Find(g, slot, c) >= 0) return (slot, c);
            return null;
        });
        // each action of the event as it runs (a command taken is not asked for again)
        ActionsRun.Record(Data.Scenario[slot], actions);
        ActionsRun.Record(Data.Scenario[slot], taken);
        bool finished = s.Play.RunUntil(() => (gd.baseData.sce_ind_flg[slot] & 0x2) != 0
            && gd.baseData.state == GameData.gs_SelectEngineer, 20000);
        Assert.True(finished, $"went {map.Went}, actions {string.Join(",", actions)}\n" + s.Play.Watch.Dump());
        Assert.Equal(Dreth5Scenario.DiningRoom, map.Went);
        Assert.True(map.Presses > 0, "the map's cursor started on the dining room: the walk was never tried");
        Assert.Equal(ran, actions);
        Assert.Equal(0x7, gd.baseData.sce_ind_flg[slot] & 0x7);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
