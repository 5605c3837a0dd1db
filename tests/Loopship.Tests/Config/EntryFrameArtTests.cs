using Loopship.ArtGen;
using Loopship.Screens.Title;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The set-up form's lit frames round a field and its label, read from the pictures as the screen lays them: the
/// name's frame and the sex's leave the same paper between their left side and the first letter of their label, in
/// every language.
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
}
