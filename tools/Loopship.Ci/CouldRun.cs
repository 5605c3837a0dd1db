using System.Diagnostics;
using System.Globalization;

// One file, compiled into the window runner and the hostile inputs' runner alike (each its own internal copy; the
// tests use the window runner's): every watch that ends a process or a case for making no progress measures the
// time it had here, never by the clock alone.
namespace Loopship.Tooling;

/// <summary>
/// The time a process could run (Linux): the clock's time less the time the machine held it, which is its threads'
/// time waiting on a run queue for a processor and the time they were stopped (state T or t: a stop signal, a
/// debugger; or frozen by the cgroup freezer) or paging (state D while the thread's page faults or reads move). A run
/// makes no progress only when it makes none in this time: a process starved by a loaded machine, frozen or paging is
/// waited for, and one that waits, spins or polls on its own is not. Each look reads every thread's state, processor
/// time and time on a run queue (/proc/PID/task/TID/stat and schedstat); over the span since the last look a thread
/// that was ready to run at both ends (R) was held for the part of it it did not run (the kernel adds a wait to the
/// run-queue count only once the thread runs again: a thread starved at the lowest priority waits a third of a second
/// at a time), one held at both ends for all of it, and any other for its run-queue time grown, and half the span
/// when it was held at one end. A thread in the kernel's uninterruptible wait (D) is held only while that wait goes
/// somewhere: its major page faults or its reads and writes moved within <see cref="PagingGrace"/> (a page read back
/// ends the fault, and the next one starts); one in D with nothing moving waits for something that does not come
/// (a vfork child that never lets go, a device that never answers), which is a hang of its own.
/// <para>
/// A process watched alone (or with the processes under it) is held in a span as long as its most held thread. A
/// game (<see cref="Game"/>) is judged by its frame thread, the main one: held for what holds that thread, its own
/// state, and while it waits (S) on something, whatever it may be waiting for, the most held of its other threads and
/// of the processes it draws through (its X server). The processes around it (the shells, timeout, xvfb-run) are not
/// judged: a shell stopped over a game that spins hides nothing. Watching itself (<see cref="Self"/>), the process
/// also counts as held the time the looking thread slept past what it asked for (a process frozen whole cannot see its
/// own state). Where /proc cannot be read, the clock's time stands for all of it.
/// </para>
/// </summary>
internal sealed class CouldRun
{
    /// <summary>How long a thread in D may go with no page fault, read or write ended and still count as held.</summary>
    public static TimeSpan PagingGrace { get; set; } = TimeSpan.FromSeconds(10);

    private readonly int _pid;
    private readonly bool _self, _tree, _game;
    private readonly Func<IEnumerable<int>>? _holders;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;
    private Dictionary<int, Seen> _threads;

    /// <summary>A thread as last seen: its processor and run-queue time (ns), its state, its page faults and I/O
    /// (summed), and the last time it was seen other than in D, or its faults or I/O moved.</summary>
    private readonly record struct Seen(int Pid, long Ran, long Delay, char State, long Moved, TimeSpan Progress);

    /// <summary>Watches the process of that id from now on; with <paramref name="tree"/>, with the processes under
    /// it (a tool that runs another and waits for it, as gcore runs gdb).</summary>
    public CouldRun(int pid, bool tree = false) : this(pid, tree, false, null) { }

    private CouldRun(int pid, bool tree, bool game, Func<IEnumerable<int>>? holders)
    {
        _pid = pid;
        _self = pid == Environment.ProcessId;
        _tree = tree;
        _game = game;
        _holders = holders;
        _threads = Read() ?? [];
        Gone = !Directory.Exists($"/proc/{pid}");
    }

    /// <summary>Watches this process itself.</summary>
    public static CouldRun Self() => new(Environment.ProcessId);

    /// <summary>Watches a game by its frame thread (the process's main thread) and what holds it: while that thread
    /// waits, its other threads and the processes <paramref name="holders"/> gives (asked at each look: the X server
    /// it draws through).</summary>
    public static CouldRun Game(int pid, Func<IEnumerable<int>>? holders = null) => new(pid, false, true, holders);

    /// <summary>The clock's time since the watch began.</summary>
    public TimeSpan Clock => _clock.Elapsed;

    /// <summary>The time the process could run, up to the last look.</summary>
    public TimeSpan Runnable { get; private set; }

    /// <summary>The time the machine held it, up to the last look.</summary>
    public TimeSpan Held => _last - Runnable;

    /// <summary>Whether the process was gone at the last look.</summary>
    public bool Gone { get; private set; }

    /// <summary>The clock's time, to the last look, that what was judged has been stopped without a break (state T
    /// or t, or frozen: a signal, a debugger, the freezer): a stop nobody lets go of is no hang of its own, and only
    /// a net by the clock ends it.</summary>
    public TimeSpan Stopped { get; private set; }

    /// <summary>What was stopped, while <see cref="Stopped"/> grows: "the game" (the process watched) or the process
    /// that holds it.</summary>
    public string? StoppedWhat { get; private set; }

    /// <summary>The main (frame) thread's state at the last look ('\0' before, or where it cannot be read; T when frozen).</summary>
    public char FrameState { get; private set; }

    /// <summary>
    /// Looks again: gives the time the process could run since the last look (zero once it is gone).
    /// <paramref name="slept"/>: how long the looking thread meant to wait since then (for a watch of itself; a
    /// thread that woke later was held with the rest).
    /// </summary>
    public TimeSpan Sample(TimeSpan? slept = null)
    {
        var now = _clock.Elapsed;
        var span = now - _last;
        var prev = _last;
        _last = now;
        var threads = Read();
        if (threads is null)
        {
            Gone = !Directory.Exists($"/proc/{_pid}");
            if (Gone) return TimeSpan.Zero;
            Runnable += span; // unreadable: the clock's time
            Stopped = TimeSpan.Zero;
            return span;
        }
        long spanNs = span.Ticks * 100, held = 0;
        bool stopped = false;
        string? stoppedWhat = null;
        // Watching itself, the looking thread is running at every look: its own lateness stands for it.
        int looking = _self ? ThreadClock.CurrentId() : -1;
        // A thread's hold over the span, and whether it was stopped all of it.
        (long Held, bool Stopped) Of(int tid, Seen t)
        {
            bool seen = _threads.TryGetValue(tid, out var was); // a thread begun since: from nothing, in its state now
            char before = seen ? was.State : t.State;
            bool heldBefore = IsHeld(before, seen ? was : t, seen ? prev : now), heldNow = IsHeld(t.State, t, now);
            long h;
            if (before == 'R' && t.State == 'R' && t.Ran >= 0 && was.Ran >= 0) h = spanNs - (t.Ran - was.Ran);
            else if (heldBefore && heldNow) h = spanNs;
            else h = Math.Max(0, t.Delay - was.Delay) + (heldBefore || heldNow ? spanNs / 2 : 0);
            return (Math.Clamp(h, 0, spanNs), IsStop(before) && IsStop(t.State));
        }
        if (_game && threads.TryGetValue(_pid, out var frame))
        {
            var (h, s) = Of(_pid, frame);
            held = h;
            if (s) (stopped, stoppedWhat) = (true, "the game");
            bool waits = frame.State == 'S' || (_threads.TryGetValue(_pid, out var fw) && fw.State == 'S');
            if (waits)
                foreach (var (tid, t) in threads)
                {
                    if (tid == _pid) continue;
                    var (th, ts) = Of(tid, t);
                    held = Math.Max(held, th);
                    if (ts && !stopped) (stopped, stoppedWhat) = (true, t.Pid == _pid ? "the game" : $"process {t.Pid}, which it draws through");
                }
            FrameState = frame.State;
        }
        else
        {
            foreach (var (tid, t) in threads)
            {
                if (tid == looking) continue;
                var (h, s) = Of(tid, t);
                held = Math.Max(held, h);
                if (s && !stopped) (stopped, stoppedWhat) = (true, t.Pid == _pid ? "the process" : $"process {t.Pid}");
            }
            FrameState = threads.TryGetValue(_pid, out var main) ? main.State : '\0';
        }
        if (_self && slept is TimeSpan asked) held = Math.Max(held, (span - asked).Ticks * 100);
        _threads = threads;
        if (stopped) { Stopped += span; StoppedWhat = stoppedWhat; }
        else { Stopped = TimeSpan.Zero; StoppedWhat = null; }
        var could = TimeSpan.FromTicks(Math.Clamp(spanNs - held, 0, spanNs) / 100);
        Runnable += could;
        return could;
    }

    /// <summary>Each thread of the process (and of those under it, watching a tree; for a game, of the processes that
    /// hold it too; a thread's id is the machine's own): its time on a processor and on a run queue (nanoseconds), its
    /// state now, its faults and I/O while in D; null when it cannot be read.</summary>
    private Dictionary<int, Seen>? Read()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var found = new Dictionary<int, Seen>();
        var now = _clock.Elapsed;
        IEnumerable<int> pids = _tree ? [_pid, .. Under(_pid)] : [_pid];
        if (_game && _holders is not null) pids = pids.Concat(_holders().Where(h => h != _pid)).Distinct().ToList();
        foreach (int pid in pids)
        {
            try
            {
                foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                {
                    if (!int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int tid)) continue;
                    var (state, faults) = ThreadClock.StateAndFaults(pid, tid);
                    if (state == '\0') continue; // ended between the listing and the look
                    if ((state == 'D' || (state == 'S' && tid == pid)) && Frozen(pid, tid)) state = 'T';
                    var (ran, delay) = Scheduled(pid, tid);
                    long moved = state == 'D' ? faults + ThreadClock.InOut(pid, tid) : -1;
                    var progress = now;
                    if (state == 'D' && _threads is not null && _threads.TryGetValue(tid, out var was) && was.State == 'D' && was.Moved == moved)
                        progress = was.Progress; // in D, nothing moved since
                    found[tid] = new Seen(pid, ran, delay, state, moved, progress);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process that ended meanwhile: the others' stand.
            }
            if (pid == _pid && found.Count == 0) return null;
        }
        return found.Count > 0 ? found : null;
    }

    // A thread stopped by the cgroup freezer (v1 shows it in D, v2 in S, waiting in the freezer).
    private static bool Frozen(int pid, int tid) =>
        ThreadClock.TryRead($"/proc/{pid}/task/{tid}/wchan") is { } w && (w.Contains("refrigerator", StringComparison.Ordinal) || w.Contains("freezer", StringComparison.Ordinal));

    /// <summary>The processes under <paramref name="pid"/>, at any depth.</summary>
    public static List<int> Under(int pid)
    {
        var parent = new Dictionary<int, int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int p)) continue;
                string? stat = ThreadClock.TryRead(Path.Combine(dir, "stat"));
                if (stat is null) continue;
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (f.Length > 1 && int.TryParse(f[1], out int pp)) parent[p] = pp;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var found = new List<int>();
        var wave = new HashSet<int> { pid };
        while (wave.Count > 0)
        {
            wave = parent.Where(kv => wave.Contains(kv.Value)).Select(kv => kv.Key).ToHashSet();
            found.AddRange(wave);
        }
        return found;
    }

    private static bool IsStop(char state) => state is 'T' or 't';

    // Held by the machine: stopped, or in D while its faults or I/O went somewhere within the grace.
    private static bool IsHeld(char state, Seen t, TimeSpan now) =>
        IsStop(state) || (state == 'D' && now - t.Progress < PagingGrace);

    /// <summary>A thread's time on a processor and waiting on a run queue, in nanoseconds (-1 and 0 where the kernel
    /// keeps no such count: the clock's time stands for its waits).</summary>
    public static (long Ran, long Delay) Scheduled(int pid, int tid)
    {
        string? text = ThreadClock.TryRead($"/proc/{pid}/task/{tid}/schedstat");
        if (text is null) return (-1, 0);
        var f = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return f.Length > 1 && long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out long r)
            && long.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out long d) ? (r, d) : (-1, 0);
    }

    /// <summary>
    /// Waits until <paramref name="done"/> holds, looking every <paramref name="poll"/>: true once it holds; false
    /// when the process could run for <paramref name="limit"/> without it, or (the last net) the clock passed
    /// <paramref name="net"/>.
    /// </summary>
    public static bool WaitWhileRunnable(Func<TimeSpan, bool> done, TimeSpan limit, TimeSpan net, TimeSpan poll, CouldRun watch)
    {
        while (!done(poll))
        {
            watch.Sample(poll);
            if (watch.Runnable >= limit || watch.Clock >= net) return false;
        }
        return true;
    }
}

/// <summary>Threads' processor time and state, read from /proc (Linux).</summary>
internal static class ThreadClock
{
    /// <summary>The kernel's clock ticks a second, in which /proc gives threads' times.</summary>
    public const double TicksPerSecond = 100;

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// A thread's processor time in nanoseconds, by the kernel's clock of that thread (one call, no file: cheap enough
    /// to read around every case), or -1 when it is gone or the clock cannot be read.
    /// </summary>
    public static long CpuNanoseconds(int tid)
    {
        if (!OperatingSystem.IsLinux() || tid <= 0) return -1;
        // The kernel's clock of a thread: its id, inverted, shifted by three; a thread's own (4); its scheduled time (2).
        int clock = (~tid << 3) | 4 | 2;
        return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
    }

    /// <summary>This thread's id (the kernel's), or -1 where it cannot be had.</summary>
    public static int CurrentId()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            string? self = new FileInfo("/proc/thread-self").LinkTarget; // "PID/task/TID"
            return self is not null && int.TryParse(Path.GetFileName(self), out int tid) ? tid : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return -1; }
    }

    /// <summary>A thread's state letter (R, S, D, T, t, Z...), or '\0' when it is gone.</summary>
    public static char State(int pid, int tid)
    {
        string? stat = TryRead($"/proc/{pid}/task/{tid}/stat");
        if (stat is null) return '\0';
        int at = stat.LastIndexOf(')');
        return at > 0 && at + 2 < stat.Length ? stat[at + 2] : '\0';
    }

    /// <summary>A thread's state letter and its major page faults ('\0' and 0 when it is gone).</summary>
    public static (char State, long MajorFaults) StateAndFaults(int pid, int tid)
    {
        string? stat = TryRead($"/proc/{pid}/task/{tid}/stat");
        if (stat is null) return ('\0', 0);
        int at = stat.LastIndexOf(')');
        if (at <= 0 || at + 2 >= stat.Length) return ('\0', 0);
        // After the name: the state is field 3, majflt field 12 (1-based over the whole line).
        var f = stat[(at + 2)..].Split(' ');
        return (stat[at + 2], f.Length > 9 && long.TryParse(f[9], NumberStyles.None, CultureInfo.InvariantCulture, out long m) ? m : 0);
    }

    /// <summary>A thread's I/O so far (/proc/PID/task/TID/io: the bytes it read and wrote, by calls and from the
    /// storage), summed; 0 where it cannot be read.</summary>
    public static long InOut(int pid, int tid)
    {
        string? io = TryRead($"/proc/{pid}/task/{tid}/io");
        if (io is null) return 0;
        long sum = 0;
        foreach (var line in io.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon] is "rchar" or "wchar" or "read_bytes" or "write_bytes"
                && long.TryParse(line[(colon + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) sum += n;
        }
        return sum;
    }

    /// <summary>A thread's user and system time, in seconds, and its name; null when it is gone.</summary>
    public static (double Seconds, string Name)? Times(int pid, int tid)
    {
        string? stat = TryRead($"/proc/{pid}/task/{tid}/stat");
        if (stat is null) return null;
        int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
        if (open < 0 || close < open) return null;
        var f = stat[(close + 2)..].Split(' ');
        // After the name: state is field 3, utime 14 and stime 15 (1-based over the whole line).
        return f.Length > 12 && long.TryParse(f[11], out long u) && long.TryParse(f[12], out long s)
            ? ((u + s) / TicksPerSecond, stat[(open + 1)..close])
            : null;
    }

    public static string? TryRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
