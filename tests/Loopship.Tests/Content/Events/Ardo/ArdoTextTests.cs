using Loopship.Core;
using Loopship.Tests.Game.Characters;

namespace Loopship.Tests.Content.Events.Ardo;

/// <summary>Every row Ardo's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class ArdoTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 28), (1, 99), (2, 16), (3, 110) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 2)] = "{0}", [(0, 3)] = "{0}",
        [(1, 11)] = "{0}", [(1, 18)] = "{0}", [(1, 23)] = "{0}", [(1, 36)] = "{0}", [(1, 39)] = "{0}", [(1, 48)] = "{0}",
        [(1, 55)] = "{0}", [(1, 56)] = "{0}", [(1, 95)] = "{0}",
        [(3, 2)] = "{0}", [(3, 3)] = "{0}", [(3, 18)] = "{0}", [(3, 41)] = "{0}", [(3, 56)] = "{0}", [(3, 62)] = "{0}",
        [(3, 75)] = "{0}", [(3, 77)] = "{0}", [(3, 89)] = "{0}", [(3, 90)] = "{0}", [(3, 110)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(1, 64)] = new[] { 1, 1, 1 }, [(1, 75)] = new[] { 1, 1, 1 }, [(1, 78)] = new[] { 1, 1, 1 },
        [(1, 80)] = new[] { 1, 1, 1 }, [(1, 98)] = new[] { 1, 1, 1 },
        [(2, 16)] = new[] { 3, 3, 3 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 5), (0, 7), (0, 13), (0, 15),
        (1, 0), (1, 1), (1, 7), (1, 10), (1, 16), (1, 17), (1, 25), (1, 26), (1, 29), (1, 32), (1, 37), (1, 40), (1, 43),
        (1, 46), (1, 49), (1, 62), (1, 63), (1, 68), (1, 71), (1, 76), (1, 79),
        (2, 0), (2, 1),
        (3, 0), (3, 1), (3, 21), (3, 29), (3, 32), (3, 34), (3, 47), (3, 48), (3, 67), (3, 68), (3, 81),
    };

    // A dialog's rows hold exactly their lines.
    private static readonly EventTextChecks Table = new(static rm => rm.scenarioArdoText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    private static ResourceManager Pack()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        return rm;
    }

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;

    /// <summary>Miro's lines held until the typing has passed their second line run to two lines in English.</summary>
    [Theory]
    [InlineData(25)]
    [InlineData(43)]
    public void The_held_lines_wrap_to_two_lines_in_english(int row)
    {
        var t = Pack().scenarioArdoText;
        Assert.True(CharaLineFitTests.WindowLines(t.sheets[3].list[row].text[1] ?? "", "", 1) >= 2);
    }
}
