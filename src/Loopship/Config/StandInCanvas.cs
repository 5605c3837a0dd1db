/*
 * Draws simple pictures into a byte array: filled shapes, gradients and text in straight-alpha
 * RGBA. Solid shapes all end in FillRect, which clips to the picture and overwrites, so a shape
 * may stick out past the edge. Text takes another path: DrawTextInBox finds a size and line breaks
 * by measuring with the font, DrawText places the glyphs, and Blend mixes each covered pixel into
 * what is already there. Backgrounds therefore have to be drawn before their text, since a later
 * fill wipes it out.
 */
using Loopship.Core.Platform;
namespace Loopship.Config;

/// <summary>An RGBA colour, straight alpha.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// The hue is in degrees and wraps; s and v have to lie in 0..1, because the byte casts at the
    /// end do not clamp.
    /// </summary>
    public static Rgba FromHsv(float h, float s, float v, byte a = 255)
    {
        // Adding 360 after the first remainder brings negative hues into range: -30 becomes 330,
        // then 5.5 on the six-part wheel, so i is 5 and f is 0.5.
        h = ((h % 360) + 360) % 360 / 60f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Rgba((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), a);
    }

    /// <summary>
    /// Clamping before the cast holds a bright channel at 255: 200 scaled by 2 gives 255, not a
    /// value outside the byte range. Alpha is kept.
    /// </summary>
    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);
    public Rgba WithAlpha(byte a) => this with { A = a };
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>Black or white, whichever reads better on this colour.</summary>
    public Rgba Contrast => R * 0.299 + G * 0.587 + B * 0.114 > 140 ? new Rgba(20, 20, 28) : new Rgba(250, 250, 250);
}

/// <summary>A picture being drawn: straight RGBA, rows top to bottom, with a few primitives.</summary>
internal sealed class StandInCanvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A; pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public readonly byte[] Pixels;
    private readonly StandInFont m_font;

    public StandInCanvas(int width, int height, StandInFont font)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = PixelBuffers.Rent(Width * Height * 4);
        m_font = font;
    }

    /// <summary>False: the text calls draw nothing (a stand-in picture without its captions).</summary>
    public bool WritesText { get; init; } = true;

    public void Fill(Rgba c) => FillRect(0, 0, Width, Height, c);

    /// <summary>Writes the colour over the rectangle (no blending).</summary>
    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        // An empty or wholly outside rectangle ends here, before it could give Slice a negative
        // length.
        if (x0 >= x1 || y0 >= y1) return;
        var span = Pixels.AsSpan();
        // Red sits in the lowest byte, so on a little-endian machine the whole-pixel fill below
        // lands in memory as R, G, B, A.
        uint packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        for (int yy = y0; yy < y1; yy++)
        {
            var row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(span.Slice((yy * Width + x0) * 4, (x1 - x0) * 4));
            row.Fill(packed);
        }
    }

    /// <summary>A vertical gradient from top to bottom colour (no blending).</summary>
    public void GradientRect(int x, int y, int w, int h, Rgba top, Rgba bottom)
    {
        // Dividing by h - 1 makes the last row exactly the bottom colour: h = 3 gives 0, 0.5 and
        // 1. A single row takes the top colour and avoids dividing by zero.
        for (int yy = 0; yy < h; yy++)
            FillRect(x, y + yy, w, 1, Rgba.Lerp(top, bottom, h <= 1 ? 0 : yy / (float)(h - 1)));
    }

    public void StrokeRect(int x, int y, int w, int h, int t, Rgba c)
    {
        // The border lies inside the box. The corners are written twice, which does not show
        // because FillRect overwrites.
        FillRect(x, y, w, t, c);
        FillRect(x, y + h - t, w, t, c);
        FillRect(x, y, t, h, c);
        FillRect(x + w - t, y, t, h, c);
    }

    /// <summary>A filled ellipse inside the box (no blending).</summary>
    public void FillEllipse(int x, int y, int w, int h, Rgba c)
    {
        if (w <= 0 || h <= 0) return;
        float rx = w / 2f, ry = h / 2f, cx = x + rx, cy = y + ry;
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
        {
            // Each row is measured at its middle. In a 4 by 4 box at the origin, row 0 has dy =
            // -0.75 and half = 1.32, so it covers x 1 and 2, while row 1 covers all four pixels.
            float dy = (yy + 0.5f - cy) / ry;
            float span = 1 - dy * dy;
            if (span <= 0) continue;
            float half = rx * MathF.Sqrt(span);
            int a = (int)MathF.Round(cx - half), b = (int)MathF.Round(cx + half);
            FillRect(a, yy, b - a, 1, c);
        }
    }

    /// <summary>A filled quadrilateral with a flat top and bottom (a trapezoid).</summary>
    public void FillTrapezoid(int cx, int top, int topHalf, int bottom, int bottomHalf, Rgba c)
    {
        for (int yy = top; yy < bottom; yy++)
        {
            // t stays below 1, so the last row stops short of bottomHalf: widening from 0 to 8
            // over four rows gives halves of 0, 2, 4 and 6.
            float t = (yy - top) / (float)Math.Max(1, bottom - top);
            int half = (int)(topHalf + (bottomHalf - topHalf) * t);
            FillRect(cx - half, yy, half * 2, 1, c);
        }
    }

    /// <summary>Blends one pixel of the given colour with coverage a (0..255) over what is there.</summary>
    private void Blend(int x, int y, Rgba c, int a)
    {
        // As unsigned numbers negative coordinates become huge, so one comparison per axis checks
        // both edges.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0) return;
        int i = (y * Width + x) * 4;
        int sa = a * c.A / 255;
        int da = Pixels[i + 3];
        // Standard source-over for straight alpha: the colours are weighted by their alphas and
        // divided by the result. White at coverage 128 over opaque black gives oa = 255 and
        // channels of 128. When oa is 0 the division has to be skipped.
        int oa = sa + da * (255 - sa) / 255;
        if (oa == 0) return;
        Pixels[i] = (byte)((c.R * sa + Pixels[i] * da * (255 - sa) / 255) / oa);
        Pixels[i + 1] = (byte)((c.G * sa + Pixels[i + 1] * da * (255 - sa) / 255) / oa);
        Pixels[i + 2] = (byte)((c.B * sa + Pixels[i + 2] * da * (255 - sa) / 255) / oa);
        Pixels[i + 3] = (byte)oa;
    }

    public float MeasureText(string text, int size) => m_font.Measure(text, size);

    /// <summary>Draws one line of text with its top-left at (x, y), clipped to the clip box.</summary>
    public void DrawText(string text, int x, int y, int size, Rgba c, int clipX, int clipY, int clipW, int clipH)
    {
        if (!WritesText) return;
        // The pen stays a float and is rounded afresh for each glyph, so rounding errors do not
        // add up along the line.
        float pen = x;
        int cx1 = Math.Min(Width, clipX + clipW), cy1 = Math.Min(Height, clipY + clipH);
        int cx0 = Math.Max(0, clipX), cy0 = Math.Max(0, clipY);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = StandInFont.NextCodepoint(text, ref i);
            var g = m_font.GetGlyph(cp, size);
            int gx = (int)MathF.Round(pen) + g.OffsetX, gy = y + g.OffsetY;
            for (int yy = 0; yy < g.Height; yy++)
            {
                int py = gy + yy;
                if (py < cy0 || py >= cy1) continue;
                for (int xx = 0; xx < g.Width; xx++)
                {
                    int px = gx + xx;
                    if (px < cx0 || px >= cx1) continue;
                    Blend(px, py, c, g.Alpha[yy * g.Width + xx]);
                }
            }
            pen += g.Advance;
        }
    }

    /// <summary>
    /// Draws text centred in a box, on as few lines as fit (breaking at spaces), shrinking the size until it fits;
    /// never larger than <paramref name="maxSize"/>.
    /// </summary>
    public void DrawTextInBox(string text, int x, int y, int w, int h, Rgba c, int maxSize = 40, bool alignLeft = false)
    {
        if (!WritesText || string.IsNullOrEmpty(text) || w < 4 || h < 4) return;
        int pad = Math.Clamp(Math.Min(w, h) / 12, 1, 8);
        int bw = w - 2 * pad, bh = h - 2 * pad;
        int size = Math.Min(maxSize, bh);
        string[] words = text.Split(' ');
        List<string> lines = [];
        while (size >= 6)
        {
            lines = Wrap(words, size, bw);
            float tallest = lines.Count * size * 1.15f;
            float widest = 0;
            foreach (var l in lines) widest = Math.Max(widest, MeasureText(l, size));
            if (tallest <= bh && widest <= bw) break;
            // Large sizes drop by about 15 percent and small ones by single steps: 40, 34, 28, 23,
            // 19, 16, 15 and so on. The words are wrapped again at each size.
            size = size > 16 ? (int)(size * 0.85f) : size - 1;
        }
        // No size from 6 up fitted, or the box was too low to try one: the text goes out as one
        // line at size 6, and DrawText cuts it off at the box.
        if (size < 6)
        {
            size = 6;
            lines = [text];
        }
        int lineH = (int)(size * 1.15f);
        int top = y + pad + (bh - lineH * lines.Count) / 2;
        foreach (var line in lines)
        {
            float lw = MeasureText(line, size);
            int lx = alignLeft ? x + pad : x + pad + (int)((bw - lw) / 2);
            DrawText(line, lx, top, size, c, x, y, w, h);
            top += lineH;
        }
    }

    /// <summary>
    /// Fills each line greedily. A word wider than the box still gets a line of its own, and the
    /// caller's width check then rejects that size.
    /// </summary>
    private List<string> Wrap(string[] words, int size, int width)
    {
        var lines = new List<string>();
        string cur = "";
        foreach (var word in words)
        {
            string next = cur.Length == 0 ? word : cur + " " + word;
            if (cur.Length > 0 && MeasureText(next, size) > width)
            {
                lines.Add(cur);
                cur = word;
            }
            else cur = next;
        }
        if (cur.Length > 0) lines.Add(cur);
        return lines;
    }
}
