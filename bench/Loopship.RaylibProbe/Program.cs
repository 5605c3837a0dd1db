/*
 * Replays one recorded frame of a game through bare Raylib calls and reports the timing. Main runs
 * the game headless, collects the pictures its draw list names, opens a window, uploads pictures
 * and fonts, and has Flatten turn the list into an array of Call. From then on the loop reads only
 * that array, the textures and the fonts, so the host is stopped before the first frame is timed.
 * The order matters: uploads need the open window, and Flatten needs the uploaded sizes and glyph
 * metrics.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Desktop;
using Raylib_cs;

namespace Loopship.RaylibProbe;

/// <summary>
/// The floor of a stress frame: the game is run headless once to the stress screen's frame (the title below it, 200
/// sprites and 20 typing text areas over it) and that frame's draw list is kept as plain Raylib calls (pictures
/// uploaded, every glyph placed). The window then draws only that list each frame, with no game, no scene walk and no
/// input, and prints its frame statistics as the game's window prints them (--frame-stats), so that the two can be
/// set side by side (bench/frame-ratio.sh).
/// Options: --frames N (default 1000), --frame-stats F (default 400), --screenshot PATH (the last frame, to compare
/// with the game's).
/// </summary>
internal static unsafe class Program
{
    private enum Kind { Quad, Rect, Glyph }

    /// <summary>
    /// One prepared draw call; Kind decides which fields count. Texture and Font are indexes into
    /// Main's arrays, not Raylib ids. Origin is the pivot of a quad or rectangle, but the top-left
    /// drawing position of a glyph.
    /// </summary>
    private struct Call
    {
        public Kind Kind;
        public int Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Color;
        public int Font, Codepoint;
        public float FontSize;
    }

    /// <summary>
    /// Returns 2 for bad options, 1 when the asset pack or the window is missing, and 0 after a
    /// run.
    /// </summary>
    public static int Main(string[] args)
    {
        int frames = 1000, statsFrom = 400;
        string? shot = null;
        // Options are read in pairs. A number that does not parse, or a frame count of 0 or less,
        // falls through to the usage message.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out frames) && frames > 0) continue;
            if (args[i] == "--frame-stats" && int.TryParse(args[i + 1], out statsFrom)) continue;
            if (args[i] == "--screenshot") { shot = args[i + 1]; continue; }
            Console.Error.WriteLine("usage: [--frames N] [--frame-stats F] [--screenshot PATH]");
            return 2;
        }
        // The loop stops short of an unpaired last argument, so an odd count is caught here.
        if (args.Length % 2 != 0) { Console.Error.WriteLine("usage: [--frames N] [--frame-stats F] [--screenshot PATH]"); return 2; }
        var assetsDir = AssetPaths.FindAssetsDirectory();
        if (assetsDir is null) { Console.Error.WriteLine("probe: the asset pack was not found"); return 1; }

        // The stress frame, recorded headless.
        var dataDir = Path.Combine(Path.GetTempPath(), "loopship-probe-" + Guid.NewGuid().ToString("N"));
        var assets = new FileAssetSource(assetsDir) { ImageDecoder = RaylibInterop.DecodeImage };
        var host = new HeadlessHost(new DirectoryStorage(dataDir), assets);
        // Set before Start, so the recorded run begins from a known seed.
        host.Platform.RandomSeed = 1;
        var game = Application.CreateDefault();
        host.Start(game);
        host.Run(300);
        game.m_scriptParser!.SetScreen(new StressScreen { Typing = true }, 1000, false);
        host.Run(100);
        var list = host.LastFrame;
        var pictures = new List<ImageData?>();
        var pictureIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (ref readonly var c in list.Commands)
        {
            // Each picture is kept once under its name, however many sprites use it; its place in
            // the list becomes its texture index.
            if (c.Kind != DrawKind.Image || c.Texture is null || pictureIndex.ContainsKey(c.Texture)) continue;
            pictureIndex[c.Texture] = pictures.Count;
            // A texture held by the scene wins over an asset of the same name.
            pictures.Add(host.Scene.Textures.TryGet(c.Texture, out ImageData? img, out _) && img is not null ? img : assets.LoadTexture(c.Texture));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Scene.FrameWidth, Scene.FrameHeight, "Loopship probe");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("probe: no window"); return 1; }
        var textures = new Texture2D[pictures.Count];
        // Uploading needs the graphics context that InitWindow creates, hence not before this
        // point.
        for (int i = 0; i < pictures.Count; i++) textures[i] = Upload(pictures[i]);
        var fontsDir = Path.Combine(assetsDir, "fonts");
        var fonts = LoadFonts(fontsDir, list, out var primaryHas);
        var calls = Flatten(list, pictureIndex, textures, fonts, primaryHas);
        // The calls now hold copies of what the loop needs, so the host and its temporary save
        // folder can go.
        host.Stop();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        var target = Raylib.LoadRenderTexture(Scene.FrameWidth, Scene.FrameHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Zero turns off Raylib's own limiter; the loop paces itself with WaitTime below.
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats(statsFrom);
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            stats.Begin(f);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            foreach (ref readonly var c in calls.AsSpan())
            {
                switch (c.Kind)
                {
                    case Kind.Quad: Raylib.DrawTexturePro(textures[c.Texture], c.Source, c.Dest, c.Origin, c.Rotation, c.Color); break;
                    case Kind.Rect: Raylib.DrawRectanglePro(c.Dest, c.Origin, c.Rotation, c.Color); break;
                    case Kind.Glyph: Raylib.DrawTextCodepoint(fonts[c.Font], c.Codepoint, c.Origin, c.FontSize, c.Color); break;
                }
            }
            Raylib.EndTextureMode();
            // Closes the span that covers only the replayed list. The copy to the window and the
            // buffer swap in EndDrawing come after it and are marked by Swapped.
            stats.End();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // The negative source height turns the picture over, because a render texture is
            // stored bottom row first.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Scene.FrameWidth, -Scene.FrameHeight),
                new Rectangle(0, 0, Scene.FrameWidth, Scene.FrameHeight), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
            stats.Swapped();
            // Waits out the rest of a sixtieth of a second: a frame that took 4 ms waits about
            // 12.7 ms, and one that took 20 ms does not wait.
            double rest = 1.0 / 60 - System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (rest > 0) Raylib.WaitTime(rest);
        }
        if (shot is not null)
        {
            // The target still holds the last frame drawn. It is read back bottom row first, so it
            // is flipped, and the format change drops the alpha channel.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Console.WriteLine($"probe: {calls.Length} draw calls a frame from {list.Count} draw commands");
        Console.WriteLine(stats.Summary());
        // Textures, fonts and target are released before CloseWindow, which ends the context they
        // belong to.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var font in fonts) Raylib.UnloadFont(font);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static Color ToColor(ColorF c) => RaylibInterop.ToColor(c);

    /// <summary>
    /// Pixel size at which both fonts are rasterised. Glyph advances are measured at this size, so
    /// Flatten scales them by FontSize / FontBase.
    /// </summary>
    private const int FontBase = 48;

    /// <summary>The game's two font files, each with the characters of the list's texts that it has.</summary>
    private static Font[] LoadFonts(string dir, DrawList list, out HashSet<int> primaryHas)
    {
        var primaryBytes = File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.ttf"));
        var fallbackBytes = File.ReadAllBytes(Path.Combine(dir, "DroidSansFallbackFull.ttf"));
        primaryHas = FontCoverage.ReadCodepoints(primaryBytes);
        // Gathers each character once; codes below 32, such as line breaks, have no glyph to load.
        var wanted = new SortedSet<int>();
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Text)
                foreach (var r in c.ShownText.EnumerateRunes()) if (r.Value >= 32) wanted.Add(r.Value);
        // A lambda cannot capture an out parameter, so the filters use this local.
        var has = primaryHas;
        // The default entry keeps either array from being empty when no text needs that font.
        var primary = wanted.Where(has.Contains).DefaultIfEmpty('a').ToArray();
        var fallback = wanted.Where(cp => !has.Contains(cp)).DefaultIfEmpty(0x3042).ToArray();
        var fonts = new[]
        {
            Raylib.LoadFontFromMemory(".ttf", primaryBytes, FontBase, primary, primary.Length),
            Raylib.LoadFontFromMemory(".ttf", fallbackBytes, FontBase, fallback, fallback.Length),
        };
        foreach (var f in fonts) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return fonts;
    }

    /// <summary>Every command as Raylib calls; a text becomes its glyphs, laid out as the game's window lays them.</summary>
    private static Call[] Flatten(DrawList list, Dictionary<string, int> pictureIndex, Texture2D[] textures, Font[] fonts,
        HashSet<int> primaryHas)
    {
        var calls = new List<Call>();
        foreach (ref readonly var c in list.Commands)
        {
            var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    calls.Add(new Call { Kind = Kind.Rect, Dest = dest, Origin = c.Origin, Rotation = c.Rotation, Color = ToColor(c.Color) });
                    break;
                case DrawKind.Image when c.Texture is not null:
                    // Main indexed each named image of this same list, so the lookup finds its
                    // key.
                    int t = pictureIndex[c.Texture];
                    var tex = textures[t];
                    // Upload gives a default texture, id 0, for a picture that is null; such a
                    // command yields no call.
                    if (tex.Id == 0) break;
                    // An empty source means the full height and the Fill share of the width: 200
                    // pixels at 0.25 gives 50. A negative width or height below mirrors the
                    // picture.
                    var src = c.Source.IsEmpty ? new RectF(0, 0, tex.Width * c.Fill, tex.Height) : c.Source;
                    calls.Add(new Call
                    {
                        Kind = Kind.Quad, Texture = t, Dest = dest, Origin = c.Origin, Rotation = c.Rotation, Color = ToColor(c.Color),
                        Source = new Rectangle(src.X, src.Y, c.FlipX ? -src.Width : src.Width, c.FlipY ? -src.Height : src.Height),
                    });
                    break;
                case DrawKind.Text when c.FontSize > 0f:
                    // With FontSize 20 and LineSpacing 4, lines are 28 apart and the first starts
                    // 2 below the top, half of the 4 left over from the 1.2 factor.
                    float lineH = c.FontSize * 1.2f + c.LineSpacing;
                    var topLeft = c.Position - c.Origin;
                    float y = topLeft.Y + (lineH - c.LineSpacing - c.FontSize) * 0.5f;
                    foreach (var line in c.ShownText.ToString().Split('\n'))
                    {
                        float x = topLeft.X;
                        foreach (var r in line.EnumerateRunes())
                        {
                            // Must match the split in LoadFonts: a character missing from the
                            // primary font was loaded into the fallback.
                            int f = primaryHas.Contains(r.Value) ? 0 : 1;
                            int g = Raylib.GetGlyphIndex(fonts[f], r.Value);
                            float adv = fonts[f].Glyphs[g].AdvanceX;
                            // A glyph without an advance moves the pen by its width in the atlas
                            // instead.
                            if (adv <= 0) adv = fonts[f].Recs[g].Width;
                            // A space makes no call but still moves the pen.
                            if (r.Value != ' ')
                                calls.Add(new Call { Kind = Kind.Glyph, Font = f, Codepoint = r.Value, Origin = new Vector2(x, y), FontSize = c.FontSize, Color = ToColor(c.Color) });
                            // An advance of 24 at base size 48 becomes 10 for a FontSize of 20.
                            x += adv * c.FontSize / FontBase;
                        }
                        y += lineH;
                    }
                    break;
            }
        }
        return calls.ToArray();
    }

    private static Texture2D Upload(ImageData? image) => image is null ? default : RaylibInterop.Upload(image);
}
