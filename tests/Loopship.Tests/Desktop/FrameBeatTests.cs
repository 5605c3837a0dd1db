using System.Diagnostics;
using Loopship.Ci;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The frame count a watch beside the game reads (LOOPSHIP_FRAME_FILE): the real host, played headless, leaves the
/// frames it made in the file as the watch reads it; a file that cannot be made costs the count, not the game.
/// </summary>
public class FrameBeatTests
{
    [Theory]
    [InlineData(600, true)]
    [InlineData(90, false)] // the file's folder does not exist
    public async Task The_host_counts_the_frames_it_made_into_the_file_the_variable_names(int frames, bool writable)
    {
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        var dir = Directory.CreateTempSubdirectory("loopship-frames-");
        try
        {
            string file = writable ? Path.Combine(dir.FullName, "frames") : Path.Combine(dir.FullName, "no-such-folder", "frames");
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", NoDisplayTests.HostPath, "--headless", "--fixed-dt", "--frames", frames.ToString(), "--seed", "1",
                         "--data-dir", Path.Combine(dir.FullName, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["LOOPSHIP_FRAME_FILE"] = file;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string error = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the host did not end");
            string said = await output;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{error}{said}");
            if (writable) Assert.Equal(frames, Watch.FramesMade(file));
            else
            {
                Assert.False(File.Exists(file));
                Assert.Contains("cannot count the frames into", error);
            }
        }
        finally { dir.Delete(recursive: true); }
    }
}
