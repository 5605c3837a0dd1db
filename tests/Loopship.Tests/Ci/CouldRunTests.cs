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

    /// <summary>
    /// A game paging: its frame thread in D for good, each page it touches read back from the disk at a crawl (its
    /// reads throttled to 64 KiB a second, some sixteen major faults a second, each one ending). The machine holds it
    /// the whole time, past the paging grace too; only a wait in D where nothing moves is the game's own.
    /// </summary>
    [SkippableFact]
    public void A_thread_in_D_whose_page_faults_move_is_held_past_the_paging_grace()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads /proc");
        string blkio = "/sys/fs/cgroup/blkio";
        Skip.IfNot(File.Exists(Path.Combine(blkio, "blkio.throttle.read_bps_device")), "needs the blkio controller's read throttle");
        string dir = Path.Combine(Path.GetTempPath(), "loopship-paging-" + Guid.NewGuid().ToString("N"));
        string group = Path.Combine(blkio, "loopship-paging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Process? p = null;
        try
        {
            string? stand = Paging.Build(dir);
            Skip.If(stand is null, "needs gcc");
            p = Process.Start(new ProcessStartInfo(stand!, [Path.Combine(dir, "pages")]) { RedirectStandardInput = true, RedirectStandardOutput = true })!;
            _started.Add(p);
            // Its file written and on the disk, it says which device holds it and waits.
            string? device = p.StandardOutput.ReadLine();
            Assert.True(device is not null, "the stand-in ended before its file was written: exit " + (p.WaitForExit(1000) ? p.ExitCode : -1));
            string? disk = Paging.DiskOf(device!);
            Skip.If(disk is null, $"the folder's device {device} is no disk to throttle");
            try
            {
                Directory.CreateDirectory(group);
                File.WriteAllText(Path.Combine(group, "blkio.throttle.read_bps_device"), disk + " 65536");
                File.WriteAllText(Path.Combine(group, "tasks"), p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SkipException("cannot throttle a process's reads here: " + e.Message);
            }
            var could = CouldRun.Game(p.Id);
            p.StandardInput.WriteLine("go");
            p.StandardInput.Flush();
            // Paging from the first look on (a process the throttle does not slow runs, and tells nothing).
            var paging = Stopwatch.StartNew();
            while (ThreadClock.State(p.Id, p.Id) != 'D' && paging.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
            Skip.If(ThreadClock.State(p.Id, p.Id) != 'D', "the throttle does not hold its reads here");

            var inGrace = Watched(could, CouldRun.PagingGrace + TimeSpan.FromSeconds(1));
            var time = TimeSpan.FromSeconds(4);
            var past = Watched(could, time);
            // Paging still: in D at one of a few looks (between two faults a busy machine may hold it runnable, in R,
            // at any one look).
            bool inD = false;
            for (int i = 0; i < 40 && !inD; i++)
            {
                inD = ThreadClock.State(p.Id, p.Id) == 'D';
                if (!inD) Thread.Sleep(25);
            }
            Assert.True(inD, $"the stand-in no longer pages (its frame thread in {ThreadClock.State(p.Id, p.Id)})");
            Assert.True(inGrace < CouldRun.PagingGrace * 0.2, $"paging, in the grace: could run {inGrace}");
            Assert.True(past < time * 0.2, $"paging, past the grace: could run {past} of {time}");
            Assert.Equal(TimeSpan.Zero, could.Stopped);
        }
        finally
        {
            if (p is not null && !p.HasExited)
            {
                p.Kill();
                p.WaitForExit();
            }
            if (Directory.Exists(group))
            {
                // The group is removed once the stand-in has left it (the kernel lets go of an ended task a moment later).
                for (int i = 0; i < 50; i++)
                {
                    try
                    {
                        Directory.Delete(group);
                        break;
                    }
                    catch (IOException) { Thread.Sleep(100); }
                }
            }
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

/// <summary>
/// A stand-in that pages: it writes a 4 MiB file and syncs it, says which device holds it ("MAJOR:MINOR"), waits for
/// a line, then touches each page of the file mapped, a page at a time (read-ahead off), dropping the pages from
/// memory after each pass, so that every touch is a major fault read back from the disk.
/// </summary>
internal static class Paging
{
    public const string Source = """
        #define _GNU_SOURCE
        #include <fcntl.h>
        #include <stdio.h>
        #include <string.h>
        #include <sys/mman.h>
        #include <sys/stat.h>
        #include <sys/sysmacros.h>
        #include <unistd.h>
        int main(int argc, char **argv)
        {
            size_t size = 4 << 20;
            if (argc < 2) return 2;
            int fd = open(argv[1], O_RDWR | O_CREAT | O_TRUNC, 0600);
            if (fd < 0) return 2;
            char block[4096];
            for (size_t i = 0; i < size; i += sizeof block)
            {
                memset(block, (int)(i >> 12), sizeof block);
                if (write(fd, block, sizeof block) != (ssize_t)sizeof block) return 3;
            }
            struct stat st;
            if (fsync(fd) != 0 || fstat(fd, &st) != 0) return 4;
            char *p = mmap(0, size, PROT_READ, MAP_SHARED, fd, 0);
            if (p == MAP_FAILED) return 5;
            madvise(p, size, MADV_RANDOM);
            printf("%u:%u\n", major(st.st_dev), minor(st.st_dev));
            fflush(stdout);
            char line[16];
            if (!fgets(line, sizeof line, stdin)) return 6;
            volatile char sum = 0;
            for (;;)
            {
                madvise(p, size, MADV_DONTNEED);
                posix_fadvise(fd, 0, 0, POSIX_FADV_DONTNEED);
                for (size_t i = 0; i < size; i += 4096) sum += p[i];
            }
        }
        """;

    /// <summary>Builds it into the folder; its path, or null where there is no gcc.</summary>
    public static string? Build(string dir)
    {
        string c = Path.Combine(dir, "paging.c"), exe = Path.Combine(dir, "paging");
        File.WriteAllText(c, Source);
        try
        {
            using var gcc = Process.Start(new ProcessStartInfo("gcc", ["-O0", "-o", exe, c]) { RedirectStandardError = true })!;
            gcc.StandardError.ReadToEnd();
            gcc.WaitForExit();
            return gcc.ExitCode == 0 ? exe : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>The whole disk ("MAJOR:MINOR") a block device of that number is, or is a part of; null for a device that
    /// is no disk's (a file system in memory, an overlay).</summary>
    public static string? DiskOf(string device)
    {
        string node = "/sys/dev/block/" + device;
        if (!Directory.Exists(node)) return null;
        if (!File.Exists(Path.Combine(node, "partition"))) return device;
        // A partition: its disk is the folder above the one its link leads to.
        var target = new DirectoryInfo(node).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        string? parent = target is null ? null : Path.GetDirectoryName(target);
        return parent is not null && File.Exists(Path.Combine(parent, "dev")) ? File.ReadAllText(Path.Combine(parent, "dev")).Trim() : null;
    }
}
