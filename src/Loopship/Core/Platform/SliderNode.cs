using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// A horizontal slider of whole-number positions: a transparent track that takes pointer presses and drags. The value
/// follows the pointer's x over the handle's travel (<see cref="HandleInset"/> from the left edge, <see cref="Travel"/>
/// wide); every change is reported. It draws nothing itself: the owner moves its handle picture on a change.
/// </summary>
public sealed class SliderNode : SceneNode
{
    private int _value;

    public SliderNode(string name = "") : base(name)
    {
        RaycastTarget = true;
        PointerDrag = static (n, p) => ((SliderNode)n).DragTo(p);
    }

    public int MinValue { get; set; }
    public int MaxValue { get; set; } = 20;

    /// <summary>Frame pixels from the track's left edge to where the handle's travel starts.</summary>
    public float HandleInset { get; set; }

    /// <summary>Frame pixels the handle travels from the lowest to the highest position.</summary>
    public float Travel { get; set; } = 1f;

    public Action<SliderNode, int>? ValueChanged { get; set; }

    /// <summary>The value; setting it keeps it within the range and reports a real change.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(this, v);
        }
    }

    /// <summary>Sets the value (within the range) without reporting it.</summary>
    public void SetValueWithoutNotify(int value) => _value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));

    /// <summary>The position nearest to a point of the frame.</summary>
    public int ValueAt(Vector2 framePoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return _value;
        var local = Vector2.Transform(framePoint, inv) + Pivot * Size;
        float t = Travel > 0f ? (local.X - HandleInset) / Travel : 0f;
        if (!float.IsFinite(t)) return _value;
        t = Math.Clamp(t, 0f, 1f);
        return MinValue + (int)MathF.Round(t * (MaxValue - MinValue));
    }

    private void DragTo(Vector2 framePoint)
    {
        if (!ActiveInHierarchy) return;
        Value = ValueAt(framePoint);
    }
}
