using Loopship.Core;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>Every row LuNet's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class LunetTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 28), (1, 21), (2, 23), (3, 77), (4, 8) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 10)] = "{0}",
        [(3, 2)] = "{0}",
        [(3, 25)] = "{0}",
        [(3, 30)] = "{0}",
        [(3, 37)] = "{0}",
        [(3, 39)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 27)] = new[] { 3, 3, 3 },
        [(2, 23)] = new[] { 3, 3, 3 },
        [(3, 56)] = new[] { 2, 2, 2 },
        [(3, 77)] = new[] { 1, 1, 1 },
    };

    // the action names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 7), (0, 8), (0, 11), (0, 14), (0, 19),
        (1, 0), (1, 1), (2, 0), (2, 1), (2, 4), (2, 9), (2, 11), (2, 12), (2, 14), (2, 17),
        (3, 0), (3, 1), (3, 4), (3, 6), (3, 9), (3, 12), (3, 17), (3, 19), (3, 20), (3, 21), (3, 26), (3, 31), (3, 38),
        (3, 40), (3, 41), (3, 46), (3, 51), (3, 54), (3, 55), (4, 0), (4, 1),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioLunetText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
