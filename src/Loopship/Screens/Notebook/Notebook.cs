using System.Numerics;
using Loopship.Core;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The sequences every notebook opener and page shares: entering (veil at 45000, the opener frozen into a fade, the
/// notebook pictures loaded, the hub sliding up from below at 45001), handing over from one page to the next at 45001,
/// and closing the whole notebook.
/// </summary>
public static class Notebook
{
    /// <summary>The cursor and the close and back highlights: a page shows them only in frames it takes input in.</summary>
    public static readonly uint[] LiveHighlights = { 500, 5000, 5002 };

    public const uint VeilLayer = 45000;
    public const uint PageLayer = 45001;
    public const uint FadeLayer = 50002;
    public const uint Veil = 0x00688260u;

    private static Vector4 Full(ResourceManager? rs)
    {
        float w = rs?.m_displaySize.width ?? 960f, h = rs?.m_displaySize.height ?? 540f;
        return new Vector4(0f, 0f, w, h);
    }

    private static Vector4 Below(ResourceManager? rs)
    {
        var f = Full(rs);
        return new Vector4(0f, f.W, f.Z, f.W);
    }

    /// <summary>The veil's colour: the standard blue screen with its alpha lowered by 159 (0x60 over the standard blue).</summary>
    public static uint VeilColour(ResourceManager? rs) => Loopship.Screens.InGame.InGamePages.Dimmed(rs, 159);

    /// <summary>
    /// Opens the notebook's hub over the screens at <paramref name="fromLayers"/>, the one way in for every opener
    /// (move map, discussion interface, vote, target selection, result): "se_select"; at once the veil at 45000; queued
    /// the cross-fade of the opener's layers into 50002 (the layers stay, covered), the loads of "data_all" and "data",
    /// the wait for the loads and for the fade, the hub at 45001 and its slide up from below. Returns false, with
    /// nothing changed, when the hub has no screen class or a page already stands at 45001.
    /// </summary>
    public static bool Enter(ScriptParser sp, IReadOnlyList<uint> fromLayers)
    {
        if (sp is null) return false;
        if (!ScreenFactory.IsRegistered(Setting.Screen.s_Data))
        {
            DevLog.WriteOnce("page-kind:" + Setting.Screen.s_Data, "page " + Setting.Screen.s_Data + " has no screen class; not opened");
            return false;
        }
        if (sp.m_sb.ContainsKey(PageLayer)) return false;
        sp.m_soundManager?.PlaySe("se_select", 1f);
        sp.SetColorScreen(VeilColour(sp.m_rs), VeilLayer);
        sp.SetFadeScreen(fromLayers, FadeLayer, 0.25f, 0, false, false, true);
        sp.LoadTexture("data_all");
        sp.LoadTexture("data");
        sp.WaitLoad();
        sp.WaitFade(new[] { FadeLayer }, true, false);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_Data, PageLayer, true); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.SetClipAnim(new[] { PageLayer }, Full(sp.m_rs), 0.25f, -2.5f, true, Below(sp.m_rs), false);
        return true;
    }

    /// <summary>Where a page comes in from when it replaces another at 45001.</summary>
    public enum Arrive { FromBelow, FromAbove, FromRight, FromLeft }

    /// <summary>
    /// Replaces the page at 45001 by another: the old page removed, <paramref name="unload"/> released, the new page's
    /// pictures loaded, the page made, and a clip animation of 45001 into the full view: up from below over 0.25 s
    /// (forward), down from above over 0.125 s (back), or sideways over 0.25 s (to a neighbouring page).
    /// </summary>
    public static void HandOver(ScriptParser sp, Setting.Screen page, IReadOnlyList<string> unload, IReadOnlyList<string> load,
        Arrive from, bool endFrame = false)
    {
        sp.RemoveScreenInScript(PageLayer);
        foreach (var t in unload) sp.UnloadTexture(t);
        foreach (var t in load) sp.LoadTexture(t);
        sp.WaitLoad();
        sp.AddScript(_ => { sp.SetScreen(page, PageLayer, true); return true; }, ScriptParser.Script.EndAtOnce, endFrame);
        if (endFrame) sp.AddScript(ScriptParser.Script.StartAtOnce, ScriptParser.Script.EndAtOnce, false);
        var full = Full(sp.m_rs);
        var start = from switch
        {
            Arrive.FromAbove => new Vector4(0f, -full.W, full.Z, full.W),
            Arrive.FromRight => new Vector4(full.Z, 0f, full.Z, full.W),
            Arrive.FromLeft => new Vector4(-full.Z, 0f, full.Z, full.W),
            _ => new Vector4(0f, full.W, full.Z, full.W),
        };
        sp.SetClipAnim(new[] { PageLayer }, full, from == Arrive.FromAbove ? 0.125f : 0.25f, -2.5f, true, start, false);
    }

    /// <summary>
    /// Closes the whole notebook: the remembered hub item forgotten (the next visit starts on the log), veil and page
    /// faded out together, the notebook's pictures released.
    /// </summary>
    public static void Close(ScriptParser sp, IReadOnlyList<string> unload)
    {
        sp.GetSelect(8);
        sp.m_soundManager?.PlaySe("se_cancel", 1f);
        sp.SetFadeScreen(new[] { VeilLayer, PageLayer }, FadeLayer, 0.1f, 0, false, true, true);
        foreach (var t in unload) sp.UnloadTexture(t);
        sp.WaitFade(new[] { FadeLayer }, true, true);
    }
}
