using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Loopship.Tests.Save;

/// <summary>
/// The hostile-input tool's save kinds are judged as its other kinds are: by the processor time a case takes, never by
/// a busy machine's clock. A worker of the tool is stopped (SIGSTOP) for longer than any clock limit short of the hang
/// limit while a case is under way, as a machine busy with other work stops it; the case it was on must still be
/// refused or loaded, with its clock time reported, and no case of the run may fail.
/// </summary>
public class FuzzClockTests
{
    private const int SigTerm = 15, SigCont = 18, SigStop = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Theory]
    [InlineData("slot")]
    [InlineData("options")]
    public void A_save_case_the_machine_holds_up_by_the_clock_is_not_hung(string kind)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        Assert.True(File.Exists(tool), tool);
        // The worker's own temporary folder: it is ended at the end, and what it leaves (its scratch folders, its
        // runtime's pipes and socket) goes with the folder.
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder(), keep = Path.Combine(tmp, "kept");
        Directory.CreateDirectory(tmp);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { tool, "--worker", "--kind", kind, "--seed", "3", "--from", "0", "--to", "1000000", "--keep", keep })
            psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = tmp;
        var lines = new BlockingCollection<string>();
        using var p = Process.Start(psi)!;
        try
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // The process is disposed when the test ends, failing or not: a read then ends the reader, not the test host.
            Loopship.SaveFuzz.KindRunner.ReadLines(p, lines.Add, lines.CompleteAdding, "fuzz clock worker lines");
            var results = new List<(int Index, string Outcome, double Clock, string Detail)>();
            (int, string, double, string)? Next(TimeSpan within)
            {
                while (lines.TryTake(out var line, within))
                {
                    if (!line.StartsWith("@@R\t", StringComparison.Ordinal)) continue;
                    var f = line.Split('\t', 7);
                    var r = (int.Parse(f[1], CultureInfo.InvariantCulture), f[2], double.Parse(f[4], CultureInfo.InvariantCulture), f.Length > 6 ? f[6] : "");
                    results.Add(r);
                    return r;
                }
                return null;
            }
            for (int i = 0; i < 20; i++) Assert.True(Next(TimeSpan.FromMinutes(2)) is not null, "the worker gave no results");

            // Stopped for 6 s, past the 5 s a save case once had by the clock: the first result after it is the case
            // that was under way (or, when the stop fell between two cases, the next one: stopped again).
            (int Index, string Outcome, double Clock, string Detail)? held = null;
            for (int attempt = 0; attempt < 6 && held is null; attempt++)
            {
                Assert.Equal(0, kill(p.Id, SigStop));
                Thread.Sleep(6000);
                while (Next(TimeSpan.FromMilliseconds(200)) is not null) { } // written before the stop
                Assert.Equal(0, kill(p.Id, SigCont));
                var r = Next(TimeSpan.FromMinutes(1));
                Assert.True(r is not null, "the worker gave no result after it was let go on");
                if (r.Value.Item3 >= 5.5) held = r;
            }
            Assert.True(held is not null, "no stop fell inside a case");
            for (int i = 0; i < 20; i++) Next(TimeSpan.FromSeconds(30));

            Assert.True(held.Value.Outcome is "Refused" or "Loaded",
                $"case {held.Value.Index}, held up {held.Value.Clock:F1} s by the clock: {held.Value.Outcome}: {held.Value.Detail}");
            var failed = results.Where(r => r.Outcome is not ("Refused" or "Loaded")).ToList();
            Assert.True(failed.Count == 0, string.Join("\n", failed.Take(5).Select(r => $"case {r.Index}: {r.Outcome}: {r.Detail}")));
        }
        finally
        {
            if (!p.HasExited)
            {
                kill(p.Id, SigCont);
                kill(p.Id, SigTerm);
                if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
            }
            p.WaitForExit();
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }
}
