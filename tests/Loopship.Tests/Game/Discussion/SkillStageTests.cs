/*
 * Plays the skill stage in a real session to the first moment commands are offered, then checks
 * which labels are on offer and what a picked command leaves behind after its phase. FirstOffer
 * does the set-up for both tests and returns the fixture undisposed, so each caller puts it in a
 * using.
 */
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>The skills' prepared discussion day (the one the hosts' scene demo shows), played by the real game.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillStageTests
{
    /// <summary>Builds the stage in a new slot and plays until the first offer of commands, which it returns.</summary>
    private static (SceneFixture F, List<string> Offered) FirstOffer()
    {
        var f = new SceneFixture(nameof(RavudSkillScenario));
        var s = f.Session;
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        f.Stage.Build(s.Gd);
        ScenarioEngine.MyStart();
        var gd = s.Gd;
        // The offer is complete only when the scenario waits, candidates exist and the script
        // queue has drained, so labels read earlier could be incomplete. The bound of 5000 turns a
        // stall into a failure that carries the watch's dump.
        Assert.True(s.Play.RunUntil(() => gd.seState == GameData.ScenarioState.ss_wait && gd.actionsCanSelect.Count > 0
                                          && Data.sp.scriptQueue.Count == 0, 5000), s.Play.Watch.Dump());
        var offered = Enumerable.Range(0, CommandPick.Count(gd)).Select(c => CommandPick.Label(gd, c)).ToList();
        return (f, offered);
    }

    private static string Row(int row) => Data.sp!.m_rs!.GetScenarioBaseText(RavudSkillScenario.TextSheet, row, -1);

    [Fact]
    public void A_player_who_learned_every_skill_is_offered_every_opening_the_day_allows()
    {
        var (f, offered) = FirstOffer();
        using (f)
        {
            foreach (int row in new[] { 0, 10, 20, 27, 35, 41 }) // the six openers' command names
                Assert.Contains(Row(row), offered);
        }
    }

    [Fact]
    public void The_player_s_line_up_binds_the_player_to_freeze_both_claimers_when_the_phase_ends()
    {
        var (f, _) = FirstOffer();
        using (f)
        {
            var s = f.Session;
            var gd = s.Gd;
            int sid = f.Stage.ScenarioId;
            // The position in the command list depends on what else is offered, so the command is
            // found by its scenario's id and its own id 9.
            int command = Enumerable.Range(0, CommandPick.Count(gd))
                .First(c => CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == sid && cand.id == 9);
            Assert.True(CommandPick.Pick(gd, command));
            Assert.True(s.Play.RunUntil(() => gd.baseData.phase >= 1 || gd.baseData.state != GameData.gs_Discussion, 20000),
                s.Play.Watch.Dump());
            Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_RollerUranai);
            // The claimers' seats are looked up from character ids 1 and 2, and masking with both
            // ignores other bits in buf[5].
            int both = (1 << gd.personFromId[1]) | (1 << gd.personFromId[2]);
            Assert.Equal(both, gd.chara[0].buf[5] & both);
        }
    }
}
