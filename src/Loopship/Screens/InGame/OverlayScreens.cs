using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.InGame;

/// <summary>
/// The layer that stands in for the hidden discussion interface: it covers everything below it and catches a pointer
/// anywhere; a pointer going down on it, Cancel released, or Down joining the held Cancel (the skip chord) brings the
/// interface back by removing this layer.
/// </summary>
public class UnvisibleScreen : Screen
{
    public const uint Layer = InGamePages.HideLayer;
    public bool isUIShow, isMouseEnable;
    private bool _cancelHeld;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
        => Initialize(resourceManager, scriptParser, true);

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        coverOther = true;
        isUIShow = false;
        isMouseEnable = true;
        _cancelHeld = true; // the press that hid the interface is still down
        var hit = new RectNode("btnUIShowObjHitEvent")
        {
            Size = new Vector2(1280f, 720f),
            Color = new ColorF(0f, 0f, 0f, 0f),
            RaycastTarget = true,
        };
        transform.AddChild(hit);
        hit.PointerDown = _ =>
        {
            if (isMouseEnable) isUIShow = true;
        };
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        bool down = controllerContext?.IsButtonDown(1) ?? false;
        bool released = Util.IsGooglePlayGamesPC() && _cancelHeld && !down;
        _cancelHeld = down;
        if (covered) return true;
        // Down joining the held Cancel makes the skip chord: the interface comes back so its lines can be skipped.
        if (!released && !isUIShow && !ScriptParser.SkipChordHeld(controllerContext)) return true;
        isUIShow = false;
        var sp = m_scriptParser;
        if (sp is not null)
            sp.scriptWarikomi = new ScriptParser.Script(_ =>
            {
                sp.RemoveScreen(Layer);
                return true;
            }, ScriptParser.Script.EndAtOnce, single: false);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}

/// <summary>
/// The place-name banner: the name of the current place at the right, over a rule that sweeps in from the right edge
/// with a cubic ease over 0.8 s. Swipes are off while it exists; its opener removes it.
/// </summary>
public class PlaceNameScreen : Screen
{
    public GameData mydata = null!;
    public float time;
    public float sizeX;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        if (!_took) resourceManager.LoadTexture("interface");
        _took = true;
        var area = new TextArea();
        area.Root.Name = "titleTextArea";
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        SetTextArea(area, "title", new[] { 10, 25, 10 }[lang], 1, 60, new Vector2(930f, 332f), 0, 10000, resourceManager.m_defaultFont,
            TextAlign.k_text_Right, new Vector4(0f, 0f, 0f, 1f));
        area.SetSize(lang == 1 ? 0.95f : 1f);
        SetText("title", PlaceNameOf(mydata?.baseData?.place ?? 255), true, false);
        time = 0.01f;
        if (SetPackedTexture(0, transform, "interface", "line", 100, 100, new Vector2(960f, 380f)) == 1)
        {
            var rule = m_spriteMap[100];
            rule.SetVisible(true);
            sizeX = rule.GetSizeInDisplay().X;
        }
        Setting.isPlaceSwipeEnable = false;
        Sweep();
        return true;
    }

    /// <summary>The name of a place; a place outside the table has no name.</summary>
    public static string PlaceNameOf(int place)
    {
        var names = Setting.PlaceName;
        return names is not null && (uint)place < (uint)names.Length ? names[place] ?? "" : "";
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        time = Math.Min(time + FrameClock.DeltaTime * 1.25f, 1f);
        Sweep();
        return true;
    }

    private void Sweep()
    {
        if (!m_spriteMap.TryGetValue(100, out var rule)) return;
        float s = sizeX * time * time * time;
        rule.SetDisplayOffsetX(960f - 3.5f * s);
        rule.SetSizeInDisplayX(3.5f * s * 1.333334f);
    }

    private bool _took;

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        Setting.isPlaceSwipeEnable = true;
        // The banner gives back what it took when it was made.
        if (_took) m_resourceManager?.UnloadTexture("interface", false);
        _took = false;
        return true;
    }
}

/// <summary>
/// A full-frame pulse of the ship's guide: the message flash (one teal pulse, then finished) and the alarm (a red
/// pulse that repeats with its sound until the screen is removed). The pulse runs on the engine's frame time,
/// covered or not.
/// </summary>
public abstract class VoskPulseScreen : Screen
{
    public float time;
    public bool isOver;
    public Vector4 baseColor;
    public RectNode? color;

    protected abstract string ImageName { get; }
    protected abstract Vector3 Rgb { get; }
    protected abstract float RiseRate { get; }
    protected abstract float Hold { get; }
    protected abstract float FallRate { get; }
    protected const float Peak = 0.627f;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        time = 0f;
        isOver = false;
        var rgb = Rgb;
        baseColor = new Vector4(rgb, 0f);
        color = new RectNode(ImageName)
        {
            Size = new Vector2(1280f, 720f),
            Color = new ColorF(rgb.X, rgb.Y, rgb.Z, 0f),
            RaycastTarget = false,
            Active = false,
        };
        transform.AddChild(color);
        color.Active = true;
        scriptParser?.m_soundManager?.PlaySe(Sound, 1f);
        return true;
    }

    protected abstract string Sound { get; }

    /// <summary>The overlay's current alpha.</summary>
    public float Alpha => baseColor.W;

    private void SetAlpha(float a)
    {
        baseColor.W = a;
        if (color is not null) color.Color = new ColorF(baseColor.X, baseColor.Y, baseColor.Z, a);
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        float dt = FrameClock.DeltaTime;
        time += dt;
        if (!isOver)
        {
            float a = RiseRate * time;
            if (a >= Peak)
            {
                SetAlpha(Peak);
                isOver = true;
                time = 0f;
            }
            else SetAlpha(a);
            return true;
        }
        if (time <= Hold) return true;
        float fall = Peak - FallRate * (time - Hold);
        if (fall >= 0f)
        {
            SetAlpha(fall);
            return true;
        }
        SetAlpha(0f);
        EndOfPulse();
        return true;
    }

    protected abstract void EndOfPulse();

    public override bool Render(GraphicsContext? graphicsContext) => true;

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}

/// <summary>The guide's message flash: one teal pulse with "se_message", then the screen reports finished.</summary>
public class VoskMesScreen : VoskPulseScreen
{
    protected override string ImageName => "MessImg";
    protected override Vector3 Rgb => new(0f, 0.408f, 0.51f);
    protected override float RiseRate => 8f;
    protected override float Hold => 0.1f;
    protected override float FallRate => 0.5f;
    protected override string Sound => "se_message";
    private bool _done;

    protected override void EndOfPulse()
    {
        if (_done) return;
        _done = true;
        NotifyFinish(0f, 0, true);
    }
}

/// <summary>The guide's alarm: a red pulse that repeats with "se_alarm" until the screen is removed; once the screen
/// has been finished no further alarm sounds.</summary>
public class VoskCautionScreen : VoskPulseScreen
{
    protected override string ImageName => "CautionImg";
    protected override Vector3 Rgb => new(0.7f, 0.208f, 0.31f);
    protected override float RiseRate => 1f;
    protected override float Hold => 0.4f;
    protected override float FallRate => 1f;
    protected override string Sound => "se_alarm";

    /// <summary>The volume of the repeated alarm: the screen's alpha coefficient, 60 % of it while music plays.</summary>
    public float RepeatVolume => m_alphaCoeff * ((m_scriptParser?.m_soundManager?.IsPlayingBgm() ?? false) ? 0.6f : 1f);

    protected override void EndOfPulse()
    {
        time = 0f;
        isOver = false;
        if (!m_isFinished) m_scriptParser?.m_soundManager?.PlaySe("se_alarm", RepeatVolume);
    }
}
