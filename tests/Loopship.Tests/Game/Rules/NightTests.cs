/*
 * Checks how Ravud.NextDay resolves a night. A test deals roles by seat through RulesFixture, sets
 * the day, rebuilds the rates, and puts the scanned, attacked and protected seats into uranau,
 * osou and mamoru, with -1 for nobody. It then calls NextDay and reads removals, role histories,
 * knowledge tables, flags and experience. NextDay moves the day on, so history entries are written
 * and read at the index of the day before the call, less one.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

/// <summary>
/// Ravud keeps the current game in static state, so test classes that use it share one collection,
/// whose tests xUnit does not run in parallel.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class NightTests
{
    private const int Y = (int)Setting.Yakuwari.y_Uranai, Fox = 8, Ravud_ = 7, Kari = 3;

    // Seats: 0 crew (player), 1 engineer, 2 Kelmir, 3 bug, 4 crew, 5 crew, 6 guardian, 7 doctor.
    private static RulesFixture Loop()
    {
        // The order of the arguments is the seat order. Seat 5 is removed before the rebuild, so
        // the rates already count it as gone, and tests on this loop leave it out when they expect
        // nobody to be removed.
        var f = new RulesFixture(5, 1, 7, 8, 5, 5, 3, 2);
        f.G.baseData.day = 2;
        f.Remove(5, Setting.Doa.doa_Shokei, 0); // frozen on day 1
        f.Rebuild();
        return f;
    }

    /// <summary>
    /// Stands in for the steps that choose the targets: it also writes the scan and the protection
    /// into the histories, which NextDay marks but does not create. The entries go to seats 1 and
    /// 6, so a scan or guard other than -1 needs the engineer and the guardian there, as in Loop.
    /// </summary>
    private static void Night(RulesFixture f, int scan, int attack, int guard)
    {
        int d = f.G.baseData.day - 1;
        f.G.uranau = scan;
        f.G.osou = attack;
        f.G.mamoru = guard;
        if (scan >= 0) f[1].yaku_rireki[d].Add((byte)scan);
        if (guard >= 0) f[6].yaku_rireki[d].Add((byte)guard);
        Ravud.NextDay(f.G);
    }

    [Fact]
    public void The_night_resolution_ends_the_marks_of_one_night_and_keeps_the_loops_own()
    {
        using var f = Loop();
        const ulong kept = GameData.sf_TutorialLoop | GameData.sf_EndSceneRan;
        // Sets both kinds of flag together, so that the same call has to clear one pair and leave
        // the other.
        f.G.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken | GameData.sf_PartnerLost | kept;
        Night(f, -1, 4, -1);
        Assert.Equal(0UL, f.G.baseData.sce_flg & (GameData.sf_FreeTimeSceneTaken | GameData.sf_PartnerLost));
        Assert.Equal(kept, f.G.baseData.sce_flg & kept);
    }

    [Fact]
    public void Scanning_the_bug_while_another_is_attacked_removes_both()
    {
        using var f = Loop();
        Night(f, 3, 4, -1);
        Assert.Equal(2, f[3].doa);
        Assert.Equal(2, f[4].doa);
        // The dead list holds the day index: day 2 gives 1.
        Assert.Equal(1, f.G.baseData.deadList[3]);
        Assert.Equal(1, f.G.baseData.deadList[4]);
        foreach (int p in new[] { 0, 1, 2, 5, 6, 7 })
            Assert.True(Ravud.CheckNotY(Fox, p, f.G.knowTable), $"seat {p} publicly not the bug");
        Assert.True(Ravud.CheckNotY(Y, 5, f.G.knowTable)); // removed earlier: publicly not the engineer
        Assert.False(Ravud.CheckNotY(Y, 1, f.G.knowTable));
        Assert.Equal(Setting.Yakuwari.y_Fox, f[2].knowledge[3]); // the Kelmir learn the scanned bug
        Assert.Equal(3, f.G.baseData.day);
        Assert.Equal(4, f.G.baseData.state);
        Assert.True(f.G.makeRate && f.G.clearKouho && f.G.recalHY);
        // The targets go back to -1, so a choice of this night cannot be carried out again on the
        // next.
        Assert.Equal((-1, -1, -1), (f.G.uranau, f.G.osou, f.G.mamoru));
    }

    [Fact]
    public void Scan_and_attack_on_the_same_bug_remove_it_once()
    {
        using var f = Loop();
        Night(f, 3, 3, -1);
        Assert.Equal(2, f[3].doa);
        Assert.All(new[] { 0, 1, 2, 4, 6, 7 }, p => Assert.Equal(0, f[p].doa));
        Assert.Equal(Setting.Yakuwari.y_Unknown, f[2].knowledge[3]); // its own attack: no lesson for the Kelmir
        // Being attacked shows publicly that seat 3 is no Kelmir.
        Assert.True(Ravud.CheckNotY(Ravud_, 3, f.G.knowTable));
    }

    [Fact]
    public void An_unprotected_attack_on_the_bug_removes_nobody_and_tells_the_Kelmir()
    {
        // No guardian in this loop: the failed attack can only mean the bug.
        using var f = new RulesFixture(5, 1, 7, 8, 5, 5, 5);
        f.G.baseData.day = 2;
        f.Rebuild();
        // The guard must be -1 here, since seat 6 is an ordinary crew member in this loop.
        Night(f, -1, 3, -1);
        Assert.All(Enumerable.Range(0, 7), p => Assert.Equal(0, f[p].doa));
        Assert.Equal(Setting.Yakuwari.y_Fox, f[2].knowledge[3]);
        Assert.True(Ravud.CheckNotY(Ravud_, 3, f[2].i_knowTable)); // pinned as the bug in the Kelmir's view
    }

    [Fact]
    public void A_protected_target_survives_and_the_guardian_entry_gains_the_mark()
    {
        // The player is the guardian here.
        using var f = new RulesFixture(3, 1, 7, 5, 5, 5);
        f.G.baseData.day = 2;
        f.Rebuild();
        int d = 1;
        // Sets the targets directly instead of through Night, which would write the protection to
        // seat 6; this loop has only seats 0 to 5.
        f.G.mamoru = 4; f.G.osou = 4; f.G.uranau = -1;
        f[0].yaku_rireki[d].Add(4);
        Ravud.NextDay(f.G);
        Assert.Equal(0, f[4].doa);
        // The entry keeps the seat in its low bits and gains 0x10, so seat 4 reads 0x14.
        Assert.Equal(4 | 0x10, f[0].yaku_rireki[d][0]);
        Assert.Equal(50u + 15u, f.G.baseData.gainExp);
    }

    [Fact]
    public void A_protection_mark_is_set_once_and_a_missing_entry_is_not_invented()
    {
        using var f = new RulesFixture(3, 1, 7, 5, 5, 5);
        f.G.baseData.day = 2;
        f.Rebuild();
        f[0].yaku_rireki[1].Add(4 | 0x10); // already marked
        f.G.mamoru = 4; f.G.osou = 4;
        Ravud.NextDay(f.G);
        // ORing 0x10 into 0x14 leaves 0x14, while adding it would give 0x24 and spoil the seat
        // number.
        Assert.Equal(4 | 0x10, f[0].yaku_rireki[1][0]); // OR, not a second add

        using var g = new RulesFixture(3, 1, 7, 5, 5, 5);
        g.G.baseData.day = 2;
        g.Rebuild();
        g.G.mamoru = 4; g.G.osou = 4; // the protection step appended nothing
        Ravud.NextDay(g.G);
        Assert.Empty(g[0].yaku_rireki[1]);
    }

    [Fact]
    public void Scanning_a_Kelmir_marks_the_entry_and_removes_nobody()
    {
        using var f = Loop();
        Night(f, 2, -1, -1);
        // The scanned seat 2 is a Kelmir, so the entry becomes 0x12.
        Assert.Equal(2 | 0x10, f[1].yaku_rireki[1][0]);
        Assert.Equal(Setting.Yakuwari.y_Ravud, f[1].knowledge[2]);
        Assert.All(new[] { 0, 1, 2, 3, 4, 6, 7 }, p => Assert.Equal(0, f[p].doa));
        Assert.True(Has(f.G.peopleFlg[5], 1) == false); // the engineer has not claimed
    }

    [Fact]
    public void Two_frozen_on_one_day_are_both_learned_by_the_doctor_in_seat_order()
    {
        using var f = new RulesFixture(5, 2, 7, 5, 7, 5, 5);
        f.G.baseData.day = 3;
        // Seat 4 is removed before seat 3 on purpose: the history below must still list 3 first.
        // Day 3 gives the index 2 used here and in the result.
        f.Remove(4, Setting.Doa.doa_Shokei, 2);
        f.Remove(3, Setting.Doa.doa_Shokei, 2);
        f.Rebuild();
        f.Claim(1, 2);
        Ravud.NextDay(f.G);
        // Seat 3 is crew and stays a plain 3, while seat 4 is a Kelmir and carries the 0x10 mark.
        Assert.Equal(new byte[] { 3, 4 | 0x10 }, f[1].yaku_rireki[2]);
        Assert.Equal(Setting.Yakuwari.y_Ravud, f[1].knowledge[4]);
        Assert.True(Has(f.G.peopleFlg[5], 1)); // a claimed doctor with a result reports
    }

    [Fact]
    public void Survival_experience_by_role_and_claim()
    {
        using var f = new RulesFixture(6, 1, 7, 5, 5, 5);
        f.G.baseData.day = 2;
        f.Rebuild();
        f.Claim(0, 1);
        Ravud.NextDay(f.G);
        Assert.Equal(20u, f.G.baseData.gainExp);

        // The same night with the player already frozen, where no experience is gained.
        using var g = new RulesFixture(5, 1, 7, 5, 5, 5);
        g.G.baseData.day = 2;
        g.Rebuild();
        g.Remove(0, Setting.Doa.doa_Shokei, 0);
        Ravud.NextDay(g.G);
        Assert.Equal(0u, g.G.baseData.gainExp);
    }

    [Fact]
    public void A_gone_partner_of_the_player_sets_the_flag_the_next_night_clears_it()
    {
        using var f = new RulesFixture(5, 1, 7, 5, 5, 5);
        f.G.baseData.day = 2;
        f.Rebuild();
        // buf[7] is a set of seats, one bit each: 1 is seat 0 and 1 << 4 is seat 4, so the two
        // name each other.
        f[4].buf[7] = 1;      // partner: the player
        f[0].buf[7] = 1 << 4;
        // Any value but zero would do, so that the later check for 0 shows it was cleared.
        f[4].buf[16] = 7;
        f.G.osou = 4;
        Ravud.NextDay(f.G);
        Assert.NotEqual(0UL, f.G.baseData.sce_flg & (1UL << 34));
        Assert.Equal(0, f[0].buf[7]);
        Assert.Equal(0, f[4].buf[7]);
        Assert.Equal(0, f[4].buf[16]);
        f.Rebuild();
        // The first call reset the attack target, so this night removes no partner and the flag
        // has to go.
        Ravud.NextDay(f.G);
        Assert.Equal(0UL, f.G.baseData.sce_flg & (1UL << 34));
    }

    private static bool Has(ushort set, int seat) => (set & (1 << seat)) != 0;
}
