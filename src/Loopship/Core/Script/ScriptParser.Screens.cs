using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Core;

/// <summary>A screen that shows a yes/no or notice message (the dialog command fills it through this).</summary>
public interface IDialogScreen
{
    void SetDialogMessage(string message, int lines, bool canSelect);
}

/// <summary>The layer map and the commands that put screens in and take them out.</summary>
public partial class ScriptParser
{
    /// <summary>The layer map, shared with the application (its <c>m_frontBuffer</c>).</summary>
    public LayerMap m_sb = new();

    /// <summary>The game-log manager handed to screens opened with it.</summary>
    public GameLogManager? m_gameLogManager;

    /// <summary>The graphics context.</summary>
    public GraphicsContext? m_graphicsContext;

    /// <summary>
    /// Sets the runner up with the layer map and the managers, then as <see cref="Initialize()"/> (the overload with
    /// the sound manager sets that first). Returns 1.
    /// </summary>
    public int Initialize(LayerMap sb, ResourceManager resourceManager, GameLogManager? gameLogManager, GraphicsContext? graphicsContext)
    {
        m_sb = sb ?? throw new ArgumentNullException(nameof(sb));
        m_rs = resourceManager;
        m_gameLogManager = gameLogManager;
        m_graphicsContext = graphicsContext;
        return Initialize();
    }

    /// <summary>
    /// The sort order of a layer number: itself up to 35000; above, the tens digit and everything above the
    /// ten-thousands are dropped (units + 10 × hundreds + 100 × thousands + 1000 × ten-thousands).
    /// </summary>
    public static int GetDepth(uint _depth)
    {
        if (_depth <= 35000) return (int)_depth;
        uint u = _depth % 10, h = _depth / 100 % 10, th = _depth / 1000 % 10, tt = _depth / 10000 % 10;
        return (int)(u + 10 * h + 100 * th + 1000 * tt);
    }

    private ResourceManager Rs => m_rs ??= new ResourceManager();

    private SceneLayer NewCanvas(string name, int sortOrder)
    {
        var layer = Rs.Scene.CreateLayer(name, sortOrder);
        layer.Active = false;
        return layer;
    }

    /// <summary>
    /// Creates a screen of the kind at a layer at once. A taken layer keeps its screen and no new screen is made, and
    /// a kind with no registered class opens nothing (logged once per kind). Returns 1.
    /// </summary>
    public int SetScreen(Setting.Screen screen, uint depth, bool useGameLogManager, bool gallery = false, int sortingOrder = -1)
    {
        if (!ScreenFactory.IsRegistered(screen))
        {
            // A kind with no class would cover the game with an empty page that never closes: the request is dropped.
            DevLog.WriteOnce("SetScreen-kind:" + screen, "SetScreen: no screen class for " + screen + "; not opened");
            return 1;
        }
        if (m_sb.ContainsKey(depth))
        {
            DevLog.Write("SetScreen: layer " + depth + " is taken; " + screen + " not opened");
            return 1;
        }
        int order = sortingOrder != -1 ? sortingOrder : GetDepth(depth);
        var canvas = NewCanvas(ScreenFactory.CanvasName(screen) + depth.ToString(System.Globalization.CultureInfo.InvariantCulture), order);
        var scr = ScreenFactory.Create(screen);
        scr.SetActive(false);
        scr.AttachCanvas(canvas);
        switch (screen)
        {
            case Setting.Screen.s_BG:
                scr.renderLayer = scr.BGLayer;
                Rs.fadeMaterial[0].ResetFade();
                scr.SetActive(true);
                break;
            case Setting.Screen.s_Chara:
                scr.renderLayer = scr.CharaLayer;
                Rs.fadeMaterial[1].ResetFade();
                break;
            default:
                if ((screen == Setting.Screen.s_none || (uint)screen > (uint)Setting.Screen.s_PS5ActivityLoading)
                    && !gallery && depth is >= 20 and <= 22)
                {
                    scr.renderLayer = scr.CharaLayer;
                    scr.charaLayerFlag = true;
                }
                break;
        }
        Enter(scr, depth, useGameLogManager);
        return 1;
    }

    /// <summary>Enters a screen the caller built. On a taken layer the screen is finalised at once and not entered.</summary>
    public int SetScreen(Screen scr, uint depth, bool useGameLogManager)
    {
        ArgumentNullException.ThrowIfNull(scr);
        if (m_sb.ContainsKey(depth))
        {
            DevLog.Write("SetScreen: layer " + depth + " is taken; the given screen is dropped");
            scr.MyFinalize();
            return 1;
        }
        if (!scr.HasCanvas)
        {
            scr.SetActive(false);
            scr.AttachCanvas(NewCanvas(scr.GetType().Name + "Canvas" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture), GetDepth(depth)));
        }
        Enter(scr, depth, useGameLogManager);
        return 1;
    }

    private void Enter(Screen scr, uint depth, bool useGameLogManager)
    {
        if (useGameLogManager) scr.InitializeGlm(Rs, this, m_gameLogManager);
        else scr.Initialize(Rs, this, true);
        if (!m_sb.TryAdd(depth, scr))
        {
            // The screen's own set-up filled the layer: keep the occupant and drop this one at once.
            scr.MyFinalize();
        }
    }

    /// <summary>Puts a flat colour layer (0xRRGGBBAA) at once, finalising any screen it replaces. Returns 1.</summary>
    public int SetColorScreen(uint color, uint depth, int sortingOrder = -1)
    {
        int order = sortingOrder != -1 ? sortingOrder : GetDepth(depth);
        var scr = new ColorScreen();
        scr.SetActive(false);
        scr.AttachCanvas(NewCanvas("ColorScreenCanvas" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture), order));
        scr.Initialize(Rs, this, true);
        scr.SetColor(ColorF.FromRgba(color));
        if (m_sb.TryGetValue(depth, out var old) && !ReferenceEquals(old, scr))
        {
            m_sb.Remove(depth);
            old.MyFinalize();
        }
        m_sb[depth] = scr;
        return 1;
    }

    /// <summary>
    /// Queues a yes/no dialog (a 0.01 s wait, then the dialog until it finishes). A layer held by another screen is
    /// waited for (a finished occupant is taken away first), so the question is always asked, and the step removes
    /// only the dialog it opened. Returns 1.
    /// </summary>
    public int SetDialogScreen(uint depth, string message, int lines, bool canSelect)
    {
        WaitSec(0.01f, false);
        Screen? opened = null;
        bool told = false;
        bool TryOpen()
        {
            if (m_sb.TryGetValue(depth, out var occupant))
            {
                if (!occupant.IsFinished() && !occupant.IsFinalized)
                {
                    // Told once per dialog, without building the line again on every frame of the wait.
                    if (!told) DevLog.Write("SetDialogScreen: layer " + depth + " is taken; the dialog waits for it");
                    told = true;
                    return false;
                }
                RemoveScreen(depth);
            }
            var scr = ScreenFactory.Create(Setting.Screen.s_YesNoDialog);
            scr.SetActive(false);
            scr.AttachCanvas(NewCanvas("YesNoDialogScreenCanvas" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture), GetDepth(depth)));
            Enter(scr, depth, false);
            if (scr is IDialogScreen d) d.SetDialogMessage(message ?? "", lines, canSelect);
            else scr.NotifyFinish(0f, 0, true); // a screen that cannot ask: nothing to answer, the step goes on
            opened = scr;
            return true;
        }
        AddScript(_ =>
        {
            TryOpen();
            return true;
        }, _ =>
        {
            if (opened is null)
            {
                TryOpen();
                return false;
            }
            if (!m_sb.TryGetValue(depth, out var s) || !ReferenceEquals(s, opened)) return true;
            if (!s.m_isFinished) return false;
            RemoveScreen(depth);
            return true;
        }, single: true);
        return 1;
    }

    /// <summary>Removes (and finalises) the screen at a layer at once; a free layer is not an error. Returns 1.</summary>
    public int RemoveScreen(uint depth)
    {
        if (m_sb.TryGetValue(depth, out var s))
        {
            m_sb.Remove(depth);
            s.MyFinalize();
            if (s is FadeScreen { CanServeAgain: true } copy && _spareCopies.Count < MaxSpareCopies) _spareCopies.Push(copy);
        }
        return 1;
    }

    // Finished frozen copies taken off the layer map, each made ready again by the next copy or cross-fade.
    private const int MaxSpareCopies = 4;
    private readonly Stack<FadeScreen> _spareCopies = new();

    // The copies' canvas names by prefix and layer, made once.
    private readonly Dictionary<(string, uint), string> _copyCanvasNames = new();

    private string CopyCanvasName(string prefix, uint to)
    {
        if (_copyCanvasNames.TryGetValue((prefix, to), out var name)) return name;
        name = prefix + to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_copyCanvasNames.Count < 64) _copyCanvasNames[(prefix, to)] = name;
        return name;
    }

    /// <summary>Queues the removal of a layer. Returns 1.</summary>
    public int RemoveScreenInScript(uint depth)
    {
        AddScript(_ => { RemoveScreen(depth); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>Removes every layer at once, in ascending order. Returns 1.</summary>
    public int RemoveAllScreen()
    {
        foreach (var k in m_sb.Keys) RemoveScreen(k);
        return 1;
    }

    /// <summary>Every screen re-fetches its button pictures, in ascending layer order.</summary>
    public void ChangeUITexture()
    {
        var snapshot = new List<KeyValuePair<uint, Screen>>(m_sb.Count);
        m_sb.CopyTo(snapshot);
        foreach (var (_, s) in snapshot) s.FrameChangeActionButton();
    }

    // ---- copies, cross-fades and view animations ----

    /// <summary>
    /// Clones the children of the source layers' canvases under the copy's canvas, keeping their place on screen.
    /// For a cross-fade, a colour layer's "color" image moves into the copy instead.
    /// </summary>
    private void CloneLayers(IReadOnlyList<uint> from, FadeScreen copy, bool crossFade)
    {
        var target = copy.transform;
        var uiMat = Rs.uiDefaultMat.Scene;
        for (int l = 0; l < from.Count; l++)
        {
            if (!m_sb.TryGetValue(from[l], out var src) || src.IsFinalized) continue;
            if (!src.HasCanvas) continue;
            var canvas = src.Canvas;
            bool colour = crossFade && src.name.Contains("ColorScreenCanvas", StringComparison.Ordinal);
            // A colour layer's image moves out of its canvas, so that canvas's children are walked from a copy of
            // the list; every other canvas keeps its children and is walked as it is.
            var kids = colour ? canvas.Root.Children.ToArray() : canvas.Root.Children;
            if (!colour) target.EnsureChildCapacity(target.Children.Count + kids.Count);
            for (int k = 0; k < kids.Count; k++)
            {
                var child = kids[k];
                if (child.Name.Contains("threshold", StringComparison.Ordinal) || child.Name.Contains("bugFadeImg", StringComparison.Ordinal)) continue;
                if (colour)
                {
                    if (child.Name.Contains("color", StringComparison.Ordinal))
                    {
                        target.AddChild(child);
                        copy.HoldsMovedNodes = true;
                    }
                    continue;
                }
                var clone = child.Clone(canvas.Scene.ClonePool);
                var s = canvas.Scale;
                clone.Scale = new Vector2(s.X * child.Scale.X, s.Y * child.Scale.Y);
                clone.Position = new Vector2(s.X * child.Position.X, s.Y * child.Position.Y) + canvas.Position;
                if (clone is ImageNode img && img.Texture is not null) img.Material = uiMat;
                target.AddChild(clone);
            }
        }
    }

    private FadeScreen? NewCopy(uint to, string canvasName)
    {
        if (m_sb.ContainsKey(to))
        {
            DevLog.Write("copy: layer " + to + " is taken");
            return null;
        }
        string name = CopyCanvasName(canvasName, to);
        SceneLayer canvas;
        FadeScreen copy;
        if (_spareCopies.TryPop(out var spare) && ReferenceEquals(spare.Canvas.Scene, Rs.Scene))
        {
            // A finished copy serves again, with its maps and, unless another screen's node stayed in it, its canvas
            // and the room its lists had grown to.
            copy = spare;
            bool canvasServes = copy.RenewCopy();
            copy.SetActive(false);
            if (canvasServes)
            {
                canvas = copy.Canvas;
                Rs.Scene.Reattach(canvas, name, GetDepth(to));
                canvas.Active = false;
            }
            else canvas = NewCanvas(name, GetDepth(to));
        }
        else
        {
            copy = new FadeScreen();
            copy.SetActive(false);
            canvas = NewCanvas(name, GetDepth(to));
        }
        // A frozen picture takes no pointer events: the screens below it keep theirs.
        canvas.Interactive = false;
        copy.AttachCanvas(canvas);
        return copy;
    }

    /// <summary>Queues a frozen copy of some layers at layer <paramref name="_to"/> (no fade). Returns 1.</summary>
    public int SetCopyScreen(IReadOnlyList<uint> _from, uint _to, bool deleteOldScreen)
    {
        var from = _from.ToArray();
        AddScript(_ =>
        {
            var copy = NewCopy(_to, "CopyScreenCanvas");
            if (copy is null)
            {
                // No copy without its layer; the screens it was to stand in for still go, as a cut.
                if (deleteOldScreen) foreach (var l in from) RemoveScreen(l);
                return true;
            }
            copy.renderLayer = copy.GameLayer;
            Enter(copy, _to, false);
            CloneLayers(from, copy, crossFade: false);
            copy.SetTexture(0, copy.transform, 0, copy.textureName);
            copy.m_spriteMap[0].m_type = Sprite2dEffectArg.SpriteType.k_SpriteTypeCopy;
            if (deleteOldScreen) foreach (var l in from) RemoveScreen(l);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>
    /// Queues a cross-fade: a frozen copy of the source layers at <paramref name="_to"/>, drawn through a copy slot,
    /// fading out over <paramref name="fadeTime"/>. When that layer is held by another screen there is no fade, and
    /// with <paramref name="deleteOldScreen"/> the source layers are removed at once. Returns 1.
    /// </summary>
    public int SetFadeScreen(IReadOnlyList<uint> _from, uint _to, float fadeTime, int fadeType, bool waitFinish,
        bool deleteOldScreen, bool canSkip)
    {
        _crossFade.Queue(this, new CrossFade(KeptLayers(_from), _to, fadeTime, fadeType, deleteOldScreen));
        if (waitFinish) WaitFade(new[] { _to }, true, canSkip);
        return 1;
    }

    private readonly record struct CrossFade(uint[] From, uint To, float FadeTime, int FadeType, bool DeleteOldScreen);

    private readonly StepKind<CrossFade> _crossFade = new(static (ScriptParser sp, ref CrossFade f, float _) =>
    {
        var copy = sp.NewCopy(f.To, "FadeScreenCanvas");
        if (copy is null)
        {
            // The fade's layer is held by another screen: the screens it was to take away still go, as a cut,
            // so none is left standing over the frame (taking input) with nothing queued to remove it.
            if (f.DeleteOldScreen) foreach (var l in f.From) sp.RemoveScreen(l);
            return true;
        }
        int slot = sp.Rs.GetFadeScreenEnableId();
        sp.Rs.SetFadeScreenEnable(slot, GetDepth(f.To));
        copy.screenId = slot;
        copy.renderLayer = slot == 0 ? copy.CopyLayer : copy.Copy2Layer;
        sp.Enter(copy, f.To, false);
        sp.CloneLayers(f.From, copy, crossFade: true);
        copy.SetTexture(0, copy.transform, 0, copy.textureName);
        copy.m_spriteMap[0].m_type = Sprite2dEffectArg.SpriteType.k_SpriteTypeCopy;
        copy.SetFadeMaterial(slot);
        copy.NotifyFinish(f.FadeTime, f.FadeType, false);
        if (f.DeleteOldScreen) foreach (var l in f.From) sp.RemoveScreen(l);
        return true;
    }, null, single: true);

    /// <summary>Queues a wait until no listed layer is fading (skip ends them all together). Returns 1.</summary>
    public int WaitFade(IReadOnlyList<uint> waitLayer, bool deleteFadeScreen, bool canSkip)
    {
        _fadeWait.Queue(this, new FadeWaitStep(KeptLayers(waitLayer), deleteFadeScreen, canSkip));
        return 1;
    }

    private readonly record struct FadeWaitStep(uint[] Layers, bool DeleteFadeScreen, bool CanSkip);

    private readonly StepKind<FadeWaitStep> _fadeWait = new(static (ScriptParser _, ref FadeWaitStep _, float _) =>
    {
        Setting.isFadeSwipeEnable = false;
        return true;
    }, static (ScriptParser sp, ref FadeWaitStep w, float _) =>
    {
        bool running = false;
        foreach (var l in w.Layers)
        {
            if (!sp.m_sb.TryGetValue(l, out var s) || !s.m_isFading) continue;
            if (sp.isSkipPressed && w.CanSkip)
            {
                s.SetAlphaCoeff(s.m_fadeNew);
                s.SetFadeFinish();
                s.m_isFading = false;
            }
            else running = true;
        }
        if (running) return false;
        if (w.DeleteFadeScreen) foreach (var l in w.Layers) sp.RemoveScreen(l);
        Setting.isFadeSwipeEnable = true;
        return true;
    }, single: false);

    /// <summary>Queues the start of a view animation on some layers. Returns 1.</summary>
    public int SetClipAnim(IReadOnlyList<uint> targetLayer, Vector4 toView, float moveTime, float movePow, bool waitFinish,
        Vector4? fromView = null, bool canSkip = true)
    {
        var layers = KeptLayers(targetLayer);
        _viewMove.Queue(this, new ViewMove(layers, toView, moveTime, movePow, fromView));
        if (waitFinish) WaitClipAnim(layers, canSkip);
        return 1;
    }

    private readonly record struct ViewMove(uint[] Layers, Vector4 ToView, float MoveTime, float MovePow, Vector4? FromView);

    private readonly StepKind<ViewMove> _viewMove = new(static (ScriptParser sp, ref ViewMove m, float _) =>
    {
        foreach (var l in m.Layers)
            if (sp.m_sb.TryGetValue(l, out var s)) s.SetClipAnim(m.MoveTime, m.ToView, m.MovePow, m.FromView);
        return true;
    }, null, single: true);

    /// <summary>Queues a wait until no listed layer is moving its view. Returns 1.</summary>
    public int WaitClipAnim(IReadOnlyList<uint> waitLayer, bool canSkip)
    {
        _clipWait.Queue(this, new ClipWaitStep(KeptLayers(waitLayer), canSkip));
        return 1;
    }

    private readonly record struct ClipWaitStep(uint[] Layers, bool CanSkip);

    private readonly StepKind<ClipWaitStep> _clipWait = new(static (ScriptParser _, ref ClipWaitStep _, float _) => true,
        static (ScriptParser sp, ref ClipWaitStep w, float _) =>
        {
            bool running = false;
            foreach (var l in w.Layers)
            {
                if (!sp.m_sb.TryGetValue(l, out var s) || !s.m_isClipping) continue;
                if (w.CanSkip && sp.isSkipPressed)
                {
                    s.m_clipPosition = s.m_clipNew;
                    s.m_isClipping = false;
                    s.SetClipPosition();
                }
                else running = true;
            }
            return !running;
        }, single: false);

    /// <summary>Frames the dialogue scene on layers 0 and 20: -1 the whole frame, 0..2 a twofold zoom left, middle or right.</summary>
    public int SetNormalClipAnim(int pos)
    {
        float w = Rs.m_displaySize.width, h = Rs.m_displaySize.height;
        var view = pos < 0 ? new Vector4(0f, 0f, w, h) : new Vector4(w / 4f * pos, 80f, w / 2f, h / 2f);
        return SetClipAnim(s_dialogueLayers, view, 0.4f, -2.5f, false, null, true);
    }

    private static readonly uint[] s_dialogueLayers = { 0, 20 };

    // The layer lists queued steps hold: one copy of each list met, made when first met and never changed after, so a
    // step copies nothing that a caller changes later and the steps queued line after line share their lists.
    private readonly List<uint[]> _keptLayers = new();

    private uint[] KeptLayers(IReadOnlyList<uint> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var kept in _keptLayers)
        {
            if (kept.Length != layers.Count) continue;
            int i = 0;
            while (i < kept.Length && kept[i] == layers[i]) i++;
            if (i == kept.Length) return kept;
        }
        var copy = new uint[layers.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = layers[i];
        if (_keptLayers.Count < 64) _keptLayers.Add(copy);
        return copy;
    }
}
