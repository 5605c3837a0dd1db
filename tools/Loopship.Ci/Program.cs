using Loopship.Ci;

// The window runs of CI from one table (runs.txt beside this file): run them side by side and count their shots and
// checks. Options: --list (one line a shot: "shot RUN EVENT FILE"), --only NAME... (those runs and the runs they
// play after), --table FILE, --out DIR (default artifacts/ci), --parallel N (default CI_PARALLEL or half the
// processors), --more-when FILE N (once FILE exists, N at once: CI makes it when the work beside the runner is done),
// --timings FILE (earlier runs' times, for the order: default artifacts/ci-timings.txt beside the output, else the
// committed tools/Loopship.Ci/timings.txt, measured on a loaded machine), --clock-net-at SECONDS (the time, since
// 1970 UTC, CI's whole run ends by: runs still playing then are ended, with the reason and their backtrace, and no
// run starts after it). Every other limit of a run counts the time it could run (Watch, CouldRun).
// "watch --folder DIR --log LOG -- COMMAND..." instead: CI's watch over one command (WatchOne.cs; bench/crash-stress.sh).
if (args.Length > 0 && args[0] == "watch") return WatchOne.Run(args[1..]);
string root = Directory.GetCurrentDirectory();
string table = Path.Combine(root, "tools/Loopship.Ci/runs.txt");
string outDir = Path.Combine(root, "artifacts/ci");
string? timingsFile = null, moreFile = null;
int more = 0;
int parallel = int.TryParse(Environment.GetEnvironmentVariable("CI_PARALLEL"), out int p) ? p : Environment.ProcessorCount / 2;
bool list = false;
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--list": list = true; break;
        case "--table": table = Path.GetFullPath(args[++i]); break;
        case "--out": outDir = Path.GetFullPath(args[++i]); break;
        case "--parallel": parallel = int.Parse(args[++i]); break;
        case "--timings": timingsFile = Path.GetFullPath(args[++i]); break;
        case "--clock-net-at":
            if (i + 1 >= args.Length || !long.TryParse(args[i + 1], out long at))
            {
                Console.Error.WriteLine("ci: --clock-net-at needs the time (seconds since 1970, UTC) the whole run ends by");
                return 2;
            }
            Runner.ClockNet = DateTimeOffset.FromUnixTimeSeconds(at).UtcDateTime;
            i++;
            break;
        case "--more-when":
            if (i + 2 >= args.Length || !int.TryParse(args[i + 2], out more) || more < 1)
            {
                Console.Error.WriteLine("ci: --more-when needs a file and a number of runs at once");
                return 2;
            }
            moreFile = Path.GetFullPath(args[i + 1]);
            i += 2;
            break;
        case "--only": while (i + 1 < args.Length && !args[i + 1].StartsWith("--")) only.Add(args[++i]); break;
        default: Console.Error.WriteLine($"ci: unknown option {args[i]}"); return 2;
    }
}

List<Run> runs;
try { runs = Table.Parse(File.ReadAllText(table), Path.GetFileName(table)); }
catch (FormatException e) { Console.Error.WriteLine($"ci: {e.Message}"); return 2; }
var byName = runs.ToDictionary(r => r.Name);
if (only.Count > 0)
{
    var unknown = only.Where(n => !byName.ContainsKey(n)).ToList();
    if (unknown.Count > 0) { Console.Error.WriteLine($"ci: no run named {string.Join(", ", unknown)}"); return 2; }
    var keep = new HashSet<string>();
    foreach (var n in only)
        for (Run? r = byName[n]; r is not null; r = r.After is null ? null : byName[r.After]) keep.Add(r.Name);
    runs = runs.Where(r => keep.Contains(r.Name)).ToList();
}

if (list)
{
    foreach (var run in runs)
        foreach (var shot in run.Shots) Console.WriteLine($"shot {run.Name} {shot.Event} {shot.Picture}");
    return 0;
}

string kept = Path.Combine(Path.GetDirectoryName(outDir)!, Path.GetFileName(outDir) + "-timings.txt");
var timings = Runner.ReadTimings(timingsFile ?? (File.Exists(kept) ? kept : Path.Combine(root, "tools/Loopship.Ci/timings.txt")));
// Stopped (SIGTERM, SIGINT, SIGHUP), the runner ends the runs it started (each its whole process group, what they
// leave removed), starts no other, and ends with its count of what was played and the signal's exit code.
int stoppedBy = 0;
void OnStop(System.Runtime.InteropServices.PosixSignalContext context)
{
    context.Cancel = true;
    stoppedBy = context.Signal switch
    {
        System.Runtime.InteropServices.PosixSignal.SIGINT => 2,
        System.Runtime.InteropServices.PosixSignal.SIGHUP => 1,
        _ => 15,
    };
    Runner.Stop();
}
using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnStop);
using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnStop);
using var onHup = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, OnStop);
var runner = new Runner(outDir, parallel, (run, slot, log) => Runner.PlayProcess(run, slot, log, root, outDir, byName), timings)
{
    MoreParallel = more,
    MoreWhen = moreFile is null ? null : () => File.Exists(moreFile),
};
Console.WriteLine($"ci: {runs.Count} runs, {runs.Sum(r => r.Shots.Count)} shots, {runner.Parallel} at once"
    + (moreFile is not null && more > runner.Parallel ? $", {more} once {moreFile} is there" : ""));
var started = DateTime.UtcNow;
var reports = runner.RunAll(runs, r =>
{
    Console.WriteLine($"ci: {r.Run.Name} took {r.Seconds:0} s: {r.Passed} passed, {r.Failed} failed" + (r.ExitCode != 0 ? $" (exit {r.ExitCode})" : ""));
    foreach (var bad in r.Results.Where(x => !x.Passed)) Console.WriteLine($"ci:   {bad.What}: {bad.Why}");
    foreach (var good in r.Results.Where(x => x.Passed && x.What.StartsWith("check memory-growth"))) Console.WriteLine($"ci:   {good.What}");
    if (r.Kept is not null) Console.WriteLine(r.Kept);
});
// The runs not started (the runner stopped, or CI's clock net come) count one failure each.
foreach (var r in runner.NotPlayed)
    Console.WriteLine($"ci: {r.Name} was not played: {(Runner.Stopping ? "the runner was stopped" : "CI's whole run reached its net by the clock")}");
// The times measured here order the next run (kept beside artifacts/ci, which each CI run empties).
var merged = new Dictionary<string, double>(timings);
foreach (var r in reports.Where(r => r.ExitCode != Runner.StoppedExit)) merged[r.Run.Name] = Math.Round(r.Seconds, 1);
File.WriteAllLines(kept, merged.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
Console.WriteLine($"ci: the runs took {(DateTime.UtcNow - started).TotalSeconds:0} s");
long keptBytes = CrashDump.KeptBytes(outDir);
Console.WriteLine(keptBytes == 0 ? "ci: no core is kept" : $"ci: the failed runs keep {CrashDump.Size(keptBytes)} of cores under {Path.Combine(outDir, "dumps")}");
int passed = reports.Sum(r => r.Passed), failed = reports.Sum(r => r.Failed) + runner.NotPlayed.Count;
if (stoppedBy != 0) Console.WriteLine($"ci: the runner was stopped by signal {stoppedBy}: {reports.Count} runs played, {runner.NotPlayed.Count} not");
Console.WriteLine($"{passed} passed, {failed} failed");
return stoppedBy != 0 ? 128 + stoppedBy : failed == 0 ? 0 : 1;
