using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// Contact sheets of what the tool drew, for looking at: pictures side by side at a small size, each under its name.
/// </summary>
public static class LookSheets
{
    /// <summary>Writes the sheets into a directory: places.png (every place and its preview), titles.png (the four title
    /// atlases by clear mark), help.png (every help page, the keyboard edition's in English), events-NN-Name.png (each person's
    /// event pictures), talents-and-choices.png (the notebook's ability pictures, the night choices' backgrounds), people-NN-Name.png (each
    /// person's portraits with every face) and people-notebook.png.</summary>
    public static List<string> Write(string root, string dir, ArtBuild.Result result)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        using var face = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DejaVuSans.ttf"));
        var places = result.Files.Where(f => f.RelativePath.StartsWith("assets/textures/bg/", StringComparison.Ordinal)).ToList();
        if (places.Count > 0) written.Add(Sheet(Path.Combine(dir, "places.png"), places, 4, 320, face));
        var titles = result.Files.Where(f => f.RelativePath.StartsWith("assets/textures/title/title", StringComparison.Ordinal)
            && System.Text.RegularExpressions.Regex.IsMatch(f.RelativePath, @"/title[0-3]_EN\.png$")).ToList();
        if (titles.Count > 0) written.Add(Sheet(Path.Combine(dir, "titles.png"), titles, 2, 640, face));
        var help = result.Files.Where(f => System.Text.RegularExpressions.Regex.IsMatch(f.RelativePath, @"/help_cont\d\d_\d\d(_KB_EN)?\.png$")).ToList();
        if (help.Count > 0) written.Add(Sheet(Path.Combine(dir, "help.png"), help, 6, 300, face));
        // Each person's event pictures, every picture and overlay (the story's and the player's own under 00).
        var events = result.Files.Where(f => System.Text.RegularExpressions.Regex.IsMatch(f.RelativePath, @"/(event_c|event_m|chara)/(ive|personalRoom2)")).ToList();
        foreach (var group in events.GroupBy(f => EventArt.SheetGroup(Path.GetFileNameWithoutExtension(f.RelativePath))).OrderBy(g => g.Key, StringComparer.Ordinal))
            written.Add(Sheet(Path.Combine(dir, "events-" + group.Key + ".png"), group.ToList(), 8, 200, face));
        // The notebook's ability pictures and the backgrounds of the night's choices.
        var system = result.Files.Where(f => System.Text.RegularExpressions.Regex.IsMatch(f.RelativePath, @"/system/(data_talent_|choise_bg_)")).ToList();
        if (system.Count > 0) written.Add(Sheet(Path.Combine(dir, "talents-and-choices.png"), system, 5, 320, face));
        // The people: per person each portrait with every face laid over its body, and the notebook's portraits.
        foreach (var (file, sheet) in PortraitSheets.Build(root))
            using (sheet)
            using (var data = sheet.Encode(SKEncodedImageFormat.Png, 90))
            {
                File.WriteAllBytes(Path.Combine(dir, file), data.ToArray());
                written.Add(Path.Combine(dir, file));
            }
        return written;
    }

    /// <summary>One sheet: the files' pictures in rows of <paramref name="columns"/>, each fitted into a cell.</summary>
    public static string Sheet(string path, IReadOnlyList<ArtFile> files, int columns, int cell, SKTypeface? face)
    {
        int cellH = cell * 9 / 16 + 24;
        int rows = (files.Count + columns - 1) / columns;
        using var bmp = new SKBitmap(new SKImageInfo(columns * (cell + 8) + 8, rows * (cellH + 8) + 8, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x20, 0x22, 0x28));
        using var font = new SKFont(face, 14);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int i = 0; i < files.Count; i++)
        {
            float x = 8 + i % columns * (cell + 8), y = 8 + i / columns * (cellH + 8);
            using var image = SKImage.FromEncodedData(files[i].Png);
            float k = Math.Min(cell / (float)image.Width, (cellH - 24) / (float)image.Height);
            var dst = new SKRect(x, y, x + image.Width * k, y + image.Height * k);
            c.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(Path.GetFileNameWithoutExtension(files[i].RelativePath), x, y + cellH - 6, SKTextAlign.Left, font, ink);
        }
        c.Flush();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}
