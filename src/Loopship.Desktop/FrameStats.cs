using System.Diagnostics;
using System.Globalization;

namespace Loopship.Desktop;

/// <summary>
/// Frame statistics of the window (--frame-stats): for every frame from a given one, the time of its work (input,
/// the game's update, the tasks, the scene walk and the drawing into the frame's target, without the wait for the
/// display) and the bytes the frame thread allocated.
/// </summary>
internal sealed class FrameStats
{
    private readonly int _from;
    private readonly List<double> _ms = new(4096);
    private long _bytes;
    private long _start, _startBytes;
    private bool _on;

    public FrameStats(int from) => _from = from;

    public void Begin(int frame)
    {
        _on = frame >= _from;
        if (!_on) return;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        if (!_on) return;
        long end = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _ms.Add((end - _start) * 1000.0 / Stopwatch.Frequency);
    }

    public string Summary()
    {
        if (_ms.Count == 0) return "frame-stats: no frames measured";
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean /= sorted.Length;
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames {sorted.Length}, work mean {mean:0.000} ms, p95 {p95:0.000} ms, max {sorted[^1]:0.000} ms, allocated {_bytes / (double)sorted.Length:0} bytes/frame");
    }
}
