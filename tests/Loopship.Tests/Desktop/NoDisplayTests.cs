using System.Diagnostics;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The window host started where no window can be opened: it says so and ends with exit code 1, never with a native
/// crash (Raylib's own window start goes on into the graphics calls after its platform layer failed).
/// </summary>
public class NoDisplayTests
{
    // The host built beside these tests (the test project builds it): bin/CONFIG/net10.0 of the host's project.
    private static string HostPath
    {
        get
        {
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = bin.Name, config = bin.Parent!.Name;
            var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Loopship.Desktop", "bin", config, framework, "Loopship.Desktop.dll");
        }
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":1997")]
    [InlineData(":1997.0")]
    public void Without_a_display_the_host_ends_with_its_message_and_exit_code_1(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for on Linux only");
        Assert.True(File.Exists(HostPath), "the window host is not built: " + HostPath);
        var data = Directory.CreateTempSubdirectory("loopship-nodisplay-");
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", HostPath, "--frames", "30", "--seed", "1", "--data-dir", data.FullName }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the host did not end");
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}\n{error}\n{output.Result}");
            Assert.Contains("Loopship: no window could be opened (is there a display?)", error);
        }
        finally { data.Delete(recursive: true); }
    }
}
