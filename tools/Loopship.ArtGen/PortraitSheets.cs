/*
 * Draws review sheets in memory and hands each out with a file name; writing them to disk is left
 * to the caller. Build walks person ids 1 to 14, gathers the atlas rows belonging to each and
 * passes them to Sheet, then finishes with Notebook. Sheet overlays each expression through
 * Compose and scales the results into a grid with Fit. The typeface opened in Build is shared by
 * all the sheets.
 */
using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// Look sheets of the people (not game pictures): per person, each of their portraits as the screen shows it, the
/// body and then every face laid over it at its anchor, side by side; and one sheet of every notebook portrait.
/// </summary>
public static class PortraitSheets
{
    /// <summary>
    /// Pixel measures of the people sheets: column pitch, row pitch, and the strip at the top of
    /// each row that holds the captions.
    /// </summary>
    private const int Cell = 230, Row = 330, Label = 26;

    /// <summary>
    /// Runs lazily: each sheet is drawn only when the caller asks for the next item, and the
    /// typeface stays open until enumeration ends or is disposed. The yielded bitmaps are not
    /// disposed here, so they belong to the caller.
    /// </summary>
    public static IEnumerable<(string File, SKBitmap Sheet)> Build(string root)
    {
        using var font = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DejaVuSans.ttf"));
        for (int id = 1; id <= 14; id++)
        {
            var rows = ConfigData.PortraitAtlases.Where(r => PortraitArt.PersonOf(r) == id).ToList();
            yield return ($"people-{id:D2}-{People.Look(id).Name}.png", Sheet(rows, font));
        }
        yield return ("people-notebook.png", Notebook(font));
    }

    private static SKBitmap Sheet(List<PortraitAtlasRow> rows, SKTypeface font)
    {
        // Column 0 is the body, and the person with most expressions in one row sets the rest: at
        // most 5 faces give 6 columns, 1388 pixels wide. Max throws on an empty list, so each
        // person needs at least one atlas row.
        int cols = 1 + rows.Max(r => r.Expressions.Length);
        var bmp = new SKBitmap(new SKImageInfo(cols * Cell + 8, rows.Count * Row + 8, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x1C, 0x22, 0x30));
        using var ink = new SKPaint { Color = new SKColor(220, 226, 236), IsAntialias = true };
        using var text = new SKFont(font, 17);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            float top = 4 + r * Row;
            // The whole body, then each face as the screen composes it, cut round the face's rectangle.
            using (var body = PortraitArt.DrawBody(row, Face.Calm))
                Fit(c, body, new SKRect(0, 0, row.BodyWidth, row.BodyHeight), new SKRect(4, top + Label, 4 + Cell - 8, top + Row - 6));
            c.DrawText(row.Name, 8, top + 19, text, ink);
            using var atlas = PortraitArt.DrawAtlas(row);
            for (int k = 0; k < row.Expressions.Length; k++)
            {
                var e = row.Expressions[0];
                // Expressions are indexed from 0 but numbered from 1 for ExpressionFace and the
                // caption, so k = 0 is captioned h01.
                var face = PortraitArt.ExpressionFace(row, k + 1);
                using var composed = Compose(row, atlas, k);
                float pad = e.W * 0.6f;
                // The margin is uneven, with twice as much below the face as above: a width of 100
                // gives a pad of 60, so 60 each side, 48 above and 96 below.
                var src = new SKRect(e.AnchorX - pad, e.AnchorY - pad * 0.8f, e.AnchorX + e.W + pad, e.AnchorY + e.H + pad * 1.6f);
                Fit(c, composed, src, new SKRect(4 + (k + 1) * Cell, top + Label, (k + 2) * Cell - 4, top + Row - 6));
                c.DrawText($"h{k + 1:D2} {face}", 8 + (k + 1) * Cell, top + 19, text, ink);
            }
        }
        return bmp;
    }

    /// <summary>The body with expression k laid over it at its anchor, as the portrait layer shows it.</summary>
    private static SKBitmap Compose(PortraitAtlasRow row, SKBitmap atlas, int k)
    {
        var e = row.Expressions[k];
        var bmp = new SKBitmap(new SKImageInfo(row.BodyWidth, row.BodyHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.DrawBitmap(atlas, new SKRect(0, 0, row.BodyWidth, row.BodyHeight), new SKRect(0, 0, row.BodyWidth, row.BodyHeight));
        // The atlas keeps the body at its top left corner and the expressions elsewhere. This must
        // come after the body, since it is blended over it.
        c.DrawBitmap(atlas, new SKRect(e.X, e.Y, e.X + e.W, e.Y + e.H), new SKRect(e.AnchorX, e.AnchorY, e.AnchorX + e.W, e.AnchorY + e.H));
        return bmp;
    }

    private static SKBitmap Notebook(SKTypeface font)
    {
        int w = PortraitArt.NotebookWidth / 2, h = PortraitArt.NotebookHeight / 2;
        var bmp = new SKBitmap(new SKImageInfo(7 * (w + 8) + 8, 2 * (h + 36) + 8, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0xEC, 0xE6, 0xD8));
        using var ink = new SKPaint { Color = new SKColor(40, 40, 50), IsAntialias = true };
        using var text = new SKFont(font, 17);
        for (int id = 1; id <= 14; id++)
        {
            // Seven to a line: id 7 lands in column 6 of row 0, id 8 in column 0 of row 1. The
            // bitmap's 7 by 2 size relies on there being 14 ids.
            int col = (id - 1) % 7, row = (id - 1) / 7;
            float x = 8 + col * (w + 8), y = 8 + row * (h + 36);
            using var pic = PortraitArt.DrawNotebook(id);
            using var img = SKImage.FromBitmap(pic);
            c.DrawImage(img, new SKRect(x, y, x + w, y + h), Smooth);
            c.DrawText(People.Look(id).Name, x + 4, y + h + 22, text, ink);
        }
        return bmp;
    }

    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    private static void Fit(SKCanvas c, SKBitmap pic, SKRect src, SKRect dst)
    {
        // The smaller ratio keeps the whole source visible and undistorted: 444 by 298 into 222 by
        // 298 scales by 0.5 to 222 by 149, centred, with the frame colour showing above and below.
        float s = Math.Min(dst.Width / src.Width, dst.Height / src.Height);
        float w = src.Width * s, h = src.Height * s;
        var d = new SKRect(dst.MidX - w / 2, dst.MidY - h / 2, dst.MidX + w / 2, dst.MidY + h / 2);
        using var frame = new SKPaint { Color = new SKColor(0x2C, 0x34, 0x46) };
        c.DrawRect(dst, frame);
        using var img = SKImage.FromBitmap(pic);
        c.DrawImage(img, src, d, Smooth);
    }
}
