/*
 * Checks how ResourceManager turns JSON text tables into the strings it returns, and how it names
 * buttons. TextLookupTests writes small tables into a temporary directory, and nearly all of its
 * lookups follow the order write, load, set the language, look up. It covers the choice of column,
 * escapes, placeholders for absent rows, damaged input and the face number carried after a bar.
 * ButtonNameTests reads the shipped pack instead and swaps the UiModeSource and KeyConfigSource
 * delegates to move between keyboard and controller names. Both classes change the static Setting
 * and put its values back in Dispose.
 */
using System.Text;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. Without that,
/// another class could change Setting.language between an assignment here and the lookup that
/// depends on it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TextLookupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own
    /// directory and no table written by one is seen by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-text-" + Guid.NewGuid().ToString("N"));

    public TextLookupTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "text"));
    }

    public void Dispose()
    {
        Setting.language = 0;
        Setting.isPlatformMobile = true;
        Setting.ResetLanguageData();
        // A directory that is still in use must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The table name becomes the file name. Encoding.UTF8 makes WriteAllText put a byte order mark
    /// first, so these fixtures also require the loader to accept one.
    /// </summary>
    private void Write(string table, string json) => File.WriteAllText(Path.Combine(_dir, "text", table + ".json"), json, Encoding.UTF8);

    /// <summary>
    /// True means only that the directory was read: the damaged-table tests also pass through here
    /// and then find their faults in TextLoadErrors.
    /// </summary>
    private ResourceManager Load()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables(_dir));
        return rm;
    }

    /// <summary>
    /// Tests address these rows by position, so add new ones at the end. In a raw string the
    /// backslashes reach the file unchanged: \\n there is JSON for a backslash and the letter n,
    /// two characters that the lookup, not the JSON parser, turns into a line break.
    /// </summary>
    private const string Chara = """
        {"sheets":[
          {"name":"a","list":[{"text":["ja0","en0","zh0"]}]},
          {"name":"b","list":[
            {"text":["行1\\n行2","line1\\nline2","一\\n二"]},
            {"text":["ja","say \\\"hi\\\" now","zh"]},
            {"text":["ja","tab\\tstays",null]},
            {"text":["only ja"]},
            {"text":[]},
            {"text":["", "", ""]}
          ]}
        ]}
        """;

    [Theory]
    [InlineData(0, "ja0")]
    [InlineData(1, "en0")]
    [InlineData(2, "zh0")]
    public void TheLanguageChoosesTheColumn(int language, string expected)
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        // Set after loading on purpose: the column is picked at each lookup, so a change of
        // language needs no reload.
        Setting.language = language;
        Assert.Equal(expected, rm.GetCharaText(0, 0, -1));
    }

    [Fact]
    public void EscapesBecomeLineBreaksAndQuotesAndOtherBackslashesStay()
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 1;
        Assert.Equal("line1\nline2", rm.GetCharaText(1, 0, -1));
        Assert.Equal("say \"hi\" now", rm.GetCharaText(1, 1, -1));
        // The expected text holds a backslash and the letter t, not a tab; only the line break and
        // quote escapes are converted.
        Assert.Equal("tab\\tstays", rm.GetCharaText(1, 2, -1));
    }

    /// <summary>
    /// Zero is a real face number, so the limit lies between -1 and 0: face 0 gives "en0|0", while
    /// -1 gives the bare text.
    /// </summary>
    [Theory]
    [InlineData(0, "en0|0")]
    [InlineData(12, "en0|12")]
    [InlineData(-1, "en0")]
    [InlineData(-5, "en0")]
    public void TheFaceTagIsAppendedOnlyForAFaceOfZeroOrMore(int face, string expected)
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 1;
        Assert.Equal(expected, rm.GetCharaText(0, 0, face));
    }

    [Fact]
    public void ScreenAndOthersLookupsNeverAppendATag()
    {
        Write("Entity_ScreenText", Chara);
        Write("Entity_OthersText", Chara);
        var rm = Load();
        Setting.language = 1;
        Assert.Equal("en0", rm.GetScreenText(0, 0));
        Assert.Equal("en0", rm.GetOthersText(0, 0));
    }

    /// <summary>
    /// Two kinds of absence lead to column 1: a null inside the row, and a language number beyond
    /// the row's columns.
    /// </summary>
    [Fact]
    public void AMissingLanguageFallsBackToEnglish()
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 2;
        Assert.Equal("tab\\tstays", rm.GetCharaText(1, 2, -1)); // null entry
        Setting.language = 7; // no such column
        Assert.Equal("en0", rm.GetCharaText(0, 0, -1));
    }

    /// <summary>
    /// The fallback stops at English. Row 1:3 has only column 0, so a request for column 2 tries
    /// column 1, finds nothing and gives the placeholder rather than the Japanese.
    /// </summary>
    [Theory]
    [InlineData(5, 161, "[chara 5:161]")] // no such sheet
    [InlineData(1, 99, "[chara 1:99]")]   // no such row
    [InlineData(1, 3, "[chara 1:3]")]     // Japanese only, asked in Chinese
    [InlineData(1, 4, "[chara 1:4]")]     // a row with no text
    [InlineData(-1, 0, "[chara -1:0]")]
    [InlineData(0, -2, "[chara 0:-2]")]
    public void AReferenceThePackLacksShowsAPlaceholder(int sheet, int row, string expected)
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 2;
        Assert.Equal(expected, rm.GetCharaText(sheet, row, -1));
        Assert.Equal(expected + "|3", rm.GetCharaText(sheet, row, 3)); // the dialogue reader still finds a face
    }

    /// <summary>
    /// An empty string counts as present and null does not: row 1:5 returns "", whereas row 1:4,
    /// with no entries, gives a placeholder.
    /// </summary>
    [Fact]
    public void AnAuthoredEmptyTextStaysEmpty()
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 1;
        Assert.Equal("", rm.GetCharaText(1, 5, -1));
    }

    /// <summary>
    /// The label in brackets is matched letter by letter and is not derived from the getter's name:
    /// GetScenarioPyrrelText is expected to show scenarioPyrel.
    /// </summary>
    [Fact]
    public void PlaceholdersNameTheirTable()
    {
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(_dir); // an empty pack
        Assert.Equal("[others 4:2]", rm.GetOthersText(4, 2));
        Assert.Equal("[screen 0:1]", rm.GetScreenText(0, 1));
        Assert.Equal("[scenarioDroth 1:2]", rm.GetScenarioDrothText(1, 2, -1));
        Assert.Equal("[scenarioPyrel 0:0]", rm.GetScenarioPyrrelText(0, 0, -1));
        Assert.Equal("[scenarioQuorl 0:0]", rm.GetScenarioQuorlText(0, 0, -1));
    }

    /// <summary>
    /// The cases go from broken syntax to valid JSON of the wrong shape, at the root, at sheets and
    /// at list. In each the table must end with no sheets at all, not a partly filled one.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"sheets\": 5}")]
    [InlineData("{\"sheets\": [{\"list\": 3}]}")]
    [InlineData("{\"sheets\": [")]
    public void ADamagedTableLoadsEmptyWithAnError(string json)
    {
        Write("Entity_OthersText", json);
        var rm = Load();
        Assert.Empty(rm.othersText.sheets);
        Assert.Contains(rm.TextLoadErrors, e => e.Contains("Entity_OthersText", StringComparison.Ordinal));
        Assert.Equal("[others 0:0]", rm.GetOthersText(0, 0));
    }

    /// <summary>
    /// Held as bytes because Write encodes a string and so cannot produce invalid UTF-8. In the
    /// last case the 40 brackets are balanced, so the JSON is well formed and must be refused for
    /// its nesting or shape, not its syntax.
    /// </summary>
    public static TheoryData<byte[]> DamagedBytes => new()
    {
        // a text that is not valid UTF-8
        Encoding.ASCII.GetBytes("{\"sheets\":[{\"name\":\"\",\"list\":[{\"text\":[\"a").Concat(new byte[] { 0xC3, 0x28, 0xFF })
            .Concat(Encoding.ASCII.GetBytes("\",\"b\",\"c\"]}]}]}")).ToArray(),
        // a sheet name that is not valid UTF-8
        Encoding.ASCII.GetBytes("{\"sheets\":[{\"name\":\"").Concat(new byte[] { 0xED, 0xA0, 0x80 })
            .Concat(Encoding.ASCII.GetBytes("\",\"list\":[]}]}")).ToArray(),
        // nesting deeper than any table
        Encoding.ASCII.GetBytes("{\"sheets\":" + new string('[', 40) + new string(']', 40) + "}"),
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void DamagedBytesLoadEmptyWithAnError(byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_dir, "text", "Entity_OthersText.json"), bytes);
        var rm = Load();
        Assert.Empty(rm.othersText.sheets);
        Assert.Contains(rm.TextLoadErrors, e => e.Contains("Entity_OthersText", StringComparison.Ordinal));
        Assert.Equal("[others 0:0]", rm.GetOthersText(0, 0));
    }

    /// <summary>
    /// Unlike a damaged table, a bad row does not empty the sheet: row 0 stays readable beside a
    /// row that is a number and one without a text member.
    /// </summary>
    [Fact]
    public void OddRowsAndTextsAreTolerated()
    {
        Write("Entity_OthersText", """{"sheets":[{"name":"x","list":[{"text":[1, "en", true]}, 5, {"other":1}]}]}""");
        var rm = Load();
        Setting.language = 0;
        Assert.Equal("en", rm.GetOthersText(0, 0)); // a number is no text: English
        Assert.Equal("[others 0:1]", rm.GetOthersText(0, 1));
        Assert.Equal("[others 0:2]", rm.GetOthersText(0, 2));
    }

    [Fact]
    public void AMissingDirectoryIsReportedNotThrown()
    {
        var rm = new ResourceManager();
        Assert.False(rm.LoadTextTables(Path.Combine(_dir, "nowhere")));
        Assert.NotEmpty(rm.TextLoadErrors);
        Assert.Equal("[screen 0:0]", rm.GetScreenText(0, 0));
    }

    /// <summary>
    /// Uses the shipped pack, so it passes only where that pack can be found from the directory the
    /// tests run in.
    /// </summary>
    [Fact]
    public void ThePackIsFoundFromTheTestOutputDirectory()
    {
        string? found = AssetDirectory.Find();
        Assert.NotNull(found);
        Assert.True(Directory.Exists(Path.Combine(found!, "text")));
        Assert.Null(AssetDirectory.Find(Path.Combine(_dir, "nowhere")));
    }

    [Fact]
    public void AManagerThatWasOnlyConstructedStaysEmpty()
    {
        var rm = new ResourceManager();
        Assert.Equal("[others 4:3]", rm.GetOthersText(4, 3));
    }

    /// <summary>
    /// Makes the same lookup as the test above; the graphics context is what allows the load. The
    /// expected word is row 4:3 of the shipped pack, so rewording that row breaks this test.
    /// </summary>
    [Fact]
    public void AfterSetUpTheFirstLookupLoadsThePackWhenNobodyDid()
    {
        var rm = new ResourceManager { m_graphicsContext = new GraphicsContext() };
        Setting.language = 1;
        Assert.Equal("Engineer", rm.GetOthersText(4, 3));
    }

    /// <summary>
    /// Neither Load nor a graphics context is used here: setting TextAssetsDirectory is enough for
    /// the lookup itself to read the tables.
    /// </summary>
    [Fact]
    public void TheFirstLookupReadsTheConfiguredDirectory()
    {
        Write("Entity_OthersText", """{"sheets":[{"name":"","list":[{"text":["j","from the fixture","z"]}]}]}""");
        var rm = new ResourceManager { TextAssetsDirectory = _dir };
        Setting.language = 1;
        Assert.Equal("from the fixture", rm.GetOthersText(0, 0));
    }

    /// <summary>
    /// When no face is found the line comes back whole, bar included, with face -1. An empty text
    /// before the bar is still valid: "|12" gives "" and 12.
    /// </summary>
    [Theory]
    [InlineData("text|3", "text", 3)]
    [InlineData("text|0", "text", 0)]
    [InlineData("text", "text", -1)]
    [InlineData("a|b|3", "a|b|3", -1)]   // three pieces: no face
    [InlineData("text|x", "text|x", -1)] // not a number: no face
    [InlineData("|12", "", 12)]
    public void TheFaceIsTakenOnlyFromExactlyTwoPieces(string line, string text, int face)
    {
        Assert.Equal(text, ResourceManager.SplitFaceTag(line, out int f));
        Assert.Equal(face, f);
    }

    [Fact]
    public void ALookedUpLineSplitsBackIntoTextAndFace()
    {
        Write("Entity_CharaText", Chara);
        var rm = Load();
        Setting.language = 1;
        string line = rm.GetCharaText(0, 0, 112);
        Assert.Equal("en0", ResourceManager.SplitFaceTag(line, out int face));
        Assert.Equal(112, face);
    }

    /// <summary>
    /// Argument 0 is itself "{1}". Filling in two passes would read it again and give "Miro
    /// suspects Miro."
    /// </summary>
    [Fact]
    public void AWordFromThePlayerIsNotExpandedTwice()
    {
        Write("Entity_OthersText", """{"sheets":[{"name":"","list":[{"text":["", "{0} suspects {1}.", ""]}]}]}""");
        var rm = Load();
        Setting.language = 1;
        string t = Util.FillPlaceholders(rm.GetOthersText(0, 0), "{1}", "Miro");
        Assert.Equal("{1} suspects Miro.", t);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class ButtonNameTests : IDisposable
{
    private readonly ResourceManager _rm = new();

    public ButtonNameTests()
    {
        // On the touch edition each button name is empty, so the keyboard and controller tests
        // need this off.
        Setting.isPlatformMobile = false;
        _rm.LoadTextTables(); // the repository's pack (sheet 21 of the loop-frame table)
        // keyboard mode with the default keys, independent of whatever store other tests have installed
        _rm.UiModeSource = () => 0;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // 0 to 6 give a key, while -1 and 7 give null.
        _rm.KeyConfigSource = i => (uint)i < 7u ? ResourceManager.DefaultKeyConfigs[i] : null;
    }

    public void Dispose()
    {
        Setting.language = 0;
        Setting.isPlatformMobile = true;
    }

    /// <summary>
    /// Entry 7 shows Esc although the key source returns null for it, so that name does not come
    /// from a binding.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "Escキー")]
    [InlineData(1, 7, "Esc key")]
    [InlineData(2, 7, "Esc键")]
    [InlineData(1, 0, "Enter key")]
    [InlineData(1, 1, "W key")]
    [InlineData(1, 6, "C key")]
    [InlineData(0, 2, "Zキー")]
    public void KeyboardModeShowsTheBoundKeyWithTheLanguageSuffix(int language, int button, string expected)
    {
        Setting.language = language;
        Assert.Equal(expected, _rm.GetButtonName(button));
    }

    /// <summary>
    /// Entry 3 is used to show that the renaming follows the key's name, not the entry's position.
    /// </summary>
    [Fact]
    public void ABindingNamedReturnIsShownAsEnter()
    {
        Setting.language = 1;
        _rm.KeyConfigSource = i => i == 3 ? "Return" : "X";
        Assert.Equal("Enter key", _rm.GetButtonName(3));
        Assert.Equal("X key", _rm.GetButtonName(2));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void AnEntryWithoutABindingShowsAPlaceholder(int button)
    {
        Setting.language = 1;
        Assert.Equal($"[button {button}]", _rm.GetButtonName(button));
    }

    /// <summary>
    /// The edition is decided before the mode: switching to mode 1 does not bring a name back.
    /// </summary>
    [Fact]
    public void OnTheTouchEditionEveryEntryIsEmpty()
    {
        Setting.isPlatformMobile = true;
        for (int b = 0; b <= 7; b++) Assert.Equal("", _rm.GetButtonName(b));
        _rm.UiModeSource = () => 1;
        Assert.Equal("", _rm.GetButtonName(0));
    }

    [Fact]
    public void ControllerModeShowsSheet21AsStoredWithoutSuffix()
    {
        Setting.language = 1;
        _rm.UiModeSource = () => 1;
        for (int b = 0; b <= 7; b++)
        {
            string name = _rm.GetButtonName(b);
            // Compared with the table rather than with literals, so rewording the sheet does not
            // break this check.
            Assert.Equal(_rm.scenarioBaseText.GetRaw(21, b, 1), name);
            Assert.DoesNotContain(" key", name, StringComparison.Ordinal);
        }
        // A missing row here names the table, not "button", because controller names are ordinary
        // lookups in sheet 21.
        Assert.Equal("[scenarioBase 21:40]", _rm.GetButtonName(40));
    }

    /// <summary>
    /// Row b of the sheet must match KeyConfig.PadButtons[b], so reorder the two together.
    /// </summary>
    [Fact]
    public void Sheet21NamesTheButtonsThePadPrints()
    {
        // each language names the letters the pad prints, in its own word for a button
        var word = new[] { "ボタン", " button", "键" };
        for (int lang = 0; lang < 3; lang++)
            for (int b = 0; b < KeyConfig.PadButtons.Length; b++)
                Assert.Equal(KeyConfig.PadButtons[b] + word[lang], _rm.scenarioBaseText.GetRaw(21, b, lang));
        Assert.Equal("START", KeyConfig.PadButton("Menu"));
        Assert.Equal("LT", KeyConfig.PadButton("BackLog"));
        // An action without a pad button gives an empty string, not null.
        Assert.Equal("", KeyConfig.PadButton("Up"));
    }
}
