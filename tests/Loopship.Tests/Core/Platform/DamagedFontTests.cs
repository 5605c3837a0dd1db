using System.Diagnostics;
using Loopship.Config;
using Loopship.Core.Platform;
using Loopship.Tests.Desktop;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// A damaged or missing font file costs its characters (boxes) and one line naming it, never the start: made from the
/// pack's real files, each damage goes through the check and the stand-in pictures' rasteriser in this process, and
/// again in a child process through the window's start (its font files checked, their glyphs rasterized by Raylib's
/// loader) and the stand-in pictures' rasteriser, so that a crash or a hang fails a test there with the case named.
/// </summary>
public class DamagedFontTests
{
    // The start's own characters and a few of each script, at the sizes the game draws.
    private const string Text = "Decide 決定 あいうえお アイウエオ 漢字船長 你好世界 Ωé AVWawy0123!?";

    // What the window's start asks of the fonts before any text (beside printable ASCII): its punctuation, blanks and
    // substitutes.
    private const string StartOwn = "…‥・「」『』（）！？、。ー〜↑↓←→©\u2002\u2003\u00A0\u200A" + Loopship.Core.GlyphChoice.Substitutes;

    // The characters the window's start draws in `--font-check`: its own, printable ASCII and the text above.
    private static IEnumerable<int> CheckedCharacters()
        => (Text + StartOwn).EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct();
    private static readonly int[] Sizes = [12, 24, 48, 96];

    public static IEnumerable<object[]> Named()
    {
        foreach (var (name, _, _) in FontDamage.Cases)
        {
            yield return [FontDamage.Primary, name];
            yield return [FontDamage.Fallback, name];
        }
    }

    private static (bool Refused, byte[]? Bytes) Damaged(string file, string damage)
    {
        var c = FontDamage.Cases.Single(x => x.Name == damage);
        return (c.Refused, c.Damage(FontDamage.Real(file)));
    }

    // Every glyph of the text, at every size, from the fonts as the stand-in pictures and the windowless measures
    // read them: none throws, and each bitmap is within its size's bound and its own width by height.
    private static void DrawEveryGlyph(StandInFont font)
    {
        foreach (int size in Sizes)
        {
            int most = 2 * CheckedFont.BoxLimit * size + 2;
            foreach (var rune in (Text + string.Concat(Enumerable.Range(32, 95).Select(c => (char)c))).EnumerateRunes())
            {
                var g = font.GetGlyph(rune.Value, size);
                Assert.InRange(g.Width, 0, most);
                Assert.InRange(g.Height, 0, most);
                Assert.Equal(g.Width * g.Height, g.Alpha.Length);
                _ = font.AtlasAdvance(rune.Value, 48);
            }
        }
    }

    private static StandInFont Pair(string damagedFile, byte[]? damaged, List<string> lines)
    {
        byte[]? other(string f) => f == damagedFile ? damaged : FontDamage.Real(f);
        return new StandInFont([other(FontDamage.Primary), other(FontDamage.Fallback)], StandInFont.FontFiles, lines.Add);
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void A_damaged_font_costs_its_glyphs_and_says_which_file(string file, string damage)
    {
        var (refused, bytes) = Damaged(file, damage);
        var checkedFont = CheckedFont.Read(bytes, out string? refusal);
        if (refused)
        {
            Assert.Null(checkedFont);
            Assert.False(string.IsNullOrWhiteSpace(refusal));
        }
        else if (checkedFont is null) Assert.False(string.IsNullOrWhiteSpace(refusal));

        var lines = new List<string>();
        using var font = Pair(file, bytes, lines);
        DrawEveryGlyph(font);
        // The other file draws on: the fallback's kanji, the primary's Latin.
        Assert.True(font.HasFonts);
        var kept = file == FontDamage.Primary ? '決' : 'A';
        Assert.True(font.GetGlyph(kept, 48).Alpha.Any(a => a != 0), $"{kept} is not drawn beside a damaged {file}");
        if (refused)
        {
            string line = Assert.Single(lines);
            Assert.Contains("fonts/" + file, line);
        }
        else Assert.DoesNotContain(lines, l => !l.Contains("fonts/" + file));

        // The coverage the window's start reads refuses the file with its reason or reads it.
        try { _ = FontCoverage.ReadCodepoints(bytes ?? []); }
        catch (InvalidDataException) { }
    }

    [Fact]
    public void The_real_fonts_pass_whole()
    {
        foreach (var file in new[] { FontDamage.Primary, FontDamage.Fallback })
        {
            var font = CheckedFont.Read(FontDamage.Real(file), out string? refusal);
            Assert.True(font is not null, refusal);
            for (int g = 0; g < font!.GlyphCount; g++) Assert.True(font.GlyphUsable(g), $"{file}: glyph {g} refused");
            // Every character the file maps is kept: the coverage is the file's own.
            Assert.True(font.Codepoints().Count > 5000);
        }
    }

    [Fact]
    public void A_glyph_that_contains_itself_is_left_out_alone()
    {
        var bytes = FontDamage.Cases.Single(c => c.Name == "a composite glyph that contains itself").Damage(FontDamage.Real(FontDamage.Primary))!;
        var font = CheckedFont.Read(bytes, out _)!;
        Assert.False(font.Has('é')); // a letter with its accent, put together from two glyphs
        Assert.True(font.Has('e'));
        Assert.True(font.Has('A'));
    }

    // The rasteriser copies a composite's points at every part it joins: one of more parts than a font joins is left
    // out (its characters boxes), whatever few points its parts have.
    [Fact]
    public void A_composite_of_too_many_parts_is_left_out()
    {
        foreach (var file in new[] { FontDamage.Primary, FontDamage.Fallback })
        {
            var (_, bytes) = Damaged(file, "composites of more parts than a font joins");
            var real = FontDamage.Real(file);
            var font = CheckedFont.Read(bytes, out string? refusal);
            Assert.True(font is not null, refusal);
            int joined = 0;
            for (int g = 0; g < font!.GlyphCount; g++)
            {
                var (start, end) = FontDamage.Glyph(bytes!, g);
                if (end - start < 10 || bytes.AsSpan(start, end - start).SequenceEqual(real.AsSpan(start, end - start))) continue;
                Assert.False(font.GlyphUsable(g), $"{file}: glyph {g} of {CheckedFont.MaxCompositeParts + 1} parts taken");
                joined++;
            }
            Assert.True(joined > 0, file);
        }
    }

    [Fact]
    public void Seeded_random_damage_never_throws_nor_makes_an_unbounded_glyph()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            string file = seed % 4 == 3 ? FontDamage.Fallback : FontDamage.Primary;
            var bytes = FontDamage.Random(FontDamage.Real(file), seed);
            try
            {
                _ = CheckedFont.Read(bytes, out _);
                using var font = Pair(file, bytes, []);
                DrawEveryGlyph(font);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"seed {seed} ({file}): {e}");
            }
        }
    }

    // ---- the cost of the walk: counted work, never a clock ----

    // The characters a start asks of the fonts: its own (printable ASCII, the punctuation and blanks it lays out) and
    // every character of the text tables, in every language.
    private static readonly Lazy<int[]> s_startCharacters = new(() =>
    {
        var set = new SortedSet<int>();
        set.UnionWith(CheckedCharacters());
        foreach (var f in Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsDirectory()!, "text"), "*.json"))
            FontCoverage.AddTableCharacters(File.ReadAllText(f), -1, set);
        return [.. set];
    });

    // The work of a start over the file: the check of the whole file, then each character it draws looked up and its
    // glyph checked.
    private static long StartWork(byte[]? bytes)
    {
        var font = CheckedFont.Read(bytes, out _, out long steps);
        if (font is null) return steps;
        foreach (int c in s_startCharacters.Value) _ = font.Has(c);
        return font.Steps;
    }

    // The work of the walk over every character the file maps (the coverage the tools read).
    private static long WalkWork(byte[]? bytes)
    {
        var font = CheckedFont.Read(bytes, out _, out long steps);
        if (font is null) return steps;
        _ = font.Codepoints();
        return font.Steps;
    }

    private static readonly Dictionary<string, (long Start, long Walk)> s_sound = new()
    {
        [FontDamage.Primary] = (StartWork(FontDamage.Real(FontDamage.Primary)), WalkWork(FontDamage.Real(FontDamage.Primary))),
        [FontDamage.Fallback] = (StartWork(FontDamage.Real(FontDamage.Fallback)), WalkWork(FontDamage.Real(FontDamage.Fallback))),
    };

    // A damaged file costs no more than this many times the sound one.
    private const int CostLimit = 3;

    private static void AssertBoundedCost(string file, byte[]? bytes, string what)
    {
        var (start, walk) = s_sound[file];
        long damagedStart = StartWork(bytes), damagedWalk = WalkWork(bytes);
        Assert.True(damagedStart <= CostLimit * start, $"{file}, {what}: the start's work {damagedStart:N0}, {damagedStart / (double)start:0.0} times the sound file's {start:N0}");
        Assert.True(damagedWalk <= CostLimit * walk, $"{file}, {what}: the walk's work {damagedWalk:N0}, {damagedWalk / (double)walk:0.0} times the sound file's {walk:N0}");
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void A_damaged_font_costs_no_more_than_a_few_times_a_sound_one(string file, string damage)
        => AssertBoundedCost(file, Damaged(file, damage).Bytes, damage);

    [Fact]
    public void Seeded_random_damage_costs_no_more_than_a_few_times_a_sound_font()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            string file = seed % 4 == 3 ? FontDamage.Fallback : FontDamage.Primary;
            AssertBoundedCost(file, FontDamage.Random(FontDamage.Real(file), seed), $"seed {seed}");
        }
    }

    // The hostile-input tool's own font damage at seed 424242: its first cases, and every one of its first 100,000
    // whose bit flips move the rasteriser onto a format 4 map with search fields out of step with its segments.
    [Fact]
    public void The_hostile_input_tools_font_damage_costs_no_more_than_a_few_times_a_sound_font()
    {
        using var kind = new Loopship.SaveFuzz.FontKind(424242);
        foreach (int i in Enumerable.Range(0, 500).Concat([34826, 48452, 55667, 57431, 74707, 84706, 87906, 96951]))
        {
            var c = kind.Make(i);
            string file = c.What.StartsWith(FontDamage.Primary, StringComparison.Ordinal) ? FontDamage.Primary : FontDamage.Fallback;
            AssertBoundedCost(file, c.Files.Count > 0 ? c.Files[0].Bytes : null, $"case {i} ({c.What})");
        }
    }

    // ---- through the window's start, in a child process ----

    private static (int Exit, string Output, string Error) RunHost(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(NoDisplayTests.HostPath), "the window host is not built (dotnet build src/Loopship.Desktop): " + NoDisplayTests.HostPath);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(NoDisplayTests.HostPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A crash ends the child at once, without a dump.
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A bound on a run that never ends, not a measure of speed.
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("the host did not end:\n" + output.Result);
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    // Reads every folder as the window's start reads the pack's fonts; each must end with its glyphs counted.
    private static string CheckFolders(string dir, IReadOnlyList<string> folders)
    {
        var (exit, output, error) = RunHost(["--font-check", dir]);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        string? started = lines.LastOrDefault(l => l.StartsWith("font-check ", StringComparison.Ordinal) && !l.Contains(": "));
        Assert.True(exit == 0, $"exit {exit} after {started}\n{error}");
        foreach (var f in folders)
        {
            string? line = lines.FirstOrDefault(l => l.StartsWith($"font-check {f}: ", StringComparison.Ordinal));
            Assert.True(line is not null, $"{f} was not read\n{output}\n{error}");
            // "N glyphs, stand-in glyphs within S sizes": no stand-in bitmap past its bound.
            double sizes = double.Parse(line.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(sizes <= 2 * CheckedFont.BoxLimit + 0.2, line);
        }
        return error;
    }

    // True when a character the start draws is one the file maps to a glyph that fails its check.
    private static bool DrawsDamagedGlyphs(byte[]? bytes)
    {
        var font = CheckedFont.Read(bytes, out _);
        return font is not null && CheckedCharacters().Any(c => font.GlyphIndex(c) != 0 && !font.Has(c));
    }

    private static string Folder(string root, string name, string? damagedFile, byte[]? damaged, bool withOther)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { FontDamage.Primary, FontDamage.Fallback })
        {
            if (f == damagedFile) { if (damaged is not null) File.WriteAllBytes(Path.Combine(dir, f), damaged); }
            else if (withOther) File.CreateSymbolicLink(Path.Combine(dir, f), FontDamage.PackFont(f));
        }
        return name;
    }

    [Fact]
    public void Every_damaged_font_goes_through_the_window_start_in_a_child_process()
    {
        var root = Directory.CreateTempSubdirectory("loopship-fonts-");
        try
        {
            var folders = new List<string> { Folder(root.FullName, "00-whole", null, null, true) };
            var refused = new List<(string Folder, string File)>();
            var damaged = new List<(string Folder, string File, bool Drawn)>();
            int i = 1;
            foreach (var (name, isRefused, damage) in FontDamage.Cases)
                foreach (var file in new[] { FontDamage.Primary, FontDamage.Fallback })
                {
                    string folder = $"{i++:D2}-{(file == FontDamage.Primary ? "primary" : "fallback")}-{name.Replace(' ', '-')}";
                    var bytes = damage(FontDamage.Real(file));
                    folders.Add(Folder(root.FullName, folder, file, bytes, true));
                    if (isRefused) refused.Add((folder, file));
                    else damaged.Add((folder, file, DrawsDamagedGlyphs(bytes)));
                }
            string error = CheckFolders(root.FullName, folders);
            foreach (var (folder, file) in refused)
                Assert.True(error.Contains($"Loopship: the font {folder}/{file} is not used ("), $"no line for {folder}\n{error}");
            // A file read with some of the glyphs it is asked for left out says how many characters it costs, once
            // the start asks for them; glyphs damaged that it never draws are never checked, and cost nothing.
            foreach (var (folder, file, drawn) in damaged)
                Assert.True(error.Contains($"Loopship: the font {folder}/{file} is damaged: ") == drawn,
                    $"{(drawn ? "no line" : "a line")} for {folder}\n{error}");
            Assert.Contains(damaged, d => d.Drawn);
            Assert.Contains(damaged, d => !d.Drawn);
            Assert.DoesNotContain("00-whole", error);
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void Seeded_random_damage_goes_through_the_window_start_in_a_child_process()
    {
        for (int batch = 0; batch < 5; batch++)
        {
            var root = Directory.CreateTempSubdirectory("loopship-fonts-");
            try
            {
                var folders = new List<string>();
                for (int seed = batch * 60; seed < batch * 60 + 60; seed++)
                {
                    string file = seed % 4 == 3 ? FontDamage.Fallback : FontDamage.Primary;
                    folders.Add(Folder(root.FullName, $"seed-{seed:D3}", file, FontDamage.Random(FontDamage.Real(file), seed), false));
                }
                CheckFolders(root.FullName, folders);
            }
            finally { root.Delete(recursive: true); }
        }
    }

    // The start itself, where no window can be opened: it reads the fonts, says which file it cannot use, and ends as
    // it does without a display (exit 1), not with a crash.
    [SkippableTheory]
    [InlineData(FontDamage.Fallback, "missing")]
    [InlineData(FontDamage.Fallback, "cmap subtable before the file")]
    [InlineData(FontDamage.Primary, "missing")]
    [InlineData(FontDamage.Primary, "ascent equal to descent")]
    public void The_start_goes_on_past_a_damaged_or_missing_font(string file, string damage)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for on Linux only");
        var root = Directory.CreateTempSubdirectory("loopship-fontstart-");
        try
        {
            string pack = Path.Combine(root.FullName, "pack"), data = Path.Combine(root.FullName, "data");
            Directory.CreateDirectory(pack);
            Directory.CreateDirectory(data);
            string assets = AssetPaths.FindAssetsDirectory()!;
            foreach (var entry in Directory.EnumerateFileSystemEntries(assets))
                if (Path.GetFileName(entry) != "fonts") File.CreateSymbolicLink(Path.Combine(pack, Path.GetFileName(entry)), entry);
            Folder(pack, "fonts", file, Damaged(file, damage).Bytes, true);
            var (exit, output, error) = RunHost(["--frames", "30", "--seed", "1", "--data-dir", data],
                new Dictionary<string, string?> { ["LOOPSHIP_ASSETS"] = pack, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(exit == 1, $"exit {exit}\n{error}{output}");
            Assert.Contains("Loopship: no window could be opened", error);
            Assert.Single(error.Split('\n'), l => l.StartsWith($"Loopship: the font fonts/{file} is not used (", StringComparison.Ordinal));
        }
        finally { root.Delete(recursive: true); }
    }
}
