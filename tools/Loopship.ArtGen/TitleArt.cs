using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The title's four backgrounds, one per clear mark: 0 the ship alone in the night, caught in its loop; 1 (a hidden
/// truth found) the loop cracked and a first light on the planet's rim; 2 (the normal ending, wide enough to pan) dawn
/// over the planet and the loop broken in pieces; 3 (the true ending, wide) the sun up and the ship free of its loop,
/// leaving a trail toward the light.
/// </summary>
public static class TitleArt
{
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Draws the background of the title variant into a picture of the atlas's size.</summary>
    public static void Backdrop(SKCanvas c, int w, int h, int variant)
    {
        // The view of a wide picture opens 453 pixels in (340 frame units) and can pan over the rest.
        float view = w > 1280 ? 453 : 0;
        float dawn = variant switch { 0 => 0f, 1 => 0.25f, 2 => 0.65f, _ => 1f };
        // The sky in flat bands from the top down toward the horizon's light.
        SKColor top = ShipRoom.Mix(C(0x070D1A), C(0x1A2A55), dawn * 0.8f);
        SKColor low = ShipRoom.Mix(C(0x16284A), C(0xE8A060), dawn * 0.75f);
        const int bands = 36;
        using var band = new SKPaint { IsAntialias = false };
        for (int i = 0; i < bands; i++)
        {
            float t = i / (float)(bands - 1);
            band.Color = ShipRoom.Mix(top, low, t * t);
            c.DrawRect(new SKRect(0, h * i / (float)bands, w, h * (i + 1) / (float)bands + 1), band);
        }
        // Stars, fewer as the light comes.
        uint seed = 977;
        using var star = new SKPaint { IsAntialias = true };
        int count = (int)(w * 0.14f * (1 - dawn * 0.7f));
        for (int i = 0; i < count; i++)
        {
            seed = seed * 1664525 + 1013904223; float x = seed % (uint)w;
            seed = seed * 1664525 + 1013904223; float y = seed % (uint)(h * 0.7f);
            seed = seed * 1664525 + 1013904223;
            star.Color = new SKColor(230, 236, 255, (byte)((80 + seed % 150) * (1 - dawn * 0.5f)));
            c.DrawCircle(x, y, 1 + seed % 3 * 0.6f, star);
        }
        // The sun behind the planet's limb (left of the opening view in the wide pictures).
        float cx = view + 640, cy = h * 2.1f, pr = h * 1.45f;
        if (dawn > 0)
        {
            var sun = new SKPoint(w > 1280 ? view + 140 : 260, h * 0.66f - dawn * 40);
            using var glow = new SKPaint { IsAntialias = true };
            glow.Shader = SKShader.CreateRadialGradient(sun, 260 + 380 * dawn,
                [C(0xFFE0A0).WithAlpha((byte)(200 * dawn)), C(0xFFB060).WithAlpha((byte)(90 * dawn)), C(0xFFB060).WithAlpha(0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(sun, 260 + 380 * dawn, glow);
            if (variant == 3)
            {
                using var disc = new SKPaint { Color = C(0xFFF4D8), IsAntialias = true };
                c.DrawCircle(sun, 34, disc);
            }
        }
        // The planet: dark in the night, its rim lit from the sunward side as the light comes.
        using (var planet = new SKPaint { Color = ShipRoom.Mix(C(0x1A3458), C(0x2E5A7A), dawn), IsAntialias = true })
            c.DrawCircle(cx, cy, pr, planet);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 + 6 * dawn })
        {
            rim.Color = ShipRoom.Mix(C(0x3E8FE0), C(0xFFD890), dawn).WithAlpha((byte)(150 + 80 * dawn));
            c.DrawCircle(cx, cy, pr, rim);
        }
        if (dawn > 0)
        {
            // Land and sea under the dawn: two long bands of a lighter tone across the planet's face.
            using var land = new SKPaint { Color = C(0x4C8A6A).WithAlpha((byte)(70 * dawn)), IsAntialias = true };
            c.DrawOval(new SKRect(cx - pr * 0.7f, cy - pr * 0.97f, cx + pr * 0.2f, cy - pr * 0.86f), land);
            c.DrawOval(new SKRect(cx + pr * 0.1f, cy - pr * 0.93f, cx + pr * 0.8f, cy - pr * 0.8f), land);
        }
        // The loop: the ship's orbit as an amber ring, whole, cracked, broken, gone.
        var ship = new SKPoint(view + 930, 205);
        var orbit = new SKRect(ship.X - 330, ship.Y - 70, ship.X + 330, ship.Y + 70);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = C(0xF0B43C).WithAlpha(200) })
        {
            c.Save();
            c.RotateDegrees(-10, ship.X, ship.Y);
            switch (variant)
            {
                case 0: c.DrawOval(orbit, ring); break;
                case 1: c.DrawArc(orbit, 200, 320, false, ring); break;
                case 2:
                    ring.Color = ring.Color.WithAlpha(150);
                    foreach (var (start, sweep) in new[] { (200f, 60f), (290f, 40f), (20f, 50f), (110f, 30f) }) c.DrawArc(orbit, start, sweep, false, ring);
                    break;
                default:
                    // The trail the free ship leaves toward the sun.
                    using (var trail = new SKPaint { IsAntialias = true, StrokeWidth = 6, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round })
                    {
                        trail.Shader = SKShader.CreateLinearGradient(new SKPoint(ship.X + 380, ship.Y), new SKPoint(ship.X + 60, ship.Y),
                            [C(0xFFE0A0).WithAlpha(0), C(0xFFE0A0).WithAlpha(200)], [0f, 1f], SKShaderTileMode.Clamp);
                        c.DrawLine(ship.X + 380, ship.Y + 10, ship.X + 60, ship.Y, trail);
                    }
                    break;
            }
            c.Restore();
        }
        Ship(c, ship, 1f, variant == 3 ? -14 : -10, dawn);
    }

    /// <summary>The ship from the side, nose to the left, as the move map draws its plan: upper hull, lower keel,
    /// engines glowing at the stern.</summary>
    public static void Ship(SKCanvas c, SKPoint at, float scale, float angle, float dawn)
    {
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(angle);
        c.Scale(scale);
        var hull = ShipRoom.Mix(C(0xAEBCD0), C(0xF0DCC0), dawn * 0.6f);
        var shade = ShipRoom.Mix(C(0x5A6A84), C(0x8A7060), dawn * 0.5f);
        using var glow = new SKPaint { IsAntialias = true };
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(190, 0), 70, [C(0x8CC4FF).WithAlpha(200), C(0x8CC4FF).WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(190, 0, 70, glow);
        using var body = new SKPath();
        body.MoveTo(-180, 0);
        body.QuadTo(-176, -34, -130, -38);
        body.LineTo(160, -40);
        body.QuadTo(176, -38, 176, -26);
        body.LineTo(176, 8);
        body.LineTo(170, 12);
        body.LineTo(170, 34);
        body.QuadTo(168, 40, 160, 40);
        body.LineTo(-70, 40);
        body.LineTo(-80, 14);
        body.LineTo(-130, 12);
        body.QuadTo(-178, 8, -180, 0);
        body.Close();
        using (var fill = new SKPaint { Color = hull, IsAntialias = true }) c.DrawPath(body, fill);
        using (var under = new SKPaint { Color = shade, IsAntialias = true })
        {
            c.DrawRect(new SKRect(-70, 14, 170, 40), under);
            c.DrawRect(new SKRect(-130, 6, 176, 14), under);
        }
        using (var bell = new SKPaint { Color = shade, IsAntialias = true })
            foreach (var (y0, y1) in new[] { (-34f, -8f), (18f, 36f) })
            {
                using var p = new SKPath();
                p.AddPoly([new SKPoint(176, y0), new SKPoint(194, y0 - 5), new SKPoint(194, y1 + 5), new SKPoint(176, y1)], true);
                c.DrawPath(p, bell);
            }
        using (var lamp = new SKPaint { Color = C(0xFFE6A0), IsAntialias = true })
            for (float x = -110; x < 150; x += 18) c.DrawCircle(x, -24, 2.6f, lamp);
        using (var glass = new SKPaint { Color = C(0x8CC4FF), IsAntialias = true })
        {
            using var p = new SKPath();
            p.MoveTo(-172, -6); p.QuadTo(-168, -28, -136, -32); p.LineTo(-136, -14); p.Close();
            c.DrawPath(p, glass);
        }
        c.Restore();
    }
}
