using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Calder's night meetings in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by the command list), with the stall
/// watch on, until the night goes on to the engineer's choice with the meeting's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CalderNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, experience
    public static TheoryData<string, int, int, int[], int, uint> Nights() => new()
    {
        { "Calder1Scenario", 85, 28, Array.Empty<int>(), 0x2, 50u },
        { "Calder1Scenario", 85, 28, new[] { 4 }, 0x2, 50u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_meetings_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd =>
        {
            Assert.Equal(exp, gd.baseData.gainExp);
            Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << (int)Setting.SkillList.sk_Charisma_DontHanron));
        });
    }
}
