using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Title;

/// <summary>
/// The player set-up of a new game (layer 0): a name typed into a field, a sex and one of twelve colours picked in
/// their windows, five extra points spread over six abilities. A confirmation window commits the choices into the
/// game state (name, sex, abilities, colour, loop 1 and the other characters' starting affinities toward the player);
/// the game is autosaved and the first-start screen takes over.
/// </summary>
public class PellSetScreen : Screen
{
    public enum InputFieldState { inactive = 0, active = 1, editEnd = 2, finished = 3, wait = 4 }

    public const int MAX_TEXT_LENGTH = 5;
    /// <summary>The name length limit in English.</summary>
    public const int MAX_TEXT_LENGTH_EN = 8;
    /// <summary>Extra points at set-up; six abilities at 5 and these sum to 35.</summary>
    public const int ExtraPoints = 5;
    /// <summary>The choice windows' layer.</summary>
    public const uint WindowLayer = 200;

    public SaveDataManager? m_savedataManager;
    public GameData? mydata;
    public int selectState;
    public int selectTgt;
    public int abilLeft;
    public GameFont? m_font;
    public TextInputNode? inputField;
    public InputFieldState inputFieldState;
    public int waitCount;
    public bool isEnter;
    public bool isButtonEnable = true;
    public bool isOnPointAction;
    public bool isOnPointColorbar;
    public bool isOnPointTri;
    public bool isEnterOnPointer;
    public bool isDownUpDownKey;
    public bool isMouseEnable;
    public bool isScreenEnd;

    /// <summary>The name as the last edit ended it (what the commit stores).</summary>
    public string CommittedName { get; private set; } = "";

    private readonly List<UIButtonSetting> _hints = new();
    private readonly StringBuilder _sb = new();
    private bool _ignoreFieldEvents;

    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>Where the windows right of the form draw their panel across, inside their pictures: clear of the form's
    /// card (it ends at 506), whatever the place each picture stands at.</summary>
    public const float WindowPanelLeft = 512f;
    /// <summary>The text area of the abilities window, and the most lines an ability's words take.</summary>
    public const string AbilityHelpArea = "abilhelp";
    public const int AbilityHelpLines = 10;
    /// <summary>The text area of the request and start windows (they open at one place, never together).</summary>
    public const string FormHintArea = "formhint";
    /// <summary>The screen-text sheet and first row of the abilities' words, one row an ability in the stored order,
    /// and the row of the words under each of them; then the rows of the request window (a name to type, points to
    /// spend) and of the start window.</summary>
    public const int AbilityHelpSheet = 25, AbilityHelpRow = 10, AbilityHelpFooterRow = 16,
        HintNameRow = 17, HintPointsRow = 18, HintStartRow = 19;

    /// <summary>The row of the words under the name's box while the name is typed: how the typing ends.</summary>
    public const int NameEditHintRow = 20;
    /// <summary>The text area of those words.</summary>
    public const string NameEditHintArea = "namehint";

    /// <summary>What the request and start windows say: nothing, what is still missing (a bit a thing), or the start.</summary>
    public const int HintNone = 0, HintName = 1, HintPoints = 2, HintStart = 4;

    // What the abilities window (the ability, -1: none yet) and the request or start window (a hint) hold.
    private int _helpAbility = -1, _hint = HintNone;

    // The pictures every update hides before it shows again what applies to the frame.
    private static readonly uint[] s_hiddenEachUpdate = { 1, 1010, 1020, 1030, 5000, 5001, 5002, 580 };

    private SaveDataManager.SaveDataFileImage? Image => mydata?.baseData;

    private static float[] GaugeY => Setting.language == 2
        ? new[] { 203f, 230f, 258f, 286.5f, 315f, 343f }
        : new[] { 204f, 232f, 260f, 288f, 316f, 344f };

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        return true;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        selectState = 0;
        selectTgt = 0;
        abilLeft = ExtraPoints;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        mydata = m_savedataManager?.m_gameData ?? Data.gd;
        m_font = resourceManager.m_defaultFont;
        var img = Image;
        if (img is not null) SanitiseImage(img);

        // 2.
        var t = transform;
        // The night with the form's card, its fields and labels drawn on it (the values are written over it).
        Sprite("entry", "bg", 0, Vector2.Zero, true);
        Sprite("entry", "start", 1, StartAt, false);
        Sprite("entry", "cursor_name", 500, NameCursorAt, true, hits: false);
        Sprite("entry", "cursor_sex", 501, SexCursorAt, false, hits: false);
        Sprite("entry", "cursor_parameter", 510, RowCursorAt, false, hits: false);
        Sprite("entry", "cursor_color", 570, ColourCursorAt, false, hits: false);
        Sprite("entry", "cursor_start", 580, StartCursorAt, false, hits: false);
        Sprite("entry", "window_parameter", 1010, new Vector2(470f, 95f), false, hits: false);
        Sprite("entry", "entry_window_please", 1020, new Vector2(508f, 181f), false, hits: false);
        Sprite("entry", "entry_window_start", 1030, new Vector2(508f, 181f), false, hits: false);
        float gx = Setting.language == 1 ? 195f : 183f;
        var gy = GaugeY;
        for (int i = 0; i < 6; i++)
        {
            uint key = (uint)(1500 + i);
            if (!Sprite("interface", "colorbar", key, new Vector2(gx, gy[i]), true, hits: false)) continue;
            var g = m_spriteMap[key];
            // 3.
            g.SetSizeInTextureX(303f);
            g.SetSizeInDisplayX(272.7f);
            g.InitImageGauge();
            g.SetImageGauge(Points(i) / 50f);
        }
        Sprite("interface", "button_minus", 1900, new Vector2(382f, 202f), false);
        Sprite("interface", "button_plus", 1901, new Vector2(434f, 202f), false);
        Sprite("interface", "action_input", 5000, new Vector2(805f, 57f), false);
        Sprite("interface", "action_change", 5001, new Vector2(805f, 57f), false);
        Sprite("interface", "action_dicision", 5002, new Vector2(805f, 57f), false);
        MakeSample(img?.pellColor ?? 0);

        // 4.
        var grey = new Vector4(0.35f, 0.35f, 0.35f, 1f);
        Area("namae", 10, 1, 40, new Vector2(124f, 120f), TextAlign.k_text_Left, grey, 0.7f);
        Area("sex", Setting.language == 1 ? 10 : 2, 1, 40, new Vector2(404f, 120f), TextAlign.k_text_Center, grey, 0.7f);
        Area("abil", 3, 6, 28, Setting.language == 1 ? new Vector2(420f, 196f) : new Vector2(420f, 199f), TextAlign.k_text_Center, grey, 0.6f);
        Area("abilleft", 3, 1, 40, new Vector2(420f, 388f), TextAlign.k_text_Center, grey, 0.6f);
        Area("colorname", 20, 1, 40, new Vector2(156f, 476f), TextAlign.k_text_Center, grey, 0.6f);
        // What the ability under the cursor does, in the abilities window under its title (the rows break where the
        // text breaks them).
        Area(AbilityHelpArea, 60, AbilityHelpLines, 25, new Vector2(WindowPanelLeft + 15f, 137f), TextAlign.k_text_Left,
            new Vector4(0.93f, 0.95f, 0.98f, 1f), 0.5f);
        Area(FormHintArea, 60, 2, 25, new Vector2(WindowPanelLeft + 15f, 219f), TextAlign.k_text_Left, new Vector4(0.93f, 0.95f, 0.98f, 1f), 0.5f);
        // How the typing of the name ends, under its box while it is typed.
        Area(NameEditHintArea, 60, 1, 25, new Vector2(NameLabelX, NameBox.Bottom + 8f), TextAlign.k_text_Left, grey, 0.45f);
        SetText(NameEditHintArea, NameEditHintText(m_resourceManager, Setting.language), true, false);
        foreach (var name in new[] { AbilityHelpArea, FormHintArea, NameEditHintArea })
            if (m_textAreaMap.TryGetValue(name, out var words)) words.SetVisible(false);
        SetText("sex", SexName(img?.pellSex ?? 0), true, false);
        RewriteAbil();
        SetText("colorname", ColorName(img?.pellColor ?? 0), true, false);
        if (Setting.language == 1 && m_textAreaMap.TryGetValue("abil", out var abil))
        {
            float[] ys = { -266.2f, -303.4f, -340.7f, -378.4f, -415.7f, -452.8f };
            for (int i = 0; i < 6; i++) abil.SetFromLeftUpper(i, 560f, ys[i]);
        }

        // 5.
        HitArea("name", NameCursorAt, "cursor_name", 0);
        HitArea("sex", SexCursorAt, "cursor_sex", 1);
        HitArea("color", ColourCursorAt, "cursor_color", 70);
        HitArea("start", StartCursorAt, "cursor_start", 2);

        // 6.
        for (int i = 0; i < 6; i++) RowArea(i);

        // 7.
        TriButton(1900, 0);
        TriButton(1901, 1);

        // 8.
        for (int k = 0; k < 3; k++) ActionButton((uint)(5000 + k), k);

        // 9.
        MakeField(t);

        // 10.
        isEnter = false;
        inputFieldState = InputFieldState.inactive;
        isEnterOnPointer = false;
        isDownUpDownKey = false;
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    /// <summary>
    /// A slot that was never set up holds the defaults of a new slot; an image edited by hand may not. Abilities that
    /// are not 1..50 summing to 30 start again from the defaults, so the points can always be placed.
    /// </summary>
    internal static void SanitiseImage(SaveDataManager.SaveDataFileImage img)
    {
        if (img.pellAbil is not { Length: >= 6 }) img.pellAbil = new byte[6];
        int sum = 0;
        bool ok = true;
        for (int i = 0; i < 6; i++)
        {
            if (img.pellAbil[i] is < 1 or > 50) ok = false;
            sum += img.pellAbil[i];
        }
        if (ok && sum == 30) return;
        for (int i = 0; i < 6; i++) img.pellAbil[i] = 5;
    }

    private int Points(int i) => Image?.pellAbil is { } a && (uint)i < (uint)a.Length ? a[i] : 5;

    private static string SexName(int sex) => (uint)sex < (uint)Setting.SexName.Length ? Setting.SexName[sex] : "";

    private static string ColorName(int c) => (uint)c < (uint)Setting.ColorName.Length ? Setting.ColorName[c] : "";

    // Where the start badge and the cursors stand (authoring units, top-left corners); an ability row's cursor stands
    // 28 lower for each row below the first.
    public static readonly Vector2 StartAt = new(747f, 421f), NameCursorAt = new(53f, 86f), SexCursorAt = new(316f, 86f),
        RowCursorAt = new(53f, 194f), ColourCursorAt = new(52f, 387f), StartCursorAt = new(724.25f, 420f);

    // ---- the form as the set-up's picture draws it (authoring units). A cursor's picture is its frame: the name, sex,
    // colour and start take a click over the rectangle of their cursor's picture, so each frame fills its picture from
    // the cursor's place, and the items stand in the middle of their frames.

    /// <summary>The form's paper card.</summary>
    public static readonly RectF Card = new(36f, 40f, 470f, 480f);
    /// <summary>The name's box (the name field's white strip lies inside it; the name is written from 124 across) and
    /// its label left of it, in the frame's top corner; the frame round both, from the name cursor's place down.</summary>
    public static readonly RectF NameBox = new(114f, 110.5f, 168.5f, 39f), NameFrame = new(53f, 86f, 238f, 72.75f);
    /// <summary>Where the name's and the sex's labels are written from (their rectangles' left and top).</summary>
    public const float NameLabelX = 62f, NameLabelY = 93f;
    /// <summary>The sex's box (the sex is written centred on 404) and its label left of it; the frame round both, from
    /// the sex cursor's place, as tall as the name's.</summary>
    public static readonly RectF SexBox = new(356f, 110.5f, 96f, 39f), SexFrame = new(316f, 86f, 148.5f, 72.75f);
    public const float SexLabelX = 325f;
    /// <summary>Where an ability row's hit area begins across (canvas pixels), right of its cursor's left end.</summary>
    public const float RowHitLeft = 111f;
    /// <summary>The frame of the first ability row, round its label: it fills the row's hit area (from
    /// <see cref="RowHitLeft"/> across, 37 canvas pixels from the cursor's top down, a row every 37.3; the hit area ends
    /// where the cursor's picture does, and the picture ends with the frame), so that the row lights where it takes the
    /// pointer and nowhere else and a click on the light never picks the next row; it ends short of the track, whose
    /// gauge reaches below the hit area. The tracks end short of the minus.</summary>
    public static readonly RectF RowFrame = new(84f, 194f, 96f, 27.75f);
    public const float TrackRight = 372f;
    /// <summary>The colour's tile (its label over the sample centred on 158 and the colour's name under it) and the frame
    /// round it, from the colour cursor's place, the tile in its middle.</summary>
    public static readonly RectF ColourTile = new(60f, 395f, 196f, 110f), ColourFrame = new(52f, 387f, 212f, 126f);
    /// <summary>The Start plate inside the badge's picture (from the badge's left edge), and the frame round it, from the
    /// start cursor's place, with as much room right of the plate as the badge's place leaves left of it.</summary>
    public static readonly RectF StartPlate = new(747f, 428f, 179.5f, 46f), StartFrame = new(724.25f, 420f, 225f, 63f);

    private bool Sprite(string atlas, string sprite, uint key, Vector2 pos, bool shown, bool hits = true)
    {
        if (SetPackedTexture(0, transform, atlas, sprite, key, 100, pos) != 1)
        {
            DevLog.WriteOnce("pellset:" + sprite, "player set-up: no sprite " + sprite + " in " + atlas);
            return false;
        }
        var s = m_spriteMap[key];
        s.SetVisible(shown);
        s.SetRaycastTarget(hits);
        return true;
    }

    private void MakeSample(int colour)
    {
        RemoveTexture(9500);
        int c = (uint)colour < 12u ? colour : 0;
        string name = "c" + (c + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        if (SetPackedTexture(0, transform, "entry", name, 9500, 100, Vector2.Zero) != 1) return;
        var s = m_spriteMap[9500];
        s.SetSize(0.67f);
        s.SetRaycastTarget(false);
        s.SetCenterPosition(158f, 448f);
        s.SetVisible(true);
    }

    private void Area(string name, int len, int lines, int height, Vector2 pos, TextAlign align, Vector4 colour, float size)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, len, lines, height, pos, 0, 100, m_font, align, colour);
        a.SetSize(size);
    }

    private void RewriteAbil()
    {
        _sb.Clear();
        for (int i = 0; i < 6; i++)
        {
            if (i > 0) _sb.Append('\n');
            _sb.Append(Points(i));
        }
        SetText("abil", _sb.ToString(), true, false);
        SetText("abilleft", abilLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), true, false);
    }

    private Vector2 CursorSize(string sprite)
        => m_resourceManager?.m_config?.m_packedMap.TryGetValue("entry", out var atlas) == true && atlas.TryGetValue(sprite, out var r)
            ? r.m_sizeInTexture : new Vector2(100f, 40f);

    private RectNode TransparentArea(string name, Vector2 framePos, Vector2 size, SceneNode parent)
    {
        var n = new RectNode(name) { Color = new ColorF(0f, 0f, 0f, 0f), Position = framePos, Size = size, RaycastTarget = true };
        parent.AddChild(n);
        return n;
    }

    private void HitArea(string name, Vector2 pos, string cursor, int cell)
    {
        var n = TransparentArea("btn" + name + "Event", pos * (4f / 3f), CursorSize(cursor), transform);
        n.PointerEnter = _ => isOnPointAction = true;
        n.PointerExit = _ => isOnPointAction = false;
        if (Desktop) n.PointerDown = _ => EnterSelect(cell);
        else n.PointerUp = _ => EnterSelect(cell);
    }

    private void RowArea(int i)
    {
        var size = CursorSize("cursor_parameter") - new Vector2(41f, 9f);
        var n = TransparentArea("btnColorbar" + i + "Event", new Vector2(RowHitLeft, (194f + 28f * i) * (4f / 3f)), size, transform);
        n.PointerEnter = _ =>
        {
            isOnPointColorbar = true;
            if (Desktop) SelectTargetColorBar(i);
        };
        n.PointerExit = _ => isOnPointColorbar = false;
        if (!Desktop) n.PointerUp = _ => SelectTargetColorBar(i);
    }

    private void TriButton(uint key, int k)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        SceneNode target = s.Node;
        if (!Desktop)
        {
            s.SetRaycastTarget(false);
            var sq = new RectNode("btnTri" + k + "Event")
            {
                Color = new ColorF(0f, 0f, 0f, 0f), Size = new Vector2(50f, 50f), RaycastTarget = true,
                Position = s.Node.Size * 0.5f - new Vector2(25f, 25f),
            };
            s.Node.AddChild(sq);
            target = sq;
        }
        else s.SetRaycastTarget(true);
        target.PointerEnter = _ => isOnPointTri = true;
        target.PointerExit = _ => isOnPointTri = false;
        if (Desktop) target.PointerDown = _ => DownColorTriangle(k);
        else target.PointerUp = _ => DownColorTriangle(k);
    }

    private void ActionButton(uint key, int k)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var h = new UIButtonSetting(s.Node);
        h.Initialize(SubmitIcon, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
        SetActionButtonCursor((uint)(5050 + k), s.Node, -1.125f, -0.75f);
        var n = s.Node;
        n.RaycastTarget = true;
        void Act(SceneNode _)
        {
            if (isButtonEnable && isOnPointAction && selectState == 0)
            {
                isEnter = true;
                isButtonEnable = false;
            }
        }
        if (Desktop) n.PointerDown = Act;
        else n.PointerUp = Act;
        n.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible((uint)(5050 + k), true);
            if (k == 2) isEnterOnPointer = true;
        };
        n.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible((uint)(5050 + k), false);
            if (k == 2) isEnterOnPointer = false;
        };
    }

    private void MakeField(SceneNode parent)
    {
        var f = new TextInputNode("nameInputField")
        {
            Position = new Vector2(167.5f, 151f),
            Size = new Vector2(207.5f, 45f),
            CharacterLimit = NameLimit(Setting.language),
            CaretWidth = 2f,
        };
        f.Label.FontSize = 32.9f;
        f.Label.Color = new ColorF(0.2f, 0.7f, 0.7f, 1f);
        f.Label.Align = Loopship.Core.TextAlign.Left;
        f.Background.RaycastTarget = false;
        parent.AddChild(f);
        f.Layout();
        f.ValueChanged = (_, text) => InputFieldValueChanged(text);
        f.Selected = _ => InputFieldSelect();
        f.EndEdit = (_, text) => InputFieldEndEdit(text);
        f.Deselected = (_, text) => InputFieldDeselect(text);
        f.Active = false;
        inputField = f;
    }

    // ---- the name field ----

    /// <summary>The characters a name may not hold: tag brackets, face bars, placeholder braces and control characters.</summary>
    public static bool IsRefused(char c)
        => c is '<' or '\uFF1C' or '>' or '\uFF1E' or '|' or '{' or '}' || char.IsControl(c);

    /// <summary>The text without the refused characters (the same object when nothing is refused).</summary>
    public static string CleanName(string text)
    {
        int i = 0;
        while (i < text.Length && !IsRefused(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) if (!IsRefused(c)) sb.Append(c);
        return sb.ToString();
    }

    public void InputFieldSelect()
    {
        if (_ignoreFieldEvents) return;
        inputFieldState = InputFieldState.active;
    }

    public void InputFieldValueChanged(string text)
    {
        if (_ignoreFieldEvents || inputField is null) return;
        string clean = CleanName(text);
        if (!ReferenceEquals(clean, text)) inputField.SetText(clean);
    }

    public void InputFieldEndEdit(string text)
    {
        if (_ignoreFieldEvents) return;
        inputFieldState = InputFieldState.wait;
        string name = CleanName(text ?? "");
        if (string.IsNullOrWhiteSpace(name)) name = "";
        CommittedName = name;
        inputField?.SetTextWithoutNotify(name);
        // The form writes the name itself from now on: the field's box goes at once, not with the edit's end a few
        // frames later, so the name is never shown twice.
        if (inputField is { } f) f.Active = false;
        SetText("namae", TextArea.EscapePlayerText(name), true, false);
        if (m_scriptParser is not null) m_scriptParser.select[0] = 0;
    }

    public void InputFieldDeselect(string text) { }

    private void StartEdit()
    {
        var f = inputField;
        if (f is null) return;
        f.Active = true;
        f.SetTextWithoutNotify(CommittedName);
        f.Focus();
        (ControllerOf())?.SetUseInputFeild(true);
        if (m_scriptParser is not null) m_scriptParser.select[0] = 0;
        inputFieldState = InputFieldState.active;
        waitCount = 0;
    }

    private ControllerContext? _controller;

    private ControllerContext? ControllerOf() => _controller;

    private void CloseEdit()
    {
        if (inputField is { } f)
        {
            _ignoreFieldEvents = true;
            f.Blur();
            _ignoreFieldEvents = false;
            f.Active = false;
        }
        inputFieldState = InputFieldState.inactive;
        ControllerOf()?.SetUseInputFeild(false);
        selectState = 0;
        isScreenEnd = false;
    }

    private void NameEntryStep(IControllerInput? input)
    {
        if (input?.IsButtonPressed(1) ?? false)
        {
            CloseEdit();
            return;
        }
        switch (inputFieldState)
        {
            case InputFieldState.wait:
                waitCount++;
                if (waitCount > 4) inputFieldState = InputFieldState.editEnd;
                if (m_scriptParser is not null) m_scriptParser.select[0] = 0;
                break;
            case InputFieldState.editEnd:
                CloseEdit();
                break;
        }
    }

    // ---- the update ----

    /// <summary>The start is offered: a committed name and every point placed.</summary>
    public bool StartOffered
        => m_textAreaMap.TryGetValue("namae", out var n) && n.Finished() && n.strList.Count > 0 && n.strList[0].Length > 0 && abilLeft == 0;

    private static int Row(int cell) => cell / 10;
    private static int Col(int cell) => cell % 10;
    private static bool IsStartCell(int cell) => cell == 2 || (Row(cell) >= 1 && Col(cell) >= 1);

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        _controller = controllerContext as ControllerContext;
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        foreach (uint k in s_hiddenEachUpdate) SetActionButtonVisible(k, false);
        ShowWords(AbilityHelpArea, ref _helpAbility, -1);
        ShowWords(FormHintArea, ref _hint, -1);
        // While the name is typed, the words under its box say how the typing ends.
        if (m_textAreaMap.TryGetValue(NameEditHintArea, out var nameHint))
        {
            bool typing = !covered && selectState == 1 && inputFieldState == InputFieldState.active;
            if (nameHint.visible != typing) nameHint.SetVisible(typing);
        }

        // 2.
        var sp = m_scriptParser;
        if (covered || sp is null || sp.scriptQueue.Count > 0)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }

        bool offered;
        if (selectState != 0)
        {
            // 3.
            int a = sp.GetSelect(0);
            if (a >= 0)
            {
                switch (selectState)
                {
                    case 1: NameEntryStep(controllerContext); break;
                    case 2:
                        if (a >= 1 && Image is { } img)
                        {
                            img.pellSex = (byte)(a - 1);
                            SetText("sex", SexName(img.pellSex), true, false);
                        }
                        selectState = 0;
                        isScreenEnd = false;
                        break;
                    case 3:
                        if (a >= 1 && Image is { } img3)
                        {
                            img3.pellColor = (byte)(a - 1);
                            SetText("colorname", ColorName(img3.pellColor), true, false);
                            MakeSample(img3.pellColor);
                        }
                        selectState = 0;
                        isScreenEnd = false;
                        break;
                    case 4:
                        if (a >= 1)
                        {
                            Commit();
                            return true;
                        }
                        selectState = 0;
                        isScreenEnd = false;
                        break;
                }
            }
            isMouseEnable = true;
            return true;
        }

        bool active = inputFieldState == InputFieldState.active;
        // 4.
        int old = selectTgt;
        if (!active)
        {
            int v = Util.IsMenuUpDown(controllerContext, 30, 8);
            selectTgt = (selectTgt + 10 * v + 80) % 80;
        }
        // 5.
        offered = StartOffered;
        if (offered) SetActionButtonVisible(1, true);

        // 6.
        int h = active ? 0 : Util.IsMenuLeftRight(controllerContext, 30, 8);
        bool pointsChanged = false;
        int row = Row(selectTgt), col = Col(selectTgt);
        if (row == 0) col = offered ? (col + h + 3) % 3 : (col + h + 2) % 2;
        else if (row <= 6)
        {
            if (h == 0 && !active && controllerContext is ControllerContext cc)
            {
                if (cc.IsMouseWheelUPDown()) h = 1;
                else if (cc.IsMouseWheelDownDown()) h = -1;
            }
            if (selectTgt != old) col = 0;
            if (h != 0)
            {
                if (col >= 1) col = 0;
                else if (offered && (h == 1 || (h == -1 && Points(row - 1) == 1))) col = 1;
                else pointsChanged = ChangePoints(row - 1, h);
            }
        }
        else col = offered ? (col + h + 2) % 2 : 0;
        selectTgt = row * 10 + col;

        // 7.
        if (IsStartCell(selectTgt) && !isEnterOnPointer) SetActionButtonVisible(580, true);

        // 8.
        if (selectTgt != old || pointsChanged)
        {
            m_scriptParser?.m_soundManager?.PlaySe("se_cursormove", 1f);
            HideCursorOf(old);
            ShowCursorOf(selectTgt);
        }

        // 9.
        ShowWindows(selectTgt, offered);

        // 10.
        if (!active && ((controllerContext?.IsButtonPressed(0) ?? false) || isEnter))
        {
            isEnter = false;
            isButtonEnable = true;
            Act(selectTgt, offered);
        }
        // 11.
        else if (!active && offered && (controllerContext?.IsButtonPressed(6) ?? false))
        {
            PlaySe("se_select");
            foreach (uint k in new uint[] { 500, 501, 510, 570, 580, 1900, 1901 }) SetActionButtonVisible(k, false);
            isScreenEnd = true;
            selectState = 4;
            selectTgt = 71;
            QueueWindow(Setting.Screen.s_Regist);
        }
        // 12.
        isMouseEnable = true;
        return true;
    }

    private void ShowWindows(int cell, bool offered)
    {
        int row = Row(cell);
        if (IsStartCell(cell)) SetActionButtonVisible(5002, true);
        else if (cell == 0) SetActionButtonVisible(5000, true);
        else if (cell is 1 or 70) SetActionButtonVisible(5001, true);
        // The abilities window stands on an ability's row until the start is offered; from then on the start window
        // stands wherever the cursor is, and before that the request window off the abilities' rows.
        bool onAbility = row is >= 1 and <= 6;
        if (onAbility && !offered)
        {
            SetActionButtonVisible(1010, true);
            ShowWords(AbilityHelpArea, ref _helpAbility, row - 1);
        }
        if (offered)
        {
            SetActionButtonVisible(1030, true);
            ShowWords(FormHintArea, ref _hint, HintStart);
        }
        else if (!onAbility)
        {
            SetActionButtonVisible(1020, true);
            ShowWords(FormHintArea, ref _hint, (HasName ? 0 : HintName) | (abilLeft > 0 ? HintPoints : 0));
        }
    }

    /// <summary>
    /// Shows the words <paramref name="what"/> stands for in a window's text area, or hides them (-1). The words are
    /// set again only when <paramref name="what"/> differs from what the area holds (<paramref name="shown"/>).
    /// </summary>
    private void ShowWords(string name, ref int shown, int what)
    {
        if (!m_textAreaMap.TryGetValue(name, out var area)) return;
        if (what < 0)
        {
            if (area.visible) area.SetVisible(false);
            return;
        }
        // Shown before its words are set, so that they are typed at once in this frame.
        if (!area.visible) area.SetVisible(true);
        if (what == shown) return;
        shown = what;
        SetText(name, name == AbilityHelpArea ? AbilityHelpText(m_resourceManager, what) : HintText(m_resourceManager, what), true, false);
    }

    private bool HasName => m_textAreaMap.TryGetValue("namae", out var n) && n.strList.Count > 0 && n.strList[0].Length > 0;

    /// <summary>The words of the abilities window for ability <paramref name="i"/> (stored order): what it does, then
    /// how the points are spent.</summary>
    public static string AbilityHelpText(ResourceManager? rm, int i)
        => rm is null ? "" : rm.GetScreenText(AbilityHelpSheet, AbilityHelpRow + i) + "\n\n" + rm.GetScreenText(AbilityHelpSheet, AbilityHelpFooterRow);

    /// <summary>The words under the name's box while it is typed: how the typing ends and how many letters a name
    /// holds in a language (the field takes no more).</summary>
    public static string NameEditHintText(ResourceManager? rm, int language)
        => rm is null ? "" : Util.FillPlaceholders(rm.GetScreenText(AbilityHelpSheet, NameEditHintRow),
            NameLimit(language).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The most characters a name holds in a language.</summary>
    public static int NameLimit(int language) => language == 1 ? MAX_TEXT_LENGTH_EN : MAX_TEXT_LENGTH;

    /// <summary>The words of the request window (what is missing, <see cref="HintName"/> and <see cref="HintPoints"/>)
    /// or of the start window (<see cref="HintStart"/>).</summary>
    public static string HintText(ResourceManager? rm, int hint)
    {
        if (rm is null || hint == HintNone) return "";
        if (hint == HintStart) return rm.GetScreenText(AbilityHelpSheet, HintStartRow);
        string name = (hint & HintName) != 0 ? rm.GetScreenText(AbilityHelpSheet, HintNameRow) : "";
        string points = (hint & HintPoints) != 0 ? rm.GetScreenText(AbilityHelpSheet, HintPointsRow) : "";
        return name.Length > 0 && points.Length > 0 ? name + "\n" + points : name + points;
    }

    private void Act(int cell, bool offered)
    {
        if (cell == 0)
        {
            PlaySe("se_select");
            selectState = 1;
            isScreenEnd = true;
            StartEdit();
        }
        else if (cell == 1)
        {
            PlaySe("se_select");
            selectState = 2;
            isScreenEnd = true;
            QueueWindow(Setting.Screen.s_SexSelect);
        }
        else if (cell == 70)
        {
            PlaySe("se_select");
            selectState = 3;
            isScreenEnd = true;
            QueueWindow(Setting.Screen.s_ColorSelect);
        }
        else if (IsStartCell(cell) && offered)
        {
            PlaySe("se_select");
            SetActionButtonVisible(5052, false);
            selectState = 4;
            isScreenEnd = true;
            QueueWindow(Setting.Screen.s_Regist);
        }
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    /// <summary>Opens a choice window at layer 200 and removes it when it reports finished.</summary>
    private void QueueWindow(Setting.Screen kind)
    {
        var sp = m_scriptParser!;
        sp.WaitSec(0.01f, false);
        Screen? opened = null;
        sp.AddScript(_ =>
        {
            sp.SetScreen(kind, WindowLayer, true);
            opened = sp.m_sb[WindowLayer];
            return true;
        }, _ =>
        {
            if (opened is null || !sp.m_sb.TryGetValue(WindowLayer, out var s) || !ReferenceEquals(s, opened)) return true;
            if (!s.m_isFinished) return false;
            sp.RemoveScreen(WindowLayer);
            return true;
        }, true);
    }

    private bool ChangePoints(int i, int h)
    {
        var a = Image?.pellAbil;
        if (a is null || (uint)i >= 6u) return false;
        if (h < 0 && a[i] > 1)
        {
            a[i]--;
            abilLeft++;
        }
        else if (h > 0 && abilLeft >= 1 && a[i] < 50)
        {
            a[i]++;
            abilLeft--;
        }
        else return false;
        RewriteAbil();
        if (m_spriteMap.TryGetValue((uint)(1500 + i), out var g))
        {
            g.SetVisible(true);
            g.SetImageGauge(a[i] / 50f);
        }
        return true;
    }

    private void HideCursorOf(int cell)
    {
        int row = Row(cell);
        if (IsStartCell(cell)) SetActionButtonVisible(580, false);
        else if (cell == 0) SetActionButtonVisible(500, false);
        else if (cell == 1) SetActionButtonVisible(501, false);
        else if (cell == 70) SetActionButtonVisible(570, false);
        else if (row is >= 1 and <= 6)
        {
            SetActionButtonVisible(510, false);
            SetActionButtonVisible(1900, false);
            SetActionButtonVisible(1901, false);
        }
    }

    private void ShowCursorOf(int cell)
    {
        int row = Row(cell);
        if (cell == 0) SetActionButtonVisible(500, true);
        else if (cell == 1) SetActionButtonVisible(501, true);
        else if (cell == 70) SetActionButtonVisible(570, true);
        else if (row is >= 1 and <= 6 && Col(cell) == 0) ShowAbilityCursor(row - 1);
    }

    private void ShowAbilityCursor(int i)
    {
        if (m_spriteMap.TryGetValue(510, out var c))
        {
            c.SetDisplayOffsetY(194f + 28f * i);
            c.SetVisible(true);
        }
        ShowTri(i);
        isDownUpDownKey = true;
    }

    private void ShowTri(int i)
    {
        if (m_spriteMap.TryGetValue(1900, out var minus))
        {
            minus.SetDisplayOffsetY(202f + 28f * i);
            minus.SetVisible(Points(i) > 1);
        }
        if (m_spriteMap.TryGetValue(1901, out var plus))
        {
            plus.SetDisplayOffsetY(202f + 28f * i);
            plus.SetVisible(abilLeft > 0);
        }
    }

    // ---- pointer input ----

    public void EnterSelect(int cell)
    {
        if (!isMouseEnable || inputFieldState == InputFieldState.active) return;
        if (!Desktop && !(isOnPointAction && isButtonEnable)) return;
        if (cell != selectTgt) SelectTarget(cell);
        else if (selectState == 0)
        {
            isEnter = true;
            isButtonEnable = false;
        }
    }

    public void SelectTarget(int cell)
    {
        if (!isMouseEnable || inputFieldState == InputFieldState.active) return;
        if (cell == selectTgt) return;
        selectTgt = cell;
        PlaySe("se_cursormove");
        foreach (uint k in new uint[] { 500, 501, 510, 570, 580, 1900, 1901 }) SetActionButtonVisible(k, false);
        if (cell == 0) SetActionButtonVisible(500, true);
        else if (cell == 1) SetActionButtonVisible(501, true);
        else if (cell == 70) SetActionButtonVisible(570, true);
        else if (IsStartCell(cell)) SetActionButtonVisible(580, true);
    }

    public void SelectTargetColorBar(int i)
    {
        if (!isMouseEnable || inputFieldState == InputFieldState.active) return;
        if (isDownUpDownKey)
        {
            isDownUpDownKey = false;
            return;
        }
        if (!(Desktop || isOnPointColorbar)) return;
        int cell = 10 * (i + 1);
        if (selectTgt == cell) return;
        selectTgt = cell;
        PlaySe("se_cursormove");
        foreach (uint k in new uint[] { 500, 501, 570, 580 }) SetActionButtonVisible(k, false);
        if (m_spriteMap.TryGetValue(510, out var c))
        {
            c.SetDisplayOffsetY(194f + 28f * i);
            c.SetVisible(true);
        }
        ShowTri(i);
    }

    public void DownColorTriangle(int k)
    {
        if (!isMouseEnable || inputFieldState == InputFieldState.active) return;
        if (!Desktop && !isOnPointTri) return;
        int row = Row(selectTgt);
        if (row is < 1 or > 6 || Col(selectTgt) != 0) return;
        int i = row - 1;
        if (!ChangePoints(i, k == 0 ? -1 : 1)) return;
        PlaySe("se_cursormove");
        ShowTri(i);
    }

    // ---- the commit ----

    /// <summary>Character ids whose affinity toward the player a colour raises (by 3276) and lowers (by 2457).</summary>
    public static readonly (int[] Up, int[] Down)[] ColourAffinity =
    {
        (new[] { 2, 3, 8 }, new[] { 4, 7 }),
        (new[] { 5, 6, 10 }, new[] { 1, 7, 12, 13 }),
        (new[] { 2, 3, 8 }, new[] { 11, 12, 13 }),
        (new[] { 5, 6, 10 }, new[] { 1 }),
        (new[] { 1, 4, 13 }, new[] { 2, 10 }),
        (new[] { 7, 11, 12 }, new[] { 8, 10 }),
        (new[] { 2, 3, 8 }, new[] { 1 }),
        (new[] { 1, 4, 13 }, new[] { 5, 6, 7 }),
        (new[] { 1, 7, 11, 12 }, new[] { 2, 6, 8 }),
        (new[] { 5, 6, 10 }, new[] { 4, 7, 11 }),
        (new[] { 1, 4, 13 }, new[] { 6, 8 }),
        (new[] { 7, 11, 12 }, new[] { 1, 2, 6, 10 }),
    };

    /// <summary>Commits the set-up into the game state and queues the hand-over to the first start.</summary>
    public void Commit()
    {
        selectState = 5;
        var gd = mydata;
        var img = Image;
        if (gd is null || img is null) return;
        gd.pellName = CommittedName;
        img.loop = 1;
        ref var pc = ref Data.Chara[0];
        pc.name = gd.pellName;
        pc.sex = img.pellSex;
        var abil = new List<float>(6);
        for (int i = 0; i < 6; i++) abil.Add(Setting.AbilityOf(img.pellAbil, i));
        pc.abil = abil;
        gd.SetColorData(0, img.pellColor);
        ApplyStartingAffinities(img);
        QueueClosing();
    }

    /// <summary>The colour and sex changes to every character's stored affinity toward the player (row 0), saturating.</summary>
    public static void ApplyStartingAffinities(SaveDataManager.SaveDataFileImage img)
    {
        var row = img.s_loveList[0].data;
        if (img.pellColor < ColourAffinity.Length)
        {
            var (up, down) = ColourAffinity[img.pellColor];
            foreach (int c in up) Add(row, c, 3276);
            foreach (int c in down) Add(row, c, -2457);
        }
        switch (img.pellSex)
        {
            case 0: Add(row, 4, 6553); break;
            case 1: Add(row, 13, 6553); break;
            default:
                Add(row, 3, 6553);
                Add(row, 13, 3276);
                break;
        }
    }

    private static void Add(uint[] row, int c, int d)
    {
        if ((uint)c >= (uint)row.Length) return;
        long v = Math.Clamp((long)row[c] + d, 0L, 65535L);
        row[c] = (uint)v;
    }

    private void QueueClosing()
    {
        var sp = m_scriptParser!;
        var rm = m_resourceManager!;
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.m_sb[50000]?.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 50000 }, false, true);
        sp.AutoSave(60000);
        sp.AddScript(_ =>
        {
            sp.RemoveScreen(500);
            sp.RemoveScreen(0);
            sp.UnloadTexture("entry");
            rm.UnloadMenuSceneData();
            sp.SetScreen(Setting.Screen.s_FirstLoad, 50001, true);
            sp.m_sb[50001]?.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var ui = m_resourceManager?.GetTexture("interface");
        var entry = m_resourceManager?.GetTexture("entry");
        foreach (uint k in new uint[] { 5000, 5001, 5002, 1900, 1901 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        foreach (uint k in new uint[] { 580, 1 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(entry);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        if (inputField is { IsFocused: true } f)
        {
            _ignoreFieldEvents = true;
            f.Blur();
        }
        _controller?.SetUseInputFeild(false);
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
