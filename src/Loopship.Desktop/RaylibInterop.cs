using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>The conversions between the game's pictures and colours and Raylib's (the window and the bench probe share them).</summary>
internal static unsafe class RaylibInterop
{
    public static Color ToColor(ColorF c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>
    /// Reads a picture file into straight RGBA: a PNG file, in any layout, by the managed reader (a damaged one is
    /// its error, never Raylib's to read: Raylib's reader drew a palette index past a short palette from memory it had
    /// not written), anything that is not PNG through Raylib (<see cref="DecodeImage(byte[], string)"/>) on the calling
    /// thread. The file is opened once, as every file of the pack is (<see cref="AssetFiles"/>): one that is not a
    /// regular file throws before anything is read, and the caller gives the picture its stand-in.
    /// </summary>
    public static ImageData? DecodePicture(string path)
    {
        byte[] file = AssetFiles.ReadAllBytes(path);
        return PngDecoder.DecodeEveryLayout(file) ?? DecodeImage(file, Path.GetExtension(path));
    }

    /// <summary>Reads a picture file through Raylib into straight RGBA (see <see cref="DecodeImage(byte[], string)"/>).</summary>
    public static ImageData? DecodeImage(string path) => DecodeImage(AssetFiles.ReadAllBytes(path), Path.GetExtension(path));

    /// <summary>Reads a picture file's bytes (its kind told by <paramref name="extension"/>, ".png") through Raylib
    /// into straight RGBA. Raylib keeps no promise for calls from two threads at once: only the thread that plays the
    /// frames calls it.</summary>
    public static ImageData? DecodeImage(byte[] file, string extension)
    {
        if (file.Length == 0) return null;
        var image = Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), file);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = PixelBuffers.Rent(image.Width * image.Height * 4, clear: false);
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ImageData(image.Width, image.Height, bytes) { Recyclable = true };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // The binding of Raylib-cs takes no arguments; the library's own takes the two rectangles and the buffers.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Copies a render texture of the window's size into the window pixel for pixel (both are stored bottom-up), with
    /// no filtering or blending to work out: the cheapest way in, which software rendering feels on every frame.
    /// </summary>
    public static void CopyToWindow(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, target.Texture.Width, target.Texture.Height, 0, 0, target.Texture.Width, target.Texture.Height,
            (int)ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// A bilinear-filtered texture of straight RGBA pixels, clamped at its edges: a picture drawn scaled (an overlay in
    /// the gallery's close view) takes no colour from its opposite edge into its first row or column of pixels.
    /// </summary>
    public static Texture2D Upload(ImageData image)
    {
        fixed (byte* p = image.Rgba)
        {
            var img = new Image
            {
                Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }
}
