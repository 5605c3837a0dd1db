using System.Numerics;
using Loopship.Core;

namespace Loopship.Screens.Menu;

/// <summary>
/// What the game menu's pages share: making their pictures (a missing one is logged once and skipped), showing them,
/// key-hint labels on buttons and the highlights under buttons.
/// </summary>
public abstract class MenuScreenBase : Screen
{
    /// <summary>The page's name in the log.</summary>
    protected abstract string Who { get; }

    /// <summary>The key-hint labels of the page, refreshed when the input device changes.</summary>
    protected readonly List<UIButtonSetting> _hints = new();

    /// <summary>
    /// Makes sprite <paramref name="key"/> from <paramref name="sprite"/> of <paramref name="atlas"/> at
    /// <paramref name="pos"/>, shown or hidden, and taking pointer hits when <paramref name="hits"/> says so (left as
    /// made when null). False, logged once, when the atlas has no such picture.
    /// </summary>
    protected bool Make(string atlas, string sprite, uint key, Vector2 pos, bool shown = false, bool? hits = null)
    {
        if (SetPackedTexture(0, transform, atlas, sprite, key, 100, pos) != 1)
        {
            DevLog.WriteOnce(Who + ":" + sprite, Who + ": no sprite " + sprite + " in " + atlas);
            return false;
        }
        var s = m_spriteMap[key];
        s.SetVisible(shown);
        if (hits is { } h) s.SetRaycastTarget(h);
        return true;
    }

    protected void Show(uint key, bool shown)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetVisible(shown);
    }

    /// <summary>A key-hint label for <paramref name="action"/> on sprite <paramref name="key"/>, kept in <paramref name="into"/> (the page's hints by default).</summary>
    protected void Hint(uint key, string action, float x = -66f, float y = -15f, float w = 45f, float h = 23f, List<UIButtonSetting>? into = null)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var hint = new UIButtonSetting(s.Node);
        hint.Initialize(action, m_scriptParser, x, y, w, h);
        (into ?? _hints).Add(hint);
    }

    /// <summary>The highlight <paramref name="key"/> under button sprite <paramref name="button"/>.</summary>
    protected void Cursor(uint key, uint button, float x, float y)
    {
        if (m_spriteMap.TryGetValue(button, out var b)) SetActionButtonCursor(key, b.Node, x, y);
    }
}
