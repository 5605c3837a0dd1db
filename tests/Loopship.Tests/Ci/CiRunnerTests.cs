/*
 * Checks how CI runs are parsed, ordered, played and judged, using a delegate that writes a log
 * and returns an exit code in place of the real player. Some tests hand Checks a made-up Outcome
 * (exit code, log text, output folder); others go through Runner, whose reports count what passed
 * and failed. Text tables go through Table.Parse, and the glyph tests draw their own luma bytes.
 * Pictures and logs go into one temporary folder that the constructor makes and Dispose deletes.
 * Since xUnit builds a new instance for each test case, no case sees another's pictures.
 */
using Loopship.Ci;

namespace Loopship.Tests.Ci;

/// <summary>The CI runner's own logic, with the playing of a run stood in for: no window, no Xvfb.</summary>
public sealed class CiRunnerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases, and test processes running at the same time, out of each other's
    /// folders; a picture left by another case could make a shot pass that was never written.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "loopship-ci-" + Guid.NewGuid().ToString("N"));

    public CiRunnerTests() => Directory.CreateDirectory(_out);

    public void Dispose()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
    }

    /// <summary>
    /// Writes a file of zero bytes, not a real image, which is enough where only its being written
    /// counts. Returns the full path, the form the "shot ok" log lines use, while shots and checks
    /// name the picture relative to the output folder.
    /// </summary>
    private string Picture(string name, int bytes = 10)
    {
        string path = Path.Combine(_out, name);
        // Names such as "p/3-a.png" carry a subfolder, and WriteAllBytes does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    private static Run OneShot(string picture) => new("r", [], [new Shot("line:Hello+5", picture)], []);

    [Theory]
    [InlineData("shot missed {0}: due at frame 90, the run ended at frame 80", true, false)]
    [InlineData("shot failed {0} at 12: TitleScreen is not up", true, false)]
    [InlineData("shot ok {0} at 40\nshot missed {0}: line:Hello came 1 of 2 times by frame 99", true, false)]
    [InlineData("", true, false)] // the host never reported it (a crash before the event)
    [InlineData("shot ok {0} at 40", false, false)] // reported, but the picture was not written
    [InlineData("shot ok {0}.other at 40", true, false)] // another picture's line
    [InlineData("shot ok {0} at 40", true, true)]
    public void A_shot_passes_only_when_reported_ok_and_written(string log, bool written, bool passes)
    {
        // Built apart from Picture, so that the log can name the picture even in the case where it
        // is not written.
        string path = Path.Combine(_out, "pics/a.png");
        if (written) Picture("pics/a.png");
        // The exit code is 0 in every case, so the verdict rests on the log and the file alone.
        // The third case holds both an ok and a missed line for the same picture: the ok does not
        // outweigh the miss.
        var result = Checks.ShotResult(new Shot("line:Hello+5", "pics/a.png"), new Outcome(0, string.Format(log, path), _out));
        Assert.Equal(passes, result.Passed);
    }

    [Fact]
    public void A_failed_extra_check_fails_the_run_and_says_why()
    {
        Picture("a.png");
        // Five results come from this run: one for the shot, one each for log-has and exit, and
        // two for the picture check, which gives a result per file it names.
        var run = new Run("r", [], [new Shot("screen:TitleScreen", "a.png")],
            [new Check("log-has", ["^game state gs_MakeLoop"]), new Check("exit", ["0"]), new Check("picture", ["a.png", "b.png"])]);
        string log = $"shot ok {Path.Combine(_out, "a.png")} at 3\ngame state gs_Title\n";

        // Exit code 1 breaks the expected 0, the log lacks gs_MakeLoop and b.png was never
        // written: three failures beside two passes.
        var results = Checks.All(run, new Outcome(1, log, _out));

        // Sequence equality also pins the order of the results: the shot first, then the checks as
        // the run lists them.
        Assert.Equal(["shot screen:TitleScreen -> a.png", "check picture a.png"], results.Where(r => r.Passed).Select(r => r.What));
        Assert.Equal(["check log-has ^game state gs_MakeLoop", "exit 0", "check picture b.png"],
            results.Where(r => !r.Passed).Select(r => r.What));
        Assert.All(results.Where(r => !r.Passed), r => Assert.False(string.IsNullOrEmpty(r.Why)));
        // The added state stands on the third line of the log, so the pattern's ^ has to match at
        // the start of any line, not just at the start of the text. With exit code 0 as well,
        // b.png is the one failure left.
        Assert.True(Checks.All(run, new Outcome(0, log + "game state gs_MakeLoop\n", _out)).Count(r => !r.Passed) == 1); // b.png
    }

    [Theory]
    [InlineData("", 0, true)]
    [InlineData("", 134, false)] // took its shots, then aborted
    [InlineData("", 124, false)] // stopped by the timeout
    [InlineData("", 1, false)]
    [InlineData("    check exit 2\n", 2, true)] // a row that means to end with an error
    [InlineData("    check exit 2\n", 0, false)]
    [InlineData("    check exit 2\n", 1, false)]
    public void A_runs_exit_code_counts_unless_its_row_expects_another(string check, int exit, bool passes)
    {
        // The row played by a stand-in that takes its shot, reports it ok and ends with the given exit code.
        var runs = Table.Parse($"r: --frames 10\n    line:A -> a.png\n{check}");
        // The delegate gets the run, its slot and the path of the log to write, and its return
        // value is taken as the exit code. One slot is enough for one run.
        var runner = new Runner(_out, 1, (run, slot, log) =>
        {
            File.WriteAllText(log, $"shot ok {Picture("a.png")} at 3\n");
            return exit;
        });

        var report = runner.RunAll(runs).Single();

        Assert.True(report.Results.Single(r => r.What == "shot line:A -> a.png").Passed);
        // Single also proves that a row's own "check exit 2" replaces the default expectation of
        // 0: were both judged, two results would start with "exit ".
        var code = report.Results.Single(r => r.What.StartsWith("exit "));
        Assert.Equal(passes, code.Passed);
        // The shot passes in every case, so the exit code is the only thing that can add a
        // failure.
        Assert.Equal(passes ? 0 : 1, report.Failed);
        if (!passes) Assert.Contains($"exited {exit}", code.Why);
    }

    [Fact]
    public void Counts_of_runs_played_side_by_side_add_up()
    {
        // Twelve runs of two shots and a check each; every third misses its second shot, every fourth fails its check.
        var runs = Enumerable.Range(0, 12).Select(i => new Run($"run{i}", ["--frames", (100 * i).ToString()],
            [new Shot("line:A", $"p/{i}-a.png"), new Shot("line:B", $"p/{i}-b.png")],
            [new Check("log-has", ["^done$"])])).ToList();
        int playing = 0, most = 0;
        // Up to four calls of this delegate overlap, so whatever it shares with the others
        // (playing, most) needs interlocked access or the lock.
        var runner = new Runner(_out, 4, (run, slot, log) =>
        {
            int now = Interlocked.Increment(ref playing);
            // Taking the maximum is a read followed by a write, so two runs could overwrite each
            // other's value without the lock. The list serves merely as the lock object.
            lock (runs) most = Math.Max(most, now);
            int i = int.Parse(run.Name[3..]);
            var lines = new List<string> { $"shot ok {Picture($"p/{i}-a.png")} at 1" };
            // The missed shot's picture is not written either, just as when a run ends before the
            // frame it was due.
            if (i % 3 == 0) lines.Add($"shot missed {Path.Combine(_out, $"p/{i}-b.png")}: due at frame 9, the run ended at frame 5");
            else lines.Add($"shot ok {Picture($"p/{i}-b.png")} at 2");
            if (i % 4 != 0) lines.Add("done");
            // Holds the run open long enough for others to start beside it; if runs ended at once,
            // the check for more than one at a time could fail.
            Thread.Sleep(30);
            File.WriteAllLines(log, lines);
            // Counted down before returning, since the slot may start its next run as soon as this
            // one returns, and that would count as a fifth.
            Interlocked.Decrement(ref playing);
            return 0;
        });

        var reports = runner.RunAll(runs);

        Assert.Equal(12, reports.Count);
        Assert.True(most > 1 && most <= 4, $"at most four at once, and more than one: {most}");
        int missed = Enumerable.Range(0, 12).Count(i => i % 3 == 0), checkFailed = Enumerable.Range(0, 12).Count(i => i % 4 == 0);
        // Runs 0, 3, 6 and 9 miss a shot and runs 0, 4 and 8 fail the check: 4 + 3 = 7 failures.
        // Of the 12 * 4 = 48 results, 41 are left to pass.
        Assert.Equal(missed + checkFailed, reports.Sum(r => r.Failed));
        Assert.Equal(12 * 4 - missed - checkFailed, reports.Sum(r => r.Passed)); // two shots, a check, the exit code
        Assert.Equal(0, reports.Single(r => r.Run.Name == "run1").Failed);
        // Run 0 is a multiple of both 3 and 4, so both of its failures must be counted.
        Assert.Equal(2, reports.Single(r => r.Run.Name == "run0").Failed);
    }

    [Fact]
    public async Task More_runs_play_at_once_once_the_work_beside_the_runner_is_done()
    {
        var runs = Enumerable.Range(0, 8).Select(i => new Run($"run{i}", [], [], [])).ToList();
        int playing = 0, mostBefore = 0, mostAfter = 0;
        bool done = false;
        // Keeps every started run playing until it is set, so the number playing can climb to the
        // limit of the moment but not fall.
        using var go = new ManualResetEventSlim();
        var runner = new Runner(_out, 2, (run, slot, log) =>
        {
            int now = Interlocked.Increment(ref playing);
            lock (runs)
            {
                // Sorts each start by whether the work beside was done when it was looked at,
                // giving a separate peak for each limit.
                if (Volatile.Read(ref done)) mostAfter = Math.Max(mostAfter, now);
                else mostBefore = Math.Max(mostBefore, now);
            }
            go.Wait();
            Interlocked.Decrement(ref playing);
            // Starts with two slots and goes up to four once MoreWhen gives true; the short
            // MorePoll keeps the wait for that small.
            return 0;
        }) { MoreParallel = 4, MoreWhen = () => Volatile.Read(ref done), MorePoll = TimeSpan.FromMilliseconds(5) };

        // RunAll does not return before its runs end, and they wait for the gate this method
        // opens, so it has to run on another task.
        var all = Task.Run(() => runner.RunAll(runs));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref playing) == 2, 30_000), "two play at first");
        Volatile.Write(ref done, true);
        // No run can have ended yet, so reaching four means that two more were started beside the
        // first two, not in their place.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref playing) == 4, 30_000), "four play once the work beside is done");
        go.Set();

        Assert.Equal(8, (await all).Count);
        Assert.Equal(2, mostBefore);
        Assert.Equal(4, mostAfter);
    }

    [Theory]
    [InlineData(false)] // no condition: the runner keeps its slots
    [InlineData(true)] // the condition never holds
    public void Without_the_work_beside_done_no_more_runs_play_at_once(bool condition)
    {
        var runs = Enumerable.Range(0, 10).Select(i => new Run($"run{i}", [], [], [])).ToList();
        int playing = 0, most = 0;
        var runner = new Runner(_out, 2, (run, slot, log) =>
        {
            int now = Interlocked.Increment(ref playing);
            lock (runs) most = Math.Max(most, now);
            // Ten runs of 20 ms, two at a time, take about 100 ms, which spans many 5 ms polls:
            // time enough for a wrongly raised limit to show.
            Thread.Sleep(20);
            Interlocked.Decrement(ref playing);
            return 0;
        }) { MoreParallel = 5, MoreWhen = condition ? () => false : null, MorePoll = TimeSpan.FromMilliseconds(5) };

        Assert.Equal(10, runner.RunAll(runs).Count);
        Assert.True(most <= 2, $"at most two at once: {most}");
    }

    [Fact]
    public void A_run_after_another_plays_after_it_and_jobs_go_longest_first()
    {
        // Covers the forms of a row: plain, "after" another run, and "tool" with a project to run
        // in place of the game, each with indented shots and checks below it.
        var runs = Table.Parse("""
            short: --frames 60
                line:A -> a.png
            long: --frames 6000
            new-game: --frames 1000 --input tools/demo/newgame.input
            continue after new-game: --frames 900
                screen:LoadSlotScreen+39 -> title/continue.png
                check log-has 'game state gs_Title '
            sheets tool tools/Loopship.ArtGen: --look {out}/look
                check picture look/places.png look/titles.png
            """);
        Assert.Equal("new-game", runs[3].After);
        Assert.Equal("tools/Loopship.ArtGen", runs[4].Tool);
        // The quotes go but the space inside them stays, so the pattern can tell gs_Title from a
        // longer name that starts the same.
        Assert.Equal(["game state gs_Title "], runs[3].Checks[0].Args);

        // A job is a list of runs played one after another, so "continue" is tied to "new-game"
        // and moves with it. By frames, long (6000) comes before that pair (1000 and 900), then
        // short (60); sheets gives no frame count and goes last.
        var order = new Runner(_out, 1, (_, _, _) => 0).Order(runs).Select(job => string.Join("+", job.Select(r => r.Name)));
        Assert.Equal(["long", "new-game+continue", "short", "sheets"], order);
        // Measured times outrank the frame counts: short, with 500, now leads. Jobs without a time
        // are still estimated and sorted among the measured ones, long falling between 500 and 90
        // and the new-game pair below 90.
        var timed = new Runner(_out, 1, (_, _, _) => 0, new Dictionary<string, double> { ["short"] = 500, ["sheets"] = 90 }).Order(runs)
            .Select(job => job[0].Name);
        Assert.Equal(["short", "long", "sheets", "new-game"], timed);
    }

    [Theory]
    [InlineData("run: --frames 1\n    check no-such-check x", "unknown check")]
    [InlineData("run: --frames 1\nrun: --frames 2", "named twice")]
    [InlineData("b after a: --frames 1", "not an earlier run")]
    [InlineData("run: --frames 1\n    line:Hello", "EVENT -> PICTURE")]
    [InlineData("run: --overlay-text 'open", "not closed")]
    [InlineData("run: --frames 1\n    check exit", "one exit code")]
    [InlineData("run: --frames 1\n    check exit one", "one exit code")]
    [InlineData("run: --frames 1\n    check exit 2\n    check exit 3", "one exit code")]
    [InlineData("run: --frames 1\n    check glyphs a.png 40 570 31.5 60", "characters of each line")]
    [InlineData("run: --frames 1\n    check glyphs a.png 40 570 wide 60 17", "characters of each line")]
    [InlineData("run: --frames 1\n    check glyphs a.png 40 570 31.5 60 17 0", "characters of each line")]
    [InlineData("run fault boom: --frames 1", "unknown fault \"boom\"")]
    [InlineData("run limit soon: --frames 1", "\"limit\" takes the seconds")]
    [InlineData("run limit 0: --frames 1", "\"limit\" takes the seconds")]
    [InlineData("run: --frames 1\n    check crash abort", "\"check crash\" is SIGNAL")]
    [InlineData("run: --frames 1\n    check crash kill f", "\"check crash\" is SIGNAL")]
    [InlineData("run: --frames 1\n    check crash abort f\n    check exit 134", "one exit code")]
    [InlineData("run: --frames 1\n    check managed", "\"check managed\" takes")]
    public void A_table_mistake_is_named_with_its_line(string table, string message)
    {
        // Each table holds one mistake. In the case of "check crash abort f" with "check exit
        // 134", the crash check already settles the exit code, so the second is refused like a
        // repeated exit check.
        var e = Assert.Throws<FormatException>(() => Table.Parse(table));
        Assert.Contains(message, e.Message);
        // Parse is given text and no path, so the file name in the message is its own.
        Assert.StartsWith("runs.txt:", e.Message);
    }

    // A band of text as the overlay draws it: 3 lines of 6 cells, 32 across and 48 down from (10, 8), light on dark.
    private const int GlyphW = 260, GlyphH = 160, Cells = 6;

    /// <summary>Draws a glyph-like mark in cell k of line i: a stroke across and one down, placed by the cell's
    /// number, so no two neighbours are alike; "box" draws the outline a font gives a glyph it lacks instead, "sun"
    /// that outline with a bar through it (日), "dot" a small full stop low in the cell, "none" nothing.</summary>
    private static void Mark(byte[] luma, int i, int k, string kind)
    {
        int x0 = 10 + 32 * k, y0 = 8 + 48 * i;
        // Does not clip: a rectangle past the right edge would run on into the next row of the
        // array, so marks have to stay inside the picture.
        void Fill(int x, int y, int w, int h)
        {
            for (int yy = y; yy < y + h; yy++)
                for (int xx = x; xx < x + w; xx++) luma[yy * GlyphW + xx] = 240;
        }
        switch (kind)
        {
            case "glyph":
                // The stroke across repeats after five cells and the stroke down after six, so
                // cells 0 and 5 share the first (6 down) but differ in the second (6 and 21
                // across).
                Fill(x0 + 4, y0 + 6 + 4 * (k % 5), 24, 2);
                Fill(x0 + 6 + 3 * (k % 6), y0 + 4, 2, 26);
                break;
            case "box":
            case "sun":
                // Four bars make an outline 24 wide and 28 high, from (4, 3) to (28, 31) in the
                // cell, with nothing inside.
                Fill(x0 + 4, y0 + 3, 24, 2); Fill(x0 + 4, y0 + 29, 24, 2);
                Fill(x0 + 4, y0 + 3, 2, 28); Fill(x0 + 26, y0 + 3, 2, 28);
                if (kind == "sun") Fill(x0 + 4, y0 + 16, 24, 2);
                break;
            case "dot":
                // 16 bright pixels in a cell of 32 * 48 = 1536; a threshold for blank cells has to
                // stay below that.
                Fill(x0 + 4, y0 + 26, 4, 4);
                break;
        }
    }

    private static byte[] GlyphBand(Func<int, int, string> kindOf)
    {
        var luma = new byte[GlyphW * GlyphH];
        Array.Fill(luma, (byte)20);
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < Cells; k++) Mark(luma, i, k, kindOf(i, k));
        return luma;
    }

    [Theory]
    [InlineData("drawn", null)]
    [InlineData("one blank", "line 2 character 4 is blank")]
    [InlineData("boxes", "line 1 character 1 is an empty box")]
    [InlineData("one box", "line 3 character 6 is an empty box")]
    [InlineData("a box with a bar", null)] // 日 is drawn, not a missing glyph
    [InlineData("full stops", null)] // the least ink a character leaves
    [InlineData("one more", "line 1 has ink past its 6 characters")]
    [InlineData("nothing", "line 1 character 1 is blank")]
    public void Japanese_and_Chinese_characters_are_drawn_each_in_its_cell(string picture, string? why)
    {
        var luma = GlyphBand((i, k) => picture switch
        {
            "one blank" when (i, k) == (1, 3) => "none",
            "boxes" => "box",
            "one box" when (i, k) == (2, 5) => "box",
            "a box with a bar" => "sun",
            "full stops" => "dot",
            "nothing" => "none",
            _ => "glyph",
        });
        // Cell 6 is a seventh mark at x 202 to 234: inside the picture, but past the six
        // characters the line is said to have.
        if (picture == "one more") Mark(luma, 0, Cells, "glyph");

        string? found = Checks.GlyphCells(luma, GlyphW, GlyphH, 10, 8, 32, 48, [Cells, Cells, Cells]);

        if (why is null) Assert.Null(found);
        else Assert.StartsWith(why, found);
    }

    [Fact]
    public void The_glyph_check_reads_the_written_picture_and_fails_on_cells_it_cannot_see()
    {
        var luma = GlyphBand((_, _) => "glyph");
        string path = Path.Combine(_out, "text.png");
        WriteGreyPng(path, luma, GlyphW, GlyphH);
        var run = Table.Parse("text: --frames 1\n    check glyphs text.png 10 8 32 48 6 6 6\n    check glyphs text.png 10 8 32 48 6 6 6 6\n"
            + "    check glyphs missing.png 10 8 32 48 6\n").Single();

        var results = Checks.All(run, new Outcome(0, "", _out));

        // Four results for three checks: the last is the exit code, judged although the row does
        // not mention it.
        Assert.Equal([true, false, false, true], results.Select(r => r.Passed));
        // Three lines end at 8 + 3 * 48 = 152, within the height of 160; a fourth would end at
        // 200.
        Assert.Contains("outside the 260x160 picture", results[1].Why); // a fourth line would stand below it
        Assert.Contains("was not written", results[2].Why);
    }

    /// <summary>A grey PNG, each row unfiltered: what the check reads, as the host's writer gives it.</summary>
    private static void WriteGreyPng(string path, byte[] luma, int w, int h)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // A chunk is the length of its data (big-endian, not counting kind or CRC), four letters
        // of kind, the data and the CRC.
        void Chunk(string kind, byte[] data)
        {
            var head = new byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(kind, 0, 4, head, 4);
            file.Write(head);
            file.Write(data);
            file.Write(new byte[4]); // the CRC: the check does not read it
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // 8 bits, grey (type 0), not interlaced
        Chunk("IHDR", ihdr);
        using var packed = new MemoryStream();
        // The inner using closes the compressor before the bytes are taken below; without that,
        // the end of the compressed stream would still be missing.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, true))
            for (int y = 0; y < h; y++)
            {
                // Every PNG row starts with a byte naming its filter, 0 for none, so the unpacked
                // data is (260 + 1) * 160 bytes.
                z.WriteByte(0);
                z.Write(luma, y * w, w);
            }
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", []);
    }

    /// <summary>The moments of the staff roll that show pictures and no words: a shot there can only wait on time.</summary>
    private static readonly string[] Wordless = ["story/roll-logo-on-white.png", "story/roll-montage.png", "story/roll-logo-on-black.png"];

    [Fact]
    public void The_committed_table_reads_and_no_two_shots_of_a_run_wait_on_one_screen_or_state()
    {
        // Two shots of one screen at different delays pass on any page of it: each page waits on its own words.
        string root = Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
        var runs = Table.Parse(File.ReadAllText(Path.Combine(root, "tools/Loopship.Ci/runs.txt")));

        // Cutting at '+' drops the delay, so "screen:X+10" and "screen:X+90" fall into one group
        // and are reported. Groups are made within a run, so two runs may wait on the same screen,
        // and the wordless pictures are dropped before the counting.
        var shared = runs.SelectMany(run => run.Shots
                .Where(s => (s.Event.StartsWith("screen:") || s.Event.StartsWith("state:")) && !Wordless.Contains(s.Picture))
                .GroupBy(s => s.Event.Split('+')[0])
                .Where(g => g.Count() > 1)
                .Select(g => $"{run.Name}: {g.Key} -> {string.Join(", ", g.Select(s => s.Picture))}"))
            .ToList();

        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    [Fact]
    public void The_screen_up_at_a_frame_is_read_from_the_trace()
    {
        // The number 45100 returns at frame 600 with another name, so a screen cannot be known by
        // its number alone, and the removal must be applied before the addition that follows it in
        // the same frame.
        const string trace = """
            frame 5: screen added 45001 TitleScreen
            frame 500: screen added 45100 GameMenuScreen
            frame 600: screen removed 45100 GameMenuScreen
            frame 600: screen added 45100 GameMenuLoadScreen
            frame 700: screen removed 45100 GameMenuLoadScreen
            """;
        Assert.Equal("TitleScreen", Checks.ScreenUpAt(trace, 100));
        Assert.Equal("GameMenuScreen", Checks.ScreenUpAt(trace, 540));
        Assert.Equal("GameMenuLoadScreen", Checks.ScreenUpAt(trace, 640));
        // Both menus are gone by then and TitleScreen was never removed, so the answer is the
        // newest screen still up, not the last one added.
        Assert.Equal("TitleScreen", Checks.ScreenUpAt(trace, 800));
    }
}
