namespace Loopship.Core.Platform;

/// <summary>
/// Where a picture is opaque, in tiles of <see cref="Tile"/> by <see cref="Tile"/> texels: a tile is marked when every
/// pixel of it has alpha 255. Made once from the pixels when the picture's texture is made (the pixels are let go
/// then), so that a part of it (one cut of an atlas) can be told opaque when it is drawn: drawn at full alpha it hides
/// what lies under it, and a backend may draw it without blending.
/// </summary>
public sealed class OpaqueTiles
{
    public const int Tile = 32;

    private readonly int _width, _height, _columns;
    private readonly ulong[] _marks;

    private OpaqueTiles(int width, int height)
    {
        _width = width;
        _height = height;
        _columns = (width + Tile - 1) / Tile;
        int rows = (height + Tile - 1) / Tile;
        _marks = new ulong[(_columns * rows + 63) / 64];
    }

    /// <summary>The tiles of a picture of straight RGBA pixels.</summary>
    public static OpaqueTiles Of(ImageData image)
    {
        var t = new OpaqueTiles(image.Width, image.Height);
        var rgba = image.Rgba;
        int rows = (image.Height + Tile - 1) / Tile;
        for (int ty = 0; ty < rows; ty++)
        for (int tx = 0; tx < t._columns; tx++)
        {
            bool opaque = true;
            int x0 = tx * Tile, x1 = Math.Min(x0 + Tile, image.Width);
            for (int y = ty * Tile, y1 = Math.Min(y + Tile, image.Height); opaque && y < y1; y++)
            {
                int row = y * image.Width * 4;
                for (int x = x0; x < x1; x++)
                    if (rgba[row + x * 4 + 3] != 255) { opaque = false; break; }
            }
            if (opaque)
            {
                int i = ty * t._columns + tx;
                t._marks[i >> 6] |= 1UL << (i & 63);
            }
        }
        return t;
    }

    /// <summary>
    /// Every pixel a draw of the texels in <paramref name="source"/> can read is opaque: the texels the rectangle
    /// touches and one more all round (a bilinear filter reads a texel's neighbours), those past the picture's edge
    /// being its edge's (clamped). False for an empty rectangle.
    /// </summary>
    public bool Opaque(RectF source)
    {
        if (!(source.Width > 0f && source.Height > 0f)) return false;
        int x0 = Math.Clamp((int)MathF.Floor(source.X) - 1, 0, _width - 1);
        int y0 = Math.Clamp((int)MathF.Floor(source.Y) - 1, 0, _height - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(source.X + source.Width), 0, _width - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling(source.Y + source.Height), 0, _height - 1);
        for (int ty = y0 / Tile; ty <= y1 / Tile; ty++)
        for (int tx = x0 / Tile; tx <= x1 / Tile; tx++)
        {
            int i = ty * _columns + tx;
            if ((_marks[i >> 6] & (1UL << (i & 63))) == 0) return false;
        }
        return true;
    }
}
