using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.InGame;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// A kind of screen made many times a day (the character layer, the message window) builds its pictures from the
/// sprites of the one before it: what it then holds must be, field for field, what a screen made from nothing holds,
/// whatever the day did to the one before.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScreenSpriteReuseTests
{
    private const uint Layer = 20;

    private static CharaScreen Open(ScreenHarness h)
    {
        h.Sp.SetScreen(Setting.Screen.s_Chara, Layer, true);
        return (CharaScreen)h.Map[Layer]!;
    }

    private static void Close(ScreenHarness h)
    {
        h.Sp.RemoveScreen(Layer);
        h.Frames(2);
        Assert.False(h.Map.ContainsKey(Layer));
    }

    // What a day does to the portraits: shown with expressions, moved, turned, tinted, flipped, faded, resized, made
    // clickable, given a child of its own and another owner slot.
    private static void PlayADay(ScreenHarness h, CharaScreen c)
    {
        h.Sp.ShowChara(3, 2, 0, Layer, true);
        h.Sp.ShowChara(7, 1, 2, Layer, true);
        h.Frames(3);
        c.SetColorCoeff(new Vector4(0.2f, 0.3f, 0.4f, 0.5f));
        var body = c.m_spriteMap[300];
        body.SetRotate(12f);
        body.SetCenterPosition(new Vector2(100f, 200f));
        body.SetSize(1.3f);
        body.SetRaycastTarget(true);
        body.effectType = 4;
        body.m_effectVal = 0.25f;
        body.Node.FlipX = true;
        body.Node.GroupAlpha = 0.3f;
        body.Node.Fill = 0.5f;
        body.Node.PointerClick = _ => { };
        body.Node.AddChild(new RectNode("day's own"));
        c.m_spriteMap[701].Node.Tag = "someone else's";
        c.m_spriteMap[701].Node.Scale = new Vector2(2f, 3f);
        c.m_spriteMap[1401].InitImageGauge();
        c.m_spriteMap[1401].SetImageGauge(0.1f);
        h.Frames(3);
    }

    [Fact]
    public void A_layer_made_again_after_a_day_holds_what_a_new_layer_holds()
    {
        using var h = new ScreenHarness();
        for (int i = 1; i <= 14; i++) h.Rs.LoadTexture("p" + i.ToString("D2"));
        var first = Open(h);
        string fresh = Dump(first);
        var bodies = first.m_spriteMap.ToDictionary(kv => kv.Key, kv => kv.Value);
        PlayADay(h, first);
        Assert.NotEqual(fresh, Dump(first));
        Close(h);

        var again = Open(h);
        Assert.All(again.m_spriteMap.Values, s => Assert.Contains(s, bodies.Values));
        Assert.Equal(fresh, Dump(again));

        // And once more, from a layer that was itself made again.
        PlayADay(h, again);
        Close(h);
        Assert.Equal(fresh, Dump(Open(h)));
    }

    // The same for every kind of screen that keeps its sprites: a day of changes to every sprite of it.
    [Theory]
    [InlineData(Setting.Screen.s_Chara, 20u)]
    [InlineData(Setting.Screen.s_Interface, 50u)]
    [InlineData(Setting.Screen.s_Vote, 100u)]
    [InlineData(Setting.Screen.s_MakeLoop, 100u)]
    [InlineData(Setting.Screen.s_Move2, 100u)]
    [InlineData(Setting.Screen.s_SelectTgt, 100u)]
    public void Every_kind_that_keeps_its_sprites_is_made_again_as_a_new_one(Setting.Screen kind, uint layer)
    {
        using var h = new ScreenHarness();
        using var store = new CommandStore(players: 12);
        h.LoadAllGroups();
        h.Sp.SetScreen(kind, layer, true);
        h.Frames(2);
        h.Sp.RemoveScreen(layer);
        h.Frames(2);
        // The first one made from nothing, after a screen of the kind that left its sprites: the same either way.
        h.Sp.SetScreen(kind, layer, true);
        var made = h.Map[layer]!;
        string fresh = Dump(made);
        var sprites = made.m_spriteMap.Values.ToList();
        Assert.NotEmpty(sprites);
        foreach (var s in sprites)
        {
            s.SetVisible(true);
            s.SetRotate(30f);
            s.SetColorCoeff(new Vector4(0.5f, 0.4f, 0.3f, 0.2f));
            s.SetDisplayOffset(new Vector2(17f, 23f));
            s.Node.FlipY = true;
            s.Node.GroupAlpha = 0.5f;
            s.Node.PointerDown = _ => { };
            s.Node.AddChild(new RectNode("day's own"));
        }
        var areas = made.m_textAreaMap.Values.ToList();
        foreach (var (name, area) in made.m_textAreaMap)
        {
            made.SetText(name, "a line of the day\nand one more", false, true);
            area.SetSize(1.7f);
            area.textBase.FontSize = 61f;
            area.fontSize[1] = 12;
            foreach (var l in area.textSpriteList) l.PointerClick = _ => { };
        }
        h.Frames(3);
        h.Sp.RemoveScreen(layer);
        h.Frames(2);
        h.Sp.SetScreen(kind, layer, true);
        var again = h.Map[layer]!;
        Assert.All(again.m_spriteMap.Values, s => Assert.Contains(s, sprites));
        if (kind is Setting.Screen.s_Interface or Setting.Screen.s_Vote or Setting.Screen.s_Move2 or Setting.Screen.s_SelectTgt)
        {
            Assert.NotEmpty(areas);
            Assert.All(again.m_textAreaMap.Values, a => Assert.Contains(a, areas));
        }
        Assert.Equal(fresh, Dump(again));
    }

    [Fact]
    public void A_portrait_given_another_picture_is_not_taken_again_and_the_layer_holds_what_a_new_one_holds()
    {
        using var h = new ScreenHarness();
        for (int i = 1; i <= 14; i++) h.Rs.LoadTexture("p" + i.ToString("D2"));
        var first = Open(h);
        string fresh = Dump(first);
        var five = first.m_spriteMap[500];
        var six = first.m_spriteMap[600];
        // A sprite handed to another layer is not the next layer's to take.
        var lent = first.m_spriteMap[1402];
        var elsewhere = h.Scene.CreateLayer("elsewhere", 5);
        elsewhere.Root.AddChild(lent.Node);
        h.Sp.ChangeCharaTexture(5, "p06", 10, Layer, true);
        var replaced = first.m_spriteMap[500];
        Assert.NotSame(five, replaced);
        Close(h);

        var again = Open(h);
        Assert.DoesNotContain(five, again.m_spriteMap.Values);
        Assert.DoesNotContain(lent, again.m_spriteMap.Values);
        Assert.Contains(six, again.m_spriteMap.Values);
        Assert.Equal(fresh, Dump(again));
    }

    // Every instance field of every sprite of the layer and of its image node, through the node's whole type; sprites
    // and nodes of the layer are named by their sprite key, so two layers built alike give the same text.
    private static string Dump(Screen screen)
    {
        var keyOf = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach (var (key, sprite) in screen.m_spriteMap)
        {
            keyOf[sprite] = "sprite " + key;
            keyOf[sprite.Node] = "node " + key;
        }
        keyOf[screen.transform] = "layer root";
        foreach (var (name, area) in screen.m_textAreaMap)
        {
            keyOf[area] = "area " + name;
            keyOf[area.Root] = "area " + name + " root";
            keyOf[area.textBase] = "area " + name + " base";
            for (int i = 0; i < area.textSpriteList.Count; i++) keyOf[area.textSpriteList[i]] = "area " + name + " label " + i;
        }
        var sb = new StringBuilder();
        foreach (var key in screen.m_spriteMap.Keys.Order())
        {
            var sprite = screen.m_spriteMap[key];
            sb.Append(key).Append(": ");
            Fields(sb, sprite, typeof(Sprite2dEffectArg), keyOf);
            sb.Append("\n  node: ");
            Fields(sb, sprite.Node, sprite.Node.GetType(), keyOf);
            sb.Append('\n');
        }
        foreach (var name in screen.m_textAreaMap.Keys.Order(StringComparer.Ordinal))
        {
            var area = screen.m_textAreaMap[name];
            sb.Append(name).Append(": ");
            Fields(sb, area, typeof(TextArea), keyOf);
            foreach (var node in new SceneNode[] { area.Root, area.textBase }.Concat(area.textSpriteList))
            {
                sb.Append("\n  ").Append(keyOf[node]).Append(": ");
                Fields(sb, node, node.GetType(), keyOf);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Fields(StringBuilder sb, object o, Type type, Dictionary<object, string> keyOf)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Caches are read as what they give: the placement matrix (made again when its placement changed) and
                // the auto-size result (worked out again when asked for). The pointer's note of a node's fields before
                // a change is bookkeeping of one dispatch, whose number depends on how the frames ran, not the node.
                if (f.Name is "_localDirty" or "_sizeSeen" or "_effective" or "NotedBy" or "NotedIn") continue;
                if (f.Name == "_local" && o is SceneNode node)
                {
                    sb.Append("local=").Append(node.LocalMatrix).Append("; ");
                    continue;
                }
                // A list not made yet and an empty one are the same to the one who reads it.
                var v = f.GetValue(o);
                string text = v is null && f.FieldType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(f.FieldType) ? "[]" : Value(v, keyOf);
                sb.Append(f.Name).Append('=').Append(text).Append("; ");
            }
        }
    }

    private static string Value(object? v, Dictionary<object, string> keyOf) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate => "a handler",
        _ when keyOf.TryGetValue(v, out var name) => name,
        SceneNode n => "foreign node " + n.Name,
        SceneLayer => "a layer",
        IEnumerable e and not string => "[" + string.Join(", ", e.Cast<object?>().Select(x => Value(x, keyOf))) + "]",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ => v.GetType().Name + "#" + RuntimeHelpers.GetHashCode(v),
    };
}
