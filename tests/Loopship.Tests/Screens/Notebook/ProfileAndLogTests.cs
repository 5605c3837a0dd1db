/*
 * Runs the notebook's profile page and log page through a room fixture and checks what they draw
 * and how keys move them. A test casts people, fills their notes or adds packed log entries, then
 * calls Open, which lays the page over its veil and runs one frame. Assertions read the page's own
 * sprites, text areas and positions. After paging or going back, the test fetches the screen from
 * the page layer again. The scenario table is process-wide, so it is copied before each test and
 * put back afterwards.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The pages read static game data, so the class belongs to the shared-state collection: xUnit does
/// not run tests of one collection in parallel. It also builds a new instance for each case, so the
/// constructor and Dispose bracket every single test.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ProfileAndLogTests : IDisposable
{
    private readonly RoomFixture _f = new();
    /// <summary>
    /// A shallow copy: it holds references to the scenarios, not copies of them. That is enough
    /// while tests replace whole slots, but a change made inside an existing scenario would not be
    /// undone by it.
    /// </summary>
    private readonly ScenarioContents[] _scenarios = (ScenarioContents[])Data.Scenario.Clone();

    public ProfileAndLogTests()
    {
        // These pictures are loaded here for all tests. A test that leads to another page or a
        // special picture loads that one itself, as with "data" for the hub.
        foreach (var t in new[] { "data_all", "data_join", "data_log", "cIndex" }) _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose()
    {
        // Copies back into the same array instead of assigning a new one, so whatever already
        // holds the array sees the restored slots too.
        Array.Copy(_scenarios, Data.Scenario, _scenarios.Length);
        _f.Dispose();
    }

    /// <summary>
    /// Opens a page the way the tests need it: veil, page, one frame. Prepare the cast, notes,
    /// flags and log entries before calling it, because the assertions that follow read what the
    /// page built from them. T must match the screen registered for the kind, or the cast throws.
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
    /// Gives a person count notes named "note 0", "note 1" and so on, plus two ability texts, a
    /// home and an age of 30. The types are the marker kinds by note position; with none passed the
    /// list is empty.
    /// </summary>
    private void Notes(int id, int count, params int[] types)
    {
        // By reference, so the assignments land in the table's own entry whether or not the entry
        // is a value type.
        ref var r = ref Data.Chara[id];
        r.d_tokkiNum = (byte)count;
        r.d_tokki = Enumerable.Range(0, count).Select(k => "note " + k).ToList();
        r.d_tokkiType = types.ToList();
        r.t_temp = new List<string> { "ability A", "ability B" };
        r.d_place = "Home";
        r.age = 30;
    }

    /// <summary>
    /// Bit k of a person's allFlg means note k is found. Only bit 0 is set here, so row 0 shows its
    /// text and rows 1 to 3 stay blank. The kinds passed are 1, 2, 0, 3: note 1 gets the marker for
    /// kind 2, while note 0, though of kind 1, hides its marker because it is found.
    /// </summary>
    [Fact]
    public void Notes_show_found_texts_and_markers_by_kind_and_open_the_ability_view()
    {
        var gd = _f.Cast(9);
        Notes(2, 4, 1, 2, 0, 3);
        gd.chara[2].allFlg = 1UL << 0;
        _f.Sp.select[7] = 1; // Vesa (1) first, then Iko (2)
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        // The page's position indexes idList, which gives a seat, and the seat gives the person's
        // id.
        Assert.Equal(2, gd.chara[s.idList[s.nowPeople]].id);
        var lines = s.m_textAreaMap["tokki_naiyo"].strList;
        Assert.Equal("note 0", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Equal("", l));
        Assert.Equal("data_chara_notes_bar01", s.m_spriteMap[600].Node.Name);
        Assert.Equal("data_chara_notes_bar_ok", s.m_spriteMap[701].Node.Name);
        Assert.Equal(0f, s.m_spriteMap[702].m_colorCoeff.W);  // kind 0: no marker
        Assert.Equal(0f, s.m_spriteMap[700].m_colorCoeff.W);  // found: no marker
        Assert.True(s.AbilityView);
        // Down switches from the notes to the ability view, which is state 3; state 0 is the notes
        // view.
        _f.Tap(Key.DownArrow);
        Assert.Equal(3, s.state);
        Assert.Equal("ability A", RoomFixture.TextOf(s, "tokki_noryoku"));
    }

    /// <summary>
    /// Person 1 has found note 8 and person 2 note 3. Finding note 8 alone does not open the
    /// ability view, so Down leaves the first page in state 0.
    /// </summary>
    [Fact]
    public void Only_notes_zero_to_seven_open_the_ability_view_and_paging_keeps_it_only_where_it_exists()
    {
        var gd = _f.Cast(4);
        for (int id = 1; id <= 3; id++) Notes(id, 10);
        gd.chara[1].allFlg = 1UL << 8;
        gd.chara[2].allFlg = 1UL << 3;
        _f.Sp.select[7] = 0;
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        Assert.False(s.AbilityView);
        _f.Tap(Key.DownArrow);
        Assert.Equal(0, s.state);
        _f.Tap(Key.RightArrow);
        _f.Drain();
        var next = Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(1, next.nowPeople);
        // With three people listed, entry 1 lies between entries 0 and 2, so no wrapping is
        // involved here.
        Assert.Equal((0, 2), (next.leftPeople, next.rightPeople));
    }

    /// <summary>
    /// The same stored age of 30 is shown as "No Data" in language 1 and as the number in language
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, "No Data")]
    [InlineData(0, "30")]
    public void Pyrels_age_in_english(int language, string age)
    {
        Setting.language = language;
        var gd = _f.Cast(9);
        Notes(8, 2);
        // select[7] takes a position in the list, not an id. Dropping the ids above 8 first
        // matches the cast of nine, and IndexOf then gives the place of id 8 among those left.
        _f.Sp.select[7] = Setting.charaIdList.Where(id => id <= 8).ToList().IndexOf(8);
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        Assert.Equal(age, RoomFixture.TextOf(s, "tokucho"));
    }

    /// <summary>
    /// With the banner's flag already set, opening a profile starts in state 2, the hint. The flag
    /// that the hint was shown is set while it is still up, before the answer; answering returns
    /// the page to state 0.
    /// </summary>
    [Fact]
    public void The_profile_hint_shows_once_after_the_first_information_banner()
    {
        var gd = _f.Cast(4);
        Notes(1, 2);
        gd.baseData.sce_all_flg |= DataJoinScreen.InfoBannerSeen;
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        Assert.Equal(2, s.state);
        Assert.True(gd.HasStory(DataJoinScreen.ProfileHintShown));
        _f.Answer(50400, yes: true);
        _f.Frame();
        Assert.Equal(0, s.state);
    }

    // ---- the public log ----

    private sealed class Lines : ScenarioContents
    {
        public override void SetParam(int _id) { }
    }

    /// <summary>
    /// Puts a scenario with a single action, index 0, into a slot. Its lines are the variants an
    /// entry picks by the high four bits of its target byte, so the order of the arguments matters.
    /// </summary>
    private void LogScenario(int sid, params string[] lines)
    {
        var sc = new Lines { id = sid };
        var a = new ScenarioContents.ActionContents();
        a.nissi.AddRange(lines);
        sc.actions.Add(a);
        Data.Scenario[sid] = sc;
    }

    private static GameData.nissiData Entry(int sid, int kind, int talker, int main, int target)
        => new() { sid = (ushort)sid, aid = 0, kakushi = (byte)kind, talkerP = (byte)talker, mainP = (byte)main, tgtP = (byte)target };

    [Fact]
    public void Log_rows_by_kind_sides_tints_and_hidden_entries()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Day {0}", "{0} is suspicious", "I am the {0}");
        var log = gd.nissiList;
        log.Add(Entry(150, 0, 0, 1, 15));                       // day heading
        log.Add(Entry(150, 1, 3 | (5 << 4), 255, 4 | (1 << 4))); // P3 suspects P4
        log.Add(Entry(150, 2, 2 | (1 << 4), 1, 15 | (2 << 4)));  // P2 claims engineer
        log.Add(Entry(150, 0x81, 5, 255, 6 | (1 << 4)));         // hidden statement
        log.Add(Entry(150, 11, 6, 255, 12 | (1 << 4)));          // greyed, target outside the loop
        log.Add(Entry(149, 1, 3, 255, 15));                      // a scenario slot without actions
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        // nissiIdList holds indexes into the log, without the hidden entry 3. Rows are numbered by
        // position in this list, so log entry 4 is row 3 below.
        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, s.nissiIdList);
        // Positions in the list above, not in the log, at which a day's block starts.
        Assert.Equal(new[] { 0 }, s.nissiDateList);
        var rows = s.m_textAreaMap["honbun"].strList;
        Assert.Equal("P4 is suspicious", rows[1].Trim());
        Assert.Equal("I am the " + Setting.YakushokuName[1], rows[2].Trim());
        // Seat 12 is not in a cast of nine, so the placeholder has no name to take and stays as
        // written.
        Assert.Equal("{0} is suspicious", rows[3].Trim());
        Assert.Equal("", rows[4].Trim());
        Assert.Equal("Day 1", s.m_textAreaMap["honbunC"].strList[0]);
        // Odd positions speak from the left, even from the right (the bubble mirrored).
        Assert.Equal("P3", s.m_textAreaMap["nameL"].strList[1]);
        Assert.Equal("P2", s.m_textAreaMap["nameR"].strList[2]);
        // Sprite 1000 plus the row is the row's picture. Row 2 speaks from the right, which is the
        // same picture with its horizontal scale negated.
        Assert.Equal(-1f, s.m_spriteMap[1002].Node.Scale.X);
        Assert.Equal(0.86f, s.m_spriteMap[1002].m_colorCoeff.X, 3);
        Assert.Equal(0.95f, s.m_spriteMap[1003].m_colorCoeff.X, 3);
        // Five rows fit in the window of seven, so there is nothing to scroll.
        Assert.False(s.canUp || s.canDown);
    }

    /// <summary>
    /// The two entries are a heading and a statement, both with the 0x80 bit. Once the state is the
    /// result, both are listed.
    /// </summary>
    [Fact]
    public void At_the_result_hidden_entries_show_with_true_roles()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Night", "line");
        gd.chara[4].i_yaku = 7;
        gd.baseData.sce_all_flg |= 1UL << 7;
        gd.nissiList.Add(Entry(150, 0x80, 0, 1, 15));
        gd.nissiList.Add(Entry(150, 0x81, 4 | (5 << 4), 255, 15 | (1 << 4)));
        gd.baseData.state = GameData.gs_Result;
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        Assert.Equal(2, s.nissiIdList.Count);
        // For row 1, sprite 2051 is the badge of the role truly held, here 7 for seat 4, and 2101
        // the badge of the claimed one. The claim packed in the talker byte is 5, which draws no
        // badge.
        Assert.True(s.m_spriteMap.ContainsKey(2051));
        Assert.False(s.m_spriteMap.ContainsKey(2101)); // crew claimed: no icon
    }

    [Fact]
    public void A_long_log_opens_on_its_end_and_left_and_right_jump_by_days()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Day {0}", "talk");
        for (int d = 1; d <= 4; d++)
        {
            gd.nissiList.Add(Entry(150, 0, 0, d, 15));
            for (int k = 0; k < 5; k++) gd.nissiList.Add(Entry(150, 1, 1 + k, 255, 15 | (1 << 4)));
        }
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        // Four days of one heading and five statements make 24 rows. Seven are shown, so the view
        // that ends on the last row starts at 17.
        Assert.Equal(24 - 7, s.startNum);
        Assert.Equal(new[] { 0, 6, 12, 18 }, s.nissiDateList);
        Assert.True(s.canUp);
        Assert.False(s.canDown);
        _f.Tap(Key.LeftArrow);   // inside day 3: to its head
        Assert.Equal(12, s.startNum);
        _f.Tap(Key.LeftArrow);   // at a head: to the previous day's
        Assert.Equal(6, s.startNum);
        _f.Tap(Key.UpArrow);
        Assert.Equal(5, s.startNum);
        // Right goes to the next heading after the first row shown: from 5 that is 6.
        _f.Tap(Key.RightArrow);
        Assert.Equal(6, s.startNum);
        // The first press goes to 12. The next heading, 18, would leave fewer than seven rows in
        // view, so the start is held at 17, and the third press stays there.
        _f.Taps(Key.RightArrow, 3);
        Assert.Equal(17, s.startNum);
    }

    [Fact]
    public void An_empty_log_shows_nothing_and_back_returns_to_the_hub()
    {
        _f.Cast(9);
        // The hub is opened by going back, and its pictures are not among those the constructor
        // loads.
        _f.H.Rs.LoadTexture("data");
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        Assert.Empty(s.nissiIdList);
        Assert.False(s.canUp || s.canDown);
        // Down on an empty list must do nothing; the page still has to answer the back key after
        // it.
        _f.Tap(Key.DownArrow);
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.IsType<DataScreen>(_f.H.Map[Book.PageLayer]);
    }
    // people in the list -> the index paged to from entry 0, both ways
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(4, 3, 1)]
    public void Paging_wraps_with_one_and_two_people(int others, int left, int right)
    {
        // One more than the people listed, since the player takes seat 0 and has no entry. The
        // neighbours wrap around: from entry 0 of four, left is 3 and right is 1; of two, both are
        // 1; with one, both are the person shown.
        var gd = _f.Cast(others + 1);
        for (int id = 1; id <= others; id++) Notes(id, 2);
        _f.Sp.select[7] = 0;
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        Assert.Equal((left, right), (s.leftPeople, s.rightPeople));
        // The neighbours' faces: each its whole picture at 0.742, drawn as it is, at its place by the window's edges.
        Assert.True(Pictures.Shows(s, 5100, "interface", "charaTelling_" + gd.chara[s.idList[left]].id));
        Assert.True(Pictures.Shows(s, 5200, "interface", "charaTelling_" + gd.chara[s.idList[right]].id));
        foreach (var (key, x) in new[] { (5100u, -16f), (5200u, 905f) })
        {
            var face = s.m_spriteMap[key];
            Assert.Equal(new System.Numerics.Vector2(x, 167f), face.GetDisplayOffset());
            Assert.Equal(0.742f, face.GetSize());
            Assert.Equal(new System.Numerics.Vector4(1f, 1f, 1f, 1f), face.GetColorCoeff());
            // The drawn size equals the size in the texture, so the face is not cropped by its
            // node.
            Assert.Equal(face.GetSizeInTexture(), face.Node.Size);
        }
        _f.Drain();
        _f.Tap(Key.LeftArrow);
        _f.Drain();
        var p = Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(left, p.nowPeople);
    }

    /// <summary>
    /// Paging carries the current view along only where the next person has it. Leaving Vesa's
    /// ability view for Iko falls back to the notes, and paging back from those notes opens Vesa's
    /// notes, not the ability view left earlier.
    /// </summary>
    [Fact]
    public void The_hint_never_shows_again_and_paging_back_from_the_ability_view_keeps_the_notes_view_where_none_exists()
    {
        var gd = _f.Cast(4);
        for (int id = 1; id <= 3; id++) Notes(id, 3);
        gd.chara[1].allFlg = 1;            // entry 0 (Vesa) has the ability view, entry 1 (Iko) not
        gd.baseData.sce_all_flg |= DataJoinScreen.InfoBannerSeen;
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        _f.Answer(50400, yes: true);
        _f.Frame();
        Assert.Equal(0, s.state);
        _f.Tap(Key.DownArrow);
        Assert.Equal(3, s.state);
        // In the ability view the group at 3100 and the picture at 410 are visible and the one at
        // 3200 is hidden.
        Assert.True(s.m_spriteMap[3100].GetVisible());
        Assert.False(s.m_spriteMap[3200].GetVisible());
        Assert.True(s.m_spriteMap[410].GetVisible());
        _f.Tap(Key.RightArrow);
        _f.Drain();
        var next = Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal(0, next.state);                       // no hint again, no ability view for Iko
        _f.Tap(Key.LeftArrow);
        _f.Drain();
        Assert.Equal(0, Assert.IsType<DataJoinScreen>(_f.H.Map[Book.PageLayer]).state);
    }

    /// <summary>
    /// With the first three note bits set both on the person and in the base data's flags for her,
    /// the page uses the second text of t_temp and the "1b" picture instead of the first ones.
    /// </summary>
    [Fact]
    public void Vesa_changed_shows_her_second_ability_text()
    {
        var gd = _f.Cast(4);
        Notes(1, 4);
        gd.chara[1].allFlg = 0b0111;
        gd.baseData.s_chara_all_flg[1] = 0b0111;
        _f.H.Rs.LoadTexture("data_talent_1b");
        var s = Open<DataJoinScreen>(Setting.Screen.s_DataJoin);
        _f.Tap(Key.DownArrow);
        Assert.Equal("ability B", RoomFixture.TextOf(s, "tokki_noryoku"));
        Assert.Equal("data_talent_1b", s.m_spriteMap[410].Node.Name);
    }

    // kind, talker byte, main byte -> row picture, tint of its red factor (1 none), overlay, text
    [Theory]
    [InlineData(3, 1, 255, "data_log_event", 1f, "data_log_event_cold", "P4 went to sleep")]
    [InlineData(3, 2, 255, "data_log_event", 1f, "data_log_event_kelmir", "P4 went to sleep")]
    [InlineData(3, 7, 255, "data_log_event", 1f, "", "P4 went to sleep")]
    [InlineData(4, 2 | (1 << 4), 7, "data_log_telling", 1f, "", "P4 went to sleep")]
    [InlineData(4, 2 | (1 << 4), 1, "data_log_telling", 0.86f, "", "P4 went to sleep")]
    [InlineData(5, 2, 1, "data_log_telling", 1f, "", "#1 went to sleep")]
    [InlineData(12, 2, 2, "data_log_telling", 0.9f, "", "#2 went to sleep")]
    [InlineData(14, 2, 3, "data_log_telling", 1f, "", "P4 went to sleep")]
    [InlineData(2, 2, 9, "data_log_telling", 1f, "", "{0} went to sleep")]
    [InlineData(7, 2, 255, "data_log_telling", 1f, "", "{0} went to sleep")]
    public void Log_kinds_choose_the_row_its_tint_and_what_fills_the_line(int kind, int talker, int main, string row, float red,
        string overlay, string text)
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Day {0}", "{0} went to sleep");
        gd.nissiList.Add(Entry(150, 0, 0, 1, 15));
        gd.nissiList.Add(Entry(150, kind, talker, main, 4 | (1 << 4)));
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        Assert.Equal(row, s.m_spriteMap[1001].Node.Name);
        if (main == 7 && kind == 4) red = 1f;
        Assert.Equal(red, s.m_spriteMap[1001].m_colorCoeff.X, 3);
        // The red factor is 1 for this tint as for no tint, so the green factor has to tell them
        // apart; the next check does the same for role 7.
        if (kind == 14) Assert.Equal(0.98f, s.m_spriteMap[1001].m_colorCoeff.Y, 3);
        if (kind == 4 && main == 7) Assert.Equal(0.9f, s.m_spriteMap[1001].m_colorCoeff.Y, 3);
        Assert.Equal(overlay != "", s.m_spriteMap.ContainsKey(1101));
        if (overlay != "") Assert.Equal(overlay, s.m_spriteMap[1101].Node.Name);
        // Role names come from a table and cannot stand in an attribute, so "#1 went to sleep"
        // means the name at index 1 followed by the rest of the text. The digit is a single
        // character, which limits this to indexes 0 to 9.
        if (text.StartsWith('#')) text = Setting.YakushokuName[text[1] - '0'] + text[2..];
        Assert.Equal(text, s.m_textAreaMap["honbun"].strList[1].Trim());
        // Statement rows carry a speaker's portrait; event rows have no speaker and so no
        // portrait.
        Assert.Equal(row == "data_log_telling", s.m_spriteMap.ContainsKey(2001));
    }

    [Fact]
    public void A_short_log_starts_at_the_top_with_no_arrows_and_left_and_right_do_nothing()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Day {0}", "talk");
        gd.nissiList.Add(Entry(150, 0, 0, 1, 15));
        gd.nissiList.Add(Entry(150, 1, 1, 255, 15 | (1 << 4)));
        gd.nissiList.Add(Entry(150, 1, 2, 255, 15 | (1 << 4)));
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        // lastNum is the index of the last row shown, included in the view: three rows give 0 to
        // 2, and no sprite 1003 is made for a fourth.
        Assert.Equal((0, 2), (s.startNum, s.lastNum));
        Assert.False(s.m_spriteMap[5010].GetVisible() || s.m_spriteMap[5020].GetVisible());
        Assert.False(s.m_spriteMap.ContainsKey(1003));
        foreach (var k in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow }) _f.Tap(k);
        Assert.Equal(0, s.startNum);
    }

    /// <summary>
    /// Twelve rows with one heading, so the log opens at 12 - 7 = 5. Left finds the heading at 0;
    /// Right finds no later heading and goes to the last full view, again 5.
    /// </summary>
    [Fact]
    public void Left_in_the_first_block_goes_to_the_top_and_right_in_the_last_to_the_end()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Day {0}", "talk");
        gd.nissiList.Add(Entry(150, 0, 0, 1, 15));
        for (int k = 0; k < 11; k++) gd.nissiList.Add(Entry(150, 1, 1 + k % 8, 255, 15 | (1 << 4)));
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        Assert.Equal(5, s.startNum);
        _f.Tap(Key.LeftArrow);
        Assert.Equal(0, s.startNum);
        _f.Tap(Key.RightArrow);
        Assert.Equal(5, s.startNum);
    }

    [Fact]
    public void A_hidden_first_entry_leaves_the_first_listed_one_heading_a_block()
    {
        var gd = _f.Cast(9);
        LogScenario(150, "Night", "talk");
        gd.nissiList.Add(Entry(150, 0x80, 0, 1, 15));
        for (int k = 0; k < 9; k++) gd.nissiList.Add(Entry(150, 1, 1 + k % 8, 255, 15 | (1 << 4)));
        gd.nissiList.Add(Entry(150, 0, 0, 2, 15));
        gd.nissiList.Add(Entry(150, 1, 2, 255, 15 | (1 << 4)));
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        // Eleven entries are listed: nine statements, a heading and one more statement. Position 0
        // counts as the head of a block although it is a statement, because the heading before it
        // is hidden; the visible heading stands at 9.
        Assert.Equal(new[] { 0, 9 }, s.nissiDateList);
        _f.Tap(Key.LeftArrow);   // from inside the first block of the view: to its head, never downwards
        Assert.Equal(0, s.startNum);
    }

    [Fact]
    public void The_log_fills_every_placeholder_once_escapes_the_players_name_and_keeps_out_of_the_backlog()
    {
        var gd = _f.Cast(9);
        gd.pellName = "<b>{0}";
        LogScenario(150, "Day {0}", "{0} and {0}");
        gd.nissiList.Add(Entry(150, 0, 0, 1, 15));
        gd.nissiList.Add(Entry(150, 1, 3, 255, 0 | (1 << 4)));
        // Logging is switched on and the count taken before the page opens, so that an unchanged
        // count afterwards shows the page kept its lines out, and was not merely blocked by the
        // switch.
        MessageLog.canLogMessage = true;
        int logged = MessageLog.mesLogText.Count;
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        string shown = s.m_textAreaMap["honbun"].strList[1].Trim();
        // Shown as typed: the mark-up is not taken and the "{0}" in the name is not filled again.
        Assert.Equal("<b>{0} and <b>{0}", shown);
        _f.Tap(Key.UpArrow);
        Assert.Equal(logged, MessageLog.mesLogText.Count);
    }
    [Fact]
    public void The_player_speaks_in_the_log_with_the_portrait_of_the_players_colour_and_name()
    {
        var gd = _f.Cast(9);
        gd.baseData.pellColor = 9;
        gd.pellName = "Ada";
        LogScenario(150, "Day {0}", "I have something to say.");
        gd.nissiList.Add(Entry(150, 0, 0, 1, 15));
        gd.nissiList.Add(Entry(150, 1, 0 | (1 << 4), 255, 15 | (1 << 4)));
        var s = Open<DataLogScreen>(Setting.Screen.s_DataLog);
        // The portrait is compared by its rectangle in the atlas, not by its node's name, since a
        // re-pointed sprite keeps its first name. The last number in the picture's name is the
        // player's colour.
        Assert.True(Pictures.Shows(s, 2001, "interface", "charaTelling_0_9"));
        Assert.Equal("Ada", s.m_textAreaMap["nameL"].strList[1]);
        // The talker byte is seat 0 with claimed role 1, and that role chooses the badge.
        Assert.Equal("icon_1", s.m_spriteMap[2101].Node.Name);
    }
    // scenario slot, action, variant -> the entry's text
    [Theory]
    [InlineData(150, 0, 1, "second")]
    [InlineData(150, 0, 2, "")]      // no such line
    [InlineData(150, 3, 0, "")]      // no such action
    [InlineData(160, 0, 0, "")]      // an empty slot
    [InlineData(4000, 0, 0, "")]     // past the slots
    public void A_missing_slot_action_or_line_gives_an_empty_text(int sid, int aid, int variant, string text)
    {
        // Slot 150 gets one action with two lines, so variant 1 is the last that exists and action
        // 3 is past the end. Slot 160 below holds a scenario with no actions at all.
        LogScenario(150, "first", "second");
        Data.Scenario[160] = new Lines { id = 160 };
        var e = new GameData.nissiData { sid = (ushort)sid, aid = (byte)aid, kakushi = 1, tgtP = (byte)(15 | (variant << 4)) };
        // LineOf is called directly, without a page. Each missing step on the way from slot to
        // action to line must end in an empty string and not an exception, so that one bad entry
        // cannot stop the log from being shown.
        Assert.Equal(text, DataLogScreen.LineOf(e));
    }
}
