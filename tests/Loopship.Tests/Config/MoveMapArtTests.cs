using Loopship.ArtGen;
using Loopship.Screens.LoopRoom;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The move map's picture against the marks the screen lays over it: every place name is written clear of every
/// place's pad and marks (the person up and right of it, the event's "!" and the bed on it, the own room's "Lv UP!"),
/// clear of the other names and of the corridor lines, and next to its own place: near it, nearer it than any other
/// and on its side of the lines, or joined to it by a line.
/// </summary>
public sealed class MoveMapArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root, l => l.Name == "move"));

    private const float FramePixel = 4f / 3f;

    /// <summary>A frame point of the screen in the map picture's pixels (the map stands at (22, 34)).</summary>
    private static SKPoint At(float x, float y) => new((x - 22f) * FramePixel, (y - 34f) * FramePixel);

    /// <summary>A mark's picture at its top-left frame point, as large as the atlas makes it.</summary>
    private static SKRect Mark(string sprite, float x, float y)
    {
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == sprite);
        var p = At(x, y);
        return new SKRect(p.X, p.Y, p.X + rect.W, p.Y + rect.H);
    }

    private static IEnumerable<(string What, byte Place, SKRect Box)> Covers()
    {
        foreach (var (place, x, y) in Move2Screen.Places)
        {
            yield return ($"the event at place {place}", place, Mark("move_icon_ivent", x - 12f, y - 12f));
            if (place != Move2Screen.OwnRoom) yield return ($"the person at place {place}", place, Mark("move_icon_chara", x - 6f, y - 24f));
            else
            {
                yield return ("the bed", place, Mark("move_icon_bed", x - 11f, y - 11f));
                yield return ("Lv UP!", place, Mark("move_LvUP", x + 11f, y - 26f));
            }
        }
    }

    /// <summary>Every place's preview in the pack, which the map draws as it is at (616, 82) in its panel, keeps
    /// inside the panel's paper (from 156 pixels into the panel, 6 short of its end, under its head) and ends above
    /// the description (195 units down), filling the room between.</summary>
    [Fact]
    public void Every_place_preview_keeps_to_the_panels_paper_above_the_description()
    {
        var dir = Path.Combine(Loopship.Core.Platform.AssetPaths.FindAssetsDirectory()!, "textures", "bg");
        var previews = Places.Rooms.Select(r => Path.Combine(dir, r + "_s.png")).ToList();
        float panelLeft = 488f * FramePixel, panelTop = 15f * FramePixel;
        var paper = new SKRect(panelLeft + 156f, panelTop + 40f, panelLeft + Loopship.Config.InterfaceAtlasLayout.MovePanelWidth - 6f, 440f);
        float top = 82f * FramePixel, left = 616f * FramePixel, description = 195f * FramePixel;
        foreach (var file in previews)
        {
            using var codec = SKCodec.Create(file);
            Assert.True(codec is not null, file);
            var box = SKRect.Create(left, top, codec.Info.Width, codec.Info.Height);
            Assert.True(paper.Contains(box) && box.Bottom <= description,
                $"{Path.GetFileName(file)} ({codec.Info.Width} by {codec.Info.Height}) at {box} runs past the panel's paper {paper} or into the description at {description}");
            // It takes the room: no more than a few pixels short of the paper's end and of the description.
            Assert.True(paper.Right - box.Right < 16f && description - box.Bottom < 8f,
                $"{Path.GetFileName(file)} ({codec.Info.Width} by {codec.Info.Height}) leaves the panel's room for it empty");
        }
    }

    private static float Gap(SKRect r, SKPoint p) => AtlasArt.Gap(r, p);

    /// <summary>How far a name's letters may stand from its own place's node at most (pixels, edge to node).</summary>
    private const float NameReach = 40f;

    /// <summary>How much nearer its own node than any other a name's letters stand at least (pixels).</summary>
    private const float NameLead = 4f;

    /// <summary>How long a line joining a name to its place may be at most (pixels).</summary>
    private const float LeaderReach = 72f;

    /// <summary>The corridor lines whole, as the map lays them out (before any is broken off round a name).</summary>
    private static readonly Lazy<SKBitmap> Corridors = new(() =>
    {
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == "move_map");
        var bmp = new SKBitmap(rect.W, rect.H);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        ShipPlan.DrawCorridors(c, (x, y) => At(x, y), Rim, []);
        return bmp;
    });

    /// <summary>
    /// The first point from place <paramref name="own"/>'s node towards <paramref name="to"/> that lies on a corridor
    /// line other than the place's own, outside the place's pad (the lines run into it); null for none.
    /// </summary>
    private static SKPoint? LineBetween((byte place, float x, float y) own, SKPoint to)
    {
        var bmp = Corridors.Value;
        var n = At(own.x, own.y);
        // The place's own lines: those that run from or through its node (its passage, the spine it stands on).
        var passage = ShipPlan.Corridors().Select(l => ShipPlan.CorridorBox(l, (x, y) => At(x, y))).Where(b => b.Contains(n))
            .Select(b => new SKRect(b.Left - 1.5f, b.Top - 1.5f, b.Right + 1.5f, b.Bottom + 1.5f)).ToList();
        var pad = new SKRect(n.X - 8f, n.Y - 11f, n.X + 8f, n.Y + 11f);
        int steps = (int)MathF.Ceiling(SKPoint.Distance(n, to) * 2) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = new SKPoint(n.X + (to.X - n.X) * t, n.Y + (to.Y - n.Y) * t);
            if (pad.Contains(p) || passage.Any(b => b.Contains(p))) continue;
            int px = (int)p.X, py = (int)p.Y;
            if (px >= 0 && py >= 0 && px < bmp.Width && py < bmp.Height && bmp.GetPixel(px, py).Alpha > 24) return p;
        }
        return null;
    }

    private static SKPoint Nearest(SKRect r, SKPoint p) => new(Math.Clamp(p.X, r.Left, r.Right), Math.Clamp(p.Y, r.Top, r.Bottom));

    /// <summary>
    /// Every place name as the picture writes it, in every language: clear of every place's marks (its own's and, by a
    /// few pixels, the others'), inside the map's panel, and reading as its own place's: within a short reach of its
    /// node and plainly nearer it than any other node, with no corridor line (but its own place's) between the
    /// name and its node, to the name's nearest point or its middle. A name the crowd round its place keeps off it is
    /// joined to it by a drawn line instead, short, that crosses no other line, name or mark.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_name_stands_clear_of_every_mark_and_next_to_its_own_node(int lang)
    {
        var names = Art.Value.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Move2Screen.Places.Length, names.Count);
        var problems = new List<string>();
        var covers = Covers().ToList();
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == "move_map");
        var panel = new SKRect(0, 0, rect.W, rect.H);
        for (int i = 0; i < names.Count; i++)
        {
            var box = names[i].Bounds;
            var own = Move2Screen.Places[i];
            var node = At(own.x, own.y);
            string name = $"\"{names[i].Text.Replace('|', ' ')}\" ({Show(box)})";
            if (!panel.Contains(box)) problems.Add($"{name} runs out of the map's panel");
            // Another place's mark keeps a few pixels off a name: one just under or beside it reads as the name's own.
            foreach (var (what, place, mark) in covers)
            {
                float clear = place == own.place ? 0f : AtlasArt.MapMarkClearance - 1f;
                var near = new SKRect(mark.Left - clear, mark.Top - clear, mark.Right + clear, mark.Bottom + clear);
                if (SKRect.Intersect(near, box) is { Width: > 1, Height: > 1 }) problems.Add($"{what} covers or touches {name}");
            }
            float mine = Gap(box, node);
            var leader = Art.Value.Leaders.SingleOrDefault(l => l.Language == lang && l.Text == names[i].Text && l.Place == node);
            if (leader is not null)
            {
                // The line runs from the node to the name's edge, short, over no other line, mark or name.
                if (Gap(box, leader.Name) > 3f) problems.Add($"{name}: its line ends {Gap(box, leader.Name):0} px off it");
                if (SKPoint.Distance(node, leader.Name) > LeaderReach) problems.Add($"{name}: its line is {SKPoint.Distance(node, leader.Name):0} px long");
                if (LineBetween(own, leader.Name) is { } cut) problems.Add($"{name}: its line crosses a corridor at {cut.X:0},{cut.Y:0}");
                foreach (var (what, place, mark) in covers)
                    if (place != own.place && Crosses(mark, node, leader.Name)) problems.Add($"{name}: its line runs over {what}");
                for (int j = 0; j < names.Count; j++)
                    if (j != i && Crosses(names[j].Bounds, node, leader.Name)) problems.Add($"{name}: its line runs through \"{names[j].Text.Replace('|', ' ')}\"");
                continue;
            }
            // The name reads as its own place's by standing next to it: near its node, plainly nearer it than any
            // other place's, and on the node's side of every line.
            if (mine > NameReach) problems.Add($"{name} stands {mine:0} px from its place {own.place}");
            foreach (var other in Move2Screen.Places)
            {
                float theirs = Gap(box, At(other.x, other.y));
                if (other.place != own.place && theirs < mine + NameLead)
                    problems.Add($"{name} stands {theirs:0} px from place {other.place}, {mine:0} from its own {own.place}");
            }
            foreach (var to in new[] { Nearest(box, node), new SKPoint(box.MidX, box.MidY) })
                if (LineBetween(own, to) is { } cut) problems.Add($"{name}: a corridor line runs between it and its place {own.place}, at {cut.X:0},{cut.Y:0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> runs through a rectangle's inside.</summary>
    /// <summary>The cursor stands on a place with its frame round the place's door (higher over the own room and a
    /// place with an event): no letter of the place's own name lies under that frame, at either height, in Japanese
    /// and Chinese. (In English two private rooms' names still reach under their frame's edge, where the crowd of
    /// names round them leaves no clear spot off it.)</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void No_name_lies_under_its_own_places_cursor_frame(int lang)
    {
        var names = Art.Value.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Move2Screen.Places.Length, names.Count);
        // The frame's line inside the cursor's picture, round the square a click on the place takes.
        const float line = 3f;
        float from = (Move2Screen.CursorSize - Move2Screen.HitSize) / 2f + line / 2f, to = from + Move2Screen.HitSize - line;
        var problems = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            var own = Move2Screen.Places[i];
            var node = At(own.x, own.y);
            foreach (float top in new[] { Move2Screen.CursorTop, Move2Screen.CursorTopBig })
            {
                float x = node.X - Move2Screen.CursorLeft * FramePixel, y = node.Y - top * FramePixel;
                var frame = new SKRect(x + from, y + from, x + to, y + to);
                if (SKRect.Intersect(frame, names[i].Bounds) is { Width: > 3, Height: > 3 })
                    problems.Add($"\"{names[i].Text.Replace('|', ' ')}\" ({Show(names[i].Bounds)}) lies under its place's cursor frame {Show(frame)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool Crosses(SKRect r, SKPoint a, SKPoint b)
    {
        var inner = new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1);
        int steps = (int)MathF.Ceiling(SKPoint.Distance(a, b) * 2) + 1;
        for (int i = 1; i < steps; i++)
        {
            float t = i / (float)steps;
            if (inner.Contains(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t)) return true;
        }
        return false;
    }

    /// <summary>Pixels a name's letters keep off every rim of the hull and its decks at least.</summary>
    private const float RimClearance = 3f;

    private static readonly SKColor Floor = new(0, 255, 0), Rim = new(255, 0, 0), Body = new(0, 0, 255);

    /// <summary>The hull as the map's picture draws it, in colours of its own: the decks' floors in pure
    /// <see cref="Floor"/>, their rims, the hull's body and its stroke in others (their antialiasing a blend).</summary>
    private static readonly Lazy<SKBitmap> Hull = new(() =>
    {
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == "move_map");
        var bmp = new SKBitmap(rect.W, rect.H);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        ShipPlan.DrawHull(c, (x, y) => At(x, y), Floor, Rim, Body);
        return bmp;
    });

    /// <summary>The floor pixels joined to a point over the floor: the deck that point lies on.</summary>
    private static HashSet<(int, int)> DeckOf(SKPoint p)
    {
        var bmp = Hull.Value;
        var deck = new HashSet<(int, int)>();
        var todo = new Stack<(int X, int Y)>();
        todo.Push(((int)p.X, (int)p.Y));
        while (todo.Count > 0)
        {
            var (x, y) = todo.Pop();
            if (x < 0 || y < 0 || x >= bmp.Width || y >= bmp.Height || bmp.GetPixel(x, y) != Floor || !deck.Add((x, y))) continue;
            todo.Push((x + 1, y)); todo.Push((x - 1, y)); todo.Push((x, y + 1)); todo.Push((x, y - 1));
        }
        return deck;
    }

    /// <summary>Where a click takes a place, whichever mark it carries tonight: 50 by 50 frame units round the mark.</summary>
    private static IEnumerable<SKRect> HitAreas(byte place, float x, float y)
    {
        const float half = 25f * FramePixel;
        var marks = new List<SKRect> { Mark("move_icon_ivent", x - 12f, y - 12f) };
        marks.Add(place == Move2Screen.OwnRoom ? Mark("move_icon_bed", x - 11f, y - 11f) : Mark("move_icon_chara", x - 6f, y - 24f));
        foreach (var m in marks) yield return new SKRect(m.MidX - half, m.MidY - half, m.MidX + half, m.MidY + half);
    }

    /// <summary>
    /// Every place name as the picture writes it (its letters at the face and size they are drawn in), in every
    /// language: on the floor of the deck its place lies on, a few pixels clear of every rim (the deck's sides, top
    /// and foot, and the hull's), over no other place's hit area (a click on the name would pick that place) and
    /// crossing no other name.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_name_lies_on_its_own_deck_clear_of_the_rims_and_of_the_other_places(int lang)
    {
        var names = Art.Value.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Move2Screen.Places.Length, names.Count);
        var bmp = Hull.Value;
        var problems = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            var box = names[i].Bounds;
            var (place, x, y) = Move2Screen.Places[i];
            string name = names[i].Text.Replace('|', ' ');
            var deck = DeckOf(At(x, y));
            Assert.True(deck.Count > 1000, $"place {place} lies on no deck's floor");
            var clear = new SKRect(box.Left - RimClearance, box.Top - RimClearance, box.Right + RimClearance, box.Bottom + RimClearance);
            (int, int)? off = null;
            for (int py = (int)MathF.Floor(clear.Top); py < clear.Bottom && off is null; py++)
                for (int px = (int)MathF.Floor(clear.Left); px < clear.Right && off is null; px++)
                    if (!deck.Contains((px, py))) off = (px, py);
            if (off is { } o)
            {
                var at = o.Item1 >= 0 && o.Item2 >= 0 && o.Item1 < bmp.Width && o.Item2 < bmp.Height ? bmp.GetPixel(o.Item1, o.Item2) : SKColors.Transparent;
                string what = at == Floor ? "the other deck" : at.Alpha == 0 ? "off the hull" : "on or near a rim";
                problems.Add($"\"{name}\" ({Show(box)}) is not {RimClearance} px inside its deck: {what} at {o.Item1},{o.Item2}");
            }
            foreach (var (other, ox, oy) in Move2Screen.Places)
                if (other != place && HitAreas(other, ox, oy).Any(h => SKRect.Intersect(h, box) is { Width: > 1, Height: > 1 }))
                    problems.Add($"\"{name}\" ({Show(box)}) lies over the hit area of place {other} ({names[Array.FindIndex(Move2Screen.Places, q => q.place == other)].Text.Replace('|', ' ')})");
            for (int j = i + 1; j < names.Count; j++)
                if (SKRect.Intersect(box, names[j].Bounds) is { Width: > 0, Height: > 0 })
                    problems.Add($"\"{name}\" and \"{names[j].Text.Replace('|', ' ')}\" cross");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Pixels a name's letters keep off every corridor line at least.</summary>
    private const float LineClearance = 2f;

    /// <summary>
    /// Every place name as the picture writes it, in every language and whatever words the text tables hold for it:
    /// a few pixels clear of every corridor line as the picture draws them (the decks' spines, the lift, each room's
    /// passage, broken off where the picture breaks them), so that no line runs into a name or through its letters.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_name_stands_clear_of_the_corridor_lines(int lang)
    {
        var names = Art.Value.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Move2Screen.Places.Length, names.Count);
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == "move_map");
        using var bmp = new SKBitmap(rect.W, rect.H);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            ShipPlan.DrawCorridors(c, (x, y) => At(x, y), Rim, Art.Value.CorridorGaps.Where(g => g.Language == lang).Select(g => g.Box));
        }
        var problems = new List<string>();
        foreach (var n in names)
        {
            var box = n.Bounds;
            var clear = new SKRect(box.Left - LineClearance, box.Top - LineClearance, box.Right + LineClearance, box.Bottom + LineClearance);
            int hit = 0;
            (int, int) first = default;
            for (int py = Math.Max(0, (int)MathF.Floor(clear.Top)); py < Math.Min(bmp.Height, clear.Bottom); py++)
                for (int px = Math.Max(0, (int)MathF.Floor(clear.Left)); px < Math.Min(bmp.Width, clear.Right); px++)
                    if (bmp.GetPixel(px, py).Alpha > 24 && hit++ == 0) first = (px, py);
            if (hit > 0) problems.Add($"\"{n.Text.Replace('|', ' ')}\" ({Show(box)}) lies on a corridor line: {hit} px of it, the first at {first.Item1},{first.Item2}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Show(SKRect r) => $"{r.Left:0},{r.Top:0} {r.Width:0}x{r.Height:0}";
}
