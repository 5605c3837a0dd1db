namespace Loopship.Core;

/// <summary>
/// The shape shared by the 22 text tables: an ordered list of sheets, each an ordered list of rows, each row
/// one text per language (0 Japanese, 1 English, 2 Chinese). A missing text is <c>null</c>.
/// </summary>
public abstract class TextTableBase
{
    /// <summary>One sheet: a name (unused by the lookups) and its rows.</summary>
    public sealed class Sheet
    {
        public string name = "";
        public List<Param> list = new();
    }

    /// <summary>One row: a text per language; shorter arrays or null entries mean "not authored".</summary>
    public sealed class Param
    {
        public string?[] text = Array.Empty<string?>();
    }

    /// <summary>The sheets; a new table has none.</summary>
    public List<Sheet> sheets = new();

    /// <summary>The short name shown in placeholders, e.g. "chara" in "[chara 5:161]".</summary>
    public abstract string TableName { get; }

    /// <summary>
    /// The stored text of a row in <paramref name="language"/>, else in English, else null; never throws.
    /// </summary>
    public string? GetRaw(int sheet, int row, int language)
    {
        if ((uint)sheet >= (uint)sheets.Count) return null;
        var rows = sheets[sheet].list;
        if ((uint)row >= (uint)rows.Count) return null;
        var texts = rows[row].text;
        if ((uint)language < (uint)texts.Length && texts[language] != null) return texts[language];
        if (texts.Length > 1 && texts[1] != null) return texts[1];
        return null;
    }

    /// <summary>The placeholder shown for a row the pack lacks.</summary>
    public string Placeholder(int sheet, int row) => $"[{TableName} {sheet}:{row}]";
}
