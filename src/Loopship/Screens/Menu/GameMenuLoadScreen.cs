/*
 * Builds the page from keyed sprites and named text areas, then runs it one frame at a time.
 * InitializeGlm reads and sorts the slot's snapshots and makes a frame for each row, but text
 * areas for no more than eight. Pointer handlers move selectTgt or raise request flags, and
 * MyUpdate turns those flags and the controller's buttons into at most one move or action per
 * frame. Back, Close and AfterLoad change screens by queueing steps on the script parser, and
 * MyUpdate takes no input while that queue holds anything. When selectTop changes, DrawDatas must
 * run to move the frames and refill the text areas.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Menu;

/// <summary>
/// The menu page that lists the save points of the slot being played (the latest save, the loop start, then the
/// snapshots in order of time) and replaces the running game by the one the player picks; the loading screen then
/// resumes play. Back returns to the hub on its first entry; Menu closes the whole menu.
/// </summary>
public class GameMenuLoadScreen : MenuScreenBase
{
    protected override string Who => "load page";

    /// <summary>
    /// List row r is drawn at SELECT_Y + LINE_HEIGHT * (r - selectTop), so row 3 of an unscrolled
    /// list sits at 60 + 54 * 3 = 222. The literal 72 in RowArea and 59 in PlaceCursor are set
    /// against this top edge and must move with it.
    /// </summary>
    public const int LINE_HEIGHT = 54;
    public const int SELECT_Y = 60;
    /// <summary>Rows the window shows at once.</summary>
    public const int Visible = 8;

    /// <summary>A row of the list (authoring units): its plate's left edge and where its words start, 61 frame pixels
    /// in. The plate is 320 frame pixels wide; the current row's carries "Now" in the margin left of the words.</summary>
    public const float RowLeft = 479f, RowWordsLeft = 525f;

    /// <summary>The page's words against the font's line height, and the characters a row's words take.</summary>
    public const float TextSize = 0.58f;
    public const int RowLength = 20;

    /// <summary>The room of a row's words, in frame pixels: from their start to 8 short of the plate's right end.</summary>
    public const float RowRoom = 320f - (RowWordsLeft - RowLeft) * 4f / 3f - 8f;

    /// <summary>
    /// List index of the row at the top of the window. Scroll keeps it within 0..selectMax -
    /// Visible, and at 0 for a list that fits.
    /// </summary>
    public int selectTop;
    /// <summary>
    /// List index of the selected row, counted from the start of the whole list and not from the
    /// window.
    /// </summary>
    public int selectTgt;
    /// <summary>
    /// Number of list rows: the snapshots plus the two fixed rows, so at least 2 once the page is
    /// initialized.
    /// </summary>
    public int selectMax;
    public int direntNum;
    /// <summary>
    /// Labels by list row. All are kept because a text area belongs to a place in the window, and
    /// DrawDatas refills it from here.
    /// </summary>
    public readonly List<string> dataName = new();
    public string[] m_dirent = [];
    /// <summary>
    /// Snapshot names in sorted order; list row r stands for entry r - 2.
    /// </summary>
    public readonly List<string> v_dirent = new();
    /// <summary>
    /// None lets the page take input, Wait holds it while queued steps take the page away, and
    /// CannotLoad holds it until the notice is answered.
    /// </summary>
    public SaveState m_saveState;
    public GameData? mydata;
    public SaveDataManager? m_savedataManager;
    public byte m_slotId;
    /// <summary>
    /// isClose, isDicision and isBack are requests raised by the pointer; MyUpdate clears each one
    /// as it acts on it.
    /// </summary>
    public bool isClose, isDicision, isBack, isOnPoint, isOnPointAction, isMouseEnable, isScreenEnd;
    /// <summary>
    /// The two command flags are set by a press on an arrow and dropped when the pointer leaves it
    /// or DrawDatas hides it. While one is set, MyUpdate steps again each time isWait has run out.
    /// </summary>
    public bool isCommandUp, isCommandDown, isWait;
    public float waitTime;

    /// <summary>
    /// The position in this array is the number EnterActionButton takes, and 5050 plus it is the
    /// key of the button's cursor.
    /// </summary>
    private static readonly uint[] s_buttons = { 5000, 5001, 5002 };

    /// <summary>
    /// The desktop edition acts on press and has scroll arrows; elsewhere rows and buttons act on
    /// release, which counts only while the pointer is over one.
    /// </summary>
    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>
    /// The sprite key of the frame of list row r: 1000 + r, and far above every other key of the page for a list of
    /// a thousand rows or more, so a frame never takes the place of the cursor, the arrows or the buttons.
    /// </summary>
    public static uint FrameKey(int r) => r < 1000 ? (uint)(1000 + r) : (uint)(1_000_000 + r);

    /// <summary>The label of a snapshot name ("1220.data"): the day and the name of its state in the language.</summary>
    public static string Label(string name, string dayWord, int language)
    {
        // Needs four leading digits: a shorter name, a sign or a space throws. "1220.data" gives
        // 1220, which splits into day 12 and state 20.
        int n = int.Parse(name.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture);
        int day = n / 100, state = n % 100;
        // A state number beyond the table, or a null entry in it, gives an empty word, so the
        // label still shows its day.
        string word = (uint)state < (uint)Setting.StateName.Length ? Setting.StateName[state] ?? "" : "";
        string d = day.ToString(CultureInfo.InvariantCulture);
        // Language 1 puts the day word before the number and a comma after it; otherwise the
        // number leads. No space is added around the day word, so the text itself must carry any
        // it needs.
        return language == 1 ? dayWord + d + ", " + word : d + dayWord + word;
    }

    /// <summary>
    /// The list is read before the frames and labels are made, since their number comes from
    /// selectMax. Sprites come before their handlers, because AttachArrow and AttachButton skip a
    /// key that has no sprite.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.1
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        m_saveState = SaveState.None;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        // Without a save manager the page still opens, on the global game data and slot 0, with
        // just the two fixed rows.
        mydata = m_savedataManager?.m_gameData ?? Data.gd;
        m_slotId = (byte)(m_savedataManager?.m_currentSlotId ?? 0);
        // 1.2
        int slotNum = mydata.baseData?.slotNum ?? m_slotId;
        Make("menu_load", "load_window", 0, new Vector2(35f, 16f), true);
        // Sprite numbers start at 01 and stop at 03: slotNum 0 gives start_slot01, and 2 or more
        // gives start_slot03.
        Make("menu_load", "start_slot" + (Math.Min(slotNum, 2) + 1).ToString("D2", CultureInfo.InvariantCulture), 100, new Vector2(116f, 117f), true);
        // 1.3 Only the names the save manager lists (four digits and ".data").
        direntNum = Math.Max(0, m_savedataManager?.LoadPastFileList(m_slotId, out m_dirent, true) ?? 0);
        // The two fixed rows count whether or not their files exist, so ten snapshots give 12
        // rows.
        selectMax = direntNum + 2;
        // 1.5
        v_dirent.Clear();
        v_dirent.AddRange(m_dirent);
        // Names of fixed width sort by time in ordinal order: "0905.data" comes before
        // "1220.data".
        v_dirent.Sort(StringComparer.Ordinal);
        // 1.4
        for (int r = 0; r < selectMax; r++)
        {
            uint key = FrameKey(r);
            // The last row, which is the newest snapshot or the loop start when there is none,
            // gets its own frame sprite. Frames past the eighth are made hidden, so scrolling only
            // has to move and show them.
            if (Make("menu_load", r == selectMax - 1 ? "load_frame_now" : "load_frame", key, new Vector2(RowLeft, SELECT_Y + LINE_HEIGHT * r), r < Visible))
                AttachRow(key, r);
        }
        // 1.6
        if (Make("menu_load", "load_cursor", 2000, new Vector2(466f, 59f), true)) m_spriteMap[2000].SetRaycastTarget(false);
        float ax = Desktop ? 649f : 812.25f;
        if (Make("interface", "cursor_yellow", 2100, new Vector2(ax, 30f), false)) m_spriteMap[2100].SetRotate(90f);
        if (Make("interface", "cursor_yellow", 2200, new Vector2(ax, 481f), false)) m_spriteMap[2200].SetRotate(-90f);
        if (Desktop && selectMax > Visible)
        {
            Show(2100, true);
            Show(2200, true);
        }
        // 1.7
        Make("interface", "action_menu_close", 5000, new Vector2(839f, 53f), false);
        Make("interface", "action_dicision", 5001, new Vector2(839f, 306f), false);
        Make("interface", "action_back_one", 5002, new Vector2(839f, 403f), false);
        // 1.8
        Area("slotmes", 20, 3, 31, 10000, new Vector2(158f, 134f));
        var caption = new SaveDataManager.SaveDataSlotParam { detail = "" };
        m_savedataManager?.GetSlotParam(m_slotId, caption);
        SetText("slotmes", TextArea.EscapePlayerText(caption.detail ?? ""), true, false);
        // 1.9
        dataName.Clear();
        // dataName is filled strictly in row order, so that dataName[r] belongs to list row r. The
        // first drawing of rows 0 and 1 uses texts 0 and 2; redraws after a scroll use texts 1 and
        // 3, which are stored here.
        RowArea(0);
        SetText("0", resourceManager.GetScreenText(12, 0), true, false);
        dataName.Add(resourceManager.GetScreenText(12, 1));
        RowArea(1);
        SetText("1", resourceManager.GetScreenText(12, 2), true, false);
        dataName.Add(resourceManager.GetScreenText(12, 3));
        // 1.10
        string dayWord = resourceManager.GetScreenText(12, 4);
        for (int i = 0; i < v_dirent.Count; i++)
        {
            dataName.Add(Label(v_dirent[i], dayWord, Setting.language));
            // Snapshots start at row 2. Only rows inside the first window get a text area; the
            // other labels wait in dataName until DrawDatas brings them into view.
            int row = i + 2;
            if (row < Visible)
            {
                RowArea(row);
                SetText(row.ToString(CultureInfo.InvariantCulture), dataName[row], true, false);
            }
        }
        // 1.11
        if (Desktop)
        {
            AttachArrow(2100, true);
            AttachArrow(2200, false);
        }
        for (int i = 0; i < 3; i++) AttachButton(s_buttons[i], i);
        Hint(5000, MenuIcon);
        Hint(5001, SubmitIcon);
        Hint(5002, CancelIcon);
        Cursor(5050, 5000, -1.125f, -1.125f);
        Cursor(5051, 5001, -1.125f, -0.75f);
        Cursor(5052, 5002, -1.125f, Desktop ? -0.75f : -1.125f);
        isMouseEnable = true;
        isScreenEnd = false;
        PlaceCursor();
        return true;
    }

    private void Area(string name, int len, int lines, int height, int depth, Vector2 pos)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, len, lines, height, pos, 0, depth, m_resourceManager?.m_defaultFont, TextAlign.k_text_Left);
        a.SetSize(TextSize);
    }

    /// <summary>
    /// k is the place in the window, not the list row. The words start 12 below the frame's top:
    /// place 7 has its frame at 438 and its words at 450.
    /// </summary>
    private void RowArea(int k) => Area(k.ToString(CultureInfo.InvariantCulture), RowLength, 1, 30, 20000 + k, new Vector2(RowWordsLeft, 72f + LINE_HEIGHT * k));

    /// <summary>
    /// The handlers capture the list row. A frame keeps its row when DrawDatas moves it, so a press
    /// after scrolling still means the right save. The key must already be in m_spriteMap, hence
    /// the call only after Make succeeds.
    /// </summary>
    private void AttachRow(uint key, int r)
    {
        var n = m_spriteMap[key].Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ => isOnPoint = true;
        n.PointerExit = _ => isOnPoint = false;
        if (Desktop) n.PointerDown = _ => EnterSelect(r);
        else n.PointerUp = _ => EnterSelect(r);
    }

    /// <summary>
    /// A press only sets a flag, and MyUpdate does the stepping. Leaving the arrow drops the flag
    /// and the running wait, so the next press acts without delay.
    /// </summary>
    private void AttachArrow(uint key, bool up)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerDown = _ =>
        {
            if (up) isCommandUp = true; else isCommandDown = true;
        };
        n.PointerExit = _ =>
        {
            if (!isMouseEnable) return;
            isOnPoint = false;
            if (up) isCommandUp = false; else isCommandDown = false;
            isWait = false;
            waitTime = 0f;
        };
    }

    /// <summary>
    /// Entering a button sets isOnPointAction, without which a release is ignored off the desktop,
    /// and shows the button's own cursor.
    /// </summary>
    private void AttachButton(uint key, int i)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible((uint)(5050 + i), true);
        };
        n.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible((uint)(5050 + i), false);
        };
        if (Desktop) n.PointerDown = _ => EnterActionButton(i);
        else n.PointerUp = _ => EnterActionButton(i);
    }

    private void PlaceCursor()
    {
        // Measured from the window's top: selectTgt 9 with selectTop 3 gives 59 + 54 * 6 = 383. It
        // must therefore run after Scroll has settled selectTop.
        if (m_spriteMap.TryGetValue(2000, out var c)) c.SetDisplayOffsetY(59f + LINE_HEIGHT * (selectTgt - selectTop));
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    // ---- pointer ----

    public void EnterSelect(int r)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        // The first press only selects the row; a press on the row already selected asks for the
        // load.
        if (r != selectTgt) SelectTarget(r);
        else isDicision = true;
    }

    public void SelectTarget(int r)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        // The unsigned comparison turns away negative rows as well as those past the end.
        if (r == selectTgt || (uint)r >= (uint)selectMax) return;
        selectTgt = r;
        PlaceCursor();
        PlaySe("se_cursormove");
    }

    public void EnterActionButton(int i)
    {
        if (!isMouseEnable || !(isOnPointAction || Desktop)) return;
        switch (i)
        {
            case 0: isClose = true; break;
            case 1: isDicision = true; break;
            case 2: isBack = true; break;
        }
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 4.1
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        // Hidden at the start of each frame and shown again only once the page is ready for input,
        // so the early returns below leave the buttons out of sight.
        foreach (uint k in s_buttons) Show(k, false);
        var sp = m_scriptParser;
        // 4.2
        if (m_saveState != SaveState.None)
        {
            // After a failed load the page waits until mailbox slot 0 holds something other than
            // -1, then takes input again. Wait has no such way back, because the queued steps
            // remove the page.
            if (sp is not null && sp.GetSelect(0) != -1 && m_saveState == SaveState.CannotLoad)
            {
                m_saveState = SaveState.None;
                isScreenEnd = false;
            }
            // Pointer input stays shut while the page is leaving or the notice is open, and opens
            // in the frame that finds the answer.
            isMouseEnable = !isScreenEnd;
            return true;
        }
        // 4.3
        if (covered || sp is null || sp.scriptQueue.Count > 0)
        {
            isMouseEnable = true;
            return true;
        }
        // 4.4
        foreach (uint k in s_buttons) Show(k, true);
        // 4.5
        if (isWait)
        {
            waitTime += FrameClock.DeltaTime;
            if (waitTime > 0.15f)
            {
                isWait = false;
                waitTime = 0f;
            }
        }
        // 4.6
        int step = Util.IsMenuUpDown(controllerContext, 30, 8);
        // Pointer input counts only when the controller gave no step, and the first match wins:
        // wheel, held arrow, then swipe. Only an arrow starts the wait of just over 0.15 seconds,
        // but while it runs the wheel and swipes are held back too.
        if (step == 0 && !isWait)
        {
            var cc = controllerContext as ControllerContext;
            if (cc?.IsMouseWheelUPDown() ?? false) step = -1;
            else if (cc?.IsMouseWheelDownDown() ?? false) step = 1;
            else if (isCommandUp) { step = -1; isWait = true; }
            else if (isCommandDown) { step = 1; isWait = true; }
            else if (selectMax > Visible && (cc?.IsTouchSwipeDOWN() ?? false)) step = 1;
            else if (selectMax > Visible && (cc?.IsTouchSwipeUP() ?? false)) step = -1;
        }
        // 4.7
        int old = selectTgt;
        // Wraps at both ends: with 12 rows, up from row 0 gives (0 - 1 + 12) % 12 = 11. Without
        // the added selectMax the remainder would be negative, since % keeps the sign in C#.
        if (selectMax > 0) selectTgt = (selectTgt + step + selectMax) % selectMax;
        // 4.8
        if (selectTgt != old)
        {
            PlaySe("se_cursormove");
            Scroll(old, selectTgt);
            PlaceCursor();
            isMouseEnable = true;
            // A move uses up the frame; a request flag raised meanwhile stays set for a later one.
            return true;
        }
        // 4.9
        if ((controllerContext?.IsButtonPressed(1) ?? false) || isBack)
        {
            // One request is served per frame: back first, then close, then load. Clearing the
            // flag makes one press act once.
            isBack = false;
            Back(sp);
        }
        else if ((controllerContext?.IsButtonPressed(6) ?? false) || isClose)
        {
            isClose = false;
            Close(sp);
        }
        else if ((controllerContext?.IsButtonPressed(0) ?? false) || isDicision)
        {
            isDicision = false;
            Load(sp);
        }
        else isMouseEnable = true;
        return true;
    }

    /// <summary>The scroll rule: the cursor keeps one row above it and one below while the list goes on.</summary>
    public void Scroll(int old, int now)
    {
        if (selectMax < Visible) return;
        if (now < old && selectTop >= 1)
        {
            if (now <= selectTop)
            {
                // Moving from row 4 to 3 with selectTop 3 gives 2, which leaves row 2 in view
                // above. The wrap from the last row to row 0 also comes here and gives 0.
                selectTop = Math.Max(now - 1, 0);
                DrawDatas();
            }
        }
        else if (now > old && selectTop + Visible < selectMax)
        {
            if (now > selectTop + 6)
            {
                // With 12 rows and selectTop 0, moving to row 7 gives min(1, 4) = 1 and keeps row
                // 8 in view below. The wrap from row 0 to 11 gives min(5, 4) = 4, so the window
                // ends on the last row.
                selectTop = Math.Min(now - 6, selectMax - Visible);
                DrawDatas();
            }
        }
    }

    /// <summary>Redraws the window after <see cref="selectTop"/> changed.</summary>
    public void DrawDatas()
    {
        // Runs over the whole list and not just the window, so that frames which left the window
        // are hidden.
        for (int r = 0; r < selectMax; r++)
        {
            if (!m_spriteMap.TryGetValue(FrameKey(r), out var f)) continue;
            bool on = r >= selectTop && r < selectTop + Visible;
            f.SetVisible(on);
            if (!on) continue;
            f.SetDisplayOffsetY(SELECT_Y + LINE_HEIGHT * (r - selectTop));
            // The area goes by place and the label by list row: with selectTop 4, dataName[9] goes
            // into area "5".
            SetText(VisibleName(r - selectTop), dataName[r], true, false);
        }
        if (!Desktop) return;
        bool down = selectTop < selectMax - Visible;
        Show(2200, down);
        // A flag left set after its arrow is gone would keep the list stepping, and wrap it round.
        if (!down) isCommandDown = false;
        bool up = selectTop >= 1;
        Show(2100, up);
        if (!up) isCommandUp = false;
    }

    /// <summary>
    /// These must equal the names RowArea gives its areas, one for each of the Visible places.
    /// </summary>
    private static readonly string[] s_visibleNames = { "0", "1", "2", "3", "4", "5", "6", "7" };
    private static string VisibleName(int k) => s_visibleNames[k];

    /// <summary>
    /// Wait stops input at once, and the rest is queued in order: start the fade, load the hub's
    /// texture, wait for both, and only then unload the texture this page is drawn from and open
    /// the hub.
    /// </summary>
    private void Back(ScriptParser sp)
    {
        PlaySe("se_cancel");
        m_saveState = SaveState.Wait;
        sp.AddScript(_ => { sp.m_sb[GameMenuScreen.PageLayer]?.SetFade(0.15f, 0f, 0); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.LoadTexture("menu");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { GameMenuScreen.PageLayer }, true, false);
        sp.UnloadTexture("menu_load");
        sp.AddScript(_ =>
        {
            // Tells the hub which entry to start on, so it has to be written before the hub's
            // screen is set.
            sp.select[8] = GameMenuScreen.EntryLoad;
            sp.SetScreen(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        isScreenEnd = true;
    }

    /// <summary>
    /// Fades the veil together with the page and opens no other screen, so unlike Back it has no
    /// texture to load.
    /// </summary>
    private void Close(ScriptParser sp)
    {
        PlaySe("se_cancel");
        sp.AddScript(_ =>
        {
            sp.m_sb[GameMenuScreen.VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[GameMenuScreen.PageLayer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { GameMenuScreen.VeilLayer, GameMenuScreen.PageLayer }, true, true);
        sp.UnloadTexture("menu_load");
        isScreenEnd = true;
    }

    /// <summary>The file of a list row.</summary>
    public string FileOf(int r) => r switch
    {
        0 => SaveDataManager.AutoFileName,
        1 => SaveDataManager.LoopStartFileName,
        _ => SaveDataManager.PastDirectoryName + "/" + v_dirent[r - 2],
    };

    /// <summary>
    /// Screens change only after LoadSlot has succeeded. A false result, a missing save manager and
    /// an exception all end in the notice, with the page still there.
    /// </summary>
    private void Load(ScriptParser sp)
    {
        PlaySe("se_select");
        bool ok;
        try
        {
            ok = m_savedataManager?.LoadSlot(m_slotId, FileOf(selectTgt)) ?? false;
        }
        catch (Exception e)
        {
            DevLog.Write("load page: loading raised " + e.GetType().Name + ": " + e.Message);
            ok = false;
        }
        if (ok)
        {
            m_saveState = SaveState.Wait;
            AfterLoad();
        }
        else
        {
            // Missing or unreadable: the notice, with the store and the file as they were.
            m_saveState = SaveState.CannotLoad;
            sp.SetDialogScreen(GameMenuScreen.DialogLayer, m_resourceManager!.GetScreenText(12, 5), 1, false);
        }
        // Set on both outcomes; after a failure MyUpdate resets it once the notice is answered.
        isScreenEnd = true;
    }

    /// <summary>Black over everything, every screen goes, and the loading screen resumes play from the loaded point.</summary>
    public void AfterLoad()
    {
        var sp = m_scriptParser!;
        var rm = m_resourceManager!;
        // Nothing below happens in this call: each line queues a step, and a step starts only when
        // the parser reaches it.
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.m_sb[50000]?.SetFadeIn(0.5f, 0);
            sp.m_soundManager?.FadeBgm(1f, 0f, 1f, true, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        // The screen must be fully black before loading starts and the screens beneath are
        // removed.
        sp.WaitFade(new uint[] { 50000 }, false, true);
        sp.AddScript(_ =>
        {
            // The loader works on its own thread; the WaitLoad queued next keeps the screens and
            // data in place until it is done.
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_All, "none");
            sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            // The black layer goes with the other screens, so it is made again at once, with the
            // loading screen one layer above it.
            sp.RemoveAllScreen();
            rm.UnloadAllData(false, false);
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
            sp.m_sb[50001]?.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
    }

    /// <summary>
    /// Gives the three action buttons the current interface texture and renews their hint icons.
    /// </summary>
    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var ui = m_resourceManager?.GetTexture("interface");
        foreach (uint k in s_buttons) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
