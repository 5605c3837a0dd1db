using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Telvari's fourth event in real play: from the vote that chose Telvari (a state the game does not save in, so the
/// stage is built in place) through the real frames by key taps alone, with the stall watch on: Ardo speaks up, the after-vote freezes her, the
/// crew's win goes to Miro at the main console and her walk, and the loop ends at its result with the player taken.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TelvEndPlayTests
{
    [Fact]
    public void Telvaris_vote_with_ardos_word_and_the_crews_win_play_by_keys_into_the_finale()
    {
        using var s = new GameSession(SceneFixture.Seed);
        var gd = s.Gd;
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        SceneStage.For("Telv4Scenario:vote")!.Build(gd);
        ScenarioEngine.MyStart();
        Assert.Equal(GameData.gs_VoteDecided, gd.baseData.state);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        bool ardoSpoke = false, endScene = false;
        int ardo = gd.personFromId[10], telv = gd.personFromId[14], miro = gd.personFromId[11];
        s.Play.Player = _ =>
        {
            ardoSpoke |= (gd.peopleFlg[6] & (1 << ardo)) != 0 && gd.baseData.state == GameData.gs_VoteDecided;
            endScene |= gd.baseData.state == GameData.gs_EndScene && gd.sceOn.Any(r => r.id == 114 && (r.flg & ScenarioContents.sof_StateOwner) != 0);
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Result && (gd.baseData.sce_all_flg & GameData.saf_Telv4Done) != 0, 20000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(ardoSpoke, "Ardo spoke at the vote");
        Assert.True(endScene, "the end scene was the event's");
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[0].doa);
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[miro].doa);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[telv].doa);
        Assert.Equal(Ravud.end_PlayerAttacked, Ravud.CheckEnd());
        Assert.Equal(3, gd.baseData.day);
    }
}
