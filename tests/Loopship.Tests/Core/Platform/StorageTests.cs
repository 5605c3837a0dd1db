/*
 * Runs DirectoryStorage against a real directory under the system's temporary path, checking
 * results partly through the storage and partly with File and Directory calls that go around it.
 * The tests cover replacing writes, refused paths, listings, bounded and partial reads, links,
 * pipes and file stamps. Two private subclasses override protected hooks of the storage: one makes
 * a write fail midway, the other records the order of its steps. xUnit builds a new instance for
 * each test case, so cases share no files, and Dispose clears up after each one.
 */
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// A fresh Guid per instance keeps cases that run at the same time out of each other's files.
    /// Only the name is made here; the field itself creates nothing on disk.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, hence the check first. The
        // recursive delete removes links as links, so a test may leave one behind.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void WriteReplacesAtomicallyAndLeavesNoTemporaryFile()
    {
        var s = new DirectoryStorage(_dir);
        // Written with a leading slash and read back below without one: both spellings must name
        // the same file under the root.
        s.WriteAllBytes("/save/slot0/auto.data", new byte[] { 1, 2, 3 });
        s.WriteAllBytes("/save/slot0/auto.data", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, s.ReadAllBytes("save/slot0/auto.data"));
        // Looks at the disk directly, because ListFiles leaves temporary names out and would hide
        // a leftover.
        Assert.Equal(new[] { "auto.data" }, Directory.GetFiles(Path.Combine(_dir, "save", "slot0")).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFile()
    {
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("a/b.data", new byte[] { 1 });
        // The target's place is taken by a directory in the way of the rename: the write must fail and leave the rest.
        s.CreateDirectory("a/c.data");
        // ThrowsAny also accepts types derived from IOException, while Throws demands the exact
        // type.
        Assert.ThrowsAny<IOException>(() => s.WriteAllBytes("a/c.data", new byte[] { 2 }));
        Assert.Equal(new byte[] { 1 }, s.ReadAllBytes("a/b.data"));
        Assert.Equal(new[] { "b.data" }, s.ListFiles("a"));
    }

    /// <summary>
    /// "/save/../../escape.data" goes one level down and two up, so it ends above the root although
    /// it starts inside. "save/.." ends on the root itself, which is refused as a file to write,
    /// and "c:/x" names a drive.
    /// </summary>
    [Theory]
    [InlineData("../escape.data")]
    [InlineData("/save/../../escape.data")]
    [InlineData("save/..")]
    [InlineData("c:/x")]
    public void PathsThatLeaveTheRootAreRefused(string path)
    {
        var s = new DirectoryStorage(_dir);
        Assert.Throws<ArgumentException>(() => s.WriteAllBytes(path, new byte[] { 1 }));
    }

    [Fact]
    public void ListsAreSortedAndMissingDirectoriesAreEmpty()
    {
        var s = new DirectoryStorage(_dir);
        // The later name is written first, here and with the slots below, so a listing in order of
        // creation would fail.
        s.WriteAllBytes("past/0302.data", new byte[1]);
        s.WriteAllBytes("past/0120.data", new byte[1]);
        s.CreateDirectory("slots/slot1");
        s.CreateDirectory("slots/slot0");
        Assert.Equal(new[] { "0120.data", "0302.data" }, s.ListFiles("past"));
        Assert.Equal(new[] { "slot0", "slot1" }, s.ListDirectories("/slots"));
        Assert.Empty(s.ListFiles("nothing"));
        // Takes away the parent as well as its files, so the DeleteFile below has to put up with a
        // missing directory, not just a missing file.
        s.DeleteDirectory("past");
        Assert.False(s.DirectoryExists("past"));
        s.DeleteFile("past/none.data"); // missing: nothing happens
    }

    [Fact]
    public void TemporaryFilesAreListedApartFromTheFiles()
    {
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("save/auto.data", new byte[] { 1 });
        // These files are put there without the storage. The two counted as temporary begin with a
        // dot and end in ".tmp", with or without a middle part; "notes.tmp" has no leading dot and
        // must stay among the ordinary files.
        File.WriteAllText(Path.Combine(_dir, "save", ".auto.data.deadbeef.tmp"), "half");
        File.WriteAllText(Path.Combine(_dir, "save", ".setting.data.tmp"), "half");
        File.WriteAllText(Path.Combine(_dir, "save", "notes.tmp"), "mine");
        Assert.Equal(new[] { "auto.data", "notes.tmp" }, s.ListFiles("save"));
        Assert.Equal(new[] { ".auto.data.deadbeef.tmp", ".setting.data.tmp" }, s.ListTemporaryFiles("save"));
        // The listing gives bare names, so the directory has to be put in front again before
        // deleting.
        foreach (var name in s.ListTemporaryFiles("save")) s.DeleteFile("save/" + name);
        Assert.Empty(s.ListTemporaryFiles("save"));
        Assert.Empty(s.ListTemporaryFiles("nothing"));
    }

    /// <summary>
    /// The bound is inclusive: 10 bytes pass with a maximum of 10 and 11 do not. An empty file
    /// passes even with a maximum of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    public void ABoundedReadRefusesALongerFile(int length, long max, bool read)
    {
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("f.data", new byte[length]);
        if (read) Assert.Equal(length, s.ReadAllBytes("f.data", max).Length);
        else Assert.Throws<StorageFileTooLongException>(() => s.ReadAllBytes("f.data", max));
    }

    [Fact]
    public void ABoundedReadOfAnEndlessDeviceStops()
    {
        // Without this device, as on Windows, the test ends here and passes without checking
        // anything.
        if (!File.Exists("/dev/zero")) return;
        var s = new DirectoryStorage(_dir);
        // Making a link can need rights the test run lacks; the catches below then end the test
        // without a verdict.
        try { File.CreateSymbolicLink(Path.Combine(_dir, "zero.data"), "/dev/zero"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        // A device is no file: the read refuses it before reading a byte, so it never runs on.
        Assert.Throws<StorageNotAFileException>(() => s.ReadAllBytes("zero.data", 1 << 20));
        // The read without a bound must refuse the device too, since no length limit would ever
        // stop it.
        Assert.Throws<StorageNotAFileException>(() => s.ReadAllBytes("zero.data"));
    }

    [Fact]
    public void DeletingATreeRemovesLinksAndNotWhatTheyPointAt()
    {
        // Lies beside the storage root and not in it, so Dispose does not reach it and the finally
        // block deletes it.
        string outside = Path.Combine(Path.GetTempPath(), "loopship-storage-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
            var s = new DirectoryStorage(_dir);
            s.WriteAllBytes("tree/sub/a.data", new byte[] { 1 });
            try
            {
                // Three positions are covered: a directory link deep in the tree, a file link
                // higher up in it, and a link that is itself the thing to delete.
                Directory.CreateSymbolicLink(Path.Combine(_dir, "tree", "sub", "linked"), outside);
                File.CreateSymbolicLink(Path.Combine(_dir, "tree", "file.data"), Path.Combine(outside, "keep.txt"));
                Directory.CreateSymbolicLink(Path.Combine(_dir, "alias"), outside);
            }
            catch (IOException) { return; }
            catch (UnauthorizedAccessException) { return; }
            s.DeleteDirectory("tree");
            // On POSIX systems a trailing slash makes a path resolve through the link to its
            // target, so this spelling checks that the link itself goes.
            s.DeleteDirectory("alias/");
            Assert.False(s.DirectoryExists("tree"));
            Assert.False(Directory.Exists(Path.Combine(_dir, "alias")) || File.Exists(Path.Combine(_dir, "alias")));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    /// <summary>
    /// Fails after the temporary file exists on disk but before the caller receives a stream, so
    /// the write has to clean up by path alone. The stream is closed before the throw, since an
    /// open handle could block the deletion on Windows.
    /// </summary>
    private sealed class FailingStorage(string root) : DirectoryStorage(root)
    {
        protected override Stream OpenTemp(string tempPath, string targetPath)
        {
            var inner = base.OpenTemp(tempPath, targetPath);
            inner.Dispose();
            throw new IOException("injected failure");
        }
    }

    [Fact]
    public void AWriteThatFailsInTheSeamLeavesNoTemporaryFile()
    {
        var s = new FailingStorage(_dir);
        Assert.Throws<IOException>(() => s.WriteAllBytes("save/auto.data", new byte[] { 1 }));
        // GetFiles throws on a missing directory, so this also requires that "save" was made
        // before the failure. An empty result rules out the target as well as the temporary file.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "save")));
    }

    private sealed class StepLog(string root) : DirectoryStorage(root)
    {
        /// <summary>
        /// Field initialisers run before the base constructor, so the list and the root are set
        /// before any base code can report a step.
        /// </summary>
        public readonly List<string> Steps = [];
        private readonly string _root = root;
        /// <summary>
        /// Each entry is the step's name, a space and the path relative to the root with forward
        /// slashes; the root itself reads as ".".
        /// </summary>
        protected override void Step(StorageStep step, string fullPath)
            => Steps.Add(step + " " + Path.GetRelativePath(_root, fullPath).Replace('\\', '/'));
    }

    [Fact]
    public void A_file_opened_to_be_read_in_parts_reads_only_what_is_asked()
    {
        var s = new DirectoryStorage(_dir);
        // The cast keeps the low eight bits, so the bytes repeat every 256. Offset 9,000 holds 40
        // (9,000 - 35 * 256), and a read that is off by fewer than 256 bytes would show.
        byte[] data = [.. Enumerable.Range(0, 10_000).Select(i => (byte)i)];
        s.WriteAllBytes("save/slot0/auto.data", data);
        // A bound equal to the length is accepted; one byte less is refused further down.
        using (var f = s.OpenRead("save/slot0/auto.data", data.Length))
        {
            Assert.Equal(data.Length, f.Length);
            Span<byte> part = stackalloc byte[16];
            f.Position = 9_000;
            f.ReadExactly(part);
            Assert.True(part.SequenceEqual(data.AsSpan(9_000, 16)));
        }
        Assert.Throws<StorageFileTooLongException>(() => s.OpenRead("save/slot0/auto.data", data.Length - 1));
        s.CreateDirectory("save/slot0/past");
        // With the largest possible bound, length cannot be the reason for refusal here or in the
        // next line.
        Assert.Throws<StorageNotAFileException>(() => s.OpenRead("save/slot0/past", long.MaxValue));
        Assert.Throws<FileNotFoundException>(() => s.OpenRead("save/slot0/none.data", long.MaxValue));
    }

    [SkippableFact]
    public void A_pipe_in_a_files_place_is_not_opened_to_be_read_in_parts()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a pipe is made with mkfifo here on Linux");
        var s = new DirectoryStorage(_dir);
        s.CreateDirectory("save");
        // Waits for mkfifo to end, so the pipe is there before it is opened.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "save", "pipe.data"))) mk.WaitForExit();
        // A plain open of a pipe for reading blocks until a writer comes, and none does here:
        // opening it that way would hang the test instead of failing it.
        Assert.Throws<StorageNotAFileException>(() => s.OpenRead("save/pipe.data", long.MaxValue));
        Assert.Null(s.StampOf("save/pipe.data"));
    }

    [SkippableFact]
    public void A_files_stamp_tells_another_content_put_in_its_place_at_the_same_length_and_time()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the change time and the file's number are read on Linux");
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("a/one.data", [1, 2, 3]);
        s.WriteAllBytes("a/two.data", [4, 5, 6]);
        var written = File.GetLastWriteTimeUtc(Path.Combine(_dir, "a", "one.data"));
        // Both files are three bytes long and now have the same write time, so neither value can
        // tell them apart.
        File.SetLastWriteTimeUtc(Path.Combine(_dir, "a", "two.data"), written);
        var one = s.StampOf("a/one.data");
        Assert.NotNull(one);
        Assert.Equal(one, s.StampOf("a/one.data"));
        // A read may move the file's access time, and the stamp must stay equal all the same.
        _ = s.ReadAllBytes("a/one.data");
        Assert.Equal(one, s.StampOf("a/one.data"));
        Assert.Equal(3, one!.Value.Length);

        // another file of the same length and time of writing moved into its place
        s.DeleteFile("a/one.data");
        s.Move("a/two.data", "a/one.data");
        var now = s.StampOf("a/one.data");
        // Length and write time are shown to be equal first, so the inequality that follows must
        // come from another part of the stamp.
        Assert.Equal((one.Value.Length, one.Value.WrittenTicks), (now!.Value.Length, now.Value.WrittenTicks));
        Assert.NotEqual(one, now);
        // A name that was moved away and a directory both give null, not an exception.
        Assert.Null(s.StampOf("a/two.data"));
        Assert.Null(s.StampOf("a"));
    }

    [SkippableFact]
    public void A_rename_and_a_move_are_followed_by_a_flush_of_their_directories()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the directory flush exists on POSIX systems only");
        var s = new StepLog(_dir);
        s.WriteAllBytes("save/slot0/auto.data", [1, 2, 3]);
        // Each new directory is followed by a flush of its parent, from the outermost inwards, and
        // the rename by a flush of the directory that holds the file. Entries for the temporary
        // file are cut down to the step's name before comparing, so its path is not checked.
        Assert.Equal(["DirectoryMade save", "DirectoryFlushed .", "DirectoryMade save/slot0", "DirectoryFlushed save",
                      "TempCreated", "TempHalfWritten", "TempWritten", "Renamed save/slot0/auto.data", "DirectoryFlushed save/slot0"],
            s.Steps.Select(l => l.StartsWith("Temp") ? l.Split(' ')[0] : l));

        s.Steps.Clear();
        s.Move("save/slot0", "save/old/slot0");
        // A move changes two directories, so the new parent is flushed and then the old one. Only
        // "save/old" has to be made, as "save" is left from the write above.
        Assert.Equal(["DirectoryMade save/old", "DirectoryFlushed save", "Moved save/old/slot0", "DirectoryFlushed save/old", "DirectoryFlushed save"], s.Steps);
    }
}
