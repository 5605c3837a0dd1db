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
/// <para>Every loop here and in the rasteriser's reads runs a count the file gives: each such count is held to what
/// the file's bytes can hold (a table directory, a character map's records and groups, a glyph's points), and the
/// character map's binary search runs no more steps than the log2 of its segments, so that a damaged file costs no
/// more than a few times a sound one (<see cref="Steps"/> counts the work).</para>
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

    /// <summary>The most points a glyph may come to, its composite parts counted as often as they are used (and each
    /// part as one more, so that parts without points are held too: the rasteriser reads a part every time it is
    /// used).</summary>
    public const int MaxGlyphPoints = 1 << 16;

    /// <summary>The most parts one composite glyph may join (the pack's fonts join at most 8). The rasteriser copies the
    /// points gathered so far at every part it adds, so its work on a composite grows as the square of its parts.</summary>
    public const int MaxCompositeParts = 64;

    private readonly byte[] _data;
    private readonly int _loca, _glyf, _glyfLength, _hmtx, _longMetrics, _locFormat;
    // Per glyph: 0 not yet checked, 1 usable, 2 refused, 3 being checked (a composite that reaches it is refused).
    private readonly byte[] _state;
    private readonly int[] _points;
    private long _steps;

    /// <summary>The character map the rasteriser reads, looked up as it looks it up.</summary>
    public CharacterMap Map { get; }

    /// <summary>The work done on the file so far: one for each pass of every loop over its data (the table directory,
    /// the character map's records, searches and walks, a glyph's contours, points and parts).</summary>
    internal long Steps => Interlocked.Read(ref _steps) + Map.Steps;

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
        int hmtx, int longMetrics, int locFormat, int glyphs, int unitsPerEm, int ascent, int descent, int lineGap, long steps)
    {
        _data = data;
        Map = new CharacterMap(data, cmapStart, cmapEnd, map, format);
        _steps = steps;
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
    public static CheckedFont? Read(byte[]? data, out string? refusal) => Read(data, out refusal, out _);

    /// <summary><see cref="Read(byte[], out string)"/>, with the work the read took (<see cref="Steps"/>), refused or
    /// not.</summary>
    internal static CheckedFont? Read(byte[]? data, out string? refusal, out long steps)
    {
        refusal = null;
        steps = 0;
        if (data is null) { refusal = "the file is missing"; return null; }
        try
        {
            var font = Check(data, out refusal, ref steps);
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

    // The tables every glyph needs, with the least length each may have.
    private static readonly (uint Tag, string Name, int Least)[] Needed =
        [.. new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("loca", 2), ("glyf", 0), ("maxp", 6) }
            .Select(t => (Tag(t.Item1), t.Item1, t.Item2))];

    private static CheckedFont? Check(byte[] d, out string? refusal, ref long steps)
    {
        refusal = null;
        if (d.Length == 0) { refusal = "the file is empty"; return null; }
        if (d.Length < 12) { refusal = "the file is too short for a font"; return null; }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != Tag("true")) { refusal = "the file is not a TrueType font"; return null; }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        if (12L + 16L * tables > d.Length) { refusal = "its table directory runs past the end of the file"; return null; }

        // One pass over the directory: a table that points past the file is damaged, whether or not the rasteriser
        // reads it; the rasteriser takes the first entry of each tag, by its offset (the length is checked here too).
        var found = new (int Offset, int Length)[Needed.Length];
        Array.Fill(found, (-1, 0));
        for (int i = 0; i < tables; i++)
        {
            steps++;
            int at = 12 + 16 * i;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 12));
            if (offset + length > d.Length)
            {
                refusal = $"its table {i + 1} of {tables} runs past the end of the file";
                return null;
            }
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
            for (int k = 0; k < Needed.Length; k++)
                if (Needed[k].Tag == tag && found[k].Offset == -1) found[k] = ((int)offset, (int)length);
        }
        for (int k = 0; k < Needed.Length; k++)
        {
            if (found[k].Offset == -1) { refusal = $"it has no {Needed[k].Name} table"; return null; }
            if (found[k].Length < Needed[k].Least) { refusal = $"its {Needed[k].Name} table is too short"; return null; }
        }
        var (cmap, cmapLength) = found[0];
        var (head, _) = found[1];
        var (hhea, _) = found[2];
        var (hmtx, hmtxLength) = found[3];
        var (loca, locaLength) = found[4];
        var (glyf, glyfLength) = found[5];
        var (maxp, _) = found[6];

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
            steps++;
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
        if (format == 4 && !CharacterMap.SearchFits(d.AsSpan(m)))
        {
            refusal = "its character map's search (format 4) does not fit its segments";
            return null;
        }
        return new CheckedFont(d, cmap, cmapEnd, m, format, loca, glyf, glyfLength, hmtx, longMetrics, locFormat, glyphs,
            unitsPerEm, ascent, descent, lineGap, steps);
    }

    /// <summary>
    /// The glyph index the rasteriser finds for a character, found the same way (so its reads are the ones checked
    /// here); 0 for none, -1 where a read would leave the character map. It may be no glyph of the font: see
    /// <see cref="Has"/>.
    /// </summary>
    public int GlyphIndex(int codepoint) => Map.GlyphIndex(codepoint);

    /// <summary>
    /// True when the font has a glyph for the character and that glyph passed its check: only then may the character
    /// (or its glyph, <see cref="GlyphIndex"/>) be handed to the rasteriser.
    /// </summary>
    public bool Has(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return g > 0 && g < GlyphCount && GlyphUsable(g);
    }

    /// <summary>Every character the character map gives a glyph to that passed its check (<see cref="Has"/>). The walk
    /// takes each character once, only where the map could give it a glyph of the font (<see
    /// cref="CharacterMap.Ranges"/>), and checks every glyph it finds: the window's start does not walk, it asks for
    /// the characters it draws.</summary>
    public HashSet<int> Codepoints()
    {
        var result = new HashSet<int>();
        var seen = new HashSet<int>();
        long steps = 0;
        foreach (var (from, to) in Map.Ranges(GlyphCount))
            for (long c = from; c <= to; c++)
            {
                steps++;
                if (seen.Add((int)c) && Has((int)c)) result.Add((int)c);
            }
        Interlocked.Add(ref _steps, steps);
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

    // The glyph's point count (its parts' counted as often as they are used, and each part as one), or -1 when it is
    // refused.
    private int CheckGlyph(int glyph, int depth)
    {
        switch (_state[glyph])
        {
            case 1: return _points[glyph];
            case 2: return -1;
            case 3: return -1; // a part that contains itself
        }
        _state[glyph] = 3;
        Interlocked.Increment(ref _steps);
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

    // The glyph's points, or -1; its work (a step for each pass of its loops) counted.
    private int Simple(ReadOnlySpan<byte> d, int contours, (int X0, int Y0, int X1, int Y1) bounds)
    {
        long work = 0;
        try { return SimplePoints(d, contours, bounds, ref work); }
        finally { Interlocked.Add(ref _steps, work); }
    }

    private static int SimplePoints(ReadOnlySpan<byte> d, int contours, (int X0, int Y0, int X1, int Y1) bounds, ref long work)
    {
        int at = 10;
        if (at + 2 * contours + 2 > d.Length) return -1;
        int last = -1;
        for (int i = 0; i < contours; i++)
        {
            work++;
            int endPoint = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 2 * i)..]);
            if (endPoint <= last) return -1;
            last = endPoint;
        }
        int n = last + 1;
        // Every point but a copy of the one before it takes a byte of its coordinates at least: a glyph of more points
        // than bytes is mostly copies, and the work on it (here and in the rasteriser) would not be bounded by its bytes.
        if (n > d.Length) return -1;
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
            work++;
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
                work++;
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

    // The composite's points, its parts' counted as often as they are used and each part as one more, or -1.
    private int Composite(ReadOnlySpan<byte> d, int depth)
    {
        int at = 10, total = 0, parts = 0;
        bool more = true;
        while (more)
        {
            Interlocked.Increment(ref _steps);
            if (++parts > MaxCompositeParts || at + 4 > d.Length) return -1;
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
            total += points + 1;
            if (total > MaxGlyphPoints) return -1;
            more = (flags & 0x20) != 0;
        }
        return total;
    }

    /// <summary>
    /// The character map subtable the rasteriser picks, looked up the way it looks it up, every read kept inside the
    /// cmap table. <see cref="Detached"/> gives one over its own copy of that table, to keep without the file.
    /// </summary>
    public sealed class CharacterMap
    {
        private readonly byte[] _data;
        private readonly int _start, _end, _map;
        private long _steps;

        /// <summary>The subtable's format: 0, 4, 6, 12 or 13.</summary>
        public int Format { get; }

        /// <summary>The work of the lookups so far: one for each lookup and each step of its search.</summary>
        internal long Steps => Interlocked.Read(ref _steps);

        internal CharacterMap(byte[] data, int start, int end, int map, int format)
            => (_data, _start, _end, _map, Format) = (data, start, end, map, format);

        /// <summary>The same map over a copy of the cmap table alone (some kilobytes, not the whole file).</summary>
        public CharacterMap Detached()
        {
            byte[] copy = _data.AsSpan(_start, _end - _start).ToArray();
            return new CharacterMap(copy, 0, copy.Length, _map - _start, Format);
        }

        /// <summary>
        /// True when a format 4 subtable's search fields (searchRange, entrySelector, rangeShift) are the ones its
        /// segment count gives. The rasteriser's binary search takes them from the file as they stand: entrySelector
        /// steps (65,535 from a flipped bit, for every character it looks up), from a start and a stride that only
        /// find the right segment when they agree with the count. A subtable whose fields do not agree is refused,
        /// so the search the rasteriser runs is never longer than the log2 of its segments (at most 14 steps).
        /// </summary>
        internal static bool SearchFits(ReadOnlySpan<byte> subtable)
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(subtable[6..]);
            int searchRange = BinaryPrimitives.ReadUInt16BigEndian(subtable[8..]);
            int entrySelector = BinaryPrimitives.ReadUInt16BigEndian(subtable[10..]);
            int rangeShift = BinaryPrimitives.ReadUInt16BigEndian(subtable[12..]);
            if (segX2 < 2 || (segX2 & 1) != 0) return false;
            int log = System.Numerics.BitOperations.Log2((uint)(segX2 >> 1));
            return entrySelector == log && searchRange == 2 << log && rangeShift == segX2 - searchRange;
        }

        private bool InMap(uint at, int bytes) => at >= (uint)_start && (long)at + bytes <= _end;

        /// <summary>The glyph index the rasteriser finds for a character (see <see cref="CheckedFont.GlyphIndex"/>).</summary>
        public int GlyphIndex(int codepoint)
        {
            int steps = 1;
            int glyph = Lookup(codepoint, ref steps);
            Interlocked.Add(ref _steps, steps);
            return glyph;
        }

        private int Lookup(int codepoint, ref int steps)
        {
            var d = _data;
            uint im = (uint)_map;
            ushort U16(uint at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)at));
            uint U32(uint at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at));
            if (codepoint < 0) return 0;
            switch (Format)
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
                    // The search fields agree with the segment count (SearchFits): entrySelector is at most 14.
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
                        steps++;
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
                        steps++;
                        int mid = low + ((high - low) >> 1);
                        uint rec = im + 16 + (uint)mid * 12;
                        if (!InMap(rec, 12)) return -1;
                        uint startChar = U32(rec), endChar = U32(rec + 4);
                        if ((uint)codepoint < startChar) high = mid;
                        else if ((uint)codepoint > endChar) low = mid + 1;
                        else
                        {
                            uint startGlyph = U32(rec + 8);
                            return Format == 12 ? (int)(startGlyph + (uint)codepoint - startChar) : (int)startGlyph;
                        }
                    }
                    return 0;
                }
            }
        }

        /// <summary>
        /// The ranges of characters (each from its first to its last) the map could give one of a font's
        /// <paramref name="glyphs"/> glyphs: all its map holds for formats 0, 4 and 6; for 12 and 13 each group,
        /// held to the characters whose glyph is below the count (a group the rasteriser would give glyphs past the
        /// font is no characters), and to the Unicode range in all. Each range is bounded by what the table holds.
        /// </summary>
        internal IEnumerable<(long From, long To)> Ranges(int glyphs)
        {
            var d = _data;
            int im = _map;
            switch (Format)
            {
                case 0: yield return (0, 255); break;
                case 6:
                {
                    int first = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(im + 6));
                    yield return (first, first + BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(im + 8)) - 1);
                    break;
                }
                case 4: yield return (0, 0xFFFF); break;
                default:
                {
                    uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(im + 12));
                    long total = 0;
                    for (uint g = 0; g < groups && total <= 0x110000; g++)
                    {
                        int rec = im + 16 + (int)g * 12;
                        Interlocked.Increment(ref _steps);
                        long start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
                        long end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4)), 0x10FFFFu);
                        long glyph = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
                        // The k-th character's glyph is the group's first plus k, as the rasteriser adds (in 32 bits).
                        long first, count;
                        if (Format == 13) (first, count) = glyph < glyphs ? (0L, end - start + 1) : (0L, 0L);
                        else if (glyph < glyphs) (first, count) = (0L, glyphs - glyph);
                        else (first, count) = ((1L << 32) - glyph, glyphs);
                        long from = start + first, to = Math.Min(end, start + first + count - 1);
                        if (from > to) continue;
                        total += to - from + 1;
                        yield return (from, to);
                    }
                    break;
                }
            }
        }
    }
}
