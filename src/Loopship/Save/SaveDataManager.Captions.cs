using System.Text;
using Loopship.Core.Platform;

namespace Loopship.Save;

// The captions a start without an options file leaves empty. Such a start marks each slot its files show in use from
// the options' defaults (an empty caption, its date 0), and the caption stays empty until the slot's next save: the
// starts until then would otherwise make it again from the game. What keeps it empty is a mark of our own beside the
// options file, never a value in the caption record, which the continue screen orders the slots by.
public partial class SaveDataManager
{
    /// <summary>
    /// The slots whose empty caption a start without an options file left, kept so until each one's next save: one
    /// slot number a line.
    /// </summary>
    public const string EmptyCaptionsPath = SettingDirectory + "/captions.empty";

    // By slot, whether its empty caption is one a start without an options file left; and what the file says now.
    private readonly bool[] _captionLeftEmpty = new bool[MAX_SLOTID_NUM];
    private readonly bool[] _captionLeftEmptyOnDisk = new bool[MAX_SLOTID_NUM];

    // At the start: the marks as the file beside the options gives them (a line that is not a slot number is skipped).
    private void ReadEmptyCaptions()
    {
        lock (_captionLeftEmpty)
        {
            Array.Clear(_captionLeftEmpty);
            TryFs(() =>
            {
                if (_fs.EntryKind(EmptyCaptionsPath) != StorageEntryKind.File) return;
                foreach (string line in Encoding.UTF8.GetString(_fs.ReadAllBytes(EmptyCaptionsPath, 256)).Split('\n'))
                    if (line.Trim() is { Length: 1 } n && n[0] - '0' is var slot && IsSlot(slot)) _captionLeftEmpty[slot] = true;
            }, "read the marks of the captions left empty");
            _captionLeftEmpty.CopyTo(_captionLeftEmptyOnDisk, 0);
        }
    }

    // The marks written when they changed; with none left, the file goes.
    private void WriteEmptyCaptions()
    {
        lock (_captionLeftEmpty)
        {
            if (_captionLeftEmpty.AsSpan().SequenceEqual(_captionLeftEmptyOnDisk)) return;
            bool written = TryFs(() =>
            {
                if (!_captionLeftEmpty.Contains(true))
                {
                    if (_fs.EntryKind(EmptyCaptionsPath) == StorageEntryKind.File) _fs.DeleteFile(EmptyCaptionsPath);
                    return;
                }
                var sb = new StringBuilder();
                for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
                    if (_captionLeftEmpty[slot]) sb.Append((char)('0' + slot)).Append('\n');
                _fs.CreateDirectory(SettingDirectory);
                _fs.WriteAllBytes(EmptyCaptionsPath, Encoding.UTF8.GetBytes(sb.ToString()));
            }, "write the marks of the captions left empty");
            if (written) _captionLeftEmpty.CopyTo(_captionLeftEmptyOnDisk, 0);
        }
    }

    // The slot's caption is its game's now (written with the options, or gone with the slot): its mark goes. A mark
    // left behind by a stop in between keeps nothing empty, as the caption it would keep is not empty any more.
    private void CaptionNoLongerLeftEmpty(int slot)
    {
        lock (_captionLeftEmpty)
        {
            if (!IsSlot(slot) || !_captionLeftEmpty[slot]) return;
            _captionLeftEmpty[slot] = false;
            WriteEmptyCaptions();
        }
    }

    /// <summary>Whether the slot's empty caption is the one a start without an options file left (until its next save).</summary>
    public bool CaptionLeftEmpty(int slotId)
    {
        lock (_captionLeftEmpty) return IsSlot(slotId) && _captionLeftEmpty[slotId];
    }
}
