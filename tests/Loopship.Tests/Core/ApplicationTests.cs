/*
 * Drives the application's frame loop without a real window and checks its order of work and its
 * start-up and shutdown rules. The simpler tests put Probe screens into m_frontBuffer, call
 * MyUpdate or Update by hand and compare the list the probes write to. The fuller ones build a
 * HeadlessHost over a temporary folder, start it, run a set number of frames, and read the trace
 * or probe log afterwards. The keys of m_frontBuffer decide the order in which screens are updated
 * and drawn, so the expected lists follow key order.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// These tests replace process-wide objects, such as the AndroidManager instance and the game data
/// behind Loopship.Game.State.Data. xUnit never runs classes of one collection at the same time,
/// which keeps them from disturbing each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random part gives each test its own folder
    /// and no settings file is met from an earlier run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        HeadlessGlobals.Clear();
        // Tests that build no host may never create the folder, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A screen that writes what its updates and drawing were told.</summary>
    private sealed class Probe : Screen
    {
        private readonly List<string> _log;
        private readonly string _name;
        public Action? OnUpdate;

        public Probe(List<string> log, string name, bool cover = false)
        {
            _log = log;
            _name = name;
            // Marks the probe as a covering screen: those with lower keys are then told they are
            // covered.
            coverOther = cover;
        }

        public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
        {
            // Logged before OnUpdate runs, so whatever the callback logs or changes comes after
            // this screen's own entry.
            _log.Add($"{_name}{(covered ? " covered" : "")}");
            OnUpdate?.Invoke();
            return true;
        }

        public override bool Render(GraphicsContext? graphicsContext)
        {
            _log.Add("draw " + _name);
            return true;
        }
    }

    private static Application NewApp() => Application.CreateDefault();

    [Fact]
    public void TheClockWrapsAtSixtySeconds()
    {
        var app = NewApp();
        // 59.99 + 0.02 = 60.01, which wraps to 0.01. The rest past sixty is kept, not reset to
        // zero; the comparison is to three decimals because of float rounding.
        app.frameDeltaSec = 59.99f;
        app.MyUpdate(0.02f);
        Assert.Equal(0.01f, app.frameDeltaSec, 3);
    }

    [Fact]
    public void OnlyTheHighestCoveringScreenSetsTheCoverLine()
    {
        // Two screens cover, at 45000 and 60400, and the higher one sets the line. What lies below
        // 60400 is covered, even "loading", which stands above the lower covering menu. The dialog
        // itself and the screen above it are not.
        var log = new List<string>();
        var app = NewApp();
        app.m_frontBuffer.TryAdd(0, new Probe(log, "bg"));
        app.m_frontBuffer.TryAdd(45000, new Probe(log, "menu", cover: true));
        app.m_frontBuffer.TryAdd(50000, new Probe(log, "loading"));
        app.m_frontBuffer.TryAdd(60400, new Probe(log, "dialog", cover: true));
        app.m_frontBuffer.TryAdd(60500, new Probe(log, "above"));
        app.MyUpdate(1 / 60f);
        Assert.Equal(new[] { "bg covered", "menu covered", "loading covered", "dialog", "above" }, log);

        // With no covering screen there is no line, and nobody is told it is covered.
        log.Clear();
        var plain = NewApp();
        plain.m_frontBuffer.TryAdd(5, new Probe(log, "a"));
        plain.m_frontBuffer.TryAdd(7, new Probe(log, "b"));
        plain.MyUpdate(1 / 60f);
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void TheScreenPassRunsOverASnapshot()
    {
        var log = new List<string>();
        var app = NewApp();
        var first = new Probe(log, "first");
        var removed = new Probe(log, "removed");
        var added = new Probe(log, "added");
        app.m_frontBuffer.TryAdd(10, first);
        app.m_frontBuffer.TryAdd(20, removed);
        first.OnUpdate = () =>
        {
            // OnUpdate runs again in the second pass; once key 20 is gone the swap must not be
            // repeated.
            if (!app.m_frontBuffer.ContainsKey(20)) return;
            app.m_frontBuffer.Remove(20);
            app.m_frontBuffer.TryAdd(30, added);
        };
        app.MyUpdate(1 / 60f);
        Assert.Equal(new[] { "first", "removed" }, log); // removed still gets this pass; added waits

        log.Clear();
        app.MyUpdate(1 / 60f);
        Assert.Equal(new[] { "first", "added" }, log);
    }

    [Fact]
    public void UpdateBeforeSetUpAndAfterDestroyDoesNothingNotEvenDrawing()
    {
        var log = new List<string>();
        var app = NewApp();
        // Update, unlike MyUpdate, also draws, so an empty log shows that both halves of the frame
        // were skipped. The clock must stand still too.
        app.m_frontBuffer.TryAdd(1, new Probe(log, "s"));
        app.Update(1 / 60f);
        Assert.Empty(log);
        Assert.Equal(0f, app.frameDeltaSec);

        // Setting the flag by hand opens the frame loop without running the start-up work, so the
        // log holds the probe's entries alone.
        app.m_initialized = true;
        app.Update(1 / 60f);
        Assert.Equal(new[] { "s", "draw s" }, log);

        app.OnDestroy();
        log.Clear();
        // Added after OnDestroy, so that the empty log can't be explained by an empty screen map.
        app.m_frontBuffer.TryAdd(2, new Probe(log, "late"));
        app.Update(1 / 60f);
        Assert.Empty(log);
    }

    [Fact]
    public void ShutdownBeforeStartUpSkipsWhatWasNotCreated()
    {
        var app = NewApp();
        // Nothing was started, so the managers may be missing; the second call checks that
        // shutdown can be repeated without throwing.
        app.OnDestroy();
        app.OnDestroy();
        Assert.True(app.m_finished);
    }

    private HeadlessHost NewHost(List<string> trace, InputScript? script = null)
    {
        var host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop, script);
        // A fixed seed and a trace sink set before Start: runs are repeatable and the trace
        // includes the start-up frames.
        host.Platform.RandomSeed = 1;
        host.Platform.TraceSink = trace.Add;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        return host;
    }

    [Fact]
    public void HeadlessStartUpRunsTheStartUpScriptToTheTitleTraced()
    {
        var trace = new List<string>();
        var host = NewHost(trace);
        var app = Application.CreateDefault();
        host.Start(app);
        host.Run(600);
        try
        {
            // Asserted inside the try so that the host is stopped even when a check fails; the
            // last two checks need the stopped state.
            Assert.True(app.m_initialized);
            Assert.Null(app.StartupTask);
            // the script runner shares the application's layer map and managers
            Assert.Same(app.m_soundManager, app.m_scriptParser!.m_soundManager);
            Assert.Same(app.m_resourceManager, app.m_scriptParser.m_rs);
            Assert.Same(app.m_scriptParser, Loopship.Game.State.Data.sp);
            Assert.True(app.m_frontBuffer.ContainsKey(0), string.Join("\n", trace));
            int notice = trace.FindIndex(l => l.Contains("screen added 100 TitleLoadScreen"));
            int title = trace.FindIndex(l => l.Contains("screen added 0 TitleScreen"));
            // FindIndex gives -1 when nothing matches. Once notice is known to be 0 or more, title
            // > notice also proves that the title was found.
            Assert.True(notice >= 0, string.Join("\n", trace));
            Assert.True(title > notice, string.Join("\n", trace));
            Assert.Contains(trace, l => l.Contains("screen added 500 "));
            Assert.All(trace, l => Assert.Matches(@"^frame \d+: ", l));
            // the notice and its colour layer were cross-faded away before the title came
            int noticeGone = trace.FindIndex(l => l.Contains("screen removed 100 "));
            // InRange includes both ends, so the removal must lie strictly between the two
            // additions.
            Assert.InRange(noticeGone, notice + 1, title - 1);
            Assert.Contains(host.Audio.Log, l => l.StartsWith("music ") && l.Contains(" play "));
            Assert.True(host.LastFrame.Count > 0);
            Assert.True(host.Storage().FileExists(SaveDataManager.SettingPath));
        }
        finally
        {
            host.Stop();
        }
        Assert.True(app.m_finished);
        Assert.Equal(0, app.m_frontBuffer.Count);
    }

    [Fact]
    public void AStepQueuedByAScreenRunsInTheSameFrameAndAScreenItAddsWaitsForTheNext()
    {
        var trace = new List<string>();
        var host = NewHost(trace);
        var app = Application.CreateDefault();
        host.Start(app);
        host.Run(300); // the start-up script has ended: the queue is empty
        var log = new List<string>();
        var late = new Probe(log, "late");
        var probe = new Probe(log, "p");
        // Lets the probe queue its step once, though its callback runs in both frames.
        bool queued = false;
        probe.OnUpdate = () =>
        {
            if (queued) return;
            queued = true;
            app.m_scriptParser!.AddScript(_ =>
            {
                log.Add("step");
                app.m_frontBuffer.TryAdd(8, late);
                return true;
            }, ScriptParser.Script.EndAtOnce, true);
        };
        app.m_frontBuffer.TryAdd(7, probe);
        host.RunFrame();
        // The order is screens, script runner, drawing. The step adds "late" when the screen
        // updates are over, so it is drawn in this frame but first updated in the next.
        Assert.Equal(new[] { "p", "step", "draw p", "draw late" }, log); // drawing walks the live map
        log.Clear();
        host.RunFrame();
        host.Stop();
        Assert.Equal(new[] { "p", "late", "draw p", "draw late" }, log);
    }

    [Fact]
    public void AGameStateChangeIsTracedWithItsFrame()
    {
        var trace = new List<string>();
        var host = NewHost(trace);
        var app = Application.CreateDefault();
        host.Start(app);
        host.Run(10);
        // Ten frames have run, so the change is noticed and traced in frame 11.
        Loopship.Game.State.Data.gd.SetState(Loopship.Game.State.GameData.gs_Morning);
        host.RunFrame();
        host.Stop();
        Assert.Contains("frame 11: game state gs_Morning (4)", trace);
    }

    [Fact]
    public void ScreensReadTheInputPolledAtTheEndOfThePreviousFrame()
    {
        var trace = new List<string>();
        var host = NewHost(trace, InputScript.Parse("400 tap Enter"));
        var app = Application.CreateDefault();
        host.Start(app);
        // Stops short of the tap at frame 400, so the four frames below are 399 to 402 and take in
        // the frames on either side of it.
        host.Run(398);
        var log = new List<string>();
        var probe = new Probe(log, "p");
        long frame = 0;
        probe.OnUpdate = () =>
        {
            if (app.m_controllerContext.IsButtonPressed(0)) log.Add($"submit seen in frame {frame}");
        };
        app.m_frontBuffer.TryAdd(7, probe);
        for (int i = 0; i < 4; i++)
        {
            // FrameCount counts finished frames; one more is the number of the frame about to run,
            // which the callback logs.
            frame = host.Host.FrameCount + 1;
            host.RunFrame();
        }
        host.Stop();
        // The tap of frame 400 is polled after that frame's screens have updated, so 401 is the
        // first frame in which a screen can see it.
        Assert.Contains("submit seen in frame 401", log);
        Assert.DoesNotContain("submit seen in frame 400", log);
    }
}

internal static class HostTestExtensions
{
    public static IStorage Storage(this HeadlessHost host) => host.Platform.Storage;
}

public class StateNameTests
{
    /// <summary>
    /// A state with a known name is traced by it; a number without one, whether between named
    /// states (2) or far past them (99), is written as plain digits.
    /// </summary>
    [Theory]
    [InlineData(0, "gs_MakeLoop")]
    [InlineData(4, "gs_Morning")]
    [InlineData(35, "gs_Result")]
    [InlineData(2, "2")]
    [InlineData(99, "99")]
    public void TraceNamesGameStates(int state, string name) => Assert.Equal(name, Application.StateName(state));
}
