using System.Diagnostics;
using System.Text;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// A slot's index of its files' games: a later start tells the game of every file the game wrote or read, unchanged
/// since, without opening it; a file replaced in any way is read again; and an index that is damaged, cut short, no
/// file, or grown long is a shortcut lost, never a file lost or a save stopped.
/// </summary>
public sealed class HeadIndexTests
{
    private const string Slot0 = "save/slot0/";
    private static readonly string IndexPath = Slot0 + SaveDataManager.HeadIndexFileName;

    // A game file of slot 0 (the index itself left out).
    private static bool IsGameFile(string path)
        => path.StartsWith("/save/slot0/", StringComparison.Ordinal) && !path.EndsWith("/" + SaveDataManager.HeadIndexFileName, StringComparison.Ordinal);

    // Slot 0 of more files than a start's search reads (the played game and forty copies put in by hand), learned by an
    // earlier run (Continue from past/0220.data and a save at day 3's morning, which read every file and wrote the
    // index), then its auto file and newest snapshot damaged again. Its earliest files (past/0104.data among them) are
    // not among those a later start's search reads.
    private static void LearnedLargeSlot(TempDir dir)
    {
        SaveHeadReadTests.LargeSlot(dir, snapshots: 40, autoMissing: false);
        var first = Continued(new DirectoryStorage(dir.Path));
        var s = first.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        Assert.True(first.SaveData(0));
        foreach (string name in new[] { "auto.data", "past/0304.data" })
        {
            string f = dir.Full(Slot0 + name);
            File.WriteAllBytes(f, File.ReadAllBytes(f)[..^16]);
        }
    }

    private static SaveDataManager Continued(IStorage fs)
    {
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        return m;
    }

    private static (List<(string Name, SaveDataManager.KnownGame Game)> Entries, int Lines, bool Damaged) ParseIndex(TempDir dir)
    {
        var entries = SaveDataManager.ParseHeadIndex(File.ReadAllBytes(dir.Full(IndexPath)), out int lines, out bool damaged);
        return (entries, lines, damaged);
    }

    /// <summary>
    /// Over a slot of more files than a start's search reads (a played game and forty copies put in by hand), the first
    /// save after a later start's Continue opens no file but those changed since an earlier run's save learned them
    /// (the auto file and the newest snapshot, damaged again) and the copies it sets aside: every other file's game
    /// comes from the index, read once, on the save worker (the start's search does not read it).
    /// </summary>
    [Fact]
    public void The_first_save_after_a_later_start_opens_only_the_files_changed_since_an_earlier_run_learned_them()
    {
        using var dir = new TempDir();
        LearnedLargeSlot(dir);
        var (entries, _, damaged) = ParseIndex(dir);
        Assert.False(damaged);
        var files = Directory.GetFiles(dir.Full(Slot0 + "past"), "*.data").Select(f => "past/" + Path.GetFileName(f)).Append("0100.data").Append("auto.data").ToArray();
        Assert.True(files.Length > SaveDataManager.SnapshotsTriedForAGame + 2, files.Length + " files");
        Assert.True(files.All(f => entries.Any(e => e.Name == f)), "the index lacks " + string.Join(", ", files.Where(f => !entries.Any(e => e.Name == f))));

        var fs = new CountingStorage(new DirectoryStorage(dir.Path));
        var m = Continued(fs);
        Assert.Equal(0, m.HeadIndexReads);
        fs.ClearReads();
        var s = m.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        Assert.True(m.SaveData(0));

        // only the two changed since (the copies the save set aside left out)
        var changed = new[] { "/save/slot0/auto.data", "/save/slot0/past/0304.data" };
        var opened = fs.Opened.Concat(fs.ReadWhole).Where(IsGameFile).Where(p => !p.Contains(".aside", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.True(opened.All(changed.Contains), "opened: " + string.Join(", ", opened));
        Assert.Equal(1, m.HeadIndexReads);
        // the game is saved, its earlier files where they were, the damaged ones set aside
        Assert.True(files.Where(f => f != "auto.data").All(f => File.Exists(dir.Full(Slot0 + f))));
        Assert.True(File.Exists(dir.Full(Slot0 + "auto.data.aside.1")) && File.Exists(dir.Full(Slot0 + "past/0304.data.aside.1")));
        // and the index holds the files this save wrote, under the stamps they have now
        var after = ParseIndex(dir);
        Assert.False(after.Damaged);
        var fsNow = new DirectoryStorage(dir.Path);
        foreach (string name in new[] { "auto.data", "past/0304.data" })
            Assert.Equal(fsNow.StampOf("/" + Slot0 + name), after.Entries.Last(e => e.Name == name).Game.Stamp);
    }

    /// <summary>
    /// What a line of the index holds reads back the same, whatever the player's name (of any script, empty, with the
    /// index's own separators in it) and whatever the load said of the file; a run of lines of one player, then
    /// another's, keeps each line's own name.
    /// </summary>
    [Fact]
    public void Each_line_reads_back_as_it_was_written()
    {
        var games = new List<(string, SaveDataManager.KnownGame)>();
        string[] names = ["Ann", "Ann", "Bob", "アン", "", "安\t\n h1", "Ann"];
        for (int i = 0; i < names.Length; i++)
        {
            var stamp = new FileStamp(2304 + i, 638_000_000_000_000_000L + i, 638_000_000_000_000_001L + i, 1_000_000UL + (ulong)i);
            var game = new SaveDataManager.SlotFileGame((i & 1) != 0, new SaveHead(names[i], 99 - i, 180 + i, 1 + i, i % 2 == 0 ? 4 : 20), (i & 2) != 0, (i & 4) != 0);
            games.Add(("past/" + SaveDataManager.SnapshotName(1 + i, i % 2 == 0 ? 4 : 20), new SaveDataManager.KnownGame(stamp, game)));
        }
        var text = new StringBuilder("loopship slot heads 1\n");
        foreach (var (name, known) in games) SaveDataManager.AppendHeadIndexLine(text, name, known);
        var read = SaveDataManager.ParseHeadIndex(Encoding.ASCII.GetBytes(text.ToString()), out int lines, out bool damaged);
        Assert.False(damaged);
        Assert.Equal(games.Count, lines);
        Assert.Equal(games, read);
    }

    // Ways another player's game comes to lie at the name of a file the index knows: each leaves the file's length and
    // its time of writing as the index holds them, where the system lets that be.
    public static TheoryData<string> Replacements() => new()
    {
        "written in its place",
        "deleted and made again at its name",
        "another file renamed over it",
    };

    /// <summary>
    /// A file the index knows that was replaced since, however, is read again: another player's game at the name of an
    /// earlier snapshot (one a later start's search does not read) is set aside by the first save, byte for byte, and
    /// not taken for the game's own.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Replacements))]
    public void A_file_replaced_since_the_index_holds_it_is_read_again(string how)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stamp tells a file's changes apart by their entry's change time on Linux");
        using var dir = new TempDir();
        LearnedLargeSlot(dir);
        string earlier = dir.Full(Slot0 + "past/0104.data");
        byte[] own = File.ReadAllBytes(earlier);
        byte[]? other = null;
        for (uint exp = 1; exp < 5000 && other is null; exp++)
        {
            byte[] f = SaveHeadReadTests.Changed(own, t => { t["pellName"] = "Bob"; t["pellExp"] = exp; });
            if (f.Length == own.Length) other = f;
        }
        Assert.NotNull(other);
        var written = File.GetLastWriteTimeUtc(earlier);
        switch (how)
        {
            case "written in its place":
                File.WriteAllBytes(earlier, other!);
                break;
            case "deleted and made again at its name":
                File.Delete(earlier);
                File.WriteAllBytes(earlier, other!);
                break;
            default:
                string beside = dir.Full("beside.data");
                File.WriteAllBytes(beside, other!);
                File.SetLastWriteTimeUtc(beside, written);
                File.Move(beside, earlier, overwrite: true);
                break;
        }
        File.SetLastWriteTimeUtc(earlier, written);
        Assert.Equal((own.Length, written), (new FileInfo(earlier).Length, File.GetLastWriteTimeUtc(earlier)));

        var m = Continued(new DirectoryStorage(dir.Path));
        var s = m.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        Assert.True(m.SaveData(0));
        Assert.Equal(other, File.ReadAllBytes(dir.Full(Slot0 + "past/0104.data.aside")));
        Assert.False(File.Exists(earlier));
        Assert.True(File.Exists(dir.Full(Slot0 + "past/0105.data")));
    }

    // What lies at the index's name: each made over the sound index the played slot left (given the folder and a
    // folder outside the data folder), and whether a later save writes a sound index there (the index's own, damaged)
    // or leaves it as it is (anything else: it may be what someone put there).
    private static readonly (string What, bool Sound, Action<string, string> Make)[] Indexes =
    [
        ("one line's game changed by hand, its check sum not", true, (at, _) =>
        {
            // the line of past/0104.data said to be another player's
            string[] lines = File.ReadAllLines(at);
            int i = Array.FindLastIndex(lines, l => l.StartsWith("h1\tpast/0104.data\t", StringComparison.Ordinal));
            var parts = lines[i].Split('\t');
            parts[11] = Convert.ToBase64String(Encoding.UTF8.GetBytes("Bob"));
            lines[i] = string.Join('\t', parts);
            File.WriteAllText(at, string.Join('\n', lines) + "\n");
        }),
        ("its first line another", false, (at, _) => File.WriteAllText(at, "loopship slot heads 9" + File.ReadAllText(at)[File.ReadAllText(at).IndexOf('\n')..])),
        ("cut short inside a line", true, (at, _) => File.WriteAllBytes(at, File.ReadAllBytes(at)[..^40])),
        ("bytes of nothing", false, (at, _) => File.WriteAllBytes(at, [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 131 % 251))])),
        ("empty", true, (at, _) => File.WriteAllBytes(at, [])),
        ("longer than an index is read", false, (at, _) => File.WriteAllBytes(at, [.. File.ReadAllBytes(at), .. new byte[(4 << 20) + 1]])),
        ("a folder", false, (at, _) => { File.Delete(at); Directory.CreateDirectory(at); }),
        ("a pipe", false, (at, _) => { File.Delete(at); MakePipe(at); }),
        ("a link to a file outside the data folder", false, (at, outside) =>
        {
            File.Copy(at, Path.Combine(outside, "index"));
            File.Delete(at);
            File.CreateSymbolicLink(at, Path.Combine(outside, "index"));
        }),
        ("a link to the options file", false, (at, dir) =>
        {
            File.Delete(at);
            File.CreateSymbolicLink(at, Path.Combine(dir, "save", "setting", "setting.data"));
        }),
    ];

    public static TheoryData<string> IndexKinds() => [.. Indexes.Select(i => i.What)];

    private static void MakePipe(string at)
    {
        using var mk = Process.Start("mkfifo", at);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>
    /// Whatever lies at the index's name, a later start's Continue and saves go on: no line that is not the index's
    /// own is taken (the game's own snapshot that a changed line calls another player's stays where it is), every
    /// file of the game is kept, and nothing outside the slot is written. The index's own, damaged, is written whole
    /// again and holds what the saves wrote; anything else is left as it was.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(IndexKinds))]
    public void A_damaged_index_or_none_in_its_place_loses_only_the_shortcut(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links are made here on Linux");
        var (_, sound, make) = Indexes.Single(i => i.What == what);
        using var dir = new TempDir();
        using var outside = new TempDir();
        LearnedLargeSlot(dir);
        string at = dir.Full(IndexPath);
        make(at, what.Contains("outside") ? outside.Path : dir.Path);
        var outsideBefore = StartUpLeavesRefusedSlotsTests.Files(outside.Path);
        var fs = new DirectoryStorage(dir.Path);
        var kindBefore = fs.EntryKind("/" + IndexPath);
        byte[]? bytesBefore = kindBefore == StorageEntryKind.File ? File.ReadAllBytes(at) : null;
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Full("save/slot0/past"));

        var m = Continued(new DirectoryStorage(dir.Path));
        var s = m.m_saveDataImage;
        (s.day, s.state) = (3, 4);
        Assert.True(m.SaveData(0), what + ": the first save failed");
        (s.day, s.state) = (3, 20);
        Assert.True(m.SaveData(0), what + ": the save after it failed");

        // the game's own earlier snapshots are where they were (none set aside as another game's), the damaged one set
        // aside before the save wrote its own at that name
        foreach (var (path, bytes) in before)
        {
            string now = Path.Combine(dir.Full("save/slot0/past"), path);
            string kept = path == "0304.data" ? now + ".aside.1" : now;
            Assert.True(File.Exists(kept) && File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes), $"{what}: past/{path} is not kept at {Path.GetFileName(kept)}");
        }
        StartUpLeavesRefusedSlotsTests.SameFiles(outsideBefore, StartUpLeavesRefusedSlotsTests.Files(outside.Path), what + ": outside the data folder");
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), what + ": the game saved does not load");
        // the options are the options still (an index written through a link would have gone over them)
        Assert.True(File.ReadAllBytes(dir.Full("save/setting/setting.data")).AsSpan().IndexOf("loopship slot heads"u8) < 0, what + ": the options file holds an index");
        Assert.True(SaveFixture.NewManager(new DirectoryStorage(dir.Path)).IsSlotExist(0), what + ": the next start finds no game in the slot");

        if (sound)
        {
            var (entries, _, damaged) = ParseIndex(dir);
            Assert.False(damaged, what + ": the index the saves left is damaged");
            foreach (string name in new[] { "auto.data", "past/0304.data", "past/0320.data" })
                Assert.True(entries.Any(e => e.Name == name && e.Game.Stamp == fs.StampOf("/" + Slot0 + name)), what + ": the index does not hold " + name);
        }
        else
        {
            // what is there stays as it was
            Assert.Equal(kindBefore, fs.EntryKind("/" + IndexPath));
            if (bytesBefore is not null) Assert.True(bytesBefore.AsSpan().SequenceEqual(File.ReadAllBytes(at)), what + ": it was written over");
        }
    }

    /// <summary>
    /// A long game's saves add to the index at each save and write it whole when it has grown past twice what it
    /// holds: it stays as long as the files it tells, however many saves there were.
    /// </summary>
    [Fact]
    public void The_index_stays_as_long_as_what_it_holds_over_many_saves()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName));
        var s = m.m_saveDataImage;
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            (s.day, s.state) = ((byte)(3 + i % 3), (byte)4);
            Assert.True(m.SaveData(0));
            most = Math.Max(most, ParseIndex(dir).Lines);
        }
        int files = Directory.GetFiles(dir.Full("save/slot0"), "*.data", SearchOption.AllDirectories).Length;
        Assert.True(most <= 2 * files + 64 + 2, $"the index grew to {most} lines for {files} files");
    }
}
