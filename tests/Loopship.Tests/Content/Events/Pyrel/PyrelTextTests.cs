namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>Every row Pyrel's later events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class PyrelTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (1, 28), (2, 117), (3, 28), (4, 71) };

    // the rows that name someone or a key ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(1, 2)] = "{0}", [(1, 28)] = "{0}",
        [(2, 1)] = "{0}", [(2, 2)] = "{0}", [(2, 3)] = "{0}", [(2, 12)] = "{0}", [(2, 15)] = "{0}", [(2, 31)] = "{0}",
        [(2, 48)] = "{0}", [(2, 62)] = "{0}", [(2, 64)] = "{0}", [(2, 67)] = "{0}", [(2, 81)] = "{0}", [(2, 91)] = "{0}",
        [(2, 93)] = "{0}",
        [(3, 5)] = "{0}", [(3, 14)] = "{0}",
        [(4, 3)] = "{0}", [(4, 30)] = "{0}", [(4, 36)] = "{0}", [(4, 38)] = "{0}", [(4, 44)] = "{0}", [(4, 46)] = "{0}",
        [(4, 50)] = "{0}", [(4, 51)] = "{0}", [(4, 55)] = "{0}", [(4, 56)] = "{0}", [(4, 60)] = "{0}", [(4, 66)] = "{0}",
        [(4, 69)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(1, 26)] = new[] { 2, 2, 1 }, [(1, 28)] = new[] { 2, 2, 1 },
        [(2, 117)] = new[] { 2, 2, 2 },
        [(3, 28)] = new[] { 3, 3, 3 },
        [(4, 42)] = new[] { 2, 2, 2 }, [(4, 52)] = new[] { 1, 1, 1 }, [(4, 57)] = new[] { 1, 1, 1 },
        [(4, 61)] = new[] { 1, 1, 1 }, [(4, 71)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (1, 0), (1, 1), (1, 4), (1, 6), (1, 9), (1, 12), (1, 15), (1, 18), (1, 21),
        (2, 0), (2, 4), (2, 19), (2, 22), (2, 35), (2, 37), (2, 41), (2, 43), (2, 54), (2, 56), (2, 65), (2, 74), (2, 78),
        (2, 94), (2, 97),
        (3, 0), (3, 1), (3, 15), (3, 17), (3, 20), (3, 23),
        (4, 0), (4, 1), (4, 5), (4, 6), (4, 16), (4, 17), (4, 23), (4, 27), (4, 32), (4, 40), (4, 41), (4, 48), (4, 53),
        (4, 58), (4, 62),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioPyrelText, Sheets, Named, Dialogs, Labels);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;
}
