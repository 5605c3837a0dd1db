using System.Globalization;
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The player's room at layer 50: the player's status and four items: rest (ends the free time), raise abilities with
/// experience (the raise panel), the list of learned skills, and back to the map. The room sets the next game state
/// itself and fades itself away with the background layers beneath it.
/// </summary>
public class MyRoomScreen : RoomScreenBase
{
    public const string Atlas = "myroom";
    public const uint Layer = 50;

    private static readonly float[] ItemY = { 100f, 182f, 263f, 405f };
    private static readonly float[] GaugeYEn = { 243.75f, 288.825f, 333.225f, 377.7f, 422.625f, 466.875f };
    private static readonly float[] GaugeYZh = { 243f, 287.25f, 332.025f, 376.8f, 421.5f, 465.75f };
    private static readonly float[] ButtonYEn = { 241.875f, 286.95f, 331.575f, 375.75f, 420.525f, 465.075f };
    private static readonly float[] ButtonYZh = { 241.125f, 285.75f, 330.225f, 374.85f, 419.625f, 464.1f };

    public static readonly Vector4 colorBlue = new(0.1451f, 0.9765f, 0.8627f, 1f);
    public static readonly Vector4 colorRed = new(1f, 0.4784f, 0.6314f, 1f);

    public int selectTgt = 1;
    public int selectState;
    public const int selectMax = 4;
    public readonly bool[] cantSel = { false, true, false, false };
    public int sklChk;
    public bool isDicision;
    public bool isOnPoint, isOnPointSelect, isOnPointColorbar, isOnPointColorTri;
    public bool isMouseEnable;
    public RaisePanel panel = null!;

    private bool _leaving;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        selectTgt = 1;
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var img = mydata.baseData;
        var config = resourceManager.m_config;
        panel = new RaisePanel(img, l => config?.GetNeedExp(l) ?? -1);
        cantSel[1] = !panel.CanAfford;
        if (cantSel[1]) selectTgt = 2;

        Pic(Atlas, "menu_window", 0, 66f, 26f);
        Pic(Atlas, "menu_room_title", 1, 630f, 3f);
        Pic(Atlas, "menu_LvUP", 2, 385f, 97f);
        string[] items = { "menu_room_item0", cantSel[1] ? "menu_room_item1_off" : "menu_room_item1", "menu_room_item2", "menu_room_item3" };
        for (int i = 0; i < 4; i++)
        {
            var item = Pic(Atlas, items[i], (uint)(100 + i), 580f, ItemY[i], hits: true);
            if (item is null) continue;
            int n = i;
            OnPress(item.Node, () => EnterSelect(n));
            item.Node.PointerEnter = _ => isOnPointSelect = true;
            item.Node.PointerExit = _ => isOnPointSelect = false;
        }
        Pic(Atlas, "menu_cursor", 200, 581f, ItemY[selectTgt] + 2f, visible: false);
        Pic(Atlas, "menu_room_item1", 300, 51f, 56f, visible: false);
        Pic(Atlas, "menu_room_description", 301, 523f, 59f, visible: false);
        Pic(Atlas, "menu_room_levelUpCursor", 302, 76f, 225f, visible: false);
        Pic(Atlas, "menu_statusLine2", 303, 393.5f, 89.75f, visible: false);
        var colour = Pic(Atlas, "c" + (Math.Min((int)img.pellColor, 11) + 1).ToString("00", CultureInfo.InvariantCulture), 900, 0f, 0f);
        colour?.SetCenterPosition(464f, 97f);
        for (int r = 0; r < 6; r++)
        {
            var g = Pic("interface", "colorbar", (uint)(1500 + r), Setting.language == 1 ? 211f : 208f, GaugeY(r));
            if (g is null) continue;
            g.SetSizeInDisplayX(272.7f * ToFrame);
            g.InitImageGauge();
        }
        var minus = Pic("interface", "button_minus", 2000, 420f, ButtonY(0), visible: false, hits: Desktop);
        var plus = Pic("interface", "button_plus", 2001, 478f, ButtonY(0), visible: false, hits: Desktop);
        WireTriangle(minus, 0);
        WireTriangle(plus, 1);
        var confirm = Pic("interface", "action_dicision", 5001, 765f, 421f, visible: false, hits: true);
        if (confirm is not null)
        {
            SetActionButtonCursor(5051, confirm.Node, -1.125f, -0.75f);
            KeyHint(confirm, SubmitIcon);
            OnPress(confirm.Node, () => { if (isMouseEnable && (isOnPoint || Desktop)) isDicision = true; });
            confirm.Node.PointerEnter = _ => { isOnPoint = true; SetActionButtonVisible(5051, true); };
            confirm.Node.PointerExit = _ => { isOnPoint = false; SetActionButtonVisible(5051, false); };
        }

        bool en = Setting.language == 1, zh = Setting.language == 2;
        float nameY = en ? 143.75f : zh ? 143f : 146f;
        Text("nm_sx", en ? 30 : 10, 1, 40, 170f, nameY, TextAlign.k_text_Left, 0.65f, depth: 10000);
        Text("loop", 5, 1, 40, 458f, nameY, TextAlign.k_text_Center, 0.65f, depth: 10100);
        Text("abil", 3, 6, zh ? 45 : 44, 460f, en ? 236.75f : zh ? 238f : 239f, TextAlign.k_text_Center, 0.55f, depth: 10200);
        float lvY = en ? 66.75f : zh ? 66f : 69f;
        Text("lv_ex", 8, 2, 34, 346f, lvY, TextAlign.k_text_Center, 0.6f, depth: 10300);
        Text("yaji", 8, 2, 34, 397f, lvY, TextAlign.k_text_Center, 0.6f, depth: 10400);
        Text("nlv", 8, 1, 34, 450f, lvY, TextAlign.k_text_Center, 0.6f, colorBlue, 10500);
        Text("nex", 8, 1, 34, 450f, en ? 100.75f : zh ? 100f : 103f, TextAlign.k_text_Center, 0.6f, depth: 10600);

        Say("nm_sx", NameLine(mydata.pellName, img.pellSex));
        Say("loop", img.loop.ToString(CultureInfo.InvariantCulture));
        if ((img.sce_all_flg & GameData.saf_RoomHintShown) == 0) selectState = -1;
        SetAbil();
        ChangeState();
        isMouseEnable = true;
        return true;
    }

    /// <summary>The name and sex line; the player's name is escaped so it cannot open label mark-up.</summary>
    public static string NameLine(string? name, int sex)
    {
        string n = TextArea.EscapePlayerText(name ?? "");
        if (Setting.language == 1) return " " + n + (sex switch { 0 => "      M", 1 => "      F", _ => "      N/A" });
        string sx = (uint)sex < (uint)Setting.SexName.Length ? Setting.SexName[sex] : "";
        return n + "\u3000" + sx;
    }

    private static float GaugeY(int r) => Setting.language switch { 1 => GaugeYEn[r], 2 => GaugeYZh[r], _ => 243f + 44.25f * r };

    private static float ButtonY(int r) => Setting.language switch { 1 => ButtonYEn[r], 2 => ButtonYZh[r], _ => 240f + 44.25f * r };

    private void WireTriangle(Sprite2dEffectArg? button, int n)
    {
        if (button is null) return;
        var target = Desktop ? (SceneNode)button.Node : CentredHitArea("btnColorTriangleHitEvent_" + n, button, new Vector2(50f, 50f));
        OnPress(target, () =>
        {
            if (selectState != 1 || !isMouseEnable || (!isOnPointColorTri && !Desktop)) return;
            if (n == 0) Lower(); else Raise();
        });
        target.PointerEnter = _ => isOnPointColorTri = true;
        target.PointerExit = _ => isOnPointColorTri = false;
    }

    // ---- display ----

    public void SetAbil()
    {
        var sb = new StringBuilder();
        for (int k = 0; k < 6; k++)
        {
            if (k > 0) sb.Append('\n');
            sb.Append(panel.abilNow[k]);
            if (m_spriteMap.TryGetValue((uint)(1500 + k), out var g)) g.SetImageGauge(panel.abilNow[k] / (float)Setting.AbilMax);
        }
        Say("abil", sb.ToString());
        Say("lv_ex", mydata!.baseData.pellLv + "\n" + panel.expNow);
        ColourValues();
    }

    private void ColourValues()
    {
        if (!m_textAreaMap.TryGetValue("abil", out var area)) return;
        var stored = mydata!.baseData.pellAbil;
        for (int k = 0; k < 6; k++)
            area.SetTextSpriteColorCoeff(k, selectState >= 1 && panel.abilNow[k] != stored[k] ? colorBlue : Vector4.One);
    }

    public void ChangeState()
    {
        foreach (uint k in new uint[] { 1, 2, 100, 101, 102, 103, 900, 300, 301, 303, 2000, 2001 }) Show(k, false);
        if (selectState < 1)
        {
            Show(1, true);
            Show(2, !cantSel[1]);
            for (uint k = 100; k <= 103; k++) Show(k, true);
            Show(900, true);
            Say("yaji", "");
            Say("nlv", "");
            Say("nex", "");
            ColourValues();
        }
        else
        {
            Show(300, true);
            Show(301, true);
            Show(303, true);
            SetCursor2();
        }
    }

    public void SetCursor2()
    {
        int r = selectTgt;
        if (m_spriteMap.TryGetValue(302, out var c)) c.SetDisplayOffsetY(225f + 44.25f * r);
        if (m_spriteMap.TryGetValue(2000, out var m)) m.SetDisplayOffsetY(ButtonY(r));
        if (m_spriteMap.TryGetValue(2001, out var p)) p.SetDisplayOffsetY(ButtonY(r));
        var img = mydata!.baseData;
        Say("lv_ex", img.pellLv + "\n" + panel.expNow);
        if (!panel.Bought)
        {
            Say("yaji", "\n／");
            Say("nlv", "");
        }
        else
        {
            Say("yaji", "→\n／");
            Say("nlv", panel.lvlNow.ToString(CultureInfo.InvariantCulture));
        }
        int need = panel.Need(panel.lvlNow);
        Say("nex", need >= 0 ? need.ToString(CultureInfo.InvariantCulture) : "-");
        if (m_textAreaMap.TryGetValue("nex", out var nex))
            nex.SetTextSpriteColorCoeff(0, need < 0 || panel.expNow < (uint)need ? colorRed : Vector4.One);
        ColourValues();
        panel.Refresh(r);
        Show(2000, panel.canLeft);
        Show(2001, panel.canRight);
    }

    // ---- one frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        Show(200, false);
        Show(302, false);
        Show(5001, false);
        if (covered || QueueBusy || _leaving)
        {
            isMouseEnable = true;
            return true;
        }
        var input = Desktop ? controllerContext : null;
        switch (selectState)
        {
            case -1: Hint(); break;
            case -2:
                if (m_scriptParser!.GetSelect(0) != -1) { selectState = 0; ChangeState(); }
                break;
            case 0: Menu(input); break;
            case 1: PanelInput(input); break;
            case 2:
                if (m_scriptParser!.GetSelect(0) != -1 && !CheckSkill()) { selectState = 0; ChangeState(); }
                break;
        }
        isMouseEnable = true;
        return true;
    }

    private void Hint()
    {
        var sp = m_scriptParser!;
        sp.PlaySeInScript("se_square", 1f);
        string text = Desktop ? ScreenText(20, 0).Replace("{0}", m_resourceManager!.GetButtonName(7), StringComparison.Ordinal)
            : ScreenText(20, 4);
        Dialog(50400, text, 3, false);
        mydata!.baseData.sce_all_flg |= GameData.saf_RoomHintShown;
        selectState = -2;
    }

    private void Menu(IControllerInput? input)
    {
        Show(200, true);
        int s = Util.IsMenuUpDown(input, 30, 8);
        int before = selectTgt;
        if (s != 0)
        {
            int t = selectTgt;
            for (int guard = 0; guard < selectMax; guard++)
            {
                t = (t + s + selectMax) % selectMax;
                if (!cantSel[t]) break;
            }
            selectTgt = t;
        }
        if (m_spriteMap.TryGetValue(200, out var cur)) cur.SetDisplayOffsetY(ItemY[selectTgt] + 2f);
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            return;
        }
        if (Pressed(input, 1))
        {
            Leave(GameData.gs_FreeTime, 0.25f, "se_cancel", fadeMusic: false);
            return;
        }
        if (!Pressed(input, 0) && !isDicision) return;
        isDicision = false;
        switch (selectTgt)
        {
            case 0: Leave(GameData.gs_SelectEngineer, 0.5f, "se_select", fadeMusic: true); break;
            case 1:
                if (cantSel[1]) break;
                PlaySe("se_select");
                selectTgt = 0;
                selectState = 1;
                SetColorBarBtn();
                ChangeState();
                sklChk = RaisePanel.UsableSkills();
                break;
            case 2: OpenSkills(); break;
            case 3: Leave(GameData.gs_FreeTime, 0.25f, "se_select", fadeMusic: false); break;
        }
    }

    private void Leave(int state, float fade, string se, bool fadeMusic)
    {
        var sp = m_scriptParser!;
        var gd = mydata!;
        PlaySe(se);
        gd.forward = true;
        gd.forwardNext = true;
        gd.SetState(state);
        if (fadeMusic) sp.m_soundManager?.FadeBgm(-1f, 0f, 0.5f, true, -1);
        _leaving = true;
        sp.SetFadeScreen(new uint[] { 0, 20, Layer }, 50002, fade, 0, false, true, true);
        sp.UnloadTexture(Atlas);
        sp.UnloadPlace();
        sp.WaitFade(new uint[] { 50002 }, true, true);
    }

    private static bool s_toldSkills;

    private void OpenSkills()
    {
        if (!ScreenFactory.IsRegistered(Setting.Screen.s_GameMenuSkill))
        {
            if (!s_toldSkills) DevLog.Write("room: the skill list has no screen yet; not opened");
            s_toldSkills = true;
            return;
        }
        var sp = m_scriptParser!;
        PlaySe("se_select");
        sp.select[8] = 99;
        sp.SetColorScreen(0x00688260u, 45000);
        sp.SetFadeScreen(new uint[] { 0, 20, Layer }, 50002, 0.25f, 0, false, false, true);
        sp.LoadTexture("menu_acList");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50002 }, true, false);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_GameMenuSkill, 45100, true); return true; }, ScriptParser.Script.EndAtOnce, false);
    }

    private void PanelInput(IControllerInput? input)
    {
        Show(302, true);
        Show(5001, true);
        int s = Util.IsMenuUpDown(input, 30, 8);
        int before = selectTgt;
        selectTgt = (selectTgt + s + 6) % 6;
        int d = Util.IsMenuLeftRight(input, 30, 8);
        if (d == 0) d = Wheel(input);
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            SetCursor2();
        }
        else if (d == -1 && panel.canLeft) Lower();
        else if (d == 1 && panel.canRight) Raise();
        else if (Pressed(input, 1))
        {
            PlaySe("se_cancel");
            panel.Reset();
            SetAbil();
            DestroyColorBarBtn();
            selectTgt = 1;
            selectState = 0;
            ChangeState();
        }
        else if (Pressed(input, 0) || isDicision) Confirm();
    }

    public void Raise()
    {
        if (!panel.Raise(selectTgt)) return;
        PlaySe("se_cursormove");
        SetCursor2();
        SetAbil();
    }

    public void Lower()
    {
        if (!panel.Lower(selectTgt)) return;
        PlaySe("se_cursormove");
        SetCursor2();
        SetAbil();
    }

    private void Confirm()
    {
        isDicision = false;
        selectTgt = 1;
        if (!panel.Bought)
        {
            PlaySe("se_cancel");
            SetAbil();
            DestroyColorBarBtn();
            selectState = 0;
            ChangeState();
            return;
        }
        panel.Commit();
        cantSel[1] = !panel.CanAfford;
        if (cantSel[1])
        {
            selectTgt = 0;
            ChangePackedTexture(Atlas, "menu_room_item1_off", 101);
        }
        SetAbil();
        DestroyColorBarBtn();
        if (CheckSkill()) selectState = 2;
        else
        {
            PlaySe("se_jin_12");
            selectState = 0;
            ChangeState();
        }
    }

    /// <summary>Announces the first newly usable skill; true when it did.</summary>
    public bool CheckSkill()
    {
        int s = RaisePanel.NextNewSkill(sklChk);
        if (s < 0) return false;
        sklChk |= 1 << s;
        string name = s == 1 ? ScreenText(20, 2) : (uint)s < (uint)Setting.SkillName.Length ? Setting.SkillName[s] : "";
        m_scriptParser!.PlaySeInScript("se_jin_18", 1f);
        Dialog(50400, ScreenText(20, 1) + name + ScreenText(20, 3), 2, false);
        return true;
    }

    // ---- the row areas of the raise panel ----

    private readonly List<RectNode> _rowAreas = new();

    private void SetColorBarBtn()
    {
        DestroyColorBarBtn();
        var size = m_spriteMap.TryGetValue(302, out var cur) ? cur.Node.Size : new Vector2(450f, 58f);
        for (int r = 0; r < 6; r++)
        {
            var area = HitArea("btnColorBarEvent" + r, new Vector2(83f * ToFrame, (225f + 44.25f * r) * ToFrame),
                new Vector2(size.X, Math.Max(1f, size.Y - 9f * ToFrame)));
            int row = r;
            if (Desktop) area.PointerEnter = _ => { isOnPointColorbar = true; SelectTargetColorBar(row); };
            else
            {
                area.PointerUp = _ => SelectTargetColorBar(row);
                area.PointerEnter = _ => isOnPointColorbar = true;
                area.PointerExit = _ => isOnPointColorbar = false;
            }
            _rowAreas.Add(area);
        }
    }

    private void DestroyColorBarBtn()
    {
        foreach (var a in _rowAreas) a.RemoveFromParent();
        _rowAreas.Clear();
    }

    private void SelectTargetColorBar(int r)
    {
        if (selectState != 1 || !isMouseEnable || (!isOnPointColorbar && !Desktop) || r == selectTgt) return;
        selectTgt = r;
        PlaySe("se_cursormove");
        SetCursor2();
    }

    private void EnterSelect(int i)
    {
        if (!isMouseEnable || (!isOnPointSelect && !Desktop) || selectState != 0 || _leaving) return;
        if (i != selectTgt)
        {
            if (cantSel[i]) return;
            selectTgt = i;
            isOnPoint = true;
            PlaySe("se_cursormove");
        }
        else isDicision = true;
    }

    public override bool MyFinalize()
    {
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
