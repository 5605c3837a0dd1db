namespace Loopship.Core;

/// <summary>The phase of one touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
