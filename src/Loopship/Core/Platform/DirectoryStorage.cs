namespace Loopship.Core.Platform;

/// <summary>Storage in a directory on disk (see <see cref="IStorage"/>).</summary>
public sealed class DirectoryStorage : IStorage
{
    private readonly string _rootWithSep;

    public DirectoryStorage(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Root);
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

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public void DeleteFile(string path)
    {
        var full = GetFullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    public void DeleteDirectory(string path)
    {
        var full = GetFullPath(path);
        if (full == Root) throw new ArgumentException("the data directory itself cannot be deleted", nameof(path));
        if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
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

    public IReadOnlyList<string> ListDirectories(string directory)
    {
        var full = GetFullPath(directory);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        var names = Directory.GetDirectories(full).Select(Path.GetFileName).Where(n => n is not null).Select(n => n!).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static bool IsTemp(string name) => name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal);
}
