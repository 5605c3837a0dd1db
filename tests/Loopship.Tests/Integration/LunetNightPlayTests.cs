using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// LuNet's night scenes in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by their pick), with the stall watch on,
/// until the night goes on to the engineer's choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LunetNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, experience
    public static TheoryData<string, int, int, int[], int, uint> Nights() => new()
    {
        { "Lunet1Scenario:night", 70, 30, new[] { 5 }, 0x2, 50u },
        { "Lunet1Scenario:night", 70, 30, Array.Empty<int>(), 0x100, 50u },
        { "Lunet1Scenario:night-known", 70, 30, new[] { 4 }, 0x100, 0u },
        { "Lunet2Scenario", 71, 15, Array.Empty<int>(), 0x2, 100u },
        { "Lunet3Scenario:night", 72, 16, new[] { 6 }, 0x2, 50u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_scenes_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }
}
