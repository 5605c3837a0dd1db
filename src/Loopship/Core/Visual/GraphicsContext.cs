using System.Numerics;

namespace Loopship.Core;

/// <summary>The graphics context: the texture ratio that turns canvas pixels into authoring units.</summary>
public class GraphicsContext
{
    /// <summary>Per-texture data the resource manager records: the picture's size and whether the game made it.</summary>
    public struct TextureUserInfo
    {
        public Vector2 size;
        public bool isMadeInGame;
    }

    /// <summary>1 until start-up sets it to the authoring width over 1280 (960 / 1280 = 0.75).</summary>
    public static float m_textureRatio = 1f;

    /// <summary>Set by <see cref="ResourceManager.Initialize(Loopship.Config.Config, GraphicsContext, Util.SizeInt2D)"/>.</summary>
    public ResourceManager? m_resourceManager;

    public void InitializeGfx() { }

    public void FinalizeGfx() { }
}
