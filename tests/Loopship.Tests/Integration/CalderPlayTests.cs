using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Calder's loop-long and loop-end events in real play: the stage saved into a slot, loaded back and played on by keys
/// alone through the real frames with the stall watch on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CalderPlayTests
{
    [Theory]
    [InlineData("Calder4Scenario:finale")]
    [InlineData("Calder4Scenario:finale-kelmir")]
    public void The_partnership_loop_won_goes_through_the_finale_into_the_result(string stage)
    {
        var gd = MiroPlayTests.PlayOwnedScene(stage, 88, GameData.gs_EndScene, GameData.gs_Result);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_Calder4Done);
        Assert.Equal(0x10UL, gd.chara[gd.personFromId[9]].allFlg & 0x10UL);
        Assert.Equal(0x2, gd.baseData.sce_ind_flg[88] & 0x2);
    }

    [Theory]
    [InlineData("Calder5Scenario")]
    [InlineData("Calder5Scenario:morning")]
    public void The_crews_win_goes_through_the_lounge_into_the_result(string stage)
    {
        var gd = MiroPlayTests.PlayOwnedScene(stage, 89, GameData.gs_EndScene, GameData.gs_Result);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_Calder5Done);
        Assert.Equal(0, gd.baseData.sce_ind_flg[89] & 0x2);
    }
}
