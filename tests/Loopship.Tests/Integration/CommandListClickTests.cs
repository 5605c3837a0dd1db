using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The discussion's command list under the mouse, through real frames of a settled day: the list opened by the speak
/// key with its cursor on the first command, then one click. Each row takes clicks over its whole 220 by 39 units and
/// lies above the Decide button, but gives way to the button's own face: a click anywhere on Decide decides the
/// command under the cursor (and the pointer there lights the button); the row's part on the panel moves the cursor.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CommandListClickTests
{
    private const string Stage = "RavudNormalScenario:settled";

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    /// <summary>A node's rectangle on the frame.</summary>
    private static RectF Bounds(SceneNode n, Vector2? size = null, Vector2 offset = default)
    {
        var s = size ?? n.Size;
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size + offset) * n.WorldMatrix;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(s, m);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <param name="spot">Where on the second row's height the click goes: "decide edge", the Decide button's left
    /// edge, where the row's width of 220 reaches over the button; "decide", the button just right of the row;
    /// "row", the row's middle on the panel.</param>
    [Theory]
    [InlineData("decide edge", true, 0)]
    [InlineData("decide", true, 0)]
    [InlineData("row", false, 1)]
    public void A_click_on_Decide_decides_wherever_a_row_reaches_over_it_and_a_row_on_the_panel_moves_the_cursor(string spot, bool decided, int cursor)
    {
        using var f = new SceneFixture(Stage);
        var input = f.Session.Host.Input;
        // The trace's command list lines, which the window's real click check reads for the click's outcome.
        var listed = new List<string>();
        f.Session.Host.Platform.TraceSink = l =>
        {
            int k = l.IndexOf(": command ", StringComparison.Ordinal);
            if (k >= 0) listed.Add(l[(k + 2)..]);
        };
        int waits = 0, step = 0;
        Vector2 at = default;
        int selectAfter = int.MinValue, cursorAfter = -1;
        string? hitName = null;
        string[] labels = [];
        bool? lit = null;
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_Discussion || Window is not { } window || CommandPick.Count(gd) < 2) return null;
            if (step > 0) return [];
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? [Key.W] : [];
            Assert.Equal(0, window.selectPos[0]);
            var area = window.m_textAreaMap["command"];
            var decide = Bounds(window.m_spriteMap[1100].Node);
            var panel = Bounds(window.m_spriteMap[2000].Node);
            // the second row at its authored size, 220 by 39 authoring units, 4 below the line's top: it reaches past the panel
            var row = Bounds(area.textSpriteList[1], new Vector2(220f, 39f) * (4f / 3f), new Vector2(0f, 4f * 4f / 3f));
            Assert.True(row.Right > decide.X + 8f && decide.Y < row.Y + row.Height * 0.5f && decide.Bottom > row.Y + row.Height * 0.5f,
                $"the row {row} no longer reaches the Decide button {decide}");
            var hit = window.m_textAreaMap["command"].textSpriteList[1].Children.First(n => n.Name == "commandCollision1");
            Assert.Equal(new Vector2(220f, 39f) * (4f / 3f), hit.Size);
            float x = spot switch { "row" => (row.X + panel.Right) * 0.5f, "decide" => row.Right + 8f, _ => decide.X + 8f };
            at = new Vector2(x, row.Y + row.Height * 0.5f);
            labels = [CommandPick.Label(gd, 0), CommandPick.Label(gd, 1)];
            input.Enqueue(InputEvent.Move(at));
            step = 1;
            return [];
        };
        // Once the pointer is over the spot: a few frames for it to be seen there, the click, then a look at the window.
        f.Until = _ =>
        {
            if (step == 0) return false;
            if (step++ == 6)
            {
                input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
                input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            }
            if (step == 5)
            {
                hitName = f.Session.Host.Scene.HitTest(at)?.Name; // what the pointer is over
                lit = Window?.m_spriteMap.TryGetValue(1105, out var light) == true && light.GetVisible();
            }
            if (step < 30) return false;
            selectAfter = Window?.select ?? int.MinValue + 1;
            cursorAfter = Window?.selectPos[0] ?? -1;
            return true;
        };
        f.Play([], reload: false, maxFrames: 20000);
        Assert.True(selectAfter != int.MinValue, "the list was not clicked");
        // Deciding leaves the command list (for its target list, or the command runs); a row's click only moves the cursor.
        Assert.True(decided == (selectAfter != InterfaceScreen.CommandList), $"clicked at {at} on {hitName}: the window's level is {selectAfter}, cursor {cursorAfter}");
        Assert.Equal(cursor, cursorAfter);
        // The button's hover light shows exactly where a click decides.
        Assert.Equal(decided, lit);
        // The trace says what the click did: the list opened on the first command, then one decision or one move.
        Assert.Equal(["command cursor 0 " + labels[0], decided ? "command decided 0 " + labels[0] : "command cursor 1 " + labels[1]], listed);
    }
}
