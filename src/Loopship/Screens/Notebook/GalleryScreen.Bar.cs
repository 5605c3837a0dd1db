using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The gallery's bottom bar: key hints with their guide labels on the desktop edition, picture buttons with hit areas
/// on touch devices, the page buttons of the viewer, the touch scroll bar, and the switch that hides the bar.
/// </summary>
public partial class GalleryScreen
{
    /// <summary>Desktop key hints: A, B, X, Y, up/down, left/right.</summary>
    public static readonly uint[] HintKeys = { 2000, 2010, 2020, 2030, 2040, 2050 };
    private static readonly uint[] OptionalHints = { 2020, 2030 };
    private static readonly string[] HintNames = { "btnA", "btnB", "btnX", "btnY", "btnLstickUD", "btnLstickLR" };
    private static readonly float[] HintHitW = { 165f, 135f, 190f, 162f, 210f, 125f };
    private static readonly float[] HintHitY = { 5f, 5f, 5f, 5f, -1f, -5f };

    /// <summary>Touch buttons of the list and of the viewer.</summary>
    public static readonly uint[] TouchKeys = { 4000, 4010, 4020, 4030, 4040, 4050, 4060, 4070, 4080, 4090, 4100, 4110, 4120, 4130 };
    private static readonly uint[] ViewerTouch = { 4050, 4060, 4080, 4090, 4100, 4110, 4120, 4130 };

    private const float BarY = 507.75f, TextRight = 936f;
    private readonly List<UIButtonSetting> _barHints = new();

    private bool Gamepad => mydata?.pf_uiMode == 1;

    private string HintPicture(uint key) => key switch
    {
        // The direction hints are made on a blank key cap, whose label writes the arrows on the keyboard; with the
        // gamepad (whose labels are hidden) they show the stick's own signs.
        2040 when Gamepad => "gallery_Lstijouge",
        2050 when Gamepad => "gallery_Lstisayuu",
        _ => BasePicture(key),
    };

    /// <summary>The picture a hint is made with.</summary>
    private string BasePicture(uint key)
    {
        string kb = Gamepad ? "" : "_KB";
        return key switch
        {
            2000 => "gallery_A" + kb,
            2010 => "gallery_B" + kb,
            2020 => "gallery_X" + kb,
            2030 => "gallery_Y" + kb,
            _ => "gallery_Y_KB",
        };
    }

    /// <summary>The list state's place of a desktop hint (left edge, authoring units) by input mode and language.</summary>
    private float ListHintX(uint key) => (key, Gamepad) switch
    {
        (2000, false) => ByLang(675.3f, 757.65f, 739.08f),
        (2000, true) => ByLang(711.75f, 788.775f, 780.075f),
        (2010, false) => ByLang(829.575f, 859.875f, 848.4f),
        (2010, true) => ByLang(842.25f, 877.65f, 866.55f),
        (2040, false) => ByLang(390.75f, 491.25f, 523.95f),
        (2040, true) => ByLang(438f, 528f, 571.95f),
        (_, false) => ByLang(564.525f, 653.925f, 629.55f),
        _ => ByLang(609.75f, 688.875f, 678.525f),
    };

    /// <summary>Characters a line of the guide text holds, by language.</summary>
    public static int GuideLength => (int)ByLang(50, 130, 50);

    /// <summary>Room between a label's last letter and the key hint right of it, and between that hint and the next
    /// label (authoring units).</summary>
    private const float LabelGap = 4f, HintGap = 12f;

    /// <summary>The displayed size of a hint in authoring units by the input mode.</summary>
    private Vector2 HintSize => Gamepad ? new Vector2(34f, 34f) : new Vector2(59f, 36f);

    private void BuildKeyHints()
    {
        string[] actions = { SubmitIcon, CancelIcon, SpeakIcon, DataIcon, "jouge", "sayuu" };
        for (int i = 0; i < HintKeys.Length; i++)
        {
            uint key = HintKeys[i];
            var s = Pic("gallery", BasePicture(key), key, 0f, BarY, visible: false, parent: _ui);
            if (s is null) continue;
            if (HintPicture(key) != BasePicture(key)) ChangePackedTexture("gallery", HintPicture(key), key);
            s.SetSizeInDisplay(HintSize * ToFrame);
            var h = new UIButtonSetting(s.Node);
            h.Initialize(actions[i], m_scriptParser, -23.5f, 11.5f, 49f, 23f);
            _barHints.Add(h);
            int index = i;
            var hit = HitArea(HintNames[i], new Vector2(0f, (s.Node.Size.Y - 45f) * 0.5f - HintHitY[i]), new Vector2(HintHitW[i], 45f), s.Node);
            hit.PointerDown = _ => EnterTargetTit(index);
        }
    }

    /// <summary>
    /// A press on a bottom-bar button (desktop key hints 0..5: A advance or open, B back, X variant, Y bar; the
    /// direction hints do nothing).
    /// </summary>
    public void EnterTargetTit(int index)
    {
        if (!isMouseEnable) return;
        switch (index)
        {
            case 0: isA = true; break;
            case 1: isB = true; break;
            case 2: isX = true; break;
            case 3: isY = true; break;
        }
    }

    // ---- touch ----

    private Sprite2dEffectArg? TouchPic(uint key, string rect, float x)
        => Pic("gallery_button", rect, key, x, BarY, visible: false, parent: _ui);

    private void TouchHit(Sprite2dEffectArg? on, string name, float w, float h, float dx, Action press)
    {
        if (on is null) return;
        var hit = HitArea(name, new Vector2((on.Node.Size.X - w) * 0.5f + dx, (on.Node.Size.Y - h) * 0.5f - 16f), new Vector2(w, h), on.Node);
        hit.PointerEnter = _ => isOnPointBtn = true;
        hit.PointerExit = _ => isOnPointBtn = false;
        // A finger that lifts and touches the same button again brings no new enter: the touch itself is over it.
        hit.PointerDown = _ => isOnPointBtn = true;
        hit.PointerUp = _ =>
        {
            if (isMouseEnable && isOnPointBtn) press();
            isOnPointBtn = false;
        };
    }

    private void HeldHit(Sprite2dEffectArg? on, string name, float dx, Action<bool> held)
    {
        if (on is null) return;
        var hit = HitArea(name, new Vector2((on.Node.Size.X - 65f) * 0.5f + dx, (on.Node.Size.Y - 80f) * 0.5f - 16f), new Vector2(65f, 80f), on.Node);
        hit.PointerDown = _ =>
        {
            if (!isMouseEnable) return;
            isOnPointBtn = true;
            held(true);
        };
        hit.PointerUp = _ =>
        {
            held(false);
            isOnPointBtn = false;
        };
    }

    private void BuildTouchBar()
    {
        TouchHit(TouchPic(4000, "gallery_Left2", 413.25f), "btnLeft2", 65f, 58f, -31f, () => isSelectL2 = true);
        TouchHit(TouchPic(4010, "gallery_Left", 446.25f), "btnLeft", 65f, 58f, 0f, () => isSelectL = true);
        TouchHit(TouchPic(4020, "gallery_Right", ByLang(528.75f, 539.25f, 531.75f)), "btnRight", 65f, 58f, -31f, () => isSelectR = true);
        TouchHit(TouchPic(4030, "gallery_Right2", ByLang(561.75f, 571.5f, 564.75f)), "btnRight2", 65f, 58f, 0f, () => isSelectR2 = true);
        TouchHit(TouchPic(4040, "gallery_back", BackX(list: true)), "btnBack", ByLang(157f, 114f, 125f), 58f, 0f, () => isB = true);
        TouchHit(TouchPic(4050, "gallery_Right", 0f), "btnNext", ByLang(112f, 112f, 111f), 58f, 0f, () => isA = true);
        TouchHit(TouchPic(4060, "gallery_kakusyuku", 0f), "btnKakusyuku", ByLang(192f, 192f, 199f), 58f, 0f, () => { if (moveCD) isMoveCD = true; });
        TouchHit(TouchPic(4070, "gallery_omoidasu", ByLang(687f, 771.75f, 756f)), "btnOmoidasu", ByLang(190f, 120f, 114f), 58f, 0f, () => isA = true);
        TouchHit(TouchPic(4080, "gallery_henka", 0f), "btnHenka", ByLang(190f, 159f, 158f), 58f, 0f, () => isX = true);
        TouchHit(TouchPic(4090, "gallery_wakukesu", 0f), "btnWaku", ByLang(154f, 129f, 159f), 58f, 0f, () => isY = true);
        HeldHit(TouchPic(4100, "gallery_Down", 0f), "btnDown", 0f, v => isMoveDown = v);
        HeldHit(TouchPic(4110, "gallery_Right", 0f), "btnRight", 0f, v => isMoveRight = v);
        HeldHit(TouchPic(4120, "gallery_Up", 0f), "btnUp", -31f, v => isMoveUp = v);
        HeldHit(TouchPic(4130, "gallery_Left", 0f), "btnLeft", -31f, v => isMoveLeft = v);
    }

    private static float BackX(bool list) => Setting.language == 1 && !list ? 868.5f : ByLang(843.75f, 874.5f, 866.25f);

    /// <summary>Authoring width a touch button's hit area takes in the bar.</summary>
    private static float TouchWidth(uint key) => key switch
    {
        4040 => ByLang(157f, 114f, 125f),
        4050 => ByLang(112f, 112f, 111f),
        4060 => ByLang(192f, 192f, 199f),
        4080 => ByLang(190f, 159f, 158f),
        4090 => ByLang(154f, 129f, 159f),
        _ => 65f,
    } * 0.75f;

    // ---- page buttons and the scroll bar ----

    private void BuildPageButtons()
    {
        var l = Pic("gallery", "data_LB", 2060, 1f, 255.75f, visible: false, hits: true, parent: _ui);
        var r = Pic("gallery", "data_RB", 2070, 913.25f, 255.75f, visible: false, hits: true, parent: _ui);
        void Wire(Sprite2dEffectArg? s, string action, int dir)
        {
            if (s is null) return;
            var h = new UIButtonSetting(s.Node);
            h.LRInitialize(action, m_scriptParser);
            _barHints.Add(h);
            s.Node.PointerEnter = _ => isOnPointLR = true;
            s.Node.PointerExit = _ => isOnPointLR = false;
            if (!Desktop) s.Node.PointerDown = _ => isOnPointLR = true;
            if (Desktop) s.Node.PointerDown = _ => EnterLRButton(dir);
            else s.Node.PointerUp = _ => { if (isOnPointLR) EnterLRButton(dir); };
        }
        Wire(l, StatusViewIcon, 0);
        Wire(r, SettingViewIcon, 1);
    }

    /// <summary>A press on a page button: 0 the previous event, 1 the next.</summary>
    public void EnterLRButton(int dir)
    {
        if (!isMouseEnable) return;
        if (dir == 0) isLeft = true;
        else isRight = true;
    }

    private void BuildSlider(Sprite2dEffectArg thumb)
    {
        isSliderEnable = true;
        float handle = thumb.Node.Size.X;
        var s = new SliderNode("SliderSelect")
        {
            Position = new Vector2(53f, 631f),
            Size = new Vector2(1188f, 16f),
            MinValue = 0,
            MaxValue = Count - 1,
            HandleInset = handle * 0.5f,
            // The handle travels the track less its own width, so both ends can be reached.
            Travel = Math.Clamp(1188f - handle, 1f, scrollMoveMax * ToFrame),
        };
        s.SetValueWithoutNotify(selectTgt);
        transform.AddChild(s);
        // The transparent fill: a finger's height of the bar (50 high, its middle 24 above the track's) takes the
        // presses the thin track would miss; its drags are the slider's.
        s.AddChild(new RectNode("Select Fill")
        {
            Position = new Vector2(0f, (16f - 50f) * 0.5f - 24f),
            Size = new Vector2(1188f, 50f),
            Color = ColorF.Transparent,
            RaycastTarget = true,
        });
        s.ValueChanged = (_, v) => SelectSliderChanged(v);
        sliderSelect = s;
    }

    /// <summary>The touch scroll bar moved: the selection follows it.</summary>
    public void SelectSliderChanged(int value)
    {
        if (selectState != 1 || (uint)value >= (uint)Count) return;
        int before = selectTgt;
        selectTgt = value;
        ScrollThumb();
        if (selectTgt != before)
        {
            m_scriptParser?.m_soundManager?.PlaySe("se_cursormove", 0.6f);
            PlaceCursor();
        }
    }

    private void SetSlider() => sliderSelect?.SetValueWithoutNotify(selectTgt);

    // ---- layout ----

    /// <summary>The bar of the list state.</summary>
    private void LayoutList()
    {
        if (Desktop)
        {
            var items = new List<(uint, string)>();
            if (Count > 10) items.Add((2040, ScreenText(10, 0)));
            AddLabels(items, ScreenText(10, Gamepad ? 2 : 8), 2050, 2000, 2010);
            var xs = new float[items.Count];
            for (int i = 0; i < xs.Length; i++) xs[i] = ListHintX(items[i].Item1);
            LayoutHints(items, xs);
        }
        else
        {
            Move(4040, BackX(list: true), BarY);
            Move(4070, ByLang(687f, 771.75f, 756f), BarY);
            Move(4020, ByLang(528.75f, 539.25f, 531.75f), BarY);
            Move(4010, 446.25f, BarY);
            SayTouch(ScreenText(10, 14), Count > 10 ? 413.25f : 446.25f);
        }
    }

    /// <summary>The labels of one guide row, split at ';', each given to the next key of <paramref name="keys"/>.</summary>
    private static void AddLabels(List<(uint, string)> items, string row, params uint[] keys)
    {
        var parts = row.Split(';');
        for (int i = 0; i < keys.Length; i++) items.Add((keys[i], i < parts.Length ? parts[i].Trim() : ""));
    }

    private float GuideFont
    {
        get
        {
            var area = m_textAreaMap["downMes"];
            return area.textSpriteList.Count > 0 ? area.textSpriteList[0].FontSize : 29f;
        }
    }

    /// <summary>Width in authoring units of a piece of the guide text.</summary>
    private float GuideWidth(ReadOnlySpan<char> text) => m_resourceManager!.TextMeasurer.MeasureWidth(text, GuideFont) / ToFrame;

    /// <summary>
    /// Blanks about <paramref name="width"/> authoring units wide: em spaces (the widest blank, so the guide keeps
    /// within its count of characters), then, when <paramref name="fine"/>, an en space, no-break spaces and hair
    /// spaces for the rest, so a label ends within half a hair space of where it is asked to (no break and no trimming
    /// takes any of them away); without them, whole em spaces never narrower than asked.
    /// </summary>
    private string Blanks(float width, bool fine)
    {
        if (!(width > 0f)) return "";
        var m = m_resourceManager!.TextMeasurer;
        float Advance(char c) { float a = m.GlyphAdvance(c, GuideFont) / ToFrame; return a > 0f ? a : 1f; }
        float em = Advance(EmSpace), en = Advance(EnSpace), nbsp = Advance(NoBreakSpace), hair = Advance(HairSpace);
        int n = (int)MathF.Floor(width / em);
        float rest = width - n * em;
        if (!fine) return new string(EmSpace, n + (rest > 0.01f ? 1 : 0));
        var sb = new StringBuilder(n + 8).Append(EmSpace, n);
        if (rest >= en) { sb.Append(EnSpace); rest -= en; }
        int wide = (int)MathF.Floor(rest / nbsp);
        sb.Append(NoBreakSpace, wide);
        return sb.Append(HairSpace, (int)MathF.Round((rest - wide * nbsp) / hair)).ToString();
    }

    /// <summary>The blanks the guide text is spaced with (the window's font holds them from the start, so they are
    /// measured as they are drawn the first time the bar is laid out).</summary>
    public const char EmSpace = '\u2003', EnSpace = '\u2002', NoBreakSpace = '\u00A0', HairSpace = '\u200A';

    /// <summary>
    /// The guide text, right-aligned at the text's place: each label ends just left of the right edge given for it
    /// (<paramref name="ends"/>, authoring units, left to right). Blanks come in fine steps while the text keeps to
    /// its count of characters, else in whole ideographic spaces.
    /// </summary>
    private string GuideText(IReadOnlyList<string> labels, IReadOnlyList<float> ends)
    {
        string text = "";
        foreach (bool fine in new[] { true, false })
        {
            text = "";
            for (int i = labels.Count - 1; i >= 0; i--)
            {
                float left = TextRight - GuideWidth(text);
                text = labels[i] + Blanks(left - ends[i], fine) + text;
            }
            if (text.Length <= GuideLength) break;
        }
        return text;
    }

    /// <summary>
    /// Lays the desktop hints out at <paramref name="xs"/> (left edges, authoring units), each label written just left
    /// of its own hint in the guide text, so the bar reads "label, key" from left to right. Hints not listed are hidden.
    /// </summary>
    private void LayoutHints(List<(uint Key, string Label)> items, float[] xs)
    {
        foreach (uint k in HintKeys) Show(k, false);
        var size = HintSize;
        var labels = new string[items.Count];
        var ends = new float[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            labels[i] = items[i].Label;
            ends[i] = xs[i] - LabelGap;
            uint key = items[i].Key;
            if (m_spriteMap.TryGetValue(key, out var s))
            {
                s.SetSizeInDisplay(size * ToFrame);
                s.SetDisplayOffset(xs[i], BarY);
                s.SetVisible(true);
                // The hit area ends at the hint's right edge and reaches left over its label, at its full width.
                int idx = Array.IndexOf(HintKeys, key);
                foreach (var c in s.Node.Children)
                    if (c is RectNode r && idx >= 0 && r.Name == HintNames[idx])
                    {
                        r.Size = new Vector2(HintHitW[idx], r.Size.Y);
                        r.Position = new Vector2(size.X * ToFrame - HintHitW[idx], r.Position.Y);
                    }
            }
        }
        StackLeftOnTop(items, xs);
        Say("downMes", GuideText(labels, ends));
    }

    /// <summary>
    /// Orders the hints so that one further left lies above one further right: where a hint's hit area reaches left
    /// over the hint before it (a label narrower than the area), that hint's own area, above, takes the press, and the
    /// overlap only ever lands on the label left of it.
    /// </summary>
    private void StackLeftOnTop(List<(uint Key, string Label)> items, float[] xs)
    {
        var nodes = new List<(SceneNode Node, float X)>(HintKeys.Length);
        foreach (uint key in HintKeys)
        {
            if (!m_spriteMap.TryGetValue(key, out var s) || s.Node.Parent is null) continue;
            int at = items.FindIndex(it => it.Key == key);
            nodes.Add((s.Node, at >= 0 ? xs[at] : float.MaxValue));
        }
        var slots = nodes.Select(n => n.Node.SiblingIndex).Order().ToArray();
        var order = nodes.OrderByDescending(n => n.X).ToArray();
        for (int i = 0; i < order.Length; i++) order[i].Node.SiblingIndex = slots[i];
    }

    /// <summary>Places of the viewer's hints: right to left from the text's right edge, each hint after its label.</summary>
    private float[] ViewerHintX(List<(uint Key, string Label)> items)
    {
        var xs = new float[items.Count];
        float right = TextRight;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            xs[i] = right - HintSize.X;
            right = xs[i] - LabelGap - GuideWidth(items[i].Label) - HintGap;
        }
        return xs;
    }

    /// <summary>The touch guide text: right-aligned at its place, its words ending left of the leftmost button.</summary>
    private void SayTouch(string text, float leftmost) => Say("downMes", GuideText(new[] { text }, new[] { leftmost - 8f }));

    /// <summary>The viewer's bar for the scene on view.</summary>
    public void ShowDown()
    {
        bool variants = selectableChild.Count >= 2;
        var scene = CurrentScene;
        bool drawn = scene is not null && selectChild >= 0;
        bool ud = drawn && moveUD, lr = drawn && moveLR, cd = drawn && moveCD;
        int gp = Gamepad ? 1 : 0;
        Show(2060, true);
        Show(2070, true);
        if (Desktop)
        {
            var items = new List<(uint, string)>();
            if (ud) items.Add((2040, ScreenText(10, gp == 1 ? 3 : 10)));
            else if (cd) items.Add((2040, ScreenText(10, gp == 1 ? 4 : 11)));
            if (lr) items.Add((2050, ScreenText(10, gp == 1 ? 5 : 12)));
            if (variants && drawn) items.Add((2020, ScreenText(10, gp == 1 ? 6 : 13)));
            AddLabels(items, ScreenText(10, gp == 1 ? 7 : 9), 2030, 2000, 2010);
            LayoutHints(items, ViewerHintX(items));
            return;
        }
        var text = new StringBuilder();
        // Words apart by two blanks in English, by one wide blank in Japanese and Chinese.
        string apart = Lang == 1 ? "  " : "\u3000";
        void Row(int r)
        {
            if (text.Length > 0) text.Append(apart);
            text.Append(ScreenText(10, r).Replace(";", apart));
        }
        if (ud) Row(10);
        else if (cd) Row(11);
        if (lr) Row(12);
        if (variants && drawn) Row(13);
        Row(9);
        foreach (uint k in TouchKeys) Show(k, false);
        // Right to left from Back: Next, the bar switch, then the scene's own buttons.
        float x = BackX(list: false);
        Move(4040, x, BarY);
        Show(4040, true);
        float Place(uint key, float before)
        {
            float w = TouchWidth(key);
            float at = before - 6f - w;
            Move(key, at + (w - 48f) * 0.5f, BarY);
            Show(key, true);
            return at;
        }
        x = Place(4050, x);
        x = Place(4090, x);
        if (variants && drawn) x = Place(4080, x);
        if (cd) x = Place(4060, x);
        if (lr) { x = Place(4110, x); x = Place(4130, x); }
        if (ud) { x = Place(4100, x); x = Place(4120, x); }
        SayTouch(text.ToString(), x);
    }

    /// <summary>Hides the whole bottom bar and clears the guide text.</summary>
    public void ClearDown()
    {
        foreach (uint k in HintKeys) Show(k, false);
        foreach (uint k in TouchKeys) Show(k, false);
        Show(2060, false);
        Show(2070, false);
        Say("downMes", "");
    }

    /// <summary>
    /// Shows or hides frames, texts, page buttons and the scene's buttons together; while they are hidden a press
    /// anywhere brings them back.
    /// </summary>
    public void SetUIVisibe(bool visible)
    {
        isUIVisible = visible;
        if (_ui is not null) _ui.Active = visible;
        if (btnUIVisibleChangeObj is not null) btnUIVisibleChangeObj.Active = !visible;
    }

    /// <summary>After a switch between keyboard and gamepad: hint pictures, sizes and labels for the new mode.</summary>
    public void UIChange()
    {
        if (Desktop)
            foreach (uint k in HintKeys)
                ChangePackedTexture("gallery", HintPicture(k), k);
        foreach (var h in _barHints) h.ChangeButtonIcon();
        if (selectState == 1) LayoutList();
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        isUIChange = true;
        return true;
    }
}
