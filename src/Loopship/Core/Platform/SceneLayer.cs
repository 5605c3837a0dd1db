using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// One canvas of the scene: a tree of nodes under <see cref="Root"/>, drawn as a group. Layers draw in ascending
/// <see cref="SortOrder"/>; layers with the same sort order draw in the order they were created (or re-sorted).
/// The root transform (<see cref="Position"/> and <see cref="Scale"/>, applied to the whole tree about the frame's
/// top-left) is what view animations move. <see cref="Alpha"/> multiplies every node's alpha.
/// </summary>
public sealed class SceneLayer
{
    private int _sortOrder;

    internal SceneLayer(Scene scene, string name, int sortOrder, long sequence)
    {
        Scene = scene;
        Name = name;
        _sortOrder = sortOrder;
        Sequence = sequence;
        Root = new SceneNode("root") { Size = new Vector2(Scene.FrameWidth, Scene.FrameHeight), OwnerLayer = this };
    }

    // Back in its scene after a removal (see Scene.Reattach): what the constructor sets, and the tree emptied.
    internal void Renew(string name, int sortOrder, long sequence)
    {
        Root.ClearChildren();
        Name = name;
        _sortOrder = sortOrder;
        Sequence = sequence;
        _active = _interactive = true;
        _holdsPointer = false;
        _position = Vector2.Zero;
        _scale = Vector2.One;
        Alpha = 1f;
        Material = null;
        Tag = null;
        Attached = true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }

    /// <summary>Draw order among layers: higher draws on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; Scene.MarkUnsorted(); } }
    }

    internal long Sequence { get; set; }

    private bool _active = true, _interactive = true;
    private Vector2 _position, _scale = Vector2.One;

    /// <summary>False hides the whole layer and keeps it out of hit tests.</summary>
    public bool Active
    {
        get => _active;
        set { if (_active != value) { _active = value; Scene.MarkHitChanged(); } }
    }

    /// <summary>Group alpha of the layer, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Pointer hit tests see this layer only while set (a layer that shows but takes no pointer).</summary>
    public bool Interactive
    {
        get => _interactive;
        set { if (_interactive != value) { _interactive = value; Scene.MarkHitChanged(); } }
    }

    private bool _holdsPointer;

    /// <summary>
    /// A hit test that comes down to this layer ends with it, hit or not: the layers drawn below it see no pointer (a
    /// page laid over other screens; its empty paper, its veil and the parts of it not yet shown take the press). It
    /// holds while the layer is hidden or takes no pointer itself.
    /// </summary>
    public bool HoldsPointer
    {
        get => _holdsPointer;
        set { if (_holdsPointer != value) { _holdsPointer = value; if (Attached) Scene.MarkHitChanged(); } }
    }

    /// <summary>Root translation in frame pixels.</summary>
    public Vector2 Position
    {
        get => _position;
        set { if (_position != value) { _position = value; if (Root.TargetsInSubtree > 0) Scene.MarkHitChanged(); } }
    }

    /// <summary>Root scale (x and y).</summary>
    public Vector2 Scale
    {
        get => _scale;
        set { if (_scale != value) { _scale = value; if (Root.TargetsInSubtree > 0) Scene.MarkHitChanged(); } }
    }

    /// <summary>A material for the whole layer (a fade material); applied on top of each node's own.</summary>
    public SceneMaterial? Material { get; set; }

    /// <summary>Free slot for the owner (the screen).</summary>
    public object? Tag { get; set; }

    /// <summary>The tree; the root itself draws nothing and has the frame's size with its pivot at the top-left.</summary>
    public SceneNode Root { get; }

    /// <summary>False once removed from its scene.</summary>
    public bool Attached { get; internal set; } = true;

    internal Matrix3x2 RootMatrix => Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateTranslation(_position);

    /// <summary>A node of the tree changed what a hit test reads; a layer that takes no pointer hits nothing anyway
    /// (switching it back on counts as a change).</summary>
    internal void HitChanged()
    {
        if (_active && _interactive && Attached) Scene.MarkHitChanged();
    }

    /// <summary>A node of the tree is about to change a field a hit test reads (see <see cref="Scene.NoteChange"/>).</summary>
    internal void NodeChanging(SceneNode node)
    {
        if (_active && _interactive && Attached) Scene.NoteChange(node);
    }

    /// <summary>
    /// Deep copies of the root's children (see <see cref="SceneNode.Clone"/>), appended under <paramref name="target"/>
    /// in child order. The copies keep their local placement; a caller that wants them to keep their on-screen place
    /// under a differently placed parent adjusts them. Returns the number of nodes copied at the top level.
    /// </summary>
    public int CloneNodesInto(SceneNode target)
    {
        int n = 0;
        foreach (var child in Root.Children)
        {
            target.AddChild(child.Clone());
            n++;
        }
        return n;
    }

    public override string ToString() => $"layer '{Name}' order {SortOrder}";
}
