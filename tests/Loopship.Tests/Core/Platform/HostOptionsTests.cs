/*
 * Checks how command-line arguments become HostOptions, and that the help text and the documents
 * name the same options as the parsers. The parsing tests hand HostOptions.Parse a list and look
 * at either the options or the error, since a refused list gives null and a message. The later
 * tests pull names out of HostOptions.Usage, the repository's documents and the parsers' own error
 * messages with regular expressions, then compare the sets. They therefore depend on the layout of
 * those texts as well as on their words, and some need the repository's files on disk.
 */
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class HostOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with the full state expected, so an option that disturbs another
    /// one fails too. The rows cover both "--name value" and "--name=value", a negative number
    /// taken as a value (-7), and a language in capitals. The language shows as a number: ja 0, en
    /// 1, zh 2.
    /// </summary>
    public static TheoryData<string[], string> Good => new()
    {
        { Array.Empty<string>(), "frames - shot - headless False fixed False seed - lang - edition Desktop trace False" },
        { new[] { "--fixed-dt", "--frames", "90", "--screenshot", "out/s.png" }, "frames 90 shot out/s.png headless False fixed True seed - lang - edition Desktop trace False" },
        { new[] { "--headless", "--frames=600", "--seed", "-7", "--trace", "--edition", "touch" }, "frames 600 shot - headless True fixed False seed -7 lang - edition Touch trace True" },
        { new[] { "--language", "ja", "--data-dir", "/tmp/x" }, "frames - shot - headless False fixed False seed - lang 0 edition Desktop trace False" },
        { new[] { "--language=ZH" }, "frames - shot - headless False fixed False seed - lang 2 edition Desktop trace False" },
        { new[] { "--edition", "desktop", "--language", "en" }, "frames - shot - headless False fixed False seed - lang 1 edition Desktop trace False" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void GoodArgumentLists(string[] args, string expected)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // An unset option shows as "-", which keeps it apart from a real 0 such as the language
        // ja.
        string Show(object? v) => v?.ToString() ?? "-";
        Assert.Equal(expected,
            $"frames {Show(o!.Frames)} shot {Show(o.ScreenshotPath)} headless {o.Headless} fixed {o.FixedDt} seed {Show(o.Seed)} " +
            $"lang {Show(o.Language)} edition {o.Edition} trace {o.Trace}");
    }

    [Theory]
    [InlineData(new[] { "--fixed-dt" }, false)]
    [InlineData(new[] { "--gamepad", "--fixed-dt" }, true)]
    public void The_gamepad_display_is_asked_for_by_its_flag(string[] args, bool gamepad)
        => Assert.Equal(gamepad, HostOptions.Parse(args, out _)!.Gamepad);

    /// <summary>
    /// Either --headless or --fixed-dt alone is enough to turn background saving off; the first row
    /// has neither and is the one that expects it on.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "5" }, true)]
    [InlineData(new[] { "--fixed-dt", "--frames", "5" }, false)]
    [InlineData(new[] { "--headless", "--frames", "5" }, false)]
    [InlineData(new[] { "--headless", "--fixed-dt", "--frames", "5" }, false)]
    public void Only_the_window_in_real_time_writes_saves_while_the_frames_go_on(string[] args, bool background)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(background, o!.SavesInBackground);
    }

    /// <summary>
    /// Each row gives a fragment its message must contain, so the rest of the wording may change
    /// freely. Besides bad values, the rows cover options that depend on others: --edition touch
    /// needs --headless, and --headless needs --frames. In "--demo scene --fixed-dt" the next
    /// option must not be taken for the scenario class.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "not 'ten'")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "given twice")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--language", "fr" }, "ja, en or zh")]
    [InlineData(new[] { "--language" }, "ja, en or zh")]
    [InlineData(new[] { "--edition", "phone" }, "desktop or touch")]
    [InlineData(new[] { "--edition", "touch" }, "needs --headless")]
    [InlineData(new[] { "--headless" }, "needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "needs the window")]
    [InlineData(new[] { "--screenshot", "shot.bmp" }, "PNG")]
    [InlineData(new[] { "--screenshot" }, "file path")]
    [InlineData(new[] { "--data-dir" }, "directory")]
    [InlineData(new[] { "--input", "/no/such/file" }, "not found")]
    [InlineData(new[] { "--trace=yes" }, "takes no value")]
    [InlineData(new[] { "--gamepad=on" }, "--gamepad takes no value")]
    [InlineData(new[] { "--fullscreen" }, "unknown option")]
    [InlineData(new[] { "frames" }, "unexpected argument")]
    [InlineData(new[] { "--demo", "title" }, "--demo knows dialogue, lineup, loop, notebook, menu, room, gallery and scene CLASS")]
    [InlineData(new[] { "--demo" }, "--demo knows dialogue, lineup, loop, notebook, menu, room, gallery and scene CLASS")]
    [InlineData(new[] { "--demo", "scene" }, "--demo scene needs a scenario class")]
    [InlineData(new[] { "--demo", "scene", "--fixed-dt" }, "--demo scene needs a scenario class")]
    [InlineData(new[] { "--stage", "2,20,0" }, "--stage and --picks go with --demo scene CLASS")]
    [InlineData(new[] { "--demo", "scene", "Pyrel1Scenario", "--picks", "3,x" }, "--picks takes action numbers")]
    [InlineData(new[] { "--contact-sheet" }, "--contact-sheet needs a directory")]
    public void BadArgumentListsAreRefusedWithAMessage(string[] args, string expected)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_contact_sheet_option_takes_its_directory()
        => Assert.Equal("out/sheets", HostOptions.Parse(new[] { "--contact-sheet", "out/sheets" }, out _)!.ContactSheetDir);

    [Fact]
    public void The_dialogue_demo_is_named_by_its_option()
        => Assert.Equal("dialogue", HostOptions.Parse(new[] { "--demo", "dialogue" }, out _)!.Demo);

    [Fact]
    public void The_notebook_demo_is_named_by_its_option()
        => Assert.Equal(HostOptions.NotebookDemoName, HostOptions.Parse(new[] { "--demo", "notebook" }, out _)!.Demo);

    // Every demo the parser takes is one the help lists with a line of its own, and the help lists no other.
    [Fact]
    public void The_help_lists_every_demo_the_parser_takes_and_no_other()
    {
        // Multiline makes ^ match at each line of the help, and just the word after "--demo" is
        // captured, so a scene line with its CLASS argument gives "scene".
        var listed = System.Text.RegularExpressions.Regex.Matches(HostOptions.Usage, @"^  --demo (\S+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        // Both sides are sorted, so their order is free, but duplicates are kept: a demo listed
        // twice fails. The scene demo is appended here and left out of the loop below because it
        // is refused without a scenario class.
        Assert.Equal(HostOptions.DemoNames.Append(HostOptions.SceneDemoName).Order(), listed.Order());
        // When the parser refuses a name, the error takes the place of the demo, so the failed
        // comparison shows the reason.
        foreach (string name in HostOptions.DemoNames)
            Assert.Equal(name, HostOptions.Parse(new[] { "--demo", name }, out string? error)?.Demo ?? error);
    }

    // The automation reference's table of demos has a row for each demo the parser takes, and no other.
    [Fact]
    public void The_automation_reference_lists_the_same_demos()
    {
        // The search starts from the test's output directory, so this test must run from inside a
        // checkout of the repository.
        string root = Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
        string doc = File.ReadAllText(Path.Combine(root, "docs", "automation.md"));
        // Captures the first word between the backticks of a row's first cell: a cell holding
        // `scene CLASS` gives "scene".
        var rows = System.Text.RegularExpressions.Regex.Matches(doc, @"^\| `(\w+)[^`]*` \|", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(HostOptions.DemoNames.Append(HostOptions.SceneDemoName).Order(), rows.Order());
    }
    /// <summary>
    /// The lookbehind refuses a match that starts inside a longer word or run of dashes, so a table
    /// rule of dashes gives nothing. The name must end in a letter, which leaves out a trailing
    /// hyphen.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex OptionName = new(@"(?<![\w-])--[a-z][a-z-]*[a-z]");

    /// <summary>The help's entry of an option: its line and the indented lines under it.</summary>
    private static string HelpEntry(string option)
    {
        // The lookahead keeps "--screenshot" from finding the entry of "--screenshot-on". Lines
        // indented by four spaces or more belong to the entry; the next option, indented by two,
        // ends it.
        var m = System.Text.RegularExpressions.Regex.Match(HostOptions.Usage,
            "^  " + System.Text.RegularExpressions.Regex.Escape(option) + @"(?![\w-]).*(\n {4,}.*)*", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, $"the help has no entry for {option}");
        return m.Value;
    }

    /// <summary>
    /// The option is parsed alone, so many known ones are refused for lack of a value or a
    /// companion. Any refusal other than "unknown option" still means the parser knows it:
    /// "--frames" alone gives "--frames needs...", which counts as taken.
    /// </summary>
    private static bool Takes(string option)
        => HostOptions.Parse(new[] { option }, out string? error) is not null || !error!.StartsWith("unknown option", StringComparison.Ordinal);

    // Every option the automation reference and CI's table of runs give the game is one the help has an entry for,
    // and every option the help names is one the parser takes.
    [Fact]
    public void The_help_has_an_entry_for_every_option_the_docs_and_the_runs_give_and_the_parser_takes_each_it_names()
    {
        string root = Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
        // Names the parser does not know are dropped, since these files may also show options of
        // other commands.
        var given = new[] { "docs/automation.md", "tools/Loopship.Ci/runs.txt", "README.md" }
            .SelectMany(f => OptionName.Matches(File.ReadAllText(Path.Combine(root, f))).Select(m => m.Value))
            .Distinct().Where(Takes).ToList();
        // Assert.All passes on an empty list, so one option known to be in these files proves that
        // the scan found something.
        Assert.Contains("--screenshot-on", given);
        // HelpEntry does the asserting: it fails when the help has no entry for the option.
        Assert.All(given, o => HelpEntry(o));
        var named = System.Text.RegularExpressions.Regex.Matches(HostOptions.Usage, @"^  (--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.All(named, o => Assert.True(Takes(o), $"the help names {o}, which the parser does not take"));
    }

    // Each command a line of the input script may give (as its parser lists them when it meets another) is shown
    // in the help's entry for --input, and each event a shot may wait for (as the shot's parser lists them) in the
    // entry for --screenshot-on.
    [Fact]
    public void The_help_shows_every_input_command_and_every_shot_event_the_parsers_take()
    {
        // The parser lists its commands only when it meets one it does not know, so a made-up
        // command is used to get the list.
        var unknown = Assert.Throws<FormatException>(() => InputScript.Parse("1 nosuchcommand x"));
        // Takes the comma-separated names between parentheses in the message. If its wording
        // changes, the group is empty and the check for "wheel" below fails instead of the test
        // passing with nothing compared.
        var commands = System.Text.RegularExpressions.Regex.Match(unknown.Message, @"\(([a-z, ]+)\)").Groups[1].Value
            .Split(", ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("wheel", commands);
        string input = HelpEntry("--input");
        // A quote, space or bar must stand on both sides of the command, so its letters inside a
        // longer word do not count as showing it.
        Assert.All(commands, c => Assert.Matches(@"[' |]" + c + @"[ |']", input));

        Assert.Null(ShotSpec.Parse("nosuchevent:X:out.png", out string? error));
        // The list ends the message in the form "is not a, b or c". Turning " or " into a comma
        // lets one split give all the names.
        var kinds = System.Text.RegularExpressions.Regex.Match(error!, @"is not ([a-z, ]+)$").Groups[1].Value
            .Replace(" or ", ", ").Split(", ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("text", kinds);
        string shot = HelpEntry("--screenshot-on");
        // The help must show the event in use, followed by a colon and a placeholder in capitals;
        // the bare word in a sentence is not enough.
        Assert.All(kinds, k => Assert.Matches(@"\b" + k + @":[A-Z]+", shot));
        // Checks the message against the parser itself: each event it names must be accepted in a
        // complete spec of event, argument and output file.
        foreach (string k in kinds) Assert.NotNull(ShotSpec.Parse(k + ":X:out.png", out _));
    }
}
