using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Dovan's infirmary and lobby nights in real play: the stage's nightfall saved into a slot, loaded back and played on
/// through the real frames by keys (the move map's decision for the marked place, the answers by
/// <see cref="Loopship.Screens.InGame.CommandPick"/>), the stall watch on, until the night goes on to the engineer's
/// choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanNightPlayTests
{
    [Fact]
    public void The_infirmary_is_marked_and_going_in_shows_Miros_role()
    {
        NightVisitPlayTests.PlayRoomNight("Dovan7Scenario", 118, Dovan7Scenario.Infirmary, [2], Dovan7Scenario.ind_Answered, gd =>
        {
            int miro = gd.personFromId[Dovan7Scenario.MiroId];
            Assert.Equal((Setting.Yakuwari)gd.chara[miro].i_yaku, gd.chara[0].knowledge[miro]);
            Assert.NotEqual(0, gd.sceOn.Find(sd => sd.id == 118).flg & Dovan7Scenario.FirstAnswered);
        });
    }

    [Fact]
    public void The_lobby_is_marked_and_going_in_turns_Dovan_against_the_player()
    {
        NightVisitPlayTests.PlayRoomNight("Dovan8Scenario", 119, Dovan8Scenario.Lobby, [2, 3], Dovan8Scenario.ind_FirstPathSeen, gd =>
        {
            Assert.NotEqual(0UL, gd.chara[gd.personFromId[Dovan8Scenario.CalderId]].allFlg & (1UL << Dovan8Scenario.CalderNote));
            Assert.NotEqual(0, gd.sceOn.Find(sd => sd.id == 119).flg & Dovan8Scenario.Turned);
            Assert.Equal(50u, gd.baseData.gainExp);
        });
    }
}
