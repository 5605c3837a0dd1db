namespace Loopship.Core.Platform;

/// <summary>
/// The Ogg tracks of a pack checked (<see cref="OggInfo.CheckStream"/>) once each, on a thread of their own, from the
/// moment the pack is read: the frame that starts a track only reads its file and asks for its result. What a track's
/// result was found for is its file as it stood (its length and the time it was last written, the same before and
/// after the read); a file that is not so any more when the frame reads it, or a track whose check has not been
/// reached yet, is checked next by the thread, ahead of the others, while the frame waits for that one check (and
/// the one under way): the work of a file, in steps bounded by its length, which the pack's file limit bounds; no
/// count the file gives makes it longer. The frame is then handed the very bytes that were checked.
/// Nothing here calls the native decoder: the checks are managed code over byte arrays.
/// </summary>
public sealed class TrackChecks : IDisposable
{
    private readonly record struct Stamp(long Length, DateTime Written);

    private sealed class Result
    {
        public Stamp Stamp;
        public string? Why; // null: whole and undamaged
    }

    private sealed class Asked
    {
        public required string Path;
        public byte[]? Bytes;
        public string? Why;
        public bool Done;
    }

    private readonly object _gate = new();
    private readonly Queue<string> _ahead = new();
    private readonly Queue<Asked> _asked = new();
    private readonly Dictionary<string, Result> _results = new(StringComparer.Ordinal); // by file
    private readonly long _maxBytes;
    private bool _stopped;
    private int _checks;

    /// <summary>Checks the tracks' files given, in their order, beginning at once.</summary>
    public TrackChecks(IEnumerable<string> tracks, long maxBytes = FileAssetSource.MaxDataBytes)
    {
        _maxBytes = maxBytes;
        foreach (var t in tracks) _ahead.Enqueue(t);
        var thread = new Thread(Run) { IsBackground = true, Name = "Loopship track checks" };
        thread.Start();
    }

    /// <summary>The pack's Ogg tracks (the sound files ending in ".ogg"), the music first.</summary>
    public static TrackChecks OfPack(IAssetSource assets)
    {
        var tracks = new List<(string Name, string Path)>();
        foreach (var name in assets.SoundFileNames)
            if (assets.SoundFile(name) is { } path && path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) tracks.Add((name, path));
        tracks.Sort((a, b) => (FileAssetSource.IsMusicName(a.Name) ? 0 : 1).CompareTo(FileAssetSource.IsMusicName(b.Name) ? 0 : 1) is var c and not 0
            ? c : string.CompareOrdinal(a.Name, b.Name));
        return new TrackChecks(tracks.Select(t => t.Path).Distinct(StringComparer.Ordinal).ToList());
    }

    /// <summary>How many times a file has been checked so far (each track once, unless its file changed).</summary>
    public int Checks => Volatile.Read(ref _checks);

    /// <summary>
    /// The bytes of a track's file to hand the decoder, or null with what was found (a file that cannot be read, or a
    /// stream the check refuses). Called by the frame: it reads the file, and checks nothing itself.
    /// </summary>
    public byte[]? Take(string path, out string? why)
    {
        if (TryKnown(path, out var known, out why)) return why is null ? known : null;
        // Not checked yet, or its file is not the one checked: the thread checks it next, and the frame waits for it.
        var asked = new Asked { Path = path };
        lock (_gate)
        {
            if (_stopped)
            {
                why = "the track checks have stopped";
                return null;
            }
            _asked.Enqueue(asked);
            Monitor.PulseAll(_gate);
            while (!asked.Done) Monitor.Wait(_gate);
        }
        why = asked.Why;
        return asked.Why is null ? asked.Bytes : null;
    }

    // The answer from the result of an earlier check, when its file is still the one checked; false when there is none.
    private bool TryKnown(string path, out byte[]? bytes, out string? why)
    {
        bytes = null;
        why = null;
        Result? known;
        lock (_gate) _results.TryGetValue(path, out known);
        if (known is null) return false;
        if (known.Why is { } refused)
        {
            why = refused;
            return Same(path, known.Stamp);
        }
        try
        {
            var (read, stamp) = Read(path);
            if (stamp != known.Stamp) return false;
            bytes = read;
            return true;
        }
        catch (Exception e)
        {
            // Whatever keeps the file from being read refuses the track (its stand-in plays), on either thread.
            why = e.Message;
            return true;
        }
    }

    /// <summary>Waits until every track given has been checked (for tests and measurements).</summary>
    public void WaitForAll()
    {
        lock (_gate)
            while (!_stopped && (_ahead.Count > 0 || _asked.Count > 0 || _busy)) Monitor.Wait(_gate);
    }

    private bool _busy;

    private void Run()
    {
        while (true)
        {
            Asked? asked = null;
            string? next = null;
            lock (_gate)
            {
                while (!_stopped && _asked.Count == 0 && _ahead.Count == 0)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    Monitor.Wait(_gate);
                }
                if (_stopped)
                {
                    _busy = false;
                    // Nobody is left waiting on a check that will not come.
                    foreach (var a in _asked)
                    {
                        a.Why = "the track checks have stopped";
                        a.Done = true;
                    }
                    _asked.Clear();
                    Monitor.PulseAll(_gate);
                    return;
                }
                _busy = true;
                if (_asked.Count > 0) asked = _asked.Dequeue();
                else next = _ahead.Dequeue();
            }
            string path = asked?.Path ?? next!;
            if (asked is null)
            {
                lock (_gate)
                    if (_results.ContainsKey(path)) continue; // asked for and checked already
            }
            else if (TryKnown(path, out var knownBytes, out var knownWhy))
            {
                // Checked meanwhile (it was the one under way when the frame asked).
                lock (_gate)
                {
                    asked.Bytes = knownWhy is null ? knownBytes : null;
                    asked.Why = knownWhy ?? (knownBytes is null ? "the file could not be read" : null);
                    asked.Done = true;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }
            byte[]? bytes = null;
            string? why;
            Stamp stamp = default;
            bool known = false;
            try
            {
                (bytes, stamp) = Read(path);
                known = true;
                Interlocked.Increment(ref _checks);
                why = OggInfo.CheckStream(bytes, out var refused) ? null : refused;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
            }
            catch (Exception e)
            {
                // A fault of the check itself refuses the track rather than hand the decoder what was not checked.
                why = "the check failed: " + e.Message;
            }
            lock (_gate)
            {
                if (known) _results[path] = new Result { Stamp = stamp, Why = why };
                if (asked is not null)
                {
                    asked.Bytes = why is null ? bytes : null;
                    asked.Why = why;
                    asked.Done = true;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    // The file read whole, with its length and time of writing as they stood before and after the read (a file
    // written meanwhile is read again, once; then it is refused as changing).
    private (byte[] Bytes, Stamp Stamp) Read(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var handle = RegularFile.OpenFollowingLinks(path, path);
            var before = StampOf(handle);
            var bytes = RegularFile.ReadAll(handle, _maxBytes, path);
            var after = StampOf(handle);
            if (before == after && after.Length == bytes.Length) return (bytes, after);
            if (attempt > 0) throw new IOException($"{path} changed while it was read");
        }
    }

    private static Stamp StampOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle) =>
        new(RandomAccess.GetLength(handle), RegularFile.LastWritten(handle));

    private static bool Same(string path, Stamp stamp)
    {
        try
        {
            using var handle = RegularFile.OpenFollowingLinks(path, path);
            return StampOf(handle) == stamp;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
    }
}
