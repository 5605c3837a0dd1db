using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Characters;

/// <summary>The store's readers over the real records, filled from the shipped pack.</summary>
[Collection(GlobalStateCollection.Name)]
public class CharaRecordReadTests
{
    /// <summary>A store whose seats hold the given character ids, in order (seat 0 first).</summary>
    private static GameData Seats(params int[] ids)
    {
        var gd = new GameData();
        foreach (int id in ids) gd.chara.Add(new GameData.character { id = (byte)id });
        return gd;
    }

    private static ulong Set(params int[] seats) => seats.Aggregate(0UL, (m, s) => m | 1UL << s);

    // speaker seat, listed seats, joining text, expected
    [Theory]
    [InlineData(0, new[] { 2 }, " and ", "Vesa")]
    [InlineData(0, new[] { 2, 3 }, " and ", "Vesa and Iko")]
    [InlineData(0, new[] { 1, 2, 3 }, " and ", "Miro, Vesa and Iko")]
    [InlineData(0, new[] { 1, 2, 3 }, " or ", "Miro, Vesa or Iko")]
    // English names people bare, whoever lists them (Nirel's ちゃん and Fenna's さん are their Japanese)
    [InlineData(4, new[] { 2, 3 }, " or ", "Vesa or Iko")]
    [InlineData(5, new[] { 0, 2, 3 }, " and ", "Pell, Vesa and Iko")]
    public void NameListsInEnglish(int speaker, int[] seats, string join, string expected)
    {
        CharaTranscriptTests.FillFromPack(1);
        // seats: the player, Miro, Vesa, Iko, Nirel, Quorl
        var gd = Seats(0, 11, 1, 2, 12, 7);
        int before = Setting.language;
        Setting.language = 1;
        try { Assert.Equal(expected, gd.GetNameList(speaker, Set(seats), join)); }
        finally { Setting.language = before; }
    }

    [Fact]
    public void NameListsInJapaneseCarryTheSpeakersFormOfAddress()
    {
        CharaTranscriptTests.FillFromPack(0);
        var gd = Seats(0, 11, 1, 2, 12, 4, 6);
        int before = Setting.language;
        Setting.language = 0;
        try
        {
            Assert.Equal("ミロちゃん、\u200Bヴェサちゃん", gd.GetNameList(4, Set(1, 2), "、")); // Nirel
            Assert.Equal("ミロさんと\u200Bイコさん", gd.GetNameList(5, Set(1, 3), "と"));    // Fenna
            Assert.Equal("ミロ、\u200Bヴェサ", gd.GetNameList(6, Set(1, 2), "、"));           // Wylo: no form of address
            Assert.Equal("ヴェサ", gd.GetNameList(6, Set(2), "、"));
        }
        finally { Setting.language = before; }
    }

    [Fact]
    public void TheRecordFillSetsTheColourThroughTheStore()
    {
        CharaTranscriptTests.FillFromPack(1);
        Data.gd = new GameData();
        Data.gd.SetColorData(6, 1);
        var expected = Data.Chara[6].d_colorData;
        Array.Clear(Data.Chara);
        var rm = new ResourceManager();
        var sp = new ScriptParser();
        sp.m_rs = rm;
        var before = Data.sp;
        Data.sp = sp;
        try
        {
            Data.SetWyloLove();
            Data.SetWylo();
            Data.SetPell();
        }
        finally { Data.sp = before; }
        Assert.Equal(expected, Data.Chara[6].d_colorData);
        Assert.Null(Data.Chara[0].d_colorData);
        Assert.Equal(24, Data.Chara[6].love.Count);
        Assert.Equal("[chara 1:0]", Data.Chara[6].name); // an empty resource manager shows where a row is missing
    }

    [Fact]
    public void GrowthMovesWyloFromItsStartToItsCeiling()
    {
        CharaTranscriptTests.FillFromPack(1);
        var gd = Seats(0, 6);
        var seat = gd.chara[1];
        seat.tkelm = 0f;
        Assert.Equal(0.34f, gd.GetAbil(1, Setting.E_abil.ab_Sence, false), 3);
        Assert.Equal(140f, gd.GetHp(1), 3);
        seat.tkelm = 1f;
        Assert.Equal(0.78f, gd.GetAbil(1, Setting.E_abil.ab_Sence, false), 3);
        Assert.Equal(270f, gd.GetHp(1), 3);
    }

    [Fact]
    public void OnlyTheNotesInUseCountTowardGrowth()
    {
        CharaTranscriptTests.FillFromPack(1);
        var gd = Seats(0, 6, 7);       // Wylo: six notes in use; Quorl: five of seven
        gd.chara[1].allFlg = 0x7F;     // every note bit, the seventh included
        gd.chara[2].allFlg = 0x60;     // only the two notes Quorl does not use
        Assert.Equal(0.5f, gd.GetKelm(1, true), 4);
        Assert.Equal(0f, gd.GetKelm(2, true), 4);
        gd.chara[2].allFlg = 0x1;
        Assert.Equal(0.1f, gd.GetKelm(2, true), 4);
    }
}
