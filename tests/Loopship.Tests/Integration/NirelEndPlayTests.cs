using Loopship.Content.Events.Nirel;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Nirel's loop-end cold sleep in real play: the bug's won morning saved into a slot, loaded back and played on by
/// keys alone through the real frames, the stall watch on, through her end scene into the result screen, with her
/// note, the picture and the experience given and her record finished.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NirelEndPlayTests
{
    [Theory]
    [InlineData("Nirel2Scenario:end")]
    [InlineData("Nirel2Scenario:end-later")]
    [InlineData("Nirel2Scenario:end-no-kelmir")]
    public void The_bugs_win_goes_through_her_cold_sleep_into_the_result(string stage)
    {
        var gd = MiroPlayTests.PlayOwnedScene(stage, Nirel2Scenario.ScenarioNumber, GameData.gs_EndScene, GameData.gs_Result);
        var img = gd.baseData;
        int nirel = gd.personFromId[Nirel2Scenario.NirelId];
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[nirel].doa);
        Assert.NotEqual(0UL, gd.chara[nirel].allFlg & (1UL << Nirel2Scenario.Note));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(0x7Fu, img.memEventList[Nirel2Scenario.GalleryEvent].childImg[0]);
        Assert.Equal(0x7, img.sce_ind_flg[Nirel2Scenario.ScenarioNumber] & 0x7);
        // a record still open at the result is finished, so the close pass lets go of the loop's exclusive mark
        Assert.All(gd.sceOn.Where(sd => sd.id == Nirel2Scenario.ScenarioNumber),
            sd => Assert.NotEqual(0, sd.flg & ScenarioContents.sof_Finish));
        if ((img.sce_flg & GameData.sf_EventRunning) != 0)
            Assert.Contains(gd.sceOn, sd => sd.id == Nirel2Scenario.ScenarioNumber); // the mark is held by her record only
    }
}
