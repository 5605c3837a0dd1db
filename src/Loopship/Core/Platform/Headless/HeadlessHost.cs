using Loopship.Core;

namespace Loopship.Core.Platform.Headless;

/// <summary>
/// The platform without a window: a fixed clock of 1/60 s a frame, recorded drawing (<see cref="LastFrame"/> holds the
/// draw commands of the last frame) and sound (<see cref="Audio"/>), scripted input, storage in a directory. It runs
/// the real game frame by frame through the hosts' one frame (<see cref="HostFrame"/>).
/// </summary>
public sealed class HeadlessHost
{
    public const float FixedDeltaTime = 1f / 60f;

    public HeadlessHost(IStorage storage, IAssetSource? assets = null, DeviceLanguage language = DeviceLanguage.English,
        Edition edition = Edition.Desktop, InputScript? script = null, Func<DateTime>? clock = null)
    {
        Host = new FrameHost { DeltaTime = FixedDeltaTime };
        Scene = new Scene(new FixedTextMeasurer());
        Assets = assets ?? new FileAssetSource(null);
        Audio = new RecordingAudio(Assets);
        Input = new InputState();
        Script = script;
        Games = new LocalGamesService();
        Platform = new PlatformServices(Host, Scene, Audio, Input, Assets, storage,
            new FixedDevice(language, edition, clock), Games);
    }

    public FrameHost Host { get; }
    public Scene Scene { get; }
    public IAssetSource Assets { get; }
    public RecordingAudio Audio { get; }
    public InputState Input { get; }
    public InputScript? Script { get; set; }
    public LocalGamesService Games { get; }
    public PlatformServices Platform { get; }

    /// <summary>Draw commands of the last frame that ran.</summary>
    public DrawList LastFrame { get; } = new();

    public IFrameHandler? Game { get; private set; }

    private Action<float>? _advanceAudio;

    /// <summary>Makes this platform the current one and calls the game's start.</summary>
    public void Start(IFrameHandler game)
    {
        Game = game;
        PlatformServices.Current = Platform;
        game.Start();
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        if (Game is null) throw new InvalidOperationException("start the game first");
        HostFrame.Run(Host, Game, Input, Scene, LastFrame, Script, advanceAudio: _advanceAudio ??= Audio.Advance);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or the game asked to quit; returns how many ran.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (n < frames && !Host.QuitRequested)
        {
            RunFrame();
            n++;
        }
        return n;
    }

    /// <summary>Calls the game's destroy and stops every task.</summary>
    public void Stop()
    {
        Game?.OnDestroy();
        Host.Tasks.Clear();
        Audio.StopAll();
        if (ReferenceEquals(PlatformServices.Current, Platform)) PlatformServices.Current = null;
    }
}
