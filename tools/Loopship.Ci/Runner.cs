using System.Diagnostics;

namespace Loopship.Ci;

/// <summary>A run ended: how long it took and what its shots and checks gave.</summary>
public sealed record RunReport(Run Run, double Seconds, int ExitCode, List<Result> Results)
{
    /// <summary>What the run keeps of its cores, when it had one (<see cref="CrashDump.Keep"/>).</summary>
    public string? Kept { get; init; }

    public int Passed => Results.Count(r => r.Passed);
    public int Failed => Results.Count(r => !r.Passed);
}

/// <summary>
/// Runs the table's jobs side by side, the longest first, at most <see cref="Parallel"/> at once; each job's runs one
/// after another. Once <see cref="MoreWhen"/> holds (the work beside the runner is done), up to
/// <see cref="MoreParallel"/> at once. The playing of one run is given (<see cref="Play"/>), so the order and the
/// counts are testable without a window.
/// </summary>
public sealed class Runner(string outDir, int parallel, Func<Run, int, string, int> play, IReadOnlyDictionary<string, double>? timings = null)
{
    public int Parallel { get; } = Math.Max(1, parallel);

    /// <summary>How many may play at once after <see cref="MoreWhen"/> holds (no more than <see cref="Parallel"/> without it).</summary>
    public int MoreParallel { get; init; }

    /// <summary>Asked now and then (every <see cref="MorePoll"/>) while runs wait for a slot: null never holds.</summary>
    public Func<bool>? MoreWhen { get; init; }

    public TimeSpan MorePoll { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Plays a run (the run, the slot playing it, its log's path) and gives its exit code.</summary>
    public Func<Run, int, string, int> Play { get; } = play;

    /// <summary>The runs the last <see cref="RunAll"/> did not start: the runner was stopped, or CI's clock net came.</summary>
    public List<Run> NotPlayed => notPlayed;

    private readonly List<Run> notPlayed = [];

    public string LogPath(Run run) => Path.Combine(outDir, "logs", run.Name + ".log");

    /// <summary>A run's expected seconds: its time on an earlier run, else a guess from its frames.</summary>
    public double Estimate(Run run) =>
        timings is not null && timings.TryGetValue(run.Name, out double s) ? s : 5 + run.Frames / 60.0;

    /// <summary>The jobs longest first (ties in the table's order).</summary>
    public List<List<Run>> Order(IEnumerable<Run> runs) =>
        Table.Jobs(runs).Select((job, i) => (job, i)).OrderByDescending(t => t.job.Sum(Estimate)).ThenBy(t => t.i)
            .Select(t => t.job).ToList();

    /// <summary>Plays every run, reporting each as it ends (from several threads, one at a time).</summary>
    public List<RunReport> RunAll(IEnumerable<Run> runs, Action<RunReport>? ended = null)
    {
        Directory.CreateDirectory(Path.Combine(outDir, "logs"));
        var queue = new Queue<List<Run>>(Order(runs));
        var reports = new List<RunReport>();
        notPlayed.Clear();
        var gate = new object();
        void Slot(int slot)
        {
            while (true)
            {
                List<Run> job;
                lock (gate) { if (!queue.TryDequeue(out job!)) return; }
                foreach (var run in job)
                {
                    if (!MayStart)
                    {
                        lock (gate) { notPlayed.Add(run); }
                        continue;
                    }
                    var watch = Stopwatch.StartNew();
                    string log = LogPath(run);
                    int code;
                    try { code = Play(run, slot, log); }
                    catch (Exception e) { code = -1; File.AppendAllText(log, $"\nci: could not start the run: {e.Message}\n"); }
                    var outcome = new Outcome(code, File.Exists(log) ? File.ReadAllText(log) : "", outDir,
                        name => File.Exists(Path.Combine(outDir, "logs", name + ".log")) ? File.ReadAllText(Path.Combine(outDir, "logs", name + ".log")) : null);
                    var report = new RunReport(run, watch.Elapsed.TotalSeconds, code, Checks.All(run, outcome));
                    report = report with { Kept = CrashDump.Keep(outDir, report, log, out _) };
                    lock (gate) { reports.Add(report); ended?.Invoke(report); }
                }
            }
        }
        // The slots beyond the first open once the condition holds, as long as jobs wait for them.
        void LaterSlot(int slot)
        {
            while (true)
            {
                lock (gate) { if (queue.Count == 0) return; }
                if (MoreWhen!()) break;
                Thread.Sleep(MorePoll);
            }
            Slot(slot);
        }
        int later = MoreWhen is null ? 0 : Math.Max(0, MoreParallel - Parallel);
        var threads = Enumerable.Range(0, Parallel + later)
            .Select(i => new Thread(i < Parallel ? () => Slot(i) : () => LaterSlot(i))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return reports;
    }

    /// <summary>
    /// The real play: the Release host under its own Xvfb server (the slot picks the server numbers it may take) in
    /// software rendering, or headless, or a tool project; its data folder data/NAME (a run after another plays over
    /// the other's); every output into the log. The game plays in its own folder (<see cref="CrashDump"/>: its core,
    /// its own exit code), watched (<see cref="Watch"/>); an argument naming a file of the tree is given as its full
    /// path, as the game's working directory is its folder.
    /// </summary>
    public static int PlayProcess(Run run, int slot, string log, string root, string outDir, IReadOnlyDictionary<string, Run> byName)
    {
        var first = run;
        while (first.After is not null) first = byName[first.After];
        string data = Path.Combine(outDir, "data", first.Name);
        var args = run.Args.Select(a => InTree(a.Replace("{out}", outDir), root)).ToList();
        var cmd = new List<string>();
        bool game = run.Tool is null, window = game && !run.Headless;
        string folder = CrashDump.FolderOf(outDir, run);
        string? xvfbTemp = null;
        if (!game)
            cmd.AddRange(["dotnet", "run", "--no-build", "-c", "Release", "--project", run.Tool!, "--", .. args]);
        else
        {
            if (window)
            {
                xvfbTemp = Path.Combine(outDir, "xvfb-tmp", run.Name);
                Directory.CreateDirectory(xvfbTemp);
                cmd.AddRange(UnderXvfb(100 + 10 * slot, xvfbTemp, Environment.GetEnvironmentVariable("TMPDIR")));
            }
            cmd.AddRange(["/bin/sh", "-c", CrashDump.Wrapper, "sh", folder]);
            if (run.Timed) cmd.AddRange(["/usr/bin/time", "-v"]);
            cmd.AddRange(["dotnet", Path.Combine(root, "src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll"), "--data-dir", data, .. args]);
            foreach (var shot in run.Shots)
            {
                string picture = Path.Combine(outDir, shot.Picture);
                Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
                cmd.AddRange(["--screenshot-on", $"{shot.Event}:{picture}"]);
            }
        }
        foreach (var a in args.Where(a => a.StartsWith(outDir, StringComparison.Ordinal)))
            Directory.CreateDirectory(Path.GetDirectoryName(a)!);
        // The run in a session and process group of its own (setsid), which the watch ends whole once it has ended
        // the game, whatever is stopped in it; no clock limit around it: the watch's limits count the time it could run.
        var psi = new ProcessStartInfo("setsid") { WorkingDirectory = root };
        psi.ArgumentList.Add("/bin/sh");
        psi.ArgumentList.Add("-c");
        // The log is opened for appending: the runner's own lines (the watch's, a core's backtrace) go after what the
        // run wrote, and a line the shells write after the game is killed cannot overwrite them.
        psi.ArgumentList.Add("log=$1; shift; : >\"$log\"; exec \"$@\" >>\"$log\" 2>&1 </dev/null");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add(log);
        foreach (var c in cmd) psi.ArgumentList.Add(c);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // No rasterizer thread, unless the caller says otherwise: the software renderer rasterizes on the thread that
        // draws. Many windows play at once, and its own threads cost more processor time than they save (seven
        // tutorial runs side by side took 50 processor seconds each with one thread, 55 with two or four, 66 with one
        // a processor; a staff roll to frame 4000 took 38.0 with none, 38.3 with one); and with a rasterizer
        // thread Mesa 22.3 can free the fence that thread is still signalling (the drawing thread reads the fence done
        // without its lock, reuses its scene and queues the next), where a staff roll hung: the rasterizer thread in the
        // broadcast inside the freed fence, the drawing thread waiting for it in the swap (docs/measurements.md).
        // Only a count is a caller's value (an empty or other one would have Mesa start a thread a processor).
        string? threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS")?.Trim();
        if (string.IsNullOrEmpty(threads) || !threads.All(char.IsAsciiDigit)) psi.Environment["LP_NUM_THREADS"] = "0";
        if (game)
        {
            foreach (var (name, value) in CrashDump.Prepare(outDir, run)) psi.Environment[name] = value;
            psi.Environment["LOOPSHIP_FRAME_FILE"] = CrashDump.FrameFileOf(outDir, run);
            if (run.Fault is not null)
            {
                psi.Environment["LD_PRELOAD"] = FaultLibrary(root, outDir);
                psi.Environment["LOOPSHIP_FAULT"] = run.Fault;
            }
        }
        using var p = Process.Start(psi)!;
        lock (Playing) Playing.Add(p.Id);
        var watch = new Watch
        {
            Tool = !game,
            Limit = TimeSpan.FromSeconds(TimeoutSeconds(run)),
            StoppedLimit = TimeSpan.FromSeconds(Math.Min(TimeoutSeconds(run), StoppedSeconds)),
            ClockNet = ClockNet,
            Stopping = () => Stopping,
            ReadLimit = ClockNet is DateTime net && net - DateTime.UtcNow < TimeSpan.FromMinutes(10) ? TimeSpan.FromMinutes(1) : CrashDump.ReadLimit,
        };
        watch.Run(p, CrashDump.PidFileOf(outDir, run), log, run.Name, folder, game ? CrashDump.FrameFileOf(outDir, run) : null);
        p.WaitForExit();
        lock (Playing) Playing.Remove(p.Id);
        if (xvfbTemp is not null)
            try { Directory.Delete(xvfbTemp, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        int code = watch.Ended switch
        {
            Ending.Limit => LimitExit,
            Ending.RunnerStopped => StoppedExit,
            not null => Checks.HungExit,
            null => game ? CrashDump.GameExit(outDir, run) ?? p.ExitCode : p.ExitCode,
        };
        if (game && watch.Ended is null && code != p.ExitCode)
            File.AppendAllText(log, $"\nci: {(window ? "xvfb-run" : "the run")} ended with {p.ExitCode}; the game's own exit code was {code}\n");
        if (game && watch.Ended != Ending.RunnerStopped) CrashDump.Settle(outDir, run, code, log);
        // The evidence taken, a process of the run that was ended (by the watch, its limit, a net, the runner's stop,
        // or that died before its runtime could clean up) leaves its runtime's pipes and socket in the temporary
        // folder: every such process's go now, by its id and start time, once it is gone.
        var removed = watch.Seen.SelectMany(s => CrashDump.RemoveRuntimeEntries(s.Pid, s.Start)).ToList();
        if (removed.Count > 0)
            File.AppendAllText(log, $"ci: the runtime's entries its ended processes left are removed: {string.Join(", ", removed)}\n");
        return code;
    }

    /// <summary>
    /// The start of a command under its own Xvfb server (the first free number from <paramref name="serverNumber"/>
    /// on). xvfb-run makes a folder for its X authority file in TMPDIR and removes it only when it exits on its own:
    /// a run ended by its time limit or by the runner's stop ends its shell without that clean-up. So it makes that
    /// folder in <paramref name="ownTemp"/>, which the caller removes after the run; the command under it gets
    /// <paramref name="commandTemp"/> as its TMPDIR again (null: none, as the runner has none).
    /// </summary>
    public static List<string> UnderXvfb(int serverNumber, string ownTemp, string? commandTemp)
    {
        var cmd = new List<string> { "env", "TMPDIR=" + ownTemp, "xvfb-run", "-a", "-n", serverNumber.ToString(),
            "-s", "-screen 0 1280x720x24" };
        cmd.AddRange(commandTemp is null ? ["env", "-u", "TMPDIR"] : ["env", "TMPDIR=" + commandTemp]);
        return cmd;
    }

    /// <summary>An argument naming a file or folder of the tree by a relative path, as its full path.</summary>
    public static string InTree(string arg, string root) =>
        !arg.StartsWith('-') && arg.Contains('/') && !Path.IsPathRooted(arg)
        && (File.Exists(Path.Combine(root, arg)) || Directory.Exists(Path.Combine(root, arg)))
            ? Path.GetFullPath(Path.Combine(root, arg))
            : arg;

    static readonly object FaultGate = new();

    /// <summary>fault.c built (once a runner) into the output folder: the library a fault row preloads.</summary>
    public static string FaultLibrary(string root, string outDir)
    {
        lock (FaultGate)
        {
            string lib = Path.Combine(outDir, "fault", "libfault.so");
            if (File.Exists(lib)) return lib;
            Directory.CreateDirectory(Path.GetDirectoryName(lib)!);
            var (ran, text) = CrashDump.Tool("gcc", ["-shared", "-fPIC", "-O0", "-o", lib, Path.Combine(root, "tools/Loopship.Ci/fault.c"), "-ldl", "-lpthread"],
                TimeSpan.FromMinutes(2));
            if (!ran) throw new InvalidOperationException("gcc is not available to build tools/Loopship.Ci/fault.c");
            if (!File.Exists(lib)) throw new InvalidOperationException("tools/Loopship.Ci/fault.c did not build: " + text);
            return lib;
        }
    }

    /// <summary>
    /// How long a run may play, in the time it could run (the watch's count: a machine that starves, pages or stops it
    /// takes none of it): its row's limit, else 25 minutes, or a tenth of a second a frame for the longest runs.
    /// </summary>
    public static int TimeoutSeconds(Run run) => run.Limit > 0 ? run.Limit : Math.Max(1500, run.Frames / 10);

    /// <summary>The exit code of a run ended at its limit (as timeout's), and of one ended by the runner's stop.</summary>
    public const int LimitExit = 124, StoppedExit = 143;

    /// <summary>How long, by the clock, a run stopped for good (state T) is waited for at most (a row's limit, when
    /// shorter, is its stop's net too).</summary>
    public static int StoppedSeconds { get; set; } = 600;

    /// <summary>CI's whole run's net by the clock (UTC): at it, every run still playing is ended with the reason and
    /// the backtrace it can take, and no run starts.</summary>
    public static DateTime? ClockNet { get; set; }

    static volatile bool s_stopping;

    /// <summary>True once the runner is stopped: no run starts, and the watches end the runs playing.</summary>
    public static bool Stopping => s_stopping;

    /// <summary>The runs playing now: each is a process group of its own (setsid makes one).</summary>
    static readonly HashSet<int> Playing = [];

    /// <summary>Stops the runner (its SIGTERM, SIGINT or SIGHUP): every run playing is ended by its watch within a
    /// look, its processes with it, and what they leave removed; no other run starts.</summary>
    public static void Stop() => s_stopping = true;

    /// <summary>Whether a run may still start: neither the runner's stop nor CI's clock net has come.</summary>
    public static bool MayStart => !Stopping && !(ClockNet is DateTime net && DateTime.UtcNow >= net);

    /// <summary>Reads "NAME SECONDS" lines (a file the runner writes after each run).</summary>
    public static Dictionary<string, double> ReadTimings(string path)
    {
        var t = new Dictionary<string, double>();
        if (!File.Exists(path)) return t;
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 2 && double.TryParse(f[1], System.Globalization.CultureInfo.InvariantCulture, out double s)) t[f[0]] = s;
        }
        return t;
    }
}
