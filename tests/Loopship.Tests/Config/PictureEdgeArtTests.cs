using Loopship.ArtGen;
using Loopship.Config;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The pack's interface pictures, every sprite of every atlas in every language and edition and the single pictures, read
/// at their outermost rows and columns: a frame's drawing or a shadow that reaches them is cut where its picture ends.
/// </summary>
public sealed class PictureEdgeArtTests : IClassFixture<InterfaceArtFixture>
{
    private readonly InterfaceArtFixture _f;
    public PictureEdgeArtTests(InterfaceArtFixture f) => _f = f;

    /// <summary>Alpha from which a pixel counts as drawn: below it a rim's last fade.</summary>
    private const byte Drawn = 16;

    /// <summary>
    /// Every lit frame, arrow and marker the tool draws keeps all of it (its colour, its hairline and the shadow
    /// cast round it, to the shadow's last antialiased fade) inside its picture: the outermost rows and columns stay
    /// clear, so no side of a frame ends cut flat where its picture ends.
    /// </summary>
    /// <summary>Frames drawn on their picture's outer rows by design, with why.</summary>
    private static readonly Dictionary<(string Atlas, string Sprite), string> FillTheirPicture = new()
    {
        [("menu_option", "option_onButton")] = "the on/off mark is a thin rim round its whole picture, casting no shadow",
        [("help", "help_cursor02")] = "the help entry's thin rim goes round its whole picture, as high as the entry's row",
        [("data_vote", "charaIndex_kelmir")] = "the vote record's plate fills its picture (a click between two plates takes none), and the known Kelmir's ring keeps to the plate's edge, its dark hairline on it (faded only where its round corners are smoothed), so the ballot's stamps stand inside it",
        [("data_vote", "charaIndex_human")] = "as the Kelmir's ring: the mark of a person shown human keeps to the plate's edge",
    };

    [Fact]
    public void Every_frame_and_its_shadow_end_inside_their_picture()
    {
        var frames = _f.Art.Frames.Select(f => (f.Atlas, f.Sprite)).Where(f => !FillTheirPicture.ContainsKey(f)).ToHashSet();
        var bad = new List<string>();
        int seen = 0;
        foreach (var (atlas, sprite, file, bmp) in Pictures())
        {
            if (!frames.Contains((atlas, sprite))) continue;
            seen++;
            foreach (var (x, y) in Border(bmp.Width, bmp.Height))
            {
                var p = bmp.GetPixel(x, y);
                if (p.Alpha < Drawn) continue;
                bad.Add($"{atlas}/{sprite} ({file}, {bmp.Width}x{bmp.Height}): drawn to its edge at {x},{y} ({p})");
                break;
            }
        }
        Assert.True(seen > 0, "no frame pictures found");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// No shadow of any picture of the pack runs into the picture's edge: a pixel of the shadow's dark in the
    /// outermost row or column, partly see-through, is a shadow cut where it was meant to fade out.
    /// </summary>
    [Fact]
    public void No_shadow_is_cut_by_its_pictures_edge()
    {
        var shade = _f.Theme["cursorShadow"];
        var bad = new List<string>();
        foreach (var (atlas, sprite, file, bmp) in Pictures())
            foreach (var (x, y) in FillTheirPicture.ContainsKey((atlas, sprite)) ? [] : Border(bmp.Width, bmp.Height))
            {
                var p = bmp.GetPixel(x, y);
                if (p.Alpha < Drawn || p.Alpha >= 248) continue;
                if (Math.Abs(p.Red - shade.Red) + Math.Abs(p.Green - shade.Green) + Math.Abs(p.Blue - shade.Blue) > 48) continue;
                bad.Add($"{atlas}/{sprite} ({file}, {bmp.Width}x{bmp.Height}): its shadow reaches its edge at {x},{y} ({p})");
                break;
            }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// The hover ring of an action button (the yes/no dialog's Yes, No and Next, the pages' buttons, the notebook pages'
    /// Back) rings the plate it lights: laid where the screens lay it, a pixel and a half left of the button and one up,
    /// the ring's drawn pen (its picture's opaque pixels, not its rectangle) reaches past every drawn pixel of each
    /// action button of the interface's size, so no line of the plate shows outside it, and the plate reaches to
    /// within a few pixels of the pen's right and lower edges (the ring had stopped short of the plate by up to seven
    /// pixels, and the plate's outermost column and row had shown outside the pen).
    /// </summary>
    [Fact]
    public void An_action_buttons_hover_ring_rings_its_plate()
    {
        int penRight = -1, penBottom = -1;
        foreach (var (_, _, _, ring) in Pictures().Where(p => p.Atlas == "action_cursor" && p.Sprite == "action_cursor"))
            for (int y = 0; y < ring.Height; y++)
                for (int x = 0; x < ring.Width; x++)
                    if (ring.GetPixel(x, y).Alpha >= 128) { penRight = Math.Max(penRight, x + 1); penBottom = Math.Max(penBottom, y + 1); }
        Assert.True(penRight > 0, "the ring's picture draws nothing");
        // The ring's pen over the button, in the button's pixels (its offset, -1.125 and -0.75 authoring units).
        float ringRight = -1.5f + penRight, ringBottom = -1f + penBottom;
        var bad = new List<string>();
        int seen = 0;
        foreach (var (atlas, sprite, file, bmp) in Pictures())
        {
            if (!sprite.StartsWith("action_", StringComparison.Ordinal) || bmp.Width != 152 || bmp.Height != 112) continue;
            seen++;
            int right = -1, bottom = -1;
            for (int y = 0; y < bmp.Height; y++)
                for (int x = 0; x < bmp.Width; x++)
                    if (bmp.GetPixel(x, y).Alpha >= 128) { right = Math.Max(right, x + 1); bottom = Math.Max(bottom, y + 1); }
            if (right > ringRight || bottom > ringBottom)
                bad.Add($"{atlas}/{sprite} ({file}): its plate reaches {right},{bottom}, past its ring's pen at {ringRight},{ringBottom}");
            else if (right < ringRight - 4f || bottom < ringBottom - 4f)
                bad.Add($"{atlas}/{sprite} ({file}): its plate stops at {right},{bottom}, short of its ring's pen at {ringRight},{ringBottom}");
        }
        Assert.True(seen > 0, "no action button of the interface's size");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>Every picture of the interface pack as the game cuts it: the atlas, its sprite's rectangle and pixels.</summary>
    private IEnumerable<(string Atlas, string Sprite, string File, SKBitmap Bitmap)> Pictures()
    {
        foreach (var layout in InterfaceAtlasLayout.All)
            foreach (var name in new[] { layout.Name, layout.Name + "_KB" })
            {
                string path = name == layout.Name ? layout.Path : layout.Path + "_KB";
                foreach (var file in _f.Art.Files.Where(f => f.RelativePath == ArtBuild.OutputPath(path, null)
                    || Enumerable.Range(0, 3).Any(l => f.RelativePath == ArtBuild.OutputPath(path, l))))
                {
                    using var atlas = SKBitmap.Decode(file.Png);
                    foreach (var r in layout.Rects)
                    {
                        using var bmp = new SKBitmap(r.W, r.H);
                        atlas.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.X + r.W, r.Y + r.H));
                        yield return (layout.Name, r.Sprite, file.RelativePath, bmp);
                    }
                }
            }
        foreach (var (path, _, _) in AtlasArt.Singles.Concat(AtlasArt.WordedSingles))
            foreach (var file in _f.Art.Files.Where(f => f.RelativePath == ArtBuild.OutputPath(path, null)
                || Enumerable.Range(0, 3).Any(l => f.RelativePath == ArtBuild.OutputPath(path, l))))
            {
                using var bmp = SKBitmap.Decode(file.Png);
                yield return (path, path, file.RelativePath, bmp);
            }
    }

    private static IEnumerable<(int X, int Y)> Border(int w, int h)
    {
        for (int x = 0; x < w; x++) { yield return (x, 0); if (h > 1) yield return (x, h - 1); }
        for (int y = 1; y < h - 1; y++) { yield return (0, y); if (w > 1) yield return (w - 1, y); }
    }
}
