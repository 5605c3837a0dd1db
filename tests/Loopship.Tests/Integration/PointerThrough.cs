using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// Clicks a grid of points over the page that lies on top (the highest screen of the layer map that covers those below
/// it, with every layer above it) in real frames, as a player clicks: press and release at each point where the page
/// itself takes no press (its empty paper, its veil, its pictures). Every pointer handler of the screens under the page
/// is watched meanwhile; none may run, and the layer map and the game state must stay as they were.
/// </summary>
internal static class PointerThrough
{
    /// <summary>Frame pixels between two points of the grid.</summary>
    public const int Step = 40;

    private sealed class Watched
    {
        public required SceneNode Node;
        public Action<SceneNode>? Enter, Down, Up, Click;
    }

    /// <summary>Probes the page on top; returns what it clicked (a line for the test's output) or throws with what reacted.</summary>
    public static string Probe(GameSession s, string what) => Probe(s.Host, s.App, s.Play, what);

    /// <summary>The same over any headless run (the title's, say).</summary>
    public static string Probe(Loopship.Core.Platform.Headless.HeadlessHost host, Application app, Loopship.Game.Scenario.HeadlessPlay play, string what)
    {
        var map = app.m_frontBuffer;
        uint cover = 0;
        bool covering = false;
        for (int i = 0; i < map.Count; i++)
            if (map.ValueAt(i).coverOther) (cover, covering) = (map.KeyAt(i), true);
        if (!covering) throw new Xunit.Sdk.XunitException(what + ": no page covers the screens below it");

        var over = new HashSet<SceneLayer>();
        var under = new List<(uint Layer, Screen Screen)>();
        for (int i = 0; i < map.Count; i++)
        {
            var scr = map.ValueAt(i);
            if (!scr.HasCanvas) continue;
            if (map.KeyAt(i) >= cover) over.Add(scr.Canvas);
            else under.Add((map.KeyAt(i), scr));
        }

        // Every handler under the page is wrapped to note its runs.
        var reactions = new List<string>();
        var watched = new List<Watched>();
        foreach (var (layer, scr) in under) Watch(scr.Canvas.Root, $"{scr.GetType().Name}@{layer}", watched, reactions);
        if (watched.Count == 0) throw new Xunit.Sdk.XunitException(what + ": nothing under the page takes the pointer; the probe would show nothing");

        var before = Snapshot(app);
        var scene = app.m_resourceManager.Scene;
        var input = host.Input;
        int clicked = 0, own = 0;
        string? first = null, changed = null;
        try
        {
            for (int y = Step / 2; y < Scene.FrameHeight; y += Step)
            for (int x = Step / 2; x < Scene.FrameWidth; x += Step)
            {
                var p = new Vector2(x, y);
                if (scene.HitTest(p)?.Layer is { } hit && over.Contains(hit))
                {
                    own++;
                    continue;
                }
                int seen = reactions.Count;
                input.Enqueue(InputEvent.Move(p));
                play.Run(1);
                input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
                input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
                play.Run(1);
                clicked++;
                if (reactions.Count > seen) first ??= $"({x}, {y}): {reactions[seen]}";
                if (changed is null && Snapshot(app) != before) changed = $" (first after the click at ({x}, {y}))";
            }
            play.Run(3);
        }
        finally
        {
            foreach (var w in watched)
            {
                w.Node.PointerEnter = w.Enter;
                w.Node.PointerDown = w.Down;
                w.Node.PointerUp = w.Up;
                w.Node.PointerClick = w.Click;
            }
        }
        var after = Snapshot(app);
        var why = new StringBuilder();
        if (reactions.Count > 0)
            why.Append($"{reactions.Count} pointer events reached the screens under the page, the first at {first}; all: ")
               .AppendJoin(", ", reactions.Distinct().Take(12)).Append('\n');
        if (before != after) why.Append("the clicks changed what is up").Append(changed).Append(":\n  before ").Append(before).Append("\n  after  ").Append(after).Append('\n');
        if (why.Length > 0) throw new Xunit.Sdk.XunitException($"{what}: {why}");
        if (clicked < 40) throw new Xunit.Sdk.XunitException($"{what}: only {clicked} points clicked ({own} on the page's own buttons)");
        return $"{what}: {clicked} points clicked over the page, {own} on its own buttons left alone";
    }

    private static void Watch(SceneNode node, string owner, List<Watched> watched, List<string> reactions)
    {
        if (node.PointerEnter is not null || node.PointerDown is not null || node.PointerUp is not null || node.PointerClick is not null)
        {
            var w = new Watched { Node = node, Enter = node.PointerEnter, Down = node.PointerDown, Up = node.PointerUp, Click = node.PointerClick };
            watched.Add(w);
            string name = owner + " " + node.Name;
            if (w.Enter is { } e) node.PointerEnter = n => { reactions.Add(name + " enter"); e(n); };
            if (w.Down is { } d) node.PointerDown = n => { reactions.Add(name + " down"); d(n); };
            if (w.Up is { } u) node.PointerUp = n => { reactions.Add(name + " up"); u(n); };
            if (w.Click is { } c) node.PointerClick = n => { reactions.Add(name + " click"); c(n); };
        }
        foreach (var child in node.Children) Watch(child, owner, watched, reactions);
    }

    /// <summary>The screens of the layer map by layer, the game state and the script queue's length.</summary>
    private static string Snapshot(Application app)
    {
        var map = app.m_frontBuffer;
        var b = new StringBuilder();
        for (int i = 0; i < map.Count; i++)
            b.Append(map.KeyAt(i)).Append(':').Append(map.ValueAt(i).GetType().Name)
             .Append('#').Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(map.ValueAt(i))).Append(' ');
        b.Append("state ").Append(app.m_gameLogManager?.m_saveDataManager?.m_gameData?.baseData.state)
         .Append(" queue ").Append(app.m_scriptParser?.scriptQueue.Count ?? 0);
        return b.ToString();
    }
}
