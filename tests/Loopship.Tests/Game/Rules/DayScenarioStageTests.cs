using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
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

    // The day's stages put their people over the place the day's screens stand on in play, the main console.
    [Theory]
    [InlineData(nameof(RavudHoukokuScenario))]
    [InlineData(nameof(RavudTohyogoScenario))]
    [InlineData(nameof(Loopship.Game.Discussion.RavudNormalScenario))]
    public void TheDayStagesSpeakOverTheMainConsole(string stage)
    {
        using var f = new SceneFixture(stage);
        f.Until = _ => !string.IsNullOrEmpty(f.WindowText());
        f.Play(Array.Empty<int>(), reload: false);
        Assert.False(string.IsNullOrEmpty(f.WindowText()), "no line was spoken");
        bool console = false;
        foreach (ref readonly var c in f.Session.Host.LastFrame.Commands)
            console |= c.Layer.Name == "BgScreenCanvas0" && c.Texture == "bg_mainConsole";
        Assert.True(console, "no console behind the people");
    }

    [Fact]
    public void TheAfterVoteStagePleadsThenFreezesAndEndsInTheNight()
    {
        // The night's own frame plays on at once, so this stage is played until the night begins.
        using var f = new SceneFixture(nameof(RavudTohyogoScenario), s => s.SceAllFlg |= GameData.saf_PleaOpen);
        var s = f.Session;
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        f.Stage.Build(s.Gd);
        var ran = ActionsRun.Record(f.Scenario);
        ScenarioEngine.MyStart();
        s.Play.TapEvery = 3;
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_Night, 20000), s.Play.Watch.Dump());
        Assert.Equal(11, ran[0]);
        Assert.Contains(ran, a => a is 14 or 15);
        Assert.Equal(2, ran[^1]);
        int dreth = s.Gd.personFromId[5];
        Assert.Equal((int)Setting.Doa.doa_Shokei, s.Gd.chara[dreth].doa);
    }
}
