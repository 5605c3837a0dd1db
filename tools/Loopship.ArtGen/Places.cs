/*
 * Paints the ship's place pictures in code and cuts the small room previews from them. Render goes
 * through the names; Draw makes a bitmap for each and hands its canvas to DrawOn, which finds the
 * name's colours, brightness and depth in Looks, builds a ShipRoom from them and picks the method
 * that furnishes it. The room methods work in room units: x from -1 to 1 between the side walls, y
 * from 0 at the floor to 1 at the ceiling, z growing away from the viewer. What is drawn later
 * covers what was drawn earlier, so each starts with Shell and ends with Vignette.
 */
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The ship's places: every room, the corridors and the main console as backgrounds of one interior design
/// (<see cref="ShipRoom"/>), and for each room its preview for the move map: the middle of the room cut to the shape
/// of the map's picture frame.
/// </summary>
public static class Places
{
    /// <summary>The rooms that have a preview ("_s") beside their background.</summary>
    public static readonly string[] Rooms =
    [
        "bg_mainConsole", "cargo", "coldSleepRoom", "diningRoom", "dormitory", "EVARoom", "freeRoom", "gym", "infirmary",
        "lab", "lobby", "personalRoom", "powerRoom", "recreationRoom", "showerRoom", "skyLounge", "waterRoom",
    ];

    /// <summary>Backgrounds with no preview: the ship seen from outside (behind the map and the menus) and the corridors.</summary>
    public static readonly string[] Others = ["base_bg", "corridor", "corridor2"];

    /// <summary>The preview's size: the room the move map's panel gives its picture, which is drawn as it is.</summary>
    public const int PreviewWidth = Loopship.Config.InterfaceAtlasLayout.PlacePreviewWidth, PreviewHeight = Loopship.Config.InterfaceAtlasLayout.PlacePreviewHeight;

    /// <summary>
    /// Built from the two name lists without drawing anything, and in the order Render yields its
    /// pictures: each room's background, then its preview, then the places without one. With 17
    /// rooms and 3 others that makes 37 paths. A change to how Render forms its names has to be
    /// made here as well.
    /// </summary>
    public static IEnumerable<string> Paths =>
        Rooms.SelectMany(r => new[] { "bg/" + r, "bg/" + r + "_s" }).Concat(Others.Select(o => "bg/" + o));

    /// <summary>Every place picture, by texture path.</summary>
    public static IEnumerable<(string Path, SKBitmap Bitmap)> Render()
    {
        // The loop is lazy: a place is drawn only when the caller asks for its picture, and the
        // next one waits until the caller asks again, so the full set need not be in memory at
        // once. The bitmaps are not disposed here; they pass to the caller.
        foreach (var name in Rooms.Concat(Others))
        {
            var full = Draw(name);
            // The preview is cut before the caller disposes of the full picture.
            var preview = Rooms.Contains(name) ? Preview(full) : null;
            yield return ("bg/" + name, full);
            if (preview is not null) yield return ("bg/" + name + "_s", preview);
        }
    }

    /// <summary>The room's middle band, where its back wall and furniture stand, cut to the map frame's shape.</summary>
    public static SKBitmap Preview(SKBitmap full)
    {
        var bmp = new SKBitmap(new SKImageInfo(PreviewWidth, PreviewHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        // The band takes 84% of the width, and its height follows from the frame's shape, so the
        // picture is scaled evenly and not stretched. The product is taken from the left, in
        // floats, so the two whole-number sizes are never divided by each other. A picture 1000
        // wide gives a band 840 wide, from x 80 to x 920. The height is not clamped, so the frame
        // must be flat enough for the band to fit in the picture.
        float w = full.Width * 0.84f, h = w * PreviewHeight / PreviewWidth;
        var src = new SKRect((full.Width - w) / 2, full.Height * 0.5f - h / 2, (full.Width + w) / 2, full.Height * 0.5f + h / 2);
        using var image = SKImage.FromBitmap(full);
        using var p = new SKPaint { IsAntialias = true };
        c.DrawImage(image, src, new SKRect(0, 0, PreviewWidth, PreviewHeight), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
        c.Flush();
        // Only the canvas, the image and the paint are disposed on return. The new bitmap goes to
        // the caller, and the full picture remains the caller's too.
        return bmp;
    }

    /// <summary>
    /// Draws a place at its own brightness on a new bitmap, which the caller then owns. Code that
    /// already has a canvas, or wants the place dimmer, calls DrawOn directly. An unknown name ends
    /// in DrawOn's exception.
    /// </summary>
    public static SKBitmap Draw(string name)
    {
        var bmp = new SKBitmap(new SKImageInfo(ShipRoom.Width, ShipRoom.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        DrawOn(c, name);
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Splits a 0xRRGGBB number into its three bytes: 0x2C3E5C becomes red 0x2C, green 0x3E and
    /// blue 0x5C. Each cast keeps the lowest eight bits after the shift. The colour is opaque, and
    /// bits above the red are dropped, so a see-through colour needs WithAlpha afterwards.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Each place's look: wall tone, light colour, how bright it is lit and how deep it runs.</summary>
    public static readonly IReadOnlyDictionary<string, (uint Wall, uint Light, float Bright, float Depth)> Looks =
        new Dictionary<string, (uint, uint, float, float)>(StringComparer.Ordinal)
        {
            // The keys are compared by exact case and must match the names in Rooms and Others and
            // the cases in DrawOn. Depth is the z of the back wall. Several rooms with a depth of
            // 1 hang screens, a hatch or a porthole at a literal z of 1, so changing their depth
            // here means moving those pieces too. The outside view has no entry, so LightOf throws
            // for it.
            ["bg_mainConsole"] = (0x2C3E5C, 0x8CC4FF, 1f, 1f),
            ["cargo"] = (0x4A4A44, 0xFFD080, 0.85f, 1.6f),
            ["coldSleepRoom"] = (0x2E4A63, 0x9FE6FF, 0.8f, 1.3f),
            ["diningRoom"] = (0x5A4A3C, 0xFFD9A0, 1f, 1f),
            ["dormitory"] = (0x3E3C5C, 0xC8B8FF, 0.85f, 1f),
            ["EVARoom"] = (0x3C4650, 0xFFB070, 1f, 1f),
            ["freeRoom"] = (0x2F4A40, 0xA8FFC8, 1f, 1.2f),
            ["gym"] = (0x4C4038, 0xFFC890, 1f, 1f),
            ["infirmary"] = (0x8AA6AC, 0xE8FFFF, 1f, 1f),
            ["lab"] = (0x324A52, 0xB0FFE0, 1f, 1f),
            ["lobby"] = (0x3E4C66, 0xFFE6B8, 1f, 1.2f),
            ["personalRoom"] = (0x5C4C48, 0xFFD0A8, 0.9f, 1f),
            ["powerRoom"] = (0x3C3034, 0xFF8A50, 0.8f, 1.3f),
            ["recreationRoom"] = (0x4A3858, 0xFFA8E0, 1f, 1f),
            ["showerRoom"] = (0x5E8A94, 0xD8F6FF, 1f, 1f),
            ["skyLounge"] = (0x2A3450, 0xB8C8FF, 0.75f, 1f),
            ["waterRoom"] = (0x2C4E62, 0x7FE0FF, 1f, 1.2f),
            ["corridor"] = (0x3A4A62, 0xCCE4FF, 0.9f, 3.2f),
            ["corridor2"] = (0x34405A, 0xFFD6A0, 0.6f, 2.4f),
        };

    /// <summary>The light a place is lit by (the move map tints its pad with it).</summary>
    public static SKColor LightOf(string name) => C(Looks[name].Light);

    /// <summary>Draws a place onto a canvas of the background's size (event pictures start from it too), at a
    /// brightness (1 as the room is lit, lower for the night).</summary>
    public static void DrawOn(SKCanvas c, string name, float bright = 1f)
    {
        // The outside view is no room and has no entry in Looks, so it must be taken out before
        // the lookup, which would reject it. It ignores the brightness asked for.
        if (name == "base_bg") { Outside(c); return; }
        // An unknown or misspelt name stops the run with the name in the message, instead of
        // leaving a blank picture to be found later.
        if (!Looks.TryGetValue(name, out var look)) throw new InvalidDataException("artgen: no place called " + name);
        // The caller's brightness multiplies the place's own and does not replace it: corridor2,
        // at 0.6, drawn with 0.5 comes to 0.3. A dim place therefore stays dimmer than a bright
        // one at the same setting.
        var r = new ShipRoom(c, C(look.Wall), C(look.Light), look.Bright * bright, look.Depth);
        // Each key of Looks has its case here, and there is no default, so a place added to the
        // table needs a case too or no room method runs for it.
        switch (name)
        {
            case "bg_mainConsole": MainConsole(r); break;
            case "cargo": Cargo(r); break;
            case "coldSleepRoom": ColdSleep(r); break;
            case "diningRoom": Dining(r); break;
            case "dormitory": Dormitory(r); break;
            case "EVARoom": Eva(r); break;
            case "freeRoom": Synthesis(r); break;
            case "gym": Gym(r); break;
            case "infirmary": Infirmary(r); break;
            case "lab": Lab(r); break;
            case "lobby": Lobby(r); break;
            case "personalRoom": Personal(r); break;
            case "powerRoom": Power(r); break;
            case "recreationRoom": Recreation(r); break;
            case "showerRoom": Shower(r); break;
            case "skyLounge": SkyLounge(r); break;
            case "waterRoom": Water(r); break;
            case "corridor": Corridor(r, false); break;
            case "corridor2": Corridor(r, true); break;
        }
    }

    // ---- the rooms

    private static void MainConsole(ShipRoom r)
    {
        r.Shell(window: true);
        // The great console: a curved desk of screens under the window, two chairs before it.
        r.Display(-0.95f, -0.66f, 0.42f, 0.78f, 0.55f, ShipRoom.Screen, 5);
        r.Display(0.66f, 0.95f, 0.42f, 0.78f, 0.55f, ShipRoom.Amber, 5);
        // The console's body. The top that follows starts at y 0.22, where this ends, and reaches
        // 0.05 nearer to the viewer, so it overhangs the front.
        r.Box(-0.8f, 0.8f, 0, 0.22f, 0.55f, 0.8f, ShipRoom.Steel);
        r.Box(-0.78f, 0.78f, 0.22f, 0.26f, 0.5f, 0.8f, C(0x24344E));
        // Six lit panels on the front edge of the console's top, at its nearest z of 0.5. They are
        // 0.17 wide and 0.25 apart, which leaves gaps of 0.08; the last runs from 0.53 to 0.70,
        // inside the top's end at 0.78.
        for (int i = 0; i < 6; i++)
        {
            float x = -0.72f + i * 0.25f;
            r.Face(x, x + 0.17f, 0.22f, 0.25f, 0.5f, (i % 2 == 0 ? ShipRoom.Screen : ShipRoom.Trim).WithAlpha(200), 2);
        }
        // The chairs stand at z 0.3, nearer than the console, so they are drawn after it. The two
        // boxes below are centred on the same x, -0.37 to -0.23 being -0.3 give or take 0.07, so a
        // chair's parts must be moved together.
        r.Seat(-0.3f, 0.3f, C(0x2A4468), 0.16f);
        r.Seat(0.3f, 0.3f, C(0x2A4468), 0.16f);
        r.Box(-0.37f, -0.23f, 0.18f, 0.3f, 0.37f, 0.4f, C(0x2A4468));
        r.Box(0.23f, 0.37f, 0.18f, 0.3f, 0.37f, 0.4f, C(0x2A4468));
        r.Vignette();
    }

    private static void Cargo(ShipRoom r)
    {
        r.Shell();
        // Stacked crates under yellow-and-black edges, a lifting arm overhead.
        var crate = C(0x7A6A48);
        r.CeilingPipe(0, 0.95f, C(0x6A6A60), 20);
        // The crates go from the farthest, at z 1.1, to the nearest, at z 0.3, so that near ones
        // cover far ones. The second stands on the first: it starts at y 0.35, where the first
        // ends, and is 0.05 smaller on each side.
        r.Box(-0.95f, -0.55f, 0, 0.35f, 1.1f, 1.5f, crate);
        r.Box(-0.9f, -0.6f, 0.35f, 0.62f, 1.15f, 1.45f, Mix(crate, ShipRoom.Steel, 0.4f));
        r.Box(0.5f, 0.95f, 0, 0.4f, 0.9f, 1.4f, Mix(crate, ShipRoom.Steel, 0.2f));
        r.Box(0.35f, 0.7f, 0, 0.28f, 0.5f, 0.8f, crate);
        r.Box(-0.85f, -0.45f, 0, 0.3f, 0.3f, 0.6f, Mix(crate, C(0x50606A), 0.5f));
        // Stripes low down at z 0.3, the front plane of the crate drawn just before, which would
        // hide them if it came later. Each is 0.05 wide in a step of 0.1, so what lies behind
        // shows between amber and black.
        for (int i = 0; i < 8; i++)
        {
            float x = -0.9f + i * 0.1f;
            r.Poly(i % 2 == 0 ? ShipRoom.Amber : ShipRoom.Ink, ShipRoom.P(x, 0, 0.3f), ShipRoom.P(x + 0.05f, 0, 0.3f), ShipRoom.P(x + 0.05f, 0.04f, 0.3f), ShipRoom.P(x, 0.04f, 0.3f));
        }
        r.BackDoor(-0.3f, 0.3f, ShipRoom.Amber);
        // Hazard stripes along the bay door.
        for (int i = 0; i < 10; i++)
        {
            float x = -0.3f + i * 0.06f;
            r.Face(x, x + 0.03f, 0.0f, 0.05f, r.Depth, i % 2 == 0 ? r.Lit(ShipRoom.Amber) : ShipRoom.Ink, 0);
        }
        r.Vignette(140);
    }

    private static void ColdSleep(ShipRoom r)
    {
        r.Shell(ceilingLights: true);
        // Rows of pods along both walls, frosted glass glowing cold blue.
        var shell = C(0xC8D4E0); var glass = C(0x9FE6FF);
        // The pairs stand at z 1.15, 0.85, 0.55 and 0.25. Counting down from the far end lets each
        // nearer pod overlap the one behind it.
        for (int i = 0; i < 4; i++)
        {
            float z = 1.15f - i * 0.3f;
            r.Capsule(-0.78f, z, 0.22f, 0.78f, shell, glass, 1);
            r.Capsule(0.78f, z, 0.22f, 0.78f, shell, glass, 1);
        }
        r.Display(-0.25f, 0.25f, 0.4f, 0.7f, r.Depth, glass, 4);
        r.Glow(ShipRoom.P(0, 0.6f, 0.8f), 420, glass, 50);
        r.Vignette(150);
    }

    private static void Dining(ShipRoom r)
    {
        r.Shell();
        // A serving counter along the back, long tables with stools.
        r.Box(-0.9f, 0.9f, 0, 0.28f, 0.78f, 1f, C(0x8A7050));
        r.Display(-0.8f, -0.4f, 0.5f, 0.72f, 1f, ShipRoom.Amber, 3);
        r.Display(0.4f, 0.8f, 0.5f, 0.72f, 1f, ShipRoom.Screen, 3);
        // A hatch in two layers: the dark frame first, then the bright opening, set in by 0.05 at
        // the sides and 0.06 above and below. In the other order the frame would cover the
        // opening.
        r.Face(-0.3f, 0.3f, 0.36f, 0.8f, 1f, r.Lit(C(0x3A2E24)), 6);
        r.Face(-0.25f, 0.25f, 0.42f, 0.74f, 1f, r.Lit(C(0xE8C890)), 4);
        // The far table comes first, and within each group the stools behind it, the table, then
        // the stools before it. The z values run 0.67, 0.55, 0.43 and then 0.37, 0.25, 0.13,
        // always towards the viewer, so each piece rightly covers the last. The near side has only
        // two stools, which leaves the middle of the table in view.
        foreach (float z in new[] { 0.55f, 0.25f })
        {
            r.Seat(-0.6f, z + 0.12f, C(0xB08858)); r.Seat(-0.3f, z + 0.12f, C(0xB08858));
            r.Seat(0.3f, z + 0.12f, C(0xB08858)); r.Seat(0.6f, z + 0.12f, C(0xB08858));
            r.Table(-0.75f, 0.75f, z - 0.05f, z + 0.05f, C(0xD8C8A8));
            r.Seat(-0.6f, z - 0.12f, C(0xB08858)); r.Seat(0.6f, z - 0.12f, C(0xB08858));
        }
        r.Plant(-0.9f, 0.6f, 0.3f, C(0x5AA060));
        r.Vignette();
    }

    private static void Dormitory(ShipRoom r)
    {
        r.Shell();
        // Bunks two high along both walls, a ladder, small lamps.
        var blanket = C(0x7A6AB0);
        // The far bunks are drawn before the near ones, so the near ones overlap them.
        foreach (float z in new[] { 0.95f, 0.45f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Mirrors the bunk's span for the two walls: -0.98 to -0.55 on the left, 0.55 to
                // 0.98 on the right. The lower value must stay in x0, which is why the right side
                // is not simply the left multiplied by -1.
                float x0 = side < 0 ? -0.98f : 0.55f, x1 = side < 0 ? -0.55f : 0.98f;
                r.Bed(x0, x1, z - 0.18f, z + 0.05f, 0.05f, blanket);
                r.Bed(x0, x1, z - 0.18f, z + 0.05f, 0.48f, Mix(blanket, C(0x5A8AB0), 0.5f));
                // The ladder, a strip 0.02 wide at the bunk's inner edge: -0.57 to -0.55 on the
                // left, 0.55 to 0.57 on the right. It straddles the beds' front at z - 0.18 and is
                // drawn after both, so it stands before them.
                r.Box(side < 0 ? x1 - 0.02f : x0, side < 0 ? x1 : x0 + 0.02f, 0, 0.62f, z - 0.19f, z - 0.17f, ShipRoom.Steel);
                r.Glow(ShipRoom.P(side * 0.9f, 0.8f, z), 60, ShipRoom.Amber, 160);
            }
        }
        r.BackDoor(-0.18f, 0.18f, C(0xC8B8FF));
        r.Vignette(150);
    }

    private static void Eva(ShipRoom r)
    {
        r.Shell();
        // Suits hanging in open lockers, the airlock's round hatch in the back wall.
        var suit = C(0xE8E4DC);
        for (int i = 0; i < 3; i++)
        {
            float z = 0.95f - i * 0.28f;
            r.Capsule(-0.85f, z, 0.2f, 0.7f, C(0x5A6470), suit, 0.2f);
            // Circle takes its radius in pixels, so the shrinking with distance is worked out
            // here: 700 / (1 + z) * 0.06 gives about 22 at z 0.95 and about 30 at z 0.39.
            // Recreation sizes its seats by the same factor.
            r.Circle(ShipRoom.P(-0.85f, 0.62f, z), 700f / (1 + z) * 0.06f, r.Lit(C(0xFF9A40)));
        }
        // The hatch's centre is projected once, and the rest is built round it in pixels. The
        // discs go from the largest to the smallest, since each covers the middle of the one
        // before.
        var hatch = ShipRoom.P(0, 0.45f, 1);
        r.Circle(hatch, 150, r.Lit(ShipRoom.Steel, 0.9f));
        r.Circle(hatch, 124, r.Lit(C(0x4A5460)));
        r.Circle(hatch, 50, r.Lit(C(0x263040)));
        // Eight spokes, 45 degrees apart. They run from 60 to 118 pixels out, so they start
        // outside the hub of 50 and end inside the rim that begins at 124.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            r.Line(new SKPoint(hatch.X + MathF.Cos(a) * 60, hatch.Y + MathF.Sin(a) * 60), new SKPoint(hatch.X + MathF.Cos(a) * 118, hatch.Y + MathF.Sin(a) * 118), r.Lit(ShipRoom.Steel), 6);
        }
        r.Glow(ShipRoom.P(0, 0.85f, 1), 80, ShipRoom.Alert, 200);
        r.Circle(ShipRoom.P(0, 0.85f, 1), 12, ShipRoom.Alert);
        r.Box(0.45f, 0.9f, 0, 0.26f, 0.4f, 0.75f, C(0x5A6470));
        r.Face(0.5f, 0.85f, 0.05f, 0.2f, 0.4f, r.Lit(ShipRoom.Amber, 0.9f), 2);
        r.Vignette();
    }

    private static void Synthesis(ShipRoom r)
    {
        r.Shell();
        // Tall vats of green culture with pipes between them.
        var vat = C(0x74D890);
        r.CeilingPipe(-0.6f, 0.96f, C(0x50706A), 16);
        r.CeilingPipe(0.6f, 0.96f, C(0x50706A), 16);
        // The three far vats at z 1.05 are drawn before the near pair at 0.55, and the bench with
        // its screen comes last.
        foreach (float x in new[] { -0.6f, 0f, 0.6f })
        {
            r.Capsule(x, 1.05f, 0.3f, 0.85f, C(0x6A7A78), vat, 0.9f);
        }
        foreach (float x in new[] { -0.75f, 0.75f }) r.Capsule(x, 0.55f, 0.34f, 0.7f, C(0x6A7A78), vat, 0.9f);
        r.Box(-0.25f, 0.25f, 0, 0.24f, 0.45f, 0.65f, ShipRoom.Steel);
        r.Display(-0.2f, 0.2f, 0.25f, 0.4f, 0.45f, vat, 3);
        r.Vignette();
    }

    private static void Gym(ShipRoom r)
    {
        r.Shell();
        // Running belts, a weight bench, mats on the floor.
        var mat = C(0xC86A40);
        r.Poly(r.Lit(mat, 0.9f), ShipRoom.P(-0.5f, 0.001f, 0.15f), ShipRoom.P(0.5f, 0.001f, 0.15f), ShipRoom.P(0.5f, 0.001f, 0.6f), ShipRoom.P(-0.5f, 0.001f, 0.6f));
        // Each running belt is laid out from its left edge x, so the two stay alike: -0.85 to
        // -0.57 and 0.6 to 0.88. The posts start at y 0.06, the belt's top, and the rail and its
        // small screen come after them to lie over their upper ends.
        foreach (float x in new[] { -0.85f, 0.6f })
        {
            r.Box(x, x + 0.28f, 0, 0.06f, 0.7f, 1f, ShipRoom.Ink);
            r.Box(x + 0.02f, x + 0.05f, 0.06f, 0.4f, 0.72f, 0.75f, ShipRoom.Steel);
            r.Box(x + 0.23f, x + 0.26f, 0.06f, 0.4f, 0.72f, 0.75f, ShipRoom.Steel);
            r.Box(x + 0.02f, x + 0.26f, 0.38f, 0.42f, 0.72f, 0.76f, ShipRoom.Steel);
            r.Face(x + 0.06f, x + 0.22f, 0.4f, 0.46f, 0.72f, ShipRoom.Screen, 2);
        }
        r.Box(-0.15f, 0.15f, 0.12f, 0.16f, 0.8f, 1f, C(0x2A2A2E));
        r.Box(-0.3f, 0.3f, 0.3f, 0.32f, 0.85f, 0.87f, ShipRoom.Steel);
        // The weights sit on the ends of the bar: x is its end, and y 0.31 and z 0.86 are the
        // middle of its thickness. If the bar moves, these have to move with it.
        r.Circle(ShipRoom.P(-0.3f, 0.31f, 0.86f), 26, r.Lit(ShipRoom.Ink, 1.4f));
        r.Circle(ShipRoom.P(0.3f, 0.31f, 0.86f), 26, r.Lit(ShipRoom.Ink, 1.4f));
        r.Display(-0.4f, 0.4f, 0.55f, 0.8f, 1f, C(0xFFB070), 3);
        r.Vignette();
    }

    private static void Infirmary(ShipRoom r)
    {
        r.Shell();
        // Two clean beds, a medical scanner, a cabinet with a cross.
        var sheet = C(0xF2F6F8);
        r.Bed(-0.95f, -0.5f, 0.5f, 0.95f, 0.05f, C(0x9FD8E0));
        r.Bed(0.5f, 0.95f, 0.5f, 0.95f, 0.05f, C(0x9FD8E0));
        r.Box(-0.2f, 0.2f, 0, 0.5f, 0.85f, 1f, sheet);
        // The cross is centred on a point of the cabinet's front, at z 0.85, and made of two bars
        // of 20 by 68 pixels, one upright and one lying. Its size is in pixels, so it does not
        // shrink if the cabinet is set farther back.
        var cross = ShipRoom.P(0, 0.38f, 0.85f);
        r.Poly(ShipRoom.Alert, new SKPoint(cross.X - 10, cross.Y - 34), new SKPoint(cross.X + 10, cross.Y - 34), new SKPoint(cross.X + 10, cross.Y + 34), new SKPoint(cross.X - 10, cross.Y + 34));
        r.Poly(ShipRoom.Alert, new SKPoint(cross.X - 34, cross.Y - 10), new SKPoint(cross.X + 34, cross.Y - 10), new SKPoint(cross.X + 34, cross.Y + 10), new SKPoint(cross.X - 34, cross.Y + 10));
        r.Display(-0.45f, -0.25f, 0.5f, 0.72f, 1f, C(0x6AE0A0), 4);
        r.Display(0.25f, 0.45f, 0.5f, 0.72f, 1f, C(0x6AE0A0), 4);
        r.Box(0.15f, 0.45f, 0, 0.24f, 0.3f, 0.45f, sheet, 0.95f);
        r.Vignette(90);
    }

    private static void Lab(ShipRoom r)
    {
        r.Shell();
        // Benches with instruments, a sample cabinet, a big readout.
        r.Display(-0.7f, 0.7f, 0.45f, 0.85f, 1f, C(0x8CFFC8), 6);
        r.Box(-0.95f, -0.45f, 0, 0.27f, 0.45f, 0.9f, C(0xC8D0D4));
        r.Box(0.45f, 0.95f, 0, 0.27f, 0.45f, 0.9f, C(0xC8D0D4));
        foreach (float z in new[] { 0.55f, 0.75f })
        {
            r.Capsule(-0.7f, z, 0.06f, 0.4f, C(0x9AA4AA), C(0x8CFFC8), 0.8f);
            r.Capsule(0.7f, z, 0.06f, 0.38f, C(0x9AA4AA), C(0xFFB0E0), 0.8f);
        }
        // The table's height of 0.27 is also the bottom of the box on it. Both numbers must change
        // together, or the instrument floats or sinks in.
        r.Table(-0.35f, 0.35f, 0.2f, 0.35f, C(0xE0E6EA), 0.27f);
        r.Box(-0.1f, 0.1f, 0.27f, 0.36f, 0.24f, 0.3f, ShipRoom.Steel);
        r.Vignette();
    }

    private static void Lobby(ShipRoom r)
    {
        r.Shell(window: true);
        // The ship's meeting place: a ring of sofas about a low round table, plants at the sides.
        var sofa = C(0x4A6A9A);
        // Each sofa is a seat up to y 0.14 and a back that starts there, on the side away from the
        // table, so all three face the middle. The table, at 0.12, stays lower than the seats.
        r.Box(-0.9f, -0.5f, 0, 0.14f, 0.5f, 0.9f, sofa);
        r.Box(-0.95f, -0.88f, 0.14f, 0.3f, 0.5f, 0.9f, sofa, 0.9f);
        r.Box(0.5f, 0.9f, 0, 0.14f, 0.5f, 0.9f, sofa);
        r.Box(0.88f, 0.95f, 0.14f, 0.3f, 0.5f, 0.9f, sofa, 0.9f);
        r.Box(-0.35f, 0.35f, 0, 0.14f, 0.95f, 1.1f, sofa);
        r.Box(-0.35f, 0.35f, 0.14f, 0.28f, 1.08f, 1.14f, sofa, 0.9f);
        r.Table(-0.25f, 0.25f, 0.55f, 0.75f, C(0xD8D0C0), 0.12f);
        r.Plant(-0.9f, 0.25f, 0.4f, C(0x5AA060));
        r.Plant(0.9f, 0.25f, 0.4f, C(0x6AB070));
        r.Glow(ShipRoom.P(0, 0.95f, 0.6f), 300, r.Light, 70);
        r.Vignette();
    }

    private static void Personal(ShipRoom r)
    {
        // The ceiling lights are off, so the room's glow comes from the lamp and from the wide,
        // faint light drawn near the end.
        r.Shell(ceilingLights: false);
        // One bed, a desk with a lamp, a small round window: a room of one's own.
        r.Bed(-0.98f, -0.35f, 0.4f, 0.95f, 0.05f, C(0xA06A58));
        r.Box(0.4f, 0.95f, 0, 0.28f, 0.55f, 0.85f, C(0x8A6A50));
        r.Seat(0.55f, 0.45f, C(0x6A5040));
        r.Display(0.5f, 0.85f, 0.36f, 0.56f, 0.9f, ShipRoom.Screen, 3);
        var lamp = ShipRoom.P(0.9f, 0.42f, 0.7f);
        r.Glow(lamp, 160, ShipRoom.Amber, 160);
        r.Circle(lamp, 14, C(0xFFE6A0));
        var porthole = ShipRoom.P(0, 0.6f, 1f);
        r.Circle(porthole, 84, r.Lit(ShipRoom.Steel));
        r.Circle(porthole, 68, C(0x0A1430));
        // Nine stars spread by arithmetic, so each run gives the same sky. Across they go from -40
        // to 48 pixels; up and down the remainder scatters them, with 0, 23, 46, 9 and so on added
        // to -30. The farthest lies about 55 pixels from the centre, inside the glass of 68.
        for (int i = 0; i < 9; i++) r.Circle(new SKPoint(porthole.X - 40 + i * 11, porthole.Y - 30 + (i * 23) % 60), 1.6f, SKColors.White);
        r.Glow(ShipRoom.P(-0.2f, 0.95f, 0.5f), 320, r.Light, 60);
        r.Vignette(150);
    }

    private static void Power(ShipRoom r)
    {
        r.Shell();
        // The reactor column glowing orange in the middle, conduits, warning lights.
        var core = ShipRoom.P(0, 0.5f, 1.1f);
        // The column is built from the back forwards: the glow behind it, the casing, then two
        // ever paler and narrower strips on the casing's front at z 1.05. The bands that follow
        // cross over the strips.
        r.Glow(core, 420, C(0xFF8A40), 120);
        r.Box(-0.25f, 0.25f, 0, 1f, 1.05f, 1.25f, C(0x5A4A4A), 0.8f);
        r.Face(-0.14f, 0.14f, 0.1f, 0.92f, 1.05f, C(0xFFB060), 30);
        r.Face(-0.08f, 0.08f, 0.15f, 0.87f, 1.05f, C(0xFFF0C0), 20);
        // Gives six bands, from y 0.15 to 0.90. The limit lies well between the last band and the
        // next step at 1.05, so the rounding of the repeated float sum cannot add or drop one.
        for (float y = 0.15f; y < 0.95f; y += 0.15f) r.Line(ShipRoom.P(-0.25f, y, 1.05f), ShipRoom.P(0.25f, y, 1.05f), r.Lit(ShipRoom.Steel, 0.6f), 6);
        r.CeilingPipe(-0.7f, 0.9f, C(0x806050), 22);
        r.CeilingPipe(0.7f, 0.9f, C(0x806050), 22);
        r.Box(-0.95f, -0.6f, 0, 0.5f, 0.4f, 0.8f, C(0x4A4044));
        r.Box(0.6f, 0.95f, 0, 0.5f, 0.4f, 0.8f, C(0x4A4044));
        r.Display(-0.9f, -0.65f, 0.3f, 0.45f, 0.4f, C(0xFF8A50), 3);
        r.Display(0.65f, 0.9f, 0.3f, 0.45f, 0.4f, C(0xFF8A50), 3);
        foreach (float x in new[] { -0.7f, 0.7f }) { r.Glow(ShipRoom.P(x, 0.82f, 1.2f), 50, ShipRoom.Alert, 200); r.Circle(ShipRoom.P(x, 0.82f, 1.2f), 8, ShipRoom.Alert); }
        r.Vignette(160);
    }

    private static void Recreation(ShipRoom r)
    {
        r.Shell();
        // A game table, a wall screen, bean seats and a shelf of games.
        r.Display(-0.55f, 0.55f, 0.4f, 0.82f, 1f, C(0xFF80D0), 2);
        // Two half-clear panels on the wall screen, at the same z. They must follow the screen,
        // whose colour shows through them.
        r.Face(-0.45f, -0.05f, 0.5f, 0.75f, 1f, C(0x6A80FF).WithAlpha(160), 4);
        r.Face(0.05f, 0.45f, 0.5f, 0.7f, 1f, C(0xFFD060).WithAlpha(160), 4);
        r.Table(-0.35f, 0.35f, 0.4f, 0.6f, C(0x3A8A5A), 0.22f);
        foreach (var (x, z, col) in new[] { (-0.65f, 0.3f, 0xE06A8Au), (0.65f, 0.3f, 0x6A9AE0u), (-0.6f, 0.75f, 0xE0C06Au), (0.6f, 0.75f, 0x8AE06Au) })
        {
            var p = ShipRoom.P(x, 0.08f, z);
            // The seat's half width in pixels, shrinking with distance: 70 at z 0.3 and 52 at z
            // 0.75. DrawOval takes radii, so the near seats are about 140 wide and 84 high.
            float s = 700f / (1 + z) * 0.13f;
            using var paint = new SKPaint { Color = r.Lit(C(col)), IsAntialias = true };
            r.C.DrawOval(p, new SKSize(s, s * 0.6f), paint);
        }
        r.Box(0.8f, 0.97f, 0, 0.7f, 0.5f, 0.9f, C(0x6A5070));
        for (float y = 0.12f; y < 0.7f; y += 0.14f) r.Box(0.8f, 0.97f, y, y + 0.015f, 0.5f, 0.9f, ShipRoom.Steel);
        r.Vignette();
    }

    private static void Shower(ShipRoom r)
    {
        r.Shell();
        // Tiled walls, cubicles with frosted doors, steam.
        var tile = r.Lit(C(0x7AAAB4), 1.05f);
        // The tile joints lie at z 1, this room's back wall, and are drawn before the cubicles so
        // that the doors cover them.
        for (float y = 0.1f; y < 0.9f; y += 0.1f) r.Line(ShipRoom.P(-1, y, 1), ShipRoom.P(1, y, 1), Shade(tile, 0.85f), 2);
        // Four doors 0.34 wide in steps of 0.42 fill the wall evenly from -0.8 to 0.8. They stand
        // at z 0.98, just before the tiles, and are slightly clear, so the joints show faintly.
        // The shower head is set over each door's middle, at x + 0.17.
        for (int i = 0; i < 4; i++)
        {
            float x = -0.8f + i * 0.42f;
            r.Face(x, x + 0.34f, 0.02f, 0.8f, 0.98f, r.Lit(C(0xBEE4EC)).WithAlpha(220), 8);
            r.Circle(ShipRoom.P(x + 0.17f, 0.86f, 0.98f), 10, r.Lit(ShipRoom.Steel, 1.3f));
        }
        r.Box(-0.95f, 0.95f, 0, 0.1f, 0.35f, 0.45f, C(0xA8B8BC));
        // The steam comes after the doors and the bench so that it veils them; only the vignette
        // goes over it.
        for (int i = 0; i < 5; i++) r.Glow(ShipRoom.P(-0.7f + i * 0.35f, 0.7f, 0.8f), 150, SKColors.White, 50);
        r.Vignette(90);
    }

    private static void SkyLounge(ShipRoom r)
    {
        r.Shell(ceilingLights: false);
        // The whole back wall is glass onto space; low seats face it.
        r.Window(-0.95f, 0.95f, 0.12f, 0.95f, 0.55f);
        // The two seats leave the space from -0.2 to 0.2 open, so the view through the middle of
        // the glass is not blocked. The table stands in that gap, but nearer to the viewer.
        r.Box(-0.8f, -0.2f, 0, 0.13f, 0.7f, 0.82f, C(0x3A4A7A));
        r.Box(0.2f, 0.8f, 0, 0.13f, 0.7f, 0.82f, C(0x3A4A7A));
        r.Table(-0.12f, 0.12f, 0.45f, 0.58f, C(0xC8C0E0), 0.14f);
        r.Plant(-0.9f, 0.35f, 0.42f, C(0x4A8A70));
        foreach (float x in new[] { -0.9f, 0.9f }) r.Glow(ShipRoom.P(x, 0.2f, 0.6f), 120, ShipRoom.Amber, 90);
        r.Vignette(130);
    }

    private static void Water(ShipRoom r)
    {
        r.Shell();
        // Tanks of clear water, filters and a manifold of pipes.
        var water = C(0x6ACCF0);
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            r.Capsule(x, 0.95f, 0.4f, 0.82f, C(0x5A7284), water, 0.8f);
        }
        r.Box(-0.3f, 0.3f, 0, 0.3f, 0.9f, 1.15f, C(0x5A7284));
        // Six pipes, from x -0.25 to 0.25. The limit of 0.3 lies midway between the last and the
        // next step, so float rounding cannot change the count. They rise from y 0.3, the top of
        // the filter box, and the ceiling pipe drawn later crosses their upper ends.
        for (float x = -0.25f; x < 0.3f; x += 0.1f) r.Line(ShipRoom.P(x, 0.3f, 1.0f), ShipRoom.P(x, 0.96f, 1.0f), r.Lit(C(0x7A94A4)), 10);
        r.Display(-0.2f, 0.2f, 0.08f, 0.24f, 0.9f, water, 3);
        r.CeilingPipe(0, 0.94f, C(0x5A7284), 20);
        r.Vignette();
    }

    /// <summary>
    /// Draws both corridors. The flag changes the doors' colour, the lamps, the far end and the
    /// vignette; the walls, the brightness and the length come from Looks through the ShipRoom.
    /// </summary>
    private static void Corridor(ShipRoom r, bool night)
    {
        r.Shell(ceilingLights: true);
        // A long hallway: doors along both walls, a bulkhead ring, a bend of light at the far end.
        foreach (float z in new[] { 0.25f, 1.05f, 2.0f })
        {
            // The right-hand doors stand 0.2 farther along than the left-hand ones: 0.25 to 0.55
            // on the left is met by 0.45 to 0.75 on the right, so the walls do not mirror each
            // other.
            r.SideDoor(-1, z, z + 0.3f, night ? ShipRoom.Amber : ShipRoom.Trim);
            r.SideDoor(1, z + 0.2f, z + 0.5f, night ? ShipRoom.Amber : ShipRoom.Trim);
        }
        var ring = r.Lit(ShipRoom.Steel, 0.9f);
        // Each bulkhead is two posts and a beam under the ceiling, with nothing across the floor.
        // They come after the doors and so pass in front of them.
        foreach (float z in new[] { 0.8f, 1.7f })
        {
            r.Line(ShipRoom.P(-1, 0, z), ShipRoom.P(-1, 1, z), ring, 18);
            r.Line(ShipRoom.P(1, 0, z), ShipRoom.P(1, 1, z), ring, 18);
            r.Line(ShipRoom.P(-1, 1, z), ShipRoom.P(1, 1, z), ring, 18);
        }
        if (night)
        {
            // The night watch's light: the strips dimmed, small amber floor lamps along the skirting.
            for (float z = 0.2f; z < r.Depth; z += 0.35f)
            {
                r.Glow(ShipRoom.P(-0.98f, 0.05f, z), 70 / (1 + z), ShipRoom.Amber, 150);
                r.Glow(ShipRoom.P(0.98f, 0.05f, z), 70 / (1 + z), ShipRoom.Amber, 150);
            }
            // Darkens the middle half of the end wall, then lights its right edge in amber, as if
            // the way bent off towards a lamp. The glow has to come second or the panel would hide
            // it.
            r.Face(-0.5f, 0.5f, 0, 1, r.Depth, r.Lit(C(0x1A2238)), 0);
            r.Glow(ShipRoom.P(0.5f, 0.5f, r.Depth), 120, ShipRoom.Amber, 120);
        }
        else r.Glow(ShipRoom.P(0, 0.5f, r.Depth), 200, SKColors.White, 90);
        r.Vignette(night ? (byte)190 : (byte)130);
    }

    /// <summary>The ship out in the dark: the backdrop of the map and the menus.</summary>
    private static void Outside(SKCanvas c)
    {
        int w = ShipRoom.Width, h = ShipRoom.Height;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.3f, h),
                [C(0x0A1426), C(0x16284A)], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, w, h), sky);
        }
        // Made only for its Circle, Glow and Line helpers, which here are given points in pixels.
        // There is no Shell and no vignette, as this is no room.
        var r = new ShipRoom(c, ShipRoom.Steel, ShipRoom.Trim);
        // A fixed seed and a simple generator place the stars, so the picture is the same on each
        // run. The product is meant to wrap round in 32 bits. The shift drops the lowest bits,
        // which vary least in such a generator, and the remainder brings the value into the
        // picture: the first x comes to 1166.
        uint seed = 11;
        for (int i = 0; i < 150; i++)
        {
            seed = seed * 1103515245 + 12345; float x = (seed >> 8) % 1280;
            seed = seed * 1103515245 + 12345; float y = (seed >> 8) % 720;
            // Each eleventh star is twice as wide. The alpha goes through six steps from 90 to
            // 215, so it fits in a byte.
            r.Circle(new SKPoint(x, y), i % 11 == 0 ? 2.2f : 1.1f, SKColors.White.WithAlpha((byte)(90 + i % 6 * 25)));
        }
        // A planet's limb along the foot, the ship's long hull passing over it toward the right.
        r.Glow(new SKPoint(980, 1500), 1060, C(0x6EC8FF), 90);
        // The centre lies far below the picture, so only the top of the disc shows, from y 500
        // down. The darker disc after it is a little smaller and moved right and down; its top is
        // at 540, which leaves a lighter rim along the upper left.
        r.Circle(new SKPoint(980, 1500), 1000, C(0x1E3E66));
        r.Circle(new SKPoint(1010, 1530), 990, C(0x16304F));
        var hull = C(0x33465F);
        // The hull's outline in pixels. Its right side lies at x 1280, the edge the stars are also
        // spread to, so the ship seems to run on out of the picture.
        using (var path = new SKPath())
        {
            path.MoveTo(860, 250); path.LineTo(1240, 230); path.LineTo(1280, 250); path.LineTo(1280, 330); path.LineTo(1240, 345);
            path.LineTo(860, 330); path.Close();
            using var p = new SKPaint { Color = hull, IsAntialias = true };
            c.DrawPath(path, p);
        }
        r.Line(new SKPoint(880, 290), new SKPoint(1270, 288), C(0x4E6688), 6);
        for (int i = 0; i < 12; i++) r.Circle(new SKPoint(900 + i * 30, 270), 3, C(0xFFE6A0));
        // The engine's light, at the middle of the hull's left end, which runs from y 250 to 330.
        // The bright disc follows the glow so that it stays sharp.
        r.Glow(new SKPoint(860, 290), 70, C(0x8CC4FF), 200);
        r.Circle(new SKPoint(860, 290), 16, C(0xD8F0FF));
    }

    private static SKColor Mix(SKColor a, SKColor b, float t) => ShipRoom.Mix(a, b, t);
    private static SKColor Shade(SKColor c, float k) => ShipRoom.Shade(c, k);
}
