using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Vesa's night rooms in real play: the stage's nightfall saved into a slot, loaded back and played on through the real
/// frames by keys (the move map's decision for the marked place, the answers by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the room's mark in the save and the record.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VesaNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, the mark the
    // open record holds after (0: the record is finished)
    public static TheoryData<string, int, int, int[], int, int> Nights() => new()
    {
        { "Vesa1Scenario", 80, 15, new[] { 2, 7 }, 0x1, 0x3000 },
        { "Vesa3Scenario", 83, 15, Array.Empty<int>(), 0x100, 0x2000 },
        { "Vesa3Scenario:room", 83, 26, Array.Empty<int>(), 0x1, 0x1000 },
        { "Vesa4Scenario", 82, 18, new[] { 4, 5 }, 0x2, 0 },
        { "Vesa5Scenario", 84, 24, Array.Empty<int>(), 0x1, 0x0800 },
        { "Vesa5Scenario:third", 84, 26, new[] { 11 }, 0x1, 0x0240 },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room, int[] picks,
        int mark, int recordMark)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd =>
        {
            int k = gd.sceOn.FindIndex(r => r.id == slot);
            if (recordMark == 0) Assert.True(k < 0 || (gd.sceOn[k].flg & Loopship.Game.Scenario.ScenarioContents.sof_Finish) != 0);
            else Assert.Equal(recordMark, gd.sceOn[k].flg & recordMark);
        });
    }
}
