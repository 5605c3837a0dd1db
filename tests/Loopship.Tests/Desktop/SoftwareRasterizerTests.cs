using System.Diagnostics;
using Xunit;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The window on Mesa's software renderer: unless the player sets LP_NUM_THREADS to a count of threads, the game
/// rasterizes on its drawing thread and the renderer starts no rasterizer thread of its own (the one that can signal a
/// freed fence); a count the player sets is kept, and any other value (empty, blanks, words, a negative number) is
/// not a count. Read off the running game's threads.
/// </summary>
public class SoftwareRasterizerTests
{
    [SkippableTheory]
    [InlineData(null, false)]
    [InlineData("", false)]    // set but empty: Mesa's default, a thread a processor, unless the game sets its own
    [InlineData("   ", false)]
    [InlineData("abc", false)]
    [InlineData("-1", false)]  // Mesa reads it as its most threads (32)
    [InlineData("0", false)]
    [InlineData("2", true)]
    [InlineData(" 2 ", true)]
    public void The_software_renderer_starts_no_rasterizer_thread_unless_the_player_asks(string? setting, bool threads)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"), "needs xvfb-run");
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        var data = Directory.CreateTempSubdirectory("loopship-rasterizer-");
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo("/usr/bin/xvfb-run")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, "exec", NoDisplayTests.HostPath,
                         "--frames", "240", "--seed", "1", "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            psi.Environment.Remove("LIBGL_ALWAYS_INDIRECT");
            psi.Environment.Remove("MESA_GL_VERSION_OVERRIDE");
            psi.Environment.Remove("GALLIUM_DRIVER");
            if (setting is null) psi.Environment.Remove("LP_NUM_THREADS");
            else psi.Environment["LP_NUM_THREADS"] = setting;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            var names = new HashSet<string>();
            bool sawGame = false;
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!p.HasExited && DateTime.UtcNow < until)
            {
                foreach (int game in GameProcesses(data.FullName))
                {
                    sawGame = true;
                    foreach (var name in ThreadNames(game)) names.Add(name);
                }
                Thread.Sleep(50);
            }
            Assert.True(p.WaitForExit(300_000), "the host did not end");
            string said = error.Result + output.Result;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{said}");
            Assert.True(sawGame, "the game's process was never seen\n" + said);
            // The renderer names its threads llvmpipe-0, llvmpipe-1, ...
            var rasterizers = names.Where(n => n.StartsWith("llvmpipe", StringComparison.Ordinal)).ToList();
            if (threads) Assert.NotEmpty(rasterizers);
            else Assert.True(rasterizers.Count == 0, "rasterizer threads: " + string.Join(", ", rasterizers));
        }
        finally { data.Delete(recursive: true); }
    }

    // The processes whose command line names the run's own data folder (the game, under xvfb-run's shell).
    private static IEnumerable<int> GameProcesses(string dataDir)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string cmd;
            try { cmd = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (cmd.Contains(dataDir, StringComparison.Ordinal) && cmd.Contains("Loopship.Desktop.dll", StringComparison.Ordinal)
                && !cmd.StartsWith("/bin/sh", StringComparison.Ordinal) && !cmd.Contains("xvfb-run", StringComparison.Ordinal))
                yield return pid;
        }
    }

    private static IEnumerable<string> ThreadNames(int pid)
    {
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { yield break; }
        catch (UnauthorizedAccessException) { yield break; }
        foreach (var t in tasks)
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(t, "comm")).Trim(); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            yield return name;
        }
    }
}
