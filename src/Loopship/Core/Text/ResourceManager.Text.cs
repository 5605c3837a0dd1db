using System.Text;

namespace Loopship.Core;

/// <summary>Resources: the text tables and their lookups live in this part of the class.</summary>
/// <remarks>
/// Lookups never throw. A missing language entry falls back to English; a missing sheet or row, or a row
/// with neither text, gives a visible placeholder naming table, sheet and row, e.g. "[chara 5:161]".
/// </remarks>
public partial class ResourceManager
{
    /// <summary>Key names shown for the seven key-configuration slots before the options are read (the key
    /// configuration's one list).</summary>
    public static IReadOnlyList<string> DefaultKeyConfigs => KeyConfig.DefaultNames;

    /// <summary>Problems met while loading the text tables (missing or damaged files).</summary>
    public readonly List<string> TextLoadErrors = new();

    /// <summary>
    /// The interface mode of the saved options (<c>pf_uiMode</c>): 0 keyboard, other values controller. Reads the
    /// current store's mirror unless replaced.
    /// </summary>
    public Func<int> UiModeSource { get; set; } = static () => GameLink.Current.UiMode;

    /// <summary>
    /// The key name bound to a key-configuration slot 0..6 (<c>pf_keyConfigs</c>). Reads the current store's
    /// mirror of the options unless replaced, by the reading the live bindings use (<see cref="KeyConfig.Resolve"/>):
    /// an empty, unknown or duplicate entry gives the slot's default key, so the text names the key that acts.
    /// </summary>
    public Func<int, string?> KeyConfigSource { get; set; } = static i =>
        (uint)i < (uint)KeyConfig.SlotCount ? KeyConfig.NameInEffect(GameLink.Current.KeyConfigs, i) : null;

    // ---- the 22 text tables ----

    public readonly Entity_ScreenText screenText = new();
    public readonly Entity_OthersText othersText = new();
    public readonly Entity_CharaText charaText = new();
    public readonly Entity_ScenarioBaseText scenarioBaseText = new();
    public readonly Entity_ScenarioRERSText scenarioRERSText = new();
    public readonly Entity_ScenarioTutorialText scenarioTutorialText = new();
    public readonly Entity_ScenarioEndingText scenarioEndingText = new();
    public readonly Entity_ScenarioWithoutText scenarioWithoutText = new();
    public readonly Entity_ScenarioWyloText scenarioWyloText = new();
    public readonly Entity_ScenarioPyrelText scenarioPyrelText = new();
    public readonly Entity_ScenarioVesaText scenarioVesaText = new();
    public readonly Entity_ScenarioArdoText scenarioArdoText = new();
    public readonly Entity_ScenarioTelvText scenarioTelvText = new();
    public readonly Entity_ScenarioNirelText scenarioNirelText = new();
    public readonly Entity_ScenarioDovanText scenarioDovanText = new();
    public readonly Entity_ScenarioQoorlText scenarioQuorlText = new();
    public readonly Entity_ScenarioMiroText scenarioMiroText = new();
    public readonly Entity_ScenarioLunetText scenarioLunetText = new();
    public readonly Entity_ScenarioDrethText scenarioDrothText = new();
    public readonly Entity_ScenarioIkoText scenarioIkoText = new();
    public readonly Entity_ScenarioFennaText scenarioFennaText = new();
    public readonly Entity_ScenarioCalderText scenarioCalderText = new();

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="screenId"/> of the screen table.</summary>
    public string GetScreenText(int screenId, int listId) => Lookup(screenText, screenId, listId);

    /// <summary>Whether the screen table has row <paramref name="listId"/> of sheet <paramref name="screenId"/> in the
    /// language set, for a row that only some cases give.</summary>
    public bool HasScreenText(int screenId, int listId)
    {
        EnsureTextTables();
        return screenText.GetRaw(screenId, listId, Setting.language) != null;
    }

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the others table.</summary>
    public string GetOthersText(int fileId, int listId) => Lookup(othersText, fileId, listId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the chara table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetCharaText(int fileId, int listId, int faceId) => LookupFace(charaText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioBase table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioBaseText(int fileId, int listId, int faceId) => LookupFace(scenarioBaseText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioRERS table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioRERSText(int fileId, int listId, int faceId) => LookupFace(scenarioRERSText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioTutorial table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioTutorialText(int fileId, int listId, int faceId) => LookupFace(scenarioTutorialText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioEnding table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioEndingText(int fileId, int listId, int faceId) => LookupFace(scenarioEndingText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioWithout table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioWithoutText(int fileId, int listId, int faceId) => LookupFace(scenarioWithoutText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioWylo table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioWyloText(int fileId, int listId, int faceId) => LookupFace(scenarioWyloText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioPyrel table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioPyrrelText(int fileId, int listId, int faceId) => LookupFace(scenarioPyrelText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioVesa table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioVesaText(int fileId, int listId, int faceId) => LookupFace(scenarioVesaText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioArdo table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioArdoText(int fileId, int listId, int faceId) => LookupFace(scenarioArdoText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioTelv table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioTelvText(int fileId, int listId, int faceId) => LookupFace(scenarioTelvText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioNirel table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioNirelText(int fileId, int listId, int faceId) => LookupFace(scenarioNirelText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioDovan table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioDovanText(int fileId, int listId, int faceId) => LookupFace(scenarioDovanText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioQuorl table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioQuorlText(int fileId, int listId, int faceId) => LookupFace(scenarioQuorlText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioMiro table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioMiroText(int fileId, int listId, int faceId) => LookupFace(scenarioMiroText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioLunet table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioLunetText(int fileId, int listId, int faceId) => LookupFace(scenarioLunetText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioDroth table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioDrothText(int fileId, int listId, int faceId) => LookupFace(scenarioDrothText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioIko table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioIkoText(int fileId, int listId, int faceId) => LookupFace(scenarioIkoText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioFenna table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioFennaText(int fileId, int listId, int faceId) => LookupFace(scenarioFennaText, fileId, listId, faceId);

    /// <summary>Row <paramref name="listId"/> of sheet <paramref name="fileId"/> of the scenarioCalder table, with the face tag when <paramref name="faceId"/> ≥ 0.</summary>
    public string GetScenarioCalderText(int fileId, int listId, int faceId) => LookupFace(scenarioCalderText, fileId, listId, faceId);

    /// <summary>Every table, in the order above.</summary>
    public IEnumerable<TextTableBase> AllTextTables()
    {
        yield return screenText;
        yield return othersText;
        yield return charaText;
        yield return scenarioBaseText;
        yield return scenarioRERSText;
        yield return scenarioTutorialText;
        yield return scenarioEndingText;
        yield return scenarioWithoutText;
        yield return scenarioWyloText;
        yield return scenarioPyrelText;
        yield return scenarioVesaText;
        yield return scenarioArdoText;
        yield return scenarioTelvText;
        yield return scenarioNirelText;
        yield return scenarioDovanText;
        yield return scenarioQuorlText;
        yield return scenarioMiroText;
        yield return scenarioLunetText;
        yield return scenarioDrothText;
        yield return scenarioIkoText;
        yield return scenarioFennaText;
        yield return scenarioCalderText;
    }

    private bool _textTablesLoaded;

    /// <summary>
    /// Where the text tables are read from when nobody loads them explicitly: this directory when set, else the
    /// asset pack's directory.
    /// </summary>
    public string? TextAssetsDirectory { get; set; }

    /// <summary>
    /// Loads the tables from the assets directory (<paramref name="explicitAssetsDirectory"/>, else
    /// <see cref="TextAssetsDirectory"/>), else through the asset source (<see cref="AssetSource"/>, as the pictures and
    /// sounds), else from the pack found above the program. False when there is none: the tables then stay empty and
    /// every lookup shows its placeholder.
    /// </summary>
    public bool LoadTextTables(string? explicitAssetsDirectory = null)
    {
        _textTablesLoaded = true;
        string? wanted = explicitAssetsDirectory ?? TextAssetsDirectory;
        if (wanted is null && AssetSource is { } source)
        {
            // The host's (or a test's) source supplies the tables as it supplies the pictures and sounds.
            LoadTextTablesFrom(source);
            foreach (var e in TextLoadErrors) DevLog.WriteOnce(e, e);
            return true;
        }
        string? dir = AssetDirectory.Find(wanted);
        if (dir == null)
        {
            TextLoadErrors.Add(wanted == null
                ? "no assets directory found above " + AppContext.BaseDirectory
                : "assets directory not found: " + wanted);
            DevLog.WriteOnce(TextLoadErrors[^1], TextLoadErrors[^1]);
            return false;
        }
        LoadTextTablesFrom(dir);
        foreach (var e in TextLoadErrors) DevLog.WriteOnce(e, e);
        return true;
    }

    /// <summary>
    /// Once the resource manager has been set up by the start-up (<c>Initialize</c>), the first lookup loads the
    /// pack when nobody has loaded it explicitly. A manager that was only constructed (tests, tools) stays empty
    /// until <see cref="LoadTextTables"/> or <see cref="LoadTextTablesFrom"/> is called.
    /// </summary>
    private void EnsureTextTables()
    {
        if (!_textTablesLoaded && (m_graphicsContext != null || TextAssetsDirectory != null)) LoadTextTables();
    }

    /// <summary>Loads every table from <c>text/&lt;TableClass&gt;.json</c> under the assets directory.</summary>
    public void LoadTextTablesFrom(string assetsDirectory) => LoadTextTablesFrom(new Loopship.Core.Platform.FileAssetSource(assetsDirectory));

    /// <summary>Loads every table from <c>text/&lt;TableClass&gt;.json</c> as the asset source gives it.</summary>
    public void LoadTextTablesFrom(Loopship.Core.Platform.IAssetSource source)
    {
        _textTablesLoaded = true;
        TextTableLoader.LoadInto(screenText, source, TextLoadErrors);
        TextTableLoader.LoadInto(othersText, source, TextLoadErrors);
        TextTableLoader.LoadInto(charaText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioBaseText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioRERSText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioTutorialText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioEndingText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioWithoutText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioWyloText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioPyrelText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioVesaText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioArdoText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioTelvText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioNirelText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioDovanText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioQuorlText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioMiroText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioLunetText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioDrothText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioIkoText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioFennaText, source, TextLoadErrors);
        TextTableLoader.LoadInto(scenarioCalderText, source, TextLoadErrors);
    }

    /// <summary>
    /// The one generic lookup: row <paramref name="listId"/> of sheet <paramref name="fileId"/> of any of the tables
    /// above, with "|" and the face appended when <paramref name="faceId"/> ≥ 0 (no face tag for -1). Never throws.
    /// </summary>
    public string GetText(TextTableBase table, int fileId, int listId, int faceId)
        => LookupFace(table ?? throw new ArgumentNullException(nameof(table)), fileId, listId, faceId);

    private string Lookup(TextTableBase table, int fileId, int listId)
    {
        EnsureTextTables();
        string? raw = table.GetRaw(fileId, listId, Setting.language);
        return raw == null ? table.Placeholder(fileId, listId) : RemoveMetaString(raw);
    }

    private string LookupFace(TextTableBase table, int fileId, int listId, int faceId)
    {
        string text = Lookup(table, fileId, listId);
        return faceId >= 0 ? text + "|" + faceId.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
    }

    /// <summary>
    /// Removes the tables' escapes: every backslash + n becomes a line break, then every backslash + double
    /// quote a double quote. Any other backslash stays as it is.
    /// </summary>
    public static string RemoveMetaString(string str)
    {
        if (str.Contains("\\n", StringComparison.Ordinal)) str = str.Replace("\\n", "\n", StringComparison.Ordinal);
        if (str.Contains("\\\"", StringComparison.Ordinal)) str = str.Replace("\\\"", "\"", StringComparison.Ordinal);
        return str;
    }

    /// <summary>
    /// Splits a looked-up dialogue line into its text and face number: the face is taken only when the line
    /// splits at "|" into exactly two pieces and the second is a number; otherwise the whole line is the text
    /// and the face is -1.
    /// </summary>
    public static string SplitFaceTag(string line, out int faceId)
    {
        faceId = -1;
        int bar = line.IndexOf('|');
        if (bar < 0 || line.IndexOf('|', bar + 1) >= 0) return line;
        if (!int.TryParse(line.AsSpan(bar + 1), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int face))
            return line;
        faceId = face;
        return line.Substring(0, bar);
    }

    /// <summary>
    /// The on-screen label of key-configuration entry <paramref name="button"/>: empty on the touch edition;
    /// in controller mode row <paramref name="button"/> of sheet 21 of the loop-frame table as stored; in
    /// keyboard mode the bound key name ("Esc" for 7, "Return" shown as "Enter") with the language's suffix.
    /// </summary>
    public string GetButtonName(int button)
    {
        if (Setting.isPlatformMobile) return "";
        string suffix = Setting.language switch
        {
            0 => "キー",
            2 => "键",
            _ => " key",
        };
        if (UiModeSource() != 0)
        {
            EnsureTextTables();
            return scenarioBaseText.GetRaw(21, button, Setting.language) ?? scenarioBaseText.Placeholder(21, button);
        }
        string? key = button == 7 ? "Esc" : KeyConfigSource(button);
        if (string.IsNullOrEmpty(key)) return $"[button {button}]";
        if (key == "Return") key = "Enter";
        return key + suffix;
    }
}
