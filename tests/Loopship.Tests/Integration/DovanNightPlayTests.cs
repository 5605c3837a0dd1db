using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Dovan's infirmary and lobby nights in real play: the stage's nightfall saved into a slot, loaded back and played on
/// through the real frames by keys (the move map's decision for the marked place, the answers by
/// <see cref="Loopship.Screens.InGame.CommandPick"/>), the stall watch on, until the night goes on to the engineer's
/// choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanNightPlayTests
{
    [Fact]
    public void The_infirmary_is_marked_and_going_in_shows_Miros_role()
    {
        NightVisitPlayTests.PlayRoomNight("Dovan7Scenario", 118, Dovan7Scenario.Infirmary, [2], Dovan7Scenario.ind_Answered, gd =>
        {
            int miro = gd.personFromId[Dovan7Scenario.MiroId];
            Assert.Equal((Setting.Yakuwari)gd.chara[miro].i_yaku, gd.chara[0].knowledge[miro]);
            Assert.NotEqual(0, gd.sceOn.Find(sd => sd.id == 118).flg & Dovan7Scenario.FirstAnswered);
        });
    }

    [Fact]
    public void The_lobby_is_marked_and_going_in_turns_Dovan_against_the_player()
    {
        NightVisitPlayTests.PlayRoomNight("Dovan8Scenario", 119, Dovan8Scenario.Lobby, [2, 3], Dovan8Scenario.ind_FirstPathSeen, gd =>
        {
            Assert.NotEqual(0UL, gd.chara[gd.personFromId[Dovan8Scenario.CalderId]].allFlg & (1UL << Dovan8Scenario.CalderNote));
            Assert.NotEqual(0, gd.sceOn.Find(sd => sd.id == 119).flg & Dovan8Scenario.Turned);
            Assert.Equal(50u, gd.baseData.gainExp);
        });
    }

    // the stage -> the line that ends the talk with Dovan
    [Theory]
    [InlineData("Dovan7Scenario:talk", "Come and find me again tomorrow")]
    [InlineData("Dovan8Scenario:talk", "I told you to keep away")]
    public void A_talk_with_Dovan_walked_to_by_keys_ends_with_his_word(string stage, string word)
    {
        using var s = new GameSession(SceneFixture.Seed);
        var sp = s.App.m_scriptParser!;
        s.LoadStage(SceneStage.For(stage)!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        int dovan = gd.personFromId[3];
        float kelm0 = gd.chara[dovan].kelm;
        bool walked = false, spoke = false;
        s.Play.Player = _ =>
        {
            if (!walked && gd.baseData.state == GameData.gs_FreeTime && gd.seState == GameData.ScenarioState.ss_wait
                && sp.scriptQueue.Count == 0 && sp.m_sb.ContainsKey(100) && !sp.m_sb.ContainsKey(50400)
                && gd.chara[dovan].place != 255)
            {
                walked = true;
                NightVisitPlayTests.TakeMapDecision(gd, gd.chara[dovan].place);
            }
            if (sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var t)
                && string.Concat(t.strList).Contains(word)) spoke = true;
        };
        bool done = s.Play.RunUntil(() => walked && gd.baseData.state == GameData.gs_SelectEngineer, 20000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(spoke, "Dovan's word after the talk was shown");
        Assert.Equal(kelm0 + 0.0005f, gd.chara[dovan].kelm, 0.00001f);
    }
}
