/*
 * Tests the notebook's hub page, which shows the player's role, claim, fellows and likings and
 * leads to the other pages. Cast seats the people and sets the day, a test then changes seats,
 * votes and claims, and Open lays the veil and the page and runs one frame. The page is read as it
 * was built on opening, so data has to be set before Open, and a second look needs the old page
 * removed and finalized first. Seat 0 is the player, and the person in seat n is named "P" and n.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Notebook;
using Book = Loopship.Screens.Notebook.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The tests read and change statics such as MessageLog.canLogMessage, so they must not run beside
/// others that do the same.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DataScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with a fresh fixture and with
    /// both textures loaded once.
    /// </summary>
    public DataScreenTests()
    {
        foreach (var t in new[] { "data_all", "data" }) _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose() => _f.Dispose();

    private GameData Cast(int n, int day = 1)
    {
        var gd = _f.Cast(n);
        gd.baseData.day = (byte)day;
        // Bit n unlocks role n. Roles 5 and 7 are unlocked for every test here; another role needs
        // its bit set by the test.
        gd.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7);
        return gd;
    }

    private DataScreen Open()
    {
        _f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        _f.Sp.SetScreen(Setting.Screen.s_Data, Book.PageLayer, true);
        // The page is in the map as soon as SetScreen returns, so it can be fetched before the
        // first frame.
        var s = (DataScreen)_f.H.Map[Book.PageLayer]!;
        _f.Frame();
        return s;
    }

    // true role, its unlock bit set -> role shown, group panel shown
    [Theory]
    [InlineData(7, true, 7, true)]
    [InlineData(8, false, 5, false)]
    [InlineData(8, true, 8, false)]
    [InlineData(4, true, 4, true)]
    [InlineData(1, true, 1, false)]
    public void The_role_shown_and_the_group_panel(int role, bool unlocked, int shown, bool panel)
    {
        var gd = Cast(9);
        gd.chara[0].i_yaku = role;
        // A second person has the same role in every case, so a missing panel comes from the role
        // itself or from its being locked, not from a lack of fellows.
        gd.chara[3].i_yaku = role;
        if (unlocked) gd.baseData.sce_all_flg |= 1UL << role;
        var s = Open();
        // A role whose bit is not set is shown as role 5, as in the case of 8 without its unlock.
        Assert.Equal(shown, s.shownRole);
        Assert.Equal(Setting.YakushokuName[shown], RoomFixture.TextOf(s, "yaku"));
        Assert.Equal(panel, s.m_spriteMap.ContainsKey(1005));
        // The offset is 399 with the group panel and 366 without it, so the sprite's place depends
        // on the panel.
        Assert.Equal(panel ? 0f : 33f, 399f - s.m_spriteMap[1003].m_displayOffset.Y);
    }

    /// <summary>The hub's role mark is the whole of its picture at its own size, at its place beside the role tab:
    /// no part of the picture cut out or drawn larger.</summary>
    [Theory]
    [InlineData(7, true, 7)]
    [InlineData(8, false, 5)]
    [InlineData(4, true, 4)]
    public void The_role_mark_is_its_whole_picture_as_laid(int role, bool unlocked, int shown)
    {
        var gd = Cast(9);
        gd.chara[0].i_yaku = role;
        if (unlocked) gd.baseData.sce_all_flg |= 1UL << role;
        var s = Open();
        var mark = s.m_spriteMap[3000];
        Assert.Equal(new System.Numerics.Vector2(80f, 160f), mark.GetDisplayOffset());
        Assert.Equal(1f, mark.GetSize());
        Assert.True(Pictures.Shows(s, 3000, "data_all", "icon_" + shown), "the mark shows a part of its picture");
        // A scale of 1 does not rule out a node with another size, so the node is also compared
        // with the picture's size in the texture.
        Assert.Equal(mark.GetSizeInTexture(), mark.Node.Size);
    }

    // fellow Kelmir -> portraits, "nakama", "nakama2"
    [Theory]
    [InlineData(0, 0, "No fellows", "")]
    [InlineData(1, 1, "P2", "")]
    [InlineData(2, 2, "P2", "P3")]
    [InlineData(3, 0, "P2\nP3\nP4", "")]
    [InlineData(4, 0, "P2\nP3\nP4", "P5")]
    public void Fellow_Kelmir_by_count(int fellows, int portraits, string first, string second)
    {
        var gd = Cast(9);
        gd.chara[0].i_yaku = 7;
        // Fellows start at seat 2, so four of them are P2 to P5.
        for (int k = 0; k < fellows; k++) gd.chara[2 + k].i_yaku = 7;
        var s = Open();
        // Portraits appear for one or two fellows only. From three on there are only names, three
        // in the first text and the fourth in the second.
        Assert.Equal(portraits, new uint[] { 4100, 4101 }.Count(k => s.m_spriteMap.ContainsKey(k)));
        Assert.Equal(first, RoomFixture.TextOf(s, "nakama").TrimEnd('\n'));
        Assert.Equal(second, RoomFixture.TextOf(s, "nakama2").TrimEnd('\n'));
    }

    [Fact]
    public void Liked_most_and_least_count_only_the_awake_and_strictly_past_a_tenth()
    {
        var gd = Cast(9);
        gd.chara[1].friendship[0] = 0.1f;   // not past
        gd.chara[2].friendship[0] = 0.5f;   // asleep: not counted
        // This person's 0.5 would be the highest liking, so the result below holds only if the
        // sleeper is left out.
        gd.chara[2].doa = (int)Setting.Doa.doa_Shokei;
        gd.chara[3].friendship[0] = 0.3f;
        gd.chara[4].friendship[0] = 0.3f;   // equal: the first wins
        gd.chara[5].friendship[0] = -0.4f;
        var s = Open();
        Assert.Equal(3, s.tgtGood);
        // The least liked side needs a value below -0.1, and only seat 5 has one.
        Assert.Equal(5, s.tgtBad);
        Assert.Equal("P3", RoomFixture.TextOf(s, "n_g"));
        Assert.Equal("P5", RoomFixture.TextOf(s, "n_b"));
        Assert.True(s.m_spriteMap[4010].GetVisible());
    }

    [Fact]
    public void Nobody_liking_shows_the_screen_texts_and_a_partner_replaces_the_liked_most()
    {
        var gd = Cast(9);
        var s = Open();
        Assert.Equal(_f.H.Rs.GetScreenText(6, 1), RoomFixture.TextOf(s, "n_g"));
        Assert.Equal(_f.H.Rs.GetScreenText(6, 2), RoomFixture.TextOf(s, "n_b"));
        // The old page has to leave the map and be finalized before Open can build a new one from
        // the changed data.
        _f.H.Map.Remove(Book.PageLayer);
        s.MyFinalize();

        gd.chara[3].friendship[0] = 0.6f;
        // Bit 6 names seat 6 as the partner, who is shown although P3 has a liking of 0.6.
        gd.chara[0].buf[7] = 1 << 6;
        s = Open();
        Assert.Equal("P6", RoomFixture.TextOf(s, "n_g"));
        // The heading sprite changes with the name: 1006 takes the place of 1003.
        Assert.False(s.m_spriteMap[1003].GetVisible());
        Assert.True(s.m_spriteMap[1006].GetVisible());
    }

    [Fact]
    public void Items_open_by_votes_and_published_results()
    {
        var gd = Cast(9, day: 1);
        var s = Open();
        // Items 0 and 4 are always open; 1 is the engineer's results, 2 the votes and 3 the
        // doctor's results.
        Assert.Equal(new[] { true, false, false, false, true }, s.canSelect.Take(5));
        _f.H.Map.Remove(Book.PageLayer);
        s.MyFinalize();

        gd.baseData.day = 3;
        gd.chara[0].tohyo_rireki[0].Add(0x04);
        gd.chara[2].p_yaku = 1;
        // The high bit, 0x80, marks a result as published. It is missing here, so the claim alone
        // leaves item 1 closed.
        gd.chara[2].yaku_rireki[1].Add(0x05);          // a claim with an unpublished result
        gd.chara[4].p_yaku = 2;
        gd.chara[4].yaku_rireki[0].Add(0x80 | 0x03);   // published
        s = Open();
        Assert.Equal(new[] { true, false, true, true, true }, s.canSelect.Take(5));
    }

    // from, up/down, left/right, enabled items -> landing item
    [Theory]
    [InlineData(0, 1, 0, "11111", 2)]
    [InlineData(0, 1, 0, "10101", 2)]
    [InlineData(0, 0, 1, "10111", 0)]  // right from 0 skips the off item 1, through 0 and back to... 0 itself
    [InlineData(2, 0, 1, "11111", 3)]
    [InlineData(4, 0, 1, "11111", 4)]
    [InlineData(4, 1, 0, "11111", 0)]
    [InlineData(1, 1, 0, "11111", 3)]
    [InlineData(1, 1, 0, "11101", 1)]
    public void The_cursor_skips_disabled_items(int from, int u, int l, string enabled, int to)
    {
        Cast(9);
        var s = Open();
        // The flags are set after opening, so the cursor is tested on each pattern without
        // building game data for it.
        for (int i = 0; i < 5; i++) s.canSelect[i] = enabled[i] == '1';
        // A move that meets a closed item goes on and may end where it began: down from 1 with
        // item 3 closed lands on 1 again.
        Assert.Equal(to, s.Move(from, u, l));
    }

    // slot 8 -> cursor
    [Theory]
    [InlineData(2, 2)]
    [InlineData(99, 0)]
    [InlineData(1, 0)] // the engineer item is off on day 1
    [InlineData(-1, 0)]
    public void The_cursor_starts_on_slot_eight_only_when_it_names_an_enabled_item(int slot, int cursor)
    {
        var gd = Cast(9);
        // The vote opens item 2; without it the case of slot 2 would start on item 0 as well.
        gd.chara[0].tohyo_rireki[0].Add(0x04);
        _f.Sp.select[8] = slot;
        var s = Open();
        Assert.Equal(cursor, s.selectTgt);
    }

    [Fact]
    public void From_the_map_the_data_key_opens_the_hub_and_cancel_closes_the_notebook()
    {
        var gd = Cast(9);
        // With both hints marked as shown, the map has no reason to bring them up before the key
        // is tapped.
        gd.baseData.sce_all_flg |= GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown;
        gd.placeUsed[6] = 0;
        // The constructor's loads are undone, so the counts at the end show only what the notebook
        // itself loaded and released.
        _f.H.Rs.UnloadTexture("data_all");
        _f.H.Rs.UnloadTexture("data");
        var map = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        _f.Frames(5);
        _f.Drain();
        _f.Tap(Key.A);
        _f.Drain();
        Assert.IsType<DataScreen>(_f.H.Map[Book.PageLayer]);
        Assert.NotNull(_f.H.Map[Book.VeilLayer]);
        // The map stays open beneath the notebook as the same object; it is not closed and built
        // again.
        Assert.Same(map, _f.H.Map[Move2Screen.Layer]);
        // Message recording is off while the hub is open and has to be back on once the notebook
        // closes.
        Assert.False(MessageLog.canLogMessage);
        _f.Tap(Key.Z);
        _f.Drain();
        Assert.Null(_f.H.Map[Book.PageLayer]);
        Assert.Null(_f.H.Map[Book.VeilLayer]);
        // Zero means that each load made on opening was matched by a release on closing.
        Assert.Equal(0, _f.H.Rs.GetTexture("data_all")!.count);
        Assert.Equal(0, _f.H.Rs.GetTexture("data")!.count);
        Assert.True(MessageLog.canLogMessage);
        // The map takes input again.
        _f.Frames(2);
        Assert.Equal(0, map.state);
    }
    // claimed role -> label, icon and text shown
    [Theory]
    [InlineData(5, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void A_claim_shows_its_label_icon_and_name_in_the_roles_colour(int claim, bool shown)
    {
        var gd = Cast(9);
        gd.chara[0].p_yaku = claim;
        var s = Open();
        // Claiming role 5 is treated like making no claim: label, icon and text are not created at
        // all, rather than hidden.
        Assert.Equal(shown, s.m_spriteMap.ContainsKey(1002));
        Assert.Equal(shown, s.m_spriteMap.ContainsKey(4000));
        Assert.Equal(shown, s.m_textAreaMap.ContainsKey("p_yaku"));
        // The lookups below would throw on the missing keys.
        if (!shown) return;
        Assert.Equal("icon_p_" + claim, s.m_spriteMap[4000].Node.Name);
        Assert.Equal(Setting.YakushokuName[claim], RoomFixture.TextOf(s, "p_yaku"));
        var c = Setting.yakuColor[claim];
        // Only the red part is compared, to three decimals.
        Assert.Equal(c[0], s.m_textAreaMap["p_yaku"].textSpriteList[0].Color.R, 3);
    }

    [Fact]
    public void The_pair_panel_shows_the_first_other_member_only()
    {
        var gd = Cast(9);
        // Role 4 is not among those Cast unlocks, and while locked it would show as another role
        // without this panel.
        gd.baseData.sce_all_flg |= 1UL << 4;
        gd.chara[0].i_yaku = 4;
        gd.chara[3].i_yaku = 4;
        // A third person with the role must add neither a portrait nor a name.
        gd.chara[6].i_yaku = 4;
        var s = Open();
        Assert.Equal("data_group_home", s.m_spriteMap[1005].Node.Name);
        Assert.Equal("charaTelling_3", s.m_spriteMap[4100].Node.Name);
        Assert.False(s.m_spriteMap.ContainsKey(4101));
        Assert.Equal("P3", RoomFixture.TextOf(s, "nakama"));
    }

    [Fact]
    public void Fellow_kelmir_count_asleep_ones_too_and_the_liked_portraits_name_their_people()
    {
        var gd = Cast(9);
        gd.chara[0].i_yaku = 7;
        gd.chara[4].i_yaku = 7;
        // Sleepers are left out of the likings but still count as fellows, so seat 4 keeps its
        // portrait.
        gd.chara[4].doa = (int)Setting.Doa.doa_Shokei;
        gd.chara[2].friendship[0] = 0.7f;
        gd.chara[7].friendship[0] = -0.7f;
        var s = Open();
        Assert.Equal("charaTelling_4", s.m_spriteMap[4100].Node.Name);
        Assert.True(Pictures.Shows(s, 4010, "interface", "charaTelling_2"));
        // The neighbouring portrait is ruled out too, so a picture shifted by one seat would be
        // noticed.
        Assert.False(Pictures.Shows(s, 4010, "interface", "charaTelling_1"));
        Assert.True(s.m_spriteMap[4010].GetVisible());
        Assert.Equal("charaTelling_7", s.m_spriteMap[4020].Node.Name);
        Assert.Equal(0.742f, s.m_spriteMap[4020].m_size, 3);
        Assert.Equal(431f, s.m_spriteMap[4020].m_displayOffset.Y);
    }

    // day, the player's first vote byte, claimer seat and role, day list index of a published result -> items 1..3
    [Theory]
    [InlineData(1, 0x03, 2, 1, 0, false, true, false)]   // day 1: nothing published counts
    [InlineData(2, 0x00, 2, 1, 0, true, false, false)]   // the player has not voted: no vote page
    [InlineData(2, 0x83, 0, 2, 0, false, true, true)]    // the player as the doctor claimer
    [InlineData(3, 0x03, 4, 1, 2, true, true, false)]    // a result of the current day counts
    [InlineData(3, 0x03, 4, 1, 3, false, true, false)]   // a list past the day does not
    [InlineData(3, 0x03, 4, 5, 0, false, true, false)]   // a result without a claim does not
    public void Items_enable_by_published_results_and_the_first_vote(int day, int firstVote, int seat, int role, int list,
        bool engineer, bool vote, bool doctor)
    {
        var gd = Cast(9, day);
        // 0 stands for an empty vote list. A vote byte with the high bit set, 0x83, opens the vote
        // page just as 0x03 does.
        if (firstVote != 0) gd.chara[0].tohyo_rireki[0].Add((byte)firstVote);
        gd.chara[seat].p_yaku = role;
        // Lists are counted from 0 and days from 1, so on day 3 lists 0 to 2 are within reach and
        // list 3 is not. On day 1 even list 0 does not count.
        gd.chara[seat].yaku_rireki[list].Add(0x80 | 5);
        var s = Open();
        Assert.Equal(new[] { true, engineer, vote, doctor, true }, s.canSelect.Take(5));
        // The item's picture has to follow the same flag as the cursor.
        Assert.Equal(engineer ? "data_item04_on" : "data_item04", s.m_spriteMap[1201].Node.Name);
    }

    [Fact]
    public void Opening_the_vote_page_hands_it_the_players_latest_cast_vote()
    {
        var gd = Cast(9, day: 3);
        gd.chara[0].tohyo_rireki[0].Add(0x04);
        gd.chara[0].tohyo_rireki[1].Add(0x03);
        // The second ballot in list 1 is the last one the player voted in, so it is the one the
        // page should open on.
        gd.chara[0].tohyo_rireki[1].Add(0x05);
        gd.chara[0].tohyo_rireki[2].Add(0x20);   // a ballot of day 3 the player had no vote in
        _f.H.Rs.LoadTexture("data_vote");
        _f.Sp.select[8] = 2;
        var s = Open();
        _f.Drain();
        _f.Tap(Key.Enter);
        Assert.Equal(2, _f.Sp.select[8]);
        // Slot 6 holds the day counted from 1 and slot 7 the ballot counted from 0, so list 1,
        // entry 1 becomes (2, 1). Both are set on the key press, before the vote page is opened.
        Assert.Equal((2, 1), (_f.Sp.select[6], _f.Sp.select[7]));
        _f.Drain();
        var v = Assert.IsType<DataVoteScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal((2, 1), (v.day, v.trial));
        Assert.True(MessageLog.canLogMessage);   // recording is back on while a page shows
    }

    [Theory]
    [InlineData(Key.Z)]
    [InlineData(Key.A)]
    public void Cancel_and_data_both_close_the_whole_notebook_from_the_hub(Key key)
    {
        Cast(9);
        Open();
        // The queued scripts of the opening have to finish before the key is tapped.
        _f.Drain();
        _f.Tap(key);
        _f.Drain();
        Assert.Null(_f.H.Map[Book.PageLayer]);
        Assert.Null(_f.H.Map[Book.VeilLayer]);
    }
}
