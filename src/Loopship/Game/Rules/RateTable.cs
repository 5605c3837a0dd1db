namespace Loopship.Game.Rules;

/// <summary>
/// A person-by-slot table of evidence weights (0 nothing against, 1 certainly not), sized for the largest loop
/// (16 by 16) and reused for the whole game. Per-person row and per-slot column sums of the openness
/// (1 - entry) are cached and rebuilt lazily after a write, so a role lookup does not sum them again.
/// </summary>
public sealed class RateTable
{
    /// <summary>Rows and columns kept: one per possible seat.</summary>
    public const int Size = 16;

    private readonly float[] _v = new float[Size * Size];
    private readonly float[] _colOpen = new float[Size];
    private readonly float[] _rowOpen = new float[Size];
    private readonly float[] _openBySlot = new float[Size * Size];
    private int _cachedN = -1;

    /// <summary>Entry (person q, slot s); 0 outside the table.</summary>
    public float this[int q, int s]
    {
        get => (uint)q < Size && (uint)s < Size ? _v[q * Size + s] : 0f;
        set
        {
            if ((uint)q >= Size || (uint)s >= Size) return;
            _v[q * Size + s] = value;
            _cachedN = -1;
        }
    }

    /// <summary>Sets every entry to 0.</summary>
    public void Clear()
    {
        Array.Clear(_v);
        _cachedN = -1;
    }

    /// <summary>Copies every entry of <paramref name="other"/>.</summary>
    public void CopyFrom(RateTable other)
    {
        Array.Copy(other._v, _v, _v.Length);
        _cachedN = -1;
    }

    /// <summary>A copy with the same entries.</summary>
    public RateTable Clone()
    {
        var t = new RateTable();
        t.CopyFrom(this);
        return t;
    }

    /// <summary>Adds <paramref name="w"/> to entry (q, s), rounding anything above 0.9999 to exactly 1.</summary>
    internal void AddAt(int q, int s, float w)
    {
        int i = q * Size + s;
        float v = _v[i] + w;
        _v[i] = v > 0.9999f ? 1f : v;
        _cachedN = -1;
    }

    /// <summary>Raw entry without bounds checks (hot loops inside the library).</summary>
    internal float At(int q, int s) => _v[q * Size + s];

    /// <summary>Writes an entry without bounds checks.</summary>
    internal void Set(int q, int s, float v)
    {
        _v[q * Size + s] = v;
        _cachedN = -1;
    }

    /// <summary>The raw entries, row-major with <see cref="Size"/> columns (hot loops inside the library).</summary>
    internal float[] Values => _v;

    /// <summary>Makes the cached sums current for n persons and slots; returns the column sums.</summary>
    internal float[] EnsureSums(int n)
    {
        if (_cachedN != n) Rebuild(n);
        return _colOpen;
    }

    /// <summary>The cached row sums; valid after <see cref="EnsureSums"/>.</summary>
    internal float[] RowSums => _rowOpen;

    /// <summary>
    /// The openness (1 - entry) slot by slot, <see cref="Size"/> persons to a slot (slot s at s * Size): valid after
    /// <see cref="EnsureSums"/> for the first n persons and slots.
    /// </summary>
    internal float[] OpenBySlot => _openBySlot;

    /// <summary>Sum over the first n persons of the openness of slot s.</summary>
    internal float ColumnOpen(int s, int n)
    {
        if (_cachedN != n) Rebuild(n);
        return _colOpen[s];
    }

    /// <summary>Sum over the first n slots of the openness of person q.</summary>
    internal float RowOpen(int q, int n)
    {
        if (_cachedN != n) Rebuild(n);
        return _rowOpen[q];
    }

    private void Rebuild(int n)
    {
        if (n > Size) n = Size;
        if (n < 0) n = 0;
        Array.Clear(_colOpen);
        Array.Clear(_rowOpen);
        for (int q = 0; q < n; q++)
        {
            int b = q * Size;
            float row = 0f;
            for (int s = 0; s < n; s++)
            {
                float o = 1f - _v[b + s];
                row += o;
                _colOpen[s] += o;
                _openBySlot[s * Size + q] = o;
            }
            _rowOpen[q] = row;
        }
        _cachedN = n;
    }
}
