using Loopship.ArtGen;
using Loopship.Config;
using Loopship.Core.Platform;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// A person's own colour never looks like a state's mark. Read from the committed pictures, over every person's plate
/// and face and every player colour: a plate washed as one who cannot be chosen (grey, in cold sleep, attacked) looks
/// like no person's bare plate and like no plate under another wash; the rings laid round a plate (a known Kelmir, a
/// person shown human, the cursors) are of no person's rim; and the rings laid round a face (in cold sleep, attacked,
/// missing, a winner's, an exposed Kelmir's) are of no person's face's rim. Colours are told apart by their CIEDE2000
/// distance, as a reader sees them side by side.
/// </summary>
public sealed class OwnColourMarkTests
{
    private static readonly string Textures = Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures");

    /// <summary>How far apart (CIEDE2000) a mark's colour and a person's own stand at least: past a few units two
    /// colours side by side are told apart, past ten they are two colours, not one in two shades.</summary>
    private const double Apart = 12.0;

    private static readonly Dictionary<string, SKBitmap> Files = new(StringComparer.Ordinal);

    private static SKBitmap File(string path)
    {
        lock (Files)
        {
            if (!Files.TryGetValue(path, out var b)) Files[path] = b = SKBitmap.Decode(path) ?? throw new FileNotFoundException(path);
            return b;
        }
    }

    private static SKBitmap Cut(string atlas, string sprite)
    {
        var layout = InterfaceAtlasLayout.All.Single(l => l.Name == atlas);
        Assert.True(layout.TryGet(sprite, out var r), $"{atlas}/{sprite}");
        // The English picture of an atlas with words, the one picture of one without.
        string words = Path.Combine(Textures, layout.Path + "_EN.png");
        var file = File(System.IO.File.Exists(words) ? words : Path.Combine(Textures, layout.Path + ".png"));
        var bmp = new SKBitmap(r.W, r.H);
        Assert.True(file.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.Right, r.Bottom)));
        return bmp;
    }

    private static SKBitmap Whole(string path) => File(Path.Combine(Textures, path + ".png"));

    // ---- colour distance -------------------------------------------------------------------------------------------

    private static double Lin(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static (double L, double A, double B) Lab(SKColor c)
    {
        double r = Lin(c.Red), g = Lin(c.Green), b = Lin(c.Blue);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference of two opaque colours.</summary>
    internal static double Distance(SKColor c1, SKColor c2)
    {
        var (l1, a1, b1) = Lab(c1);
        var (l2, a2, b2) = Lab(c2);
        static double Rad(double d) => d * Math.PI / 180;
        double cb = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1 = (Math.Atan2(b1, a1p) * 180 / Math.PI + 360) % 360, h2 = (Math.Atan2(b2, a2p) * 180 / Math.PI + 360) % 360;
        double dh = c1p * c2p == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        double dL = l2 - l1, dC = c2p - c1p, dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (l1 + l2) / 2, cbp = (c1p + c2p) / 2;
        double hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dth = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2)), rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lb - 50) * (lb - 50) / Math.Sqrt(20 + (lb - 50) * (lb - 50)), sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        double rt = -Math.Sin(Rad(2 * dth)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    [Theory]
    [InlineData(0xFFFFFF, 0xFFFFFF, 0.0, 0.01)]
    [InlineData(0xEEB8AF, 0xF6B0A4, 3.0, 5.0)]
    [InlineData(0xDFBEBD, 0xE4AEB2, 5.5, 7.5)]
    [InlineData(0x000000, 0xFFFFFF, 99.0, 101.0)]
    public void The_distance_reads_as_published(uint a, uint b, double low, double high)
    {
        // Pairs the issue named (the Red player's plate against an attacked wash, Nirel's against an attacked Dovan's)
        // are all but one colour; black and white are a hundred apart.
        double d = Distance(new SKColor(a | 0xFF000000), new SKColor(b | 0xFF000000));
        Assert.InRange(d, low, high);
    }

    // ---- what a picture shows -----------------------------------------------------------------------------------------

    /// <summary>The colour most of the given points of a picture have (each point rounded to 4 bits a channel first,
    /// then the mean of those), opaque ones only; null when none is.</summary>
    private static SKColor? Most(SKBitmap b, IEnumerable<(int X, int Y)> points)
    {
        var groups = points.Where(p => p.X >= 0 && p.Y >= 0 && p.X < b.Width && p.Y < b.Height)
            .Select(p => b.GetPixel(p.X, p.Y)).Where(c => c.Alpha >= 250)
            .GroupBy(c => (c.Red >> 4, c.Green >> 4, c.Blue >> 4)).OrderByDescending(g => g.Count()).FirstOrDefault();
        if (groups is null) return null;
        return new SKColor((byte)groups.Average(c => c.Red), (byte)groups.Average(c => c.Green), (byte)groups.Average(c => c.Blue));
    }

    private static IEnumerable<(int, int)> Area(int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) yield return (x, y);
    }

    /// <summary>A plate's own ground: the plate's inside right of its colour chip and inside its rim.</summary>
    private static IEnumerable<(int, int)> Ground(int w, int h) => Area(w / 4, h / 4, w - 12, 3 * h / 4);

    /// <summary>A plate's or a face's rim: its top and foot in their middle third, its right side in its middle third,
    /// the given pixels in from the picture's edge.</summary>
    private static IEnumerable<(int, int)> Rim(int w, int h, int from, int to)
        => Area(w / 3, from, 2 * w / 3, to).Concat(Area(w / 3, h - to, 2 * w / 3, h - from)).Concat(Area(w - to, h / 3, w - from, 2 * h / 3));

    /// <summary>A picture laid over another of its size, as the screen draws the one over the other (straight alpha).</summary>
    private static SKBitmap Over(SKBitmap top, SKBitmap under, (float R, float G, float B) tint = default)
    {
        if (tint == default) tint = (1f, 1f, 1f);
        var o = new SKBitmap(under.Width, under.Height);
        for (int y = 0; y < under.Height; y++)
            for (int x = 0; x < under.Width; x++)
            {
                var u = under.GetPixel(x, y);
                var t = x < top.Width && y < top.Height ? top.GetPixel(x, y) : SKColors.Transparent;
                float a = t.Alpha / 255f;
                byte Ch(byte tc, float k, byte uc) => (byte)Math.Round(tc * k * a + uc * (1 - a));
                o.SetPixel(x, y, new SKColor(Ch(t.Red, tint.R, u.Red), Ch(t.Green, tint.G, u.Green), Ch(t.Blue, tint.B, u.Blue), Math.Max(u.Alpha, t.Alpha)));
            }
        return o;
    }

    private static readonly int[] People = Enumerable.Range(1, 14).ToArray();

    public static TheoryData<string> GridAtlases() => new() { "vote", "data_vote", "select_tgt" };

    /// <summary>The plate height the grids draw their people on (the vote record's pictures keep a foot under it).</summary>
    private static SKBitmap Plate(string atlas, string sprite)
    {
        var b = Cut(atlas, sprite);
        if (atlas != "data_vote") return b;
        var p = new SKBitmap(b.Width, InterfaceAtlasLayout.VotePlateHeight - InterfaceAtlasLayout.VotePlateFoot);
        b.ExtractSubset(p, new SKRectI(0, 0, p.Width, p.Height));
        return p.Copy();
    }

    private static readonly string[] Shades = ["charaIndex_gray", "charaIndex_blue", "charaIndex_red"];

    /// <summary>
    /// Every person's plate under every wash of those who cannot be chosen, against every person's bare plate and
    /// against every plate under the other washes: each washed plate is apart from each of them. The player's own
    /// ballot plate, greyed as one who cannot be chosen, is so too in every player colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridAtlases))]
    public void No_washed_plate_looks_like_a_persons_bare_plate_or_another_wash(string atlas)
    {
        var bare = People.ToDictionary(id => id, id => Plate(atlas, "charaIndex_" + id) is var p ? Most(p, Ground(p.Width, p.Height))!.Value : default);
        var washed = new List<(string What, string Shade, SKColor Colour)>();
        foreach (string shade in Shades)
        {
            var wash = Plate(atlas, shade);
            foreach (int id in People)
            {
                var under = Plate(atlas, "charaIndex_" + id);
                var ground = Ground(under.Width, under.Height);
                // A tagged wash writes its tag in a corner: the ground read left of it.
                if (shade != "charaIndex_gray") ground = Area(under.Width / 5, under.Height / 4, under.Width / 2, under.Height / 2);
                washed.Add(($"{atlas}/{shade} over {StandInCaptions.CharacterNames[id]}", shade, Most(Over(wash, under), ground)!.Value));
            }
        }
        if (atlas is "vote" or "data_vote")
            for (int c = 0; c < 12; c++)
            {
                var own = Whole("system/charaIndexK_0_" + c);
                washed.Add(($"the player's own plate in {StandInCaptions.PlayerColourNames[c]}", "charaIndex_gray", Most(own, Ground(own.Width, own.Height - InterfaceAtlasLayout.VotePlateFoot))!.Value));
            }
        var faults = new List<string>();
        foreach (var w in washed)
        {
            foreach (var (id, b) in bare)
                if (Distance(w.Colour, b) is var d && d < Apart)
                    faults.Add($"{w.What} ({w.Colour}) looks like {StandInCaptions.CharacterNames[id]}'s bare plate ({b}): {d:0.0} apart");
            foreach (var o in washed.Where(o => o.Shade != w.Shade))
                if (Distance(w.Colour, o.Colour) is var d && d < Apart)
                    faults.Add($"{w.What} ({w.Colour}) looks like {o.What} ({o.Colour}): {d:0.0} apart");
        }
        Assert.True(washed.Count >= 42, $"{washed.Count} washed plates read");
        Assert.True(faults.Count == 0, $"{faults.Count} of the washed plates look like another:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }

    /// <summary>The rings the grids lay round a plate to say something of the person (a known Kelmir, a person shown
    /// human) and their cursors are of no person's plate rim: no bare plate looks framed.</summary>
    [Theory]
    [MemberData(nameof(GridAtlases))]
    public void No_plate_of_its_own_colour_looks_framed(string atlas)
    {
        var rims = People.ToDictionary(id => id, id => Plate(atlas, "charaIndex_" + id) is var p ? Most(p, Rim(p.Width, p.Height, 1, 4))!.Value : default);
        var rings = new List<(string Ring, SKColor Colour)>();
        foreach (string ring in new[] { "charaIndex_kelmir", "charaIndex_human" })
        {
            var pic = Plate(atlas, ring);
            rings.Add((ring, Most(pic, Area(0, 0, pic.Width, pic.Height).Where(p => p.Item1 < 8 || p.Item2 < 8 || p.Item1 >= pic.Width - 8))!.Value));
        }
        foreach (string cursor in atlas switch { "vote" => new[] { "vote_cursor" }, "select_tgt" => new[] { "choise_redCursor", "choise_blueCursor" }, _ => [] })
        {
            var pic = Cut(atlas, cursor);
            rings.Add((cursor, Most(pic, Area(0, 0, pic.Width, pic.Height))!.Value));
        }
        var faults = new List<string>();
        foreach (var (ring, colour) in rings)
            foreach (var (id, rim) in rims)
                if (Distance(colour, rim) is var d && d < Apart)
                    faults.Add($"{atlas}/{ring} ({colour}) is of {StandInCaptions.CharacterNames[id]}'s own rim ({rim}): {d:0.0} apart");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Every face's rim, each person's and the player's in every colour, against every ring the pages lay round a face
    /// as the pages tint it (a cold sleep's blue dimmed to 0.4 in red and green, an attack's red, a missing person's in
    /// black) and the loop result's edges (a winner's gold, an exposed Kelmir's pink): none is a person's own.
    /// </summary>
    [Fact]
    public void No_face_of_its_own_colour_looks_marked()
    {
        var rims = new List<(string Who, SKColor Colour)>();
        foreach (int id in People) rims.Add((StandInCaptions.CharacterNames[id], Most(Cut("interface", "charaTelling_" + id), Rim(129, 79, 1, 4))!.Value));
        for (int c = 0; c < 12; c++) rims.Add(("you in " + StandInCaptions.PlayerColourNames[c], Most(Whole("system/charaTelling_0_" + c), Rim(129, 79, 1, 4))!.Value));
        var rings = new List<(string Ring, SKColor Colour)>();
        foreach (string atlas in new[] { "data_all", "result", "info" })
        {
            foreach (var (ring, tint, what) in new[] { ("charaTelling_blue", (0.4f, 0.4f, 1f), "in cold sleep"), ("charaTelling_red", (1f, 1f, 1f), "attacked") })
            {
                var pic = Cut(atlas, ring);
                var c = Most(pic, Area(0, 0, pic.Width, pic.Height))!.Value;
                rings.Add(($"{atlas}/{ring} ({what})", new SKColor((byte)(c.Red * tint.Item1), (byte)(c.Green * tint.Item2), (byte)(c.Blue * tint.Item3))));
            }
        }
        rings.Add(("result/charaTelling_red (missing, in black)", SKColors.Black));
        foreach (int id in People)
            foreach (var (state, what) in new[] { ("_2", "a winner"), ("_4", "an exposed Kelmir") })
                rings.Add(($"result/charaTelling_{id}{state} ({what})", Most(Cut("result", "charaTelling_" + id + state), Rim(129, 79, 1, 4))!.Value));
        var faults = new List<string>();
        foreach (var (ring, colour) in rings)
            foreach (var (who, rim) in rims)
                if (Distance(colour, rim) is var d && d < Apart)
                    faults.Add($"{ring} ({colour}) is of {who}'s own face's rim ({rim}): {d:0.0} apart");
        Assert.True(rims.Count == 26 && rings.Count >= 35, $"{rims.Count} rims and {rings.Count} rings read");
        Assert.True(faults.Count == 0, $"{faults.Count} marks on a face look like a face's own rim:\n" + string.Join("\n", faults.Take(40)));
    }
}
