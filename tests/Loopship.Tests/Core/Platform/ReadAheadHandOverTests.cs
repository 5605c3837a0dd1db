using System.Collections.Concurrent;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// A picture read ahead is handed over exactly once: taken by the one LoadTexture that asks for it, or, released
/// before anyone asked (or left pending when released), given to the drop hook once it is read; never both, never
/// twice, whatever the order of the read's end and the release, and from several threads at once. The reads ahead run
/// the source's ahead decoder only, never the decoder of the caller's thread.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ReadAheadHandOverTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-handover-" + Guid.NewGuid().ToString("N"));

    public ReadAheadHandOverTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures"));
        foreach (var n in Names) File.WriteAllBytes(Path.Combine(_dir, "textures", n + ".png"), [1]);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static readonly string[] Names = ["a", "b", "c"];

    /// <summary>A decoder whose reads wait for a gate, and which counts what becomes of each picture it made.</summary>
    private sealed class Ledger
    {
        public readonly ManualResetEventSlim Gate = new(true);
        /// <summary>Set once a read has begun to decode (it then waits for the gate).</summary>
        public readonly ManualResetEventSlim Entered = new(false);
        public readonly ConcurrentDictionary<ImageData, int> Taken = new();
        public readonly ConcurrentDictionary<ImageData, int> Dropped = new();
        public readonly ConcurrentBag<ImageData> Made = new();
        public int HostDecodes;
        public bool AheadFails;

        public ImageData? Ahead(string path)
        {
            Entered.Set();
            Assert.True(Gate.Wait(TimeSpan.FromMinutes(1)));
            if (AheadFails) throw new InvalidDataException("damaged");
            var image = new ImageData(2, 2, new byte[16]) { Recyclable = true };
            Made.Add(image);
            return image;
        }

        public ImageData? Host(string path)
        {
            Interlocked.Increment(ref HostDecodes);
            return new ImageData(1, 1, new byte[4]);
        }

        public void Drop(ImageData image) => Dropped.AddOrUpdate(image, 1, (_, n) => n + 1);

        public void Take(ImageData? image)
        {
            if (image is not null && Made.Contains(image)) Taken.AddOrUpdate(image, 1, (_, n) => n + 1);
        }

        // Waits for the drops still to come (they run when their read ends), then checks each picture went once.
        public void AssertEachHandedOverOnce()
        {
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (Taken.Count + Dropped.Count < Made.Count && DateTime.UtcNow < until) Thread.Sleep(5);
            Thread.Sleep(20); // a second hand-over would come now
            foreach (var image in Made)
            {
                int taken = Taken.GetValueOrDefault(image), dropped = Dropped.GetValueOrDefault(image);
                Assert.True(taken + dropped == 1, $"a picture was taken {taken} and dropped {dropped} times");
            }
        }
    }

    private (FileAssetSource Source, Ledger Ledger) Make()
    {
        var ledger = new Ledger();
        var src = new FileAssetSource(_dir)
        {
            ImageDecoder = ledger.Host, AheadDecoder = ledger.Ahead, AheadDropped = ledger.Drop, DecodeAhead = true,
        };
        return (src, ledger);
    }

    public enum Order { ReleasedWhileReading, ReleasedAfterReading, TakenThenReleased, AskedTwiceThenTaken, ReleasedThenAskedAgain }

    [Theory]
    [InlineData(Order.ReleasedWhileReading, 1, 0, 1)]
    [InlineData(Order.ReleasedAfterReading, 1, 0, 1)]
    [InlineData(Order.TakenThenReleased, 1, 1, 0)]
    [InlineData(Order.AskedTwiceThenTaken, 1, 1, 0)]
    [InlineData(Order.ReleasedThenAskedAgain, 2, 1, 1)]
    public void A_picture_read_ahead_is_taken_or_dropped_once(Order order, int reads, int taken, int dropped)
    {
        var (src, ledger) = Make();
        switch (order)
        {
            case Order.ReleasedWhileReading:
                ledger.Gate.Reset();
                src.ReadAhead("a");
                // Released while the read is under way: once it has begun to decode (on a loaded machine the worker
                // may not have begun when the call returns, and a release before the read begins reads nothing).
                Assert.True(ledger.Entered.Wait(TimeSpan.FromMinutes(1)), "the read ahead never began");
                src.ReleaseTexture("a");
                Assert.Empty(ledger.Dropped); // not read yet: dropped once it is
                ledger.Gate.Set();
                break;
            case Order.ReleasedAfterReading:
                src.ReadAhead("a");
                while (ledger.Made.IsEmpty) Thread.Sleep(1);
                src.ReleaseTexture("a");
                break;
            case Order.TakenThenReleased:
                src.ReadAhead("a");
                ledger.Take(src.LoadTexture("a"));
                src.ReleaseTexture("a"); // the backend's release after its upload
                break;
            case Order.AskedTwiceThenTaken:
                src.ReadAhead("a");
                src.ReadAhead("a");
                ledger.Take(src.LoadTexture("a"));
                break;
            case Order.ReleasedThenAskedAgain:
                src.ReadAhead("a");
                src.ReleaseTexture("a");
                src.ReadAhead("a");
                ledger.Take(src.LoadTexture("a"));
                break;
        }
        ledger.AssertEachHandedOverOnce();
        Assert.Equal(reads, ledger.Made.Count);
        Assert.Equal(taken, ledger.Taken.Count);
        Assert.Equal(dropped, ledger.Dropped.Count);
        Assert.Equal(0, ledger.HostDecodes);
        Assert.Equal(0, src.PendingAhead);
    }

    [Fact]
    public void A_read_ahead_that_fails_leaves_the_picture_to_the_callers_decoder()
    {
        var (src, ledger) = Make();
        ledger.AheadFails = true;
        src.ReadAhead("a");
        var image = src.LoadTexture("a");
        Assert.NotNull(image);
        Assert.Equal(1, ledger.HostDecodes);
        src.ReadAhead("b");
        src.ReleaseTexture("b"); // a failed read dropped: nothing to give back
        Thread.Sleep(20);
        Assert.Empty(ledger.Dropped);
    }

    [Fact]
    public async Task Reads_ahead_releases_and_loads_from_many_threads_hand_each_picture_over_once()
    {
        var (src, ledger) = Make();
        var rounds = Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            var rng = new Random(t);
            for (int i = 0; i < 400; i++)
            {
                string name = Names[rng.Next(Names.Length)];
                switch (rng.Next(3))
                {
                    case 0: src.ReadAhead(name); break;
                    case 1: src.ReleaseTexture(name); break;
                    default: ledger.Take(src.LoadTexture(name)); break;
                }
            }
        })).ToArray();
        await Task.WhenAll(rounds).WaitAsync(TimeSpan.FromMinutes(2));
        foreach (var n in Names) src.ReleaseTexture(n);
        Assert.NotEmpty(ledger.Made);
        ledger.AssertEachHandedOverOnce();
        Assert.Equal(0, src.PendingAhead);
    }

    [Fact]
    public void A_dropped_pictures_buffer_goes_back_for_the_next_picture_of_its_size()
    {
        PixelBuffers.Clear();
        try
        {
            var src = new FileAssetSource(_dir)
            {
                ImageDecoder = _ => null,
                AheadDecoder = _ => new ImageData(3, 5, PixelBuffers.Rent(3 * 5 * 4)) { Recyclable = true },
                DecodeAhead = true,
            };
            src.ReadAhead("a");
            src.ReleaseTexture("a");
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (PixelBuffers.KeptBytes == 0 && DateTime.UtcNow < until) Thread.Sleep(5);
            Assert.Equal(3 * 5 * 4, PixelBuffers.KeptBytes);
        }
        finally
        {
            PixelBuffers.Clear();
        }
    }
}
