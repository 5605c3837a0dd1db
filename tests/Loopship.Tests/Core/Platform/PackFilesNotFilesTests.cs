using System.Diagnostics;
using Loopship.Config;
using Loopship.Core.Platform;
using Loopship.Tests.Desktop;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Save;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// Something that is not a file in place of a file of the asset pack (a pipe, a directory, a link to a device or to
/// nothing): the real start on the headless host reaches its title, and every reader of that kind of file (a picture,
/// an effect, a track's length, a text table, each font, the window's font reader) gives what it gives for a missing
/// or damaged file, with its line, never a held start. A link out of the pack to a regular file is followed: a
/// packager may link the pack's files to the system's copies. A start held in an open or a read fails the test
/// instead of hanging the run.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PackFilesNotFilesTests
{
    private const string Picture = "textures/title/title0_EN.png";
    private const string Effect = "sounds/effects/K_se_01.wav";
    private const string Track = "sounds/music/K_bgm_01_strm.ogg";
    private const string Table = "text/Entity_ScreenText.json";
    private const string PrimaryFont = "fonts/DejaVuSans.ttf";
    private const string FallbackFont = "fonts/DroidSansFallbackFull.ttf";

    public static readonly string[] PackFiles = [Picture, Effect, Track, Table, PrimaryFont, FallbackFont];

    /// <summary>The kinds put in a file's place, given the real file it replaces and a folder out of the pack; and
    /// whether the file is then read as it is.</summary>
    private static readonly (string Kind, bool Whole, Action<string, string, string> Make)[] Kinds =
    [
        ("a pipe", false, (path, _, _) => Assert.Equal(0, Run("mkfifo", path))),
        ("a directory holding a file", false, (path, real, _) =>
        {
            Directory.CreateDirectory(path);
            File.Copy(real, Path.Combine(path, "inside.data"));
        }),
        ("a link to /dev/zero", false, (path, _, _) => File.CreateSymbolicLink(path, "/dev/zero")),
        ("a link to /dev/urandom", false, (path, _, _) => File.CreateSymbolicLink(path, "/dev/urandom")),
        ("a link that leads nowhere", false, (path, _, outside) => File.CreateSymbolicLink(path, Path.Combine(outside, "nothing"))),
        ("a link out of the pack to a copy of the file", true, (path, real, outside) =>
        {
            string copy = Path.Combine(outside, Path.GetFileName(path));
            File.Copy(real, copy);
            File.CreateSymbolicLink(path, copy);
        }),
    ];

    public static TheoryData<string, string> FilesAndKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in PackFiles)
            foreach (var (kind, _, _) in Kinds) data.Add(file, kind);
        return data;
    }

    private static int Run(string tool, params string[] args)
    {
        using var p = Process.Start(tool, args);
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// A copy of the pack made of links to the real one, with real folders down to <paramref name="file"/> and the
    /// kind made in its place; the path of that place.
    /// </summary>
    private static string PackWith(string pack, string file, string kind, string outside)
    {
        string real = AssetPaths.FindAssetsDirectory()!;
        string dir = real, copy = pack;
        var parts = file.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            Directory.CreateDirectory(copy);
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
                if (Path.GetFileName(entry) != parts[i]) File.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(entry)), entry);
            (dir, copy) = (Path.Combine(dir, parts[i]), Path.Combine(copy, parts[i]));
        }
        Kinds.Single(k => k.Kind == kind).Make(copy, dir, outside);
        return copy;
    }

    // The run on a thread of its own, so that one held in an open fails the test: the pipe is then opened for writing,
    // which lets the held open go on (a read without end of a device goes on until it runs out of room).
    private static void WithinBound(string what, string place, Action run)
    {
        if (HeldWatch.Finishes(run)) return;
        _ = Task.Factory.StartNew(() =>
        {
            try { using var w = File.OpenHandle(place, FileMode.Open, FileAccess.Write); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }, TaskCreationOptions.LongRunning);
        Assert.Fail(what + ": held");
    }

    [SkippableTheory]
    [MemberData(nameof(FilesAndKinds))]
    public void A_start_over_something_not_a_file_in_the_packs_place_reaches_the_title_and_each_reader_falls_back(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and device links are made on Linux");
        using var root = new TempDir();
        string pack = Path.Combine(root.Path, "pack"), outside = Path.Combine(root.Path, "outside"), data = Path.Combine(root.Path, "data");
        Directory.CreateDirectory(outside);
        string place = PackWith(pack, file, kind, outside);
        bool whole = Kinds.Single(k => k.Kind == kind).Whole;
        string what = $"{kind} as {file}";
        string name = Path.GetFileNameWithoutExtension(file);
        var warnings = new List<string>();
        using var log = new DevLogCapture(resetOnce: true);

        WithinBound(what, place, () =>
        {
            // The pack read as the window reads it: pictures decoded (ahead too) from the file's bytes read once, a
            // line for each file it cannot use.
            var assets = new FileAssetSource(pack)
            {
                ImageDecoder = path => PngDecoder.Decode(AssetFiles.ReadAllBytes(path)), DecodeAhead = true, Warn = line => { lock (warnings) warnings.Add(line); },
            };
            using (var run = new TitleRun(data, assets: assets))
            {
                Assert.IsType<Loopship.Screens.Title.TitleScreen>(run.Top(0));
                run.Play.Run(30);
            }
            // Each reader of the pack over the file, as the window's frames ask for it.
            _ = assets.TryGetTextureSize(name, out _, out _);
            assets.ReadAhead(name);
            var picture = assets.LoadTexture(name);
            var sound = assets.LoadSound(name);
            double seconds = assets.SoundLength(name);
            byte[]? bytes = assets.LoadData(file);
            var fontLines = new List<string>();
            using var font = StandInFont.Load(assets, fontLines.Add);
            string real = Path.Combine(AssetPaths.FindAssetsDirectory()!, file);
            if (whole)
            {
                Assert.Equal(File.ReadAllBytes(real), bytes);
                Assert.Empty(fontLines);
            }
            else
            {
                Assert.Null(bytes);
                if (file.StartsWith("fonts/", StringComparison.Ordinal))
                    Assert.Single(fontLines, l => l.Contains(Path.GetFileName(file), StringComparison.Ordinal));
            }
            if (file == Picture)
            {
                Assert.NotNull(picture);
                if (whole) Assert.Equal(PngDecoder.DecodeFile(real)!.Rgba, picture.Rgba);
            }
            if (file == Effect) Assert.NotNull(sound);
            if (file == Track) Assert.True(seconds > 0, what + ": the track has no length");
        });

        // A file the readers saw and could not use is named once by what it is.
        if (!whole && kind != "a directory holding a file" && file is Picture or Effect or Track)
            lock (warnings)
                Assert.True(warnings.Any(l => l.StartsWith(file == Picture ? "texture " + name : "sound " + name, StringComparison.Ordinal)
                                              && l.Contains("not a file", StringComparison.Ordinal)),
                    $"{what}: no line says it is not a file:\n{string.Join("\n", warnings)}");
        if (!whole && file == Table)
            lock (log.Lines)
                Assert.Contains(log.Lines, l => l.Contains("text table", StringComparison.Ordinal) && l.Contains(file, StringComparison.Ordinal));
        if (whole) lock (warnings) Assert.DoesNotContain(warnings, l => l.Contains(name, StringComparison.Ordinal));
    }

    // ---- the window's font reader, in a child process ----

    [SkippableFact]
    public void The_windows_font_reader_refuses_each_kind_in_each_fonts_place_and_reads_the_rest()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and device links are made on Linux");
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        using var root = new TempDir();
        string fonts = Path.Combine(root.Path, "fonts"), outside = Path.Combine(root.Path, "outside");
        Directory.CreateDirectory(outside);
        string assets = AssetPaths.FindAssetsDirectory()!;
        var folders = new List<(string Folder, string File, bool Whole)>();
        var places = new List<string>();
        int i = 0;
        foreach (var (kind, whole, make) in Kinds)
            foreach (var file in new[] { PrimaryFont, FallbackFont })
            {
                string folder = $"{i++:D2}-{kind.Replace(' ', '-').Replace('/', '-')}";
                string dir = Path.Combine(fonts, folder);
                Directory.CreateDirectory(dir);
                Directory.CreateDirectory(Path.Combine(outside, folder));
                foreach (var f in new[] { PrimaryFont, FallbackFont })
                {
                    string at = Path.Combine(dir, Path.GetFileName(f));
                    if (f != file) File.CreateSymbolicLink(at, Path.Combine(assets, f));
                    else
                    {
                        make(at, Path.Combine(assets, f), Path.Combine(outside, folder));
                        places.Add(at);
                    }
                }
                folders.Add((folder, Path.GetFileName(file), whole));
            }

        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", NoDisplayTests.HostPath, "--font-check", fonts }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A bound on a child held in an open, not a measure of speed: its pipes are opened for writing, then it ends.
        if (!p.WaitForExit(120_000))
        {
            foreach (var place in places)
                _ = Task.Factory.StartNew(() =>
                {
                    try { using var w = File.OpenHandle(place, FileMode.Open, FileAccess.Write); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }, TaskCreationOptions.LongRunning);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("the font reader was held:\n" + output.Result);
        }
        string outText = output.Result, errText = error.Result;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{outText}\n{errText}");
        foreach (var (folder, file, whole) in folders)
        {
            Assert.Contains($"font-check {folder}: ", outText);
            var lines = errText.Split('\n').Where(l => l.Contains($"{folder}/{file}", StringComparison.Ordinal)).ToList();
            if (whole) Assert.Empty(lines);
            else Assert.True(lines.Count == 1 && lines[0].StartsWith($"Loopship: the font {folder}/{file} is not used (", StringComparison.Ordinal),
                $"{folder}: {string.Join("\n", lines)}\n{errText}");
        }
    }
}
