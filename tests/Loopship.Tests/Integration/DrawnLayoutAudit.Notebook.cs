using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook's own looks: its role marks against the frames of the portraits they sit on, what the screen under the
/// notebook shows round the notebook's window, and the faces cut by the window's edge.
/// </summary>
internal sealed partial class DrawnLayoutAudit
{
    /// <summary>Also reads each role mark (a small "icon_" disc laid on a person's portrait or plate) against every frame
    /// drawn under it (needs the pack's pictures): a lit pixel of the mark on a portrait's or plate's rim (its solid
    /// pixels within <see cref="RimBand"/> of where the picture turns see-through) or on a state frame laid over one (a
    /// cold sleep's or an attack's ring, solid only along its rim) lies over that frame's rim, the mark's own
    /// portrait's included.</summary>
    public bool RoleMarkRims { get; init; }

    /// <summary>Also reads, while a notebook page stands where it rests and takes input, what the screens under it
    /// draw (needs the pack's pictures): a picture of theirs (not one over the whole frame) partly hidden by the page
    /// and partly showing beside it reaches past the notebook page's edges and reads as part of the page.</summary>
    public bool UnderPageEdges { get; init; }

    /// <summary>Also reads the portraits cut by the frame's edge that no click takes (needs <see cref="HitTest"/> and the
    /// pack's pictures): one drawn with its frame (its rim's solid band shown along the part on the frame) looks like a
    /// tab or button hung at the window's edge, unless a button stands on its top (the face it pages to).</summary>
    public bool CutPortraits { get; init; }

    /// <summary>Pixels from a picture's see-through outside that count as its rim.</summary>
    private const int RimBand = 3;

    /// <summary>The widest a state frame's ring is drawn, in pixels.</summary>
    private const int RingBand = 12;

    private readonly Dictionary<(string, RectF, RectF, string, RectF, RectF), (int Hits, float X, float Y)> _roleRimReads = new();

    /// <summary>The rings laid over a portrait or plate to say a person's state: see-through but for their rim (the vote's
    /// grey shade of one who is no candidate covers the whole plate, whose rim it shares).</summary>
    private static bool IsStateFrame(string n)
        => n is "charaTelling_blue" or "charaTelling_red" or "charaIndex_blue" or "charaIndex_red";

    private void NotebookLooks(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        if (_pictures is null) return;
        if (RoleMarkRims) RoleMarksOnRims(cmds, where);
        if (UnderPageEdges) ShowingPastThePage(cmds, where);
        if (CutPortraits && HitTest is not null) FramedAtTheEdge(cmds, where);
    }

    private void RoleMarksOnRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var m = ref cmds[k];
            if (m.Kind != DrawKind.Image || m.Rotation != 0f || m.Color.A < 0.5f || m.Texture is null || m.Node?.Name is not { } mn
                || !mn.StartsWith("icon_", StringComparison.Ordinal) || ScreenName(m.Layer) == "FadeScreen" || _pictures!.Get(m.Texture) is not { } face) continue;
            var r = Rect(in m);
            for (int p = 0; p < k; p++)
            {
                ref readonly var card = ref cmds[p];
                if (!ReferenceEquals(card.Layer, m.Layer) || card.Kind != DrawKind.Image || card.Texture is null || card.Color.A < 0.5f
                    || card.Rotation != 0f || card.Node?.Name is not { } cn) continue;
                bool ring = IsStateFrame(cn);
                if (!ring && !(IsPortrait(in card) && Carrier(in card))) continue;
                var cr = Rect(in card);
                if (cr.X >= r.Right || r.X >= cr.Right || cr.Y >= r.Bottom || r.Y >= cr.Bottom) continue;
                var key = (m.Texture, m.Source, r, card.Texture, card.Source, cr);
                if (!_roleRimReads.TryGetValue(key, out var read))
                {
                    var pic = _pictures.Get(card.Texture);
                    read = default;
                    if (pic is not null)
                        for (float y = r.Y + 0.5f; y < r.Bottom; y += 1f)
                            for (float x = r.X + 0.5f; x < r.Right; x += 1f)
                            {
                                if (PixelAt(in m, face, x, y).A < 128 || PixelAt(in card, pic, x, y).A < 128) continue;
                                // A ring's rim is all of it near its see-through middle; a shade laid over the
                                // whole plate is solid far from any see-through pixel and no rim there.
                                int band = ring ? RingBand : RimBand;
                                bool rim = false;
                                for (int dy = -band; dy <= band && !rim; dy++)
                                    for (int dx = -band; dx <= band && !rim; dx++)
                                        rim = PixelAt(in card, pic, x + dx, y + dy).A < 128;
                                if (!rim) continue;
                                if (read.Hits++ == 0) (read.X, read.Y) = (x, y);
                            }
                    _roleRimReads[key] = read;
                }
                if (read.Hits < 3) continue;
                Add($"the role mark {Name(in m)} on {Screen(m.Layer)} ({Show(ShownOf(in m))}) lies over the rim of {(ring ? "the state frame" : "the portrait")} {Name(in card)} ({Show(ShownOf(in card))}, from {read.X:0},{read.Y:0})", where);
            }
        }
    }

    private readonly Dictionary<(string, RectF, RectF, string), (int On, int Off, float X, float Y)> _pastPage = new();

    /// <summary>The notebook's window where every page lays it, in frame pixels.</summary>
    private static readonly RectF NotebookWindowAt = new(21f * 4f / 3f, 26f * 4f / 3f, 0f, 0f);

    private void ShowingPastThePage(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        int window = -1;
        bool input = false;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Node?.Name is not { } n) continue;
            if (n == "data_window" && MathF.Abs(Rect(in c).X - NotebookWindowAt.X) < 0.5f && MathF.Abs(Rect(in c).Y - NotebookWindowAt.Y) < 0.5f
                && c.Color.A >= 0.99f) window = i;
            if (window >= 0 && n == "action_dataClose" && ReferenceEquals(c.Layer, cmds[window].Layer) && c.Color.A >= 0.99f) input = true;
        }
        if (window < 0 || !input) return;
        var page = cmds[window].Layer;
        for (int i = 0; i < window; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || ReferenceEquals(c.Layer, page)
                || ScreenName(c.Layer) == "FadeScreen" || c.Size.X >= Scene.FrameWidth - 1f && c.Size.Y >= Scene.FrameHeight - 1f
                || _pictures!.Get(c.Texture) is not { } pic) continue;
            var r = Rect(in c);
            var w = Rect(in cmds[window]);
            // Wholly on the window's middle or wholly beside it: nothing of it crosses the page's edge.
            if (r.X >= w.X + 16f && r.Y >= w.Y + 16f && r.Right <= w.Right - 16f && r.Bottom <= w.Bottom - 16f) continue;
            if (r.X >= w.Right || r.Right <= w.X || r.Y >= w.Bottom || r.Bottom <= w.Y) continue;
            // What the page draws at a point: a solid pixel of one of its pictures there hides what lies under it.
            var key = (c.Texture, c.Source, r, ScreenName(page));
            if (!_pastPage.TryGetValue(key, out var read))
            {
                read = default;
                for (float y = MathF.Max(0f, r.Y) + 1f; y < MathF.Min(Scene.FrameHeight, r.Bottom); y += 2f)
                    for (float x = MathF.Max(0f, r.X) + 1f; x < MathF.Min(Scene.FrameWidth, r.Right); x += 2f)
                    {
                        if (PixelAt(in c, pic, x, y).A < 128) continue;
                        if (PageSolidAt(cmds, window, page, x, y)) read.On++;
                        else if (read.Off++ == 0) (read.X, read.Y) = (x, y);
                    }
                _pastPage[key] = read;
            }
            if (read.On < 3 || read.Off < 3) continue;
            float fx = read.X, fy = read.Y;
            Add($"{Name(in c)} of {Screen(c.Layer)} ({Show(ShownOf(in c))}) shows past the notebook page's edges (from {fx:0},{fy:0}), partly under the page", where);
        }
    }

    /// <summary>True when a picture of the notebook page (from its window on) is solid at the frame point.</summary>
    private bool PageSolidAt(ReadOnlySpan<DrawCommand> cmds, int window, SceneLayer page, float x, float y)
    {
        for (int i = window; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || !ReferenceEquals(c.Layer, page)) continue;
            if (!Rect(in c).Contains(x, y) || _pictures!.Get(c.Texture) is not { } pic) continue;
            if (PixelAt(in c, pic, x, y).A >= 128) return true;
        }
        return false;
    }

    private readonly Dictionary<(string, RectF, RectF), bool> _framedCut = new();

    /// <summary>True when the picture is solid at both points and their colours differ: a rim's band at the first.</summary>
    private static bool RimAt(in DrawCommand c, PackPictures.Picture pic, float x0, float y0, float x1, float y1)
    {
        var edge = PixelAt(in c, pic, x0, y0);
        var inside = PixelAt(in c, pic, x1, y1);
        return edge.A >= 128 && inside.A >= 128 && !Near(edge.Rgb, inside.Rgb);
    }

    private void FramedAtTheEdge(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || c.Node?.Name is not { } n
                || !n.StartsWith("charaTelling_", StringComparison.Ordinal) || IsStateFrame(n) || ScreenName(c.Layer) == "FadeScreen"
                || _pictures!.Get(c.Texture) is not { } pic) continue;
            var r = Rect(in c);
            if (r.X >= 0f && r.Y >= 0f && r.Right <= Scene.FrameWidth && r.Bottom <= Scene.FrameHeight) continue;
            var shown = ShownOf(in c);
            if (shown.Width < 8f || shown.Height < 8f) continue;
            var middle = new Vector2(shown.X + shown.Width * 0.5f, shown.Y + shown.Height * 0.5f);
            if (Taker(HitTest!(middle)) is { } t && MarksAnItem(t) && ReferenceEquals(t.Layer, c.Layer)) continue;
            // A face hung under the cap that pages to that person, the cap standing on its top, is what the cap's click
            // shows: the preview of the button above it, not a button of its own.
            if (Taker(HitTest!(new Vector2(middle.X, shown.Y - 3f))) is { } cap && MarksAnItem(cap) && ReferenceEquals(cap.Layer, c.Layer)) continue;
            if (HeldAbove(c.Layer)) continue;
            var key = (c.Texture, c.Source, r);
            if (!_framedCut.TryGetValue(key, out bool framed))
            {
                // The rim's band just inside the picture's edge along the shown part's top and its inner side (the one
                // facing the frame's middle): solid pixels in a colour apart from the face's ground a few pixels further
                // in, over most of both (a face's hair may reach one of them, not both).
                bool cutLeft = r.X < 0f;
                float x0 = cutLeft ? r.Right - 1.5f : r.X + 1.5f, x1 = cutLeft ? r.Right - RimBand - 2.5f : r.X + RimBand + 2.5f;
                float y0 = r.Y + 1.5f, y1 = r.Y + RimBand + 2.5f;
                int side = 0, sides = 0, top = 0, tops = 0;
                for (float y = shown.Y + 8f; y < shown.Bottom - 8f; y += 2f, sides++)
                    if (RimAt(in c, pic, x0, y, x1, y)) side++;
                for (float x = shown.X + 8f; x < shown.Right - 8f; x += 2f, tops++)
                    if (RimAt(in c, pic, x, y0, x, y1)) top++;
                framed = sides > 0 && tops > 0 && side * 2 >= sides && top * 2 >= tops;
                _framedCut[key] = framed;
            }
            if (framed)
                Add($"{Name(in c)} on {Screen(c.Layer)} ({Show(shown)}) is cut by the frame's edge and drawn with its frame, like a button, though no click takes it", where);
        }
    }
}
