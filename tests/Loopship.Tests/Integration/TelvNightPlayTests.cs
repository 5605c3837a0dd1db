using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Telvari's room events in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the event completed.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TelvNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices, in order), the experience
    public static TheoryData<string, int, int, int[], uint> Nights() => new()
    {
        { "Telv1Scenario", 107, 15, new[] { 2, 4 }, 100u },
        { "Telv1Scenario", 107, 15, Array.Empty<int>(), 100u },
        { "Telv2Scenario", 108, 5, new[] { 2, 5 }, 100u },
        { "Telv2Scenario", 108, 5, new[] { 3, 6 }, 100u },
        { "Telv6Scenario", 134, 12, Array.Empty<int>(), 50u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_nights_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, 2, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }

    // Telvari's fifth event's nights in the hangar: the stage, the commands to pick, the mark of the save the night
    // leaves, the experience (Miro's note in her last talk)
    public static TheoryData<string, int[], int, uint> HangarNights() => new()
    {
        { "Telv5Scenario:hangar", new[] { 5 }, 0x200, 0u },
        { "Telv5Scenario:hangar", Array.Empty<int>(), 0x200, 0u },
        { "Telv5Scenario:alone", new[] { 15 }, 0x1000, 50u },
        { "Telv5Scenario:empty", Array.Empty<int>(), 0x800, 0u },
    };

    [Theory]
    [MemberData(nameof(HangarNights))]
    public void The_hangar_is_marked_on_the_move_map_and_its_night_plays_to_the_end(string stage, int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, 115, 25, picks, mark, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }
}
