namespace Loopship.Core.Platform;

/// <summary>
/// The persistent data directory. Paths are relative to <see cref="Root"/> with '/' between parts; a leading '/' is
/// allowed ("/save/setting/setting.data") and means the root too. A path that would leave the root (a ".." part, a
/// drive or an absolute system path after the leading '/') is refused with <see cref="ArgumentException"/>.
/// Errors of the file system (full disk, no permission) come out as <see cref="IOException"/> and the like.
/// </summary>
public interface IStorage
{
    /// <summary>The directory on disk that holds everything.</summary>
    string Root { get; }

    bool FileExists(string path);
    bool DirectoryExists(string path);

    /// <summary>Creates the directory and its parents; nothing when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// What the path names, the last part looked at itself (a link is <see cref="StorageEntryKind.Link"/>, whatever
    /// it leads to). A storage that cannot tell the kinds apart says File for a file and Directory for a directory.
    /// </summary>
    StorageEntryKind EntryKind(string path)
        => FileExists(path) ? StorageEntryKind.File : DirectoryExists(path) ? StorageEntryKind.Directory : StorageEntryKind.None;

    /// <summary>All bytes of a file (refused as <see cref="ReadAllBytes(string, long)"/> refuses).</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>
    /// All bytes of a file, refusing one longer than <paramref name="maxBytes"/> with
    /// <see cref="StorageFileTooLongException"/> before it fills memory, and anything that is not a regular file inside
    /// the root (a directory, a pipe, a device, a socket, a link leading out of the root) with
    /// <see cref="StorageNotAFileException"/>, without ever waiting on it.
    /// </summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    /// <summary>
    /// Replaces the file atomically: the bytes go to a temporary file in the same directory, are flushed to the disk,
    /// and the temporary file is renamed over the target. A failure at any point leaves the old file as it was.
    /// Creates missing parent directories.
    /// </summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> data);

    /// <summary>
    /// Adds the bytes at the end of an existing regular file inside the root, not flushed to the disk: a cut may lose
    /// what was added or leave part of it, so it is only for a file every part of which can be told again (or done
    /// without). <see cref="FileNotFoundException"/> when the file is missing; anything that is not a regular file
    /// inside the root is refused with <see cref="StorageNotAFileException"/>, without ever waiting on it. A storage
    /// that cannot add to a file writes it whole here.
    /// </summary>
    void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes)
    {
        var old = ReadAllBytes(path, maxBytes);
        var all = new byte[old.Length + data.Length];
        old.CopyTo(all, 0);
        data.CopyTo(all.AsSpan(old.Length));
        WriteAllBytes(path, all);
    }

    /// <summary>Deletes a file; nothing when it is missing.</summary>
    void DeleteFile(string path);

    /// <summary>
    /// Deletes a directory and everything in it; nothing when it is missing. A link inside (or the path itself when it
    /// is a link) is removed itself, never what it points at.
    /// </summary>
    void DeleteDirectory(string path);

    /// <summary>Renames a file or a directory; the target must not exist (<see cref="IOException"/> when it does).</summary>
    void Move(string from, string to);

    /// <summary>
    /// Names (not paths) of the files directly in a directory, sorted ordinally; empty when it is missing. The
    /// temporary files of writes are not listed.
    /// </summary>
    IReadOnlyList<string> ListFiles(string directory);

    /// <summary>
    /// Names of the temporary files of writes directly in a directory, sorted ordinally: what a write cut short left
    /// behind, for start-up to delete with <see cref="DeleteFile"/>.
    /// </summary>
    IReadOnlyList<string> ListTemporaryFiles(string directory);

    /// <summary>The local time a file was last written, or null when the storage cannot tell.</summary>
    DateTime? LastWriteTime(string path) => null;

    /// <summary>
    /// A file opened to be read in parts (a seekable stream of its bytes, positioned at its start), refused as
    /// <see cref="ReadAllBytes(string, long)"/> refuses: a file longer than <paramref name="maxBytes"/>, or anything
    /// that is not a regular file inside the root. Only what is read of it is read. A storage that cannot read a part
    /// of a file reads it whole here. The stream may tell the file's stamp (<see cref="IStampedFile"/>).
    /// </summary>
    Stream OpenRead(string path, long maxBytes) => new MemoryStream(ReadAllBytes(path, maxBytes), writable: false);

    /// <summary>
    /// What tells one content of a regular file from a later one without reading it (its length, when it was written
    /// and when its entry last changed, and which file it is); null when the storage cannot tell, or when the path
    /// names no regular file. Whatever is kept of a file's content is trusted only while its stamp stays the same.
    /// </summary>
    FileStamp? StampOf(string path) => null;

    /// <summary>Names of the directories directly in a directory, sorted ordinally; empty when it is missing.</summary>
    IReadOnlyList<string> ListDirectories(string directory);

    /// <summary>The full system path of a storage path (checked as above).</summary>
    string GetFullPath(string path);
}

/// <summary>
/// What a storage tells of a regular file without reading it: its length, when it was last written, when its entry
/// last changed (a rename or a write moves it; no one sets it by hand) and which file it is on its disk (0 where the
/// storage cannot tell those two).
/// </summary>
public readonly record struct FileStamp(long Length, long WrittenTicks, long ChangedTicks, ulong FileId);

/// <summary>A file opened by <see cref="IStorage.OpenRead"/> that tells its stamp as it was when it was opened.</summary>
public interface IStampedFile
{
    /// <summary>The stamp of the file opened, taken from the open file itself; null when it cannot be told.</summary>
    FileStamp? Stamp { get; }
}

/// <summary>A file longer than a bounded read accepts.</summary>
public sealed class StorageFileTooLongException : IOException
{
    public StorageFileTooLongException(string message) : base(message) { }
}

/// <summary>
/// A path that names something other than a regular file inside the storage's root: a directory, a pipe, a device,
/// a socket, or a link that leads out of the root (or nowhere). It is never opened for reading in a way that could wait.
/// </summary>
public sealed class StorageNotAFileException : IOException
{
    public StorageNotAFileException(string message) : base(message) { }
}

/// <summary>What a storage path names.</summary>
public enum StorageEntryKind
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>A regular file.</summary>
    File,
    /// <summary>A directory.</summary>
    Directory,
    /// <summary>A symbolic link (to anything, or nothing).</summary>
    Link,
    /// <summary>A pipe, a device, a socket: nothing a save can be.</summary>
    Special,
}
