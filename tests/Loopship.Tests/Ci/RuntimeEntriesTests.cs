using System.Diagnostics;
using Loopship.Ci;

namespace Loopship.Tests.Ci;

/// <summary>
/// A game the runner's watch kills, or a hostile-input worker its runner ends, leaves its runtime's debugger pipes and diagnostic socket in the temporary folder
/// (named by its process id and start time); once the run has its evidence they are removed: the killed process's
/// own, never those of a process still there, nor another process's of the same id.
/// </summary>
public sealed class RuntimeEntriesTests : IDisposable
{
    // A short path: a socket's (the folder, then about 40 characters of its name) must fit in 108 bytes, which a
    // temporary folder deep in a clone may not leave room for.
    private readonly string _tmp = ShortFolder();

    internal static string ShortFolder()
    {
        string parent = Path.GetTempPath().Length <= 48 ? Path.GetTempPath() : "/tmp";
        return Path.Combine(parent, "lsrt-" + Guid.NewGuid().ToString("N")[..12]);
    }
    private readonly List<Process> _started = [];

    public RuntimeEntriesTests() => Directory.CreateDirectory(_tmp);

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    // A real runtime in the test's own temporary folder, kept busy (its output is never read, so it blocks writing).
    private (Process P, long Start) Runtime()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        Assert.True(File.Exists(tool), tool);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { tool, "--kind", "ogg", "--hashes", "100000000", "--seed", "4" }) psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = _tmp;
        var p = Process.Start(psi)!;
        _started.Add(p);
        long start = CrashDump.StartTime(p.Id) ?? throw new InvalidOperationException("no start time for " + p.Id);
        var entries = CrashDump.RuntimeEntries(p.Id, start, _tmp);
        var wait = Stopwatch.StartNew();
        while (!entries.All(File.Exists) && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(entries.All(File.Exists), $"the runtime made no {string.Join(", ", entries)}: {string.Join(", ", Directory.GetFileSystemEntries(_tmp))}");
        return (p, start);
    }

    // The runtimes' entries in the folder (the tool's own scratch folder, which a killed tool leaves too, aside).
    private List<string?> RuntimesEntries() => Directory.GetFileSystemEntries(_tmp).Select(Path.GetFileName)
        .Where(n => n!.StartsWith("clr-debug-pipe-", StringComparison.Ordinal) || n.StartsWith("dotnet-diagnostic-", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToList();

    private static void Kill(Process p)
    {
        p.Kill();
        p.WaitForExit();
    }

    // The window runner's removal, and the hostile-input runner's for its workers.
    private static List<string> Remove(string by, int pid, long start, string dir) =>
        by == "ci" ? CrashDump.RemoveRuntimeEntries(pid, start, dir) : Loopship.SaveFuzz.KindRunner.RemoveRuntimeEntries(pid, start, dir);

    [Theory]
    [InlineData("ci")]
    [InlineData("fuzz")]
    public void A_killed_runtimes_entries_are_removed_and_no_other_process_s(string by)
    {
        var (killed, start) = Runtime();
        var (other, otherStart) = Runtime();
        // The entries of an earlier process that had the killed one's id, as they would stand had it been killed too.
        var earlier = CrashDump.RuntimeEntries(killed.Id, start - 1, _tmp);
        foreach (var e in earlier) File.WriteAllText(e, "");
        var entries = CrashDump.RuntimeEntries(killed.Id, start, _tmp);

        // While the process is there, a tool may still need its socket: nothing is removed.
        Assert.Empty(Remove(by, killed.Id, start, _tmp));
        Assert.All(entries, e => Assert.True(File.Exists(e), e));

        Kill(killed);
        Assert.All(entries, e => Assert.True(File.Exists(e), "a killed runtime leaves " + e));
        Assert.Equal(entries.Order(StringComparer.Ordinal), Remove(by, killed.Id, start, _tmp).Order(StringComparer.Ordinal));

        var left = RuntimesEntries();
        var expected = earlier.Concat(CrashDump.RuntimeEntries(other.Id, otherStart, _tmp)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, left);
        Assert.False(other.HasExited);

        // Again, after the other is killed too: its own go, the earlier process's stay.
        Kill(other);
        Assert.Equal(3, Remove(by, other.Id, otherStart, _tmp).Count);
        Assert.Equal(earlier.Select(Path.GetFileName).Order(StringComparer.Ordinal), RuntimesEntries());
    }
}
