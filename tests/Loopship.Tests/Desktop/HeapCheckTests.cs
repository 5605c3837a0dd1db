using System.Diagnostics;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The game started headless with glibc's heap checks put in before the C library (its debugging allocator preloaded,
/// freed blocks filled), as the crash stress runs it: it plays to the title and ends normally. A block the C library
/// allocates for the game (a path resolved) is given back to the allocator that made it; one given to the C library's
/// own free, past the checker put in before it, had ended every start at once in the checker's free.
/// </summary>
public class HeapCheckTests
{
    private const string Checker = "/usr/lib/x86_64-linux-gnu/libc_malloc_debug.so.0";

    [SkippableFact]
    public void The_game_plays_to_the_title_under_the_heap_checks()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(Checker), "needs glibc's debugging allocator (" + Checker + ")");
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        var data = Directory.CreateTempSubdirectory("loopship-heapcheck-");
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", NoDisplayTests.HostPath, "--headless", "--fixed-dt", "--frames", "600", "--seed", "1", "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            psi.Environment["LD_PRELOAD"] = Checker;
            psi.Environment["MALLOC_CHECK_"] = "3";
            psi.Environment["MALLOC_PERTURB_"] = "165";
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(300_000), "the game did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{error}{output.Result}");
        }
        finally { data.Delete(recursive: true); }
    }
}
