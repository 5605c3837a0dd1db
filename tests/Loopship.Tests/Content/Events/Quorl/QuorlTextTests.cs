namespace Loopship.Tests.Content.Events.Quorl;

/// <summary>Every row Quorl's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class QuorlTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 64), (1, 28), (2, 75) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new() { [(0, 7)] = "{0}", [(0, 33)] = "{0}",
        [(2, 2)] = "{0}", [(2, 9)] = "{0}", [(2, 27)] = "{0}", [(2, 30)] = "{0}", [(2, 31)] = "{0}", [(2, 32)] = "{0}",
        [(2, 64)] = "{0}", [(2, 66)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 60)] = new[] { 1, 1, 1 }, [(0, 63)] = new[] { 1, 1, 1 }, [(2, 58)] = new[] { 1, 1, 1 }, [(2, 75)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels = { (0, 0), (0, 5), (0, 6), (0, 11), (0, 15), (0, 19), (0, 22), (0, 36), (0, 48), (0, 49), (0, 62), (1, 0), (1, 1),
        (2, 0), (2, 1), (2, 5), (2, 10), (2, 14), (2, 18), (2, 21), (2, 25), (2, 26), (2, 33), (2, 39), (2, 42), (2, 44), (2, 47),
        (2, 50), (2, 56), (2, 57), (2, 62), (2, 68),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioQuorlText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
