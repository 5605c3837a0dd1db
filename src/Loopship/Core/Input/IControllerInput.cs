namespace Loopship.Core;

/// <summary>
/// The input questions that the kernel asks (skip rule, menu stepping). The input context implements it;
/// on the touch edition every answer is false.
/// </summary>
/// <remarks>Button indexes: 0 Submit, 1 Cancel, ..., 7 Up, 8 Down, 9 Left, 10 Right, 15 MouseSubmit.
/// Direction indexes: 0 down, 1 right, 2 up, 3 left.</remarks>
public interface IControllerInput
{
    /// <summary>The button went down this frame.</summary>
    bool IsButtonPressed(int key);

    /// <summary>The button is held.</summary>
    bool IsButtonDown(int key);

    /// <summary>The mouse submit button went down this frame.</summary>
    bool IsMouseEnterPressed();

    /// <summary>Hold-repeat test: held n frames, n ≥ firstBeat and (n − firstBeat) a multiple of contBeat.</summary>
    bool IsDirPressing(int dir, int firstBeat, int contBeat);
}
