using System.Collections;
using System.Numerics;
using Loopship.Core;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The slot screen of a new game (layer 200, over the title and its colour layer): an empty slot starts the game at
/// once, an occupied one is overwritten after a question, a slot can be deleted after a question, and back returns to
/// the title. Once the new slot exists the screen hands over to the player set-up at layer 0.
/// </summary>
public class CreateSlotScreen : SlotScreen
{
    public SimpleThread createDataThread = new();

    private static readonly (uint, string, string, Vector2, string)[] s_buttons =
    {
        (1000, "interface", "action_delete", new Vector2(632f, 84f), "Data"),
        (1100, "interface", "action_dicision", new Vector2(687f, 305f), "Submit"),
        (1200, "interface", "action_back", new Vector2(632f, 392f), "Cancel"),
    };

    protected override int Sheet => TextSheet;

    /// <summary>The sheet of the screen text table the new-game slot screen reads its words from.</summary>
    public const int TextSheet = 1;
    protected override int EmptyCaptionRow => 1;
    protected override string Heading => "start_title_newgame";
    protected override (uint Key, string Atlas, string Sprite, Vector2 Pos, string Action)[] Buttons => s_buttons;

    protected override Vector2 HighlightOffset(int button)
        => button == 2 && !Desktop ? new Vector2(-1.125f, -1.2375f) : new Vector2(-1.125f, -0.75f);

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        BuildCommon(resourceManager);
        for (int i = 0; i < 3; i++) MakeCaption(resourceManager, i);
        createDataThread = new SimpleThread();
        return true;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        m_savedataManager = gameLogManager?.m_saveDataManager;
        m_saveState = SaveState.None;
        for (int i = 0; i < 3; i++) if (m_savedataManager?.IsSlotExist(i) ?? false) m_slotList[i] = i;
        count = -1;
        return true;
    }

    protected override void ButtonPressed(int action)
    {
        switch (action)
        {
            case 0: isDelete = true; break;
            case 1: isDicision = true; break;
            case 2: isBack = true; break;
        }
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        if (count <= 2) DrawSlotText();

        bool idle = !covered && m_saveState == SaveState.None;
        SetActionButtonVisible(1000, idle && CursorSlotOccupied);
        SetActionButtonVisible(1100, idle);
        SetActionButtonVisible(1200, idle);

        if (m_saveState != SaveState.None) StateHandling();
        else if (!covered) IdleInput(controllerContext);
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
        if ((input?.IsButtonPressed(0) ?? false) || isDicision)
        {
            isDicision = false;
            PlaySe("se_select");
            m_saveState = SaveState.NewSave;
            if (!CursorSlotOccupied) StartCreate();
            else AskWithKeptNote(2, 2);
            return;
        }
        if (((input?.IsButtonPressed(2) ?? false) || isDelete) && CursorSlotOccupied)
        {
            isDelete = false;
            PlaySe("se_square");
            m_saveState = SaveState.Delete;
            AskDelete(3, 4);
        }
    }

    private void StateHandling()
    {
        if (count == TellingCount)
        {
            // A copy set aside by the new game is being told; the set-up follows once the player has closed it.
            var sp = m_scriptParser;
            if (sp is null || sp.scriptQueue.Count > 0 || sp.GetSelect(0) < 0) return;
            m_savedataManager?.ToldSetAside();
            if (TellSetAside()) return;
            if (m_saveState == SaveState.Wait)
            {
                count = 3;
                AfterCreate();
            }
            else
            {
                m_saveState = SaveState.None;
                count = 0;
            }
            return;
        }
        if (count == 99)
        {
            if (!deleteDataThread.IsCompleted()) return;
            switch (m_saveState)
            {
                case SaveState.NewSave:
                    m_slotList[selectTgt] = Empty;
                    StartCreate();
                    break;
                case SaveState.Delete:
                    m_saveState = SaveState.None;
                    m_slotList[selectTgt] = Empty;
                    count = 0;
                    if (OccupiedCount == 0) QueueReset();
                    break;
                case SaveState.CannotDelete:
                    count = 3;
                    break;
            }
            return;
        }
        if (count == 98)
        {
            if (!createDataThread.IsCompleted()) return;
            if (m_saveState == SaveState.Wait)
            {
                if (TellSetAside()) return;
                count = 3;
                AfterCreate();
            }
            else if (m_saveState == SaveState.NewSave)
            {
                // A new game stopped by the copies set aside in its folder, every name of theirs taken: where they
                // are, and what to do.
                if (m_savedataManager?.LastCreateNamesTakenIn is { } folder)
                {
                    string said = CannotCreateNotice(m_resourceManager!, folder);
                    m_scriptParser?.SetDialogScreen(DialogLayer, said, Math.Max(1, YesNoDialogScreen.Lines(said, Setting.language).Count), false);
                }
                else Dialog(5, 1, false);
                // Redrawn: after an overwrite the emptied slot would otherwise keep its old caption.
                count = 0;
            }
            return;
        }
        int a = m_scriptParser?.GetSelect(0) ?? -1;
        if (a == -1) return;
        switch (m_saveState)
        {
            case SaveState.NewSave:
            case SaveState.Delete:
                if (a == 1) StartDelete(7);
                else if (!TellSetAside()) m_saveState = SaveState.None;
                break;
            case SaveState.CannotDelete:
                m_saveState = SaveState.None;
                break;
        }
    }

    // The count while a notice of a copy set aside is open.
    private const int TellingCount = 97;

    // A copy of a game the new game set aside (or one a new game that failed could not put back) is told here, where
    // it happened: after the new game, before the set-up. True when a notice is opened.
    private bool TellSetAside()
    {
        if (m_savedataManager?.PeekSetAside() is not { } told || m_scriptParser is not { } sp || m_resourceManager is not { } rm)
            return false;
        sp.ClearSelect();
        string message = SetAsideWords.Notice(rm, told);
        sp.SetDialogScreen(DialogLayer, message, SetAsideWords.LinesOf(message), false);
        count = TellingCount;
        return true;
    }

    private void StartCreate()
    {
        count = 98;
        createDataThread.MyStart(CreateTask(selectTgt));
    }

    private IEnumerator CreateTask(int slot)
    {
        yield return null;
        bool ok;
        try
        {
            ok = m_savedataManager?.CreateNewSlot(slot) ?? false;
        }
        catch (Exception e)
        {
            // An error counts as a failed creation: the screen must not wait for the task for ever.
            DevLog.Write("slot screen: creating slot " + slot + " raised " + e.GetType().Name + ": " + e.Message);
            ok = false;
        }
        if (ok) m_saveState = SaveState.Wait;
    }

    /// <summary>Why a new game could not be made: every name a copy could be set aside under is taken in the folder.</summary>
    public const int NamesTakenRow = 8;

    /// <summary>The notice of a new game that could not be made because every name a copy could be set aside under
    /// is taken in <paramref name="folder"/>: the cannot-create words, then the folder (shortened by its first parts
    /// where the whole would not fit the dialog) and what to do. The cannot-create words alone would leave the player
    /// no way to learn why no new game can be made in that slot, nor what makes it possible: the notice takes the lines
    /// the reason and the folder need, as the autosave's does.</summary>
    public static string CannotCreateNotice(ResourceManager rm, string folder)
        => SetAsideWords.Fitted(shown => rm.GetScreenText(TextSheet, 5) + "\n" + Util.FillPlaceholders(rm.GetScreenText(TextSheet, NamesTakenRow), shown), folder);

    /// <summary>The hand-over to the player set-up once the new slot exists.</summary>
    public void AfterCreate()
    {
        var sp = m_scriptParser!;
        sp.WaitSec(0.1f, false);
        sp.SetFadeScreen(new uint[] { 0, 100, 200 }, 400, 0.6f, 0, false, true, true);
        sp.WaitSec(0.01f, false);
        sp.LoadTexture("entry");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 400 }, true, true);
        sp.AddScript(_ => { sp.SetColorScreen(0x000000FFu, 100); return true; }, ScriptParser.Script.EndAtOnce, true);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_PellSet, 0, true); return true; }, ScriptParser.Script.EndAtOnce, true);
        sp.SetFadeScreen(new uint[] { 100 }, 400, 0.8f, 0, true, true, true);
    }

    /// <summary>
    /// After the last slot is deleted: the clear marks go, the options alone are written, and the title is rebuilt
    /// with a fresh copy of this screen above it.
    /// </summary>
    private void QueueReset()
    {
        ResetClearMarks();
        var sp = m_scriptParser!;
        var rm = m_resourceManager!;
        sp.FadeBgmInScript(0f, 1f, 1.2f, false, -1);
        sp.PlaySeInScript("se_noiseB", 1f);
        sp.SetFadeScreen(new uint[] { 0, 100, 200 }, 300, 0.18f, 7, false, false, true);
        sp.AddScript(_ => { sp.SetColorScreen(0xFFFFFFFFu, 250); return true; }, ScriptParser.Script.EndAtOnce, true);
        sp.WaitFade(new uint[] { 300 }, true, true);
        sp.SetFadeScreen(new uint[] { 250 }, 300, 0.08f, 7, false, true, true);
        sp.RemoveScreenInScript(0);
        sp.RemoveScreenInScript(200);
        sp.AddScript(_ => { rm.UnloadMenuSceneData(); return true; }, ScriptParser.Script.EndAtOnce, true);
        if (m_savedataManager?.m_gameData is { } gd) gd.saveType = 2;
        sp.AutoSave(55000);
        QueueMenuLoad(sp);
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Title, 0, true);
            sp.SetScreen(Setting.Screen.s_CreateSlot, 200, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 300 }, true, true);
    }

    /// <summary>A step that loads the menu phase through the runner's loader and ends when it is done.</summary>
    internal static void QueueMenuLoad(ScriptParser sp)
        => sp.AddScript(_ =>
        {
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Menu, "none");
            sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, _ => sp.loaderThread.IsCompleted(), true);
}
