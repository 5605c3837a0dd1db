using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

/// <summary>The day scenarios' prepared stages (the ones the hosts' scene demo shows) played by the real game.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DayScenarioStageTests
{
    [Fact]
    public void TheMorningStageAnnouncesShowsTheHintHearsBothReportsAndCloses()
    {
        using var f = new SceneFixture(nameof(RavudHoukokuScenario));
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(6, f.Ran[0]);
        Assert.Equal(7, f.Ran[^1]);
        Assert.Contains(1, f.Ran);
        Assert.Contains(3, f.Ran);
        Assert.NotEqual(0UL, f.Gd.baseData.sce_all_flg & GameData.saf_TwoGoneHintDone);
        Assert.Equal(GameData.gs_Discussion, f.Gd.baseData.state);
        Assert.Equal(0, f.Gd.peopleFlg[5]);
    }

    [Fact]
    public void TheAfterVoteStagePleadsThenFreezesAndEndsInTheNight()
    {
        using var f = new SceneFixture(nameof(RavudTohyogoScenario), s => s.SceAllFlg |= GameData.saf_PleaOpen);
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(11, f.Ran[0]);
        Assert.Contains(f.Ran, a => a is 14 or 15);
        Assert.Equal(2, f.Ran[^1]);
        int dreth = f.Gd.personFromId[5];
        Assert.Equal((int)Setting.Doa.doa_Shokei, f.Gd.chara[dreth].doa);
        Assert.Equal(GameData.gs_Night, f.Gd.baseData.state);
    }
}
