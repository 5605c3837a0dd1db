using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

/// <summary>
/// The two stagings of a spoken line of the day scenarios: the plain statement and the follower's line, with the
/// camera moving in on a computer speaker. For the player's own lines no portrait of the player is shown; the caller
/// names a seat to show at the middle position instead (or -1).
/// </summary>
internal static class DayStage
{
    /// <summary>The standard script of a statement.</summary>
    public static void Statement(int speaker, int target, int face, string text, int showForPlayer = -1)
        => Queue(speaker, target, face, text, showForPlayer, follower: false);

    /// <summary>
    /// The standard script of a statement whose player form leaves the portraits on stage as they are (a computer
    /// speaker is staged as usual).
    /// </summary>
    public static void StatementKeepingStage(int speaker, int target, int face, string text)
        => Queue(speaker, target, face, text, -1, follower: false, Staging.PlayerStage.KeepStage);

    /// <summary>The follower's line: as a statement, the camera moving in on a computer speaker.</summary>
    public static void Follower(int speaker, int target, int face, string text, int showForPlayer = -1)
        => Queue(speaker, target, face, text, showForPlayer, follower: true);

    /// <summary>Told of every line the day scenarios queue (speaker, target, text); for tests and tools.</summary>
    internal static Action<int, int, string>? Spoken;

    /// <summary>Tells <see cref="Spoken"/> of a line queued another way.</summary>
    public static void Told(int speaker, int target, string text) => Spoken?.Invoke(speaker, target, text);

    // One staging for every day scenario: the discussion's (Staging), whose hook this one's Spoken also hears.
    private static void Queue(int speaker, int target, int face, string text, int showForPlayer, bool follower,
        Staging.PlayerStage? playerStage = null)
    {
        Spoken?.Invoke(speaker, target, text);
        var line = new Loopship.Game.Discussion.SpokenLine(text, face);
        var stage = playerStage ?? (showForPlayer >= 0 ? Staging.PlayerStage.TargetAtOne : Staging.PlayerStage.Hidden);
        if (follower) Staging.Follower(speaker, target, line, stage, showForPlayer);
        else Staging.Statement(speaker, target, line, stage, showForPlayer);
    }
}
