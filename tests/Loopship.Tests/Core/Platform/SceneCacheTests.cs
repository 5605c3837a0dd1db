/*
 * Checks the scene's kept state against an independent answer: a scene built fresh for drawing,
 * the logged enter and exit callbacks for the pointer, and LongHandSceneWalk for hit tests and
 * matrix splits. The theory data mostly names a change by a string, which a switch turns into
 * property writes. The pointer tests need a fixed order: a first dispatch settles the hover, the
 * change follows, and a second dispatch shows whether it was noticed. Scene.HitTests is read as a
 * difference between those dispatches, so an extra dispatch in between shifts the expected count.
 * No fields are shared; each test that needs a scene builds its own.
 */
using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The scene keeps each node's placement matrix until the placement changes, and a resting pointer over an unchanged
/// scene is not hit-tested again. Both are only sound if every change is seen: these tests change one thing at a time
/// and check that what is drawn and what the pointer hits follow it.
/// </summary>
public class SceneCacheTests
{
    /// <summary>
    /// Each string has to match a case label in Apply exactly. Apply has no default, so a misspelt
    /// name would change neither scene and the comparison would pass without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "position", "size", "pivot", "scale", "rotation", "parent position", "parent scale", "layer position",
        "layer scale",
    };

    /// <summary>
    /// Runs once on a scene already walked and once on a fresh one. Some changes are relative, so
    /// the two results agree only because both scenes start from the values in Build: the position
    /// goes from (40, 30) to (47, 27), the size from 60 by 40 to 120 by 80.
    /// </summary>
    private static void Apply(string change, SceneLayer layer, SceneNode parent, SceneNode node)
    {
        switch (change)
        {
            case "position": node.Position += new Vector2(7, -3); break;
            case "size": node.Size *= 2; break;
            case "pivot": node.Pivot = new Vector2(0.5f, 1f); break;
            case "scale": node.Scale = new Vector2(1.5f, 0.5f); break;
            case "rotation": node.Rotation = 30f; break;
            case "parent position": parent.Position += new Vector2(11, 5); break;
            case "parent scale": parent.Scale = new Vector2(2f, 2f); break;
            case "layer position": layer.Position = new Vector2(-20, 9); break;
            case "layer scale": layer.Scale = new Vector2(0.5f, 0.75f); break;
        }
    }

    /// <summary>
    /// Places the node two levels below the layer, so that a change to the parent or the layer has
    /// to reach a matrix kept further down. The only RectNode here is the one whose draw entry the
    /// test reads at index 0.
    /// </summary>
    private static (Scene, SceneLayer, SceneNode, SceneNode) Build()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var parent = layer.Root.AddChild(new SceneNode("parent") { Position = new Vector2(100, 80), Size = new Vector2(300, 200) });
        var node = parent.AddChild(new RectNode("node") { Position = new Vector2(40, 30), Size = new Vector2(60, 40) });
        return (scene, layer, parent, node);
    }

    /// <summary>
    /// Catches a kept matrix that outlives its inputs: the first scene is walked before the change
    /// and again after it, while the second takes the change before its first walk and so has
    /// nothing stale to reuse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_placement_after_a_walk_draws_where_a_fresh_scene_draws_it(string change)
    {
        var (scene, layer, parent, node) = Build();
        var list = new DrawList();
        scene.BuildDrawList(list); // the matrices are made and kept
        Apply(change, layer, parent, node);
        // The same list is filled again, so entry 0 has to be this walk's entry and not one left
        // over from the walk before the change.
        scene.BuildDrawList(list);

        var (freshScene, freshLayer, freshParent, freshNode) = Build();
        Apply(change, freshLayer, freshParent, freshNode);
        var fresh = new DrawList();
        freshScene.BuildDrawList(fresh);

        Assert.Equal(fresh[0].Position, list[0].Position);
        Assert.Equal(fresh[0].Size, list[0].Size);
        Assert.Equal(fresh[0].Origin, list[0].Origin);
        Assert.Equal(fresh[0].Rotation, list[0].Rotation);
        // Asks the node itself as well as the draw list, by comparing where both matrices send the
        // local origin.
        Assert.Equal(Vector2.Transform(Vector2.Zero, freshNode.WorldMatrix), Vector2.Transform(Vector2.Zero, node.WorldMatrix));
    }

    /// <summary>
    /// Two kinds of change: those that take the target from under the pointer, and the "cover" ones
    /// that put another pointer target above it. Both must end in one exit from the target, except
    /// for the removed layer.
    /// </summary>
    public static TheoryData<string> HitChanges => new()
    {
        "node moves away", "node inactive", "target flag off", "parent moves away", "parent inactive",
        "layer moves away", "layer inactive", "layer not interactive", "layer removed", "node removed",
        "children cleared", "cover added on top", "cover layer created", "cover brought to front", "cover sorted up",
        "cover sibling raised", "cover activated", "cover made interactive", "cover reparented in", "cover target on",
    };

    /// <summary>
    /// The pointer stays at one point throughout, so only the change to the scene can make the last
    /// dispatch find something else.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitChanges))]
    public void A_resting_pointer_leaves_a_node_when_the_scene_changes_under_it(string change)
    {
        var scene = new Scene();
        // Order 10 against the cover layer's 5 puts the target's layer on top at first. The
        // sibling goes in at index 0, below the target, and the spare belongs to no tree until a
        // case adds it.
        var layer = scene.CreateLayer("l", 10);
        var parent = layer.Root.AddChild(new SceneNode("parent") { Size = new Vector2(400, 400) });
        var target = parent.AddChild(new RectNode("target") { Position = new Vector2(50, 50), Size = new Vector2(100, 100), RaycastTarget = true });
        var coverLayer = scene.CreateLayer("cover", 5); // below until a change lifts it
        var cover = coverLayer.Root.AddChild(new RectNode("cover") { Position = new Vector2(0, 0), Size = new Vector2(300, 300), RaycastTarget = true });
        var sibling = parent.InsertChild(0, new RectNode("sibling") { Size = new Vector2(300, 300), RaycastTarget = true, Active = true });
        var spare = new RectNode("spare") { Size = new Vector2(300, 300), RaycastTarget = true };
        var log = new List<string>();
        foreach (var n in new[] { target, cover, sibling, spare })
            n.PointerExit = x => log.Add("exit " + x.Name);
        // Only the cover logs an enter, because the removed layer case has no exit to look for and
        // is recognised by the cover being entered instead.
        cover.PointerEnter = x => log.Add("enter " + x.Name);
        var point = new Vector2(100, 100);
        scene.DispatchPointer(point, false, false);
        // The second dispatch makes the pointer a resting one. The empty log then shows that the
        // target was not left and the cover not entered before the change.
        scene.DispatchPointer(point, false, false);
        Assert.Empty(log);

        switch (change)
        {
            case "node moves away": target.Position = new Vector2(500, 500); break;
            case "node inactive": target.Active = false; break;
            // The sibling and the cover layer lie under the same point, so they are switched off
            // too. Nothing is left to hit, and the exit has to come from losing the target alone.
            case "target flag off": target.RaycastTarget = false; sibling.RaycastTarget = false; coverLayer.Active = false; break;
            case "parent moves away": parent.Position = new Vector2(600, 0); coverLayer.Active = false; break;
            case "parent inactive": parent.Active = false; coverLayer.Active = false; break;
            case "layer moves away": layer.Position = new Vector2(700, 0); coverLayer.Active = false; break;
            case "layer inactive": layer.Active = false; coverLayer.Active = false; break;
            case "layer not interactive": layer.Interactive = false; coverLayer.Active = false; break;
            case "layer removed": scene.RemoveLayer(layer); break; // a removed layer's node is let go without an exit
            case "node removed": target.RemoveFromParent(); break;
            case "children cleared": parent.ClearChildren(); coverLayer.Active = false; break;
            case "cover added on top": parent.AddChild(spare); break;
            // The new layer has the same order, 10, as the target's layer, so the case rests on
            // the later of two equal layers lying on top.
            case "cover layer created": scene.CreateLayer("new", 10).Root.AddChild(spare); break;
            // Equal orders leave the ranking to BringToFront. The target's layer is first put in
            // front, and a dispatch settles the hover on it; the log is then cleared, so that only
            // the last BringToFront can produce the exit being checked.
            case "cover brought to front": coverLayer.SortOrder = 10; scene.BringToFront(layer); scene.DispatchPointer(point, false, false); log.Clear(); scene.BringToFront(coverLayer); break;
            case "cover sorted up": coverLayer.SortOrder = 20; break;
            // The parent holds two children here, so 5 lies past the last index. The case needs
            // the sibling to end up after the target and so above it.
            case "cover sibling raised": sibling.SiblingIndex = 5; break;
            case "cover activated":
                // Added while inactive and followed by a dispatch, so that the addition is already
                // dealt with and setting Active is the one change left to notice.
                var off = parent.AddChild(new RectNode("off") { Size = new Vector2(300, 300), RaycastTarget = true, Active = false });
                scene.DispatchPointer(point, false, false);
                off.Active = true;
                break;
            case "cover made interactive":
                var quiet = scene.CreateLayer("quiet", 50);
                quiet.Interactive = false;
                quiet.Root.AddChild(spare);
                scene.DispatchPointer(point, false, false);
                quiet.Interactive = true;
                break;
            // The cover already has a parent in the other layer. Adding it here moves it to the
            // end of this root, after the target's parent, and so above the target.
            case "cover reparented in": layer.Root.AddChild(cover); break;
            case "cover target on":
                spare.RaycastTarget = false;
                parent.AddChild(spare);
                scene.DispatchPointer(point, false, false);
                spare.RaycastTarget = true;
                break;
        }
        scene.DispatchPointer(point, false, false);

        // Cases that raise the cover log its enter as well, so only the exit lines are counted.
        // Single also fails if the target is left twice.
        if (change == "layer removed") Assert.Equal(new[] { "enter cover" }, log);
        else Assert.Equal("exit target", Assert.Single(log, e => e.StartsWith("exit", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Guards the saving itself: a hit test per frame would give right answers too, and only the
    /// counter shows it.
    /// </summary>
    [Fact]
    public void A_resting_pointer_over_a_scene_that_only_changes_colour_or_moves_on_a_layer_without_pointer_is_not_hit_tested_again()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var button = layer.Root.AddChild(new RectNode("button") { Size = new Vector2(100, 100), RaycastTarget = true });
        var show = scene.CreateLayer("show", 10);
        show.Interactive = false;
        var bob = show.Root.AddChild(new ImageNode("bob") { Texture = "t", Size = new Vector2(10, 10) });
        scene.DispatchPointer(new Vector2(20, 20), false, false);
        // Taken after the first dispatch, which has to walk because nothing is known about the
        // pointer yet.
        long walks = scene.HitTests;

        var list = new DrawList();
        for (int f = 0; f < 30; f++)
        {
            // The last component runs from 0 to 29/30, so the first frame covers a value of zero
            // as well. Colour must not count as a change to what the pointer hits.
            button.Color = new ColorF(1f, 1f, 1f, f / 30f);
            bob.Position = new Vector2(f, 0);
            scene.DispatchPointer(new Vector2(20, 20), false, false);
            scene.BuildDrawList(list);
        }
        Assert.Equal(walks, scene.HitTests);

        scene.DispatchPointer(new Vector2(21, 20), false, false); // the pointer moves
        scene.DispatchPointer(new Vector2(21, 20), true, false); // a press
        button.Position = new Vector2(1, 0); // the scene moves
        scene.DispatchPointer(new Vector2(21, 20), false, false);
        // Each of the three dispatches above adds exactly one walk.
        Assert.Equal(walks + 3, scene.HitTests);
    }

    // Changes made and undone between two dispatches (as a screen hides its buttons at the top of its frame and shows
    // them again below), and whether the resting pointer has to be hit-tested again after them.
    public static TheoryData<string, bool> Undone => new()
    {
        { "hidden and shown again", false },
        { "moved away and back", false },
        { "target flag off and on", false },
        { "parent turned and back", false },
        { "hidden and shown again, a cover shown for good", true },
        { "hidden, moved and shown again where it was not", true },
        { "more nodes hidden and shown again than are noted", true },
    };

    /// <summary>
    /// Tells a change that was undone from one left standing by the hit test count, then checks the
    /// hovered node against a full walk, so that a skipped test is also shown to have been right to
    /// skip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Undone))]
    public void A_change_undone_before_the_next_dispatch_costs_no_hit_test_and_one_left_standing_does(string change, bool walks)
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var parent = layer.Root.AddChild(new SceneNode("parent") { Size = new Vector2(400, 400) });
        var target = parent.AddChild(new RectNode("target") { Position = new Vector2(50, 50), Size = new Vector2(100, 100), RaycastTarget = true });
        var cover = parent.AddChild(new RectNode("cover") { Size = new Vector2(300, 300), RaycastTarget = true, Active = false });
        var others = new List<SceneNode>();
        // One node more than Scene.MaxNoted, all placed away from the pointer. Hiding and showing
        // them cannot alter the hit, so the walk expected in that case comes from passing the
        // limit alone.
        for (int i = 0; i < Scene.MaxNoted + 1; i++)
            others.Add(parent.AddChild(new RectNode("other") { Position = new Vector2(500, 0), Size = new Vector2(10, 10), RaycastTarget = true }));
        var point = new Vector2(100, 100);
        scene.DispatchPointer(point, false, false);
        Assert.Same(target, scene.Hovered);
        long before = scene.HitTests;

        switch (change)
        {
            case "hidden and shown again": target.Active = false; target.Active = true; break;
            // 50 + 500 - 500 is exact in floating point, so the position returns to the very same
            // value and can compare as unchanged.
            case "moved away and back": target.Position += new Vector2(500, 0); target.Position -= new Vector2(500, 0); break;
            case "target flag off and on": target.RaycastTarget = false; target.RaycastTarget = true; break;
            case "parent turned and back": parent.Rotation = 90f; parent.Rotation = 0f; break;
            case "hidden and shown again, a cover shown for good": target.Active = false; target.Active = true; cover.Active = true; break;
            // Active is back at its old value but the position is not, so comparing the flag alone
            // would wrongly skip the walk.
            case "hidden, moved and shown again where it was not": target.Active = false; target.Position = new Vector2(600, 0); target.Active = true; break;
            case "more nodes hidden and shown again than are noted":
                foreach (var o in others) { o.Active = false; o.Active = true; }
                break;
        }
        scene.DispatchPointer(point, false, false);

        Assert.Equal(before + (walks ? 1 : 0), scene.HitTests);
        Assert.Same(LongHandSceneWalk.HitTest(scene, point), scene.Hovered);
    }

    // Changes of nodes and layers that hold no pointer target cannot change what the pointer hits; the last cases
    // give a target to a group that had none and then move it, so the group's count has to follow its tree.
    public static TheoryData<string, bool> WithoutTargets => new()
    {
        { "a picture moves over the target", false },
        { "a picture is added and another removed", false },
        { "a group of pictures is hidden", false },
        { "a layer of pictures moves and scales", false },
        { "the target joins the group of pictures, which moves away", true },
        { "a button joins the layer of pictures, which moves over the target", true },
        { "the group's picture becomes a target and the group moves over the target", true },
    };

    /// <summary>
    /// The first four cases move, add, remove or hide nodes that are no pointer targets, even right
    /// over the target, and expect no walk. The last three first bring a target into such a group
    /// or layer, then expect its next move to cost one.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithoutTargets))]
    public void Changes_where_no_pointer_target_is_cost_no_hit_test(string change, bool walks)
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var target = layer.Root.AddChild(new RectNode("target") { Position = new Vector2(50, 50), Size = new Vector2(100, 100), RaycastTarget = true });
        var group = layer.Root.AddChild(new SceneNode("group") { Position = new Vector2(600, 0), Size = new Vector2(300, 300) });
        var picture = group.AddChild(new ImageNode("picture") { Texture = "t", Size = new Vector2(300, 300) });
        var pictures = scene.CreateLayer("pictures", 10);
        var shown = pictures.Root.AddChild(new ImageNode("shown") { Texture = "t", Size = new Vector2(300, 300) });
        var point = new Vector2(100, 100);
        scene.DispatchPointer(point, false, false);
        Assert.Same(target, scene.Hovered);
        long before = scene.HitTests;

        switch (change)
        {
            case "a picture moves over the target": group.Position = Vector2.Zero; break;
            case "a picture is added and another removed": group.AddChild(new ImageNode("more") { Size = new Vector2(500, 500) }); shown.RemoveFromParent(); break;
            case "a group of pictures is hidden": group.Active = false; break;
            case "a layer of pictures moves and scales": pictures.Position = new Vector2(5, 5); pictures.Scale = new Vector2(2, 2); break;
            case "the target joins the group of pictures, which moves away":
                // Moving the group to the origin first keeps the target under the pointer as it
                // joins. The dispatch then absorbs the cost of joining and the count is read anew,
                // so only the move away is measured.
                group.Position = Vector2.Zero;
                group.AddChild(target);
                scene.DispatchPointer(point, false, false);
                before = scene.HitTests;
                group.Position = new Vector2(600, 0);
                break;
            case "a button joins the layer of pictures, which moves over the target":
                // Starts at x -400, clear of the pointer at 100; moving the layer by 400 brings it
                // to 0, and its width of 300 then covers the point.
                pictures.Root.AddChild(new RectNode("button") { Position = new Vector2(-400, 0), Size = new Vector2(300, 300), RaycastTarget = true });
                scene.DispatchPointer(point, false, false);
                before = scene.HitTests;
                pictures.Position = new Vector2(400, 0);
                break;
            case "the group's picture becomes a target and the group moves over the target":
                // The picture becomes a target while its group is still away at x 600, so the hit
                // stays the same until the group moves.
                picture.RaycastTarget = true;
                scene.DispatchPointer(point, false, false);
                before = scene.HitTests;
                group.Position = Vector2.Zero;
                break;
        }
        scene.DispatchPointer(point, false, false);

        Assert.Equal(before + (walks ? 1 : 0), scene.HitTests);
        Assert.Same(LongHandSceneWalk.HitTest(scene, point), scene.Hovered);
    }

    /// <summary>
    /// Backs a shortcut: with a zero off the diagonal, an axis's length can be taken straight from
    /// the diagonal without a square root, provided the two agree to the last bit.
    /// </summary>
    [Fact]
    public void The_square_root_of_a_square_gives_the_number_back_over_the_range_the_unturned_walk_relies_on()
    {
        var rnd = new Random(3);
        for (int i = 0; i < 200_000; i++)
        {
            // A random exponent spreads the values evenly over the magnitudes. Their squares stay
            // within 1e-12 to 1e12, which a float holds easily; far outside, 1e-30 would square to
            // 0 and 1e20 to infinity, and the root would not give the number back.
            float x = MathF.Pow(10f, (float)(rnd.NextDouble() * 12 - 6)); // 1e-6 .. 1e6
            Assert.Equal(x, MathF.Sqrt(x * x + 0f * 0f));
        }
    }

    // Each sign of an axis-aligned matrix's diagonal (plain, mirrored in x or in y, turned half round), with each
    // signed zero off it: the sign of a zero decides which way the arc tangent reports a half turn.
    public static TheoryData<float, float, float, float> Diagonals()
    {
        // Two choices for each of four values make 16 rows, added in the matrix's own order: x, b,
        // c, y.
        var data = new TheoryData<float, float, float, float>();
        foreach (float x in new[] { 1f, -1f })
        foreach (float y in new[] { 1f, -1f })
        foreach (float b in new[] { 0f, -0f })
        foreach (float c in new[] { 0f, -0f })
            data.Add(x, b, c, y);
        return data;
    }

    /// <summary>
    /// Compares Scene.Decompose with the long calculation for exact equality, without a tolerance,
    /// so any shortcut for unturned matrices has to give the same numbers and not merely close
    /// ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Diagonals))]
    public void An_axis_aligned_matrix_splits_as_the_lengths_and_angle_of_its_axes_give(float x, float b, float c, float y)
    {
        var rnd = new Random(7);
        for (int i = 0; i < 5_000; i++)
        {
            float sx = MathF.Pow(10f, (float)(rnd.NextDouble() * 12 - 6)), sy = MathF.Pow(10f, (float)(rnd.NextDouble() * 12 - 6));
            // Only the diagonal is scaled; b and c go in untouched, so their zeros keep their
            // signs.
            var m = new Matrix3x2(x * sx, b, c, y * sy, (float)rnd.NextDouble() * 1280f, (float)rnd.NextDouble() * 720f);
            Scene.Decompose(m, out var pos, out var scale, out float rotation, out bool mirrored);
            LongHandSceneWalk.Decompose(m, out var longPos, out var longScale, out float longRotation, out bool longMirrored);
            Assert.Equal(longPos, pos);
            Assert.Equal(longScale, scale);
            // Compared as bits because 0 and -0 are equal as floats, and a rotation with the wrong
            // sign of zero would otherwise pass.
            Assert.Equal(BitConverter.SingleToInt32Bits(longRotation), BitConverter.SingleToInt32Bits(rotation));
            Assert.Equal(longMirrored, mirrored);
        }
    }
}
