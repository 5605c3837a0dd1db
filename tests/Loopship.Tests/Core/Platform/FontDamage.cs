using System.Buffers.Binary;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// Damaged copies of the pack's real font files, their lengths kept: each named case puts one kind of damage into one
/// file, and <see cref="Random"/> puts seeded damage into the tables the rasteriser reads.
/// </summary>
internal static class FontDamage
{
    public const string Primary = "DejaVuSans.ttf", Fallback = "DroidSansFallbackFull.ttf";

    private static readonly Lazy<byte[]> s_primary = new(() => File.ReadAllBytes(PackFont(Primary)));
    private static readonly Lazy<byte[]> s_fallback = new(() => File.ReadAllBytes(PackFont(Fallback)));

    public static string PackFont(string name) => Path.Combine(AssetPaths.FindAssetsDirectory()!, "fonts", name);

    /// <summary>A fresh copy of a pack font's bytes.</summary>
    public static byte[] Real(string name) => (byte[])(name == Primary ? s_primary.Value : s_fallback.Value).Clone();

    public static (int Offset, int Length) Table(byte[] f, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (f.AsSpan(at, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 12)));
        }
        throw new InvalidOperationException("no " + tag);
    }

    private static int DirectoryEntry(byte[] f, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (f.AsSpan(12 + 16 * i, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag))) return 12 + 16 * i;
        throw new InvalidOperationException("no " + tag);
    }

    private static void U16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
    private static void U32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);
    private static int R16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

    /// <summary>The character map's encoding records: (record offset, subtable offset, format).</summary>
    private static IEnumerable<(int Record, int Subtable, int Format)> Maps(byte[] f)
    {
        var (cmap, _) = Table(f, "cmap");
        int n = R16(f, cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            yield return (rec, sub, R16(f, sub));
        }
    }

    // Hides the format 12 subtables (their platform made one the rasteriser skips), so that the format 4 one is used.
    private static byte[] Format4Only(byte[] f)
    {
        foreach (var (rec, _, format) in Maps(f).ToList())
            if (format == 12) U16(f, rec, 7);
        return f;
    }

    // A damage to the format 4 subtable's header (its offset, its segment count times two), once the format 12 ones
    // are hidden as a flipped bit in their records hides them: the rasteriser then searches the format 4 one.
    private static byte[] Format4(byte[] f, Action<int, int> damage)
    {
        Format4Only(f);
        foreach (var (_, sub, format) in Maps(f).ToList()) if (format == 4) damage(sub, R16(f, sub + 6));
        return f;
    }

    private static int GlyphCount(byte[] f) => R16(f, Table(f, "maxp").Offset + 4);

    /// <summary>Where a glyph's bytes lie in the file, as its loca gives them.</summary>
    public static (int Start, int End) Glyph(byte[] f, int g)
    {
        var (loca, _) = Table(f, "loca");
        var (glyf, _) = Table(f, "glyf");
        bool longs = R16(f, Table(f, "head").Offset + 50) == 1;
        long a = longs ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : R16(f, loca + 2 * g) * 2L;
        long b = longs ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g + 4)) : R16(f, loca + 2 * g + 2) * 2L;
        return (glyf + (int)a, glyf + (int)b);
    }

    private static IEnumerable<int> Glyphs(byte[] f, Func<int, bool> contours)
    {
        for (int g = 1; g < GlyphCount(f); g++)
        {
            var (s, e) = Glyph(f, g);
            if (e - s >= 10 && contours((short)R16(f, s))) yield return g;
        }
    }

    private static byte[] Fill(byte[] f, string tag, byte value, double from = 0)
    {
        var (at, length) = Table(f, tag);
        f.AsSpan(at + (int)(length * from), length - (int)(length * from)).Fill(value);
        return f;
    }

    private static byte[] Hhea(byte[] f, int ascent, int descent)
    {
        int hhea = Table(f, "hhea").Offset;
        U16(f, hhea + 4, ascent);
        U16(f, hhea + 6, descent);
        return f;
    }

    /// <summary>Every named damage: what it does, and whether the whole file must be refused for it.</summary>
    public static readonly (string Name, bool Refused, Func<byte[], byte[]?> Damage)[] Cases =
    [
        ("missing", true, _ => null),
        ("empty", true, _ => []),
        ("not a font", true, _ => "This is a text file, not a font.\n"u8.ToArray()),
        ("header only", true, f => f[..12]),
        ("cmap subtable before its table", true, f =>
        {
            foreach (var (rec, _, _) in Maps(f).ToList()) U32(f, rec + 4, 0xFFFFFFF0u);
            return f;
        }),
        ("cmap subtable before the file", true, f =>
        {
            foreach (var (rec, _, _) in Maps(f).ToList()) U32(f, rec + 4, 0x80000000u);
            return f;
        }),
        ("cmap subtable past the end", true, f =>
        {
            foreach (var (rec, _, _) in Maps(f).ToList()) U32(f, rec + 4, 0x7FFFFF00u);
            return f;
        }),
        ("cmap table before the file", true, f =>
        {
            U32(f, DirectoryEntry(f, "cmap") + 8, 0xFFFFFFF0u);
            return f;
        }),
        ("cmap of an unknown format", true, f =>
        {
            foreach (var (_, sub, _) in Maps(f).ToList()) U16(f, sub, 2);
            return f;
        }),
        ("format 12 groups overlong", true, f =>
        {
            foreach (var (_, sub, format) in Maps(f).ToList()) if (format == 12) U32(f, sub + 12, 0x0FFFFFFF);
            return f;
        }),
        ("format 12 glyphs past the font", false, f =>
        {
            foreach (var (_, sub, format) in Maps(f).ToList())
                if (format == 12)
                    for (uint g = 0, n = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(sub + 12)); g < n; g++)
                        U32(f, sub + 16 + (int)g * 12 + 8, g % 2 == 0 ? 0xFFFFFF00u : 0x7FFFFFF0u);
            return f;
        }),
        ("format 4 segments overlong", true, f =>
        {
            Format4Only(f);
            foreach (var (_, sub, format) in Maps(f).ToList()) if (format == 4) U16(f, sub + 6, 0xFFFE);
            return f;
        }),
        ("format 4 search fields damaged", true, f =>
        {
            Format4Only(f);
            foreach (var (_, sub, format) in Maps(f).ToList())
                if (format == 4) { U16(f, sub + 8, 0xFFFE); U16(f, sub + 10, 0x00FF); U16(f, sub + 12, 0xFFFE); }
            return f;
        }),
        // The fields the rasteriser's binary search runs by, each out of step with the segment count: a search of
        // 65,535 steps for every character, or one that starts or strides past the segments.
        ("format 4 entrySelector 65535", true, f => Format4(f, (sub, _) => U16(f, sub + 10, 0xFFFF))),
        ("format 4 entrySelector one more", true, f => Format4(f, (sub, _) => U16(f, sub + 10, R16(f, sub + 10) + 1))),
        ("format 4 entrySelector one less", true, f => Format4(f, (sub, _) => U16(f, sub + 10, R16(f, sub + 10) - 1))),
        ("format 4 searchRange doubled", true, f => Format4(f, (sub, _) => U16(f, sub + 8, R16(f, sub + 8) * 2))),
        ("format 4 searchRange 65534", true, f => Format4(f, (sub, _) => U16(f, sub + 8, 0xFFFE))),
        ("format 4 rangeShift 65534", true, f => Format4(f, (sub, _) => U16(f, sub + 12, 0xFFFE))),
        ("format 4 rangeShift zero", true, f => Format4(f, (sub, _) => U16(f, sub + 12, 0))),
        ("format 4 segment count odd", true, f => Format4(f, (sub, segX2) => U16(f, sub + 6, segX2 + 1))),
        ("format 4 no segments", true, f => Format4(f, (sub, _) => U16(f, sub + 6, 0))),
        // Counts one past what their table holds.
        ("format 12 groups one past the table", true, f =>
        {
            var (cmap, length) = Table(f, "cmap");
            foreach (var (_, sub, format) in Maps(f).ToList())
                if (format == 12) U32(f, sub + 12, (uint)((cmap + length - sub - 16) / 12 + 1));
            return f;
        }),
        ("cmap records past the table", true, f =>
        {
            var (cmap, length) = Table(f, "cmap");
            U16(f, cmap + 2, (length - 4) / 8 + 1);
            return f;
        }),
        ("format 4 range offsets outside", false, f =>
        {
            Format4Only(f);
            foreach (var (_, sub, format) in Maps(f).ToList())
                if (format == 4)
                {
                    int segs = R16(f, sub + 6) / 2;
                    for (int s = 0; s < segs; s++) U16(f, sub + 16 + 6 * segs + 2 * s, 0xFFFE);
                }
            return f;
        }),
        ("loca past glyf", false, f => Fill(f, "loca", 0xFF, 0.3)),
        ("loca out of order", false, f =>
        {
            var (loca, length) = Table(f, "loca");
            f.AsSpan(loca, length).Reverse();
            return f;
        }),
        ("glyf overwritten", false, f =>
        {
            var (glyf, length) = Table(f, "glyf");
            new Random(7).NextBytes(f.AsSpan(glyf, length));
            return f;
        }),
        ("glyf cut (length kept)", false, f => Fill(f, "glyf", 0xFF, 0.5)),
        ("hmtx without long metrics", true, f =>
        {
            U16(f, Table(f, "hhea").Offset + 34, 0);
            return f;
        }),
        ("hmtx shorter than its metrics", true, f =>
        {
            U16(f, Table(f, "hhea").Offset + 34, 0xFFFF);
            return f;
        }),
        ("advances huge and negative", false, f =>
        {
            var (hmtx, _) = Table(f, "hmtx");
            int longs = R16(f, Table(f, "hhea").Offset + 34);
            for (int g = 0; g < longs; g++) U16(f, hmtx + 4 * g, g % 2 == 0 ? 0x7FFF : 0x8000);
            return f;
        }),
        ("ascent equal to descent", true, f => Hhea(f, 0, 0)),
        ("ascent and descent huge", true, f => Hhea(f, 32767, 0x8000)),
        ("ascent below descent", true, f => Hhea(f, 0xFE0C, 500)),
        ("ascent and descent one unit apart", true, f => Hhea(f, 1, 0)),
        ("units per em zero", true, f =>
        {
            U16(f, Table(f, "head").Offset + 18, 0);
            return f;
        }),
        ("loca format unknown", true, f =>
        {
            U16(f, Table(f, "head").Offset + 50, 7);
            return f;
        }),
        ("glyph count past loca", true, f =>
        {
            U16(f, Table(f, "maxp").Offset + 4, 0xFFFF);
            return f;
        }),
        ("a composite glyph that contains itself", false, f =>
        {
            foreach (int g in Glyphs(f, c => c < 0).ToList()) U16(f, Glyph(f, g).Start + 12, g);
            return f;
        }),
        ("composite glyphs that contain each other", false, f =>
        {
            var composites = Glyphs(f, c => c < 0).ToList();
            for (int i = 0; i + 1 < composites.Count; i += 2)
            {
                U16(f, Glyph(f, composites[i]).Start + 12, composites[i + 1]);
                U16(f, Glyph(f, composites[i + 1]).Start + 12, composites[i]);
            }
            return f;
        }),
        ("glyph boxes huge", false, f =>
        {
            foreach (int g in Glyphs(f, c => c > 0).ToList())
            {
                int s = Glyph(f, g).Start;
                U16(f, s + 2, 0x8000); U16(f, s + 4, 0x8000); U16(f, s + 6, 0x7FFF); U16(f, s + 8, 0x7FFF);
            }
            return f;
        }),
        ("glyph boxes inside out", false, f =>
        {
            foreach (int g in Glyphs(f, c => c > 0).ToList())
            {
                int s = Glyph(f, g).Start;
                U16(f, s + 2, 500); U16(f, s + 6, -500);
            }
            return f;
        }),
        ("contour counts overlong", false, f =>
        {
            foreach (int g in Glyphs(f, c => c > 0).ToList()) U16(f, Glyph(f, g).Start, 0x7FFF);
            return f;
        }),
        ("points past their glyph", false, f =>
        {
            foreach (int g in Glyphs(f, c => c > 0).ToList())
            {
                int s = Glyph(f, g).Start, contours = R16(f, s);
                U16(f, s + 10 + 2 * (contours - 1), 0xFFFE);
            }
            return f;
        }),
        ("points all copies of the first, more than their bytes", false, f =>
        {
            // Every simple glyph's flags made repeats of one point (on the curve, x and y the same as before): some
            // hundred bytes then hold up to 65,535 points.
            foreach (int g in Glyphs(f, c => c > 0).ToList())
            {
                var (s, e) = Glyph(f, g);
                int contours = R16(f, s), flags = s + 10 + 2 * contours + 2, pairs = (e - flags) / 2;
                int points = Math.Min(0xFFFF, 256 * pairs);
                if (pairs <= 0 || points <= contours) continue;
                for (int i = 0; i < contours; i++) U16(f, s + 10 + 2 * i, i == contours - 1 ? points - 1 : i);
                U16(f, flags - 2, 0); // no instructions
                for (int i = 0; i < pairs; i++) { f[flags + 2 * i] = 0x01 | 0x08 | 0x10 | 0x20; f[flags + 2 * i + 1] = 255; }
            }
            return f;
        }),
        ("composites of more parts than a font joins", false, f =>
        {
            // Every glyph of room enough made a composite of one more part than a composite may join, each part the
            // font's smallest outline (so the points stay few: only the parts are too many).
            int parts = CheckedFont.MaxCompositeParts + 1;
            int part = Glyphs(f, c => c > 0).MinBy(g => Glyph(f, g).End - Glyph(f, g).Start);
            foreach (int g in Glyphs(f, c => c != 0).ToList())
            {
                var (s, e) = Glyph(f, g);
                if (g == part || e - s < 10 + 6 * parts) continue;
                U16(f, s, 0xFFFF); // contours -1: a composite
                for (int i = 0; i < parts; i++)
                {
                    int at = s + 10 + 6 * i;
                    U16(f, at, 0x0002 | (i < parts - 1 ? 0x0020 : 0)); // offsets as x and y, a byte each; more parts
                    U16(f, at + 2, part);
                    U16(f, at + 4, 0);
                }
            }
            return f;
        }),
        ("points far outside their box", false, f =>
        {
            // Every point's x as a long coordinate of its own: the first at the far left.
            foreach (int g in Glyphs(f, c => c > 0).ToList())
            {
                var (s, e) = Glyph(f, g);
                int contours = R16(f, s), at = s + 10 + 2 * contours;
                at += 2 + R16(f, at);
                if (at < e) f[at] = (byte)(f[at] & ~(2 | 16 | 8)); // the first point: a long x, no repeat
                int p = at + 1;
                if (p + 2 <= e) U16(f, p, 0x8001);
            }
            return f;
        }),
    ];

    /// <summary>
    /// Seeded damage inside the tables the rasteriser follows (cmap, loca, glyf, hmtx, hhea, head, maxp), the length
    /// kept: a few bytes overwritten, a run of bytes set to one value, or one glyph's bytes scrambled.
    /// </summary>
    public static byte[] Random(byte[] f, int seed)
    {
        var rng = new Random(seed);
        var whole = (byte[])f.Clone(); // where the tables and glyphs lie, read before any damage
        string[] tags = ["cmap", "loca", "glyf", "hmtx", "hhea", "head", "maxp"];
        int kinds = 1 + rng.Next(3);
        for (int k = 0; k < kinds; k++)
        {
            var (at, length) = Table(whole, tags[rng.Next(tags.Length)]);
            switch (rng.Next(4))
            {
                case 0: // a few bytes anywhere in the table
                    for (int i = rng.Next(1, 17); i > 0; i--) f[at + rng.Next(length)] = (byte)rng.Next(256);
                    break;
                case 1: // a run of one value
                {
                    int from = rng.Next(length), n = Math.Min(length - from, rng.Next(1, 4096));
                    f.AsSpan(at + from, n).Fill(rng.Next(2) == 0 ? (byte)0xFF : (byte)rng.Next(256));
                    break;
                }
                case 2: // one glyph's bytes scrambled
                {
                    int count = GlyphCount(whole), g = rng.Next(1, Math.Max(2, count));
                    var (s, e) = g < count ? Glyph(whole, g) : (0, 0);
                    if (s >= 0 && e > s && e <= f.Length && e - s < 1 << 16) rng.NextBytes(f.AsSpan(s, e - s));
                    else f[at + rng.Next(length)] ^= 0xFF;
                    break;
                }
                default: // a 16 or 32-bit field near the table's start, where its counts and offsets lie
                {
                    int field = rng.Next(Math.Min(length, 64) / 2) * 2;
                    if (field + 4 <= length) U32(f, at + field, (uint)rng.Next() * (rng.Next(2) == 0 ? 1u : 0x10001u));
                    break;
                }
            }
        }
        return f;
    }
}
