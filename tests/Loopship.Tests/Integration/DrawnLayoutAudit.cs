using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// Reads recorded frames for texts a player cannot read whole: a text cut by the frame's edge, two texts of one screen
/// written over each other, a picture of the same screen laid over a text after it was written, and a text that
/// starts on a panel and runs past its edge. Each text is measured as the window lays it out (its alignment, its line
/// height, the glyph box of each line at its size) with the measurer the run's scene wrapped it with. Cursors and
/// focus frames are drawn over what they point at on purpose and do not count; nor do see-through pictures and
/// texts or pictures faded below half. Every distinct offender is kept once with where it was first seen.
/// </summary>
internal sealed partial class DrawnLayoutAudit
{
    /// <summary>Pixels two boxes may share, or a text may stand past its panel, before it counts.</summary>
    private const float Slack = 2f;

    /// <summary>Blanks that part a line's words into boxes of their own.</summary>
    private const string Gap = "   ";

    /// <summary>Where the first gap between words lies: three blanks, or any of the wide blanks a bar's text leaves for
    /// its key badges (em, en and no-break spaces); -1 when there is none.</summary>
    private static int GapIn(ReadOnlySpan<char> text)
    {
        int three = text.IndexOf(Gap, StringComparison.Ordinal), wide = text.IndexOfAny('\u2003', '\u2002', '\u00A0');
        return three < 0 ? wide : wide < 0 ? three : Math.Min(three, wide);
    }

    private readonly ITextMeasurer _measurer;
    private readonly Dictionary<string, string> _offenders = new();
    private readonly List<string> _order = new();
    private readonly List<(int Index, RectF Box)> _texts = new();
    private HashSet<string> _seenLast = new(StringComparer.Ordinal), _seenNow = new(StringComparer.Ordinal);

    private readonly PackPictures? _pictures;
    private readonly int? _wordsLanguage;

    /// <param name="pictures">The pack's pictures, to tell where a picture laid over a text is see-through (without
    /// them every picture counts as solid).</param>
    /// <param name="wordsLanguage">When given, the words the interface pictures of this language carry (a panel's
    /// captions) count as texts too: a text written over one of them under it is an offender.</param>
    public DrawnLayoutAudit(ITextMeasurer measurer, PackPictures? pictures = null, int? wordsLanguage = null)
    {
        _measurer = measurer;
        _pictures = pictures;
        _wordsLanguage = wordsLanguage;
    }

    /// <summary>Also counts a text that runs sideways into a button or mark drawn under it (a value beside its minus
    /// and plus buttons): part of the text on the small picture's solid pixels, part off it.</summary>
    public bool Buttons { get; init; }

    /// <summary>Also reads each text against the picture it stands on (the topmost of its screen that is opaque under
    /// it): a contrast ratio under 3 (WCAG 2) is an offender.</summary>
    public bool Contrast { get; init; }

    /// <summary>Also counts a text that lies across the edge of the solid part of the picture it is written on (a band
    /// drawn on a larger see-through picture, a plate's rim): the top row of its glyphs on see-through pixels and the
    /// bottom row on solid ones, or the reverse.</summary>
    public bool Bands { get; init; }

    /// <summary>Reads pages that scroll as a whole (credits rolling up): a fault between two texts, or a text and a
    /// picture, counts once seen in two reads running even when it moved between them. A text cut by the frame's edge
    /// still counts only where it stays: a rolling page comes in across the edge.</summary>
    public bool Scrolling { get; init; }

    /// <summary>Also reads a page laid over another screen (a screen that marks its band with rules, "L_line" pictures,
    /// above and below): a text or plate of a screen drawn under it that shows within the band, where no solid picture
    /// or panel of the page hides it, is an offender (a name beside the page's portraits reads as theirs).</summary>
    public bool SeeThrough { get; init; }

    /// <summary>Also reads what a page lays on its plain panels (a paper panel, the notebook's window): a text, or a card
    /// (a portrait, a speech bubble, a group panel, a mark), that crosses the drawn edge of the panel it stands on (a
    /// point of it on the panel's rim, outside its rounded shape or in a notch cut round a button), and a text or card
    /// under a button of its screen (both solid at one point) is an offender. Tabs laid on a panel's edge on purpose
    /// (its labels, the page's title, the page-turn caps) are not cards; needs the pack's pictures.</summary>
    public bool Edges { get; init; }

    /// <summary>
    /// Also reads how the notebook's pages set their texts and marks on what carries them (needs the pack's pictures):
    /// a text whose glyphs come within a few pixels of the edge of a plate, tab, bar or button they partly stand on (on
    /// its rim), a centred heading standing off the middle of the bar or panel it is written on, a badge laid across the
    /// edge of the card it marks (part on the card, part off it), a mark beside a column of portraits that is level with
    /// none of them (a player cannot tell whose it is), and cards of one column whose drawn left edges differ.
    /// </summary>
    public bool Placing { get; init; }

    /// <summary>Also reads each action button against the panels of its screen drawn under it (pictures at least 240
    /// pixels each way, not the whole frame): a button a twentieth or more of whose solid pixels lie on a panel's solid
    /// pixels, and as much off them, stands over the panel's rim, neither on the panel nor beside it; needs the pack's
    /// pictures.</summary>
    public bool ButtonRims { get; init; }

    /// <summary>
    /// The scene's hit test (the node a click at a frame point lands on). When given, the audit also reads what a click
    /// on a drawn thing does (needs the pack's pictures): a cursor or focus frame lit over the hit area of another
    /// item than the one most of it lies over (a click on that part of the light picks the other item), and a picture
    /// drawn with a button's look (a plate of a button's size wholly on the frame, mostly of the theme's button or
    /// list-item colours, not a person's plate) where no click is taken: nothing of its screen under its middle takes
    /// the pointer.
    /// </summary>
    public Func<Vector2, SceneNode?>? HitTest { get; init; }

    /// <summary>Also reads each list pointer (the yellow or red triangle beside a list's row) against the panels and
    /// windows of its screen drawn under it (pictures at least 240 pixels each way): a pointer part on a panel's solid
    /// pixels and part off them sticks out past the panel's rim; needs the pack's pictures.</summary>
    public bool PointerRims { get; init; }

    /// <summary>Also reads each person's name plate against the windows and panels of its screen drawn under it: a
    /// plate part on the window's solid pixels and part off them lies over the window's rim (the message window's
    /// speaker and listener plates are to stand on its top edge, not across it); needs the pack's pictures.</summary>
    public bool PlateRims { get; init; }

    /// <summary>Also reads each tag or stamp laid on a card (the vote's cold-sleep and re-vote marks on a person's plate,
    /// the notebook's vote and log marks) against the cards of its screen drawn under it: a stamp whose solid pixels lie
    /// on a card's rim (on the card, within a few pixels of its edge) lies over the rim, neither on the card nor beside
    /// it; needs the pack's pictures.</summary>
    public bool StampRims { get; init; }

    /// <summary>Also reads each card laid on a plain panel (see <see cref="Edges"/>) for the room it keeps above the panel's
    /// foot: a card whose solid pixels come within <see cref="CardFoot"/> of where the panel under them shows no paper
    /// (its bottom rim, or past its edge) stands on the rim; needs the pack's pictures.</summary>
    public bool CardRims { get; init; }

    /// <summary>Also reads each small mark laid on or beside a person's portrait or plate (a role icon, a results page's
    /// cell or claimer's badge) against the portraits of its screen: a mark stands on the portrait that holds the middle
    /// of its solid pixels (a tab on that one's edge or corner may cross its rim), and keeps every solid pixel off each
    /// other portrait, neither on it nor within <see cref="MarkGap"/> of its solid pixels (a disc over the rim of the
    /// portrait it stands beside, a tab touching the frame of the next one); needs the pack's pictures.</summary>
    public bool MarkRims { get; init; }

    /// <summary>
    /// Also reads each lit frame (a cursor or focus frame drawn as a ring round what it marks, see-through in its middle)
    /// against what takes the click of the item it marks, the item most of its lit pixels lie over (needs
    /// <see cref="HitTest"/> and the pack's pictures): lit pixels where a click does not take that item are a frame
    /// drawn past what takes its click, and a click <see cref="ClickMargin"/> outside the frame's lit pixels that takes
    /// it is a click taken outside what is drawn. The frame is laid on every other row of its list as the cursor would
    /// stand there, so each row, and the gap between two rows, is read the same way; and every picture that takes its
    /// own click (a button, a row's plate, a switch) is read against what it shows, with the words drawn on it. A
    /// cursor is read at <see cref="ClickMargin"/> on every side, on rows of every size (its one picture stands on
    /// each): what a row draws over its hit area, its plate, counts as drawn for it with the frame.
    /// </summary>
    public bool ClickFit { get; init; }

    /// <summary>How far outside a lit frame (or what a picture that takes its own click shows) a click may still take the
    /// item: the frame's antialiased rim and a hairline; a click farther out lands where nothing is drawn for it.</summary>
    public const float ClickMargin = 5f;

    /// <summary>Texts measured, over all frames.</summary>
    public long TextsRead { get; private set; }

    /// <summary>The screen classes seen drawing (the canvas names before "Canvas").</summary>
    public HashSet<string> Screens { get; } = new(StringComparer.Ordinal);

    public int Count => _order.Count;

    public IEnumerable<string> Offenders => _order.Select(k => _offenders[k]);

    /// <summary>Reads one recorded frame; <paramref name="where"/> tells the game's place.</summary>
    public void Look(DrawList frame, Func<string> where)
    {
        var cmds = frame.Commands;
        _texts.Clear();
        _rowPlates.Clear();
        (_seenLast, _seenNow) = (_seenNow, _seenLast);
        _seenNow.Clear();
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Color.A >= 0.5f) Screens.Add(ScreenName(c.Layer));
            if (ScreenName(c.Layer) == "FadeScreen") continue;
            if (c.Kind != DrawKind.Text || c.Color.A < 0.5f || c.FontSize <= 0f || c.ShownText.IsWhiteSpace()) continue;
            TextsRead++;
            foreach (var box in LineBoxes(in c))
            {
                _texts.Add((i, box));
                bool seen = box.Right > 0f && box.Bottom > 0f && box.X < Scene.FrameWidth && box.Y < Scene.FrameHeight;
                if (seen && (box.X < -Slack || box.Y < -Slack || box.Right > Scene.FrameWidth + Slack || box.Bottom > Scene.FrameHeight + Slack))
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} is cut by the frame's edge ({Show(box)})", where, moves: false);
                if (PanelUnder(cmds, i, box) is int p && !Inside(box, Rect(in cmds[p]), Slack))
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} runs past its panel {Name(in cmds[p])} ({Show(box)} past {Show(Rect(in cmds[p]))})", where);
                else if (PlateEdgeThrough(cmds, i, box) is int e)
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} lies half over the edge of {Name(in cmds[e])} ({Show(box)} across {Show(Rect(in cmds[e]))})", where);
                if (Bands && BandEdgeThrough(cmds, i, box) is int be)
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} lies across the edge of the solid part of {Name(in cmds[be])} ({Show(box)} on {Show(Rect(in cmds[be]))})", where);
                if (Buttons && ButtonInto(cmds, i, box) is int bi)
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} runs into {Name(in cmds[bi])} ({Show(box)} into {Show(Rect(in cmds[bi]))})", where);
                if (Contrast && LowContrastGround(cmds, i, box) is var (g, ground, part))
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} hardly stands out from {Name(in cmds[g])} under {part} (contrast {ContrastRatio(c.Color, ground):0.0})", where);
                if (_wordsLanguage is int lang && WordUnder(cmds, i, box, lang) is { } word)
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} is written over the word \"{word.Text}\" of {word.Sprite} ({Show(box)} over {Show(word.Box)})", where);
            }
        }
        if (Edges && _pictures is not null) PanelEdges(cmds, where);
        if (Placing && _pictures is not null) PlacingFaults(cmds, where);
        if (ButtonRims && _pictures is not null) ButtonsOverRims(cmds, where);
        if (PointerRims && _pictures is not null) PointersOverRims(cmds, where);
        if (PlateRims && _pictures is not null) PlatesOverRims(cmds, where);
        if (BannerRims && _pictures is not null) BannersOverRims(cmds, where);
        if (StampRims && _pictures is not null) StampsOverRims(cmds, where);
        if (CardRims && _pictures is not null) CardsOnRims(cmds, where);
        if (MarkRims && _pictures is not null) MarksOnRims(cmds, where);
        if (HitTest is not null && _pictures is not null)
        {
            LitPastHitAreas(cmds, where);
            ButtonLooksNoClickTakes(cmds, where);
            if (ClickFit)
            {
                FramesOffTheirClicks(cmds, where);
                PicturesOffTheirClicks(cmds, where);
            }
        }
        NotebookLooks(cmds, where);
        if (_wordsLanguage is int wl) CoveredWords(cmds, wl, where);
        if (SeeThrough) ShowingThrough(cmds, where);
        LooksFaults(cmds, where);
        for (int a = 0; a < _texts.Count; a++)
        {
            ref readonly var ta = ref cmds[_texts[a].Index];
            for (int b = a + 1; b < _texts.Count; b++)
            {
                ref readonly var tb = ref cmds[_texts[b].Index];
                if (ReferenceEquals(ta.Node, tb.Node) || !ReferenceEquals(ta.Layer, tb.Layer)) continue;
                if (Overlap(_texts[a].Box, _texts[b].Box))
                    Add($"\"{Clip(ta)}\" and \"{Clip(tb)}\" on {Screen(ta.Layer)} are written over each other ({Show(_texts[a].Box)} and {Show(_texts[b].Box)})", where);
            }
            int? under = PictureUnder(cmds, _texts[a].Index, _texts[a].Box);
            for (int i = _texts[a].Index + 1; i < cmds.Length; i++)
            {
                ref readonly var img = ref cmds[i];
                if (img.Kind == DrawKind.Text || !ReferenceEquals(img.Layer, ta.Layer) || !Covers(in img)) continue;
                // A picture over the whole control the text is written on hides them both: a page over its buttons.
                if (under is int u && Inside(OnFrame(Rect(in cmds[u])), Rect(in img), 0f)) continue;
                if (Overlap(_texts[a].Box, Rect(in img)) && Solid(in img, _texts[a].Box))
                    Add($"{Name(in img)} on {Screen(ta.Layer)} covers \"{Clip(ta)}\" ({Show(Rect(in img))} over {Show(_texts[a].Box)})", where);
            }
        }
    }

    /// <summary>The cards a page lays on its panels, by their pictures' names: portraits, speech bubbles and event
    /// rows, group panels, role and state marks, result cells.</summary>
    private static bool IsCard(in DrawCommand c)
        => c.Kind == DrawKind.Image && c.Texture is not null && c.Color.A >= 0.5f && c.Rotation == 0f
           && c.Node?.Name is { } n
           && (n.StartsWith("charaTelling_", StringComparison.Ordinal) || n.StartsWith("data_log_", StringComparison.Ordinal)
               || n.StartsWith("data_group_", StringComparison.Ordinal) || n.StartsWith("icon_", StringComparison.Ordinal)
               || n.StartsWith("move_icon_", StringComparison.Ordinal) || n.StartsWith("charaIndex", StringComparison.Ordinal)
               || (n.StartsWith("data_", StringComparison.Ordinal) && n.Contains("_S", StringComparison.Ordinal)))
           && !n.EndsWith("_blue", StringComparison.Ordinal) && !n.EndsWith("_red", StringComparison.Ordinal)
           && !n.EndsWith("_gray", StringComparison.Ordinal);

    /// <summary>A button of a screen: an action button's picture.</summary>
    private static bool IsButton(in DrawCommand c)
        => c.Kind == DrawKind.Image && c.Color.A >= 0.5f && c.Node?.Name is { } n && n.StartsWith("action_", StringComparison.Ordinal)
           && !n.Contains("cursor", StringComparison.Ordinal);

    private readonly Dictionary<(string, RectF), (byte R, byte G, byte B, bool Plain)> _grounds = new();

    /// <summary>The colour most of a picture's cut shows (its paper) and whether the picture is a plain panel: nine
    /// tenths of its opaque pixels within a small distance of that colour.</summary>
    private (byte R, byte G, byte B, bool Plain) Ground(in DrawCommand c, PackPictures.Picture pic)
    {
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        if (_grounds.TryGetValue((c.Texture!, src), out var g)) return g;
        var counts = new Dictionary<int, int>();
        var samples = new List<int>();
        for (int y = (int)src.Y; y < (int)src.Bottom; y += 3)
            for (int x = (int)src.X; x < (int)src.Right; x += 3)
            {
                if ((uint)x >= (uint)pic.Width || (uint)y >= (uint)pic.Height) continue;
                int k = y * pic.Width + x;
                if (pic.Alpha[k] < 230) continue;
                int rgb = (pic.Rgb[3 * k] << 16) | (pic.Rgb[3 * k + 1] << 8) | pic.Rgb[3 * k + 2];
                samples.Add(rgb);
                counts[rgb & 0xF8F8F8] = counts.GetValueOrDefault(rgb & 0xF8F8F8) + 1;
            }
        if (samples.Count == 0) return _grounds[(c.Texture!, src)] = (0, 0, 0, false);
        int mode = counts.MaxBy(kv => kv.Value).Key;
        int near = samples.Count(v => Near(v, mode));
        return _grounds[(c.Texture!, src)] = ((byte)(mode >> 16), (byte)(mode >> 8), (byte)mode, near * 10 >= samples.Count * 9);
    }

    private static bool Near(int rgb, int ground)
        => Math.Abs(((rgb >> 16) & 0xFF) - ((ground >> 16) & 0xFF)) + Math.Abs(((rgb >> 8) & 0xFF) - ((ground >> 8) & 0xFF))
           + Math.Abs((rgb & 0xFF) - (ground & 0xFF)) <= 36;

    /// <summary>The pixel of a drawn picture at a frame point: its alpha and colour (alpha 0 off the picture).</summary>
    private static (byte A, int Rgb) PixelAt(in DrawCommand c, PackPictures.Picture pic, float x, float y)
    {
        var r = Rect(in c);
        if (x < r.X || y < r.Y || x >= r.Right || y >= r.Bottom) return (0, 0);
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        float u = (x - r.X) / r.Width, v = (y - r.Y) / r.Height;
        if (c.FlipX) u = 1f - u;
        if (c.FlipY) v = 1f - v;
        int px = (int)(src.X + u * src.Width), py = (int)(src.Y + v * src.Height);
        if ((uint)px >= (uint)pic.Width || (uint)py >= (uint)pic.Height) return (0, 0);
        int k = py * pic.Width + px;
        return (pic.Alpha[k], (pic.Rgb[3 * k] << 16) | (pic.Rgb[3 * k + 1] << 8) | pic.Rgb[3 * k + 2]);
    }

    /// <summary>The texts and cards of each screen that cross the rim of the plain panel they stand on or lie under
    /// one of its buttons.</summary>
    private void PanelEdges(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (ScreenName(c.Layer) == "FadeScreen") continue;
            bool text = c.Kind == DrawKind.Text && c.Color.A >= 0.5f && c.FontSize > 0f && !c.ShownText.IsWhiteSpace();
            if (!text && !IsCard(in c)) continue;
            var boxes = text ? LineBoxes(in c) : [Rect(in c)];
            var card = text ? default : _pictures!.Get(c.Texture!);
            if (!text && card is null) continue;
            foreach (var box in boxes)
            {
                if (PlainPanelUnder(cmds, i, box) is int p && RimIn(cmds, i, p, box, card) is var (x, y))
                    Add($"{What(in c, text)} on {Screen(c.Layer)} crosses the edge of {Name(in cmds[p])} ({Show(box)}, at {x:0},{y:0})", where);
                for (int b = 0; b < cmds.Length; b++)
                {
                    if (b <= i || !ReferenceEquals(cmds[b].Layer, c.Layer) || !IsButton(in cmds[b]) || !Overlap(box, Rect(in cmds[b]))) continue;
                    if (UnderButton(in c, card, in cmds[b], box) is var (bx, by))
                        Add($"{What(in c, text)} on {Screen(c.Layer)} lies under the button {Name(in cmds[b])} ({Show(box)}, at {bx:0},{by:0})", where);
                }
            }
        }
    }

    /// <summary>The action buttons of each screen that stand across the edge of a panel drawn under them.</summary>
    private void ButtonsOverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int b = 0; b < cmds.Length; b++)
        {
            ref readonly var button = ref cmds[b];
            if (!IsButton(in button) || button.Rotation != 0f || ScreenName(button.Layer) == "FadeScreen"
                || button.Texture is null || _pictures!.Get(button.Texture) is not { } face) continue;
            var r = Rect(in button);
            for (int p = 0; p < b; p++)
            {
                ref readonly var panel = ref cmds[p];
                if (panel.Kind != DrawKind.Image || panel.Texture is null || !ReferenceEquals(panel.Layer, button.Layer) || panel.Color.A < 0.5f
                    || panel.Rotation != 0f || Decoration(in panel) || IsButton(in panel)) continue;
                var pr = Rect(in panel);
                if (!PanelSized(pr) || !Overlap(r, pr) || _pictures.Get(panel.Texture) is not { } pic) continue;
                var (on, off, at, _) = OnAndOff(in button, face, in panel, pic, 2f);
                // A few pixels of a button's rounded edge on a notch's rim are the notch's antialiasing.
                int all = on + off;
                if (on * 20 >= all && off * 20 >= all)
                    Add($"the button {Name(in button)} on {Screen(button.Layer)} stands over the rim of {Name(in panel)} ({Show(r)} across {Show(pr)}, {100 * on / all}% of it on the panel, from {at.Item1:0},{at.Item2:0})", where);
            }
        }
    }

    /// <summary>A hit area that takes the whole frame or most of it (a screen's catch-all for a click anywhere) marks no
    /// item.</summary>
    private static bool MarksAnItem(SceneNode node)
    {
        var size = node.Size * new Vector2(MathF.Abs(node.WorldMatrix.M11), MathF.Abs(node.WorldMatrix.M22));
        return size.X * size.Y < Scene.FrameWidth * Scene.FrameHeight * 0.4f;
    }

    /// <summary>The node or its nearest ancestor that does something with a click or the pointer coming over it.</summary>
    private static SceneNode? Taker(SceneNode? node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.PointerDown is not null || n.PointerUp is not null || n.PointerClick is not null || n.PointerEnter is not null) return n;
        return null;
    }

    private readonly Dictionary<(object?, RectF), string?> _litRead = new();

    /// <summary>The cursors and focus frames of each screen whose lit pixels lie over the hit areas of two items: the
    /// item most of the light lies over is the one it marks; a click on the rest of the light picks another.</summary>
    private void LitPastHitAreas(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || ScreenName(c.Layer) == "FadeScreen"
                || !(Has(c, "cursor") || Has(c, "Cursor")) || _pictures!.Get(c.Texture) is not { } pic) continue;
            var r = Rect(in c);
            if (!_litRead.TryGetValue((c.Node, r), out var fault))
            {
                var counts = new Dictionary<SceneNode, (int N, float X, float Y)>(ReferenceEqualityComparer.Instance);
                for (float y = r.Y + 0.5f; y < r.Bottom; y += 1.5f)
                    for (float x = r.X + 0.5f; x < r.Right; x += 1.5f)
                    {
                        if (x < 0f || y < 0f || x >= Scene.FrameWidth || y >= Scene.FrameHeight || PixelAt(in c, pic, x, y).A < 128) continue;
                        if (Taker(HitTest!(new Vector2(x, y))) is not { } t || !MarksAnItem(t) || !ReferenceEquals(t.Layer, c.Layer)) continue;
                        var k = counts.GetValueOrDefault(t);
                        counts[t] = (k.N + 1, k.N == 0 ? x : k.X, k.N == 0 ? y : k.Y);
                    }
                fault = null;
                if (counts.Count > 1)
                {
                    var most = counts.MaxBy(kv => kv.Value.N);
                    // A few points are the antialiased corner of the light where two areas meet.
                    var other = counts.Where(kv => !ReferenceEquals(kv.Key, most.Key) && kv.Value.N >= 6).OrderByDescending(kv => kv.Value.N).FirstOrDefault();
                    if (other.Key is not null)
                        fault = $"the lit frame {Name(in c)} on {Screen(c.Layer)} ({Show(r)}) lies over the hit area of {other.Key.Name} as well as {most.Key.Name}'s (from {other.Value.X:0},{other.Value.Y:0}: a click there picks {other.Key.Name})";
                }
                _litRead[(c.Node, r)] = fault;
            }
            if (fault is not null) Add(fault, where);
        }
    }

    private readonly Dictionary<(object?, RectF), string?> _fitRead = new();

    /// <summary>The lit frames of each screen drawn past what takes the click of the item they mark, or whose item takes
    /// a click well outside them.</summary>
    private void FramesOffTheirClicks(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || ScreenName(c.Layer) == "FadeScreen"
                || HeldAbove(c.Layer) || _pictures!.Get(c.Texture) is not { } pic) continue;
            var r = Rect(in c);
            // A cursor, a switch's indicator (a ring named a button), or a ring of a control's size that most of lies
            // over one item.
            bool cursor = Has(c, "cursor") || Has(c, "Cursor");
            bool indicator = !cursor && c.Node?.Name is { } bn && (bn.Contains("Button", StringComparison.Ordinal) || bn.Contains("button", StringComparison.Ordinal));
            // A person's state laid over their plate (the vote's cold-sleep, attacked and Kelmir shades) marks no item a
            // click takes: it is read with the plate's other marks, not as a frame.
            if (!cursor && (r.Width > 480f || r.Height > 240f || Decoration(in c) || c.Node?.Name is not { } cn || IsStamp(cn)
                            || cn.StartsWith("charaIndex_", StringComparison.Ordinal) && cn.Length > 11 && !char.IsDigit(cn[11]))) continue;
            if (_fitRead.TryGetValue((c.Node, r), out var fault))
            {
                if (fault is not null) Add(fault, where);
                continue;
            }
            var lit = ShownOf(in c);
            // A ring: nothing drawn in its middle (a pointer beside a row or a solid highlight is no frame).
            bool ring = lit.Width >= 16f && lit.Height >= 16f
                        && PixelAt(in c, pic, lit.X + lit.Width * 0.5f, lit.Y + lit.Height * 0.5f).A < 128;
            fault = null;
            if (ring)
            {
                var counts = new Dictionary<SceneNode, int>(ReferenceEqualityComparer.Instance);
                var points = new List<(float X, float Y, SceneNode? T)>();
                for (float y = r.Y + 0.5f; y < r.Bottom; y += 1.5f)
                    for (float x = r.X + 0.5f; x < r.Right; x += 1.5f)
                    {
                        if (x < 0f || y < 0f || x >= Scene.FrameWidth || y >= Scene.FrameHeight || PixelAt(in c, pic, x, y).A < 128) continue;
                        var t = Taker(HitTest!(new Vector2(x, y)));
                        if (t is not null && (!MarksAnItem(t) || !ReferenceEquals(t.Layer, c.Layer))) t = null;
                        points.Add((x, y, t));
                        if (t is not null) counts[t] = counts.GetValueOrDefault(t) + 1;
                    }
                // A cursor over nothing that takes a click marks no item a click could reach (a key-only cursor); a
                // switch's indicator there shows a choice no click can make.
                if (counts.Count == 0 && indicator && points.Count > 0)
                    fault = $"the switch {Name(in c)} on {Screen(c.Layer)} ({Show(lit)}) is drawn where no click takes it";
                else if (counts.Count > 0 && (cursor || indicator || counts.Values.Max() * 5 >= points.Count * 3))
                {
                    var item = counts.MaxBy(kv => kv.Value).Key;
                    // A lit point within two pixels of the item's area is the frame's antialiased edge on it.
                    bool Near(float x, float y)
                    {
                        foreach (var (dx, dy) in s_around)
                            if (ReferenceEquals(Taker(HitTest!(new Vector2(x + dx, y + dy))), item)) return true;
                        return false;
                    }
                    var off = points.Where(p => !ReferenceEquals(p.T, item) && !Near(p.X, p.Y)).ToList();
                    // A few points are the antialiased corner of the light.
                    if (off.Count >= 6)
                        fault = $"the lit frame {Name(in c)} on {Screen(c.Layer)} ({Show(lit)}) is drawn past what takes the click of {item.Name} ({Show(TakenAround(lit, item))}; from {off[0].X:0},{off[0].Y:0}: {off.Count} lit points where a click does not take it)";
                    else if (ClickOutside(OnItsPlate(RowPlates(cmds, c.Layer), lit, item), item, picture: r, cursor: cursor) is var (ox, oy))
                        fault = $"{item.Name} on {Screen(c.Layer)} ({Show(TakenAround(lit, item))}) takes a click at {ox:0},{oy:0}, outside its lit frame {Name(in c)} ({Show(lit)}){PlateWords(RowPlates(cmds, c.Layer), item)}";
                    else fault = RowOffItsFrame(in c, lit, r, item, RowPlates(cmds, c.Layer));
                }
            }
            _fitRead[(c.Node, r)] = fault;
            if (fault is not null) Add(fault, where);
        }
    }

    private readonly Dictionary<(object?, RectF), string?> _pictureFitRead = new();
    private readonly Dictionary<SceneLayer, List<(float W, float H)>> _cursorSizes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The sizes on the frame of the cursor pictures of a screen, shown or hidden.</summary>
    private List<(float W, float H)> CursorSizes(SceneLayer layer)
    {
        if (_cursorSizes.TryGetValue(layer, out var sizes)) return sizes;
        sizes = new List<(float W, float H)>();
        void Walk(SceneNode n)
        {
            if (n.Name is { } name && name.Contains("cursor", StringComparison.OrdinalIgnoreCase) && n.Size.X > 0f)
            {
                var m = n.WorldMatrix;
                sizes.Add((MathF.Abs(n.Size.X * m.M11), MathF.Abs(n.Size.Y * m.M22)));
            }
            foreach (var k in n.Children) Walk(k);
        }
        Walk(layer.Root);
        return _cursorSizes[layer] = sizes;
    }

    /// <summary>
    /// The pictures of each screen that take their own click (a button's plate, a list row's frame, a switch): a click
    /// <see cref="ClickMargin"/> outside what the picture shows (its lit pixels) that the picture takes is a click taken
    /// where nothing is drawn for it, as in the gap between two rows.
    /// </summary>
    private void PicturesOffTheirClicks(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        // A list whose cursor is as large as what takes a row's click draws its frame in the row's margin, round the
        // row's plate: those rows are read against that frame, as the cursor stands on each (the cursor's picture is
        // known while it is hidden, as before the page's first input).
        _cursorSizes.Clear();
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || ScreenName(c.Layer) == "FadeScreen"
                || c.Node is not { } node || !(node.RaycastTarget || TakesByAreaOn(node)) || HeldAbove(c.Layer) || Taker(node) is not { } taker
                || !MarksAnItem(taker) || _pictures!.Get(c.Texture) is null) continue;
            var r = Rect(in c);
            if (r.Width > 480f || r.Height > 240f) continue;
            var area = HitBounds(node);
            bool framed = false;
            foreach (var (w, h) in CursorSizes(c.Layer))
                framed |= MathF.Abs(w - area.Width) <= 1f && MathF.Abs(h - area.Height) <= 1f;
            if (framed) continue;
            if (!_pictureFitRead.TryGetValue((node, r), out var fault))
            {
                // What the button shows: its picture's lit pixels and whatever is drawn on it (a key hint's words).
                var lit = ShownOf(in c);
                for (int k = 0; k < cmds.Length; k++)
                {
                    ref readonly var d = ref cmds[k];
                    if (k == i || d.Color.A < 0.5f || d.Node is null || !Within(d.Node, node)) continue;
                    if (d.Kind == DrawKind.Text)
                    {
                        if (d.FontSize <= 0f || d.ShownText.IsWhiteSpace()) continue;
                        foreach (var box in LineBoxes(in d)) lit = Union(lit, box);
                    }
                    else if (d.Kind == DrawKind.Image && d.Texture is not null && _pictures!.Get(d.Texture) is not null) lit = Union(lit, ShownOf(in d));
                }
                fault = null;
                if (lit.Width > 0f && ClickOutside(lit, taker, node.RaycastTarget ? node : null, r) is var (ox, oy))
                    fault = $"{Name(in c)} on {Screen(c.Layer)} ({Show(r)}) takes a click at {ox:0},{oy:0}, outside what it draws ({Show(lit)})";
                _pictureFitRead[(node, r)] = fault;
            }
            if (fault is not null) Add(fault, where);
        }
    }

    /// <summary>A picture that takes no click itself but handles the clicks of a transparent area laid on it (a button
    /// whose plate fills part of its picture takes its click on the plate alone).</summary>
    private static bool TakesByAreaOn(SceneNode node)
    {
        if (node.PointerDown is null && node.PointerUp is null && node.PointerClick is null) return false;
        foreach (var k in node.Children)
            if (k.Active && k.RaycastTarget && Taker(k) == node) return true;
        return false;
    }

    private static bool Within(SceneNode n, SceneNode ancestor)
    {
        for (var a = n.Parent; a is not null; a = a.Parent)
            if (ReferenceEquals(a, ancestor)) return true;
        return false;
    }

    private static RectF Union(RectF a, RectF b)
    {
        if (b.Width <= 0f || b.Height <= 0f) return a;
        if (a.Width <= 0f || a.Height <= 0f) return b;
        float l = MathF.Min(a.X, b.X), t = MathF.Min(a.Y, b.Y);
        return new RectF(l, t, MathF.Max(a.Right, b.Right) - l, MathF.Max(a.Bottom, b.Bottom) - t);
    }

    /// <summary>A list's row: the name of what takes its click without the row's number (and the column's L or R).</summary>
    private static string RowKind(string? name)
    {
        if (name is null) return "";
        int end = name.Length;
        while (end > 0 && char.IsDigit(name[end - 1])) end--;
        if (end == name.Length) return "";
        if (end > 1 && name[end - 1] is 'L' or 'R' && char.IsLower(name[end - 2])) end--;
        return name[..end];
    }

    /// <summary>What takes a click of a node: the union of its own and its descendants' hit areas that are shown, on
    /// the frame.</summary>
    private static RectF HitBounds(SceneNode taker)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        void Walk(SceneNode n)
        {
            if (!n.Active) return;
            if (n.RaycastTarget)
            {
                var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
                var a = Vector2.Transform(Vector2.Zero, m);
                var z = Vector2.Transform(n.Size, m);
                l = MathF.Min(l, MathF.Min(a.X, z.X)); t = MathF.Min(t, MathF.Min(a.Y, z.Y));
                r = MathF.Max(r, MathF.Max(a.X, z.X)); b = MathF.Max(b, MathF.Max(a.Y, z.Y));
            }
            foreach (var k in n.Children) Walk(k);
        }
        Walk(taker);
        return r < l ? default : new RectF(l, t, r - l, b - t);
    }

    /// <summary>
    /// The other rows of the list a lit frame marks a row of (what takes their clicks named as the marked row's, less
    /// its number): the frame, laid on each row as the cursor stands on it (moved by as much as that row's hit area
    /// lies from the marked row's), must hold what takes that row's click within <see cref="ClickMargin"/> and lie within
    /// it. A row that takes clicks past where its frame is drawn, or in the gap between two frames, is reported.
    /// </summary>
    private string? RowOffItsFrame(in DrawCommand c, RectF lit, RectF picture, SceneNode item, List<RectF> plates)
    {
        // A cursor stands on its row as the screen places it, its picture wherever the row is: a click more than
        // ClickMargin past its lit pixels, or past the plate the row draws under it, is taken where nothing is drawn.
        bool cursor = Has(c, "cursor") || Has(c, "Cursor");
        string kind = RowKind(item.Name);
        if (kind.Length == 0 || item.Layer is not { } layer) return null;
        var home = HitBounds(item);
        if (home.Width <= 0f) return null;
        string? fault = null;
        string screen = Screen(c.Layer);
        string frame = Name(in c);
        void Walk(SceneNode n)
        {
            if (fault is not null || !n.Active) return;
            if (!ReferenceEquals(n, item) && (n.PointerDown ?? n.PointerUp ?? n.PointerClick ?? n.PointerEnter) is not null
                && RowKind(n.Name) == kind && MarksAnItem(n))
            {
                var hit = HitBounds(n);
                if (hit.Width > 0f && hit.X < Scene.FrameWidth && hit.Y < Scene.FrameHeight && hit.Right > 0f && hit.Bottom > 0f)
                {
                    var laid = new RectF(lit.X + hit.X - home.X, lit.Y + hit.Y - home.Y, lit.Width, lit.Height);
                    var laidPicture = new RectF(picture.X + hit.X - home.X, picture.Y + hit.Y - home.Y, picture.Width, picture.Height);
                    // Rows of another size than the marked one's are read as the cursor stands on them; a cursor's
                    // one picture, drawn at one scale on every row, is laid on each of them all the same.
                    bool other = MathF.Abs(hit.Width - home.Width) > 1f || MathF.Abs(hit.Height - home.Height) > 1f;
                    if (other && !cursor) { }
                    else if (ClickOutside(OnItsPlate(plates, laid, n), n, picture: laidPicture, cursor: cursor) is var (ox, oy))
                        fault = $"{n.Name} on {screen} ({Show(hit)}) takes a click at {ox:0},{oy:0}, outside its lit frame {frame} as the cursor stands on it ({Show(laid)}){PlateWords(plates, n)}";
                    else if (other) { }
                    else if (laid.X < hit.X - 3f || laid.Y < hit.Y - 3f || laid.Right > hit.Right + 3f || laid.Bottom > hit.Bottom + 3f)
                        fault = $"the lit frame {frame} on {screen}, as the cursor stands on {n.Name} ({Show(laid)}), is drawn past what takes its click ({Show(hit)})";
                }
            }
            foreach (var k in n.Children) Walk(k);
        }
        Walk(layer.Root);
        return fault;
    }

    private readonly Dictionary<SceneLayer, List<RectF>> _rowPlates = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// What a screen draws that could be a row's own plate: each picture's lit pixels (its alpha at least 32) and each
    /// filled rectangle at least a fifth opaque, smaller than a panel; cursors and focus frames aside (they are read as
    /// the frames they are). Read once a frame.
    /// </summary>
    private List<RectF> RowPlates(ReadOnlySpan<DrawCommand> cmds, SceneLayer layer)
    {
        if (_rowPlates.TryGetValue(layer, out var plates)) return plates;
        plates = new List<RectF>();
        foreach (ref readonly var d in cmds)
        {
            if (!ReferenceEquals(d.Layer, layer) || d.Rotation != 0f || Has(d, "cursor") || Has(d, "Cursor")) continue;
            RectF box;
            if (d.Kind == DrawKind.Rect && d.Color.A >= 0.2f) box = Rect(in d);
            else if (d.Kind == DrawKind.Image && d.Color.A >= 0.5f && d.Texture is not null && _pictures!.Get(d.Texture) is not null) box = ShownOf(in d);
            else continue;
            if (box.Width > 0f && box.Height > 0f && box.Width <= 720f && box.Height <= 240f) plates.Add(box);
        }
        PlatesInPictures(cmds, layer, plates);
        return _rowPlates[layer] = plates;
    }

    /// <summary>
    /// The rows' plates a larger picture (a list's window) draws in its own pixels: a row whose hit area shows one solid
    /// colour on it (its middle and 3 px in from its corners) and another, or nothing, 3 px past the middle of each of
    /// its sides, has its plate there.
    /// </summary>
    private void PlatesInPictures(ReadOnlySpan<DrawCommand> cmds, SceneLayer layer, List<RectF> plates)
    {
        var rows = new List<SceneNode>();
        void Walk(SceneNode n)
        {
            if (!n.Active) return;
            if (n.RaycastTarget && RowKind(n.Name).Length > 0) rows.Add(n);
            foreach (var k in n.Children) Walk(k);
        }
        Walk(layer.Root);
        if (rows.Count == 0) return;
        foreach (var row in rows)
        {
            var hit = HitBounds(row);
            if (hit.Width < 8f || hit.Height < 8f) continue;
            for (int i = cmds.Length - 1; i >= 0; i--)
            {
                ref readonly var d = ref cmds[i];
                if (!ReferenceEquals(d.Layer, layer) || d.Kind != DrawKind.Image || d.Texture is null || d.Color.A < 0.5f || d.Rotation != 0f
                    || Has(d, "cursor") || Has(d, "Cursor") || _pictures!.Get(d.Texture) is not { } pic) continue;
                var r = Rect(in d);
                if (r.Width <= 720f && r.Height <= 240f || !Inside(hit, r, 0f)) continue;
                var (a0, c0) = PixelAt(in d, pic, hit.X + hit.Width * 0.5f, hit.Y + hit.Height * 0.5f);
                bool plate = a0 >= 200;
                foreach (var (x, y) in new[] { (hit.X + 3f, hit.Y + 3f), (hit.Right - 3f, hit.Y + 3f), (hit.X + 3f, hit.Bottom - 3f), (hit.Right - 3f, hit.Bottom - 3f) })
                {
                    var (a, rgb) = PixelAt(in d, pic, x, y);
                    plate &= a >= 200 && Near(rgb, c0);
                }
                foreach (var (x, y) in new[] { (hit.X - 3f, hit.Y + hit.Height * 0.5f), (hit.Right + 3f, hit.Y + hit.Height * 0.5f), (hit.X + hit.Width * 0.5f, hit.Y - 3f), (hit.X + hit.Width * 0.5f, hit.Bottom + 3f) })
                {
                    var (a, rgb) = PixelAt(in d, pic, x, y);
                    plate &= a < 200 || !Near(rgb, c0);
                }
                if (plate) plates.Add(hit);
                break;
            }
        }
    }

    /// <summary>What is drawn for a row: the lit frame as it stands on it, with the plates the row draws in what takes
    /// its click (each within the row's hit area, and at least half as large).</summary>
    private static RectF OnItsPlate(List<RectF> plates, RectF lit, SceneNode row)
    {
        var hit = HitBounds(row);
        var drawn = lit;
        foreach (var p in plates)
            if (Inside(p, hit, 1.5f) && p.Width * p.Height * 2f >= hit.Width * hit.Height) drawn = Union(drawn, p);
        return drawn;
    }

    /// <summary>For the report: the plate found under a row, if any.</summary>
    private static string PlateWords(List<RectF> plates, SceneNode row)
    {
        var hit = HitBounds(row);
        foreach (var p in plates)
            if (Inside(p, hit, 1.5f) && p.Width * p.Height * 2f >= hit.Width * hit.Height) return $" or its plate ({Show(p)})";
        return "";
    }

    /// <summary>The box round the points near a lit frame where a click takes <paramref name="item"/> (for the report).</summary>
    private RectF TakenAround(RectF lit, SceneNode item)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        for (float y = MathF.Max(0f, lit.Y - 60f); y < MathF.Min(Scene.FrameHeight, lit.Bottom + 60f); y += 1f)
            for (float x = MathF.Max(0f, lit.X - 60f); x < MathF.Min(Scene.FrameWidth, lit.Right + 60f); x += 1f)
                if (ReferenceEquals(Taker(HitTest!(new Vector2(x + 0.5f, y + 0.5f))), item))
                {
                    l = MathF.Min(l, x); t = MathF.Min(t, y); r = MathF.Max(r, x + 1f); b = MathF.Max(b, y + 1f);
                }
        return r < l ? default : new RectF(l, t, r - l, b - t);
    }

    private static readonly (float, float)[] s_around = [(-2f, 0f), (2f, 0f), (0f, -2f), (0f, 2f), (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f)];

    /// <summary>
    /// How far outside a lit frame, side by side (left, top, right, bottom), a click may still take its item: <see
    /// cref="ClickMargin"/>, or <see cref="EdgeMargin"/> on a side where a frame that is no cursor (a switch's
    /// indicator, a ring round a control) is drawn to its picture's edge (the picture can draw nothing further out;
    /// what lies past it is where the screen places the picture); <see cref="CursorEdgeMargin"/> there for a cursor,
    /// whose one picture the list places at one offset from every row's area.
    /// </summary>
    private static (float L, float T, float R, float B) Margins(RectF lit, RectF? picture, bool cursor = false)
    {
        float m = ClickMargin, e = cursor ? CursorEdgeMargin : EdgeMargin;
        if (picture is not { } p) return (m, m, m, m);
        const float touch = 1.5f;
        return (lit.X - p.X <= touch ? e : m, lit.Y - p.Y <= touch ? e : m,
            p.Right - lit.Right <= touch ? e : m, p.Bottom - lit.Bottom <= touch ? e : m);
    }

    /// <summary>How far past a cursor's frame drawn to its picture's edge a click may still take the row it stands on:
    /// the help's entry cursor, placed 7 px right of and 9.3 px under the corner of what takes its row's click, is the
    /// farthest in.</summary>
    public const float CursorEdgeMargin = 10f;

    /// <summary>How far past a frame drawn to its picture's edge a click may still take its item: the options'
    /// switches, whose rings stand 6 px inside what takes their clicks at the top and left, are the widest.</summary>
    public const float EdgeMargin = 7f;

    /// <summary>The first point <see cref="ClickMargin"/> outside a lit frame, round its four sides, where a click takes
    /// <paramref name="item"/>; null when there is none.</summary>
    private (float X, float Y)? ClickOutside(RectF lit, SceneNode item, SceneNode? on = null, RectF? picture = null, bool cursor = false)
    {
        var (ml, mt, mr, mb) = Margins(lit, picture, cursor);
        float left = lit.X - ml, top = lit.Y - mt, right = lit.Right + mr, bottom = lit.Bottom + mb;
        bool Takes(float x, float y)
        {
            if (x < 0f || y < 0f || x >= Scene.FrameWidth || y >= Scene.FrameHeight) return false;
            var hit = HitTest!(new Vector2(x, y));
            return on is null ? ReferenceEquals(Taker(hit), item) : ReferenceEquals(hit, on);
        }
        for (float x = left; x <= right; x += 3f)
        {
            if (Takes(x, top)) return (x, top);
            if (Takes(x, bottom)) return (x, bottom);
        }
        for (float y = top; y <= bottom; y += 3f)
        {
            if (Takes(left, y)) return (left, y);
            if (Takes(right, y)) return (right, y);
        }
        return null;
    }

    private static readonly string[] ButtonColours = ["button", "buttonTop", "item", "itemOn"];
    private int[]? _buttonColours;

    /// <summary>The theme's colours of a button's or list item's face (not its rim).</summary>
    private int[] ButtonFaces()
    {
        if (_buttonColours is not null) return _buttonColours;
        var theme = Loopship.ArtGen.Theme.Load(Path.GetFullPath(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..")));
        return _buttonColours = ButtonColours.Select(k => { var t = theme[k]; return (t.Red << 16) | (t.Green << 8) | t.Blue; }).ToArray();
    }
    private readonly Dictionary<(string, RectF), bool> _buttonLook = new();

    /// <summary>True when most of a picture's cut (three fifths of its opaque pixels, and half of the cut) shows the
    /// theme's button or list-item colours: it reads as a button.</summary>
    private bool LooksLikeButton(in DrawCommand c, PackPictures.Picture pic)
    {
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        if (_buttonLook.TryGetValue((c.Texture!, src), out bool look)) return look;
        var faces = ButtonFaces();
        int all = 0, opaque = 0, near = 0;
        for (int y = (int)src.Y; y < (int)src.Bottom; y += 3)
            for (int x = (int)src.X; x < (int)src.Right; x += 3)
            {
                if ((uint)x >= (uint)pic.Width || (uint)y >= (uint)pic.Height) continue;
                all++;
                int k = y * pic.Width + x;
                if (pic.Alpha[k] < 230) continue;
                opaque++;
                int rgb = (pic.Rgb[3 * k] << 16) | (pic.Rgb[3 * k + 1] << 8) | pic.Rgb[3 * k + 2];
                foreach (int b in faces)
                    if (Near(rgb, b)) { near++; break; }
            }
        look = opaque > 0 && near * 5 >= opaque * 3 && near * 2 >= all;
        return _buttonLook[(c.Texture!, src)] = look;
    }

    /// <summary>A person's name plate, role plate or portrait: it carries what it names, no press.</summary>
    private static bool PeoplesPlate(string n)
        => n.StartsWith("name_", StringComparison.Ordinal) || n.StartsWith("role_", StringComparison.Ordinal)
           || n.StartsWith("charaIndex", StringComparison.Ordinal) || n.StartsWith("charaTelling", StringComparison.Ordinal);

    /// <summary>The pictures with a button's look of each screen that no click takes: nothing that does anything with
    /// the pointer lies under their middle.</summary>
    private void ButtonLooksNoClickTakes(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || ScreenName(c.Layer) == "FadeScreen"
                || Decoration(in c) || c.Node?.Name is not { } n || n.EndsWith("_off", StringComparison.Ordinal) || PeoplesPlate(n)) continue;
            // The size of a button: tabs, bands and title plates are lower, panels larger.
            var r = Rect(in c);
            if (r.Width < 72f || r.Height < 72f || r.Width > 480f || r.Height > 240f || _pictures!.Get(c.Texture) is not { } pic
                || !LooksLikeButton(in c, pic)) continue;
            // A tab hung from the frame's edge (a page's title) is no button.
            var shown = ShownOf(in c);
            if (shown.X < 0f || shown.Y < 0f || shown.Right > Scene.FrameWidth || shown.Bottom > Scene.FrameHeight) continue;
            var middle = new Vector2(shown.X + shown.Width * 0.5f, shown.Y + shown.Height * 0.5f);
            if (Taker(HitTest!(middle)) is { } t && MarksAnItem(t) && ReferenceEquals(t.Layer, c.Layer)) continue;
            // A screen under a page or dialog that holds the pointer takes no click while it is covered.
            if (HeldAbove(c.Layer)) continue;
            Add($"{Name(in c)} on {Screen(c.Layer)} ({Show(shown)}) looks like a button but no click takes it", where);
        }
    }

    /// <summary>A layer drawn over <paramref name="layer"/> holds the pointer (<see cref="SceneLayer.HoldsPointer"/>).</summary>
    private static bool HeldAbove(SceneLayer layer)
    {
        // The scene's layers in draw order: those after it are drawn over it.
        var layers = layer.Scene.Layers;
        bool above = false;
        for (int i = 0; i < layers.Count; i++)
        {
            if (above && layers[i].HoldsPointer) return true;
            above |= ReferenceEquals(layers[i], layer);
        }
        return false;
    }

    /// <summary>A picture at least 240 pixels each way that is not the whole frame: a panel.</summary>
    private static bool PanelSized(RectF r)
        => r.Width >= 240f && r.Height >= 240f && !(r.Width >= Scene.FrameWidth - 1f && r.Height >= Scene.FrameHeight - 1f);

    /// <summary>How many solid points of an item (sampled every <paramref name="step"/> pixels) lie on the panel's solid
    /// pixels and how many off them, with the first of each.</summary>
    private static (int On, int Off, (float X, float Y) FirstOn, (float X, float Y) FirstOff) OnAndOff(in DrawCommand item,
        PackPictures.Picture face, in DrawCommand panel, PackPictures.Picture pic, float step)
    {
        var r = Rect(in item);
        int on = 0, off = 0;
        (float, float) firstOn = default, firstOff = default;
        for (float y = r.Y + 0.5f; y < r.Bottom; y += step)
            for (float x = r.X + 0.5f; x < r.Right; x += step)
            {
                if (PixelAt(in item, face, x, y).A < 128) continue;
                if (PixelAt(in panel, pic, x, y).A >= 128) { if (on++ == 0) firstOn = (x, y); }
                else if (off++ == 0) firstOff = (x, y);
            }
        return (on, off, firstOn, firstOff);
    }

    /// <summary>The list pointers of each screen that stick out past the rim of the panel they point into.</summary>
    private void PointersOverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
        => OverRims(cmds, where, static n => n is "cursor_yellow" or "cursor_red", static (_, pr) => PanelSized(pr), "the pointer", "sticks out past");

    /// <summary>The people's name plates of each screen that lie over the rim of a window or panel drawn under them
    /// (a picture at least 240 pixels wide and taller than the plate, not the whole frame).</summary>
    private void PlatesOverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
        => OverRims(cmds, where, static n => n.StartsWith("name_", StringComparison.Ordinal) || n.StartsWith("charaIndex", StringComparison.Ordinal),
            static (r, pr) => pr.Width >= 240f && pr.Height > r.Height && !(pr.Width >= Scene.FrameWidth - 1f && pr.Height >= Scene.FrameHeight - 1f),
            "the plate", "lies over");

    /// <summary>Also reads each banner or caption plate laid on a window or panel of its screen (a plate-like picture that
    /// is not a person's plate, a button, a list pointer, a stamp, a card's mark, a cursor or a tab hung on a panel's
    /// edge on purpose: the discussion's command-name banner over the message window, say): a plate part on the
    /// window's solid pixels and part off them lies over the window's rim, neither on the window nor beside it; needs the
    /// pack's pictures.</summary>
    public bool BannerRims { get; init; }

    /// <summary>The tabs hung on a panel's edge on purpose, half on it: a page's title or heading tab, the notebook's
    /// label tabs (Name, Role, Likes ...).</summary>
    private static bool EdgeTab(string n)
        => n.EndsWith("_title", StringComparison.Ordinal) || n.Contains("_title_", StringComparison.Ordinal)
           || n.StartsWith("data_main_", StringComparison.Ordinal) || n is "data_chara_name" or "data_chara_age" or "data_chara_sex"
               or "data_chara_home" or "data_chara_notes";

    private readonly Dictionary<(string, RectF), bool> _plateLike = new();

    /// <summary>True when a picture's cut reads as a plate: half or more of it solid, the cut at least 24 pixels each way.</summary>
    private bool PlateLike(in DrawCommand c, PackPictures.Picture pic)
    {
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        if (_plateLike.TryGetValue((c.Texture!, src), out bool like)) return like;
        int all = 0, solid = 0;
        for (int y = (int)src.Y; y < (int)src.Bottom; y++)
            for (int x = (int)src.X; x < (int)src.Right; x++)
            {
                if ((uint)x >= (uint)pic.Width || (uint)y >= (uint)pic.Height) continue;
                all++;
                if (pic.Alpha[y * pic.Width + x] >= 128) solid++;
            }
        like = src.Width >= 24f && src.Height >= 24f && all > 0 && solid * 2 >= all;
        return _plateLike[(c.Texture!, src)] = like;
    }

    /// <summary>The banners and caption plates of each screen that lie over the rim of a window or panel drawn under them
    /// (the topmost picture under them at least 240 pixels wide and taller than the plate, not the whole frame).</summary>
    private void BannersOverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var plate = ref cmds[k];
            if (plate.Kind != DrawKind.Image || plate.Rotation != 0f || plate.Color.A < 0.5f || plate.Texture is null
                || ScreenName(plate.Layer) == "FadeScreen" || plate.Node?.Name is not { } n || PeoplesPlate(n) || IsStamp(n) || EdgeTab(n)
                || n is "cursor_yellow" or "cursor_red" || IsButton(in plate) || IsCard(in plate) || Decoration(in plate)
                || _pictures!.Get(plate.Texture) is not { } face || !PlateLike(in plate, face)) continue;
            var r = Rect(in plate);
            if (PanelSized(r) || r.Width < 24f || r.Height < 24f) continue;
            for (int p = k - 1; p >= 0; p--)
            {
                ref readonly var window = ref cmds[p];
                if (window.Kind != DrawKind.Image || window.Texture is null || !ReferenceEquals(window.Layer, plate.Layer) || window.Color.A < 0.5f
                    || window.Rotation != 0f) continue;
                var wr = Rect(in window);
                if (wr.Width < 240f || wr.Height <= r.Height || (wr.Width >= Scene.FrameWidth - 1f && wr.Height >= Scene.FrameHeight - 1f)
                    || !Overlap(r, wr) || _pictures.Get(window.Texture) is not { } pic) continue;
                var (on, off, _, at) = OnAndOff(in plate, face, in window, pic, 1f);
                if (on > 0 && off >= 4)
                    Add($"the banner {Name(in plate)} on {Screen(plate.Layer)} ({Show(r)}) lies over the rim of {Name(in window)} ({Show(wr)}, from {at.Item1:0},{at.Item2:0})", where);
                break;
            }
        }
    }

    /// <summary>The items of each screen (by their nodes' names) part on the solid pixels of the topmost carrier drawn
    /// under them (a picture the item's and its own rectangle make one) and part off them: over its rim.</summary>
    private void OverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where, Func<string, bool> item, Func<RectF, RectF, bool> carrier,
        string kind, string verb)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var pointer = ref cmds[k];
            if (pointer.Kind != DrawKind.Image || pointer.Rotation != 0f || pointer.Color.A < 0.5f || ScreenName(pointer.Layer) == "FadeScreen"
                || pointer.Node?.Name is not { } name || !item(name) || pointer.Texture is null
                || _pictures!.Get(pointer.Texture) is not { } face) continue;
            var r = Rect(in pointer);
            for (int p = k - 1; p >= 0; p--)
            {
                ref readonly var panel = ref cmds[p];
                if (panel.Kind != DrawKind.Image || panel.Texture is null || !ReferenceEquals(panel.Layer, pointer.Layer) || panel.Color.A < 0.5f
                    || panel.Rotation != 0f) continue;
                var pr = Rect(in panel);
                if (!carrier(r, pr) || !Overlap(r, pr) || _pictures.Get(panel.Texture) is not { } pic) continue;
                var (on, off, _, at) = OnAndOff(in pointer, face, in panel, pic, 1f);
                if (on > 0 && off >= 4)
                    Add($"{kind} {Name(in pointer)} on {Screen(pointer.Layer)} ({Show(r)}) {verb} the rim of {Name(in panel)} ({Show(pr)}, from {at.Item1:0},{at.Item2:0})", where);
                break;
            }
        }
    }

    /// <summary>The tags and stamps laid on cards: the vote's marks, the results' stamps, the notebook's vote and log marks.</summary>
    private static bool IsStamp(string n)
        => n is "vote_cold" or "vote_revote" || n.StartsWith("result_", StringComparison.Ordinal) && n != "result_back"
           || n.StartsWith("data_votes_", StringComparison.Ordinal) && n != "data_votes_title"
           || n.StartsWith("data_log_event_", StringComparison.Ordinal);

    /// <summary>How near (pixels) a card's edge a stamp's solid pixel on the card lies on its rim.</summary>
    private const float StampRim = 3f;

    /// <summary>The stamps of each screen that lie over the rim of a card drawn under them.</summary>
    private void StampsOverRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var stamp = ref cmds[k];
            if (stamp.Kind != DrawKind.Image || stamp.Rotation != 0f || stamp.Color.A < 0.5f || stamp.Texture is null
                || stamp.Node?.Name is not { } sn || !IsStamp(sn) || _pictures!.Get(stamp.Texture) is not { } face) continue;
            var r = Rect(in stamp);
            for (int p = k - 1; p >= 0; p--)
            {
                ref readonly var card = ref cmds[p];
                if (!IsCard(in card) || !ReferenceEquals(card.Layer, stamp.Layer) || card.Node?.Name is not { } cn || IsStamp(cn)
                    || !Overlap(r, Rect(in card)) || _pictures.Get(card.Texture!) is not { } pic) continue;
                int onRim = 0;
                (float X, float Y) first = default;
                for (float y = r.Y + 0.5f; y < r.Bottom; y += 1f)
                    for (float x = r.X + 0.5f; x < r.Right; x += 1f)
                    {
                        if (PixelAt(in stamp, face, x, y).A < 128 || PixelAt(in card, pic, x, y).A < 128) continue;
                        if (PixelAt(in card, pic, x - StampRim, y).A >= 128 && PixelAt(in card, pic, x + StampRim, y).A >= 128
                            && PixelAt(in card, pic, x, y - StampRim).A >= 128 && PixelAt(in card, pic, x, y + StampRim).A >= 128) continue;
                        if (onRim++ == 0) first = (x, y);
                    }
                if (onRim >= 6)
                    Add($"the stamp {Name(in stamp)} on {Screen(stamp.Layer)} ({Show(r)}) lies over the rim of the card {Name(in card)} ({Show(Rect(in card))}, from {first.X:0},{first.Y:0})", where);
            }
        }
    }

    /// <summary>How close (pixels) a text's glyphs may come to the edge of a plate they stand on, or off it.</summary>
    private const float RimMargin = 4f;

    /// <summary>The notebook's pages, whose placing <see cref="Placing"/> reads.</summary>
    private static bool NotebookPage(SceneLayer layer) => ScreenName(layer).StartsWith("Data", StringComparison.Ordinal);

    /// <summary>A picture a text or a mark can stand on: drawn, not turned, not a cursor, glow or fade.</summary>
    private bool Carrier(in DrawCommand c)
        => c.Kind == DrawKind.Image && c.Texture is not null && c.Color.A >= 0.5f && c.Rotation == 0f && c.Size.X > 2f && c.Size.Y > 2f
           && !(c.Size.X >= Scene.FrameWidth - 1f && c.Size.Y >= Scene.FrameHeight - 1f)
           && !Has(c, "cursor") && !Has(c, "Cursor") && !Has(c, "hikari") && !Has(c, "active") && !Has(c, "fade") && !Has(c, "Fade")
           && _pictures!.Get(c.Texture) is not null;

    private readonly Dictionary<(string, RectF, Vector2, bool, bool), RectF> _shown = new();

    /// <summary>Where a picture's pixels show on the frame (see <see cref="PackPictures.Shown"/>), read once per cut.</summary>
    private RectF ShownOf(in DrawCommand c)
    {
        var r = Rect(in c);
        var key = (c.Texture!, c.Source, c.Size, c.FlipX, c.FlipY);
        if (!_shown.TryGetValue(key, out var rel))
        {
            var s = _pictures!.Shown(in c);
            _shown[key] = rel = new RectF(s.X - r.X, s.Y - r.Y, s.Width, s.Height);
        }
        return new RectF(r.X + rel.X, r.Y + rel.Y, rel.Width, rel.Height);
    }

    private bool SolidAt(in DrawCommand c, float x, float y)
        => _pictures!.Get(c.Texture!) is { } pic && PixelAt(in c, pic, x, y).A >= 128;

    /// <summary>The placing faults of the notebook's pages in one frame (see <see cref="Placing"/>).</summary>
    private void PlacingFaults(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (!NotebookPage(c.Layer)) continue;
            if (c.Kind == DrawKind.Text)
            {
                if (c.Color.A < 0.5f || c.FontSize <= 0f || c.ShownText.IsWhiteSpace()) continue;
                var boxes = LineBoxes(in c);
                foreach (var box in boxes)
                {
                    if (RimUnder(cmds, i, box) is var (p, x, y))
                        Add($"\"{Clip(c)}\" on {Screen(c.Layer)} stands on the rim of {Name(in cmds[p])} ({Show(box)}, at {x:0},{y:0})", where);
                    if (HintOffPlate(cmds, i, box) is var (b, hx, hy))
                        Add($"the key hint \"{Clip(c)}\" on {Screen(c.Layer)} is not inside the plate of its button {Name(in cmds[b])} ({Show(box)}: see-through at {hx:0},{hy:0})", where);
                }
                if (c.Align == TextAlign.Center && boxes.Count == 1 && OffCentre(cmds, i, boxes[0]) is var (bar, off))
                    Add($"\"{Clip(c)}\" on {Screen(c.Layer)} is centred {off:0} px off the middle of {Name(in cmds[bar])} ({Show(boxes[0])} on {Show(ShownOf(in cmds[bar]))})", where);
                continue;
            }
            if (!Carrier(in c)) continue;
            if (!IsCard(in c) && CardRimUnder(cmds, i) is var (k, kx, ky))
                Add($"{Name(in c)} on {Screen(c.Layer)} lies across the edge of the card {Name(in cmds[k])} (at {kx:0},{ky:0})", where);
            if (IsMark(in c) && BetweenRows(cmds, i) is { } rows)
                Add($"{Name(in c)} on {Screen(c.Layer)} ({Show(ShownOf(in c))}) is level with none of the portraits beside it ({rows})", where);
        }
        UnalignedCards(cmds, where);
    }

    /// <summary>A plate, tab, bar or button (a picture under the text, not a panel a page is laid on) that the text's
    /// glyph box stands on in part, or comes within <see cref="RimMargin"/> of from on it: the picture, and a point of
    /// the box where it is solid while another point near the box is not.</summary>
    private (int, float, float)? RimUnder(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        for (int j = text - 1; j >= 0; j--)
        {
            ref readonly var p = ref cmds[j];
            if (!ReferenceEquals(p.Layer, cmds[text].Layer) || !Carrier(in p)) continue;
            var shown = ShownOf(in p);
            if (shown.Width >= 240f && shown.Height >= 240f) continue;
            if (!Overlap(box, shown)) continue;
            float solidX = 0f, solidY = 0f;
            int solid = 0, clear = 0;
            for (float y = box.Y - RimMargin + 0.5f; y < box.Bottom + RimMargin; y += 1.5f)
                for (float x = box.X - RimMargin + 0.5f; x < box.Right + RimMargin; x += 1.5f)
                {
                    bool inBox = x >= box.X && x < box.Right && y >= box.Y && y < box.Bottom;
                    if (SolidAt(in p, x, y)) { if (inBox && solid++ == 0) (solidX, solidY) = (x, y); }
                    else if (!CoveredBetween(cmds, j, text, x, y)) clear++;
                }
            if (solid >= 3 && clear > 0) return (j, solidX, solidY);
        }
        return null;
    }

    /// <summary>For a key hint (the label a button carries), its button's picture and a point within
    /// <see cref="RimMargin"/> of the hint's glyphs where the button shows no face of its plate (past the plate's edge,
    /// on its rim, or in a notch cut into it): the hint is to stand inside a whole plate, clear of its rim.</summary>
    private (int, float, float)? HintOffPlate(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        if (cmds[text].Node?.Name != "buttonIcon") return null;
        float mx = box.X + box.Width * 0.5f, my = box.Y + box.Height * 0.5f;
        for (int j = text - 1; j >= 0; j--)
        {
            // Its button: the last drawn under it on its screen whose rectangle holds the hint.
            ref readonly var b = ref cmds[j];
            if (!ReferenceEquals(b.Layer, cmds[text].Layer) || !IsButton(in b) || !Carrier(in b) || !Rect(in b).Contains(mx, my)) continue;
            var pic = _pictures!.Get(b.Texture!)!;
            var faces = ButtonFaces();
            for (float y = box.Y - RimMargin + 0.5f; y < box.Bottom + RimMargin; y += 1.5f)
                for (float x = box.X - RimMargin + 0.5f; x < box.Right + RimMargin; x += 1.5f)
                {
                    var (a, rgb) = PixelAt(in b, pic, x, y);
                    if (a < 128 || !faces.Any(f => Near(rgb, f))) return (j, x, y);
                }
            return null;
        }
        return null;
    }

    /// <summary>The bar or small panel a centred line stands on (the topmost picture under the line's middle whose drawn
    /// part holds the line, at most six lines high, the line a sixth of its width or more) when the line's middle is
    /// off the bar's middle by more than 4 pixels or 3 hundredths of the bar: the bar and how far.</summary>
    private (int, float)? OffCentre(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        float mx = box.X + box.Width * 0.5f, my = box.Y + box.Height * 0.5f;
        for (int j = text - 1; j >= 0; j--)
        {
            ref readonly var p = ref cmds[j];
            if (!ReferenceEquals(p.Layer, cmds[text].Layer) || !Carrier(in p) || !SolidAt(in p, mx, my)) continue;
            var shown = ShownOf(in p);
            if (!Inside(box, shown, Slack) || shown.Height > box.Height * 6f || box.Width * 6f < shown.Width) return null;
            // The bar it is written on: the run of the picture's pixels of the bar's own colour (the one under the
            // heading's middle) along the heading's middle, its rim aside: all of it but where a picture carries
            // something else beside its bar (a tab of the page round a key, a second panel), clear of it.
            var pic = _pictures!.Get(p.Texture!)!;
            var (_, ground) = PixelAt(in p, pic, mx, my);
            float left = mx, right = mx;
            while (left - 1f >= shown.X && OfColour(in p, pic, left - 1f, my, ground)) left -= 1f;
            while (right + 1f < shown.Right && OfColour(in p, pic, right + 1f, my, ground)) right += 1f;
            float width = right + 1f - left;
            float off = MathF.Abs(mx - (left + width * 0.5f));
            return off > MathF.Max(4f, width * 0.03f) ? (j, off) : null;
        }
        return null;
    }

    /// <summary>A card drawn under a badge (a picture that is not itself a card nor a shade laid over one) that the
    /// badge's solid pixels lie on in part and off in part: the card and a point of the badge over its edge.</summary>
    /// <summary>Whether a picture's pixel at a frame point is solid and of about the colour given.</summary>
    private static bool OfColour(in DrawCommand c, PackPictures.Picture pic, float x, float y, int rgb)
    {
        var (a, at) = PixelAt(in c, pic, x, y);
        return a >= 128 && Math.Abs(((at >> 16) & 255) - ((rgb >> 16) & 255)) + Math.Abs(((at >> 8) & 255) - ((rgb >> 8) & 255))
            + Math.Abs((at & 255) - (rgb & 255)) <= 60;
    }

    private (int, float, float)? CardRimUnder(ReadOnlySpan<DrawCommand> cmds, int badge)
    {
        ref readonly var b = ref cmds[badge];
        if (b.Node?.Name is { } n && (n.EndsWith("_blue", StringComparison.Ordinal) || n.EndsWith("_red", StringComparison.Ordinal)
            || n.EndsWith("_gray", StringComparison.Ordinal))) return null;
        var br = ShownOf(in b);
        for (int k = badge - 1; k >= 0; k--)
        {
            ref readonly var card = ref cmds[k];
            if (!ReferenceEquals(card.Layer, b.Layer) || !IsCard(in card) || !Carrier(in card)) continue;
            var kr = ShownOf(in card);
            if (!Overlap(br, kr)) continue;
            int on = 0, off = 0;
            float ex = 0f, ey = 0f;
            for (float y = br.Y + 0.5f; y < br.Bottom; y += 2f)
                for (float x = br.X + 0.5f; x < br.Right; x += 2f)
                {
                    if (!SolidAt(in b, x, y)) continue;
                    if (SolidAt(in card, x, y)) on++;
                    else if (kr.Contains(x, y) || Near(kr, x, y, 6f)) { off++; (ex, ey) = (x, y); }
                }
            if (on >= 3 && off >= 3) return (k, ex, ey);
        }
        return null;
    }

    private static bool Near(RectF r, float x, float y, float d) => x >= r.X - d && x <= r.Right + d && y >= r.Y - d && y <= r.Bottom + d;

    /// <summary>A role icon or a claimer's badge: the small marks that tell something of a person.</summary>
    private static bool IsMark(in DrawCommand c)
        => c.Node?.Name is { } n && (n.StartsWith("icon_", StringComparison.Ordinal)
           || (n.StartsWith("data_", StringComparison.Ordinal) && n.Length > 2 && n[^2] == 'B' && char.IsAsciiDigit(n[^1])));

    /// <summary>People's portraits and plates (not their marks, shades or cells).</summary>
    private static bool IsPortrait(in DrawCommand c)
        => IsCard(in c) && c.Node?.Name is { } n && (n.StartsWith("charaTelling_", StringComparison.Ordinal) || n.StartsWith("charaIndex", StringComparison.Ordinal))
           && !n.EndsWith("_kelmir", StringComparison.Ordinal) && !n.EndsWith("_human", StringComparison.Ordinal);

    /// <summary>For a mark that lies on no portrait, the portraits beside it (sharing rows with it, 48 pixels or less
    /// away sideways) when its middle is level with the middle half of none of them; null otherwise.</summary>
    private string? BetweenRows(ReadOnlySpan<DrawCommand> cmds, int mark)
    {
        ref readonly var m = ref cmds[mark];
        var mr = ShownOf(in m);
        float my = mr.Y + mr.Height * 0.5f;
        List<string>? beside = null;
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var p = ref cmds[k];
            if (k == mark || !ReferenceEquals(p.Layer, m.Layer) || !IsPortrait(in p) || !Carrier(in p)) continue;
            var pr = ShownOf(in p);
            if (Overlap(mr, pr)) return null;
            bool rows = MathF.Min(mr.Bottom, pr.Bottom) > MathF.Max(mr.Y, pr.Y);
            float gap = MathF.Max(pr.X - mr.Right, mr.X - pr.Right);
            if (!rows || gap > 48f) continue;
            if (MathF.Abs(my - (pr.Y + pr.Height * 0.5f)) <= pr.Height * 0.25f) return null;
            (beside ??= new()).Add($"{p.Node?.Name} {Show(pr)}");
        }
        return beside is null ? null : string.Join(", ", beside);
    }

    /// <summary>Cards of one column (the same cut size at the same place across) whose drawn parts start at different
    /// places across: one of them stands out of the column.</summary>
    private void UnalignedCards(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int a = 0; a < cmds.Length; a++)
        {
            ref readonly var ca = ref cmds[a];
            if (!NotebookPage(ca.Layer) || !IsPortrait(in ca) || !Carrier(in ca)) continue;
            var ra = Rect(in ca);
            float left = ShownOf(in ca).X;
            for (int b = a + 1; b < cmds.Length; b++)
            {
                ref readonly var cb = ref cmds[b];
                if (!ReferenceEquals(cb.Layer, ca.Layer) || !IsPortrait(in cb) || !Carrier(in cb)) continue;
                var rb = Rect(in cb);
                if (MathF.Abs(ra.X - rb.X) > 0.5f || MathF.Abs(ra.Width - rb.Width) > 0.5f || MathF.Abs(ra.Height - rb.Height) > 0.5f
                    || MathF.Abs(ra.Y - rb.Y) < 1f) continue;
                float other = ShownOf(in cb).X;
                if (MathF.Abs(left - other) > 1.5f)
                    Add($"{Name(in ca)} and {Name(in cb)} on {Screen(ca.Layer)} stand in one column but their cards start {MathF.Abs(left - other):0} px apart ({left:0} and {other:0})", where);
            }
        }
    }

    private static string What(in DrawCommand c, bool text) => text ? $"\"{Clip(c)}\"" : $"the card {Name(in c)}";

    /// <summary>The topmost plain panel of the item's screen drawn under it (a picture at least 240 pixels each way, not
    /// the whole frame, whose cut shows mostly one colour) whose rectangle holds the item's middle.</summary>
    private int? PlainPanelUnder(ReadOnlySpan<DrawCommand> cmds, int item, RectF box)
    {
        float mx = box.X + box.Width * 0.5f, my = box.Y + box.Height * 0.5f;
        for (int i = item - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || !ReferenceEquals(c.Layer, cmds[item].Layer) || c.Color.A < 0.5f || c.Rotation != 0f) continue;
            var r = Rect(in c);
            if (r.Width < 240f || r.Height < 240f || (r.Width >= Scene.FrameWidth - 1f && r.Height >= Scene.FrameHeight - 1f)) continue;
            if (!r.Contains(mx, my) || _pictures!.Get(c.Texture) is not { } pic) continue;
            return Ground(in c, pic).Plain ? i : null;
        }
        return null;
    }

    /// <summary>A point of the item (every point of a text's glyph box, the solid points of a card) where the panel
    /// shows no paper (its rim, or nothing: outside its shape or in a notch) and no other picture drawn between the
    /// two covers the panel; null when there is none.</summary>
    private (float, float)? RimIn(ReadOnlySpan<DrawCommand> cmds, int item, int panel, RectF box, PackPictures.Picture? card)
    {
        ref readonly var p = ref cmds[panel];
        var pic = _pictures!.Get(p.Texture!)!;
        var g = Ground(in p, pic);
        int ground = (g.R << 16) | (g.G << 8) | g.B;
        int hits = 0;
        // A line's glyphs keep two pixels off the rim sideways (a line that reaches the rim reads as run into it), a
        // card's solid pixels are read from two inside its rectangle.
        float side = card is null ? -Slack : Slack;
        for (float y = box.Y + Slack + 0.5f; y < box.Bottom - Slack; y += 2f)
            for (float x = box.X + side + 0.5f; x < box.Right - side; x += 2f)
            {
                if (x < 0f || y < 0f || x >= Scene.FrameWidth || y >= Scene.FrameHeight) continue;
                if (card is not null && PixelAt(in cmds[item], card, x, y).A < 128) continue;
                var (a, rgb) = PixelAt(in p, pic, x, y);
                if (a >= 128 && Near(rgb, ground)) continue;
                if (CoveredBetween(cmds, panel, item, x, y)) continue;
                if (++hits >= 3) return (x, y);
            }
        return null;
    }

    /// <summary>How much paper (pixels) a card keeps under it above its panel's bottom rim.</summary>
    private const float CardFoot = 8f;

    /// <summary>The cards of each screen that come within <see cref="CardFoot"/> of the bottom rim of the plain panel
    /// they stand on.</summary>
    private void CardsOnRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (ScreenName(c.Layer) == "FadeScreen" || !IsCard(in c) || _pictures!.Get(c.Texture!) is not { } card) continue;
            var box = Rect(in c);
            if (PlainPanelUnder(cmds, i, box) is not int p) continue;
            ref readonly var panel = ref cmds[p];
            var pic = _pictures.Get(panel.Texture!)!;
            var g = Ground(in panel, pic);
            int ground = (g.R << 16) | (g.G << 8) | g.B;
            int hits = 0;
            for (float y = box.Y + 0.5f; y < box.Bottom && hits < 3; y += 2f)
                for (float x = box.X + 0.5f; x < box.Right && hits < 3; x += 2f)
                {
                    if (PixelAt(in c, card, x, y).A < 128) continue;
                    float qy = y + CardFoot;
                    if (qy >= Scene.FrameHeight) continue;
                    var (a, rgb) = PixelAt(in panel, pic, x, qy);
                    if (a >= 128 && Near(rgb, ground) || CoveredBetween(cmds, p, i, x, qy)) continue;
                    if (++hits == 3)
                        Add($"the card {Name(in c)} on {Screen(c.Layer)} ({Show(box)}) stands on the bottom rim of {Name(in panel)} ({Show(Rect(in panel))}, at {x:0},{qy:0})", where);
                }
        }
    }

    /// <summary>How far (pixels) a mark's solid pixels keep from the solid pixels of a portrait it does not stand on.</summary>
    private const int MarkGap = 2;

    /// <summary>The small marks laid on or beside people's portraits: role icons, claimers' badges and result cells.</summary>
    private static bool IsPersonMark(in DrawCommand c)
    {
        if (IsMark(in c)) return true;
        if (c.Node?.Name is not { } n || !n.StartsWith("data_", StringComparison.Ordinal)) return false;
        int at = n.LastIndexOf("_S", StringComparison.Ordinal);
        return at > 0 && at + 2 < n.Length && char.IsAsciiDigit(n[at + 2]);
    }

    private readonly Dictionary<(string, RectF, RectF), (float X, float Y)?> _markMiddles = new();
    private readonly Dictionary<(string, RectF, RectF, string, RectF, RectF), (int On, int Near, float X, float Y)> _markReads = new();

    /// <summary>The middle of a drawn mark's solid pixels, or null when it shows none.</summary>
    private (float X, float Y)? MarkMiddle(in DrawCommand m, PackPictures.Picture face)
    {
        var r = Rect(in m);
        var key = (m.Texture!, m.Source, r);
        if (_markMiddles.TryGetValue(key, out var mid)) return mid;
        float sx = 0f, sy = 0f;
        int n = 0;
        for (float y = r.Y + 0.5f; y < r.Bottom; y += 1f)
            for (float x = r.X + 0.5f; x < r.Right; x += 1f)
                if (PixelAt(in m, face, x, y).A >= 128) { sx += x; sy += y; n++; }
        return _markMiddles[key] = n == 0 ? null : (sx / n, sy / n);
    }

    /// <summary>The marks of each screen whose solid pixels lie on, or within <see cref="MarkGap"/> of, a portrait they do
    /// not stand on.</summary>
    private void MarksOnRims(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int k = 0; k < cmds.Length; k++)
        {
            ref readonly var m = ref cmds[k];
            if (m.Kind != DrawKind.Image || m.Rotation != 0f || m.Color.A < 0.5f || m.Texture is null || ScreenName(m.Layer) == "FadeScreen"
                || !IsPersonMark(in m) || _pictures!.Get(m.Texture) is not { } face || MarkMiddle(in m, face) is not var (mx, my)) continue;
            var r = Rect(in m);
            int own = -1;
            for (int p = 0; p < cmds.Length; p++)
                if (p != k && ReferenceEquals(cmds[p].Layer, m.Layer) && IsPortrait(in cmds[p]) && Carrier(in cmds[p]) && ShownOf(in cmds[p]).Contains(mx, my)) own = p;
            for (int p = 0; p < cmds.Length; p++)
            {
                ref readonly var card = ref cmds[p];
                if (p == k || p == own || !ReferenceEquals(card.Layer, m.Layer) || !IsPortrait(in card) || !Carrier(in card)) continue;
                var cr = Rect(in card);
                if (cr.X > r.Right + MarkGap || r.X > cr.Right + MarkGap || cr.Y > r.Bottom + MarkGap || r.Y > cr.Bottom + MarkGap) continue;
                var key = (m.Texture, m.Source, r, card.Texture!, card.Source, cr);
                if (!_markReads.TryGetValue(key, out var read))
                {
                    var pic = _pictures.Get(card.Texture!)!;
                    read = default;
                    for (float y = r.Y + 0.5f; y < r.Bottom; y += 1f)
                        for (float x = r.X + 0.5f; x < r.Right; x += 1f)
                        {
                            if (PixelAt(in m, face, x, y).A < 128) continue;
                            bool on = PixelAt(in card, pic, x, y).A >= 128, near = on;
                            for (int dy = -MarkGap; dy <= MarkGap && !near; dy++)
                                for (int dx = -MarkGap; dx <= MarkGap && !near; dx++)
                                    near = PixelAt(in card, pic, x + dx, y + dy).A >= 128;
                            if (!near) continue;
                            if (read.On + read.Near == 0) (read.X, read.Y) = (x, y);
                            if (on) read.On++; else read.Near++;
                        }
                    _markReads[key] = read;
                }
                if (read.On + read.Near < 3) continue;
                string how = read.On > 0 ? "lies over the rim of" : "touches the frame of";
                Add($"the mark {Name(in m)} on {Screen(m.Layer)} ({Show(ShownOf(in m))}) {how} the portrait {Name(in card)} ({Show(ShownOf(in card))}, from {read.X:0},{read.Y:0}), which it does not stand on", where);
            }
        }
    }

    /// <summary>True when a picture of the screen drawn between the panel and the item is opaque at the point (the item
    /// stands on that picture there, not on the panel's rim).</summary>
    private bool CoveredBetween(ReadOnlySpan<DrawCommand> cmds, int panel, int item, float x, float y)
    {
        for (int i = panel + 1; i < item; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || !ReferenceEquals(c.Layer, cmds[item].Layer) || c.Color.A < 0.5f || c.Rotation != 0f) continue;
            if (!Rect(in c).Contains(x, y) || _pictures!.Get(c.Texture) is not { } pic) continue;
            // A bigger panel drawn in between takes the rim test over: the item stands on it.
            if (PixelAt(in c, pic, x, y).A >= 128) return true;
        }
        return false;
    }

    /// <summary>A point where a text's glyph box or a card's solid pixels lie on the button's solid pixels, or null.</summary>
    private (float, float)? UnderButton(in DrawCommand item, PackPictures.Picture? card, in DrawCommand button, RectF box)
    {
        if (button.Texture is null || _pictures!.Get(button.Texture) is not { } pic) return null;
        var r = Rect(in button);
        int hits = 0;
        for (float y = MathF.Max(box.Y, r.Y) + 0.5f; y < MathF.Min(box.Bottom, r.Bottom); y += 2f)
            for (float x = MathF.Max(box.X, r.X) + 0.5f; x < MathF.Min(box.Right, r.Right); x += 2f)
            {
                if (card is not null && PixelAt(in item, card, x, y).A < 128) continue;
                if (PixelAt(in button, pic, x, y).A < 128) continue;
                if (++hits >= 3) return (x, y);
            }
        return null;
    }

    /// <summary>
    /// Texts and plates of the screens under a page that show within its band: the band runs across the frame from the
    /// bottom of the page's highest rule to the top of its lowest; a point of what lies under counts as hidden where a
    /// panel of the page (a flat rectangle nearly opaque) or an opaque pixel of one of its pictures lies over it.
    /// </summary>
    private void ShowingThrough(ReadOnlySpan<DrawCommand> cmds, Func<string> where)
    {
        for (int first = 0; first < cmds.Length; first++)
        {
            ref readonly var rule = ref cmds[first];
            if (rule.Kind != DrawKind.Image || rule.Texture is null || !Has(rule, "L_line") || rule.Color.A < 0.5f) continue;
            var page = rule.Layer;
            float top = float.MaxValue, bottom = float.MinValue;
            int start = first;
            while (start > 0 && ReferenceEquals(cmds[start - 1].Layer, page)) start--;
            int end = first;
            while (end < cmds.Length && ReferenceEquals(cmds[end].Layer, page)) end++;
            for (int i = start; i < end; i++)
            {
                if (cmds[i].Kind != DrawKind.Image || !Has(cmds[i], "L_line") || cmds[i].Color.A < 0.5f) continue;
                var r = Rect(in cmds[i]);
                top = MathF.Min(top, r.Bottom);
                bottom = MathF.Max(bottom, r.Y);
            }
            if (bottom - top < 40f) return;
            var band = new RectF(0f, top, Scene.FrameWidth, bottom - top);
            for (int i = 0; i < start; i++)
            {
                ref readonly var c = ref cmds[i];
                if (c.Color.A < 0.5f || ScreenName(c.Layer) == "FadeScreen") continue;
                bool text = c.Kind == DrawKind.Text && c.FontSize > 0f && !c.ShownText.IsWhiteSpace();
                bool plate = c.Kind == DrawKind.Image && Covers(in c) && Has(c, "plate");
                if (!text && !plate) continue;
                var boxes = text ? LineBoxes(in c) : [Rect(in c)];
                foreach (var box in boxes)
                {
                    if (!Overlap(box, band) || Hidden(cmds, start, end, box, band)) continue;
                    Add(text ? $"\"{Clip(c)}\" on {Screen(c.Layer)} shows through the band of {Screen(page)} ({Show(box)} in {Show(band)})"
                             : $"{Name(in c)} on {Screen(c.Layer)} shows through the band of {Screen(page)} ({Show(box)} in {Show(band)})", where);
                    break;
                }
            }
            return;
        }
    }

    /// <summary>True when every sampled point of the box within the band lies under a panel or an opaque pixel of a
    /// picture among the page's commands from <paramref name="start"/> to <paramref name="end"/>.</summary>
    private bool Hidden(ReadOnlySpan<DrawCommand> cmds, int start, int end, RectF box, RectF band)
    {
        float y0 = MathF.Max(box.Y, band.Y), y1 = MathF.Min(box.Bottom, band.Bottom);
        float x0 = MathF.Max(box.X, 0f), x1 = MathF.Min(box.Right, Scene.FrameWidth);
        for (float y = y0 + 1f; y < y1; y += 3f)
            for (float x = x0 + 1f; x < x1; x += 3f)
            {
                bool hid = false;
                for (int i = start; i < end && !hid; i++)
                {
                    ref readonly var c = ref cmds[i];
                    if (c.Kind == DrawKind.Text || c.Rotation != 0f || !Rect(in c).Contains(x, y)) continue;
                    hid = c.Kind == DrawKind.Rect ? c.Color.A >= 0.9f : OpaqueAt(in c, x, y);
                }
                if (!hid) return false;
            }
        return true;
    }

    /// <summary>True when the picture's pixel at a frame point is opaque (without the pack's pictures: when the picture
    /// is drawn there at all).</summary>
    private bool OpaqueAt(in DrawCommand img, float x, float y)
    {
        if (img.Kind != DrawKind.Image || img.Color.A < 0.9f) return false;
        if (_pictures is null || img.Texture is null || _pictures.Get(img.Texture) is not { } pic) return true;
        var r = Rect(in img);
        var src = img.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : img.Source;
        float u = (x - r.X) / r.Width, v = (y - r.Y) / r.Height;
        if (img.FlipX) u = 1f - u;
        if (img.FlipY) v = 1f - v;
        int px = (int)(src.X + u * src.Width), py = (int)(src.Y + v * src.Height);
        return (uint)px < (uint)pic.Width && (uint)py < (uint)pic.Height && pic.Alpha[py * pic.Width + px] >= 230;
    }

    /// <summary>True when the picture hides a tenth or more of the box: its pixels there are mostly opaque.</summary>
    private bool Solid(in DrawCommand img, RectF box)
    {
        if (img.Kind != DrawKind.Image || _pictures is null || img.Texture is null || _pictures.Get(img.Texture) is not { } pic) return true;
        var r = Rect(in img);
        var src = img.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : img.Source;
        int hit = 0, all = 0;
        for (float y = MathF.Max(box.Y, r.Y) + 0.5f; y < MathF.Min(box.Bottom, r.Bottom); y += 2f)
            for (float x = MathF.Max(box.X, r.X) + 0.5f; x < MathF.Min(box.Right, r.Right); x += 2f)
            {
                float u = (x - r.X) / r.Width, v = (y - r.Y) / r.Height;
                if (img.FlipX) u = 1f - u;
                if (img.FlipY) v = 1f - v;
                int px = (int)(src.X + u * src.Width), py = (int)(src.Y + v * src.Height);
                if ((uint)px < (uint)pic.Width && (uint)py < (uint)pic.Height && pic.Alpha[py * pic.Width + px] * img.Color.A >= 128f) hit++;
                all++;
            }
        int boxSamples = Math.Max(1, (int)(box.Width / 2f) * (int)(box.Height / 2f));
        return all > 0 && hit * 10 >= boxSamples;
    }

    /// <summary>
    /// The picture a text is written on (the topmost of its screen drawn under it whose rectangle holds the whole
    /// line) when the top row of the line's glyphs lies on its see-through pixels and the bottom row on its solid ones,
    /// or the reverse, or when the line's middle stands on solid pixels and one of its ends on see-through ones; null
    /// otherwise or without the pack's pictures.
    /// </summary>
    private int? BandEdgeThrough(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        if (_pictures is null) return null;
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || !ReferenceEquals(c.Layer, cmds[text].Layer) || !Covers(in c)
                || _pictures.Get(c.Texture) is null) continue;
            if (!Inside(box, Rect(in c), Slack)) continue;
            // The rows a little inside the glyph box: a line that only touches the edge is read on the band.
            float top = OpaqueShare(in c, box.X, box.Right, box.Y + Slack + 1f);
            float bottom = OpaqueShare(in c, box.X, box.Right, box.Bottom - Slack - 1f);
            if ((top <= 0.1f && bottom >= 0.9f) || (top >= 0.9f && bottom <= 0.1f)) return i;
            // Sideways: the line's middle on the solid band, an end of it out on the band's faded or clear end.
            float mid = box.Y + box.Height * 0.5f, end = MathF.Min(12f, box.Width * 0.25f);
            if (OpaqueShare(in c, box.X, box.Right, mid) >= 0.7f
                && (OpaqueShare(in c, box.X, box.X + end, mid) <= 0.1f || OpaqueShare(in c, box.Right - end, box.Right, mid) <= 0.1f)) return i;
            return null;
        }
        return null;
    }

    /// <summary>The share of a picture's samples along one frame row, from x0 to x1, that are opaque.</summary>
    private float OpaqueShare(in DrawCommand img, float x0, float x1, float y)
    {
        if (_pictures is null || img.Texture is null || _pictures.Get(img.Texture) is not { } pic) return 1f;
        var r = Rect(in img);
        var src = img.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : img.Source;
        int hit = 0, all = 0;
        float v = (y - r.Y) / r.Height;
        if (img.FlipY) v = 1f - v;
        for (float x = MathF.Max(x0, r.X) + 0.5f; x < MathF.Min(x1, r.Right); x += 2f)
        {
            float u = (x - r.X) / r.Width;
            if (img.FlipX) u = 1f - u;
            int px = (int)(src.X + u * src.Width), py = (int)(src.Y + v * src.Height);
            if ((uint)px < (uint)pic.Width && (uint)py < (uint)pic.Height && pic.Alpha[py * pic.Width + px] * img.Color.A >= 128f) hit++;
            all++;
        }
        return all == 0 ? 0f : hit / (float)all;
    }

    /// <summary>
    /// A word drawn into an interface picture under the text on its screen that the text's glyphs run into (its box in
    /// frame pixels), or null.
    /// </summary>
    private static PictureWords.Word? WordUnder(ReadOnlySpan<DrawCommand> cmds, int text, RectF box, int language)
    {
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || !ReferenceEquals(c.Layer, cmds[text].Layer) || c.Color.A < 0.5f
                || c.Rotation != 0f || c.Source.IsEmpty) continue;
            var words = PictureWords.Of(c.Texture, language);
            if (words.Count == 0) continue;
            foreach (var w in words)
                if (OnScreen(in c, w) is RectF on && Overlap(box, on)) return w with { Box = on };
        }
        return null;
    }

    /// <summary>A button or mark (no panel, at most three text lines high and four wide) drawn under the text on its
    /// screen whose solid pixels the text's glyphs partly cover while the text does not lie within it.</summary>
    private int? ButtonInto(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || !ReferenceEquals(c.Layer, cmds[text].Layer) || !Covers(in c) || IsPanel(in c)) continue;
            var r = Rect(in c);
            if (r.Height > box.Height * 3f || r.Width > box.Height * 4f || Inside(box, r, Slack) || !Overlap(box, r)) continue;
            float x0 = MathF.Max(box.X, r.X), x1 = MathF.Min(box.Right, r.Right), y0 = MathF.Max(box.Y, r.Y), y1 = MathF.Min(box.Bottom, r.Bottom);
            if (Solid(in c, new RectF(x0, y0, x1 - x0, y1 - y0))) return i;
        }
        return null;
    }

    /// <summary>
    /// The ground a text hardly stands out from (contrast under 3): the ground under the whole line, or under its upper
    /// or lower half alone (a line written across the edge between a plate's dark head and its light body reads well
    /// on neither half, though the mean of the two may). Null when the text stands out everywhere.
    /// </summary>
    private (int, (float R, float G, float B), string)? LowContrastGround(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        var ink = cmds[text].Color;
        if (GroundUnder(cmds, text, box) is var (g, ground) && ContrastRatio(ink, ground) < 3.0) return (g, ground, "it");
        var upper = new RectF(box.X, box.Y, box.Width, box.Height * 0.5f);
        var lower = new RectF(box.X, box.Y + box.Height * 0.5f, box.Width, box.Height * 0.5f);
        if (GroundUnder(cmds, text, upper) is var (gu, top) && ContrastRatio(ink, top) < 3.0) return (gu, top, "its upper half");
        if (GroundUnder(cmds, text, lower) is var (gl, bottom) && ContrastRatio(ink, bottom) < 3.0) return (gl, bottom, "its lower half");
        return null;
    }

    /// <summary>The picture a text stands on and its mean colour there: the topmost of its screen drawn under it whose
    /// pixels under the text are nearly all opaque.</summary>
    private (int, (float R, float G, float B))? GroundUnder(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        if (_pictures is null) return null;
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || !ReferenceEquals(c.Layer, cmds[text].Layer) || c.Color.A < 0.5f
                || c.Rotation != 0f || _pictures.Get(c.Texture) is not { } pic) continue;
            var r = Rect(in c);
            if (box.X < r.X || box.Right > r.Right || box.Y < r.Y || box.Bottom > r.Bottom) continue;
            var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
            double red = 0, green = 0, blue = 0;
            int n = 0, opaque = 0;
            for (float y = box.Y + 1f; y < box.Bottom; y += 3f)
                for (float x = box.X + 1f; x < box.Right; x += 3f)
                {
                    float u = (x - r.X) / r.Width, v = (y - r.Y) / r.Height;
                    if (c.FlipX) u = 1f - u;
                    if (c.FlipY) v = 1f - v;
                    int px = (int)(src.X + u * src.Width), py = (int)(src.Y + v * src.Height);
                    n++;
                    if ((uint)px >= (uint)pic.Width || (uint)py >= (uint)pic.Height) continue;
                    int k = py * pic.Width + px;
                    if (pic.Alpha[k] < 230) continue;
                    opaque++;
                    red += pic.Rgb[3 * k] * c.Color.R;
                    green += pic.Rgb[3 * k + 1] * c.Color.G;
                    blue += pic.Rgb[3 * k + 2] * c.Color.B;
                }
            if (n == 0 || opaque * 10 < n * 9) continue;
            return (i, ((float)(red / opaque / 255.0), (float)(green / opaque / 255.0), (float)(blue / opaque / 255.0)));
        }
        return null;
    }

    /// <summary>The contrast ratio of a text's colour to a ground (WCAG 2: relative luminance, (L1 + 0.05) / (L2 + 0.05)).</summary>
    private static double ContrastRatio(ColorF ink, (float R, float G, float B) ground)
    {
        static double Lin(float v) => v <= 0.03928f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double L(float r, float g, float b) => 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
        double a = L(ink.R, ink.G, ink.B), b = L(ground.R, ground.G, ground.B);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>Words of an interface picture that a solid picture drawn later on its screen hides.</summary>
    private void CoveredWords(ReadOnlySpan<DrawCommand> cmds, int language, Func<string> where)
    {
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || c.Texture is null || c.Color.A < 0.5f || c.Rotation != 0f || c.Source.IsEmpty
                || ScreenName(c.Layer) == "FadeScreen") continue;
            var words = PictureWords.Of(c.Texture, language);
            if (words.Count == 0) continue;
            foreach (var w in words)
            {
                if (OnScreen(in c, w) is not RectF on) continue;
                for (int j = i + 1; j < cmds.Length; j++)
                {
                    ref readonly var img = ref cmds[j];
                    if (img.Kind != DrawKind.Image || !ReferenceEquals(img.Layer, c.Layer) || !Covers(in img)) continue;
                    // A picture over the whole picture hides all of it (a page laid over a panel).
                    if (Inside(OnFrame(Rect(in c)), Rect(in img), 0f)) continue;
                    if (Overlap(on, Rect(in img)) && Solid(in img, on))
                        Add($"{Name(in img)} on {Screen(c.Layer)} covers the word \"{w.Text}\" of {w.Sprite} ({Show(Rect(in img))} over {Show(on)})", where);
                }
            }
        }
    }

    /// <summary>Where a word of the picture a command cuts out lies on the frame, or null when it lies outside the cut.</summary>
    private static RectF? OnScreen(in DrawCommand c, PictureWords.Word w)
    {
        var src = c.Source;
        float cx = w.Box.X + w.Box.Width * 0.5f, cy = w.Box.Y + w.Box.Height * 0.5f;
        if (!src.Contains(cx, cy)) return null;
        var r = Rect(in c);
        float sx = r.Width / src.Width, sy = r.Height / src.Height;
        float x = c.FlipX ? src.Right - w.Box.Right : w.Box.X - src.X;
        float y = c.FlipY ? src.Bottom - w.Box.Bottom : w.Box.Y - src.Y;
        return new RectF(r.X + x * sx, r.Y + y * sy, w.Box.Width * sx, w.Box.Height * sy);
    }

    /// <summary>The glyph box of each drawn line of a text command, as the window places it.</summary>
    public List<RectF> LineBoxes(in DrawCommand c)
    {
        var boxes = new List<RectF>();
        var text = c.ShownText;
        float lineH = TextLayout.LineStep(_measurer, in c);
        float y = TextLayout.FirstGlyphTop(_measurer, in c);
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float w = _measurer.MeasureWidth(line, c.FontSize);
            float x = TextLayout.LineLeft(in c, w);
            // The glyphs: from the first to the last character that is not blank, over the middle of the glyph box.
            var trimmed = line.TrimStart();
            float lead = _measurer.MeasureWidth(line[..(line.Length - trimmed.Length)], c.FontSize);
            trimmed = trimmed.TrimEnd();
            // The ideographic space counts as blank too.
            trimmed = trimmed.Trim('\u3000');
            // Words set apart by a run of blanks are boxes of their own: a hint bar leaves gaps for its key badges.
            float at = x + lead;
            while (trimmed.Length > 0)
            {
                int gap = GapIn(trimmed);
                var words = gap < 0 ? trimmed : trimmed[..gap];
                float ink = _measurer.MeasureWidth(words, c.FontSize);
                boxes.Add(new RectF(at, y + c.FontSize * 0.15f, ink, c.FontSize * 0.75f));
                if (gap < 0) break;
                var rest = trimmed[gap..].TrimStart();
                at += _measurer.MeasureWidth(trimmed[..(trimmed.Length - rest.Length)], c.FontSize);
                trimmed = rest;
            }
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineH;
        }
        return boxes;
    }

    /// <summary>The picture the text is written on when that is a panel: the last one drawn under the text on its screen
    /// that holds the text's start (cursors and highlights aside). A picture as large as the frame is the screen's
    /// backdrop, a button or plate smaller than its text no panel.</summary>
    private static int? PanelUnder(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        if (PictureUnder(cmds, text, box) is not int i) return null;
        var r = Rect(in cmds[i]);
        if (r.Width >= Scene.FrameWidth - 1f && r.Height >= Scene.FrameHeight - 1f) return null;
        return IsPanel(cmds[i]) && r.Height >= box.Height * 1.5f ? i : null;
    }

    /// <summary>
    /// A plate drawn under the text on its screen whose top or bottom edge runs through the text's glyphs, part of them
    /// on the solid plate and part off it: the whole line stands within the plate's width, and the plate is two to
    /// eight lines high (a name plate, not a list's row band, a portrait or a panel). A text running sideways past a
    /// picture's edge is the panel rule's, from where the text starts.
    /// </summary>
    private int? PlateEdgeThrough(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
    {
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || !ReferenceEquals(c.Layer, cmds[text].Layer) || !Covers(in c)) continue;
            var r = Rect(in c);
            if (box.X < r.X - Slack || box.Right > r.Right + Slack || r.Height < box.Height * 2f || r.Height > box.Height * 8f) continue;
            bool acrossTop = r.Y - box.Y > Slack && box.Bottom - r.Y > Slack;
            bool acrossBottom = box.Bottom - r.Bottom > Slack && r.Bottom - box.Y > Slack;
            if (!acrossTop && !acrossBottom) continue;
            float y0 = MathF.Max(box.Y, r.Y), y1 = MathF.Min(box.Bottom, r.Bottom);
            if (Solid(in c, new RectF(box.X, y0, box.Width, y1 - y0))) return i;
        }
        return null;
    }

    /// <summary>The last picture drawn under the text on its screen that holds the text's start (cursors and highlights
    /// aside), or when none does its middle: a centred line too wide for its panel starts left of it.</summary>
    private static int? PictureUnder(ReadOnlySpan<DrawCommand> cmds, int text, RectF box)
        => PictureAt(cmds, text, new Vector2(box.X + 1f, box.Y + box.Height * 0.5f))
           ?? (cmds[text].Align == TextAlign.Center ? PictureAt(cmds, text, new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f)) : null);

    private static int? PictureAt(ReadOnlySpan<DrawCommand> cmds, int text, Vector2 start)
    {
        for (int i = text - 1; i >= 0; i--)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Image || !ReferenceEquals(c.Layer, cmds[text].Layer) || c.Color.A < 0.5f || c.Rotation != 0f || Decoration(in c)) continue;
            var r = Rect(in c);
            if (start.X >= r.X && start.X <= r.Right && start.Y >= r.Y && start.Y <= r.Bottom) return i;
        }
        return null;
    }

    /// <summary>A picture that reads as a panel or plate to write on (not a cursor, a mark or a gauge).</summary>
    private static bool IsPanel(in DrawCommand c) => c.Kind == DrawKind.Image && c.Texture is not null && !Decoration(in c)
        && (Has(c, "window") || Has(c, "bg") || Has(c, "plate") || Has(c, "panel") || Has(c, "frame_base") || Has(c, "list"));

    /// <summary>A picture laid over a text that hides it: drawn, not see-through by design.</summary>
    private static bool Covers(in DrawCommand c) => c.Color.A >= 0.5f && c.Rotation == 0f && c.Size.X > 2f && c.Size.Y > 2f
        && !Decoration(in c) && !(c.Size.X >= Scene.FrameWidth - 1f && c.Size.Y >= Scene.FrameHeight - 1f);

    /// <summary>Cursors and focus frames point at what they lie over; glows and fades tint it; a pop-up window opens over
    /// the controls of its screen.</summary>
    private static bool Decoration(in DrawCommand c)
        => Has(c, "Window") || Has(c, "cursor") || Has(c, "Cursor") || Has(c, "frame") || Has(c, "Frame") || Has(c, "hikari") || Has(c, "active")
           || Has(c, "fade") || Has(c, "Fade") || c.Kind == DrawKind.Rect;

    private static bool Has(in DrawCommand c, string part)
        => (c.Node?.Name?.Contains(part, StringComparison.Ordinal) ?? false) || (c.Texture?.Contains(part, StringComparison.Ordinal) ?? false);

    private static bool Overlap(RectF a, RectF b)
        => MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Inside(RectF inner, RectF outer, float slack)
        => inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    /// <summary>The part of a rectangle inside the frame.</summary>
    private static RectF OnFrame(RectF r)
    {
        float x0 = MathF.Max(0f, r.X), y0 = MathF.Max(0f, r.Y);
        float x1 = MathF.Min(Scene.FrameWidth, r.Right), y1 = MathF.Min(Scene.FrameHeight, r.Bottom);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public static RectF Rect(in DrawCommand c)
    {
        var min = c.Position - c.Origin;
        return new RectF(min.X, min.Y, c.Size.X, c.Size.Y);
    }

    private static string Name(in DrawCommand c) => $"{c.Node?.Name} ({c.Texture})";

    private static string Show(RectF r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    /// <summary>Notes what is wrong in this frame; it counts when the last frame read showed it the same (a text or
    /// picture on its way in or out, moving or fading, is not yet where it stays; see <see cref="Scrolling"/>).</summary>
    private void Add(string what, Func<string> where, bool moves = true)
    {
        // Where it stands is the last bracket of the note: a page scrolled as a whole keeps its faults as it moves.
        string key = Scrolling && moves && what.LastIndexOf(" (", StringComparison.Ordinal) is int at and > 0 ? what[..at] : what;
        _seenNow.Add(key);
        if (!_seenLast.Contains(key) || _offenders.ContainsKey(key)) return;

        _offenders[key] = what + "  <- " + where();
        _order.Add(key);
    }

    private static string ScreenName(SceneLayer layer) => DrawnTextAudit.ScreenClass(layer);

    private static string Screen(SceneLayer layer) => DrawnTextAudit.Screen(layer);

    private static string Clip(in DrawCommand c)
    {
        var s = c.ShownText.ToString().Replace("\n", "\\n");
        return s.Length <= 60 ? s : s[..57] + "...";
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append(Count).Append(" distinct offender(s):\n");
        foreach (var o in Offenders) sb.Append("  ").Append(o).Append('\n');
        return sb.ToString();
    }
}

/// <summary>
/// The alpha of the pack's pictures under assets/textures, found for a texture name as the resource manager finds its
/// file (the language's file, the name's own, then both without the input-device suffix); read once each.
/// </summary>
internal sealed class PackPictures
{
    public sealed record Picture(int Width, int Height, byte[] Alpha, byte[] Rgb);

    private static readonly string[] DeviceSuffixes = ["_KB", "_GP", "_MB", "_console"];
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture?> _read = new(StringComparer.Ordinal);
    private readonly string _lang;

    /// <summary>The game's language number (0 Japanese, 1 English, 2 Chinese) of a device language.</summary>
    public static int LanguageOf(DeviceLanguage language) => language switch
    {
        DeviceLanguage.Japanese => 0, DeviceLanguage.English => 1, _ => 2,
    };

    public PackPictures(int language)
    {
        _lang = language switch { 0 => "_JP", 2 => "_ZH", _ => "_EN" };
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures"), "*.png", SearchOption.AllDirectories))
            _files.TryAdd(Path.GetFileNameWithoutExtension(f), f);
    }

    /// <summary>
    /// The picture's pixel (alpha, red, green, blue) that a draw command puts at frame point (x, y), read from the
    /// command's texture (or <paramref name="texture"/> in its place); null outside the command or its picture.
    /// </summary>
    public (byte A, byte R, byte G, byte B)? PixelAt(in DrawCommand c, float x, float y, string? texture = null)
    {
        var pic = Get(texture ?? c.Texture!);
        if (pic is null) return null;
        var r = DrawnLayoutAudit.Rect(in c);
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        int px = (int)(src.X + (x - r.X) / r.Width * src.Width), py = (int)(src.Y + (y - r.Y) / r.Height * src.Height);
        if (x < r.X || y < r.Y || x >= r.Right || y >= r.Bottom || (uint)px >= (uint)pic.Width || (uint)py >= (uint)pic.Height) return null;
        int k = py * pic.Width + px;
        return (pic.Alpha[k], pic.Rgb[3 * k], pic.Rgb[3 * k + 1], pic.Rgb[3 * k + 2]);
    }

    public Picture? Get(string texture)
    {
        if (_read.TryGetValue(texture, out var p)) return p;
        string? path = Find(texture);
        if (path is not null)
        {
            using var bmp = SkiaSharp.SKBitmap.Decode(path);
            var alpha = new byte[bmp.Width * bmp.Height];
            var rgb = new byte[alpha.Length * 3];
            var bytes = bmp.Bytes;
            // Four bytes a pixel with alpha last (RGBA or BGRA as decoded).
            bool bgra = bmp.ColorType == SkiaSharp.SKColorType.Bgra8888;
            for (int i = 0; i < alpha.Length; i++)
            {
                alpha[i] = bytes[i * 4 + 3];
                rgb[3 * i] = bytes[i * 4 + (bgra ? 2 : 0)];
                rgb[3 * i + 1] = bytes[i * 4 + 1];
                rgb[3 * i + 2] = bytes[i * 4 + (bgra ? 0 : 2)];
            }
            p = new Picture(bmp.Width, bmp.Height, alpha, rgb);
        }
        _read[texture] = p;
        return p;
    }

    /// <summary>
    /// Where a drawn picture's pixels show on the frame: the box round the pixels of its source rectangle whose alpha is
    /// at least <paramref name="min"/> (a picture draws what it draws inside its rectangle); the whole command when
    /// the picture is not in the pack or shows nothing.
    /// </summary>
    public RectF Shown(in DrawCommand c, byte min = 32)
    {
        var r = DrawnLayoutAudit.Rect(in c);
        if (c.Kind != DrawKind.Image || c.Texture is null || Get(c.Texture) is not { } pic) return r;
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        int x0 = Math.Max(0, (int)src.X), y0 = Math.Max(0, (int)src.Y);
        int x1 = Math.Min(pic.Width, (int)MathF.Ceiling(src.Right)), y1 = Math.Min(pic.Height, (int)MathF.Ceiling(src.Bottom));
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (pic.Alpha[y * pic.Width + x] < min) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        if (right < 0) return r;
        float sx = r.Width / src.Width, sy = r.Height / src.Height;
        float fl = c.FlipX ? src.Right - (right + 1) : left - src.X, ft = c.FlipY ? src.Bottom - (bottom + 1) : top - src.Y;
        return new RectF(r.X + fl * sx, r.Y + ft * sy, (right + 1 - left) * sx, (bottom + 1 - top) * sy);
    }

    /// <summary>A texture name without its input-device suffix.</summary>
    public static string Bare(string name)
    {
        foreach (var d in DeviceSuffixes)
            if (name.EndsWith(d, StringComparison.Ordinal)) return name[..^d.Length];
        return name;
    }

    private string? Find(string name)
    {
        if (_files.TryGetValue(name + _lang, out var f) || _files.TryGetValue(name, out f)) return f;
        foreach (var d in DeviceSuffixes)
        {
            if (!name.EndsWith(d, StringComparison.Ordinal)) continue;
            string bare = name[..^d.Length];
            if (_files.TryGetValue(bare + _lang, out f) || _files.TryGetValue(bare, out f)) return f;
        }
        return null;
    }
}
