using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Screens.InGame;
using Loopship.Tests.Game.Characters;

namespace Loopship.Tests.Content.Events;

/// <summary>
/// What a character's events ask of their text table: every row read there in Japanese, English and Chinese,
/// translated (no cell a copy of the English), with the names its scene fills and no others; dialogs within their
/// lines, command labels on one row of the command list, every other row within a crew member's line of the message window.
/// </summary>
/// <param name="Table">The events' table in the loaded pack.</param>
/// <param name="Sheets">Each sheet read and its last row read.</param>
/// <param name="Named">The rows that name someone, with their placeholders in order ("{0}"); every other row holds none.</param>
/// <param name="Dialogs">The dialogs' rows and their lines in Japanese, English, Chinese.</param>
/// <param name="Labels">The command labels' rows.</param>
/// <param name="ExactDialogLines">Whether a dialog must fill its lines exactly (else it keeps within them).</param>
internal sealed record EventTextChecks(Func<ResourceManager, TextTableBase> Table, (int Sheet, int Last)[] Sheets,
    Dictionary<(int Sheet, int Row), string> Named, Dictionary<(int Sheet, int Row), int[]> Dialogs, (int Sheet, int Row)[] Labels,
    bool ExactDialogLines = false)
{
    private TextTableBase Loaded()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        return Table(rm);
    }

    /// <summary>Every row read, as a theory's cases.</summary>
    public TheoryData<int, int> Rows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (sheet, last) in Sheets)
            for (int r = 0; r <= last; r++) data.Add(sheet, r);
        return data;
    }

    public void RowIsThere(int sheet, int row)
    {
        var t = Loaded();
        Assert.True(sheet < t.sheets.Count && row < t.sheets[sheet].list.Count, $"{sheet}:{row} is missing");
        var text = t.sheets[sheet].list[row].text; // Japanese, English, Chinese
        Assert.Equal(3, text.Length);
        Assert.All(text, x => Assert.False(string.IsNullOrWhiteSpace(x), $"{sheet}:{row} has an empty cell"));
        Assert.NotEqual(text[1], text[0]);
        Assert.NotEqual(text[1], text[2]);
        string want = Named.GetValueOrDefault((sheet, row), "");
        foreach (var x in text)
        {
            Assert.Equal(want, string.Concat(Regex.Matches(x ?? "", @"\{\d\}").Select(m => m.Value)));
            Assert.DoesNotContain("|", x ?? "");
        }
    }

    /// <summary>The longest name a player can give in a language, in the widest letters.</summary>
    internal static string LongestName(int lang) =>
        new('Ｗ', lang == 1 ? Loopship.Screens.Title.PellSetScreen.MAX_TEXT_LENGTH_EN : Loopship.Screens.Title.PellSetScreen.MAX_TEXT_LENGTH);

    /// <summary>The action names of every scenario that the command list can offer and that the banner shows.</summary>
    private static (HashSet<string> Listed, HashSet<string> Banner) ShownNames(int lang)
    {
        var names = Loopship.Tests.Screens.InGame.CommandNameTests.ActionNames(lang);
        return (names.Where(n => n.Listed).Select(n => n.Name).ToHashSet(), names.Where(n => n.Banner).Select(n => n.Name).ToHashSet());
    }

    public void TextsFit(int lang)
    {
        var t = Loaded();
        var boxes = ShownNames(lang);
        var problems = new List<string>();
        foreach (var (sheet, last) in Sheets)
            for (int r = 0; r <= last; r++)
            {
                string text = (t.sheets[sheet].list[r].text[lang] ?? "").Replace("\\n", "\n");
                if (Dialogs.TryGetValue((sheet, r), out var lines))
                {
                    int have = text.Split('\n').Length;
                    if (ExactDialogLines ? have != lines[lang] : have > lines[lang])
                        problems.Add($"{sheet}:{r}: {have} lines, not {(ExactDialogLines ? "" : "at most ")}{lines[lang]}: {text}");
                    continue;
                }
                if (Labels.Contains((sheet, r)))
                {
                    // A label is measured in the box it is drawn in: the command list's row when the list can offer
                    // it, the banner over the speaker when the banner shows it, and otherwise (the name of a step
                    // the engine alone plays, drawn nowhere) one line of the message window. The player's name in
                    // it is counted at its longest.
                    string raw = t.sheets[sheet].list[r].text[lang] ?? "";
                    string filled = Regex.Replace(text, @"\{\d\}", LongestName(lang));
                    var (length, box) = boxes.Listed.Contains(raw) ? (InterfaceScreen.CommandLength[lang], "rows of the command list")
                        : boxes.Banner.Contains(raw) ? (InterfaceScreen.BannerLength[lang], "lines of the banner")
                        : (InterfaceScreen.MessageLength[lang], "lines of the message window");
                    int rows = TextArea.BreakLines(filled, length, 99, lang).Count;
                    if (rows > 1) problems.Add($"{sheet}:{r}: label takes {rows} {box}: {text}");
                    continue;
                }
                int n = CharaLineFitTests.WindowLines(text, "", lang);
                if (n > CharaLineFitTests.Lines) problems.Add($"{sheet}:{r}: {n} lines: {text}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>
/// The two checks every character's text table gets, run on each class's own <see cref="EventTextChecks"/>; a class
/// names its rows as theory data in a static <c>Rows()</c>.
/// </summary>
public abstract class EventTextTests
{
    internal abstract EventTextChecks Checks { get; }

    // The rows are the class's own: the data member is looked up on the class that runs the theory.
#pragma warning disable xUnit1015
    [Theory]
    [MemberData("Rows")]
#pragma warning restore xUnit1015
    public void Each_row_read_is_there_in_three_languages_with_the_names_its_scene_fills(int sheet, int row)
        => Checks.RowIsThere(sheet, row);

    /// <summary>The lines take no more of the message window than a crew member's line with the longest names;
    /// dialogs keep to their lines, command labels to one row of the command list.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_texts_fit_their_windows(int lang) => Checks.TextsFit(lang);
}
