using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The window draws a frame by its plan (<see cref="DrawList.Plan"/>): from the last cover of the whole frame, a
/// rectangle cover as a fill, nothing filled under a picture cover, commands whose alpha rounds to 0 left out. Each
/// stack of layers here is walked by the scene, and its frame composited twice, in 8-bit colour as the window blends:
/// every command over black, and by the plan over a frame that holds something else (what the last frame left). The
/// two must agree at every point looked at, and the plan must leave out what the case says.
/// </summary>
public class DrawPlanTests
{
    // Pictures the window knows: "opaque" has no see-through pixel, "glass" is half see-through all over; any other
    // name (a picture not made yet) counts as not opaque and draws as glass.
    private static readonly Func<string, bool> Opaque = name => name == "opaque";

    private static Vector4 Texel(string? name) => name == "opaque" ? new Vector4(0.8f, 0.2f, 0.1f, 1f) : new Vector4(0.1f, 0.9f, 0.3f, 0.5f);

    // What a rule wipe's shader gives a point of the frame: part of the way in (the rule's grey against the value).
    private const float WipeAt = 0.4f;

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>One point of the frame composited: the colours of the commands drawn over it, in order, blended with
    /// their 8-bit alpha (source alpha, one minus source alpha) from <paramref name="start"/>.</summary>
    internal static (byte R, byte G, byte B) Composite(ReadOnlySpan<DrawCommand> commands, Vector2 at, (byte R, byte G, byte B) start,
        Func<int, bool> drawn)
    {
        var (r, g, b) = start;
        for (int i = 0; i < commands.Length; i++)
        {
            if (!drawn(i)) continue;
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.Text ? !Inked(c, at) : !Covers(c, at)) continue;
            var tint = new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            var rule = c.RuleMaterial();
            // The window takes a rule fade's value back out of the colour and lets its shader wipe instead.
            if (rule is not null && rule.EffectVal > 0.0001f) tint.W = Math.Min(1f, tint.W / rule.EffectVal);
            var texel = c.Kind switch
            {
                DrawKind.Image => Texel(c.Texture),
                DrawKind.Text => new Vector4(1f, 1f, 1f, 0.7f), // the glyphs' ink over their box
                _ => Vector4.One,
            };
            var px = texel * tint;
            if (rule is not null) px.W *= WipeAt;
            int a = Byte(px.W);
            r = Blend(Byte(px.X), r, a);
            g = Blend(Byte(px.Y), g, a);
            b = Blend(Byte(px.Z), b, a);
        }
        return (r, g, b);
    }

    private static byte Blend(int src, int dst, int a) => (byte)((src * a + dst * (255 - a) + 127) / 255);

    private static readonly ITextMeasurer Measurer = new FixedTextMeasurer();

    // A text's glyphs as the window writes them: each line a box of the font size at its place (TextLayout).
    private static bool Inked(in DrawCommand c, Vector2 at)
    {
        var text = c.ShownText;
        float top = TextLayout.FirstGlyphTop(Measurer, in c), step = TextLayout.LineStep(Measurer, in c);
        foreach (var line in text.ToString().Split('\n'))
        {
            float w = Measurer.MeasureWidth(line, c.FontSize), left = TextLayout.LineLeft(in c, w);
            if (at.X >= left && at.X < left + w && at.Y >= top && at.Y < top + c.FontSize) return true;
            top += step;
        }
        return false;
    }

    // The quad as the window places it: the pivot at the position, turned about it.
    private static bool Covers(in DrawCommand c, Vector2 at)
    {
        var local = at - c.Position;
        if (c.Rotation != 0f)
        {
            float rad = -c.Rotation * MathF.PI / 180f;
            local = new Vector2(local.X * MathF.Cos(rad) - local.Y * MathF.Sin(rad), local.X * MathF.Sin(rad) + local.Y * MathF.Cos(rad));
        }
        local += c.Origin;
        return local.X >= 0f && local.Y >= 0f && local.X < c.Size.X && local.Y < c.Size.Y;
    }

    // Pixel centres over the whole frame, its corners and edges among them.
    private static IEnumerable<Vector2> Points()
    {
        for (int y = 0; y <= 12; y++)
        for (int x = 0; x <= 16; x++)
            yield return new Vector2(Math.Min(x * 80f, 1279f) + 0.5f, Math.Min(y * 60f, 719f) + 0.5f);
    }

    /// <summary>Under every case: a room picture over the frame, a dialogue box on it and a line in it.</summary>
    private static Scene Room()
    {
        var scene = new Scene();
        var room = scene.CreateLayer("room", 0);
        room.Root.AddChild(new ImageNode("room") { Texture = "opaque", Size = new Vector2(1280, 720) });
        var box = room.Root.AddChild(new RectNode("box") { Position = new Vector2(40, 540), Size = new Vector2(1200, 170), Color = new ColorF(0f, 0f, 0.2f, 0.6f) });
        box.AddChild(new TextNode("line") { Text = "Easy now. Sit up slowly.", FontSize = 28, Size = new Vector2(1100, 40) });
        return scene;
    }

    private static SceneNode Full(SceneNode node)
    {
        if (node.Size == Vector2.Zero) node.Size = new Vector2(1280, 720);
        return node;
    }

    private static readonly SceneMaterial Rule = new("rule") { Type = 1, EffectVal = 0.5f, SubTexture = "rule" };

    /// <summary>The layers over the room, and how many of the frame's commands the plan draws.</summary>
    public static TheoryData<string, Action<Scene>, int> Stacks => new()
    {
        { "nothing over the room", _ => { }, 3 },
        { "an opaque black cover: a fill", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black })), 0 },
        { "an opaque coloured cover under a line", s =>
            {
                var l = s.CreateLayer("c", 9);
                l.Root.AddChild(Full(new RectNode("white") { Color = new ColorF(1f, 0.9f, 0.8f, 1f) }));
                l.Root.AddChild(new TextNode("end") { Text = "The end", FontSize = 40, Size = new Vector2(300, 50) });
            }, 1 },
        { "an opaque picture over the frame", s => s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("flash") { Texture = "opaque" })), 1 },
        { "a picture with see-through pixels over the frame", s => s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("glass") { Texture = "glass" })), 4 },
        { "a picture not made yet over the frame", s => s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("new") { Texture = "new" })), 4 },
        { "a translucent cover", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("dim") { Color = new ColorF(0f, 0f, 0f, 0.99f) })), 4 },
        { "a cover on a half-shown layer", s => { var l = s.CreateLayer("c", 9); l.Alpha = 0.5f; l.Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black })); }, 4 },
        { "an opaque picture one pixel short of the edge", s => s.CreateLayer("c", 9).Root.AddChild(new ImageNode("part") { Texture = "opaque", Position = new Vector2(1, 0), Size = new Vector2(1279, 720) }), 4 },
        { "an opaque picture over the lower half", s => s.CreateLayer("c", 9).Root.AddChild(new ImageNode("half") { Texture = "opaque", Position = new Vector2(0, 360), Size = new Vector2(1280, 360) }), 4 },
        { "a turned cover", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black, Rotation = 3f })), 4 },
        { "a cover wiped in by its layer's rule", s => { var l = s.CreateLayer("c", 9); l.Material = Rule; l.Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black })); }, 4 },
        { "a cover with a rule wipe of its own", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black, Material = Rule })), 4 },
        { "a cover under a plain fade at half", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("black") { Color = ColorF.Black, Material = new SceneMaterial("fade") { Type = 1, EffectVal = 0.5f } })), 4 },
        { "nodes whose alpha rounds to nothing", s =>
            {
                var l = s.CreateLayer("c", 9);
                l.Root.AddChild(Full(new RectNode("ghost") { Color = new ColorF(1f, 1f, 1f, 0.0019f) }));
                l.Root.AddChild(new TextNode("ghost line") { Text = "Gone", FontSize = 40, Size = new Vector2(300, 50), Color = new ColorF(1f, 1f, 1f, 0.001f) });
                l.Root.AddChild(Full(new ImageNode("ghost picture") { Texture = "opaque", Color = new ColorF(1f, 1f, 1f, 0.4f / 255f) }));
            }, 3 },
        { "a node one step of alpha in", s => s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("faint") { Color = new ColorF(1f, 1f, 1f, 0.6f / 255f) })), 4 },
        { "a rule wipe just begun, its alpha taken back out", s =>
            {
                var m = new SceneMaterial("begun") { Type = 1, EffectVal = 0.001f, SubTexture = "rule" };
                s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("wiped") { Texture = "opaque", Material = m }));
            }, 4 },
        { "a translucent cover alone, the room gone", s => { s.RemoveLayer(s.Layers[0]); s.CreateLayer("c", 9).Root.AddChild(Full(new RectNode("dim") { Color = new ColorF(0.9f, 0.5f, 0.2f, 0.5f) })); }, 1 },
        { "a glass picture alone, the room gone", s => { s.RemoveLayer(s.Layers[0]); s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("glass") { Texture = "glass" })); }, 1 },
        { "a glass picture over an opaque cover", s =>
            {
                var l = s.CreateLayer("c", 9);
                l.Root.AddChild(Full(new RectNode("black") { Color = new ColorF(0.1f, 0.2f, 0.3f, 1f) }));
                s.CreateLayer("d", 10).Root.AddChild(Full(new ImageNode("glass") { Texture = "glass" }));
            }, 1 },
        { "a cover, then the room's box and line above it again", s =>
            {
                s.CreateLayer("c", 9).Root.AddChild(Full(new ImageNode("flash") { Texture = "opaque" }));
                var l = s.CreateLayer("d", 10);
                l.Root.AddChild(new RectNode("box") { Position = new Vector2(40, 540), Size = new Vector2(1200, 170), Color = new ColorF(0f, 0f, 0.2f, 0.6f) });
                l.Root.AddChild(Full(new RectNode("dim") { Color = new ColorF(0f, 0f, 0f, 0.3f) }));
            }, 3 },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_frame_drawn_by_its_plan_shows_what_every_command_drawn_over_black_shows(string what, Action<Scene> stack, int drawnCount)
    {
        var scene = Room();
        stack(scene);
        var list = new DrawList();
        scene.BuildDrawList(list);
        var plan = list.Plan(Opaque);
        var commands = list.Commands.ToArray();
        bool Planned(int i) => i >= plan.First && !commands[i].ShowsNothing;
        // Under a frame not filled lies what the last frame left: anything but black.
        var start = plan.Filled ? (Byte(plan.Fill.R), Byte(plan.Fill.G), Byte(plan.Fill.B)) : ((byte)255, (byte)0, (byte)255);
        foreach (var at in Points())
        {
            var whole = Composite(commands, at, (0, 0, 0), _ => true);
            var planned = Composite(commands, at, start, Planned);
            Assert.True(whole == planned, $"{what}: at {at} every command gives {whole}, the plan {planned}");
        }
        int drawn = 0;
        for (int i = 0; i < commands.Length; i++) if (Planned(i)) drawn++;
        Assert.True(drawnCount == drawn, $"{what}: the plan draws {drawn} of {commands.Length} commands");
    }
}
