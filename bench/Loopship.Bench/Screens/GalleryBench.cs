using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Screens.Notebook;

namespace Loopship.Bench.Screens;

/// <summary>
/// The event gallery on the headless platform over twenty unlocked memories, opened by its event's steps: idle frames
/// of the strip, the strip easing from one end to the other (thumbnails re-pointed on the way), and frames of the
/// viewer panning a scene wider than the display back and forth.
/// </summary>
[MemoryDiagnoser]
public class GalleryBench
{
    public const int Frames = 2_000;
    public const int EaseFrames = 120;

    private BenchHost _list = null!;
    private BenchHost _pan = null!;
    private GalleryScreen _strip = null!;
    private GalleryScreen _viewer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _list = Open(out _strip, viewer: false);
        _pan = Open(out _viewer, viewer: true);
    }

    private static BenchHost Open(out GalleryScreen screen, bool viewer)
    {
        var b = BenchHost.StartAtTitle();
        var sdm = b.Game.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("no slot");
        var sp = b.Game.m_scriptParser!;
        sp.RemoveAllScreen();
        var gd = sdm.m_gameData;
        for (int e = 0; e < 20; e++) gd.RegMemEvent(e == 5 ? 40 : e, 0, 0, false);
        gd.RegMemEvent(5, 1, 0, false);   // newest: a scene wider than the display
        GalleryScreen.QueueOpen(sp);
        b.Host.Run(60);
        screen = (GalleryScreen)b.Game.m_frontBuffer[GalleryScreen.Layer]!;
        if (viewer)
        {
            screen.isA = true;
            b.Host.Run(60);
            if (screen.selectState != 2 || !screen.moveLR) throw new InvalidOperationException("the wide scene is not on view");
            screen.isMoveRight = true;
        }
        return b;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleStripFrames() => _list.Host.Run(Frames);

    /// <summary>The selection jumps to the other end; the strip eases there over the following frames.</summary>
    [Benchmark(OperationsPerInvoke = EaseFrames)]
    public void StripEasing()
    {
        _strip.selectTgt = _strip.selectTgt == 0 ? _strip.Count - 1 : 0;
        _list.Host.Run(EaseFrames);
    }

    /// <summary>Panning frames; the direction turns at each edge of the composition.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void ViewerPanning()
    {
        for (int i = 0; i < Frames; i++)
        {
            float x = _viewer.ViewEdge().X;
            if (x <= 0f) { _viewer.isMoveLeft = false; _viewer.isMoveRight = true; }
            else if (x >= 156f) { _viewer.isMoveRight = false; _viewer.isMoveLeft = true; }
            _pan.Host.Run(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _list.Stop();
        _pan.Stop();
    }
}
