using Loopship.Core;

namespace Loopship.Core.Platform;

/// <summary>
/// Everything the game reaches of the machine, handed over by the host. <see cref="Current"/> is the set of the running
/// game (set by the host before <see cref="IFrameHandler.Start"/>), so managers built by the host can reach the
/// platform without passing it around; tests set their own headless set.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(IFrameHost host, Scene scene, IAudio audio, IInput input, IAssetSource assets,
        IStorage storage, IDevice device, IGamesService games)
    {
        Host = host;
        Scene = scene;
        Audio = audio;
        Input = input;
        Assets = assets;
        Storage = storage;
        Device = device;
        Games = games;
    }

    public static PlatformServices? Current { get; set; }

    public IFrameHost Host { get; }
    public Scene Scene { get; }
    public ITextMeasurer Text => Scene.TextMeasurer;
    public IAudio Audio { get; }
    public IInput Input { get; }
    public IAssetSource Assets { get; }
    public IStorage Storage { get; }
    public IDevice Device { get; }
    public IGamesService Games { get; }

    /// <summary>Seed for the game's random source; null seeds it from the clock as usual (--seed sets it).</summary>
    public int? RandomSeed { get; set; }

    /// <summary>The language to use instead of the device's (--language), as the game's index 0 ja, 1 en, 2 zh.</summary>
    public int? LanguageOverride { get; set; }

    /// <summary>The display shows the gamepad's buttons from the start and keeps them, whatever is pressed (--gamepad).</summary>
    public bool PinsGamepadMode { get; set; }

    /// <summary>
    /// True when an autosave may end in whatever frame the save worker is done in (the desktop in real time); false
    /// keeps every run frame for frame the same: the autosave's poll then waits for the worker.
    /// </summary>
    public bool SavesInBackground { get; set; }

    /// <summary>Where trace lines go (--trace); null: tracing is off.</summary>
    public Action<string>? TraceSink { get; set; }

    public bool Tracing => TraceSink is not null;

    /// <summary>Writes "frame &lt;n&gt;: message" when tracing.</summary>
    public void Trace(string message) => TraceSink?.Invoke($"frame {Host.FrameCount}: {message}");
}

/// <summary>
/// The frame host both hosts use: the host's loop sets <see cref="DeltaTime"/> and calls <see cref="BeginFrame"/> at
/// the start of each frame.
/// </summary>
public sealed class FrameHost : IFrameHost
{
    private readonly Action<string>? _logSink;

    public FrameHost(Action<string>? logSink = null) { _logSink = logSink; }

    public float DeltaTime { get; set; } = 1f / 60f;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool LogEnabled { get => DevLog.Enabled; set => DevLog.Enabled = value; }
    public TaskHost Tasks => TaskHost.Current;
    public bool QuitRequested { get; private set; }

    public void Log(string message)
    {
        if (_logSink != null) { if (LogEnabled) _logSink(message); }
        else DevLog.Write(message);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Starts a frame: counts it and publishes its duration to <see cref="FrameClock"/>.</summary>
    public void BeginFrame()
    {
        FrameCount++;
        FrameClock.DeltaTime = DeltaTime;
    }
}
