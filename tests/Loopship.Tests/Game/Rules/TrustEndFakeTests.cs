/*
 * Runs Ravud's rule functions on small loops built by hand, to check how a night's victim moves
 * trust and aims, which end code CheckEnd returns, and what history MakeFakeRireki writes for a
 * claimed role. RulesFixture takes one role number per seat, seat 0 being the player. Tests edit
 * the seats directly, rebuild the derived tables where needed, then call the function under test.
 * CheckEnd gets no argument and so reads the current loop from global state; for that reason the
 * classes share one xUnit collection, which keeps them from running in parallel.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class TrustTests
{
    [Fact]
    public void A_night_without_a_victim_changes_nothing()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5, 5);
        f.G.baseData.day = 3;
        f.Rebuild();
        f[0].fudoTrust[2] = 0.3f;
        float before = f[0].i_trust[2];
        // The second argument is the number of victims. With 0 even the momentum of 0.3 has to
        // survive, whereas any victim would reset it to 0.
        Ravud.RecalAllTrust(f.G, 0);
        Assert.Equal(0.3f, f[0].fudoTrust[2]);
        Assert.Equal(before, f[0].i_trust[2]);
    }

    /// <summary>
    /// Varies only what the victim thought of the suspect, so a change in the result comes from
    /// that one number. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static RulesFixture Victim(float victimTrustInSuspect)
    {
        // Seat 5 was attacked last night (day index 1, now day 3); seat 2 is the suspect.
        var f = new RulesFixture(5, 1, 7, 5, 5, 5);
        // The removal is made while the day is 2 and the day is then moved to 3, so that the
        // victim counts as last night's.
        f.G.baseData.day = 2;
        f.Rebuild();
        f.Remove(5, Setting.Doa.doa_Kamare, 1);
        f.G.baseData.day = 3;
        f[5].p_trust[2] = victimTrustInSuspect;
        f[2].p_trust[5] = 0.5f;
        // A momentum other than 0 in the seats up to 4 makes the later reset visible.
        for (int o = 0; o < 5; o++) f[o].fudoTrust[2] = 0.4f;
        return f;
    }

    [Fact]
    public void A_victim_resets_momentum_and_lowers_trust_in_whoever_was_at_odds()
    {
        // The suspicion is 0.5 less the victim's trust, here 0.5 - 0.1 = 0.4, well above the 0.025
        // limit.
        using var f = Victim(0.1f);
        float before = f[0].i_trust[2];
        Ravud.RecalAllTrust(f.G, 1);
        Assert.Equal(0f, f[0].fudoTrust[2]);
        Assert.True(f[0].i_trust[2] < before);
    }

    [Fact]
    public void Two_victims_halve_the_drop()
    {
        using var one = Victim(0.1f);
        float b1 = one[0].i_trust[2];
        Ravud.RecalAllTrust(one.G, 1);
        float d1 = b1 - one[0].i_trust[2];
        // A fresh loop is needed because the first call has already lowered the trust in its own
        // loop. Both start from equal numbers, so the drops can be compared directly.
        using var two = Victim(0.1f);
        float b2 = two[0].i_trust[2];
        Ravud.RecalAllTrust(two.G, 2);
        float d2 = b2 - two[0].i_trust[2];
        Assert.Equal(d1 / 2, d2, 5);
    }

    [Theory]
    [InlineData(0.6f)]  // the victim trusted the suspect: no suspicion from it
    [InlineData(0.46f)] // a = 0.04: halved for two victims it is not above 0.025
    public void Small_or_no_suspicion_is_skipped(float trust)
    {
        using var f = Victim(trust);
        float before = f[0].i_trust[2];
        // Only one seat was removed, so the divisor of 2 comes from the argument and not from a
        // count of the dead. For 0.46 that gives 0.04 / 2 = 0.02, below the limit.
        Ravud.RecalAllTrust(f.G, 2);
        Assert.Equal(before, f[0].i_trust[2]);
        Assert.Equal(0f, f[0].fudoTrust[2]); // momentum still reset
    }

    [Fact]
    public void A_missing_vote_day_reads_as_no_vote()
    {
        using var f = Victim(0.1f);
        f[5].tohyo_rireki.Clear(); // damaged or short history
        Ravud.RecalAllTrust(f.G, 1);
        // Only a finite number is asked for: the lookup of the vote must neither throw on the
        // empty list nor let a NaN into the trust.
        Assert.True(float.IsFinite(f[0].i_trust[2]));
    }

    [Fact]
    public void A_human_who_already_distrusts_someone_keeps_no_aim()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        f.Rebuild();
        // Set after Rebuild, so that the recalculation starts from this distrust.
        f[0].i_trust[3] = 0.2f;
        Util.SetRand(5);
        Ravud.RecalTrustAndTarget(f.G);
        // 255 in nerau means that the seat aims at nobody.
        Assert.Equal(255, f[0].nerau);
        Assert.Equal(0.2f, f[0].i_trust[3]);
    }

    [Fact]
    public void A_Kelmir_without_candidates_aims_at_the_player()
    {
        using var f = new RulesFixture(5, 7, 5);
        f.Rebuild();
        // With both rate tables at zero no seat qualifies as a target, which forces the fallback
        // to seat 0.
        for (int x = 0; x < 3; x++) { f[1].p_enemyRate[x] = 0; f[1].i_enemyRate[x] = 0; }
        Ravud.RecalTrustAndTarget(f.G);
        Assert.Equal(0, f[1].nerau);
    }

    [Fact]
    public void Aims_are_drawn_the_same_for_the_same_seed()
    {
        byte[] Run()
        {
            using var f = new RulesFixture(5, 1, 7, 5, 5, 8, 6, 5);
            f.Rebuild();
            // Seeding comes after Rebuild, so random numbers used while building cannot shift the
            // sequence under test.
            Util.SetRand(77);
            Ravud.RecalTrustAndTarget(f.G);
            // ToArray takes the aims out before the fixture is disposed at the end of the run.
            return f.G.chara.Select(c => c.nerau).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

/// <summary>
/// Pins the order in which CheckEnd decides: story bits come before the player's removal, and the
/// removal comes before the head counts.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class EndTests
{
    /// <summary>
    /// CheckEnd relies on the counts per role, so they are made here before a test can call it.
    /// </summary>
    private static RulesFixture Loop(params int[] roles)
    {
        var f = new RulesFixture(roles);
        Ravud.MakeYakuAliveNum(f.G);
        return f;
    }

    /// <summary>
    /// Needed after each change to a seat's doa, because the awake state and the counts per role
    /// would otherwise still describe the loop before the removal.
    /// </summary>
    private static void Refresh(RulesFixture f)
    {
        f.RefreshAwake();
        Ravud.MakeYakuAliveNum(f.G);
    }

    /// <summary>
    /// The codes do not follow the bit positions: bit 20 gives end_Special11 while bit 22 gives
    /// end_Special8. The pairs therefore have to be listed one by one.
    /// </summary>
    [Theory]
    [InlineData(19, Ravud.end_Special7)]
    [InlineData(22, Ravud.end_Special8)]
    [InlineData(23, Ravud.end_Special9)]
    [InlineData(25, Ravud.end_Special10)]
    [InlineData(20, Ravud.end_Special11)]
    public void Story_endings(int bit, int code)
    {
        using var f = Loop(5, 5, 7, 5);
        f.G.baseData.sce_flg = 1UL << bit;
        Assert.Equal(code, Ravud.CheckEnd());
    }

    [Fact]
    public void The_first_story_bit_in_order_wins_even_over_the_players_cold_sleep()
    {
        using var f = Loop(5, 5, 7, 5);
        f.G.baseData.sce_flg = (1UL << 19) | (1UL << 20);
        Assert.Equal(Ravud.end_Special7, Ravud.CheckEnd());
        f.Remove(0, Setting.Doa.doa_Shokei, 0);
        Refresh(f);
        // Bit 19 is dropped here, so bit 20 alone has to beat the player's removal.
        f.G.baseData.sce_flg = 1UL << 20;
        Assert.Equal(Ravud.end_Special11, Ravud.CheckEnd());
    }

    [Fact]
    public void Player_removal_comes_before_the_counts()
    {
        using var f = Loop(5, 5, 7, 5);
        f.Remove(0, Setting.Doa.doa_Kamare, 0);
        // Leaves seat 2, the Kelmir, and seat 3 awake. One of two is half, so the count alone
        // would also end the loop.
        f.Remove(1, Setting.Doa.doa_Kamare, 1);
        Refresh(f); // the Kelmir now reach half as well
        Assert.Equal(Ravud.end_PlayerAttacked, Ravud.CheckEnd());
        // Seat 0 is already removed, so only the manner is overwritten; the same loop then gives
        // the other player ending.
        f[0].doa = (int)Setting.Doa.doa_Shokei;
        Refresh(f);
        Assert.Equal(Ravud.end_PlayerFrozen, Ravud.CheckEnd());
    }

    [Fact]
    public void A_missing_player_does_not_end_the_loop_alone()
    {
        using var f = Loop(5, 5, 7, 5, 5);
        f[0].doa = (int)Setting.Doa.doa_Fumei;
        // Four seats stay awake with one Kelmir among them, below half, so the counts give no end
        // either.
        Refresh(f);
        Assert.Equal(Ravud.end_None, Ravud.CheckEnd());
    }

    [Theory]
    [InlineData(14, Ravud.end_None)]
    [InlineData(15, Ravud.end_DayLimit)]
    public void Day_limit(int day, int code)
    {
        using var f = Loop(5, 5, 7, 5);
        f.G.baseData.day = (byte)day;
        Assert.Equal(code, Ravud.CheckEnd());
    }

    [Theory]
    [InlineData(5, Ravud.end_KelmirWin)]
    [InlineData(6, Ravud.end_KelmirWinWithPlayer)]
    [InlineData(7, Ravud.end_KelmirWinWithPlayer)]
    public void Kelmir_at_half(int playerRole, int code)
    {
        // A player with role 7 is the loop's only Kelmir; otherwise seat 1 is. Role 6 does not
        // count as a Kelmir, since two of three would already end the loop at the first check, yet
        // it shares their win.
        using var f = playerRole == 7 ? Loop(7, 5, 5) : Loop(playerRole, 7, 5);
        Assert.Equal(Ravud.end_None, Ravud.CheckEnd()); // three awake, one Kelmir: goes on
        // Now one Kelmir of two awake is exactly half, which is enough.
        f.Remove(2, Setting.Doa.doa_Kamare, 0);
        Refresh(f);
        Assert.Equal(code, Ravud.CheckEnd());
    }

    [Theory]
    [InlineData(8, Ravud.end_BugWinPlayer)]
    [InlineData(5, Ravud.end_BugWin)]
    public void The_bug_takes_an_ordinary_end(int playerRole, int code)
    {
        // The bug is either the player or seat 3, and never the seat that is removed below.
        int bugSeat = playerRole == 8 ? 0 : 3;
        int[] roles = { playerRole, 7, 5, playerRole == 8 ? 5 : 8 };
        using var f = Loop(roles);
        f.Remove(1, Setting.Doa.doa_Shokei, 0); // no Kelmir awake any more
        Refresh(f);
        // The bug takes the win only while awake. Without it the same removal would be a crew win.
        Assert.Equal(0, f[bugSeat].doa);
        Assert.Equal(code, Ravud.CheckEnd());
    }

    [Fact]
    public void Crew_win_and_a_loop_dealt_no_Kelmir()
    {
        using var f = Loop(5, 7, 5, 5);
        f.Remove(1, Setting.Doa.doa_Shokei, 0);
        Refresh(f);
        Assert.Equal(Ravud.end_CrewWin, Ravud.CheckEnd());

        using var g = Loop(5, 5, 5, 5); // no Kelmir dealt: the crew win at once
        Assert.Equal(Ravud.end_CrewWin, Ravud.CheckEnd());
    }
}

/// <summary>
/// An entry in yaku_rireki holds the target seat in its low four bits, 0x10 for a Kelmir verdict
/// and 0x80 once published; the outer index is the night, from 0. MakeFakeRireki returns a mask of
/// the seats declared Kelmir.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class FakeHistoryTests
{
    [Fact]
    public void A_claim_on_day_one_returns_nothing_and_keeps_the_history()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        f[2].yaku_rireki[0].Add(9);
        Assert.Equal(0, Ravud.MakeFakeRireki(2, 1, f.G));
        Assert.Equal(new byte[] { 9 }, f[2].yaku_rireki[0]);
        // A claimant of -1 is no seat and must give an empty mask instead of an index error.
        Assert.Equal(0, Ravud.MakeFakeRireki(-1, 1, f.G));
    }

    [Fact]
    public void A_true_engineer_publishes_the_real_history_once()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5);
        f.G.baseData.day = 3;
        f[1].yaku_rireki[0].Add(2 | 0x10);
        f[1].yaku_rireki[1].Add(3);
        f.Claim(1, 1);
        ushort r = Ravud.MakeFakeRireki(1, 1, f.G);
        // Seat 2 was found to be a Kelmir, hence bit 2. Its entry 0x12 becomes 0x92, while the
        // human verdict on seat 3 goes from 0x03 to 0x83 and rules out role 7 for that seat.
        Assert.Equal(1 << 2, r);
        Assert.Equal(2 | 0x90, f[1].yaku_rireki[0][0]);
        Assert.Equal(3 | 0x80, f[1].yaku_rireki[1][0]);
        Assert.True(Ravud.CheckNotY(7, 3, f[1].p_knowTable));
        // A copy, so the second call is compared with the old values and not with the same table.
        // Publishing again must return the same mask and add no knowledge.
        var snapshot = f[1].p_knowTable.ToArray();
        Assert.Equal(1 << 2, Ravud.MakeFakeRireki(1, 1, f.G));
        Assert.Equal(snapshot, f[1].p_knowTable);
    }

    private static RulesFixture FalseEngineerLoop(int seed)
    {
        // Seats: 0 crew, 1 engineer, 2 Kelmir (claims engineer), 3..7 crew, 8 bug.
        var f = new RulesFixture(5, 1, 7, 5, 5, 5, 5, 5, 8);
        f.G.baseData.day = 4;
        f.Remove(3, Setting.Doa.doa_Shokei, 0); // frozen on day 1
        f.Remove(4, Setting.Doa.doa_Kamare, 0);
        f.Rebuild();
        f.Claim(2, 1);
        // The claim changes the loop after the first Rebuild, so the tables are built again before
        // the history is made. Seeding comes last, to fix the draws of the call under test.
        f.Rebuild();
        Util.SetRand(seed);
        return f;
    }

    [Fact]
    public void A_false_engineer_history_is_the_same_for_the_same_seed()
    {
        (ushort, byte[][]) Run()
        {
            using var f = FalseEngineerLoop(1234);
            ushort r = Ravud.MakeFakeRireki(2, 1, f.G);
            // Day 4 has three nights behind it, at indexes 0 to 2. The entries are copied because
            // the fixture is disposed on return.
            return (r, f[2].yaku_rireki.Take(3).Select(d => d.ToArray()).ToArray());
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
        Assert.All(a.Item2, day => Assert.True(day.Length <= 1));
        Assert.All(a.Item2.SelectMany(d => d), e => Assert.NotEqual(0, e & 0x80));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_false_engineer_never_targets_itself_or_the_one_frozen_before_the_first_night(int seed)
    {
        using var f = FalseEngineerLoop(seed);
        Ravud.MakeFakeRireki(2, 1, f.G);
        // Only night 0 is checked for seat 3, which was already frozen by then. The mask 0x0F
        // strips the verdict and published bits to leave the seat.
        foreach (byte e in f[2].yaku_rireki[0]) Assert.NotEqual(3, e & 0x0F);
        foreach (var day in f[2].yaku_rireki.Take(3))
            foreach (byte e in day) Assert.NotEqual(2, e & 0x0F);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_person_protected_by_the_story_is_never_named_Kelmir(int seed)
    {
        using var f = FalseEngineerLoop(seed);
        // Makes a Kelmir verdict as tempting as possible, so that only the protection can prevent
        // it. Seat 2 is then set back to the role it claims.
        for (int s = 0; s < 9; s++) f[s].p_yaku = 7; // everyone looks like a Kelmir
        f[2].p_yaku = 1;
        // 0x1FF sets bits 0 to 8, one for each of the nine seats.
        f.G.peopleFlg[11] = 0x1FF;
        Assert.Equal(0, Ravud.MakeFakeRireki(2, 1, f.G));
        Assert.All(f[2].yaku_rireki.Take(3).SelectMany(d => d), e => Assert.Equal(0, e & 0x10));
    }

    [Fact]
    public void A_false_engineer_claims_the_dead_bug_candidate_on_a_two_death_night()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5, 8, 5);
        f.G.baseData.day = 2;
        f.Remove(5, Setting.Doa.doa_Kamare, 0); // the bug, scanned
        f.Remove(4, Setting.Doa.doa_Kamare, 0); // the attack victim
        f.Rebuild();
        f.Claim(2, 1);
        f.Rebuild();
        // Both dead seats get equal rates, which leaves seat order to decide between them.
        f[2].p_foxRate[4] = 0.3f; f[2].p_rate[4] = 0.5f;
        f[2].p_foxRate[5] = 0.3f; f[2].p_rate[5] = 0.5f;
        f[2].p_ravudRate[5] = 0f;
        f[5].p_yaku = 5;
        Ravud.MakeFakeRireki(2, 1, f.G);
        Assert.Equal(5 | 0x80, f[2].yaku_rireki[0][0]); // the last of them in seat order, declared human
        Assert.True(Ravud.CheckNotY(8, 4, f[2].p_knowTable)); // the other removed person is not the bug
    }

    [Fact]
    public void A_false_doctor_declares_nobody_for_a_day_without_cold_sleep()
    {
        using var f = new RulesFixture(5, 2, 7, 5, 5);
        f.G.baseData.day = 3;
        f.Rebuild();
        f.Claim(2, 2);
        Util.SetRand(3);
        // Nobody was put into cold sleep, so there is nobody to examine. The lists must stay empty
        // rather than hold an entry for no seat.
        Assert.Equal(0, Ravud.MakeFakeRireki(2, 2, f.G));
        Assert.Empty(f[2].yaku_rireki[0]);
        Assert.Empty(f[2].yaku_rireki[1]);
    }
}
