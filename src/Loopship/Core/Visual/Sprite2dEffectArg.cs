using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// One picture of a screen, carried by an image node of the screen's canvas. It keeps the picture's place in the
/// 960 by 540 authoring frame (y down), its size on the 1280 by 720 canvas, the rectangle it cuts from its texture
/// (y counted from the picture's bottom once set up), a uniform scale, a colour coefficient that it passes down to
/// its children, a logical parent and its child sprites.
/// </summary>
public class Sprite2dEffectArg
{
    public enum SpriteType
    {
        k_SpriteTypeSingle = 0,
        k_SpriteTypePacked = 1,
        k_SpriteTypeText = 2,
        k_SpriteTypeCopy = 3,
    }

    private const float ToCanvas = 4f / 3f;

    public SpriteType m_type;
    public bool m_visible;
    public ResourceManager.ResTextureList? m_texture;
    public Vector2 m_displayOffset;
    public Vector2 m_sizeInDisplay;
    public Vector2 m_textureOffset;
    public Vector2 m_sizeInTexture;
    public float m_rotation;
    public Sprite2dEffectArg? parent;
    public readonly List<Sprite2dEffectArg> children = new();
    public float m_size = 1f;
    public int effectType;
    public Vector4 m_colorCoeff = Vector4.One;
    public float m_effectVal = 1f;
    public float m_faceCenter;
    /// <summary>The image; null until the sprite is set up.</summary>
    public ImageNode? m_image;
    public Vector2 m_displayOffsetObj;

    private bool _gauge;

    /// <summary>Left edge in the authoring frame.</summary>
    public float m_displayOffset_x => m_displayOffset.X;
    /// <summary>Top edge in the authoring frame.</summary>
    public float m_displayOffset_y => m_displayOffset.Y;
    public float m_colorCoeff_x => m_colorCoeff.X;
    public float m_colorCoeff_y => m_colorCoeff.Y;
    public float m_colorCoeff_z => m_colorCoeff.Z;
    public float m_colorCoeff_w => m_colorCoeff.W;

    /// <summary>The object that carries the sprite (its image node once set up).</summary>
    public ImageNode Node { get; }

    public Sprite2dEffectArg() : this(new ImageNode()) { }

    public Sprite2dEffectArg(ImageNode node)
    {
        Node = node;
        Node.Tag = this;
        Node.Active = false;
    }

    /// <summary>
    /// Back to the state of a sprite just made on a new image node named <paramref name="name"/>: every field as the
    /// constructors leave it, the node detached and childless. For a screen that builds the same pictures again from
    /// the sprites of its finished predecessor.
    /// </summary>
    internal void ResetForReuse(string name)
    {
        m_type = default;
        m_visible = false;
        m_texture = null;
        m_displayOffset = m_sizeInDisplay = m_textureOffset = m_sizeInTexture = Vector2.Zero;
        m_rotation = 0f;
        parent = null;
        children.Clear();
        m_size = 1f;
        effectType = 0;
        m_colorCoeff = Vector4.One;
        m_effectVal = 1f;
        m_faceCenter = 0f;
        m_image = null;
        m_displayOffsetObj = Vector2.Zero;
        _gauge = false;
        IsPlaceholder = false;
        Node.ResetForReuse(name);
        Node.Tag = this;
        Node.Active = false;
    }

    /// <summary>True for the inert sprite a missing key yields (see <see cref="SpriteMap"/>).</summary>
    public bool IsPlaceholder { get; internal set; }

    public bool Initialize() => true;

    // ---- set-up ----

    /// <summary>The full set-up: a rectangle of a texture at an authoring position, at the rectangle's own size.</summary>
    public void SetFromLeftUpper(int textureType, float displayX, float displayY, float textureX, float textureY,
        float textureWidth, float textureHeight, ResourceManager.ResTextureList? texture, SpriteType type, Material? material)
    {
        m_displayOffset = new Vector2(displayX, displayY);
        m_type = type;
        m_texture = texture;
        m_sizeInDisplay = m_sizeInTexture = new Vector2(textureWidth, textureHeight);
        m_textureOffset = new Vector2(textureX, textureY);
        m_displayOffsetObj = new Vector2(displayX * ToCanvas, displayY * -ToCanvas);
        m_textureOffset.Y = PictureHeight - (textureY + textureHeight);

        m_image = Node;
        Node.Material = material?.Scene;
        RebuildPicture();
        Node.Size = m_sizeInDisplay;
        Node.Pivot = Vector2.Zero;
        Node.Position = ToScene(m_displayOffsetObj);
        Node.Scale = Vector2.One;
        Node.Rotation = 0f;
        ApplyColor();
    }

    /// <summary>The whole picture of a texture entry; nothing without an entry.</summary>
    public void SetFromLeftUpper(int textureType, Vector2 display, ResourceManager.ResTextureList? texture, Material? material)
    {
        if (texture is null) return;
        SetFromLeftUpper(textureType, display.X, display.Y, 0f, 0f, texture.userInfo.size.X, texture.userInfo.size.Y,
            texture, SpriteType.k_SpriteTypeSingle, material);
    }

    /// <summary>Stores the rectangle fields, texture and type without building a picture.</summary>
    public void Set(Vector2 displayOffset, Vector2 sizeInDisplay, Vector2 textureOffset, Vector2 sizeInTexture,
        ResourceManager.ResTextureList? texture, SpriteType type)
    {
        m_displayOffset = displayOffset;
        m_sizeInDisplay = sizeInDisplay;
        m_textureOffset = textureOffset;
        m_sizeInTexture = sizeInTexture;
        m_texture = texture;
        m_type = type;
    }

    /// <summary>Re-points the sprite to another loaded texture with the same cut; the image ends fully opaque.</summary>
    public void ChangeUITexture(ResourceManager.ResTextureList? texture)
    {
        m_texture = texture;
        if (m_image is null) return;
        RebuildPicture();
        Node.Color = Node.Color.WithAlpha(1f);
    }

    /// <summary>Rebuilds the picture from the stored texture, offset and size.</summary>
    public void ChangePackedTexture()
    {
        if (m_image is null) return;
        RebuildPicture();
    }

    private float PictureHeight => m_texture?.texture?.Height ?? 0;

    private void RebuildPicture()
    {
        var tex = m_texture?.texture;
        Node.Texture = tex?.Name;
        if (tex is null) { Node.Source = RectF.Empty; return; }
        // The stored offset is bottom-based; the scene cuts with a top-based y.
        float top = tex.Height - (m_textureOffset.Y + m_sizeInTexture.Y);
        Node.Source = new RectF(m_textureOffset.X, top, m_sizeInTexture.X, m_sizeInTexture.Y);
    }

    /// <summary>Takes the sprite's object out of the scene and forgets the image.</summary>
    public bool MyFinalize()
    {
        if (m_image is null && !IsPlaceholder) return true;
        Node.RemoveFromParent();
        Node.Active = false;
        m_image = null;
        return true;
    }

    // ---- placement ----

    /// <summary>Canvas anchored position (y up) to the scene's frame pixels under the parent's top-left (y down).</summary>
    private static Vector2 ToScene(Vector2 obj) => new(obj.X, -obj.Y);

    public void SetDisplayOffset(Vector2 offset)
    {
        m_displayOffset = offset;
        ApplyOffset();
    }

    public void SetDisplayOffset(float x, float y) => SetDisplayOffset(new Vector2(x, y));
    public void SetDisplayOffsetX(float offsetX) => SetDisplayOffset(new Vector2(offsetX, m_displayOffset.Y));
    public void SetDisplayOffsetY(float offsetY) => SetDisplayOffset(new Vector2(m_displayOffset.X, offsetY));

    private void ApplyOffset()
    {
        m_displayOffsetObj = new Vector2(m_displayOffset.X * ToCanvas, m_displayOffset.Y * -ToCanvas);
        if (m_image is null) return;
        var pos = ToScene(m_displayOffsetObj);
        // A sprite turned about its centre keeps its pivot there; its anchored point moves with the offset.
        if (Node.Pivot != Vector2.Zero) pos += Node.Pivot * m_sizeInTexture;
        Node.Position = pos;
    }

    public Vector2 GetDisplayOffset() => m_displayOffset;
    public Vector2 GetDisplayOffsetObj() => m_displayOffsetObj;

    public void SetSizeInDisplay(Vector2 size)
    {
        m_sizeInDisplay = size;
        if (m_image is not null) Node.Size = size;
    }

    public void SetSizeInDisplay(float x, float y) => SetSizeInDisplay(new Vector2(x, y));
    public void SetSizeInDisplayX(float x) => SetSizeInDisplay(new Vector2(x, m_sizeInDisplay.Y));
    public void SetSizeInDisplayY(float y) => SetSizeInDisplay(new Vector2(m_sizeInDisplay.X, y));
    public Vector2 GetSizeInDisplay() => m_sizeInDisplay;

    /// <summary>Uniform scale of the image (and so of its children).</summary>
    public void SetSize(float size)
    {
        m_size = float.IsFinite(size) ? size : 1f;
        if (m_image is not null) Node.Scale = new Vector2(m_size, m_size);
    }

    /// <summary>The image rectangle's size directly; the stored display size stays.</summary>
    public void SetSize(Vector2 size)
    {
        if (m_image is not null) Node.Size = size;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>The parent's scale when the sprite has a parent, else its own.</summary>
    public float GetSize() => parent is not null ? parent.m_size : m_size;

    public void SetSizeInTexture(Vector2 size) => m_sizeInTexture = size;
    public void SetSizeInTextureX(float x) => m_sizeInTexture.X = x;
    public void SetSizeInTextureY(float y) => m_sizeInTexture.Y = y;
    public Vector2 GetSizeInTexture() => m_sizeInTexture;

    public void SetTextureOffset(Vector2 texOffset, float sizeInTextureY)
        => m_textureOffset = new Vector2(texOffset.X, PictureHeight - (texOffset.Y + sizeInTextureY));

    public void SetTextureOffset(Vector2 texOffset) => SetTextureOffset(texOffset, m_sizeInTexture.Y);

    public void SetTextureOffsetX(float x)
        => m_textureOffset = new Vector2(x, PictureHeight - (m_textureOffset.Y + m_sizeInTexture.Y));

    public Vector2 GetTextureOffset() => m_textureOffset;

    // ---- colour ----

    public void SetColorCoeff(Vector4 color)
    {
        m_colorCoeff = color;
        ApplyColor();
    }

    public void SetColorCoeff(float r, float g, float b, float a) => SetColorCoeff(new Vector4(r, g, b, a));
    public void SetColorCoeffR(float r) { m_colorCoeff.X = r; ApplyColor(); }
    public void SetColorCoeffG(float g) { m_colorCoeff.Y = g; ApplyColor(); }
    public void SetColorCoeffB(float b) { m_colorCoeff.Z = b; ApplyColor(); }
    public void SetColorCoeffA(float a) { m_colorCoeff.W = a; ApplyColor(); }
    public Vector4 GetColorCoeff() => m_colorCoeff;

    /// <summary>The image takes the coefficient; every child takes all four components and passes them on.</summary>
    private void ApplyColor()
    {
        if (m_image is null) return;
        Node.Color = ToColor(m_colorCoeff);
        foreach (var c in children)
        {
            c.m_colorCoeff = m_colorCoeff;
            c.ApplyColor();
        }
    }

    private static ColorF ToColor(Vector4 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z), Finite(v.W));
    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    // ---- visibility ----

    public void SetVisible(bool visible)
    {
        m_visible = visible;
        Node.Active = visible;
    }

    public bool GetVisible() => m_visible;

    /// <summary>Hides the sprite and its shown children; a sprite already recorded as hidden is left alone.</summary>
    public void UnvisibleWithChild()
    {
        if (!m_visible) return;
        m_visible = false;
        foreach (var c in children) if (c.m_visible) c.UnvisibleWithChild();
        Node.Active = false;
    }

    // ---- positions in authoring units ----

    public Vector2 GetPosition() => parent is null ? m_displayOffset : parent.GetPosition() + m_displayOffset * GetSize();

    public Vector2 GetCenterPosition() => GetPosition() + m_sizeInDisplay * GraphicsContextRatio * GetSize() * 0.5f;

    public void SetCenterPosition(Vector2 centerPosition)
    {
        var d = centerPosition;
        if (parent is not null) d -= parent.GetPosition();
        SetDisplayOffset(d - m_sizeInDisplay * GraphicsContextRatio * GetSize() * 0.5f);
    }

    public void SetCenterPosition(float x, float y) => SetCenterPosition(new Vector2(x, y));

    private static float GraphicsContextRatio => 0.75f;

    // ---- the rest ----

    public void SetRaycastTarget(bool enable) => Node.RaycastTarget = enable;

    public void InitImageGauge()
    {
        _gauge = true;
        Node.Fill = 1f;
    }

    public void SetImageGauge(float tw)
    {
        if (!_gauge) return;
        Node.Fill = float.IsFinite(tw) ? Math.Clamp(tw, 0f, 1f) : 0f;
    }

    /// <summary>Turns the image about its centre by <paramref name="_rot"/> degrees on top of its current turn.</summary>
    public void SetRotate(float _rot)
    {
        if (m_image is null) return;
        if (!float.IsFinite(_rot)) return;
        if (Node.Pivot.X != 0.5f && Node.Pivot.Y != 0.5f)
        {
            Node.Pivot = new Vector2(0.5f, 0.5f);
            Node.Position = ToScene(m_displayOffsetObj) + m_sizeInTexture * 0.5f;
        }
        m_rotation = _rot;
        // The authoring turn is counter-clockwise (y up); the scene turns clockwise on screen.
        Node.Rotation = (Node.Rotation - _rot) % 360f;
    }

    public float GetRotation() => m_rotation;

    public ImageNode? GetImage() => m_image;
    public SceneNode GetRectTransform() => Node;

    public override string ToString() => $"sprite {Node.Name} at {m_displayOffset}";
}

/// <summary>
/// A screen's sprites by key. Reading a key that holds no sprite gives a detached stand-in sprite that takes every
/// call and shows nothing (and logs the key once), so a missing picture is skipped rather than dereferenced.
/// </summary>
public sealed class SpriteMap : Dictionary<uint, Sprite2dEffectArg>
{
    private Dictionary<uint, Sprite2dEffectArg>? _missing;

    /// <summary>Empties the map and forgets the stand-ins it gave for missing keys.</summary>
    internal void Forget()
    {
        Clear();
        _missing?.Clear();
    }

    public new Sprite2dEffectArg this[uint key]
    {
        get
        {
            if (TryGetValue(key, out var s)) return s;
            _missing ??= new Dictionary<uint, Sprite2dEffectArg>();
            if (_missing.TryGetValue(key, out var stand)) return stand;
            DevLog.WriteOnce("sprite-key:" + key, "no sprite at key " + key);
            stand = new Sprite2dEffectArg { IsPlaceholder = true };
            _missing[key] = stand;
            return stand;
        }
        set => base[key] = value;
    }
}
