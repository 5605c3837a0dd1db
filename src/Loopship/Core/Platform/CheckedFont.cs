using System.Buffers.Binary;

namespace Loopship.Core.Platform;

/// <summary>
/// A TrueType font file checked the way the glyph rasteriser reads it. The rasteriser (stb_truetype: inside Raylib's
/// font loader, and its managed port behind the stand-in pictures and the windowless measures) follows the file's
/// offsets through raw pointers without a bound, so every table, character map entry and glyph it will follow is
/// read here first by bounds-checked code: the table directory, head (units per em, the loca format), hhea (the
/// ascent and descent the glyphs are scaled by, the count of long metrics), maxp (the glyph count), hmtx, the
/// character map subtable the rasteriser picks (its lookup is done here as it does it, every read checked), loca
/// and each glyph's outline (header, contours, flags and coordinates inside its own bytes; a composite's parts,
/// their depth and their total points bounded, no part its own ancestor).
/// <para>A file that fails a check of the whole font is refused with its reason (<see cref="Read"/>); a glyph that
/// fails its own check is only left out: <see cref="Has"/> is false for its characters, which are then never handed
/// to the rasteriser. A glyph that passes has a box within <see cref="BoxLimit"/> times its pixel size and bounded
/// work.</para>
/// </summary>
public sealed class CheckedFont
{
    /// <summary>A glyph's box (and every point of a simple glyph, less a margin of one size) lies within this many
    /// times the size it is drawn at (the ascent to the descent).</summary>
    public const int BoxLimit = 4;

    /// <summary>The deepest nesting of composite glyphs taken.</summary>
    public const int MaxCompositeDepth = 8;

    /// <summary>The most points a glyph may come to, its composite parts counted as often as they are used.</summary>
    public const int MaxGlyphPoints = 1 << 16;

    private readonly byte[] _data;
    private readonly int _cmapStart, _cmapEnd, _map, _format;
    private readonly int _loca, _glyf, _glyfLength, _hmtx, _longMetrics, _locFormat;
    // Per glyph: 0 not yet checked, 1 usable, 2 refused, 3 being checked (a composite that reaches it is refused).
    private readonly byte[] _state;
    private readonly int[] _points;

    /// <summary>The file's bytes (the same array that was read).</summary>
    public byte[] Data => _data;

    public int GlyphCount { get; }
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>The size in font units the rasteriser scales to a pixel height (the ascent less the descent).</summary>
    public int Height => Ascent - Descent;

    private CheckedFont(byte[] data, int cmapStart, int cmapEnd, int map, int format, int loca, int glyf, int glyfLength,
        int hmtx, int longMetrics, int locFormat, int glyphs, int unitsPerEm, int ascent, int descent, int lineGap)
    {
        (_data, _cmapStart, _cmapEnd, _map, _format) = (data, cmapStart, cmapEnd, map, format);
        (_loca, _glyf, _glyfLength, _hmtx, _longMetrics, _locFormat) = (loca, glyf, glyfLength, hmtx, longMetrics, locFormat);
        (GlyphCount, UnitsPerEm, Ascent, Descent, LineGap) = (glyphs, unitsPerEm, ascent, descent, lineGap);
        _state = new byte[glyphs];
        _points = new int[glyphs];
    }

    /// <summary>
    /// The one way font bytes become a font the game draws with: the file checked as the rasteriser will read it.
    /// Null, with the reason in <paramref name="refusal"/>, for a file that is missing (null), empty, not a TrueType
    /// font or damaged in a table every glyph needs; nothing throws.
    /// </summary>
    public static CheckedFont? Read(byte[]? data, out string? refusal)
    {
        refusal = null;
        if (data is null) { refusal = "the file is missing"; return null; }
        try
        {
            var font = Check(data, out refusal);
            if (font is null) refusal ??= "the file is not a font";
            return font;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            // Every read below is bounded; this is only the last word on a check that missed one.
            refusal = "the file is damaged (" + e.GetType().Name + ")";
            return null;
        }
    }

    private static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);

    private static CheckedFont? Check(byte[] d, out string? refusal)
    {
        refusal = null;
        if (d.Length == 0) { refusal = "the file is empty"; return null; }
        if (d.Length < 12) { refusal = "the file is too short for a font"; return null; }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != Tag("true")) { refusal = "the file is not a TrueType font"; return null; }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        if (12L + 16L * tables > d.Length) { refusal = "its table directory runs past the end of the file"; return null; }

        // The rasteriser takes the first entry of each tag, by its offset; the length is checked here too.
        (int Offset, int Length) Find(string tag)
        {
            uint want = Tag(tag);
            for (int i = 0; i < tables; i++)
            {
                int at = 12 + 16 * i;
                if (BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) != want) continue;
                long offset = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 8));
                long length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 12));
                return offset + length <= d.Length ? ((int)offset, (int)length) : (-2, 0);
            }
            return (-1, 0);
        }

        // A directory that points past the file is damaged, whether or not the rasteriser reads that table.
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if ((long)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 8)) + BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 12)) > d.Length)
            {
                refusal = $"its table {i + 1} of {tables} runs past the end of the file";
                return null;
            }
        }
        var found = new Dictionary<string, (int Offset, int Length)>();
        foreach (var (tag, least) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("loca", 2), ("glyf", 0), ("maxp", 6) })
        {
            var t = Find(tag);
            if (t.Offset == -1) { refusal = $"it has no {tag} table"; return null; }
            if (t.Offset == -2) { refusal = $"its {tag} table runs past the end of the file"; return null; }
            if (t.Length < least) { refusal = $"its {tag} table is too short"; return null; }
            found[tag] = t;
        }
        var (head, _) = found["head"];
        var (hhea, _) = found["hhea"];
        var (maxp, _) = found["maxp"];
        var (hmtx, hmtxLength) = found["hmtx"];
        var (loca, locaLength) = found["loca"];
        var (glyf, glyfLength) = found["glyf"];
        var (cmap, cmapLength) = found["cmap"];

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(head + 18));
        if (unitsPerEm is < 16 or > 16384) { refusal = $"its units per em ({unitsPerEm}) are out of range"; return null; }
        int locFormat = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(head + 50));
        if (locFormat > 1) { refusal = $"its glyph index format ({locFormat}) is unknown"; return null; }
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(maxp + 4));
        if (glyphs == 0) { refusal = "it has no glyphs"; return null; }

        int ascent = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 6));
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 8));
        int height = ascent - descent;
        // The glyphs are scaled by the pixel size over this height: a height far from the em makes every box huge
        // (or infinite) or a dot.
        if (height * 4 < unitsPerEm || height > unitsPerEm * 4 || ascent < 0 || descent > 0)
        {
            refusal = $"its ascent and descent ({ascent}, {descent}) do not fit its em ({unitsPerEm})";
            return null;
        }
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hhea + 34));
        if (longMetrics == 0) { refusal = "it has no horizontal metrics"; return null; }
        if (4L * longMetrics + 2L * Math.Max(0, glyphs - longMetrics) > hmtxLength)
        {
            refusal = "its horizontal metrics are shorter than its glyphs";
            return null;
        }
        if ((locFormat == 0 ? 2L : 4L) * (glyphs + 1) > locaLength) { refusal = "its glyph index (loca) is shorter than its glyphs"; return null; }

        // The character map: the rasteriser takes the last Unicode entry (Windows Unicode BMP or full, or any
        // Unicode platform one) and follows its offset without a bound.
        int cmapEnd = cmap + cmapLength;
        int records = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        if (4L + 8L * records > cmapLength) { refusal = "its character map's entries run past its table"; return null; }
        long map = -1;
        for (int i = 0; i < records; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                map = cmap + (long)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
        }
        if (map < 0) { refusal = "its character map has no Unicode subtable"; return null; }
        if (map + 4 > cmapEnd) { refusal = "its character map's subtable lies outside the table"; return null; }
        int m = (int)map;
        int format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(m));
        long need = format switch
        {
            0 => Math.Max(6L, BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(m + 2))),
            6 => m + 10 > cmapEnd ? 10 : 10 + 2L * BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(m + 8)),
            4 => m + 14 > cmapEnd ? 14 : 16 + 8L * (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(m + 6)) >> 1),
            12 or 13 => m + 16 > cmapEnd ? 16 : 16 + 12L * BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(m + 12)),
            _ => -1,
        };
        if (need < 0) { refusal = $"its character map is of a format the rasteriser cannot read ({format})"; return null; }
        if (m + need > cmapEnd) { refusal = $"its character map (format {format}) runs past its table"; return null; }
        return new CheckedFont(d, cmap, cmapEnd, m, format, loca, glyf, glyfLength, hmtx, longMetrics, locFormat, glyphs,
            unitsPerEm, ascent, descent, lineGap);
    }

    // The character map's reads: inside the cmap table, or the lookup gives -1 (not a character of the font).
    private bool InMap(uint at, int bytes) => at >= (uint)_cmapStart && (long)at + bytes <= _cmapEnd;

    /// <summary>
    /// The glyph index the rasteriser finds for a character, found the same way (so its reads are the ones checked
    /// here); 0 for none, -1 where a read would leave the character map. It may be no glyph of the font: see
    /// <see cref="Has"/>.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        var d = _data;
        uint im = (uint)_map;
        ushort U16(uint at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)at));
        uint U32(uint at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at));
        if (codepoint < 0) return 0;
        switch (_format)
        {
            case 0:
            {
                int bytes = U16(im + 2);
                if (codepoint < bytes - 6) return InMap(im + 6 + (uint)codepoint, 1) ? d[im + 6 + (uint)codepoint] : -1;
                return 0;
            }
            case 6:
            {
                uint first = U16(im + 6), count = U16(im + 8);
                if ((uint)codepoint < first || (uint)codepoint >= first + count) return 0;
                uint at = im + 10 + ((uint)codepoint - first) * 2;
                return InMap(at, 2) ? U16(at) : -1;
            }
            case 4:
            {
                ushort segcount = (ushort)(U16(im + 6) >> 1);
                ushort searchRange = (ushort)(U16(im + 8) >> 1);
                ushort entrySelector = U16(im + 10);
                ushort rangeShift = (ushort)(U16(im + 12) >> 1);
                uint endCount = im + 14;
                uint search = endCount;
                if (codepoint > 0xFFFF) return 0;
                uint at = search + rangeShift * 2u;
                if (!InMap(at, 2)) return -1;
                if (codepoint >= U16(at)) search += rangeShift * 2u;
                search -= 2;
                while (entrySelector != 0)
                {
                    searchRange >>= 1;
                    at = search + searchRange * 2u;
                    if (!InMap(at, 2)) return -1;
                    if (codepoint > U16(at)) search += searchRange * 2u;
                    --entrySelector;
                }
                search += 2;
                ushort item = (ushort)((search - endCount) >> 1);
                uint startAt = im + 14 + segcount * 2u + 2 + 2u * item, lastAt = endCount + 2u * item;
                if (!InMap(startAt, 2) || !InMap(lastAt, 2)) return -1;
                int start = U16(startAt), last = U16(lastAt);
                if (codepoint < start || codepoint > last) return 0;
                uint offsetAt = im + 14 + segcount * 6u + 2 + 2u * item;
                if (!InMap(offsetAt, 2)) return -1;
                int offset = U16(offsetAt);
                if (offset == 0)
                {
                    uint deltaAt = im + 14 + segcount * 4u + 2 + 2u * item;
                    if (!InMap(deltaAt, 2)) return -1;
                    return (ushort)(codepoint + (short)U16(deltaAt));
                }
                uint glyphAt = (uint)offset + (uint)(codepoint - start) * 2 + offsetAt;
                return InMap(glyphAt, 2) ? U16(glyphAt) : -1;
            }
            default: // 12 or 13; the groups were checked to lie inside the table
            {
                uint groups = U32(im + 12);
                int low = 0, high = (int)groups;
                while (low < high)
                {
                    int mid = low + ((high - low) >> 1);
                    uint rec = im + 16 + (uint)mid * 12;
                    if (!InMap(rec, 12)) return -1;
                    uint startChar = U32(rec), endChar = U32(rec + 4);
                    if ((uint)codepoint < startChar) high = mid;
                    else if ((uint)codepoint > endChar) low = mid + 1;
                    else
                    {
                        uint startGlyph = U32(rec + 8);
                        return _format == 12 ? (int)(startGlyph + (uint)codepoint - startChar) : (int)startGlyph;
                    }
                }
                return 0;
            }
        }
    }

    /// <summary>
    /// True when the font has a glyph for the character and that glyph passed its check: only then may the character
    /// (or its glyph, <see cref="GlyphIndex"/>) be handed to the rasteriser.
    /// </summary>
    public bool Has(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return g > 0 && g < GlyphCount && GlyphUsable(g);
    }

    /// <summary>Every character the character map gives a glyph to that passed its check (<see cref="Has"/>).</summary>
    public HashSet<int> Codepoints() => Codepoints(out _);

    /// <summary>Every character the character map gives a glyph to that passed its check (<see cref="Has"/>);
    /// <paramref name="refused"/>: the characters it maps that are left out (their glyph, or the map's entry for
    /// them, damaged).</summary>
    public HashSet<int> Codepoints(out int refused)
    {
        var result = new HashSet<int>();
        var left = new HashSet<int>();
        void Range(long from, long to)
        {
            for (long c = Math.Max(0, from); c <= Math.Min(to, 0x10FFFF); c++)
            {
                if (result.Contains((int)c) || left.Contains((int)c)) continue;
                if (Has((int)c)) result.Add((int)c);
                else if (GlyphIndex((int)c) != 0) left.Add((int)c);
            }
        }
        var d = _data;
        uint im = (uint)_map;
        switch (_format)
        {
            case 0: Range(0, 255); break;
            case 6:
            {
                int first = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)im + 6));
                Range(first, first + BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)im + 8)) - 1);
                break;
            }
            case 4: Range(0, 0xFFFF); break;
            default:
            {
                uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)im + 12));
                long total = 0;
                for (uint g = 0; g < groups && total <= 0x110000; g++)
                {
                    int rec = (int)im + 16 + (int)g * 12;
                    uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec)), end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
                    if (end < start || start > 0x10FFFF) continue;
                    end = Math.Min(end, 0x10FFFF);
                    total += end - start + 1;
                    Range(start, end);
                }
                break;
            }
        }
        refused = left.Count;
        return result;
    }

    /// <summary>The line said for a font whose file is read but some of whose characters are left out.</summary>
    public static string DamagedGlyphsLine(string file, int characters)
        => $"the font {file} is damaged: {characters} of its characters are drawn as boxes";

    /// <summary>The advance and left side bearing of a glyph of the font, in font units, as the rasteriser reads them.</summary>
    public (int Advance, int LeftSideBearing) HorizontalMetrics(int glyph)
    {
        if ((uint)glyph >= (uint)GlyphCount) return (0, 0);
        var d = _data.AsSpan();
        if (glyph < _longMetrics)
            return (BinaryPrimitives.ReadInt16BigEndian(d[(_hmtx + 4 * glyph)..]), BinaryPrimitives.ReadInt16BigEndian(d[(_hmtx + 4 * glyph + 2)..]));
        return (BinaryPrimitives.ReadInt16BigEndian(d[(_hmtx + 4 * (_longMetrics - 1))..]),
            BinaryPrimitives.ReadInt16BigEndian(d[(_hmtx + 4 * _longMetrics + 2 * (glyph - _longMetrics))..]));
    }

    // A glyph's bytes inside glyf: (-1, -1) when its loca entries are out of order or past the table.
    private (int Start, int End) GlyphBytes(int glyph)
    {
        var d = _data.AsSpan();
        long g1, g2;
        if (_locFormat == 0)
        {
            g1 = BinaryPrimitives.ReadUInt16BigEndian(d[(_loca + glyph * 2)..]) * 2L;
            g2 = BinaryPrimitives.ReadUInt16BigEndian(d[(_loca + glyph * 2 + 2)..]) * 2L;
        }
        else
        {
            g1 = BinaryPrimitives.ReadUInt32BigEndian(d[(_loca + glyph * 4)..]);
            g2 = BinaryPrimitives.ReadUInt32BigEndian(d[(_loca + glyph * 4 + 4)..]);
        }
        if (g1 > g2 || g2 > _glyfLength) return (-1, -1);
        return (_glyf + (int)g1, _glyf + (int)g2);
    }

    /// <summary>True when the glyph's outline lies inside its bytes and within its bounds (see the class), and its
    /// advance is within the same bound (the loader sizes a blank's picture by it).</summary>
    public bool GlyphUsable(int glyph)
    {
        if ((uint)glyph >= (uint)GlyphCount) return false;
        int advance = HorizontalMetrics(glyph).Advance;
        if (advance < 0 || advance > BoxLimit * Height) return false;
        if (_state[glyph] is 1 or 2) return _state[glyph] == 1;
        lock (_state) return CheckGlyph(glyph, 0) >= 0;
    }

    // The glyph's point count (its parts' counted as often as they are used), or -1 when it is refused.
    private int CheckGlyph(int glyph, int depth)
    {
        switch (_state[glyph])
        {
            case 1: return _points[glyph];
            case 2: return -1;
            case 3: return -1; // a part that contains itself
        }
        _state[glyph] = 3;
        int points = depth > MaxCompositeDepth ? -1 : Outline(glyph, depth);
        // A glyph refused for its depth alone may be sound where it is met nearer the top: it is not remembered.
        if (points < 0 && depth > MaxCompositeDepth) { _state[glyph] = 0; return -1; }
        _state[glyph] = points >= 0 ? (byte)1 : (byte)2;
        _points[glyph] = Math.Max(points, 0);
        return points;
    }

    private int Outline(int glyph, int depth)
    {
        var (start, end) = GlyphBytes(glyph);
        if (start < 0) return -1;
        if (start == end) return 0; // no outline (a blank)
        if (end - start < 10) return -1;
        var d = _data.AsSpan(start, end - start);
        int contours = BinaryPrimitives.ReadInt16BigEndian(d);
        int xMin = BinaryPrimitives.ReadInt16BigEndian(d[2..]), yMin = BinaryPrimitives.ReadInt16BigEndian(d[4..]);
        int xMax = BinaryPrimitives.ReadInt16BigEndian(d[6..]), yMax = BinaryPrimitives.ReadInt16BigEndian(d[8..]);
        // The bitmap is sized by this box: within BoxLimit heights of the origin, and the right way round.
        int limit = BoxLimit * Height;
        if (xMin > xMax || yMin > yMax || Math.Abs(xMin) > limit || Math.Abs(xMax) > limit || Math.Abs(yMin) > limit
            || Math.Abs(yMax) > limit) return -1;
        if (contours == 0) return 0;
        if (contours > 0) return Simple(d, contours, (xMin - Height, yMin - Height, xMax + Height, yMax + Height));
        return Composite(d, depth);
    }

    private static int Simple(ReadOnlySpan<byte> d, int contours, (int X0, int Y0, int X1, int Y1) bounds)
    {
        int at = 10;
        if (at + 2 * contours + 2 > d.Length) return -1;
        int last = -1;
        for (int i = 0; i < contours; i++)
        {
            int endPoint = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 2 * i)..]);
            if (endPoint <= last) return -1;
            last = endPoint;
        }
        int n = last + 1;
        at += 2 * contours;
        int instructions = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
        at += 2 + instructions;
        if (at > d.Length) return -1;
        // The flags, with their repeats, then the x and then the y coordinates, as the rasteriser reads them.
        Span<byte> flags = n <= 4096 ? stackalloc byte[n] : new byte[n];
        int repeat = 0;
        byte flag = 0;
        for (int i = 0; i < n; i++)
        {
            if (repeat == 0)
            {
                if (at >= d.Length) return -1;
                flag = d[at++];
                if ((flag & 8) != 0)
                {
                    if (at >= d.Length) return -1;
                    repeat = d[at++];
                }
            }
            else repeat--;
            flags[i] = flag;
        }
        for (int axis = 0; axis < 2; axis++)
        {
            int shortBit = axis == 0 ? 2 : 4, sameBit = axis == 0 ? 16 : 32;
            int lo = axis == 0 ? bounds.X0 : bounds.Y0, hi = axis == 0 ? bounds.X1 : bounds.Y1;
            int v = 0;
            for (int i = 0; i < n; i++)
            {
                if ((flags[i] & shortBit) != 0)
                {
                    if (at >= d.Length) return -1;
                    int dv = d[at++];
                    v += (flags[i] & sameBit) != 0 ? dv : -dv;
                }
                else if ((flags[i] & sameBit) == 0)
                {
                    if (at + 2 > d.Length) return -1;
                    v += BinaryPrimitives.ReadInt16BigEndian(d[at..]);
                    at += 2;
                }
                short stored = (short)v;
                if (stored < lo || stored > hi) return -1;
            }
        }
        return n;
    }

    private int Composite(ReadOnlySpan<byte> d, int depth)
    {
        int at = 10, total = 0;
        bool more = true;
        while (more)
        {
            if (at + 4 > d.Length) return -1;
            int flags = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
            int part = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 2)..]);
            at += 4;
            // Only offsets as x and y (the rasteriser asserts on point matching), only a part of the font.
            if ((flags & 2) == 0 || part >= GlyphCount) return -1;
            at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > d.Length) return -1;
            int points = CheckGlyph(part, depth + 1);
            if (points < 0) return -1;
            total += points;
            if (total > MaxGlyphPoints) return -1;
            more = (flags & 0x20) != 0;
        }
        return total;
    }
}
