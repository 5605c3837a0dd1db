using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using TextAlign = Loopship.Core.TextAlign;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.InGame;

/// <summary>
/// The discussion interface at layer 50: the message window ("test") with the speaker and target display that the
/// script runner's <c>SetInterface</c> and <c>HideInterface</c> fill, the day plate, the phase counter, four action
/// buttons (speak, data, menu, continue) and the command window with its target lists. It never decides what
/// happens: while the scenario engine waits for the player it either lets the engine's drawn action stand
/// (continue) or replaces it by the player's command (commit, through <see cref="CommandPick"/>), and releases the
/// engine either way.
/// </summary>
/// <remarks>
/// Pointer handlers only raise request flags (speak, data, menu, wait, decide, back, message window) that the frame
/// update consumes, at most one action a frame; <see cref="isButtonEnable"/> keeps a second button request out until
/// the first is handled, and the handlers act only while the screen was not covered in its last update.
/// </remarks>
public class InterfaceScreen : Screen
{
    public const string Atlas = "interface";
    public const int Hidden = -2, Idle = -1, CommandList = 0, TargetList = 1;

    /// <summary>The characters a command label may take on its one line of the list, by language (ja, en, zh); past
    /// what the panel holds at the list's size, a label is drawn smaller.</summary>
    public static readonly int[] CommandLength = { 10, 20, 10 };

    /// <summary>The characters of the command-name banner over the speaker, on its one line, by language (ja, en, zh):
    /// the shown commands' names are worded to this.</summary>
    public static readonly int[] BannerLength = { 7, 25, 7 };
    private const int Lines = 8, Column = 7;

    /// <summary>Where the message window stands (canvas units).</summary>
    public static readonly Vector2 MessageWindowAt = new(28.5f, 400f);

    /// <summary>Where the advance plate in the message window's lower right corner stands (canvas units): its left
    /// edge at the keyboard and with a pad, and its top.</summary>
    public const float NextPlateLeftKeys = 894.375f, NextPlateLeftPad = 907f, NextPlateTop = 513f;

    /// <summary>The message window's characters a line by language (ja, en, zh), its lines and its text's size.</summary>
    public static readonly int[] MessageLength = { 31, 80, 31 };
    public const int MessageLines = 3;
    public const float MessageSize = 0.7f;

    /// <summary>The room a line of the message window has, in frame pixels: from the text's left edge (x 148) to the
    /// window's inner rim (x 1268), less a margin of 20.</summary>
    public const float MessageRoom = 1268f - 148f - 20f;

    /// <summary>The room of the speaker's name on its plate: the plate's 320 less a rim of 4 each side.</summary>
    public const float NameRoom = 320f - 2 * 4f;
    public const float NameSize = 0.65f;

    public static float MessageFontSize(GameFont? font) => TextArea.GetHeight(font) * MessageSize;

    public static float NameFontSize(GameFont? font) => TextArea.GetHeight(font) * NameSize;

    /// <summary>The command list's labels' full size against the font's line height.</summary>
    public const float CommandSize = 0.65f;

    public static float CommandFontSize(GameFont? font) => TextArea.GetHeight(font) * CommandSize;

    /// <summary>The target list's columns (authoring units): the two of a list of more than seven, left and right, in
    /// the large window (211 to 571, 480 frame pixels wide), and the one column of a shorter list in the small window
    /// (326 to 571). The windows lie over the command window's edge and end short of its words.</summary>
    public const float TargetLeftX = 235f, TargetRightX = 374f, TargetSingleX = 347f;

    /// <summary>The target list's words against the font's line height.</summary>
    public const float TargetSize = 0.65f;

    public static float TargetFontSize(GameFont? font) => TextArea.GetHeight(font) * TargetSize;

    /// <summary>The characters a line of the target list takes, in every language.</summary>
    public static int TargetLength(int language) => 10;

    /// <summary>The room of a person's name in the target list, in frame pixels: the narrowest of the columns a name
    /// stands in, the left one, from its start to the right column's less a gap of 10 authoring units.</summary>
    public const float TargetNameRoom = (TargetRightX - TargetLeftX - 10f) * 4f / 3f;

    /// <summary>The room of a role's name in the target list (the roles are listed in one column), in frame pixels:
    /// from the column's start to the small window's inner rim, 8 frame pixels in from its right edge.</summary>
    public const float TargetRoleRoom = (571f - TargetSingleX) * 4f / 3f - 8f;

    /// <summary>The lines a text takes in the message window, broken as the window breaks it (its characters a line
    /// and its room, measured with <paramref name="measurer"/>, set at its phrase marks first), all of them.</summary>
    public static List<string> MessageLinesOf(string text, int language, ITextMeasurer measurer, GameFont? font)
    {
        int length = MessageLength[(uint)language < 3u ? language : 1];
        var fit = new LineFit(measurer, MessageFontSize(font), MessageRoom);
        return TextArea.BreakLines(PhraseLines.Set(text ?? "", length, language, fit), length, 99, language, fit);
    }
    private static readonly Vector4 Highlight = new(0.855f, 0.878f, 0f, 1f);
    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 DefBlack = new(0.247f, 0.227f, 0.227f, 1f);

    public GameData mydata = null!;
    public int select = Idle;
    public int selectTop, selectBottom;
    public readonly int[] selectPos = new int[9];
    public readonly int[] selectNum = new int[9];
    public int lineHeight = 38;
    public bool canFlash = true, skipCancel;
    public float comShowTime = -1f;
    public byte nowPhase = 255;
    public GameData.actionData ad;
    public const float SCE_MATH_PI = 3.1415927f;
    public bool isSpeak, isData, isMenu, isWait, isDicision, isBack, isMessageWindow;
    public bool isButtonEnable = true;
    public bool isOnPointAction, isOnPointCommand, isOnPointTri, isOnPointTextwindow, isLookChara;
    public bool isCommandScrollUp, isCommandScrollDown, isCommandWait;
    public float commandWaitTime;
    public bool isMouseEnable;
    public SceneNode? messagewindowObj;

    private readonly List<UIButtonSetting> _hints = new();
    private UIButtonSetting? _dataHint, _waitHint;
    private string? _playerIndex;
    private readonly List<int> _targets = new(16);
    private readonly System.Text.StringBuilder _sb = new();
    private readonly string[] _roundNames = new string[16];
    private bool _lineTilted;

    /// <summary>The engine's wait (its <see cref="GameData.waitCount"/>) in which the open list was opened.</summary>
    private uint _listWait;

    /// <summary>The labels the command list shows, by command index from 0 (what its rows were typed with).</summary>
    private readonly List<string> _shown = new(16);

    private static readonly uint[] ResetKeys = { 1000, 1100, 1200, 1300, 110, 2000, 2010, 2020, 2100, 2200, 2300, 2400, 3000, 800 };
    private static readonly string[] PlateLabels = { "mainname", "targetname", "role" };
    private static readonly uint[] SpeakerKeys = { 300, 400, 410, 450, 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };

    // Made again after every vote, report and scene that takes the message window away; its sprites are looked up
    // by key at each use.
    protected override bool KeepsSprites => true;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        if (mydata?.baseData is null) mydata = Data.gd;
        return Initialize(resourceManager, scriptParser, true);
    }

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        mydata ??= Data.gd;
        if (!_took)
        {
            resourceManager.LoadTexture(Atlas);
            resourceManager.LoadTexture("effect");
            _took = true;
        }
        var t = transform;
        var font = resourceManager.m_defaultFont;
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        bool en = Setting.language == 1;
        int pell = mydata?.baseData?.pellColor ?? 0;
        // Names and roles: ten characters in every language.
        const int narrow = 10;

        Make(50, "round", new Vector2(0f, 481f));
        Make(60, "round_1", en ? new Vector2(181f, 480f) : new Vector2(177f, 479f));
        Make(70, "round_5", en ? new Vector2(235f, 480f) : new Vector2(232f, 479f));
        Make(100, "window_messege", new Vector2(MessageWindowAt.X, MessageWindowAt.Y));
        var message = Area("test", MessageLength[lang], MessageLines, 36, new Vector2(111f, 428f), GetMsgSpeed(), 10000, TextAlign.k_text_Left, DefBlack, MessageSize);
        message.logType = messageLogType.messageLogType_Text;
        message.maxWidth = MessageRoom;
        Make(200, "window_date", Vector2.Zero, hits: false);
        Area("day", 10, 1, 40, new Vector2(80f, 12f), 0, 10100, TextAlign.k_text_Center, DefBlack, 0.7f);
        Make(300, "name_human", new Vector2(2f, 325f));
        Area("mainname", narrow, 1, 40, new Vector2(122f, 376f), 0, 10200, TextAlign.k_text_Center, White, NameSize)
            .logType = messageLogType.messageLogType_Name;
        Make(400, "charaIndex_1", new Vector2(704f, 347f), hits: false);
        _playerIndex = "charaIndex_0_" + pell.ToString(CultureInfo.InvariantCulture);
        resourceManager.LoadTexture(_playerIndex);
        SetTexture(0, t, 410, _playerIndex, new Vector2(704f, 347f));
        Hide(410);
        Area("targetname", narrow, 1, 40, new Vector2(820f, 376f), 0, 10300, TextAlign.k_text_Center, White, 0.65f);
        if (Make(450, "icon_p_1", new Vector2(895f, 306f), hits: false)) m_spriteMap[450].SetSize(0.8f);
        Make(500, "role_athome", new Vector2(664f, 223f), hits: false);
        Area("role", narrow, 1, 40, new Vector2(796f, 246f), 0, 900, TextAlign.k_text_Center, White, 0.65f);
        for (uint i = 0; i < 4; i++)
        {
            Make(600 + 10 * i, "charaTelling_1", new Vector2(8f, 93f + 66f * i));
            Make(650 + 10 * i, "icon_p_5", new Vector2(104f, 58f + 66f * i));
        }
        Make(700, "icon_buddy", new Vector2(100f, 90f));
        SetMessageWindowHitObj();
        Make(800, "window_skill", new Vector2(290f, 363f), hits: false);
        Area("skl", BannerLength[lang], 1, 30, new Vector2(480f, 368f), 0, 950, TextAlign.k_text_Center, White, 0.65f);
        Make(1000, "action_speak", new Vector2(839f, 4f));
        Make(1100, "action_data", new Vector2(783f, 94f));
        Make(1200, "action_menu", new Vector2(840f, 455f));
        Make(1300, "action_wait", new Vector2(839f, 184f));
        Make(110, "action_s_next", new Vector2(UiMode == 0 ? NextPlateLeftKeys : NextPlateLeftPad, NextPlateTop), hits: false);
        Make(2000, "actionWindow01", new Vector2(560f, 23f), hits: false);
        string arrow = UiMode == 0 ? "yajirushi_KB" : "yajirushi";
        if (Make(2010, arrow, new Vector2(656f, 18f))) m_spriteMap[2010].SetRotate(90f);
        if (Make(2020, arrow, new Vector2(656f, 323f))) m_spriteMap[2020].SetRotate(-90f);
        Make(2300, "actionWindow02_line", new Vector2(495f, 60f));
        // The target windows end short of the command words (their pictures keep left of x 571), so the words, made
        // after them, stand on the command window alone.
        Make(2100, "actionWindow02_big", new Vector2(211f, 35f), hits: false);
        Make(2200, "actionWindow02_small", new Vector2(326f, 35f), hits: false);
        Make(2400, "cursor_yellow", new Vector2(555f, 45f));
        // One command a line: the list's hit areas and cursor go by line, so a label that wrapped would put the
        // next command's row on its second half. The lengths are the longest labels the list takes, and every label
        // is worded to keep within the row at the list's size (CommandRoom), clear of the buttons beside it.
        Area("command", CommandLength[lang], Lines, 36, new Vector2(CommandLeft, 48f), 0, 11000, TextAlign.k_text_Left, White, CommandSize);
        Area("tgt_ll", TargetLength(lang), Column, 36, new Vector2(TargetLeftX, 56f), 0, 11200, TextAlign.k_text_Left, White, TargetSize);
        Area("tgt_lr", TargetLength(lang), Column, 36, new Vector2(TargetRightX, 56f), 0, 11300, TextAlign.k_text_Left, White, TargetSize);
        Area("tgt_s", TargetLength(lang), Column, 36, new Vector2(TargetSingleX, 56f), 0, 11400, TextAlign.k_text_Left, White, TargetSize);
        if (SetPackedTexture(0, t, "effect", "hikari", 3000, 100, new Vector2(803f, -56f)) == 1)
        {
            var glow = m_spriteMap[3000];
            glow.SetSize(8f);
            glow.SetColorCoeffA(0f);
            glow.SetVisible(false);
            glow.Node.RaycastTarget = false;
        }

        // Key hints and highlights of the action buttons.
        Hint(1000, SpeakIcon);
        _dataHint = Hint(1100, DataIcon);
        Hint(1200, MenuIcon);
        _waitHint = Hint(1300, SubmitIcon);
        if (m_spriteMap.TryGetValue(110, out var tri))
        {
            var h = new UIButtonSetting(tri.Node);
            if (Setting.language == 0) h.Initialize(SubmitIcon, m_scriptParser, -30f, 10.4f, 41f, 23f);
            else h.Initialize(SubmitIcon, m_scriptParser, -31.5f, 10.3f, 43f, 23f);
            _hints.Add(h);
        }
        for (uint n = 0; n < 4; n++)
        {
            uint key = 1000 + 100 * n;
            if (m_spriteMap.TryGetValue(key, out var b)) SetActionButtonCursor(key + 5, b.Node, -1.125f, -0.75f);
            SetEventTriggerAction(key, (int)n);
        }
        SetArrowHits();

        // The day plate.
        int day = mydata?.baseData?.day ?? 0;
        if (day != 0)
        {
            Show(200);
            string d = day.ToString(CultureInfo.InvariantCulture);
            string word = resourceManager.GetScreenText(16, 0);
            string text = Setting.language switch { 1 => word + d, 2 => "第" + d + "天", _ => d + word };
            SetText("day", text, true, false);
        }

        lineHeight = 36;
        isMouseEnable = false;
        select = Idle;
        comShowTime = -1f;
        nowPhase = 255;
        canFlash = true;
        isButtonEnable = true;
        for (int i = 1; i < _roundNames.Length; i++) _roundNames[i] = "round_" + i.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private int UiMode => mydata?.pf_uiMode ?? 0;

    /// <summary>Whether the player has a command or target list open: a scripted player that answers offers itself
    /// (a demo) waits meanwhile, as the choice is the player's.</summary>
    public bool ListOpen => select is CommandList or TargetList;

    /// <summary>Whether the discussion window of the runner's screens has a list open (<see cref="ListOpen"/>).</summary>
    public static bool ListOpenIn(ScriptParser? sp)
        => sp is not null && sp.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) && s is InterfaceScreen { ListOpen: true };

    private bool Make(uint key, string picture, Vector2 at, bool hits = true)
    {
        if (SetPackedTexture(0, transform, Atlas, picture, key, 100, at) != 1 || !m_spriteMap.TryGetValue(key, out var s)) return false;
        s.SetVisible(false);
        s.Node.RaycastTarget = hits;
        return true;
    }

    private TextArea Area(string name, int length, int lines, int height, Vector2 at, int speed, int depth, TextAlign align, Vector4 colour,
        float size)
    {
        var a = NewTextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, length, lines, height, at, speed, depth, m_resourceManager?.m_defaultFont, align, colour);
        a.SetSize(size);
        return a;
    }

    /// <summary>The width a command's label has on its line: from the list's text to just short of the button column.
    /// Labels are drawn at the list's size, never smaller, so each is worded to fit it.</summary>
    public const float CommandRoom = (783f - 580f - 10f) * 4f / 3f;

    private UIButtonSetting? Hint(uint key, string action)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return null;
        var h = new UIButtonSetting(s.Node);
        h.Initialize(action, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
        return h;
    }

    private void Show(uint key, bool visible = true)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetVisible(visible);
    }

    private void Hide(uint key) => Show(key, false);

    private bool IsShown(uint key) => m_spriteMap.TryGetValue(key, out var s) && s.GetVisible();

    /// <summary>The typing speed handed to the message text: the option, held within 10..110; English types faster.</summary>
    public int GetMsgSpeed() => MsgSpeed(mydata?.pf_msgSpeed ?? 50, Setting.language);

    public static int MsgSpeed(uint option, int language)
    {
        int s = (int)Math.Clamp(option, 10u, 110u);
        return language == 1 ? s / 5 * 3 - 5 : s;
    }

    private TextArea? Test => m_textAreaMap.TryGetValue("test", out var a) ? a : null;

    private bool TextHasLines => Test is { } a && a.strList.Count > 0;

    private bool TextFinished => Test is not { } a || a.Finished();

    private bool EngineWaits => mydata.seState == GameData.ScenarioState.ss_wait && !mydata.forward;

    private void ClearMessage()
    {
        if (Test is { } a) a.ClearText(GetMsgSpeed(), true);
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // The speaker's plates carry labels, not typed lines: a cover (a fade over the screen) stops the typing of the
        // lines, but a plate shown under it still shows its name.
        if (covered)
            foreach (var label in PlateLabels)
                if (m_textAreaMap.TryGetValue(label, out var area) && area.IsActive) area.MyUpdate(ellapseSec);
        float dt = FrameClock.DeltaTime;
        var gd = mydata;
        var input = controllerContext;
        var cc = input as ControllerContext;

        // 2. Reset.
        foreach (var k in ResetKeys) Hide(k);
        if (m_textAreaMap.TryGetValue("skl", out var skl)) skl.SetVisible(false);

        // 3. List furniture.
        if (select >= 0)
        {
            Show(1000);
            Show(2000);
            Show(2400);
            if (select >= 1)
            {
                Show(selectNum[select] >= 8 ? 2100u : 2200u);
                Show(2300);
            }
            else
            {
                if (selectTop >= 1) Show(2010);
                if (selectBottom - selectTop >= 9) Show(2020);
            }
        }

        if (!covered)
        {
            bool consumed = false;
            if (select == Hidden)
            {
                // The layer that hid the interface has closed.
                SetScreenState(ScreenState.show);
                select = Idle;
                consumed = true;
            }
            else if (select == Idle)
            {
                IdleDisplay(gd, dt);
                consumed = IdleInput(gd, input, cc);
            }
            else if (!ListStands(gd))
            {
                CloseStaleList(gd);
                consumed = true;
            }
            else consumed = ListUpdate(gd, input, dt);

            if (!consumed && select != Hidden) Panels(input, cc);
            Banner(gd, dt);
        }
        isMouseEnable = !covered;
        if (!covered && _leftWhileOff != 0) PutOutLeftLights();
        PhaseCounter(gd);
        return true;
    }

    private void IdleDisplay(GameData gd, float dt)
    {
        var test = Test;
        bool waits = EngineWaits;
        if (test is not null && test.strList.Count > 0 && test.visible)
        {
            Show(100);
            if (messagewindowObj is not null) messagewindowObj.Active = true;
            if (test.Finished()) Show(110);
        }
        else
        {
            Hide(100);
            if (messagewindowObj is not null) messagewindowObj.Active = false;
            if (waits)
            {
                Show(1200);
                Show(1300);
            }
        }
        if (!waits)
        {
            canFlash = true;
            skipCancel = false;
            return;
        }
        // The commands are offered whenever the engine waits with some: a list opened then belongs to that wait
        // (it closes once the wait ends under it).
        if (gd.actionsCanSelect.Count > 0)
        {
            Show(1000);
            if (TextFinished && m_spriteMap.TryGetValue(3000, out var glow))
            {
                if (canFlash)
                {
                    glow.SetColorCoeffA(0.8f);
                    glow.SetVisible(true);
                    canFlash = false;
                    int state = gd.baseData.state;
                    PlaySe("se_hatsugen", state is 7 or 8 or 9 ? 0.5f : 1f);
                    skipCancel = true;
                }
                else if (glow.m_colorCoeff.W > 0f)
                {
                    glow.SetColorCoeffA(Math.Max(0f, glow.m_colorCoeff.W - dt));
                    glow.SetVisible(true);
                }
            }
        }
        if (DataOpen(gd)) Show(1100);
    }

    private static bool DataOpen(GameData gd) => (gd.baseData.sce_all_flg & GameData.saf_DataOpen) != 0;

    private float GlowAlpha => m_spriteMap.TryGetValue(3000, out var g) ? g.m_colorCoeff.W : 0f;

    private void PlaySe(string name, float volume) => m_scriptParser?.m_soundManager?.PlaySe(name, volume);

    private static bool Pressed(IControllerInput? input, int key) => input?.IsButtonPressed(key) ?? false;

    // The skip chord held goes on through the go-ahead as a press does; where the skip stop holds it back (a wait that
    // offers commands), it stays stopped until the chord is let go.
    private bool _chordStopped;

    /// <summary>The idle state's input; true when an input was consumed.</summary>
    private bool IdleInput(GameData gd, IControllerInput? input, ControllerContext? cc)
    {
        var sp = m_scriptParser;
        bool mouse = input?.IsMouseEnterPressed() ?? false;
        bool chordHeld = ScriptParser.SkipChordHeld(input);
        if (!chordHeld) _chordStopped = false;
        bool pressed = Pressed(input, 0) || isWait || (mouse && !isOnPointAction && !isOnPointCommand) || isMessageWindow;
        if (pressed || (chordHeld && !_chordStopped))
        {
            isWait = false;
            isMessageWindow = false;
            isButtonEnable = true;
            if (isMouseEnable)
            {
                isOnPointAction = false;
                Hide(1305);
                if (!Util.IsGooglePlayGamesPC())
                {
                    Hide(1005);
                    Hide(1105);
                    Hide(1205);
                }
            }
            if (!TextFinished)
            {
                if (TextHasLines) Test!.skip = true;
            }
            else if (EngineWaits)
            {
                int state = gd.baseData.state;
                bool stopOn = state is >= 7 and <= 9 ? gd.pf_skipStopAtRavud : gd.pf_skipStopAtEvent;
                bool swallowed = skipCancel && stopOn && GlowAlpha > 0.3f;
                if (!swallowed)
                {
                    if (gd.actionsCanSelect.Count > 0) TracePassed();
                    ClearMessage();
                    gd.forward = true;
                    UnvisibleInterface(true);
                }
                else if (!pressed) _chordStopped = true;
                skipCancel = false;
            }
            return true;
        }
        // A Cancel pressed with Down held is the skip chord, which the script runner takes: hiding here would cover the
        // message window and hold the very lines the chord skips.
        if ((Pressed(input, 1) && !ScriptParser.SkipChordHeld(input)) || (cc?.IsTouchMultiSwipeUP() ?? false))
        {
            cc?.ResetTap();
            select = Hidden;
            SetScreenState(ScreenState.hide);
            sp?.SetScreen(Setting.Screen.s_Unvisible, InGamePages.HideLayer, false);
            return true;
        }
        if (Pressed(input, 3) || isSpeak)
        {
            isSpeak = false;
            isButtonEnable = true;
            if (!Util.IsGooglePlayGamesPC() && isMouseEnable)
            {
                isOnPointAction = false;
                Hide(1005);
                Hide(1105);
                Hide(1205);
                Hide(1305);
            }
            if (IsShown(1000))
            {
                canFlash = false;
                PlaySe("se_select", 1f);
                OpenCommandList(gd);
            }
            return true;
        }
        if (Pressed(input, 2) || isData)
        {
            isData = false;
            isButtonEnable = true;
            if (sp is not null && sp.scriptQueue.Count == 0 && DataOpen(gd) && gd.seState == GameData.ScenarioState.ss_wait
                && ScreenFactory.IsRegistered(Setting.Screen.s_Data))
            {
                Loopship.Screens.Notebook.Notebook.Enter(sp, FreezeLayers(sp));
                return true;
            }
            return false;
        }
        if (Pressed(input, 6) || isMenu)
        {
            isMenu = false;
            isButtonEnable = true;
            if (sp is not null && sp.scriptQueue.Count == 0 && gd.seState == GameData.ScenarioState.ss_wait
                && ScreenFactory.IsRegistered(Setting.Screen.s_GameMenu))
            {
                Loopship.Screens.Menu.GameMenuScreen.Open(sp, FreezeLayers(sp));
                return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>The layers frozen before the notebook or the menu opens: every layer up to this interface's.</summary>
    private static uint[] FreezeLayers(ScriptParser sp)
    {
        var map = sp.m_sb;
        int n = 0;
        while (n < map.Count && map.KeyAt(n) <= 50) n++;
        var list = new uint[n];
        for (int i = 0; i < n; i++) list[i] = map.KeyAt(i);
        return list;
    }

    private void Panels(IControllerInput? input, ControllerContext? cc)
    {
        var sp = m_scriptParser;
        if (sp is null || sp.scriptWarikomi is not null) return;
        if ((cc?.IsTouchMultiSwipeLEFT() ?? false) || Pressed(input, 4)) InGamePages.OpenPanel(sp, Setting.Screen.s_Info, input);
        else if ((cc?.IsTouchMultiSwipeRIGHT() ?? false) || Pressed(input, 5)) InGamePages.OpenPanel(sp, Setting.Screen.s_InfoR, input);
        else if ((cc?.IsTouchMultiSwipeDOWN() ?? false) || Pressed(input, 11))
        {
            if (ScreenFactory.IsRegistered(Setting.Screen.s_MessageLog)) PlaySe("se_select", 1f);
            InGamePages.OpenPanel(sp, Setting.Screen.s_MessageLog, input);
        }
    }

    private void Banner(GameData gd, float dt)
    {
        bool window = IsShown(100);
        if (!m_textAreaMap.TryGetValue("skl", out var skl)) return;
        if (!string.IsNullOrEmpty(gd.commandName) && window)
        {
            comShowTime = 0f;
            SetText("skl", gd.commandName, true, false);
            gd.commandName = "";
            SetBannerAlpha(skl, 0f);
        }
        if (!window)
        {
            comShowTime = -1f;
            return;
        }
        if (comShowTime < 0f) return;
        comShowTime += dt;
        Show(800);
        skl.SetVisible(true);
        float t = comShowTime;
        if (t <= 0.3f) SetBannerAlpha(skl, 1f - Sq((0.3f - t) * 3.333f));
        else if (t > 3.2f && t <= 3.5f) SetBannerAlpha(skl, 1f - Sq((t - 3.2f) * 3.333f));
        else if (t > 3.5f) comShowTime = -1f;
        else SetBannerAlpha(skl, 1f);
    }

    private static float Sq(float x) => x * x;

    private void SetBannerAlpha(TextArea skl, float a)
    {
        if (m_spriteMap.TryGetValue(800, out var plate)) plate.SetColorCoeffA(a);
        skl.SetTextSpriteColorCoeffA(0, a);
    }

    private void PhaseCounter(GameData gd)
    {
        Hide(50);
        Hide(60);
        Hide(70);
        var img = gd.baseData;
        int state = img.state;
        if (state is not (8 or 9) || IsShown(100) || gd.actionsDid.Count != 0 || gd.seState > GameData.ScenarioState.ss_wait) return;
        int finish = (uint)state < (uint)Setting.FinishPhaseList.Length ? Setting.FinishPhaseList[state] : 0;
        if (img.phase >= finish || img.phaseMax > finish) return;
        Show(50);
        Show(60);
        Show(70);
        if (img.phase == nowPhase) return;
        nowPhase = img.phase;
        int cur = Math.Clamp(img.phase + 1, 1, _roundNames.Length - 1), max = Math.Clamp((int)img.phaseMax, 1, _roundNames.Length - 1);
        ChangePackedTexture(Atlas, _roundNames[cur], 60);
        ChangePackedTexture(Atlas, _roundNames[max], 70);
    }

    // ---- speaker display ----

    /// <summary>Hides the speaker and target display (committing the speaker's name to the backlog when asked).</summary>
    public void UnvisibleInterface(bool shouldLog)
    {
        foreach (var k in SpeakerKeys) Hide(k);
        SetText("mainname", "", false, shouldLog);
        SetText("targetname", "", false, false);
        SetText("role", "", false, false);
        isOnPointAction = false;
        isOnPointCommand = false;
    }

    // ---- the command list ----

    private void OpenCommandList(GameData gd)
    {
        int n = CommandPick.Count(gd);
        _listWait = gd.waitCount;
        _shown.Clear();
        for (int i = 0; i < n; i++) _shown.Add(CommandPick.Label(gd, i));
        select = CommandList;
        selectTop = 0;
        selectBottom = n;
        Array.Clear(selectPos);
        Array.Clear(selectNum);
        selectNum[0] = n;
        FillCommands(gd);
        Show(2000);
        MoveCursorTo(555f, 45f);
        LinesWhite("command", Lines);
        Tint("command", 0, Highlight);
        ChangePackedTexture(Atlas, "action_start", 1100);
        ChangePackedTexture(Atlas, "action_back", 1300);
        _dataHint?.ResetButtonIcon(SubmitIcon);
        _waitHint?.ResetButtonIcon(CancelIcon);
        TraceList("cursor");
    }

    private void FillCommands(GameData gd)
    {
        _sb.Clear();
        for (int i = selectTop; i < selectBottom; i++)
        {
            if (i > selectTop) _sb.Append('\n');
            _sb.Append(ShownLabel(i));
        }
        SetText("command", _sb.ToString(), true, false);
        if (!m_textAreaMap.TryGetValue("command", out var area)) return;
        for (int line = 0; line < Lines && line < area.textSpriteList.Count; line++)
        {
            int command = selectTop + line;
            var node = area.textSpriteList[line];
            ClearHits(node);
            if (command < selectBottom) GetCommandCollision(node, line, command);
        }
    }

    private static void ClearHits(SceneNode node)
    {
        while (node.Children.Count > 0) node.RemoveChild(node.Children[0]);
    }

    /// <summary>A line's transparent hit area: <paramref name="w"/> by <paramref name="h"/> canvas pixels (a picture's
    /// size), 4 authoring units below the line's top.</summary>
    private static RectNode HitArea(SceneNode parent, string name, float w, float h)
    {
        var hit = new RectNode(name)
        {
            Size = new Vector2(w, h),
            Position = new Vector2(0f, 4f * 4f / 3f),
            Color = new ColorF(1f, 1f, 1f, 0f),
            RaycastTarget = true,
        };
        parent.AddChild(hit);
        return hit;
    }

    /// <summary>Where the command list's lines start (authoring units).</summary>
    private const float CommandLeft = 580f;

    /// <summary>A command row's hit area (canvas pixels): the row's width and height at its line. It ends well left
    /// of the Decide button and within the line pitch, so a row never takes a click meant for the button or the next
    /// row.</summary>
    public const float CommandHitWidth = 220f, CommandHitHeight = 39f;

    private void GetCommandCollision(SceneNode line, int lineNo, int command)
    {
        var hit = HitArea(line, "commandCollision" + lineNo.ToString(CultureInfo.InvariantCulture), CommandHitWidth, CommandHitHeight);
        hit.PointerEnter = _ => { if (isMouseEnable) isOnPointCommand = true; };
        hit.PointerExit = _ => { if (isMouseEnable) isOnPointCommand = false; };
        Action<SceneNode> activate = _ => EnterComandButton(command, CommandList);
        if (Util.IsGooglePlayGamesPC()) hit.PointerDown = activate;
        else hit.PointerUp = activate;
    }

    private void GetTgtCollision(string area, int lineNo, int entry, bool lookAt)
    {
        if (!m_textAreaMap.TryGetValue(area, out var a) || lineNo >= a.textSpriteList.Count) return;
        var node = a.textSpriteList[lineNo];
        ClearHits(node);
        float w = area == "tgt_s" ? 182f : area == "tgt_ll" ? 177f : 155f;
        var hit = HitArea(node, area + "_Collision" + lineNo.ToString(CultureInfo.InvariantCulture), w, 39f);
        isLookChara = lookAt;
        hit.PointerEnter = _ => isOnPointCommand = true;
        hit.PointerExit = _ => isOnPointCommand = false;
        Action<SceneNode> activate = _ => EnterTgtButton(entry);
        if (Util.IsGooglePlayGamesPC()) hit.PointerDown = activate;
        else hit.PointerUp = activate;
    }

    private void MoveCursorTo(float x, float y)
    {
        if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffset(new Vector2(x, y));
    }

    private void MoveCursorY(float y)
    {
        if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffsetY(y);
    }

    private void Tint(string area, int line, Vector4 colour)
    {
        if (m_textAreaMap.TryGetValue(area, out var a) && (uint)line < (uint)a.textSpriteList.Count) a.SetTextSpriteColorCoeff(line, colour);
    }

    private void LinesWhite(string area, int lines)
    {
        for (int i = 0; i < lines; i++) Tint(area, i, White);
    }

    private int CurrentKind => select >= 0 ? CommandPick.TargetKind(mydata, selectPos[0]) : -1;

    /// <summary>The label row <paramref name="command"/> of the open list was typed with.</summary>
    private string ShownLabel(int command) => (uint)command < (uint)_shown.Count ? _shown[command] : "";

    /// <summary>
    /// Whether the open list still answers what the engine offers: the engine waits for the player in the very wait the
    /// list was opened in, with as many commands. Anything else that lets the engine go on (a demo's or a test
    /// player's go-ahead, a stop) ends that offer, and the rows would no longer be what a decide commits.
    /// </summary>
    private bool ListStands(GameData gd)
        => EngineWaits && gd.waitCount == _listWait && CommandPick.Count(gd) == selectBottom;

    /// <summary>
    /// Closes a list whose offer has ended before any press or click can decide on it (a decide already raised by a
    /// row's click is dropped with it). The stage is put back from a person list only while the engine has not yet gone
    /// on to another action, whose own steps set the stage; a click on the message window stays pending, as it does
    /// while a list is open.
    /// </summary>
    private void CloseStaleList(GameData gd)
    {
        if (select == TargetList && CurrentKind is 1 or 5 && gd.waitCount == _listWait
            && gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait)
            RestoreScene();
        isDicision = false;
        isBack = false;
        isSpeak = false;
        isButtonEnable = true;
        isCommandScrollUp = isCommandScrollDown = isCommandWait = false;
        commandWaitTime = 0f;
        var platform = PlatformServices.Current;
        if (platform is { Tracing: true }) platform.Trace("command closed");
        select = Idle;
        UnvisibleCommands();
    }

    /// <summary>
    /// With the host's trace on, names where the list's cursor stands, what was decided or that the list was taken back:
    /// "command cursor N LABEL" / "command decided N LABEL" / "command back N LABEL" in the command list, "target cursor
    /// N" / "target decided N" / "target back N" in a target list (N from 0). What a check of the window's real clicks
    /// reads to tell a decision from a cursor move, and a list closed from an offer let go.
    /// </summary>
    private void TraceList(string what)
    {
        var platform = PlatformServices.Current;
        if (platform is null || !platform.Tracing || select < 0) return;
        int i = selectPos[select];
        // A cursor names the row's label as the list shows it; a decision the label of the command it commits.
        string label = what == "decided" ? CommandPick.Label(mydata, i) : ShownLabel(i);
        platform.Trace(select == CommandList
            ? $"command {what} {i.ToString(CultureInfo.InvariantCulture)} {label}"
            : $"target {what} {i.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>With the host's trace on, "command passed": the player let an offer of commands go by without one.</summary>
    private static void TracePassed()
    {
        var platform = PlatformServices.Current;
        if (platform is { Tracing: true }) platform.Trace("command passed");
    }

    /// <summary>The list half of the frame update (states 0 and 1); true when an input was consumed.</summary>
    private bool ListUpdate(GameData gd, IControllerInput? input, float dt)
    {
        // The line the list answers stands in its window: the paper goes with the text as in the idle state.
        Show(100, TextHasLines && Test!.visible);
        if (TextFinished) Show(1100);
        Show(1300);
        int d = selectPos[select], n = selectNum[select];
        int p = d;
        if (n > 0)
        {
            if (select == TargetList && n >= 8)
            {
                int h = Util.IsMenuLeftRight(input, 30, 8), v = Util.IsMenuUpDown(input, 30, 8);
                if (h != 0 || v != 0) p = TwoColumnMove(d, n, h, v);
            }
            else
            {
                bool read = true;
                if (isCommandWait)
                {
                    commandWaitTime += dt;
                    if (commandWaitTime > 0.15f)
                    {
                        isCommandWait = false;
                        commandWaitTime = 0f;
                    }
                    else read = false;
                }
                if (read)
                {
                    int v = Util.IsMenuUpDown(input, 30, 8);
                    if (v == 0 && select == CommandList)
                    {
                        if (isCommandScrollUp) v = -1;
                        else if (isCommandScrollDown) v = 1;
                        if (v != 0) isCommandWait = true;
                    }
                    p = ((d + v) % n + n) % n;
                }
            }
        }
        if (p != d)
        {
            selectPos[select] = p;
            TraceList("cursor");
            PlaySe("se_cursormove", 1f);
            if (select == TargetList) RedrawTarget(d, p, n);
            else RedrawCommand(gd, p);
        }

        // Decide.
        if (Pressed(input, 0) || isDicision)
        {
            isDicision = false;
            isButtonEnable = true;
            if (!TextFinished)
            {
                if (TextHasLines) Test!.skip = true;
                return true;
            }
            if (select == CommandList)
            {
                if (selectNum[0] == 0) return true; // nothing to decide on
                if (!CommandPick.TryCandidate(gd, selectPos[0], out ad)) return true;
                TraceList("decided");
                ad.mainP = 0;
                PlaySe("se_select", 1f);
                if (CommandPick.TargetKind(gd, selectPos[0]) >= 1) OpenTargetList(gd);
                else Commit(gd);
                return true;
            }
            // A target list with no entry offers no choice: deciding does nothing, back still works.
            if (!CommandPick.TryBuild(gd, selectPos[0], selectPos[1], out var built)) return true;
            TraceList("decided");
            PlaySe("se_select", 1f);
            ad = built;
            Commit(gd);
            return true;
        }

        if (Pressed(input, 3) || isSpeak || ((Pressed(input, 1) || isBack) && select == CommandList))
        {
            isSpeak = false;
            isBack = false;
            isButtonEnable = true;
            TraceList("back");
            if (select == TargetList && CurrentKind is 1 or 5) RestoreScene();
            PlaySe("se_cancel", 1f);
            select = Idle;
            UnvisibleCommands();
            return true;
        }
        if ((Pressed(input, 1) || isBack) && select == TargetList)
        {
            isBack = false;
            isButtonEnable = true;
            TraceList("back");
            PlaySe("se_cancel", 1f);
            int q = selectPos[1];
            if (selectNum[1] <= Column) Tint("tgt_s", q, White);
            else if (q >= Column) Tint("tgt_lr", q - Column, White);
            else Tint("tgt_ll", q, White);
            if (CurrentKind is 1 or 5) RestoreScene();
            selectPos[1] = 0;
            select = CommandList;
            SetText("tgt_ll", "", false, false);
            SetText("tgt_lr", "", false, false);
            SetText("tgt_s", "", false, false);
            MoveCursorTo(555f, 45f + (selectPos[0] - selectTop) * lineHeight);
            TraceList("cursor");
            return true;
        }
        return false;
    }

    /// <summary>A move in the two-column target list: left and right jump between the columns at the same row,
    /// clamped to the last entry; up and down wrap within a column.</summary>
    public static int TwoColumnMove(int d, int n, int h, int v)
    {
        if (n < 8) return d;
        int p = (d + 7 * h + 14) % 14;
        p = Math.Min(p, n - 1);
        if (p < Column) p = (p + v + Column) % Column;
        else p = ((p % Column) + n + v - Column) % (n - Column) + Column;
        return Math.Min(p, n - 1);
    }

    /// <summary>The new top line of the command window after a move to <paramref name="p"/> from top <paramref name="t"/>.</summary>
    public static int ScrollTop(int t, int p, int count)
    {
        if (p - t >= 7) return p == count - 1 ? p - 7 : p - 6;
        if (p > t && p < t + 7) return t;
        return p == 0 ? 0 : p - 1;
    }

    private void RedrawCommand(GameData gd, int p)
    {
        int top = Math.Max(0, ScrollTop(selectTop, p, selectBottom));
        if (top != selectTop)
        {
            selectTop = top;
            FillCommands(gd);
        }
        LinesWhite("command", Lines);
        Tint("command", p - selectTop, Highlight);
        MoveCursorTo(555f, 45f + (p - selectTop) * lineHeight);
    }

    private void RedrawTarget(int d, int p, int n)
    {
        MoveCursorY(53f + p % Column * lineHeight);
        if (n > Column)
        {
            if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffsetX(210f + p / Column * 138f);
            if (d > 6) Tint("tgt_lr", d - Column, White); else Tint("tgt_ll", d, White);
            if (p > 6) Tint("tgt_lr", p - Column, Highlight); else Tint("tgt_ll", p, Highlight);
        }
        else
        {
            Tint("tgt_s", d, White);
            Tint("tgt_s", p, Highlight);
        }
        if (CurrentKind is 1 or 5) LookTargetChara();
    }

    private void OpenTargetList(GameData gd)
    {
        int r = selectPos[0] - selectTop;
        if (m_spriteMap.TryGetValue(2300, out var line))
        {
            if (r == 7)
            {
                if (!_lineTilted) line.SetRotate(SCE_MATH_PI / 12f * 180f / SCE_MATH_PI);
                _lineTilted = true;
                line.SetSize(1.035276f);
                line.SetDisplayOffset(new Vector2(535.5f, 47f + r * lineHeight));
            }
            else
            {
                if (_lineTilted) line.SetRotate(-15f);
                _lineTilted = false;
                line.SetSize(1f);
                line.SetDisplayOffset(new Vector2(536.25f, 60f + r * lineHeight));
            }
            line.SetVisible(true);
        }
        select = TargetList;
        int kind = CommandPick.TargetKind(gd, selectPos[0]);
        int count = CommandPick.Targets(gd, kind, _targets);
        selectNum[1] = count;
        if (kind is 1 or 5)
        {
            var left = new System.Text.StringBuilder();
            var right = new System.Text.StringBuilder();
            for (int k = 0; k < count; k++)
            {
                var target = count < 8 || k < Column ? left : right;
                target.Append(SeatName(gd, _targets[k])).Append('\n');
            }
            if (count < 8) SetText("tgt_s", left.ToString(), true, false);
            else
            {
                SetText("tgt_ll", left.ToString(), true, false);
                SetText("tgt_lr", right.ToString(), true, false);
            }
            for (int k = 0; k < count; k++)
            {
                if (count < 8) GetTgtCollision("tgt_s", k, k, true);
                else if (k < Column) GetTgtCollision("tgt_ll", k, k, true);
                else GetTgtCollision("tgt_lr", k - Column, k, true);
            }
        }
        else
        {
            _sb.Clear();
            var names = Setting.YakushokuName;
            for (int k = 0; k < count; k++)
            {
                int role = _targets[k];
                _sb.Append((uint)role < (uint)names.Length ? names[role] : "").Append('\n');
            }
            SetText("tgt_s", _sb.ToString(), true, false);
            for (int k = 0; k < count; k++) GetTgtCollision("tgt_s", k, k, false);
        }
        selectPos[1] = 0;
        TraceList("cursor");
        MoveCursorY(53f);
        if (count > Column)
        {
            Show(2100);
            if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffsetX(210f);
            Tint("tgt_ll", 0, Highlight);
        }
        else
        {
            Show(2200);
            if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffsetX(322f);
            Tint("tgt_s", 0, Highlight);
        }
        if (count > 0 && kind is 1 or 5) LookTargetChara();
    }

    private static string SeatName(GameData gd, int seat)
    {
        if ((uint)seat >= (uint)gd.chara.Count) return "";
        int id = gd.chara[seat].id;
        return TextArea.EscapePlayerText((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : "");
    }

    private void Commit(GameData gd)
    {
        CommandPick.Commit(gd, ad);
        ClearMessage();
        select = Idle;
        UnvisibleInterface(true);
        UnvisibleCommands();
    }

    /// <summary>Shows the person under the target cursor on the stage.</summary>
    public void LookTargetChara()
    {
        var sp = m_scriptParser;
        var gd = mydata;
        if (sp is null) return;
        int kind = CurrentKind;
        CommandPick.Targets(gd, kind is 5 ? 5 : 1, _targets);
        int k = selectPos[select < 0 ? 0 : select];
        if ((uint)k >= (uint)_targets.Count) return;
        int seat = _targets[k];
        // The pointer stays on the row it stood on: hiding the speaker display must not make the row under it deaf
        // to the second click that decides it (no new pointer entry comes while the pointer holds still).
        bool onRow = isOnPointCommand;
        UnvisibleInterface(false);
        isOnPointCommand = onRow;
        sp.SetFadeScreen(new uint[] { 0, 20 }, 30, 0.1f, 0, false, false, true);
        sp.UnvisibleAllChara(20, -1);
        sp.ShowChara(seat, 0, gd.GetNextPos(), 20, false);
        sp.SetNormalClipAnim(gd.pos);
        sp.WaitFade(new uint[] { 30 }, true, true);
        sp.SetInterface(50, seat, -1, true, false);
    }

    private void RestoreScene()
    {
        var sp = m_scriptParser;
        UnvisibleInterface(false);
        if (sp is null) return;
        sp.SetFadeScreen(new uint[] { 0, 20 }, 30, 0.25f, 0, false, false, true);
        sp.UnvisibleAllChara(20, -1);
        sp.SetNormalClipAnim(-1);
        sp.WaitFade(new uint[] { 30 }, true, true);
    }

    /// <summary>Closes the lists and gives the buttons their idle pictures back.</summary>
    public void UnvisibleCommands()
    {
        SetText("command", "", false, true);
        SetText("tgt_ll", "", false, true);
        SetText("tgt_lr", "", false, true);
        SetText("tgt_s", "", false, true);
        ChangePackedTexture(Atlas, "action_data", 1100);
        Hide(1100);
        Hide(1105);
        ChangePackedTexture(Atlas, "action_wait", 1300);
        Hide(1300);
        Hide(1305);
        _dataHint?.ResetButtonIcon(DataIcon);
        _waitHint?.ResetButtonIcon(SubmitIcon);
        LinesWhite("command", Lines);
        LinesWhite("tgt_ll", Column);
        LinesWhite("tgt_lr", Column);
        LinesWhite("tgt_s", Column);
        isOnPointCommand = false;
        _shown.Clear();
    }

    // ---- pointer and touch ----

    private void SetMessageWindowHitObj()
    {
        bool pc = Util.IsGooglePlayGamesPC();
        var hit = new RectNode("btnMessageWindowHitEvent")
        {
            Size = pc ? new Vector2(1280f, 720f) : new Vector2(1280f, 186.67f),
            Position = pc ? Vector2.Zero : new Vector2(0f, 533.33f),
            Color = new ColorF(1f, 1f, 1f, 0f),
            RaycastTarget = true,
            Active = false,
        };
        transform.AddChild(hit);
        hit.PointerEnter = _ => isOnPointTextwindow = true;
        hit.PointerExit = _ => isOnPointTextwindow = false;
        Action<SceneNode> activate = _ => PointerEnterMessageWindow();
        if (pc) hit.PointerDown = activate;
        else hit.PointerUp = activate;
        messagewindowObj = hit;
    }

    /// <summary>A click or tap on the message window: a continue here, and a press for the runner's text waits.</summary>
    public void PointerEnterMessageWindow()
    {
        if (!isMouseEnable || !(isOnPointTextwindow || Util.IsGooglePlayGamesPC())) return;
        isMessageWindow = true;
        if (m_scriptParser is not null) m_scriptParser.isMessageWindow = true;
    }

    private void SetEventTriggerAction(uint key, int n)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var node = s.Node;
        node.RaycastTarget = true;
        uint light = key + 5;
        uint bit = 1u << n;
        node.PointerEnter = _ =>
        {
            _leftWhileOff &= ~bit;
            if (!isMouseEnable) return;
            isOnPointAction = true;
            Show(light);
        };
        node.PointerExit = _ =>
        {
            if (!isMouseEnable)
            {
                // Left while a cover took the pointer (the game menu, a dialog): the light goes out once the screen
                // takes the pointer again, or it would stay lit with the pointer far away.
                _leftWhileOff |= bit;
                return;
            }
            isOnPointAction = false;
            Hide(light);
        };
        Action<SceneNode> activate = _ => EnterActionButton(n);
        if (Util.IsGooglePlayGamesPC()) node.PointerDown = activate;
        else node.PointerUp = activate;
    }

    /// <summary>The action buttons (bit n for button n) the pointer left while the screen did not take it.</summary>
    private uint _leftWhileOff;

    /// <summary>Puts out the lights of the action buttons the pointer left while the screen did not take it.</summary>
    private void PutOutLeftLights()
    {
        for (uint n = 0; n < 4; n++)
            if ((_leftWhileOff & (1u << (int)n)) != 0) Hide(1005 + 100 * n);
        _leftWhileOff = 0;
        isOnPointAction = false;
    }

    /// <summary>An action button's request: 0 speak, 1 data or decide, 2 menu, 3 continue or back.</summary>
    public void EnterActionButton(int n)
    {
        if (!isMouseEnable || (!Util.IsGooglePlayGamesPC() && !isOnPointAction) || !isButtonEnable) return;
        switch (n)
        {
            case 0: isSpeak = true; break;
            case 1:
                if (select == Idle) isData = true;
                else if (select >= 0) isDicision = true;
                else return;
                break;
            case 2:
                if (select != Idle) return;
                isMenu = true;
                break;
            case 3:
                if (select is CommandList or TargetList) isBack = true;
                else isWait = true;
                break;
            default: return;
        }
        isButtonEnable = false;
    }

    private void SetArrowHits()
    {
        bool pc = Util.IsGooglePlayGamesPC();
        for (int n = 0; n < 2; n++)
        {
            if (!m_spriteMap.TryGetValue(2010 + 10 * (uint)n, out var arrow)) continue;
            SceneNode target = arrow.Node;
            if (!pc)
            {
                arrow.Node.RaycastTarget = false;
                target = new RectNode("btnTriHitEvent_" + n.ToString(CultureInfo.InvariantCulture))
                {
                    Size = new Vector2(75f, 50f) * (4f / 3f),
                    Color = new ColorF(1f, 1f, 1f, 0f),
                    RaycastTarget = true,
                };
                arrow.Node.AddChild(target);
            }
            int which = n;
            target.PointerEnter = _ => isOnPointTri = true;
            Action<SceneNode> activate = _ => PointerEnterTti(which);
            if (pc) target.PointerDown = activate;
            else target.PointerUp = activate;
            target.PointerExit = _ => PointerExitTti(which);
        }
    }

    public void PointerEnterTti(int n)
    {
        if (!isMouseEnable || select != CommandList || (!Util.IsGooglePlayGamesPC() && !isOnPointTri)) return;
        if (n == 0) isCommandScrollUp = true;
        else isCommandScrollDown = true;
    }

    public void PointerExitTti(int n)
    {
        if (!isMouseEnable || select != CommandList) return;
        if (n == 0) isCommandScrollUp = false;
        else isCommandScrollDown = false;
        isCommandWait = false;
        commandWaitTime = 0f;
        isOnPointTri = false;
    }

    public void EnterComandButton(int i, int level)
    {
        if (!isMouseEnable || !isOnPointCommand || level != select) return;
        if (i != selectPos[select]) PointerEnterComand(i);
        else isDicision = true;
    }

    public void PointerEnterComand(int i)
    {
        if (!isMouseEnable || select != CommandList || i == selectPos[0]) return;
        isOnPointCommand = true;
        PlaySe("se_cursormove", 1f);
        LinesWhite("command", Lines);
        Tint("command", i - selectTop, Highlight);
        MoveCursorTo(555f, 45f + (i - selectTop) * lineHeight);
        selectPos[0] = i;
        TraceList("cursor");
    }

    public void EnterTgtButton(int k)
    {
        if (!isMouseEnable || !isOnPointCommand) return;
        if (k != selectPos[select < 0 ? 0 : select]) PointerEnterTgt(k);
        else isDicision = true;
    }

    public void PointerEnterTgt(int k)
    {
        if (!isMouseEnable || select != TargetList || k == selectPos[1] || interfaceUpdate) return;
        isOnPointCommand = true;
        PlaySe("se_cursormove", 1f);
        int n = selectNum[1];
        int d = selectPos[1];
        MoveCursorY(53f + k % Column * lineHeight);
        if (n > Column)
        {
            if (m_spriteMap.TryGetValue(2400, out var c)) c.SetDisplayOffsetX(210f + k / Column * 138f);
            if (d > 6) Tint("tgt_lr", d - Column, White); else Tint("tgt_ll", d, White);
            if (k > 6) Tint("tgt_lr", k - Column, Highlight); else Tint("tgt_ll", k, Highlight);
        }
        else
        {
            Tint("tgt_s", d, White);
            Tint("tgt_s", k, Highlight);
        }
        selectPos[1] = k;
        TraceList("cursor");
        if (isLookChara)
        {
            LookTargetChara();
            interfaceUpdate = true;
        }
    }

    // ---- buttons after an input-mode switch, and the end ----

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var tex = m_resourceManager?.GetTexture(Atlas);
        foreach (uint key in new uint[] { 1000, 1100, 1200, 1300, 110 })
            if (m_spriteMap.TryGetValue(key, out var s)) s.ChangeUITexture(tex);
        foreach (var h in _hints) h.ChangeButtonIcon();
        if (m_spriteMap.TryGetValue(110, out var tri)) tri.SetDisplayOffsetX(UiMode == 0 ? NextPlateLeftKeys : NextPlateLeftPad);
        string arrow = UiMode == 0 ? "yajirushi_KB" : "yajirushi";
        ChangePackedTexture(Atlas, arrow, 2010);
        ChangePackedTexture(Atlas, arrow, 2020);
        return true;
    }

    private bool _took;

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        if (_playerIndex is not null) m_resourceManager?.UnloadTexture(_playerIndex, false);
        _playerIndex = null;
        // What the window took when it was made (a window made and removed leaves the counts where they were).
        if (_took)
        {
            m_resourceManager?.UnloadTexture(Atlas, false);
            m_resourceManager?.UnloadTexture("effect", false);
            _took = false;
        }
        return true;
    }
}
