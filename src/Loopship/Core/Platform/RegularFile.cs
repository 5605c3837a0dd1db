using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Loopship.Core.Platform;

/// <summary>
/// The one way the game opens a file it reads, in the data folder and in the asset pack alike: only a regular file is
/// read, and nothing can keep the open or the read waiting (a pipe, a device, a socket or a directory in a file's
/// place, even one put there between the look and the open, is refused as "not a file"). A file is read by the length
/// its handle reports, so a file that grows while it is read ends where it was.
/// </summary>
internal static class RegularFile
{
    /// <summary>
    /// Opens for reading a path whose links were resolved already (<paramref name="target"/>; <paramref name="full"/> is
    /// the path as asked, <paramref name="shown"/> the name a message gives). Throws <see cref="FileNotFoundException"/>
    /// when nothing is there, <see cref="StorageNotAFileException"/> when it is not a regular file, another
    /// <see cref="IOException"/> when it cannot be opened.
    /// </summary>
    public static SafeFileHandle OpenResolved(string target, string full, string shown) => OpenResolved(target, full, shown, out _);

    /// <summary>
    /// <see cref="OpenResolved(string, string, string)"/>, telling the stamp of the file opened as its handle gives it
    /// (null where the system's look at the handle does not tell it); <paramref name="afterLook"/> is called between the
    /// look at the path and its open (tests).
    /// </summary>
    public static SafeFileHandle OpenResolved(string target, string full, string shown, out FileStamp? stamp, Action<string>? afterLook = null)
    {
        stamp = null;
        if (PosixFile.CanOpenWithoutWaiting)
        {
            // Not even opened when it is plainly no file (opening a device may do something); the open itself never
            // waits, and what was opened is looked at again, in case something else was put there meanwhile.
            if (PosixFile.TryKind(target, out var seen) && seen is StorageEntryKind.Directory or StorageEntryKind.Special)
                throw new StorageNotAFileException($"not a file ({Describe(seen)}): {shown}");
            afterLook?.Invoke(full);
            var handle = PosixFile.OpenForReadWithoutWaiting(target, out int errno);
            if (handle is null)
            {
                if (PosixFile.IsMissing(errno)) throw new FileNotFoundException($"no such file: {shown}", full);
                if (PosixFile.IsLoop(errno)) throw new StorageNotAFileException($"not a file (a link put in its place): {shown}");
                throw new IOException($"the file cannot be opened (error {errno}): {shown}");
            }
            var kind = PosixFile.KindOf(handle, target, out stamp);
            if (kind != StorageEntryKind.File)
            {
                stamp = null;
                handle.Dispose();
                throw new StorageNotAFileException($"not a file ({Describe(kind)}): {shown}");
            }
            return handle;
        }
        var info = new FileInfo(target);
        if (Directory.Exists(target)) throw new StorageNotAFileException($"not a file (a directory): {shown}");
        if (info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
            throw new StorageNotAFileException($"not a file ({Describe(StorageEntryKind.Special)}): {shown}");
        return File.OpenHandle(target, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Opens a file of the asset pack for reading. Links are followed wherever they lead (a packager may link the
    /// pack's files to the system's copies, the fonts above all), but only to a regular file: a link to a pipe, a
    /// device, a directory or to nothing is refused like the thing itself. The same errors as <see cref="OpenResolved"/>.
    /// </summary>
    public static SafeFileHandle OpenFollowingLinks(string path, string shown)
    {
        string full = Path.GetFullPath(path);
        string target = full;
        if (PosixFile.CanResolve)
        {
            string? real = PosixFile.RealPath(full, out int errno);
            if (real is null)
            {
                if (PosixFile.IsMissing(errno) && PosixFile.TryKind(full, out var kind) && kind == StorageEntryKind.Link)
                    throw new StorageNotAFileException($"not a file (a link that leads nowhere): {shown}");
                if (PosixFile.IsMissing(errno)) throw new FileNotFoundException($"no such file: {shown}", full);
                throw new StorageNotAFileException($"the path cannot be resolved (error {errno}): {shown}");
            }
            target = real;
        }
        else if (new FileInfo(full).LinkTarget is not null)
        {
            var final = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !final.Exists && !Directory.Exists(final.FullName))
                throw new StorageNotAFileException($"not a file (a link that leads nowhere): {shown}");
            target = final.FullName;
        }
        return OpenResolved(target, full, shown);
    }

    /// <summary>
    /// The whole file an open handle reads, by the length it reports; <see cref="StorageFileTooLongException"/> past
    /// <paramref name="maxBytes"/>, <see cref="EndOfStreamException"/> when it gets shorter while it is read.
    /// </summary>
    public static byte[] ReadAll(SafeFileHandle handle, long maxBytes, string shown) => ReadAll(handle, null, maxBytes, shown);

    /// <summary>
    /// <see cref="ReadAll(SafeFileHandle, long, string)"/> by the length the open's look at the handle gave
    /// (<paramref name="opened"/>), where it did.
    /// </summary>
    public static byte[] ReadAll(SafeFileHandle handle, FileStamp? opened, long maxBytes, string shown)
    {
        long length = opened?.Length ?? RandomAccess.GetLength(handle);
        if (length > maxBytes || length > Array.MaxLength)
            throw new StorageFileTooLongException($"file longer than {Math.Min(maxBytes, Array.MaxLength)} bytes: {shown}");
        var data = new byte[length];
        int done = 0;
        while (done < data.Length)
        {
            int read = RandomAccess.Read(handle, data.AsSpan(done), done);
            if (read == 0) throw new EndOfStreamException($"the file got shorter while it was read: {shown}");
            done += read;
        }
        return data;
    }

    /// <summary>When the open file was last written (with its length, what tells one content of it from a later one).</summary>
    public static DateTime LastWritten(SafeFileHandle handle) => File.GetLastWriteTimeUtc(handle);

    public static string Describe(StorageEntryKind kind) => kind switch
    {
        StorageEntryKind.Directory => "a directory",
        StorageEntryKind.Link => "a link",
        StorageEntryKind.None => "nothing",
        _ => "a pipe, a device or a socket",
    };
}

/// <summary>
/// A regular file opened for reading in parts (<see cref="RegularFile.OpenResolved(string, string, string)"/>): read where
/// it is asked through its handle, nothing buffered, by the length it had when it was opened (refused past a bound then);
/// it tells the stamp it had then, from the handle itself (<paramref name="opened"/>: as the open's own look at the handle
/// gave it, where it did).
/// </summary>
internal sealed class RegularFileStream : Stream, IStampedFile
{
    private readonly SafeFileHandle _handle;
    private readonly long _length;
    private long _position;

    public RegularFileStream(SafeFileHandle handle, FileStamp? opened, long maxBytes, string shown)
    {
        if (opened is { } given)
            (_length, Stamp) = (given.Length, given);
        else if (PosixFile.TryStamp(handle, out var stamp) && stamp is { } known)
            (_length, Stamp) = (known.Length, known);
        else
        {
            _length = RandomAccess.GetLength(handle);
            Stamp = new FileStamp(_length, RegularFile.LastWritten(handle).Ticks, 0, 0);
        }
        if (_length > maxBytes) throw new StorageFileTooLongException($"file longer than {maxBytes} bytes: {shown}");
        _handle = handle;
    }

    public FileStamp? Stamp { get; }

    public override int Read(Span<byte> buffer)
    {
        if (_position >= _length || buffer.IsEmpty) return 0;
        if (buffer.Length > _length - _position) buffer = buffer[..(int)(_length - _position)];
        int n = RandomAccess.Read(_handle, buffer, _position);
        _position += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => _position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override long Seek(long offset, SeekOrigin origin)
        => Position = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => _position + offset, _ => _length + offset };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _handle.Dispose();
        base.Dispose(disposing);
    }
}

/// <summary>
/// What the POSIX systems tell of a file that .NET does not: its kind (a pipe or a device looks like a file to .NET),
/// the path with every link resolved, an open that never waits (opening a pipe for reading waits for a writer), and
/// (Linux 5.6 on) one that also refuses any link on the way. Linux has all four; macOS resolves and opens without
/// waiting, and tells a pipe by its handle that cannot seek; elsewhere nothing here is used.
/// </summary>
internal static unsafe partial class PosixFile
{
    private static readonly bool s_linux = OperatingSystem.IsLinux();
    private static readonly bool s_mac = OperatingSystem.IsMacOS();

    public static bool CanResolve => s_linux || s_mac;
    public static bool CanOpenWithoutWaiting => s_linux || s_mac;

    // open(2) flags: read only, never wait, no link as the last part, closed on exec.
    private static int ReadFlags => s_mac
        ? 0x0004 | 0x0100 | 0x0100_0000
        : 0x0800 | 0x8_0000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x2_0000);

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;

    /// <summary>The part of statx's record read here (its layout is the same on every Linux).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Ino;
        [FieldOffset(40)] public ulong Size;
        [FieldOffset(96)] public long ChangedSeconds;
        [FieldOffset(104)] public uint ChangedNanoseconds;
        [FieldOffset(112)] public long WrittenSeconds;
        [FieldOffset(120)] public uint WrittenNanoseconds;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }

    // statx's mask bits: the kind, the file's number, its size, the times it was written and changed.
    private const uint STATX_INO = 0x100, STATX_SIZE = 0x200, STATX_MTIME = 0x40, STATX_CTIME = 0x80;
    private const uint StampMask = STATX_TYPE | STATX_INO | STATX_SIZE | STATX_MTIME | STATX_CTIME;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, out StatxRecord record);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int dirfd, byte* path, int flags, uint mask, out StatxRecord record);

    // syscall(2), for openat2, which the C library has no call of its own for: every argument a register's width.
    [LibraryImport("libc", EntryPoint = "syscall", SetLastError = true)]
    private static partial nint Syscall(nint number, nint a, nint b, nint c, nint d);


    public static bool IsMissing(int errno) => errno is 2 or 20; // ENOENT, ENOTDIR
    public static bool IsLoop(int errno) => errno == (s_mac ? 62 : 40); // ELOOP

    /// <summary>The path with every link resolved, or null with the system's error.</summary>
    public static string? RealPath(string path, out int errno)
    {
        errno = 0;
        IntPtr p = RealPathNative(path, IntPtr.Zero);
        if (p == IntPtr.Zero)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        // The buffer realpath allocated is given back to the allocator that made it: the process's malloc, as the
        // runtime calls it (a free looked up in the C library alone could be another allocator's, where one is put in
        // before it, as a heap checker is).
        try { return Marshal.PtrToStringUTF8(p); }
        finally { NativeMemory.Free((void*)p); }
    }

    // openat2(2), Linux 5.6 on (its number is the same on each architecture below), and its open_how record.
    private const nint SysOpenat2 = 437;
    private const ulong RESOLVE_NO_MAGICLINKS = 0x02, RESOLVE_NO_SYMLINKS = 0x04;

    [StructLayout(LayoutKind.Sequential)]
    private struct OpenHow
    {
        public ulong Flags;
        public ulong Mode;
        public ulong Resolve;
    }

    // The architectures whose open flags (ReadFlags) and openat2 number are the ones written here.
    private static readonly bool s_openWithoutLinksKnown = s_linux
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm;

    // Set for good once the system says it has no such open: an older kernel, a sandbox that refuses the call.
    private static volatile bool s_noOpenWithoutLinks;

    /// <summary>
    /// Whether <see cref="OpenWithoutLinks"/> can be asked: Linux on the architectures known here, until the system
    /// has said it has no such open.
    /// </summary>
    public static bool CanOpenWithoutLinks => s_openWithoutLinksKnown && !s_noOpenWithoutLinks;

    /// <summary>
    /// A path (UTF-8, ending in a zero byte) opened for reading without waiting, as <see cref="OpenForReadWithoutWaiting"/>
    /// opens it, but only where the system's walk of it meets no link in any of its parts (openat2 with
    /// RESOLVE_NO_SYMLINKS): null with the system's error otherwise (ELOOP for a link anywhere on the way).
    /// </summary>
    public static SafeFileHandle? OpenWithoutLinks(ReadOnlySpan<byte> pathZ, out int errno)
    {
        errno = 0;
        var how = new OpenHow { Flags = (ulong)ReadFlags, Resolve = RESOLVE_NO_SYMLINKS | RESOLVE_NO_MAGICLINKS };
        nint fd;
        fixed (byte* p = pathZ) fd = Syscall(SysOpenat2, AT_FDCWD, (nint)p, (nint)(&how), sizeof(OpenHow));
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            // ENOSYS, EPERM (a sandbox's refusal), EINVAL, E2BIG: the call is not there, or not with these fields.
            if (errno is 38 or 1 or 22 or 7) s_noOpenWithoutLinks = true;
            return null;
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// The kind of what a path (UTF-8, ending in a zero byte) names, a link as the last part looked at itself (Linux):
    /// None when nothing is there; false when it cannot be told.
    /// </summary>
    public static bool TryKind(ReadOnlySpan<byte> pathZ, out StorageEntryKind kind)
    {
        kind = StorageEntryKind.None;
        if (!s_linux) return false;
        StatxRecord r;
        int done;
        fixed (byte* p = pathZ) done = Statx(AT_FDCWD, p, AT_SYMLINK_NOFOLLOW, STATX_TYPE, out r);
        if (done == 0)
        {
            kind = KindOfMode(r.Mode);
            return true;
        }
        return IsMissing(Marshal.GetLastPInvokeError());
    }

    /// <summary>Which directory on which disk: what tells two paths that lead to the same directory.</summary>
    public readonly record struct DirectoryId(ulong Device, ulong Inode);

    /// <summary>Which directory a path (UTF-8, ending in a zero byte) leads to now, links followed (Linux); false when it leads to none.</summary>
    public static bool TryDirectoryId(ReadOnlySpan<byte> pathZ, out DirectoryId id)
    {
        id = default;
        if (!s_linux) return false;
        StatxRecord r;
        int done;
        fixed (byte* p = pathZ) done = Statx(AT_FDCWD, p, 0, STATX_TYPE | STATX_INO, out r);
        if (done != 0 || (r.Mask & (STATX_TYPE | STATX_INO)) != (STATX_TYPE | STATX_INO) || KindOfMode(r.Mode) != StorageEntryKind.Directory)
            return false;
        id = new DirectoryId(((ulong)r.DeviceMajor << 32) | r.DeviceMinor, r.Ino);
        return true;
    }

    /// <summary>The file opened for reading without waiting, or null with the system's error.</summary>
    public static SafeFileHandle? OpenForReadWithoutWaiting(string path, out int errno) => OpenWith(path, ReadFlags, out errno);

    private static SafeFileHandle? OpenWith(string path, int flags, out int errno)
    {
        errno = 0;
        int fd = Open(path, flags);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    // open(2) flags: write only, at the end, never wait, no link as the last part, closed on exec (no O_CREAT: the file
    // must be there, and open is not called with a mode).
    private static int AppendFlags => s_mac
        ? 0x0001 | 0x0008 | 0x0004 | 0x0100 | 0x0100_0000
        : 0x0001 | 0x0400 | 0x0800 | 0x8_0000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x2_0000);

    /// <summary>An existing file opened to be added to, without waiting (a pipe with no reader is refused, not waited on), or null with the system's error.</summary>
    public static SafeFileHandle? OpenForAppendWithoutWaiting(string path, out int errno) => OpenWith(path, AppendFlags, out errno);

    /// <summary>
    /// The kind of an open file, and its stamp from the same look (Linux; null elsewhere, and for what is not a regular
    /// file).
    /// </summary>
    public static StorageEntryKind KindOf(SafeFileHandle handle, string path, out FileStamp? stamp)
    {
        stamp = null;
        if (s_linux)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, StampMask, out var r) == 0)
                {
                    stamp = StampOf(r);
                    return KindOfMode(r.Mode);
                }
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
            return StorageEntryKind.Special;
        }
        // macOS: a directory opens too, and a pipe, a socket or a terminal cannot seek.
        if (Directory.Exists(path)) return StorageEntryKind.Directory;
        return handle.CanSeek() ? StorageEntryKind.File : StorageEntryKind.Special;
    }

    private static bool CanSeek(this SafeFileHandle handle)
    {
        try
        {
            RandomAccess.GetLength(handle);
            Span<byte> none = [];
            RandomAccess.Read(handle, none, 0);
            return true;
        }
        catch (NotSupportedException) { return false; }
    }

    /// <summary>The kind of what a path names, a link as the last part looked at itself (Linux only).</summary>
    public static bool TryKind(string path, out StorageEntryKind kind)
    {
        kind = StorageEntryKind.None;
        if (!s_linux) return false;
        if (Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, out var r) == 0)
        {
            kind = KindOfMode(r.Mode);
            return true;
        }
        int errno = Marshal.GetLastPInvokeError();
        if (IsMissing(errno)) return true;
        return false;
    }

    /// <summary>
    /// The stamp of the regular file a path leads to, links followed (Linux only): false where this cannot tell; true
    /// with a null stamp when the path leads to no regular file.
    /// </summary>
    public static bool TryStamp(string path, out FileStamp? stamp)
    {
        stamp = null;
        if (!s_linux) return false;
        if (Statx(AT_FDCWD, path, 0, StampMask, out var r) != 0) return IsMissing(Marshal.GetLastPInvokeError());
        stamp = StampOf(r);
        return true;
    }

    /// <summary>The stamp of an open regular file (Linux only): false where this cannot tell.</summary>
    public static bool TryStamp(SafeFileHandle handle, out FileStamp? stamp)
    {
        stamp = null;
        if (!s_linux) return false;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, StampMask, out var r) != 0) return false;
            stamp = StampOf(r);
            return true;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static FileStamp? StampOf(in StatxRecord r)
        => (r.Mask & StampMask) != StampMask || KindOfMode(r.Mode) != StorageEntryKind.File ? null
            : new FileStamp((long)r.Size, r.WrittenSeconds * TimeSpan.TicksPerSecond + r.WrittenNanoseconds / 100,
                r.ChangedSeconds * TimeSpan.TicksPerSecond + r.ChangedNanoseconds / 100, r.Ino);

    private static StorageEntryKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => StorageEntryKind.File,
        0x4000 => StorageEntryKind.Directory,
        0xA000 => StorageEntryKind.Link,
        _ => StorageEntryKind.Special,
    };
}
