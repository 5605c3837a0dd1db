using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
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

    /// <summary>
    /// The partnership loop won through the finale and played on into the next loop's set-up: Calder's third and fourth
    /// notes, the event's completion and its story bit stay in the save's store, and come back from a save of the new
    /// loop read by a later run of the game.
    /// </summary>
    [Fact]
    public void The_finales_notes_and_story_bit_outlast_the_loop_and_a_reload()
    {
        using var devLog = new DevLogCapture();
        using var s = new GameSession(SceneFixture.Seed);
        s.LoadStage(SceneStage.For("Calder4Scenario:finale")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        int first = s.Gd.baseData.loop;
        var loop = new LoopRun(s);
        Assert.True(loop.Play(120000), $"the loop's end: faults {string.Join("; ", loop.Faults)}\n" + s.Play.Watch.Dump());
        Assert.Empty(loop.Faults);
        Assert.Equal(first + 1, s.Gd.baseData.loop);
        Kept(s.Gd.baseData);
        s.AutoSave();
        var later = s.FreshManager();
        Assert.True(later.LoadSlot(0, SaveDataManager.AutoFileName), later.m_gameData.lastLoadError);
        Assert.Equal(first + 1, later.m_gameData.baseData.loop);
        Kept(later.m_gameData.baseData);
        Assert.DoesNotContain(devLog.Lines, l => l.Contains("is taken", StringComparison.Ordinal));

        static void Kept(SaveDataManager.SaveDataFileImage img)
        {
            Assert.Equal(0x18UL, img.s_chara_all_flg[9] & 0x18UL);
            Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_Calder4Done);
            Assert.Equal(0x2, img.sce_ind_flg[88] & 0x2);
        }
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
