using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

[Collection(GlobalStateCollection.Name)]
public sealed class DataVoteScreenTests : IDisposable
{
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
        for (int s = 0; s < bytes.Length; s++) gd.chara[s].tohyo_rireki[d - 1].Add((byte)bytes[s]);
    }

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
        Assert.Equal(new[] { 0, 1, 2, 4, 3, 5, 6 }, s.idList);
        Assert.Equal(4, s.maxKouho_s);
        Assert.Equal(4, s.maxTohyo_s);
        Assert.Equal(new[] { 0, 2, 2, 0, 0, 0, 0 }, s.hyoList);
        // A tie between 1 and 2: both get the re-vote mark and their counts.
        Assert.Equal("data_votes_revote", s.m_spriteMap[3901].Node.Name);
        Assert.Equal("data_votes_revote", s.m_spriteMap[3902].Node.Name);
        Assert.Equal("vote_number2", s.m_spriteMap[4001].Node.Name);
        Assert.False(s.m_spriteMap.ContainsKey(4003));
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
        _f.H.Map.Remove(Book.PageLayer);
        first.MyFinalize();
        var second = Open(1, 1);
        Assert.Equal(0, second.hyoList[0]);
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
        var s = Open(9, 5);
        Assert.Equal((2, 0), (s.day, s.trial));
    }
}
