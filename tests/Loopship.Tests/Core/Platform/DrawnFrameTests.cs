/*
 * Walks a small scene into a DrawList and checks two decisions about it: whether DrawnFrame finds
 * that a new list repeats the one it kept, and from which command FirstShown says the frame still
 * shows. Each test builds its own Screen, so changes made in place do not leak from one case to
 * the next. A change reaches a list only through a new Walk, which is why the tests walk again
 * after altering a node or material. Several checks rely on the commands coming out in the order
 * room, box, line.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// Drawing a frame only as far as it shows: a frame whose picture is the one drawn last is not drawn again, and what
/// lies under an opaque picture over the whole frame is left out. Frames come from the scene's own walk.
/// </summary>
public class DrawnFrameTests
{
    /// <summary>A still screen: a room picture, a dialogue box and its line being typed, a rule wipe on the box's layer.</summary>
    public sealed class Screen
    {
        public readonly Scene Scene = new();
        public readonly ImageNode Room;
        public readonly RectNode Box;
        public readonly TextNode Line;
        /// <summary>
        /// The window layer holds this same object, so a test that alters it here changes how the
        /// box and line are drawn without touching either node.
        /// </summary>
        public readonly SceneMaterial Wipe = new("wipe") { Type = 1, EffectVal = 0.5f, SubTexture = "rule" };
        public readonly SceneLayer Window;

        public Screen()
        {
            // Order 0 here against 10 for the window puts the room's command at index 0 and the
            // box's at index 1, the indexes the material test uses.
            Room = (ImageNode)Scene.CreateLayer("room", 0).Root.AddChild(
                new ImageNode("room") { Texture = "infirmary", Size = new Vector2(1280, 720) });
            Window = Scene.CreateLayer("window", 10);
            Window.Material = Wipe;
            Box = (RectNode)Window.Root.AddChild(new RectNode("box") { Position = new Vector2(40, 540), Size = new Vector2(1200, 170), Color = new ColorF(0f, 0f, 0f, 0.6f) });
            // Eight characters show "Easy now". A ninth adds the full stop, and a text starting
            // "Calm now" differs within the shown part although its length is the same.
            Line = (TextNode)Box.AddChild(new TextNode("line") { Text = "Easy now. Sit up slowly.", ShownLength = 8, FontSize = 28, Size = new Vector2(1100, 40) });
        }

        /// <summary>
        /// Gives a new list on each call, so a list handed to Keep is not refilled by the walk it
        /// is later compared with.
        /// </summary>
        public DrawList Walk()
        {
            var list = new DrawList();
            Scene.BuildDrawList(list);
            return list;
        }
    }

    /// <summary>
    /// Each case is a name, a change made after the first frame was kept, and whether the next
    /// frame must count as a repeat. The repeating cases rule out comparing by reference: an equal
    /// text in a new string object and a copied node both draw the same picture. The wipe cases
    /// rule out the opposite error: the material stays the same object while its values change, so
    /// EffectVal going from 0.5 to 0.55 shows only against values recorded when the frame was kept.
    /// </summary>
    public static TheoryData<string, Action<Screen>, bool> Changes => new()
    {
        { "nothing", _ => { }, true },
        { "the line set again to an equal string", s => s.Line.Text = new string("Easy now. Sit up slowly.".AsSpan()), true },
        { "a node moved and moved back", s => { s.Box.Position += new Vector2(3, 0); s.Box.Position -= new Vector2(3, 0); }, true },
        { "the same picture on a copy of its node", s => { var copy = new ImageNode("copy") { Texture = "infirmary", Size = new Vector2(1280, 720) }; s.Room.Parent!.AddChild(copy); s.Room.Active = false; }, true },
        { "one more character typed", s => s.Line.ShownLength = 9, false },
        { "the shown words changed, their length kept", s => s.Line.Text = "Calm now. Sit up slowly.", false },
        { "the box a little more opaque", s => s.Box.Color = new ColorF(0f, 0f, 0f, 0.61f), false },
        { "the room's picture swapped", s => s.Room.Texture = "corridor", false },
        { "the picture cut differently", s => s.Room.Source = new RectF(0, 0, 640, 360), false },
        { "the picture mirrored", s => s.Room.FlipX = true, false },
        { "a node turned", s => s.Box.Rotation = 1f, false },
        { "the wipe advanced in place (the shared material)", s => s.Wipe.EffectVal = 0.55f, false },
        { "the wipe's rule picture changed in place", s => s.Wipe.SubTexture = "rule2", false },
        { "a node hidden", s => s.Line.Active = false, false },
        { "a node added", s => s.Box.AddChild(new RectNode("cursor") { Size = new Vector2(8, 8) }), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_repeats_the_last_drawn_only_when_it_would_draw_the_same_picture(string what, Action<Screen> change, bool repeats)
    {
        var screen = new Screen();
        var drawn = new DrawnFrame();
        var first = screen.Walk();
        // Asked before any Keep, so the answer must be no even though there is no earlier picture
        // to differ from.
        Assert.False(drawn.Repeats(first, 0), "nothing was drawn yet");
        drawn.Keep(first, 0);

        change(screen);

        Assert.True(repeats == drawn.Repeats(screen.Walk(), 0), what);
    }

    /// <summary>
    /// The second argument stands for the state of the textures. The same picture kept with 7
    /// repeats at 7 but not at 8, since a texture may have changed behind an unchanged name.
    /// </summary>
    [Fact]
    public void A_texture_made_or_freed_since_the_last_drawing_or_a_forgotten_frame_is_drawn_again()
    {
        var screen = new Screen();
        var drawn = new DrawnFrame();
        drawn.Keep(screen.Walk(), 7);
        Assert.True(drawn.Repeats(screen.Walk(), 7));
        Assert.False(drawn.Repeats(screen.Walk(), 8));
        drawn.Forget();
        Assert.False(drawn.Repeats(screen.Walk(), 7));
        // An empty frame is a frame too: one drawn empty repeats, one that draws nothing after a picture does not.
        var empty = new DrawList();
        // Nothing is kept after Forget, and an empty list must not match that. Only once an empty
        // frame has been kept does another empty one repeat it.
        Assert.False(drawn.Repeats(empty, 7));
        drawn.Keep(empty, 7);
        Assert.True(drawn.Repeats(empty, 7));
        Assert.False(drawn.Repeats(screen.Walk(), 7));
    }

    /// <summary>
    /// One material is set on both nodes, so the difference between the first two results comes
    /// from the layers alone: the room's has none, the window's has an active wipe.
    /// </summary>
    [Fact]
    public void A_rule_wipe_is_governed_by_the_layers_material_before_the_nodes()
    {
        var screen = new Screen();
        var own = new SceneMaterial("own") { Type = 2, SubTexture = "rule-own" };
        screen.Box.Material = own;
        screen.Room.Material = own;
        var list = screen.Walk();
        Assert.Same(own, list[0].RuleMaterial()); // the room's layer has no material
        Assert.Same(screen.Wipe, list[1].RuleMaterial());
        screen.Wipe.Type = 0; // the layer's wipe done: the node's own governs
        Assert.Same(own, screen.Walk()[1].RuleMaterial());
        // The layer's wipe is still at Type 0 here, so with the node's rule picture gone neither
        // material can supply a rule and the result is null.
        own.SubTexture = null; // a plain fade: no rule picture, nothing for a shader to wipe by
        Assert.Null(screen.Walk()[1].RuleMaterial());
    }

    /// <summary>
    /// Stands in for the window's knowledge of which pictures are opaque. "glass" and "unknown" are
    /// absent, so both count as see-through and hide nothing beneath them.
    /// </summary>
    private static readonly HashSet<string> OpaquePictures = ["infirmary", "white"];

    /// <summary>
    /// The last value names the commands that remain from the first shown one on, in draw order. A
    /// cover counts only if it is opaque, unturned, free of a rule wipe and reaches every edge. The
    /// centred one passes: 1400 by 800 around (640, 360) spans -60 to 1340 and -40 to 760,
    /// enclosing the 1280 by 720 frame. A wipe with EffectVal at 1 still disqualifies its cover.
    /// </summary>
    public static TheoryData<string, Action<SceneLayer>, string> Covers => new()
    {
        { "no cover", _ => { }, "room,box,line" },
        { "an opaque picture over the frame", l => Add(l, new ImageNode("flash") { Texture = "white" }), "flash" },
        { "an opaque rectangle over the frame", l => Add(l, new RectNode("black") { Color = ColorF.Black }), "black" },
        { "a larger cover placed by its centre", l => Add(l, new RectNode("black") { Position = new Vector2(640, 360), Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(1400, 800) }), "black" },
        { "a cover, then a line over it", l => { Add(l, new RectNode("black")); l.Root.AddChild(new TextNode("end") { Text = "The end", FontSize = 40, Size = new Vector2(300, 50) }); }, "black,end" },
        { "a picture with see-through pixels", l => Add(l, new ImageNode("glass") { Texture = "glass" }), "room,box,line,glass" },
        { "a picture not yet known", l => Add(l, new ImageNode("unknown") { Texture = "unknown" }), "room,box,line,unknown" },
        { "a cover fading in", l => Add(l, new RectNode("black") { Color = new ColorF(0f, 0f, 0f, 0.99f) }), "room,box,line,black" },
        { "a cover on a layer half shown", l => { l.Alpha = 0.5f; Add(l, new RectNode("black")); }, "room,box,line,black" },
        { "a cover one pixel short", l => Add(l, new RectNode("black") { Size = new Vector2(1279, 720) }), "room,box,line,black" },
        { "a turned cover", l => Add(l, new RectNode("black") { Rotation = 0.5f }), "room,box,line,black" },
        { "a cover wiped in by a rule", l => { l.Material = new SceneMaterial("in") { Type = 1, EffectVal = 1f, SubTexture = "rule" }; Add(l, new RectNode("black")); }, "room,box,line,black" },
        { "a cover whose own rule wipe goes on", l => Add(l, new RectNode("black") { Material = new SceneMaterial("in") { Type = 1, SubTexture = "rule" } }), "room,box,line,black" },
    };

    /// <summary>
    /// A size left at zero means the whole frame. Cases that need a larger or shorter cover set
    /// their own size, which is kept.
    /// </summary>
    private static void Add(SceneLayer layer, SceneNode cover)
    {
        if (cover.Size == Vector2.Zero) cover.Size = new Vector2(1280, 720);
        layer.Root.AddChild(cover);
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_lies_under_an_opaque_cover_of_the_whole_frame_is_left_out(string what, Action<SceneLayer> cover, string shown)
    {
        var screen = new Screen();
        // With the window's own wipe off, the only rule wipe in a case is the one the case sets
        // up.
        screen.Wipe.Type = 0;
        cover(screen.Scene.CreateLayer("cover", 100));
        var list = screen.Walk();
        // Everything before the index from FirstShown is cut off, and the node names of the rest
        // are compared as one string, which checks their order as well as their presence.
        var drawn = list.Commands[list.FirstShown(OpaquePictures.Contains)..].ToArray().Select(c => c.Node.Name);
        Assert.True(shown == string.Join(",", drawn), $"{what}: {string.Join(",", drawn)}");
    }
}
