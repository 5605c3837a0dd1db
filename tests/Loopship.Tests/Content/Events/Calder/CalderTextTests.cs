namespace Loopship.Tests.Content.Events.Calder;

/// <summary>Every row Calder's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class CalderTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 22), (1, 83), (3, 71), (4, 9), (5, 28) };

    // the rows that name someone ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(1, 36)] = "{0}", [(1, 38)] = "{0}", [(1, 57)] = "{0}",
        [(3, 1)] = "{0}", [(3, 6)] = "{0}", [(3, 7)] = "{0}", [(3, 8)] = "{0}", [(3, 15)] = "{0}", [(3, 21)] = "{0}",
        [(3, 40)] = "{0}", [(3, 68)] = "{0}", [(3, 70)] = "{0}",
        [(4, 7)] = "{0}", [(5, 3)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 12)] = new[] { 3, 3, 3 }, [(0, 22)] = new[] { 3, 3, 3 },
        [(3, 32)] = new[] { 1, 1, 1 }, [(3, 71)] = new[] { 1, 1, 1 },
        [(4, 2)] = new[] { 1, 1, 1 }, [(4, 9)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 8), (0, 13), (0, 15), (0, 17), (0, 19),
        (1, 0), (1, 1), (1, 5), (1, 10), (1, 34), (1, 35), (1, 39), (1, 58), (1, 61), (1, 63), (1, 65), (1, 67),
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
