using System.Numerics;
using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The picture viewer of the gallery: one scene of the event on view at a time, drawn on three picture layers below
/// the gallery (0 back, 20 middle, 30 front) that share one view; variants are overlays or faces shown one at a time.
/// </summary>
public partial class GalleryScreen
{
    /// <summary>The picture layers, back to front; they exist only while a scene is shown.</summary>
    public static readonly uint[] PictureLayers = { 0, 20, 30 };

    private const uint BlackLayer = 40, BlackFadeLayer = 45;
    private static readonly uint[] BlackList = { BlackLayer };
    private static readonly uint[] BlackFadeList = { BlackFadeLayer };

    /// <summary>The event on view, its unlocked scenes and the unlocked variants of the current scene.</summary>
    public int selectMemory = -1, selectScene = -1, selectChild = -1;
    public readonly List<int> selectableScene = new(), selectableChild = new();
    public bool moveLR, moveUD, moveCD, oldClipUsed, isUIVisible = true;
    public bool isMoveCD, isMoveCDState, isMoveUp, isMoveDown, isMoveRight, isMoveLeft;
    public bool isX, isY, isLeft, isRight;
    public RectNode? btnUIVisibleChangeObj;

    /// <summary>The texture names the drawn scene holds, one entry per reference taken.</summary>
    private readonly List<string> _held = new();

    private int DisplayW => m_resourceManager?.m_displaySize.width ?? 960;
    private int DisplayH => m_resourceManager?.m_displaySize.height ?? 540;

    /// <summary>The scene on view, or null.</summary>
    public MemSceneData? CurrentScene
        => selectScene >= 0 && selectScene < selectableScene.Count && (uint)selectMemory < (uint)Table.Count
            ? Table[selectMemory].scenes[selectableScene[selectScene]] : null;

    /// <summary>The variant on view, or -1.</summary>
    public int CurrentVariant => selectChild >= 0 && selectChild < selectableChild.Count ? selectableChild[selectChild] : -1;

    private void EnterViewer()
    {
        selectState = 2;
        Show(0, false);
        for (int i = 0; i < maxThumb; i++) Show((uint)(100 + i), false);
        Show(1100, false);
        Show(1110, false);
        Show(1200, false);
        if (!Desktop)
        {
            if (sliderSelect is not null) sliderSelect.Active = false;
            isMoveUp = isMoveDown = isMoveLeft = isMoveRight = false;
        }
        ClearDown();
        MakeMem();
    }

    /// <summary>
    /// Chooses what to show of the event at the selection: a scene counts when its bit is set or any of its variants
    /// was unlocked on its own; a variant counts only when its own bit is set, so locked pictures never show.
    /// </summary>
    public void MakeMem()
    {
        selectMemory = EventAt(selectTgt);
        selectableScene.Clear();
        selectableChild.Clear();
        selectScene = -1;
        selectChild = -1;
        int ev = selectMemory;
        var rec = mydata!.baseData.memEventList;
        if ((uint)ev >= (uint)Table.Count)
        {
            Say("evName", "");
            ShowDown();
            return;
        }
        Say("evName", TextArea.EscapePlayerText(Table[ev].memName));
        if (rec is not null && ev < rec.Length && rec[ev] is { childImg: not null } r)
            for (int sc = 0; sc < 16 && sc < Table[ev].scenes.Count; sc++)
                if ((r.sceneList & (1u << sc)) != 0 || (sc < r.childImg.Length && r.childImg[sc] != 0)) selectableScene.Add(sc);
        if (selectableScene.Count > 0) selectScene = 0;
        MakeChild();
        if (selectChild >= 0) LoadMem();
        else ShowDown(); // nothing to draw: the fixed buttons still lead on and back
    }

    /// <summary>The unlocked variants of the current scene; starts again from none, so nothing is released twice.</summary>
    private void MakeChild()
    {
        selectableChild.Clear();
        selectChild = -1;
        if (CurrentScene is not { } scene) return;
        var rec = mydata!.baseData.memEventList[selectMemory];
        int sc = selectableScene[selectScene];
        uint bits = sc < rec.childImg.Length ? rec.childImg[sc] : 0;
        for (int c = 0; c < 16; c++)
            if ((bits & (1u << c)) != 0 && (scene.type == memSceneType.memSceneType_Chara || c < scene.images.Count)) selectableChild.Add(c);
        if (selectableChild.Count > 0) selectChild = 0;
    }

    /// <summary>Queues the loads of the current scene's pictures; the next free frame draws them.</summary>
    public void LoadMem()
    {
        if (CurrentScene is not { } scene) return;
        var sp = m_scriptParser!;
        Say("evName", TextArea.EscapePlayerText(Table[selectMemory].memName));
        foreach (var img in scene.images)
        {
            if (img.type == memImgType.memImgType_End || string.IsNullOrEmpty(img.imgName)) continue;
            sp.LoadTexture(img.imgName);
            sp.WaitLoad();
            _held.Add(img.imgName);
        }
        selectState = 5;
    }

    /// <summary>Releases the textures the scene holds.</summary>
    public void UnloadMem()
    {
        var sp = m_scriptParser!;
        foreach (var name in _held) sp.UnloadTexture(name);
        _held.Clear();
    }

    /// <summary>A picture layer made for the viewer; a screen left on the layer by someone else makes way for it.</summary>
    private Screen? PictureLayer(uint layer)
    {
        var sp = m_scriptParser!;
        if (sp.m_sb.TryGetValue(layer, out var there) && !_ownLayers.Contains(there)) sp.RemoveScreen(layer);
        if (!sp.m_sb.ContainsKey(layer))
        {
            sp.SetScreen(Setting.Screen.s_none, layer, false, true);
            if (sp.m_sb.TryGetValue(layer, out var made)) _ownLayers.Add(made);
        }
        return sp.m_sb.TryGetValue(layer, out var s) ? s : null;
    }

    private readonly List<Screen> _ownLayers = new();

    /// <summary>Draws the current scene on the picture layers and fades it in from black.</summary>
    public void DispMem()
    {
        var sp = m_scriptParser!;
        _ownLayers.Clear();
        var back = PictureLayer(0);
        var middle = PictureLayer(20);
        var front = PictureLayer(30);
        sp.SetColorScreen(0x000000FF, BlackLayer);
        SetClip(false);
        // The view starts whole again, so the touch zoom button's next press zooms in.
        isMoveCDState = false;
        sp.SetFadeScreen(BlackList, BlackFadeLayer, 0.2f, 0, true, true, true);
        if (CurrentScene is not { } scene || back is null || middle is null || front is null) return;
        int w = DisplayW, h = DisplayH;
        moveLR = scene.size.X > w;
        moveUD = scene.size.Y > h;
        moveCD = scene.type == memSceneType.memSceneType_Chara;
        int variant = CurrentVariant;
        bool overlaid = false;
        uint singleKey = 0, packedKey = 10;
        var rs = m_resourceManager!;
        foreach (var img in scene.images)
        {
            switch (img.type)
            {
                case memImgType.memImgType_Single:
                    {
                        var on = overlaid ? front : back;
                        on.SetTexture(0, on.transform, singleKey, img.imgName, img.setPos);
                        on.m_spriteMap[singleKey].SetVisible(true);
                        singleKey += 10;
                        break;
                    }
                case memImgType.memImgType_Packed:
                    middle.SetTexture(0, middle.transform, packedKey, img.imgName, img.setPos);
                    middle.m_spriteMap[packedKey].SetVisible(packedKey == 10 * (uint)variant);
                    packedKey += 10;
                    overlaid = true;
                    break;
                case memImgType.memImgType_Chara:
                    if (middle.SetPackedTexture(0, middle.transform, img.imgName, "body", 0, 100, Vector2.Zero, null, null, true) == 1)
                    {
                        var body = middle.m_spriteMap[0];
                        body.SetSize(0.7f);
                        body.SetDisplayOffsetY(h - body.GetSizeInDisplay().Y * 0.7f * GraphicsContext.m_textureRatio);
                        var c = body.GetCenterPosition();
                        body.SetCenterPosition(new Vector2(w / 4 * 2 + body.m_faceCenter * 0.7f, c.Y));
                        body.SetVisible(true);
                        if (variant > 0 && middle.m_spriteMap.TryGetValue(10 * (uint)variant, out var face)) face.SetVisible(true);
                    }
                    overlaid = true;
                    break;
                case memImgType.memImgType_WithChild:
                    if (middle.SetPackedTexture(0, middle.transform, img.imgName, Config.Config.EventAtlasParent, 0, 100, img.setPos) == 1)
                    {
                        middle.m_spriteMap[0].SetVisible(true);
                        if (variant > 0 && middle.m_spriteMap.TryGetValue(10 * (uint)variant, out var child)) child.SetVisible(true);
                    }
                    overlaid = true;
                    break;
                case memImgType.memImgType_CharaSingle:
                    sp.SetCharaSingleTexture(0, img.imgName, 1, 0f, 20);
                    if (middle.m_spriteMap.TryGetValue(0, out var single))
                    {
                        if (single.m_image is not null) single.m_image.Material = rs.uiDefaultMat.Scene;
                        single.SetVisible(true);
                    }
                    overlaid = true;
                    break;
            }
        }
    }

    /// <summary>
    /// The view: the scene's own, or the whole display; a packed scene's variant with a view of its own uses that.
    /// A variant change moves the view only to or from such a variant view, so a zoom survives a face change.
    /// </summary>
    public void SetClip(bool variantOnly)
    {
        if (CurrentScene is not { } scene) return;
        var view = scene.clipPos.Z > 0f ? scene.clipPos : new Vector4(0f, 0f, DisplayW, DisplayH);
        bool used = false;
        int v = CurrentVariant;
        if (scene.type == memSceneType.memSceneType_Packed && v >= 0 && v < scene.images.Count && scene.images[v].clipPos.Z > 0f)
        {
            view = scene.images[v].clipPos;
            used = true;
        }
        if (used || oldClipUsed || !variantOnly) m_scriptParser!.SetClipAnim(PictureLayers, view, 0f, 1f, false, null, true);
        oldClipUsed = used;
    }

    /// <summary>Fades the drawn scene out, removes its layers and releases its pictures; the bar is cleared.</summary>
    public void DeleteMem()
    {
        if (_held.Count > 0)
        {
            m_scriptParser!.SetFadeScreen(PictureLayers, BlackLayer, 0.15f, 0, true, true, true);
            UnloadMem();
        }
        _ownLayers.Clear();
        oldClipUsed = false;
        selectChild = -1;
        ClearDown();
    }

    /// <summary>
    /// The gallery goes while a scene is on view (its layer removed by someone else): the scene's pictures and layers
    /// go with it at once, since no later step of the gallery's own will release them.
    /// </summary>
    private void ReleaseSceneNow()
    {
        if (m_scriptParser is not { } sp) return;
        foreach (var name in _held) m_resourceManager?.UnloadTexture(name, false);
        _held.Clear();
        foreach (uint l in PictureLayers)
            if (sp.m_sb.TryGetValue(l, out var s) && _ownLayers.Contains(s)) sp.RemoveScreen(l);
        _ownLayers.Clear();
    }

    // ---- input ----

    private void Viewer(IControllerInput? input)
    {
        var cc = Full(input);
        if (moveLR) Pan(horizontal: true, PanInput(input, cc, true));
        if (moveUD) Pan(horizontal: false, PanInput(input, cc, false));
        if (moveCD) Zoom(input);

        if (Pressed(input, 0) || isA)
        {
            isA = isOnPointBtn = false;
            Advance();
        }
        else if (Pressed(input, 1) || isB)
        {
            isB = false;
            PlaySe("se_cancel");
            DeleteMem();
            ChangeState(1);
        }
        else if (Pressed(input, 2) || isY)
        {
            isY = false;
            isUIVisible = !isUIVisible;
            SetUIVisibe(isUIVisible);
        }
        else if (Pressed(input, 3) || isX)
        {
            isX = false;
            ChangeVariant();
        }
        else if (Pressed(input, 5) || isRight || (cc?.IsTouchSwipeLEFT() ?? false))
        {
            isRight = false;
            StepEvent(1, cc);
        }
        else if (Pressed(input, 4) || isLeft || (cc?.IsTouchSwipeRIGHT() ?? false))
        {
            isLeft = false;
            StepEvent(-1, cc);
        }
        else if (isUIChange)
        {
            isUIChange = false;
            UIChange();
            ShowDown();
        }
        isA = isB = isX = isY = isLeft = isRight = false;
    }

    /// <summary>The pan input of one axis: keys, the stick past its dead zone, the wheel, then a held touch arrow.</summary>
    private float PanInput(IControllerInput? input, ControllerContext? cc, bool horizontal)
    {
        if (horizontal)
        {
            if (input?.IsButtonDown(9) ?? false) return -1f;
            if (input?.IsButtonDown(10) ?? false) return 1f;
            float x = cc?.GetLeftStick().X ?? 0f;
            if (MathF.Abs(x) >= 0.25f) return x;
            int wheel = Wheel(input);
            if (wheel != 0) return wheel;
            if (isMoveRight) return 1f;
            if (isMoveLeft) return -1f;
            return 0f;
        }
        if (input?.IsButtonDown(7) ?? false) return -1f;
        if (input?.IsButtonDown(8) ?? false) return 1f;
        float y = cc?.GetLeftStick().Y ?? 0f;
        if (MathF.Abs(y) >= 0.25f) return -y;
        int wh = Wheel(input);
        if (wh != 0) return -wh;
        if (isMoveUp) return -1f;
        if (isMoveDown) return 1f;
        return 0f;
    }

    /// <summary>Moves the shared view 5 authoring units per frame at full input, kept inside the composition.</summary>
    private void Pan(bool horizontal, float input)
    {
        if (input == 0f || CurrentScene is not { } scene) return;
        var sb = m_scriptParser!.m_sb;
        if (!sb.TryGetValue(0, out var back)) return;
        var clip = back.GetClipPosition();
        if (horizontal)
        {
            float edge = (clip.X + 640f) * -0.75f / clip.Z;
            edge = Math.Clamp(edge + 5f * input, 0f, Math.Max(0f, scene.size.X - DisplayW));
            clip.X = -640f - clip.Z * edge * 4f / 3f;
        }
        else
        {
            float edge = (clip.Y - 360f) * 0.75f / clip.W;
            edge = Math.Clamp(edge + 5f * input, 0f, Math.Max(0f, scene.size.Y - DisplayH));
            clip.Y = clip.W * edge * 4f / 3f + 360f;
        }
        foreach (uint l in PictureLayers)
            if (sb.TryGetValue(l, out var s)) s.SetClipPosition(clip);
    }

    /// <summary>The view left edge and top edge of the picture layers in authoring units.</summary>
    public Vector2 ViewEdge()
    {
        if (m_scriptParser is not { } sp || !sp.m_sb.TryGetValue(0, out var back)) return Vector2.Zero;
        var c = back.GetClipPosition();
        return new Vector2((c.X + 640f) * -0.75f / c.Z, (c.Y - 360f) * 0.75f / c.W);
    }

    private void Zoom(IControllerInput? input)
    {
        int v = Util.IsMenuUpDown(input, 30, 8);
        int wheel = Wheel(input);
        bool zoomIn = false, zoomOut = false;
        if (v == -1 || wheel > 0) zoomIn = true;
        else if (v == 1 || wheel < 0) zoomOut = true;
        else if (isMoveCD)
        {
            isMoveCD = false;
            if (isMoveCDState) zoomOut = true;
            else zoomIn = true;
            isMoveCDState = !isMoveCDState;
        }
        float w = DisplayW, h = DisplayH;
        if (zoomIn) m_scriptParser!.SetClipAnim(PictureLayers, new Vector4(w * 0.25f, 80f, w * 0.5f, h * 0.5f), 0.4f, -2.5f, false, null, true);
        else if (zoomOut) m_scriptParser!.SetClipAnim(PictureLayers, new Vector4(0f, 0f, w, h), 0.4f, -2.5f, false, null, true);
    }

    /// <summary>
    /// On to the next scene; past the last one the next event opens. With one unlocked event that is the same event
    /// from its first scene, so every scene of it can be seen.
    /// </summary>
    private void Advance()
    {
        if (Count < 1) return;
        DeleteMem();
        if (selectableScene.Count == 0)
        {
            selectScene = -1;
            return;
        }
        selectScene++;
        if (selectScene < selectableScene.Count)
        {
            MakeChild();
            if (selectChild >= 0) LoadMem();
            else ShowDown();
            return;
        }
        selectScene = 0;
        selectTgt = (selectTgt + 1) % Count;
        MakeMem();
    }

    /// <summary>The next unlocked variant, cross-faded over the current one.</summary>
    private void ChangeVariant()
    {
        if (selectableChild.Count < 2 || selectChild < 0) return;
        var sp = m_scriptParser!;
        sp.SetFadeScreen(PictureLayers, BlackLayer, 0.15f, 0, false, false, false);
        int oldV = CurrentVariant;
        selectChild = (selectChild + 1) % selectableChild.Count;
        int newV = CurrentVariant;
        // After the copy is frozen: the old variant's sprite goes, the new one's comes.
        sp.AddScript(_ =>
        {
            if (sp.m_sb.TryGetValue(20, out var middle))
            {
                if (oldV > 0 && middle.m_spriteMap.TryGetValue(10 * (uint)oldV, out var o)) o.SetVisible(false);
                if (newV > 0 && middle.m_spriteMap.TryGetValue(10 * (uint)newV, out var n)) n.SetVisible(true);
            }
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        SetClip(true);
        sp.WaitFade(BlackList, true, false);
    }

    /// <summary>The next (+1) or previous (-1) list position's event, wrapping.</summary>
    private void StepEvent(int d, ControllerContext? cc)
    {
        if (Count == 0) return;
        m_scriptParser?.m_soundManager?.PlaySe("se_square", 0.6f);
        cc?.ResetTap();
        DeleteMem();
        selectTgt = ((selectTgt + d) % Count + Count) % Count;
        MakeMem();
    }
}
