using Loopship.ArtGen;
using Loopship.Screens.Title;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The set-up form's lit frames round a field and its label, read from the pictures as the screen lays them: the
/// name's frame and the sex's leave the same paper between their left side and the first letter of their label, in
/// every language, and every frame keeps its words clear of its rim.
/// </summary>
public sealed class EntryFrameArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root, l => l.Name == "entry"));

    private const float FramePixel = 4f / 3f;

    private static SKBitmap Cut(SKBitmap atlas, string sprite)
    {
        var r = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "entry").Rects.Single(q => q.Sprite == sprite);
        var bmp = new SKBitmap(r.W, r.H);
        atlas.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.X + r.W, r.Y + r.H));
        return bmp;
    }

    /// <summary>The fewest pixels of paper between the frame's left side and the label's letters, over the label's rows.</summary>
    private static int PaperBefore(SKBitmap form, SKBitmap frame, System.Numerics.Vector2 at, DrawnText label)
    {
        int ox = (int)MathF.Round(at.X * FramePixel), oy = (int)MathF.Round(at.Y * FramePixel);
        int least = int.MaxValue;
        int inkToGround = Dist(label.Ink, label.Ground);
        for (int y = (int)MathF.Ceiling(label.Bounds.Top); y < label.Bounds.Bottom; y++)
        {
            // The frame's left side: its last drawn pixel left of the label.
            int edge = -1;
            for (int x = ox; x < label.Bounds.Left + 4 && x - ox < frame.Width; x++)
                if (y - oy >= 0 && y - oy < frame.Height && frame.GetPixel(x - ox, y - oy).Alpha > 96) edge = x;
            if (edge < 0) continue;
            for (int x = edge + 1; x < label.Bounds.Right; x++)
                if (Dist(form.GetPixel(x, y), label.Ground) * 2 > inkToGround)
                {
                    least = Math.Min(least, x - edge - 1);
                    break;
                }
        }
        return least;
    }

    private static int Dist(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_name_and_sex_frames_leave_the_same_paper_before_their_labels(int lang)
    {
        var file = Art.Value.Files.Single(f => f.RelativePath.EndsWith("/entry" + ArtBuild.LanguageSuffixes[lang] + ".png", StringComparison.Ordinal));
        using var atlas = SKBitmap.Decode(file.Png);
        using var form = Cut(atlas, "bg");
        var texts = Art.Value.Texts.Where(t => t.Atlas == "entry" && t.Sprite == "bg" && t.Language == lang).ToList();
        DrawnText LabelAt(float x) => texts.Single(t => MathF.Abs(t.Bounds.Left - x * FramePixel) < 1f && t.Bounds.Top < PellSetScreen.NameBox.Bottom * FramePixel && t.Bounds.Bottom > PellSetScreen.NameBox.Y * FramePixel);
        using var nameFrame = Cut(atlas, "cursor_name");
        using var sexFrame = Cut(atlas, "cursor_sex");
        int name = PaperBefore(form, nameFrame, PellSetScreen.NameCursorAt, LabelAt(PellSetScreen.NameLabelX));
        int sex = PaperBefore(form, sexFrame, PellSetScreen.SexCursorAt, LabelAt(PellSetScreen.SexLabelX));
        Assert.True(name < 100 && sex < 100, $"no frame found beside a label (name {name}, sex {sex})");
        Assert.True(Math.Abs(name - sex) <= 1, $"the name's frame leaves {name} px of paper before its word, the sex's {sex}");
        Assert.True(Math.Min(name, sex) >= 2, $"a frame leaves {Math.Min(name, sex)} px of paper before its word");
    }

    /// <summary>Every lit frame of the form, each where the screen stands it (an ability row's 28 lower for each row),
    /// and the pictures it is laid over: the form and the Start badge.</summary>
    private static IEnumerable<(string Frame, System.Numerics.Vector2 At)> Frames()
    {
        yield return ("cursor_name", PellSetScreen.NameCursorAt);
        yield return ("cursor_sex", PellSetScreen.SexCursorAt);
        for (int row = 0; row < 6; row++)
            yield return ("cursor_parameter", PellSetScreen.RowCursorAt + new System.Numerics.Vector2(0f, 28f * row));
        yield return ("cursor_color", PellSetScreen.ColourCursorAt);
        yield return ("cursor_start", PellSetScreen.StartCursorAt);
    }

    /// <summary>
    /// Each lit frame of the form, laid where the screen lays it over the form's picture (and the Start badge's), keeps
    /// at least two pixels of clear ground between its rim (any pixel the frame draws: its shadow, hairline and colour)
    /// and every inked pixel of each label that stands inside it, in every language: a word never touches the frame
    /// that lights it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_frame_keeps_its_words_clear_of_its_rim(int lang)
    {
        const int Gap = 2;
        var file = Art.Value.Files.Single(f => f.RelativePath.EndsWith("/entry" + ArtBuild.LanguageSuffixes[lang] + ".png", StringComparison.Ordinal));
        using var atlas = SKBitmap.Decode(file.Png);
        var layout = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "entry").Rects;
        // The pictures words are drawn in, each with where it stands in the frame (pixels).
        var grounds = new[] { ("bg", System.Numerics.Vector2.Zero), ("start", PellSetScreen.StartAt) };
        var bad = new List<string>();
        foreach (var (frameSprite, at) in Frames())
        {
            using var frame = Cut(atlas, frameSprite);
            int fx = (int)MathF.Round(at.X * FramePixel), fy = (int)MathF.Round(at.Y * FramePixel);
            bool Rim(int x, int y)
                => x - fx >= 0 && y - fy >= 0 && x - fx < frame.Width && y - fy < frame.Height && frame.GetPixel(x - fx, y - fy).Alpha > 64;
            var inside = new SKRect(fx, fy, fx + frame.Width, fy + frame.Height);
            int labels = 0;
            foreach (var (sprite, place) in grounds)
            {
                var r = layout.Single(q => q.Sprite == sprite);
                using var picture = Cut(atlas, sprite);
                int px = (int)MathF.Round(place.X * FramePixel), py = (int)MathF.Round(place.Y * FramePixel);
                foreach (var t in Art.Value.Texts.Where(t => t.Atlas == "entry" && t.Sprite == sprite && t.Language == lang))
                {
                    // The label's box in the frame; it is the frame's if its middle lies inside the frame's picture.
                    var b = t.Bounds;
                    b.Offset(px - r.X, py - r.Y);
                    if (!inside.Contains(b.MidX, b.MidY)) continue;
                    labels++;
                    int inkToGround = Dist(t.Ink, t.Ground);
                    string? fault = null;
                    for (int y = (int)MathF.Floor(b.Top) - 3; y <= b.Bottom + 3 && fault is null; y++)
                        for (int x = (int)MathF.Floor(b.Left) - 3; x <= b.Right + 3 && fault is null; x++)
                        {
                            int lx = x - px, ly = y - py;
                            if (lx < 0 || ly < 0 || lx >= picture.Width || ly >= picture.Height) continue;
                            if (Dist(picture.GetPixel(lx, ly), t.Ground) * 2 <= inkToGround) continue;
                            for (int dy = -Gap; dy <= Gap && fault is null; dy++)
                                for (int dx = -Gap; dx <= Gap && fault is null; dx++)
                                    if (Rim(x + dx, y + dy))
                                        fault = $"\"{t.Text}\" in {frameSprite} at {at}: ink at {x},{y}, the frame's rim at {x + dx},{y + dy}";
                        }
                    if (fault is not null) bad.Add(fault);
                }
            }
            if (labels == 0) bad.Add($"no words inside {frameSprite} at {at}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
    /// <summary>
    /// Each lit frame that goes round a box of the form (the name's and the sex's boxes, the colour's tile, the Start
    /// plate) keeps clear ground between its rim and the box's edge along the box's sides: the frame lights the box,
    /// it never lies on it.
    /// </summary>
    [Fact]
    public void Every_frame_keeps_clear_of_the_box_it_goes_round()
    {
        const int Gap = 1, Corner = 12;
        var file = Art.Value.Files.First(f => f.RelativePath.EndsWith("/entry" + ArtBuild.LanguageSuffixes[1] + ".png", StringComparison.Ordinal));
        using var atlas = SKBitmap.Decode(file.Png);
        var boxes = new (string Frame, System.Numerics.Vector2 At, Loopship.Core.Platform.RectF Box)[]
        {
            ("cursor_name", PellSetScreen.NameCursorAt, PellSetScreen.NameBox),
            ("cursor_sex", PellSetScreen.SexCursorAt, PellSetScreen.SexBox),
            ("cursor_color", PellSetScreen.ColourCursorAt, PellSetScreen.ColourTile),
            ("cursor_start", PellSetScreen.StartCursorAt, PellSetScreen.StartPlate),
        };
        var bad = new List<string>();
        foreach (var (frameSprite, at, box) in boxes)
        {
            using var frame = Cut(atlas, frameSprite);
            float fx = MathF.Round(at.X * FramePixel), fy = MathF.Round(at.Y * FramePixel);
            var b = new SKRect(box.X * FramePixel, box.Y * FramePixel, box.Right * FramePixel, box.Bottom * FramePixel);
            // Along the box's four sides, short of its rounded corners, where frame and box run side by side.
            var across = new SKRect(b.Left + Corner, b.Top - Gap, b.Right - Corner, b.Bottom + Gap);
            var down = new SKRect(b.Left - Gap, b.Top + Corner, b.Right + Gap, b.Bottom - Corner);
            string? fault = null;
            for (int y = 0; y < frame.Height && fault is null; y++)
                for (int x = 0; x < frame.Width && fault is null; x++)
                {
                    float px = fx + x + 0.5f, py = fy + y + 0.5f;
                    if (frame.GetPixel(x, y).Alpha > 64 && (across.Contains(px, py) || down.Contains(px, py)))
                        fault = $"{frameSprite} at {at}: its rim at {fx + x},{fy + y} lies within {Gap} px of the box {box}";
                }
            if (fault is not null) bad.Add(fault);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>While the name is typed, its strip (the field's own box, laid inside the name's box a little right of
    /// its left side) stands on the box's ground: the box is drawn in the strip's colour, so no band of another shade
    /// shows beside the typing, in any language.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_name_box_is_the_colour_of_its_typing_strip(int lang)
    {
        var file = Art.Value.Files.Single(f => f.RelativePath.EndsWith("/entry" + ArtBuild.LanguageSuffixes[lang] + ".png", StringComparison.Ordinal));
        using var atlas = SKBitmap.Decode(file.Png);
        using var form = Cut(atlas, "bg");
        var strip = new Loopship.Core.Platform.TextInputNode().Background.Color;
        var want = new SKColor((byte)MathF.Round(strip.R * 255), (byte)MathF.Round(strip.G * 255), (byte)MathF.Round(strip.B * 255));
        var box = PellSetScreen.NameBox;
        int y = (int)MathF.Round((box.Y + box.Height / 2f) * FramePixel);
        // The band between the box's rim and the strip's left end (the strip begins at 167.5 pixels across).
        for (int x = (int)MathF.Ceiling(box.X * FramePixel) + 5; x < 167; x++)
        {
            var p = form.GetPixel(x, y);
            Assert.True(Dist(p, want) <= 6, $"the name box's ground {p} at {x},{y} is not the typing strip's {want}: a band beside the typing");
        }
    }
}
