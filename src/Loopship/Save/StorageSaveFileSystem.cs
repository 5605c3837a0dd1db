using Loopship.Core.Platform;

namespace Loopship.Save;

/// <summary>The save file layer over the platform's storage; renames go through the storage's own paths.</summary>
public sealed class StorageSaveFileSystem : ISaveFileSystem
{
    private readonly IStorage _storage;

    public StorageSaveFileSystem(IStorage storage) => _storage = storage ?? throw new ArgumentNullException(nameof(storage));

    public string Root => _storage.Root;
    public bool FileExists(string path) => _storage.FileExists(path);
    public bool DirectoryExists(string path) => _storage.DirectoryExists(path);
    public void CreateDirectory(string path) => _storage.CreateDirectory(path);
    public byte[] ReadAllBytes(string path) => DiskSaveFileSystem.ReadBounded(_storage.GetFullPath(path), SavePipeline.MaxFileBytes);
    public void WriteAllBytes(string path, ReadOnlySpan<byte> data) => _storage.WriteAllBytes(path, data);
    public void DeleteFile(string path) => _storage.DeleteFile(path);
    /// <summary>Every file directly in the directory, the temporary files of interrupted writes included (start-up
    /// removes those; the storage's own listing hides them).</summary>
    public IReadOnlyList<string> ListFiles(string directory)
    {
        string full = _storage.GetFullPath(directory);
        if (!Directory.Exists(full)) return [];
        var names = new DirectoryInfo(full).EnumerateFiles().Select(f => f.Name).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
    public IReadOnlyList<string> ListDirectories(string directory) => _storage.ListDirectories(directory);

    public void DeleteDirectory(string path)
    {
        // Removed entry by entry so that a link inside is removed itself and never followed.
        string full = _storage.GetFullPath(path);
        var info = new DirectoryInfo(full);
        if (!info.Exists && info.LinkTarget is null) return;
        DiskSaveFileSystem.DeleteTree(info);
    }

    public void Move(string from, string to)
    {
        string a = _storage.GetFullPath(from), b = _storage.GetFullPath(to);
        if (Directory.Exists(a)) Directory.Move(a, b);
        else File.Move(a, b, overwrite: false);
    }
}
