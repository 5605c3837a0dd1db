using System.Diagnostics;
using System.Globalization;

namespace Loopship.Desktop;

/// <summary>
/// Frame statistics of the window (--frame-stats), for every frame from a given one: the time of its work (input,
/// the game's update, the tasks, the scene walk and the drawing into the frame's target), the time of the whole
/// frame from its start to after the swap of the window's buffers (without the wait for the frame-rate cap), and the
/// bytes the frame thread allocated. The frames that handed a save to the save worker are summed up once more on
/// their own (the autosave's frame, the slowest of a loop while the frame wrote the files itself). The summary gives
/// mean, median, p95, p99 and max of each, how many save frames had more than a 60th of a second of work, and the
/// start-up's times: the first frame and the title after the process started, and how much more than the start-up
/// script's own clock (the frames' time up to the title) the title took.
/// </summary>
internal sealed class FrameStats
{
    private readonly int _from;
    private readonly List<double> _work = new(4096);
    private readonly List<double> _whole = new(4096);
    private readonly List<double> _saveWork = new(64);
    private readonly List<int> _frameOf = new(4096);
    private readonly List<bool> _trimmedIn = new(4096);
    private readonly List<bool> _screensChangedIn = new(4096);
    private long _screenChangesAtStart;
    private readonly List<double> _trimWork = new(16);
    private long _trimsAtStart;
    private int _frame;
    private long _savesAtStart, _saveBytes;
    private long _bytes;
    private long _start, _startBytes;
    private bool _on;

    public FrameStats(int from) => _from = from;

    private double _firstFrameAt = -1, _titleAt = -1, _clockToTitle;

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>A frame of <paramref name="dt"/> seconds begins; <paramref name="titleUp"/> once the title is on.</summary>
    public void Clock(float dt, bool titleUp)
    {
        if (_titleAt >= 0) return;
        if (_firstFrameAt < 0) _firstFrameAt = SinceProcessStart();
        if (titleUp) _titleAt = SinceProcessStart();
        else _clockToTitle += dt;
    }

    /// <summary>
    /// The frame starts (before its input is gathered); <paramref name="savesHandedOver"/> counts the saves handed to
    /// the worker so far (a host that makes no saves leaves it 0).
    /// </summary>
    public void Begin(int frame, long savesHandedOver = 0, long screenChanges = 0)
    {
        _on = frame >= _from;
        if (!_on) return;
        _savesAtStart = savesHandedOver;
        _frame = frame;
        _screenChangesAtStart = screenChanges;
        _trimsAtStart = Loopship.Core.Platform.MemoryTrim.Runs;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>The frame's work is done: it is drawn into the target; <paramref name="savesHandedOver"/> as at its start.</summary>
    public void End(long savesHandedOver = 0, long screenChanges = 0)
    {
        if (!_on) return;
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _bytes += bytes;
        double work = Ms(end - _start);
        _work.Add(work);
        _frameOf.Add(_frame);
        bool trimmed = Loopship.Core.Platform.MemoryTrim.Runs != _trimsAtStart;
        _trimmedIn.Add(trimmed);
        _screensChangedIn.Add(screenChanges != _screenChangesAtStart);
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
            $"start-up: first frame {_firstFrameAt:0.00} s after the process started, the title at {_titleAt:0.00} s, the start-up script's clock {_clockToTitle:0.00} s: the title {_titleAt - _clockToTitle:0.00} s after the script's end");
        if (_work.Count == 0) return "frame-stats: no frames measured" + startUp;
        string work = string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames {_work.Count}, work {Figures(_work)}, allocated {_bytes / (double)_work.Count:0} bytes/frame");
        work += "\n" + Slowest(_work, _frameOf, _trimmedIn, _screensChangedIn);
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
    /// "over 16.7 ms 5 of 7050, 1 outside screen changes; slowest: frame 812 40.1 ms (screens), ..." for the five
    /// frames with the most work, then up to ten more over the budget that changed no screen (a frame that puts in or
    /// takes out a screen builds it, which may take longer than a frame); each noted "(screens)" when it changed
    /// screens and "(memory trim)" when the loop's memory trim ran in it.
    /// </summary>
    internal static string Slowest(IReadOnlyList<double> work, IReadOnlyList<int> frames, IReadOnlyList<bool> trimmed,
        IReadOnlyList<bool> screensChanged)
    {
        var order = Enumerable.Range(0, work.Count).OrderByDescending(i => work[i]).ToArray();
        var shown = order.Take(5).Concat(order.Skip(5)
            .Where(i => work[i] > FrameBudgetMs && !screensChanged[i]).Take(10));
        int outside = order.Count(i => work[i] > FrameBudgetMs && !screensChanged[i]);
        var parts = shown.Select(i => string.Create(CultureInfo.InvariantCulture,
            $"frame {frames[i]} {work[i]:0.0} ms{(screensChanged[i] ? " (screens)" : "")}{(trimmed[i] ? " (memory trim)" : "")}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: over {FrameBudgetMs:0.0} ms {OverBudget(work)} of {work.Count}, {outside} outside screen changes; slowest: {string.Join(", ", parts)}");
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
