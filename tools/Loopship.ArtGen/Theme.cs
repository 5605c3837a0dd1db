/*
 * Loads the settings and wording for the pictures from source files below a root folder: the look
 * from JSON, the drawn words and the place names from tab-separated tables. Each class is filled
 * by its static Load and then answers lookups from memory. The tables hold English before
 * Japanese, while lookups count Japanese as 0 and English as 1, so both loaders reorder the cells.
 * A missing colour, type size or place name throws, whereas a missing label gives null.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>The interface's look as one file: palette, plate and frame styles, type sizes, the key-hint badge.</summary>
public sealed class Theme
{
    /// <summary>
    /// This constant hides the File class of System.IO inside the type, which is why Load writes
    /// out System.IO.File.
    /// </summary>
    public const string File = "assets/art-src/theme.json";

    public required IReadOnlyDictionary<string, SKColor> Palette { get; init; }
    public int PlateCorner { get; init; }
    public int PlateEdge { get; init; }
    /// <summary>
    /// Cast from the file's integer to a byte, so the file has to keep it within 0 to 255.
    /// </summary>
    public byte PlateAlpha { get; init; }
    public int FrameCorner { get; init; }
    public int FrameWidth { get; init; }
    public int FrameShadow { get; init; }
    public required IReadOnlyDictionary<string, int> Type { get; init; }
    /// <summary>"bottom-left", "bottom-right", "top-left" or "top-right".</summary>
    public required string BadgeCorner { get; init; }
    public int BadgeWidth { get; init; }
    public int BadgeHeight { get; init; }
    public int BadgeRadius { get; init; }

    /// <summary>
    /// The lookup is case-sensitive and throws on an unknown name, so a misspelt colour stops the
    /// run and is named in the message.
    /// </summary>
    public SKColor this[string colour] => Palette.TryGetValue(colour, out var c) ? c
        : throw new InvalidDataException($"theme: no colour '{colour}'");

    public int Size(string type) => Type.TryGetValue(type, out var s) ? s : throw new InvalidDataException($"theme: no type size '{type}'");

    /// <summary>
    /// Every property read here must be present with the right type, or the JSON calls throw; there
    /// are no defaults. A name repeated in the palette or type list keeps its last value.
    /// </summary>
    public static Theme Load(string root)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(root, File)));
        var r = doc.RootElement;
        var palette = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        foreach (var p in r.GetProperty("palette").EnumerateObject()) palette[p.Name] = ParseColour(p.Value.GetString()!);
        var type = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in r.GetProperty("type").EnumerateObject()) type[p.Name] = p.Value.GetInt32();
        var plate = r.GetProperty("plate");
        var frame = r.GetProperty("frame");
        var badge = r.GetProperty("badge");
        return new Theme
        {
            Palette = palette,
            PlateCorner = plate.GetProperty("corner").GetInt32(),
            PlateEdge = plate.GetProperty("edge").GetInt32(),
            PlateAlpha = (byte)plate.GetProperty("alpha").GetInt32(),
            FrameCorner = frame.GetProperty("corner").GetInt32(),
            FrameWidth = frame.GetProperty("width").GetInt32(),
            FrameShadow = frame.GetProperty("shadow").GetInt32(),
            Type = type,
            BadgeCorner = badge.GetProperty("corner").GetString()!,
            BadgeWidth = badge.GetProperty("width").GetInt32(),
            BadgeHeight = badge.GetProperty("height").GetInt32(),
            BadgeRadius = badge.GetProperty("radius").GetInt32(),
        };
    }

    /// <summary>
    /// Takes # and six hex digits for an opaque colour, or eight with the alpha first: "#80FF0000"
    /// is red at alpha 128. A wrong length or a missing # throws InvalidDataException, a bad digit
    /// FormatException.
    /// </summary>
    public static SKColor ParseColour(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#') throw new InvalidDataException($"theme: bad colour '{s}'");
        uint v = uint.Parse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length == 7 ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v) : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>The badge's rectangle inside a button of the given size (the corner the key hint is written in).</summary>
    public SKRectI BadgeIn(int w, int h)
    {
        // The badge shrinks to fit a smaller button, so the rectangle never sticks out of it.
        int bw = Math.Min(BadgeWidth, w), bh = Math.Min(BadgeHeight, h);
        // Just the two ends of the text are tested, so wording that matches neither means bottom
        // left. For bottom-right, a 40 by 20 badge in a 200 by 60 button spans (160, 40) to (200,
        // 60).
        bool right = BadgeCorner.EndsWith("right", StringComparison.Ordinal);
        bool top = BadgeCorner.StartsWith("top", StringComparison.Ordinal);
        int x = right ? w - bw : 0, y = top ? 0 : h - bh;
        return new SKRectI(x, y, x + bw, y + bh);
    }
}

/// <summary>The words drawn into the pictures, by key ("sprite" or "atlas/sprite") and language (0 Japanese, 1 English, 2 Chinese).</summary>
public sealed class Labels
{
    public const string File = "assets/art-src/labels.tsv";

    /// <summary>
    /// Each value is in language order. For tries up to three keys: with atlas "ui" and sprite
    /// "play_on" these are "ui/play_on", "play_on" and "play".
    /// </summary>
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);

    public static Labels Load(string root)
    {
        var l = new Labels();
        int n = 0;
        foreach (var raw in System.IO.File.ReadAllLines(Path.Combine(root, File)))
        {
            // Counted before blank and # lines are skipped, so the number in an error is the
            // line's real place in the file, from 1.
            n++;
            if (raw.Length == 0 || raw[0] == '#') continue;
            var cells = raw.Split('\t');
            if (cells.Length != 4 || cells.Any(c => c.Length == 0))
                throw new InvalidDataException($"{File}:{n}: expected <key> <English> <Japanese> <Chinese>");
            // TryAdd refuses a key that is already there, so a repeated row is an error and does
            // not replace the first.
            if (!l._rows.TryAdd(cells[0], [cells[2], cells[1], cells[3]]))
                throw new InvalidDataException($"{File}:{n}: '{cells[0]}' given twice");
        }
        return l;
    }

    public IEnumerable<string> Keys => _rows.Keys;

    /// <summary>The words of a key in a language, or null when the key carries none.</summary>
    public string? Get(string key, int language) => _rows.TryGetValue(key, out var r) ? r[language] : null;

    /// <summary>The words of a sprite: its atlas-qualified row first, then the sprite's own.</summary>
    public string? For(string atlas, string sprite, int language)
        => Get(atlas + "/" + sprite, language) ?? Get(sprite, language)
            ?? (sprite.EndsWith("_on", StringComparison.Ordinal) ? Get(sprite[..^3], language) : null);
}

/// <summary>The ship's place names from the game's own text table (the display-name sheet), by place and language
/// (0 Japanese, 1 English, 2 Chinese).</summary>
public sealed class PlaceNames
{
    public const string File = "assets/text-src/tables/Entity_OthersText/04.tsv";

    /// <summary>The sheet row of place 0; places below 5 have no name.</summary>
    public const int FirstRow = 52;

    /// <summary>
    /// Keyed by place number, not sheet row.
    /// </summary>
    private readonly Dictionary<int, string[]> _names = new();

    public static PlaceNames Load(string root)
    {
        var n = new PlaceNames();
        foreach (var raw in System.IO.File.ReadAllLines(Path.Combine(root, File)))
        {
            var cells = raw.Split('\t');
            // Unlike the labels, rows that do not fit are passed over without an error.
            // NumberStyles.None accepts digits only, so a heading or a signed number is skipped.
            if (cells.Length != 4 || !int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out int row)) continue;
            int place = row - FirstRow;
            // Row 57 is the first one kept, as 57 - 52 = 5.
            if (place >= 5) n._names[place] = [cells[2], cells[1], cells[3]];
        }
        return n;
    }

    /// <summary>
    /// Throws for a place without a row; a language outside 0 to 2 fails on the array index.
    /// </summary>
    public string Get(int place, int language)
        => _names.TryGetValue(place, out var r) ? r[language] : throw new InvalidDataException($"{File}: no name for place {place}");
}
