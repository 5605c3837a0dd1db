/*
 * Kills a child process at each write that two new games make, then starts the title on what each
 * kill left on the disk. One unkilled run of the script comes first, and its output lines give the
 * write points and the slot each belongs to. The script is then run again once per point, each in
 * a directory of its own, several at a time. The checks follow one by one, comparing the files
 * left with what the start shows and loads.
 */
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;
using Xunit.Abstractions;

namespace Loopship.Tests.Save;

/// <summary>
/// A new game is stopped at every write it makes (the process killed there); the next real start shows the new game
/// as soon as its auto file is whole on the disk, whether or not the options that call the slot in use were written,
/// and shows nothing of it before.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class NewGameKillTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_new_game_killed_at_any_write_is_shown_at_the_next_start_once_its_auto_file_is_whole()
    {
        Assert.True(File.Exists(SaveKillTests.ChildPath), "the crash child is built beside the tests");
        using var whole = new TempDir();
        var (exit, lines, error) = await SaveKillTests.RunChild(whole.Path, "--script");
        Assert.True(exit == 0, error);
        // the write points of each new game of the run, with its slot
        var ops = SaveKillScript.Operations;
        var newGames = new Dictionary<int, int>();
        // The key is the operation's place in the script and the value its slot, read from the
        // last character of the name alone, so a slot must be a single digit.
        for (int i = 0; i < ops.Length; i++)
            if (ops[i].Name.StartsWith("new game in slot ", StringComparison.Ordinal)) newGames[i] = int.Parse(ops[i].Name[^1..]);
        Assert.Equal(2, newGames.Count);
        var points = new List<(int Point, int Slot, string Where)>();
        int acks = 0;
        foreach (var l in lines)
        {
            // The acks counted so far are the index of the operation under way: a point read after
            // three acks belongs to ops[3], and is kept only if that is a new game.
            if (l.StartsWith("ack ")) acks++;
            else if (l.StartsWith("point ") && newGames.TryGetValue(acks, out int slot)) points.Add((int.Parse(l.Split(' ')[1]), slot, l));
        }
        Assert.True(points.Count >= 2 * 15, "the new games pass " + points.Count + " write points");

        // Made into an array at once, because a lazy query would make new directories each time it
        // was read.
        var dirs = points.Select(_ => new TempDir()).ToArray();
        try
        {
            using var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
            var runs = await Task.WhenAll(points.Select(async (p, i) =>
            {
                await gate.WaitAsync();
                try { return await SaveKillTests.RunChild(dirs[i].Path, "--script", p.Point.ToString()); }
                finally { gate.Release(); }
            }));
            int shownWithoutOptions = 0;
            for (int i = 0; i < points.Count; i++)
            {
                var (_, slot, where) = points[i];
                // A child that ran to its end would leave a finished game, and the checks below
                // would then say nothing about a kill.
                Assert.True(runs[i].Exit != 0 && !runs[i].Lines.Any(l => l.StartsWith("points ")), $"{where}: the child was not killed\n{runs[i].Error}");
                string slotDir = Path.Combine(dirs[i].Path, "save", "slot" + slot);
                bool onDisk = File.Exists(Path.Combine(slotDir, SaveDataManager.AutoFileName));
                // Read before the title starts, since a start may itself write the options.
                bool inOptions = SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(
                    File.ReadAllBytes(Path.Combine(dirs[i].Path, "save", "setting", "setting.data"))).usedSlot[slot];
                if (onDisk && !inOptions) shownWithoutOptions++;
                using (var run = new TitleRun(dirs[i].Path))
                {
                    var title = (Loopship.Screens.Title.TitleScreen)run.Top(0)!;
                    Assert.True(onDisk == run.Sdm.IsSlotExist(slot), $"{where}: the new game is {(onDisk ? "" : "not ")}on the disk, the start {(onDisk ? "does not show" : "shows")} slot {slot}");
                    // Slot 0's new game alone decides whether Continue shows; for the other slot,
                    // slot 0's game must still be offered.
                    if (slot == 0) Assert.Equal(onDisk, title.ContinueShown);
                    else Assert.True(title.ContinueShown, where + ": slot 0's game is not shown");
                    // Leaves the comparison after the using block out as well, as there is no auto
                    // file to read.
                    if (!onDisk) continue;
                    var caption = new SaveDataManager.SaveDataSlotParam();
                    Assert.Equal(1, run.Sdm.GetSlotParam(slot, caption));
                    Assert.False(string.IsNullOrEmpty(caption.detail), where + ": the slot shows no caption");
                    Assert.True(run.Sdm.LoadSlot(slot, SaveDataManager.AutoFileName), where + ": the new game does not load");
                    Assert.Equal((0, 1, 0), (run.Sdm.m_saveDataImage.loop, run.Sdm.m_saveDataImage.day, run.Sdm.m_saveDataImage.state));
                }
                Assert.Equal(File.ReadAllBytes(Path.Combine(slotDir, SaveDataManager.AutoFileName)),
                    File.ReadAllBytes(Path.Combine(slotDir, SaveDataManager.LoopStartFileName)));
            }
            output.WriteLine($"{points.Count} write points of two new games; killed at each; {shownWithoutOptions} left the game on the disk with the options calling its slot unused");
            // the stops between the game's files and the options are what the start takes back
            Assert.True(shownWithoutOptions >= 2 * 5);
        }
        finally
        {
            foreach (var d in dirs) d.Dispose();
        }
    }
}
