using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Loopship.SaveFuzz;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// A worker of the hostile-input runner that prints nothing while it could run for its limit is ended and its case
/// counted hung; it leaves nothing behind in the temporary folder (its scratch folder, its runtime's pipes and
/// socket), and the rest of its batch is played by a new worker. One the machine stops for longer than the limit is
/// waited for.
/// </summary>
[Collection(GlobalStateCollection.Name), OwnProcess] // sets TMPDIR and the runner's kill limit for its workers
public class FuzzWorkerEndedTests
{
    private const int SigStop = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    // This process's children (or the given process's) whose command line holds the word.
    private static List<int> Children(string word, int? of = null)
    {
        int parent = of ?? Environment.ProcessId;
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(f[1], CultureInfo.InvariantCulture) != parent) continue;
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0').Contains(word)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return found;
    }

    private const int SigCont = 18;

    // Runs 1600 slot cases in one worker at a time with a kill limit of three seconds, in a temporary folder of its
    // own (TMPDIR), the given variable set for the workers; tells the progress lines as they come. Gives the table
    // and every entry left in the folder but the kept cases, the run's own (a worker's scratch folder, its runtime's
    // pipes and socket).
    private static (KindTable Table, List<string?> Left) Run(Action<string> progress, string? hangAt = null)
    {
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder();
        Directory.CreateDirectory(tmp);
        string? before = Environment.GetEnvironmentVariable("TMPDIR");
        var killAfter = KindRunner.KillAfter;
        try
        {
            Environment.SetEnvironmentVariable("TMPDIR", tmp);
            Environment.SetEnvironmentVariable("LOOPSHIP_FUZZ_HANG_AT", hangAt);
            KindRunner.KillAfter = TimeSpan.FromSeconds(3);
            var runner = new KindRunner { Seed = 3, Jobs = 1, KeepDir = Path.Combine(tmp, "kept"), Progress = progress };
            var table = runner.Run(new Dictionary<string, int> { ["slot"] = 1600 })["slot"];
            var left = Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName).Where(n => n != "kept").ToList();
            return (table, left);
        }
        finally
        {
            KindRunner.KillAfter = killAfter;
            Environment.SetEnvironmentVariable("TMPDIR", before);
            Environment.SetEnvironmentVariable("LOOPSHIP_FUZZ_HANG_AT", null);
            Directory.Delete(tmp, true);
        }
    }

    [Fact]
    public void A_worker_that_hangs_on_its_own_is_ended_for_its_silence_and_leaves_nothing_behind()
    {
        // The worker waits for nothing before case 1000, as a case that hangs past its own watch would.
        var (table, left) = Run(_ => { }, hangAt: "1000");
        Assert.Equal(1600, table.Cases);
        var hung = Assert.Single(table.Failures);
        Assert.Equal(FuzzOutcome.Hung, hung.Outcome);
        Assert.Equal(1000, hung.Index);
        Assert.Matches(@"no result for 3 s while it could run \(\d+ s by the clock\): the worker was ended", hung.Detail);
        Assert.True(left.Count == 0, $"the ended worker and the others left: {string.Join(", ", left)}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public async Task The_runner_ended_by_SIGTERM_ends_every_worker_and_leaves_nothing_in_the_temporary_folder(int after)
    {
        // The tool itself, its workers under way (as CI's time limit ends it, or a user), stopped some seconds in.
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder(), kept = tmp + "-kept";
        Directory.CreateDirectory(tmp);
        Process? p = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { tool, "--kind", "slot,options,text", "--cases", "20000", "--batch", "200", "--jobs", "3", "--keep", kept })
                psi.ArgumentList.Add(a);
            psi.Environment["TMPDIR"] = tmp;
            p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (Children("--worker", p.Id).Count == 0 && clock.Elapsed < TimeSpan.FromMinutes(2) && !p.HasExited) Thread.Sleep(100);
            Assert.True(Children("--worker", p.Id).Count > 0, "no worker started");
            await Task.Delay(TimeSpan.FromSeconds(after));
            Assert.Equal(0, kill(p.Id, SigTerm));
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
                await p.WaitForExitAsync(limit.Token);
            Assert.Equal(143, p.ExitCode);
            // No worker runs on (one started after the stop among them), and none left its folder.
            var orphans = Processes(tmp);
            foreach (int o in orphans) kill(o, 9);
            Assert.True(orphans.Count == 0, $"workers running on after the runner: {string.Join(", ", orphans)}");
            var left = Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName).ToList();
            Assert.True(left.Count == 0, $"the runner ended by SIGTERM left in its temporary folder: {string.Join(", ", left)}\n{await text}{await err}");
        }
        finally
        {
            if (p is not null && !p.HasExited) p.Kill(entireProcessTree: true);
            p?.Dispose();
            foreach (int o in Processes(tmp)) kill(o, 9);
            Directory.Delete(tmp, true);
            if (Directory.Exists(kept)) Directory.Delete(kept, true);
        }
    }

    // The processes whose environment names the folder (every worker of a runner given it as its TMPDIR).
    private static List<int> Processes(string folder)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "environ")).Split('\0').Any(v => v.StartsWith("TMPDIR=" + folder, StringComparison.Ordinal))) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    private const int SigTerm = 15;

    [Fact]
    public void A_worker_the_machine_stops_past_the_kill_limit_is_waited_for()
    {
        (int Pid, long Start)? stopped = null;
        // A thousand cases in, the worker is stopped for three times the kill limit, then let go by a child of the
        // test's own.
        var (table, left) = Run(line =>
        {
            if (stopped is not null || line != "slot: case 1000") return;
            int pid = Assert.Single(Children("--worker"));
            stopped = (pid, KindRunner.StartTime(pid)!.Value);
            Assert.Equal(0, kill(pid, SigStop));
            Process.Start("/bin/sh", ["-c", $"sleep 9; kill -{SigCont} {pid}"])!.Dispose();
        });
        Assert.True(stopped is not null, "the worker was never stopped");
        Assert.Equal(1600, table.Cases);
        Assert.True(table.Failures.Count == 0, string.Join("\n", table.Failures.Select(f => $"{f.Index} {f.Outcome}: {f.Detail}")));
        Assert.True(table.WorkerSeconds > 9, $"{table.WorkerSeconds} worker-seconds");
        Assert.Empty(left);
    }
}
