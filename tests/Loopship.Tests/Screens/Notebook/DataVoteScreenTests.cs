/*
 * Checks the notebook's vote history page, which shows one past ballot as a row of panels with
 * marks, counts and the list of who voted for whom. Each test seats a cast, writes raw vote bytes
 * into the game data with Ballot, opens the page at a day and ballot with Open, and then reads the
 * screen's lists and its sprite map. In a vote byte the low bits name the seat voted for, 0x80
 * marks a candidate, and 0x40 and 0x20 mark the cold-slept and the attacked. Sprite keys are a
 * base number plus the panel's position in idList, which is the seat number only while idList runs
 * in seat order.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// Language and the screen registrations are shared global state, and xUnit runs the tests of one
/// collection one after another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DataVoteScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so game data never carries over
    /// between them.
    /// </summary>
    private readonly RoomFixture _f = new();

    public DataVoteScreenTests()
    {
        foreach (var t in new[] { "data_all", "data_vote" }) _f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A ballot of day d: each seat's byte, in seat order.</summary>
    private static void Ballot(GameData gd, int d, params int[] bytes)
    {
        // Each call appends one byte per seat to the day's list, so a second call for the same day
        // makes the re-vote, ballot 1. Days count from 1 but the list is indexed from 0. Pass no
        // more bytes than there are seats.
        for (int s = 0; s < bytes.Length; s++) gd.chara[s].tohyo_rireki[d - 1].Add((byte)bytes[s]);
    }

    /// <summary>
    /// Opens the page the way the game does: the day and the zero-based ballot go into select slots
    /// 6 and 7 before SetScreen, because the screen takes them from there. One frame runs before
    /// the screen is returned.
    /// </summary>
    private DataVoteScreen Open(int d, int b)
    {
        _f.Sp.select[6] = d;
        _f.Sp.select[7] = b;
        _f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        _f.Sp.SetScreen(Setting.Screen.s_DataVote, Book.PageLayer, true);
        var s = (DataVoteScreen)_f.H.Map[Book.PageLayer]!;
        _f.Frame();
        return s;
    }

    [Fact]
    public void Panels_follow_the_vote_screens_order_and_votes_are_counted()
    {
        var gd = _f.Cast(7);
        gd.baseData.day = 3;
        gd.baseData.shokeiList[5] = 0;
        gd.baseData.shokeiList[3] = 1;
        gd.baseData.deadList[6] = 1;
        // Day 3: 1, 2 and 4 candidates (player awake, not a candidate); 3 and 5 cold-slept (3 later), 6 attacked.
        Ballot(gd, 3, 0x01, 0x82, 0x81, 0x40, 0x82, 0x40, 0x20);
        var s = Open(3, 0);
        // The player comes first, then the candidates, then those out of the loop, with seat 3
        // ahead of seat 5 because its cold sleep came later.
        Assert.Equal(new[] { 0, 1, 2, 4, 3, 5, 6 }, s.idList);
        // The player counts here without being a candidate: seats 0, 1, 2 and 4 make four.
        Assert.Equal(4, s.maxKouho_s);
        Assert.Equal(4, s.maxTohyo_s);
        Assert.Equal(new[] { 0, 2, 2, 0, 0, 0, 0 }, s.hyoList);
        // A tie between 1 and 2: both get the re-vote mark and their counts.
        Assert.Equal("data_votes_revote", s.m_spriteMap[3901].Node.Name);
        Assert.Equal("data_votes_revote", s.m_spriteMap[3902].Node.Name);
        Assert.Equal("vote_number2", s.m_spriteMap[4001].Node.Name);
        // Position 3 holds seat 4, a candidate nobody voted for, so no count is drawn.
        Assert.False(s.m_spriteMap.ContainsKey(4003));
        // Position 4 holds the cold-slept seat 3, and position 6 the attacked seat 6.
        Assert.Equal("charaIndex_blue", s.m_spriteMap[3004].Node.Name);
        Assert.Equal("charaIndex_red", s.m_spriteMap[3006].Node.Name);
        Assert.Equal("→P1\n→P2\n→P1\n→P2\n", s.targetList[0]);
    }

    [Fact]
    public void A_vote_of_zero_counts_for_the_player_only_where_the_player_was_a_candidate()
    {
        var gd = _f.Cast(4);
        gd.baseData.day = 1;
        Ballot(gd, 1, 0x81, 0x80, 0x00, 0x00);   // 1, 2 and 3 voted "0" while the player was a candidate
        Ballot(gd, 1, 0x01, 0x80, 0x00, 0x00);   // the re-vote: the player was no candidate
        var first = Open(1, 0);
        Assert.Equal(3, first.hyoList[0]);
        Assert.Equal("data_votes_cold", first.m_spriteMap[3900].Node.Name);
        // The first screen is taken off the page layer and finalized by hand, so that the second
        // can be opened there in the same test.
        _f.H.Map.Remove(Book.PageLayer);
        first.MyFinalize();
        var second = Open(1, 1);
        Assert.Equal(0, second.hyoList[0]);
        // Compares only the end of the header, as many characters as the re-vote text has.
        Assert.Equal(_f.H.Rs.GetScreenText(7, 1), RoomFixture.TextOf(second, "express").Substring(RoomFixture.TextOf(second, "express").Length - _f.H.Rs.GetScreenText(7, 1).Length));
    }

    [Fact]
    public void Paging_crosses_days_and_never_skips_one()
    {
        var gd = _f.Cast(4);
        gd.baseData.day = 4;
        Ballot(gd, 1, 0x02, 0x81, 0x82, 0x01);
        Ballot(gd, 2, 0x01, 0x81, 0x82, 0x01);
        Ballot(gd, 2, 0x02, 0x81, 0x82, 0x02);
        Ballot(gd, 4, 0x01, 0x81, 0x82, 0x01);
        Assert.Null(DataVoteScreen.Previous(gd, 1, 0));
        // Going back passes over the empty day 3 and lands on the last ballot of day 2, not its
        // first.
        Assert.Equal((2, 1), DataVoteScreen.Previous(gd, 4, 0));
        Assert.Equal((2, 1), DataVoteScreen.Next(gd, 2, 0));
        Assert.Null(DataVoteScreen.Next(gd, 2, 1));          // day 3 has no ballot
        var s = Open(2, 0);
        Assert.True(s.canLeft && s.canRight);
        _f.Tap(Key.LeftArrow);
        _f.Drain();
        var p = Assert.IsType<DataVoteScreen>(_f.H.Map[Book.PageLayer]);
        Assert.Equal((1, 0), (p.day, p.trial));
        Assert.False(p.canLeft);
    }

    [Fact]
    public void Slots_naming_no_ballot_open_the_players_latest()
    {
        var gd = _f.Cast(4);
        gd.baseData.day = 2;
        Ballot(gd, 1, 0x02, 0x81, 0x82, 0x01);
        Ballot(gd, 2, 0x03, 0x81, 0x82, 0x01);
        // Neither day 9 nor ballot 5 exists, so the page falls back to day 2, ballot 0.
        var s = Open(9, 5);
        Assert.Equal((2, 0), (s.day, s.trial));
    }
    // player's true role, the player's own result byte, the player's view of seat 3 -> mark on seat 3's panel
    [Theory]
    [InlineData(1, 0x03, false, "human")]
    [InlineData(2, 0x03, false, "human")]
    [InlineData(1, 0x13, false, "")]        // found Kelmir: no human mark
    [InlineData(5, 0x03, false, "")]        // crew has no results of its own
    [InlineData(1, 0x03, true, "kelmir")]   // known Kelmir wins over the human mark
    [InlineData(5, 0x00, true, "kelmir")]
    public void Knowledge_marks_show_what_the_player_knows_now(int role, int result, bool knownKelmir, string mark)
    {
        var gd = _f.Cast(5);
        gd.baseData.day = 2;
        gd.chara[0].i_yaku = role;
        // Index 1 is day 2, while the ballot shown is from day 1: the marks follow present
        // knowledge, not what was known on the voting day.
        if (result != 0) gd.chara[0].yaku_rireki[1].Add((byte)result);   // a later result than the ballot shown
        if (knownKelmir) gd.chara[0].knowledge[3] = Setting.Yakuwari.y_Ravud;
        Ballot(gd, 1, 0x82, 0x81, 0x81, 0x81, 0x82);
        var s = Open(1, 0);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.idList);
        Assert.Equal(mark == "human", s.m_spriteMap.ContainsKey(2953));
        Assert.Equal(mark == "kelmir", s.m_spriteMap.ContainsKey(2903));
        Assert.False(s.m_spriteMap.ContainsKey(2950) || s.m_spriteMap.ContainsKey(2900));   // never on the player's panel
    }

    [Fact]
    public void A_revote_greys_the_awake_non_candidates_who_still_vote()
    {
        var gd = _f.Cast(5);
        gd.baseData.day = 1;
        gd.chara[0].p_yaku = 2;
        Ballot(gd, 1, 0x01, 0x82, 0x81, 0x01, 0x02);
        Ballot(gd, 1, 0x01, 0x82, 0x81, 0x02, 0x0C);   // the re-vote; seat 4 names a seat outside the loop
        var s = Open(1, 1);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.idList);
        // Three is the player plus candidates 1 and 2; five is everyone awake, greyed voters
        // included.
        Assert.Equal((3, 5), (s.maxKouho_s, s.maxTohyo_s));
        Assert.Equal("charaIndex_gray", s.m_spriteMap[3003].Node.Name);
        Assert.Equal("charaIndex_gray", s.m_spriteMap[3004].Node.Name);
        Assert.False(s.m_spriteMap.ContainsKey(3001) || s.m_spriteMap.ContainsKey(3002));
        // Seat 4's 0x0C names seat 12 in a cast of five, so its line stays blank and no total
        // grows.
        Assert.Equal("→P1\n→P2\n→P1\n→P2\n\n", s.targetList[0]);
        Assert.Equal(new[] { 0, 2, 2, 0, 0 }, s.hyoList);
        Assert.Equal("icon_2", s.m_spriteMap[3800].Node.Name);   // the player's own claim
    }

    [Fact]
    public void A_ballot_of_everyone_awake_has_no_grey_panel_and_one_chosen_person()
    {
        var gd = _f.Cast(5);
        gd.baseData.day = 1;
        Ballot(gd, 1, 0x83, 0x83, 0x83, 0x81, 0x83);
        var s = Open(1, 0);
        Assert.Equal(5, s.maxKouho_s);
        Assert.DoesNotContain(s.m_spriteMap.Keys, k => k is >= 3000 and < 3100);
        // Seats 0, 1, 2 and 4 chose seat 3. With a single top score it gets the cold sleep mark,
        // not the re-vote mark used for ties.
        Assert.Equal("data_votes_cold", s.m_spriteMap[3903].Node.Name);
        Assert.Equal("vote_number4", s.m_spriteMap[4003].Node.Name);
        Assert.Equal("vote_number1", s.m_spriteMap[4001].Node.Name);
        // Seat 1 shows its one vote but gets no mark, since it is not at the top.
        Assert.False(s.m_spriteMap.ContainsKey(3901));
        Assert.False(s.canLeft || s.canRight);
        Assert.False(s.m_spriteMap.ContainsKey(9300) || s.m_spriteMap.ContainsKey(9301));
    }

    // language, ballot -> header
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    public void The_day_header_by_language_and_ballot(int language, int trial)
    {
        Setting.language = language;
        var gd = _f.Cast(4);
        gd.baseData.day = 3;
        // Fills all ballots up to the one opened, because ballot 2 exists only after 0 and 1.
        for (int b = 0; b <= trial; b++) Ballot(gd, 3, 0x01, 0x82, 0x81, 0x02);
        var s = Open(3, trial);
        string day = Setting.language == 1 ? _f.H.Rs.GetScreenText(7, 0) + "3" : "3" + _f.H.Rs.GetScreenText(7, 0);
        // The first ballot has no suffix, the second has a fixed text, and later ones add their
        // number counted from 1: trial 2 ends in "3".
        string suffix = trial == 1 ? _f.H.Rs.GetScreenText(7, 1) : trial >= 2 ? _f.H.Rs.GetScreenText(7, 2) + (trial + 1) : "";
        Assert.Equal(day + suffix, RoomFixture.TextOf(s, "express"));
        Assert.DoesNotContain("[", RoomFixture.TextOf(s, "express"));
    }
}
