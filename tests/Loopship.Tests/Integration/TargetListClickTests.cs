using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The discussion's target lists under the mouse, through real frames of a settled day: a command that asks for a
/// person (the stage turns to look at whoever the cursor stands on) or for a role is decided by two clicks on its row,
/// then one of its list's rows other than the first is clicked twice. The first click moves the cursor there; the
/// second, on the row under the cursor, decides: the command runs with that entry.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TargetListClickTests
{
    private const string Stage = "RavudNormalScenario:settled";

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    private static RectF Bounds(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(n.Size, m);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Vector2 Middle(RectF r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>The hit areas of a list's shown rows, by row.</summary>
    private static List<SceneNode> Rows(InterfaceScreen w, string area, string name)
    {
        var rows = new List<SceneNode>();
        if (!w.m_textAreaMap.TryGetValue(area, out var a)) return rows;
        for (int i = 0; i < a.textSpriteList.Count; i++)
        {
            var hit = a.textSpriteList[i].Children.FirstOrDefault(n => n.Name == name + i);
            if (hit is null) break;
            rows.Add(hit);
        }
        return rows;
    }

    [Theory]
    [InlineData("person")]
    [InlineData("role")]
    public void A_second_click_on_the_row_under_the_target_cursor_decides(string kind)
    {
        bool Wanted(int k) => kind == "person" ? k is 1 or 5 : k is 2 or 3 or 4;
        using var f = new SceneFixture(Stage);
        var input = f.Session.Host.Input;
        var listed = new List<string>();
        int frame = 0;
        f.Session.Host.Platform.TraceSink = l =>
        {
            int k = l.IndexOf(": command ", StringComparison.Ordinal);
            if (k < 0) k = l.IndexOf(": target ", StringComparison.Ordinal);
            if (k >= 0) listed.Add(l[(k + 2)..] + "@" + frame);
        };
        // The clicks to make, each a point and the frame it goes in; a step's clicks follow the last by a pause.
        var clicks = new Queue<Vector2>();
        int waits = 0, phase = 0, wait = 0, command = -1, entry = -1;
        bool committed = false;
        void Click(Vector2 at, int gap)
        {
            clicks.Enqueue(at);
            wait = gap;
        }
        f.Press = gd =>
        {
            // Once the clicks start the player presses nothing (no go-ahead taps) but the clicks.
            if (phase >= 1) return [];
            if (gd.baseData.state != GameData.gs_Discussion || Window is not { } window || CommandPick.Count(gd) < 2) return null;
            {
                if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? [Key.W] : [];
                var rows = Rows(window, "command", "commandCollision");
                for (int i = 1; i < rows.Count && command < 0; i++)
                    if (Wanted(CommandPick.TargetKind(gd, i))) command = i;
                Assert.True(command > 0, $"the day offers no {kind} command on its first rows");
                phase = 1;
            }
            return [];
        };
        f.Until = gd =>
        {
            frame++;
            if (phase == 0) return false;
            var window = Window;
            if (wait > 0) { wait--; return false; }
            if (clicks.Count > 0)
            {
                var at = clicks.Dequeue();
                input.Enqueue(InputEvent.Move(at));
                input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
                input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
                listed.Add("click@" + frame);
                wait = clicks.Count > 0 ? 45 : 60;
                return false;
            }
            switch (phase)
            {
                case 1:
                    // Two clicks on the command's row: the cursor goes there, then it is decided.
                    var row = Middle(Bounds(Rows(window!, "command", "commandCollision")[command]));
                    Click(row, 10);
                    clicks.Enqueue(row);
                    phase = 2;
                    return false;
                case 2:
                    Assert.True(window?.select == InterfaceScreen.TargetList, $"the command {command} did not open its target list: {string.Join(" | ", listed)}");
                    var targets = Rows(window!, "tgt_s", "tgt_s_Collision");
                    if (targets.Count == 0) targets = Rows(window!, "tgt_ll", "tgt_ll_Collision");
                    Assert.True(targets.Count >= 2, "the target list shows fewer than two rows");
                    entry = 1;
                    var at = Middle(Bounds(targets[entry]));
                    Click(at, 10);
                    clicks.Enqueue(at);
                    phase = 3;
                    return false;
                default:
                    committed = window?.select != InterfaceScreen.TargetList;
                    return true;
            }
        };
        // The look at a person runs a fade, through which the session's go-ahead taps are held off too.
        f.HoldTaps = _ => phase >= 1;
        f.Play([], reload: false, maxFrames: 20000);
        Assert.True(phase == 3, $"the lists were not reached (step {phase}): {string.Join(" | ", listed)}");
        // Each of the last two clicks did its step: the cursor to the entry, then the entry decided.
        var said = string.Join(" | ", listed);
        int moved = listed.FindIndex(l => l.StartsWith($"target cursor {entry}@", StringComparison.Ordinal));
        int decided = listed.FindIndex(l => l.StartsWith($"target decided {entry}@", StringComparison.Ordinal));
        Assert.True(moved >= 0 && decided > moved, said);
        Assert.Equal(2, listed.Skip(moved).Count(l => l.StartsWith("click@", StringComparison.Ordinal)) + 1);
        Assert.True(committed, "the list still stands after the second click");
    }
}
