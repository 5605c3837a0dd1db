using System.Globalization;

namespace Loopship.Core.Platform;

/// <summary>
/// The hosts' automation options (the host's own, not the game's). <see cref="Parse"/> accepts:
/// the options of <see cref="Usage"/> (--frames N, --screenshot PATH, --screenshot-on EVENT:PATH, --input FILE,
/// --data-dir DIR, --language ja|en|zh, --headless, --fixed-dt, --seed N, --edition desktop|touch, --gamepad, --trace,
/// --help, the demos and the checks). "--name=value" works as well as "--name value".
/// </summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: Loopship.Desktop [options]\n" +
        "  --frames N            quit after N frames\n" +
        "  --screenshot PATH     write a PNG of the last frame (needs the window)\n" +
        "  --screenshot-at N:PATH[,N:PATH...]   also write a PNG of frame N (needs the window)\n" +
        "  --screenshot-on EVENT[#N][+D]:PATH   write a PNG D frames after the N-th time EVENT came (screen:CLASS added,\n" +
        "                        gone:CLASS removed, state:NAME entered, line:WORDS typed to its end, row:WORDS one line of a\n" +
        "                        text typed to its end, text:WORDS the words come into view, typed or not), checked\n" +
        "                        that it is still up; may be given more than once; headless, the shots are only checked\n" +
        "  --stress N            from frame N, a screen of 200 sprites and 20 typing text areas lies over the game\n" +
        "  --frame-stats N       from frame N on, measure each frame's work and allocation; print a summary at the end\n" +
        "  --overlay-text TEXT   lay TEXT (\\n between lines) over the game in a text area: a glyph check\n" +
        "  --demo dialogue       after the start-up, a dialogue line with portrait and name plate and a yes/no dialog\n" +
        "  --demo lineup         after the start-up, five people side by side at the main console, one of them speaking\n" +
        "  --demo loop           after the start-up, a new game in slot 0 of the data directory enters the loop set-up\n" +
        "  --demo notebook       after the start-up, a late loop of fifteen in slot 0 goes into free time: A opens the notebook\n" +
        "  --demo menu           as --demo notebook, with the normal ending counted as cleared: Escape opens the menu\n" +
        "  --demo room           as --demo notebook, with the own room open and points for a raise: Enter walks there\n" +
        "  --demo gallery        after the start-up, the event gallery over a set of unlocked memories, opened as its event does\n" +
        "  --demo scene CLASS    after the start-up, the scripted scenario CLASS (e.g. Pyrel1Scenario) from its prepared stage\n" +
        "  --stage D,S,P[,F]     with --demo scene: start on day D in game state S at phase P (story flags F in hex)\n" +
        "  --picks A,B,...       with --demo scene: the scenario's actions to pick at each offer of commands (-1 goes on)\n" +
        "  --standin-captions    stand-in pictures show what each is (their captions); off in play\n" +
        "  --contact-sheet DIR   write contact sheets of every stand-in atlas and picture into DIR, then quit\n" +
        "  --font-check DIR      read the font files of every folder in DIR as the window's start reads the pack's\n" +
        "                        (checked, then their glyphs rasterized; no window), a line for each, then quit\n" +
        "  --upload-atlases N    from frame N, make the texture of every atlas, one a frame, and print their pixel bytes\n" +
        "  --input FILE          scripted input, a line each: '<frame> down|up|tap <Key>|mouse', '<frame> click <x> <y>'\n" +
        "                        (the pointer moves there and the left button is pressed and let go), '<frame> move <x> <y>'\n" +
        "                        (the pointer only), '<frame> wheel <n>' (the wheel turned by n), '<frame> text <chars>'\n" +
        "  --data-dir DIR        the persistent data directory (saves and options)\n" +
        "  --language ja|en|zh   use this language instead of the device's\n" +
        "  --headless            no window: the headless platform (needs --frames)\n" +
        "  --fixed-dt            every frame advances the clock by exactly 1/60 s\n" +
        "  --seed N              seed the random source with N instead of the clock\n" +
        "  --edition desktop|touch   the edition to run (touch only with --headless)\n" +
        "  --gamepad             the display shows the gamepad's buttons throughout (keys still work)\n" +
        "  --trace               print 'frame <n>: ...' for every screen added or removed and every game-state change\n" +
        "  --help                show this text";

    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Frame from which the stress screen lies over the game (--stress); null for none.</summary>
    public int? StressFrom { get; private set; }
    /// <summary>Frame from which the texture of every atlas is made, one a frame (--upload-atlases); null for none.</summary>
    public int? UploadAtlasesFrom { get; private set; }
    /// <summary>Frame from which frame statistics are taken (--frame-stats); null for none.</summary>
    public int? FrameStatsFrom { get; private set; }
    /// <summary>Text laid over the game (--overlay-text), lines split at "\n"; null for none.</summary>
    public string? OverlayText { get; private set; }
    /// <summary>Frames to capture on the way (--screenshot-at), in the order given.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; private set; } = Array.Empty<(int, string)>();
    /// <summary>Stand-in pictures carry their captions (--standin-captions, a developer's view).</summary>
    public bool StandInCaptions { get; private set; }
    /// <summary>Shots taken on the game's own trace events (--screenshot-on, once per shot), in the order given.</summary>
    public IReadOnlyList<ShotSpec> ScreenshotsOn => _shotsOn;
    private readonly List<ShotSpec> _shotsOn = new();
    /// <summary>Where to write the stand-in contact sheets before quitting (--contact-sheet); null for none.</summary>
    public string? ContactSheetDir { get; private set; }
    /// <summary>A folder of font folders to read as the window's start reads the pack's fonts (--font-check); null for none.</summary>
    public string? FontCheckDir { get; private set; }
    /// <summary>A demo scene to play once the start-up is over (--demo); null for none.</summary>
    public string? Demo { get; private set; }
    /// <summary>The scenario class of <c>--demo scene</c>; null otherwise.</summary>
    public string? DemoScenario { get; private set; }
    /// <summary>The start stage of <c>--demo scene</c> (--stage "day,state,phase[,flags]"); null for the scenario's own.</summary>
    public string? DemoStage { get; private set; }
    /// <summary>The picks of <c>--demo scene</c> (--picks).</summary>
    public IReadOnlyList<int> DemoPicks { get; private set; } = Array.Empty<int>();

    /// <summary>The name of the short dialogue demo.</summary>
    public const string DialogueDemoName = "dialogue";

    /// <summary>The name of the line-up demo (five people standing side by side on the portrait layer, one speaking).</summary>
    public const string LineupDemoName = "lineup";

    /// <summary>The name of the scripted-scenario demo.</summary>
    public const string SceneDemoName = "scene";

    /// <summary>The name of the whole-loop demo (a new game in slot 0 entering the loop set-up).</summary>
    public const string LoopDemoName = "loop";

    /// <summary>The name of the notebook demo (a late loop of fifteen in slot 0 going into the night's free time).</summary>
    public const string NotebookDemoName = "notebook";

    /// <summary>The name of the game menu demo (the notebook demo's loop, the normal ending counted as cleared, so the
    /// menu's first entry is the snapshot list).</summary>
    public const string MenuDemoName = "menu";

    /// <summary>The name of the own-room demo (the notebook demo's loop with the player's own room open on the move map,
    /// where the cursor starts, and experience enough to raise abilities).</summary>
    public const string RoomDemoName = "room";

    /// <summary>The name of the event gallery demo (opened by the opener's steps over a fixture of unlocked memories).</summary>
    public const string GalleryDemoName = "gallery";

    /// <summary>Every demo <c>--demo</c> takes by name alone (<c>--demo scene</c> also takes a class).</summary>
    public static readonly IReadOnlyList<string> DemoNames =
        [DialogueDemoName, LineupDemoName, LoopDemoName, NotebookDemoName, MenuDemoName, RoomDemoName, GalleryDemoName];
    public string? InputFile { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>0 Japanese, 1 English, 2 Chinese, or null for the device's language.</summary>
    public int? Language { get; private set; }
    public bool Headless { get; private set; }
    public bool FixedDt { get; private set; }

    /// <summary>
    /// Whether saves are written while the frames go on: only in the window in real time. The headless host and
    /// fixed-step runs wait for each save in the frame that hands it over, so that a run takes the same frames every
    /// time (the headless host's frames take far less time than a save, and its clock is fixed).
    /// </summary>
    public bool SavesInBackground => !Headless && !FixedDt;
    public int? Seed { get; private set; }
    public Edition Edition { get; private set; } = Edition.Desktop;
    /// <summary>The display mode starts on the gamepad and stays there (--gamepad).</summary>
    public bool Gamepad { get; private set; }
    public bool Trace { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The device language the language option stands for (null when not given).</summary>
    public DeviceLanguage? DeviceLanguage => Language switch
    {
        0 => Platform.DeviceLanguage.Japanese,
        1 => Platform.DeviceLanguage.English,
        2 => Platform.DeviceLanguage.ChineseSimplified,
        _ => null,
    };

    /// <summary>Parses the arguments; on a mistake returns null and a message naming it.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!name.StartsWith("--", StringComparison.Ordinal))
                return Fail(out error, $"unexpected argument '{arg}'");
            if (name != "--screenshot-on" && !seen.Add(name)) return Fail(out error, $"{name} given twice");

            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            bool Flag() => inline is null;

            switch (name)
            {
                case "--frames":
                    {
                        var v = Value();
                        if (v is null) return Fail(out error, "--frames needs a number of frames");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            return Fail(out error, $"--frames needs a whole number of at least 1, not '{v}'");
                        o.Frames = n;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (v is null) return Fail(out error, "--seed needs a number");
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                            return Fail(out error, $"--seed needs a whole number (32-bit), not '{v}'");
                        o.Seed = n;
                        break;
                    }
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return Fail(out error, "--screenshot needs a file path");
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot writes a PNG: give a path ending in .png");
                    break;
                case "--screenshot-at":
                    {
                        var spec = Value();
                        if (string.IsNullOrWhiteSpace(spec)) return Fail(out error, "--screenshot-at needs FRAME:PATH");
                        var shots = new List<(int, string)>();
                        foreach (var part in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            int colon = part.IndexOf(':');
                            if (colon <= 0 || !int.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                                return Fail(out error, $"--screenshot-at: '{part}' is not FRAME:PATH with a frame of 1 or more");
                            string path = part[(colon + 1)..];
                            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                                return Fail(out error, "--screenshot-at writes PNGs: give paths ending in .png");
                            shots.Add((f, path));
                        }
                        o.ScreenshotsAt = shots;
                        break;
                    }
                case "--screenshot-on":
                    {
                        var spec = Value();
                        if (string.IsNullOrWhiteSpace(spec)) return Fail(out error, "--screenshot-on needs EVENT:PATH");
                        var shot = ShotSpec.Parse(spec, out error);
                        if (shot is null) return null;
                        if (o._shotsOn.Any(s => s.Path == shot.Path)) return Fail(out error, $"--screenshot-on: {shot.Path} given twice");
                        o._shotsOn.Add(shot);
                        break;
                    }
                case "--stress":
                case "--frame-stats":
                case "--upload-atlases":
                    {
                        if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                            return Fail(out error, $"{name} needs a frame number of 1 or more");
                        if (name == "--stress") o.StressFrom = f;
                        else if (name == "--frame-stats") o.FrameStatsFrom = f;
                        else o.UploadAtlasesFrom = f;
                        break;
                    }
                case "--demo":
                    o.Demo = Value();
                    if (o.Demo == SceneDemoName)
                    {
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            return Fail(out error, "--demo scene needs a scenario class, e.g. --demo scene Pyrel1Scenario");
                        o.DemoScenario = args[++i];
                        break;
                    }
                    if (!DemoNames.Contains(o.Demo))
                        return Fail(out error, $"--demo knows {string.Join(", ", DemoNames)} and {SceneDemoName} CLASS");
                    break;
                case "--stage":
                    o.DemoStage = Value();
                    if (string.IsNullOrWhiteSpace(o.DemoStage)) return Fail(out error, "--stage needs day,state,phase");
                    break;
                case "--picks":
                    {
                        var v = Value();
                        var picks = new List<int>();
                        foreach (var part in (v ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a) || a < -1 || a > 999)
                                return Fail(out error, $"--picks takes action numbers (or -1), not '{part}'");
                            picks.Add(a);
                        }
                        if (picks.Count == 0) return Fail(out error, "--picks needs action numbers");
                        o.DemoPicks = picks;
                        break;
                    }
                case "--overlay-text":
                    o.OverlayText = Value()?.Replace("\\n", "\n", StringComparison.Ordinal);
                    if (string.IsNullOrEmpty(o.OverlayText)) return Fail(out error, "--overlay-text needs a text");
                    break;
                case "--standin-captions":
                    o.StandInCaptions = true;
                    break;
                case "--contact-sheet":
                    o.ContactSheetDir = Value();
                    if (string.IsNullOrWhiteSpace(o.ContactSheetDir)) return Fail(out error, "--contact-sheet needs a directory");
                    break;
                case "--font-check":
                    o.FontCheckDir = Value();
                    if (string.IsNullOrWhiteSpace(o.FontCheckDir)) return Fail(out error, "--font-check needs a directory");
                    break;
                case "--input":
                    o.InputFile = Value();
                    if (string.IsNullOrWhiteSpace(o.InputFile)) return Fail(out error, "--input needs a file");
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a directory");
                    break;
                case "--language":
                    {
                        var v = Value();
                        o.Language = v?.ToLowerInvariant() switch { "ja" => 0, "en" => 1, "zh" => 2, _ => -1 };
                        if (o.Language < 0) return Fail(out error, $"--language takes ja, en or zh, not '{v}'");
                        break;
                    }
                case "--edition":
                    {
                        var v = Value();
                        switch (v?.ToLowerInvariant())
                        {
                            case "desktop": o.Edition = Edition.Desktop; break;
                            case "touch": o.Edition = Edition.Touch; break;
                            default: return Fail(out error, $"--edition takes desktop or touch, not '{v}'");
                        }
                        break;
                    }
                case "--gamepad":
                    if (!Flag()) return Fail(out error, "--gamepad takes no value");
                    o.Gamepad = true;
                    break;
                case "--headless":
                    if (!Flag()) return Fail(out error, "--headless takes no value");
                    o.Headless = true;
                    break;
                case "--fixed-dt":
                    if (!Flag()) return Fail(out error, "--fixed-dt takes no value");
                    o.FixedDt = true;
                    break;
                case "--trace":
                    if (!Flag()) return Fail(out error, "--trace takes no value");
                    o.Trace = true;
                    break;
                case "--help":
                    o.Help = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{name}'");
            }
        }
        if (o.Help) return o;
        if (o.Headless && o.Frames is null) return Fail(out error, "--headless needs --frames N (there is no window to close)");
        if (o.Headless && o.ScreenshotPath is not null) return Fail(out error, "--screenshot needs the window: drop --headless");
        if (o.Headless && (o.StressFrom is not null || o.FrameStatsFrom is not null))
            return Fail(out error, "--stress and --frame-stats measure the window: drop --headless");
        if (o.Headless && o.UploadAtlasesFrom is not null) return Fail(out error, "--upload-atlases needs the window: drop --headless");
        if (o.Headless && o.ScreenshotsAt.Count > 0) return Fail(out error, "--screenshot-at needs the window: drop --headless");
        if (!o.Headless && o.Edition == Edition.Touch)
            return Fail(out error, "the window runs the desktop edition: --edition touch needs --headless");
        if ((o.DemoStage is not null || o.DemoPicks.Count > 0) && o.DemoScenario is null)
            return Fail(out error, "--stage and --picks go with --demo scene CLASS");
        if (o.InputFile is not null && !File.Exists(o.InputFile)) return Fail(out error, $"--input file not found: {o.InputFile}");
        return o;
    }

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
