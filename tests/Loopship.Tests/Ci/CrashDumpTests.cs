using System.Diagnostics;
using Loopship.Ci;

namespace Loopship.Tests.Ci;

/// <summary>
/// A run's crash evidence: every run plays in a folder of its own with the runtime's own dump off (its fork deadlocks
/// on a heap abort), a failed run keeps its core and gets its backtrace into its log, a passed run's core is deleted,
/// the game's own exit code is kept whatever the command around it says, a tool reading a core is stopped at its limit,
/// and a run that hangs is found, its evidence taken and ended.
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
    public void Each_run_has_its_own_empty_folder_and_the_runtimes_fork_on_a_crash_is_off()
    {
        var a = CrashDump.Prepare(_out, Row("story-roll"));
        string dir = CrashDump.FolderOf(_out, Row("story-roll"));
        File.WriteAllText(Path.Combine(dir, "core"), "left by the last run");
        File.WriteAllText(CrashDump.ExitFileOf(_out, Row("story-roll")), "134");
        CrashDump.Prepare(_out, Row("story-roll")); // the run starts again
        Assert.Empty(Directory.GetFiles(dir));
        Assert.Null(CrashDump.GameExit(_out, Row("story-roll")));
        Assert.Equal("0", a["DOTNET_DbgEnableMiniDump"]);
        Assert.DoesNotContain(a.Keys, k => k is "DOTNET_DbgMiniDumpName" or "DOTNET_DbgMiniDumpType");
        Assert.NotEqual(dir, CrashDump.FolderOf(_out, Row("trueend")));
    }

    [Theory]
    [InlineData(134, true)]
    [InlineData(139, true)]
    [InlineData(137, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_failed_runs_core_is_kept_and_read_a_passed_runs_deleted(int exitCode, bool kept)
    {
        var run = Row("story-roll");
        CrashDump.Prepare(_out, run);
        string core = Path.Combine(CrashDump.FolderOf(_out, run), "core"), log = Path.Combine(_out, "story-roll.log");
        File.WriteAllText(core, "core");
        File.WriteAllText(log, "shot ok a.png at frame 9\n");
        var read = new List<string>();
        string? text = CrashDump.Settle(_out, run, exitCode, log, path =>
        {
            read.Add(path);
            return "#0 free () from libc.so.6\n#1 UnloadImage () from libraylib.so";
        });
        Assert.Equal(kept, File.Exists(core));
        if (kept)
        {
            Assert.Equal([core], read);
            Assert.Contains("UnloadImage", text);
            string after = File.ReadAllText(log);
            Assert.StartsWith("shot ok a.png", after);
            Assert.Contains($"crashed (exit {exitCode}); its core is kept: {core}", after);
            Assert.Contains("#1 UnloadImage () from libraylib.so", after);
        }
        else
        {
            Assert.Empty(read);
            Assert.Null(text);
        }
    }

    [Fact]
    public void A_run_without_a_core_reads_nothing()
    {
        var run = Row("loop-demo");
        CrashDump.Prepare(_out, run);
        string log = Path.Combine(_out, "loop-demo.log");
        File.WriteAllText(log, "");
        Assert.Null(CrashDump.Settle(_out, run, 1, log, _ => throw new InvalidOperationException("nothing to read")));
        Assert.Equal("", File.ReadAllText(log));
    }

    /// <summary>Runs the wrapper as the runner does, inside a command that ends with its own code (as xvfb-run's 5).</summary>
    private (int Outer, int? Game, string Cwd) Wrapped(Run run, string game, int outer)
    {
        CrashDump.Prepare(_out, run);
        string dir = CrashDump.FolderOf(_out, run);
        var psi = new ProcessStartInfo("/bin/sh");
        foreach (var a in new[] { "-c", $"\"$@\" >/dev/null 2>&1; exit {outer}", "sh", "/bin/sh", "-c", CrashDump.Wrapper, "sh", dir, "/bin/sh", "-c", game })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(Net));
        string cwd = File.Exists(Path.Combine(dir, "cwd")) ? File.ReadAllText(Path.Combine(dir, "cwd")).Trim() : "";
        return (p.ExitCode, CrashDump.GameExit(_out, run), cwd);
    }

    [Theory]
    [InlineData("pwd >cwd; exit 0", 5, 0)]
    [InlineData("pwd >cwd; exit 1", 0, 1)]
    [InlineData("pwd >cwd; kill -ABRT $$", 5, 134)]
    [InlineData("pwd >cwd; kill -SEGV $$", 0, 139)]
    public void The_games_own_exit_code_is_kept_whatever_the_command_around_it_ends_with(string game, int outer, int expected)
    {
        var run = Row("desktop");
        var (outerCode, gameCode, cwd) = Wrapped(run, game, outer);
        Assert.Equal(outer, outerCode);
        Assert.Equal(expected, gameCode);
        Assert.Equal(CrashDump.FolderOf(_out, run), cwd); // where the kernel writes the core
    }

    [Fact]
    public void A_tool_that_never_ends_is_stopped_at_its_limit_and_what_it_printed_kept()
    {
        // A few seconds' limit: on a loaded machine the shell may not have written its two lines within one.
        var (ran, text) = CrashDump.Tool("/bin/sh", ["-c", "echo begun; echo on stderr >&2; exec sleep 120"], TimeSpan.FromSeconds(4));
        Assert.True(ran);
        Assert.Contains("begun", text);
        Assert.Contains("on stderr", text);
        Assert.Matches(@"did not end within 4 s it could run \(\d+ s by the clock\): it was stopped", text);
        Assert.False(CrashDump.Tool("/no/such/tool", [], TimeSpan.FromSeconds(1)).Ran);
    }

    /// <summary>Plays a stand-in game under the wrapper, watched with short limits; gives why it was ended and the log.</summary>
    private (string? Why, string Log, TimeSpan Took) Watched(string game, string name, TimeSpan stall, TimeSpan afterCrash,
        TimeSpan? frameLimit = null, TimeSpan? startUp = null) => Watched(game, name, stall, afterCrash, out _, out _, frameLimit, startUp);

    private (string? Why, string Log, TimeSpan Took) Watched(string game, string name, TimeSpan stall, TimeSpan afterCrash,
        out (int Pid, long Start)? found, TimeSpan? frameLimit = null, TimeSpan? startUp = null) =>
        Watched(game, name, stall, afterCrash, out found, out _, frameLimit, startUp);

    private (string? Why, string Log, TimeSpan Took) Watched(string game, string name, TimeSpan stall, TimeSpan afterCrash,
        out (int Pid, long Start)? found, out TimeSpan held, TimeSpan? frameLimit = null, TimeSpan? startUp = null)
    {
        var run = Row("watched");
        CrashDump.Prepare(_out, run);
        string dir = CrashDump.FolderOf(_out, run), log = Path.Combine(_out, "watched.log");
        // In a process group of its own, as the runner starts a run (the watch ends what is left of it whole).
        var psi = new ProcessStartInfo("setsid");
        foreach (var a in new[] { "/bin/sh", "-c", "log=$1; shift; exec \"$@\" >\"$log\" 2>&1 </dev/null", "sh", log, "timeout", ((int)Net.TotalSeconds).ToString(), "/bin/sh", "-c", CrashDump.Wrapper, "sh", dir, "/bin/sh", "-c", game })
            psi.ArgumentList.Add(a);
        var took = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var watch = new Watch
        {
            GameName = name, StallLimit = stall, AfterCrashLimit = afterCrash, Poll = TimeSpan.FromMilliseconds(200),
            FrameLimit = frameLimit ?? TimeSpan.FromSeconds(60), StartUpLimit = startUp ?? TimeSpan.FromSeconds(120),
        };
        string? why = watch.Run(p, CrashDump.PidFileOf(_out, run), log, "watched", dir, CrashDump.FrameFileOf(_out, run));
        p.WaitForExit();
        found = watch.Game;
        held = watch.Held;
        string text = File.ReadAllText(log);
        // Ended by the watch, or on its own: never by the net around it.
        Assert.True(p.ExitCode != 124, $"the stand-in was stopped by its {Net.TotalSeconds:0} s net:\n{text}");
        return (why, text, took.Elapsed);
    }

    /// <summary>The last net of a stand-in or a command, by the clock alone: far above what a loaded machine takes
    /// (a watched stand-in's gdb and gcore took 2 minutes at a load of 60 to 177).</summary>
    private static readonly TimeSpan Net = TimeSpan.FromMinutes(8);

    [Fact]
    public void A_game_that_stops_making_frames_is_ended_with_its_live_backtrace()
    {
        // The stand-in's main thread waits, using no processor time, as a deadlocked frame thread does.
        var (why, log, _) = Watched("exec sleep 50", "sleep", TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(60), out var game);
        Assert.NotNull(why);
        // The game it ended, by its id and start time: what the runner removes the runtime's entries of, once gone.
        Assert.True(game is not null, "the watch did not tell which process it ended");
        Assert.Contains($"(gdb -p {game.Value.Pid})", log);
        Assert.Null(CrashDump.StartTime(game.Value.Pid) is long now && now == game.Value.Start ? "still there" : null);
        Assert.Contains("stopped making frames", why);
        Assert.Contains("is stuck (stopped making frames", log);
        Assert.Contains("live backtrace (gdb -p", log);
    }

    [Fact]
    public void A_game_still_there_after_glibcs_crash_words_is_ended_and_a_busy_one_is_left_to_play()
    {
        var (why, log, _) = Watched("echo 'double free or corruption (!prev)'; exec sleep 50", "sleep", TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(1));
        Assert.NotNull(why);
        Assert.Contains("crash's words", why);
        Assert.Contains("double free or corruption (!prev)", log);

        // A game that keeps its main thread working for longer than the stall limit plays to its end.
        var (busy, _, _) = Watched("exec sh -c 'end=$(( $(date +%s) + 4 )); while [ $(date +%s) -lt $end ]; do i=0; while [ $i -lt 2000 ]; do i=$((i+1)); done; done'",
            "sh", TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(1));
        Assert.Null(busy);
    }

    // The stand-in's main thread busy for ever, as a spinning frame thread; its frame file (in its working directory)
    // as the game writes it (the count, blanks, a line end).
    private const string Busy = "while :; do i=0; while [ $i -lt 2000 ]; do i=$((i+1)); done; done";

    [Theory]
    // Counted frames that stop: ended by the frames watch however busy its threads are.
    [InlineData("echo 57 >frames; " + Busy, "made no frame for 2 s it could run: the last it counted was frame 57")]
    // A sleep that wakes to look again (a little processor time, now and then).
    [InlineData("echo 9 >frames; while :; do sleep 0.05; done", "made no frame for 2 s it could run: the last it counted was frame 9")]
    // The file made and no first frame: ended at the start-up limit, not at the frames' one.
    [InlineData("echo 0 >frames; " + Busy, "made no first frame within 4 s it could run of starting")]
    // Start-up waiting (as the window's main thread waits for the worker setting the game up): longer than the
    // processor-time watch's limit, ended only at the start-up limit.
    [InlineData("echo 0 >frames; sleep 40", "made no first frame within 4 s it could run of starting")]
    public void A_game_that_makes_no_frame_is_ended_whatever_its_threads_do(string game, string expected)
    {
        var (why, log, _) = Watched($"exec sh -c '{game}'", "sh", TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60),
            TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
        Assert.Equal(expected, why);
        Assert.Contains($"is stuck ({expected}; ", log);
        Assert.Contains(CrashDump.FrameThread, log);
    }

    [Fact]
    public void A_game_that_makes_frames_slowly_or_waits_between_them_plays_to_its_end()
    {
        // A frame every second and a half, its main thread asleep between them: longer than the old watch's stall
        // limit without processor time, shorter than the frames' limit between frames.
        var (why, _, took) = Watched("exec sh -c 'n=0; while [ $n -lt 5 ]; do n=$((n+1)); echo $n >frames; sleep 1.5; done'", "sh",
            TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3));
        Assert.Null(why);
        Assert.True(took > TimeSpan.FromSeconds(6), $"ended after {took}");
    }

    [Fact]
    public void A_game_the_machine_freezes_past_the_frames_limit_is_waited_for_and_plays_to_its_end()
    {
        // Stopped (as a game held by the kernel is: it cannot run) for twice the frames' limit between two frames,
        // let go by a child of its own; then it makes its last frame and ends.
        var (why, log, _) = Watched("exec sh -c 'echo 5 >frames; (sleep 5; kill -CONT $$) & kill -STOP $$; echo 6 >frames; sleep 0.5'", "sh",
            TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(60), out _, out var held, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
        Assert.True(why is null, log);
        Assert.True(held > TimeSpan.FromSeconds(3), $"held {held}");
    }

    [Fact]
    public void A_game_starved_of_the_processor_past_the_frames_limit_is_waited_for_and_plays_to_its_end()
    {
        // The game at the lowest priority on one processor with a busy loop at the ordinary one: it gets about a
        // seventieth of the processor, and each of its frames (a twentieth of a second of work alone) takes seconds.
        // The busy loop is started in the game's own session: where the system shares the processor out by sessions
        // (autogroups), a loop in another session gets no more of it than the game does, whatever their priorities.
        int cpu = CouldRunTests.FirstProcessor();
        string burnerPid = Path.Combine(_out, "burner.pid");
        try
        {
            string frames = "n=0; while [ $n -lt 3 ]; do n=$((n+1)); i=0; while [ $i -lt 60000 ]; do i=$((i+1)); done; echo $n >frames; done";
            var (why, log, took) = Watched($"taskset -c {cpu} yes >/dev/null & echo $! >'{burnerPid}'; exec taskset -c {cpu} nice -n 19 sh -c '{frames}'", "sh",
                TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(60), out _, out var held, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
            Assert.True(why is null, log);
            // Starved indeed: most of its time it waited for the processor.
            Assert.True(held > took / 2, $"held {held} of {took}");
        }
        finally
        {
            if (File.Exists(burnerPid) && int.TryParse(File.ReadAllText(burnerPid).Trim(), out int pid))
                try { using var b = Process.GetProcessById(pid); b.Kill(); b.WaitForExit(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
    }

    [Fact]
    public void The_frame_count_is_read_as_the_game_writes_it_and_nothing_else_counts()
    {
        string path = Path.Combine(_out, "frames");
        Assert.Null(Watch.FramesMade(path));
        foreach (var (text, count) in new (string, long?)[] { ("1234                \n", 1234), ("0\n", 0), ("", null), ("   \n", null), ("x1\n", null), ("-3\n", null) })
        {
            File.WriteAllText(path, text);
            Assert.True(Watch.FramesMade(path) == count, $"'{text}' read as {Watch.FramesMade(path)}");
        }
    }

    [Theory]
    [InlineData(null, false, false)]           // a run that crashed or hung on its own and failed: the evidence kept
    [InlineData(null, true, true)]             // a run that passed with a core (none should): deleted
    [InlineData("spin", true, true)]           // a hang put in, the row passed: read, deleted
    [InlineData("double-free", false, true)]   // a crash put in, the row failed on another check: read, deleted
    public void A_core_is_kept_only_as_the_evidence_of_a_failure_it_is(string? fault, bool passed, bool deleted)
    {
        var run = new Run("hung", [], [], [], Fault: fault);
        CrashDump.Prepare(_out, run);
        string core = Path.Combine(CrashDump.FolderOf(_out, run), "core.live.42"), log = Path.Combine(_out, "hung.log");
        File.WriteAllBytes(core, new byte[3_500_000]);
        File.WriteAllText(log, "");
        var report = new RunReport(run, 70, 137, [new Result("check", passed)]);
        string? line = CrashDump.Keep(_out, report, log, out long kept);
        Assert.Equal(!deleted, File.Exists(core));
        Assert.Equal(deleted ? 0 : 3_500_000, kept);
        Assert.Equal(deleted ? 0 : 3_500_000, CrashDump.KeptBytes(_out));
        Assert.Contains(deleted ? "keeps no core: 4 MB read into its log and deleted" : $"keeps 4 MB of cores for its failure: {core}", line);
        Assert.Contains(line!, File.ReadAllText(log));
    }

    [Theory]
    [InlineData(134, true, "loopship_fault_double_free", true)]
    [InlineData(137, true, "loopship_fault_double_free", false)] // ended by the watch: the safety net did not hold
    [InlineData(124, false, null, false)]                       // stopped by the timeout
    [InlineData(134, false, "loopship_fault_double_free", false)] // its core is gone
    [InlineData(134, true, "other_function", false)]             // the crash is not where it was put
    public void A_crash_row_passes_only_when_the_crash_ended_the_run_with_its_evidence(int exit, bool core, string? frame, bool passes)
    {
        string path = Path.Combine(_out, "core");
        if (core) File.WriteAllText(path, "core");
        // Where the crash was not put, the function stands in another thread's backtrace instead.
        string crashing = frame == "other_function" ? "raylib_draw" : "loopship_fault_double_free";
        string elsewhere = frame == "other_function" ? "loopship_fault_double_free" : "pthread_cond_wait";
        string log = "shot ok a.png at frame 194\ndouble free or corruption (!prev)\n" + (frame is null ? "" :
            $"ci: crash crashed (exit {exit}); its core is kept: {path}\nci: native backtrace (gdb):\n* 1 Thread 0x7f (LWP 1)\n\n" +
            $"{CrashDump.CrashingThread}\n#5 malloc_printerr ()\n#8 0x00007f in {crashing} () from libfault.so\n\nci: every thread:\n" +
            $"Thread 2:\n#0 {elsewhere} ()\n");
        var run = Table.Parse("crash fault double-free limit 60: --frames 600\n    check crash abort loopship_fault_double_free\n").Single();
        var results = Checks.All(run, new Outcome(exit, log, _out));
        Assert.Equal(3, results.Count); // no second exit check beside the crash's
        Assert.True(results.All(r => r.Passed) == passes, string.Join("\n", results.Select(r => $"{r.What} {r.Passed} {r.Why}")));
        Assert.Equal(60, Runner.TimeoutSeconds(run));
        Assert.Equal("double-free", run.Fault);
    }

    [Fact]
    public void The_managed_frames_check_reads_dotnet_dumps_section_and_says_when_it_was_missing()
    {
        var run = Table.Parse("crash: --frames 600\n    check managed ShotWatch.Check\n    check exit 134\n").Single();
        string with = $"{CrashDump.ManagedFrames}\nOS Thread Id: 0x6e06\n00007FFF Loopship.Core.Platform.ShotWatch.Check(ShotSpec)\nci: next\n";
        string without = $"{CrashDump.ManagedFrames}\ndotnet-dump is not available: the managed frames show as ?? above\n";
        Assert.True(Checks.All(run, new Outcome(134, with, _out)).All(r => r.Passed));
        var missing = Checks.All(run, new Outcome(134, without, _out)).Single(r => !r.Passed);
        Assert.Contains("dotnet-dump is not available", missing.Why);
        Assert.False(Checks.All(run, new Outcome(134, "", _out)).All(r => r.Passed));
    }

    [Fact]
    public void An_argument_naming_a_file_of_the_tree_is_given_whole_as_the_game_plays_in_its_own_folder()
    {
        string root = Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
        Assert.Equal(Path.Combine(root, "tools/demo/loop.input"), Runner.InTree("tools/demo/loop.input", root));
        foreach (var kept in new[] { "--input", "loop", "1280", "tools/demo/no-such.input", "/abs/path", "screen:TitleScreen+10" })
            Assert.Equal(kept, Runner.InTree(kept, root));
    }
}
