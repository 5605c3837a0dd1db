namespace Loopship.Core.Platform;

/// <summary>
/// Which characters a TrueType font has glyphs for, read from its character map as the rasteriser reads it (the last
/// Unicode subtable, see <see cref="CheckedFont"/>). The characters of the text tables the font starts with are read
/// here too.
/// </summary>
public static class FontCoverage
{
    /// <summary>
    /// Adds the characters (code points from 32 up) of one text table's JSON to a set: with <paramref name="column"/>
    /// 0 to 2 only that language's cells (Japanese, English, Chinese), with -1 every character of the file. A file
    /// that is not a table of that shape gives every character of the file, so nothing it holds is left out.
    /// </summary>
    public static void AddTableCharacters(string json, int column, ISet<int> into)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(into);
        var cells = new List<string>();
        bool table = true;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            foreach (var row in sheet.GetProperty("list").EnumerateArray())
            {
                if (row.ValueKind != System.Text.Json.JsonValueKind.Object || !row.TryGetProperty("text", out var text)
                    || text.ValueKind != System.Text.Json.JsonValueKind.Array) continue;
                // Walked once: an element by its index is found by walking the array from its start when the array
                // holds arrays or objects, so a row of many such cells read by index took time as its square.
                int i = 0;
                foreach (var cell in text.EnumerateArray())
                {
                    if ((column < 0 || i == column) && cell.ValueKind == System.Text.Json.JsonValueKind.String) cells.Add(cell.GetString()!);
                    i++;
                }
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            cells.Clear();
            table = false;
        }
        // The cells as they read once unescaped: a character the file writes as an escape ("\u3000") is one too.
        foreach (var cell in cells) AddCharacters(cell, into);
        if (column < 0 || !table) AddCharacters(json, into);
    }

    private static void AddCharacters(string text, ISet<int> into)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) into.Add(rune.Value);
    }

    /// <summary>Every code point the font maps to a glyph other than the missing-glyph box, as the rasteriser finds
    /// it, whose glyph passed its check (<see cref="CheckedFont.Codepoints"/>). Throws <see cref="InvalidDataException"/>
    /// on a file that is not a TrueType font or that <see cref="CheckedFont.Read"/> refuses.</summary>
    public static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var read = CheckedFont.Read(font.ToArray(), out string? refusal);
        return read?.Codepoints() ?? throw new InvalidDataException(refusal);
    }
}
