using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// A picture the resource manager hands out: the name under which the scene's texture registry holds it, and its
/// size in pixels. A stand-in (the pack has no file for it) says so.
/// </summary>
public sealed class GameTexture
{
    public GameTexture(string name, int width, int height, ImageData? image, bool isStandIn)
    {
        Name = name;
        Width = width;
        Height = height;
        Image = image;
        IsStandIn = isStandIn;
    }

    /// <summary>Registry name the scene's image nodes refer to.</summary>
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The decoded pixels (null only for a picture the game makes itself and draws otherwise).</summary>
    public ImageData? Image { get; }
    public bool IsStandIn { get; }

    public override string ToString() => $"texture {Name} {Width}x{Height}{(IsStandIn ? " (stand-in)" : "")}";
}

/// <summary>
/// A text font as the text areas see it: the one merged glyph set of the pack, its line height and point size in
/// frame pixels. Widths come from the platform's text measurement.
/// </summary>
public sealed class GameFont
{
    public GameFont(string name, float lineHeight, int pointSize)
    {
        Name = name;
        LineHeight = lineHeight;
        PointSize = pointSize;
    }

    /// <summary>The font name the scene's labels carry ("default" is the merged pack font).</summary>
    public string Name { get; }
    public float LineHeight { get; }
    public int PointSize { get; }
}
