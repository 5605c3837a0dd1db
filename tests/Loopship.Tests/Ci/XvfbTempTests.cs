using System.Diagnostics;
using System.Runtime.InteropServices;
using Loopship.Ci;

namespace Loopship.Tests.Ci;

/// <summary>
/// A window run ended from outside (its time limit's signal, as the runner's stop gives too) ends xvfb-run's shell
/// without its clean-up: the folder it made for its X authority file stays where it made it. The runner's command
/// has it made in a folder of the run's own, so the temporary folder is left as it was, and the game under it still
/// has the temporary folder the runner gave it.
/// </summary>
public sealed class XvfbTempTests : IDisposable
{
    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private readonly string _tmp = RuntimeEntriesTests.ShortFolder();
    private readonly string _own;

    public XvfbTempTests()
    {
        _own = _tmp + "-xvfb";
        Directory.CreateDirectory(_tmp);
        Directory.CreateDirectory(_own);
    }

    public void Dispose()
    {
        Directory.Delete(_tmp, true);
        Directory.Delete(_own, true);
        File.Delete(_tmp + ".said");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_run_ended_by_its_limit_leaves_nothing_of_xvfb_run_in_the_temporary_folder(bool runnerHasTemp)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"), "needs xvfb-run");
        string said = _tmp + ".said";
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--kill-after=20", "600" }) psi.ArgumentList.Add(a);
        foreach (var a in Runner.UnderXvfb(460, _own, runnerHasTemp ? _tmp : null)) psi.ArgumentList.Add(a);
        // The game stands in: it says its temporary folder once the server is up, and plays on.
        foreach (var a in new[] { "/bin/sh", "-c", "printf '%s' \"${TMPDIR-none}\" >\"$1.part\" && mv \"$1.part\" \"$1\"; sleep 600", "sh", said })
            psi.ArgumentList.Add(a);
        if (runnerHasTemp) psi.Environment["TMPDIR"] = _tmp;
        else psi.Environment.Remove("TMPDIR");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        // Once the game plays, the run is ended as the watch ends what is left of a run: SIGTERM to all of it.
        for (int i = 0; i < 1200 && !File.Exists(said) && !p.HasExited; i++) Thread.Sleep(100);
        if (!File.Exists(said))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("the command under xvfb-run never ran: " + outText.Result + err.Result);
        }
        Assert.Equal(0, kill(p.Id, SigTerm));
        Assert.True(p.WaitForExit(120_000), "the run did not end on its limit's signal");

        Assert.Equal(runnerHasTemp ? _tmp : "none", File.ReadAllText(said));
        var left = Directory.GetFileSystemEntries(_tmp).Select(Path.GetFileName).ToList();
        Assert.True(left.Count == 0, "left in the temporary folder: " + string.Join(", ", left));
        // What xvfb-run left is in the run's own folder, which the runner removes after the run.
        Assert.Contains(Directory.GetFileSystemEntries(_own), e => Path.GetFileName(e).StartsWith("xvfb-run.", StringComparison.Ordinal));
    }
}
