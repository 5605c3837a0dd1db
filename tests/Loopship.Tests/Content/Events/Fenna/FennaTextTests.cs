using Loopship.Core;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>Every row Fenna's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class FennaTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 79), (1, 20), (2, 19), (3, 119) };

    // the rows that name someone: the player, Fenna (the log), the called person, the reporters; every other row holds none
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 4)] = "{0}",
        [(0, 5)] = "{0}",
        [(0, 15)] = "{0}",
        [(0, 20)] = "{0}",
        [(0, 55)] = "{0}",
        [(0, 60)] = "{0}",
        [(1, 3)] = "{0}",
        [(1, 7)] = "{0}",
        [(1, 20)] = "{0}",
        [(2, 2)] = "{1}{0}",
        [(2, 4)] = "{0}",
        [(2, 5)] = "{0}",
        [(2, 8)] = "{1}",
        [(2, 10)] = "{1}",
        [(2, 11)] = "{1}",
        [(2, 13)] = "{1}",
        [(3, 12)] = "{0}",
        [(3, 15)] = "{0}",
        [(3, 18)] = "{0}",
        [(3, 20)] = "{0}",
        [(3, 23)] = "{0}",
        [(3, 35)] = "{0}",
        [(3, 40)] = "{0}",
        [(3, 46)] = "{0}",
        [(3, 70)] = "{0}",
        [(3, 83)] = "{0}",
        [(3, 97)] = "{0}",
        [(3, 107)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 63)] = new[] { 1, 1, 1 },
        [(0, 79)] = new[] { 1, 1, 1 },
        [(2, 19)] = new[] { 3, 3, 3 },
        [(3, 95)] = new[] { 1, 1, 1 },
        [(3, 119)] = new[] { 1, 1, 1 },
    };

    // the action names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 6), (0, 8), (0, 10), (0, 16), (0, 17), (0, 22), (0, 23), (0, 26), (0, 29), (0, 32), (0, 35), (0, 38),
        (0, 41), (0, 44), (0, 50), (0, 51), (0, 61), (0, 62), (0, 70), (0, 72),
        (1, 0), (1, 1), (1, 9), (1, 11), (1, 13), (1, 16), (1, 18), (2, 0), (2, 6), (2, 7),
        (3, 0), (3, 1), (3, 13), (3, 14), (3, 19), (3, 33), (3, 41), (3, 44), (3, 71), (3, 73), (3, 76), (3, 77), (3, 87),
        (3, 89), (3, 91), (3, 93), (3, 94), (3, 99), (3, 104), (3, 110), (3, 112),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioFennaText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
