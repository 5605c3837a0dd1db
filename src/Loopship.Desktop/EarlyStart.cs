using System.Diagnostics;
using Loopship.Core;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// The game made and started before the window is there, on a worker, and its first frames played while they draw
/// nothing. Those frames are the game's own frames, the same a window would have played (the same time step, the
/// same scripted input by frame number): they set the game up and load the first pictures, which takes most of a
/// second with a window that stays black meanwhile. The worker stops at the first frame that draws something (the
/// window draws that one first), or before a frame that something must be shown in (a screenshot, the stress screen,
/// the run's last frame), or when the game ends; the window's thread carries on from there. Nothing here touches the window or the
/// graphics context: the font's glyphs are rasterized but not made into textures, device input is not read, and
/// the cursor's wish is kept for the window.
/// </summary>
internal sealed class EarlyStart
{
    public required FrameHost Host { get; init; }
    public required Scene Scene { get; init; }
    public required InputState Input { get; init; }
    public required DrawList Draw { get; init; }
    public required FileAssetSource Assets { get; init; }
    /// <summary>The font, its glyphs rasterized (their textures wait for the window).</summary>
    public required MergedFont Font { get; set; }
    public required RaylibAudio Audio { get; init; }
    public required Application Game { get; init; }
    public required HostOptions Options { get; init; }
    public InputScript? Script { get; init; }
    public HostDemo? Demo { get; init; }
    public ShotWatch? Watch { get; init; }
    public FrameStats? Stats { get; init; }

    /// <summary>The frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The last frame played drew something that is not drawn yet.</summary>
    public bool DrawPending { get; private set; }

    /// <summary>
    /// The time since the last frame the worker played began: the time step of the window's first frame, which
    /// Raylib's frame clock (running since the window opened, while the worker played on) would count twice.
    /// </summary>
    public TimeSpan SinceLastFrame => _frameTime.Elapsed;

    private readonly Stopwatch _frameTime = new();

    /// <summary>The cursor's visibility the game asked for before the window was there (null: it did not ask).</summary>
    public bool? CursorVisible { get; private set; }

    /// <summary>Makes and starts the game, then plays frames while they draw nothing.</summary>
    public static EarlyStart Run(HostOptions options, IStorage storage, InputScript? script, DeviceLanguage language,
        HostDemo? demo, string assetsDir, int fontColumn)
    {
        // The font's files and the text tables' characters are read, and its glyphs rasterized, beside the game's
        // own making and first frames; a measure asked before that is done waits for it.
        var fontSet = Task.Run(() =>
        {
            var f = new MergedFont(Path.Combine(assetsDir, "fonts"), Path.Combine(assetsDir, "text"), fontColumn);
            f.Prepare();
            return f;
        });
        bool audioReady = QuietAudio.Start(TraceLogLevel.Warning);
        // Pictures are read ahead on the thread pool by the managed PNG reader alone (the source's default): no
        // Raylib call runs there beside the frames' own.
        // A file of the pack that cannot be read gets its stand-in, and its line here.
        var assets = new FileAssetSource(assetsDir)
        {
            ImageDecoder = RaylibInterop.DecodePicture, DecodeAhead = true, Warn = line => Console.Error.WriteLine("Loopship: " + line),
        };
        var host = new FrameHost { DeltaTime = 1f / 60f };
        var scene = new Scene(new FontWhenReady(fontSet));
        var input = new InputState();
        var audio = new RaylibAudio(assets, audioReady);
        var platform = new PlatformServices(host, scene, audio, input, assets, storage,
            new FixedDevice(language, Edition.Desktop), new LocalGamesService());
        Program.Configure(platform, options);
        var watch = Program.WatchShots(platform, options);
        PlatformServices.Current = platform;
        var early = new EarlyStart
        {
            Host = host, Scene = scene, Input = input, Draw = new DrawList(), Assets = assets, Font = null!, Audio = audio,
            Game = Application.CreateDefault(), Options = options, Script = script, Demo = demo, Watch = watch,
            Stats = options.FrameStatsFrom is { } statsFrom ? new FrameStats(statsFrom) : null,
        };
        early.Game.m_controllerContext.CursorVisibilityChanged = visible => early.CursorVisible = visible;
        try
        {
            early.Game.Start();
            if (options.OverlayText is not null) DesktopHost.AddOverlay(scene, options.OverlayText);
            early.PlayWhileNothingIsDrawn();
            early.Font = fontSet.GetAwaiter().GetResult();
        }
        catch
        {
            early.Destroy();
            throw;
        }
        return early;
    }

    /// <summary>One frame of the game at a time step (the window's frames call it too); <paramref name="uploads"/>: the
    /// textures made so far (none before the window).</summary>
    public void Play(int frame, float dt, Action<InputState>? gather, Action<float>? advanceAudio, long uploads = 0)
    {
        Frames = frame;
        Host.DeltaTime = dt;
        Stats?.Clock(dt, Game.m_frontBuffer.ContainsKey(0));
        Stats?.Begin(frame, SavesHandedOver, Game.m_frontBuffer.Changes, uploads);
        if (frame == Options.StressFrom) Game.m_scriptParser?.SetScreen(new StressScreen { Typing = true }, 1000, false);
        Demo?.Frame(Game);
        HostFrame.Run(Host, Game, Input, Scene, Draw, Script, gather, advanceAudio);
    }

    /// <summary>Which frames of the statistics show only black after a black frame (the window's frames go on with it).</summary>
    public BlackHold StatsHold { get; } = new();

    public long SavesHandedOver => Game.m_gameLogManager?.m_saveDataManager?.SavesHandedOver ?? 0;

    /// <summary>Ends the game when no window could be opened.</summary>
    public void Destroy()
    {
        Game.OnDestroy();
        Host.Tasks.Clear();
        Audio.Dispose();
        if (Audio.DeviceReady) Raylib.CloseAudioDevice();
    }

    private void PlayWhileNothingIsDrawn()
    {
        var frameTime = _frameTime;
        frameTime.Start();
        Action<float> advanceAudio = _ => Audio.Update();
        int frame = 0;
        // The run's last frame is the window's, so that a run of a few frames still draws one.
        while (!Host.QuitRequested && (Options.Frames is null || frame + 1 < Options.Frames) && !MustShow(frame + 1))
        {
            // The window's rules: a 60th of a second with a fixed step, else the time since the last frame began
            // (the first one a 60th), at most a tenth; at most sixty frames a second.
            float dt = 1f / 60f;
            if (!Options.FixedDt && frame > 0)
            {
                double rest = 1.0 / 60 - frameTime.Elapsed.TotalSeconds;
                if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
                dt = Math.Clamp((float)frameTime.Elapsed.TotalSeconds, 0f, 0.1f);
                if (dt <= 0f) dt = 1f / 60f;
            }
            frameTime.Restart();
            Play(++frame, dt, null, advanceAudio);
            FrameBeat.Made();
            Stats?.End(SavesHandedOver, Game.m_frontBuffer.Changes, 0, StatsHold.Next(Draw));
            if (Draw.Count > 0 || (Watch is not null && Watch.Due(Host.FrameCount).Any()))
            {
                DrawPending = true;
                break;
            }
        }
    }

    // A frame whose picture must be taken, or that opens the stress screen, is played by the window.
    private bool MustShow(int frame)
    {
        if (frame == Options.StressFrom) return true;
        foreach (var (at, _) in Options.ScreenshotsAt) if (at == frame) return true;
        return false;
    }
}

/// <summary>The font's measures, waiting (once) for the font to be read if a measure comes first.</summary>
internal sealed class FontWhenReady(Task<MergedFont> font) : ITextMeasurer
{
    private MergedFont? _font;

    private MergedFont Font => _font ??= font.GetAwaiter().GetResult();

    public float LineHeight(float fontSize) => Font.LineHeight(fontSize);

    public float GlyphAdvance(int codepoint, float fontSize) => Font.GlyphAdvance(codepoint, fontSize);

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => Font.MeasureWidth(line, fontSize);
}
