using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Bench.Core;

/// <summary>
/// Headless frames of the real application with one extra screen of 200 sprites (atlas cuts, moved, tinted and turned
/// every frame) and 20 three-line text areas. "Shown" keeps the texts whole; "Typing" gives every area a new text each
/// second, so the reveal runs all the time. Time and allocated bytes are reported per frame (1,000 frames an operation).
/// </summary>
[MemoryDiagnoser]
public class ScreenFramesBench
{
    public const int Frames = 1_000;

    private string _dir = "";
    private HeadlessHost _host = null!;
    private StressScreen _screen = null!;

    [Params(false, true)]
    public bool Typing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()));
        _host.Platform.RandomSeed = 1;
        var game = Application.CreateDefault();
        _host.Start(game);
        _host.Run(600);
        if (!game.m_frontBuffer.ContainsKey(0)) throw new InvalidOperationException("the title did not arrive");
        _screen = new StressScreen { Typing = Typing };
        game.m_scriptParser!.SetScreen(_screen, 1000, false);
        _host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesWith200SpritesAnd20TextAreas() => _host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
