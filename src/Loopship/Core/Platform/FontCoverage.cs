using System.Buffers.Binary;

namespace Loopship.Core.Platform;

/// <summary>
/// Which characters a TrueType font has glyphs for, read from its character map (subtables of format 4 and 12 of the
/// Unicode or Windows platforms). The desktop host uses it to send each character to the first font of the merged set
/// that has it.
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

    /// <summary>Every code point the font maps to a glyph other than the missing-glyph box. Throws
    /// <see cref="InvalidDataException"/> on a file that is not a TrueType/OpenType font.</summary>
    public static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        if (font.Length < 12) throw new InvalidDataException("font file too short");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) break;
            if (font.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]); break; }
        }
        if (cmap < 0 || cmap + 4 > font.Length) throw new InvalidDataException("font has no character map");
        int n = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > font.Length) break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font[(rec + 2)..]);
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 4)..]);
            if (sub + 2 > font.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[sub..]);
            if (format == 4) ReadFormat4(font, sub, result);
            else if (format == 12) ReadFormat12(font, sub, result);
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int sub, HashSet<int> set)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(sub + 6)..]);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        if (offsets + segX2 > f.Length) return;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
            int roff = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + s * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (roff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = offsets + s * 2 + roff + (c - start) * 2;
                    if (at + 2 > f.Length) continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int sub, HashSet<int> set)
    {
        if (sub + 16 > f.Length) return;
        long groups = BinaryPrimitives.ReadUInt32BigEndian(f[(sub + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            if (rec + 12 > f.Length) break;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(f[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 8)..]);
            if (end < start || end > 0x10FFFF || end - start > 0x20000) continue;
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }
}
