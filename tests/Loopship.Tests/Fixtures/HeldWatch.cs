using System.Runtime.InteropServices;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// Runs a piece of work on a thread of its own and tells whether it is held, by what the thread itself does, never by
/// how long a busy machine takes over it: held is the thread sitting in an open or a read with none of its processor
/// time going by for <see cref="StillFor"/>, or past <see cref="ProcessorLimit"/> of its own processor time (a read
/// without end); a look that finds it stopped or in the kernel's uninterruptible wait (the machine holds it) counts
/// for neither. Where the thread's state cannot be read (not Linux), a minute by the clock stands for both.
/// </summary>
public static class HeldWatch
{
    /// <summary>How long the thread sits in one open or read, its processor time standing still, before it is held.</summary>
    public static readonly TimeSpan StillFor = TimeSpan.FromSeconds(10);

    /// <summary>The thread's own processor time past which it is held.</summary>
    public static readonly TimeSpan ProcessorLimit = TimeSpan.FromSeconds(120);

    /// <summary>The last resort, should the thread's state mislead: past this by the clock the work is held, however
    /// slow the machine (the work of these tests takes seconds).</summary>
    private static readonly TimeSpan Never = TimeSpan.FromMinutes(15);

    /// <summary>Runs <paramref name="work"/>; rethrows what it threw; false when it was held (it goes on, unwaited).</summary>
    public static bool Finishes(Action work)
    {
        string? self = null;
        using var started = new ManualResetEventSlim();
        var task = Task.Factory.StartNew(() =>
        {
            try { self = new FileInfo("/proc/thread-self").LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { }
            started.Set();
            work();
        }, TaskCreationOptions.LongRunning);
        started.Wait();
        string? dir = self is null ? null : Path.Combine("/proc", self);
        if (dir is null || !Directory.Exists(dir))
        {
            if (!Ended(task, TimeSpan.FromMinutes(1))) return false;
            task.GetAwaiter().GetResult();
            return true;
        }
        long lastTicks = -1;
        int stillSamples = 0, needed = (int)(StillFor.TotalMilliseconds / 250);
        long tickLimit = (long)(ProcessorLimit.TotalSeconds * 100); // the kernel counts a thread's time in hundredths
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Ended(task, TimeSpan.FromMilliseconds(250)))
        {
            if (clock.Elapsed > Never) return false;
            long ticks = Ticks(dir);
            if (ticks < 0) continue; // the thread ended between two looks: the wait sees it next
            if (ticks > tickLimit) return false;
            // A thread the machine holds (stopped, or in the kernel's wait for its pages) is waited for: the look
            // neither counts toward its being held nor starts the count again.
            if (HeldByTheMachine(dir)) continue;
            stillSamples = ticks == lastTicks && InOpenOrRead(dir) ? stillSamples + 1 : 0;
            lastTicks = ticks;
            if (stillSamples >= needed) return false;
        }
        task.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Whether the work ended within <paramref name="wait"/>, having thrown or not (its result is taken after).</summary>
    private static bool Ended(Task task, TimeSpan wait)
    {
        try { return task.Wait(wait); }
        catch (AggregateException) { return true; }
    }

    /// <summary>The thread's user and system time in the kernel's ticks, or -1 when it cannot be read.</summary>
    private static long Ticks(string dir)
    {
        try
        {
            string stat = File.ReadAllText(Path.Combine(dir, "stat"));
            // After the name in parentheses: state is the 3rd field, utime the 14th and stime the 15th.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(f[11]) + long.Parse(f[12]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return -1; }
    }

    /// <summary>Whether the thread is stopped (T, t) or in an uninterruptible wait of the kernel (D: pages read back,
    /// a disk), where it cannot run; a FIFO's open or read waits interruptibly (S).</summary>
    private static bool HeldByTheMachine(string dir)
    {
        try
        {
            string stat = File.ReadAllText(Path.Combine(dir, "stat"));
            char state = stat[stat.LastIndexOf(')') + 2];
            return state is 'T' or 't' or 'D';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException) { return false; }
    }

    /// <summary>Whether the thread waits in an open or a read of a file's bytes.</summary>
    private static bool InOpenOrRead(string dir)
    {
        string call;
        try { call = File.ReadAllText(Path.Combine(dir, "syscall")).Split(' ')[0].Trim(); }
        // Unreadable: the thread's processor time standing still decides alone.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!int.TryParse(call, out int n)) return false; // "running"
        int[] calls = RuntimeInformation.ProcessArchitecture == Architecture.Arm64
            ? [63, 56, 437, 67, 65] // read, openat, openat2, pread64, readv
            : [0, 2, 257, 437, 17, 19]; // read, open, openat, openat2, pread64, readv
        return Array.IndexOf(calls, n) >= 0;
    }
}
