/*
 * Turns the command line into one run of the game, or one side job, and an exit code. Main checks
 * the options, input script, save settings, data directory and demo in that order and returns at
 * the first failure, before a host starts. It then passes what it built to RunHeadless or
 * DesktopHost.Run, whose result becomes the exit code. In a headless run, Configure sets up the
 * platform, WatchShots hooks its trace, a loop plays the frames and ReportShots turns the watch's
 * outcome into the code.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game failed, 2 bad options.</summary>
    public static int Main(string[] args)
    {
        SoftwareRasterizer.RasterizeOnDrawingThread();
        AssertLog.Install();
        var options = HostOptions.Parse(args, out var error);
        // Null means the options did not parse, and error then holds the reason. Usage goes to
        // standard error here but to standard output for a help request, which counts as success.
        if (options is null)
        {
            Console.Error.WriteLine($"Loopship: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // Set before the sheets are made on the next line: contact sheets get captions even when
        // the caption option is off.
        Loopship.Config.StandInGenerator.DrawCaptions = options.StandInCaptions || options.ContactSheetDir is not null;
        // The two side jobs return before the save settings are read or the data directory is
        // opened. With both options given, the contact sheets win.
        if (options.ContactSheetDir is not null) return WriteContactSheets(options.ContactSheetDir);
        if (options.FontCheckDir is not null) return MergedFont.CheckFolders(options.FontCheckDir, Console.Out);
        InputScript? script = null;
        if (options.InputFile is not null)
        {
            try { script = InputScript.Parse(File.ReadAllText(options.InputFile)); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"Loopship: {options.InputFile}: {e.Message}");
                return 2;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Loopship: cannot read {options.InputFile}: {e.Message}");
                return 2;
            }
        }
        // The save files' password and salt settings are checked before anything starts.
        try { Loopship.Save.Encryptor.Settings = Loopship.Save.SaveCipherSettings.FromEnvironment(); }
        catch (Loopship.Save.SaveSettingsException e)
        {
            Console.Error.WriteLine($"Loopship: {e.Message}");
            return 2;
        }
        // The Create option matters on a fresh account: without it a missing base folder comes
        // back as an empty string, and the combined path would be just "Loopship", relative to the
        // working directory.
        string dataDir = options.DataDir ?? Path.Combine(Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Loopship");
        DirectoryStorage storage;
        try { storage = new DirectoryStorage(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Loopship: cannot use the data directory {dataDir}: {e.Message}");
            return 2;
        }
        var demo = HostDemo.Create(options, out string? demoError);
        // Success is judged by demoError alone, since a null demo with no error simply means none
        // runs.
        if (demoError is not null)
        {
            Console.Error.WriteLine($"Loopship: {demoError}");
            return 2;
        }
        var language = options.DeviceLanguage ?? FixedDevice.FromEnvironment();
        // Both hosts play for a player: each finished loop's memory is given back (see MemoryTrim).
        MemoryTrim.Enabled = true;
        FrameBeat.Open();
        int code = options.Headless
            ? RunHeadless(options, storage, script, language, demo)
            : DesktopHost.Run(options, storage, script, language, demo);
        FrameBeat.Close();
        return code;
    }

    private static int RunHeadless(HostOptions options, IStorage storage, InputScript? script, DeviceLanguage language, HostDemo? demo)
    {
        var assets = new FileAssetSource(AssetPaths.FindAssetsDirectory());
        var host = new HeadlessHost(storage, assets, language, options.Edition, script);
        Configure(host.Platform, options);
        // Must follow Configure, which assigns TraceSink outright under --trace and would replace
        // the watch's hook. Both come before Start, so lines traced while the game starts reach
        // the watch too.
        var watch = WatchShots(host.Platform, options);
        if (watch is not null) Console.WriteLine("headless: the shots of --screenshot-on are checked, not written");
        var game = Application.CreateDefault();
        host.Start(game);
        // Frames must have a value in a headless run, or Value throws. It is an upper limit: with
        // 600 frames asked and a quit requested during the tenth, the loop ends after ten.
        for (int i = 0; i < options.Frames!.Value && !host.Host.QuitRequested; i++)
        {
            demo?.Frame(game);
            host.RunFrame();
            FrameBeat.Made();
            watch?.See(host.Host.FrameCount, host.LastFrame);
            if (watch is not null)
                foreach (var shot in watch.Due(host.Host.FrameCount).ToList()) watch.Check(shot, host.Host.FrameCount, host.LastFrame);
        }
        long last = host.Host.FrameCount;
        host.Stop();
        return ReportShots(watch, last);
    }

    /// <summary>What both hosts set from the options.</summary>
    internal static void Configure(PlatformServices platform, HostOptions options)
    {
        platform.RandomSeed = options.Seed;
        platform.LanguageOverride = options.Language;
        platform.PinsGamepadMode = options.Gamepad;
        platform.SavesInBackground = options.SavesInBackground;
        if (options.Trace) platform.TraceSink = Console.Out.WriteLine;
    }

    /// <summary>The watch of --screenshot-on, fed by the game's trace (printed too with --trace); null without shots.</summary>
    internal static ShotWatch? WatchShots(PlatformServices platform, HostOptions options)
    {
        if (options.ScreenshotsOn.Count == 0) return null;
        // Each shot's line is printed as the shot is taken, not at the end: a run that dies has told what it took.
        var watch = new ShotWatch(options.ScreenshotsOn) { Reported = Console.WriteLine };
        // Keeps the sink Configure set, null without --trace. The lambda must call this copy:
        // reading TraceSink inside it would find the lambda itself and recurse without end.
        var print = platform.TraceSink;
        platform.TraceSink = line =>
        {
            watch.Observe(line);
            print?.Invoke(line);
        };
        return watch;
    }

    /// <summary>Reports the shots not taken (the others were printed as they were taken); 1 when one failed or was missed.</summary>
    internal static int ReportShots(ShotWatch? watch, long frame)
    {
        if (watch is null) return 0;
        // Finish comes before Failed is read, so that shots still waiting at the last frame count
        // as missed.
        watch.Finish(frame);
        return watch.Failed ? 1 : 0;
    }

    /// <summary>Writes the stand-in contact sheets (every generated atlas, then the other pictures) and lists them.</summary>
    private static int WriteContactSheets(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var path in Loopship.Config.ContactSheet.WriteAll(dir)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Loopship: cannot write contact sheets to {dir}: {e.Message}");
            return 1;
        }
    }
}
