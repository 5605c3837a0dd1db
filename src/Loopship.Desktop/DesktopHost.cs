using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// The Raylib window: the 1280x720 frame is drawn into one render texture and scaled into the resizable window with
/// bars on two sides (the camera rule of <see cref="CameraResizer"/>), at 60 frames a second; a window of the frame's
/// own size takes a changing frame drawn straight into it, and a still one from the render texture. One frame: input
/// events into the press queue and poll, pointer events, the game's update, one step of the stepped tasks, the scene
/// walk drawn into the render texture or the window, the render texture copied into the window, the audio streams fed.
/// </summary>
internal static unsafe class DesktopHost
{
    public static int Run(HostOptions options, IStorage storage, InputScript? script, DeviceLanguage language, HostDemo? demo)
    {
        var assetsDir = AssetPaths.FindAssetsDirectory();
        if (assetsDir is null)
        {
            Console.Error.WriteLine("Loopship: the asset pack (assets/fonts) was not found; set LOOPSHIP_ASSETS");
            return 1;
        }
        StartUpWarmUp.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window opens while a worker sets the game up and plays its first frames, as long as they draw nothing
        // (the set-up frame, the first asset load): the window would show black for them anyway. The font's glyphs
        // are rasterized there too, so every measure those frames make is the one the window's frames make; only
        // the atlases' textures wait for the window (and so the graphics context).
        int column = MergedFont.StartColumn(options.Language ?? Setting.LanguageFromDevice(language.ToString()));
        var early = Task.Run(() => EarlyStart.Run(options, storage, script, language, demo, assetsDir, column));
        // Raylib cannot be asked to open a window where none can be opened: it would crash instead of failing.
        string? noWindow = DisplayProbe.WhyNoWindow();
        var mouseFunctions = GlfwMouse.FindAsync();
        if (noWindow is null)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(Scene.FrameWidth, Scene.FrameHeight, "Loopship");
            DisplayProbe.Done();
        }
        if (noWindow is not null || !Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Loopship: no window could be opened (is there a display?)");
            if (noWindow is not null) Console.Error.WriteLine($"Loopship: {noWindow}; {DisplayProbe.Advice(noWindow)}");
            try { early.GetAwaiter().GetResult().Destroy(); }
            finally { PlatformServices.Current = null; }
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's menu key
        Raylib.SetWindowMinSize(320, 180);

        EarlyStart started;
        try { started = early.GetAwaiter().GetResult(); }
        catch
        {
            Raylib.CloseWindow();
            PlatformServices.Current = null;
            throw;
        }
        var (host, scene, input, draw, assets, font, audio, game, watch, stats) =
            (started.Host, started.Scene, started.Input, started.Draw, started.Assets, started.Font, started.Audio,
                started.Game, started.Watch, started.Stats);
        bool audioReady = audio.DeviceReady;
        if (!audioReady) Console.Error.WriteLine(QuietAudio.NoDeviceLine);
        font.Refresh();
        var renderer = new RaylibRenderer(scene, assets, font);
        var target = Raylib.LoadRenderTexture(Scene.FrameWidth, Scene.FrameHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var mouseButtons = GlfwMouse.TryInstall(mouseFunctions);
        if (mouseButtons is null && OperatingSystem.IsLinux())
            Console.Error.WriteLine("Loopship: the mouse buttons are read once a frame (a click shorter than a frame may be lost)");
        var keys = new KeyTracker(mouseButtons);
        // The mouse cursor follows the display mode from the first automatic switch on (hidden in game-pad mode).
        game.m_controllerContext.CursorVisibilityChanged = static visible =>
        {
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        };
        if (started.CursorVisible is { } cursor) game.m_controllerContext.CursorVisibilityChanged(cursor);
        int result = 0;
        try
        {
            Raylib.SetTargetFPS(60);
            int frames = started.Frames, fps = 60, earlyFrames = started.Frames;
            bool uncapped = options.FixedDt && demo is { Uncapped: true };
            if (uncapped) Raylib.SetTargetFPS(0);
            // With frame statistics the host keeps the frame-rate cap itself, after the swap, so that the whole frame
            // can be timed to just after the swap without the wait that Raylib's own cap puts inside it.
            bool ownCap = stats is not null && !uncapped;
            if (ownCap) Raylib.SetTargetFPS(0);
            var fit = CameraResizer.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Action<InputState> gather = i => keys.Gather(i, fit);
            Action<float> advanceAudio = _ => audio.Update();
            var atlases = options.UploadAtlasesFrom is not null ? AtlasNames() : null;
            int atlasNext = 0;
            // The last frame the worker played drew something: the window draws it first, without a new frame.
            bool drawPending = started.DrawPending;
            while (!Raylib.WindowShouldClose() && (drawPending || (!host.QuitRequested && (options.Frames is null || frames < options.Frames))))
            {
                long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                if (!uncapped && host.TargetFrameRate > 0 && host.TargetFrameRate != fps)
                {
                    fps = host.TargetFrameRate;
                    if (!ownCap) Raylib.SetTargetFPS(fps);
                }
                bool played = !drawPending;
                drawPending = false;
                if (played)
                {
                    float dt = options.FixedDt ? 1f / 60f
                        : Math.Clamp(frames == earlyFrames && frames > 0 ? (float)started.SinceLastFrame.TotalSeconds : Raylib.GetFrameTime(), 0f, 0.1f);
                    if (dt <= 0f) dt = 1f / 60f;
                    fit = CameraResizer.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    frames++;
                    started.Play(frames, dt, gather, advanceAudio, renderer.Uploads);
                }
                renderer.Prepare(draw);
                if (atlases is not null && frames >= options.UploadAtlasesFrom && atlasNext < atlases.Length)
                {
                    renderer.Preload(atlases[atlasNext++]);
                    if (atlasNext == atlases.Length)
                        Console.WriteLine($"atlases uploaded: {atlases.Length}, {atlases.Sum(renderer.BytesOf)} bytes of pixels");
                }
                watch?.See(host.FrameCount, draw);
                var due = watch?.Due(host.FrameCount).ToList();
                bool shotNow = due is { Count: > 0 } || ShotAt(options, frames);
                // A window of the frame's own size is drawn into straight, as long as the frame changes: a frame
                // that repeats the one shown last (a still picture) goes into the render texture once and is copied
                // over from there while it stays, and so does one that differs from the texture's in little of it
                // (redrawn there only where it differs); a frame of which a shot is taken is drawn there too (the
                // shot reads it), unless the shots are asked of the window's own picture.
                bool frameSized = FrameSized(fit);
                bool straight = frameSized && (shotNow ? ShotsOfWindow
                    : !renderer.Holds(draw) && !renderer.ShownLast(draw) && !renderer.RedrawsLittle(draw));
                if (!straight)
                {
                    renderer.DrawInto(target, draw);
                    foreach (var (at, path) in options.ScreenshotsAt)
                        if (at == frames && !WriteScreenshot(target, path)) result = 1;
                    if (due is not null)
                        foreach (var shot in due) watch!.Check(shot, host.FrameCount, draw, WriteScreenshot(target, shot.Path));
                    if (played) stats?.End(SavesHandedOver(game), game.m_frontBuffer.Changes, renderer.Uploads, started.StatsHold.Next(draw));
                }
                Raylib.BeginDrawing();
                if (straight)
                {
                    renderer.DrawIntoWindow(draw);
                    if (shotNow)
                    {
                        foreach (var (at, path) in options.ScreenshotsAt)
                            if (at == frames && !WriteWindowShot(path)) result = 1;
                        if (due is not null)
                            foreach (var shot in due) watch!.Check(shot, host.FrameCount, draw, WriteWindowShot(shot.Path));
                    }
                    if (played) stats?.End(SavesHandedOver(game), game.m_frontBuffer.Changes, renderer.Uploads, started.StatsHold.Next(draw));
                }
                else
                {
                    renderer.ShowingTarget();
                    ShowFrame(target, fit);
                }
                Raylib.EndDrawing();
                // A frame is counted once it is shown (the worker counted the one the window draws first).
                if (played) FrameBeat.Made();
                if (played) stats?.Swapped();
                stats?.WindowShown();
                if (ownCap)
                {
                    double rest = 1.0 / fps - System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                    if (rest > 0) Raylib.WaitTime(rest);
                }
            }
            if (options.ScreenshotPath is not null)
            {
                // The last frame may have gone straight into the window: the render texture is given it first.
                renderer.Prepare(draw);
                renderer.DrawInto(target, draw);
                if (!WriteScreenshot(target, options.ScreenshotPath)) result = 1;
            }
            if (Program.ReportShots(watch, host.FrameCount) != 0) result = 1;
            if (stats is not null) Console.WriteLine(stats.Summary());
        }
        finally
        {
            game.OnDestroy();
            host.Tasks.Clear();
            renderer.Dispose();
            font.Dispose();
            audio.Dispose();
            Raylib.UnloadRenderTexture(target);
            if (audioReady) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            PlatformServices.Current = null;
        }
        return result;
    }

    /// <summary>Every atlas of the asset tables: the interface atlases, then the portrait and event atlases.</summary>
    // The saves the game handed to the save worker so far (0 before its save manager is made).
    private static long SavesHandedOver(Application game) => game.m_gameLogManager?.m_saveDataManager?.SavesHandedOver ?? 0;

    private static string[] AtlasNames()
        => Loopship.Config.InterfaceAtlasLayout.All.Select(a => a.Name)
            .Concat(Loopship.Config.ConfigData.PortraitAtlases.Select(p => p.Name)).Distinct().ToArray();

    /// <summary>
    /// The glyph check of --overlay-text: a text area on a layer of its own above every screen, its lines broken by
    /// the language rules of the run and shown whole, on a dark band.
    /// </summary>
    internal static void AddOverlay(Scene scene, string text)
    {
        var layer = scene.CreateLayer("overlay", 9000);
        int lines = text.Split('\n').Length;
        layer.Root.AddChild(new RectNode("band")
        {
            Position = new Vector2(0, 560), Size = new Vector2(Scene.FrameWidth, 60 * lines + 20),
            Color = new ColorF(0f, 0f, 0f, 0.75f),
        });
        var area = new TextArea();
        layer.Root.AddChild(area.Root);
        area.SetParam(40, lines, 60, new Vector2(40, -570), 0, 0, null, (int)Loopship.Core.TextAlign.k_text_Left, Vector4.One);
        for (int i = 0; i < lines; i++) area.SetFromLeftUpper(i, 40, -570 - 60 * i);
        area.SetSize(0.9f);
        string s = text;
        area.SetText(ref s, true, false);
        area.MyUpdate(0f);
    }

    /// <summary>
    /// Puts the frame into the window as the screenshots show it: its colours as they are, not blended by the alpha
    /// that translucent layers leave in the render texture (that would darken them over the window's black). A window
    /// of the frame's own size takes a plain copy of the pixels; any other size the frame scaled, with bars of black.
    /// </summary>
    private static void ShowFrame(RenderTexture2D target, (float Scale, float OffsetX, float OffsetY) fit)
    {
        if (FrameSized(fit))
        {
            RaylibInterop.CopyToWindow(target);
            return;
        }
        Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height draws them upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Scene.FrameWidth, -Scene.FrameHeight),
            new Rectangle(fit.OffsetX, fit.OffsetY, Scene.FrameWidth * fit.Scale, Scene.FrameHeight * fit.Scale),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static bool ShotAt(HostOptions options, int frame)
    {
        foreach (var (at, _) in options.ScreenshotsAt) if (at == frame) return true;
        return false;
    }

    /// <summary>The window's picture is the frame's size, unscaled and without bars.</summary>
    private static bool FrameSized((float Scale, float OffsetX, float OffsetY) fit)
        => fit == (1f, 0f, 0f) && Raylib.GetRenderWidth() == Scene.FrameWidth && Raylib.GetRenderHeight() == Scene.FrameHeight;

    /// <summary>
    /// LOOPSHIP_SHOTS_OF_WINDOW=1: a shot is read from the window's own picture, the frame drawn straight into it, not
    /// from the render texture, to set the two side by side. Under Mesa's software renderer they are the same picture
    /// but for a few pixels of translucent pictures, a step or two of 255 apart (the window's pixel format blends
    /// with its own rounding).
    /// </summary>
    private static readonly bool ShotsOfWindow = Environment.GetEnvironmentVariable("LOOPSHIP_SHOTS_OF_WINDOW") == "1";

    // The window's picture as drawn so far this frame (before the swap), written as WriteScreenshot writes a frame.
    private static bool WriteWindowShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        return WriteImage(Raylib.LoadImageFromScreen(), path, flip: false);
    }

    private static bool WriteScreenshot(RenderTexture2D target, string path) =>
        WriteImage(Raylib.LoadImageFromTexture(target.Texture), path, flip: true);

    private static bool WriteImage(Image image, string path, bool flip)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Loopship: cannot write the screenshot: {e.Message}");
            Raylib.UnloadImage(image);
            return false;
        }
        if (flip) Raylib.ImageFlipVertical(ref image);
        // The target's alpha channel holds blending leftovers (translucent layers leave it below 1): the window shows
        // the frame over black, so the picture is written opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Loopship: cannot write the screenshot {path}");
        return ok;
    }

    /// <summary>
    /// Turns Raylib's per-frame input into events of the press queue; the mouse buttons come from the window system's
    /// own events where they could be reached (<see cref="GlfwMouse"/>), so that no click is lost.
    /// </summary>
    private sealed class KeyTracker(MouseButtonQueue? queue)
    {
        /// <summary>The line said when the window system's button events turn out not to reach the queue.</summary>
        public const string DeafQueueLine =
            "Loopship: the window's mouse button events do not arrive; the mouse buttons are read once a frame (a click shorter than a frame may be lost)";

        private MouseButtonQueue? _buttons = queue;
        private readonly MouseQueueCheck _check = new();

        private readonly bool[] _reported = new bool[KeyNames.KeyCount];
        // The keys reported down and not yet up, in no order: only these are asked whether they are still down.
        private readonly Key[] _down = new Key[KeyNames.KeyCount];
        private int _downCount;
        private Vector2 _lastPointer = new(float.NaN, float.NaN);

        public void Gather(InputState input, (float Scale, float OffsetX, float OffsetY) fit)
        {
            // Raylib queues key presses, so a press released within the same frame still shows here.
            int code;
            while ((code = Raylib.GetKeyPressed()) != 0)
            {
                var k = KeyMap.FromRaylibKey(code);
                if (k == Key.None) continue;
                input.Enqueue(InputEvent.KeyDown(k));
                if (!_reported[(int)k]) _down[_downCount++] = k;
                _reported[(int)k] = true;
            }
            // Each key's events keep their order; the press queue does not order one key's events against another's.
            for (int i = _downCount - 1; i >= 0; i--)
            {
                var key = _down[i];
                if (Raylib.IsKeyDown(KeyMap.ToRaylibKey(key))) continue;
                input.Enqueue(InputEvent.KeyUp(key));
                _reported[(int)key] = false;
                _down[i] = _down[--_downCount];
            }
            int ch;
            while ((ch = Raylib.GetCharPressed()) != 0)
            {
                if (ch < 0x10000) input.Enqueue(InputEvent.Char((char)ch));
                else
                {
                    var s = char.ConvertFromUtf32(ch);
                    input.Enqueue(InputEvent.Char(s[0]));
                    input.Enqueue(InputEvent.Char(s[1]));
                }
            }
            var m = Raylib.GetMousePosition();
            if (_buttons is not null && _check.Watching)
            {
                bool pressed = Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)
                               || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Right)
                               || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Middle);
                if (_check.Frame(_buttons.Pending, pressed))
                {
                    // Raylib saw a press the queue never heard of: its callbacks went elsewhere. This frame's
                    // buttons are read once a frame already.
                    Console.Error.WriteLine(DeafQueueLine);
                    GlfwMouse.Abandon();
                    _buttons = null;
                }
            }
            if (_buttons is not null) _buttons.Drain(input, m, fit.Scale, new Vector2(fit.OffsetX, fit.OffsetY));
            else
            {
                var p = new Vector2((m.X - fit.OffsetX) / fit.Scale, (m.Y - fit.OffsetY) / fit.Scale);
                if (p != _lastPointer)
                {
                    input.Enqueue(InputEvent.Move(p));
                    _lastPointer = p;
                }
                Button(input, Raylib_cs.MouseButton.Left, Core.Platform.MouseButton.Left);
                Button(input, Raylib_cs.MouseButton.Right, Core.Platform.MouseButton.Right);
                Button(input, Raylib_cs.MouseButton.Middle, Core.Platform.MouseButton.Middle);
            }
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero) input.Enqueue(InputEvent.Scroll(wheel));
        }

        private static void Button(InputState input, Raylib_cs.MouseButton rb, Core.Platform.MouseButton b)
        {
            if (Raylib.IsMouseButtonPressed(rb)) input.Enqueue(InputEvent.MouseDown(b));
            if (Raylib.IsMouseButtonReleased(rb)) input.Enqueue(InputEvent.MouseUp(b));
        }
    }
}
