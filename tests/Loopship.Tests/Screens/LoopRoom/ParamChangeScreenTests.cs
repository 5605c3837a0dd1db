/*
 * Checks the screen that redistributes ability points and the skill list that previews the result.
 * The first class opens the editor over a prepared store: lowering a point gives back a level and
 * its cost, raising one pays again, and Enter commits the pending values. From there one test
 * opens the preview with A and returns with Z. The second class opens the preview directly,
 * passing the abilities through script slots 3 to 8, and checks its entries, scrolling, cursor
 * steps and colours.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

[Collection(GlobalStateCollection.Name)]
public sealed class ParamChangeScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Need(int level) => _f.H.Config.GetNeedExp(level);

    /// <summary>
    /// Without abil the image keeps its own values, which the tests below take to be 5 in the rows
    /// they check. Unlike the room screen, this one starts in the edit itself, at selectState 1.
    /// </summary>
    private ParamChangeScreen Open(int lv, uint exp, byte[]? abil = null, bool hintShown = true)
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        img.pellLv = (ushort)lv;
        img.pellExp = exp;
        if (abil is not null) Array.Copy(abil, img.pellAbil, 6);
        if (hintShown) img.sce_all_flg |= GameData.saf_ParamChangeHintShown;
        RaisePanel.WriteAbilities(img);
        var s = _f.Open<ParamChangeScreen>(Setting.Screen.s_ParamChange, ParamChangeScreen.Layer);
        _f.Frame();
        return s;
    }

    [Fact]
    public void At_level_one_nothing_can_be_lowered()
    {
        var s = Open(1, 0);
        Assert.Equal(1, s.selectState);
        _f.Tap(Key.LeftArrow);
        Assert.Equal(5, s.panel.abilNow[0]);
        Assert.False(s.m_spriteMap[2000].GetVisible());
    }

    [Fact]
    public void Lowering_to_one_gives_back_the_levels_below()
    {
        var s = Open(9, 0);
        // Six taps but only four points come off, since an ability stops at 1. Going down from
        // level L gives back Need(L - 1), so 9 to 5 returns the costs of 8, 7, 6 and 5.
        _f.Taps(Key.LeftArrow, 6);
        Assert.Equal(1, s.panel.abilNow[0]);
        Assert.Equal(5, s.panel.lvlNow);
        Assert.Equal((uint)(Need(8) + Need(7) + Need(6) + Need(5)), s.panel.expNow);
        var line = s.m_textAreaMap["abil"].textSpriteList[0].Color;
        Assert.Equal(RaisePanelScreen.colorRed.Y, line.G, 3);
        Assert.Equal("5", RoomFixture.TextOf(s, "nlv"));
    }

    [Fact]
    public void At_level_three_only_two_points_come_off()
    {
        var s = Open(3, 0);
        // Here the level is the limit: 3 to 1 allows two points, and the other two taps do nothing
        // although the ability is still at 3.
        _f.Taps(Key.LeftArrow, 4);
        Assert.Equal(3, s.panel.abilNow[0]);
        Assert.Equal(1, s.panel.lvlNow);
    }

    [Fact]
    public void Lowering_then_raising_returns_to_the_stored_values_and_the_readout_empties()
    {
        var s = Open(6, 100);
        var img = _f.Gd.baseData;
        _f.Taps(Key.LeftArrow, 2);
        _f.Taps(Key.RightArrow, 2);
        Assert.Equal(img.pellLv, s.panel.lvlNow);
        Assert.Equal(img.pellExp, s.panel.expNow);
        // The new level is shown only while it differs from the stored one, so undoing the edit
        // blanks it.
        Assert.Equal("", RoomFixture.TextOf(s, "nlv"));
    }

    [Fact]
    public void The_refund_stops_at_the_experience_cap()
    {
        var s = Open(9, 9_999_990);
        // The refund of Need(8) would pass the cap from 9,999,990, so the sum is cut to MaxExp.
        _f.Tap(Key.LeftArrow);
        Assert.Equal(RaisePanel.MaxExp, s.panel.expNow);
    }

    [Fact]
    public void Confirming_commits_and_closes_with_the_engine_going_on()
    {
        var s = Open(9, 0);
        _f.Sp.SetColorScreen(0x00688260u, 20);
        // Starting with no experience, the raise is paid from the refund: level 9 goes to 7, and
        // the point on row 1 brings it back to 8.
        _f.Taps(Key.LeftArrow, 2);
        _f.Tap(Key.DownArrow);
        _f.Tap(Key.RightArrow);
        _f.Tap(Key.Enter);
        _f.Frames(2);
        var img = _f.Gd.baseData;
        Assert.Equal(new byte[] { 3, 6, 5, 5, 5, 5 }, img.pellAbil);
        Assert.Equal(8, img.pellLv);
        Assert.Equal(6f / 50f, Data.Chara[0].abil[1]);
        Assert.True(_f.Gd.forward && _f.Gd.forwardNext);
        _f.Drain();
        Assert.Null(_f.H.Map[ParamChangeScreen.Layer]);
        Assert.Null(_f.H.Map[20]);
    }

    [Fact]
    public void The_preview_gets_the_pending_points_in_ability_order_and_leaves_the_edit_alone()
    {
        // Six different values, so that two abilities swapped on the way to the preview cannot go
        // unnoticed.
        var s = Open(20, 0, new byte[] { 10, 11, 12, 13, 14, 15 });
        _f.Gd.chara[0].allFlg = 1UL << 1;
        _f.Taps(Key.DownArrow, 2);
        _f.Taps(Key.LeftArrow, 3); // Logic (save row 2) 12 -> 9
        _f.Tap(Key.A);
        _f.Drain();
        var p = Assert.IsType<ParamChangeSkillScreen>(_f.H.Map[ParamChangeSkillScreen.Layer]);
        // Ability order: Charisma, Intuition, Charm (save row 3), Logic (save row 2), Performance, Stealth.
        Assert.Equal(new[] { 10f, 11f, 13f, 9f, 14f, 15f }.Select(v => v / 50f), p.nowAbil);
        Assert.False(p.Reaches(1)); // Logic 9 is short of 20
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.Null(_f.H.Map[ParamChangeSkillScreen.Layer]);
        // Z closes the preview alone; the pending 9 is neither written nor dropped, and the editor
        // takes keys again.
        Assert.Equal(9, s.panel.abilNow[2]);
        Assert.Equal(1, s.selectState);
    }

    [Fact]
    public void The_hint_shows_on_first_use_only()
    {
        var s = Open(5, 0, hintShown: false);
        Assert.Equal(-2, s.selectState);
        Assert.True(_f.Gd.HasStory(GameData.saf_ParamChangeHintShown));
        _f.Answer(50400, yes: true);
        _f.Frame();
        Assert.Equal(1, s.selectState);
    }
}

/// <summary>
/// The preview on its own, without an editor beneath it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ParamChangeSkillScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The values go in ability order, so Logic is the fourth, and those left out count as 5. They
    /// must be in the slots before the screen opens. Bit k of learned stands for skill k.
    /// </summary>
    private ParamChangeSkillScreen Open(ulong learned, params int[] abil)
    {
        var gd = _f.Cast(9);
        gd.chara[0].allFlg = learned;
        for (int k = 0; k < 6; k++) _f.Sp.select[3 + k] = k < abil.Length ? abil[k] : 5;
        var s = _f.Open<ParamChangeSkillScreen>(Setting.Screen.s_ParamChangeSkill, ParamChangeSkillScreen.Layer);
        _f.Frame();
        return s;
    }

    [Fact]
    public void With_no_skill_learned_only_the_basic_actions_show()
    {
        var s = Open(0);
        Assert.Equal(12, s.selectMax);
        Assert.Equal("12 / 30", RoomFixture.TextOf(s, "com_Num"));
        // Twelve entries fit into the window of 18, so neither scroll mark shows.
        Assert.False(s.m_spriteMap[5010].GetVisible() || s.m_spriteMap[5020].GetVisible());
        Assert.True(s.m_spriteMap[300].GetVisible() && s.m_spriteMap[310].GetVisible());
    }

    [Fact]
    public void Every_skill_learned_gives_thirty_entries_and_the_window_scrolls_and_wraps()
    {
        // 0x7FFFF sets bits 0 to 18.
        var s = Open(0x7FFFF);
        Assert.Equal(30, s.selectMax);
        Assert.Equal((0, 18), (s.startNum, s.lastNum));
        Assert.True(s.canDown);
        _f.Tap(Key.UpArrow); // from the first line to the last
        // Two entries make a line, so the last of 30 starts at 28. The window of 18 moves just far
        // enough to end at 30, which puts its start at 12.
        Assert.Equal(28, s.selectTgt);
        Assert.Equal(30, s.lastNum);
        Assert.Equal(12, s.startNum);
        Assert.True(s.canUp);
        _f.Tap(Key.DownArrow); // and back to the first
        Assert.Equal(0, s.selectTgt);
        Assert.Equal(0, s.startNum);
    }

    [Fact]
    public void An_odd_list_steps_right_from_its_lone_last_entry_to_the_line_above()
    {
        // Basic actions and skill 0 only: 13 entries, the last alone on its line.
        var s = Open(1UL << 0);
        Assert.Equal(13, s.selectMax);
        Assert.Equal(11, s.Step(12, 0, 1));
        // Down from the right column of the line above has no cell to go to and stays.
        Assert.Equal(11, s.Step(11, 1, 0));
        // Down from the lone last entry wraps to the top of its column.
        Assert.Equal(0, s.Step(12, 1, 0));
    }

    // Logic points -> skill 1 reached (its line is 20)
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void A_skill_exactly_at_its_line_is_reached(int logic, bool reached)
    {
        var s = Open(1UL << 1, 5, 5, 5, logic, 5, 5);
        Assert.Equal(reached, s.Reaches(1));
        Assert.Equal(14, s.selectMax); // skill 1 has two entries
        // The entry's place in the list gives its text: even positions are in the left column, odd
        // in the right, and pos / 2 is the line.
        int pos = s.skillTgt.IndexOf(23);
        var column = s.m_textAreaMap[pos % 2 == 0 ? "com_L" : "com_R"];
        var colour = column.textSpriteList[pos / 2].Color;
        Assert.Equal(reached ? 1f : 0.7f, colour.R, 3);
    }

    [Fact]
    public void Skill_fourteen_shows_two_requirements_each_coloured()
    {
        var s = Open(1UL << 14, 5, 5, 5, 25, 20, 5);
        // One missing requirement is enough to fail: the first is met and drawn at full
        // brightness, the second is not and is dimmed to 0.7.
        Assert.False(s.Reaches(14));
        // The loop below moves to the right column first and then down, so it ends only if Down
        // comes past this position.
        int pos = s.skillTgt.IndexOf(17);
        while (s.selectTgt != pos) _f.Tap(s.selectTgt % 2 != pos % 2 ? Key.RightArrow : Key.DownArrow);
        var nor = s.m_textAreaMap["com_Noryoku"];
        Assert.Equal(2, nor.strList.Count);
        Assert.Equal(1f, nor.textSpriteList[0].Color.G, 3);
        Assert.Equal(0.7f, nor.textSpriteList[1].Color.G, 3);
        Assert.False(s.m_spriteMap[300].GetVisible());
    }
}
