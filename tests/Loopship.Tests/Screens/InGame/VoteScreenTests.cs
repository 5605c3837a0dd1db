/*
 * Drives the vote screen frame by frame with scripted input and checks its cursor, its ballot, the
 * pace of the count and the way it ends. The constructor joins one RulesFixture game state to the
 * ScreenHarness through the static Data.gd, so what a test changes in _f.G is what the screen
 * reads. A test prepares _f.G first, then calls Open, which puts the screen on layer 40, and goes
 * on with Press or by invoking a chip's pointer handlers. The screen's state runs from Pick or
 * Watch through Counting to Result.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

/// <summary>Keys pressed (this frame) and held, as the screens read them; a test sets them before a frame.</summary>
public sealed class KeyInput : IControllerInput
{
    /// <summary>
    /// Keys that count for one frame; IsButtonDown answers for them too, so a press need not be
    /// added to Down as well.
    /// </summary>
    public readonly HashSet<int> Pressed = new();
    public readonly HashSet<int> Down = new();
    public bool Mouse;
    public bool IsButtonPressed(int key) => Pressed.Contains(key);
    public bool IsButtonDown(int key) => Down.Contains(key) || Pressed.Contains(key);
    public bool IsMouseEnterPressed() => Mouse;
    public bool IsDirPressing(int dir, int firstBeat, int contBeat) => false;
    public void Clear()
    {
        // Down is left as it is, so a held key outlasts Press and the test has to release it with
        // Down.Clear.
        Pressed.Clear();
        Mouse = false;
    }
}

/// <summary>
/// The tests write static state such as Data.gd and Setting.isPlatformMobile; classes in one xUnit
/// collection do not run in parallel with one another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VoteScreenTests : IDisposable
{
    private readonly RulesFixture _f = new(5, 1, 5, 7, 5, 5, 5, 2);
    private readonly ScreenHarness _h = new();
    private readonly KeyInput _in = new();

    public VoteScreenTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    /// <summary>Opens the vote and plays its first frame. The fake input has none of the input context's one frame of
    /// lag, so a press from the test's next frame on began after the screen was drawn.</summary>
    private VoteScreen Open()
    {
        _h.Sp.SetScreen(Setting.Screen.s_Vote, 40, true);
        var v = Assert.IsType<VoteScreen>(_h.Map[40]);
        _h.Frame();
        return v;
    }

    private void Press(int key)
    {
        _in.Pressed.Add(key);
        _h.Frame();
        _in.Clear();
    }

    /// <summary>
    /// A sprite missing from the map counts as not shown, so a false result does not tell a hidden
    /// sprite from an absent one.
    /// </summary>
    private static bool Shown(Screen s, uint key) => s.m_spriteMap.TryGetValue(key, out var x) && x.GetVisible();

    // moves from (column, row) -> position
    [Theory]
    [InlineData(0, 1, 8, 2)]
    [InlineData(0, 1, 7, 5)]
    [InlineData(0, 1, 10, 7)]
    [InlineData(0, 3, 10, 7)]
    [InlineData(1, 1, 9, 1)]
    [InlineData(1, 1, 8, 7)]
    public void Cursor_moves_skip_the_players_row_and_the_empty_cells(int x, int y, int key, int position)
    {
        var v = Open();
        _h.Frame();
        v.selectX = x;
        v.selectY = y;
        // The position is 6 * column + row, and the three fields must agree before the key is
        // read. From (0, 1), key 7 passes row 0 and wraps to 5; from (0, 3), key 10 finds no one
        // at (1, 3) and lands on (1, 1), position 7.
        v.selectTgt = 6 * x + y;
        Press(key);
        Assert.Equal(position, v.selectTgt);
        Assert.Equal(position, 6 * v.selectX + v.selectY);
    }

    [Fact]
    public void One_column_grid_wraps_up_and_down_and_ignores_sideways_moves()
    {
        // Set before Open, since the grid's size comes from these candidate bits: seats 0 to 2
        // give one column of three rows. Row 0 is the player's, so the cursor only swaps between 1
        // and 2.
        _f.G.peopleFlg[1] = 0b0000_0111; // player, 1, 2: three positions
        var v = Open();
        _h.Frame();
        Assert.Equal(1, v.maxX);
        Assert.Equal(3, v.maxY);
        Press(10);
        Assert.Equal(1, v.selectTgt);
        Press(7);
        Assert.Equal(2, v.selectTgt);
        Press(8);
        Assert.Equal(1, v.selectTgt);
    }

    [Fact]
    public void A_whole_ballot_by_keys_votes_counts_at_the_pace_and_decides()
    {
        var v = Open();
        _h.Frame();
        Assert.Equal(VoteScreen.Pick, v.state);
        Assert.True(Shown(v, 6000));
        Press(8); // position 2: seat 2
        Press(0);
        Assert.Equal(VoteScreen.Counting, v.state);
        Assert.Equal(1, v.ballot.nowPlayer);
        Assert.Equal(VoteBallot.Candidate | 2, _f.G.chara[0].tohyo_rireki[0][^1]);
        Assert.Contains("→", Text(v, "tgtlist0"));
        // one computer vote per 0.35 s
        _h.Frames(20);
        Assert.Equal(1, v.ballot.nowPlayer);
        _h.Frames(2);
        Assert.Equal(2, v.ballot.nowPlayer);
        // The bound keeps a stuck count from hanging the test; seven computer votes at about 21
        // frames need some 150 frames.
        for (int i = 0; i < 400 && v.state != VoteScreen.Result; i++) _h.Frame();
        Assert.Equal(VoteScreen.Result, v.state);
        Assert.True(v.ballot.Counted);
        Assert.Equal(8, v.ballot.hyoList.Sum());
        Press(0);
        Assert.True(v.isScreenEnd);
        int next = _f.G.baseData.state;
        Assert.Contains(next, new[] { 16, 17 });
        Assert.Equal(v.ballot.reitoKouho, _f.G.peopleFlg[1]);
        // The press only ends the screen and sets the next state; the queued script then needs
        // frames to take layer 40 away and bring up layer 50.
        for (int i = 0; i < 60 && _h.Sp.scriptQueue.Count > 0; i++) _h.Frame();
        Assert.False(_h.Map.ContainsKey(40));
        Assert.True(_h.Map.ContainsKey(50));
        Assert.True(_f.G.forwardNext);
        Assert.Equal(GameData.ScenarioState.ss_init, _f.G.seState);
    }

    [Fact]
    public void Holding_cancel_counts_at_the_fast_pace_and_a_long_frame_counts_one_vote()
    {
        var v = Open();
        _h.Frame();
        Press(0);
        // Key 1 is held through Down because Press clears Pressed after its frame. The next vote
        // now falls between the 5th and the 7th frame instead of about the 21st.
        _in.Down.Add(1);
        _h.Frames(5);
        Assert.Equal(1, v.ballot.nowPlayer);
        _h.Frames(2);
        Assert.Equal(2, v.ballot.nowPlayer);
        _in.Down.Clear();
        // Three seconds would hold eight intervals of 0.35 s, yet nowPlayer may move by one only:
        // surplus time is not paid out as extra votes.
        v.time = 3f; // as after a long frame
        _h.Frame();
        Assert.Equal(3, v.ballot.nowPlayer);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_player_who_does_not_pick_watches_and_the_vote_starts_on_the_go_ahead(bool asleep, byte autoMode)
    {
        _f.G.baseData.autoMode = autoMode;
        if (asleep)
        {
            // Takes seat 0 out of the game, then copies the remaining people to the candidates, so
            // that seven votes are cast instead of eight.
            _f.Remove(0, Setting.Doa.doa_Shokei, 0);
            _f.G.peopleFlg[3] = 1;
            _f.G.peopleFlg[1] = _f.G.peopleFlg[0];
        }
        var v = Open();
        _h.Frame();
        Assert.Equal(VoteScreen.Watch, v.state);
        Assert.False(Shown(v, 6000));
        Press(0);
        Assert.Equal(VoteScreen.Counting, v.state);
        // Awake with autoMode 0, the player's own vote is still to be counted, so the count starts
        // at seat 0; asleep, it starts at seat 1.
        Assert.Equal(asleep ? 1 : 0, v.ballot.nowPlayer);
        for (int i = 0; i < 400 && v.state != VoteScreen.Result; i++) _h.Frame();
        Assert.Equal(asleep ? 7 : 8, v.ballot.hyoList.Sum());
        // The low four bits of the entry give the seat voted for; they must not be 0, the player's
        // own seat.
        if (!asleep) Assert.NotEqual(0, _f.G.chara[0].tohyo_rireki[0][^1] & 0x0F);
    }

    [Fact]
    public void With_only_the_players_row_to_vote_for_the_player_watches()
    {
        _f.G.peopleFlg[1] = 1;
        var v = Open();
        _h.Frame();
        Assert.Equal(VoteScreen.Watch, v.state);
        Press(0);
        for (int i = 0; i < 400 && v.state != VoteScreen.Result; i++) _h.Frame();
        Assert.Equal(VoteScreen.Result, v.state);
        Assert.Equal(new[] { 0 }, v.ballot.selectedList);
    }

    [Fact]
    public void A_chip_is_selected_by_the_first_click_and_voted_for_by_the_second()
    {
        var v = Open();
        _h.Frame();
        // Chip sprites are keyed 1000 + position. Enter and down together only move the cursor
        // from 1 to 4; the second down finds it already there and votes.
        var chip = v.m_spriteMap[1000 + 4].Node;
        chip.PointerEnter?.Invoke(chip);
        chip.PointerDown?.Invoke(chip);
        _h.Frame();
        Assert.Equal(4, v.selectTgt);
        Assert.Equal(VoteScreen.Pick, v.state);
        chip.PointerDown?.Invoke(chip);
        _h.Frame();
        Assert.Equal(VoteScreen.Counting, v.state);
        Assert.Equal(VoteBallot.Candidate | 4, _f.G.chara[0].tohyo_rireki[0][^1]);
    }

    [Fact]
    public void On_the_touch_edition_a_tap_acts_on_release_only_over_the_chip()
    {
        Setting.isPlatformMobile = true;
        var v = Open();
        _h.Frame();
        var chip = v.m_spriteMap[1000 + 3].Node;
        Assert.Null(chip.PointerDown);
        chip.PointerUp?.Invoke(chip);
        _h.Frame();
        Assert.Equal(1, v.selectTgt); // no enter first: ignored
        chip.PointerEnter?.Invoke(chip);
        chip.PointerUp?.Invoke(chip);
        // One enter serves both releases: the first selects the chip, the second votes, and both
        // are handled by the next frame.
        chip.PointerUp?.Invoke(chip);
        _h.Frame();
        Assert.Equal(VoteScreen.Counting, v.state);
        var button = v.m_spriteMap[9002].Node; // the menu button exists only on the touch edition
        Assert.NotNull(button.PointerUp);
    }

    [Fact]
    public void Nothing_is_counted_while_a_page_covers_the_vote()
    {
        var v = Open();
        _h.Frame();
        Press(0);
        _h.Sp.SetScreen(Setting.Screen.s_none, 45001, false);
        _h.Map[45001]!.coverOther = true;
        // 120 frames are more than five intervals at the normal pace, so an uncovered count would
        // have moved on from seat 1.
        _h.Frames(120);
        Assert.Equal(1, v.ballot.nowPlayer);
        Assert.False(Shown(v, 6400));
    }

    private static string Text(Screen s, string area)
        => s.m_textAreaMap.TryGetValue(area, out var a) ? string.Concat(a.strList) : "";
}
