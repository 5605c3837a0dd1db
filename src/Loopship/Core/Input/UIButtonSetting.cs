using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The key hint on an action button: a small label naming the keyboard key of the button's action ("Enter", "Q"),
/// shown only on the desktop edition in keyboard display mode. Screens attach one to a button's node when they build
/// their interface and refresh it with <see cref="ChangeButtonIcon"/> when the mode changes or keys are rebound.
/// </summary>
public sealed class UIButtonSetting
{
    /// <summary>Where the text sits in its box.</summary>
    public enum Placement
    {
        /// <summary>Centred horizontally, text at the top of the box.</summary>
        TopCenter,
        /// <summary>Centred horizontally and vertically.</summary>
        MiddleCenter,
        /// <summary>Centred horizontally, the box's middle on the text's midline.</summary>
        MidlineCenter,
    }

    public string actionName = "";
    public TextNode? keyText;
    /// <summary>The key-configuration slot of each action that has one (one table for every hint).</summary>
    public IReadOnlyDictionary<string, int> keyconfigId => s_slots;

    private static readonly Dictionary<string, int> s_slots = MakeSlots();
    public ScriptParser? m_scriptParser;

    private readonly SceneNode _owner;

    /// <summary>A hint for the button whose node is <paramref name="owner"/>.</summary>
    public UIButtonSetting(SceneNode owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public Placement placement { get; private set; }

    /// <summary>The label is shown (its node active).</summary>
    public bool IsShown => keyText is { Active: true };

    public string Text => keyText?.Text ?? "";

    private static Dictionary<string, int> MakeSlots()
    {
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < KeyConfig.SlotCount; i++) slots[KeyConfig.SlotActions[i]] = i;
        return slots;
    }

    /// <summary>The stored key names of the options image, read through the script runner's save manager.</summary>
    private string KeyNameInEffect(int slot)
        => KeyConfig.NameInEffect(m_scriptParser?.m_gameLogManager?.m_saveDataManager?.m_prefDataImage?.pf_keyConfigs, slot);

    /// <summary>The shown key name of a slot action; throws for an action without a slot (screens pass only those).</summary>
    private string SlotKeyName(string action)
    {
        if (!keyconfigId.TryGetValue(action, out int slot))
            throw new KeyNotFoundException("no key-configuration slot for the action " + action);
        return KeyConfig.DisplayName(KeyNameInEffect(slot));
    }

    private static bool KeyboardMode => GameLink.Current.UiMode == 0;

    private Vector2 _anchored;

    /// <summary>
    /// Places the label at its anchored position: measured from the button's centre (x right, y up), the way a child
    /// of a button is anchored.
    /// </summary>
    private void Anchor()
    {
        if (keyText is null) return;
        keyText.Position = _owner.Size * 0.5f + new Vector2(_anchored.X, -_anchored.Y);
    }

    private TextNode MakeLabel(float w, float h, Vector2 pivot, Vector2 at, float maxSize)
    {
        _anchored = at;
        var t = new TextNode("buttonIcon")
        {
            Active = false,
            Size = new Vector2(w, h),
            Pivot = pivot,
            Font = "default",
            AutoSize = true,
            MinFontSize = 9f,
            MaxFontSize = maxSize,
            FontSize = maxSize,
            RaycastTarget = false,
        };
        _owner.AddChild(t);
        keyText = t;
        Anchor();
        return t;
    }

    private void Place(Placement p)
    {
        placement = p;
        if (keyText is null) return;
        keyText.Align = Loopship.Core.TextAlign.Center;
        keyText.VAlign = p == Placement.TopCenter ? TextVAlign.Top : TextVAlign.Middle;
    }

    /// <summary>A label anchored by its top-left corner at (<paramref name="_x"/>, <paramref name="_y"/>) of the button.</summary>
    public void Initialize(string _actionName, ScriptParser? _scriptParser, float _x, float _y, float _w, float _h)
    {
        actionName = _actionName ?? "";
        m_scriptParser = _scriptParser;
        keyText = MakeLabel(_w, _h, Vector2.Zero, new Vector2(_x, _y), 20f);
        Place(Placement.TopCenter);
        string text = actionName switch
        {
            "Menu" => "Esc",
            "jouge" => "↑↓",
            "sayuu" => "←→",
            _ => SlotKeyName(actionName),
        };
        if (actionName is not ("Menu" or "jouge" or "sayuu"))
            Place(text.Length < 7 ? Placement.TopCenter : Placement.MiddleCenter);
        keyText.Text = text;
        keyText.Active = Util.IsGooglePlayGamesPC() && KeyboardMode;
    }

    /// <summary>Where the page-turn label stands from its button's centre in a language (authoring units, y up): the
    /// next button's (SettingView) or the previous one's. The caps' pictures are drawn round it.</summary>
    public static (float X, float Y) PageTurnLabelOffset(int language, bool setting) => language switch
    {
        0 => (setting ? 2.65f : -2.3f, 1f),
        1 => (setting ? -3.25f : 3.71f, -0.5f),
        2 => (setting ? 1.8f : 0.74f, -0.5f),
        _ => (0f, 0f),
    };

    /// <summary>The centred grey page-turn label of the notebook and gallery screens.</summary>
    public void LRInitialize(string _actionName, ScriptParser? _scriptParser)
    {
        actionName = _actionName ?? "";
        m_scriptParser = _scriptParser;
        var (x, y) = PageTurnLabelOffset(Setting.language, actionName == "SettingView");
        keyText = MakeLabel(50f, 27.6f, new Vector2(0.5f, 0.5f), new Vector2(x, y), 24f);
        keyText.Color = new ColorF(0.5f, 0.5f, 0.5f, 1f);
        Place(Placement.MiddleCenter);
        keyText.Text = SlotKeyName(actionName);
        keyText.Active = Util.IsGooglePlayGamesPC() && KeyboardMode;
    }

    /// <summary>The anchored position of the label from the button's centre, as given (y up).</summary>
    public Vector2 AnchoredPosition => keyText is null ? Vector2.Zero : _anchored;

    /// <summary>Refreshes text, placement and visibility after a mode change or a rebinding.</summary>
    public void ChangeButtonIcon()
    {
        if (keyText is null) return;
        Anchor();
        if (actionName == "Menu") keyText.Text = "Esc";
        else if (actionName == "jouge") keyText.Text = "↑↓";
        else if (actionName == "sayuu") keyText.Text = "←→";
        else
        {
            var text = SlotKeyName(actionName);
            Place(text.Length < 7 ? Placement.TopCenter : Placement.MidlineCenter);
            keyText.Text = text;
        }
        if (Util.IsGooglePlayGamesPC()) keyText.Active = KeyboardMode;
    }

    /// <summary>Changes the action the label names, then refreshes.</summary>
    public void ResetButtonIcon(string _actionName)
    {
        actionName = _actionName ?? "";
        ChangeButtonIcon();
    }
}
