using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Loopship.Core.Platform;

namespace Loopship.Save;

// Each slot keeps, in "heads.index", what the game knows of its files' games: the head each file holds (or that the
// load refuses it), under the file's stamp when that was learned. The game adds to it what it writes and what it reads;
// a later run's first save, however long after, then tells the game of every file whose stamp is unchanged without
// opening it.
// A file whose stamp differs (written over, copied in, moved back, changed in its place) is read again, so the index is
// only ever a shortcut: a line that is damaged, cut short or not the index's own is passed over (the index then
// written whole again), and whatever else is found at its name (no file, a file that does not begin as the index does,
// one that cannot be read) is left as it is, every file read instead. It is added to without being flushed (a cut
// loses only what the next read tells again) and written whole, atomically, when it has grown past what it holds twice
// over or was found damaged. Only stamps that tell one file's content from any other's (its number on the disk and the
// time its entry changed) are kept here.
public partial class SaveDataManager
{
    /// <summary>The slot file that keeps what the game knows of the slot's files' games.</summary>
    public const string HeadIndexFileName = "heads.index";

    // Its first line, and the tag of each of its lines.
    private const string HeadIndexHeader = "loopship slot heads 1";
    private const string HeadIndexLineTag = "h1";

    // The longest index read or grown (some 130 bytes a file: ten thousand snapshots fit three times over).
    private const long MaxHeadIndexBytes = 4 << 20;

    private enum HeadIndexState
    {
        /// <summary>Not read since the start or since the slot's files were last forgotten.</summary>
        Unread,
        /// <summary>Read, and added to from here on.</summary>
        Read,
        /// <summary>No such file: the next write makes it whole.</summary>
        Missing,
        /// <summary>The index's own, damaged (or empty): the next write makes it whole again.</summary>
        Rewrite,
        /// <summary>
        /// Something that is not the index is in its place (not a regular file, a file that does not begin as the
        /// index does or is longer than it grows, one that cannot be read): it is left as it is, nothing is written
        /// there, and every file is read.
        /// </summary>
        LeftInPlace,
    }

    private readonly HeadIndexState[] _headIndexState = new HeadIndexState[MAX_SLOTID_NUM];
    // Lines the index file holds as read and added to since (the header left out).
    private readonly int[] _headIndexLines = new int[MAX_SLOTID_NUM];
    // What was learned since the index was last written, by file name: added at the next write.
    private readonly Dictionary<string, KnownGame>[] _headIndexPending =
        Enumerable.Range(0, MAX_SLOTID_NUM).Select(_ => new Dictionary<string, KnownGame>(StringComparer.Ordinal)).ToArray();
    private readonly bool[] _headIndexFailSaid = new bool[MAX_SLOTID_NUM];

    /// <summary>How many times a slot's index was read from its file (tests).</summary>
    internal int HeadIndexReads { get; private set; }

    // Whether a stamp tells this content of the file from every other: which file it is, and when its entry changed.
    private static bool KeepsAcrossStarts(FileStamp stamp) => stamp.FileId != 0 && stamp.ChangedTicks != 0;

    // Called with the lock held: the slot's index read into what is known, once. What is known already (learned this
    // run) is newer than any line of it and stays.
    private void ReadHeadIndex(int slot)
    {
        if (!IsSlot(slot) || _headIndexState[slot] != HeadIndexState.Unread) return;
        var known = _knownGames[slot];
        byte[] bytes;
        try
        {
            bytes = _fs.ReadAllBytes(SlotFile(slot, HeadIndexFileName), MaxHeadIndexBytes);
        }
        catch (FileNotFoundException) { _headIndexState[slot] = HeadIndexState.Missing; return; }
        catch (DirectoryNotFoundException) { _headIndexState[slot] = HeadIndexState.Missing; return; }
        catch (Exception e) when (IsFileSystemError(e)) { _headIndexState[slot] = HeadIndexState.LeftInPlace; return; }
        // A file that does not begin as the index does may be anything put there: it is not written over.
        if (bytes.Length > 0 && !bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(HeadIndexHeader + "\n")))
        {
            _headIndexState[slot] = HeadIndexState.LeftInPlace;
            return;
        }
        HeadIndexReads++;
        List<(string Name, KnownGame Game)> entries;
        int lines;
        bool damaged;
        try
        {
            entries = ParseHeadIndex(bytes, out lines, out damaged);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the read of its lines did not foresee: none of it is taken.
            _headIndexState[slot] = HeadIndexState.Rewrite;
            return;
        }
        foreach (var (name, game) in entries) known.TryAdd(name, game);
        _headIndexLines[slot] = lines;
        _headIndexState[slot] = damaged ? HeadIndexState.Rewrite : HeadIndexState.Read;
    }

    /// <summary>
    /// The lines of an index file (the last line of each file name taken) and how many lines it has; damaged when its
    /// header is not the index's or any line is not one the index writes (a line cut short, a byte changed).
    /// </summary>
    internal static List<(string Name, KnownGame Game)> ParseHeadIndex(ReadOnlySpan<byte> bytes, out int lines, out bool damaged)
    {
        var entries = new List<(string, KnownGame)>();
        lines = 0;
        damaged = false;
        int end = bytes.IndexOf((byte)'\n');
        if (end < 0 || !bytes[..end].SequenceEqual(Encoding.ASCII.GetBytes(HeadIndexHeader)))
        {
            // Not the index's own (an empty file too): nothing of it is taken, and it is written whole.
            damaged = true;
            return entries;
        }
        var rest = bytes[(end + 1)..];
        // A slot's lines name one player or a few: each name is made once for a run of lines that give it.
        (byte[] Coded, string Name)? lastPlayer = null;
        while (rest.Length > 0)
        {
            end = rest.IndexOf((byte)'\n');
            // A last line with no end is one an add cut short.
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.IsEmpty) continue;
            lines++;
            if (end < 0 || ParseHeadIndexLine(line, ref lastPlayer) is not { } entry) damaged = true;
            else entries.Add(entry);
        }
        return entries;
    }

    private static (string Name, KnownGame Game)? ParseHeadIndexLine(ReadOnlySpan<byte> line, ref (byte[] Coded, string Name)? lastPlayer)
    {
        // The check sum is over all that comes before its tab.
        int sumAt = line.LastIndexOf((byte)'\t');
        if (sumAt < 0 || !ulong.TryParse(line[(sumAt + 1)..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong sum)
            || line.Length - sumAt - 1 != 16 || sum != HeadIndexSum(line[..sumAt]))
            return null;
        Span<Range> parts = stackalloc Range[12];
        var body = line[..sumAt];
        int count = 0, from = 0;
        for (int i = 0; i <= body.Length; i++)
        {
            if (i < body.Length && body[i] != (byte)'\t') continue;
            if (count == parts.Length) return null;
            parts[count++] = new Range(from, i);
            from = i + 1;
        }
        if (count != parts.Length) return null;
        if (!body[parts[0]].SequenceEqual(Encoding.ASCII.GetBytes(HeadIndexLineTag))) return null;
        string name;
        try { name = Encoding.ASCII.GetString(body[parts[1]]); }
        catch (ArgumentException) { return null; }
        if (!IsSlotFileName(name)) return null;
        if (!long.TryParse(body[parts[2]], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
            || !long.TryParse(body[parts[3]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long written)
            || !long.TryParse(body[parts[4]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long changed)
            || !ulong.TryParse(body[parts[5]], NumberStyles.None, CultureInfo.InvariantCulture, out ulong id)
            || !int.TryParse(body[parts[6]], NumberStyles.None, CultureInfo.InvariantCulture, out int flags) || flags > 7
            || !int.TryParse(body[parts[7]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)
            || !int.TryParse(body[parts[8]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int loop)
            || !int.TryParse(body[parts[9]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int day)
            || !int.TryParse(body[parts[10]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int state))
            return null;
        var stamp = new FileStamp(length, written, changed, id);
        if (!KeepsAcrossStarts(stamp)) return null;
        var coded = body[parts[11]];
        string playerName;
        if (lastPlayer is { } last && coded.SequenceEqual(last.Coded)) playerName = last.Name;
        else
        {
            var player = new byte[Base64.GetMaxDecodedFromUtf8Length(coded.Length)];
            if (Base64.DecodeFromUtf8(coded, player, out _, out int playerLength) != System.Buffers.OperationStatus.Done) return null;
            try { playerName = s_strictUtf8.GetString(player, 0, playerLength); }
            catch (ArgumentException) { return null; }
            lastPlayer = (coded.ToArray(), playerName);
        }
        var game = new SlotFileGame((flags & 1) != 0, new SaveHead(playerName, level, loop, day, state), (flags & 2) != 0, (flags & 4) != 0);
        return (name, new KnownGame(stamp, game));
    }

    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    // FNV-1a, 64 bits: what tells a line changed by a fault of the disk or of a hand.
    private static ulong HeadIndexSum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    internal static void AppendHeadIndexLine(StringBuilder to, string name, KnownGame known)
    {
        var g = known.Game;
        int flags = (g.Loads ? 1 : 0) | (g.Whole ? 2 : 0) | (g.Named ? 4 : 0);
        int start = to.Length;
        to.Append(HeadIndexLineTag).Append('\t').Append(name)
          .Append('\t').Append(known.Stamp.Length.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(known.Stamp.WrittenTicks.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(known.Stamp.ChangedTicks.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(known.Stamp.FileId.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(flags.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(g.Head.Level.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(g.Head.Loop.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(g.Head.Day.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(g.Head.State.ToString(CultureInfo.InvariantCulture))
          .Append('\t').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(g.Head.Name ?? "")));
        ulong sum = HeadIndexSum(Encoding.ASCII.GetBytes(to.ToString(start, to.Length - start)));
        to.Append('\t').Append(sum.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
    }

    // Called with the lock held, from RememberGame: what was learned of a file goes to the index at the next write.
    private void PendHeadIndex(int slot, string fileName, KnownGame known)
    {
        if (!IsSlotFileName(fileName) || !KeepsAcrossStarts(known.Stamp)) return;
        _headIndexPending[slot][fileName] = known;
    }

    // What a save wrote: the head of the image it holds, under the stamp the file has now (the head's read of it would
    // tell the same, so the file is one the load may take, from its head).
    private void RememberWritten(int slot, string fileName, SaveDataFileImage img)
        => RememberGame(slot, fileName, SafeStampOf(SlotFile(slot, fileName)), new SlotFileGame(true, SaveHead.Of(img), false));

    /// <summary>
    /// Writes what was learned of a slot's files since the index was last written (the save worker, after a save's
    /// files): added at its end, or the index written whole where it is missing, damaged or has grown past twice what
    /// it holds. A failure loses nothing but the shortcut: it is said once (to <paramref name="log"/>), and the index
    /// is written whole at the next try.
    /// </summary>
    internal void WriteHeadIndex(int slot, List<string>? log)
    {
        if (!IsSlot(slot)) return;
        lock (_knownGames)
        {
            var pending = _headIndexPending[slot];
            ReadHeadIndex(slot);
            var state = _headIndexState[slot];
            if (state == HeadIndexState.LeftInPlace)
            {
                pending.Clear();
                if (!_headIndexFailSaid[slot] && log is not null)
                    log.Add("save: slot " + slot + ": what is at the name of its index of the files' games is not that index; it is left as it is, and every file is read instead");
                _headIndexFailSaid[slot] = true;
                return;
            }
            if (pending.Count == 0 && state is HeadIndexState.Read or HeadIndexState.Missing) return;
            var known = _knownGames[slot];
            string path = SlotFile(slot, HeadIndexFileName);
            var text = new StringBuilder();
            try
            {
                if (state != HeadIndexState.Read || _headIndexLines[slot] + pending.Count > 2 * known.Count + 64)
                {
                    text.Append(HeadIndexHeader).Append('\n');
                    int lines = 0;
                    foreach (var (name, k) in known)
                    {
                        if (!IsSlotFileName(name) || !KeepsAcrossStarts(k.Stamp)) continue;
                        AppendHeadIndexLine(text, name, k);
                        lines++;
                    }
                    _fs.WriteAllBytes(path, Encoding.ASCII.GetBytes(text.ToString()));
                    _headIndexLines[slot] = lines;
                }
                else
                {
                    // Each add begins on a line of its own, whatever ended the file before.
                    text.Append('\n');
                    foreach (var (name, k) in pending) AppendHeadIndexLine(text, name, k);
                    _fs.AppendToFile(path, Encoding.ASCII.GetBytes(text.ToString()), MaxHeadIndexBytes);
                    _headIndexLines[slot] += pending.Count;
                }
                _headIndexState[slot] = HeadIndexState.Read;
                pending.Clear();
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                _headIndexState[slot] = e is StorageNotAFileException ? HeadIndexState.LeftInPlace : HeadIndexState.Rewrite;
                pending.Clear();
                if (!_headIndexFailSaid[slot] && log is not null)
                    log.Add("save: slot " + slot + ": its index of the files' games could not be written (every file is read instead): " + e.GetType().Name + ": " + e.Message);
                _headIndexFailSaid[slot] = true;
            }
        }
    }

    // Called with the lock held: the slot's index is read again at its next use.
    private void ForgetHeadIndex(int slot)
    {
        _headIndexState[slot] = HeadIndexState.Unread;
        _headIndexLines[slot] = 0;
        _headIndexPending[slot].Clear();
    }
}
