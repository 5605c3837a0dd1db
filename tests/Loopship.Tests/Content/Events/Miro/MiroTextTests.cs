using Loopship.Core;
using Loopship.Tests.Game.Characters;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>Every row Miro's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class MiroTextTests : EventTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 25), (1, 27), (2, 19), (3, 15), (4, 115), (5, 11), (6, 12), (7, 127), (8, 7), (9, 23) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 6)] = "{0}", [(0, 7)] = "{0}", [(0, 11)] = "{0}", [(0, 16)] = "{0}", [(0, 23)] = "{0}",
        [(1, 8)] = "{0}", [(1, 11)] = "{0}", [(1, 13)] = "{0}", [(1, 14)] = "{0}", [(1, 15)] = "{1}{0}", [(1, 16)] = "{0}",
        [(1, 17)] = "{0}", [(1, 18)] = "{1}{0}", [(1, 19)] = "{0}",
        [(6, 4)] = "{0}",
        [(2, 3)] = "{0}", [(2, 6)] = "{0}", [(2, 15)] = "{0}", [(2, 17)] = "{0}", [(2, 19)] = "{0}",
        [(3, 6)] = "{0}", [(3, 12)] = "{0}", [(3, 14)] = "{0}", [(3, 15)] = "{0}",
        [(4, 23)] = "{0}", [(4, 30)] = "{0}", [(4, 34)] = "{0}", [(4, 38)] = "{0}", [(4, 39)] = "{0}", [(4, 47)] = "{0}",
        [(4, 51)] = "{0}", [(4, 58)] = "{0}", [(4, 60)] = "{0}", [(4, 74)] = "{0}", [(4, 91)] = "{0}", [(4, 93)] = "{0}",
        [(4, 94)] = "{0}", [(4, 97)] = "{0}", [(4, 108)] = "{0}",
        [(7, 20)] = "{0}", [(7, 22)] = "{0}", [(7, 25)] = "{0}", [(7, 41)] = "{0}", [(7, 62)] = "{0}", [(7, 72)] = "{0}",
        [(7, 76)] = "{0}", [(7, 78)] = "{0}", [(7, 85)] = "{0}", [(7, 89)] = "{0}",
        [(5, 2)] = "{0}", [(5, 6)] = "{0}", [(5, 10)] = "{0}", [(5, 11)] = "{0}",
        [(9, 2)] = "{0}", [(9, 3)] = "{0}", [(9, 4)] = "{0}", [(9, 22)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 22)] = new[] { 3, 3, 3 },
        [(1, 2)] = new[] { 1, 1, 1 }, [(1, 3)] = new[] { 2, 2, 2 }, [(1, 27)] = new[] { 1, 1, 1 },
        [(6, 2)] = new[] { 1, 1, 1 }, [(6, 3)] = new[] { 2, 2, 2 }, [(6, 12)] = new[] { 1, 1, 1 },
        [(2, 19)] = new[] { 2, 2, 2 }, [(3, 15)] = new[] { 2, 2, 2 }, [(4, 114)] = new[] { 1, 1, 1 }, [(7, 127)] = new[] { 1, 1, 1 },
    };

    // the command labels: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 1), (0, 8), (0, 9), (0, 10),
        (1, 0), (1, 1), (1, 6), (1, 9), (1, 12), (6, 0), (6, 1),
        (2, 0), (2, 1), (2, 7), (2, 10), (2, 13), (3, 0), (3, 1), (3, 7), (3, 10), (3, 13),
        (4, 0), (4, 1), (4, 10), (4, 15), (4, 18), (4, 25), (4, 28), (4, 56), (4, 92), (4, 95), (4, 98), (4, 101),
        (7, 0), (7, 1), (7, 17), (7, 18), (7, 33), (7, 35), (7, 36), (7, 65), (7, 66), (7, 71), (7, 73), (7, 79), (7, 80), (7, 81),
        (7, 103), (7, 105), (7, 114), (7, 116), (5, 0), (5, 1), (8, 0), (8, 1),
        (9, 0), (9, 1), (9, 13), (9, 16), (9, 19),
    };

    private static readonly EventTextChecks Table = new(static rm => rm.scenarioMiroText, Sheets,
        Named, Dialogs, Labels, ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Table.Rows();

    internal override EventTextChecks Checks => Table;

    /// <summary>Iko's line that Miro cuts short once it has run on to its second line does run to two lines in each language.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_interrupted_line_runs_to_two_lines(int lang)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        Assert.True(CharaLineFitTests.WindowLines(rm.scenarioMiroText.sheets[0].list[12].text[lang] ?? "", "", lang) >= 2);
    }
}
