using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// The one font of the game, merged from two files: DejaVu Sans for every character it has, Droid Sans Fallback for
/// kana and CJK. Each file becomes a Raylib font holding only the characters sent to it. The set starts with printable
/// ASCII, the punctuation the game uses and the characters of the text tables (<see cref="StartColumn"/>); a character
/// seen later (a typed name)
/// is added and both atlases are rebuilt before the next drawing. Also the desktop's <see cref="ITextMeasurer"/>, so
/// auto-sized labels are measured with the glyphs that draw them.
/// </summary>
internal sealed unsafe class MergedFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;

    // The font files are read again whenever the atlases are built again (when a text brings a character the atlases
    // lack) rather than kept: their 4.6 MiB would stay in memory for builds that rarely come. The first build uses
    // the bytes the constructor read.
    private readonly string _primaryPath;
    private readonly string _fallbackPath;
    private readonly string _primaryName, _fallbackName;
    private readonly Action<string> _warn;
    // Each file's character map (a copy of its few kilobytes, CheckedFont.CharacterMap), null for a file that is
    // missing or refused, whose characters then draw as boxes. The map alone says which file a character is asked
    // of; its glyph is checked when a build first takes it, never by a walk over every glyph the map gives.
    private readonly CheckedFont.CharacterMap? _primaryMap;
    private readonly CheckedFont.CharacterMap? _fallbackMap;
    // The characters a file's map gives a glyph whose check failed at a build: drawn by the other file, or as boxes.
    private readonly HashSet<int> _primaryLeft = new(), _fallbackLeft = new();
    private bool _primaryBuilt, _fallbackBuilt;
    // The font files' own advances of the sized blanks at the base size (the loader gives them none), read once.
    private readonly Dictionary<int, float> _blankAdvances = new();
    // The files as the constructor read them, for the first build, which drops them.
    private CheckedFont? _firstPrimary, _firstFallback;
    private readonly SortedSet<int> _wanted = new();
    private readonly Dictionary<int, (int Font, int Glyph, float Advance)> _glyphs = new();
    private Font _primary, _fallback;
    private Image _primaryAtlas, _fallbackAtlas;
    private bool _loaded, _dirty, _atlasesPending;

    /// <param name="textColumn">The language whose cells of the text tables give the start set (0 Japanese, 1 English,
    /// 2 Chinese), or -1 for every character of the tables.</param>
    /// <param name="warn">Where the lines about a file left out go (without the "Loopship: " they are written to
    /// the error output with by default).</param>
    public MergedFont(string fontsDir, string? textDir, int textColumn = -1, Action<string>? warn = null)
    {
        _warn = warn ?? (line => Console.Error.WriteLine("Loopship: " + line));
        _primaryPath = Path.Combine(fontsDir, "DejaVuSans.ttf");
        _fallbackPath = Path.Combine(fontsDir, "DroidSansFallbackFull.ttf");
        (_primaryName, _fallbackName) = (Named(_primaryPath, fontsDir), Named(_fallbackPath, fontsDir));
        // A file that is missing, cannot be read or is refused by the check costs its characters (drawn as boxes)
        // and one line naming it, never the start.
        var primary = Open(_primaryPath, _primaryName, _warn);
        var fallback = Open(_fallbackPath, _fallbackName, _warn);
        _primaryMap = primary?.Map.Detached();
        _fallbackMap = fallback?.Map.Detached();
        // The sized blanks are the only glyphs whose metrics the atlases take from the files themselves: a few
        // numbers, kept instead of a reader over both files at every build.
        foreach (int cp in SizedBlanks)
            foreach (var face in new[] { primary, fallback })
            {
                if (face is null || !face.Has(cp)) continue;
                int advance = (int)(face.HorizontalMetrics(face.GlyphIndex(cp)).Advance * (BaseSize / (float)face.Height));
                if (advance > 0) _blankAdvances[cp] = advance;
                break;
            }
        (_firstPrimary, _firstFallback) = (primary, fallback);
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        foreach (var c in "…‥・「」『』（）！？、。ー〜↑↓←→©" + Loopship.Core.GlyphChoice.Substitutes) _wanted.Add(c);
        // The blanks that space the gallery's guide line: measured before the line is first drawn, so they must be
        // in the atlases from the start (a character not yet built in is measured as a guess).
        foreach (var c in "\u2002\u2003\u00A0\u200A") _wanted.Add(c);
        if (textDir is not null && Directory.Exists(textDir))
        {
            var seen = new HashSet<int>();
            foreach (var f in Directory.GetFiles(textDir, "*.json"))
            {
                // A table that cannot be read (or is no regular file) brings no characters; its loader says so.
                byte[] table;
                try { table = AssetFiles.ReadAllBytes(f, Loopship.Core.TextTableLoader.MaxFileBytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                FontCoverage.AddTableCharacters(Encoding.UTF8.GetString(table).TrimStart('\uFEFF'), textColumn, seen);
            }
            foreach (int cp in seen)
                if (Covered(cp)) _wanted.Add(cp);
        }
        _dirty = true;
    }

    /// <summary>The characters <see cref="CheckFolders"/> asks of every font: the start's own set and a few of each script.</summary>
    private const string CheckText = "Decide 決定 あいうえお アイウエオ 漢字船長 你好世界 Ωé";

    /// <summary>
    /// Reads the font files of every folder under <paramref name="dir"/> (in name order) as the window's start reads
    /// the pack's: checked, then the glyphs of the start's characters rasterized into their atlas pictures (no window
    /// is needed for that half), and again as the stand-in pictures draw them. Writes "font-check NAME" before a folder
    /// and "font-check NAME: N glyphs, stand-in glyphs within S sizes" after it (the largest stand-in glyph against its
    /// size), so a run that dies has named the folder; a file refused says its line on the error output. 0 when every folder
    /// was read, 1 when the folder cannot be listed.
    /// </summary>
    public static int CheckFolders(string dir, TextWriter output)
    {
        string[] folders;
        try { folders = Directory.GetDirectories(dir).Order(StringComparer.Ordinal).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Loopship: cannot read the font folders in {dir}: {e.Message}");
            return 1;
        }
        foreach (var folder in folders)
        {
            string name = Path.GetFileName(folder);
            output.WriteLine($"font-check {name}");
            output.Flush();
            using var font = new MergedFont(folder, null);
            font.Require(CheckText);
            font.Prepare();
            // The same files as the stand-in pictures draw them (the rasteriser's managed port), at the sizes the
            // game draws: the largest glyph bitmap against its size.
            byte[]? Bytes(string file)
            {
                try { return ReadFile(Path.Combine(folder, file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            }
            using var standIn = new Loopship.Config.StandInFont([Bytes("DejaVuSans.ttf"), Bytes("DroidSansFallbackFull.ttf")]);
            double largest = 0;
            foreach (int size in new[] { 12, 24, 48, 96 })
                foreach (var rune in (CheckText + string.Concat(Enumerable.Range(32, 95).Select(c => (char)c))).EnumerateRunes())
                {
                    var g = standIn.GetGlyph(rune.Value, size);
                    if (g.Alpha.Length != g.Width * g.Height) throw new InvalidOperationException($"U+{rune.Value:X4}: a bitmap of another size");
                    largest = Math.Max(largest, Math.Max(g.Width, g.Height) / (double)size);
                }
            output.WriteLine($"font-check {name}: {font.GlyphCount} glyphs, stand-in glyphs within {largest:0.00} sizes");
            output.Flush();
        }
        return 0;
    }

    // The file's name as a line says it: its folder and its own name.
    private static string Named(string path, string fontsDir)
        => Path.Combine(Path.GetFileName(fontsDir.TrimEnd(Path.DirectorySeparatorChar)), Path.GetFileName(path));

    /// <summary>Reads and checks one of the font files; null, with its line, when it cannot be used.</summary>
    private static CheckedFont? Open(string path, string name, Action<string> warn)
    {
        byte[]? bytes = null;
        string? refusal;
        try { bytes = ReadFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn(Loopship.Config.StandInFont.RefusalLine(name,
                e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "it cannot be read: " + e.Message));
            return null;
        }
        var font = CheckedFont.Read(bytes, out refusal);
        if (font is null) warn(Loopship.Config.StandInFont.RefusalLine(name, refusal));
        return font;
    }

    // A font file's bytes, no larger than the pack's data files may be, read as every file of the pack is (only a
    // regular file, and never waiting: a pipe or a link to a device in its place is refused).
    private static byte[] ReadFile(string path)
    {
        try { return AssetFiles.ReadAllBytes(path, FileAssetSource.MaxDataBytes); }
        catch (StorageFileTooLongException) { throw new IOException("it is larger than a font file may be"); }
    }

    /// <summary>
    /// The text tables' column whose characters the font starts with for a display language: an English game starts
    /// with the English cells only (its fallback atlas of kana and CJK then holds a few glyphs instead of some two
    /// thousand: about 20 MiB less at the title, and the atlas drawn sooner), a Japanese or Chinese one with every
    /// cell (the two share most Han characters, and their atlas has the same size either way). A character a frame
    /// draws that the set lacks is still added before that frame is drawn.
    /// </summary>
    public static int StartColumn(int displayLanguage) => displayLanguage == 1 ? 1 : -1;

    public int GlyphCount => _glyphs.Count;

    /// <summary>How many times the atlases' textures were made (a text drawn after a new build may look different).</summary>
    public long Builds { get; private set; }

    // A character one of the files may draw: its map gives it a glyph not found damaged yet (a build checks it).
    private bool Covered(int cp) => Maps(_primaryMap, _primaryLeft, cp) || Maps(_fallbackMap, _fallbackLeft, cp);

    private static bool Maps(CheckedFont.CharacterMap? map, HashSet<int> left, int cp)
        => map is not null && map.GlyphIndex(cp) != 0 && !left.Contains(cp);

    /// <summary>Notes the characters of a text that the atlases lack; they are added at the next <see cref="Refresh"/>.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || _glyphs.ContainsKey(cp) || !Covered(cp)) continue;
            if (_wanted.Add(cp)) _dirty = true;
        }
    }

    /// <summary>
    /// The half of a build that needs no window: both files' glyphs rasterized and packed into their atlas pictures,
    /// and the glyph index every measure reads. Any thread may run it before the window opens (the first build);
    /// <see cref="Refresh"/> then only makes the atlases' textures. Nothing to do when no character was added.
    /// </summary>
    public void Prepare()
    {
        if (!_dirty || _atlasesPending) return;
        _dirty = false;
        // The files are read (and checked) again for a later build: a file changed since is held to the glyphs
        // that pass in both.
        CheckedFont? primaryFont = null, fallbackFont = null;
        try
        {
            if (_primaryMap is not null) primaryFont = Recheck(_firstPrimary, _primaryPath);
            if (_fallbackMap is not null) fallbackFont = Recheck(_firstFallback, _fallbackPath);
            (_firstPrimary, _firstFallback) = (null, null);
        }
        catch (Exception e) when (_loaded && e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The files went away (or were damaged) while the game runs: the atlases built before stay, without the
            // new characters.
            _warn($"cannot read the font files again: {e.Message}");
            return;
        }
        if (_loaded)
        {
            if (_primaryBuilt) Raylib.UnloadFont(_primary);
            if (_fallbackBuilt) Raylib.UnloadFont(_fallback);
            _loaded = false;
        }
        // Each character the build asks for goes to the first file whose map has it and whose glyph passes its check
        // (in the file as read for this build): the glyphs the rasteriser is handed are exactly those checked.
        var primary = new List<int>();
        var fallback = new List<int>();
        int primaryLeft = 0, fallbackLeft = 0;
        foreach (int c in _wanted)
        {
            if (Maps(_primaryMap, _primaryLeft, c))
            {
                if (primaryFont!.Has(c)) { primary.Add(c); continue; }
                _primaryLeft.Add(c);
                primaryLeft++;
            }
            if (Maps(_fallbackMap, _fallbackLeft, c))
            {
                if (fallbackFont!.Has(c)) { fallback.Add(c); continue; }
                _fallbackLeft.Add(c);
                fallbackLeft++;
            }
        }
        // A file some of whose characters are damaged says so, at the build that finds them.
        if (primaryLeft > 0) _warn(CheckedFont.DamagedGlyphsLine(_primaryName, primaryLeft));
        if (fallbackLeft > 0) _warn(CheckedFont.DamagedGlyphsLine(_fallbackName, fallbackLeft));
        // An empty list would mean "the default 95": a face with no character asked of it is not built at all.
        _primaryBuilt = primary.Count > 0 && Rasterize(primaryFont!, [.. primary], _primaryName, _warn, out _primary, out _primaryAtlas);
        _fallbackBuilt = fallback.Count > 0 && Rasterize(fallbackFont!, [.. fallback], _fallbackName, _warn, out _fallback, out _fallbackAtlas);
        _atlasesPending = true;
        _glyphs.Clear();
        if (_primaryBuilt) Index(_primary, 0, CollectionsMarshal.AsSpan(primary));
        if (_fallbackBuilt) Index(_fallback, 1, CollectionsMarshal.AsSpan(fallback));
    }

    /// <summary>Builds the atlases if characters were added since the last build. Call outside texture drawing.</summary>
    public void Refresh()
    {
        Prepare();
        if (!_atlasesPending) return;
        if (_primaryBuilt) _primary.Texture = Upload(_primaryAtlas);
        if (_fallbackBuilt) _fallback.Texture = Upload(_fallbackAtlas);
        _atlasesPending = false;
        _loaded = true;
        Builds++;
        // Characters measured between the two halves (by frames that ran before the window) come in at once.
        if (_dirty) Refresh();
    }

    // What the font loader does from a file's bytes up to its texture: the glyphs of the asked characters at the base
    // size, each with the loader's padding, packed into one atlas picture. The packing is the game's own
    // (GlyphAtlasLayout), not the loader's: the loader's rows are as high as the font's size, and a glyph taller than
    // that in its last row was copied past the end of its atlas. The loader's copy of every glyph's pixels beside the
    // atlas is dropped: the game never draws text into images on the CPU, the atlas texture alone draws it.
    // The loader's rasteriser reads the file through raw pointers: it is handed only a file CheckedFont took and only
    // characters whose glyphs passed the check. False (with its line) when the loader gives nothing.
    private static bool Rasterize(CheckedFont checkedFile, int[] codepoints, string name, Action<string> warn, out Font font, out Image atlas)
    {
        const int padding = 4; // the loader's own padding of a scalable font's glyphs
        byte[] file = checkedFile.Data;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            warn(Loopship.Config.StandInFont.RefusalLine(name, "the font loader could not read it"));
            (font, atlas) = (default, default);
            return false;
        }
        var sizes = new (int Width, int Height)[codepoints.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var img = glyphs[i].Image;
            bool drawn = img.Data != null && img.Format == PixelFormat.UncompressedGrayscale && img.Width > 0 && img.Height > 0;
            sizes[i] = drawn ? (img.Width, img.Height) : (0, 0);
        }
        var (width, height, at) = GlyphAtlasLayout.Pack(sizes, padding);
        // The atlas, its rectangles and the glyph table are freed by Raylib with the C library's free: they are the
        // C library's memory (NativeMemory.Alloc is malloc).
        nuint atlasBytes = (nuint)width * (nuint)height * 2;
        var pixels = (byte*)NativeMemory.Alloc(atlasBytes);
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)codepoints.Length * (nuint)sizeof(Rectangle));
        new Span<ushort>(pixels, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00); // white, clear
        for (int i = 0; i < codepoints.Length; i++)
        {
            var (w, h) = sizes[i];
            var (x0, y0) = at[i];
            recs[i] = new Rectangle(x0, y0, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
            {
                byte* row = pixels + ((nuint)(y0 + y) * (nuint)width + (nuint)x0) * 2 + 1;
                for (int x = 0; x < w; x++) row[x * 2] = src[y * w + x];
            }
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        return true;
    }

    // A file's bytes for a build, checked again when read again.
    private static CheckedFont Recheck(CheckedFont? first, string path)
        => first ?? CheckedFont.Read(ReadFile(path), out string? refusal) ?? throw new InvalidDataException($"{path}: {refusal}");

    private static Texture2D Upload(Image atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void Index(Font font, int which, ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
        {
            int g = Raylib.GetGlyphIndex(font, cp);
            if (g < 0 || g >= font.GlyphCount || font.Glyphs[g].Value != cp) continue;
            float adv = font.Glyphs[g].AdvanceX;
            if (adv <= 0) adv = font.Recs[g].Width;
            // The typographic blanks (the no-break space, the en, em, thin and hair spaces) that space a line to a
            // measured width take the advance the font file gives them, as the measurer of a run without a window does.
            if (adv <= 0 && IsSizedBlank(cp) && _blankAdvances.TryGetValue(cp, out float file)) adv = file;
            // A blank glyph other than the ASCII space (the ideographic space U+3000 that indents Japanese and Chinese
            // lines) comes back from the font loader with no advance: give it its cell's width.
            if (adv <= 0) adv = FixedTextMeasurer.IsWide(cp) ? BaseSize : BaseSize * 0.5f;
            _glyphs[cp] = (which, g, adv);
        }
    }

    /// <summary>A blank whose width is its point: the no-break space and the spaces of the general punctuation block
    /// (not the ideographic space, whose advance the lines of Japanese and Chinese are laid out with as a whole cell).</summary>
    internal static bool IsSizedBlank(int cp) => cp is 0xA0 or (>= 0x2000 and <= 0x200A) or 0x202F or 0x205F;

    private static readonly int[] SizedBlanks = Enumerable.Range(0xA0, 0x2060 - 0xA0).Where(IsSizedBlank).ToArray();

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float GlyphAdvance(int codepoint, float fontSize)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g.Advance * fontSize / BaseSize;
        if (codepoint >= 32 && Covered(codepoint) && _wanted.Add(codepoint)) _dirty = true;
        return FixedTextMeasurer.IsWide(codepoint) ? fontSize : fontSize * 0.5f;
    }

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float w = 0f;
        foreach (var run in new RichText.RunEnumerator(line, ColorF.White))
            foreach (var rune in run.Text.EnumerateRunes()) w += GlyphAdvance(rune.Value, fontSize);
        return w;
    }

    /// <summary>Draws one line at a top-left position; returns its width.</summary>
    public float DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, ColorF baseColor)
    {
        float x = topLeft.X;
        float scale = fontSize / BaseSize;
        foreach (var run in new RichText.RunEnumerator(line, baseColor))
        {
            var color = RaylibRenderer.ToColor(run.Color);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (_glyphs.TryGetValue(cp, out var g))
                {
                    // The glyph of the character the language draws it with, at the character's own advance.
                    int drawn = Loopship.Core.GlyphChoice.Drawn(cp, Loopship.Core.Setting.language);
                    var d = drawn != cp && _glyphs.TryGetValue(drawn, out var sub) ? (Cp: drawn, sub.Font) : (Cp: cp, g.Font);
                    if (cp != ' ') Raylib.DrawTextCodepoint(d.Font == 0 ? _primary : _fallback, d.Cp, new Vector2(x, topLeft.Y), fontSize, color);
                    x += g.Advance * scale;
                }
                else
                {
                    // A character neither file has a glyph for (or whose file is missing or damaged): a hollow box.
                    float advance = GlyphAdvance(cp, fontSize);
                    if (!Covered(cp) && !IsBlank(rune))
                        Raylib.DrawRectangleLinesEx(new Rectangle(x + advance * 0.1f, topLeft.Y + fontSize * 0.25f,
                            advance * 0.8f, fontSize * 0.8f), MathF.Max(1f, fontSize / 24f), color);
                    x += advance;
                }
            }
        }
        return x - topLeft.X;
    }

    private static bool IsBlank(Rune rune) => Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.SpaceSeparator;

    public void Dispose()
    {
        if (_atlasesPending)
        {
            if (_primaryBuilt) Raylib.UnloadImage(_primaryAtlas);
            if (_fallbackBuilt) Raylib.UnloadImage(_fallbackAtlas);
            _atlasesPending = false;
            _loaded = true; // the glyph data go with the (empty) textures below
        }
        if (!_loaded) return;
        if (_primaryBuilt) Raylib.UnloadFont(_primary);
        if (_fallbackBuilt) Raylib.UnloadFont(_fallback);
        _primaryBuilt = _fallbackBuilt = false;
        _loaded = false;
    }
}
