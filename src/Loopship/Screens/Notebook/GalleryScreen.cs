using System.Numerics;
using Loopship.Config;

using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The event gallery: a strip of the unlocked memory events, newest first, and a viewer of one event's unlocked
/// scenes. Only events and scenes the player has unlocked are listed; locked ones never show. Leaving sets
/// <c>forward</c> and <c>forwardNext</c> so that the event that opened the gallery goes on.
/// </summary>
/// <remarks>
/// States: 1 the strip, 2 the viewer taking input, 5 a scene's pictures loaded and waiting to be drawn, 6 drawn with
/// the bottom bar still to build, 0 closing. The state machine runs only in frames in which the gallery is not
/// covered and the script queue is empty; pointer presses of other frames wait as flags.
/// </remarks>
public partial class GalleryScreen : RoomScreenBase
{
    public const uint Layer = 50;
    private const float Pitch = 88.5f;

    public int selectTgt, selectState, maxThumb, leftThumb;
    public float scrollX, thumbEnd;
    public readonly float thumbStart = 46.5f, cursorMoveX = Pitch, cursorMoveStart = 33.75f;
    public float scrollMoveStart;
    public readonly float scrollMoveMax = 879f;
    public bool isSliderEnable;
    public SliderNode? sliderSelect;
    public bool isDicision, isA, isB, isSelectL, isSelectR, isSelectL2, isSelectR2;
    public bool isOnPoint, isOnPointBtn, isOnPointLR, isKeyboardSelect, isMouseEnable, isScreenEnd, isUIChange;

    /// <summary>Number of unlocked events, bounded by the order list.</summary>
    public int Count { get; private set; }

    private static readonly List<MemEventData> NoEvents = new();
    private List<MemEventData> Table => m_resourceManager?.m_config?.m_eventData ?? NoEvents;

    /// <summary>Everything the bar-hiding switch shows and hides together: frames, bottom bar, page buttons, texts.</summary>
    private SceneNode? _ui;

    /// <summary>The event shown at list position p: position 0 is the event unlocked last; -1 past the list.</summary>
    public int EventAt(int p)
    {
        var gd = mydata!;
        if ((uint)p >= (uint)Count) return -1;
        return gd.memEventRedistedOrder[Count - 1 - p];
    }

    private string Thumb(int ev) => ThumbNames[(uint)ev < (uint)Table.Count && ev < ThumbNames.Length ? ev : 0];

    private static readonly string[] ThumbNames = Enumerable.Range(0, 90).Select(i => "gallery_s" + i.ToString("D2")).ToArray();

    private static readonly Vector4 DefBlack = new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    private static int Lang => Setting.language is >= 0 and <= 2 ? Setting.language : 1;

    /// <summary>One value per language: Japanese, English, Chinese.</summary>
    private static float ByLang(float ja, float en, float zh) => Lang switch { 0 => ja, 2 => zh, _ => en };

    private static readonly uint[] WhiteList = { 60 };

    /// <summary>
    /// The opener's steps: the gallery's atlases loaded, layer 50 freed, then one step that makes the gallery at layer
    /// 50 with the game-log manager and lays white over it at layer 60, which fades away. The opener goes on once the
    /// gallery has set <c>forward</c> and <c>forwardNext</c>.
    /// </summary>
    public static void QueueOpen(ScriptParser sp)
    {
        ArgumentNullException.ThrowIfNull(sp);
        sp.LoadTexture("gallery");
        sp.LoadTexture("gallery_button");
        sp.WaitLoad();
        sp.RemoveScreenInScript(Layer);
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Gallery, Layer, true);
            sp.SetColorScreen(0xFFFFFFFF, 60);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        sp.SetFadeScreen(WhiteList, 50001, 0.2f, 0, true, true, true);
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        selectTgt = 0;
        mydata = StoreOf(gameLogManager);
        selectableScene.Clear();
        selectableChild.Clear();
        coverOther = true;
        var gd = mydata;
        Count = Math.Clamp(gd.memEventRedistedNum, 0, gd.memEventRedistedOrder?.Length ?? 0);

        Pic("gallery", "gallery_bg", 0, 0f, 0f);
        Pic("gallery", "gallery_scllor", 1100, 39.75f, 473.25f, visible: false);
        if (Desktop) scrollMoveStart = 39f;
        var thumb = Pic("gallery", "gallery_scllorcursor", 1110, scrollMoveStart, 473.25f, visible: false);
        Pic("gallery", "gallery_cursor", 1200, 0f, 83.25f, order: 200);
        maxThumb = Count > 13 ? 14 : Count;
        for (int i = 0; i < maxThumb; i++)
        {
            int k = i;
            var t = Pic("gallery", Thumb(EventAt(i)), (uint)(100 + i), thumbStart + Pitch * i, 96.75f, hits: true);
            if (t is null) continue;
            t.Node.Name = Thumb(EventAt(i));
            OnPress(t.Node, () => EnterSelect(k));
            // On touch devices a touch on a thumbnail is over it even when no enter came before (the same spot again).
            if (!Desktop) t.Node.PointerDown = _ => { if (isMouseEnable) isOnPoint = true; };
            t.Node.PointerEnter = _ => { if (isMouseEnable) isOnPoint = true; };
            t.Node.PointerExit = _ => isOnPoint = false;
        }

        _ui = transform.AddChild(new SceneNode("galleryUI"));
        Pic("gallery", "gallery_wakuue", 1000, 0f, 0f, parent: _ui);
        Pic("gallery", "gallery_wakushita", 1010, 0f, 494.25f, parent: _ui);
        if (Desktop) BuildKeyHints();
        else BuildTouchBar();
        BuildPageButtons();

        var down = Text("downMes", GuideLength, 1, 40, 936f, 508.5f, TextAlign.k_text_Right, 0.62f, DefBlack, 10000);
        var title = Text("evName", (int)ByLang(15, 50, 15), 1, 40, 46.5f, 18.75f, TextAlign.k_text_Left, 0.62f, DefBlack, 10100);
        _ui.AddChild(down.Root);
        _ui.AddChild(title.Root);
        thumbEnd = Pitch * Math.Max(Count - 1, 0);
        for (int k = 0; k < Table.Count; k++)
        {
            string t = resourceManager.GetOthersText(0, k);
            if (t.Length > 0 && t[0] != '[') Table[k].memName = t;
        }
        if (!Desktop && Count >= 11 && thumb is not null) BuildSlider(thumb);
        SetUIFront();
        isUIVisible = true;

        ChangeState(1);
        // The full-screen area that brings a hidden bar back: active only while the bar is hidden.
        btnUIVisibleChangeObj = HitArea("btnUIVisibleChange", Vector2.Zero, new Vector2(1280f, 720f));
        btnUIVisibleChangeObj.PointerDown = _ => { if (isMouseEnable) isY = true; };
        btnUIVisibleChangeObj.Active = false;
        ClearViewerFlags();
        isMouseEnable = false;
        return true;
    }

    private void ClearViewerFlags()
    {
        isA = isB = isX = isY = isLeft = isRight = false;
        isMoveCD = isMoveCDState = false;
        isMoveUp = isMoveDown = isMoveLeft = isMoveRight = false;
    }

    /// <summary>Frames, bottom bar and both texts above everything else of the screen.</summary>
    public void SetUIFront()
    {
        if (_ui is null) return;
        _ui.SiblingIndex = transform.Children.Count - 1;
        if (btnUIVisibleChangeObj is { } o) o.SiblingIndex = transform.Children.Count - 1;
    }

    // ---- the strip ----

    /// <summary>A press on thumbnail sprite <paramref name="i"/>: the first selects, the second opens.</summary>
    public void EnterSelect(int i)
    {
        if (!isMouseEnable || isKeyboardSelect || selectState != 1) return;
        if (!Desktop && !isOnPoint) return;
        int p = leftThumb + i;
        if (p >= Count) return;
        if (p != selectTgt)
        {
            selectTgt = p;
            SetSlider();
            m_scriptParser?.m_soundManager?.PlaySe("se_cursormove", 0.6f);
            PlaceCursor();
            isOnPoint = true;
        }
        else isDicision = true;
    }

    public void ChangeState(int state)
    {
        if (state == 1) EnterList();
        else if (state == 2) EnterViewer();
    }

    private void EnterList()
    {
        selectState = 1;
        selectMemory = -1;
        if (sliderSelect is not null)
        {
            sliderSelect.Active = true;
            SetSlider();
        }
        SetActive(true);
        Show(0, true);
        for (int i = 0; i < maxThumb; i++) Show((uint)(100 + i), leftThumb + i < Count);
        PlaceCursor();
        Show(2060, false);
        Show(2070, false);
        bool many = Count > 10;
        Show(1100, many);
        Show(1110, many);
        if (Desktop)
        {
            foreach (uint k in OptionalHints) Show(k, false);
            Show(2000, true);
            Show(2010, true);
            Show(2050, true);
            Show(2040, many);
        }
        else
        {
            foreach (uint k in ViewerTouch) Show(k, false);
            Show(4040, true);
            Show(4070, true);
            Show(4000, many);
            Show(4030, many);
            Show(4010, true);
            Show(4020, true);
        }
        Say("evName", "");
        if (_ui is not null) _ui.Active = true;
        if (btnUIVisibleChangeObj is not null) btnUIVisibleChangeObj.Active = false;
        LayoutList();
    }

    private void PlaceCursor()
    {
        int i = selectTgt - leftThumb;
        if (i < 0 || i >= maxThumb || selectTgt >= Count) Show(1200, false);
        else
        {
            Show(1200, selectState == 1);
            Move(1200, thumbStart + Pitch * selectTgt - scrollX - 12.75f, 83.25f);
        }
        // The scroll thumb's travel divides by N - 1: it is placed only while it shows.
        if (Count > 10) Move(1110, 39f + scrollMoveMax / (Count - 1) * selectTgt, 473.25f);
    }

    private void Move(uint key, float x, float y)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetDisplayOffset(x, y);
    }

    /// <summary>Eases the strip so the selection stays between the fourth and the seventh slot.</summary>
    public void ScrollThumb()
    {
        float a = Pitch * selectTgt, b;
        float max = Math.Max(thumbEnd - 9 * Pitch, 0f);
        if (scrollX > 0 && a < scrollX + 3 * Pitch) b = scrollX + 3 * Pitch;
        else if (a > scrollX + 6 * Pitch && scrollX < max) b = scrollX + 6 * Pitch;
        else b = a;
        scrollX = Math.Clamp(scrollX + (a - b) / 10f, 0f, max);
        int left = Math.Max(0, (int)MathF.Floor(scrollX / Pitch) - 2);
        if (left != leftThumb)
        {
            leftThumb = left;
            for (int i = 0; i < maxThumb; i++)
            {
                int p = leftThumb + i;
                uint key = (uint)(100 + i);
                if (p < Count && ChangePackedTexture("gallery", Thumb(EventAt(p)), key) == 1 && m_spriteMap.TryGetValue(key, out var t))
                    t.Node.Name = Thumb(EventAt(p));
                Show(key, p < Count && selectState == 1);
            }
        }
        for (int i = 0; i < maxThumb; i++) Move((uint)(100 + i), Pitch * i + Pitch * leftThumb + thumbStart - scrollX, 96.75f);
        PlaceCursor();
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (covered || QueueBusy)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        switch (selectState)
        {
            case 1: List(controllerContext); break;
            case 2: Viewer(controllerContext); break;
            case 5:
                DispMem();
                SetUIFront();
                selectState = 6;
                break;
            case 6:
                if (isUIChange)
                {
                    isUIChange = false;
                    UIChange();
                }
                selectState = 2;
                isMoveUp = isMoveDown = isMoveLeft = isMoveRight = false;
                ShowDown();
                SetUIFront();
                break;
            case 0:
                Close();
                break;
        }
        isMouseEnable = !_closed;
        return true;
    }

    private bool _closed;

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        var sp = m_scriptParser!;
        mydata!.forward = true;
        mydata.forwardNext = true;
        sp.SetFadeScreen(LayerList, 50002, 0.25f, 0, false, true, true);
        sp.UnloadTexture("gallery");
        sp.UnloadTexture("gallery_button");
        sp.WaitFade(FadeList, true, true);
    }

    private static readonly uint[] LayerList = { Layer };
    private static readonly uint[] FadeList = { 50002 };

    private void List(IControllerInput? input)
    {
        int before = selectTgt;
        int h = Util.IsMenuLeftRight(input, 30, 8);
        if (h == 0)
        {
            if (isSelectR) h = 1;
            else if (isSelectL) h = -1;
            isSelectR = isSelectL = false;
        }
        selectTgt += h;
        isKeyboardSelect = h != 0;
        if (Count > 10)
        {
            int v = Util.IsMenuUpDown(input, 30, 8);
            if (v == 0) v = -Wheel(input);
            if (v == 0)
            {
                if (isSelectR2) v = 1;
                else if (isSelectL2) v = -1;
            }
            isSelectR2 = isSelectL2 = false;
            int was = selectTgt;
            selectTgt += 10 * v;
            if (was > 0 && selectTgt < 0) selectTgt = 0;
            if (selectTgt >= Count && was < Count - 1) selectTgt = Count - 1;
            if (v != 0) SetSlider();
        }
        isSelectR2 = isSelectL2 = false;
        if (Count == 0) selectTgt = 0;
        else if (selectTgt < 0) { selectTgt = Count - 1; SetSlider(); }
        else if (selectTgt >= Count) { selectTgt = 0; SetSlider(); }
        else if (h != 0) SetSlider();
        if (Count > 10) ScrollThumb();
        if (selectTgt != before)
        {
            m_scriptParser?.m_soundManager?.PlaySe("se_cursormove", 0.6f);
            PlaceCursor();
        }
        else if (Count > 0 && (Pressed(input, 0) || isDicision || isA))
        {
            isDicision = isA = isB = false;
            PlaySe("se_select");
            ChangeState(2);
        }
        else if (Pressed(input, 1) || isB)
        {
            PlaySe("se_cancel");
            selectState = 0;
            isScreenEnd = true;
        }
        isDicision = isA = isB = false;
        if (isUIChange && selectState == 1)
        {
            isUIChange = false;
            UIChange();
        }
    }

    public override bool MyFinalize()
    {
        if (!IsFinalized) ReleaseSceneNow();
        SetActive(false);
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
