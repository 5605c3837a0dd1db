using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Core;

using Loopship.Config;

/// <summary>
/// The base of every visible layer. A screen owns one canvas of the scene (a <see cref="SceneLayer"/>), its sprites by
/// key and its text areas by name, a fade (group alpha or a fade material), a clip animation (the canvas moved and
/// scaled so that a rectangle of the authoring frame fills the view) and a life cycle of four states with a finished
/// flag that script steps poll.
/// </summary>
/// <remarks>
/// Life cycle: the layer map creates the screen, then calls <see cref="Initialize"/> or <see cref="InitializeGlm"/>;
/// every frame <see cref="FrameUpdate"/> (which calls <see cref="MyUpdate"/>) and <see cref="FrameRender"/>;
/// <see cref="MyFinalize"/> last. After <see cref="MyFinalize"/> the frame entries do nothing, so a screen removed
/// during a frame's pass is safe to call for the rest of that frame.
/// </remarks>
public class Screen
{
    public enum ScreenState { show = 0, hide = 1, fadeout = 2, fadein = 3 }

    public enum SaveState
    {
        None = 0, NewSave = 1, ListLoad = 2, ListDelete = 3, Delete = 4, NoSpace = 5, CannotCreate = 6,
        CannotLoad = 7, CannotDelete = 8, SlotBroken = 9, Wait = 10,
    }

    private bool _coverOther;

    /// <summary>
    /// This screen covers the layers below it: while it is in the layer map they are updated as covered, and its canvas
    /// holds the pointer, so no press, click or tap reaches them (<see cref="SceneLayer.HoldsPointer"/>).
    /// </summary>
    public bool coverOther
    {
        get => _coverOther;
        set
        {
            _coverOther = value;
            if (_canvas is not null) _canvas.HoldsPointer = value;
        }
    }
    public ScreenState m_state;
    public SpriteMap m_spriteMap = new();
    public TextAreaMap m_textAreaMap = new();
    public bool m_isFading;
    public float m_alphaCoeff = 1f;
    public float m_fadeNew = 1f;
    public bool m_isClipping;
    public Vector4 m_clipPosition;
    public Vector4 m_clipNew;
    public Vector4 colorCoeff = Vector4.One;
    public bool charaLayerFlag;
    public ScriptParser? m_scriptParser;
    public GraphicsContext? m_graphicsContext;
    public ResourceManager? m_resourceManager;
    public bool m_isFinished;
    public int m_fadeType;
    public float m_fadeTime;
    public float m_fadeTimeCount;
    public float m_fadeOld = 1f;
    public float m_clipTime;
    public float m_clipTimeCount;
    public float m_clipPow = 1f;
    public Vector4 m_clipOld;
    public readonly int GameLayer, CharaLayer, BGLayer, CopyLayer, Copy2Layer, FadeLayer;
    public bool interfaceUpdate;
    public bool directFade;
    public Material? fadeMaterial;
    public bool m_effectFade;
    public int m_effectFadeScreenId = -1;
    public readonly string SubmitIcon, CancelIcon, SpeakIcon, DataIcon, StatusViewIcon, SettingViewIcon, BackLogIcon, MenuIcon;

    /// <summary>The engine render layer the screen's canvas is on (<see cref="GameLayer"/> and the rest).</summary>
    public int renderLayer;

    private SceneLayer? _canvas;
    private bool _objectActive = true;
    private float _ownAlpha = 1f;
    private bool _finalized;

    public Screen()
    {
        GameLayer = 8; CharaLayer = 9; BGLayer = 10; CopyLayer = 11; Copy2Layer = 15; FadeLayer = 12;
        SubmitIcon = "Submit"; CancelIcon = "Cancel"; SpeakIcon = "Speak"; DataIcon = "Data";
        StatusViewIcon = "StatusView"; SettingViewIcon = "SettingView"; BackLogIcon = "BackLog"; MenuIcon = "Menu";
        renderLayer = GameLayer;
    }

    // ---- the canvas ----

    /// <summary>The screen's canvas. A screen made outside the layer map gets one from the resource manager's scene.</summary>
    public SceneLayer Canvas => _canvas ?? throw new InvalidOperationException("the screen has no canvas yet");

    /// <summary>The canvas's root: the parent of the screen's own sprites and text areas.</summary>
    public SceneNode transform => Canvas.Root;

    /// <summary>Name of the canvas object ("InterfaceScreenCanvas50").</summary>
    public string name => _canvas?.Name ?? GetType().Name;

    /// <summary>True once the screen has a canvas.</summary>
    public bool HasCanvas => _canvas is not null;

    /// <summary>True once <see cref="MyFinalize"/> has run.</summary>
    public bool IsFinalized => _finalized;

    /// <summary>Gives the screen its canvas (the layer map does this before set-up).</summary>
    public void AttachCanvas(SceneLayer canvas)
    {
        _canvas = canvas;
        canvas.Tag = this;
        canvas.HoldsPointer = _coverOther;
        ApplyActive();
        ApplyGroupAlpha();
    }

    private void EnsureCanvas(ResourceManager rm)
    {
        if (_canvas is null) AttachCanvas(rm.Scene.CreateLayer(GetType().Name + "Canvas", 0));
    }

    /// <summary>The screen object's active switch (a hidden screen is inactive).</summary>
    public void SetActive(bool active)
    {
        _objectActive = active;
        ApplyActive();
    }

    public bool IsActive => _objectActive;

    private void ApplyActive()
    {
        if (_canvas is not null) _canvas.Active = _objectActive && !_finalized;
    }

    /// <summary>The copy slot this screen is drawn through; -1 for screens that are not cross-fade copies.</summary>
    protected virtual int CopySlotId => -1;

    /// <summary>
    /// The group alpha a fade drives: the screen's own when <paramref name="own"/>, else the copy slot the screen is
    /// drawn through, and the screen's own for a screen that is drawn through none.
    /// </summary>
    protected void SetGroupAlpha(bool own, float alpha)
    {
        if (!float.IsFinite(alpha)) alpha = 0f;
        int slot = CopySlotId;
        if (own || slot < 0 || m_resourceManager is null || (uint)slot >= ResourceManager.CopySlotCount) _ownAlpha = alpha;
        else m_resourceManager.copySlots[slot].alpha = alpha;
        ApplyGroupAlpha();
    }

    /// <summary>The alpha the canvas is drawn with: its own group times its copy slot's.</summary>
    public float DrawAlpha
    {
        get
        {
            float a = _ownAlpha;
            int slot = CopySlotId;
            if (slot >= 0 && m_resourceManager is not null && (uint)slot < ResourceManager.CopySlotCount)
                a *= m_resourceManager.copySlots[slot].alpha;
            return Math.Clamp(a, 0f, 1f);
        }
    }

    /// <summary>The screen's own group alpha.</summary>
    public float OwnGroupAlpha => _ownAlpha;

    protected void ApplyGroupAlpha()
    {
        if (_canvas is not null) _canvas.Alpha = DrawAlpha;
    }

    /// <summary>Puts the fade material where the screen is drawn with it (the canvas; a colour layer uses its image).</summary>
    protected virtual void PresentFadeMaterial(Material? material)
    {
        if (_canvas is not null) _canvas.Material = material?.Scene;
    }

    private void SetFadeMaterialObject(Material? m)
    {
        fadeMaterial = m;
        PresentFadeMaterial(m);
    }

    // ---- virtual operations in slot order ----

    public virtual bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        ArgumentNullException.ThrowIfNull(resourceManager);
        EnsureCanvas(resourceManager);
        m_isFinished = false;
        coverOther = false;
        colorCoeff = Vector4.One;
        SetActive(screenActive);
        m_resourceManager = resourceManager;
        TakeKept(resourceManager);
        m_graphicsContext = resourceManager.m_graphicsContext;
        m_scriptParser = scriptParser;
        m_state = ScreenState.show;
        m_isFading = false;
        m_fadeType = 0;
        m_fadeTime = 0f;
        m_fadeTimeCount = 0f;
        m_alphaCoeff = 1f;
        m_fadeNew = 1f;
        m_fadeOld = 1f;
        m_isClipping = false;
        m_clipTime = 0f;
        m_clipTimeCount = 0f;
        m_clipPow = 1f;
        float w = resourceManager.m_displaySize.width, h = resourceManager.m_displaySize.height;
        m_clipPosition = new Vector4(-640f, 360f, 960f / w, 540f / h);
        m_clipOld = m_clipNew = new Vector4(0f, 0f, w, h);
        // The maps made with the screen serve (emptied, should a screen be set up again), sized at once for as many
        // sprites as a screen of its kind held last, so that they do not grow step by step.
        m_spriteMap.Clear();
        m_textAreaMap.Clear();
        if (s_spriteCounts.TryGetValue(GetType(), out int sprites)) m_spriteMap.EnsureCapacity(sprites);
        fadeMaterial = null;
        m_effectFade = false;
        m_effectFadeScreenId = -1;
        return true;
    }

    public virtual bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        return true;
    }

    // Sprites the last screen of each kind held when it was finalised.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> s_spriteCounts = new();

    /// <summary>Releases everything and takes the canvas out of the scene.</summary>
    public virtual bool MyFinalize()
    {
        if (_finalized) return true;
        if (m_spriteMap.Count > 0) s_spriteCounts[GetType()] = m_spriteMap.Count;
        KeepOwnSprites();
        foreach (var t in m_textAreaMap.Values) t.MyFinalize();
        KeepOwnAreas();
        m_textAreaMap.Clear();
        foreach (var s in m_spriteMap.Values) s.MyFinalize();
        m_spriteMap.Clear();
        KeepMap();
        SetActive(false);
        if (m_effectFadeScreenId >= 0 && m_resourceManager is not null)
            m_resourceManager.SetEffectScreenEnable(m_effectFadeScreenId, false, -1);
        m_effectFadeScreenId = -1;
        m_effectFade = false;
        _finalized = true;
        if (_canvas is not null)
        {
            _canvas.Active = false;
            _canvas.Scene.RemoveLayer(_canvas);
        }
        return true;
    }

    /// <summary>
    /// A finalised screen made ready to be set up again instead of a new one of its kind: every field back to what a
    /// new screen holds, with its emptied maps and its canvas kept (the canvas stays out of the scene until the caller
    /// puts it back).
    /// </summary>
    protected void Renew()
    {
        if (!_finalized) throw new InvalidOperationException("only a finished screen is set up again");
        coverOther = false;
        m_state = default;
        m_spriteMap.Forget();
        m_textAreaMap.Forget();
        m_isFading = false;
        m_alphaCoeff = 1f;
        m_fadeNew = 1f;
        m_isClipping = false;
        m_clipPosition = m_clipNew = m_clipOld = default;
        colorCoeff = Vector4.One;
        charaLayerFlag = false;
        m_scriptParser = null;
        m_graphicsContext = null;
        m_resourceManager = null;
        m_isFinished = false;
        m_fadeType = 0;
        m_fadeTime = m_fadeTimeCount = 0f;
        m_fadeOld = 1f;
        m_clipTime = m_clipTimeCount = 0f;
        m_clipPow = 1f;
        interfaceUpdate = false;
        directFade = false;
        fadeMaterial = null;
        m_effectFade = false;
        m_effectFadeScreenId = -1;
        renderLayer = GameLayer;
        _objectActive = true;
        _ownAlpha = 1f;
        _finalized = false;
        _kept = null;
        _madeSprites = null;
        _madeAreas = null;
        _gated = _standing = _drawnStanding = false;
        _standFrames = 0;
        _heldOver = 0;
        _pressHeldAtDraw = -1;
    }

    public virtual bool Render(GraphicsContext? graphicsContext) => true;

    public virtual bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        if (_finalized) return true;
        // 1. Text: a covered screen's texts stop typing.
        if (!covered && _objectActive)
        {
            foreach (var t in m_textAreaMap.Values)
                if (t.IsActive) t.MyUpdate(ellapseSec);
        }

        // 2. Fade.
        if (m_isFading)
        {
            m_fadeTimeCount += FrameClock.DeltaTime;
            float t = m_fadeTime > 0f ? Math.Min(1f, m_fadeTimeCount / m_fadeTime) : 1f;
            m_alphaCoeff = m_fadeOld + (m_fadeNew - m_fadeOld) * t;
            if (!(m_fadeTime > 0f) || m_fadeTimeCount >= m_fadeTime) EndFade();
            else ApplyAlpha(perFrame: true);
        }

        // 3. Clip animation.
        if (m_isClipping)
        {
            m_clipTimeCount += FrameClock.DeltaTime;
            bool done = !(m_clipTime > 0f) || m_clipTimeCount >= m_clipTime;
            if (done)
            {
                m_clipPosition = m_clipNew;
                m_isClipping = false;
            }
            else
            {
                float t = Math.Clamp(m_clipTimeCount / m_clipTime, 0f, 1f);
                float g = Ease(t, m_clipPow);
                m_clipPosition = m_clipOld + (m_clipNew - m_clipOld) * g;
            }
            SetClipPosition();
            if (IsDataPageName(name)) SetActive(true);
        }
        return true;
    }

    /// <summary>Eased progress: t^p for p above 0, else 1 - (1 - t)^(-p) (power 0 holds the start).</summary>
    public static float Ease(float t, float p)
    {
        float g = p > 0f ? MathF.Pow(t, p) : 1f - MathF.Pow(1f - t, -p);
        return float.IsFinite(g) ? g : (t >= 1f ? 1f : 0f);
    }

    private static readonly string[] DataPageNames =
    {
        "DataScreenCanvas", "DataEngineerCanvas", "DataDoctorCanvas", "DataVoteScreenCanvas",
        "DataJoinSelScreenCanvas", "DataJoinScreenCanvas", "DataLogScreenCanvas",
    };

    private static bool IsDataPageName(string n)
    {
        foreach (var p in DataPageNames) if (n.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }

    public virtual bool ChangeActionButton() => true;

    /// <summary>Ends the screen: at once for a time of exactly 0, else with a fade-out.</summary>
    public virtual void NotifyFinish(float fadeTime, int fadeType, bool direct)
    {
        if (fadeTime == 0f || !float.IsFinite(fadeTime))
        {
            SetScreenState(ScreenState.hide);
            m_isFinished = true;
            m_isFading = false;
            return;
        }
        SetScreenState(ScreenState.fadeout);
        m_fadeType = fadeType;
        m_fadeTime = fadeTime;
        m_fadeTimeCount = 0f;
        m_fadeNew = 0f;
        m_fadeOld = m_alphaCoeff;
        m_isFading = true;
    }

    public virtual void SetFadeIn(float fadeTime, int fadeType)
    {
        SetScreenState(ScreenState.fadein);
        m_fadeTime = float.IsFinite(fadeTime) ? fadeTime : 0f;
        m_isFading = true;
        m_fadeType = fadeType;
        m_fadeTimeCount = 0f;
        m_fadeOld = 0f;
        m_alphaCoeff = 0f;
        m_fadeNew = 1f;
        if (fadeType == 0)
        {
            directFade = true;
            SetGroupAlpha(own: true, 0f);
        }
    }

    public virtual void SetFade(float fadeTime, float fadeNew, int fadeType, float fadeOld = -1f, int screenId = -1, bool effectFade = false)
    {
        m_fadeTime = float.IsFinite(fadeTime) ? fadeTime : 0f;
        m_fadeTimeCount = 0f;
        m_isFading = true;
        m_fadeType = fadeType;
        if (fadeOld == -1f || !float.IsFinite(fadeOld)) fadeOld = m_alphaCoeff;
        m_fadeOld = m_alphaCoeff = fadeOld;
        m_fadeNew = float.IsFinite(fadeNew) ? fadeNew : 0f;
        m_effectFade = effectFade;
        if (fadeType == 0)
        {
            directFade = true;
            SetGroupAlpha(own: true, fadeOld);
            return;
        }
        if (screenId != -1)
        {
            if (m_resourceManager is not null && (uint)screenId < (uint)m_resourceManager.fadeMaterial.Length)
                SetFadeMaterialObject(m_resourceManager.fadeMaterial[screenId]);
            return;
        }
        if (effectFade && m_resourceManager is not null)
        {
            if (m_effectFadeScreenId < 0)
            {
                int slot = m_resourceManager.GetEffectFadeScreenEnableId();
                if (slot < ResourceManager.EffectSlotCount)
                {
                    m_effectFadeScreenId = slot;
                    m_resourceManager.SetEffectScreenEnable(slot, true, _canvas?.SortOrder ?? 0);
                    SetFadeMaterialObject(m_resourceManager.GetEfffectScreenMaterial(slot));
                    renderLayer = FadeLayer + slot;
                }
                else
                {
                    // Both slots are taken: this fade runs without a slot, through a material of its own.
                    m_effectFade = false;
                    SetFadeMaterialObject(m_resourceManager.fadeMaterial[3].Instance("fade-noslot"));
                }
            }
            else
            {
                SetFadeMaterialObject(m_resourceManager.GetEfffectScreenMaterial(m_effectFadeScreenId));
            }
            int et = GetEffectType(m_fadeType);
            if (et is >= 1 and <= 4) ApplyAlpha(perFrame: false);
        }
    }

    public virtual void SetColorCoeff(Vector4 color) => colorCoeff = color;

    public virtual void SetClipAnim(float clipTime, Vector4 clipNew, float clipPow, Vector4? _clipOld = null)
    {
        m_isClipping = true;
        m_clipTime = float.IsFinite(clipTime) ? clipTime : 0f;
        m_clipTimeCount = 0f;
        m_clipNew = Placement(clipNew);
        m_clipPow = float.IsFinite(clipPow) ? clipPow : 1f;
        if (_clipOld is { } o && o.Z != 0f && o.W != 0f) m_clipOld = Placement(o);
        else m_clipOld = m_clipPosition;
    }

    /// <summary>
    /// The placement that makes rectangle (x, y, w, h) of the authoring frame fill the view:
    /// (-640 - x * (960 / w) * 4/3, 360 + y * (540 / h) * 4/3, 960 / w, 540 / h). A rectangle without size keeps the
    /// whole frame.
    /// </summary>
    public static Vector4 Placement(Vector4 r)
    {
        if (!(r.Z > 0f) || !(r.W > 0f) || !float.IsFinite(r.X) || !float.IsFinite(r.Y)) return new Vector4(-640f, 360f, 1f, 1f);
        float sx = 960f / r.Z, sy = 540f / r.W;
        return new Vector4(-640f - r.X * sx * 4f / 3f, 360f + r.Y * sy * 4f / 3f, sx, sy);
    }

    // ---- state ----

    public void SetScreenState(ScreenState state)
    {
        m_state = state;
        SetActive(state != ScreenState.hide);
    }

    public ScreenState GetState() => m_state;
    public bool IsFinished() => m_isFinished;

    /// <summary>The effect type of a fade type.</summary>
    public static int GetEffectType(int _type)
    {
        if (_type == -1) return -1;
        if (_type == 0) return 0;
        if (_type is >= 1 and <= 99) return 1;
        if (_type == 202) return 5;
        if (_type >= 100) return _type % 100 + 2;
        return _type + 100;
    }

    public void SetAlphaCoeff(float alpha)
    {
        m_alphaCoeff = float.IsFinite(alpha) ? alpha : 0f;
        ApplyAlpha(perFrame: false);
    }

    public float GetAlphaCoeff() => m_alphaCoeff;
    public Vector4 GetColorCoeff() => colorCoeff;

    /// <summary>The fade material of copy slot <paramref name="_id"/> (number 2 for slot 0, 6 otherwise).</summary>
    public void SetFadeMaterial(int _id)
    {
        if (m_resourceManager is null) return;
        SetFadeMaterialObject(m_resourceManager.fadeMaterial[_id == 0 ? 2 : 6]);
    }

    private string? Rule(int n)
    {
        if (m_resourceManager is null || n < 1 || n >= m_resourceManager.ruleTexture.Length) return null;
        return m_resourceManager.ruleTexture[n];
    }

    /// <summary>Applies the alpha by the effect type of the fade type (every frame of a fade, and on request).</summary>
    private void ApplyAlpha(bool perFrame)
    {
        float a = m_alphaCoeff;
        var mat = fadeMaterial;
        switch (GetEffectType(m_fadeType))
        {
            case 0:
                SetGroupAlpha(directFade, a);
                break;
            case 1:
                if (mat is null) break;
                mat.SetFloat("_EffectVal", a);
                mat.SetInt("_Type", 1);
                mat.SetTexture("_SubTex", Rule(((m_fadeType % 100) + 100) % 100));
                break;
            case 2:
                if (mat is null) break;
                mat.SetInt("_Type", 2); mat.SetFloat("_EffectVal", a); mat.SetTexture("_SubTex", Rule(2));
                break;
            case 3:
                if (mat is null) break;
                mat.SetInt("_Type", 3); mat.SetFloat("_EffectVal", a); mat.SetTexture("_SubTex", Rule(3));
                break;
            case 4:
                if (mat is null) break;
                mat.SetInt("_Type", 4); mat.SetFloat("_EffectVal", a); mat.SetTexture("_SubTex", perFrame ? Rule(2) : null);
                break;
            case 5:
                if (mat is null || !perFrame) break;
                mat.SetInt("_Type", 4); mat.SetFloat("_EffectVal", a); mat.SetTexture("_SubTex", null);
                break;
        }
    }

    /// <summary>The end of a fade, inside the update, before that frame's application of the alpha.</summary>
    private void EndFade()
    {
        m_isFading = false;
        m_alphaCoeff = m_fadeNew;
        if (m_state == ScreenState.fadein) m_state = ScreenState.show;
        else if (m_state == ScreenState.fadeout)
        {
            SetScreenState(ScreenState.hide);
            m_isFinished = true;
        }
        if (m_fadeType == 0) SetGroupAlpha(directFade, m_alphaCoeff);
        if (m_effectFade)
        {
            m_effectFade = false;
            if (m_fadeType != 201 && m_fadeType != 202) ReleaseEffectSlot();
        }
        if (fadeMaterial is not null)
        {
            if (m_fadeType != 101 && m_fadeType != 201 && m_fadeType != 202) m_fadeType = 0;
            fadeMaterial.SetInt("_Type", m_fadeType);
            fadeMaterial.SetFloat("_EffectVal", m_alphaCoeff);
            fadeMaterial.SetTexture("_SubTex", null);
        }
        // The frame's one application of the final alpha, still through the group the fade drove.
        ApplyAlpha(perFrame: true);
        if (GetEffectType(m_fadeType) == 0) directFade = false;
    }

    private void ReleaseEffectSlot()
    {
        renderLayer = charaLayerFlag ? CharaLayer : GameLayer;
        if (m_effectFadeScreenId >= 0 && m_resourceManager is not null)
        {
            m_resourceManager.SetEffectScreenEnable(m_effectFadeScreenId, false, -1);
            // Back on its own render layer the screen no longer draws through the slot's material.
            if (ReferenceEquals(fadeMaterial, m_resourceManager.GetEfffectScreenMaterial(m_effectFadeScreenId))) PresentFadeMaterial(null);
        }
        m_effectFadeScreenId = -1;
    }

    /// <summary>Ends a fade's side effects at once (the cross-fade wait calls it when it cuts a fade short).</summary>
    public void SetFadeFinish()
    {
        bool own = directFade;
        directFade = false;
        if (m_effectFade)
        {
            m_effectFade = false;
            ReleaseEffectSlot();
        }
        if (fadeMaterial is not null)
        {
            if (m_fadeType != 101 && m_fadeType != 201 && m_fadeType != 202) m_fadeType = 0;
            fadeMaterial.SetInt("_Type", m_fadeType);
            fadeMaterial.SetFloat("_EffectVal", m_alphaCoeff);
            fadeMaterial.SetTexture("_SubTex", null);
            // A plain material draws the picture as it is: the group now carries the alpha the material carried, as
            // at the natural end of a fade, so a fade-out cut short stays out.
            if (m_fadeType == 0) SetGroupAlpha(own, m_alphaCoeff);
        }
    }

    // ---- clip placement ----

    public void SetClipPosition(Vector4 position)
    {
        m_clipPosition = position;
        SetClipPosition();
    }

    /// <summary>Applies the stored placement to the canvas: anchored position (x, y), scale (z, w).</summary>
    public void SetClipPosition()
    {
        if (_canvas is null) return;
        var p = m_clipPosition;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(p.W)) return;
        _canvas.Position = new Vector2(p.X + 640f, 360f - p.Y);
        _canvas.Scale = new Vector2(p.Z, p.W);
    }

    public Vector4 GetClipPosition() => m_clipPosition;

    // ---- sprites ----

    /// <summary>Stores a sprite under a key; a sprite displaced from the key is finalised, unless it is the same
    /// object, the new sprite's own parent or a sibling in the same atlas tree (children of an order below 10 share
    /// their parent's key).</summary>
    /// <summary>A sprite and the key a screen stored it under.</summary>
    public readonly record struct KeptSprite(uint Key, Sprite2dEffectArg Sprite);

    /// <summary>
    /// True for a kind of screen that is made again and again in a day and whose sprites nobody holds past the screen
    /// (they are looked up by key in <see cref="m_spriteMap"/> at each use): the sprites and the sprite map of a
    /// finished screen of the kind are kept, and the next screen of the kind builds its pictures from them, each set
    /// back to a new sprite's state as it is taken, so that it holds what a screen made from nothing holds.
    /// </summary>
    protected virtual bool KeepsSprites => false;

    // What finished screens of a kind left, by resource manager and kind.
    private sealed class KeptForKind
    {
        public readonly Stack<Sprite2dEffectArg> Sprites = new();
        public readonly Stack<TextArea> Areas = new();
        public SpriteMap? Map;
        public List<KeptSprite>? Made;
        public List<TextArea>? MadeAreas;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceManager, Dictionary<Type, KeptForKind>> s_kept = new();

    private const int MaxKeptSprites = 1024;

    private KeptForKind? _kept;
    private List<KeptSprite>? _madeSprites;
    private List<TextArea>? _madeAreas;

    /// <summary>
    /// A new text area for this screen to set up (<see cref="SetTextArea(TextArea, string, int, int, int, Vector2, int, int, GameFont?, TextAlign, Vector4?)"/>):
    /// for a kind that keeps its sprites, one its finished predecessor let go, set back to a new area's state.
    /// </summary>
    protected TextArea NewTextArea()
    {
        if (_kept is null) return new TextArea();
        TextArea area;
        if (_kept.Areas.TryPop(out var spare))
        {
            area = spare;
            area.ResetForReuse();
        }
        else area = new TextArea();
        _madeAreas!.Add(area);
        return area;
    }

    private static KeptForKind KeptFor(ResourceManager rm, Type kind)
    {
        var byKind = s_kept.GetValue(rm, static _ => new Dictionary<Type, KeptForKind>());
        if (!byKind.TryGetValue(kind, out var kept)) byKind[kind] = kept = new KeptForKind();
        return kept;
    }

    // Set-up of a screen that keeps its sprites: the sprite map a finished one left, and its spare sprites.
    private void TakeKept(ResourceManager rm)
    {
        if (!KeepsSprites || _kept is not null) return;
        _kept = KeptFor(rm, GetType());
        if (_madeSprites is null)
        {
            _madeSprites = _kept.Made ?? new List<KeptSprite>();
            _kept.Made = null;
        }
        if (_madeAreas is null)
        {
            _madeAreas = _kept.MadeAreas ?? new List<TextArea>();
            _kept.MadeAreas = null;
        }
        if (_kept.Map is { } map && m_spriteMap.Count == 0)
        {
            m_spriteMap = map;
            _kept.Map = null;
        }
    }

    private Sprite2dEffectArg NewSprite(uint depth, string name)
    {
        if (_kept is null) return new Sprite2dEffectArg(new ImageNode(name));
        Sprite2dEffectArg sprite;
        if (_kept.Sprites.TryPop(out var spare))
        {
            sprite = spare;
            sprite.ResetForReuse(name);
        }
        else sprite = new Sprite2dEffectArg(new ImageNode(name));
        _madeSprites!.Add(new KeptSprite(depth, sprite));
        return sprite;
    }

    // Before a screen that keeps its sprites lets them go: those still its own (at their keys, their images in its
    // layer or in none) are kept for the next screen of the kind; one given to anything else is not.
    private void KeepOwnSprites()
    {
        if (_kept is null || _madeSprites is null) return;
        foreach (var (key, sprite) in _madeSprites)
        {
            if (_kept.Sprites.Count < MaxKeptSprites && m_spriteMap.TryGetValue(key, out var now) && ReferenceEquals(now, sprite)
                && !sprite.IsPlaceholder && (sprite.Node.Layer is null || ReferenceEquals(sprite.Node.Layer, _canvas)))
                _kept.Sprites.Push(sprite);
        }
        _madeSprites.Clear();
    }

    // Once its text areas are let go: those this screen made and still held under their names are kept for the next
    // screen of the kind.
    private void KeepOwnAreas()
    {
        if (_kept is null || _madeAreas is null) return;
        foreach (var area in _madeAreas)
        {
            if (_kept.Areas.Count >= MaxKeptSprites || !area.IsFinalized) continue;
            foreach (var held in m_textAreaMap.Values)
            {
                if (!ReferenceEquals(held, area)) continue;
                _kept.Areas.Push(area);
                break;
            }
        }
        _madeAreas.Clear();
    }

    // Once its sprites are let go: the emptied map goes to the next screen of the kind, this one keeps an empty one.
    private void KeepMap()
    {
        var kept = _kept;
        _kept = null;
        if (kept is null) return;
        if (kept.Made is null && _madeSprites is not null)
        {
            kept.Made = _madeSprites;
            _madeSprites = null;
        }
        if (kept.MadeAreas is null && _madeAreas is not null)
        {
            kept.MadeAreas = _madeAreas;
            _madeAreas = null;
        }
        if (kept.Map is not null) return;
        m_spriteMap.Forget();
        kept.Map = m_spriteMap;
        m_spriteMap = new SpriteMap();
    }

    protected void StoreSprite(uint depth, Sprite2dEffectArg sprite)
    {
        if (m_spriteMap.TryGetValue(depth, out var old) && !ReferenceEquals(old, sprite) && !ReferenceEquals(old, sprite.parent)
            && !(sprite.parent is not null && ReferenceEquals(old.parent, sprite.parent)))
            old.MyFinalize();
        m_spriteMap[depth] = sprite;
    }

    /// <summary>A sprite of a whole loaded picture, top-left at <paramref name="_position"/> (authoring units).</summary>
    public int SetTexture(int textureType, SceneNode parentTrans, uint depth, string textureName, Vector2? _position = null,
        ResourceManager.ResTextureList? texture = null)
    {
        var sprite = NewSprite(depth, textureName ?? "");
        (parentTrans ?? transform).AddChild(sprite.Node);
        StoreSprite(depth, sprite);
        var tex = texture ?? m_resourceManager?.GetTexture(textureName ?? "");
        if (tex is not null) sprite.SetFromLeftUpper(textureType, _position ?? Vector2.Zero, tex, m_resourceManager?.uiDefaultMat);
        else
        {
            // No picture: the sprite is kept (it can be shown and hidden) and draws nothing.
            sprite.m_displayOffset = _position ?? Vector2.Zero;
        }
        return 1;
    }

    /// <summary>A sprite of an atlas rectangle with its children; -1 (nothing made) when the atlas or rectangle is missing.</summary>
    public int SetPackedTexture(int type, SceneNode parentTrans, string packedName, string textureName, uint depth, uint order,
        Vector2? _position = null, Sprite2dEffectArg? parent = null, ResourceManager.ResTextureList? texture = null, bool character = false)
    {
        var config = m_resourceManager?.m_config;
        if (config is null || packedName is null || textureName is null) return -1;
        if (!config.m_packedMap.TryGetValue(packedName, out var atlas) || !atlas.TryGetValue(textureName, out var rect)) return -1;
        var tex = texture ?? m_resourceManager!.GetTexture(packedName);
        var sprite = NewSprite(depth, textureName);
        (parentTrans ?? transform).AddChild(sprite.Node);
        sprite.parent = parent;
        StoreSprite(depth, sprite);
        var pos = _position ?? Vector2.Zero;
        if (tex is not null)
        {
            sprite.SetFromLeftUpper(type, pos.X, pos.Y, rect.m_textureOffset.X, rect.m_textureOffset.Y,
                rect.m_sizeInTexture.X, rect.m_sizeInTexture.Y, tex, Sprite2dEffectArg.SpriteType.k_SpriteTypePacked,
                m_resourceManager!.uiDefaultMat);
        }
        else
        {
            sprite.Set(pos, rect.m_sizeInTexture, rect.m_textureOffset, rect.m_sizeInTexture, null, Sprite2dEffectArg.SpriteType.k_SpriteTypePacked);
        }
        sprite.m_faceCenter = rect.m_faceCenter;
        if (rect.m_child is { Count: > 0 } kids)
        {
            uint step = order / 10;
            uint key = depth + step;
            foreach (var (childName, offset) in kids)
            {
                if (SetPackedTexture(type, sprite.Node, packedName, childName, key, step, offset * GraphicsContext.m_textureRatio,
                        sprite, tex, character) == 1 && m_spriteMap.TryGetValue(key, out var child) && !sprite.children.Contains(child))
                    sprite.children.Add(child);
                key += step;
            }
        }
        return 1;
    }

    public int RemoveTexture(uint depth)
    {
        if (m_spriteMap.TryGetValue(depth, out var s))
        {
            s.MyFinalize();
            m_spriteMap.Remove(depth);
        }
        return 1;
    }

    public int RemoveTextureWithChild(uint depth, uint order)
    {
        if (!m_spriteMap.TryGetValue(depth, out var s)) return 1;
        uint step = order / 10;
        int k = 1;
        while (s.children.Count > 0)
        {
            var child = s.children[0];
            uint key = depth + (uint)k * step;
            if (child.children.Count > 0) RemoveTextureWithChild(key, step);
            s.children.RemoveAt(0);
            child.MyFinalize();
            if (m_spriteMap.TryGetValue(key, out var atKey) && ReferenceEquals(atKey, child)) m_spriteMap.Remove(key);
            k++;
        }
        s.MyFinalize();
        m_spriteMap.Remove(depth);
        return 1;
    }

    public int ChangePackedTexture(string packedName, string textureName, uint depth)
    {
        var config = m_resourceManager?.m_config;
        if (config is null || !config.TryGetPackedTexture(packedName, textureName, out var rect)) return -1;
        if (!m_spriteMap.TryGetValue(depth, out var s)) return 1;
        s.SetSizeInTexture(rect.m_sizeInTexture);
        s.SetTextureOffset(rect.m_textureOffset, rect.m_sizeInTexture.Y);
        s.ChangePackedTexture();
        return 1;
    }

    public void SetActionButtonCursor(uint depth, SceneNode parentTransform, float x, float y)
    {
        if (SetPackedTexture(0, transform, "action_cursor", "action_cursor", depth, 100, Vector2.Zero) != 1) return;
        var s = m_spriteMap[depth];
        s.SetVisible(false);
        (parentTransform ?? transform).AddChild(s.Node);
        s.SetDisplayOffset(new Vector2(x, y));
        s.SetColorCoeff(new Vector4(1f, 1f, 0f, 0.5f));
    }

    public void SetActionButtonVisible(uint depth, bool _visible)
    {
        if (m_spriteMap.TryGetValue(depth, out var s)) s.SetVisible(_visible);
    }

    // ---- text areas ----

    /// <summary>
    /// Registers a text area under a name and lays it out: line height and position turn into canvas units, line i is
    /// placed at p.y - h * i. A text area displaced from the name is finalised.
    /// </summary>
    public int SetTextArea(TextArea textArea, string name, int maxLength, int maxLine, int _height, Vector2 _position,
        int showTime, int depth, GameFont? font, TextAlign textAlign, Vector4? _color = null)
    {
        ArgumentNullException.ThrowIfNull(textArea);
        if (m_textAreaMap.TryGetValue(name, out var old) && !ReferenceEquals(old, textArea)) old.MyFinalize();
        m_textAreaMap[name] = textArea;
        if (textArea.Root.Parent is null) transform.AddChild(textArea.Root);
        float h = _height * 4f / 3f;
        var p = new Vector2(_position.X * 4f / 3f, _position.Y * -4f / 3f);
        textArea.SetParam(maxLength, maxLine, h, p, showTime, depth, font ?? m_resourceManager?.m_defaultFont, (int)textAlign,
            _color ?? Vector4.One);
        for (int i = 0; i < maxLine; i++) textArea.SetFromLeftUpper(i, p.X, p.Y - h * i);
        return 1;
    }

    /// <summary>As the other form, with the position given as x and y after the depth.</summary>
    public int SetTextArea(TextArea textArea, string name, int maxLength, int maxLine, int height, int showTime, int depth,
        float x, float y, GameFont? font, TextAlign textAlign, Vector4? color = null)
        => SetTextArea(textArea, name, maxLength, maxLine, height, new Vector2(x, y), showTime, depth, font, textAlign, color);

    public int SetText(string name, string text, bool skip, bool shouldLog)
    {
        if (!m_textAreaMap.TryGetValue(name, out var area))
        {
            DevLog.WriteOnce("text-area:" + name, "no text area named " + name);
            return 1;
        }
        area.ClearText(0, true);
        string s = text ?? "";
        // Emptying an area commits what it showed (above) and records nothing of its own: an empty text would
        // otherwise leave an empty line, under the pending name, for the next commit to add to the backlog.
        area.SetText(s, false, shouldLog && s.Length > 0);
        if (s.Length == 0) area.ClearText(0, true);
        else if (skip) area.MyUpdate(0f);
        return 1;
    }

    public int RemoveTextArea(string name)
    {
        if (m_textAreaMap.TryGetValue(name, out var area))
        {
            area.MyFinalize();
            m_textAreaMap.Remove(name);
        }
        return 1;
    }

    // ---- frame entries (the frame loop calls these) ----

    /// <summary>The frame loop's update entry: nothing once the screen is finalised.</summary>
    public bool FrameUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        if (_finalized) return true;
        if (_gated) TrackHeldOver(controllerContext);
        return MyUpdate(ellapseSec, controllerContext, covered);
    }

    /// <summary>The frame loop's drawing entry: nothing once the screen is finalised.</summary>
    public bool FrameRender(GraphicsContext? graphicsContext)
    {
        if (_finalized) return true;
        if (_gated && _standing && !_drawnStanding)
        {
            _drawnStanding = true;
            var scene = _canvas?.Scene;
            _pressHeldAtDraw = scene is { PointerHeld: true } ? scene.PressCount : -1;
        }
        return Render(graphicsContext);
    }

    // ---- decisions that cannot be taken back ----

    private static readonly int[] GatedKeys = { 0, 15 };
    private bool _gated, _standing, _drawnStanding;
    private int _standFrames;
    private uint _heldOver;
    private long _pressHeldAtDraw = -1;

    /// <summary>
    /// Makes this screen a decision list: <see cref="DecisionPressed"/> and <see cref="DecisionArmed"/> then take a
    /// decision only from a press that began after the list stood on screen with its cursor drawn (the screen says when
    /// by calling <see cref="ListStands"/> on each frame it takes input). A key held down from the line before, or
    /// pressed while the screen opens or fades in, does nothing until it has been let go; a pointer press that began
    /// before does nothing either. Screens whose choice cannot be taken back call this while they set up.
    /// </summary>
    /// <remarks>The input context hands the screens what it polled during the frame before, so on the first frame
    /// after the list was first drawn a key still reads as it stood before that drawing: that frame only notes keys.</remarks>
    protected void GateDecisions()
    {
        _gated = true;
        _standing = _drawnStanding = false;
        _pressHeldAtDraw = -1;
        _standFrames = 0;
        _heldOver = 0;
    }

    /// <summary>The decision list stands this frame with its cursor shown and takes input.</summary>
    protected void ListStands() => _standing = true;

    private void TrackHeldOver(IControllerInput? input)
    {
        if (_drawnStanding && _standFrames < int.MaxValue) _standFrames++;
        foreach (int k in GatedKeys)
        {
            bool down = input is not null && (input.IsButtonDown(k) || input.IsButtonPressed(k));
            uint bit = 1u << k;
            if (_standFrames <= 1 && down) _heldOver |= bit;
            else if (!down) _heldOver &= ~bit;
        }
    }

    /// <summary>
    /// The decision key went down this frame and may decide: always on a screen that is not a decision list; on one,
    /// only for a press that began after the list stood drawn and is not held over from before (<see cref="GateDecisions"/>).
    /// </summary>
    protected bool DecisionPressed(IControllerInput? input, int key)
    {
        if (input is null || !input.IsButtonPressed(key)) return false;
        if (!_gated) return true;
        return _standFrames >= 2 && ((uint)key >= 32u || (_heldOver & (1u << key)) == 0);
    }

    /// <summary>
    /// A pointer handler's test: the press being handled may decide (the screen is not a decision list, or the press
    /// began after the list stood drawn).
    /// </summary>
    public bool DecisionArmed => !_gated || (_drawnStanding && (_canvas?.Scene.PressCount ?? 0) != _pressHeldAtDraw);

    /// <summary>The button-picture refresh entry: nothing once the screen is finalised.</summary>
    public bool FrameChangeActionButton() => _finalized || ChangeActionButton();
}

/// <summary>
/// A screen's text areas by name. Reading a name that holds none gives a detached area that takes every call and
/// shows nothing (and logs the name once).
/// </summary>
public sealed class TextAreaMap : Dictionary<string, TextArea>
{
    public TextAreaMap() : base(StringComparer.Ordinal) { }

    private Dictionary<string, TextArea>? _missing;

    /// <summary>Empties the map and forgets the stand-ins it gave for missing names.</summary>
    internal void Forget()
    {
        Clear();
        _missing?.Clear();
    }

    public new TextArea this[string key]
    {
        get
        {
            if (TryGetValue(key, out var t)) return t;
            _missing ??= new Dictionary<string, TextArea>(StringComparer.Ordinal);
            if (_missing.TryGetValue(key, out var stand)) return stand;
            DevLog.WriteOnce("text-area:" + key, "no text area named " + key);
            stand = new TextArea();
            _missing[key] = stand;
            return stand;
        }
        set => base[key] = value;
    }
}
