using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The discussion's command list under the mouse, through real frames of a settled day: the list opened by the speak
/// key with its cursor on the first command, then one click at the second row's height. Each row takes clicks over its
/// 220 by 39 canvas pixels only: they end well left of the Decide button and within the line pitch, so a click on
/// Decide decides the command under the cursor (and the pointer there lights the button), a click on the row moves the
/// cursor, and a click between the row's end, the panel's rim and Decide does neither.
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

    /// <param name="spot">Where on the second row's height the click goes: "decide edge", 8 px inside the Decide
    /// button's left edge; "decide", the button's middle; "row", the row's middle; "row end", 3 px inside the row's
    /// right end; "past row", 3 px right of it; "gap", between the panel's rim and Decide (or 3 px left of Decide
    /// where the rim reaches it).</param>
    /// <param name="outcome">"decided" (the command under the cursor, 0), "moved" (the cursor to the second row) or
    /// "nothing".</param>
    [Theory]
    [InlineData("decide edge", "decided")]
    [InlineData("decide", "decided")]
    [InlineData("row", "moved")]
    [InlineData("row end", "moved")]
    [InlineData("past row", "nothing")]
    [InlineData("gap", "nothing")]
    public void A_click_on_Decide_decides_a_click_on_a_row_moves_the_cursor_and_one_on_neither_does_nothing(string spot, string outcome)
    {
        bool decided = outcome == "decided";
        int cursor = outcome == "moved" ? 1 : 0;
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
            // Every row's hit area: 220 by 39 canvas pixels, none over Decide or over the next row.
            var hits = area.textSpriteList.Select((line, i) => line.Children.FirstOrDefault(n => n.Name == "commandCollision" + i))
                .TakeWhile(n => n is not null).Select(n => n!).ToList();
            Assert.True(hits.Count >= 2, "the rows have no hit areas");
            var rows = hits.Select(h => Bounds(h)).ToList();
            for (int i = 0; i < hits.Count; i++)
            {
                Assert.Equal(new Vector2(InterfaceScreen.CommandHitWidth, InterfaceScreen.CommandHitHeight), hits[i].Size);
                Assert.Equal(220f, rows[i].Width, 0.01f);
                Assert.Equal(39f, rows[i].Height, 0.01f);
                Assert.True(rows[i].Right <= decide.X, $"row {i} {rows[i]} reaches the Decide button {decide}");
                if (i > 0) Assert.True(rows[i - 1].Bottom <= rows[i].Y, $"row {i - 1} {rows[i - 1]} overlaps row {i} {rows[i]}");
            }
            var row = rows[1];
            float rowMiddle = row.Y + row.Height * 0.5f;
            Assert.True(decide.Y < rowMiddle && decide.Bottom > rowMiddle, $"the Decide button {decide} is not at the second row's height {row}");
            float x = spot switch
            {
                "row" => row.X + row.Width * 0.5f,
                "row end" => row.Right - 3f,
                "past row" => row.Right + 3f,
                "gap" => panel.Right < decide.X ? (panel.Right + decide.X) * 0.5f : decide.X - 3f,
                "decide" => decide.X + decide.Width * 0.5f,
                _ => decide.X + 8f,
            };
            at = new Vector2(x, rowMiddle);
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
        string[] expected = outcome switch
        {
            "decided" => ["command cursor 0 " + labels[0], "command decided 0 " + labels[0]],
            "moved" => ["command cursor 0 " + labels[0], "command cursor 1 " + labels[1]],
            _ => ["command cursor 0 " + labels[0]],
        };
        Assert.Equal(expected, listed);
    }
}
