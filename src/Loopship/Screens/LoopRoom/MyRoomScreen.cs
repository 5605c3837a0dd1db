/*
 * Runs the room as a small state machine on selectState: -1 shows the first-visit hint, -2 waits
 * for its answer, 0 is the item menu, 1 the raise panel, and 2 waits on the messages that follow a
 * purchase. InitializeGlm builds the sprites once, ChangeState shows the set that fits the state,
 * and MyUpdate runs one state's step per frame. Pointer handlers do no work themselves; they move
 * selectTgt or set isDicision, which Menu or PanelInput picks up on a later frame. Menu and panel
 * share selectTgt, so it is set anew at each passage between them.
 */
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
public class MyRoomScreen : RaisePanelScreen
{
    public const string RoomAtlas = "myroom";
    public const uint Layer = 50;

    /// <summary>
    /// Indexed by item: 0 rest, 1 raise, 2 skills, 3 map. The cursor uses the same table plus 2, so
    /// on item 1 it stands at 184.
    /// </summary>
    private static readonly float[] ItemY = { 100f, 182f, 263f, 405f };
    private static readonly float[] GaugeYEn = { 243.75f, 288.825f, 333.225f, 377.7f, 422.625f, 466.875f };
    private static readonly float[] GaugeYZh = { 243f, 287.25f, 332.025f, 376.8f, 421.5f, 465.75f };
    private static readonly float[] ButtonYEn = { 241.875f, 286.95f, 331.575f, 375.75f, 420.525f, 465.075f };
    private static readonly float[] ButtonYZh = { 241.125f, 285.75f, 330.225f, 374.85f, 419.625f, 464.1f };
    private static readonly float[] ValueYEn = { 320.5f, 380.7f, 440.1f, 499.1f, 558.9f, 618.2f };
    private static readonly float[] ValueYZh = { 319.5f, 378.3f, 438f, 497.5f, 556.9f, 616.4f };

    public const int selectMax = 4;
    /// <summary>
    /// Runs parallel to the items. Just entry 1 changes, following panel.CanAfford; the others stay
    /// false, so Menu's search for a free item finds one.
    /// </summary>
    public readonly bool[] cantSel = { false, true, false, false };
    public bool isOnPointSelect;

    /// <summary>
    /// Set by Leave and not cleared again. It stops MyUpdate and EnterSelect from acting during the
    /// fade, when another press would otherwise set a second game state.
    /// </summary>
    private bool _leaving;

    protected override string Atlas => RoomAtlas;
    protected override int SkillSheet => 20;
    protected override bool Redistribute => false;
    /// <summary>
    /// Languages 1 and 2 have hand-set rows; the rest are spaced evenly, so row 2 lies at 243 +
    /// 88.5 = 331.5. The tables hold six entries, so r must be 0 to 5.
    /// </summary>
    protected override float GaugeY(int r) => Setting.language switch { 1 => GaugeYEn[r], 2 => GaugeYZh[r], _ => 243f + 44.25f * r };
    protected override float ButtonY(int r) => Setting.language switch { 1 => ButtonYEn[r], 2 => ButtonYZh[r], _ => 240f + 44.25f * r };
    protected override float ValueLineY(int r) => Setting.language == 2 ? ValueYZh[r] : ValueYEn[r];

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        selectTgt = 1;
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var img = mydata.baseData;

        Pic(Atlas, "menu_window", 0, 66f, 26f);
        Pic(Atlas, "menu_room_title", 1, 630f, 3f);
        Pic(Atlas, "menu_LvUP", 2, 385f, 97f);
        bool en = Setting.language == 1, zh = Setting.language == 2;
        BuildPanel(resourceManager, "menu_room_levelUpCursor", en ? 236.75f : zh ? 238f : 239f);
        cantSel[1] = !panel.CanAfford;
        // The cursor must not start on a blocked item, because Menu skips blocked items only while
        // it moves.
        if (cantSel[1]) selectTgt = 2;
        string[] items = { "menu_room_item0", cantSel[1] ? "menu_room_item1_off" : "menu_room_item1", "menu_room_item2", "menu_room_item3" };
        for (int i = 0; i < 4; i++)
        {
            var item = Pic(Atlas, items[i], (uint)(100 + i), 580f, ItemY[i], hits: true);
            if (item is null) continue;
            // A C# for loop has one variable shared by its closures; without this copy each
            // handler would pass 4, the value after the loop.
            int n = i;
            OnPress(item.Node, () => EnterSelect(n));
            item.Node.PointerEnter = _ => isOnPointSelect = true;
            item.Node.PointerExit = _ => isOnPointSelect = false;
        }
        Pic(Atlas, "menu_cursor", 200, 581f, ItemY[selectTgt] + 2f, visible: false);
        Pic(Atlas, "menu_room_item1", 300, 51f, 56f, visible: false);
        Pic(Atlas, "menu_room_description", 301, 523f, 59f, visible: false);
        Pic(Atlas, "menu_statusLine2", 303, 393.5f, 89.75f, visible: false);
        // The colour number becomes a two-digit picture name counted from one: 0 gives c01, and 11
        // or more gives c12.
        var colour = Pic(Atlas, "c" + (Math.Min((int)img.pellColor, 11) + 1).ToString("00", CultureInfo.InvariantCulture), 900, 0f, 0f);
        colour?.SetCenterPosition(464f, 97f);
        var confirm = Pic("interface", "action_dicision", 5001, 765f, 421f, visible: false, hits: true);
        if (confirm is not null)
        {
            SetActionButtonCursor(5051, confirm.Node, -1.125f, -0.75f);
            KeyHint(confirm, SubmitIcon);
            OnPress(confirm.Node, () => { if (isMouseEnable && (isOnPoint || Desktop)) isDicision = true; });
            confirm.Node.PointerEnter = _ => { isOnPoint = true; SetActionButtonVisible(5051, true); };
            confirm.Node.PointerExit = _ => { isOnPoint = false; SetActionButtonVisible(5051, false); };
        }

        // Must come before ChangeState. As -1 is below 1, the menu's sprites are shown and the
        // hint's dialog opens over them.
        if ((img.sce_all_flg & GameData.saf_RoomHintShown) == 0) selectState = -1;
        SetAbil();
        ChangeState();
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// Hides both sets of sprites, then shows the one for selectState, so callers must set
    /// selectState first. Keys 200, 302 and 5001 are left out because MyUpdate handles them frame
    /// by frame.
    /// </summary>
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

    // ---- one frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hidden each frame and shown again only by Menu or PanelInput, so the cursor and confirm
        // button vanish while the room is covered, busy, leaving or waiting on a dialog.
        Show(200, false);
        Show(302, false);
        Show(5001, false);
        if (covered || QueueBusy || _leaving)
        {
            isMouseEnable = true;
            return true;
        }
        // Off the desktop the menu and panel get null in place of the controller and depend on
        // what the pointer handlers set.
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
                // The order of the test matters: CheckSkill runs only once the current dialog is
                // answered. While it returns true the state stays 2, so several messages can
                // follow one another.
                if (m_scriptParser!.GetSelect(0) != -1 && !CheckSkill()) { selectState = 0; ChangeState(); }
                break;
        }
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// The flag is stored as soon as the dialog is queued, so the hint is not started again on the
    /// next visit.
    /// </summary>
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
                // Adding selectMax keeps the remainder from going negative: from 0 with s = -1, (0
                // - 1 + 4) % 4 = 3. With item 1 blocked, going down from 0 tries 1 and stops at 2.
                t = (t + s + selectMax) % selectMax;
                if (!cantSel[t]) break;
            }
            selectTgt = t;
        }
        if (m_spriteMap.TryGetValue(200, out var cur)) cur.SetDisplayOffsetY(ItemY[selectTgt] + 2f);
        // A frame that moves the cursor does nothing else. isDicision is not cleared here.
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            return;
        }
        // Cancel leads to the same state as item 3, with a different sound.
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
                // Both values are set before ChangeState, which branches on selectState and then
                // calls SetCursor2.
                selectTgt = 0;
                selectState = 1;
                SetColorBarBtn(83f);
                ChangeState();
                // Recorded on entry, before anything can be bought on this visit to the panel;
                // CheckSkill runs only after Commit.
                sklChk = RaisePanel.UsableSkills();
                break;
            case 2: OpenSkills(); break;
            case 3: Leave(GameData.gs_FreeTime, 0.25f, "se_select", fadeMusic: false); break;
        }
    }

    /// <summary>
    /// Sets the next state at once, then queues the fade of the background layers and the room.
    /// SetFadeScreen and WaitFade must name the same key, 50002. Only resting fades the music;
    /// going back to the map keeps it playing.
    /// </summary>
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

    /// <summary>
    /// Static, so the missing screen is logged once per run of the program, not once per room
    /// visit.
    /// </summary>
    private static bool s_toldSkills;

    /// <summary>
    /// Unlike Leave, this sets neither a game state nor _leaving, so the room can go on after the
    /// list. With no screen registered it returns before any sound or fade.
    /// </summary>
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
        // Queued behind the load and fade waits, so the list opens only when its texture is loaded
        // and the room has faded.
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_GameMenuSkill, 45100, true); return true; }, ScriptParser.Script.EndAtOnce, false);
    }

    private void PanelInput(IControllerInput? input)
    {
        Show(302, true);
        Show(5001, true);
        // A true result means the panel used this frame's input, so cancel and confirm are not
        // read.
        if (PanelStep(input)) return;
        if (Pressed(input, 1))
        {
            PlaySe("se_cancel");
            // Drops the unconfirmed choices before SetAbil refreshes the values. Returning to item
            // 1 is allowed, since the panel opens only when that item is free.
            panel.Reset();
            SetAbil();
            DestroyColorBarBtn();
            selectTgt = 1;
            selectState = 0;
            ChangeState();
        }
        else if (Pressed(input, 0) || isDicision) Confirm();
    }

    /// <summary>
    /// Confirming with nothing bought closes the panel like a cancel. Otherwise the purchase is
    /// committed, and the menu returns at once or, if CheckSkill returns true, after state 2 ends.
    /// </summary>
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
        // Spending may leave too little for another raise, so the item is judged again, its
        // picture switched to the off version and the cursor moved to rest.
        cantSel[1] = !panel.CanAfford;
        if (cantSel[1])
        {
            selectTgt = 0;
            ChangePackedTexture(RoomAtlas, "menu_room_item1_off", 101);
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

    /// <summary>
    /// The first press on another item only moves the cursor, and a press on the item under the
    /// cursor decides. Outside state 0 presses are ignored, because selectTgt then does not number
    /// the menu's items.
    /// </summary>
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
