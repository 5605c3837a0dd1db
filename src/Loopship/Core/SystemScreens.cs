/*
 * Builds, animates and takes down the engine's system layers: place picture, crew portraits,
 * colour sheet, frozen copy, light balls and loading pictures. Each screen's Initialize or
 * InitializeGlm creates its pictures under transform, mostly as sprites in m_spriteMap under
 * numeric keys, and later calls find them again by the same keys. MyUpdate moves those that are
 * animated, and MyFinalize deactivates the layer. The loading screen also queues steps on the
 * ScriptParser, which start the loader and fade over to the next screens. Game state comes from
 * Data.gd, which may be null, so it is checked before use.
 */
using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Core;

/// <summary>The background picture of the current place (layer 0).</summary>
public class BgScreen : Screen
{
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        int place = Data.gd?.placeImgNum ?? -1;
        // The cast to uint covers both ends of the range in one comparison: -1, used when there is
        // no game data, becomes 4294967295 and fails like an index past the end. The layer then
        // stays up without a picture, and the log key contains the place number, so each bad place
        // is reported separately.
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
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        for (int i = 1; i <= 14; i++)
        {
            // The key is the character number times 100, so 1 gives 100 and 14 gives 1400.
            // SetColorCoeff walks the same keys, so both loops must change together.
            uint key = (uint)(i * 100);
            // The atlas name has two digits, "p01" to "p14". Bodies stand 50 apart, from x = -150
            // for character 1 to x = 500 for character 14. A result other than 1 means no sprite
            // to set up: the character is logged and skipped, leaving a gap at that key.
            if (SetPackedTexture(0, transform, "p" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), "body", key, 10,
                    new Vector2(50 * i - 200, 0), null, null, true) != 1)
            {
                DevLog.WriteOnce("portrait:" + i, "portrait atlas p" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + " is missing");
                continue;
            }
            var body = m_spriteMap[key];
            body.SetSize(0.7f);
            // Every body draws with the one portrait material held by the resource manager, so a
            // colour set on that material reaches all portraits at once.
            if (body.m_image is not null) body.m_image.Material = resourceManager.uiCharaDefaultMat.Scene;
            // Places the body so that 0.525 (0.7 × 0.75) of the height read here lies above y =
            // 540. A height of 800 gives 540 - 420 = 120.
            body.SetDisplayOffsetY(540f - body.GetSizeInDisplay().Y * 0.7f * 0.75f);
            resourceManager.uiCharaDefaultMat.SetColor("_Color", ToColor(colorCoeff));
        }
        if (Data.gd is { } gd) gd.tClipPos = new Vector4(0f, 0f, 960f, 540f);
        return true;
    }

    public override void SetColorCoeff(Vector4 color)
    {
        colorCoeff = color;
        // Visits the body keys 100 to 1400 and skips characters whose atlas was missing at
        // start-up. The tint goes to each sprite and to the shared material; with no portrait
        // loaded, only colorCoeff remembers it.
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

    /// <summary>
    /// This layer's own material instance, null until Initialize has run. SetFadeIn, SetFade and
    /// PresentFadeMaterial check for that before using it.
    /// </summary>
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
        // The node is built inactive and switched on only after it hangs under transform, with
        // size and material already set.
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

    /// <summary>
    /// Does no drawing of its own: the colour is a node under transform with its own material, not
    /// a sprite in m_spriteMap.
    /// </summary>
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
        // Type 0 needs no effect set-up, so what the base call did stands. For other types the
        // parameters below go to this layer's own material, which therefore also becomes
        // fadeMaterial.
        if (fadeType == 0 || _material is null) return;
        fadeMaterial = _material;
        // Gives the rule texture for an index from 1 up to the end of the table, and null for
        // index 0, an index past the end or a missing resource manager.
        string? Rule(int n) => m_resourceManager is { } rm && n >= 1 && n < rm.ruleTexture.Length ? rm.ruleTexture[n] : null;
        switch (GetEffectType(fadeType))
        {
            case 1:
                _material.SetFloat("_EffectVal", m_alphaCoeff); _material.SetInt("_Type", 1);
                // The last two digits of the fade type pick the rule texture. Adding 100 before
                // the second remainder keeps the index in 0..99 for negative types too: 105 gives
                // 5, and -95 also gives 5, where a single % would give -95. A multiple of 100
                // gives 0, hence no texture.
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
        // Runs after the base call so that its choice of material is replaced. An effect fade is
        // left with whatever the base call set.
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
    /// <summary>
    /// Names held by live copy layers. Since no texture is loaded under such a name, GetTexture
    /// alone would not show that another layer has taken it.
    /// </summary>
    private static readonly HashSet<string> s_namesInUse = new(StringComparer.Ordinal);

    /// <summary>The name under which the copy picture is registered (no texture is loaded under it).</summary>
    public string textureName = "";

    /// <summary>The copy slot in use; -1 for a plain copy.</summary>
    public int screenId = -1;

    protected override int CopySlotId => screenId;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        coverOther = true;
        // Starts at the current texture count and counts up until a name is free both in the
        // resource manager and among the live copy layers. With a count of 7 and "tex7" taken, the
        // result is "tex8".
        for (int n = Math.Max(0, resourceManager.GetTextureNum()); ; n++)
        {
            string candidate = "tex" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (resourceManager.GetTexture(candidate) is null && !s_namesInUse.Contains(candidate))
            {
                textureName = candidate;
                break;
            }
        }
        s_namesInUse.Add(textureName);
        // Swipe fades stay switched off from here until MyFinalize turns them on again, so this
        // layer must be finalized for the flag to come back.
        Setting.isFadeSwipeEnable = false;
        return true;
    }

    public override bool MyFinalize()
    {
        // A second call must stop here: by then the copy slot and the texture name may belong to
        // another copy layer, and releasing them again would take them from it.
        if (IsFinalized) return true;
        base.MyFinalize();
        SetActive(false);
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
        /// <summary>
        /// The ball's key in m_spriteMap, through which MyUpdate finds its sprite.
        /// </summary>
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
            // m_sin is the ball's starting phase and m_sinfuku sets both its speed through the
            // sine and its sideways swing. A random value of 0.5 gives 180 and 0.5 × 1.75 + 0.25 =
            // 1.125.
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
            // The first ball starts right at y = 540 and the others up to another 540 lower, so
            // they drift into view one after another instead of together.
            float y = index == 0 ? 540 : 540 + Util.GetRand(540);
            // A ball whose sprite cannot be made gets no entry in effectList, so the list holds
            // just the balls that exist.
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
        // The base is told that the layer is not covered, whatever the caller passed. It may
        // finalize the screen, hence the check that follows.
        base.MyUpdate(ellapseSec, controllerContext, false);
        if (IsFinalized) return true;
        for (int i = 0; i < effectList.Count; i++)
        {
            // EffectTempData is a struct, so this is a copy: a change made to e would be lost
            // unless written back to the list.
            var e = effectList[i];
            if (!m_spriteMap.TryGetValue(e.m_depth, out var s)) continue;
            float d = MathF.Sin(e.m_sin + e.m_sinfuku * ellapseSec);
            var c = s.GetCenterPosition();
            // The rise is 0.5 per update, not scaled by time, so climbing 540 takes 1080 updates.
            // The sideways step follows the sine.
            s.SetCenterPosition(new Vector2(c.X + e.m_sinfuku * d, c.Y + e.m_vector.Y));
            // The sine runs from -1 to 1, so the scale stays within 0.5 to 1 and the opacity set
            // below within 0.2 to 0.6; a ball is brightest when it is largest.
            float scale = d * 0.25f + 0.75f;
            s.SetSize(scale);
            // True once the whole scaled ball is above the top edge: at scale 0.5 and height 64,
            // when its offset is below -32. It then restarts below the picture at a random place,
            // and the new sine value affects just this update's opacity, as the size is already
            // set.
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

/// <summary>
/// The loading screen (layer 50001): a spinning icon and a flicker, and the queued hand-over into the game or, for a
/// new game, into the player set-up.
/// </summary>
public class LoadingScreen : Screen
{
    /// <summary>The game-state store.</summary>
    public GameData? mydata;
    public float rot;

    /// <summary>The state the engine must reach before the hand-over goes on: <c>ss_wait</c> or <c>ss_dowait</c>.</summary>
    private static bool EngineIsWaiting(GameData gd) => gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        MessageLog.ClearLog();
        // Must be set before QueueHandOver, which reads the store and its save image from this
        // field.
        mydata = Data.gd;
        MakeSprites(this);
        QueueHandOver(scriptParser);
        return true;
    }

    /// <summary>
    /// Creates the icon under key 100 and the glow under key 50, the keys Spin looks up. Either may
    /// fail to load; it is then absent and Spin passes over it.
    /// </summary>
    internal static void MakeSprites(Screen s)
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

    private void QueueHandOver(ScriptParser sp)
    {
        var gd = mydata;
        var image = gd?.baseData;
        if (gd is null || image is null)
        {
            DevLog.Write("loading screen: no game-state store with a save image; nothing to hand over");
            return;
        }
        // A loop other than 0 goes on into the game; loop 0 is a new game and goes to the player
        // set-up. Everything queued below runs later, in order, from the script queue.
        if (image.loop != 0)
        {
            // A non-zero state marks a loop already under way, which is to be loaded; at state 0
            // the loop is cleared and starts afresh.
            if (image.state != 0) gd.loadFlg = true;
            else
            {
                gd.ClearLoop();
                gd.loadFlg = false;
            }
            sp.AddScript(_ =>
            {
                sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Game, "none");
                sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
                return true;
            }, ScriptParser.Script.EndAtOnce, single: true);
            // Starts the scenario engine while the loader may still be working. The step ends only
            // when the loader has completed and the engine is waiting, which holds back the steps
            // queued after it.
            sp.AddScript(_ =>
            {
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
                Loopship.Game.Scenario.ScenarioEngine.MyStart();
                return true;
            }, _ => sp.loaderThread.IsCompleted() && EngineIsWaiting(gd), single: false);
            // The colour number becomes part of the texture names, so 3 gives "charaIndex_0_3".
            // The invariant culture keeps the digits and sign the same on every system.
            string colour = image.pellColor.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sp.LoadTexture("charaIndexK_0_" + colour);
            sp.WaitLoad();
            sp.LoadTexture("charaIndex_0_" + colour);
            sp.WaitLoad();
            sp.WaitFade(new uint[] { 50000, 50001 }, false, true);
            sp.SetFadeScreen(new uint[] { 50000, 50001 }, 50002, 1f, 0, true, true, false);
        }
        else
        {
            gd.loadFlg = false;
            sp.LoadTexture("entry");
            sp.WaitLoad();
            sp.AddScript(_ =>
            {
                sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Menu, "none");
                sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
                return true;
            }, ScriptParser.Script.EndAtOnce, single: true);
            sp.WaitLoad();
            sp.WaitFade(new uint[] { 50000, 50001 }, false, true);
            // The set-up screen and the light balls are put up before the cross-fade is queued, so
            // that they are there for it to reveal.
            sp.AddScript(_ =>
            {
                sp.SetScreen(Setting.Screen.s_PellSet, 0, true);
                sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
                sp.m_soundManager?.PlayBgm("bgm08", 0f, 1f, -1, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, single: false);
            sp.SetFadeScreen(new uint[] { 50000, 50001 }, 50002, 0.4f, 0, true, true, true);
        }
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // The base update may have finalized the screen, after which its sprites must not be
        // touched.
        if (IsFinalized) return true;
        Spin(this);
        return true;
    }

    internal static void Spin(Screen s)
    {
        // The angle passed is 35 per second of frame time, so a frame of 0.02 s passes 0.7 and the
        // pace does not depend on the frame rate.
        if (s.m_spriteMap.TryGetValue(100, out var icon)) icon.SetRotate(FrameClock.DeltaTime * 35f);
        // A new random opacity each update makes the flicker; a random value of 0.5 gives 0.165.
        if (s.m_spriteMap.TryGetValue(50, out var glow)) glow.SetColorCoeffA(Util.GetRandF() * 0.13f + 0.1f);
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}

/// <summary>The loading picture of the console activity-launch start-up (never run by this edition).</summary>
public class PS5ActivityLoadingScreen : Screen
{
    public float rot;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Shares its sprites and animation with LoadingScreen but queues no hand-over, so this
        // screen by itself leads nowhere.
        LoadingScreen.MakeSprites(this);
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (!IsFinalized) LoadingScreen.Spin(this);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}
