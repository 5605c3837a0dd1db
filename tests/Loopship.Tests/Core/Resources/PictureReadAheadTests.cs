using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;
using StbImageWriteSharp;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// A picture a screen or a load phase asks for is decoded on another thread from then on, when the source is told to
/// read ahead, and its first draw takes those pixels (decoded once); a picture already made is not read again, and a
/// phase's picture to be read when drawn, or any picture of a source that does not read ahead, is decoded when it is
/// first asked for, on the asking thread; a
/// picture released before it was drawn is read afresh the next time.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PictureReadAheadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-ahead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private sealed class CountingDecoder
    {
        private readonly object _gate = new();
        public readonly List<int> Threads = new();
        public readonly ManualResetEventSlim Decoded = new();
        public ImageData? Last;

        public ImageData? Decode(string path)
        {
            var image = new ImageData(37, 21, new byte[37 * 21 * 4]);
            lock (_gate)
            {
                Threads.Add(Environment.CurrentManagedThreadId);
                Last = image;
            }
            Decoded.Set();
            return image;
        }
    }

    private (ScreenHarness H, CountingDecoder Decoder, FileAssetSource Source) Make(bool decodeAhead)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "bg"));
        using (var f = File.Create(Path.Combine(_dir, "textures", "bg", "diningRoom.png")))
            new ImageWriter().WritePng(new byte[37 * 21 * 4], 37, 21, ColorComponents.RedGreenBlueAlpha, f);
        var h = new ScreenHarness();
        var decoder = new CountingDecoder();
        var src = new FileAssetSource(_dir) { ImageDecoder = decoder.Decode, AheadDecoder = decoder.Decode, DecodeAhead = decodeAhead };
        ResourceManager.InstallStandIns(src);
        h.Rs.AssetSource = src;
        h.LoadAllGroups();
        return (h, decoder, src);
    }

    public enum Ask { Screen, Phase, PhaseReadWhenDrawn, ScreenWithoutReadingAhead, ScreenAfterPhase }

    [Theory]
    [InlineData(Ask.Screen, true)]
    [InlineData(Ask.ScreenAfterPhase, true)]
    [InlineData(Ask.Phase, true)]
    [InlineData(Ask.PhaseReadWhenDrawn, false)]
    [InlineData(Ask.ScreenWithoutReadingAhead, false)]
    public void A_picture_asked_for_is_decoded_off_the_asking_thread_and_once(Ask ask, bool ahead)
    {
        var (h, decoder, _) = Make(decodeAhead: ask != Ask.ScreenWithoutReadingAhead);
        using var _h = h;
        if (ask is Ask.Phase or Ask.PhaseReadWhenDrawn or Ask.ScreenAfterPhase)
        {
            var phase = new LoadPhase();
            phase.textures.Add("diningRoom");
            h.Rs.LoadPhase(phase, readAhead: ask != Ask.PhaseReadWhenDrawn);
        }
        if (ask is not (Ask.Phase or Ask.PhaseReadWhenDrawn)) h.Rs.LoadTexture("diningRoom");

        if (ahead) Assert.True(decoder.Decoded.Wait(TimeSpan.FromMinutes(1)), "the picture was not read ahead");
        else Assert.Empty(decoder.Threads);

        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? pixels, out int version));
        Assert.NotNull(pixels);
        Assert.Same(decoder.Last, pixels);
        int decodedOn = Assert.Single(decoder.Threads);
        if (ahead) Assert.NotEqual(Environment.CurrentManagedThreadId, decodedOn);
        else Assert.Equal(Environment.CurrentManagedThreadId, decodedOn);

        // Once made (and taken by a backend), asking for it again reads nothing more.
        h.Scene.Textures.DropPixels("diningRoom", version);
        h.Rs.LoadTexture("diningRoom");
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? dropped, out _));
        Assert.Null(dropped);
        Assert.Single(decoder.Threads);
    }

    [Fact]
    public void A_picture_released_before_it_was_drawn_is_read_afresh()
    {
        var (h, decoder, src) = Make(decodeAhead: true);
        using var _h = h;
        src.ReadAhead("diningRoom");
        Assert.True(decoder.Decoded.Wait(TimeSpan.FromMinutes(1)));
        var readAhead = decoder.Last;
        src.ReleaseTexture("diningRoom");

        var again = src.LoadTexture("diningRoom");
        Assert.NotNull(again);
        Assert.NotSame(readAhead, again);
        Assert.Equal(2, decoder.Threads.Count);
        Assert.Equal(Environment.CurrentManagedThreadId, decoder.Threads[1]);
    }
}
