using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// The looks of what a frame draws that its pictures' pixels tell: a name written on a line of the picture under it, a
/// plate laid over the rim line of the window it sits in, a heading with nothing under it near enough to head, and a
/// plate of one screen drawn over the label of another.
/// </summary>
internal sealed partial class DrawnLayoutAudit
{
    /// <summary>Also reads every text, and every word of a picture (with <see cref="LooksWords"/>), against the picture
    /// under it: the pixels of a thin line of that picture (far from its plain ground, with the ground again on both
    /// sides: a corridor on a map, a rim, a rule) within the middle of a text's glyphs, or within <see cref="WordRing"/>
    /// round a picture's word where the line runs on away from the word, put the name on a line. A label filling a key
    /// cap or a small plate is left to the placing rules; needs the pack's pictures.</summary>
    public bool NameLines { get; set; }

    /// <summary>Also reads every plate, tab or button laid wholly on a window or panel of its screen (a picture at least
    /// 240 by 120 pixels and taller than the plate; one part off it is the banner and button rules'): the window's thin
    /// rim lines (far from its paper, with paper again on both sides) under the plate's solid pixels or within
    /// <see cref="RimGap"/> of them put the plate over the rim, not inside the paper. A gauge's fill lies in its groove
    /// by design; needs the pack's pictures.</summary>
    public bool PlateOnRimLines { get; set; }

    /// <summary>Also reads every heading (a line of words, drawn or a picture's, over a rule the frame shows under it
    /// that ends with the words; or a text drawn larger than the body of its screen at the top of its block, see
    /// <see cref="HeadingScale"/>) for what it heads: a heading with no text, card, illustration or word of its screen
    /// starting within <see cref="HeadingReach"/> under its rule (or its glyphs), across its width, heads nothing; needs
    /// the pack's pictures.</summary>
    public bool Headings { get; set; }

    /// <summary>Also reads every text, and every word of a picture (with <see cref="LooksWords"/>), for a plate of
    /// another screen drawn over it (a small solid picture, not a page or window laid over the whole screen): the plate
    /// hides the label; needs the pack's pictures.</summary>
    public bool PlatesOverLabels { get; set; }

    /// <summary>The language (0 Japanese, 1 English, 2 Chinese) whose picture words <see cref="NameLines"/>,
    /// <see cref="Headings"/> and <see cref="PlatesOverLabels"/> read besides the drawn texts.</summary>
    public int? LooksWords { get; set; }

    /// <summary>Turns on every rule of the looks (<see cref="NameLines"/>, <see cref="PlateOnRimLines"/>,
    /// <see cref="Headings"/>, <see cref="PlatesOverLabels"/>), reading the picture words of a language too.</summary>
    public DrawnLayoutAudit ReadLooks(int? words)
    {
        NameLines = PlateOnRimLines = Headings = PlatesOverLabels = true;
        LooksWords = words;
        return this;
    }

    /// <summary>How far (pixels) a plate keeps its solid pixels off its window's rim lines.</summary>
    public const float RimGap = 2f;

    /// <summary>How far (pixels) under its rule a heading's first item may start.</summary>
    public const float HeadingReach = 80f;

    /// <summary>How far (pixels) round a picture's word its own picture is read for lines.</summary>
    private const float WordRing = 2f;

    /// <summary>How far to each side of a line pixel the ground is looked for: lines up to five pixels thick.</summary>
    private static readonly float[] s_across = [3f, 5f];

    /// <summary>Colour distance (red, green and blue summed) past which a pixel is no longer the ground.</summary>
    private const int LineDistance = 72;

    private void LooksFaults(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        if (_pictures is null) return;
        if (NameLines) NamesOnLines(cmds, where);
        if (PlateOnRimLines) PlatesOnRimLines(cmds, where);
        if (Headings) HeadingsAlone(cmds, where);
        if (PlatesOverLabels) LabelsUnderPlates(cmds, where);
    }

    private static int Distance(int a, int b)
        => Math.Abs(((a >> 16) & 0xFF) - ((b >> 16) & 0xFF)) + Math.Abs(((a >> 8) & 0xFF) - ((b >> 8) & 0xFF)) + Math.Abs((a & 0xFF) - (b & 0xFF));

    /// <summary>The words of the pictures of a frame, on the frame: the picture's command and the word's box.</summary>
    private List<(int Index, PictureWords.Word Word)> FrameWords(ReadOnlySpan<DrawCommand> cmds)
    {
        var all = new List<(int, PictureWords.Word)>();
        if (LooksWords is not int lang) return all;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || c.Source.IsEmpty
                || ScreenName(c.Layer) == "FadeScreen") continue;
            foreach (var w in PictureWords.Of(c.Texture, lang))
                if (OnScreen(in c, w) is RectF on && on.Right > 0f && on.Bottom > 0f && on.X < Scene.FrameWidth && on.Y < Scene.FrameHeight)
                    all.Add((i, w with { Box = on }));
        }
        return all;
    }

    /// <summary>The topmost picture of the text's screen drawn under it that holds the middle of its box.</summary>
    private int? GroundPicture(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        float mx = box.X + box.Width * 0.5f, my = box.Y + box.Height * 0.5f;
        for (int j = text - 1; j >= 0; j--)
        {
            ref readonly var p = ref cmds[j];
            if (!ReferenceEquals(p.Layer, cmds[text].Layer) || p.Kind != DrawKind.Image || !Carrier(in p) || Decoration(in p)) continue;
            if (SolidAt(in p, mx, my)) return j;
        }
        return null;
    }

    private readonly Dictionary<(string, RectF, RectF, RectF, bool), (float X, float Y, int N)?> _lineReads = new();

    /// <summary>The line pixels of a picture in a region of the frame (its glyph box, or the ring round a word when
    /// <paramref name="ring"/>): pixels far from the region's ground where most of the region shows that ground; the
    /// first and how many, or null when there are too few or the ground is not plain.</summary>
    private (float X, float Y, int N)? LinesIn(in DrawCommand p, RectF box, bool ring)
    {
        var key = (p.Texture!, p.Source, Rect(in p), box, ring);
        if (_lineReads.TryGetValue(key, out var known)) return known;
        var pic = _pictures!.Get(p.Texture!)!;
        float m = ring ? WordRing : 0f;
        var samples = new List<(float X, float Y, int Rgb)>();
        var counts = new Dictionary<int, int>();
        for (float y = box.Y - m + 0.5f; y < box.Bottom + m; y += 1f)
            for (float x = box.X - m + 0.5f; x < box.Right + m; x += 1f)
            {
                // A word's own glyphs (and their antialiased edge a pixel round them) are no line.
                if (ring && x >= box.X - 1f && x < box.Right + 1f && y >= box.Y - 1f && y < box.Bottom + 1f) continue;
                if (x < 0f || y < 0f || x >= Scene.FrameWidth || y >= Scene.FrameHeight) continue;
                var (a, rgb) = PixelAt(in p, pic, x, y);
                if (a < 128) continue;
                // Round a word, a line runs into it from outside: its pixels go on past the ring, away from the word (a
                // plate's rim round a word has nothing of the picture past it).
                if (ring && !GoesOn(in p, pic, box, x, y)) rgb = -1;
                samples.Add((x, y, rgb));
                if (rgb >= 0) counts[rgb & 0xF0F0F0] = counts.GetValueOrDefault(rgb & 0xF0F0F0) + 1;
            }
        (float, float, int)? found = null;
        if (counts.Count == 0) samples.Clear();
        if (samples.Count > 0)
        {
            int mode = counts.MaxBy(kv => kv.Value).Key;
            // The ground: the mean of the samples in the commonest colour bin.
            long r = 0, g = 0, b = 0;
            int n = 0;
            foreach (var s in samples)
                if (s.Rgb >= 0 && (s.Rgb & 0xF0F0F0) == mode) { r += (s.Rgb >> 16) & 0xFF; g += (s.Rgb >> 8) & 0xFF; b += s.Rgb & 0xFF; n++; }
            int ground = (int)(r / n) << 16 | (int)(g / n) << 8 | (int)(b / n);
            int plain = 0, lines = 0;
            (float X, float Y) first = default;
            foreach (var s in samples)
            {
                if (s.Rgb < 0) { plain++; continue; }
                int d = Distance(s.Rgb, ground);
                if (d <= 36) plain++;
                else if (d > LineDistance && ThinOn(in p, pic, s.X, s.Y, ground) && lines++ == 0) first = (s.X, s.Y);
            }
            if (plain * 10 >= samples.Count * 6 && lines >= 4) found = (first.X, first.Y, lines);
        }
        return _lineReads[key] = found;
    }

    /// <summary>True when a pixel of a picture is part of a thin line on its ground: the ground again a few pixels to both
    /// sides of it, across or along (where one shade of a two-tone face or a panel meets another, or a rim meets the
    /// clear round it, is no line).</summary>
    private static bool ThinOn(in DrawCommand p, PackPictures.Picture pic, float x, float y, int ground)
    {
        foreach (float d in s_across)
            if ((GroundOn(in p, pic, x - d, y, ground) && GroundOn(in p, pic, x + d, y, ground))
                || (GroundOn(in p, pic, x, y - d, ground) && GroundOn(in p, pic, x, y + d, ground))) return true;
        return false;
    }

    private static bool GroundOn(in DrawCommand p, PackPictures.Picture pic, float x, float y, int ground)
    {
        var (a, rgb) = PixelAt(in p, pic, x, y);
        return a >= 128 && Distance(rgb, ground) <= 36;
    }

    /// <summary>True when the picture is drawn (opaque) 3 and 6 pixels further from the word than a point round it, on
    /// the side of the word the point lies (a point off a corner counts on neither side).</summary>
    private static bool GoesOn(in DrawCommand p, PackPictures.Picture pic, RectF box, float x, float y)
    {
        float dx = x < box.X ? -1f : x >= box.Right ? 1f : 0f, dy = y < box.Y ? -1f : y >= box.Bottom ? 1f : 0f;
        if (dx != 0f && dy != 0f) return false;
        return PixelAt(in p, pic, x + 3f * dx, y + 3f * dy).A >= 128 && PixelAt(in p, pic, x + 6f * dx, y + 6f * dy).A >= 128;
    }

    /// <summary>Texts and picture words of each screen that lie on a line of the picture under them.</summary>
    private void NamesOnLines(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        foreach (var (i, box) in _texts)
        {
            ref readonly var c = ref cmds[i];
            if (ScreenName(c.Layer) == "FadeScreen" || GroundPicture(cmds, i, box) is not int p) continue;
            // A label filling a key cap or a small plate stands on its plate's rim (the placing rules read those); a
            // name on a picture has room round it. The line is read through the middle of the glyphs.
            var shown = ShownOf(in cmds[p]);
            if (shown.Height < box.Height * 2.5f || shown.Width < box.Width + box.Height * 2f) continue;
            var ink = new RectF(box.X + Slack, box.Y + Slack, box.Width - 2f * Slack, box.Height - 2f * Slack);
            if (ink.Width <= 0f || ink.Height <= 0f) continue;
            if (LinesIn(in cmds[p], ink, false) is var (x, y, n))
                Add($"\"{Clip(c)}\" on {Screen(c.Layer)} lies on a line of {Name(in cmds[p])} ({Show(box)}: {n} px of line, the first at {x:0},{y:0})", where);
        }
        foreach (var (i, w) in FrameWords(cmds))
        {
            ref readonly var c = ref cmds[i];
            if (LinesIn(in c, w.Box, true) is var (x, y, n))
                Add($"the word \"{w.Text.Replace('|', ' ')}\" of {w.Sprite} on {Screen(c.Layer)} lies on a line of its picture ({Show(w.Box)}: {n} px of line within {WordRing:0} px, the first at {x:0},{y:0})", where);
        }
    }

    /// <summary>A plate, tab or button: a solid picture smaller than a panel that is no person's plate, stamp, card,
    /// list pointer or decoration.</summary>
    private bool SmallPlate(in DrawCommand c, out PackPictures.Picture face)
    {
        face = null!;
        if (c.Kind != DrawKind.Image || c.Rotation != 0f || c.Color.A < 0.5f || c.Texture is null || ScreenName(c.Layer) == "FadeScreen"
            || c.Node?.Name is not { } n || PeoplesPlate(n) || IsStamp(n) || n is "cursor_yellow" or "cursor_red" || IsCard(in c)
            || Decoration(in c) || _pictures!.Get(c.Texture) is not { } pic || !PlateLike(in c, pic)) return false;
        var r = Rect(in c);
        if (r.Width > 480f || r.Height > 240f || r.Width < 24f || r.Height < 16f) return false;
        face = pic;
        return true;
    }

    private readonly Dictionary<(string, RectF, RectF, string, RectF, RectF), (float X, float Y, int N)?> _rimReads = new();

    /// <summary>A gauge's fill (the ability and option gauges' "colorbar"): it lies in the groove its panel draws for it,
    /// its edges against the groove's rim by design.</summary>
    private static bool Gauge(in DrawCommand c) => c.Node?.Name == "colorbar" || c.Texture == "colorbar";

    /// <summary>The plates of each screen that lie on, or within <see cref="RimGap"/> of, a rim line of the window under
    /// them.</summary>
    private void PlatesOnRimLines(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var plate = ref cmds[k];
            if (!SmallPlate(in plate, out var face) || EdgeTab(plate.Node!.Name!) || Gauge(in plate)) continue;
            var r = Rect(in plate);
            for (int p = k - 1; p >= 0; p--)
            {
                ref readonly var window = ref cmds[p];
                if (window.Kind != DrawKind.Image || window.Texture is null || !ReferenceEquals(window.Layer, plate.Layer) || window.Color.A < 0.5f
                    || window.Rotation != 0f) continue;
                var wr = Rect(in window);
                if (wr.Width < 240f || wr.Height < 120f || wr.Height <= r.Height || (wr.Width >= Scene.FrameWidth - 1f && wr.Height >= Scene.FrameHeight - 1f)
                    || !Overlap(r, wr) || _pictures!.Get(window.Texture) is not { } pic) continue;
                // A plate part off the window stands across its edge (the banner and button rules read those).
                if (OnAndOff(in plate, face, in window, pic, 2f).Off >= 2) break;
                var key = (plate.Texture!, plate.Source, r, window.Texture, window.Source, wr);
                if (!_rimReads.TryGetValue(key, out var read))
                {
                    var g = Ground(in window, pic);
                    int paper = (g.R << 16) | (g.G << 8) | g.B;
                    int n = 0;
                    (float X, float Y) first = default;
                    bool onPaper = false;
                    for (float y = r.Y - RimGap + 0.5f; y < r.Bottom + RimGap; y += 1f)
                        for (float x = r.X - RimGap + 0.5f; x < r.Right + RimGap; x += 1f)
                        {
                            // The plate's solid pixels and the few round them.
                            bool near = false;
                            for (int dy = -(int)RimGap; dy <= RimGap && !near; dy++)
                                for (int dx = -(int)RimGap; dx <= RimGap && !near; dx++)
                                    near = PixelAt(in plate, face, x + dx, y + dy).A >= 128;
                            if (!near) continue;
                            var (a, rgb) = PixelAt(in window, pic, x, y);
                            if (a < 128) continue;
                            if (Distance(rgb, paper) <= 36) { onPaper = true; continue; }
                            if (Distance(rgb, paper) > LineDistance && ThinOn(in window, pic, x, y, paper) && n++ == 0) first = (x, y);
                        }
                    read = onPaper && n >= 6 ? (first.X, first.Y, n) : null;
                    _rimReads[key] = read;
                }
                if (read is var (fx, fy, cnt) && !CoveredBetween(cmds, p, k, fx, fy))
                    Add($"the plate {Name(in plate)} on {Screen(plate.Layer)} ({Show(ShownOf(in plate))}) lies on a rim line of {Name(in window)} ({Show(wr)}: {cnt} px of rim under it or within {RimGap:0} px, the first at {fx:0},{fy:0})", where);
                break;
            }
        }
    }

    private readonly Dictionary<(string, RectF, int), float?> _ruleReads = new();

    /// <summary>What the frame shows of a screen at a point, from the pictures and filled rectangles of its screen drawn
    /// up to <paramref name="top"/>: the colour of the topmost opaque one, or -1 where none is.</summary>
    private int SeenAt(ReadOnlySpan<DrawCommand> cmds, int top, SceneLayer layer, float x, float y)
    {
        for (int j = top; j >= 0; j--)
        {
            ref readonly var c = ref cmds[j];
            if (!ReferenceEquals(c.Layer, layer) || c.Color.A < 0.5f || c.Rotation != 0f) continue;
            if (c.Kind == DrawKind.Rect)
            {
                if (c.Color.A >= 0.9f && Rect(in c).Contains(x, y))
                    return (int)(c.Color.R * 255f) << 16 | (int)(c.Color.G * 255f) << 8 | (int)(c.Color.B * 255f);
                continue;
            }
            if (c.Kind != DrawKind.Image || c.Texture is null || Decoration(in c) || !Rect(in c).Contains(x, y) || _pictures!.Get(c.Texture) is not { } pic) continue;
            var (a, rgb) = PixelAt(in c, pic, x, y);
            if (a >= 128) return rgb;
        }
        return -1;
    }

    /// <summary>Where the rule under a line of words starts (frame y), read in what the frame shows of its screen under
    /// the words (<paramref name="top"/>, the last command drawn under them): within two and a half lines under the
    /// words, one to four rows far from the ground round the words across nine tenths of their width, with that
    /// ground again under them and at both ends of the rule within a line's height of the words' ends (a rule, not the edge of a
    /// plate, card or room); null when there is none.</summary>
    private float? RuleUnder(ReadOnlySpan<DrawCommand> cmds, int top, RectF box, string what)
    {
        var layer = cmds[top].Layer;
        var key = (what, box, top);
        if (_ruleReads.TryGetValue(key, out var known)) return known;
        // The ground: the colour seen most right and left of the words, on their line.
        var counts = new Dictionary<int, int>();
        for (float y = box.Y + 0.5f; y < box.Bottom; y += 2f)
            foreach (float x in new[] { box.X - 6f, box.X - 3f, box.Right + 3f, box.Right + 6f })
                if (SeenAt(cmds, top, layer, x, y) is int rgb and >= 0) counts[rgb & 0xF0F0F0] = counts.GetValueOrDefault(rgb & 0xF0F0F0) + 1;
        float? rule = null;
        if (counts.Count > 0)
        {
            int bin = counts.MaxBy(kv => kv.Value).Key, ground = bin | 0x080808;
            float reach = MathF.Max(16f, box.Height * 2.5f);
            for (float y = box.Bottom + 1.5f; y < box.Bottom + reach && rule is null; y += 1f)
            {
                if (!RowLooksLine(cmds, top, layer, box, y, ground) || RowShare(cmds, top, layer, box, y, ground, true) < 0.9f) continue;
                float end = y;
                while (end < y + 4f && RowShare(cmds, top, layer, box, end + 1f, ground, true) >= 0.9f) end += 1f;
                if (end < y + 4f && RowShare(cmds, top, layer, box, end + 2f, ground, false) >= 0.9f
                    && RowShare(cmds, top, layer, box, end + 5f, ground, false) >= 0.9f
                    && Ends(cmds, top, layer, box.X - 2f, -1f, y, MathF.Max(12f, box.Height), ground)
                    && Ends(cmds, top, layer, box.Right + 2f, 1f, y, MathF.Max(12f, box.Height), ground)) rule = y;
                else break;
            }
        }
        return _ruleReads[key] = rule;
    }

    /// <summary>True when a rule ends within <paramref name="reach"/> of the words' end, going one way along its row
    /// (the ground shows on the row there): a rule belongs to its words, where the edge of a card or a room runs on.</summary>
    private bool Ends(ReadOnlySpan<DrawCommand> cmds, int top, SceneLayer layer, float x0, float way, float y, float reach, int ground)
    {
        for (float d = 0f; d <= reach; d += 1f)
        {
            if (!OnGround(cmds, top, layer, x0 + way * d, y, ground)) continue;
            // The ground goes on past the end (a gap in a dotted line or between two cards is no end).
            for (float e = 1f; e <= 8f; e += 1f)
                if (!OnGround(cmds, top, layer, x0 + way * (d + e), y, ground)) return false;
            return true;
        }
        return false;
    }

    private bool OnGround(ReadOnlySpan<DrawCommand> cmds, int top, SceneLayer layer, float x, float y, int ground)
        => SeenAt(cmds, top, layer, x, y) is int rgb and >= 0 && Distance(rgb, ground) <= 36;


    /// <summary>A first look at a row under a line of words: five points across it, four or more far from the ground.</summary>
    private bool RowLooksLine(ReadOnlySpan<DrawCommand> cmds, int top, SceneLayer layer, RectF box, float y, int ground)
    {
        int hit = 0;
        for (int k = 0; k < 5; k++)
            if (SeenAt(cmds, top, layer, box.X + box.Width * (0.1f + 0.2f * k), y) is int rgb and >= 0 && Distance(rgb, ground) > LineDistance) hit++;
        return hit >= 4;
    }

    /// <summary>The share of the points across a line of words, one frame row, that the frame shows far from the ground
    /// (<paramref name="line"/>) or on it.</summary>
    private float RowShare(ReadOnlySpan<DrawCommand> cmds, int top, SceneLayer layer, RectF box, float y, int ground, bool line)
    {
        int hit = 0, all = 0;
        for (float x = box.X + 0.5f; x < box.Right; x += 2f)
        {
            all++;
            int rgb = SeenAt(cmds, top, layer, x, y);
            if (rgb < 0) continue;
            int d = Distance(rgb, ground);
            if (line ? d > LineDistance : d <= 36) hit++;
        }
        return all == 0 ? 0f : hit / (float)all;
    }

    /// <summary>The headings of each screen with nothing under their rule near enough to head.</summary>
    private void HeadingsAlone(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        var words = FrameWords(cmds);
        var heads = new List<(int Index, RectF Box, string Text)>();
        foreach (var (i, box) in _texts)
            if (GroundPicture(cmds, i, box) is int p && RuleUnder(cmds, i - 1, box, cmds[i].ShownText.ToString()) is float ry)
                heads.Add((i, new RectF(box.X, box.Y, box.Width, ry - box.Y), $"\"{Clip(cmds[i])}\" ({cmds[i].Node?.Name} on {Name(in cmds[p])})"));
        foreach (var (i, w) in words)
            if (RuleUnder(cmds, i, w.Box, w.Text) is float ry)
                heads.Add((i, new RectF(w.Box.X, w.Box.Y, w.Box.Width, ry - w.Box.Y), $"the word \"{w.Text.Replace('|', ' ')}\" of {w.Sprite}"));
        HeadingsBySize(cmds, heads, words);
        foreach (var (hi, head, what) in heads)
        {
            var layer = cmds[hi].Layer;
            float rule = head.Bottom, nearest = float.MaxValue;
            bool Under(RectF b) => b.Y >= rule + 4f && b.X < head.Right && b.Right > head.X;
            foreach (var (ti, tb) in _texts)
                if (ReferenceEquals(cmds[ti].Layer, layer) && Under(tb)) nearest = MathF.Min(nearest, tb.Y - rule);
            foreach (var (wi, w) in words)
                if (ReferenceEquals(cmds[wi].Layer, layer) && Under(w.Box)) nearest = MathF.Min(nearest, w.Box.Y - rule);
            for (int k = 0; k < cmds.Length; k++)
            {
                ref readonly var c = ref cmds[k];
                if (!ReferenceEquals(c.Layer, layer) || c.Kind != DrawKind.Image || !Carrier(in c) || Decoration(in c)) continue;
                var shown = ShownOf(in c);
                // The picture the heading is written on carries it, not what it heads.
                // A panel under it is a window of the screen, not what it heads; an illustration as large is.
                if (shown.Contains(head.X + head.Width * 0.5f, head.Y + head.Height * 0.5f) || PanelSized(shown) && !Illustration(in c)) continue;
                if (Under(shown)) nearest = MathF.Min(nearest, shown.Y - rule);
            }
            if (nearest > HeadingReach)
                Add($"the heading {what} on {Screen(layer)} ({Show(head)}) heads nothing: " +
                    (nearest == float.MaxValue ? "nothing is drawn under its rule" : $"the nearest item under its rule starts {nearest:0} px below it"), where);
        }
    }

    /// <summary>A picture of its own (a portrait, an ability's or an event's picture), not a piece of an interface atlas
    /// nor a window.</summary>
    private static bool Illustration(in DrawCommand c)
        => c.Texture is { } t && !Loopship.Config.InterfaceAtlasLayout.TryGet(t, out _) && !Has(c, "window") && !Has(c, "Window");

    /// <summary>Screens, and texts of a screen by name, whose large words are no heading though nothing stands near
    /// under them, with why.</summary>
    private static readonly Dictionary<string, string> s_notHeadings = new(StringComparer.Ordinal)
    {
        ["RegistWindow"] = "the set-up's confirmation is a question, its answer buttons at the window's foot",
        ["DataScreen/n_g"] = "the liked person's name is a value under its badge (with nobody yet, no portrait between)",
        ["DataScreen/n_b"] = "the disliked person's name is a value under its badge (with nobody yet, no portrait between)",
        ["DataVoteScreen/express"] = "the vote page's date stands between its paging arrows and names the page shown",
    };

    private static bool NotHeading(in DrawCommand t)
    {
        string screen = ScreenName(t.Layer);
        if (s_notHeadings.ContainsKey(screen)) return true;
        // The text's area is named by the screen ("n_bTextArea"), its lines under it.
        for (var n = t.Node; n is not null; n = n.Parent)
            if (n.Name is { } name && s_notHeadings.ContainsKey(screen + "/" + (name.EndsWith("TextArea", StringComparison.Ordinal) ? name[..^8] : name)))
                return true;
        return false;
    }

    /// <summary>How much larger than the body of its screen a text is drawn to be read as a heading.</summary>
    public const float HeadingScale = 1.25f;

    /// <summary>
    /// The headings known by their size, with no rule under them: a text of a screen drawn at least
    /// <see cref="HeadingScale"/> times the size most of the screen's texts share (its body, at least two texts), with
    /// no text, picture word or picture short of a page of the screen ending within <see cref="HeadingReach"/> above it
    /// across its width (it tops its block, it is no value under a label), written on a page or window that goes on under it (not on a plate, a tab, a banner
    /// or a button). Each is added once.
    /// </summary>
    private void HeadingsBySize(ReadOnlySpan<DrawCommand> cmds, List<(int Index, RectF Box, string Text)> heads,
        List<(int Index, PictureWords.Word Word)> words)
    {
        var known = new HashSet<int>();
        foreach (var h in heads) known.Add(h.Index);
        // Each screen's body: the size the most of its texts are drawn at (the smaller of two as common), and how many.
        var sizes = new Dictionary<(SceneLayer, int), int>();
        foreach (var (oi, _) in _texts)
        {
            var key = (cmds[oi].Layer, (int)MathF.Round(cmds[oi].FontSize * 2f));
            sizes[key] = sizes.GetValueOrDefault(key) + 1;
        }
        var bodies = new Dictionary<SceneLayer, (float Size, int Count)>(ReferenceEqualityComparer.Instance);
        foreach (var ((layer, half), n) in sizes)
            if (!bodies.TryGetValue(layer, out var b) || n > b.Count || (n == b.Count && half / 2f < b.Size)) bodies[layer] = (half / 2f, n);
        foreach (var (i, box) in _texts)
        {
            ref readonly var t = ref cmds[i];
            if (known.Contains(i) || t.ShownText.Trim().Length == 0) continue;
            var layer = t.Layer;
            if (NotHeading(in t)) continue;
            var (body, most) = bodies[layer];
            if (most < 2 || t.FontSize < body * HeadingScale) continue;
            // Topped by a text, a picture's word or a picture of its screen short of a page (a label's badge, an
            // icon, a portrait), it is the value or the name that belongs to that.
            bool Above(RectF ob) => ob.Bottom <= box.Y + 2f && box.Y - ob.Bottom < HeadingReach && ob.X < box.Right && ob.Right > box.X;
            bool topped = false;
            foreach (var (oi, ob) in _texts)
                if (oi != i && ReferenceEquals(cmds[oi].Layer, layer) && Above(ob)) topped = true;
            foreach (var (wi, w) in words)
                if (ReferenceEquals(cmds[wi].Layer, layer) && Above(w.Box)) topped = true;
            for (int k = 0; k < cmds.Length && !topped; k++)
            {
                ref readonly var c = ref cmds[k];
                if (ReferenceEquals(c.Layer, layer) && c.Kind == DrawKind.Image && Carrier(in c) && !Decoration(in c)
                    && ShownOf(in c) is var shown && !PanelSized(shown) && Above(shown)) topped = true;
            }
            // Written on a plate, a tab, a banner or a button (a picture smaller than a page or window) or on no
            // picture, the words name that picture or stand alone; a heading is written on the page or window its block
            // lies on, the page going on under it.
            if (topped || GroundPicture(cmds, i, box) is not int page || !PanelSized(ShownOf(in cmds[page]))
                || ShownOf(in cmds[page]).Bottom < box.Bottom + HeadingReach) continue;
            heads.Add((i, box, $"\"{Clip(cmds[i])}\" ({cmds[i].Node?.Name}, drawn at {t.FontSize:0} over a body of {body:0})"));
        }
    }

    /// <summary>Texts and picture words of each screen that a plate of a screen drawn over theirs hides.</summary>
    private void LabelsUnderPlates(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        var labels = new List<(int Index, RectF Box, string What)>();
        foreach (var (i, box) in _texts) labels.Add((i, box, $"\"{Clip(cmds[i])}\""));
        foreach (var (i, w) in FrameWords(cmds)) labels.Add((i, w.Box, $"the word \"{w.Text.Replace('|', ' ')}\" of {w.Sprite}"));
        foreach (var (i, box, what) in labels)
        {
            var layer = cmds[i].Layer;
            if (ScreenName(layer) == "FadeScreen") continue;
            for (int j = i + 1; j < cmds.Length; j++)
            {
                ref readonly var img = ref cmds[j];
                if (img.Kind != DrawKind.Image || ReferenceEquals(img.Layer, layer) || ScreenName(img.Layer) == "FadeScreen" || !Covers(in img)
                    || !Overlap(box, Rect(in img)) || !Solid(in img, box)) continue;
                // The first picture of another screen over the label: a page or window laid over the screen hides it on
                // purpose.
                if (SmallPlate(in img, out _))
                    Add($"{Name(in img)} on {Screen(img.Layer)} covers {what} on {Screen(layer)} ({Show(Rect(in img))} over {Show(box)})", where);
                break;
            }
        }
    }
}
