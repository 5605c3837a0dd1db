using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// What a full-cast story loop leaves in its slot once it has ended into the next set-up: the autosave written just
/// before the loop was cleared, and a player's load of it by keys from the title.
/// </summary>
internal static class StoryLoopSaves
{
    /// <summary>The story's loops: the repeated one, the first, the two full-cast ones and the last.</summary>
    private static readonly int[] Stories = [120, 128, 129, 130, 138];

    /// <summary>
    /// The autosave holds the set-up of day 1 over the abandoned loop (its fifteen people; owned, an event running and
    /// the view distorted among the loop's bits). Then the fixture is let go and a new start loads that save by keys
    /// through the title and the loading screen: the ordinary set-up stands, the loop cleared, no story open, and
    /// the story that played stays shut. Disposes the fixture.
    /// </summary>
    public static void AssertSavedAndLoadedByKeys(SceneFixture f, int sid)
    {
        var saved = f.Session.FreshManager();
        Assert.True(saved.LoadSlot(0, SaveDataManager.AutoFileName));
        var image = saved.m_gameData.baseData;
        Assert.Equal((GameData.gs_MakeLoop, (byte)1, (byte)15), (image.state, image.day, image.totalNum));
        const ulong left = GameData.sf_LoopOwned | GameData.sf_EventRunning | GameData.sf_LoopDistorted;
        Assert.Equal(left, image.sce_flg & left);

        string copy = TitleRun.CopyOfSaves(f.Session.Dir);
        f.Dispose();
        try
        {
            using var run = new TitleRun(copy);
            run.ContinueByKeys<Loopship.Screens.LoopRoom.MakeLoopScreen>(100);
            var gd = run.Sdm.m_gameData;
            var back = gd.baseData;
            Assert.Equal((GameData.gs_MakeLoop, (byte)1, 0UL), (back.state, back.day, back.sce_flg));
            Assert.DoesNotContain(gd.sceOn, sd => Stories.Contains(sd.id));
            Assert.Equal(0x6, back.sce_ind_flg[sid] & 0x6);
            Assert.False(Data.Scenario[sid].CanOpen(gd));
            // a few frames on the set-up open no story either
            run.Play.Run(120);
            Assert.DoesNotContain(gd.sceOn, sd => Stories.Contains(sd.id));
            Assert.IsType<Loopship.Screens.LoopRoom.MakeLoopScreen>(run.Top(100));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }
}
