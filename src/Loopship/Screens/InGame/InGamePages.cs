using System.Numerics;
using Loopship.Core;

namespace Loopship.Screens.InGame;

/// <summary>
/// Opening the pages called up over a running screen: the crew and role pages and the backlog at once over a dimmed
/// layer, the data notebook and the game menu after the calling layers have been frozen into a fading copy and their
/// pictures loaded. The page sits at <see cref="PageLayer"/> over the colour layer at <see cref="ColourLayer"/> and
/// removes both when it closes. A page whose kind has no screen class is not opened, and then no colour layer is
/// left behind either.
/// </summary>
public static class InGamePages
{
    public const uint ColourLayer = 45000, PageLayer = 45001, HideLayer = 45003, FreezeLayer = 50002;

    /// <summary>The dimmed colour of the layer behind a page: the blue screen colour with its alpha lowered.</summary>
    public static uint Dimmed(ResourceManager? rs, int lower)
    {
        uint c = rs?.defColor_blueScr ?? 0x006882FFu;
        int a = Math.Clamp((int)(c & 0xFF) - lower, 0, 255);
        return (c & 0xFFFFFF00u) | (uint)a;
    }

    /// <summary>
    /// Opens the crew page, the role page or the backlog at once over a colour layer (alpha lowered by 95). Returns
    /// false, with nothing changed, when the kind has no class or the page layer is taken.
    /// </summary>
    public static bool OpenPanel(ScriptParser sp, Setting.Screen kind, IControllerInput? input)
    {
        if (sp?.m_rs is null || !ScreenFactory.IsRegistered(kind) || sp.m_sb.ContainsKey(PageLayer))
        {
            if (sp is not null && !ScreenFactory.IsRegistered(kind))
                DevLog.WriteOnce("page-kind:" + kind, "page " + kind + " has no screen class; not opened");
            return false;
        }
        (input as ControllerContext)?.ResetTap();
        sp.SetColorScreen(Dimmed(sp.m_rs, 95), ColourLayer);
        sp.SetScreen(kind, PageLayer, true);
        return true;
    }

    /// <summary>
    /// The touch edition's Back button of a page (sprite 5000, "action_back" of "interface", hidden until the page
    /// shows it) with its highlight 5050: <paramref name="hover"/> is told when the pointer enters and leaves, and a
    /// release over it calls <paramref name="release"/>. Nothing is made on the desktop edition.
    /// </summary>
    public static void TouchBack(Screen page, Vector2 at, Action<bool> hover, Action release)
    {
        if (Util.IsGooglePlayGamesPC() || page.SetPackedTexture(0, page.transform, "interface", "action_back", 5000, 100, at) != 1) return;
        var back = page.m_spriteMap[5000];
        back.SetVisible(false);
        var n = back.Node;
        n.RaycastTarget = true;
        n.PointerUp = _ => release();
        n.PointerEnter = _ =>
        {
            hover(true);
            page.SetActionButtonVisible(5050, true);
        };
        n.PointerExit = _ =>
        {
            hover(false);
            page.SetActionButtonVisible(5050, false);
        };
        page.SetActionButtonCursor(5050, n, -1.125f, -1.125f);
    }

    /// <summary>Closes a page: the page layer and the colour layer behind it.</summary>
    public static void ClosePage(ScriptParser sp, uint pageLayer = PageLayer)
    {
        sp.RemoveScreen(pageLayer);
        sp.RemoveScreen(ColourLayer);
    }
}
