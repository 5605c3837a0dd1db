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
    /// or a rectangle showing another face all differ), and the faces must differ from one another unless the person's
    /// two numbers mean the same face.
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
        var seen = new List<(Face Face, byte[] Pixels)>();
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
            using var drawn = PortraitArt.DrawBody(row, PortraitArt.ExpressionFace(row, k + 1));
            var a = shown.GetPixelSpan();
            var b = drawn.GetPixelSpan();
            int worst = 0, at = -1;
            for (int i = 0; i < a.Length; i++)
                if (Math.Abs(a[i] - b[i]) > worst) { worst = Math.Abs(a[i] - b[i]); at = i / 4; }
            Assert.True(worst <= 3, $"{name} face {k + 1}: differs by {worst} at ({at % row.BodyWidth}, {at / row.BodyWidth})");

            var face = new byte[e.W * e.H * 4];
            for (int y = 0; y < e.H; y++) b.Slice(((e.AnchorY + y) * row.BodyWidth + e.AnchorX) * 4, e.W * 4).CopyTo(face.AsSpan(y * e.W * 4));
            var meant = PortraitArt.ExpressionFace(row, k + 1);
            Assert.DoesNotContain(seen, s => s.Face != meant && s.Pixels.AsSpan().SequenceEqual(face));
            seen.Add((meant, face));
        }
    }

    /// <summary>
    /// A portrait is a person standing in a picture of their own: the screens show it whole, so nothing of the figure
    /// may touch the picture's left, right or top edge (a shoulder or an arm cut there ends in a straight line, the
    /// way a sleeve ended at the side of Vesa's off-duty picture). Only the bottom edge cuts the body, at the hips.
    /// The event atlas is a room drawn edge to edge and has no such edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Atlases))]
    public void NoFigureIsCutByItsPicturesSideOrTop(string name)
    {
        var row = Row(name);
        if (row.IsEventAtlas) return;
        using var body = PortraitArt.DrawBody(row, Face.Calm);
        var px = body.GetPixelSpan().ToArray();
        int w = row.BodyWidth, h = row.BodyHeight;
        var cut = new List<string>();
        void Edge(string side, int x0, int y0, int dx, int dy, int n)
        {
            int opaque = 0, first = -1;
            for (int i = 0; i < n; i++)
            {
                int x = x0 + dx * i, y = y0 + dy * i;
                if (px[(y * w + x) * 4 + 3] > 24) { opaque++; if (first < 0) first = i; }
            }
            if (opaque > 0) cut.Add($"{side} edge: {opaque} pixels of the figure, from {(dx == 0 ? "y" : "x")} = {first}");
        }
        Edge("left", 0, 0, 0, 1, h);
        Edge("right", w - 1, 0, 0, 1, h);
        Edge("top", 0, 0, 1, 0, w);
        Assert.True(cut.Count == 0, $"{name} ({w} x {h}): " + string.Join("; ", cut));
    }

    /// <summary>
    /// The screen draws a portrait scaled (0.7, and closer under the camera) with bilinear filtering of straight-alpha
    /// pictures, the face's rectangle over the body. Done so with the committed atlas, at a fraction of a pixel off the
    /// grid, the face must look as the figure drawn with that face and filtered the same way: where the face picture
    /// turns clear right beside a changed pixel, the filter mixes in the body's own brow, eye or mouth under it and the
    /// calm face shows through as a thin outline.
    /// </summary>
    [Theory]
    [MemberData(nameof(Atlases))]
    public void EachFaceScaledOnScreenShowsNoTraceOfTheCalmFace(string name)
    {
        var row = Row(name);
        // Decoded as the window loads it: straight colour, kept under clear pixels.
        using var codec = SKCodec.Create(Path.Combine(InterfaceArtFixture.Root, "assets/textures", ArtBuild.TexturePath(name) + ".png"));
        using var atlas = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(atlas.Info, atlas.GetPixels()));
        var pixels = Straight(atlas);
        for (int k = 0; k < row.Expressions.Length; k++)
        {
            var e = row.Expressions[k];
            using var drawn = PortraitArt.DrawBody(row, PortraitArt.ExpressionFace(row, k + 1));
            var direct = Straight(drawn);
            foreach (var (scale, ox, oy) in new[] { (0.7f, 0.37f, 0.61f), (1.12f, 0.5f, 0.25f) })
            {
                int worst = 0, wx = 0, wy = 0;
                int x0 = (int)MathF.Floor(ox + e.AnchorX * scale), x1 = (int)MathF.Ceiling(ox + (e.AnchorX + e.W) * scale);
                int y0 = (int)MathF.Floor(oy + e.AnchorY * scale), y1 = (int)MathF.Ceiling(oy + (e.AnchorY + e.H) * scale);
                for (int py = y0; py < y1; py++)
                    for (int px = x0; px < x1; px++)
                    {
                        // The body's coordinates under this screen pixel's centre.
                        float u = (px + 0.5f - ox) / scale, v = (py + 0.5f - oy) / scale;
                        var screen = Over(Sample(pixels, atlas.Width, atlas.Height, u, v), Grey);
                        var want = Over(Sample(direct, drawn.Width, drawn.Height, u, v), Grey);
                        if (u >= e.AnchorX && u < e.AnchorX + e.W && v >= e.AnchorY && v < e.AnchorY + e.H)
                        {
                            screen = Over(Sample(pixels, atlas.Width, atlas.Height, u - e.AnchorX + e.X, v - e.AnchorY + e.Y), screen);
                        }
                        for (int ch = 0; ch < 3; ch++)
                        {
                            int d = (int)MathF.Abs(screen[ch] - want[ch]);
                            if (d > worst) (worst, wx, wy) = (d, (int)u, (int)v);
                        }
                    }
                Assert.True(worst <= 4, $"{name} face {k + 1} at scale {scale}: differs from the figure with that face by {worst} near ({wx}, {wy})");
            }
        }
    }

    private static readonly float[] Grey = [96, 100, 110, 255];

    private static float[] Straight(SKBitmap bmp)
    {
        var span = bmp.GetPixelSpan();
        var f = new float[span.Length];
        bool premul = bmp.AlphaType == SKAlphaType.Premul;
        for (int i = 0; i < span.Length; i += 4)
        {
            float a = span[i + 3];
            for (int ch = 0; ch < 3; ch++) f[i + ch] = premul && a > 0 ? span[i + ch] * 255f / a : span[i + ch];
            f[i + 3] = a;
        }
        return f;
    }

    /// <summary>Bilinear sampling of straight colour and alpha, each on its own, clamped at the picture's edge.</summary>
    private static float[] Sample(float[] px, int w, int h, float u, float v)
    {
        float x = u - 0.5f, y = v - 0.5f;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        var r = new float[4];
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                float wgt = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                int cx = Math.Clamp(ix + i, 0, w - 1), cy = Math.Clamp(iy + j, 0, h - 1);
                int at = (cy * w + cx) * 4;
                for (int ch = 0; ch < 4; ch++) r[ch] += px[at + ch] * wgt;
            }
        return r;
    }

    /// <summary>Source over an opaque ground, by the source's alpha.</summary>
    private static float[] Over(float[] src, float[] ground)
    {
        float a = src[3] / 255f;
        return [src[0] * a + ground[0] * (1 - a), src[1] * a + ground[1] * (1 - a), src[2] * a + ground[2] * (1 - a), 255];
    }

    /// <summary>
    /// Each person's expression numbers draw faces that suit the lines spoken with them: the Kelmir unmasked (the
    /// shade and the red eyes) only in lines of the Kelmir side (the reveal, the night's plotting, the Kelmir's wins and
    /// thanks); the crew's glad lines when the humans have won ("We did it...", "We won.", "I'm glad you were with
    /// us.") never in tears, in pain, shouting, unmasked, grave or worried; and the lines of a loss ("So this is how it
    /// ends for me...", the morning's news of who was taken, a partnership broken off) never with a laugh or a smile.
    /// </summary>
    [Fact]
    public void EveryExpressionSuitsTheLinesSpokenWithIt()
    {
        var wrong = new List<string>();
        foreach (var table in Loopship.Game.Characters.CharaTables.ById)
        {
            if (table.IsPlayer) continue;
            foreach (var entry in Loopship.Game.Characters.CharaLayout.Of(table).Entries)
            {
                int number = entry.Face % 100;
                if (entry.Kind != Loopship.Game.Characters.CharaEntryKind.Line || number <= 0) continue;
                var face = PeopleFaces.OfExpression(table.Id, number);
                bool personal = entry.Field == Loopship.Game.Characters.CharaEntry.Personal;
                bool kelmirSide = entry.Field == "t_imjinro" || personal && entry.Inner is 6 or 7 or >= 13;
                bool crewGlad = entry.Field == "t_shori" || personal && (entry.Inner, entry.Index) is (8, 0) or (8, 1) or (8, 2)
                    or (9, 0) or (9, 1) or (10, 0) or (11, 0) or (11, 1) or (12, 0);
                bool grave = entry.Field is "t_karare" or "t_okuyami" or "t_okuyami_f" || (entry.Field, entry.Index) == ("t_suspect", 6);
                string where = $"{table.Person} {entry.Field}{(personal ? "[" + entry.Inner + "]" : "")}.{entry.Index} (expression {number}, {face})";
                if (face == Face.Sly && !kelmirSide) wrong.Add(where + ": unmasked outside the Kelmir's lines");
                if (crewGlad && LineMoods.Unsuited(Mood.Glad, face)) wrong.Add(where + ": a glad line of the crew's win");
                if (grave && LineMoods.Unsuited(Mood.Grave, face)) wrong.Add(where + ": a line of a loss");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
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
