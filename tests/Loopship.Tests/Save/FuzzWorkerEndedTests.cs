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

    // This process's children whose command line holds the word.
    private static List<int> Children(string word)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(f[1], CultureInfo.InvariantCulture) != Environment.ProcessId) continue;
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
