using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>How a figure holds its arms: at its sides, one hand at the chest, one arm out pointing, both hands up under the chin.</summary>
public enum Pose { Stand, Gesture, Point, Arms }

/// <summary>
/// One person to draw: the character id (0 the player, with the player's sex 0 man, 1 woman, 2 neither and colour
/// 0..11), the face, the pose, the person's other outfit and whether the figure faces the other way. A body turned a
/// little (<paramref name="Turn"/> -1 its left side as seen away from the viewer, 1 its right side) shows that side
/// foreshortened to <paramref name="FarWidth"/> of its width while the face still looks out of the picture; past a
/// quarter turn the far arm hangs behind the body.
/// </summary>
public readonly record struct Figure(int Id, Face Face = Face.Calm, Pose Pose = Pose.Stand, int Sex = 0, int Colour = 0, bool Alt = false, bool Mirror = false,
    int Turn = 0, float FarWidth = 1f);

public enum HairStyle { Crop, CurlyBun, Messy, NeatBun, Bald, Buzz, SideFringe, TwinTails, LongStraight, Pompadour, Bob, TwinBuns, Swept, CapShort, Short, Pony, Medium, Parted }

public enum Outfit { EvaSuit, Apron, Hoodie, Uniform, Coat, Tank, Overalls, Kitchen, Dress, Flight, MedCoat, Kid, Vest, Cadet, Jumpsuit, Suit, Casual }

[Flags]
public enum Extra
{
    None = 0, Visor = 1, Bandana = 2, Glasses = 4, Epaulettes = 8, Beard = 16, Sweatband = 32, EarMuffs = 64, StarClip = 128,
    Earrings = 256, Scarf = 512, Stethoscope = 1024, LabGoggles = 2048, BowTie = 4096, Cap = 8192, Freckles = 16384, Wrinkles = 32768,
    Goggles = 65536, Stubble = 131072, Badge = 262144,
}

/// <summary>A person's design: colours, hair, build, clothes and what they carry.</summary>
public sealed record PersonLook(string Name, SKColor Skin, SKColor Hair, SKColor Eyes, SKColor Cloth, SKColor Cloth2, SKColor Accent,
    HairStyle Style, Outfit Outfit, Extra Extras, float Shoulders, float EyeSize = 1f, float BrowWeight = 1f, float BrowLift = 0,
    float MouthWidth = 1f, float MouthDrop = 0, float Jaw = 1f, float Neck = 1f, bool Lashes = false, float BodyScale = 1f)
{
    public SKColor Line => AtlasArt.Darken(AtlasArt.Mix(Skin, new SKColor(0x40, 0x20, 0x28), 0.5f), 0.6f);
    public SKColor Brow => AtlasArt.Darken(Hair, Hair.Red + Hair.Green + Hair.Blue > 560 ? 0.7f : 0.75f);
}

/// <summary>
/// The crew and the player drawn as vector figures in one style. A figure lives in its own frame,
/// <see cref="FrameWidth"/> by <see cref="FrameHeight"/>, the head's centre at (<see cref="HeadX"/>, <see cref="HeadY"/>),
/// cut at the hips at the frame's bottom (the body runs on below it, for pictures that show more); place it with the
/// canvas's transform. The same figure gives the same pixels.
/// </summary>
public static class People
{
    public const float FrameWidth = 600, FrameHeight = 1000, HeadX = 300, HeadY = 230, HeadHeight = 255;

    /// <summary>Where every feature that changes with the face lies, in frame units.</summary>
    public static readonly SKRect FaceBox = new(210, 170, 390, 350);

    private static readonly SKColor Outline = new(0x2A, 0x22, 0x2E);

    private static SKColor C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b);

    private static SKColor Plate(int id)
    {
        var c = StandInCaptions.CharacterColour(id);
        return new SKColor(c.R, c.G, c.B);
    }

    private static readonly PersonLook[] s_crew =
    [
        // 0: the player; its suit takes the player's colour, its hair the player's sex (see Look).
        new("Pell", C(240, 205, 175), C(96, 66, 48), C(110, 80, 60), C(90, 100, 120), C(235, 235, 240), C(200, 200, 200), HairStyle.Short, Outfit.Jumpsuit, Extra.Badge, 165),
        new("Vesa", C(238, 196, 160), C(178, 84, 46), C(64, 138, 92), C(232, 128, 48), C(92, 98, 110), Plate(1), HairStyle.Crop, Outfit.EvaSuit, Extra.Visor, 178, BrowWeight: 1.1f, Jaw: 1.05f),
        new("Iko", C(206, 150, 112), C(62, 38, 30), C(150, 96, 40), C(196, 64, 58), C(246, 236, 214), Plate(2), HairStyle.CurlyBun, Outfit.Apron, Extra.Bandana, 184, EyeSize: 1.05f, MouthWidth: 1.15f, Jaw: 1.08f, Lashes: true),
        new("Dovan", C(246, 222, 204), C(48, 52, 70), C(118, 128, 150), C(104, 116, 98), C(200, 196, 180), Plate(3), HairStyle.Messy, Outfit.Hoodie, Extra.Glasses, 150, EyeSize: 0.95f, BrowWeight: 0.8f, MouthWidth: 0.85f, Jaw: 0.92f),
        new("Fenna", C(250, 226, 208), C(226, 196, 118), C(58, 108, 190), C(38, 54, 98), C(226, 186, 84), Plate(4), HairStyle.NeatBun, Outfit.Uniform, Extra.Epaulettes | Extra.Badge, 160, BrowLift: 2, MouthWidth: 0.9f, Jaw: 0.95f, Lashes: true),
        new("Drethmoor", C(226, 186, 156), C(236, 234, 228), C(100, 128, 150), C(118, 80, 50), C(204, 164, 84), Plate(5), HairStyle.Bald, Outfit.Coat, Extra.Beard | Extra.Wrinkles | Extra.Scarf, 182, EyeSize: 0.82f, BrowWeight: 1.5f, BrowLift: -2, Jaw: 1.1f, Neck: 0.85f),
        new("Wylo", C(150, 100, 72), C(26, 22, 24), C(88, 58, 38), C(176, 178, 172), C(84, 96, 72), Plate(6), HairStyle.Buzz, Outfit.Tank, Extra.Sweatband, 238, EyeSize: 0.9f, BrowWeight: 1.35f, MouthWidth: 1.2f, Jaw: 1.18f, Neck: 1.4f),
        new("Quorl", C(234, 206, 182), C(36, 58, 54), C(62, 150, 120), C(66, 108, 80), C(46, 48, 54), Plate(7), HairStyle.SideFringe, Outfit.Overalls, Extra.EarMuffs, 160, EyeSize: 0.9f, BrowWeight: 0.9f, MouthWidth: 0.8f, Jaw: 1f),
        new("Pyrel", C(252, 228, 208), C(214, 112, 72), C(184, 100, 50), C(250, 248, 242), C(246, 196, 58), Plate(8), HairStyle.TwinTails, Outfit.Kitchen, Extra.StarClip | Extra.Freckles, 150, EyeSize: 1.14f, MouthWidth: 1.05f, Jaw: 0.9f, Neck: 0.92f, Lashes: true, BodyScale: 0.92f),
        new("Calder", C(250, 234, 228), C(26, 22, 36), C(128, 78, 170), C(78, 38, 98), C(214, 178, 92), Plate(9), HairStyle.LongStraight, Outfit.Dress, Extra.Earrings, 150, EyeSize: 1.0f, BrowWeight: 0.85f, BrowLift: 3, MouthWidth: 0.85f, Jaw: 0.9f, Lashes: true),
        new("Ardo", C(222, 172, 132), C(82, 52, 36), C(140, 110, 60), C(132, 82, 46), C(238, 226, 200), Plate(10), HairStyle.Pompadour, Outfit.Flight, Extra.Goggles | Extra.Scarf | Extra.Stubble, 192, EyeSize: 0.92f, BrowWeight: 1.25f, MouthWidth: 1.15f, Jaw: 1.12f, Neck: 1.15f),
        new("Miro", C(242, 214, 196), C(150, 178, 184), C(70, 140, 150), C(248, 250, 250), C(62, 150, 150), Plate(11), HairStyle.Bob, Outfit.MedCoat, Extra.Stethoscope, 156, EyeSize: 1.02f, BrowWeight: 0.85f, MouthWidth: 0.9f, Jaw: 0.93f),
        new("Nirel", C(252, 228, 212), C(222, 112, 58), C(120, 80, 50), C(244, 200, 76), C(84, 128, 200), Plate(12), HairStyle.TwinBuns, Outfit.Kid, Extra.LabGoggles | Extra.Freckles, 150, EyeSize: 1.25f, BrowWeight: 0.8f, BrowLift: 4, MouthWidth: 0.8f, MouthDrop: -4, Jaw: 0.86f, Neck: 0.9f, BodyScale: 0.74f),
        new("LuNet", C(204, 152, 122), C(238, 226, 196), C(40, 160, 170), C(150, 30, 62), C(248, 246, 240), Plate(13), HairStyle.Swept, Outfit.Vest, Extra.BowTie | Extra.Earrings, 166, EyeSize: 0.98f, MouthWidth: 1.1f, Jaw: 1.02f, Lashes: true),
        new("Telvari", C(230, 190, 160), C(30, 30, 42), C(80, 84, 100), C(86, 106, 138), C(230, 230, 236), Plate(14), HairStyle.CapShort, Outfit.Cadet, Extra.Cap, 150, EyeSize: 0.96f, BrowWeight: 1f, MouthWidth: 0.85f, Jaw: 0.92f, BodyScale: 0.94f),
    ];

    /// <summary>The look of a character id (0 the player, with its sex and colour).</summary>
    public static PersonLook Look(int id, int sex = 0, int colour = 0)
    {
        if (id is < 0 or > 14) throw new ArgumentOutOfRangeException(nameof(id), id, "no person with this id");
        var l = s_crew[id];
        if (id != 0) return l;
        var pc = StandInCaptions.PlayerColour(colour);
        var suit = new SKColor(pc.R, pc.G, pc.B);
        return l with
        {
            Cloth = suit,
            Accent = suit,
            Style = sex switch { 1 => HairStyle.Pony, 2 => HairStyle.Medium, _ => HairStyle.Short },
            Shoulders = sex == 1 ? 152 : sex == 2 ? 158 : 168,
            Lashes = sex == 1,
            Jaw = sex == 0 ? 1.04f : 0.94f,
        };
    }

    public static void Draw(SKCanvas c, Figure f) => Draw(c, f, SKColors.Transparent);

    /// <summary>Draws the figure in its frame; a tint of some alpha lies over the figure only (light and mood).</summary>
    public static void Draw(SKCanvas c, Figure f, SKColor tint)
    {
        var look = Look(f.Id, f.Sex, f.Colour);
        if (f.Alt) look = AltOf(look, f.Id);
        c.Save();
        if (f.Mirror) { c.Translate(FrameWidth, 0); c.Scale(-1, 1); }
        if (tint.Alpha > 0) c.SaveLayer();
        BackHair(c, look);
        if (f.Turn == 0) BodyAndNeck(c, look, f.Pose, 0);
        else
        {
            // The near half as it stands, the far half narrowed towards the middle line. The two clips are hard
            // edged and meet on one line, so every pixel is drawn by exactly one half.
            int far = Math.Sign(f.Turn);
            c.Save();
            c.ClipRect(far > 0 ? new SKRect(-4000, -4000, 300, 8000) : new SKRect(300, -4000, 4600, 8000), antialias: false);
            BodyAndNeck(c, look, f.Pose, 0);
            c.Restore();
            c.Save();
            c.ClipRect(far > 0 ? new SKRect(300, -4000, 4600, 8000) : new SKRect(-4000, -4000, 300, 8000), antialias: false);
            c.Scale(f.FarWidth, 1, 300, 0);
            BodyAndNeck(c, look, f.Pose, f.FarWidth < TuckBelow ? far : 0);
            c.Restore();
        }
        HeadShape(c, look);
        PeopleFaces.Draw(c, look, f.Face);
        FrontHair(c, look);
        Headwear(c, look);
        if (f.Pose == Pose.Arms) Hands(c, look);
        if (tint.Alpha > 0)
        {
            using var p = new SKPaint { Color = tint, BlendMode = SKBlendMode.SrcATop };
            c.DrawRect(new SKRect(-2000, -2000, 4000, 4000), p);
            c.Restore();
        }
        c.Restore();
    }

    /// <summary>A body turned so far that its far side is narrower than this hides that side's hanging arm behind it.</summary>
    public const float TuckBelow = 0.8f;

    private static void BodyAndNeck(SKCanvas c, PersonLook look, Pose pose, int tucked)
    {
        // A child's body is smaller under the same head.
        c.Save();
        c.Scale(look.BodyScale, look.BodyScale, 300, 330);
        Body(c, look, pose, tucked);
        Neck(c, look);
        c.Restore();
    }

    /// <summary>The other outfit: off duty in a light shirt of the person's colour; Ardo dressed up for a party. Hair
    /// cut to sit under a cap shows whole once the cap is off: Telvari's neat, parted cadet's cut.</summary>
    private static PersonLook AltOf(PersonLook l, int id) => id switch
    {
        10 => l with { Outfit = Outfit.Suit, Cloth = C(40, 40, 52), Cloth2 = C(250, 250, 250), Extras = (l.Extras & ~(Extra.Goggles | Extra.Scarf)) | Extra.BowTie },
        _ => l with
        {
            Style = l.Style == HairStyle.CapShort ? HairStyle.Parted : l.Style,
            Outfit = Outfit.Casual,
            Cloth = AtlasArt.Mix(l.Accent, C(250, 248, 240), 0.35f),
            Cloth2 = AtlasArt.Darken(l.Accent, 0.55f),
            Extras = l.Extras & (Extra.Glasses | Extra.Beard | Extra.Wrinkles | Extra.Freckles | Extra.Earrings | Extra.StarClip | Extra.Stubble),
        },
    };

    // ---- paths

    /// <summary>A smooth closed (or open) curve through the points (x, y pairs), as a Catmull-Rom spline.</summary>
    internal static SKPath Smooth(bool closed, params float[] xy)
    {
        int n = xy.Length / 2;
        var path = new SKPath();
        SKPoint P(int i) => closed ? new SKPoint(xy[(i + n) % n * 2], xy[(i + n) % n * 2 + 1]) : new SKPoint(xy[Math.Clamp(i, 0, n - 1) * 2], xy[Math.Clamp(i, 0, n - 1) * 2 + 1]);
        path.MoveTo(P(0));
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            SKPoint p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            path.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        if (closed) path.Close();
        return path;
    }

    /// <summary>Mirrors the left half's points (x, y pairs from the top centre down the left side) onto the right.</summary>
    private static float[] Sym(params float[] left)
    {
        var all = new List<float>(left);
        for (int i = left.Length - 2; i >= 0; i -= 2)
        {
            if (left[i] == 300) continue;
            all.Add(600 - left[i]);
            all.Add(left[i + 1]);
        }
        return all.ToArray();
    }

    /// <summary>Fills a shape with a shade on its lower right (light from the upper left) and outlines it.</summary>
    private static void Shape(SKCanvas c, SKPath path, SKColor fill, float shade = 0.82f, float edge = 5f, float dx = -22, float dy = -14)
    {
        using (var p = PeopleFaces.Fill(AtlasArt.Darken(fill, shade))) c.DrawPath(path, p);
        c.Save();
        c.ClipPath(path, antialias: true);
        using (var moved = new SKPath(path))
        {
            moved.Transform(SKMatrix.CreateTranslation(dx, dy));
            using var p = PeopleFaces.Fill(fill);
            c.DrawPath(moved, p);
        }
        c.Restore();
        if (edge > 0) using (var p = PeopleFaces.Stroke(Outline.WithAlpha(230), edge)) c.DrawPath(path, p);
    }

    private static void Flat(SKCanvas c, SKPath path, SKColor fill, float edge = 4f)
    {
        using (var p = PeopleFaces.Fill(fill)) c.DrawPath(path, p);
        if (edge > 0) using (var p = PeopleFaces.Stroke(Outline.WithAlpha(220), edge)) c.DrawPath(path, p);
    }

    private static void Ln(SKCanvas c, SKColor col, float w, params float[] xy)
    {
        using var path = Smooth(false, xy);
        using var p = PeopleFaces.Stroke(col, w);
        c.DrawPath(path, p);
    }

    // ---- head

    /// <summary>The head's outline: the skull and the jaw down to the chin.</summary>
    public static SKPath HeadPath(PersonLook l)
    {
        float j = l.Jaw;
        return Smooth(true, Sym(300, 100, 238, 118, 204, 170, 198, 232, 204, 282, 300 - 78 * j, 322, 300 - 40 * j, 350, 300, 358));
    }

    private static void HeadShape(SKCanvas c, PersonLook l)
    {
        // Ears first, half behind the head.
        foreach (int side in new[] { -1, 1 })
        {
            using var ear = new SKPath();
            ear.AddOval(new SKRect(300 + side * 100 - 16, 232, 300 + side * 100 + 16, 288));
            Shape(c, ear, l.Skin, 0.85f, 4, -side * 6, -4);
        }
        using var head = HeadPath(l);
        Shape(c, head, l.Skin, 0.9f, 5, -16, -18);
        // Nose: a small shade line.
        Ln(c, AtlasArt.Darken(l.Skin, 0.72f), 4, 304, 268, 298, 284, 306, 288);
        if (l.Extras.HasFlag(Extra.Stubble))
            using (var p = PeopleFaces.Fill(l.Hair.WithAlpha(50)))
            {
                c.Save();
                c.ClipPath(head, antialias: true);
                c.DrawOval(300, 350, 95 * l.Jaw, 52, p);
                c.Restore();
            }
        if (l.Extras.HasFlag(Extra.Wrinkles))
        {
            var w = AtlasArt.Darken(l.Skin, 0.7f);
            Ln(c, w, 3, 230, 200, 300, 194, 370, 200);
            Ln(c, w, 3, 240, 186, 300, 181, 360, 186);
            foreach (int s in new[] { -1, 1 })
            {
                Ln(c, w, 3, 300 + s * 74, 262, 300 + s * 84, 270);
                Ln(c, w, 3, 300 + s * 38, 292, 300 + s * 54, 318);
            }
        }
        if (l.Extras.HasFlag(Extra.Freckles))
            using (var p = PeopleFaces.Fill(AtlasArt.Darken(l.Skin, 0.72f).WithAlpha(170)))
                foreach (int s in new[] { -1, 1 })
                    for (int i = 0; i < 3; i++) c.DrawCircle(300 + s * (56 + i * 9), 284 + (i % 2) * 7, 3, p);
        if (l.Extras.HasFlag(Extra.Beard)) Beard(c, l);
    }

    private static void Beard(SKCanvas c, PersonLook l)
    {
        // Round the jaw from ear to ear, down over the chest. The mouth is drawn on the beard itself under the
        // moustache: a patch of skin (or of shade) cut into the white would stand out of it as a block.
        using var beard = Smooth(true, 208, 268, 232, 318, 262, 326, 300, 324, 338, 326, 368, 318, 392, 268, 404, 330, 380, 420, 340, 470, 300, 486, 260, 470, 220, 420, 196, 330);
        Shape(c, beard, l.Hair, 0.86f, 4, 10, -12);
        using var tache = Smooth(true, 300, 290, 330, 286, 356, 300, 350, 310, 326, 302, 300, 306, 274, 302, 250, 310, 244, 300, 270, 286);
        Shape(c, tache, AtlasArt.Darken(l.Hair, 0.96f), 0.86f, 3.5f, 0, -6);
    }

    private static void Neck(SKCanvas c, PersonLook l)
    {
        float w = 34 * l.Neck;
        using var neck = Smooth(true, 300 - w, 310, 300 + w, 310, 300 + w + 4, 420, 300, 436, 300 - w - 4, 420);
        Shape(c, neck, AtlasArt.Darken(l.Skin, 0.92f), 0.9f, 4, 10, -8);
        // The chin's shadow on the neck.
        using var shade = Smooth(true, 300 - w, 330, 300 + w, 330, 300 + w, 352, 300, 372, 300 - w, 352);
        Flat(c, shade, AtlasArt.Darken(l.Skin, 0.78f), 0);
    }

    // ---- hair

    private static void BackHair(SKCanvas c, PersonLook l)
    {
        SKPath? back = l.Style switch
        {
            HairStyle.CurlyBun => Bumpy(300, 205, 138, 126, 16, 13),
            HairStyle.Messy => Smooth(true, 300, 92, 222, 108, 184, 180, 178, 300, 170, 420, 206, 448, 228, 418, 254, 452, 280, 430, 320, 430, 346, 452, 372, 418, 394, 448, 430, 420, 422, 300, 416, 180, 378, 108),
            HairStyle.NeatBun => Circle(300, 96, 46),
            HairStyle.Bald => null,
            HairStyle.TwinTails => null,
            HairStyle.LongStraight => Smooth(true, Sym(300, 84, 222, 104, 184, 170, 180, 300, 172, 520, 166, 760, 178, 860, 240, 846)),
            HairStyle.Bob => Smooth(true, Sym(300, 84, 222, 104, 186, 176, 180, 290, 188, 368, 232, 384)),
            HairStyle.TwinBuns => null,
            HairStyle.Pony => Smooth(true, 300, 88, 380, 110, 420, 200, 470, 330, 486, 470, 452, 520, 430, 420, 404, 300, 360, 200, 300, 150),
            HairStyle.Medium => Smooth(true, Sym(300, 86, 222, 104, 188, 176, 184, 290, 196, 392, 240, 404)),
            _ => null,
        };
        if (back is not null)
        {
            Shape(c, back, AtlasArt.Darken(l.Hair, 0.9f), 0.85f, 5, 14, -10);
            back.Dispose();
        }
        switch (l.Style)
        {
            case HairStyle.TwinTails:
                foreach (int s in new[] { -1, 1 })
                {
                    using var tail = Smooth(true, 300 + s * 92, 150, 300 + s * 150, 170, 300 + s * 196, 260, 300 + s * 206, 400, 300 + s * 186, 520, 300 + s * 150, 560, 300 + s * 156, 470, 300 + s * 150, 350, 300 + s * 118, 240, 300 + s * 88, 200);
                    Shape(c, tail, l.Hair, 0.84f, 5, -s * 16, -10);
                    using var tie = Circle(300 + s * 104, 168, 22);
                    Shape(c, tie, l.Cloth2, 0.8f, 4);
                }
                break;
            case HairStyle.TwinBuns:
                foreach (int s in new[] { -1, 1 })
                {
                    using var bun = Bumpy(300 + s * 84, 104, 50, 48, 9, 6);
                    Shape(c, bun, l.Hair, 0.84f, 5, -10, -10);
                }
                break;
            case HairStyle.Bald:
                foreach (int s in new[] { -1, 1 })
                {
                    using var tuft = Smooth(true, 300 + s * 86, 168, 300 + s * 112, 186, 300 + s * 120, 232, 300 + s * 112, 284, 300 + s * 96, 296, 300 + s * 98, 250, 300 + s * 92, 206);
                    Shape(c, tuft, l.Hair, 0.86f, 4);
                }
                break;
        }
    }

    private static void FrontHair(SKCanvas c, PersonLook l)
    {
        var hair = l.Hair;
        SKPath? front = l.Style switch
        {
            HairStyle.Crop => Smooth(true, 196, 262, 188, 196, 200, 136, 240, 94, 300, 78, 364, 92, 404, 134, 414, 200, 410, 246, 394, 214, 372, 172, 332, 160, 292, 168, 254, 188, 224, 222, 208, 262),
            HairStyle.CurlyBun => Smooth(true, 198, 236, 198, 170, 226, 120, 300, 96, 374, 120, 402, 170, 402, 236, 390, 206, 372, 184, 350, 200, 326, 176, 300, 196, 274, 176, 250, 200, 228, 182, 210, 210),
            HairStyle.Messy => Smooth(true, 194, 276, 188, 194, 206, 128, 250, 94, 300, 84, 352, 94, 394, 128, 412, 194, 408, 276, 392, 232, 380, 198, 362, 222, 346, 186, 324, 214, 300, 184, 276, 216, 256, 186, 236, 222, 220, 198, 206, 236),
            HairStyle.NeatBun => Smooth(true, 196, 262, 192, 190, 214, 130, 258, 98, 310, 92, 362, 104, 400, 140, 410, 200, 404, 260, 396, 214, 382, 168, 350, 140, 300, 136, 262, 152, 230, 186, 210, 236),
            HairStyle.Buzz => Smooth(true, 200, 240, 198, 170, 224, 116, 300, 100, 376, 116, 402, 170, 400, 240, 390, 206, 374, 174, 336, 160, 300, 166, 264, 160, 226, 174, 210, 206),
            HairStyle.SideFringe => Smooth(true, 196, 250, 190, 184, 214, 124, 262, 94, 320, 90, 372, 108, 404, 156, 412, 226, 408, 300, 394, 282, 376, 262, 354, 246, 336, 232, 322, 206, 300, 188, 266, 182, 236, 196, 214, 226),
            HairStyle.TwinTails => Smooth(true, 198, 246, 194, 180, 220, 124, 270, 96, 330, 96, 380, 124, 406, 180, 402, 246, 386, 216, 366, 222, 348, 204, 324, 218, 300, 200, 276, 218, 252, 204, 234, 222, 214, 216),
            HairStyle.LongStraight => Smooth(true, 196, 340, 194, 250, 196, 170, 226, 118, 300, 96, 374, 118, 404, 170, 406, 250, 404, 340, 388, 340, 386, 226, 372, 206, 300, 202, 228, 206, 214, 226, 212, 340),
            HairStyle.Pompadour => Smooth(true, 198, 246, 194, 176, 210, 116, 250, 72, 310, 52, 372, 62, 410, 104, 414, 170, 406, 240, 394, 196, 376, 164, 340, 154, 310, 160, 276, 150, 246, 160, 220, 186, 208, 240),
            HairStyle.Bob => Smooth(true, 194, 340, 190, 250, 200, 160, 240, 108, 300, 94, 360, 108, 400, 160, 410, 250, 406, 340, 394, 316, 392, 252, 378, 214, 346, 196, 312, 206, 280, 194, 248, 204, 222, 228, 208, 268, 206, 316),
            HairStyle.TwinBuns => Smooth(true, 198, 244, 196, 176, 224, 122, 300, 104, 376, 122, 404, 176, 402, 244, 388, 212, 372, 206, 352, 212, 332, 204, 300, 210, 268, 204, 248, 212, 228, 206, 212, 212),
            HairStyle.Swept => Smooth(true, 194, 250, 190, 182, 214, 120, 266, 90, 330, 86, 384, 104, 412, 156, 414, 226, 406, 262, 396, 210, 378, 176, 342, 170, 304, 188, 268, 214, 240, 244, 224, 250, 214, 226, 204, 252),
            HairStyle.CapShort => Smooth(true, 198, 262, 196, 210, 212, 188, 388, 188, 404, 210, 402, 262, 392, 228, 372, 200, 300, 196, 228, 200, 208, 228),
            // Close at the sides, the crown combed over from a part above the left eye, the fringe lifted off the brow.
            HairStyle.Parted => Smooth(true, 200, 244, 196, 178, 214, 122, 258, 94, 318, 88, 374, 104, 404, 150, 408, 200, 402, 244, 394, 210, 382, 180, 356, 166, 330, 170, 300, 166, 268, 160, 246, 150, 244, 168, 226, 186, 210, 212),
            HairStyle.Short => Smooth(true, 198, 248, 194, 182, 216, 124, 266, 96, 334, 94, 384, 120, 406, 182, 402, 248, 390, 214, 370, 186, 336, 178, 300, 188, 262, 180, 232, 192, 212, 216),
            HairStyle.Pony => Smooth(true, 198, 270, 194, 190, 216, 126, 268, 96, 334, 96, 384, 124, 406, 190, 404, 250, 392, 214, 364, 188, 320, 196, 280, 184, 244, 200, 216, 234, 208, 276),
            HairStyle.Medium => Smooth(true, 194, 320, 190, 230, 204, 150, 246, 104, 300, 94, 354, 104, 396, 150, 410, 230, 406, 320, 394, 300, 390, 236, 370, 204, 330, 196, 300, 204, 268, 196, 234, 210, 212, 244, 206, 300),
            _ => null,
        };
        if (front is not null)
        {
            Shape(c, front, hair, 0.84f, 5, 12, -12);
            // A highlight band across the crown.
            c.Save();
            c.ClipPath(front, antialias: true);
            using (var p = PeopleFaces.Stroke(AtlasArt.Lighten(hair, 0.3f).WithAlpha(150), 8))
            {
                using var arc = new SKPath();
                arc.AddArc(new SKRect(222, 112, 378, 230), 200, 60);
                c.DrawPath(arc, p);
            }
            // Strands: a few fine curves from the crown down into the fringe.
            using (var p = PeopleFaces.Stroke(AtlasArt.Darken(hair, 0.7f).WithAlpha(150), 3.5f))
                foreach (float k in new[] { -2.2f, -1.1f, 0.4f, 1.5f })
                {
                    using var strand = new SKPath();
                    strand.MoveTo(300 + k * 18, 104);
                    strand.QuadTo(300 + k * 42, 150, 300 + k * 36 - 10, 240);
                    c.DrawPath(strand, p);
                }
            c.Restore();
            front.Dispose();
        }
        if (l.Style == HairStyle.Swept)
            Ln(c, l.Accent, 10, 372, 110, 396, 150, 404, 212);
        if (l.Style == HairStyle.CurlyBun)
        {
            using var bun = Bumpy(300, 76, 56, 44, 10, 7);
            Shape(c, bun, hair, 0.84f, 5, -10, -10);
        }
        if (l.Style == HairStyle.Pompadour)
            Ln(c, AtlasArt.Darken(hair, 0.7f), 6, 300, 160, 288, 186, 298, 206);
        if (l.Style == HairStyle.Parted)
            Ln(c, AtlasArt.Darken(hair, 0.6f), 4, 250, 100, 250, 124, 248, 150);
    }

    private static void Headwear(SKCanvas c, PersonLook l)
    {
        var x = l.Extras;
        if (x.HasFlag(Extra.Glasses))
        {
            using var p = PeopleFaces.Stroke(C(40, 40, 48), 5.5f);
            using var glass = PeopleFaces.Fill(C(220, 236, 250).WithAlpha(60));
            foreach (int s in new[] { -1, 1 })
            {
                var r = new SKRect(300 + s * 44 - 34, 252 - 30, 300 + s * 44 + 34, 252 + 30);
                c.DrawOval(r, glass);
                c.DrawOval(r, p);
                c.DrawLine(300 + s * 78, 246, 300 + s * 100, 240, p);
            }
            c.DrawLine(290, 248, 310, 248, p);
        }
        if (x.HasFlag(Extra.Visor))
        {
            // The cracked visor of her first spacewalk, pushed up on her hair.
            using var band = Smooth(true, 204, 168, 226, 120, 300, 98, 374, 120, 396, 168, 372, 152, 300, 134, 228, 152);
            Flat(c, band, C(120, 190, 230).WithAlpha(210), 4);
            Ln(c, C(240, 250, 255), 3, 320, 112, 330, 126, 322, 136, 334, 146);
            Ln(c, AtlasArt.Darken(l.Cloth, 0.8f), 10, 200, 170, 196, 196);
            Ln(c, AtlasArt.Darken(l.Cloth, 0.8f), 10, 400, 170, 404, 196);
        }
        if (x.HasFlag(Extra.Bandana))
        {
            using var band = Smooth(true, 204, 152, 238, 114, 300, 100, 362, 114, 396, 152, 372, 142, 300, 128, 228, 142);
            Shape(c, band, C(240, 188, 60), 0.84f, 4);
            using var dot = PeopleFaces.Fill(C(250, 246, 230));
            for (int i = 0; i < 5; i++) c.DrawCircle(248 + i * 26, 122 - (i == 2 ? 6 : i % 4 == 0 ? -2 : 3), 4, dot);
            using var knot = Smooth(true, 392, 146, 430, 124, 438, 156, 416, 166);
            Shape(c, knot, C(240, 188, 60), 0.84f, 4);
        }
        if (x.HasFlag(Extra.StarClip)) Star(c, 232, 186, 17, C(250, 210, 60));
        if (x.HasFlag(Extra.LabGoggles))
        {
            using var strap = Smooth(true, 198, 164, 300, 142, 402, 164, 402, 178, 300, 156, 198, 178);
            Flat(c, strap, C(70, 70, 80), 3);
            foreach (int s in new[] { -1, 1 })
            {
                var r = new SKRect(300 + s * 40 - 36, 128, 300 + s * 40 + 36, 184);
                using var lens = new SKPath();
                lens.AddRoundRect(r, 22, 22);
                Flat(c, lens, C(110, 200, 210).WithAlpha(230), 6);
                using var shine = PeopleFaces.Stroke(C(255, 255, 255).WithAlpha(200), 4);
                c.DrawLine(r.Left + 14, r.Top + 14, r.Left + 28, r.Top + 10, shine);
            }
        }
        if (x.HasFlag(Extra.Goggles))
        {
            using var strap = Smooth(true, 206, 118, 300, 96, 394, 118, 396, 134, 300, 112, 204, 134);
            Flat(c, strap, C(60, 44, 36), 3);
            foreach (int s in new[] { -1, 1 })
            {
                using var lens = Circle(300 + s * 36, 94, 26);
                Flat(c, lens, C(214, 160, 60), 5);
                using var glass = Circle(300 + s * 36, 94, 16);
                Flat(c, glass, C(90, 150, 170), 0);
            }
        }
        if (x.HasFlag(Extra.Cap))
        {
            using var crown = Smooth(true, 196, 196, 204, 130, 240, 92, 300, 80, 360, 92, 396, 130, 404, 196, 300, 184);
            Shape(c, crown, l.Cloth, 0.82f, 5);
            using var brim = Smooth(true, 190, 196, 300, 178, 410, 196, 300, 214);
            Shape(c, brim, AtlasArt.Darken(l.Cloth, 0.6f), 0.85f, 4);
            Star(c, 300, 140, 18, C(236, 200, 80));
        }
        if (x.HasFlag(Extra.Earrings))
            using (var p = PeopleFaces.Fill(C(236, 196, 70)))
            using (var e = PeopleFaces.Stroke(Outline, 2.5f))
                foreach (int s in new[] { -1, 1 })
                {
                    c.DrawCircle(300 + s * 102, 296, 8, p);
                    c.DrawCircle(300 + s * 102, 296, 8, e);
                }
    }

    // ---- body

    /// <summary>The body from the shoulders down; <paramref name="tucked"/> names the side (-1, 1) whose arm, hanging at
    /// the side, is drawn behind the torso's edge, as the far arm of a turned body shows (0 none).</summary>
    private static void Body(SKCanvas c, PersonLook l, Pose pose, int tucked)
    {
        float sw = l.Shoulders;
        if (l.Outfit == Outfit.Hoodie) sw += 22;
        // Arms behind the torso's edge, then the torso, then the clothes' details.
        var sleeve = l.Outfit switch { Outfit.Tank or Outfit.Dress => l.Skin, Outfit.Overalls => l.Cloth2, Outfit.Kitchen or Outfit.MedCoat => l.Cloth, Outfit.Kid => l.Cloth2, Outfit.Apron => l.Cloth, Outfit.Vest => l.Cloth2, Outfit.Suit => l.Cloth, _ => l.Cloth };
        float armW = Math.Max(62, sw * 0.42f);
        int left = pose is Pose.Point ? 2 : pose is Pose.Gesture ? 1 : pose is Pose.Arms ? 3 : 0, right = pose is Pose.Arms ? 3 : 0;
        Arm(c, l, -1, sw, armW, sleeve, left == 0 && tucked < 0 ? 4 : left);
        Arm(c, l, 1, sw, armW, sleeve, right == 0 && tucked > 0 ? 4 : right);
        using var torso = Torso(sw);
        var main = l.Outfit switch { Outfit.Apron => l.Cloth, Outfit.Overalls => l.Cloth2, Outfit.Kid => l.Cloth2, Outfit.Vest => l.Cloth2, Outfit.Tank => l.Skin, _ => l.Cloth };
        Shape(c, torso, main, 0.84f, 5, -30, -10);
        c.Save();
        c.ClipPath(torso, antialias: true);
        Clothes(c, l, sw);
        Legs(c, l, sw);
        c.Restore();
        using (var p = PeopleFaces.Stroke(Outline.WithAlpha(230), 5)) c.DrawPath(torso, p);
        NeckDetails(c, l);
        if (pose is Pose.Gesture or Pose.Point) ForeArm(c, l, sw, armW, sleeve, pose);
    }

    private static SKPath Torso(float sw) => Smooth(true, Sym(300, 400, 262, 404, 300 - sw + 44, 424, 300 - sw + 8, 462, 300 - sw * 0.9f, 600, 300 - sw * 0.76f, 800, 300 - sw * 0.74f, 880, 300 - sw * 0.8f, 1040, 300 - sw * 0.8f, 1500, 300, 1500));

    /// <summary>Belt and trousers below the waist, for the outfits that end there.</summary>
    private static void Legs(SKCanvas c, PersonLook l, float sw)
    {
        if (l.Outfit is Outfit.Dress or Outfit.Coat or Outfit.Apron or Outfit.Overalls or Outfit.Kid or Outfit.EvaSuit or Outfit.Jumpsuit or Outfit.MedCoat) return;
        var trousers = l.Outfit switch { Outfit.Tank => l.Cloth2, Outfit.Suit => l.Cloth, Outfit.Cadet or Outfit.Uniform => AtlasArt.Darken(l.Cloth, 0.75f), _ => C(58, 62, 78) };
        using var legs = new SKPath();
        legs.AddRect(new SKRect(0, 872, 600, 1600));
        Flat(c, legs, trousers, 0);
        Ln(c, AtlasArt.Darken(trousers, 0.7f), 4, 300, 900, 300, 1600);
        using var belt = new SKPath();
        belt.AddRect(new SKRect(0, 858, 600, 890));
        Flat(c, belt, C(48, 40, 36), 0);
        using var buckle = new SKPath();
        buckle.AddRoundRect(new SKRect(282, 856, 318, 892), 5, 5);
        Flat(c, buckle, C(214, 200, 150), 3);
    }

    private static void Arm(SKCanvas c, PersonLook l, int side, float sw, float w, SKColor sleeve, int mode)
    {
        float sx = 300 + side * (sw - 34), sy = 480;
        float ex = 300 + side * (sw + 14), ey = 690;
        float hx = 300 + side * (sw + 4), hy = 880;
        if (mode is 1 or 2) { ex = 300 + side * (sw + 24); ey = 660; hx = ex; hy = 700; }
        if (mode == 3) { ex = 300 + side * (sw + 20); ey = 660; hx = 300 + side * 70; hy = 420; }
        // Behind the body: the arm hangs along the torso's side, only its outer edge and the hand showing past it.
        if (mode == 4) { sx = 300 + side * (sw - 44); ex = 300 + side * (sw * 0.86f - 8); hx = 300 + side * (sw * 0.76f - 2); }
        using var arm = new SKPath();
        arm.MoveTo(sx, sy);
        arm.QuadTo(ex, ey - 60, ex, ey);
        arm.LineTo(hx, hy);
        using (var o = PeopleFaces.Stroke(Outline.WithAlpha(230), w + 10)) c.DrawPath(arm, o);
        using (var o = PeopleFaces.Stroke(AtlasArt.Darken(sleeve, 0.86f), w)) c.DrawPath(arm, o);
        using (var o = PeopleFaces.Stroke(sleeve, w * 0.6f))
        {
            using var inner = new SKPath(arm);
            inner.Transform(SKMatrix.CreateTranslation(-side * w * 0.12f, 0));
            c.DrawPath(inner, o);
        }
        if (mode is 0 or 4)
        {
            using var hand = Circle(hx, hy + w * 0.45f, w * 0.46f);
            Shape(c, hand, l.Skin, 0.88f, 4);
        }
    }

    /// <summary>A forearm raised across the body: the hand at the chest, or the arm out pointing.</summary>
    private static void ForeArm(SKCanvas c, PersonLook l, float sw, float w, SKColor sleeve, Pose pose)
    {
        float ex = 300 - (sw + 24), ey = 700;
        float hx = pose == Pose.Point ? 300 - sw - 190 : 300 - 30, hy = pose == Pose.Point ? 560 : 600;
        using var arm = new SKPath();
        arm.MoveTo(ex, ey);
        arm.LineTo(hx, hy);
        using (var o = PeopleFaces.Stroke(Outline.WithAlpha(230), w + 10)) c.DrawPath(arm, o);
        using (var o = PeopleFaces.Stroke(sleeve, w)) c.DrawPath(arm, o);
        float dx = hx - ex, dy = hy - ey, len = MathF.Sqrt(dx * dx + dy * dy);
        float ux = dx / len, uy = dy / len;
        float px = hx + ux * w * 0.5f, py = hy + uy * w * 0.5f;
        using var hand = Circle(px, py, w * 0.44f);
        Shape(c, hand, l.Skin, 0.88f, 4);
        if (pose == Pose.Point)
        {
            using var finger = PeopleFaces.Stroke(Outline, 22);
            c.DrawLine(px, py, px + ux * w * 0.95f, py + uy * w * 0.95f, finger);
            using var skin = PeopleFaces.Stroke(l.Skin, 14);
            c.DrawLine(px, py, px + ux * w * 0.95f, py + uy * w * 0.95f, skin);
        }
    }

    private static void Hands(SKCanvas c, PersonLook l)
    {
        foreach (int s in new[] { -1, 1 })
        {
            using var hand = Circle(300 + s * 78, 404, 34);
            Shape(c, hand, l.Skin, 0.88f, 4);
        }
    }

    private static void NeckDetails(SKCanvas c, PersonLook l)
    {
        var x = l.Extras;
        if (x.HasFlag(Extra.Scarf))
        {
            var col = l.Outfit == Outfit.Coat ? C(170, 50, 50) : C(246, 244, 236);
            using var scarf = Smooth(true, 250, 380, 300, 400, 350, 380, 372, 420, 340, 460, 300, 470, 260, 460, 228, 420);
            Shape(c, scarf, col, 0.84f, 4);
            using var end = Smooth(true, 320, 450, 352, 452, 362, 560, 334, 570);
            Shape(c, end, col, 0.84f, 4);
        }
        if (x.HasFlag(Extra.Sweatband))
        {
            // A towel slung round the neck after the gym, in his colour with a white stripe at each end; the neck
            // covers it behind.
            var ink = Outline.WithAlpha(230);
            foreach (var (w, col) in new[] { (54f, ink), (44f, l.Accent) })
            {
                Ln(c, col, w, 236, 420, 300, 392, 364, 420);
                Ln(c, col, w, 244, 410, 236, 500, 244, 600);
                Ln(c, col, w, 356, 410, 364, 500, 356, 600);
            }
            Ln(c, AtlasArt.Darken(l.Accent, 0.8f), 10, 352, 420, 360, 500, 352, 590);
            Ln(c, C(246, 246, 240), 9, 226, 570, 262, 574);
            Ln(c, C(246, 246, 240), 9, 338, 574, 374, 570);
        }
        if (x.HasFlag(Extra.BowTie))
        {
            using var bow = Smooth(true, 300, 430, 256, 408, 252, 450, 300, 436, 348, 450, 344, 408);
            Shape(c, bow, l.Id() == 10 ? C(30, 30, 36) : C(236, 196, 70), 0.8f, 4);
            using var knot = Circle(300, 430, 11);
            Shape(c, knot, l.Id() == 10 ? C(30, 30, 36) : C(236, 196, 70), 0.8f, 3);
        }
        if (x.HasFlag(Extra.EarMuffs))
        {
            // Ear defenders round the neck, ready for the plant's noise.
            Ln(c, C(60, 60, 66), 14, 236, 396, 300, 430, 364, 396);
            foreach (int s in new[] { -1, 1 })
            {
                using var cup = new SKPath();
                cup.AddRoundRect(new SKRect(300 + s * 72 - 26, 370, 300 + s * 72 + 26, 430), 16, 16);
                Shape(c, cup, C(236, 132, 40), 0.8f, 4);
            }
        }
        if (x.HasFlag(Extra.Stethoscope))
        {
            Ln(c, C(56, 60, 70), 8, 262, 410, 240, 480, 262, 560, 300, 600);
            Ln(c, C(56, 60, 70), 8, 338, 410, 356, 470, 340, 520);
            using var bell = Circle(340, 532, 16);
            Shape(c, bell, C(200, 204, 214), 0.8f, 4);
        }
    }

    private static int Id(this PersonLook l) => Array.FindIndex(s_crew, p => p.Name == l.Name);

    private static void Clothes(SKCanvas c, PersonLook l, float sw)
    {
        var dark = AtlasArt.Darken(l.Cloth, 0.7f);
        switch (l.Outfit)
        {
            case Outfit.EvaSuit:
                {
                    // Grey collar ring and harness straps over the orange suit; a patch of her colour.
                    using var ring = Smooth(true, 232, 392, 300, 372, 368, 392, 380, 430, 300, 452, 220, 430);
                    Shape(c, ring, l.Cloth2, 0.8f, 4);
                    Ln(c, AtlasArt.Darken(l.Cloth2, 0.8f), 26, 246, 446, 270, 640, 300, 760);
                    Ln(c, AtlasArt.Darken(l.Cloth2, 0.8f), 26, 354, 446, 330, 640, 300, 760);
                    using var buckle = new SKPath();
                    buckle.AddRoundRect(new SKRect(276, 730, 324, 780), 8, 8);
                    Shape(c, buckle, C(210, 214, 220), 0.8f, 4);
                    using var patch = new SKPath();
                    patch.AddRoundRect(new SKRect(300 + sw * 0.45f - 30, 520, 300 + sw * 0.45f + 30, 570), 8, 8);
                    Shape(c, patch, l.Accent, 0.85f, 3);
                    break;
                }
            case Outfit.Apron:
                {
                    using var bib = Smooth(true, 232, 470, 368, 470, 380, 720, 420, 780, 420, 1500, 180, 1500, 180, 780, 220, 720);
                    Shape(c, bib, l.Cloth2, 0.9f, 4, -20, -8);
                    Ln(c, AtlasArt.Darken(l.Cloth2, 0.75f), 8, 232, 474, 260, 410);
                    Ln(c, AtlasArt.Darken(l.Cloth2, 0.75f), 8, 368, 474, 340, 410);
                    using var pocket = new SKPath();
                    pocket.AddRoundRect(new SKRect(250, 560, 350, 640), 10, 10);
                    Flat(c, pocket, AtlasArt.Darken(l.Cloth2, 0.93f), 3);
                    Star(c, 300, 600, 16, l.Accent);
                    break;
                }
            case Outfit.Hoodie:
                {
                    using var hood = Smooth(true, 220, 400, 300, 380, 380, 400, 400, 440, 300, 470, 200, 440);
                    Shape(c, hood, AtlasArt.Darken(l.Cloth, 0.85f), 0.85f, 4);
                    Ln(c, l.Cloth2, 6, 280, 460, 276, 560);
                    Ln(c, l.Cloth2, 6, 320, 460, 324, 560);
                    using var pocket = Smooth(true, 200, 800, 400, 800, 420, 960, 180, 960);
                    Flat(c, pocket, AtlasArt.Darken(l.Cloth, 0.9f), 4);
                    // A tablet of notes tucked in the pocket.
                    using var tab = new SKPath();
                    tab.AddRoundRect(new SKRect(330, 740, 400, 830), 6, 6);
                    Flat(c, tab, C(60, 70, 90), 3);
                    break;
                }
            case Outfit.Uniform or Outfit.Cadet:
                {
                    // A high collar, a row of buttons, and for the officer gold shoulder boards.
                    using var collar = Smooth(true, 252, 380, 300, 400, 348, 380, 356, 430, 300, 444, 244, 430);
                    Shape(c, collar, dark, 0.85f, 4);
                    Ln(c, dark, 5, 300, 444, 300, 1500);
                    using var gold = PeopleFaces.Fill(l.Outfit == Outfit.Uniform ? l.Cloth2 : C(210, 214, 224));
                    for (int i = 0; i < 5; i++) c.DrawCircle(322, 500 + i * 90, 9, gold);
                    if (l.Extras.HasFlag(Extra.Epaulettes))
                        foreach (int s in new[] { -1, 1 })
                        {
                            using var ep = new SKPath();
                            ep.AddRoundRect(new SKRect(300 + s * (sw - 40) - 48, 420, 300 + s * (sw - 40) + 48, 452), 10, 10);
                            Shape(c, ep, l.Cloth2, 0.8f, 4);
                        }
                    if (l.Outfit == Outfit.Cadet)
                        Ln(c, AtlasArt.Darken(l.Cloth, 0.55f), 30, 300 - sw, 860, 300 + sw, 860);
                    using var badge = new SKPath();
                    badge.AddRoundRect(new SKRect(300 - sw * 0.55f - 26, 520, 300 - sw * 0.55f + 26, 556), 6, 6);
                    Shape(c, badge, l.Accent, 0.85f, 3);
                    break;
                }
            case Outfit.Coat:
                {
                    using var left = Smooth(true, 250, 410, 300, 560, 300, 1500, 150, 1500, 150, 500);
                    using var right = Smooth(true, 350, 410, 300, 560, 300, 1500, 450, 1500, 450, 500);
                    Shape(c, left, AtlasArt.Darken(l.Cloth, 0.92f), 0.86f, 4);
                    Shape(c, right, AtlasArt.Darken(l.Cloth, 0.86f), 0.86f, 4);
                    using var shirt = Smooth(true, 270, 430, 330, 430, 300, 560);
                    Flat(c, shirt, C(230, 224, 210), 3);
                    using var brass = PeopleFaces.Fill(l.Cloth2);
                    for (int i = 0; i < 4; i++) { c.DrawCircle(262, 640 + i * 100, 10, brass); c.DrawCircle(338, 640 + i * 100, 10, brass); }
                    break;
                }
            case Outfit.Tank:
                {
                    // The torso is bare skin; the tank top hangs from two straps, scooped at the neck.
                    using var top = Smooth(true, Sym(300, 540, 262, 524, 236, 470, 232, 424, 196, 424, 300 - sw + 58, 540, 300 - sw * 0.86f, 700, 300 - sw * 0.76f, 880, 300 - sw * 0.8f, 1500, 300, 1500));
                    Shape(c, top, l.Cloth, 0.84f, 4, -30, -10);
                    Ln(c, AtlasArt.Darken(l.Skin, 0.72f), 4, 250, 470, 300, 490, 350, 470);
                    break;
                }
            case Outfit.Overalls:
                {
                    Bib(c, l.Cloth, 74, 26);
                    using var metal = PeopleFaces.Fill(C(200, 204, 210));
                    c.DrawCircle(236, 580, 12, metal);
                    c.DrawCircle(364, 580, 12, metal);
                    using var pocket = new SKPath();
                    pocket.AddRoundRect(new SKRect(256, 640, 344, 720), 8, 8);
                    Flat(c, pocket, AtlasArt.Darken(l.Cloth, 0.88f), 3);
                    Ln(c, C(200, 204, 210), 8, 330, 630, 330, 600);
                    break;
                }
            case Outfit.Kitchen:
                {
                    // A white cook's jacket, double-breasted, and a yellow neckerchief.
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.8f), 4, 230, 430, 340, 560, 340, 1500);
                    using var btn = PeopleFaces.Fill(AtlasArt.Darken(l.Cloth, 0.7f));
                    for (int i = 0; i < 3; i++) { c.DrawCircle(370, 600 + i * 90, 8, btn); c.DrawCircle(300, 600 + i * 90, 8, btn); }
                    using var kerchief = Smooth(true, 240, 390, 300, 410, 360, 390, 340, 470, 300, 500, 260, 470);
                    Shape(c, kerchief, l.Cloth2, 0.82f, 4);
                    break;
                }
            case Outfit.Dress:
                {
                    using var collar = Smooth(true, 250, 330, 300, 360, 350, 330, 370, 440, 300, 470, 230, 440);
                    Shape(c, collar, AtlasArt.Darken(l.Cloth, 0.8f), 0.8f, 4);
                    using var bare = Smooth(true, Sym(300, 470, 246, 444, 300 - sw + 30, 452, 300 - sw + 8, 480, 300 - 80, 520));
                    using var lace = PeopleFaces.Stroke(AtlasArt.Lighten(l.Cloth, 0.5f), 6);
                    c.DrawLine(300 - sw + 20, 470, 300 + sw - 20, 470, lace);
                    using var brooch = Circle(300, 458, 18);
                    Shape(c, brooch, l.Cloth2, 0.8f, 4);
                    using var gem = Circle(300, 458, 8);
                    Flat(c, gem, C(200, 40, 80), 0);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.75f), 5, 300, 520, 300, 1500);
                    break;
                }
            case Outfit.Flight:
                {
                    using var collar = Smooth(true, 220, 390, 300, 420, 380, 390, 420, 470, 330, 500, 300, 470, 270, 500, 180, 470);
                    Shape(c, collar, l.Cloth2, 0.86f, 4);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.6f), 6, 300, 480, 300, 1500);
                    using var patch = Circle(300 + sw * 0.5f, 600, 30);
                    Shape(c, patch, l.Accent, 0.85f, 4);
                    Star(c, 300 + sw * 0.5f, 600, 16, C(250, 240, 200));
                    break;
                }
            case Outfit.MedCoat:
                {
                    using var shirt = Smooth(true, 252, 400, 348, 400, 330, 600, 300, 640, 270, 600);
                    Shape(c, shirt, l.Cloth2, 0.86f, 4);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.78f), 5, 252, 404, 300, 660, 300, 1500);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.78f), 5, 348, 404, 300, 660);
                    using var cross = new SKPath();
                    float cx = 300 - sw * 0.5f, cy = 560;
                    cross.AddRect(new SKRect(cx - 8, cy - 22, cx + 8, cy + 22));
                    cross.AddRect(new SKRect(cx - 22, cy - 8, cx + 22, cy + 8));
                    Flat(c, cross, C(210, 60, 70), 0);
                    using var pocket = Smooth(true, 330, 760, 420, 760, 418, 860, 332, 860);
                    Flat(c, pocket, AtlasArt.Darken(l.Cloth, 0.94f), 3);
                    break;
                }
            case Outfit.Kid:
                {
                    Bib(c, l.Cloth, 70, 22);
                    using var pocket = Circle(300, 660, 40);
                    Shape(c, pocket, AtlasArt.Darken(l.Cloth, 0.9f), 0.9f, 3);
                    // A drop of water on the pocket: she checks the water readings.
                    using var drop = Smooth(true, 300, 634, 318, 668, 300, 684, 282, 668);
                    Flat(c, drop, C(90, 170, 230), 3);
                    break;
                }
            case Outfit.Vest:
                {
                    using var left = Smooth(true, 246, 420, 292, 620, 280, 1500, 160, 1500, 160, 500);
                    using var right = Smooth(true, 354, 420, 308, 620, 320, 1500, 440, 1500, 440, 500);
                    Shape(c, left, l.Cloth, 0.84f, 4);
                    Shape(c, right, l.Cloth, 0.8f, 4);
                    using var spark = PeopleFaces.Fill(C(255, 220, 120).WithAlpha(200));
                    for (int i = 0; i < 6; i++) { c.DrawCircle(200 + i * 13 % 60, 560 + i * 70, 4, spark); c.DrawCircle(400 - i * 17 % 60, 600 + i * 64, 4, spark); }
                    break;
                }
            case Outfit.Jumpsuit:
                {
                    using var collar = Smooth(true, 246, 392, 300, 420, 354, 392, 372, 430, 300, 452, 228, 430);
                    Shape(c, collar, AtlasArt.Darken(l.Cloth, 0.8f), 0.85f, 4);
                    Ln(c, l.Cloth2, 18, 300 - sw + 10, 540, 300 + sw - 10, 540);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.65f), 5, 300, 452, 300, 1500);
                    using var patch = new SKPath();
                    patch.AddRoundRect(new SKRect(300 + sw * 0.42f - 28, 590, 300 + sw * 0.42f + 28, 636), 8, 8);
                    Shape(c, patch, l.Cloth2, 0.85f, 3);
                    break;
                }
            case Outfit.Suit:
                {
                    using var shirt = Smooth(true, 262, 410, 338, 410, 300, 640);
                    Flat(c, shirt, l.Cloth2, 3);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.6f), 5, 262, 414, 300, 660, 300, 1500);
                    Ln(c, AtlasArt.Darken(l.Cloth, 0.6f), 5, 338, 414, 300, 660);
                    using var flower = Circle(300 - sw * 0.5f, 540, 16);
                    Shape(c, flower, C(220, 60, 80), 0.8f, 3);
                    break;
                }
            case Outfit.Casual:
                {
                    using var neck = Smooth(true, 252, 396, 300, 440, 348, 396, 300, 420);
                    Flat(c, neck, AtlasArt.Darken(l.Cloth, 0.75f), 4);
                    Ln(c, l.Cloth2, 16, 300 - sw, 760, 300 + sw, 760);
                    break;
                }
        }
    }

    /// <summary>An overall's bib from the chest down, and its two straps over the shoulders.</summary>
    private static void Bib(SKCanvas c, SKColor cloth, float half, float strap)
    {
        using var bib = Smooth(true, 300 - half, 560, 300 + half, 560, 390, 1500, 210, 1500);
        Shape(c, bib, cloth, 0.85f, 4);
        Ln(c, cloth, strap, 300 - half + 8, 570, 300 - half + 16, 425);
        Ln(c, cloth, strap, 300 + half - 8, 570, 300 + half - 16, 425);
    }

    // ---- small shapes

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>An oval with a scalloped edge (curls, buns): <paramref name="bumps"/> bulges of depth <paramref name="depth"/>.</summary>
    private static SKPath Bumpy(float cx, float cy, float rx, float ry, int bumps, float depth)
    {
        var pts = new float[bumps * 4];
        for (int i = 0; i < bumps * 2; i++)
        {
            double a = Math.PI * 2 * i / (bumps * 2) - Math.PI / 2;
            float k = i % 2 == 0 ? 1 : 1 - depth / Math.Min(rx, ry);
            pts[i * 2] = cx + (float)Math.Cos(a) * rx * k;
            pts[i * 2 + 1] = cy + (float)Math.Sin(a) * ry * k;
        }
        return Smooth(true, pts);
    }

    private static void Star(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            double a = Math.PI * i / 5 - Math.PI / 2;
            float k = i % 2 == 0 ? r : r * 0.45f;
            float px = x + (float)Math.Cos(a) * k, py = y + (float)Math.Sin(a) * k;
            if (i == 0) p.MoveTo(px, py); else p.LineTo(px, py);
        }
        p.Close();
        Flat(c, p, col, 3);
    }
}
