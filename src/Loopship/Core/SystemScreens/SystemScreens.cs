using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Core;

/// <summary>The background picture of the current place (layer 0).</summary>
public class BgScreen : Screen
{
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        int place = GameLink.Current.PlaceImgNum;
        if ((uint)place < (uint)Setting.PlaceImg.Length)
        {
            SetTexture(0, transform, 0, Setting.PlaceImg[place]);
            m_spriteMap[0].SetVisible(true);
        }
        else DevLog.WriteOnce("bg-place:" + place, "background: no place picture for place " + place);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}

/// <summary>The portrait layer: one portrait per crew character 1..14, body at id × 100, expressions after it.</summary>
public class CharaScreen : Screen
{
    // "p01".."p14" by character (0 unused).
    private static readonly string[] PortraitAtlas =
        Enumerable.Range(0, 15).Select(i => "p" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // Made every morning, after each night visit and free time: the same fourteen portraits with their expressions,
    // looked up by key at each use.
    protected override bool KeepsSprites => true;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        for (int i = 1; i <= 14; i++)
        {
            uint key = (uint)(i * 100);
            if (SetPackedTexture(0, transform, PortraitAtlas[i], "body", key, 10,
                    new Vector2(50 * i - 200, 0), null, null, true) != 1)
            {
                DevLog.WriteOnce("portrait:" + i, "portrait atlas " + PortraitAtlas[i] + " is missing");
                continue;
            }
            var body = m_spriteMap[key];
            body.SetSize(0.7f);
            if (body.m_image is not null) body.m_image.Material = resourceManager.uiCharaDefaultMat.Scene;
            body.SetDisplayOffsetY(540f - body.GetSizeInDisplay().Y * 0.7f * 0.75f);
            resourceManager.uiCharaDefaultMat.SetColor("_Color", ToColor(colorCoeff));
        }
        GameLink.Current.ResetSceneView();
        return true;
    }

    public override void SetColorCoeff(Vector4 color)
    {
        colorCoeff = color;
        for (uint k = 100; k <= 1400; k += 100)
        {
            if (!m_spriteMap.TryGetValue(k, out var body)) continue;
            body.SetColorCoeff(color);
            m_resourceManager?.uiCharaDefaultMat.SetColor("_Color", ToColor(color));
        }
    }

    private static ColorF ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}

/// <summary>A flat colour over the whole canvas (its child "color").</summary>
public class ColorScreen : Screen
{
    /// <summary>The colour image.</summary>
    public RectNode? color;

    private Material? _material;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Each colour layer draws with its own copy of the flat-colour material, so that one layer's fade never
        // changes another's.
        _material = resourceManager.colorScreenMat.Instance("colorScreen");
        _material.SetInt("_Type", 0);
        _material.SetFloat("_EffectVal", 0f);
        _material.SetTexture("_SubTex", null);
        color = new RectNode("color")
        {
            Active = false,
            Position = Vector2.Zero,
            Pivot = Vector2.Zero,
            Size = new Vector2(Scene.FrameWidth, Scene.FrameHeight),
            Material = _material.Scene,
        };
        transform.AddChild(color);
        color.Active = true;
        return true;
    }

    /// <summary>The colour of the image.</summary>
    public void SetColor(ColorF c)
    {
        if (color is not null) color.Color = c;
    }

    public override bool Render(GraphicsContext? graphicsContext) => true;

    /// <summary>The colour image draws with the fade's material; with none (a borrowed slot given back) it goes back
    /// to its own, so a slot's next user never fades this layer.</summary>
    protected override void PresentFadeMaterial(Material? material)
    {
        var m = material ?? _material;
        if (color is not null && m is not null) color.Material = m.Scene;
    }

    public override void SetFadeIn(float fadeTime, int fadeType)
    {
        base.SetFadeIn(fadeTime, fadeType);
        if (fadeType == 0 || _material is null) return;
        fadeMaterial = _material;
        string? Rule(int n) => m_resourceManager is { } rm && n >= 1 && n < rm.ruleTexture.Length ? rm.ruleTexture[n] : null;
        switch (GetEffectType(fadeType))
        {
            case 1:
                _material.SetFloat("_EffectVal", m_alphaCoeff); _material.SetInt("_Type", 1);
                _material.SetTexture("_SubTex", Rule(((fadeType % 100) + 100) % 100));
                break;
            case 2: _material.SetInt("_Type", 2); _material.SetTexture("_SubTex", Rule(2)); break;
            case 3: _material.SetInt("_Type", 3); _material.SetTexture("_SubTex", Rule(3)); break;
            case 4: _material.SetInt("_Type", 4); _material.SetTexture("_SubTex", null); break;
        }
    }

    public override void SetFade(float fadeTime, float fadeNew, int fadeType, float fadeOld = -1f, int screenId = -1, bool effectFade = false)
    {
        base.SetFade(fadeTime, fadeNew, fadeType, fadeOld, screenId, effectFade);
        if (_material is not null && !effectFade)
        {
            // The fade's parameters go to the colour image's own material, so that is the one it must draw with.
            fadeMaterial = _material;
            PresentFadeMaterial(_material);
        }
    }

    public override bool MyFinalize()
    {
        base.MyFinalize();
        SetActive(false);
        return true;
    }
}

/// <summary>The frozen copy layer of copies and cross-fades.</summary>
public class FadeScreen : Screen
{
    private static readonly HashSet<string> s_namesInUse = new(StringComparer.Ordinal);

    /// <summary>The name under which the copy picture is registered (no texture is loaded under it).</summary>
    public string textureName = "";

    /// <summary>The copy slot in use; -1 for a plain copy.</summary>
    public int screenId = -1;

    protected override int CopySlotId => screenId;

    // One is made for every cross-fade of a line.
    protected override bool KeepsSprites => true;

    /// <summary>Set when a node of another screen (a colour layer's colour) was moved under this copy: that node stays
    /// where it went, so the copy's canvas does not serve again.</summary>
    internal bool HoldsMovedNodes;

    /// <summary>A finished plain copy whose canvas is out of the scene: it can serve as the next copy.</summary>
    internal bool CanServeAgain => GetType() == typeof(FadeScreen) && IsFinalized && HasCanvas && !Canvas.Attached;

    /// <summary>
    /// Makes a finished copy (<see cref="CanServeAgain"/>) what a new one is, keeping its maps; returns whether its
    /// canvas serves again too (else the caller attaches a new one).
    /// </summary>
    internal bool RenewCopy()
    {
        bool canvasServes = !HoldsMovedNodes;
        Renew();
        textureName = "";
        screenId = -1;
        HoldsMovedNodes = false;
        return canvasServes;
    }

    private static readonly string[] s_texNames = new string[64];

    private static string TexName(int n)
    {
        if ((uint)n >= (uint)s_texNames.Length) return "tex" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texNames[n] ??= "tex" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        coverOther = true;
        for (int n = Math.Max(0, resourceManager.GetTextureNum()); ; n++)
        {
            string candidate = TexName(n);
            if (resourceManager.GetTexture(candidate) is null && !s_namesInUse.Contains(candidate))
            {
                textureName = candidate;
                break;
            }
        }
        s_namesInUse.Add(textureName);
        Setting.isFadeSwipeEnable = false;
        return true;
    }

    public override bool MyFinalize()
    {
        if (IsFinalized) return true;
        base.MyFinalize();
        SetActive(false);
        // The copied nodes go back to the scene's pool for the next copy.
        if (HasCanvas)
        {
            var root = Canvas.Root;
            var pool = Canvas.Scene.ClonePool;
            for (int i = root.Children.Count - 1; i >= 0; i--)
                if (root.Children[i].Pooled) pool.Recycle(root.Children[i]);
        }
        if (screenId >= 0) m_resourceManager?.SetFadeScreenDisable(screenId);
        s_namesInUse.Remove(textureName);
        Setting.isFadeSwipeEnable = true;
        return true;
    }
}

/// <summary>Slow glowing light balls rising over the picture.</summary>
public class LightBallScreen : Screen
{
    public struct EffectTempData
    {
        public uint m_depth;
        public Vector2 m_vector;
        public float m_sin;
        public float m_sinfuku;

        public EffectTempData(uint depth)
        {
            m_depth = depth;
            m_vector = new Vector2(0f, -0.5f);
            m_sin = 0f;
            m_sinfuku = 0f;
        }

        public void Initialize()
        {
            m_sin = Util.GetRandF() * 360f;
            m_sinfuku = Util.GetRandF() * 1.75f + 0.25f;
        }
    }

    public readonly List<EffectTempData> effectList = new();

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        if (transform.Children.Count > 0) transform.Children[0].Active = false;
        effectList.Clear();
        for (int index = 0; index < 14; index++)
        {
            uint key = (uint)(10000 + index);
            float x = Util.GetRand(960);
            float y = index == 0 ? 540 : 540 + Util.GetRand(540);
            if (SetPackedTexture(0, transform, "effect", "hikari", key, 1, new Vector2(x, y)) != 1) continue;
            m_spriteMap[key].SetVisible(true);
            var e = new EffectTempData(key);
            e.Initialize();
            effectList.Add(e);
        }
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, false);
        if (IsFinalized) return true;
        for (int i = 0; i < effectList.Count; i++)
        {
            var e = effectList[i];
            if (!m_spriteMap.TryGetValue(e.m_depth, out var s)) continue;
            float d = MathF.Sin(e.m_sin + e.m_sinfuku * ellapseSec);
            var c = s.GetCenterPosition();
            s.SetCenterPosition(new Vector2(c.X + e.m_sinfuku * d, c.Y + e.m_vector.Y));
            float scale = d * 0.25f + 0.75f;
            s.SetSize(scale);
            if (s.GetDisplayOffset().Y < -(scale * s.GetSizeInDisplay().Y))
            {
                s.SetCenterPosition(new Vector2(Util.GetRand(960), Util.GetRand(135) + 540));
                d = MathF.Sin(Util.GetRandF() * 360f);
            }
            s.SetColorCoeffA(d * 0.2f + 0.4f);
        }
        return true;
    }

    public override bool MyFinalize()
    {
        effectList.Clear();
        base.MyFinalize();
        SetActive(false);
        return true;
    }
}


/// <summary>The loading picture of the console activity-launch start-up (never run by this edition).</summary>
public class PS5ActivityLoadingScreen : Screen
{
    /// <summary>The loading pictures: the spinning icon and its glow (shared with the game's loading screen).</summary>
    public static void MakeSprites(Screen s)
    {
        if (s.SetPackedTexture(0, s.transform, "interface", "nowLoading", 100, 100, new Vector2(423.375f, 213f)) == 1)
            s.m_spriteMap[100].SetVisible(true);
        if (s.SetPackedTexture(0, s.transform, "effect", "hikari", 50, 100, new Vector2(397f, 182f)) == 1)
        {
            var glow = s.m_spriteMap[50];
            glow.SetSize(8f);
            glow.SetColorCoeffR(0.75f);
            glow.SetColorCoeffG(0.75f);
            glow.SetVisible(true);
        }
    }

    /// <summary>One frame of the loading pictures' spin and flicker.</summary>
    public static void Spin(Screen s)
    {
        if (s.m_spriteMap.TryGetValue(100, out var icon)) icon.SetRotate(FrameClock.DeltaTime * 35f);
        if (s.m_spriteMap.TryGetValue(50, out var glow)) glow.SetColorCoeffA(Util.GetRandF() * 0.13f + 0.1f);
    }

    public float rot;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        MakeSprites(this);
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (!IsFinalized) Spin(this);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}
