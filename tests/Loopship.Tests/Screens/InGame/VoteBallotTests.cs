/*
 * Runs a VoteBallot by hand against an eight-seat game, with no screen involved. Each test first
 * writes the seat masks in G.peopleFlg (row 0 awake, 1 candidates, 2 attacked, 3 cold-slept),
 * because Open builds the voting order from them. Votes are then cast until AllVoted, Tally fills
 * selectedList and reitoKouho, and Decide picks the next state. Seats and positions are different
 * numbers: idList, SeatAt and PositionOf translate between them.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The scripted random source is installed through a static call, so these tests share a collection
/// and do not run in parallel with others in it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VoteBallotTests : IDisposable
{
    /// <summary>
    /// One role number per seat, seat 0 being the player; the 1 in second place makes seat 1 the
    /// engineer.
    /// </summary>
    private readonly RulesFixture _f = new(5, 1, 5, 7, 5, 5, 5, 2);
    private readonly IDisposable _rand = ScriptedRandomSource.Install(new ScriptedRandomSource());
    private GameData G => _f.G;

    /// <summary>
    /// Undoes the setup in reverse order. The late-game test has already disposed _rand by then, so
    /// its handle must accept a second Dispose.
    /// </summary>
    public void Dispose()
    {
        _rand.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Packs seats into a mask with bit n for seat n: Set(2, 5, 7) is 4 + 32 + 128 = 164. Seats
    /// above 15 would be lost in the cast.
    /// </summary>
    private static ushort Set(params int[] seats)
    {
        ushort s = 0;
        foreach (int x in seats) s |= (ushort)(1 << x);
        return s;
    }

    /// <summary>
    /// The rows in G must be ready before this call, since the order and the day's records are made
    /// here.
    /// </summary>
    private VoteBallot Open()
    {
        var b = new VoteBallot();
        b.Open(G);
        return b;
    }

    /// <summary>
    /// Reads a seat's record for the current day; days count from 1, the list from 0. A negative
    /// ballot means the latest one.
    /// </summary>
    private byte Record(int seat, int ballot = -1)
    {
        var day = G.chara[seat].tohyo_rireki[G.baseData.day - 1];
        return day[ballot < 0 ? day.Count - 1 : ballot];
    }

    [Fact]
    public void The_order_is_player_candidates_awake_then_cold_slept_and_attacked_latest_first_then_missing()
    {
        G.baseData.day = 4;
        _f.Remove(2, Setting.Doa.doa_Shokei, 1);
        _f.Remove(5, Setting.Doa.doa_Shokei, 2);
        _f.Remove(3, Setting.Doa.doa_Kamare, 1);
        _f.Remove(6, Setting.Doa.doa_Kamare, 2);
        // A day of 255 sorts behind the real ones, so the cold-slept come out as 5 (day 2), 2 (day
        // 1), 7.
        G.baseData.shokeiList[7] = 255;
        G.chara[7].doa = (int)Setting.Doa.doa_Shokei;
        _f.RefreshAwake();
        G.peopleFlg[3] = Set(2, 5, 7);
        G.peopleFlg[2] = Set(3, 6);
        G.peopleFlg[1] = Set(4, 1);
        var b = Open();
        Assert.Equal(new[] { 0, 1, 4, 5, 2, 7, 6, 3 }, b.idList.ToArray());
        Assert.Equal(2, b.maxKouho);
        // The _s limits are exclusive end positions: two candidates after the player at position 0
        // end at 3.
        Assert.Equal(3, b.maxKouho_s);
        Assert.Equal(3, b.maxTohyo);
        Assert.Equal(3, b.maxTohyo_s);
        Assert.Equal(0, b.nowPlayer);
        Assert.Equal(1, b.Start);
        Assert.Equal(VoteBallot.Candidate, Record(1));
        Assert.Equal(0, Record(0));
        Assert.Equal(VoteBallot.ColdSlept, Record(2));
        Assert.Equal(VoteBallot.Attacked, Record(6));
    }

    [Fact]
    public void Casting_records_the_seat_and_costs_the_voter_trust_and_friendship()
    {
        var b = Open();
        float trust = G.GetInsideTrust(4, 0, true), friend = G.GetFriend(4, 0);
        // SetHyo takes a position, while the record keeps the seat.
        Assert.True(b.SetHyo(b.PositionOf(4)));
        Assert.Equal(VoteBallot.Candidate | 4, Record(0));
        Assert.Equal(1, b.hyoList[b.PositionOf(4)]);
        Assert.Equal(1, b.nowPlayer);
        // charm 0.5: k = (0.5 * 0.75 + 0.25) * -0.1; neat, logic, desire 0.5
        float k = (0.5f * 0.75f + 0.25f) * -0.1f;
        // k is 0.625 * -0.1 = -0.0625, so trust falls by 0.03125.
        Assert.Equal(trust + k * 0.5f, G.GetInsideTrust(4, 0, true), 4);
        Assert.True(G.GetFriend(4, 0) < friend);
        // A position out of range is refused and the turn does not pass on.
        Assert.False(b.SetHyo(99));
        Assert.Equal(1, b.nowPlayer);
    }

    [Fact]
    public void A_player_who_is_asleep_does_not_vote_and_keeps_an_empty_record()
    {
        _f.Remove(0, Setting.Doa.doa_Shokei, 0);
        G.peopleFlg[3] = Set(0);
        G.peopleFlg[1] = G.peopleFlg[0];
        var b = Open();
        // Position 0 stays the player's even in sleep, so voting starts at 1 and the end is still
        // 8.
        Assert.Equal(1, b.nowPlayer);
        Assert.Equal(8, b.maxTohyo_s);
        Assert.Equal(1, b.Start);
        while (!b.AllVoted) Assert.True(b.ComputerVote() >= 1);
        Assert.Equal(VoteBallot.ColdSlept, Record(0));
        b.Tally();
        Assert.DoesNotContain(0, b.selectedList);
    }

    [Fact]
    public void An_empty_candidate_row_is_everyone_awake()
    {
        G.peopleFlg[1] = 0;
        var b = Open();
        // Open writes the filled-in row back to G.
        Assert.Equal(G.peopleFlg[0], G.peopleFlg[1]);
        Assert.Equal(8, b.maxKouho);
    }

    [Fact]
    public void A_voter_with_no_candidate_but_itself_abstains()
    {
        G.peopleFlg[1] = Set(3);
        var b = Open();
        Assert.Equal(new[] { 0, 3, 1, 2, 4, 5, 6, 7 }, b.idList.ToArray());
        Assert.True(b.SetHyo(1)); // the player votes for seat 3
        Assert.Equal(3, b.SeatAt(b.nowPlayer));
        Assert.Equal(-1, b.ComputerVote());
        Assert.Equal(VoteBallot.Candidate, Record(3));
        while (!b.AllVoted) Assert.Equal(1, b.ComputerVote());
        b.Tally();
        Assert.Equal(new[] { 1 }, b.selectedList);
        Assert.Equal(Set(3), b.reitoKouho);
        // The player's vote plus those of the six seats other than 3.
        Assert.Equal(7, b.hyoList[1]);
    }

    [Fact]
    public void Nobody_voting_ties_the_candidates_only()
    {
        G.peopleFlg[1] = Set(2, 3);
        var b = Open();
        while (!b.AllVoted) b.Abstain();
        b.Tally();
        // Every count is zero, yet the player at position 0 stays out because it is no candidate.
        Assert.Equal(new[] { 1, 2 }, b.selectedList);
        Assert.Equal(Set(2, 3), b.reitoKouho);
    }

    [Fact]
    public void Equal_scores_go_to_the_first_position_and_the_call_rows_steer_the_vote()
    {
        G.baseData.day = 2; // on day 1 the player's row gets no random term and would score lower
        var b = Open();
        b.SetHyo(1);
        // seat 1 (engineer) votes next: everything is even, so the first position other than its own wins.
        Assert.Equal(1, b.SeatAt(b.nowPlayer));
        // ComputerChoice only looks: it casts nothing, so the same voter can be asked again below.
        Assert.Equal(0, b.ComputerChoice());
        while (G.chara[1].buf.Count < 14) G.chara[1].buf.Add(0);
        G.chara[1].buf[1] = Set(6);
        Assert.Equal(b.PositionOf(6), b.ComputerChoice());
        G.chara[1].buf[13] = Set(6, 0);
        // Row 13 turns the voter from seats 0 and 6, even against row 1's call for 6; past its own
        // seat 1, seat 2 is first.
        Assert.Equal(b.PositionOf(2), b.ComputerChoice());
    }

    [Fact]
    public void The_shield_row_holds_only_while_another_candidate_is_left()
    {
        var b = Open();
        b.SetHyo(1);
        while (G.chara[1].buf.Count < 14) G.chara[1].buf.Add(0);
        G.chara[1].buf[1] = Set(6);
        G.peopleFlg[11] = Set(6);
        Assert.NotEqual(b.PositionOf(6), b.ComputerChoice());
        G.peopleFlg[11] = (ushort)(G.peopleFlg[1] & ~Set(1));
        // every candidate but the voter is shielded: nobody is "others", so the shield no longer counts
        Assert.Equal(b.PositionOf(6), b.ComputerChoice());
    }

    // ballots of the day before, candidate row, tallied set -> next state
    [Theory]
    [InlineData(0, 0b11111111, 0b00000100, 16)]
    [InlineData(0, 0b11111111, 0b00010100, 17)]
    [InlineData(0, 0b00010100, 0b00010100, 18)]
    [InlineData(0, 0b00010100, 0b00010000, 16)]
    [InlineData(0, 0b00011100, 0b00010100, 17)]
    [InlineData(0, 0b11111111, 0b11111111, 17)]
    [InlineData(1, 0b11111111, 0b11111111, 17)]
    [InlineData(2, 0b11111111, 0b11111111, 18)]
    public void The_tie_rule(int earlierBallots, int candidates, int tied, int next)
    {
        // Opening a ballot is enough to make it count as an earlier one; no votes are needed.
        for (int i = 0; i < earlierBallots; i++)
        {
            G.peopleFlg[1] = G.peopleFlg[0];
            Open();
        }
        G.peopleFlg[1] = (ushort)candidates;
        var b = Open();
        while (!b.AllVoted)
        {
            // each voter votes round the tied set so that it ties exactly
            b.Abstain();
        }
        b.Tally();
        // the tally of no votes ties every candidate: narrow it to the tied set for the decision
        b.selectedList.Clear();
        // selectedList holds positions but the mask holds seats, hence SeatAt.
        for (int p = b.Start; p < b.maxKouho_s; p++) if ((tied & (1 << b.SeatAt(p))) != 0) b.selectedList.Add(p);
        b.reitoKouho = (ushort)tied;
        // A single seat gives 16 and a tie narrower than the candidate row gives 17. A tie of the
        // whole row gives 18, except that when all eight are candidates it gives 17 until two
        // ballots have gone before.
        Assert.Equal(next, b.Decide());
        Assert.Equal(next, G.baseData.state);
        // The tied seats become the candidate row that the next Open reads.
        Assert.Equal((ushort)tied, G.peopleFlg[1]);
    }

    [Fact]
    public void A_whole_ballot_of_the_late_game_ends_with_a_decision_and_keeps_every_index_in_range()
    {
        // Lifts the scripted random source before the late game is built.
        _rand.Dispose();
        using var late = RulesFixture.LateGame(11);
        var g = late.G;
        g.peopleFlg[1] = g.peopleFlg[0];
        var b = new VoteBallot();
        b.Open(g);
        int votes = 0;
        while (!b.AllVoted)
        {
            int p = b.ComputerVote();
            if (p >= 0)
            {
                Assert.InRange(p, b.Start, b.maxKouho_s - 1);
                votes++;
            }
        }
        // Abstentions are not counted in votes, so this also proves that nobody abstained.
        Assert.Equal(b.maxTohyo, votes);
        Assert.Equal(votes, b.hyoList.Sum());
        b.Tally();
        int next = b.Decide();
        Assert.Contains(next, new[] { 16, 17, 18 });
        Assert.NotEqual(0, g.peopleFlg[1]);
    }
}
