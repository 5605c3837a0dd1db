using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>
/// LuNet's events that play once per save: played to their end in one save, saved and loaded back, they stay shut
/// there; a second save made on the same machine knows nothing of it and opens them again.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LunetOncePerSaveTests
{
    // a stage of an event that completes, the game's next save point after it, a stage at which the event opens -> the
    // event's class
    [Theory]
    [InlineData("Lunet2Scenario", GameData.gs_Morning, "Lunet2Scenario", "Lunet2Scenario")]
    [InlineData("Lunet4Scenario:ending", GameData.gs_MakeLoop, "Lunet4Scenario:second", "Lunet4Scenario")]
    public void A_completed_event_stays_shut_in_its_save_and_opens_in_another(string stage, int savedAt, string opening,
        string scenarioClass)
    {
        using var f = new SceneFixture(stage);
        f.Play(Array.Empty<int>(), reload: false);
        int sid = f.Stage.ScenarioId;
        var gd = f.Gd;
        Assert.NotEqual(0, gd.baseData.sce_ind_flg[sid] & 0x2);
        // played on to the game's own next save
        var sp = f.Session.App.m_scriptParser!;
        bool saving = false;
        Assert.True(f.Session.Play.RunUntil(() =>
        {
            bool up = sp.m_sb.ContainsKey(Loopship.Tests.Integration.GameSession.AutoSaveLayer);
            saving |= up;
            return saving && !up && f.Gd.baseData.state == savedAt && sp.scriptQueue.Count == 0;
        }, 20000), "no save at state " + savedAt);
        f.Session.Sdm.WaitForSave();

        // the second save: a new slot, the same stage, the event opens there
        var fresh = SceneStage.For(opening)!;
        Assert.True(f.Session.Sdm.CreateNewSlot(1), "no second slot");
        fresh.Build(f.Gd);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[sid] & 0x2);
        Assert.True(f.Scenario.CanOpen(f.Gd), scenarioClass + " is shut in a save that never played it");

        // the first save loaded back: completed, and the same stage built on it leaves the event shut
        Assert.True(f.Session.Sdm.LoadSlot(0, SaveDataManager.AutoFileName), f.Gd.lastLoadError);
        Assert.NotEqual(0, f.Gd.baseData.sce_ind_flg[sid] & 0x2);
        SceneStage.For(opening)!.Build(f.Gd);
        Assert.False(f.Scenario.CanOpen(f.Gd), scenarioClass + " opened again in the save that completed it");
    }
}
