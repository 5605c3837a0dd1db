using System.Globalization;
using System.Runtime.InteropServices;
using Loopship.SaveFuzz;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// A worker of the hostile-input runner that prints nothing for its limit is ended and its case counted hung; it leaves
/// nothing behind in the temporary folder (its scratch folder, its runtime's pipes and socket), and the rest of its
/// batch is played by a new worker.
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

    [Fact]
    public void A_worker_ended_for_its_silence_leaves_no_runtime_entries()
    {
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder();
        Directory.CreateDirectory(tmp);
        string? before = Environment.GetEnvironmentVariable("TMPDIR");
        var killAfter = KindRunner.KillAfter;
        try
        {
            Environment.SetEnvironmentVariable("TMPDIR", tmp);
            KindRunner.KillAfter = TimeSpan.FromSeconds(3);
            (int Pid, long Start)? stopped = null;
            var runner = new KindRunner
            {
                Seed = 3, Jobs = 1, KeepDir = Path.Combine(tmp, "kept"),
                // A thousand cases in, the worker is stopped, as a hung case stops it.
                Progress = line =>
                {
                    if (stopped is not null || line != "slot: case 1000") return;
                    int pid = Assert.Single(Children("--worker"));
                    stopped = (pid, KindRunner.StartTime(pid)!.Value);
                    Assert.Equal(0, kill(pid, SigStop));
                },
            };
            var table = runner.Run(new Dictionary<string, int> { ["slot"] = 1600 })["slot"];

            Assert.True(stopped is not null, "the worker was never stopped");
            Assert.Equal(1600, table.Cases);
            var hung = Assert.Single(table.Failures);
            Assert.Equal(FuzzOutcome.Hung, hung.Outcome);
            Assert.Contains("the worker was ended", hung.Detail);
            var (pid, start) = stopped.Value;
            // Nothing of any worker's: its kind's scratch folder, its runtime's pipes and socket (the kept cases are
            // the run's own).
            var left = Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName).Where(n => n != "kept").ToList();
            Assert.True(left.Count == 0, $"the ended worker (pid {pid}, started {start}) and the others left: {string.Join(", ", left)}");
        }
        finally
        {
            KindRunner.KillAfter = killAfter;
            Environment.SetEnvironmentVariable("TMPDIR", before);
            Directory.Delete(tmp, true);
        }
    }
}
