/*
 * Replays loop making on a store whose seats have been filled with stale values. The first test
 * compares the outcome with a fresh store's, by snapshot and then field by field through
 * reflection; the second compares the identity of the lists before and after. Both rely on Dirty
 * to leave traces that a missed reset would carry over, and on the random seed being set just
 * before MakeLoop.
 */
using System.Collections;
using System.Reflection;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

/// <summary>
/// A new loop takes the last loop's seat records and rate tables instead of making them anew: what it makes must be the
/// loop a fresh store makes, with nothing of the last loop left in any seat and no list shared between seats.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class SeatReuseTests
{
    /// <summary>
    /// Pairs of role and count, ten in all. Loops of 12 seats or fewer keep only roles 1 and 7, so
    /// a 9-seat loop has four such places to fill.
    /// </summary>
    private static readonly (int, int)[] Mix = [(1, 1), (2, 1), (3, 1), (4, 2), (6, 1), (7, 3), (8, 1)];

    /// <summary>
    /// The rows cover equal sizes with and without ClearLoop, a shrink from 15 seats to 9, and
    /// growth from 9 to 15, where at least six seats have no earlier record to take over.
    /// </summary>
    [Theory]
    [InlineData(15, 15, true)]
    [InlineData(15, 15, false)]
    [InlineData(15, 9, true)]
    [InlineData(9, 15, true)]
    public void A_loop_made_over_a_played_loop_is_the_loop_a_fresh_store_makes(int lastSeats, int seats, bool cleared)
    {
        var fresh = StateFixture.MadeLoop(seats, 7, Mix.Where(m => seats > 12 || m.Item1 is 1 or 7).ToArray());

        var gd = StateFixture.MadeLoop(lastSeats, 3, Mix.Where(m => lastSeats > 12 || m.Item1 is 1 or 7).ToArray());
        // A separate list of the same seat objects, so the check for handed-on records does not
        // depend on what MakeLoop does to gd.chara.
        var last = gd.chara.ToList();
        foreach (var seat in gd.chara) Dirty(seat, lastSeats);
        if (cleared) gd.ClearLoop();
        var image = StateFixture.NewImage(seats, Mix.Where(m => seats > 12 || m.Item1 is 1 or 7).ToArray());
        gd.baseData = image;
        // The same seed as the fresh store's, set right before MakeLoop; a random draw in between
        // would make the two loops differ.
        Util.SetRand(7);
        gd.MakeLoop();
        gd.RemakePeopleFlg();

        Assert.Equal(GameDataLoopTests.Snapshot(fresh), GameDataLoopTests.Snapshot(gd));
        Assert.Equal(seats, gd.chara.Count);
        Assert.Contains(gd.chara, c => last.Contains(c)); // the records were handed on
        for (int s = 0; s < seats; s++) AssertSameSeat(fresh.chara[s], gd.chara[s], s);
        // No two seats share a list or a table.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Add returns false for an object already met in any seat or field. The set compares by
        // reference, so separate lists with equal contents pass.
        foreach (var seat in gd.chara)
            foreach (var f in Fields)
                if (f.GetValue(seat) is { } v and (IList or RateTable)) Assert.True(seen.Add(v), $"{f.Name} shared between seats");
    }

    // The seats handed on keep their lists (emptied and refilled above), and the store its relation tables: a loop of the
    // same size makes none of them anew.
    [Theory]
    [InlineData(15)]
    [InlineData(9)]
    public void A_loop_over_a_played_loop_of_its_size_keeps_the_lists_it_had(int seats)
    {
        var mix = Mix.Where(m => seats > 12 || m.Item1 is 1 or 7).ToArray();
        var gd = StateFixture.MadeLoop(seats, 3, mix);
        var lists = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Gathers a list and the lists nested in it; the recursion ends at items that are not
        // lists.
        void Collect(object? v)
        {
            if (v is not IList l) return;
            lists.Add(l);
            foreach (var item in l) Collect(item);
        }
        foreach (var seat in gd.chara)
        {
            Dirty(seat, seats);
            foreach (var f in Fields) Collect(f.GetValue(seat));
        }
        foreach (var m in new[] { gd.b_trust, gd.b_trust_max, gd.b_trust_min, gd.b_love, gd.b_love_max, gd.b_love_min, gd.ba_trust, gd.ba_love })
            Collect(m);
        int before = lists.Count;

        gd.ClearLoop();
        gd.baseData = StateFixture.NewImage(seats, mix);
        Util.SetRand(7);
        gd.MakeLoop();

        var now = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var seat in gd.chara)
            foreach (var f in Fields)
                if (f.GetValue(seat) is IList l) { now.Add(l); foreach (var item in l) if (item is IList inner) now.Add(inner); }
        foreach (var m in new[] { gd.b_trust, gd.b_trust_max, gd.b_trust_min, gd.b_love, gd.b_love_max, gd.b_love_min, gd.ba_trust, gd.ba_love })
        {
            now.Add(m);
            foreach (var row in m) now.Add(row);
        }
        // The count catches lists gained or lost; the set comparison below also catches one
        // replaced by another.
        Assert.Equal(before, now.Count);
        // Names only seat fields whose outer list is new; a remade inner list or store table fails
        // the assertion without being named.
        var made = gd.chara.SelectMany(seat => Fields.Where(f => f.GetValue(seat) is IList l && !lists.Contains(l)).Select(f => f.Name)).Distinct();
        Assert.True(now.SetEquals(lists), "made anew: " + string.Join(", ", made));
    }

    /// <summary>
    /// Reflection brings a new public field into these checks by itself, while properties and
    /// private fields stay outside them.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(GameData.character).GetFields(BindingFlags.Public | BindingFlags.Instance);

    // Every field of a played seat given a value a new loop never starts with.
    private static void Dirty(GameData.character c, int n)
    {
        c.allFlg = ulong.MaxValue;
        c.scenarioFlg = 1;
        c.kelm = 0.5f;
        for (int q = 0; q < RateTable.Size; q++)
            for (int s = 0; s < RateTable.Size; s++) { c.i_rateTbl[q, s] = 0.25f; c.p_rateTbl[q, s] = 0.75f; }
        // Asked for after the cells are written, so sums kept from the old rates would show when
        // AssertSameSeat compares them.
        c.i_rateTbl.EnsureSums(n);
        c.p_rateTbl.EnsureSums(n);
        foreach (var day in c.yaku_rireki) day.Add(0x91);
        foreach (var day in c.tohyo_rireki) day.Add(3);
        c.reported.Add(2);
        // The loop runs to love's length, so friendship and i_trust must be at least as long.
        for (int i = 0; i < c.love.Count; i++) c.love[i] = c.friendship[i] = c.i_trust[i] = 0.9f;
        for (int i = 0; i < c.buf.Count; i++) c.buf[i] = 7;
    }

    private static void AssertSameSeat(GameData.character want, GameData.character got, int seat)
    {
        foreach (var f in Fields)
        {
            object? a = f.GetValue(want), b = f.GetValue(got);
            string at = $"seat {seat}, {f.Name}";
            switch (a)
            {
                case RateTable ta:
                    var tb = (RateTable)b!;
                    for (int q = 0; q < RateTable.Size; q++)
                        for (int s = 0; s < RateTable.Size; s++) Assert.True(ta[q, s] == tb[q, s], $"{at}[{q},{s}]");
                    // Both tables are summed over the expected seat's count, so a difference can
                    // only come from the tables.
                    Assert.Equal(ta.EnsureSums(want.knowledge.Count), tb.EnsureSums(want.knowledge.Count));
                    break;
                // Must stand before the plain list case, which would compare inner lists by
                // reference and fail on equal rows. An empty outer list falls through to that
                // case.
                case IList la when la.Count > 0 && la[0] is IList:
                    var lb = (IList)b!;
                    Assert.True(la.Count == lb.Count, at);
                    for (int i = 0; i < la.Count; i++) Assert.True(((IList)la[i]!).Cast<object>().SequenceEqual(((IList)lb[i]!).Cast<object>()), $"{at}[{i}]");
                    break;
                case IList la:
                    Assert.True(la.Cast<object>().SequenceEqual(((IList)b!).Cast<object>()), at);
                    break;
                // Takes plain values and also null, which no type pattern matches; two nulls count
                // as equal.
                default:
                    Assert.True(Equals(a, b), $"{at}: {a} against {b}");
                    break;
            }
        }
    }
}
