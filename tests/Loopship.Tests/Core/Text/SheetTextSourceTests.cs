/*
 * Checks the table generator from two sides. One theory rebuilds each table from the repository's
 * sources and compares the JSON with the committed file; the other tests write small sources to a
 * temporary folder through BuildFrom and look at the sheets or the error that come out.
 */
using Loopship.TextGen;

namespace Loopship.Tests.Core;

/// <summary>The hand-written tables built from assets/text-src/tables: committed output and the source rules.</summary>
public sealed class SheetTextSourceTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>
    /// The cases come from the build itself, so a new source table is tested without being listed
    /// here.
    /// </summary>
    public static TheoryData<string> SourcedTables()
    {
        var data = new TheoryData<string>();
        foreach (string table in SheetTextGenerator.Build(Root).Keys) data.Add(table);
        return data;
    }

    [Theory]
    [MemberData(nameof(SourcedTables))]
    public void CommittedTableIsWhatItsSourcesMake(string table)
    {
        string generated = CharaTextGenerator.ToJson(SheetTextGenerator.Build(Root)[table]);
        string path = Path.Combine(Root, SheetTextGenerator.OutputFile(table));
        // Line endings are evened out so that the checkout's style doesn't matter. A missing file
        // reads as empty and fails with the message below, not with an exception.
        string committed = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        // On a mismatch: dotnet run --project tools/Loopship.TextGen
        Assert.True(generated == committed, $"{SheetTextGenerator.OutputFile(table)} is out of date with {SheetTextGenerator.SourceDir}/{table}");
    }

    /// <summary>
    /// A fresh GUID folder keeps runs apart, and the finally block removes it even when Build
    /// throws, as the bad sources make it do.
    /// </summary>
    private static SortedDictionary<string, CharaTextGenerator.Sheet[]> BuildFrom(params (string File, string Text)[] files)
    {
        string root = Path.Combine(Path.GetTempPath(), "loopship-textsrc-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (file, text) in files)
            {
                string path = Path.Combine(root, SheetTextGenerator.SourceDir, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            return SheetTextGenerator.Build(root);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void FilesOfOneSheetMergeAndGapsStayEmpty()
    {
        var tables = BuildFrom(
            ("T/02.a.tsv", "@name talk\n# a comment\n0\tHello, {0}.\tこんにちは、{0}。\t你好，{0}。\n"),
            ("T/02.b.tsv", "3\tOnly English\n"),
            ("T/00.tsv", "@sheets 5\n"));
        var sheets = tables["T"];
        Assert.Equal(5, sheets.Length);
        Assert.Equal("talk", sheets[2].Name);
        Assert.Equal(4, sheets[2].Rows.Length);
        // Source columns run English, Japanese, Chinese, but Text is ordered Japanese, English,
        // Chinese.
        Assert.Equal(["こんにちは、{0}。", "Hello, {0}.", "你好，{0}。"], sheets[2].Rows[0].Text);
        Assert.Empty(sheets[2].Rows[1].Text);
        // A row that is given has three entries, null where a column is missing; a skipped row has
        // none.
        Assert.Equal([null!, "Only English", null!], sheets[2].Rows[3].Text);
        Assert.Empty(sheets[4].Rows);
        string json = CharaTextGenerator.ToJson(sheets);
        Assert.Contains("{\"text\":[null,\"Only English\",null]}", json);
    }

    /// <summary>
    /// The first two cases need both files to clash; in the others the second file is valid, so the
    /// error comes from the first.
    /// </summary>
    [Theory]
    [InlineData("T/01.a.tsv", "4\tone\n", "T/01.b.tsv", "4\ttwo\n", "row 4 is already given at assets/text-src/tables/T/01.a.tsv:1")]
    [InlineData("T/01.a.tsv", "@name one\n", "T/01.b.tsv", "@name two\n", "is named \"one\"")]
    [InlineData("T/x1.tsv", "0\tx\n", "T/02.tsv", "0\ty\n", "starts with its sheet number")]
    [InlineData("T/01.tsv", "-1\tx\n", "T/02.tsv", "0\ty\n", "not a row number")]
    [InlineData("T/01.tsv", "just words\n", "T/02.tsv", "0\ty\n", "a row is")]
    [InlineData("T/01.tsv", "0\ta\tb\tc\td\n", "T/02.tsv", "0\ty\n", "a row is")]
    public void BadSourcesStopTheBuildNamingTheLine(string f1, string t1, string f2, string t2, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => BuildFrom((f1, t1), (f2, t2)));
        Assert.Contains(message, e.Message);
    }
}
