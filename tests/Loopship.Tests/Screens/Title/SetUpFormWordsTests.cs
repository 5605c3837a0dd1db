using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// What the new game's set-up form tells the player, played by keys on the real application: while a name is typed
/// the words under its box say how many letters it holds (the field drops the rest), and once every point is spent
/// the abilities window keeps the words of the ability under the cursor, with how to begin under them, until the
/// cursor goes on to the start, where the start window asks.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpFormWordsTests
{
    private static string Words(PellSetScreen form, string area)
    {
        var a = form.m_textAreaMap[area];
        return a.visible ? string.Concat(a.strList).Replace("\n", "") : "";
    }

    [Theory]
    [InlineData(DeviceLanguage.English, 8)]
    [InlineData(DeviceLanguage.Japanese, 5)]
    [InlineData(DeviceLanguage.ChineseSimplified, 5)]
    public void The_name_box_says_its_limit_and_the_abilities_keep_their_words_once_the_points_are_spent(DeviceLanguage language, int limit)
    {
        using var run = new TitleRun(language: language);
        var rm = run.App.m_resourceManager;
        var form = run.OpenSetUp();

        run.Tap(Key.Enter);                                      // edit the name
        run.Type("Abcdefghijkl");
        string typing = Words(form, PellSetScreen.NameEditHintArea);
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), typing);
        Assert.DoesNotContain("{0}", typing);
        run.Tap(Key.Enter, settle: 12);
        Assert.Equal("Abcdefghijkl"[..limit], form.CommittedName);

        run.Tap(Key.DownArrow);                                  // the first ability
        Assert.Equal(10, form.selectTgt);
        for (int i = 0; i < PellSetScreen.ExtraPoints; i++) run.Tap(Key.RightArrow);
        Assert.True(form.StartOffered);
        string start = rm.GetScreenText(PellSetScreen.AbilityHelpSheet, PellSetScreen.HintStartRow).Replace("\n", "");
        for (int row = 1; row <= 6; row++)
        {
            if (row > 1) run.Tap(Key.DownArrow);
            Assert.Equal(row * 10, form.selectTgt);
            string words = Words(form, PellSetScreen.AbilityHelpArea);
            Assert.StartsWith(rm.GetScreenText(PellSetScreen.AbilityHelpSheet, PellSetScreen.AbilityHelpRow + row - 1).Replace("\n", ""), words);
            Assert.EndsWith(start, words);                       // how to begin, under the ability's words
            Assert.Equal("", Words(form, PellSetScreen.FormHintArea));
        }
        run.Tap(Key.RightArrow);                                 // on to the start: the start window asks
        Assert.Equal(61, form.selectTgt);
        Assert.Equal("", Words(form, PellSetScreen.AbilityHelpArea));
        Assert.Equal(start, Words(form, PellSetScreen.FormHintArea));
        run.Tap(Key.LeftArrow);                                  // back on the ability: its words again
        Assert.Equal(60, form.selectTgt);
        Assert.StartsWith(rm.GetScreenText(PellSetScreen.AbilityHelpSheet, PellSetScreen.AbilityHelpRow + 5).Replace("\n", ""),
            Words(form, PellSetScreen.AbilityHelpArea));
    }
}
