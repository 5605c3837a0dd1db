using Loopship.Content.Events.Fenna;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Fenna's nights in real play: the stage's nightfall saved into a slot, loaded back and played on through the real
/// frames by keys (the move map's decision for the marked place, the answers by
/// <see cref="Loopship.Screens.InGame.CommandPick"/>), the stall watch on, until the night goes on to the engineer's
/// choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FennaNightPlayTests
{
    [Fact]
    public void The_lab_is_marked_and_her_night_there_ends_with_her_note()
    {
        NightVisitPlayTests.PlayRoomNight("Fenna2Scenario", 122, Fenna2Scenario.Lab, [4], 0x1, gd =>
        {
            var fenna = gd.chara[gd.personFromId[Fenna2Scenario.FennaId]];
            Assert.NotEqual(0UL, fenna.allFlg & (1UL << Fenna2Scenario.Note));
            Assert.NotEqual(0, gd.sceOn.Find(sd => sd.id == 122).flg & Fenna2Scenario.sof_Played);
        });
    }

    [Fact]
    public void The_lobby_is_marked_and_the_talk_with_Dovan_teaches_the_vote_call()
    {
        NightVisitPlayTests.PlayRoomNight("Fenna3Scenario:lobby", 117, 15, [], 0x4, gd =>
        {
            Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << (int)Loopship.Core.Setting.SkillList.sk_Logic_DoTohyo));
        });
    }

    [Fact]
    public void The_missing_Fenna_is_found_in_the_lab_and_the_players_word_brings_her_back_next_morning()
    {
        NightVisitPlayTests.PlayRoomNight("Fenna4Scenario:lab", 124, Fenna4Scenario.Lab, [5], 0x200, gd =>
        {
            var sd = gd.sceOn.Find(r => r.id == 124);
            Assert.Equal(Fenna4Scenario.WillReturn, sd.flg & Fenna4Scenario.WillReturn);
            Assert.Equal((int)Loopship.Core.Setting.Doa.doa_Fumei, gd.chara[gd.personFromId[Fenna4Scenario.FennaId]].doa);
        });
    }
}
