using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// A part of a picture counts as opaque only when every pixel a draw of it can read is: an atlas of 100 by 70 texels,
/// opaque but for one see-through texel at (40, 33) (past the first tile, 32 texels a side, on both axes) and a
/// picture's last column half see-through.
/// </summary>
public class OpaqueTilesTests
{
    private static OpaqueTiles Atlas()
    {
        const int w = 100, h = 70;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) rgba[i * 4 + 3] = 255;
        rgba[(33 * w + 40) * 4 + 3] = 254;
        for (int y = 0; y < h; y++) rgba[(y * w + w - 1) * 4 + 3] = 128;
        return OpaqueTiles.Of(new ImageData(w, h, rgba));
    }

    public static TheoryData<string, RectF, bool> Parts => new()
    {
        { "the first tile, clear of the texel's tile by more than a texel", new RectF(0, 0, 30, 30), true },
        { "up to the texel's tile's edge, its neighbours read", new RectF(0, 0, 32, 32), false },
        { "the whole left side down to the bottom", new RectF(0, 0, 30, 70), true },
        { "over the see-through texel", new RectF(38, 30, 4, 4), false },
        { "beside the texel but in its tile", new RectF(33, 40, 20, 20), false },
        { "up to the half see-through last column", new RectF(64, 0, 35, 30), false },
        { "a cut in sub-texels short of it", new RectF(0.5f, 64.25f, 30.2f, 5.5f), true },
        { "empty", new RectF(0, 0, 0, 10), false },
        { "the whole atlas", new RectF(0, 0, 100, 70), false },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_is_opaque_only_where_every_pixel_a_draw_of_it_reads_is(string what, RectF part, bool opaque)
        => Assert.True(opaque == Atlas().Opaque(part), what);
}
