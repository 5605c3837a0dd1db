using System.Globalization;
using System.Numerics;

namespace Loopship.Core;

/// <summary>
/// The message window's fill and clear (<see cref="SetInterface"/>, <see cref="HideInterface"/>), the cold-sleep scene
/// and the two banners. The steps find their screen by layer when they run; a missing screen, sprite or text area is
/// skipped (logged once) and the step passes.
/// </summary>
public partial class ScriptParser
{
    private static readonly uint[] InterfaceSprites = { 300, 400, 410, 450, 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };

    private static void Show(Screen s, uint key, bool visible)
    {
        if (s.m_spriteMap.TryGetValue(key, out var sprite)) sprite.SetVisible(visible);
    }

    /// <summary>Fills the message window at <paramref name="depth"/> for a line of speaker <paramref name="mainChara"/>.</summary>
    public int SetInterface(uint depth, int mainChara, int targetChara, bool vRole, bool shouldLog)
    {
        var fill = new WindowFill(depth, mainChara, targetChara, vRole, shouldLog);
        if (depth == MessageLayer) _messageWindowFill.Queue(this, fill);
        else _windowFill.Queue(this, fill);
        return 1;
    }

    private readonly record struct WindowFill(uint Depth, int Main, int Target, bool VRole, bool ShouldLog);

    private static bool FillWindow(ScriptParser sp, ref WindowFill w, float _)
    {
        var s = sp.ScreenAt(w.Depth, "SetInterface");
        if (s is not null) GameLink.Current.FillInterface(sp, s, w.Main, w.Target, w.VRole, w.ShouldLog);
        return true;
    }

    // The message window's filling ends by marking the window filled.
    private readonly StepKind<WindowFill> _messageWindowFill = new(FillWindow, static (ScriptParser sp, ref WindowFill _, float _) =>
    {
        if (sp.m_sb.TryGetValue(MessageLayer, out var w)) w.interfaceUpdate = false;
        return true;
    }, single: false);

    private readonly StepKind<WindowFill> _windowFill = new(FillWindow, null, single: false);

    /// <summary>Hides the window's plate, badges, faces and marks and clears its names (and the line with <paramref name="clearText"/>).</summary>
    public int HideInterface(uint depth, bool clearText)
    {
        AddScript(_ =>
        {
            var s = ScreenAt(depth, "HideInterface");
            if (s is null) return true;
            foreach (var k in InterfaceSprites) Show(s, k, false);
            if (clearText) s.SetText("test", "", false, true);
            s.SetText("mainname", "", false, true);
            s.SetText("role", "", false, true);
            s.SetText("targetname", "", false, true);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>The seats put into cold sleep on the current day, highest seat first.</summary>
    public static List<int> ColdSleepSeats() => GameLink.Current.ColdSleepSeats();

    /// <summary>Queues the cold-sleep scene for every person the day's vote sent to cold sleep. Returns 1.</summary>
    public int ShowColdDialogue()
    {
        foreach (int s in ColdSleepSeats())
        {
            int seat = s;
            AddScript(_ =>
            {
                RemoveScreen(CharaLayerNo);
                SetScreen(Setting.Screen.s_Chara, CharaLayerNo, true);
                SetColorScreen(seat == 0 ? 0x000B3EFFu : 0x00000000u, 15);
                if (m_sb.TryGetValue(CharaLayerNo, out var chara)) chara.SetColorCoeff(new Vector4(0.208f, 0.31f, 0.6f, 1f));
                SetColorScreen(0x000000FFu, 29);
                return true;
            }, Script.EndAtOnce, single: false);
            if (seat >= 1) ShowChara(seat, 3, 2, CharaLayerNo, false);
            SetClipAnim(new uint[] { CharaLayerNo }, new Vector4(250f, 120f, 540f, 306f), 0f, 1f, true, null, true);
            SetFadeScreen(new uint[] { 29 }, LineFadeLayer, 0.1f, 0, false, true, true);
            PlaySeInScript("se_gatyan", 1f);
            WaitFade(new uint[] { LineFadeLayer }, true, true);
            PlaySeInScript("se_pusyu", 1f);
            string name = GameLink.Current.CharaName(CharaIdOfSeat(seat));
            // The name may be the player's own typed name: it must not open label mark-up in the dialog.
            SetDialogScreen(200, TextArea.EscapePlayerText(name) + Rs.GetOthersText(3, 6), 1, false);
            WaitAnswer();
            SetFadeScreen(new uint[] { 15, CharaLayerNo }, LineFadeLayer, 0.1f, 5, true, true, true);
        }
        return 1;
    }

    /// <summary>A step that waits until a dialog has answered into mailbox slot 0.</summary>
    private void WaitAnswer()
        => AddScript(Script.StartAtOnce, _ => GetSelect(0) >= 0, single: true);

    /// <summary>The discussion banner: slides in from the right, stays 1.2 s, slides out to the left. Returns 1.</summary>
    public int ShowDiscussMes(string mes, uint depth)
    {
        PlaySeInScript("se_jin_09", 1f);
        QueueBanner(Setting.Screen.s_DiscussMes, mes, depth, canSkip: true);
        return 1;
    }

    /// <summary>
    /// The information banner, then once the one-time explanation (type 0) and the achievement check of the type.
    /// Returns 1.
    /// </summary>
    public int ShowInfoUpdateMes(string mes, uint depth, int type, bool withSound)
    {
        if (withSound) PlaySeInScript(type == 1 ? "se_jin_25" : "se_hikaruball_03", 1f);
        QueueBanner(Setting.Screen.s_InfoUpdateMes, mes, depth, canSkip: false);
        if (type == 0 && GameLink.Current.TakeFirstNoteExplanation())
        {
            PlaySeInScript("se_square", 1f);
            SetDialogScreen(50400, Rs.GetOthersText(3, 7), 2, false);
            WaitAnswer();
        }
        AddScript(_ =>
        {
            CheckInfoTrophies(type);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    private void CheckInfoTrophies(int type) => GameLink.Current.CheckInfoTrophies(m_gameLogManager, type);

    private void QueueBanner(Setting.Screen kind, string mes, uint depth, bool canSkip)
    {
        float w = Rs.m_displaySize.width, h = Rs.m_displaySize.height;
        AddScript(_ =>
        {
            SetScreen(kind, depth, true);
            if (m_sb.TryGetValue(depth, out var s))
            {
                s.SetText("mes", mes ?? "", true, true);
                s.SetFadeIn(0.3f, 0);
            }
            return true;
        }, Script.EndAtOnce, single: false);
        SetClipAnim(new[] { depth }, new Vector4(0f, 0f, w, h), 0.3f, 0.125f, true, new Vector4(w, 0f, w, h), canSkip);
        WaitSec(1.2f, true);
        AddScript(_ =>
        {
            if (m_sb.TryGetValue(depth, out var s)) s.SetFade(0.3f, 0f, 0, 1f);
            return true;
        }, _ => !m_sb.TryGetValue(depth, out var s) || s.IsFinalized
                 || !s.m_textAreaMap.TryGetValue("mes", out var a) || a.visible, single: false);
        SetClipAnim(new[] { depth }, new Vector4(-w, 0f, w, h), 0.3f, 4f, true, new Vector4(0f, 0f, w, h), canSkip);
        RemoveScreenInScript(depth);
    }
}
