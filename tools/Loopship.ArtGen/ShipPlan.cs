using Loopship.Core;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The move map's ship plan: the ship seen from the side, its upper deck (the living rooms) over its lower deck
/// (engineering), nose to the left and the engines to the right, drawn around the places' map positions.
/// </summary>
public static class ShipPlan
{
    /// <summary>The decks' floors inside the hull, in frame positions: the upper deck's hall (the living rooms) and the
    /// lower deck (engineering), each with its corner's radius in picture pixels.</summary>
    public static readonly (float Left, float Top, float Right, float Bottom, float Corner)[] Decks =
    [
        (92, 118, 520, 372, 30),
        (204, 388, 510, 502, 16),
    ];

    /// <summary>The deck a place at frame height <paramref name="y"/> lies on (0 upper, 1 lower).</summary>
    public static int DeckAt(float y) => y < 380 ? 0 : 1;

    /// <summary>The tint of a place's pad: the light its room's picture is lit by.</summary>
    public static SKColor RoomTint(int place)
    {
        string room = (uint)place < (uint)Setting.PlaceImg.Length ? Setting.PlaceImg[place] : "bg_mainConsole";
        return Places.Looks.ContainsKey(room) ? Places.LightOf(room) : Places.LightOf("bg_mainConsole");
    }

    /// <summary>The width of a deck's rim line (pixels), drawn over the floor's edge.</summary>
    public const float DeckRim = 2f;

    /// <summary>The lower deck's air bay (frame positions): the engineering deck rises into the upper deck's floor over
    /// the air control room, the upper deck stepping up around it (its notch a little wider, the hull between).</summary>
    private static readonly (float Left, float Top, float Right, float Bottom) Bay = (300, 344, 364, 392), Notch = (295, 337, 369, 380);

    /// <summary>A deck's floor in picture pixels (0 the upper deck, 1 the lower).</summary>
    public static SKPath Floor(Func<float, float, SKPoint> at, int deck)
    {
        var d = Decks[deck];
        SKRect R(float l, float t, float r, float b) { var a = at(l, t); var e = at(r, b); return new SKRect(a.X, a.Y, e.X, e.Y); }
        using var main = new SKPath();
        main.AddRoundRect(new SKRoundRect(R(d.Left, d.Top, d.Right, d.Bottom), d.Corner));
        using var step = new SKPath();
        var (l, t, r, b) = deck == 0 ? Notch : Bay;
        step.AddRoundRect(new SKRoundRect(R(l, t, r, b), 10));
        return main.Op(step, deck == 0 ? SKPathOp.Difference : SKPathOp.Union) ?? new SKPath(main);
    }

    /// <summary>The corridor lines over the decks, in frame positions, each with its width in picture pixels: the spine
    /// joining the rooms of each deck, the lift between the decks, and each place's passage to its deck's spine.</summary>
    public static IEnumerable<(float X0, float Y0, float X1, float Y1, float Width)> Corridors()
    {
        yield return (120, 258, 469, 258, 6);
        yield return (232, 440, 475, 440, 6);
        yield return (390, 344, 385, 399, 6);
        foreach (var (_, fx, fy) in Loopship.Screens.LoopRoom.Move2Screen.Places)
            yield return (fx, fy, fx, DeckAt(fy) == 0 ? 258 : 440, 3);
    }

    /// <summary>A corridor line's extent in picture pixels: the box round its stroke, its round caps included.</summary>
    public static SKRect CorridorBox((float X0, float Y0, float X1, float Y1, float Width) l, Func<float, float, SKPoint> at)
    {
        var a = at(l.X0, l.Y0);
        var b = at(l.X1, l.Y1);
        float h = l.Width / 2f;
        return new SKRect(Math.Min(a.X, b.X) - h, Math.Min(a.Y, b.Y) - h, Math.Max(a.X, b.X) + h, Math.Max(a.Y, b.Y) + h);
    }

    /// <summary>Draws the corridor lines (frame positions turned into picture pixels by <paramref name="at"/>), each
    /// broken off where it would run into one of the <paramref name="gaps"/> (the names written over the deck), as a
    /// plan breaks a line for its label.</summary>
    public static void DrawCorridors(SKCanvas c, Func<float, float, SKPoint> at, SKColor colour, IEnumerable<SKRect> gaps)
    {
        c.Save();
        foreach (var g in gaps) c.ClipRect(g, SKClipOperation.Difference, antialias: true);
        using var p = new SKPaint { Color = colour, IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        foreach (var l in Corridors())
        {
            p.StrokeWidth = l.Width;
            c.DrawLine(at(l.X0, l.Y0), at(l.X1, l.Y1), p);
        }
        c.Restore();
    }

    /// <summary>Draws the hull in frame positions (turned into picture pixels by <paramref name="at"/>).</summary>
    public static void DrawHull(SKCanvas c, Func<float, float, SKPoint> at, SKColor deck, SKColor edge, SKColor ground)
    {
        using var hull = new SKPath();
        void M(float x, float y) { var p = at(x, y); hull.MoveTo(p); }
        void L(float x, float y) { var p = at(x, y); hull.LineTo(p); }
        void Q(float cx, float cy, float x, float y) { var a = at(cx, cy); var b = at(x, y); hull.QuadTo(a, b); }
        // The upper hull from the nose over the top to the stern, down past the lower deck's keel and back.
        M(62, 262);
        Q(70, 112, 170, 104);
        L(500, 100);
        Q(530, 102, 534, 130);
        L(534, 372);
        L(522, 380);
        L(522, 500);
        Q(520, 512, 506, 512);
        L(214, 512);
        Q(196, 510, 192, 494);
        L(184, 384);
        L(120, 372);
        Q(64, 350, 62, 262);
        hull.Close();
        var body = AtlasArt.Mix(ground, deck, 0.6f);
        using (var fill = new SKPaint { Color = body, IsAntialias = true }) c.DrawPath(hull, fill);
        // The engines' bells at the stern, their glow behind them.
        foreach (var (y0, y1) in new[] { (140f, 220f), (280f, 350f), (410f, 480f) })
        {
            var a = at(534, y0); var b = at(534, y1);
            var e0 = at(562, y0 - 10); var e1 = at(562, y1 + 10);
            using var glow = new SKPaint { IsAntialias = true };
            var mid = at(570, (y0 + y1) / 2);
            glow.Shader = SKShader.CreateRadialGradient(mid, (b.Y - a.Y) * 0.9f,
                [new SKColor(0x8C, 0xC4, 0xFF, 110), new SKColor(0x8C, 0xC4, 0xFF, 0)], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(mid, (b.Y - a.Y) * 0.9f, glow);
            using var bell = new SKPath();
            bell.AddPoly([a, e0, e1, b], true);
            using var bp = new SKPaint { Color = AtlasArt.Mix(body, edge, 0.3f), IsAntialias = true };
            c.DrawPath(bell, bp);
        }
        using (var stroke = new SKPaint { Color = edge, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
            c.DrawPath(hull, stroke);
        // The decks' floors inside the hull: the upper deck's hall and the lower deck's.
        using var decks = new SKPaint { Color = deck, IsAntialias = true };
        using var thin = new SKPaint { Color = edge.WithAlpha(110), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = DeckRim };
        for (int d = 0; d < Decks.Length; d++)
        {
            using var floor = Floor(at, d);
            c.DrawPath(floor, decks);
            c.DrawPath(floor, thin);
        }
        // A row of portholes along the top.
        using var lamp = new SKPaint { Color = new SKColor(0xFF, 0xE6, 0xA0, 150), IsAntialias = true };
        for (float x = 180; x < 500; x += 26) c.DrawCircle(at(x, 109), 2.6f, lamp);
        // The bridge's windows in the nose.
        for (int i = 0; i < 4; i++) c.DrawCircle(at(74 + i * 3, 200 - i * 22), 3.2f, lamp);
    }
}
