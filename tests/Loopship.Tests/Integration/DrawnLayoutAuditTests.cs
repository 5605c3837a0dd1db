using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>The layout audit over small scenes walked as the game walks its own: what it counts and what it lets be.</summary>
public sealed class DrawnLayoutAuditTests
{
    private static readonly ITextMeasurer Measurer = new FixedTextMeasurer();

    /// <summary>
    /// A panel of 400 by 200 at (100, 100) on one screen, then the case's texts and pictures; each case's frame is read
    /// twice as it stands (a fault counts once it stays), or moved between the two reads.
    /// </summary>
    [Theory]
    [InlineData("a text inside its panel", 0, "")]
    [InlineData("a text running past its panel", 1, "runs past its panel")]
    [InlineData("a centred text running past both edges of its panel", 1, "runs past its panel")]
    [InlineData("a centred text within its panel", 0, "")]
    [InlineData("two texts written over each other", 1, "written over each other")]
    [InlineData("a picture laid over a text", 1, "covers")]
    [InlineData("a cursor over a text", 0, "")]
    [InlineData("a text cut by the frame's edge", 1, "cut by the frame's edge")]
    [InlineData("a text scrolled wholly off the frame", 0, "")]
    [InlineData("a text sliding past its panel", 0, "")]
    [InlineData("a text half over a name plate's lower edge", 1, "half over the edge of vote_plate")]
    [InlineData("a text on a name plate", 0, "")]
    [InlineData("an icon within a line", 0, "")]
    public void The_audit_counts_what_a_player_cannot_read_whole(string layout, int offenders, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        layer.Root.AddChild(new ImageNode("setup_window") { Texture = "test_window", Position = new Vector2(100, 100), Size = new Vector2(400, 200) });
        TextNode Text(string text, float x, float y)
            => layer.Root.AddChild(new TextNode("line0") { Text = text, FontSize = 20, Position = new Vector2(x, y), Size = new Vector2(600, 30) });
        TextNode? moving = null;
        switch (layout)
        {
            case "a text inside its panel": Text("Crew aboard", 120, 120); break;
            case "a text running past its panel": Text("People aboard the ship tonight", 400, 120); break;
            // a line centred on the panel's middle (x 300), 500 wide: it starts 50 left of the panel
            case "a centred text running past both edges of its panel" or "a centred text within its panel":
                var centred = Text(layout.Contains("past") ? "Press Enter key and the talk goes on alone" : "Press Enter key", 0, 120);
                centred.Align = Loopship.Core.TextAlign.Center;
                break;
            case "two texts written over each other": Text("Day 4", 120, 120); Text("Night", 140, 125); break;
            case "a picture laid over a text":
                Text("Attacked", 120, 120);
                layer.Root.AddChild(new ImageNode("result_stamp") { Texture = "test_stamp", Position = new Vector2(110, 118), Size = new Vector2(90, 30) });
                break;
            case "a cursor over a text":
                Text("Attacked", 120, 120);
                layer.Root.AddChild(new ImageNode("cursor_yellow") { Texture = "test_cursor", Position = new Vector2(110, 118), Size = new Vector2(90, 30) });
                break;
            case "a text cut by the frame's edge": Text("Day 1, you were put to sleep.", 1100, 600); break;
            case "a text scrolled wholly off the frame": Text("The first line of the prologue", 120, -400); break;
            case "a text sliding past its panel": moving = Text("People aboard the ship tonight", 400, 120); break;
            // a plate 68 high under a name, the vote line below the name half off the plate
            case "a text half over a name plate's lower edge" or "a text on a name plate":
                layer.Root.AddChild(new ImageNode("vote_plate") { Texture = "test_plate", Position = new Vector2(600, 400), Size = new Vector2(248, layout == "a text on a name plate" ? 90 : 68) });
                Text("Miro", 636, 420);
                Text("→Wylo", 650, 456);
                break;
            case "an icon within a line":
                layer.Root.AddChild(new ImageNode("key_icon") { Texture = "test_icon", Position = new Vector2(150, 124), Size = new Vector2(16, 12) });
                Text("Press Enter", 120, 120);
                break;
        }
        var audit = new DrawnLayoutAudit(Measurer);
        var frame = new DrawList();
        for (int read = 0; read < 2; read++)
        {
            if (moving is not null) moving.Position += new Vector2(8, 0);
            scene.BuildDrawList(frame);
            audit.Look(frame, () => "read " + read);
        }
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.Contains(what, audit.Report());
    }

    /// <summary>
    /// The news banner's picture (a band on a larger see-through picture, from the pack) at (0, 300) with one line
    /// written over it: on the band, across its top edge with the glyphs' top on the clear part above, or starting out
    /// on the band's faded left end.
    /// </summary>
    [Theory]
    [InlineData(500f, 323f, 0)]
    [InlineData(500f, 293f, 1)]
    [InlineData(4f, 323f, 1)]
    public void The_audit_counts_a_line_lying_across_the_edge_of_a_band(float x, float y, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        layer.Root.AddChild(new ImageNode("update") { Texture = "window_update", Position = new Vector2(0, 300), Size = new Vector2(1350, 76) });
        layer.Root.AddChild(new TextNode("mes") { Text = "New special notes", FontSize = 20, Position = new Vector2(x, y), Size = new Vector2(600, 30) });
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { Bands = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.True(audit.Report().Contains("across the edge of the solid part of update"), audit.Report());
    }

    /// <summary>
    /// Two lines of one page written over each other while the page rolls up by 8 pixels a read, and a line of it
    /// coming in across the frame's bottom edge: the rolling page's fault counts when the audit reads pages that
    /// scroll as a whole, the line coming in never does.
    /// </summary>
    [Theory]
    [InlineData(false, 300f, 0)]
    [InlineData(true, 300f, 1)]
    [InlineData(true, 700f, 0)]
    public void The_audit_of_a_rolling_page_keeps_its_faults_as_it_moves(bool scrolling, float y, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        var first = layer.Root.AddChild(new TextNode("thx1") { Text = "Fonts", FontSize = 20, Position = new Vector2(600, y), Size = new Vector2(600, 30) });
        var second = y < 600f
            ? layer.Root.AddChild(new TextNode("thx3") { Text = "Thanks", FontSize = 20, Position = new Vector2(606, y + 4), Size = new Vector2(600, 30) })
            : null;
        var audit = new DrawnLayoutAudit(Measurer) { Scrolling = scrolling };
        var frame = new DrawList();
        for (int read = 0; read < 3; read++)
        {
            first.Position -= new Vector2(0, 8);
            if (second is not null) second.Position -= new Vector2(0, 8);
            scene.BuildDrawList(frame);
            audit.Look(frame, () => "read " + read);
        }
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.Contains("written over each other", audit.Report());
    }
    /// <summary>
    /// The notebook's placing, over the pack's own pictures on a page's layer (each case read twice as it stands): a
    /// name across the foot of the Name tab or clear under it, the log's day heading centred on its bar or on the
    /// bar's old middle, a vote mark round its plate or across the plate's corner, a claimer's badge level with the portrait
    /// beside it or half-way up it, and two plates of one column drawn from the same or different places across.
    /// </summary>
    [Theory]
    [InlineData("a name clear under the tab", 0, "")]
    [InlineData("a name across the tab's foot", 1, "stands on the rim of data_chara_name")]
    [InlineData("a heading centred on its bar", 0, "")]
    [InlineData("a heading off its bar's middle", 1, "px off the middle of data_log_date")]
    [InlineData("a badge round its plate", 0, "")]
    [InlineData("a badge across a plate's corner", 1, "lies across the edge of the card charaIndex_1")]
    [InlineData("a badge level with its portrait", 0, "")]
    [InlineData("a badge between two rows", 1, "is level with none of the portraits beside it")]
    [InlineData("plates of a column aligned", 0, "")]
    [InlineData("plates of a column not aligned", 1, "stand in one column")]
    public void The_audit_counts_what_the_notebook_sets_off_what_carries_it(string layout, int offenders, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("DataTestScreenCanvas45001", 0);
        void Picture(string atlas, string sprite, float x, float y, Vector2? size = null) => AtlasPicture(layer, atlas, sprite, x, y, size);
        void Text(string text, float x, float y, float w, bool centred = false)
            => layer.Root.AddChild(new TextNode("line0")
            {
                Text = text, FontSize = 20, Position = new Vector2(x, y), Size = new Vector2(w, 30),
                Align = centred ? Loopship.Core.TextAlign.Center : Loopship.Core.TextAlign.Left,
            });
        switch (layout)
        {
            // The tab is 28 pixels high from y 94.7; the name is centred 192 across.
            case "a name clear under the tab" or "a name across the tab's foot":
                Picture("data_join", "data_chara_name", 48f, 94.7f);
                Text("Drethmoor", 130f, layout.Contains("across") ? 112f : 132f, 124f, centred: true);
                break;
            // The bar runs from 269.3 across; its middle is 636.
            case "a heading centred on its bar" or "a heading off its bar's middle":
                Picture("data_log", "data_log_date", 269.3f, 165.3f);
                Text("Morning of day 4", layout.Contains("off") ? 269.3f : 311.3f, 170f, 650f, centred: true);
                break;
            case "a badge round its plate" or "a badge across a plate's corner":
                Picture("data_vote", "charaIndex_1", 86.7f, 200f);
                // The vote record's mark is laid a unit left of and above the plate's cell, as the page lays it; its
                // tag, in the plate's top right corner, laid across that corner.
                if (layout.Contains("across")) Picture("data_vote", "data_votes_revote", 128f, 181f);
                else Picture("data_vote", "data_votes_revote", 85.3f, 198.7f);
                break;
            // The portrait's middle is 224.8 down; the badge's disc stands level with its picture's middle.
            case "a badge level with its portrait" or "a badge between two rows":
                Picture("interface", "charaTelling_1", 108f, 185.3f);
                Picture("data_engineer", "data_engineer_B1", 240f, layout.Contains("between") ? 150f : 184f);
                break;
            // The notebook's own vote plates fill their pictures from the corner; a plate whose picture starts a few
            // pixels in (here the re-vote mark's picture, its frame inside its rectangle, laid as a person's plate at
            // their size) stands out of their column.
            case "plates of a column aligned" or "plates of a column not aligned":
                Picture("data_vote", "charaIndex_1", 86.7f, 98.7f);
                if (layout.Contains("not"))
                {
                    Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet("data_vote", out var atlas));
                    Assert.True(atlas.TryGet("data_votes_revote", out var r));
                    layer.Root.AddChild(new ImageNode("charaIndex_2")
                    {
                        Texture = "data_vote", Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(86.7f, 200f), Size = new Vector2(248, 94),
                    });
                }
                else Picture("data_vote", "charaIndex_2", 86.7f, 200f);
                break;
        }
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { Placing = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.True(audit.Report().Contains(what, StringComparison.Ordinal), audit.Report());
    }

    /// <summary>
    /// What a click on a drawn thing does, over the pack's own pictures with the scene's hit test (each case read twice
    /// as it stands): a row's lit frame inside its row's hit area or reaching 8 pixels into the next row's, and a
    /// button's plate over a hit area that takes the press or over nothing that takes it.
    /// </summary>
    [Theory]
    [InlineData("a lit frame inside its row", 0, "")]
    [InlineData("a lit frame reaching into the next row", 1, "lies over the hit area of row1")]
    [InlineData("a button a click takes", 0, "")]
    [InlineData("a button no click takes", 1, "looks like a button but no click takes it")]
    public void The_audit_counts_what_a_click_on_a_drawn_thing_would_not_do(string layout, int offenders, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        void Picture(string atlas, string sprite, float x, float y, Vector2? size = null) => AtlasPicture(layer, atlas, sprite, x, y, size);
        void Area(string name, float x, float y, float w, float h, bool takes = true)
            => layer.Root.AddChild(new RectNode(name)
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Position = new Vector2(x, y), Size = new Vector2(w, h), RaycastTarget = true,
                PointerDown = takes ? _ => { } : null,
            });
        switch (layout)
        {
            // Two rows of hit areas 36 pixels high, 37 apart; the hub's cursor (a frame round its whole picture) laid on
            // the first row, as high as the row or 9 pixels higher.
            case "a lit frame inside its row" or "a lit frame reaching into the next row":
                Area("row0", 100f, 200f, 440f, 36f);
                Area("row1", 100f, 237f, 440f, 36f);
                Picture("data", "data_cursor", 100f, 200f, new Vector2(440f, layout.Contains("inside") ? 36f : 45f));
                break;
            case "a button a click takes" or "a button no click takes":
                Picture("interface", "action_dicision", 600f, 300f);
                Area("decide", 600f, 300f, 152f, 112f, takes: layout.Contains("takes") && !layout.Contains("no click"));
                break;
        }
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { HitTest = scene.HitTest };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.True(audit.Report().Contains(what, StringComparison.Ordinal), audit.Report());
    }

    /// <summary>
    /// A lit frame against what takes the click of the item it marks (the options' on/off indicator, a switch's ring, and
    /// the help's entry cursor, over the pack's own pictures): one drawn inside its item's area, a pixel or two in from
    /// its edges, is no offender; one drawn past the area, or an area reaching well past the frame, is.
    /// </summary>
    [Theory]
    [InlineData("menu_option", "option_onButton", 120f, 40f, 102f, 202f, 116f, 36f, "")]
    [InlineData("menu_option", "option_onButton", 120f, 40f, 100f, 200f, 140f, 40f, "is drawn past what takes the click of slot")]
    [InlineData("menu_option", "option_onButton", 120f, 40f, 100f, 200f, 120f, 60f, "is drawn past what takes the click of slot")]
    [InlineData("menu_option", "option_onButton", 160f, 40f, 100f, 200f, 120f, 40f, "takes a click at")]
    [InlineData("menu_option", "option_onButton", 120f, 70f, 100f, 200f, 120f, 40f, "takes a click at")]
    [InlineData("menu_option", "option_onButton", 120f, 40f, 100f, 250f, 120f, 40f, "is drawn where no click takes it")]
    [InlineData("help", "help_cursor02", 300f, 40f, 100f, 200f, 300f, 40f, "")]
    [InlineData("help", "help_cursor02", 300f, 40f, 100f, 200f, 330f, 40f, "is drawn past what takes the click of slot")]
    public void The_audit_counts_a_frame_drawn_past_what_takes_its_click_or_a_click_taken_outside_it(string atlas, string sprite,
        float areaW, float areaH, float x, float y, float w, float h, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        layer.Root.AddChild(new RectNode("slot")
        {
            Color = new ColorF(0f, 0f, 0f, 0f), Position = new Vector2(100f, 200f), Size = new Vector2(areaW, areaH), RaycastTarget = true,
            PointerDown = _ => { },
        });
        AtlasPicture(layer, atlas, sprite, x, y, new Vector2(w, h));
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { HitTest = scene.HitTest, ClickFit = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == (what.Length > 0 ? 1 : 0), audit.Report());
        if (what.Length > 0) Assert.True(audit.Report().Contains(what, StringComparison.Ordinal), audit.Report());
    }

    /// <summary>
    /// A list's rows against its cursor, over the pack's own cursor pictures: the skill list's two columns (rows 250
    /// and 270 pixels wide, 43 high, 49.3 apart, the cursor one picture at one scale, standing on the first left row)
    /// the help's entries (700 by 46.5, 56 apart) and topics (300 by 61, 72 apart), each placed where its list places
    /// it against its cursor's picture (its frame drawn to the picture's edge where the rows' areas reach past it).
    /// Rows that take clicks further out than that (8 px further left, or 4 to 6 px higher), or a right column 20 px
    /// wider than the frame laid on it, take clicks where nothing is drawn for them; a plate drawn over each row's
    /// whole hit area (the skill list's window draws them in its own picture), or rows fitted to the frame, leave none.
    /// </summary>
    [Theory]
    [InlineData("skills as placed", "btnSkillR0 on TestScreen at layer 100 (402,199 270x43) takes a click at")]
    [InlineData("skills as placed, in their window", "")]
    [InlineData("skills reaching further left", "btnSkillL0 on TestScreen at layer 100 (131,199 258x43) takes a click at")]
    [InlineData("skills as placed, with plates", "")]
    [InlineData("skills fitted left, right wider", "btnSkillR0 on TestScreen at layer 100 (409,201 263x42) takes a click at")]
    [InlineData("skills fitted", "")]
    [InlineData("entries as placed", "")]
    [InlineData("entries reaching higher", "Lv2_Collision0 on TestScreen at layer 100 (400,29 700x51) takes a click at")]
    [InlineData("entries as placed, with plates", "")]
    [InlineData("topics as placed", "")]
    [InlineData("topics reaching higher", "Lv1_Collision0 on TestScreen at layer 100 (41,104 300x67) takes a click at")]
    [InlineData("topics as placed, with plates", "")]
    public void The_audit_counts_a_row_taking_clicks_past_its_cursor_or_its_plate(string layout, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("TestScreenCanvas100", 0);
        bool plates = layout.Contains("plates", StringComparison.Ordinal), fitted = layout.Contains("fitted", StringComparison.Ordinal);
        void Row(string name, float x, float y, float w, float h)
        {
            if (plates) layer.Root.AddChild(new RectNode(name + "Plate") { Color = new ColorF(0.12f, 0.21f, 0.34f, 1f), Position = new Vector2(x, y), Size = new Vector2(w, h) });
            layer.Root.AddChild(new RectNode(name)
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Position = new Vector2(x, y), Size = new Vector2(w, h), RaycastTarget = true, PointerDown = _ => { },
            });
        }
        if (layout.StartsWith("skills", StringComparison.Ordinal))
        {
            for (int r = 0; r < 2; r++)
            {
                float y = (fitted ? 201f : 199.33f) + 49.33f * r, h = fitted ? 42f : 43f;
                bool further = layout.Contains("further", StringComparison.Ordinal);
                Row("btnSkillL" + r, fitted ? 146f : further ? 131f : 139f, y, fitted ? 243f : further ? 258f : 250f, h);
                Row("btnSkillR" + r, fitted ? 408.67f : 401.67f, y, layout.Contains("wider", StringComparison.Ordinal) ? 263f : fitted ? 243f : 270f, h);
            }
            if (layout.Contains("window", StringComparison.Ordinal))
                layer.Root.InsertChild(0, Window());
            AtlasPicture(layer, "menu_acList", "menu_acList_cursor", 145.33f, 192f, null);
        }
        else if (layout.StartsWith("topics", StringComparison.Ordinal))
        {
            float up = layout.Contains("higher", StringComparison.Ordinal) ? 6f : 0f;
            for (int i = 0; i < 3; i++) Row("Lv1_Collision" + i, 41.33f, 110.33f - up + 72f * i, 300f, 61f + up);
            AtlasPicture(layer, "help", "help_cursor01", 0f, 116f, null);
        }
        else
        {
            float up = layout.Contains("higher", StringComparison.Ordinal) ? 4f : 0f;
            for (int j = 0; j < 3; j++) Row("Lv2_Collision" + j, 399.67f, 33.33f - up + 56f * j, 700f, 46.5f + up);
            AtlasPicture(layer, "help", "help_cursor02", 406.67f, 42.67f, null);
        }
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { HitTest = scene.HitTest, ClickFit = true };
        ReadTwice(scene, audit);
        Assert.True(what.Length > 0 ? audit.Report().Contains(what, StringComparison.Ordinal) : audit.Count == 0, audit.Report());

        static ImageNode Window()
        {
            Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet("menu_acList", out var a));
            Assert.True(a.TryGet("menu_acList_window", out var r));
            return new ImageNode("menu_acList_window")
            {
                Texture = "menu_acList", Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(53f * 4f / 3f, 27f * 4f / 3f), Size = new Vector2(r.W, r.H),
            };
        }
    }

    /// <summary>
    /// The vote's marks over the pack's own pictures, laid on a person's plate of the vote grid as the vote lays them (a
    /// unit left of and above the plate's cell), and a re-vote mark of the notebook dropped most of a plate down: a
    /// mark in its plate's corner, with its word on the plate, lies on no rim; one laid across the plate's edge does.
    /// </summary>
    [Theory]
    [InlineData("vote", "vote_cold", 0f, 0)]
    [InlineData("vote", "vote_revote", 0f, 0)]
    [InlineData("data_vote", "data_votes_revote", 0f, 0)]
    [InlineData("data_vote", "data_votes_revote", 70f, 1)]
    public void The_audit_counts_a_stamp_lying_over_the_rim_of_its_card(string atlas, string stamp, float down, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("VoteScreenCanvas40", 0);
        AtlasPicture(layer, atlas, "charaIndex_1", 86.7f, 98.7f, null);
        AtlasPicture(layer, atlas, stamp, 85.3f, 97.3f + down, null);
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { StampRims = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.True(audit.Report().Contains("lies over the rim of the card charaIndex_1", StringComparison.Ordinal), audit.Report());
    }

    /// <summary>
    /// The results pages' marks over the pack's own pictures, at the places the English page lays them (each case read
    /// twice as it stands): a claimer's result cell in the room left of a person's portrait or moved onto its side, a
    /// person's role mark on the top edge of the portrait it marks with the row above at its place or lower, down to
    /// the mark, the claimers' role mark on their portrait's corner, and a claimer's badge right of the claimer's
    /// portrait or moved onto its side. A mark keeps off every portrait but the one under its middle.
    /// </summary>
    [Theory]
    [InlineData("a cell left of its portrait", 0, "")]
    [InlineData("a cell on its portrait's side", 1, "lies over the rim of the portrait charaTelling_1")]
    [InlineData("a role mark on its portrait's top edge", 0, "")]
    [InlineData("a role mark touching the portrait above", 1, "touches the frame of the portrait charaTelling_1")]
    [InlineData("a role mark on its portrait's corner", 0, "")]
    [InlineData("a badge right of its portrait", 0, "")]
    [InlineData("a badge on its portrait's side", 1, "lies over the rim of the portrait charaTelling_1")]
    public void The_audit_counts_a_mark_on_the_rim_of_a_portrait_it_does_not_stand_on(string layout, int offenders, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("DataEngineerScreenCanvas45001", 0);
        void Picture(string atlas, string sprite, float x, float y, Vector2? size = null) => AtlasPicture(layer, atlas, sprite, x, y, size);
        float markSide = Loopship.Config.InterfaceAtlasLayout.NotebookRoleMarkSize * 0.45f;
        var roleMark = new Vector2(markSide, markSide);
        switch (layout)
        {
            // A row's portrait 272 - 35 authoring units across (316 pixels), its cells 9 units left of it.
            case "a cell left of its portrait" or "a cell on its portrait's side":
                Picture("interface", "charaTelling_1", 316f, 132f);
                Picture("data_engineer", "data_engineer_S1_g", layout.Contains("left") ? 304f : 310f, 132f);
                break;
            // The fifth row's portrait (489.3 down) under the fourth's (400, its foot at 479), the fifth's role mark 8
            // units above its portrait at 0.45 of its size; the fourth row two pixels lower.
            case "a role mark on its portrait's top edge" or "a role mark touching the portrait above":
                // Touching: the row above lowered until its foot comes within a pixel of the mark's disc.
                Picture("interface", "charaTelling_1", 316f, layout.Contains("touching") ? 420.5f : 400f);
                Picture("interface", "charaTelling_2", 316f, 489.33f);
                Picture("data_all", "icon_2", 322.67f, 478.67f, roleMark);
                break;
            case "a role mark on its portrait's corner":
                Picture("interface", "charaTelling_1", 108f, 185.33f);
                Picture("data_all", "icon_1", 101.33f, 177.33f, roleMark);
                break;
            case "a badge right of its portrait" or "a badge on its portrait's side":
                Picture("interface", "charaTelling_1", 108f, 185.33f);
                Picture("data_engineer", "data_engineer_B1", layout.Contains("right") ? 240f : 226f, 184f);
                break;
        }
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { MarkRims = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.True(audit.Report().Contains(what, StringComparison.Ordinal), audit.Report());
    }

    /// <summary>The scene's frame read twice as it stands: a fault counts once it stays.</summary>
    /// <summary>
    /// A framed portrait of the pack at 0.742, cut by the frame's left edge as the profile lays its neighbours, takes no
    /// click: alone it reads as a button that does nothing; with the paging cap that takes clicks standing on its top
    /// it is the face the cap pages to; cut by nothing it is read as any portrait.
    /// </summary>
    [Theory]
    [InlineData("alone", 1)]
    [InlineData("under its cap", 0)]
    [InlineData("under a cap that takes no click", 1)]
    [InlineData("inside the frame", 0)]
    public void The_audit_counts_a_framed_face_cut_by_the_edge_that_no_click_takes(string layout, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("DataJoinScreenCanvas45001", 0);
        Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet("interface", out var a));
        Assert.True(a.TryGet("charaTelling_3", out var r));
        if (layout.StartsWith("under", StringComparison.Ordinal))
        {
            Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet("data_all", out var d));
            Assert.True(d.TryGet("data_LB", out var cr));
            var cap = new ImageNode("data_LB") { Texture = "data_all", Source = new RectF(cr.X, cr.Y, cr.W, cr.H), Position = new Vector2(1.33f, 177.33f), Size = new Vector2(cr.W, cr.H) };
            if (layout == "under its cap") { cap.RaycastTarget = true; cap.PointerDown = _ => { }; }
            layer.Root.AddChild(cap);
        }
        float x = layout == "inside the frame" ? 200f : -21.33f;
        AtlasPicture(layer, "interface", "charaTelling_3", x, 222.67f, new Vector2(r.W, r.H) * 0.742f);
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { HitTest = scene.HitTest, CutPortraits = true };
        ReadTwice(scene, audit);
        Assert.True(audit.Count == offenders, audit.Report());
    }

    private static void ReadTwice(Scene scene, DrawnLayoutAudit audit)
    {
        var frame = new DrawList();
        for (int read = 0; read < 2; read++)
        {
            scene.BuildDrawList(frame);
            audit.Look(frame, () => "read " + read);
        }
    }

    /// <summary>A sprite of one of the pack's interface atlases laid on a layer at a frame point, at its own size or another.</summary>
    private static void AtlasPicture(SceneLayer layer, string atlas, string sprite, float x, float y, Vector2? size)
    {
        Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet(atlas, out var a), atlas);
        Assert.True(a.TryGet(sprite, out var r), atlas + "/" + sprite);
        layer.Root.AddChild(new ImageNode(sprite)
        {
            Texture = atlas, Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(x, y), Size = size ?? new Vector2(r.W, r.H),
        });
    }
}
