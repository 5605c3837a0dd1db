/*
 * Checks how CharaLayout turns the line specs of a CharaTable into entries that each point at a
 * row of the character's sheet. The first theory holds the sheet, row count and unused rows of
 * each character, and a second one checks single entries through the Entry helper. The expected
 * numbers are written by hand, so an edit to a table that shifts its rows needs them changed too.
 * The last test hands damaged specs straight to CharaLayout.Build.
 */
using Loopship.Game.Characters;

namespace Loopship.Tests.Game.Characters;

public class CharaLayoutTests
{
    // character id, sheet, rows in the sheet, rows no entry uses
    [Theory]
    [InlineData(0, 0, 155, new[] { 92 })]
    [InlineData(1, 3, 224, new int[0])]
    [InlineData(2, 12, 224, new[] { 147 })]
    [InlineData(3, 7, 227, new int[0])]
    [InlineData(4, 13, 225, new[] { 196 })]
    [InlineData(5, 11, 217, new[] { 142 })]
    [InlineData(6, 1, 215, new int[0])]
    [InlineData(7, 8, 232, new[] { 154 })]
    [InlineData(8, 2, 221, new int[0])]
    [InlineData(9, 14, 218, new[] { 71, 166 })]
    [InlineData(10, 4, 235, new int[0])]
    [InlineData(11, 9, 228, new[] { 167 })]
    [InlineData(12, 6, 226, new[] { 163 })]
    [InlineData(13, 10, 228, new[] { 42 })]
    [InlineData(14, 5, 222, new[] { 161 })]
    public void EveryRowOfTheSheetIsUsedOnceExceptItsGaps(int id, int sheet, int rows, int[] gaps)
    {
        var table = CharaTables.ById[id];
        var layout = CharaLayout.Of(table);
        Assert.Equal(id, table.Id);
        Assert.Equal(sheet, table.Sheet);
        // The row count includes the gaps: character 0 has 155 rows and one gap, so 154 rows are
        // in use. The gaps are compared in ascending order, as in 71, 166 for character 9.
        Assert.Equal(rows, layout.RowCount);
        Assert.Equal(gaps, layout.GapRows);

        // Empty and literal entries carry row -1, so they are left out; they would count as
        // duplicates and fall outside the range. The remaining rows must be distinct and, together
        // with the gaps, cover 0 to rows - 1.
        var used = layout.Entries.Where(e => e.Kind == CharaEntryKind.Line).Select(e => e.Row).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, rows).Except(gaps), used.Order());
    }

    /// <summary>
    /// Sorted, the sheet numbers must be exactly 0 to 14, which rules out both a shared sheet and a
    /// skipped one. Two characters on one sheet would read the same text.
    /// </summary>
    [Fact]
    public void SheetsAreAllDifferent()
    {
        Assert.Equal(Enumerable.Range(0, 15), CharaTables.ById.Select(t => t.Sheet).Order());
    }

    /// <summary>
    /// Fetches one entry of a field's list; inner picks the list within a nested field and stays -1
    /// for a plain one. A missing field fails at the null check, before the index is used.
    /// </summary>
    private static CharaEntry Entry(int id, string field, int index, int inner = -1)
    {
        var f = CharaLayout.Of(CharaTables.ById[id]).Find(field, inner);
        Assert.NotNull(f);
        return f.Entries[index];
    }

    // id, field, inner list (-1 none), index, kind, row, face: single entries the tables single out
    [Theory]
    [InlineData(6, "t_suspect_r", -1, 5, CharaEntryKind.Line, 24, 1)]
    [InlineData(6, "t_suspect_r", -1, 6, CharaEntryKind.Empty, -1, -1)]
    [InlineData(6, "t_personal", 3, 0, CharaEntryKind.Literal, -1, 0)]
    [InlineData(6, "t_personal", 19, 1, CharaEntryKind.Line, 214, 3)]
    [InlineData(10, "t_skill_roller", -1, 0, CharaEntryKind.Line, 154, 2)]
    [InlineData(14, "t_skill_t_kyakushoku", -1, 0, CharaEntryKind.Line, 160, 3)]
    [InlineData(14, "t_skill_t_kyakushoku", -1, 1, CharaEntryKind.Line, 162, 1)]
    [InlineData(12, "t_keisho", -1, 0, CharaEntryKind.Line, 9, -1)]
    [InlineData(12, "t_skill_kyoryoku", -1, 0, CharaEntryKind.Empty, -1, -1)]
    [InlineData(12, "t_skill_kyoryoku", -1, 1, CharaEntryKind.Line, 164, 6)]
    [InlineData(12, "t_skill_kyoryoku", -1, 2, CharaEntryKind.Line, 165, 1)]
    [InlineData(7, "t_skill_doTohyo", -1, 5, CharaEntryKind.Line, 155, 2)]
    [InlineData(13, "t_hanron1", -1, 0, CharaEntryKind.Line, 43, 5)]
    [InlineData(4, "t_personal", 6, 1, CharaEntryKind.Line, 197, 1)]
    [InlineData(9, "t_wakare", -1, 0, CharaEntryKind.Line, 72, 5)]
    [InlineData(9, "t_skill_doTohyo", -1, 7, CharaEntryKind.Line, 167, 2)]
    [InlineData(9, "t_personal", 1, 1, CharaEntryKind.Literal, -1, 0)]
    [InlineData(0, "t_uranai_n", -1, 0, CharaEntryKind.Line, 91, 0)]
    [InlineData(0, "t_uranai_change", -1, 0, CharaEntryKind.Line, 154, -1)]
    [InlineData(0, "t_reibai_s", -1, 0, CharaEntryKind.Line, 93, -1)]
    [InlineData(0, "t_skill_dogeza", -1, 0, CharaEntryKind.Empty, -1, -1)]
    [InlineData(0, "t_skill_dogeza", -1, 1, CharaEntryKind.Line, 153, -1)]
    [InlineData(1, "t_reibai_s", -1, 1, CharaEntryKind.Empty, -1, -1)]
    public void SingledOutEntriesTakeTheirRowAndFace(int id, string field, int inner, int index, CharaEntryKind kind, int row, int face)
    {
        var e = Entry(id, field, index, inner);
        // The three values are compared as a tuple, so a failure shows them together. An empty
        // entry has row and face -1, a literal has row -1 with face 0, and a line may have face -1
        // when it carries no face, as t_keisho of character 12 does.
        Assert.Equal((kind, row, face), (e.Kind, e.Row, e.Face));
    }

    /// <summary>
    /// In the player's table t_uranai_n takes row 91 and t_reibai_s row 93, while t_uranai_change
    /// takes 154, the last of the 155 rows. Row 92 between them is therefore a gap. Find returns
    /// null for a list the table doesn't have, which callers use to tell absent from empty.
    /// </summary>
    [Fact]
    public void OutOfOrderLineTakesTheLastRowAndTheSkippedRowStaysUnused()
    {
        var layout = CharaLayout.Of(CharaTables.ById[0]);
        Assert.Equal(154, layout.Entries.Max(e => e.Row));
        Assert.Contains(92, layout.GapRows);
        Assert.Null(layout.Find("t_temp"));
        Assert.Null(layout.Find(CharaEntry.Personal, 0));
    }

    [Fact]
    public void ATableWithADamagedSpecIsRefused()
    {
        // The two tables differ only in Lines: this one gives the field "name" twice, once with
        // -1, and the next has a line without a colon. Assert.Throws wants FormatException itself,
        // so a derived or different exception fails the test.
        var bad = new CharaTable
        {
            Person = "Bad", Id = 0, Sheet = 0, HpMin = 1, HpWithKelm = 1, Attr = [], AbilMax = [], Abil = [], Love = [],
            Lines = ["name: -1", "name: 0"],
        };
        Assert.Throws<FormatException>(() => CharaLayout.Build(bad));
        Assert.Throws<FormatException>(() => CharaLayout.Build(new CharaTable
        {
            Person = "Bad", Id = 0, Sheet = 0, HpMin = 1, HpWithKelm = 1, Attr = [], AbilMax = [], Abil = [], Love = [],
            Lines = ["no colon here"],
        }));
    }
}
