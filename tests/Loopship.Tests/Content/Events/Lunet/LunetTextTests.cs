using Loopship.Core;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>Every row LuNet's events read is in the pack in English, Japanese and Chinese, translated, and fits.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class LunetTextTests
{
    // sheet -> its last row read
    private static readonly (int Sheet, int Last)[] Sheets = { (0, 28), (1, 21), (2, 23), (4, 8) };

    // the rows that name the player ("{0}"); every other row holds no placeholder
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(0, 10)] = "{0}",
    };

    // the dialogs: sheet, row -> lines in Japanese, English, Chinese
    private static readonly Dictionary<(int Sheet, int Row), int[]> Dialogs = new()
    {
        [(0, 27)] = new[] { 3, 3, 3 },
        [(2, 23)] = new[] { 3, 3, 3 },
    };

    // the action names: short, one line
    private static readonly (int Sheet, int Row)[] Labels =
    {
        (0, 0), (0, 7), (0, 8), (0, 11), (0, 14), (0, 19),
        (1, 0), (1, 1), (2, 0), (2, 1), (2, 4), (2, 9), (2, 11), (2, 12), (2, 14), (2, 17), (4, 0), (4, 1),
    };

    private static readonly EventTextChecks Checks = new(static rm => rm.scenarioLunetText, Sheets, Named, Dialogs, Labels,
        ExactDialogLines: true);

    public static TheoryData<int, int> Rows() => Checks.Rows();

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_read_is_there_in_three_languages_with_the_names_its_scene_fills(int sheet, int row)
        => Checks.RowIsThere(sheet, row);

    /// <summary>The lines take no more of the message window than a crew member's line with the longest names;
    /// the dialog keeps to its lines, command labels to one line.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_texts_fit_their_windows(int lang) => Checks.TextsFit(lang);
}
