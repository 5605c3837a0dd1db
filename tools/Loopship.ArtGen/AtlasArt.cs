using System.Globalization;
using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>A piece of text drawn into a picture, kept so the look's rules can be checked over it.</summary>
public sealed record DrawnText(string Atlas, string Sprite, int Language, string Text, SKRect Plate, SKRect Bounds, SKColor Ink, SKColor Ground, float Size, bool Fits, bool Quiet);

/// <summary>A cursor or focus frame drawn into a picture: its two stroke colours.</summary>
public sealed record DrawnFrame(string Atlas, string Sprite, SKColor[] Strokes);

/// <summary>A line drawn from a name on the move map to the place it names (picture pixels).</summary>
public sealed record DrawnLeader(int Language, string Text, SKPoint Place, SKPoint Name);

/// <summary>Where the move map's corridor lines are broken off round a name written over them (picture pixels).</summary>
public sealed record DrawnGap(int Language, SKRect Box);

/// <summary>
/// Draws the interface atlases: every rectangle of an atlas gets a picture by what it is (panel, button, plate, frame,
/// icon, digit …) in the theme's style, and the words that live in pictures in the language asked for.
/// </summary>
public sealed class AtlasArt
{
    private const float FramePixel = 4f / 3f;


    /// <summary>The width of the profile's notes tab, from its picture's left edge.</summary>
    public const int NotesTabWidth = 84;

    /// <summary>The hub's group panel (laid at 40, 284 authoring units, 416 by 150 pixels) holds its second fellow's
    /// portrait (251, 301; 129 pixels wide) almost to its right end, past the left-hand panel's straight edge: the
    /// left-hand panel (laid at 47, 80) reaches out round the group's band, with a margin, and the right-hand panel
    /// (352, 80) leaves a notch for it. The group panel's own picture starts a little inside its rectangle, so its left
    /// end lies on the left-hand panel too.</summary>
    public const float GroupLeftInset = 14f;

    /// <summary>The width of the left-hand panel's body, left of its reach: short of the right-hand panel's tab.</summary>
    public const int SubFrame01Body = 394;

    /// <summary>The notebook's side panels' height, in their own pixels (both laid at 80 authoring units down).</summary>
    private const float PanelFoot = 579f;

    /// <summary>The left-hand panel's reach, in its own pixels: out round the group's band (its right end and the band's
    /// top) and on down to the panel's foot, so that the panel also holds the profile's post beside the portrait, whose
    /// box (centred 288 authoring units in, ten letters a line, three lines from 433 down) reaches past the body's edge
    /// with its widest lines ("navigator,", "apprentice").</summary>
    public static readonly SKRect GroupBulge = new(300f, (284f - 80f) * FramePixel - 8f, (40f - 47f) * FramePixel + 416f + 8f, PanelFoot);

    /// <summary>
    /// The corners of the notebook's right-hand panel (laid at 352, 80 authoring units) that Close and Back (839, 13
    /// and 839, 429) stand over, in the panel's pixels, and the notch its left edge leaves for the left-hand panel's
    /// reach.
    /// </summary>
    public static readonly SKRect[] SubFrame02Notches = [.. ButtonNotches(352f, 80f, tight: false), GroupNotch()];

    /// <summary>The same corners of the whole-page panel of the log and the results pages (laid at 47, 80).</summary>
    public static readonly SKRect[] SubFrame03Notches = ButtonNotches(47f, 80f, tight: true);

    private static SKRect GroupNotch()
    {
        const float margin = 4f;
        float right = GroupBulge.Right + (47f - 352f) * FramePixel + margin;
        return new SKRect(-100f, GroupBulge.Top - margin, right, GroupBulge.Bottom + margin);
    }

    /// <summary>
    /// The pages' back button (839, 429) draws its plate over what its hover ring goes round (its picture less the
    /// ring's short right and foot), but for what the log and the profile lay beside its upper left (Back is drawn over
    /// the rows): the plate steps round the log's last right-hand portrait (laid at 763, 420 authoring units, 129 by 79
    /// pixels: its right end 27 pixels into the button, its foot 67 pixels down) and the profile's last note bar, which
    /// ends within that corner, and, under the portrait, the longest name written there on the key hint's line
    /// (Drethmoor, to 21 pixels in, down to 99; the plate's edge a pixel clear of it), and reaches the picture's left
    /// edge below them, as the picture takes its click over its whole rectangle, round which the ring is laid. Its rim
    /// is thin and its corners tight, as the key hint's letter (the hint laid from 10 pixels in and 71 down, the letter
    /// from about 27 in) stands a few pixels from the plate's left end.
    /// </summary>
    private const int BackOneCutX = 28, BackOneCutY = 69, BackOneLeft = 22, BackOneNameFoot = 100;

    /// <summary>The corners the pages' back button's plate leaves out of its picture (pixels of the picture).</summary>
    public static readonly SKRect[] BackOneCuts = [new SKRect(-100f, -100f, BackOneCutX, BackOneCutY), new SKRect(-100f, BackOneCutY - 20f, BackOneLeft, BackOneNameFoot)];

    /// <summary>The notebook's page (laid at 21, 26 authoring units) leaves its lower right corner to the pages' back
    /// plate, which stands over the page's right rim: the rim steps round the plate, a margin off its edge, beside its
    /// upper part and below the name's foot, where the plate reaches the picture's left edge, so the plate reads whole,
    /// on no line of the page.</summary>
    public static readonly SKRect[] WindowBackNotches =
    [
        Notch(21f, 26f, 839f + BackOneLeft / FramePixel, 429f, above: false, margin: 5f),
        Notch(21f, 26f, 839f, 429f + BackOneNameFoot / FramePixel, above: false, margin: 5f),
    ];

    /// <summary>How far into the hub's back button (the same place) the notebook's panels keep clear over its
    /// upper part.</summary>
    private const int BackUpperX = 36;

    /// <summary>The same for the close button (839, 13) over the first row's right-hand portrait (its top 103 pixels
    /// into the button): the plate's lower left corner is cut back, its key hint above the cut.</summary>
    private const int CloseCutX = 36, CloseCutY = 97;

    /// <summary>The notches of a panel laid at (left, top) round Close and Back; <paramref name="tight"/>: the
    /// whole-page panel, which meets only the pages' back button (the hub's right-hand panel also the hub's whole one).</summary>
    private static SKRect[] ButtonNotches(float left, float top, bool tight) =>
    [
        Notch(left, top, 839f + CloseCutX / FramePixel, 13f + 112f / FramePixel, above: true),
        Notch(left, top, 839f, 13f + CloseCutY / FramePixel, above: true),
        .. tight ? Array.Empty<SKRect>() : [Notch(left, top, 839f + BackUpperX / FramePixel, 429f, above: false)],
        // Under the log's last right-hand portrait its name reaches close to the button: the whole-page panel's notch
        // keeps tight to the plate there, its rim under the plate's edge; the hub's and the profile's keep off it, far
        // enough that the notch's rounded corner stays clear of the plate's corners too.
        Notch(left, top, 839f + BackOneLeft / FramePixel, 429f + BackOneCutY / FramePixel, above: false, margin: tight ? -4f : 6f),
        Notch(left, top, 839f + BackOneCutX / FramePixel, 429f, above: false, margin: tight ? -4f : 6f),
        // Below the name the plate reaches the picture's left edge: the panel's corner steps round that too.
        Notch(left, top, 839f, 429f + BackOneNameFoot / FramePixel, above: false, margin: tight ? -4f : 6f),
    ];

    /// <summary>The corner of a panel laid at (left, top) right of x and above or below y (authoring units), in the
    /// panel's pixels, with a margin.</summary>
    private static SKRect Notch(float left, float top, float x, float y, bool above, float margin = 4f)
    {
        float nx = (x - left) * FramePixel - margin, ny = (y - top) * FramePixel;
        return above ? new SKRect(nx, -100f, 2000f, ny + margin) : new SKRect(nx, ny - margin, 2000f, 2000f);
    }

    /// <summary>Where the night's choice's cold-sleep and attacked marks write their tag inside their picture
    /// (<paramref name="w"/> by <paramref name="h"/>): at the plate's right end, right of the longest name the page
    /// writes on it, as wide as its word takes (<paramref name="width"/>, at least <see cref="VoteRecordTagWidth"/>).</summary>
    public static SKRect VoteRecordTag(int w, int h, float width = VoteRecordTagWidth)
        => new(w - Math.Max(VoteRecordTagWidth, width) - 9, 12, w - 9, h - 12);

    /// <summary>Where the vote's and its record's cold-sleep and attacked marks write their tag on a plate
    /// (<paramref name="w"/> by <paramref name="h"/>): in its lower right corner, under the name, where these people's
    /// plates hold no vote.</summary>
    public static SKRect ShadeTag(int w, int h) => new(w * 0.3f, h - 31, w - 9, h - 8);

    /// <summary>How wide the night's choice's tag is at least, in pixels; a longer word widens it.</summary>
    public const int VoteRecordTagWidth = 70;

    /// <summary>The theme's washes of the plates of those who cannot be chosen, by the shade's name: grey, in cold sleep,
    /// attacked. Each is strong enough that a washed plate looks like no person's own plate, whatever its colour.</summary>
    public static string ShadeColour(string shade) => shade switch
    {
        "charaIndex_blue" => "shadeCold",
        "charaIndex_red" => "shadeAttack",
        _ => "shadeGrey",
    };

    /// <summary>A shade over a plate: the plate washed in the theme's colour (its alpha the wash's) to its rounded
    /// edge, with no frame.</summary>
    private void Shade(SKCanvas c, int w, int h, SKColor wash)
    {
        using var paint = new SKPaint { Color = wash, IsAntialias = true };
        c.DrawRoundRect(new SKRoundRect(new SKRect(1, 1, w - 1, h - 1), Math.Min(_t.PlateCorner, h / 4)), paint);
    }

    /// <summary>How wide a tag must be to hold each line of its words whole at the small size, with its rim and
    /// margin: a word is never cut to fit it.</summary>
    private float TagWidth(string words, int lang) => words.Split('|').Max(l => Measure(l, _t.Size("small"), lang)) + 16f;

    /// <summary>Where the skill list's cursor draws its frame inside its picture: over the whole of the left column's hit
    /// area that the picture holds (from its left edge to 244 into it, from 7 to 50 under its top; the frame's light
    /// reaches a pixel past this rectangle, and as wide it holds the right column's longest names). Each row's plate,
    /// which the page lays over the whole of the row's hit area, carries what the picture cannot: the 6 pixels left of
    /// it and the right column's 20 further right, so a click that takes a row lands on what is drawn for it. The
    /// row's name stands low in that area: the frame's foot keeps its line under the name's descenders, a pixel past
    /// the area's foot.</summary>
    public static readonly SKRect SkillFrame = SKRect.Create(1, 9.5f, 242, 41);

    /// <summary>Where the help's topic cursor draws its frame inside its picture: inside the topic's plate, which is its
    /// hit area (from 41 pixels in, 300 wide, from 6 above the picture's top to 55 under it), about 5 pixels in from
    /// its left and right sides and 2 from its foot (the frame keeps 2 pixels clear of the topic's descenders), so
    /// the frame reads as the lit rim of the row (the frame's light reaches a pixel past this rectangle).</summary>
    public static readonly SKRect TopicFrame = SKRect.Create(46, 1, 291, 52);

    /// <summary>How far apart the key configuration's rows stand (53.25 authoring units), in pixels: each row's hit
    /// area is as high as the cursor's picture, so the next row's lies over the rest of it.</summary>
    private const float KeyRowPitch = 53.25f * FramePixel;

    /// <summary>The alpha of the key rows' cursor's fading shadow under its frame, on the next row's edge: faint
    /// enough that the next row's area holds none of the cursor's solid light.</summary>
    private const byte KeyShadowFade = 96;

    /// <summary>How far into its rectangle the loop set-up's window begins: the screen lays its rows, their cursor and
    /// arrows from about 300 pixels in and nothing left of them, so the panel keeps to the part they use.</summary>
    private const int SetupWindowInset = 272;

    /// <summary>Where the slot screens' cursor lies from a slot's corner, in frame pixels: (317, 112) authoring units
    /// against the slot's (292, 43) window and its (26.67, 88) place in it.</summary>
    private static readonly SKPoint SlotInset = new(317f * FramePixel - (292f * FramePixel + 26.67f), 112f * FramePixel - (43f * FramePixel + 88f));

    private readonly Theme _t;
    private readonly Labels _labels;
    private readonly SKTypeface _latin;
    private readonly SKTypeface _cjk;

    private readonly PlaceNames _places;

    public AtlasArt(Theme theme, Labels labels, SKTypeface latin, SKTypeface cjk, PlaceNames places)
    {
        _places = places;
        _t = theme;
        _labels = labels;
        _latin = latin;
        _cjk = cjk;
    }

    public List<DrawnText> Texts { get; } = [];

    /// <summary>The atlases drawn a second time for the keyboard edition: their page buttons' caps stay blank there,
    /// for the key name the screens write over them.</summary>
    public static readonly string[] KeyboardVariants = ["gallery", "data_all", "help"];

    /// <summary>Drawing the keyboard edition's picture of an atlas.</summary>
    public bool Keyboard { get; set; }
    public List<DrawnFrame> Frames { get; } = [];
    public List<DrawnLeader> Leaders { get; } = [];
    public List<DrawnGap> CorridorGaps { get; } = [];

    /// <summary>True when some rectangle of the atlas carries words (the atlas is drawn once per language).</summary>
    public bool HasWords(AtlasLayout layout)
        => layout.Rects.Any(r => _labels.For(layout.Name, r.Sprite, 1) is not null)
            || layout.Rects.Any(r => r.Sprite is "option_bg" or "keycon_bg" or "menu_window" or "load_window" or "title01_logo" or "window_sex" or "move_map");

    public SKBitmap Draw(AtlasLayout layout, int language)
    {
        var bmp = new SKBitmap(new SKImageInfo(layout.Width, layout.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        foreach (var r in layout.Rects)
        {
            // The set-up's two per-language rectangles are drawn where the language's picture has them.
            var rect = InterfaceAtlasLayout.ForLanguage(layout.Name, r, language);
            canvas.Save();
            canvas.ClipRect(new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom));
            canvas.Translate(rect.X, rect.Y);
            DrawSprite(canvas, layout.Name, rect.Sprite, rect.W, rect.H, language);
            canvas.Restore();
        }
        canvas.Flush();
        return bmp;
    }

    // ---- one sprite

    private void DrawSprite(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        var (_, kind, colour) = StandInCaptions.ForSprite(atlas, s);
        string? words = _labels.For(atlas, s, lang);
        bool on = s.EndsWith("_on", StringComparison.Ordinal);
        // The vote grid's plates, and the marks and shades laid on them, fill their pictures (a plate takes its click
        // over the whole of it); the notebook's vote record's, whose first plate is the player's own picture of the vote
        // grid, leave room under them.
        if (atlas is "vote" or "data_vote" && s.StartsWith("charaIndex", StringComparison.Ordinal))
        {
            c.Translate(InterfaceAtlasLayout.VotePlateInsetX, InterfaceAtlasLayout.VotePlateInsetY);
            w = Math.Min(w, InterfaceAtlasLayout.VotePlateWidth) - InterfaceAtlasLayout.VotePlateInsetX;
            h = Math.Min(h, InterfaceAtlasLayout.VotePlateHeight - InterfaceAtlasLayout.VotePlateFoot) - InterfaceAtlasLayout.VotePlateInsetY;
        }

        // The message window's speaker plate and target picture stand on the window's top edge, clear of its rim.
        if (atlas == "interface" && s.StartsWith("name_", StringComparison.Ordinal)) h = Math.Min(h, InterfaceAtlasLayout.SpeakerPlateHeight);
        if (atlas == "interface" && s.StartsWith("charaIndex_", StringComparison.Ordinal)) h = Math.Min(h, InterfaceAtlasLayout.ListenerPlateHeight);
        // The help page's Prev plate keeps off its rectangle's top and foot, its words a size below the plate's; Back's
        // and Next's, at the window's bottom edge, fill their rectangles, which take their clicks.
        if (atlas == "help" && s is "help_button_up")
        {
            int foot = HelpPlateFoot;
            c.Translate(0, HelpPlateTop);
            h -= HelpPlateTop + foot;
        }
        // The command-name banner above them ends short of the window's rim too: its plate keeps to its picture's top.
        if (atlas == "interface" && s == "window_skill") h = Math.Min(h, InterfaceAtlasLayout.BannerPlateHeight);

        switch (s)
        {
            // The notes' tab stands on the panel's corner with the panel's heading written just right of it: the tab
            // keeps to the left of its picture, clear of the heading's first letters in every language.
            case "data_chara_notes" when atlas == "data_join":
                w = Math.Min(w, NotesTabWidth);
                break;
            // The skill list's cursor is laid 23 authoring units left of its row's name and 13 above it: its frame
            // keeps to the part round the name, short of the other column's names and of the description right of
            // the list.
            case "menu_acList_cursor":
                c.Translate(SkillFrame.Left, SkillFrame.Top);
                FocusFrame(c, atlas, s, (int)SkillFrame.Width, (int)SkillFrame.Height, _t["cursor"], Math.Clamp((int)SkillFrame.Height / 14, 3, _t.FrameWidth));
                return;
            // The right-hand panel of the hub and the profile reaches the column of Close and Back: it leaves a
            // notch at each corner they stand over, so the buttons lie beside its edge instead of over it.
            // The gallery's lower bar stands on the frame's foot: a band as wide as the frame, solid to its last row,
            // its rim along the top only, so nothing of the picture under it shows below or round its corners.
            case "gallery_wakushita" when atlas == "gallery":
                {
                    bool light = colour.R + colour.G + colour.B > 500;
                    Fill(c, new SKRect(0, 0, w, h), light ? _t["paper"] : _t["panel"]);
                    Fill(c, new SKRect(0, 0, w, _t.PlateEdge), light ? _t["paperEdge"] : _t["panelEdge"]);
                    return;
                }
            // The vote record's day panel keeps right of the previous-ballot cap, centred on the heading written on it.
            case "data_votes_dateFrame" when atlas == "data_vote":
                c.Translate(InterfaceAtlasLayout.DateFrameLeft, 0);
                Panel(c, Math.Min(w - InterfaceAtlasLayout.DateFrameLeft, InterfaceAtlasLayout.DateFrameWidth), h, false);
                return;
            // The results pages' legend, on the page's paper beside the grid: what each of the grid's tags says.
            case "data_engineer_description" or "data_doctor_description" when words is not null:
                ResultLegend(c, atlas, s, w, h, lang, words);
                return;
            case "data_window" when atlas == "data_all":
                NotchedPanel(c, w, h, WindowBackNotches);
                return;
            case "data_subFrame01" when atlas == "data_all":
                NotchedPanel(c, w, h, [], GroupBulge, SubFrame01Body);
                return;
            case "data_subFrame02" when atlas == "data_all":
                NotchedPanel(c, w, h, SubFrame02Notches);
                return;
            case "data_subFrame03" when atlas == "data_all":
                NotchedPanel(c, w, h, SubFrame03Notches);
                return;
            case "title00_bg" when atlas.Length == 6 && atlas.StartsWith("title", StringComparison.Ordinal) && char.IsAsciiDigit(atlas[5]):
                TitleArt.Backdrop(c, w, h, atlas[5] - '0'); return;
            case "title00_bg": Backdrop(c, w, h, atlas, false); return;
            case "bg" when atlas == "entry": EntryForm(c, atlas, s, w, h, lang); return;
            case "window_sex": SexWindow(c, atlas, s, w, h, lang); return;
            case "window_color": ColourWindow(c, atlas, s, w, h, lang); return;
            // The set-up form's cursors frame their items wherever their pictures stand; the Start plate keeps to
            // the part of its picture its cursor frames.
            case "cursor_name" or "cursor_sex" or "cursor_parameter" or "cursor_color" or "cursor_start" when atlas == "entry":
                EntryFrame(c, atlas, s, w, h);
                return;
            // The key configuration's cursor frames its row at the top of its picture, within the row's own height:
            // the rows stand closer than the picture is high, so the next row's area lies over its last pixels. Under
            // the frame its shadow fades out over two more pixels, faint, on the next row's edge, so that the last row
            // of a column, whose area nothing lies over, ends where the cursor's shade does.
            case "keycon_cursor_1":
                {
                    int frame = (int)KeyRowPitch;
                    FocusFrame(c, atlas, s, w, frame, _t["cursor"], Math.Clamp(frame / 14, 3, _t.FrameWidth));
                    float corner = Math.Min(_t.FrameCorner, frame / 4f);
                    using var fade = new SKPaint { Color = _t["cursorShadow"].WithAlpha(KeyShadowFade), IsAntialias = false };
                    c.DrawRect(new SKRect(corner, frame, w - corner, frame + 1), fade);
                    fade.Color = _t["cursorShadow"].WithAlpha(KeyShadowFade / 2 + 8);
                    c.DrawRect(new SKRect(corner + 2, frame + 1, w - corner - 2, frame + 2), fade);
                    return;
                }
            // The colour window's cursor frames its cell's swatch inside the part of the cell that takes the pointer.
            case "cursor_color2" when atlas == "entry":
                FocusFrame(c, atlas, s, (int)ColourPitch - 1, h, _t["cursor"], Math.Clamp(h / 14, 3, _t.FrameWidth));
                return;
            case "start" when atlas == "entry":
                {
                    var plate = Within(Loopship.Screens.Title.PellSetScreen.StartPlate, Loopship.Screens.Title.PellSetScreen.StartAt);
                    c.Translate(plate.Left, plate.Top);
                    Button(c, atlas, s, (int)plate.Width, (int)plate.Height, lang, words, kindItem: false, on: false);
                    return;
                }
            // The windows right of the form draw their panels clear of its card, from the same place across.
            case "window_parameter" or "entry_window_please" or "entry_window_start" when atlas == "entry":
                {
                    int inset = WindowInset(s);
                    c.Translate(inset, 0);
                    Panel(c, w - inset, h, false);
                    if (words is not null) PanelTitle(c, atlas, s, lang, words, w - inset);
                    return;
                }
            case "title01_logo": Logo(c, atlas, s, w, h, lang); return;
            case "title02_active": MenuCursor(c, atlas, s, w, h); return;
            // The credit line sits low enough that only the picture's top row of text shows above the bottom edge.
            case "title07_credit": Words(c, atlas, s, lang, "© Loopship crew", new SKRect(2, 0, w, 18), "small", _t["panelHint"], _t["night"], alignLeft: true, quiet: true); return;
            case "window_messege": MessageWindow(c, w, h); return;
            // The game menu's pages end their panels short of the column of Close, Decide and Back (839 authoring
            // units across), so the buttons stand beside the panel's rim, not over it.
            case "option_bg": OptionPanel(c, atlas, s, ShortOfButtons(53f, w), h, lang); return;
            case "option_scrollBar": SliderHandle(c, w, h); return;
            // The on/off indicator is as low as its slot's hit area allows: a thin rim with a dark hairline inside it
            // leaves the slot's word room inside.
            case "option_onButton": ThinFrame(c, atlas, s, w, h, h / 3f); return;
            case "keycon_bg": KeyPanel(c, atlas, s, w, h, lang); return;
            case "menu_window": StatusPanel(c, atlas, s, atlas == "menu" ? ShortOfButtons(66f, w) : w, h, lang); return;
            case "load_window":
                w = ShortOfButtons(35f, w);
                Panel(c, w, h, false);
                PanelTitle(c, atlas, s, lang, _labels.Get("load_window/title", lang)!, w);
                return;
            case "colorbar": Bar(c, w, h, _t["fill"]); return;
            // The panels under them write their own labels: a rule through "Lv" and the colour would only cross them out.
            case "menu_parameter" or "menu_statusLine" or "menu_statusLine2" or "change_statusLine2": return;
            // Where a skill needs no ability (or no second one) the requirement's line shows a dash under the column's
            // "Needs" heading, where the ability and its level would start.
            case "menu_acList_line2": Fill(c, new SKRect(4, 2, 40, Math.Min(h, 6)), _t["panelHint"]); return;
            // The cursor lies 17 pixels left of and 1 above the row's plate: its frame keeps to the plate's rim, inside
            // what takes the row's click.
            case "load_cursor":
                c.Translate(LoadCursorInset, 3);
                FocusFrame(c, atlas, s, w - LoadCursorInset - 10, h - 6, _t["cursor"], _t.FrameWidth);
                return;
            // The set-up's steppers are changed with the arrow keys: each is an arrow, pointing its way, at the outer end
            // of its picture and in its top 22 pixels, so it stays inside the row's cursor frame and clear of the words
            // between the two.
            case "setup_key_l" or "setup_key_r" when atlas == "setup":
                StepArrow(c, w, s == "setup_key_l");
                return;
            // The snapshot rows stand 72 pixels apart: each plate keeps to the top 64 of its rectangle, and the current
            // row's "Now" sits in the margin left of the row's words (they start 61 pixels in), leaving them the rest.
            case "load_frame" or "load_frame_now":
                {
                    var row = new SKRect(1, 1, w - 1, Math.Min(h - 1, 64));
                    Plate(c, row, _t["item"], _t["itemEdge"], 2, 10);
                    if (words is not null && s == "load_frame_now")
                        Words(c, atlas, s, lang, words, new SKRect(6, 10, LoadNowRight, 56), "small", _t["itemOn"], _t["item"]);
                    return;
                }
            case "move_map": ShipMap(c, atlas, s, w, h, lang); return;
            // The place panel beside the map: the name on its dark head (the own room's bed mark at its left), the
            // place's picture and its description in dark ink on the paper below, right of the map.
            case "move_locationFrame":
                {
                    // The paper keeps right of the map (which ends 156 pixels into the panel), under the head.
                    var body = new SKRect(156, 40, w - 6, h - 1);
                    Plate(c, body, _t["paper"], _t["paperEdge"], _t.PlateEdge, _t.PlateCorner);
                    // The name's glyphs stand 40 to 62 pixels down: the head runs on below them to just above the
                    // place's picture (89 down).
                    var head = new SKRect(1, MoveHeadTop, w - 1, MoveHeadBottom);
                    Plate(c, head, _t["panelTop"], _t["panelEdge"], _t.PlateEdge, _t.PlateCorner);
                    return;
                }
            // The person at the place: a card round the person's picture (placed 71 pixels right of and 36 below the
            // card's corner) and the name written under it, edged in the person's colour.
            case var _ when s.StartsWith("move_charaFrame", StringComparison.Ordinal):
                {
                    var card = new SKRect(54, 34, w - 2, h - 2);
                    Plate(c, card, _t["panel"], ToSk(colour), _t.PlateEdge, _t.PlateCorner);
                    return;
                }
            // The bed mark stands at the head's left, centred on the head's height.
            case "move_locationFrame_bed":
                {
                    var box = Inset(new SKRect(0, 0, w, w), 4);
                    box.Offset(0, (MoveHeadTop + MoveHeadBottom) / 2f - box.MidY);
                    Plate(c, box, _t["item"], _t["itemEdge"], 2, 10);
                    using var ink = new SKPaint { Color = _t["itemText"], IsAntialias = true };
                    // A bed seen from the side: the frame, the mattress and the pillow.
                    c.DrawRect(new SKRect(box.Left + 8, box.MidY + 2, box.Right - 8, box.MidY + 8), ink);
                    c.DrawRect(new SKRect(box.Left + 8, box.MidY - 10, box.Left + 12, box.Bottom - 8), ink);
                    c.DrawRect(new SKRect(box.Right - 12, box.MidY - 2, box.Right - 8, box.Bottom - 8), ink);
                    c.DrawRoundRect(new SKRoundRect(new SKRect(box.Left + 14, box.MidY - 7, box.Left + 24, box.MidY), 3), ink);
                    return;
                }
            // The help lists' check boxes: a small box at the right end of the mark's picture, the topics' lower down
            // (their words stand lower under the mark's place), the entries' in its top rows.
            case "help_deco01" or "help_deco02" when atlas == "help":
                {
                    int b = InterfaceAtlasLayout.HelpCheckBox;
                    float top = s == "help_deco01" ? 10f : 0.5f;
                    Plate(c, new SKRect(w - b - 0.5f, top, w - 0.5f, top + b), _t["item"], _t["itemEdge"], 2, 4);
                    return;
                }
            // The topic frame lies inside the topic's plate and hit area (from 41 pixels right of the picture's left
            // edge, 300 wide, from 6 above its top to 55 under it), a few pixels in from its sides: every lit pixel
            // takes the topic's click, and its rim stands clear of the window's edge.
            // The notebook's cursor lies 8 authoring units left of its item and 2 below its top: its frame keeps to the
            // item's plate, inside what takes the item's click.
            case "data_cursor" when atlas == "data":
                c.Translate(14, 1);
                FocusFrame(c, atlas, s, w - 22, h - 16, _t["cursor"], Math.Clamp((h - 16) / 14, 3, _t.FrameWidth));
                return;
            case "help_cursor01" when atlas == "help":
                c.Translate(TopicFrame.Left, TopicFrame.Top);
                FocusFrame(c, atlas, s, (int)TopicFrame.Width, (int)TopicFrame.Height, _t["cursor"], Math.Clamp((int)TopicFrame.Height / 14, 3, _t.FrameWidth));
                return;
            // The entry frame's rim keeps to the picture's outer rows: a thin line with a dark hairline inside it,
            // so the entry's words, which fill the row up to a few pixels from the frame's top, stay clear of it.
            case "help_cursor02" when atlas == "help": ThinFrame(c, atlas, s, w, h, h / 4f); return;
            // The help page repeats its band down the screen: a seamless flat fill.
            case "help_bg": Fill(c, new SKRect(0, 0, w, h), _t["panel"].WithAlpha(_t.PlateAlpha)); return;
            case "round": Dial(c, w, h); return;
            case "cursor_yellow": Arrow(c, w, h, _t["cursor"]); Frames.Add(new DrawnFrame(atlas, s, [_t["cursorShadow"], _t["cursor"]])); return;
            case "cursor_red": FocusFrame(c, atlas, s, w, h, _t["cursorAlert"], _t.FrameWidth); return;
            // The move map's cursor frames the chosen place's pad alone, wherever over the place the screen stands it,
            // so it never lies over a name written beside a place.
            case "move_cursor" when atlas == "move":
                {
                    var box = MapCursorBox();
                    c.Translate(box.Left, box.Top);
                    FocusFrame(c, atlas, s, (int)box.Width, (int)box.Height, _t["cursor"], 3);
                    return;
                }
            // The help page's Back plate fills its rectangle, which takes its click. With the keyboard the screen writes
            // its key hint in the right half of it: the plate carries a key cap there, its word left of the cap.
            case "help_button_back" when atlas == "help":
                Button(c, atlas, s, w, h, lang, words, kindItem: false, on, wordsRight: Keyboard ? HelpBackCap(lang).Left - 3f : null);
                if (Keyboard) HintCap(c, HelpBackCap(lang));
                return;
            // Next's rectangle, which takes its click, is wide enough to hold, at its left end, the key hint the screen
            // writes there with the keyboard (on a key cap, the word right of it). The button stands at the screen's
            // right edge, its rectangle reaching past it: the plate ends at the edge, rim and all, so all of it that
            // takes a click on the screen is drawn, and the word keeps to it.
            case "help_button_down" when atlas == "help":
                {
                    var cap = HelpNextCap(w, lang);
                    int shown = Math.Min(w, (int)MathF.Round(HelpNextOnScreen(lang, Keyboard)));
                    Button(c, atlas, s, shown, h, lang, words, kindItem: false, on, wordsLeft: Keyboard ? cap.Right + 3f : null,
                        wordsRight: shown - 6f);
                    if (Keyboard) HintCap(c, cap);
                    return;
                }
            case "yajirushi" or "yajirushi_KB" or "backlog_down" or "help_button_down": Chevron(c, w, h, down: true); if (s != "help_button_down") return; break;
            case "backlog_up" or "help_button_up": Chevron(c, w, h, down: false); if (s != "help_button_up") return; break;
            case "caret": Fill(c, new SKRect(w / 2f - 2, 2, w / 2f + 2, h - 2), _t["paperText"]); return;
            case "hikari": Glow(c, w, h); return;
            case "nowLoading": Spinner(c, w, h); return;
            case "button_plus" or "button_minus": RoundButton(c, w, h, s == "button_plus", raised: atlas == "interface"); return;
            case "setup_itemOn" or "setup_itemOff": Toggle(c, atlas, s, w, h, s == "setup_itemOn"); return;
            // The role card is one panel: its frame (from 30 pixels down, where the card's name band begins) with a
            // corner pulled down and left to the player's-role row, where its connector comes in; the card inside
            // draws its band and words, no frame of its own.
            case "setup_help_window": RoleCardFrame(c, w); return;
            case "setup_line_2":
                Fill(c, new SKRect(0, RoleCardTipY - 340 - 2, w, RoleCardTipY - 340 + 2), _t["panelEdge"].WithAlpha(200));
                return;
            case "setup_window":
                c.Translate(SetupWindowInset, 0);
                Panel(c, w - SetupWindowInset, h, false);
                if (words is not null) PanelTitle(c, atlas, s, lang, words, w - SetupWindowInset);
                return;
            case "option_scrollBar_track": return;
            // A slot takes its click over its whole rectangle, so its plate fills it; the slot screens lay their cursor
            // 7 pixels right of and 4 below the slot's corner, and its frame keeps as far inside the plate's right and
            // foot as that: it frames the plate just inside its rim, evenly all round.
            case "start_slot01" or "start_slot02" or "start_slot03" when atlas == "titleAll":
                Button(c, atlas, s, w, h, lang, words, kindItem: false, on);
                return;
            case "start_cursor" when atlas == "titleAll":
                {
                    var (slotW, slotH) = InterfaceAtlasLayout.SizeFor("titleAll", "start_slot01");
                    FocusFrame(c, atlas, s, (int)MathF.Round(slotW - 2f * SlotInset.X), Math.Min(h, (int)MathF.Round(slotH - 2f * SlotInset.Y)), _t["cursor"], _t.FrameWidth);
                    return;
                }
            // The profile's note rows take no click: lines of the notebook's paper, a ruled line under each and a
            // faint tint for a note not yet known, with no rim or rounded plate a button would have.
            case "data_chara_notes_bar01" or "data_chara_notes_bar02" when atlas == "data_join":
                {
                    bool known = s.EndsWith("01", StringComparison.Ordinal);
                    Fill(c, new SKRect(0, 0, w, h), known ? _t["paper"] : Mix(_t["paper"], _t["paperEdge"], 0.14f)); // the hint marks' ground
                    Fill(c, new SKRect(0, h - 2, w, h), _t["paperEdge"].WithAlpha(170));
                    return;
                }
            // The profile's hint marks on a note not yet known take no click: a sign written on the note's bar in the
            // paper's ink, with no plate or rim a button would have.
            case "data_chara_notes_bar_oh" or "data_chara_notes_bar_ok" when atlas == "data_join" && words is not null:
                {
                    var bar = Mix(_t["paper"], _t["paperEdge"], 0.14f);
                    var ink = s.EndsWith("_ok", StringComparison.Ordinal) ? Darken(_t["itemOn"], 0.42f) : _t["paperText"];
                    Words(c, atlas, s, lang, words, new SKRect(4, 2, w - 4, h - 2), "button", ink, bar, bold: true);
                    return;
                }
            // On the vote record the ballot's stamps frame the plate inside its rim: the marks of a known Kelmir and of
            // a person shown human keep to the plate's edge (a dark hairline on it, their colour, a light hairline
            // inside), so a stamp laid on a marked plate stands inside the mark's ring, both whole.
            case "charaIndex_kelmir" or "charaIndex_human" when atlas == "data_vote":
                {
                    var ink = PlateColour(s) ?? _t["cursor"];
                    int corner = Math.Min(_t.PlateCorner, h / 4);
                    // The ring is as wide as the stamps leave it: at the foot, under the vote line, it is narrower.
                    void Band(SKColor colour, float outer, float inner, float outerFoot, float innerFoot)
                    {
                        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
                        path.AddRoundRect(new SKRoundRect(new SKRect(outer, outer, w - outer, h - outerFoot), Math.Max(1f, corner - outer)));
                        path.AddRoundRect(new SKRoundRect(new SKRect(inner, inner, w - inner, h - innerFoot), Math.Max(1f, corner - inner)));
                        using var paint = new SKPaint { Color = colour, IsAntialias = true };
                        c.DrawPath(path, paint);
                    }
                    Band(_t["cursorShadow"], 0f, 1f, 0f, 1f);
                    Band(ink, 1f, RecordMarkPen - 1f, 1f, RecordMarkFoot - 1f);
                    Band(_t["cursorHalo"], RecordMarkPen - 1f, RecordMarkPen, RecordMarkFoot - 1f, RecordMarkFoot);
                    Frames.Add(new DrawnFrame(atlas, s, [_t["cursorShadow"], _t["cursorHalo"], ink]));
                    return;
                }
            // The shades of those who cannot be chosen wash the whole plate in their colour and wear no frame: a frame
            // round a plate says what the player knows of the person (a pink one a known Kelmir, a blue one a person
            // shown human), a wash that the person is out of the choice. Grey says no more than that; the one in cold
            // sleep and the one attacked in the night carry a tag that says which, in the plate's lower right corner on
            // the vote and its record (the name stands at the upper left; these people cast no vote, so the foot holds
            // none), at its right end on the night's choice, right of the name.
            case "charaIndex_gray" when atlas is "vote" or "data_vote" or "select_tgt" or "cIndex":
                Shade(c, w, h, _t[ShadeColour(s)]);
                return;
            case "charaIndex_blue" or "charaIndex_red" when atlas is "vote" or "data_vote" or "select_tgt" or "cIndex":
                {
                    var wash = _t[ShadeColour(s)];
                    Shade(c, w, h, wash);
                    if (words is not null)
                    {
                        var tag = atlas == "select_tgt" ? VoteRecordTag(w, h, TagWidth(words, lang)) : ShadeTag(w, h);
                        var ground = Darken(wash.WithAlpha(255), 0.5f);
                        Plate(c, tag, ground, Lighten(wash.WithAlpha(255), 0.45f), 1.5f, 5);
                        Words(c, atlas, s, lang, words, Inset(tag, 3), "small", _t["panelText"], ground);
                    }
                    return;
                }
            // The night's choice cursor lies on a name plate exactly as the marks of known fellows and humans do: a
            // heavier frame with bright corners tells it from them.
            case "choise_redCursor" or "choise_blueCursor":
                {
                    var ink = PlateColour(s) ?? _t["cursor"];
                    FocusFrame(c, atlas, s, w, h, ink, _t.FrameWidth + 2);
                    using var corner = new SKPaint { Color = _t["cursorHalo"], Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
                    float m = 4f, l = Math.Min(28f, Math.Min(w, h) / 3f);
                    foreach (var (x, y, dx, dy) in new[] { (m, m, 1f, 1f), (w - m, m, -1f, 1f), (m, h - m, 1f, -1f), (w - m, h - m, -1f, -1f) })
                    {
                        c.DrawLine(x, y, x + dx * l, y, corner);
                        c.DrawLine(x, y, x, y + dy * l, corner);
                    }
                    return;
                }
        }
        if (s.StartsWith("setup_help_", StringComparison.Ordinal) && char.IsAsciiDigit(s[^1]))
        {
            RoleHelp(c, atlas, s, w, h, lang, words);
            return;
        }
        if (PortraitArt.IsBadge(s))
        {
            PortraitArt.Badge(c, s, w, h);
            return;
        }
        if (atlas is "data_engineer" or "data_doctor" && ResultMarkNumber(s) is int claimer)
        {
            ResultMark(c, atlas, s, w, h, claimer, ToSk(colour));
            return;
        }
        if (StampColour(s) is { } stamp)
        {
            Stamp(c, atlas, s, w, h, lang, words ?? "", stamp);
            return;
        }
        if (atlas == "gallery" && s is "gallery_Lstijouge" or "gallery_Lstisayuu")
        {
            StickSign(c, w, h, vertical: s == "gallery_Lstijouge");
            return;
        }
        if (s is "data_LB" or "data_RB" || atlas == "gallery" && s.Length <= 12 && s.StartsWith("gallery_", StringComparison.Ordinal) && s[8..].TrimEnd('B', 'K', '_').Length <= 1)
        {
            KeyCap(c, atlas, s, w, h, lang);
            return;
        }

        switch (kind)
        {
            case StandInKind.Background: Backdrop(c, w, h, atlas, true); return;
            case StandInKind.Cursor:
                {
                    var ink = PlateColour(s) ?? _t["cursor"];
                    int frame = Math.Clamp(Math.Min(w, h) / 14, 3, _t.FrameWidth);
                    // The vote grids' shades keep thin, so the vote line at the plate's foot stays clear of their rim.
                    if (atlas is "vote" or "data_vote" && s.StartsWith("charaIndex", StringComparison.Ordinal)) frame = Math.Min(frame, 3);
                    FocusFrame(c, atlas, s, w, h, ink, frame);
                    return;
                }
            // The discussion's own plates carry white names, the grids' plates dark ones.
            case StandInKind.Plate when atlas == "interface" && s.StartsWith("charaIndex_", StringComparison.Ordinal) && char.IsDigit(s[^1]):
                TargetFace(c, s, w, h, ToSk(colour));
                return;
            case StandInKind.Plate: NamePlate(c, s, w, h, ToSk(colour), light: atlas != "interface"); return;
            case StandInKind.Swatch: Swatch(c, w, h, ToSk(colour)); return;
            case StandInKind.Digit: Digit(c, atlas, s, w, h, lang, s[^1..] == "p" ? "" : DigitOf(s)); return;
            case StandInKind.Line when s == "actionWindow02_line": Fill(c, new SKRect(0, h - 4, w, h), _t["panelEdge"].WithAlpha(200)); return;
            case StandInKind.Line: Fill(c, new SKRect(0, 0, w, h), _t["panelEdge"].WithAlpha(200)); return;
            // The loop result's claimed-role marks: their rectangle starts level with the name over the portrait,
            // where a long name reaches; the mark keeps to its lower left, on the portrait's top right corner under the
            // name's line, so a name of any length stays clear of it.
            // Each is the claimed role's own sign in a speech bubble (see Icon), its tail toward the portrait: the role
            // the person said they held, beside the one they held.
            case StandInKind.Icon when atlas == "result" && s.StartsWith("icon_p_", StringComparison.Ordinal):
                c.Translate(ResultClaimMarkX, ResultClaimMarkY);
                Icon(c, s, ResultClaimMark, ResultClaimMark);
                return;
            // The notebook's role marks are laid at 0.45 of their size from a corner 8 authoring units above a
            // results row's portrait (whose rows stand 67 apart, the portrait above ending level with the corner), 5 left
            // of and 6 above a claimer's, 4 left of and 7 above the log's (or inside it, for the true role) and on the
            // left rim of a vote plate. The disc keeps to the part of the picture that lies inside all of these, past
            // their rims and past a cold sleep's or an attack's ring: it stands on the portrait's top left, over the face's
            // ground, crossing no frame. A light ring round its edge keeps it apart from dark hair under it.
            case StandInKind.Icon when atlas == "data_all" && s.StartsWith("icon_", StringComparison.Ordinal):
                {
                    float d = NotebookRoleMark;
                    using var halo = new SKPaint { Color = _t["paper"], IsAntialias = true };
                    c.DrawCircle(NotebookRoleMarkX + d / 2f, NotebookRoleMarkY + d / 2f, d / 2f + 1.5f, halo);
                    c.Translate(NotebookRoleMarkX, NotebookRoleMarkY);
                    Icon(c, s, (int)d, (int)d);
                    return;
                }
            case StandInKind.Icon: Icon(c, s, w, h); return;
            case StandInKind.Thumb: Thumb(c, s, w, h); return;
            case StandInKind.Backing:
                {
                    var col = BackingColour(s);
                    // The hub's group panel starts a little inside its rectangle, on the left-hand panel.
                    if (s.StartsWith("data_group_", StringComparison.Ordinal))
                    {
                        c.Translate(GroupLeftInset, 0);
                        w -= (int)GroupLeftInset;
                    }
                    // The message window's speaker plate is a bar round the name at its foot, where the name is written.
                    if (atlas == "interface" && s.StartsWith("name_", StringComparison.Ordinal))
                    {
                        int top = Math.Max(0, h - InterfaceAtlasLayout.NameBarHeight);
                        Plate(c, new SKRect(0, top, w, h), col, Lighten(col, 0.45f), _t.PlateEdge, _t.PlateCorner);
                        return;
                    }
                    Plate(c, new SKRect(0, 0, w, h), col, Lighten(col, 0.45f), _t.PlateEdge, _t.PlateCorner);
                    // A group panel's caption keeps to its lower left corner, clear of the portraits along its top.
                    if (words is not null && s.StartsWith("data_group_", StringComparison.Ordinal))
                        Words(c, atlas, s, lang, words, new SKRect(10, h - 44, 112, h - 8), "small", _t["panelText"], col, alignLeft: true);
                    else if (words is not null) PanelTitle(c, atlas, s, lang, words, w, col);
                    return;
                }
            // The notebook's close button stands over the right column of names: its plate's lower left corner is cut
            // back, the key hint above the cut.
            case StandInKind.Button when s == "action_dataClose":
                {
                    var plate = ButtonPlate(s, w, h);
                    Button(c, atlas, s, (int)plate.Width, (int)plate.Height, lang, words, kindItem: false, on, cut: new SKRect(-100f, CloseCutY, CloseCutX, 200f),
                        shadow: ActionShadow);
                    return;
                }
            // The pages' back button: a whole plate inside its hover ring, clear of the log's portrait and the name
            // beside it and of the profile's last note bar, its key hint inside; its rim is thin and its corners
            // tight, as the hint's letter stands a few pixels from its left end and its top.
            case StandInKind.Button when s == "action_back_one":
                Button(c, atlas, s, w - ActionRingShort, h - ActionRingShort, lang, words, kindItem: false, on, cut: BackOneCuts[0], rim: 1, round: 4, cut2: BackOneCuts[1],
                    shadow: ActionShadow);
                return;
            // The message window's advance plate stands in the window's lower right corner: its plate keeps to the upper
            // part of its rectangle, on the window's paper and clear of its outer rim.
            case StandInKind.Button when s == "action_s_next":
                {
                    var plate = ButtonPlate(s, w, h);
                    Button(c, atlas, s, (int)plate.Width, (int)plate.Height, lang, words, kindItem: false, on);
                    return;
                }
            case StandInKind.Button:
                {
                    // An action button's plate keeps to what its hover ring goes round; its shadow lies in the rest of
                    // its rectangle, which takes its click too.
                    var plate = ButtonPlate(s, w, h);
                    bool ringed = s.StartsWith("action_", StringComparison.Ordinal) && w == ActionWidth && h == ActionHeight;
                    Button(c, atlas, s, (int)plate.Width, (int)plate.Height, lang, words,
                        kindItem: s.Contains("item", StringComparison.Ordinal) && !s.StartsWith("action_", StringComparison.Ordinal), on,
                        shadow: ringed ? ActionShadow : 0f);
                    return;
                }
            case StandInKind.Panel:
                {
                    bool light = colour.R + colour.G + colour.B > 500;
                    if (s == "menu_acList_window") w = ShortOfButtons(53f, w);
                    // The discussion's command and target lists start their rows at the panel's top: no title band.
                    Panel(c, w, h, light, titleBand: !s.StartsWith("actionWindow0", StringComparison.Ordinal));
                    // The gallery's top band carries the gallery's name at its right end, clear of the memory's title
                    // that the viewer writes from its left (its longest ends short of the middle).
                    // The skill list's requirements column (from 876 pixels in, its first line 79 down) has its heading
                    // above it, under the title band.
                    if (s == "menu_acList_window") SkillSlots(c);
                    if (s == "menu_acList_window" && _labels.Get("menu_acList_window/needs", lang) is { } needs)
                        Words(c, atlas, s, lang, needs, new SKRect(876, 46, 1040, 74), "small", _t["panelHint"], _t["panel"], alignLeft: true);
                    if (words is not null && s == "gallery_wakuue")
                        Words(c, atlas, s, lang, words, new SKRect(w - 380, 8, w - 28, h - 10), "caption", _t["paperText"], ToSk(colour));
                    else if (words is not null)
                        PanelTitle(c, atlas, s, lang, words, w, light ? _t["paperEdge"] : null);
                    return;
                }
            default:
                {
                    var ground = _t["item"];
                    Plate(c, new SKRect(0, 0, w, h), ground, _t["itemEdge"], 2, Math.Min(_t.PlateCorner, h / 3));
                    var label = Inset(new SKRect(0, 0, w, h), 4);
                    // The vote's title tab stands in the screen's top left corner, where the discussion's day plate
                    // stays up over it while the vote's opening lines are read: its word keeps right of that plate.
                    if (atlas == "vote" && s.StartsWith("vote_title_", StringComparison.Ordinal))
                        label = new SKRect(Math.Min(DayPlateRight + 6, w - 40), label.Top, label.Right - 4, label.Bottom);
                    if (words is not null) Words(c, atlas, s, lang, words, label, "small", _t["itemText"], ground);
                    return;
                }
        }
    }

    private static string DigitOf(string s)
    {
        int i = s.Length;
        while (i > 0 && char.IsDigit(s[i - 1])) i--;
        return s[i..];
    }

    private static SKColor ToSk(Rgba c) => new(c.R, c.G, c.B, c.A);

    private SKColor? PlateColour(string s) => s switch
    {
        "charaIndex_blue" or "charaTelling_blue" or "choise_blueCursor" => _t["cursorCalm"],
        "charaIndex_red" or "charaTelling_red" => _t["attack"],
        "choise_redCursor" or "choise_redFrame" => _t["cursorAlert"],
        "charaIndex_kelmir" => _t["cursorAlert"],
        "charaIndex_human" => _t["cursorCalm"],
        _ => null,
    };

    /// <summary>The marks laid over a person's plate or a result: their ink, or null for any other sprite.</summary>
    /// <summary>The tags and stamps laid on rows and cards (a cold sleep, a re-vote, an attack, a result), small plates
    /// of one colour with their word written on them, by the theme's colour of each (or the colour itself).</summary>
    private static readonly Dictionary<string, string> Stamps = new(StringComparer.Ordinal)
    {
        ["vote_cold"] = "cursorCalm", ["result_cold"] = "cursorCalm", ["data_votes_cold"] = "cursorCalm", ["data_log_event_cold"] = "cold",
        ["vote_revote"] = "itemOn", ["data_votes_revote"] = "itemOn", ["result_human"] = "cursorCalm",
        ["result_kelmir"] = "cursorAlert", ["result_killed"] = "cursorAlert", ["data_log_event_kelmir"] = "attack",
        ["result_terrorist"] = "#8EE6A8",
    };

    /// <summary>True for a tag or stamp (see <see cref="Stamps"/>).</summary>
    public static bool IsStamp(string s) => Stamps.ContainsKey(s);

    private SKColor? StampColour(string s)
        => !Stamps.TryGetValue(s, out var k) ? null : (k.StartsWith('#') ? Theme.ParseColour(k) : _t[k]).WithAlpha(255);

    /// <summary>Where the log's badge plate begins in its picture (pixels): right of the entry's rim under it.</summary>
    private const float LogBadgeLeft = 13f;

    /// <summary>The width of the vote record's Kelmir and human marks' ring from the plate's edge (a dark hairline on
    /// the edge, their colour, a light hairline inside), at the top and sides and at the foot: the ballot's tags keep
    /// inside it.</summary>
    private const float RecordMarkPen = 6f, RecordMarkFoot = 4f;

    /// <summary>The ground, rim and ink of the ballot's tags: the person this vote puts into cold sleep (a white tag
    /// with a cold-sleep blue rim) and those tied for a re-vote (an amber one). They are tags alone, no frame: a frame
    /// round a plate says what the player knows of the person, and a wash that they cannot be chosen.</summary>
    internal (SKColor Ground, SKColor Rim, SKColor Ink) BallotTag(string s)
        => s.EndsWith("_cold", StringComparison.Ordinal)
            ? (_t["cursorHalo"], _t["shadeCold"].WithAlpha(255), _t["night"])
            : (_t["itemOn"], Darken(_t["itemOn"], 0.5f), _t["night"]);

    /// <summary>A stamp: see-through dark ground, a coloured double edge and the word in the same colour, so what lies under it still shows.</summary>
    private void Stamp(SKCanvas c, string atlas, string s, int w, int h, int lang, string words, SKColor ink)
    {
        bool small = h < 40;
        var box = Inset(new SKRect(0, 0, w, h), small ? 1 : 3);
        float corner = Math.Min(10, h / 4f);
        // The ballot's marks on the vote grid and its record: a tag in the top right corner of the plate they name
        // (its cell starts a unit into the picture), level with the name and clear of the plate's rim and of the
        // record's ring of a known Kelmir or a person shown human, so neither the rim nor the name on the left is
        // covered. No frame: the tag is the whole mark.
        if (s.StartsWith("vote_", StringComparison.Ordinal) || s.StartsWith("data_votes_", StringComparison.Ordinal))
        {
            float inY = 4f / 3f + InterfaceAtlasLayout.VotePlateInsetY;
            float plateRight = 4f / 3f + 248f;
            var (tagGround, rim, tagInk) = BallotTag(s);
            // A word of two lines ("|") makes a taller tab, as narrow as its longer line: a long word keeps clear
            // of the name on the plate's left.
            const float tabSize = 14f;
            string[] tabLines = words.Split('|');
            float tabWidth = words.Length > 0 ? tabLines.Max(l => Measure(l, tabSize, lang)) + 18f : 0f;
            float tabHeight = 24f + (tabLines.Length - 1) * 16f;
            var tab = new SKRect(plateRight - 7f - tabWidth, inY + 6f, plateRight - 7f, inY + 6f + tabHeight);
            Plate(c, tab, tagGround, rim, 2, 6);
            if (words.Length > 0) Words(c, atlas, s, lang, words, Inset(tab, 3), "small", tagInk, tagGround, startSize: tabSize);
            return;
        }
        // The log's badges on an entry's right end (the entry ends 9 pixels into the badge's picture): a solid plate of
        // the badge's colour clear of the entry's rim (the cold sleep's blue and the attack's red of the vote's
        // washes), its word in white, legible on the paper beside it.
        if (s.StartsWith("data_log_event_", StringComparison.Ordinal))
        {
            // The word keeps clear of the badge's rim at both ends (a long one, スリープ, is written smaller).
            var badge = new SKRect(LogBadgeLeft, 6, w - 1, h - 6);
            Plate(c, badge, ink, Darken(ink, 0.45f), 2, 8);
            if (words.Length > 0) Words(c, atlas, s, lang, words, new SKRect(badge.Left + 8, badge.Top + 4, badge.Right - 8, badge.Bottom - 4), "small", _t["panelText"], ink);
            return;
        }
        var ground = _t["night"].WithAlpha(small ? (byte)210 : (byte)150);
        // The loop result's title plate stands right over the outcome's line: it keeps a gap at its foot.
        if (small && s.StartsWith("result_", StringComparison.Ordinal)) box = new SKRect(box.Left, box.Top, box.Right, box.Bottom - 6);
        Plate(c, box, ground, ink, small ? 2 : 3, corner);
        if (!small)
        {
            using var inner = new SKPaint { Color = ink.WithAlpha(140), Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, IsAntialias = true };
            c.DrawRoundRect(new SKRoundRect(Inset(box, 6), Math.Max(1, corner - 4)), inner);
        }
        if (words.Length > 0) Words(c, atlas, s, lang, words, Inset(box, small ? 3 : 9), h >= 60 ? "title" : "small", ink, _t["night"]);
    }

    /// <summary>A thin frame on the picture's outer rows: a 2 px rim with a dark hairline inside it.</summary>
    private void ThinFrame(SKCanvas c, string atlas, string s, int w, int h, float cornerLimit)
    {
        var box = new SKRect(1f, 1f, w - 1f, h - 1f);
        float corner = Math.Min(_t.FrameCorner, cornerLimit);
        using var hair = new SKPaint { Color = _t["cursorShadow"], Style = SKPaintStyle.Stroke, StrokeWidth = 1, IsAntialias = true };
        using var pen = new SKPaint { Color = _t["cursor"], Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
        c.DrawRoundRect(new SKRoundRect(Inset(box, 1.5f), Math.Max(1f, corner - 1.5f)), hair);
        c.DrawRoundRect(new SKRoundRect(box, corner), pen);
        Frames.Add(new DrawnFrame(atlas, s, [_t["cursorShadow"], _t["cursor"]]));
    }

    /// <summary>The claimer's number (from 1) a results page's badge or cell carries, or null for its other pictures.</summary>
    private static int? ResultMarkNumber(string s)
    {
        int at = s.LastIndexOf("_B", StringComparison.Ordinal);
        if (at < 0) at = s.LastIndexOf("_S", StringComparison.Ordinal);
        if (at < 0 || at + 2 >= s.Length || !char.IsAsciiDigit(s[at + 2])) return null;
        return s[at + 2] - '0';
    }

    /// <summary>
    /// The results pages' marks, each carrying the claimer's number: a claimer's badge (a disc level with the middle of
    /// the claimer's portrait, at the left of its picture, inside the claimers' panel) and the cells of that claimer's
    /// reports beside each person (an upright tag filling the cell's height: red for a Kelmir, green for not, paper
    /// with a thin ring without a report).
    /// </summary>
    private void ResultMark(SKCanvas c, string atlas, string s, int w, int h, int claimer, SKColor colour)
    {
        bool badge = s.Contains("_B", StringComparison.Ordinal);
        bool report = s.EndsWith("_r", StringComparison.Ordinal) || s.EndsWith("_g", StringComparison.Ordinal);
        var ground = badge ? _t["panel"] : report ? colour : _t["paper"];
        var ring = badge ? _t["panelEdge"] : report ? Darken(colour, 0.45f) : _t["paperEdge"];
        var ink = badge ? _t["panelText"] : report ? _t["night"] : _t["paperText"];
        var digit = claimer.ToString(CultureInfo.InvariantCulture);
        if (!badge)
        {
            // A cell is the room left of the person's portrait, 9 authoring units wide, its right end where the
            // portrait's frame starts: the tag keeps two and a half pixels off that frame, and a pixel off the cells
            // above and below.
            var tag = new SKRect(0.5f, 1f, w - CellTagGap, h - 1f);
            float round = tag.Width / 2f;
            using (var fill = new SKPaint { Color = ground, IsAntialias = true }) c.DrawRoundRect(new SKRoundRect(tag, round), fill);
            using (var edge = new SKPaint { Color = ring, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f })
                c.DrawRoundRect(new SKRoundRect(Inset(tag, 0.5f), round - 0.5f), edge);
            // The number in heavy strokes: it is as small as type is drawn.
            Words(c, atlas, s, 1, digit, new SKRect(tag.Left + 1f, tag.Top + 2f, tag.Right - 1f, tag.Bottom - 2f), "small", ink, ground,
                quiet: true, maxFill: true, bold: true);
            return;
        }
        const float r = 18f;
        float cx = r + 4f, cy = h / 2f + 1f;
        using (var fill = new SKPaint { Color = ground, IsAntialias = true }) c.DrawCircle(cx, cy, r, fill);
        using (var edge = new SKPaint { Color = ring, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
            c.DrawCircle(cx, cy, r - 1.5f, edge);
        var box = new SKRect(cx - r * 0.72f, cy - r * 0.8f, cx + r * 0.72f, cy + r * 0.8f);
        Words(c, atlas, s, 1, digit, box, "button", ink, ground, quiet: true, maxFill: true);
    }

    /// <summary>The colours of a result cell's tag: a report of a Kelmir, of a human, and no report.</summary>
    private static readonly string[] LegendCells = ["_S1_r", "_S1_g", "_S1"];

    /// <summary>Where a row of the results pages' legend stands in its picture (pixels): each tag's box, its word's
    /// left end, and the rows' pitch. Its eight rows end above the back button under the legend.</summary>
    public const float LegendTop = 2f, LegendPitch = 20f, LegendTagLeft = 18f, LegendTagWidth = 14f, LegendTagHeight = 18f, LegendWordLeft = 48f;

    /// <summary>The legend's rows after the cells': the claimer's number, the portrait frames of someone in cold sleep
    /// and of someone attacked, and the badges of the page's own role claimed and of the other role.</summary>
    public static readonly string[] LegendMarks = ["number", "cold", "attacked", "own claim", "other claim"];

    /// <summary>The colours of the grid's portrait frames: a person in cold sleep (the page dims the frame's red and
    /// green to 0.4), a person attacked.</summary>
    internal SKColor ColdFrame => new((byte)(_t["cursorCalm"].Red * 0.4f), (byte)(_t["cursorCalm"].Green * 0.4f), _t["cursorCalm"].Blue);

    internal SKColor AttackFrame => _t["attack"];

    /// <summary>
    /// The results pages' legend: a tag as the grid draws it for each kind of cell (a Kelmir reported, a human
    /// reported, no report), then the page's other marks (<see cref="LegendMarks"/>), each with its word ("|" between
    /// the words) on the paper beside it.
    /// </summary>
    private void ResultLegend(SKCanvas c, string atlas, string s, int w, int h, int lang, string words)
    {
        var rows = words.Split('|');
        string page = s[..s.LastIndexOf("_description", StringComparison.Ordinal)];
        for (int i = 0; i < LegendCells.Length && i < rows.Length; i++)
        {
            string cell = page + LegendCells[i];
            var colour = ToSk(Loopship.Config.StandInCaptions.ForSprite(atlas, cell).Colour);
            float top = LegendTop + LegendPitch * i;
            c.Save();
            c.Translate(LegendTagLeft, top);
            ResultMark(c, atlas, cell, (int)(LegendTagWidth + CellTagGap), (int)LegendTagHeight, 1, colour);
            c.Restore();
            Words(c, atlas, s, lang, rows[i], new SKRect(LegendWordLeft, top, w - 6, top + LegendTagHeight), "caption", _t["paperText"], _t["paper"], alignLeft: true);
        }
        // The grid's other marks: the claimers' numbers (their badges beside their portraits, the same number in their
        // cells), a portrait's frame of someone in cold sleep and of someone attacked, and the badges of the roles
        // people have claimed: the page's own role first (on the claimers' portraits), then the other one (on a
        // person's portrait in the grid).
        for (int i = LegendCells.Length; i < rows.Length && i < LegendCells.Length + LegendMarks.Length; i++)
        {
            float top = LegendTop + LegendPitch * i;
            var sample = new SKRect(LegendTagLeft - 5, top, LegendTagLeft - 5 + LegendTagHeight, top + LegendTagHeight);
            switch (LegendMarks[i - LegendCells.Length])
            {
                case "number":
                    {
                        // The claimer's badge, small: the panel's disc, its ring and the number.
                        using (var fill = new SKPaint { Color = _t["panel"], IsAntialias = true }) c.DrawCircle(sample.MidX, sample.MidY, sample.Height / 2f, fill);
                        using (var edge = new SKPaint { Color = _t["panelEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f })
                            c.DrawCircle(sample.MidX, sample.MidY, sample.Height / 2f - 0.75f, edge);
                        var box = new SKRect(sample.MidX - 5f, sample.Top + 3f, sample.MidX + 5f, sample.Bottom - 3f);
                        Words(c, atlas, s, 1, "1", box, "small", _t["panelText"], _t["panel"], quiet: true, maxFill: true, bold: true);
                        break;
                    }
                case var frame when frame is "cold" or "attacked":
                    Plate(c, sample, Mix(_t["paperEdge"], _t["paper"], 0.5f), frame == "cold" ? ColdFrame : AttackFrame, 4, 5);
                    break;
                case var claim:
                    c.Save();
                    c.Translate(sample.Left, sample.Top);
                    bool own = claim == "own claim";
                    Icon(c, (page == "data_engineer") == own ? "icon_1" : "icon_2", (int)sample.Width, (int)sample.Height);
                    c.Restore();
                    break;
            }
            Words(c, atlas, s, lang, rows[i], new SKRect(LegendWordLeft, top, w - 6, top + LegendTagHeight), "caption", _t["paperText"], _t["paper"], alignLeft: true);
        }
    }

    /// <summary>The free pixels a result cell's tag leaves at the right end of its picture, toward the portrait.</summary>
    private const float CellTagGap = 2.5f;

    private SKColor BackingColour(string s) => s switch
    {
        "name_kelmir" or "data_group_kelmir" => Darken(_t["kelmir"], 0.55f),
        "name_human" or "data_group_home" => Darken(_t["human"], 0.5f),
        "name_vosk" => Darken(_t["bug"], 0.45f),
        "role_engineer" => new SKColor(0x1E, 0x5E, 0x5A),
        "role_docter" => new SKColor(0x4B, 0x34, 0x72),
        "role_athome" => new SKColor(0x6A, 0x4A, 0x1C),
        _ => _t["panel"],
    };

    // ---- styles

    private void Panel(SKCanvas c, int w, int h, bool light, bool titleBand = true)
    {
        var box = new SKRect(1, 1, w - 1, h - 1);
        if (light)
        {
            Plate(c, box, _t["paper"], _t["paperEdge"], _t.PlateEdge, _t.PlateCorner);
            return;
        }
        Plate(c, box, _t["panel"].WithAlpha(_t.PlateAlpha), _t["panelEdge"], _t.PlateEdge, _t.PlateCorner);
        if (!titleBand) return;
        // A band of the lighter panel tone along the top, and a thin accent line under it.
        using var band = new SKPaint { Color = _t["panelTop"].WithAlpha(_t.PlateAlpha), IsAntialias = true };
        c.Save();
        c.ClipRoundRect(new SKRoundRect(Inset(box, _t.PlateEdge), _t.PlateCorner - 1), antialias: true);
        c.DrawRect(new SKRect(0, 0, w, Math.Min(h / 6f, 40)), band);
        c.Restore();
    }

    /// <summary>The pictures of the interface that are no atlas: the two banners, the dialog window and the title's
    /// logo, by texture path and size.</summary>
    public static readonly (string Path, int W, int H)[] Singles =
    [
        ("system/window_discussion", 1486, 189), ("system/window_update", 1350, 76), ("system/window_midium", 820, 340),
        ("title/title_logo", 1044, 240),
        // The player's own pictures by colour: the plates the screens write the player's name over, and the face. The
        // vote grid's own plate has the size of the others' plates beside it, room for the name and the vote under it.
        .. Enumerable.Range(0, 12).SelectMany(k => new[]
        {
            ($"system/charaIndex_0_{k}", 340, 93), ($"system/charaIndexK_0_{k}", 248, 94), ($"system/charaTelling_0_{k}", 129, 79),
        }),
    ];

    /// <summary>The single pictures that carry words: drawn once per language.</summary>
    public static readonly (string Path, int W, int H)[] WordedSingles = [("system/credit", 1280, 720)];

    /// <summary>The bottom of the move map's place panel head, in pixels from the panel's top.</summary>
    private const int MoveHeadBottom = 86;

    /// <summary>The place panel's head starts this far down its picture (placed 15 authoring units down): level with
    /// the notebook's window top (26 units), which opens over the map, so no part of it shows above the notebook.</summary>
    private const int MoveHeadTop = 15;

    public SKBitmap DrawSingle(string path, int w, int h, int lang = 1)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        switch (path)
        {
            // The discussion's banner carries dark words: a paper band across the screen with an amber rule.
            case "system/window_discussion":
                Banner(c, w, h, _t["paper"], _t["paperEdge"], _t["itemOn"]);
                break;
            // The news banner carries white words: a night band with a blue rule, a strip around the one line, which
            // stands near the picture's top (the picture's top left is set 9 authoring units above the line). Its
            // longest lines run nearly from edge to edge of the frame: the band fades out only past the frame's edges.
            case "system/window_update":
                Banner(c, w, h, _t["panel"], _t["panelEdge"], _t["fill"], top: 7, bottom: h - 7, inner: 4, fade: 0.03f);
                break;
            // The dialogs' window: a titled panel under the question and its buttons.
            // The dialog window has no title: a plain panel, so that a message of four lines or more, which comes up
            // nearer the top of the window grown for it, keeps clear of anything drawn along the top.
            case "system/window_midium":
                Panel(c, w, h, false, titleBand: false);
                break;
            case "title/title_logo":
                // The staff roll places the picture by its top-left, some way in from the frame's left: the picture is
                // as wide as it takes for the logo drawn at its middle to stand in the middle of the frame.
                c.Save();
                c.Translate((w - LogoWidth) / 2f, 0);
                Logo(c, "title_logo", "title_logo", LogoWidth, h, 1, anyGround: true);
                c.Restore();
                break;
            case "system/credit":
                Credits(c, w, h, lang);
                break;
            case var p when p.StartsWith("system/charaTelling_0_", StringComparison.Ordinal):
                PortraitArt.Badge(c, p[7..], w, h);
                break;
            // The discussion's target picture (the player's face and a bar for a white name), the vote grid's own plate
            // with a dark name.
            case var p when p.StartsWith("system/charaIndex", StringComparison.Ordinal):
                {
                    var pc = StandInCaptions.PlayerColour(int.Parse(p[(p.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture));
                    bool vote = p.StartsWith("system/charaIndexK", StringComparison.Ordinal);
                    // The vote grid's own plate keeps the margin of the others in the grid. Nobody votes for
                    // themselves: the player's plate there is one of those who cannot be chosen, washed grey as theirs
                    // are.
                    if (vote)
                    {
                        c.Translate(InterfaceAtlasLayout.VotePlateInsetX, InterfaceAtlasLayout.VotePlateInsetY);
                        int pw = w - InterfaceAtlasLayout.VotePlateInsetX, ph = h - InterfaceAtlasLayout.VotePlateInsetY - InterfaceAtlasLayout.VotePlateFoot;
                        NamePlate(c, p[7..], pw, ph, new SKColor(pc.R, pc.G, pc.B), light: true);
                        Shade(c, pw, ph, _t[ShadeColour("charaIndex_gray")]);
                    }
                    else TargetFace(c, p[7..], w, Math.Min(h, InterfaceAtlasLayout.ListenerPlateHeight), new SKColor(pc.R, pc.G, pc.B));
                    break;
                }
        }
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// The credits page of the title: the night sky with a card naming who made the game, what its pictures and sounds
    /// come from, and the fonts and libraries it is built with, each under its heading.
    /// </summary>
    private void Credits(SKCanvas c, int w, int h, int lang)
    {
        const string a = "credit", s = "credit";
        Backdrop(c, w, h, a, true);
        string L(string k) => _labels.Get("credit/" + k, lang)!;
        var card = new SKRect(200, 50, w - 200, h - 50);
        var ground = _t["panel"];
        Plate(c, card, ground.WithAlpha(_t.PlateAlpha), _t["panelEdge"], _t.PlateEdge, _t.PlateCorner);
        Words(c, a, s, lang, L("title"), new SKRect(card.Left + 20, card.Top + 16, card.Right - 20, card.Top + 80), "title", _t["panelText"], ground);
        Fill(c, new SKRect(card.MidX - 160, card.Top + 88, card.MidX + 160, card.Top + 91), _t["panelEdge"]);
        float y = card.Top + 108;
        foreach (var (head, lines) in new[] { ("made", new[] { "crew" }), ("art", new[] { "tools", "tools2" }), ("fonts", new[] { "font1", "font2" }), ("libs", new[] { "lib1", "lib2" }) })
        {
            Words(c, a, s, lang, L(head), new SKRect(card.Left + 40, y, card.Right - 40, y + 28), "small", _t["panelHint"], ground, quiet: true);
            y += 30;
            foreach (var k in lines)
            {
                Words(c, a, s, lang, L(k), new SKRect(card.Left + 40, y, card.Right - 40, y + 36), "caption", _t["panelText"], ground);
                y += 38;
            }
            y += 16;
        }
        Words(c, a, s, lang, L("thanks"), new SKRect(card.Left + 20, card.Bottom - 66, card.Right - 20, card.Bottom - 22), "caption", _t["itemOn"], ground);
    }

    /// <summary>A band across the screen, faded at both ends, with a rule along its top and foot.</summary>
    /// <summary>A band across the picture from <paramref name="top"/> to <paramref name="bottom"/> (a sixth of the height
    /// in from each edge when not given), faded out at both ends, with a rule along each edge and a thin line
    /// <paramref name="inner"/> pixels inside each rule; <paramref name="fade"/> is the share of the width each end fades over.</summary>
    private void Banner(SKCanvas c, int w, int h, SKColor ground, SKColor edge, SKColor rule, float? top = null, float? bottom = null,
        float inner = 8, float fade = 0.12f)
    {
        float band = top ?? h * 0.16f, end = bottom ?? h - band;
        using var fill = new SKPaint { IsAntialias = true };
        SKColor[] colours = [ground.WithAlpha(0), ground.WithAlpha(240), ground.WithAlpha(240), ground.WithAlpha(0)];
        float[] stops = [0f, fade, 1f - fade, 1f];
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), colours, stops, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, band, w, end), fill);
        SKColor[] rules = [rule.WithAlpha(0), rule, rule, rule.WithAlpha(0)];
        using var line = new SKPaint { IsAntialias = true };
        line.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), rules, stops, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, band - 4, w, band + 2), line);
        c.DrawRect(new SKRect(0, end - 2, w, end + 4), line);
        SKColor[] edges = [edge.WithAlpha(0), edge.WithAlpha(120), edge.WithAlpha(120), edge.WithAlpha(0)];
        using var thin = new SKPaint { IsAntialias = true };
        thin.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), edges, stops, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, band + inner, w, band + inner + 2), thin);
        c.DrawRect(new SKRect(0, end - inner - 2, w, end - inner), thin);
    }

    /// <summary>How far the message window's inner rim line keeps off the advance plate (pixels).</summary>
    public const float NextPlateGap = 3f;

    /// <summary>The advance plate as drawn, in the message window's pixels (the window's pixels are the frame's), at
    /// the keyboard and with a pad, each widened by the gap the inner rim line keeps off it.</summary>
    public static IEnumerable<SKRect> NextPlateGaps(int w, int h)
    {
        var rect = Loopship.Config.InterfaceAtlasLayout.All.SelectMany(l => l.Rects).First(r => r.Sprite == "action_s_next");
        var plate = ButtonPlate("action_s_next", rect.W, rect.H);
        var at = Loopship.Screens.InGame.InterfaceScreen.MessageWindowAt;
        float top = (Loopship.Screens.InGame.InterfaceScreen.NextPlateTop - at.Y) * FramePixel;
        foreach (float left in new[] { Loopship.Screens.InGame.InterfaceScreen.NextPlateLeftKeys, Loopship.Screens.InGame.InterfaceScreen.NextPlateLeftPad })
        {
            float x = (left - at.X) * FramePixel;
            yield return new SKRect(x + plate.Left - NextPlateGap, top + plate.Top - NextPlateGap, x + plate.Right + NextPlateGap, top + plate.Bottom + NextPlateGap);
        }
    }

    private void MessageWindow(SKCanvas c, int w, int h)
    {
        var box = new SKRect(2, 2, w - 2, h - 2);
        Plate(c, box, _t["paper"].WithAlpha(246), _t["paperEdge"], _t.PlateEdge, 18);
        using var line = new SKPaint { Color = _t["paperEdge"].WithAlpha(90), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
        // The inner rim line breaks round the advance plate in the lower right corner (where it stands at the keyboard
        // and with a pad), so the plate lies on the paper, not over the line.
        c.Save();
        foreach (var gap in NextPlateGaps(w, h)) c.ClipRect(gap, SKClipOperation.Difference, antialias: true);
        c.DrawRoundRect(new SKRoundRect(Inset(box, 9), 12), line);
        c.Restore();
    }

    private void PanelTitle(SKCanvas c, string atlas, string s, int lang, string words, int w, SKColor? tab = null, float top = 6)
    {
        var ground = tab ?? _t["panelTop"];
        var box = new SKRect(14, top, Math.Min(w - 14, 14 + 520), top + 40);
        if (tab is { } t && t != _t["panelTop"]) Plate(c, new SKRect(box.Left - 6, box.Top, box.Left + Math.Min(box.Width, Measure(words, _t.Size("caption"), lang) + 24), box.Bottom), t, Lighten(t, 0.4f), 2, 8);
        Words(c, atlas, s, lang, words, box, "caption", _t["panelText"], ground, alignLeft: true);
    }

    /// <summary>Where the skip button's word starts, right of the key hint the vote writes on it.</summary>
    public const float SkipLabelLeft = 70f;

    private void Button(SKCanvas c, string atlas, string s, int w, int h, int lang, string? words, bool kindItem, bool on, SKRect? cut = null,
        int? rim = null, int? round = null, float? wordsRight = null, SKRect? cut2 = null, float? wordsLeft = null, float shadow = 0f)
    {
        var box = new SKRect(1, 1, w - 1, h - 1);
        int edgeWidth = rim ?? _t.PlateEdge;
        SKColor ground, edge, ink, top;
        // The notebook hub's items without "_on" are their disabled pictures: greyed, with a broken rim, no sheen.
        bool disabledItem = kindItem && !on && atlas == "data" && s.StartsWith("data_item", StringComparison.Ordinal);
        if (disabledItem)
        {
            (ground, edge, ink) = (_t["disabled"], _t["disabledText"], _t["disabledText"]);
            top = ground;
        }
        else if (kindItem)
        {
            (ground, edge, ink) = on ? (_t["itemOn"], _t["itemOnEdge"], _t["itemOnText"]) : (_t["item"], _t["itemEdge"], _t["itemText"]);
            top = Lighten(ground, 0.12f);
        }
        else if (s.EndsWith("_off", StringComparison.Ordinal))
        {
            (ground, edge, ink) = (_t["disabled"], _t["disabledText"], _t["disabledText"]);
            top = ground;
        }
        else
        {
            (ground, edge, ink, top) = (_t["button"], _t["buttonEdge"], _t["buttonText"], _t["buttonTop"]);
        }
        int corner = round ?? Math.Min(_t.PlateCorner, (int)(h / 3f));
        // A plate with a corner cut away: its shape less the cut (rounded as its corners are), edged the same way.
        SKPath Shape(float inset, float round)
        {
            var path = new SKPath();
            path.AddRoundRect(new SKRoundRect(Inset(box, inset), round));
            foreach (var cutAway in new[] { cut, cut2 })
            {
                if (cutAway is not SKRect k) continue;
                using var hole = new SKPath();
                hole.AddRoundRect(new SKRoundRect(new SKRect(k.Left - inset, k.Top - inset, k.Right + inset, k.Bottom + inset), round + inset));
                using var rest = path.Op(hole, SKPathOp.Difference);
                path.Dispose();
                path = new SKPath(rest);
            }
            return path;
        }
        // A soft shadow down and right of the plate, where its rectangle reaches on past it.
        if (shadow > 0f)
            using (var sh = new SKPaint { Color = _t["cursorShadow"].WithAlpha(ActionShadowAlpha), IsAntialias = true })
            using (var shape = Shape(0f, corner))
            {
                c.Save();
                c.Translate(shadow, shadow);
                c.DrawPath(shape, sh);
                c.Restore();
            }
        using (var f = new SKPaint { Color = ground, IsAntialias = true })
        using (var shape = Shape(0f, corner)) c.DrawPath(shape, f);
        using (var hi = new SKPaint { Color = top, IsAntialias = true })
        using (var inner = Shape(edgeWidth, Math.Max(1, corner - 2)))
        {
            c.Save();
            c.ClipPath(inner, antialias: true);
            c.DrawRect(new SKRect(0, 0, w, h * 0.45f), hi);
            c.Restore();
        }
        using (var e = new SKPaint { Color = edge, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = edgeWidth,
                   PathEffect = disabledItem ? SKPathEffect.CreateDash(new[] { 10f, 7f }, 0f) : null })
        using (var outline = Shape(edgeWidth / 2, Math.Max(0, corner - edgeWidth / 2))) c.DrawPath(outline, e);
        if (words is null) return;
        var label = ButtonWords(s, w, h, _t);
        if (wordsRight is float right) label = new SKRect(label.Left, label.Top, Math.Min(label.Right, right), label.Bottom);
        if (wordsLeft is float left) label = new SKRect(Math.Max(label.Left, left), label.Top, label.Right, label.Bottom);
        Words(c, atlas, s, lang, words, label, kindItem ? "menu" : "button", ink, ground,
            startSize: s.StartsWith("title0", StringComparison.Ordinal) ? TitleMenuSize(label, lang) : null);
    }

    /// <summary>The title's menu buttons write their words at one size: the largest at which each of them fits.</summary>
    private float TitleMenuSize(SKRect label, int lang)
    {
        float size = _t.Size("button");
        foreach (var key in new[] { "title03_newgame", "title04_continue", "title05_option", "title06_credit", "title08_exit" })
        {
            string? words = _labels.Get(key, lang);
            if (words is null) continue;
            while (size > 12 && (Measure(words, size, lang) > label.Width || size * 1.2f > label.Height)) size -= 1;
        }
        return size;
    }

    /// <summary>Where a button's plate lies in its rectangle, <paramref name="w"/> by <paramref name="h"/>: the whole of
    /// it, but for the action buttons the hover ring goes round (152 by 112 under a ring of 148 by 107, laid a pixel and
    /// a half left of them and one up, whose pen keeps a pixel inside its picture): short of where the pen ends, rim
    /// and all, so that the ring rings the plate and no line of the plate shows outside it.</summary>
    public static SKRect ButtonPlate(string s, int w, int h) => s switch
    {
        "action_s_next" => new SKRect(0, 0, Math.Min(w, NextPlateWidth), h - NextPlateShort),
        _ when s.StartsWith("action_", StringComparison.Ordinal) && w == ActionWidth && h == ActionHeight
            => new SKRect(0, 0, w - ActionRingShort, h - ActionRingShort),
        _ => new SKRect(0, 0, w, h),
    };

    /// <summary>The action buttons' rectangle and how much of its right and foot the plate leaves to the hover ring's
    /// pen (pixels): the pen ends 1.5 pixels short of the rectangle's right and 1 short of its foot, and the plate's
    /// rim, half a pixel past its box, ends a pixel inside it.</summary>
    public const int ActionWidth = 152, ActionHeight = 112, ActionRingShort = 7;

    /// <summary>How far down and right of an action button's plate its shadow lies (pixels), and how dark it is: out
    /// to within five pixels of the rectangle's right and foot, so the click the rectangle takes there falls on what
    /// the button draws, and faint enough not to read as the plate where the hover ring leaves it.</summary>
    public const float ActionShadow = 2.5f;
    public const byte ActionShadowAlpha = 72;

    /// <summary>How much shorter than its rectangle the message window's advance plate is drawn (pixels), and how wide:
    /// as wide as the key name's box, so that it stays inside the window's inner rim where the pad's layout sets it
    /// further right.</summary>
    public const int NextPlateShort = 5, NextPlateWidth = 55;

    /// <summary>The rows, in pixels, the help page's Prev plate leaves clear at the top and the foot of its rectangle.
    /// </summary>
    public const int HelpPlateTop = 1, HelpPlateFoot = 3;

    /// <summary>The height of the box the help page's plates write their words in: the word a few pixels clear of the
    /// plate's rim above and below.</summary>
    private const float HelpWordsHeight = 22f;

    /// <summary>Where the help page's Back button lays its key cap, in its plate's pixels: round the box the screen
    /// writes the key hint in (from the button's middle), a pixel wider each way.</summary>
    public static SKRect HelpBackCap(int lang)
    {
        const float w = 112f, h = 30f;
        float x = w / 2f + Loopship.Screens.Menu.GameMenuHelpScreen.BackHintX[lang];
        float y = h / 2f - Loopship.Screens.Menu.GameMenuHelpScreen.PageHintY[lang];
        return new SKRect(x - 1f, y - 1f, x + Loopship.Screens.Menu.GameMenuHelpScreen.PageHintWidth[lang] + 1f,
            y + Loopship.Screens.Menu.GameMenuHelpScreen.PageHintHeight[lang] + 1f);
    }

    /// <summary>Where the help page's Next button lays its key cap, in its picture's pixels (<paramref name="w"/>
    /// wide): round the box the screen writes the key hint in (from the button's middle), a pixel wider each way.</summary>
    public static SKRect HelpNextCap(int w, int lang)
    {
        const float h = 30f;
        float x = w / 2f + Loopship.Screens.Menu.GameMenuHelpScreen.NextHintX[lang];
        float y = h / 2f - Loopship.Screens.Menu.GameMenuHelpScreen.PageHintY[lang];
        return new SKRect(x - 1f, y - 1f, x + Loopship.Screens.Menu.GameMenuHelpScreen.PageHintWidth[lang] + 1f,
            y + Loopship.Screens.Menu.GameMenuHelpScreen.PageHintHeight[lang] + 1f);
    }

    /// <summary>How much of the help page's Next picture lies on the screen, from its left end (pixels), where the
    /// screen lays it in the language and for the input.</summary>
    public static float HelpNextOnScreen(int lang, bool keyboard)
        => 1280f - Loopship.Screens.Menu.GameMenuHelpScreen.DownButtonX(lang, keyboard) * FramePixel;

    /// <summary>
    /// The box a button's words are written in, in the pixels of its plate (<paramref name="w"/> by
    /// <paramref name="h"/>): the plate less a margin; an action button keeps its key-hint corner free (the words take
    /// the part above the badge), the vote's skip button the left of its top half.
    /// </summary>
    public static SKRect ButtonWords(string s, int w, int h, Theme t)
    {
        var label = Inset(new SKRect(1, 1, w - 1, h - 1), Math.Min(8, Math.Min(w, h) / 16f));
        if (s.StartsWith("action_", StringComparison.Ordinal) && s != "action_s_next" && h >= 80)
        {
            var badge = t.BadgeIn(w, h);
            // A long word (the notebook's, in Japanese) keeps clear of the plate's rim on both sides.
            label = new SKRect(label.Left + 6, label.Top, label.Right - 6, Math.Min(label.Bottom, badge.Top - 2));
        }
        if (s == "vote_xbutton") label = new SKRect(SkipLabelLeft, label.Top, label.Right - 6, label.Bottom);
        // The help page's plates write their words with room above and below them, not filling the plate.
        if (s.StartsWith("help_button_", StringComparison.Ordinal)) label = new SKRect(label.Left + 8, label.MidY - HelpWordsHeight / 2f, label.Right - 8, label.MidY + HelpWordsHeight / 2f);
        // The pages' back button writes its word right of its key hint, laid at its left end (the hint's box ends 55
        // pixels into the button's picture).
        if (s == "action_back_one") label = new SKRect(Math.Max(label.Left, BackOneCutX + 4), label.Top, label.Right, label.Bottom);
        // The title's menu buttons keep their words well off the frame's edge, in every language.
        if (s.StartsWith("title0", StringComparison.Ordinal)) label = new SKRect(label.Left + 12, label.Top + 4, label.Right - 12, label.Bottom - 4);
        return label;
    }

    /// <summary>Where the keyboard's page-turn cap draws its arrow head, in the cap's plate: under the key's name, at the
    /// foot of the plate.</summary>
    public static SKRect PageTurnArrowBox(SKRect plate)
    {
        float half = Math.Min(4f, plate.Width / 2f - 5f), cx = plate.MidX, bottom = plate.Bottom - 3f;
        return new SKRect(cx - half, bottom - 2f * half, cx + half, bottom);
    }

    private void PageTurnArrow(SKCanvas c, SKRect plate, bool next)
    {
        var a = PageTurnArrowBox(plate);
        using var head = new SKPath();
        if (next) { head.MoveTo(a.Left, a.Top); head.LineTo(a.Right, a.MidY); head.LineTo(a.Left, a.Bottom); }
        else { head.MoveTo(a.Right, a.Top); head.LineTo(a.Left, a.MidY); head.LineTo(a.Right, a.Bottom); }
        head.Close();
        using var ink = new SKPaint { Color = _t["panel"], IsAntialias = true };
        c.DrawPath(head, ink);
    }

    /// <summary>
    /// The skill lists' eighteen places, drawn into their window (laid at 53, 27 authoring units) where each row takes
    /// its click: a row's see-through area hangs from its line (the columns' lines from 132 and 329 units across, 157
    /// down, 37 apart) 37 pixels left of and 10 above the line's corner, 250 pixels wide in the left column and 270 in
    /// the right, 43 high. A place the list leaves empty shows its slot bare.
    /// </summary>
    private void SkillSlots(SKCanvas c)
    {
        const float windowX = 53f * FramePixel, windowY = 27f * FramePixel;
        using var face = new SKPaint { Color = Lighten(_t["panel"], 0.07f), IsAntialias = true };
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 2; col++)
            {
                float x = (col == 0 ? 132f : 329f) * FramePixel - 37f - windowX, y = (157f + 37f * row) * FramePixel - 10f - windowY;
                c.DrawRoundRect(new SKRoundRect(SKRect.Create(x, y, col == 0 ? 250f : 270f, 43f), 5f), face);
            }
    }

    /// <summary>A small dark cap on a plate under a key hint the screen writes in white.</summary>
    private void HintCap(SKCanvas c, SKRect box) => Plate(c, box, _t["badge"], _t["badgeEdge"], 1, 4);

    private void KeyCap(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        var box = Inset(new SKRect(0, 0, w, h), 3);
        // The gallery's bar caps stand at the frame's lower edge, their pictures reaching past it: each cap keeps to the
        // upper three quarters of its picture, inside the bar and round the key name written at its middle.
        if (atlas == "gallery" && s.StartsWith("gallery_", StringComparison.Ordinal)) box = new SKRect(3, 3, w - 3, h * 0.77f);
        // The keyboard's page-turn caps take their own click over the whole picture: the cap fills it, round the key's
        // name the screen writes a little off its middle.
        bool pageTurnKey = Keyboard && s is "data_LB" or "data_RB";
        if (pageTurnKey) box = Inset(new SKRect(0, 0, w, h), 1);
        // The notebook's next-page cap stands on a tab of the page, over the page's rim.
        if (atlas == "data_all" && s == "data_RB") box = PageTab(c, w, h);
        // The screen writes the page-turn key's name in a bold grey: on a light key face it reads as the letter printed
        // on a key, as the other hints' white on their dark caps does, not as a key that is out of use.
        if (pageTurnKey) Plate(c, box, _t["handle"], _t["panelEdge"], 2, Math.Min(_t.BadgeRadius, (int)(box.Height / 2.5f)));
        else Plate(c, box, _t["badge"], _t["badgeEdge"], 2, Math.Min(_t.BadgeRadius, (int)(box.Height / 2.5f)));
        // The keyboard's page-turn caps take a click as well as their key: an arrow head under the key's name says
        // which way they turn the page (back for the left one, on for the right), in every language alike.
        if (pageTurnKey) PageTurnArrow(c, box, s == "data_RB");
        // The gallery's and the notebook's caps name their gamepad button; the keyboard caps stay blank for the key name
        // the screen writes over them.
        string glyph = s switch
        {
            "data_LB" or "data_RB" when Keyboard => "",
            "data_LB" => "L",
            "data_RB" => "R",
            _ when s.EndsWith("_KB", StringComparison.Ordinal) => "",
            _ => s[8..],
        };
        if (glyph.Length > 0) Words(c, atlas, s, lang, glyph, Inset(box, 4), "small", _t["panelText"], _t["badge"]);
    }

    /// <summary>
    /// The notebook's next-page cap ("data_RB": the vote record's next ballot at 909, 349 authoring units, the profile's
    /// and the results pages' next page at 913) stands where the notebook's page (laid at 21, 26, 1214 pixels wide, its
    /// rim the last three columns but one) ends, its key's name on the rim: the cap's picture carries the page's paper
    /// out round the cap, its rim running on from the page's (from between where the page's rim stands in the picture
    /// on the two places, 26 and 20.67 pixels in), so the cap stands on the page and no rim runs under it, wherever it
    /// is shown and only then. Returns the box left for the cap's plate.
    /// </summary>
    private SKRect PageTab(SKCanvas c, int w, int h)
    {
        const float join = 24.5f, fillFrom = 20f;
        float e = _t.PlateEdge, rad = 5f;
        var tab = new SKRect(0, 0, w, h);
        using var fill = new SKPaint { Color = _t["paper"], IsAntialias = true };
        using var edge = new SKPaint { Color = _t["paperEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = e };
        using var inside = new SKRoundRect();
        // The paper from a little left of where the page's rim stands (over the paper, or its rim's first column).
        inside.SetRectRadii(new SKRect(fillFrom, e, tab.Right - e, tab.Bottom - e),
            [new SKPoint(0, 0), new SKPoint(rad - e, rad - e), new SKPoint(rad - e, rad - e), new SKPoint(0, 0)]);
        c.DrawRoundRect(inside, fill);
        float half = e / 2f, r = rad - half;
        using var rim = new SKPath();
        rim.MoveTo(join, tab.Top + half);
        rim.LineTo(tab.Right - half - r, tab.Top + half);
        rim.ArcTo(new SKRect(tab.Right - half - 2f * r, tab.Top + half, tab.Right - half, tab.Top + half + 2f * r), -90f, 90f, false);
        rim.LineTo(tab.Right - half, tab.Bottom - half - r);
        rim.ArcTo(new SKRect(tab.Right - half - 2f * r, tab.Bottom - half - 2f * r, tab.Right - half, tab.Bottom - half), 0f, 90f, false);
        rim.LineTo(join, tab.Bottom - half);
        c.DrawPath(rim, edge);
        // The cap's plate keeps its left end where it stood (on the paper, left of the rim, on both places); the tab goes
        // round its top, its outer side and its foot.
        return new SKRect(1f, e + 2f, tab.Right - e - 2f, tab.Bottom - e - 2f);
    }

    /// <summary>A light panel with the given corners cut out (rounded as the panel's own corners are); with a reach,
    /// the panel's straight right edge ends <paramref name="bodyWidth"/> pixels in and the reach (in the panel's
    /// pixels) is drawn out beyond it, edged as the rest.</summary>
    private void NotchedPanel(SKCanvas c, int w, int h, SKRect[] notches, SKRect? reach = null, int bodyWidth = 0)
    {
        int right = reach is null ? w - 1 : bodyWidth - 1;
        SKPath Shape(float inset, float corner)
        {
            var path = new SKPath();
            path.AddRoundRect(new SKRoundRect(new SKRect(1 + inset, 1 + inset, right - inset, h - 1 - inset), corner));
            if (reach is SKRect r)
            {
                using var more = new SKPath();
                more.AddRoundRect(new SKRoundRect(new SKRect(r.Left, r.Top + inset, r.Right - inset, Math.Min(r.Bottom, h - 1) - inset), corner));
                using var both = path.Op(more, SKPathOp.Union);
                path.Dispose();
                path = new SKPath(both);
            }
            foreach (var n in notches)
            {
                using var cut = new SKPath();
                cut.AddRoundRect(new SKRoundRect(new SKRect(n.Left - inset, n.Top - inset, n.Right + inset, n.Bottom + inset), corner + inset));
                using var rest = path.Op(cut, SKPathOp.Difference);
                path.Dispose();
                path = new SKPath(rest);
            }
            return path;
        }
        float e = _t.PlateEdge, rad = _t.PlateCorner;
        using var fill = new SKPaint { Color = _t["paper"], IsAntialias = true };
        using var edge = new SKPaint { Color = _t["paperEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = e };
        using (var shape = Shape(0f, rad)) c.DrawPath(shape, fill);
        using (var outline = Shape(e / 2, Math.Max(0, rad - e / 2))) c.DrawPath(outline, edge);
    }

    /// <summary>The gamepad's left stick on the gallery bar's cap: the stick's ring with an arrow head each way it is
    /// pushed (up and down, or left and right), in the button signs' ink.</summary>
    private void StickSign(SKCanvas c, int w, int h, bool vertical)
    {
        // The cap as the bar's button caps keep it: the upper three quarters of the picture, inside the bar.
        var box = new SKRect(3, 3, w - 3, h * 0.77f);
        Plate(c, box, _t["badge"], _t["badgeEdge"], 2, Math.Min(_t.BadgeRadius, (int)(box.Height / 2.5f)));
        float cx = box.MidX, cy = box.MidY, r = Math.Min(box.Width, box.Height) * 0.17f;
        using var ring = new SKPaint { Color = _t["panelText"], Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
        using var ink = new SKPaint { Color = _t["panelText"], IsAntialias = true };
        c.DrawCircle(cx, cy, r, ring);
        c.DrawCircle(cx, cy, r * 0.45f, ink);
        float reach = r + 2, tip = r + 7, half = 3.5f;
        foreach (int sign in new[] { -1, 1 })
        {
            using var head = new SKPath();
            if (vertical)
            {
                float y0 = cy + sign * reach, y1 = cy + sign * tip;
                head.MoveTo(cx - half, y0); head.LineTo(cx, y1); head.LineTo(cx + half, y0);
            }
            else
            {
                float x0 = cx + sign * reach, x1 = cx + sign * tip;
                head.MoveTo(x0, cy - half); head.LineTo(x1, cy); head.LineTo(x0, cy + half);
            }
            head.Close();
            c.DrawPath(head, ink);
        }
    }

    private void FocusFrame(SKCanvas c, string atlas, string s, int w, int h, SKColor ink, int width, int? shadowWidth = null)
    {
        float corner = Math.Min(_t.FrameCorner, Math.Min(w, h) / 4f);
        int cast = shadowWidth ?? _t.FrameShadow;
        float half = (width + cast) / 2f;
        var box = new SKRect(half, half, w - half, h - half);
        // Past the frame's line the shadow reaches the stroke's half width and its cast, and its antialiased fade a
        // pixel further. Where that would run into the picture's edge the frame is drawn further in on that side,
        // casting two pixels outward there (the hairline covers one of them) and with a pen thinner by what it gave
        // up, so that its inner rim stays where it was (never thinner than three pixels); the other sides stay.
        var m = c.TotalMatrix;
        var picture = c.DeviceClipBounds;
        var area = new SKRect(picture.Left - m.TransX, picture.Top - m.TransY, picture.Right - m.TransX, picture.Bottom - m.TransY);
        int outward = cast;
        float pen = width;
        if (!Inside(box, width / 2f + cast + 1f))
        {
            outward = Math.Min(cast, 2);
            pen = Math.Min(width, Math.Max(3f, width + cast / 2f - 1f - outward));
            float reach = pen / 2f + outward + 1f;
            box = new SKRect(Math.Max(box.Left, area.Left + reach), Math.Max(box.Top, area.Top + reach),
                Math.Min(box.Right, area.Right - reach), Math.Min(box.Bottom, area.Bottom - reach));
        }
        bool Inside(SKRect line, float reach)
            => line.Left - reach >= area.Left && line.Top - reach >= area.Top && line.Right + reach <= area.Right && line.Bottom + reach <= area.Bottom;
        // The shadow's band: the cast outward, the whole cast inward.
        float inward = (cast - outward) / 2f;
        var shade = new SKRect(box.Left + inward, box.Top + inward, box.Right - inward, box.Bottom - inward);
        using var shadow = new SKPaint { Color = _t["cursorShadow"], Style = SKPaintStyle.Stroke, StrokeWidth = pen + cast + outward, IsAntialias = true };
        using var colour = new SKPaint { Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = pen, IsAntialias = true };
        // Dark shadow, a light hairline and the frame's colour: one of them stands out on any plate.
        using var halo = new SKPaint { Color = _t["cursorHalo"], Style = SKPaintStyle.Stroke, StrokeWidth = pen + 2, IsAntialias = true };
        c.DrawRoundRect(new SKRoundRect(shade, Math.Max(1f, corner - inward)), shadow);
        c.DrawRoundRect(new SKRoundRect(box, corner), halo);
        c.DrawRoundRect(new SKRoundRect(box, corner), colour);
        Frames.Add(new DrawnFrame(atlas, s, [_t["cursorShadow"], _t["cursorHalo"], ink]));
    }

    /// <summary>
    /// The message window's picture of the line's target: that person's small portrait at its left (the player's own
    /// in the player's colour), and beside it a bar at the foot where the screen writes the target's name, level with
    /// the speaker's plate.
    /// </summary>
    private void TargetFace(SKCanvas c, string s, int w, int h, SKColor colour)
    {
        int top = Math.Max(0, h - InterfaceAtlasLayout.NameBarHeight);
        int face = InterfaceAtlasLayout.TargetFaceWidth;
        // "charaIndex_ID", or the player's "charaIndex_0_COLOUR": the face is the one the results and the speaker's
        // tellers show for that person, a little smaller on the narrow plate, so that the plate's ground, in the
        // person's colour (the player's own), shows round it.
        c.Save();
        PortraitArt.Badge(c, "charaTelling_" + s["charaIndex_".Length..], face, h, TargetHeadScale);
        c.Restore();
        c.Save();
        c.Translate(face + InterfaceAtlasLayout.TargetFaceGap, top);
        NamePlate(c, s, w - face - InterfaceAtlasLayout.TargetFaceGap, h - top, colour, light: false);
        c.Restore();
    }

    /// <summary>How much smaller than a teller's the target's face is drawn on its narrow plate.</summary>
    private const float TargetHeadScale = 0.8f;

    private void NamePlate(SKCanvas c, string s, int w, int h, SKColor colour, bool light)
    {
        var box = new SKRect(1, 1, w - 1, h - 1);
        // A light tint of the person's colour where the screen writes the name in dark ink, a dark one for white ink.
        var ground = light ? Mix(colour.WithAlpha(255), _t["paper"], 0.72f) : Darken(colour.WithAlpha(255), 0.5f);
        int corner = Math.Min(_t.PlateCorner, h / 4);
        Plate(c, box, ground, light ? Darken(colour.WithAlpha(255), 0.8f) : colour.WithAlpha(255), _t.PlateEdge, corner);
        // The person's colour as a chip along the left edge.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(Inset(box, _t.PlateEdge), Math.Max(1, corner - 2)), antialias: true);
        Fill(c, new SKRect(0, 0, Math.Max(6, w / 14f), h), colour.WithAlpha(255));
        string[] parts = s.Split('_');
        string state = parts.Length >= 3 && parts[0] == "charaTelling" && parts[1] != "0" ? parts[2] : "";
        // The loop result's faces: _2 a winner, _3 a loser or someone cold-slept or attacked, _4 a Kelmir.
        switch (state)
        {
            case "3":
                Fill(c, new SKRect(0, 0, w, h), new SKColor(0x20, 0x22, 0x28, 160));
                Line(c, w * 0.15f, h * 0.85f, w * 0.85f, h * 0.15f, new SKColor(0xB0, 0xB6, 0xC0, 200), 5);
                break;
            case "4":
                Fill(c, new SKRect(0, 0, w, h), _t["kelmir"].WithAlpha(110));
                break;
        }
        c.Restore();
        if (state == "2")
        {
            using var win = new SKPaint { Color = _t["itemOn"], Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true };
            c.DrawRoundRect(new SKRoundRect(Inset(box, 2), corner), win);
        }
        else if (state == "4")
        {
            using var red = new SKPaint { Color = _t["cursorAlert"], Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true };
            c.DrawRoundRect(new SKRoundRect(Inset(box, 2), corner), red);
        }
    }

    private void Swatch(SKCanvas c, int w, int h, SKColor colour)
    {
        var box = Inset(new SKRect(0, 0, w, h), 6);
        Plate(c, box, colour.WithAlpha(255), Lighten(colour.WithAlpha(255), 0.35f), 3, 10);
        using var edge = new SKPaint { Color = _t["cursorShadow"].WithAlpha(160), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
        c.DrawRoundRect(new SKRoundRect(Inset(box, -2), 11), edge);
    }

    private void Digit(SKCanvas c, string atlas, string s, int w, int h, int lang, string digits)
    {
        if (digits.Length == 0) return;
        var ink = s.StartsWith("vote_number", StringComparison.Ordinal) ? _t["itemOn"] : _t["panelText"];
        // The digits' shadow falls two pixels right of them and fades a pixel further: they fill their picture short
        // of that on both sides, so a wide number's shadow ends inside it and the digits keep their middle.
        Words(c, atlas, s, lang, digits, new SKRect(3, 0, w - 3, h), "digit", ink, _t["night"], shadow: true, quiet: false, maxFill: true);
    }

    /// <summary>A role said (a person's claim, or what a report says someone is): the role's sign (<paramref name="role"/>,
    /// an "icon_" sprite, as the role marks draw it) on its disc, in a light speech bubble whose tail points down and
    /// left, to the portrait it stands on.</summary>
    private void ClaimBubble(SKCanvas c, string role, int size)
    {
        // Two pixels clear of the picture's edges all round, the tail's tip too.
        float r = size / 2f - 2f, cx = size / 2f, cy = size / 2f;
        using var bubble = new SKPaint { Color = _t["cursorHalo"], IsAntialias = true };
        using var edge = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        using var tail = new SKPath();
        tail.MoveTo(cx - r * 0.6f, cy + r * 0.4f);
        tail.LineTo(cx - r * 0.92f, cy + r * 0.92f);
        tail.LineTo(cx - r * 0.15f, cy + r * 0.75f);
        tail.Close();
        c.DrawPath(tail, bubble);
        c.DrawPath(tail, edge);
        c.DrawCircle(cx, cy, r - 0.75f, bubble);
        c.DrawCircle(cx, cy, r - 0.75f, edge);
        c.Save();
        c.Translate(4f, 4f);
        Icon(c, role, size - 8, size - 8);
        c.Restore();
    }

    /// <summary>The ground of the engineer's (1) and the doctor's (2) role badge.</summary>
    public static SKColor RoleBadge(int role) => role == 1 ? new SKColor(0x2A, 0x9D, 0x8F) : new SKColor(0x8A, 0x5C, 0xC8);

    private void Icon(SKCanvas c, string s, int w, int h)
    {
        // A role said (claimed, or reported of someone): the role's own sign in a speech bubble, wherever it stands.
        if (s.StartsWith("icon_p_", StringComparison.Ordinal))
        {
            int side = Math.Min(w, h);
            c.Save();
            c.Translate((w - side) / 2f, (h - side) / 2f);
            ClaimBubble(c, "icon_" + DigitOf(s), side);
            c.Restore();
            return;
        }
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) / 2f - 2;
        bool person = false;
        string n = DigitOf(s);
        int role = n.Length > 0 ? int.Parse(n, CultureInfo.InvariantCulture) : -1;
        if (s is "icon_buddy") role = 4;
        var ground = role switch
        {
            1 or 2 => RoleBadge(role), 3 => new SKColor(0xE9, 0xC4, 0x6A),
            4 => new SKColor(0xF4, 0xA2, 0x61), 5 => _t["human"], 6 => new SKColor(0x9A, 0xA5, 0xB1), 7 => _t["kelmir"],
            8 => _t["bug"], _ => new SKColor(0x70, 0x78, 0x88),
        };
        // The move map's marks: someone there, the player's own room, something happening.
        switch (s)
        {
            case "move_icon_chara": ground = _t["cursorCalm"]; person = true; break;
            case "move_icon_bed": ground = _t["itemOn"]; break;
            case "move_icon_ivent": ground = _t["cursorAlert"]; break;
        }
        if (s == "move_icon_chara")
        {
            // The person stands up and right of the place; under it the place's door (where the map draws it shut)
            // is drawn lit, with a bright rim.
            // The picture's corner is 6 units left of the place and 24 above it (8 and 32 pixels).
            var door = new SKRect(8 - MapDoorHalfWidth, 32 - MapDoorHalfHeight, 8 + MapDoorHalfWidth, 32 + MapDoorHalfHeight);
            Plate(c, door, Mix(_t["cursorCalm"], _t["night"], 0.25f), _t["cursor"], 2, 4);
            Line(c, door.Left + 4, door.MidY, door.Right - 4, door.MidY, _t["cursor"].WithAlpha(220), 2);
            cx = cy = 16; r = 14;
        }
        using var fill = new SKPaint { Color = ground, IsAntialias = true };
        using var edge = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawCircle(cx, cy, r, fill);
        c.DrawCircle(cx, cy, r, edge);
        var ink = new SKColor(0x10, 0x14, 0x1C);
        using var mark = new SKPaint { Color = ink, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { Color = ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r / 6), StrokeCap = SKStrokeCap.Round };
        float k = r * 0.55f;
        if (person)
        {
            // A small figure: head and shoulders.
            c.DrawCircle(cx, cy - k * 0.35f, k * 0.38f, mark);
            c.DrawOval(new SKRect(cx - k * 0.7f, cy + k * 0.1f, cx + k * 0.7f, cy + k * 1.0f), mark);
            return;
        }
        if (s == "move_icon_bed")
        {
            c.DrawRect(new SKRect(cx - k * 0.8f, cy - k * 0.1f, cx + k * 0.8f, cy + k * 0.45f), mark);
            c.DrawRect(new SKRect(cx - k * 0.8f, cy - k * 0.6f, cx - k * 0.5f, cy + k * 0.7f), mark);
            c.DrawCircle(cx - k * 0.15f, cy - k * 0.35f, k * 0.22f, mark);
            return;
        }
        if (s == "move_icon_ivent")
        {
            c.DrawRect(new SKRect(cx - k * 0.14f, cy - k * 0.8f, cx + k * 0.14f, cy + k * 0.25f), mark);
            c.DrawCircle(cx, cy + k * 0.6f, k * 0.16f, mark);
            return;
        }
        switch (role)
        {
            case 0: Words(c, "", s, 1, "?", new SKRect(0, 0, w, h), "small", ink, ground, quiet: true); break;
            case 1: // a gear: ring with teeth
                c.DrawCircle(cx, cy, k * 0.55f, stroke);
                for (int i = 0; i < 6; i++)
                {
                    double a = i * Math.PI / 3;
                    Line(c, cx + (float)Math.Cos(a) * k * 0.6f, cy + (float)Math.Sin(a) * k * 0.6f, cx + (float)Math.Cos(a) * k, cy + (float)Math.Sin(a) * k, ink, r / 6);
                }
                break;
            case 2: // a cross
                c.DrawRect(new SKRect(cx - k * 0.22f, cy - k * 0.8f, cx + k * 0.22f, cy + k * 0.8f), mark);
                c.DrawRect(new SKRect(cx - k * 0.8f, cy - k * 0.22f, cx + k * 0.8f, cy + k * 0.22f), mark);
                break;
            case 3: // a shield
                using (var p = new SKPath())
                {
                    p.MoveTo(cx, cy - k); p.LineTo(cx + k * 0.8f, cy - k * 0.6f); p.LineTo(cx + k * 0.6f, cy + k * 0.4f);
                    p.LineTo(cx, cy + k); p.LineTo(cx - k * 0.6f, cy + k * 0.4f); p.LineTo(cx - k * 0.8f, cy - k * 0.6f); p.Close();
                    c.DrawPath(p, mark);
                }
                break;
            case 4: // a pair: two dots joined
                c.DrawCircle(cx - k * 0.5f, cy, k * 0.35f, mark);
                c.DrawCircle(cx + k * 0.5f, cy, k * 0.35f, mark);
                Line(c, cx - k * 0.5f, cy, cx + k * 0.5f, cy, ink, r / 6);
                break;
            case 5: // crew: a figure
                c.DrawCircle(cx, cy - k * 0.4f, k * 0.35f, mark);
                c.DrawOval(new SKRect(cx - k * 0.65f, cy + k * 0.05f, cx + k * 0.65f, cy + k * 0.9f), mark);
                break;
            case 6: // a diamond
                using (var p = new SKPath())
                {
                    p.MoveTo(cx, cy - k); p.LineTo(cx + k * 0.7f, cy); p.LineTo(cx, cy + k); p.LineTo(cx - k * 0.7f, cy); p.Close();
                    c.DrawPath(p, mark);
                }
                break;
            case 7: // two fangs
                foreach (float dx in new[] { -0.45f, 0.45f })
                    using (var p = new SKPath())
                    {
                        p.MoveTo(cx + (dx - 0.3f) * k, cy - k * 0.6f); p.LineTo(cx + (dx + 0.3f) * k, cy - k * 0.6f); p.LineTo(cx + dx * k, cy + k * 0.8f); p.Close();
                        c.DrawPath(p, mark);
                    }
                break;
            case 8: // a bug: body and legs
                c.DrawOval(new SKRect(cx - k * 0.45f, cy - k * 0.7f, cx + k * 0.45f, cy + k * 0.8f), mark);
                for (int i = -1; i <= 1; i++)
                {
                    Line(c, cx - k * 0.4f, cy + i * k * 0.4f, cx - k * 0.95f, cy + i * k * 0.55f, ink, r / 8);
                    Line(c, cx + k * 0.4f, cy + i * k * 0.4f, cx + k * 0.95f, cy + i * k * 0.55f, ink, r / 8);
                }
                break;
            default:
                c.DrawCircle(cx, cy, k * 0.4f, mark);
                break;
        }
    }

    private void Thumb(SKCanvas c, string s, int w, int h)
    {
        int n = int.Parse(DigitOf(s), CultureInfo.InvariantCulture);
        var box = new SKRect(2, 2, w - 2, h - 2);
        Plate(c, box, _t["night"], _t["panelEdge"], 0, 6);
        // The event's own picture inside the card's frame, laid at whole pixels so it is copied as it was drawn.
        var inner = Inset(box, 2);
        var card = GalleryThumbs.Card(n, (int)inner.Width, (int)inner.Height);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(inner, 4), antialias: true);
        c.DrawBitmap(card, inner.Left, inner.Top);
        c.Restore();
        Plate(c, box, SKColors.Transparent, _t["panelEdge"], 2, 6);
    }

    private void Backdrop(SKCanvas c, int w, int h, string atlas, bool plain)
    {
        // Night bands from deep to lighter (flat steps keep the picture small), stars, a planet's rim and the ship.
        var deep = _t["night"];
        var light = _t["panelTop"];
        const int bands = 12;
        for (int i = 0; i < bands; i++)
            Fill(c, new SKRect(0, h * i / (float)bands, w, h * (i + 1) / (float)bands + 1), Mix(deep, light, i / (float)(bands - 1) * 0.8f));
        uint seed = 2166136261;
        foreach (char ch in atlas) seed = (seed ^ ch) * 16777619;
        using var star = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 140; i++)
        {
            seed = seed * 1664525 + 1013904223;
            float x = seed % (uint)w;
            seed = seed * 1664525 + 1013904223;
            float y = seed % (uint)(h * 2 / 3);
            seed = seed * 1664525 + 1013904223;
            star.Color = new SKColor(230, 236, 255, (byte)(90 + seed % 150));
            c.DrawCircle(x, y, 1 + seed % 3 * 0.6f, star);
        }
        using var planet = new SKPaint { Color = Mix(_t["human"], deep, 0.55f), IsAntialias = true };
        c.DrawCircle(w * 0.5f, h * 2.1f, h * 1.45f, planet);
        using var rim = new SKPaint { Color = _t["human"].WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawCircle(w * 0.5f, h * 2.1f, h * 1.45f, rim);
        if (plain) return;
        // The ship: a long hull with a ring round it, high on the right.
        float sx = w * 0.72f, sy = h * 0.3f, len = Math.Min(w, 1280) * 0.28f;
        using var hull = new SKPaint { Color = new SKColor(0xC8, 0xD2, 0xE2), IsAntialias = true };
        using var ring = new SKPaint { Color = _t["itemOn"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        c.Save();
        c.RotateDegrees(-12, sx, sy);
        c.DrawRoundRect(new SKRoundRect(new SKRect(sx - len / 2, sy - 9, sx + len / 2, sy + 9), 9), hull);
        c.DrawOval(new SKRect(sx - 30, sy - 44, sx + 30, sy + 44), ring);
        c.DrawRect(new SKRect(sx + len / 2 - 4, sy - 5, sx + len / 2 + 26, sy + 5), new SKPaint { Color = _t["fill"], IsAntialias = true });
        c.Restore();
    }

    /// <summary>The title menu's cursor: an amber band under the chosen button, with a pointer at each end.</summary>
    private void MenuCursor(SKCanvas c, string atlas, string s, int w, int h)
    {
        // The title screen puts the cursor's top edge a little above the chosen button's middle: the band takes the
        // picture's top, level with the button.
        float half = h / 2f - 2, mid = half + 1;
        var band = new SKRect(4, mid - half, w - 4, mid + half);
        Plate(c, band, _t["itemOn"].WithAlpha(110), _t["itemOn"], 2, half * 0.9f);
        foreach (bool left in new[] { true, false })
        {
            using var p = new SKPath();
            float x0 = left ? 10 : w - 10, dir = left ? 1 : -1;
            p.MoveTo(x0, mid - half * 0.6f); p.LineTo(x0 + dir * half * 0.9f, mid); p.LineTo(x0, mid + half * 0.6f); p.Close();
            using var fill = new SKPaint { Color = _t["cursor"], IsAntialias = true };
            using var edge = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            c.DrawPath(p, edge);
            c.DrawPath(p, fill);
        }
        Frames.Add(new DrawnFrame(atlas, s, [_t["cursorShadow"], _t["cursor"]]));
    }

    /// <summary>
    /// The name over an orbit's arc. The arc's oval is flat enough that its ends (at 200 and 340 degrees) stay above the
    /// picture's bottom edge with room for the stroke and its round caps. The title's logo stands on the night; the
    /// staff roll shows the single logo on white and on black alike, so <paramref name="anyGround"/> inks it in
    /// mid tones that stand out from both.
    /// </summary>
    // The width the logo itself is drawn at, inside a picture that may be wider.
    private const int LogoWidth = 720;

    private void Logo(SKCanvas c, string atlas, string s, int w, int h, int lang, bool anyGround = false)
    {
        const float top = 0.8f, bottom = 0.95f;
        float rise = (bottom - top) / (1f - MathF.Sin(20f * MathF.PI / 180f));
        var ink = anyGround ? Mix(_t["human"], _t["night"], 0.2f) : _t["panelText"];
        var arc = anyGround ? Mix(_t["itemOn"], _t["night"], 0.35f) : _t["itemOn"];
        using var ring = new SKPaint { Color = arc, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        c.DrawArc(new SKRect(w * 0.04f, h * top, w * 0.96f, h * (top + 2f * rise)), 200, 140, false, ring);
        Words(c, atlas, s, lang, "LOOPSHIP", new SKRect(w * 0.08f, h * 0.04f, w * 0.92f, h * 0.86f), "logo", ink, anyGround ? SKColors.White : _t["night"],
            shadow: !anyGround);
    }

    /// <summary>Where the game menu's pages stand their Close, Decide and Back buttons across (authoring units), and the
    /// room their panels leave before them (atlas pixels).</summary>
    private const float MenuButtonColumn = 839f, MenuButtonRoom = 10f;

    /// <summary>The width of a game menu page's panel placed <paramref name="left"/> authoring units across: to
    /// <see cref="MenuButtonRoom"/> short of the buttons' column, within its picture's <paramref name="w"/>.</summary>
    private static int ShortOfButtons(float left, int w)
        => Math.Min(w, (int)MathF.Floor((MenuButtonColumn - left) * FramePixel - MenuButtonRoom));

    private void OptionPanel(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        Panel(c, w, h, false);
        string L(string k) => _labels.Get("option_bg/" + k, lang)!;
        // Positions of the 960 by 540 frame for the panel placed at (53, 27), in atlas pixels.
        SKPoint At(float fx, float fy) => new((fx - 53) * FramePixel, (fy - 27) * FramePixel);
        void Text(string k, float fx, float fy, float bw, float bh, string type = "caption", bool left = true)
        {
            var p = At(fx, fy);
            Words(c, atlas, s, lang, L(k), new SKRect(p.X, p.Y, p.X + bw, p.Y + bh), type, _t["panelText"], _t["panel"], alignLeft: left);
        }
        PanelTitle(c, atlas, s, lang, L("title"), w);
        Text("music", 80, 160, 400, 40);
        Text("se", 80, 250, 400, 40);
        Text("speed", 80, 373, 400, 40);
        Text("skipEvent", 575, 220, 420, 38, "small");
        Text("skipTalk", 575, 310, 420, 38, "small");
        // The words On and Off stand inside the indicator's frame as the page draws it (at 1.12 from its slot's corner,
        // a row's height by language), clear of its rim.
        var (fw, fh) = Loopship.Config.InterfaceAtlasLayout.OptionSlotFrame;
        foreach (int row in new[] { 0, 1 })
        {
            float y = row == 0 ? (lang == 1 ? 266.7f : 267.3f) : 356.7f;
            Text("on", 584.175f + 3f, y + 2.25f, fw * 1.12f - 8f, fh * 1.12f - 6f, "small", left: false);
            Text("off", 714.825f + 3f, y + 2.25f, fw * 1.12f - 8f, fh * 1.12f - 6f, "small", left: false);
        }
        // The three slider tracks, where the sliders' handles run (x 172 to 464.75, each row 28.5 high).
        foreach (float rowY in new[] { 203f, 293f, 416f })
        {
            var a = At(172f, rowY);
            var b = At(464.75f, rowY + 28.5f);
            float mid = (a.Y + b.Y) / 2;
            // As tall as the interface's bar the screen fills it with, up to the handle.
            var track = new SKRect(a.X + 7, mid - 13, b.X - 7, mid + 13);
            Plate(c, track, _t["track"], _t["trackEdge"], 2, 12);
        }
        var slow = At(172f, 438);
        var fast = At(410f, 438);
        Words(c, atlas, s, lang, L("slow"), new SKRect(slow.X, slow.Y, slow.X + 120, slow.Y + 30), "small", _t["panelHint"], _t["panel"], alignLeft: true, quiet: true);
        Words(c, atlas, s, lang, L("fast"), new SKRect(fast.X, fast.Y, fast.X + 120, fast.Y + 30), "small", _t["panelHint"], _t["panel"], quiet: true);
        // Under the rows: the page keeps what it was given unless the player decides (Back and closing the menu put it
        // back).
        Text("keep", 80, 474, 980, 40, "small");
    }

    private void KeyPanel(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        Backdrop(c, w, h, atlas, true);
        Panel(c, w, h, false);
        string L(string k) => _labels.Get("keycon_bg/" + k, lang)!;
        SKPoint At(float fx, float fy) => new(fx * FramePixel, fy * FramePixel);
        var t = At(30, 30);
        Words(c, atlas, s, lang, L("title"), new SKRect(t.X, t.Y, t.X + 800, t.Y + 64), "title", _t["panelText"], _t["panel"], alignLeft: true);
        string[] left = ["submit", "speak", "cancel", "data"];
        string[] right = ["backlog", "status", "setting"];
        // Each action's name stands on the line of its key's name (labels 0 to 3 on the left, 4 to 6 on the right).
        float Line(int n) => Loopship.Screens.Menu.GameMenuKeyConfigScreen.LabelCentre(n).Y - 25f;
        for (int i = 0; i < left.Length; i++) { var p = At(140, 0); Words(c, atlas, s, lang, L(left[i]), new SKRect(p.X, Line(i), p.X + 240, Line(i) + 50), "caption", _t["panelText"], _t["panel"], alignLeft: true); }
        for (int i = 0; i < right.Length; i++) { var p = At(520, 0); Words(c, atlas, s, lang, L(right[i]), new SKRect(p.X, Line(4 + i), p.X + 240, Line(4 + i) + 50), "caption", _t["panelText"], _t["panel"], alignLeft: true); }
        // A key cap under each key name the screen writes: the name's box with a margin round it.
        for (int n = 0; n < 7; n++)
        {
            var at = Loopship.Screens.Menu.GameMenuKeyConfigScreen.LabelCentre(n);
            var half = Loopship.Screens.Menu.GameMenuKeyConfigScreen.LabelSize / 2f + new System.Numerics.Vector2(7f, 5f);
            Plate(c, new SKRect(at.X - half.X, at.Y - half.Y, at.X + half.X, at.Y + half.Y), _t["badge"], _t["badgeEdge"], 2, _t.BadgeRadius);
        }
        foreach (var (k, fx) in new[] { ("restore", 370f), ("save", 604f) })
        {
            var p = At(fx, 430);
            var box = new SKRect(p.X, p.Y, p.X + 290, p.Y + 56);
            Plate(c, box, _t["item"], _t["itemEdge"], 2, 10);
            Words(c, atlas, s, lang, L(k), Inset(box, 6), "caption", _t["itemText"], _t["item"]);
        }
    }

    private void StatusPanel(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        Panel(c, w, h, false);
        string L(string k) => _labels.Get("menu_window/" + k, lang)!;
        SKPoint At(float fx, float fy) => new((fx - 66) * FramePixel, (fy - 26) * FramePixel);
        void Text(string k, float fx, float fy, float bw, float bh, string type = "caption")
        {
            var p = At(fx, fy);
            Words(c, atlas, s, lang, L(k), new SKRect(p.X, p.Y, p.X + bw, p.Y + bh), type, _t["panelHint"], _t["panel"], alignLeft: true, quiet: true);
        }
        Text("name", 100, 140, 90, 40);
        Text("loop", 372, 140, 90, 40);
        // "Lv" and "Exp" stand between the raise panel's title plate (to 277 across) and the values the screens centre
        // 346 across (up to four digits stay clear), each on its value's line (the second line lies lower in Japanese).
        Text("lv", 278, 66, 64, 36);
        Text("exp", 278, lang switch { 0 => 101f, 2 => 98f, _ => 98.75f }, 64, 36);
        for (int i = 0; i < 6; i++) Text("a" + i, 96, 236 + 44.25f * i, 150, 40);
        // The tracks under the six ability gauges (the gauges start 208 across, 211 in English and Chinese).
        float gx = lang == 0 ? 208f : 211f;
        float[] rows = lang switch
        {
            1 => [245.7f, 290.175f, 333.375f, 377.7f, 422.775f, 465.525f],
            2 => [243.075f, 288.3f, 330.75f, 375.975f, 421.5f, 463.65f],
            _ => [243f, 287.25f, 331.5f, 375.75f, 420f, 464.25f],
        };
        foreach (float y in rows)
        {
            var a = At(gx, y);
            Plate(c, new SKRect(a.X, a.Y + 2, a.X + 272.7f, a.Y + 22), _t["track"], _t["trackEdge"], 1.5f, 10);
        }
    }

    /// <summary>Pixels of a picture standing at <paramref name="at"/> that an item (authoring units) covers.</summary>
    private static SKRect Within(Loopship.Core.Platform.RectF item, System.Numerics.Vector2 at)
        => new((item.X - at.X) * FramePixel, (item.Y - at.Y) * FramePixel, (item.Right - at.X) * FramePixel, (item.Bottom - at.Y) * FramePixel);

    /// <summary>How far into its picture a set-up window's panel begins: at the same place across for every window.</summary>
    private static int WindowInset(string s)
    {
        float at = s switch { "window_color" => 240f, "entry_window_please" or "entry_window_start" => 508f, _ => 470f };
        return (int)MathF.Round((Loopship.Screens.Title.PellSetScreen.WindowPanelLeft - at) * FramePixel);
    }

    /// <summary>A set-up cursor: its frame round the item it marks, inside its picture.</summary>
    private void EntryFrame(SKCanvas c, string atlas, string s, int w, int h)
    {
        var (frame, at) = s switch
        {
            "cursor_name" => (Loopship.Screens.Title.PellSetScreen.NameFrame, Loopship.Screens.Title.PellSetScreen.NameCursorAt),
            "cursor_sex" => (Loopship.Screens.Title.PellSetScreen.SexFrame, Loopship.Screens.Title.PellSetScreen.SexCursorAt),
            "cursor_parameter" => (Loopship.Screens.Title.PellSetScreen.RowFrame, Loopship.Screens.Title.PellSetScreen.RowCursorAt),
            "cursor_color" => (Loopship.Screens.Title.PellSetScreen.ColourFrame, Loopship.Screens.Title.PellSetScreen.ColourCursorAt),
            _ => (Loopship.Screens.Title.PellSetScreen.StartFrame, Loopship.Screens.Title.PellSetScreen.StartCursorAt),
        };
        var box = Within(frame, at);
        box = SKRect.Intersect(box, new SKRect(0, 0, w, h));
        c.Translate(box.Left, box.Top);
        int fw = (int)MathF.Round(box.Width), fh = (int)MathF.Round(box.Height);
        // A frame as low as an ability row's casts a thinner shadow inside it, leaving its label room.
        int shadow = fh < 48 ? Math.Min(2, _t.FrameShadow) : _t.FrameShadow;
        FocusFrame(c, atlas, s, fw, fh, _t["cursor"], Math.Clamp(Math.Min(fw, fh) / 14, 3, _t.FrameWidth), shadow);
    }

    /// <summary>The new-game form on the night: a paper card with the field labels beside where the screen writes the
    /// values, each field in the box or tile its cursor frames.</summary>
    private void EntryForm(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        Backdrop(c, w, h, atlas, true);
        string L(string k) => _labels.Get("entry/" + k, lang)!;
        static SKRect F(float x, float y, float bw, float bh) => new(x * FramePixel, y * FramePixel, (x + bw) * FramePixel, (y + bh) * FramePixel);
        static SKRect R(Loopship.Core.Platform.RectF r) => F(r.X, r.Y, r.Width, r.Height);
        var ink = _t["paperText"];
        var ground = _t["paper"];
        Plate(c, R(Loopship.Screens.Title.PellSetScreen.Card), ground, _t["paperEdge"], _t.PlateEdge, _t.PlateCorner);
        Words(c, atlas, s, lang, L("title"), F(50, 46, 300, 30), "caption", ink, ground, alignLeft: true);
        // The name and sex fields (the name is written from 124 across, the sex centred on 404, both 120 down), each
        // with its label on its left. Their ground is the white of the strip the name is typed on, which lies inside
        // the name's box a little right of its left side: the typing shows no band of another white round it.
        var field = EntryFieldGround;
        var nameBox = Loopship.Screens.Title.PellSetScreen.NameBox;
        var sexBox = Loopship.Screens.Title.PellSetScreen.SexBox;
        Plate(c, R(nameBox), field, _t["paperEdge"], 2, 8);
        Plate(c, R(sexBox), field, _t["paperEdge"], 2, 8);
        float nameX = Loopship.Screens.Title.PellSetScreen.NameLabelX, sexX = Loopship.Screens.Title.PellSetScreen.SexLabelX;
        // Each label stands in its frame's top left corner (the frames begin well above the boxes, where the cursors
        // stand), level with the box's top edge.
        float labelY = Loopship.Screens.Title.PellSetScreen.NameLabelY;
        Words(c, atlas, s, lang, L("name"), F(nameX, labelY, nameBox.X - nameX - 4, 24), "small", ink, ground, alignLeft: true);
        Words(c, atlas, s, lang, L("sex"), F(sexX, labelY, sexBox.X - sexX - 3, 24), "small", ink, ground, alignLeft: true);
        // The six abilities, one a row beside their tracks, each label inside its row's frame (which begins where the
        // row takes the pointer); the tracks start at 183 (195 in English) and end short of the minus button (382 across).
        float[] rows = lang == 2 ? [203f, 230f, 258f, 286.5f, 315f, 343f] : [204f, 232f, 260f, 288f, 316f, 344f];
        float barX = lang == 1 ? 195f : 183f, barRight = Loopship.Screens.Title.PellSetScreen.TrackRight;
        for (int i = 0; i < 6; i++)
        {
            Plate(c, F(barX, rows[i] + 1, barRight - barX, 16), Mix(ground, _t["paperText"], 0.12f), Mix(ground, _t["paperText"], 0.25f), 1, 8);
            // The label stands in the middle of its row's frame (which keeps to the row's hit area, 28 lower a row),
            // its box clear of the frame's rim and thinner shadow inside it (the frame leaves 25 pixels free across
            // its height for a box of 20).
            var frame = Loopship.Screens.Title.PellSetScreen.RowFrame;
            float labelX = frame.X + 8, rowTop = frame.Y + 28f * i + (frame.Height - 15f) / 2f;
            Words(c, atlas, s, lang, L("a" + i), F(labelX, rowTop, frame.Right - 7 - labelX, 15), "small", ink, ground, alignLeft: true);
        }
        // "Points left" ends just left of its value (centred on 420 across, 388 down).
        string left = L("left");
        float leftW = Measure(left, _t.Size("small"), lang) / FramePixel + 2;
        Words(c, atlas, s, lang, left, F(404 - leftW, 390, leftW, 24), "small", ink, ground, alignLeft: true);
        // The colour's tile: its label over the sample and the colour's name the screen writes under it.
        var tile = Loopship.Screens.Title.PellSetScreen.ColourTile;
        Plate(c, R(tile), Mix(ground, new SKColor(255, 255, 255), 0.35f), Mix(ground, _t["paperText"], 0.25f), 1.5f, 10);
        Words(c, atlas, s, lang, L("colour"), F(tile.X + 4, tile.Y + 2, tile.Width - 8, 22), "small", ink, ground);
    }

    /// <summary>A window's panel and title, drawn from where its picture's panel begins (<see cref="WindowInset"/>).</summary>
    private void InsetPanel(SKCanvas c, string atlas, string s, int w, int h, int lang, string title, int? right = null)
    {
        int inset = WindowInset(s), end = Math.Min(w, right ?? w);
        c.Save();
        c.Translate(inset, 0);
        Panel(c, end - inset, h, false);
        PanelTitle(c, atlas, s, lang, _labels.Get(title, lang)!, end - inset);
        c.Restore();
    }

    /// <summary>The sex window: its three choices side by side where the choice cursor stops (125 apart in English, 83 otherwise).</summary>
    private void SexWindow(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        InsetPanel(c, atlas, s, w, h, lang, "window_sex");
        float step = lang == 1 ? 125f : 83f, cw = lang == 1 ? 145f : 96f;
        string[] keys = ["male", "female", "other"];
        for (int i = 0; i < 3; i++)
        {
            float x = (50f + step * i) * FramePixel, y = 60f * FramePixel;
            var box = new SKRect(x + 6, y + 6, x + cw - 6, y + 75);
            Plate(c, box, _t["item"], _t["itemEdge"], 2, 10);
            Words(c, atlas, s, lang, _labels.Get("entry/" + keys[i], lang)!, Inset(box, 6), "caption", _t["itemText"], _t["item"]);
        }
    }

    /// <summary>The colour window: the twelve colours in four columns and three rows where the colour cursor stops.</summary>
    /// <summary>How far apart the colour window's cells stand across (92 authoring units) and down (114), in pixels.
    /// Each cell's hit area is as large as the cursor's picture, narrower than the pitch: the swatch fills it, and a
    /// click between two swatches lands on none.</summary>
    private const float ColourPitch = 92f * FramePixel, ColourRowPitch = 114f * FramePixel;

    private void ColourWindow(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        // The panel keeps right of the form's card: the form's colour tile stays in sight beside it. It ends as far
        // right of the last column of swatches as it begins left of the first, so the grid stands in its middle.
        var (cw, ch) = InterfaceAtlasLayout.SizeFor("entry", "cursor_color2");
        float first = 283f * FramePixel, last = first + 3f * ColourPitch + cw;
        InsetPanel(c, atlas, s, w, h, lang, "window_color", right: (int)MathF.Round(last + (first - WindowInset(s))));
        // Each swatch fills its cell's hit area (the cursor's picture, laid on the cell's corner); the cursor's frame
        // lies on the swatch's rim.
        for (int i = 0; i < 12; i++)
        {
            int col = i % 4, row = i / 4;
            float x = (283f + 92f * col) * FramePixel, y = (62f + 114f * row) * FramePixel;
            var colour = ToSk(StandInCaptions.PlayerColour(i));
            Plate(c, new SKRect(x + 0.5f, y + 0.5f, x + cw - 0.5f, y + ch - 0.5f), colour, Lighten(colour, 0.35f), 3, 10);
        }
    }

    /// <summary>The move map: the ship's two decks with a pad under each place mark the map screen lays over it.</summary>
    /// <summary>The move map's cursor frame inside its picture (pixels): round the place's door whichever of the
    /// two heights the screen stands the picture at.</summary>
    /// <summary>Half the width and half the height of a place's door on the move map (pixels): narrow enough that the
    /// person's mark, which begins 8 pixels left of the place, can draw it lit.</summary>
    private const float MapDoorHalfWidth = 8f, MapDoorHalfHeight = 11f;

    /// <summary>Where the discussion's day plate ends across (pixels of the frame, the plate's picture laid in the
    /// screen's top left corner).</summary>
    public static float DayPlateRight => Loopship.Config.InterfaceAtlasLayout.All.SelectMany(l => l.Rects).First(r => r.Sprite == "window_date").W;

    /// <summary>The ground of the set-up form's name and sex boxes: the typing strip's white.</summary>
    public static readonly SKColor EntryFieldGround = new(255, 255, 255);

    /// <summary>How far a name on the move map keeps off another place's marks (pixels).</summary>
    public const float MapMarkClearance = 4f;

    /// <summary>How far a name's letters keep inside its deck's rim line (pixels): the rim's inner half, its
    /// antialiasing and a clear gap.</summary>
    public const float MapRimClearance = 5f;

    /// <summary>How far from its place a name's letters may stand (pixels).</summary>
    public const float MapNameReach = 39f;

    /// <summary>How far a name's letters keep off every corridor line (pixels), and how far short of them a line
    /// under a name would be broken off.</summary>
    public const float MapLineClearance = 3.5f;

    /// <summary>How much nearer its own place than any other a name's letters stand at least (pixels).</summary>
    public const float MapNameLead = 5f;

    /// <summary>How far from its place a name joined to it by a line may stand (pixels), and what the line costs.</summary>
    public const float MapLeaderReach = 70f;
    private const float MapLeaderCost = 3e3f;

    /// <summary>What a name over a corridor line costs its spot, as much as standing 100 pixels further off.</summary>
    private const float MapLineCost = 400f;

    /// <summary>The shortest piece of a corridor line left between two names on it (pixels): a shorter one is left out.</summary>
    private const float MapLineStub = 12f;

    /// <summary>How far apart two names keep (pixels), so that two stacked names read as two.</summary>
    private const float MapNameSpacing = 3f;

    /// <summary>Where a click on a place's mark may take the place (pixels), for each mark it may carry: the event's, and
    /// the bed's on the own room or the person's elsewhere, a square centred on each mark that holds the square the
    /// screen lays for it (in the middle of the cursor as it stands on the place).</summary>
    internal static SKRect[] MapHitAreas(int place, float fx, float fy, Func<float, float, SKPoint> at)
    {
        var rects = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects;
        SKRect Around(string sprite, float x, float y)
        {
            var r = rects.Single(q => q.Sprite == sprite);
            var p = at(x, y);
            float half = Loopship.Screens.LoopRoom.Move2Screen.HitSize * FramePixel / 2f;
            float cx = p.X + r.W / 2f, cy = p.Y + r.H / 2f;
            return new SKRect(cx - half, cy - half, cx + half, cy + half);
        }
        return place == Loopship.Screens.LoopRoom.Move2Screen.OwnRoom
            ? [Around("move_icon_ivent", fx - 12, fy - 12), Around("move_icon_bed", fx - 11, fy - 11)]
            : [Around("move_icon_ivent", fx - 12, fy - 12), Around("move_icon_chara", fx - 6, fy - 24)];
    }

    /// <summary>A Japanese letter's script for breaking a compound: 1 kanji, 2 katakana, 3 full-width Latin, 0 else.</summary>
    private static int Script(char ch) => ch switch
    {
        >= '\u4E00' and <= '\u9FFF' => 1,
        >= '\u30A0' and <= '\u30FF' => 2,
        >= '\uFF21' and <= '\uFF5A' => 3,
        _ => 0,
    };

    /// <summary>The ways a place name may be written on the map ("|" between lines), each with what it costs over the
    /// name in one line: English breaks at its spaces, Japanese and Chinese before a bracketed note, Japanese between
    /// the words of a compound and Chinese before the room word of a long name.</summary>
    private static IEnumerable<(string Name, float Cost)> MapForms(string name, int lang)
    {
        yield return (name, 0);
        if (lang == 1)
        {
            var words = name.Split(' ');
            for (int i = 1; i < words.Length; i++)
                yield return (string.Join(' ', words[..i]) + "|" + string.Join(' ', words[i..]), 40);
            for (int i = 1; i < words.Length; i++)
                for (int j = i + 1; j < words.Length; j++)
                    yield return (string.Join(' ', words[..i]) + "|" + string.Join(' ', words[i..j]) + "|" + string.Join(' ', words[j..]), 120);
            yield break;
        }
        int note = name.IndexOfAny(['（', '(']);
        string main = note > 0 ? name[..note] : name;
        if (note > 0) yield return (main + "|" + name[note..], 40);
        // Japanese breaks where its letters change from kanji to kana or back, between the words of a compound, and
        // before a room word of three kanji ("管理室", "準備室") after two more.
        if (lang == 0 && main.Length >= 5 && Script(main[^4]) == 1 && Script(main[^3]) == 1)
            yield return (main[..^3] + "|" + main[^3..] + (note > 0 ? "|" + name[note..] : ""), note > 0 ? 120 : 60);
        if (lang == 0)
            for (int i = 1; i < main.Length; i++)
                if (Script(main[i - 1]) != Script(main[i]) && Script(main[i - 1]) > 0 && Script(main[i]) > 0)
                {
                    string two = main[..i] + "|" + main[i..];
                    yield return note > 0 ? (two + "|" + name[note..], 120) : (two, 60);
                }
        if (lang == 2 && main.Length >= 4)
        {
            // Chinese breaks after "的", or before the room word of a long name ("管理室", "准备室"), else in the middle.
            int of = main.IndexOf('的') + 1;
            int half = of > 1 && of < main.Length ? of : main.Length >= 5 ? main.Length - 3 : (main.Length + 1) / 2;
            string two = main[..half] + "|" + main[half..];
            yield return note > 0 ? (two + "|" + name[note..], 120) : (two, 60);
        }
    }

    /// <summary>Where the move map's cursor draws its frame in its picture: round the square a click on the place
    /// takes, which lies in the middle of the picture wherever the screen stands the cursor, a few pixels inside it (so
    /// every lit pixel takes the place, and a click beside the frame does not).</summary>
    private static SKRect MapCursorBox()
    {
        const float inside = 3f;
        float from = (Loopship.Screens.LoopRoom.Move2Screen.CursorSize - Loopship.Screens.LoopRoom.Move2Screen.HitSize) / 2f + inside;
        float to = from + Loopship.Screens.LoopRoom.Move2Screen.HitSize - 2f * inside;
        return new SKRect(from, from, to, to);
    }

    private void ShipMap(SKCanvas c, string atlas, string s, int w, int h, int lang)
    {
        Panel(c, w, h, false);
        // Frame positions of the map's places, the map placed at (22, 34).
        SKPoint At(float fx, float fy) => new((fx - 22) * FramePixel, (fy - 34) * FramePixel);
        var deck = Mix(_t["panel"], _t["panelEdge"], 0.22f);
        var line = _t["panelEdge"].WithAlpha(160);
        ShipPlan.DrawHull(c, At, deck, _t["panelEdge"], _t["panel"]);
        // The corridors (the spines joining the rooms of each deck, the lift between them, each room's passage) are
        // drawn once the names have their places, under the doors.
        var corridors = ShipPlan.Corridors().Select(l => ShipPlan.CorridorBox(l, At)).ToArray();
        var doors = new List<(SKRect Pad, SKColor Rim)>();
        var places = Loopship.Screens.LoopRoom.Move2Screen.Places;
        // Where the screen lays its marks over a place (its frame units, the marks 24 units square): the person stands
        // up and right of the place, the event's mark and the own room's bed on it. A place's block holds its pad and
        // every mark it may carry, so no name is ever written under one.
        var blocks = new List<SKRect>();
        var cursorFrames = new List<SKRect>();
        var nodes = new List<SKPoint>();
        // Each place's own lines: those that run from or through it (its passage, the spine it stands on).
        var ownLines = new List<bool[]>();
        foreach (var (place, fx, fy) in places)
        {
            var p = At(fx, fy);
            nodes.Add(p);
            ownLines.Add(corridors.Select(l => l.Contains(p)).ToArray());
            var pad = new SKRect(p.X - MapDoorHalfWidth, p.Y - MapDoorHalfHeight, p.X + MapDoorHalfWidth, p.Y + MapDoorHalfHeight);
            // Each room's door is drawn shut, dim, its rim barely lighter than the deck: the places open tonight are
            // the ones the screen marks, and each mark draws the door lit (the person's under it, the event's and the
            // bed's over it), so a place without one reads as closed. Small, so that rooms side by side stay apart.
            var tint = ShipPlan.RoomTint(place);
            doors.Add((pad, Mix(deck, tint, 0.18f)));
            var onIt = new SKRect(At(fx - 12, fy - 12).X, At(fx - 12, fy - 12).Y, At(fx + 13, fy + 13).X, At(fx + 13, fy + 13).Y);
            var block = SKRect.Union(pad, onIt);
            // The cursor's frame on the place, where it stands on a place of no event and (higher over it, its frame
            // reaching lower) on the own room or a place with an event: the place's own name keeps clear of both, so
            // the frame on the place never covers a letter of its name.
            {
                var f = MapCursorBox();
                float left = Loopship.Screens.LoopRoom.Move2Screen.CursorLeft * FramePixel;
                var frame = SKRect.Empty;
                foreach (float cursorTop in new[] { Loopship.Screens.LoopRoom.Move2Screen.CursorTop, Loopship.Screens.LoopRoom.Move2Screen.CursorTopBig })
                {
                    float top = cursorTop * FramePixel;
                    var one = new SKRect(p.X + f.Left - left - 3, p.Y + f.Top - top - 3, p.X + f.Right - left + 3, p.Y + f.Bottom - top + 3);
                    frame = frame.IsEmpty ? one : SKRect.Union(frame, one);
                }
                cursorFrames.Add(frame);
                // The own room's name keeps clear of it as of a mark, as it always did.
                if (place == Loopship.Screens.LoopRoom.Move2Screen.OwnRoom)
                {
                    float top = Loopship.Screens.LoopRoom.Move2Screen.CursorTopBig * FramePixel;
                    block = SKRect.Union(block, new SKRect(p.X + f.Left - left - 3, p.Y + f.Top - top - 3, p.X + f.Right - left + 3, p.Y + f.Bottom - top + 3));
                }
            }
            // The own room shows its bed, never a person.
            if (place != Loopship.Screens.LoopRoom.Move2Screen.OwnRoom)
                block = SKRect.Union(block, new SKRect(At(fx - 6, fy - 24).X, At(fx - 6, fy - 24).Y, At(fx + 18, fy).X, At(fx + 18, fy).Y));
            blocks.Add(block);
        }
        // The own room's "Lv UP!" badge (11 right of its place and 26 above, 96 by 40) hides what lies under it.
        var own = Array.Find(places, p => p.place == Loopship.Screens.LoopRoom.Move2Screen.OwnRoom);
        var badge = At(own.x + 11f, own.y - 26f);
        var lvUp = new SKRect(badge.X, badge.Y, badge.X + 96f, badge.Y + 40f);
        int ownIndex = Array.IndexOf(places, own);
        float size = _t.Size("map");
        var ground = Mix(_t["panel"], _t["panelEdge"], 0.22f);
        // Each name keeps to the floor of its own place's deck, its tag well inside the deck's rim.
        var floors = Enumerable.Range(0, ShipPlan.Decks.Length).Select(d =>
        {
            using var f = ShipPlan.Floor(At, d);
            var region = new SKRegion();
            region.SetPath(f);
            return region;
        }).ToArray();
        // Where a click takes each place, whichever of its marks it carries tonight: a name on another place's would
        // send a click on it there.
        var hits = places.Select(p => MapHitAreas(p.place, p.x, p.y, At)).ToArray();
        var placed = new SKRect[places.Length];
        var sizes = new float[places.Length];
        var costs = new float[places.Length];
        // The most crowded places choose first; each name goes where it covers no block, no badge and no other name,
        // as near its own place as it can, and never nearer another place than its own (so it reads as this one's).
        int Crowd(int k) => nodes.Count(o => SKPoint.Distance(o, nodes[k]) < 70f);
        var order = Enumerable.Range(0, places.Length).OrderByDescending(Crowd).ThenBy(k => k).ToList();
        var lines = new string[places.Length];
        var done = new List<int>();
        var spotsOf = new List<(SKRect Box, string Name, float Size, float Cost, bool Joined)>[places.Length];
        var joined = new bool[places.Length];
        // Whether a name's letters lie wholly on deck d's floor, clear of its rim.
        bool OnFloor(SKRect r, int d)
        {
            var o = Inset(r, -MapRimClearance);
            return floors[d].Contains(new SKRectI((int)MathF.Floor(o.Left), (int)MathF.Floor(o.Top), (int)MathF.Ceiling(o.Right), (int)MathF.Ceiling(o.Bottom)));
        }
        for (int k = 0; k < places.Length; k++)
        {
            // The name in one line or in two or three, at the type's size or a point smaller: whichever finds the
            // better spot, fewer lines and the larger size first.
            string whole = _places.Get(places[k].place, lang);
            int deckOf = ShipPlan.DeckAt(places[k].y);
            var b = blocks[k];
            var n = nodes[k];
            var all = new List<(SKRect Box, string Name, float Size, float Cost)>();
            var loose = new List<(SKRect Box, string Name, float Size, float Cost)>();
            // The spots on the deck's floor within the reach given of the place, clear of the other places' hit
            // areas (all) or not (loose).
            void Gather(float reach)
            {
                all.Clear();
                loose.Clear();
                float gx = reach + 50, gy = reach + 20;
                foreach (var (name, extra) in MapForms(whole, lang))
                    foreach (float sz in new[] { size, size - 1 })
                    {
                        var split = name.Split('|');
                        float bw = split.Max(l => Measure(l, sz, lang)) + 4, bh = sz * 1.2f * split.Length + 2;
                        float penalty = extra + (sz < size ? 25 : 0);
                        void Add(SKRect r)
                        {
                            var ink = MapInk(r, sz);
                            if (Gap(ink, n) > reach || !OnFloor(ink, deckOf)) return;
                            for (int o = 0; o < places.Length; o++)
                                if (o != k && hits[o].Any(hh => hh.IntersectsWith(Inset(ink, 1)))) { loose.Add((r, name, sz, penalty + 1e7f)); return; }
                            all.Add((r, name, sz, penalty));
                        }
                        for (float d = 1; d <= 25; d += 3)
                        {
                            Add(new(n.X - bw / 2, b.Bottom + d, n.X + bw / 2, b.Bottom + d + bh));
                            Add(new(n.X - bw / 2, b.Top - d - bh, n.X + bw / 2, b.Top - d));
                            Add(new(b.Right + d, n.Y - bh / 2, b.Right + d + bw, n.Y + bh / 2));
                            Add(new(b.Left - d - bw, n.Y - bh / 2, b.Left - d, n.Y + bh / 2));
                            Add(new(b.Right + d, b.Bottom + d - bh / 2, b.Right + d + bw, b.Bottom + d + bh / 2));
                            Add(new(b.Left - d - bw, b.Bottom + d - bh / 2, b.Left - d, b.Bottom + d + bh / 2));
                            Add(new(b.Right + d, b.Top - d - bh / 2, b.Right + d + bw, b.Top - d + bh / 2));
                            Add(new(b.Left - d - bw, b.Top - d - bh / 2, b.Left - d, b.Top - d + bh / 2));
                        }
                        // Further spots round the place, for a crowded deck: a grid of them within reach of it.
                        for (float dy = -gy - bh / 2; dy <= gy + bh / 2; dy += 3)
                            for (float dx = -gx - bw / 2; dx <= gx + bw / 2; dx += 3)
                                Add(new SKRect(n.X + dx - bw / 2, n.Y + dy - bh / 2, n.X + dx + bw / 2, n.Y + dy + bh / 2));
                    }
            }
            Gather(MapNameReach);
            // Only the spots that break no rule on their own are kept, while there is one.
            var clear = all.Select(t => (t.Box, t.Name, t.Size, t.Cost + Fixed(k, MapInk(t.Box, t.Size)), false)).Where(t => t.Item4 < 1e5f).ToList();
            // A place its neighbours crowd in so that no spot by it is clear has its name a little further off, where
            // it is clear, joined to it by a line.
            if (clear.Count == 0)
            {
                Gather(MapLeaderReach);
                var far = all.Select(t => (t.Box, t.Name, t.Size, t.Cost + Fixed(k, MapInk(t.Box, t.Size), joined: true), true)).Where(t => t.Item4 < 1e5f).ToList();
                if (far.Count > 0)
                {
                    joined[k] = true;
                    clear = far;
                }
                else Gather(MapNameReach);
            }
            // Should the deck hold no clear spot for it, the name still goes on its floor (the tests tell of it).
            spotsOf[k] = clear.Count > 0 ? clear : all.Concat(loose).Select(t => (t.Box, t.Name, t.Size, t.Cost + Fixed(k, MapInk(t.Box, t.Size)), false)).ToList();
        }
        // What a spot costs place k whatever the other names do, by where its letters lie: its marks, the lines and
        // the places round it.
        float Fixed(int k, SKRect r, bool joined = false)
        {
            float a = 0;
            // Another place's marks are kept a few pixels off, so that none reads as this name's (a person's mark
            // just under a name looks like that name's person).
            for (int o = 0; o < blocks.Count; o++)
                if (SKRect.Intersect(o == k ? blocks[o] : Inset(blocks[o], -MapMarkClearance), r) is { IsEmpty: false } x) a += 1e5f + 50 * x.Width * x.Height;
            if (SKRect.Intersect(k == ownIndex ? lvUp : Inset(lvUp, -MapMarkClearance), r) is { IsEmpty: false } l) a += 1e5f + 50 * l.Width * l.Height;
            // Under its own place's cursor frame only where no spot off it is clear of everything else.
            if (SKRect.Intersect(cursorFrames[k], r) is { IsEmpty: false } cf) a += 2e4f + 20 * cf.Width * cf.Height;
            // A name over a corridor breaks the line: allowed, where no spot as near is clear of the lines. But no line
            // but its own place's runs between the name and its place (to the letters' nearest point, and to their
            // middle): a name across a line reads as the place's beyond it.
            var apart = Inset(r, -MapLineClearance);
            var n = nodes[k];
            var end = new SKPoint(Math.Clamp(n.X, r.Left, r.Right), Math.Clamp(n.Y, r.Top, r.Bottom));
            var mid = new SKPoint(r.MidX, r.MidY);
            var door = new SKRect(n.X - MapDoorHalfWidth, n.Y - MapDoorHalfHeight, n.X + MapDoorHalfWidth, n.Y + MapDoorHalfHeight);
            float own = Gap(r, n);
            for (int w = 0; w < corridors.Length; w++)
            {
                if (corridors[w].IntersectsWith(apart)) a += ownLines[k][w] ? MapLineCost / 2 : MapLineCost;
                if (!ownLines[k][w] && (Crosses(Inset(corridors[w], -1.5f), n, end, door) || (!joined && Crosses(Inset(corridors[w], -1.5f), n, mid, door)))) a += 1e5f;
            }
            if (joined)
            {
                // A name joined by a line may stand further off and nearer another place, but its line stays short
                // and passes no other place's marks, and the name keeps a little off the other places all the same.
                if (own > MapLeaderReach) a += 1e5f;
                for (int o = 0; o < nodes.Count; o++)
                    if (o != k && (Blocked(blocks[o], n, end) || Gap(r, nodes[o]) < MapNameLead * 2)) a += 1e5f;
                return a + MapLeaderCost + own * 8;
            }
            if (own > MapNameReach) a += 1e5f;
            // It stands plainly nearer its own place than any other, so that it reads as this one's.
            for (int o = 0; o < nodes.Count; o++)
                if (o != k && Gap(r, nodes[o]) < own + MapNameLead) a += 1e5f;
            return a + own * 4;
        }
        // What a spot costs place k among the names placed so far: another name under it or close by.
        float Cost(int k, SKRect r, IEnumerable<int> others)
        {
            float a = 0;
            var n = nodes[k];
            var end = new SKPoint(Math.Clamp(n.X, r.Left, r.Right), Math.Clamp(n.Y, r.Top, r.Bottom));
            foreach (int o in others)
            {
                if (o == k) continue;
                if (SKRect.Intersect(Inset(placed[o], -MapNameSpacing), r) is { IsEmpty: false } x) a += 1e5f + 200 * (x.Width + 1) * (x.Height + 1);
                // No leader line runs through another name, whichever of the two has it.
                if (joined[k] && Blocked(placed[o], n, end)) a += 1e5f;
                if (joined[o])
                {
                    var m = nodes[o];
                    if (Blocked(r, m, new SKPoint(Math.Clamp(m.X, placed[o].Left, placed[o].Right), Math.Clamp(m.Y, placed[o].Top, placed[o].Bottom)))) a += 1e5f;
                }
            }
            return a;
        }
        void Choose(int k, IEnumerable<int> others)
        {
            var best = spotsOf[k].OrderBy(t => Cost(k, t.Box, others) + t.Cost).First();
            placed[k] = best.Box;
            lines[k] = best.Name;
            sizes[k] = best.Size;
            costs[k] = best.Cost;
        }
        // The names with the fewest clear spots choose first, then the most crowded places.
        order = order.OrderBy(k => Math.Min(spotsOf[k].Count(t => t.Cost < 1e5f), 60)).ToList();
        foreach (int k in order)
        {
            Choose(k, done);
            done.Add(k);
        }
        // Then each name in turn moves to its best spot among all the others, until none moves.
        void Settle()
        {
            for (int round = 0; round < 12; round++)
            {
                bool moved = false;
                foreach (int k in order)
                {
                    var was = placed[k];
                    Choose(k, done);
                    moved |= placed[k] != was;
                }
                if (!moved) break;
            }
        }
        Settle();
        // A name left on marks, on another name or far from its place takes its best spot as if the other names were
        // not there, and those in its way move on; the best of these arrangements is kept.
        float Total() => order.Sum(k => Cost(k, placed[k], done) + costs[k]);
        var keep = ((SKRect[])placed.Clone(), (string[])lines.Clone(), (float[])sizes.Clone(), (float[])costs.Clone());
        float best = Total();
        for (int tries = 0; tries < 40; tries++)
        {
            var bad = order.Where(k => Cost(k, placed[k], done) + costs[k] >= 1e5f).ToList();
            if (bad.Count == 0) break;
            Choose(bad[tries % bad.Count], []);
            Settle();
            float now = Total();
            if (now < best) { best = now; keep = ((SKRect[])placed.Clone(), (string[])lines.Clone(), (float[])sizes.Clone(), (float[])costs.Clone()); }
        }
        keep.Item1.CopyTo(placed, 0); keep.Item2.CopyTo(lines, 0); keep.Item3.CopyTo(sizes, 0); keep.Item4.CopyTo(costs, 0);
        // A corridor runs on under a name written over it, broken off a little short of the name's tag on either side
        // (a line through the letters reads as a name struck out).
        var gaps = new List<SKRect>();
        for (int k = 0; k < places.Length; k++)
        {
            var gap = Inset(MapInk(placed[k], sizes[k]), -MapLineClearance);
            if (corridors.Any(l => l.IntersectsWith(gap))) gaps.Add(gap);
        }
        // Two names side by side on a line leave no stub of it between them.
        for (int i = 0, n = gaps.Count; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                SKRect a = gaps[i], b = gaps[j];
                float top = Math.Max(a.Top, b.Top), bottom = Math.Min(a.Bottom, b.Bottom);
                float left = Math.Max(a.Left, b.Left), right = Math.Min(a.Right, b.Right);
                if (bottom > top && b.Left > a.Right && b.Left - a.Right < MapLineStub) gaps.Add(new SKRect(a.Right - 1, top, b.Left + 1, bottom));
                if (right > left && b.Top > a.Bottom && b.Top - a.Bottom < MapLineStub) gaps.Add(new SKRect(left, a.Bottom - 1, right, b.Top + 1));
            }
        foreach (var gap in gaps) CorridorGaps.Add(new DrawnGap(lang, gap));
        ShipPlan.DrawCorridors(c, At, line, gaps);
        foreach (var (pad, rim) in doors) Plate(c, pad, Mix(deck, _t["night"], 0.6f), rim, 1.5f, 4);
        // A name its neighbours keep off its place is joined to it by a line.
        for (int k = 0; k < places.Length; k++)
        {
            if (!joined[k]) continue;
            var r = placed[k];
            var n = nodes[k];
            var end = new SKPoint(Math.Clamp(n.X, r.Left, r.Right), Math.Clamp(n.Y, r.Top, r.Bottom));
            // The line stops at the pad's rim, so the shut pad shows no light of its own.
            c.Save();
            c.ClipRect(new SKRect(n.X - MapDoorHalfWidth, n.Y - MapDoorHalfHeight, n.X + MapDoorHalfWidth, n.Y + MapDoorHalfHeight), SKClipOperation.Difference, antialias: true);
            Line(c, n.X, n.Y, end.X, end.Y, _t["panelText"].WithAlpha(200), 2);
            c.Restore();
            Leaders.Add(new DrawnLeader(lang, lines[k], n, end));
        }
        for (int k = 0; k < places.Length; k++)
        {
            // A tag of the deck's colour keeps the spines from running through the letters.
            Plate(c, placed[k], ground.WithAlpha(235), ground.WithAlpha(0), 0, 4);
            Words(c, atlas, s, lang, lines[k], placed[k], "map", _t["panelText"], ground, startSize: sizes[k]);
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> runs through a rectangle.</summary>
    private static bool Blocked(SKRect r, SKPoint a, SKPoint b)
    {
        for (int i = 1; i < 16; i++)
        {
            float t = i / 16f;
            if (r.Contains(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t)) return true;
        }
        return false;
    }

    /// <summary>Where a name's letters lie in its tag <paramref name="tag"/> when written at size <paramref name="size"/>
    /// (pixels): two pixels in from its sides, the first line's tops and the last line's feet a little in from its top
    /// and foot.</summary>
    private static SKRect MapInk(SKRect tag, float size) => new(tag.Left + 2, tag.Top + 1 + 0.1f * size, tag.Right - 2, tag.Bottom - 1);

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> runs through a rectangle outside
    /// the rectangle <paramref name="skip"/> (the place's own door, which the lines run into).</summary>
    private static bool Crosses(SKRect r, SKPoint a, SKPoint b, SKRect skip)
    {
        int steps = (int)MathF.Ceiling(SKPoint.Distance(a, b)) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = a.X + (b.X - a.X) * t, y = a.Y + (b.Y - a.Y) * t;
            if (!skip.Contains(x, y) && r.Contains(x, y)) return true;
        }
        return false;
    }

    /// <summary>How far a point lies from a rectangle (0 inside it).</summary>
    public static float Gap(SKRect r, SKPoint p)
    {
        float dx = Math.Max(Math.Max(r.Left - p.X, 0), p.X - r.Right), dy = Math.Max(Math.Max(r.Top - p.Y, 0), p.Y - r.Bottom);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private void SliderHandle(SKCanvas c, int w, int h)
    {
        var box = Inset(new SKRect(0, 0, w, h), 2);
        Plate(c, box, _t["handle"], _t["handleEdge"], 2, Math.Min(w, h) / 3);
        Fill(c, new SKRect(w / 2f - 1.5f, h * 0.25f, w / 2f + 1.5f, h * 0.75f), _t["handleEdge"]);
    }

    /// <summary>A heading on a page's paper: its words in the paper's ink over a rule, in the upper part of its picture.</summary>
    private void Bar(SKCanvas c, int w, int h, SKColor colour)
    {
        Plate(c, new SKRect(0, 0, w, h), colour, Lighten(colour, 0.4f), 1, h / 2);
    }

    /// <summary>The side, in pixels, of the loop result's claimed-role mark inside its rectangle, and its place there.</summary>
    private const int ResultClaimMark = 32, ResultClaimMarkX = 8, ResultClaimMarkY = 44;

    /// <summary>The side, in pixels, of a notebook role mark inside the foot of its picture (6 pixels, 2.7 on the
    /// frame, left free above it).</summary>
    private const int NotebookRoleMark = InterfaceAtlasLayout.NotebookRoleDisc;
    private const float NotebookRoleMarkX = InterfaceAtlasLayout.NotebookRoleDiscX, NotebookRoleMarkY = InterfaceAtlasLayout.NotebookRoleDiscY;

    private void Arrow(SKCanvas c, int w, int h, SKColor colour)
    {
        // The lists lay their words 25 authoring units (33 pixels) right of the cursor's corner, over it: the tip and
        // its shadow end short of them. The discussion's lists lay the corner 7 pixels left of their panel's rim: the
        // back of the triangle and its shadow keep right of the rim, inside the panel.
        using var p = new SKPath();
        p.MoveTo(w * 0.34f, h * 0.2f); p.LineTo(w * 0.72f, h * 0.5f); p.LineTo(w * 0.34f, h * 0.8f); p.Close();
        using var shadow = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawPath(p, shadow);
        c.DrawPath(p, fill);
    }

    /// <summary>Where the snapshot list's cursor frame begins in its picture: the row's plate stands that far right of the
    /// cursor's corner, less a pixel.</summary>
    private const int LoadCursorInset = 20;

    /// <summary>Where the current snapshot row's "Now" ends, short of the row's words.</summary>
    private const int LoadNowRight = 52;

    private void StepArrow(SKCanvas c, int w, bool left)
    {
        // The shadow reaches two pixels round the arrow: its top stays a pixel clear of the picture's.
        const float top = 3f, bottom = 21f, reach = 16f;
        float tip = left ? 3f : w - 3f, back = left ? tip + reach : tip - reach;
        using var p = new SKPath();
        p.MoveTo(back, top); p.LineTo(tip, (top + bottom) / 2f); p.LineTo(back, bottom); p.Close();
        using var shadow = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = _t["cursor"], IsAntialias = true };
        c.DrawPath(p, shadow);
        c.DrawPath(p, fill);
    }

    private void Chevron(SKCanvas c, int w, int h, bool down)
    {
        float cx = w / 2f, cy = h / 2f, k = Math.Min(w, h) * 0.3f;
        using var p = new SKPath();
        if (down) { p.MoveTo(cx - k, cy - k * 0.5f); p.LineTo(cx, cy + k * 0.6f); p.LineTo(cx + k, cy - k * 0.5f); }
        else { p.MoveTo(cx - k, cy + k * 0.5f); p.LineTo(cx, cy - k * 0.6f); p.LineTo(cx + k, cy + k * 0.5f); }
        using var shadow = new SKPaint { Color = _t["cursorShadow"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = k * 0.55f + 3, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var pen = new SKPaint { Color = _t["cursor"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = k * 0.55f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(p, shadow);
        c.DrawPath(p, pen);
    }

    /// <summary>A choice box: lit with a check when chosen, an empty dark box when not.</summary>
    private void Toggle(SKCanvas c, string atlas, string s, int w, int h, bool on)
    {
        float side = Math.Min(w, h) - 8;
        var box = new SKRect(w / 2f - side / 2, h / 2f - side / 2, w / 2f + side / 2, h / 2f + side / 2);
        if (!on)
        {
            Plate(c, box, _t["track"], _t["panelEdge"], 2, 8);
            return;
        }
        Plate(c, box, _t["itemOn"], _t["itemOnEdge"], 2, 8);
        using var tick = new SKPath();
        tick.MoveTo(box.Left + side * 0.24f, box.Top + side * 0.52f);
        tick.LineTo(box.Left + side * 0.43f, box.Top + side * 0.72f);
        tick.LineTo(box.Left + side * 0.78f, box.Top + side * 0.3f);
        using var pen = new SKPaint { Color = _t["itemOnText"], Style = SKPaintStyle.Stroke, StrokeWidth = side / 8, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        c.DrawPath(tick, pen);
    }

    /// <summary>
    /// The minus and plus buttons either side of a value: each a circle a little smaller than its rectangle, the minus
    /// at its rectangle's left, the plus at its right, so that a two-digit value centred between them stays clear.
    /// </summary>
    /// <summary>
    /// A minus or plus button. The ability panels (the set-up form, the raise panel) place theirs a few units above
    /// their gauge's top, so a raised button stands high in its rectangle: its middle on the gauge's.
    /// </summary>
    private void RoundButton(SKCanvas c, int w, int h, bool plus, bool raised)
    {
        float r = raised ? 14f : Math.Min(w, h) * 0.36f, cx = plus ? w - 1 - r : 1 + r, cy = raised ? 15.5f : h / 2f;
        using var fill = new SKPaint { Color = _t["button"], IsAntialias = true };
        using var edge = new SKPaint { Color = _t["buttonEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawCircle(cx, cy, r, fill);
        c.DrawCircle(cx, cy, r, edge);
        Line(c, cx - r * 0.5f, cy, cx + r * 0.5f, cy, _t["buttonText"], r / 4);
        if (plus) Line(c, cx, cy - r * 0.5f, cx, cy + r * 0.5f, _t["buttonText"], r / 4);
    }

    /// <summary>The phase counter's face: a dial with a tick for each of the day's phases; the screen writes the count beside it.</summary>
    private void Dial(SKCanvas c, int w, int h)
    {
        int x0 = 0, y0 = 0;
        // The plate under the counter's digits, with a slash between them (the digits' centres fall 268 and 341 pixels
        // right of the sprite's corner), and the dial at the plate's left end.
        if (w > h)
        {
            using var plate = new SKPaint { Color = _t["panel"].WithAlpha(220), IsAntialias = true };
            using var edge = new SKPaint { Color = _t["panelEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            var box = new SKRect(176, 6, w - 1, h - 6);
            c.DrawRoundRect(box, 12, 12, plate);
            c.DrawRoundRect(box, 12, 12, edge);
            Line(c, 313, 14, 299, h - 14, _t["itemOn"], 4);
            x0 = 180; y0 = 4;
            w = h = h - 8;
        }
        float cx = x0 + w / 2f, cy = y0 + h / 2f, r = Math.Min(w, h) / 2f - 3;
        using var face = new SKPaint { Color = _t["panel"], IsAntialias = true };
        using var rim = new SKPaint { Color = _t["panelEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        c.DrawCircle(cx, cy, r, face);
        c.DrawCircle(cx, cy, r, rim);
        for (int i = 0; i < 5; i++)
        {
            double a = -Math.PI / 2 + i * 2 * Math.PI / 5;
            Line(c, cx + (float)Math.Cos(a) * r * 0.55f, cy + (float)Math.Sin(a) * r * 0.55f, cx + (float)Math.Cos(a) * r * 0.8f, cy + (float)Math.Sin(a) * r * 0.8f, _t["itemOn"], 3);
        }
    }

    /// <summary>The light ball's brightest alpha, at its centre: the balls rise over every screen of the title side
    /// (the form's paper and the menu's words too) at up to 0.6 of it, so a ball stays a faint mote over them.</summary>
    public const byte GlowPeak = 110;

    /// <summary>The light ball: a soft warm mote, brightest at its centre and fading smoothly to nothing well inside
    /// its rectangle, with no rim a disc would show.</summary>
    private static void Glow(SKCanvas c, int w, int h)
    {
        float r = Math.Min(w, h) / 2f - 1f;
        var ink = new SKColor(255, 244, 214);
        float[] at = [0f, 0.12f, 0.3f, 0.5f, 0.72f, 1f];
        float[] share = [1f, 0.82f, 0.45f, 0.18f, 0.05f, 0f];
        var colours = share.Select(a => ink.WithAlpha((byte)MathF.Round(GlowPeak * a))).ToArray();
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), r, colours, at, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, w, h), p);
    }

    private void Spinner(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) * 0.36f;
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            using var p = new SKPaint { Color = _t["panelText"].WithAlpha((byte)(60 + i * 24)), IsAntialias = true };
            c.DrawCircle(cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r, r * 0.16f, p);
        }
    }

    // ---- primitives

    private static void Plate(SKCanvas c, SKRect box, SKColor fill, SKColor edge, float edgeWidth, float corner)
    {
        using var f = new SKPaint { Color = fill, IsAntialias = true };
        c.DrawRoundRect(new SKRoundRect(box, corner), f);
        if (edgeWidth <= 0) return;
        using var e = new SKPaint { Color = edge, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = edgeWidth };
        c.DrawRoundRect(new SKRoundRect(Inset(box, edgeWidth / 2), Math.Max(0, corner - edgeWidth / 2)), e);
    }

    private static void Fill(SKCanvas c, SKRect r, SKColor colour)
    {
        using var p = new SKPaint { Color = colour, IsAntialias = false };
        c.DrawRect(r, p);
    }

    private static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor colour, float width)
    {
        using var p = new SKPaint { Color = colour, IsAntialias = true, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        c.DrawLine(x0, y0, x1, y1, p);
    }

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    internal static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    internal static SKColor Darken(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    private static SKColor Hsv(float h, float s, float v)
    {
        var c = Rgba.FromHsv(h, s, v);
        return new SKColor(c.R, c.G, c.B);
    }

    // ---- text

    /// <summary>The width of a line at a size, each character in the first face that has it.</summary>
    public float Measure(string text, float size, int lang)
    {
        float width = 0;
        foreach (var (run, face) in Runs(text, lang))
        {
            using var f = new SKFont(face, size) { Subpixel = false, Hinting = SKFontHinting.None };
            width += f.MeasureText(run);
        }
        return width;
    }

    private IEnumerable<(string Run, SKTypeface Face)> Runs(string text, int lang)
    {
        var sb = new System.Text.StringBuilder();
        SKTypeface? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = _latin.ContainsGlyph(rune.Value) ? _latin : _cjk;
            if (current is not null && face != current)
            {
                yield return (sb.ToString(), current);
                sb.Clear();
            }
            current = face;
            sb.Append(rune.ToString());
        }
        if (current is not null && sb.Length > 0) yield return (sb.ToString(), current);
    }

    /// <summary>
    /// Writes words in a box, centred (or left-aligned), at the type size and smaller until every line fits; "|"
    /// breaks lines. The drawn text is noted for the rules of the look.
    /// </summary>
    private void Words(SKCanvas c, string atlas, string s, int lang, string text, SKRect box, string type, SKColor ink, SKColor ground,
        bool alignLeft = false, bool shadow = false, bool quiet = false, bool maxFill = false, float? startSize = null, bool bold = false)
    {
        string[] lines = text.Split('|');
        float size = startSize ?? (maxFill ? box.Height * 0.8f : _t.Size(type));
        const float minSize = 12;
        float Widest(float sz) => lines.Max(l => Measure(l, sz, lang));
        while (size > minSize && (Widest(size) > box.Width || size * 1.2f * lines.Length > box.Height)) size -= 1;
        bool fits = Widest(size) <= box.Width + 0.5f && size * 1.2f * lines.Length <= box.Height + 0.5f;
        float lineH = size * 1.2f;
        float top = box.MidY - lineH * lines.Length / 2f;
        var drawn = SKRect.Empty;
        for (int i = 0; i < lines.Length; i++)
        {
            float lw = Measure(lines[i], size, lang);
            float x = alignLeft ? box.Left : box.MidX - lw / 2f;
            float baseline = top + lineH * i + lineH / 2f + size * 0.36f;
            if (shadow) DrawRuns(c, lines[i], lang, size, x + 2, baseline + 2, _t["cursorShadow"].WithAlpha(200));
            DrawRuns(c, lines[i], lang, size, x, baseline, ink, bold);
            var r = new SKRect(x, baseline - size * 0.86f, x + lw, baseline + size * 0.24f);
            drawn = drawn.IsEmpty ? r : SKRect.Union(drawn, r);
        }
        var plate = c.LocalClipBounds;
        var m = c.TotalMatrix;
        Texts.Add(new DrawnText(atlas, s, lang, text, Shift(plate, m), Shift(drawn, m), ink, ground, size, fits, quiet));
    }

    // ---- the loop set-up's role help

    /// <summary>The smallest type the role help writes its paragraphs in.</summary>
    public const float RoleHelpMinSize = 16;

    /// <summary>
    /// A role's help picture: the role's name on the panel's band, its side under it in the side's colour, and what it
    /// does and how it wins in paragraphs down the panel, wrapped to its width ("|" parts of the row: name, side, then
    /// one part per paragraph), at the type size and smaller until the whole text fits.
    /// </summary>
    /// <summary>Where the role card's frame begins (pixels from its picture's top: the card's band starts 40 below
    /// the frame's corner) and the height of its tip, level with the "Your role" row's words.</summary>
    private const float RoleCardTop = 30f, RoleCardTipY = 387f, RoleCardBody = 340f;

    private void RoleCardFrame(SKCanvas c, int w)
    {
        float e = _t.PlateEdge, r = _t.PlateCorner;
        var box = new SKRect(e / 2 + 1, RoleCardTop, w - e / 2 - 1, RoleCardBody - e / 2 - 1);
        using var path = new SKPath();
        path.MoveTo(box.Left, box.Top + r);
        path.ArcTo(new SKRect(box.Left, box.Top, box.Left + 2 * r, box.Top + 2 * r), 180, 90, false);
        path.LineTo(box.Right - r, box.Top);
        path.ArcTo(new SKRect(box.Right - 2 * r, box.Top, box.Right, box.Top + 2 * r), 270, 90, false);
        path.LineTo(box.Right, box.Bottom - r);
        path.ArcTo(new SKRect(box.Right - 2 * r, box.Bottom - 2 * r, box.Right, box.Bottom), 0, 90, false);
        path.LineTo(box.Left + 64, box.Bottom);
        // The pulled corner: its tip on the picture's left edge, level with the row it belongs to.
        path.LineTo(box.Left, RoleCardTipY);
        path.Close();
        using var fill = new SKPaint { Color = _t["panel"].WithAlpha(_t.PlateAlpha), IsAntialias = true };
        using var edge = new SKPaint { Color = _t["panelEdge"], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = e, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, fill);
        // The band the card writes its role's name on (the card stands 28 pixels in and 40 down).
        using var band = new SKPaint { Color = _t["panelTop"].WithAlpha(_t.PlateAlpha), IsAntialias = true };
        c.Save();
        c.ClipPath(path, antialias: true);
        c.DrawRect(new SKRect(0, 0, w, 40 + 40), band);
        c.Restore();
        c.DrawPath(path, edge);
    }

    private void RoleHelp(SKCanvas c, string atlas, string s, int w, int h, int lang, string? words)
    {
        // The card lies in the role card's frame, which draws the panel and the band under the role's name.
        if (words is null) return;
        string[] parts = words.Split('|');
        if (parts.Length < 3) throw new InvalidDataException($"{Labels.File}: {s} wants <name>|<side>|<paragraph>…");
        const float pad = 16;
        Words(c, atlas, s, lang, parts[0], new SKRect(pad, 2, w - pad, 40), "caption", _t["panelText"], _t["panelTop"], alignLeft: true);
        var sideInk = s switch
        {
            "setup_help_0" or "setup_help_4" => _t["cursorAlert"],
            "setup_help_6" => _t["bug"],
            _ => _t["cursorCalm"],
        };
        var ground = _t["panel"];
        Words(c, atlas, s, lang, parts[1], new SKRect(pad, 46, w - pad, 72), "small", sideInk, ground, alignLeft: true);
        var body = new SKRect(pad, 78, w - pad, h - 10);
        float size = _t.Size("small");
        List<string[]> paragraphs;
        float Height(List<string[]> ps, float sz) => ps.Sum(p => p.Length) * sz * 1.2f + (ps.Count - 1) * sz * 0.5f;
        while (true)
        {
            paragraphs = parts[2..].Select(p => WrapLines(p, size, lang, body.Width).ToArray()).ToList();
            if (size <= RoleHelpMinSize || Height(paragraphs, size) <= body.Height) break;
            size -= 1;
        }
        float top = body.Top;
        foreach (var lines in paragraphs)
        {
            float tall = lines.Length * size * 1.2f;
            Words(c, atlas, s, lang, string.Join('|', lines), new SKRect(body.Left, top, body.Right, Math.Min(top + tall, body.Bottom)), "small",
                _t["panelText"], ground, alignLeft: true, startSize: size);
            top += tall + size * 0.5f;
        }
    }

    /// <summary>A paragraph broken by the game's line breaker into lines no wider than <paramref name="width"/>, as the
    /// words are measured in the picture's faces.</summary>
    internal List<string> WrapLines(string text, float size, int lang, float width)
    {
        var lines = new List<string>();
        Loopship.Core.LineBreaker.Wrap(text, lang, new Loopship.Core.LineFit(_faces ??= new FaceMeasurer(this), size, width), lines);
        return lines;
    }

    private FaceMeasurer? _faces;

    /// <summary>The widths of the picture's words for the game's line breaker: each character in the first face that
    /// has it, as <see cref="Measure"/> gives them.</summary>
    private sealed class FaceMeasurer(AtlasArt art) : Loopship.Core.Platform.ITextMeasurer
    {
        private readonly Dictionary<(int, float), float> _advances = new();

        public float LineHeight(float fontSize) => fontSize * 1.2f;

        public float GlyphAdvance(int codepoint, float fontSize)
        {
            if (!_advances.TryGetValue((codepoint, fontSize), out float w))
                _advances[(codepoint, fontSize)] = w = art.Measure(System.Text.Rune.IsValid(codepoint) ? char.ConvertFromUtf32(codepoint) : "\uFFFD", fontSize, 0);
            return w;
        }

        public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => art.Measure(line.ToString(), fontSize, 0);
    }

    private static SKRect Shift(SKRect r, SKMatrix m) => new(r.Left + m.TransX, r.Top + m.TransY, r.Right + m.TransX, r.Bottom + m.TransY);

    private void DrawRuns(SKCanvas c, string line, int lang, float size, float x, float baseline, SKColor ink, bool bold = false)
    {
        using var p = new SKPaint { Color = ink, IsAntialias = true };
        foreach (var (run, face) in Runs(line, lang))
        {
            using var f = new SKFont(face, size) { Subpixel = false, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias, Embolden = bold };
            c.DrawText(run, x, baseline, SKTextAlign.Left, f, p);
            x += f.MeasureText(run);
        }
    }
}
