using System.Diagnostics;
using Loopship.SaveFuzz;

// Runs the hostile save files through the game's loads and prints the table of outcomes.
//   Loopship.SaveFuzz [--cases N] [--seed S] [--case I]
// Exit code 0 when no case threw, hung or changed a file; 1 otherwise; 2 for bad arguments.
int cases = 10_000, seed = 1;
int? only = null;
for (int i = 0; i < args.Length; i++)
{
    bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v >= 0;
    if (!ok) { Console.Error.WriteLine($"usage: Loopship.SaveFuzz [--cases N] [--seed S] [--case I] (bad: {args[i]})"); return 2; }
    int value = int.Parse(args[++i]);
    switch (args[i - 1])
    {
        case "--cases": cases = value; break;
        case "--seed": seed = value; break;
        case "--case": only = value; break;
        default: Console.Error.WriteLine("unknown option " + args[i - 1]); return 2;
    }
}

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
