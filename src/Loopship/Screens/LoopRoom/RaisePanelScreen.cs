/*
 * Puts the pending points of a RaisePanel on screen and lets pointer, keys or wheel change them
 * one at a time. BuildPanel has to come first, since panel is null until then and the row areas of
 * SetColorBarBtn take their size from picture 302. Raise and Lower change the panel, then redraw
 * through SetCursor2 (cursor, readout, minus and plus) and SetAbil (values and gauges). PanelStep
 * handles keys and wheel on the frames a subclass calls it, while pointer handlers act only when
 * selectState is 1 and isMouseEnable is set. CheckSkill belongs after a commit and is called until
 * it returns false.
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
/// The raise panel as the player's room and the parameter change screen both show it: the six ability rows with gauges
/// and values, the row cursor, minus and plus, the level and experience readout, the row hit areas, and the
/// announcement of newly usable skills. The two screens differ only in the parameters below.
/// </summary>
public abstract class RaisePanelScreen : RoomScreenBase
{
    public static readonly Vector4 colorBlue = new(0.1451f, 0.9765f, 0.8627f, 1f);
    public static readonly Vector4 colorRed = new(1f, 0.4784f, 0.6314f, 1f);
    public static readonly Vector4 colorDimRed = new(1f, 0.7f, 0.7f, 1f);

    public int selectTgt;
    /// <summary>
    /// The subclass decides what most states mean; here 1 opens the panel to the pointer, and
    /// values below 1 turn off the colouring of changed values.
    /// </summary>
    public int selectState;
    /// <summary>
    /// Bit s is set when skill s was already usable or has been announced; CheckSkill skips those
    /// and adds the one it reports.
    /// </summary>
    public int sklChk;
    public bool isDicision;
    public bool isOnPoint, isOnPointColorbar, isOnPointColorTri;
    public bool isMouseEnable;
    public RaisePanel panel = null!;

    /// <summary>The atlas of the screen's own pictures.</summary>
    protected abstract string Atlas { get; }

    /// <summary>The screen text sheet of the skill announcement (rows 1 to 3).</summary>
    protected abstract int SkillSheet { get; }

    /// <summary>The parameter change's form: lowering to one point, red for lowered values, "→\n→" readout.</summary>
    protected abstract bool Redistribute { get; }

    protected abstract float GaugeY(int r);
    protected abstract float ButtonY(int r);

    /// <summary>The value line y of row r in canvas units for English and Chinese (Japanese keeps the area's spacing).</summary>
    protected abstract float ValueLineY(int r);

    /// <summary>Takes the pending values from the save image and builds the panel's pictures and text areas.</summary>
    protected void BuildPanel(ResourceManager rs, string rowCursor, float abilY)
    {
        var img = mydata!.baseData;
        var config = rs.m_config;
        // Without a config each cost is -1, which RaisePanel treats as not affordable, so no point
        // can be bought.
        panel = new RaisePanel(img, l => config?.GetNeedExp(l) ?? -1) { lowerToOne = Redistribute };
        Pic(Atlas, rowCursor, 302, 76f, 225f, visible: false);
        for (int r = 0; r < 6; r++)
        {
            var g = Pic("interface", "colorbar", (uint)(1500 + r), Setting.language == 1 ? 211f : 208f, GaugeY(r));
            if (g is null) continue;
            g.SetSizeInDisplayX(272.7f * ToFrame);
            g.InitImageGauge();
        }
        // The room lets the pictures take the pointer on the desktop and gives them areas on touch; the parameter
        // change does the reverse.
        bool pictures = Desktop != Redistribute;
        var minus = Pic("interface", "button_minus", 2000, 420f, ButtonY(0), visible: false, hits: pictures);
        var plus = Pic("interface", "button_plus", 2001, 478f, ButtonY(0), visible: false, hits: pictures);
        WireTriangle(minus, 0, pictures);
        WireTriangle(plus, 1, pictures);

        bool en = Setting.language == 1, zh = Setting.language == 2;
        float nameY = Redistribute ? 146f : en ? 143.75f : zh ? 143f : 146f;
        Text("nm_sx", en ? (Redistribute ? 25 : 30) : 10, 1, 40, 170f, nameY, TextAlign.k_text_Left, 0.65f, depth: 10000);
        Text("loop", 5, 1, 40, 458f, nameY, TextAlign.k_text_Center, 0.65f, depth: 10100);
        Text("abil", 3, 6, zh ? 45 : 44, 460f, abilY, TextAlign.k_text_Center, 0.55f, depth: 10200);
        float lvY = Redistribute ? 69f : en ? 66.75f : zh ? 66f : 69f;
        Text("lv_ex", 8, 2, 34, 346f, lvY, TextAlign.k_text_Center, 0.6f, depth: 10300);
        Text("yaji", 8, 2, 34, 397f, lvY, TextAlign.k_text_Center, 0.6f, depth: 10400);
        Text("nlv", 8, 1, 34, 450f, lvY, TextAlign.k_text_Center, 0.6f, colorBlue, 10500);
        Text("nex", 8, 1, 34, 450f, Redistribute ? 103f : en ? 100.75f : zh ? 100f : 103f, TextAlign.k_text_Center, 0.6f,
            Redistribute ? colorRed : null, 10600);
        Say("nm_sx", NameLine(mydata.pellName, img.pellSex));
        Say("loop", img.loop.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The name and sex line; the player's name is escaped so it cannot open label mark-up.</summary>
    public static string NameLine(string? name, int sex)
    {
        string n = TextArea.EscapePlayerText(name ?? "");
        if (Setting.language == 1) return " " + n + (sex switch { 0 => "      M", 1 => "      F", _ => "      N/A" });
        string sx = (uint)sex < (uint)Setting.SexName.Length ? Setting.SexName[sex] : "";
        return n + "\u3000" + sx;
    }

    private void WireTriangle(Sprite2dEffectArg? button, int n, bool pictures)
    {
        if (button is null) return;
        var target = pictures ? (SceneNode)button.Node : CentredHitArea("btnColorTriangleHitEvent_" + n, button, new Vector2(50f, 50f));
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
        // Language 0 keeps the text area's own line spacing; the others move each label to its row
        // and leave x alone.
        if (m_textAreaMap.TryGetValue("abil", out var area) && Setting.language != 0)
            for (int k = 0; k < 6 && k < area.textSpriteList.Count; k++)
                area.textSpriteList[k].Position = new Vector2(area.textSpriteList[k].Position.X, ValueLineY(k));
        // The redistributing form shows stored experience here and pending experience in nex; the
        // other form uses nex for the next cost, so pending experience goes here.
        Say("lv_ex", mydata!.baseData.pellLv + "\n" + (Redistribute ? mydata.baseData.pellExp : panel.expNow));
        ColourValues();
    }

    protected void ColourValues()
    {
        if (!m_textAreaMap.TryGetValue("abil", out var area)) return;
        var stored = mydata!.baseData.pellAbil;
        for (int k = 0; k < 6; k++)
        {
            var c = Vector4.One;
            // Both arrays are in save order, so k matches. With 12 stored, a pending 14 is blue
            // and, in the redistributing form, a pending 10 is red; after a commit the two are
            // equal and white.
            if (selectState >= 1 && panel.abilNow[k] != stored[k])
                c = Redistribute && panel.abilNow[k] < stored[k] ? colorRed : colorBlue;
            area.SetTextSpriteColorCoeff(k, c);
        }
    }

    public void SetCursor2()
    {
        int r = selectTgt;
        if (m_spriteMap.TryGetValue(302, out var c)) c.SetDisplayOffsetY(225f + 44.25f * r);
        if (m_spriteMap.TryGetValue(2000, out var m)) m.SetDisplayOffsetY(ButtonY(r));
        if (m_spriteMap.TryGetValue(2001, out var p)) p.SetDisplayOffsetY(ButtonY(r));
        var img = mydata!.baseData;
        int need = panel.Need(panel.lvlNow);
        if (Redistribute)
        {
            Say("lv_ex", img.pellLv + "\n" + img.pellExp);
            // Bought compares levels, not points: moving a point from one row to another ends on
            // the starting level, so the arrows and new figures disappear while the two values
            // stay coloured.
            bool changed = panel.Bought;
            Say("yaji", changed ? "→\n→" : "");
            Say("nlv", changed ? panel.lvlNow.ToString(CultureInfo.InvariantCulture) : "");
            Say("nex", changed ? panel.expNow.ToString(CultureInfo.InvariantCulture) : "");
        }
        else
        {
            Say("lv_ex", img.pellLv + "\n" + panel.expNow);
            Say("yaji", panel.Bought ? "→\n／" : "\n／");
            Say("nlv", panel.Bought ? panel.lvlNow.ToString(CultureInfo.InvariantCulture) : "");
            // A cost of -1 means the level is outside the table; it is shown as a dash and
            // coloured red.
            Say("nex", need >= 0 ? need.ToString(CultureInfo.InvariantCulture) : "-");
            if (m_textAreaMap.TryGetValue("nex", out var nex))
                nex.SetTextSpriteColorCoeff(0, need < 0 || panel.expNow < (uint)need ? colorRed : Vector4.One);
        }
        ColourValues();
        // canLeft and canRight describe one row at a time, so they are recomputed for the selected
        // row before the buttons are shown or hidden.
        panel.Refresh(r);
        Show(2000, panel.canLeft);
        Show(2001, panel.canRight);
    }

    // ---- the panel's input ----

    /// <summary>Row, wheel and left/right of the panel; true when one of them acted this frame.</summary>
    protected bool PanelStep(IControllerInput? input)
    {
        int s = Util.IsMenuUpDown(input, 30, 8);
        int before = selectTgt;
        // Adding 6 keeps the sum from going negative before the remainder: up from row 0 gives (0
        // - 1 + 6) % 6 = 5.
        selectTgt = (selectTgt + s + 6) % 6;
        int d = Util.IsMenuLeftRight(input, 30, 8);
        if (d == 0) d = Wheel(input);
        // A row change takes the whole frame, so a left or right in the same frame is dropped and
        // cannot hit the new row.
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            SetCursor2();
            return true;
        }
        panel.Refresh(selectTgt);
        if (d == -1 && panel.canLeft) { Lower(); return true; }
        if (d == 1 && panel.canRight) { Raise(); return true; }
        return false;
    }

    public void Raise()
    {
        // The panel checks the price, the level limit and the row's maximum itself; when it
        // refuses there is no sound and no redraw.
        if (!panel.Raise(selectTgt)) return;
        PlaySe("se_cursormove");
        SetCursor2();
        SetAbil();
    }

    public void Lower()
    {
        // Giving back undoes the latest price: from level 20 the level falls to 19 and entry 19 of
        // the table is refunded, up to the experience cap. How far a row may fall depends on
        // lowerToOne.
        if (!panel.Lower(selectTgt)) return;
        PlaySe("se_cursormove");
        SetCursor2();
        SetAbil();
    }

    /// <summary>Announces the first newly usable skill; true when it did.</summary>
    public bool CheckSkill()
    {
        int s = RaisePanel.NextNewSkill(sklChk);
        if (s < 0) return false;
        // Marking the skill here makes the next call move on to the following one; without it the
        // same skill would be announced on each call.
        sklChk |= 1 << s;
        string name = s == 1 ? ScreenText(SkillSheet, 2) : (uint)s < (uint)Setting.SkillName.Length ? Setting.SkillName[s] : "";
        m_scriptParser!.PlaySeInScript("se_jin_18", 1f);
        Dialog(50400, ScreenText(SkillSheet, 1) + name + ScreenText(SkillSheet, 3), 2, false);
        return true;
    }

    // ---- the row areas ----

    private readonly List<RectNode> _rowAreas = new();

    protected void SetColorBarBtn(float x)
    {
        // Clears earlier areas first, so calling this again does not stack two sets.
        DestroyColorBarBtn();
        var size = m_spriteMap.TryGetValue(302, out var cur) ? cur.Node.Size : new Vector2(450f, 58f);
        for (int r = 0; r < 6; r++)
        {
            var area = HitArea("btnColorBarEvent" + r, new Vector2(x * ToFrame, (225f + 44.25f * r) * ToFrame),
                new Vector2(size.X, Math.Max(1f, size.Y - 9f * ToFrame)));
            // The handlers capture the variable, not its value, and r is shared by the whole loop;
            // without this copy each area would select row 6.
            int row = r;
            // The desktop selects on hover; touch selects on release, and only while the pointer
            // still counts as inside an area.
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

    protected void DestroyColorBarBtn()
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
}
