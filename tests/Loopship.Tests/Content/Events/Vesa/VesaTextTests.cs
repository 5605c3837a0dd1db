namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Every row Vesa's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class VesaTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 102), (1, 36), (2, 49), (3, 21), (4, 65), (5, 11) };

    // the rows that name someone ("{0}" the player); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 33)] = "{0}", [(0, 35)] = "{0}", [(0, 36)] = "{0}", [(0, 92)] = "{0}", [(0, 100)] = "{0}",
        [(1, 2)] = "{0}", [(1, 3)] = "{1}{0}", [(1, 5)] = "{1}", [(1, 8)] = "{1}", [(1, 12)] = "{1}", [(1, 13)] = "{1}{0}",
        [(1, 16)] = "{0}", [(1, 28)] = "{0}", [(1, 30)] = "{0}", [(1, 35)] = "{0}",
        [(2, 11)] = "{0}", [(2, 12)] = "{0}", [(2, 17)] = "{0}", [(2, 25)] = "{0}", [(2, 27)] = "{0}", [(2, 28)] = "{0}",
        [(2, 29)] = "{0}", [(2, 47)] = "{0}",
        [(3, 16)] = "{0}",
        [(4, 2)] = "{0}", [(4, 8)] = "{0}", [(4, 9)] = "{0}", [(4, 11)] = "{0}", [(4, 21)] = "{0}", [(4, 25)] = "{0}",
        [(4, 31)] = "{0}", [(4, 39)] = "{0}", [(4, 40)] = "{0}", [(4, 41)] = "{0}", [(4, 54)] = "{0}", [(4, 57)] = "{0}",
        [(4, 58)] = "{0}", [(4, 62)] = "{0}", [(4, 63)] = "{0}", [(4, 64)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(1, 15)] = new[] { 3, 3, 3 }, [(1, 21)] = new[] { 1, 1, 1 }, [(1, 31)] = new[] { 2, 2, 2 }, [(1, 36)] = new[] { 2, 2, 2 },
        [(2, 49)] = new[] { 2, 2, 2 },
        [(4, 53)] = new[] { 1, 1, 1 }, [(4, 65)] = new[] { 1, 1, 1 },
    };

    // the command labels and action names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 7), (0, 10), (0, 15), (0, 19), (0, 24), (0, 28), (0, 38), (0, 80), (0, 82), (0, 84), (0, 87),
        (0, 93), (0, 96), (0, 99),
        (1, 0), (1, 1), (1, 4), (1, 7), (1, 10), (1, 19), (1, 20), (1, 24), (1, 32),
        (2, 0), (2, 1), (2, 15), (2, 16), (2, 26), (2, 30),
        (3, 0), (3, 1), (3, 6), (3, 9), (3, 13), (3, 17), (3, 20),
        (4, 0), (4, 6), (4, 7), (4, 14), (4, 22), (4, 23), (4, 27), (4, 33), (4, 37), (4, 38), (4, 42), (4, 46), (4, 51),
        (4, 52),
        (5, 0), (5, 1),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioVesaText, Sheets, Named, Dialogs, Labels);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
