using System.Diagnostics;
using System.Globalization;
using Loopship.Ci;
using Loopship.Tooling;

namespace Loopship.Tests.Ci;

/// <summary>
/// Every way the runner's watch ends a run, and what is left after it: a hang however it hides (a spin under a stopped
/// shell, a wait in D with nothing moving), the row's own limit counted in the time the run could run, a stop nobody
/// lets go of, the runner's own stop. Each ends with its reason, its evidence where it is one, and the run's whole
/// process group gone (a stopped shell among it).
/// </summary>
public sealed class WatchEndsTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "loopship-ends-" + Guid.NewGuid().ToString("N"));

    public WatchEndsTests() => Directory.CreateDirectory(_out);

    public void Dispose()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
    }

    /// <summary>The last net of a stand-in, by the clock alone (gdb and gcore took 2 minutes at a load of 60 to 177).</summary>
    private static readonly TimeSpan Net = TimeSpan.FromMinutes(8);

    /// <summary>
    /// Plays a stand-in game under the wrapper, in a process group of its own as the runner starts a run, watched as
    /// given; gives why it was ended, the log, the clock's time and the processes of its group still there after.
    /// </summary>
    private (string? Why, string Log, TimeSpan Took, List<int> Left) Play(string game, Watch watch)
    {
        var run = new Run("ends", [], [], []);
        CrashDump.Prepare(_out, run);
        string dir = CrashDump.FolderOf(_out, run), log = Path.Combine(_out, "ends.log");
        var psi = new ProcessStartInfo("setsid");
        foreach (var a in new[] { "/bin/sh", "-c", "log=$1; shift; exec \"$@\" >\"$log\" 2>&1 </dev/null", "sh", log, "/bin/sh", "-c", CrashDump.Wrapper, "sh", dir, "/bin/sh", "-c", game })
            psi.ArgumentList.Add(a);
        var took = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        int group = p.Id;
        string? why;
        using (var net = new Timer(_ => KillGroup(group), null, Net, Timeout.InfiniteTimeSpan))
            why = watch.Run(p, CrashDump.PidFileOf(_out, run), log, "ends", dir, CrashDump.FrameFileOf(_out, run));
        p.WaitForExit();
        var left = Members(group);
        KillGroup(group);
        string text = File.ReadAllText(log);
        Assert.True(took.Elapsed < Net, $"the stand-in was ended by the test's {Net.TotalSeconds:0} s net:\n{text}");
        return (why, text, took.Elapsed, left);
    }

    private static void KillGroup(int group)
    {
        using var k = Process.Start(new ProcessStartInfo("kill", ["-KILL", "--", "-" + group]) { RedirectStandardError = true });
        k?.WaitForExit();
    }

    // The live processes of a process group (not zombies).
    internal static List<int> Members(int group)
    {
        var found = new List<int>();
        foreach (var d in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(d), out int pid)) continue;
            string? stat = ThreadClock.TryRead(Path.Combine(d, "stat"));
            if (stat is null) continue;
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (f[0] != "Z" && f[2] == group.ToString(CultureInfo.InvariantCulture)) found.Add(pid);
        }
        return found;
    }

    private Watch Quick(TimeSpan? limit = null, TimeSpan? stopped = null, Func<bool>? stopping = null, string name = "sh") => new()
    {
        GameName = name, Poll = TimeSpan.FromMilliseconds(200), FrameLimit = TimeSpan.FromSeconds(2), StartUpLimit = TimeSpan.FromSeconds(4),
        StallLimit = TimeSpan.FromSeconds(60), Limit = limit ?? TimeSpan.Zero, StoppedLimit = stopped ?? TimeSpan.FromMinutes(10),
        Stopping = stopping, ReadLimit = TimeSpan.FromMinutes(2),
    };

    // The stand-in's frame count, as the game writes it, a fifth of a second apart, for ever.
    private const string Frames = "n=0; while :; do n=$((n+1)); echo $n >frames; sleep 0.2; done";

    [Fact]
    public void A_run_past_its_limit_is_ended_by_the_time_it_could_run_not_by_the_clock()
    {
        // Playing on for ever; stopped for 4 s by a child of its own (as a machine that holds it) a little way in: the
        // limit of 3 s it could run comes only after the stop.
        var watch = Quick(limit: TimeSpan.FromSeconds(3));
        var (why, log, took, left) = Play($"exec sh -c '(sleep 0.5; kill -STOP $$; sleep 4; kill -CONT $$) & {Frames}'", watch);
        Assert.Equal(Ending.Limit, watch.Ended);
        Assert.Matches($"^{Watch.LimitWords} 3 s it could run: the last frame it counted was [0-9]+$", why);
        Assert.True(took > TimeSpan.FromSeconds(6.5), $"ended after {took}: by the clock, not the time it could run");
        Assert.Contains("is ended (ran past its limit of 3 s it could run", log);
        Assert.Contains("live backtrace (gdb -p", log);
        Assert.Empty(left);
    }

    [Fact]
    public void A_game_that_spins_while_the_shell_over_it_is_stopped_is_stuck_and_the_stopped_shell_ended()
    {
        // The game stops the shell that runs it (the wrapper), then spins making no frame.
        var watch = Quick();
        var (why, log, _, left) = Play("exec sh -c 'echo 7 >frames; kill -STOP $PPID; while :; do :; done'", watch);
        Assert.Equal(Ending.Stuck, watch.Ended);
        Assert.Equal("made no frame for 2 s it could run: the last it counted was frame 7", why);
        Assert.Contains(CrashDump.FrameThread, log);
        Assert.Contains("own processes still there are ended", log); // the stopped shell
        Assert.Empty(left);
    }

    [Fact]
    public void A_game_stopped_for_good_is_ended_at_the_stop_net_with_the_reason_and_its_backtrace()
    {
        var watch = Quick(stopped: TimeSpan.FromSeconds(3));
        var (why, log, took, left) = Play("exec sh -c 'echo 4 >frames; kill -STOP $$; echo 5 >frames'", watch);
        Assert.Equal(Ending.Stopped, watch.Ended);
        Assert.Matches(@"^stopped for \d+ s by the clock: the game in state T .*; the last frame it counted was 4$", why);
        Assert.True(took >= TimeSpan.FromSeconds(3), $"ended after {took}");
        Assert.Contains("live backtrace (gdb -p", log);
        Assert.Empty(left);
    }

    [Fact]
    public void A_run_the_runner_stops_is_ended_at_once_with_no_evidence_and_nothing_of_it_left()
    {
        var clock = Stopwatch.StartNew();
        var watch = Quick(stopping: () => clock.Elapsed > TimeSpan.FromSeconds(1.5));
        // Under a shell stopped too: the runner's stop ends it all the same.
        var (why, log, took, left) = Play($"exec sh -c 'kill -STOP $PPID; {Frames}'", watch);
        Assert.Equal(Ending.RunnerStopped, watch.Ended);
        Assert.Equal("the runner was stopped", why);
        Assert.DoesNotContain("gdb -p", log);
        Assert.True(took < TimeSpan.FromSeconds(60), $"ended after {took}");
        Assert.Empty(left);
    }

    [SkippableFact]
    public void A_game_waiting_in_D_with_nothing_moving_is_stuck_with_the_kernels_stacks_and_a_core_the_kernel_writes()
    {
        string? stand = Uninterruptible.Build(_out);
        Skip.If(stand is null, "needs gcc");
        var watch = Quick(name: "uninterruptible");
        var (why, log, took, left) = Play($"echo 3 >frames; exec {stand}", watch);
        Assert.Equal(Ending.Stuck, watch.Ended);
        Assert.Equal("made no frame for 2 s it could run: the last it counted was frame 3", why);
        // The grace a wait in D has before it counts as the game's own (it may be paging) came first.
        Assert.True(took >= CouldRun.PagingGrace, $"ended after {took}");
        Assert.Contains("as the kernel sees them (a thread in D cannot be stopped by a debugger)", log);
        Assert.DoesNotContain("gdb -p", log); // a debugger would wait on the thread in D for ever
        if (File.ReadAllText("/proc/sys/kernel/core_pattern").Trim() == "core")
        {
            Assert.Contains("ci: its live core is kept: ", log);
            int from = log.IndexOf(CrashDump.FrameThread, StringComparison.Ordinal);
            Assert.True(from >= 0 && log.IndexOf("vfork", from, StringComparison.Ordinal) > 0, log);
        }
        Assert.Empty(left); // the vfork child among them
    }
}

/// <summary>A stand-in whose main thread waits in D for ever (a vfork whose child never lets go) beside a thread that
/// sleeps, as the game's threads do, built with gcc.</summary>
internal static class Uninterruptible
{
    public const string Source = "#include <unistd.h>\n#include <pthread.h>\n" +
        "static void *sleeps(void *u) { for (;;) sleep(1); return u; }\n" +
        "int main(void) { pthread_t t; pthread_create(&t, 0, sleeps, 0); if (vfork() == 0) for (;;) pause(); return 0; }\n";

    /// <summary>Builds it into the folder; its path, or null where there is no gcc.</summary>
    public static string? Build(string dir)
    {
        string c = Path.Combine(dir, "uninterruptible.c"), exe = Path.Combine(dir, "uninterruptible");
        File.WriteAllText(c, Source);
        try
        {
            using var gcc = Process.Start(new ProcessStartInfo("gcc", ["-O0", "-o", exe, c, "-lpthread"]) { RedirectStandardError = true })!;
            gcc.WaitForExit();
            return gcc.ExitCode == 0 ? exe : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
