using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// What the loop and room screens share: the store taken from the game-log manager, pictures from an atlas placed by
/// their top-left corner in the authoring frame, text areas with a size factor, transparent pointer areas, and the
/// input questions that only the full input context answers (wheel, stick, swipes).
/// </summary>
public abstract class RoomScreenBase : Screen
{
    /// <summary>Frame pixels per authoring unit.</summary>
    protected const float ToFrame = 4f / 3f;

    public GameData? mydata;

    /// <summary>The desktop edition: keys and pad, presses fire on pointer down.</summary>
    protected static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>The store of the game-log manager, else the current one.</summary>
    protected static GameData StoreOf(GameLogManager? glm) => glm?.m_saveDataManager?.m_gameData ?? Data.gd;

    protected bool QueueBusy => m_scriptParser is { } sp && sp.scriptQueue.Count > 0;

    protected string ScreenText(int sheet, int row) => m_resourceManager?.GetScreenText(sheet, row) ?? "";

    /// <summary>An atlas picture at a top-left authoring position; null when the atlas or the rectangle is missing.</summary>
    protected Sprite2dEffectArg? Pic(string atlas, string rect, uint key, float x, float y, bool visible = true,
        bool hits = false, SceneNode? parent = null, uint order = 100)
    {
        if (SetPackedTexture(0, parent ?? transform, atlas, rect, key, order, new Vector2(x, y)) != 1) return null;
        var s = m_spriteMap[key];
        s.SetVisible(visible);
        s.SetRaycastTarget(hits);
        return s;
    }

    /// <summary>A whole loaded texture at a top-left authoring position, drawn below the screen's other pictures.</summary>
    protected Sprite2dEffectArg Tex(string texture, uint key, float x, float y, float size = 1f, bool bottom = false)
    {
        SetTexture(0, transform, key, texture, new Vector2(x, y));
        var s = m_spriteMap[key];
        if (size != 1f) s.SetSize(size);
        if (bottom) s.Node.SiblingIndex = 0;
        s.SetVisible(true);
        s.SetRaycastTarget(false);
        return s;
    }

    protected void Show(uint key, bool visible)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetVisible(visible);
    }

    /// <summary>Shows or hides every sprite of <paramref name="keys"/> that exists.</summary>
    protected void Show(uint[] keys, bool visible)
    {
        foreach (uint key in keys) Show(key, visible);
    }

    protected bool Shown(uint key) => m_spriteMap.TryGetValue(key, out var s) && s.m_visible;

    /// <summary>A text area typed at once, with a size factor.</summary>
    protected TextArea Text(string name, int maxLength, int lines, int height, float x, float y, TextAlign align, float size,
        Vector4? color = null, int depth = 100)
    {
        var area = NewTextArea();
        area.Root.Name = name + "TextArea";
        SetTextArea(area, name, maxLength, lines, height, new Vector2(x, y), 0, depth, m_resourceManager?.m_defaultFont, align, color);
        area.SetSize(size);
        return area;
    }

    protected void Say(string area, string text) => SetText(area, text, true, false);

    /// <summary>
    /// A transparent pointer area: top-left at <paramref name="topLeft"/> in frame pixels under <paramref name="parent"/>
    /// (the canvas root when none), <paramref name="size"/> in frame pixels.
    /// </summary>
    protected RectNode HitArea(string name, Vector2 topLeft, Vector2 size, SceneNode? parent = null)
    {
        var r = new RectNode(name) { Position = topLeft, Size = size, Color = ColorF.Transparent, RaycastTarget = true };
        (parent ?? transform).AddChild(r);
        return r;
    }

    /// <summary>A transparent area of <paramref name="size"/> frame pixels centred on a picture.</summary>
    protected RectNode CentredHitArea(string name, Sprite2dEffectArg on, Vector2 size)
    {
        var box = on.Node.Size;
        return HitArea(name, (box - size) * 0.5f, size, on.Node);
    }

    /// <summary>The press of a pointer handler: pointer down on the desktop edition, pointer up on touch devices.</summary>
    protected static void OnPress(SceneNode node, Action act)
    {
        if (Desktop) node.PointerDown = _ => act();
        else node.PointerUp = _ => act();
    }

    private readonly List<UIButtonSetting> _hints = new();

    /// <summary>The key-hint label of an input action on a button picture.</summary>
    protected UIButtonSetting? KeyHint(Sprite2dEffectArg? on, string action, float x = -66f, float y = -15f)
    {
        if (on is null) return null;
        var h = new UIButtonSetting(on.Node);
        h.Initialize(action, m_scriptParser, x, y, 45f, 23f);
        _hints.Add(h);
        return h;
    }

    /// <summary>The shoulder-button form of a key hint (page arrows), refreshed with the others.</summary>
    protected UIButtonSetting? LRHint(Sprite2dEffectArg? on, string action)
    {
        if (on is null) return null;
        var h = new UIButtonSetting(on.Node);
        h.LRInitialize(action, m_scriptParser);
        _hints.Add(h);
        return h;
    }

    /// <summary>Refreshes every key hint after a switch between keyboard and gamepad.</summary>
    public override bool ChangeActionButton()
    {
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    protected static ControllerContext? Full(IControllerInput? input) => input as ControllerContext;

    /// <summary>+1 for the wheel turned up this frame, -1 turned down, else 0 (desktop edition only).</summary>
    protected static int Wheel(IControllerInput? input)
    {
        var c = Full(input);
        if (c is null || !Desktop) return 0;
        if (c.IsMouseWheelUPDown()) return 1;
        if (c.IsMouseWheelDownDown()) return -1;
        return 0;
    }

    protected static bool Pressed(IControllerInput? input, int button) => input?.IsButtonPressed(button) ?? false;

    /// <summary>A dialog with a single button or yes and no at <paramref name="layer"/>.</summary>
    protected void Dialog(uint layer, string text, int lines, bool yesNo) => m_scriptParser?.SetDialogScreen(layer, text, lines, yesNo);

    protected void PlaySe(string name) => m_scriptParser?.m_soundManager?.PlaySe(name, 1f);

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}
