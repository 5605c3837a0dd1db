using System.Diagnostics;
using System.Net.Sockets;

namespace Loopship.Tests.Ci;

/// <summary>
/// CI's end check of the temporary folder (tools/Loopship.Ci/tmp-left.sh, as .ci/run runs it): every entry made since
/// the list of names was taken is named, whatever it is, but those of a process still there, the folders X and .NET
/// share, and the SDK's own; nothing that was there before is.
/// </summary>
public sealed class TmpLeftTests : IDisposable
{
    private readonly string _tmp = RuntimeEntriesTests.ShortFolder();
    private readonly string _before;
    private readonly List<IDisposable> _held = [];

    public TmpLeftTests()
    {
        Directory.CreateDirectory(_tmp);
        _before = _tmp + ".before";
    }

    public void Dispose()
    {
        foreach (var h in _held) h.Dispose();
        Directory.Delete(_tmp, true);
        File.Delete(_before);
    }

    private static string Script() =>
        Path.Combine(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory), "tools", "Loopship.Ci", "tmp-left.sh");

    private List<string> Left()
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Script(), _before, _tmp }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the check did not end");
        Assert.Equal(0, p.ExitCode);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private void ListNow()
    {
        var names = Directory.GetFileSystemEntries(_tmp).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        File.WriteAllText(_before, string.Concat(names.Select(n => n + "\n")));
    }

    private string In(string name) => Path.Combine(_tmp, name);

    private void ListeningSocket(string name)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(In(name)));
        s.Listen(1);
        _held.Add(s);
    }

    // A socket's file whose process is gone (a process killed before it could remove it): bound by a process that
    // then ends (this runtime removes its own socket's file as it closes it).
    private void GoneSocket(string name)
    {
        var psi = new ProcessStartInfo("python3") { UseShellExecute = false };
        foreach (var a in new[] { "-c", "import socket, sys; socket.socket(socket.AF_UNIX).bind(sys.argv[1])", In(name) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(60_000));
        Assert.True(File.Exists(In(name)), "the socket's file was not made");
    }

    [Fact]
    public void Every_entry_made_since_is_named_but_those_of_a_process_still_there_and_the_sdks()
    {
        // There before: never named, whatever it is.
        Directory.CreateDirectory(In("loopship-fuzz-saves-old"));
        File.WriteAllText(In("clr-debug-pipe-999999-1-in"), "");
        ListNow();

        long start = Loopship.SaveFuzz.KindRunner.StartTime(Environment.ProcessId)!.Value;
        string[] left =
        [
            "loopship-fuzz-FontKind-0123456789abcdef0123456789abcdef", "xvfb-run.AbC123", "lsfw-0123456789ab", "Zz9zZ9",
            "clr-debug-pipe-999998-5-out", $"dotnet-diagnostic-{Environment.ProcessId}-{start + 1}-socket", "gone.sock", ".X998-lock",
            "a file", ".hidden",
        ];
        foreach (var d in new[] { left[0], left[1], left[2], left[3] }) Directory.CreateDirectory(In(d));
        File.WriteAllText(In("Zz9zZ9/x"), ""); // six letters, but not empty: not the test command's
        File.WriteAllText(In(left[4]), "");
        File.WriteAllText(In(left[5]), ""); // this process's id with another start: a process gone
        GoneSocket("gone.sock");
        File.WriteAllText(In(".X998-lock"), $"{999_999,10}\n");
        File.WriteAllText(In("a file"), "");
        File.WriteAllText(In(".hidden"), "");

        // A process still there, the folders shared between processes, the SDK's own.
        File.WriteAllText(In($"clr-debug-pipe-{Environment.ProcessId}-{start}-in"), "");
        ListeningSocket("live.sock");
        File.WriteAllText(In(".X997-lock"), $"{Environment.ProcessId,10}\n");
        foreach (var d in new[] { ".X11-unix", ".dotnet", "MSBuildTemproot", "NuGetScratchroot", "Ab3dE6" }) Directory.CreateDirectory(In(d));

        Assert.Equal(left.Order(StringComparer.Ordinal), Left());
    }

    [Fact]
    public void Nothing_is_named_when_nothing_was_made()
    {
        Directory.CreateDirectory(In("before"));
        ListNow();
        Assert.Empty(Left());
        Directory.Delete(In("before"));
        Assert.Empty(Left());
    }
}
