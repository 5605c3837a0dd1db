namespace Loopship.Core;

/// <summary>Fits the camera to the 1280 by 720 frame: the frame fills the height on wide displays, the width on narrow.</summary>
public static class CameraResizer
{
    public const float FrameAspect = 16f / 9f;

    /// <summary>The camera's orthographic half-height for a display of this size in pixels.</summary>
    public static float OrthographicSize(float displayWidth, float displayHeight)
    {
        if (displayWidth <= 0f || displayHeight <= 0f) return 360f;
        float aspect = displayWidth / displayHeight;
        return aspect >= 1.7777778f ? 360f : FrameAspect / aspect * 360f;
    }

    /// <summary>Where the 1280x720 frame lands in a window: the scale and the top-left offset (bars on two sides).</summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0f || windowHeight <= 0f) return (1f, 0f, 0f);
        // The visible frame height is twice the orthographic half-height, in frame pixels.
        float scale = windowHeight / (2f * OrthographicSize(windowWidth, windowHeight));
        return (scale, (windowWidth - 1280f * scale) * 0.5f, (windowHeight - 720f * scale) * 0.5f);
    }
}
