/*
 * Shows a scrolling two-column list of actions and skills, judged against points left in mailbox
 * slots 3 to 8, which must be written before InitializeGlm reads them. BuildTable fills lists
 * indexed by entry and then skillTgt, which maps a list position to an entry; cursor, window and
 * handlers work in positions. On a free frame MyUpdate turns keys, wheel, arrows or swipes into a
 * step, Step finds the new position, MoveWindow shifts startNum and lastNum, and PlaceCursor and
 * DrawSkillText redraw from them. Pointer selection goes through SelectTarget, which leaves the
 * window where it is.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The skill preview above the parameter change, at layer 45100: the basic actions and the learned skills in two
/// columns, the skills the pending points would not reach dimmed, and the entry under the cursor with its requirements
/// (each coloured by whether it is met) and its description. Back is the only command.
/// </summary>
public class ParamChangeSkillScreen : RoomScreenBase
{
    public const string Atlas = "menu_acList";
    public const uint Layer = 45100;
    public const int skillLine = 12;
    public const int TableSize = 30;
    /// <summary>
    /// Nine lines of two columns, matching the nine rows given to com_L and com_R.
    /// </summary>
    private const int Window = 18;

    /// <summary>The skill of each entry from 12 on, and its description row of sheet 22.</summary>
    private static readonly (int skill, int desc)[] SkillEntries =
    {
        (0, 26), (12, 27), (10, 28), (11, 29), (13, 30), (14, 31), (16, 32), (15, 33), (17, 34), (5, 36), (6, 37), (1, 38),
        (1, 39), (8, 40), (7, 41), (9, 42), (4, 43), (18, 44),
    };

    /// <summary>
    /// skillName, skillDesc and skillTgtId run in parallel by entry, 0 to 29; an id of -1 marks a
    /// basic action, which has no requirements to look up.
    /// </summary>
    public readonly List<string> skillName = new();
    public readonly List<string> skillDesc = new();
    public readonly List<int> skillTgtId = new();
    /// <summary>
    /// List position to entry. The 12 basic actions come first, so if skill 12 is the only one
    /// learned, position 12 holds entry 13.
    /// </summary>
    public readonly List<int> skillTgt = new();
    /// <summary>
    /// Pending points in ability order as a share of AbilMax. Meets allows half a point for
    /// rounding: on a scale of 50, a need of 10 gives a threshold of 0.19, so 10 points (0.20) pass
    /// and 9 (0.18) fail.
    /// </summary>
    public readonly float[] nowAbil = new float[6];
    /// <summary>
    /// The window runs from startNum up to but not including lastNum. startNum is kept even, so an
    /// even position is in the left column whatever the scroll.
    /// </summary>
    public int selectTgt, selectState, selectMax, startNum, lastNum;
    public bool canUp, canDown;
    public bool isBack, isCommandUp, isCommandDown, isWait;
    public float waitTime;
    public bool isOnPointAction, isOnPointSelect, isMouseEnable, isScreenEnd;

    private readonly List<RectNode> _lineAreas = new();

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        selectTgt = 0;
        mydata = StoreOf(gameLogManager);
        bool en = Setting.language == 1, zh = Setting.language == 2;

        Pic(Atlas, "menu_acList_window", 0, 53f, 27f);
        Pic(Atlas, "menu_acList_cursor", 100, 109f, 144f);
        Pic(Atlas, "menu_acList_line1", 200, 512f, 172f, visible: false);
        Pic(Atlas, "menu_acList_line2", 300, 710f, 117f, visible: false);
        Pic(Atlas, "menu_acList_line2", 310, 710f, 86f, visible: false);
        var back = Pic("interface", "action_back", 5002, 839f, 403f, hits: true);
        float ax = Desktop ? 287f : 114f;
        var up = Pic("interface", "cursor_yellow", 5010, ax, 121f, visible: false, hits: true);
        var down = Pic("interface", "cursor_yellow", 5020, ax, 486f, visible: false, hits: true);
        up?.SetRotate(90f);
        down?.SetRotate(-90f);
        if (back is not null)
        {
            SetActionButtonCursor(5052, back.Node, -1.125f, -0.75f);
            KeyHint(back, CancelIcon);
            OnPress(back.Node, () => { if (isMouseEnable && !isScreenEnd && (isOnPointAction || Desktop)) isBack = true; });
            back.Node.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(5052, true); };
            back.Node.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(5052, false); };
        }
        WireArrow(up, true);
        WireArrow(down, false);

        Text("com_L", en ? 18 : 10, 9, 37, 132f, 157f, TextAlign.k_text_Left, 0.58f, depth: 20000);
        Text("com_R", en ? 18 : 10, 9, 37, 329f, 157f, TextAlign.k_text_Left, 0.58f, depth: 20100);
        Text("com_Name", en ? 18 : 10, 1, 37, en ? 520f : 530f, 107f, TextAlign.k_text_Left, 0.58f, depth: 20200);
        Text("com_Noryoku", en ? 15 : 10, 2, 32, en ? 712f : 723f, 93f, TextAlign.k_text_Left, 0.58f, depth: 20300);
        Text("com_Desc", en ? 43 : 15, 14, 24, en ? 522f : 533f, en ? 158f : zh ? 160.25f : 164f, TextAlign.k_text_Left, 0.58f,
            depth: 20400);
        Text("com_Num", 10, 1, 24, 451f, 122f, TextAlign.k_text_Left, 0.417f, depth: 20500);

        BuildTable();
        canUp = false;
        startNum = 0;
        lastNum = Math.Min(selectMax, Window);
        canDown = selectMax > Window;
        var sp = m_scriptParser!;
        for (int k = 0; k < 6; k++) nowAbil[k] = Math.Max(0, sp.GetSelect(3 + k)) / (float)Setting.AbilMax;
        Say("com_Num", selectMax.ToString(CultureInfo.InvariantCulture) + " / " + TableSize.ToString(CultureInfo.InvariantCulture));
        DrawSkillText();
        isMouseEnable = true;
        isScreenEnd = isCommandUp = isCommandDown = isOnPointAction = isOnPointSelect = false;
        return true;
    }

    private void BuildTable()
    {
        skillName.Clear();
        skillDesc.Clear();
        skillTgtId.Clear();
        skillTgt.Clear();
        for (int i = 0; i < skillLine; i++)
        {
            skillName.Add(ScreenText(22, i));
            skillDesc.Add(ScreenText(22, 14 + i));
            skillTgtId.Add(-1);
        }
        for (int e = 0; e < SkillEntries.Length; e++)
        {
            var (skill, desc) = SkillEntries[e];
            int entry = skillLine + e;
            // Entries 23 and 24 both stand for skill 1, so their names come from the text sheet
            // instead of the single name SkillName could give.
            string name = entry == 23 ? ScreenText(22, 12) : entry == 24 ? ScreenText(22, 13)
                : (uint)skill < (uint)Setting.SkillName.Length ? Setting.SkillName[skill] : "";
            skillName.Add(name);
            skillDesc.Add(ScreenText(22, desc));
            skillTgtId.Add(skill);
        }
        // Bit s of the first character's flags means skill s is learned; with no character only
        // the basic actions are listed, so selectMax is at least 12.
        ulong learned = mydata!.chara.Count > 0 ? mydata.chara[0].allFlg : 0;
        for (int e = 0; e < skillName.Count; e++)
            if (e < skillLine || ((learned >> skillTgtId[e]) & 1) != 0) skillTgt.Add(e);
        selectMax = skillTgt.Count;
    }

    private void WireArrow(Sprite2dEffectArg? arrow, bool up)
    {
        if (arrow is null) return;
        OnPress(arrow.Node, () =>
        {
            if (!isMouseEnable || isScreenEnd) return;
            if (up) isCommandUp = true; else isCommandDown = true;
        });
        // On touch the flag stays set, and the list keeps stepping, until the pointer leaves the
        // arrow; clearing the pause as well lets the next press act at once.
        if (!Desktop)
            arrow.Node.PointerExit = _ =>
            {
                if (up) isCommandUp = false; else isCommandDown = false;
                isWait = false;
                waitTime = 0f;
            };
    }

    /// <summary>Whether the pending points meet a requirement (ability in ability order, points needed).</summary>
    public bool Meets(int abil, int line) => (uint)abil < 6u && nowAbil[abil] > line * 0.02f - 0.01f;

    /// <summary>Whether the pending points reach every requirement of a skill.</summary>
    public bool Reaches(int skill)
        => Meets(Setting.SkillNeedAbil1[skill], Setting.SkillNeedLine1[skill])
           && (Setting.SkillNeedLine2[skill] < 1 || Meets(Setting.SkillNeedAbil2[skill], Setting.SkillNeedLine2[skill]));

    public void DrawSkillText()
    {
        var left = new StringBuilder();
        var right = new StringBuilder();
        for (int p = startNum; p < lastNum; p++) (p % 2 == 0 ? left : right).Append(skillName[skillTgt[p]]).Append('\n');
        Say("com_L", left.ToString());
        Say("com_R", right.ToString());
        var l = m_textAreaMap["com_L"];
        var r = m_textAreaMap["com_R"];
        // The labels are reused from window to window, so dimming left by the previous contents is
        // cleared first.
        for (int line = 0; line < 9; line++)
        {
            l.SetTextSpriteColorCoeff(line, Vector4.One);
            r.SetTextSpriteColorCoeff(line, Vector4.One);
        }
        for (int p = startNum; p < lastNum; p++)
        {
            int e = skillTgt[p];
            int line = (p - startNum) / 2;
            var area = p % 2 == 0 ? l : r;
            if (e >= skillLine && !Reaches(skillTgtId[e])) area.SetTextSpriteColorCoeff(line, new Vector4(0.7f, 0.7f, 0.7f, 1f));
            LineArea(p, area, line);
        }
        // A reused line area whose cell is empty in this window takes no hits (a hover there would move the cursor
        // to a position that is not shown).
        for (int slot = lastNum - startNum; slot < _lineAreas.Count; slot++)
            if (_lineAreas[slot] is { } unused) unused.Active = false;

        int entry = skillTgt[Math.Clamp(selectTgt, 0, selectMax - 1)];
        Say("com_Name", skillName[entry]);
        var nor = m_textAreaMap["com_Noryoku"];
        if (entry < skillLine)
        {
            Say("com_Noryoku", "");
            // Pictures 310 and 300 stand in for the first and second requirement: both for a basic
            // action, only 300 for a skill with a single requirement.
            Show(300, true);
            Show(310, true);
        }
        else
        {
            int s = skillTgtId[entry];
            string Req(int a, int n) => ((uint)a < (uint)Setting.AbilNames.Length ? Setting.AbilNames[a] : "") + n.ToString(CultureInfo.InvariantCulture);
            string text = Req(Setting.SkillNeedAbil1[s], Setting.SkillNeedLine1[s]);
            bool two = Setting.SkillNeedLine2[s] >= 1;
            if (two) text += "\n" + Req(Setting.SkillNeedAbil2[s], Setting.SkillNeedLine2[s]);
            Say("com_Noryoku", text);
            Show(300, !two);
            Show(310, false);
            nor.SetTextSpriteColorCoeff(0, Meets(Setting.SkillNeedAbil1[s], Setting.SkillNeedLine1[s]) ? Vector4.One : RaisePanelScreen.colorDimRed);
            if (two)
                nor.SetTextSpriteColorCoeff(1, Meets(Setting.SkillNeedAbil2[s], Setting.SkillNeedLine2[s]) ? Vector4.One : RaisePanelScreen.colorDimRed);
        }
        string desc = skillDesc[entry];
        Say("com_Desc", desc);
        Show(200, false);
        if (desc.Contains("\n\n\n", StringComparison.Ordinal))
        {
            var lines = m_textAreaMap["com_Desc"].strList;
            // The separator goes at the first empty line of the laid-out text, 24 units a line:
            // index 3 gives 172 + 72 = 244. An index of -1 or 0 leaves it hidden.
            int k = lines.FindIndex(x => x.Length == 0);
            if (k >= 1 && m_spriteMap.TryGetValue(200, out var sep))
            {
                sep.SetDisplayOffsetY(172f + 24f * k);
                sep.SetVisible(true);
            }
        }
    }

    /// <summary>The hit area of a list line, made once and given the handlers of its current position.</summary>
    private void LineArea(int p, TextArea column, int line)
    {
        // Areas are kept per window slot, not per position. Slot and position share their parity
        // because startNum is even, so the stored place and size stay right after scrolling while
        // the handlers are renewed for p.
        int slot = (p - startNum);
        while (_lineAreas.Count <= slot) _lineAreas.Add(null!);
        var area = _lineAreas[slot];
        if (area is not null) area.Active = true;
        if (area is null)
        {
            var label = column.textSpriteList[line];
            var size = p % 2 == 0 ? new Vector2(250f, 43f) : new Vector2(270f, 43f);
            area = HitArea("btnEvent", label.Position + new Vector2(-37f, 10f), size);
            _lineAreas[slot] = area;
        }
        if (Desktop) area.PointerEnter = _ => { isOnPointSelect = true; SelectTarget(p); };
        else
        {
            area.PointerUp = _ => SelectTarget(p);
            area.PointerEnter = _ => isOnPointSelect = true;
            area.PointerExit = _ => isOnPointSelect = false;
        }
    }

    public void SelectTarget(int p)
    {
        if (!isMouseEnable || isScreenEnd || (!isOnPointSelect && !Desktop) || p == selectTgt || p >= selectMax) return;
        selectTgt = p;
        PlaySe("se_cursormove");
        PlaceCursor();
        DrawSkillText();
    }

    private void PlaceCursor()
    {
        if (m_spriteMap.TryGetValue(100, out var c))
            c.SetDisplayOffset(109f + 197f * ((selectTgt - startNum) % 2), 144f + 37f * ((selectTgt - startNum) / 2));
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        Show(100, false);
        Show(5002, false);
        Show(5010, false);
        Show(5020, false);
        if (covered || QueueBusy || isScreenEnd)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        Show(100, true);
        Show(5002, true);
        // On the desktop an arrow shows only while there is more list that way; on touch both stay
        // up whenever the list exceeds the window.
        Show(5010, Desktop ? canUp : selectMax > Window);
        Show(5020, Desktop ? canDown : selectMax > Window);
        // After an arrow step, further arrow, wheel and swipe input waits a little over 0.15
        // seconds; menu keys are not held back.
        if (isWait)
        {
            waitTime += FrameClock.DeltaTime;
            if (waitTime > 0.15f) { isWait = false; waitTime = 0f; }
        }
        var input = Desktop ? controllerContext : null;
        int b = Util.IsMenuUpDown(input, 30, 8);
        if (b == 0 && !isWait)
        {
            int w = Wheel(controllerContext);
            var c = Full(controllerContext);
            if (w != 0) b = -w;
            else if (isCommandUp) { b = -1; isWait = true; }
            else if (isCommandDown) { b = 1; isWait = true; }
            else if (c?.IsTouchSwipeDOWN() ?? false) b = 1;
            else if (c?.IsTouchSwipeUP() ?? false) b = -1;
        }
        int h = Util.IsMenuLeftRight(input, 30, 8);
        int o = selectTgt;
        int p = Step(o, b, h);
        if (p != o)
        {
            selectTgt = p;
            PlaySe("se_cursormove");
            // MoveWindow has to run first: the cursor offset and the drawn text are both taken
            // from the new startNum.
            MoveWindow(p);
            PlaceCursor();
            DrawSkillText();
        }
        else if (Pressed(input, 1) || isBack)
        {
            // Reached only on a frame without a cursor move; isBack stays set until then, so the
            // press is not lost.
            isBack = false;
            PlaySe("se_cancel");
            var sp = m_scriptParser!;
            sp.SetFadeScreen(new uint[] { Layer }, 50001, 0.15f, 0, false, true, true);
            sp.UnloadTexture(Atlas);
            sp.WaitFade(new uint[] { 50001 }, true, false);
            isScreenEnd = true;
        }
        isMouseEnable = true;
        return true;
    }

    /// <summary>The position after a step of b lines and h columns from o, wrapping at the list's ends.</summary>
    public int Step(int o, int b, int h)
    {
        int n = selectMax;
        int col = (o % 2 + h + 2) % 2;
        int p = col + 2 * (o / 2 + b);
        // Up from the top line goes to the last one. n + n % 2 rounds the count up to full lines:
        // for 29 or 30 entries the last line starts at 28.
        if (p < 0) p = n + n % 2 - 2 + col;
        // Odd count on touch: down from 27 of 29 would reach the empty cell 29, and goes to the
        // top of the right column instead.
        if (!Desktop && b == 1 && o % 2 == 1 && p == n && n % 2 == 1) p = 1;
        // Otherwise the empty last cell is replaced by a neighbour: with 29 entries, 27 above it
        // on the desktop, 28 beside it on touch.
        if (p == n && p % 2 == 1) p = Desktop ? n - 2 : n - 1;
        if (p >= n) p %= 2;
        return Math.Clamp(p, 0, Math.Max(0, n - 1));
    }

    private void MoveWindow(int p)
    {
        int n = selectMax;
        // The cursor has reached the window's ninth line. Unless that is the list's last, one more
        // line is brought in below: from startNum 0 with 30 entries, p = 16 gives lastNum 20 and
        // startNum 2.
        if (p >= startNum + 16)
        {
            lastNum = p >= n + n % 2 - 2 ? n : Math.Min(n, p / 2 * 2 + 4);
            int s = Math.Max(lastNum - Window, 0);
            // Rounding up keeps startNum even; with 29 entries the last window is 12 to 28, one
            // short of full.
            startNum = s + s % 2;
        }
        else if (p < (lastNum % 2 == 0 ? lastNum - 16 : lastNum - 15))
        {
            // The cursor is on the window's first line or above it, so the window restarts one
            // line before the cursor: in a list of 30, p = 12 gives startNum 10 and lastNum 28.
            startNum = p <= 1 ? 0 : Math.Max(p - 2, 0) / 2 * 2;
            lastNum = Math.Min(n, startNum + Window);
        }
        canUp = startNum > 1;
        canDown = lastNum < n;
        if (Desktop)
        {
            // A clicked arrow keeps stepping until its end of the list is in view and the arrow goes.
            if (!canUp) isCommandUp = false;
            if (!canDown) isCommandDown = false;
        }
    }
}
