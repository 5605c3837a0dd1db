/*
 * Shows the known discussion commands as a paged two-column list, with the name, requirements and
 * description of the one under the cursor. InitializeGlm builds the sprites and text areas, fills
 * tables indexed by catalogue entry, and lists the entries the player's skill bits allow. Pointer
 * handlers mostly set flags; MyUpdate reads these along with keys, wheel and swipes, takes a step
 * through Move and Page, and redraws with DrawSkillText. Positions in the list and catalogue
 * entries are different numbers, and skillTgt turns the first into the second. Back and Close hand
 * the way out to the script parser, and MyUpdate takes no input while its queue holds scripts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.Menu;

/// <summary>
/// The read-only list of the discussion commands the player can use: the twelve basic ones, then every learned skill,
/// in a two-column grid of nine rows a page. For the command under the cursor it shows the name, the ability
/// requirements (those the player falls short of tinted) and the description. Opened from the hub (back returns to it)
/// or from the player's room (mailbox slot 8 at 99: no close button, back returns to the room).
/// </summary>
public class GameMenuSkillScreen : MenuScreenBase
{
    protected override string Who => "skill list";

    /// <summary>
    /// Nine rows of two. Page has the same size built in as 16 (a page less one row), and the hit
    /// arrays and list text areas have nine lines, so these must change together.
    /// </summary>
    public const int PageSize = 18;
    /// <summary>
    /// Twelve basic entries plus one for each of the 18 Gates.
    /// </summary>
    public const int CatalogueSize = 30;

    /// <summary>
    /// A position in skillTgt, not a catalogue entry; it counts across the whole list, not from the
    /// top of the page.
    /// </summary>
    public int selectTgt;
    public bool fromRoom;
    /// <summary>
    /// Any value but 0 makes MyUpdate stop before it shows the cursor and reads input.
    /// </summary>
    public int selectState;
    public int selectMax = 5;
    public bool canUp, canDown;
    /// <summary>
    /// The visible positions run from startNum up to but not including lastNum. startNum stays
    /// even, so an even position falls in the left column on every page.
    /// </summary>
    public int startNum, lastNum;
    public GameData? mydata;
    public SaveDataManager? m_savedataManager;
    /// <summary>
    /// Catalogue entry by list position, rebuilt from the skill bits when the screen opens.
    /// </summary>
    public readonly List<int> skillTgt = new();
    /// <summary>
    /// Gating skill by catalogue entry, -1 for the twelve basic ones. It shares its index with
    /// skillName and skillDesc, not with skillTgt.
    /// </summary>
    public readonly List<int> skillTgtId = new();
    /// <summary>
    /// Entries below this number are basic: they are drawn white and have no ability requirements.
    /// </summary>
    public int skillLine = 12;
    public readonly List<string> skillName = new();
    public readonly List<string> skillDesc = new();
    /// <summary>
    /// isClose, isBack, isCommandUp and isCommandDown are requests the pointer handlers leave for
    /// MyUpdate. isWait spaces the steps of a held arrow, and the isOnPoint flags let a touch
    /// release count only while the finger is over its target.
    /// </summary>
    public bool isClose, isBack, isMouseEnable, isScreenEnd, isCommandUp, isCommandDown, isWait, isOnPointAction, isOnPointSelect;
    public float waitTime;

    /// <summary>The gating skill of catalogue entries 12..29.</summary>
    public static readonly int[] Gates = { 0, 12, 10, 11, 13, 14, 16, 15, 17, 5, 6, 1, 1, 8, 7, 9, 4, 18 };

    /// <summary>The description row of catalogue entries 12..29 (row 35 is not used).</summary>
    private static int DescRow(int entry) => entry < 12 ? entry + 14 : entry <= 20 ? entry + 14 : entry + 15;

    private readonly StringBuilder _left = new(), _right = new(), _need = new();
    /// <summary>
    /// One invisible touch node per line, made the first time the line is drawn and reused on later
    /// pages.
    /// </summary>
    private readonly RectNode?[] _hitL = new RectNode?[9], _hitR = new RectNode?[9];
    /// <summary>
    /// The list position each line's node stands for now; Hit rewrites it at each redraw, so the
    /// node's handlers need no change when the page moves.
    /// </summary>
    private readonly int[] _hitPosL = new int[9], _hitPosR = new int[9];

    /// <summary>
    /// Decides between mouse and touch handling: hover or release to select, press or release for
    /// buttons, which arrows show, and how Move treats the gap in an odd last row.
    /// </summary>
    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>The catalogue entries listed for a player's learned-skill bits, in list order.</summary>
    public static List<int> Listed(ulong allFlg)
    {
        // The gate number is the bit number, and one bit may list two entries. With bits 0 and 1
        // set, entry 12 joins through gate 0 and entries 23 and 24 through gate 1, which makes 15
        // listed.
        var list = new List<int>(CatalogueSize);
        for (int e = 0; e < 12; e++) list.Add(e);
        for (int e = 12; e < CatalogueSize; e++)
            if ((allFlg & (1UL << Gates[e - 12])) != 0) list.Add(e);
        return list;
    }

    /// <summary>The list's two columns and the skill's details beside them (authoring units).</summary>
    public const float LeftColumn = 132f, RightColumn = 329f, Details = 520f;

    /// <summary>The list's words against the font's line height, and the characters a skill's name takes, by language.</summary>
    public const float ListSize = 0.58f;
    public static int NameLength(int language) => language == 1 ? 18 : 10;

    /// <summary>The room of a skill's name in the list, in frame pixels: the narrower column's, the right one, from its
    /// start to the details, 10 authoring units short of them.</summary>
    public const float NameRoom = (Details - RightColumn - 10f) * 4f / 3f;

    /// <summary>The description's characters a line and its left edge (authoring units), by language.</summary>
    public static int DescLength(int language) => language == 1 ? 43 : 15;
    /// <summary>
    /// DescRoom measures from here: (831 - 522) * 4 / 3 = 412 frame pixels in English, about 397 in
    /// the other languages.
    /// </summary>
    public static float DescLeft(int language) => language == 1 ? 522f : 533f;

    /// <summary>The room of a description's lines, in frame pixels: from their start to 8 authoring units short of the
    /// Close and Back buttons (839 across). The English descriptions break their own lines to keep within it.</summary>
    public static float DescRoom(int language) => (839f - 8f - DescLeft(language)) * 4f / 3f;

    /// <summary>The name of catalogue entry <paramref name="e"/>: the twelve basic actions and the two names of the
    /// black-and-white call from the screen's sheet, the other skills by their display names.</summary>
    public static string EntryName(ResourceManager rm, int e)
    {
        int gate = e < 12 ? -1 : Gates[e - 12];
        return e < 12 ? rm.GetScreenText(14, e)
            : e == 23 ? rm.GetScreenText(14, 12)
            : e == 24 ? rm.GetScreenText(14, 13)
            : (uint)gate < (uint)Setting.SkillName.Length ? Setting.SkillName[gate] : "";
    }

    /// <summary>The grid move from position t by a row step and a column step over M listed entries.</summary>
    public static int Move(int t, int r, int c, int m, bool desktop)
    {
        if (m <= 0) return 0;
        // The column wraps within its row, since adding 2 keeps the remainder from going negative;
        // the row may run off either end and is put right below. From 0, a step left gives 1 and a
        // step up gives -2.
        int p = ((t % 2 + c + 2) % 2) + 2 * (t / 2 + r);
        // Up from the top row goes to the last row in the same column. With 30 entries -2 becomes
        // 28; with 13, the m % 2 counts the half-empty row as full, so -2 becomes 12 and -1
        // becomes 13, the gap handled below.
        if (p < 0) p = (p % 2 == 0 ? -2 : -1) + m + (m % 2);
        // On touch, down from the right column into the gap wraps to the column's top: with 13
        // entries, 11 goes to 1. This must come before the next line, which would send it back to
        // 11.
        if (!desktop && t % 2 == 1 && r == 1 && p == m && m % 2 == 1) p = 1;
        // Other moves into the gap: with 13 entries, desktop lands on 12, the left entry of that
        // row, and touch on 11, the last one in the right column.
        if (p == m && p % 2 == 1) p = desktop ? m - 1 : m - 2;
        // Past the end, the parity keeps the column and returns to the top row: with 13 entries,
        // down from 12 gives 14, then 0.
        if (p >= m) p %= 2;
        if (p >= m) p = 0;
        return p;
    }

    /// <summary>The page bounds after a move to p: (start, last) of the visible positions.</summary>
    public static (int Start, int Last) Page(int p, int s, int l, int m)
    {
        // The cursor is on the page's ninth row or past it. The page moves so that one more row
        // shows below the cursor where the list has one: with 30 entries and page 0 to 18, moving
        // to 16 gives 2 to 20, and wrapping to 28 gives 12 to 30.
        if (p >= s + 16)
        {
            l = Math.Min(2 * (p / 2 + 2), m);
            s = Math.Max(l - PageSize, 0);
            // An odd total would make the start odd and swap the columns. With 29 entries, 29 - 18
            // = 11 becomes 12, and the page holds 17.
            if (s % 2 == 1) s++;
        }
        // True when the cursor is on the first row of a full page or above it; an odd end means
        // the last row is half empty, hence 15. The page then starts one row above the cursor:
        // from 12 to 30, moving to 12 gives 10 to 28.
        if (l % 2 == 0 ? p < l - 16 : p < l - 15)
        {
            s = p <= 1 ? 0 : Math.Max(p - 2, 0) / 2 * 2;
            l = Math.Min(m, s + PageSize);
        }
        return (s, l);
    }

    /// <summary>
    /// The order matters: sprites and text areas come first, then the tables and the list, then the
    /// first DrawSkillText, which needs them all. Handlers are attached last, to sprites that exist
    /// by then.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.1
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        selectTgt = 0;
        fromRoom = scriptParser.GetSelect(8) == 99;
        // Falls back on the global game data when the log manager or its save data is missing.
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // 1.2
        Make("menu_acList", "menu_acList_window", 0, new Vector2(53f, 27f), true, false);
        // The same spot PlaceCursor works out for position 0 on the first page.
        Make("menu_acList", "menu_acList_cursor", 100, new Vector2(109f, 144f), true, false);
        Make("menu_acList", "menu_acList_line1", 200, new Vector2(512f, 150f), false, false);
        Make("menu_acList", "menu_acList_line2", 300, new Vector2(710f, 117f), false, false);
        Make("menu_acList", "menu_acList_line2", 310, new Vector2(710f, 86f), false, false);
        Make("interface", "action_menu_close", 5000, new Vector2(839f, 53f), false, true);
        Make("interface", "action_back", 5002, new Vector2(839f, 403f), false, true);
        float ax = Desktop ? 287f : 114f;
        if (Make("interface", "cursor_yellow", 5010, new Vector2(ax, 121f), false, Desktop)) m_spriteMap[5010].SetRotate(90f);
        if (Make("interface", "cursor_yellow", 5020, new Vector2(ax, 486f), false, Desktop)) m_spriteMap[5020].SetRotate(-90f);
        // 1.3
        bool en = Setting.language == 1;
        Area("com_L", NameLength(Setting.language), 9, 37, 20000, new Vector2(LeftColumn, 157f), ListSize);
        Area("com_R", NameLength(Setting.language), 9, 37, 20100, new Vector2(RightColumn, 157f), ListSize);
        Area("com_Name", en ? 18 : 10, 1, 37, 20200, new Vector2(en ? 520f : 530f, 107f), 0.58f);
        Area("com_Noryoku", en ? 15 : 10, 2, 32, 20300, new Vector2(en ? 713f : 723f, 93f), 0.58f);
        Area("com_Desc", DescLength(Setting.language), 14, 24, 20400, new Vector2(DescLeft(Setting.language), en ? 158f : Setting.language == 2 ? 160.25f : 164f), ListSize);
        Area("com_Num", 10, 1, 24, 20500, new Vector2(451f, 122f), 0.417f);
        // 1.4
        skillTgtId.Clear();
        skillName.Clear();
        skillDesc.Clear();
        for (int e = 0; e < CatalogueSize; e++)
        {
            int gate = e < 12 ? -1 : Gates[e - 12];
            skillTgtId.Add(gate);
            skillName.Add(EntryName(resourceManager, e));
            skillDesc.Add(resourceManager.GetScreenText(14, DescRow(e)));
        }
        // 1.5 The player's learned bits, only when the loop has a seat 0.
        ulong bits = mydata.chara is { Count: > 0 } c ? c[0].allFlg : 0UL;
        skillTgt.Clear();
        skillTgt.AddRange(Listed(bits));
        // 1.6
        selectMax = skillTgt.Count;
        startNum = 0;
        lastNum = Math.Min(selectMax, PageSize);
        canUp = false;
        canDown = selectMax > PageSize;
        // 1.7
        SetText("com_Num", selectMax.ToString(CultureInfo.InvariantCulture) + " / " + CatalogueSize.ToString(CultureInfo.InvariantCulture), true, false);
        // 1.8
        DrawSkillText();
        // 1.9
        AttachArrow(5010, true);
        AttachArrow(5020, false);
        AttachButton(5000, 0);
        AttachButton(5002, 1);
        Hint(5000, MenuIcon);
        Hint(5002, CancelIcon);
        // The highlights the AttachButton handlers show and hide by key: 5050 for Close, 5052 for
        // Back.
        Cursor(5050, 5000, -1.125f, -1.125f);
        Cursor(5052, 5002, -1.125f, Desktop ? -0.75f : -1.125f);
        isMouseEnable = true;
        isScreenEnd = isCommandUp = isCommandDown = isOnPointAction = isOnPointSelect = false;
        return true;
    }

    /// <summary>
    /// The name given here is the key by which SetText and m_textAreaMap find the area later.
    /// </summary>
    private void Area(string name, int len, int lines, int height, int depth, Vector2 pos, float size)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, len, lines, height, pos, 0, depth, m_resourceManager?.m_defaultFont, TextAlign.k_text_Left);
        a.SetSize(size);
    }

    /// <summary>The centres of the touch edition's arrow touch areas, in frame pixels from the frame's centre with y
    /// upwards: over the arrows' heads, a little left of and above each arrow's middle.</summary>
    public static readonly Vector2 UpTouchCentre = new(-474.5f, 198.5f), DownTouchCentre = new(-474.5f, -322.8f);

    /// <summary>A point given from the frame's centre (y upwards) in the child space of an arrow (which may be turned).</summary>
    public static Vector2 InArrowFrame(SceneNode arrow, Vector2 fromCentre)
    {
        // Moves the origin to the frame's top-left corner and turns y downward: the up arrow's
        // centre (-474.5, 198.5) becomes (165.5, 161.5).
        var screen = new Vector2(640f + fromCentre.X, 360f - fromCentre.Y);
        Matrix3x2.Invert(arrow.LocalMatrix, out var toArrow);
        // The inverse undoes the arrow's place and turn and gives a point measured from its pivot;
        // adding pivot times size measures it from the arrow's corner instead.
        return Vector2.Transform(screen, toArrow) + arrow.Pivot * arrow.Size;
    }

    /// <summary>
    /// A press sets a flag that stays set while held, and MyUpdate turns it into repeated steps.
    /// </summary>
    private void AttachArrow(uint key, bool up)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        SceneNode target = s.Node;
        if (!Desktop)
        {
            // On touch the arrow's picture takes no input; a transparent 75 by 75 child does,
            // placed by InArrowFrame because the arrow is rotated.
            s.SetRaycastTarget(false);
            var area = new RectNode(up ? "btnUpEvent" : "btnDownEvent")
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Size = new Vector2(75f, 75f), Pivot = new Vector2(0.5f, 0.5f), RaycastTarget = true,
                Position = InArrowFrame(s.Node, up ? UpTouchCentre : DownTouchCentre),
            };
            s.Node.AddChild(area);
            target = area;
        }
        target.PointerDown = _ =>
        {
            if (up) isCommandUp = true; else isCommandDown = true;
        };
        // Leaving the arrow also ends the repeat delay, so the next press moves at once.
        target.PointerExit = _ =>
        {
            if (up) isCommandUp = false; else isCommandDown = false;
            isWait = false;
            waitTime = 0f;
        };
        if (!Desktop)
            target.PointerUp = _ =>
            {
                if (up) isCommandUp = false; else isCommandDown = false;
            };
    }

    /// <summary>
    /// Button 0 is Close and 1 is Back. On touch the press counts at release, and the exit handler
    /// has cleared isOnPointAction if the finger slid off first.
    /// </summary>
    private void AttachButton(uint key, int i)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        uint cursor = i == 0 ? 5050u : 5052u;
        n.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible(cursor, true);
        };
        n.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible(cursor, false);
        };
        if (Desktop) n.PointerDown = _ => EnterActionButton(i);
        else n.PointerUp = _ => EnterActionButton(i);
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    // ---- pointer ----

    public void SelectTarget(int p)
    {
        // The unsigned comparison turns away negative positions as well as those past the list.
        if (!isMouseEnable || !(isOnPointSelect || Desktop) || p == selectTgt || (uint)p >= (uint)selectMax) return;
        selectTgt = p;
        PlaceCursor();
        PlaySe("se_cursormove");
        DrawSkillText();
    }

    /// <summary>
    /// Only records the request; MyUpdate acts on it in a frame where the cursor does not move.
    /// </summary>
    public void EnterActionButton(int i)
    {
        if (!isMouseEnable || !(isOnPointAction || Desktop)) return;
        if (i == 0) isClose = true;
        else if (i == 1) isBack = true;
    }

    private const float HitWidthLeft = 250f, HitWidthRight = 270f;

    private void PlaceCursor()
    {
        // Counted from the page's start, so startNum must be up to date first. With q = 5 the
        // cursor stands at 109 + 197 = 306 across and 144 + 2 * 37 = 218 down.
        int q = selectTgt - startNum;
        if (!m_spriteMap.TryGetValue(100, out var c)) return;
        c.SetDisplayOffset(109f + 197f * (q % 2), 144f + 37f * (q / 2));
    }

    // ---- the frame ----

    private static readonly uint[] s_hidden = { 100, 5000, 5002, 5010, 5020 };

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 2.1
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        // Everything live is hidden first and shown again further down, so each early return below
        // leaves the cursor, buttons and arrows hidden.
        foreach (uint k in s_hidden) Show(k, false);
        var sp = m_scriptParser;
        // 2.2
        if (covered || sp is null || sp.scriptQueue.Count > 0 || selectState != 0)
        {
            // Once the screen is being left, this keeps the pointer handlers from acting while the
            // exit scripts run.
            isMouseEnable = !isScreenEnd;
            return true;
        }
        // 2.3
        Show(100, true);
        if (!fromRoom) Show(5000, true);
        Show(5002, true);
        ShowArrows();
        // 2.4
        if (isWait)
        {
            // A held arrow steps again only after more than 0.15 seconds; the wheel and swipes
            // wait out the same delay.
            waitTime += FrameClock.DeltaTime;
            if (waitTime > 0.15f)
            {
                isWait = false;
                waitTime = 0f;
            }
        }
        // 2.5
        int r = Util.IsMenuUpDown(controllerContext, 30, 8);
        // Keys and pad come first, then wheel, arrows and swipes, so one frame makes at most one
        // row step.
        if (r == 0 && !isWait)
        {
            var cc = controllerContext as ControllerContext;
            if (cc?.IsMouseWheelUPDown() ?? false) r = -1;
            else if (cc?.IsMouseWheelDownDown() ?? false) r = 1;
            else if (isCommandUp) { r = -1; isWait = true; }
            else if (isCommandDown) { r = 1; isWait = true; }
            else if (cc?.IsTouchSwipeDOWN() ?? false) r = 1;
            else if (cc?.IsTouchSwipeUP() ?? false) r = -1;
        }
        int c = Util.IsMenuLeftRight(controllerContext, 30, 8);
        // 2.6
        int p = (r != 0 || c != 0) ? Move(selectTgt, r, c, selectMax, Desktop) : selectTgt;
        // Moving wins over leaving: Back and Close are looked at only when the cursor stays where
        // it is, and Back before Close.
        if (p != selectTgt)
        {
            // 2.7
            PlaySe("se_cursormove");
            selectTgt = p;
            (startNum, lastNum) = Page(p, startNum, lastNum, selectMax);
            // The start is even, so this means at least one row is hidden above.
            canUp = startNum > 1;
            canDown = lastNum < selectMax;
            // A held arrow stops when its end of the list comes into view instead of wrapping
            // round; wrapping takes a new press.
            if (!canUp) isCommandUp = false;
            if (!canDown) isCommandDown = false;
            ShowArrows();
            // Must follow Page, as the cursor's place depends on the new startNum.
            PlaceCursor();
            DrawSkillText();
        }
        else if ((controllerContext?.IsButtonPressed(1) ?? false) || isBack)
        {
            // 2.8
            isBack = false;
            PlaySe("se_cancel");
            Back(sp);
            isScreenEnd = true;
        }
        else if (((controllerContext?.IsButtonPressed(6) ?? false) || isClose) && !fromRoom)
        {
            isClose = false;
            PlaySe("se_cancel");
            Close(sp);
            isScreenEnd = true;
        }
        // 2.9
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// Desktop shows an arrow only where more rows lie that way. Touch shows both whenever there is
    /// more than one page, since a press at either end wraps.
    /// </summary>
    private void ShowArrows()
    {
        if (Desktop)
        {
            Show(5010, canUp);
            Show(5020, canDown);
        }
        else
        {
            Show(5010, selectMax > PageSize);
            Show(5020, selectMax > PageSize);
        }
    }

    /// <summary>Redraws the visible page, the line tints, the hit areas and the panel of the cursor entry.</summary>
    public void DrawSkillText()
    {
        _left.Clear();
        _right.Clear();
        for (int i = startNum; i < lastNum; i++)
        {
            var sb = i % 2 == 0 ? _left : _right;
            sb.Append(skillName[skillTgt[i]]).Append('\n');
        }
        SetText("com_L", _left.ToString(), true, false);
        SetText("com_R", _right.ToString(), true, false);
        var gd = mydata!;
        for (int i = startNum; i < lastNum; i++)
        {
            bool leftCol = i % 2 == 0;
            int line = (i - startNum) / 2;
            var area = m_textAreaMap[leftCol ? "com_L" : "com_R"];
            int entry = skillTgt[i];
            // Listing goes by the skill bits, while the tint asks HaveSkill for seat 0; a listed
            // skill it denies is greyed to 0.7.
            bool white = entry < skillLine || Ravud.HaveSkill(0, skillTgtId[entry]);
            float v = white ? 1f : 0.7f;
            area.SetTextSpriteColorCoeff(line, v, v, v, 1f);
            Hit(area, leftCol, line, i);
        }
        // The lines the page holds in each column: a row past them has no command.
        DeafPast((lastNum - startNum + 1) / 2, true);
        // The left column rounds up and the right one down: 15 entries on the page leave 8 live
        // lines on the left and 7 on the right.
        DeafPast((lastNum - startNum) / 2, false);
        int cur = (uint)selectTgt < (uint)skillTgt.Count ? skillTgt[selectTgt] : 0;
        SetText("com_Name", skillName[cur], true, false);
        var need = m_textAreaMap["com_Noryoku"];
        // Sprites 300 and 310 fill the requirement rows that have no words: both for a basic
        // command, 300 alone for a skill with one requirement, neither for a skill with two.
        if (cur < skillLine)
        {
            SetText("com_Noryoku", "", true, false);
            Show(300, true);
            Show(310, true);
        }
        else
        {
            // At least 0 here, because the entries with gate -1 took the branch above.
            int skill = skillTgtId[cur];
            _need.Clear();
            int a1 = Setting.SkillNeedAbil1[skill], n1 = Setting.SkillNeedLine1[skill];
            _need.Append(AbilName(a1)).Append(n1);
            int n2 = Setting.SkillNeedLine2[skill], a2 = Setting.SkillNeedAbil2[skill];
            if (n2 >= 1) _need.Append('\n').Append(AbilName(a2)).Append(n2);
            SetText("com_Noryoku", _need.ToString(), true, false);
            Show(300, n2 < 1);
            Show(310, false);
            // Each point needed counts as 0.02, and the test sits half a point lower: a need of 10
            // is met above 0.19, so a 0.2 stored slightly low still passes.
            Tint(need, 0, gd.GetAbil(0, a1, false) > n1 * 0.02f - 0.01f);
            if (n2 >= 1) Tint(need, 1, gd.GetAbil(0, a2, false) > n2 * 0.02f - 0.01f);
        }
        string desc = skillDesc[cur];
        SetText("com_Desc", desc, true, false);
        // The separator goes at the first empty line, looked for only when the text has two blank
        // lines running. The laid lines are searched, not the raw text, so lines broken to fit
        // count too.
        int n = -1;
        if (desc.Contains("\n\n\n", StringComparison.Ordinal) && m_textAreaMap.TryGetValue("com_Desc", out var d))
            for (int k = 0; k < d.strList.Count; k++)
                if (d.strList[k].Length == 0) { n = k; break; }
        if (m_spriteMap.TryGetValue(200, out var sep))
        {
            // The step is the description's line height: an empty line at index 3 puts it at 172 +
            // 72 = 244. With none, or one at index 0, the separator is hidden.
            sep.SetDisplayOffsetY(172f + 24f * Math.Max(n, 0));
            sep.SetVisible(n >= 1);
        }
    }

    private static string AbilName(int a) => (uint)a < (uint)Setting.AbilNames.Length ? Setting.AbilNames[a] : "";

    private static void Tint(TextArea a, int line, bool reached)
    {
        if (reached) a.SetTextSpriteColorCoeff(line, 1f, 1f, 1f, 1f);
        else a.SetTextSpriteColorCoeff(line, 1f, 0.7f, 0.7f, 1f);
    }

    private void Hit(TextArea area, bool leftCol, int line, int position)
    {
        var hits = leftCol ? _hitL : _hitR;
        var pos = leftCol ? _hitPosL : _hitPosR;
        pos[line] = position;
        // The node hangs on the line's text sprite, so it is made only once that sprite exists.
        if (hits[line] is null && line < area.textSpriteList.Count)
        {
            var node = new RectNode((leftCol ? "btnSkillL" : "btnSkillR") + line)
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Size = new Vector2(leftCol ? HitWidthLeft : HitWidthRight, 43f),
                Position = new Vector2(-37f, -10f), RaycastTarget = true,
            };
            int l = line;
            if (Desktop)
                node.PointerEnter = _ =>
                {
                    // Read when the event comes, so the line selects whatever command the latest
                    // redraw put there.
                    SelectTarget(pos[l]);
                    isOnPointSelect = true;
                };
            else
            {
                node.PointerEnter = _ => isOnPointSelect = true;
                node.PointerExit = _ => isOnPointSelect = false;
                node.PointerUp = _ => SelectTarget(pos[l]);
            }
            area.textSpriteList[line].AddChild(node);
            hits[line] = node;
        }
        // Wakes a line that DeafPast silenced on a shorter page.
        if (hits[line] is { } h) h.RaycastTarget = true;
    }

    /// <summary>
    /// lastLine is the number of lines in use, and so the index of the first one to silence.
    /// </summary>
    private void DeafPast(int lastLine, bool leftCol)
    {
        var hits = leftCol ? _hitL : _hitR;
        // A row the page leaves empty still holds the place of an earlier page's command: it takes no click.
        for (int l = Math.Max(0, lastLine); l < hits.Length; l++)
            if (hits[l] is { } h) h.RaycastTarget = false;
    }

    /// <summary>
    /// From the room both layers fade and nothing is opened. From the hub only the page layer
    /// fades, and the hub's texture is loaded and waited for before the last script opens the hub.
    /// </summary>
    private void Back(ScriptParser sp)
    {
        if (fromRoom)
        {
            sp.SetFadeScreen(new uint[] { GameMenuScreen.VeilLayer, GameMenuScreen.PageLayer }, 50002, 0.1f, 0, false, true, true);
            sp.UnloadTexture("menu_acList");
            sp.WaitFade(new uint[] { 50002 }, true, true);
            return;
        }
        sp.SetFadeScreen(new uint[] { GameMenuScreen.PageLayer }, 50001, 0.15f, 0, false, true, true);
        sp.UnloadTexture("menu_acList");
        sp.LoadTexture("menu");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50001 }, true, false);
        sp.AddScript(_ =>
        {
            // Set before SetScreen, so that the slot already holds this entry when the hub opens.
            sp.select[8] = GameMenuScreen.EntrySkill;
            sp.SetScreen(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    /// <summary>
    /// Fades the veil and the page together without opening the hub; the list's texture is let go
    /// after the wait, since the fading page still draws from it.
    /// </summary>
    private void Close(ScriptParser sp)
    {
        sp.AddScript(_ =>
        {
            sp.m_sb[GameMenuScreen.VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[GameMenuScreen.PageLayer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { GameMenuScreen.VeilLayer, GameMenuScreen.PageLayer }, true, true);
        sp.UnloadTexture("menu_acList");
    }

    /// <summary>
    /// Hands the two buttons the current interface texture and has each key hint pick its icon
    /// again.
    /// </summary>
    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var ui = m_resourceManager?.GetTexture("interface");
        foreach (uint k in new uint[] { 5000, 5002 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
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
