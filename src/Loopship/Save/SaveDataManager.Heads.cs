using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Save;

// The game each slot file holds, told as cheaply as it can be: from what was learned of the file before (by the
// start's search, a load, an earlier save) while the file is unchanged since, else from the head of its image alone
// (SaveHeadReader), and only for a file whose head cannot be read alone from the whole image with the load's checks.
// What is learned is kept by slot and file, with the file's stamp (its length, the times it was written and changed,
// which file it is): a file whose stamp differs is read again. The files are touched by whoever holds them (the frame
// at the start and its loads, the save worker during a save); the lock keeps the two apart all the same.
public partial class SaveDataManager
{
    /// <summary>
    /// What is known of a slot file's game: whether the load may take it (false: the load refuses it), the head it
    /// holds, and whether that is known from the whole image (the load's checks passed or refused it) or from the head
    /// alone (the rest of the file unread, so the load may still refuse it).
    /// </summary>
    internal readonly record struct SlotFileGame(bool Loads, SaveHead Head, bool Whole);

    private readonly record struct KnownGame(FileStamp Stamp, SlotFileGame Game);

    private readonly Dictionary<string, KnownGame>[] _knownGames =
        Enumerable.Range(0, MAX_SLOTID_NUM).Select(_ => new Dictionary<string, KnownGame>(StringComparer.Ordinal)).ToArray();

    private SaveHeadReader? _headReader;
    private SaveCipherSettings? _headReaderSettings;

    /// <summary>How many slot files' heads were read alone, and how many were decoded whole to tell their game (tests).</summary>
    internal (int Heads, int Whole) GameReads { get; private set; }

    private void ForgetKnownGames(int slot)
    {
        if (!IsSlot(slot)) return;
        lock (_knownGames) _knownGames[slot].Clear();
    }

    private void ForgetAllKnownGames()
    {
        lock (_knownGames)
            foreach (var known in _knownGames) known.Clear();
    }

    private FileStamp? SafeStampOf(string path)
    {
        try { return _fs.StampOf(path); }
        catch (Exception e) when (IsFileSystemError(e)) { return null; }
    }

    // What was learned of a file, kept when the file was the same before and after it was read.
    private void RememberGame(int slot, string fileName, FileStamp? before, string path, SlotFileGame game)
    {
        if (!IsSlot(slot) || before is not { } stamp || SafeStampOf(path) != stamp) return;
        lock (_knownGames) _knownGames[slot][fileName] = new KnownGame(stamp, game);
    }

    /// <summary>
    /// The game a slot file holds. Known before and the file unchanged: that. Else its head is read alone: a file the
    /// head read refuses is one the load refuses; a head read is checked as a point the game can go on from (the
    /// part of the load's save-point check the head answers) and taken. Only a file whose head cannot be told alone
    /// is decoded whole, with the load's checks. A file that cannot be read is refused (and not kept).
    /// </summary>
    internal SlotFileGame GameInSlotFile(int slot, string fileName)
    {
        string path = SlotFile(slot, fileName);
        var stamp = SafeStampOf(path);
        lock (_knownGames)
        {
            if (stamp is { } s && IsSlot(slot) && _knownGames[slot].TryGetValue(fileName, out var known) && known.Stamp == s)
                return known.Game;
            SlotFileGame? game = null;
            try
            {
                using var file = _fs.OpenRead(path, SavePipeline.MaxFileBytes);
                var reader = HeadReader();
                var result = reader.Read(file, out var head);
                GameReads = (GameReads.Heads + 1, GameReads.Whole);
                if (result == SaveHeadResult.Refused) game = new SlotFileGame(false, default, true);
                else if (result == SaveHeadResult.Read && HeadGoesOn(head!) is { } goesOn) game = new SlotFileGame(goesOn, SaveHead.Of(head!), !goesOn);
            }
            catch (StorageFileTooLongException)
            {
                game = new SlotFileGame(false, default, true);
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                // Not readable now (it may be later): refused, and nothing kept.
                return default;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the head's read did not foresee: the whole read answers (nothing is said here, as this may
                // run on the save worker).
            }
            if (game is null)
            {
                GameReads = (GameReads.Heads, GameReads.Whole + 1);
                try
                {
                    // The load's checks, what they would mend not said here.
                    var img = CheckedSlotImage(ReadSaveFile(path), mended: null);
                    game = new SlotFileGame(true, SaveHead.Of(img), true);
                }
                catch (Exception e) when (IsFileSystemError(e) && e is not StorageFileTooLongException)
                {
                    return default;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    game = new SlotFileGame(false, default, true);
                }
            }
            RememberGame(slot, fileName, stamp, path, game.Value);
            return game.Value;
        }
    }

    private SaveHeadReader HeadReader()
    {
        var settings = Encryptor.Settings;
        if (_headReader is null || !ReferenceEquals(settings, _headReaderSettings))
        {
            _headReader?.Dispose();
            _headReader = new SaveHeadReader(settings);
            _headReaderSettings = settings;
        }
        return _headReader;
    }

    // Whether a head read is a point a game can go on from, as the load's save-point check asks of those members; null
    // where that check reads more of the image than the head (a loop under way counting no one: the seats are read).
    private static bool? HeadGoesOn(SaveDataFileImage head)
    {
        bool underWay = GameData.IsSaveState(head.state) && head.day is >= 1 and <= GameData.LastDay && head.state != GameData.gs_MakeLoop;
        if (underWay && head.totalNum == 0) return null;
        return GameData.CheckSavePoint(head) is null;
    }

    // A slot file's image decoded whole and checked as the load checks it (its shape, its point, the store's checks);
    // what the checks mend is added to the list given. Throws for a file the load refuses.
    private static SaveDataFileImage CheckedSlotImage(byte[] bytes, List<string>? mended)
    {
        var read = SavePipeline.Decode<SaveDataFileImage>(bytes);
        CheckImageShape(read);
        if (GameData.CheckSavePoint(read, mended) is { } wrong) throw new SaveFormatException("the saved game cannot go on: " + wrong);
        if (GameData.CheckImage(read) is { } damaged) throw new SaveFormatException("damaged save image: " + damaged);
        return read;
    }
}
