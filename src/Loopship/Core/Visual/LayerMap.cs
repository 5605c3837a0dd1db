namespace Loopship.Core;

/// <summary>
/// The layer map: screens by unsigned layer number, one screen per layer, kept in ascending layer order. Walking it
/// by index (<see cref="KeyAt"/>, <see cref="ValueAt"/>) or with its struct enumerator allocates nothing, and
/// <see cref="CopyTo"/> fills a reused snapshot list for the frame's screen pass.
/// </summary>
public sealed class LayerMap
{
    private readonly List<uint> _keys = new();
    private readonly List<Screen> _values = new();

    public int Count => _keys.Count;

    /// <summary>Counts every screen put in, replaced or taken out so far (frame statistics tell apart the frames
    /// that changed screens).</summary>
    public long Changes { get; private set; }

    public uint KeyAt(int index) => _keys[index];
    public Screen ValueAt(int index) => _values[index];

    public bool ContainsKey(uint layer) => _keys.BinarySearch(layer) >= 0;

    public bool TryGetValue(uint layer, out Screen screen)
    {
        int i = _keys.BinarySearch(layer);
        if (i >= 0) { screen = _values[i]; return true; }
        screen = null!;
        return false;
    }

    /// <summary>The screen at a layer, or null when the layer is free.</summary>
    public Screen? this[uint layer]
    {
        get => TryGetValue(layer, out var s) ? s : null;
        set
        {
            if (value is null) { Remove(layer); return; }
            int i = _keys.BinarySearch(layer);
            if (i >= 0)
            {
                if (!ReferenceEquals(_values[i], value)) Changes++;
                _values[i] = value;
            }
            else
            {
                i = ~i;
                _keys.Insert(i, layer);
                _values.Insert(i, value);
                Changes++;
            }
        }
    }

    /// <summary>Puts a screen at a free layer; false (and nothing changed) when the layer is taken.</summary>
    public bool TryAdd(uint layer, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        int i = _keys.BinarySearch(layer);
        if (i >= 0) return false;
        i = ~i;
        _keys.Insert(i, layer);
        _values.Insert(i, screen);
        Changes++;
        return true;
    }

    public bool Remove(uint layer)
    {
        int i = _keys.BinarySearch(layer);
        if (i < 0) return false;
        _keys.RemoveAt(i);
        _values.RemoveAt(i);
        Changes++;
        return true;
    }

    public void Clear()
    {
        if (_keys.Count > 0) Changes++;
        _keys.Clear();
        _values.Clear();
    }

    /// <summary>The layer a screen sits at, or null.</summary>
    public uint? LayerOf(Screen screen)
    {
        int i = _values.IndexOf(screen);
        return i >= 0 ? _keys[i] : null;
    }

    /// <summary>Fills <paramref name="snapshot"/> (cleared first) with the entries in ascending layer order.</summary>
    public void CopyTo(List<KeyValuePair<uint, Screen>> snapshot)
    {
        snapshot.Clear();
        for (int i = 0; i < _keys.Count; i++) snapshot.Add(new KeyValuePair<uint, Screen>(_keys[i], _values[i]));
    }

    /// <summary>The layer numbers in ascending order (a new array).</summary>
    public uint[] Keys => _keys.ToArray();

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly LayerMap _map;
        private int _i;

        internal Enumerator(LayerMap map) { _map = map; _i = -1; }

        public readonly KeyValuePair<uint, Screen> Current => new(_map._keys[_i], _map._values[_i]);

        public bool MoveNext() => ++_i < _map._keys.Count;
    }
}
