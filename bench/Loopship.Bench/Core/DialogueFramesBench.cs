using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Bench.Core;

/// <summary>
/// Frames of a dialogue line waiting for the player on the headless platform: the real application with the dialogue
/// demo's line on screen (portraits, message window, name plate), the input context polled and the sound manager
/// stepped every frame. Time and allocated bytes are reported per frame.
/// </summary>
[MemoryDiagnoser]
public class DialogueFramesBench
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
        bool pending = true;
        for (int i = 0; i < 1200; i++)
        {
            if (pending) pending = !DialogueDemo.TryStart(game);
            _host.RunFrame();
        }
        if (pending || !game.m_frontBuffer.ContainsKey(50)) throw new InvalidOperationException("the dialogue line did not arrive");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WaitingLineFrames() => _host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
