using Loopship.Content.Events.Calder;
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
        { "Calder2Scenario", 86, 24, new[] { 2 }, 0x100, 0u },
        { "Calder2Scenario:second", 86, 12, new[] { 6 }, 0x2, 100u },
        { "Calder4Scenario:visit", 88, 28, Array.Empty<int>(), 0x1, 0u },
        { "Calder4Scenario:later", 88, 28, Array.Empty<int>(), 0x1, 0u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_meetings_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd =>
        {
            Assert.Equal(exp, gd.baseData.gainExp);
            if (slot == 85) Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << (int)Setting.SkillList.sk_Charisma_DontHanron));
            if (slot == 88)
            {
                // the meeting played; Miro's visit once in the save, in this loop only from the first stage
                var sd = Assert.Single(gd.sceOn, o => o.id == slot);
                Assert.NotEqual(0, sd.flg & Calder4Scenario.sof_RoomTalkDone);
                Assert.Equal(stage.EndsWith(":visit", StringComparison.Ordinal), (sd.flg & Calder4Scenario.sof_MiroVisit) != 0);
                Assert.NotEqual(0, gd.baseData.sce_ind_flg[slot] & Calder4Scenario.sif_MiroVisitSeen);
            }
            if (stage == "Calder2Scenario:second")
            {
                // Quorl known for a Kelmir, Calder's two notes
                int quorl = gd.personFromId[7], calder = gd.personFromId[9];
                Assert.Equal(Setting.Yakuwari.y_Ravud, gd.chara[0].knowledge[quorl]);
                Assert.Equal(0x6UL, gd.chara[calder].allFlg & 0x6UL);
            }
        });
    }
}
