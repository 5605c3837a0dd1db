using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Screens;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// Copies of a game set aside (a new game's, the start's mend, a game's file found in the options file's place, an
/// older build's set-aside options) are never deleted by the game: not by the rotation of set-aside options files, not
/// by the slot's delete or overwrite, not by the start that finishes a delete cut short. Each one is told once, with
/// the game it holds and the folder it lies in, in the flow where it happens: the new game's slot screen before the
/// set-up, the title at the start, the delete's question. Every case runs through the real start and then Continue,
/// New Game or the delete by keys, and a second start after it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetAsideKeptAndToldTests
{
    private const string OptionsPath = "save/setting/setting.data";

    /// <summary>A set-aside the player must be told of: its words' row, its folder under the root, its game's name (null: unread).</summary>
    internal sealed record Told(int Row, string Folder, string? Game, int Loop = 1, string? File = null);

    private enum Act { Continue, NewGameSlot0, NewGameSlot1, NewGameSlot2, DeleteSlot0, OverwriteSlot0, DeleteSlot0FromContinue }

    private sealed record Case(string What, Action<string> Make, Act Act, Told[] Notices, bool KeptOnDelete = false);

    // ------------------------------------------------------------------ the folders the cases start from

    /// <summary>Slot 0 played by Ann; its auto file then changed by hand, so the start's mend sets its snapshot aside.</summary>
    private static void MendedAtStart(string dir)
    {
        string json = StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        var tree = JsonNode.Parse(json)!.AsObject();
        tree["pellExp"] = 999;
        File.WriteAllBytes(Path.Combine(dir, "save/slot0/auto.data"), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
    }

    /// <summary>Slot 0 played by Ann, with copies set aside and told before: the new game's and the mend's names.</summary>
    private static void WithCopiesToldBefore(string dir)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        // of bytes no other file holds: an earlier game of Ann's
        foreach (var (from, to, exp) in new[] { ("past/0204.data", "auto.data.aside", 4242), ("past/0120.data", "past/0120.data.aside.1", 4343) })
        {
            var tree = JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, "save/slot0", from))))!.AsObject();
            tree["pellExp"] = exp;
            File.WriteAllBytes(Path.Combine(dir, "save/slot0", to), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
        }
    }

    /// <summary>As <see cref="WithCopiesToldBefore"/>, its delete cut short after the options were written.</summary>
    private static void DeleteCutShort(string dir)
    {
        WithCopiesToldBefore(dir);
        var t = Options(dir);
        t["usedSlot"]![0] = false;
        t["slotParam"]![0]!["detail"] = "";
        WriteOptions(dir, t);
        Directory.Move(Path.Combine(dir, "save/slot0"), Path.Combine(dir, "save/slot0" + SaveDataManager.DeletingSuffix));
    }

    /// <summary>Slot 0's files all refused by the load, with the options calling it unused.</summary>
    private static void RefusedFolder(string dir, bool readable)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        foreach (string f in Directory.EnumerateFiles(Path.Combine(dir, "save/slot0"), "*.data", SearchOption.AllDirectories))
        {
            if (!readable)
            {
                File.WriteAllBytes(f, File.ReadAllBytes(f)[..^16]);
                continue;
            }
            // decoded whole, but at a point no game is saved at: the load refuses it
            var tree = JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(f)))!.AsObject();
            tree["day"] = 0;
            File.WriteAllBytes(f, HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
        }
        var t = Options(dir);
        t["usedSlot"]![0] = false;
        t["slotParam"]![0]!["detail"] = "";
        WriteOptions(dir, t);
    }

    /// <summary>Ann in slot 0, Bob in slot 1 (loop 2); Bob's auto file copied into the options' place.</summary>
    private static void BobInOptionsPlace(string dir, bool folderGone, int damagedBefore)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        MakeBob(dir);
        for (int n = 0; n < damagedBefore; n++) File.WriteAllBytes(Path.Combine(dir, SaveDataManager.DamagedSettingName(n).TrimStart('/')), [(byte)n]);
        File.Copy(Path.Combine(dir, "save/slot1/auto.data"), Path.Combine(dir, OptionsPath), true);
        if (folderGone) Directory.Delete(Path.Combine(dir, "save/slot1"), true);
    }

    /// <summary>
    /// Every set-aside options name taken, an older build's copy of Bob's game at the one the rotation drops first,
    /// and an options file that cannot be read.
    /// </summary>
    private static void OlderBuildsGameInRotation(string dir, int at)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        MakeBob(dir);
        for (int n = 0; n < SaveDataManager.DamagedSettingKeep; n++)
        {
            string name = Path.Combine(dir, SaveDataManager.DamagedSettingName(n).TrimStart('/'));
            if (n == at) File.Copy(Path.Combine(dir, "save/slot1/auto.data"), name);
            else File.WriteAllBytes(name, [(byte)n]);
        }
        Directory.Delete(Path.Combine(dir, "save/slot1"), true);
        File.WriteAllBytes(Path.Combine(dir, OptionsPath), [1, 2, 3]);
    }

    private static void MakeBob(string dir)
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        Assert.True(m.CreateNewSlot(1));
        var img = m.m_saveDataImage;
        img.loop = 2;
        img.day = 2;
        img.state = 20;
        SaveKillScript.SeatNine(img);
        m.m_gameData.pellName = "Bob";
        Assert.True(m.SaveData(0));
    }

    private static JsonObject Options(string dir)
        => JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, OptionsPath))))!.AsObject();

    private static void WriteOptions(string dir, JsonObject tree)
        => File.WriteAllBytes(Path.Combine(dir, OptionsPath), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));

    // ------------------------------------------------------------------ the cases

    private static readonly Told AnnsMendedCopy = new(SetAsideWords.CopyRow, "save/slot0", "Ann");
    private static readonly Told BobInTheOptionsPlace = new(SetAsideWords.OptionsPlaceRow, "save/setting", "Bob", 2, "setting.data.game");

    private static readonly Case[] Cases =
    [
        new("the start's mend sets a snapshot aside; Continue", MendedAtStart, Act.Continue, [AnnsMendedCopy]),
        new("the start's mend sets a snapshot aside; the slot deleted", MendedAtStart, Act.DeleteSlot0, [AnnsMendedCopy], KeptOnDelete: true),
        new("the start's mend sets a snapshot aside; the slot overwritten by a new game", MendedAtStart, Act.OverwriteSlot0, [AnnsMendedCopy], KeptOnDelete: true),
        new("copies set aside before; the slot deleted", WithCopiesToldBefore, Act.DeleteSlot0, [], KeptOnDelete: true),
        new("copies set aside before; the slot overwritten by a new game", WithCopiesToldBefore, Act.OverwriteSlot0, [], KeptOnDelete: true),
        new("copies set aside before; Continue", WithCopiesToldBefore, Act.Continue, []),
        new("copies set aside before; the slot deleted from Continue", WithCopiesToldBefore, Act.DeleteSlot0FromContinue, [], KeptOnDelete: true),
        new("the start's mend sets a snapshot aside; the slot deleted from Continue", MendedAtStart, Act.DeleteSlot0FromContinue, [AnnsMendedCopy],
            KeptOnDelete: true),
        new("a delete cut short with copies in its folder; New Game there", DeleteCutShort, Act.NewGameSlot0, []),
        new("a new game over a folder of refused files that read as a game", d => RefusedFolder(d, readable: true), Act.NewGameSlot0,
            [new(SetAsideWords.CopyRow, "save/slot0", "Ann")]),
        new("a new game over a folder of files that cannot be read", d => RefusedFolder(d, readable: false), Act.NewGameSlot0,
            [new(SetAsideWords.CopyRow, "save/slot0", null)]),
        new("a game's file in the options' place, its folder gone; New Game", d => BobInOptionsPlace(d, folderGone: true, 0), Act.NewGameSlot1,
            [BobInTheOptionsPlace]),
        new("a game's file in the options' place with every set-aside name taken; Continue", d => BobInOptionsPlace(d, folderGone: true, SaveDataManager.DamagedSettingKeep),
            Act.Continue, [BobInTheOptionsPlace]),
        new("a game's file in the options' place, its folder there; New Game", d => BobInOptionsPlace(d, folderGone: false, 0), Act.NewGameSlot2,
            [BobInTheOptionsPlace]),
        new("an older build's game at the set-aside name the rotation drops; Continue", d => OlderBuildsGameInRotation(d, 1), Act.Continue,
            [BobInTheOptionsPlace]),
        new("an older build's game at the last set-aside name; New Game", d => OlderBuildsGameInRotation(d, SaveDataManager.DamagedSettingKeep - 1), Act.NewGameSlot1,
            [BobInTheOptionsPlace]),
    ];

    public static TheoryData<string> CaseNames() => [.. Cases.Select(c => c.What)];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void No_copy_set_aside_is_deleted_by_the_game_and_each_is_told_once_where_it_lies(string what)
    {
        var c = Cases.Single(k => k.What == what);
        using var dir = new TempDir();
        c.Make(dir.Path);
        var before = PlayersFiles(dir.Path);
        var seen = new List<string>();
        // What the player's yes to a delete removes: the game files of the slot it names (of a delete answered
        // before the start, what its folder set aside still holds).
        List<byte[]> answered = [.. before.Where(f => f.Key.Contains(SaveDataManager.DeletingSuffix + "/", StringComparison.Ordinal) && !IsKeptName(f.Key)).Select(f => f.Value)];

        using (var run = new TitleRun(dir.Path))
        {
            seen.AddRange(TitleNotices(run));
            var title = (TitleScreen)run.Top(0)!;
            switch (c.Act)
            {
                case Act.Continue:
                    ContinueAnn(run, what);
                    break;
                case Act.NewGameSlot0:
                case Act.NewGameSlot1:
                case Act.NewGameSlot2:
                    if (title.ContinueShown) run.Tap(Key.UpArrow);
                    run.OpenSetUp(c.Act - Act.NewGameSlot0);
                    seen.AddRange(run.SlotNotices.Select(Flat));
                    break;
                case Act.DeleteSlot0:
                case Act.OverwriteSlot0:
                case Act.DeleteSlot0FromContinue:
                {
                    // the slot's own game files: the ones the player's yes deletes
                    answered = [.. answered, .. PlayersFiles(dir.Path)
                        .Where(f => f.Key.StartsWith("save/slot0/", StringComparison.Ordinal) && !IsKeptName(f.Key)).Select(f => f.Value)];
                    if (c.Act != Act.DeleteSlot0FromContinue) run.Tap(Key.UpArrow);
                    run.Tap(Key.Enter);
                    SlotScreen create = c.Act == Act.DeleteSlot0FromContinue ? run.UntilScreen<LoadSlotScreen>(200) : run.UntilScreen<CreateSlotScreen>(200);
                    run.Play.Run(6);
                    for (int i = 0; i < 3 && create.selectTgt != 0; i++) run.Tap(Key.UpArrow);
                    Assert.True(create.CursorSlotOccupied, what + ": slot 0 is not shown in use");
                    run.Tap(c.Act == Act.OverwriteSlot0 ? Key.Enter : Key.A);
                    run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, "the question");
                    var question = (YesNoDialogScreen)run.Top(SlotScreen.DialogLayer)!;
                    run.Play.Run(30);
                    var lines = TitleRun.DialogLines(question);
                    Assert.True(lines.Length <= YesNoDialogScreen.MostLines, $"{what}: the question takes {lines.Length} lines");
                    seen.Add(string.Concat(lines));
                    string kept = Flat(Expected.KeptOnDelete(1, dir.Full("save/slot0")));
                    Assert.True(c.KeptOnDelete == seen[^1].Contains(kept, StringComparison.Ordinal),
                        $"{what}: the question reads \"{seen[^1]}\"; where the copies stay is {(c.KeptOnDelete ? "not " : "")}said");
                    run.Tap(Key.Enter);
                    if (c.Act != Act.OverwriteSlot0)
                        run.Until(() => !run.Sdm.IsSlotExist(0) && run.Top(SlotScreen.DialogLayer) is null && create.m_saveState == Screen.SaveState.None && run.Idle,
                            900, "the delete");
                    else
                    {
                        run.PastSlotNotices();
                        seen.AddRange(run.SlotNotices.Select(Flat));
                    }
                    Assert.False(File.Exists(dir.Full("save/slot0/past/0304.data")), what + ": the slot's game is still there");
                    break;
                }
            }
            Assert.False(run.Sdm.SetAsideToTell, what + ": a copy set aside is left untold");
        }

        // every file of the player's is at its path or set aside, byte for byte, but those the player's yes deleted
        var after = PlayersFiles(dir.Path);
        foreach (var (path, bytes) in before)
        {
            if (answered.Any(a => a.AsSpan().SequenceEqual(bytes))) continue;
            bool there = after.TryGetValue(path, out var now) && now.AsSpan().SequenceEqual(bytes);
            bool setAside = after.Any(a => IsKeptName(a.Key) && a.Value.AsSpan().SequenceEqual(bytes));
            Assert.True(there || setAside, $"{what}: {path} ({bytes.Length} bytes) is gone");
        }

        // The next start tells nothing more; Continue still offers what is left.
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.True(run.Top(TitleScreen.NoticeLayer) is null,
                $"{what}: told again at the next start: {(run.Top(TitleScreen.NoticeLayer) is { } n ? string.Concat(TitleRun.DialogLines(n)) : "")}");
        }

        // each set-aside told once, with its game and the folder it lies in
        foreach (var told in c.Notices)
        {
            var pattern = Expected.Notice(told, 1, dir.Path);
            int times = seen.Count(s => pattern.IsMatch(s));
            Assert.True(times == 1, $"{what}: the copy in {told.Folder} is told {times} times; the player read:\n{string.Join("\n", seen)}\nwanted: {pattern}");
            Assert.True(after.Keys.Any(k => k.StartsWith(told.Folder + "/", StringComparison.Ordinal) && IsKeptName(k)),
                $"{what}: nothing set aside lies in {told.Folder}");
        }
        int notices = seen.Count(s => Regex.IsMatch(s, "kept aside:|was kept:"));
        Assert.True(notices == c.Notices.Length, $"{what}: {notices} notices of copies set aside; the player read:\n{string.Join("\n", seen)}");
    }

    /// <summary>
    /// A new game that sets a game aside is told on its slot screen, before the set-up; when the process ends first, the
    /// next start tells it on the title, once, and not again after that.
    /// </summary>
    [Fact]
    public void A_new_games_set_aside_left_untold_by_a_stop_is_told_at_the_next_start_once()
    {
        using var dir = new TempDir();
        RefusedFolder(dir.Path, readable: true);
        var pattern = Expected.Notice(new Told(SetAsideWords.CopyRow, "save/slot0", "Ann"), 1, dir.Path);
        using (var run = new TitleRun(dir.Path))
        {
            Assert.False(((TitleScreen)run.Top(0)!).ContinueShown);
            run.Tap(Key.Enter);
            var create = run.UntilScreen<CreateSlotScreen>(200);
            run.Play.Run(6);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 900, "the notice after the new game");
            run.Play.Run(30);
            Assert.Matches(pattern, string.Concat(TitleRun.DialogLines(run.Top(SlotScreen.DialogLayer)!)));
            Assert.Null(run.Top(0) as PellSetScreen);
            // the process ends with the notice open
        }
        Assert.True(File.Exists(dir.Full(SaveDataManager.UntoldPath)));
        using (var run = new TitleRun(dir.Path))
        {
            var seen = TitleNotices(run);
            Assert.Single(seen);
            Assert.Matches(pattern, seen[0]);
        }
        Assert.False(File.Exists(dir.Full(SaveDataManager.UntoldPath)));
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
        }
    }

    /// <summary>
    /// An options file that cannot be set aside because every name it could take is taken (a game's file in its
    /// place, or a file that cannot be read) stays as it is, byte for byte, and the title says so: what it is, why it
    /// stays, and its folder, in every language; never that the settings were made again. No file set aside is
    /// deleted to make room.
    /// </summary>
    [Theory]
    [InlineData(true, DeviceLanguage.English, 1)]
    [InlineData(true, DeviceLanguage.Japanese, 2)]
    [InlineData(true, DeviceLanguage.ChineseSimplified, 3)]
    [InlineData(false, DeviceLanguage.English, 1)]
    [InlineData(false, DeviceLanguage.Japanese, 2)]
    [InlineData(false, DeviceLanguage.ChineseSimplified, 3)]
    public void An_options_file_with_every_name_taken_stays_and_the_title_says_why(bool game, DeviceLanguage language, int column)
    {
        using var dir = new TempDir();
        BobInOptionsPlace(dir.Path, folderGone: true, 0);
        if (!game) File.WriteAllBytes(dir.Full(OptionsPath), [1, 2, 3]);
        for (int n = 0; n < SaveDataManager.SetAsideKeep; n++)
            File.WriteAllBytes(dir.Full((game ? SaveDataManager.GameInSettingName(n) : SaveDataManager.DamagedSettingName(n)).TrimStart('/')), [(byte)n, 7]);
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        List<string> seen;
        using (var run = new TitleRun(dir.Path, language: language))
        {
            run.Play.Run(5);
            var lines = TitleRun.DialogLines(run.Top(TitleScreen.NoticeLayer)!);
            seen = TitleNotices(run);
            Assert.True(lines.Length <= YesNoDialogScreen.MostLines, $"the notice takes {lines.Length} lines: {string.Join(" | ", lines)}");
            SetAsideWordsLayoutTests.SetAsideNamesWhole(lines, "the settings notice");
            int row = game ? SetAsideWords.GameKeptInOptionsPlaceRow : SetAsideWords.UnreadableKeptInPlaceRow;
            foreach (string fixedLine in Expected.Row(row, column).Split('\n').Where(l => !l.Contains('{')))
                Assert.True(lines.Contains(fixedLine), $"\"{fixedLine}\" is not a line of the notice: {string.Join(" | ", lines)}");
            Assert.Contains(Flat(Expected.Row(game ? SetAsideWords.GameNamesTakenRow : SetAsideWords.DamagedNamesTakenRow, column)), seen[0]);
            string full = Path.GetFullPath(dir.Full("save/setting"));
            Assert.Contains(full[full.LastIndexOf(Path.DirectorySeparatorChar, full.LastIndexOf(Path.DirectorySeparatorChar) - 1)..], seen[0]);
            Assert.DoesNotContain(Expected.Row(0, column).Split('\n')[1], string.Concat(seen));
            // a game saved this run does not write the options over it
            Assert.True(run.Sdm.CreateNewSlot(0));
        }
        var after = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        foreach (var (path, bytes) in before)
            if (!path.Contains("slot0"))
                Assert.True(after.TryGetValue(path, out var now) && now.AsSpan().SequenceEqual(bytes), path + " changed");
    }

    /// <summary>
    /// A new game over a folder of a game the load refuses, stopped after its set-aside (before its first write, or
    /// between its auto file and its loop start): the next start sets nothing aside a second time (no two copies set
    /// aside hold the same bytes) and tells once what was the player's, the game the folder held.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_after_a_new_game_cut_short_sets_nothing_aside_twice_and_tells_the_players_game(bool autoWritten)
    {
        using var dir = new TempDir();
        RefusedFolder(dir.Path, readable: true);
        byte[] options = File.ReadAllBytes(dir.Full(OptionsPath));
        byte[] loopStart = File.ReadAllBytes(dir.Full("save/slot0/0100.data"));
        byte[] auto = File.ReadAllBytes(dir.Full("save/slot0/auto.data"));
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // the stop: the options not written, the loop start (and the auto file) not yet replaced
        File.WriteAllBytes(dir.Full(OptionsPath), options);
        File.WriteAllBytes(dir.Full("save/slot0/0100.data"), loopStart);
        if (!autoWritten) File.WriteAllBytes(dir.Full("save/slot0/auto.data"), auto);
        Assert.True(File.Exists(dir.Full(SaveDataManager.UntoldPath)));

        var pattern = Expected.Notice(new Told(SetAsideWords.CopyRow, "save/slot0", "Ann"), 1, dir.Path);
        using (var run = new TitleRun(dir.Path))
        {
            Assert.Equal(autoWritten, run.Sdm.IsSlotExist(0));
            var seen = TitleNotices(run);
            Assert.True(seen.Count == 1 && pattern.IsMatch(seen[0]), "the player read:\n" + string.Join("\n", seen) + "\nwanted: " + pattern);
        }
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
            // the new game again, where the start left the slot unused: what it would set aside is kept already
            if (!autoWritten)
            {
                run.OpenSetUp(0);
                Assert.Empty(run.SlotNotices);
            }
        }
        var kept = PlayersFiles(dir.Path).Where(f => IsKeptName(f.Key)).ToArray();
        foreach (var a in kept)
            foreach (var b in kept)
                Assert.False(string.CompareOrdinal(a.Key, b.Key) < 0 && Original(a.Key) == Original(b.Key) && a.Value.AsSpan().SequenceEqual(b.Value),
                    $"{a.Key} and {b.Key} are the same copy");
        static string Original(string kept) => kept[..kept.LastIndexOf(SaveDataManager.SetAsideSuffix, StringComparison.Ordinal)];
        Assert.Contains(kept, f => f.Value.AsSpan().SequenceEqual(loopStart));
        Assert.Contains(kept, f => f.Value.AsSpan().SequenceEqual(auto));
    }

    /// <summary>
    /// The list of copies to tell with its lines repeated (a fault's or a hand's: the same copy under the other kind,
    /// the same line five times, twenty thousand times within the size the list is read to) tells each copy once, and
    /// the next start tells nothing.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(20_000, false)]
    [InlineData(3, true)]
    public void A_copy_listed_many_times_is_told_once(int times, bool alsoAsTheOtherKind)
    {
        using var dir = new TempDir();
        WithCopiesToldBefore(dir.Path);
        string line = "copy\t/save/slot0\t/save/slot0/auto.data.aside\n";
        string text = string.Concat(Enumerable.Repeat(line, times));
        if (alsoAsTheOtherKind) text += "options\t/save/slot0\t/save/slot0/auto.data.aside\n" + line;
        Assert.True(text.Length < 1 << 20);
        File.WriteAllText(dir.Full(SaveDataManager.UntoldPath), text);
        var pattern = Expected.Notice(new Told(SetAsideWords.CopyRow, "save/slot0", "Ann"), 1, dir.Path);
        using (var run = new TitleRun(dir.Path))
        {
            var seen = TitleNotices(run);
            Assert.True(seen.Count == 1 && pattern.IsMatch(seen[0]), $"{times} lines: the player read:\n{string.Join("\n", seen)}");
            Assert.False(run.Sdm.SetAsideToTell);
        }
        Assert.False(File.Exists(dir.Full(SaveDataManager.UntoldPath)));
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
        }
    }

    /// <summary>
    /// A slot whose auto file and newest snapshot are refused goes on from the snapshot before them; that game's first
    /// save sets the two refused files aside, and the next start tells them once, with the folder they lie in, even
    /// though the process that set them aside never showed a notice.
    /// </summary>
    [Fact]
    public void A_continued_games_first_save_sets_the_refused_files_aside_and_the_next_start_tells_them_once()
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        foreach (string f in new[] { "save/slot0/auto.data", "save/slot0/past/0304.data" })
            File.WriteAllBytes(dir.Full(f), File.ReadAllBytes(dir.Full(f))[..^16]);
        var before = PlayersFiles(dir.Path);

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        var img = m.m_saveDataImage;
        (img.day, img.state) = ((byte)3, (byte)4);
        img.pellExp = 5151;
        Assert.True(m.SaveData(0));
        Assert.True(File.Exists(dir.Full(SaveDataManager.UntoldPath)), "the copies set aside are not listed to tell");

        var after = PlayersFiles(dir.Path);
        foreach (var (path, bytes) in before)
            Assert.True(after.Any(a => a.Value.AsSpan().SequenceEqual(bytes)), path + " is gone");

        var pattern = Expected.Notice(new Told(SetAsideWords.CopyRow, "save/slot0", null), 1, dir.Path);
        using (var run = new TitleRun(dir.Path))
        {
            var seen = TitleNotices(run);
            Assert.True(seen.Count(s => pattern.IsMatch(s)) == 1, "the player read:\n" + string.Join("\n", seen) + "\nwanted: " + pattern);
        }
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
        }
    }

    /// <summary>
    /// The same game's file found in the options' place at three starts is kept three times, under names of its own, and
    /// told each time: no start deletes one kept before.
    /// </summary>
    [Fact]
    public void A_games_file_in_the_options_place_at_every_start_is_kept_each_time()
    {
        using var dir = new TempDir();
        BobInOptionsPlace(dir.Path, folderGone: false, SaveDataManager.DamagedSettingKeep);
        byte[] bob = File.ReadAllBytes(dir.Full("save/slot1/auto.data"));
        for (int start = 0; start < 3; start++)
        {
            if (start > 0) File.Copy(dir.Full("save/slot1/auto.data"), dir.Full(OptionsPath), true);
            using var run = new TitleRun(dir.Path);
            var seen = TitleNotices(run);
            Assert.Matches(Expected.Notice(BobInTheOptionsPlace with { File = Path.GetFileName(SaveDataManager.GameInSettingName(start)) }, 1, dir.Path),
                Assert.Single(seen, s => s.Contains("was kept:", StringComparison.Ordinal)));
        }
        for (int n = 0; n < 3; n++) Assert.Equal(bob, File.ReadAllBytes(dir.Full(SaveDataManager.GameInSettingName(n))));
        for (int n = 0; n < SaveDataManager.DamagedSettingKeep; n++) Assert.Equal([(byte)n], File.ReadAllBytes(dir.Full(SaveDataManager.DamagedSettingName(n))));
    }

    /// <summary>
    /// The copies set aside in one folder that hold two games (Bob's and Cid's snapshots among Ann's, set aside by the
    /// first save of Ann's game): the next start names each game in a notice of its own, in every language, once.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, 1)]
    [InlineData(DeviceLanguage.Japanese, 2)]
    [InlineData(DeviceLanguage.ChineseSimplified, 3)]
    public void Each_game_kept_in_a_folder_is_named_in_a_notice_of_its_own(DeviceLanguage language, int column)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        OtherGamesAtEveryStartTests.Rewrite(dir.Path, "past/0204.data", "past/0204.data", t => t["pellName"] = "Bob");
        OtherGamesAtEveryStartTests.Rewrite(dir.Path, "past/0120.data", "past/0120.data", t => { t["pellName"] = "Cid"; t["loop"] = 3; });
        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadNewestGame(0, out _));
        (m.m_saveDataImage.day, m.m_saveDataImage.state) = ((byte)3, (byte)20);
        Assert.True(m.SaveData(0));

        using (var run = new TitleRun(dir.Path, language: language))
        {
            var seen = TitleNotices(run);
            foreach (var (name, loop) in new[] { ("Bob", 1), ("Cid", 3) })
            {
                var pattern = Expected.Notice(dir.Path, SetAsideWords.CopyRow, column, name, loop, "save/slot0", null);
                Assert.True(seen.Count(pattern.IsMatch) == 1, $"{name}'s game is not told once; the player read:\n{string.Join("\n", seen)}\nwanted: {pattern}");
            }
            Assert.Equal(2, seen.Count);
            Assert.False(run.Sdm.SetAsideToTell);
        }
        using (var run = new TitleRun(dir.Path))
        {
            run.Play.Run(30);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
        }
    }

    /// <summary>
    /// A new game over a folder of refused files of two players sets both aside, and its slot screen names each game in
    /// a notice of its own before the set-up; the unnamed set-up of loop 0 among them is told with the game it began.
    /// </summary>
    [Fact]
    public void A_new_games_set_aside_of_two_games_names_each_on_its_slot_screen()
    {
        using var dir = new TempDir();
        RefusedFolder(dir.Path, readable: true);
        OtherGamesAtEveryStartTests.Rewrite(dir.Path, "past/0220.data", "past/0220.data", t => t["pellName"] = "Bob");
        using var run = new TitleRun(dir.Path);
        Assert.False(((TitleScreen)run.Top(0)!).ContinueShown);
        run.OpenSetUp(0);
        var seen = run.SlotNotices.Select(Flat).ToList();
        foreach (var name in new[] { "Ann", "Bob" })
        {
            var pattern = Expected.Notice(new Told(SetAsideWords.CopyRow, "save/slot0", name), 1, dir.Path);
            Assert.True(seen.Count(pattern.IsMatch) == 1, $"{name}'s game is not told once; the player read:\n{string.Join("\n", seen)}");
        }
        Assert.Equal(2, seen.Count);
        Assert.False(run.Sdm.SetAsideToTell);
    }

    /// <summary>The notices and the delete's question in every language: each fixed line of its row whole, every word there.</summary>
    [Theory]
    [InlineData(DeviceLanguage.English, 1)]
    [InlineData(DeviceLanguage.Japanese, 2)]
    [InlineData(DeviceLanguage.ChineseSimplified, 3)]
    public void The_words_of_a_copy_set_aside_fit_their_window_in_every_language(DeviceLanguage language, int column)
    {
        using var dir = new TempDir();
        BobInOptionsPlace(dir.Path, folderGone: true, 0);
        File.Copy(dir.Full("save/slot0/past/0204.data"), dir.Full("save/slot0/auto.data.aside"));
        using var run = new TitleRun(dir.Path, language: language);
        var read = new List<(string[] Lines, int Row)>();
        run.Until(() => run.Top(TitleScreen.NoticeLayer) is YesNoDialogScreen, 60, "the settings notice");
        read.Add((run.CloseNotice(run.Top(TitleScreen.NoticeLayer)!), SetAsideWords.GameInOptionsPlaceRow));
        run.Until(() => run.Top(TitleScreen.NoticeLayer) is YesNoDialogScreen, 60, "the notice of the kept game");
        var kept = run.CloseNotice(run.Top(TitleScreen.NoticeLayer)!);
        read.Add((kept, SetAsideWords.OptionsPlaceRow));
        Assert.True(Expected.Notice(BobInTheOptionsPlace, column, dir.Path).IsMatch(string.Concat(kept)), "the notice reads: " + string.Join(" | ", kept));
        run.Play.Run(10);
        Assert.Null(run.Top(TitleScreen.NoticeLayer));

        // the delete's question of slot 0 names where its copy stays
        run.Tap(Key.UpArrow);
        run.Tap(Key.Enter);
        var create = run.UntilScreen<CreateSlotScreen>(200);
        run.Play.Run(6);
        run.Tap(Key.A);
        run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen, 120, "the delete question");
        run.Play.Run(30);
        var question = TitleRun.DialogLines(run.Top(SlotScreen.DialogLayer)!);
        Assert.Matches(Expected.KeptOnDeleteAtEnd(column, dir.Full("save/slot0")), string.Concat(question));
        read.Add((question, SetAsideWords.KeptOnDeleteRow));
        run.Tap(Key.Z);

        foreach (var (lines, row) in read)
        {
            Assert.True(lines.Length <= YesNoDialogScreen.MostLines, $"row {row} takes {lines.Length} lines: {string.Join(" | ", lines)}");
            foreach (string fixedLine in Expected.Row(row, column).Split('\n').Where(l => !l.Contains('{')))
                Assert.True(lines.Contains(fixedLine), $"row {row}: \"{fixedLine}\" is broken: {string.Join(" | ", lines)}");
        }
    }

    // ------------------------------------------------------------------ helpers

    // Continue by keys, slot 0: Ann's game loads.
    private static void ContinueAnn(TitleRun run, string what)
    {
        var title = (TitleScreen)run.Top(0)!;
        Assert.True(title.ContinueShown, what + ": Continue is not offered");
        run.Tap(Key.Enter);
        var load = run.UntilScreen<LoadSlotScreen>(200);
        run.Play.Run(6);
        for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
        Assert.True(load.CursorSlotOccupied, what + ": slot 0 is not offered");
        run.Tap(Key.Enter);
        run.Until(() => run.Top(50001) is LoadingScreen, 120, "the loading screen");
        run.Until(() => run.Sdm.m_saveDataImage.pellName == "Ann" && run.Sdm.GetCurrentSlotId() == 0, 600, what + ": Ann's game loaded");
    }

    // Every notice the title shows at the start, read and closed by Enter.
    internal static List<string> TitleNotices(TitleRun run)
    {
        var seen = new List<string>();
        run.Play.Run(5);
        for (int i = 0; i < 8 && run.Top(TitleScreen.NoticeLayer) is { } notice; i++)
        {
            seen.Add(string.Concat(run.CloseNotice(notice)));
            run.Play.Run(5);
        }
        Assert.Null(run.Top(TitleScreen.NoticeLayer));
        return seen;
    }

    // Every file under the save folder but the options file and the list of what is left to tell, by its path ("/" between parts).
    private static SortedDictionary<string, byte[]> PlayersFiles(string dir)
    {
        var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in StartUpLeavesRefusedSlotsTests.Files(dir))
        {
            string p = path.Replace(Path.DirectorySeparatorChar, '/');
            if (p == OptionsPath || p == SaveDataManager.UntoldPath.TrimStart('/')) continue;
            all[p] = bytes;
        }
        return all;
    }

    // A name a file is kept under when it is set aside.
    private static bool IsKeptName(string path)
    {
        string name = Path.GetFileName(path);
        return SaveDataManager.IsSetAsideFileName(name) || name.StartsWith("setting.data.game", StringComparison.Ordinal)
               || name.StartsWith("setting.data.damaged", StringComparison.Ordinal);
    }

    private static string Flat(string[] lines) => string.Concat(lines);

    private static string Flat(string s) => s.Replace("\n", "");

    /// <summary>The words the player must read, from the rows of the title notice sheet.</summary>
    internal static class Expected
    {
        private const string DateMark = "\u0001";

        /// <summary>A row in a language column (1 English, 2 Japanese, 3 Chinese), its line breaks as "\n".</summary>
        public static string Row(int row, int column)
        {
            string src = Path.Combine(AssetPaths.FindAssetsDirectory()!, "text-src", "tables", "Entity_ScreenText", "26.title.tsv");
            var line = File.ReadLines(src).Single(l => l.StartsWith(row + "\t", StringComparison.Ordinal));
            return line.Split('\t')[column].Replace("\\n", "\n");
        }

        /// <summary>
        /// The notice of a set-aside as a pattern over its lines run together (any time written; in a narrow script, a
        /// long folder path in the time's place).
        /// </summary>
        public static Regex Notice(string dir, int row, int column, string? game, int loop, string folder, string? file)
        {
            const string folderMark = "\u0002";
            string full = Path.GetFullPath(Path.Combine(dir, folder));
            // A folder too long for the window (a deep temporary folder) is shown by its last parts after "~" or "...".
            string tail = Regex.Escape(full[full.LastIndexOf(Path.DirectorySeparatorChar, full.LastIndexOf(Path.DirectorySeparatorChar) - 1)..]);
            string shown = "(?:" + Regex.Escape(full) + "|(?:~|\\.\\.\\.)\\S*" + tail + ")";
            string Text(string date)
            {
                string gameLine = game is null ? Row(SetAsideWords.UnreadRow, column)
                    : string.Format(Row(SetAsideWords.GameRow, column), game, loop, "001", date).Trim(' ', '\u3000');
                return Regex.Escape(Flat(string.Format(Row(row, column), gameLine, folderMark, file ?? ""))).Replace(Regex.Escape(folderMark), shown);
            }
            string dated = Text(DateMark).Replace(Regex.Escape(DateMark), @"\d{4}/\d{2}/\d{2} \d{2}:\d{2}");
            return new Regex(column == 1 || game is null ? "^" + dated + "$" : "^(?:" + dated + "|" + Text("") + ")$");
        }

        public static Regex Notice(Told t, int column, string dir) => Notice(dir, t.Row, column, t.Game, t.Loop, t.Folder, t.File);

        /// <summary>
        /// The end of a delete's question that says where the copies stay: the folder's whole path, or, where the whole
        /// would not fit the window, its last parts after "~" or "...".
        /// </summary>
        public static Regex KeptOnDeleteAtEnd(int column, string folder)
        {
            const string mark = "\u0001";
            string full = Path.GetFullPath(folder);
            string tail = Regex.Escape(full[full.LastIndexOf(Path.DirectorySeparatorChar, full.LastIndexOf(Path.DirectorySeparatorChar) - 1)..]);
            string shown = column == 1 ? Regex.Escape(full) : "(?:" + Regex.Escape(full) + "|(?:~|\\.\\.\\.)\\S*" + tail + ")";
            return new Regex(Regex.Escape(Flat(string.Format(Row(SetAsideWords.KeptOnDeleteRow, column), mark))).Replace(Regex.Escape(mark), shown) + "$");
        }

        public static string KeptOnDelete(int column, string folder) => string.Format(Row(SetAsideWords.KeptOnDeleteRow, column), Path.GetFullPath(folder));
    }
}
