using Loopship.Ci;

namespace Loopship.Tests.Ci;

/// <summary>
/// A window run's crash dump: every run names its own file under dumps/, a failed run keeps its dump and gets its
/// backtrace into its log, a passed run's dump is deleted, and a dump an earlier run left is not taken for this one's.
/// </summary>
public sealed class CrashDumpTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "loopship-dump-" + Guid.NewGuid().ToString("N"));

    public CrashDumpTests() => Directory.CreateDirectory(_out);

    public void Dispose()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
    }

    private static Run Row(string name) => new(name, [], [], []);

    [Fact]
    public void Each_run_asks_the_runtime_for_a_full_dump_in_a_file_of_its_own()
    {
        var a = CrashDump.Environment(_out, Row("story-roll"));
        var b = CrashDump.Environment(_out, Row("trueend"));
        Assert.Equal("1", a["DOTNET_DbgEnableMiniDump"]);
        Assert.Equal("4", a["DOTNET_DbgMiniDumpType"]);
        Assert.Equal(Path.Combine(_out, "dumps", "story-roll.dmp"), a["DOTNET_DbgMiniDumpName"]);
        Assert.NotEqual(a["DOTNET_DbgMiniDumpName"], b["DOTNET_DbgMiniDumpName"]);
        Assert.True(Directory.Exists(Path.Combine(_out, "dumps")));
    }

    [Theory]
    [InlineData(134, true)]
    [InlineData(139, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_failed_runs_dump_is_kept_and_read_a_passed_runs_deleted(int exitCode, bool kept)
    {
        var run = Row("story-roll");
        CrashDump.Environment(_out, run);
        string dump = CrashDump.PathOf(_out, run), log = Path.Combine(_out, "story-roll.log");
        File.WriteAllText(dump, "core");
        File.WriteAllText(log, "shot ok a.png at frame 9\n");
        var read = new List<string>();
        string? text = CrashDump.Settle(_out, run, exitCode, log, path =>
        {
            read.Add(path);
            return "#0 free () from libc.so.6\n#1 UnloadImage () from libraylib.so";
        });
        Assert.Equal(kept, File.Exists(dump));
        if (kept)
        {
            Assert.Equal([dump], read);
            Assert.Contains("UnloadImage", text);
            string after = File.ReadAllText(log);
            Assert.StartsWith("shot ok a.png", after);
            Assert.Contains($"crashed (exit {exitCode}); its dump is kept: {dump}", after);
            Assert.Contains("#1 UnloadImage () from libraylib.so", after);
        }
        else
        {
            Assert.Empty(read);
            Assert.Null(text);
        }
    }

    [Fact]
    public void A_run_without_a_dump_reads_nothing_and_an_old_dump_is_not_this_runs()
    {
        var run = Row("loop-demo");
        Directory.CreateDirectory(Path.Combine(_out, "dumps"));
        File.WriteAllText(CrashDump.PathOf(_out, run), "left by the last run");
        CrashDump.Environment(_out, run); // the run starts
        string log = Path.Combine(_out, "loop-demo.log");
        File.WriteAllText(log, "");
        Assert.Null(CrashDump.Settle(_out, run, 1, log, _ => throw new InvalidOperationException("nothing to read")));
        Assert.Equal("", File.ReadAllText(log));
    }
}
