namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Every row Telvari's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class TelvTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 24), (1, 37), (2, 27), (3, 42), (4, 105), (5, 12) };

    // the rows that name someone ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 10)] = "{0}",
        [(1, 15)] = "{0}", [(1, 18)] = "{0}",
        [(2, 17)] = "{0}", [(2, 18)] = "{0}",
        [(4, 1)] = "{0}", [(4, 2)] = "{0}", [(4, 20)] = "{0}", [(4, 21)] = "{0}", [(4, 22)] = "{0}", [(4, 38)] = "{0}",
        [(4, 45)] = "{0}", [(4, 47)] = "{0}", [(4, 48)] = "{0}", [(4, 49)] = "{0}", [(4, 53)] = "{0}", [(4, 59)] = "{0}",
        [(4, 69)] = "{0}", [(4, 70)] = "{0}", [(4, 81)] = "{0}", [(4, 89)] = "{0}", [(4, 90)] = "{0}", [(4, 95)] = "{0}",
        [(3, 25)] = "{0}", [(3, 26)] = "{0}", [(3, 31)] = "{0}", [(3, 32)] = "{0}", [(3, 41)] = "{0}", [(3, 42)] = "{0}",
        [(5, 3)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(2, 13)] = new[] { 2, 2, 2 }, [(2, 26)] = new[] { 2, 2, 2 },
        [(4, 1)] = new[] { 2, 2, 2 }, [(4, 86)] = new[] { 1, 1, 1 }, [(4, 105)] = new[] { 1, 1, 1 },
        [(3, 4)] = new[] { 1, 1, 1 }, [(3, 33)] = new[] { 2, 2, 2 }, [(3, 34)] = new[] { 1, 1, 1 }, [(3, 40)] = new[] { 1, 1, 1 },
        [(5, 12)] = new[] { 3, 3, 3 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 6), (0, 8), (0, 18), (0, 23),
        (1, 0), (1, 1), (1, 7), (1, 10), (1, 13), (1, 16), (1, 19), (1, 22),
        (2, 0), (2, 1), (2, 9),
        (3, 0), (3, 2), (3, 3), (3, 7), (3, 10), (3, 13), (3, 17), (3, 20),
        (4, 0), (4, 3), (4, 13), (4, 25), (4, 26), (4, 32), (4, 35), (4, 39), (4, 46), (4, 50), (4, 51), (4, 56), (4, 57),
        (4, 66), (4, 72), (4, 76), (4, 79), (4, 84), (4, 85),
        (5, 0), (5, 1),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioTelvText, Sheets, Named, Dialogs, Labels);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
