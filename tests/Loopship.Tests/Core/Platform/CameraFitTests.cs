/*
 * Checks CameraResizer's arithmetic for a 1280 by 720 frame: the camera's half height, and the
 * scale and offsets that centre the frame in a window.
 */
using Loopship.Core;

namespace Loopship.Tests.Core.Platform;

public class CameraFitTests
{
    [Theory]
    [InlineData(1280, 720, 360f)]
    [InlineData(2560, 1080, 360f)] // wider than 16:9: the height fills
    [InlineData(1024, 768, 480f)]  // 4:3: (16/9)/(4/3) x 360
    [InlineData(0, 0, 360f)]
    public void OrthographicHalfHeight(int w, int h, float expected) =>
        Assert.Equal(expected, CameraResizer.OrthographicSize(w, h), 3);

    /// <summary>
    /// The smaller ratio sets the scale: 1920 by 720 gives min(1.5, 1) = 1, leaving (1920 - 1280) /
    /// 2 = 320 on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]  // pillarbox
    [InlineData(1280, 1024, 1f, 0f, 152f)] // letterbox
    public void FrameFitsTheWindowWithBarsOnTwoSides(int w, int h, float scale, float ox, float oy)
    {
        var fit = CameraResizer.Fit(w, h);
        Assert.Equal(scale, fit.Scale, 3);
        Assert.Equal(ox, fit.OffsetX, 2);
        Assert.Equal(oy, fit.OffsetY, 2);
    }
}
