using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// The retained scene: every layer the game shows, drawn in ascending sort order into the 1280 by 720 frame. The game
/// builds and changes layers and nodes; once per frame the host calls <see cref="BuildDrawList"/>, the one walk that
/// turns the live layers into draw commands, and hands the list to its backend (Raylib, or the headless recorder).
/// Nothing here knows about a backend. All calls belong on the frame thread.
/// </summary>
public sealed class Scene
{
    public const int FrameWidth = 1280;
    public const int FrameHeight = 720;

    private readonly List<SceneLayer> _layers = new();
    private bool _unsorted;
    private long _sequence;
    private SceneNode? _hovered;
    private SceneNode? _pressed;
    private TextInputNode? _focused;

    // What the last pointer dispatch looked at: the scene's hit version and the point. A change of the tree or of a
    // layer bumps the version; a node's own fields are noted as they were before their first change since that
    // dispatch, and the next one hit-tests again only if one of them still differs.
    private long _hitVersion = 1, _hitSeen;
    private Vector2 _hitPoint;
    private long _dispatch = 1;
    private readonly NotedNode[] _noted = new NotedNode[MaxNoted];
    private int _notedCount;

    /// <summary>Nodes noted between two dispatches; a frame that changes more is simply hit-tested again.</summary>
    internal const int MaxNoted = 64;

    public Scene(ITextMeasurer? textMeasurer = null)
    {
        TextMeasurer = textMeasurer ?? new FixedTextMeasurer();
    }

    /// <summary>Metrics used for auto-sized labels; the host sets the one that matches its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>Pictures by name for the backend.</summary>
    public TextureRegistry Textures { get; } = new();

    /// <summary>Nodes of finished frozen copies (cross-fades), kept for the next.</summary>
    public SceneNodePool ClonePool { get; } = new();

    /// <summary>The pointer event dispatcher's switch: while off, <see cref="DispatchPointer"/> sends nothing.</summary>
    public bool PointerEventsEnabled { get; set; } = true;

    /// <summary>
    /// Counts the pointer presses dispatched so far (one a press, whatever it hit). A handler compares it with a count it
    /// kept earlier to tell a press that began after that moment from one held over from before it.
    /// </summary>
    public long PressCount { get; private set; }

    /// <summary>The node the pointer was last found over (kept while the pointer rests over an unchanged scene).</summary>
    internal SceneNode? Hovered => _hovered;

    /// <summary>A pointer press is under way (a node took its down and has not had its up).</summary>
    public bool PointerHeld => _pressed is not null;

    /// <summary>Every layer in draw order (ascending sort order, then creation order).</summary>
    public IReadOnlyList<SceneLayer> Layers
    {
        get { EnsureSorted(); return _layers; }
    }

    /// <summary>Layers made so far (a frame that makes one builds a screen).</summary>
    internal long LayersMade { get; private set; }

    public SceneLayer CreateLayer(string name, int sortOrder)
    {
        LayersMade++;
        var layer = new SceneLayer(this, name, sortOrder, ++_sequence);
        _layers.Add(layer);
        _unsorted = true;
        _hitVersion++;
        return layer;
    }

    /// <summary>
    /// Puts a layer this scene made and later removed back in, as <see cref="CreateLayer"/> would make it anew: on top
    /// of the layers of its sort order, shown, taking the pointer, unmoved, without material or owner and with an empty
    /// tree (nodes still under its root are let go). Counts as a layer made.
    /// </summary>
    internal void Reattach(SceneLayer layer, string name, int sortOrder)
    {
        if (layer.Attached || !ReferenceEquals(layer.Scene, this)) throw new InvalidOperationException("only a removed layer of this scene comes back");
        LayersMade++;
        layer.Renew(name, sortOrder, ++_sequence);
        _layers.Add(layer);
        _unsorted = true;
        _hitVersion++;
    }

    /// <summary>Takes a layer out of the scene; its nodes stay intact (a removed layer's clones stay valid).</summary>
    public bool RemoveLayer(SceneLayer layer)
    {
        if (!_layers.Remove(layer)) return false;
        layer.Attached = false;
        _hitVersion++;
        if (_hovered is not null && !IsLive(_hovered)) _hovered = null;
        if (_pressed is not null && !IsLive(_pressed)) _pressed = null;
        return true;
    }

    /// <summary>Moves a layer to the top of the layers that share its sort order.</summary>
    public void BringToFront(SceneLayer layer)
    {
        layer.Sequence = ++_sequence;
        _unsorted = true;
        _hitVersion++;
    }

    public void Clear()
    {
        foreach (var l in _layers) l.Attached = false;
        _layers.Clear();
        _hitVersion++;
        _hovered = _pressed = null;
        _focused = null;
    }

    internal void MarkUnsorted()
    {
        _unsorted = true;
        _hitVersion++;
    }

    /// <summary>Something a hit test reads changed for good (a layer's placement, activity or order, or a tree).</summary>
    internal void MarkHitChanged() => _hitVersion++;

    /// <summary>A node on an interactive layer is about to change a field a hit test reads: its fields as they are
    /// now are noted, once between two pointer dispatches.</summary>
    internal void NoteChange(SceneNode node)
    {
        if (node.NotedIn == _dispatch && ReferenceEquals(node.NotedBy, this)) return;
        node.NotedBy = this;
        node.NotedIn = _dispatch;
        if (_notedCount == MaxNoted)
        {
            _hitVersion++;
            return;
        }
        _noted[_notedCount++] = new NotedNode(node);
    }

    // Every noted node is back as it was at the last dispatch.
    private bool NotedUnchanged()
    {
        for (int i = 0; i < _notedCount; i++) if (!_noted[i].Unchanged) return false;
        return true;
    }

    private void ForgetNoted()
    {
        Array.Clear(_noted, 0, _notedCount);
        _notedCount = 0;
        _dispatch++;
    }

    /// <summary>A node's fields that a hit test reads, as they were before a change.</summary>
    private readonly struct NotedNode(SceneNode node)
    {
        private readonly SceneNode _node = node;
        private readonly bool _active = node.Active, _target = node.RaycastTarget;
        private readonly Vector2 _position = node.Position, _size = node.Size, _pivot = node.Pivot, _scale = node.Scale;
        private readonly float _rotation = node.Rotation;

        public bool Unchanged => _node.Active == _active && _node.RaycastTarget == _target && _node.Position == _position
                                 && _node.Size == _size && _node.Pivot == _pivot && _node.Scale == _scale
                                 && _node.Rotation == _rotation;
    }

    private void EnsureSorted()
    {
        if (!_unsorted) return;
        // Insertion sort: stable, in place, no allocation; the list is nearly sorted in practice.
        for (int i = 1; i < _layers.Count; i++)
        {
            var item = _layers[i];
            int j = i - 1;
            while (j >= 0 && Compare(_layers[j], item) > 0)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = item;
        }
        _unsorted = false;
    }

    private static int Compare(SceneLayer a, SceneLayer b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    // ---- the walk ----

    /// <summary>
    /// Clears <paramref name="list"/> and fills it with this frame's draw commands: active layers of alpha above 0 in
    /// ascending order, each tree depth first (a node, then its children in child order). Nodes whose final alpha is 0
    /// add no command. Allocates nothing once the list has grown.
    /// </summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        EnsureSorted();
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (!layer.Active || layer.Alpha <= 0f) continue;
            var root = layer.Root;
            if (!root.Active) continue;
            var rootWorld = root.LocalMatrix * layer.RootMatrix;
            float alpha = layer.Alpha * root.GroupAlpha;
            var space = root.ChildOffset * rootWorld;
            var children = root.ChildList;
            for (int c = 0; c < children.Count; c++) Visit(list, layer, children[c], space, alpha);
        }
    }

    private void Visit(DrawList list, SceneLayer layer, SceneNode node, in Matrix3x2 parentSpace, float alpha)
    {
        if (!node.Active) return;
        var world = node.LocalMatrix * parentSpace;
        float a = alpha * node.GroupAlpha;
        switch (node)
        {
            case ImageNode img when img.Texture is not null:
                Emit(list, layer, node, world, a, img.Material, DrawKind.Image);
                break;
            case RectNode rect:
                Emit(list, layer, node, world, a, rect.Material, DrawKind.Rect);
                break;
            case TextNode text when text.Shown.Length > 0:
                Emit(list, layer, node, world, a, text.Material, DrawKind.Text);
                break;
        }
        var children = node.ChildList;
        if (children.Count == 0) return;
        var space = node.ChildOffset * world;
        for (int c = 0; c < children.Count; c++) Visit(list, layer, children[c], space, a);
    }

    private void Emit(DrawList list, SceneLayer layer, SceneNode node, in Matrix3x2 world, float alpha,
        SceneMaterial? material, DrawKind kind)
    {
        var color = node.Color;
        if (material is not null) color = (color * material.Color).WithAlpha(color.A * material.Color.A * material.EffectVal);
        var lm = layer.Material;
        if (lm is not null) color = (color * lm.Color).WithAlpha(color.A * lm.Color.A * lm.EffectVal);
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;

        Decompose(world, out var pos, out var scale, out float rotation, out bool mirrored);
        var size = node.Size * scale;
        var pivot = node.Pivot;
        if (mirrored) pivot.X = 1f - pivot.X;

        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Node = node;
        cmd.Layer = layer;
        cmd.Position = pos;
        cmd.Origin = pivot * size;
        cmd.Rotation = rotation;
        cmd.Color = color;
        cmd.Material = material ?? lm;
        switch (node)
        {
            case ImageNode img:
                cmd.Texture = img.Texture;
                float fill = Math.Clamp(img.Fill, 0f, 1f);
                var src = img.Source;
                if (fill < 1f)
                {
                    size.X *= fill;
                    if (!src.IsEmpty) src = src with { Width = src.Width * fill };
                }
                cmd.Source = src;
                cmd.Fill = fill;
                cmd.FlipX = img.FlipX ^ mirrored;
                cmd.FlipY = img.FlipY;
                break;
            case TextNode text:
                cmd.Text = text.Text;
                cmd.TextLength = text.Shown.Length;
                cmd.Font = text.Font;
                cmd.FontSize = text.EffectiveFontSize(TextMeasurer) * scale.Y;
                cmd.LineSpacing = text.LineSpacing * scale.Y;
                cmd.Align = text.Align;
                cmd.VAlign = text.VAlign;
                break;
        }
        cmd.Size = size;
    }

    /// <summary>Splits a 2D affine matrix into translation, positive x/y scale, clockwise degrees and an x mirror.</summary>
    internal static void Decompose(in Matrix3x2 m, out Vector2 position, out Vector2 scale, out float rotation, out bool mirrored)
    {
        position = new Vector2(m.M31, m.M32);
        // Axis-aligned, the usual case (unturned; a mirrored picture or a half turn only flips the diagonal's signs):
        // the axes' lengths are the diagonal's magnitudes (the square root of a square gives the number back where
        // neither under- nor overflows), and the angle is 0 or a half turn signed as the arc tangent signs it by the
        // zero it is given.
        float ax = MathF.Abs(m.M11), ay = MathF.Abs(m.M22);
        if (m.M12 == 0f && m.M21 == 0f && ax is >= 1e-6f and <= 1e6f && ay is >= 1e-6f and <= 1e6f)
        {
            scale = new Vector2(ax, ay);
            mirrored = (m.M11 < 0f) != (m.M22 < 0f);
            // The axis that carries the turn: y when x is mirrored, otherwise x.
            float along = mirrored ? m.M22 : m.M11, across = mirrored ? -m.M21 : m.M12;
            rotation = along > 0f ? 0f : MathF.CopySign(MathF.PI, across) * (180f / MathF.PI);
            return;
        }
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        mirrored = det < 0f;
        // The y axis carries the turn when x is mirrored; otherwise the x axis does.
        float rad = mirrored ? MathF.Atan2(-m.M21, m.M22) : MathF.Atan2(m.M12, m.M11);
        rotation = rad * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        scale = new Vector2(sx, sy);
    }

    // ---- hit testing and pointer events ----

    /// <summary>Hit tests made so far (a resting pointer over an unchanged scene makes none).</summary>
    internal long HitTests { get; private set; }

    /// <summary>
    /// The top-most node under a frame point whose <see cref="SceneNode.RaycastTarget"/> is set, on an active and
    /// interactive layer, walking in reverse draw order (top layer first; within a tree, later children before earlier
    /// ones and children before their parent) down to the first layer that holds the pointer. Null when nothing is hit.
    /// </summary>
    public SceneNode? HitTest(Vector2 point)
    {
        HitTests++;
        EnsureSorted();
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var layer = _layers[i];
            if (layer.Active && layer.Interactive && layer.Root.Active)
            {
                var root = layer.Root;
                var space = root.ChildOffset * root.LocalMatrix * layer.RootMatrix;
                var hit = HitChildren(root, space, point);
                if (hit is not null) return hit;
            }
            if (layer.HoldsPointer) return null;
        }
        return null;
    }

    private static SceneNode? HitChildren(SceneNode parent, in Matrix3x2 space, Vector2 point)
    {
        var children = parent.ChildList;
        for (int c = children.Count - 1; c >= 0; c--)
        {
            var node = children[c];
            if (!node.Active) continue;
            var world = node.LocalMatrix * space;
            if (node.ChildList.Count > 0)
            {
                var inner = node.ChildOffset * world;
                var hit = HitChildren(node, inner, point);
                if (hit is not null) return hit;
            }
            if (node.RaycastTarget && Contains(node, world, point)) return node;
        }
        return null;
    }

    private static bool Contains(SceneNode node, in Matrix3x2 world, Vector2 point)
    {
        if (!Matrix3x2.Invert(world, out var inv)) return false;
        var local = Vector2.Transform(point, inv) + node.Pivot * node.Size;
        return local.X >= 0f && local.Y >= 0f && local.X < node.Size.X && local.Y < node.Size.Y;
    }

    /// <summary>
    /// One frame of pointer events at a frame point: enter and exit as the hovered node changes; down on a press, up on
    /// a release (to the node that took the down) and click when the release is over the node that took the down. Each
    /// event goes to the hit node or its nearest ancestor with a handler for it. The hosts call this once per frame,
    /// after the input poll and before the game's update.
    /// </summary>
    /// <returns>True when a node took this frame's press: the node under the pointer, or an ancestor of it, has a
    /// handler for a press, its release, its click or its drag. Such a press is that node's alone; the hosts tell the
    /// input (<see cref="InputState.TakePress"/>), so that no screen reads it again as a click on nothing, a frame later
    /// and over whatever the node's own action put in its place.</returns>
    public bool DispatchPointer(Vector2 point, bool pressed, bool released)
    {
        if (!PointerEventsEnabled) return false;
        // The hit only changes when the pointer, a button or the scene does; a resting pointer costs no walk, and
        // neither does a change undone since the last dispatch.
        SceneNode? hit;
        if (pressed || released || point != _hitPoint || _hitSeen != _hitVersion || !NotedUnchanged())
        {
            hit = HitTest(point);
            _hitPoint = point;
            _hitSeen = _hitVersion;
        }
        else hit = _hovered;
        ForgetNoted();
        if (!ReferenceEquals(hit, _hovered))
        {
            var old = _hovered;
            _hovered = hit;
            if (old is not null) Handler(old, static n => n.PointerExit)?.Invoke(old);
            if (hit is not null) Handler(hit, static n => n.PointerEnter)?.Invoke(hit);
        }
        // A press anywhere but on the field being edited ends that edit (as a lost focus).
        if (pressed) PressCount++;
        if (pressed && _focused is not null && !IsInside(hit, _focused)) _focused.EndEditing(lostFocus: true);
        bool taken = false;
        if (pressed && hit is not null)
        {
            _pressed = hit;
            taken = TakesPress(hit);
            Handler(hit, static n => n.PointerDown)?.Invoke(hit);
        }
        if (_pressed is not null && IsLive(_pressed))
        {
            var drag = _pressed;
            for (var n = drag; n is not null; n = n.Parent)
                if (n.PointerDrag is { } d) { d(n, point); break; }
        }
        if (released && _pressed is not null)
        {
            var down = _pressed;
            _pressed = null;
            if (IsLive(down)) Handler(down, static n => n.PointerUp)?.Invoke(down);
            if (ReferenceEquals(down, hit)) Handler(down, static n => n.PointerClick)?.Invoke(down);
        }
        return taken;
    }

    /// <summary>Whether a press on the node is some handler's: the node's or an ancestor's, for the press, its release,
    /// its click or its drag (a node that only lights up under the pointer takes none).</summary>
    private static bool TakesPress(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.PointerDown is not null || n.PointerUp is not null || n.PointerClick is not null || n.PointerDrag is not null)
                return true;
        return false;
    }

    private static bool IsInside(SceneNode? node, SceneNode field)
    {
        for (var n = node; n is not null; n = n.Parent) if (ReferenceEquals(n, field)) return true;
        return false;
    }

    // ---- text entry ----

    /// <summary>The text field that has the focus, or null.</summary>
    public TextInputNode? FocusedInput => _focused;

    internal void SetFocus(TextInputNode field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        old?.EndEditing(lostFocus: true);
    }

    internal void ClearFocus(TextInputNode field)
    {
        if (ReferenceEquals(_focused, field)) _focused = null;
    }

    /// <summary>
    /// One frame of typing for the focused field: the characters typed this frame, whether Backspace and Enter went
    /// down. A field whose layer left the scene loses the focus. The hosts call this right after
    /// <see cref="DispatchPointer"/>.
    /// </summary>
    public void DispatchText(ReadOnlySpan<char> typed, bool backspace, bool enter)
    {
        var f = _focused;
        if (f is null) return;
        if (!IsLive(f))
        {
            f.EndEditing(lostFocus: true);
            return;
        }
        f.Feed(typed, backspace, enter);
    }

    private static Action<SceneNode>? Handler(SceneNode node, Func<SceneNode, Action<SceneNode>?> pick)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var h = pick(n);
            if (h is not null) return h;
        }
        return null;
    }

    private static bool IsLive(SceneNode node) => node.Layer is { Attached: true };
}
