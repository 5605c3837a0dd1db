using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Loopship.Ci;

/// <summary>What a run left: its exit code, its log, and the output folder its pictures went to.</summary>
public sealed record Outcome(int ExitCode, string Log, string OutDir, Func<string, string?>? LogOf = null);

/// <summary>One counted result: a shot or a check, passed or not, and why not.</summary>
public sealed record Result(string What, bool Passed, string? Why = null);

/// <summary>
/// The checks of a run, each written once: its shots as the host reported them, and the named extra checks.
/// </summary>
public static class Checks
{
    public static readonly string[] Known =
        ["exit", "log-has", "log-lacks", "picture", "colours", "screen-up", "memory-growth", "glyphs", "crash", "hang", "managed"];

    /// <summary>The exit code of a run the watch ended (killed).</summary>
    public const int HungExit = 137;

    /// <summary>The signals "check crash" names, with the exit code a process they end has.</summary>
    public static readonly Dictionary<string, int> CrashSignals = new() { ["abort"] = 134, ["segv"] = 139 };

    /// <summary>
    /// A shot passes when the host printed "shot ok PATH" for it (the screen, state or line it names was up as it
    /// was taken) and the picture was written; "shot failed PATH ..." or "shot missed PATH ..." say why it did not.
    /// </summary>
    public static Result ShotResult(Shot shot, Outcome o)
    {
        string path = Path.Combine(o.OutDir, shot.Picture);
        string what = $"shot {shot.Event} -> {shot.Picture}";
        string? bad = null; bool ok = false;
        foreach (var line in Lines(o.Log))
        {
            if (line.StartsWith($"shot ok {path} ", StringComparison.Ordinal) || line == $"shot ok {path}") ok = true;
            else if (line.StartsWith($"shot failed {path}", StringComparison.Ordinal)
                     || line.StartsWith($"shot missed {path}", StringComparison.Ordinal)) bad ??= line;
        }
        if (bad is not null) return new Result(what, false, bad);
        if (!ok) return new Result(what, false, $"no \"shot ok\" line for {shot.Picture} (exit {o.ExitCode})");
        if (!Written(path)) return new Result(what, false, $"{shot.Picture} was not written");
        return new Result(what, true);
    }

    /// <summary>The results of a named check: one each, but one a file for "picture".</summary>
    public static IEnumerable<Result> Run(Check check, Outcome o)
    {
        var a = check.Args;
        string what = "check " + check;
        switch (check.Name)
        {
            case "exit":
            {
                int expected = ExpectedExit(check);
                yield return new Result($"exit {expected}", o.ExitCode == expected, $"the run exited {o.ExitCode}{ExitMeaning(o.ExitCode)}");
                break;
            }
            case "log-has":
            {
                var re = new Regex(string.Join(' ', a));
                yield return new Result(what, Lines(o.Log).Any(l => re.IsMatch(l)), "no such line in the log");
                break;
            }
            case "log-lacks":
            {
                var re = new Regex(string.Join(' ', a));
                var hit = Lines(o.Log).Where(l => re.IsMatch(l)).ToList();
                yield return new Result(what, hit.Count == 0, $"{hit.Count} such lines, the first: {hit.FirstOrDefault()}");
                break;
            }
            case "picture":
                foreach (var file in a)
                    yield return new Result($"check picture {file}", Matching(o.OutDir, file).Any(Written), $"{file} was not written");
                break;
            case "colours":
            {
                string path = Path.Combine(o.OutDir, a[0]);
                int n = Written(path) ? Png.SampledColours(path) : 0;
                yield return new Result(what, n > 1, n == 0 ? $"{a[0]} was not written" : $"{a[0]} is one colour");
                break;
            }
            case "screen-up":
            {
                string up = ScreenUpAt(o.Log, int.Parse(a[0]));
                yield return new Result(what, up == a[1], $"{a[1]} is not up at frame {a[0]} (found '{up}')");
                break;
            }
            case "memory-growth":
            {
                // memory-growth BASE LIMIT: this run's peak memory less the BASE run's, within LIMIT times the bytes
                // of the pictures this run uploaded (a picture is held once).
                long? peak = PeakKib(o.Log), basePeak = PeakKib(o.LogOf?.Invoke(a[0]) ?? "");
                var m = Regex.Match(o.Log, @"atlases uploaded: [0-9]+, ([0-9]+) bytes");
                if (peak is null || basePeak is null || !m.Success)
                {
                    yield return new Result(what, false, "peak memory was not measured");
                    break;
                }
                double limit = double.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture);
                long pixels = long.Parse(m.Groups[1].Value), growth = (peak.Value - basePeak.Value) * 1024;
                yield return new Result($"{what}: peak {peak / 1024} MiB over {basePeak / 1024} MiB, growth {growth / 1048576} MiB = " +
                    $"{(double)growth / pixels:0.00} times the pictures' {pixels / 1048576} MiB", growth <= limit * pixels, "the pictures are held more than once");
                break;
            }
            case "glyphs":
            {
                // glyphs PICTURE LEFT TOP ADVANCE LINE COUNT...: see GlyphCells.
                string path = Path.Combine(o.OutDir, a[0]);
                var picture = Written(path) ? Png.Brightness(path) : null;
                string? why = picture is null ? $"{a[0]} was not written or cannot be read"
                    : GlyphCells(picture.Value.Luma, picture.Value.Width, picture.Value.Height,
                        Number(a[1]), Number(a[2]), Number(a[3]), Number(a[4]), a.Skip(5).Select(int.Parse).ToList());
                yield return new Result(what, why is null, why);
                break;
            }
            case "crash":
            {
                // crash SIGNAL FUNCTION: the game ended by SIGNAL itself (not by a timeout or the watch), its core
                // is kept, and the crashing thread's backtrace in the log names FUNCTION.
                int expected = CrashSignals[a[0]];
                yield return new Result($"{what}: exit {expected}", o.ExitCode == expected, $"the run exited {o.ExitCode}{ExitMeaning(o.ExitCode)}");
                var lines = Lines(o.Log).ToList();
                var kept = lines.Select(l => Regex.Match(l, @"^ci: \S+ crashed \(exit [0-9]+\); its core is kept: (.+)$"))
                    .FirstOrDefault(m => m.Success);
                yield return new Result($"{what}: core kept", kept is not null && File.Exists(kept.Groups[1].Value),
                    kept is null ? "no core was kept" : $"{kept.Groups[1].Value} is gone");
                int from = lines.IndexOf(CrashDump.CrashingThread);
                var thread = from < 0 ? [] : lines.Skip(from + 1).TakeWhile(l => !l.StartsWith("ci: ", StringComparison.Ordinal)).ToList();
                yield return new Result($"{what}: the crashing thread's backtrace", thread.Any(l => l.Contains(a[1], StringComparison.Ordinal)),
                    from < 0 ? "no backtrace of the crashing thread in the log" : $"the crashing thread's {thread.Count(l => l.StartsWith('#'))} frames do not name {a[1]}");
                break;
            }
            case "hang":
            {
                // hang FUNCTION: the watch ended the run for the frames it no longer made (killed: exit 137), its
                // live core is kept, and the frame thread's live backtrace in the log names FUNCTION.
                yield return new Result($"{what}: exit {HungExit}", o.ExitCode == HungExit, $"the run exited {o.ExitCode}{ExitMeaning(o.ExitCode)}");
                var lines = Lines(o.Log).ToList();
                string? stuck = lines.FirstOrDefault(l => Regex.IsMatch(l, @"^ci: \S+ is stuck \("));
                yield return new Result($"{what}: ended for the frames not made", stuck?.Contains(Watch.NoFrameWords, StringComparison.Ordinal) == true,
                    stuck ?? "the watch did not end it");
                var kept = lines.Select(l => Regex.Match(l, @"^ci: its live core is kept: (.+)$")).FirstOrDefault(m => m.Success);
                yield return new Result($"{what}: live core kept", kept is not null && File.Exists(kept.Groups[1].Value),
                    kept is null ? "no live core was taken" : $"{kept.Groups[1].Value} is gone");
                int from = lines.IndexOf(CrashDump.FrameThread);
                var thread = from < 0 ? [] : lines.Skip(from + 1).TakeWhile(l => !l.StartsWith("ci: ", StringComparison.Ordinal)).ToList();
                yield return new Result($"{what}: the frame thread's backtrace", thread.Any(l => l.Contains(a[0], StringComparison.Ordinal)),
                    from < 0 ? "no backtrace of the frame thread in the log" : $"the frame thread's {thread.Count(l => l.StartsWith('#'))} frames do not name {a[0]}");
                break;
            }
            case "managed":
            {
                // managed FRAME: the managed frames read from the core name FRAME.
                var lines = Lines(o.Log).ToList();
                int from = lines.IndexOf(CrashDump.ManagedFrames);
                var frames = from < 0 ? [] : lines.Skip(from + 1).TakeWhile(l => !l.StartsWith("ci: ", StringComparison.Ordinal)).ToList();
                yield return new Result(what, frames.Any(l => l.Contains(a[0], StringComparison.Ordinal)),
                    from < 0 ? "no managed frames in the log" : frames.FirstOrDefault(l => l.Contains("not available")) ?? $"no managed frame names {a[0]}");
                break;
            }
            default:
                yield return new Result(what, false, "unknown check");
                break;
        }
    }

    /// <summary>
    /// Every result of a run: its shots, its checks, and its exit code, which counts for every run: 0 unless the row
    /// says "check exit N" (a run that took its shots and then crashed fails).
    /// </summary>
    public static List<Result> All(Run run, Outcome o)
    {
        var results = run.Shots.Select(s => ShotResult(s, o)).Concat(run.Checks.SelectMany(c => Run(c, o))).ToList();
        if (!run.Checks.Any(c => c.Name is "exit" or "crash" or "hang")) results.AddRange(Run(new Check("exit", ["0"]), o));
        return results;
    }

    /// <summary>The exit code "check exit N" expects.</summary>
    public static int ExpectedExit(Check check) => int.Parse(check.Args[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a few exit codes mean: the timeout's, and a signal's (128 + its number).</summary>
    static string ExitMeaning(int code) => code switch
    {
        124 => " (ended at its limit of the time it could run)",
        137 => " (killed: SIGKILL, as the watch ends a stuck run)",
        143 => " (ended by the runner's stop)",
        -1 => " (it could not be started)",
        134 => " (aborted: SIGABRT)",
        139 => " (a segmentation fault: SIGSEGV)",
        > 128 and < 160 => $" (signal {code - 128})",
        _ => "",
    };

    /// <summary>
    /// The screen standing at a frame in a traced run: the top of the menu layer (45100) if one is up, else the
    /// screen layer's (45001), from the trace's "frame N screen added|removed LAYER NAME" lines.
    /// </summary>
    public static string ScreenUpAt(string log, int frame)
    {
        var up = new Dictionary<string, string>();
        foreach (var line in Lines(log))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 2 || f[0] != "frame") continue;
            if (int.TryParse(f[1].TrimEnd(':'), out int at) && at > frame) break;
            if (f.Length < 6 || f[2] != "screen" || (f[4] != "45001" && f[4] != "45100")) continue;
            if (f[3] == "added") up[f[4]] = f[5];
            else if (f[3] == "removed" && up.TryGetValue(f[4], out var s) && s == f[5]) up.Remove(f[4]);
        }
        return up.GetValueOrDefault("45100") ?? up.GetValueOrDefault("45001") ?? "";
    }

    /// <summary>A pixel is ink when it is this bright: light text on the dark band under it.</summary>
    public const int Ink = 160;

    /// <summary>
    /// Whether full-width characters (Japanese, Chinese) are drawn, each in its own cell: the text starts at
    /// (<paramref name="left"/>, <paramref name="top"/>), a character every <paramref name="advance"/> pixels across,
    /// a line every <paramref name="line"/> down, <paramref name="counts"/>[i] characters on line i, light on dark.
    /// Each character's cell must hold ink (a glyph the font lacks is drawn as nothing), and not the box some fonts
    /// draw for a glyph they lack; the cell after a line's last character must be empty, so the cells stand where
    /// the characters do. Null when all holds, else what did not (the first few cells).
    /// </summary>
    public static string? GlyphCells(byte[] luma, int width, int height, double left, double top, double advance, double line, IReadOnlyList<int> counts)
    {
        // The least ink a character leaves: a full stop or a colon at 32 pixels takes some 20 pixels.
        int least = Math.Max(6, (int)(advance * advance / 100));
        var bad = new List<string>();
        for (int i = 0; i < counts.Count; i++)
            for (int k = 0; k <= counts[i]; k++)
            {
                int x0 = (int)Math.Round(left + k * advance), x1 = (int)Math.Round(left + (k + 1) * advance);
                int y0 = (int)Math.Round(top + i * line), y1 = (int)Math.Round(top + (i + 1) * line);
                if (x0 < 0 || y0 < 0 || x1 > width || y1 > height)
                {
                    bad.Add($"line {i + 1} cell {k + 1} lies outside the {width}x{height} picture");
                    continue;
                }
                var cell = new Cell(luma, width, x0, y0, x1, y1);
                if (k == counts[i])
                {
                    if (cell.InkCount >= least) bad.Add($"line {i + 1} has ink past its {counts[i]} characters");
                }
                else if (cell.InkCount < least) bad.Add($"line {i + 1} character {k + 1} is blank ({cell.InkCount} pixels of ink)");
                else if (cell.IsBox(advance)) bad.Add($"line {i + 1} character {k + 1} is an empty box");
            }
        return bad.Count == 0 ? null : string.Join("; ", bad.Take(4)) + (bad.Count > 4 ? $"; {bad.Count - 4} more" : "");
    }

    /// <summary>One character's cell of a picture: its ink and where the ink lies.</summary>
    sealed class Cell
    {
        readonly byte[] _luma;
        readonly int _width;
        public int InkCount { get; }
        // The ink's bounds, inclusive (Right < Left when there is none).
        int Left { get; }
        int Top { get; }
        int Right { get; }
        int Bottom { get; }

        public Cell(byte[] luma, int width, int x0, int y0, int x1, int y1)
        {
            _luma = luma; _width = width;
            int left = x1, top = y1, right = x0 - 1, bottom = y0 - 1, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (luma[y * width + x] > Ink)
                    {
                        n++;
                        left = Math.Min(left, x); right = Math.Max(right, x);
                        top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                    }
            (InkCount, Left, Top, Right, Bottom) = (n, left, top, right, bottom);
        }

        bool At(int x, int y) => _luma[y * _width + x] > Ink;

        /// <summary>
        /// The box of a missing glyph: ink across the whole of each edge of its bounds (a band of a sixth of them)
        /// and none to speak of inside (the middle half each way). A drawn character with a box shape has strokes
        /// inside it (日, 中, 回); one that is only a box (口) would look like one.
        /// </summary>
        public bool IsBox(double advance)
        {
            int w = Right - Left + 1, h = Bottom - Top + 1;
            if (w < advance * 0.4 || h < advance * 0.5) return false;
            int bx = Math.Max(1, w / 6), by = Math.Max(1, h / 6);
            bool Across(int ya, int yb) // every column of the bounds has ink in rows ya..yb
            {
                int n = 0;
                for (int x = Left; x <= Right; x++)
                    for (int y = ya; y <= yb; y++)
                        if (At(x, y)) { n++; break; }
                return n >= w * 0.8;
            }
            bool Down(int xa, int xb)
            {
                int n = 0;
                for (int y = Top; y <= Bottom; y++)
                    for (int x = xa; x <= xb; x++)
                        if (At(x, y)) { n++; break; }
                return n >= h * 0.8;
            }
            if (!Across(Top, Top + by - 1) || !Across(Bottom - by + 1, Bottom) || !Down(Left, Left + bx - 1) || !Down(Right - bx + 1, Right))
                return false;
            int inside = 0, area = 0;
            for (int y = Top + h / 4; y <= Bottom - h / 4; y++)
                for (int x = Left + w / 4; x <= Right - w / 4; x++) { area++; if (At(x, y)) inside++; }
            return inside <= area * 0.03;
        }
    }

    static double Number(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    public static long? PeakKib(string log)
    {
        var m = Regex.Match(log, @"Maximum resident set size[^0-9]*([0-9]+)");
        return m.Success ? long.Parse(m.Groups[1].Value) : null;
    }

    static IEnumerable<string> Lines(string log) => log.Split('\n').Select(l => l.TrimEnd('\r'));

    static bool Written(string path) => File.Exists(path) && new FileInfo(path).Length > 0;

    static IEnumerable<string> Matching(string dir, string pattern)
    {
        string full = Path.Combine(dir, pattern);
        if (!pattern.Contains('*')) return [full];
        string folder = Path.GetDirectoryName(full)!;
        return Directory.Exists(folder) ? Directory.GetFiles(folder, Path.GetFileName(full)) : [];
    }
}

/// <summary>Reads a PNG's pixels (8-bit grey, grey and alpha, RGB or RGBA, not interlaced: what the host writes).</summary>
public static class Png
{
    /// <summary>The distinct colours of every eighth pixel of every eighth row.</summary>
    public static int SampledColours(string path)
    {
        var colours = new HashSet<int>();
        Decode(path, (y, line, bpp, w) =>
        {
            if (y % 8 != 0) return;
            for (int x = 0; x < w; x += 8)
            {
                int o = x * bpp;
                colours.Add(bpp >= 3 ? (line[o] << 16) | (line[o + 1] << 8) | line[o + 2] : line[o]);
            }
        });
        return colours.Count;
    }

    /// <summary>The picture's brightness (0 to 255) a pixel, row by row; null when it is not a PNG this reads.</summary>
    public static (int Width, int Height, byte[] Luma)? Brightness(string path)
    {
        byte[]? luma = null;
        int width = 0, height = 0;
        var size = Decode(path, (y, line, bpp, w) =>
        {
            for (int x = 0; x < w; x++)
            {
                int o = x * bpp;
                luma![y * w + x] = bpp >= 3 ? (byte)((line[o] * 299 + line[o + 1] * 587 + line[o + 2] * 114) / 1000) : line[o];
            }
        }, (w, h) => { width = w; height = h; luma = new byte[w * h]; });
        return size is null ? null : (width, height, luma!);
    }

    /// <summary>Reads the rows one by one, each unfiltered, to <paramref name="row"/> (its index, its bytes, the bytes a
    /// pixel, the width). Returns null when the file is not a PNG it can read.</summary>
    static (int, int)? Decode(string path, Action<int, byte[], int, int> row, Action<int, int>? start = null)
    {
        byte[] data = File.ReadAllBytes(path);
        int pos = 8, w = 0, h = 0, type = 0, depth = 0, interlace = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int n = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (kind == "IHDR")
            {
                w = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                h = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                depth = data[pos + 16];
                type = data[pos + 17];
                interlace = data[pos + 20];
            }
            else if (kind == "IDAT") idat.Write(data, pos + 8, n);
            pos += 12 + n;
        }
        int bpp = type switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => 0 };
        if (bpp == 0 || w <= 0 || h <= 0 || depth != 8 || interlace != 0) return null;
        start?.Invoke(w, h);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * bpp;
        var prev = new byte[stride]; var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(line);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                line[i] = (byte)(line[i] + add);
            }
            (prev, line) = (line, prev);
            row(y, prev, bpp, w);
        }
        return (w, h);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
