using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Tests.Save;

/// <summary>A fresh temporary directory that is removed again.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "loopship-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Full(string rel) => System.IO.Path.Combine(Path, rel.TrimStart('/'));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The directory storage with a write that fails after a given number of bytes, for chosen files.</summary>
public sealed class FaultyStorage : DirectoryStorage
{
    public FaultyStorage(string root) : base(root) { }

    /// <summary>When set, a write whose target file name satisfies the test fails after this many bytes.</summary>
    public long? FailAfterBytes;
    public Func<string, bool> FailWhen = _ => true;
    public int Writes;
    /// <summary>The file name of every write, in order.</summary>
    public readonly List<string> Written = [];
    /// <summary>When set, a write of a file whose name it accepts waits for it to be set before it begins.</summary>
    public Func<string, ManualResetEventSlim?> HoldWhen = _ => null;

    protected override Stream OpenTemp(string tempPath, string targetPath)
    {
        HoldWhen(System.IO.Path.GetFileName(targetPath))?.Wait();
        Writes++;
        lock (Written) Written.Add(System.IO.Path.GetFileName(targetPath));
        var inner = base.OpenTemp(tempPath, targetPath);
        string target = System.IO.Path.GetFileName(targetPath);
        if (FailAfterBytes is long k && FailWhen(target)) return new FailingStream(inner, k);
        return inner;
    }

    private sealed class FailingStream(Stream inner, long limit) : Stream
    {
        private long _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            long room = limit - _written;
            if (room < buffer.Length)
            {
                if (room > 0) inner.Write(buffer[..(int)room]);
                inner.Flush();
                _written = limit;
                throw new IOException("injected write failure");
            }
            inner.Write(buffer);
            _written += buffer.Length;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// The gate a held write waits at (<see cref="FaultyStorage.HoldWhen"/>). Disposing opens it, so that a test failing
/// while a write is held never leaves the save worker waiting for the rest of the run.
/// </summary>
public sealed class WriteGate : IDisposable
{
    public readonly ManualResetEventSlim Event = new(false);

    public void Open() => Event.Set();

    // The event itself is left to the collector: the worker may still be waking on it.
    public void Dispose() => Event.Set();
}

public static class SaveFixture
{
    public static SaveDataManager NewManager(IStorage storage)
    {
        var m = new SaveDataManager(() => storage);
        m.Initialize();
        return m;
    }
}

/// <summary>A storage that passes everything to another and counts the whole-file reads and the directory listings.</summary>
public sealed class CountingStorage(IStorage inner) : IStorage
{
    public int Reads;
    public long ReadBytes;
    /// <summary>The directories whose files were listed, in order.</summary>
    public readonly List<string> Listed = [];
    /// <summary>When set, a read of a path it accepts fails as the disk would.</summary>
    public Func<string, bool>? FailRead;
    /// <summary>When set, a delete of a file whose path it accepts fails as the disk would.</summary>
    public Func<string, bool>? FailDelete;
    public string Root => inner.Root;
    public bool FileExists(string path) => inner.FileExists(path);
    public bool DirectoryExists(string path) => inner.DirectoryExists(path);
    public void CreateDirectory(string path) => inner.CreateDirectory(path);
    public byte[] ReadAllBytes(string path) => Counted(path, () => inner.ReadAllBytes(path));
    public byte[] ReadAllBytes(string path, long maxBytes) => Counted(path, () => inner.ReadAllBytes(path, maxBytes));
    private byte[] Counted(string path, Func<byte[]> read)
    {
        Interlocked.Increment(ref Reads);
        lock (ReadWhole) ReadWhole.Add(path);
        if (FailRead?.Invoke(path) == true) throw new IOException("injected read failure");
        byte[] data = read();
        Interlocked.Add(ref ReadBytes, data.Length);
        return data;
    }

    /// <summary>The paths read whole, in order.</summary>
    public readonly List<string> ReadWhole = [];
    /// <summary>The paths opened to be read in parts, in order, and the bytes read of them.</summary>
    public readonly List<string> Opened = [];
    public long PartBytes;
    public Stream OpenRead(string path, long maxBytes)
    {
        lock (Opened) Opened.Add(path);
        if (FailRead?.Invoke(path) == true) throw new IOException("injected read failure");
        return new CountedStream(inner.OpenRead(path, maxBytes), this);
    }
    public FileStamp? StampOf(string path) => inner.StampOf(path);

    /// <summary>Forgets what was read so far.</summary>
    public void ClearReads()
    {
        lock (ReadWhole) ReadWhole.Clear();
        lock (Opened) Opened.Clear();
        Reads = 0;
        ReadBytes = 0;
        PartBytes = 0;
    }

    private sealed class CountedStream(Stream inner, CountingStorage owner) : Stream
    {
        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            Interlocked.Add(ref owner.PartBytes, n);
            return n;
        }
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
    public void WriteAllBytes(string path, ReadOnlySpan<byte> data) => inner.WriteAllBytes(path, data);
    public void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes) => inner.AppendToFile(path, data, maxBytes);
    public void DeleteFile(string path)
    {
        if (FailDelete?.Invoke(path) == true) throw new IOException("injected delete failure");
        inner.DeleteFile(path);
    }
    public void DeleteDirectory(string path) => inner.DeleteDirectory(path);
    public void Move(string from, string to) => inner.Move(from, to);
    public IReadOnlyList<string> ListFiles(string directory)
    {
        lock (Listed) Listed.Add(directory);
        return inner.ListFiles(directory);
    }
    public IReadOnlyList<string> ListTemporaryFiles(string directory) => inner.ListTemporaryFiles(directory);
    public IReadOnlyList<string> ListDirectories(string directory) => inner.ListDirectories(directory);
    public string GetFullPath(string path) => inner.GetFullPath(path);
}
