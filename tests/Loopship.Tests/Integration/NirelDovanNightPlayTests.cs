using Loopship.Content.Events.Dovan;
using Loopship.Content.Events.Nirel;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Nirel's water-room talk and Dovan's shower-room door in real play: the stage's nightfall with the story flags saved
/// into a slot, loaded back and played on through the real frames by keys (the move map's decision for the marked place,
/// the answers by <see cref="CommandPick"/>), with the stall watch on, until the night goes on to the engineer's choice
/// with the event completed in the save and its notes, skill and experience given.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NirelDovanNightPlayTests
{
    [Theory]
    [InlineData(new[] { 3, 6 })]
    [InlineData(new[] { 4 })]
    public void Nirels_room_is_marked_and_her_talk_gives_the_note_and_the_skill(int[] picks)
    {
        NightVisitPlayTests.PlayRoomNight("Nirel1Scenario", 98, Nirel1Scenario.WaterRoom, picks, 0x2, gd =>
        {
            int nirel = gd.personFromId[Nirel1Scenario.NirelId];
            Assert.NotEqual(0UL, gd.chara[nirel].allFlg & (1UL << Nirel1Scenario.Note));
            Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << Nirel1Scenario.Skill));
            Assert.Equal(100u, gd.baseData.gainExp);
        });
    }

    [Fact]
    public void Dovans_door_is_marked_and_going_in_plays_the_shower_room()
    {
        NightVisitPlayTests.PlayRoomNight("Dovan1Scenario", 64, Dovan1Scenario.ShowerRoom, [2], 0x2, gd =>
        {
            int dovan = gd.personFromId[Dovan1Scenario.DovanId];
            Assert.NotEqual(0UL, gd.chara[dovan].allFlg & (1UL << Dovan1Scenario.Note));
            Assert.Equal(50u, gd.baseData.gainExp);
        });
    }
}
