/*
 * Runs a visit to the shared raise panel as a small state machine. InitializeGlm builds the
 * pictures, the panel and the row areas and picks the first state; MyUpdate then dispatches on
 * selectState: -1 opens the hint, -2 waits for its answer, 1 edits, 2 steps through skill
 * announcements and 0 closes. The handlers of the two action buttons only set flags, which Edit
 * consumes when it next runs. Confirming commits the pending points before CheckSkill looks for
 * new skills, and isScreenEnd then keeps both buttons shut while the remaining states run out.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The parameter change at layer 50: the raise panel shown at once, in which any ability may also be lowered down to
/// one point (giving back experience and levels) and the experience spent again. The first confirmation commits and
/// closes the screen; a second button previews the learned skills as they would stand with the pending points.
/// </summary>
public class ParamChangeScreen : RaisePanelScreen
{
    public const string ChangeAtlas = "paramChange";
    public const uint Layer = 50;

    private static readonly float[] GaugeYEn = { 244.125f, 288.675f, 333.225f, 377.775f, 422.7f, 466.875f };
    private static readonly float[] GaugeYZh = { 242.475f, 286.65f, 330.75f, 375.75f, 420.75f, 464.55f };
    private static readonly float[] ButtonYEn = { 242.475f, 286.575f, 331.575f, 376.05f, 420.75f, 465f };
    private static readonly float[] ButtonYZh = { 240.75f, 285.075f, 329.1f, 374.025f, 418.95f, 462.825f };
    /// <summary>
    /// SetAbil writes these straight to a label's Position, so they step by about 59 a row where
    /// the gauge and button tables, which go through Pic, step by about 44.
    /// </summary>
    private static readonly float[] ValueYEn = { 321.1f, 380.4f, 440f, 499.3f, 559f, 618.1f };
    private static readonly float[] ValueYZh = { 318.3f, 377.5f, 436.3f, 496.4f, 556f, 614.6f };

    public bool isActionList, isOnPointAction, isScreenEnd;
    private bool _closed;

    protected override string Atlas => ChangeAtlas;
    protected override int SkillSheet => 21;
    protected override bool Redistribute => true;
    protected override float GaugeY(int r) => Setting.language switch { 1 => GaugeYEn[r], 2 => GaugeYZh[r], _ => 243f + 44.25f * r };
    protected override float ButtonY(int r) => Setting.language switch { 1 => ButtonYEn[r], 2 => ButtonYZh[r], _ => 240f + 44.25f * r };
    protected override float ValueLineY(int r) => Setting.language == 2 ? ValueYZh[r] : ValueYEn[r];

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        selectTgt = 0;
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        Pic(Atlas, "menu_window", 0, 66f, 26f);
        Pic(Atlas, "change_title", 300, 51f, 56f);
        Pic(Atlas, "change_help", 301, 523f, 59f);
        Pic(Atlas, "change_statusLine2", 303, 393.5f, 89.75f);
        bool en = Setting.language == 1, zh = Setting.language == 2;
        BuildPanel(resourceManager, "change_levelUpCursor", en ? 237f : zh ? 238f : 239f);
        SetColorBarBtn(76f);
        // The skills usable on entry are the baseline; CheckSkill later announces what is usable
        // and not in this set, so it has to be taken before any commit.
        sklChk = RaisePanel.UsableSkills();

        var preview = Pic(Atlas, "action_actionlist", 304, 814f, 326f, visible: false, hits: true);
        var confirm = Pic("interface", "action_dicision", 5001, 814f, 421f, visible: false, hits: true);
        Wire(preview, 354, -0.5f, DataIcon, () => isActionList = true);
        Wire(confirm, 5051, -0.75f, SubmitIcon, () => isDicision = true);

        selectState = 1;
        SetAbil();
        ChangeState();
        // The panel is drawn in state 1 first, so it stands complete behind the hint; the state is
        // then changed without ChangeState, which would blank the readout.
        if (!mydata.HasStory(GameData.saf_ParamChangeHintShown)) selectState = -1;
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    private void Wire(Sprite2dEffectArg? button, uint hover, float hoverY, string action, Action set)
    {
        if (button is null) return;
        SetActionButtonCursor(hover, button.Node, -1.125f, hoverY);
        KeyHint(button, action);
        // On touch the pointer must still be over a button when the press arrives; the desktop
        // skips that test.
        OnPress(button.Node, () => { if (isMouseEnable && !isScreenEnd && (isOnPointAction || Desktop)) set(); });
        button.Node.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(hover, true); };
        button.Node.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(hover, false); };
    }

    public void ChangeState()
    {
        Show(2000, false);
        Show(2001, false);
        if (selectState < 1)
        {
            Say("yaji", "");
            Say("nlv", "");
            Say("nex", "");
            ColourValues();
        }
        else if (selectState == 1) SetCursor2();
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hidden at the start of each frame and shown again only by Edit, so cursor and buttons
        // vanish during dialogs, fades and the preview.
        Show(302, false);
        Show(304, false);
        Show(5001, false);
        if (covered || QueueBusy || _closed)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        var input = Desktop ? controllerContext : null;
        switch (selectState)
        {
            case -1:
                m_scriptParser!.PlaySeInScript("se_square", 1f);
                Dialog(50400, ScreenText(21, 0), 3, false);
                mydata!.baseData.sce_all_flg |= GameData.saf_ParamChangeHintShown;
                // The row areas go while the hint is up and come back in state -2 once it is
                // answered.
                DestroyColorBarBtn();
                selectState = -2;
                break;
            case -2:
                if (m_scriptParser!.GetSelect(0) != -1)
                {
                    selectState = 1;
                    SetColorBarBtn(76f);
                    ChangeState();
                }
                break;
            case 1: Edit(input); break;
            case 2:
                // The answer is tested first, so the next skill is announced only after the
                // current dialog is answered; the state ends when CheckSkill finds no more.
                if (m_scriptParser!.GetSelect(0) != -1 && !CheckSkill())
                {
                    selectState = 0;
                    ChangeState();
                }
                break;
            case 0: Close(); break;
        }
        isMouseEnable = true;
        return true;
    }

    private void Edit(IControllerInput? input)
    {
        Show(302, true);
        Show(304, true);
        Show(5001, true);
        // A panel step uses up the frame; a button flag set meanwhile stays set and is handled on
        // a later one.
        if (PanelStep(input)) return;
        if (Pressed(input, 2) || isActionList)
        {
            isActionList = false;
            OpenPreview();
        }
        else if (Pressed(input, 0) || isDicision)
        {
            isDicision = false;
            // Commit comes first: it writes the working abilities before CheckSkill asks which
            // skills are usable, and it makes stored and pending equal so SetAbil draws the values
            // white.
            panel.Commit();
            SetAbil();
            isScreenEnd = true;
            if (CheckSkill()) selectState = 2;
            else
            {
                PlaySe("se_jin_12");
                selectState = 0;
                ChangeState();
            }
        }
    }

    /// <summary>The pending abilities, in ability order, for the skill preview's mailbox slots 3 to 8.</summary>
    public void WritePending(ScriptParser sp)
    {
        // panel.abilNow is in save order, so StoredAbil translates the index; the preview reads
        // the slots back with GetSelect(3 + k) and compares them with requirements in ability
        // order.
        for (int k = 0; k < 6; k++) sp.select[3 + k] = panel.abilNow[Setting.StoredAbil[k]];
    }

    private static bool s_told;

    private void OpenPreview()
    {
        if (!ScreenFactory.IsRegistered(Setting.Screen.s_ParamChangeSkill))
        {
            if (!s_told) DevLog.Write("parameter change: the skill preview has no screen yet; not opened");
            s_told = true;
            return;
        }
        var sp = m_scriptParser!;
        PlaySe("se_select");
        WritePending(sp);
        sp.LoadTexture("menu_acList");
        sp.WaitLoad();
        // The preview draws from menu_acList, so the load and the wait are issued ahead of the
        // step that sets its screen; the preview unloads the atlas itself on Back.
        sp.AddScript(_ =>
        {
            SetActionButtonVisible(354, false);
            sp.SetScreen(Setting.Screen.s_ParamChangeSkill, 45100, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    private void Close()
    {
        // selectState stays 0, so without this flag MyUpdate would start the fade again on the
        // next free frame.
        _closed = true;
        var sp = m_scriptParser!;
        var gd = mydata!;
        gd.forward = true;
        gd.forwardNext = true;
        sp.SetFadeScreen(new uint[] { 0, 20, Layer }, 50002, 0.25f, 0, false, true, true);
        sp.UnloadTexture(ChangeAtlas);
        sp.WaitFade(new uint[] { 50002 }, true, true);
    }
}
