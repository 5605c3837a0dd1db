/*
 * Covers how GameData.MakeLoop seats a cast, deals roles and fills in relations, and how ClearLoop
 * undoes it. Most tests build an image with a seat count and role counts, seed the shared random
 * source, make the loop and inspect the seats. One test compares a whole loop with a stored text,
 * so a change to the number or order of random draws shows up there even when the rules still
 * hold. Seats and character ids are different numbers, and personFromId leads from an id to its
 * seat, or to -1.
 */
using System.Globalization;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

[Collection(GlobalStateCollection.Name)]
public class GameDataLoopTests
{
    /// <summary>
    /// Pairs of role and count. They add up to five, so in a loop of eight the other three seats
    /// get role 5.
    /// </summary>
    private static readonly (int, int)[] EightMix = [(1, 1), (2, 1), (3, 1), (7, 2)];

    private static int[] Ids(GameData gd) => gd.chara.Select(c => (int)c.id).ToArray();

    private static int[] Roles(GameData gd) => gd.chara.Select(c => c.i_yaku).ToArray();

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, and three decimals
    /// hide tiny float differences.
    /// </summary>
    private static string Row(IEnumerable<float> values) =>
        string.Join(" ", values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)));

    /// <summary>The cast, roles, first seats and two rows of relations of a loop, as text.</summary>
    internal static string Snapshot(GameData gd) =>
        "ids " + string.Join(",", Ids(gd)) + "\n" +
        "roles " + string.Join(",", Roles(gd)) + "\n" +
        "start " + string.Join(",", gd.baseData.yakuStart) + "\n" +
        "friend1 " + Row(gd.chara[1].friendship) + "\n" +
        "trust1 " + Row(gd.chara[1].i_trust) + "\n" +
        "friend5 " + Row(gd.chara[5].friendship) + "\n" +
        "trust5 " + Row(gd.chara[5].i_trust) + "\n" +
        "res " + string.Join(",", gd.baseData.s_chara_resource);

    // Eight seats (engineer, doctor, guardian angel, two Kelmir), seed 42 of the default random source.
    private const string Golden8Seed42 =
        "ids 0,11,2,3,6,10,14,12\n" +
        "roles 5,3,2,7,7,5,5,1\n" +
        "start 255,7,2,1,255,0,255,3,255\n" +
        "friend1 0.215 0.282 0.855 0.408 0.516 0.346 0.400 -0.271\n" +
        "trust1 0.367 0.453 0.652 0.701 0.578 0.453 0.647 0.365\n" +
        "friend5 0.589 0.314 -0.309 0.056 -0.254 0.437 0.237 -0.078\n" +
        "trust5 0.506 0.595 0.220 0.375 0.498 0.487 0.504 0.354\n" +
        "res 16,0,19,15,0,0,13,0,0,0,19,21,18,0,21";

    [Fact]
    public void SeededLoopMatchesItsSnapshot()
    {
        // The start row of the stored text is indexed by role and gives the first seat with it:
        // index 7 holds 3 because the Kelmir sit in seats 3 and 4, and 255 marks a role nobody
        // has.
        var gd = StateFixture.MadeLoop(8, 42, EightMix);
        Assert.Equal(Golden8Seed42, Snapshot(gd));
        Assert.Empty(gd.loopWarnings);
    }

    [Fact]
    public void SameSeedSameLoop()
    {
        string a = Snapshot(StateFixture.MadeLoop(15, 7, [(1, 1), (2, 1), (3, 1), (4, 2), (6, 1), (7, 3), (8, 1)]));
        // Made after the first loop in the same process, so anything the first one left behind
        // that affects dealing would make the texts differ.
        string b = Snapshot(StateFixture.MadeLoop(15, 7, [(1, 1), (2, 1), (3, 1), (4, 2), (6, 1), (7, 3), (8, 1)]));
        Assert.Equal(a, b);
    }

    [Fact]
    public void CastOfFiveWithoutAList()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var gd = StateFixture.MadeLoop(5, seed, (7, 1));
            var ids = Ids(gd);
            Assert.Equal(0, ids[0]);
            Assert.Equal(11, ids[1]);
            Assert.Equal(5, ids.Distinct().Count());
            var order = GameData.CastOrder.ToList();
            // The seats follow CastOrder and not the id. The stored eight-seat cast, for example,
            // ends in 14, 12.
            Assert.True(ids.Select(i => order.IndexOf(i)).SequenceEqual(ids.Select(i => order.IndexOf(i)).Order()));
            for (int s = 0; s < 5; s++) Assert.Equal(s, gd.personFromId[ids[s]]);
            // There are 15 character ids, so with five seated ten stay at -1.
            Assert.Equal(10, gd.personFromId.Count(p => p == -1));
        }
    }

    [Fact]
    public void CastFromTheUseList()
    {
        var gd = StateFixture.NewStore(StateFixture.NewImage(4, (7, 1)));
        // Characters 0 and 11 take the first two seats anyway. The 0 in the list is not seated
        // twice, and 3 and 5 fill the rest, which leaves nothing to chance here.
        gd.charaUseList.AddRange([3, 0, 5]);
        Util.SetRand(3);
        gd.MakeLoop();
        Assert.Equal(new[] { 0, 11, 3, 5 }, Ids(gd));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void CharacterNineOnlyInLargeLoops(int n, bool canAppear)
    {
        // The search stops at the first loop with character 9. For 12 seats it goes through all 40
        // seeds without finding one.
        bool seen = false;
        for (int seed = 0; seed < 40 && !seen; seed++)
            seen = Ids(StateFixture.MadeLoop(n, seed, (7, 2))).Contains(9);
        Assert.Equal(canAppear, seen);
    }

    [Fact]
    public void ForcedRolesBeyondTheCountsAndForACountOfZero()
    {
        var gd = StateFixture.NewStore(StateFixture.NewImage(6, (7, 1)));
        // With 0 and 11 these four fill the six seats, so the forced characters are certain to be
        // present.
        gd.charaUseList.AddRange([1, 2, 3, 4]);
        gd.charaYakuList[1] = Setting.Yakuwari.y_Kari;   // no guardian in this loop
        gd.charaYakuList[2] = Setting.Yakuwari.y_Ravud;
        gd.charaYakuList[3] = Setting.Yakuwari.y_Ravud;  // two forced where one is dealt
        Util.SetRand(5);
        gd.MakeLoop();
        int a = gd.personFromId[2], b = gd.personFromId[3], g = gd.personFromId[1];
        // A forced role whose count is zero is not given, and the character becomes crew. A role
        // with a count is given to each character forced into it, even past that count, and no
        // further Kelmir is drawn.
        Assert.Equal((int)Setting.Yakuwari.y_Murabito, gd.chara[g].i_yaku);
        Assert.Equal((int)Setting.Yakuwari.y_Ravud, gd.chara[a].i_yaku);
        Assert.Equal((int)Setting.Yakuwari.y_Ravud, gd.chara[b].i_yaku);
        Assert.Equal(Setting.Yakuwari.y_Ravud, gd.chara[a].knowledge[b]);
        Assert.Equal(Setting.Yakuwari.y_Ravud, gd.chara[b].knowledge[a]);
        Assert.Equal(2, Roles(gd).Count(r => r == (int)Setting.Yakuwari.y_Ravud));
    }

    [Fact]
    public void FellowKelmirKnowEachOtherAndOthersStandOutsideTheHostileSlots()
    {
        var gd = StateFixture.MadeLoop(7, 11, (1, 1), (7, 2));
        // The seats come out in ascending order, so a is the first Kelmir seat, the one
        // yakuStart[7] must hold.
        int[] k = Enumerable.Range(0, 7).Where(s => gd.chara[s].i_yaku == (int)Setting.Yakuwari.y_Ravud).ToArray();
        Assert.Equal(2, k.Length);
        int a = k[0], b = k[1];
        ushort all = gd.kt_allNo;
        Assert.Equal(0x7F, all);
        foreach (int m in k)
        {
            var seat = gd.chara[m];
            Assert.Equal(0f, seat.i_trust[m == a ? b : a]);
            Assert.Equal(Setting.Yakuwari.y_Ravud, seat.knowledge[m == a ? b : a]);
            // A row is a set of bits. With seven seats all is 0x7F, so for a = 2 the row is 0x7B
            // and for b = 4 it is 0x6F. Each Kelmir has both rows filled this way, its own and its
            // fellow's.
            Assert.Equal((ushort)(all & ~(1 << a)), seat.i_knowTable[a]);
            Assert.Equal((ushort)(all & ~(1 << b)), seat.i_knowTable[b]);
        }
        int third = Enumerable.Range(0, 7).First(s => !k.Contains(s));
        var t = gd.chara[third];
        // In an outsider's table the rows of a and b hold only the outsider's own bit, so nothing
        // gives the Kelmir away.
        Assert.Equal((ushort)(1 << third), t.p_knowTable[a]);
        Assert.Equal((ushort)(1 << third), t.p_knowTable[b]);
        Assert.Equal(Setting.Yakuwari.y_Unknown, t.knowledge[a]);
        // the lone engineer learns nothing beyond its own slot
        int eng = Enumerable.Range(0, 7).Single(s => gd.chara[s].i_yaku == (int)Setting.Yakuwari.y_Uranai);
        Assert.Equal((ushort)(all & ~(1 << eng)), gd.chara[eng].i_knowTable[eng]);
        Assert.Equal((ushort)(1 << eng), gd.chara[eng].i_knowTable[a]);
        Assert.Equal(eng, Array.IndexOf(Roles(gd), (int)Setting.Yakuwari.y_Uranai));
        Assert.Equal(gd.chara[0].i_yaku, gd.shujinkoYaku);
        Assert.Equal(a, gd.baseData.yakuStart[7]);
        Assert.Equal(4, gd.baseData.yakuNum[5]);
    }

    [Fact]
    public void ThePlayersColourOwnerTakesALiking()
    {
        // Seed and cast are the same for both colours, so the difference between the two results
        // comes from the colour alone.
        float LikingOfCharacterFive(int colour)
        {
            var gd = StateFixture.NewStore(StateFixture.NewImage(6, (7, 1)));
            gd.baseData.pellColor = (byte)colour;
            gd.charaUseList.AddRange([1, 2, 3, 5]);
            Util.SetRand(9);
            gd.MakeLoop();
            return gd.chara[gd.personFromId[5]].friendship[0];
        }
        float with = LikingOfCharacterFive(3);     // colour 3 belongs to character 5
        float without = LikingOfCharacterFive(11); // colour 11 belongs to character 7, not seated
        // The liking adds between 0.1 and 0.3, and the small margin allows for float rounding.
        Assert.InRange(with - without, 0.1f - 1e-5f, 0.3f + 1e-5f);
    }

    /// <summary>
    /// A loop adds 12 to 23, so 200 becomes 212 to 223. From 250 the sum would pass the range of a
    /// byte, and it must stop at 255 instead of wrapping round to a small number.
    /// </summary>
    [Theory]
    [InlineData(250, 255, 255)]
    [InlineData(200, 212, 223)]
    [InlineData(0, 12, 23)]
    public void ScenarioResourceGrowsEachLoop(int before, int low, int high)
    {
        var img = StateFixture.NewImage(3, (7, 1));
        Array.Fill(img.s_chara_resource, (byte)before);
        var gd = StateFixture.NewStore(img);
        Util.SetRand(1);
        gd.MakeLoop();
        foreach (var c in gd.chara)
        {
            Assert.InRange(img.s_chara_resource[c.id], low, high);
            Assert.Equal(img.s_chara_resource[c.id] / 255f, c.scenarioRes, 1e-6f);
        }
    }

    [Fact]
    public void KeptValuesComeBackByCharacter()
    {
        var img = StateFixture.NewImage(3, (7, 1));
        img.s_kelmList[11] = 65535 / 2;
        img.s_chara_all_flg[11] = 0b11;
        // The row is the character who is loved and the column the one who loves. Code 65535
        // stands for the full 1.0.
        img.s_loveList[0].data[11] = 65535;  // character 11 loves the player
        var gd = StateFixture.NewStore(img);
        Util.SetRand(2);
        gd.MakeLoop();
        var s = gd.chara[1];
        Assert.Equal(11, s.id);
        Assert.Equal(0.5f, s.kelm, 1e-4f);
        Assert.Equal(0b11UL, s.allFlg);
        // The kept growth of 0.5 is added to 0.25, which gives 0.75, with 1 as the limit.
        Assert.Equal(Math.Min(0.25f + 0.5f, 1f), s.tkelm, 1e-4f);
        Assert.Equal(1f, s.love[0], 1e-6f);
        Assert.Equal(0.5f, s.hate);
        Assert.Equal(0.4f, gd.chara[0].i_trust[2], 1e-6f);
        Assert.Equal(gd.chara[0].love, gd.chara[0].friendship);
        Assert.All(gd.chara, c => Assert.All(c.p_trust, v => Assert.Equal(0.5f, v)));
    }

    [Fact]
    public void ColourTableAndDefault()
    {
        var gd = StateFixture.Seats(4);
        gd.SetColorData(3, 12);
        Assert.Equal(new[] { 0.14015162f, 0.188007f, 0.26015028f }, Data.Chara[3].d_colorData);
        gd.SetColorData(3, 2);
        Assert.Equal(new[] { 0.024990877f, 0.8738383f, 0.36629012f }, Data.Chara[3].d_colorData);
        Assert.Equal(0.8738383f, gd.GetColorData(3, 1));
        Assert.Equal(0f, gd.GetColorData(9, 1));
        // There is nothing to compare here: the call passes if an id just past the last character
        // does not throw.
        gd.SetColorData(15, 2);
    }

    [Fact]
    public void ClearLoopWipesTheLoop()
    {
        var gd = StateFixture.MadeLoop(5, 4, (7, 1));
        // These values are set so that each later check sees a real change, such as day 5 going
        // back to 1.
        gd.RegNissiData(1, 1, 1, 1, 1, 1);
        gd.sceOn.Add(new GameData.scenarioData { id = 3 });
        gd.baseData.day = 5;
        gd.baseData.sce_flg = 0xFF;
        gd.ClearLoop();
        Assert.Empty(gd.chara);
        Assert.Empty(gd.sceOn);
        Assert.Empty(gd.nissiList);
        Assert.Equal(15, gd.charaYakuList.Count);
        Assert.False(gd.madeData);
        Assert.Equal((1, 1, 0, 0UL), (gd.baseData.day, gd.baseData.autoMode, gd.baseData.place, gd.baseData.sce_flg));
        Assert.All(gd.baseData.kami_rireki, v => Assert.Equal(255, v));
        Assert.Equal(new System.Numerics.Vector4(0, 0, 960, 540), gd.tClipPos);
    }

    [Fact]
    public void UnmeetableRoleCountsAreBoundedNotLoopedOn()
    {
        // Six roles are asked for and only three seats exist. The one engineer is dealt, the
        // Kelmir get the two seats left, and yakuNum is corrected from 5 to 2.
        var gd = StateFixture.MadeLoop(3, 1, (1, 1), (7, 5));
        Assert.NotEmpty(gd.loopWarnings);
        Assert.Equal(3, gd.chara.Count);
        Assert.All(gd.chara, c => Assert.InRange(c.i_yaku, 1, 8));
        Assert.Equal(1, Roles(gd).Count(r => r == 1));
        Assert.Equal(2, gd.baseData.yakuNum[7]);
        Assert.Equal(0, gd.baseData.yakuNum[5]);

        // every free seat forced to crew: the Kelmir draw has nowhere to go
        var g2 = StateFixture.NewStore(StateFixture.NewImage(4, (7, 1)));
        g2.charaUseList.AddRange([1, 2]);
        foreach (int id in new[] { 0, 11, 1, 2 }) g2.charaYakuList[id] = Setting.Yakuwari.y_Murabito;
        Util.SetRand(1);
        g2.MakeLoop();
        Assert.All(g2.chara, c => Assert.Equal((int)Setting.Yakuwari.y_Murabito, c.i_yaku));
        // The counts are rewritten to match what was dealt: the one Kelmir asked for becomes 0,
        // and crew becomes 4.
        Assert.Equal(0, g2.baseData.yakuNum[7]);
        Assert.Equal(4, g2.baseData.yakuNum[5]);
    }

    [Fact]
    public void OddSeatCountsAndCastIdsAreHandled()
    {
        var gd = StateFixture.NewStore(StateFixture.NewImage(1));
        // 99 and -1 are not character ids, and the single seat goes to character 0, so even
        // character 11 is left out.
        gd.charaUseList.AddRange([3, 99, -1]);
        Util.SetRand(1);
        gd.MakeLoop();
        Assert.Equal(new[] { 0 }, Ids(gd));
        Assert.Equal(-1, gd.personFromId[11]);

        var g2 = StateFixture.NewStore(StateFixture.NewImage(20, (7, 2)));
        Util.SetRand(1);
        g2.MakeLoop();
        // A character sits only once, so a request for 20 seats is cut to 15, and totalNum in the
        // image is changed to match.
        Assert.Equal(15, g2.chara.Count);
        Assert.Equal(15, g2.baseData.totalNum);
        Assert.Equal(15, Ids(g2).Distinct().Count());
    }

    [Theory]
    [InlineData(513u, 1u)]
    [InlineData(40000u, 38665u)]
    [InlineData(65535u, 0u)]
    public void A_new_loop_saved_at_once_writes_back_the_growth_and_affinity_codes_it_read(uint kelmCode, uint loveCode)
    {
        // Fifteen seats put each character in the loop, so saving rewrites the whole tables and no
        // code survives merely by being left alone.
        var img = StateFixture.NewImage(15, (1, 1), (2, 1), (3, 1), (7, 3));
        Array.Fill(img.s_kelmList, (ushort)kelmCode);
        foreach (var row in img.s_loveList) Array.Fill(row.data, loveCode);
        var gd = StateFixture.NewStore(img);
        Util.SetRand(3);
        gd.MakeLoop();
        // The codes pass through floats on the way in and out. Converting back must round to the
        // same code, because a value landing just below it would be cut to the next lower one.
        gd.SetToBaseData();
        Assert.All(img.s_kelmList, c => Assert.Equal(kelmCode, (uint)c));
        foreach (var seat in gd.chara)
            foreach (var other in gd.chara)
                Assert.Equal(loveCode, img.s_loveList[other.id].data[seat.id]);
    }
}
