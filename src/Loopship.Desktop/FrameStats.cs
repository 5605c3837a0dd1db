using System.Diagnostics;
using System.Globalization;

namespace Loopship.Desktop;

/// <summary>
/// Frame statistics of the window (--frame-stats), for every frame from a given one: the time of its work (input,
/// the game's update, the tasks, the scene walk and the drawing into the frame's target), the time of the whole
/// frame from its start to after the swap of the window's buffers (without the wait for the frame-rate cap), and the
/// bytes the frame thread allocated. The frames that handed a save to the save worker are summed up once more on
/// their own (the autosave's frame, the slowest of a loop while the frame wrote the files itself), and so are the
/// frames the memory trim ran in. The summary gives mean, median, p95, p99 and max of each, how many save frames had
/// more than a 60th of a second of work, the slowest frames by number with what they did (see <see cref="Notes"/>)
/// and how many frames over that budget neither changed a screen nor were held black, and the
/// start-up's times: the game's first frame, the window's first frame and the title after the process started, and how much more than the start-up
/// script's own clock (the frames' time up to the title) the title took.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>What a frame did besides its ordinary work, as the summary notes it beside a slow frame.</summary>
    [Flags]
    internal enum Notes : byte
    {
        None = 0,
        /// <summary>Put in, replaced or took out a screen (building a screen may take longer than a frame).</summary>
        Screens = 1,
        /// <summary>Showed only black after a frame that showed only black (a long frame there changes nothing seen).</summary>
        Black = 2,
        /// <summary>The memory trim ran (see MemoryTrim).</summary>
        Trim = 4,
        /// <summary>The runtime collected more than the youngest generation.</summary>
        Collection = 8,
        /// <summary>Made the texture of at least one picture.</summary>
        Pictures = 16,
    }

    private readonly int _from;
    private readonly List<double> _work = new(4096);
    private readonly List<double> _whole = new(4096);
    private readonly List<double> _saveWork = new(64);
    private readonly List<double> _trimWork = new(16);
    private readonly List<int> _frameOf = new(4096);
    private readonly List<Notes> _notes = new(4096);
    private long _savesAtStart, _saveBytes, _screenChangesAtStart, _trimsAtStart, _uploadsAtStart;
    private int _collectionsAtStart;
    private int _frame;
    private long _bytes;
    private long _start, _startBytes;
    private bool _on;

    public FrameStats(int from) => _from = from;

    private double _firstFrameAt = -1, _windowAt = -1, _titleAt = -1, _clockToTitle;

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>A frame of <paramref name="dt"/> seconds begins; <paramref name="titleUp"/> once the title is on.</summary>
    public void Clock(float dt, bool titleUp)
    {
        if (_titleAt >= 0) return;
        if (_firstFrameAt < 0) _firstFrameAt = SinceProcessStart();
        if (titleUp) _titleAt = SinceProcessStart();
        else _clockToTitle += dt;
    }

    /// <summary>The window showed a frame (the first one, before which the game may have played frames unseen).</summary>
    public void WindowShown()
    {
        if (_windowAt < 0) _windowAt = SinceProcessStart();
    }

    /// <summary>
    /// The frame starts (before its input is gathered); <paramref name="savesHandedOver"/> counts the saves handed to
    /// the worker so far (a host that makes no saves leaves it 0), <paramref name="screenChanges"/> the layer map's
    /// changes so far and <paramref name="uploads"/> the textures made so far.
    /// </summary>
    public void Begin(int frame, long savesHandedOver = 0, long screenChanges = 0, long uploads = 0)
    {
        _on = frame >= _from;
        if (!_on) return;
        _frame = frame;
        _savesAtStart = savesHandedOver;
        _screenChangesAtStart = screenChanges;
        _uploadsAtStart = uploads;
        _trimsAtStart = Loopship.Core.Platform.MemoryTrim.Runs;
        _collectionsAtStart = GC.CollectionCount(1);
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The frame's work is done: it is drawn into the target; the counts as at its start, and whether it showed only
    /// black after a black frame.
    /// </summary>
    public void End(long savesHandedOver = 0, long screenChanges = 0, long uploads = 0, bool blackHeld = false)
    {
        if (!_on) return;
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _bytes += bytes;
        double work = Ms(end - _start);
        _work.Add(work);
        _frameOf.Add(_frame);
        bool trimmed = Loopship.Core.Platform.MemoryTrim.Runs != _trimsAtStart;
        var notes = Notes.None;
        if (screenChanges != _screenChangesAtStart) notes |= Notes.Screens;
        if (blackHeld) notes |= Notes.Black;
        if (trimmed) notes |= Notes.Trim;
        else if (GC.CollectionCount(1) != _collectionsAtStart) notes |= Notes.Collection;
        if (uploads != _uploadsAtStart) notes |= Notes.Pictures;
        _notes.Add(notes);
        if (trimmed) _trimWork.Add(work);
        if (savesHandedOver == _savesAtStart) return;
        _saveWork.Add(work);
        _saveBytes += bytes;
    }

    /// <summary>A 60th of a second: the frame's whole budget at the game's frame rate.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>The window's buffers were swapped; the wait for the frame-rate cap has not begun.</summary>
    public void Swapped()
    {
        if (!_on) return;
        _whole.Add(Ms(Stopwatch.GetTimestamp() - _start));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public string Summary()
    {
        string startUp = _titleAt < 0 ? "" : "\n" + string.Create(CultureInfo.InvariantCulture,
            $"start-up: first frame {_firstFrameAt:0.00} s after the process started, the window's first frame at {_windowAt:0.00} s, the title at {_titleAt:0.00} s, the start-up script's clock {_clockToTitle:0.00} s: the title {_titleAt - _clockToTitle:0.00} s after the script's end");
        if (_work.Count == 0) return "frame-stats: no frames measured" + startUp;
        string work = string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames {_work.Count}, work {Figures(_work)}, allocated {_bytes / (double)_work.Count:0} bytes/frame");
        work += "\n" + Slowest(_work, _frameOf, _notes);
        if (_trimWork.Count > 0)
            work += "\n" + string.Create(CultureInfo.InvariantCulture,
                $"frame-stats: memory trims {_trimWork.Count}, work {Figures(_trimWork)}");
        if (_saveWork.Count > 0)
            work += "\n" + string.Create(CultureInfo.InvariantCulture,
                $"frame-stats: save hand-offs {_saveWork.Count}, work {Figures(_saveWork)}, over {FrameBudgetMs:0.0} ms {OverBudget(_saveWork)}, allocated {_saveBytes / (double)_saveWork.Count:0} bytes/frame");
        if (_whole.Count == 0) return work + startUp;
        return work + "\n" + string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames {_whole.Count}, whole frame to after the swap {Figures(_whole)}") + startUp;
    }

    /// <summary>"mean m ms, median m ms, p95 m ms, p99 m ms, max m ms" of a series (nearest-rank percentiles).</summary>
    internal static string Figures(IReadOnlyList<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean /= sorted.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"mean {mean:0.000} ms, median {Rank(sorted, 0.50):0.000} ms, p95 {Rank(sorted, 0.95):0.000} ms, p99 {Rank(sorted, 0.99):0.000} ms, max {sorted[^1]:0.000} ms");
    }

    /// <summary>
    /// "over 16.7 ms 5 of 7050, 1 outside screen changes and black frames; slowest: frame 812 40.1 ms (screens), ..."
    /// for the five frames with the most work, then up to ten more over the budget that neither changed a screen nor
    /// showed black after a black frame, each with its notes: "screens", "black", "memory trim", "collection" (the
    /// runtime's own, beyond the youngest generation) and "pictures" (textures made).
    /// </summary>
    internal static string Slowest(IReadOnlyList<double> work, IReadOnlyList<int> frames, IReadOnlyList<Notes> notes)
    {
        var order = Enumerable.Range(0, work.Count).OrderByDescending(i => work[i]).ToArray();
        bool Outside(int i) => work[i] > FrameBudgetMs && (notes[i] & (Notes.Screens | Notes.Black)) == 0;
        var shown = order.Take(5).Concat(order.Skip(5).Where(Outside).Take(10));
        var parts = shown.Select(i => string.Create(CultureInfo.InvariantCulture, $"frame {frames[i]} {work[i]:0.0} ms{Noted(notes[i])}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: over {FrameBudgetMs:0.0} ms {OverBudget(work)} of {work.Count}, {order.Count(Outside)} outside screen changes and black frames; slowest: {string.Join(", ", parts)}");
    }

    private static string Noted(Notes n)
    {
        var words = new List<string>(5);
        if ((n & Notes.Screens) != 0) words.Add("screens");
        if ((n & Notes.Black) != 0) words.Add("black");
        if ((n & Notes.Trim) != 0) words.Add("memory trim");
        if ((n & Notes.Collection) != 0) words.Add("collection");
        if ((n & Notes.Pictures) != 0) words.Add("pictures");
        return words.Count == 0 ? "" : " (" + string.Join(", ", words) + ")";
    }

    /// <summary>How many of the frames had more work than <see cref="FrameBudgetMs"/>.</summary>
    internal static int OverBudget(IReadOnlyList<double> values)
    {
        int n = 0;
        foreach (var v in values) if (v > FrameBudgetMs) n++;
        return n;
    }

    // The nearest-rank percentile: the smallest value with at least the given share of the values at or below it.
    private static double Rank(double[] sorted, double share)
        => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
