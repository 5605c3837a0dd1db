using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

[Collection(GlobalStateCollection.Name)]
public sealed class SetUpRulesTests
{
    // Tag brackets, face bars, placeholder braces and control characters never reach the name (a line break would
    // give the three-line slot caption a fourth line).
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("<b>Bo", "bBo")]
    [InlineData("＜x＞", "x")]
    [InlineData("A|3", "A3")]
    [InlineData("{0}", "0")]
    [InlineData("Li\nne", "Line")]
    [InlineData("Ta\tb\u0007", "Tab")]
    public void RefusedCharactersLeaveTheName(string typed, string kept) => Assert.Equal(kept, PellSetScreen.CleanName(typed));

    // stamps (null = empty slot) -> the slot the continue cursor starts on
    [Theory]
    [InlineData(new[] { -1, -1, -1 }, 0)]
    [InlineData(new[] { -1, 70, -1 }, 1)]
    [InlineData(new[] { -1, 10, 10 }, 1)]      // an older file's seconds field: any occupied slot before an empty one
    [InlineData(new[] { 500, 900, 900 }, 1)]   // the lowest on a tie
    [InlineData(new[] { 500, 200, 901 }, 2)]
    [InlineData(new[] { 0, -1, -1 }, 0)]
    [InlineData(new[] { -1, -1, 0 }, 2)]       // occupied with a stamp of 0 still beats empty slot 0
    public void ContinueStartsOnTheMostRecentlySavedSlot(int[] stamps, int slot)
        => Assert.Equal(slot, LoadSlotScreen.Preselect(stamps.Select(s => s < 0 ? (int?)null : s).ToArray()));

    private static SaveDataManager.SaveDataFileImage Image()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        img.SetDefaultValues();
        return img;
    }

    // The set-up form and the status panel draw the stored points row by row in their stored order (Logic before
    // Charm): each row's drawn name is the name of the ability its points become, in every language.
    [Theory]
    [InlineData("entry")]
    [InlineData("menu_window")]
    public void EachAbilityRowIsNamedAfterTheAbilityItsPointsBecome(string panel)
    {
        var img = Image();
        for (int i = 0; i < 6; i++) img.pellAbil[i] = (byte)(i + 1);
        var before = Data.Chara[0].abil;
        int language = Setting.language;
        try
        {
            Data.Chara[0].abil = null!;
            RaisePanel.WriteAbilities(img);
            var abil = Data.Chara[0].abil;
            var labels = Loopship.ArtGen.Labels.Load(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory));
            var rm = new ResourceManager();
            Assert.True(rm.LoadTextTables());
            for (int lang = 0; lang < 3; lang++)
            {
                Setting.language = lang;
                for (int i = 0; i < 6; i++)
                {
                    int k = abil.FindIndex(v => (int)MathF.Round(v * Setting.AbilMax) == i + 1);
                    Assert.Equal(rm.GetOthersText(4, 32 + k), labels.Get(panel + "/a" + i, lang));
                }
            }
        }
        finally
        {
            Data.Chara[0].abil = before;
            Setting.language = language;
        }
    }

    [Fact]
    public void ColourOrangeAndTheThirdSexChangeTheAffinitiesAsTheTableSays()
    {
        var img = Image();
        var row = img.s_loveList[0].data;
        for (int c = 0; c < row.Length; c++) row[c] = 30000;
        img.pellColor = 1;
        img.pellSex = 2;
        PellSetScreen.ApplyStartingAffinities(img);
        Assert.Equal(30000u + 6553, row[3]);            // Dovan
        Assert.Equal(30000u + 3276 - 2457, row[13]);    // LuNet
        foreach (int c in new[] { 1, 7, 12 }) Assert.Equal(30000u - 2457, row[c]);
        foreach (int c in new[] { 5, 6, 10 }) Assert.Equal(30000u + 3276, row[c]);
        foreach (int c in new[] { 0, 2, 4, 8, 9, 11, 14 }) Assert.Equal(30000u, row[c]);
    }

    [Fact]
    public void TheAffinityChangesSaturate()
    {
        var img = Image();
        var row = img.s_loveList[0].data;
        row[2] = 65000; row[4] = 100;                   // red raises Iko, lowers Fenna; sex 0 raises Fenna
        row[7] = 1000;
        img.pellColor = 0;
        img.pellSex = 0;
        PellSetScreen.ApplyStartingAffinities(img);
        Assert.Equal(65535u, row[2]);
        Assert.Equal(6553u, row[4]);                     // 100 - 2457 stops at 0, then + 6553
        Assert.Equal(0u, row[7]);
    }

    [Fact]
    public void AColourOutsideTheTableChangesOnlyTheSexAffinity()
    {
        var img = Image();
        var before = (uint[])img.s_loveList[0].data.Clone();
        img.pellColor = 40;
        img.pellSex = 1;
        PellSetScreen.ApplyStartingAffinities(img);
        var row = img.s_loveList[0].data;
        for (int c = 0; c < row.Length; c++) Assert.Equal(c == 13 ? before[c] + 6553 : before[c], row[c]);
    }

    // abilities as stored -> the set-up starts from them (true) or from the defaults (false)
    [Theory]
    [InlineData(new byte[] { 5, 5, 5, 5, 5, 5 }, true)]
    [InlineData(new byte[] { 1, 1, 1, 1, 1, 25 }, true)]
    [InlineData(new byte[] { 0, 6, 6, 6, 6, 6 }, false)]
    [InlineData(new byte[] { 51, 1, 1, 1, 1, 1 }, false)]
    [InlineData(new byte[] { 6, 6, 6, 6, 6, 6 }, false)]
    public void AnImageWhoseAbilitiesCannotBeSetUpStartsFromTheDefaults(byte[] abil, bool kept)
    {
        var img = Image();
        img.pellAbil = (byte[])abil.Clone();
        PellSetScreen.SanitiseImage(img);
        Assert.Equal(kept ? abil : new byte[] { 5, 5, 5, 5, 5, 5 }, img.pellAbil);
    }

    [Fact]
    public void AStoredSexOrColourOutsideItsRangeOpensItsWindowOnEntryZero()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var img = w.Sdm.m_gameData.baseData;
        img.pellSex = 7;
        img.pellColor = 200;
        var sex = w.Open<SexSelWindow>(Setting.Screen.s_SexSelect, 200);
        Assert.Equal(0, sex.selectTgt);
        var colour = w.Open<ColorSelWindow>(Setting.Screen.s_ColorSelect, 201);
        Assert.Equal((0, 0), (colour.selectX, colour.selectY));
    }

    [Fact]
    public void AWindowThatHasAnsweredTakesNoSecondAnswer()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var win = w.Open<ColorSelWindow>(Setting.Screen.s_ColorSelect, 200);
        w.H.Frame();
        w.Press(0);
        Assert.Equal(1, w.H.Sp.GetSelect(0));
        Assert.True(win.m_isFinished);
        w.Press(1);
        w.Press(0);
        Assert.Equal(-1, w.H.Sp.GetSelect(0));
    }
}
