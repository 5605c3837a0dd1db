namespace Loopship.Core.Platform;

/// <summary>A colour with straight (not premultiplied) float channels, 0..1.</summary>
public readonly record struct ColorF(float R, float G, float B, float A)
{
    public static readonly ColorF White = new(1f, 1f, 1f, 1f);
    public static readonly ColorF Black = new(0f, 0f, 0f, 1f);
    public static readonly ColorF Transparent = new(0f, 0f, 0f, 0f);

    /// <summary>From a packed 0xRRGGBBAA value, the form the game's colour constants use.</summary>
    public static ColorF FromRgba(uint rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>Back to 0xRRGGBBAA, each channel clamped and rounded.</summary>
    public uint ToRgba() => (Byte(R) << 24) | (Byte(G) << 16) | (Byte(B) << 8) | Byte(A);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>An axis-aligned rectangle: top-left corner and size, y pointing down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Empty = default;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0f || Height <= 0f;
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + Width && py < Y + Height;
}
