using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Bench.Core;

/// <summary>
/// The scene's share of a steady vote frame: the loop demo played by the Enter key every 20 frames until the vote
/// screen stands waiting for the player's choice, the pointer resting on a candidate's chip. Each figure has its
/// long-hand twin beside it in the same run (the baseline of its category), so the two read as a ratio on a shared
/// machine:
/// <list type="bullet">
/// <item>Draw list: the scene walk into the frame's draw commands, against the same walk with every node's matrix made
/// afresh with sine and cosine and every command's split by square roots and the arc tangent.</item>
/// <item>Pointer: the frame's pointer dispatch over the resting pointer, against the hit test every frame made before
/// (a matrix inverted per clickable node), and the scene's own hit test on its kept matrices.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class VoteFrameSceneBench
{
    private BenchHost _bench = null!;
    private Scene _scene = null!;
    private readonly DrawList _list = new();
    private Vector2 _pointer;

    [GlobalSetup]
    public void Setup()
    {
        _bench = BenchHost.StartAtTitle();
        if (!LoopDemo.TryStart(_bench.Game)) throw new InvalidOperationException("the loop did not start");
        var host = _bench.Host;
        VoteScreen? vote = null;
        for (int f = 0; f < 100_000 && vote is null; f++)
        {
            if (f % 20 == 0)
            {
                host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            host.RunFrame();
            if (_bench.Game.m_frontBuffer.TryGetValue(40, out var s) && s is VoteScreen v && v.state == VoteScreen.Pick) vote = v;
        }
        if (vote is null) throw new InvalidOperationException("the vote did not open for the player");
        host.Run(180); // faded in, the cursor standing
        if (vote.state != VoteScreen.Pick) throw new InvalidOperationException("the vote did not wait for the player");
        _pointer = HeadlessPlay.Centre(vote, 1000 + (uint)vote.selectTgt) ?? new Vector2(640, 360);
        host.Input.Enqueue(InputEvent.Move(_pointer));
        host.Run(30);
        _scene = host.Scene;
        if (_scene.Hovered is null) throw new InvalidOperationException("the pointer rests over nothing");
        _scene.BuildDrawList(_list);
        Console.WriteLine($"// the vote frame: {_list.Count} draw commands, the pointer over {_scene.Hovered}");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Stop();

    [Benchmark(Baseline = true), BenchmarkCategory("draw list")]
    public int DrawListLongHand()
    {
        LongHandDrawList(_scene, _list);
        return _list.Count;
    }

    [Benchmark, BenchmarkCategory("draw list")]
    public int DrawList()
    {
        _scene.BuildDrawList(_list);
        return _list.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("pointer")]
    public SceneNode? HitTestLongHand() => LongHandSceneWalk.HitTest(_scene, _pointer);

    [Benchmark, BenchmarkCategory("pointer")]
    public SceneNode? HitTest() => _scene.HitTest(_pointer);

    [Benchmark, BenchmarkCategory("pointer")]
    public SceneNode? RestingDispatch()
    {
        _scene.DispatchPointer(_pointer, false, false);
        return _scene.Hovered;
    }

    // The walk as the scene makes it, each placement worked out the long way (the fixture's placement of a node).
    private static void LongHandDrawList(Scene scene, DrawList list)
    {
        list.Clear();
        var layers = scene.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.Active || layer.Alpha <= 0f || !layer.Root.Active) continue;
            var space = Matrix3x2.CreateTranslation(-layer.Root.Pivot * layer.Root.Size)
                        * (LongHandSceneWalk.Local(layer.Root) * Matrix3x2.CreateScale(layer.Scale) * Matrix3x2.CreateTranslation(layer.Position));
            float alpha = layer.Alpha * layer.Root.GroupAlpha;
            var children = layer.Root.ChildList;
            for (int c = 0; c < children.Count; c++) Visit(scene, list, layer, children[c], space, alpha);
        }
    }

    private static void Visit(Scene scene, DrawList list, SceneLayer layer, SceneNode node, in Matrix3x2 parentSpace, float alpha)
    {
        if (!node.Active) return;
        var world = LongHandSceneWalk.Local(node) * parentSpace;
        float a = alpha * node.GroupAlpha;
        switch (node)
        {
            case ImageNode img when img.Texture is not null: Emit(scene, list, layer, node, world, a, img.Material, DrawKind.Image); break;
            case RectNode rect: Emit(scene, list, layer, node, world, a, rect.Material, DrawKind.Rect); break;
            case TextNode text when text.Shown.Length > 0: Emit(scene, list, layer, node, world, a, text.Material, DrawKind.Text); break;
        }
        var children = node.ChildList;
        if (children.Count == 0) return;
        var space = Matrix3x2.CreateTranslation(-node.Pivot * node.Size) * world;
        for (int c = 0; c < children.Count; c++) Visit(scene, list, layer, children[c], space, a);
    }

    private static void Emit(Scene scene, DrawList list, SceneLayer layer, SceneNode node, in Matrix3x2 world, float alpha,
        SceneMaterial? material, DrawKind kind)
    {
        var color = node.Color;
        if (material is not null) color = (color * material.Color).WithAlpha(color.A * material.Color.A * material.EffectVal);
        var lm = layer.Material;
        if (lm is not null) color = (color * lm.Color).WithAlpha(color.A * lm.Color.A * lm.EffectVal);
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;
        LongHandSceneWalk.Decompose(world, out var pos, out var scale, out float rotation, out bool mirrored);
        var size = node.Size * scale;
        var pivot = node.Pivot;
        if (mirrored) pivot.X = 1f - pivot.X;
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Node = node;
        cmd.Layer = layer;
        cmd.Position = pos;
        cmd.Origin = pivot * size;
        cmd.Rotation = rotation;
        cmd.Color = color;
        cmd.Material = material ?? lm;
        switch (node)
        {
            case ImageNode img:
                cmd.Texture = img.Texture;
                float fill = Math.Clamp(img.Fill, 0f, 1f);
                var src = img.Source;
                if (fill < 1f)
                {
                    size.X *= fill;
                    if (!src.IsEmpty) src = src with { Width = src.Width * fill };
                }
                cmd.Source = src;
                cmd.Fill = fill;
                cmd.FlipX = img.FlipX ^ mirrored;
                cmd.FlipY = img.FlipY;
                break;
            case TextNode text:
                cmd.Text = text.Text;
                cmd.TextLength = text.Shown.Length;
                cmd.Font = text.Font;
                cmd.FontSize = text.EffectiveFontSize(scene.TextMeasurer) * scale.Y;
                cmd.LineSpacing = text.LineSpacing * scale.Y;
                cmd.Align = text.Align;
                cmd.VAlign = text.VAlign;
                break;
        }
        cmd.Size = size;
    }
}
