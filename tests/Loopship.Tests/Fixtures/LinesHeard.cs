using Loopship.Game.Scenario;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The rows scenes queue as lines while it is alive, each with the seat that speaks it (the scene kit's watcher, set
/// on construction and cleared on disposal, so a test that fails leaves no watcher behind).
/// </summary>
internal sealed class LinesHeard : SceneKit.ILineWatcher, IDisposable
{
    private readonly SceneKit.ILineWatcher? _before;

    public LinesHeard()
    {
        _before = SceneKit.Watcher;
        SceneKit.Watcher = this;
    }

    /// <summary>Every row queued, in order, with its speaking seat.</summary>
    public List<(int Row, int From)> Lines { get; } = new();

    /// <summary>The seats row <paramref name="row"/> was queued from, in order (empty where it was not queued).</summary>
    public int[] From(int row) => Lines.Where(l => l.Row == row).Select(l => l.From).ToArray();

    /// <summary>Every row queued, in order, with the seats whose names it is given to fill in.</summary>
    public List<(int Row, int[] Fill)> Filled { get; } = new();

    public void Said(SceneKit kit, int row, int from, int to, int[] fill)
    {
        Lines.Add((row, from));
        Filled.Add((row, fill.ToArray()));
    }

    public void Dispose() => SceneKit.Watcher = _before;
}
