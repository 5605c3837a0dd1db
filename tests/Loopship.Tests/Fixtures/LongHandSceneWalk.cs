using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The scene's placement and pointer hit worked out the long way, keeping nothing: every node's matrix made afresh
/// from its fields with sine and cosine, every command's matrix split by square roots and the arc tangent, every
/// clickable node's matrix inverted. The scene keeps matrices and the resting pointer's hit between frames and skips
/// the trigonometry where nothing turns; what it draws and hits must be what this gives, to the bit.
/// </summary>
public static class LongHandSceneWalk
{
    /// <summary>Rectangle space of the node to its parent's, built from the node's fields.</summary>
    public static Matrix3x2 Local(SceneNode n)
        => Matrix3x2.CreateScale(n.Scale) * Matrix3x2.CreateRotation(n.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(n.Position);

    private static Matrix3x2 ChildOffset(SceneNode n) => Matrix3x2.CreateTranslation(-n.Pivot * n.Size);

    private static Matrix3x2 LayerMatrix(SceneLayer l) => Matrix3x2.CreateScale(l.Scale) * Matrix3x2.CreateTranslation(l.Position);

    /// <summary>The node's rectangle space to the frame, from its layer's root transform down through its parents,
    /// each step taken as the walk takes it (a node's matrix times the space its parent gives its children).</summary>
    public static Matrix3x2 World(SceneNode node)
    {
        if (node.Parent is not { } parent)
            return node.Layer is { } layer ? Local(node) * LayerMatrix(layer) : Local(node);
        return Local(node) * (ChildOffset(parent) * World(parent));
    }

    /// <summary>Translation, positive scale, clockwise degrees and an x mirror, by the lengths and angle of the axes.</summary>
    public static void Decompose(in Matrix3x2 m, out Vector2 position, out Vector2 scale, out float rotation, out bool mirrored)
    {
        position = new Vector2(m.M31, m.M32);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        mirrored = det < 0f;
        float rad = mirrored ? MathF.Atan2(-m.M21, m.M22) : MathF.Atan2(m.M12, m.M11);
        rotation = rad * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        scale = new Vector2(sx, sy);
    }

    /// <summary>Where a command of the node is drawn: pivot point, size (cut by a gauge's fill), pivot offset, angle,
    /// whether the picture comes out mirrored, and the vertical scale a label's font size is drawn at.</summary>
    public static (Vector2 Position, Vector2 Size, Vector2 Origin, float Rotation, bool FlipX, float TextScale) Placement(SceneNode node)
    {
        Decompose(World(node), out var pos, out var scale, out float rotation, out bool mirrored);
        var size = node.Size * scale;
        var pivot = node.Pivot;
        if (mirrored) pivot.X = 1f - pivot.X;
        var origin = pivot * size;
        bool flip = mirrored;
        if (node is ImageNode img)
        {
            float fill = Math.Clamp(img.Fill, 0f, 1f);
            if (fill < 1f) size.X *= fill;
            flip ^= img.FlipX;
        }
        return (pos, size, origin, rotation, flip, scale.Y);
    }

    /// <summary>The top-most clickable node under the point: layers from the top down to the first that holds the
    /// pointer, later children before earlier ones and children before their parent, each tested by its inverted
    /// matrix.</summary>
    public static SceneNode? HitTest(Scene scene, Vector2 point)
    {
        var layers = scene.Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (layer.Active && layer.Interactive && layer.Root.Active
                && Hit(layer.Root, ChildOffset(layer.Root) * Local(layer.Root) * LayerMatrix(layer), point) is { } hit) return hit;
            if (layer.HoldsPointer) break;
        }
        return null;
    }

    private static SceneNode? Hit(SceneNode parent, Matrix3x2 space, Vector2 point)
    {
        for (int c = parent.Children.Count - 1; c >= 0; c--)
        {
            var node = parent.Children[c];
            if (!node.Active) continue;
            var world = Local(node) * space;
            if (Hit(node, ChildOffset(node) * world, point) is { } inner) return inner;
            if (!node.RaycastTarget || !Matrix3x2.Invert(world, out var inv)) continue;
            var local = Vector2.Transform(point, inv) + node.Pivot * node.Size;
            if (local.X >= 0f && local.Y >= 0f && local.X < node.Size.X && local.Y < node.Size.Y) return node;
        }
        return null;
    }
}
