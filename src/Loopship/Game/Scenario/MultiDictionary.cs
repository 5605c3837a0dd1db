namespace Loopship.Game.Scenario;

/// <summary>A map from a key to a list of values, keys kept in ascending order.</summary>
public sealed class MultiDictionary<TKey, TValue> where TKey : notnull
{
    private readonly SortedDictionary<TKey, List<TValue>> _map = new();
    private readonly Stack<List<TValue>> _spare = new();

    public void Add(TKey key, TValue value)
    {
        if (!_map.TryGetValue(key, out var list))
        {
            list = _spare.Count > 0 ? _spare.Pop() : new List<TValue>();
            _map.Add(key, list);
        }
        list.Add(value);
    }

    public int Count => _map.Count;

    /// <summary>Keys in ascending order with their values in insertion order.</summary>
    public SortedDictionary<TKey, List<TValue>> Pairs => _map;

    /// <summary>Empties the map but keeps the value lists for reuse.</summary>
    public void Clear()
    {
        foreach (var list in _map.Values)
        {
            list.Clear();
            _spare.Push(list);
        }
        _map.Clear();
    }
}
