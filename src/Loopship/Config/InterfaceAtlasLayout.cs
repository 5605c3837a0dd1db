namespace Loopship.Config;

/// <summary>One rectangle of an interface atlas as laid out for the stand-in pictures.</summary>
public readonly record struct AtlasRect(string Sprite, int X, int Y, int W, int H, bool Fixed)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    internal bool Overlaps(int x, int y, int w, int h) => x < Right && X < x + w && y < Bottom && Y < y + h;
}

/// <summary>An interface atlas with every rectangle placed and the size of the picture that holds them.</summary>
public sealed class AtlasLayout
{
    internal AtlasLayout(string name, string path, int width, int height, AtlasRect[] rects)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        Rects = rects;
        var index = new Dictionary<string, int>(rects.Length, StringComparer.Ordinal);
        for (int i = 0; i < rects.Length; i++) index.Add(rects[i].Sprite, i);
        m_index = index;
    }

    private readonly Dictionary<string, int> m_index;

    public string Name { get; }
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The rectangles in table order.</summary>
    public IReadOnlyList<AtlasRect> Rects { get; }

    public bool TryGet(string sprite, out AtlasRect rect)
    {
        if (m_index.TryGetValue(sprite, out int i)) { rect = Rects[i]; return true; }
        rect = default;
        return false;
    }
}

/// <summary>
/// The single source of the interface atlas rectangles. The rectangles that are fixed by name keep their place; every
/// other one gets a size by what it is (button, plate, icon, window …) and is packed around the fixed ones. The
/// configuration table and the stand-in pictures both read this layout, so a rectangle always lies on its picture.
/// </summary>
public static class InterfaceAtlasLayout
{
    /// <summary>The help lists' check box, square, in frame pixels; the entry frame's height.</summary>
    public const int HelpCheckBox = 16, HelpEntryFrameHeight = 37;

    /// <summary>The help's entry frame's width, in frame pixels: from the entries' marks to 9 short of the end of
    /// their hit areas, as far in from the end of the entry's plate as the frame stands in from its start.</summary>
    public const int HelpEntryFrameWidth = 685;

    /// <summary>The width of the help page's Next picture, in pixels: as wide as it takes for the key hint the screen
    /// writes from 74.5 pixels left of its middle to stand inside it, with a margin.</summary>
    public const int HelpNextWidth = 156;

    /// <summary>The options page's on/off indicator picture, in pixels (the page draws it at 1.12).</summary>
    public static readonly (int Width, int Height) OptionSlotFrame = (92, 22);

    /// <summary>The margin, in pixels, at the left and top of the vote grids' plates (the people's plates, the marks and
    /// shades laid on them, and the player's own plate): none. A plate on the vote takes the click that picks its
    /// person over the whole of its picture, so the plate fills its picture from its corner, and a click between two
    /// rows' plates lands on nothing; the pick cursor and the marks, laid level with a plate, lie on its rim.</summary>
    public const int VotePlateInsetX = 0, VotePlateInsetY = 0;

    /// <summary>The rectangle, in pixels, inside which a vote grid's plate is drawn (its foot inside it): the notebook's
    /// vote record's pictures are this size; the vote's own are the plate alone, as high as this less the foot.</summary>
    public const int VotePlateWidth = 248, VotePlateHeight = 94;

    /// <summary>The drawn height, in frame pixels, of the plates over the message window: the speaker's (the interface
    /// atlas's name plates, their tops at 433) and the target's (its people's pictures and the player's own, their tops
    /// at 463). Each is drawn at the top of its rectangle and ends just above the window's rim (the window's top at 533,
    /// its rim from 535).</summary>
    public const int SpeakerPlateHeight = 102, ListenerPlateHeight = 72;

    /// <summary>The height, in frame pixels, of the bar that the speaker's plate and the target's picture draw round
    /// the name at the foot of their pictures (the names' glyphs from about 507 to 530, the bars from 493 to the
    /// window's top); the speaker's picture above its bar stays clear, the target's face stands left of its bar.</summary>
    public const int NameBarHeight = 42;

    /// <summary>The width, in frame pixels, of the target's face at the left of the target's picture, and the gap
    /// between it and the bar round the target's name beside it.</summary>
    public const int TargetFaceWidth = 60, TargetFaceGap = 4;

    /// <summary>The drawn height, in frame pixels, of the command-name banner (the interface atlas's "window_skill", its
    /// top at 484): drawn at the top of its rectangle round the command's name (its glyphs from 498 to 524), it ends
    /// above the message window's rim (from 535) instead of across it.</summary>
    public const int BannerPlateHeight = 46;

    /// <summary>The room, in pixels, the vote grid's plates (and the marks and shades laid on them) leave under them in
    /// their pictures: the notebook's vote record lays its last row just above its paper's foot, and the plates keep
    /// clear of that rim.</summary>
    public const int VotePlateFoot = 5;

    /// <summary>The width of the profile's note bars, in frame pixels.</summary>
    public const int NoteBarWidth = 604;

    /// <summary>The width of the log's day bar: from 202 authoring units across to as far right of the heading's middle
    /// (477 units) as it starts left of it, in frame pixels.</summary>
    public const int LogDateWidth = 734;

    /// <summary>The height of the notebook's label tabs (Name, Role, Age ...), in frame pixels: the name's tab ends
    /// clear above the name written under it.</summary>
    public const int LabelTabHeight = 28;

    /// <summary>The vote history's day panel: where its plate begins in its picture (right of the previous-ballot cap)
    /// and how wide it is (to short of the next-ballot cap), centred on the day's heading.</summary>
    public const int DateFrameLeft = 50, DateFrameWidth = 284;

    /// <summary>The size of a claimer's badge on the results pages.</summary>
    public const int ClaimerBadgeWidth = 52, ClaimerBadgeHeight = 80;

    private static readonly Lazy<Dictionary<string, AtlasLayout>> s_layouts = new(Build);
    private static readonly Lazy<AtlasLayout[]> s_ordered = new(() => ConfigData.InterfaceAtlases.Select(a => s_layouts.Value[a.Name]).ToArray());

    /// <summary>All 41 interface atlases in the order they are added to the atlas table.</summary>
    public static IReadOnlyList<AtlasLayout> All => s_ordered.Value;

    public static bool TryGet(string atlas, out AtlasLayout layout) => s_layouts.Value.TryGetValue(atlas, out layout!);

    /// <summary>The two rectangles whose value depends on the language (0 Japanese, 1 English, 2 Chinese).</summary>
    public static AtlasRect ForLanguage(string atlas, AtlasRect rect, int language)
    {
        if (atlas != "entry") return rect;
        bool english = language == 1;
        return rect.Sprite switch
        {
            "c06" => rect with { X = english ? 1868 : 1867, W = 126 },
            "cursor_sex2" => rect with { W = english ? 145 : 96 },
            _ => rect,
        };
    }

    /// <summary>Rectangles whose size the table states by reference to another one ("the same in …").</summary>
    private static readonly (string Atlas, string Sprite, int X, int Y, int W, int H)[] s_sameAs =
    [
        ("title1", "title00_bg", 0, 0, 1280, 720),
        ("title3", "title00_bg", 0, 0, 1919, 720),
        ("data_doctor", "data_doctor_subFrame", 0, 0, 243, 579),
        ("paramChange", "menu_window", 0, 0, 1061, 650),
        // The per-language pair of the set-up atlas, laid out wide enough for every language.
        ("entry", "c06", 1867, 323, 127, 103),
        ("entry", "cursor_sex2", 891, 1286, 145, 81),
    ];

    private static Dictionary<string, AtlasLayout> Build()
    {
        var fixedRects = new Dictionary<(string, string), (int X, int Y, int W, int H)>();
        foreach (var r in ConfigData.FixedInterfaceRects) fixedRects[(r.Atlas, r.Sprite)] = (r.X, r.Y, r.W, r.H);
        foreach (var r in s_sameAs) fixedRects[(r.Atlas, r.Sprite)] = (r.X, r.Y, r.W, r.H);

        var result = new Dictionary<string, AtlasLayout>(StringComparer.Ordinal);
        foreach (var row in ConfigData.InterfaceAtlases)
        {
            var placed = new List<AtlasRect>();
            // A single-entry atlas is its whole picture.
            if (row.Sprites.Length == 1 && !fixedRects.ContainsKey((row.Name, row.Sprites[0])))
                fixedRects[(row.Name, row.Sprites[0])] = (0, 0, row.ReachWidth, row.ReachHeight);
            foreach (var s in row.Sprites)
                if (fixedRects.TryGetValue((row.Name, s), out var f)) placed.Add(new AtlasRect(s, f.X, f.Y, f.W, f.H, true));

            int width = Math.Max(row.ReachWidth, placed.Count == 0 ? 0 : placed.Max(p => p.Right));
            var rects = new AtlasRect[row.Sprites.Length];
            int x = 0, y = 0, shelf = 0;
            for (int i = 0; i < row.Sprites.Length; i++)
            {
                string s = row.Sprites[i];
                if (fixedRects.TryGetValue((row.Name, s), out var f)) { rects[i] = new AtlasRect(s, f.X, f.Y, f.W, f.H, true); continue; }
                var (w, h) = SizeFor(row.Name, s);
                w = Math.Min(w, width);
                while (true)
                {
                    if (x + w > width) { x = 0; y += shelf + 2; shelf = 0; }
                    int blocker = -1;
                    for (int k = 0; k < placed.Count; k++)
                        if (placed[k].Overlaps(x, y, w, h)) { blocker = k; break; }
                    if (blocker < 0) break;
                    x = placed[blocker].Right + 2;
                }
                var r = new AtlasRect(s, x, y, w, h, false);
                placed.Add(r);
                rects[i] = r;
                x += w + 2;
                shelf = Math.Max(shelf, h);
            }
            int pw = Math.Max(1, rects.Max(r => r.Right));
            int ph = Math.Max(1, rects.Max(r => r.Bottom));
            result.Add(row.Name, new AtlasLayout(row.Name, row.Path, pw, ph, rects));
        }
        return result;
    }

    /// <summary>Size of a rectangle the table leaves open, chosen by what the sprite is.</summary>
    internal static (int W, int H) SizeFor(string atlas, string s)
    {
        switch (atlas)
        {
            case "titleAll":
                if (s.StartsWith("start_slot", StringComparison.Ordinal)) return (397, 145);
                // The heading tab stays left of the slot window it stands beside.
                if (s.StartsWith("start_title", StringComparison.Ordinal)) return (300, 64);
                break;
            case "title0" or "title1" or "title2" or "title3":
                bool big = atlas is "title2" or "title3";
                // The logo keeps above the menu that the title screen lays out under it.
                if (s == "title01_logo") return (600, 104);
                // The menu cursor: a band wider than the buttons it lies under.
                if (s == "title02_active") return big ? (335, 40) : (319, 36);
                return big ? (162, 56) : (154, 48);
            case "entry":
                return s switch
                {
                    "caret" => (4, 40),
                    // The colour window holds its four by three grid of swatches right of its left part; the sex
                    // window its three choices side by side.
                    "window_color" => (900, 520),
                    // The windows right of the form draw their panels from 512 across to 950, wherever they stand.
                    "window_parameter" => (640, 370),
                    "entry_window_start" => (589, 150),
                    "window_sex" => (600, 240),
                    "entry_window_please" => (589, 150),
                    "window_small" => (520, 320),
                    // The form's cursors are their frames (the form takes a click over a cursor's picture): the
                    // colour's frames the colour's tile (the word "Colour", the swatch and its name), the name's and
                    // the sex's their label and box, the start's the Start plate. An ability row's picture ends with
                    // its frame, round the row's label: the row's hit area ends where its picture does (37 canvas pixels
                    // tall, as tall as the row's pitch of 37.3 leaves without reaching the next row's).
                    "cursor_color" => (283, 168),
                    // The colour window's cursor, and with it each colour's hit area: narrower than the cells' pitch
                    // (92 authoring units), as large as the swatch drawn under it.
                    "cursor_color2" => (112, 116),
                    "cursor_name" => (318, 97),
                    "cursor_parameter" => (172, 46),
                    "cursor_start" => (300, 84),
                    "start" => (280, 72),
                    "cursor_sex" => (198, 97),
                    _ when IsSwatch(s) => (126, 103),
                    _ => (200, 60),
                };
            case "cIndex":
                // The crew list's cursor is laid on a cell's corner, as its plate is: the two are the same size, the
                // plate filling its cell (its picture takes the click) and the frame lying on its rim.
                if (s == "cursor") return (248, 68);
                break;
            case "menu_load":
                // The cursor stands 13 authoring units left of and 1 above a row's plate (320 by 64): it frames the plate.
                if (s == "load_cursor") return (344, 68);
                // A row's frame is its plate and takes the row's click: as high as the plate, so the gap to the next
                // row (72 pixels down) takes none.
                if (s is "load_frame" or "load_frame_now") return (320, 64);
                break;
            case "menu_option":
                // The slider handle is a narrow knob over its track; the on indicator frames one on/off slot. Drawn
                // at 1.12 from the slot's corner, it ends inside the slot's hit area (82.5 by 24 authoring units, from
                // 4.425 left of and 4.65 above that corner), so a click anywhere on the frame takes the slot.
                if (s == "option_scrollBar") return (21, 38);
                if (s == "option_onButton") return (OptionSlotFrame.Width, OptionSlotFrame.Height);
                break;
            case "loop":
                if (s.StartsWith("loop_", StringComparison.Ordinal)) return (48, 65);
                break;
            case "setup":
                // Rows 44 or 40 authoring units apart, on/off slots 56 apart, the help panel right of the window.
                return s switch
                {
                    "setup_cursor" => (400, 52),
                    "setup_itemOn" or "setup_itemOff" => (64, 44),
                    "setup_key_l" or "setup_key_r" => (36, 44),
                    // The role card's frame reaches down to the player's-role row with a pulled corner, and its
                    // connector to that row comes in level with the row's words.
                    "setup_help_window" => (412, 392),
                    "setup_line_2" => (52, 52),
                    "setup_line_0" or "setup_line_1" => (52, 4),
                    _ when s.StartsWith("setup_help_", StringComparison.Ordinal) => (372, 290),
                    _ => SizeFor("", s),
                };
            case "move":
                return s switch
                {
                    "move_cursor" => (93, 93),
                    // The place panel holds the name (40 authoring units down), the place's picture (82) and its
                    // four lines of description (195 on); the person at the place stands on its lower edge.
                    // It ends short of the notebook's window (1242 pixels across), which opens over the map: no
                    // part of it shows beside the notebook's page.
                    "move_locationFrame" => (MovePanelWidth, 424),
                    // The bed mark stands at the head's left, as tall as the head.
                    "move_locationFrame_bed" => (60, 86),
                    // The person's card holds the picture (53, 27 authoring units from its corner) and the name
                    // under it (392 down, centred 101 units right of the corner).
                    _ when s.StartsWith("move_charaFrame", StringComparison.Ordinal) => (220, 160),
                    _ => SizeFor("", s),
                };
            case "select_tgt":
                // The choice cursor lies on a name plate at the plate's own corner: it frames the plate exactly.
                if (s is "choise_redCursor" or "choise_blueCursor") return (248, 68);
                break;
            case "info" or "infoR":
                // The pages' top rule runs in two pieces either side of the title (the crew page's from the left edge
                // to its title 124 pixels in, the role page's from 1152 to the right edge); the title fills the gap.
                if (s == "L_line") return (122, 8);
                if (s == "L_title") return (244, 64);
                if (s == "R_title") return (246, 64);
                // The role page's lamps stand where the loop set-up's on/off slots do, 56 authoring units apart: the same size.
                if (s is "setup_itemOn" or "setup_itemOff") return SizeFor("setup", s);
                break;
            case "myroom" or "paramChange":
                // The colour chip sits right of the "Lv UP!" badge (centred 464 across, the badge from 385).
                if (IsSwatch(s)) return (44, 36);
                if (s == "menu_LvUP") return (80, 36);
                // The item cursor lies 1 and 2 authoring units into an item and frames it to its bottom right corner.
                if (s == "menu_cursor") return (300, 83);
                // The row cursor frames an ability's name and gauge (the rows stand 44.25 authoring units apart), short of
                // the minus button.
                if (s is "menu_room_levelUpCursor" or "change_levelUpCursor") return (455, 64);
                break;
            case "data_log":
                // One row every 55 authoring units, the bubble from x 202 to the right-hand portraits. The day's bar
                // runs on to the right-hand bubbles' end, so that its middle is the middle of the heading the page
                // centres on 477 authoring units across (636 pixels).
                return s switch
                {
                    "data_log_telling" or "data_log_event" => (650, 66),
                    "data_log_date" => (LogDateWidth, 40),
                    "data_log_event_cold" or "data_log_event_kelmir" => (90, 66),
                    _ => SizeFor("", s),
                };
            case "data":
                // The group panel holds the fellow members' portraits (125 and 251 authoring units in) and their names below.
                if (s is "data_group_kelmir" or "data_group_home") return (416, 150);
                // The labels are small tags above and left of what the hub writes beside them; the name's tab ends well
                // above the player's name, centred under its right end.
                if (s.StartsWith("data_main_", StringComparison.Ordinal)) return (120, LabelTabHeight);
                // The five items, 239 authoring units apart across and 117 down; the cursor frames one.
                if (s.StartsWith("data_item", StringComparison.Ordinal)) return (300, 120);
                if (s == "data_cursor") return (316, 128);
                break;
            case "data_vote":
                // The ballot's marks frame the whole plate of the person they name (laid a unit left of and above
                // the plate's cell) and carry their word on a tab right of the plate, under the vote count.
                if (s is "data_votes_cold" or "data_votes_revote") return (368, 100);
                // The day's panel stands between the two page-turn caps (639 and 909 authoring units across), centred
                // on the day's heading (798): its plate keeps to the right of its picture.
                if (s == "data_votes_dateFrame") return (DateFrameLeft + DateFrameWidth, 120);
                break;
            case "data_join":
                // One note a bar, 51 authoring units apart, from x 391 under a line of up to 60 characters; the hint
                // marker lies over it. The bars end short of the column of Close and Back (839 on).
                if (s is "data_chara_notes_bar01" or "data_chara_notes_bar02") return (NoteBarWidth, 60);
                if (s is "data_chara_notes_bar_oh" or "data_chara_notes_bar_ok") return (64, 56);
                if (s is "data_chara_name" or "data_chara_age" or "data_chara_sex" or "data_chara_home" or "data_chara_notes") return (120, LabelTabHeight);
                break;
            case "data_engineer" or "data_doctor":
                // A result cell per claimer, stacked 15 authoring units apart in the 9 units (12 pixels) left of the
                // person's portrait: the cell takes that room, up to the portrait's side.
                if (s.Contains("_S", StringComparison.Ordinal)) return (12, 20);
                // A claimer's badge stands right of the claimer's portrait (laid 99 authoring units right of it and a
                // unit above): the badge keeps level with the portrait's middle, inside the claimers' panel.
                if (s.Contains("_B", StringComparison.Ordinal)) return (ClaimerBadgeWidth, ClaimerBadgeHeight);
                // The legend stands 699 authoring units across (932 pixels): it keeps inside the page's inner frame,
                // which ends at 1173, and so inside the notebook's window, above the back button: its seven rows (the
                // three cells, the two portrait frames, both claimed roles' badges) end above the button's rectangle.
                if (s.EndsWith("_description", StringComparison.Ordinal)) return (232, 162);
                break;
            case "data_all":
                // The previous-person cap stands at the screen's left edge beside the profile's portrait (31 authoring
                // units in): it is narrow enough to show whole left of it, its key name at its middle.
                if (s == "data_LB") return (40, 48);
                // The inner frames: the left and right halves of the hub and the profile, the whole page of the others.
                // They reach down as far as the results pages' claimer column (579 pixels from 80 authoring units
                // down), so the last row's names and a post's third line stand on them; the left one reaches out
                // round the hub's group panel.
                if (s == "data_subFrame01") return (416, 579);
                if (s == "data_subFrame02") return (730, 579);
                if (s == "data_subFrame03") return (1110, 579);
                break;
            case "help":
                return s switch
                {
                    "help_bg" => (1280, 23),
                    "menu_item04_on" => (301, 86),
                    "help_titleline01" => (1280, 67),
                    "help_titleline02" => (1280, 6),
                    "help_line" => (6, 377),
                    "help_cursor01" => (372, 60),
                    // The entry frame runs from the entries' marks (x 305 authoring units) to 9 pixels short of the
                    // end of the entry's hit area and plate (700 pixels from 47 left of the entry's words), short of
                    // the action buttons' column (839); it starts 1 unit under the top of the entry's line, whose words sit high
                    // in it (their glyphs, descenders too, 5 to 32 pixels under the frame's top), and ends as far
                    // under them, on the foot of the entry's hit area.
                    "help_cursor02" => (HelpEntryFrameWidth, HelpEntryFrameHeight),
                    // A list's check box stands at the right end of its mark's picture, just left of its words and
                    // level with them: the topics' words start 43 pixels right of their marks' place, their glyphs'
                    // middle 18 under it; the entries' start 29 right of it, their middle 7 under it (the box keeps
                    // to the picture's top rows).
                    "help_deco01" => (38, 27),
                    "help_deco02" => (24, HelpCheckBox + 1),
                    "help_button_back" or "help_button_up" => (112, 30),
                    // Next's key hint stands 74 pixels left of its middle: the plate reaches past it.
                    "help_button_down" => (HelpNextWidth, 30),
                    _ when s.StartsWith("help_title", StringComparison.Ordinal) => (300, 60),
                    _ => (200, 60),
                };
        }

        if (s.StartsWith("action_", StringComparison.Ordinal)) return s == "action_s_next" ? (72, 34) : (152, 112);
        // The result's stamps keep above the lines the result screen writes under them.
        if (s is "result_human" or "result_kelmir" or "result_cold" or "result_terrorist" or "result_killed") return (190, 38);
        // The connector from the target window runs under the chosen command's label: its bar lies along the foot of
        // a picture as tall as the label's glyphs, so the row's words stay clear of it. Placed 536.25 authoring units
        // across, it ends at the command window's inner rim (a window of 292 pixels from 560, less its rim).
        if (s == "actionWindow02_line") return (316, 32);
        // The vote grid and the notebook's vote record write each voter's "→name" line 36 authoring units under the
        // name: their plates reach below it, clear of the marks' frames laid over them.
        // On the vote grid a person's picture takes the click that picks the person: it is the plate, and nothing
        // round it (the rows stand 101 pixels apart, the plates 89 high: a click between them picks nobody).
        if (s.StartsWith("charaIndex_", StringComparison.Ordinal))
            return atlas switch { "interface" => (340, 93), "vote" => (VotePlateWidth, VotePlateHeight - VotePlateFoot), "data_vote" => (VotePlateWidth, VotePlateHeight), _ => (248, 68) };
        // The vote's pick cursor stands a unit left of a plate and level with its top: its frame lies on the plate's
        // rim, as wide and as high as the plate.
        if (atlas == "vote" && s == "vote_cursor") return (VotePlateWidth + 3, VotePlateHeight - VotePlateFoot);
        // The vote's cold-sleep and re-vote marks (a unit left of and above a plate) frame the whole drawn plate of the
        // person they name, as the cursor does.
        if (atlas == "vote" && s is "vote_cold" or "vote_revote") return (VotePlateWidth + 3, VotePlateHeight - VotePlateFoot + 3);
        // The vote's skip button stands in the frame's top right corner: 164 pixels of it are on the screen.
        if (atlas == "vote" && s == "vote_xbutton") return (164, 60);
        if (s.StartsWith("charaTelling_", StringComparison.Ordinal)) return (129, 79);
        if (IsSwatch(s)) return (126, 103);
        // The loop result's claimed-role marks: the rectangle stands at the portrait's top right, level with the name
        // centred over the portrait (the player's own reaches past it at eight wide letters); the mark keeps to its
        // lower left, on the portrait's corner under the name's line, short of the next column.
        if (atlas == "result" && s.StartsWith("icon_p_", StringComparison.Ordinal)) return (42, 78);
        // The notebook's role marks are laid at 0.45 from a corner set beside or above a person's portrait or plate,
        // differently on each page: the picture reaches far enough past that corner for its disc to stand inside every
        // one of them, clear of their rims and of a cold sleep's or an attack's ring.
        if (atlas == "data_all" && s.StartsWith("icon_", StringComparison.Ordinal)) return (NotebookRoleMarkSize, NotebookRoleMarkSize);
        if (s.StartsWith("icon_", StringComparison.Ordinal)) return (48, 48);
        if (s.StartsWith("vote_number", StringComparison.Ordinal)) return (40, 48);
        // The gallery's strip: thumbnails 80 authoring units wide at a pitch of 88.5, the cursor around one of them, the
        // frames as bands along the top and bottom edges, the scroll bar's track and its small thumb.
        if (s.StartsWith("gallery_s", StringComparison.Ordinal) && s.Length == 11 && char.IsDigit(s[9])) return (106, 360);
        if (atlas == "gallery")
            switch (s)
            {
                case "gallery_cursor": return (140, 396);
                case "gallery_wakuue": return (1280, 72);
                case "gallery_wakushita": return (1280, 61);
                case "gallery_scllor": return (1188, 16);
                case "gallery_scllorcursor": return (18, 22);
                // The gamepad's stick signs stand in the bar as its button signs do.
                case "gallery_Lstijouge" or "gallery_Lstisayuu": return (48, 48);
            }
        if (s.StartsWith("menu_item", StringComparison.Ordinal) || s.StartsWith("menu_room_item", StringComparison.Ordinal)) return (301, 86);
        if (s.StartsWith("setup_help_", StringComparison.Ordinal) && char.IsDigit(s[^1])) return (560, 80);
        if (s.StartsWith("move_charaFrame", StringComparison.Ordinal)) return (96, 96);
        // The map's marks are 24 authoring units square: the event's and the bed's stand centred on their place, the
        // person's up and right of it, as the screen places them. The person's reaches 9 units lower, over the left
        // of its place's door, which it draws lit: an open place reads as open, not only by its mark.
        if (s == "move_icon_chara") return (32, 44);
        if (s.StartsWith("move_icon", StringComparison.Ordinal)) return (32, 32);
        if (s.StartsWith("move_arrow", StringComparison.Ordinal)) return (48, 48);
        // The phase counter's plate runs under both of its digits ("round_N", placed 177 and 232 screen units right
        // of it): a dial, then the current phase, a slash and the phases of the state.
        if (s == "round") return (400, 64);
        if (s.StartsWith("round", StringComparison.Ordinal)) return (64, 64);
        if (s.StartsWith("gallery_", StringComparison.Ordinal) && atlas == "gallery_button") return (64, 64);
        if (s is "gallery_A" or "gallery_B" or "gallery_X" or "gallery_Y" or "gallery_A_KB" or "gallery_B_KB" or "gallery_X_KB" or "gallery_Y_KB")
            return (48, 48);
        if (s is "yajirushi" or "yajirushi_KB") return (40, 40);
        // The minus and plus buttons sit either side of a three-digit value, 58 authoring units apart.
        // Each takes its own click (the picture is its hit area): as large as the round button it draws.
        if (s is "button_plus" or "button_minus") return (30, 31);
        if (s is "setup_key_l" or "setup_key_r" or "data_LB" or "data_RB") return (56, 48);
        if (s == "button_crosskey") return (80, 80);
        if (s == "colorbar") return (303, 24);
        // The speaker's plate reaches over the name drawn 51 authoring units below its top and 120 right of its left;
        // the role plate over the role named right of the target's plate.
        if (s is "name_kelmir" or "name_human" or "name_vosk") return (320, 110);
        if (s is "role_engineer" or "role_docter" or "role_athome") return (352, 88);
        if (s is "autoSave") return (200, 60);
        if (s == "window_date") return (240, 70);
        // A one-line banner over the message window, centred on its words (480 authoring units across) from 290: it
        // ends short of the addressee's plate (from 704), which it would otherwise cover.
        if (s == "window_skill") return (506, 60);
        // The command list keeps left of the decide and back buttons (the data button's column, 783 authoring units).
        if (s is "actionWindow01") return (292, 420);
        if (s is "actionWindow02_big") return (480, 480);
        // The small target window (from 326 authoring units) ends where the large one does, at 571, short of the
        // command words (580 on): they are drawn over the target windows.
        if (s is "actionWindow02_small") return (327, 240);
        if (s is "line") return (1200, 4);
        if (s.StartsWith("data_engineer_S", StringComparison.Ordinal) || s.StartsWith("data_doctor_S", StringComparison.Ordinal)) return (60, 60);
        if (s.StartsWith("data_engineer_B", StringComparison.Ordinal) || s.StartsWith("data_doctor_B", StringComparison.Ordinal)) return (100, 40);
        if (s.Contains("Line", StringComparison.Ordinal) || s.Contains("line", StringComparison.Ordinal)) return (600, 8);
        // The yellow cursor is a small arrow: lists turn it up or down beside their rows.
        if (s == "cursor_yellow") return (40, 40);
        if (s.Contains("cursor", StringComparison.OrdinalIgnoreCase)) return (300, 64);
        if (s.Contains("window", StringComparison.OrdinalIgnoreCase)) return (640, 360);
        if (s.Contains("Frame", StringComparison.Ordinal) || s.Contains("frame", StringComparison.Ordinal)) return (320, 120);
        if (s.EndsWith("_bg", StringComparison.Ordinal) || s.EndsWith("_back", StringComparison.Ordinal) || s == "bg") return (640, 360);
        if (s.Contains("title", StringComparison.Ordinal)) return (360, 64);
        if (s.Contains("description", StringComparison.Ordinal) || s.Contains("help", StringComparison.Ordinal)) return (560, 120);
        if (s.Contains("LvUP", StringComparison.Ordinal)) return (96, 40);
        return (200, 60);
    }

    /// <summary>The side of the notebook's role mark pictures, in pixels.</summary>
    public const int NotebookRoleMarkSize = 84;

    /// <summary>Where the notebook role mark's disc stands in its picture (its box's corner and side, pixels); a light
    /// ring a pixel and a half wide runs round it.</summary>
    public const float NotebookRoleDiscX = 40f, NotebookRoleDiscY = 47f;
    public const int NotebookRoleDisc = 32;

    /// <summary>The width of the move map's place panel, in pixels.</summary>
    public const int MovePanelWidth = 586;

    /// <summary>The size, in pixels, of a place's preview, which the move map draws as it is at (616, 82) in its
    /// panel: it ends inside the panel's paper on the right (the panel from 488 authoring units, its paper 6 pixels
    /// short of its end) and above the description (from 195 units).</summary>
    public const int PlacePreviewWidth = 398, PlacePreviewHeight = 148;

    internal static bool IsSwatch(string s) => s.Length == 3 && s[0] == 'c' && char.IsDigit(s[1]) && char.IsDigit(s[2]);
}
