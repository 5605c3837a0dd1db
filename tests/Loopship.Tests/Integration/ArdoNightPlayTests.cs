using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Ardo's night meetings in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the meeting's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ArdoNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, experience
    public static TheoryData<string, int, int, int[], int, uint> Nights() => new()
    {
        { "Ardo1Scenario", 110, 10, new[] { 2, 4 }, 0x2, 50u },
        { "Ardo1Scenario", 110, 10, Array.Empty<int>(), 0x2, 50u },
        { "Ardo3Scenario", 112, 15, Array.Empty<int>(), 0x2, 50u },
        { "Ardo4Scenario", 113, 12, new[] { 3 }, 0x200, 0u },
        { "Ardo4Scenario:second", 113, 12, Array.Empty<int>(), 0x400, 0u },
        { "Ardo4Scenario:third", 113, 12, Array.Empty<int>(), 0x2, 100u },
        { "Ardo2Scenario:fenna-talk", 111, 19, Array.Empty<int>(), 0x200, 50u },
        { "Ardo2Scenario:ardo-talk", 111, 25, new[] { 9, 12 }, 0x400, 50u },
        { "Ardo2Scenario:ardo-talk", 111, 25, Array.Empty<int>(), 0x400, 50u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_meetings_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }
}
