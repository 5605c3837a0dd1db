using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Save;

/// <summary>What a copy set aside was, for the words that tell it.</summary>
public enum SetAsideKind
{
    /// <summary>Files of a game in a slot's folder, set aside under ".aside" names (a new game's, or the start's mend).</summary>
    Copy = 0,
    /// <summary>A game's file that stood in the options file's place, kept under a name of its own beside it.</summary>
    OptionsPlace = 1,
}

/// <summary>
/// A copy set aside that the player has not been told of yet: what it is, the game it holds (its name, loop and level
/// and when it was written, when a file of it can be read), the full path of the folder it lies in and the name of
/// the file (the first one set aside).
/// </summary>
public sealed record SetAsideNotice(SetAsideKind Kind, SetAsideGame? Game, string Folder, string FileName);

/// <summary>The game a file set aside holds, as far as it can be read.</summary>
public sealed record SetAsideGame(string Name, int Loop, int Level, DateTime? Written);

// Copies of a game set aside, and telling the player of them. Each set-aside is written to a small list beside the
// options file before its files move, so that one the process ended before telling is told at the next start; the
// screen that tells it (the new game's slot screen, or the title at the start) takes it off the list once the player
// has closed the notice. Nothing here ever deletes a copy set aside: only the player's own hands do.
public partial class SaveDataManager
{
    /// <summary>The list of copies set aside and not yet told: one line each, its kind, folder and files.</summary>
    public const string UntoldPath = SettingDirectory + "/aside.untold";

    /// <summary>
    /// Where a game's file found in the options file's place is kept: "setting.data.game", then ".game.1" and on. None
    /// of these is ever deleted or reused.
    /// </summary>
    public const string GameInSettingPath = SettingPath + ".game";

    /// <summary>The name of the kept game's file of that number (0 the first).</summary>
    public static string GameInSettingName(int n) => n == 0 ? GameInSettingPath : GameInSettingPath + "." + n;

    private readonly record struct Untold(SetAsideKind Kind, string Folder, string[] Files);

    // The list is read by the frame and added to by the save worker's set-aside: every use holds its lock.
    private readonly List<Untold> _untold = [];

    /// <summary>True while a copy set aside has not been told (the list beside the options holds one whose files are there).</summary>
    public bool SetAsideToTell
    {
        get
        {
            lock (_untold)
            {
                PruneUntold();
                return _untold.Count > 0;
            }
        }
    }

    /// <summary>True while a game's file found in the options' place has not been told.</summary>
    public bool OptionsPlaceGameToTell
    {
        get
        {
            lock (_untold)
            {
                PruneUntold();
                return _untold.Any(u => u.Kind == SetAsideKind.OptionsPlace);
            }
        }
    }

    /// <summary>
    /// The first copy set aside that is not yet told, one game of a folder at a time (the copies in one folder may hold
    /// several: each is named in a notice of its own); null when there is none. Nothing changes.
    /// </summary>
    public SetAsideNotice? PeekSetAside()
    {
        lock (_untold)
        {
            PruneUntold();
            if (_untold.Count == 0) return null;
            var u = _untold[0];
            string folder = u.Folder;
            TryFs(() => folder = _fs.GetFullPath(u.Folder), "find the full path of a folder");
            var (game, files) = GamesOf(u.Files)[0];
            string first = files[0];
            return new SetAsideNotice(u.Kind, game, folder, first[(first.LastIndexOf('/') + 1)..]);
        }
    }

    /// <summary>The first copy set aside has been told: the files of its game are taken off the list.</summary>
    public void ToldSetAside()
    {
        lock (_untold)
        {
            PruneUntold();
            if (_untold.Count == 0) return;
            var u = _untold[0];
            var told = new HashSet<string>(GamesOf(u.Files)[0].Files, StringComparer.Ordinal);
            string[] left = u.Files.Where(f => !told.Contains(f)).ToArray();
            if (left.Length == 0) _untold.RemoveAt(0);
            else _untold[0] = u with { Files = left };
            WriteUntold();
        }
    }

    /// <summary>
    /// The full path of the slot's folder when it holds copies of a game set aside (which the slot's delete keeps
    /// there); null when it holds none.
    /// </summary>
    public string? SetAsideCopiesFolder(int slotId)
    {
        if (!IsSlot(slotId)) return null;
        WaitForSave();
        if (SetAsideCopiesIn(SlotDirectory(slotId)).Count == 0) return null;
        string folder = SlotDirectory(slotId);
        TryFs(() => folder = _fs.GetFullPath(SlotDirectory(slotId)), "find the full path of a slot folder");
        return folder;
    }

    /// <summary>Whether a file name is one a copy is set aside under ("auto.data.aside", "0204.data.aside.3").</summary>
    public static bool IsSetAsideFileName(string name)
    {
        int at = name.IndexOf(SetAsideSuffix, StringComparison.Ordinal);
        if (at <= 0) return false;
        var rest = name.AsSpan(at + SetAsideSuffix.Length);
        if (rest.IsEmpty) return true;
        if (rest[0] != '.' || rest.Length == 1) return false;
        foreach (char c in rest[1..]) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // The copies set aside in a slot's folder (or in one set aside by its delete), as paths below it ("auto.data.aside",
    // "past/0204.data.aside").
    private List<string> SetAsideCopiesIn(string dir)
    {
        var found = new List<string>();
        TryFs(() =>
        {
            if (_fs.EntryKind(dir) != StorageEntryKind.Directory) return;
            foreach (string n in _fs.ListFiles(dir)) if (IsSetAsideFileName(n)) found.Add(n);
            string past = dir + "/" + PastDirectoryName;
            if (_fs.EntryKind(past) != StorageEntryKind.Directory) return;
            foreach (string n in _fs.ListFiles(past)) if (IsSetAsideFileName(n)) found.Add(PastDirectoryName + "/" + n);
        }, "list the copies set aside in a slot folder");
        return found;
    }

    /// <summary>
    /// Removes a slot folder set aside by the slot's delete, keeping every copy of a game set aside in it: those go
    /// back to the slot's folder under their names (the next free one when a name there is taken). The folder is
    /// removed only when every copy has gone back; else it stays for the next start to finish.
    /// </summary>
    private void RemoveDeletedSlot(int slot)
    {
        string dir = SlotDirectory(slot);
        string deleted = dir + DeletingSuffix;
        var copies = SetAsideCopiesIn(deleted);
        bool kept = copies.Count == 0 || TryFs(() =>
        {
            _fs.CreateDirectory(dir);
            var taken = new HashSet<string>(StringComparer.Ordinal);
            foreach (string rel in copies)
            {
                string to = dir + "/" + rel;
                if (rel.StartsWith(PastDirectoryName + "/", StringComparison.Ordinal)) _fs.CreateDirectory(PastDirectory(slot));
                if (_fs.EntryKind(to) != StorageEntryKind.None || !taken.Add(to))
                    to = FreeSetAsideName(to[..to.LastIndexOf(SetAsideSuffix, StringComparison.Ordinal)], taken);
                _fs.Move(deleted + "/" + rel, to);
            }
        }, "keep the copies set aside in a deleted slot");
        if (copies.Count > 0)
            DevLog.Write("save: slot " + slot + ": its delete keeps the copies set aside in its folder: " + string.Join(", ", copies));
        ForgetSnapshots(slot);
        if (kept) TryFs(() => _fs.DeleteDirectory(deleted), "remove the deleted slot");
    }

    /// <summary>How many files one entry of the list holds at most (a folder's snapshots and its two game files).</summary>
    private const int UntoldFilesKept = 4096;

    // At the start: the list of what is not yet told. Only the folders a set-aside is made in are taken (the options'
    // folder and the slots'), one entry a folder and kind, each file once: a list written by hand or by a fault, its
    // lines repeated, tells each copy once, and reading it takes work bounded by those few folders.
    private void ReadUntold()
    {
        lock (_untold)
        {
            _untold.Clear();
            _untoldGames.Clear();
            TryFs(() =>
            {
                if (_fs.EntryKind(UntoldPath) != StorageEntryKind.File) return;
                string text = Encoding.UTF8.GetString(_fs.ReadAllBytes(UntoldPath, 1 << 20));
                var seen = new HashSet<string>(StringComparer.Ordinal);
                var byEntry = new List<(SetAsideKind Kind, string Folder, List<string> Files)>();
                foreach (string line in text.Split('\n'))
                {
                    string[] parts = line.Split('\t');
                    if (parts.Length < 3) continue;
                    var kind = parts[0] switch { "copy" => SetAsideKind.Copy, "options" => SetAsideKind.OptionsPlace, _ => (SetAsideKind)(-1) };
                    string folder = parts[1];
                    if (kind < 0 || !IsSetAsideFolder(folder)) continue;
                    int at = byEntry.FindIndex(e => e.Kind == kind && e.Folder == folder);
                    if (at < 0)
                    {
                        byEntry.Add((kind, folder, []));
                        at = byEntry.Count - 1;
                    }
                    var files = byEntry[at].Files;
                    foreach (string f in parts.AsSpan(2))
                        if (files.Count < UntoldFilesKept && f.StartsWith(folder + "/", StringComparison.Ordinal) && seen.Add(f)) files.Add(f);
                }
                foreach (var (kind, folder, files) in byEntry)
                    if (files.Count > 0) _untold.Add(new Untold(kind, folder, files.ToArray()));
            }, "read the list of copies set aside");
        }
    }

    // The folders a set-aside is made in: the options' folder and each slot's.
    private static bool IsSetAsideFolder(string folder)
    {
        if (folder == SettingDirectory) return true;
        for (int slot = 0; slot < MAX_SLOTID_NUM; slot++) if (folder == SlotDirectory(slot)) return true;
        return false;
    }

    // A set-aside about to be made: on the list before its files move (a file that never moved is dropped from it when
    // it is looked at). One entry a folder and kind: a second set-aside there adds its files to the first.
    private void RememberSetAside(SetAsideKind kind, string folder, IReadOnlyList<string> files)
    {
        lock (_untold)
        {
            if (files.Count == 0) return;
            int at = _untold.FindIndex(u => u.Kind == kind && u.Folder == folder);
            if (at < 0) _untold.Add(new Untold(kind, folder, files.ToArray()));
            else _untold[at] = _untold[at] with { Files = _untold[at].Files.Concat(files).Distinct(StringComparer.Ordinal).ToArray() };
            WriteUntold();
        }
    }

    // Entries none of whose files is there any more (the player moved them, or the move never happened) are dropped.
    private void PruneUntold()
    {
        lock (_untold)
        {
            if (_fs is null) return;
            bool changed = false;
            for (int i = _untold.Count - 1; i >= 0; i--)
            {
                var u = _untold[i];
                var there = u.Files.Where(f =>
                {
                    bool file = false;
                    TryFs(() => file = _fs.EntryKind(f) == StorageEntryKind.File, "look at a copy set aside");
                    return file;
                }).ToArray();
                if (there.Length == u.Files.Length) continue;
                changed = true;
                if (there.Length == 0) _untold.RemoveAt(i);
                else _untold[i] = u with { Files = there };
            }
            if (changed) WriteUntold();
        }
    }

    private void WriteUntold()
    {
        TryFs(() =>
        {
            if (_untold.Count == 0)
            {
                if (_fs.EntryKind(UntoldPath) == StorageEntryKind.File) _fs.DeleteFile(UntoldPath);
                return;
            }
            var sb = new StringBuilder();
            foreach (var u in _untold)
                sb.Append(u.Kind == SetAsideKind.Copy ? "copy" : "options").Append('\t').Append(u.Folder)
                  .Append('\t').AppendJoin('\t', u.Files).Append('\n');
            _fs.CreateDirectory(SettingDirectory);
            _fs.WriteAllBytes(UntoldPath, Encoding.UTF8.GetBytes(sb.ToString()));
        }, "write the list of copies set aside");
    }

    /// <summary>How many files of one folder's copies not read before are read for the games they hold, at one look.</summary>
    private const int FilesReadForTheGames = 64;

    // What each file listed to tell holds, read once (a name set aside is never given again): its game, or null when it
    // cannot be read as one. Held under the list's lock.
    private readonly Dictionary<string, SetAsideGame?> _untoldGames = new(StringComparer.Ordinal);

    // The order the copies of a folder are told in: the auto file's first, then the snapshots newest first, then the
    // loop start.
    private static int TellRank(string f)
    {
        string name = f[(f.LastIndexOf('/') + 1)..];
        return name.StartsWith(AutoFileName, StringComparison.Ordinal) ? 0 : name.StartsWith(LoopStartFileName, StringComparison.Ordinal) ? 2 : 1;
    }

    // The games a folder's copies hold, each with its files, in the order they are told: a game is a player's name and
    // loop (the files that cannot be read as a game make one of their own); the unnamed set-up of loop 0 is the start
    // of every game, told with the first game there is. The first file of each (its newest) gives the level and the
    // time written. A file not read yet is read here, at most a bounded number at one look: those left are read once
    // the games found so far have been told. Never empty for a list of files.
    private List<(SetAsideGame? Game, List<string> Files)> GamesOf(string[] files)
    {
        var games = new List<(SetAsideGame? Game, List<string> Files)>();
        var setUps = new List<(SetAsideGame Game, string File)>();
        int read = 0;
        lock (_untold)
        {
            foreach (string f in files.OrderBy(TellRank).ThenByDescending(f => f, StringComparer.Ordinal))
            {
                if (!_untoldGames.TryGetValue(f, out var game))
                {
                    if (read == FilesReadForTheGames && (games.Count > 0 || setUps.Count > 0)) continue;
                    read++;
                    _untoldGames[f] = game = ReadGameOf(f);
                }
                if (game is { Loop: 0 })
                {
                    setUps.Add((game, f));
                    continue;
                }
                int at = games.FindIndex(g => g.Game is null ? game is null : game is not null && g.Game.Name == game.Name && g.Game.Loop == game.Loop);
                if (at < 0) games.Add((game, [f]));
                else games[at].Files.Add(f);
            }
        }
        int first = games.FindIndex(g => g.Game is not null);
        foreach (var (game, f) in setUps)
        {
            if (first >= 0) games[first].Files.Add(f);
            else
            {
                int at = games.FindIndex(g => g.Game is { Loop: 0 } && g.Game.Name == game.Name);
                if (at < 0) games.Add((game, [f]));
                else games[at].Files.Add(f);
            }
        }
        return games;
    }

    // At the end of the start: the games of every copy listed to tell are read now, before the title tells them.
    private void ReadUntoldGames()
    {
        lock (_untold)
        {
            PruneUntold();
            foreach (var u in _untold) GamesOf(u.Files);
        }
    }

    // The files set aside are read for the games they hold where the set-aside is made (the save worker, the start),
    // so that the notice that tells them later reads nothing on the frame.
    private void KnowGamesOf(IEnumerable<string> files)
    {
        var found = new List<(string File, SetAsideGame? Game)>();
        foreach (string f in files)
        {
            lock (_untold)
                if (_untoldGames.ContainsKey(f)) continue;
            found.Add((f, ReadGameOf(f)));
        }
        lock (_untold)
            foreach (var (f, game) in found) _untoldGames[f] = game;
    }

    // The game one file holds: its name, loop and level and the time it was written; null when it cannot be read as one.
    private SetAsideGame? ReadGameOf(string f)
    {
        try
        {
            // The head of its image names the game; the whole image is decoded only where the head cannot be read alone.
            SaveHead game;
            if (HeadOf(f, out bool refused) is { } head) game = head;
            else if (refused) return null;
            else
            {
                var img = SavePipeline.Decode<SaveDataFileImage>(ReadSaveFile(f));
                game = SaveHead.Of(img);
            }
            DateTime? written = null;
            TryFs(() => written = _fs.LastWriteTime(f), "read the time a copy was written");
            return new SetAsideGame(game.Name, game.Loop, game.Level, written);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
