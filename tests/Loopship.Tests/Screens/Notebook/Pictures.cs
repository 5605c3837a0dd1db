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
}
