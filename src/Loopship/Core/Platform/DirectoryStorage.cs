using System.Runtime.InteropServices;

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
    private const int PathCacheSize = 256;

    public string GetFullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_fullPaths.TryGetValue(path, out var known)) return known;
        var full = CheckedFullPath(path);
        if (_fullPaths.Count < PathCacheSize) _fullPaths.TryAdd(path, full);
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
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(GetFullPath(path));

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        var full = GetFullPath(path);
        using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.CanSeek)
        {
            long length = fs.Length;
            if (length > maxBytes) throw new StorageFileTooLongException($"file longer than {maxBytes} bytes: {path}");
            var data = new byte[length];
            fs.ReadExactly(data);
            return data;
        }
        // A pipe or a device: read in pieces and stop as soon as there is too much.
        using var ms = new MemoryStream();
        var piece = new byte[64 * 1024];
        int read;
        while ((read = fs.Read(piece, 0, piece.Length)) > 0)
        {
            if (ms.Length + read > maxBytes) throw new StorageFileTooLongException($"file longer than {maxBytes} bytes: {path}");
            ms.Write(piece, 0, read);
        }
        return ms.ToArray();
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = GetFullPath(path);
        if (!_writePaths.TryGetValue(full, out var at))
        {
            string d = Path.GetDirectoryName(full)!;
            at = (d, Path.Combine(d, "." + Path.GetFileName(full) + "."));
            if (_writePaths.Count < PathCacheSize) _writePaths.TryAdd(full, at);
        }
        var dir = at.Dir;
        MakeDirectory(dir);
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
        if (!File.Exists(full)) return;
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
