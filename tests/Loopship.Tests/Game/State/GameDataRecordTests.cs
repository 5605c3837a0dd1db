/*
 * Checks the plain records inside GameData and the start state of the store itself: default
 * values, list sizes, and that no two seats or copies share a list. The tests build the records
 * directly, without dealing a loop, so they show what the constructors, Initialize and Clone do by
 * themselves.
 */
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

[Collection(GlobalStateCollection.Name)]
public class GameDataRecordTests
{
    [Fact]
    public void FreshRecordsHaveTheirStartValues()
    {
        var sd = new GameData.scenarioData();
        Assert.Equal((-1, -1, 0, 1f, false), (sd.targetP, sd.mainP, sd.counterP, sd.power, sd.nullFlag));
        Assert.Equal(-1, sd.id);
        var ad = new GameData.actionData();
        Assert.Equal((-1, -1, -1, -1f, -1), (ad.targetP, ad.mainP, ad.counterP, ad.power, ad.type));
        Assert.Equal((-1, -1), (ad.scenarioNum, ad.id));
    }

    [Fact]
    public void SeatOfNoPeopleStillHasDayListsAndBuffer()
    {
        var c = new GameData.character();
        c.Initialize(0);
        // These sizes are fixed, while the per-person lists follow the argument and are empty for
        // 0.
        Assert.Equal(16, c.yaku_rireki.Count);
        Assert.Equal(16, c.tohyo_rireki.Count);
        Assert.Equal(32, c.buf.Count);
        Assert.Empty(c.i_trust);
        Assert.Empty(c.knowledge);
        Assert.Equal(255, c.nerau);
        Assert.Equal(255, c.place);
    }

    [Fact]
    public void SeatsNeverShareListsAndInitializeKeepsNoteBits()
    {
        var a = new GameData.character();
        var b = new GameData.character();
        // Set before Initialize on purpose, to show that the call leaves these bits alone.
        a.allFlg = 0x5;
        a.Initialize(3);
        b.Initialize(3);
        Assert.Equal(0x5UL, a.allFlg);
        Assert.NotSame(a.i_trust, a.p_trust);
        Assert.NotSame(a.i_rateTbl, b.i_rateTbl);
        Assert.NotSame(a.yaku_rireki[0], a.yaku_rireki[1]);
        a.i_trust[0] = 1;
        Assert.Equal(0f, b.i_trust[0]);

        var copy = a.Clone();
        // Writes to the copy at three depths, a list, a list inside a list and a two-dimensional
        // array. A shallow copy would let them through to a.
        copy.i_trust[0] = 0.25f;
        copy.yaku_rireki[0].Add(3);
        copy.i_rateTbl[1, 1] = 0.5f;
        Assert.Equal(1f, a.i_trust[0]);
        Assert.Empty(a.yaku_rireki[0]);
        Assert.Equal(0f, a.i_rateTbl[1, 1]);
    }

    [Fact]
    public void InitializeSetsTheStartValuesAndBitTable()
    {
        var img = StateFixture.NewImage(0);
        var gd = new GameData();
        // The key settings are usable strings even before Initialize has run.
        Assert.Equal(7, gd.pf_keyConfigs.Length);
        Assert.All(gd.pf_keyConfigs, k => Assert.Equal("", k));
        Assert.Equal(1, gd.Initialize(img));
        Assert.Same(img, gd.baseData);
        Assert.Equal((-1, -1, -1), (gd.uranau, gd.osou, gd.mamoru));
        Assert.Equal(50u, gd.pf_msgSpeed);
        Assert.Equal((1f, 1f), (gd.pf_bgmVolume, gd.pf_seVolume));
        Assert.True(gd.pf_skipStopAtEvent && gd.pf_skipStopAtRavud);
        // Multiplying a single bit by the constant shifts it left by i, and >> 58 keeps the top
        // six bits as an index from 0 to 63. The table must turn each index back into i.
        for (int i = 0; i < 64; i++)
            Assert.Equal(i, gd.bitNumTable[(int)(((1UL << i) * GameData.DeBruijn64) >> 58)]);
    }

    [Fact]
    public void PlaceholderStoreHasNoImage()
    {
        var gd = new GameData();
        Assert.Null(gd.baseData);
        Assert.Empty(gd.chara);
    }
}
