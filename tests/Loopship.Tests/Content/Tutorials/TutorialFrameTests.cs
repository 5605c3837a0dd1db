/*
 * Tests the tutorial scenarios of loops 5, 6 and 7 by calling their hooks (CanOpen, Open,
 * CalcBias, Close and the actions' SelectUser) directly, without playing a loop through. Most
 * tests take a scenario from Make, set up a small store by hand, and compare what the hook returns
 * or leaves in it. The floors test instead builds a staged scene through SceneFixture and uses the
 * scenario registered in Data.Scenario.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The frame of the tutorial loops from the fifth on: which loop each opens at, what its opening shuts, its floors.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialFrameTests
{
    /// <summary>
    /// Looks the class up in TutorialFrame.Owners for its id, then creates it by reflection. Single
    /// throws if the name is absent or listed twice, and the type must live in the
    /// Loopship.Content.Tutorials namespace to be found.
    /// </summary>
    private static ScenarioContents Make(string cls)
    {
        var owner = TutorialFrame.Owners.Single(o => o.Class == cls);
        var sc = (ScenarioContents)Activator.CreateInstance(typeof(TutorialFrame).Assembly.GetType("Loopship.Content.Tutorials." + cls)!)!;
        sc.SetParam(owner.Id);
        return sc;
    }

    // loop -> the tutorial of the frame that opens at its set-up (none at 4 and at 14, the first loop no tutorial owns)
    [Theory]
    [InlineData(4, null)]
    [InlineData(5, nameof(TutorialLoop5Scenario))]
    [InlineData(6, nameof(TutorialLoop6Scenario))]
    [InlineData(7, nameof(TutorialLoop7Scenario))]
    [InlineData(14, null)]
    public void Each_tutorial_opens_at_the_set_up_of_its_own_loop_only_and_shuts_the_ordinary_set_up(int loop, string? opens)
    {
        // All three are asked at every loop, so the comparison also proves the others stay shut:
        // loop 6 at gs_MakeLoop must give just TutorialLoop6Scenario, and at gs_Morning an empty
        // array.
        var built = new[] { nameof(TutorialLoop5Scenario), nameof(TutorialLoop6Scenario), nameof(TutorialLoop7Scenario) };
        foreach (int state in new[] { GameData.gs_MakeLoop, GameData.gs_Morning })
        {
            var gd = TestStore.Make(state);
            gd.madeData = false;
            gd.baseData.loop = (ushort)loop;
            gd.baseData.sce_flg = 0;
            var open = built.Where(c => Make(c).CanOpen(gd)).ToArray();
            Assert.Equal(state == GameData.gs_MakeLoop && opens != null ? new[] { opens } : new string[0], open);
        }
        // A new store, since here the tutorial is really opened. Open has to come before the last
        // check: the ordinary set-up is refused because of what Open leaves in the store.
        var set = TestStore.Make(GameData.gs_MakeLoop);
        set.madeData = false;
        set.baseData.loop = (ushort)loop;
        set.baseData.sce_flg = 0;
        var makeLoop = new Loopship.Game.Loop.MakeLoopScenario();
        makeLoop.SetParam(8);
        if (opens != null) Assert.True(Make(opens).Open(set));
        Assert.Equal(opens == null, makeLoop.CanOpen(set));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_day_one_floors_hold_the_player_and_the_companion_and_nothing_later(int day, bool pinned)
    {
        using var f = new SceneFixture(nameof(TutorialLoop5Scenario) + ":night1");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        gd.baseData.day = (byte)day;
        var rec = gd.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        int calder = rec.mainP;
        // Wiped first, so that whatever is read below was written by the one CalcBias call and not
        // by building the stage.
        gd.peopleFlg[11] = 0;
        foreach (var row in gd.b_trust_min)
            for (int j = 0; j < row.Count; j++) row[j] = -1f;
        Data.Scenario[rec.id].CalcBias(gd, ref rec);
        // One bit per seat, the player being bit 0: with the companion at seat 3 this is 1 | 8 =
        // 9.
        ushort both = (ushort)(1 | (1 << calder));
        Assert.Equal(pinned ? both : 0, gd.peopleFlg[11]);
        // The first index is the person trusted, the second the one trusting. With the companion
        // at seat 3 on day 1, [0][3] and [3][0] are 0.5, while [0][0] and [3][3] stay at -1, as
        // nobody gets a floor towards themselves.
        for (int r = 0; r < gd.chara.Count; r++)
        {
            Assert.Equal(pinned && r != 0 ? 0.5f : -1f, gd.b_trust_min[0][r]);
            Assert.Equal(pinned && r != calder ? 0.5f : -1f, gd.b_trust_min[calder][r]);
        }
    }

    [Theory]
    [InlineData(nameof(TutorialLoop5Scenario), 5)]
    [InlineData(nameof(TutorialLoop6Scenario), 6)]
    [InlineData(nameof(TutorialLoop7Scenario), 7)]
    public void Closing_a_tutorial_of_these_loops_gives_nothing_back_and_marks_no_story(string cls, int loop)
    {
        var gd = TestStore.Make(GameData.gs_MakeLoop, 0, 11, 1, 2);
        gd.baseData.loop = (ushort)loop;
        var sc = Make(cls);
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        // Two real seats are named, so a Close that did change scenarioRes for them would show up.
        sd.mainP = 1;
        sd.targetP = 2;
        ulong story = gd.baseData.sce_all_flg;
        // ToArray takes the values now; a lazy query would be read after Close and compare equal
        // to itself.
        var res = gd.chara.Select(c => c.scenarioRes).ToArray();
        sc.Close(gd, ref sd);
        Assert.Equal(story, gd.baseData.sce_all_flg);
        Assert.Equal(res, gd.chara.Select(c => c.scenarioRes));
        Assert.True(gd.setAllBias);
    }

    // class, day, the loop already cast -> whether the casting (action 0) and the first-morning hook (action 1) offer
    // themselves
    [Theory]
    [InlineData(nameof(TutorialLoop5Scenario), 1, false, true, true)]
    [InlineData(nameof(TutorialLoop6Scenario), 1, true, false, true)]
    [InlineData(nameof(TutorialLoop7Scenario), 2, false, true, false)]
    [InlineData(nameof(TutorialLoop7Scenario), 2, true, false, false)]
    public void The_loop_is_cast_once_and_the_hook_plays_on_the_first_morning_only(string cls, int day, bool cast, bool casts, bool hooks)
    {
        var gd = TestStore.Make(GameData.gs_MakeLoop, 0, 11, 1, 2);
        gd.baseData.day = (byte)day;
        var sc = Make(cls);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        // The record is made by hand as already open; sof_Setup alone tells the casting that it
        // has been done.
        sd.flg = (ushort)(ScenarioContents.sof_Open | (cast ? ScenarioContents.sof_Setup : 0));
        foreach (var (action, want) in new[] { (0, casts), (1, hooks) })
        {
            var ad = new GameData.actionData();
            ad.Initialize();
            sc.actions[action].SelectUser(ref sd, ref ad);
            // An action offers itself with a power of zero or more. The casting ignores the day
            // (uncast on day 2 it is still offered), while the hook ignores the casting and needs
            // day 1.
            Assert.Equal(want, ad.power >= 0f);
        }
    }
}
