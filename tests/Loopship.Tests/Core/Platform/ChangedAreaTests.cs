using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// A frame redrawn only where it differs from the one drawn before (<see cref="DrawnFrame.Changed"/>): outside the
/// rectangle it gives, the new frame must show what the old one showed at every point, as the two frames composite in
/// 8-bit colour (<see cref="DrawPlanTests"/>'s compositor, each text's glyphs where the window writes them). A screen of
/// a room, a portrait, a dialogue box with its line being typed and a plate on a wiped layer, changed as frames change.
/// </summary>
public class ChangedAreaTests
{
    public sealed class Screen
    {
        public readonly Scene Scene = new(new FixedTextMeasurer());
        public readonly ImageNode Room, Portrait;
        public readonly RectNode Box;
        public readonly TextNode Line, Long;
        public readonly SceneMaterial Wipe = new("wipe") { Type = 1, EffectVal = 0.5f, SubTexture = "rule" };

        public Screen()
        {
            var room = Scene.CreateLayer("room", 0);
            Room = (ImageNode)room.Root.AddChild(new ImageNode("room") { Texture = "opaque", Position = new Vector2(-100, -50), Size = new Vector2(1480, 820) });
            Portrait = (ImageNode)room.Root.AddChild(new ImageNode("portrait") { Texture = "glass", Position = new Vector2(500, 60), Size = new Vector2(300, 460) });
            var window = Scene.CreateLayer("window", 10);
            Box = (RectNode)window.Root.AddChild(new RectNode("box") { Position = new Vector2(40, 540), Size = new Vector2(1200, 170), Color = new ColorF(0f, 0f, 0.2f, 0.6f) });
            Line = (TextNode)Box.AddChild(new TextNode("line") { Text = "Easy now. Sit up slowly.", ShownLength = 8, FontSize = 28, Position = new Vector2(20, 20), Size = new Vector2(1100, 40) });
            // A line longer than its box, on two lines, right-aligned: its glyphs reach well past the box.
            Long = (TextNode)Box.AddChild(new TextNode("long") { Text = "A name far too long for its plate\nand a second line", ShownLength = 10, FontSize = 24, Position = new Vector2(900, 100), Size = new Vector2(120, 30), Align = Loopship.Core.TextAlign.Right });
            var plate = Scene.CreateLayer("plate", 20);
            plate.Material = Wipe;
            plate.Root.AddChild(new RectNode("plate") { Position = new Vector2(60, 480), Size = new Vector2(260, 50), Color = new ColorF(0.3f, 0.3f, 0.3f, 1f) });
        }

        public DrawList Walk()
        {
            var list = new DrawList();
            Scene.BuildDrawList(list);
            return list;
        }
    }

    /// <summary>A change; whether the frames can be set side by side; the most of the frame the change may take.</summary>
    public static TheoryData<string, Action<Screen>, bool, float> Changes => new()
    {
        { "nothing", _ => { }, true, 0f },
        { "one more character typed", s => s.Line.ShownLength = 9, true, 0.12f },
        { "the line's words changed for longer ones", s => { s.Line.Text = "Easy now, easy. Sit up very slowly, please."; s.Line.ShownLength = 40; }, true, 0.15f },
        { "the long right-aligned line typed on past its box", s => s.Long.ShownLength = 45, true, 0.2f },
        { "the box a little more opaque", s => s.Box.Color = new ColorF(0f, 0f, 0.2f, 0.7f), true, 0.3f },
        { "the portrait moved far", s => s.Portrait.Position = new Vector2(60, 40), true, 0.5f },
        { "the portrait turning", s => s.Portrait.Rotation = 10f, true, 0.3f },
        { "the portrait swapped for an opaque picture", s => s.Portrait.Texture = "opaque", true, 0.2f },
        { "the wipe advanced in place", s => s.Wipe.EffectVal = 0.6f, true, 0.05f },
        { "the room's picture panned", s => s.Room.Position += new Vector2(3, 0), true, 1f },
        { "a node hidden", s => s.Line.Active = false, false, 1f },
        { "a node added", s => s.Box.AddChild(new RectNode("cursor") { Size = new Vector2(8, 8) }), false, 1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Outside_the_changed_area_the_new_frame_shows_what_the_old_one_did(string what, Action<Screen> change, bool comparable, float most)
    {
        var screen = new Screen();
        var old = screen.Walk();
        var drawn = new DrawnFrame();
        drawn.Keep(old, 0);
        var before = old.Commands.ToArray();

        change(screen);
        var now = screen.Walk();

        Assert.True(comparable == drawn.Changed(now, 0, screen.Scene.TextMeasurer, out var area), what);
        if (!comparable) return;
        Assert.True(area.Width * area.Height <= most * Scene.FrameWidth * Scene.FrameHeight, $"{what}: {area}");
        var after = now.Commands.ToArray();
        for (float y = 0.5f; y < Scene.FrameHeight; y += 4f)
        for (float x = 0.5f; x < Scene.FrameWidth; x += 4f)
        {
            if (area.Contains(x, y)) continue;
            var at = new Vector2(x, y);
            var was = DrawPlanTests.Composite(before, at, (0, 0, 0), _ => true);
            var @is = DrawPlanTests.Composite(after, at, (0, 0, 0), _ => true);
            Assert.True(was == @is, $"{what}: at {at}, outside {area}, the old frame shows {was}, the new {@is}");
        }
    }
}
