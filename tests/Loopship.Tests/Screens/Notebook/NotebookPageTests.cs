/*
 * Checks the notebook's pages against game data written by hand: which people and claimers a page
 * lists, in what order, with which pictures, and where the keys lead. A test builds its crew with
 * Cast, fills in results, reports or sleep days, and only then calls Open, which puts the page on
 * Book.PageLayer. Tests of the keys then alternate Tap and Drain and read that layer again to see
 * which screen stands there. xUnit makes a new instance, and so a new RoomFixture, for each case,
 * while Data and Setting are static and shared, which is why the class belongs to the global state
 * collection.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

[Collection(GlobalStateCollection.Name)]
public sealed class NotebookPageTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public NotebookPageTests()
    {
        foreach (var t in new[] { "data_all", "data_engineer", "data_doctor", "data_join", "cIndex" }) _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose() => _f.Dispose();

    private GameData Cast(int n, int day)
    {
        var gd = _f.Cast(n);
        gd.baseData.day = (byte)day;
        return gd;
    }

    /// <summary>
    /// Lays the veil, puts the page above it and runs one frame before handing the page back, so
    /// the assertions see it after its first frame. T must be the class registered for the kind, or
    /// the cast throws.
    /// </summary>
    private T Open<T>(Setting.Screen kind) where T : Screen
    {
        _f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        _f.Sp.SetScreen(kind, Book.PageLayer, true);
        var s = (T)_f.H.Map[Book.PageLayer]!;
        _f.Frame();
        return s;
    }

    /// <summary>
    /// The picture name of one report cell. Both numbers are positions in the page's lists, not
    /// seats: row 1 with claimer 0 is sprite 8010. Ten keys are set aside for a row, so claimer
    /// must stay below 10.
    /// </summary>
    private static string Cell(Screen s, int row, int claimer) => s.m_spriteMap[(uint)(8000 + 10 * row + claimer)].Node.Name;

    /// <summary>
    /// Bit 0x80 marks a result as published, 0x10 as Kelmir, and the low four bits name the seat.
    /// The later day gives 4 and then 3; the first day's 3 is a repeat, and 6 and 12 drop out,
    /// which leaves 4, 3. The cells follow the reports stored on the scanned person, not the scans:
    /// claimer 0 published a scan of seat 3, yet that cell stays plain because seat 3 holds no
    /// engineer's report from seat 2.
    /// </summary>
    [Fact]
    public void Engineer_rows_are_the_published_scans_most_recent_first_each_once()
    {
        var gd = Cast(9, day: 3);
        gd.chara[2].p_yaku = 1;
        gd.chara[5].p_yaku = 1;
        gd.chara[2].yaku_rireki[0].Add(0x80 | 3);
        gd.chara[2].yaku_rireki[1].Add(0x80 | 0x10 | 4);
        gd.chara[5].yaku_rireki[1].Add(0x80 | 3);
        gd.chara[5].yaku_rireki[2].Add(6);               // not published
        gd.chara[2].yaku_rireki[2].Add(0x80 | 12);       // names a seat outside the loop
        gd.chara[4].reported.Add(0x20 | 0x10 | 2);       // claimer 0 says Kelmir
        gd.chara[3].reported.Add(0x20 | 5);              // claimer 1 says human
        gd.chara[3].reported.Add(2);                     // a doctor's report: not on this page
        var s = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(new[] { 2, 5 }, s.claimers);
        Assert.Equal(new[] { 4, 3 }, s.rows);
        Assert.Equal("data_engineer_S1_r", Cell(s, 0, 0));
        Assert.Equal("data_engineer_S2", Cell(s, 0, 1));
        Assert.Equal("data_engineer_S1", Cell(s, 1, 0));
        Assert.Equal("data_engineer_S2_g", Cell(s, 1, 1));
        Assert.Equal("P2\nP5", RoomFixture.TextOf(s, "engnamelist"));
        Assert.False(s.canRight);
    }

    /// <summary>
    /// With no doctor claimed, the rows come from the sleepers alone. The day 255 must not count as
    /// the latest: days 2, 255 and 0 give seats 6, 1, 3.
    /// </summary>
    [Fact]
    public void Without_claimers_the_doctor_page_still_lists_the_cold_sleepers_latest_first()
    {
        var gd = Cast(9, day: 4);
        foreach (var (seat, day) in new[] { (3, 0), (6, 2), (1, 255) })
        {
            gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
            gd.baseData.shokeiList[seat] = (byte)day;
        }
        // The tests set doa directly, so the people flags are rebuilt from it before a page is
        // opened.
        gd.RemakePeopleFlg();
        var s = Open<DataDoctorScreen>(Setting.Screen.s_DataDoctor);
        Assert.Empty(s.claimers);
        Assert.Equal(new[] { 6, 1, 3 }, s.rows);
        Assert.False(s.m_spriteMap.ContainsKey(8000));
        Assert.True(s.m_spriteMap.ContainsKey(9100));
        Assert.Equal(0.4f, s.m_spriteMap[9100].m_colorCoeff.X, 3);
    }

    [Fact]
    public void More_than_six_rows_open_a_second_column()
    {
        var gd = Cast(12, day: 9);
        gd.chara[1].p_yaku = 1;
        // Day index d scans seat d + 2, so seats 2 to 9 make eight different rows.
        for (int d = 0; d < 8; d++) gd.chara[1].yaku_rireki[d].Add((byte)(0x80 | (d + 2)));
        var s = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(8, s.rows.Count);
        Assert.True(s.m_textAreaMap.ContainsKey("namelist1"));
        // Row index 6 is the seventh row and the first of the second column: its portrait is
        // sprite 4160, at x 272 + 233 - 35 = 470.
        Assert.Equal(272f + 233f - 35f, s.m_spriteMap[4100 + 10 * 6].m_displayOffset.X);
    }

    /// <summary>
    /// Slot 8 of select carries the hub's item between pages. It starts at 1 for the engineer page,
    /// becomes 3 when the right arrow opens the doctor page, and the hub reached with Z takes its
    /// cursor from it.
    /// </summary>
    [Fact]
    public void The_neighbour_arrow_switches_pages_and_back_returns_to_the_hubs_item()
    {
        var gd = Cast(9, day: 2);
        gd.chara[2].p_yaku = 1;
        gd.chara[2].yaku_rireki[0].Add(0x80 | 3);
        gd.chara[4].p_yaku = 2;
        gd.chara[4].yaku_rireki[0].Add(0x80 | 1);
        _f.Sp.select[8] = 1;
        var s = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.True(s.canRight);
        Assert.True(s.m_spriteMap.ContainsKey(9301));
        _f.Drain();
        _f.Tap(Key.RightArrow);
        _f.Drain();
        var d = Assert.IsType<DataDoctorScreen>(_f.H.Map[Book.PageLayer]);
        Assert.True(d.canLeft);
        Assert.Equal(3, _f.Sp.select[8]);
        _f.Tap(Key.Z);
        _f.Drain();
        var hub = Assert.IsType<DataScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(3, hub.selectTgt);
    }

    /// <summary>
    /// The A key closes the notebook straight from a page, taking page and veil away together, and
    /// sets slot 8 to -1. Z, by contrast, goes back to the hub and keeps the item.
    /// </summary>
    [Fact]
    public void Closing_from_a_page_forgets_the_hubs_item()
    {
        Cast(9, day: 1);
        _f.Sp.select[8] = 3;
        Open<DataDoctorScreen>(Setting.Screen.s_DataDoctor);
        _f.Drain();
        _f.Tap(Key.A);
        _f.Drain();
        Assert.Null(_f.H.Map[Book.PageLayer]);
        Assert.Null(_f.H.Map[Book.VeilLayer]);
        Assert.Equal(-1, _f.Sp.select[8]);
    }

    [Fact]
    public void The_crew_list_follows_the_notebook_order_not_the_seats()
    {
        var gd = Cast(6, day: 1);
        // Seats 1..5 hold characters 1..5 in the cast; put Calder (9) and Vesa (1) at other seats.
        gd.chara[1].id = 9; gd.personFromId[9] = 1; gd.personFromId[1] = 5; gd.chara[5].id = 1; gd.personFromId[5] = -1;
        // The ids 1, 2, 3, 4, 9 now sit at seats 5, 2, 3, 4, 1, and idList holds seats in the
        // order of those ids. Five entries still fit one column of five.
        var s = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        Assert.Equal(new[] { 5, 2, 3, 4, 1 }, s.idList);
        Assert.Equal((5, 5, 1), (s.maxKouho, s.maxY, s.maxX));
    }

    // entries, from, dx, dy -> landing entry
    [Theory]
    [InlineData(4, 3, 0, 1, 0)]
    [InlineData(4, 1, 1, 0, 1)]
    [InlineData(8, 7, 0, 1, 5)]
    [InlineData(8, 4, 1, 0, 4)]
    [InlineData(14, 13, 1, 0, 3)]
    public void Crew_list_moves(int entries, int from, int dx, int dy, int to)
    {
        // The player at seat 0 is not listed, so the crew is one larger than the list. Columns
        // hold five entries and moves wrap within them: from 7 of 8, down returns to 5, the top of
        // the second column. From 13 of 14, right wraps to the first column in the same row, entry
        // 3. From 4 of 8, right stays, as the second column has no fifth row.
        Cast(entries + 1, day: 1);
        _f.Sp.select[7] = from;
        var s = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        Assert.Equal(from, s.selectTgt);
        Assert.Equal(to, s.Step(dx, dy));
    }

    /// <summary>
    /// A start of 20 in a list of eight falls back to entry 0. A crew of one leaves the list empty;
    /// the -1 in that case only says that no cursor sprite is expected, since selectTgt still reads
    /// 0. Down and Enter must do no harm in either case, and A must still close the notebook.
    /// </summary>
    [Theory]
    [InlineData(9, 20, 0)]
    [InlineData(1, 0, -1)]
    public void A_start_outside_the_list_or_an_empty_list_stay_safe(int n, int start, int cursor)
    {
        Cast(n, day: 1);
        _f.Sp.select[7] = start;
        var s = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        Assert.Equal(Math.Max(0, cursor), s.selectTgt);
        Assert.Equal(cursor >= 0, s.m_spriteMap.ContainsKey(6000));
        _f.Drain();
        _f.Tap(Key.DownArrow);
        _f.Tap(Key.Enter);
        _f.Drain();
        _f.Tap(Key.A);
        _f.Drain();
        Assert.Null(_f.H.Map[Book.PageLayer]);
    }

    /// <summary>
    /// Three stored notes (0x7) turn the picture of id 1 into the second one, while two (0x3) do
    /// not. Id 5 keeps its own picture whatever id 1 has stored, so the notes count for that one
    /// character.
    /// </summary>
    [Theory]
    [InlineData(1, 0x7UL, "data_talent_1b")]
    [InlineData(1, 0x3UL, "data_talent_1")]
    [InlineData(5, 0xFUL, "data_talent_5")]
    public void Vesas_second_ability_picture(int id, ulong notes, string picture)
    {
        var gd = Cast(9, day: 1);
        gd.baseData.s_chara_all_flg[1] = notes;
        Assert.Equal(picture, DataJoinSelScreen.TalentPicture(gd, id));
    }
    /// <summary>
    /// The list at the left stops at claimer index 3, so its sprites end in 630, 4030 and 9053. The
    /// row still has five cells, 15 apart, at y 99 to 159. The fifth cell shares the S4 picture
    /// with the fourth claimer, so its place, not its number, tells them apart.
    /// </summary>
    [Fact]
    public void Five_claimers_list_four_at_the_left_and_every_one_gets_a_cell()
    {
        var gd = Cast(12, day: 2);
        for (int c = 1; c <= 5; c++) gd.chara[c].p_yaku = 1;
        gd.chara[1].yaku_rireki[0].Add(0x80 | 8);
        gd.chara[8].reported.Add(0x20 | 0x10 | 5);   // the fifth claimer says Kelmir
        var s = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, s.claimers);
        Assert.True(s.m_spriteMap.ContainsKey(630) && s.m_spriteMap.ContainsKey(4030) && s.m_spriteMap.ContainsKey(9053));
        Assert.False(s.m_spriteMap.ContainsKey(640) || s.m_spriteMap.ContainsKey(4040) || s.m_spriteMap.ContainsKey(9054));
        Assert.Equal("P1\nP2\nP3\nP4", RoomFixture.TextOf(s, "engnamelist"));
        Assert.Equal(new[] { 8 }, s.rows);
        for (int j = 0; j < 5; j++)
            Assert.Equal(99f + 15f * j, s.m_spriteMap[(uint)(8000 + j)].m_displayOffset.Y);
        Assert.Equal("data_engineer_S4_r", Cell(s, 0, 4));
        Assert.Equal(0.45f, s.m_spriteMap[9050].m_size, 3);
    }

    // language -> x of the portrait of row 6 (the second column)
    [Theory]
    [InlineData(0, 272f + 216f)]
    [InlineData(1, 272f + 233f - 35f)]
    [InlineData(2, 272f + 216f)]
    public void The_second_column_stands_one_column_width_further_shifted_in_english(int language, float x)
    {
        // The language has to be set before Open, because the page places its columns by it.
        Setting.language = language;
        var gd = Cast(12, day: 9);
        for (int s = 1; s <= 7; s++)
        {
            gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
            // Sleep days 0 to 6 go to seats 1 to 7, so latest first runs 7 down to 1 and seat 1
            // lands on row index 6, the start of the second column.
            gd.baseData.shokeiList[s] = (byte)(s - 1);
        }
        gd.RemakePeopleFlg();
        var p = Open<DataDoctorScreen>(Setting.Screen.s_DataDoctor);
        Assert.Equal(new[] { 7, 6, 5, 4, 3, 2, 1 }, p.rows);
        Assert.Equal(x, p.m_spriteMap[4100 + 10 * 6].m_displayOffset.X);
    }

    [Fact]
    public void The_player_as_claimer_and_as_row_shows_the_portrait_of_the_players_colour()
    {
        var gd = Cast(9, day: 3);
        gd.baseData.pellColor = 4;
        gd.chara[0].p_yaku = 1;
        gd.chara[0].yaku_rireki[0].Add(0x80 | 0x10 | 3);
        gd.chara[5].p_yaku = 1;
        // A scan of seat 0 is the bare published bit, 0x80, and must still be read as a result. It
        // is a day later than the scan of seat 3, so the player heads the rows.
        gd.chara[5].yaku_rireki[1].Add(0x80 | 0);      // a claimer's published scan of the player
        var s = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(new[] { 0, 3 }, s.rows);
        Assert.True(Pictures.Shows(s, 4000, "interface", "charaTelling_0_4"));
        Assert.True(Pictures.Shows(s, 4100, "interface", "charaTelling_0_4"));
        // Another colour must fail the same check, which shows that Pictures.Shows tells the
        // colours apart.
        Assert.False(Pictures.Shows(s, 4100, "interface", "charaTelling_0_3"));
    }

    // day, the other role's published first byte -> the arrow
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void The_neighbour_arrow_needs_day_two_and_a_published_result_of_the_other_role(int day, bool published, bool arrow)
    {
        // Seat 3 claims engineer and the page opened is the doctor's, so the arrow can only point
        // left. The key is pressed in the cases without an arrow too, where the doctor page must
        // stay.
        var gd = Cast(9, day);
        gd.chara[3].p_yaku = 1;
        gd.chara[3].yaku_rireki[0].Add((byte)((published ? 0x80 : 0) | 2));
        var s = Open<DataDoctorScreen>(Setting.Screen.s_DataDoctor);
        Assert.Equal(arrow, s.canLeft);
        Assert.False(s.canRight);
        Assert.Equal(arrow, s.m_spriteMap.ContainsKey(9300));
        Assert.False(s.m_spriteMap.ContainsKey(9301));
        _f.Drain();
        _f.Tap(Key.LeftArrow);
        _f.Drain();
        Assert.Equal(arrow, _f.H.Map[Book.PageLayer] is DataEngineerScreen);
    }

    [Fact]
    public void A_person_scanned_and_frozen_is_listed_on_both_pages_with_each_pages_own_reports()
    {
        var gd = Cast(9, day: 3);
        gd.chara[2].p_yaku = 1;
        gd.chara[2].yaku_rireki[0].Add(0x80 | 0x10 | 6);
        gd.chara[4].p_yaku = 2;
        gd.chara[6].doa = (int)Setting.Doa.doa_Shokei;
        gd.baseData.shokeiList[6] = 1;
        gd.RemakePeopleFlg();
        // Bit 0x20 marks an engineer's report; without it the byte is a doctor's. The two reports
        // on seat 6 disagree, so a page that read the wrong one would show the wrong colour.
        gd.chara[6].reported.Add(0x20 | 0x10 | 2);   // the engineer: Kelmir
        gd.chara[6].reported.Add(4);                 // the doctor: human
        var e = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(new[] { 6 }, e.rows);
        Assert.Equal("data_engineer_S1_r", Cell(e, 0, 0));
        // The first page is taken off the layer and finalized by hand, as no key closes it here,
        // and the second Open then starts on an empty layer.
        _f.H.Map.Remove(Book.PageLayer);
        e.MyFinalize();
        var d = Open<DataDoctorScreen>(Setting.Screen.s_DataDoctor);
        Assert.Equal(new[] { 6 }, d.rows);
        Assert.Equal("data_doctor_S1_g", Cell(d, 0, 0));
        Assert.Equal("icon_2", d.m_spriteMap[9050].Node.Name);
    }

    /// <summary>
    /// Slot 7 of select holds a list entry, not a seat: entry 2 is seat 3, as the player is left
    /// out. Paging in the profile must carry over to the list, so its cursor returns on entry 3.
    /// </summary>
    [Fact]
    public void Back_from_a_profile_puts_the_crew_lists_cursor_on_the_person_last_shown_after_paging()
    {
        _f.H.Rs.LoadTexture("data");
        Cast(9, day: 1);
        _f.Sp.select[7] = 2;
        Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        _f.Drain();
        _f.Tap(Key.Enter);                 // open entry 2
        _f.Drain();
        var p = Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(2, p.nowPeople);
        _f.Tap(Key.RightArrow);            // page to entry 3
        _f.Drain();
        _f.Tap(Key.Z);                     // back to the list
        _f.Drain();
        var list = Assert.IsType<DataJoinSelScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(3, list.selectTgt);
        Assert.Equal(list.m_spriteMap[1003].m_displayOffset, list.m_spriteMap[6000].m_displayOffset);
    }

    [Fact]
    public void Opening_vesas_profile_loads_her_second_ability_picture_once_three_early_notes_are_stored()
    {
        var gd = Cast(9, day: 1);
        // Bits 0, 1 and 3 are set: three notes are enough, and they need not be the first three.
        gd.baseData.s_chara_all_flg[1] = 0b1011;
        var list = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        // Enter opens the first entry, so this makes sure that entry is character 1 before the
        // profile is judged.
        Assert.Equal(1, gd.chara[list.idList[0]].id);
        _f.Drain();
        _f.Tap(Key.Enter);
        _f.Drain();
        var p = Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]);
        Assert.True(p.vesaKakusei);
        Assert.Equal(1, _f.H.Rs.GetTexture("data_talent_1b")!.count);
        Assert.Equal("data_talent_1b", p.m_spriteMap[410].Node.Name);
        Assert.Equal(0, _f.H.Rs.GetTexture("data_talent_1")?.count ?? 0);
    }

    [Fact]
    public void Asleep_attacked_and_missing_people_are_listed_like_the_others()
    {
        var gd = Cast(6, day: 3);
        gd.chara[2].doa = (int)Setting.Doa.doa_Shokei;
        gd.chara[3].doa = (int)Setting.Doa.doa_Kamare;
        gd.RemakePeopleFlg();
        var s = Open<DataJoinSelScreen>(Setting.Screen.s_DataJoinSel);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, s.idList);
        Assert.Equal("P1\nP2\nP3\nP4\nP5\n", RoomFixture.TextOf(s, "namelist0"));
        Assert.True(Enumerable.Range(0, 5).All(k => s.m_spriteMap.ContainsKey((uint)(1000 + k))));
    }
    [Fact]
    public void On_the_last_day_the_day_after_reads_as_empty_on_every_page()
    {
        _f.H.Rs.LoadTexture("data");
        _f.H.Rs.LoadTexture("data_vote");
        var gd = Cast(9, day: 16);
        gd.chara[2].p_yaku = 1;
        gd.chara[2].yaku_rireki[15].Add(0x80 | 3);
        gd.chara[4].p_yaku = 2;
        gd.chara[4].yaku_rireki[15].Add(0x80 | 5);
        for (int s = 0; s < 9; s++) gd.chara[s].tohyo_rireki[15].Add((byte)(s == 0 ? 0x03 : 0x83));
        // Results of day d stand at index d - 1, so day 16 uses the last list, index 15, and a
        // lookup for the day after would run past the end.
        Assert.Equal(16, gd.chara[2].yaku_rireki.Count);
        var e = Open<DataEngineerScreen>(Setting.Screen.s_DataEngineer);
        Assert.Equal(new[] { 3 }, e.rows);
        Assert.True(e.canRight);
        _f.H.Map.Remove(Book.PageLayer);
        e.MyFinalize();
        // Slots 6 and 7 give the vote page its day and trial. With votes on day 16 alone, neither
        // arrow may appear.
        _f.Sp.select[6] = 16;
        _f.Sp.select[7] = 0;
        var v = Open<DataVoteScreen>(Setting.Screen.s_DataVote);
        Assert.Equal((16, 0), (v.day, v.trial));
        Assert.False(v.canRight);
        Assert.False(v.canLeft);
        _f.H.Map.Remove(Book.PageLayer);
        v.MyFinalize();
        var hub = Open<DataScreen>(Setting.Screen.s_Data);
        Assert.Equal(new[] { true, true, false, true, true }, hub.canSelect.Take(5));
    }

    [Fact]
    public void A_partner_outside_the_loop_swaps_the_label_and_names_nobody()
    {
        var gd = Cast(9, day: 2);
        // Bit 12 names seat 12, beyond the nine seats in play, so the hub shows label 1006 in
        // place of 1003 and hides the portrait.
        gd.chara[0].buf[7] = 1 << 12;
        var hub = Open<DataScreen>(Setting.Screen.s_Data);
        Assert.True(hub.m_spriteMap[1006].GetVisible());
        Assert.False(hub.m_spriteMap[1003].GetVisible());
        Assert.False(hub.m_spriteMap[4010].GetVisible());
        Assert.Equal(_f.H.Rs.GetScreenText(6, 1), RoomFixture.TextOf(hub, "n_g"));
    }

    [Fact]
    public void A_log_speaker_outside_the_loop_shows_no_portrait_or_name()
    {
        var gd = Cast(9, day: 2);
        // Data.Scenario is static, so slot 150 is only borrowed. The finally block copies the
        // saved entries back into the same array, even when an assertion fails.
        var saved = (Loopship.Game.Scenario.ScenarioContents[])Data.Scenario.Clone();
        try
        {
            var sc = new LogLines { id = 150 };
            var a = new Loopship.Game.Scenario.ScenarioContents.ActionContents();
            a.nissi.Add("talk");
            sc.actions.Add(a);
            Data.Scenario[150] = sc;
            // The low four bits of talkerP name speaker 12, who is not among the nine. The high
            // four bits of tgtP, 15 >> 4 = 0, pick the line "talk", which must still be shown
            // without a portrait or name.
            gd.nissiList.Add(new GameData.nissiData { sid = 150, kakushi = 1, talkerP = 12 | (1 << 4), mainP = 255, tgtP = 15 });
            var log = Open<DataLogScreen>(Setting.Screen.s_DataLog);
            Assert.False(log.m_spriteMap.ContainsKey(2000) || log.m_spriteMap.ContainsKey(2100));
            Assert.Equal("", log.m_textAreaMap["nameR"].strList[0]);
            Assert.Equal("talk", log.m_textAreaMap["honbun"].strList[0].Trim());
        }
        finally { Array.Copy(saved, Data.Scenario, saved.Length); }
    }

    /// <summary>
    /// A bare scenario whose SetParam adds nothing; the test gives it its id and its one action.
    /// </summary>
    private sealed class LogLines : Loopship.Game.Scenario.ScenarioContents
    {
        public override void SetParam(int _id) { }
    }
}
