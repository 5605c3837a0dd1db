using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Loopship.Tooling;

namespace Loopship.SaveFuzz;

/// <summary>The counts of one kind: by layer and outcome, its failures, and the worker time it took.</summary>
public sealed class KindTable(string kind)
{
    public string Kind { get; } = kind;
    public readonly SortedDictionary<string, int[]> Counts = new(StringComparer.Ordinal);
    public readonly List<(int Index, FuzzOutcome Outcome, string Layer, string Detail)> Failures = [];
    public double WorkerSeconds;
    public int Cases;
    /// <summary>The processor time of the cases, in all, and the case that took the most of it, with its clock time.</summary>
    public double ProcessorSeconds;
    public (int Index, double Processor, double Clock) Slowest = (-1, 0, 0);

    public static readonly FuzzOutcome[] Columns =
        [FuzzOutcome.Refused, FuzzOutcome.Loaded, FuzzOutcome.Thrown, FuzzOutcome.Crashed, FuzzOutcome.OverTime, FuzzOutcome.Hung,
         FuzzOutcome.OverMemory, FuzzOutcome.Changed];

    public static string Label(FuzzOutcome o) => o switch
    {
        FuzzOutcome.OverTime => "over 2 s cpu",
        FuzzOutcome.OverMemory => "over 256 MB",
        _ => o.ToString().ToLowerInvariant(),
    };

    public void Add(int index, FuzzOutcome o, string layer, string? detail, double processor = 0, double clock = 0)
    {
        lock (this)
        {
            ProcessorSeconds += processor;
            if (processor > Slowest.Processor) Slowest = (index, processor, clock);
            if (!Counts.TryGetValue(layer, out var row)) Counts[layer] = row = new int[Enum.GetValues<FuzzOutcome>().Length];
            row[(int)o]++;
            Cases++;
            // The first lines only: the whole detail is in the kept case.
            if (o is not (FuzzOutcome.Refused or FuzzOutcome.Loaded)) Failures.Add((index, o, layer, detail is { Length: > 400 } d ? d[..400] : detail ?? ""));
        }
    }

    public int Count(FuzzOutcome o) => Counts.Values.Sum(r => r[(int)o]);

    public string Table()
    {
        var sb = new StringBuilder();
        sb.Append($"{"layer",-22}{"cases",9}");
        foreach (var o in Columns) sb.Append($"{Label(o),13}");
        sb.AppendLine();
        void Row(string name, Func<FuzzOutcome, int> n)
        {
            sb.Append($"{name,-22}{Columns.Sum(n),9}");
            foreach (var o in Columns) sb.Append($"{n(o),13}");
            sb.AppendLine();
        }
        foreach (var (layer, row) in Counts) Row(layer, o => row[(int)o]);
        Row("total", Count);
        return sb.ToString();
    }
}

/// <summary>
/// Runs the kinds' cases in worker processes side by side: each worker (this program with <c>--worker</c>) makes
/// and runs a batch of cases of one kind and prints one line per case, so a case that kills its process (a native
/// fault) or never ends is counted and kept, and the batch goes on in a new worker from the case after it.
/// </summary>
public sealed class KindRunner
{
    /// <summary>The processor time a case may take: its own work's (<see cref="CaseProcessor"/>), measured around it.</summary>
    public const double ProcessorLimit = 2;

    /// <summary>A case still running after the worker could run this long is hung (<see cref="CouldRun"/>: a worker
    /// the machine starves, freezes or pages is waited for).</summary>
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    /// <summary>A worker that prints nothing while it could run this long (past a case's hang limit and its letting
    /// go) is ended, and its case counted as hung.</summary>
    public static TimeSpan KillAfter = HangAfter + TimeSpan.FromSeconds(30);

    /// <summary>The worker's start-up (its kind set up, before its first line) may take this long while it could run.</summary>
    public static TimeSpan StartUpAfter = TimeSpan.FromSeconds(180);

    /// <summary>The last net, by the clock alone: far above what any loaded machine takes over a case.</summary>
    public static readonly TimeSpan ClockNet = TimeSpan.FromMinutes(30);

    /// <summary>How often a watch of a worker or a case looks at what it could run.</summary>
    public static TimeSpan Poll = TimeSpan.FromMilliseconds(250);

    public required int Seed { get; init; }
    public required int Jobs { get; init; }
    public required string KeepDir { get; init; }
    public Action<string>? Progress { get; init; }

    private record Batch(string Kind, int From, int To);

    /// <summary>Runs the count of cases of each kind given.</summary>
    public Dictionary<string, KindTable> Run(IReadOnlyDictionary<string, int> counts, int? batchSize = null)
    {
        var kinds = counts.Keys.ToList();
        var tables = kinds.ToDictionary(k => k, k => new KindTable(k));
        var queue = new ConcurrentQueue<Batch>();
        // The kinds' batches in turn, so that every kind is under way from the start.
        var perKind = kinds.Select(k =>
        {
            int cases = counts[k];
            int size = batchSize ?? Math.Clamp(cases / (Jobs * 2) + 1, 50, k is "font" or "startup" ? 500 : 20_000);
            var list = new List<Batch>();
            for (int from = 0; from < cases; from += size) list.Add(new Batch(k, from, Math.Min(cases, from + size)));
            return list;
        }).ToList();
        for (int i = 0; perKind.Any(l => i < l.Count); i++)
            foreach (var l in perKind) if (i < l.Count) queue.Enqueue(l[i]);

        var workers = Enumerable.Range(0, Jobs).Select(_ => Task.Run(() =>
        {
            while (!Volatile.Read(ref s_stopping) && queue.TryDequeue(out var b)) RunBatch(b, tables[b.Kind], queue);
        })).ToArray();
        Task.WaitAll(workers);
        return tables;
    }

    private static (string File, string Prefix) Self()
    {
        string process = Environment.ProcessPath!;
        string dll = typeof(KindRunner).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, "\"" + dll + "\" ") : (process, "");
    }

    private void RunBatch(Batch b, KindTable table, ConcurrentQueue<Batch> queue)
    {
        var (file, prefix) = Self();
        var psi = new ProcessStartInfo(file, prefix + $"--worker --kind {b.Kind} --seed {Seed} --from {b.From} --to {b.To} --keep \"{KeepDir}\"")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // A case that asks for more than this gets an OutOfMemoryException instead of the machine's memory.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0xC0000000";
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        psi.Environment["DOTNET_gcServer"] = "0";
        // A temporary folder of the worker's own, removed once it is gone: a worker that is ended (a hang) or dies (a
        // native fault) leaves its kind's scratch folder and its runtime's pipes and socket there.
        var clock = Stopwatch.StartNew();
        if (StartKept(psi) is not var (p, tmp)) return;
        using var _ = p;
        try { Watch(p, b, table, queue, clock); }
        finally
        {
            bool gone = p.WaitForExit(10_000);
            lock (Live) Live.Remove(p);
            if (gone) RemoveWorkerTemp(tmp);
        }
    }

    /// <summary>Makes a worker's temporary folder in this process's: a short name, as the runtime's socket in it
    /// must fit a socket's path.</summary>
    public static string WorkerTemp()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lsfw-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void RemoveWorkerTemp(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The entries a process's runtime makes in the temporary folder ($TMPDIR, else /tmp): the debugger's two pipes and
    /// the diagnostic socket, named by its process id and start time. The runtime removes them as it exits on its own;
    /// a process that was ended or died leaves them: they go once it is gone, only those of that process, by its id
    /// and start time, never another's. (A worker's go with the temporary folder of its own it is given.)
    /// </summary>
    public static List<string> RemoveRuntimeEntries(int pid, long start, string? tempDir = null) => Tooling.RuntimeEntries.Remove(pid, start, tempDir);

    /// <summary>A process's start time (/proc/PID/stat's 22nd field, clock ticks after boot), or null when it is gone.</summary>
    public static long? StartTime(int pid) => Tooling.RuntimeEntries.StartTime(pid);

    // The workers under way (and the processes that make a lost case again): ended with the runner.
    private static readonly Dictionary<Process, string> Live = [];

    private static readonly List<System.Runtime.InteropServices.PosixSignalRegistration> Signals = [];

    // Set once the process is stopped by a signal: no worker starts after it.
    private static bool s_stopping;

    static KindRunner()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndWorkers();
    }

    /// <summary>
    /// The tool's answer to SIGTERM and SIGINT (a time limit's, a user's): no worker starts any more, every worker
    /// under way is ended with what it runs and its folder removed once it is gone, and the process then exits
    /// (128 and the signal's number) through its exit, which removes every scratch folder still there
    /// (<see cref="Scratch"/>): dying of the signal itself would skip that. Called first thing by the tool.
    /// </summary>
    public static void HandleSignals()
    {
        lock (Signals)
        {
            if (Signals.Count > 0) return;
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT })
                Signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    lock (Live) s_stopping = true; // no process starts after this
                    int code = 128 + (context.Signal == System.Runtime.InteropServices.PosixSignal.SIGINT ? 2 : 15);
                    // From a thread of its own: an exit inside the handler waits on the handler's own end.
                    new Thread(() =>
                    {
                        EndWorkers();
                        Console.Out.Flush();
                        Environment.Exit(code);
                    }) { Name = "fuzz stop" }.Start();
                }));
        }
    }

    // Starts a process for the runner in a temporary folder of its own (its TMPDIR), kept among those ended with it;
    // null once the runner is being stopped. All under the lock the stop takes: a process started is one the stop
    // sees, and none starts after it.
    private static (Process P, string Tmp)? StartKept(ProcessStartInfo psi)
    {
        lock (Live)
        {
            if (s_stopping) return null;
            string tmp = WorkerTemp();
            psi.Environment["TMPDIR"] = tmp;
            Process p;
            try { p = Process.Start(psi)!; }
            catch { RemoveWorkerTemp(tmp); throw; }
            Live.Add(p, tmp);
            return (p, tmp);
        }
    }

    private static void EndWorkers()
    {
        KeyValuePair<Process, string>[] live;
        lock (Live) live = [.. Live];
        foreach (var (p, _) in live)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (Exception) { } // already gone
        }
        foreach (var (p, tmp) in live)
            try { if (p.WaitForExit(5000)) RemoveWorkerTemp(tmp); } catch (Exception) { }
    }

    /// <summary>
    /// Reads a worker's lines on a thread of its own (a reader on the pool waits for a pool thread on a machine whose
    /// pool is busy), each given to <paramref name="line"/>, then <paramref name="end"/> once they end; gives the
    /// thread. It holds the stream itself, so a read after the worker is disposed ends the thread, not the process
    /// that reads.
    /// </summary>
    public static Thread ReadLines(Process p, Action<string> line, Action end, string name)
    {
        var stdout = p.StandardOutput;
        var reader = new Thread(() =>
        {
            try
            {
                string? l;
                while ((l = stdout.ReadLine()) is not null) line(l);
            }
            catch (Exception e) when (e is ObjectDisposedException or IOException or InvalidOperationException) { }
            finally { end(); }
        }) { IsBackground = true, Name = name };
        reader.Start();
        return reader;
    }

    private void Watch(Process p, Batch b, KindTable table, ConcurrentQueue<Batch> queue, Stopwatch clock)
    {
        var stderr = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) { if (stderr.Length < 20_000) stderr.AppendLine(e.Data); } };
        p.BeginErrorReadLine();
        int next = b.From;
        bool ready = false, done = false, printedHung = false, killed = false;
        var lines = new BlockingCollection<string?>();
        var reader = ReadLines(p, lines.Add, () => lines.Add(null), "fuzz worker lines");
        // The silence counted is the time the worker could run without a line (a worker the machine holds is waited for).
        var silence = new CouldRun(p.Id);
        while (true)
        {
            var wait = ready ? KillAfter : StartUpAfter;
            string? line = null;
            if (!CouldRun.WaitWhileRunnable(poll => lines.TryTake(out line, poll), wait, ClockNet, Poll, silence))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                string why = silence.Runnable >= wait
                    ? $"no result for {wait.TotalSeconds:F0} s while it could run ({silence.Clock.TotalSeconds:F0} s by the clock)"
                    : $"no result for {silence.Clock.TotalMinutes:F0} min by the clock ({silence.Runnable.TotalSeconds:F0} s of it it could run)";
                Lost(b.Kind, next, FuzzOutcome.Hung, table, why + ": the worker was ended");
                killed = true;
                break;
            }
            silence = new CouldRun(p.Id);
            if (line is null) break;
            if (line == "@@ready") { ready = true; continue; }
            if (line == "@@done") { done = true; continue; }
            if (!line.StartsWith("@@R\t", StringComparison.Ordinal)) continue;
            var f = line.Split('\t', 7);
            int index = int.Parse(f[1], CultureInfo.InvariantCulture);
            var outcome = Enum.Parse<FuzzOutcome>(f[2]);
            double processor = double.Parse(f[3], CultureInfo.InvariantCulture), caseClock = double.Parse(f[4], CultureInfo.InvariantCulture);
            table.Add(index, outcome, f[5], f.Length > 6 ? f[6].Replace("\\n", "\n") : null, processor, caseClock);
            next = index + 1;
            if (next % 1000 == 0) Progress?.Invoke($"{b.Kind}: case {next}");
            if (outcome == FuzzOutcome.Hung) printedHung = true; // the worker ends after it
        }
        p.WaitForExit(10_000);
        reader.Join(5000);
        lock (table) table.WorkerSeconds += clock.Elapsed.TotalSeconds;
        if (!done && next < b.To)
        {
            // The worker died or was ended: the case it was on is counted and kept (by the worker itself when it
            // told of its own hang, by the runner otherwise), and the rest of the batch goes on from the case after.
            if (killed) next++;
            else if (!printedHung)
            {
                int code = p.HasExited ? p.ExitCode : -1;
                string tail;
                lock (stderr) tail = string.Join("\n", stderr.ToString().Split('\n').TakeLast(30));
                Lost(b.Kind, next, FuzzOutcome.Crashed, table, $"the worker ended with exit code {code}\n{tail}");
                next++;
            }
            if (next < b.To) queue.Enqueue(new Batch(b.Kind, next, b.To));
        }
    }

    // A case whose worker died or was ended: counted, and made again by a process of its own to be kept.
    private void Lost(string kind, int index, FuzzOutcome outcome, KindTable table, string detail)
    {
        var (file, prefix) = Self();
        var psi = new ProcessStartInfo(file, prefix + $"--kind {kind} --seed {Seed} --case {index} --keep-only \"{KeepDir}\" --outcome {outcome}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // A folder of its own, as a worker's: ended with the runner, it leaves its runtime's entries there.
        string made = "";
        if (StartKept(psi) is var (p, tmp))
            using (p)
            {
                try
                {
                    made = p.StandardOutput.ReadToEnd();
                    p.WaitForExit(120_000);
                }
                finally
                {
                    bool gone = p.WaitForExit(10_000);
                    lock (Live) Live.Remove(p);
                    if (gone) RemoveWorkerTemp(tmp);
                }
            }
        // The first line names the case's layer: "KIND case I (LAYER): WHAT".
        var m = System.Text.RegularExpressions.Regex.Match(made, @"^\S+ case \d+ \(([^)]*)\)");
        table.Add(index, outcome, m.Success ? m.Groups[1].Value : "(not made again)", detail);
        string caseFile = Path.Combine(KeepDir, kind, $"case-{index}", "case.txt");
        if (File.Exists(caseFile)) File.AppendAllText(caseFile, "\n" + detail + "\n");
    }

    /// <summary>The worker: makes and runs cases from..to-1 of a kind, one result line each.</summary>
    public static int Worker(string kind, int seed, int from, int to, string keepDir)
    {
        using var k = FuzzKinds.Create(kind, seed);
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        stdout.WriteLine("@@ready");
        // The tool's checks of its own watch: a worker that hangs on its own before that case (waiting for nothing).
        int hangAt = int.TryParse(Environment.GetEnvironmentVariable("LOOPSHIP_FUZZ_HANG_AT"), out int at) ? at : -1;
        for (int i = from; i < to; i++)
        {
            if (i == hangAt) Thread.Sleep(Timeout.Infinite);
            KindCase c;
            try { c = k.Make(i); }
            catch (Exception e)
            {
                // A fault of the tool, not of the game: counted as thrown, so that it is seen.
                stdout.WriteLine($"@@R\t{i}\t{FuzzOutcome.Thrown}\t0\t0\t(making the case)\tthe case could not be made: {e.GetType().Name}: {e.Message}");
                continue;
            }
            var (outcome, detail, hung, took) = Measure(k, c);
            if (outcome is not (FuzzOutcome.Refused or FuzzOutcome.Loaded))
                c.WriteTo(Path.Combine(keepDir, kind, $"case-{i}"), kind, seed, KindTable.Label(outcome), detail);
            stdout.WriteLine(FormattableString.Invariant($"@@R\t{i}\t{outcome}\t{took.Processor:F3}\t{took.Clock:F3}\t{c.Layer}\t") +
                             (detail ?? "").Replace("\r", "").Replace("\n", "\\n").Replace("\t", " "));
            if (hung) { stdout.Flush(); Environment.Exit(3); }
        }
        stdout.WriteLine("@@done");
        return 0;
    }

    /// <summary>What a case took: its own work's processor time, the clock's, and what the worker's processor time
    /// around it held besides (the runtime's threads, its collections, the watch itself).</summary>
    public readonly record struct Took(double Processor, double Clock, double Besides = 0)
    {
        public string Text => FormattableString.Invariant($"took {Processor:F2} s of processor time, {Clock:F1} s by the clock") +
                              (Besides >= 0.05 ? FormattableString.Invariant($" (the worker {Besides:F2} s more besides the case's own)") : "");
    }

    /// <summary>
    /// Runs one case with its processor time and memory watched: the outcome, its detail, whether it never ended,
    /// and what it took. A case is judged by the processor time its own work takes (<see cref="ProcessorLimit"/>,
    /// <see cref="CaseProcessor"/>), which a busy machine does not stretch; a hang is the time the worker could run
    /// without the case ending (<see cref="HangAfter"/>), the clock only the last net (<see cref="ClockNet"/>).
    /// </summary>
    public static (FuzzOutcome, string?, bool Hung, Took) Measure(IFuzzKind k, KindCase c) =>
        Measure(k, c, () => k.Run(c), HangAfter, TimeSpan.FromSeconds(8));

    /// <summary>As <see cref="Measure(IFuzzKind, KindCase)"/>, over any work and hang limit (the tool's checks of the
    /// measure itself).</summary>
    public static (FuzzOutcome, string?, bool Hung, Took) Measure(IFuzzKind k, KindCase c, Func<(FuzzOutcome, string?)> run, TimeSpan hangAfter,
        TimeSpan letGoFor) => Measure(k.Native, () => k.Unblock(c), run, hangAfter, letGoFor);

    /// <summary>As <see cref="Measure(IFuzzKind, KindCase)"/>, over any work: <paramref name="throughNative"/> when the work
    /// goes through native code (its resident peak is counted too), <paramref name="unblock"/> what lets go of what the
    /// work may block on.</summary>
    public static (FuzzOutcome, string?, bool Hung, Took) Measure(bool throughNative, Action? unblock, Func<(FuzzOutcome, string?)> run,
        TimeSpan hangAfter, TimeSpan letGoFor)
    {
        long allocated = GC.GetTotalAllocatedBytes(false);
        var peak = throughNative ? ResidentPeak.Start() : default;
        var processor = CaseProcessor.Start();
        var clock = Stopwatch.StartNew();
        var work = Task.Run(run);
        // Most cases end within the first look; the time the worker could run is watched from then on (the first
        // look's time counted as could-run).
        bool ended = Ended(work, Poll);
        CouldRun? could = null;
        if (!ended)
        {
            could = CouldRun.Self();
            ended = CouldRun.WaitWhileRunnable(poll => Ended(work, poll), hangAfter - Poll, ClockNet, Poll, could);
        }
        // A case still running then is hung; one blocked on a FIFO is let go of it first, so that it ends as well.
        bool letGo = !ended && Unblocked(unblock, work, letGoFor);
        var took = processor.End(clock.Elapsed);
        if (!ended)
        {
            string after = could!.Runnable >= hangAfter - Poll
                ? $"still running after {hangAfter.TotalSeconds:F0} s it could run ({clock.Elapsed.TotalSeconds:F0} s by the clock)"
                : $"still running after {clock.Elapsed.TotalMinutes:F0} min by the clock";
            return (FuzzOutcome.Hung, $"{after}{(letGo ? " (it ended once let go of what it waited on)" : "")}; {took.Text}", true, took);
        }
        long managed = GC.GetTotalAllocatedBytes(false) - allocated;
        long native = throughNative ? peak.Grown : 0;
        long most = Math.Max(managed, native);
        FuzzOutcome outcome;
        string? detail;
        if (work.IsFaulted)
        {
            var e = work.Exception!.InnerException!;
            (outcome, detail) = (FuzzOutcome.Thrown, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
        }
        else (outcome, detail) = work.Result;
        if (outcome is FuzzOutcome.Refused or FuzzOutcome.Loaded)
        {
            if (took.Processor > ProcessorLimit) (outcome, detail) = (FuzzOutcome.OverTime, $"{took.Text} ({outcome})");
            else if (most > 256L << 20) (outcome, detail) = (FuzzOutcome.OverMemory, $"{most >> 20} MB ({(managed >= native ? "allocated" : "resident")}; {outcome})");
        }
        // A failure's detail says what the case took (the time's own says it first).
        if (outcome is not (FuzzOutcome.Refused or FuzzOutcome.Loaded or FuzzOutcome.OverTime)) detail = $"{detail}\n{took.Text}";
        return (outcome, detail, false, took);
    }

    // A case past its time is let go of what it blocks on, again and again (a start that opens a FIFO more than
    // once), for a while more at most (eight seconds in a worker).
    private static bool Unblocked(Action? unblock, Task work, TimeSpan letGoFor)
    {
        for (int i = 0; i < letGoFor.TotalMilliseconds / 100; i++)
        {
            unblock?.Invoke();
            if (Ended(work, TimeSpan.FromMilliseconds(100))) return true;
        }
        return false;
    }

    // Whether the work ended within the time, however it ended (its fault is read from the task after).
    private static bool Ended(Task work, TimeSpan time) => ((IAsyncResult)work).AsyncWaitHandle.WaitOne(time);

    internal static long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }
}

/// <summary>
/// The growth of this process's resident memory from a moment on (Linux): the kernel's resident peak is set back to
/// the resident size at that moment (5 to /proc/self/clear_refs) and read back as the base, so that the peak and its
/// base are the same instant's. A base read as the resident size after the reset took in whatever was freed between
/// the two reads: a worker whose earlier cases left a large collected heap had a collection, its decommit paced by the
/// clock, fall there (triggered by the read's own allocation), and a case of a few hundred kilobytes counted the
/// hundreds of megabytes given back as its own. Where the peak cannot be set back, the base is the process's peak
/// so far, and the growth is what goes past it (never an earlier case's peak).
/// </summary>
public readonly struct ResidentPeak
{
    private readonly long _base;

    private ResidentPeak(long b) => _base = b;

    /// <summary>From now on; <paramref name="meanwhile"/> runs between the reset and the reading of the base (what
    /// the process does there, as a collection that gives memory back: the tool's checks of the measure).</summary>
    public static ResidentPeak Start(Action? meanwhile = null)
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        meanwhile?.Invoke();
        return new ResidentPeak(KindRunner.Status("VmHWM:"));
    }

    /// <summary>How far the resident peak has gone past the base, in bytes.</summary>
    public long Grown => Math.Max(0, KindRunner.Status("VmHWM:") - _base);
}

/// <summary>
/// The processor time of a case's own work: the worker's (all its threads, those that ended among them, so that work
/// the case hands to a thread of its own or of the pool counts) less what is not the case's: the runtime's own
/// threads (its background collector, its compiler of hot methods, its finalizer and the like, by their names), the
/// collections' pauses on the case's threads (a worker whose heap earlier cases filled, on a machine short of memory,
/// collects often and long, whatever the case does; its memory is judged apart), and the thread that watches the case.
/// A loaded machine changes none of it: what the case does with the processor is the same alone.
/// </summary>
public readonly struct CaseProcessor
{
    private readonly TimeSpan _process, _paused;
    private readonly long[] _runtime;
    private readonly int[] _tids;
    private readonly long _watch;
    private readonly int _watcher;

    private CaseProcessor(TimeSpan process, TimeSpan paused, int[] tids, long[] runtime, long watch, int watcher) =>
        (_process, _paused, _tids, _runtime, _watch, _watcher) = (process, paused, tids, runtime, watch, watcher);

    [ThreadStatic] private static int t_id;

    /// <summary>From now on, watched from this thread.</summary>
    public static CaseProcessor Start()
    {
        if (t_id == 0) t_id = Tooling.ThreadClock.CurrentId();
        int[] tids = RuntimeThreads();
        var runtime = new long[tids.Length];
        for (int i = 0; i < tids.Length; i++) runtime[i] = Tooling.ThreadClock.CpuNanoseconds(tids[i]);
        long watch = Tooling.ThreadClock.CpuNanoseconds(t_id);
        return new CaseProcessor(Environment.CpuUsage.TotalTime, GC.GetTotalPauseDuration(), tids, runtime, watch, t_id);
    }

    /// <summary>What the case took, with the clock's time given.</summary>
    public KindRunner.Took End(TimeSpan clock)
    {
        // Each runtime thread's own growth (one that ended meanwhile took its time with it, and the case is charged
        // with it; one begun meanwhile is the case's until the next case).
        long runtime = 0;
        for (int i = 0; i < _tids.Length; i++)
        {
            long now = Tooling.ThreadClock.CpuNanoseconds(_tids[i]);
            if (now >= 0 && _runtime[i] >= 0) runtime += Math.Max(0, now - _runtime[i]);
            else s_rescan = true;
        }
        long watchNow = Tooling.ThreadClock.CpuNanoseconds(_watcher);
        double watch = watchNow >= 0 && _watch >= 0 ? Math.Max(0, watchNow - _watch) / 1e9 : 0;
        double paused = Math.Max(0, (GC.GetTotalPauseDuration() - _paused).TotalSeconds);
        double all = (Environment.CpuUsage.TotalTime - _process).TotalSeconds;
        double own = Math.Max(0, all - runtime / 1e9 - watch - paused);
        return new KindRunner.Took(own, clock.TotalSeconds, all - own);
    }

    // The names the runtime gives its own threads (the kernel keeps 15 characters); the pool's workers, which run
    // the case and what it hands on, are the case's.
    private static readonly string[] Runtime =
        [".NET BGC", ".NET Server GC", ".NET Tiered Com", ".NET Finalizer", ".NET SigHandler", ".NET EventPipe", ".NET Debugger",
         ".NET DebugPipe", ".NET SynchManag", ".NET TP Gate", ".NET TP Wait", ".NET Timer"];

    // The runtime's threads as last listed: listed again a second later, or once one of them has ended (its compiler
    // of hot methods ends when it is idle and comes back as another thread).
    private static int[] s_tids = [];
    private static long s_listed = long.MinValue;
    private static bool s_rescan = true;

    /// <summary>The ids of the runtime's own threads.</summary>
    internal static int[] RuntimeThreads()
    {
        long now = Environment.TickCount64;
        if (!s_rescan && now - s_listed < 1000) return s_tids;
        var found = new List<int>();
        int pid = Environment.ProcessId;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                if (!int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int tid)) continue;
                string? name = Tooling.ThreadClock.TryRead(Path.Combine(task, "comm"))?.TrimEnd('\n');
                if (name is not null && Array.Exists(Runtime, n => name.StartsWith(n, StringComparison.Ordinal))) found.Add(tid);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        (s_tids, s_listed, s_rescan) = ([.. found], now, false);
        return s_tids;
    }
}
