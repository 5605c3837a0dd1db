namespace Loopship.Core.Platform;

/// <summary>A decoded picture: straight (not premultiplied) RGBA, 8 bits a channel, rows top to bottom.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// The pixels were made for this picture alone and nobody keeps the picture for long: once a backend has made its
    /// texture and no registered picture holds them, the buffer may go back to <see cref="PixelBuffers"/>.
    /// </summary>
    public bool Recyclable { get; init; }
}
