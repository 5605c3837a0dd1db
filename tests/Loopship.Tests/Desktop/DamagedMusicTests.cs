using System.Diagnostics;

namespace Loopship.Tests.Desktop;

/// <summary>
/// The window host with a sound device (ALSA's null device, through an .asoundrc in a home folder of the test's own)
/// over a pack whose title track is damaged: the game reaches its title and goes on with one line naming the track,
/// never ending by a native fault (a track cut in its first sound page, or followed by zeros, once ended it with
/// SIGFPE in the decoder's position arithmetic).
/// </summary>
public class DamagedMusicTests
{
    private const string Track = "K_bgm_10_strm";

    // damage -> what the line says
    public static TheoryData<string, string> Damages() => new()
    {
        { "cut in its first sound page", "inside page 2" },
        { "followed by zeros", "has no page mark" },
        { "its setup header's counts changed", "checksum is wrong" },
        // A stream whose every page is right, but whose last page tells no position: the decoder opens it with no
        // length, which the player then refuses.
        { "its last page's position unknown", "a stream of no length" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_title_track_gives_one_line_and_the_game_goes_on(string damage, string says)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"), "needs xvfb-run");
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        string assets = Loopship.Core.Platform.AssetPaths.FindAssetsDirectory()!;
        var root = Directory.CreateTempSubdirectory("loopship-music-");
        try
        {
            // The pack as links to its files, the title track a damaged copy.
            string pack = Path.Combine(root.FullName, "assets");
            foreach (var f in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(pack, Path.GetRelativePath(assets, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                if (Path.GetFileNameWithoutExtension(f) != Track) File.CreateSymbolicLink(to, f);
            }
            byte[] track = File.ReadAllBytes(Path.Combine(assets, "sounds", "music", Track + ".ogg"));
            byte[] damaged = damage switch
            {
                "cut in its first sound page" => track[..5000],
                "followed by zeros" => [.. track, .. new byte[8 << 20]],
                // The codebook count of the setup header (the byte after its name) made the most, its page's checksum
                // left as it was.
                "its setup header's counts changed" => SetupCountChanged(track),
                _ => LastPositionUnknown(track),
            };
            File.WriteAllBytes(Path.Combine(pack, "sounds", "music", Track + ".ogg"), damaged);
            string home = Path.Combine(root.FullName, "home"), data = Path.Combine(root.FullName, "data"), exit = Path.Combine(root.FullName, "exit");
            Directory.CreateDirectory(home);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");

            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The game's own exit code, written by the shell that runs it (xvfb-run's own may differ).
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "\"$@\"; echo $? > \"$EXIT_FILE\"", "sh", dotnet, "exec",
                         NoDisplayTests.HostPath, "--fixed-dt", "--frames", "120", "--seed", "1", "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = home;
            psi.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("HOME") ?? "/root";
            psi.Environment["LOOPSHIP_ASSETS"] = pack;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            psi.Environment["EXIT_FILE"] = exit;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(180_000), "the host did not end");
            string all = error + output.Result;
            Assert.True(File.Exists(exit), "the game's exit was not written:\n" + all);
            Assert.True(File.ReadAllText(exit).Trim() == "0", $"the game ended with exit code {File.ReadAllText(exit).Trim()}:\n{all}");
            Assert.DoesNotContain(QuietAudioLine, all); // the null device was there: the track was played through it
            var lines = all.Split('\n').Where(l => l.StartsWith("Loopship: sound " + Track + ":", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, "not one line for the track:\n" + all);
            Assert.EndsWith("its stand-in plays", lines[0].TrimEnd());
            Assert.Contains(says, lines[0]);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private const string QuietAudioLine = "no sound device";

    private static byte[] LastPositionUnknown(byte[] track)
    {
        var b = (byte[])track.Clone();
        var (last, _) = Loopship.SaveFuzz.OggPages.Of(b)[^1];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(last + 6), -1);
        return Loopship.SaveFuzz.OggPages.ChecksumsMadeAgain(b);
    }

    private static byte[] SetupCountChanged(byte[] track)
    {
        var b = (byte[])track.Clone();
        b[Loopship.SaveFuzz.OggPages.SetupAt(b) + 7] = 255;
        return b;
    }
}
