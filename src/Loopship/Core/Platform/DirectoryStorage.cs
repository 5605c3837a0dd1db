namespace Loopship.Core.Platform;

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

    public string GetFullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rel = path.Replace('\\', '/').TrimStart('/');
        foreach (var part in rel.Split('/'))
        {
            if (part == "..") throw new ArgumentException($"storage path leaves the data directory: {path}", nameof(path));
            if (part.Contains(':') || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 && part.Length > 0 && part != ".")
                throw new ArgumentException($"storage path has a bad part: {path}", nameof(path));
        }
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (full != Root && !full.StartsWith(_rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"storage path leaves the data directory: {path}", nameof(path));
        return full;
    }

    public bool FileExists(string path) => File.Exists(GetFullPath(path));
    public bool DirectoryExists(string path) => Directory.Exists(GetFullPath(path));
    public void CreateDirectory(string path) => Directory.CreateDirectory(GetFullPath(path));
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
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = OpenTemp(temp, full))
            {
                fs.Write(data);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens the new temporary file <paramref name="tempPath"/> of an atomic write to <paramref name="targetPath"/>
    /// (both full paths). A test overrides it to make writes fail part way.
    /// </summary>
    protected virtual Stream OpenTemp(string tempPath, string targetPath)
        => new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    public void DeleteFile(string path)
    {
        var full = GetFullPath(path);
        if (File.Exists(full)) File.Delete(full);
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
    private static void DeleteTree(DirectoryInfo dir)
    {
        if (dir.LinkTarget is not null)
        {
            dir.Delete();
            return;
        }
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo sub && sub.LinkTarget is null) DeleteTree(sub);
            else if (entry is DirectoryInfo link) link.Delete();
            else entry.Delete();
        }
        dir.Delete();
    }

    public void Move(string from, string to)
    {
        var src = GetFullPath(from);
        var dst = GetFullPath(to);
        if (File.Exists(dst) || Directory.Exists(dst)) throw new IOException($"storage target exists: {to}");
        Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
        if (Directory.Exists(src)) Directory.Move(src, dst);
        else File.Move(src, dst);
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
