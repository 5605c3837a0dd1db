namespace Loopship.Tests.Content.Events.Dovan;

/// <summary>Every row Dovan's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class DovanTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 26), (1, 25), (2, 19), (3, 25), (4, 70), (5, 26), (6, 84), (7, 86) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(2, 2)] = "{0}", [(4, 2)] = "{0}", [(6, 2)] = "{0}", [(6, 4)] = "{0}", [(6, 19)] = "{0}",
        [(7, 2)] = "{0}", [(7, 4)] = "{0}", [(7, 5)] = "{0}", [(7, 6)] = "{0}", [(7, 12)] = "{0}", [(7, 18)] = "{0}",
        [(7, 21)] = "{0}", [(7, 30)] = "{0}", [(7, 54)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(1, 18)] = new[] { 3, 3, 3 }, [(1, 24)] = new[] { 3, 3, 3 }, [(5, 26)] = new[] { 3, 3, 3 },
        [(6, 2)] = new[] { 2, 2, 2 }, [(6, 38)] = new[] { 1, 1, 1 }, [(6, 84)] = new[] { 1, 1, 1 },
        [(7, 47)] = new[] { 2, 2, 2 }, [(7, 48)] = new[] { 1, 1, 1 }, [(7, 86)] = new[] { 1, 1, 1 },
    };

    // the command labels and the scenes' names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 3), (0, 25), (4, 0), (4, 1), (4, 7), (4, 12), (4, 17), (4, 22), (4, 27), (4, 33), (4, 44), (4, 55), (4, 61), (5, 0), (5, 1), (5, 9), (5, 13), (5, 17), (5, 22),
        (1, 0), (1, 1), (1, 8), (1, 11), (1, 19),
        (2, 0), (2, 1), (2, 6), (2, 10), (2, 15),
        (3, 0), (3, 1), (3, 8), (3, 12), (3, 19),
        (6, 0), (6, 1), (6, 9), (6, 14), (6, 18), (6, 20), (6, 21), (6, 30), (6, 36), (6, 37), (6, 42), (6, 54), (6, 61), (6, 64),
        (6, 68), (6, 72), (6, 75),
        (7, 0), (7, 1), (7, 7), (7, 27), (7, 34), (7, 35), (7, 40), (7, 45), (7, 46), (7, 58), (7, 60), (7, 63), (7, 66), (7, 70),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioDovanText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
