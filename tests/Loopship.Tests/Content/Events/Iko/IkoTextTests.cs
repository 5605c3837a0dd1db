/*
 * Checks the text of Iko's events by describing the expected pack as data: the last row of each
 * sheet, the rows with placeholders, the dialogs with their line counts, and the command labels.
 * These tables go into one static EventTextChecks, which the base class reaches through Checks and
 * which also supplies the theory rows through Rows. The theory written out here works apart from
 * that table: it loads the text itself and breaks chosen rows into lines. A change to the event
 * text that moves rows has to be carried into the tables and into the row numbers of that theory.
 */
using Loopship.Core;
using Loopship.Tests.Game.Characters;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>Every row Iko's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class IkoTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 77), (1, 36), (2, 168), (3, 17) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 5)] = "{0}", [(0, 9)] = "{0}", [(0, 16)] = "{0}", [(0, 20)] = "{0}", [(0, 21)] = "{0}", [(0, 23)] = "{0}",
        [(0, 28)] = "{0}", [(0, 30)] = "{0}", [(0, 31)] = "{0}", [(0, 38)] = "{0}", [(0, 39)] = "{0}", [(0, 40)] = "{0}",
        [(0, 42)] = "{0}", [(0, 43)] = "{0}", [(0, 52)] = "{0}", [(0, 57)] = "{0}", [(0, 73)] = "{0}", [(0, 74)] = "{0}",
        [(1, 6)] = "{0}", [(1, 7)] = "{0}", [(1, 13)] = "{0}", [(1, 17)] = "{0}", [(1, 25)] = "{0}",
        [(2, 1)] = "{0}", [(2, 4)] = "{0}", [(2, 5)] = "{0}", [(2, 10)] = "{0}", [(2, 16)] = "{0}", [(2, 23)] = "{0}",
        [(2, 25)] = "{0}", [(2, 28)] = "{0}", [(2, 30)] = "{0}", [(2, 33)] = "{0}", [(2, 34)] = "{1}{0}", [(2, 44)] = "{0}",
        [(2, 46)] = "{0}{1}", [(2, 49)] = "{0}{1}", [(2, 55)] = "{0}", [(2, 62)] = "{0}", [(2, 64)] = "{0}", [(2, 66)] = "{0}",
        [(2, 69)] = "{0}", [(2, 76)] = "{0}", [(2, 77)] = "{0}", [(2, 81)] = "{0}", [(2, 83)] = "{0}", [(2, 84)] = "{0}",
        [(2, 92)] = "{0}", [(2, 94)] = "{0}", [(2, 97)] = "{0}", [(2, 98)] = "{0}", [(2, 99)] = "{0}", [(2, 107)] = "{0}",
        [(2, 108)] = "{0}", [(2, 109)] = "{0}", [(2, 112)] = "{0}", [(2, 117)] = "{0}", [(2, 120)] = "{0}", [(2, 126)] = "{0}",
        [(2, 127)] = "{0}", [(2, 139)] = "{0}", [(2, 147)] = "{0}", [(2, 154)] = "{0}", [(2, 156)] = "{0}", [(2, 157)] = "{0}",
        [(2, 158)] = "{0}", [(2, 160)] = "{0}", [(2, 162)] = "{0}", [(2, 165)] = "{0}", [(2, 166)] = "{0}", [(2, 168)] = "{0}",
        [(3, 2)] = "{0}", [(3, 3)] = "{0}", [(3, 13)] = "{0}", [(3, 14)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 33)] = new[] { 3, 3, 3 }, [(0, 36)] = new[] { 1, 1, 1 }, [(0, 54)] = new[] { 2, 2, 2 }, [(0, 77)] = new[] { 2, 2, 2 },
        [(1, 24)] = new[] { 3, 3, 3 },
        [(2, 88)] = new[] { 2, 2, 2 }, [(2, 114)] = new[] { 1, 1, 1 }, [(2, 148)] = new[] { 1, 1, 1 }, [(2, 167)] = new[] { 1, 1, 1 },
        [(3, 12)] = new[] { 2, 2, 2 }, [(3, 17)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 3), (0, 4), (0, 7), (0, 11), (0, 15), (0, 18), (0, 24), (0, 29), (0, 34), (0, 35), (0, 41), (0, 44),
        (0, 47), (0, 51), (0, 55), (0, 60), (0, 64), (0, 69),
        (1, 0), (1, 1), (1, 8), (1, 9), (1, 10), (1, 29), (1, 32), (1, 35),
        (2, 0), (2, 2), (2, 3), (2, 6), (2, 11), (2, 15), (2, 17), (2, 21), (2, 24), (2, 26), (2, 29), (2, 31), (2, 38),
        (2, 43), (2, 52), (2, 53), (2, 54), (2, 57), (2, 58), (2, 67), (2, 71), (2, 74), (2, 78), (2, 80), (2, 82), (2, 86),
        (2, 87), (2, 93), (2, 95), (2, 115), (2, 143), (2, 150),
        (3, 0), (3, 1), (3, 10), (3, 11),
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, so this one must stay below Sheets, Named,
    /// Dialogs and Labels; placed above them it would be handed null tables. The lambda picks Iko's
    /// table out of whichever ResourceManager it is given, so nothing is loaded when the class is
    /// initialised.
    /// </summary>
    private static readonly EventTextChecks Table = new(static rm => rm.scenarioIkoText, Sheets,
        Named, Dialogs, Labels, ExactDialogLines: true);

    /// <summary>
    /// Static, as xUnit requires of member data, and so it reads Table directly and not the
    /// instance property Checks.
    /// </summary>
    public static TheoryData<int, int> Rows() => Table.Rows();

    /// <summary>
    /// Hands the inherited checks the same instance that produced the rows, so both work from one
    /// description.
    /// </summary>
    internal override EventTextChecks Checks => Table;

    /// <summary>The lines a scene cuts into while their second line is typing do run to two lines in each language.</summary>
    [Theory]
    [InlineData(1, 13, 0)]
    [InlineData(1, 13, 1)]
    [InlineData(1, 13, 2)]
    [InlineData(1, 22, 0)]
    [InlineData(1, 22, 1)]
    [InlineData(1, 22, 2)]
    [InlineData(2, 27, 0)]
    [InlineData(2, 27, 1)]
    [InlineData(2, 27, 2)]
    [InlineData(2, 145, 0)]
    [InlineData(2, 145, 1)]
    [InlineData(2, 145, 2)]
    public void The_lines_cut_while_typing_run_to_two_lines(int sheet, int row, int lang)
    {
        var rm = new ResourceManager();
        // A failed load stops the test here, before the indexing below could fail with a less
        // telling error.
        Assert.True(rm.LoadTextTables());
        // A missing translation goes in as empty text and not as null, so it is judged by the
        // assertion below like any other row.
        var broken = TextArea.BreakLines(rm.scenarioIkoText.sheets[sheet].list[row].text[lang] ?? "", 31, 99, lang);
        // The count is tested first, so the second line is read only when there is one. That line
        // needs at least five characters: four fail, five pass. On failure the message shows the
        // broken lines joined with slashes.
        Assert.True(broken.Count >= 2 && broken[1].Length > 4, string.Join(" / ", broken));
    }
}
