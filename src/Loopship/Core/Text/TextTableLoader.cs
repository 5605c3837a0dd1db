using System.Text.Json;

namespace Loopship.Core;

/// <summary>
/// Reads text tables from JSON files of the shape
/// <c>{"sheets":[{"name":"","list":[{"text":["ja","en","zh"]}]}]}</c>.
/// A missing or damaged file gives an empty table and an error line; loading never throws.
/// </summary>
public static class TextTableLoader
{
    /// <summary>Upper bound on one table file; anything larger is refused as damaged.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Loads <c>&lt;directory&gt;/&lt;TableClass&gt;.json</c> into a new table.</summary>
    public static T Load<T>(string directory, List<string>? errors = null) where T : TextTableBase, new()
    {
        var table = new T();
        LoadInto(table, directory, errors);
        return table;
    }

    /// <summary>
    /// Replaces the content of <paramref name="table"/> by <c>&lt;directory&gt;/&lt;TableClass&gt;.json</c>; a
    /// missing or damaged file leaves the table empty. Returns whether the file was read.
    /// </summary>
    public static bool LoadInto(TextTableBase table, string directory, List<string>? errors = null)
    {
        string path = Path.Combine(directory, table.GetType().Name + ".json");
        table.sheets.Clear();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                errors?.Add($"text table missing: {path}");
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                errors?.Add($"text table too large: {path}");
                return false;
            }
            return FillOrReport(table, Loopship.Core.Platform.AssetFiles.ReadAllBytes(path, MaxFileBytes), path, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            table.sheets.Clear();
            errors?.Add($"text table unreadable: {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces the content of <paramref name="table"/> by the pack's <c>text/&lt;TableClass&gt;.json</c> as the asset
    /// source gives it; a missing or damaged file leaves the table empty. Returns whether the file was read.
    /// </summary>
    public static bool LoadInto(TextTableBase table, Loopship.Core.Platform.IAssetSource source, List<string>? errors = null)
    {
        string path = "text/" + table.GetType().Name + ".json";
        table.sheets.Clear();
        var bytes = source.LoadData(path);
        if (bytes is null)
        {
            errors?.Add($"text table missing: {path}");
            return false;
        }
        return FillOrReport(table, bytes, path, errors);
    }

    private static bool FillOrReport(TextTableBase table, byte[] json, string path, List<string>? errors)
    {
        try
        {
            Fill(table, json);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException) // or not UTF-8
        {
            table.sheets.Clear();
            errors?.Add($"text table unreadable: {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Parses JSON bytes into <paramref name="table"/>; throws <see cref="JsonException"/>,
    /// <see cref="InvalidOperationException"/> (a text that is not valid UTF-8) or
    /// <see cref="FormatException"/> on a document of the wrong shape.</summary>
    public static void Fill(TextTableBase table, ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..]; // files saved by editors that write a byte-order mark
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 16,
        });
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the root is not an object");
        table.sheets.Clear();
        if (!root.TryGetProperty("sheets", out var sheets)) return;
        if (sheets.ValueKind != JsonValueKind.Array) throw new FormatException("\"sheets\" is not an array");
        foreach (var s in sheets.EnumerateArray())
        {
            var sheet = new TextTableBase.Sheet();
            if (s.ValueKind != JsonValueKind.Object) throw new FormatException("a sheet is not an object");
            if (s.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                sheet.name = name.GetString() ?? "";
            if (s.TryGetProperty("list", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"list\" is not an array");
                foreach (var r in list.EnumerateArray())
                {
                    var param = new TextTableBase.Param();
                    if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("text", out var text)
                        && text.ValueKind == JsonValueKind.Array)
                    {
                        var texts = new string?[text.GetArrayLength()];
                        int i = 0;
                        foreach (var t in text.EnumerateArray())
                            texts[i++] = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                        param.text = texts;
                    }
                    sheet.list.Add(param);
                }
            }
            table.sheets.Add(sheet);
        }
    }
}

/// <summary>Finds the game's <c>assets</c> directory.</summary>
public static class AssetDirectory
{
    /// <summary>
    /// The assets directory: <paramref name="explicitPath"/> when given (null when it does not exist), else the
    /// asset pack's own directory (<see cref="Loopship.Core.Platform.AssetPaths.FindAssetsDirectory"/>: walking up
    /// from the program's directory). Null when there is none.
    /// </summary>
    public static string? Find(string? explicitPath = null)
    {
        if (!string.IsNullOrEmpty(explicitPath))
            return Loopship.Core.Platform.AssetFiles.DirectoryExists(explicitPath) ? Path.GetFullPath(explicitPath) : null;
        return Loopship.Core.Platform.AssetPaths.FindAssetsDirectory();
    }
}
