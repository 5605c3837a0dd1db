using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Save;
using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Screens.Menu;

/// <summary>
/// The help page of the game menu: a browser over five topics in three levels (topic list, entry list beside it, one
/// help picture with a title bar). The pictures are loaded on demand; Up and Down on a picture run through every page
/// of every topic as one chain. Back returns to the hub on its help entry (mailbox slot 8 at 3); Menu closes the menu.
/// </summary>
public class GameMenuHelpScreen : MenuScreenBase
{
    protected override string Who => "help";

    public const int Topics = 5;
    public const int EntryLines = 12;

    /// <summary>Where the Close, Decide and Back buttons stand across (authoring units).</summary>
    private const float ButtonColumn = 839f;

    /// <summary>Where the entry frame stands across (authoring units).</summary>
    private const float EntryFrameLeft = 305f;

    /// <summary>The entry frame's top on the first entry (authoring units); the entries are 42 apart.</summary>
    private const float EntryFrameTop = 32f;

    /// <summary>Where the topics and the entries start, and the rule between the two lists (authoring units).</summary>
    public const float TopicLeft = 76f, EntryLeft = 335f, Rule = 278f;

    /// <summary>The lists' words against the font's line height.</summary>
    public const float ListSize = 0.65f;

    /// <summary>The characters a topic takes on its line, by language.</summary>
    public static int TopicLength(int language) => language == 1 ? 20 : 10;

    /// <summary>The characters an entry takes on its line and a page's title line, by language (Japanese, English,
    /// Chinese: 24, 57, 24). Every entry, with the key it names after its title, keeps within one line, or the entries
    /// under it would stand a row below their marks.</summary>
    public static int EntryLength(int language) => language == 1 ? 57 : 24;

    /// <summary>The room of a topic, in frame pixels: from its start to 8 short of the topic cursor's frame, which ends 4
    /// short of the topic's plate (the plate is the topic's hit area, 300 wide from 60 left of the words).</summary>
    public const float TopicRoom = 300f - 60f - 4f - 8f;

    /// <summary>The room of an entry, in frame pixels: from its start to the end of the entry frame, 8 short of it.</summary>
    public const float EntryRoom = (EntryFrameLeft - EntryLeft) * 4f / 3f + Loopship.Config.InterfaceAtlasLayout.HelpEntryFrameWidth - 8f;

    public readonly int[] selectTgt = new int[2];
    public int selectLvl;
    public int selectState;
    public readonly List<string> koumokuLv1 = new();
    public readonly List<List<string>> koumokuLv2 = new();
    public GameData? mydata;
    public bool isClose, isDicision, isBack, isHelpPrev, isHelpNext, isOnPoint, isOnPointAction, isMouseEnable, isScreenEnd;

    public static readonly Dictionary<string, int> keyconfigId = new()
    {
        ["Submit"] = 0, ["Speak"] = 1, ["Cancel"] = 2, ["Data"] = 3, ["StatusView"] = 4, ["SettingView"] = 5, ["BackLog"] = 6,
    };

    /// <summary>The entry rows of sheet 11 per topic; row 54 is the touch edition's eighth entry of topic 4.</summary>
    public static readonly int[][] EntryRows =
    {
        Enumerable.Range(5, 12).ToArray(),
        Enumerable.Range(17, 12).ToArray(),
        Enumerable.Range(29, 3).ToArray(),
        Enumerable.Range(32, 12).ToArray(),
        Enumerable.Range(44, 7).Append(54).ToArray(),
    };

    /// <summary>Where the key-name labels sit on a page: (page, action, x and y per language 0, 1, 2), one label a row.
    /// </summary>
    public static readonly (string Page, string Action, float[] X, float[] Y)[] KeyLabels =
    {
        ("help_cont01_05", "BackLog", new[] { -305f, -114f, -200.4f }, new[] { 18.5f, 9.2f, 7.3f }),
        ("help_cont02_01", "Speak", new[] { 363.5f, 347.5f, 391.8f }, new[] { 305.5f, 304.5f, 304f }),
        ("help_cont02_01", "Submit", new[] { 363.5f, 347.5f, 391.8f }, new[] { 265.5f, 264.5f, 262f }),
        ("help_cont02_01", "Data", new[] { 363.5f, 347.5f, 391.8f }, new[] { 189.5f, 189.5f, 190.5f }),
        ("help_cont02_01", "Menu", new[] { 363.5f, 347.5f, 391.8f }, new[] { 150.5f, 150f, 152.5f }),
        ("help_cont02_02", "StatusView", new[] { -361.3f, 207.5f, -359.4f }, new[] { 295.5f, 293.5f, 290.5f }),
        ("help_cont02_03", "SettingView", new[] { -359.3f, -46.5f, -360.1f }, new[] { 295.5f, 297.5f, 285.4f }),
        ("help_cont02_04", "Data", new[] { -407.3f, -379.3f, -372.2f }, new[] { 295.5f, 294.5f, 297.4f }),
        ("help_cont02_07", "SettingView", new[] { -520.4f, -411.4f, -457.2f }, new[] { 258.5f, 257.8f, 259.1f }),
        ("help_cont02_08", "StatusView", new[] { -520.4f, -399.6f, -457.4f }, new[] { 257.7f, 256.7f, 259.5f }),
        ("help_cont02_09", "Menu", new[] { -358.4f, -90.6f, -360.5f }, new[] { 295.5f, 294.8f, 296.5f }),
        ("help_cont03_01", "Data", new[] { 9.7f, 155.7f, 29.59998f }, new[] { 57.5f, 53.9f, 56.5f }),
        ("help_cont03_02", "Speak", new[] { 8.6f, 64.7f, 28.7f }, new[] { 22.5f, 21.7f, 22.5f }),
        ("help_cont04_08", "StatusView", new[] { 19.6f, 349.3f, 91.7f }, new[] { -186.5f, -216.5f, -204.5f }),
        ("help_cont05_07", "BackLog", new[] { -23.25f, -245f, -122.75f }, new[] { 61.7f, 28.8f, 61.5f }),
    };

    /// <summary>Where the key hints of the page's Back and Next buttons start across, from the button's middle, and how
    /// wide they are, by language (the buttons' pictures keep their plates clear of them).</summary>
    public static readonly float[] BackHintX = { 14.9f, 15.5f, 8f }, NextHintX = { -74f, -71.5f, -74.5f },
        PageHintWidth = { 38.4f, 33.5f, 38f };

    /// <summary>How far above the buttons' middle the key hints of Back and Next start, and how high they are, by
    /// language.</summary>
    public static readonly float[] PageHintY = { 9.3f, 8.5f, 8f }, PageHintHeight = { 20f, 17.5f, 19f };

    private static readonly float[] s_downKeyboardX = { 834.75f, 862.5f, 855.75f };
    private static readonly float[] s_downGamepadX = { 849f, 875.25f, 870f };
    private static readonly uint[] s_pageFrame = { 400, 410, 420, 430, 440, 450, 460 };

    private readonly List<UIButtonSetting> _pageHints = new();
    private readonly StringBuilder _sb = new();
    private readonly string[][] _pageNames = new string[Topics][];
    private string[] _lv1Text = Array.Empty<string>();
    private readonly string[] _lv2Text = new string[Topics];

    private static bool Desktop => Util.IsGooglePlayGamesPC();
    private static int Lang => Math.Clamp(Setting.language, 0, 2);

    /// <summary>The picture of topic t, entry p (both from 0).</summary>
    public static string PageName(int t, int p) => "help_cont" + (t + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture)
        + "_" + (p + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The title picture of topic t: the atlas has four, topic 4 shares the fourth.</summary>
    public static string TitleName(int t) => "help_title0" + Math.Min(t + 1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The page after a move of the page cursor to c' (wrapping within the topic), as a chain over all topics.</summary>
    public static (int T, int P) ChainMove(int t, int p, int moved, IReadOnlyList<int> counts)
    {
        int n = counts[t], topics = counts.Count;
        if (moved == 0 && p == n - 1) return ((t + 1) % topics, 0);
        if (moved == n - 1 && p == 0)
        {
            int back = (t + topics - 1) % topics;
            return (back, counts[back] - 1);
        }
        return (t, moved);
    }

    public int EntryCount(int t) => koumokuLv2[t].Count;

    /// <summary>The stored key of an action as shown ("Return" as "Enter"), from the bindings in effect.</summary>
    public string KeyName(string action)
    {
        if (action == MenuIcon) return "Esc";
        if (!keyconfigId.TryGetValue(action, out int slot)) return "";
        var names = KeyConfig.Resolve(mydata?.pf_keyConfigs);
        string k = (uint)slot < (uint)names.Length ? names[slot] : "";
        return k == "Return" ? "Enter" : k;
    }

    /// <summary>The suffix naming the crew page's (0) or the role page's (1) key, in brackets.</summary>
    public string GetLRKeyName(int n)
    {
        if (!Desktop) return "";
        bool gamepad = (mydata?.pf_uiMode ?? 0) != 0;
        return KeySuffix(n, Lang, gamepad, gamepad ? "" : KeyName(n == 0 ? StatusViewIcon : SettingViewIcon));
    }

    /// <summary>The suffix naming the crew page's (0) or the role page's (1) key <paramref name="key"/>, or the
    /// gamepad's shoulder button, in brackets, in a language.</summary>
    public static string KeySuffix(int n, int language, bool gamepad, string key)
    {
        int l = Math.Clamp(language, 0, 2);
        string open = l == 1 ? "(" : "（", close = l == 1 ? ")" : "）";
        if (gamepad)
        {
            string button = n == 0 ? (l == 1 ? "LB" : "ＬＢ") : (l == 1 ? "RB" : "ＲＢ");
            return open + button + (l == 0 ? "ボタン" : l == 1 ? " button" : "键") + close;
        }
        return open + key + (l == 0 ? "キー" : l == 1 ? " key" : "键") + close;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // 2
        koumokuLv1.Clear();
        koumokuLv2.Clear();
        for (int t = 0; t < Topics; t++)
        {
            koumokuLv1.Add(resourceManager.GetScreenText(11, t));
            var list = new List<string>();
            foreach (int row in EntryRows[t]) list.Add(resourceManager.GetScreenText(11, row));
            koumokuLv2.Add(list);
        }
        koumokuLv2[1][1] += GetLRKeyName(0);
        koumokuLv2[1][2] += GetLRKeyName(1);
        if (Desktop) koumokuLv2[4].RemoveAt(7);
        for (int t = 0; t < Topics; t++)
        {
            _pageNames[t] = new string[EntryCount(t)];
            for (int p = 0; p < _pageNames[t].Length; p++) _pageNames[t][p] = PageName(t, p);
            _lv2Text[t] = Join(koumokuLv2[t]);
        }
        _lv1Text = new[] { Join(koumokuLv1) };
        // 3
        for (uint k = 0; k <= 32; k++)
            if (Make("help", "help_bg", k, new Vector2(-2f, k * 16.8374f), true, false)) m_spriteMap[k].SetSizeInDisplayX(1286f);
        Make("help", "menu_item04_on", 100, new Vector2(-29f, -9f), true, false);
        if (Make("help", "help_line", 110, new Vector2(Rule, 0f), false, false)) m_spriteMap[110].SetSizeInDisplayY(720f);
        for (int i = 0; i < Topics; i++) Make("help", "help_deco01", 120 + (uint)i, new Vector2(44f, 95f + 54f * i), true, false);
        for (int j = 0; j < EntryLines; j++) Make("help", "help_deco02", 140 + (uint)j, new Vector2(313f, 40f + 42f * j), false, false);
        Make("help", "help_cursor01", 200, new Vector2(0f, 87f + 54f * selectTgt[0]), true, false);
        Make("help", "help_cursor02", 300, new Vector2(EntryFrameLeft, EntryFrameTop + 42f * selectTgt[1]), false, false);
        Make("help", "help_titleline01", 400, Vector2.Zero, false, false);
        Make("help", "help_button_back", 410, new Vector2(7f, 518f), false, true);
        Make("help", "help_button_up", 420, new Vector2(872f, 10f), false, true);
        Make("help", "help_button_down", 430, new Vector2(DownX(), 518f), false, true);
        AttachPageButton(410, 0);
        AttachPageButton(420, 1);
        AttachPageButton(430, 2);
        Make("help", "help_deco02", 440, new Vector2(40f, 32f), false, false);
        Make("help", "help_title01", 450, new Vector2(424.5f, 0f), false, false);
        Make("help", "help_titleline02", 460, new Vector2(0f, 50f), false, false);
        Make("interface", "action_menu_close", 5000, new Vector2(ButtonColumn, 53f), false, true);
        Make("interface", "action_dicision", 5001, new Vector2(ButtonColumn, 306f), false, true);
        Make("interface", "action_back", 5002, new Vector2(ButtonColumn, 403f), false, true);
        // 4
        int l = Lang;
        Area("lvl1", TopicLength(l), Topics, 54, 20000, new Vector2(TopicLeft, 94f));
        Area("lvl2", EntryLength(l), EntryLines, 42, 20100, new Vector2(EntryLeft, 31f));
        m_textAreaMap["lvl2"].maxWidth = EntryRoom;
        Area("lvl3", EntryLength(l), 1, 42, 20200, new Vector2(64f, 24f));
        SetText("lvl1", _lv1Text[0], true, false);
        // 5
        for (uint n = 0; n < 3; n++) AttachAction(5000 + n, (int)n);
        var lv1 = m_textAreaMap["lvl1"];
        for (int i = 0; i < Topics && i < lv1.textSpriteList.Count; i++)
            Hit(lv1.textSpriteList[i], "Lv1_Collision" + i, new Vector2(300f, 61f), new Vector2(-60f, -15f), i, true);
        // 6
        Hint(5000, MenuIcon, -66f, -15f, 45f, 23f, _hints);
        Hint(5001, SubmitIcon, -66f, -15f, 45f, 23f, _hints);
        Hint(5002, CancelIcon, -66f, -15f, 45f, 23f, _hints);
        Cursor(5050, 5000, -1.125f, -1.125f);
        Cursor(5051, 5001, -1.125f, -0.75f);
        Cursor(5052, 5002, -1.125f, Desktop ? -0.75f : -1.125f);
        Hint(410, CancelIcon, BackHintX[l], PageHintY[l], PageHintWidth[l], PageHintHeight[l], _pageHints);
        Hint(430, SubmitIcon, NextHintX[l], PageHintY[l], PageHintWidth[l], PageHintHeight[l], _pageHints);
        // 7
        isMouseEnable = true;
        isScreenEnd = isHelpPrev = isHelpNext = false;
        // 8
        if (!Desktop)
        {
            selectLvl = 1;
            selectTgt[0] = selectTgt[1] = 0;
            DicisionLv1();
        }
        return true;
    }

    private string Join(List<string> titles)
    {
        _sb.Clear();
        foreach (var s in titles) _sb.Append(s).Append('\n');
        return _sb.ToString();
    }

    private float DownX() => DownButtonX(Lang, (mydata?.pf_uiMode ?? 0) == 0);

    /// <summary>Where the page's Next button stands across (authoring units), by language and input.</summary>
    public static float DownButtonX(int language, bool keyboard) => (keyboard ? s_downKeyboardX : s_downGamepadX)[language];

    private void Area(string name, int len, int lines, int height, int depth, Vector2 pos)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, len, lines, height, pos, 0, depth, m_resourceManager?.m_defaultFont, TextAlign.k_text_Left);
        a.SetSize(ListSize);
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    // ---- pointer ----

    private RectNode Hit(SceneNode line, string name, Vector2 size, Vector2 at, int index, bool topic)
    {
        for (int c = line.Children.Count - 1; c >= 0; c--) line.RemoveChild(line.Children[c]);
        line.RaycastTarget = false;
        var area = new RectNode(name) { Color = new ColorF(0f, 0f, 0f, 0f), Size = size, Position = at, RaycastTarget = true };
        area.PointerEnter = _ => isOnPoint = true;
        area.PointerExit = _ => isOnPoint = false;
        Action<SceneNode> press = topic ? _ => EnterSelectLv1(index) : _ => EnterSelectLv2(index);
        if (Desktop) area.PointerDown = press; else area.PointerUp = press;
        line.AddChild(area);
        return area;
    }

    private void AttachAction(uint key, int n)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var node = s.Node;
        uint cursor = 5050 + (uint)n;
        node.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(cursor, true); };
        node.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(cursor, false); };
        if (Desktop) node.PointerDown = _ => EnterActionButton(n); else node.PointerUp = _ => EnterActionButton(n);
    }

    private void AttachPageButton(uint key, int n)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        SceneNode target = s.Node;
        if (!Desktop)
        {
            s.SetRaycastTarget(false);
            var area = new RectNode("btnHelpHitEvent_" + n)
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Size = new Vector2(175f, 60f), RaycastTarget = true,
                Position = s.Node.Size * 0.5f - new Vector2(87.5f, 30f),
            };
            s.Node.AddChild(area);
            target = area;
        }
        target.PointerEnter = _ => isOnPoint = true;
        target.PointerExit = _ => isOnPoint = false;
        Action<SceneNode> press = _ =>
        {
            if (!isMouseEnable || !isOnPoint) return;
            if (n == 2) isHelpNext = true;
            else if (n == 1) isHelpPrev = true;
            else isBack = true;
        };
        if (Desktop) target.PointerDown = press; else target.PointerUp = press;
    }

    public void EnterSelectLv1(int i)
    {
        if (!isMouseEnable || isScreenEnd || (!Desktop && !isOnPoint) || (uint)i >= Topics) return;
        if (selectLvl == 0)
        {
            if (i != selectTgt[0]) { selectTgt[0] = i; MoveCursorLv1(); }
            isDicision = true;
        }
        else if (selectLvl == 1)
        {
            selectLvl = 0;
            if (i != selectTgt[0])
            {
                ShowEntryBullets(false);
                selectTgt[0] = i;
                TintTopics(i);
            }
            MoveCursorLv1();
            isDicision = true;
        }
    }

    public void EnterSelectLv2(int j)
    {
        if (!isMouseEnable || isScreenEnd || (!Desktop && !isOnPoint) || selectLvl != 1 || (uint)j >= (uint)EntryCount(selectTgt[0])) return;
        if (j != selectTgt[1]) { selectTgt[1] = j; MoveCursorLv2(); }
        else isDicision = true;
    }

    public void EnterActionButton(int n)
    {
        if (!isMouseEnable || isScreenEnd || (!Desktop && !isOnPointAction)) return;
        if (n == 2) isBack = true;
        else if (n == 1) isDicision = true;
        else if (n == 0) isClose = true;
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 1
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        for (uint k = 5000; k <= 5002; k++) Show(k, false);
        var sp = m_scriptParser;
        // 2
        if (covered || sp is null || sp.scriptQueue.Count > 0 || isScreenEnd)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        // 3
        if (selectState == 1)
        {
            ShowPage();
            isMouseEnable = true;
            return true;
        }
        // 4
        if (selectLvl < 2) for (uint k = 5000; k <= 5002; k++) Show(k, true);
        var cc = controllerContext as ControllerContext;
        // 5
        int d = Util.IsMenuUpDown(controllerContext, 30, 8);
        if (selectLvl == 2 && d == 0)
        {
            if (cc?.IsMouseWheelUPDown() ?? false) d = -1;
            else if (cc?.IsMouseWheelDownDown() ?? false) d = 1;
            else if (isHelpPrev) { isHelpPrev = false; d = -1; }
            else if (isHelpNext) { isHelpNext = false; d = 1; }
            else if (cc?.IsTouchSwipeUP() ?? false) { d = 1; cc.ResetTap(); }
            else if (cc?.IsTouchSwipeDOWN() ?? false) { d = -1; cc.ResetTap(); }
        }
        // 6
        int e = Util.IsMenuLeftRight(controllerContext, 30, 8);
        if (selectLvl == 2 && e == 0 && (cc?.IsTouchSwipeRIGHT() ?? false)) e = -1;
        // 7
        int n = selectLvl == 0 ? Topics : EntryCount(selectTgt[0]);
        int c = selectLvl == 0 ? selectTgt[0] : selectTgt[1];
        int moved = ((c + n + d) % n + n) % n;
        // 8
        if (moved != c)
        {
            PlaySe("se_cursormove");
            Moving(sp, moved);
        }
        // 9
        else if ((controllerContext?.IsButtonPressed(ControllerContext.kButtonCircle) ?? false) || isDicision)
        {
            isDicision = false;
            if (selectLvl == 2) NextPage(sp); else Deeper();
        }
        else if (e == 1)
        {
            if (selectLvl < 2) Deeper();
        }
        else if ((controllerContext?.IsButtonPressed(ControllerContext.kButtonCross) ?? false) || isBack)
        {
            isBack = false;
            if (selectLvl == 0 || (!Desktop && selectLvl == 1)) BackToMenu(sp); else Up(sp);
        }
        else if (e == -1)
        {
            if (selectLvl > 0) Up(sp);
        }
        else if ((controllerContext?.IsButtonPressed(ControllerContext.kButtonStart) ?? false) || isClose)
        {
            isClose = false;
            CloseMenu(sp);
        }
        // 10
        if (!isScreenEnd) isMouseEnable = true;
        return true;
    }

    private void Deeper()
    {
        PlaySe("se_select");
        if (selectLvl == 0)
        {
            selectTgt[1] = 0;
            DicisionLv1();
        }
        else DicisionLv2();
        selectLvl++;
    }

    private void Up(ScriptParser sp)
    {
        PlaySe("se_cancel");
        if (selectLvl == 1) BackLv2();
        else
        {
            DropPage(sp);
            BackLv3();
        }
        selectLvl--;
    }

    private void Moving(ScriptParser sp, int moved)
    {
        if (selectLvl == 0)
        {
            selectTgt[0] = moved;
            MoveCursorLv1();
        }
        else if (selectLvl == 1)
        {
            selectTgt[1] = moved;
            MoveCursorLv2();
        }
        else
        {
            DropPage(sp);
            (selectTgt[0], selectTgt[1]) = ChainMove(selectTgt[0], selectTgt[1], moved, Counts());
            DicisionLv3(sp);
        }
    }

    private int[] _counts = Array.Empty<int>();

    private int[] Counts()
    {
        if (_counts.Length != Topics)
        {
            _counts = new int[Topics];
            for (int t = 0; t < Topics; t++) _counts[t] = EntryCount(t);
        }
        return _counts;
    }

    private void NextPage(ScriptParser sp)
    {
        PlaySe("se_cursormove");
        DropPage(sp);
        if (selectTgt[1] == EntryCount(selectTgt[0]) - 1)
        {
            selectTgt[0] = (selectTgt[0] + 1) % Topics;
            selectTgt[1] = 0;
        }
        else selectTgt[1]++;
        DicisionLv3(sp);
    }

    /// <summary>Removes the page shown with its key labels and releases its picture.</summary>
    private void DropPage(ScriptParser sp)
    {
        RemoveTexture(3000);
        sp.UnloadTexture(_pageNames[selectTgt[0]][selectTgt[1]]);
    }

    public void MoveCursorLv1()
    {
        if (m_spriteMap.TryGetValue(200, out var s)) s.SetDisplayOffsetY(87f + 54f * selectTgt[0]);
    }

    public void MoveCursorLv2()
    {
        if (m_spriteMap.TryGetValue(300, out var s)) s.SetDisplayOffsetY(EntryFrameTop + 42f * selectTgt[1]);
    }

    private void TintTopics(int white)
    {
        if (!m_textAreaMap.TryGetValue("lvl1", out var a)) return;
        for (int i = 0; i < Topics && i < a.textSpriteList.Count; i++)
        {
            float v = i == white ? 1f : 0.5f;
            a.SetTextSpriteColorCoeff(i, v, v, v, 1f);
        }
    }

    private void ShowEntryBullets(bool shown)
    {
        int n = EntryCount(selectTgt[0]);
        for (int j = 0; j < n && j < EntryLines; j++) Show(140 + (uint)j, shown);
    }

    private void ShowEntries()
    {
        SetText("lvl2", _lv2Text[selectTgt[0]], true, false);
        var a = m_textAreaMap["lvl2"];
        for (int j = 0; j < a.textSpriteList.Count; j++)
            for (int c = a.textSpriteList[j].Children.Count - 1; c >= 0; c--) a.textSpriteList[j].RemoveChild(a.textSpriteList[j].Children[c]);
        int t = selectTgt[0];
        for (int j = 0; j < EntryCount(t) && j < a.textSpriteList.Count; j++)
        {
            float w = Lang == 0 && j == 5 ? (t == 3 ? 755f : t == 4 ? 730f : 700f) : 700f;
            Hit(a.textSpriteList[j], "Lv2_Collision" + j, new Vector2(w, 46.5f), new Vector2(-47f, -8f), j, false);
        }
    }

    public void DicisionLv1()
    {
        if (Desktop)
            if (m_textAreaMap.TryGetValue("lvl1", out var a))
                for (int i = 0; i < Topics && i < a.textSpriteList.Count; i++)
                    if (i != selectTgt[0]) a.SetTextSpriteColorCoeff(i, 0.5f, 0.5f, 0.5f, 1f);
        Show(110, true);
        ShowEntryBullets(true);
        ShowEntries();
        Show(300, true);
        MoveCursorLv2();
    }

    public void DicisionLv2()
    {
        Show(100, false);
        for (uint i = 0; i < Topics; i++) Show(120 + i, false);
        for (uint j = 0; j < EntryLines; j++) Show(140 + j, false);
        SetText("lvl1", "", true, false);
        SetText("lvl2", "", true, false);
        Show(110, false);
        Show(200, false);
        Show(300, false);
        RequestPage(m_scriptParser!);
    }

    private void DicisionLv3(ScriptParser sp)
    {
        SetText("lvl3", "", true, false);
        RequestPage(sp);
    }

    private void RequestPage(ScriptParser sp)
    {
        sp.LoadTexture(_pageNames[selectTgt[0]][selectTgt[1]]);
        sp.WaitLoad();
        selectState = 1;
    }

    private void ShowPage()
    {
        int t = selectTgt[0], p = selectTgt[1];
        string name = _pageNames[t][p];
        SetTexture(0, transform, 3000, name, new Vector2(0f, 60f));
        if (Desktop) SetKeyboardIcon(name);
        SetPageWords(t, p);
        var page = m_spriteMap[3000];
        page.SetRaycastTarget(false);
        page.SetVisible(true);
        selectState = 0;
        foreach (uint k in s_pageFrame) Show(k, true);
        if (t <= 2) SetText("lvl3", koumokuLv2[t][p], true, false);
        else Show(440, false);
        ChangePackedTexture("help", TitleName(t), 450);
    }

    private void BackLv3()
    {
        SetText("lvl3", "", true, false);
        foreach (uint k in s_pageFrame) Show(k, false);
        Show(100, true);
        for (uint i = 0; i < Topics; i++) Show(120 + i, true);
        Show(110, true);
        ShowEntryBullets(true);
        SetText("lvl1", _lv1Text[0], true, false);
        if (Desktop) TintTopics(selectTgt[0]);
        ShowEntries();
        Show(200, true);
        Show(300, true);
        MoveCursorLv1();
        MoveCursorLv2();
    }

    private void BackLv2()
    {
        ShowEntryBullets(false);
        SetText("lvl2", "", true, false);
        TintTopics(selectTgt[0]);
        Show(110, false);
        Show(300, false);
    }

    /// <summary>The key-name labels of a page on the desktop edition in keyboard mode: the bound keys on the key caps.
    /// In gamepad mode the page's picture prints each button on its ring, and nothing is written.</summary>
    public void SetKeyboardIcon(string pageName)
    {
        if ((mydata?.pf_uiMode ?? 0) != 0) return;
        foreach (var (page, action, x, y) in KeyLabels)
            if (page == pageName) SetKeyboardIconName(action, x[Lang], y[Lang]);
    }

    /// <summary>The page that lists the keys and buttons; it also names the skip chord.</summary>
    public const string KeysPage = "help_cont02_01";

    /// <summary>Row of the help sheet naming the skip chord, "{0}" the bound Cancel key (held with Down).</summary>
    public const int SkipChordRow = 55;

    /// <summary>The skip chord under the page's keys: the bound Cancel key held with the down arrow, broken into the
    /// lines of its box. It follows the page's words as their next paragraph would (their last line's top at
    /// <paramref name="lastLine"/>, page pixels), in every language alike, and starts no lower than its box.</summary>
    private void SetSkipChord(float? lastLine)
    {
        if (!m_spriteMap.TryGetValue(3000, out var page)) return;
        var measurer = m_resourceManager?.TextMeasurer;
        if (measurer is null) return;
        string text = SkipChordText();
        float lh = HelpPageLayout.LineHeight(measurer);
        var box = HelpPageLayout.ChordBox;
        if (lastLine is float last && last + 1.5f * lh < box.Y) box = new RectF(box.X, last + 1.5f * lh, box.Width, box.Bottom - last - 1.5f * lh);
        _lines.Clear();
        HelpPageLayout.Lay(text, Lang, measurer, box, Array.Empty<RectF>(), _lines);
        // The lines as laid, also when there is one: the layout leaves out the break marks of the words.
        if (_lines.Count > 0)
        {
            _sb.Clear();
            foreach (var l in _lines) _sb.Append(_sb.Length > 0 ? "\n" : "").Append(l.Text);
            text = _sb.ToString();
        }
        // The lines stand as the words' lines do: each word line's label centres one line's glyphs in its height.
        float pad = (lh - measurer.LineHeight(HelpPageLayout.FontSize)) / 2f;
        var label = new TextNode("helpWordsChord")
        {
            Active = false, Size = new Vector2(box.Width, lh * Math.Max(1, _lines.Count)), Pivot = Vector2.Zero,
            Font = "default", FontSize = HelpPageLayout.FontSize, LineSpacing = HelpPageLayout.LineGap, RaycastTarget = false,
            Text = text, Align = Loopship.Core.TextAlign.Left, VAlign = TextVAlign.Top,
            Position = new Vector2(box.X, box.Y + pad), Color = s_ink,
        };
        page.Node.AddChild(label);
        label.Active = true;
    }

    /// <summary>The skip chord's line with the bound Cancel key written in.</summary>
    public string SkipChordText() => Util.FillPlaceholders(m_resourceManager?.GetScreenText(11, SkipChordRow) ?? "", KeyName(CancelIcon));

    /// <summary>The ink of the words written on a page.</summary>
    private static readonly ColorF s_ink = new(0.12f, 0.16f, 0.27f, 1f);

    /// <summary>How the player gives input: the keyboard or a gamepad on the desktop edition, or the touch screen.</summary>
    public enum InputMode { Keyboard, Gamepad, Touch }

    public InputMode Inputs => !Desktop ? InputMode.Touch : (mydata?.pf_uiMode ?? 0) != 0 ? InputMode.Gamepad : InputMode.Keyboard;

    /// <summary>The row with the words of the page whose entry title is row <paramref name="entryRow"/>: the page's own
    /// row for gamepad mode or the touch edition where it has one, else its one row.</summary>
    public static int WordsRow(ResourceManager? rm, int entryRow, InputMode mode)
    {
        int row = entryRow + HelpPageLayout.BodyRowOffset;
        int own = entryRow + (mode == InputMode.Gamepad ? HelpPageLayout.PadWordsOffset : HelpPageLayout.TouchWordsOffset);
        return mode != InputMode.Keyboard && rm is not null && rm.HasScreenText(11, own) ? own : row;
    }

    /// <summary>The words of page (t, p) with the inputs named as the player gives them, in the language set.</summary>
    public string PageWords(int t, int p)
        => FillInputs(m_resourceManager?.GetScreenText(11, WordsRow(m_resourceManager, EntryRows[t][p], Inputs)) ?? "");

    /// <summary>A text with its input marks written out for the player's inputs (see the static form).</summary>
    public string FillInputs(string text) => FillInputs(text, m_resourceManager, Inputs, _keyName ??= KeyName, _sb);

    private Func<string, string>? _keyName;

    /// <summary>
    /// A text with its input marks written out: "{Action}" as the name of the action's input ("W", "the Y button",
    /// "the Speak button"), "{do:Action}" as the giving of it ("press W", "press the Y button", "swipe left with two
    /// fingers"). A mark that starts a sentence starts with a capital; a mark naming no action is left as it stands.
    /// <paramref name="keyName"/> gives the bound key of an action at the keyboard.
    /// </summary>
    public static string FillInputs(string text, ResourceManager? rm, InputMode mode, Func<string, string> keyName, StringBuilder sb)
    {
        if (text.IndexOf('{') < 0) return text;
        sb.Clear();
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i), close = open < 0 ? -1 : text.IndexOf('}', open);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            var mark = text.AsSpan(open + 1, close - open - 1);
            bool doing = mark.StartsWith("do:", StringComparison.Ordinal);
            int action = ActionOf(doing ? mark[3..] : mark);
            if (action < 0) sb.Append(text, open, close - open + 1);
            else
            {
                string phrase = doing ? InputDoing(rm, mode, action, keyName) : InputName(rm, mode, action, keyName);
                bool capital = StartsSentence(sb);
                sb.Append(phrase);
                if (capital && phrase.Length > 0) sb[^phrase.Length] = char.ToUpperInvariant(phrase[0]);
            }
            i = close + 1;
        }
        return sb.ToString();
    }

    private static int ActionOf(ReadOnlySpan<char> name)
    {
        var actions = HelpPageLayout.KeyActions;
        for (int a = 0; a < actions.Length; a++) if (name.SequenceEqual(actions[a])) return a;
        return -1;
    }

    /// <summary>Whether what is written so far ends a sentence (or is nothing yet).</summary>
    private static bool StartsSentence(StringBuilder sb)
    {
        int k = sb.Length - 1;
        while (k >= 0 && sb[k] == ' ') k--;
        return k < 0 || sb[k] is '.' or '!' or '?' or '\n';
    }

    /// <summary>The name of the input of action <paramref name="action"/> (an index of the keys page's actions).</summary>
    public static string InputName(ResourceManager? rm, InputMode mode, int action, Func<string, string> keyName)
    {
        string name = HelpPageLayout.KeyActions[action];
        return mode switch
        {
            InputMode.Touch => rm?.GetScreenText(11, HelpPageLayout.TouchRowFirst + action) ?? "",
            InputMode.Gamepad => Util.FillPlaceholders(rm?.GetScreenText(11, HelpPageLayout.PadNameRow) ?? "{0}", KeyConfig.PadButton(name)),
            _ => keyName(name),
        };
    }

    /// <summary>The giving of that input: on the touch edition the action's own row, else its name pressed.</summary>
    public static string InputDoing(ResourceManager? rm, InputMode mode, int action, Func<string, string> keyName)
        => mode == InputMode.Touch ? rm?.GetScreenText(11, HelpPageLayout.TouchDoRowFirst + action) ?? ""
            : Util.FillPlaceholders(rm?.GetScreenText(11, HelpPageLayout.PressRow) ?? "{0}", InputName(rm, mode, action, keyName));

    private readonly List<HelpLine> _lines = new();
    private Func<string, string>? _captionOf;

    /// <summary>What the key of an action does, as the keys page says it.</summary>
    private string CaptionOf(string action)
        => m_resourceManager?.GetScreenText(11, HelpPageLayout.KeyRowFirst + Array.IndexOf(HelpPageLayout.KeyActions, action)) ?? "";

    /// <summary>Writes the page's words onto the page sprite (they go with it), and on the keys page what each key does
    /// beside its badge.</summary>
    private void SetPageWords(int t, int p)
    {
        if (!m_spriteMap.TryGetValue(3000, out var page)) return;
        var measurer = m_resourceManager?.TextMeasurer;
        if (measurer is null) return;
        string name = _pageNames[t][p];
        int l = Lang, badges = Desktop && (mydata?.pf_uiMode ?? 0) == 0 ? l : 1;
        _lines.Clear();
        HelpPageLayout.LayPage(t > 2 ? koumokuLv2[t][p] : null, PageWords(t, p), l, badges, measurer, name, _lines, _captionOf ??= CaptionOf);
        float? lastLine = _lines.Count > 0 ? _lines[^1].Y : null;
        if (name == KeysPage)
            for (int row = 0; row < HelpPageLayout.KeyActions.Length; row++)
            {
                string action = HelpPageLayout.KeyActions[row];
                if (!HelpPageLayout.KeysRowAt(action, badges, out float x, out float y)) continue;
                var (lx, ly) = HelpPageLayout.LabelAt(x, y);
                var badge = HelpPageLayout.Badge(lx, ly);
                // The words stand in the middle of their row's band.
                var band = HelpPageLayout.KeysBand(action, badges);
                float left = HelpPageLayout.TextBox.X, top = band.Y + (band.Height - HelpPageLayout.LineHeight(measurer)) / 2f;
                string caption = m_resourceManager?.GetScreenText(11, HelpPageLayout.KeyRowFirst + row) ?? "";
                // A key without a label of its own is named in its row's words (the pad picture prints every button).
                if (Inputs == InputMode.Keyboard && !HelpPageLayout.Labelled(name, action))
                    caption = Util.FillPlaceholders(m_resourceManager?.GetScreenText(11, HelpPageLayout.NamedKeyRow) ?? "{0} ({1})", caption,
                        KeyName(action));
                _lines.Add(new HelpLine(caption, left, top, badge.X - 14f - left));
            }
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var node = new TextNode("helpWords" + i)
            {
                Active = false, Size = new Vector2(line.MaxWidth, measurer.LineHeight(line.Size) + HelpPageLayout.LineGap),
                Pivot = Vector2.Zero, Font = "default", FontSize = line.Size, RaycastTarget = false, Text = line.Text, Color = s_ink,
                Align = Loopship.Core.TextAlign.Left, VAlign = TextVAlign.Middle, Position = new Vector2(line.X, line.Y),
            };
            page.Node.AddChild(node);
            node.Active = true;
        }
        if (name == KeysPage && Inputs == InputMode.Keyboard) SetSkipChord(lastLine);
    }

    /// <summary>The width of a key cap's label.</summary>
    private const float KeyCapWidth = 46.5f;

    private void SetKeyboardIconName(string action, float x, float y)
    {
        if (!m_spriteMap.TryGetValue(3000, out var page)) return;
        string key = KeyName(action);
        bool middle = Lang != 0 || key.Length >= 7;
        var label = new TextNode("buttonIcon_" + action)
        {
            Active = false, Size = new Vector2(KeyCapWidth, 24f), Pivot = Vector2.Zero, Font = "default", AutoSize = true,
            MinFontSize = 9f, MaxFontSize = 20f, FontSize = 20f, RaycastTarget = false, Text = key,
            Align = Loopship.Core.TextAlign.Center, VAlign = middle ? TextVAlign.Middle : TextVAlign.Top,
            Position = page.Node.Size * 0.5f + new Vector2(x, -y),
        };
        page.Node.AddChild(label);
        label.Active = true;
    }

    // ---- leaving ----

    private void BackToMenu(ScriptParser sp)
    {
        PlaySe("se_cancel");
        sp.SetFadeScreen(new uint[] { GameMenuScreen.PageLayer }, 50001, 0.15f, 0, false, true, true);
        sp.UnloadTexture("help");
        sp.LoadTexture("menu");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50001 }, true, false);
        sp.AddScript(_ =>
        {
            sp.select[8] = GameMenuScreen.EntryHelp;
            sp.SetScreen(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        isScreenEnd = true;
        isMouseEnable = false;
    }

    private void CloseMenu(ScriptParser sp)
    {
        PlaySe("se_cancel");
        sp.AddScript(_ =>
        {
            sp.m_sb[GameMenuScreen.VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[GameMenuScreen.PageLayer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { GameMenuScreen.VeilLayer, GameMenuScreen.PageLayer }, true, true);
        sp.UnloadTexture("help");
        if (selectLvl == 2) sp.UnloadTexture(_pageNames[selectTgt[0]][selectTgt[1]]);
        isScreenEnd = true;
        isMouseEnable = false;
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var help = m_resourceManager?.GetTexture("help");
        var ui = m_resourceManager?.GetTexture("interface");
        foreach (uint k in new uint[] { 410, 430 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(help);
        for (uint k = 5000; k <= 5002; k++) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        foreach (var h in _pageHints) h.ChangeButtonIcon();
        if (m_spriteMap.TryGetValue(430, out var down)) down.SetDisplayOffsetX(DownX());
        foreach (var h in _hints) h.ChangeButtonIcon();
        if (selectLvl == 2 && selectState == 0 && m_spriteMap.ContainsKey(3000))
        {
            RemoveTexture(3000);
            string name = _pageNames[selectTgt[0]][selectTgt[1]];
            SetTexture(0, transform, 3000, name, new Vector2(0f, 60f));
            if (Desktop) SetKeyboardIcon(name);
            SetPageWords(selectTgt[0], selectTgt[1]);
            m_spriteMap[3000].SetRaycastTarget(false);
            m_spriteMap[3000].SetVisible(true);
        }
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
