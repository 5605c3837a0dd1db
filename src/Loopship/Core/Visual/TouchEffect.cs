using System.Collections;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The short-lived feedback of a touch (touch edition): started with the scene object that shows it, it lives through
/// the next three frames and removes its object in the fourth frame after its start.
/// </summary>
public sealed class TouchEffect
{
    private readonly SceneNode _node;

    public TouchEffect(SceneNode node) => _node = node ?? throw new ArgumentNullException(nameof(node));

    public bool isDelete;

    /// <summary>True once the effect has removed its object.</summary>
    public bool IsDestroyed { get; private set; }

    public void Start()
    {
        isDelete = false;
        TaskHost.Current.Start(Run());
    }

    private IEnumerator Run()
    {
        // Three frames of waiting, then the mark; the next frame's update removes the object.
        yield return null;
        yield return null;
        yield return null;
        isDelete = true;
        yield return null;
        MyUpdate();
    }

    /// <summary>The per-frame update: once marked, the effect destroys its object.</summary>
    public void MyUpdate()
    {
        if (!isDelete || IsDestroyed) return;
        _node.RemoveFromParent();
        IsDestroyed = true;
    }
}
