/*
 * Checks the sprite's coordinate conversions, tint, visibility, rotation and gauge fill against
 * the scene node that draws it. Sprites are placed in a 960 by 540 authoring frame with y down,
 * kept on a 1280 by 720 canvas with y up, and handed to the node with y down again, so many
 * expected values carry a factor of 4/3 or 0.75 or a changed sign. Made builds a sprite over a
 * texture from Tex, and the tests then compare the sprite's getters with its Node.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

[Collection(GlobalStateCollection.Name)]
public sealed class SpriteTests
{
    /// <summary>
    /// The texture has no pixel data; the tests need only its dimensions, which are given to both
    /// the texture and its user info.
    /// </summary>
    private static ResourceManager.ResTextureList Tex(int w, int h)
        => new() { count = 1, texture = new GameTexture("t", w, h, null, false), userInfo = { size = new Vector2(w, h) } };

    /// <summary>
    /// Cuts a w by h rectangle from the top-left of a texture 256 wide and texH high, and places it
    /// at (x, y) in authoring units. SetFromLeftUpper has to run first: without an image, setters
    /// such as SetRotate do not take effect.
    /// </summary>
    private static Sprite2dEffectArg Made(float x, float y, int w = 200, int h = 100, int texH = 256)
    {
        var s = new Sprite2dEffectArg();
        s.SetFromLeftUpper(0, x, y, 0, 0, w, h, Tex(256, texH), Sprite2dEffectArg.SpriteType.k_SpriteTypeSingle, null);
        return s;
    }

    /// <summary>
    /// Both axes scale by 4/3 and y changes sign: (100, 50) becomes (133.333, -66.667).
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 133.333f, -66.667f)]
    [InlineData(0f, 540f, 0f, -720f)]
    [InlineData(960f, 0f, 1280f, 0f)]
    public void Authoring_offsets_anchor_on_the_canvas(float x, float y, float cx, float cy)
    {
        var s = Made(0, 0);
        s.SetDisplayOffset(new Vector2(x, y));
        Assert.Equal(cx, s.GetDisplayOffsetObj().X, 2);
        Assert.Equal(cy, s.GetDisplayOffsetObj().Y, 2);
        // the scene node sits at the same point with y pointing down
        Assert.Equal(cx, s.Node.Position.X, 2);
        Assert.Equal(-cy, s.Node.Position.Y, 2);
    }

    /// <summary>
    /// The stored y is texture height - top - height: 256 - 10 - 20 = 226. A rectangle as tall as
    /// its texture gives 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 256, 226f)]
    [InlineData(0f, 100f, 100, 0f)]
    public void Atlas_rectangles_are_cut_with_a_bottom_based_y(float top, float height, int texH, float bottomY)
    {
        var s = new Sprite2dEffectArg();
        s.SetFromLeftUpper(0, 0, 0, 5, top, 30, height, Tex(256, texH), Sprite2dEffectArg.SpriteType.k_SpriteTypePacked, null);
        Assert.Equal(bottomY, s.GetTextureOffset().Y);
        // the scene cuts with the top-based y again
        Assert.Equal(top, s.Node.Source.Y);
        Assert.Equal(new Vector2(30, height), s.Node.Size);
    }

    /// <summary>
    /// The starting y is 256 - 0 - 100 = 156 and must survive both calls. X is replaced, not added
    /// to, so it ends at 4 and not 7.
    /// </summary>
    [Fact]
    public void Texture_offset_x_twice_leaves_y_where_it_started()
    {
        var s = Made(0, 0, texH: 256);
        float y = s.GetTextureOffset().Y;
        s.SetTextureOffsetX(3);
        s.SetTextureOffsetX(4);
        Assert.Equal(y, s.GetTextureOffset().Y);
        Assert.Equal(4f, s.GetTextureOffset().X);
    }

    /// <summary>
    /// The child's offset is scaled before the parent's position is added: 100 + 10 * 0.7 = 107.
    /// </summary>
    [Fact]
    public void Child_position_follows_the_parents_scale()
    {
        var parent = Made(100, 100);
        parent.SetSize(0.7f);
        var child = Made(10, 0);
        child.parent = parent;
        Assert.Equal(new Vector2(107, 100), child.GetPosition());
    }

    /// <summary>
    /// A 200 by 100 image measures 150 by 75 authoring units, so its centre is (75, 37.5) from the
    /// top-left. At scale 2 the half size is (150, 75), and from (10, 20) that gives (160, 95).
    /// Setting that centre must lead back to the same offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 75f, 37.5f)]
    [InlineData(10f, 20f, 2f, 160f, 95f)]
    public void Centre_position_uses_the_display_size_in_authoring_units(float x, float y, float scale, float cx, float cy)
    {
        var s = Made(x, y);
        s.SetSize(scale);
        Assert.Equal(new Vector2(cx, cy), s.GetCenterPosition());
        s.SetCenterPosition(new Vector2(cx, cy));
        Assert.Equal(new Vector2(x, y), s.GetDisplayOffset());
    }

    [Fact]
    public void Tint_passes_the_whole_coefficient_to_the_children()
    {
        var body = Made(0, 0);
        var face = Made(0, 0);
        var mouth = Made(0, 0);
        body.children.Add(face);
        face.children.Add(mouth);
        body.SetColorCoeff(new Vector4(0.2f, 0.3f, 0.6f, 1f));
        face.SetColorCoeff(new Vector4(1f, 0f, 0f, 1f));
        // Only alpha is set on the body, but all four of its values go down the tree. The red
        // given to the face just before is lost, and the mouth, a grandchild, is reached too.
        body.SetColorCoeffA(0.5f);
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.6f, 0.5f), face.GetColorCoeff());
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.6f, 0.5f), mouth.GetColorCoeff());
        Assert.Equal(0.5f, mouth.Node.Color.A);
    }

    /// <summary>
    /// UnvisibleWithChild looks at the sprite's own recorded state first, so the parent must be
    /// shown before the call reaches its child.
    /// </summary>
    [Fact]
    public void Hiding_with_children_leaves_a_hidden_sprite_alone()
    {
        var p = Made(0, 0);
        var c = Made(0, 0);
        p.children.Add(c);
        c.SetVisible(true);
        p.UnvisibleWithChild(); // p is recorded hidden: nothing changes
        Assert.True(c.GetVisible());
        p.SetVisible(true);
        p.UnvisibleWithChild();
        Assert.False(c.GetVisible());
        Assert.False(p.Node.Active);
    }

    /// <summary>
    /// Moving the pivot to the middle would shift the picture, so the node moves by half its size,
    /// (50, 20), to make up for it. That may happen only once. The node's angle adds up to -20,
    /// while GetRotation gives the last step, 10.
    /// </summary>
    [Fact]
    public void Rotation_turns_about_the_centre_and_adds_up()
    {
        var s = Made(30, 60, 100, 40);
        var before = s.Node.Position;
        s.SetRotate(10);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Node.Pivot);
        Assert.Equal(before + new Vector2(50, 20), s.Node.Position);
        var centred = s.Node.Position;
        s.SetRotate(10);
        Assert.Equal(centred, s.Node.Position); // already centred: only turns
        Assert.Equal(-20f, s.Node.Rotation, 3); // counter-clockwise in the authoring frame
        Assert.Equal(10f, s.GetRotation());
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp lets it through; here it must become 0. The
    /// fill also stays at 1 until InitImageGauge has made the sprite a gauge.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Gauge_fill_is_a_clamped_fraction(float fill, float expected)
    {
        var s = Made(0, 0);
        s.SetImageGauge(0.3f); // not a gauge yet: no effect
        Assert.Equal(1f, s.Node.Fill);
        s.InitImageGauge();
        s.SetImageGauge(fill);
        Assert.Equal(expected, s.Node.Fill);
    }

    /// <summary>
    /// With no image these calls must not fail. The offset is kept and reads back, the rotation is
    /// ignored and stays 0, and finalising still succeeds.
    /// </summary>
    [Fact]
    public void A_sprite_without_an_image_only_stores_values()
    {
        var s = new Sprite2dEffectArg();
        s.SetDisplayOffset(new Vector2(5, 5));
        s.SetColorCoeff(new Vector4(0, 0, 0, 0));
        s.SetRotate(30);
        Assert.Equal(new Vector2(5, 5), s.GetDisplayOffset());
        Assert.Equal(0f, s.GetRotation());
        Assert.True(s.MyFinalize());
    }
}
