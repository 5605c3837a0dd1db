/*
 * Checks the arithmetic between seats in a GameData store: abilities, kelm levels, friendship,
 * trust, hate, role bias, win rate and the temporary snapshot. Each test builds a store with
 * StateFixture.Seats, writes the few fields a rule reads, calls the method and compares the result
 * with a hand-worked number. Character data sits in the static Data.Chara table, which some tests
 * overwrite, so state reaches beyond one store. Tests that change who is awake must call
 * RemakePeopleFlg before the method under test. Two-seat tables such as b_love and b_trust are
 * indexed target first, holder second, the reverse of the method arguments.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because Data.Chara
/// is static: a test that rewrites a character's abilities while another reads them would make the
/// expected numbers wrong.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class GameDataRelationsTests
{
    /// <summary>
    /// Absolute tolerance for results that went through float arithmetic. Comparisons without it
    /// expect an exact value, mostly where a clamp or a fallback yields a constant.
    /// </summary>
    private const float Tol = 1e-5f;

    /// <summary>
    /// The store has seats 0 to 3, so the cases are one below the range, the first index past its
    /// end and one far outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void InvalidSeatsGiveTheFallbacks(int seat)
    {
        var gd = StateFixture.Seats(4);
        Assert.Equal(0.5f, gd.GetAttr(seat, Setting.E_att.at_Neat, false));
        Assert.Equal(0.01f, gd.GetAbil(seat, Setting.E_abil.ab_Logic, false));
        Assert.Equal(0.01f, gd.GetHp(seat));
        Assert.Equal(0f, gd.GetKelm(seat, false));
        Assert.Equal(-1f, gd.GetFriend(0, seat));
        Assert.Equal(0f, gd.GetInsideTrust(seat, 0, false));
        Assert.Equal(1f, gd.GetMinTrustWithKyoryoku(seat));
        // These three return nothing to compare; the test passes if an invalid seat gets through
        // them without an exception.
        gd.ChangeFriend(seat, 0, 1, true);
        gd.GainHate(seat, 0.5f);
        gd.InitYakuBias(seat);
    }

    [Fact]
    public void AbilitiesGrowWithTheKelmLevelAndTheStealthMarkHalves()
    {
        var gd = StateFixture.Seats(3);
        // GetAbil reads the cached tkelm and not kelm, so the test sets the cache directly and
        // needs no CalKelm call.
        gd.chara[1].tkelm = 0.5f;
        // crew: 0.5 + (0.9 - 0.5) * 0.5
        Assert.Equal(0.7f, gd.GetAbil(1, Setting.E_abil.ab_Logic, false), Tol);
        Assert.Equal(0.3f, gd.GetAbil(1, Setting.E_abil.ab_Logic, true), Tol);
        // the player uses its own values whatever its growth
        gd.chara[0].tkelm = 1f;
        Assert.Equal(0.5f, gd.GetAbil(0, Setting.E_abil.ab_Logic, false), Tol);
        // A non-zero buf[10] is the stealth mark; it halves the 0.6 that Stealth would otherwise
        // give, to 0.3.
        gd.chara[1].buf[10] = 1;
        Assert.Equal(0.6f * 0.5f, gd.GetAbil(1, Setting.E_abil.ab_Stealth, false), Tol);
        // Base and maximum are both 1.4, so growth cannot pull the value down and the expected 1
        // can come only from the upper clamp. Slot 3 is the one read as ab_Logic.
        Data.Chara[2].abil[3] = 1.4f;
        Data.Chara[2].abilMax[3] = 1.4f;
        Assert.Equal(1f, gd.GetAbil(2, Setting.E_abil.ab_Logic, false));
    }

    [Fact]
    public void HitPointsOfCrewAndPlayer()
    {
        var gd = StateFixture.Seats(2);
        gd.chara[1].tkelm = 0.4f;
        Assert.Equal(1.2f, gd.GetHp(1), Tol);
        gd.baseData.pellLv = 133;
        Assert.Equal(1.25f, gd.GetHp(0), Tol);
    }

    /// <summary>
    /// The two lowest notes give 0.25, or 0.125 a note, and kelm is added on top: 0.25 + 0.3 =
    /// 0.55. With eventOnly the kelm part is left out. Four notes and 0.7 would make 1.2, which is
    /// cut to 1. Bits 4 and 5 lie past the character's note count and add nothing, so the last case
    /// returns just its kelm of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0b0011UL, 0.0f, false, 0.25f)]
    [InlineData(0b0011UL, 0.3f, false, 0.55f)]
    [InlineData(0b0011UL, 0.3f, true, 0.25f)]
    [InlineData(0b1111UL, 0.7f, false, 1.0f)]
    [InlineData(0b110000UL, 0.1f, false, 0.1f)]
    public void KelmLevelCountsNotesBelowTheNoteCount(ulong flags, float kelm, bool eventOnly, float expected)
    {
        var gd = StateFixture.Seats(2);
        gd.chara[1].allFlg = flags;
        gd.chara[1].kelm = kelm;
        Assert.Equal(expected, gd.GetKelm(1, eventOnly), Tol);
        // CalKelm stores the full level, event part and kelm together, in tkelm. The comparison
        // has no tolerance because both sides come from the same calculation.
        gd.CalKelm(1);
        Assert.Equal(gd.GetKelm(1, false), gd.chara[1].tkelm);
    }

    // Crew note counts 4 to 7 as in the character tables, id 9 without notes; every note below its count known,
    // then one bit cleared (clearId/clearBit, -1 none) and one set (setId/setBit, -1 none).
    [Theory]
    [InlineData(-1, 0, -1, 0, true)]
    [InlineData(1, 0, -1, 0, false)]
    [InlineData(14, 5, -1, 0, false)]
    [InlineData(7, 6, -1, 0, false)]
    [InlineData(7, 7, -1, 0, true)]
    [InlineData(-1, 0, 3, 40, true)]
    [InlineData(2, 3, 2, 9, false)]
    [InlineData(0, 0, -1, 0, true)]
    [InlineData(9, 0, -1, 0, true)]
    public void EveryNoteKnownAsksEachCrewWordBelowItsNoteCount(int clearId, int clearBit, int setId, int setBit, bool expected)
    {
        var gd = StateFixture.Seats(2);
        var words = gd.baseData.s_chara_all_flg;
        try
        {
            for (int id = 1; id < Data.CharaNum; id++)
            {
                int n = id == 9 ? 0 : 4 + id % 4;
                Data.Chara[id].d_tokkiNum = (byte)n;
                // Sets the n lowest bits: n = 5 gives 0b11111, and n = 0 for character 9 gives an
                // empty word.
                words[id] = (1UL << n) - 1;
            }
            words[0] = 0xFUL;
            if (clearId >= 0) words[clearId] &= ~(1UL << clearBit);
            if (setId >= 0) words[setId] |= 1UL << setBit;
            Assert.Equal(expected, gd.KnowsEveryNote());
        }
        finally
        {
            // The note counts were written into the static character table, so they are put back
            // even when the assertion throws; otherwise later tests would run with them.
            StateFixture.FillCharas();
        }
    }

    /// <summary>
    /// A gain of 0.5 from 0.5 ends at 0.7 and not 1.0, and a loss of 0.5 from 0.2 stops at 0. The
    /// odd 0.123 in tkelm is a marker: it must survive, because GainKelm changes kelm alone and
    /// leaves refreshing the cache to CalKelm.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.7f)]
    [InlineData(0.2f, -0.5f, 0f)]
    public void GainKelmClampsAndLeavesTheCache(float start, float power, float expected)
    {
        var gd = StateFixture.Seats(2);
        gd.chara[1].kelm = start;
        gd.chara[1].tkelm = 0.123f;
        gd.GainKelm(1, power);
        Assert.Equal(expected, gd.chara[1].kelm, Tol);
        Assert.Equal(0.123f, gd.chara[1].tkelm);
    }

    [Fact]
    public void ChangeFriendScalesByCharmAndCountsCooperationBreaks()
    {
        var gd = StateFixture.Seats(3);
        var s = gd.chara[1];
        gd.ChangeFriend(1, 2, 0f, false);
        Assert.Equal(0f, s.friendship[2]);

        // charm of seat 2 is 0.4: rise scaled by 0.7 * 0.4 + 0.3, fall by 0.7 * 0.6 + 0.3
        gd.ChangeFriend(1, 2, 0.5f, false);
        // The factor for a rise is 0.7 * 0.4 + 0.3 = 0.58, so 0.5 becomes 0.29. For the fall it is
        // 0.72, so -0.5 becomes -0.36 and the sum ends at -0.07.
        Assert.Equal(0.29f, s.friendship[2], Tol);
        gd.ChangeFriend(1, 2, -0.5f, false);
        Assert.Equal(0.29f - 0.36f, s.friendship[2], Tol);

        // Bit 2 of buf[7] marks seat 2 as a cooperation partner of seat 1. From then on a fall
        // toward that seat adds one to buf[8] and a rise takes one away. The first rise meets a
        // count of 0 and must leave it there, since an unsigned value would wrap to 65535.
        s.buf[7] = 1 << 2;
        gd.ChangeFriend(1, 2, 0.1f, false);
        Assert.Equal(0, s.buf[8]);
        gd.ChangeFriend(1, 2, -0.1f, false);
        gd.ChangeFriend(1, 2, -0.1f, false);
        Assert.Equal(2, s.buf[8]);
        gd.ChangeFriend(1, 2, 0.1f, false);
        Assert.Equal(1, s.buf[8]);

        gd.ChangeFriend(1, 2, 5f, true);
        Assert.Equal(1f, s.friendship[2]);
        // At the top of the ushort range a further break must leave the count as it is; wrapping
        // to 0 would erase the record of breaks.
        s.buf[8] = ushort.MaxValue;
        gd.ChangeFriend(1, 2, -0.1f, false);
        Assert.Equal(ushort.MaxValue, s.buf[8]);
    }

    [Fact]
    public void FriendAddsBiasesWithinTheirBounds()
    {
        var gd = StateFixture.Seats(3);
        // Friendship and both biases add up to 0.5 + 0.3 + 0.1 = 0.9, and the sum is then held
        // between b_love_min and b_love_max. A maximum of 0.6 cuts it to 0.6; with b_love at -2
        // the sum is -1.4, which the minimum lifts to -0.2.
        gd.chara[1].friendship[2] = 0.5f;
        gd.b_love[2][1] = 0.3f;
        gd.ba_love[2][1] = 0.1f;
        Assert.Equal(0.9f, gd.GetFriend(1, 2), Tol);
        gd.b_love_max[2][1] = 0.6f;
        Assert.Equal(0.6f, gd.GetFriend(1, 2), Tol);
        gd.b_love[2][1] = -2f;
        gd.b_love_min[2][1] = -0.2f;
        Assert.Equal(-0.2f, gd.GetFriend(1, 2), Tol);
        gd.ChangeLove(1, 2, -3f);
        Assert.Equal(-1f, gd.chara[1].love[2]);
    }

    [Fact]
    public void FullTrustLossSpreadsOverAwakeSeatsOfPositiveRate()
    {
        var gd = StateFixture.Seats(6);
        var s = gd.chara[0];
        s.i_trust[1] = 0.2f;
        s.i_rate[5] = 0f;           // seat 5 does not count
        s.i_trust[2] = 0.9f;        // clamped at 1
        s.i_trust[3] = 0.1f;
        s.i_trust[4] = 0.3f;
        // Seats 2, 3 and 4 each gain 0.25 when seat 1 loses its trust: 0.1 becomes 0.35, 0.3
        // becomes 0.55, and 0.9 stops at 1. Seat 5 keeps its 0.5 because its rate is 0.
        gd.ChangeInsideTrust(0, 1, -1f);
        Assert.Equal(0f, s.i_trust[1]);
        Assert.Equal(1f, s.i_trust[2], Tol);
        Assert.Equal(0.35f, s.i_trust[3], Tol);
        Assert.Equal(0.55f, s.i_trust[4], Tol);
        Assert.Equal(0.5f, s.i_trust[5], Tol);

        // nobody to spread to: still drops to 0, and no division happens
        var g2 = StateFixture.Seats(2);
        g2.chara[0].i_trust[1] = 0.2f;
        g2.ChangeInsideTrust(0, 1, -1f);
        Assert.Equal(0f, g2.chara[0].i_trust[1]);
        g2.ChangeInsideTrust(0, 1, -1f);
        Assert.Equal(0f, g2.chara[0].i_trust[1]);
    }

    /// <summary>
    /// A rate of 0 blocks a rise but lets a fall through (0.5 to 0.3); a rate of 1 blocks a fall.
    /// In between, both directions work, and 0.9 + 0.5 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.2f, 0.7f)]
    [InlineData(0.5f, 0f, 0.2f, 0.5f)]
    [InlineData(0.5f, 1f, -0.2f, 0.5f)]
    [InlineData(0.5f, 0f, -0.2f, 0.3f)]
    [InlineData(0.9f, 0.5f, 0.5f, 1f)]
    public void InsideTrustMovesOnlyWhileTheRateAllows(float start, float rate, float val, float expected)
    {
        var gd = StateFixture.Seats(3);
        gd.chara[1].i_trust[2] = start;
        gd.chara[1].i_rate[2] = rate;
        gd.ChangeInsideTrust(1, 2, val);
        Assert.Equal(expected, gd.chara[1].i_trust[2], Tol);
    }

    [Fact]
    public void ShownTrustOfCrewAndOfAHostileTowardAnImpossibleClaim()
    {
        var gd = StateFixture.Seats(3);
        gd.chara[1].i_trust[2] = 0.6f;
        gd.b_trust[2][1] = 0.3f;
        Assert.Equal(0.9f, gd.GetInsideTrust(1, 2, false), Tol);
        gd.b_trust_max[2][1] = 0.8f;
        Assert.Equal(0.8f, gd.GetInsideTrust(1, 2, false), Tol);

        var h = gd.chara[2];
        h.i_yaku = (int)Setting.Yakuwari.y_Ravud;
        h.i_trust[1] = 0.9f;
        // With p_rate at 0 the hostile seat shows fudoTrust, cut at 0 from below, in place of its
        // inner trust of 0.9. Passing true as the last argument reads the inner value regardless.
        // Once p_rate is 1 the result is no longer fudoTrust alone: 0.5 there yields 1.
        h.p_rate[1] = 0f;
        h.fudoTrust[1] = 0.15f;
        Assert.Equal(0.15f, gd.GetInsideTrust(2, 1, false), Tol);
        Assert.Equal(0.9f, gd.GetInsideTrust(2, 1, true), Tol);
        h.fudoTrust[1] = -0.4f;
        Assert.Equal(0f, gd.GetInsideTrust(2, 1, false), Tol);
        h.p_rate[1] = 1f;
        h.fudoTrust[1] = 0.5f;
        Assert.Equal(1f, gd.GetInsideTrust(2, 1, false), Tol);
    }

    [Fact]
    public void HostileFeignsFromTheAverageTrustTowardAKnownFellow()
    {
        var gd = StateFixture.Seats(4);
        var h = gd.chara[1];
        h.i_yaku = (int)Setting.Yakuwari.y_Ravud;
        h.knowledge[2] = Setting.Yakuwari.y_Ravud;
        h.p_rate[2] = 0.5f;
        gd.rate.Clear();
        gd.rate.AddRange([0.5f, 0.5f, 0.5f, 0.5f]);
        // The average toward seat 2 is (0.8 + 0.6 + 0.4) / 3 and includes the feigning seat's own
        // shown trust. Seat 2's trust back starts at 0.2, under that average, and so does not pull
        // it; at 0.9 the result becomes (0.6 + 0.9) / 2 = 0.75. Being aimed at then caps it at
        // 0.192.
        gd.chara[0].p_trust[2] = 0.8f;
        gd.chara[3].p_trust[2] = 0.6f;
        gd.chara[1].p_trust[2] = 0.4f;
        gd.chara[2].p_trust[1] = 0.2f;
        // average over seats 0, 1, 3 = 0.6; not below 0.45 - 0.5 * Neat * (1 - Desire); i_rate == rate
        Assert.Equal(0.6f, gd.GetInsideTrust(1, 2, false), Tol);
        // seat 2 trusts back at 0.9: halfway toward it
        gd.chara[2].p_trust[1] = 0.9f;
        Assert.Equal(0.75f, gd.GetInsideTrust(1, 2, false), Tol);
        // aimed at: capped at 0.3 - 0.45 * Courage (Courage of character 1 is 0.24)
        h.nerau = 2;
        Assert.Equal(0.3f - 0.45f * 0.24f, gd.GetInsideTrust(1, 2, false), Tol);
    }

    [Theory]
    [InlineData(false, 3, 0.6f - 0.0144f + 0.25f)]  // courage-weighted gap and the bonus for not being the aim
    [InlineData(false, 255, 0.6f - 0.0144f)]        // no aim, no bonus
    [InlineData(true, 3, 0.6f)]                     // an exposed adherent keeps the plain value
    public void HostileFeignsByItsGapWhenNothingIsKnown(bool exposed, int aim, float expected)
    {
        var gd = StateFixture.Seats(4);
        var h = gd.chara[1];
        h.i_yaku = (int)Setting.Yakuwari.y_Kyojin;
        h.i_trust[2] = 0.6f;
        // The gap is the distance between this 0.7 and the 0.5 that the shared rate list holds for
        // seat 2. The three cases come to 0.8356, 0.5856 and 0.6; an aim of 255 means that nobody
        // is aimed at.
        h.i_rate[2] = 0.7f;
        h.p_rate[2] = 0.5f;
        h.nerau = (byte)aim;
        gd.rate.Clear();
        gd.rate.AddRange([0.5f, 0.5f, 0.5f, 0.5f]);
        if (exposed) gd.peopleFlg[8] = 1 << 2;
        Assert.Equal(4, gd.aliveNum);
        Assert.Equal(expected, gd.GetInsideTrust(1, 2, false), Tol);
    }

    [Fact]
    public void BiasShiftDropsSeatsThatWouldGoNegative()
    {
        var gd = StateFixture.Seats(4);
        var b = gd.chara[0].yakuBias;
        // The shares sum to 1. Raising seat 2 by 0.3 asks 0.15 of seat 1 and of seat 3, but seat 1
        // has just 0.05. It is emptied and seat 3 pays the other 0.25, going from 0.45 to 0.2, so
        // the sum stays 1.
        b[0] = 0; b[1] = 0.05f; b[2] = 0.5f; b[3] = 0.45f;
        gd.ChangeYakuBias(0, 2, 0.3f);
        Assert.Equal(0f, b[1], Tol);
        Assert.Equal(0.8f, b[2], Tol);
        Assert.Equal(0.2f, b[3], Tol);
        Assert.Equal(1f, b.Sum(), Tol);
    }

    [Fact]
    public void CooperationFloorFallsWithBreaks()
    {
        var gd = StateFixture.Seats(3);
        Data.Chara[1].attr[(int)Setting.E_att.at_Neat] = 1f;
        Data.Chara[1].attr[(int)Setting.E_att.at_Playful] = 1f;
        Assert.Equal(1f, gd.GetMinTrustWithKyoryoku(1));
        var s = gd.chara[1];
        // The floor applies toward partners marked in buf[7], so an inner trust of 0.1 reads as 1
        // while nothing is broken. A shown-trust fall of 1 adds 100 breaks and the floor drops by
        // 0.2 a break: 1 - 20 = -19. That is below the inner trust, so the plain 0.1 shows again.
        s.buf[7] = 1 << 2;
        s.i_trust[2] = 0.1f;
        Assert.Equal(1f, gd.GetInsideTrust(1, 2, false), Tol);
        gd.ChangePersonaTrust(1, 2, -1f, 0f, 1f, false);
        Assert.Equal(100, s.buf[8]);
        Assert.Equal(-19f, gd.GetMinTrustWithKyoryoku(1), Tol);
        Assert.Equal(0.1f, gd.GetInsideTrust(1, 2, false), Tol);
    }

    /// <summary>
    /// The data lists max before min, while ChangePersonaTrust takes min first; keep that in mind
    /// when adding a case. The last case is the plain sum, 0.3 + 0.2 = 0.5, inside its bounds.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0.1f, 0.5f, 0.8f, false, 0.8f)]  // max below min: min wins
    [InlineData(0.2f, 0f, 0.1f, 0.5f, 0.8f, true, 0.5f)]   // unless max has priority
    [InlineData(0.2f, 0f, 2f, 3f, -1f, false, 1f)]         // bounds are brought into 0..1
    [InlineData(0.2f, 0.5f, 0.3f, 1f, 0f, false, 0.5f)]
    public void PersonaTrustBounds(float val, float rateOfTarget, float start, float max, float min, bool maxYusen,
        float expected)
    {
        var gd = StateFixture.Seats(3);
        gd.chara[1].p_trust[2] = start;
        gd.chara[1].p_rate[2] = rateOfTarget;
        gd.ChangePersonaTrust(1, 2, val, min, max, maxYusen);
        Assert.Equal(expected, gd.chara[1].p_trust[2], Tol);
    }

    [Fact]
    public void PersonaTrustMomentumResetsOnAReversal()
    {
        var gd = StateFixture.Seats(3);
        var s = gd.chara[1];
        gd.ChangePersonaTrust(1, 2, 0.1f, 0f, 1f, false);
        gd.ChangePersonaTrust(1, 2, 0.1f, 0f, 1f, false);
        // The second step keeps three quarters of the first: 0.1 * 0.75 + 0.1 = 0.175. A step of
        // the opposite sign drops what was gathered, so the next value is -0.05 itself and not
        // 0.08125.
        Assert.Equal(0.175f, s.fudoTrust[2], Tol);
        gd.ChangePersonaTrust(1, 2, -0.05f, 0f, 1f, false);
        Assert.Equal(-0.05f, s.fudoTrust[2], Tol);
    }

    [Fact]
    public void HateOfTheOnlyAwakePersonAndOfAllZero()
    {
        var gd = StateFixture.Seats(3);
        // With seats 1 and 2 out, seat 0 has no other awake seat to balance its hate against. A
        // share divided by zero seats would turn into NaN and spread through later sums, hence the
        // NaN checks. The hate of the two absent seats must not move.
        gd.chara[1].doa = (int)Setting.Doa.doa_Kamare;
        gd.chara[2].doa = (int)Setting.Doa.doa_Shokei;
        gd.RemakePeopleFlg();
        gd.chara[1].hate = 0.3f;
        gd.chara[2].hate = 0.7f;
        gd.GainHate(0, 0.2f);
        Assert.Equal(0.3f, gd.chara[1].hate);
        Assert.Equal(0.7f, gd.chara[2].hate);
        Assert.False(float.IsNaN(gd.chara[0].hate));
        gd.ReduceHate(0, 0.2f);
        Assert.False(float.IsNaN(gd.chara[0].hate));

        var g2 = StateFixture.Seats(4);
        // Scaling hates that sum to 0 would divide zero by zero; RecalHate gives each seat 0.01
        // instead.
        foreach (var c in g2.chara) c.hate = 0f;
        g2.RecalHate();
        Assert.All(g2.chara, c => Assert.Equal(0.01f, c.hate));
    }

    [Fact]
    public void HateStaysNormalisedAroundHalf()
    {
        var gd = StateFixture.Seats(5);
        // Five seats at 0.5 sum to 2.5, and both calls must keep that sum by taking from or giving
        // to the others. The tolerance is wider because five rounded values are added.
        foreach (var c in gd.chara) c.hate = 0.5f;
        gd.GainHate(2, 0.2f);
        float sum = gd.chara.Sum(c => c.hate);
        Assert.Equal(2.5f, sum, 1e-4f);
        Assert.True(gd.chara[2].hate > 0.5f);
        gd.ReduceHate(2, 0.1f);
        Assert.Equal(2.5f, gd.chara.Sum(c => c.hate), 1e-4f);
    }

    [Fact]
    public void EngineerBiasSkipsItselfTheAsleepAndWhomItScanned()
    {
        var gd = StateFixture.Seats(10);
        gd.chara[8].doa = (int)Setting.Doa.doa_Kamare;
        gd.chara[9].doa = (int)Setting.Doa.doa_Fumei;
        gd.RemakePeopleFlg();
        gd.baseData.day = 3;
        var e = gd.chara[1];
        e.i_yaku = (int)Setting.Yakuwari.y_Uranai;
        // Seats 4 and 6 have been scanned and drop out, the 0x10 bit on the second entry
        // notwithstanding. The entry with 0x80 does not count, so seat 7 stays in. With seat 1
        // itself and the absent 8 and 9 gone too, seats 0, 2, 3, 5 and 7 remain at 0.2 each.
        e.yaku_rireki[0].Add(4);
        e.yaku_rireki[1].Add(0x80 | 7);
        e.yaku_rireki[1].Add(0x10 | 6);
        gd.InitYakuBias(1);
        float[] expected = [0.2f, 0, 0.2f, 0.2f, 0, 0.2f, 0, 0.2f, 0, 0];
        for (int s = 0; s < 10; s++) Assert.Equal(expected[s], e.yakuBias[s], Tol);
    }

    [Fact]
    public void BiasMovesAndCapsAtOneHot()
    {
        var gd = StateFixture.Seats(5);
        gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Kari;
        gd.InitYakuBias(0);
        var b = gd.chara[0].yakuBias;
        // The four other seats start at 0.25 each. Seat 2 rises to 0.45 and seats 1, 3 and 4 pay
        // equal parts. The later rise of 0.9 would carry seat 3 past 1, so it takes the whole
        // share and the rest become exactly 0.
        gd.ChangeYakuBias(0, 2, 0.2f);
        Assert.Equal(0.45f, b[2], Tol);
        Assert.Equal(1f, b.Sum(), 1e-5f);
        Assert.Equal(b[1], b[3], Tol);

        gd.ChangeYakuBias(0, 3, 0.9f);
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 0f }, b.ToArray());

        // a seat going to sleep hands its share on
        gd.InitYakuBias(0);
        gd.chara[4].doa = (int)Setting.Doa.doa_Shokei;
        gd.RemakePeopleFlg();
        gd.madeData = true;
        gd.RecalAllYakuBias();
        Assert.Equal(0f, b[4]);
        Assert.Equal(1f, b.Sum(), 1e-5f);

        // an asleep holder changes nothing
        gd.chara[0].doa = (int)Setting.Doa.doa_Kamare;
        gd.RemakePeopleFlg();
        var before = b.ToArray();
        gd.ChangeYakuBias(0, 1, 0.5f);
        Assert.Equal(before, b.ToArray());
    }

    [Fact]
    public void WinRateOfAnEmptyMix()
    {
        var gd = StateFixture.Seats(1);
        var zero = new byte[9];
        // With nine zero counts just the constant term yakuWLKeisu[0] is left inside the logistic
        // function. The hostile role gets p and the other roles asked for get 1 - p, so the two
        // sides sum to 1.
        float p = (float)(1 / (1 + Math.Exp(-Setting.yakuWLKeisu[0])));
        Assert.Equal(p, gd.GetWLrate((int)Setting.Yakuwari.y_Ravud, zero), Tol);
        Assert.Equal(1 - p, gd.GetWLrate((int)Setting.Yakuwari.y_Murabito, zero), Tol);
        Assert.Equal(1 - p, gd.GetWLrate(0, zero), Tol);
    }

    [Fact]
    public void TempRateCopiesAreRealCopies()
    {
        var gd = StateFixture.Seats(3);
        gd.charaKakuList.Add(new List<int> { 1, 2 });
        gd.knowTable[1] = 5;
        gd.chara[1].i_knowTable[0] = 3;
        gd.madedPerson = 4;
        // Kept to prove that the restore writes into the existing knowTable object, so references
        // held elsewhere remain valid.
        var liveKnow = gd.knowTable;
        gd.CopyToTempRate();
        // Changes both levels of the nested list, since a copy of the outer list alone would still
        // share the inner one and let the 0 into the snapshot.
        gd.charaKakuList[0].Add(0);
        gd.charaKakuList.Add(new List<int> { 0 });
        gd.knowTable[1] = 7;
        gd.chara[1].i_knowTable[0] = 0;
        gd.madedPerson = 0;
        gd.CopyFromTempRate();
        Assert.Single(gd.charaKakuList);
        Assert.Equal(new[] { 1, 2 }, gd.charaKakuList[0]);
        Assert.Equal(5, gd.knowTable[1]);
        Assert.Same(liveKnow, gd.knowTable);
        Assert.Equal(3, gd.chara[1].i_knowTable[0]);
        Assert.Equal(4, gd.madedPerson);
        gd.charaKakuList[0].Add(9);
        Assert.Equal(new[] { 1, 2 }, gd.t_charaKakuList[0]);
    }

    [Fact]
    public void RepeatedSnapshotsReuseTheirListsAndNeverShareTheLiveOnes()
    {
        var gd = StateFixture.Seats(3);
        gd.charaKakuList.Add(new List<int> { 1, 2 });
        gd.CopyToTempRate();
        // Holds the snapshot's own lists: the second CopyToTempRate must refill these same objects
        // with the new values, without allocating others and without pointing at the live lists.
        var snapKnow = gd.t_knowTable;
        var snapGroup = gd.t_charaKakuList[0];
        var snapSeat = gd.chara[1].t_i_knowTable;

        gd.knowTable[2] = 9;
        gd.charaKakuList[0].Add(3);
        gd.chara[1].i_knowTable[0] = 6;
        gd.CopyToTempRate();
        Assert.Same(snapKnow, gd.t_knowTable);
        Assert.Same(snapGroup, gd.t_charaKakuList[0]);
        Assert.Same(snapSeat, gd.chara[1].t_i_knowTable);
        Assert.Equal(9, gd.t_knowTable[2]);
        Assert.Equal(new[] { 1, 2, 3 }, gd.t_charaKakuList[0]);
        Assert.Equal(6, gd.chara[1].t_i_knowTable[0]);

        // A restore hands the live tables fresh copies of the groups; the next snapshot must not refill them.
        gd.CopyFromTempRate();
        gd.CopyToTempRate();
        gd.charaKakuList[0].Add(8);
        gd.knowTable[2] = 1;
        Assert.Equal(new[] { 1, 2, 3 }, gd.t_charaKakuList[0]);
        Assert.Equal(9, gd.t_knowTable[2]);
        Assert.NotSame(gd.knowTable, gd.t_knowTable);
    }
}
