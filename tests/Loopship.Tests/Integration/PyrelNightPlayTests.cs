using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Pyrel's room events in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the event completed.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PyrelNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices, in order)
    public static TheoryData<string, int, int, int[]> Nights() => new()
    {
        { "Pyrel2Scenario", 76, 18, new[] { 3, 6 } },
        { "Pyrel2Scenario", 76, 18, Array.Empty<int>() },
        { "Pyrel4Scenario", 77, 7, new[] { 3 } },
        { "Pyrel4Scenario:kelmir", 77, 7, new[] { 4 } },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_nights_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room, int[] picks)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, 2, gd =>
        {
            Assert.Equal(50u, gd.baseData.gainExp);
            if (slot == 77) Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << 4)); // the skill learned
        });
    }
}
