using Loopship.Content.Events.Quorl;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Quorl's nights in real play: the stage's nightfall saved into a slot, loaded back and played on through the real
/// frames by keys (the move map's decision for the marked place, the answers by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the event's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class QuorlNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the mark kept in the save
    public static TheoryData<string, int, int, int[], int> Nights() => new()
    {
        { "Quorl2Scenario", 91, Quorl2Scenario.DiningRoom, Array.Empty<int>(), 0x2 },
        { "Quorl1Scenario", 90, Quorl1Scenario.FreeRoom, new[] { 4 }, Quorl1Scenario.SeenMeeting },
        { "Quorl1Scenario", 90, Quorl1Scenario.FreeRoom, new[] { 5 }, Quorl1Scenario.SeenMeeting },
        { "Quorl1Scenario", 90, Quorl1Scenario.FreeRoom, Array.Empty<int>(), Quorl1Scenario.SeenMeeting },
        { "Quorl3Scenario", 92, Quorl3Scenario.PowerRoom, new[] { 3 }, 0x1 },
        { "Quorl3Scenario:second", 92, Quorl3Scenario.PowerRoom, new[] { 9, 13 }, 0x2 },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room, int[] picks, int mark)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd =>
        {
            int quorl = gd.personFromId[Quorl1Scenario.QuorlId];
            if (slot == 92)
            {
                if (mark == 0x2) Assert.NotEqual(0UL, gd.chara[quorl].allFlg & (1UL << Quorl3Scenario.Note));
                return;
            }
            if (slot == 91)
            {
                Assert.Equal(50u, gd.baseData.gainExp);
                Assert.NotEqual(0UL, gd.chara[quorl].allFlg & (1UL << Quorl2Scenario.Note));
            }
            else Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        });
    }
}
