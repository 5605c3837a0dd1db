using System.Text.Json.Nodes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.Screens;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Save;

/// <summary>
/// A new game over a slot folder that was there before sets aside what it would replace. When it fails, at whatever
/// step, the folder is left byte for byte as it was and the next start finds the played game as it was; when it is
/// stopped dead at any write (a kill), every byte of the played game is at its path or set aside, and the game the
/// next start offers is the one Continue loads.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FailedNewGameTests
{
    private const string OptionsPath = "save/setting/setting.data";
    private static readonly string OptionsFile = Path.Combine("save", "setting", "setting.data");

    /// <summary>
    /// A storage that passes everything to another, fails chosen writes and moves, and can stop dead after a number
    /// of changes: every later change fails, as nothing more reaches the disk of a process killed there.
    /// </summary>
    internal sealed class StoppingStorage(IStorage inner) : IStorage
    {
        private readonly object _lock = new();
        /// <summary>The changes still let through (null: no end).</summary>
        public int? ChangesLeft;
        public int Changes;
        public Func<string, bool>? FailWrite;
        public Func<string, bool>? FailMove;

        private void Change(string what, string path, Func<string, bool>? fail = null)
        {
            lock (_lock)
            {
                if (ChangesLeft is int left)
                {
                    if (left <= 0) throw new IOException("stopped before " + what + " " + path);
                    ChangesLeft = left - 1;
                }
                if (fail?.Invoke(path) == true) throw new IOException("injected failure of " + what + " " + path);
                Changes++;
            }
        }

        public string Root => inner.Root;
        public bool FileExists(string path) => inner.FileExists(path);
        public bool DirectoryExists(string path) => inner.DirectoryExists(path);
        public StorageEntryKind EntryKind(string path) => inner.EntryKind(path);
        public DateTime? LastWriteTime(string path) => inner.LastWriteTime(path);
        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);
        public byte[] ReadAllBytes(string path, long maxBytes) => inner.ReadAllBytes(path, maxBytes);
        public IReadOnlyList<string> ListFiles(string directory) => inner.ListFiles(directory);
        public IReadOnlyList<string> ListTemporaryFiles(string directory) => inner.ListTemporaryFiles(directory);
        public IReadOnlyList<string> ListDirectories(string directory) => inner.ListDirectories(directory);
        public string GetFullPath(string path) => inner.GetFullPath(path);

        public void CreateDirectory(string path)
        {
            if (inner.DirectoryExists(path)) return;
            Change("make", path);
            inner.CreateDirectory(path);
        }

        public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
        {
            Change("write", path, FailWrite);
            inner.WriteAllBytes(path, data);
        }

        public void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes)
        {
            Change("append", path, FailWrite);
            inner.AppendToFile(path, data, maxBytes);
        }

        public void DeleteFile(string path)
        {
            Change("delete", path);
            inner.DeleteFile(path);
        }

        public void DeleteDirectory(string path)
        {
            Change("delete", path);
            inner.DeleteDirectory(path);
        }

        public void Move(string from, string to)
        {
            Change("move", from, FailMove);
            inner.Move(from, to);
        }
    }

    private static JsonObject OptionsTree(string dir)
        => JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, OptionsPath))))!.AsObject();

    // The folders a new game in slot 0 goes over: whether Ann's game there loads (the running game calling the slot
    // unused), or every file of it is refused by the load (the options calling the slot unused, so New Game by keys
    // reaches it without a question).
    private static void MakeFolder(string dir, bool playable)
    {
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir);
        if (playable) return;
        foreach (string f in Directory.EnumerateFiles(Path.Combine(dir, "save/slot0"), "*.data", SearchOption.AllDirectories))
            File.WriteAllBytes(f, File.ReadAllBytes(f)[..^16]);
        var t = OptionsTree(dir);
        t["usedSlot"]![0] = false;
        t["slotParam"]![0]!["detail"] = "";
        File.WriteAllBytes(Path.Combine(dir, OptionsPath), HostileSaveTests.Wrap(BinarySerializer.Serialize(t.ToJsonString())));
    }

    // A manager over the folder as a running game that calls slot 0 unused has it.
    private static SaveDataManager ManagerCallingSlot0Unused(IStorage storage)
    {
        var m = SaveFixture.NewManager(storage);
        m.m_prefDataImage.usedSlot[0] = false;
        return m;
    }

    // The ways the new game's first steps fail.
    private static readonly (string What, Action<StoppingStorage> Arm)[] Failures =
    [
        ("the options cannot be written", s => s.FailWrite = p => p.EndsWith("/setting.data", StringComparison.Ordinal)),
        ("the auto file cannot be written", s => s.FailWrite = p => p.EndsWith("/auto.data", StringComparison.Ordinal)),
        ("the loop start cannot be written", s => s.FailWrite = p => p.EndsWith("/0100.data", StringComparison.Ordinal)),
        ("the auto file cannot be set aside", s => s.FailWrite = p => p.EndsWith("/auto.data" + SaveDataManager.SetAsideSuffix, StringComparison.Ordinal)),
        ("the loop start cannot be set aside", s => s.FailWrite = p => p.EndsWith("/0100.data" + SaveDataManager.SetAsideSuffix, StringComparison.Ordinal)),
        ("a snapshot cannot be set aside", s => s.FailMove = p => p.EndsWith("/past/0220.data", StringComparison.Ordinal)),
    ];

    public static TheoryData<string, bool> FailureCases()
    {
        var d = new TheoryData<string, bool>();
        foreach (var (what, _) in Failures)
        {
            d.Add(what, true);
            d.Add(what, false);
        }
        return d;
    }

    /// <summary>New Game by keys over a folder of refused files whose every name to set the auto file aside under
    /// is taken: nothing changes, and the notice says why and where, whole, in every language.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_game_stopped_by_every_set_aside_name_taken_says_why_and_where(int language)
    {
        using var dir = new TempDir();
        MakeFolder(dir.Path, playable: false);
        for (int n = 0; n < SaveDataManager.SetAsideKeep; n++)
            File.WriteAllBytes(Path.Combine(dir.Path, "save/slot0", SaveDataManager.SetAsideName("auto.data", n)), [(byte)n]);
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        int was = Setting.language;
        try
        {
            using var run = new TitleRun(dir.Path, language: language switch { 0 => DeviceLanguage.Japanese, 1 => DeviceLanguage.English, _ => DeviceLanguage.ChineseSimplified });
            run.Tap(Key.Enter);
            var create = run.UntilScreen<CreateSlotScreen>(200);
            run.Play.Run(5);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen || run.Top(0) is PellSetScreen, 900, "the cannot-create notice");
            var notice = Assert.IsType<YesNoDialogScreen>(run.Top(SlotScreen.DialogLayer));
            run.Play.Run(30);
            var rm = run.App.m_resourceManager!;
            string folder = Path.GetFullPath(Path.Combine(dir.Path, "save/slot0"));
            string said = string.Concat(TitleRun.DialogLines(notice));
            // whole (no line dropped), the words of both rows and the folder's own last parts
            Assert.Equal(CreateSlotScreen.CannotCreateNotice(rm, folder).Replace("\n", ""), said);
            Assert.StartsWith(rm.GetScreenText(1, 5), said);
            foreach (string part in rm.GetScreenText(1, CreateSlotScreen.NamesTakenRow).Split("{0}")) Assert.Contains(part.Replace("\n", ""), said);
            Assert.Contains("/save/slot0", said);
            Assert.True(TitleRun.DialogLines(notice).Length <= YesNoDialogScreen.MostLines);
            SetAsideWordsLayoutTests.SetAsideNamesWhole(TitleRun.DialogLines(notice), "the cannot-create notice");
            // what the player is told to do gets the new game made, not a save
            Assert.EndsWith(rm.GetScreenText(1, CreateSlotScreen.NamesTakenRow).Split('\n')[^1], said);
            Assert.False(run.Sdm.IsSlotExist(0));
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is null && create.m_saveState == Screen.SaveState.None, 120, "back from the notice");
        }
        finally { Setting.language = was; }
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), "after the new game that stopped");
    }

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failed_new_game_over_a_folder_leaves_it_byte_for_byte_as_it_was(string what, bool playable)
    {
        using var dir = new TempDir();
        MakeFolder(dir.Path, playable);
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        var storage = new StoppingStorage(new DirectoryStorage(dir.Path));
        string where = what + (playable ? ", over a game that loads" : ", over refused files");

        if (playable)
        {
            var m = ManagerCallingSlot0Unused(storage);
            Failures.Single(f => f.What == what).Arm(storage);
            Assert.False(m.CreateNewSlot(0), where + ": the new game reports success");
            Assert.False(m.IsSlotExist(0));
            // what went back is off the list of copies to tell at once, before anything looks at it
            StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), where + ", before anything looks at the list");
            Assert.False(m.SetAsideToTell, where + ": a copy is told set aside");
        }
        else
        {
            // New Game by keys on the slot shown empty: the cannot-create notice, and the title's menu again
            using var run = new TitleRun(dir.Path, storage: storage);
            var title = (TitleScreen)run.Top(0)!;
            Assert.False(title.ContinueShown);
            Failures.Single(f => f.What == what).Arm(storage);
            run.Tap(Key.Enter);
            var create = run.UntilScreen<CreateSlotScreen>(200);
            run.Play.Run(5);
            Assert.Equal(0, create.selectTgt);
            Assert.False(create.CursorSlotOccupied);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen || run.Top(0) is PellSetScreen, 900, where + ": the cannot-create notice");
            var notice = Assert.IsType<YesNoDialogScreen>(run.Top(SlotScreen.DialogLayer));
            run.Play.Run(30);
            Assert.Equal(run.App.m_resourceManager!.GetScreenText(1, 5), string.Concat(notice.m_textAreaMap.Values.SelectMany(a => a.strList)));
            Assert.False(run.Sdm.IsSlotExist(0));
            run.Tap(Key.Enter);
            run.Until(() => run.Top(SlotScreen.DialogLayer) is null && create.m_saveState == Screen.SaveState.None, 120, where + ": back from the notice");
            Assert.False(create.CursorSlotOccupied, where + ": the slot is shown in use");
        }
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), where);

        // The next start finds the played game as it was.
        using (var run = new TitleRun(dir.Path))
        {
            var title = (TitleScreen)run.Top(0)!;
            Assert.Equal(playable, title.ContinueShown);
            Assert.Null(run.Top(TitleScreen.NoticeLayer));
            if (playable)
            {
                var caption = new SaveDataManager.SaveDataSlotParam();
                Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
                Assert.StartsWith("Ann\nLoop1  Lv.", caption.detail);
                Assert.Equal(1, title.selectTgt);
                run.Tap(Key.Enter);
                var load = run.UntilScreen<LoadSlotScreen>(200);
                run.Play.Run(6);
                Assert.Equal(0, load.selectTgt);
                run.Tap(Key.Enter);
                run.Until(() => run.Top(50001) is LoadingScreen || run.Top(SlotScreen.DialogLayer) is not null, 120, where + ": the loading screen");
                Assert.Null(run.Top(SlotScreen.DialogLayer));
                Assert.Equal(100u + 5 * 37, run.Sdm.m_saveDataImage.pellExp);
            }
        }
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(dir.Path), where + ", after the next start");
    }

    public static TheoryData<bool> Folders() => [true, false];

    // The name of the file a copy set aside was made of.
    private static string Original(string kept) => kept[..kept.LastIndexOf(SaveDataManager.SetAsideSuffix, StringComparison.Ordinal)];

    /// <summary>
    /// A new game over the folder stopped dead after each change it makes, from the first to the last: the next
    /// start loses no byte of the played game (each at its path or set aside), and the game it offers in slot 0, if
    /// any, is the one Continue by keys loads, under that game's caption.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void A_new_game_killed_at_any_change_over_a_folder_loses_no_byte_and_the_game_offered_loads(bool playable)
    {
        using var whole = new TempDir();
        MakeFolder(whole.Path, playable);
        var measure = new StoppingStorage(new DirectoryStorage(whole.Path));
        var m = ManagerCallingSlot0Unused(measure);
        int start = measure.Changes;
        Assert.True(m.CreateNewSlot(0));
        int changes = measure.Changes - start;
        Assert.True(changes >= 5, "the new game makes " + changes + " changes");

        for (int n = 0; n < changes; n++)
        {
            using var dir = new TempDir();
            MakeFolder(dir.Path, playable);
            var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
            before.Remove(OptionsFile);
            var storage = new StoppingStorage(new DirectoryStorage(dir.Path));
            var killed = ManagerCallingSlot0Unused(storage);
            storage.ChangesLeft = n;
            killed.CreateNewSlot(0);
            string where = $"{(playable ? "over a game that loads" : "over refused files")}, stopped after {n} of {changes} changes";

            using var run = new TitleRun(dir.Path);
            OfferedGameTests.AllThere(before, dir.Path, where);
            // nothing set aside twice: no two copies of one file hold the same bytes
            var copies = StartUpLeavesRefusedSlotsTests.Files(dir.Path).Where(f => SaveDataManager.IsSetAsideFileName(Path.GetFileName(f.Key))).ToArray();
            foreach (var a in copies)
                foreach (var b in copies)
                    Assert.False(string.CompareOrdinal(a.Key, b.Key) < 0 && Original(a.Key) == Original(b.Key) && a.Value.AsSpan().SequenceEqual(b.Value),
                        $"{where}: {a.Key} and {b.Key} are the same copy");
            // told once, and only the player's game: never the new game's unnamed set-up
            var told = SetAsideKeptAndToldTests.TitleNotices(run);
            Assert.True(told.Count(t => t.Contains("kept aside:", StringComparison.Ordinal)) <= 1 && !told.Any(t => t.Contains("???", StringComparison.Ordinal)),
                $"{where}: the player read:\n{string.Join("\n", told)}");
            var title = (TitleScreen)run.Top(0)!;
            if (playable) Assert.True(title.ContinueShown, where + ": nothing is offered");
            if (!run.Sdm.IsSlotExist(0)) continue;
            var caption = new SaveDataManager.SaveDataSlotParam();
            Assert.Equal(1, run.Sdm.GetSlotParam(0, caption));
            for (int i = 0; i < 3 && run.Top(TitleScreen.NoticeLayer) is { } notice; i++)
            {
                run.Play.Run(30);
                run.Tap(Key.Enter);
                run.Until(() => !ReferenceEquals(run.Top(TitleScreen.NoticeLayer), notice), 120, where + ": a title notice closes");
            }
            run.Tap(Key.Enter);
            var load = run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen || run.Top(SlotScreen.DialogLayer) is not null, 120, where + ": the load");
            if (run.Top(SlotScreen.DialogLayer) is YesNoDialogScreen)
            {
                run.Play.Run(30);
                // the notice of an earlier save, never the cannot-load one: the played game stays at its own names
                // until the new game's replaces it
                Assert.True(load.m_saveState == Screen.SaveState.Wait
                            && string.Concat(TitleRun.DialogLines(run.Top(SlotScreen.DialogLayer)!)).StartsWith(
                                run.App.m_resourceManager!.GetScreenText(17, LoadSlotScreen.EarlierSaveRow).Split('\n')[0], StringComparison.Ordinal),
                    $"{where}: the notice in state {load.m_saveState}; the slot holds {string.Join(", ", StartUpLeavesRefusedSlotsTests.Files(Path.Combine(dir.Path, "save", "slot0")).Keys)}");
                run.Tap(Key.Enter);
            }
            run.Until(() => run.Top(50001) is LoadingScreen, 120, where + ": the loading screen");
            var img = run.Sdm.m_saveDataImage;
            string says = $"{img.pellName}\nLoop{img.loop}  Lv.{img.pellLv:D3}\n";
            Assert.True(caption.detail.StartsWith(says, StringComparison.Ordinal), $"{where}: the caption \"{caption.detail}\" is not the game loaded (\"{says}\")");
        }
    }
}
