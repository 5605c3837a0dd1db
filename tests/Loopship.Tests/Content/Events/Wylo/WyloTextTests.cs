namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Every row Wylo's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class WyloTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 33), (1, 18), (2, 47), (3, 27) };

    // the rows that name someone ("{0}" the player, "{1}" another); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 11)] = "{1}", [(0, 21)] = "{1}", [(0, 22)] = "{1}", [(0, 23)] = "{1}",
        [(1, 2)] = "{0}", [(1, 14)] = "{0}",
        [(2, 5)] = "{0}", [(2, 39)] = "{1}",
        [(3, 2)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 25)] = new[] { 3, 3, 3 }, [(0, 28)] = new[] { 2, 2, 2 }, [(0, 33)] = new[] { 1, 1, 1 },
        [(2, 29)] = new[] { 1, 1, 1 }, [(2, 33)] = new[] { 1, 1, 1 }, [(2, 36)] = new[] { 1, 1, 1 }, [(2, 40)] = new[] { 1, 1, 1 },
        [(2, 47)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels = { (1, 5), (2, 10), (2, 12), (2, 41), (3, 4), (3, 16) };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioWyloText, Sheets, Named, Dialogs, Labels);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
