/*
 * Checks how achievement numbers travel from GameLogManager.CheckTrophy through AndroidManager to
 * a games service, and when the saved record of them changes. A spy service answers inside the
 * call and stamps reports with a frame number that the tests raise by hand, so timing is counted
 * in steps of a private TaskHost and not in real time. The first test class runs the whole path,
 * down to the options file on disk; the second drives AndroidManager alone. Both replace static
 * state (the current TaskHost, the frame time, the AndroidManager instance), so they share one
 * collection and put the host and instance back on disposal.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>A games service that answers at once, as told, and notes every report with its frame.</summary>
public sealed class SpyGamesService : IGamesService
{
    public bool SignInSucceeds = true;
    /// <summary>
    /// Decides the answer by achievement id, so one test can refuse a single report and accept the
    /// others.
    /// </summary>
    public Func<string, bool> Accept = _ => true;
    /// <summary>
    /// Holds refused reports too, since an entry is added before the answer is given.
    /// </summary>
    public readonly List<(int Frame, string Id)> Reports = new();
    /// <summary>
    /// Raised by the tests' Frames helper just before each host step, so a report sent during a
    /// step carries that step's number.
    /// </summary>
    public int Frame;
    public int SignIns;

    public bool IsSignedIn { get; set; }

    /// <summary>When set, a sign-in answers only when the test calls the kept callback.</summary>
    public bool DeferSignIn;
    /// <summary>
    /// Calling it sets IsSignedIn to the given result and then answers the caller, just as an
    /// immediate sign-in does.
    /// </summary>
    public Action<bool>? PendingSignIn;

    public void SignIn(Action<bool> onAnswer)
    {
        SignIns++;
        if (DeferSignIn)
        {
            PendingSignIn = ok => { IsSignedIn = ok; onAnswer(ok); };
            return;
        }
        // Set before the callback runs, so code that reads IsSignedIn inside its callback sees the
        // new state.
        IsSignedIn = SignInSucceeds;
        onAnswer(IsSignedIn);
    }

    public void UnlockAchievement(string achievementId, Action<bool> onAnswer)
    {
        Reports.Add((Frame, achievementId));
        onAnswer(Accept(achievementId));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class AchievementTests : IDisposable
{
    private readonly TaskHost _oldHost = TaskHost.Current;
    private readonly TaskHost _host = new();
    private readonly SpyGamesService _service = new();
    private readonly TempDir _dir = new();
    private readonly FaultyStorage _fs;
    private readonly AndroidManager _android;
    private readonly GameLogManager _glm;

    /// <summary>
    /// Leaves a signed-in manager and an initialized game log for the tests. The old instance is
    /// cleared before the new manager is built, because an instance already in place would not be
    /// replaced.
    /// </summary>
    public AchievementTests()
    {
        TaskHost.Current = _host;
        // Sixty steps make one second of game time, which the frame counts in the tests rely on.
        FrameClock.DeltaTime = 1f / 60f;
        AndroidManager.SetInstance(null);
        _android = new AndroidManager(_service);
        _fs = new FaultyStorage(_dir.Path);
        _glm = new GameLogManager(new SaveDataManager(() => _fs));
        _glm.Initialize(null);
        AndroidManager.Initialize();
        // Sign-in is finished two steps after Initialize, so three are enough.
        Frames(3);
        Assert.True(AndroidManager.isInitialized());
        Assert.True(_android.isLogin);
    }

    public void Dispose()
    {
        AndroidManager.SetInstance(null);
        TaskHost.Current = _oldHost;
        _dir.Dispose();
    }

    /// <summary>
    /// The live array in memory: entries 1 to 26 belong to the achievement numbers and entry 0 to
    /// the all-clear. Tests write to it directly to set up earlier unlocks without sending a
    /// report.
    /// </summary>
    private int[] Record => _glm.m_saveDataManager.m_prefDataImage.pf_achievements;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _service.Frame++;
            _host.Step();
        }
    }

    /// <summary>
    /// Decodes the options file afresh at each call, so a test can tell what was written from what
    /// is only in memory.
    /// </summary>
    private int[] RecordOnDisk()
        => SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(File.ReadAllBytes(_dir.Full("save/setting/setting.data")))
            .pf_achievements;

    [Fact]
    public void A_report_that_succeeds_is_recorded_and_written()
    {
        _glm.CheckTrophy(GameLogManager.TROPHY_ID_TRUEEND);
        Frames(5);
        // The expected frame is taken from the report itself, so this checks the count and the id
        // (number 17) but not the timing.
        Assert.Equal([(_service.Reports[0].Frame, "loopship.achievement.17")], _service.Reports);
        Assert.Equal(1, Record[17]);
        Assert.Equal(1, RecordOnDisk()[17]);
    }

    [Fact]
    public void A_recorded_number_makes_no_request()
    {
        Record[4] = 1;
        _glm.CheckTrophy(4);
        // Two seconds of steps, longer than the gap kept between reports, so a delayed request
        // would show up too.
        Frames(120);
        Assert.Empty(_service.Reports);
    }

    /// <summary>
    /// The cases sit just outside both ends, plus one far off on the high side. Zero matters most:
    /// it is a valid index of the 27-entry record, but it holds the all-clear and must not be set
    /// by number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(27)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void Numbers_outside_one_to_twenty_six_are_ignored(int tid)
    {
        _glm.CheckTrophy(tid);
        _glm.CheckTrophyAll(tid);
        Frames(120);
        Assert.Empty(_service.Reports);
        Assert.Equal(new int[27], Record);
    }

    [Fact]
    public void Each_report_is_recorded_by_its_own_result()
    {
        // Number 3 is refused and 5 accepted, so a result credited to the wrong request would show
        // in the record.
        _service.Accept = id => id != "loopship.achievement.03";
        _glm.CheckTrophy(3);
        _glm.CheckTrophy(5);
        Frames(200);
        Assert.Equal(["loopship.achievement.03", "loopship.achievement.05"], _service.Reports.Select(r => r.Id));
        Assert.Equal(0, Record[3]);
        Assert.Equal(1, Record[5]);

        // The failed one is tried again by a later call.
        _service.Accept = _ => true;
        _glm.CheckTrophy(3);
        Frames(200);
        Assert.Equal(1, Record[3]);
    }

    [Fact]
    public void Two_reports_of_one_frame_are_sent_at_least_a_second_apart()
    {
        _glm.CheckTrophy(1);
        _glm.CheckTrophy(2);
        Frames(200);
        Assert.Equal(2, _service.Reports.Count);
        // One second is 60 steps, so the second report has to come at least 61 steps after the
        // first.
        Assert.True(_service.Reports[1].Frame - _service.Reports[0].Frame > 60);
        Assert.Equal(1, Record[1]);
        Assert.Equal(1, Record[2]);
    }

    [Fact]
    public void The_twenty_sixth_number_reports_the_all_clear_once()
    {
        // With 1 to 25 already recorded, 26 is the last one missing; its success makes the
        // all-clear due, which follows as a second report and is recorded in entry 0.
        for (int n = 1; n <= 25; n++) Record[n] = 1;
        _glm.CheckTrophy(26);
        Frames(200);
        Assert.Equal(["loopship.achievement.26", GameLogManager.AllClearAchievementId], _service.Reports.Select(r => r.Id));
        Assert.Equal(1, Record[0]);
        Assert.Equal(1, RecordOnDisk()[0]);

        // With entries 0 and 26 both set, neither call may send anything, so the count stays at
        // two.
        _glm.CheckTrophyAll(26);
        _glm.CheckTrophy(26);
        Frames(200);
        Assert.Equal(2, _service.Reports.Count);
    }

    [Fact]
    public void A_failed_all_clear_is_not_recorded_and_is_reported_again_when_due()
    {
        for (int n = 1; n <= 25; n++) Record[n] = 1;
        _service.Accept = id => id != GameLogManager.AllClearAchievementId;
        _glm.CheckTrophy(26);
        Frames(200);
        Assert.Equal(1, Record[26]);
        Assert.Equal(0, Record[0]);

        _service.Accept = _ => true;
        // Number 9 is already recorded and needs no report of its own, yet the call still finds
        // the all-clear due and sends it.
        _glm.CheckTrophy(9);
        Frames(200);
        Assert.Equal(GameLogManager.AllClearAchievementId, _service.Reports[^1].Id);
        Assert.Equal(1, Record[0]);
    }

    [Fact]
    public void An_options_write_that_fails_keeps_the_record_for_the_next_write()
    {
        // The write of the options file breaks off after three bytes. The unlock stays in memory,
        // while the file on disk still decodes with its earlier contents.
        _fs.FailAfterBytes = 3;
        _fs.FailWhen = name => name == "setting.data";
        _glm.CheckTrophy(7);
        Frames(10);
        Assert.Equal(1, Record[7]);
        Assert.Equal(0, RecordOnDisk()[7]);

        // Clearing the byte limit is enough to let writes through again, although FailWhen stays
        // set.
        _fs.FailAfterBytes = null;
        Assert.True(_glm.m_saveDataManager.SaveData(2));
        Assert.Equal(1, RecordOnDisk()[7]);
    }

    [Fact]
    public void Without_sign_in_nothing_is_reported_or_recorded()
    {
        // Removes the signed-in manager made by the constructor; otherwise it would remain the
        // instance and the new one would go unused.
        AndroidManager.SetInstance(null);
        var service = new SpyGamesService { SignInSucceeds = false };
        var android = new AndroidManager(service);
        AndroidManager.Initialize();
        Frames(3);
        // Initialization counts as finished once the sign-in has been answered, even when the
        // answer is no; isLogin tells the two apart.
        Assert.True(AndroidManager.isInitialized());
        Assert.False(android.isLogin);
        _glm.CheckTrophy(8);
        Frames(100);
        Assert.Empty(service.Reports);
        Assert.Equal(0, Record[8]);
        Assert.Equal(AndroidManager.ProgressState.None, android.isProgressState);
    }

    /// <summary>
    /// The record lives in the options file and not in the slot's folder, so unlocks outlast the
    /// games that earned them.
    /// </summary>
    [Fact]
    public void Deleting_every_slot_leaves_the_record()
    {
        var sdm = _glm.m_saveDataManager;
        Assert.True(sdm.CreateNewSlot(0));
        _glm.CheckTrophy(11);
        Frames(10);
        Assert.True(sdm.DeleteSlot(0));
        Assert.Equal(1, RecordOnDisk()[11]);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class AndroidManagerTests : IDisposable
{
    private readonly TaskHost _oldHost = TaskHost.Current;
    private readonly TaskHost _host = new();
    private readonly SpyGamesService _service = new();

    /// <summary>
    /// Builds no manager, so each test creates its own and controls when the sign-in starts.
    /// </summary>
    public AndroidManagerTests()
    {
        TaskHost.Current = _host;
        FrameClock.DeltaTime = 1f / 60f;
        AndroidManager.SetInstance(null);
    }

    public void Dispose()
    {
        AndroidManager.SetInstance(null);
        TaskHost.Current = _oldHost;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _service.Frame++;
            _host.Step();
        }
    }

    /// <summary>
    /// Constructing a second manager does not take over the static instance, which is why the tests
    /// clear it before building one.
    /// </summary>
    [Fact]
    public void The_first_instance_stays_the_instance()
    {
        var first = new AndroidManager(_service);
        _ = new AndroidManager(_service);
        Assert.Same(first, AndroidManager.Instance);
    }

    [Fact]
    public void Sign_in_waits_a_frame_then_finishes()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        Assert.False(AndroidManager.isInitialized());
        Frames(1); // the frame the task was started in
        Assert.False(AndroidManager.isInitialized());
        Frames(1);
        Assert.True(AndroidManager.isInitialized());
        Assert.True(m.isLogin);
        Assert.Equal(1, _service.SignIns);
    }

    [Fact]
    public void A_request_before_the_sign_in_is_refused_and_changes_nothing()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        // The refusal is complete on return and nothing is queued: the sign-in succeeds two steps
        // later, yet the id is still not sent.
        var r = AndroidManager.UnlockAchievementRequest("a");
        Assert.True(r.IsDone);
        Assert.False(r.Succeeded);
        Assert.Equal(AndroidManager.ProgressState.None, m.isProgressState);
        Frames(100);
        Assert.Empty(_service.Reports);
    }

    [Fact]
    public void Three_reports_go_in_order_one_at_a_time_with_a_second_between()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        Frames(2);
        // ToArray makes the three requests here, once; a lazy query would send new ones whenever
        // it was enumerated.
        var requests = new[] { "a", "b", "c" }.Select(AndroidManager.UnlockAchievementRequest).ToArray();
        Assert.True(AndroidManager.IsUnlocking());
        bool sawWaiting = false;
        // Two gaps of more than 60 steps need over 120, so 400 leaves room for the third answer
        // and the return to None.
        for (int i = 0; i < 400; i++)
        {
            Frames(1);
            if (m.isProgressState == AndroidManager.ProgressState.Waiting)
            {
                sawWaiting = true;
                // The pause between two reports does not count as unlocking, even with more
                // requests queued.
                Assert.False(AndroidManager.IsUnlocking());
            }
        }
        Assert.True(sawWaiting);
        Assert.Equal(["a", "b", "c"], _service.Reports.Select(r => r.Id));
        int start = _service.Reports[0].Frame;
        Assert.True(_service.Reports[1].Frame - start > 60);
        Assert.True(_service.Reports[2].Frame - _service.Reports[1].Frame > 60);
        Assert.All(requests, r => Assert.True(r.IsDone && r.Succeeded));
        Assert.True(AndroidManager.IsUnlockSuccess());
        Assert.Equal(AndroidManager.ProgressState.None, m.isProgressState);
    }

    [Fact]
    public void A_report_is_answered_on_the_frame_after_it_is_sent()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        Frames(2);
        var r = AndroidManager.UnlockAchievementRequest("x");
        // The spy answers within this step, but the request is marked done only in the next one,
        // so callers must poll IsDone across steps.
        Frames(1);
        Assert.Single(_service.Reports);
        Assert.False(r.IsDone);
        Assert.True(AndroidManager.IsUnlocking());
        Frames(1);
        Assert.True(r.IsDone);
        Assert.Equal(AndroidManager.ProgressState.Remove, m.isProgressState);
    }

    [Fact]
    public void Coming_back_signed_out_starts_one_attempt_and_a_request_meanwhile_is_dropped()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        Frames(2);
        _service.IsSignedIn = false;
        _service.DeferSignIn = true;
        // Focus and resume both arrive on returning to the app. The first starts a sign-in that
        // stays pending, and the second must not start another: one attempt from start-up plus one
        // here makes two.
        m.OnApplicationFocus(true);
        m.OnApplicationPause(false);
        Assert.Equal(2, _service.SignIns);
        Assert.True(m.isAuthenticating);

        var lost = AndroidManager.UnlockAchievementRequest("during");
        Assert.True(lost.IsDone);
        Assert.False(lost.Succeeded);

        // Signing in does not bring back the request refused meanwhile; only the one made
        // afterwards reaches the service.
        _service.PendingSignIn!(true);
        Assert.False(m.isAuthenticating);
        var later = AndroidManager.UnlockAchievementRequest("after");
        Frames(5);
        Assert.True(later.IsDone && later.Succeeded);
        Assert.Equal(["after"], _service.Reports.Select(r => r.Id));
    }

    [Fact]
    public void Focus_signs_in_again_only_when_signed_out_meanwhile()
    {
        var m = new AndroidManager(_service);
        AndroidManager.Initialize();
        Frames(2);
        // Still signed in, so regaining focus leaves the count at the one start-up attempt.
        m.OnApplicationFocus(true);
        Assert.Equal(1, _service.SignIns);
        _service.IsSignedIn = false;
        m.OnApplicationFocus(true);
        Assert.Equal(2, _service.SignIns);
    }
}
