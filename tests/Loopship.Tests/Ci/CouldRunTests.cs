using System.Diagnostics;
using System.Runtime.InteropServices;
using Loopship.Tooling;

namespace Loopship.Tests.Ci;

/// <summary>
/// The time a process could run, which every watch that ends a run for making no progress counts: a process waiting
/// on its own or busy counts it all, one the machine stops, starves of the processor or keeps in the kernel counts
/// none of that time, and a watch of itself that wakes late counts the lateness as held.
/// </summary>
public sealed class CouldRunTests : IDisposable
{
    private const int SigStop = 19, SigCont = 18;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private readonly List<Process> _started = [];

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try
            {
                kill(p.Id, SigCont);
                if (!p.HasExited) p.Kill();
                p.WaitForExit();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    private Process Start(string file, params string[] args)
    {
        var p = Process.Start(file, args)!;
        _started.Add(p);
        return p;
    }

    // Looks at the process every tenth of a second for the time given; gives what it could run in that time.
    private static TimeSpan Watched(CouldRun could, TimeSpan time)
    {
        var before = could.Runnable;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Thread.Sleep(100);
            could.Sample();
        }
        return could.Runnable - before;
    }

    [Fact]
    public void A_process_waiting_on_its_own_could_run_all_the_time_and_none_while_it_is_stopped()
    {
        var p = Start("sleep", "60");
        var could = new CouldRun(p.Id);
        var time = TimeSpan.FromSeconds(1.5);
        var waiting = Watched(could, time);
        Assert.True(waiting >= time * 0.9, $"waiting: could run {waiting} of {time}");

        Assert.Equal(0, kill(p.Id, SigStop));
        var stopped = Watched(could, time);
        // At most the look that saw it go (half a look's span).
        Assert.True(stopped < TimeSpan.FromSeconds(0.4), $"stopped: could run {stopped} of {time}");

        Assert.Equal(0, kill(p.Id, SigCont));
        var again = Watched(could, time);
        Assert.True(again >= time * 0.8, $"let go: could run {again} of {time}");
        Assert.True(could.Held >= TimeSpan.FromSeconds(1.2), $"held {could.Held}");

        p.Kill();
        p.WaitForExit();
        could.Sample();
        Assert.True(could.Gone);
        Assert.Equal(TimeSpan.Zero, could.Sample());
    }

    [Fact]
    public void A_busy_process_starved_by_another_on_its_processor_could_run_only_its_share()
    {
        string cpu = FirstProcessor().ToString();
        Start("taskset", "-c", cpu, "/bin/sh", "-c", "while :; do :; done");
        var starved = Start("taskset", "-c", cpu, "nice", "-n", "19", "/bin/sh", "-c", "while :; do :; done");
        Thread.Sleep(300); // both on their processor
        var time = TimeSpan.FromSeconds(2);
        var could = new CouldRun(starved.Id);
        var share = Watched(could, time);
        Assert.True(share < time * 0.25, $"starved: could run {share} of {time}");
    }

    [Fact]
    public void A_watch_of_itself_counts_the_time_it_woke_late_as_held()
    {
        var could = CouldRun.Self();
        Thread.Sleep(50);
        could.Sample(TimeSpan.FromMilliseconds(50));
        var before = could.Runnable;
        // A look that asked for a tenth of a second and came a second later: the process was held for the rest
        // (frozen whole, it cannot see its own state).
        Thread.Sleep(1000);
        var late = could.Sample(TimeSpan.FromMilliseconds(100));
        Assert.True(late < TimeSpan.FromMilliseconds(300), $"could run {late} of a late look");
        Assert.Equal(before + late, could.Runnable);
    }

    [Fact]
    public void A_limit_in_the_time_it_could_run_ends_the_wait_and_holds_on_while_the_process_is_stopped()
    {
        var p = Start("sleep", "60");
        var limit = TimeSpan.FromSeconds(1);
        var poll = TimeSpan.FromMilliseconds(100);
        // Waiting on its own: the wait ends at the limit.
        var clock = Stopwatch.StartNew();
        Assert.False(CouldRun.WaitWhileRunnable(_ => false, limit, TimeSpan.FromMinutes(5), poll, new CouldRun(p.Id)));
        Assert.True(clock.Elapsed >= limit, $"ended after {clock.Elapsed}");

        // Stopped for three times the limit, then let go: the wait goes on through it and sees the end.
        Assert.Equal(0, kill(p.Id, SigStop));
        var stopped = Stopwatch.StartNew();
        bool ended = CouldRun.WaitWhileRunnable(_ =>
        {
            Thread.Sleep(poll);
            if (stopped.Elapsed > limit * 3) kill(p.Id, SigCont);
            return stopped.Elapsed > limit * 3.5;
        }, limit, TimeSpan.FromMinutes(5), poll, new CouldRun(p.Id));
        Assert.True(ended, $"given up after {stopped.Elapsed}");

        // The clock's net ends a wait even so.
        Assert.Equal(0, kill(p.Id, SigStop));
        Assert.False(CouldRun.WaitWhileRunnable(_ => { Thread.Sleep(poll); return false; }, limit, limit * 2, poll, new CouldRun(p.Id)));
    }

    [SkippableFact]
    public void A_thread_waiting_in_D_with_nothing_moving_could_run_once_the_paging_grace_is_over()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-d-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Process? p = null;
        try
        {
            string? stand = Uninterruptible.Build(dir);
            Skip.If(stand is null, "needs gcc");
            // In a group of its own, so that its vfork child goes with it.
            p = Start("setsid", stand!);
            var could = CouldRun.Game(p.Id);
            // Held while it may be paging (the grace), then its own: a vfork that never ends is no machine's wait.
            var graced = Watched(could, CouldRun.PagingGrace + TimeSpan.FromSeconds(0.5));
            Assert.Equal('D', could.FrameState);
            Assert.True(graced < CouldRun.PagingGrace * 0.5, $"in the grace: could run {graced}");
            var time = TimeSpan.FromSeconds(2);
            var after = Watched(could, time);
            Assert.True(after >= time * 0.8, $"after the grace: could run {after} of {time}");
            Assert.Equal(TimeSpan.Zero, could.Stopped);
        }
        finally
        {
            if (p is not null)
                using (var k = Process.Start("kill", ["-KILL", "--", "-" + p.Id])) k.WaitForExit();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_game_is_judged_by_its_frame_thread_and_what_holds_it_not_by_the_shell_over_it()
    {
        // The game waits on its own (its frame thread in S); the shell that runs it is stopped.
        var shell = Start("/bin/sh", "-c", "sleep 60 & echo $! >/dev/stderr; wait");
        var server = Start("sleep", "60"); // stands for the X server it draws through
        int game = 0;
        for (int i = 0; i < 100 && game == 0; i++)
        {
            game = CouldRun.Under(shell.Id).FirstOrDefault();
            if (game == 0) Thread.Sleep(50);
        }
        Assert.NotEqual(0, game);
        try
        {
            Assert.Equal(0, kill(shell.Id, SigStop));
            var time = TimeSpan.FromSeconds(1.5);
            var tree = new CouldRun(shell.Id, tree: true);
            var judged = CouldRun.Game(game, () => [server.Id]);
            var clock = Stopwatch.StartNew();
            TimeSpan before = tree.Runnable, judgedBefore = judged.Runnable;
            while (clock.Elapsed < time)
            {
                Thread.Sleep(100);
                tree.Sample();
                judged.Sample();
            }
            // Watched whole, the stopped shell held the run; the game itself could run all the time.
            Assert.True(tree.Runnable - before < time * 0.2, $"the tree could run {tree.Runnable - before}");
            Assert.True(judged.Runnable - judgedBefore >= time * 0.8, $"the game could run {judged.Runnable - judgedBefore}");
            Assert.Equal(TimeSpan.Zero, judged.Stopped);

            // The server it draws through stopped while the game waits: the game is held, and the stop is the server's.
            Assert.Equal(0, kill(server.Id, SigStop));
            var held = Watched(judged, time);
            Assert.True(held < time * 0.3, $"its server stopped: the game could run {held}");
            Assert.True(judged.Stopped >= TimeSpan.FromSeconds(1), $"stopped {judged.Stopped}");
            Assert.Contains($"process {server.Id}", judged.StoppedWhat);
        }
        finally
        {
            kill(game, SigCont);
            kill(game, 9);
        }
    }

    // The first processor this process may run on.
    internal static int FirstProcessor()
    {
        string line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        string first = line["Cpus_allowed_list:".Length..].Trim().Split(',', '-')[0];
        return int.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
    }
}
