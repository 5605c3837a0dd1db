/*
 * Exercises the screen on which the player picks a person to scan, attack, protect or report
 * falsely on. Open writes the kind into G.actionDoIt, shows the screen on layer 100 and runs one
 * frame; Press and pointer handlers then move the choice. Most answers arrive in Sp.select, seat
 * first, while a false doctor report is written into the player's yaku_rireki. Closing runs
 * through the script queue, so tests call Settle before checking that the layer is empty and
 * G.forward is set.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class SelectTgtScreenTests : IDisposable
{
    // seat: 0 player (engineer), 1 crew, 2 crew, 3 Kelmir, 4 crew, 5 crew, 6 Kelmir, 7 doctor
    private readonly RulesFixture _f = new(1, 5, 5, 7, 5, 5, 7, 2);
    private readonly ScreenHarness _h = new();
    private readonly KeyInput _in = new();

    public SelectTgtScreenTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
        // On day 3 today has index 2: removals meant for today pass 2, and yaku_rireki needs at
        // least three lists.
        _f.G.baseData.day = 3;
        // With both hint bits set, the false reports open past their hint; the hint test clears
        // them itself.
        _f.G.baseData.sce_all_flg = SelectTgtScreen.saf_FakeEngineerHintShown | SelectTgtScreen.saf_FakeDoctorHintShown;
        while (_f.G.chara[0].yaku_rireki.Count < 3) _f.G.chara[0].yaku_rireki.Add(new List<byte>());
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    private GameData G => _f.G;

    private SelectTgtScreen Open(int kind)
    {
        // The changed local is stored back, since it would be just a copy if actionDoIt is a value
        // type. This comes before SetScreen so that the list is built for the requested kind.
        var ad = G.actionDoIt;
        ad.type = kind;
        G.actionDoIt = ad;
        _h.Sp.SetScreen(Setting.Screen.s_SelectTgt, 100, true);
        var s = Assert.IsType<SelectTgtScreen>(_h.Map[100]);
        // its first frame: the fake input has none of the input context's one frame of lag, so a press from the
        // test's next frame on began after the screen was drawn
        _h.Frame();
        return s;
    }

    /// <summary>
    /// Holds the key for exactly one frame. In these tests 8 moves the choice on, 0 decides and 1
    /// goes back.
    /// </summary>
    private void Press(int key)
    {
        _in.Pressed.Add(key);
        _h.Frame();
        _in.Clear();
    }

    /// <summary>
    /// Runs frames until the script queue is empty, with a limit of 200 so that a stuck script
    /// fails in the assertions that follow instead of hanging.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 200 && _h.Sp.scriptQueue.Count > 0; i++) _h.Frame();
    }

    /// <summary>
    /// Adds the row bit to the fixture's removal: row 3 for cold sleep, row 2 for an attack. Bits
    /// are or-ed in, so several removals add up.
    /// </summary>
    private void Remove(int seat, Setting.Doa doa, int dayIndex)
    {
        _f.Remove(seat, doa, dayIndex);
        G.peopleFlg[doa == Setting.Doa.doa_Shokei ? 3 : 2] |= (ushort)(1 << seat);
    }

    [Fact]
    public void A_scan_lists_the_unscanned_awake_then_the_sleepers_then_the_attacked_and_last_the_scanned()
    {
        Remove(2, Setting.Doa.doa_Shokei, 0);
        Remove(5, Setting.Doa.doa_Kamare, 1);
        G.chara[0].yaku_rireki[0].Add(4); // seat 4 scanned on the first night
        var s = Open(SelectTgtScreen.Scan);
        Assert.Equal(new[] { 1, 3, 6, 7, 2, 5, 4 }, s.idList);
        Assert.Equal(4, s.maxKouho_s);
        // Sprite keys are a base plus the position in idList, not the seat. Position 6 holds seat
        // 4, the scanned one; position 3 holds seat 7, which can still be chosen and has no
        // overlay.
        Assert.True(s.m_spriteMap.ContainsKey(3000 + 6)); // the scanned one is grey
        Assert.True(s.m_spriteMap.ContainsKey(2950 + 6)); // and marked human
        Assert.False(s.m_spriteMap.ContainsKey(3000 + 3));
    }

    [Fact]
    public void An_attack_lists_fellow_kelmir_last_without_an_overlay_and_never_selectable()
    {
        G.chara[0].i_yaku = 7;
        G.chara[0].knowledge[3] = Setting.Yakuwari.y_Ravud;
        var s = Open(SelectTgtScreen.Attack);
        Assert.Equal(new[] { 1, 2, 4, 5, 7, 3, 6 }, s.idList);
        Assert.Equal(5, s.maxKouho_s);
        // Position 5 is seat 3, the first of the fellow Kelmir: it carries the 2900 mark but no
        // 3000 overlay.
        Assert.False(s.m_spriteMap.ContainsKey(3000 + 5));
        Assert.True(s.m_spriteMap.ContainsKey(2900 + 5));
        _h.Frame();
        // Six moves are more than the five selectable positions, so the walk meets the end of the
        // range and must not enter positions 5 or 6.
        for (int i = 0; i < 6; i++) Press(8);
        Assert.InRange(s.selectTgt, 0, 4);
    }

    [Fact]
    public void A_protection_answers_the_chosen_seat_in_slot_zero_and_releases_the_engine()
    {
        var s = Open(SelectTgtScreen.Protect);
        _h.Frame();
        Press(8);
        Press(8);
        Press(0);
        Assert.True(s.isScreenEnd);
        // The answer is the seat, not the position: two moves lead to position 2, which holds seat
        // 3.
        Assert.Equal(3, _h.Sp.select[0]);
        Settle();
        Assert.True(G.forward);
        Assert.False(_h.Map.ContainsKey(100));
    }

    [Fact]
    public void A_false_engineer_report_asks_the_result_and_cancel_goes_back()
    {
        var s = Open(SelectTgtScreen.FakeEngineer);
        _h.Frame();
        Press(8);
        Press(0);
        Assert.Equal(SelectTgtScreen.Result, s.state);
        Assert.Equal(0, s.selectTgt2);
        // Cancelling the result popup keeps the person chosen before, so position 1 is still
        // selected.
        Press(1);
        Assert.Equal(SelectTgtScreen.Choosing, s.state);
        Assert.Equal(1, s.selectTgt);
        Press(0);
        Press(8);
        Assert.Equal(1, s.selectTgt2);
        Press(0);
        // Position 1 is seat 2, which goes into slot 0; the popup's second option goes into slot 1
        // as 1.
        Assert.Equal(2, _h.Sp.select[0]);
        Assert.Equal(1, _h.Sp.select[1]);
    }

    [Fact]
    public void A_false_doctor_report_walks_the_frozen_of_the_day_and_writes_them_in_order()
    {
        G.baseData.day = 3;
        Remove(1, Setting.Doa.doa_Shokei, 2);
        Remove(4, Setting.Doa.doa_Shokei, 2);
        Remove(5, Setting.Doa.doa_Shokei, 2);
        var s = Open(SelectTgtScreen.FakeDoctor);
        Assert.Equal(3, s.maxKouho_s);
        Assert.Equal(new[] { 1, 4, 5 }, s.idList.Take(3));
        _h.Frame();
        Press(1); // nothing on the first subject
        Assert.Equal(0, s.selectTgt);
        Press(8); // Kelmir for seat 1
        Press(0);
        Press(0); // human for seat 4
        Press(1); // back to seat 4 with its answer lit
        Assert.Equal(1, s.selectTgt);
        Assert.Equal(0, s.selectTgt2);
        Press(0);
        Press(8);
        Press(0);
        // Seat 1 as Kelmir is 1 + 16 = 17, seat 4 as human is 4, and seat 5 as Kelmir is 21. Seat
        // 4 was answered twice but appears once, so going back replaces its entry.
        Assert.Equal(new byte[] { 1 | 0x10, 4, 5 | 0x10 }, G.chara[0].yaku_rireki[2]);
        // The report lives in the record above, so select keeps -1, no answer.
        Assert.Equal(-1, _h.Sp.select[0]);
    }

    [Theory]
    [InlineData(SelectTgtScreen.FakeEngineer, 1, 2)]
    [InlineData(SelectTgtScreen.FakeDoctor, 2, 3)]
    public void The_hint_of_a_false_report_is_shown_once_per_save(int kind, int row, int lines)
    {
        G.baseData.sce_all_flg = 0;
        Remove(1, Setting.Doa.doa_Shokei, 2);
        var s = Open(kind);
        Assert.Equal(SelectTgtScreen.Hint, s.state);
        // The bit is set as soon as the hint state is entered, before the player has dismissed it.
        // The literal 3 has to match SelectTgtScreen.FakeEngineer.
        Assert.NotEqual(0UL, G.baseData.sce_all_flg & (kind == 3 ? SelectTgtScreen.saf_FakeEngineerHintShown : SelectTgtScreen.saf_FakeDoctorHintShown));
        Assert.False(string.IsNullOrEmpty(_h.Rs.GetScreenText(24, row)));
        Assert.True(lines > 0);
        for (int i = 0; i < 60 && !_h.Map.ContainsKey(50400); i++) _h.Frame();
        Assert.True(_h.Map.ContainsKey(50400));
        _h.Sp.RemoveScreen(50400);
        _h.Sp.select[0] = 0;
        Settle();
        _h.Frame();
        // After the hint the engineer's report still needs a person, while the doctor's goes
        // straight to the result, its subjects being given by today's freezing.
        Assert.Equal(kind == 3 ? SelectTgtScreen.Choosing : SelectTgtScreen.Result, s.state);
        _h.Sp.RemoveScreen(100);
        var again = Open(kind);
        Assert.NotEqual(SelectTgtScreen.Hint, again.state);
    }

    [Fact]
    public void A_choice_with_nobody_to_choose_closes_at_once_with_no_answer()
    {
        var s = Open(SelectTgtScreen.FakeDoctor); // nobody was frozen today
        Assert.Equal(0, s.maxKouho_s);
        // With no candidates the screen closes without a key press, and the engine is released
        // although select[0] stays at -1.
        Settle();
        Assert.True(G.forward);
        Assert.Equal(-1, _h.Sp.select[0]);
        Assert.False(_h.Map.ContainsKey(100));
    }

    // kind, seat put into cold sleep by today's vote with the awake row not yet rebuilt
    [Theory]
    [InlineData(SelectTgtScreen.Scan, 4)]
    [InlineData(SelectTgtScreen.Protect, 1)]
    [InlineData(SelectTgtScreen.Attack, 4)]
    [InlineData(SelectTgtScreen.Attack, 7)]
    public void A_person_put_into_cold_sleep_is_never_offered_even_before_the_rows_are_rebuilt(int kind, int seat)
    {
        G.baseData.day = 2;
        // The rule's own Freeze is used instead of the helper above, which would also mark the
        // sleeper's row; the test needs the row to lag behind.
        Assert.True(Loopship.Game.Rules.RavudTohyogoScenario.Freeze(G, seat, 3, 0));
        Assert.NotEqual(0, G.peopleFlg[0] & (1 << seat)); // the row still says awake
        var s = Open(kind);
        Assert.DoesNotContain(seat, s.idList.Take(s.maxKouho_s));
        int at = s.idList.IndexOf(seat);
        // IndexOf gives -1 for a missing seat, so this also requires the sleeper to be listed.
        Assert.True(at >= s.maxKouho_s, "listed after the selectable");
        Assert.Equal("charaIndex_blue", s.m_spriteMap[3000 + (uint)at].Node.Name);
        // no key walk reaches the sleeper
        for (int i = 0; i < 14; i++)
        {
            Press(8);
            Assert.InRange(s.selectTgt, 0, s.maxKouho_s - 1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_before_the_list_stood_drawn_decides_nothing(bool click)
    {
        // Open is not used because it runs a frame, and the press has to arrive before the first
        // one.
        var ad = G.actionDoIt;
        ad.type = SelectTgtScreen.Attack;
        G.actionDoIt = ad;
        _h.Sp.SetScreen(Setting.Screen.s_SelectTgt, 100, true);
        var s = Assert.IsType<SelectTgtScreen>(_h.Map[100]);
        var panel = s.m_spriteMap[1000 + (uint)s.selectTgt].Node;
        // on the screen's first frames: a click on the panel under the cursor, or Submit held from the line before
        if (click) panel.PointerDown!(panel);
        else _in.Down.Add(0);
        _in.Pressed.Add(0);
        _h.Frame();
        // Only Pressed is cleared: a held key stays in Down through the next 30 frames and still
        // must not decide.
        _in.Pressed.Clear();
        _h.Frames(30);
        Assert.Equal(-1, _h.Sp.select[0]);
        Assert.Contains(100u, _h.Map.Keys);
        // let go; a fresh press decides
        _in.Down.Clear();
        // One frame with the key up has to pass before the new press counts as fresh.
        _h.Frame();
        if (click) panel.PointerDown!(panel);
        else _in.Pressed.Add(0);
        _h.Frame();
        _in.Clear();
        Assert.Equal(s.idList[s.selectTgt], _h.Sp.select[0]);
    }

    [Fact]
    public void A_click_selects_a_panel_and_a_second_one_on_it_decides()
    {
        var s = Open(SelectTgtScreen.Scan);
        _h.Frame();
        var panel = s.m_spriteMap[1000 + 2].Node;
        panel.PointerDown!(panel);
        // The handler moves the choice at once, without a frame; the second click is read from
        // select after one.
        Assert.Equal(2, s.selectTgt);
        panel.PointerDown!(panel);
        _h.Frame();
        Assert.Equal(s.idList[2], _h.Sp.select[0]);
    }

    // cell (x, y) -> popup frame corner
    [Theory]
    [InlineData(0, 1, 297f, 192f)]
    [InlineData(1, 4, 577f, 220f)]
    [InlineData(2, 0, 455f, 146f)]
    public void The_popup_opens_beside_the_cell(int x, int y, float fx, float fy)
    {
        var s = Open(SelectTgtScreen.FakeEngineer);
        s.selectX = x;
        s.selectY = y;
        // The cell is set by hand and the placement called directly, so no key walk is involved;
        // sprite 7100, the popup's frame, must already exist once the screen is open.
        s.PlaceSubSelect();
        Assert.Equal(new System.Numerics.Vector2(fx, fy), s.m_spriteMap[7100].GetDisplayOffset());
    }
}
