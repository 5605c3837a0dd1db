namespace Loopship.Core.Platform;

/// <summary>
/// Nodes of finished frozen copies kept for the next copy, so that a cross-fade after the first makes no new nodes.
/// Only nodes a pooled <see cref="SceneNode.Clone(SceneNodePool)"/> made come back; each kind keeps at most
/// <see cref="MaxPerKind"/>. All calls belong on the frame thread.
/// </summary>
public sealed class SceneNodePool
{
    public const int MaxPerKind = 4096;

    private readonly Stack<SceneNode>[] _free = { new(), new(), new(), new() };

    /// <summary>Nodes waiting to be taken.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _free) n += s.Count;
            return n;
        }
    }

    /// <summary>A kept node of the kind a clone of <paramref name="source"/> is, with that kind's fields copied from
    /// it; null when none is kept.</summary>
    internal SceneNode? Take(SceneNode source)
    {
        var free = _free[source.CloneKind];
        if (free.Count == 0) return null;
        var node = free.Pop();
        source.CopyKindTo(node);
        return node;
    }

    /// <summary>
    /// Takes back a pooled copy and its subtree: each node is detached and kept for a later copy. A node no pooled
    /// copy made (one moved into the copy from elsewhere) is only detached and left to its owner.
    /// </summary>
    public void Recycle(SceneNode node)
    {
        node.RemoveFromParent();
        if (!node.Pooled) return;
        var children = node.ChildList;
        while (children.Count > 0) Recycle(children[^1]);
        node.ForgetOwner();
        var free = _free[node.CloneKind];
        if (free.Count < MaxPerKind) free.Push(node);
    }
}
