using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every screen's cursor frame against the item it stands on, as the recorded frame draws them: the frame goes round
/// the item with its stroke and shadow off it (nothing of a label or plate under the frame's line), hugs it (no more
/// than a small room on any side: a frame that reaches past its plate or sits beside it reads as pointing elsewhere),
/// and keeps clear of the buttons beside the list it moves in.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CursorFrameLayoutTests
{
    /// <summary>Frame pixels from a frame picture's edge to the inner edge of its drawn line (stroke and shadow).</summary>
    private const float Line = 6f;

    /// <summary>The most room, in frame pixels, a frame may leave between its edge and the item on a side.</summary>
    private const float Room = 16f;

    /// <summary>The most the rooms on two opposite sides may differ, in frame pixels.</summary>
    private const float Even = 6f;

    private const int Submit = 0, Right = 10, Down = 8;

    /// <summary>One look: the frame's box, the item's box, the buttons it must keep clear of, and what it is.</summary>
    /// <param name="RightRoom">How far right of the item the frame may reach, when more than <see cref="Room"/>: a frame
    /// whose place and item's place are both set stands as far off as they put it.</param>
    /// <param name="LeftRoom">How far left of the item the frame may reach, when more than <see cref="Room"/>: a frame
    /// that lies inside what takes its item's click reaches as far as that does.</param>
    /// <param name="Centred">Whether the frame stands as far above its item as below: not where it fills what takes the
    /// item's click, which lies off-centre round the item.</param>
    private sealed record Look(string What, RectF Frame, RectF Item, bool Hugs, RectF[] Clear, float LeftRoom = Room, float RightRoom = Room, bool Centred = true);

    // The help's topic frame is left out: it is the topic column's bar, from the screen's edge to the column's rule.
    public static TheoryData<string> Screens => new() { "set-up name", "set-up colour", "set-up start", "vote", "help entries" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_cursor_frame_goes_round_its_item(string screen)
    {
        var look = screen switch
        {
            "set-up name" => SetUp(start: false),
            "set-up colour" => SetUpColour(),
            "set-up start" => SetUp(start: true),
            "vote" => Vote(),
            _ => Help(),
        };
        var faults = Faults(look);
        Assert.True(faults.Count == 0, $"{look.What}: frame {look.Frame}, item {look.Item}\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The notebook's crew list: on every name the cursor stands on, the frame lies on the rim of that person's plate as
    /// its picture draws it (the plate fills what takes its click), round the plate's face, hugs it and keeps off the
    /// plates beside it.
    /// </summary>
    [Fact]
    public void The_crew_lists_cursor_goes_round_each_plate_it_stands_on()
    {
        using var w = new NotebookWalk(5);
        w.ToMoveMap();
        w.Key(Key.A);
        w.Keys(Key.DownArrow, 2);
        w.Key(Key.Enter);
        var page = w.PageIs<Loopship.Screens.Notebook.DataJoinSelScreen>();
        var seen = new HashSet<int>();
        var faults = new List<string>();
        for (int column = 0; column < 3; column++)
        {
            for (int row = 0; row < 5; row++)
            {
                if (seen.Add(page.selectTgt))
                {
                    var list = w.S.Host.LastFrame;
                    var frame = Shown(list, page.m_spriteMap[6000].Node);
                    var plates = Enumerable.Range(0, page.maxKouho).Select(k => Shown(list, page.m_spriteMap[1000 + (uint)k].Node)).ToArray();
                    var plate = plates[page.selectTgt];
                    var face = new RectF(plate.X + Line, plate.Y + Line, plate.Width - 2f * Line, plate.Height - 2f * Line);
                    var look = new Look($"the cursor on entry {page.selectTgt}", frame, face, true,
                        plates.Where((_, k) => k != page.selectTgt).ToArray());
                    faults.AddRange(Faults(look).Select(f => $"{look.What}: frame {frame}, plate {look.Item}: {f}"));
                }
                w.Key(Key.DownArrow);
            }
            w.Key(Key.RightArrow);
        }
        Assert.Equal(page.maxKouho, seen.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The skill list with every skill learned: on every entry of both pages the frame goes round the entry's name and
    /// keeps off the other names of the page and the chosen entry's name and description beside the list.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_skill_lists_cursor_goes_round_each_name_it_stands_on(DeviceLanguage language)
    {
        // The menu demo's loop opens the skill list about frame 765 (tools/demo/menu.input); then the cursor steps
        // right along each row and down to the next, over every entry.
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "menu.input");
        var moves = new System.Text.StringBuilder();
        for (int k = 0; k < 64; k++) moves.Append(800 + 6 * k).Append(k % 2 == 0 ? " tap RightArrow\n" : " tap DownArrow\n");
        var script = InputScript.Parse(File.ReadAllText(path) + "\n" + moves);
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: script, measurer: measurer);
        Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App, normalEndingCleared: true));
        var audit = new DrawnLayoutAudit(measurer);
        var pictures = new PackPictures(PackPictures.LanguageOf(language));
        var faults = new List<string>();
        var seen = new HashSet<int>();
        int listed = 0;
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            // Every skill learned, so that the list holds all of them on two pages.
            if (s.Gd.chara.Count > 0) s.Gd.chara[0].allFlg = ulong.MaxValue;
            if (!s.App.m_frontBuffer.TryGetValue(GameMenuScreen.PageLayer, out var open) || open is not GameMenuSkillScreen page) return;
            var list = s.Host.LastFrame;
            if (!page.m_spriteMap[100].GetVisible() || !Has(list, page.m_spriteMap[100].Node) || !seen.Add(page.selectTgt)) return;
            listed = page.selectMax;
            int q = page.selectTgt - page.startNum;
            var frame = pictures.Shown(in DrawnCommand(list, page.m_spriteMap[100].Node));
            var names = new List<(int Q, RectF Box)>();
            foreach (var (area, column) in new[] { ("com_L", 0), ("com_R", 1) })
            {
                var lines = page.m_textAreaMap[area].textSpriteList;
                for (int line = 0; line < lines.Count; line++)
                    if (Has(list, lines[line]))
                        foreach (var box in audit.LineBoxes(in DrawnCommand(list, lines[line]))) names.Add((2 * line + column, box));
            }
            if (!names.Any(n => n.Q == q)) { faults.Add($"entry {page.selectTgt}: its name is not drawn"); return; }
            var item = names.Where(n => n.Q == q).Select(n => n.Box).Aggregate(Union);
            var beside = names.Where(n => n.Q != q).Select(n => n.Box).ToList();
            foreach (var area in new[] { "com_Name", "com_Desc" })
                foreach (var line in page.m_textAreaMap[area].textSpriteList)
                    if (Has(list, line)) beside.AddRange(audit.LineBoxes(in DrawnCommand(list, line)));
            // A row takes its click from 37 pixels left of its name (31 left of where the cursor stands) and from 17
            // above it to 6 below: the frame fills what takes the click, so it starts there and stands higher round
            // the name than below it.
            var look = new Look($"the cursor on entry {page.selectTgt}", frame, item, false, beside.ToArray(), LeftRoom: 33f, Centred: false);
            faults.AddRange(Faults(look).Select(f => $"{look.What}: frame {frame}, name {item}: {f}"));
        };
        try { s.Play.RunUntil(() => listed > 0 && seen.Count == listed, 800 + 6 * 64); }
        catch (Loopship.Game.Scenario.StallException) { Assert.Fail($"the cursor stood on {seen.Count} of {listed} entries: " + string.Join(", ", seen.Order())); }
        Assert.Equal(30, listed);
        Assert.Equal(listed, seen.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Pixels a row's words keep at least from its mark's box across, and at most.</summary>
    private const float MarkGapMin = 2f, MarkGapMax = 10f;

    /// <summary>How far the middle of a row's mark may stand above or below the middle of its words.</summary>
    private const float MarkLevel = 3f;

    /// <summary>Pixels the ink of a row's words, and its mark, keep at least from every drawn pixel of a cursor frame:
    /// the frame on the row and the frame on the row above or below.</summary>
    private const float RimClear = 2f;

    /// <summary>
    /// The help's two lists walked by the keys in every language (each topic's row under the topic cursor, each
    /// topic's entry list and each of its rows under the entry cursor), read as the window draws them with the pack's
    /// fonts and pictures: each row's check box stands just left of its words and level with them, and on both lists
    /// nothing a cursor frame draws (its rim, its shadow) comes near the glyphs of the words or the mark of the row it
    /// stands on or of the rows beside it (the glyphs as the font draws them, descenders and brackets too).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_helps_lists_set_each_mark_beside_its_words_and_the_words_clear_of_the_frame(DeviceLanguage language)
    {
        // tools/demo/help.input to the help's topics (frame 665); then each topic's entries row by row and back.
        var keys = new System.Text.StringBuilder("400 tap Escape\n480 tap Enter\n560 tap DownArrow\n580 tap DownArrow\n600 tap DownArrow\n640 tap Enter\n");
        int f = 720;
        for (int t = 0; t < GameMenuHelpScreen.Topics; t++)
        {
            keys.Append(f += 12).Append(" tap Enter\n");
            for (int p = 0; p < 12; p++) keys.Append(f += 12).Append(" tap DownArrow\n");
            keys.Append(f += 12).Append(" tap LeftArrow\n");
            keys.Append(f += 12).Append(" tap DownArrow\n");
        }
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var ink = GlyphInk.Load(measurer);
        Assert.NotNull(ink);
        // The game stands still under the help while its keys walk the lists.
        using var s = new GameSession(1, language: language, script: InputScript.Parse(keys.ToString()), measurer: measurer, stallLimit: 3600);
        Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App, normalEndingCleared: true));
        var audit = new DrawnLayoutAudit(measurer);
        int lang = PackPictures.LanguageOf(language);
        var pictures = new PackPictures(lang);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var rows = new HashSet<string>();
        var framed = new HashSet<string>();
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            if (!s.App.m_frontBuffer.TryGetValue(GameMenuScreen.PageLayer, out var open) || open is not GameMenuHelpScreen help || help.selectLvl == 2) return;
            var list = s.Host.LastFrame;
            foreach (var (area, mark, cursor, at) in new[] { ("lvl1", 120u, 200u, help.selectTgt[0]), ("lvl2", 140u, 300u, help.selectTgt[1]) })
            {
                var lines = help.m_textAreaMap[area].textSpriteList;
                var drawn = new Dictionary<int, (string What, List<RectF> Ink)>();
                for (int i = 0; i < lines.Count; i++)
                {
                    if (!Has(list, lines[i]) || !help.m_spriteMap.TryGetValue(mark + (uint)i, out var m) || !Has(list, m.Node)) continue;
                    var words = audit.LineBoxes(in DrawnCommand(list, lines[i])).Aggregate(Union);
                    string what = $"{area} row {i} \"{DrawnCommand(list, lines[i]).ShownText}\"";
                    rows.Add(what);
                    var box = pictures.Shown(in DrawnCommand(list, m.Node));
                    float gap = words.X - box.Right, level = (box.Y + box.Bottom - words.Y - words.Bottom) / 2f;
                    if (gap < MarkGapMin || gap > MarkGapMax) faults.Add($"{what}: its mark {box} stands {gap:0.#} px left of its words {words}");
                    if (MathF.Abs(level) > MarkLevel) faults.Add($"{what}: its mark {box} stands {level:0.#} px {(level > 0 ? "below" : "above")} its words {words}");
                    var inked = ink.Lines(in DrawnCommand(list, lines[i]), lang);
                    inked.Add(box);
                    drawn[i] = (what, inked);
                }
                if (!help.m_spriteMap.TryGetValue(cursor, out var c) || !Has(list, c.Node) || !drawn.ContainsKey(at)) continue;
                ref readonly var frame = ref DrawnCommand(list, c.Node);
                framed.Add($"{area} row {at}");
                for (int i = at - 1; i <= at + 1; i++)
                {
                    if (!drawn.TryGetValue(i, out var row)) continue;
                    string whose = i == at ? "its own" : "the neighbouring";
                    foreach (var inkBox in row.Ink)
                        if (Nearest(pictures, in frame, inkBox) is var (near, point) && near < RimClear)
                            faults.Add($"{row.What}: the cursor frame on {area} row {at} ({whose} row's) draws {near:0.#} px from its ink {inkBox} at {point}");
                }
            }
        };
        s.Play.RunUntil(() => s.Host.Host.FrameCount > f + 30, f + 40);
        Assert.True(rows.Count >= 5 + 12 + 12 + 3 + 12 + 7, "rows read: " + rows.Count);
        Assert.True(framed.Count >= 5 + 12, "rows read under a frame: " + framed.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>How near to a box a frame picture draws (its pixels of alpha 32 or more), in frame pixels, and where,
    /// looked for within <see cref="RimClear"/> of the box; null when it draws nothing that near.</summary>
    private static (float Near, System.Numerics.Vector2 At)? Nearest(PackPictures pictures, in DrawCommand frame, RectF box)
    {
        var r = DrawnLayoutAudit.Rect(in frame);
        float x0 = MathF.Max(r.X, box.X - RimClear), y0 = MathF.Max(r.Y, box.Y - RimClear);
        float x1 = MathF.Min(r.Right, box.Right + RimClear), y1 = MathF.Min(r.Bottom, box.Bottom + RimClear);
        (float, System.Numerics.Vector2)? best = null;
        for (float y = y0 + 0.25f; y < y1; y += 0.5f)
            for (float x = x0 + 0.25f; x < x1; x += 0.5f)
            {
                if ((pictures.PixelAt(in frame, x, y)?.A ?? 0) < 32) continue;
                float dx = MathF.Max(0f, MathF.Max(box.X - x, x - box.Right)), dy = MathF.Max(0f, MathF.Max(box.Y - y, y - box.Bottom));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (best is null || d < best.Value.Item1) best = (d, new System.Numerics.Vector2(x, y));
            }
        return best;
    }

    private static List<string> Faults(Look l)
    {
        var f = new List<string>();
        RectF inner = Inset(l.Frame, Line);
        if (l.Item.X < inner.X) f.Add($"the frame's line crosses the item's left edge ({l.Item.X - inner.X:0.#} px)");
        if (l.Item.Y < inner.Y) f.Add($"the frame's line crosses the item's top ({l.Item.Y - inner.Y:0.#} px)");
        if (l.Item.Right > inner.Right) f.Add($"the frame's line crosses the item's right edge ({l.Item.Right - inner.Right:0.#} px)");
        if (l.Item.Bottom > inner.Bottom) f.Add($"the frame's line crosses the item's bottom ({l.Item.Bottom - inner.Bottom:0.#} px)");
        float left = l.Item.X - l.Frame.X, top = l.Item.Y - l.Frame.Y;
        float right = l.Frame.Right - l.Item.Right, bottom = l.Frame.Bottom - l.Item.Bottom;
        if (left > MathF.Max(Room, l.LeftRoom)) f.Add($"the frame reaches {left:0.#} px left of the item");
        if (top > Room) f.Add($"the frame reaches {top:0.#} px above the item");
        if (l.Hugs && right > MathF.Max(Room, l.RightRoom)) f.Add($"the frame reaches {right:0.#} px right of the item");
        if (bottom > Room) f.Add($"the frame reaches {bottom:0.#} px below the item");
        // A frame that stands off-centre on its item reads as pointing beside it.
        if (l.Centred && MathF.Abs(top - bottom) > Even) f.Add($"the frame stands off-centre up and down ({top:0.#} px above, {bottom:0.#} px below)");
        if (l.Hugs && MathF.Abs(left - right) > Even) f.Add($"the frame stands off-centre across ({left:0.#} px left, {right:0.#} px right)");
        foreach (var b in l.Clear)
            if (l.Frame.X < b.Right && b.X < l.Frame.Right && l.Frame.Y < b.Bottom && b.Y < l.Frame.Bottom)
                f.Add($"the frame runs over what it keeps clear of at {b}");
        if (l.Frame.X < 0f || l.Frame.Y < 0f || l.Frame.Right > Scene.FrameWidth || l.Frame.Bottom > Scene.FrameHeight)
            f.Add("the frame is cut by the screen's edge");
        return f;
    }

    // ---- the screens

    /// <summary>The new game's set-up form, on the name (a label beside its field: the frame holds both) or, the
    /// points spent, on the Start plate. The frames and the plate are what their pictures draw inside their
    /// rectangles.</summary>
    private static Look SetUp(bool start)
    {
        using var run = new TitleRun();
        var set = run.OpenSetUp();
        run.Play.Run(60);
        run.Tap(Key.Enter); // edit the name: the frame stays on it while the strip takes the typing
        run.Type("Ada");
        if (start)
        {
            run.Tap(Key.Enter, settle: 12);
            run.Tap(Key.DownArrow, 10);
            for (int i = 0; i < PellSetScreen.ExtraPoints; i++) run.Tap(Key.RightArrow, 10);
            run.Tap(Key.RightArrow, 20);
            Assert.True(set.m_spriteMap[580].GetVisible(), $"the cursor is on cell {set.selectTgt}, {set.abilLeft} points left");
            var frame = Shown(run.Host.LastFrame, set.m_spriteMap[580].Node);
            var plate = Shown(run.Host.LastFrame, set.m_spriteMap[1].Node);
            // The frame is what takes the start's click, from the start cursor's place; the Start plate's picture
            // begins further right (its place): the frame leaves that room left of the plate, and as much right of it.
            float room = (PellSetScreen.StartAt.X - PellSetScreen.StartCursorAt.X) * (4f / 3f) + 2f;
            return new Look("the Start frame", frame, plate, true, [], LeftRoom: room, RightRoom: room);
        }
        var name = Shown(run.Host.LastFrame, set.m_spriteMap[500].Node);
        var card = DrawnCommand(run.Host.LastFrame, set.m_spriteMap[0].Node); // the form's picture carries its labels
        var label = PictureWords.Of(card.Texture!, 1).Single(x => x.Sprite == "bg" && x.Text == "Name");
        var strip = Drawn(run.Host.LastFrame, set.inputField!.Background, "the name's edit strip");
        return new Look("the name frame", name, Union(OnFrame(in card, label.Box), strip), true, []);
    }

    /// <summary>The set-up form on the colour: its tile, with its label, the sample and the colour's name under it.</summary>
    private static Look SetUpColour()
    {
        using var run = new TitleRun();
        var set = run.OpenSetUp();
        run.Play.Run(60);
        run.Tap(Key.UpArrow, 10);
        var list = run.Host.LastFrame;
        var frame = Shown(list, set.m_spriteMap[570].Node);
        var card = DrawnCommand(list, set.m_spriteMap[0].Node);
        var label = PictureWords.Of(card.Texture!, 1).Single(x => x.Sprite == "bg" && x.Text == "Colour");
        var t = PellSetScreen.ColourTile;
        var tile = new RectF(t.X * (4f / 3f), t.Y * (4f / 3f), t.Width * (4f / 3f), t.Height * (4f / 3f));
        var item = Union(Union(tile, OnFrame(in card, label.Box)), Drawn(list, set.m_spriteMap[9500].Node, "the colour's sample"));
        var audit = new DrawnLayoutAudit(run.Host.Scene.TextMeasurer);
        foreach (var box in audit.LineBoxes(in DrawnCommand(list, set.m_textAreaMap["colorname"].textSpriteList[0]))) item = Union(item, box);
        return new Look("the colour frame", frame, item, true, []);
    }

    /// <summary>The vote's pick, its cursor on the first candidate's plate.</summary>
    private static Look Vote()
    {
        using var f = new RulesFixture(5, 1, 5, 7, 5, 5, 5, 2);
        using var h = new ScreenHarness();
        Data.gd = f.G;
        h.LoadAllGroups();
        h.Sp.SetScreen(Setting.Screen.s_Vote, 40, true);
        var v = Assert.IsType<VoteScreen>(h.Map[40]);
        h.Frames(3);
        Assert.Equal(VoteScreen.Pick, v.state);
        var frame = Drawn(h.LastFrame, v.m_spriteMap[6000].Node, "the vote cursor");
        int p = v.selectX * 6 + v.selectY;
        var chip = Drawn(h.LastFrame, v.m_spriteMap[1000 + (uint)p].Node, "the candidate's plate");
        // The plate fills its picture, which takes its click: the frame lies on the plate's rim, round its face (where
        // the name and the vote line stand), a frame's line in from the plate's edges.
        var face = new RectF(chip.X + Line, chip.Y + Line, chip.Width - 2f * Line, chip.Height - 2f * Line);
        return new Look("the vote cursor", frame, face, true, []);
    }

    /// <summary>A help topic's entry list: the frame on the first row, round its mark and its words (the row runs on to
    /// the right, so only the buttons bound it there).</summary>
    private static Look Help()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        Load(w.H, "help", "interface");
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frames(60);
        w.Press(Submit);
        for (int i = 0; i < 60 && (w.H.Sp.scriptQueue.Count > 0 || help.selectState != 1); i++) w.H.Frame();
        w.H.Frames(2);
        var list = w.H.LastFrame;
        const uint cursor = 300u, mark = 140u;
        var frame = Drawn(list, help.m_spriteMap[cursor].Node, "the help cursor");
        var item = Drawn(list, help.m_spriteMap[mark].Node, "the row's mark");
        var words = help.m_textAreaMap["lvl2"].textSpriteList[0];
        var measurer = new DrawnLayoutAudit(w.H.Scene.TextMeasurer);
        foreach (var box in measurer.LineBoxes(in DrawnCommand(list, words))) item = Union(item, box);
        // The buttons' column, drawn or not yet (places in authoring units, sizes in frame pixels).
        var buttons = new[] { 5000u, 5001u, 5002u }.Select(k => help.m_spriteMap[k]).Select(b => new RectF(
            b.GetDisplayOffset().X * (4f / 3f), b.GetDisplayOffset().Y * (4f / 3f), b.GetSizeInDisplay().X, b.GetSizeInDisplay().Y)).ToArray();
        return new Look("the entry frame", frame, item, false, buttons);
    }

    /// <summary>The texture groups a screen's opener loads before it opens it.</summary>
    private static void Load(ScreenHarness h, params string[] groups)
    {
        foreach (var g in groups) h.Sp.LoadTexture(g);
        for (int i = 0; i < 120 && h.Sp.scriptQueue.Count > 0; i++) h.Frame();
    }

    // ---- boxes

    /// <summary>True when the node is drawn in the frame (a text, with something to read).</summary>
    private static bool Has(DrawList list, SceneNode node)
    {
        foreach (ref readonly var c in list.Commands)
            if (ReferenceEquals(c.Node, node) && c.Color.A > 0.5f && (c.Kind != DrawKind.Text || !c.ShownText.IsWhiteSpace())) return true;
        return false;
    }

    private static ref readonly DrawCommand DrawnCommand(DrawList list, SceneNode node)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
            if (ReferenceEquals(cmds[i].Node, node) && cmds[i].Color.A > 0.5f) return ref cmds[i];
        throw new Xunit.Sdk.XunitException($"{node.Name} is not drawn");
    }

    private static readonly PackPictures s_english = new(1);

    /// <summary>Where a drawn picture's pixels show (the English pictures).</summary>
    private static RectF Shown(DrawList list, SceneNode node) => s_english.Shown(in DrawnCommand(list, node));

    private static RectF Drawn(DrawList list, SceneNode node, string what)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
            if (ReferenceEquals(cmds[i].Node, node) && cmds[i].Color.A > 0.5f) return DrawnLayoutAudit.Rect(in cmds[i]);
        throw new Xunit.Sdk.XunitException(what + " is not drawn");
    }

    /// <summary>A box in atlas pixels of a drawn picture, on the frame.</summary>
    private static RectF OnFrame(in DrawCommand c, RectF atlasBox)
    {
        var r = DrawnLayoutAudit.Rect(in c);
        float sx = c.Source.Width > 0f ? r.Width / c.Source.Width : 1f, sy = c.Source.Height > 0f ? r.Height / c.Source.Height : 1f;
        return new RectF(r.X + (atlasBox.X - c.Source.X) * sx, r.Y + (atlasBox.Y - c.Source.Y) * sy, atlasBox.Width * sx, atlasBox.Height * sy);
    }

    private static RectF Inset(RectF r, float d) => new(r.X + d, r.Y + d, r.Width - 2f * d, r.Height - 2f * d);

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
