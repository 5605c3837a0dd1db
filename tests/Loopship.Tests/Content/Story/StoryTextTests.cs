/*
 * Checks the story's text straight from the table files, without playing a scene. The sheet
 * descriptions say which rows are read, where each one is shown and which carry the player's name;
 * the tests hold the loaded text against them. Pack switches the global language and loads a fresh
 * set of tables, so a test reads its English rows first and then loads the language under test.
 * Texts are filled with a longest name and broken into lines by TextArea, and the line count is
 * compared with the room. The table sweeps gather their problems and assert once, so one failure
 * lists them all.
 */
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The story table's sheets of the loops without a Kelmir: every row the scenes read is written in all three
/// languages (Japanese and Chinese not left in English), fits the window it is shown in with the longest player name,
/// and holds "{0}" exactly where the scenes fill in the player's name.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class StoryTextTests : IDisposable
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    /// <summary>
    /// Taken when the test instance is built, before Pack changes the global, so that Dispose can
    /// put it back for the other tests.
    /// </summary>
    private readonly int _language = Setting.language;

    public void Dispose() => Setting.language = _language;

    /// <summary>
    /// One ASCII letter is enough to report a row outside English; digits and full-width letters do
    /// not match.
    /// </summary>
    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    /// <summary>
    /// How the scenes show one sheet's rows: the rows read, the action names (those offered as the player's commands
    /// are listed in the command window), the one-line dialog, and the lines filled with the player's name.
    /// </summary>
    public sealed record SheetRows(int Sheet, int Rows, int[] Labels, int[] Commands, int Dialog, int[] Named,
        int[]? Unread = null)
    {
        public override string ToString() => $"sheet {Sheet}";
    }

    private static readonly SheetRows First = new(2, 109, [0, 1, 10, 36, 75, 91], [], 108,
        [4, 6, 7, 9, 12, 25, 27, 29, 31, 35, 40, 77, 80, 82, 86, 89, 90, 97, 103, 104]);

    /// <summary>
    /// Rows 3 and 7 are both labels and commands. The command case is tried first, so they are
    /// measured while the other labels are not.
    /// </summary>
    private static readonly SheetRows Repeat = new(0, 18, [0, 1, 3, 7, 11], [3, 7], 17, [5, 12, 13]);

    private static readonly SheetRows FullCast = new(1, 65, [0, 1, 2, 9, 11, 15, 21, 27, 29, 31, 34, 38, 40, 44, 48, 50],
        [11, 15, 21, 31, 34, 40, 44, 50], 64,
        [8, 10, 13, 19, 20, 22, 25, 26, 28, 30, 33, 36, 37, 39, 43, 46, 49, 52, 53, 58, 61, 63], Unread: [56]);

    /// <summary>
    /// No row equals -1, so this sheet has no dialog row. Row 84, the thank-you, is held to the
    /// ordinary window here and to its single line in a test of its own.
    /// </summary>
    private static readonly SheetRows Farewell = new(3, 87, [0, 1, 46, 86], [], -1,
        [9, 22, 35, 36, 37, 43, 47, 49, 53, 66, 78, 80, 83, 84], Unread: [85]);
    private static readonly SheetRows AllNotes = new(4, 20, [0, 1, 2], [], -1, [5, 8, 9, 12, 16]);

    /// <summary>Every sheet the scenes read.</summary>
    internal static SheetRows[] AllSheets => [First, Repeat, FullCast, Farewell, AllNotes];

    public static TheoryData<SheetRows, int> SheetsAndLanguages()
    {
        var data = new TheoryData<SheetRows, int>();
        foreach (var sheet in AllSheets)
            foreach (int lang in new[] { 0, 1, 2 })
                data.Add(sheet, lang);
        return data;
    }

    /// <summary>
    /// Leaves the language set to the one asked for, so the last call decides what the rest of the
    /// test runs under.
    /// </summary>
    private static ResourceManager Pack(int lang)
    {
        Setting.language = lang;
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(Path.Combine(Root, "assets"));
        return rm;
    }

    /// <summary>
    /// Built from the larger of the two entry limits, so one name serves as the worst case in each
    /// language.
    /// </summary>
    private static readonly string LongestPlayerName =
        new('Ｗ', Math.Max(PellSetScreen.MAX_TEXT_LENGTH, PellSetScreen.MAX_TEXT_LENGTH_EN));

    [Theory]
    [MemberData(nameof(SheetsAndLanguages))]
    public void Every_row_is_written_fits_its_window_and_names_the_player_only_where_filled(SheetRows sheet, int lang)
    {
        var en = Pack(1);
        // ToArray reads the rows at once, while English is still the language set.
        var english = Enumerable.Range(0, sheet.Rows).Select(r => en.GetScenarioWithoutText(sheet.Sheet, r, -1)).ToArray();
        var rm = Pack(lang);
        var problems = new List<string>();
        for (int row = 0; row < sheet.Rows; row++)
        {
            if (sheet.Unread?.Contains(row) == true) continue;
            string text = rm.GetScenarioWithoutText(sheet.Sheet, row, -1);
            if (string.IsNullOrWhiteSpace(text)) { problems.Add($"row {row}: empty"); continue; }
            if (lang != 1 && (text == english[row] || Latin().IsMatch(text.Replace("{0}", ""))))
                problems.Add($"row {row}: not written in the language: {text}");
            int slots = Regex.Matches(text, @"\{\d\}").Count;
            bool named = sheet.Named.Contains(row);
            // A named row may repeat {0} but needs it at least once, and no other brace may
            // remain: "{0}, {1}" leaves "{1}" and is reported. Other rows may hold no numbered
            // slot.
            if (named ? slots == 0 || text.Replace("{0}", "").Contains('{') : slots != 0)
                problems.Add($"row {row}: placeholders {slots}, named {named}: {text}");
            (int width, int most) = row == sheet.Dialog ? (YesNoDialogScreen.CharsPerLine(lang), 1)
                : sheet.Commands.Contains(row) ? (lang == 1 ? 20 : 10, 1)
                : sheet.Labels.Contains(row) ? (0, 0)
                : (lang == 1 ? 80 : 31, 3);
            // Width 0 marks a label that is not a command, whose length is not checked.
            if (width == 0) continue;
            var lines = TextArea.BreakLines(Util.FillPlaceholders(text, LongestPlayerName), width, 99, lang);
            if (lines.Count > most) problems.Add($"row {row}: {lines.Count} lines, room for {most}: {string.Join(" / ", lines)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // language -> the thank-you's characters on its one line
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 40)]
    [InlineData(2, 20)]
    public void The_thank_you_fits_its_one_line_with_the_longest_name_the_entry_allows(int lang, int width)
    {
        var rm = Pack(lang);
        string text = rm.GetScenarioWithoutText(3, 84, -1);
        // Uses the limit of the language under test rather than the larger one, as the single line
        // leaves less room.
        string longest = new('Ｗ', lang == 1 ? PellSetScreen.MAX_TEXT_LENGTH_EN : PellSetScreen.MAX_TEXT_LENGTH);
        var lines = TextArea.BreakLines(Util.FillPlaceholders(text, longest), width, 99, lang);
        Assert.True(lines.Count == 1, string.Join(" / ", lines));
    }

    public static TheoryData<int> Languages() => new() { 0, 1, 2 };

    /// <summary>The staff roll's line window: characters per row by language, and its rows.</summary>
    private static readonly int[] RollWindow = [31, 74, 31];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_staff_roll_text_is_written_and_fits_its_area_with_the_longest_name(int lang)
    {
        var en = Pack(1);
        // Rows 0 to 121 are kept for comparison; a farewell or credit row beyond them would fail
        // on the index outside English.
        var english = Enumerable.Range(0, 122).Select(r => en.GetScenarioWithoutText(3, r, -1)).ToArray();
        var rm = Pack(lang);
        var problems = new List<string>();
        // Latin letters are allowed here, unlike in the sheet test; only a text identical to the
        // English counts as untranslated. The line count has a lower bound too: with least 2, a
        // text that fits on one line is reported.
        void Check(int row, int width, int most, int least, bool named)
        {
            string text = rm.GetScenarioWithoutText(3, row, -1);
            if (string.IsNullOrWhiteSpace(text)) { problems.Add($"row {row}: empty"); return; }
            if (lang != 1 && text == english[row]) problems.Add($"row {row}: not written in the language");
            if (named != text.Contains("{0}", StringComparison.Ordinal)) problems.Add($"row {row}: named {named}: {text}");
            var lines = TextArea.BreakLines(Util.FillPlaceholders(text, LongestPlayerName), width, 99, lang);
            if (lines.Count > most || lines.Count < least)
                problems.Add($"row {row}: {lines.Count} lines, room for {least} to {most}: {string.Join(" / ", lines)}");
        }
        foreach (var fw in Loopship.Content.Story.MainWithoutKlastScenario.Farewells)
        {
            // the second expression change of a line needs its second row
            int least = fw.Changes.Length >= 2 ? 2 : 1;
            Check(fw.Row, RollWindow[lang], 3, least, fw.Named);
            Check(fw.PageRow, fw.Area.Length[lang], fw.Area.Lines[lang], 1, false);
        }
        foreach (var block in Loopship.Content.Story.MainWithoutKlastScenario.Credits)
            Check(block.Row, block.Length[lang], block.Lines[lang], 1, false);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
