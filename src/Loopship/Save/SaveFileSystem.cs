namespace Loopship.Save;

/// <summary>
/// What the save manager needs of the persistent data directory. Paths are relative to the root, with '/' between
/// parts and a leading '/' ("/save/setting/setting.data"). A path with a ".." part or an empty part is refused.
/// </summary>
public interface ISaveFileSystem
{
    /// <summary>The directory on disk that holds everything.</summary>
    string Root { get; }

    bool FileExists(string path);
    bool DirectoryExists(string path);

    /// <summary>Creates the directory and its parents; nothing when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// All bytes of a file; <see cref="SaveFormatException"/> for one longer than <see cref="SavePipeline.MaxFileBytes"/>
    /// (or a device that reads without end), which is refused before it fills memory.
    /// </summary>
    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Replaces the file atomically: the bytes go to a temporary file in the same directory, are flushed to the disk
    /// and the temporary file is renamed over the target. A failure leaves the old file as it was and no temporary
    /// file behind.
    /// </summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> data);

    /// <summary>Deletes a file; nothing when it is missing.</summary>
    void DeleteFile(string path);

    /// <summary>Deletes a directory and everything in it without following links; nothing when it is missing.</summary>
    void DeleteDirectory(string path);

    /// <summary>Renames a file or directory; the target must not exist.</summary>
    void Move(string from, string to);

    /// <summary>Names of the files directly in a directory, sorted ordinally; empty when it is missing.</summary>
    IReadOnlyList<string> ListFiles(string directory);

    /// <summary>Names of the directories directly in a directory, sorted ordinally; empty when it is missing.</summary>
    IReadOnlyList<string> ListDirectories(string directory);
}

/// <summary>The persistent data directory on the local disk.</summary>
public class DiskSaveFileSystem : ISaveFileSystem
{
    /// <summary>Suffix of the temporary files of atomic writes; start-up removes any a crash left behind.</summary>
    public const string TempSuffix = ".tmp";

    public DiskSaveFileSystem(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The disk path of a storage path; refuses anything that would leave the root.</summary>
    public string GetFullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string rel = path.StartsWith('/') ? path[1..] : path;
        if (rel.Length == 0) return Root;
        foreach (var part in rel.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Contains('\\') || part.Contains(':') || part.Contains('\0'))
                throw new ArgumentException($"not a storage path: \"{path}\"", nameof(path));
        }
        return Path.Combine(Root, rel.Replace('/', Path.DirectorySeparatorChar));
    }

    public bool FileExists(string path) => File.Exists(GetFullPath(path));

    public bool DirectoryExists(string path) => Directory.Exists(GetFullPath(path));

    public void CreateDirectory(string path) => Directory.CreateDirectory(GetFullPath(path));

    public byte[] ReadAllBytes(string path) => ReadBounded(GetFullPath(path), SavePipeline.MaxFileBytes);

    /// <summary>All bytes of a file on disk, refusing more than <paramref name="max"/> bytes without reading them all.</summary>
    internal static byte[] ReadBounded(string fullPath, long max)
    {
        using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.CanSeek)
        {
            long length = fs.Length;
            if (length > max) throw new SaveFormatException("the file is too long to be a save file");
            var data = new byte[length];
            fs.ReadExactly(data);
            return data;
        }
        using var ms = new MemoryStream();
        var piece = new byte[64 * 1024];
        int read;
        while ((read = fs.Read(piece, 0, piece.Length)) > 0)
        {
            if (ms.Length + read > max) throw new SaveFormatException("the file is too long to be a save file");
            ms.Write(piece, 0, read);
        }
        return ms.ToArray();
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string full = GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + TempSuffix);
        try
        {
            using (var fs = OpenTemp(temp))
            {
                fs.Write(data);
                FlushToDisk(fs);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Opens the temporary file of an atomic write (a test wraps it to inject faults).</summary>
    protected virtual Stream OpenTemp(string fullPath)
        => new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    private static void FlushToDisk(Stream s)
    {
        if (s is FileStream fs) fs.Flush(flushToDisk: true);
        else s.Flush();
    }

    private static void TryDelete(string full)
    {
        try { File.Delete(full); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void DeleteFile(string path)
    {
        string full = GetFullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    public void DeleteDirectory(string path)
    {
        string full = GetFullPath(path);
        var info = new DirectoryInfo(full);
        if (!info.Exists && info.LinkTarget is null) return;
        DeleteTree(info);
    }

    // Removes a tree: a link (to a file or a directory) is removed itself, never what it points at.
    internal static void DeleteTree(DirectoryInfo dir)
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
        string a = GetFullPath(from), b = GetFullPath(to);
        if (Directory.Exists(a)) Directory.Move(a, b);
        else File.Move(a, b, overwrite: false);
    }

    public IReadOnlyList<string> ListFiles(string directory)
    {
        string full = GetFullPath(directory);
        if (!Directory.Exists(full)) return [];
        var names = new DirectoryInfo(full).EnumerateFiles().Select(f => f.Name).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public IReadOnlyList<string> ListDirectories(string directory)
    {
        string full = GetFullPath(directory);
        if (!Directory.Exists(full)) return [];
        var names = new DirectoryInfo(full).EnumerateDirectories().Select(d => d.Name).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
