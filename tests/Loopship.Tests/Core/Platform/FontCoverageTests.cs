/*
 * Checks which code points the two font files hold and which characters the game's text tables
 * use, so that a text without a glyph is caught here. ReadCodepoints turns a font's bytes into a
 * set, while AddTableCharacters adds to a set the caller owns, taking one language column or, for
 * -1, all of them. Some tests read the real fonts and tables and so need the assets directory; the
 * others use short JSON written inline.
 */
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class FontCoverageTests
{
    /// <summary>
    /// If no assets directory is found, Path.Combine throws on the null and the test fails instead
    /// of passing unchecked.
    /// </summary>
    private static string Font(string name) => Path.Combine(AssetPaths.FindAssetsDirectory()!, "fonts", name);

    [Fact]
    public void TheMergedSetCoversLatinKanaAndCjkWithLatinFromDejaVu()
    {
        var latin = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DejaVuSans.ttf")));
        var cjk = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DroidSansFallbackFull.ttf")));
        foreach (char c in "AZaz09!?") Assert.Contains((int)c, latin);
        foreach (char c in "あアー漢字船") Assert.Contains((int)c, cjk);
        Assert.DoesNotContain((int)'A', cjk); // the fallback has no Latin: DejaVu must come first
        // 0x6F22 is 漢, which the fallback font was just shown to hold, so each font has characters
        // the other lacks.
        Assert.DoesNotContain(0x6F22, latin);
    }

    [Fact]
    public void EveryCharacterOfTheTextTablesHasAGlyph()
    {
        var dir = Path.Combine(AssetPaths.FindAssetsDirectory()!, "text");
        var latin = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DejaVuSans.ttf")));
        var cjk = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DroidSansFallbackFull.ttf")));
        var missing = new SortedSet<string>();
        // Runes join surrogate pairs, so a character above U+FFFF is looked up as one code point.
        // Values below 32, such as line breaks, need no glyph. The set lists a character once per
        // file, however often it occurs there.
        foreach (var f in Directory.GetFiles(dir, "*.json"))
            foreach (var r in File.ReadAllText(f).EnumerateRunes())
                if (r.Value >= 32 && !latin.Contains(r.Value) && !cjk.Contains(r.Value)) missing.Add($"U+{r.Value:X4} in {Path.GetFileName(f)}");
        Assert.Empty(missing);
    }

    [Fact]
    public void AFileThatIsNoFontIsRefused()
    {
        // Both a file too short to hold a font and a longer one with no font in it must give the
        // same exception type.
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(new byte[] { 1, 2, 3 }));
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(new byte[64]));
    }

    // Two sheets; the second row has a missing Chinese cell, the third a number where a text should be.
    private const string Table = """
        {"sheets":[
        {"name":"a","list":[{"text":["あい","Ab","你"]},{"text":["う","c"]}]},
        {"name":"b","list":[{"text":[7,"d\u00e9","好"]},{"other":1}]}]}
        """;

    /// <summary>
    /// Column 1 gives "Ab", "c" and "dé", the last with its escape decoded. The number in column 0,
    /// the missing cell in column 2 and the row without a text are passed over without an error.
    /// </summary>
    [Theory]
    [InlineData(0, "あいう", "Abcdé你好")]
    [InlineData(1, "Abcdé", "あいう你好")]
    [InlineData(2, "你好", "あいうAbcdé")]
    [InlineData(-1, "あいうAbcd你好", "")]
    public void A_table_gives_the_characters_of_its_language_cells_only(int column, string has, string lacks)
    {
        var set = new HashSet<int>();
        FontCoverage.AddTableCharacters(Table, column, set);
        foreach (var r in has.EnumerateRunes()) Assert.Contains(r.Value, set);
        foreach (var r in lacks.EnumerateRunes()) Assert.DoesNotContain(r.Value, set);
        // The table has line breaks between its rows, and they must not be taken as characters,
        // not even when column -1 asks for everything.
        Assert.DoesNotContain('\n', set);
    }

    /// <summary>
    /// The inputs are a JSON text cut short, an object with another key and a bare array. Column 1
    /// is asked for, yet the other languages' characters come too, so an unreadable table yields
    /// too many characters rather than too few.
    /// </summary>
    [Theory]
    [InlineData("{\"sheets\":[{\"name\":\"a\",\"list\":[{\"text\":[\"あ\",\"Q\",\"你\"]}")]
    [InlineData("{\"tables\":[\"あ Q 你\"]}")]
    [InlineData("[\"あ Q 你\"]")]
    public void A_file_not_of_the_table_shape_gives_every_character_it_holds(string json)
    {
        var set = new HashSet<int>();
        FontCoverage.AddTableCharacters(json, 1, set);
        Assert.Contains('あ', set);
        Assert.Contains('Q', set);
        Assert.Contains('你', set);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_character_the_table_writes_as_an_escape_is_one_of_its_characters(int column)
    {
        var set = new HashSet<int>();
        FontCoverage.AddTableCharacters("{\"sheets\":[{\"name\":\"a\",\"list\":[{\"text\":[\"\\u3042\",\"A\\u2003B\",\"\\u4f60\"]}]}]}", column, set);
        Assert.Contains(0x2003, set);
        // The doubled backslashes leave the escapes for the JSON reader. 0x3042 sits in column 0,
        // so it is expected for -1 and not for 1, while 0x2003 sits in column 1 and appears in
        // both runs.
        Assert.Equal(column < 0, set.Contains(0x3042));
    }

    [Fact]
    public void The_english_cells_of_the_game_tables_need_few_of_the_fallback_fonts_glyphs()
    {
        var latin = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DejaVuSans.ttf")));
        var english = new HashSet<int>();
        var all = new HashSet<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsDirectory()!, "text"), "*.json"))
        {
            string json = File.ReadAllText(f);
            FontCoverage.AddTableCharacters(json, 1, english);
            FontCoverage.AddTableCharacters(json, -1, all);
        }
        // The first argument is the expected subset: every English character must also be found
        // when all columns are read.
        Assert.Superset(english, all);
        // Both sets were gathered over all the files, so a character used in several tables counts
        // once.
        int fallbackAll = all.Count(c => !latin.Contains(c)), fallbackEnglish = english.Count(c => !latin.Contains(c));
        // The English game's fallback atlas is a small one: the Japanese and Chinese cells bring about two thousand.
        Assert.True(fallbackAll > 1000, $"{fallbackAll} characters beyond the Latin font in all the tables");
        Assert.True(fallbackEnglish < 100, $"{fallbackEnglish} characters beyond the Latin font in the English cells");
    }
}
