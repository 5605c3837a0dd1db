using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The people's pictures: every portrait atlas (the body with its calm face and, beside it, each expression cut from
/// the same figure drawn with that face, so that laid over the body at its anchor it joins without a seam), the
/// single portrait, and the notebook's portraits.
/// </summary>
public static class PortraitArt
{
    /// <summary>How each portrait draws its person: the pose, the other outfit, the face of a single picture.</summary>
    private static readonly Dictionary<string, (Pose Pose, bool Alt)> s_variants = new(StringComparer.Ordinal)
    {
        ["p01"] = (Pose.Gesture, false), ["p01a"] = (Pose.Stand, true), ["p02a"] = (Pose.Point, false), ["p02b"] = (Pose.Stand, true), ["p02c"] = (Pose.Gesture, true),
        ["p03a"] = (Pose.Stand, true), ["p03b"] = (Pose.Gesture, false), ["p03c"] = (Pose.Point, false), ["p04a"] = (Pose.Gesture, false),
        ["p05a"] = (Pose.Stand, true), ["p06a"] = (Pose.Gesture, false), ["p06b"] = (Pose.Arms, false), ["p08a"] = (Pose.Stand, true),
        ["p08b"] = (Pose.Point, false), ["p08c"] = (Pose.Gesture, true), ["p10a"] = (Pose.Stand, true), ["p11a"] = (Pose.Gesture, false),
        ["p12a"] = (Pose.Stand, true), ["p13b"] = (Pose.Gesture, false), ["p14a"] = (Pose.Stand, true),
    };

    /// <summary>The notebook portrait's size: at this width the page keeps it left of the age, sex and home.</summary>
    public const int NotebookWidth = 264, NotebookHeight = 470;

    /// <summary>Where the notebook portrait's card begins across its picture (pixels): the profile lays the picture at
    /// 31 authoring units across, the left-hand panel at 47, its rim 3 pixels wide, so the card starts 6 pixels right
    /// of the rim's inner side.</summary>
    public const int NotebookCardLeft = 30;

    /// <summary>The single portrait's size.</summary>
    public const int SingleWidth = 560, SingleHeight = 900;

    /// <summary>The texture names this builds, with the size of each picture.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var row in ConfigData.PortraitAtlases) yield return row.Name;
        yield return "p03_99";
        for (int id = 1; id <= 14; id++) yield return "data_chara_" + id;
    }

    public static IEnumerable<(string Name, SKBitmap Picture)> Build()
    {
        foreach (var row in ConfigData.PortraitAtlases) yield return (row.Name, DrawAtlas(row));
        yield return ("p03_99", DrawSingle(3, Face.Calm, SingleWidth, SingleHeight));
        for (int id = 1; id <= 14; id++) yield return ("data_chara_" + id, DrawNotebook(id));
    }

    /// <summary>The character an atlas shows (the event atlas shows Fenna).</summary>
    internal static int PersonOf(PortraitAtlasRow row) => row.IsEventAtlas ? 4 : int.Parse(row.Name.AsSpan(1, 2), System.Globalization.CultureInfo.InvariantCulture);

    internal static Figure FigureOf(PortraitAtlasRow row, Face face) => StandingFigure(row, face) with { Turn = FitOf(row).Turn, FarWidth = FitOf(row).FarWidth };

    private static Figure StandingFigure(PortraitAtlasRow row, Face face)
    {
        var (pose, alt) = s_variants.TryGetValue(row.Name, out var v) ? v : (Pose.Stand, false);
        if (row.IsEventAtlas) (pose, alt) = (Pose.Gesture, false);
        return new Figure(PersonOf(row), face, pose, Alt: alt);
    }

    /// <summary>
    /// Where the figure's frame goes in the body: scaled so the face box fits the first expression's rectangle (and the
    /// figure the body's height), the face box centred on that rectangle.
    /// </summary>
    internal static SKMatrix Placement(PortraitAtlasRow row) => FitOf(row).Placement;

    /// <summary>How a portrait's figure stands in its picture: where its frame goes, and how far its body is turned.</summary>
    private readonly record struct PortraitFit(SKMatrix Placement, int Turn, float FarWidth);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<PortraitFit>> s_fits = new(StringComparer.Ordinal);

    private static PortraitFit FitOf(PortraitAtlasRow row) => s_fits.GetOrAdd(row.Name, _ => new Lazy<PortraitFit>(() => Fit(row))).Value;

    /// <summary>The clear margin kept between the figure and its picture's left and right edges.</summary>
    internal const int SideMargin = 3;

    /// <summary>
    /// The face sits where its rectangle says, and where that lies near one side of the picture the figure standing
    /// square to the viewer would run out of that side, its arm or shoulder ending in the picture's straight edge. The
    /// body is then turned away on that side, as far as it takes for the figure to end a few pixels inside the edge
    /// (the face box and so every expression stay where they are). A picture too narrow for the figure on both sides
    /// is an error.
    /// </summary>
    private static PortraitFit Fit(PortraitAtlasRow row)
    {
        var m = FacePlacement(row);
        if (row.IsEventAtlas) return new PortraitFit(m, 0, 1f);
        var figure = StandingFigure(row, Face.Calm);
        float pivot = m.TransX + m.ScaleX * People.HeadX;
        int w = row.BodyWidth;
        var (left, right) = Reach(row, m, figure);
        bool outLeft = left < SideMargin, outRight = right > w - 1 - SideMargin;
        if (!outLeft && !outRight) return new PortraitFit(m, 0, 1f);
        if (outLeft && outRight) throw new InvalidDataException($"artgen: {row.Name} is too narrow for its figure on both sides ({left}..{right} of {w})");
        int turn = outRight ? 1 : -1;
        float room = outRight ? w - 1 - SideMargin - pivot : pivot - SideMargin;
        // Square first, as far as a quarter turn; past it with the far arm behind the body, which takes less room.
        foreach (float start in new[] { 1f, People.TuckBelow - 0.001f })
        {
            float k = start;
            for (int step = 0; step < 40; step++)
            {
                var (l, r) = Reach(row, m, figure with { Turn = turn, FarWidth = k });
                float reach = turn > 0 ? r - pivot : pivot - l;
                if (reach <= room) return new PortraitFit(m, turn, k);
                k = Math.Min(k - 0.002f, k * room / reach);
                if (start == 1f ? k < People.TuckBelow : k < 0.5f) break;
            }
        }
        throw new InvalidDataException($"artgen: {row.Name}'s figure does not fit its picture's width even turned ({left}..{right} of {w})");
    }

    /// <summary>The leftmost and rightmost columns the figure covers in its picture's rows, which may lie outside it.</summary>
    private static (int Left, int Right) Reach(PortraitAtlasRow row, SKMatrix placement, Figure figure)
    {
        int w = row.BodyWidth, pad = w, h = row.BodyHeight;
        using var bmp = NewBitmap(w + 2 * pad, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.Translate(pad, 0);
            c.Concat(placement);
            People.Draw(c, figure);
            c.Flush();
        }
        var px = bmp.GetPixelSpan();
        int stride = bmp.Width, left = int.MaxValue, right = int.MinValue;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < stride; x++)
                if (px[(y * stride + x) * 4 + 3] != 0) { left = Math.Min(left, x); right = Math.Max(right, x); }
        return (left - pad, right - pad);
    }

    /// <summary>The placement by the face alone, before the figure is fitted to the picture's width.</summary>
    private static SKMatrix FacePlacement(PortraitAtlasRow row)
    {
        var e = row.Expressions[0];
        var box = People.FaceBox;
        float s = Math.Min(row.BodyHeight / People.FrameHeight * (row.IsEventAtlas ? 0.9f : 1f), Math.Min((e.W - 4) / box.Width, (e.H - 4) / box.Height));
        float tx = e.AnchorX + e.W / 2f - s * box.MidX, ty = e.AnchorY + e.H / 2f - s * box.MidY;
        if (s_raised.TryGetValue(row.Name, out float smaller))
        {
            // A smaller figure whose brows stand at the top of the face's rectangle rather than its face box in the
            // middle: the face sits higher in the picture, where the others' faces sit in theirs.
            s *= smaller;
            tx = e.AnchorX + e.W / 2f - s * box.MidX;
            ty = e.AnchorY + 4 - s * FeaturesTop;
        }
        if (s_lowered.TryGetValue(row.Name, out float brow))
        {
            // Brows at that height on the stage, the figure made smaller where its face would otherwise run out of the
            // bottom of the face's rectangle.
            float top = StageHeight - row.BodyHeight * StageScale;
            float browY = (brow - top) / StageScale;
            s = Math.Min(s, (e.AnchorY + e.H - 2 - browY) / (FeaturesBottom - BrowLine));
            tx = e.AnchorX + e.W / 2f - s * box.MidX;
            ty = browY - s * BrowLine;
        }
        return SKMatrix.CreateScaleTranslation(s, s, tx, ty);
    }

    /// <summary>
    /// Portraits of tall pictures whose face rectangle lies high (Ardo in "p10" and "p10a", Wylo in "p06" and "p06b"):
    /// the screens stand a portrait on the stage's bottom edge, so their heads would stand higher than anyone's and the
    /// speaker's camera (whose view starts 80 units down the stage) or the closer zooms would cut the goggles and the
    /// crown, or the brows. The figure is drawn lower in its picture, its brows at this height of the 540-unit stage.
    /// </summary>
    private static readonly Dictionary<string, float> s_lowered = new(StringComparer.Ordinal)
    {
        ["p10"] = 152, ["p10a"] = 152, ["p06"] = 172, ["p06b"] = 172,
    };

    /// <summary>How the screens stand a portrait: drawn at 0.7 of its size (at 0.75 units a pixel), its bottom on
    /// the 540-unit stage's bottom edge.</summary>
    private const float StageScale = 0.7f * 0.75f, StageHeight = 540;

    /// <summary>The brows' line and the lowest point any expression changes (a shout), in the figure's frame.</summary>
    private const float BrowLine = 208, FeaturesBottom = 340;

    /// <summary>
    /// Portraits whose face rectangle lies low in a tall picture (Nirel, the child, in "p12"): the figure is drawn smaller
    /// by this factor with its face at the top of the rectangle, so that in a close-up her face stands at the height of
    /// everyone else's and not under the window's banners.
    /// </summary>
    private static readonly Dictionary<string, float> s_raised = new(StringComparer.Ordinal) { ["p12"] = 0.8f };

    /// <summary>The highest point any expression changes, in the figure's frame (the brows raised in surprise).</summary>
    private const float FeaturesTop = 184;

    /// <summary>The face an atlas's expression number draws: the person's own meaning of that number.</summary>
    internal static Face ExpressionFace(PortraitAtlasRow row, int number) => PeopleFaces.OfExpression(PersonOf(row), number);

    /// <summary>The body's picture with a face: what a screen shows for that expression.</summary>
    internal static SKBitmap DrawBody(PortraitAtlasRow row, Face face)
    {
        var bmp = NewBitmap(row.BodyWidth, row.BodyHeight);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        if (row.IsEventAtlas) EventRoom(c, row.BodyWidth, row.BodyHeight);
        c.SetMatrix(Placement(row));
        People.Draw(c, FigureOf(row, face));
        c.Flush();
        return bmp;
    }

    internal static SKBitmap DrawAtlas(PortraitAtlasRow row)
    {
        int w = row.BodyWidth, h = row.BodyHeight;
        foreach (var e in row.Expressions) { w = Math.Max(w, e.X + e.W); h = Math.Max(h, e.Y + e.H); }
        var atlas = NewBitmap(w, h);
        using var body = DrawBody(row, Face.Calm);
        using (var c = new SKCanvas(atlas))
        {
            c.Clear(SKColors.Transparent);
            c.DrawBitmap(body, 0, 0);
        }
        for (int k = 0; k < row.Expressions.Length; k++)
        {
            var e = row.Expressions[k];
            using var withFace = DrawBody(row, ExpressionFace(row, k + 1));
            CutFace(row, e, k + 1, withFace, body, atlas);
        }
        return atlas;
    }

    /// <summary>
    /// Copies expression <paramref name="number"/>'s rectangle from the figure drawn with that face into the atlas. The
    /// face is opaque over every pixel it changes and one pixel round them, clear elsewhere (keeping the body's colour):
    /// the screen draws the face scaled and filtered, and a filtered sample mixes each pixel with its neighbours, so a
    /// changed pixel next to a clear one would let the body's own feature under it show through as a faint outline.
    /// Where the ring round the changes is opaque, every sample that takes from a changed pixel takes only from the face,
    /// and the face fades into the body where the two are the same. The rectangle's outermost pixels stay clear, so the
    /// neighbouring pictures of the atlas never bleed in at its edge.
    /// </summary>
    private static void CutFace(PortraitAtlasRow row, (int X, int Y, int W, int H, int AnchorX, int AnchorY) e, int number,
        SKBitmap withFace, SKBitmap body, SKBitmap atlas)
    {
        var src = withFace.GetPixelSpan();
        var under = body.GetPixelSpan();
        var dst = atlas.GetPixelSpan();
        int bw = row.BodyWidth, aw = atlas.Width;
        int w = Math.Min(e.W, bw - e.AnchorX), h = Math.Min(e.H, row.BodyHeight - e.AnchorY);
        var changed = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int from = ((e.AnchorY + y) * bw + e.AnchorX + x) * 4;
                changed[y * w + x] = !src.Slice(from, 4).SequenceEqual(under.Slice(from, 4));
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++)
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = nx >= 0 && ny >= 0 && nx < w && ny < h && changed[ny * w + nx];
                    }
                if (near && (x == 0 || y == 0 || x == e.W - 1 || y == e.H - 1))
                    throw new InvalidDataException($"artgen: {row.Name} expression {number} changes the figure at the edge of its rectangle ({x}, {y})");
                int from = ((e.AnchorY + y) * bw + e.AnchorX + x) * 4, to = ((e.Y + y) * aw + e.X + x) * 4;
                src.Slice(from, 4).CopyTo(dst.Slice(to, 4));
                if (!near) dst[to + 3] = 0;
            }
    }

    /// <summary>A person alone on a clear ground, the figure filling the picture's height down to the hips.</summary>
    public static SKBitmap DrawSingle(int id, Face face, int w, int h)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        float s = h / People.FrameHeight;
        c.Translate(w / 2f - People.HeadX * s, 0);
        c.Scale(s);
        People.Draw(c, new Figure(id, face));
        return bmp;
    }

    /// <summary>The notebook's portrait: the head and shoulders on a card of the person's colour.</summary>
    public static SKBitmap DrawNotebook(int id)
    {
        var bmp = NewBitmap(NotebookWidth, NotebookHeight);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // The card is drawn on a design 520 high, scaled to the picture's width and set to its foot: the free band
        // over it keeps the card off the name that the profile page writes just above the picture. The profile lays
        // the picture across the left-hand panel's rim: the card begins right of that rim, clear of it, and the design
        // is as much narrower as that leaves it.
        float k = NotebookWidth / 300f;
        int w = (int)((NotebookWidth - NotebookCardLeft) / k), h = 520;
        c.Translate(NotebookCardLeft, NotebookHeight - h * k);
        c.Scale(k);
        var look = People.Look(id);
        var card = new SKRoundRect(new SKRect(4, 4, w - 4, h - 4), 18, 18);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [AtlasArt.Mix(look.Accent, new SKColor(250, 248, 240), 0.55f), AtlasArt.Darken(look.Accent, 0.55f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(card, p);
        }
        c.Save();
        c.ClipRoundRect(card, antialias: true);
        // Rings behind the head, the ship's porthole.
        using (var ring = PeopleFaces.Stroke(new SKColor(255, 255, 255, 60), 10)) c.DrawCircle(w / 2f, 170, 128, ring);
        float s = 0.72f;
        c.Translate(w / 2f - People.HeadX * s, 190 - People.HeadY * s);
        c.Scale(s);
        People.Draw(c, new Figure(id, Face.Calm));
        c.Restore();
        using (var edge = PeopleFaces.Stroke(AtlasArt.Darken(look.Accent, 0.45f), 6)) c.DrawRoundRect(card, edge);
        return bmp;
    }

    /// <summary>True for a person's face picture ("charaTelling_3", "charaTelling_3_2", "charaTelling_0_5"), false for the
    /// marks and frames that share the prefix.</summary>
    public static bool IsBadge(string sprite)
        => sprite.StartsWith("charaTelling_", StringComparison.Ordinal) && sprite.Length > 13 && char.IsDigit(sprite[13]);

    /// <summary>The rim of a face's plate that carries no mark: one light neutral line for everyone, so that a person's
    /// own colour fills the plate and never rings it, and a coloured ring round a face is always a mark (a winner's
    /// gold, an exposed Kelmir's pink, a cold sleep's or an attack's ring laid over it).</summary>
    public static readonly SKColor PlainRim = new(0xE6, 0xE3, 0xDC);

    /// <summary>The edges of the loop result's faces that say how the loop went for the person: a winner's gold, an
    /// exposed Kelmir's pink (the pink of a known Kelmir's frame).</summary>
    public static readonly SKColor WinnerEdge = new(0xF0, 0xC0, 0x40), KelmirEdge = new(0xFF, 0x8A, 0x80);

    /// <summary>
    /// A person's face on a plate of their colour, as the discussion's reporters, the logs and the results show it:
    /// "charaTelling_ID" calm, "_2" a winner (a smile, a gold edge), "_3" one who lost or was put to sleep or attacked
    /// (sad, greyed), "_4" an exposed Kelmir (the sly face, a pink edge); "charaTelling_0_C" the player in colour C.
    /// <paramref name="headScale"/> draws the head smaller on its plate (a narrow plate, where the head would fill it).
    /// </summary>
    public static void Badge(SKCanvas c, string sprite, int w, int h, float headScale = 1f)
    {
        var parts = sprite.Split('_');
        int id = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        int colour = id == 0 && parts.Length > 2 ? int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
        string state = id != 0 && parts.Length > 2 ? parts[2] : "";
        var look = People.Look(id, 2, colour);
        var face = state switch { "2" => Face.Smile, "3" => Face.Sad, "4" => Face.Sly, _ => Face.Calm };
        var plate = new SKRoundRect(new SKRect(2, 2, w - 2, h - 2), 10, 10);
        var ground = AtlasArt.Darken(look.Accent, 0.42f);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [AtlasArt.Mix(look.Accent, ground, 0.35f), ground], SKShaderTileMode.Clamp);
            c.DrawRoundRect(plate, p);
        }
        c.Save();
        c.ClipRoundRect(plate, antialias: true);
        float s = h / 255f * 0.98f * headScale;
        c.Translate(w / 2f - People.HeadX * s, h * 0.52f - People.HeadY * s);
        c.Scale(s);
        People.Draw(c, new Figure(id, face, Sex: 2, Colour: colour), state == "3" ? new SKColor(0x30, 0x36, 0x44, 120) : state == "4" ? new SKColor(0x90, 0x10, 0x20, 60) : SKColors.Transparent);
        c.Restore();
        var edge = state switch { "2" => WinnerEdge, "4" => KelmirEdge, _ => PlainRim };
        using var e = PeopleFaces.Stroke(edge, state is "2" or "4" ? 5 : 3);
        c.DrawRoundRect(plate, e);
    }

    /// <summary>The event atlas's room: the bridge at ship's night, Fenna at the console.</summary>
    private static void EventRoom(SKCanvas c, int w, int h)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0x12, 0x1C, 0x34), new SKColor(0x2A, 0x3A, 0x5C)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, p);
        }
        // A wide window of stars and the console's glow along the bottom.
        using (var win = PeopleFaces.Fill(new SKColor(0x06, 0x0A, 0x18))) c.DrawRoundRect(new SKRect(w * 0.08f, h * 0.08f, w * 0.92f, h * 0.56f), 30, 30, win);
        uint seed = 2166136261;
        using (var star = PeopleFaces.Fill(new SKColor(230, 236, 255, 200)))
            for (int i = 0; i < 90; i++)
            {
                seed = seed * 1664525 + 1013904223;
                float x = w * 0.09f + seed % (uint)(w * 0.82f);
                seed = seed * 1664525 + 1013904223;
                float y = h * 0.09f + seed % (uint)(h * 0.45f);
                c.DrawCircle(x, y, 1.5f + seed % 3, star);
            }
        using (var desk = PeopleFaces.Fill(new SKColor(0x34, 0x44, 0x66))) c.DrawRect(0, h * 0.78f, w, h * 0.22f, desk);
        using (var glow = PeopleFaces.Fill(new SKColor(0x6C, 0xD8, 0xF0, 200)))
            for (int i = 0; i < 8; i++) c.DrawRoundRect(new SKRect(60 + i * 150, h * 0.82f, 160 + i * 150, h * 0.86f), 6, 6, glow);
    }

    private static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
}
