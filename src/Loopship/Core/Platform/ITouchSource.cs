namespace Loopship.Core;

/// <summary>Multi-touch as the touch edition's platform reports it, once per frame.</summary>
public interface ITouchSource
{
    ReadOnlySpan<TouchPoint> Touches { get; }
}
