using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Tests.Fixtures;

using Loopship.Config;

/// <summary>
/// A small world for screen tests: the asset tables, a resource manager over a fresh scene, a script runner with its
/// layer map and a frame loop in the engine's order (screens over a snapshot with the cover line, the script runner,
/// the stepped tasks, the scene walk) at a fixed 1/60 s.
/// </summary>
public sealed class ScreenHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    private static Config? s_config;
    private readonly List<KeyValuePair<uint, Screen>> _snapshot = new();
    private readonly TaskHost _oldTasks;

    public ScreenHarness(int language = 1)
    {
        Setting.language = language;
        Setting.isPlatformMobile = false;
        Setting.isFadeSwipeEnable = true;
        Setting.isPlaceSwipeEnable = true;
        FrameClock.DeltaTime = Dt;
        MessageLog.Reset();
        _oldTasks = TaskHost.Current;
        TaskHost.Current = new TaskHost();
        Config = SharedConfig();
        Scene = new Scene(new FixedTextMeasurer());
        Rs = new ResourceManager { Scene = Scene };
        Gc = new GraphicsContext();
        Rs.Initialize(Config, Gc, new Util.SizeInt2D(960, 540));
        GraphicsContext.m_textureRatio = 0.75f;
        TextArea.Initialize(Gc, Rs);
        Sp = new ScriptParser { FrameTime = () => Dt };
        Sp.Initialize(new LayerMap(), Rs, null, Gc);
        Data.gd ??= new GameData();
    }

    public static Config SharedConfig()
    {
        if (s_config is not null) return s_config;
        var c = new Config();
        c.Initialize();
        c.SetTexturePackData(1);
        // A small atlas of known shape for the sprite tests: a parent with three children.
        var kids = new OrderedDictionary<string, Vector2>(StringComparer.Ordinal)
        {
            { "c1", new Vector2(10, 0) }, { "c2", new Vector2(20, 4) }, { "c3", new Vector2(40, 8) },
        };
        c.m_packedMap["testatlas"] = new Dictionary<string, PackedTexture>(StringComparer.Ordinal)
        {
            ["parent"] = new PackedTexture(new Vector2(0, 10), new Vector2(200, 100), kids, 12f),
            ["c1"] = new PackedTexture(new Vector2(0, 120), new Vector2(20, 20), new(), 0f),
            ["c2"] = new PackedTexture(new Vector2(30, 120), new Vector2(20, 20), new(), 0f),
            ["c3"] = new PackedTexture(new Vector2(60, 120), new Vector2(20, 20), new(), 0f),
        };
        c.m_texturePathMap["testatlas"] = "pre/testatlas";
        return s_config = c;
    }

    public Config Config { get; }
    public Scene Scene { get; }
    public ResourceManager Rs { get; }
    public GraphicsContext Gc { get; }
    public ScriptParser Sp { get; }
    public LayerMap Map => Sp.m_sb;
    public DrawList LastFrame { get; } = new();
    public IControllerInput? Input { get; set; }
    /// <summary>Runs the scenario engine's frame step too (its passes then advance as in the game).</summary>
    public bool RunScenarioEngine { get; set; }
    public float Clock { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Runs all stepped tasks to their end, one frame step at a time (asset loads).</summary>
    public void RunTasks(System.Collections.IEnumerator task)
    {
        var t = TaskHost.Current.Start(task);
        for (int i = 0; i < 100 && !t.IsDone; i++) TaskHost.Current.Step();
    }

    public void LoadAllGroups()
    {
        RunTasks(Rs.FirstAssetLoader());
        RunTasks(Rs.SecondAssetLoader());
    }

    /// <summary>One frame through the application's own steps: screens, (scenarios,) script runner, drawing; then tasks, the scene walk.</summary>
    public void Frame()
    {
        FrameCount++;
        FrameClock.DeltaTime = Dt;
        Clock = (Clock + Dt) % 60f;
        Application.UpdateScreens(Map, _snapshot, Clock, Input);
        Application.UpdateScripts(Sp, Clock, Input, withScenarios: RunScenarioEngine);
        Application.RenderScreens(Map, Gc);
        TaskHost.Current.Step();
        Scene.BuildDrawList(LastFrame);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        TaskHost.Current = _oldTasks;
        Setting.language = 0;
        Setting.isPlatformMobile = true;
        Setting.isFadeSwipeEnable = true;
        Setting.isPlaceSwipeEnable = true;
        MessageLog.Reset();
    }
}
