using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Miro's evenings in real play: the stage's nightfall saved into a slot, loaded back and played on through the real
/// frames by keys (the move map's decision for the marked place, the answers by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the event completed in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), experience, skill bit 12
    public static TheoryData<string, int, int, int[], uint, bool> Nights() => new()
    {
        { "Miro1Scenario", 100, 7, new[] { 3 }, 50u, true },
        { "Miro1Scenario", 100, 7, Array.Empty<int>(), 50u, true },
        { "Miro10Scenario", 147, 15, new[] { 2 }, 0u, false },
        { "Miro10Scenario:refused", 147, 15, new[] { 3 }, 0u, false },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room, int[] picks,
        uint exp, bool skill)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, 0x2, gd =>
        {
            Assert.Equal(exp, gd.baseData.gainExp);
            Assert.Equal(skill, (gd.chara[0].allFlg & (1UL << 12)) != 0);
        });
    }
}
