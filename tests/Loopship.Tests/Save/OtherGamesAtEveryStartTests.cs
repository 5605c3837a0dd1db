using System.Text.Json.Nodes;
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
/// A slot's folder may hold files of another game than the one loaded: another player's, or another loop's (an auto
/// file of loop 2 beside a loop start of loop 5). Whichever file the start loads (Continue's auto file or the earlier
/// file it falls back to, a loop's restart, a snapshot, with the options file there or not; or a new game made in the
/// folder), the game's saves of every
/// kind (a morning, a night, a loop's start, a loop's end) write over and delete none of those files: each is kept
/// byte for byte and told, naming its game.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OtherGamesAtEveryStartTests
{
    private const string OptionsPath = "save/setting/setting.data";

    private static string Slot0(string name) => Path.Combine("save", "slot0", name);

    // A slot file rewritten through the game's codec with some of its members changed.
    internal static void Rewrite(string dir, string from, string to, Action<JsonObject> change)
    {
        var tree = JsonNode.Parse(SavePipeline.DecodeText(File.ReadAllBytes(Path.Combine(dir, Slot0(from)))))!.AsObject();
        change(tree);
        File.WriteAllBytes(Path.Combine(dir, Slot0(to)), HostileSaveTests.Wrap(BinarySerializer.Serialize(tree.ToJsonString())));
    }

    // Every file of Ann's game (MakePlayedSlot: the unnamed set-up, 0104 to 0304 and the auto file, loop 1) of a loop.
    private static void AnnAtLoop(string dir, int loop)
    {
        foreach (string f in Directory.GetFiles(Path.Combine(dir, Slot0("past"))))
            Rewrite(dir, "past/" + Path.GetFileName(f), "past/" + Path.GetFileName(f), t => t["loop"] = loop);
        Rewrite(dir, "auto.data", "auto.data", t => t["loop"] = loop);
    }

    // Slot 0 played by Ann, then files of another game put beside hers: what each case's folder holds.
    private static readonly (string What, Action<string> Make)[] Folders =
    [
        ("an auto file of loop 2 beside a loop start of loop 5", d =>
        {
            AnnAtLoop(d, 2);
            Rewrite(d, "past/0304.data", "0100.data", t => { t["loop"] = 5; t["day"] = 1; t["state"] = 0; t["pellExp"] = 9999; });
        }),
        ("an auto file of another player", d => Rewrite(d, "auto.data", "auto.data", t => { t["pellName"] = "Bob"; t["pellExp"] = 7777; })),
        ("another player's snapshot among the game's", d => Rewrite(d, "past/0204.data", "past/0204.data", t => { t["pellName"] = "Bob"; t["pellExp"] = 7777; })),
        ("a refused auto file beside a loop start of loop 5", d =>
        {
            AnnAtLoop(d, 2);
            Rewrite(d, "past/0304.data", "0100.data", t => { t["loop"] = 5; t["day"] = 1; t["state"] = 0; t["pellExp"] = 9999; });
            string auto = Path.Combine(d, Slot0("auto.data"));
            File.WriteAllBytes(auto, File.ReadAllBytes(auto)[..^16]);
        }),
        ("no auto file, and a later snapshot of another player", d =>
        {
            File.Delete(Path.Combine(d, Slot0("auto.data")));
            Rewrite(d, "past/0304.data", "past/0320.data", t => { t["pellName"] = "Bob"; t["state"] = 20; t["pellExp"] = 7777; });
        }),
    ];

    // The ways a start loads a game of the slot; false when the slot offers it no game to load.
    private static readonly (string What, bool OptionsMissing, Func<SaveDataManager, bool> Load)[] Starts =
    [
        ("Continue", false, m => m.LoadNewestGame(0, out _)),
        ("Continue with the options file missing", true, m => m.LoadNewestGame(0, out _)),
        ("the loop's restart", false, m => m.LoadSlot(0, SaveDataManager.LoopStartFileName)),
        ("a snapshot loaded", false, m => m.LoadSlot(0, "past/0220.data")),
        ("a new game in the folder, the options calling the slot unused", false, m =>
        {
            m.m_prefDataImage.usedSlot[0] = false;
            return m.CreateNewSlot(0);
        }),
    ];

    // The game's first save after the load, as each kind of autosave makes it; a loop's end follows each.
    private static readonly (string What, Action<SaveDataManager.SaveDataFileImage> Point)[] Saves =
    [
        ("a morning", i => (i.day, i.state) = ((byte)(i.day + 1), (byte)4)),
        ("a night", i => (i.day, i.state) = i.state < 20 ? (i.day, (byte)20) : ((byte)(i.day + 1), (byte)20)),
        ("a loop's start", i => (i.day, i.state) = ((byte)1, (byte)0)),
        ("a loop's end", LoopEnd),
    ];

    private static void LoopEnd(SaveDataManager.SaveDataFileImage i)
    {
        i.loop++;
        (i.day, i.state) = ((byte)1, (byte)0);
    }

    public static TheoryData<string, string, string> Cases()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var f in Folders)
            foreach (var s in Starts)
                foreach (var k in Saves)
                    d.Add(f.What, s.What, k.What);
        return d;
    }

    // The game a file holds (its player and loop), null when it cannot be read as a game's.
    private static (string Name, int Loop)? GameOf(byte[] bytes)
    {
        try
        {
            var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(bytes);
            return (img.pellName ?? "", img.loop);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    // Whether a file of that game is another game's than the one loaded: another player's or another loop's (the
    // unnamed set-up of loop 0 is the start of every game), or not readable as a game.
    private static bool OtherThan((string Name, int Loop)? game, (string Name, int Loop) loaded)
        => game is not { } g || (g.Loop != 0 && g != loaded);

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_save_after_any_start_writes_over_or_deletes_a_file_of_another_game(string folder, string start, string save)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        Folders.Single(f => f.What == folder).Make(dir.Path);
        var (_, optionsMissing, load) = Starts.Single(s => s.What == start);
        if (optionsMissing) File.Delete(dir.Full(OptionsPath));
        var before = StartUpLeavesRefusedSlotsTests.Files(Path.Combine(dir.Path, "save", "slot0"));
        string what = $"{folder}; {start}; {save}";

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.IsSlotExist(0), what + ": the slot is not offered");
        Assert.True(load(m), what + ": nothing loads");
        var img = m.m_saveDataImage;
        var loaded = (img.pellName ?? "", (int)img.loop);
        var others = before.Where(f => OtherThan(GameOf(f.Value), loaded)).ToArray();
        Assert.True(others.Length > 0, what + ": the folder holds no other game than the one loaded");

        Saves.Single(k => k.What == save).Point(img);
        img.pellExp = 4242;
        Assert.True(m.SaveData(0), what + ": the first save failed");
        LoopEnd(img);
        Assert.True(m.SaveData(0), what + ": the loop's end after it failed");

        // every file of another game is there, byte for byte, at its own name or set aside
        var after = StartUpLeavesRefusedSlotsTests.Files(Path.Combine(dir.Path, "save", "slot0"));
        foreach (var (path, bytes) in others)
            Assert.True(after.Values.Any(v => v.AsSpan().SequenceEqual(bytes)),
                $"{what}: {path} ({bytes.Length} bytes, {GameOf(bytes)?.ToString() ?? "unread"}) is gone; the game loaded is {loaded}");
        // the game saved loads from its auto file
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), what + ": the game saved does not load");
        Assert.Equal(4242u, m.m_saveDataImage.pellExp);

        // the next start tells each game kept of those, by its name and loop
        var next = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        var told = new List<SetAsideGame?>();
        for (int i = 0; i < 16 && next.PeekSetAside() is { } n; i++)
        {
            told.Add(n.Game);
            next.ToldSetAside();
        }
        foreach (var game in others.Select(o => GameOf(o.Value)).Distinct())
            Assert.True(told.Any(t => game is { } g ? t is not null && (t.Name, t.Loop) == g : t is null),
                $"{what}: {game?.ToString() ?? "an unread file"} is not told; told: {string.Join(", ", told.Select(t => t is null ? "unread" : $"{t.Name} loop {t.Loop}"))}");
    }

    /// <summary>
    /// Continue by keys on a slot whose auto file is of loop 2 beside a loop start of loop 5 (or that holds a snapshot
    /// of another player's among its game's):
    /// nothing is written until the game's first save; that save and its loop's end keep the other game's files byte
    /// for byte, and the next start tells the other game on the title, in every language, by its name and loop.
    /// </summary>
    [Theory]
    [InlineData(0, DeviceLanguage.English, 1)]
    [InlineData(0, DeviceLanguage.Japanese, 2)]
    [InlineData(0, DeviceLanguage.ChineseSimplified, 3)]
    [InlineData(2, DeviceLanguage.English, 1)]
    public void Continue_by_keys_keeps_the_other_games_files_and_the_next_start_names_it(int folder, DeviceLanguage language, int column)
    {
        using var dir = new TempDir();
        StartUpLeavesRefusedSlotsTests.MakePlayedSlot(dir.Path);
        var (what, make) = Folders[folder];
        make(dir.Path);
        var (otherName, otherLoop, otherFile) = folder == 0 ? ("Ann", 5, "0100.data") : ("Bob", 1, "past/0204.data");
        byte[] other = File.ReadAllBytes(dir.Full(Slot0(otherFile)));
        var before = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        before.Remove(Path.Combine("save", "setting", "setting.data"));

        using (var run = new TitleRun(dir.Path, language: language))
        {
            SetAsideKeptAndToldTests.TitleNotices(run);
            run.Tap(Key.Enter);
            var load = run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            for (int i = 0; i < 3 && load.selectTgt != 0; i++) run.Tap(Key.UpArrow);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is LoadingScreen, 120, what + ": the loading screen");
        }
        var afterContinue = StartUpLeavesRefusedSlotsTests.Files(dir.Path);
        afterContinue.Remove(Path.Combine("save", "setting", "setting.data"));
        StartUpLeavesRefusedSlotsTests.SameFiles(before, afterContinue, what + ": after Continue, before any save");

        var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
        Assert.True(m.LoadNewestGame(0, out string? from));
        Assert.Equal(SaveDataManager.AutoFileName, from);
        var img = m.m_saveDataImage;
        (img.day, img.state) = ((byte)(img.day + 1), (byte)4);
        Assert.True(m.SaveData(0));
        LoopEnd(img);
        Assert.True(m.SaveData(0));
        Assert.Contains(StartUpLeavesRefusedSlotsTests.Files(dir.Path).Values, v => v.AsSpan().SequenceEqual(other));

        using (var run = new TitleRun(dir.Path, language: language))
        {
            var seen = SetAsideKeptAndToldTests.TitleNotices(run);
            var pattern = SetAsideKeptAndToldTests.Expected.Notice(dir.Path, SetAsideWords.CopyRow, column, otherName, otherLoop, "save/slot0", null);
            Assert.True(seen.Count(pattern.IsMatch) == 1, $"{what}: the player read:\n{string.Join("\n", seen)}\nwanted: {pattern}");
        }
    }
}
