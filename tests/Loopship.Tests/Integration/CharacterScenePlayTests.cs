using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The characters' own loop-end scenes reached by keys alone: each stage is saved into the slot at its deciding night
/// or morning, loaded back, and played through the real frames (the stall watch on) to the next loop; the scene that
/// qualifies first is the one that takes the scene state, and it is completed.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CharacterScenePlayTests
{
    [Theory]
    [InlineData("REDovan0Scenario", 32)]
    [InlineData("REDovan1Scenario", 33)]
    [InlineData("REDreth0Scenario", 34)]
    [InlineData("REDreth0Scenario:morning", 34)]
    [InlineData("REDreth1Scenario", 35)]
    [InlineData("REWylo0Scenario", 36)]
    [InlineData("REWylo1Scenario", 37)]
    [InlineData("REQuorl0Scenario", 38)]
    [InlineData("REQuorl1Scenario", 39)]
    [InlineData("REVesa0Scenario", 52)]
    [InlineData("REVesa1Scenario", 53)]
    [InlineData("REIko0Scenario", 54)]
    [InlineData("REFenna1Scenario", 55)]
    [InlineData("REIko1Scenario", 57)]
    [InlineData("REFenna0Scenario", 123)]
    public void A_loop_saved_where_the_scene_qualifies_plays_by_keys_through_it_into_the_next_loop(string stage, int sid)
    {
        using var f = new SceneFixture(stage);
        int start = f.Stage.State;
        // The stage up to its save point, saved there into the slot.
        f.Until = gd => SceneStage.Reached(gd, start);
        f.Play([], reload: false);
        var s = f.Session;
        s.AutoSave();
        s.App.m_scriptParser!.RemoveAllScreen();
        Assert.True(s.Sdm.LoadSlot(0, SaveDataManager.AutoFileName), s.Gd.lastLoadError);
        Assert.Equal(start, s.Gd.baseData.state);
        s.Gd.loadFlg = true;
        ScenarioEngine.MyStart();

        var run = new LoopRun(s);
        int played = -1;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var gd = s.Gd;
            if (gd.baseData.state != GameData.gs_EndScene) return;
            foreach (var o in gd.sceOn)
                if (Data.Scenario[o.id] is LoopEndScenario && (o.flg & ScenarioContents.sof_StateOwner) != 0) played = o.id;
        };
        Assert.True(run.Play(120_000), s.Play.Watch.Dump());
        Assert.Empty(run.Faults);
        Assert.Equal(sid, played);
        Assert.Equal(run.StartLoop + 1, s.Gd.baseData.loop);
        Assert.Equal(2, s.Gd.baseData.sce_ind_flg[sid] & 2);
    }
}
