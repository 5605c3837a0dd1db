using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Bench;

/// <summary>
/// The real application started on the headless platform over a fresh temporary data directory, with the random
/// source seeded, as the frame benches set it up; <see cref="Stop"/> ends it and removes the directory.
/// </summary>
internal sealed class BenchHost
{
    private readonly string _dir;

    public HeadlessHost Host { get; }
    public Application Game { get; }

    private BenchHost()
    {
        _dir = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()));
        Host.Platform.RandomSeed = 1;
        Game = Application.CreateDefault();
        Host.Start(Game);
    }

    public static BenchHost Start() => new();

    /// <summary>Start-up and the start-up script take a few seconds of frames; runs well past the title's arrival.</summary>
    public static BenchHost StartAtTitle()
    {
        var bench = new BenchHost();
        bench.Host.Run(600);
        if (!bench.Game.m_frontBuffer.ContainsKey(0)) throw new InvalidOperationException("the title did not arrive");
        return bench;
    }

    public void Stop()
    {
        Host.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
