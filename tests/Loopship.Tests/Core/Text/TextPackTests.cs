using System.Text;
using Loopship.Core;

namespace Loopship.Tests.Core;

/// <summary>Checks of the text tables shipped in assets/text.</summary>
public sealed class TextPackTests
{
    private static readonly string TextDir = Path.Combine(AssetDirectory.Find()!, "text");

    public static TheoryData<string> PackFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(TextDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    private sealed class AnyTable : TextTableBase
    {
        public override string TableName => "any";
    }

    [Theory]
    [MemberData(nameof(PackFiles))]
    public void EveryPackFileLoadsWithTheTableShape(string file)
    {
        var table = new AnyTable();
        TextTableLoader.Fill(table, File.ReadAllBytes(Path.Combine(TextDir, file))); // throws on a damaged file
        foreach (var sheet in table.sheets)
            foreach (var row in sheet.list)
                Assert.True(row.text.Length is 0 or 3, $"{file}: a row has {row.text.Length} texts");
    }

    [Theory]
    [MemberData(nameof(PackFiles))]
    public void NoStoredTextHoldsTheFaceTagBar(string file)
    {
        // the bar is only ever appended by the lookup; a stored one would be misread as a face number
        var table = new AnyTable();
        TextTableLoader.Fill(table, File.ReadAllBytes(Path.Combine(TextDir, file)));
        for (int s = 0; s < table.sheets.Count; s++)
            for (int r = 0; r < table.sheets[s].list.Count; r++)
                foreach (var t in table.sheets[s].list[r].text)
                    Assert.False(t != null && t.Contains('|'), $"{file} {s}:{r} holds \"|\": {t}");
    }

    /// <summary>A name the player meets in the set-up, the help, the log and the talk: where the English says it, the
    /// Japanese and the Chinese say it by their one word, and nowhere by another spelling.</summary>
    private static readonly (string English, string Japanese, string Chinese, string[] NotJapanese, string[] NotChinese)[] Terms =
    [
        (@"\bbugs?\b", "バグ", "漏洞", [], ["臭虫", "病毒"]),
        (@"\bKelmir\b", "ケルミア", "克尔米亚", ["ケルミル"], ["凯尔米尔", "克尔米尔"]),
    ];

    /// <summary>Rows the game puts together around names into one text (the doctor's check: the words before the names
    /// and after them): a name may stand before the names in one language and after them in another, so these rows are
    /// read as the one text they make.</summary>
    private static readonly (string File, int Sheet, int First, int Last)[] Assembled =
    [
        ("Entity_ScreenText.json", 28, 9, 10),
    ];

    /// <summary>Row r's three texts, or the whole text its group makes where r begins one; null for a later row of a
    /// group (read with its first).</summary>
    private static string?[]? TextsOf(string file, AnyTable table, int s, int r)
    {
        foreach (var (f, sheet, first, last) in Assembled)
        {
            if (f != file || sheet != s || r < first || r > last) continue;
            if (r != first) return null;
            var whole = new string?[3];
            for (int k = first; k <= last; k++)
                for (int l = 0; l < 3; l++)
                    whole[l] += table.sheets[s].list[k].text[l];
            return whole;
        }
        return table.sheets[s].list[r].text;
    }

    [Theory]
    [MemberData(nameof(PackFiles))]
    public void EachNameIsCalledByOneWordInEachLanguage(string file)
    {
        var table = new AnyTable();
        TextTableLoader.Fill(table, File.ReadAllBytes(Path.Combine(TextDir, file)));
        var faults = new List<string>();
        foreach (var (english, ja1, zh1, notJa, notZh) in Terms)
        {
            var said = new System.Text.RegularExpressions.Regex(english, System.Text.RegularExpressions.RegexOptions.IgnoreCase);
            for (int s = 0; s < table.sheets.Count; s++)
                for (int r = 0; r < table.sheets[s].list.Count; r++)
                {
                    var t = table.sheets[s].list[r].text.Length == 3 ? TextsOf(file, table, s, r) : null;
                    if (t is null) continue;
                    if (t[1] is { } en && said.IsMatch(en))
                    {
                        if (t[0] is { } ja && !ja.Contains(ja1, StringComparison.Ordinal)) faults.Add($"{s}:{r} Japanese lacks {ja1}: {ja}");
                        if (t[2] is { } zh && !zh.Contains(zh1, StringComparison.Ordinal)) faults.Add($"{s}:{r} Chinese lacks {zh1}: {zh}");
                    }
                    foreach (var other in notJa)
                        if (t[0] is { } ja2 && ja2.Contains(other, StringComparison.Ordinal)) faults.Add($"{s}:{r} Japanese says {other}: {ja2}");
                    foreach (var other in notZh)
                        if (t[2] is { } zh2 && zh2.Contains(other, StringComparison.Ordinal)) faults.Add($"{s}:{r} Chinese says {other}: {zh2}");
                }
        }
        Assert.True(faults.Count == 0, file + "\n" + string.Join("\n", faults));
    }

    [Fact]
    public void EveryTableOfThePackIsPresentAndLoadsWithoutErrors()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        // the character table comes from its own generator and may not be in yet
        Assert.DoesNotContain(rm.TextLoadErrors, e => !e.Contains("Entity_CharaText", StringComparison.Ordinal));
        Assert.Equal(22, rm.AllTextTables().Count());
    }

    [Fact]
    public void TheFilesAreNamedByTheirTableClass()
    {
        var expected = new ResourceManager().AllTextTables().Select(t => t.GetType().Name + ".json").ToHashSet();
        foreach (var f in Directory.GetFiles(TextDir, "*.json"))
            Assert.Contains(Path.GetFileName(f), expected);
    }

    [Theory]
    [InlineData("screen", 0, 0)]
    [InlineData("screen", 0, 1)]
    [InlineData("others", 3, 0)]
    [InlineData("others", 3, 1)]
    [InlineData("scenarioBase", 21, 0)]
    [InlineData("scenarioBase", 21, 1)]
    [InlineData("scenarioBase", 21, 2)]
    [InlineData("scenarioBase", 21, 3)]
    [InlineData("scenarioBase", 21, 4)]
    [InlineData("scenarioBase", 21, 5)]
    [InlineData("scenarioBase", 21, 6)]
    [InlineData("scenarioBase", 21, 7)]
    public void TheKernelsOwnRowsHaveEnglish(string table, int sheet, int row)
    {
        var rm = new ResourceManager();
        rm.LoadTextTables();
        var t = rm.AllTextTables().Single(x => x.TableName == table);
        Assert.False(string.IsNullOrEmpty(t.GetRaw(sheet, row, 1)));
    }

    [Fact]
    public void SheetFourHoldsEveryDisplayNameRow()
    {
        var rm = new ResourceManager();
        rm.LoadTextTables();
        Assert.True(rm.othersText.sheets[4].list.Count >= 85);
        var read = Enumerable.Range(2, 9).Concat(Enumerable.Range(14, 18)).Concat(Enumerable.Range(32, 53));
        foreach (int row in read) Assert.False(string.IsNullOrEmpty(rm.othersText.GetRaw(4, row, 1)), $"row {row}");
    }

    [Fact]
    public void ThePackIsUtf8WithoutByteOrderMark()
    {
        foreach (var f in Directory.GetFiles(TextDir, "*.json"))
        {
            var bytes = File.ReadAllBytes(f);
            Assert.False(bytes.AsSpan().StartsWith("\uFEFF"u8), f);
            _ = new UTF8Encoding(false, true).GetString(bytes); // throws on invalid UTF-8
        }
    }
}
