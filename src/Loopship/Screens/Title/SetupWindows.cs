/*
 * Puts three set-up choices to the player, each in its own window, and hands the result back as a
 * number in the script parser's select slot 0. InitializeGlm clears the old selection, lets the
 * subclass draw itself in Build, and only then opens the window to the pointer. From there
 * MyUpdate drives everything: pointer handlers merely raise flags or move the cursor, and the next
 * uncovered update reads those flags together with the buttons. Subclasses supply the flags, the
 * cursor movement and the answer, while the base class owns the order of events and the closing.
 * Zero means cancelled or declined, so real answers start at 1.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Title;

/// <summary>
/// The pattern the player set-up's three windows share (layer 200, covering what lies below): one answer from the
/// keys or the pointer goes to mailbox slot 0, then the window hides itself and reports finished. A window that has
/// answered takes no second answer.
/// </summary>
public abstract class SetupWindow : Screen
{
    /// <summary>
    /// isOnPoint tells whether the pointer is over an area, isMouseEnable whether presses are
    /// accepted, and isScreenEnd whether the answer has been given. The pointer handlers and
    /// MyUpdate share all three.
    /// </summary>
    public bool isOnPoint, isMouseEnable, isScreenEnd;
    public GameData? mydata;

    protected static bool Desktop => Util.IsGooglePlayGamesPC();

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        scriptParser?.ClearSelect();
        // The save manager's game data comes first, and Data.gd stands in when any link of that
        // chain is null. Build reads it to place the cursor on the stored choice.
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        isOnPoint = false;
        Build(resourceManager);
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    protected abstract void Build(ResourceManager rm);

    /// <summary>A pointer asked to answer with the current choice.</summary>
    protected abstract bool TakeEnter();

    /// <summary>A pointer asked to answer no (the confirmation's no button).</summary>
    protected virtual bool TakeNo() => false;

    /// <summary>The answer of the current choice.</summary>
    protected abstract int Answer { get; }

    /// <summary>Moves the cursor by the keys.</summary>
    protected virtual void MoveCursor(IControllerInput? input) { }

    /// <summary>
    /// Takes at most one answer per update, in a fixed order: confirm, then cancel, then cursor
    /// movement. Confirm therefore wins when both arrive in the same update.
    /// </summary>
    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, false);
        if (IsFinalized) return true;
        // 2.
        if (covered)
        {
            // While covered, neither buttons nor pointer flags are read. A flag already raised
            // stays up and is taken by the first uncovered update.
            isMouseEnable = !isScreenEnd;
            return true;
        }
        if (isScreenEnd) return true;
        var sp = m_scriptParser;
        // 3.
        if ((controllerContext?.IsButtonPressed(0) ?? false) | TakeEnter())
        {
            PlaySe("se_select");
            // The answer is written before Finish, so slot 0 already holds it when the finish is
            // notified. The cancel branch keeps the same order.
            if (sp is not null) sp.select[0] = Answer;
            Finish();
        }
        // 4.
        else if ((controllerContext?.IsButtonPressed(1) ?? false) | TakeNo())
        {
            if (sp is not null) sp.select[0] = 0;
            PlaySe("se_cancel");
            Finish();
        }
        // 5.
        else MoveCursor(controllerContext);
        // 7.
        isMouseEnable = true;
        return true;
    }

    private void Finish()
    {
        // 6.
        NotifyFinish(0f, 0, false);
        // From here MyUpdate returns before reading any input, which is what keeps a second answer
        // from overwriting slot 0.
        isScreenEnd = true;
    }

    protected void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    /// <summary>
    /// Returns null, with one log entry per sprite name, when the sprite can't be placed. Callers
    /// that attach behaviour to the result must check for that; a purely decorative picture can
    /// ignore it.
    /// </summary>
    protected Sprite2dEffectArg? Picture(string atlas, string sprite, uint key, Vector2 pos, bool hits)
    {
        if (SetPackedTexture(0, transform, atlas, sprite, key, 100, pos) != 1)
        {
            DevLog.WriteOnce("window:" + sprite, "set-up window: no sprite " + sprite + " in " + atlas);
            return null;
        }
        var s = m_spriteMap[key];
        s.SetVisible(true);
        s.SetRaycastTarget(hits);
        return s;
    }

    /// <summary>
    /// Falls back to 100 by 60 when the configuration, the atlas or the sprite is missing, so the
    /// pointer areas still have a size to hit.
    /// </summary>
    protected Vector2 SizeOf(string atlas, string sprite)
        => m_resourceManager?.m_config?.m_packedMap.TryGetValue(atlas, out var a) == true && a.TryGetValue(sprite, out var r)
            ? r.m_sizeInTexture : new Vector2(100f, 60f);

    /// <summary>
    /// A transparent pointer area over authoring position <paramref name="pos"/>: the pointer over it only notes that it
    /// points (the cursor stays); the press acts.
    /// </summary>
    protected RectNode Area(string name, Vector2 pos, Vector2 size, Action press)
    {
        // Only the position is scaled by 4/3; the size is used as given. Authoring position (600,
        // 150) becomes (800, 200).
        var n = new RectNode(name)
        {
            Color = new ColorF(0f, 0f, 0f, 0f), Position = pos * (4f / 3f), Size = size, RaycastTarget = true,
        };
        n.PointerEnter = _ => isOnPoint = true;
        n.PointerExit = _ => isOnPoint = false;
        // Desktop acts on the press, other platforms on the release. The handlers check isOnPoint
        // off desktop, so a release after the pointer has left the area does nothing.
        if (Desktop) n.PointerDown = _ => press();
        else n.PointerUp = _ => press();
        transform.AddChild(n);
        return n;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}

/// <summary>The sex window: man, woman, neither in a row; answers the choice + 1, or 0 on Cancel.</summary>
public class SexSelWindow : SetupWindow
{
    public int selectTgt;
    public bool isEnter;
    public float xdiff;

    private const float X0 = 520f, Y = 155f;

    protected override void Build(ResourceManager rm)
    {
        isEnter = false;
        // The spacing depends on the language and serves both the cursor and the areas, so they
        // stay aligned. The third choice sits at x = 520 + 2 × 125 = 770 in language 1, and at 686
        // otherwise.
        xdiff = Setting.language == 1 ? 125f : 83f;
        int sex = mydata?.baseData?.pellSex ?? 0;
        // The stored value counts from 0, one less than the answer. Anything outside 0 to 2 starts
        // the cursor on the first choice.
        selectTgt = sex is >= 0 and <= 2 ? sex : 0;
        Picture("entry", "window_sex", 0, new Vector2(470f, 95f), false);
        Picture("entry", "cursor_sex2", 10, new Vector2(X0 + xdiff * selectTgt, Y), false);
        var size = SizeOf("entry", "cursor_sex2");
        string[] names = { "btnMenEvent", "btnWomanEvent", "btnNBEvent" };
        for (int c = 0; c < 3; c++)
        {
            // Each handler needs its own copy: a for loop's variable is shared by its lambdas, so
            // all three would otherwise see 3 after the loop.
            int choice = c;
            Area(names[c], new Vector2(X0 + xdiff * c, Y), size, () => EnterSelect(choice));
        }
    }

    protected override int Answer => selectTgt + 1;

    /// <summary>
    /// Reads and clears the flag in one go, so one pointer press confirms once.
    /// </summary>
    protected override bool TakeEnter()
    {
        bool e = isEnter;
        isEnter = false;
        return e;
    }

    protected override void MoveCursor(IControllerInput? input)
    {
        int h = Util.IsMenuLeftRight(input, 30, 8);
        int old = selectTgt;
        // Adding 3 before the remainder keeps the result from going negative: a step of -1 from
        // choice 0 gives 2, wrapping to the far end.
        selectTgt = (selectTgt + h + 3) % 3;
        if (selectTgt == old) return;
        PlaySe("se_cursormove");
        Place();
    }

    private void Place()
    {
        if (m_spriteMap.TryGetValue(10, out var c)) c.SetDisplayOffsetX(X0 + xdiff * selectTgt);
    }

    /// <summary>
    /// Pressing a choice that isn't current only moves the cursor there; pressing the current one
    /// raises the flag that MyUpdate turns into the answer.
    /// </summary>
    public void EnterSelect(int choice)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        if (choice != selectTgt) SelectTarget(choice);
        else isEnter = true;
    }

    public void SelectTarget(int choice)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        if (choice == selectTgt) return;
        selectTgt = choice;
        PlaySe("se_cursormove");
        Place();
    }
}

/// <summary>The colour window: twelve colours, four columns by three rows; answers column + 4 × row + 1, or 0 on Cancel.</summary>
public class ColorSelWindow : SetupWindow
{
    public int selectX, selectY;
    public bool isEnter;

    private const float X0 = 523f, Y0 = 158f, DX = 92f, DY = 114f;

    /// <summary>The names of the colours in index order (the areas' names).</summary>
    public static readonly string[] ColourNames =
        { "Red", "Orange", "Yellow", "Y-Green", "Green", "L-Blue", "Blue", "Purple", "Pink", "Brown", "Black", "White" };

    protected override void Build(ResourceManager rm)
    {
        isEnter = false;
        int c0 = mydata?.baseData?.pellColor ?? 0;
        // Out-of-range colours start at index 0. The index then splits by four columns: 6 gives
        // column 2, row 1, and Answer rebuilds it as 2 + 4 × 1 + 1 = 7.
        if (c0 is < 0 or > 11) c0 = 0;
        selectX = c0 % 4;
        selectY = c0 / 4;
        Picture("entry", "window_color", 0, new Vector2(240f, 96f), false);
        Picture("entry", "cursor_color2", 10, CellPos(selectX, selectY), false);
        var size = SizeOf("entry", "cursor_color2");
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                // Copies for the lambda, which would otherwise share the loop variables and see
                // their final values.
                int x = col, y = row;
                Area("btnEvent" + ColourNames[4 * row + col], CellPos(col, row), size, () => EnterSelect(x, y));
            }
    }

    /// <summary>
    /// The one source of cell positions for the cursor and the areas alike. Column 3, row 2 lies at
    /// (523 + 276, 158 + 228) = (799, 386).
    /// </summary>
    private static Vector2 CellPos(int col, int row) => new(X0 + DX * col, Y0 + DY * row);

    protected override int Answer => selectX + 4 * selectY + 1;

    protected override bool TakeEnter()
    {
        bool e = isEnter;
        isEnter = false;
        return e;
    }

    protected override void MoveCursor(IControllerInput? input)
    {
        // Both axes may move in one update, so old and new cells are compared as a single index
        // and the sound plays once. Each axis wraps by itself: right from column 3 returns to
        // column 0 of the same row.
        int old = selectX + 4 * selectY;
        selectX = (selectX + Util.IsMenuLeftRight(input, 30, 8) + 4) % 4;
        selectY = (selectY + Util.IsMenuUpDown(input, 30, 8) + 3) % 3;
        if (selectX + 4 * selectY == old) return;
        PlaySe("se_cursormove");
        Place();
    }

    private void Place()
    {
        if (m_spriteMap.TryGetValue(10, out var c)) c.SetDisplayOffset(CellPos(selectX, selectY));
    }

    /// <summary>
    /// Works in two steps like the sex window: a press on another cell selects it, and a press on
    /// the selected cell confirms.
    /// </summary>
    public void EnterSelect(int col, int row)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        if (col != selectX || row != selectY) SelectTarget(col, row);
        else isEnter = true;
    }

    public void SelectTarget(int col, int row)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        if (col == selectX && row == selectY) return;
        selectX = col;
        selectY = row;
        PlaySe("se_cursormove");
        Place();
    }
}

/// <summary>The confirmation window: a question with yes and no; Submit answers yes (1), Cancel or no answers 0.</summary>
public class RegistWindow : SetupWindow
{
    /// <summary>The start question's box: one line of this many characters, drawn at this share of the font's size, in
    /// the small window's width (frame pixels).</summary>
    public const int QuestionLength = 25;
    public const float QuestionSize = 0.7f, QuestionRoom = 480f;

    /// <summary>
    /// Raised by EnterActionButton and cleared when MyUpdate reads them. If both are up, yes is
    /// read first and wins.
    /// </summary>
    public bool isYes, isNo;
    /// <summary>
    /// Kept so that ChangeActionButton can refresh the button icons later.
    /// </summary>
    private readonly List<UIButtonSetting> _hints = new();

    protected override void Build(ResourceManager rm)
    {
        isYes = isNo = false;
        Picture("entry", "window_small", 0, new Vector2(516f, 209f), false);
        var yes = Picture("interface", "action_yes", 1000, new Vector2(752f, 356f), true);
        var no = Picture("interface", "action_no", 1001, new Vector2(547f, 356f), true);
        var mes = new TextArea();
        mes.Root.Name = "mesTextArea";
        SetTextArea(mes, "mes", QuestionLength, 1, 40, new Vector2(709f, 250f), 0, 100, rm.m_defaultFont, TextAlign.k_text_Center);
        mes.SetSize(QuestionSize);
        SetText("mes", rm.GetScreenText(25, 0), true, false);
        // A button whose picture is missing gets no pointer handling, but the keys still answer
        // the question.
        if (yes is not null) Button(yes, SubmitIcon, 1050, -1.125f, 0);
        if (no is not null) Button(no, CancelIcon, 1051, Desktop ? -1.125f : -0.6f, 1);
    }

    private void Button(Sprite2dEffectArg b, string action, uint cursor, float cx, int button)
    {
        var h = new UIButtonSetting(b.Node);
        h.Initialize(action, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
        SetActionButtonCursor(cursor, b.Node, cx, -0.75f);
        var n = b.Node;
        // The pointer shows the button's cursor only while it is over the button, and isOnPoint
        // follows along for the check in EnterActionButton.
        n.PointerEnter = _ =>
        {
            isOnPoint = true;
            SetActionButtonVisible(cursor, true);
        };
        n.PointerExit = _ =>
        {
            isOnPoint = false;
            SetActionButtonVisible(cursor, false);
        };
        if (Desktop) n.PointerDown = _ => EnterActionButton(button);
        else n.PointerUp = _ => EnterActionButton(button);
    }

    public void EnterActionButton(int button)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        if (button == 0) isYes = true;
        else if (button == 1) isNo = true;
    }

    protected override int Answer => 1;

    protected override bool TakeEnter()
    {
        bool y = isYes;
        isYes = false;
        return y;
    }

    protected override bool TakeNo()
    {
        bool n = isNo;
        isNo = false;
        return n;
    }

    /// <summary>
    /// Puts the current interface texture on both button pictures, looked up by the keys Build gave
    /// them, then refreshes the icon hints. Those keys must match in both places.
    /// </summary>
    public override bool ChangeActionButton()
    {
        var ui = m_resourceManager?.GetTexture("interface");
        if (m_spriteMap.TryGetValue(1000, out var y)) y.ChangeUITexture(ui);
        if (m_spriteMap.TryGetValue(1001, out var n)) n.ChangeUITexture(ui);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }
}
