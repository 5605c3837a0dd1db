using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// What the new game's set-up form tells the player, played by keys on the real application: while a name is typed
/// the words under its box say how many letters it holds (the field drops the rest); beside the form the abilities
/// window stands on an ability's row until the start is offered, the start window wherever the cursor is once it is,
/// and the request window off the abilities' rows before that, each with its own words, none of which says a key
/// leads to the start where it does not.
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
    public void The_name_box_says_its_limit(DeviceLanguage language, int limit)
    {
        using var run = new TitleRun(language: language);
        var form = run.OpenSetUp();

        run.Tap(Key.Enter);                                      // edit the name
        run.Type("Abcdefghijkl");
        string typing = Words(form, PellSetScreen.NameEditHintArea);
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), typing);
        Assert.DoesNotContain("{0}", typing);
        run.Tap(Key.Enter, settle: 12);
        Assert.Equal("Abcdefghijkl"[..limit], form.CommittedName);
    }

    /// <summary>The start's name as its badge prints it, and the names of the keys that move across, by language.</summary>
    private static (string Start, (Key Key, string[] Names)[] Keys) NamesOf(DeviceLanguage language) => language switch
    {
        DeviceLanguage.Japanese => ("開始", new[] { (Key.RightArrow, new[] { "右キー", "右矢印", "→" }), (Key.LeftArrow, new[] { "左キー", "左矢印", "←" }) }),
        DeviceLanguage.ChineseSimplified => ("开始", new[] { (Key.RightArrow, new[] { "右键", "右方向键", "→" }), (Key.LeftArrow, new[] { "左键", "左方向键", "←" }) }),
        _ => ("Start", new[] { (Key.RightArrow, new[] { "Right", "→" }), (Key.LeftArrow, new[] { "Left", "←" }) }),
    };

    private static bool IsStartCell(int cell) => cell == 2 || (cell / 10 >= 1 && cell % 10 >= 1);

    /// <summary>
    /// The cursor is put on every cell of the form (each row, and across each row as far as it goes without moving a
    /// point) with the name missing or given and the points left or spent: on each, the windows shown are those the
    /// form's rule picks, each with its words, and a sentence naming a key and the start is true there (that key
    /// takes the cursor to the start).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Each_cell_shows_the_windows_of_the_rule_with_words_true_there(DeviceLanguage language)
    {
        using var run = new TitleRun(language: language);
        var rm = run.App.m_resourceManager;
        var form = run.OpenSetUp();
        run.Until(() => run.Idle, 300, "the form at rest");
        run.Play.Run(2);
        var (startName, keys) = NamesOf(language);
        var faults = new List<string>();
        var visited = new HashSet<(int Cell, bool Offered)>();

        void Check(string state)
        {
            int cell = form.selectTgt, row = cell / 10;
            bool offered = form.StartOffered, onAbility = row is >= 1 and <= 6;
            visited.Add((cell, offered));
            string at = $"{state}, cell {cell}";
            bool Shown(uint k) => form.m_spriteMap[k].GetVisible();
            var want = (Abilities: onAbility && !offered, Request: !offered && !onAbility, Start: offered);
            var got = (Abilities: Shown(1010), Request: Shown(1020), Start: Shown(1030));
            if (want != got) faults.Add($"{at}: windows {got}, where the rule has {want}");
            string ability = Words(form, PellSetScreen.AbilityHelpArea), hint = Words(form, PellSetScreen.FormHintArea);
            string wantAbility = got.Abilities ? PellSetScreen.AbilityHelpText(rm, row - 1).Replace("\n", "") : "";
            string wantHint = got.Start ? PellSetScreen.HintText(rm, PellSetScreen.HintStart).Replace("\n", "")
                : got.Request ? PellSetScreen.HintText(rm, (form.CommittedName.Length == 0 ? PellSetScreen.HintName : 0)
                    | (form.abilLeft > 0 ? PellSetScreen.HintPoints : 0)).Replace("\n", "") : "";
            if (ability != wantAbility) faults.Add($"{at}: the abilities window says \"{ability}\"");
            if (hint != wantHint) faults.Add($"{at}: the request or start window says \"{hint}\"");
            foreach (var sentence in System.Text.RegularExpressions.Regex.Split(ability + hint, "(?<=[.!?。！？])"))
            {
                if (!sentence.Contains(startName, StringComparison.Ordinal)) continue;
                foreach (var (key, names) in keys)
                {
                    if (!names.Any(n => System.Text.RegularExpressions.Regex.IsMatch(sentence, @"(?<![A-Za-z])" + System.Text.RegularExpressions.Regex.Escape(n) + @"(?![a-z])")))
                        continue;
                    int points = form.abilLeft;
                    run.Tap(key);
                    Assert.True(IsStartCell(form.selectTgt), $"{at}: \"{sentence.Trim()}\", but {key} goes to cell {form.selectTgt}");
                    run.Tap(key == Key.RightArrow ? Key.LeftArrow : Key.RightArrow);   // back where it was
                    Assert.Equal((cell, points), (form.selectTgt, form.abilLeft));
                }
            }
        }

        // Every row from the name down, and across each row as far as it goes without moving a point.
        void Walk(string state)
        {
            for (int i = 0; i < 9 && form.selectTgt != 0; i++) run.Tap(Key.DownArrow);
            Assert.Equal(0, form.selectTgt);
            for (int row = 0; row <= 7; row++)
            {
                if (row > 0) run.Tap(Key.DownArrow);
                Assert.Equal(row * 10, form.selectTgt);
                Check(state);
                if (row == 0)
                {
                    int across = form.StartOffered ? 3 : 2;
                    for (int c = 1; c < across; c++)
                    {
                        run.Tap(Key.RightArrow);
                        Assert.Equal(c, form.selectTgt);
                        Check(state);
                    }
                    run.Tap(Key.RightArrow);                    // round to the name again
                }
                else if (form.StartOffered)
                {
                    run.Tap(Key.RightArrow);
                    Assert.Equal(row * 10 + 1, form.selectTgt);
                    Check(state);
                    run.Tap(Key.LeftArrow);
                }
            }
        }

        Walk("no name, points left");
        run.Tap(Key.DownArrow);                                  // from the colour round to the name, then all five
        run.Tap(Key.DownArrow);                                  // points on the first ability
        for (int i = 0; i < PellSetScreen.ExtraPoints; i++) run.Tap(Key.RightArrow);
        Assert.Equal(0, form.abilLeft);
        Walk("no name, points spent");
        run.Tap(Key.DownArrow);                                  // from the colour round to the name, and type it
        Assert.Equal(0, form.selectTgt);
        run.Tap(Key.Enter);
        run.Type("Ada");
        run.Tap(Key.Enter, settle: 12);
        Assert.Equal("Ada", form.CommittedName);
        Walk("a name, points spent");
        Assert.True(form.StartOffered);
        run.Tap(Key.DownArrow);                                  // one point back from the first ability
        run.Tap(Key.DownArrow);
        run.Tap(Key.LeftArrow);
        Assert.Equal(1, form.abilLeft);
        Walk("a name, a point left");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The start cells of every row were stood on with the start offered, every row without.
        Assert.Equal(3 + 7 * 2, visited.Count(v => v.Offered));
        Assert.True(visited.Count(v => !v.Offered) >= 9);
    }
}
