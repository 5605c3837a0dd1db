using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// The layout audit's reading of what the pictures' pixels tell, over the pack's own message window (1242 by 189 at
/// 38, 533 of the frame, as the interface lays it; its inner rim line runs at y 710, broken round the advance plate's
/// place at 1192, 684): a name on a line of the picture under it, a plate over its window's rim line, a plate of one
/// screen over the label of another, and a heading (over its rule, or drawn larger than its screen's body) with nothing
/// under it.
/// </summary>
public sealed class DrawnLookAuditTests
{
    private static readonly ITextMeasurer Measurer = new FixedTextMeasurer();

    [Theory]
    [InlineData("a name on the window's paper", "")]
    [InlineData("a name across the window's inner rim line", "lies on a line of window_messege")]
    [InlineData("the advance plate at its place", "")]
    [InlineData("the advance plate moved onto the rim line", "lies on a rim line of window_messege")]
    [InlineData("a plate of the screen over the window covering a name", "covers \"Dovan\" on")]
    [InlineData("a window of the screen over the window covering a name", "")]
    [InlineData("a heading over its rule with nothing under it", "heads nothing")]
    [InlineData("a heading over its rule with its line under it", "")]
    [InlineData("words over a rule that runs on past them", "")]
    [InlineData("a heading drawn large with its block under it", "")]
    [InlineData("a heading drawn large with its block moved 200 px under it", "heads nothing")]
    [InlineData("a heading drawn large with nothing under it", "heads nothing")]
    [InlineData("a large value under its label", "")]
    public void The_audit_reads_names_and_plates_against_the_lines_of_the_pictures_under_them(string layout, string what)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("InterfaceScreenCanvas50", 0);
        AtlasPicture(layer, "interface", "window_messege", 38f, 533.33f);
        void Name(float x, float y) => layer.Root.AddChild(new TextNode("line0") { Text = "Dovan", FontSize = 20, Position = new Vector2(x, y), Size = new Vector2(200, 30) });
        switch (layout)
        {
            case "a name on the window's paper": Name(600f, 600f); break;
            // The line's glyph box from 697 to 712 over the rim line at 710.
            case "a name across the window's inner rim line": Name(600f, 694f); break;
            case "the advance plate at its place": AtlasPicture(layer, "interface", "action_s_next", 1192.5f, 684f); break;
            case "the advance plate moved onto the rim line": AtlasPicture(layer, "interface", "action_s_next", 600f, 684f); break;
            case "a plate of the screen over the window covering a name" or "a window of the screen over the window covering a name":
                Name(600f, 600f);
                var over = scene.CreateLayer("VoteScreenCanvas40", 1);
                if (layout.Contains("plate")) AtlasPicture(over, "interface", "action_s_next", 590f, 596f);
                else AtlasPicture(over, "interface", "window_messege", 20f, 520f);
                break;
            // "Results" over a rule of its own width 8 pixels under its glyphs, or over a rule running 130 pixels on.
            case "a heading over its rule with nothing under it" or "a heading over its rule with its line under it" or "words over a rule that runs on past them":
                layer.Root.AddChild(new RectNode("rule") { Color = new ColorF(0.3f, 0.25f, 0.2f, 1f), Position = new Vector2(300, 606), Size = new Vector2(layout.StartsWith("words") ? 200 : 70, 2) });
                layer.Root.AddChild(new TextNode("line0") { Text = "Results", FontSize = 20, Position = new Vector2(300, 580), Size = new Vector2(200, 30) });
                if (layout.Contains("its line")) layer.Root.AddChild(new TextNode("line1") { Text = "Day 1", FontSize = 20, Position = new Vector2(300, 630), Size = new Vector2(200, 30) });
                break;
            // On the notebook's page above the window: "Results" drawn at twice the size of the screen's body (two lines at
            // 20), with no rule under it, its block of lines 10 px under it, 200 px under it or nowhere; a large "3"
            // under its label "Day".
            case "a heading drawn large with its block under it" or "a heading drawn large with its block moved 200 px under it"
                or "a heading drawn large with nothing under it" or "a large value under its label":
                {
                    bool value = layout.StartsWith("a large value", StringComparison.Ordinal);
                    AtlasPicture(layer, "data_all", "data_window", 28f, 35f);
                    layer.Root.AddChild(new TextNode("head") { Text = value ? "3" : "Results", FontSize = 40, Position = new Vector2(300, value ? 196 : 160), Size = new Vector2(200, 44) });
                    float block = layout.Contains("moved 200") ? 404f : 214f;
                    if (value) layer.Root.AddChild(new TextNode("label") { Text = "Day", FontSize = 20, Position = new Vector2(300, 166), Size = new Vector2(200, 26) });
                    if (!layout.Contains("nothing") && !value)
                        for (int k = 0; k < 2; k++)
                            layer.Root.AddChild(new TextNode("line" + k) { Text = "Day " + (k + 1), FontSize = 20, Position = new Vector2(300, block + 30f * k), Size = new Vector2(200, 26) });
                    else
                        for (int k = 0; k < 2; k++)
                            layer.Root.AddChild(new TextNode("aside" + k) { Text = "Day " + (k + 1), FontSize = 20, Position = new Vector2(700, 160f + 30f * k), Size = new Vector2(200, 26) });
                    break;
                }
        }
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { NameLines = true, PlateOnRimLines = true, Headings = true, PlatesOverLabels = true };
        var frame = new DrawList();
        for (int read = 0; read < 2; read++)
        {
            scene.BuildDrawList(frame);
            audit.Look(frame, () => "read " + read);
        }
        if (what == "") Assert.True(audit.Count == 0, audit.Report());
        else Assert.True(audit.Count == 1 && audit.Report().Contains(what, StringComparison.Ordinal), audit.Report());
    }

    private static void AtlasPicture(SceneLayer layer, string atlas, string sprite, float x, float y)
    {
        Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet(atlas, out var a), atlas);
        Assert.True(a.TryGet(sprite, out var r), atlas + "/" + sprite);
        layer.Root.AddChild(new ImageNode(sprite)
        {
            Texture = atlas, Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(x, y), Size = new Vector2(r.W, r.H),
        });
    }
}
