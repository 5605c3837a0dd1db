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
public class GalleryScreen : RoomScreenBase
{
    public const uint Layer = 50;
    private const float Pitch = 88.5f;

    public int selectTgt, selectState, maxThumb, leftThumb;
    public float scrollX, thumbEnd;
    public bool isDicision, isA, isB, isX, isLeft, isRight, isKeyboardSelect, isMouseEnable, isScreenEnd;

    /// <summary>The viewer: the event on view, its unlocked scenes and the unlocked variants of the current scene.</summary>
    public int selectMemory = -1, selectScene = -1, selectChild = -1;
    public readonly List<int> selectableScene = new(), selectableChild = new();

    /// <summary>Number of unlocked events, bounded by the order list.</summary>
    public int Count { get; private set; }

    private static readonly List<MemEventData> NoEvents = new();
    private List<MemEventData> Table => m_resourceManager?.m_config?.m_eventData ?? NoEvents;

    /// <summary>The event shown at list position p: position 0 is the event unlocked last; -1 past the list.</summary>
    public int EventAt(int p)
    {
        var gd = mydata!;
        if ((uint)p >= (uint)Count) return -1;
        return gd.memEventRedistedOrder[Count - 1 - p];
    }

    private string Thumb(int ev) => "gallery_s" + ((uint)ev < (uint)Table.Count ? ev : 0).ToString("D2");

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        Count = Math.Clamp(gd.memEventRedistedNum, 0, gd.memEventRedistedOrder?.Length ?? 0);
        selectTgt = 0;
        Pic("gallery", "gallery_bg", 0, 0f, 0f);
        Pic("gallery", "gallery_wakuue", 1000, 0f, 0f);
        Pic("gallery", "gallery_wakushita", 1010, 0f, 494.25f);
        Pic("gallery", "gallery_scllor", 1100, 39.75f, 473.25f, visible: false);
        Pic("gallery", "gallery_scllorcursor", 1110, 39f, 473.25f, visible: false);
        Pic("gallery", "gallery_cursor", 1200, 0f, 83.25f, order: 200);
        maxThumb = Count > 13 ? 14 : Count;
        for (int i = 0; i < maxThumb; i++)
        {
            int k = i;
            var t = Pic("gallery", Thumb(EventAt(i)), (uint)(100 + i), 46.5f + Pitch * i, 96.75f, hits: true);
            if (t is not null) OnPress(t.Node, () => Touched(k));
        }
        string kb = gd.pf_uiMode == 1 ? "" : "_KB";
        var a = Pic("gallery", "gallery_A" + kb, 2000, 757.65f, 507.75f, hits: true);
        var b = Pic("gallery", "gallery_B" + kb, 2010, 859.875f, 507.75f, hits: true);
        if (a is not null) { KeyHint(a, SubmitIcon, -23.5f, 11.5f); OnPress(a.Node, () => { if (isMouseEnable) isA = true; }); }
        if (b is not null) { KeyHint(b, CancelIcon, -23.5f, 11.5f); OnPress(b.Node, () => { if (isMouseEnable) isB = true; }); }
        Pic("gallery", "data_LB", 2060, 1f, 255.75f, visible: false);
        Pic("gallery", "data_RB", 2070, 913.25f, 255.75f, visible: false);
        Text("downMes", 130, 1, 40, 936f, 508.5f, TextAlign.k_text_Right, 0.62f, null, 10000);
        Text("evName", 50, 1, 40, 46.5f, 18.75f, TextAlign.k_text_Left, 0.62f, null, 10100);
        thumbEnd = Pitch * Math.Max(Count - 1, 0);
        for (int k = 0; k < Table.Count; k++)
        {
            string t = resourceManager.GetOthersText(0, k);
            if (t.Length > 0 && t[0] != '[') Table[k].memName = t;
        }
        ChangeState(1);
        isMouseEnable = false;
        return true;
    }

    private void Touched(int i)
    {
        if (!isMouseEnable || isKeyboardSelect || selectState != 1) return;
        int p = leftThumb + i;
        if (p >= Count) return;
        if (p != selectTgt) { selectTgt = p; PlaySe("se_cursormove"); PlaceCursor(); }
        else isDicision = true;
    }

    public void ChangeState(int state)
    {
        selectState = state;
        if (state == 1)
        {
            selectMemory = -1;
            Show(0, true);
            for (int i = 0; i < maxThumb; i++) Show((uint)(100 + i), leftThumb + i < Count);
            PlaceCursor();
            Show(2060, false);
            Show(2070, false);
            Show(1100, Count > 10);
            Show(1110, Count > 10);
            Say("downMes", (Count > 10 ? ScreenText(10, 0) : "") + ScreenText(10, mydata!.pf_uiMode == 1 ? 2 : 8));
            Say("evName", "");
        }
        else if (state == 2)
        {
            Show(0, false);
            for (int i = 0; i < maxThumb; i++) Show((uint)(100 + i), false);
            Show(1200, false);
            Show(1100, false);
            Show(1110, false);
            OpenEvent(EventAt(selectTgt));
        }
    }

    /// <summary>
    /// Opens an event in the viewer: a scene counts when its bit is set or any of its variants was unlocked on its own;
    /// a variant counts only when its own bit is set, so locked pictures never show.
    /// </summary>
    private void OpenEvent(int ev)
    {
        selectMemory = ev;
        selectableScene.Clear();
        selectScene = -1;
        var rec = mydata!.baseData.memEventList;
        if ((uint)ev < (uint)Table.Count && rec is not null && ev < rec.Length && rec[ev] is { childImg: not null } r)
            for (int sc = 0; sc < 16 && sc < Table[ev].scenes.Count; sc++)
                if ((r.sceneList & (1u << sc)) != 0 || (sc < r.childImg.Length && r.childImg[sc] != 0)) selectableScene.Add(sc);
        if (selectableScene.Count > 0) selectScene = 0;
        Variants();
        Say("evName", (uint)ev < (uint)Table.Count ? TextArea.EscapePlayerText(Table[ev].memName) : "");
        Show(2060, true);
        Show(2070, true);
        Say("downMes", ScreenText(10, mydata.pf_uiMode == 1 ? 7 : 9));
    }

    private void Variants()
    {
        selectableChild.Clear();
        selectChild = -1;
        if (selectScene < 0) return;
        int sc = selectableScene[selectScene];
        var scene = Table[selectMemory].scenes[sc];
        uint bits = mydata!.baseData.memEventList[selectMemory].childImg[sc];
        for (int c = 0; c < 16; c++)
            if ((bits & (1u << c)) != 0 && (scene.type == memSceneType.memSceneType_Chara || c < scene.images.Count)) selectableChild.Add(c);
        if (selectableChild.Count > 0) selectChild = 0;
    }

    private void PlaceCursor()
    {
        int i = selectTgt - leftThumb;
        if (i < 0 || i >= maxThumb || selectTgt >= Count) { Show(1200, false); return; }
        Show(1200, true);
        Move(1200, 46.5f + Pitch * selectTgt - scrollX - 12.75f, 83.25f);
        if (Count > 1 && m_spriteMap.TryGetValue(1110, out _))
            Move(1110, 39f + 879f / (Count - 1) * selectTgt, 473.25f);
    }

    private void Move(uint key, float x, float y)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.Node.Position = new Vector2(x, y) * ToFrame;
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
                if (p < Count && ChangePackedTexture("gallery", Thumb(EventAt(p)), (uint)(100 + i)) == 1)
                    m_spriteMap[(uint)(100 + i)].Node.Name = Thumb(EventAt(p));
                Show((uint)(100 + i), p < Count);
            }
        }
        for (int i = 0; i < maxThumb; i++) Move((uint)(100 + i), Pitch * i + Pitch * leftThumb + 46.5f - scrollX, 96.75f);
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
        var input = Desktop ? controllerContext : null;
        var sp = m_scriptParser!;
        switch (selectState)
        {
            case 1: List(input); break;
            case 2: Viewer(input); break;
            case 0 when !isScreenEnd:
                break;
        }
        if (selectState == 0 && isScreenEnd && !_closed)
        {
            _closed = true;
            mydata!.forward = true;
            mydata.forwardNext = true;
            sp.SetFadeScreen(new[] { Layer }, 50002, 0.25f, 0, false, true, true);
            sp.UnloadTexture("gallery");
            sp.UnloadTexture("gallery_button");
            sp.WaitFade(new[] { 50002u }, true, true);
        }
        isMouseEnable = !_closed;
        return true;
    }

    private bool _closed;

    private void List(IControllerInput? input)
    {
        int before = selectTgt;
        int h = Util.IsMenuLeftRight(input, 30, 8);
        selectTgt += h;
        isKeyboardSelect = h != 0;
        if (Count > 10)
        {
            int v = Util.IsMenuUpDown(input, 30, 8);
            if (v == 0) v = -Wheel(input);
            int was = selectTgt;
            selectTgt += 10 * v;
            if (was > 0 && selectTgt < 0) selectTgt = 0;
            if (selectTgt >= Count && was < Count - 1) selectTgt = Count - 1;
        }
        if (Count == 0) selectTgt = 0;
        else if (selectTgt < 0) selectTgt = Count - 1;
        else if (selectTgt >= Count) selectTgt = 0;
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
    }

    private void Viewer(IControllerInput? input)
    {
        if (Pressed(input, 0) || isA)
        {
            // Past the last scene the next older event opens; with a single event there is nowhere to go.
            if (Count >= 2 && selectableScene.Count > 0)
            {
                selectScene++;
                if (selectScene < selectableScene.Count) Variants();
                else Step(1, false);
            }
        }
        else if (Pressed(input, 1) || isB)
        {
            PlaySe("se_cancel");
            ChangeState(1);
        }
        else if (Pressed(input, 3) || isX)
        {
            if (selectableChild.Count >= 2) selectChild = (selectChild + 1) % selectableChild.Count;
        }
        else if (Pressed(input, 5) || isRight) Step(1, true);
        else if (Pressed(input, 4) || isLeft) Step(-1, true);
        isA = isB = isX = isLeft = isRight = false;
    }

    private void Step(int d, bool sound)
    {
        if (Count == 0) return;
        if (sound) m_scriptParser?.m_soundManager?.PlaySe("se_square", 0.6f);
        selectTgt = ((selectTgt + d) % Count + Count) % Count;
        OpenEvent(EventAt(selectTgt));
    }

    public override bool MyFinalize()
    {
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
