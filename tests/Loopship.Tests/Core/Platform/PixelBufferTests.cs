using Loopship.Config;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The pixel buffers a window backend gives back for the next picture of the same size, and the marks that say which
/// pictures' buffers may go back at all. Each test uses a length no picture has, so that other tests' pictures never
/// take its buffers.
/// </summary>
public class PixelBufferTests
{
    [Theory]
    [InlineData(4 * 7 * 13, true)]
    [InlineData(4 * 11 * 3, false)]
    public void A_buffer_given_back_serves_the_next_of_its_length_cleared_when_asked(int length, bool clear)
    {
        var dirty = new byte[length];
        Array.Fill(dirty, (byte)0xAB);
        Assert.True(PixelBuffers.Return(dirty));
        // Lengths must match exactly: a request for 360 bytes is not served from the 364-byte
        // array.
        Assert.NotSame(dirty, PixelBuffers.Rent(length - 4));
        var again = PixelBuffers.Rent(length, clear);
        Assert.Same(dirty, again);
        Assert.Equal(length, again.Length);
        // Without the clear flag the old 0xAB bytes come back, so such a renter must overwrite the
        // whole buffer.
        Assert.All(again, b => Assert.Equal(clear ? 0 : 0xAB, b));
        Assert.NotSame(dirty, PixelBuffers.Rent(length));
    }

    [Fact]
    public void A_buffer_given_back_twice_is_handed_out_once_and_only_three_of_a_length_are_kept()
    {
        const int length = 4 * 5 * 17;
        var one = new byte[length];
        Assert.True(PixelBuffers.Return(one));
        // Were the second return accepted, two later renters would share one array and draw over
        // each other.
        Assert.False(PixelBuffers.Return(one));
        var two = new byte[length];
        var three = new byte[length];
        Assert.True(PixelBuffers.Return(two));
        Assert.True(PixelBuffers.Return(three));
        Assert.False(PixelBuffers.Return(new byte[length]));
        // Four rents empty the pool of its three and force one new array, hence three matches
        // among four distinct results.
        var handedOut = new[] { PixelBuffers.Rent(length), PixelBuffers.Rent(length), PixelBuffers.Rent(length), PixelBuffers.Rent(length) };
        Assert.Equal(3, handedOut.Count(b => b == one || b == two || b == three));
        Assert.Equal(4, handedOut.Distinct().Count());
    }

    [Fact]
    public void The_registry_holds_a_pictures_pixels_until_a_backend_has_taken_them()
    {
        var registry = new TextureRegistry();
        var image = new ImageData(2, 2, new byte[16]) { Recyclable = true };
        Assert.False(registry.HoldsPixels(image));
        registry.Register("a", image);
        // A second picture wrapped round the same array: holding is judged by the array, not by
        // the picture or its name.
        registry.Register("b", new ImageData(2, 2, image.Rgba));
        Assert.True(registry.HoldsPixels(image));
        Assert.True(registry.TryGet("a", out ImageData? _, out int va));
        registry.DropPixels("a", va);
        Assert.True(registry.HoldsPixels(image)); // "b" still has the same buffer
        Assert.True(registry.TryGet("b", out ImageData? _, out int vb));
        registry.DropPixels("b", vb);
        Assert.False(registry.HoldsPixels(image));
        registry.RegisterLazy("c", () => image);
        Assert.False(registry.HoldsPixels(image)); // not made yet
    }

    [Fact]
    public void Only_a_freshly_drawn_stand_in_may_give_its_buffer_back_and_only_once_the_cache_let_it_go()
    {
        Assert.False(StandInGenerator.MissingTexture.Recyclable);
        Assert.False(StandInGenerator.TryMakeTexture("nosuch", out var missing));
        Assert.False(missing.Recyclable);
        Assert.True(StandInGenerator.TryMakeTexture("window_discussion", out var drawn));
        Assert.True(drawn.Recyclable);
        // Recyclable is already true while the cache still holds the picture, so the mark alone
        // does not permit a return.
        Assert.True(StandInGenerator.IsCached(drawn));
        StandInGenerator.ReleaseTexture("window_discussion");
        Assert.False(StandInGenerator.IsCached(drawn));
    }
}
