namespace Loopship.Save;

// What each slot's "past" directory holds, kept from the first listing on, so that a save deletes the snapshots later
// than its own without listing the directory again. Every write and delete of a snapshot through the manager keeps
// it up to date; anything else that may have changed the directory (start-up, a new or deleted slot, a file deleted
// by path, a failed write or delete) forgets it, and the next use lists the directory again. It is touched only by
// whoever holds the files: the save worker during a save, the frame thread once the save in flight is waited for.
public partial class SaveDataManager
{
    private readonly SnapshotSet[] _snapshots = Enumerable.Range(0, MAX_SLOTID_NUM).Select(_ => new SnapshotSet()).ToArray();

    /// <summary>The snapshots of a slot by day × 100 + state, one bit each.</summary>
    private sealed class SnapshotSet
    {
        public const int Keys = 100 * 100;
        private readonly ulong[] _bits = new ulong[(Keys + 63) / 64];
        public bool Known;

        public void Fill(IReadOnlyList<string> names)
        {
            Array.Clear(_bits);
            foreach (var name in names)
            {
                if (IsSnapshotName(name)) Add(int.Parse(name.AsSpan(0, 4)));
            }
            Known = true;
        }

        public void Add(int key)
        {
            if (key is >= 0 and < Keys) _bits[key >> 6] |= 1UL << (key & 63);
        }

        public void Remove(int key)
        {
            if (key is >= 0 and < Keys) _bits[key >> 6] &= ~(1UL << (key & 63));
        }

        /// <summary>The first key above the one given that is in the set, or -1.</summary>
        public int NextAbove(int key)
        {
            int from = key < 0 ? 0 : key + 1;
            if (from >= Keys) return -1;
            int word = from >> 6;
            ulong bits = _bits[word] & (~0UL << (from & 63));
            while (true)
            {
                if (bits != 0) return (word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (++word == _bits.Length) return -1;
                bits = _bits[word];
            }
        }
    }

    private static int SnapshotKey(int day, int state) => day is >= 0 and <= 99 && state is >= 0 and <= 99 ? day * 100 + state : -1;

    private void ForgetSnapshots(int slot)
    {
        if (IsSlot(slot)) _snapshots[slot].Known = false;
    }

    private void ForgetAllSnapshots()
    {
        foreach (var set in _snapshots) set.Known = false;
    }

    // The slot's snapshot names from the directory itself (made when missing); the slot's set is filled from them.
    private string[] PastFiles(int slotId)
    {
        string dir = PastDirectory(slotId);
        if (!_fs.DirectoryExists(dir)) _fs.CreateDirectory(dir);
        var names = _fs.ListFiles(dir);
        if (IsSlot(slotId)) _snapshots[slotId].Fill(names);
        return names.Where(IsSnapshotName).ToArray();
    }

    private SnapshotSet KnownSnapshots(int slotId)
    {
        var set = _snapshots[slotId];
        if (!set.Known) PastFiles(slotId);
        return set;
    }

    private void DeleteLaterSnapshots(int slotId, int day, int state)
    {
        int now = day * 100 + state;
        if (!IsSlot(slotId))
        {
            foreach (var name in PastFiles(slotId))
            {
                if (int.Parse(name.AsSpan(0, 4)) > now)
                    _fs.DeleteFile(PastDirectory(slotId) + "/" + name);
            }
            return;
        }
        var set = KnownSnapshots(slotId);
        try
        {
            for (int key = set.NextAbove(now); key >= 0; key = set.NextAbove(key))
            {
                _fs.DeleteFile(SnapshotPath(slotId, key / 100, key % 100));
                set.Remove(key);
            }
        }
        catch
        {
            set.Known = false;
            throw;
        }
    }

    // Writes a snapshot of the slot and notes it in the slot's set.
    private void WriteSnapshot(int slot, int day, int state, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteGameFile(PastDirectory(slot), SnapshotPath(slot, day, state), bytes);
        }
        catch
        {
            ForgetSnapshots(slot);
            throw;
        }
        if (IsSlot(slot)) _snapshots[slot].Add(SnapshotKey(day, state));
    }
}
