using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>What picture a sprite shows now: a sprite re-pointed to another rectangle keeps its node's first name.</summary>
public static class Pictures
{
    private const uint Probe = 987_654;

    /// <summary>Whether the sprite at <paramref name="key"/> shows the rectangle <paramref name="rect"/> of an atlas.</summary>
    public static bool Shows(Screen s, uint key, string atlas, string rect)
    {
        if (!s.m_spriteMap.TryGetValue(key, out var sprite) || sprite.Node is not ImageNode img) return false;
        if (s.SetPackedTexture(0, s.transform, atlas, rect, Probe, 100, Vector2.Zero) != 1) return false;
        var probe = (ImageNode)s.m_spriteMap[Probe].Node;
        bool same = probe.Source.Equals(img.Source) && probe.Texture == img.Texture;
        s.RemoveTexture(Probe);
        return same;
    }

    /// <summary>True when the sprite draws a part of the atlas picture: the same texture, a source within the picture's.</summary>
    public static bool ShowsPartOf(Screen s, uint key, string atlas, string rect)
    {
        if (!s.m_spriteMap.TryGetValue(key, out var sprite) || sprite.Node is not ImageNode img) return false;
        if (s.SetPackedTexture(0, s.transform, atlas, rect, Probe, 100, Vector2.Zero) != 1) return false;
        var probe = (ImageNode)s.m_spriteMap[Probe].Node;
        var a = probe.Source;
        var b = img.Source;
        bool within = probe.Texture == img.Texture && b.Width > 0f && b.Height > 0f
                      && b.X >= a.X && b.Y >= a.Y && b.X + b.Width <= a.X + a.Width && b.Y + b.Height <= a.Y + a.Height;
        s.RemoveTexture(Probe);
        return within;
    }
}
