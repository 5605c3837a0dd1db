/*
 * Checks the path of a screenshot request from its text form to its report. ShotSpec parses the
 * request; ShotWatch is then fed trace lines through Observe or drawn frames through See, hands
 * out what has come due through Due, and Check judges each shot against that frame. Finish must
 * come last, as it reports the shots that were never taken. Two tests drive real typing through a
 * headless host and replace process-wide services, so the class sits in the collection for global
 * state.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

/// <summary>The shots of --screenshot-on: what they wait for, and the check that what they name is up when taken.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShotWatchTests
{
    /// <summary>
    /// The first colon ends the kind and the last one starts the path, so the name between them may
    /// hold colons itself. Occurrence and delay are read from the end of the name and default to #1
    /// and +0; a # elsewhere, as in "#1 fan", belongs to the name.
    /// </summary>
    [Theory]
    [InlineData("screen:VoteScreen:out/v.png", "screen:VoteScreen#1+0", "out/v.png")]
    [InlineData("state:gs_Morning#2+30:m.png", "state:gs_Morning#2+30", "m.png")]
    [InlineData("line:Time to vote. Choose: carefully.+5:a/b.png", "line:Time to vote. Choose: carefully.#1+5", "a/b.png")]
    [InlineData("line:#1 fan+3:x.png", "line:#1 fan#1+3", "x.png")]
    [InlineData("gone:DataScreen#2:c.PNG", "gone:DataScreen#2+0", "c.PNG")]
    [InlineData("row:Your face, the last#2+20:r.png", "row:Your face, the last#2+20", "r.png")]
    [InlineData("text:Press a key#2+4:k.png", "text:Press a key#2+4", "k.png")]
    public void A_spec_names_its_event_occurrence_delay_and_path(string spec, string ev, string path)
    {
        var s = ShotSpec.Parse(spec, out var error);
        Assert.Null(error);
        Assert.Equal(ev, s!.Event);
        Assert.Equal(path, s.Path);
    }

    /// <summary>
    /// Each refused spec gives null together with a message. Occurrences count from 1, so #0 is
    /// refused, and a name that is empty once # and + are taken off is refused too. A single colon
    /// leaves no path.
    /// </summary>
    [Theory]
    [InlineData("VoteScreen.png", "is not EVENT:PATH")]
    [InlineData("screen:VoteScreen", "is not EVENT:PATH")]
    [InlineData("screen:VoteScreen:v.bmp", "PNG")]
    [InlineData("window:VoteScreen:v.png", "is not screen, gone, state, line, row or text")]
    [InlineData("row:#3:v.png", "names no screen")]
    [InlineData("screen:#0:v.png", "counts from 1")]
    [InlineData("screen:VoteScreen#0:v.png", "counts from 1")]
    [InlineData("line:+4:v.png", "names no screen")]
    public void A_bad_spec_is_refused_with_a_message(string spec, string expected)
    {
        Assert.Null(ShotSpec.Parse(spec, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The option is read both with a space and with an equals sign, and the shots keep the order
    /// given. Two shots may not share a path, even for different events, as the second picture
    /// would replace the first.
    /// </summary>
    [Fact]
    public void The_option_may_be_given_once_per_shot_and_headless()
    {
        var o = HostOptions.Parse(new[] { "--headless", "--frames", "9", "--screenshot-on", "screen:A:a.png",
            "--screenshot-on=state:gs_Night+2:b.png" }, out var error);
        Assert.Null(error);
        Assert.Equal(new[] { "a.png", "b.png" }, o!.ScreenshotsOn.Select(s => s.Path));
        Assert.Null(HostOptions.Parse(new[] { "--screenshot-on", "screen:A:a.png", "--screenshot-on", "screen:B:a.png" }, out error));
        Assert.Contains("a.png given twice", error);
    }

    /// <summary>Trace lines (frame: message), one shot, the frame the host asks at: the report it gets.</summary>
    public static TheoryData<string[], string, long, string> Cases => new()
    {
        // Taken at the event's frame plus the delay while the screen is up.
        { new[] { "3: screen added 40 VoteScreen" }, "screen:VoteScreen+5", 8, "shot ok s.png at frame 8" },
        // Not yet due before the delay has passed.
        { new[] { "3: screen added 40 VoteScreen" }, "screen:VoteScreen+5", 7, "-" },
        // The screen went before the shot was due: the shot fails.
        { new[] { "3: screen added 40 VoteScreen", "6: screen removed 40 VoteScreen" }, "screen:VoteScreen+5", 8,
          "shot failed s.png at frame 8 (event screen:VoteScreen#1+5): no VoteScreen is up" },
        // Another screen of the same class on another layer keeps it up.
        { new[] { "3: screen added 40 VoteScreen", "4: screen added 41 VoteScreen", "6: screen removed 40 VoteScreen" },
          "screen:VoteScreen+5", 8, "shot ok" },
        // The second time counts from the second event.
        { new[] { "3: screen added 40 FadeScreen", "4: screen removed 40 FadeScreen", "9: screen added 40 FadeScreen" },
          "screen:FadeScreen#2+1", 10, "shot ok s.png at frame 10" },
        { new[] { "3: screen added 40 FadeScreen", "4: screen removed 40 FadeScreen", "9: screen added 40 FadeScreen" },
          "screen:FadeScreen#2+1", 5, "-" },
        // A class name is matched whole, not as a part.
        { new[] { "3: screen added 40 DataVoteScreen" }, "screen:VoteScreen", 3, "-" },
        // A state must still be the current one.
        { new[] { "2: game state gs_Night (20)", "5: game state gs_Morning (4)" }, "state:gs_Night+4", 6,
          "shot failed s.png at frame 6 (event state:gs_Night#1+4): the game state is gs_Morning" },
        { new[] { "2: game state gs_Night (20)" }, "state:gs_Night+4", 6, "shot ok" },
        // A screen gone: failed when one of its class is back.
        { new[] { "2: screen added 9 DataScreen", "4: screen removed 9 DataScreen" }, "gone:DataScreen+3", 7, "shot ok" },
        { new[] { "2: screen added 9 DataScreen", "4: screen removed 9 DataScreen", "5: screen added 9 DataScreen" },
          "gone:DataScreen+3", 7, "shot failed s.png at frame 7 (event gone:DataScreen#1+3): a DataScreen is up again" },
        // Lines are matched by their words, white space aside.
        { new[] { "2: line typed Every Engineer claimant  goes to cold sleep." }, "line:claimant goes to", 2, "shot failed" },
        // A row waits for one line of a text typed, not for a whole text, and its words must be drawn too.
        { new[] { "2: line typed The lid closing. Your face." }, "row:Your face", 2, "-" },
        { new[] { "2: row typed The lid closing.", "4: row typed Your face, the last I saw." }, "row:the last+3", 6, "-" },
        { new[] { "2: row typed The lid closing.", "4: row typed Your face, the last I saw." }, "row:the last+3", 7,
          "shot failed s.png at frame 7 (event row:the last#1+3): the line's words are not drawn" },
    };

    /// <summary>
    /// The rows leave out the "frame " prefix and the path, which are added here. A report of "-"
    /// means that nothing is due at the asked frame; any other report is matched by its beginning,
    /// so a row may give just "shot ok".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shot_is_due_and_checked_against_what_the_trace_says_is_up(string[] trace, string spec, long askAt, string report)
    {
        var watch = new ShotWatch(new[] { ShotSpec.Parse(spec + ":s.png", out _)! });
        foreach (var t in trace) watch.Observe("frame " + t);
        var due = watch.Due(askAt).ToList();
        if (report == "-")
        {
            Assert.Empty(due);
            return;
        }
        Assert.Single(due);
        // The draw list is empty: a line shot cannot find its words in it.
        watch.Check(due[0], askAt, new DrawList());
        Assert.StartsWith(report, Assert.Single(watch.Reports));
        // Everything but an ok report must mark the whole run as failed.
        Assert.Equal(!report.StartsWith("shot ok", StringComparison.Ordinal), watch.Failed);
        // A shot that has been checked is used up and must not come due again on the next frame.
        Assert.Empty(watch.Due(askAt + 1));
    }

    /// <summary>
    /// Reported is called as each result becomes known, not in one go at the end. The first shot is
    /// due at 3 + 2 = 5 while the screen is up, the second at 3 + 4 = 7 after it went at 6, and the
    /// third waits for a screen that never comes.
    /// </summary>
    [Fact]
    public void Each_shots_line_is_given_out_when_the_shot_is_taken_and_the_missed_ones_at_the_end()
    {
        var said = new List<string>();
        var watch = new ShotWatch(new[]
        {
            ShotSpec.Parse("screen:VoteScreen+2:a.png", out _)!, ShotSpec.Parse("screen:VoteScreen+4:b.png", out _)!,
            ShotSpec.Parse("screen:DataScreen:c.png", out _)!,
        }) { Reported = said.Add };
        watch.Observe("frame 3: screen added 40 VoteScreen");
        watch.Check(Assert.Single(watch.Due(5)), 5, new DrawList());
        Assert.Equal(["shot ok a.png at frame 5 (event screen:VoteScreen#1+2)"], said);
        watch.Observe("frame 6: screen removed 40 VoteScreen");
        watch.Check(Assert.Single(watch.Due(7)), 7, new DrawList());
        Assert.Equal(2, said.Count);
        Assert.StartsWith("shot failed b.png at frame 7", said[1]);
        // A shot still waiting is no failure until the run is over, so its line comes only from
        // Finish.
        watch.Finish(9);
        Assert.Equal(3, said.Count);
        Assert.StartsWith("shot missed c.png", said[2]);
        // The callback and the stored list must agree in content and in order.
        Assert.Equal(watch.Reports, said);
    }

    /// <summary>
    /// A miss has two forms. Either the event came too few times, here once where the second was
    /// asked for, or it came but the delay ran past the end: 3 + 50 = 53 in a run of 20 frames.
    /// Both count as failures.
    /// </summary>
    [Fact]
    public void A_shot_whose_event_never_came_or_came_too_late_is_reported_missed()
    {
        var watch = new ShotWatch(new[] { ShotSpec.Parse("screen:VoteScreen#2:a.png", out _)!, ShotSpec.Parse("screen:VoteScreen+50:b.png", out _)! });
        watch.Observe("frame 3: screen added 40 VoteScreen");
        watch.Finish(20);
        Assert.Equal(new[]
        {
            "shot missed a.png: screen:VoteScreen#2+0 came 1 of 2 times by frame 20",
            "shot missed b.png: due at frame 53, the run ended at frame 20",
        }, watch.Reports);
        Assert.True(watch.Failed);
    }

    /// <summary>
    /// The real start-up, headless: the loading notice's line is traced once typed to its end; two frames later it is
    /// still fading in (not drawn to be read), so that shot fails, twenty frames later it is drawn; the title's shot is
    /// due after its delay with the title up.
    /// </summary>
    [Fact]
    public void The_start_up_traces_its_typed_line_and_screens_and_the_shots_check_against_the_drawn_frame()
    {
        using var dir = new Loopship.Tests.Save.TempDir();
        var host = new HeadlessHost(new DirectoryStorage(dir.Path), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop, null);
        // A fixed seed keeps the run repeatable, which the exact frame numbers below rely on.
        host.Platform.RandomSeed = 1;
        var watch = new ShotWatch(new[]
        {
            ShotSpec.Parse("line:Now loading. Please wait+2:early.png", out _)!,
            ShotSpec.Parse("screen:TitleScreen+20:title.png", out _)!,
            ShotSpec.Parse("line:Now loading+20:late.png", out _)!,
        });
        var trace = new List<string>();
        // Set before the start, so that lines traced while the application starts reach the watch
        // as well.
        host.Platform.TraceSink = l => { trace.Add(l); watch.Observe(l); };
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        try
        {
            for (int i = 0; i < 260; i++)
            {
                host.RunFrame();
                // Runs after the frame, so Check sees the list just drawn. ToList finishes the
                // query before Check changes which shots are still waiting.
                foreach (var shot in watch.Due(host.Host.FrameCount).ToList()) watch.Check(shot, host.Host.FrameCount, host.LastFrame);
            }
        }
        finally
        {
            host.Stop();
        }
        watch.Finish(260);
        Assert.Contains(trace, l => l.EndsWith(": line typed Now loading. Please wait a moment.", StringComparison.Ordinal));
        // The line is traced at frame 5, so its shots fall at 5 + 2 = 7 and 5 + 20 = 25. Reports
        // stand in the order taken, not the order asked for, which puts the title last.
        Assert.Collection(watch.Reports,
            r => Assert.EndsWith("early.png at frame 7 (event line:Now loading. Please wait#1+2): the line's words are not drawn", r),
            r => Assert.StartsWith("shot ok late.png at frame 25", r),
            r => Assert.StartsWith("shot ok title.png", r));
        // One failed shot is enough, although the other two are ok.
        Assert.True(watch.Failed);
    }

    /// <summary>
    /// A text of three lines typed at 50 ms a character: each line is traced as it ends, at its own frame and in order,
    /// and the whole text after the last, so a shot of the first line falls while the second is still typing.
    /// </summary>
    [Fact]
    public void Each_line_of_a_typing_text_is_traced_as_it_ends_and_a_row_shot_falls_between_the_lines()
    {
        using var dir = new Loopship.Tests.Save.TempDir();
        var host = new HeadlessHost(new DirectoryStorage(dir.Path));
        using var h = new ScreenHarness();
        var screen = new Screen();
        screen.Initialize(h.Rs, h.Sp, true);
        var area = new TextArea();
        screen.SetTextArea(area, "test", 40, 3, 40, new Vector2(10, 20), 50, 0, null, TextAlign.k_text_Left);
        var watch = new ShotWatch(new[]
        {
            ShotSpec.Parse("row:The lid closing:first.png", out _)!,
            ShotSpec.Parse("line:The lid closing:whole.png", out _)!,
        });
        var trace = new List<string>();
        var dueAt = new Dictionary<string, long>();
        // The current platform is shared by the whole process, so it is kept here and put back in
        // the finally block, even when an assert throws.
        var before = PlatformServices.Current;
        PlatformServices.Current = host.Platform;
        host.Platform.TraceSink = l => { trace.Add(l); watch.Observe(l); };
        try
        {
            screen.SetText("test", "The lid closing.\nYour face, the last I saw.\nI won't go under again.", false, false);
            // The limit of 200 frames ends the loop if the typing never finishes; the missing
            // trace lines then fail the asserts below.
            for (int i = 0; i < 200 && !area.Finished(); i++)
            {
                host.Host.BeginFrame();
                screen.MyUpdate(0f, null, false);
                // Nothing here calls Check, so a shot may be handed out on more than one frame.
                // TryAdd keeps the first of them and is true just that once, so nowLine is checked
                // on that frame alone: 1 is the second line, counted from 0.
                foreach (var shot in watch.Due(host.Host.FrameCount))
                    if (dueAt.TryAdd(shot.Path, host.Host.FrameCount) && shot.Path == "first.png") Assert.Equal(1, area.nowLine);
            }
        }
        finally
        {
            PlatformServices.Current = before;
        }
        // Drops the frame number by cutting after the first ": ", which leaves the message itself.
        var typed = trace.Where(l => l.Contains(" typed ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        Assert.Equal(new[]
        {
            "row typed The lid closing.", "row typed Your face, the last I saw.", "row typed I won't go under again.",
            "line typed The lid closing. Your face, the last I saw. I won't go under again.",
        }, typed);
        // A trace line starts with "frame ", six characters, and the number runs up to the colon.
        // For "frame 12: ..." the colon is at 8, so 8 - 6 = 2 digits are read.
        long[] frames = trace.Where(l => l.Contains(" typed ", StringComparison.Ordinal))
            .Select(l => long.Parse(l.AsSpan(6, l.IndexOf(':') - 6), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The last line and the whole text end on the same frame, hence the equality for the final
        // pair.
        Assert.True(frames[0] < frames[1] && frames[1] < frames[2] && frames[2] == frames[3], string.Join(",", frames));
        // the row's shot came while the second line typed; the whole text's later, with the typing done
        Assert.True(dueAt["first.png"] < dueAt["whole.png"]);
    }

    /// <summary>
    /// The words may run from one label into the next in drawing order, with colour tags left out
    /// of the comparison. The second search needs "to sleep" from the inactive label, which never
    /// gets into the draw list.
    /// </summary>
    [Fact]
    public void Words_are_found_drawn_across_labels_and_highlight_tags_but_not_in_a_hidden_label()
    {
        var scene = new Scene(new FixedTextMeasurer());
        var layer = scene.CreateLayer("t", 0);
        layer.Root.AddChild(new TextNode("a") { Text = "Every <color=\"yellow\">Engineer</color>", Position = new Vector2(0, 0) });
        layer.Root.AddChild(new TextNode("b") { Text = "claimant goes", Position = new Vector2(0, 40) });
        layer.Root.AddChild(new TextNode("c") { Text = "to sleep", Position = new Vector2(0, 80), Active = false });
        var list = new DrawList();
        scene.BuildDrawList(list);
        Assert.True(ShotWatch.Drawn(list, "Every Engineer claimant goes"));
        Assert.False(ShotWatch.Drawn(list, "goes to sleep"));
    }

    /// <summary>
    /// A text event starts when the words appear in a frame that did not show them before. Staying
    /// up for frames 3 to 5 is therefore one occurrence, and the return at 9 is the second.
    /// </summary>
    [Fact]
    public void A_text_shot_counts_the_frames_its_words_come_into_view_and_checks_them_at_the_shot()
    {
        // A label shown on frames 3 to 5 and again from 9 (never typed: no trace line says so); another never shown.
        var scene = new Scene(new FixedTextMeasurer());
        var layer = scene.CreateLayer("t", 0);
        var label = new TextNode("a") { Text = "Press a <color=\"yellow\">key</color> to use", Active = false };
        layer.Root.AddChild(label);
        var watch = new ShotWatch(new[]
        {
            ShotSpec.Parse("text:Press a key+1:first.png", out _)!,
            ShotSpec.Parse("text:Press a key#2+2:second.png", out _)!,
            ShotSpec.Parse("text:Press a key#2+10:gone.png", out _)!,
            ShotSpec.Parse("text:Nobody writes this:never.png", out _)!,
        });
        var taken = new List<(long, string)>();
        for (long frame = 1; frame <= 12; frame++)
        {
            label.Active = frame is >= 3 and <= 5 || frame is >= 9 and <= 11;
            var list = new DrawList();
            scene.BuildDrawList(list);
            // The frame must be shown to the watch before Due is asked, since for text shots the
            // drawn list is what brings the event.
            watch.See(frame, list);
            foreach (var shot in watch.Due(frame).ToList())
            {
                watch.Check(shot, frame, list);
                taken.Add((frame, shot.Path));
            }
        }
        watch.Finish(12);

        // 3 + 1 = 4 and 9 + 2 = 11, both while the label is up. The third shot would fall at 9 +
        // 10 = 19, after the last frame, and is reported as missed.
        Assert.Equal(new[] { (4L, "first.png"), (11L, "second.png") }, taken);
        Assert.Contains("shot ok first.png at frame 4 (event text:Press a key#1+1)", watch.Reports);
        Assert.Contains("shot ok second.png at frame 11 (event text:Press a key#2+2)", watch.Reports);
        Assert.Contains("shot missed gone.png: due at frame 19, the run ended at frame 12", watch.Reports);
        Assert.Contains("shot missed never.png: text:Nobody writes this#1+0 came 0 of 1 times by frame 12", watch.Reports);
    }

    /// <summary>
    /// The event at frame 1 sets the due frame to 1 + 2 = 3 and stays counted after the words have
    /// gone. Whether they are still drawn is decided by the list given to Check, so the shot comes
    /// due and then fails.
    /// </summary>
    [Fact]
    public void A_text_shot_fails_when_its_words_left_the_frame_by_the_shot()
    {
        var scene = new Scene(new FixedTextMeasurer());
        var label = new TextNode("a") { Text = "Key configuration" };
        scene.CreateLayer("t", 0).Root.AddChild(label);
        var watch = new ShotWatch(new[] { ShotSpec.Parse("text:Key configuration+2:k.png", out _)! });
        var list = new DrawList();
        scene.BuildDrawList(list);
        watch.See(1, list);
        label.Active = false;
        list = new DrawList();
        scene.BuildDrawList(list);
        watch.See(3, list);

        var due = watch.Due(3).Single();
        // Check also returns the reason for a failure, so a caller can use it without searching
        // the reports.
        Assert.Equal("the line's words are not drawn", watch.Check(due, 3, list));
        Assert.True(watch.Failed);
    }
}
