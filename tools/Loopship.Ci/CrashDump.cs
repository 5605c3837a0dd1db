using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Loopship.Tooling;

namespace Loopship.Ci;

/// <summary>
/// The evidence of a run of the game that dies. Each plays in a folder of its own (dumps/NAME under the output
/// folder, its working directory) with the kernel's core dump on (no size limit, the runtime's own and its mapped
/// files' memory in it), and with the runtime's crash dump off: the runtime's dump is written by a process it
/// forks from its crash handler, and a heap abort comes while glibc holds the heap's lock, so that fork waits on the
/// lock for ever and the run hangs with no dump. The kernel writes its core with nothing left to run in the process.
/// A run that failed keeps its core; its native backtrace (gdb: the crashing thread first, then every thread) and,
/// where dotnet-dump is at hand, every thread's managed frames go into its log and onto the console. A passed run's
/// folder is emptied. The game's own exit code is written in the folder by the command that runs it, under xvfb-run,
/// so that xvfb-run's clean-up cannot replace it.
/// </summary>
public static class CrashDump
{
    /// <summary>The run's own folder: its working directory, where its core, its exit code and its process id go.</summary>
    public static string FolderOf(string outDir, Run run) => Path.Combine(outDir, "dumps", run.Name);

    /// <summary>The file the command running the game writes the game's exit code to.</summary>
    public static string ExitFileOf(string outDir, Run run) => Path.Combine(FolderOf(outDir, run), "exit");

    /// <summary>The file the game counts the frames it made into (LOOPSHIP_FRAME_FILE), for the watch.</summary>
    public static string FrameFileOf(string outDir, Run run) => Path.Combine(FolderOf(outDir, run), "frames");

    /// <summary>The file the command running the game writes its own process id to (the game is its child).</summary>
    public static string PidFileOf(string outDir, Run run) => Path.Combine(FolderOf(outDir, run), "pid");

    /// <summary>
    /// The shell command that runs the game in its folder: "$1" the folder, the rest the command. Core dumps without
    /// a size limit, with the file-backed memory the runtime's reader needs (coredump_filter 0x3f), its own id
    /// written before the game starts, the game's exit code after it ends.
    /// </summary>
    public const string Wrapper =
        "dir=$1; shift; cd \"$dir\" || exit 125; ulimit -c unlimited 2>/dev/null; echo 0x3f >/proc/self/coredump_filter 2>/dev/null; " +
        "echo $$ >\"$dir/pid\"; \"$@\"; rc=$?; echo $rc >\"$dir/exit\"; exit $rc";

    /// <summary>
    /// Makes the run's folder, empty (a core or an exit code an earlier run left is not this run's), and gives the
    /// variables the game runs with: the runtime's own crash dump off, whatever the caller's environment says.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Prepare(string outDir, Run run)
    {
        string dir = FolderOf(outDir, run);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return new Dictionary<string, string> { ["DOTNET_DbgEnableMiniDump"] = "0" };
    }

    /// <summary>The game's own exit code, as the command running it wrote it; null when it was ended before.</summary>
    public static int? GameExit(string outDir, Run run)
    {
        string file = ExitFileOf(outDir, run);
        return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), out int code) ? code : null;
    }

    /// <summary>The cores in the run's folder: the kernel's ("core", "core.PID") and the watch's live one.</summary>
    public static List<string> Cores(string outDir, Run run)
    {
        string dir = FolderOf(outDir, run);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "core*").Where(f => new FileInfo(f).Length > 0).Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>Where the kernel puts a core, when not in the crashing process's working directory (a pipe or a path).</summary>
    static string? CoresGoElsewhere()
    {
        try
        {
            string pattern = File.ReadAllText("/proc/sys/kernel/core_pattern").Trim();
            return pattern.StartsWith('|') || pattern.StartsWith('/') ? pattern : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// After the run: a failed run keeps its cores, each read (native backtrace, managed frames) into the log and
    /// onto the console; a passed run's folder is emptied. Gives what was read, or null when there was no core.
    /// </summary>
    public static string? Settle(string outDir, Run run, int exitCode, string log, Func<string, string?>? read = null)
    {
        var cores = Cores(outDir, run);
        if (exitCode == 0)
        {
            foreach (var core in cores) File.Delete(core);
            return null;
        }
        if (cores.Count == 0)
        {
            if (exitCode is > 128 and < 160 && CoresGoElsewhere() is { } elsewhere)
            {
                string note = $"\nci: {run.Name} died (exit {exitCode}); the kernel hands cores to {elsewhere}, not to the run's folder\n";
                File.AppendAllText(log, note);
                Console.WriteLine(note);
            }
            return null;
        }
        var all = new StringBuilder();
        foreach (var core in cores)
        {
            string text = (read ?? Read)(core) ?? "gdb is not available: the core is kept unread";
            // The watch's core of a stuck run is the live process's, not a crash's.
            string how = Path.GetFileName(core).StartsWith("core.live", StringComparison.Ordinal) ? "was stuck" : "crashed";
            string report = $"\nci: {run.Name} {how} (exit {exitCode}); its core is kept: {core}\n{text}\n";
            File.AppendAllText(log, report);
            Console.WriteLine(report);
            all.Append(text);
        }
        return all.ToString();
    }

    /// <summary>
    /// After the run's checks: the cores are kept only where they are the failure's evidence, a run that failed and
    /// crashed or hung with no fault put in; any other run's cores (a fault row's, whose crash or hang was the point
    /// and whose backtraces are in its log already) are deleted once read. Gives the line that says what the run
    /// keeps (written into its log too), or null when it had no core; <paramref name="kept"/> the bytes kept.
    /// </summary>
    public static string? Keep(string outDir, RunReport report, string log, out long kept)
    {
        kept = 0;
        var cores = Cores(outDir, report.Run);
        if (cores.Count == 0) return null;
        long bytes = cores.Sum(c => new FileInfo(c).Length);
        string line;
        if (report.Failed > 0 && report.Run.Fault is null)
        {
            kept = bytes;
            line = $"ci: {report.Run.Name} keeps {Size(bytes)} of cores for its failure: {string.Join(", ", cores)}";
        }
        else
        {
            foreach (var core in cores) File.Delete(core);
            line = $"ci: {report.Run.Name} keeps no core: {Size(bytes)} read into its log and deleted " +
                   (report.Run.Fault is not null ? "(its crash or hang was put in)" : "(it passed)");
        }
        File.AppendAllText(log, line + "\n");
        return line;
    }

    /// <summary>A file size as the log writes it (MB, or GB from 1,000 MB).</summary>
    public static string Size(long bytes) => bytes >= 1_000_000_000
        ? (bytes / 1e9).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " GB"
        : (bytes / 1e6).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    /// <summary>The bytes of the cores kept under the output folder (every run's).</summary>
    public static long KeptBytes(string outDir)
    {
        string dumps = Path.Combine(outDir, "dumps");
        return Directory.Exists(dumps)
            ? Directory.EnumerateFiles(dumps, "core*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length)
            : 0;
    }

    /// <summary>
    /// The entries the .NET runtime of a process makes in its temporary folder ($TMPDIR, else /tmp): the debugger's
    /// two pipes and the diagnostic socket, named by the process's id and its start time (the kernel's, in clock ticks
    /// after boot, as /proc/PID/stat gives it), which the runtime removes as it exits on its own, and a process ended
    /// by a signal (killed, or terminated) leaves.
    /// </summary>
    public static string[] RuntimeEntries(int pid, long start, string? tempDir = null) => Tooling.RuntimeEntries.Of(pid, start, tempDir);

    /// <summary>A process's start time (/proc/PID/stat's 22nd field), or null when there is no such process.</summary>
    public static long? StartTime(int pid) => Tooling.RuntimeEntries.StartTime(pid);

    /// <summary>
    /// Removes the runtime's entries (<see cref="RuntimeEntries"/>) of a process that is gone: a game the watch killed
    /// leaves them, each run's three more in the folder every run shares. Called once the run has taken its evidence
    /// (a live backtrace, a core, its managed frames: while the process lives, a tool may still reach it through its
    /// diagnostic socket, so nothing of a process still there is removed). Only the entries of that process, by its
    /// id and start time: another process's, one that has the same id later among them, are left. Gives what it
    /// removed.
    /// </summary>
    public static List<string> RemoveRuntimeEntries(int pid, long start, string? tempDir = null) => Tooling.RuntimeEntries.Remove(pid, start, tempDir);

    /// <summary>The line the crashing thread's backtrace starts under.</summary>
    public const string CrashingThread = "ci: the crashing thread (gdb's current thread, * in the list):";

    /// <summary>The line a live process's frame thread's backtrace starts under (gdb's thread 1, the main thread).</summary>
    public const string FrameThread = "ci: the frame thread (the main thread, gdb's thread 1):";

    /// <summary>The line the managed frames start under.</summary>
    public const string ManagedFrames = "ci: managed frames of every thread (dotnet-dump clrstack -all):";

    /// <summary>How long gdb or dotnet-dump may take over one core.</summary>
    public static TimeSpan ReadLimit { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A core read: gdb's list of threads, the crashing thread's backtrace, every thread's, the managed frames.</summary>
    public static string? Read(string core)
    {
        string? native = Gdb(["-ex", "info threads", "-ex", $"echo \\n{CrashingThread}\\n", "-ex", "bt 60",
            "-ex", "echo \\nci: every thread:\\n", "-ex", "thread apply all bt 40", Dotnet(), core]);
        if (native is null) return null;
        return "ci: native backtrace (gdb):\n" + native + "\n" + Managed(core);
    }

    /// <summary>The live process's threads (gdb attached): the same lists as a core's, the process left as it was.</summary>
    public static string Live(int pid, TimeSpan? limit = null) =>
        Gdb(["-ex", "info threads", "-ex", "thread 1", "-ex", $"echo \\n{FrameThread}\\n", "-ex", "bt 60",
            "-ex", "echo \\nci: every thread:\\n", "-ex", "thread apply all bt 40", "-p", pid.ToString()], limit)
        ?? "gdb is not available: no live backtrace";

    /// <summary>A core of the live process, by gdb's gcore; the file's path, or null.</summary>
    public static string? LiveCore(int pid, string dir, TimeSpan? limit = null)
    {
        string prefix = Path.Combine(dir, "core.live");
        Tool("gcore", ["-o", prefix, pid.ToString()], limit ?? ReadLimit);
        string path = prefix + "." + pid;
        return File.Exists(path) ? path : null;
    }

    /// <summary>Each thread of a live process as the kernel sees it, one a line: its id, state, where it waits
    /// (wchan) and its kernel stack where it can be read (root); empty when the process is gone.</summary>
    public static string KernelView(int pid)
    {
        var sb = new StringBuilder();
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task").OrderBy(t => t.Length).ThenBy(t => t, StringComparer.Ordinal))
            {
                string tid = Path.GetFileName(task);
                string? stat = Read(Path.Combine(task, "stat"));
                if (stat is null) continue;
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string threadName = open >= 0 && close > open ? stat[(open + 1)..close] : "?";
                char state = close > 0 && close + 2 < stat.Length ? stat[close + 2] : '?';
                string wchan = Read(Path.Combine(task, "wchan"))?.Trim() is { Length: > 0 } w ? w : "-";
                sb.Append($"  thread {tid} ({threadName}) {state} {wchan}\n");
                if (state == 'D' && Read(Path.Combine(task, "stack")) is { Length: > 0 } stack)
                    foreach (var line in stack.Split('\n', StringSplitOptions.RemoveEmptyEntries)) sb.Append("      ").Append(line).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return sb.ToString();

        static string? Read(string path)
        {
            try { return File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    /// <summary>Whether some thread of the process waits in D, at two looks half a second apart (a read or a page
    /// fault passing through D is not such a wait).</summary>
    public static bool AnyThreadInD(int pid)
    {
        HashSet<int> InD()
        {
            try
            {
                return Directory.EnumerateDirectories($"/proc/{pid}/task")
                    .Select(task => int.TryParse(Path.GetFileName(task), out int tid) ? tid : 0)
                    .Where(tid => tid > 0 && ThreadClock.State(pid, tid) == 'D').ToHashSet();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }
        var first = InD();
        if (first.Count == 0) return false;
        Thread.Sleep(500);
        return first.Overlaps(InD());
    }

    /// <summary>A thread of the process not in D (a signal sent to it is taken there), or null.</summary>
    public static int? ThreadNotInD(int pid)
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                if (int.TryParse(Path.GetFileName(task), out int tid) && ThreadClock.State(pid, tid) is not ('D' or '\0' or 'Z' or 'X'))
                    return tid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// The kernel's core of a live process some thread of which waits in D: SIGXCPU (its default writes a core; the
    /// runtime leaves it alone) sent to a thread not in D, which takes it and has the kernel wake and end every other
    /// thread, the one in D with them, as it writes the core into the process's working directory (the run's folder).
    /// Waits for the process to be gone (at most <paramref name="limit"/> by the clock), then names the core as the
    /// watch names a live one. Gives its path, or null.
    /// </summary>
    public static string? CoreBySignal(int pid, int thread, string dir, TimeSpan limit)
    {
        var before = Directory.Exists(dir) ? Directory.GetFiles(dir, "core*").ToHashSet() : [];
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-XCPU", thread.ToString()]) { RedirectStandardError = true })) kill?.WaitForExit();
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < limit && ThreadClock.State(pid, pid) is not ('\0' or 'Z' or 'X')) Thread.Sleep(200);
        string? made = Directory.Exists(dir) ? Directory.GetFiles(dir, "core*").FirstOrDefault(f => !before.Contains(f)) : null;
        if (made is null) return null;
        string live = Path.Combine(dir, "core.live." + pid);
        File.Move(made, live, true);
        return live;
    }

    /// <summary>Every thread's backtrace from a core (gdb, with the executable it came from: the dotnet host unless
    /// given), or why there is none.</summary>
    public static string ReadThreads(string core, string? executable = null) =>
        Gdb(["-ex", "thread apply all bt 60", executable ?? Dotnet(), core]) ?? "gdb is not available: the core is kept unread";

    /// <summary>The executable a live process runs (/proc/PID/exe), or null.</summary>
    public static string? Executable(int pid)
    {
        try { return new FileInfo($"/proc/{pid}/exe").LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The backtrace of the thread of that id (gdb's "LWP N") out of gdb's "thread apply all bt", or all of it
    /// when it names no such thread.</summary>
    public static string ThreadOf(string all, int tid)
    {
        var lines = all.Split('\n');
        int from = Array.FindIndex(lines, l => l.StartsWith("Thread ", StringComparison.Ordinal) && l.Contains($"(LWP {tid})", StringComparison.Ordinal));
        if (from < 0) return all;
        int to = Array.FindIndex(lines, from + 1, l => l.StartsWith("Thread ", StringComparison.Ordinal));
        return string.Join('\n', lines[from..(to < 0 ? lines.Length : to)]);
    }

    static string? Gdb(IEnumerable<string> args, TimeSpan? limit = null)
    {
        var (ran, text) = Tool("gdb", ["-batch", "-nx", "-ex", "set pagination off", .. args], limit ?? ReadLimit);
        if (!ran) return null;
        // The core's notes on registers it lacks and the threads it names as it finds them say nothing of the crash.
        return string.Join('\n', text!.Split('\n').Where(l => !l.StartsWith("[New LWP", StringComparison.Ordinal)
            && !l.Contains("in core file too small", StringComparison.Ordinal) && !l.StartsWith("warning: Section", StringComparison.Ordinal)));
    }

    /// <summary>Every thread's managed frames by dotnet-dump, or why there are none.</summary>
    static string Managed(string core)
    {
        string? tool = DotnetDump();
        if (tool is null)
            return $"{ManagedFrames}\ndotnet-dump is not available: the managed frames show as ?? above " +
                   "(dotnet tool install --tool-path artifacts/tools dotnet-dump)\n";
        var (ran, text) = Tool(tool, ["analyze", core, "-c", "clrstack -all", "-c", "exit"], ReadLimit);
        return $"{ManagedFrames}\n{(ran ? text : $"{tool} could not be started")}\n";
    }

    /// <summary>dotnet-dump: LOOPSHIP_DOTNET_DUMP, artifacts/tools (where CI installs it), the path, the user's tools.</summary>
    public static string? DotnetDump()
    {
        var places = new List<string?>
        {
            System.Environment.GetEnvironmentVariable("LOOPSHIP_DOTNET_DUMP"),
            Path.Combine(Directory.GetCurrentDirectory(), "artifacts", "tools", "dotnet-dump"),
        };
        places.AddRange((System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "dotnet-dump")));
        places.Add(Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".dotnet", "tools", "dotnet-dump"));
        return places.FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p));
    }

    /// <summary>
    /// Runs a tool with its output and errors read as they come, for at most <paramref name="limit"/> of the time it
    /// could run (<see cref="CouldRun"/>): one that has not ended by then is killed (with its children), and what it printed is kept with a line saying so. Gives
    /// whether it could be started at all, and its output.
    /// </summary>
    public static (bool Ran, string? Text) Tool(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var text = new StringBuilder();
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return (false, null); }
        using (p)
        {
            p.StandardInput.Close();
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.Append(e.Data).Append('\n'); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.Append(e.Data).Append('\n'); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // The limit is the time the tool could run, with what it runs (a gdb the machine starves or pages is
            // waited for); the clock stops it only at six times the limit.
            var could = new CouldRun(p.Id, tree: true);
            bool ended = CouldRun.WaitWhileRunnable(poll => p.WaitForExit(poll), limit, limit * 6, TimeSpan.FromMilliseconds(250), could);
            if (!ended)
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit(TimeSpan.FromSeconds(10));
            }
            else p.WaitForExit(); // the last lines read
            lock (text)
            {
                if (!ended)
                    text.Append($"ci: {Path.GetFileName(file)} did not end within {limit.TotalSeconds:0} s it could run " +
                                $"({could.Clock.TotalSeconds:0} s by the clock): it was stopped\n");
                return (true, text.ToString());
            }
        }
    }

    // The executable the core came from: the dotnet host that ran the game.
    private static string Dotnet()
    {
        var fromPath = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "dotnet")).FirstOrDefault(File.Exists);
        return fromPath ?? Process.GetCurrentProcess().MainModule?.FileName ?? "dotnet";
    }
}

/// <summary>How the watch ended a run.</summary>
public enum Ending
{
    /// <summary>A hang of its own: no frame (or no processor time, or still there after crash words) while it could run.</summary>
    Stuck,
    /// <summary>Its row's limit, in the time it could run.</summary>
    Limit,
    /// <summary>Stopped for good (state T or frozen) by someone else, past the stop's net by the clock.</summary>
    Stopped,
    /// <summary>CI's whole run reached its clock net.</summary>
    ClockNet,
    /// <summary>The runner itself was stopped.</summary>
    RunnerStopped,
}

/// <summary>
/// Watches a playing run from beside it, and ends it. A hang is frames not made: a game that counts its frames into
/// its frame file (LOOPSHIP_FRAME_FILE, see the desktop host's FrameBeat) and makes none for <see cref="FrameLimit"/>
/// is stuck, whatever its threads do (a wait, a spin, a sleep that wakes to look again, a wait in the kernel that
/// never ends); so is one that has made the file and no first frame within <see cref="StartUpLimit"/> (the loads
/// before the first frame may be long on a loaded machine, and the window's main thread waits for the worker that sets
/// the game up). Every limit is counted in the time the game could run (<see cref="CouldRun.Game"/>: its frame thread
/// and what holds it, the X server it draws through among them), never by the clock alone: a game the machine starves
/// of the processor, freezes or pages is waited for, as long as it takes, while a shell, timeout or xvfb-run stopped
/// around it hides nothing. The row's own limit (<see cref="Limit"/>) is counted the same way (before the game is
/// found, and for a tool's row, in the time the run's processes could run). A run with no frame file (one that makes
/// no frames, as the contact sheets, or a build that does not count them) has the older watch: a main thread that uses
/// no processor time for <see cref="StallLimit"/>. A game still there <see cref="AfterCrashLimit"/> after its log
/// printed glibc's or the runtime's crash words is stuck too. Only two nets are the clock's: a game stopped for good
/// (state T, or frozen) for <see cref="StoppedLimit"/>, and CI's whole run (<see cref="ClockNet"/>). A run ended so
/// says why, with what the clock and the machine took, and gets its evidence first: its live backtrace (gdb attached,
/// the frame thread's first) and its core (gcore), or, where a thread of it waits in D and no debugger can stop it, the
/// kernel's stack of each thread and a core the kernel writes (a dumping signal sent to a thread not in D wakes the
/// others). Then the game is ended, and the rest of the run's processes (its own process group) with it, so that the
/// runner can remove what they leave.
/// </summary>
public sealed class Watch
{
    /// <summary>glibc's words for a heap it found corrupted, and the runtime's for a crash.</summary>
    public static readonly Regex CrashWords = new(
        @"double free|free\(\): |malloc\(\): |realloc\(\): |corrupted (size|double-linked|top|unsorted|fast)|malloc_consolidate|" +
        @"munmap_chunk|Fatal error\.|Segmentation fault|SIGSEGV|SIGABRT|stack smashing detected", RegexOptions.Compiled);

    /// <summary>The words of the reason given when frames stopped (the hang rows' check looks for them).</summary>
    public const string NoFrameWords = "made no frame for";

    /// <summary>The words of the reason given at the row's own limit.</summary>
    public const string LimitWords = "ran past its limit of";

    /// <summary>The game's process name, under the command that runs it.</summary>
    public string GameName { get; init; } = "dotnet";

    /// <summary>The X server's process name: what the game draws through, under the same command.</summary>
    public string ServerName { get; init; } = "Xvfb";

    /// <summary>A tool's run: no game to find, the run's processes judged whole, only the limit and the nets.</summary>
    public bool Tool { get; init; }

    public TimeSpan StallLimit { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan FrameLimit { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan StartUpLimit { get; init; } = TimeSpan.FromSeconds(120);
    public TimeSpan AfterCrashLimit { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan Poll { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The row's own limit, in the time it could run (zero: none).</summary>
    public TimeSpan Limit { get; init; }

    /// <summary>How long, by the clock, a game stopped without a break is waited for.</summary>
    public TimeSpan StoppedLimit { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>CI's whole run's net, by the clock (UTC; null: none).</summary>
    public DateTime? ClockNet { get; init; }

    /// <summary>Asked at each look: true once the runner is being stopped.</summary>
    public Func<bool>? Stopping { get; init; }

    /// <summary>How long the evidence's tools may each take, in the time they could run (at the clock net: the
    /// backtrace alone, within a minute).</summary>
    public TimeSpan ReadLimit { get; init; } = CrashDump.ReadLimit;

    /// <summary>Why the run was ended, or null while it was not.</summary>
    public string? Stuck { get; private set; }

    /// <summary>How the run was ended, or null when it ended on its own.</summary>
    public Ending? Ended { get; private set; }

    /// <summary>The game's process id and start time, once the watch has found it (null before).</summary>
    public (int Pid, long Start)? Game { get; private set; }

    /// <summary>Every process of the run the watch saw, by id and start time (what their runtimes leave is removed
    /// once they are gone).</summary>
    public IReadOnlyCollection<(int Pid, long Start)> Seen => _seen;

    private readonly HashSet<(int, long)> _seen = [];
    private CouldRun? _could;
    private TimeSpan _before, _beforeHeld;

    /// <summary>How long the machine held the game (waiting for a processor, stopped, paging) in the time the watch
    /// watched it, to its last look (before the game was found: the run's processes).</summary>
    public TimeSpan Held => _beforeHeld + (_could?.Held ?? TimeSpan.Zero);

    /// <summary>The time the run could run, to the last look.</summary>
    public TimeSpan Runnable => _before + (_could?.Runnable ?? TimeSpan.Zero);

    /// <summary>
    /// Watches until <paramref name="running"/> ends, then ends what is left of its process group: the game is the
    /// process named <see cref="GameName"/> under the process whose id the pid file holds, its frames counted in
    /// <paramref name="frameFile"/> (null: not counted). Ends a stuck game, one past its limit or a net as above and
    /// gives why, else null.
    /// </summary>
    public string? Run(Process running, string pidFile, string log, string name, string folder, string? frameFile = null)
    {
        int? game = null;
        var clock = Stopwatch.StartNew();
        // Before the game is found (and for a tool, throughout): the run's processes, the most held of them.
        var tree = new CouldRun(running.Id, tree: true);
        _could = null; _before = _beforeHeld = TimeSpan.Zero;
        List<int> servers = [];
        long ticks = -1; TimeSpan still = TimeSpan.Zero;
        long frames = -1; TimeSpan sinceFrame = TimeSpan.Zero;
        TimeSpan? afterCrash = null; long read = 0, coreBytes = 0;
        int look = 0;
        while (!running.WaitForExit(Poll))
        {
            if (look++ % 5 == 0) Note(running.Id);
            TimeSpan ran;
            CouldRun judged;
            if (_could is null)
            {
                ran = tree.Sample();
                (_before, _beforeHeld) = (tree.Runnable, tree.Held);
                judged = tree;
            }
            else { ran = _could.Sample(); judged = _could; }
            still += ran; sinceFrame += ran;
            if (afterCrash is TimeSpan crashed) afterCrash = crashed + ran;
            Ending kind = Ending.Stuck;
            string? why = null;
            if (Stopping?.Invoke() == true) (kind, why) = (Ending.RunnerStopped, "the runner was stopped");
            else if (ClockNet is DateTime net && DateTime.UtcNow >= net)
                (kind, why) = (Ending.ClockNet, $"CI's whole run reached its net by the clock; this run had played {clock.Elapsed.TotalSeconds:0} s by the clock, " +
                    $"{Runnable.TotalSeconds:0} s of it it could run" + (frames >= 0 ? $", the last frame it counted was {frames}" : ""));
            else if (judged.Stopped >= StoppedLimit)
                (kind, why) = (Ending.Stopped, $"stopped for {judged.Stopped.TotalSeconds:0} s by the clock: {judged.StoppedWhat ?? "the run"} in state T (a stop signal, " +
                    "a debugger or the freezer) and nobody let it go" + (frames >= 0 ? $"; the last frame it counted was {frames}" : ""));
            else if (Limit > TimeSpan.Zero && Runnable >= Limit)
                (kind, why) = (Ending.Limit, $"{LimitWords} {Limit.TotalSeconds:0} s it could run" + (frames >= 0 ? $": the last frame it counted was {frames}" : ""));
            if (why is null && !Tool)
            {
                // The kernel writing the core of a game that crashed: killing it now would cut the core short.
                long bytes = Directory.Exists(folder) ? Directory.GetFiles(folder, "core*").Sum(f => new FileInfo(f).Length) : 0;
                if (bytes != coreBytes)
                {
                    coreBytes = bytes;
                    if (afterCrash is not null) afterCrash = TimeSpan.Zero;
                    still = sinceFrame = TimeSpan.Zero;
                    continue;
                }
                if (afterCrash is null && File.Exists(log))
                {
                    string fresh = ReadFrom(log, ref read);
                    if (CrashWords.IsMatch(fresh)) afterCrash = TimeSpan.Zero;
                }
                if (frameFile is not null && FramesMade(frameFile) is long counted && counted != frames)
                {
                    frames = counted;
                    sinceFrame = TimeSpan.Zero;
                }
                if (game is null && File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int wrapper))
                {
                    game = Descendants(wrapper).FirstOrDefault(pid => Comm(pid) == GameName) is int g and > 0 ? g : null;
                    if (game is int found && CrashDump.StartTime(found) is long start)
                    {
                        Game = (found, start);
                        _seen.Add((found, start));
                        // The game with what it draws through: a game waiting on a server the machine starves or
                        // stops makes no frame either.
                        // (Looked for again when it is gone, at most every 10 s: a headless run has none.)
                        var lookedFor = Stopwatch.StartNew();
                        servers = Descendants(running.Id).Where(pid => Comm(pid) == ServerName).ToList();
                        _could = CouldRun.Game(found, () =>
                        {
                            if ((servers.Count == 0 || !servers.All(s => Directory.Exists($"/proc/{s}"))) && lookedFor.Elapsed > TimeSpan.FromSeconds(10))
                            {
                                servers = Descendants(running.Id).Where(pid => Comm(pid) == ServerName).ToList();
                                lookedFor.Restart();
                            }
                            return servers;
                        });
                        still = sinceFrame = TimeSpan.Zero;
                    }
                }
                if (game is null) continue;
                if (ProcessTicks(game.Value) is long all and >= 0) GameProcessorSeconds = all / ThreadClock.TicksPerSecond;
                long now = MainThreadTicks(game.Value);
                if (now < 0) continue; // gone
                if (now != ticks) { ticks = now; still = TimeSpan.Zero; }
                why = afterCrash is TimeSpan after && after >= AfterCrashLimit
                    ? $"still there {AfterCrashLimit.TotalSeconds:0} s it could run after its log printed a crash's words"
                    : frames > 0 && sinceFrame >= FrameLimit
                        ? $"{NoFrameWords} {FrameLimit.TotalSeconds:0} s it could run: the last it counted was frame {frames}"
                    : frames == 0 && sinceFrame >= StartUpLimit
                        ? $"made no first frame within {StartUpLimit.TotalSeconds:0} s it could run of starting"
                    : frames < 0 && still >= StallLimit
                        ? $"stopped making frames: its main thread used no processor time for {StallLimit.TotalSeconds:0} s it could run"
                    : null;
            }
            if (why is null) continue;
            Stuck = why;
            Ended = kind;
            string took = $"{clock.Elapsed.TotalSeconds:0} s by the clock since the watch began, {Held.TotalSeconds:0} s of them held by the machine";
            End(kind, game, running, log, name, folder, $"{why}; {took}");
            break;
        }
        EndGroup(running, log, name);
        return Stuck;
    }

    // Every process of the run as it is now, by id and start time.
    private void Note(int root)
    {
        foreach (int pid in Descendants(root).Prepend(root))
            if (CrashDump.StartTime(pid) is long start) _seen.Add((pid, start));
    }

    void End(Ending kind, int? game, Process running, string log, string name, string folder, string why)
    {
        bool evidence = kind != Ending.RunnerStopped;
        string verb = kind == Ending.Stuck ? "is stuck" : "is ended";
        string what = !evidence ? "it is ended" : kind == Ending.ClockNet ? "its live backtrace is taken before it is ended"
            : "its live backtrace and core are taken before it is ended";
        Say(log, $"\nci: {name} {verb} ({why}): {what}\n");
        int? target = game;
        if (Tool || target is null)
        {
            // No game (a tool, or a game not found yet): the run's deepest process stands for it.
            var under = Descendants(running.Id);
            target = under.Count > 0 ? under[^1] : running.Id;
        }
        int pid = target.Value;
        if (evidence)
        {
            string kernel = CrashDump.KernelView(pid);
            if (CrashDump.AnyThreadInD(pid))
            {
                // A thread in D cannot be stopped by a debugger (gdb and gcore would wait on it for ever): the
                // kernel's view, then a core the kernel writes, woken by a dumping signal to a thread not in D.
                Say(log, $"ci: {name}'s threads as the kernel sees them (a thread in D cannot be stopped by a debugger):\n{kernel}\n");
                int? other = CrashDump.ThreadNotInD(pid);
                string? exe = CrashDump.Executable(pid);
                string? core = kind == Ending.ClockNet || other is null ? null : CrashDump.CoreBySignal(pid, other.Value, folder, ReadLimit);
                string text = other is null ? "ci: no core could be taken: every thread of it is in D, none can take a signal\n"
                    : core is null ? "ci: no core could be taken\n"
                    : $"{CrashDump.FrameThread}\n{CrashDump.ThreadOf(CrashDump.ReadThreads(core, exe), pid)}\n" +
                      $"ci: the kernel wrote its core, woken by SIGXCPU sent to thread {other}\nci: its live core is kept: {core}\n";
                Say(log, text);
            }
            else
            {
                string live = CrashDump.Live(pid, ReadLimit);
                string? core = kind == Ending.ClockNet ? null : CrashDump.LiveCore(pid, folder, ReadLimit);
                Say(log, $"ci: {name}'s live backtrace (gdb -p {pid}):\n{live}\n" +
                         (kind == Ending.ClockNet ? "" : core is null ? "ci: gcore could not take its core\n" : $"ci: its live core is kept: {core}\n"));
                if (kernel.Length > 0 && kind != Ending.Stuck) Say(log, $"ci: {name}'s threads as the kernel sees them:\n{kernel}\n");
            }
        }
        try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
    }

    static void Say(string log, string text)
    {
        File.AppendAllText(log, text);
        Console.WriteLine(text);
    }

    /// <summary>
    /// Ends what is left of the run's process group (the run's own: it starts under setsid) once its game is gone:
    /// whatever is stopped is let go with its SIGTERM (the X server then removes its lock and socket), and whatever is
    /// still there after that is killed.
    /// </summary>
    static void EndGroup(Process running, string log, string name)
    {
        int group = running.Id;
        if (running.WaitForExit(TimeSpan.FromSeconds(10)) && !GroupThere(group)) return;
        string left = string.Join(", ", GroupMembers(group).Select(p => $"{p} {Comm(p)} ({ThreadClock.State(p, p)})"));
        File.AppendAllText(log, $"ci: {name}'s own processes still there are ended: {left}\n");
        Signal("-TERM", group);
        Signal("-CONT", group);
        var wait = Stopwatch.StartNew();
        while (GroupThere(group) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(200);
        if (GroupThere(group)) Signal("-KILL", group);
        running.WaitForExit();
        wait.Restart();
        while (GroupThere(group) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(200);
    }

    static void Signal(string signal, int group)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, "--", "-" + group]) { RedirectStandardError = true });
        kill?.WaitForExit();
    }

    // The live processes (not zombies) of a process group.
    static List<int> GroupMembers(int group)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int p)) continue;
            string? stat = TryRead(Path.Combine(dir, "stat"));
            if (stat is null) continue;
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (f.Length > 2 && f[0] != "Z" && f[2] == group.ToString(System.Globalization.CultureInfo.InvariantCulture)) found.Add(p);
        }
        return found;
    }

    static bool GroupThere(int group) => GroupMembers(group).Count > 0;

    /// <summary>The frames a game counted in its frame file (FrameBeat: the number first), or null before it wrote one.</summary>
    public static long? FramesMade(string path)
    {
        string? text = TryRead(path);
        if (text is null) return null;
        int end = 0;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return end > 0 && long.TryParse(text.AsSpan(0, end), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : null;
    }

    static string ReadFrom(string path, ref long offset)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length <= offset) return "";
        // The words are looked for line by line: keep a partial last line for the next look.
        f.Seek(offset, SeekOrigin.Begin);
        var bytes = new byte[f.Length - offset];
        int n = f.Read(bytes, 0, bytes.Length);
        int end = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, n - 1));
        if (end < 0) return "";
        offset += end + 1;
        return Encoding.UTF8.GetString(bytes, 0, end + 1);
    }

    /// <summary>The processes under <paramref name="pid"/>, nearer ones first.</summary>
    public static List<int> Descendants(int pid)
    {
        var parent = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int p)) continue;
            string? stat = TryRead(Path.Combine(dir, "stat"));
            if (stat is null) continue;
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (f.Length > 1 && int.TryParse(f[1], out int pp)) parent[p] = pp;
        }
        var found = new List<int>();
        var wave = new List<int> { pid };
        while (wave.Count > 0)
        {
            wave = parent.Where(kv => wave.Contains(kv.Value)).Select(kv => kv.Key).ToList();
            found.AddRange(wave);
        }
        return found;
    }

    static string? Comm(int pid) => TryRead($"/proc/{pid}/comm")?.Trim();

    /// <summary>The game's processor time (every thread's), at the last look that found it.</summary>
    public double GameProcessorSeconds { get; private set; }

    /// <summary>The processor time (user and system ticks) of the whole process; -1 when it is gone.</summary>
    public static long ProcessTicks(int pid)
    {
        string? stat = TryRead($"/proc/{pid}/stat");
        if (stat is null) return -1;
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return f.Length > 12 && long.TryParse(f[11], out long u) && long.TryParse(f[12], out long s) ? u + s : -1;
    }

    /// <summary>The processor time (user and system ticks) of the process's main thread; -1 when it is gone.</summary>
    public static long MainThreadTicks(int pid)
    {
        string? stat = TryRead($"/proc/{pid}/task/{pid}/stat");
        if (stat is null) return -1;
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime 14 and stime 15 (1-based over the whole line).
        return f.Length > 12 && long.TryParse(f[11], out long u) && long.TryParse(f[12], out long s) ? u + s : -1;
    }

    static string? TryRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
