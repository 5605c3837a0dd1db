using System.Collections;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using TextAlign = Loopship.Core.TextAlign;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// What the new-game and the continue slot screens share: the window with three slot rows and their captions, the
/// cursor, the action buttons with their key hints and highlights, the pointer model, the delete question and its
/// task, and the back sequence. The two screens add their own decide action, buttons and reset sequence.
/// </summary>
public abstract class SlotScreen : Screen
{
    public const int LINE_HEIGHT = 132;
    public const int SELECT_Y = 112;
    /// <summary>Questions and notices of the slot screens.</summary>
    public const uint DialogLayer = 400;
    /// <summary>The empty-slot mark of <see cref="m_slotList"/>.</summary>
    public const int Empty = 99;

    public int selectTgt;
    public int selectMax = SaveDataManager.MAX_SLOTID_NUM;
    public int count;
    public readonly int[] m_slotList = new int[SaveDataManager.MAX_SLOTID_NUM];
    public SaveState m_saveState;
    public SaveDataManager? m_savedataManager;
    public SimpleThread deleteDataThread = new();
    public bool isDelete, isDicision, isBack;
    public bool isOnPointSlot, isOnPointAction;

    protected readonly List<UIButtonSetting> hints = new();
    private readonly SaveDataManager.SaveDataSlotParam _caption = new();

    /// <summary>The sheet of the screen's texts.</summary>
    protected abstract int Sheet { get; }
    /// <summary>The row of the caption of an empty slot.</summary>
    protected abstract int EmptyCaptionRow { get; }
    /// <summary>The heading's atlas rectangle.</summary>
    protected abstract string Heading { get; }
    /// <summary>The action buttons: key, atlas, rectangle, position, key-hint action.</summary>
    protected abstract (uint Key, string Atlas, string Sprite, Vector2 Pos, string Action)[] Buttons { get; }
    /// <summary>The y offset of a button's highlight on the touch edition.</summary>
    protected virtual Vector2 HighlightOffset(int button) => new(-1.125f, -0.75f);

    protected static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>The number of occupied slots.</summary>
    public int OccupiedCount
    {
        get
        {
            int n = 0;
            foreach (int s in m_slotList) if (s != Empty) n++;
            return n;
        }
    }

    public bool CursorSlotOccupied => (uint)selectTgt < (uint)m_slotList.Length && m_slotList[selectTgt] != Empty;

    protected void BuildCommon(ResourceManager rm)
    {
        coverOther = true;
        var t = transform;
        if (SetPackedTexture(0, t, "titleAll", "start_window", 100, 100, new Vector2(292f, 43f)) == 1)
            foreach (uint k in new uint[] { 100, 110, 120, 130 }) if (m_spriteMap.TryGetValue(k, out var s)) s.SetVisible(true);
        if (SetPackedTexture(0, t, "titleAll", Heading, 200, 100, new Vector2(85f, 80f)) == 1) m_spriteMap[200].SetVisible(true);
        if (SetPackedTexture(0, t, "titleAll", "start_cursor", 300, 100, new Vector2(317f, SELECT_Y)) == 1)
        {
            var c = m_spriteMap[300];
            c.SetVisible(true);
            c.SetRaycastTarget(false);
        }
        var buttons = Buttons;
        for (int j = 0; j < buttons.Length; j++)
        {
            var (key, atlas, sprite, pos, _) = buttons[j];
            if (SetPackedTexture(0, t, atlas, sprite, key, 100, pos) == 1) m_spriteMap[key].SetVisible(false);
        }

        var mes = new TextArea();
        mes.Root.Name = "mes_slotTextArea";
        SetTextArea(mes, "mes_slot", Setting.language == 1 ? 30 : 20, 1, 40, new Vector2(324f, 61f), 0, 10000,
            rm.m_defaultFont, TextAlign.k_text_Left);
        mes.SetSize(0.58f);
        SetText("mes_slot", rm.GetScreenText(Sheet, 0), true, false);

        for (int i = 0; i < m_slotList.Length; i++) m_slotList[i] = Empty;

        deleteDataThread = new SimpleThread();

        for (int i = 0; i < 3; i++) SetEventTrigger((uint)(110 + 10 * i), i);
        for (int j = 0; j < buttons.Length; j++) SetEventTriggerAction(buttons[j].Key, j);

        var sp = m_scriptParser;
        for (int j = 0; j < buttons.Length; j++)
        {
            var (key, _, _, _, action) = buttons[j];
            if (!m_spriteMap.TryGetValue(key, out var b)) continue;
            var h = new UIButtonSetting(b.Node);
            h.Initialize(action, sp, -66f, -15f, 45f, 23f);
            hints.Add(h);
            var off = HighlightOffset(j);
            SetActionButtonCursor(key + 5, b.Node, off.X, off.Y);
        }
        isDelete = isDicision = isBack = false;
        isOnPointSlot = isOnPointAction = false;
    }

    /// <summary>Makes the caption area of slot <paramref name="i"/>.</summary>
    protected void MakeCaption(ResourceManager rm, int i)
    {
        var a = new TextArea();
        a.Root.Name = "slot" + i + "TextArea";
        SetTextArea(a, "slot" + i, 20, 3, 31, new Vector2(353f, 127f + LINE_HEIGHT * i), 0, 10100 + 100 * i,
            rm.m_defaultFont, TextAlign.k_text_Left);
        a.SetSize(0.58f);
    }

    /// <summary>The caption text of slot <paramref name="i"/>: the empty row, or the slot's caption record.</summary>
    protected string CaptionOf(int i)
    {
        var rm = m_resourceManager!;
        if (m_slotList[i] == Empty || m_savedataManager is null) return rm.GetScreenText(Sheet, EmptyCaptionRow);
        if (m_savedataManager.GetSlotParam(m_slotList[i], _caption) != 1) return rm.GetScreenText(Sheet, EmptyCaptionRow);
        return TextArea.EscapePlayerText(_caption.detail ?? "");
    }

    /// <summary>Draws the caption of slot <see cref="count"/> when it is 0..2; at 2 or below it steps to the next one.</summary>
    public void DrawSlotText()
    {
        if (count > 2) return;
        if (count >= 0) SetText("slot" + count, CaptionOf(count), true, false);
        count++;
    }

    protected void MoveCursor() => m_spriteMap[300].SetDisplayOffsetY(SELECT_Y + LINE_HEIGHT * selectTgt);

    protected void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    protected void Dialog(int row, int lines, bool yesNo)
        => m_scriptParser?.SetDialogScreen(DialogLayer, m_resourceManager!.GetScreenText(Sheet, row), lines, yesNo);

    /// <summary>The cursor step of the idle input; true when the cursor moved (nothing else happens that frame).</summary>
    protected bool StepCursor(IControllerInput? input)
    {
        int step = Util.IsMenuUpDown(input, 30, 8);
        int old = selectTgt;
        selectTgt = (selectTgt + 3 + step) % 3;
        MoveCursor();
        if (selectTgt == old) return false;
        PlaySe("se_cursormove");
        return true;
    }

    /// <summary>The back sequence: the title, tint and this screen cross-fade, the tint and this screen go.</summary>
    protected void QueueBack()
    {
        var sp = m_scriptParser!;
        sp.SetFadeScreen(new uint[] { 0, 100, 200 }, 400, 0.1f, 0, false, false, true);
        sp.AddScript(_ =>
        {
            sp.RemoveScreen(100);
            sp.RemoveScreen(200);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 400 }, true, true);
    }

    /// <summary>The delete question for the slot under the cursor (two lines, or three for the last occupied slot).</summary>
    protected void AskDelete(int rowTwoOrMore, int rowLast)
    {
        if (OccupiedCount >= 2) AskWithKeptNote(rowTwoOrMore, 2);
        else AskWithKeptNote(rowLast, 3);
    }

    /// <summary>
    /// A question whose yes deletes the slot under the cursor: when its folder holds copies of a game set aside, which
    /// the delete keeps, the question ends with where they stay.
    /// </summary>
    protected void AskWithKeptNote(int row, int lines)
    {
        var rm = m_resourceManager!;
        string question = rm.GetScreenText(Sheet, row);
        int slot = CursorSlotOccupied ? m_slotList[selectTgt] : selectTgt;
        if (m_savedataManager?.SetAsideCopiesFolder(slot) is { } folder)
        {
            question = SetAsideWords.WithKeptOnDelete(rm, question, folder);
            lines = Math.Max(lines, SetAsideWords.LinesOf(question));
        }
        m_scriptParser?.SetDialogScreen(DialogLayer, question, lines, true);
    }

    /// <summary>Starts the delete task for the slot under the cursor.</summary>
    protected void StartDelete(int noticeRow)
    {
        count = 99;
        int slot = m_slotList[selectTgt];
        deleteDataThread.MyStart(DeleteTask(slot, noticeRow));
    }

    private IEnumerator DeleteTask(int slot, int noticeRow)
    {
        yield return null;
        bool ok;
        try
        {
            ok = m_savedataManager?.DeleteSlot(slot) ?? false;
        }
        catch (Exception e)
        {
            // An error counts as a failed delete: the screen must not wait for the task for ever.
            DevLog.Write("slot screen: deleting slot " + slot + " raised " + e.GetType().Name + ": " + e.Message);
            ok = false;
        }
        if (!ok)
        {
            m_saveState = SaveState.CannotDelete;
            Dialog(noticeRow, 1, false);
        }
    }

    /// <summary>The clear marks the deletion of the last slot resets (the clear type stays).</summary>
    protected void ResetClearMarks()
    {
        var gd = m_savedataManager?.m_gameData;
        if (gd is null) return;
        gd.pf_cleared = false;
        gd.pf_clearKelm0 = false;
        gd.pf_clearNormal = false;
        gd.clearName = "";
    }

    /// <summary>Whether pointer presses act now.</summary>
    protected virtual bool PointerEnabled => m_saveState == SaveState.None;

    /// <summary>Whether a press needs the hover that a pointer-enter sets.</summary>
    protected virtual bool NeedsHover => true;

    public void SetEventTrigger(uint key, int slot)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ => PointerSlotEnter();
        n.PointerExit = _ => PointerSlotExit();
        if (Desktop) n.PointerDown = _ => EnterSelect(slot);
        else n.PointerUp = _ => EnterSelect(slot);
    }

    public void SetEventTriggerAction(uint key, int action)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ => PointerActionEnter(action);
        n.PointerExit = _ => PointerActionExit(action);
        if (Desktop) n.PointerDown = _ => EnterActionButton(action);
        else n.PointerUp = _ => EnterActionButton(action);
    }

    public void PointerSlotEnter() => isOnPointSlot = true;
    public void PointerSlotExit() => isOnPointSlot = false;

    public void EnterSelect(int slot)
    {
        if (!PointerEnabled || (NeedsHover && !isOnPointSlot)) return;
        if (slot != selectTgt) SelectTarget(slot);
        else isDicision = true;
    }

    public void SelectTarget(int slot)
    {
        if (!PointerEnabled || (uint)slot >= 3u) return;
        selectTgt = slot;
        MoveCursor();
        PlaySe("se_cursormove");
    }

    public void PointerActionEnter(int action)
    {
        isOnPointAction = true;
        SetActionButtonVisible(Buttons[action].Key + 5, true);
    }

    public void PointerActionExit(int action)
    {
        isOnPointAction = false;
        SetActionButtonVisible(Buttons[action].Key + 5, false);
    }

    public void EnterActionButton(int action)
    {
        if (!PointerEnabled || (NeedsHover && !isOnPointAction)) return;
        ButtonPressed(action);
    }

    /// <summary>Raises the request flag of an action button.</summary>
    protected abstract void ButtonPressed(int action);

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        foreach (var (key, atlas, _, _, _) in Buttons)
            if (m_spriteMap.TryGetValue(key, out var b)) b.ChangeUITexture(m_resourceManager?.GetTexture(atlas));
        foreach (var h in hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
