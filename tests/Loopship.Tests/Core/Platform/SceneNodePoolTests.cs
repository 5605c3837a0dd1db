/*
 * Checks that node trees copied through a pool come out the same as trees copied afresh. Tree
 * builds a sample whose values follow a number, and Drawn turns a tree into text by walking it
 * through a throwaway scene, so two trees can be compared by what they draw. The tests follow one
 * cycle: clone with the pool, recycle the copy, then clone again and look at the pool's count, the
 * drawn text and the fields that drawing does not show.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class SceneNodePoolTests
{
    /// <summary>A small tree of every kind, each field set from <paramref name="v"/> so that two trees differ everywhere.</summary>
    private static SceneNode Tree(int v)
    {
        var mat = new SceneMaterial("m" + v) { EffectVal = 0.5f };
        var group = new SceneNode("group" + v) { Position = new Vector2(v, 2 * v), Size = new Vector2(100 + v, 50), Pivot = new Vector2(0.5f, 0f), GroupAlpha = 0.9f };
        // The material moves with parity: an even v puts it on the image, an odd v on the
        // rectangle. Reusing a node from the other parity would therefore show a leftover
        // material.
        group.AddChild(new ImageNode("img" + v)
        {
            Texture = "tex" + v, Source = new RectF(v, 0, 10, 10), FlipX = v % 2 == 0, FlipY = v % 2 == 1, Fill = 0.25f * (v % 4 + 1),
            Material = v % 2 == 0 ? mat : null, Rotation = 10 * v, Scale = new Vector2(1 + v, 1), Size = new Vector2(30, 20),
            Color = new ColorF(1f, 0.5f, 0.25f, 0.75f),
        });
        // With v = 3 the rectangle is inactive and must be missing from the drawn text.
        group.AddChild(new RectNode("rect" + v) { Material = v % 2 == 1 ? mat : null, Size = new Vector2(5 * v, 5), Active = v % 3 != 0 });
        var label = group.AddChild(new TextNode("text" + v)
        {
            Text = "line " + v, ShownLength = v % 2 == 0 ? 3 : -1, FontSize = 10 + v, Align = (Loopship.Core.TextAlign)(v % 3),
            VAlign = (TextVAlign)(v % 3), AutoSize = v % 2 == 0, MinFontSize = 6, MaxFontSize = 20 + v, LineSpacing = v,
            Size = new Vector2(80, 30), RaycastTarget = v % 2 == 0,
        });
        label.AddChild(new ImageNode("deep" + v) { Texture = "deep" + v, Size = new Vector2(v, v) });
        return group;
    }

    /// <summary>
    /// Attaches the tree to a new scene's layer, so pass a tree that has no other use as a child.
    /// Fields compared here are only those written to the text; tags, handlers and RaycastTarget
    /// need their own asserts.
    /// </summary>
    private static string Drawn(SceneNode tree)
    {
        var scene = new Scene();
        scene.CreateLayer("l", 0).Root.AddChild(tree);
        var list = new DrawList();
        scene.BuildDrawList(list);
        var sb = new System.Text.StringBuilder();
        foreach (ref readonly var c in list.Commands)
            sb.Append(c.Node.Name).Append(' ').Append(c.ToString()).Append(c.Origin).Append(c.Rotation).Append(c.Source)
                .Append(c.FlipX).Append(c.FlipY).Append(c.Material?.Name).Append(c.Align).Append(c.VAlign).Append(c.LineSpacing)
                .Append(c.Color).Append('\n');
        return sb.ToString();
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(4, 1)]
    public void A_copy_made_from_recycled_nodes_draws_as_a_fresh_copy_and_keeps_nothing_of_the_old(int first, int second)
    {
        var pool = new SceneNodePool();
        var old = Tree(first).Clone(pool);
        foreach (var n in new[] { old, old.Children[0], old.Children[2] })
        {
            n.Tag = "owner";
            n.PointerClick = _ => { };
            n.PointerDrag = (_, _) => { };
        }
        pool.Recycle(old);
        // Group, image, rectangle, label and the image below the label make five nodes.
        Assert.Equal(5, pool.Count);

        var source = Tree(second);
        var reused = source.Clone(pool);
        // The second tree has the same shape, so its five nodes use up the whole pool.
        Assert.Equal(0, pool.Count);
        Assert.Equal(Drawn(Tree(second).Clone()), Drawn(reused));
        foreach (var n in new[] { reused, reused.Children[0], reused.Children[1], reused.Children[2], reused.Children[2].Children[0] })
        {
            Assert.Null(n.Tag);
            Assert.Null(n.PointerClick);
            Assert.Null(n.PointerDrag);
        }
        Assert.Equal(source.Children[2].RaycastTarget, reused.Children[2].RaycastTarget);
    }

    /// <summary>
    /// Ownership decides what comes back: the five cloned nodes return, the added rectangle loses
    /// its parent, and the tree cloned without a pool adds nothing to the count.
    /// </summary>
    [Fact]
    public void Only_nodes_a_pooled_copy_made_come_back_and_a_foreign_child_is_only_let_go()
    {
        var pool = new SceneNodePool();
        var copy = Tree(1).Clone(pool);
        var foreign = copy.AddChild(new RectNode("foreign"));
        var plain = Tree(2).Clone();
        pool.Recycle(copy);
        pool.Recycle(plain);
        Assert.Equal(5, pool.Count);
        Assert.Null(foreign.Parent);
        Assert.Equal(3, plain.Children.Count); // a copy the pool did not make is left whole
        // the foreign node is never handed out: five takes empty the pool, all of them the copy's own nodes
        var again = Tree(1).Clone(pool);
        Assert.Equal(0, pool.Count);
        Assert.DoesNotContain(foreign, Walk(again));
    }

    private static IEnumerable<SceneNode> Walk(SceneNode n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Walk(c)) yield return d;
    }
}
