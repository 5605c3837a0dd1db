using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The last tutorial loop: which set-ups it opens at, its fifteen and Miro's gathering through the scene fixture
/// (straight and reloaded), and a whole loop of it by keys into the loop after, which it no longer opens at.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialAfterBugTests
{
    private const string Class = nameof(TutorialAfterBugScenario);
    private const int Sid = 30;
    private const int TutorialEnd = Loopship.Save.GameLogManager.TROPHY_ID_TUTOLIALEND;

    private static ScenarioContents Make()
    {
        var sc = new TutorialAfterBugScenario();
        sc.SetParam(Sid);
        return sc;
    }

    // story marks, loop marks -> whether the scenario may open at a set-up (the bug introduced and the loop after it
    // not yet played; no tutorial, story or event holding the loop)
    [Theory]
    [InlineData(GameData.saf_BugIntroduced, 0UL, true)]
    [InlineData(0UL, 0UL, false)]
    [InlineData(GameData.saf_BugIntroduced | GameData.saf_AfterBugDone, 0UL, false)]
    [InlineData(GameData.saf_AfterBugDone, 0UL, false)]
    [InlineData(GameData.saf_BugIntroduced, GameData.sf_TutorialLoop, false)]
    [InlineData(GameData.saf_BugIntroduced, GameData.sf_LoopOwned, false)]
    [InlineData(GameData.saf_BugIntroduced, GameData.sf_EventRunning, false)]
    [InlineData(GameData.saf_BugIntroduced, GameData.sf_FreeTimeSceneTaken, true)]
    public void It_opens_once_the_bug_is_known_and_before_it_ran_in_a_loop_nobody_else_holds(ulong story, ulong marks, bool opens)
    {
        foreach (int state in new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning })
        {
            var gd = TestStore.Make(state);
            gd.madeData = false;
            gd.baseData.loop = 20;
            gd.baseData.sce_all_flg = story;
            gd.baseData.sce_flg = marks;
            Assert.Equal(opens && state == GameData.gs_MakeLoop, Make().CanOpen(gd));
        }
    }

    [Fact]
    public void Its_opening_marks_the_loop_a_tutorials_and_owned_and_its_closing_marks_it_played()
    {
        var gd = TestStore.Make(GameData.gs_MakeLoop, 0, 11, 1, 2);
        gd.baseData.loop = 20;
        gd.baseData.sce_all_flg = SceneStage.StoryByBug;
        gd.baseData.sce_flg = 0;
        var sc = Make();
        Assert.True(sc.Open(gd));
        Assert.Equal(GameData.sf_TutorialLoop | GameData.sf_LoopOwned, gd.baseData.sce_flg & 0x4018);
        var sd = gd.sceOn[^1];
        var res = gd.chara.Select(c => c.scenarioRes).ToArray();
        sc.Close(gd, ref sd);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_AfterBugDone);
        Assert.Equal(res, gd.chara.Select(c => c.scenarioRes));
        gd.baseData.sce_flg = 0;
        Assert.False(sc.CanOpen(gd));
    }

    // reloaded at the first morning's save?
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_fifteen_are_cast_with_every_role_and_miro_gathers_them_then_names_the_players_role(bool reload)
    {
        using var f = new SceneFixture(Class);
        var dialogs = f.RecordDialogs();
        var record = f.Session.Sdm.m_prefDataImage.pf_achievements;
        var states = new List<int>();
        bool reportedWhileTheRoleStood = false;
        var inner = f.Session.Play.Player;
        string roleBox = "";
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            int st = f.Gd.baseData.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
            if (dialogs.Count > 0 && dialogs[^1].Text == roleBox && f.Session.App.m_frontBuffer.ContainsKey(SceneKit.DialogLayer)
                && record[TutorialEnd] == 1)
                reportedWhileTheRoleStood = true;
        };
        record[TutorialEnd] = 0;
        var rs = f.Session.App.m_resourceManager;
        roleBox = Util.FillPlaceholders(rs.GetScenarioTutorialText(0, 24, -1), Setting.YakushokuName[(int)Y.y_Murabito]);
        f.Play(new int[0], reload);
        var g = f.Gd;
        var img = g.baseData;

        Assert.Equal(new[] { 0, 1, 2 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.DoesNotContain(GameData.gs_PreStart, states);
        Assert.Equal(TutorialAfterBugScenario.FullCast.People, g.chara.Select(c => (int)c.id));
        int Count(Y r) => g.chara.Count(c => c.i_yaku == (int)r);
        Assert.Equal((3, 1, 1, 1, 1, 2, 1, 5),
            (Count(Y.y_Ravud), Count(Y.y_Uranai), Count(Y.y_Reibai), Count(Y.y_Kari), Count(Y.y_Kyojin), Count(Y.y_Lover),
                Count(Y.y_Fox), Count(Y.y_Murabito)));
        Assert.Equal((int)Y.y_Murabito, g.chara[0].i_yaku);
        Assert.Equal(GameData.sf_TutorialLoop | GameData.sf_LoopOwned, img.sce_flg & (GameData.sf_TutorialLoop | GameData.sf_LoopOwned));
        // The ordinary set-up, the rate changes and the events' loop opening stay out of the loop.
        foreach (string shut in new[] { "MakeLoopScenario", "RateModScenario", "OPScenario" })
            Assert.False(g.sceOn.Any(r => Data.Scenario[r.id].GetType().Name == shut), shut);
        // The summing-up box in three lines, then the box naming the player's role in one; the tutorial's end is
        // reported once that box has been closed.
        Assert.Equal(new[] { (rs.GetScenarioTutorialText(0, 20, -1).Replace("\n", ""), Loopship.Game.Scenario.SceneKit.ByLanguage(4, 3, 3)), (roleBox, 1) }, dialogs.TakeLast(2));
        Assert.False(reportedWhileTheRoleStood);
        Assert.Equal(1, record[TutorialEnd]);
        Assert.Equal(0UL, img.sce_all_flg & GameData.saf_AfterBugDone);
    }

    // the loop set up with the bug introduced -> the tutorial that owns it (the last one waits for a loop nobody holds)
    [Theory]
    [InlineData(5, 20)]
    [InlineData(6, 21)]
    [InlineData(7, 22)]
    [InlineData(20, Sid)]
    public void It_stays_closed_in_a_loop_a_numbered_tutorial_owns(int loop, int owner)
    {
        using var s = new GameSession(7);
        s.BeginLoop(new int[0], loop: loop, storyFlags: SceneStage.StoryByBug);
        var gd = s.Gd;
        var seen = new HashSet<int>();
        s.Play.Player = _ =>
        {
            foreach (var r in gd.sceOn) seen.Add(r.id);
        };
        Assert.True(s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Morning, 6000), s.Play.Watch.Dump());
        Assert.Contains(owner, seen);
        Assert.Equal(owner == Sid, seen.Contains(Sid));
        Assert.Equal(0UL, gd.baseData.sce_all_flg & GameData.saf_AfterBugDone);
    }

    [Fact]
    public void The_last_tutorial_loop_plays_by_keys_to_its_result_and_the_next_loop_is_an_ordinary_one()
    {
        using var s = new GameSession(7);
        s.BeginLoop(new int[0], loop: 20, storyFlags: SceneStage.StoryByBug);
        var gd = s.Gd;
        var nextLoop = new HashSet<string>();
        using var run = new TutorialKeysRun(s, Sid, 20, _ =>
        {
            if (gd.baseData.loop == 21) foreach (var r in gd.sceOn) nextLoop.Add(Data.Scenario[r.id].GetType().Name);
        });
        var (ran, states, audit) = (run.Ran, run.States, run.Audit);
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == 21 && gd.baseData.state != GameData.gs_MakeLoop, 120000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(new[] { 0, 1, 2 }, ran);
        Assert.DoesNotContain(GameData.gs_PreStart, states);
        Assert.Contains(GameData.gs_Result, states);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_AfterBugDone);
        // The next loop is set up on the ordinary screen, and the last tutorial does not come again.
        Assert.Contains("MakeLoopScenario", nextLoop);
        Assert.DoesNotContain(Class, nextLoop);
        Assert.False(Data.Scenario[Sid].CanOpen(gd));
        Assert.True(audit.Count == 0, audit.Report());
    }
}
