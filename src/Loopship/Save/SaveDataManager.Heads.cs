using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Save;

// The game each slot file holds, told as cheaply as it can be: from what was learned of the file before (by the
// start's search, a load, an earlier save) while the file is unchanged since, else from the head of its image alone
// (SaveHeadReader), and only for a file whose head cannot be read alone from the whole image with the load's checks.
// What is learned is kept by slot and file, with the file's stamp (its length, the times it was written and changed,
// which file it is): a file whose stamp differs is read again. It goes to the slot's index on the disk too (HeadIndex),
// from which a later start learns it without opening the files. The files are touched by whoever holds them (the frame
// at the start and its loads, the save worker during a save); the lock keeps the two apart all the same.
public partial class SaveDataManager
{
    /// <summary>
    /// What is known of a slot file's game: whether the load may take it (false: the load refuses it), the head it
    /// holds, and whether that is known from the whole image (the load's checks passed or refused it) or from the head
    /// alone (the rest of the file unread, so the load may still refuse it). <paramref name="Named"/>: the head names
    /// the file's game (its player and loop) though the load refuses the file, for the point it is at or the state it
    /// holds, not for its shape: a game's own file, which no game goes on from.
    /// </summary>
    internal readonly record struct SlotFileGame(bool Loads, SaveHead Head, bool Whole, bool Named = false)
    {
        /// <summary>The head names the game the file is one of (whether or not the load takes the file).</summary>
        public bool NamesGame => Loads || Named;
    }

    internal readonly record struct KnownGame(FileStamp Stamp, SlotFileGame Game);

    private readonly Dictionary<string, KnownGame>[] _knownGames =
        Enumerable.Range(0, MAX_SLOTID_NUM).Select(_ => new Dictionary<string, KnownGame>(StringComparer.Ordinal)).ToArray();

    private SaveHeadReader? _headReader;
    private SaveCipherSettings? _headReaderSettings;

    /// <summary>How many slot files' heads were read alone, and how many were decoded whole to tell their game (tests).</summary>
    internal (int Heads, int Whole) GameReads { get; private set; }

    private void ForgetKnownGames(int slot)
    {
        if (!IsSlot(slot)) return;
        lock (_knownGames)
        {
            _knownGames[slot].Clear();
            ForgetHeadIndex(slot);
        }
    }

    private void ForgetKnownGame(int slot, string fileName)
    {
        if (!IsSlot(slot)) return;
        lock (_knownGames)
        {
            _knownGames[slot].Remove(fileName);
            _headIndexPending[slot].Remove(fileName);
        }
    }

    private void ForgetAllKnownGames()
    {
        lock (_knownGames)
            for (int slot = 0; slot < MAX_SLOTID_NUM; slot++)
            {
                _knownGames[slot].Clear();
                ForgetHeadIndex(slot);
                _headIndexFailSaid[slot] = false;
            }
    }

    private FileStamp? SafeStampOf(string path)
    {
        try { return _fs.StampOf(path); }
        catch (Exception e) when (IsFileSystemError(e)) { return null; }
    }

    // What was learned of a file, kept under the stamp the file had before it was read: a file changed since (while it
    // was read too) has another stamp, and is read again.
    private void RememberGame(int slot, string fileName, FileStamp? before, SlotFileGame game)
    {
        if (!IsSlot(slot) || before is not { } stamp) return;
        lock (_knownGames)
        {
            var known = new KnownGame(stamp, game);
            _knownGames[slot][fileName] = known;
            PendHeadIndex(slot, fileName, known);
        }
    }

    /// <summary>
    /// The game a slot file holds. Known before and the file unchanged (its stamp looked at only then): that. Else its
    /// head is read alone (<see cref="SaveHeadReader"/>): a file the head's read refuses is one the load refuses, a head
    /// read is taken. Only a file whose head cannot be told alone is decoded whole, with the load's checks. A file that
    /// cannot be read is refused (and nothing is kept of it). <paramref name="fromIndex"/>: what the slot's index on the
    /// disk holds is known too (read once, here, the first time; the save worker's calls).
    /// </summary>
    internal SlotFileGame GameInSlotFile(int slot, string fileName, bool fromIndex = false)
    {
        string path = SlotFile(slot, fileName);
        lock (_knownGames)
        {
            // The slot's index, a whole file, is read on the save worker only (the save's set-aside asks for it).
            if (fromIndex) ReadHeadIndex(slot);
            if (IsSlot(slot) && _knownGames[slot].TryGetValue(fileName, out var known) && SafeStampOf(path) == known.Stamp)
                return known.Game;
            FileStamp? stamp = null;
            SlotFileGame? game = null;
            try
            {
                using var file = _fs.OpenRead(path, SavePipeline.MaxFileBytes);
                stamp = (file as IStampedFile)?.Stamp ?? SafeStampOf(path);
                var reader = HeadReader();
                var result = reader.Read(file, out var head);
                GameReads = (GameReads.Heads + 1, GameReads.Whole);
                if (result == SaveHeadResult.Refused) game = reader.PointRefused ? new SlotFileGame(false, head, true, Named: true) : new SlotFileGame(false, default, true);
                else if (result == SaveHeadResult.Read) game = new SlotFileGame(true, head, false);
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
                stamp ??= SafeStampOf(path);
                try
                {
                    // The load's checks, what they would mend not said here. A file of a game's image that they refuse
                    // for its point or its state still names its game.
                    var img = SavePipeline.Decode<SaveDataFileImage>(ReadSaveFile(path));
                    CheckImageShape(img);
                    bool loads = GameData.CheckSavePoint(img) is null && GameData.CheckImage(img) is null;
                    game = new SlotFileGame(loads, SaveHead.Of(img), true, Named: !loads);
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
            RememberGame(slot, fileName, stamp, game.Value);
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

    /// <summary>
    /// The game a file's head names, read alone (<paramref name="path"/> any file of the folder, a copy set aside too),
    /// whether or not a game goes on from its point: null where the head cannot be told alone (the caller decodes the
    /// file whole); <paramref name="refused"/> for a file the load refuses for more than its point (no game's).
    /// </summary>
    private SaveHead? HeadOf(string path, out bool refused)
    {
        refused = false;
        lock (_knownGames)
        {
            using var file = _fs.OpenRead(path, SavePipeline.MaxFileBytes);
            var reader = HeadReader();
            var result = reader.Read(file, out var head);
            GameReads = (GameReads.Heads + 1, GameReads.Whole);
            if (result == SaveHeadResult.Read || (result == SaveHeadResult.Refused && reader.PointRefused)) return head;
            refused = result == SaveHeadResult.Refused;
            return null;
        }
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
