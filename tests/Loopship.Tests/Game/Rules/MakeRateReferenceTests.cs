/*
 * Checks that Ravud.MakeRate leaves the same figures as ReferenceRate.MakeRate, down to the bits
 * of the floats. Each test builds a loop, may scatter extra claims and exclusions over it, and
 * passes it to Rebuild, which prepares the counters and temp copy and calls Matches. Both rebuilds
 * write into the same GameData, so Matches takes a RebuildState snapshot, runs the reference,
 * keeps its figures as text, restores the snapshot and only then runs the rebuild. The two lists
 * of labelled lines are compared one by one, and the pass counts after them.
 */
using System.Globalization;
using System.Text;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Game.Rules;

/// <summary>
/// The rebuild gives, bit for bit, what <see cref="ReferenceRate"/> gives from the same state: every rate, low rate,
/// rate table, knowledge table, settled group, flag and pass count, over seeded late loops (three nights played on),
/// the same loops with claims, reports and certainties scattered to drive restarts, liars and repeated passes, and the
/// late loop of fifteen at its morning and its nightfall.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class MakeRateReferenceTests
{
    /// <summary>Everything the rebuild reads from its own earlier work or writes, copied out of the store.</summary>
    private sealed class RebuildState
    {
        private readonly List<float> _rate, _lowrate;
        private readonly List<ushort> _know, _tKnow;
        private readonly List<List<int>> _groups, _tGroups;
        private readonly ushort _made, _tMade;
        private readonly bool _remade, _once, _error;
        private readonly int _time;
        private readonly RateTable _tbl;
        private readonly List<Seat> _seats;

        /// <summary>
        /// Rates keeps the order of the Rates method below, because Restore pairs the two arrays by
        /// index.
        /// </summary>
        private sealed record Seat(List<ushort> IKnow, List<ushort> PKnow, List<ushort> TIKnow, List<ushort> TPKnow,
            RateTable ITbl, RateTable PTbl, List<float>[] Rates);

        /// <summary>
        /// Returns the live lists of the character, not copies: the constructor copies them, while
        /// Restore writes through them. The order must stay in step with the names array in Lines,
        /// or a difference would be reported under the wrong label.
        /// </summary>
        private static List<float>[] Rates(GameData.character c) =>
            [c.i_rate, c.p_rate, c.i_ravudRate, c.p_ravudRate, c.i_foxRate, c.p_foxRate, c.i_enemyRate, c.p_enemyRate];

        public RebuildState(GameData g)
        {
            _rate = [.. g.rate];
            _lowrate = [.. g.lowrate];
            _know = [.. g.knowTable];
            _tKnow = [.. g.t_knowTable];
            // The inner lists are copied too, because a pass tidies its groups in place and would
            // otherwise alter the snapshot.
            _groups = g.charaKakuList.Select(x => x.ToList()).ToList();
            _tGroups = g.t_charaKakuList.Select(x => x.ToList()).ToList();
            _made = g.madedPerson;
            _tMade = g.t_madedPerson;
            _remade = g.remadeData;
            _once = g.madeRateOnce;
            _error = g.rateError;
            _time = g.makeRateTime;
            _tbl = g.rateTbl.Clone();
            _seats = g.chara.Select(c => new Seat([.. c.i_knowTable], [.. c.p_knowTable], [.. c.t_i_knowTable],
                [.. c.t_p_knowTable], c.i_rateTbl.Clone(), c.p_rateTbl.Clone(), Rates(c).Select(l => l.ToList()).ToArray())).ToList();
        }

        /// <summary>
        /// Refills the existing list instead of replacing it, so whoever holds a reference to that
        /// list sees the restored values.
        /// </summary>
        private static void Into<T>(List<T> to, List<T> from)
        {
            to.Clear();
            to.AddRange(from);
        }

        public void Restore(GameData g)
        {
            Into(g.rate, _rate);
            Into(g.lowrate, _lowrate);
            Into(g.knowTable, _know);
            Into(g.t_knowTable, _tKnow);
            g.charaKakuList.Clear();
            // Copies the groups once more on the way back, so that the rebuild which follows edits
            // its own lists and not those of the snapshot.
            g.charaKakuList.AddRange(_groups.Select(x => x.ToList()));
            g.t_charaKakuList.Clear();
            g.t_charaKakuList.AddRange(_tGroups.Select(x => x.ToList()));
            g.madedPerson = _made;
            g.t_madedPerson = _tMade;
            g.remadeData = _remade;
            g.madeRateOnce = _once;
            g.rateError = _error;
            g.makeRateTime = _time;
            g.rateTbl.CopyFrom(_tbl);
            // Seats are paired by index, so the number of characters must be the same as when the
            // snapshot was taken.
            for (int s = 0; s < g.chara.Count; s++)
            {
                var c = g.chara[s];
                var k = _seats[s];
                Into(c.i_knowTable, k.IKnow);
                Into(c.p_knowTable, k.PKnow);
                Into(c.t_i_knowTable, k.TIKnow);
                Into(c.t_p_knowTable, k.TPKnow);
                c.i_rateTbl.CopyFrom(k.ITbl);
                c.p_rateTbl.CopyFrom(k.PTbl);
                var rates = Rates(c);
                for (int r = 0; r < rates.Length; r++) Into(rates[r], k.Rates[r]);
            }
        }

        /// <summary>
        /// Writes the raw bits in hex, so 1f becomes 3f800000. Two floats that would print alike
        /// but differ in the last bit still give different text, and a NaN equals a NaN with the
        /// same bits.
        /// </summary>
        private static string Bits(IEnumerable<float> v) => string.Join(',', v.Select(x => BitConverter.SingleToInt32Bits(x).ToString("x8")));

        /// <summary>
        /// Writes the top left n by n part row by row, with a comma between cells and a semicolon
        /// after each row: for n = 2 the form is a,b;c,d;.
        /// </summary>
        private static string Table(RateTable t, int n)
        {
            var sb = new StringBuilder();
            for (int q = 0; q < n; q++)
                for (int s = 0; s < n; s++) sb.Append(BitConverter.SingleToInt32Bits(t[q, s]).ToString("x8")).Append(s == n - 1 ? ';' : ',');
            return sb.ToString();
        }

        /// <summary>One labelled line per figure, so that a difference names what differs.</summary>
        public static List<string> Lines(GameData g)
        {
            int n = Math.Min(g.baseData.totalNum, g.chara.Count);
            var l = new List<string>
            {
                "rate " + Bits(g.rate),
                "lowrate " + Bits(g.lowrate),
                "knowTable " + string.Join(',', g.knowTable),
                "t_knowTable " + string.Join(',', g.t_knowTable),
                "charaKakuList " + string.Join('/', g.charaKakuList.Select(x => string.Join(',', x))),
                "flags " + string.Join(',', g.madedPerson, g.remadeData, g.madeRateOnce, g.rateError, g.makeRateTime),
                "rateTbl " + Table(g.rateTbl, n),
            };
            // Same order as the array returned by Rates, which the loop below indexes together
            // with this one.
            string[] names = ["i_rate", "p_rate", "i_ravudRate", "p_ravudRate", "i_foxRate", "p_foxRate", "i_enemyRate", "p_enemyRate"];
            for (int s = 0; s < g.chara.Count; s++)
            {
                var c = g.chara[s];
                l.Add($"seat {s} i_knowTable " + string.Join(',', c.i_knowTable));
                l.Add($"seat {s} p_knowTable " + string.Join(',', c.p_knowTable));
                l.Add($"seat {s} i_rateTbl " + Table(c.i_rateTbl, n));
                l.Add($"seat {s} p_rateTbl " + Table(c.p_rateTbl, n));
                var rates = Rates(c);
                for (int r = 0; r < rates.Length; r++) l.Add($"seat {s} {names[r]} " + Bits(rates[r]));
            }
            return l;
        }
    }

    /// <summary>Runs the reference and then the rebuild from the same state; both must leave the same store.</summary>
    private static void Matches(GameData g, string what)
    {
        // Taken after Rebuild has called CopyToTempRate, so the temp tables that a restart copies
        // back are part of the snapshot as well.
        var before = new RebuildState(g);
        ReferenceRate.MakeRate(g);
        var expected = RebuildState.Lines(g);
        int passes = ReferenceRate.LastPasses;
        before.Restore(g);
        Ravud.MakeRate(g);
        var actual = RebuildState.Lines(g);
        // Both lists come from the same GameData with the same seats, so line i carries the same
        // label in each. The first difference ends the test and names the figure.
        for (int i = 0; i < expected.Count; i++)
            if (expected[i] != actual[i])
                Assert.Fail($"{what}: differs from the reference at\n  expected {expected[i]}\n  actual   {actual[i]}");
        Assert.True(passes == Ravud.LastMakeRatePasses, $"{what}: {Ravud.LastMakeRatePasses} passes, the reference {passes}");
    }

    /// <summary>The engine's rebuild sequence, with the rebuild itself checked against the reference.</summary>
    private static void Rebuild(GameData g, string what)
    {
        // The pass counter must start at zero, because the reference stops repeating unsettled
        // passes once it exceeds 10. The temp copy has to be made before the rebuild, since
        // restarts go back to it.
        g.makeRateTime = 0;
        g.madedPerson = 0;
        g.rateError = false;
        Ravud.MakeTLerNum(g);
        g.CopyToTempRate();
        Matches(g, what);
        // These two run after the comparison, on the figures left by the second run, which by then
        // are known to equal those of the reference.
        Ravud.MakeYakuRate(g);
        Ravud.MakeYakuAlivableNum(g);
    }

    /// <summary>
    /// Scatters what drives the rebuild's harder paths, drawn from the seeded source: claims of every weighed role
    /// (true and false), exclusions added to claimers' public tables and to the public table, some persons taken as
    /// certain from the last rebuild.
    /// </summary>
    private static void Scatter(GameData g, int seed)
    {
        Util.SetRand(seed);
        int n = Math.Min(g.baseData.totalNum, g.chara.Count);
        int[] claimable = [1, 2, 3, 6, 7, 8];
        // Gives at most three claims. A role that was not dealt is skipped without a new draw, and
        // a seat drawn twice keeps the later role in p_yaku.
        for (int k = 0; k < 3; k++)
        {
            int s = Util.GetRand(n);
            int y = claimable[Util.GetRand(claimable.Length)];
            if (g.baseData.yakuNum[y] == 0) continue;
            g.chara[s].p_yaku = y;
            Ravud.IsY(y, s, g.chara[s].p_knowTable);
        }
        Ravud.MakeTLerNum(g);
        // In a knowledge table the row is a role slot and bit q set means that person q is
        // excluded from it. With 15 seats this makes 30 draws, and a repeated draw changes nothing
        // because the bit is only ORed in.
        for (int k = 0; k < 2 * n; k++)
        {
            int c = Util.GetRand(n), row = Util.GetRand(n), q = Util.GetRand(n);
            g.chara[c].p_knowTable[row] |= (ushort)(1 << q);
        }
        for (int k = 0; k < n / 3; k++)
            g.knowTable[Util.GetRand(n)] |= (ushort)(1 << Util.GetRand(n));
        // A rate of 1 makes the first pass treat the person as certain and merge its public table
        // into the public one, even if that table now holds scattered exclusions.
        for (int k = 0; k < 2; k++)
            g.rate[Util.GetRand(n)] = 1f;
    }

    public static IEnumerable<object[]> Seeds() => new[] { 7919, 104729, 3, 15485863, 42, 8191 }.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Late_loops_and_their_nights_match_the_reference(int seed)
    {
        using var f = RulesFixture.LateGame(seed);
        Rebuild(f.G, $"seed {seed}");
        // Plays three nights at most, and fewer if the loop reaches day 15 first.
        for (int night = 1; night <= 3 && f.G.baseData.day < 15; night++)
        {
            f.PlayNight();
            Rebuild(f.G, $"seed {seed} night {night}");
            // Runs after the check, so the next night is played from trust and targets worked out
            // on the new rates.
            Ravud.RecalTrustAndTarget(f.G);
        }
    }

    public static IEnumerable<object[]> ScatterSeeds() => Enumerable.Range(1, 24).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(ScatterSeeds))]
    public void Scattered_claims_and_exclusions_match_the_reference(int seed)
    {
        // The seed serves twice: seed 2 builds the loop from 7921, scatters with 2, and after the
        // night scatters again with 62, so the second round draws afresh on top of the first.
        using var f = RulesFixture.LateGame(7919 + seed);
        Scatter(f.G, seed);
        Rebuild(f.G, $"scatter {seed}");
        f.PlayNight();
        Scatter(f.G, seed * 31);
        Rebuild(f.G, $"scatter {seed} after a night");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 5)]
    [InlineData(false, 11)]
    public void The_late_loop_of_fifteen_matches_the_reference(bool atNightfall, int scatter)
    {
        // A scatter of 0 leaves the loop as the walk made it; other values are the seed for
        // Scatter.
        using var w = new NotebookWalk(1, untilNight: atNightfall);
        var g = w.Gd;
        if (scatter != 0) Scatter(g, scatter);
        Rebuild(g, $"late loop, nightfall {atNightfall}, scatter {scatter}");
    }
}
