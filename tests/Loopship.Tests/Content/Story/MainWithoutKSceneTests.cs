using Loopship.Content.Story;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// Every later loop without a Kelmir through the scene fixture from its first morning, straight and reloaded at the
/// morning's autosave: Miro's line, the player's two commands or none, the love drop once per save, the gallery
/// variants, the closing dialog before the loop ends, the last wait, and the gates.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainWithoutKSceneTests
{
    private const string Class = nameof(MainWithoutKScenario);
    private const int Sid = 120, FinalStory = 138;

    // the player's pick (-1: going on), love already dropped in the save, reloaded -> the actions that ran, whether
    // the player took action 3, the love drop, the variants of event 12's scene 2
    [Theory]
    [InlineData(2, false, false, new[] { 0, 1, 2, 4 }, false, 0.1f, 0xE8u)]
    [InlineData(2, true, true, new[] { 0, 1, 2, 4 }, false, 0f, 0xE8u)]
    [InlineData(3, false, true, new[] { 0, 1, 3, 4 }, true, 0f, 0xC8u)]
    [InlineData(-1, false, false, new[] { 0, 1, 3, 4 }, false, 0f, 0xC8u)]
    [InlineData(-1, false, true, new[] { 0, 1, 3, 4 }, false, 0f, 0xC8u)]
    public void Miros_scene_takes_a_command_or_none_and_the_loop_ends_into_the_next_set_up(int pick, bool droppedBefore,
        bool reload, int[] ran, bool playerTookThree, float drop, uint variants)
    {
        using var f = new SceneFixture(Class, s =>
        {
            if (droppedBefore) s.Prepare = gd => gd.baseData.sce_ind_flg[Sid] |= MainWithoutKScenario.LoveDropped;
        });
        float before = float.NaN, after = float.NaN;
        int miro = -1;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.baseData.state == GameData.gs_MorningScene && float.IsNaN(before))
            {
                miro = gd.personFromId[MainWithoutKScenario.Miro];
                before = gd.chara[miro].love[0];
            }
            if (gd.baseData.state == GameData.gs_MakeLoop && !float.IsNaN(before) && float.IsNaN(after) && gd.chara.Count > miro)
                after = gd.chara[miro].love[0];
        };
        f.Play([pick], reload, maxFrames: 40000);
        var img = f.Gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal("It starts again / The last loop", f.Offers.Single());
        var three = f.RanBy.Where(r => r.Action == 3).Select(r => r.Seat).DefaultIfEmpty(-1).Single();
        if (ran.Contains(3)) Assert.Equal(playerTookThree, three == 0);
        Assert.Equal(drop, before - after, 3);
        Assert.Equal(pick == 2 || droppedBefore, (img.sce_ind_flg[Sid] & MainWithoutKScenario.LoveDropped) != 0);
        Assert.Equal(variants, img.memEventList[12].childImg[2]);
        // begun, never finished or completed: the next such loop plays it again
        Assert.Equal(0x1, img.sce_ind_flg[Sid] & 0x7);
        Assert.Equal(GameData.gs_MakeLoop, img.state);
        Assert.Equal(1, img.day);
        Assert.DoesNotContain(f.Gd.sceOn, sd => sd.id == Sid);
        Assert.True(Data.Scenario[Sid].CanOpen(WithMorningOf(f.Gd)), "a later loop without a Kelmir plays it again");
    }

    /// <summary>The store as a later morning without a Kelmir would stand in it (the story marks kept).</summary>
    private static GameData WithMorningOf(GameData gd)
    {
        gd.baseData.day = 1;
        gd.baseData.yakuNum[(int)Y.y_Ravud] = 0;
        gd.personFromId[MainWithoutKScenario.Miro] = 1;
        gd.SetState(GameData.gs_Morning);
        return gd;
    }

    [Fact]
    public void The_closing_dialog_must_be_confirmed_before_the_loop_ends_and_the_last_wait_holds_a_second()
    {
        using var f = new SceneFixture(Class);
        var dialogs = f.RecordDialogs();
        int dialogState = -1, restarted = -1, frame = 0, settled = -1;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            frame++;
            var gd = f.Gd;
            if (dialogState < 0 && Data.sp.m_sb.ContainsKey(SceneKit.DialogLayer)) dialogState = gd.baseData.state;
            if (restarted < 0 && gd.baseData.state == GameData.gs_MakeLoop && gd.chara.Count == 0
                && gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait) restarted = frame;
            if (restarted >= 0 && settled < 0 && Data.sp.scriptQueue.Count == 0) settled = frame;
        };
        f.Play([-1], reload: false, maxFrames: 40000);
        string row17 = Data.sp.m_rs!.GetScenarioWithoutText(0, 17, -1);
        Assert.Equal(new[] { (row17, 1) }, dialogs);
        Assert.Equal(GameData.gs_MorningScene, dialogState);
        // the taps of the scripted player do not shorten the last wait (one second of frames at 60 a second)
        Assert.True(restarted > 0 && settled - restarted >= 55, $"restarted at {restarted}, settled at {settled}");
    }

    // what the stage is given -> the repeated story stays closed
    public static TheoryData<string, Action<SceneStage>> Closed => new()
    {
        { "a Kelmir", s => s.RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)] },
        { "day 2", s => s.Day = 2 },
        { "the first story not told", s => s.SceAllFlg &= ~GameData.saf_MainFirstDone },
        { "the full cast's loop of all notes played", s => s.SceAllFlg |= GameData.saf_KelmMaxDone },
        { "events not open", s => s.SceAllFlg &= ~GameData.saf_EventsOpen },
        { "the loop owned", s => s.SceFlg |= GameData.sf_LoopOwned },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void A_gate_keeps_the_repeated_story_closed(string why, Action<SceneStage> adjust)
    {
        using var f = new SceneFixture(Class, adjust);
        bool opened = false;
        f.Until = gd =>
        {
            opened |= gd.sceOn.Exists(sd => sd.id == Sid);
            // once the full cast's loop of all notes was played, the final story takes the loop instead
            return gd.sceOn.Exists(sd => sd.id == FinalStory)
                   || gd.baseData.state is not (GameData.gs_Morning or GameData.gs_MakeLoop or GameData.gs_PreStart or GameData.gs_MorningScene);
        };
        f.Play([], reload: false, maxFrames: 40000);
        Assert.False(opened, why);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Sid] & 0x1);
    }
}
