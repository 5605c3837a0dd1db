using Loopship.ArtGen;
using Loopship.Config;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>The people's portraits: each face laid over the body at its anchor shows the figure with that face, seamless.</summary>
public sealed class PortraitArtTests
{
    public static TheoryData<string> Atlases()
    {
        var d = new TheoryData<string>();
        foreach (var row in ConfigData.PortraitAtlases) d.Add(row.Name);
        return d;
    }

    private static PortraitAtlasRow Row(string name) => ConfigData.PortraitAtlases.Single(r => r.Name == name);

    /// <summary>
    /// The screen's view of face k: the body, then the face's rectangle drawn over it at the anchor. It must be the
    /// figure drawn with that face, pixel for pixel (a feature cut by the rectangle's edge, a face placed off its anchor
    /// or a rectangle showing another face all differ), and the faces must differ from one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Atlases))]
    public void EachFaceOverTheBodyIsTheFigureWithThatFace(string name)
    {
        var row = Row(name);
        using var atlas = PortraitArt.DrawAtlas(row);
        int w = row.BodyWidth, h = row.BodyHeight;
        foreach (var e in row.Expressions) { w = Math.Max(w, e.X + e.W); h = Math.Max(h, e.Y + e.H); }
        Assert.Equal((w, h), (atlas.Width, atlas.Height));
        using var image = SKImage.FromBitmap(atlas);
        var seen = new List<byte[]>();
        for (int k = 0; k < row.Expressions.Length; k++)
        {
            var e = row.Expressions[k];
            using var shown = new SKBitmap(new SKImageInfo(row.BodyWidth, row.BodyHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var c = new SKCanvas(shown))
            {
                c.Clear(SKColors.Transparent);
                c.DrawImage(image, new SKRect(0, 0, row.BodyWidth, row.BodyHeight), new SKRect(0, 0, row.BodyWidth, row.BodyHeight), SKSamplingOptions.Default);
                c.DrawImage(image, new SKRect(e.X, e.Y, e.X + e.W, e.Y + e.H), new SKRect(e.AnchorX, e.AnchorY, e.AnchorX + e.W, e.AnchorY + e.H), SKSamplingOptions.Default);
            }
            using var drawn = PortraitArt.DrawBody(row, (Face)(k + 1));
            var a = shown.GetPixelSpan();
            var b = drawn.GetPixelSpan();
            int worst = 0, at = -1;
            for (int i = 0; i < a.Length; i++)
                if (Math.Abs(a[i] - b[i]) > worst) { worst = Math.Abs(a[i] - b[i]); at = i / 4; }
            Assert.True(worst <= 3, $"{name} face {k + 1}: differs by {worst} at ({at % row.BodyWidth}, {at / row.BodyWidth})");

            var face = new byte[e.W * e.H * 4];
            for (int y = 0; y < e.H; y++) b.Slice(((e.AnchorY + y) * row.BodyWidth + e.AnchorX) * 4, e.W * 4).CopyTo(face.AsSpan(y * e.W * 4));
            Assert.DoesNotContain(seen, s => s.AsSpan().SequenceEqual(face));
            seen.Add(face);
        }
    }

    /// <summary>Fourteen people, fourteen designs: no two portraits or notebook pictures are alike.</summary>
    [Fact]
    public void EveryPersonLooksTheirOwn()
    {
        var looks = Enumerable.Range(1, 14).Select(id => People.Look(id)).ToList();
        Assert.Equal(14, looks.Select(l => l.Style).Distinct().Count());
        Assert.Equal(14, looks.Select(l => l.Outfit).Distinct().Count());
    }
}
