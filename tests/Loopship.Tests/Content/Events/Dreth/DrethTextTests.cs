namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>Every row Drethmoor's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class DrethTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 18), (1, 47), (2, 21), (3, 30), (4, 33) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(1, 3)] = "{0}", [(1, 18)] = "{0}", [(1, 22)] = "{0}", [(1, 47)] = "{0}",
        [(2, 2)] = "{0}", [(3, 2)] = "{0}", [(3, 5)] = "{0}", [(3, 17)] = "{0}", [(3, 28)] = "{0}",
        [(4, 8)] = "{0}", [(4, 31)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new() { [(0, 18)] = new[] { 3, 3, 3 }, [(1, 45)] = new[] { 1, 1, 1 } };

    // the action names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (1, 0), (1, 15), (1, 19), (1, 20), (2, 0), (2, 1), (2, 9), (2, 11), (2, 16), (2, 20), (3, 0), (3, 1), (3, 7), (3, 9), (3, 12), (3, 15), (3, 18),
        (4, 0), (4, 1), (4, 5), (4, 7), (4, 20), (4, 23),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioDrothText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
