/*
 * Deals 300 loops with random sizes and role counts, checks each against rules that must hold for
 * any deal, then saves it and loads it into a second store. The role mixes come from one fixed
 * generator and each deal from its run number, so a failing run can be repeated.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

/// <summary>Many seeded loops of every size and role mix: the loop's invariants hold and it survives a save.</summary>
[Collection(GlobalStateCollection.Name)]
public class GameDataLoopPropertyTests
{
    [Fact]
    public void SeededLoopsKeepTheirInvariants()
    {
        var mixRand = new Random(20261227);
        // Role 5 is not in this list because it takes the seats left over. Its count is therefore
        // n - counts.Sum().
        int[] dealt = [1, 2, 3, 4, 6, 7, 8];
        for (int run = 0; run < 300; run++)
        {
            int n = mixRand.Next(2, 16);
            var counts = new int[9];
            int free = n;
            foreach (int r in dealt)
            {
                // The upper bound of Next is exclusive, hence the + 1. Capping by the free seats
                // keeps the sum of the counts at n or below, which is why no loop warnings are
                // expected.
                int c = mixRand.Next(0, Math.Min(free, r == 7 ? 4 : 2) + 1);
                counts[r] = c;
                free -= c;
            }
            var img = StateFixture.NewImage(n, dealt.Select(r => (r, counts[r])).ToArray());
            img.pellColor = (byte)mixRand.Next(0, 12);
            img.sce_all_flg = (ulong)mixRand.NextInt64() & (0b111UL << 33);
            var gd = StateFixture.NewStore(img);
            if (run % 3 == 0) gd.charaUseList.AddRange([mixRand.Next(15), mixRand.Next(15)]);
            // Seeded right before MakeLoop, so that earlier draws cannot shift the deal.
            Util.SetRand(run);
            gd.MakeLoop();
            gd.RemakePeopleFlg();
            string at = $"run {run}, n {n}";

            Assert.Empty(gd.loopWarnings);
            Assert.Equal(n, gd.chara.Count);
            Assert.Equal(n, gd.chara.Select(c => c.id).Distinct().Count());
            Assert.Equal(0, gd.chara[0].id);
            for (int s = 0; s < n; s++) Assert.Equal(s, gd.personFromId[gd.chara[s].id]);
            foreach (int r in dealt) Assert.Equal(counts[r], gd.chara.Count(c => c.i_yaku == r));
            Assert.Equal(n - counts.Sum(), img.yakuNum[5]);
            Assert.Equal(img.yakuNum[5], gd.chara.Count(c => c.i_yaku == 5));
            foreach (var c in gd.chara)
            {
                Assert.All(c.i_trust, v => Assert.InRange(v, 0f, 1f));
                Assert.All(c.friendship, v => Assert.InRange(v, -1f, 1f));
                Assert.All(c.love, v => Assert.InRange(v, -1f, 1f));
                Assert.All(c.p_trust, v => Assert.Equal(0.5f, v));
                Assert.Equal(1f, c.yakuBias.Sum(), 1e-4f);
                Assert.InRange(c.tkelm, 0f, 1f);
                Assert.InRange(c.scenarioRes, 0f, 1f);
            }

            // The store must be written to its image first, as the second store reads only from
            // that image.
            gd.SetToBaseData();
            var back = new GameData();
            Assert.True(back.GetFromBaseData(gd.baseData), at + ": " + back.lastLoadError);
            Assert.Equal(gd.chara.Select(c => c.i_yaku), back.chara.Select(c => c.i_yaku));
        }
    }
}
