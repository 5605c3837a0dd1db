using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The lists a click chooses from, in a played game by the mouse: a first click on an entry that is not under the
/// cursor moves the cursor there and decides nothing; a second click on it, now under the cursor, decides it. The vote's
/// pick (a choice that cannot be taken back), the night's target choice, the help's entries and the snapshot list; the discussion's target lists
/// are clicked so in <see cref="TargetListClickTests"/>, the notebook's hub in <see cref="NotebookWalkTests"/>.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ListSecondClickTests
{
    private static Vector2 Middle(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(n.Size, m);
        return (a + b) * 0.5f;
    }

    [Fact]
    public void The_vote_is_cast_by_a_second_click_on_the_candidate_under_the_cursor()
    {
        using var w = new NotebookWalk(5, untilNight: false, stallLimit: 100_000);
        w.S.Play.TapEvery = 20;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen, 20000, "the vote");
        w.S.Play.TapEvery = 0;
        w.S.Play.AutoForward = false;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen { state: VoteScreen.Pick } v && w.Sp.scriptQueue.Count == 0
                      && v.m_spriteMap[6000].GetVisible(), 600, "the vote's pick");
        w.S.Play.Run(30);
        var vote = (VoteScreen)w.At(VoteScreen.Layer)!;
        int p = Enumerable.Range(1, vote.ballot.maxKouho_s - 1).First(q => vote.ballot.IsCandidatePosition(q) && q != vote.selectTgt);
        var chip = Middle(vote.m_spriteMap[1000 + (uint)p].Node);
        w.Click(chip);
        Assert.Equal(p, vote.selectTgt);
        Assert.Equal(0, vote.ballot.nowPlayer);
        w.S.Play.Run(10);
        w.Click(chip);
        w.S.Play.Run(10);
        // The player's vote went to the candidate clicked: the first voter has voted, for that candidate.
        Assert.True(vote.ballot.nowPlayer >= 1, "the second click on the candidate under the cursor cast no vote");
        Assert.True(vote.ballot.hyoList[p] >= 1, $"the vote did not go to candidate {p}");
    }

    [Fact]
    public void A_nights_choice_is_decided_by_a_second_click_on_the_row_under_the_cursor()
    {
        // The late loop's player is a Kelmir: after the night's free time, ended by a rest in the own room (where the
        // map's cursor starts), the attack's target choice stands.
        using var w = new NotebookWalk(5, storyFlags: GameData.saf_MyRoomOpen | GameData.saf_RoomHintShown, stallLimit: 100_000);
        w.ToMoveMap();
        w.S.Play.TapEvery = 20;
        w.S.Play.AutoForward = true;
        w.Until(() => w.At(100) is SelectTgtScreen, 20000, "the night's target choice");
        w.S.Play.TapEvery = 0;
        w.S.Play.AutoForward = false;
        var list = (SelectTgtScreen)w.At(100)!;
        w.Until(() => list.state == SelectTgtScreen.Choosing && w.Sp.scriptQueue.Count == 0 && list.m_spriteMap[8500].GetVisible(), 600,
            "the choice standing");
        w.S.Play.Run(30);
        Assert.True(list.maxKouho_s >= 3, $"the choice offers {list.maxKouho_s} people");
        int start = list.selectTgt;
        int first = Enumerable.Range(0, list.maxKouho_s).First(q => q != start);
        int other = Enumerable.Range(0, list.maxKouho_s).First(q => q != start && q != first);
        Vector2 Row(int q) => Middle(list.m_spriteMap[1000 + (uint)q].Node);
        // A first click on a row moves the cursor there and decides nothing.
        w.Click(Row(first));
        Assert.Equal(first, list.selectTgt);
        Assert.False(list.isScreenEnd, "the first click on a row decided it");
        // A click on another row moves the cursor again: it does not decide the row the cursor stood on.
        w.Click(Row(other));
        Assert.Equal(other, list.selectTgt);
        Assert.False(list.isScreenEnd, "a click on another row decided the row under the cursor");
        // A second click on the row under the cursor decides it.
        w.Click(Row(other));
        Assert.True(list.isScreenEnd, "the second click on the row under the cursor decided nothing");
        Assert.Equal(other, list.selectTgt);
    }

    [Fact]
    public void A_help_entry_opens_its_page_on_a_second_click_on_it_under_the_cursor()
    {
        using var w = new NotebookWalk(5);
        w.ToMoveMap();
        var help = w.OpenMenuPage<GameMenuHelpScreen>(3, "the help");
        // A topic opens its entries at a click (the cursor on its first entry).
        w.Key(Key.Enter);
        Assert.Equal(1, help.selectLvl);
        var line = help.m_textAreaMap["lvl2"].textSpriteList[2];
        var entry = line.Children.First(n => n.Name == "Lv2_Collision2");
        w.Click(Middle(entry));
        Assert.Equal(2, help.selectTgt[1]);
        Assert.Equal(1, help.selectLvl);
        w.Click(Middle(entry));
        w.S.Play.Run(10);
        Assert.Equal(2, help.selectLvl);
        Assert.Equal(2, help.selectTgt[1]);
    }

    [Fact]
    public void A_snapshot_is_loaded_by_a_second_click_on_its_row_under_the_cursor()
    {
        using var w = new NotebookWalk(5);
        // With the normal ending cleared the game menu's first entry is the snapshot list.
        w.Gd.pf_clearNormal = true;
        w.ToMoveMap();
        w.S.Host.Input.Enqueue(InputEvent.KeyDown(Key.Escape));
        w.S.Host.Input.Enqueue(InputEvent.KeyUp(Key.Escape));
        w.Until(() => w.At(GameMenuScreen.Layer) is GameMenuScreen, 600, "the game menu");
        // Its first opening tells that earlier points of the loop can be loaded: Enter closes the notice, then opens
        // the list.
        w.S.Play.Run(60);
        w.Key(Key.Enter);
        w.S.Play.Run(20);
        w.Key(Key.Enter);
        w.Until(() => w.At(GameMenuScreen.PageLayer) is GameMenuLoadScreen && w.Sp.scriptQueue.Count == 0, 600, "the snapshot list");
        w.S.Play.Run(10);
        var load = (GameMenuLoadScreen)w.At(GameMenuScreen.PageLayer)!;
        Assert.Equal(0, load.selectTgt);
        var row = Middle(load.m_spriteMap[GameMenuLoadScreen.FrameKey(1)].Node);
        w.Click(row);
        Assert.Equal(1, load.selectTgt);
        Assert.False(load.isScreenEnd || load.m_saveState != GameMenuLoadScreen.SaveState.None, "the first click on a row loaded it");
        w.Click(row);
        // The loop's start is loaded (or, where it cannot be, the failure is told): either way the row was decided.
        Assert.True(load.isScreenEnd || load.m_saveState != GameMenuLoadScreen.SaveState.None, "the second click on the row under the cursor loaded nothing");
    }
}
