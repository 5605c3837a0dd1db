using System.Numerics;

namespace Loopship.Config;

/// <summary>
/// One named rectangle of an atlas picture. A value record: a lookup hands out a copy, but the child map is one
/// shared object, so emptying it through a copy empties the stored entry's map too.
/// </summary>
public struct PackedTexture
{
    /// <summary>Top-left corner in the atlas picture, pixels, y downward.</summary>
    public Vector2 m_textureOffset;
    /// <summary>Width and height in pixels.</summary>
    public Vector2 m_sizeInTexture;
    /// <summary>Child sprites made together with this one: name of another entry of the same atlas → its top-left
    /// relative to this rectangle's top-left. Insertion order numbers the children 1, 2, 3 …</summary>
    public OrderedDictionary<string, Vector2> m_child;
    /// <summary>Horizontal face-centre correction of a portrait body; 0 elsewhere.</summary>
    public float m_faceCenter;

    public PackedTexture(Vector2 offset, Vector2 size, OrderedDictionary<string, Vector2> child, float center)
    {
        m_textureOffset = offset;
        m_sizeInTexture = size;
        m_child = child;
        m_faceCenter = center;
    }

    public readonly float X => m_textureOffset.X;
    public readonly float Y => m_textureOffset.Y;
    public readonly float Width => m_sizeInTexture.X;
    public readonly float Height => m_sizeInTexture.Y;
}

/// <summary>Kind of one gallery picture.</summary>
public enum memImgType
{
    memImgType_Single = 0,
    memImgType_Chara = 1,
    memImgType_CharaSingle = 2,
    memImgType_Packed = 3,
    memImgType_WithChild = 4,
    memImgType_End = 5,
}

/// <summary>Kind of one gallery scene.</summary>
public enum memSceneType
{
    memSceneType_Single = 0,
    memSceneType_Packed = 1,
    memSceneType_Chara = 2,
    memSceneType_Nobg = 3,
    memSceneType_End = 4,
}

/// <summary>One picture of a gallery scene.</summary>
public readonly struct MemImg
{
    /// <summary>Texture name (and for portraits and the event atlas also the atlas name).</summary>
    public readonly string imgName;
    public readonly memImgType type;
    /// <summary>Upper-left corner in the 960 by 540 frame.</summary>
    public readonly Vector2 setPos;
    /// <summary>View rectangle (x, y, width, height) while this picture's variant is selected; none when the height is 0 or less.</summary>
    public readonly Vector4 clipPos;

    public MemImg(string _img, memImgType _type) : this(_img, _type, Vector2.Zero, Vector4.Zero) { }
    public MemImg(string _img, memImgType _type, Vector2 _set) : this(_img, _type, _set, Vector4.Zero) { }
    public MemImg(string _img, memImgType _type, Vector2 _set, Vector4 _clip)
    {
        imgName = _img;
        type = _type;
        setPos = _set;
        clipPos = _clip;
    }

    public bool HasClip => clipPos.W > 0;
}

/// <summary>One scene of a gallery event.</summary>
public readonly struct MemSceneData
{
    public readonly memSceneType type;
    /// <summary>The pictures in drawing order (held, not copied).</summary>
    public readonly List<MemImg> images;
    /// <summary>Extent of the whole picture in the 960 by 540 frame when larger than the screen, else (0, 0).</summary>
    public readonly Vector2 size;
    /// <summary>The view the scene opens in; the full view when the height is 0 or less.</summary>
    public readonly Vector4 clipPos;

    public MemSceneData(memSceneType _type, List<MemImg> _img) : this(_type, _img, Vector2.Zero, Vector4.Zero) { }
    public MemSceneData(memSceneType _type, List<MemImg> _img, Vector2 _size) : this(_type, _img, _size, Vector4.Zero) { }
    public MemSceneData(memSceneType _type, List<MemImg> _img, Vector2 _size, Vector4 _clip)
    {
        type = _type;
        images = _img;
        size = _size;
        clipPos = _clip;
    }

    public bool HasClip => clipPos.W > 0;
}

/// <summary>
/// One gallery event: its title and scenes. The gallery screen overwrites <see cref="memName"/> with the current
/// language's title each time it opens; the scenes never change. (Not the save record of the same name.)
/// </summary>
public sealed class MemEventData
{
    public string memName;
    /// <summary>The scenes in order (held, not copied); the position is the scene index.</summary>
    public readonly List<MemSceneData> scenes;

    public MemEventData(string _name, List<MemSceneData> _scene)
    {
        memName = _name;
        scenes = _scene;
    }
}

/// <summary>One group of textures and sounds loaded and unloaded together.</summary>
public sealed class LoadPhase
{
    /// <summary>Picture directories the phase draws on; informational, nothing reads it.</summary>
    public readonly List<string> textureFiles = [];
    /// <summary>Texture names loaded with the phase, in order.</summary>
    public readonly List<string> textures = [];
    /// <summary>Sound keys loaded with the phase, in order.</summary>
    public readonly List<string> sounds = [];
    /// <summary>8 MiB for the phase loaded at start-up, 0 for the others.</summary>
    public int soundMemory;
}

/// <summary>A portrait atlas row of the compiled-in table: body size, face centre and each expression's rectangle
/// with the anchor at which it sits over the body.</summary>
internal sealed record PortraitAtlasRow(string Name, int BodyWidth, int BodyHeight, int FaceCenter,
    (int X, int Y, int W, int H, int AnchorX, int AnchorY)[] Expressions)
{
    /// <summary>The event atlas names its parent and children after itself; portraits use "body" and "h01" …</summary>
    public bool IsEventAtlas => Name == Config.EventAtlasName;
    public string ParentName => IsEventAtlas ? Config.EventAtlasParent : "body";
    public string ChildName(int index) => IsEventAtlas ? $"{Config.EventAtlasParent}_{index + 1}" : $"h{index + 1:D2}";
}

/// <summary>An interface atlas row of the compiled-in table: name, texture path, the reach of the rectangles of
/// the original pictures, and the sprite names in table order.</summary>
internal sealed record InterfaceAtlasRow(string Name, string Path, int ReachWidth, int ReachHeight, string[] Sprites);
