using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The backgrounds of the night's choices ("choise_bg_engineer", "_doctor", "_kelmir", "_angel"): a ship's room in the
/// dark, washed in the role's colour, with the role's own mark faint across it. The screen lays its title and a grid
/// of name plates over the left two thirds, so the pictures stay dark and quiet there and keep their mark to the right.
/// </summary>
public static class ChoiceArt
{
    public const int Width = 1280, Height = 720;

    public static readonly string[] Names = ["choise_bg_engineer", "choise_bg_doctor", "choise_bg_kelmir", "choise_bg_angel"];

    public static IEnumerable<(string Name, SKBitmap Picture)> Build() => Names.Select(n => (n, Draw(n)));

    public static SKBitmap Draw(string name)
    {
        var (room, bright, wash) = name switch
        {
            "choise_bg_engineer" => ("lab", 0.55f, new SKColor(0x0A, 0x26, 0x52)),
            "choise_bg_doctor" => ("infirmary", 0.55f, new SKColor(0x08, 0x3A, 0x3C)),
            "choise_bg_kelmir" => ("corridor", 0.45f, new SKColor(0x40, 0x06, 0x12)),
            "choise_bg_angel" => ("dormitory", 0.5f, new SKColor(0x1C, 0x16, 0x48)),
            _ => throw new InvalidDataException("artgen: no role-choice background called " + name),
        };
        // Opaque, so drawn premultiplied: the wash and the vignette darken as they should.
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Black);
        Places.DrawOn(c, room, bright);
        // The wash: heavy over the plates on the left, lighter toward the mark on the right.
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, 0),
                [wash.WithAlpha(236), wash.WithAlpha(220), wash.WithAlpha(170)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Height, p);
        }
        switch (name)
        {
            case "choise_bg_engineer": Scan(c); break;
            case "choise_bg_doctor": Pulse(c); break;
            case "choise_bg_kelmir": Claws(c); break;
            case "choise_bg_angel": Wings(c); break;
        }
        // A vignette keeps the corners and the foot dark under the buttons.
        using (var v = new SKPaint { IsAntialias = true })
        {
            v.Shader = SKShader.CreateRadialGradient(new SKPoint(Width * 0.55f, Height * 0.45f), Width * 0.75f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)], [0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Height, v);
        }
        c.Flush();
        return bmp;
    }

    private static SKPaint Ink(SKColor colour, float width) => new()
    {
        Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round,
    };

    // The engineer's scan: a sweep of rings and a grid of fine lines, as the scanner's screen shows it.
    private static void Scan(SKCanvas c)
    {
        using (var grid = Ink(new SKColor(0x7C, 0xC8, 0xFF, 26), 1))
        {
            for (int x = 0; x <= Width; x += 40) c.DrawLine(x, 0, x, Height, grid);
            for (int y = 0; y <= Height; y += 40) c.DrawLine(0, y, Width, y, grid);
        }
        var centre = new SKPoint(1080, 300);
        for (int i = 1; i <= 5; i++)
            using (var ring = Ink(new SKColor(0x7C, 0xC8, 0xFF, (byte)(90 - i * 12)), 3)) c.DrawCircle(centre, i * 70, ring);
        using (var sweep = new SKPaint { IsAntialias = true })
        {
            sweep.Shader = SKShader.CreateSweepGradient(centre, [new SKColor(0x7C, 0xC8, 0xFF, 0), new SKColor(0x7C, 0xC8, 0xFF, 70)], [0.8f, 1f]);
            c.DrawCircle(centre, 350, sweep);
        }
        using (var blip = new SKPaint { Color = new SKColor(0xB8, 0xE8, 0xFF, 200), IsAntialias = true })
        {
            c.DrawCircle(1190, 210, 7, blip);
            c.DrawCircle(990, 420, 5, blip);
        }
    }

    // The doctor's reading: a heart trace across the screen, the cold-sleep pods' glow beneath it.
    private static void Pulse(SKCanvas c)
    {
        using var path = new SKPath();
        float y0 = 300;
        path.MoveTo(0, y0);
        for (float x = 0; x < Width; x += 260)
        {
            path.LineTo(x + 120, y0);
            path.LineTo(x + 140, y0 - 20);
            path.LineTo(x + 160, y0 + 30);
            path.LineTo(x + 180, y0 - 110);
            path.LineTo(x + 200, y0 + 70);
            path.LineTo(x + 215, y0);
            path.LineTo(x + 260, y0);
        }
        using (var glow = Ink(new SKColor(0x60, 0xF0, 0xC8, 40), 18)) c.DrawPath(path, glow);
        using (var line = Ink(new SKColor(0x90, 0xFF, 0xD8, 120), 4)) c.DrawPath(path, line);
        using var cross = new SKPaint { Color = new SKColor(0x90, 0xFF, 0xD8, 60), IsAntialias = true };
        c.DrawRect(1080, 470, 36, 120, cross);
        c.DrawRect(1038, 512, 120, 36, cross);
    }

    // The Kelmir's night: three torn marks across the dark, red at their edges.
    private static void Claws(SKCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            using var tear = new SKPath();
            float x = 880 + i * 90;
            tear.MoveTo(x, 90 + i * 20);
            tear.CubicTo(x + 40, 260, x + 90, 420, x + 170, 640 - i * 30);
            using (var glow = Ink(new SKColor(0xFF, 0x30, 0x40, 50), 34)) c.DrawPath(tear, glow);
            using (var cut = Ink(new SKColor(0xFF, 0x50, 0x50, 150), 10)) c.DrawPath(tear, cut);
            using (var core = Ink(new SKColor(0x20, 0x00, 0x04, 220), 3)) c.DrawPath(tear, core);
        }
        // A red emergency light along the ceiling.
        using var lamp = new SKPaint { IsAntialias = true };
        lamp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 120),
            [new SKColor(0xFF, 0x20, 0x30, 70), new SKColor(0xFF, 0x20, 0x30, 0)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, Width, 120, lamp);
    }

    // The guardian angel's watch: a warm light from above and two wings of soft arcs folded round it.
    private static void Wings(SKCanvas c)
    {
        var centre = new SKPoint(1060, 320);
        using (var light = new SKPaint { IsAntialias = true })
        {
            light.Shader = SKShader.CreateRadialGradient(centre, 300, [new SKColor(0xFF, 0xE0, 0x90, 90), new SKColor(0xFF, 0xE0, 0x90, 0)], SKShaderTileMode.Clamp);
            c.DrawCircle(centre, 300, light);
        }
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 6; i++)
            {
                using var arc = new SKPath();
                float r = 90 + i * 34;
                var box = new SKRect(centre.X - r, centre.Y - r * 0.9f, centre.X + r, centre.Y + r * 0.9f);
                arc.AddArc(box, side < 0 ? 130 : -50, 100);
                using var feather = Ink(new SKColor(0xFF, 0xE8, 0xB0, (byte)(130 - i * 16)), 7 - i * 0.6f);
                c.DrawPath(arc, feather);
            }
        using var halo = Ink(new SKColor(0xFF, 0xE8, 0xB0, 150), 6);
        c.DrawOval(new SKRect(centre.X - 60, centre.Y - 170, centre.X + 60, centre.Y - 140), halo);
    }
}
