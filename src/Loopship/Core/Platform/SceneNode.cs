using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>Vertical placement of text inside a label's bounds.</summary>
public enum TextVAlign { Top = 0, Middle = 1, Bottom = 2 }

/// <summary>
/// One object of a layer's tree. Coordinates are frame pixels of the 1280 by 720 frame, x to the right and y DOWN.
/// <para>Placement: a node's <see cref="Position"/> is where its pivot point sits, measured from its parent's top-left
/// corner (for the layer root: from the layer origin). <see cref="Size"/> is its rectangle, <see cref="Pivot"/> the
/// point of that rectangle that sits at <see cref="Position"/> as a fraction (0,0 top-left, 0.5,0.5 centre).
/// <see cref="Scale"/> and <see cref="Rotation"/> (degrees, clockwise on screen) turn and scale the node and its
/// children about the pivot.</para>
/// <para>A plain <see cref="SceneNode"/> draws nothing and groups children; <see cref="ImageNode"/>,
/// <see cref="RectNode"/> and <see cref="TextNode"/> draw. Children draw after (over) their parent, in child order.
/// Inactive nodes hide their subtree and are not hit.</para>
/// </summary>
public class SceneNode
{
    // Made with the first child: most nodes are leaves.
    private List<SceneNode>? _children;
    private static readonly List<SceneNode> s_noChildren = new(0);

    public SceneNode(string name = "") { Name = name; }

    public string Name { get; set; }

    private bool _active = true, _raycastTarget, _localDirty = true;
    private Vector2 _position, _size, _pivot, _scale = Vector2.One;
    private float _rotation;
    private Matrix3x2 _local;

    /// <summary>Shown and hit-testable (with the whole subtree) only while active.</summary>
    public bool Active
    {
        get => _active;
        set { if (_active != value) { Changing(); _active = value; } }
    }

    public Vector2 Position
    {
        get => _position;
        set { if (_position != value) { Changing(); _position = value; _localDirty = true; } }
    }

    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { Changing(); _size = value; _localDirty = true; } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { Changing(); _pivot = value; _localDirty = true; } }
    }

    public Vector2 Scale
    {
        get => _scale;
        set { if (_scale != value) { Changing(); _scale = value; _localDirty = true; } }
    }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation
    {
        get => _rotation;
        set { if (_rotation != value) { Changing(); _rotation = value; _localDirty = true; } }
    }

    /// <summary>Tint of this node alone (children are not tinted by it). Alpha 0 hides the node but not its children.</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Alpha factor of the whole subtree (a group alpha inside the layer).</summary>
    public float GroupAlpha { get; set; } = 1f;

    /// <summary>Takes part in pointer hit tests (<see cref="Scene.HitTest"/>).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            Changing(always: true);
            _raycastTarget = value;
            AddTargets(value ? 1 : -1);
        }
    }

    /// <summary>Free slot for the owner (a sprite or screen object).</summary>
    public object? Tag { get; set; }


    /// <summary>Pointer events: delivered to the hit node, or to its nearest ancestor that has a handler.</summary>
    public Action<SceneNode>? PointerEnter { get; set; }
    public Action<SceneNode>? PointerExit { get; set; }
    public Action<SceneNode>? PointerDown { get; set; }
    public Action<SceneNode>? PointerUp { get; set; }
    public Action<SceneNode>? PointerClick { get; set; }

    /// <summary>Every frame from a press on this node until its release, with the pointer in frame pixels (sliders).</summary>
    public Action<SceneNode, Vector2>? PointerDrag { get; set; }

    public SceneNode? Parent { get; private set; }

    /// <summary>The layer whose tree holds this node, or null while detached.</summary>
    public SceneLayer? Layer
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n.OwnerLayer;
        }
    }

    internal SceneLayer? OwnerLayer { get; set; }

    public IReadOnlyList<SceneNode> Children => _children ?? s_noChildren;

    /// <summary>The children for reading (an empty shared list for a leaf: never changed through this).</summary>
    internal List<SceneNode> ChildList => _children ?? s_noChildren;

    /// <summary>Appends a child (drawn above the earlier ones). A node that has a parent is moved.</summary>
    public T AddChild<T>(T child) where T : SceneNode => InsertChild(_children?.Count ?? 0, child);

    public T InsertChild<T>(int index, T child) where T : SceneNode
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, child)) throw new InvalidOperationException("a node cannot become its own descendant");
        child.Parent?.RemoveChild(child);
        var children = _children ??= new List<SceneNode>();
        index = Math.Clamp(index, 0, children.Count);
        children.Insert(index, child);
        child.Parent = this;
        if (child._targets > 0)
        {
            AddTargets(child._targets);
            Moved();
        }
        return child;
    }

    public bool RemoveChild(SceneNode child)
    {
        if (!ReferenceEquals(child.Parent, this)) return false;
        _children!.Remove(child);
        child.Parent = null;
        if (child._targets > 0)
        {
            AddTargets(-child._targets);
            Moved();
        }
        return true;
    }

    /// <summary>Detaches this node from its parent.</summary>
    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Makes room for <paramref name="count"/> children at once, so that adding that many grows the list once.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (count <= 0) return;
        (_children ??= new List<SceneNode>(count)).EnsureCapacity(count);
    }

    public void ClearChildren()
    {
        if (_children is null || _children.Count == 0) return;
        int targets = 0;
        foreach (var c in _children)
        {
            c.Parent = null;
            targets += c._targets;
        }
        _children.Clear();
        if (targets > 0)
        {
            AddTargets(-targets);
            Moved();
        }
    }

    /// <summary>Position among the siblings (0 = drawn first, at the bottom).</summary>
    public int SiblingIndex
    {
        get => Parent is null ? 0 : Parent._children!.IndexOf(this);
        set
        {
            if (Parent is null) return;
            var p = Parent;
            var siblings = p._children!;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            if (_targets > 0) p.Moved();
        }
    }

    /// <summary>First descendant (depth first, child order) with this name, or null.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var d = c.Find(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Active here and up to the root.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent) if (!n.Active) return false;
            return true;
        }
    }

    /// <summary>
    /// A deep copy of this node and its subtree, detached. Materials are shared with the original; pointer handlers
    /// and <see cref="Tag"/> are not copied (a clone is a frozen picture). Changing either copy later leaves the other
    /// as it was.
    /// </summary>
    public SceneNode Clone() => Clone(null);

    /// <summary>A deep copy as <see cref="Clone()"/> makes it, its nodes taken from <paramref name="pool"/> where it
    /// has some; the copy's nodes are the pool's to take back (<see cref="SceneNodePool.Recycle"/>).</summary>
    internal SceneNode Clone(SceneNodePool? pool)
    {
        var copy = pool?.Take(this) ?? CloneSelf();
        copy.Name = Name;
        copy.Active = Active;
        copy.Position = Position;
        copy.Size = Size;
        copy.Pivot = Pivot;
        copy.Scale = Scale;
        copy.Rotation = Rotation;
        copy.Color = Color;
        copy.GroupAlpha = GroupAlpha;
        copy.RaycastTarget = RaycastTarget;
        copy.Pooled = pool is not null;
        foreach (var c in ChildList) copy.AddChild(c.Clone(pool));
        return copy;
    }

    /// <summary>A new node of the same kind carrying this kind's own fields (the base fields are copied by Clone).</summary>
    protected virtual SceneNode CloneSelf() => new SceneNode();

    /// <summary>The kind of node <see cref="CloneSelf"/> makes, as the pool sorts them (0 a plain node).</summary>
    internal virtual int CloneKind => 0;

    /// <summary>Sets this kind's own fields on a node of the kind <see cref="CloneSelf"/> makes.</summary>
    internal virtual void CopyKindTo(SceneNode copy) { }

    /// <summary>Made by a pooled clone: the pool may take it back.</summary>
    internal bool Pooled { get; private set; }

    /// <summary>Back to a node as a clone leaves what it does not copy: no owner slot, no handlers.</summary>
    internal void ForgetOwner()
    {
        Tag = null;
        PointerEnter = PointerExit = PointerDown = PointerUp = PointerClick = null;
        PointerDrag = null;
        Pooled = false;
    }

    /// <summary>
    /// Back to the state of a node just made under <paramref name="name"/>: detached, no children, every field as the
    /// constructor leaves it. For an owner that builds the same picture again from nodes it made before.
    /// </summary>
    internal virtual void ResetForReuse(string name)
    {
        RemoveFromParent();
        ClearChildren();
        Name = name;
        _active = true;
        _raycastTarget = false;
        _targets = 0;
        _position = _size = _pivot = Vector2.Zero;
        _scale = Vector2.One;
        _rotation = 0f;
        _local = default;
        _localDirty = true;
        NotedBy = null;
        NotedIn = 0;
        Color = ColorF.White;
        GroupAlpha = 1f;
        OwnerLayer = null;
        ForgetOwner();
    }

    /// <summary>Local transform: rectangle space of this node to its parent's rectangle space (top-left origin).
    /// Kept until the placement changes; an unturned node's is built without trigonometry.</summary>
    internal ref readonly Matrix3x2 LocalMatrix
    {
        get
        {
            if (_localDirty) Rebuild();
            return ref _local;
        }
    }

    /// <summary>From the rectangle space of this node's children (its top-left corner) to this node's own.</summary>
    internal Matrix3x2 ChildOffset => Matrix3x2.CreateTranslation(-_pivot * _size);

    private void Rebuild()
    {
        var scale = Matrix3x2.CreateScale(_scale);
        _local = _rotation == 0f
            ? scale * Matrix3x2.CreateTranslation(_position)
            : scale * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_position);
        _localDirty = false;
    }

    // Pointer targets in this subtree, this node included: a subtree without any cannot change what the pointer hits,
    // so its changes are not the hit test's concern.
    private int _targets;

    /// <summary>Nodes of this subtree (this one included) that take part in hit tests.</summary>
    internal int TargetsInSubtree => _targets;

    private void AddTargets(int delta)
    {
        for (var n = this; n is not null; n = n.Parent) n._targets += delta;
    }

    /// <summary>The tree changed under this node, taking pointer targets in or out or moving them among their
    /// siblings: the scene that shows it looks for the pointer's hit again.</summary>
    private void Moved()
    {
        var n = this;
        while (n.Parent is not null) n = n.Parent;
        n.OwnerLayer?.HitChanged();
    }

    /// <summary>A field a hit test reads is about to change: the scene that shows this node notes the node as it is
    /// now, so that a change undone before the pointer is next dispatched (a button hidden and shown again in one
    /// frame) costs no hit test. A node with no pointer target in its subtree changes no hit (its target flag
    /// going on is always noted).</summary>
    private void Changing(bool always = false)
    {
        if (_targets == 0 && !always) return;
        var n = this;
        while (n.Parent is not null) n = n.Parent;
        n.OwnerLayer?.NodeChanging(this);
    }

    /// <summary>The scene, and its pointer dispatch, that last noted this node's fields before a change.</summary>
    internal Scene? NotedBy;
    internal long NotedIn;

    /// <summary>Matrix from this node's frame to the frame of the 1280x720 frame, including the layer's root transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            SceneNode n = this;
            while (n.Parent is not null)
            {
                var p = n.Parent;
                m = m * Matrix3x2.CreateTranslation(-p.Pivot * p.Size) * p.LocalMatrix;
                n = p;
            }
            var layer = n.OwnerLayer;
            if (layer is not null) m *= layer.RootMatrix;
            return m;
        }
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>
/// A picture cut from a texture. <see cref="Source"/> is the rectangle in texture pixels with y counted from the
/// picture's TOP (rows as <see cref="ImageData"/> stores them); an empty source means the whole picture. The picture is
/// stretched over <see cref="SceneNode.Size"/>.
/// </summary>
public sealed class ImageNode : SceneNode
{
    public ImageNode(string name = "") : base(name) { }

    /// <summary>Texture name, resolved through <see cref="TextureRegistry"/> and then the asset source; null draws nothing.</summary>
    public string? Texture { get; set; }

    public RectF Source { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Gauge fill, 0..1: the picture is shown from its left edge up to this fraction of its width.</summary>
    public float Fill { get; set; } = 1f;

    public SceneMaterial? Material { get; set; }

    protected override SceneNode CloneSelf()
    {
        var copy = new ImageNode();
        CopyKindTo(copy);
        return copy;
    }

    internal override int CloneKind => 1;

    internal override void ResetForReuse(string name)
    {
        base.ResetForReuse(name);
        Texture = null;
        Source = default;
        FlipX = FlipY = false;
        Fill = 1f;
        Material = null;
    }

    internal override void CopyKindTo(SceneNode copy)
    {
        var c = (ImageNode)copy;
        c.Texture = Texture; c.Source = Source; c.FlipX = FlipX; c.FlipY = FlipY; c.Fill = Fill; c.Material = Material;
    }
}

/// <summary>A flat rectangle of <see cref="SceneNode.Color"/> over <see cref="SceneNode.Size"/>.</summary>
public sealed class RectNode : SceneNode
{
    public RectNode(string name = "") : base(name) { }

    public SceneMaterial? Material { get; set; }

    protected override SceneNode CloneSelf() => new RectNode { Material = Material };

    internal override int CloneKind => 2;

    internal override void CopyKindTo(SceneNode copy) => ((RectNode)copy).Material = Material;
}

/// <summary>
/// A text label: <see cref="Text"/> (lines split at '\n', colour tags of <see cref="RichText"/> allowed) laid out in
/// the bounds <see cref="SceneNode.Size"/> by <see cref="Align"/> and <see cref="VAlign"/>. With
/// <see cref="AutoSize"/> the font size is the largest from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/>
/// (whole pixels) at which the text fits the bounds, and never below the minimum.
/// </summary>
public sealed class TextNode : SceneNode
{
    private string _text = "";
    private float _fontSize = 24f;
    private bool _autoSize;
    private float _min = 8f, _max = 72f;
    private Vector2 _sizeSeen;
    private float _effective = -1f;

    public TextNode(string name = "") : base(name) { }

    public string Text { get => _text; set { if (!ReferenceEquals(_text, value)) { _text = value ?? ""; _effective = -1f; } } }

    private int _shownLength = -1;

    /// <summary>
    /// How many characters of <see cref="Text"/> are drawn, from its start (typing reveals a line this way without a
    /// new string per step); -1, the default, draws all of it. Setting <see cref="Text"/> keeps the count.
    /// </summary>
    public int ShownLength
    {
        get => _shownLength;
        set
        {
            if (value < 0) value = -1;
            if (_shownLength == value) return;
            _shownLength = value;
            _effective = -1f;
        }
    }

    /// <summary>The part of <see cref="Text"/> that is drawn.</summary>
    public ReadOnlySpan<char> Shown => _shownLength < 0 || _shownLength >= _text.Length ? _text : _text.AsSpan(0, _shownLength);

    /// <summary>Font name; the one merged font is "default".</summary>
    public string Font { get; set; } = "default";

    public float FontSize { get => _fontSize; set { _fontSize = value; _effective = -1f; } }

    public TextAlign Align { get; set; }
    public TextVAlign VAlign { get; set; }

    public bool AutoSize { get => _autoSize; set { _autoSize = value; _effective = -1f; } }
    public float MinFontSize { get => _min; set { _min = value; _effective = -1f; } }
    public float MaxFontSize { get => _max; set { _max = value; _effective = -1f; } }

    /// <summary>Extra pixels between lines, added to the font's line height.</summary>
    public float LineSpacing { get; set; }

    public SceneMaterial? Material { get; set; }

    /// <summary>The size the label is drawn at: <see cref="FontSize"/>, or the auto-size result (cached until the text,
    /// sizes or bounds change).</summary>
    public float EffectiveFontSize(ITextMeasurer? measurer)
    {
        if (!_autoSize || measurer is null) return _fontSize;
        if (_effective >= 0f && _sizeSeen == Size) return _effective;
        _sizeSeen = Size;
        float lo = MathF.Max(1f, _min), hi = MathF.Max(lo, _max);
        float best = lo;
        for (float s = MathF.Floor(hi); s >= lo; s -= 1f)
        {
            var need = measurer.Measure(Shown, s);
            int lines = need.Y > 0 ? (int)MathF.Round(need.Y / measurer.LineHeight(s)) : 1;
            need.Y += LineSpacing * (lines - 1);
            if (need.X <= Size.X + 0.01f && need.Y <= Size.Y + 0.01f) { best = s; break; }
        }
        _effective = best;
        return best;
    }

    /// <summary>The unscaled size the text needs at its effective size (a label's preferred size).</summary>
    public Vector2 PreferredSize(ITextMeasurer measurer)
    {
        float size = EffectiveFontSize(measurer);
        var need = measurer.Measure(Shown, size);
        int lines = 1;
        foreach (char c in Shown) if (c == '\n') lines++;
        return new Vector2(need.X, need.Y + LineSpacing * (lines - 1));
    }

    protected override SceneNode CloneSelf()
    {
        var copy = new TextNode();
        CopyKindTo(copy);
        return copy;
    }

    internal override int CloneKind => 3;

    internal override void ResetForReuse(string name)
    {
        base.ResetForReuse(name);
        _text = "";
        _fontSize = 24f;
        _autoSize = false;
        _min = 8f;
        _max = 72f;
        _sizeSeen = Vector2.Zero;
        _effective = -1f;
        _shownLength = -1;
        Font = "default";
        Align = default;
        VAlign = default;
        LineSpacing = 0f;
        Material = null;
    }

    internal override void CopyKindTo(SceneNode copy)
    {
        var c = (TextNode)copy;
        c.Text = Text; c.ShownLength = ShownLength; c.Font = Font; c.FontSize = FontSize; c.Align = Align; c.VAlign = VAlign;
        c.AutoSize = AutoSize; c.MinFontSize = MinFontSize; c.MaxFontSize = MaxFontSize; c.LineSpacing = LineSpacing;
        c.Material = Material;
    }
}
