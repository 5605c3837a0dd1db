/*
 * Checks the static tables of Setting: how a device language becomes a display language (0
 * Japanese, 1 English, 2 Chinese), and how SetLanguageData fills the name tables. Language 0 uses
 * the compiled-in names, while 1 and 2 read sheet 4 through a ResourceManager made by PackTables.
 * Setting.language has to be assigned before SetLanguageData, which chooses the source by it. The
 * remaining tests hold table lengths, sampled entries and enumeration numbers in place.
 */
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class SettingTests : IDisposable
{
    /// <summary>
    /// The language and the name tables are static, so a test that loads English or Chinese would
    /// leave those names to whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        Setting.language = 0;
        Setting.ResetLanguageData();
    }

    /// <summary>
    /// The load is asserted here, so a missing or unreadable pack fails at this point and not later
    /// as a puzzling wrong name.
    /// </summary>
    private static ResourceManager PackTables()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        return rm;
    }

    /// <summary>
    /// Both language names and locale codes are accepted, with a hyphen or an underscore. English
    /// is the fallback: an unlisted language, an empty string and null all give 1.
    /// </summary>
    [Theory]
    [InlineData("Japanese", 0)]
    [InlineData("French", 1)]
    [InlineData("English", 1)]
    [InlineData("Chinese", 2)]
    [InlineData("ChineseSimplified", 2)]
    [InlineData("ChineseTraditional", 2)]
    [InlineData("ja-JP", 0)]
    [InlineData("zh_TW", 2)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void TheDeviceLanguageMapsToTheDisplayLanguage(string? device, int expected)
        => Assert.Equal(expected, Setting.LanguageFromDevice(device));

    /// <summary>
    /// Assert.Same compares references: with language 0 the call keeps the very same array and does
    /// not copy it or fill a new one from the pack.
    /// </summary>
    [Fact]
    public void InJapaneseTheCompiledInTablesStay()
    {
        Setting.language = 0;
        var before = Setting.YakushokuName;
        Setting.SetLanguageData(PackTables());
        Assert.Same(before, Setting.YakushokuName);
        Assert.Equal("エンジニア", Setting.YakushokuName[1]);
    }

    /// <summary>
    /// Returning early for Japanese is not enough after an English start, because the tables then
    /// hold English names. The call has to put the compiled-in ones back.
    /// </summary>
    [Fact]
    public void AJapaneseStartUpAfterAnEnglishOneHasTheJapaneseNamesAgain()
    {
        var rm = PackTables();
        Setting.language = 1;
        Setting.SetLanguageData(rm);
        Assert.Equal("Engineer", Setting.YakushokuName[1]);
        Setting.language = 0;
        Setting.SetLanguageData(rm);
        Assert.Equal("エンジニア", Setting.YakushokuName[1]);
        Assert.Equal("朝", Setting.StateName[4]);
        Assert.Equal("白", Setting.ColorName[11]);
    }

    /// <summary>
    /// StateName and PlaceName have gaps. An index without a row in the sheet, such as state 5 or
    /// place 3, has to hold an empty string, so that code using the name never meets null.
    /// </summary>
    [Fact]
    public void InEnglishTheTablesComeFromSheetFour()
    {
        var rm = PackTables();
        Setting.language = 1;
        Setting.SetLanguageData(rm);
        Assert.Equal(rm.GetOthersText(4, 29), Setting.StateName[4]);
        Assert.Equal("Morning", Setting.StateName[4]);
        Assert.Equal("Night", Setting.StateName[20]);
        Assert.Equal("", Setting.StateName[5]); // the empty text, never nothing
        Assert.Equal("", Setting.PlaceName[3]);
        Assert.Equal("Engineer", Setting.YakushokuName[1]);
        Assert.Equal("Neutral", Setting.SexName[2]);
        Assert.Equal("White", Setting.ColorName[11]);
        Assert.Equal("Stealth", Setting.AbilNames[5]);
        Assert.Equal("Grovel", Setting.SkillName[18]);
        Assert.Equal("Main Console", Setting.PlaceName[5]);
        Assert.Equal("Corridor", Setting.PlaceName[32]);
        Assert.Equal(33, Setting.PlaceName.Length);
        Assert.Equal(33, Setting.StateName.Length);
    }

    /// <summary>
    /// A name containing "[others" counts as a row without a text of its own, so a single such name
    /// in any of the seven tables fails the test.
    /// </summary>
    [Fact]
    public void EveryNameReadInEnglishIsAuthored()
    {
        Setting.language = 1;
        Setting.SetLanguageData(PackTables());
        foreach (var table in new[] { Setting.YakushokuName, Setting.SexName, Setting.ColorName, Setting.StateName,
                     Setting.AbilNames, Setting.SkillName, Setting.PlaceName })
            Assert.All(table, t => Assert.DoesNotContain("[others", t, StringComparison.Ordinal));
    }

    [Fact]
    public void InChineseTheNamesComeFromTheChineseColumn()
    {
        Setting.language = 2;
        Setting.SetLanguageData(PackTables());
        Assert.Equal("医生", Setting.YakushokuName[2]);
        Assert.Equal("克尔米亚", Setting.YakushokuName[7]);
        Assert.Equal("走廊", Setting.PlaceName[32]);
        // every name is written in Chinese (the initials AC and EVA stand as they are)
        foreach (var table in new[] { Setting.YakushokuName, Setting.SexName, Setting.ColorName, Setting.StateName,
                     Setting.AbilNames, Setting.SkillName, Setting.PlaceName })
            Assert.All(table, t => Assert.DoesNotMatch("[a-z]", t));
    }

    /// <summary>
    /// The tables lie one after another in sheet 4, and each index is shifted by its table's first
    /// row: skill 0 is row 38 and skill 18 is row 56, then place 5 is row 57 (5 + 52). Inserting a
    /// row would shift the tables behind it. The reset comes first so that the compiled-in names
    /// are compared, not names loaded from the pack.
    /// </summary>
    [Fact]
    public void ThePackSJapaneseNamesMatchTheCompiledInOnes()
    {
        var rm = PackTables();
        Setting.language = 0;
        Setting.ResetLanguageData();
        for (int i = 0; i < 9; i++) Assert.Equal(Setting.YakushokuName[i], rm.GetOthersText(4, i + 2));
        for (int i = 0; i < 19; i++) Assert.Equal(Setting.SkillName[i], rm.GetOthersText(4, i + 38));
        for (int i = 5; i < 33; i++) Assert.Equal(Setting.PlaceName[i], rm.GetOthersText(4, i + 52));
        for (int i = 0; i < 3; i++) Assert.Equal(Setting.SexName[i], rm.GetOthersText(4, i + 14));
        for (int i = 0; i < 12; i++) Assert.Equal(Setting.ColorName[i], rm.GetOthersText(4, i + 17));
        for (int i = 0; i < 6; i++) Assert.Equal(Setting.AbilNames[i], rm.GetOthersText(4, i + 32));
        // The states fill three consecutive rows but sit at the scattered indices 4, 8 and 20, so
        // they are paired by hand and not by an offset.
        Assert.Equal(new[] { Setting.StateName[4], Setting.StateName[8], Setting.StateName[20] },
            new[] { rm.GetOthersText(4, 29), rm.GetOthersText(4, 30), rm.GetOthersText(4, 31) });
    }

    [Fact]
    public void PhaseCounts()
    {
        Assert.Equal(64, Setting.FinishPhaseList.Length);
        Assert.Equal(5, Setting.FinishPhaseList[8]);
        Assert.Equal(1, Setting.FinishPhaseList[40]);
        Assert.Equal(100, Setting.FinishPhaseList[31]);
    }

    /// <summary>
    /// The loop covers each skill below sk_LAST and expects 25 for sk_Perform_Hangeki and 0 for the
    /// others, so a second requirement given to another skill by mistake fails as well.
    /// </summary>
    [Fact]
    public void OnlyCounterattackHasASecondRequirement()
    {
        for (int i = 0; i < (int)Setting.SkillList.sk_LAST; i++)
            Assert.Equal(i == (int)Setting.SkillList.sk_Perform_Hangeki ? 25 : 0, Setting.SkillNeedLine2[i]);
        Assert.Equal((int)Setting.E_abil.ab_Perform, Setting.SkillNeedAbil2[14]);
        Assert.Equal((int)Setting.E_abil.ab_Charm, Setting.SkillNeedAbil1[(int)Setting.SkillList.sk_Perform_Kyoryoku]);
        Assert.Equal(19, Setting.SkillName.Length);
    }

    /// <summary>
    /// Places 26 to 29 share one texture but have four distinct names, so a place cannot be
    /// identified by its image; code has to use the index.
    /// </summary>
    [Fact]
    public void PlacesShareTexturesButNotNames()
    {
        foreach (int i in new[] { 26, 27, 28, 29 }) Assert.Equal("personalRoom", Setting.PlaceImg[i]);
        Assert.Equal(4, new[] { 26, 27, 28, 29 }.Select(i => Setting.PlaceName[i]).Distinct().Count());
        foreach (int i in new[] { 0, 5, 14, 20, 21, 23 }) Assert.Equal("bg_mainConsole", Setting.PlaceImg[i]);
        Assert.Equal(33, Setting.PlaceImg.Length);
    }

    /// <summary>
    /// The tables are read by these numbers, so a member inserted in the middle of an enumeration
    /// would shift the later ones. Tying the two array lengths to YakuMaxNum catches a role added
    /// without its name or colour.
    /// </summary>
    [Fact]
    public void EnumerationNumbersAreFixed()
    {
        Assert.Equal(52, (int)Setting.Screen.s_PS5ActivityLoading);
        Assert.Equal(7, (int)Setting.Yakuwari.y_Ravud);
        Assert.Equal(7, (int)Setting.Doa.doa_None);
        Assert.Equal(18, (int)Setting.SkillList.sk_Stealth_Dogeza);
        Assert.Equal(Setting.YakuMaxNum, Setting.YakushokuName.Length);
        Assert.Equal(Setting.YakuMaxNum, Setting.yakuColor.Length);
    }
}
