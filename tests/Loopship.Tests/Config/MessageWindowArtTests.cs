using Loopship.ArtGen;
using Loopship.Screens.InGame;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The message window's advance plate against the window it stands in: laid where the screen lays both (at the
/// keyboard and with a pad), the plate's drawn pixels lie on the window's paper, a few pixels clear of the window's
/// inner rim line and of its outer rim, in every language's picture.
/// </summary>
public sealed class MessageWindowArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root, l => l.Rects.Any(r => r.Sprite == "window_messege")));

    private const float FramePixel = 4f / 3f;

    /// <summary>Pixels of paper a plate keeps round it, inside the window's rims.</summary>
    private const int Clearance = 2;

    private static SKBitmap Cut(SKBitmap atlas, Loopship.Config.AtlasRect r)
    {
        var bmp = new SKBitmap(r.W, r.H);
        atlas.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.X + r.W, r.Y + r.H));
        return bmp;
    }

    [Fact]
    public void The_advance_plate_lies_on_the_paper_clear_of_the_window_rims()
    {
        var layout = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Rects.Any(r => r.Sprite == "window_messege"));
        Assert.Contains(layout.Rects, r => r.Sprite == "action_s_next");
        var names = new[] { "" }.Concat(ArtBuild.LanguageSuffixes).Select(x => "assets/textures/" + layout.Path + x + ".png").ToHashSet();
        var files = Art.Value.Files.Where(f => names.Contains(f.RelativePath)).ToList();
        Assert.NotEmpty(files);
        var problems = new List<string>();
        foreach (var file in files)
        {
            using var atlas = SKBitmap.Decode(file.Png);
            using var window = Cut(atlas, layout.Rects.Single(r => r.Sprite == "window_messege"));
            using var plate = Cut(atlas, layout.Rects.Single(r => r.Sprite == "action_s_next"));
            // The paper: the window's colour at its middle, where no rim runs.
            var paper = window.GetPixel(window.Width / 2, window.Height / 2);
            // The plate's drawn pixels, in its own picture.
            int l = int.MaxValue, t = int.MaxValue, rgt = -1, b = -1;
            for (int y = 0; y < plate.Height; y++)
                for (int x = 0; x < plate.Width; x++)
                    if (plate.GetPixel(x, y).Alpha > 16) { l = Math.Min(l, x); t = Math.Min(t, y); rgt = Math.Max(rgt, x); b = Math.Max(b, y); }
            Assert.True(rgt >= 0, "the advance plate draws nothing");
            var at = InterfaceScreen.MessageWindowAt;
            foreach (var (mode, left) in new[] { ("keyboard", InterfaceScreen.NextPlateLeftKeys), ("pad", InterfaceScreen.NextPlateLeftPad) })
            {
                // The plate's drawn box and a band of paper round it, in the window's pixels (the frame's).
                int x0 = (int)MathF.Floor((left - at.X) * FramePixel) + l - Clearance, x1 = (int)MathF.Ceiling((left - at.X) * FramePixel) + rgt + Clearance;
                int y0 = (int)MathF.Floor((InterfaceScreen.NextPlateTop - at.Y) * FramePixel) + t - Clearance, y1 = (int)MathF.Ceiling((InterfaceScreen.NextPlateTop - at.Y) * FramePixel) + b + Clearance;
                int off = 0;
                (int, int) first = default;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        bool onPaper = x >= 0 && y >= 0 && x < window.Width && y < window.Height && Near(window.GetPixel(x, y), paper);
                        if (!onPaper && off++ == 0) first = (x, y);
                    }
                if (off > 0)
                    problems.Add($"{file.RelativePath}, {mode}: the plate (window pixels {x0 + Clearance}..{x1 - Clearance}, {y0 + Clearance}..{y1 - Clearance}) lies on {off} px of rim or off the window, the first at {first.Item1},{first.Item2}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool Near(SKColor a, SKColor b)
        => Math.Abs(a.Red - b.Red) <= 6 && Math.Abs(a.Green - b.Green) <= 6 && Math.Abs(a.Blue - b.Blue) <= 6 && Math.Abs(a.Alpha - b.Alpha) <= 6;
}
