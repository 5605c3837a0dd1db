using System.Diagnostics;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The window host started where no window can be opened: it says so and ends with exit code 1, never with a native
/// crash (Raylib's own window start goes on into the graphics calls after its platform layer failed), and without a
/// word about sound, as no game runs.
/// </summary>
public class NoDisplayTests
{
    // The window host as the test build leaves it (this project builds it first, without referencing it):
    // bin/CONFIG/net10.0 of its project, of this configuration first, else of the other.
    internal static string HostPath
    {
        get
        {
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = bin.Name, config = bin.Parent!.Name;
            var root = bin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            string Built(string c) => Path.Combine(root, "src", "Loopship.Desktop", "bin", c, framework, "Loopship.Desktop.dll");
            string other = config == "Release" ? "Debug" : "Release";
            return File.Exists(Built(config)) || !File.Exists(Built(other)) ? Built(config) : Built(other);
        }
    }

    private static (int Exit, string Error) RunHost(Action<ProcessStartInfo> environment, params string[] before)
    {
        var data = Directory.CreateTempSubdirectory("loopship-nodisplay-");
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(before.Length > 0 ? before[0] : dotnet)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in before.Skip(1)) psi.ArgumentList.Add(a);
            if (before.Length > 0) psi.ArgumentList.Add(dotnet);
            foreach (var a in new[] { "exec", HostPath, "--frames", "30", "--seed", "1", "--data-dir", data.FullName }) psi.ArgumentList.Add(a);
            environment(psi);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(300_000), "the host did not end");
            return (p.ExitCode, error + output.Result);
        }
        finally { data.Delete(recursive: true); }
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":1997")]
    [InlineData(":1997.0")]
    public void Without_a_display_the_host_ends_with_its_message_and_exit_code_1(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for on Linux only");
        Assert.True(File.Exists(HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + HostPath);
        var (exit, error) = RunHost(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) psi.Environment["DISPLAY"] = display;
        });
        Assert.True(exit == 1, $"exit {exit}\n{error}");
        Assert.Contains("Loopship: no window could be opened (is there a display?)", error);
        // A game that does not run says nothing of how it would sound.
        Assert.DoesNotContain("sound device", error);
    }

    [SkippableFact]
    public void A_display_without_OpenGL_is_no_display_either()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"), "needs xvfb-run");
        Assert.True(File.Exists(HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + HostPath);
        var (exit, error) = RunHost(_ => { }, "/usr/bin/xvfb-run", "-a", "-s", "-screen 0 640x480x24 -extension GLX");
        Assert.True(exit == 1, $"exit {exit}\n{error}");
        Assert.Contains("Loopship: no window could be opened (is there a display?)", error);
        Assert.Contains("offers no OpenGL (GLX)", error);
        Assert.DoesNotContain("sound device", error);
    }

    // GLX is there but cannot give the window its OpenGL 3.3 core context: remote X's indirect rendering, or a driver
    // that offers an older version. Raylib would go on without a context and die in its first GL call.
    [SkippableTheory]
    [InlineData("LIBGL_ALWAYS_INDIRECT", "1")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "3.0")]
    public void A_display_without_OpenGL_3_3_ends_with_its_message_and_exit_code_1(string variable, string value)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"), "needs xvfb-run");
        Assert.True(File.Exists(HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + HostPath);
        var (exit, error) = RunHost(psi =>
        {
            psi.Environment.Remove("LIBGL_ALWAYS_SOFTWARE");
            psi.Environment.Remove("LIBGL_ALWAYS_INDIRECT");
            psi.Environment.Remove("MESA_GL_VERSION_OVERRIDE");
            psi.Environment[variable] = value;
        }, "/usr/bin/xvfb-run", "-a", "-s", "-screen 0 640x480x24");
        Assert.True(exit == 1, $"exit {exit}\n{error}");
        Assert.Contains("Loopship: no window could be opened (is there a display?)", error);
        Assert.Contains("Loopship: this display offers no OpenGL 3.3 (", error);
        Assert.Contains("try LIBGL_ALWAYS_SOFTWARE=1", error);
    }
}
