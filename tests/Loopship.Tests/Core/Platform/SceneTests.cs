/*
 * Checks the scene graph from building nodes to drawing and pointer input. Most tests put nodes
 * under layer roots, have the scene fill a draw list and compare its commands, whose order is the
 * drawing order. Others ask HitTest for the node at a point, or feed DispatchPointer one frame's
 * position, press and release, where hover and press state carry over from one call to the next.
 * The last few cover font sizing, colour markup and the allocations of repeated walks.
 */
using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

public class SceneTests
{
    /// <summary>
    /// Leaves pivot, scale and colour at their defaults, so the position is the top-left corner and
    /// the rectangle is opaque. Tests that need another pivot set it afterwards.
    /// </summary>
    private static RectNode Rect(string name, float x, float y, float w, float h) =>
        new(name) { Position = new Vector2(x, y), Size = new Vector2(w, h) };

    [Fact]
    public void WalkDrawsLayersInAscendingOrderAndChildrenAfterParents()
    {
        var scene = new Scene();
        var top = scene.CreateLayer("top", 500);
        var bottom = scene.CreateLayer("bottom", 0);
        var mid = scene.CreateLayer("mid", 90);
        var parent = bottom.Root.AddChild(Rect("parent", 0, 0, 10, 10));
        parent.AddChild(Rect("child1", 0, 0, 1, 1));
        parent.AddChild(Rect("child2", 0, 0, 1, 1));
        mid.Root.AddChild(Rect("mid", 0, 0, 1, 1));
        top.Root.AddChild(Rect("top", 0, 0, 1, 1));
        // Moving from 90 to 600 takes this layer past the one at 500, so its node is expected last
        // although it was created after both others.
        mid.SortOrder = 600; // re-sorting after a change

        var list = new DrawList();
        scene.BuildDrawList(list);

        Assert.Equal(new[] { "parent", "child1", "child2", "top", "mid" }, Names(list));
    }

    /// <summary>
    /// Equal sort orders need a stable order, or overlapping layers could swap places. The layer
    /// made first is drawn first and so lies underneath.
    /// </summary>
    [Fact]
    public void LayersWithTheSameSortOrderDrawInCreationOrder()
    {
        var scene = new Scene();
        scene.CreateLayer("a", 4500).Root.AddChild(Rect("a", 0, 0, 1, 1));
        scene.CreateLayer("b", 4500).Root.AddChild(Rect("b", 0, 0, 1, 1));
        var list = new DrawList();
        scene.BuildDrawList(list);
        Assert.Equal(new[] { "a", "b" }, Names(list));
    }

    /// <summary>
    /// Opacity is a product down the tree, but a node's own colour alpha stays with that node. The
    /// group and the layer pass theirs on; the transparent rectangle does not.
    /// </summary>
    [Fact]
    public void AlphaMultipliesLayerGroupNodeAndMaterialAndZeroAlphaDrawsNothing()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        layer.Alpha = 0.5f;
        var group = layer.Root.AddChild(new SceneNode("g") { GroupAlpha = 0.5f });
        var mat = new SceneMaterial("fade") { EffectVal = 0.5f };
        group.AddChild(new ImageNode("img") { Texture = "t", Size = new Vector2(4, 4), Color = ColorF.White, Material = mat });
        var hidden = group.AddChild(Rect("hidden", 0, 0, 4, 4));
        hidden.Color = ColorF.Black.WithAlpha(0f);
        hidden.AddChild(Rect("under-hidden", 0, 0, 1, 1)); // a transparent parent still shows its children

        var list = new DrawList();
        scene.BuildDrawList(list);

        Assert.Equal(new[] { "img", "under-hidden" }, Names(list));
        // Layer 0.5 x group 0.5 x material 0.5 x white's alpha 1 = 0.125.
        Assert.Equal(0.125f, list[0].Color.A, 4);
        // Layer 0.5 x group 0.5 = 0.25; the parent's colour alpha of 0 is left out, or this would
        // be 0 and the node would not be drawn.
        Assert.Equal(0.25f, list[1].Color.A, 4);

        // The same list is filled again, so a count of 0 also shows that a build replaces the
        // earlier commands instead of adding to them.
        layer.Alpha = 0f;
        scene.BuildDrawList(list);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// Unlike a colour alpha of 0, which hides one node, turning a node inactive takes its children
    /// out of the walk as well.
    /// </summary>
    [Fact]
    public void InactiveNodesHideTheirSubtree()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var parent = layer.Root.AddChild(Rect("p", 0, 0, 1, 1));
        parent.AddChild(Rect("c", 0, 0, 1, 1));
        parent.Active = false;
        var list = new DrawList();
        scene.BuildDrawList(list);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// A child is placed from its parent's top-left corner, not from the parent's pivot, and its
    /// offset and size are scaled with the parent. The layer's position shifts everything below it.
    /// </summary>
    [Fact]
    public void ChildPlacementFollowsParentTopLeftScaleAndLayerRootTransform()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        layer.Position = new Vector2(100, 0);
        var parent = layer.Root.AddChild(Rect("p", 200, 100, 100, 50));
        parent.Pivot = new Vector2(0.5f, 0.5f); // top-left at (150, 75)
        parent.Scale = new Vector2(2, 2);
        parent.AddChild(Rect("c", 10, 0, 5, 5));

        var list = new DrawList();
        scene.BuildDrawList(list);

        var c = list[1];
        // parent top-left in frame: 100 + 200 - 50*2 = 200, 100 - 25*2 = 50; child at +10*2
        Assert.Equal(new Vector2(220, 50), c.Position);
        Assert.Equal(new Vector2(10, 10), c.Size);
        // A command's position is the pivot point in the frame, 100 + 200 = 300 across, and not
        // the corner.
        Assert.Equal(new Vector2(300, 100), list[0].Position);
        // The origin is the pivot within the scaled size: half of 200 by 100. Position minus
        // origin gives the top-left corner, (200, 50).
        Assert.Equal(new Vector2(100, 50), list[0].Origin);
    }

    /// <summary>
    /// A fill of 0.25 cuts the drawn width and the source width together, 200 to 50 and 100 to 25,
    /// so the picture is cropped rather than squeezed. The left edge and the heights stay as they
    /// were.
    /// </summary>
    [Fact]
    public void GaugeFillCutsSizeAndSourceFromTheLeft()
    {
        var scene = new Scene();
        var img = scene.CreateLayer("l", 0).Root.AddChild(new ImageNode("g")
        {
            Texture = "bar", Source = new RectF(10, 20, 100, 8), Size = new Vector2(200, 16), Fill = 0.25f,
        });
        var list = new DrawList();
        scene.BuildDrawList(list);
        Assert.Equal(new Vector2(50, 16), list[0].Size);
        Assert.Equal(new RectF(10, 20, 25, 8), list[0].Source);
        Assert.NotNull(img);
    }

    /// <summary>
    /// A scale of -1 across turns the picture about its pivot, here the left edge at x = 100, so
    /// its 40 units reach back to x = 60. The command must carry a flip and no rotation, with the
    /// origin making up for the shift.
    /// </summary>
    [Fact]
    public void NegativeScaleBecomesAMirrorThatKeepsThePicturesPlace()
    {
        var scene = new Scene();
        scene.CreateLayer("l", 0).Root.AddChild(new ImageNode("m")
        {
            Texture = "t", Position = new Vector2(100, 100), Size = new Vector2(40, 20), Scale = new Vector2(-1, 1),
        });
        var list = new DrawList();
        scene.BuildDrawList(list);
        var cmd = list[0];
        Assert.True(cmd.FlipX);
        Assert.Equal(0f, cmd.Rotation);
        // drawn over x 60..100: the quad's top-left is Position - Origin
        Assert.Equal(new Vector2(60, 100), cmd.Position - cmd.Origin);
    }

    /// <summary>
    /// Cloning copies the nodes and their values deeply but shares the material, and leaves pointer
    /// handlers behind. The original is changed after the copy is made, so any shared node or child
    /// list would show up in the clone.
    /// </summary>
    [Fact]
    public void ClonesAreIndependentOfTheOriginal()
    {
        var scene = new Scene();
        var src = scene.CreateLayer("src", 0);
        var mat = new SceneMaterial("m");
        var img = src.Root.AddChild(new ImageNode("img") { Texture = "a", Material = mat, Size = new Vector2(5, 5) });
        img.AddChild(new TextNode("label") { Text = "hello" });
        img.PointerClick = _ => { };
        var copy = scene.CreateLayer("copy", 300);
        // The count is 1 although the image has a label below it: only the nodes directly under
        // the root are counted, while their children come along.
        Assert.Equal(1, src.CloneNodesInto(copy.Root));

        var clone = (ImageNode)copy.Root.Children[0];
        img.Texture = "b";
        img.Position = new Vector2(9, 9);
        ((TextNode)img.Children[0]).Text = "changed";
        img.AddChild(Rect("late", 0, 0, 1, 1));

        Assert.Equal("a", clone.Texture);
        Assert.Equal(Vector2.Zero, clone.Position);
        Assert.Equal("hello", ((TextNode)clone.Children[0]).Text);
        Assert.Single(clone.Children);
        Assert.Same(mat, clone.Material);
        Assert.Null(clone.PointerClick);
        Assert.Same(copy, clone.Layer);

        scene.RemoveLayer(src); // the copy outlives its source
        var list = new DrawList();
        scene.BuildDrawList(list);
        Assert.Equal(new[] { "img", "label" }, Names(list));
    }

    /// <summary>
    /// Hit testing goes through layers and nodes in the reverse of drawing order, so what is drawn
    /// last is found first. Only nodes marked as raycast targets can be found; the others let the
    /// point through to what lies below.
    /// </summary>
    [Fact]
    public void HitTestFindsTheTopMostTargetAndSkipsInactiveOrNonInteractiveLayers()
    {
        var scene = new Scene();
        var low = scene.CreateLayer("low", 0);
        var high = scene.CreateLayer("high", 100);
        var a = low.Root.AddChild(Rect("a", 0, 0, 100, 100));
        a.RaycastTarget = true;
        var b = high.Root.AddChild(Rect("b", 50, 50, 100, 100));
        b.RaycastTarget = true;
        var bChild = b.AddChild(Rect("bChild", 0, 0, 10, 10)); // at frame (50,50)..(60,60), above b
        bChild.RaycastTarget = true;
        high.Root.AddChild(Rect("decoration", 0, 0, 1280, 720)); // not a target: does not block

        Assert.Same(a, scene.HitTest(new Vector2(10, 10)));
        Assert.Same(b, scene.HitTest(new Vector2(80, 80)));
        Assert.Same(bChild, scene.HitTest(new Vector2(55, 55)));
        // Only the decoration covers this point, and it is no target, so nothing is found.
        Assert.Null(scene.HitTest(new Vector2(500, 500)));

        // An inactive layer and a non-interactive one both let the point through, so the node on
        // the low layer is found where b or its child was before.
        high.Interactive = false;
        Assert.Same(a, scene.HitTest(new Vector2(80, 80)));
        high.Interactive = true;
        high.Active = false;
        Assert.Same(a, scene.HitTest(new Vector2(55, 55)));
    }

    /// <summary>
    /// A layer with HoldsPointer set stops the search below itself, whether or not it has a target
    /// at the point. Layers above it are still tried first. The hold does not depend on Active or
    /// Interactive; only clearing the flag opens the way down again.
    /// </summary>
    [Fact]
    public void A_layer_that_holds_the_pointer_keeps_it_from_the_layers_below_even_hidden_or_at_rest()
    {
        var scene = new Scene();
        var low = scene.CreateLayer("low", 0);
        var page = scene.CreateLayer("page", 50);
        var top = scene.CreateLayer("top", 100);
        var a = low.Root.AddChild(Rect("a", 0, 0, 1280, 720));
        a.RaycastTarget = true;
        var button = page.Root.AddChild(Rect("button", 0, 0, 100, 100));
        button.RaycastTarget = true;
        var t = top.Root.AddChild(Rect("t", 200, 200, 50, 50));
        t.RaycastTarget = true;
        var downs = new List<string>();
        a.PointerDown = _ => downs.Add("a");
        a.PointerExit = _ => downs.Add("a exit");

        // The pointer rests over the low layer's target; then the page starts to hold the pointer.
        var empty = new Vector2(600, 400);
        // This frame without a press makes the low target the hovered node; without it there would
        // be no exit to report later.
        scene.DispatchPointer(empty, false, false);
        Assert.Same(a, scene.HitTest(empty));
        page.HoldsPointer = true;
        scene.DispatchPointer(empty, true, true);
        // The press is no longer delivered to the low target, yet the exit is: the node that was
        // hovered must still learn that the pointer has left it.
        Assert.Equal(new[] { "a exit" }, downs);

        Assert.Null(scene.HitTest(empty));                          // the page's empty paper
        Assert.Same(button, scene.HitTest(new Vector2(50, 50)));    // its own button
        Assert.Same(t, scene.HitTest(new Vector2(210, 210)));       // a layer above it
        page.Active = false;
        Assert.Null(scene.HitTest(empty));                          // hidden, it still holds
        page.Interactive = false;
        // With the layer hidden and not interactive its own button cannot be hit either, but the
        // point still does not reach the node below.
        Assert.Null(scene.HitTest(new Vector2(50, 50)));
        page.HoldsPointer = false;
        Assert.Same(a, scene.HitTest(empty));
    }

    /// <summary>
    /// The point is tested against the turned shape. (100, 140) is 40 along the bar, within its
    /// half length of 50; (140, 100) is 40 to the side, beyond the half width of 5, though the
    /// unturned bar would have held it.
    /// </summary>
    [Fact]
    public void HitTestFollowsRotation()
    {
        var scene = new Scene();
        var n = scene.CreateLayer("l", 0).Root.AddChild(Rect("bar", 100, 100, 100, 10));
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.Rotation = 90f; // now a vertical bar 10 wide, 100 high, centred on (100,100)
        n.RaycastTarget = true;
        Assert.Same(n, scene.HitTest(new Vector2(100, 140)));
        Assert.Null(scene.HitTest(new Vector2(140, 100)));
    }

    /// <summary>
    /// The icon is the only target and the handlers sit on its parent, so each event has to climb
    /// one step. The handler is given the node that was hit, which is why the log names the icon
    /// and not the button.
    /// </summary>
    [Fact]
    public void PointerEventsBubbleToTheNearestHandlerAndClickNeedsPressAndReleaseOnOneNode()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        var button = layer.Root.AddChild(Rect("button", 0, 0, 100, 100));
        var icon = button.AddChild(Rect("icon", 10, 10, 20, 20));
        icon.RaycastTarget = true;
        var log = new List<string>();
        button.PointerEnter = n => log.Add("enter " + n.Name);
        button.PointerExit = n => log.Add("exit " + n.Name);
        button.PointerClick = n => log.Add("click " + n.Name);

        scene.DispatchPointer(new Vector2(15, 15), pressed: true, released: false);
        scene.DispatchPointer(new Vector2(15, 15), pressed: false, released: true);
        // The pointer has stayed on the icon, so this second press brings no new enter. The
        // release far away then ends the hover and drops the press without a click.
        scene.DispatchPointer(new Vector2(15, 15), pressed: true, released: false);
        scene.DispatchPointer(new Vector2(500, 500), pressed: false, released: true); // released elsewhere: no click

        Assert.Equal(new[] { "enter icon", "click icon", "exit icon" }, log);
    }

    /// <summary>
    /// The dispatch tells whether a node took the frame's press (the host then marks the press as that node's, and no
    /// screen reads it as a click on nothing): a press on a node with a handler for the press, its release, its click or
    /// its drag, on itself or an ancestor, is taken; a press on a node that only lights up, on nothing, or on a page's
    /// empty paper is not, and neither is a frame without a press.
    /// </summary>
    [Theory]
    [InlineData("down", true, true)]
    [InlineData("up", true, true)]
    [InlineData("click", true, true)]
    [InlineData("drag", true, true)]
    [InlineData("down on the parent", true, true)]
    [InlineData("enter only", true, false)]
    [InlineData("nothing", true, false)]
    [InlineData("a page's paper", true, false)]
    [InlineData("down", false, false)]
    public void A_press_is_taken_only_by_a_node_that_handles_it(string under, bool press, bool taken)
    {
        var scene = new Scene();
        if (under == "a page's paper")
        {
            // A button of the screen under the page, where the page has only its paper.
            var covered = scene.CreateLayer("below", 0).Root.AddChild(Rect("covered", 0, 0, 400, 400));
            covered.RaycastTarget = true;
            covered.PointerDown = _ => { };
        }
        var layer = scene.CreateLayer("l", 1);
        // Holding the pointer is what keeps the press from the covered node, which does have a
        // press handler; without the hold that case would count as taken.
        layer.HoldsPointer = under == "a page's paper";
        var panel = layer.Root.AddChild(Rect("panel", 0, 0, 200, 200));
        var button = panel.AddChild(Rect("button", 10, 10, 50, 50));
        // In these two cases the button must not be found at all. The panel is never a target, so
        // nothing in this layer is hit.
        button.RaycastTarget = under is not ("nothing" or "a page's paper");
        switch (under)
        {
            case "down": button.PointerDown = _ => { }; break;
            case "up": button.PointerUp = _ => { }; break;
            case "click": button.PointerClick = _ => { }; break;
            case "drag": button.PointerDrag = (_, _) => { }; break;
            case "down on the parent": panel.PointerDown = _ => { }; break;
            case "enter only": button.PointerEnter = _ => { }; break;
        }
        var at = new Vector2(30, 30);
        // A frame without a press settles the hover first, so the enter event is over before the
        // frame whose result is checked.
        scene.DispatchPointer(at, false, false);
        Assert.Equal(taken, scene.DispatchPointer(at, press, false));
        // This holds even where the button has a release or click handler: the result speaks of
        // the press alone.
        Assert.False(scene.DispatchPointer(at, false, true)); // a release takes no press
    }

    /// <summary>
    /// The size is searched between the minimum and the maximum, and the minimum wins even when the
    /// text does not fit. Without AutoSize the box is ignored and the node's own font size is used.
    /// </summary>
    [Fact]
    public void AutoSizeTakesTheLargestSizeThatFitsAndNeverGoesBelowTheMinimum()
    {
        var m = new FixedTextMeasurer();
        var label = new TextNode { Text = "abcdefghij", Size = new Vector2(100, 40), AutoSize = true, MinFontSize = 10, MaxFontSize = 40 };
        Assert.Equal(20f, label.EffectiveFontSize(m)); // 10 chars x 0.5 x 20 = 100
        label.Size = new Vector2(10, 40);
        // A width of 10 would need a size of 2 for these ten characters, so the result stays at
        // the minimum of 10.
        Assert.Equal(10f, label.EffectiveFontSize(m));
        label.AutoSize = false;
        // The label sets no font size, so 24 is the default.
        Assert.Equal(24f, label.EffectiveFontSize(m));
    }

    /// <summary>
    /// Known colour tags split the text into runs and vanish from it, while a tag that is not
    /// understood stays as visible characters. Text after a closing tag goes back to the starting
    /// colour.
    /// </summary>
    [Fact]
    public void RichTextRunsDropTagsAndKeepUnknownMarkupAsText()
    {
        var runs = new List<(string, uint)>();
        foreach (var r in new RichText.RunEnumerator("a<color=\"yellow\">b</color>c<b>", ColorF.White))
            runs.Add((r.Text.ToString(), r.Color.ToRgba()));
        Assert.Equal(new[] { ("a", 0xFFFFFFFFu), ("b", 0xFFEB04FFu), ("c<b>", 0xFFFFFFFFu) }, runs);
        // Only x, y, z and w count; the tags add nothing to the length.
        Assert.Equal(4, RichText.VisibleLength("x<color=#FF0000>yz</color>w"));
    }

    /// <summary>
    /// Keeps the frame walk free of garbage. The nodes include turned images and auto-sized labels
    /// with colour tags, so measuring and markup parsing are covered too.
    /// </summary>
    [Fact]
    public void RepeatedWalksOfAnUnchangedSceneAllocateNothing()
    {
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        for (int i = 0; i < 50; i++)
        {
            var img = layer.Root.AddChild(new ImageNode("i") { Texture = "t", Size = new Vector2(10, 10), Rotation = i });
            img.AddChild(new TextNode("t") { Text = "<color=yellow>x</color>", AutoSize = true, Size = new Vector2(50, 20) });
        }
        var list = new DrawList();
        // Built once outside the measurement, so that what the first walk sets up, such as room in
        // the list, is not counted.
        scene.BuildDrawList(list);
        Assert.Equal(0, Allocation.Smallest(() => { for (int i = 0; i < 100; i++) scene.BuildDrawList(list); }));
        // Fifty images and fifty labels of one coloured run each give 100 commands, and after a
        // hundred more walks it is still 100, as each build starts the list anew.
        Assert.Equal(100, list.Count);
    }

    /// <summary>
    /// Keeps the order of the commands, so comparing the result checks drawing order as well as
    /// which nodes were drawn.
    /// </summary>
    private static string[] Names(DrawList list)
    {
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Node.Name;
        return names;
    }
}
