using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void WriteReplacesAtomicallyAndLeavesNoTemporaryFile()
    {
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("/save/slot0/auto.data", new byte[] { 1, 2, 3 });
        s.WriteAllBytes("/save/slot0/auto.data", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, s.ReadAllBytes("save/slot0/auto.data"));
        Assert.Equal(new[] { "auto.data" }, Directory.GetFiles(Path.Combine(_dir, "save", "slot0")).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFile()
    {
        var s = new DirectoryStorage(_dir);
        s.WriteAllBytes("a/b.data", new byte[] { 1 });
        // The target's place is taken by a directory in the way of the rename: the write must fail and leave the rest.
        s.CreateDirectory("a/c.data");
        Assert.ThrowsAny<IOException>(() => s.WriteAllBytes("a/c.data", new byte[] { 2 }));
        Assert.Equal(new byte[] { 1 }, s.ReadAllBytes("a/b.data"));
        Assert.Equal(new[] { "b.data" }, s.ListFiles("a"));
    }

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
        s.WriteAllBytes("past/0302.data", new byte[1]);
        s.WriteAllBytes("past/0120.data", new byte[1]);
        s.CreateDirectory("slots/slot1");
        s.CreateDirectory("slots/slot0");
        Assert.Equal(new[] { "0120.data", "0302.data" }, s.ListFiles("past"));
        Assert.Equal(new[] { "slot0", "slot1" }, s.ListDirectories("/slots"));
        Assert.Empty(s.ListFiles("nothing"));
        s.DeleteDirectory("past");
        Assert.False(s.DirectoryExists("past"));
        s.DeleteFile("past/none.data"); // missing: nothing happens
    }
}
