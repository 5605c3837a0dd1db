namespace Loopship.Tests.Content.Events.Calder;

/// <summary>Every row Calder's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class CalderTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 22), (1, 83), (2, 119), (3, 71), (4, 9), (5, 28) };

    // the rows that name someone ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(1, 36)] = "{0}", [(1, 38)] = "{0}", [(1, 57)] = "{0}",
        [(2, 2)] = "{0}", [(2, 3)] = "{0}{1}", [(2, 25)] = "{0}", [(2, 28)] = "{0}", [(2, 34)] = "{0}",
        [(2, 38)] = "{0}", [(2, 42)] = "{0}", [(2, 43)] = "{0}", [(2, 46)] = "{0}", [(2, 47)] = "{0}",
        [(2, 52)] = "{0}", [(2, 55)] = "{0}", [(2, 57)] = "{0}", [(2, 65)] = "{0}", [(2, 66)] = "{0}",
        [(2, 67)] = "{0}", [(2, 68)] = "{0}", [(2, 71)] = "{0}", [(2, 78)] = "{0}", [(2, 80)] = "{0}",
        [(2, 81)] = "{0}", [(2, 118)] = "{0}",
        [(3, 1)] = "{0}", [(3, 6)] = "{0}", [(3, 7)] = "{0}", [(3, 8)] = "{0}", [(3, 15)] = "{0}", [(3, 21)] = "{0}",
        [(3, 40)] = "{0}", [(3, 68)] = "{0}", [(3, 70)] = "{0}",
        [(4, 7)] = "{0}", [(5, 3)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 12)] = new[] { 3, 3, 3 }, [(0, 22)] = new[] { 3, 3, 3 },
        [(2, 2)] = new[] { 2, 2, 2 },
        [(3, 32)] = new[] { 1, 1, 1 }, [(3, 71)] = new[] { 1, 1, 1 },
        [(4, 2)] = new[] { 1, 1, 1 }, [(4, 9)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 8), (0, 13), (0, 15), (0, 17), (0, 19),
        (1, 0), (1, 1), (1, 5), (1, 10), (1, 34), (1, 35), (1, 39), (1, 58), (1, 61), (1, 63), (1, 65), (1, 67),
        (2, 0), (2, 1), (2, 29), (2, 35), (2, 39), (2, 44), (2, 48), (2, 50), (2, 53), (2, 58), (2, 61), (2, 64),
        (2, 69), (2, 72), (2, 73), (2, 76), (2, 82), (2, 84), (2, 86), (2, 89), (2, 93), (2, 97), (2, 101),
        (3, 0), (3, 4), (3, 5), (3, 10), (3, 13), (3, 18), (3, 22), (3, 23), (3, 30), (3, 31), (3, 38), (3, 45), (3, 49),
        (3, 54), (3, 58),
        (4, 0), (4, 1),
        (5, 0), (5, 1), (5, 11), (5, 16), (5, 20), (5, 23), (5, 26),
    };

    // A dialog's rows hold exactly their lines.
    private static readonly EventTextChecks Table = new(static rm => rm.scenarioCalderText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
