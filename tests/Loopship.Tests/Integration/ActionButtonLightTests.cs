using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The discussion's action buttons under the mouse, through real frames of a settled day: a button is lit only while
/// the pointer is on it, also after the game menu it opened has been left the long way round (Help, the right button
/// back to the menu, Close), with the pointer moved off the button while the menu had it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ActionButtonLightTests
{
    private const string Stage = "RavudNormalScenario:settled";
    private const uint MenuButton = 1200, WaitButton = 1300, Light = 5;

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    private static Screen? At(uint layer) => Data.sp?.m_sb.TryGetValue(layer, out var s) == true ? s : null;

    private static Vector2 Centre(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        return (Vector2.Transform(Vector2.Zero, m) + Vector2.Transform(n.Size, m)) * 0.5f;
    }

    private static bool Lit(InterfaceScreen w, uint button) => w.m_spriteMap.TryGetValue(button + Light, out var l) && l.GetVisible();

    [Fact]
    public void The_menu_button_goes_out_once_the_pointer_has_left_it_while_the_menu_was_open()
    {
        using var f = new SceneFixture(Stage);
        var input = f.Session.Host.Input;
        int step = 0, wait = 0, presses = 0;
        var seen = new List<string>();
        void Click(MouseButton b = MouseButton.Left)
        {
            input.Enqueue(InputEvent.MouseDown(b));
            input.Enqueue(InputEvent.MouseUp(b));
        }
        // Each stage of the walk once what it waits for stands, a few frames apart.
        bool Ready(bool condition) => condition && ++wait >= 6 && (wait = 0) == 0;
        f.HoldTaps = _ => step > 0;
        f.Press = gd =>
        {
            if (step > 0) return [];
            if (gd.baseData.state != GameData.gs_Discussion || Window is not { } w) return null;
            if (w.select != InterfaceScreen.Idle || !w.isMouseEnable) return [];
            // The buttons stand once the speaker's line has been pressed on.
            if (!w.m_spriteMap.TryGetValue(MenuButton, out var menu) || !menu.GetVisible()) return ++wait % 15 == 0 ? [Key.Enter] : [];
            wait = 0;
            input.Enqueue(InputEvent.Move(Centre(menu.Node)));
            step = 1;
            return [];
        };
        f.Until = _ =>
        {
            var w = Window;
            switch (step)
            {
                case 0: return false;
                case 1: // on the Menu button: lit; the click opens the game menu
                    if (!Ready(w is not null)) return false;
                    seen.Add("on Menu: " + Lit(w!, MenuButton));
                    Click();
                    step = 2;
                    return false;
                case 2: // the menu's Help
                    if (!Ready(At(GameMenuScreen.Layer) is GameMenuScreen { } gm && Data.sp!.scriptQueue.Count == 0
                               && gm.m_spriteMap.ContainsKey(10 + 20 * GameMenuScreen.EntryHelp))) return false;
                    var hub = (GameMenuScreen)At(GameMenuScreen.Layer)!;
                    input.Enqueue(InputEvent.Move(Centre(hub.m_spriteMap[10 + 20 * GameMenuScreen.EntryHelp].Node)));
                    step = 3;
                    return false;
                case 3: // the first click puts the menu's cursor on Help, the second opens it
                case 35:
                    if (!Ready(true)) return false;
                    Click();
                    step = step == 3 ? 35 : 4;
                    return false;
                case 4: // the help page stands: the right button goes back to the menu
                    if (!Ready(At(GameMenuScreen.PageLayer) is GameMenuHelpScreen && Data.sp!.scriptQueue.Count == 0)) return false;
                    seen.Add("help open");
                    Click(MouseButton.Right);
                    step = 5;
                    return false;
                case 5: // back on the menu: its Close
                    if (!Ready(At(GameMenuScreen.PageLayer) is null && At(GameMenuScreen.Layer) is GameMenuScreen && Data.sp!.scriptQueue.Count == 0))
                        return false;
                    var back = (GameMenuScreen)At(GameMenuScreen.Layer)!;
                    input.Enqueue(InputEvent.Move(Centre(back.m_spriteMap[5000].Node)));
                    step = 6;
                    return false;
                case 6:
                    if (!Ready(true)) return false;
                    Click();
                    step = 7;
                    return false;
                case 7: // the menu gone, the window takes the pointer again and its buttons stand (the line pressed on):
                        // the pointer far from every button
                    if (At(GameMenuScreen.Layer) is not null || w is not { isMouseEnable: true } || Data.sp!.scriptQueue.Count > 0) return false;
                    if (!w.m_spriteMap[MenuButton].GetVisible() || !w.m_spriteMap[WaitButton].GetVisible())
                    {
                        if (++presses % 15 == 0)
                        {
                            input.Enqueue(InputEvent.KeyDown(Key.Enter));
                            input.Enqueue(InputEvent.KeyUp(Key.Enter));
                        }
                        return false;
                    }
                    if (!Ready(true)) return false;
                    input.Enqueue(InputEvent.Move(new Vector2(200f, 300f)));
                    step = 8;
                    return false;
                case 8:
                    if (!Ready(w is not null)) return false;
                    Assert.True(w!.m_spriteMap[MenuButton].GetVisible(), "the Menu button went away");
                    seen.Add("far away: " + Lit(w!, MenuButton));
                    input.Enqueue(InputEvent.Move(Centre(w!.m_spriteMap[WaitButton].Node)));
                    step = 9;
                    return false;
                default: // on Wait: Wait alone is lit
                    if (!Ready(w is not null)) return false;
                    seen.Add("on Wait: Menu " + Lit(w!, MenuButton) + ", Wait " + Lit(w!, WaitButton));
                    return true;
            }
        };
        try
        {
            f.Play([], reload: false, maxFrames: 20000);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException($"the walk stopped at its stage {step} after {string.Join(", ", seen)}", e);
        }
        Assert.Equal(["on Menu: True", "help open", "far away: False", "on Wait: Menu False, Wait True"], seen);
    }
}
