using Loopship.Core.Platform;
using StbImageWriteSharp;

namespace Loopship.Config;

/// <summary>
/// Lays out stand-in pictures, each under its name and over a checkerboard that shows transparency, into one or
/// several PNG sheets, so the whole set can be looked over at a glance.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Writes sheets of every atlas (the 41 interface atlases, then the 34 portrait atlases) into
    /// <paramref name="directory"/>, named "atlases-1.png" and on; returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteAtlases(string directory, int shrink = 2, int sheetWidth = 4096, int sheetHeight = 4096)
    {
        var names = InterfaceAtlasLayout.All.Select(a => a.Name).Concat(ConfigData.PortraitAtlases.Select(p => p.Name));
        return Write(directory, "atlases", names, shrink, sheetWidth, sheetHeight);
    }

    /// <summary>Writes the atlas sheets and the picture sheets into <paramref name="directory"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string directory) => [.. WriteAtlases(directory), .. WritePictures(directory)];

    /// <summary>Writes sheets of every texture that is not an atlas (backgrounds, events, pages, plates …).</summary>
    public static IReadOnlyList<string> WritePictures(string directory, int shrink = 4, int sheetWidth = 4096, int sheetHeight = 4096)
    {
        var atlases = new HashSet<string>(InterfaceAtlasLayout.All.Select(a => a.Name).Concat(ConfigData.PortraitAtlases.Select(p => p.Name)), StringComparer.Ordinal);
        return Write(directory, "pictures", StandInGenerator.TextureNames().Where(n => !atlases.Contains(n)), shrink, sheetWidth, sheetHeight);
    }

    /// <summary>
    /// Writes sheets of the given texture keys, shrunk by a whole factor; returns the files written. One sheet is
    /// drawn at a time and each picture is let go once it is on the sheet, so the memory used stays at about one
    /// sheet and one picture however many keys there are.
    /// </summary>
    public static IReadOnlyList<string> Write(string directory, string prefix, IEnumerable<string> keys, int shrink, int sheetWidth, int sheetHeight)
    {
        Directory.CreateDirectory(directory);
        shrink = Math.Max(1, shrink);
        const int labelH = 28, gap = 12;
        var background = new Rgba(54, 54, 60);
        var files = new List<string>();
        StandInCanvas? sheet = null;
        int x = gap, y = gap, shelf = 0, bottom = 0;

        void Flush()
        {
            if (sheet is null || bottom == 0) return;
            int h = Math.Min(sheetHeight, bottom + gap);
            string file = Path.Combine(directory, $"{prefix}-{files.Count + 1}.png");
            // The rows below the last picture are not written: the sheet's first h rows are a picture of their own.
            using (var stream = File.Create(file))
                new ImageWriter().WritePng(sheet.Pixels, sheet.Width, h, ColorComponents.RedGreenBlueAlpha, stream);
            files.Add(file);
            sheet.Fill(background);
            x = gap; y = gap; shelf = 0; bottom = 0;
        }

        foreach (var key in keys)
        {
            var img = StandInGenerator.MakeTexture(key);
            int w = Math.Min(sheetWidth - 2 * gap, Math.Max(img.Width / shrink, 360)), h = img.Height / shrink + labelH;
            if (x + w + gap > sheetWidth) { x = gap; y += shelf + gap; shelf = 0; }
            if (y + h + gap > sheetHeight && bottom > 0) Flush();
            if (sheet is null)
            {
                sheet = new StandInCanvas(sheetWidth, sheetHeight, FontForLabels);
                sheet.Fill(background);
            }
            sheet.DrawTextInBox($"{key}  {img.Width}x{img.Height}", x, y, Math.Max(w, 360), labelH, new Rgba(255, 255, 255), 20, alignLeft: true);
            Blit(sheet, img, x, y + labelH, shrink);
            StandInGenerator.ReleaseTexture(key);
            bottom = Math.Max(bottom, y + Math.Min(h, sheetHeight - y - gap));
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        Flush();
        return files;
    }

    private static StandInFont? s_labelFont;
    private static StandInFont FontForLabels => s_labelFont ??= StandInFont.Load(StandInGenerator.AssetsDirectory);

    /// <summary>Draws the picture shrunk by averaging blocks, over a checkerboard, clipped to the sheet.</summary>
    private static void Blit(StandInCanvas sheet, ImageData img, int ox, int oy, int shrink)
    {
        int w = img.Width / shrink, h = img.Height / shrink;
        var src = img.Rgba;
        int n = shrink * shrink;
        for (int y = 0; y < h && oy + y < sheet.Height; y++)
        {
            for (int x = 0; x < w && ox + x < sheet.Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < shrink; dy++)
                    for (int dx = 0; dx < shrink; dx++)
                    {
                        int i = ((y * shrink + dy) * img.Width + x * shrink + dx) * 4;
                        int sa = src[i + 3];
                        r += src[i] * sa; g += src[i + 1] * sa; b += src[i + 2] * sa; a += sa;
                    }
                int check = ((x / 8 + y / 8) & 1) == 0 ? 90 : 130;
                int alpha = a / n;
                int o = ((oy + y) * sheet.Width + ox + x) * 4;
                if (a > 0)
                {
                    r /= a; g /= a; b /= a;
                }
                sheet.Pixels[o] = (byte)((r * alpha + check * (255 - alpha)) / 255);
                sheet.Pixels[o + 1] = (byte)((g * alpha + check * (255 - alpha)) / 255);
                sheet.Pixels[o + 2] = (byte)((b * alpha + check * (255 - alpha)) / 255);
                sheet.Pixels[o + 3] = 255;
            }
        }
    }
}
