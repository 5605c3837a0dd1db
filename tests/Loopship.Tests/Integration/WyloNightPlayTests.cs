using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Wylo's night scenes in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by <see cref="Loopship.Screens.InGame.CommandPick"/>),
/// with the stall watch on, until the night goes on to the engineer's choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WyloNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, experience
    public static TheoryData<string, int, int, int[], int, uint> Nights() => new()
    {
        { "Wylo1Scenario:dormitory", 60, 30, Array.Empty<int>(), 0x200, 0u },
        { "Wylo1Scenario:skill", 60, 27, Array.Empty<int>(), 0x400, 50u },
        { "Wylo2Scenario", 61, 17, new[] { 2 }, 0x2, 100u },
        { "Wylo2Scenario", 61, 17, Array.Empty<int>(), 0x2, 100u },
        { "Wylo3Scenario:gym", 62, 17, new[] { 4 }, 0x100, 50u },
        { "Wylo4Scenario", 63, 15, new[] { 2, 4 }, 0x2, 100u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_scenes_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }
}
