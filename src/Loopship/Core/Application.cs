using System.Collections;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Core;

/// <summary>
/// The root object of the game. The frame host calls <see cref="Start"/> once, <see cref="Update"/> once per frame and
/// <see cref="OnDestroy"/> once at the end. It owns the layer map, creates the graphics context and the script runner,
/// runs the start-up as a stepped task, drives every frame (screens, scenario engine, script runner, input, sound, then
/// drawing) and tears everything down at the end.
/// </summary>
public class Application : IFrameHandler
{
    public const int AuthoringWidth = 960;
    public const int AuthoringHeight = 540;
    public const int FrameWidth = 1280;

    public Config.Config m_config;
    public ControllerContext m_controllerContext;
    public SimpleThread? m_loaderThread;
    public SimpleThread? m_resourceloaderThread;
    public ResourceManager m_resourceManager;
    public SoundManager m_soundManager;
    public GraphicsContext? m_graphicsContext;
    /// <summary>The layer map: every visible screen by layer number, shared by reference with the script runner.</summary>
    public readonly LayerMap m_frontBuffer = new();
    public ScriptParser? m_scriptParser;
    public bool m_finished;
    public bool m_initialized;
    public GameLogManager m_gameLogManager;
    /// <summary>Console activity launch; nothing in this edition sets it.</summary>
    public bool PS5ActivityLaunch;
    /// <summary>The frame clock: time since start-up, wrapped at 60 seconds (a phase, not a duration).</summary>
    public float frameDeltaSec;

    private readonly List<KeyValuePair<uint, Screen>> _snapshot = new();
    private readonly List<KeyValuePair<uint, Screen>> _traced = new();
    private ulong _tracedState;
    private StepTask? _startup;
    private bool _started;
    private bool _destroyed;

    /// <summary>The host hands over the five managers before <see cref="Start"/>.</summary>
    public Application(Config.Config config, ControllerContext controllerContext, ResourceManager resourceManager,
        SoundManager soundManager, GameLogManager gameLogManager)
    {
        m_config = config;
        m_controllerContext = controllerContext;
        m_resourceManager = resourceManager;
        m_soundManager = soundManager;
        m_gameLogManager = gameLogManager;
    }

    /// <summary>The game above the engine (its steps, options and facts).</summary>
    private static IGameLink Game => GameLink.Current;

    /// <summary>The managers as a fresh game gets them.</summary>
    public static Application CreateDefault() =>
        new(new Config.Config(), new ControllerContext(), new ResourceManager(), new SoundManager(), new GameLogManager());

    /// <summary>The start-up stepped task while it runs (null before <see cref="Start"/> and once it has ended).</summary>
    public StepTask? StartupTask => _startup is { IsDone: false } ? _startup : null;

    // ---- the host's three calls ----

    /// <summary>Start-up steps 1 to 5: log off, frame rate, edition check, then the stepped task <see cref="Initialize"/>.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        var platform = PlatformServices.Current;
        // 1. The engine log goes nowhere. 2. The screen's sleep time-out stays the device's own.
        DevLog.Enabled = false;
        if (platform is not null)
        {
            platform.Host.LogEnabled = false;
            // 3. Sixty frames per second.
            platform.Host.TargetFrameRate = 60;
            Util.HasSystemFeature = feature => feature == Util.PcFeatureName && platform.Device.Edition == Edition.Desktop;
            Util.LocalNow = () => platform.Device.Now;
            Util.SeedOverride = platform.RandomSeed;
            m_resourceManager.Scene = platform.Scene;
            // Pointer events on screen elements follow the input context (off in game-pad mode unless a text field is edited).
            var scene = platform.Scene;
            m_controllerContext.UiEventsChanged = on => scene.PointerEventsEnabled = on;
            m_resourceManager.AssetSource = platform.Assets;
            // The touch edition's gestures read the platform's touches (the hosts give the left button as finger 0).
            if (platform.Input is ITouchSource touches) m_controllerContext.TouchSource ??= touches;
        }
        // 4. From here on Util.IsGooglePlayGamesPC answers.
        Util.CheckGooglePlayGamesPC();
        Game.RegisterScreens();
        // 5.
        _startup = TaskHost.Current.Start(Initialize());
    }

    /// <summary>One frame: <see cref="MyUpdate"/> then <see cref="Render"/>, only while set up and not finished.</summary>
    public void Update(float frameTime)
    {
        TraceChanges();
        if (!m_initialized || m_finished) return;
        FrameClock.DeltaTime = frameTime;
        MyUpdate(frameTime);
        Render();
        TraceChanges();
    }

    /// <summary>Shutdown: no more frames, a save in flight written to its end, then <see cref="MyFinalize"/>.</summary>
    public void OnDestroy()
    {
        if (_destroyed) return; // a host that destroys twice tears down once
        _destroyed = true;
        m_finished = true;
        _startup?.Stop();
        m_gameLogManager?.m_saveDataManager?.WaitForSave();
        MyFinalize();
    }

    // ---- start-up ----

    /// <summary>Start-up steps 6 to 10, as a stepped task.</summary>
    public IEnumerator Initialize()
    {
        // 6. Games-service sign-in; go on once it has answered, whether it succeeded or not.
        AndroidManager.Initialize();
        while (!AndroidManager.isInitialized()) yield return null;

        // 7. In one frame.
        m_finished = false;
        m_initialized = false;
        Util.SetRand();
        m_graphicsContext = new GraphicsContext();
        m_graphicsContext.InitializeGfx();
        m_config.Initialize();
        m_controllerContext.Initialize();
        m_soundManager.Initialize(m_config, m_resourceManager);
        m_resourceManager.Initialize(m_config, m_graphicsContext, new Util.SizeInt2D(AuthoringWidth, AuthoringHeight));
        GraphicsContext.m_textureRatio = m_resourceManager.m_displaySize.width / (float)FrameWidth;
        TextArea.Initialize(m_graphicsContext, m_resourceManager);
        m_scriptParser = new ScriptParser();
        m_scriptParser.Initialize(m_frontBuffer, m_resourceManager, m_gameLogManager, m_graphicsContext, m_soundManager);
        // The discussion mood: the average public trust of the others toward the player.
        m_soundManager.TrustSource ??= static () => GameLink.Current.AverageTrust();
        Game.InitializeCharacters();
        m_gameLogManager.m_resourceManager = m_resourceManager;
        m_gameLogManager.m_saveDataManager.Initialize();
        // 0 keyboard interface, any other value the controller interface.
        m_controllerContext.ModeInitialize(Game.UiMode);
        if (PlatformServices.Current?.PinsGamepadMode == true)
        {
            m_gameLogManager.m_saveDataManager.m_prefDataImage.pf_uiMode = 1;
            Game.UiMode = 1;
            m_controllerContext.PinGamepadMode();
        }
        // The stored keys take effect through the same override the key configuration uses, so hints and keys agree.
        m_controllerContext.ApplyKeyConfigs(m_gameLogManager.m_saveDataManager.m_prefDataImage.pf_keyConfigs);
        Game.InitializeScenarios();
        m_config.SetTexturePackData();
        m_resourceManager.SetFontFile();
        Setting.SetLanguageData(m_resourceManager);
        m_initialized = true;
        // What reading the tables left behind goes back in the first frames held black (see MemoryTrim).
        Loopship.Core.Platform.MemoryTrim.SetUpDone();

        // 8. The first asset load, as a nested task.
        yield return m_resourceManager.FirstAssetLoader();

        // 9. Scene data, the black layer, the start-up notice fading in, a wait.
        m_resourceManager.LoadAllSceneData();
        m_scriptParser.SetColorScreen(0x000000FFu, 90, -1);
        m_scriptParser.SetScreen(Setting.Screen.s_TitleLoad, 100, false, false, -1);
        m_frontBuffer[100]?.SetFadeIn(0.5f, 0);
        yield return new WaitSeconds(1.5f);

        // 10. The two task runners and the load task.
        m_resourceloaderThread = new SimpleThread();
        m_loaderThread = new SimpleThread();
        m_loaderThread.MyStart(LoaderThreadEntry(this));
        yield return null;
    }

    /// <summary>The load task: calls <see cref="Load"/> on the object, waits one frame, ends.</summary>
    public static IEnumerator LoaderThreadEntry(Application pArgBlock)
    {
        pArgBlock.Load();
        yield return null;
    }

    /// <summary>Queues the start-up script; returns 1.</summary>
    public int Load()
    {
        var sp = m_scriptParser!;
        var resourceThread = m_resourceloaderThread!;

        // 1. Colour layer 95 and the light balls at 500 (chained).
        QueueLightBalls(sp);
        // 2. The second asset load (single).
        QueueSecondAssetLoad(sp, resourceThread);
        // 3. The menu resources (single).
        QueueMenuResources(sp, resourceThread);
        // 4. Cross-fade of the notice and its colour layer to 300 (the command queues one single step).
        sp.SetFadeScreen(new List<uint> { 95, 100 }, 300, 1.2f, 0, false, true, false);
        // 5. Volumes and the title music (chained).
        QueueTitleMusic(sp);
        // 6. Wait for the fade.
        sp.WaitFade(new List<uint> { 300 }, true, true);
        // 7. The title at layer 0 (chained).
        QueueTitle(sp);
        // 8. Reveal: the black layer 90 fades out over 0.8 s.
        sp.SetFadeScreen(new List<uint> { 90 }, 300, 0.8f, 0, true, true, true);
        return 1;
    }

    /// <summary>The console activity-launch variant of <see cref="Load"/> (this edition never calls it); returns 1.</summary>
    public int Load_ActivityPS5()
    {
        var sp = m_scriptParser!;
        var resourceThread = m_resourceloaderThread!;
        QueueSecondAssetLoad(sp, resourceThread);
        QueueMenuResources(sp, resourceThread);
        QueueLightBalls(sp);
        QueueTitleMusic(sp);
        QueueTitle(sp);
        sp.SetFadeScreen(new List<uint> { 90, 95, 100 }, 300, 0.8f, 0, true, true, true);
        sp.WaitFade(new List<uint> { 300 }, true, true);
        return 1;
    }

    // The steps the start-up scripts share.

    private static void QueueLightBalls(ScriptParser sp)
        => sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 95, -1);
            sp.SetScreen(Setting.Screen.s_LightBall, 500, false, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);

    private void QueueSecondAssetLoad(ScriptParser sp, SimpleThread resourceThread)
        => sp.AddScript(_ =>
        {
            resourceThread.MyStart(m_resourceManager.SecondAssetLoader());
            return true;
        }, _ => resourceThread.IsCompleted(), true);

    private static void QueueMenuResources(ScriptParser sp, SimpleThread resourceThread)
        => sp.AddScript(_ =>
        {
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Menu, "none");
            resourceThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, _ => resourceThread.IsCompleted(), true);

    private void QueueTitleMusic(ScriptParser sp)
        => sp.AddScript(_ =>
        {
            m_soundManager.bgmDefVolume = Game.BgmVolume;
            m_soundManager.seDefVolume = Game.SeVolume;
            m_soundManager.volChanged = true;
            m_soundManager.PlayBgm("bgm08", 0f, 1f, -1, false);
            return true;
        }, _ => sp.loaderThread.IsCompleted(), false);

    private static void QueueTitle(ScriptParser sp)
        => sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Title, 0, true, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);

    // ---- one frame ----

    /// <summary>One frame of work, in the fixed order; returns 1.</summary>
    public int MyUpdate(float frameTime)
    {
        // 1. The clock, wrapped at 60 seconds.
        frameDeltaSec = (frameDeltaSec + frameTime) % 60f;

        // 2, 3. The screens. 4, 5. The game's scenarios (after their per-frame hook) and the script runner.
        UpdateScreens(m_frontBuffer, _snapshot, frameDeltaSec, m_controllerContext);
        Game.FrameTick(frameTime);
        UpdateScripts(m_scriptParser, frameDeltaSec, m_controllerContext);

        // 6. Input poll: every reader of this frame saw the input polled at the end of the previous one.
        m_controllerContext.MyUpdate();

        // 7. Desktop edition: a switch between keyboard and controller changes every button picture.
        if (Util.IsGooglePlayGamesPC() && m_controllerContext.useContorollerChange)
        {
            Game.UiMode = m_controllerContext.mode != ControllerContext.ContorollMode.Keyboard ? 1 : 0;
            m_resourceManager.ChangeUITexture();
            m_scriptParser?.ChangeUITexture();
            m_controllerContext.ResetUseContorollerChange();
        }

        // 8. Sound.
        m_soundManager.MyUpdate(frameTime);
        return 1;
    }

    /// <summary>The drawing pass: every screen of the live map, in ascending layer order.</summary>
    public void Render() => RenderScreens(m_frontBuffer, m_graphicsContext);

    // ---- the steps of a frame, shared with the test harnesses ----

    /// <summary>
    /// The screen pass: a snapshot of the layer map (kept in <paramref name="snapshot"/>) and its cover line, the highest
    /// layer whose screen covers the others; then every screen of the snapshot, told whether it is covered. Screens
    /// added during the pass wait for the next frame, removed ones still get this one.
    /// </summary>
    public static void UpdateScreens(LayerMap map, List<KeyValuePair<uint, Screen>> snapshot, float clock, IControllerInput? input)
    {
        map.CopyTo(snapshot);
        uint coverLine = 0;
        for (int i = 0; i < snapshot.Count; i++)
            if (snapshot[i].Value.coverOther) coverLine = snapshot[i].Key;
        for (int i = 0; i < snapshot.Count; i++)
        {
            var (layer, screen) = snapshot[i];
            screen.FrameUpdate(clock, input, layer < coverLine);
        }
        snapshot.Clear();
    }

    /// <summary>The game's scenarios (unless <paramref name="withScenarios"/> is false), then the script runner.</summary>
    public static void UpdateScripts(ScriptParser? sp, float clock, IControllerInput? input, bool withScenarios = true)
    {
        if (withScenarios) GameLink.Current.UpdateScenarios();
        sp?.MyUpdate(clock, input);
    }

    /// <summary>Every screen of the live map draws, in ascending layer order.</summary>
    public static void RenderScreens(LayerMap map, GraphicsContext? gc)
    {
        for (int i = 0; i < map.Count; i++) map.ValueAt(i).FrameRender(gc);
    }

    // ---- shutdown ----

    /// <summary>Tears everything down, skipping what start-up had not created; returns 1.</summary>
    public int MyFinalize()
    {
        if (m_scriptParser is not null) Game.FinalizeScenarios();
        m_scriptParser?.MyFinalize();
        for (int i = 0; i < m_frontBuffer.Count; i++) m_frontBuffer.ValueAt(i)?.MyFinalize();
        m_frontBuffer.Clear();
        if (m_graphicsContext is not null)
        {
            m_resourceManager.MyFinalize();
            m_soundManager.MyFinalize();
            m_config.Clear();
            m_graphicsContext.FinalizeGfx();
        }
        TraceChanges();
        return 1;
    }

    // ---- tracing (the host's --trace) ----

    /// <summary>The name of a game state number ("gs_Morning"), or the number when it has none.</summary>
    public static string StateName(int state)
        => GameLink.Current.StateName(state) ?? state.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes a line for every screen added to or removed from the layer map and every game-state change since
    /// the last call. Costs one comparison a screen while tracing and nothing otherwise.</summary>
    private void TraceChanges()
    {
        var platform = PlatformServices.Current;
        if (platform is null || !platform.Tracing) return;
        int a = 0, b = 0;
        bool changed = m_frontBuffer.Count != _traced.Count;
        for (int i = 0; !changed && i < _traced.Count; i++)
            changed = _traced[i].Key != m_frontBuffer.KeyAt(i) || !ReferenceEquals(_traced[i].Value, m_frontBuffer.ValueAt(i));
        if (changed)
        {
            int na = _traced.Count, nb = m_frontBuffer.Count;
            while (a < na || b < nb)
            {
                uint ka = a < na ? _traced[a].Key : 0, kb = b < nb ? m_frontBuffer.KeyAt(b) : 0;
                if (b >= nb || (a < na && ka < kb))
                {
                    platform.Trace($"screen removed {ka} {_traced[a].Value.GetType().Name}");
                    a++;
                }
                else if (a >= na || kb < ka)
                {
                    platform.Trace($"screen added {kb} {m_frontBuffer.ValueAt(b).GetType().Name}");
                    b++;
                }
                else
                {
                    if (!ReferenceEquals(_traced[a].Value, m_frontBuffer.ValueAt(b)))
                    {
                        platform.Trace($"screen removed {ka} {_traced[a].Value.GetType().Name}");
                        platform.Trace($"screen added {kb} {m_frontBuffer.ValueAt(b).GetType().Name}");
                    }
                    a++;
                    b++;
                }
            }
            m_frontBuffer.CopyTo(_traced);
        }
        ulong state = Game.StateFlags;
        if (state != _tracedState)
        {
            _tracedState = state;
            int n = state == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(state);
            platform.Trace(n < 0 ? "game state none" : $"game state {StateName(n)} ({n})");
        }
    }
}

/// <summary>Canvas index constants; nothing in the system reads them.</summary>
public static class UICanvasData
{
    public static Screen?[] screens = Array.Empty<Screen?>();
    public const int TITLE_LOAD_SCREEN = 0;
    public const int LIGHT_BALL_SCREEN = 1;
    public const int TTILE_SCREEN = 2;
    public const int YESNODIALOG_SCREEN = 3;
    public const int CREATESLOT_SCREEN = 4;
    public const int LOADSLOT_SCREEN = 5;
    public const int GAMEMENUOPTION_SCREEN = 6;
    public const int CREDIT_SCREEN = 7;
    public const int LOADING_SCREEN = 8;
}
