using System.Diagnostics;
using Loopship.SaveFuzz;

// Hostile inputs of every kind the game reads, through the game's own reads.
//   Loopship.SaveFuzz [--cases N] [--seed S] [--case I]
//       the save files alone, in this process (slot and options files mixed), as before.
//   Loopship.SaveFuzz --kind K[=N][,K[=N]...]|all [--cases N] [--seed S] [--jobs J] [--keep DIR]
//       N cases of each kind (a kind's own N where given), in worker processes side by side (J at once, the processors by default); every failing
//       case is kept under DIR/K/case-I (artifacts/fuzz/kept by default). Kinds: slot, options, startup, text,
//       picture, wav, ogg, font, music (the last needs a sound device: ALSA's null device in $HOME/.asoundrc).
//   Loopship.SaveFuzz --kind K --case I [--seed S] [--keep DIR]
//       makes case I of kind K again and runs it in this process (a native fault ends it, as it ended the worker).
//   Loopship.SaveFuzz --kind K[,K...]|all --hashes N [--seed S]
//       prints the digest of cases 0..N-1 of each kind, without running them.
// Exit code 0 when no case threw, crashed, hung (30 s it could run), took past 2 s of processor time or past 256 MB,
// or changed a file; 1 otherwise;
// 2 for bad arguments.
// Stopped by SIGTERM or SIGINT, the tool ends its workers and exits through its exit, which removes its scratch.
KindRunner.HandleSignals();
int cases = 10_000, seed = 1;
int? only = null, jobs = null, from = null, to = null, hashes = null, batch = null;
string? kindArg = null, keep = null, outcomeArg = null;
bool worker = false, keepOnly = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a == "--worker") { worker = true; continue; }
    if (a == "--keep-only") { keepOnly = true; if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) keep = args[++i]; continue; }
    if (i + 1 >= args.Length) { Console.Error.WriteLine("missing value for " + a); return 2; }
    string v = args[++i];
    if (a is "--kind") { kindArg = v; continue; }
    if (a is "--keep") { keep = v; continue; }
    if (a is "--outcome") { outcomeArg = v; continue; }
    if (!int.TryParse(v, out int n) || n < 0) { Console.Error.WriteLine($"bad value for {a}: {v}"); return 2; }
    switch (a)
    {
        case "--cases": cases = n; break;
        case "--seed": seed = n; break;
        case "--case": only = n; break;
        case "--jobs": jobs = Math.Max(1, n); break;
        case "--from": from = n; break;
        case "--to": to = n; break;
        case "--hashes": hashes = n; break;
        case "--batch": batch = Math.Max(1, n); break;
        default: Console.Error.WriteLine("unknown option " + a); return 2;
    }
}
keep ??= Path.Combine("artifacts", "fuzz", "kept");
keep = Path.GetFullPath(keep);

if (kindArg is null) return SavesInProcess(cases, seed, only);

// "all", or kinds by name, each with its own count as "K=N" (the others take --cases).
var counts = new Dictionary<string, int>(StringComparer.Ordinal);
foreach (var entry in kindArg.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
{
    var parts = entry.Split('=', 2);
    var named = parts[0] == "all" ? FuzzKinds.Names : [parts[0]];
    int n = cases;
    if (parts.Length == 2 && (!int.TryParse(parts[1], out n) || n < 0)) { Console.Error.WriteLine("bad count in " + entry); return 2; }
    foreach (var k in named) counts[k] = n;
}
var kinds = counts.Keys.ToArray();
foreach (var k in kinds)
    if (!FuzzKinds.Names.Contains(k)) { Console.Error.WriteLine($"unknown kind {k} (kinds: {string.Join(", ", FuzzKinds.Names)})"); return 2; }

if (worker) return KindRunner.Worker(kinds[0], seed, from ?? 0, to ?? cases, keep);

if (hashes is int count)
{
    foreach (var k in kinds)
    {
        using var kind = FuzzKinds.Create(k, seed);
        for (int i = 0; i < count; i++) Console.Out.WriteLine($"{k} {i} {kind.Make(i).Hash()}");
    }
    return 0;
}

if (only is int one)
{
    using var kind = FuzzKinds.Create(kinds[0], seed);
    var c = kind.Make(one);
    Console.Out.WriteLine($"{kinds[0]} case {one} ({c.Layer}): {c.What}");
    foreach (var s in c.Special) Console.Out.WriteLine("  not a regular file: " + s);
    Console.Out.WriteLine("  sha256 " + c.Hash());
    if (keepOnly)
    {
        c.WriteTo(Path.Combine(keep, kinds[0], $"case-{one}"), kinds[0], seed, outcomeArg ?? "kept", null);
        return 0;
    }
    // The tool's checks of its own end: a replay that waits for nothing before its case, until a signal ends it.
    if (Environment.GetEnvironmentVariable("LOOPSHIP_FUZZ_HANG_AT") == one.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        Console.Out.WriteLine("  waiting for nothing before the case (LOOPSHIP_FUZZ_HANG_AT)");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
    var (outcome, detail, _, took) = KindRunner.Measure(kind, c);
    Console.Out.WriteLine($"  {KindTable.Label(outcome)}: {detail ?? took.Text}");
    bool failed = outcome is not (FuzzOutcome.Refused or FuzzOutcome.Loaded);
    if (failed) c.WriteTo(Path.Combine(keep, kinds[0], $"case-{one}"), kinds[0], seed, KindTable.Label(outcome), detail);
    Console.Out.Flush();
    Environment.Exit(failed ? 1 : 0);
}

var clock = Stopwatch.StartNew();
var runner = new KindRunner { Seed = seed, Jobs = jobs ?? Environment.ProcessorCount, KeepDir = keep };
var tables = runner.Run(counts, batch);
bool allPassed = true;
foreach (var k in kinds)
{
    var t = tables[k];
    Console.Out.WriteLine();
    Console.Out.WriteLine($"hostile {k} inputs, seed {seed}: {t.Cases} cases, {t.WorkerSeconds:F0} worker-seconds, " +
                          $"{(t.WorkerSeconds > 0 ? t.Cases / t.WorkerSeconds : 0):F0} cases a worker-second, {t.ProcessorSeconds:F0} s of the cases' processor time" +
                          (t.Slowest.Index >= 0 ? $"; the most a case took: case {t.Slowest.Index}, {t.Slowest.Processor:F2} s of processor time, {t.Slowest.Clock:F1} s by the clock" : ""));
    Console.Out.Write(t.Table());
    foreach (var f in t.Failures.OrderBy(f => f.Index).Take(10))
        Console.Out.WriteLine($"  case {f.Index} {KindTable.Label(f.Outcome)} ({f.Layer}): {f.Detail.Split('\n')[0]}");
}
Console.Out.WriteLine();
foreach (var k in kinds)
{
    var t = tables[k];
    if (t.Failures.Count == 0 && t.Cases == counts[k])
        Console.Out.WriteLine($"kind {k}: passed: {t.Cases} cases, none threw, crashed, hung, took past 2 s of processor time or past 256 MB, or changed a file");
    else
    {
        allPassed = false;
        var by = t.Failures.GroupBy(f => f.Outcome).Select(g => $"{g.Count()} {KindTable.Label(g.Key)}");
        Console.Out.WriteLine($"kind {k}: FAILED: {t.Cases} of {counts[k]} cases, {string.Join(", ", by)} (kept under {Path.Combine(keep, k)})");
    }
}
Console.Out.WriteLine($"all kinds in {clock.Elapsed.TotalSeconds:F0} s with {runner.Jobs} workers");
return allPassed ? 0 : 1;

static int SavesInProcess(int cases, int seed, int? only)
{
    var clock = Stopwatch.StartNew();
    using var fuzzer = new SaveFuzzer(seed);
    FuzzReport report;
    if (only is int one)
    {
        report = new FuzzReport();
        var c = fuzzer.Make(one);
        Console.Out.WriteLine($"case {one} ({c.Layer}): {c.What}: {c.Bytes.Length} bytes");
        report.Add(fuzzer.Run(c));
    }
    else
    {
        report = fuzzer.RunMany(cases, r =>
        {
            if (r.Case.Index > 0 && r.Case.Index % 1000 == 0) Console.Out.WriteLine($"{r.Case.Index} cases, {clock.Elapsed.TotalSeconds:F0} s");
        });
    }
    Console.Out.WriteLine($"hostile save files, seed {seed}: {report.Cases} cases in {clock.Elapsed.TotalSeconds:F1} s");
    Console.Out.Write(report.Table());
    foreach (var f in report.Failures.Take(20))
        Console.Out.WriteLine($"case {f.Case.Index} {f.Outcome}: {f.Case.What}: {f.Detail}");
    return report.Failures.Count == 0 ? 0 : 1;
}
