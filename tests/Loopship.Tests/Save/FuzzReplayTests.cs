/*
 * Starts the fuzz tool as a child process with TMPDIR set to a new, empty folder, and requires
 * that folder to be empty again once the child has ended. One test waits for the replay to say it
 * has reached its case, sends a signal and checks the exit code too. The other writes a case
 * record, takes the arguments from the command it prints and runs them to the end. Whatever a run
 * may rightly keep goes to a sibling folder, so each entry found in the watched one counts as left
 * behind.
 */
using System.Diagnostics;
using Loopship.SaveFuzz;

namespace Loopship.Tests.Save;

/// <summary>
/// The command a kept case prints to make it again (its case.txt's "made again by" line), run as printed: the replay
/// ends its process with the case's verdict, and leaves nothing in the temporary folder, of any kind; ended by SIGTERM
/// or SIGINT in its case, it leaves nothing either.
/// </summary>
public class FuzzReplayTests
{
    private const int SigInt = 2, SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>
    /// The hang variable's 3 must match the `--case 3` argument: the replay then stops at a known
    /// point, and the signal can't come before its case or after its end.
    /// </summary>
    [Theory]
    [InlineData("startup", SigTerm)]
    [InlineData("startup", SigInt)]
    [InlineData("slot", SigTerm)]
    public async Task A_replay_ended_by_a_signal_in_its_case_leaves_nothing_in_the_temporary_folder(string kind, int signal)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        // Kept beside the watched folder, not in it: a kept case inside would fail the final
        // count.
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder(), kept = tmp + "-kept";
        Directory.CreateDirectory(tmp);
        Process? p = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { tool, "--kind", kind, "--seed", "1", "--case", "3", "--keep", kept }) psi.ArgumentList.Add(a);
            psi.Environment["TMPDIR"] = tmp;
            // The tool's own check: the replay waits for nothing before its case, its scratch made.
            psi.Environment["LOOPSHIP_FUZZ_HANG_AT"] = "3";
            p = Process.Start(psi)!;
            // Read from the start, while the loop below reads standard output: a child that fills
            // an unread error pipe blocks, and the awaited line would never come.
            var err = p.StandardError.ReadToEndAsync();
            string said = "";
            string? line;
            // Null means the output closed before the case was reached; the break leaves `line`
            // set, which is how the check after the loop tells the two apart.
            while ((line = await p.StandardOutput.ReadLineAsync()) is not null)
            {
                said += line + "\n";
                if (line.Contains("waiting for nothing", StringComparison.Ordinal)) break;
            }
            if (line is null) Assert.Fail($"the replay never came to its case:\n{said}{await err}");
            // Its scratch made (and its runtime's pipes and socket) is in the folder now.
            Assert.Contains(Directory.GetFileSystemEntries(tmp), e => Path.GetFileName(e).StartsWith("dotnet-diagnostic-", StringComparison.Ordinal));
            Assert.Equal(0, kill(p.Id, signal));
            var rest = p.StandardOutput.ReadToEndAsync();
            // Cancelling the wait doesn't end the child, so on a timeout it is killed before the
            // test fails.
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the replay did not end on its signal");
                }
            }
            said += await rest + await err;
            // 143 for SIGTERM, 130 for SIGINT. .NET reports the same number for a process the
            // signal killed outright, so only the empty folder shows that the replay cleaned up.
            Assert.Equal(128 + signal, p.ExitCode);
            var left = Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName).ToList();
            Assert.True(left.Count == 0, $"the replay ended by signal {signal} left in its temporary folder: {string.Join(", ", left)}\n{said}");
        }
        finally
        {
            if (p is not null && !p.HasExited) p.Kill(entireProcessTree: true);
            p?.Dispose();
            Directory.Delete(tmp, true);
            if (Directory.Exists(kept)) Directory.Delete(kept, true);
        }
    }

    /// <summary>
    /// One test row for each name the tool lists, so a kind added there is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Kinds => new(FuzzKinds.Names);

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_kept_case_made_again_by_its_printed_command_leaves_nothing_in_the_temporary_folder(string kind)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        Assert.True(File.Exists(tool), tool);
        string tmp = Loopship.Tests.Ci.RuntimeEntriesTests.ShortFolder();
        string outside = tmp + "-out", home = Path.Combine(outside, "home"), kept = Path.Combine(outside, "kept");
        Directory.CreateDirectory(tmp);
        Directory.CreateDirectory(home);
        // The music plays on ALSA's null device, as CI gives the tool.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        try
        {
            // Only writes the record, without playing the case; index 3 and seed 1 must come back
            // in the printed arguments.
            new KindCase(3, "layer", "what", []).WriteTo(Path.Combine(outside, "case"), kind, 1, "hung", null);
            string line = File.ReadLines(Path.Combine(outside, "case", "case.txt")).Single(l => l.StartsWith("made again by: ", StringComparison.Ordinal));
            // Skips the four characters of the first " -- " and splits the rest at spaces, giving
            // six words such as `--kind slot --seed 1 --case 3`. Without the separator the slice
            // starts at character 3 and the comparison below fails.
            var printed = line[(line.IndexOf(" -- ", StringComparison.Ordinal) + 4)..].Split(' ');
            Assert.Equal(["--kind", kind, "--seed", "1", "--case", "3"], printed);

            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = outside,
            };
            // The built tool stands in for whatever the printed line has before " -- "; only the
            // arguments are run as printed.
            psi.ArgumentList.Add(tool);
            foreach (var a in printed) psi.ArgumentList.Add(a);
            // Where a failing case would be kept: outside the folder watched (the printed command keeps it under the
            // working folder's artifacts/).
            psi.ArgumentList.Add("--keep");
            psi.ArgumentList.Add(kept);
            psi.Environment["TMPDIR"] = tmp;
            psi.Environment["HOME"] = home;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the replay did not end");
                }
            }
            string said = await text + await err;
            // The exit code isn't asserted, since a case may end in any verdict; this line shows
            // that the case was really played, without which an empty folder would prove nothing.
            Assert.True(said.Contains($"{kind} case 3 (", StringComparison.Ordinal), said);
            var left = Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName).ToList();
            Assert.True(left.Count == 0, $"the replay (exit code {p.ExitCode}) left in its temporary folder: {string.Join(", ", left)}\n{said}");
        }
        finally
        {
            Directory.Delete(tmp, true);
            Directory.Delete(outside, true);
        }
    }
}
