using System.Numerics;
using Loopship.Core;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The slot screen of continue (layer 200, over the title and its tint): an occupied slot continues from its latest
/// save, restarts its loop after a question, or is deleted after a question; back returns to the title. After a load
/// the loading screen resumes the game from the rebuilt store.
/// </summary>
public class LoadSlotScreen : SlotScreen
{
    public bool isRestart;
    public bool isMouseEnable;

    private static readonly (uint, string, string, Vector2, string)[] s_buttons =
    {
        (900, "titleAll", "action_restart", new Vector2(687f, 62f), "Speak"),
        (1000, "interface", "action_delete", new Vector2(632f, 149f), "Data"),
        (1100, "interface", "action_dicision", new Vector2(687f, 305f), "Submit"),
        (1200, "interface", "action_back", new Vector2(632f, 392f), "Cancel"),
    };

    protected override int Sheet => 17;
    protected override int EmptyCaptionRow => 2;
    protected override string Heading => "start_title_continue";
    protected override (uint Key, string Atlas, string Sprite, Vector2 Pos, string Action)[] Buttons => s_buttons;

    protected override Vector2 HighlightOffset(int button) => button switch
    {
        0 => Desktop ? new Vector2(-1.125f, -0.75f) : new Vector2(-0.675f, -1.3125f),
        3 => Desktop ? new Vector2(-1.125f, -0.75f) : new Vector2(-1.125f, -1.3125f),
        _ => new Vector2(-1.125f, -0.75f),
    };

    protected override bool PointerEnabled => isMouseEnable && m_saveState == SaveState.None;

    // On the desktop a click acts without a preceding hover.
    protected override bool NeedsHover => !Desktop;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        BuildCommon(resourceManager);
        SetScreenState(ScreenState.hide);
        isMouseEnable = false;
        isRestart = false;
        return true;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        m_savedataManager = gameLogManager?.m_saveDataManager;
        m_saveState = SaveState.None;
        var caption = new SaveDataManager.SaveDataSlotParam();
        var dates = new int?[3];
        for (int i = 0; i < 3; i++)
        {
            m_slotList[i] = Empty;
            MakeCaption(resourceManager, i);
            if (!(m_savedataManager?.IsSlotExist(i) ?? false)) continue;
            m_slotList[i] = i;
            caption.date = 0;
            m_savedataManager.GetSlotParam(i, caption);
            dates[i] = caption.date;
        }
        selectTgt = Preselect(dates);
        MoveCursor();
        count = -1;
        return true;
    }

    /// <summary>
    /// The slot the cursor starts on, from the captions' stamps (null for an empty slot): the most recently saved
    /// occupied slot, the lowest on a tie; any occupied slot before an empty one; slot 0 when none is occupied.
    /// </summary>
    public static int Preselect(IReadOnlyList<int?> dates)
    {
        int best = -1, bestDate = int.MinValue;
        for (int i = 0; i < dates.Count; i++)
        {
            if (dates[i] is not int d) continue;
            if (best < 0 || d > bestDate) { best = i; bestDate = d; }
        }
        return best < 0 ? 0 : best;
    }

    protected override void ButtonPressed(int action)
    {
        switch (action)
        {
            case 0: isRestart = true; break;
            case 1: isDelete = true; break;
            case 2: isDicision = true; break;
            case 3: isBack = true; break;
        }
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        if (count <= 2) DrawSlotText();
        else if (!covered && m_state == ScreenState.hide) SetScreenState(ScreenState.show);

        bool idle = !covered && m_saveState == SaveState.None;
        SetActionButtonVisible(900, idle && CursorSlotOccupied);
        SetActionButtonVisible(1000, idle && CursorSlotOccupied);
        SetActionButtonVisible(1100, idle && CursorSlotOccupied);
        SetActionButtonVisible(1200, idle);

        if (m_saveState != SaveState.None) StateHandling();
        else if (!covered) IdleInput(controllerContext);
        isMouseEnable = m_saveState == SaveState.None;
        return true;
    }

    private void IdleInput(IControllerInput? input)
    {
        var sp = m_scriptParser;
        if (sp is null || sp.scriptQueue.Count > 0) return;
        if (StepCursor(input)) return;
        if ((input?.IsButtonPressed(1) ?? false) || isBack)
        {
            isBack = false;
            PlaySe("se_cancel");
            QueueBack();
            return;
        }
        bool occupied = CursorSlotOccupied;
        if (((input?.IsButtonPressed(0) ?? false) || isDicision) && occupied)
        {
            isDicision = false;
            PlaySe("se_select");
            Continue();
            return;
        }
        if (((input?.IsButtonPressed(3) ?? false) || isRestart) && occupied)
        {
            isRestart = false;
            PlaySe("se_square");
            m_saveState = SaveState.ListLoad;
            isMouseEnable = false;
            Dialog(4, 1, true);
            return;
        }
        if (((input?.IsButtonPressed(2) ?? false) || isDelete) && occupied)
        {
            isDelete = false;
            PlaySe("se_square");
            m_saveState = SaveState.Delete;
            isMouseEnable = false;
            AskDelete(5, 6);
            SetActionButtonVisible(1005, false);
        }
        // Requests for an empty slot are dropped.
        isDicision = isRestart = isDelete = false;
    }

    /// <summary>Loads a file of the slot under the cursor: the loading screen takes over, or the failure notice shows.</summary>
    private void Load(string file, int failRow)
    {
        bool ok;
        try
        {
            ok = m_savedataManager?.LoadSlot(m_slotList[selectTgt], file) ?? false;
        }
        catch (Exception e)
        {
            DevLog.Write("continue: loading " + file + " raised " + e.GetType().Name + ": " + e.Message);
            ok = false;
        }
        isMouseEnable = false;
        if (ok)
        {
            m_saveState = SaveState.Wait;
            AfterLoad();
        }
        else
        {
            // A missing file and one that cannot be read get the same notice; the store and the file stay as they were.
            m_saveState = SaveState.CannotLoad;
            Dialog(failRow, 1, false);
        }
    }

    /// <summary>
    /// Continue on the slot under the cursor: its latest game, the one its caption names. When that is an earlier
    /// save than the slot's auto file (missing or unreadable), a notice says so before the loading screen takes over;
    /// when nothing of the slot loads, the failure notice shows.
    /// </summary>
    private void Continue()
    {
        bool ok;
        string? from = null;
        var autoFailure = SaveLoadFailure.None;
        try
        {
            ok = m_savedataManager?.LoadNewestGame(m_slotList[selectTgt], out from, out autoFailure) ?? false;
        }
        catch (Exception e)
        {
            DevLog.Write("continue: loading the latest game raised " + e.GetType().Name + ": " + e.Message);
            ok = false;
        }
        isMouseEnable = false;
        if (!ok)
        {
            m_saveState = SaveState.CannotLoad;
            Dialog(3, 1, false);
        }
        else if (from == SaveDataManager.AutoFileName)
        {
            m_saveState = SaveState.Wait;
            AfterLoad();
        }
        else
        {
            // The notice says which save the game goes on from; once it is closed, the loading screen takes over.
            m_saveState = SaveState.Wait;
            var img = m_savedataManager!.m_saveDataImage;
            var sp = m_scriptParser!;
            sp.SetDialogScreen(DialogLayer, EarlierSaveNotice(m_resourceManager!, img.loop, img.day, autoFailure == SaveLoadFailure.Missing), 2, false);
            sp.AddScript(ScriptParser.Script.StartAtOnce, _ => sp.GetSelect(0) >= 0, true);
            AfterLoad();
        }
    }

    /// <summary>The notice of a game that goes on from an earlier save than its latest, which could not be read.</summary>
    public const int EarlierSaveRow = 9;

    /// <summary>The notice of a game that goes on from an earlier save than its latest, which is missing.</summary>
    public const int LatestMissingRow = 10;

    /// <summary>
    /// The notice of an earlier save, naming the loop and day of the save the game goes on from (the loop as the slot's
    /// caption names it), and whether the latest save was missing or could not be read.
    /// </summary>
    public static string EarlierSaveNotice(ResourceManager rm, int loop, int day, bool latestMissing = false)
        => Util.FillPlaceholders(rm.GetScreenText(17, latestMissing ? LatestMissingRow : EarlierSaveRow),
            loop.ToString(System.Globalization.CultureInfo.InvariantCulture), day.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void StateHandling()
    {
        if (count == 99)
        {
            if (!deleteDataThread.IsCompleted()) return;
            if (m_saveState == SaveState.Delete)
            {
                m_saveState = SaveState.None;
                m_slotList[selectTgt] = Empty;
                count = 0;
                if (OccupiedCount == 0) QueueReset();
            }
            else if (m_saveState == SaveState.CannotDelete) count = 3;
            return;
        }
        // While the screen waits for the loading screen, a notice still open reads its own answer.
        if (m_saveState == SaveState.Wait) return;
        int a = m_scriptParser?.GetSelect(0) ?? -1;
        if (a == -1) return;
        switch (m_saveState)
        {
            case SaveState.ListLoad:
                if (a == 1) Load(SaveDataManager.LoopStartFileName, 7);
                else m_saveState = SaveState.None;
                break;
            case SaveState.Delete:
                if (a == 1) StartDelete(8);
                else m_saveState = SaveState.None;
                break;
            case SaveState.CannotLoad:
            case SaveState.CannotDelete:
                m_saveState = SaveState.None;
                break;
        }
    }

    /// <summary>Black over everything, then the loading screen; the title side goes.</summary>
    public void AfterLoad()
    {
        var sp = m_scriptParser!;
        var rm = m_resourceManager!;
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.m_sb[50000]?.SetFadeIn(0.5f, 0);
            sp.m_soundManager?.FadeBgm(1f, 0f, 1f, true, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 50000 }, false, true);
        sp.AddScript(_ =>
        {
            rm.UnloadMenuSceneData();
            sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
            sp.m_sb[50001]?.SetFadeIn(0.5f, 0);
            sp.RemoveScreen(500);
            sp.RemoveScreen(200);
            sp.RemoveScreen(100);
            sp.RemoveScreen(0);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
    }

    /// <summary>After the last slot is deleted: the clear marks go, the options alone are written, the title alone returns.</summary>
    private void QueueReset()
    {
        ResetClearMarks();
        var sp = m_scriptParser!;
        var rm = m_resourceManager!;
        sp.WaitSec(0.01f, false);
        sp.StopBgmInScript(-1, false);
        sp.PlaySeInScript("se_noiseB", 1f);
        sp.SetFadeScreen(new uint[] { 0, 100, 200 }, 300, 0.18f, 7, false, true, true);
        sp.AddScript(_ => { sp.SetColorScreen(0x000000FFu, 100); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 300 }, true, true);
        sp.SetFadeScreen(new uint[] { 100 }, 300, 0.08f, 7, true, true, true);
        sp.AddScript(_ => { rm.UnloadMenuSceneData(); return true; }, ScriptParser.Script.EndAtOnce, true);
        if (m_savedataManager?.m_gameData is { } gd) gd.saveType = 2;
        sp.AutoSave(55000);
        CreateSlotScreen.QueueMenuLoad(sp);
        sp.WaitSec(1f, true);
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Title, 0, true);
            sp.SetColorScreen(0x000000FFu, 100);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.SetFadeScreen(new uint[] { 100 }, 300, 1.2f, 0, false, true, true);
        sp.PlayBgmInScript("bgm08", 0f, 1f, -1, true);
        sp.WaitFade(new uint[] { 300 }, true, true);
    }
}
