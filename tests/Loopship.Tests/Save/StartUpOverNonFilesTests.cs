using System.Net.Sockets;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// Something that is not a file in place of a file the start reads (a pipe, a directory, a device, a socket, a link
/// out of the folder or to nothing): the real start reaches its title, refuses it as damaged, follows nothing out of
/// the folder, loses nothing and keeps every fallback. A start that blocks fails the test instead of hanging the run.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StartUpOverNonFilesTests
{
    private const string Setting = "save/setting/setting.data";
    private const string Auto = "save/slot0/auto.data";
    private const string Snapshot = "save/slot0/past/0320.data";
    private const string LoopStart = "save/slot0/0100.data";

    private static readonly List<Socket> s_sockets = [];

    public static readonly string[] Places = [Setting, Auto, Snapshot, LoopStart];

    /// <summary>The kinds put in a file's place: each makes it at the path, given the sound file it replaces and a folder outside.</summary>
    private static readonly (string Kind, Func<string, byte[], string, bool> Make)[] Kinds =
    [
        ("a pipe", (path, _, _) => Run("mkfifo", path)),
        ("a directory holding a file", (path, sound, _) =>
        {
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "inside.data"), sound);
            return true;
        }),
        ("a link to /dev/zero", (path, _, _) => Link(path, "/dev/zero")),
        ("a link to /dev/urandom", (path, _, _) => Link(path, "/dev/urandom")),
        ("a link out of the folder to a copy of the sound file", (path, sound, outside) =>
        {
            string copy = Path.Combine(outside, Path.GetFileName(path));
            File.WriteAllBytes(copy, sound);
            return Link(path, copy);
        }),
        ("a link that leads nowhere", (path, _, outside) => Link(path, Path.Combine(outside, "nothing"))),
        ("a device node", (path, _, _) => Run("mknod", path, "c", "1", "5")),
        ("a socket", (path, _, _) =>
        {
            // kept open for the rest of the run: a socket closed here would take its name with it
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            BindAt(socket, path);
            lock (s_sockets) s_sockets.Add(socket);
            return true;
        }),
    ];

    public static TheoryData<string, string> PlacesAndKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var place in Places)
            foreach (var (kind, _) in Kinds) data.Add(place, kind);
        return data;
    }

    /// <summary>A socket's address holds 107 bytes of path at most, and a temporary folder deep in a checkout
    /// passes that: a longer path is reached through a short link to its folder, taken away once bound.</summary>
    private static void BindAt(Socket socket, string path)
    {
        const int MostBytes = 107;
        if (System.Text.Encoding.UTF8.GetByteCount(path) <= MostBytes)
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            return;
        }
        string shortLink = Path.Combine("/tmp", "ls-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateSymbolicLink(shortLink, Path.GetDirectoryName(path)!);
        try
        {
            string through = Path.Combine(shortLink, Path.GetFileName(path));
            Assert.True(System.Text.Encoding.UTF8.GetByteCount(through) <= MostBytes, "the socket's name is too long even through " + shortLink);
            socket.Bind(new UnixDomainSocketEndPoint(through));
        }
        finally { File.Delete(shortLink); }
        Assert.Equal(StorageEntryKind.Special, new DirectoryStorage(Path.GetDirectoryName(path)!).EntryKind(Path.GetFileName(path)));
    }

    private static bool Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return true;
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(tool, args);
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>What is at each path under the folder, links and special files described, never opened.</summary>
    private static SortedDictionary<string, string> Entries(string dir)
    {
        var storage = new DirectoryStorage(dir);
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Directory.EnumerateFileSystemEntries(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string rel = Path.GetRelativePath(dir, e);
            all[rel] = storage.EntryKind(rel) switch
            {
                StorageEntryKind.File => "file " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(e))),
                StorageEntryKind.Link => "link to " + new FileInfo(e).LinkTarget,
                var k => k.ToString(),
            };
        }
        return all;
    }

    // The start in a thread of its own, so that one held in an open fails the test: the pipes under the folder are
    // then opened for writing, which lets the held open go on.
    private static void WithinBound(string what, string dir, Action start)
    {
        if (HeldWatch.Finishes(start)) return;
        var storage = new DirectoryStorage(dir);
        foreach (var e in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
        {
            if (storage.EntryKind(Path.GetRelativePath(dir, e)) != StorageEntryKind.Special) continue;
            _ = Task.Factory.StartNew(() => { try { using var w = File.OpenHandle(e, FileMode.Open, FileAccess.Write); } catch (IOException) { } }, TaskCreationOptions.LongRunning);
        }
        Assert.Fail(what + ": the start did not reach its title: it is held");
    }

    [Theory]
    [MemberData(nameof(PlacesAndKinds))]
    public void A_start_over_something_not_a_file_in_a_files_place_reaches_the_title_and_loses_nothing(string place, string kind)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakeSoundSlot(dir.Path);
        string path = dir.Full(place);
        byte[] sound = File.ReadAllBytes(path);
        File.Delete(path);
        if (!Kinds.Single(k => k.Kind == kind).Make(path, sound, outside.Path))
        {
            // no device node can be made here (not allowed): the links to devices stand for it
            Assert.Equal("a device node", kind);
            return;
        }
        var before = Entries(dir.Path);
        var outsideBefore = Entries(outside.Path);
        string what = kind + " as " + place;

        using var log = new DevLogCapture();
        WithinBound(what, dir.Path, () =>
        {
            using var run = new TitleRun(dir.Path);
            var sdm = run.Sdm;
            Assert.True(((Loopship.Screens.Title.TitleScreen)run.Top(0)!).ContinueShown, what + ": Continue is not shown");
            if (place == Setting)
                Assert.Equal(SaveLoadFailure.Damaged, sdm.prefLoadFailure);
            else
            {
                Assert.Equal(SaveLoadFailure.None, sdm.prefLoadFailure);
                Assert.False(sdm.LoadSlot(0, place["save/slot0/".Length..]), what + ": it loaded");
                Assert.Equal(SaveLoadFailure.Damaged, sdm.lastLoadFailure);
            }
            // every other point of the game loads
            foreach (var other in new[] { Auto, Snapshot, "save/slot0/past/0204.data", LoopStart })
                if (other != place) Assert.True(sdm.LoadSlot(0, other["save/slot0/".Length..]), $"{what}: {other} does not load after the start");
        });

        var after = Entries(dir.Path);
        if (place == Setting)
        {
            // set aside by its name with all it holds, and the defaults written in a file of their own
            string aside = SaveDataManager.DamagedSettingPath.TrimStart('/');
            var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var (p, d) in before) expected[p.StartsWith(Setting, StringComparison.Ordinal) ? aside + p[Setting.Length..] : p] = d;
            Assert.StartsWith("file ", after[Setting]);
            after.Remove(Setting);
            before = expected;
            SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(File.ReadAllBytes(path));
        }
        Assert.True(before.SequenceEqual(after), $"{what}: before\n  {string.Join("\n  ", before)}\nafter\n  {string.Join("\n  ", after)}");
        Assert.True(outsideBefore.SequenceEqual(Entries(outside.Path)), what + ": something outside the folder changed");
        lock (log.Lines)
            Assert.True(log.Lines.Any(l => l.Contains("not a file") || l.Contains("cannot be opened")),
                $"{what}: no line says it is not a file:\n{string.Join("\n", log.Lines.Where(l => l.StartsWith("save:")))}");
    }

    [Fact]
    public void Nothing_is_read_written_or_deleted_through_a_directory_link_out_of_the_folder()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakeSoundSlot(dir.Path);
        // the slot's snapshots moved out and a link left in their place, with a later one beside them there
        string past = dir.Full("save/slot0/past");
        foreach (var f in Directory.GetFiles(past)) File.Move(f, Path.Combine(outside.Path, Path.GetFileName(f)));
        Directory.Delete(past);
        File.WriteAllBytes(Path.Combine(outside.Path, "0420.data"), File.ReadAllBytes(Path.Combine(outside.Path, "0204.data")));
        Directory.CreateSymbolicLink(past, outside.Path);
        var outsideBefore = Entries(outside.Path);

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        // the start's mend neither read the snapshot there nor deleted the later one
        Assert.True(outsideBefore.SequenceEqual(Entries(outside.Path)), "the start changed the snapshots out of the folder");
        Assert.True(m.IsSlotExist(0));
        Assert.False(m.LoadSlot(0, "past/0320.data"));
        Assert.True(m.LoadSlot(0, "auto.data"));
        // a save writes its auto file, then refuses the snapshot and the deletions out there
        Assert.False(m.SaveData(0));
        Assert.True(outsideBefore.SequenceEqual(Entries(outside.Path)), "the snapshots out of the folder changed");
        Assert.True(SaveFixture.NewManager(new DirectoryStorage(dir.Path)).LoadSlot(0, "auto.data"));
        Assert.True(outsideBefore.SequenceEqual(Entries(outside.Path)), "the snapshots out of the folder changed at the next start");
    }
}
