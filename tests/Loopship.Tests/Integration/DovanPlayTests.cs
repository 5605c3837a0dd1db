using Loopship.Content.Events.Dovan;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Dovan's seventh event's loop end in real play: the stage saved into a slot, loaded back and played on by keys alone
/// through the real frames with the stall watch on, from the crew's win through his scene into the result.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanPlayTests
{
    [Fact]
    public void The_crews_win_after_the_second_meeting_goes_through_his_room_into_the_result()
    {
        var gd = MiroPlayTests.PlayOwnedScene("Dovan7Scenario:ending", 118, GameData.gs_EndScene, GameData.gs_Result);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_Dovan7Done);
        Assert.NotEqual(0UL, gd.chara[gd.personFromId[3]].allFlg & (1UL << Dovan7Scenario.Note));
        Assert.Equal(0x2, gd.baseData.sce_ind_flg[118] & 0x2);
    }
}
