using System.Collections;
using System.Numerics;
using Loopship.Save;

namespace Loopship.Core;

public partial class ScriptParser
{
    /// <summary>
    /// Queues the autosave step: it opens the autosave screen at <paramref name="depth"/> and ends when that screen has
    /// finished, removing it. A finished screen left on the layer is removed first; a live one is waited for, so the
    /// save is neither lost nor put in place of a screen that is still in use. Returns 1.
    /// </summary>
    public int AutoSave(uint depth)
    {
        Screen? opened = null;
        bool gaveUp = false, told = false;
        void TryOpen()
        {
            if (m_sb.TryGetValue(depth, out var occupant))
            {
                if (!occupant.IsFinished() && !occupant.IsFinalized)
                {
                    if (!told) DevLog.Write("AutoSave: layer " + depth + " is taken; the save waits for it");
                    told = true;
                    return;
                }
                RemoveScreen(depth);
            }
            SetScreen(Setting.Screen.s_AutoSave, depth, true);
            if (m_sb.TryGetValue(depth, out var s)) opened = s;
            else gaveUp = true;
        }
        AddScript(_ =>
        {
            TryOpen();
            return true;
        }, _ =>
        {
            if (opened is null)
            {
                if (gaveUp) return true;
                TryOpen();
                return false;
            }
            if (!m_sb.TryGetValue(depth, out var s) || !ReferenceEquals(s, opened)) return true;
            if (!s.IsFinished()) return false;
            RemoveScreen(depth);
            return true;
        }, single: true);
        return 1;
    }
}
