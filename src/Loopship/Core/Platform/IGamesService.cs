namespace Loopship.Core.Platform;

/// <summary>
/// The platform's games service: sign-in of the local user and achievements. Answers arrive through the callbacks,
/// on the frame thread, at once or in a later frame; every request gets exactly one answer, true or false.
/// </summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    void SignIn(Action<bool> onAnswer);

    /// <summary>Unlocks an achievement by its service id; the answer is false when it could not be reported.</summary>
    void UnlockAchievement(string achievementId, Action<bool> onAnswer);
}

/// <summary>The local stand-in: sign-in succeeds at once, achievements are kept in memory and reported as unlocked.</summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);

    public LocalGamesService(bool signInSucceeds = true) { SignInSucceeds = signInSucceeds; }

    public bool SignInSucceeds { get; set; }
    public bool IsSignedIn { get; private set; }
    public IReadOnlyCollection<string> Unlocked => _unlocked;

    public void SignIn(Action<bool> onAnswer)
    {
        IsSignedIn = SignInSucceeds;
        onAnswer(IsSignedIn);
    }

    public void UnlockAchievement(string achievementId, Action<bool> onAnswer)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(achievementId)) { onAnswer(false); return; }
        _unlocked.Add(achievementId);
        onAnswer(true);
    }
}
