namespace Loopship.Tests.Content.Events.Nirel;

/// <summary>Every row Nirel's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class NirelTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 41), (1, 40) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 15)] = "{0}", [(0, 21)] = "{0}",
        [(1, 22)] = "{0}", [(1, 25)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 41)] = new[] { 3, 3, 3 },
        [(1, 19)] = new[] { 1, 1, 1 }, [(1, 20)] = new[] { 1, 1, 1 }, [(1, 39)] = new[] { 1, 1, 1 },
    };

    // the command labels and the scenes' names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 13), (0, 14), (0, 18), (0, 23), (0, 26), (0, 31), (0, 34),
        (1, 0), (1, 1), (1, 17), (1, 18),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioNirelText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
