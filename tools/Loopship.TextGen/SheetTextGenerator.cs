using System.Globalization;

namespace Loopship.TextGen;

/// <summary>
/// Builds the hand-written text tables from their sources in assets/text-src/tables/&lt;TableClass&gt;/.
/// Each file there is named &lt;sheet&gt;[.&lt;anything&gt;].tsv, so several authors can add rows to one sheet without
/// touching each other's files. In a file, blank lines and lines starting with '#' are skipped;
/// "@name &lt;text&gt;" names the sheet, "@sheets &lt;n&gt;" asks for at least n sheets in the table; every other line is
/// "&lt;row&gt;\t&lt;English&gt;\t&lt;Japanese&gt;\t&lt;Chinese&gt;". Cells are taken as written (the tables' own escapes such
/// as \n stay as they are); an empty Japanese or Chinese cell reads as the English. Rows no file gives are empty.
/// A row given twice, a bad row number or two different names for one sheet stop the build with the file and line.
/// </summary>
public static class SheetTextGenerator
{
    public const string SourceDir = "assets/text-src/tables";
    public const string OutputDir = "assets/text";

    /// <summary>Every table that has a source folder, by table class name, in name order.</summary>
    public static SortedDictionary<string, CharaTextGenerator.Sheet[]> Build(string repoRoot)
    {
        var tables = new SortedDictionary<string, CharaTextGenerator.Sheet[]>(StringComparer.Ordinal);
        string dir = Path.Combine(repoRoot, SourceDir);
        if (!Directory.Exists(dir)) return tables;
        foreach (string tableDir in Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal))
            tables.Add(Path.GetFileName(tableDir), BuildTable(tableDir));
        return tables;
    }

    /// <summary>The output path of a table, relative to the repository root.</summary>
    public static string OutputFile(string table) => $"{OutputDir}/{table}.json";

    private sealed class SheetParts
    {
        public string? Name;
        public string? NameFrom;
        public readonly SortedDictionary<int, (string[] Text, string Where)> Rows = new();
    }

    private static CharaTextGenerator.Sheet[] BuildTable(string tableDir)
    {
        var sheets = new SortedDictionary<int, SheetParts>();
        int minSheets = 0;
        foreach (string file in Directory.GetFiles(tableDir, "*.tsv").OrderBy(f => f, StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(file);
            string lead = fileName.Split('.')[0];
            if (lead.Length == 0 || !lead.All(char.IsAsciiDigit) || !int.TryParse(lead, NumberStyles.None, CultureInfo.InvariantCulture, out int sheetNo) || sheetNo > 999)
                throw new InvalidDataException($"{Rel(file)}: a source file's name starts with its sheet number (e.g. 04.tsv, 04.vote.tsv)");
            if (!sheets.TryGetValue(sheetNo, out var sheet)) sheets.Add(sheetNo, sheet = new SheetParts());
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i].TrimEnd('\r');
                string where = $"{Rel(file)}:{i + 1}";
                if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
                if (line.StartsWith("@name", StringComparison.Ordinal))
                {
                    string name = line.Length > 5 ? line[5..].Trim() : "";
                    if (sheet.Name is not null && sheet.Name != name)
                        throw new InvalidDataException($"{where}: sheet {sheetNo} is named \"{sheet.Name}\" in {sheet.NameFrom}");
                    sheet.Name = name; sheet.NameFrom = where;
                    continue;
                }
                if (line.StartsWith("@sheets", StringComparison.Ordinal))
                {
                    if (!int.TryParse(line[7..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
                        throw new InvalidDataException($"{where}: @sheets takes a sheet count");
                    minSheets = Math.Max(minSheets, n);
                    continue;
                }
                string[] cells = line.Split('\t');
                if (cells.Length < 2 || cells.Length > 4)
                    throw new InvalidDataException($"{where}: a row is <row>\\t<English>[\\t<Japanese>[\\t<Chinese>]]");
                if (!int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out int row) || row > 9999)
                    throw new InvalidDataException($"{where}: \"{cells[0]}\" is not a row number");
                string en = cells[1];
                string? ja = cells.Length > 2 && cells[2].Length > 0 ? cells[2] : null;
                string? zh = cells.Length > 3 && cells[3].Length > 0 ? cells[3] : null;
                if (!sheet.Rows.TryAdd(row, ([ja!, en, zh!], where)))
                    throw new InvalidDataException($"{where}: sheet {sheetNo} row {row} is already given at {sheet.Rows[row].Where}");
            }
        }
        int count = Math.Max(minSheets, sheets.Count == 0 ? 0 : sheets.Keys.Max() + 1);
        var result = new CharaTextGenerator.Sheet[count];
        for (int s = 0; s < count; s++)
        {
            if (!sheets.TryGetValue(s, out var parts)) { result[s] = new CharaTextGenerator.Sheet("", []); continue; }
            int rowCount = parts.Rows.Count == 0 ? 0 : parts.Rows.Keys.Max() + 1;
            var rows = new CharaTextGenerator.Row[rowCount];
            for (int r = 0; r < rowCount; r++)
                rows[r] = parts.Rows.TryGetValue(r, out var given)
                    ? new CharaTextGenerator.Row(given.Text, null, given.Where)
                    : new CharaTextGenerator.Row([], null, "gap");
            result[s] = new CharaTextGenerator.Sheet(parts.Name ?? "", rows);
        }
        return result;
    }

    private static string Rel(string path)
    {
        int at = path.Replace('\\', '/').IndexOf(SourceDir, StringComparison.Ordinal);
        return at >= 0 ? path[at..] : path;
    }
}
