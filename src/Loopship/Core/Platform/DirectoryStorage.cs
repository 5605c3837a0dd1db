using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Loopship.Core.Platform;

/// <summary>
/// A moment inside a storage operation at which the files on disk are in a state of their own: what a process killed
/// right there leaves behind.
/// </summary>
public enum StorageStep
{
    /// <summary>A directory (and any missing parent) was made.</summary>
    DirectoryMade,
    /// <summary>The temporary file of a write exists and is still empty.</summary>
    TempCreated,
    /// <summary>Half the bytes of a write are in its temporary file.</summary>
    TempHalfWritten,
    /// <summary>All bytes of a write are in its temporary file and flushed to the disk.</summary>
    TempWritten,
    /// <summary>The temporary file was renamed over the target.</summary>
    Renamed,
    /// <summary>The directory holding a renamed, moved or new entry was flushed to the disk.</summary>
    DirectoryFlushed,
    /// <summary>A file was deleted.</summary>
    FileDeleted,
    /// <summary>One entry of a directory tree that is being deleted was removed.</summary>
    TreeEntryDeleted,
    /// <summary>A file or directory was moved.</summary>
    Moved,
}

/// <summary>Storage in a directory on disk (see <see cref="IStorage"/>).</summary>
public class DirectoryStorage : IStorage
{
    private readonly string _rootWithSep;

    /// <summary>Storage in <paramref name="root"/>, which is created now unless <paramref name="createRoot"/> is false
    /// (then the first write creates it).</summary>
    public DirectoryStorage(string root, bool createRoot = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (createRoot) Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    private static readonly System.Buffers.SearchValues<char> s_invalidNameChars = System.Buffers.SearchValues.Create(Path.GetInvalidFileNameChars());

    // Full paths already checked, and the directory and temporary-file stem of each file written: a save writes the
    // same few paths again and again. Bounded, so that a caller walking many paths does not grow them for ever.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _fullPaths = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Dir, string TempStem)> _writePaths = new(StringComparer.Ordinal);
    // How many each holds, counted apart: a concurrent dictionary's own count takes every one of its locks, some
    // microseconds, which every path past the bound paid.
    private int _fullPathsKept, _writePathsKept;
    private const int PathCacheSize = 256;

    public string GetFullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_fullPaths.TryGetValue(path, out var known)) return known;
        var full = CheckedFullPath(path);
        if (Volatile.Read(ref _fullPathsKept) < PathCacheSize && _fullPaths.TryAdd(path, full)) Interlocked.Increment(ref _fullPathsKept);
        return full;
    }

    private string CheckedFullPath(string path)
    {
        var rel = path.Replace('\\', '/').TrimStart('/');
        var span = rel.AsSpan();
        foreach (var range in span.Split('/'))
        {
            var part = span[range];
            if (part is "..") throw new ArgumentException($"storage path leaves the data directory: {path}", nameof(path));
            if (part.Contains(':') || part.IndexOfAny(s_invalidNameChars) >= 0 && part.Length > 0 && part is not ".")
                throw new ArgumentException($"storage path has a bad part: {path}", nameof(path));
        }
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (full != Root && !full.StartsWith(_rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"storage path leaves the data directory: {path}", nameof(path));
        return full;
    }

    public bool FileExists(string path) => File.Exists(GetFullPath(path));
    public bool DirectoryExists(string path) => Directory.Exists(GetFullPath(path));

    public DateTime? LastWriteTime(string path)
    {
        string full = GetFullPath(path);
        return File.Exists(full) ? File.GetLastWriteTime(full) : null;
    }
    public void CreateDirectory(string path) => MakeDirectory(GetFullPath(path));

    // Makes a directory and its missing parents; each new one is made durable in its parent.
    private void MakeDirectory(string full)
    {
        if (Directory.Exists(full)) return;
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
        if (parent is not null && parent.Length > 0 && !Directory.Exists(parent)) MakeDirectory(parent);
        Directory.CreateDirectory(full);
        Step(StorageStep.DirectoryMade, full);
        if (parent is not null) FlushDirectory(parent);
    }
    public byte[] ReadAllBytes(string path) => ReadAllBytes(path, long.MaxValue);

    // Only a regular file inside the root is read; it is opened so that nothing else (a pipe, a device put there in
    // its stead, even between the look and the open) can keep the open or the read waiting.
    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        var full = GetFullPath(path);
        using var handle = OpenRegularFile(full, path, out var stamp);
        return RegularFile.ReadAll(handle, stamp, maxBytes, path);
    }

    // A file read in parts: the same open as a whole read, then the handle read where it is asked, unbuffered.
    public Stream OpenRead(string path, long maxBytes)
    {
        var full = GetFullPath(path);
        var handle = OpenRegularFile(full, path, out var stamp);
        try
        {
            return new RegularFileStream(handle, stamp, maxBytes, path);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    public FileStamp? StampOf(string path)
    {
        var full = GetFullPath(path);
        if (PosixFile.TryStamp(full, out var stamp)) return stamp;
        if (PosixFile.CanResolve) return null;
        var info = new FileInfo(full);
        if (!info.Exists || (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint | FileAttributes.Directory)) != 0) return null;
        return new FileStamp(info.Length, info.LastWriteTimeUtc.Ticks, 0, 0);
    }

    public StorageEntryKind EntryKind(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(GetFullPath(path));
        if (PosixFile.TryKind(full, out var kind)) return kind;
        var info = new FileInfo(full);
        if (info.LinkTarget is not null) return StorageEntryKind.Link;
        if (Directory.Exists(full)) return StorageEntryKind.Directory;
        if (!info.Exists) return StorageEntryKind.None;
        return (info.Attributes & FileAttributes.Device) != 0 ? StorageEntryKind.Special : StorageEntryKind.File;
    }

    // A regular file inside the root opened for reading, with the stamp the open's look at its handle gave (where it
    // did): opened with no link on the way where it can be (OpenWithoutLinks), else by the path resolved link by link.
    private SafeFileHandle OpenRegularFile(string full, string path, out FileStamp? stamp)
    {
        if (OpensWithoutLinks && OpenWithoutLinks(full, out stamp) is { } handle) return handle;
        Interlocked.Increment(ref _resolvedOpens);
        return RegularFile.OpenResolved(RealPathInside(full, path, forRead: true), full, path, out stamp, AfterLook);
    }

    /// <summary>Called with the full path between the look at a file to be read and its open, by either open (tests: something else put in its place then).</summary>
    internal Action<string>? AfterLook { get; set; }

    /// <summary>Whether a file is first opened with no link on the way (true; a test turns it off to set the two opens side by side).</summary>
    internal bool OpensWithoutLinks { get; set; } = true;

    /// <summary>How many files were opened by their path resolved link by link, not by the open with no link on the way (tests).</summary>
    internal int ResolvedOpens => Volatile.Read(ref _resolvedOpens);
    private int _resolvedOpens;

    // The longest path the open with no link on the way takes, in UTF-8 with its ending zero byte (the system's own
    // bound is 4,096): a longer one is opened the other way.
    private const int MaxWithoutLinksBytes = 1024;

    /// <summary>
    /// The file at a full path inside the root opened (Linux) only where the open itself vouches that the path is what
    /// the resolved open would take: a walk of the whole path that meets no link (openat2, RESOLVE_NO_SYMLINKS) names
    /// the very file the path resolves to, and lies inside the root, whose own path it walks too, or (a root reached
    /// through links) inside the root's resolved path, while the root still leads to that directory. What was there
    /// is looked at first, as the resolved open looks, so that a directory, a pipe or a device is not opened here,
    /// and its handle after. Null for anything else (a link on the way, in the folder or in the root's path, nothing
    /// there, not a file, no such open on this system): the resolved open then takes it, and whatever it would
    /// refuse, it refuses as before, with its own words. So this accepts only what the resolved open accepts, and
    /// refuses nothing itself.
    /// </summary>
    private SafeFileHandle? OpenWithoutLinks(string full, out FileStamp? stamp)
    {
        stamp = null;
        if (!PosixFile.CanOpenWithoutLinks || full.Length <= _rootWithSep.Length || !full.StartsWith(_rootWithSep, StringComparison.Ordinal))
            return null;
        // The path normalised has no ".." part (GetFullPath refuses it): a walk of it with no link never goes up.
        var rel = full.AsSpan(_rootWithSep.Length);
        if (rel.Contains("..", StringComparison.Ordinal)) return null;
        string realRoot = _realRoot ??= PosixFile.RealPath(Root, out _) ?? Root;
        bool linkedRoot = realRoot != Root;
        Span<byte> at = stackalloc byte[MaxWithoutLinksBytes];
        int n = 0;
        if (!Utf8Into(linkedRoot ? realRoot : Root, at, ref n) || !Utf8Into(_rootWithSep.AsSpan(Root.Length), at, ref n) || !Utf8Into(rel, at, ref n)
            || n >= at.Length)
            return null;
        at[n] = 0;
        var pathZ = at[..(n + 1)];
        if (!PosixFile.TryKind(pathZ, out var kind) || kind != StorageEntryKind.File) return null;
        AfterLook?.Invoke(full);
        var handle = PosixFile.OpenWithoutLinks(pathZ, out _);
        if (handle is null) return null;
        if (PosixFile.KindOf(handle, full, out stamp) != StorageEntryKind.File || (linkedRoot && !LeadsTo(Root, realRoot)))
        {
            handle.Dispose();
            stamp = null;
            return null;
        }
        return handle;
    }

    // The UTF-8 of some text added at n, false where it does not fit or is not whole text (or holds a zero).
    private static bool Utf8Into(ReadOnlySpan<char> text, Span<byte> into, ref int n)
    {
        if (System.Text.Unicode.Utf8.FromUtf16(text, into[n..], out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done
            || into.Slice(n, written).Contains((byte)0))
            return false;
        n += written;
        return true;
    }

    // Whether two paths lead to the same directory now, links followed.
    private static bool LeadsTo(string path, string other)
    {
        Span<byte> a = stackalloc byte[MaxWithoutLinksBytes];
        Span<byte> b = stackalloc byte[MaxWithoutLinksBytes];
        int na = 0, nb = 0;
        if (!Utf8Into(path, a, ref na) || na >= a.Length || !Utf8Into(other, b, ref nb) || nb >= b.Length) return false;
        a[na] = 0;
        b[nb] = 0;
        return PosixFile.TryDirectoryId(a[..(na + 1)], out var x) && PosixFile.TryDirectoryId(b[..(nb + 1)], out var y) && x == y;
    }

    // The root as the system resolves it (links in the path to it followed), found once: the root is the player's to
    // place anywhere, through links or not.
    private string? _realRoot;

    /// <summary>
    /// The path as the system resolves it, every link followed, when that lies inside the root; a link that leads out
    /// of the root, or to nothing, is refused with <see cref="StorageNotAFileException"/>. A missing path (or, for a
    /// write, a missing parent) gives <see cref="FileNotFoundException"/>. Where the system gives no way to resolve a
    /// path, only the last part is looked at.
    /// </summary>
    private string RealPathInside(string full, string path, bool forRead)
    {
        if (!PosixFile.CanResolve)
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null)
            {
                var final = info.ResolveLinkTarget(returnFinalTarget: true);
                if (final is null || !IsUnder(Path.GetFullPath(final.FullName), Root))
                    throw new StorageNotAFileException($"not a file (a link that leads out of the data directory): {path}");
                return final.FullName;
            }
            return full;
        }
        string? real = PosixFile.RealPath(full, out int errno);
        if (real is null)
        {
            if (PosixFile.IsMissing(errno) && forRead && PosixFile.TryKind(full, out var kind) && kind == StorageEntryKind.Link)
                throw new StorageNotAFileException($"not a file (a link that leads nowhere): {path}");
            if (PosixFile.IsMissing(errno)) throw new FileNotFoundException($"no such file: {path}", full);
            throw new StorageNotAFileException($"the path cannot be resolved (error {errno}): {path}");
        }
        if (IsUnder(real, _realRoot ??= PosixFile.RealPath(Root, out _) ?? Root)) return real;
        // The root may have been moved or linked anew since it was resolved: once more before refusing.
        _realRoot = PosixFile.RealPath(Root, out _) ?? Root;
        if (IsUnder(real, _realRoot)) return real;
        throw new StorageNotAFileException($"not a file inside the data directory (a link leads out of it): {path}");
    }

    private static bool IsUnder(string real, string root)
        => real == root || (real.Length > root.Length && real.StartsWith(root, StringComparison.Ordinal)
                            && (root.EndsWith(Path.DirectorySeparatorChar) || real[root.Length] == Path.DirectorySeparatorChar));

    // A directory a write, a delete or a move works in must lie inside the root, links followed: nothing is written or
    // removed out of the data directory through a link. Nothing is checked for a directory that is not there.
    private void CheckDirectoryInside(string dir, string path)
    {
        if (!PosixFile.CanResolve) return;
        try { RealPathInside(dir, path, forRead: false); }
        catch (FileNotFoundException) { }
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = GetFullPath(path);
        if (!_writePaths.TryGetValue(full, out var at))
        {
            string d = Path.GetDirectoryName(full)!;
            at = (d, Path.Combine(d, "." + Path.GetFileName(full) + "."));
            if (Volatile.Read(ref _writePathsKept) < PathCacheSize && _writePaths.TryAdd(full, at)) Interlocked.Increment(ref _writePathsKept);
        }
        var dir = at.Dir;
        MakeDirectory(dir);
        CheckDirectoryInside(dir, path);
        var temp = TempName(at.TempStem);
        try
        {
            using (var fs = OpenTemp(temp, full))
            {
                Step(StorageStep.TempCreated, temp);
                int half = data.Length / 2;
                fs.Write(data[..half]);
                fs.Flush();
                Step(StorageStep.TempHalfWritten, temp);
                fs.Write(data[half..]);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            Step(StorageStep.TempWritten, temp);
            File.Move(temp, full, overwrite: true);
            Step(StorageStep.Renamed, full);
            // The rename lives in the directory: until the directory itself is on the disk, a power cut may bring
            // back the old file (or none).
            FlushDirectory(dir);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // Only a regular file inside the root is added to: the directories on the way are checked as a write checks them,
    // the file is looked at first and opened with no link as its last part and without waiting, then its handle is
    // looked at again; nothing is made.
    public void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes)
    {
        var full = GetFullPath(path);
        CheckDirectoryInside(Path.GetDirectoryName(full)!, path);
        var kind = EntryKind(path);
        if (kind == StorageEntryKind.None) throw new FileNotFoundException("no such file: " + path, full);
        if (kind != StorageEntryKind.File) throw new StorageNotAFileException("not a file (" + kind + "): " + path);
        if (!PosixFile.CanOpenWithoutWaiting)
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.Read, 0);
            if (stream.Length + data.Length > maxBytes) throw new StorageFileTooLongException("the file would grow past " + maxBytes + " bytes: " + path);
            stream.Seek(0, SeekOrigin.End);
            stream.Write(data);
            return;
        }
        using var handle = PosixFile.OpenForAppendWithoutWaiting(full, out int errno);
        if (handle is null)
        {
            if (PosixFile.IsMissing(errno)) throw new FileNotFoundException("no such file: " + path, full);
            // ELOOP: a link put in its place; ENXIO: a pipe with no reader.
            if (PosixFile.IsLoop(errno) || errno == 6) throw new StorageNotAFileException("not a file (put in its place): " + path);
            throw new IOException("the file cannot be opened to be added to (error " + errno + "): " + path);
        }
        if (PosixFile.KindOf(handle, full, out _) != StorageEntryKind.File) throw new StorageNotAFileException("not a file (put in its place): " + path);
        long length = RandomAccess.GetLength(handle);
        if (length + data.Length > maxBytes) throw new StorageFileTooLongException("the file would grow past " + maxBytes + " bytes: " + path);
        RandomAccess.Write(handle, data, length);
    }

    // "<stem><8 random hex digits>.tmp", made in one piece.
    private static string TempName(string stem)
        => string.Create(stem.Length + 12, stem, static (span, stem) =>
        {
            stem.AsSpan().CopyTo(span);
            Span<byte> random = stackalloc byte[4];
            System.Security.Cryptography.RandomNumberGenerator.Fill(random);
            Convert.TryToHexStringLower(random, span[stem.Length..], out _);
            ".tmp".AsSpan().CopyTo(span[(stem.Length + 8)..]);
        });

    /// <summary>
    /// Opens the new temporary file <paramref name="tempPath"/> of an atomic write to <paramref name="targetPath"/>
    /// (both full paths). A test overrides it to make writes fail part way.
    /// </summary>
    protected virtual Stream OpenTemp(string tempPath, string targetPath)
        => new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.None);

    /// <summary>
    /// Called at every point of an operation where the files on disk are in a state of their own
    /// (<see cref="StorageStep"/>), with the full path concerned. Nothing here; the kill test stops the process at
    /// a chosen point.
    /// </summary>
    protected virtual void Step(StorageStep step, string fullPath) { }

    /// <summary>
    /// Makes the entries of a directory (renames, new and moved entries) durable, where the system can: on Linux,
    /// macOS and the BSDs by syncing the directory itself. Elsewhere, and when the directory cannot be opened, nothing
    /// happens: the entries are then as durable as the system makes them by itself.
    /// </summary>
    private void FlushDirectory(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        if (PosixDirectory.Sync(dir)) Step(StorageStep.DirectoryFlushed, dir);
    }

    public void DeleteFile(string path)
    {
        var full = GetFullPath(path);
        if (!File.Exists(full) && EntryKind(path) is not (StorageEntryKind.Link or StorageEntryKind.Special)) return;
        CheckDirectoryInside(Path.GetDirectoryName(full)!, path);
        File.Delete(full);
        Step(StorageStep.FileDeleted, full);
    }

    public void DeleteDirectory(string path)
    {
        var full = GetFullPath(path);
        if (full == Root) throw new ArgumentException("the data directory itself cannot be deleted", nameof(path));
        // No trailing separator: the system would follow a link named "dir/" instead of looking at the link.
        var info = new DirectoryInfo(Path.TrimEndingDirectorySeparator(full));
        if (!info.Exists && info.LinkTarget is null) return;
        CheckDirectoryInside(info.Parent!.FullName, path);
        DeleteTree(info);
    }

    // Removes a tree entry by entry: a link (to a file or a directory) is removed itself, never what it points at.
    private void DeleteTree(DirectoryInfo dir)
    {
        if (dir.LinkTarget is not null)
        {
            dir.Delete();
            Step(StorageStep.TreeEntryDeleted, dir.FullName);
            return;
        }
        foreach (var entry in dir.EnumerateFileSystemInfos().ToArray())
        {
            if (entry is DirectoryInfo sub && sub.LinkTarget is null)
            {
                DeleteTree(sub);
                continue;
            }
            if (entry is DirectoryInfo link) link.Delete();
            else entry.Delete();
            Step(StorageStep.TreeEntryDeleted, entry.FullName);
        }
        dir.Delete();
        Step(StorageStep.TreeEntryDeleted, dir.FullName);
    }

    public void Move(string from, string to)
    {
        var src = GetFullPath(from);
        var dst = GetFullPath(to);
        if (File.Exists(dst) || Directory.Exists(dst)) throw new IOException($"storage target exists: {to}");
        string srcDir = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(src))!;
        string dstDir = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(dst))!;
        MakeDirectory(dstDir);
        CheckDirectoryInside(srcDir, from);
        CheckDirectoryInside(dstDir, to);
        if (Directory.Exists(src)) Directory.Move(src, dst);
        else File.Move(src, dst);
        Step(StorageStep.Moved, dst);
        FlushDirectory(dstDir);
        if (srcDir != dstDir) FlushDirectory(srcDir);
    }

    public IReadOnlyList<string> ListFiles(string directory)
    {
        var full = GetFullPath(directory);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        var names = Directory.GetFiles(full).Select(Path.GetFileName).Where(n => n is not null && !IsTemp(n)).Select(n => n!).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public IReadOnlyList<string> ListTemporaryFiles(string directory)
    {
        var full = GetFullPath(directory);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        var names = Directory.GetFiles(full).Select(Path.GetFileName).Where(n => n is not null && IsTemp(n)).Select(n => n!).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public IReadOnlyList<string> ListDirectories(string directory)
    {
        var full = GetFullPath(directory);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        var names = Directory.GetDirectories(full).Select(Path.GetFileName).Where(n => n is not null).Select(n => n!).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    // The temporary file of a write to "name" is ".name.<8 hex digits>.tmp"; any dot file ending in ".tmp" counts, so
    // that files left by older namings (".name.tmp") are found too.
    private static bool IsTemp(string name) => name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal);
}

/// <summary>The directory sync of POSIX systems.</summary>
internal static partial class PosixDirectory
{
    private const int O_RDONLY = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>True when the directory was opened and synced.</summary>
    public static bool Sync(string dir)
    {
        int fd;
        try
        {
            fd = Open(dir, O_RDONLY);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            Close(fd);
        }
    }
}
