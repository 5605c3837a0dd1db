using Loopship.Core;
using Loopship.Game.State;
using Loopship.Core.Platform;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The move map's place panel and the card of the person at the cursor place, as the window draws them over the
/// own-room demo's night (tools/demo/move-map.input: the cursor on the own room, then moved to the infirmary and the dining room, where Fenna and Pyrel wait), measured
/// with the pack's fonts and pictures: the place's name stands inside the panel's head band, clear of its rim, and
/// the card frames the person's picture and name and nothing more.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MoveMapPanelTests
{
    /// <summary>Pixels a glyph box keeps inside the head band's fill at least (the rim and its antialiasing aside).</summary>
    private const float Margin = 3f;

    /// <summary>Pixels the card may reach past its picture and name on any side.</summary>
    private const float CardSlack = 28f;

    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_place_name_sits_inside_its_head_and_the_card_holds_the_person(DeviceLanguage language)
    {
        var script = InputScript.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "move-map.input")));
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: script, measurer: measurer);
        int lang = PackPictures.LanguageOf(language);
        var pictures = new PackPictures(lang);
        var audit = new DrawnLayoutAudit(measurer, pictures);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        bool started = false, card = false;
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            started = started || Loopship.Game.Loop.NotebookDemo.TryStart(s.App, ownRoom: true);
            if (!s.App.m_frontBuffer.TryGetValue(Move2Screen.Layer, out var screen) || screen is not Move2Screen { state: 0 } map) return;
            var cmds = s.Host.LastFrame.Commands;
            string place = Setting.PlaceName[map.selectTgt];
            int frame = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Image && c.Node?.Name == "move_locationFrame");
            int name = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Text && c.ShownText.SequenceEqual(place));
            if (frame < 0 || name < 0) return;
            names.Add(place);
            var box = audit.LineBoxes(in cmds[name]).Single();
            var (top, bottom) = FillRun(pictures, in cmds[frame], box.X + box.Width / 2, box.Y + box.Height / 2);
            if (box.Y - top < Margin || bottom - box.Bottom < Margin)
                faults.Add($"\"{place}\" ({box.Y:0}-{box.Bottom:0}) is not inside the head band ({top:0}-{bottom:0})");

            int cardAt = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Image && c.Node?.Name?.StartsWith("move_charaFrame", StringComparison.Ordinal) == true);
            if (cardAt < 0) return;
            int face = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Image && c.Node?.Name?.StartsWith("charaTelling_", StringComparison.Ordinal) == true);
            string who = Data.Chara[map.mydata!.chara[map.SeatAt(map.selectTgt)].id].name ?? "";
            int label = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Text && c.ShownText.SequenceEqual(who));
            Assert.True(face >= 0 && label >= 0, $"the card of {who} at {place} shows without its picture or name");
            card = true;
            var solid = OpaqueBounds(pictures, in cmds[cardAt]);
            var faceBox = DrawnLayoutAudit.Rect(in cmds[face]);
            var nameBox = audit.LineBoxes(in cmds[label]).Single();
            var held = Union(faceBox, nameBox);
            if (!Inside(held, solid, 1f))
                faults.Add($"the card ({Show(solid)}) does not hold {who}'s picture and name ({Show(held)})");
            if (!Inside(solid, Inflate(held, CardSlack), 0f))
                faults.Add($"the card ({Show(solid)}) reaches far past {who}'s picture and name ({Show(held)})");
        };
        s.Play.RunUntil(() => false, 560);
        Assert.True(names.Count >= 2, "places seen: " + string.Join(", ", names));
        Assert.True(card, "no person's card was seen; places: " + string.Join(", ", names));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The map over the own-room demo's night: every place's pad is drawn shut (no lit pixel on it), and the places
    /// open tonight, and only they, carry a lit mark of the screen that shows their door lit; the others take no choice.
    /// </summary>
    [Fact]
    public void Only_the_places_open_tonight_stand_out_on_the_map()
    {
        using var s = new GameSession(1, language: DeviceLanguage.English);
        var pictures = new PackPictures(1);
        bool started = false, seen = false;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            started = started || Loopship.Game.Loop.NotebookDemo.TryStart(s.App, ownRoom: true);
            if (seen || !s.App.m_frontBuffer.TryGetValue(Move2Screen.Layer, out var screen) || screen is not Move2Screen { state: 0 } map) return;
            var cmds = s.Host.LastFrame.Commands;
            int at = Find(cmds, (in DrawCommand c) => c.Kind == DrawKind.Image && c.Node?.Name == "move_map");
            if (at < 0) return;
            seen = true;
            foreach (var (place, x, y) in Move2Screen.Places)
            {
                float cx = x * 4f / 3f, cy = y * 4f / 3f;
                string name = Setting.PlaceName[place];
                double pad = 0;
                (float, float, byte, byte, byte) where = default;
                // Inside the pad's rim (the door is 16 by 22 pixels).
                for (float py = cy - 7; py <= cy + 7; py++)
                    for (float px = cx - 5; px <= cx + 5; px++)
                        if (Pixel(pictures, in cmds[at], px, py) is { A: > 200 } q && Luminance(q.R, q.G, q.B) > pad) { pad = Luminance(q.R, q.G, q.B); where = (px, py, q.R, q.G, q.B); }
                if (pad > 0.18) faults.Add($"{name}'s pad is lit in the map's picture (luminance {pad:0.00} at {where})");
                bool open = map.selectList.Contains(place);
                var mark = map.m_spriteMap.TryGetValue(1000u + place, out var m) ? m : null;
                int drawn = mark is null ? -1 : Find(cmds, (in DrawCommand c) => ReferenceEquals(c.Node, mark.Node));
                if (!open && drawn >= 0) faults.Add($"{name} is closed tonight and carries a mark");
                if (!open) continue;
                if (drawn < 0) { faults.Add($"{name} is open tonight and carries no mark"); continue; }
                var r = DrawnLayoutAudit.Rect(in cmds[drawn]);
                double lit = 0;
                for (float py = r.Y + 0.5f; py < r.Bottom; py++)
                    for (float px = r.X + 0.5f; px < r.Right; px++)
                        if (Pixel(pictures, in cmds[drawn], px, py) is { A: > 200 } q) lit = Math.Max(lit, Luminance(q.R, q.G, q.B));
                if (lit < 0.4) faults.Add($"{name}'s mark is not lit (luminance {lit:0.00})");
                // The mark shows the open place's door lit: it covers the door's inside, most of it lit (its ink and
                // rim aside), where the shut door is dark.
                int all = 0, bright = 0;
                for (float py = cy - 7; py <= cy + 7; py++)
                    for (float px = cx - 5; px <= cx + 5; px++, all++)
                        if (Pixel(pictures, in cmds[drawn], px, py) is { A: > 200 } q && Luminance(q.R, q.G, q.B) > 0.18) bright++;
                if (bright < all * 0.5) faults.Add($"{name} is open tonight and its door is not lit ({bright} of {all} pixels)");
                if (MathF.Abs(r.X + r.Width / 2 - cx) > 40f || MathF.Abs(r.Y + r.Height / 2 - cy) > 40f) faults.Add($"{name}'s mark stands away from its pad ({Show(r)})");
            }
        };
        s.Play.RunUntil(() => seen, 600);
        Assert.True(seen, "the move map was not seen");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Every place's description as the map's panel lays it out in its box with the pack's fonts (the cursor put on
    /// each of the map's places in turn, opened tonight or not), in every language: all of it drawn, and its last row
    /// no single word (in English a row without a blank, in Japanese and Chinese a row of one or two letters beside
    /// its stops), which a reader meets as a word left behind.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void No_place_description_ends_on_a_row_of_one_word(DeviceLanguage language)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, measurer: measurer);
        bool started = false;
        int next = 0, shown = -1;
        var read = new SortedDictionary<int, List<string>>();
        var descs = new Dictionary<int, string>();
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            started = started || Loopship.Game.Loop.NotebookDemo.TryStart(s.App, ownRoom: true);
            if (!s.App.m_frontBuffer.TryGetValue(Move2Screen.Layer, out var screen) || screen is not Move2Screen { state: 0 } map) return;
            if (shown >= 0 && map.selectTgt == shown && !read.ContainsKey(shown))
            {
                var lines = map.m_textAreaMap["desc"].textSpriteList;
                var rows = new List<string>();
                foreach (ref readonly var c in s.Host.LastFrame.Commands)
                    if (c.Kind == DrawKind.Text && c.Color.A >= 0.5f && lines.Contains(c.Node!) && !c.ShownText.IsWhiteSpace())
                        rows.Add(c.ShownText.ToString());
                read[shown] = rows;
                descs[shown] = map.placeDesc[shown];
            }
            if (next >= Move2Screen.Places.Length) return;
            // The screen's own step shows the cursor place: its name, its description and its picture.
            shown = map.selectTgt = Move2Screen.Places[next++].place;
            map.state = 2;
        };
        s.Play.RunUntil(() => read.Count == Move2Screen.Places.Length, 1400);
        var faults = new List<string>();
        foreach (var (place, rows) in read)
        {
            string desc = descs[place];
            string Bare(string t) => new(t.Where(ch => !char.IsWhiteSpace(ch)).ToArray());
            if (Bare(string.Concat(rows)) != Bare(desc)) faults.Add($"{Setting.PlaceName[place]}: not all drawn: {string.Join(" / ", rows)}");
            if (rows.Count > 1 && IsOneWord(rows[^1].Trim(), language))
                faults.Add($"{Setting.PlaceName[place]}: \"{string.Join(" / ", rows)}\" ends on a row of one word");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A row that is a single word: no blank between two words in English; in Japanese and Chinese at most two
    /// letters besides its stops and brackets.</summary>
    private static bool IsOneWord(string row, DeviceLanguage language)
        => language == DeviceLanguage.English
            ? !row.Contains(' ')
            : row.Count(char.IsLetterOrDigit) <= 2;

    /// <summary>Relative luminance (WCAG 2) of an 8-bit colour.</summary>
    private static double Luminance(byte r, byte g, byte b)
    {
        static double Lin(byte v) => v / 255.0 <= 0.03928 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    private delegate bool Test(in DrawCommand c);

    private static int Find(ReadOnlySpan<DrawCommand> cmds, Test test)
    {
        for (int i = cmds.Length - 1; i >= 0; i--)
            if (cmds[i].Color.A >= 0.5f && test(in cmds[i])) return i;
        return -1;
    }

    /// <summary>The picture's pixel under a frame point (null off the picture).</summary>
    private static (byte A, byte R, byte G, byte B)? Pixel(PackPictures pictures, in DrawCommand c, float x, float y)
        => pictures.PixelAt(in c, x, y);

    /// <summary>The rows, up and down from a point, over which the picture keeps the colour it has at that point.</summary>
    private static (float Top, float Bottom) FillRun(PackPictures pictures, in DrawCommand c, float x, float y)
    {
        var at = Pixel(pictures, in c, x, y);
        Assert.NotNull(at);
        var fill = at.Value;
        float top = y, bottom = y;
        while (Same(Pixel(pictures, in c, x, top - 1), fill)) top--;
        while (Same(Pixel(pictures, in c, x, bottom + 1), fill)) bottom++;
        return (top, bottom + 1);
    }

    private static bool Same((byte A, byte R, byte G, byte B)? p, (byte A, byte R, byte G, byte B) fill)
        => p is { } q && q.A > 230 && Math.Abs(q.R - fill.R) + Math.Abs(q.G - fill.G) + Math.Abs(q.B - fill.B) < 24;

    /// <summary>The frame rectangle of the picture's opaque pixels.</summary>
    private static RectF OpaqueBounds(PackPictures pictures, in DrawCommand c)
    {
        var r = DrawnLayoutAudit.Rect(in c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (float y = r.Y + 0.5f; y < r.Bottom; y += 1f)
            for (float x = r.X + 0.5f; x < r.Right; x += 1f)
                if (Pixel(pictures, in c, x, y) is { A: >= 128 })
                {
                    x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x + 1); y1 = MathF.Max(y1, y + 1);
                }
        return x0 > x1 ? RectF.Empty : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Inside(RectF inner, RectF outer, float slack)
        => inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    private static string Show(RectF r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
}
