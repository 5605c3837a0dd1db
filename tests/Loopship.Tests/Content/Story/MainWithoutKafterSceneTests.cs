using Loopship.Content.Story;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The full-cast loop after the first loop without a Kelmir through the scene fixture from the loop set-up, straight
/// and reloaded at the full-cast morning's autosave: the cast, the four questions answered or passed, the gallery
/// scenes and Miro's love by the answers taken, and the loop ending into the next set-up for good.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainWithoutKafterSceneTests
{
    private const string Class = nameof(MainWithoutKafterScenario);
    private const int Sid = 129;

    // picks (action index, -1 passing), reloaded -> the actions that ran, the gallery scenes of event 20, the love rise;
    // the last row starts Miro's love toward the player near its top (-1: as dealt), so the rises clamp at 1
    [Theory]
    [InlineData(new[] { 4, 9, 12, 15 }, false, new[] { 0, 1, 2, 4, 7, 9, 11, 12, 15 }, new[] { 6, 7 }, 0.15f, -1f)]
    [InlineData(new[] { 4, 9, 12, 15 }, true, new[] { 0, 1, 2, 4, 7, 9, 11, 12, 15 }, new[] { 6, 7 }, 0.15f, -1f)]
    [InlineData(new[] { 5, 10, -1, 15 }, false, new[] { 0, 1, 2, 5, 7, 10, 11, 13, 15 }, new int[0], 0f, -1f)]
    [InlineData(new[] { -1, 6, -1, -1, 10, 12, -1, 15 }, false, new[] { 0, 1, 2, 3, 6, 7, 8, 8, 10, 11, 12, 14, 15 }, new int[0], 0.05f, -1f)]
    [InlineData(new[] { -1, -1, -1, 4, 9, 12, -1, -1, 15 }, true, new[] { 0, 1, 2, 3, 3, 3, 4, 7, 9, 11, 12, 14, 14, 15 }, new[] { 6, 7 }, 0.15f, -1f)]
    [InlineData(new[] { 4, 9, 12, 15 }, false, new[] { 0, 1, 2, 4, 7, 9, 11, 12, 15 }, new[] { 6, 7 }, 0.08f, 0.92f)]
    public void Each_path_registers_the_scenes_seen_and_the_love_of_the_answers_taken(int[] picks, bool reload, int[] ran,
        int[] unseen, float rise, float loveAtStart)
    {
        using var f = new SceneFixture(Class);
        float before = float.NaN, after = float.NaN;
        bool scene = false, loopScreen = false, setUpScreen = false;
        int cast = 0, kelmir = 0, miroSeat = -1, most = 0;
        string dump = "";
        f.Until = gd => scene && gd.baseData.state == GameData.gs_MakeLoop && SceneStageIdle(gd);
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var shown = Data.sp!.m_sb;
            if (!scene && shown.TryGetValue(100, out var s100) && s100?.GetType().Name == "MakeLoopScreen") setUpScreen = true;
            if (gd.baseData.state == GameData.gs_MorningScene)
            {
                loopScreen |= shown.TryGetValue(0, out var s0) && s0 is Loopship.Screens.LoopRoom.LoopScreen;
                if (gd.actionsDid.Count > most) dump = string.Join(",", gd.actionsDid.Select(a => a.scenarioNum + ":" + a.id));
                most = Math.Max(most, gd.actionsDid.Count);
            }
            if (gd.baseData.state == GameData.gs_MorningScene && !scene)
            {
                scene = true;
                cast = gd.baseData.totalNum;
                kelmir = gd.chara.Take(cast).Count(c => c.i_yaku == (int)Y.y_Ravud);
                miroSeat = gd.personFromId[MainWithoutKafterScenario.Miro];
                Assert.True((gd.baseData.sce_flg & GameData.sf_LoopDistorted) != 0);
            }
            if (scene && miroSeat > 0 && gd.chara.Count > miroSeat)
            {
                if (float.IsNaN(before))
                {
                    if (loveAtStart >= 0f) gd.chara[miroSeat].love[0] = loveAtStart;
                    before = gd.chara[miroSeat].love[0];
                }
                if (gd.baseData.state == GameData.gs_MakeLoop && float.IsNaN(after)) after = gd.chara[miroSeat].love[0];
            }
        };
        f.Play(picks, reload, maxFrames: 80000);
        var img = f.Gd.baseData;
        Assert.True(scene);
        Assert.Equal(15, cast);
        Assert.Equal(3, kelmir);
        Assert.Equal(1, miroSeat);
        Assert.False(setUpScreen, "the set-up screen was put up");
        Assert.True(loopScreen, "the loop screen breaking up into the scene");
        // however often the player passes, the list of actions done holds one entry a step of the chain at most
        Assert.True(most <= 10, $"{most} actions done in the phase: {dump}");
        Assert.Equal(ran, f.Ran);
        uint seen = 0x7FFF;
        foreach (int u in unseen) seen &= ~(1u << u);
        Assert.Equal(seen, img.memEventList[MainWithoutKafterScenario.GalleryEvent].sceneList);
        Assert.Equal(rise, after - before, 3);
        Assert.Equal(0x6, img.sce_ind_flg[Sid] & 0x6);
        Assert.Equal(GameData.gs_MakeLoop, img.state);
        Assert.Equal(1, img.day);
        Assert.DoesNotContain(f.Gd.sceOn, sd => sd.id == Sid);
        Assert.Equal(0UL, img.sce_flg);
        // the autosave holds the set-up of day 1 over the loop as it was left (owned, the event running, distorted);
        // loading it clears that loop, and the story, completed, stays shut
        var saved = f.Session.FreshManager();
        Assert.True(saved.LoadSlot(0, Loopship.Save.SaveDataManager.AutoFileName));
        var back = saved.m_gameData.baseData;
        Assert.Equal((GameData.gs_MakeLoop, (byte)1), (back.state, back.day));
        Assert.Equal(0x6, back.sce_ind_flg[Sid] & 0x6);
        Assert.False(Data.Scenario[Sid].CanOpen(f.Gd));        StoryLoopSaves.AssertSavedAndLoadedByKeys(f, Sid);
    }

    private static bool SceneStageIdle(GameData gd) => Loopship.Game.Scenario.SceneStage.Reached(gd, GameData.gs_MakeLoop);
}
