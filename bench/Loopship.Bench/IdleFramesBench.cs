using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Bench;

/// <summary>
/// Frames of the idle title state on the headless platform: the real application, started and run until its start-up
/// script has placed the title, then 10,000 more frames per operation. Time and allocated bytes are reported per frame.
/// </summary>
[MemoryDiagnoser]
public class IdleFramesBench
{
    public const int Frames = 10_000;

    private string _dir = "";
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()));
        _host.Platform.RandomSeed = 1;
        var game = Application.CreateDefault();
        _host.Start(game);
        // Start-up and the start-up script take a few seconds of frames; run well past the title's arrival.
        _host.Run(600);
        if (!game.m_frontBuffer.ContainsKey(0)) throw new InvalidOperationException("the title did not arrive");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleTitleFrames() => _host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
