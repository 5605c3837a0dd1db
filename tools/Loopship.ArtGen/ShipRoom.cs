using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The ship's interior as one design: a room seen from its open front in one-point perspective, the same wall panels,
/// ceiling light strips, floor plates and trim in every room, tinted by the room's own colour and lit by its light.
/// Room coordinates: x from -1 (left wall) to 1 (right wall), y from 0 (floor) to 1 (ceiling), z from 0 (the picture's
/// plane) to the back wall at <see cref="Depth"/>.
/// </summary>
public sealed class ShipRoom
{
    public const int Width = 1280, Height = 720;
    private const float VanishX = 640, VanishY = 340, Eye = 0.525f;

    public SKCanvas C { get; }
    /// <summary>The back wall's distance: 1 for a room, more for a corridor.</summary>
    public float Depth { get; }
    /// <summary>The room's wall tone.</summary>
    public SKColor Wall { get; }
    /// <summary>The room's light colour (ceiling strips, glows).</summary>
    public SKColor Light { get; }
    /// <summary>How bright the room is lit, 0 (night) to 1.</summary>
    public float Bright { get; }

    public ShipRoom(SKCanvas c, SKColor wall, SKColor light, float bright = 1f, float depth = 1f)
    {
        C = c; Wall = wall; Light = light; Bright = bright; Depth = depth;
    }

    // The ship's shared tones.
    public static readonly SKColor Hull = new(0x1A, 0x22, 0x30);
    public static readonly SKColor Steel = new(0x3A, 0x4A, 0x62);
    public static readonly SKColor Trim = new(0x9C, 0xD2, 0xF0);
    public static readonly SKColor Amber = new(0xF0, 0xB4, 0x3C);
    public static readonly SKColor Screen = new(0x3F, 0xC2, 0xA6);
    public static readonly SKColor Alert = new(0xD8, 0x43, 0x4B);
    public static readonly SKColor Ink = new(0x0B, 0x13, 0x22);

    public static SKPoint P(float x, float y, float z)
    {
        float s = 1f / (1f + z);
        return new SKPoint(VanishX + x * 700f * s, VanishY + (Eye - y) * 800f * s);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => AtlasArt.Mix(a, b, Math.Clamp(t, 0f, 1f));
    public static SKColor Shade(SKColor c, float k) => k >= 1 ? Mix(c, SKColors.White.WithAlpha(c.Alpha), k - 1) : Mix(SKColors.Black.WithAlpha(c.Alpha), c, k);

    /// <summary>A colour as the room's light shows it: darkened at night, pulled a little toward the light.</summary>
    public SKColor Lit(SKColor c, float k = 1f) => Shade(Mix(c, Light, 0.12f), (0.45f + 0.55f * Bright) * k);

    public void Poly(SKColor colour, params SKPoint[] pts)
    {
        using var path = new SKPath();
        path.AddPoly(pts, true);
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        C.DrawPath(path, p);
    }

    public void Line(SKPoint a, SKPoint b, SKColor colour, float width)
    {
        using var p = new SKPaint { Color = colour, IsAntialias = true, StrokeWidth = width, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        C.DrawLine(a, b, p);
    }

    public void Circle(SKPoint c, float r, SKColor colour)
    {
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        C.DrawCircle(c, r, p);
    }

    /// <summary>A soft glow: a radial fade of a colour.</summary>
    public void Glow(SKPoint c, float r, SKColor colour, byte alpha)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(c, r, [colour.WithAlpha(alpha), colour.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
        C.DrawCircle(c, r, p);
    }

    /// <summary>The shell: ceiling, side walls, floor and back wall with the ship's panel module, light strips and trim.</summary>
    public void Shell(bool window = false, bool ceilingLights = true)
    {
        float d = Depth;
        var wall = Lit(Wall);
        var side = Lit(Wall, 0.82f);
        var ceil = Lit(Shade(Wall, 0.7f));
        var floor = Lit(Shade(Mix(Wall, Hull, 0.55f), 0.8f));
        C.Clear(Shade(Hull, 0.6f));
        Poly(ceil, P(-1, 1, 0), P(1, 1, 0), P(1, 1, d), P(-1, 1, d));
        Poly(floor, P(-1, 0, 0), P(1, 0, 0), P(1, 0, d), P(-1, 0, d));
        Poly(side, P(-1, 0, 0), P(-1, 1, 0), P(-1, 1, d), P(-1, 0, d));
        Poly(side, P(1, 0, 0), P(1, 1, 0), P(1, 1, d), P(1, 0, d));
        Poly(wall, P(-1, 0, d), P(1, 0, d), P(1, 1, d), P(-1, 1, d));
        // The floor's plates: seams running to the back and across.
        var seam = Shade(floor, 0.78f);
        for (float x = -1; x <= 1.01f; x += 0.25f) Line(P(x, 0, 0), P(x, 0, d), seam, 2);
        for (float z = 0.15f; z < d; z += z < 1 ? 0.2f : 0.5f) Line(P(-1, 0, z), P(1, 0, z), seam, 2);
        // The walls' panels: a seam every so often along the sides, a wainscot rail at hip height, a cove at the top.
        var wseam = Shade(side, 0.8f);
        for (float z = 0.2f; z < d; z += 0.3f)
        {
            Line(P(-1, 0.05f, z), P(-1, 0.92f, z), wseam, 2);
            Line(P(1, 0.05f, z), P(1, 0.92f, z), wseam, 2);
        }
        foreach (float x in new[] { -0.5f, 0f, 0.5f }) Line(P(x, 0.05f, d), P(x, 0.92f, d), Shade(wall, 0.85f), 2);
        var rail = Lit(Steel, 1.1f);
        foreach (float y in new[] { 0.32f, 0.92f })
        {
            Line(P(-1, y, 0), P(-1, y, d), rail, 3);
            Line(P(1, y, 0), P(1, y, d), rail, 3);
            Line(P(-1, y, d), P(1, y, d), rail, 3);
        }
        // The skirting's light line, the ship's cyan trim.
        var trim = Mix(Trim, Light, 0.3f).WithAlpha((byte)(120 + 100 * Bright));
        Line(P(-1, 0.04f, 0), P(-1, 0.04f, d), trim, 3);
        Line(P(1, 0.04f, 0), P(1, 0.04f, d), trim, 3);
        Line(P(-1, 0.04f, d), P(1, 0.04f, d), trim, 3);
        if (window) Window(-0.62f, 0.62f, 0.38f, 0.86f);
        if (ceilingLights)
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                var strip = Mix(Light, SKColors.White, 0.5f).WithAlpha((byte)(90 + 150 * Bright));
                Poly(strip, P(x - 0.07f, 1, 0.3f), P(x + 0.07f, 1, 0.3f), P(x + 0.08f, 1, d - 0.05f), P(x - 0.08f, 1, d - 0.05f));
            }
    }

    /// <summary>A window in the back wall onto the stars, with a planet's rim in its lower corner.</summary>
    public void Window(float x0, float x1, float y0, float y1, float planet = 1f)
    {
        float z = Depth;
        var a = P(x0, y1, z); var b = P(x1, y0, z);
        var r = new SKRect(a.X, a.Y, b.X, b.Y);
        using var frame = new SKPaint { Color = Lit(Steel, 0.9f), IsAntialias = true };
        C.DrawRoundRect(new SKRoundRect(new SKRect(r.Left - 12, r.Top - 12, r.Right + 12, r.Bottom + 12), 24), frame);
        C.Save();
        C.ClipRoundRect(new SKRoundRect(r, 16), antialias: true);
        C.Clear(new SKColor(0x05, 0x0A, 0x18));
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [new SKColor(0x05, 0x0A, 0x18), new SKColor(0x14, 0x22, 0x48)], [0f, 1f], SKShaderTileMode.Clamp);
            C.DrawRect(r, sky);
        }
        uint seed = 7;
        for (int i = 0; i < 60; i++)
        {
            seed = seed * 1103515245 + 12345; float sx = r.Left + (seed >> 8) % 1000 / 1000f * r.Width;
            seed = seed * 1103515245 + 12345; float sy = r.Top + (seed >> 8) % 1000 / 1000f * r.Height;
            Circle(new SKPoint(sx, sy), i % 7 == 0 ? 2.2f : 1.2f, SKColors.White.WithAlpha((byte)(140 + i % 5 * 20)));
        }
        if (planet > 0)
        {
            var pc = new SKPoint(r.Right - r.Width * 0.18f, r.Bottom + r.Height * 0.9f * planet);
            float pr = r.Height * 1.1f;
            Glow(pc, pr * 1.12f, new SKColor(0x6E, 0xC8, 0xFF), 110);
            Circle(pc, pr, new SKColor(0x2B, 0x5C, 0x8A));
            Circle(new SKPoint(pc.X + pr * 0.12f, pc.Y + pr * 0.1f), pr * 0.98f, new SKColor(0x1B, 0x3A, 0x5E));
        }
        C.Restore();
        // Mullions.
        var m = Lit(Steel, 0.9f);
        Line(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), m, 8);
    }

    /// <summary>A box standing in the room, its top and the faces toward the eye drawn.</summary>
    public void Box(float x0, float x1, float y0, float y1, float z0, float z1, SKColor colour, float light = 1f)
    {
        var front = Lit(colour, light);
        var top = Lit(colour, light * 1.18f);
        var side = Lit(colour, light * 0.72f);
        if (x0 > 0) Poly(side, P(x0, y0, z0), P(x0, y1, z0), P(x0, y1, z1), P(x0, y0, z1));
        if (x1 < 0) Poly(side, P(x1, y0, z0), P(x1, y1, z0), P(x1, y1, z1), P(x1, y0, z1));
        if (y1 < Eye) Poly(top, P(x0, y1, z0), P(x1, y1, z0), P(x1, y1, z1), P(x0, y1, z1));
        if (y0 > Eye) Poly(side, P(x0, y0, z0), P(x1, y0, z0), P(x1, y0, z1), P(x0, y0, z1));
        Poly(front, P(x0, y0, z0), P(x1, y0, z0), P(x1, y1, z0), P(x0, y1, z0));
        Line(P(x0, y1, z0), P(x1, y1, z0), Shade(top, 1.15f), 2);
    }

    /// <summary>A flat face at depth z (a screen, a door, a sign).</summary>
    public void Face(float x0, float x1, float y0, float y1, float z, SKColor colour, float corner = 6)
    {
        var a = P(x0, y1, z); var b = P(x1, y0, z);
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        C.DrawRoundRect(new SKRoundRect(new SKRect(a.X, a.Y, b.X, b.Y), corner), p);
    }

    /// <summary>A screen: a dark face with lines of a readout in its colour, glowing a little.</summary>
    public void Display(float x0, float x1, float y0, float y1, float z, SKColor colour, int rows = 4)
    {
        var a = P(x0, y1, z); var b = P(x1, y0, z);
        var r = new SKRect(a.X, a.Y, b.X, b.Y);
        Glow(new SKPoint(r.MidX, r.MidY), Math.Max(r.Width, r.Height) * 0.8f, colour, (byte)(40 + 40 * (1 - Bright)));
        Face(x0 - 0.015f, x1 + 0.015f, y0 - 0.02f, y1 + 0.02f, z, Lit(Steel, 0.7f), 8);
        Face(x0, x1, y0, y1, z, Shade(Mix(Ink, colour, 0.18f), 1f), 4);
        for (int i = 0; i < rows; i++)
        {
            float t = (i + 0.7f) / (rows + 0.4f);
            float len = 0.35f + 0.55f * ((i * 37 + (int)(x0 * 100)) % 10 / 10f);
            var l0 = new SKPoint(r.Left + r.Width * 0.1f, r.Top + r.Height * t);
            Line(l0, new SKPoint(l0.X + r.Width * 0.8f * len, l0.Y), colour.WithAlpha(210), Math.Max(2, r.Height / (rows * 4f)));
        }
    }

    /// <summary>A door in a side wall (left when side is -1), between depths z0 and z1.</summary>
    public void SideDoor(float side, float z0, float z1, SKColor sign)
    {
        var frame = Lit(Steel, 0.8f);
        var leaf = Lit(Mix(Wall, Steel, 0.5f), 0.7f);
        Poly(frame, P(side, 0, z0 - 0.03f), P(side, 0.8f, z0 - 0.03f), P(side, 0.8f, z1 + 0.03f), P(side, 0, z1 + 0.03f));
        Poly(leaf, P(side, 0, z0), P(side, 0.74f, z0), P(side, 0.74f, z1), P(side, 0, z1));
        float zm = (z0 + z1) / 2;
        Line(P(side, 0.02f, zm), P(side, 0.72f, zm), Shade(leaf, 0.7f), 3);
        Line(P(side, 0.77f, z0 + 0.02f), P(side, 0.77f, z1 - 0.02f), sign, 4);
    }

    /// <summary>A door in the back wall.</summary>
    public void BackDoor(float x0, float x1, SKColor sign)
    {
        float z = Depth;
        Face(x0 - 0.04f, x1 + 0.04f, 0, 0.82f, z, Lit(Steel, 0.8f), 4);
        Face(x0, x1, 0, 0.76f, z, Lit(Mix(Wall, Steel, 0.5f), 0.72f), 2);
        Line(P((x0 + x1) / 2, 0.02f, z), P((x0 + x1) / 2, 0.74f, z), Lit(Steel, 0.5f), 3);
        Line(P(x0 + 0.03f, 0.79f, z), P(x1 - 0.03f, 0.79f, z), sign, 4);
    }

    /// <summary>A pipe along the ceiling from front to back at x.</summary>
    public void CeilingPipe(float x, float y, SKColor colour, float width = 14)
    {
        Line(P(x, y, 0), P(x, y, Depth), Lit(colour, 0.8f), width);
        Line(P(x, y + 0.01f, 0), P(x, y + 0.01f, Depth), Lit(colour, 1.2f), width / 3);
    }

    /// <summary>A table: a top on a pedestal.</summary>
    public void Table(float x0, float x1, float z0, float z1, SKColor top, float height = 0.26f)
    {
        float xm = (x0 + x1) / 2, zm = (z0 + z1) / 2;
        Box(xm - 0.03f, xm + 0.03f, 0, height - 0.02f, zm - 0.02f, zm + 0.02f, Steel, 0.8f);
        Box(x0, x1, height - 0.025f, height, z0, z1, top);
    }

    /// <summary>A stool or seat: a cushion on a short stem.</summary>
    public void Seat(float x, float z, SKColor colour, float w = 0.09f)
    {
        Box(x - 0.015f, x + 0.015f, 0, 0.14f, z - 0.01f, z + 0.01f, Steel, 0.7f);
        Box(x - w / 2, x + w / 2, 0.14f, 0.18f, z - w * 0.35f, z + w * 0.35f, colour);
    }

    /// <summary>A bunk: a frame with a mattress and a pillow.</summary>
    public void Bed(float x0, float x1, float z0, float z1, float y, SKColor blanket)
    {
        Box(x0, x1, y, y + 0.08f, z0, z1, Steel, 0.8f);
        Box(x0 + 0.01f, x1 - 0.01f, y + 0.08f, y + 0.13f, z0 + 0.01f, z1 - 0.01f, blanket);
        float pz = z1 - (z1 - z0) * 0.18f;
        Box(x0 + 0.04f, x1 - 0.04f, y + 0.13f, y + 0.16f, pz, z1 - 0.02f, new SKColor(0xEE, 0xF0, 0xF4));
    }

    /// <summary>A plant in a pot: leaves as overlapping rounds.</summary>
    public void Plant(float x, float z, float size, SKColor leaf)
    {
        Box(x - size * 0.3f, x + size * 0.3f, 0, size * 0.5f, z - size * 0.2f, z + size * 0.2f, new SKColor(0xB0, 0x8A, 0x60));
        var c = P(x, size * 0.82f, z);
        float r = 700f / (1 + z) * size * 0.3f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f;
            Circle(new SKPoint(c.X + MathF.Cos(a) * r * 0.7f, c.Y + MathF.Sin(a) * r * 0.55f), r * 0.62f, Lit(leaf, 0.75f + i % 3 * 0.15f));
        }
    }

    /// <summary>A tall rounded capsule standing against a side wall or in the room (cold-sleep pods, lockers' suits).</summary>
    public void Capsule(float x, float z, float w, float h, SKColor shell, SKColor glass, float glow)
    {
        var top = P(x, h, z); var bottom = P(x, 0, z);
        float half = 700f / (1 + z) * w / 2;
        var r = new SKRect(top.X - half, top.Y, top.X + half, bottom.Y);
        Glow(new SKPoint(r.MidX, r.MidY), r.Height * 0.6f, glass, (byte)(60 * glow));
        using var p = new SKPaint { Color = Lit(shell), IsAntialias = true };
        C.DrawRoundRect(new SKRoundRect(r, half, half * 0.8f), p);
        var g = new SKRect(r.Left + half * 0.3f, r.Top + r.Height * 0.1f, r.Right - half * 0.3f, r.Bottom - r.Height * 0.18f);
        using var q = new SKPaint { Color = Mix(Lit(glass, 0.8f), SKColors.White, 0.15f * glow), IsAntialias = true };
        C.DrawRoundRect(new SKRoundRect(g, half * 0.7f, half * 0.6f), q);
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(70), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, half * 0.08f) };
        C.DrawLine(g.Left + half * 0.25f, g.Top + g.Height * 0.15f, g.Left + half * 0.25f, g.Top + g.Height * 0.6f, shine);
    }

    /// <summary>The night's and the picture's last touch: a vignette toward the edges.</summary>
    public void Vignette(byte alpha = 120)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height * 0.45f), Width * 0.75f,
            [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(alpha)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        C.DrawRect(new SKRect(0, 0, Width, Height), p);
    }
}
