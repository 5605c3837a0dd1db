/*
 * Drives the room screen with scripted keys and checks its menu, its panel for buying ability
 * points, its hint and its ways out. Open puts level, experience and flags into the current store
 * before the screen exists, and a test that alters the store later calls panel.Reset so that the
 * panel reads it again. EnterPanel goes from the menu (selectState 0) into the panel (selectState
 * 1), where edits stay pending until Enter writes them or Z drops them.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

/// <summary>
/// Tests of one xUnit collection do not run side by side, which matters because Data.Chara, Data.gd
/// and Setting are static.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MyRoomScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Need(int level) => _f.H.Config.GetNeedExp(level);

    /// <summary>
    /// A negative exp asks for plenty: three times the summed cost of this level and the next two.
    /// Zero is taken literally, so a test can open with no experience.
    /// </summary>
    private MyRoomScreen Open(int lv = 1, long exp = -1, bool hintShown = true)
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        img.pellLv = (ushort)lv;
        img.pellExp = exp < 0 ? (uint)(Need(lv) * 3 + Need(lv + 1) * 3 + Need(lv + 2) * 3) : (uint)exp;
        // Without this flag the hint dialog comes first and holds the menu at selectState -2.
        if (hintShown) img.sce_all_flg |= GameData.saf_RoomHintShown;
        // The working abilities are a second copy, kept as fractions of 50, so they are brought in
        // line with the stored bytes before the screen opens.
        RaisePanel.WriteAbilities(img);
        var s = _f.Open<MyRoomScreen>(Setting.Screen.s_MyRoom, MyRoomScreen.Layer);
        _f.Frame();
        return s;
    }

    /// <summary>
    /// Needs a level at which the raise item can be chosen; at 266 the cursor opens on item 2 and
    /// the first assertion fails. Inside the panel selectTgt counts rows, hence the 0 after Enter.
    /// </summary>
    private void EnterPanel(MyRoomScreen s)
    {
        Assert.Equal(1, s.selectTgt);
        _f.Tap(Key.Enter);
        Assert.Equal(1, s.selectState);
        Assert.Equal(0, s.selectTgt);
    }

    [Fact]
    public void Two_points_bought_and_confirmed_are_written_with_the_working_abilities()
    {
        var s = Open();
        var img = _f.Gd.baseData;
        uint exp = img.pellExp;
        EnterPanel(s);
        _f.Taps(Key.DownArrow, 2); // row 2: Logic in save order
        _f.Taps(Key.RightArrow, 2);
        Assert.Equal(7, s.panel.abilNow[2]);
        // One point is one level: 1 + 2 = 3, paid with Need(1) and then Need(2).
        Assert.Equal(3, s.panel.lvlNow);
        Assert.Equal("3", RoomFixture.TextOf(s, "nlv"));
        Assert.Equal(5, img.pellAbil[2]); // nothing written yet
        _f.Tap(Key.Enter);
        Assert.Equal(new byte[] { 5, 5, 7, 5, 5, 5 }, img.pellAbil);
        Assert.Equal(3, img.pellLv);
        Assert.Equal(exp - (uint)Need(1) - (uint)Need(2), img.pellExp);
        // Logic is entry 3 of the working abilities.
        Assert.Equal(7f / 50f, Data.Chara[0].abil[3]);
        // Save row 2 and working entry 2 are different abilities, so a copy without reordering
        // would put the 7 here.
        Assert.Equal(5f / 50f, Data.Chara[0].abil[2]);
        Assert.Equal(0, s.selectState);
    }

    [Fact]
    public void Lowering_gives_back_exactly_what_was_bought_this_visit()
    {
        var s = Open();
        var img = _f.Gd.baseData;
        EnterPanel(s);
        // Only points bought on this visit can be taken back, so at 5 with nothing bought the way
        // down is closed.
        Assert.False(s.panel.canLeft);
        _f.Taps(Key.RightArrow, 3);
        _f.Taps(Key.LeftArrow, 3);
        Assert.Equal(img.pellLv, s.panel.lvlNow);
        Assert.Equal(img.pellExp, s.panel.expNow);
        Assert.Equal(5, s.panel.abilNow[0]);
        _f.Tap(Key.LeftArrow); // below the stored value: nothing
        Assert.Equal(5, s.panel.abilNow[0]);
        // Cancel after buying restores everything; confirming with nothing bought writes nothing.
        _f.Taps(Key.RightArrow, 2);
        _f.Tap(Key.Z);
        Assert.Equal(0, s.selectState);
        Assert.Equal(5, s.panel.abilNow[0]);
        Assert.Equal(1, img.pellLv);
    }

    // experience relative to the cost at level 1 -> plus shown, cost red
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(-1, false, true)]
    public void Exactly_enough_experience_allows_the_raise(int offset, bool plus, bool red)
    {
        var s = Open(1, Need(1) * 2);
        // Buy one point first so that the panel stands at level 2 with exactly the cost of level 2 (+ offset) left.
        _f.Gd.baseData.pellExp = (uint)(Need(1) + Need(2) + offset);
        // Makes the panel read the experience just overwritten. With offset 0 the second point is
        // affordable to the last unit, with -1 it is one short.
        s.panel.Reset();
        EnterPanel(s);
        _f.Tap(Key.RightArrow);
        Assert.Equal(plus, s.panel.canRight);
        Assert.Equal(plus, s.m_spriteMap[2001].GetVisible());
        var nex = s.m_textAreaMap["nex"].textSpriteList[0].Color;
        Assert.Equal(red, nex.G < 0.9f);
    }

    [Fact]
    public void An_ability_at_fifty_takes_no_more_points()
    {
        // Experience is ample, so the limit of 50 is what blocks row 0; row 1, still at 5, shows
        // that the block belongs to the row.
        var s = Open();
        _f.Gd.baseData.pellAbil[0] = 50;
        s.panel.Reset();
        EnterPanel(s);
        Assert.False(s.panel.canRight);
        _f.Tap(Key.DownArrow);
        Assert.True(s.panel.canRight);
    }

    [Fact]
    public void At_the_top_level_the_raise_item_is_off_and_the_cursor_opens_on_the_skills()
    {
        // The experience is high on purpose, so that the level and not the cost turns the item
        // off.
        var s = Open(266, 9_999_999);
        Assert.True(s.cantSel[1]);
        Assert.Equal(2, s.selectTgt);
        Assert.False(s.m_spriteMap[2].GetVisible());
        _f.Tap(Key.UpArrow);
        Assert.Equal(0, s.selectTgt); // item 1 is skipped
    }

    // item (-1: Cancel wherever the cursor stands), game state entered
    [Theory]
    [InlineData(0, GameData.gs_SelectEngineer)]
    [InlineData(3, GameData.gs_FreeTime)]
    [InlineData(-1, GameData.gs_FreeTime)]
    public void Rest_and_back_set_the_state_and_close_the_room(int item, int state)
    {
        var s = Open(266, 0);
        // Something on layers 0 and 20 lets the test see that leaving clears more than the room's
        // own layer.
        _f.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        _f.Sp.SetColorScreen(0x00688260u, 20);
        if (item < 0) _f.Tap(Key.Z);
        else
        {
            while (s.selectTgt != item) _f.Tap(Key.DownArrow);
            _f.Tap(Key.Enter);
        }
        Assert.Equal(state, _f.Gd.baseData.state);
        Assert.True(_f.Gd.forward && _f.Gd.forwardNext);
        // The layers are removed by queued script steps, so they can be checked only once the
        // queue has run out.
        _f.Drain();
        Assert.Null(_f.H.Map[MyRoomScreen.Layer]);
        Assert.Null(_f.H.Map[0]);
        Assert.Null(_f.H.Map[20]);
        Assert.Equal(0, _f.H.Rs.GetTexture("myroom")!.count);
    }

    [Fact]
    public void The_first_visit_shows_the_hint_once()
    {
        var s = Open(hintShown: false);
        Assert.Equal(-2, s.selectState);
        // The flag is already set while the dialog is still open, not when it is answered.
        Assert.True(_f.Gd.HasStory(GameData.saf_RoomHintShown));
        _f.Answer(50400, yes: true);
        _f.Frame();
        Assert.Equal(0, s.selectState);
    }

    [Fact]
    public void Each_newly_usable_skill_is_announced_once_in_order()
    {
        var s = Open(1, 10_000_000 - 1);
        var me = _f.Gd.chara[0];
        // Skills 1 (Logic at 20), 5 (Logic at 10: usable already) and 8 (Logic at 30) learned; 2 is never announced.
        me.allFlg = (1UL << 1) | (1UL << 2) | (1UL << 5) | (1UL << 8);
        _f.Gd.baseData.pellAbil[2] = 15;
        RaisePanel.WriteAbilities(_f.Gd.baseData);
        s.panel.Reset();
        EnterPanel(s);
        _f.Taps(Key.DownArrow, 2);
        _f.Taps(Key.RightArrow, 15); // Logic 30
        _f.Tap(Key.Enter);
        Assert.Equal(2, s.selectState);
        var texts = new List<string>();
        // Room for three rounds although two are expected, so a surplus announcement would show up
        // in the count. The text is read before the answer, while the dialog is still on its
        // layer.
        for (int k = 0; k < 3 && s.selectState == 2; k++)
        {
            for (int i = 0; i < 30 && _f.H.Map[50400] is not YesNoDialogScreen { state: 1 }; i++) _f.Frame();
            texts.Add(RoomFixture.TextOf(_f.H.Map[50400]!, "mes"));
            _f.Answer(50400, yes: true);
            _f.Frame();
        }
        Assert.Equal(0, s.selectState);
        Assert.Equal(2, texts.Count);
        Assert.Contains(_f.H.Rs.GetScreenText(20, 2).Split('\n')[0], texts[0]);
        Assert.Contains(Setting.SkillName[8], texts[1]);
    }

    [Fact]
    public void The_name_line_escapes_the_players_name()
    {
        Setting.language = 1;
        const string name = "<color=red>Al</color>";
        string line = MyRoomScreen.NameLine(name, 1);
        Assert.Equal(" " + TextArea.EscapePlayerText(name) + "      F", line);
        // Guards the assertion above, which would also hold if EscapePlayerText returned the name
        // unchanged.
        Assert.NotEqual(" " + name + "      F", line);
    }
}
