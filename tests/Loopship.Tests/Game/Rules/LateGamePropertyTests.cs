/*
 * Plays seeded late-game loops through rebuilds, target choices and up to three nights, and checks
 * after each stage that the figures stay within their bounds. Play drives one loop, CheckAll
 * inspects the whole state between steps, and Fingerprint turns the final state into text so that
 * two runs of one seed can be compared. A second class repeats a rebuild and a night on one
 * settled state and expects no allocation. Both work on shared game state through RulesFixture, so
 * a fixture has to be disposed before the next one is built.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

/// <summary>Many seeded late-game loops run through rebuilds, aims and nights; every figure stays in range.</summary>
[Collection(GlobalStateCollection.Name)]
public class LateGamePropertyTests
{
    /// <summary>
    /// Sixty cases, with seeds from 7919 to 475140.
    /// </summary>
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(s => new object[] { s * 7919 });

    private static void InRange(float v, float lo, float hi, string what)
    {
        // NaN has its own check so that the failure names the figure; the range assertion reports
        // only the value and its bounds.
        Assert.False(float.IsNaN(v), what + " is NaN");
        Assert.InRange(v, lo, hi);
    }

    /// <summary>
    /// Only the first n rows and columns are in play, so anything beyond them is left unchecked.
    /// </summary>
    private static void CheckTable(RateTable t, int n, string what)
    {
        for (int q = 0; q < n; q++)
            for (int s = 0; s < n; s++) InRange(t[q, s], 0f, 1f, what);
    }

    private static void CheckAll(RulesFixture f)
    {
        var g = f.G;
        int n = f.N;
        CheckTable(g.rateTbl, n, "public table");
        for (int p = 0; p < n; p++)
        {
            InRange(g.rate[p], 0, 1, "rate");
            InRange(g.lowrate[p], 0, 1, "lowrate");
            // The small allowance absorbs float rounding when the two rates should be equal.
            Assert.True(g.lowrate[p] <= g.rate[p] + 1e-6f, "lowrate above rate");
            var c = g.chara[p];
            InRange(c.hate, 0, 1, "hate");
            CheckTable(c.i_rateTbl, n, "private table");
            CheckTable(c.p_rateTbl, n, "public view table");
            for (int x = 0; x < n; x++)
            {
                InRange(c.i_trust[x], 0, 1, "trust");
                InRange(c.p_trust[x], 0, 1, "public trust");
                InRange(c.friendship[x], -1, 1, "friendship");
                InRange(c.i_rate[x], 0, 1, "i_rate");
                InRange(c.p_rate[x], 0, 1, "p_rate");
                InRange(c.i_ravudRate[x], 0, 1, "i_ravudRate");
                InRange(c.p_ravudRate[x], 0, 1, "p_ravudRate");
                InRange(c.i_foxRate[x], 0, 1, "i_foxRate");
                InRange(c.p_foxRate[x], 0, 1, "p_foxRate");
                // The enemy rates may reach 2, unlike the other rates here, which stop at 1.
                InRange(c.i_enemyRate[x], 0, 2, "i_enemyRate");
                InRange(c.p_enemyRate[x], 0, 2, "p_enemyRate");
            }
            // 255 is the only value outside the seats that nerau may hold.
            Assert.True(c.nerau == 255 || c.nerau < n);
            // Row share over the role slots sums to 1 wherever the row is open at all.
            float open = 0f;
            // A table entry is the degree of exclusion, so 1 minus it is how open the slot still
            // is. A row of 0, 0.5, 1 has an openness of 1.5, and its slots take shares of 2/3, 1/3
            // and 0.
            for (int s = 0; s < n; s++) open += 1f - g.rateTbl[p, s];
            // A fully excluded row has no shares, and dividing by its openness would give NaN.
            if (open > 0)
            {
                float sum = 0f;
                // The sum reaches 1 only if each open slot holds a role from 1 to 8; a slot with
                // any other role would leave it short.
                for (int r = 1; r <= 8; r++)
                {
                    float part = 0f;
                    for (int s = 0; s < n; s++)
                        if (g.chara[s].i_yaku == r) part += 1f - g.rateTbl[p, s];
                    sum += part / open;
                }
                Assert.Equal(1f, sum, 3);
            }
        }
        for (int r = 0; r < 9; r++) Assert.True(g.yakuAlivableNum[r] <= g.baseData.yakuNum[r]);
        Assert.True(g.makeRateTime <= Ravud.MakeRatePassCap(n));
        // With 15 seats, for example, a rebuild may take at most 26 passes.
        Assert.True(Ravud.LastMakeRatePasses <= 11 + n, "rebuild passed its natural bound");
    }

    /// <summary>
    /// Floats are written in round-trip form, so even a difference in the last bit between two runs
    /// changes the text.
    /// </summary>
    private static string Fingerprint(RulesFixture f)
    {
        var g = f.G;
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Join(',', g.rate.Select(v => v.ToString("R"))));
        sb.Append('|').Append(string.Join(',', g.knowTable));
        foreach (var c in g.chara)
        {
            sb.Append('|').Append(c.doa).Append(':').Append(c.nerau).Append(':');
            sb.Append(string.Join(',', c.i_trust.Select(v => v.ToString("R"))));
            sb.Append(':').Append(string.Join(',', c.p_rate.Select(v => v.ToString("R"))));
            sb.Append(':').Append(string.Join(',', c.yaku_rireki.SelectMany(d => d)));
        }
        sb.Append('|').Append(g.baseData.gainExp).Append('|').Append(g.rateError);
        return sb.ToString();
    }

    private static string Play(int seed)
    {
        using var f = RulesFixture.LateGame(seed);
        CheckAll(f);
        Ravud.RecalTrustAndTarget(f.G);
        CheckAll(f);
        for (int night = 0; night < 3; night++)
        {
            // Day 15 or later ends the play before another night is begun.
            if (f.G.baseData.day >= 15) break;
            f.PlayNight();
            f.Rebuild();
            Ravud.RecalTrustAndTarget(f.G);
            CheckAll(f);
            Ravud.MakeYakuAliveNum(f.G);
            int end = Ravud.CheckEnd();
            // A result of -1 means the loop goes on; anything from 0 to 12 is an ending and stops
            // the play.
            Assert.InRange(end, -1, 12);
            if (end >= 0) break;
        }
        return Fingerprint(f);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Figures_stay_in_range_and_the_same_seed_gives_the_same_loop(int seed)
    {
        // Play disposes its fixture before returning, so the second run must rebuild everything
        // from the seed, and state leaking from the first would show up as a difference.
        string a = Play(seed);
        string b = Play(seed);
        Assert.Equal(a, b);
    }
}

/// <summary>A rebuild and a night on a settled late-game state allocate nothing.</summary>
[Collection(GlobalStateCollection.Name)]
public class SteadyStateAllocationTests
{
    [Fact]
    public void Rebuild_and_night_allocate_nothing_once_settled()
    {
        using var f = RulesFixture.LateGame(7919);
        var g = f.G;
        int scan = -1, guard = -1;
        // Takes the first and the last living seat with role 5; they are the same seat when only
        // one is left.
        for (int s = 0; s < f.N; s++)
            if (g.chara[s].doa == 0 && g.chara[s].i_yaku == 5) { if (scan < 0) scan = s; guard = s; }
        byte day = g.baseData.day;
        g.CopyToTempRate();
        void Both()
        {
            // The counters and the day are put back on each run, so that repeats do the same work
            // instead of moving on through the calendar or hitting the pass cap.
            g.makeRateTime = 0;
            g.madedPerson = 0;
            Ravud.MakeRate(g);
            g.baseData.day = day;
            g.uranau = scan; g.osou = guard; g.mamoru = guard;
            Ravud.NextDay(g);
        }
        // Two unmeasured runs let buffers grow and first-use costs fall away before the
        // measurement.
        Both();
        Both();
        Assert.Equal(0, Allocation.Smallest(Both));
    }
}
