/*
 * Paints one 480 by 270 ability picture for each name in a fixed list and returns it as a bitmap.
 * Draw cuts the key off the name, looks up the person's colour by number, lays down card, rings
 * and stars, then moves the origin to the card's centre and passes the key to Emblem. Emblem picks
 * the method for that key, which builds its paths in centre-based coordinates and paints them
 * mainly through Shape and Line. The canvas is shared down this chain, so a method that changes
 * its transform has to restore it before returning.
 */
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The notebook's ability pictures ("data_talent_ID", and Vesa's awakened "data_talent_1b"): a card in the person's
/// colour above the ability's text, with one emblem of what the person is good at, drawn in light ink with a dark
/// outline so it reads at the profile page's size.
/// </summary>
public static class TalentArt
{
    public const int Width = 480, Height = 270;

    /// <summary>
    /// Each name's ending must have a case in Emblem, so raising the upper bound here means adding
    /// a case there too.
    /// </summary>
    public static IEnumerable<string> Names()
    {
        yield return "data_talent_1";
        yield return "data_talent_1b";
        for (int id = 2; id <= 14; id++) yield return "data_talent_" + id;
    }

    /// <summary>
    /// Lazy: a picture is drawn when the sequence reaches it, and enumerating twice draws
    /// everything twice. Each bitmap is new and belongs to the consumer, who disposes of it.
    /// </summary>
    public static IEnumerable<(string Name, SKBitmap Picture)> Build() => Names().Select(n => (n, Draw(n)));

    /// <summary>
    /// Paints from back to front, so the order of the steps is what puts the emblem over the stars
    /// and the edge over both.
    /// </summary>
    public static SKBitmap Draw(string name)
    {
        // Only the prefix's length is used, not its text: twelve characters are cut, so
        // "data_talent_1b" gives "1b". A shorter name throws.
        string key = name["data_talent_".Length..];
        // The b is dropped for the number alone: "1b" gives 1 and so the same colours as "1",
        // while key still tells the two emblems apart. What is left must be a whole number or
        // Parse throws.
        int id = int.Parse(key.TrimEnd('b'), System.Globalization.CultureInfo.InvariantCulture);
        var look = People.Look(id);
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var card = new SKRoundRect(new SKRect(3, 3, Width - 3, Height - 3), 16, 16);
        var top = AtlasArt.Mix(look.Accent, new SKColor(250, 248, 240), 0.35f);
        var foot = AtlasArt.Darken(look.Accent, 0.42f);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The gradient's axis slants from the top left corner to (192, 270). Clamp holds the
            // foot colour past that end, so the lower right is one flat tone.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width * 0.4f, Height), [top, foot], SKShaderTileMode.Clamp);
            c.DrawRoundRect(card, p);
        }
        // Saved before the clip and the later Translate, so that a single Restore undoes both
        // before the edge is stroked.
        c.Save();
        c.ClipRoundRect(card, antialias: true);
        // The ship's porthole rings behind the emblem, as on the person's own card, and a few stars.
        using (var ring = PeopleFaces.Stroke(new SKColor(255, 255, 255, 46), 9)) c.DrawCircle(Width / 2f, Height / 2f, 118, ring);
        using (var ring = PeopleFaces.Stroke(new SKColor(255, 255, 255, 26), 5)) c.DrawCircle(Width / 2f, Height / 2f, 150, ring);
        // Seeding from the name alone gives the same stars on every run. Ability 1 starts at 7919
        // and 1b at 7919 + 104729 = 112648, so the two cards get different skies.
        uint seed = (uint)(id * 7919 + (key.EndsWith('b') ? 104729 : 0));
        using (var star = PeopleFaces.Fill(new SKColor(255, 255, 255, 120)))
            for (int i = 0; i < 18; i++)
            {
                // A linear congruential step that relies on uint arithmetic wrapping round on
                // overflow. The remainders below keep x within 12 to 467 and y within 10 to 259.
                seed = seed * 1664525 + 1013904223;
                float x = 12 + seed % (Width - 24);
                seed = seed * 1664525 + 1013904223;
                float y = 10 + seed % (Height - 20);
                // Stars in the 300 by 220 middle, where the emblem goes, are dropped and not
                // redrawn elsewhere, so a card usually shows fewer than 18.
                if (Math.Abs(x - Width / 2f) < 150 && Math.Abs(y - Height / 2f) < 110) continue;
                // The radius reuses the seed that gave y: its remainder by 3 picks 1.2, 2.0 or
                // 2.8.
                c.DrawCircle(x, y, 1.2f + seed % 3 * 0.8f, star);
            }
        var ink = new Ink(new SKColor(252, 248, 238), AtlasArt.Darken(look.Accent, 0.3f), look.Accent);
        // From here (0, 0) is the card's centre, and the clipped card reaches from -237 to 237
        // across and from -132 to 132 down.
        c.Translate(Width / 2f, Height / 2f);
        Emblem(c, key, ink);
        c.Restore();
        // Drawn after Restore because the clip would cut off the outer half of the stroke. The
        // card is inset by 3 and the stroke reaches 2.5 beyond it, so the edge just fits in the
        // bitmap.
        using (var edge = PeopleFaces.Stroke(AtlasArt.Darken(look.Accent, 0.45f), 5)) c.DrawRoundRect(card, edge);
        c.Flush();
        return bmp;
    }

    /// <summary>The emblem's light fill, its outline and the person's own colour for details.</summary>
    private readonly record struct Ink(SKColor Light, SKColor Line, SKColor Accent);

    /// <summary>
    /// Fills first and strokes second, so the outline stays whole; half its width falls outside the
    /// path. Without a fill the light ink is used. The path stays the caller's to dispose of.
    /// </summary>
    private static void Shape(SKCanvas c, SKPath path, Ink ink, float line = 7, SKColor? fill = null)
    {
        using var f = PeopleFaces.Fill(fill ?? ink.Light);
        using var s = PeopleFaces.Stroke(ink.Line, line);
        s.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, f);
        c.DrawPath(path, s);
    }

    /// <summary>
    /// Draws one polyline twice, a wide dark stroke and then a narrow light one. It needs at least
    /// one point, as pts[0] is read unchecked.
    /// </summary>
    private static void Line(SKCanvas c, Ink ink, float w, params SKPoint[] pts)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) path.LineTo(pts[i]);
        // Six units wider than the light stroke, which leaves a dark rim of 3 on either side
        // whatever w is.
        using var under = PeopleFaces.Stroke(ink.Line, w + 6);
        using var over = PeopleFaces.Stroke(ink.Light, w);
        under.StrokeJoin = over.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, under);
        c.DrawPath(path, over);
    }

    /// <summary>
    /// Takes the four edges, not a width and height, with k as the corner radius. The caller
    /// disposes of the path, as with the other path builders here.
    /// </summary>
    private static SKPath Round(float l, float t, float r, float b, float k)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), k, k);
        return p;
    }

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// Walks points * 2 corners, alternating between the outer and inner radius. Five points give
    /// ten corners 36 degrees apart; four give eight at 45 degrees, with the long tips straight up,
    /// right, down and left.
    /// </summary>
    private static SKPath Star(float x, float y, float outer, float inner, int points)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at -90 degrees, which is straight up because y grows downwards, so the first
            // tip points up and the rest follow clockwise.
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(x + (float)Math.Cos(a) * r, y + (float)Math.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// A key without a case falls through silently, and Draw then returns a card with no emblem on
    /// it.
    /// </summary>
    private static void Emblem(SKCanvas c, string key, Ink ink)
    {
        switch (key)
        {
            case "1": Level(c, ink); break;
            case "1b": OpenEye(c, ink); break;
            case "2": Bubbles(c, ink); break;
            case "3": Gears(c, ink); break;
            case "4": Ballot(c, ink); break;
            case "5": Gavel(c, ink); break;
            case "6": Shield(c, ink); break;
            case "7": Magnifier(c, ink); break;
            case "8": Compass(c, ink); break;
            case "9": Spotlight(c, ink); break;
            case "10": Megaphone(c, ink); break;
            case "11": Track(c, ink); break;
            case "12": Bulb(c, ink); break;
            case "13": Haze(c, ink); break;
            case "14": Heart(c, ink); break;
        }
    }

    // Vesa: a spirit level held true while the line beneath it shakes.
    private static void Level(SKCanvas c, Ink ink)
    {
        using (var body = Round(-150, -62, 150, 2, 30)) Shape(c, body, ink);
        using (var vial = Round(-70, -46, 70, -14, 16)) Shape(c, vial, ink, 5, AtlasArt.Lighten(ink.Accent, 0.55f));
        using (var bubble = Circle(0, -30, 11)) Shape(c, bubble, ink, 4);
        Line(c, ink, 4, new SKPoint(-30, -50), new SKPoint(-30, -10));
        Line(c, ink, 4, new SKPoint(30, -50), new SKPoint(30, -10));
        var wave = new List<SKPoint>();
        for (int i = 0; i <= 30; i++)
        {
            float x = -170 + i * 340 / 30f;
            // A raised cosine that is 0 at both ends and 26 in the middle, so the shaking swells
            // and dies away. Even points go up and odd ones down: the middle point, i = 15, lands
            // at y = 60 + 26 = 86.
            float amp = 26 * (1 - (float)Math.Cos(i / 30.0 * Math.PI * 2)) / 2;
            wave.Add(new SKPoint(x, 60 + (i % 2 == 0 ? -amp : amp)));
        }
        Line(c, ink, 6, [.. wave]);
    }

    // Vesa awakened: an open eye whose iris is a loop with its arrow.
    private static void OpenEye(SKCanvas c, Ink ink)
    {
        // Twelve rays, 30 degrees apart, from an inner ellipse to one 20 larger each way. They are
        // drawn before the eye, which covers the two level ones because its corners reach out to
        // 150.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            Line(c, ink, 4, new SKPoint((float)Math.Cos(a) * 108, (float)Math.Sin(a) * 92), new SKPoint((float)Math.Cos(a) * 128, (float)Math.Sin(a) * 112));
        }
        using (var eye = new SKPath())
        {
            // A quadratic curve rises only half way to its control point, so the lids peak at 60
            // above and below, not at 120. That leaves room for the iris of radius 46.
            eye.MoveTo(-150, 0);
            eye.QuadTo(0, -120, 150, 0);
            eye.QuadTo(0, 120, -150, 0);
            eye.Close();
            Shape(c, eye, ink);
        }
        using (var iris = Circle(0, 0, 46)) Shape(c, iris, ink, 6, ink.Accent);
        using (var loop = new SKPath())
        {
            // Skia measures angles clockwise from three o'clock. Starting at 30 and sweeping 300
            // leaves a gap of 60 degrees on the right, and the arc ends near (22, -13), where the
            // arrowhead is placed.
            loop.AddArc(new SKRect(-26, -26, 26, 26), 30, 300);
            using var s = PeopleFaces.Stroke(ink.Light, 7);
            c.DrawPath(loop, s);
        }
        using (var head = new SKPath())
        {
            head.MoveTo(22, -26); head.LineTo(36, -4); head.LineTo(10, -6); head.Close();
            using var f = PeopleFaces.Fill(ink.Light);
            c.DrawPath(head, f);
        }
    }

    // Iko: two speech bubbles, the answer with a smile in it.
    private static void Bubbles(SKCanvas c, Ink ink)
    {
        using (var a = new SKPath())
        {
            a.AddRoundRect(new SKRect(-160, -92, 20, 18), 40, 40);
            // The tail is left open: filling closes it anyway, while the outline skips the side
            // that lies inside the bubble.
            a.MoveTo(-120, 10); a.LineTo(-140, 56); a.LineTo(-84, 14);
            Shape(c, a, ink);
        }
        using (var dots = PeopleFaces.Fill(ink.Line))
            for (int i = 0; i < 3; i++) c.DrawCircle(-110 + i * 40, -37, 9, dots);
        using (var b = new SKPath())
        {
            // This bubble overlaps the first by 40 across and 32 down and is painted later, so it
            // stands in front.
            b.AddRoundRect(new SKRect(-20, -14, 160, 90), 40, 40);
            b.MoveTo(120, 84); b.LineTo(142, 118); b.LineTo(88, 88);
            Shape(c, b, ink, 7, AtlasArt.Lighten(ink.Accent, 0.6f));
        }
        using (var eyes = PeopleFaces.Fill(ink.Line)) { c.DrawCircle(50, 24, 7, eyes); c.DrawCircle(90, 24, 7, eyes); }
        using var smile = new SKPath();
        // Sweeping clockwise from 20 to 160 degrees passes through 90, the lowest point, which
        // turns the corners of the mouth up.
        smile.AddArc(new SKRect(42, 18, 98, 66), 20, 140);
        using var s = PeopleFaces.Stroke(ink.Line, 6);
        c.DrawPath(smile, s);
    }

    /// <summary>
    /// Each tooth takes four corners, two on the tip and two in the gap. The big gear has 10 teeth,
    /// so 40 corners 9 degrees apart.
    /// </summary>
    private static SKPath Gear(float x, float y, float r, int teeth)
    {
        var p = new SKPath();
        for (int i = 0; i < teeth * 4; i++)
        {
            double a = i * Math.PI * 2 / (teeth * 4);
            // Dividing i by 2 pairs the corners: 0 and 1 lie at full radius, 2 and 3 at 0.8 of it,
            // then the pattern repeats.
            float rr = (i / 2) % 2 == 0 ? r : r * 0.8f;
            var pt = new SKPoint(x + (float)Math.Cos(a) * rr, y + (float)Math.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        // The circle runs against the direction of the teeth, so the winding counts cancel and the
        // middle stays unfilled. With the same direction the hole would be painted over.
        p.AddCircle(x, y, r * 0.32f, SKPathDirection.CounterClockwise);
        return p;
    }

    // Dovan: two gears meshing, one argument turning the next.
    private static void Gears(SKCanvas c, Ink ink)
    {
        // The centres are about 148 apart and the radii add up to 150, so the gears just touch.
        // Moving or resizing one means adjusting the other.
        using (var big = Gear(-52, 8, 92, 10)) Shape(c, big, ink);
        using (var small = Gear(88, -40, 58, 8)) Shape(c, small, ink, 7, AtlasArt.Lighten(ink.Accent, 0.5f));
        Line(c, ink, 6, new SKPoint(40, 70), new SKPoint(130, 70), new SKPoint(112, 52));
        Line(c, ink, 6, new SKPoint(130, 70), new SKPoint(112, 88));
    }

    // Fenna: a ballot going into the box, a star on the box.
    private static void Ballot(SKCanvas c, Ink ink)
    {
        using (var box = Round(-120, -10, 120, 110, 14)) Shape(c, box, ink);
        using (var slot = Round(-70, -4, 70, 10, 6)) Shape(c, slot, ink, 4, ink.Line);
        // The card and its tick are drawn inside the same Save and Restore so that they tilt
        // together; the star after it belongs to the upright box.
        c.Save();
        c.RotateDegrees(-8);
        using (var card = Round(-56, -112, 56, -8, 8)) Shape(c, card, ink, 6, AtlasArt.Lighten(ink.Accent, 0.55f));
        Line(c, ink, 7, new SKPoint(-24, -62), new SKPoint(-4, -40), new SKPoint(30, -86));
        c.Restore();
        using (var star = Star(0, 60, 34, 14, 5)) Shape(c, star, ink, 5, ink.Accent);
    }

    // Drethmoor: the gavel coming down, with the blow's lines.
    private static void Gavel(SKCanvas c, Ink ink)
    {
        using (var block = Round(-120, 70, 40, 100, 10)) Shape(c, block, ink, 6, AtlasArt.Lighten(ink.Accent, 0.4f));
        c.Save();
        // Moved first and turned second, so the gavel swings about (10, -10) and not about the
        // card's centre. The far end of the handle lands near (90, 117).
        c.Translate(10, -10);
        c.RotateDegrees(-32);
        using (var handle = Round(-14, -10, 14, 150, 10)) Shape(c, handle, ink);
        // Painted after the handle to hide its upper end, which runs 6 units into the head.
        using (var head = Round(-84, -58, 84, -4, 18)) Shape(c, head, ink);
        using (var band = Round(-30, -58, 30, -4, 4)) Shape(c, band, ink, 5, ink.Accent);
        c.Restore();
        Line(c, ink, 6, new SKPoint(-150, 50), new SKPoint(-128, 30));
        Line(c, ink, 6, new SKPoint(-160, 82), new SKPoint(-136, 78));
        Line(c, ink, 6, new SKPoint(58, 44), new SKPoint(76, 22));
    }

    // Wylo: a shield the question marks glance off.
    private static void Shield(SKCanvas c, Ink ink)
    {
        using (var shield = new SKPath())
        {
            shield.MoveTo(0, -108);
            shield.QuadTo(60, -80, 96, -86);
            shield.QuadTo(104, 40, 0, 112);
            shield.QuadTo(-104, 40, -96, -86);
            shield.QuadTo(-60, -80, 0, -108);
            shield.Close();
            Shape(c, shield, ink);
        }
        using (var inner = new SKPath())
        {
            inner.MoveTo(0, -76);
            inner.QuadTo(40, -58, 66, -62);
            inner.QuadTo(70, 26, 0, 78);
            inner.QuadTo(-70, 26, -66, -62);
            inner.QuadTo(-40, -58, 0, -76);
            inner.Close();
            Shape(c, inner, ink, 4, ink.Accent);
        }
        // Each entry is a place and a tilt in degrees for one question mark. Save and Restore in
        // every pass keep the moves from adding up.
        foreach (var (x, y, a) in new[] { (-160f, -40f, -20f), (150f, -70f, 18f), (160f, 50f, 30f) })
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            using var q = new SKPath();
            // Runs clockwise from nine o'clock over the top and ends at 70 degrees, just right of
            // the bottom, from where a straight line leads to the stem's foot.
            q.AddArc(new SKRect(-16, -34, 16, -2), 180, 250);
            q.LineTo(0, 8);
            using var s1 = PeopleFaces.Stroke(ink.Line, 12);
            using var s2 = PeopleFaces.Stroke(ink.Light, 6);
            c.DrawPath(q, s1);
            c.DrawPath(q, s2);
            using (var dot = PeopleFaces.Fill(ink.Light)) c.DrawCircle(0, 24, 5, dot);
            c.Restore();
        }
    }

    // Quorl: a lens that finds the eye behind a smiling mask.
    private static void Magnifier(SKCanvas c, Ink ink)
    {
        c.Save();
        // Turning by 40 degrees swings the handle to the lower left. Its inner end then lies about
        // 78 from the lens centre, under the rim of radius 84 that is painted next.
        c.RotateDegrees(40);
        using (var handle = Round(-14, 70, 14, 150, 10)) Shape(c, handle, ink, 7, ink.Accent);
        c.Restore();
        using (var rim = Circle(-20, -20, 84)) Shape(c, rim, ink, 8);
        using (var lens = Circle(-20, -20, 66)) Shape(c, lens, ink, 4, AtlasArt.Lighten(ink.Accent, 0.7f));
        using (var eye = new SKPath())
        {
            eye.MoveTo(-66, -20);
            eye.QuadTo(-20, -62, 26, -20);
            eye.QuadTo(-20, 22, -66, -20);
            eye.Close();
            Shape(c, eye, ink, 5);
        }
        using (var iris = Circle(-20, -20, 14)) Shape(c, iris, ink, 4, ink.Line);
    }

    // Pyrel: a compass rose whose needle points without a reason given.
    private static void Compass(SKCanvas c, Ink ink)
    {
        using (var rim = Circle(0, 0, 104)) Shape(c, rim, ink);
        using (var face = Circle(0, 0, 84)) Shape(c, face, ink, 4, AtlasArt.Lighten(ink.Accent, 0.6f));
        using (var rose = Star(0, 0, 78, 18, 4)) Shape(c, rose, ink, 5);
        c.Save();
        // Only the needle is turned, to 28 degrees right of the rose's upward tip. The pin comes
        // after Restore and covers the needle's base.
        c.RotateDegrees(28);
        using (var needle = new SKPath())
        {
            needle.MoveTo(0, -70); needle.LineTo(14, 0); needle.LineTo(-14, 0); needle.Close();
            Shape(c, needle, ink, 4, ink.Accent);
        }
        c.Restore();
        using (var pin = Circle(0, 0, 9)) Shape(c, pin, ink, 3, ink.Line);
        using (var spark = Star(128, -74, 22, 6, 4)) Shape(c, spark, ink, 3);
    }

    // Calder: the spotlight finds its star on the stage.
    private static void Spotlight(SKCanvas c, Ink ink)
    {
        // The beam is see-through and has no outline. It comes first so that the lamp hides its
        // narrow end and the stage and star stand in its light.
        using (var beam = new SKPath())
        {
            beam.MoveTo(-150, -112); beam.LineTo(-110, -132); beam.LineTo(120, 80); beam.LineTo(-10, 104); beam.Close();
            using var f = PeopleFaces.Fill(new SKColor(255, 250, 220, 90));
            c.DrawPath(beam, f);
        }
        // The top at -140 lies beyond the card's upper edge at -132, so the clip set in Draw trims
        // it.
        using (var lamp = Round(-172, -140, -100, -96, 12)) Shape(c, lamp, ink, 6, ink.Accent);
        using (var stage = new SKPath())
        {
            stage.AddOval(new SKRect(-40, 72, 150, 112));
            Shape(c, stage, ink, 5, AtlasArt.Lighten(ink.Accent, 0.45f));
        }
        using (var star = Star(56, 16, 62, 26, 5)) Shape(c, star, ink);
    }

    // Ardo: a loudhailer, its waves growing as they go.
    private static void Megaphone(SKCanvas c, Ink ink)
    {
        using (var horn = new SKPath())
        {
            horn.MoveTo(-130, -26); horn.LineTo(-30, -26); horn.LineTo(60, -84); horn.LineTo(60, 84); horn.LineTo(-30, 26); horn.LineTo(-130, 26);
            horn.Close();
            Shape(c, horn, ink);
        }
        using (var grip = Round(-100, 20, -70, 78, 8)) Shape(c, grip, ink, 6, ink.Accent);
        using (var bell = new SKPath())
        {
            bell.AddOval(new SKRect(44, -86, 78, 86));
            Shape(c, bell, ink, 6, AtlasArt.Lighten(ink.Accent, 0.5f));
        }
        for (int i = 0; i < 3; i++)
        {
            using var arc = new SKPath();
            // Radii of 40, 70 and 100 around (80, 0), moved right by 30 below, so the widest wave
            // reaches x = 210. Both strokes grow by 2 a wave, which keeps the dark rim at 3.
            float r = 40 + i * 30;
            arc.AddArc(new SKRect(80 - r, -r, 80 + r, r), -40, 80);
            using var s1 = PeopleFaces.Stroke(ink.Line, 12 + i * 2);
            using var s2 = PeopleFaces.Stroke(ink.Light, 6 + i * 2);
            c.Save();
            c.Translate(30, 0);
            c.DrawPath(arc, s1);
            c.DrawPath(arc, s2);
            c.Restore();
        }
    }

    // Miro: a straight arrow down the middle while the lines either side wander.
    private static void Track(SKCanvas c, Ink ink)
    {
        foreach (float y in new[] { -70f, 70f })
        {
            var wave = new List<SKPoint>();
            // Adding y shifts the phase, so the upper and lower lines wander differently. A swing
            // of 18 keeps them at least 52 from the middle, clear of the arrowhead's 44.
            for (int i = 0; i <= 24; i++) wave.Add(new SKPoint(-170 + i * 340 / 24f, y + (float)Math.Sin(i * 0.9 + y) * 18));
            using var path = new SKPath();
            path.MoveTo(wave[0]);
            foreach (var p in wave.Skip(1)) path.LineTo(p);
            // The light ink with its alpha replaced by 150 and no dark outline, so these lines
            // stay fainter than the arrow.
            using var s = PeopleFaces.Stroke(new SKColor(ink.Light.Red, ink.Light.Green, ink.Light.Blue, 150), 5);
            c.DrawPath(path, s);
        }
        using var arrow = new SKPath();
        arrow.MoveTo(-160, -16); arrow.LineTo(90, -16); arrow.LineTo(90, -44); arrow.LineTo(160, 0); arrow.LineTo(90, 44); arrow.LineTo(90, 16);
        arrow.LineTo(-160, 16); arrow.Close();
        Shape(c, arrow, ink);
        using (var mark = Round(-120, -8, -60, 8, 4)) Shape(c, mark, ink, 3, ink.Accent);
    }

    // Nirel: the light bulb of a thought, a puzzle's piece in its glass.
    private static void Bulb(SKCanvas c, Ink ink)
    {
        for (int i = 0; i < 7; i++)
        {
            // Seven rays from 180 to 360 degrees in steps of 30, which is the upper half only, as
            // the neck and cap take the space below. They circle the glass's centre at y = -24.
            double a = Math.PI + i * Math.PI / 6;
            Line(c, ink, 4, new SKPoint((float)Math.Cos(a) * 96, -24 + (float)Math.Sin(a) * 96), new SKPoint((float)Math.Cos(a) * 122, -24 + (float)Math.Sin(a) * 122));
        }
        using (var glass = new SKPath())
        {
            glass.AddCircle(0, -24, 74);
            Shape(c, glass, ink, 7, new SKColor(255, 244, 190));
        }
        using (var neck = Round(-34, 44, 34, 70, 6)) Shape(c, neck, ink);
        using (var cap = Round(-30, 70, 30, 104, 10)) Shape(c, cap, ink, 6, ink.Accent);
        Line(c, ink, 3, new SKPoint(-30, 82), new SKPoint(30, 82));
        // The square and its two knobs run in the same direction in one path, so they fill as one
        // area. Each knob's centre sits 6 outside an edge.
        using var piece = new SKPath();
        piece.AddRect(new SKRect(-28, -52, 28, 4));
        piece.AddCircle(0, -58, 12);
        piece.AddCircle(34, -24, 12);
        Shape(c, piece, ink, 4, ink.Accent);
    }

    // LuNet: a soft haze drawn across an alarm mark until it can hardly be seen.
    private static void Haze(SKCanvas c, Ink ink)
    {
        using (var mark = new SKPath())
        {
            mark.MoveTo(0, -104); mark.LineTo(96, 70); mark.LineTo(-96, 70); mark.Close();
            Shape(c, mark, ink, 7, AtlasArt.Lighten(ink.Accent, 0.5f));
        }
        Line(c, ink, 10, new SKPoint(0, -48), new SKPoint(0, 18));
        using (var dot = PeopleFaces.Fill(ink.Line)) c.DrawCircle(0, 44, 9, dot);
        // Painted last, over the finished mark, because the haze has to cover it. Going down, the
        // alpha falls from 200 to 140 and the width from 16 to 10.
        for (int i = 0; i < 4; i++)
        {
            using var swirl = new SKPath();
            float y = -60 + i * 42;
            swirl.MoveTo(-170, y + 18);
            swirl.CubicTo(-90, y - 30, -30, y + 50, 40, y);
            swirl.CubicTo(90, y - 36, 140, y + 20, 176, y - 6);
            using var s = PeopleFaces.Stroke(new SKColor(ink.Light.Red, ink.Light.Green, ink.Light.Blue, (byte)(200 - i * 20)), 16 - i * 2);
            c.DrawPath(swirl, s);
        }
    }

    // Telvari: a heart with a glint or two.
    private static void Heart(SKCanvas c, Ink ink)
    {
        using (var heart = new SKPath())
        {
            // Runs from the lower tip up the left side to the notch at (0, -54) and back down the
            // right. The control points mirror each other in x, so change them in pairs to keep
            // the heart even.
            heart.MoveTo(0, 104);
            heart.CubicTo(-150, 10, -120, -110, 0, -54);
            heart.CubicTo(120, -110, 150, 10, 0, 104);
            heart.Close();
            Shape(c, heart, ink, 7, AtlasArt.Lighten(ink.Accent, 0.45f));
        }
        using (var shine = new SKPath())
        {
            // The arc covers 190 to 260 degrees, the upper left of its circle, which puts the
            // glint inside the left lobe.
            shine.AddArc(new SKRect(-86, -66, -26, -6), 190, 70);
            using var s = PeopleFaces.Stroke(ink.Light, 9);
            c.DrawPath(shine, s);
        }
        using (var a = Star(118, -66, 26, 7, 4)) Shape(c, a, ink, 3);
        using (var b = Star(-130, 58, 18, 5, 4)) Shape(c, b, ink, 3);
    }
}
