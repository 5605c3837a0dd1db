/*
 * Lists table, sheet and row triples and requires text for each one in languages 0 to 2, loading
 * the text tables afresh for every row.
 */
using Loopship.Core;

namespace Loopship.Tests.Screens.InGame;

/// <summary>Every row the in-game screens read has its English, Japanese and Chinese text in the pack.</summary>
public sealed class InGameTextTests
{
    public static TheoryData<string, int, int> Rows()
    {
        // Both loop bounds are included: sheet 23 from 0 to 35 gives 36 rows. A row newly read by
        // a screen must be added here to be covered.
        var d = new TheoryData<string, int, int> { { "screen", 16, 0 }, { "screen", 8, 0 } };
        for (int r = 2; r <= 7; r++) d.Add("others", 3, r);
        for (int r = 0; r <= 2; r++) d.Add("screen", 24, r);
        for (int r = 1; r <= 15; r++) d.Add("screen", 28, r);
        for (int r = 0; r <= 35; r++) d.Add("screen", 23, r);
        for (int r = 0; r <= 1; r++) d.Add("screen", 15, r);
        for (int r = 0; r <= 9; r++) d.Add("others", 1, r);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_is_written_in_every_language(string table, int sheet, int row)
    {
        var rm = new ResourceManager();
        rm.LoadTextTables();
        var t = rm.AllTextTables().Single(x => x.TableName == table);
        // Whitespace counts as missing, and the message names the language that failed.
        for (int lang = 0; lang < 3; lang++) Assert.False(string.IsNullOrWhiteSpace(t.GetRaw(sheet, row, lang)), $"language {lang}");
    }
}
