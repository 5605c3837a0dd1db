using System.Collections;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Save;

/// <summary>
/// The one component that talks to the games service: the start-up sign-in and a queue of achievement reports sent
/// one at a time, at least <see cref="WAIT"/> seconds apart. On the desktop the service is a local stand-in (no
/// network): it signs in at once and every report succeeds, its answer taking effect on the next frame; each report
/// is written to the development log. No user name or id is read or logged.
/// </summary>
public sealed class AndroidManager
{
    public enum ProgressState
    {
        Unlock = 0,
        Unlocking = 1,
        Remove = 2,
        Waiting = 3,
        None = 4,
    }

    /// <summary>One queued report; its own result, whatever other reports do.</summary>
    public sealed class UnlockRequest
    {
        internal UnlockRequest(string id) => AchievementId = id;

        public string AchievementId { get; }

        /// <summary>True once the report has ended, or the request was refused or dropped.</summary>
        public bool IsDone { get; internal set; }

        /// <summary>True when the service accepted the report.</summary>
        public bool Succeeded { get; internal set; }

        internal void Finish(bool ok)
        {
            Succeeded = ok;
            IsDone = true;
        }
    }

    /// <summary>Seconds between the end of one report and the start of the next.</summary>
    public const float WAIT = 1.0f;

    public static string saveFileName = "SaveFileName_AsYouLike";

    private static AndroidManager? s_instance;

    /// <summary>The single instance: the first created (made on first use when the host made none).</summary>
    public static AndroidManager Instance => s_instance ??= new AndroidManager();

    public bool initialized;
    public bool isLogin;
    public ProgressState isProgressState;
    public float waitCount;
    public readonly Queue<UnlockRequest> achievementIDList = new();
    public bool isUnlockSuccess;
    public bool isAuthenticating;

    private readonly IGamesService _service;
    private Loopship.Core.StepTask? _updateLoop;
    private bool _answered;
    private bool _answer;

    /// <summary>Creates the component; the first one becomes <see cref="Instance"/>, a later one leaves it in place.</summary>
    public AndroidManager(IGamesService? service = null)
    {
        _service = service ?? PlatformServices.Current?.Games ?? new LocalGamesService();
        if (s_instance is not null) return;
        s_instance = this;
        isProgressState = ProgressState.None;
        waitCount = 0;
        isAuthenticating = false;
    }

    /// <summary>Makes this component the single instance (host set-up and tests).</summary>
    public static void SetInstance(AndroidManager? manager) => s_instance = manager;

    // ---------------------------------------------------------------- static operations

    /// <summary>Starts the sign-in on the instance; start-up waits until <see cref="isInitialized"/>.</summary>
    public static void Initialize() => Instance.StartSignIn();

    public static bool isInitialized() => Instance.initialized;

    /// <summary>Queues the achievement for reporting.</summary>
    public static void UnlockAchievement(string achievementId) => Instance.Request(achievementId);

    /// <summary>Queues the achievement for reporting and returns the request, which carries its own result.</summary>
    public static UnlockRequest UnlockAchievementRequest(string achievementId) => Instance.Request(achievementId);

    /// <summary>True while a report is queued to start or running.</summary>
    public static bool IsUnlocking()
        => Instance.isProgressState is ProgressState.Unlock or ProgressState.Unlocking;

    /// <summary>The result of the last report.</summary>
    public static bool IsUnlockSuccess() => Instance.isUnlockSuccess;

    /// <summary>Signs in when needed; the callback gets the result (not called when an attempt is already running).</summary>
    public static void TryAuthenticate(Action<bool>? callback = null) => Instance.Authenticate(callback);

    /// <summary>There is no cloud save on this edition: the entry only logs.</summary>
    public static void SaveToCloud() => DevLog.Write("games service: cloud save is not available here");

    // ---------------------------------------------------------------- instance behaviour

    private void StartSignIn()
    {
        EnsureUpdateLoop();
        TaskHost.Current.Start(SignInTask());
    }

    private IEnumerator SignInTask()
    {
        initialized = false;
        isLogin = false;
        yield return null;
        _service.SignIn(ok =>
        {
            if (ok) isLogin = true;
            initialized = true;
            DevLog.Write(ok ? "games service: signed in" : "games service: sign-in failed");
        });
    }

    private void EnsureUpdateLoop()
    {
        if (_updateLoop is { IsDone: false }) return;
        _updateLoop = TaskHost.Current.Start(UpdateLoop());
    }

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            yield return null;
            MyUpdate(FrameClock.DeltaTime);
        }
    }

    private UnlockRequest Request(string achievementId)
    {
        var request = new UnlockRequest(achievementId ?? "");
        if (!initialized)
        {
            DevLog.Write("games service: report refused, the sign-in has not finished");
            request.Finish(false);
            return request;
        }
        if (!isLogin)
        {
            DevLog.Write("games service: report refused, not signed in");
            request.Finish(false);
            return request;
        }
        if (string.IsNullOrEmpty(request.AchievementId))
        {
            request.Finish(false);
            return request;
        }
        bool called = Authenticate(ok =>
        {
            if (!ok)
            {
                DevLog.Write("games service: report dropped, sign-in failed");
                request.Finish(false);
                return;
            }
            if (isProgressState == ProgressState.None) isProgressState = ProgressState.Unlock;
            achievementIDList.Enqueue(request);
        });
        if (!called)
        {
            // A sign-in attempt is running: the request is dropped, and says so.
            DevLog.Write("games service: report dropped, a sign-in is running");
            request.Finish(false);
        }
        return request;
    }

    // Returns false when an attempt is already running (the callback is then never called).
    private bool Authenticate(Action<bool>? callback)
    {
        if (_service.IsSignedIn)
        {
            callback?.Invoke(true);
            return true;
        }
        if (isAuthenticating) return false;
        isAuthenticating = true;
        _service.SignIn(ok =>
        {
            isAuthenticating = false;
            callback?.Invoke(ok);
        });
        return true;
    }

    /// <summary>One frame of the report queue (run by the component's own task once per frame).</summary>
    public void MyUpdate(float deltaTime)
    {
        if (!initialized) return;
        switch (isProgressState)
        {
            case ProgressState.Waiting:
                waitCount += deltaTime;
                if (waitCount > WAIT)
                {
                    isProgressState = ProgressState.Unlock;
                    waitCount = 0;
                }
                break;
            case ProgressState.Remove:
                if (achievementIDList.Count > 0) achievementIDList.Dequeue();
                isProgressState = achievementIDList.Count > 0 ? ProgressState.Waiting : ProgressState.None;
                break;
            case ProgressState.Unlock:
                if (achievementIDList.Count == 0)
                {
                    isProgressState = ProgressState.None;
                    break;
                }
                isProgressState = ProgressState.Unlocking;
                isUnlockSuccess = false;
                _answered = false;
                var head = achievementIDList.Peek();
                _service.UnlockAchievement(head.AchievementId, ok =>
                {
                    _answer = ok;
                    _answered = true;
                });
                break;
            case ProgressState.Unlocking:
                // An answer takes effect on the frame after it arrived.
                if (!_answered) break;
                _answered = false;
                isUnlockSuccess = _answer;
                var done = achievementIDList.Peek();
                done.Finish(_answer);
                DevLog.Write("games service: achievement " + done.AchievementId + (_answer ? " unlocked" : " not unlocked"));
                isProgressState = ProgressState.Remove;
                break;
        }
    }

    /// <summary>Focus gained or resumed: signs in again only when the player was signed out meanwhile.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (!isLogin)
        {
            DevLog.Write("games service: not signed in, no new sign-in on focus");
            return;
        }
        if (!_service.IsSignedIn) Authenticate(null);
    }

    public void OnApplicationPause(bool paused)
    {
        if (!paused) OnApplicationFocus(true);
    }
}

/// <summary>No behaviour on this edition.</summary>
public sealed class iOSManager { }

/// <summary>No behaviour on this edition.</summary>
public sealed class PointEffect { }
