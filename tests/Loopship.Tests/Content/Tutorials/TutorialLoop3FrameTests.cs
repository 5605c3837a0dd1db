using Loopship.Content.Tutorials;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The third loop's frame: when it opens, its relation pins, and when it takes the first night's free time.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop3FrameTests
{
    private const int Id = 18;

    // loop, state -> opens
    [Theory]
    [InlineData(3, GameData.gs_MakeLoop, true)]
    [InlineData(3, GameData.gs_Morning, false)]
    [InlineData(2, GameData.gs_MakeLoop, false)]
    [InlineData(4, GameData.gs_MakeLoop, false)]
    [InlineData(14, GameData.gs_MakeLoop, false)]
    public void It_opens_at_the_set_up_of_loop_three_only_and_marks_a_tutorial_loop(int loop, int state, bool opens)
    {
        var gd = TestStore.Make(state);
        gd.madeData = false;
        gd.baseData.loop = (ushort)loop;
        var sc = new TutorialLoop3Scenario();
        sc.SetParam(Id);
        Assert.Equal(opens, sc.CanOpen(gd));
        if (!opens) return;
        Assert.True(sc.Open(gd));
        // Only the tutorial mark: the loop-end scenes stay free to run in this loop.
        Assert.Equal(GameData.sf_TutorialLoop, gd.baseData.sce_flg);
    }

    [Fact]
    public void Everyone_but_dovan_trusts_the_player_at_least_half_and_the_player_is_spared()
    {
        var gd = TestStore.Make(GameData.gs_Night, TutorialLoop3Scenario.Cast);
        TutorialPins.ResetBounds(gd, 7);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        var sc = new TutorialLoop3Scenario();
        sc.SetParam(Id);
        sc.CalcBias(gd, ref sd);
        Assert.Equal(0, gd.peopleFlg[10] | gd.peopleFlg[11]); // not open: nothing pinned

        sd.flg = ScenarioContents.sof_Open;
        sc.CalcBias(gd, ref sd);
        Assert.Equal(1, gd.peopleFlg[10]);
        Assert.Equal(1, gd.peopleFlg[11]);
        int dovan = gd.personFromId[TutorialLoop3Scenario.DovanId];
        for (int p = 0; p < 7; p++)
            Assert.Equal(p == 0 || p == dovan ? 0f : 0.5f, gd.b_trust_min[0][p]);
        // Nothing else moves: the floors of the others' trust in one another stay at 0.
        for (int t = 1; t < 7; t++)
            for (int c = 0; c < 7; c++)
                Assert.Equal(0f, gd.b_trust_min[t][c]);
    }

    // day, the record's map mark, the loop's free-time mark -> the free time is taken
    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(0, false, false, true)]
    [InlineData(2, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, false)]
    public void The_first_night_is_taken_once_and_never_after_another_scene_took_it(int day, bool marked, bool taken, bool takes)
    {
        var gd = TestStore.Make(GameData.gs_FreeTime, TutorialLoop3Scenario.Cast);
        gd.baseData.day = (byte)day;
        if (taken) gd.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken;
        var sc = new TutorialLoop3Scenario();
        sc.SetParam(Id);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.flg = (ushort)(ScenarioContents.sof_Open | (marked ? TutorialLoop3Scenario.MapShown : 0));
        var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1 };
        var take = sc.actions[5];
        take.SelectUser(ref sd, ref ad);
        Assert.Equal(takes, ad.power >= 0f);
    }
}
