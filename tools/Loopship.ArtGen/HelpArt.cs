/*
 * Draws the help pages' pictures as bitmaps, one for each path that Paths lists. Render makes a
 * bitmap and a HelpDiagram over its canvas, lays down the paper and the frame, lets Compose draw
 * the page's scene while the canvas is scaled into the box, then drops the scale and adds bands,
 * caps, buttons and signs in page pixels. HelpDiagram holds the canvas and the typeface; its
 * methods paint straight onto the canvas, so the order of calls decides what covers what. The
 * places of boxes, bands and badges come from HelpPageLayout.
 */
using Loopship.Screens.Menu;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The help pages' pictures: a sheet of paper for the words the help screen writes down its left side, and on the
/// right, in a framed box, a diagram without words (one picture serves every language): pictograms of the crew, the
/// ship, the day's steps and the screens, joined by arrows, one composition per page drawn on a 1280 x 640 plan and
/// scaled into the box (<see cref="HelpPageLayout"/> places both). A page that names a key gets a blank
/// key cap where the help screen writes the bound key's name (that spot differs by language: one picture per
/// language, "_KB" for the keyboard edition), and round buttons in the gamepad pictures ("_GP", each printed with the
/// pad's fixed button: the screen writes nothing on them) or the action's sign alone in the touch pictures ("_MB").
/// The keys page draws a band for each of its rows; a key without a label of its own is named in the page's words on
/// the keyboard, and printed on its button in the gamepad picture like the others.
/// </summary>
public static class HelpArt
{
    /// <summary>
    /// Both the size of each bitmap in pixels and the size of the plan that Compose draws on. Label
    /// offsets are measured from its middle, (640, 320).
    /// </summary>
    public const int Width = 1280, Height = 640;

    /// <summary>Where the help screen writes a key's name over a page (its label's top-left, from the page's middle,
    /// y upward, per language).</summary>
    private static IEnumerable<(string Page, string Action, float[] X, float[] Y)> KeyLabels =>
        Loopship.Screens.Menu.GameMenuHelpScreen.KeyLabels;

    /// <summary>
    /// The order matters: a suffix's index here is the language index into the X and Y arrays of
    /// the page badges and into the keys page's layout. Render finds it again from the file name,
    /// and uses index 1, "_EN", for the gamepad and touch pictures.
    /// </summary>
    private static readonly string[] LanguageSuffixes = ["_JP", "_EN", "_ZH"];

    /// <summary>The pages: the texture table's help pictures but the help atlas.</summary>
    public static IEnumerable<string> PageNames() =>
        Loopship.Config.ConfigData.TextureDirectories.Single(d => d.Directory == "help").Names.Where(n => n != "help");

    /// <summary>Every file of the help pages: a keyed page as _KB per language, _GP and _MB; the others once.</summary>
    public static IEnumerable<string> Paths()
    {
        // Runs lazily, in the order of the texture table. A page with at least one badge gives
        // five paths (three keyboard, one gamepad, one touch), any other page gives one path
        // without a suffix.
        foreach (var page in PageNames())
        {
            if (HelpPageLayout.PageBadges.Any(k => k.Page == page))
            {
                foreach (var l in LanguageSuffixes) yield return "help/" + page + "_KB" + l;
                yield return "help/" + page + "_GP";
                yield return "help/" + page + "_MB";
            }
            else yield return "help/" + page;
        }
    }

    /// <summary>The keys a page shows in a language: each action with its label's top-left (page pixels) and whether
    /// the screen writes its key there (the keys page also has rows whose key is written in its words).</summary>
    private static IEnumerable<(string Action, float X, float Y, bool Labelled)> Keys(string page, int lang)
    {
        // The keys page takes its places from the layout's rows instead of the badge list. Screen
        // offsets count y upward from the middle, so y is subtracted: an offset of (-100, 50)
        // lands on pixel (540, 270).
        if (page == GameMenuHelpScreen.KeysPage)
        {
            // An action for which KeysRowAt returns false has no row in this language, so it gets
            // neither a band nor a sign.
            foreach (var action in HelpPageLayout.KeyActions)
                if (HelpPageLayout.KeysRowAt(action, lang, out float x, out float y))
                    yield return (action, Width / 2f + x, Height / 2f - y, HelpPageLayout.Labelled(page, action));
            // Stops here so that the badge list below is not read for the keys page as well.
            yield break;
        }
        // Labelled is passed along and not used as a filter, because the gamepad and touch
        // pictures also show actions whose key the screen does not write.
        foreach (var k in HelpPageLayout.PageBadges.Where(k => k.Page == page))
            yield return (k.Action, Width / 2f + k.X[lang], Height / 2f - k.Y[lang], HelpPageLayout.Labelled(page, k.Action));
    }

    /// <summary>
    /// An iterator: each bitmap is drawn when the caller asks for the next one. The bitmap is not
    /// disposed here, so it belongs to the caller from then on.
    /// </summary>
    public static IEnumerable<(string Path, SKBitmap Bitmap)> Render(SKTypeface latin)
    {
        foreach (var path in Paths())
        {
            string file = path["help/".Length..];
            // Cuts the name by length: "help_cont01_01" has 14 characters, and what follows is the
            // edition, either empty, "_GP", "_MB" or "_KB" with a language suffix. A page name of
            // another length would break this cut and the comparisons made with it below.
            string page = file[..14];
            string rest = file[14..];
            var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            // The canvas lives only inside this block and the diagram draws through it, so the
            // diagram must not be kept beyond it.
            using (var c = new SKCanvas(bmp))
            {
                var d = new HelpDiagram(c, latin);
                var box = HelpPageLayout.PictureBox(page);
                // Comes first, since it clears the whole bitmap, and before the scaling, since the
                // box is given in page pixels.
                d.Page(box);
                var (scale, bx, by) = HelpPageLayout.Fit(box);
                // Save and Restore bracket the scaling, so that the keys drawn after them are
                // placed in page pixels again, where the screen writes its labels.
                c.Save();
                // Translate before Scale makes a plan point p land on the offset plus scale times
                // p. With a scale of 0.5 and an offset of (600, 60), the plan's middle (640, 320)
                // lands on (920, 220). The other order would scale the offset too.
                c.Translate(bx, by);
                c.Scale(scale);
                Compose(d, page, rest == "_GP");
                c.Restore();
                // The keyboard pictures put the keys where the language's labels go; the gamepad's and the touch
                // screen's where the English ones do.
                int lang = rest.StartsWith("_KB", StringComparison.Ordinal) ? Array.IndexOf(LanguageSuffixes, rest[3..]) : 1;
                // The keys page: a band for each key's row, from the words on the left to past the key's sign, and
                // the key's plates within it; the other pages' badges stand free and keep their full size.
                bool keys = page == GameMenuHelpScreen.KeysPage;
                // Null asks the drawing methods for their free-standing, full-size form; a number
                // holds every plate and sign of the keys page within that height above and below
                // its middle.
                float? half = keys ? HelpPageLayout.KeyPlateHalf : null;
                // The bands get a pass of their own before any key, so that no band can paint over
                // a plate or sign of a neighbouring row.
                if (keys)
                    foreach (var k in Keys(page, lang)) d.Band(HelpPageLayout.KeysBand(k.Action, lang));
                foreach (var k in Keys(page, lang))
                {
                    if (rest == "_MB")
                    {
                        // With no plate in the touch picture, the sign takes the plate's place:
                        // (23, 12) from the label's top-left is the middle that PadButton uses
                        // too, and within a quarter pixel that of KeyCap.
                        d.Action(k.Action, k.X + 23, k.Y + 12, half);
                        continue;
                    }
                    // The gamepad picture prints every button it names, a row's key labelled or not.
                    if (rest == "_GP") d.PadButton(k.X, k.Y, Loopship.Core.KeyConfig.PadButton(k.Action), half);
                    else if (k.Labelled) d.KeyCap(k.X, k.Y, half);
                    // The sign stands right of the plate. Its ground has a radius of 24, so it
                    // starts at X + 60, clear of the cap's edge at X + 54.5. It is drawn even when
                    // no cap is, which keeps the signs of a page in one column.
                    d.Action(k.Action, k.X + 84, k.Y + 12, half);
                }
                // Finishes any pending drawing before the canvas is disposed and the pixels are
                // handed over.
                c.Flush();
            }
            yield return (path, bmp);
        }
    }

    /// <summary>
    /// Draws one page's scene in plan coordinates, y downward. Later calls cover earlier ones, so
    /// grounds such as Screen, Panel and Circle come before what stands on them. The gamepad flag
    /// matters to a single page, "help_cont02_01".
    /// </summary>
    private static void Compose(HelpDiagram d, string page, bool gamepad)
    {
        var red = HelpDiagram.Kelmir; var blue = HelpDiagram.Human; var green = HelpDiagram.Bug; var purple = HelpDiagram.Adherent;
        switch (page)
        {
            // ---- the loop
            case "help_cont01_01":
                d.Ship(640, 250, 1.6f);
                // Seven figures from x = 340 to 940 in steps of 100. Number 4 stands at 740, the x
                // of the question mark below, whose dot ends at y = 436, just above that figure's
                // head at about 444.
                for (int i = 0; i < 7; i++) d.Person(340 + i * 100, 520, i == 4 ? red : blue, 0.9f, hidden: i == 4);
                d.Question(740, 392);
                break;
            case "help_cont01_02":
                d.Loop(640, 330, 200);
                // The signs sit on the ring's top, right, bottom and left, 200 from its middle,
                // and are drawn after it to cover the line there. A new radius for the ring means
                // new places here.
                d.Sun(640, 130); d.Moon(840, 330); d.Sun(640, 530); d.Moon(440, 330);
                break;
            case "help_cont01_03":
                // Each entry is handed the middle of its disc by Steps, so the entries hold no
                // places of their own.
                d.Steps([(x, y) => d.Sun(x, y), (x, y) => d.Bubbles(x, y), (x, y) => d.Ballot(x, y), (x, y) => d.Pod(x, y, true), (x, y) => d.Moon(x, y)]);
                // 170 and 1110 are the middles of the first and last discs that Steps lays out
                // (170 and 170 + 940), so the two calls must change together.
                d.ReturnArrow(170, 1110, 430);
                break;
            case "help_cont01_04":
                d.Circle(640, 330, 6, i => blue, 200);
                d.Bubble(640, 200, true); d.Bubble(820, 300, false); d.Bubble(470, 420, true);
                break;
            case "help_cont01_05":
                d.Log(640, 330, 8);
                break;
            case "help_cont01_06":
                d.Circle(640, 350, 6, i => blue, 210);
                // Starts at 1 because figure 0, at the top, is the one pointed at. The arrows
                // start on a circle of radius 210 round the table's middle and meet at (640, 210).
                // The one from the bottom runs straight through the middle, where the ballot box
                // drawn next covers it.
                for (int i = 1; i < 6; i++) d.ArrowTo(640 + MathF.Cos(i * MathF.Tau / 6 - MathF.PI / 2) * 210, 350 + MathF.Sin(i * MathF.Tau / 6 - MathF.PI / 2) * 210, 640, 140 + 70, HelpDiagram.Amber);
                d.Ballot(640, 350);
                break;
            case "help_cont01_07":
                d.Pod(640, 330, true, 1.6f);
                d.Snow(820, 200); d.Snow(460, 220);
                break;
            case "help_cont01_08":
                d.Moon(200, 140);
                d.Door(760, 330);
                d.Person(500, 400, red, 1.2f);
                d.ArrowTo(580, 400, 700, 400, red);
                break;
            case "help_cont01_09":
                d.Panel(160, 120, 480, 420, blue); d.Person(400, 360, blue, 1f); d.Trophy(400, 220);
                d.Panel(640, 120, 480, 420, red); d.Person(880, 360, red, 1f); d.Cross(880, 220);
                break;
            case "help_cont01_10":
                d.Loop(440, 330, 150); d.Loop(900, 330, 150);
                d.Star(440, 330); d.Bars(900, 330, [0.4f, 0.6f, 0.5f]);
                d.ArrowTo(600, 330, 740, 330, HelpDiagram.Amber);
                break;
            case "help_cont01_11":
                d.Person(450, 380, blue, 1.3f); d.Person(830, 380, blue, 1.3f);
                d.Heart(640, 250); d.Gauge(640, 520, 0.7f, HelpDiagram.Amber);
                break;
            case "help_cont01_12":
                d.Loop(560, 330, 170);
                d.Exit(880, 330);
                break;
            // ---- controls
            case "help_cont02_01" when gamepad:
                d.Gamepad(640, 340);
                break;
            // Taken by the page's other editions. The case with the gamepad condition has to stay
            // ahead of this one, which matches the name alone.
            case "help_cont02_01":
                d.Keyboard(640, 320, 1.2f);
                break;
            case "help_cont02_02":
                // Six bars take 6 x 60 + 5 x 24 = 480 across, from x = 400 to 880, and so fit the
                // screen's glass, which at scale 1.5 runs from 264 to 1016.
                d.Screen(640, 350, 1.5f); d.Bars(640, 350, [0.7f, 0.4f, 0.9f, 0.5f, 0.6f, 0.3f]);
                break;
            case "help_cont02_03":
                d.Screen(640, 350, 1.5f); d.Sliders(640, 350);
                break;
            case "help_cont02_04":
                d.Slots(640, 350);
                break;
            case "help_cont02_05":
                d.Screen(640, 330, 1.5f); d.Menu(820, 330, 4, 1);
                break;
            case "help_cont02_06":
                d.Person(420, 400, blue, 1.3f); d.Bubble(560, 220, true); d.Menu(900, 330, 4, 2);
                break;
            case "help_cont02_07":
                d.Circle(640, 360, 9, i => blue, 210);
                break;
            case "help_cont02_08":
                d.Person(420, 400, blue, 1.5f); d.Card(820, 350);
                break;
            case "help_cont02_09":
                d.Screen(640, 350, 1.5f); d.Menu(640, 350, 5, 0);
                break;
            case "help_cont02_10":
                d.Mouse(420, 360); d.Pointer(820, 300);
                break;
            case "help_cont02_11":
                d.Gamepad(640, 360);
                break;
            case "help_cont02_12":
                d.Keyboard(640, 360, 1.2f); d.Swap(640, 160);
                break;
            // ---- records
            case "help_cont03_01":
                d.Notebook(640, 350);
                break;
            case "help_cont03_02":
                d.Person(420, 400, blue, 1.3f); d.Bubble(560, 220, false); d.Person(880, 400, blue, 1.3f);
                break;
            case "help_cont03_03":
                d.Film(640, 330);
                break;
            // ---- roles and sides
            case "help_cont04_01":
                d.Panel(120, 120, 500, 420, blue); d.Panel(660, 120, 500, 420, red);
                for (int i = 0; i < 3; i++) d.Person(250 + i * 120, 380, blue, 1f);
                for (int i = 0; i < 2; i++) d.Person(850 + i * 120, 380, red, 1f);
                break;
            case "help_cont04_02":
                for (int i = 0; i < 5; i++) d.Person(320 + i * 160, 400, blue, 1.1f);
                break;
            case "help_cont04_03":
                d.Person(640, 400, red, 1.6f); d.Eye(640, 170);
                break;
            case "help_cont04_04":
                // The second figure is hidden, so its red is not used for the body: Person paints
                // it grey with red eyes.
                d.Person(540, 400, purple, 1.4f); d.Person(800, 400, red, 1.2f, hidden: true); d.Heart(670, 220);
                break;
            case "help_cont04_05":
                d.Person(640, 400, green, 1.6f); d.Question(640, 160);
                break;
            case "help_cont04_06":
                d.Person(500, 400, blue, 1.4f); d.Lens(800, 300);
                break;
            case "help_cont04_07":
                d.Person(500, 400, blue, 1.4f); d.Shield(800, 330);
                break;
            case "help_cont04_08":
                d.Person(640, 400, blue, 1.5f); d.Badge(640, 160, blue);
                break;
            case "help_cont04_09":
                d.Person(640, 400, red, 1.5f); d.Badge(640, 160, blue); d.Mask(820, 240);
                break;
            case "help_cont04_10":
                // The crack goes last, at the badge's own middle, so that it runs over both the
                // plate and its star.
                d.Person(640, 400, red, 1.5f); d.Badge(640, 160, blue); d.Crack(640, 160);
                break;
            case "help_cont04_11":
                d.Panel(100, 120, 340, 420, blue); d.Panel(470, 120, 340, 420, red); d.Panel(840, 120, 340, 420, green);
                d.Trophy(270, 230); d.Trophy(640, 230); d.Trophy(1010, 230);
                d.Person(270, 420, blue, 0.9f); d.Person(640, 420, red, 0.9f); d.Person(1010, 420, green, 0.9f);
                break;
            case "help_cont04_12":
                // The figure at the top of the ring is red, and a second, larger red one is then
                // drawn on the table in the middle.
                d.Circle(640, 360, 6, i => i == 0 ? red : blue, 200);
                d.Person(640, 360, red, 1.2f);
                break;
            // ---- growing stronger
            case "help_cont05_01":
                d.Hexagon(640, 330, [0.8f, 0.5f, 0.7f, 0.4f, 0.9f, 0.6f]);
                break;
            case "help_cont05_02":
                d.Gauge(640, 420, 0.8f, HelpDiagram.Human); d.UpArrow(640, 220);
                break;
            case "help_cont05_03":
                d.Card(540, 330); d.Plus(800, 330);
                break;
            case "help_cont05_04":
                d.Card(420, 330); d.ArrowTo(560, 330, 700, 330, HelpDiagram.Amber); d.Bubble(860, 300, true);
                break;
            case "help_cont05_05":
                d.Bed(640, 380); d.UpArrow(900, 250);
                break;
            case "help_cont05_06":
                d.Sliders(640, 330);
                break;
            case "help_cont05_07":
                d.Log(640, 330, 8); d.Loop(1050, 160, 60);
                break;
            case "help_cont05_08":
                d.Tap(560, 300); d.ArrowTo(640, 420, 880, 420, HelpDiagram.Amber);
                break;
            case "help_cont05_09":
                d.Ship(640, 300, 1.4f); d.Star(900, 160);
                break;
            // A page that is in the texture table but has no composition stops the run here,
            // instead of leaving a framed picture with nothing in it.
            default: throw new InvalidDataException("artgen: no help page " + page);
        }
    }
}

/// <summary>The help pages' pictograms, drawn on a page of <see cref="HelpArt.Width"/> by <see cref="HelpArt.Height"/>.</summary>
public sealed class HelpDiagram(SKCanvas c, SKTypeface latin)
{
    /// <summary>
    /// Unpacks a 0xRRGGBB number into an opaque colour, each cast keeping the lowest eight bits:
    /// 0xD8434B gives red 216, green 67, blue 75.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static readonly SKColor Kelmir = C(0xD8434B), Human = C(0x3E8FE0), Bug = C(0x45B36B), Adherent = C(0x9A5CC8);
    public static readonly SKColor Amber = C(0xF0B43C), Ink = C(0x1E2A40), Line = C(0x98A2BA), Paper = C(0xEEF2F8);

    /// <summary>
    /// Makes a new paint on each call; the caller owns it and disposes it, here through using.
    /// </summary>
    private SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true };
    /// <summary>
    /// Round caps reach half the width past both ends of a line: one that is 10 wide is 5 longer at
    /// either end. Layouts that fit lines closely have to count this in.
    /// </summary>
    private SKPaint Stroke(SKColor colour, float w) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>The paper, ending above the strip where the screen's page buttons sit, and the picture's frame.</summary>
    public void Page(Loopship.Core.Platform.RectF box)
    {
        // Makes all pixels transparent, so that the strip below the paper stays clear where
        // nothing is painted.
        c.Clear(SKColors.Transparent);
        using var p = Fill(Paper);
        // The paper covers y = 0 to 596, which is 640 less the foot of 44.
        c.DrawRect(new SKRect(0, 0, HelpArt.Width, HelpArt.Height - PaperFoot), p);
        using var edge = Stroke(C(0xB8C2D6), 2);
        c.DrawLine(0, HelpArt.Height - PaperFoot, HelpArt.Width, HelpArt.Height - PaperFoot, edge);
        // The frame stands 6 pixels outside the box on each side, so a scene that fills the box
        // still keeps clear of its line.
        var frame = new SKRoundRect(new SKRect(box.X - 6, box.Y - 6, box.Right + 6, box.Bottom + 6), 16);
        using var ground = Fill(C(0xE2E8F2));
        c.DrawRoundRect(frame, ground);
        using var line = Stroke(C(0xC8D0DE), 2);
        c.DrawRoundRect(frame, line);
    }

    /// <summary>The foot of the page left clear, so the page buttons drawn under the picture show.</summary>
    public const int PaperFoot = 44;

    /// <summary>
    /// (x, y) lies near the neck, not at the middle: at scale 1 the figure reaches from y - 84 to y
    /// + 80 and 44 to either side. A hidden figure ignores its colour.
    /// </summary>
    public void Person(float x, float y, SKColor colour, float s, bool hidden = false)
    {
        using var body = Fill(hidden ? C(0x5A6478) : colour);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 44 * s, y - 10 * s, x + 44 * s, y + 80 * s), 40 * s, 36 * s), body);
        c.DrawCircle(x, y - 50 * s, 34 * s, body);
        // Only the head is outlined, and the line stays 3 wide at any scale s.
        using var edge = Stroke(Ink, 3);
        c.DrawCircle(x, y - 50 * s, 34 * s, edge);
        if (hidden)
        {
            // A hidden one: the face shows nothing but two red eyes.
            using var eye = Fill(Kelmir);
            c.DrawCircle(x - 11 * s, y - 52 * s, 5 * s, eye); c.DrawCircle(x + 11 * s, y - 52 * s, 5 * s, eye);
        }
    }

    public void Question(float x, float y)
    {
        using var p = Stroke(Amber, 12);
        using var path = new SKPath();
        path.MoveTo(x - 22, y - 20); path.QuadTo(x - 22, y - 52, x, y - 52); path.QuadTo(x + 24, y - 52, x + 24, y - 28);
        path.QuadTo(x + 24, y - 10, x, y); path.LineTo(x, y + 14);
        c.DrawPath(path, p);
        using var dot = Fill(Amber);
        c.DrawCircle(x, y + 36, 8, dot);
    }

    public void Ship(float x, float y, float s) => TitleArt.Ship(c, new SKPoint(x, y), s, 0, 0);

    /// <summary>
    /// The arc starts at -80 degrees and runs 330 degrees clockwise, which leaves a gap of 30
    /// degrees just left of the top. The line's width grows with the radius but not below 6: radius
    /// 200 gives 10, radius 60 gives 6.
    /// </summary>
    public void Loop(float x, float y, float r)
    {
        using var p = Stroke(Amber, Math.Max(6, r / 20));
        c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), -80, 330, false, p);
        // The head sits on the arc's start with the gap behind it, pointing right, the way a
        // clockwise turn runs near the top. Its size has a floor of 18.
        ArrowHead(x + r * MathF.Cos(-80 * MathF.PI / 180), y + r * MathF.Sin(-80 * MathF.PI / 180), 0, Amber, Math.Max(18, r / 6));
    }

    /// <summary>
    /// (x, y) is a point inside the head, not its tip: the tip lies one size ahead along the angle,
    /// and the two back corners lie 2.5 radians (about 143 degrees) to either side of it, about 0.8
    /// of the size behind.
    /// </summary>
    private void ArrowHead(float x, float y, float angle, SKColor colour, float size)
    {
        using var path = new SKPath();
        path.MoveTo(x + MathF.Cos(angle) * size, y + MathF.Sin(angle) * size);
        path.LineTo(x + MathF.Cos(angle + 2.5f) * size, y + MathF.Sin(angle + 2.5f) * size);
        path.LineTo(x + MathF.Cos(angle - 2.5f) * size, y + MathF.Sin(angle - 2.5f) * size);
        path.Close();
        using var p = Fill(colour);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The line stops 16 short of the end so that its round cap stays hidden under the head. The
    /// head is centred 8 short with a size of 26, so its tip reaches 18 past (x1, y1): an arrow to
    /// x = 700 touches 718. Leave room for that when placing one.
    /// </summary>
    public void ArrowTo(float x0, float y0, float x1, float y1, SKColor colour)
    {
        float a = MathF.Atan2(y1 - y0, x1 - x0);
        using var p = Stroke(colour, 10);
        c.DrawLine(x0, y0, x1 - MathF.Cos(a) * 16, y1 - MathF.Sin(a) * 16, p);
        ArrowHead(x1 - MathF.Cos(a) * 8, y1 - MathF.Sin(a) * 8, a, colour, 26);
    }

    /// <summary>
    /// Runs down from x1, along y and up to x0, both uprights 60 high. The head is turned by -90
    /// degrees, which points up as y grows downward, and its tip ends at y - 88.
    /// </summary>
    public void ReturnArrow(float x0, float x1, float y)
    {
        using var p = Stroke(Line, 8);
        using var path = new SKPath();
        path.MoveTo(x1, y - 60); path.LineTo(x1, y); path.LineTo(x0, y); path.LineTo(x0, y - 60);
        c.DrawPath(path, p);
        ArrowHead(x0, y - 66, -MathF.PI / 2, Line, 22);
    }

    /// <summary>
    /// Spreads the steps evenly from x = 170 to 1110: five give a gap of 235 and middles at 170,
    /// 405, 640, 875 and 1110. It needs at least two steps, as the gap divides by their number less
    /// one. Six would give a gap of 188, and the arrows, running from x + 100 to x + gap - 100,
    /// would turn round.
    /// </summary>
    public void Steps(Action<float, float>[] steps)
    {
        float gap = 940f / (steps.Length - 1);
        for (int i = 0; i < steps.Length; i++)
        {
            float x = 170 + gap * i;
            using var disc = Fill(C(0xDCE4F0));
            c.DrawCircle(x, 260, 92, disc);
            // The step's own sign is drawn after its disc, or the disc would hide it.
            steps[i](x, 260);
            if (i + 1 < steps.Length) ArrowTo(x + 100, 260, x + gap - 100, 260, Line);
        }
    }

    public void Sun(float x, float y)
    {
        using var p = Fill(Amber);
        c.DrawCircle(x, y, 36, p);
        using var ray = Stroke(Amber, 8);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            c.DrawLine(x + MathF.Cos(a) * 50, y + MathF.Sin(a) * 50, x + MathF.Cos(a) * 68, y + MathF.Sin(a) * 68, ray);
        }
    }

    /// <summary>
    /// The crescent is a dark disc with a second disc painted over it, not cut out of it. That
    /// second colour is the one of Steps' discs, so on those it melts into the ground; change the
    /// two together.
    /// </summary>
    public void Moon(float x, float y)
    {
        using var p = Fill(C(0x5A6A9A));
        c.DrawCircle(x, y, 48, p);
        using var cut = Fill(C(0xDCE4F0));
        c.DrawCircle(x + 24, y - 16, 40, cut);
    }

    /// <summary>
    /// The flag picks the side of the tail: left puts its foot round x - 40 and its tip at x - 70,
    /// otherwise both are mirrored. The outline goes round the box alone and not along the tail.
    /// </summary>
    public void Bubble(float x, float y, bool left)
    {
        using var p = Fill(SKColors.White);
        using var e = Stroke(Ink, 4);
        var r = new SKRect(x - 90, y - 50, x + 90, y + 40);
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(r, 26));
        float tx = left ? x - 40 : x + 40;
        path.MoveTo(tx - 16, r.Bottom - 2); path.LineTo(tx + (left ? -30 : 30), r.Bottom + 34); path.LineTo(tx + 16, r.Bottom - 2);
        c.DrawPath(path, p);
        c.DrawRoundRect(new SKRoundRect(r, 26), e);
        using var dots = Fill(Line);
        for (int i = -1; i <= 1; i++) c.DrawCircle(x + i * 40, y - 5, 10, dots);
    }

    public void Bubbles(float x, float y)
    {
        using var p = Fill(SKColors.White);
        using var e = Stroke(Ink, 3);
        // Each box is filled and outlined in its own turn, so the second, lower right one covers
        // the corner of the first where they overlap.
        foreach (var (dx, dy) in new[] { (-22f, -14f), (22f, 18f) })
        {
            var r = new SKRect(x + dx - 40, y + dy - 26, x + dx + 40, y + dy + 26);
            c.DrawRoundRect(new SKRoundRect(r, 16), p);
            c.DrawRoundRect(new SKRoundRect(r, 16), e);
        }
    }

    public void Ballot(float x, float y)
    {
        using var box = Fill(C(0x4A5A7A));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 56, y - 20, x + 56, y + 56), 8), box);
        using var slot = Fill(Ink);
        c.DrawRect(new SKRect(x - 30, y - 12, x + 30, y - 4), slot);
        using var card = Fill(SKColors.White);
        // Drawn after the box and the slot; its lower edge at y - 8 falls in the middle of the
        // slot (y - 12 to y - 4), so the card seems to be going in.
        c.DrawRect(new SKRect(x - 24, y - 66, x + 24, y - 8), card);
        using var tick = Stroke(Kelmir, 7);
        c.DrawLine(x - 12, y - 38, x - 2, y - 26, tick); c.DrawLine(x - 2, y - 26, x + 14, y - 54, tick);
    }

    public void Pod(float x, float y, bool person, float s = 1f)
    {
        using var shell = Fill(C(0xC8D4E0));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 50 * s, y - 80 * s, x + 50 * s, y + 80 * s), 50 * s, 50 * s), shell);
        using var glass = Fill(C(0x9FE6FF));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 36 * s, y - 64 * s, x + 36 * s, y + 58 * s), 36 * s, 36 * s), glass);
        if (person)
        {
            using var p = Fill(C(0x6A8AB0));
            c.DrawCircle(x, y - 28 * s, 18 * s, p);
            c.DrawRoundRect(new SKRoundRect(new SKRect(x - 24 * s, y - 6 * s, x + 24 * s, y + 50 * s), 20 * s, 20 * s), p);
        }
    }

    public void Snow(float x, float y)
    {
        using var p = Stroke(C(0x7FC8F0), 7);
        // Three lines through the middle, 60 degrees apart, make the six arms.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            c.DrawLine(x - MathF.Cos(a) * 36, y - MathF.Sin(a) * 36, x + MathF.Cos(a) * 36, y + MathF.Sin(a) * 36, p);
        }
    }

    /// <summary>
    /// Seats n figures clockwise from the top, on an ellipse of 1.1 r by 0.75 r round the table.
    /// With r = 200 and six figures round (640, 330), figure 0 stands at (640, 180) and figure 3 at
    /// (640, 480). The colour function is asked once per figure, with its index.
    /// </summary>
    public void Circle(float x, float y, int n, Func<int, SKColor> colour, float r)
    {
        using var table = Fill(C(0xDCE4F0));
        c.DrawOval(new SKRect(x - r * 0.7f, y - r * 0.45f, x + r * 0.7f, y + r * 0.45f), table);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n - MathF.PI / 2;
            Person(x + MathF.Cos(a) * r * 1.1f, y + MathF.Sin(a) * r * 0.75f, colour(i), 0.6f);
        }
    }

    public void Log(float x, float y, int lines)
    {
        var r = new SKRect(x - 380, y - 230, x + 380, y + 230);
        using var p = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(r, 18), p);
        using var e = Stroke(Ink, 4);
        c.DrawRoundRect(new SKRoundRect(r, 18), e);
        for (int i = 0; i < lines; i++)
        {
            // Spreads the lines from 50 below the top to 30 above the bottom: eight lines are 380
            // / 7, about 54, apart. It needs at least two lines, since it divides by their number
            // less one.
            float ly = r.Top + 50 + i * (r.Height - 80) / (lines - 1);
            using var face = Fill(i % 3 == 0 ? Human : i % 3 == 1 ? Amber : Bug);
            c.DrawCircle(r.Left + 50, ly, 16, face);
            using var l = Stroke(Line, 10);
            c.DrawLine(r.Left + 90, ly, r.Left + 90 + (r.Width - 160) * (0.5f + (i * 37 % 10) / 20f), ly, l);
        }
    }

    public void Door(float x, float y)
    {
        using var frame = Fill(C(0x4A5A7A));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 90, y - 150, x + 90, y + 170), 10), frame);
        // The two leaves stop 4 short of the middle on either side, and the darker frame showing
        // through makes the slit between them.
        using var leaf = Fill(C(0x8A9AB8));
        c.DrawRect(new SKRect(x - 74, y - 134, x - 4, y + 170), leaf);
        c.DrawRect(new SKRect(x + 4, y - 134, x + 74, y + 170), leaf);
    }

    /// <summary>
    /// Here (x, y) is the top-left corner, unlike most signs, which are placed by a point within
    /// them. The fill is faint (alpha 50 of 255), so the ground shows through it.
    /// </summary>
    public void Panel(float x, float y, float w, float h, SKColor colour)
    {
        using var p = Fill(colour.WithAlpha(50));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x, y, x + w, y + h), 24), p);
        using var e = Stroke(colour, 5);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x, y, x + w, y + h), 24), e);
    }

    public void Trophy(float x, float y)
    {
        using var p = Fill(Amber);
        using var path = new SKPath();
        path.MoveTo(x - 50, y - 50); path.LineTo(x + 50, y - 50); path.QuadTo(x + 50, y + 20, x, y + 30); path.QuadTo(x - 50, y + 20, x - 50, y - 50);
        c.DrawPath(path, p);
        c.DrawRect(new SKRect(x - 8, y + 28, x + 8, y + 56), p);
        c.DrawRect(new SKRect(x - 36, y + 56, x + 36, y + 68), p);
    }

    public void Cross(float x, float y)
    {
        using var p = Stroke(Kelmir, 16);
        c.DrawLine(x - 40, y - 40, x + 40, y + 40, p); c.DrawLine(x + 40, y - 40, x - 40, y + 40, p);
    }

    public void Star(float x, float y)
    {
        using var path = new SKPath();
        // Ten points, 36 degrees apart from the top, alternate between radius 60 and 26 to make
        // five tips. The size is fixed.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5 - MathF.PI / 2, r = i % 2 == 0 ? 60 : 26;
            var pt = new SKPoint(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        using var p = Fill(Amber);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Each value is a share of 180 pixels, measured up from a common foot at y + 90, and should
    /// lie within 0 to 1: 0.4 makes a bar 72 high. The row is centred on x, so three bars, 228 wide
    /// together, start at x - 114.
    /// </summary>
    public void Bars(float x, float y, float[] values)
    {
        float w = 60, gap = 24, total = values.Length * w + (values.Length - 1) * gap;
        for (int i = 0; i < values.Length; i++)
        {
            float bx = x - total / 2 + i * (w + gap);
            using var p = Fill(i % 2 == 0 ? Human : Bug);
            c.DrawRoundRect(new SKRoundRect(new SKRect(bx, y + 90 - 180 * values[i], bx + w, y + 90), 8), p);
        }
    }

    public void Heart(float x, float y)
    {
        using var path = new SKPath();
        path.MoveTo(x, y + 50);
        path.CubicTo(x - 80, y - 10, x - 40, y - 70, x, y - 30);
        path.CubicTo(x + 40, y - 70, x + 80, y - 10, x, y + 50);
        using var p = Fill(C(0xE8607A));
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The value is the filled share of a track 600 wide, centred on x: 0.7 fills 420. It is not
    /// clamped, so a value above 1 would run past the track.
    /// </summary>
    public void Gauge(float x, float y, float value, SKColor colour)
    {
        var r = new SKRect(x - 300, y - 22, x + 300, y + 22);
        using var track = Fill(C(0xC8D0DC));
        c.DrawRoundRect(new SKRoundRect(r, 22), track);
        using var fill = Fill(colour);
        c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left, r.Top, r.Left + r.Width * value, r.Bottom), 22), fill);
    }

    public void Exit(float x, float y)
    {
        Door(x, y);
        // Drawn over the door; the arrow ends at x + 40 and its tip at x + 58, on the right-hand
        // leaf.
        ArrowTo(x - 200, y, x + 40, y, Amber);
    }

    public void Keyboard(float x, float y, float s)
    {
        var r = new SKRect(x - 300 * s, y - 120 * s, x + 300 * s, y + 120 * s);
        using var body = Fill(C(0x4A5A7A));
        c.DrawRoundRect(new SKRoundRect(r, 20), body);
        using var key = Fill(C(0xE8ECF4));
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 10; k++)
            {
                // Odd rows are shifted right by 14 times the scale, to stagger the keys.
                float kx = r.Left + 24 * s + k * 56 * s + (row % 2) * 14 * s, ky = r.Top + 22 * s + row * 52 * s;
                // Leaves out a key that would come closer than 10 to the body's right edge. At
                // scale 1.2 the last key of a shifted row ends 705.6 from the left, against a
                // limit of 710, and stays. The 10 does not scale, so below a scale of about 0.83
                // the shifted rows lose that key.
                if (kx + 46 * s > r.Right - 10) continue;
                c.DrawRoundRect(new SKRoundRect(new SKRect(kx, ky, kx + 46 * s, ky + 42 * s), 6), key);
            }
    }

    /// <summary>A blank key cap for the key's name the screen writes at (x, y), the label's top-left: dark, for the
    /// screen writes the name in white.</summary>
    /// <param name="half">When given, the cap keeps within that much above and below the label's middle, its shade
    /// inside its foot (a key's row band holds it whole).</param>
    public void KeyCap(float x, float y, float? half = null)
    {
        using var shadow = Fill(C(0x0B1322));
        using var cap = Fill(C(0x2A3A5A));
        using var e = Stroke(C(0x9CD2F0), 2.5f);
        if (half is float h)
        {
            // The stroke's outer half stands past the rectangle: the rectangle keeps that much inside the plate's room.
            var inner = new SKRect(x - 8, y + 12 - h + 1.25f, x + 54.5f, y + 12 + h - 1.25f);
            // The shade fills the whole plate, and the cap laid over it is 3 shorter, which leaves
            // the shade showing along the foot. With a half of 14 the plate and its stroke take
            // exactly y - 2 to y + 26.
            c.DrawRoundRect(new SKRoundRect(inner, 7), shadow);
            c.DrawRoundRect(new SKRoundRect(new SKRect(inner.Left, inner.Top, inner.Right, inner.Bottom - 3), 7), cap);
            c.DrawRoundRect(new SKRoundRect(inner, 7), e);
            return;
        }
        // The free-standing cap is centred on y + 12, like the banded one, but its shade hangs 4
        // below it, which a row's band would not hold.
        var r = new SKRect(x - 8, y - 5, x + 54.5f, y + 29);
        c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), 8), shadow);
        c.DrawRoundRect(new SKRoundRect(r, 8), cap);
        c.DrawRoundRect(new SKRoundRect(r, 8), e);
    }

    /// <summary>A small sign of what a key does, beside its cap: speak, decide, the notebook, the menu, the crew page,
    /// the role page, the log.</summary>
    /// <param name="half">When given, the sign keeps within that much of (x, y) up and down, drawn smaller and without
    /// its ground, on a key's row band.</param>
    public void Action(string action, float x, float y, float? half = null)
    {
        if (half is float h)
        {
            // The signs reach 16 pixels from their middle at full size, their strokes' ends too.
            c.Save();
            // Moving to (x, y), scaling and moving back keeps that point in place, so Sign can be
            // called with the same coordinates as at full size.
            c.Translate(x, y);
            // The scale fits 16 pixels into the half less 1, but is never above 0.75: a half of 9
            // gives 0.5, and from 13 upward it stays at 0.75. The half has to be greater than 1,
            // or the scale would be zero or negative.
            c.Scale(MathF.Min(0.75f, (h - 1f) / 16f));
            c.Translate(-x, -y);
            Sign(action, x, y);
            c.Restore();
            return;
        }
        using var ground = Fill(C(0xDCE4F0));
        c.DrawCircle(x, y, 24, ground);
        Sign(action, x, y);
    }

    /// <summary>
    /// Picks the sign by the action's name. A new sign must stay within 16 pixels above and below
    /// (x, y), strokes included, because Action works out its reduced scale from that reach.
    /// </summary>
    private void Sign(string action, float x, float y)
    {
        using var ink = Stroke(Ink, 4);
        using var solid = Fill(Ink);
        switch (action)
        {
            case "Speak":
                c.DrawRoundRect(new SKRoundRect(new SKRect(x - 15, y - 11, x + 15, y + 7), 6), ink);
                c.DrawLine(x - 6, y + 7, x - 11, y + 14, ink);
                break;
            case "Submit":
                c.DrawLine(x - 11, y, x - 3, y + 9, ink); c.DrawLine(x - 3, y + 9, x + 12, y - 10, ink);
                break;
            case "Data":
                c.DrawRect(new SKRect(x - 13, y - 13, x + 13, y + 13), ink); c.DrawLine(x, y - 13, x, y + 13, ink);
                break;
            case "Menu":
                for (int i = -1; i <= 1; i++) c.DrawLine(x - 12, y + i * 8, x + 12, y + i * 8, ink);
                break;
            case "StatusView":
                c.DrawRect(new SKRect(x - 12, y, x - 6, y + 12), solid); c.DrawRect(new SKRect(x - 3, y - 8, x + 3, y + 12), solid);
                c.DrawRect(new SKRect(x + 6, y - 14, x + 12, y + 12), solid);
                break;
            case "Cancel":
                c.DrawLine(x - 10, y - 10, x + 10, y + 10, ink); c.DrawLine(x + 10, y - 10, x - 10, y + 10, ink);
                break;
            case "SettingView":
                c.DrawLine(x - 13, y - 6, x + 13, y - 6, ink); c.DrawLine(x - 13, y + 7, x + 13, y + 7, ink);
                c.DrawCircle(x - 4, y - 6, 5, solid); c.DrawCircle(x + 6, y + 7, 5, solid);
                break;
            default:
                // Any action not named above ends up here. Each line is 5 shorter than the one
                // above it (ends at x + 12, x + 7, x + 2), which tells this sign from the three
                // equal lines of "Menu".
                for (int i = -1; i <= 1; i++) c.DrawLine(x - 12, y + i * 8, x + 12 - (i + 1) * 5, y + i * 8, ink);
                break;
        }
    }

    /// <summary>A pale band behind one row of the keys page, over its rectangle (page pixels).</summary>
    public void Band(Loopship.Core.Platform.RectF band)
    {
        using var p = Fill(BandColour);
        c.DrawRoundRect(new SKRoundRect(new SKRect(band.X, band.Y, band.Right, band.Bottom), 10), p);
    }

    /// <summary>The fill of the keys page's row bands.</summary>
    public static readonly SKColor BandColour = C(0xE0E6F0);

    /// <summary>A gamepad's round button where the keyboard page shows a key, with what the pad prints on it (the pad's
    /// buttons are fixed: the help writes no label on them).</summary>
    /// <param name="half">When given, the button is a capsule that keeps within that much above and below the label's
    /// middle (a key's row band holds it whole), as wide as a key's cap.</param>
    public void PadButton(float x, float y, string name, float? half = null)
    {
        using var p = Fill(C(0x2A3A5A));
        using var ring = Stroke(Amber, 3);
        // The width the name may take inside the round button, whose ring is 35 across on its
        // inner side; the capsule sets its own.
        float room = 30;
        if (half is float h)
        {
            var r = new SKRect(x - 4, y + 12 - h, x + 50, y + 12 + h);
            // The corner radius is half the plate's height, which makes the ends full half
            // circles.
            c.DrawRoundRect(new SKRoundRect(r, h), p);
            // The ring lies 3 inside the plate, leaving an inner width of 48 and so 38 for the
            // name.
            var inner = new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3);
            c.DrawRoundRect(new SKRoundRect(inner, h - 3), ring);
            room = inner.Width - 10;
        }
        else
        {
            c.DrawCircle(x + 23, y + 12, 22, p);
            c.DrawCircle(x + 23, y + 12, 19, ring);
        }
        using var ink = Fill(C(0xF4F6FC));
        // The capsule's height limits the first size too: a half of 14 starts at 18, and from 15
        // upward it is the full 20.
        float size = half is float hh ? MathF.Min(20, 2 * hh - 10) : 20;
        // The loop after this takes the size down by one at a time until the name fits the room or
        // the size is no longer above 9. A very long name can therefore still be wider than the
        // room.
        using var font = new SKFont(latin, size) { Subpixel = false, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias, Embolden = true };
        while (size > 9 && font.MeasureText(name) > room) font.Size = --size;
        // Measured again at the final size for the bounds, which are relative to the text's
        // starting point on the baseline. Taking away their middle centres the visible letters on
        // (x + 23, y + 12): bounds from 1 to 11 across start the text at x + 17.
        font.MeasureText(name, out var bounds);
        c.DrawText(name, x + 23 - bounds.MidX, y + 12 - bounds.MidY, SKTextAlign.Left, font, ink);
    }

    /// <summary>A fingertip tapping, rings round it.</summary>
    public void Tap(float x, float y)
    {
        // The rings come before the hand, so the finger covers their lower part.
        using var ring = Stroke(Amber, 4);
        c.DrawCircle(x, y, 30, ring);
        c.DrawCircle(x, y, 48, ring);
        using var hand = Fill(C(0xF0C8A8));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 12, y - 8, x + 12, y + 70), 12), hand);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 30, y + 40, x + 34, y + 110), 20), hand);
    }

    public void Rule(float x0, float y, float x1, SKColor colour)
    {
        using var p = Stroke(colour, 10);
        c.DrawLine(x0, y, x1, y, p);
    }

    /// <summary>
    /// Only the outer size follows the scale, 520 by 280 at scale 1; the rim stays 14 wide. What
    /// the screen shows is drawn by the caller afterwards.
    /// </summary>
    public void Screen(float x, float y, float s)
    {
        var r = new SKRect(x - 260 * s, y - 140 * s, x + 260 * s, y + 140 * s);
        using var frame = Fill(C(0x2A3A5A));
        c.DrawRoundRect(new SKRoundRect(r, 16), frame);
        using var glass = Fill(C(0xDCE4F0));
        c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left + 14, r.Top + 14, r.Right - 14, r.Bottom - 14), 8), glass);
    }

    public void Sliders(float x, float y)
    {
        for (int i = 0; i < 4; i++)
        {
            // Four tracks 80 apart, from y - 120 to y + 120.
            float sy = y - 120 + i * 80;
            Gauge(x, sy, 0.3f + i * 0.17f, Bug);
            using var knob = Fill(SKColors.White);
            using var e = Stroke(Ink, 3);
            // Repeats Gauge's sum (start at x - 300, width 600) and the same value, so that the
            // knob sits on the end of the filled part. Track 1 has the value 0.47 and its knob at
            // x - 18. A change to Gauge's width has to be made here too.
            float kx = x - 300 + 600 * (0.3f + i * 0.17f);
            c.DrawCircle(kx, sy, 26, knob); c.DrawCircle(kx, sy, 26, e);
        }
    }

    public void Slots(float x, float y)
    {
        for (int i = 0; i < 3; i++)
        {
            var r = new SKRect(x - 340, y - 170 + i * 120, x + 340, y - 80 + i * 120);
            // The middle slot gets a see-through amber instead of white, to stand out as the
            // chosen one.
            using var p = Fill(i == 1 ? Amber.WithAlpha(120) : SKColors.White);
            c.DrawRoundRect(new SKRoundRect(r, 14), p);
            using var e = Stroke(Ink, 3);
            c.DrawRoundRect(new SKRoundRect(r, 14), e);
            Rule(r.Left + 120, r.MidY, r.Left + 420, Line);
            using var icon = Fill(Human);
            c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left + 20, r.Top + 14, r.Left + 90, r.Bottom - 14), 6), icon);
        }
    }

    /// <summary>
    /// Rows are 56 high and 68 apart, starting at y - 34 for each item, which centres the list on
    /// y: four items start at y - 136. The chosen index counts from 0; one outside the list
    /// highlights nothing.
    /// </summary>
    public void Menu(float x, float y, int items, int chosen)
    {
        for (int i = 0; i < items; i++)
        {
            var r = new SKRect(x - 130, y - items * 34 + i * 68, x + 130, y - items * 34 + i * 68 + 56);
            using var p = Fill(i == chosen ? Amber : C(0x3E5A88));
            c.DrawRoundRect(new SKRoundRect(r, 12), p);
            // Each row's line is 20 shorter than the one before, 160 for the first, so a list of
            // eight or fewer items keeps every line longer than zero.
            Rule(r.Left + 40, r.MidY, r.Right - 60 - i * 20, i == chosen ? Ink : C(0xC8D4E8));
        }
    }

    public void Card(float x, float y)
    {
        var r = new SKRect(x - 150, y - 190, x + 150, y + 190);
        using var p = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(r, 18), p);
        using var e = Stroke(Ink, 4);
        c.DrawRoundRect(new SKRoundRect(r, 18), e);
        using var pic = Fill(C(0xC8D8EC));
        c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left + 30, r.Top + 30, r.Right - 30, r.Top + 170), 10), pic);
        for (int i = 0; i < 4; i++) Rule(r.Left + 40, r.Top + 210 + i * 40, r.Right - 40 - i * 30, Line);
    }

    public void Mouse(float x, float y)
    {
        using var p = Fill(C(0x4A5A7A));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 90, y - 150, x + 90, y + 150), 90, 90), p);
        using var l = Stroke(Paper, 6);
        c.DrawLine(x, y - 150, x, y - 40, l);
        c.DrawLine(x - 90, y - 40, x + 90, y - 40, l);
        using var wheel = Fill(Amber);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 10, y - 120, x + 10, y - 70), 10), wheel);
    }

    /// <summary>
    /// (x, y) is the arrow's tip, its top-left corner, and the shape hangs down and to the right of
    /// it.
    /// </summary>
    public void Pointer(float x, float y)
    {
        using var path = new SKPath();
        path.MoveTo(x, y); path.LineTo(x, y + 120); path.LineTo(x + 30, y + 92); path.LineTo(x + 54, y + 140); path.LineTo(x + 72, y + 130);
        path.LineTo(x + 50, y + 84); path.LineTo(x + 88, y + 80); path.Close();
        using var p = Fill(SKColors.White);
        c.DrawPath(path, p);
        using var e = Stroke(Ink, 5);
        c.DrawPath(path, e);
    }

    public void Gamepad(float x, float y)
    {
        using var p = Fill(C(0x4A5A7A));
        // The body and the two grips go into one path and are filled in one go, so they join as a
        // single shape.
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(new SKRect(x - 260, y - 110, x + 260, y + 90), 90, 90));
        path.AddCircle(x - 190, y + 70, 80);
        path.AddCircle(x + 190, y + 70, 80);
        c.DrawPath(path, p);
        using var pad = Fill(C(0xC8D0DC));
        c.DrawRect(new SKRect(x - 210, y - 40, x - 120, y - 10), pad);
        c.DrawRect(new SKRect(x - 180, y - 70, x - 150, y + 20), pad);
        // The four buttons form a diamond round x + 170; the tuples give top, right, left and
        // bottom.
        foreach (var (dx, dy, col) in new[] { (170f, -60f, Bug), (210f, -25f, Kelmir), (130f, -25f, Human), (170f, 10f, Amber) })
        {
            using var b = Fill(col);
            c.DrawCircle(x + dx, y + dy, 20, b);
        }
    }

    /// <summary>
    /// Two arrows in opposite directions, 50 apart, so that their heads do not meet.
    /// </summary>
    public void Swap(float x, float y)
    {
        ArrowTo(x - 120, y - 20, x + 120, y - 20, Amber);
        ArrowTo(x + 120, y + 30, x - 120, y + 30, Human);
    }

    public void Notebook(float x, float y)
    {
        var r = new SKRect(x - 400, y - 230, x + 400, y + 230);
        using var p = Fill(C(0xF4EEDC));
        c.DrawRoundRect(new SKRoundRect(r, 14), p);
        using var e = Stroke(C(0x8C7A58), 5);
        c.DrawRoundRect(new SKRoundRect(r, 14), e);
        c.DrawLine(x, r.Top, x, r.Bottom, e);
        for (int i = 0; i < 3; i++) Person(r.Left + 90 + i * 110, r.Top + 150, i == 1 ? Bug : Human, 0.6f);
        // The remainder is taken before the multiplication, so the right ends step in by 0, 40 and
        // 80 and then start again, while all six lines stay on the right-hand page.
        for (int i = 0; i < 6; i++) Rule(x + 40, r.Top + 60 + i * 60, r.Right - 40 - i % 3 * 40, Line);
    }

    public void Film(float x, float y)
    {
        for (int i = 0; i < 4; i++)
        {
            // Frames 220 wide every 250 leave gaps of 30; the strip runs from x - 480 to x + 490.
            float fx = x - 480 + i * 250;
            var r = new SKRect(fx, y - 110, fx + 220, y + 110);
            using var p = Fill(C(0x2A3A5A));
            c.DrawRoundRect(new SKRoundRect(r, 10), p);
            using var pic = Fill(i == 3 ? Amber.WithAlpha(200) : C(0xC8D8EC));
            c.DrawRect(new SKRect(r.Left + 16, r.Top + 30, r.Right - 16, r.Bottom - 30), pic);
            using var hole = Fill(Paper);
            // Five holes along the top and five along the bottom of each frame, 18 wide and 42
            // apart. They are painted in the paper's colour, not cut through.
            for (int k = 0; k < 5; k++) { c.DrawRect(new SKRect(r.Left + 12 + k * 42, r.Top + 8, r.Left + 30 + k * 42, r.Top + 20), hole); c.DrawRect(new SKRect(r.Left + 12 + k * 42, r.Bottom - 20, r.Left + 30 + k * 42, r.Bottom - 8), hole); }
        }
    }

    public void Eye(float x, float y)
    {
        using var white = Fill(SKColors.White);
        c.DrawOval(new SKRect(x - 80, y - 40, x + 80, y + 40), white);
        using var e = Stroke(Ink, 5);
        c.DrawOval(new SKRect(x - 80, y - 40, x + 80, y + 40), e);
        using var iris = Fill(Kelmir);
        c.DrawCircle(x, y, 28, iris);
    }

    public void Lens(float x, float y)
    {
        using var glass = Fill(C(0xC8E8F8));
        c.DrawCircle(x, y, 80, glass);
        using var e = Stroke(Ink, 14);
        c.DrawCircle(x, y, 80, e);
        // The handle starts at (58, 58) from the middle, about 82 away, and so on the rim of
        // radius 80 at its lower right.
        c.DrawLine(x + 58, y + 58, x + 140, y + 140, e);
    }

    public void Shield(float x, float y)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - 110); path.LineTo(x + 90, y - 70); path.QuadTo(x + 90, y + 60, x, y + 120); path.QuadTo(x - 90, y + 60, x - 90, y - 70); path.Close();
        using var p = Fill(Human);
        c.DrawPath(path, p);
        using var e = Stroke(Ink, 5);
        c.DrawPath(path, e);
    }

    public void Badge(float x, float y, SKColor colour)
    {
        using var p = Fill(colour);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 70, y - 44, x + 70, y + 44), 14), p);
        using var e = Stroke(Ink, 4);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 70, y - 44, x + 70, y + 44), 14), e);
        // The star keeps its fixed size, so its top point reaches 16 above the plate, which is
        // only 44 high on either side of y.
        Star(x, y);
    }

    public void Mask(float x, float y)
    {
        using var p = Fill(C(0x2A2A3A));
        c.DrawOval(new SKRect(x - 70, y - 34, x + 70, y + 34), p);
        using var hole = Fill(Paper);
        c.DrawOval(new SKRect(x - 52, y - 14, x - 12, y + 14), hole);
        c.DrawOval(new SKRect(x + 12, y - 14, x + 52, y + 14), hole);
    }

    public void Crack(float x, float y)
    {
        using var p = Stroke(Ink, 7);
        using var path = new SKPath();
        path.MoveTo(x - 20, y - 50); path.LineTo(x + 6, y - 10); path.LineTo(x - 14, y + 8); path.LineTo(x + 16, y + 50);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Draws a six-cornered chart: each value is a share of the outer ring's radius of 240, so 0.5
    /// lies at 120. It needs at least six values; further ones are not read.
    /// </summary>
    public void Hexagon(float x, float y, float[] values)
    {
        // Corner 0 is at the top and the others follow clockwise, 60 degrees apart. The rings, the
        // shape and the dots all use it, so value i lies on the line towards dot i.
        SKPoint Corner(int i, float r) => new(x + MathF.Cos(i * MathF.PI / 3 - MathF.PI / 2) * r, y + MathF.Sin(i * MathF.PI / 3 - MathF.PI / 2) * r);
        using var grid = Stroke(Line, 3);
        foreach (float r in new[] { 80f, 160f, 240f })
        {
            using var ring = new SKPath();
            for (int i = 0; i < 6; i++) { if (i == 0) ring.MoveTo(Corner(i, r)); else ring.LineTo(Corner(i, r)); }
            ring.Close();
            c.DrawPath(ring, grid);
        }
        using var shape = new SKPath();
        for (int i = 0; i < 6; i++) { if (i == 0) shape.MoveTo(Corner(i, 240 * values[i])); else shape.LineTo(Corner(i, 240 * values[i])); }
        shape.Close();
        // Partly see-through, so that the rings drawn before it still show.
        using var p = Fill(Human.WithAlpha(150));
        c.DrawPath(shape, p);
        using var e = Stroke(Human, 5);
        c.DrawPath(shape, e);
        for (int i = 0; i < 6; i++)
        {
            using var dot = Fill(i % 2 == 0 ? Amber : Bug);
            c.DrawCircle(Corner(i, 280), 20, dot);
        }
    }

    public void UpArrow(float x, float y)
    {
        using var p = Fill(Bug);
        using var path = new SKPath();
        path.MoveTo(x, y - 110); path.LineTo(x + 80, y - 20); path.LineTo(x + 30, y - 20); path.LineTo(x + 30, y + 80);
        path.LineTo(x - 30, y + 80); path.LineTo(x - 30, y - 20); path.LineTo(x - 80, y - 20); path.Close();
        c.DrawPath(path, p);
    }

    public void Plus(float x, float y)
    {
        // The round caps add 13 to each arm, so the sign reaches 83 from its middle, not 70.
        using var p = Stroke(Bug, 26);
        c.DrawLine(x - 70, y, x + 70, y, p); c.DrawLine(x, y - 70, x, y + 70, p);
    }

    public void Bed(float x, float y)
    {
        using var frame = Fill(C(0x8A6A50));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 260, y - 20, x + 260, y + 60), 14), frame);
        c.DrawRect(new SKRect(x - 260, y - 120, x - 230, y + 110), frame);
        c.DrawRect(new SKRect(x + 230, y - 60, x + 260, y + 110), frame);
        using var blanket = Fill(C(0xA06A58));
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 160, y - 60, x + 230, y), 20), blanket);
        using var pillow = Fill(SKColors.White);
        // Drawn last: it covers the 10 pixels of blanket that it overlaps.
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 226, y - 60, x - 150, y - 10), 20), pillow);
    }
}
